/*
 * Turns presses on the painting program into strokes, shapes, selections, scrolling and clicks on
 * its controls. Pointer only starts a press; Follow, called from Frame, reads the pointer again in
 * later frames, carries the press on through Move and ends it when the button is up. Painting goes
 * straight onto _canvas within a step of _history, and a step begun in one method is often ended
 * in another, by Follow or Drop. The selection fields outlive the press, and the clipboard methods
 * work on the same ones.
 */
using System.Numerics;
using Retrodesk.Apps.Paint;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

public sealed partial class paint
{
    /// <summary>
    /// Stroke covers drawing and also spanning a new selection; Move is only the dragging of a
    /// floating picture.
    /// </summary>
    private enum Press { None, Stroke, Move, HScroll, VScroll }
    private Press _press;
    private PointerButton _button;
    private long _pressFrame;
    /// <summary>
    /// In picture pixels, and possibly outside the picture, since PixelAt does not limit them.
    /// </summary>
    private (int x, int y) _start, _last;
    /// <summary>
    /// The screen point and the scroll value at the press. Follow works out the scroll from these
    /// two each time, so rounding does not add up during a drag.
    /// </summary>
    private Vector2 _grab;
    private float _grabScroll;
    /// <summary>The selection; while <see cref="_float"/> is set, the picture lifted or pasted there.</summary>
    private PixelRect? _sel;
    private PixelPicture? _float;
    /// <summary>Where a lifted selection came from (it is left in the secondary colour); null for a pasted picture.</summary>
    private PixelRect? _liftFrom;
    /// <summary>
    /// The pressed pixel minus the selection's corner, so the grabbed spot stays under the pointer:
    /// a selection at (10, 20) pressed at (13, 25) gives (3, 5), and dragging to (40, 30) puts its
    /// corner at (37, 25).
    /// </summary>
    private (int x, int y) _grabOffset;

    private uint ColorOf(PointerButton b) => b == PointerButton.Secondary ? _secondary : _primary;
    private uint OtherOf(PointerButton b) => b == PointerButton.Secondary ? _primary : _secondary;

    /// <summary>The picture pixel under a screen point (not limited to the picture).</summary>
    private (int x, int y) PixelAt(Vector2 at) =>
        ((int)MathF.Floor((at.X - Left + _scrollX) / _zoom), (int)MathF.Floor((Top - at.Y + _scrollY) / _zoom));

    void IGamePainter.Pointer(PointerEvent kind, Vector2 at)
    {
        // A second button pressed while another is being followed is ignored, so _button and the
        // open step stay with the first.
        if (Busy || kind is not (PointerEvent.Down or PointerEvent.Context) || _press != Press.None) return;
        var button = kind == PointerEvent.Context ? PointerButton.Secondary : PointerButton.Primary;
        // Controls act at once and leave _press at None, so nothing is followed afterwards.
        if (Controls(at, button)) return;
        _button = button;
        _pressFrame = Clock.Frame;
        if (_at.HasV && _at.VBar.Contains(at)) { _press = Press.VScroll; _grab = at; _grabScroll = _scrollY; return; }
        if (_at.HasH && _at.HBar.Contains(at)) { _press = Press.HScroll; _grab = at; _grabScroll = _scrollX; return; }
        if (!_at.View.Contains(at)) return;
        var p = PixelAt(at);
        _start = _last = p;
        // Set before Begin, which may turn it into Move, or into None for a tool that is done at
        // once.
        _press = Press.Stroke;
        Begin(p);
    }

    /// <summary>A press on the tools, their options, the colours: true when it was one.</summary>
    private bool Controls(Vector2 at, PointerButton button)
    {
        // PressKey comes through here too, with the middle of the focused part, so keyboard and
        // pointer share these branches.
        foreach (var (c, b, _) in _at.Commands)
            if (b.Contains(at)) { Command(c); return true; }
        for (int i = 0; i < _at.Tools.Length; i++)
            if (_at.Tools[i].Contains(at)) { Tool(PaintTools.Name(PaintTools.All[i])); return true; }
        for (int i = 0; i < _at.Options.Length; i++)
            if (_at.Options[i].Contains(at))
            {
                // Two options are outline and filled; with any other number the index is the size,
                // from 0.
                if (_at.Options.Length == 2) _filled = i == 1;
                else _size = i;
                return true;
            }
        for (int i = 0; i < _at.Palette.Length; i++)
            if (_at.Palette[i].Contains(at))
            {
                if (button == PointerButton.Secondary) _secondary = _colors[i]; else _primary = _colors[i];
                return true;
            }
        if (_at.Custom.Contains(at)) { AskColor(); return true; }
        if (_at.PrimarySwatch.Contains(at) || _at.SecondarySwatch.Contains(at)) { SwapColors(); return true; }
        // Bare space between the controls counts as handled too, so a press there does not go on
        // to the scroll bars or the picture.
        return _at.Band.Contains(at) || _at.Side.Contains(at) || _at.ColorBand.Contains(at);
    }

    /// <summary>Follows a press each frame after the one it began in, and ends it when its button comes up.</summary>
    private void Follow()
    {
        if (_press == Press.None || Clock.Frame == _pressFrame) return;
        var at = Input.PointerPosition;
        // Acted on only after the switch, so the pointer's position in the frame of the release
        // still counts.
        bool held = Input.ButtonHeld(_button);
        switch (_press)
        {
            case Press.VScroll:
            case Press.HScroll:
            {
                bool h = _press == Press.HScroll;
                float along = h ? _at.HBar.Width : _at.VBar.Height;
                float length = (h ? _canvas.Width : _canvas.Height) * _zoom + 2 * Margin;
                float moved = h ? at.X - _grab.X : _grab.Y - at.Y;
                // The whole bar stands for the whole scrolled length: with a bar of 200 and a
                // length of 800, moving 10 points scrolls by 40. Screen y runs upwards, so the
                // vertical difference is taken the other way round.
                float v = _grabScroll + moved * length / MathF.Max(1, along);
                if (h) _scrollX = v; else _scrollY = v;
                ClampScroll();
                break;
            }
            default:
            {
                var p = PixelAt(at);
                // _last changes only after Move, which draws the pencil, brush and eraser from the
                // old _last to p.
                if (p != _last) { Move(p); _last = p; }
                break;
            }
        }
        if (!held)
        {
            if (_press is Press.Stroke or Press.Move) _history.End();
            _press = Press.None;
        }
    }

    private void Begin((int x, int y) p)
    {
        uint color = ColorOf(_button);
        switch (_tool)
        {
            // A line from the pixel to itself, so that a click without movement draws as well.
            case PaintTool.Pencil: _history.Begin(); PaintOps.PenLine(_canvas, _history, p.x, p.y, p.x, p.y, 1, color); break;
            case PaintTool.Brush: _history.Begin(); PaintOps.BrushLine(_canvas, _history, p.x, p.y, p.x, p.y, PaintTools.BrushSizes[_size], color); break;
            case PaintTool.Eraser: _history.Begin(); PaintOps.PenLine(_canvas, _history, p.x, p.y, p.x, p.y, PaintTools.EraserSizes[_size], _secondary); break;
            case PaintTool.Line:
            case PaintTool.Rectangle:
            case PaintTool.Ellipse: _history.Begin(); Shape(p); break;
            case PaintTool.Fill:
                // Filling needs no drag: its step is ended here, and None keeps Follow from going
                // on with it.
                _history.Begin();
                PaintOps.Fill(_canvas, _history, p.x, p.y, color);
                _history.End();
                _press = Press.None;
                break;
            case PaintTool.Picker:
                if (_canvas.Inside(p.x, p.y)) { if (_button == PointerButton.Secondary) _secondary = _canvas[p.x, p.y]; else _primary = _canvas[p.x, p.y]; }
                _press = Press.None;
                break;
            case PaintTool.Text:
                _press = Press.None;
                if (_canvas.Inside(p.x, p.y)) AskText(p.x, p.y);
                break;
            case PaintTool.Select:
                // Right and Bottom lie just outside the selection, hence the strict comparison.
                if (_sel is { } s && p.x >= s.X && p.y >= s.Y && p.x < s.Right && p.y < s.Bottom)
                {
                    // A picture already lifted or pasted is not lifted again, which would replace
                    // _float and _liftFrom.
                    if (_float == null) Lift(s);
                    _grabOffset = (p.x - s.X, p.y - s.Y);
                    _press = Press.Move;
                }
                else
                {
                    Drop();
                    // Empty when the press is outside the picture, which is why Copy and
                    // DeleteSelection test IsEmpty.
                    _sel = Clamp(PixelRect.Spanning(p.x, p.y, p.x, p.y));
                }
                break;
        }
    }

    private void Move((int x, int y) p)
    {
        uint color = ColorOf(_button);
        switch (_tool)
        {
            case PaintTool.Pencil: PaintOps.PenLine(_canvas, _history, _last.x, _last.y, p.x, p.y, 1, color); break;
            case PaintTool.Brush: PaintOps.BrushLine(_canvas, _history, _last.x, _last.y, p.x, p.y, PaintTools.BrushSizes[_size], color); break;
            case PaintTool.Eraser: PaintOps.PenLine(_canvas, _history, _last.x, _last.y, p.x, p.y, PaintTools.EraserSizes[_size], _secondary); break;
            case PaintTool.Line:
            case PaintTool.Rectangle:
            // The shape drawn for the previous position is taken back first; otherwise each
            // position passed would leave its own shape.
            case PaintTool.Ellipse: _history.RestoreOpen(); Shape(p); break;
            case PaintTool.Select:
                if (_press == Press.Move && _float != null && _sel is { } s)
                {
                    var to = new PixelRect(p.x - _grabOffset.x, p.y - _grabOffset.y, s.Width, s.Height);
                    _history.RestoreOpen();
                    // The vacated place is filled before the picture is put down, because the two
                    // may overlap. PaintOps.Rectangle takes its last column and row, hence Right -
                    // 1 and Bottom - 1.
                    if (_liftFrom is { } from) PaintOps.Rectangle(_canvas, _history, from.X, from.Y, from.Right - 1, from.Bottom - 1, _secondary, _secondary);
                    PaintOps.Put(_canvas, _history, _float, to.X, to.Y);
                    // Not clamped, so a floating picture may hang over the edge and keep its full
                    // size.
                    _sel = to;
                }
                else if (_press == Press.Stroke) _sel = Clamp(PixelRect.Spanning(_start.x, _start.y, p.x, p.y));
                break;
        }
    }

    private void Shape((int x, int y) p)
    {
        uint color = ColorOf(_button);
        switch (_tool)
        {
            case PaintTool.Line: PaintOps.PenLine(_canvas, _history, _start.x, _start.y, p.x, p.y, PaintTools.LineSizes[_size], color); break;
            // A null fill draws the outline only.
            case PaintTool.Rectangle: PaintOps.Rectangle(_canvas, _history, _start.x, _start.y, p.x, p.y, color, _filled ? color : null); break;
            default: PaintOps.Ellipse(_canvas, _history, _start.x, _start.y, p.x, p.y, color, _filled ? color : null); break;
        }
    }

    private PixelRect Clamp(PixelRect r) => r.Intersect(_canvas.Bounds);

    /// <summary>Lifts the selection's pixels off the picture, leaving the secondary colour; one step with where it goes.</summary>
    private void Lift(PixelRect s)
    {
        // The step stays open after this method so that Move can add the new position to it.
        _history.Begin();
        // The pixels are copied before the rectangle below paints over them.
        _float = new PixelPicture(_canvas.Copy(s), s.Width, s.Height);
        _liftFrom = s;
        PaintOps.Rectangle(_canvas, _history, s.X, s.Y, s.Right - 1, s.Bottom - 1, _secondary, _secondary);
        PaintOps.Put(_canvas, _history, _float, s.X, s.Y);
    }

    /// <summary>Lets go of the selection: a lifted or pasted picture stays where it is now.</summary>
    private void Drop()
    {
        // Nothing is drawn here, since a floating picture is already in the canvas. End is also
        // reached when no step was begun, for instance on choosing a tool.
        _sel = null;
        _float = null;
        _liftFrom = null;
        _history.End();
    }

    // ---------- the clipboard ----------

    public void SelectAll()
    {
        // Comes first because Drop clears _sel.
        Drop();
        _tool = PaintTool.Select;
        _sel = _canvas.Bounds;
    }

    public void Copy()
    {
        if (_sel is not { IsEmpty: false } s) return;
        // The floating picture is preferred because it is whole even where it lies over the edge
        // or covers other pixels.
        Services.Clipboard.SetPicture(_float ?? new PixelPicture(_canvas.Copy(s), s.Width, s.Height));
    }

    public void Cut()
    {
        // Must come before the deletion, which clears _sel and _float.
        Copy();
        DeleteSelection();
    }

    /// <summary>Leaves the selection in the secondary colour.</summary>
    public void DeleteSelection()
    {
        if (_sel is not { IsEmpty: false } s) return;
        if (_float != null)
        {
            _history.RestoreOpen();
            // A pasted picture has no _liftFrom, so no place is filled for it.
            if (_liftFrom is { } from) PaintOps.Rectangle(_canvas, _history, from.X, from.Y, from.Right - 1, from.Bottom - 1, _secondary, _secondary);
        }
        else
        {
            var r = Clamp(s);
            _history.Begin();
            PaintOps.Rectangle(_canvas, _history, r.X, r.Y, r.Right - 1, r.Bottom - 1, _secondary, _secondary);
        }
        _float = null;
        // Also ends the step begun above for a selection that was not floating.
        Drop();
    }

    /// <summary>Pastes the picture copied in the program at the top-left of the view, as a selection to move.</summary>
    public void Paste()
    {
        if (Busy || Services.Clipboard.GetPicture() is not { } pic) return;
        Drop();
        _tool = PaintTool.Select;
        // Scroll is in screen pixels, so it is divided by the zoom: scrolled by 120 at zoom 2, the
        // picture lands at 60.
        int x = (int)(_scrollX / _zoom), y = (int)(_scrollY / _zoom);
        // Left open for a drag that may follow; the release of that drag or Drop ends it.
        _history.Begin();
        PaintOps.Put(_canvas, _history, pic, x, y);
        _float = pic;
        _liftFrom = null;
        _sel = new PixelRect(x, y, pic.Width, pic.Height);
    }
}
