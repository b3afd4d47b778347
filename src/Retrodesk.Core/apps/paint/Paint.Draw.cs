/*
 * Lays out and draws the paint program: the picture in its scrolled view first, then the bands
 * with tools, options, swatches and palette. Each paint starts with Arrange, which works out the
 * rectangles in _at for the area given; the drawing methods take their places from _at, so it has
 * to run before them. Screen y grows upwards, so a rectangle's Y is its bottom edge and Top its
 * upper one, while picture rows count downwards. A cell without width is skipped.
 */
using System.Numerics;
using Retrodesk.Apps.Paint;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

public sealed partial class paint
{
    private static readonly Rgba Shadow = new(0, 0, 0, 0.35f);
    private static readonly Rgba Ink = new(0.1f, 0.1f, 0.1f, 1);

    /// <summary>
    /// Three options are thicknesses picked by _size, two are outline or filled picked by _filled,
    /// and zero means the tool has none. Options tells the two kinds apart by the count alone, so a
    /// tool given two thicknesses would be drawn as a shape.
    /// </summary>
    private int OptionCount => _tool switch
    {
        PaintTool.Brush or PaintTool.Eraser or PaintTool.Line => 3,
        PaintTool.Rectangle or PaintTool.Ellipse => 2,
        _ => 0,
    };

    /// <summary>Lays the parts out over the area; the first time the view has room, an untouched picture takes its size.</summary>
    private void Arrange(ScreenRect rect)
    {
        // The margins count as part of what scrolls. ScrollBars adds up the same sum for its
        // thumbs, so the two must stay equal.
        var picture = new Vector2(_canvas.Width * _zoom + 2 * Margin, _canvas.Height * _zoom + 2 * Margin);
        _at.Arrange(layout, rect, _colors.Length, OptionCount, picture, _tab);
        if (_fitPending && _at.View.Width > 16 && _at.View.Height > 16)
        {
            // Cleared before the test below, so a picture that is modified or has a file is not
            // replaced by a later layout either.
            _fitPending = false;
            if (!modified && Place == null)
            {
                var (w, h) = FitSize();
                _canvas.Reset(w, h, CanvasPixels.Pack(255, 255, 255));
                _history.Clear();
                // Clear gives the history a new stamp, so the saved one can only be taken after
                // it.
                _savedStamp = _history.Stamp;
                // The picture has just changed size, so the layout made above for the old size is
                // worked out again.
                _at.Arrange(layout, rect, _colors.Length, OptionCount, new Vector2(w * _zoom + 2 * Margin, h * _zoom + 2 * Margin), _tab);
            }
        }
        // The view or the picture may have changed size since the last paint, so the offsets are
        // brought into range before the picture is placed by them.
        ClampScroll();
    }

    void IGamePainter.Paint(IRenderer r, ScreenRect rect, float scale)
    {
        Arrange(rect);
        var pointer = Input.PointerPosition;

        // The view of the picture, first: the bands are drawn over its edges.
        r.FillRect(_at.View, workspace);
        // With a horizontal bar this fills the strip below the view, widened by the vertical bar
        // so that the corner between the two is covered. Without one the height is zero.
        if (_at.HasH || _at.HasV) r.FillRect(new ScreenRect(_at.View.X, _at.View.Y - (_at.HasH ? PaintLayout.Bar : 0), _at.View.Width
            + (_at.HasV ? PaintLayout.Bar : 0), _at.HasH ? PaintLayout.Bar : 0), scrollTrack);
        r.PushClip(_at.View);
        float cw = _canvas.Width * _zoom, ch = _canvas.Height * _zoom;
        // Scrolling down moves the picture up, and ch is taken off because a rectangle starts at
        // its bottom edge: Top 500, _scrollY 40 and ch 300 give Y 240 and an upper edge at 540.
        var at = new ScreenRect(Left - _scrollX, Top + _scrollY - ch, cw, ch);
        r.FillRect(new ScreenRect(at.X + 3, at.Y - 3, cw, ch), Shadow);
        r.DrawFrame(_canvas, _canvas.Width, _canvas.Height, at, Rgba.White);
        if (_sel is { IsEmpty: false } s) Marquee(r, at, s);
        r.PopClip();
        ScrollBars(r);

        // The bands of tools and colours.
        foreach (var band in new[] { _at.Band, _at.Side, _at.ColorBand })
            if (band.Width > 0) { r.FillRect(band, face); Edge(r, band); }
        if (IsRibbon) DrawRibbon(r, pointer);
        for (int i = 0; i < _at.Tools.Length; i++)
        {
            var b = _at.Tools[i];
            if (b.Width <= 0) continue;
            // The rectangles in _at.Tools and the tools in PaintTools.All are matched by index, so
            // both must keep the same order.
            bool chosen = PaintTools.All[i] == _tool, over = b.Contains(pointer);
            // The tool box's tools are 3-D buttons, raised or (chosen) sunken; elsewhere they show only when chosen or pointed at.
            if (chosen || over || layout == "toolbox") ToolFace(r, b, chosen, over);
            ToolButton(r, PaintTools.All[i], b);
        }
        if (layout == "toolbox" && _at.OptionsBox.Width > 0) Sunken(r, _at.OptionsBox);
        Options(r, pointer);
        Swatch(r, _at.SecondarySwatch, _secondary, "Color 2");
        // Drawn after the secondary swatch, so the primary colour lies on top wherever the two
        // overlap.
        Swatch(r, _at.PrimarySwatch, _primary, "Color 1");
        for (int i = 0; i < _at.Palette.Length; i++)
        {
            var c = _at.Palette[i];
            if (c.Width <= 0) continue;
            r.FillRect(c, CanvasPixels.Unpack(_colors[i]));
            Frame(r, c, c.Contains(pointer) ? Ink : faceLine);
        }
        CustomCell(r, pointer);
        foreach (var (text, where) in _at.Captions)
            Text(r, text == "Size" && OptionCount == 2 ? "Shape" : text, where, TextAlign.Center, 12, faceText.WithAlpha(0.75f));
    }

    private void Options(IRenderer r, Vector2 pointer)
    {
        int n = _at.Options.Length;
        for (int i = 0; i < n; i++)
        {
            var o = _at.Options[i];
            if (o.Width <= 0) continue;
            // For shapes, option 0 is chosen while _filled is false and option 1 while it is true;
            // for thicknesses the index itself is compared with _size.
            bool chosen = n == 2 ? (i == 1) == _filled : i == _size;
            if (chosen || o.Contains(pointer)) { r.FillRect(o, chosen ? accent : hover); Frame(r, o, faceLine); }
            if (n == 2)
            {
                var box = new ScreenRect(MathF.Round(o.X + o.Width / 2 - 8), MathF.Round(o.Y + o.Height / 2 - 6), 16, 12);
                if (i == 1) r.FillRect(box, Ink); else Frame(r, box, Ink);
            }
            else
            {
                // The eraser's bar is drawn at half its real size, while brush and line show
                // theirs in full.
                int thick = _tool == PaintTool.Eraser ? PaintTools.EraserSizes[i] / 2 : _tool == PaintTool.Brush ? PaintTools.BrushSizes[i]
                    : PaintTools.LineSizes[i];
                // Keeps the bar at least 1 pixel thick and 4 pixels short of the cell's height.
                // Math.Clamp throws when its upper limit is below the lower one, so an option cell
                // must be at least 5 high.
                thick = Math.Clamp(thick, 1, (int)o.Height - 4);
                r.FillRect(new ScreenRect(o.X + 6, MathF.Round(o.Y + (o.Height - thick) / 2), o.Width - 12, thick), Ink);
            }
        }
    }

    private void Swatch(IRenderer r, ScreenRect s, uint color, string caption)
    {
        if (s.Width <= 0) return;
        if (layout == "ribbon")
        {
            var cell = new ScreenRect(s.X + 6, s.Top - 30, 28, 28);
            r.FillRect(cell, CanvasPixels.Unpack(color));
            Frame(r, cell, faceLine);
            Text(r, caption, new ScreenRect(s.X - 4, s.Y, s.Width + 8, 24), TextAlign.Center, 11, faceText);
            return;
        }
        r.FillRect(s, CanvasPixels.Unpack(color));
        Frame(r, s, Ink);
    }

    private void CustomCell(IRenderer r, Vector2 pointer)
    {
        var c = _at.Custom;
        if (c.Width <= 0) return;
        if (c.Contains(pointer)) { r.FillRect(c, hover); Frame(r, c, faceLine); }
        // A small spectrum of our own for the custom colour.
        float side = MathF.Min(c.Width, c.Height) - 10, x0 = MathF.Round(c.X + (c.Width - side) / 2), y0 = MathF.Round(c.Top - 5 - side);
        // In the ribbon the square has a fixed size near the top of the cell, which leaves the
        // lower part to the caption.
        if (layout == "ribbon") { side = 26; x0 = MathF.Round(c.X + (c.Width - side) / 2); y0 = c.Top - 4 - side; }
        var hues = new[] { new Rgba(0.9f, 0.2f, 0.2f, 1), new Rgba(0.95f, 0.8f, 0.1f, 1), new Rgba(0.2f, 0.7f, 0.3f, 1), new Rgba(0.2f, 0.4f, 0.9f, 1) };
        // Rounded down so the four quarters meet on whole pixels; the frame below uses half * 2,
        // not side, to fit them when side is odd.
        float half = MathF.Floor(side / 2);
        // i % 2 is the column and i / 2 the row, counted from the bottom: red and yellow lie
        // below, green and blue above.
        for (int i = 0; i < 4; i++) r.FillRect(new ScreenRect(x0 + i % 2 * half, y0 + i / 2 * half, half, half), hues[i]);
        Frame(r, new ScreenRect(x0, y0, half * 2, half * 2), Ink);
        if (layout == "ribbon") Text(r, "Edit colors", new ScreenRect(c.X - 6, c.Y, c.Width + 12, 24), TextAlign.Center, 11, faceText);
    }

    private void ScrollBars(IRenderer r)
    {
        if (_at.HasH)
        {
            r.FillRect(_at.HBar, scrollTrack);
            // The thumb comes from the visible length, the whole length with its margins, and the
            // offset; it is then drawn a little smaller than the track.
            var t = PaintLayout.Thumb(_at.HBar, true, _at.View.Width, _canvas.Width * _zoom + 2 * Margin, _scrollX);
            var thumb = new ScreenRect(t.X + 1, t.Y + 2, t.Width - 2, t.Height - 4);
            r.FillRect(thumb, scrollThumb);
            Frame(r, thumb, faceLine);
        }
        if (_at.HasV)
        {
            r.FillRect(_at.VBar, scrollTrack);
            var t = PaintLayout.Thumb(_at.VBar, false, _at.View.Height, _canvas.Height * _zoom + 2 * Margin, _scrollY);
            var thumb = new ScreenRect(t.X + 2, t.Y + 1, t.Width - 4, t.Height - 2);
            r.FillRect(thumb, scrollThumb);
            Frame(r, thumb, faceLine);
        }
    }

    /// <summary>The selection's dashed outline, only where the view shows it.</summary>
    private void Marquee(IRenderer r, ScreenRect picture, PixelRect s)
    {
        float x0 = picture.X + s.X * _zoom, x1 = picture.X + s.Right * _zoom;
        // Picture rows count down from the upper edge, so they are subtracted: with picture.Top
        // 500 and _zoom 2, rows 10 to 20 run from 480 down to 460.
        float top = picture.Top - s.Y * _zoom, bottom = picture.Top - s.Bottom * _zoom;
        var v = _at.View;
        // A full white outline goes down first and the dark dashes over it, so the selection shows
        // on light and dark pictures alike.
        r.FillRect(new ScreenRect(x0, bottom, x1 - x0, 1), Rgba.White);
        r.FillRect(new ScreenRect(x0, top - 1, x1 - x0, 1), Rgba.White);
        r.FillRect(new ScreenRect(x0, bottom, 1, top - bottom), Rgba.White);
        r.FillRect(new ScreenRect(x1 - 1, bottom, 1, top - bottom), Rgba.White);
        // Dashes are 4 pixels long, one every 8. Starting at most one period before the view and
        // stopping at its edge keeps the number of fills bounded by the view, however large the
        // zoomed selection is. The last dash is cut at the selection's edge: from 10 to 29 they
        // start at 10, 18 and 26, the last 3 wide.
        for (float x = MathF.Max(x0, v.X - 8); x < MathF.Min(x1, v.Right); x += 8)
        {
            float w = MathF.Min(4, x1 - x);
            r.FillRect(new ScreenRect(x, bottom, w, 1), Ink);
            r.FillRect(new ScreenRect(x, top - 1, w, 1), Ink);
        }
        for (float y = MathF.Max(bottom, v.Y - 8); y < MathF.Min(top, v.Top); y += 8)
        {
            float h = MathF.Min(4, top - y);
            r.FillRect(new ScreenRect(x0, y, 1, h), Ink);
            r.FillRect(new ScreenRect(x1 - 1, y, 1, h), Ink);
        }
    }

    /// <summary>
    /// The face of a tool's button while it is chosen or pointed at: in the tool box of the older systems a sunken
    /// (chosen) or raised 3-D button, light from the top left; elsewhere a flat highlight with a thin frame.
    /// </summary>
    private void ToolFace(IRenderer r, ScreenRect b, bool chosen, bool over)
    {
        // A tool box button that is neither chosen nor pointed at gets no fill, only the raised
        // edges below.
        if (chosen || over) r.FillRect(b, chosen ? accent : hover);
        if (layout != "toolbox") { Frame(r, b, faceLine); return; }
        var light = Rgba.White;
        var dark = new Rgba(faceLine.R * 0.7f, faceLine.G * 0.7f, faceLine.B * 0.7f, 1);
        var (topLeft, bottomRight) = chosen ? (dark, light) : (light, dark);
        r.FillRect(new ScreenRect(b.X, b.Top - 1, b.Width, 1), topLeft);
        r.FillRect(new ScreenRect(b.X, b.Y, 1, b.Height), topLeft);
        r.FillRect(new ScreenRect(b.X, b.Y, b.Width, 1), bottomRight);
        r.FillRect(new ScreenRect(b.Right - 1, b.Y, 1, b.Height), bottomRight);
    }

    /// <summary>A sunken frame: dark at the top and left, light at the bottom and right.</summary>
    private void Sunken(IRenderer r, ScreenRect b)
    {
        var dark = new Rgba(faceLine.R * 0.7f, faceLine.G * 0.7f, faceLine.B * 0.7f, 1);
        r.FillRect(new ScreenRect(b.X, b.Top - 1, b.Width, 1), dark);
        r.FillRect(new ScreenRect(b.X, b.Y, 1, b.Height), dark);
        r.FillRect(new ScreenRect(b.X, b.Y, b.Width, 1), Rgba.White);
        r.FillRect(new ScreenRect(b.Right - 1, b.Y, 1, b.Height), Rgba.White);
    }

    private void Text(IRenderer r, string text, ScreenRect at, TextAlign align, float size, Rgba color) =>
        r.DrawText(text, at, new TextStyle(font, size, color, align, TextVAlign.Middle, false, TextOverflow.Clip));

    /// <summary>
    /// The four lines lie inside the rectangle, so a frame never covers a neighbouring pixel.
    /// </summary>
    private static void Frame(IRenderer r, ScreenRect b, Rgba c)
    {
        r.FillRect(new ScreenRect(b.X, b.Y, b.Width, 1), c);
        r.FillRect(new ScreenRect(b.X, b.Top - 1, b.Width, 1), c);
        r.FillRect(new ScreenRect(b.X, b.Y, 1, b.Height), c);
        r.FillRect(new ScreenRect(b.Right - 1, b.Y, 1, b.Height), c);
    }

    private void Edge(IRenderer r, ScreenRect band)
    {
        // Each band gets its line on one side only: the main band at the bottom, the side band at
        // the right, the colour band at the top.
        if (band == _at.Band) r.FillRect(new ScreenRect(band.X, band.Y, band.Width, 1), faceLine);
        else if (band == _at.Side) r.FillRect(new ScreenRect(band.Right - 1, band.Y, 1, band.Height), faceLine);
        else r.FillRect(new ScreenRect(band.X, band.Top - 1, band.Width, 1), faceLine);
    }
}
