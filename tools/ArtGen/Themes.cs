/*
 * Draws the interface pictures of six desktop themes in code and writes them as PNG files with one
 * YAML file per theme. Themes.Run calls the six builders, each of which fills a new Theme with
 * fonts, colours and bitmaps in memory; it then checks each theme against CommonKeys and
 * CommonColors before calling Theme.Write. GlassControls and FlatControls draw the widgets that
 * two builders share, and the glyph and pointer methods serve several themes. The local drawing
 * functions take a state number: 0 normal, 1 hover, 2 pressed or active, and 3 disabled for
 * buttons. Write also reads the old YAML file, because its hand-written tail has to survive.
 */
using System.Text;
using SkiaSharp;

namespace ArtGen;

/// <summary>One system's interface pictures, colours and fonts, written as PNGs plus content/themes/&lt;id&gt;.yaml.</summary>
public sealed class Theme
{
    /// <summary>
    /// Id names both the picture folder and the YAML file, so it has to work as part of a path.
    /// Title only goes into the comment at the top of the YAML.
    /// </summary>
    public readonly string Id, Title;
    /// <summary>
    /// One entry per picture in the order drawn, which is also the order in the YAML. A null Slice
    /// means the picture has no nine-slice borders and is meant for its own size.
    /// </summary>
    public readonly List<(string Key, int[]? Slice, string Note)> Pics = new();
    /// <summary>
    /// A list rather than a dictionary keeps the order of the calls for the YAML. Nothing here
    /// filters a repeated key, so add each colour once.
    /// </summary>
    public readonly List<(string Key, string Value)> Colors = new();
    /// <summary>Pictures whose elements the program draws as glass, over a blur of what lies behind them.</summary>
    public readonly HashSet<string> GlassPics = new();
    public readonly List<(string Key, string File)> FontsUsed = new();
    /// <summary>
    /// Keeps the finished bitmaps until Write saves them, and lets Write read their real sizes for
    /// the YAML comments.
    /// </summary>
    private readonly List<(string Key, SKBitmap Bmp)> _bitmaps = new();

    public Theme(string id, string title) { Id = id; Title = title; }

    public void Font(string key, string file) => FontsUsed.Add((key, file));
    /// <summary>
    /// The text is only put into upper case, not parsed. Eight digits carry the alpha last, as the
    /// comment Write puts above the colours says.
    /// </summary>
    public void Color(string key, string hex) => Colors.Add((key, hex.ToUpperInvariant()));

    /// <summary>Draws one picture; slice gives nine-slice borders [left, top, right, bottom].</summary>
    public void Pic(string key, int w, int h, int[]? slice, Action<SKCanvas, SKRect> draw, string note = "")
    {
        // Draws at once, not when the theme is written. The callback gets a rectangle that starts
        // at (0, 0) and covers the whole bitmap, so drawing code can take r.Right as the width and
        // r.Bottom as the height.
        var bmp = G.NewBitmap(w, h);
        using (var c = new SKCanvas(bmp)) { c.Clear(SKColors.Transparent); draw(c, new SKRect(0, 0, w, h)); }
        // Both lists get the same key, and Write depends on that when it looks up the bitmap of
        // each picture. Use a key once per theme, as it is also the file name.
        _bitmaps.Add((key, bmp));
        Pics.Add((key, slice, note));
    }

    /// <summary>
    /// Only marks keys, so it can be called before the pictures exist, as the Vista and 7 builders
    /// do. Write looks at the set when it lists the pictures; a marked key without a picture has no
    /// effect.
    /// </summary>
    public void Glass(params string[] keys) => GlassPics.UnionWith(keys);

    /// <summary>
    /// Throws when no picture has this key. The caller gets the stored bitmap itself, so drawing on
    /// it would change what Write saves.
    /// </summary>
    public SKBitmap Bitmap(string key) => _bitmaps.First(b => b.Key == key).Bmp;

    public void Write()
    {
        // The PNG paths follow the same pattern as the paths put into the YAML below, which leave
        // out the extension. Change both together.
        foreach (var (key, bmp) in _bitmaps) Out.Png($"themes/{Id}/{key}.png", bmp);
        var y = new StringBuilder();
        y.AppendLine($"# {Title}");
        y.AppendLine($"theme: {Id}");
        y.AppendLine("fonts:");
        foreach (var (k, f) in FontsUsed) y.AppendLine($"  {k}: fonts/{f}");
        y.AppendLine("colors:                 # \"#RRGGBB\" or \"#RRGGBBAA\"");
        foreach (var (k, v) in Colors) y.AppendLine($"  {k}: \"{v}\"");
        y.AppendLine("pictures:               # asset path without extension, optional nine-slice borders [left, top, right, bottom] in pixels");
        foreach (var (k, s, note) in Pics)
        {
            var bmp = Bitmap(k);
            // The size is read from the bitmap, so the comment in the YAML cannot drift from the
            // picture.
            string size = $"{bmp.Width}x{bmp.Height}";
            // Size and note end up behind a # and are there for people who edit the YAML; a YAML
            // parser ignores them.
            string comment = $"  # {size}" + (note.Length > 0 ? ", " + note : "");
            string glass = GlassPics.Contains(k) ? ", glass: true" : "";
            // There are three forms. With borders, a picture becomes a map, such as button: {
            // path: themes/xp/button, slice: [4, 4, 4, 4] }; glass without borders is a map
            // without slice; anything else is just the path. Doubled braces in these strings print
            // single ones.
            if (s != null) y.AppendLine($"  {k}: {{ path: themes/{Id}/{k}, slice: [{s[0]}, {s[1]}, {s[2]}, {s[3]}]{glass} }}{comment}");
            else if (glass.Length > 0) y.AppendLine($"  {k}: {{ path: themes/{Id}/{k}{glass} }}{comment}");
            else y.AppendLine($"  {k}: themes/{Id}/{k}{comment}");
        }
        // This has to run before Out.Text, because it reads the tail from the very file that the
        // next line replaces.
        y.Append(HandWrittenSections());
        Out.Text($"themes/{Id}.yaml", y.ToString());
    }

    /// <summary>
    /// The base, styles and window sections are written by hand after the generated part: they are kept from the file
    /// there is, from the first of those top-level keys to the end.
    /// </summary>
    private string HandWrittenSections()
    {
        var file = Out.PathOf($"themes/{Id}.yaml");
        // On the first run for a theme there is no file yet, so the YAML ends after the pictures.
        if (!File.Exists(file)) return "";
        var lines = File.ReadAllLines(file);
        // Only a key at the very start of a line counts. The generated keys are indented, so "
        // window-frame:" cannot be taken for the start of the tail. Comments directly above the
        // first of the three keys lie before the cut and are not carried over.
        int from = Array.FindIndex(lines, l => l.StartsWith("base:", StringComparison.Ordinal) || l.StartsWith("styles:", StringComparison.Ordinal)
            || l.StartsWith("window:", StringComparison.Ordinal));
        // Reading drops the line ends, so they are put back with a single one at the end. Running
        // the generator again therefore does not add blank lines to the tail.
        return from < 0 ? "" : string.Join("\n", lines[from..]) + "\n";
    }
}

public static class Themes
{
    /// <summary>The keys every theme defines, in order (one window prefab serves all six).</summary>
    public static readonly string[] CommonKeys =
    {
        "titlebar-active", "titlebar-inactive", "window-frame", "window-frame-inactive",
        "close", "close-hover", "close-pressed", "minimize", "minimize-hover", "minimize-pressed",
        "maximize", "maximize-hover", "maximize-pressed", "restore", "restore-hover", "restore-pressed",
        "button", "button-hover", "button-pressed", "button-disabled",
        "textfield", "textfield-focus", "checkbox", "checkbox-checked",
        "slider-track", "slider-fill", "slider-handle", "slider-handle-hover", "slider-handle-pressed",
        "progress-track", "progress-fill",
        "scrollbar-track", "scrollbar-thumb", "scrollbar-thumb-hover", "scrollbar-thumb-pressed",
        "menu", "menu-item-hover", "menu-separator", "tooltip",
        "taskbar", "start-button", "start-button-hover", "start-button-pressed",
        "taskbar-button", "taskbar-button-hover", "taskbar-button-active", "tray-background",
        "start-menu", "start-menu-header", "search-box", "desktop-icon-hover", "desktop-icon-selected",
        "pointer-arrow", "pointer-hand", "pointer-busy",
    };

    /// <summary>
    /// The colours that Run demands of every theme. A builder may add more, such as "sidebar" in
    /// Vista or "dock" in Linux, and those are not checked. Adding a name here means adding it to
    /// all six builders.
    /// </summary>
    public static readonly string[] CommonColors =
    {
        "accent", "window-body", "text", "text-disabled", "title-text", "title-text-inactive", "border",
        "button-text", "link", "selection", "selection-text", "menu", "menu-text", "menu-hover", "menu-hover-text",
        "tooltip", "tooltip-text", "taskbar", "taskbar-text", "clock-text", "start-menu", "start-menu-text",
        "start-menu-side", "start-menu-side-text", "panel", "panel-text", "desktop", "desktop-label", "desktop-label-shadow",
    };

    /// <summary>
    /// The themes finished by the last Run, in order. A theme gets in only after its check and its
    /// Write, so when a run fails part way the list holds just those done before the failure.
    /// </summary>
    public static readonly List<Theme> Built = new();

    public static void Run()
    {
        // Without this, a second Run in the same process would list each theme twice.
        Built.Clear();
        // All six are drawn before the first one is checked, so an error while drawing leaves the
        // files untouched. A missing key found later can still leave earlier themes already
        // written.
        var themes = new[] { Xp(), Vista(), Win7(), Win8(), Win10(), Linux() };
        foreach (var t in themes)
        {
            // Stops at the first missing picture and names it, before anything of this theme is
            // written. Later gaps show up only on the next run.
            foreach (var k in CommonKeys)
                if (t.Pics.All(p => p.Key != k)) throw new InvalidOperationException($"theme {t.Id} lacks picture {k}");
            foreach (var k in CommonColors)
                if (t.Colors.All(p => p.Key != k)) throw new InvalidOperationException($"theme {t.Id} lacks colour {k}");
            t.Write();
            Built.Add(t);
        }
        Console.WriteLine("themes: " + string.Join(", ", themes.Select(t => $"{t.Id} ({t.Pics.Count} pictures)")));
    }

    // ------------------------------------------------------------------ glyphs

    public static void GlyphClose(SKCanvas c, float cx, float cy, float s, SKColor col, float w)
    {
        // s is half the width of the cross and w the line width. Square caps lengthen each stroke
        // by half of w at both ends, so the cross reaches a little further than s.
        using var p = G.Stroke(col, w); p.StrokeCap = SKStrokeCap.Square;
        c.DrawLine(cx - s, cy - s, cx + s, cy + s, p);
        c.DrawLine(cx - s, cy + s, cx + s, cy - s, p);
    }

    public static void GlyphMin(SKCanvas c, float cx, float cy, float s, SKColor col, float h)
    {
        // Rounded corners and no antialiasing keep the bar on whole pixels, so it stays crisp at
        // this small size.
        using var p = G.Fill(col); p.IsAntialias = false;
        // The bar is h tall and its bottom lies at cy + s, level with the bottom of the other
        // glyphs of that size. For the XP button, (9.5, 10) with s = 4 and h = 3 gives x 6 to 14
        // and y 11 to 14.
        c.DrawRect(new SKRect(MathF.Round(cx - s), MathF.Round(cy + s - h), MathF.Round(cx + s), MathF.Round(cy + s)), p);
    }

    public static void GlyphMax(SKCanvas c, float cx, float cy, float s, SKColor col, float w, float top)
    {
        // The outline is made of four filled bars instead of a stroke, so that the top bar can be
        // thicker than the sides, like the title bar of a small window.
        using var p = G.Fill(col); p.IsAntialias = false;
        // MathF.Round sends halves to the even number. With a centre of 10.5 and s = 5 the edges
        // 5.5 and 15.5 become 6 and 16, so the glyph is 10 px wide; a changed centre can shift an
        // edge by a pixel.
        float l = MathF.Round(cx - s), t = MathF.Round(cy - s), r = MathF.Round(cx + s), b = MathF.Round(cy + s);
        c.DrawRect(new SKRect(l, t, r, t + top), p);
        c.DrawRect(new SKRect(l, t, l + w, b), p);
        c.DrawRect(new SKRect(r - w, t, r, b), p);
        c.DrawRect(new SKRect(l, b - w, r, b), p);
    }

    public static void GlyphRestore(SKCanvas c, float cx, float cy, float s, SKColor col, float w, float top)
    {
        // How far the two windows are shifted against each other, as a whole number of pixels. s =
        // 5 gives 2.25, rounded to 2.
        float o = MathF.Round(s * 0.45f);
        // back window (only the parts not hidden by the front one)
        using var p = G.Fill(col); p.IsAntialias = false;
        // The back window sits at the top right of the glyph and gets only its top and right bars.
        // With centre (13, 8.5) and s = 5 it spans x 10 to 18 and y 4 to 12.
        float l = MathF.Round(cx - s + o), t = MathF.Round(cy - s), r = MathF.Round(cx + s), b = MathF.Round(cy + s - o);
        c.DrawRect(new SKRect(l, t, r, t + top), p);
        c.DrawRect(new SKRect(r - w, t, r, b), p);
        // The front window is moved half the shift to the left and down and is smaller by the same
        // half, so both together fill the square that GlyphMax would fill for s. In the example
        // above it spans x 8 to 16 and y 6 to 14.
        GlyphMax(c, cx - o / 2, cy + o / 2, s - o / 2, col, w, top);
        c.DrawRect(new SKRect(MathF.Round(cx - s) + w, MathF.Round(cy - s + o) + top, MathF.Round(cx + s - o) - w, MathF.Round(cy + s) - w),
            new SKPaint { Color = SKColors.Transparent, BlendMode = SKBlendMode.Clear });
    }

    /// <summary>Pointer arrow on a 32x32 canvas, hot spot at (1, 1).</summary>
    public static void Arrow(SKCanvas c, SKColor fill, SKColor outline, bool shadow)
    {
        // The tip lies at (1.5, 1.5), the middle of pixel (1, 1), which is what makes that pixel
        // the hot spot. Moving the shape means changing the hot spot given in the picture notes
        // too.
        using var path = G.Poly((1.5f, 1.5f), (1.5f, 21f), (6.2f, 16.6f), (9.4f, 24.2f), (12.6f, 22.8f), (9.5f, 15.6f), (15.8f, 15.6f));
        // The shadow goes first so that the arrow covers most of it. Save and Restore keep its
        // shift from moving the arrow drawn afterwards.
        if (shadow) { using var sh = G.Blurred(SKColors.Black.A(0.4f), 1.4f); c.Save(); c.Translate(1.5f, 1.8f); c.DrawPath(path, sh); c.Restore(); }
        using (var f = G.Fill(fill)) c.DrawPath(path, f);
        // The outline is drawn over the fill, half of it outside the shape. Mitred joins keep the
        // tip and the notches sharp.
        using (var s = G.Stroke(outline, 1.2f)) { s.StrokeCap = SKStrokeCap.Butt; s.StrokeJoin = SKStrokeJoin.Miter; c.DrawPath(path, s); }
    }

    /// <summary>Pointing hand on a 32x32 canvas, hot spot at the fingertip (10, 1).</summary>
    public static void Hand(SKCanvas c, SKColor fill, SKColor outline, bool shadow)
    {
        // One closed outline: over the tip of the index finger, down to the knuckles, across three
        // bent fingers, down the right side, round the wrist, up to the thumb and back to the
        // finger.
        var p = new SKPath();
        p.MoveTo(8, 3.5f); p.QuadTo(10, 0.5f, 12, 3.5f); p.LineTo(12, 12);
        // Three arcs for the bent fingers. They meet at x = 15.7 and 19.4, which is where the
        // separating lines below are drawn.
        p.QuadTo(14.2f, 9.6f, 15.7f, 12); p.QuadTo(18, 10f, 19.4f, 12.8f); p.QuadTo(21.8f, 11.2f, 23, 14.2f);
        p.LineTo(23, 21); p.QuadTo(23, 27.5f, 17, 29.5f); p.LineTo(12.5f, 29.5f); p.QuadTo(9.5f, 28.5f, 7.6f, 24.5f);
        p.LineTo(3.6f, 17.8f); p.QuadTo(3.2f, 15, 6, 15.6f); p.LineTo(8, 18.2f); p.Close();
        if (shadow) { using var sh = G.Blurred(SKColors.Black.A(0.35f), 1.4f); c.Save(); c.Translate(1.5f, 1.5f); c.DrawPath(p, sh); c.Restore(); }
        using (var f = G.Fill(fill)) c.DrawPath(p, f);
        using (var s = G.Stroke(outline, 1.2f)) c.DrawPath(p, s);
        using var l = G.Stroke(outline, 1f);
        // Short lines from the knuckles down separate the fingers. Their x positions repeat points
        // of the outline, so change both together.
        c.DrawLine(12, 12, 12, 17.5f, l); c.DrawLine(15.7f, 12.3f, 15.7f, 17.5f, l); c.DrawLine(19.4f, 13f, 19.4f, 17.8f, l);
        p.Dispose();
    }

    /// <summary>A busy ring on a 32x32 canvas, hot spot at the centre (16, 16).</summary>
    public static void Busy(SKCanvas c, SKColor a, SKColor b)
    {
        // The full ring is drawn first and the coloured arc on top of it. Both have the same width
        // and radius, so the arc covers its part of the ring exactly.
        using var track = G.Stroke(b, 4.5f);
        c.DrawCircle(16, 16, 10, track);
        using var arc = G.Stroke(a, 4.5f);
        // Angles start at three o'clock and run clockwise, so -90 is the top and 120 degrees lead
        // to four o'clock. The rectangle 6 to 26 describes the same circle: centre 16, radius 10.
        using var path = new SKPath(); path.AddArc(new SKRect(6, 6, 26, 26), -90, 120);
        c.DrawPath(path, arc);
    }

    /// <summary>
    /// Works on a copy, as SKRect is a struct, and moves all four sides inwards by d. An inset of
    /// 0.5 is used for 1 px outlines: the line then runs through the middle of the outermost pixels
    /// and is neither blurred nor cut off at the edge of the bitmap.
    /// </summary>
    private static SKRect Inset(SKRect r, float d) { var x = r; x.Inflate(-d, -d); return x; }
    private static SKRect Half(SKRect r) => new(r.Left, r.Top, r.Right, r.MidY);

    /// <summary>A glossy rounded button face: two-tone gradient with a lighter upper half.</summary>
    private static void Gloss(SKCanvas c, SKRect r, float rad, SKColor border, SKColor top1, SKColor top2, SKColor bot1, SKColor bot2, SKColor? inner = null)
    {
        // The order matters: the face is filled first, the optional inner line lies one pixel
        // inside the edge, and the border goes on last so that it covers the rim of the fill.
        using var path = G.RoundRect(Inset(r, 0.5f), rad);
        // Two stops at 0.5 give a hard step from top2 to bot1 at half height, which makes the face
        // look like polished glass. Four equal colours give a flat face.
        using (var f = G.LinearV(r, new[] { top1, top2, bot1, bot2 }, new[] { 0f, 0.5f, 0.5f, 1f })) c.DrawPath(path, f);
        // The inner radius is one less than the outer one, so both curves run side by side;
        // Math.Max stops it at zero for square corners. Without a colour this line is left out.
        if (inner is SKColor ic) { using var ip = G.RoundRect(Inset(r, 1.5f), Math.Max(0, rad - 1)); using var s = G.Stroke(ic, 1); c.DrawPath(ip, s); }
        using (var s = G.Stroke(border, 1)) c.DrawPath(path, s);
    }

    // ------------------------------------------------------------------ XP

    private static Theme Xp()
    {
        // Builds the XP theme. The local functions below each draw one kind of element and are
        // called once per state or variant, so a change of shape reaches all its states.
        var t = new Theme("xp", "XP theme: rich blue gradients, rounded glossy title bars, green start button, beige windows");
        t.Font("ui", "ui-xp.ttf"); t.Font("ui-bold", "ui-xp-bold.ttf"); t.Font("title", "ui-xp-bold.ttf"); t.Font("light", "ui-xp.ttf");
            t.Font("mono", "mono.ttf");
        // Colours for text and plain areas, which the program needs beside the pictures. #000000B0
        // is black at 176/255, about 69 % opacity. Some values repeat colours painted further
        // down, such as the beige #ECE9D8 of the window body, and have to be changed in both
        // places.
        foreach (var (k, v) in new[]
        {
            ("accent", "#0A5FE6"), ("window-body", "#ECE9D8"), ("text", "#000000"), ("text-disabled", "#ACA899"),
            ("title-text", "#FFFFFF"), ("title-text-inactive", "#D8E4F8"), ("border", "#0831D9"), ("button-text", "#000000"),
            ("link", "#0046D5"), ("selection", "#316AC5"), ("selection-text", "#FFFFFF"), ("menu", "#FFFFFF"), ("menu-text", "#000000"),
            ("menu-hover", "#316AC5"), ("menu-hover-text", "#FFFFFF"), ("tooltip", "#FFFFE1"), ("tooltip-text", "#000000"),
            ("taskbar", "#245EDC"), ("taskbar-text", "#FFFFFF"), ("clock-text", "#FFFFFF"), ("start-menu", "#FFFFFF"), ("start-menu-text", "#000000"),
            ("start-menu-side", "#D3E5FA"), ("start-menu-side-text", "#0A246A"), ("panel", "#7BA2E7"), ("panel-text", "#215DC6"),
            ("desktop", "#3A6EA5"), ("desktop-label", "#FFFFFF"), ("desktop-label-shadow", "#000000B0"),
            ("start-menu-header", "#1D5BD5"), ("start-menu-line", "#F0A030"), ("explorer-pane", "#6F91DA"), ("explorer-pane-box", "#D6DFF7"),
        }) t.Color(k, v);

        // Seven colours that pair up by index with the seven positions in titlePos. The inactive
        // list uses the same positions, so all three arrays need the same length.
        var titleStops = new[] { G.C("#0A5FE6"), G.C("#3D95FF"), G.C("#0B61EC"), G.C("#0057E5"), G.C("#0055E1"), G.C("#0760F0"), G.C("#0048C8") };
        var titlePos = new[] { 0f, 0.08f, 0.22f, 0.45f, 0.75f, 0.9f, 1f };
        var inactStops = new[] { G.C("#7A96DF"), G.C("#A8C0F0"), G.C("#92AEEC"), G.C("#8AA6E6"), G.C("#89A5E4"), G.C("#93AEEA"), G.C("#7E99D8") };
        void TitleBar(SKCanvas c, SKRect r, SKColor[] stops)
        {
            // The top corners are round and the bottom ones square, so the bar sits flush on the
            // window frame below it.
            using var path = G.RoundRect(r, 8, 8, 0, 0);
            using (var f = G.LinearV(r, stops, titlePos)) c.DrawPath(path, f);
            // side shading gives the bar its rounded, lit-from-above look
            using (var side = G.LinearH(r, new[] { SKColors.Black.A(0.16f), SKColors.Transparent, SKColors.Transparent, SKColors.Black.A(0.16f) },
                new[] { 0f, 0.12f, 0.88f, 1f })) c.DrawPath(path, side);
            // A light line in the second pixel row. It starts and ends 6 px from the sides, short
            // of where the rounded corners bend away.
            using (var hl = G.Stroke(SKColors.White.A(0.45f), 1)) { using var top = new SKPath(); top.MoveTo(6, 1.5f); top.LineTo(r.Right - 6, 1.5f);
                c.DrawPath(top, hl); }
        }
        // The corner radius of 8 fits inside the 10 px borders, so stretching touches only the
        // middle, 12 px wide and 10 px high here. A larger radius needs larger borders.
        t.Pic("titlebar-active", 32, 30, new[] { 10, 10, 10, 10 }, (c, r) => TitleBar(c, r, titleStops), "bold white title at x=28, icon 16x16 at x=6");
        t.Pic("titlebar-inactive", 32, 30, new[] { 10, 10, 10, 10 }, (c, r) => TitleBar(c, r, inactStops));

        void Frame(SKCanvas c, SKRect r, SKColor edge, SKColor mid)
        {
            // Three fills on top of each other leave a frame: a 1 px dark edge, then 3 px of blue,
            // then the beige body from 4 px inwards. The 5 px slice borders hold all of the frame
            // and one pixel of the body.
            using (var f = G.Fill(edge)) c.DrawRect(r, f);
            using (var m = G.LinearH(r, new[] { G.Darker(mid, 0.2f), mid, mid, G.Darker(mid, 0.2f) }, new[] { 0f, 0.1f, 0.9f, 1f })) c.DrawRect(Inset(r, 1), m);
            using (var b = G.Fill(G.C("#ECE9D8"))) c.DrawRect(Inset(r, 4), b);
        }
        t.Pic("window-frame", 32, 32, new[] { 5, 5, 5, 5 }, (c, r) => Frame(c, r, G.C("#0019CF"), G.C("#0855DD")),
            "whole window under the title bar; beige body");
        t.Pic("window-frame-inactive", 32, 32, new[] { 5, 5, 5, 5 }, (c, r) => Frame(c, r, G.C("#6582D0"), G.C("#8DA6E4")));

        // Draws the face of a caption button and then calls glyph to put the symbol on it. red
        // picks the colours of the close button, and state shifts them for hover and pressed.
        void Cap(SKCanvas c, SKRect r, bool red, int state, Action<SKCanvas> glyph)
        {
            SKColor a, b, d;
            if (red) { a = state switch { 1 => G.C("#F89B7A"), 2 => G.C("#C04020"), _ => G.C("#E9855E") };
                b = state switch { 1 => G.C("#E55A2E"), 2 => G.C("#A52A0A"), _ => G.C("#D4461E") }; d = G.C("#B12C07"); }
            else { a = state switch { 1 => G.C("#8AB8FF"), 2 => G.C("#1D52C8"), _ => G.C("#5A9BFB") };
                b = state switch { 1 => G.C("#3F7EF3"), 2 => G.C("#1845AC"), _ => G.C("#2A68E8") }; d = G.C("#1848B6"); }
            using var path = G.RoundRect(Inset(r, 0.5f), 3);
            // The gradient runs from the top left to the bottom right corner and ends a little
            // darker than b, as if lit from the top left.
            using (var f = G.Linear(new SKPoint(r.Left, r.Top), new SKPoint(r.Right, r.Bottom), new[] { a, b, G.Darker(b, 0.12f) })) c.DrawPath(path, f);
            // A soft spot of light near the top left. When pressed it falls from 0.45 to 0.05, so
            // the button looks pushed in.
            using (var gl = G.Radial(new SKPoint(r.Left + 6, r.Top + 5), 14,
                new[] { SKColors.White.A(state == 2 ? 0.05f : 0.45f), SKColors.Transparent })) c.DrawPath(path, gl);
            using (var s = G.Stroke(SKColors.White, 1)) c.DrawPath(path, s);
            glyph(c);
        }
        // Each pass adds one state of all four buttons, twelve pictures in total. The suffix
        // completes the key, so these names have to match those in CommonKeys.
        foreach (var (name, st) in new[] { ("", 0), ("-hover", 1), ("-pressed", 2) })
        {
            // In a 21 px picture the centre is 10.5, so the cross sits exactly in the middle.
            t.Pic("close" + name, 21, 21, null, (c, r) => Cap(c, r, true, st, cc => GlyphClose(cc, 10.5f, 10.5f, 4.2f, SKColors.White, 2.2f)));
            t.Pic("minimize" + name, 21, 21, null, (c, r) => Cap(c, r, false, st, cc => GlyphMin(cc, 9.5f, 10, 4, SKColors.White, 3)));
            t.Pic("maximize" + name, 21, 21, null, (c, r) => Cap(c, r, false, st, cc => GlyphMax(cc, 10.5f, 10.5f, 5, SKColors.White, 1, 3)));
            t.Pic("restore" + name, 21, 21, null, (c, r) => Cap(c, r, false, st, cc => GlyphRestore(cc, 10.5f, 10.5f, 5.5f, SKColors.White, 1, 2)));
        }

        // Draws the push button for states 0 to 3. The fill always comes first and the outline
        // last, with the extras for hover and normal between them.
        void Btn(SKCanvas c, SKRect r, int st)
        {
            var border = st == 3 ? G.C("#C9C7BA") : G.C("#003C74");
            using var path = G.RoundRect(Inset(r, 0.5f), 3);
            var top = st switch { 2 => G.C("#E3E2DA"), 3 => G.C("#F5F4EA"), _ => G.C("#FFFFFF") };
            // When pressed, the bottom is lighter than the top, the reverse of the normal state,
            // so the face looks sunken. For the disabled state both colours are equal and the face
            // is flat.
            var bot = st switch { 2 => G.C("#F4F3EE"), 3 => G.C("#F5F4EA"), _ => G.C("#E3E1D6") };
            using (var f = G.LinearV(r, new[] { top, G.Mix(top, bot, 0.4f), bot })) c.DrawPath(path, f);
            if (st == 1)
            {
                using var ip = G.RoundRect(Inset(r, 1.5f), 2);
                // The gradient paint is turned into a stroke, so the orange ring itself goes from
                // pale at the top to strong at the bottom. It is drawn before the border, which
                // stays visible around it.
                using var s = G.LinearV(r, new[] { G.C("#FFF0CF"), G.C("#F9B849"), G.C("#E59700") }); s.Style = SKPaintStyle.Stroke; s.StrokeWidth = 2;
                c.DrawPath(ip, s);
            }
            else if (st == 0)
            {
                // A faint shade line just above the bottom edge gives the resting button some
                // thickness. Hover, pressed and disabled buttons go without it.
                using var sh = G.Stroke(G.C("#D6D0C5"), 1); c.DrawLine(3, r.Bottom - 2.5f, r.Right - 3, r.Bottom - 2.5f, sh);
            }
            using (var s = G.Stroke(border, 1)) c.DrawPath(path, s);
        }
        t.Pic("button", 24, 24, new[] { 4, 4, 4, 4 }, (c, r) => Btn(c, r, 0), "23 px tall at 1x");
        t.Pic("button-hover", 24, 24, new[] { 4, 4, 4, 4 }, (c, r) => Btn(c, r, 1));
        t.Pic("button-pressed", 24, 24, new[] { 4, 4, 4, 4 }, (c, r) => Btn(c, r, 2));
        t.Pic("button-disabled", 24, 24, new[] { 4, 4, 4, 4 }, (c, r) => Btn(c, r, 3));

        t.Pic("textfield", 16, 16, new[] { 2, 2, 2, 2 }, (c, r)
            => { using var f = G.Fill(SKColors.White); c.DrawRect(r, f); using var s = G.Stroke(G.C("#7F9DB9"), 1); s.IsAntialias = false;
            // With antialiasing off, a 1 px line falls on the pixel row or column that starts at
            // its coordinate. The far side is therefore 15, the last pixel of 16. The same
            // size-minus-one pattern returns in the other square outlines below.
            c.DrawRect(new SKRect(0, 0, 15, 15), s); });
        t.Pic("textfield-focus", 16, 16, new[] { 2, 2, 2, 2 }, (c, r)
            => { using var f = G.Fill(SKColors.White); c.DrawRect(r, f); using var s = G.Stroke(G.C("#3169C6"), 1); s.IsAntialias = false;
            c.DrawRect(new SKRect(0, 0, 15, 15), s); });
        // Draws a 13x13 box and, when on is set, a tick over it. The box is filled from dark at
        // the top to white at the bottom, which makes it look recessed.
        void Check(SKCanvas c, bool on)
        {
            using (var f = G.LinearV(new SKRect(0, 0, 13, 13), new[] { G.C("#DCDCD7"), G.C("#FFFFFF") })) c.DrawRect(new SKRect(1, 1, 12, 12), f);
            using (var s = G.Stroke(G.C("#1C5180"), 1)) { s.IsAntialias = false; c.DrawRect(new SKRect(0, 0, 12, 12), s); }
            if (on) { using var m = G.Stroke(G.C("#21A121"), 2); using var p = new SKPath(); p.MoveTo(3, 6.5f); p.LineTo(5.5f, 9); p.LineTo(10, 3.8f);
                c.DrawPath(p, m); }
        }
        t.Pic("checkbox", 13, 13, null, (c, r) => Check(c, false));
        t.Pic("checkbox-checked", 13, 13, null, (c, r) => Check(c, true));

        t.Pic("slider-track", 16, 6, new[] { 3, 3, 3, 3 }, (c, r) =>
        {
            using var p = G.RoundRect(Inset(r, 0.5f), 2); using (var f = G.Fill(G.C("#F3F3EF"))) c.DrawPath(p, f);
            // The outline goes from grey at the top to white at the bottom, so the thin track
            // looks like a groove cut into the window.
            using var s = G.LinearV(r, new[] { G.C("#9D9C99"), G.C("#FFFFFF") }); s.Style = SKPaintStyle.Stroke; s.StrokeWidth = 1; c.DrawPath(p, s);
        });
        t.Pic("slider-fill", 16, 6, new[] { 3, 3, 3, 3 }, (c, r)
            => { using var p = G.RoundRect(Inset(r, 0.5f), 2); using var f = G.LinearV(r, new[] { G.C("#8ED88E"), G.C("#2EA02E") }); c.DrawPath(p, f); });
        void Thumb(SKCanvas c, int st)
        {
            // A handle with a point at the bottom: straight sides down to y = 15, then two slopes
            // that meet at x = 5.5, the middle of its 11 px.
            using var p = G.Poly((0.5f, 2), (2, 0.5f), (9, 0.5f), (10.5f, 2), (10.5f, 15), (5.5f, 20.5f), (0.5f, 15));
            using (var f = G.LinearH(new SKRect(0, 0, 11, 21), new[] { G.C("#FFFFFF"), st == 2 ? G.C("#E0DED4") : G.C("#F1EFE2") })) c.DrawPath(p, f);
            using (var s = G.Stroke(G.C("#A0A0A0"), 1)) c.DrawPath(p, s);
            // Only the resting handle has a green band; hover and pressed share the orange one.
            // The band is drawn as two lines along the slopes of the point.
            var band = st == 0 ? G.C("#21A121") : G.C("#F8B330");
            using var b = G.Stroke(band, 2); b.StrokeCap = SKStrokeCap.Butt; c.DrawLine(1.5f, 15.5f, 5.5f, 19.5f, b); c.DrawLine(5.5f, 19.5f, 9.5f, 15.5f, b);
        }
        t.Pic("slider-handle", 11, 21, null, (c, r) => Thumb(c, 0));
        t.Pic("slider-handle-hover", 11, 21, null, (c, r) => Thumb(c, 1));
        t.Pic("slider-handle-pressed", 11, 21, null, (c, r) => Thumb(c, 2));

        t.Pic("progress-track", 24, 16, new[] { 4, 4, 4, 4 }, (c, r)
            => { using var p = G.RoundRect(Inset(r, 0.5f), 3); using (var f = G.Fill(SKColors.White)) c.DrawPath(p, f);
            using var s = G.Stroke(G.C("#686868"), 1); c.DrawPath(p, s); });
        t.Pic("progress-fill", 24, 12, new[] { 3, 3, 3, 3 }, (c, r) =>
        {
            // green blocks: the block pattern repeats across the stretchable middle
            using var f = G.LinearV(r, new[] { G.C("#ACEDAD"), G.C("#2FC133"), G.C("#28B12C"), G.C("#6BD96E") }, new[] { 0f, 0.35f, 0.7f, 1f });
            // x takes the values 1, 9 and 17, which gives three blocks 6 px wide with 2 px between
            // them. The last block ends at 23, one pixel before the edge.
            for (int x = 1; x < 24; x += 8) c.DrawRect(new SKRect(x, 1, x + 6, 11), f);
        }, "blocks every 8 px");

        // Borders of 0 at the left and right mean the width is not split into columns. The track
        // is meant for its own 17 px width and stretches along its length.
        t.Pic("scrollbar-track", 17, 32, new[] { 0, 4, 0, 4 }, (c, r)
            => { using var f = G.LinearH(r, new[] { G.C("#F3F1EC"), G.C("#FEFEFB") }); c.DrawRect(r, f); });
        void Sb(SKCanvas c, SKRect r, int st)
        {
            var a = st switch { 1 => G.C("#DAE6FE"), 2 => G.C("#A9BFF0"), _ => G.C("#CAD8FB") };
            var b = st switch { 1 => G.C("#BFD2FC"), 2 => G.C("#93ADEA"), _ => G.C("#B3C8F5") };
            using var p = G.RoundRect(Inset(r, 0.5f), 3);
            using (var f = G.LinearH(r, new[] { a, b })) c.DrawPath(p, f);
            using (var s = G.Stroke(G.C("#98B1EB"), 1)) c.DrawPath(p, s);
            using var l = G.Stroke(G.C("#8CA6E2"), 1); l.StrokeCap = SKStrokeCap.Butt;
            using var w = G.Stroke(SKColors.White.A(0.9f), 1); w.StrokeCap = SKStrokeCap.Butt;
            // Four pairs of lines, light above dark, form ridges. For a height of 32 the light
            // lines lie at 12.5, 14.5, 16.5 and 18.5 and each dark one a pixel lower; the halves
            // hit pixel centres. MidY keeps the grip in the middle if the picture height changes.
            for (int i = 0; i < 4; i++) { float y = r.MidY - 3.5f + i * 2; c.DrawLine(5, y, 12, y, w); c.DrawLine(5, y + 1, 12, y + 1, l); }
        }
        t.Pic("scrollbar-thumb", 17, 32, new[] { 3, 6, 3, 6 }, (c, r) => Sb(c, r, 0), "grip in the centre: keep it at least 32 px tall");
        t.Pic("scrollbar-thumb-hover", 17, 32, new[] { 3, 6, 3, 6 }, (c, r) => Sb(c, r, 1));
        t.Pic("scrollbar-thumb-pressed", 17, 32, new[] { 3, 6, 3, 6 }, (c, r) => Sb(c, r, 2));

        t.Pic("menu", 24, 24, new[] { 3, 3, 3, 3 }, (c, r)
            => { using var f = G.Fill(SKColors.White); c.DrawRect(r, f); using var s = G.Stroke(G.C("#ACA899"), 1); s.IsAntialias = false;
            c.DrawRect(new SKRect(0, 0, 23, 23), s); });
        t.Pic("menu-item-hover", 16, 16, new[] { 1, 1, 1, 1 }, (c, r) => { using var f = G.Fill(G.C("#316AC5")); c.DrawRect(r, f); });
        t.Pic("menu-separator", 16, 3, new[] { 1, 1, 1, 1 }, (c, r) => { using var f = G.Fill(G.C("#ACA899")); c.DrawRect(new SKRect(0, 1, 16, 2), f); });
        t.Pic("tooltip", 16, 16, new[] { 4, 4, 4, 4 }, (c, r)
            => { using var p = G.RoundRect(Inset(r, 0.5f), 3); using (var f = G.Fill(G.C("#FFFFE1"))) c.DrawPath(p, f);
            using var s = G.Stroke(G.C("#000000"), 1); c.DrawPath(p, s); });

        t.Pic("taskbar", 16, 30, new[] { 0, 4, 0, 4 }, (c, r) =>
        {
            // Six stops give the bar a bright band near the top and a dark foot. The picture is
            // only 16 px wide and the same across, so it can be stretched to any width without
            // showing it.
            using (var f = G.LinearV(r, new[] { G.C("#3168D5"), G.C("#4993E6"), G.C("#2B71E0"), G.C("#245EDC"), G.C("#2257D5"), G.C("#1941A5") },
                new[] { 0f, 0.1f, 0.25f, 0.5f, 0.85f, 1f })) c.DrawRect(r, f);
            using var hl = G.Fill(G.C("#5A9CF5")); c.DrawRect(new SKRect(0, 1, 16, 2), hl);
        }, "30 px tall, stretch across the screen");
        // Layers from back to front: green face, light from above, shade at the round end, the
        // mark with its shadow and the label. A later layer covers an earlier one, so the order
        // has to stay.
        void Start(SKCanvas c, SKRect r, int st)
        {
            var stops = st switch
            {
                1 => new[] { G.C("#6BC36B"), G.C("#4AAE4A"), G.C("#399D39"), G.C("#2E862E") },
                2 => new[] { G.C("#2C7A2C"), G.C("#2F8B2F"), G.C("#328F32"), G.C("#2A7A2A") },
                _ => new[] { G.C("#5AB55A"), G.C("#3A9E3A"), G.C("#2F8D2F"), G.C("#256F25") },
            };
            // The left side is square because the button sits at the edge of the screen, and the
            // right side is rounded by 14 px.
            using var path = G.RoundRect(r, 0, 14, 14, 0);
            using (var f = G.LinearV(r, stops, new[] { 0f, 0.2f, 0.6f, 1f })) c.DrawPath(path, f);
            using (var gl = G.LinearV(new SKRect(0, 0, r.Width, 12),
                new[] { SKColors.White.A(st == 2 ? 0.08f : 0.35f), SKColors.White.A(0.0f) })) c.DrawPath(path, gl);
            // Darkens the rounded end. The shade is clear up to 0.7 of its 16 px radius, about 11
            // px from its centre, then rises to 0.25. The clip limits it to the last 16 px, so the
            // rest of the face keeps its colour.
            using (var edge = G.Radial(new SKPoint(r.Right - 14, r.MidY), 16, new[] { SKColors.Transparent, SKColors.Transparent, SKColors.Black.A(0.25f) },
                new[] { 0f, 0.7f, 1f })) { c.Save(); c.ClipRect(new SKRect(r.Right - 16, 0, r.Right, r.Bottom)); c.DrawPath(path, edge); c.Restore(); }
            using (var sh = G.Blurred(SKColors.Black.A(0.45f), 1.5f)) { c.Save(); c.Translate(1, 1);
                Marks.DrawMono(c, "xp", new SKRect(4, 3, 28, 27), SKColors.Black.A(0.5f)); c.Restore(); }
            // The coloured mark covers a translucent black copy placed one pixel to the right and
            // down, which remains visible as a shadow.
            Marks.Draw(c, "xp", new SKRect(4, 3, 28, 27));
            // The negative skew slants the letters to the right. As the label is part of the
            // picture, other wording needs a new drawing and perhaps another width.
            using var font = G.Font("ui-xp-bold.ttf", 18.5f); font.SkewX = -0.22f;
            G.ShadowText(c, "start", 32, 21.5f, font, SKColors.White, SKColors.Black.A(0.6f), 1.2f, 1, 1.2f);
        }
        t.Pic("start-button", 100, 30, null, (c, r) => Start(c, r, 0), "label and mark drawn in");
        t.Pic("start-button-hover", 100, 30, null, (c, r) => Start(c, r, 1));
        t.Pic("start-button-pressed", 100, 30, null, (c, r) => Start(c, r, 2));
        // Window buttons on the taskbar. State 2 is the active window: darker, and without the
        // light line along the top, so it looks pressed in.
        void TBtn(SKCanvas c, SKRect r, int st)
        {
            var a = st switch { 1 => G.C("#5E9CFF"), 2 => G.C("#1E4FB8"), _ => G.C("#3C81F3") };
            var b = st switch { 1 => G.C("#4584F8"), 2 => G.C("#1A48A8"), _ => G.C("#2D6EE5") };
            // The button leaves two pixel rows free at the top and one at the bottom of the 30 px
            // bar, where the bar itself shows through.
            using var p = G.RoundRect(new SKRect(0.5f, 2.5f, r.Right - 0.5f, r.Bottom - 1.5f), 3);
            using (var f = G.LinearV(r, new[] { G.Lighter(a, 0.2f), a, b })) c.DrawPath(p, f);
            using var s = G.Stroke(st == 2 ? G.C("#15389A") : G.C("#1D4FC2"), 1); c.DrawPath(p, s);
            if (st != 2) { using var hl = G.Stroke(SKColors.White.A(0.35f), 1); c.DrawLine(3, 3.5f, r.Right - 3, 3.5f, hl); }
        }
        t.Pic("taskbar-button", 24, 30, new[] { 4, 6, 4, 6 }, (c, r) => TBtn(c, r, 0), "window button on the taskbar, 160 px wide at most");
        t.Pic("taskbar-button-hover", 24, 30, new[] { 4, 6, 4, 6 }, (c, r) => TBtn(c, r, 1));
        t.Pic("taskbar-button-active", 24, 30, new[] { 4, 6, 4, 6 }, (c, r) => TBtn(c, r, 2));
        t.Pic("tray-background", 24, 30, new[] { 6, 4, 2, 4 }, (c, r) =>
        {
            using (var f = G.LinearV(r, new[] { G.C("#1290E8"), G.C("#17A3F5"), G.C("#0F88E1"), G.C("#0C6ED0") },
                new[] { 0f, 0.12f, 0.55f, 1f })) c.DrawRect(r, f);
            // A dark and a light line side by side look like a notch between the taskbar and this
            // area. The 6 px border at the left keeps them from being stretched.
            using var d = G.Fill(G.C("#0B4FA8")); c.DrawRect(new SKRect(0, 0, 1, 30), d);
            using var l = G.Fill(G.C("#3FB2FF")); c.DrawRect(new SKRect(1, 0, 2, 30), l);
        }, "notification area behind the clock");
        t.Pic("start-menu", 32, 32, new[] { 6, 6, 6, 6 }, (c, r) =>
        {
            using var path = G.RoundRect(r, 6, 6, 0, 0);
            using (var f = G.Fill(G.C("#1C5CE8"))) c.DrawPath(path, f);
            // White starts 2 px in, which leaves the blue rim. Its square corner at (2, 2) is 5.7
            // px from the centre of the 6 px corner curve and so stays inside the rounding.
            using var w = G.Fill(SKColors.White); c.DrawRect(new SKRect(2, 2, 30, 30), w);
        }, "blue rim, white body; the pale right column is the start-menu-side colour");
        t.Pic("start-menu-header", 32, 56, new[] { 6, 6, 6, 6 }, (c, r) =>
        {
            using var path = G.RoundRect(r, 6, 6, 0, 0);
            using (var f = G.LinearV(r, new[] { G.C("#1868CE"), G.C("#3C8BEB"), G.C("#1D5BD5"), G.C("#1650C4") },
                new[] { 0f, 0.12f, 0.5f, 1f })) c.DrawPath(path, f);
            // The orange line takes the lowest three rows and fades to 0.2 at both sides. It lies
            // inside the bottom border of 6, so it keeps its thickness when the header grows
            // taller.
            using var o = G.LinearH(new SKRect(0, 53, 32, 56), new[] { G.C("#F0A030").A(0.2f), G.C("#F0A030"), G.C("#F0A030").A(0.2f) });
                c.DrawRect(new SKRect(0, 53, 32, 56), o);
        }, "blue header with the orange line under it; user picture 48x48 at (6, 4)");
        t.Pic("search-box", 32, 22, new[] { 3, 3, 3, 3 }, (c, r)
            => { using var f = G.Fill(SKColors.White); c.DrawRect(r, f); using var s = G.Stroke(G.C("#7F9DB9"), 1); s.IsAntialias = false;
            c.DrawRect(new SKRect(0, 0, 31, 21), s); });
        t.Pic("desktop-icon-hover", 16, 16, new[] { 2, 2, 2, 2 }, (c, r) => { using var f = G.Fill(SKColors.White.A(0.12f)); c.DrawRect(r, f); });
        t.Pic("desktop-icon-selected", 16, 16, new[] { 2, 2, 2, 2 }, (c, r)
            => { using var f = G.Fill(G.C("#316AC5").A(0.75f)); c.DrawRect(r, f); using var s = G.Stroke(G.C("#9CB9EA"), 1);
            // Dashes one pixel long with one pixel between them give the dotted outline.
            // Antialiasing is off, as it would blur the dots into an even grey line.
            s.PathEffect = SKPathEffect.CreateDash(new[] { 1f, 1f }, 0); s.IsAntialias = false; c.DrawRect(new SKRect(0, 0, 15, 15), s); });
        t.Pic("pointer-arrow", 32, 32, null, (c, r) => Arrow(c, SKColors.White, SKColors.Black, true), "hot spot (1, 1)");
        t.Pic("pointer-hand", 32, 32, null, (c, r) => Hand(c, SKColors.White, SKColors.Black, true), "hot spot (10, 1)");
        // The small ring is drawn beside the full-size arrow, so the hot spot stays at the arrow
        // tip. Moving comes before scaling: the ring centre lands at (17.6, 19.6), still inside
        // the 32 px canvas. In the other order the move would shrink to 4.8 and 6.
        t.Pic("pointer-busy", 32, 32, null, (c, r)
            => { Arrow(c, SKColors.White, SKColors.Black, true); c.Translate(8, 10); c.Scale(0.6f); Busy(c, G.C("#21A121"), G.C("#D9D9D9")); },
            "hot spot (1, 1)");
        return t;
    }

    // ------------------------------------------------------------------ shared by the glass era (Vista, 7)

    private static void GlassControls(Theme t, string fontNote)
    {
        // These widgets are shared by the Vista and 7 builders, so a change here shows in both
        // themes. The builders must not add the same keys again.
        void Btn(SKCanvas c, SKRect r, int st)
        {
            switch (st)
            {
                case 1: Gloss(c, r, 3, G.C("#3C7FB1"), G.C("#EAF6FD"), G.C("#D9F0FC"), G.C("#BEE6FD"), G.C("#A7D9F5"), SKColors.White.A(0.8f)); break;
                // The dark inner line, drawn at 8 % black, stands in for the light one of the
                // other states and makes the pressed face look sunken.
                case 2: Gloss(c, r, 3, G.C("#2C628B"), G.C("#E5F4FC"), G.C("#C4E5F6"), G.C("#98D1EF"), G.C("#68B3DB"), SKColors.Black.A(0.08f)); break;
                // Four equal colours take the step out of the gradient, and no inner line is
                // passed, so a disabled button is flat.
                case 3: Gloss(c, r, 3, G.C("#ADB2B5"), G.C("#F4F4F4"), G.C("#F4F4F4"), G.C("#F4F4F4"), G.C("#F4F4F4")); break;
                default: Gloss(c, r, 3, G.C("#707070"), G.C("#F2F2F2"), G.C("#EBEBEB"), G.C("#DDDDDD"), G.C("#CFCFCF"), SKColors.White.A(0.75f)); break;
            }
        }
        // The caller's note goes only on this first button picture.
        t.Pic("button", 24, 24, new[] { 4, 4, 4, 4 }, (c, r) => Btn(c, r, 0), fontNote);
        t.Pic("button-hover", 24, 24, new[] { 4, 4, 4, 4 }, (c, r) => Btn(c, r, 1));
        t.Pic("button-pressed", 24, 24, new[] { 4, 4, 4, 4 }, (c, r) => Btn(c, r, 2));
        t.Pic("button-disabled", 24, 24, new[] { 4, 4, 4, 4 }, (c, r) => Btn(c, r, 3));
        void Field(SKCanvas c, SKRect r, bool focus)
        {
            using var p = G.RoundRect(Inset(r, 0.5f), 2);
            using (var f = G.Fill(SKColors.White)) c.DrawPath(p, f);
            // The outline is darker at the top than at the bottom, which makes the field look set
            // into the window. Focus swaps grey for blue in the same pattern.
            using var s = G.LinearV(r, focus ? new[] { G.C("#3D7BAD"), G.C("#A4C9E3") } : new[] { G.C("#ABADB3"), G.C("#E3E9EF") });
                s.Style = SKPaintStyle.Stroke; s.StrokeWidth = 1;
            c.DrawPath(p, s);
        }
        t.Pic("textfield", 16, 16, new[] { 3, 3, 3, 3 }, (c, r) => Field(c, r, false));
        t.Pic("textfield-focus", 16, 16, new[] { 3, 3, 3, 3 }, (c, r) => Field(c, r, true));
        void Check(SKCanvas c, bool on)
        {
            // The gradient fills only the inner 9x9 px, which leaves a clear ring between it and
            // the grey outline.
            using (var f = G.LinearV(new SKRect(0, 0, 13, 13), new[] { G.C("#DCDCDC"), G.C("#FFFFFF") })) c.DrawRect(new SKRect(2, 2, 11, 11), f);
            using (var s = G.Stroke(G.C("#8E8F8F"), 1)) { s.IsAntialias = false; c.DrawRect(new SKRect(0, 0, 12, 12), s); }
            if (on) { using var m = G.Stroke(G.C("#4A5F97"), 1.8f); using var p = new SKPath(); p.MoveTo(3, 6.5f); p.LineTo(5.5f, 9); p.LineTo(10, 3.5f);
                c.DrawPath(p, m); }
        }
        t.Pic("checkbox", 13, 13, null, (c, r) => Check(c, false));
        t.Pic("checkbox-checked", 13, 13, null, (c, r) => Check(c, true));
        t.Pic("slider-track", 16, 5, new[] { 2, 2, 2, 2 }, (c, r)
            => { using var f = G.Fill(G.C("#E7EAEA")); c.DrawRect(r, f); using var s = G.Stroke(G.C("#B0B0B0"), 1); s.IsAntialias = false;
            c.DrawRect(new SKRect(0, 0, 15, 4), s); });
        t.Pic("slider-fill", 16, 5, new[] { 2, 2, 2, 2 }, (c, r)
            => { using var f = G.LinearV(r, new[] { G.C("#7CCBF5"), G.C("#2A8CD8") }); c.DrawRect(r, f); });
        void Thumb(SKCanvas c, int st)
        {
            // The size is fixed here and has to match the 11x19 given for the handle pictures
            // below.
            var r = new SKRect(0, 0, 11, 19);
            switch (st)
            {
                case 1: Gloss(c, r, 2, G.C("#3C7FB1"), G.C("#EAF6FD"), G.C("#D9F0FC"), G.C("#BEE6FD"), G.C("#A7D9F5"), SKColors.White); break;
                case 2: Gloss(c, r, 2, G.C("#2C628B"), G.C("#E5F4FC"), G.C("#C4E5F6"), G.C("#98D1EF"), G.C("#68B3DB")); break;
                default: Gloss(c, r, 2, G.C("#707070"), G.C("#F2F2F2"), G.C("#EBEBEB"), G.C("#DDDDDD"), G.C("#CFCFCF"), SKColors.White); break;
            }
        }
        t.Pic("slider-handle", 11, 19, null, (c, r) => Thumb(c, 0));
        t.Pic("slider-handle-hover", 11, 19, null, (c, r) => Thumb(c, 1));
        t.Pic("slider-handle-pressed", 11, 19, null, (c, r) => Thumb(c, 2));
        // The last colour is lighter than the third, so the empty bar seems to catch light at the
        // bottom, as a glass tube would.
        t.Pic("progress-track", 24, 15, new[] { 4, 4, 4, 4 }, (c, r)
            => Gloss(c, r, 3, G.C("#B2B2B2"), G.C("#F3F3F3"), G.C("#E6E6E6"), G.C("#DADADA"), G.C("#EBEBEB")));
        // Only the border is translucent here, so the edge of the green face softens it. The 13 px
        // height is 2 px less than the track, leaving a pixel above and below when it is centred.
        t.Pic("progress-fill", 24, 13, new[] { 3, 3, 3, 3 }, (c, r)
            => Gloss(c, r, 2, G.C("#33A533").A(0.8f), G.C("#CBF8C2"), G.C("#8AE07A"), G.C("#37C337"), G.C("#5FD65F")));
        t.Pic("scrollbar-track", 17, 32, new[] { 0, 4, 0, 4 }, (c, r)
            => { using var f = G.LinearH(r, new[] { G.C("#E3E3E3"), G.C("#F5F5F5"), G.C("#E3E3E3") }); c.DrawRect(r, f); });
        void Sb(SKCanvas c, SKRect r, int st)
        {
            // The thumb is a pixel narrower than the track on each side, so the track stays
            // visible around it.
            var rr = new SKRect(1, 0, 16, r.Bottom);
            switch (st)
            {
                case 1: Gloss(c, rr, 2, G.C("#3C7FB1"), G.C("#E3F4FC"), G.C("#D6EEFB"), G.C("#A9DBF6"), G.C("#A4D5EF"), SKColors.White); break;
                case 2: Gloss(c, rr, 2, G.C("#1B5E8D"), G.C("#CDEBFB"), G.C("#BCE1F6"), G.C("#7BC2EB"), G.C("#73B9E2")); break;
                default: Gloss(c, rr, 2, G.C("#979797"), G.C("#F3F3F3"), G.C("#E8E8E8"), G.C("#D5D5D5"), G.C("#CFCFCF"), SKColors.White); break;
            }
            using var l = G.Stroke(G.C("#6E6E6E").A(0.6f), 1); l.StrokeCap = SKStrokeCap.Butt;
            // Four grip lines, 2 px apart around the middle. Unlike in the XP theme there is no
            // light line beside each one.
            for (int i = 0; i < 4; i++) { float y = r.MidY - 3.5f + i * 2; c.DrawLine(5, y, 12, y, l); }
        }
        t.Pic("scrollbar-thumb", 17, 32, new[] { 3, 6, 3, 6 }, (c, r) => Sb(c, r, 0), "grip in the centre");
        t.Pic("scrollbar-thumb-hover", 17, 32, new[] { 3, 6, 3, 6 }, (c, r) => Sb(c, r, 1));
        t.Pic("scrollbar-thumb-pressed", 17, 32, new[] { 3, 6, 3, 6 }, (c, r) => Sb(c, r, 2));
        // The left border of 30 is wider than the others because it has to hold the icon gutter
        // and its two lines at x = 27 and 28. With a smaller border they would be stretched with
        // the menu.
        t.Pic("menu", 40, 24, new[] { 30, 3, 3, 3 }, (c, r) =>
        {
            using (var f = G.Fill(G.C("#F0F0F0"))) c.DrawRect(r, f);
            using (var g = G.Fill(G.C("#E2E3E3"))) c.DrawRect(new SKRect(27, 2, 28, 22), g);
            // White next to the grey line makes the gutter edge look engraved.
            using (var w = G.Fill(SKColors.White)) c.DrawRect(new SKRect(28, 2, 29, 22), w);
            using var s = G.Stroke(G.C("#979797"), 1); s.IsAntialias = false; c.DrawRect(new SKRect(0, 0, 39, 23), s);
        }, "icon gutter 28 px at the left");
        t.Pic("menu-item-hover", 16, 16, new[] { 4, 4, 4, 4 }, (c, r) =>
        {
            using var p = G.RoundRect(Inset(r, 0.5f), 3);
            using (var f = G.LinearV(r, new[] { G.C("#F0F6FD"), G.C("#D6E8FA") })) c.DrawPath(p, f);
            using var s = G.Stroke(G.C("#A8CFF2"), 1); c.DrawPath(p, s);
        });
        // A grey row with a white one under it reads as a groove. The top row stays clear.
        t.Pic("menu-separator", 16, 3, new[] { 1, 1, 1, 1 }, (c, r)
            => { using var a = G.Fill(G.C("#E0E0E0")); c.DrawRect(new SKRect(0, 1, 16, 2), a); using var b = G.Fill(SKColors.White);
            c.DrawRect(new SKRect(0, 2, 16, 3), b); });
        t.Pic("tooltip", 16, 16, new[] { 4, 4, 4, 4 }, (c, r) =>
        {
            using var p = G.RoundRect(Inset(r, 0.5f), 2.5f);
            using (var f = G.LinearV(r, new[] { G.C("#FFFFFF"), G.C("#E4E5F0") })) c.DrawPath(p, f);
            using var s = G.Stroke(G.C("#767676"), 1); c.DrawPath(p, s);
        });
    }

    /// <summary>A glass surface: tinted, with a diagonal sheen and faint streaks.</summary>
    private static void Glass(SKCanvas c, SKPath path, SKRect r, SKColor tintTop, SKColor tintBottom, float sheen, float streaks, ulong seed)
    {
        // The tint follows the shape of the path. Callers draw their borders after this method, so
        // the borders lie on top of the tint and the streaks.
        using (var f = G.LinearV(r, new[] { tintTop, tintBottom })) c.DrawPath(path, f);
        c.Save();
        // Sheen and streaks are drawn larger than the surface, so the clip keeps them inside its
        // rounded shape. Restore at the end lifts it again for the caller's borders.
        c.ClipPath(path, SKClipOperation.Intersect, true);
        // The sheen runs along a fixed slope of 60 by 90 px whatever the size of the surface. A 30
        // px title bar therefore shows only its bright beginning. A sheen of 0 makes all three
        // stops clear.
        using (var sh = G.Linear(new SKPoint(r.Left, r.Top), new SKPoint(r.Left + 60, r.Top + 90),
            new[] { SKColors.White.A(sheen), SKColors.White.A(sheen * 0.3f), SKColors.White.A(0f) }, new[] { 0f, 0.5f, 1f }))
            c.DrawRect(r, sh);
        // The seed is fixed by the caller, so the streaks do not change from run to run. The
        // numbers are drawn in the order x, width, opacity; changing that order gives other
        // streaks.
        var rng = new Rng(seed);
        for (int i = 0; i < 6; i++)
        {
            // Starting up to 10 px outside either side lets streaks also enter at the edges.
            float x = rng.Range(-10, r.Width + 10), w = rng.Range(3, 9);
            using var s = G.Fill(SKColors.White.A(streaks * rng.Range(0.4f, 1f)));
            // Each streak leans the same way: its lower end lies 26 px further left than its upper
            // end, so all six are parallel.
            using var p = G.Poly((x, r.Top), (x + w, r.Top), (x + w - 26, r.Bottom), (x - 26, r.Bottom));
            c.DrawPath(p, s);
        }
        c.Restore();
    }

    // ------------------------------------------------------------------ Vista

    private static Theme Vista()
    {
        // Builds the Vista theme. Frames, start menu and title bars use the Glass method for their
        // surface, and the ordinary widgets come from GlassControls.
        var t = new Theme("vista", "Vista theme: dark translucent glass frames, black glossy taskbar, round glass start pearl");
        // These keys get glass: true in the YAML. It has no influence on how they are drawn here;
        // their transparency comes from the alpha values used below.
        t.Glass("window-frame", "window-frame-inactive", "start-menu", "taskbar");
        t.Font("ui", "ui-vista.ttf"); t.Font("ui-bold", "ui-vista-bold.ttf"); t.Font("title", "ui-vista.ttf"); t.Font("light", "ui-vista-light.ttf");
            t.Font("mono", "mono.ttf");
        // Values with eight digits are translucent: #000000D8 for the taskbar is black at 216/255,
        // about 85 %. The keys after desktop-label-shadow go beyond CommonColors, so Run does not
        // notice if one of them is missing.
        foreach (var (k, v) in new[]
        {
            ("accent", "#2A8CD8"), ("window-body", "#FFFFFF"), ("text", "#000000"), ("text-disabled", "#8D8D8D"),
            ("title-text", "#0E1A22"), ("title-text-inactive", "#3C4A54"), ("border", "#000000"), ("button-text", "#000000"),
            ("link", "#0066CC"), ("selection", "#3399FF"), ("selection-text", "#FFFFFF"), ("menu", "#F0F0F0"), ("menu-text", "#000000"),
            ("menu-hover", "#D6E8FA"), ("menu-hover-text", "#000000"), ("tooltip", "#F4F4F8"), ("tooltip-text", "#575757"),
            ("taskbar", "#000000D8"), ("taskbar-text", "#FFFFFF"), ("clock-text", "#FFFFFF"), ("start-menu", "#FFFFFF"), ("start-menu-text", "#000000"),
            ("start-menu-side", "#1A2A33E0"), ("start-menu-side-text", "#FFFFFF"), ("panel", "#F1F5FB"), ("panel-text", "#1E395B"),
            ("desktop", "#0B2F2C"), ("desktop-label", "#FFFFFF"), ("desktop-label-shadow", "#000000C0"),
            ("glass", "#2C3E46B8"), ("sidebar", "#00000050"), ("power-button", "#C8322A"), ("title-glow", "#FFFFFF60"),
            // the window colour, a tint of the glass, and its swatches (1: none)
            ("window-colour", "#FFFFFF"), ("accent-1", "#FFFFFF"), ("accent-2", "#8FB8FF"), ("accent-3", "#7FE0E8"), ("accent-4", "#9CE08C"),
            ("accent-5", "#D8E878"), ("accent-6", "#FFE08A"), ("accent-7", "#FFB07A"), ("accent-8", "#FF8F9A"), ("accent-9", "#E8A0E8"),
            ("accent-10", "#B0B0B8"),
        }) t.Color(k, v);

        // An inactive bar gets a paler and thinner tint, 0.55 opacity against 0.78, and less sheen
        // and streaks, so the active window stands out.
        void TitleBar(SKCanvas c, SKRect r, bool active)
        {
            using var path = G.RoundRect(r, 7, 7, 0, 0);
            Glass(c, path, r, active ? G.C("#3E5A66").A(0.78f) : G.C("#6E7F86").A(0.55f), active ? G.C("#1D2E35").A(0.78f) : G.C("#5A6B72").A(0.55f), active
                ? 0.35f : 0.2f, active ? 0.05f : 0.03f, 11);
            // The outline is made 8 px taller than the bar and then clipped to it. Its lower edge
            // falls outside, so no line separates the title bar from the frame below. The black
            // outline that follows uses the same method.
            using (var hl = G.Stroke(SKColors.White.A(active ? 0.5f : 0.3f),
                1)) { using var ip = G.RoundRect(new SKRect(1.5f, 1.5f, r.Right - 1.5f, r.Bottom + 8), 6, 6, 0, 0); c.Save(); c.ClipRect(r);
                c.DrawPath(ip, hl); c.Restore(); }
            using (var o = G.Stroke(SKColors.Black.A(0.75f), 1)) { using var op = G.RoundRect(new SKRect(0.5f, 0.5f, r.Right - 0.5f, r.Bottom + 8), 7, 7, 0,
                0); c.Save(); c.ClipRect(r); c.DrawPath(op, o); c.Restore(); }
        }
        // The corner radius of 7 lies inside the borders of 12 and 10. The picture is 48 px wide
        // so that some sheen and streaks show in the part that stretches.
        t.Pic("titlebar-active", 48, 30, new[] { 12, 10, 12, 10 }, (c, r) => TitleBar(c, r, true), "glass; white title with a soft glow at x=28");
        t.Pic("titlebar-inactive", 48, 30, new[] { 12, 10, 12, 10 }, (c, r) => TitleBar(c, r, false));
        void Frame(SKCanvas c, SKRect r, bool active)
        {
            // Here only the bottom corners are round, as the title bar sits on top. The tint at
            // the top of the active frame equals the one at the bottom of the active title bar, so
            // the two join without a visible step.
            using var path = G.RoundRect(r, 0, 0, 6, 6);
            Glass(c, path, r, active ? G.C("#1D2E35").A(0.78f) : G.C("#5A6B72").A(0.55f), active ? G.C("#233840").A(0.8f) : G.C("#66767C").A(0.55f), 0.0f,
                active ? 0.05f : 0.03f, 12);
            using (var o = G.Stroke(SKColors.Black.A(0.75f), 1)) c.DrawPath(G.RoundRect(Inset(r, 0.5f), 0, 0, 6, 6), o);
            using (var hl = G.Stroke(SKColors.White.A(0.3f), 1)) c.DrawPath(G.RoundRect(Inset(r, 1.5f), 0, 0, 5, 5), hl);
            // The body starts at the very top and leaves 7 px of glass at the left, right and
            // bottom.
            var body = new SKRect(7, 0, r.Right - 7, r.Bottom - 7);
            using (var b = G.Fill(SKColors.White)) c.DrawRect(body, b);
            // The rectangle starts at y = -1, so its top line is off the picture and the body has
            // lines only at the sides and the bottom. The lines take the pixels just outside the
            // body: x = 6, and 25 in a 32 px picture.
            using (var bs = G.Stroke(SKColors.Black.A(0.45f), 1)) { bs.IsAntialias = false; c.DrawRect(new SKRect(6, -1, r.Right - 7, r.Bottom - 7), bs); }
        }
        t.Pic("window-frame", 32, 32, new[] { 8, 8, 8, 8 }, (c, r) => Frame(c, r, true), "7 px glass border; white body");
        t.Pic("window-frame-inactive", 32, 32, new[] { 8, 8, 8, 8 }, (c, r) => Frame(c, r, false));

        // The glyph callback takes a colour because it is called twice, once for the shadow and
        // once for the white symbol.
        void Cap(SKCanvas c, SKRect r, bool close, int st, Action<SKCanvas, SKColor> glyph)
        {
            using var path = G.RoundRect(Inset(r, 0.5f), 3);
            // The close button is red only while hovered or pressed. At rest it takes the other
            // branch and looks like its neighbours.
            if (close && st > 0)
            {
                using (var f = G.LinearV(r, st == 1 ? new[] { G.C("#F0A08E"), G.C("#D8452E"), G.C("#C22B15"), G.C("#E5634B") }
                    : new[] { G.C("#C0604E"), G.C("#A8301C"), G.C("#8E1E0C"), G.C("#B03A25") }, new[] { 0f, 0.5f, 0.5f, 1f })) c.DrawPath(path, f);
                // A warm glow rises from the middle of the lower edge. Its radius is 0.6 of the
                // width, about 26 px for a 43 px button, and it is weaker when pressed.
                using (var glow = G.Radial(new SKPoint(r.MidX, r.Bottom), r.Width * 0.6f,
                    new[] { G.C("#FFD2A0").A(st == 1 ? 0.8f : 0.3f), SKColors.Transparent })) c.DrawPath(path, glow);
            }
            else
            {
                // One opacity drives all four stops. For hover, 0.45 gives 0.45, 0.27, 0.045 and
                // about 0.16, so the glass step keeps its proportions in each state.
                var top = st switch { 1 => 0.45f, 2 => 0.15f, _ => 0.28f };
                using (var f = G.LinearV(r,
                    new[] { SKColors.White.A(top), SKColors.White.A(top * 0.6f), SKColors.White.A(top * 0.1f), SKColors.White.A(top * 0.35f) },
                    new[] { 0f, 0.5f, 0.5f, 1f })) c.DrawPath(path, f);
                if (st == 1) { using var glow = G.Radial(new SKPoint(r.MidX, r.Bottom), r.Width * 0.6f,
                    new[] { G.C("#9FE7FF").A(0.6f), SKColors.Transparent }); c.DrawPath(path, glow); }
            }
            using (var s = G.Stroke(SKColors.Black.A(0.7f), 1)) c.DrawPath(path, s);
            using (var hl = G.Stroke(SKColors.White.A(0.45f), 1)) c.DrawPath(G.RoundRect(Inset(r, 1.5f), 2), hl);
            // The symbol is first drawn in translucent black one pixel lower, and the white one
            // then covers all but its lower edge. That keeps it readable on light glass.
            using (var shadow = new SKPaint()) { c.Save(); c.Translate(0, 1); glyph(c, SKColors.Black.A(0.55f)); c.Restore(); }
            glyph(c, SKColors.White);
        }
        foreach (var (name, st) in new[] { ("", 0), ("-hover", 1), ("-pressed", 2) })
        {
            // The close button is 43 px wide and the other three 26, so its glyph centre is 21.5
            // instead of 13. A new width needs a new centre.
            t.Pic("close" + name, 43, 18, null, (c, r) => Cap(c, r, true, st, (cc, col) => GlyphClose(cc, 21.5f, 8.5f, 3.6f, col, 2f)),
                "43x18; glows red on hover");
            t.Pic("minimize" + name, 26, 18, null, (c, r) => Cap(c, r, false, st, (cc, col) => GlyphMin(cc, 13, 9, 4, col, 2)));
            t.Pic("maximize" + name, 26, 18, null, (c, r) => Cap(c, r, false, st, (cc, col) => GlyphMax(cc, 13, 8.5f, 4.5f, col, 1, 2)));
            t.Pic("restore" + name, 26, 18, null, (c, r) => Cap(c, r, false, st, (cc, col) => GlyphRestore(cc, 13, 8.5f, 5, col, 1, 2)));
        }
        GlassControls(t, "23 px tall at 1x");

        t.Pic("taskbar", 16, 30, new[] { 0, 4, 0, 4 }, (c, r) =>
        {
            // All stops are slightly clear, between 0.88 and 0.92, so the blurred background still
            // shows through. The doubled position 0.5 gives the hard edge of the gloss.
            using (var f = G.LinearV(r, new[] { G.C("#4A4A4A").A(0.88f), G.C("#262626").A(0.88f), G.C("#050505").A(0.9f), G.C("#0C0C0C").A(0.92f) },
                new[] { 0f, 0.5f, 0.5f, 1f })) c.DrawRect(r, f);
            using var hl = G.Fill(SKColors.White.A(0.35f)); c.DrawRect(new SKRect(0, 0, 16, 1), hl);
            using var d = G.Fill(SKColors.Black); c.DrawRect(new SKRect(0, 1, 16, 2), d);
        }, "30 px tall, black gloss");
        // The pearl is centred at (20, 20) in a 40 px picture, while the bar is 30 px tall, so it
        // stands out 5 px above and below when centred on the bar. Its layers go from the halo at
        // the back to the rims in front.
        void Pearl(SKCanvas c, int st)
        {
            var ctr = new SKPoint(20, 20);
            // The halo is fully clear except on hover, so the circle leaves no trace in the other
            // two states.
            using (var halo = G.Radial(ctr, 20, new[] { G.C("#7DF2E0").A(st == 1 ? 0.55f : 0.0f), SKColors.Transparent })) c.DrawCircle(ctr, 20, halo);
            using (var sh = G.Blurred(SKColors.Black.A(0.6f), 1.5f)) c.DrawCircle(20, 21, 17, sh);
            // The gradient centre lies 6 px below the middle of the pearl, so the light seems to
            // come from inside, near the bottom.
            using (var body = G.Radial(new SKPoint(20, 26), 20, st == 2 ? new[] { G.C("#1C6A5E"), G.C("#0D2622"), G.C("#050A0A") }
                : new[] { st == 1 ? G.C("#3BC7B0") : G.C("#1F8E7E"), G.C("#0E3B36"), G.C("#040A0A") }, new[] { 0f, 0.6f, 1f })) c.DrawCircle(ctr, 17, body);
            Marks.Draw(c, "vista", new SKRect(8, 8, 32, 32));
            // The gloss is an oval over the upper half and is drawn after the mark, so the mark
            // appears to lie under glass.
            using (var gl = G.LinearV(new SKRect(6, 4, 34, 20), new[] { SKColors.White.A(0.75f), SKColors.White.A(0.05f) })) c.DrawOval(new SKRect(8.5f, 4.5f,
                31.5f, 20), gl);
            using (var rim = G.Stroke(SKColors.Black.A(0.8f), 1)) c.DrawCircle(ctr, 17, rim);
            using (var rim2 = G.Stroke(SKColors.White.A(0.35f), 1)) c.DrawCircle(ctr, 16, rim2);
        }
        t.Pic("start-button", 40, 40, null, (c, r) => Pearl(c, 0), "round pearl, rises 5 px above the taskbar");
        t.Pic("start-button-hover", 40, 40, null, (c, r) => Pearl(c, 1));
        t.Pic("start-button-pressed", 40, 40, null, (c, r) => Pearl(c, 2));
        void TBtn(SKCanvas c, SKRect r, int st)
        {
            var rr = new SKRect(0.5f, 2.5f, r.Right - 0.5f, r.Bottom - 2.5f);
            using var p = G.RoundRect(rr, 3);
            // As with the caption buttons, one value sets the strength of the whole face. The
            // active button is brighter than a resting one but weaker than a hovered one.
            float a = st switch { 1 => 0.28f, 2 => 0.18f, _ => 0.12f };
            using (var f = G.LinearV(r, new[] { SKColors.White.A(a), SKColors.White.A(a * 0.5f), SKColors.White.A(a * 0.1f), SKColors.White.A(a * 0.3f) },
                new[] { 0f, 0.5f, 0.5f, 1f })) c.DrawPath(p, f);
            // Only a hovered button gets the blue light at its lower edge.
            if (st == 1) { using var g = G.Radial(new SKPoint(r.MidX, r.Bottom), 20, new[] { G.C("#9FE7FF").A(0.4f), SKColors.Transparent });
                c.DrawPath(p, g); }
            using var s = G.Stroke(SKColors.Black.A(0.8f), 1); c.DrawPath(p, s);
            using var hl = G.Stroke(SKColors.White.A(st == 2 ? 0.2f : 0.35f), 1); c.DrawPath(G.RoundRect(Inset(rr, 1), 2), hl);
        }
        t.Pic("taskbar-button", 24, 30, new[] { 4, 6, 4, 6 }, (c, r) => TBtn(c, r, 0), "window button on the taskbar");
        t.Pic("taskbar-button-hover", 24, 30, new[] { 4, 6, 4, 6 }, (c, r) => TBtn(c, r, 1));
        t.Pic("taskbar-button-active", 24, 30, new[] { 4, 6, 4, 6 }, (c, r) => TBtn(c, r, 2));
        t.Pic("tray-background", 24, 30, new[] { 4, 4, 4, 4 }, (c, r) =>
        {
            // Uses the same outline as the taskbar buttons, so the tray area lines up with them in
            // height.
            using var p = G.RoundRect(new SKRect(0.5f, 2.5f, r.Right - 0.5f, r.Bottom - 2.5f), 3);
            using (var f = G.Fill(SKColors.Black.A(0.35f))) c.DrawPath(p, f);
            using var s = G.Stroke(SKColors.White.A(0.18f), 1); c.DrawPath(p, s);
        }, "notification area behind the clock");
        t.Pic("start-menu", 48, 48, new[] { 12, 12, 12, 12 }, (c, r) =>
        {
            // The path is inset by half a pixel because the black outline below is stroked along
            // it; the glass and the outline then share one edge.
            using var path = G.RoundRect(Inset(r, 0.5f), 8);
            Glass(c, path, r, G.C("#2B3F47").A(0.88f), G.C("#14212A").A(0.9f), 0.2f, 0.04f, 13);
            using (var o = G.Stroke(SKColors.Black.A(0.8f), 1)) c.DrawPath(path, o);
            using (var hl = G.Stroke(SKColors.White.A(0.35f), 1)) c.DrawPath(G.RoundRect(Inset(r, 1.5f), 7), hl);
        }, "glass panel; the white program list is the start-menu colour laid over its left part");
        // In this theme the key does not stand for a header but for the white panel behind the
        // program list. Other themes use it differently, so go by the note of each picture.
        t.Pic("start-menu-header", 32, 32, new[] { 6, 6, 6, 6 }, (c, r) =>
        {
            using var p = G.RoundRect(Inset(r, 0.5f), 4);
            using (var f = G.Fill(SKColors.White)) c.DrawPath(p, f);
            using var s = G.Stroke(G.C("#8A9AA4"), 1); c.DrawPath(p, s);
        }, "white program list panel");
        t.Pic("search-box", 32, 24, new[] { 5, 5, 5, 5 }, (c, r) =>
        {
            using var p = G.RoundRect(Inset(r, 0.5f), 3);
            using (var f = G.Fill(SKColors.White)) c.DrawPath(p, f);
            using var s = G.Stroke(G.C("#3B5A6A"), 1); c.DrawPath(p, s);
        }, "start-menu search field");
        // Adds desktop-icon-hover and desktop-icon-selected, which both glass themes share.
        GlassDesktopSelection(t);
        t.Pic("pointer-arrow", 32, 32, null, (c, r) => Arrow(c, SKColors.White, SKColors.Black, true), "hot spot (1, 1)");
        t.Pic("pointer-hand", 32, 32, null, (c, r) => Hand(c, SKColors.White, SKColors.Black, true), "hot spot (10, 1)");
        t.Pic("pointer-busy", 32, 32, null, (c, r) => { c.Translate(0, 0); Busy(c, G.C("#3FC1F0"), G.C("#1E5A78").A(0.6f)); }, "hot spot (16, 16)");
        return t;
    }

    private static void GlassDesktopSelection(Theme t)
    {
        // Both pictures are mostly clear, so the wallpaper shows through. The selected one has
        // about twice the fill opacity and a stronger outline, which tells it apart from hover.
        t.Pic("desktop-icon-hover", 16, 16, new[] { 4, 4, 4, 4 }, (c, r) =>
        {
            using var p = G.RoundRect(Inset(r, 0.5f), 3);
            using (var f = G.LinearV(r, new[] { G.C("#FFFFFF").A(0.2f), G.C("#CFE6FF").A(0.12f) })) c.DrawPath(p, f);
            using var s = G.Stroke(SKColors.White.A(0.4f), 1); c.DrawPath(p, s);
        });
        t.Pic("desktop-icon-selected", 16, 16, new[] { 4, 4, 4, 4 }, (c, r) =>
        {
            using var p = G.RoundRect(Inset(r, 0.5f), 3);
            using (var f = G.LinearV(r, new[] { G.C("#DDEEFF").A(0.45f), G.C("#99CCFF").A(0.35f) })) c.DrawPath(p, f);
            using var s = G.Stroke(G.C("#CCE8FF").A(0.8f), 1); c.DrawPath(p, s);
        });
    }

    // ------------------------------------------------------------------ 7

    private static Theme Win7()
    {
        // Builds the 7 theme. Its structure follows the Vista builder, with lighter tints, wider
        // glass borders and a 40 px taskbar.
        var t = new Theme("win7", "7 theme: light blue glass frames, glass taskbar with a round start orb, red close button");
        t.Glass("window-frame", "window-frame-inactive", "start-menu", "taskbar");
        t.Font("ui", "ui-win7.ttf"); t.Font("ui-bold", "ui-win7-bold.ttf"); t.Font("title", "ui-win7.ttf"); t.Font("light", "ui-win7-light.ttf");
            t.Font("mono", "mono.ttf");
        // The taskbar-glow colours belong to the swatches by number, so a new accent-11 would need
        // a taskbar-glow-11. Their last digits, 30, mean 48/255, about 19 % opacity; 00 for number
        // 1 leaves no glow.
        foreach (var (k, v) in new[]
        {
            ("accent", "#3399FF"), ("window-body", "#FFFFFF"), ("text", "#000000"), ("text-disabled", "#8D8D8D"),
            ("title-text", "#000000"), ("title-text-inactive", "#444444"), ("border", "#3A5E84"), ("button-text", "#000000"),
            ("link", "#0066CC"), ("selection", "#3399FF"), ("selection-text", "#FFFFFF"), ("menu", "#F0F0F0"), ("menu-text", "#000000"),
            ("menu-hover", "#D6E8FA"), ("menu-hover-text", "#000000"), ("tooltip", "#F4F4F8"), ("tooltip-text", "#575757"),
            ("taskbar", "#14324E9C"), ("taskbar-text", "#FFFFFF"), ("clock-text", "#FFFFFF"), ("start-menu", "#FFFFFF"), ("start-menu-text", "#000000"),
            ("start-menu-side", "#2B5277D8"), ("start-menu-side-text", "#FFFFFF"), ("panel", "#F1F5FB"), ("panel-text", "#1E395B"),
            ("desktop", "#1A73B8"), ("desktop-label", "#FFFFFF"), ("desktop-label-shadow", "#000000C0"),
            ("glass", "#A9C8EBC8"), ("title-glow", "#FFFFFFB0"), ("shutdown-button", "#D9534F"),
            // the window colour, a tint of the glass, its swatches (1: none) and the taskbar's glow for each
            ("window-colour", "#FFFFFF"), ("accent-1", "#FFFFFF"), ("accent-2", "#8FB8FF"), ("accent-3", "#7FE0E8"), ("accent-4", "#9CE08C"),
            ("accent-5", "#D8E878"), ("accent-6", "#FFE08A"), ("accent-7", "#FFB07A"), ("accent-8", "#FF8F9A"), ("accent-9", "#E8A0E8"),
            ("accent-10", "#B0B0B8"), ("taskbar-glow", "#00000000"), ("taskbar-glow-1", "#00000000"), ("taskbar-glow-2", "#3060FF30"),
            ("taskbar-glow-3", "#00C0D030"), ("taskbar-glow-4", "#30C03030"), ("taskbar-glow-5", "#A0D00030"), ("taskbar-glow-6", "#FFC00030"),
            ("taskbar-glow-7", "#FF700030"), ("taskbar-glow-8", "#FF406030"), ("taskbar-glow-9", "#C040FF30"), ("taskbar-glow-10", "#60607030"),
        }) t.Color(k, v);

        void TitleBar(SKCanvas c, SKRect r, bool active)
        {
            using var path = G.RoundRect(r, 8, 8, 0, 0);
            // The inactive bar differs in colour more than in opacity: greyer blue at 0.78 against
            // 0.88. The lower tint matches the upper tint of the frame in the same state.
            Glass(c, path, r, active ? G.C("#A6C9EF").A(0.88f) : G.C("#D6DFEA").A(0.78f), active ? G.C("#7FAEDF").A(0.88f) : G.C("#C6D2E0").A(0.78f), active
                ? 0.5f : 0.35f, active ? 0.1f : 0.06f, 21);
            // The shape reaches 8 px below the picture and is clipped, so the light line runs
            // along the top and the sides only and the bar stays open towards the frame.
            using (var hl = G.Stroke(SKColors.White.A(0.75f), 1)) { using var ip = G.RoundRect(new SKRect(1.5f, 1.5f, r.Right - 1.5f, r.Bottom + 8), 7, 7, 0,
                0); c.Save(); c.ClipRect(r); c.DrawPath(ip, hl); c.Restore(); }
            using (var o = G.Stroke(G.C("#3A5E84").A(active ? 0.9f : 0.55f),
                1)) { using var op = G.RoundRect(new SKRect(0.5f, 0.5f, r.Right - 0.5f, r.Bottom + 8), 8, 8, 0, 0); c.Save(); c.ClipRect(r);
                c.DrawPath(op, o); c.Restore(); }
        }
        // With a radius of 8 and borders of 12 and 10 the corners are not stretched.
        t.Pic("titlebar-active", 48, 30, new[] { 12, 10, 12, 10 }, (c, r) => TitleBar(c, r, true), "glass; dark title text with a white glow at x=28");
        t.Pic("titlebar-inactive", 48, 30, new[] { 12, 10, 12, 10 }, (c, r) => TitleBar(c, r, false));
        void Frame(SKCanvas c, SKRect r, bool active)
        {
            using var path = G.RoundRect(r, 0, 0, 8, 8);
            // No sheen here: it would start again at the top left of the frame, right below the
            // title bar that already has one.
            Glass(c, path, r, active ? G.C("#7FAEDF").A(0.88f) : G.C("#C6D2E0").A(0.78f), active ? G.C("#8DB8E4").A(0.88f) : G.C("#CFD9E5").A(0.78f), 0f,
                0.08f, 22);
            using (var o = G.Stroke(G.C("#3A5E84").A(active ? 0.9f : 0.55f), 1)) c.DrawPath(G.RoundRect(Inset(r, 0.5f), 0, 0, 8, 8), o);
            using (var hl = G.Stroke(SKColors.White.A(0.6f), 1)) c.DrawPath(G.RoundRect(Inset(r, 1.5f), 0, 0, 7, 7), hl);
            // The white body leaves 8 px of glass on three sides and none at the top, where the
            // title bar joins.
            using (var b = G.Fill(SKColors.White)) c.DrawRect(new SKRect(8, 0, r.Right - 8, r.Bottom - 8), b);
            // Starts above the picture, so the blue line appears only at the sides and the bottom,
            // on the pixels right next to the body.
            using (var bs = G.Stroke(G.C("#6D8CB0"), 1)) { bs.IsAntialias = false; c.DrawRect(new SKRect(7, -1, r.Right - 8, r.Bottom - 8), bs); }
        }
        // Borders of 10 cover the 8 px of glass, the corner radius and some of the body.
        t.Pic("window-frame", 32, 32, new[] { 10, 10, 10, 10 }, (c, r) => Frame(c, r, true), "8 px glass border; white body");
        t.Pic("window-frame-inactive", 32, 32, new[] { 10, 10, 10, 10 }, (c, r) => Frame(c, r, false));

        void Cap(SKCanvas c, SKRect r, bool close, int st, Action<SKCanvas, SKColor> glyph)
        {
            using var path = G.RoundRect(Inset(r, 0.5f), 3);
            // Unlike in the Vista theme, the close button is red in each state; only the shade
            // changes.
            if (close)
            {
                var stops = st switch
                {
                    1 => new[] { G.C("#F7B5A8"), G.C("#E9594A"), G.C("#D4311B"), G.C("#F08B5C") },
                    2 => new[] { G.C("#D38E84"), G.C("#BE3B2B"), G.C("#9C1D0C"), G.C("#C45131") },
                    _ => new[] { G.C("#E8A597"), G.C("#D0614F"), G.C("#C0381F"), G.C("#D0704E") },
                };
                using (var f = G.LinearV(r, stops, new[] { 0f, 0.5f, 0.5f, 1f })) c.DrawPath(path, f);
                // The warm light from below appears only on hover.
                if (st == 1) { using var glow = G.Radial(new SKPoint(r.MidX, r.Bottom), r.Width * 0.6f,
                    new[] { G.C("#FFE0A0").A(0.7f), SKColors.Transparent }); c.DrawPath(path, glow); }
            }
            else
            {
                // The resting buttons let some of the title bar through, at 0.9 opacity, while the
                // hover and pressed colours are solid.
                var stops = st switch
                {
                    1 => new[] { G.C("#D8EFFC"), G.C("#A9D7F3"), G.C("#5BA7DA"), G.C("#7BD0F5") },
                    2 => new[] { G.C("#A8C2DC"), G.C("#7F9EC2"), G.C("#3F6A99"), G.C("#5890C0") },
                    _ => new[] { G.C("#EAF2FA").A(0.9f), G.C("#CBDCEE").A(0.9f), G.C("#A9C3DF").A(0.9f), G.C("#C2D7EC").A(0.9f) },
                };
                using (var f = G.LinearV(r, stops, new[] { 0f, 0.5f, 0.5f, 1f })) c.DrawPath(path, f);
            }
            using (var s = G.Stroke(G.C("#2D4A6C").A(0.85f), 1)) c.DrawPath(path, s);
            using (var hl = G.Stroke(SKColors.White.A(0.55f), 1)) c.DrawPath(G.RoundRect(Inset(r, 1.5f), 2), hl);
            // white glyph with a dark outline, as on the era's buttons
            c.Save(); foreach (var (dx, dy) in new[] { (-1, 0), (1, 0), (0, -1), (0, 1) }) { c.Save(); c.Translate(dx, dy); glyph(c, G.C("#1F3550").A(0.55f));
                c.Restore(); } c.Restore();
            // The white symbol goes on last. Under it lie four dark copies, each moved one pixel
            // left, right, up or down, and what sticks out forms the outline.
            glyph(c, SKColors.White);
        }
        foreach (var (name, st) in new[] { ("", 0), ("-hover", 1), ("-pressed", 2) })
        {
            // The close button is 47 px wide and the others 27; each glyph is centred on half its
            // own width.
            t.Pic("close" + name, 47, 20, null, (c, r) => Cap(c, r, true, st, (cc, col) => GlyphClose(cc, 23.5f, 9.5f, 4f, col, 2.2f)), "47x20, red");
            t.Pic("minimize" + name, 27, 20, null, (c, r) => Cap(c, r, false, st, (cc, col) => GlyphMin(cc, 13.5f, 10, 4.5f, col, 2)));
            t.Pic("maximize" + name, 27, 20, null, (c, r) => Cap(c, r, false, st, (cc, col) => GlyphMax(cc, 13.5f, 9.5f, 5, col, 1, 2)));
            t.Pic("restore" + name, 27, 20, null, (c, r) => Cap(c, r, false, st, (cc, col) => GlyphRestore(cc, 13.5f, 9.5f, 5.5f, col, 1, 2)));
        }
        GlassControls(t, "23 px tall at 1x");

        t.Pic("taskbar", 16, 40, new[] { 0, 4, 0, 4 }, (c, r) =>
        {
            using var path = new SKPath(); path.AddRect(r);
            // Sheen and streaks are 0, so only the tint is drawn. A streak in this 16 px wide
            // picture would be stretched along the whole bar.
            Glass(c, path, r, G.C("#3E6F99").A(0.62f), G.C("#14324E").A(0.7f), 0.0f, 0f, 23);
            // A light veil over the upper 20 of the 40 rows ends at 0.04 instead of 0, which
            // leaves a faint edge at half height like that of polished glass.
            using (var top = G.LinearV(new SKRect(0, 0, 16, 20), new[] { SKColors.White.A(0.22f), SKColors.White.A(0.04f) })) c.DrawRect(new SKRect(0, 0, 16,
                20), top);
            using var hl = G.Fill(SKColors.White.A(0.5f)); c.DrawRect(new SKRect(0, 0, 16, 1), hl);
            using var d = G.Fill(SKColors.Black.A(0.45f)); c.DrawRect(new SKRect(0, 1, 16, 2), d);
        }, "40 px tall glass");
        void Orb(SKCanvas c, int st)
        {
            // The orb is centred in its 54x40 picture, so it keeps some clear space at the left
            // and right that still belongs to the button.
            var ctr = new SKPoint(27, 20);
            // The halo has a radius of 26 around y = 20 and so runs past the top and bottom of the
            // picture, which cut it off. It is drawn first, behind the orb.
            if (st == 1) { using var halo = G.Radial(ctr, 26, new[] { G.C("#BFF3FF").A(0.7f), G.C("#58C8FF").A(0.25f), SKColors.Transparent });
                c.DrawCircle(ctr, 26, halo); }
            using (var sh = G.Blurred(SKColors.Black.A(0.55f), 1.5f)) c.DrawCircle(27, 21, 17.5f, sh);
            var body = st switch
            {
                1 => new[] { G.C("#A6E6FF"), G.C("#2E8ED8"), G.C("#0D3B74") },
                2 => new[] { G.C("#3E86C0"), G.C("#164D88"), G.C("#0A2446") },
                _ => new[] { G.C("#7ACCF5"), G.C("#1F6FBF"), G.C("#0B2F5E") },
            };
            // The bright centre lies at y = 30, below the middle of the orb, so it seems lit from
            // beneath. The colours depend on the state and pair with three fixed positions.
            using (var b = G.Radial(new SKPoint(27, 30), 22, body, new[] { 0f, 0.55f, 1f })) c.DrawCircle(ctr, 17.5f, b);
            Marks.Draw(c, "win7", new SKRect(14, 7, 40, 33));
            // The gloss covers the upper half after the mark has been drawn, so it lies over the
            // mark.
            using (var gl = G.LinearV(new SKRect(12, 3, 42, 20), new[] { SKColors.White.A(0.8f), SKColors.White.A(0.08f) })) c.DrawOval(new SKRect(14, 3.5f,
                40, 19), gl);
            using (var rim = G.Stroke(G.C("#0A2040").A(0.85f), 1)) c.DrawCircle(ctr, 17.5f, rim);
            using (var rim2 = G.Stroke(SKColors.White.A(0.45f), 1)) c.DrawCircle(ctr, 16.5f, rim2);
        }
        t.Pic("start-button", 54, 40, null, (c, r) => Orb(c, 0), "round glass orb");
        t.Pic("start-button-hover", 54, 40, null, (c, r) => Orb(c, 1));
        t.Pic("start-button-pressed", 54, 40, null, (c, r) => Orb(c, 2));
        void TBtn(SKCanvas c, SKRect r, int st)
        {
            var rr = new SKRect(0.5f, 0.5f, r.Right - 0.5f, r.Bottom - 0.5f);
            using var p = G.RoundRect(rr, 3);
            // Sets the opacity at the top of the face; the bottom gets 35 % of it. Active lies
            // between normal and hover.
            float a = st switch { 1 => 0.32f, 2 => 0.22f, _ => 0.14f };
            using (var f = G.LinearV(r, new[] { SKColors.White.A(a), SKColors.White.A(a * 0.35f) })) c.DrawPath(p, f);
            if (st == 1) { using var g = G.Radial(new SKPoint(r.MidX, r.Bottom), 26, new[] { G.C("#C8F0FF").A(0.45f), SKColors.Transparent });
                c.DrawPath(p, g); }
            using var s = G.Stroke(SKColors.Black.A(0.45f), 1); c.DrawPath(p, s);
            // The light inner line follows the outline one pixel further in, with a radius of 2
            // instead of 3. It is weaker on the active button.
            using var hl = G.Stroke(SKColors.White.A(st == 2 ? 0.25f : 0.4f), 1); c.DrawPath(G.RoundRect(Inset(rr, 1), 2), hl);
        }
        t.Pic("taskbar-button", 24, 40, new[] { 5, 6, 5, 6 }, (c, r) => TBtn(c, r, 0), "pinned icon button, 60x40 with a 32 px icon");
        t.Pic("taskbar-button-hover", 24, 40, new[] { 5, 6, 5, 6 }, (c, r) => TBtn(c, r, 1));
        t.Pic("taskbar-button-active", 24, 40, new[] { 5, 6, 5, 6 }, (c, r) => TBtn(c, r, 2));
        t.Pic("tray-background", 24, 40, new[] { 3, 4, 3, 4 }, (c, r) =>
        {
            using var a = G.Fill(SKColors.Black.A(0.3f)); c.DrawRect(new SKRect(0, 4, 1, 36), a);
            using var b = G.Fill(SKColors.White.A(0.25f)); c.DrawRect(new SKRect(1, 4, 2, 36), b);
        }, "thin separator at the left of the tray");
        t.Pic("start-menu", 48, 48, new[] { 12, 12, 12, 12 }, (c, r) =>
        {
            using var path = G.RoundRect(Inset(r, 0.5f), 8);
            // Tints of 0.86 and 0.9 are dense enough for white text, yet still let the blurred
            // background through.
            Glass(c, path, r, G.C("#4E7DA8").A(0.86f), G.C("#214A72").A(0.9f), 0.3f, 0.07f, 24);
            using (var o = G.Stroke(G.C("#102840").A(0.9f), 1)) c.DrawPath(path, o);
            using (var hl = G.Stroke(SKColors.White.A(0.45f), 1)) c.DrawPath(G.RoundRect(Inset(r, 1.5f), 7), hl);
        }, "glass panel; darker links column on the right");
        t.Pic("start-menu-header", 32, 32, new[] { 6, 6, 6, 6 }, (c, r) =>
        {
            using var p = G.RoundRect(Inset(r, 0.5f), 4);
            using (var f = G.Fill(SKColors.White)) c.DrawPath(p, f);
            using var s = G.Stroke(G.C("#516F90"), 1); c.DrawPath(p, s);
        }, "white program list panel");
        t.Pic("search-box", 32, 24, new[] { 5, 5, 5, 5 }, (c, r) =>
        {
            using var p = G.RoundRect(Inset(r, 0.5f), 3);
            using (var f = G.Fill(SKColors.White)) c.DrawPath(p, f);
            using var s = G.Stroke(G.C("#8AA4C3"), 1); c.DrawPath(p, s);
        }, "\"Search programs and files\" field");
        GlassDesktopSelection(t);
        t.Pic("pointer-arrow", 32, 32, null, (c, r) => Arrow(c, SKColors.White, SKColors.Black, true), "hot spot (1, 1)");
        t.Pic("pointer-hand", 32, 32, null, (c, r) => Hand(c, SKColors.White, SKColors.Black, true), "hot spot (10, 1)");
        t.Pic("pointer-busy", 32, 32, null, (c, r) => Busy(c, G.C("#3FA9F5"), G.C("#1E4C78").A(0.5f)), "hot spot (16, 16)");
        return t;
    }

    // ------------------------------------------------------------------ flat era (8, 10)

    private static void FlatControls(Theme t, SKColor accent, bool square)
    {
        float rad = square ? 0 : 0;
        void Btn(SKCanvas c, SKRect r, int st)
        {
            // Fill and border are picked together for each state. There is no gradient or
            // rounding, so the two colours make up the whole button.
            var (fill, border) = st switch
            {
                1 => (G.C("#E5F1FB"), G.C("#0078D7")),
                2 => (G.C("#CCE4F7"), G.C("#005499")),
                3 => (G.C("#CCCCCC"), G.C("#BFBFBF")),
                _ => (G.C("#E1E1E1"), G.C("#ADADAD")),
            };
            using (var f = G.Fill(fill)) c.DrawRect(r, f);
            using var s = G.Stroke(border, 1); s.IsAntialias = false; c.DrawRect(new SKRect(0, 0, r.Right - 1, r.Bottom - 1), s);
        }
        // The 2 px borders are enough because the outline is 1 px wide and the corners are square.
        t.Pic("button", 16, 16, new[] { 2, 2, 2, 2 }, (c, r) => Btn(c, r, 0), "flat; 24 to 32 px tall");
        t.Pic("button-hover", 16, 16, new[] { 2, 2, 2, 2 }, (c, r) => Btn(c, r, 1));
        t.Pic("button-pressed", 16, 16, new[] { 2, 2, 2, 2 }, (c, r) => Btn(c, r, 2));
        t.Pic("button-disabled", 16, 16, new[] { 2, 2, 2, 2 }, (c, r) => Btn(c, r, 3));
        t.Pic("textfield", 16, 16, new[] { 2, 2, 2, 2 }, (c, r)
            => { using var f = G.Fill(SKColors.White); c.DrawRect(r, f); using var s = G.Stroke(G.C("#7A7A7A"), 1); s.IsAntialias = false;
            c.DrawRect(new SKRect(0, 0, 15, 15), s); });
        t.Pic("textfield-focus", 16, 16, new[] { 2, 2, 2, 2 }, (c, r)
            => { using var f = G.Fill(SKColors.White); c.DrawRect(r, f); using var s = G.Stroke(accent, 2); s.IsAntialias = false;
            // This stroke is 2 px wide, so it is centred on 1 and 15 to cover pixels 0 and 1 on
            // one side and 14 and 15 on the other. With the 0 to 15 used for thin lines, part of
            // it would fall outside.
            c.DrawRect(new SKRect(1, 1, 15, 15), s); });
        void Check(SKCanvas c, bool on)
        {
            // A checked box is filled with the accent colour and needs no outline. The unchecked
            // one is white with a dark line around it.
            if (on) { using var f = G.Fill(accent); c.DrawRect(new SKRect(0, 0, 13, 13), f); using var m = G.Stroke(SKColors.White, 1.6f);
                m.StrokeCap = SKStrokeCap.Butt; using var p = new SKPath(); p.MoveTo(2.8f, 6.6f); p.LineTo(5.3f, 9.1f); p.LineTo(10.3f, 3.8f);
                c.DrawPath(p, m); }
            else { using var f = G.Fill(SKColors.White); c.DrawRect(new SKRect(0, 0, 13, 13), f); using var s = G.Stroke(G.C("#333333"), 1);
                s.IsAntialias = false; c.DrawRect(new SKRect(0, 0, 12, 12), s); }
        }
        t.Pic("checkbox", 13, 13, null, (c, r) => Check(c, false));
        t.Pic("checkbox-checked", 13, 13, null, (c, r) => Check(c, true));
        t.Pic("slider-track", 8, 4, new[] { 1, 1, 1, 1 }, (c, r) => { using var f = G.Fill(G.C("#999999")); c.DrawRect(new SKRect(0, 1, 8, 3), f); });
        t.Pic("slider-fill", 8, 4, new[] { 1, 1, 1, 1 }, (c, r) => { using var f = G.Fill(accent); c.DrawRect(new SKRect(0, 1, 8, 3), f); });
        // The three handles differ only in colour. The radius of 4 is half the width of 8, so the
        // ends are half circles. At rest the handle takes the caller's accent, which sets the two
        // flat themes apart.
        foreach (var (name, col) in new[] { ("slider-handle", accent), ("slider-handle-hover", G.C("#171717")), ("slider-handle-pressed", G.C("#CCCCCC")) })
            t.Pic(name, 8, 24, null, (c, r) => { using var f = G.Fill(col); c.DrawRoundRect(new SKRect(0, 0, 8, 24), 4, 4, f); });
        t.Pic("progress-track", 8, 8, new[] { 1, 1, 1, 1 }, (c, r)
            => { using var f = G.Fill(G.C("#E6E6E6")); c.DrawRect(r, f); using var s = G.Stroke(G.C("#BCBCBC"), 1); s.IsAntialias = false;
            c.DrawRect(new SKRect(0, 0, 7, 7), s); });
        t.Pic("progress-fill", 8, 8, new[] { 1, 1, 1, 1 }, (c, r) => { using var f = G.Fill(G.C("#06B025")); c.DrawRect(r, f); });
        t.Pic("scrollbar-track", 17, 16, new[] { 0, 2, 0, 2 }, (c, r) => { using var f = G.Fill(G.C("#F0F0F0")); c.DrawRect(r, f); });
        // The thumb fills x 2 to 15 of 17 px, leaving clear margins in which the track shows. The
        // borders of 2 keep these margins from stretching.
        foreach (var (name, col) in new[] { ("scrollbar-thumb", G.C("#CDCDCD")), ("scrollbar-thumb-hover", G.C("#A6A6A6")),
            ("scrollbar-thumb-pressed", G.C("#606060")) })
            t.Pic(name, 17, 16, new[] { 2, 2, 2, 2 }, (c, r) => { using var f = G.Fill(col); c.DrawRect(new SKRect(2, 0, 15, 16), f); });
        t.Pic("menu", 24, 24, new[] { 3, 3, 3, 3 }, (c, r)
            => { using var f = G.Fill(G.C("#F2F2F2")); c.DrawRect(r, f); using var s = G.Stroke(G.C("#CCCCCC"), 1); s.IsAntialias = false;
            c.DrawRect(new SKRect(0, 0, 23, 23), s); });
        t.Pic("menu-item-hover", 16, 16, new[] { 1, 1, 1, 1 }, (c, r) => { using var f = G.Fill(G.C("#91C9F7")); c.DrawRect(r, f); });
        t.Pic("menu-separator", 16, 3, new[] { 1, 1, 1, 1 }, (c, r) => { using var f = G.Fill(G.C("#D7D7D7")); c.DrawRect(new SKRect(0, 1, 16, 2), f); });
        t.Pic("tooltip", 16, 16, new[] { 2, 2, 2, 2 }, (c, r)
            => { using var f = G.Fill(SKColors.White); c.DrawRect(r, f); using var s = G.Stroke(G.C("#767676"), 1); s.IsAntialias = false;
            c.DrawRect(new SKRect(0, 0, 15, 15), s); });
        t.Pic("desktop-icon-hover", 16, 16, new[] { 2, 2, 2, 2 }, (c, r) => { using var f = G.Fill(SKColors.White.A(0.18f)); c.DrawRect(r, f); });
        t.Pic("desktop-icon-selected", 16, 16, new[] { 2, 2, 2, 2 }, (c, r)
            => { using var f = G.Fill(G.C("#CCE8FF").A(0.35f)); c.DrawRect(r, f); using var s = G.Stroke(G.C("#99D1FF").A(0.7f), 1); s.IsAntialias = false;
            c.DrawRect(new SKRect(0, 0, 15, 15), s); });
        // false leaves out the shadow, in keeping with the flat look; the glass themes and XP pass
        // true.
        t.Pic("pointer-arrow", 32, 32, null, (c, r) => Arrow(c, SKColors.White, SKColors.Black, false), "hot spot (1, 1)");
        t.Pic("pointer-hand", 32, 32, null, (c, r) => Hand(c, SKColors.White, SKColors.Black, false), "hot spot (10, 1)");
        t.Pic("pointer-busy", 32, 32, null, (c, r) => Busy(c, accent, G.C("#FFFFFF").A(0.35f)), "hot spot (16, 16)");
        _ = rad;
    }

    private static void FlatCaptions(Theme t, int w, int h, int closeW, SKColor glyph, SKColor hoverFill, SKColor pressFill, SKColor closeNormal,
        SKColor closeGlyphNormal)
    {
        // Adds the twelve caption pictures for a flat theme. The caller gives the size and the
        // plain colours, while the red of a hovered or pressed close button is fixed here for both
        // themes.
        foreach (var (name, st) in new[] { ("", 0), ("-hover", 1), ("-pressed", 2) })
        {
            // At rest the background is clear, so the title bar shows behind the symbols.
            var bg = st switch { 1 => hoverFill, 2 => pressFill, _ => SKColors.Transparent };
            float cy = h / 2f;
            // The symbols take their centre from w and h, so a theme can choose another button
            // size without moving them by hand. The line width is 1, so they stay thin.
            t.Pic("minimize" + name, w, h, null, (c, r) => { using (var f = G.Fill(bg)) c.DrawRect(r, f); GlyphMin(c, w / 2f, cy, 5, glyph, 1); }, $"{w}x{h}");
            t.Pic("maximize" + name, w, h, null, (c, r) => { using (var f = G.Fill(bg)) c.DrawRect(r, f); GlyphMax(c, w / 2f, cy, 5, glyph, 1, 1); });
            t.Pic("restore" + name, w, h, null, (c, r) => { using (var f = G.Fill(bg)) c.DrawRect(r, f); GlyphRestore(c, w / 2f, cy, 5, glyph, 1, 1); });
            // closeNormal matters only at rest: the 8 theme passes a solid red there, the 10 theme
            // a clear colour.
            var cbg = st switch { 1 => G.C("#E81123"), 2 => G.C("#F1707A"), _ => closeNormal };
            // The symbol turns white on the red background, whatever its colour at rest.
            var cg = st == 0 ? closeGlyphNormal : SKColors.White;
            t.Pic("close" + name, closeW, h, null, (c, r)
                => { using (var f = G.Fill(cbg)) c.DrawRect(r, f); GlyphClose(c, closeW / 2f, cy, 4.6f, cg, 1.15f); }, st == 1 ? "turns red" : "");
        }
    }

    private static Theme Win8()
    {
        var t = new Theme("win8", "8 theme: flat solid-colour window borders, flat translucent taskbar, square buttons, charms");
        // The same value stands in the colour table as "accent" and "border" and is passed to
        // FlatControls as well. Change them together, or pictures and plain colours will no longer
        // match.
        var accent = G.C("#2E8BCC");
        t.Font("ui", "ui-win8.ttf"); t.Font("ui-bold", "ui-win8-bold.ttf"); t.Font("title", "ui-win8.ttf"); t.Font("light", "ui-win8-light.ttf");
            t.Font("mono", "mono.ttf");
        // Swatch n has two colours, accent-n for the start screen and charms-n for the charms, so
        // a new number needs both. E6 at the end is 230/255, about 90 % opacity.
        foreach (var (k, v) in new[]
        {
            ("accent", "#2E8BCC"), ("window-body", "#FFFFFF"), ("text", "#000000"), ("text-disabled", "#838383"),
            ("title-text", "#000000"), ("title-text-inactive", "#5A5A5A"), ("border", "#2E8BCC"), ("button-text", "#000000"),
            ("link", "#0066CC"), ("selection", "#3399FF"), ("selection-text", "#FFFFFF"), ("menu", "#F2F2F2"), ("menu-text", "#000000"),
            ("menu-hover", "#91C9F7"), ("menu-hover-text", "#000000"), ("tooltip", "#FFFFFF"), ("tooltip-text", "#575757"),
            ("taskbar", "#1B5A89D0"), ("taskbar-text", "#FFFFFF"), ("clock-text", "#FFFFFF"), ("start-menu", "#1D1D4B"), ("start-menu-text", "#FFFFFF"),
            ("start-menu-side", "#2A2A62"), ("start-menu-side-text", "#FFFFFF"), ("panel", "#FFFFFF"), ("panel-text", "#1E395B"),
            ("desktop", "#1F6BA8"), ("desktop-label", "#FFFFFF"), ("desktop-label-shadow", "#00000090"),
            ("start-screen", "#1D1D4B"), ("charms", "#111111E6"), ("charms-text", "#FFFFFF"),
            ("tile-1", "#00A300"), ("tile-2", "#2D89EF"), ("tile-3", "#DA532C"), ("tile-4", "#9F00A7"), ("tile-5", "#E3A21A"),
            ("tile-6", "#00ABA9"), ("tile-7", "#EE1111"), ("tile-8", "#603CBA"), ("lock-text", "#FFFFFF"),
            // the start screen's and the charms' colours for each swatch (1: the system's own)
            ("accent-1", "#1D1D4B"), ("charms-1", "#111111E6"), ("accent-2", "#4A1A6B"), ("charms-2", "#1E0B2BE6"), ("accent-3", "#7A1E3A"),
            ("charms-3", "#2E0B16E6"), ("accent-4", "#A0351E"), ("charms-4", "#3A130BE6"), ("accent-5", "#B86E00"), ("charms-5", "#3F2600E6"),
            ("accent-6", "#2A6E1A"), ("charms-6", "#0F280AE6"), ("accent-7", "#00706E"), ("charms-7", "#002A29E6"), ("accent-8", "#1B5AA6"),
            ("charms-8", "#0A223FE6"), ("accent-9", "#3E3E9E"), ("charms-9", "#16163AE6"), ("accent-10", "#3A3A3A"), ("charms-10", "#111111E6"),
        }) t.Color(k, v);
        t.Pic("titlebar-active", 16, 30, new[] { 4, 4, 4, 4 }, (c, r) => { using var f = G.Fill(accent); c.DrawRect(r, f); }, "flat; title text centred");
        t.Pic("titlebar-inactive", 16, 30, new[] { 4, 4, 4, 4 }, (c, r) => { using var f = G.Fill(G.C("#EBEBEB")); c.DrawRect(r, f); });
        void Frame(SKCanvas c, SKRect r, SKColor col, SKColor edge)
        {
            using (var f = G.Fill(col)) c.DrawRect(r, f);
            using (var s = G.Stroke(edge, 1)) { s.IsAntialias = false; c.DrawRect(new SKRect(0, 0, r.Right - 1, r.Bottom - 1), s); }
            // Drawn after the edge line on purpose: the body starts at y = 0 and covers the middle
            // of the top line. That leaves the frame open towards the title bar, with 8 px of
            // colour on the other three sides.
            using (var b = G.Fill(SKColors.White)) c.DrawRect(new SKRect(8, 0, r.Right - 8, r.Bottom - 8), b);
        }
        // The borders of 9 hold the 8 px of colour and one pixel of the body. The edge is a darker
        // shade worked out from the accent, so it follows when accent changes.
        t.Pic("window-frame", 32, 32, new[] { 9, 9, 9, 9 }, (c, r) => Frame(c, r, accent, G.Darker(accent, 0.25f)), "8 px solid border; white body");
        t.Pic("window-frame-inactive", 32, 32, new[] { 9, 9, 9, 9 }, (c, r) => Frame(c, r, G.C("#EBEBEB"), G.C("#AAAAAA")));
        // The hover and pressed fills are translucent white and black, so they lighten or darken
        // the coloured title bar. The close button is wider than the others, 47 against 27.
        FlatCaptions(t, 27, 20, 47, G.C("#000000"), SKColors.White.A(0.35f), SKColors.Black.A(0.2f), G.C("#C75050"), SKColors.White);
        FlatControls(t, G.C("#2E8BCC"), true);
        t.Pic("taskbar", 16, 40, new[] { 0, 2, 0, 2 }, (c, r)
            => { using var f = G.Fill(G.C("#1B5A89").A(0.82f)); c.DrawRect(r, f); using var hl = G.Fill(SKColors.White.A(0.22f));
            c.DrawRect(new SKRect(0, 0, 16, 1), hl); }, "40 px flat, translucent");
        void Start(SKCanvas c, int st)
        {
            // At rest neither fill is drawn and only the mark is visible. Hover also turns the
            // mark light blue, while pressed keeps it white on a stronger fill.
            if (st == 1) { using var f = G.Fill(SKColors.White.A(0.12f)); c.DrawRect(new SKRect(0, 0, 48, 40), f); }
            if (st == 2) { using var f = G.Fill(SKColors.White.A(0.22f)); c.DrawRect(new SKRect(0, 0, 48, 40), f); }
            Marks.DrawMono(c, "win8", new SKRect(11, 7, 37, 33), st == 1 ? G.C("#6FCBFF") : SKColors.White);
        }
        t.Pic("start-button", 48, 40, null, (c, r) => Start(c, 0), "flat mark");
        t.Pic("start-button-hover", 48, 40, null, (c, r) => Start(c, 1));
        t.Pic("start-button-pressed", 48, 40, null, (c, r) => Start(c, 2));
        t.Pic("taskbar-button", 16, 40, new[] { 2, 2, 2, 2 }, (c, r) => { using var f = G.Fill(SKColors.White.A(0.08f)); c.DrawRect(r, f); },
            "pinned icon button, 60x40");
        // The three button states are the same white at 0.08, 0.2 and 0.28, so they work on any
        // taskbar colour. The active one also gets an outline.
        t.Pic("taskbar-button-hover", 16, 40, new[] { 2, 2, 2, 2 }, (c, r) => { using var f = G.Fill(SKColors.White.A(0.2f)); c.DrawRect(r, f); });
        t.Pic("taskbar-button-active", 16, 40, new[] { 2, 2, 2, 2 }, (c, r)
            => { using var f = G.Fill(SKColors.White.A(0.28f)); c.DrawRect(r, f); using var s = G.Stroke(SKColors.White.A(0.45f), 1); s.IsAntialias = false;
            c.DrawRect(new SKRect(0, 0, 15, 39), s); });
        // The picture is fully clear but still has to be there, because Run rejects a theme that
        // lacks a key from CommonKeys.
        t.Pic("tray-background", 16, 40, new[] { 2, 2, 2, 2 }, (c, r) => { using var f = G.Fill(SKColors.Transparent); c.DrawRect(r, f); },
            "clear: the tray sits on the taskbar");
        // The key stands for the whole start screen in this theme, so the picture is a plain field
        // that can stretch in all directions. Its colour repeats start-menu and start-screen in
        // the table.
        t.Pic("start-menu", 16, 16, new[] { 2, 2, 2, 2 }, (c, r) => { using var f = G.Fill(G.C("#1D1D4B")); c.DrawRect(r, f); }, "start screen field");
        t.Pic("start-menu-header", 16, 16, new[] { 2, 2, 2, 2 }, (c, r) => { using var f = G.Fill(SKColors.Black.A(0.15f)); c.DrawRect(r, f); },
            "start screen heading band");
        t.Pic("search-box", 16, 16, new[] { 2, 2, 2, 2 }, (c, r)
            => { using var f = G.Fill(SKColors.White); c.DrawRect(r, f); using var s = G.Stroke(G.C("#B0B0B0"), 1); s.IsAntialias = false;
            c.DrawRect(new SKRect(0, 0, 15, 15), s); }, "charms search field");
        return t;
    }

    private static Theme Win10()
    {
        var t = new Theme("win10", "10 theme: flat, white title bars, 1 px accent border, dark taskbar, blue accent");
        // Used for the drawn borders and passed to FlatControls. The table holds the same value
        // under "accent", "border" and "selection", to be changed with it.
        var accent = G.C("#0078D7");
        t.Font("ui", "ui-win10.ttf"); t.Font("ui-bold", "ui-win10-bold.ttf"); t.Font("title", "ui-win10.ttf"); t.Font("light", "ui-win10-light.ttf");
            t.Font("mono", "mono.ttf");
        // Swatch n pairs accent-n with taskbar-line-n. The plain taskbar-line is the same colour
        // as the underline painted into the taskbar buttons further down, so those belong together
        // too.
        foreach (var (k, v) in new[]
        {
            ("accent", "#0078D7"), ("window-body", "#FFFFFF"), ("text", "#000000"), ("text-disabled", "#838383"),
            ("title-text", "#000000"), ("title-text-inactive", "#999999"), ("border", "#0078D7"), ("button-text", "#000000"),
            ("link", "#0066B4"), ("selection", "#0078D7"), ("selection-text", "#FFFFFF"), ("menu", "#F2F2F2"), ("menu-text", "#000000"),
            ("menu-hover", "#91C9F7"), ("menu-hover-text", "#000000"), ("tooltip", "#FFFFFF"), ("tooltip-text", "#575757"),
            ("taskbar", "#101010E6"), ("taskbar-text", "#FFFFFF"), ("clock-text", "#FFFFFF"), ("start-menu", "#1F1F1FF0"), ("start-menu-text", "#FFFFFF"),
            ("start-menu-side", "#2B2B2BF0"), ("start-menu-side-text", "#FFFFFF"), ("panel", "#FFFFFF"), ("panel-text", "#000000"),
            ("desktop", "#0A2E5C"), ("desktop-label", "#FFFFFF"), ("desktop-label-shadow", "#000000A0"),
            ("tile", "#0063B1"), ("tile-alt", "#2D7D9A"), ("action-center", "#1F1F1FF0"), ("search-text", "#5F5F5F"), ("lock-text", "#FFFFFF"),
            ("setup-field", "#0A3D75"),
            // the tiles' accent colour for each swatch (1: the system's own)
            ("accent-1", "#0063B1"), ("accent-2", "#5C2D91"), ("accent-3", "#B4009E"), ("accent-4", "#C50F1F"), ("accent-5", "#CA5010"),
            ("accent-6", "#986F0B"), ("accent-7", "#107C10"), ("accent-8", "#00777A"), ("accent-9", "#2D7D9A"), ("accent-10", "#4C4A48"),
            // the line under a running app's taskbar button, a light tint of each accent
            ("taskbar-line", "#76B9ED"), ("taskbar-line-1", "#76B9ED"), ("taskbar-line-2", "#A58CC2"), ("taskbar-line-3", "#D673CA"),
            ("taskbar-line-4", "#DF7B84"), ("taskbar-line-5", "#E29F7C"),
            ("taskbar-line-6", "#C6B079"), ("taskbar-line-7", "#7CB77C"), ("taskbar-line-8", "#73B4B6"), ("taskbar-line-9", "#8CB8C7"),
            ("taskbar-line-10", "#9D9B9A"),
        }) t.Color(k, v);
        // Three filled bars, each 1 px wide, form the top, left and right edges. The bottom has
        // none, so the bar runs into the frame. The height of 31 leaves 30 px under the top line,
        // the height of the caption buttons.
        t.Pic("titlebar-active", 16, 31, new[] { 2, 2, 2, 2 }, (c, r)
            => { using var f = G.Fill(SKColors.White); c.DrawRect(r, f); using var s = G.Fill(accent); c.DrawRect(new SKRect(0, 0, 16, 1), s);
            c.DrawRect(new SKRect(0, 0, 1, 31), s); c.DrawRect(new SKRect(15, 0, 16, 31), s); }, "white; title text at x=34, icon 16x16 at x=8");
        t.Pic("titlebar-inactive", 16, 31, new[] { 2, 2, 2, 2 }, (c, r)
            => { using var f = G.Fill(SKColors.White); c.DrawRect(r, f); using var s = G.Fill(G.C("#AAAAAA")); c.DrawRect(new SKRect(0, 0, 16, 1), s);
            c.DrawRect(new SKRect(0, 0, 1, 31), s); c.DrawRect(new SKRect(15, 0, 16, 31), s); });
        // The body is white all over with a 1 px line around it, so borders of 2 are enough.
        t.Pic("window-frame", 16, 16, new[] { 2, 2, 2, 2 }, (c, r)
            => { using var f = G.Fill(SKColors.White); c.DrawRect(r, f); using var s = G.Stroke(accent, 1); s.IsAntialias = false;
            c.DrawRect(new SKRect(0, 0, 15, 15), s); }, "1 px accent border");
        t.Pic("window-frame-inactive", 16, 16, new[] { 2, 2, 2, 2 }, (c, r)
            => { using var f = G.Fill(SKColors.White); c.DrawRect(r, f); using var s = G.Stroke(G.C("#AAAAAA"), 1); s.IsAntialias = false;
            c.DrawRect(new SKRect(0, 0, 15, 15), s); });
        // All four buttons are 46x30, and the close button is clear with a black symbol at rest,
        // so it turns red only when the pointer is on it.
        FlatCaptions(t, 46, 30, 46, G.C("#000000"), G.C("#E5E5E5"), G.C("#CACACA"), SKColors.Transparent, G.C("#000000"));
        FlatControls(t, accent, true);
        t.Pic("taskbar", 16, 40, new[] { 0, 2, 0, 2 }, (c, r) => { using var f = G.Fill(G.C("#101010").A(0.92f)); c.DrawRect(r, f); }, "40 px dark");
        void Start(SKCanvas c, int st)
        {
            // The hover and pressed fills are solid greys, unlike the translucent white of the 8
            // theme.
            var bg = st switch { 1 => G.C("#2B2B2B"), 2 => G.C("#3A3A3A"), _ => SKColors.Transparent };
            using (var f = G.Fill(bg)) c.DrawRect(new SKRect(0, 0, 48, 40), f);
            Marks.DrawMono(c, "win10", new SKRect(14, 10, 34, 30), st == 1 ? G.C("#429CE3") : SKColors.White);
        }
        t.Pic("start-button", 48, 40, null, (c, r) => Start(c, 0), "flat white mark; blue on hover");
        t.Pic("start-button-hover", 48, 40, null, (c, r) => Start(c, 1));
        t.Pic("start-button-pressed", 48, 40, null, (c, r) => Start(c, 2));
        // The underline fills the lowest two rows and lies within the bottom border of 3, so it
        // stays 2 px thick. It runs from x = 3 to 13, short of both sides, while the hover and
        // active pictures draw it across the full width.
        t.Pic("taskbar-button", 16, 40, new[] { 2, 2, 2, 3 }, (c, r)
            => { using var f = G.Fill(SKColors.Transparent); c.DrawRect(r, f); using var u = G.Fill(G.C("#76B9ED")); c.DrawRect(new SKRect(3, 38, 13, 40), u);
            }, "pinned app, running: short accent underline");
        t.Pic("taskbar-button-hover", 16, 40, new[] { 2, 2, 2, 3 }, (c, r)
            => { using var f = G.Fill(SKColors.White.A(0.1f)); c.DrawRect(r, f); using var u = G.Fill(G.C("#76B9ED"));
            c.DrawRect(new SKRect(0, 38, 16, 40), u); });
        t.Pic("taskbar-button-active", 16, 40, new[] { 2, 2, 2, 3 }, (c, r)
            => { using var f = G.Fill(SKColors.White.A(0.17f)); c.DrawRect(r, f); using var u = G.Fill(G.C("#76B9ED"));
            c.DrawRect(new SKRect(0, 38, 16, 40), u); });
        t.Pic("tray-background", 16, 40, new[] { 2, 2, 2, 2 }, (c, r) => { using var f = G.Fill(SKColors.Transparent); c.DrawRect(r, f); },
            "clear: the tray sits on the taskbar");
        t.Pic("start-menu", 16, 16, new[] { 2, 2, 2, 2 }, (c, r) => { using var f = G.Fill(G.C("#1F1F1F").A(0.94f)); c.DrawRect(r, f); },
            "dark, slightly translucent");
        // Here the key means the icon column at the left edge of the menu, and the 48 px are the
        // width of that column. It is slightly darker and denser than the menu behind it.
        t.Pic("start-menu-header", 48, 16, new[] { 2, 2, 2, 2 }, (c, r) => { using var f = G.Fill(G.C("#171717").A(0.96f)); c.DrawRect(r, f); },
            "the narrow icon column at the left");
        // The picture is as tall as the 40 px taskbar, since the search box sits directly on it.
        t.Pic("search-box", 16, 40, new[] { 2, 2, 2, 2 }, (c, r)
            => { using var f = G.Fill(G.C("#F3F3F3")); c.DrawRect(r, f); using var s = G.Stroke(G.C("#CCCCCC"), 1); s.IsAntialias = false;
            c.DrawRect(new SKRect(0, 0, 15, 39), s); }, "\"Type here to search\" box, 344x40");
        return t;
    }

    // ------------------------------------------------------------------ Linux

    private static Theme Linux()
    {
        var t = new Theme("linux", "Linux theme: black top bar, dock at the left, dark header bars with a round orange close button");
        // The orange of the close button, focus ring, ticks and fills. The table repeats it as
        // "accent" and "selection", so change all of them together.
        var orange = G.C("#E8602C");
        t.Font("ui", "ui-linux.ttf"); t.Font("ui-bold", "ui-linux-bold.ttf"); t.Font("title", "ui-linux-bold.ttf"); t.Font("light", "ui-linux-light.ttf");
            t.Font("mono", "mono.ttf");
        // header, dock, splash and the boot-menu colours exist only in this theme and are not
        // checked by Run. #000000D9 for the tooltip is black at about 85 %.
        foreach (var (k, v) in new[]
        {
            ("accent", "#E8602C"), ("window-body", "#FAFAFA"), ("text", "#2E3436"), ("text-disabled", "#929595"),
            ("title-text", "#FFFFFF"), ("title-text-inactive", "#9A9A9A"), ("border", "#1C1C1C"), ("button-text", "#2E3436"),
            ("link", "#C7501E"), ("selection", "#E8602C"), ("selection-text", "#FFFFFF"), ("menu", "#FFFFFF"), ("menu-text", "#2E3436"),
            ("menu-hover", "#ECECEC"), ("menu-hover-text", "#2E3436"), ("tooltip", "#000000D9"), ("tooltip-text", "#FFFFFF"),
            ("taskbar", "#000000"), ("taskbar-text", "#FFFFFF"), ("clock-text", "#FFFFFF"), ("start-menu", "#2B2B2BF2"), ("start-menu-text", "#FFFFFF"),
            ("start-menu-side", "#1E1E1EF2"), ("start-menu-side-text", "#FFFFFF"), ("panel", "#F0EFEE"), ("panel-text", "#2E3436"),
            ("desktop", "#5E2750"), ("desktop-label", "#FFFFFF"), ("desktop-label-shadow", "#000000B0"),
            ("header", "#2C2C2C"), ("dock", "#1E1E1ECC"), ("splash", "#3B1235"), ("boot-menu", "#000000"), ("boot-menu-highlight", "#D3D3D3"),
        }) t.Color(k, v);
        void Header(SKCanvas c, SKRect r, bool active)
        {
            using var path = G.RoundRect(r, 9, 9, 0, 0);
            // The active header goes from lighter to darker; the inactive one has almost the same
            // grey throughout, so it looks flatter.
            using (var f = G.LinearV(r, active ? new[] { G.C("#3A3A3A"), G.C("#2C2C2C"), G.C("#262626") }
                : new[] { G.C("#303030"), G.C("#2A2A2A"), G.C("#272727") })) c.DrawPath(path, f);
            // The light line follows the rounded top. Its shape ends 10 px below the picture and
            // is clipped, so no light line crosses the bottom, where the dark separator goes
            // instead.
            using (var hl = G.Stroke(SKColors.White.A(active ? 0.14f : 0.07f),
                1)) { using var ip = G.RoundRect(new SKRect(1.5f, 1.5f, r.Right - 1.5f, r.Bottom + 10), 8, 8, 0, 0); c.Save(); c.ClipRect(r);
                c.DrawPath(ip, hl); c.Restore(); }
            using (var d = G.Fill(SKColors.Black.A(0.6f))) c.DrawRect(new SKRect(0, r.Bottom - 1, r.Right, r.Bottom), d);
        }
        t.Pic("titlebar-active", 32, 38, new[] { 10, 12, 10, 12 }, (c, r) => Header(c, r, true), "dark header bar; bold white title centred");
        t.Pic("titlebar-inactive", 32, 38, new[] { 10, 12, 10, 12 }, (c, r) => Header(c, r, false));
        void Frame(SKCanvas c, SKRect r, bool active)
        {
            // The half-pixel inset keeps the 1 px outline inside the picture. The corner radius of
            // 4 fits in the 5 px borders.
            using var path = G.RoundRect(Inset(r, 0.5f), 0, 0, 4, 4);
            using (var f = G.Fill(G.C("#FAFAFA"))) c.DrawPath(path, f);
            using var s = G.Stroke(active ? G.C("#1C1C1C").A(0.8f) : G.C("#1C1C1C").A(0.45f), 1); c.DrawPath(path, s);
        }
        t.Pic("window-frame", 16, 16, new[] { 5, 5, 5, 5 }, (c, r) => Frame(c, r, true), "1 px dark edge, light body");
        t.Pic("window-frame-inactive", 16, 16, new[] { 5, 5, 5, 5 }, (c, r) => Frame(c, r, false));
        // Draws a round caption button: a circle of radius 10 in a 24 px picture, which leaves 2
        // px clear on each side. close picks orange instead of grey.
        void RoundCap(SKCanvas c, bool close, int st, Action<SKCanvas, SKColor> glyph)
        {
            var ctr = new SKPoint(12, 12);
            SKColor fill = close
                ? st switch { 1 => G.C("#F27A4B"), 2 => G.C("#C44A1C"), _ => orange }
                : st switch { 1 => G.C("#5A5A5A"), 2 => G.C("#6A6A6A"), _ => G.C("#454545") };
            // The gradient spans y 2 to 22, the exact height of the circle, so its full range is
            // visible.
            using (var f = G.LinearV(new SKRect(0, 2, 24, 22), new[] { G.Lighter(fill, 0.12f), fill })) c.DrawCircle(ctr, 10, f);
            using (var s = G.Stroke(SKColors.Black.A(0.35f), 1)) c.DrawCircle(ctr, 10, s);
            glyph(c, close ? SKColors.White : G.C("#E6E6E6"));
        }
        foreach (var (name, st) in new[] { ("", 0), ("-hover", 1), ("-pressed", 2) })
        {
            t.Pic("close" + name, 24, 24, null, (c, r) => RoundCap(c, true, st, (cc, col) => GlyphClose(cc, 12, 12, 3.4f, col, 1.6f)), "round, orange");
            // The three window symbols are drawn here with thin strokes instead of GlyphMin,
            // GlyphMax and GlyphRestore, because this theme has no thick top bar in them.
            t.Pic("minimize" + name, 24, 24, null, (c, r)
                => RoundCap(c, false, st, (cc, col) => { using var p = G.Stroke(col, 1.6f); cc.DrawLine(8.5f, 15, 15.5f, 15, p); }));
            t.Pic("maximize" + name, 24, 24, null, (c, r)
                => RoundCap(c, false, st, (cc, col) => { using var p = G.Stroke(col, 1.4f); cc.DrawRect(new SKRect(8, 8, 16, 16), p); }));
            // The front window is a full square at the lower left. Of the one behind it only the
            // top and right sides are drawn, two lines that meet at (16, 8).
            t.Pic("restore" + name, 24, 24, null, (c, r)
                => RoundCap(c, false, st, (cc, col)
                => { using var p = G.Stroke(col, 1.3f); cc.DrawRect(new SKRect(8, 10, 14, 16), p); cc.DrawLine(10, 8, 16, 8, p);
                cc.DrawLine(16, 8, 16, 14, p); }));
        }
        void Btn(SKCanvas c, SKRect r, int st)
        {
            using var p = G.RoundRect(Inset(r, 0.5f), 5);
            // Top colour, bottom colour and border for each state. Pressed is darker at the top
            // than at the bottom, and disabled has equal colours and so a flat face.
            var (a, b, border) = st switch
            {
                1 => (G.C("#FBFBFB"), G.C("#F1F0EF"), G.C("#C0BAB4")),
                2 => (G.C("#D6D1CD"), G.C("#DEDAD6"), G.C("#B6AFA9")),
                3 => (G.C("#F4F3F2"), G.C("#F4F3F2"), G.C("#D9D4CF")),
                _ => (G.C("#F6F5F4"), G.C("#EDEBE9"), G.C("#CDC7C2")),
            };
            using (var f = G.LinearV(r, new[] { a, b })) c.DrawPath(p, f);
            using var s = G.Stroke(border, 1); c.DrawPath(p, s);
            // A faint line at the foot gives normal and hovered buttons a little height. Pressed
            // and disabled ones go without it.
            if (st == 0 || st == 1) { using var sh = G.Stroke(SKColors.Black.A(0.06f), 1); c.DrawLine(4, r.Bottom - 0.5f, r.Right - 4, r.Bottom - 0.5f, sh); }
        }
        t.Pic("button", 24, 24, new[] { 6, 6, 6, 6 }, (c, r) => Btn(c, r, 0), "34 px tall at 1x");
        t.Pic("button-hover", 24, 24, new[] { 6, 6, 6, 6 }, (c, r) => Btn(c, r, 1));
        t.Pic("button-pressed", 24, 24, new[] { 6, 6, 6, 6 }, (c, r) => Btn(c, r, 2));
        t.Pic("button-disabled", 24, 24, new[] { 6, 6, 6, 6 }, (c, r) => Btn(c, r, 3));
        void Field(SKCanvas c, SKRect r, bool focus)
        {
            // The inset is half the stroke width in both cases, 1 for the 2 px focus ring and 0.5
            // for the thin line, so the outer edge stays in the same place when focus changes.
            using var p = G.RoundRect(Inset(r, focus ? 1f : 0.5f), 5);
            using (var f = G.Fill(SKColors.White)) c.DrawPath(p, f);
            using var s = G.Stroke(focus ? orange : G.C("#CDC7C2"), focus ? 2 : 1); c.DrawPath(p, s);
        }
        t.Pic("textfield", 24, 24, new[] { 6, 6, 6, 6 }, (c, r) => Field(c, r, false));
        t.Pic("textfield-focus", 24, 24, new[] { 6, 6, 6, 6 }, (c, r) => Field(c, r, true));
        void Check(SKCanvas c, bool on)
        {
            using var p = G.RoundRect(new SKRect(0.5f, 0.5f, 15.5f, 15.5f), 3);
            // The tick is white on an orange box. The box outline is left out here, as the fill
            // reaches the same edge.
            if (on) { using var f = G.Fill(orange); c.DrawPath(p, f); using var m = G.Stroke(SKColors.White, 2); using var q = new SKPath();
                q.MoveTo(4, 8.2f); q.LineTo(6.8f, 11); q.LineTo(12, 5); c.DrawPath(q, m); }
            else { using var f = G.Fill(SKColors.White); c.DrawPath(p, f); using var s = G.Stroke(G.C("#BFB8B1"), 1); c.DrawPath(p, s); }
        }
        t.Pic("checkbox", 16, 16, null, (c, r) => Check(c, false));
        t.Pic("checkbox-checked", 16, 16, null, (c, r) => Check(c, true));
        t.Pic("slider-track", 12, 6, new[] { 3, 3, 3, 3 }, (c, r)
            => { using var f = G.Fill(G.C("#DAD6D2")); c.DrawRoundRect(new SKRect(0, 0, 12, 6), 3, 3, f); });
        t.Pic("slider-fill", 12, 6, new[] { 3, 3, 3, 3 }, (c, r) => { using var f = G.Fill(orange); c.DrawRoundRect(new SKRect(0, 0, 12, 6), 3, 3, f); });
        foreach (var (name, st) in new[] { ("slider-handle", 0), ("slider-handle-hover", 1), ("slider-handle-pressed", 2) })
            t.Pic(name, 22, 22, null, (c, r) =>
            {
                // The blurred circle lies 0.8 px lower and is drawn first, so it shows only around
                // the lower rim. The handle has a radius of 9 in 22 px, which leaves 2 px for the
                // shadow.
                using (var sh = G.Blurred(SKColors.Black.A(0.3f), 1.2f)) c.DrawCircle(11, 11.8f, 9, sh);
                using (var f = G.Fill(st == 2 ? G.C("#EDEBE9") : SKColors.White)) c.DrawCircle(11, 11, 9, f);
                // The radius is 8.5, half a pixel less than that of the fill, so the 1 px line
                // ends exactly at its edge. It turns orange on hover.
                using var s = G.Stroke(st == 1 ? orange : G.C("#BFB8B1"), 1); c.DrawCircle(11, 11, 8.5f, s);
            });
        t.Pic("progress-track", 12, 6, new[] { 3, 3, 3, 3 }, (c, r)
            => { using var f = G.Fill(G.C("#DAD6D2")); c.DrawRoundRect(new SKRect(0, 0, 12, 6), 3, 3, f); });
        t.Pic("progress-fill", 12, 6, new[] { 3, 3, 3, 3 }, (c, r) => { using var f = G.Fill(orange); c.DrawRoundRect(new SKRect(0, 0, 12, 6), 3, 3, f); });
        // Clear, so only the thumb is visible over the content; the picture is still needed
        // because its key is in CommonKeys.
        t.Pic("scrollbar-track", 12, 16, new[] { 0, 2, 0, 2 }, (c, r) => { using var f = G.Fill(SKColors.Transparent); c.DrawRect(r, f); });
        foreach (var (name, col) in new[] { ("scrollbar-thumb", G.C("#9A9A9A").A(0.8f)), ("scrollbar-thumb-hover", G.C("#7C7C7C")),
            ("scrollbar-thumb-pressed", orange) })
            t.Pic(name, 12, 16, new[] { 4, 6, 4, 6 }, (c, r) => { using var f = G.Fill(col); c.DrawRoundRect(new SKRect(3, 0, 9, 16), 3, 3, f); });
        t.Pic("menu", 32, 32, new[] { 10, 10, 10, 10 }, (c, r) =>
        {
            // The shadow is drawn first and sits a little lower than the panel. The panel stops
            // about 3 px short of the picture edge to make room for it, so content has to be
            // placed further in than the picture edge.
            using (var sh = G.Blurred(SKColors.Black.A(0.25f), 2)) c.DrawRoundRect(new SKRect(3, 4, 29, 30), 8, 8, sh);
            using var p = G.RoundRect(new SKRect(2.5f, 2.5f, 29.5f, 28.5f), 8);
            using (var f = G.Fill(SKColors.White)) c.DrawPath(p, f);
            using var s = G.Stroke(SKColors.Black.A(0.14f), 1); c.DrawPath(p, s);
        }, "with a 3 px shadow margin");
        t.Pic("menu-item-hover", 16, 16, new[] { 5, 5, 5, 5 }, (c, r) => { using var f = G.Fill(G.C("#ECECEC")); c.DrawRoundRect(r, 5, 5, f); });
        t.Pic("menu-separator", 16, 3, new[] { 1, 1, 1, 1 }, (c, r) => { using var f = G.Fill(G.C("#E2E2E2")); c.DrawRect(new SKRect(0, 1, 16, 2), f); });
        t.Pic("tooltip", 16, 16, new[] { 6, 6, 6, 6 }, (c, r) => { using var f = G.Fill(SKColors.Black.A(0.85f)); c.DrawRoundRect(r, 6, 6, f); });
        t.Pic("taskbar", 16, 28, new[] { 0, 2, 0, 2 }, (c, r) => { using var f = G.Fill(SKColors.Black); c.DrawRect(r, f); }, "28 px top bar");
        void Act(SKCanvas c, int st)
        {
            // A resting button has no background, so the label stands directly on the black bar.
            // The pill is 22 px tall, and its radius of 11 gives it round ends.
            if (st > 0) { using var f = G.Fill(SKColors.White.A(st == 1 ? 0.17f : 0.28f)); c.DrawRoundRect(new SKRect(2, 3, 94, 25), 11, 11, f); }
            using var font = G.Font("ui-linux-bold.ttf", 13.5f);
            // The text is centred on x = 48, half the width of 96. The word is part of the
            // picture, so another label has to be drawn anew and may need more width.
            G.Text(c, "Activities", 48, 18.5f, font, new SKPaint { Color = SKColors.White, IsAntialias = true }, G.Align.Center);
        }
        t.Pic("start-button", 96, 28, null, (c, r) => Act(c, 0), "the \"Activities\" label in the top bar");
        t.Pic("start-button-hover", 96, 28, null, (c, r) => Act(c, 1));
        t.Pic("start-button-pressed", 96, 28, null, (c, r) => Act(c, 2));
        // The resting dock item is clear. The mark for a running app is a picture of its own, so
        // it can be combined with each of the three states.
        t.Pic("taskbar-button", 24, 24, new[] { 8, 8, 8, 8 }, (c, r) => { using var f = G.Fill(SKColors.Transparent); c.DrawRect(r, f); },
            "dock item; an orange dot (dock-indicator) marks running apps");
        t.Pic("taskbar-button-hover", 24, 24, new[] { 8, 8, 8, 8 }, (c, r) => { using var f = G.Fill(SKColors.White.A(0.14f)); c.DrawRoundRect(r, 8, 8, f); });
        // Hover and active use the same rounded shape in white at 0.14 and 0.24, so the active
        // item stands out more.
        t.Pic("taskbar-button-active", 24, 24, new[] { 8, 8, 8, 8 }, (c, r) => { using var f = G.Fill(SKColors.White.A(0.24f)); c.DrawRoundRect(r, 8, 8, f); });
        t.Pic("tray-background", 32, 28, new[] { 12, 2, 12, 2 }, (c, r) => { using var f = G.Fill(SKColors.White.A(0.0f)); c.DrawRect(r, f); },
            "clear: the system menu sits on the black bar");
        t.Pic("start-menu", 32, 32, new[] { 12, 12, 12, 12 }, (c, r) => { using var f = G.Fill(G.C("#2B2B2B").A(0.95f)); c.DrawRoundRect(r, 12, 12, f); },
            "app grid / system menu popover");
        t.Pic("start-menu-header", 32, 32, new[] { 12, 12, 12, 12 }, (c, r)
            => { using var f = G.Fill(SKColors.White.A(0.08f)); c.DrawRoundRect(r, 12, 12, f); }, "section inside the popover");
        t.Pic("search-box", 32, 36, new[] { 16, 16, 16, 16 }, (c, r)
            => { using var f = G.Fill(SKColors.White.A(0.92f)); c.DrawRoundRect(new SKRect(0, 0, 32, 36), 18, 18, f); },
            "rounded search entry of the overview");
        t.Pic("desktop-icon-hover", 16, 16, new[] { 5, 5, 5, 5 }, (c, r) => { using var f = G.Fill(SKColors.White.A(0.15f)); c.DrawRoundRect(r, 5, 5, f); });
        t.Pic("desktop-icon-selected", 16, 16, new[] { 5, 5, 5, 5 }, (c, r) => { using var f = G.Fill(orange.A(0.55f)); c.DrawRoundRect(r, 5, 5, f); });
        // This theme swaps the pointer colours: a dark body with a white outline, where the others
        // use white with black.
        t.Pic("pointer-arrow", 32, 32, null, (c, r) => Arrow(c, G.C("#1A1A1A"), SKColors.White, true), "hot spot (1, 1)");
        t.Pic("pointer-hand", 32, 32, null, (c, r) => Hand(c, G.C("#1A1A1A"), SKColors.White, true), "hot spot (10, 1)");
        t.Pic("pointer-busy", 32, 32, null, (c, r) => Busy(c, orange, SKColors.White.A(0.4f)), "hot spot (16, 16)");
        // Linux-only extras
        t.Pic("dock", 32, 32, new[] { 2, 12, 12, 12 }, (c, r)
            => { using var f = G.Fill(G.C("#1E1E1E").A(0.85f)); c.DrawRoundRect(new SKRect(-12, 0, 32, 32), 12, 12, f); },
            "dock panel along the left edge, 64 px wide");
        // Like the dock, this key is missing from CommonKeys, so Run neither asks for it here nor
        // expects it elsewhere.
        t.Pic("dock-indicator", 8, 8, null, (c, r) => { using var f = G.Fill(orange); c.DrawCircle(4, 4, 3, f); }, "running-app dot");
        return t;
    }
}
