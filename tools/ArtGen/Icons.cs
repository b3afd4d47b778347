/*
 * Paints 256-pixel icons with SkiaSharp, plus a few reusable pieces that other drawing code can
 * call. Run pairs output paths with drawing callbacks; its local Save gives each callback a
 * transparent bitmap and passes the result to Out.Png. Most pictures are layered from shadow to
 * body to outline, using Shadow, Tile, Lifted and the glyph methods. Tile, Lifted and Tray call
 * the glyph they are given at once, and the last two call it twice, so a glyph must draw the same
 * shape each time. Web chooses a picture by entry name. Shifts, turns and clips are wrapped in
 * canvas Save and Restore, so callers get their coordinates back.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>Application, desktop, tray and web catalog icons: 256x256 with alpha, one light from the upper left.</summary>
public static class Icons
{
    /// <summary>
    /// Coordinates in this class are written for a 256 square. Folder, Computer and Network scale
    /// that square to a given box; the other pictures assume a canvas of this size, so changing S
    /// alone would not resize them.
    /// </summary>
    public const int S = 256;

    /// <summary>
    /// Each name is both the file name under icons/web/ and the key of a case in Web. Matching is
    /// exact, including capitals and spelling, and a name without a case would produce an empty
    /// transparent picture.
    /// </summary>
    public static readonly string[] WebEntries =
    {
        "edge", "music", "ie", "onenote", "maps", "google", "chess", "solitaire", "cutrope", "rider",
        "candy", "mine", "nodots", "grandPrix", "ParkingTrainner", "venge", "bandLand", "shotTrigger", "basketLeg", "stupiFighters",
    };

    /// <summary>
    /// Keys repeat the spelling of WebEntries, and nothing here checks that the two agree, so add
    /// or rename an entry in both and in Web. The text is description only; Web does not consult it
    /// when drawing.
    /// </summary>
    public static readonly Dictionary<string, string> WebMeaning = new()
    {
        ["edge"] = "web browser (search start page): globe with a swift wave on blue-teal",
        ["music"] = "online music: double note on orange-pink",
        ["ie"] = "web portal browser: browser window with a globe on deep blue",
        ["onenote"] = "note-taking web app: notebook with tabs on purple",
        ["maps"] = "online maps: folded map with a pin",
        ["google"] = "web search: magnifier on white",
        ["chess"] = "online chess: knight on a board",
        ["solitaire"] = "solitaire: two fanned cards on green felt",
        ["cutrope"] = "rope-and-candy puzzle game: candy hanging on a rope",
        ["rider"] = "highway motorbike game: road to the horizon at dusk",
        ["candy"] = "candy puzzle game: wrapped sweet on pink",
        ["mine"] = "block-building game: pixel pickaxe over stone blocks",
        ["nodots"] = "dot-connecting puzzle: dots joined by a line",
        ["grandPrix"] = "racing game: chequered flag on red",
        ["ParkingTrainner"] = "parking game: parking sign P with a car",
        ["venge"] = "online shooter: red crosshair on dark",
        ["bandLand"] = "silhouette flying adventure: dark forest and a round creature at dusk",
        ["shotTrigger"] = "shooting game: target with hits",
        ["basketLeg"] = "basketball game: ball on a court",
        ["stupiFighters"] = "fighting game: VS badge with a burst",
    };

    /// <summary>
    /// Saves the fixed icons first and then one picture for each web entry. The callbacks share no
    /// state, so the order does not affect the pixels.
    /// </summary>
    public static void Run()
    {
        void Save(string rel, Action<SKCanvas> draw)
        {
            using var bmp = G.NewBitmap(S, S);
            // The canvas is disposed before Out.Png takes the bitmap, so drawing is complete by
            // then. The clear makes the untouched area transparent.
            using (var c = new SKCanvas(bmp)) { c.Clear(SKColors.Transparent); draw(c); }
            Out.Png(rel, bmp);
        }
        Save("icons/calculator.png", Calculator);
        Save("icons/notepad.png", Notepad);
        Save("icons/paint.png", PaintIcon);
        // A null badge gives a plain closed folder. The documents icon passes "docs", which adds
        // papers but no emblem.
        Save("icons/explorer.png", c => Folder(c, new SKRect(0, 0, S, S), null));
        Save("icons/photos.png", Photos);
        // The inner lambda draws on the same canvas that Tile has clipped, so the glyph is trimmed
        // to the rounded tile.
        Save("icons/player.png", c => Tile(c, "#17A2A0", "#3B3FB8", () => PlayerGlyph(c)));
        Save("icons/settings.png", Settings);
        Save("icons/tasks.png", TaskManager);
        Save("icons/computer.png", c => Computer(c, new SKRect(0, 0, S, S)));
        Save("icons/documents.png", c => Folder(c, new SKRect(0, 0, S, S), "docs"));
        Save("icons/recycle-bin.png", RecycleBin);
        Save("icons/recycle-bin-full.png", RecycleBinFull);
        Save("icons/file.png", FilePage);
        Save("icons/network.png", c => Network(c, new SKRect(0, 0, S, S)));
        Save("icons/browser.png", c => Tile(c, "#1C8FD6", "#18B6A8", () => GlobeGlyph(c, 128, 128, 70, SKColors.White, true)));
        Save("icons/user.png", UserPicture);
        Save("icons/net-connected.png", c => Tray(c, cc => Wifi(cc, 4, SKColors.White)));
        Save("icons/net-mobile.png", c => Tray(c, cc => Bars(cc, 5, SKColors.White)));
        // The badge is drawn inside the Tray callback, so it adds to the dark halo too. The wifi
        // mark itself is faded to 0.4, which also weakens its part of the halo.
        Save("icons/net-disconnected.png", c => Tray(c, cc => { Wifi(cc, 4, SKColors.White.A(0.4f)); NoBadge(cc); }));
        Save("icons/volume.png", c => Tray(c, cc => Speaker(cc, 3, SKColors.White)));
        Save("icons/volume-muted.png", c => Tray(c, cc => { Speaker(cc, 0, SKColors.White); MuteX(cc); }));
        // The muted speaker as each system marks it: a red no-entry sign (xp), a red badge with a white cross
        // (vista, 7), a thin white cross where the waves were (8, 10), and a struck-through speaker (linux).
        Save("icons/volume-muted-xp.png", c => { Tray(c, cc => Speaker(cc, 2, SKColors.White)); NoEntry(c); });
        // Here the badge comes after Tray, so it gets no halo and covers the outer waves of the
        // speaker.
        Save("icons/volume-muted-glass.png", c => { Tray(c, cc => Speaker(cc, 2, SKColors.White)); CrossBadge(c); });
        // With no waves, the space to the right of the speaker is free for the cross, which is in
        // the callback and so gets the halo as well.
        Save("icons/volume-muted-flat.png", c => Tray(c, cc => { Speaker(cc, 0, SKColors.White); Themes.GlyphClose(cc, 184, 128, 26, SKColors.White, 14); }));
        // the dark glyph of the light glass panels, where a white speaker goes pale
        Save("icons/volume-muted-glass-dark.png", c => { TrayOnLight(c, cc => Speaker(cc, 2, G.C("#1E3550"))); CrossBadge(c); });
        Save("icons/search.png", c => Tray(c, cc => Magnifier(cc, SKColors.White)));
        // The speaker is faded and the stroke is full white, so the line stands out although both
        // are white.
        Save("icons/volume-muted-linux.png", c => Tray(c, cc => { Speaker(cc, 2, SKColors.White.A(0.55f)); Strike(cc); }));
        // The names are used unchanged for both the path and the drawing, so they must be valid in
        // a file name.
        foreach (var e in WebEntries) Save($"icons/web/{e}.png", c => Web(c, e));
        Console.WriteLine($"icons: {21 + WebEntries.Length} pictures");
    }

    // ------------------------------------------------------------------ shared pieces

    private static void Shadow(SKCanvas c, SKPath p, float blur = 8, float dy = 6, float alpha = 0.35f)
    {
        // Moves the canvas, not the path, so the caller can fill the same path afterwards; it has
        // to be called before that fill or the shadow would lie on top. The drop of dy follows the
        // current coordinates: on a turned canvas the shadow falls along the turned axis, and on a
        // scaled one it scales too.
        using var sh = G.Blurred(SKColors.Black.A(alpha), blur);
        c.Save(); c.Translate(0, dy); c.DrawPath(p, sh); c.Restore();
    }

    /// <summary>Rounded tile with a gradient, gloss, rim and drop shadow; glyph drawn on top.</summary>
    public static void Tile(SKCanvas c, string top, string bottom, Action glyph)
    {
        // The tile is 212 square with its centre at (128, 124), a little above the middle, which
        // leaves room for the shadow below. Glyphs meant to look centred use y 124.
        var r = new SKRect(22, 18, 234, 230);
        using var path = G.RoundRect(r, 46);
        Shadow(c, path, 7, 6, 0.35f);
        using (var f = G.Linear(new SKPoint(r.Left, r.Top), new SKPoint(r.Right * 0.6f, r.Bottom), new[] { G.C(top), G.C(bottom) })) c.DrawPath(path, f);
        // From here to the Restore everything is trimmed to the rounded shape. That is what lets
        // the gloss and shade be plain rectangles and lets glyphs run past the edge.
        c.Save(); c.ClipPath(path, SKClipOperation.Intersect, true);
        using (var gl = G.Radial(new SKPoint(70, 20), 210, new[] { SKColors.White.A(0.28f), SKColors.White.A(0f) })) c.DrawRect(r, gl);
        // Clear down to 0.6 of the height and then darkening to 0.16 black, so only the lower part
        // is shaded. It comes before the glyph, which keeps its own colours.
        using (var dk = G.LinearV(r, new[] { SKColors.Transparent, SKColors.Transparent, SKColors.Black.A(0.16f) }, new[] { 0f, 0.6f, 1f })) c.DrawRect(r, dk);
        glyph();
        c.Restore();
        // The light rim sits one pixel inside the dark edge. Both follow the Restore, so they lie
        // over the glyph and are not cut by the clip.
        using (var rim = G.Stroke(SKColors.White.A(0.3f), 2)) c.DrawPath(G.RoundRect(new SKRect(23, 19, 233, 229), 45), rim);
        using (var edge = G.Stroke(SKColors.Black.A(0.25f), 1.5f)) c.DrawPath(path, edge);
    }

    /// <summary>Draws a glyph with a soft shadow beneath it.</summary>
    private static void Lifted(SKCanvas c, Action<SKColor> glyph, float dy = 4, float blur = 4, float alpha = 0.35f)
    {
        // The blur belongs to the layer and is applied when the layer is restored, to everything
        // drawn in it. That Restore also undoes the translation, so the second pass lands in the
        // proper place.
        using var layer = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(blur, blur) };
        c.SaveLayer(layer);
        c.Translate(0, dy);
        // The glyph runs twice: first in black at about a third opacity for the shadow, then in
        // opaque white. Callbacks with colours of their own test whether Alpha is below 255 to
        // recognise the shadow pass, so alpha must stay below 1 for them to work.
        glyph(SKColors.Black.A(alpha));
        c.Restore();
        glyph(SKColors.White);
    }

    /// <summary>
    /// Draws a wire globe whose line widths scale with r, so it works at radius 32 as well as 84.
    /// With wave set, the extra stroke reaches about 1.2r to either side, so allow room for it.
    /// </summary>
    public static void GlobeGlyph(SKCanvas c, float cx, float cy, float r, SKColor col, bool wave)
    {
        using var s = G.Stroke(col, r * 0.1f);
        c.DrawCircle(cx, cy, r, s);
        c.DrawOval(new SKRect(cx - r * 0.45f, cy - r, cx + r * 0.45f, cy + r), s);
        c.DrawLine(cx, cy - r, cx, cy + r, s);
        c.DrawLine(cx - r, cy, cx + r, cy, s);
        // The northern parallel is the lower part, from 30 to 150 degrees, of an oval centred 0.9r
        // above the middle. It sags to 0.2r above the equator. The second arc mirrors it with the
        // upper part of an oval below.
        using var arc = new SKPath(); arc.AddArc(new SKRect(cx - r * 0.95f, cy - r * 1.6f, cx + r * 0.95f, cy - r * 0.2f), 30, 120); c.DrawPath(arc, s);
        using var arc2 = new SKPath(); arc2.AddArc(new SKRect(cx - r * 0.95f, cy + r * 0.2f, cx + r * 0.95f, cy + r * 1.6f), 210, 120); c.DrawPath(arc2, s);
        if (wave)
        {
            // Twice as thick as the grid lines so that it reads as a separate band across the
            // globe, in the same colour.
            using var w = G.Stroke(col, r * 0.2f);
            using var p = new SKPath();
            p.MoveTo(cx - r * 1.15f, cy + r * 0.55f);
            p.CubicTo(cx - r * 0.4f, cy - r * 0.2f, cx + r * 0.3f, cy + r * 1.0f, cx + r * 1.2f, cy - r * 0.5f);
            c.DrawPath(p, w);
        }
    }

    // ------------------------------------------------------------------ application and desktop icons

    private static void Calculator(SKCanvas c)
    {
        // The body's rim, display and keys are laid over it in drawing order, and the body is the
        // one shape that uses the large shared shadow.
        var body = new SKRect(52, 22, 204, 234);
        using var bp = G.RoundRect(body, 22);
        Shadow(c, bp);
        using (var f = G.LinearV(body, new[] { G.C("#5B6470"), G.C("#3A414B"), G.C("#2A3038") })) c.DrawPath(bp, f);
        using (var rim = G.Stroke(SKColors.White.A(0.25f), 2)) c.DrawPath(G.RoundRect(new SKRect(53, 23, 203, 233), 21), rim);
        var disp = new SKRect(68, 40, 188, 88);
        using (var d = G.LinearV(disp, new[] { G.C("#CFE8D0"), G.C("#A8CFAE") })) c.DrawRoundRect(disp, 8, 8, d);
        using (var ds = G.Stroke(SKColors.Black.A(0.35f), 2)) c.DrawRoundRect(disp, 8, 8, ds);
        using var font = G.Font("mono-bold.ttf", 34);
        // The digits are right-aligned at x 180, 8 short of the display's right edge, with their
        // baseline at y 77. Longer text would grow to the left.
        using (var tp = G.Fill(G.C("#1E3A24"))) G.Text(c, "128", 180, 77, font, tp, G.Align.Right);
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++)
            {
                // Keys of 26 at a pitch of 31 leave gaps of 5. The last column ends at 68 + 93 +
                // 26 = 187, in line with the display's edge at 188.
                var k = new SKRect(68 + col * 31, 102 + row * 31, 68 + col * 31 + 26, 102 + row * 31 + 26);
                // The last column holds the blue-grey keys, and its bottom key is the orange one.
                // eq implies op, so the colour choices below must test eq first.
                bool op = col == 3, eq = op && row == 3;
                var a = eq ? G.C("#FFB347") : op ? G.C("#8FA3B8") : G.C("#F4F5F7");
                var b = eq ? G.C("#F07C1A") : op ? G.C("#6A7F96") : G.C("#C9CDD3");
                using var kp = G.RoundRect(k, 6);
                // A small shadow of its own for each key, drawn before the face and shifted down
                // by 2.
                using (var ks = G.Blurred(SKColors.Black.A(0.4f), 1.5f)) { c.Save(); c.Translate(0, 2); c.DrawPath(kp, ks); c.Restore(); }
                using (var kf = G.LinearV(k, new[] { a, b })) c.DrawPath(kp, kf);
            }
    }

    private static void Notepad(SKCanvas c)
    {
        var page = new SKRect(56, 30, 196, 230);
        using var pp = G.RoundRect(page, 10);
        Shadow(c, pp);
        using (var f = G.LinearV(page, new[] { G.C("#FFFFFF"), G.C("#EEF1F5") })) c.DrawPath(pp, f);
        // The blue header is a plain rectangle; clipping it to the page gives it the page's
        // rounded upper corners.
        using (var top = G.LinearV(new SKRect(56, 30, 196, 62), new[] { G.C("#4C8FE0"), G.C("#2F6CC0") })) { c.Save(); c.ClipPath(pp);
            c.DrawRect(new SKRect(56, 30, 196, 60), top); c.Restore(); }
        // Seven writing lines, at y 86 to 206 in steps of 20, starting below the header that ends
        // at 60.
        using (var line = G.Stroke(G.C("#9EC1EA"), 3)) for (int y = 86; y < 220; y += 20) c.DrawLine(72, y, 180, y, line);
        using (var m = G.Stroke(G.C("#E79A9A"), 2.5f)) c.DrawLine(84, 62, 84, 226, m);
        // Five binding strokes at x 78 to 182. They run from y 22 to 42 and so straddle the page's
        // top edge at 30.
        using (var ring = G.Stroke(G.C("#8D99A6"), 6)) for (int x = 78; x < 190; x += 26) c.DrawLine(x, 22, x, 42, ring);
        using (var edge = G.Stroke(SKColors.Black.A(0.18f), 1.5f)) c.DrawPath(pp, edge);
        // pencil
        c.Save(); c.RotateDegrees(-40, 170, 170);
        // The pencil is written lying flat and pointing left. The canvas is turned by -40 degrees,
        // anticlockwise in Skia, which brings the point to the lower left at about (115, 219).
        var pen = new SKRect(120, 160, 240, 184);
        using (var body = G.LinearV(pen, new[] { G.C("#FFD25A"), G.C("#F2A81D"), G.C("#D48A0A") })) c.DrawRect(pen, body);
        using (var tip = G.Fill(G.C("#F3D6A8"))) c.DrawPath(G.Poly((120, 160), (120, 184), (96, 172)), tip);
        // The dark lead covers the last 8 units of the wooden tip, so it has to be drawn after it.
        using (var lead = G.Fill(G.C("#333333"))) c.DrawPath(G.Poly((104, 168), (104, 176), (96, 172)), lead);
        using (var band = G.Fill(G.C("#B8B8B8"))) c.DrawRect(new SKRect(226, 160, 234, 184), band);
        using (var er = G.Fill(G.C("#F28B8B"))) c.DrawRoundRect(new SKRect(232, 160, 248, 184), 5, 5, er);
        c.Restore();
    }

    /// <summary>The painting program: a wooden palette with wells of colour and a brush across it.</summary>
    private static void PaintIcon(SKCanvas c)
    {
        using var board = new SKPath();
        board.AddOval(new SKRect(28, 50, 228, 214));
        using var hole = new SKPath();
        hole.AddCircle(92, 170, 16);
        using var notch = new SKPath();
        notch.AddCircle(60, 196, 30);
        // Cutting the path itself, rather than painting over it, leaves the thumb hole and the
        // bite in the rim transparent, and the shadow and outline follow the same shape. Op
        // returns null when it fails, and the ! marks only silence the compiler, so a failure
        // would throw here.
        using var cut = board.Op(hole, SKPathOp.Difference)!.Op(notch, SKPathOp.Difference)!;
        Shadow(c, cut);
        using (var wood = G.LinearV(new SKRect(28, 50, 228, 214), new[] { G.C("#F3D9A8"), G.C("#D9AE6B"), G.C("#B98542") })) c.DrawPath(cut, wood);
        using (var edge = G.Stroke(SKColors.Black.A(0.22f), 2)) c.DrawPath(cut, edge);
        // Each entry is a colour and the centre of a blob of radius 16. A new one has to be placed
        // clear of the hole at (92, 170) and the notch at (60, 196).
        var wells = new[] { ("#E23B3B", 78f, 102f), ("#F4C21F", 122f, 80f), ("#3FB54A", 170f, 86f), ("#2F7BE0", 198f, 128f), ("#8A3FD0", 176f, 172f) };
        foreach (var (hex, x, y) in wells)
        {
            // The gradient spans just this blob, so each one is shaded from light to full colour
            // whatever its place on the palette.
            using var f = G.LinearV(new SKRect(x - 16, y - 16, x + 16, y + 16), new[] { G.Lighter(G.C(hex), 0.25f), G.C(hex) });
            c.DrawCircle(x, y, 16, f);
            using var hl = G.Fill(SKColors.White.A(0.45f));
            c.DrawCircle(x - 5, y - 6, 5, hl);
        }
        c.Save(); c.RotateDegrees(-35, 150, 150);
        // The brush is also written flat and then turned by the rotation above, so its bristles
        // end at the lower left. The ferrule overlaps the handle by 2 units to hide the join.
        var handle = new SKRect(96, 140, 236, 156);
        using (var h = G.LinearV(handle, new[] { G.C("#E05A3A"), G.C("#A8341C") })) c.DrawRoundRect(handle, 8, 8, h);
        using (var ferrule = G.LinearV(new SKRect(70, 138, 98, 158), new[] { G.C("#E8E8EC"), G.C("#9A9AA4") })) c.DrawRect(new SKRect(70, 138, 98, 158),
            ferrule);
        using (var tip = G.Fill(G.C("#3A2A1E"))) c.DrawPath(G.Poly((70, 136), (70, 160), (36, 150), (30, 148)), tip);
        c.Restore();
    }

    /// <summary>A manila folder; badge names an optional content glyph.</summary>
    public static void Folder(SKCanvas c, SKRect box, string? badge, SKColor? tint = null)
    {
        // Maps the 256-unit drawing to the box. One scale, taken from the width, serves both axes
        // and the box's height is not read, so pass a square box: a width of 128 halves
        // everything, shadow included.
        c.Save();
        c.Translate(box.Left, box.Top);
        c.Scale(box.Width / S);
        var back = G.RoundRect(new SKRect(28, 52, 228, 212), 14);
        Shadow(c, back, 7, 6, 0.3f);
        // The tint replaces the manila yellow, and the lighter and darker shades below are derived
        // from it, so a tinted folder needs just one colour.
        var tc = tint ?? G.C("#F2B63C");
        // One gradient in absolute coordinates serves both the tab and the back, so they shade as
        // a single piece where they overlap.
        using (var bf = G.LinearV(new SKRect(0, 40, 0, 212), new[] { G.Darker(tc, 0.12f), G.Darker(tc, 0.28f) }))
        {
            using var tab = G.RoundRect(new SKRect(28, 40, 110, 70), 10);
            c.DrawPath(tab, bf);
            c.DrawPath(back, bf);
        }
        // papers
        if (badge != null)
        {
            // Any badge brings out the papers, not just "docs". They are drawn after the back and
            // before the front, and the front panel hides them from y 96 down.
            using var paper = G.Fill(SKColors.White); using var ps = G.Stroke(SKColors.Black.A(0.12f), 1.5f);
            c.Save(); c.RotateDegrees(-4, 128, 120);
            c.DrawRect(new SKRect(50, 62, 200, 180), paper); c.DrawRect(new SKRect(50, 62, 200, 180), ps);
            c.Restore();
            c.DrawRect(new SKRect(60, 70, 206, 180), paper); c.DrawRect(new SKRect(60, 70, 206, 180), ps);
            using var ln = G.Stroke(G.C("#B9C6D6"), 4);
            for (int y = 88; y < 130; y += 12) c.DrawLine(76, y, 190, y, ln);
        }
        // The front is wider at the top, 22 to 234, than at the foot, which makes it seem to lean
        // forward. The lower corners are rounded with short curves.
        var front = new SKPath();
        front.MoveTo(22, 96); front.LineTo(234, 96); front.LineTo(226, 204); front.QuadTo(225, 214, 214, 214);
        front.LineTo(42, 214); front.QuadTo(31, 214, 30, 204); front.Close();
        using (var ff = G.LinearV(new SKRect(0, 96, 0, 214), new[] { G.Lighter(tc, 0.35f), tc, G.Darker(tc, 0.1f) })) c.DrawPath(front, ff);
        using (var hl = G.Stroke(SKColors.White.A(0.55f), 2.5f)) c.DrawLine(26, 98.5f, 230, 98.5f, hl);
        using (var fe = G.Stroke(G.Darker(tc, 0.35f).A(0.6f), 1.5f)) c.DrawPath(front, fe);
        front.Dispose(); back.Dispose();
        // "docs" asks for the papers alone. Other names go to Badge while the scale is still in
        // force, so the emblem shrinks with the folder.
        if (badge != null && badge != "docs") Badge(c, badge);
        c.Restore();
    }

    /// <summary>Small emblems laid on a folder's front (explorer sections).</summary>
    public static void Badge(SKCanvas c, string badge)
    {
        // The centre of the folder's front in the 256-unit drawing. Badge applies no scale itself,
        // so the caller must have set one if needed. A name without a case draws nothing.
        float cx = 128, cy = 158;
        var blue = G.C("#2A78D0");
        switch (badge)
        {
            case "down":
            {
                using var p = G.Fill(blue);
                c.DrawPath(G.Poly((cx - 14, cy - 34), (cx + 14, cy - 34), (cx + 14, cy - 2), (cx + 32, cy - 2), (cx, cy + 32), (cx - 32, cy - 2),
                    (cx - 14, cy - 2)), p);
                break;
            }
            case "desk":
            {
                // A small screen: gradient, frame, and a separate foot 2 units below it.
                var r = new SKRect(cx - 40, cy - 30, cx + 40, cy + 22);
                using var f = G.LinearV(r, new[] { G.C("#5FB2F5"), G.C("#1F6FC8") }); c.DrawRoundRect(r, 5, 5, f);
                using var s = G.Stroke(G.C("#23405E"), 4); c.DrawRoundRect(r, 5, 5, s);
                using var st = G.Fill(G.C("#23405E")); c.DrawRect(new SKRect(cx - 18, cy + 24, cx + 18, cy + 30), st);
                break;
            }
            case "pics":
            {
                var r = new SKRect(cx - 42, cy - 32, cx + 42, cy + 30);
                using var f = G.Fill(SKColors.White); c.DrawRect(r, f);
                // The 6 units left on each side form the white border of the print. Sky, hills and
                // sun are placed from this inner rectangle.
                var inner = new SKRect(r.Left + 6, r.Top + 6, r.Right - 6, r.Bottom - 6);
                using var sky = G.LinearV(inner, new[] { G.C("#7EC4F7"), G.C("#D9F0FF") }); c.DrawRect(inner, sky);
                using var m = G.Fill(G.C("#4A9B4C"));
                    c.DrawPath(G.Poly((inner.Left, inner.Bottom), (inner.Left + 26, inner.Top + 22), (inner.Left + 44, inner.Bottom - 14),
                    (inner.Left + 56, inner.Top + 30), (inner.Right, inner.Bottom)), m);
                using var sun = G.Fill(G.C("#FFC93C")); c.DrawCircle(inner.Right - 14, inner.Top + 12, 7, sun);
                using var s = G.Stroke(SKColors.Black.A(0.2f), 2); c.DrawRect(r, s);
                break;
            }
            case "music": NoteGlyph(c, cx, cy, 0.42f, G.C("#3459C4")); break;
            case "video":
            {
                var r = new SKRect(cx - 44, cy - 28, cx + 44, cy + 28);
                using var f = G.Fill(G.C("#2B2F36")); c.DrawRoundRect(r, 6, 6, f);
                using var h = G.Fill(SKColors.White);
                // Six film holes in each strip, 8 wide at a pitch of 14. The last one ends at
                // r.Left + 84, which leaves a margin of 4 in the 88-wide frame.
                for (int i = 0; i < 6; i++) { c.DrawRect(new SKRect(r.Left + 6 + i * 14, r.Top + 5, r.Left + 14 + i * 14, r.Top + 11), h);
                    c.DrawRect(new SKRect(r.Left + 6 + i * 14, r.Bottom - 11, r.Left + 14 + i * 14, r.Bottom - 5), h); }
                using var pl = G.Fill(G.C("#FF6A3D")); c.DrawPath(G.Poly((cx - 10, cy - 12), (cx - 10, cy + 12), (cx + 14, cy)), pl);
                break;
            }
        }
    }

    /// <summary>
    /// Two heads, two stems and a slanted beam, all offset from (cx, cy) and multiplied by k. At k
    /// = 1 the shape spans -70 to 80 across and -86 to 86 down. The parts overlap and are drawn one
    /// by one, so a single even tone needs an opaque colour.
    /// </summary>
    public static void NoteGlyph(SKCanvas c, float cx, float cy, float k, SKColor col)
    {
        using var f = G.Fill(col);
        c.DrawOval(new SKRect(cx - 70 * k, cy + 40 * k, cx - 10 * k, cy + 86 * k), f);
        c.DrawOval(new SKRect(cx + 20 * k, cy + 24 * k, cx + 80 * k, cy + 70 * k), f);
        c.DrawRect(new SKRect(cx - 22 * k, cy - 70 * k, cx - 10 * k, cy + 64 * k), f);
        c.DrawRect(new SKRect(cx + 68 * k, cy - 86 * k, cx + 80 * k, cy + 48 * k), f);
        c.DrawPath(G.Poly((cx - 22 * k, cy - 70 * k), (cx + 80 * k, cy - 86 * k), (cx + 80 * k, cy - 56 * k), (cx - 22 * k, cy - 40 * k)), f);
    }

    /// <summary>The media player's mark: a play triangle with a small note under its lower corner.</summary>
    private static void PlayerGlyph(SKCanvas c)
    {
        using var f = G.Fill(SKColors.White);
        // The triangle's centre of area is at x 124, close to the tile's centre of 128.
        c.DrawPath(G.Poly((92, 62), (188, 118), (92, 174)), f);
        NoteGlyph(c, 82, 170, 0.36f, SKColors.White.A(0.9f));
    }

    private static void Photos(SKCanvas c)
    {
        void Print(float angle, float dx, bool pic)
        {
            // The rotation is set before the shift, so dx moves the print along its own tilted
            // edge. Both are undone at the end, and the next print starts from a straight canvas.
            c.Save(); c.RotateDegrees(angle, 128, 128); c.Translate(dx, 0);
            var r = new SKRect(40, 56, 216, 196);
            using var p = G.RoundRect(r, 6);
            Shadow(c, p, 6, 5, 0.3f);
            using (var f = G.Fill(SKColors.White)) c.DrawPath(p, f);
            // The margin is 12 at the sides and top and 26 at the bottom, the wider strip of an
            // instant print.
            var inner = new SKRect(52, 68, 204, 170);
            if (pic)
            {
                using (var sky = G.LinearV(inner, new[] { G.C("#3E8EDB"), G.C("#A9D8F8"), G.C("#FCE3B0") }, new[] { 0f, 0.7f, 1f })) c.DrawRect(inner, sky);
                // The colour holds to 0.6 of the radius and then fades to the same yellow with
                // zero alpha, so the sun has a soft rim and no dark fringe.
                using (var sun = G.Radial(new SKPoint(168, 100), 22, new[] { G.C("#FFF6C8"), G.C("#FFD35A"), G.C("#FFD35A").A(0) },
                    new[] { 0, 0.6f, 1 })) c.DrawCircle(168, 100, 22, sun);
                // The far mountains come first and the green hills after them, since both reach
                // down to the print's lower edge at 170.
                using (var m1 = G.LinearV(inner, new[] { G.C("#6C8FA8"), G.C("#3D5C70") })) c.DrawPath(G.Poly((52, 170), (52, 132), (96, 96), (126, 124),
                    (150, 110), (204, 150), (204, 170)), m1);
                using (var m2 = G.LinearV(new SKRect(0, 130, 0, 170), new[] { G.C("#4E9A45"), G.C("#2D6B2E") })) c.DrawPath(G.Poly((52, 170), (52, 150),
                    (110, 136), (160, 148), (204, 140), (204, 170)), m2);
            }
            else { using var g = G.Fill(G.C("#DCE3EA")); c.DrawRect(inner, g); }
            using (var e = G.Stroke(SKColors.Black.A(0.15f), 1.5f)) c.DrawPath(p, e);
            c.Restore();
        }
        // The blank print goes first and the picture over it, so only a grey edge of the lower one
        // shows.
        Print(-10, -6, false);
        Print(6, 4, true);
    }

    /// <summary>A dark screen in a grey case with a green load trace climbing across a grid.</summary>
    private static void TaskManager(SKCanvas c)
    {
        var box = new SKRect(28, 40, 228, 216);
        using var frame = G.RoundRect(box, 18);
        Shadow(c, frame);
        using (var f = G.LinearV(box, new[] { G.C("#D9DEE4"), G.C("#8E99A6") })) c.DrawPath(frame, f);
        var scr = new SKRect(46, 58, 210, 198);
        using (var s = G.LinearV(scr, new[] { G.C("#0E2418"), G.C("#04100A") })) c.DrawRect(scr, s);
        using (var grid = G.Stroke(G.C("#1F7A3C").A(0.55f), 2))
        {
            // Grid lines start 20 in from the edge and repeat every 28. Across, that gives six
            // lines at x 66 to 206.
            for (float x = scr.Left + 20; x < scr.Right; x += 28) c.DrawLine(x, scr.Top, x, scr.Bottom, grid);
            for (float y = scr.Top + 20; y < scr.Bottom; y += 28) c.DrawLine(scr.Left, y, scr.Right, y, grid);
        }
        using var line = new SKPath();
        // The trace starts on the screen's left edge at x 46, and its last point lies on the right
        // edge at 210. The points in between must keep rising in x to read as a graph over time.
        line.MoveTo(46, 170);
        foreach (var (x, y) in new (float, float)[] { (72, 150), (92, 162), (116, 112), (138, 130), (160, 86), (184, 104), (210, 76) }) line.LineTo(x, y);
        // The glow is the same path drawn wide and faint; it comes first so that the bright line
        // lies on top of it.
        using (var glow = G.Stroke(G.C("#5CFF7A").A(0.35f), 14)) c.DrawPath(line, glow);
        using (var st = G.Stroke(G.C("#7CFF8E"), 6)) c.DrawPath(line, st);
        using (var e = G.Stroke(SKColors.White.A(0.5f), 2.5f)) c.DrawPath(G.RoundRect(new SKRect(29, 41, 227, 215), 17), e);
    }

    private static void Settings(SKCanvas c)
    {
        var path = new SKPath();
        int teeth = 9; float ro = 104, ri = 84, cx = 128, cy = 128;
        for (int i = 0; i < teeth * 4; i++)
        {
            // With 9 teeth there are 36 points, 10 degrees apart. Subtracting a quarter turn puts
            // the first one at the top.
            float a = (float)(i * Math.PI * 2 / (teeth * 4)) - MathF.PI / 2;
            // Of each four points the middle two lie on the outer radius and the others on the
            // inner one, which gives a tooth with a flat top and sloping flanks, then a gap.
            float rr = (i % 4 == 1 || i % 4 == 2) ? ro : ri;
            float x = cx + rr * MathF.Cos(a), y = cy + rr * MathF.Sin(a);
            if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
        }
        path.Close();
        path.AddCircle(cx, cy, 38, SKPathDirection.CounterClockwise);
        // Even-odd filling makes the inner circle a hole whichever way it winds. It must be set
        // before the path is used, so that shadow, fill and outline agree.
        path.FillType = SKPathFillType.EvenOdd;
        Shadow(c, path);
        using (var f = G.Linear(new SKPoint(40, 30), new SKPoint(210, 230), new[] { G.C("#C9D1DA"), G.C("#8B97A5"), G.C("#5C6774") })) c.DrawPath(path, f);
        // The light and dark rings at 62 and 66 touch each other between the hole at 38 and the
        // root of the teeth at 84, and look like a pressed groove.
        using (var ring = G.Stroke(SKColors.White.A(0.35f), 3)) c.DrawCircle(cx, cy, 62, ring);
        using (var ring2 = G.Stroke(SKColors.Black.A(0.15f), 3)) c.DrawCircle(cx, cy, 66, ring2);
        using (var e = G.Stroke(G.C("#3F4852"), 2.5f)) c.DrawPath(path, e);
        path.Dispose();
    }

    public static void Computer(SKCanvas c, SKRect box)
    {
        // As in Folder, the width sets the scale for both axes, so the box should be square.
        c.Save(); c.Translate(box.Left, box.Top); c.Scale(box.Width / S);
        var mon = new SKRect(26, 36, 230, 178);
        using var mp = G.RoundRect(mon, 12);
        Shadow(c, mp);
        using (var f = G.LinearV(mon, new[] { G.C("#4A5360"), G.C("#23282F") })) c.DrawPath(mp, f);
        var scr = new SKRect(38, 48, 218, 164);
        using (var s = G.Linear(new SKPoint(38, 48), new SKPoint(218, 164), new[] { G.C("#2F9BF0"), G.C("#1658B8"), G.C("#0D2F73") })) c.DrawRect(scr, s);
        // The pane of light shares the screen's left edge and runs off on a slant, from x 150 at
        // the top to 90 at the bottom.
        using (var gl = G.Fill(SKColors.White.A(0.16f))) c.DrawPath(G.Poly((38, 48), (150, 48), (90, 164), (38, 164)), gl);
        using (var st = G.LinearV(new SKRect(0, 178, 0, 214), new[] { G.C("#7A8593"), G.C("#4E5864") }))
        {
            // The neck starts exactly at the monitor's lower edge, y 178, and the foot overlaps
            // the neck by 2 units. Both use the same gradient paint, so the join does not show.
            c.DrawPath(G.Poly((108, 178), (148, 178), (156, 206), (100, 206)), st);
            c.DrawRoundRect(new SKRect(72, 204, 184, 218), 6, 6, st);
        }
        using (var e = G.Stroke(SKColors.White.A(0.2f), 2)) c.DrawPath(G.RoundRect(new SKRect(27, 37, 229, 177), 11), e);
        c.Restore();
    }

    private static void RecycleBin(SKCanvas c)
    {
        // The bin narrows from 140 wide at the top to about 110 near the foot, where the corners
        // are rounded.
        var body = new SKPath();
        body.MoveTo(58, 64); body.LineTo(198, 64); body.LineTo(182, 226); body.QuadTo(180, 234, 170, 234);
        body.LineTo(86, 234); body.QuadTo(76, 234, 74, 226); body.Close();
        Shadow(c, body);
        // The glass is nearly opaque at 0.95, so something drawn behind the bin shows through very
        // faintly.
        using (var f = G.LinearH(new SKRect(58, 0, 198, 0),
            new[] { G.C("#AFC4D6").A(0.95f), G.C("#E8F1F8").A(0.95f), G.C("#9CB3C8").A(0.95f) })) c.DrawPath(body, f);
        c.Save(); c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var rib = G.Stroke(G.C("#7F98AE").A(0.8f), 3))
            for (int i = 0; i <= 6; i++) { float t = i / 6f; c.DrawLine(G.Lerp(70, 186, t), 64, G.Lerp(84, 172, t), 234, rib); }
        using (var band = G.Stroke(G.C("#7F98AE").A(0.6f), 3)) { c.DrawLine(60, 110, 196, 110, band); c.DrawLine(60, 170, 196, 170, band); }
        c.Restore();
        // The rim is wider than the body and is drawn after it, which hides the body's straight
        // top edge at y 64.
        using (var rim = G.LinearV(new SKRect(0, 48, 0, 74), new[] { G.C("#DDE8F1"), G.C("#8FA7BD") })) c.DrawRoundRect(new SKRect(48, 50, 208, 72), 10, 10,
            rim);
        using (var e = G.Stroke(G.C("#5D7488"), 2)) { c.DrawPath(body, e); c.DrawRoundRect(new SKRect(48, 50, 208, 72), 10, 10, e); }
        // recycling arrows
        using var ar = G.Stroke(G.C("#2E9E4F"), 9); ar.StrokeCap = SKStrokeCap.Butt;
        // One arrow is drawn three times, turned by 0, 120 and 240 degrees around (128, 152). Each
        // arc covers 75 of its 120 degrees, and the rest is left for the arrowhead and a gap.
        for (int i = 0; i < 3; i++)
        {
            c.Save(); c.RotateDegrees(i * 120, 128, 152);
            using var arc = new SKPath(); arc.AddArc(new SKRect(96, 120, 160, 184), 200, 75); c.DrawPath(arc, ar);
            using var head = G.Fill(G.C("#2E9E4F"));
            // Works out where the arc ends: 275 degrees on a radius of 32 gives about (131, 120).
            // The head's corners are offsets from that point, so the start and sweep of the arc
            // must be changed here as well.
            float a = (200 + 75) * MathF.PI / 180, hx = 128 + 32 * MathF.Cos(a), hy = 152 + 32 * MathF.Sin(a);
            c.DrawPath(G.Poly((hx + 9, hy - 11), (hx + 13, hy + 10), (hx - 7, hy + 3)), head);
            c.Restore();
        }
        body.Dispose();
    }

    /// <summary>The bin with crumpled papers showing over its rim.</summary>
    private static void RecycleBinFull(SKCanvas c)
    {
        // Papers first: the rim and the body are drawn over their lower parts.
        void Paper(float cx, float cy, float r, float turn, string colour)
        {
            // Turns the sheet around its own centre, so cx and cy still say where it lies.
            c.Save(); c.RotateDegrees(turn, cx, cy);
            // Six uneven corners, all multiples of r, so the three papers share one crumpled
            // outline and differ in size, turn and colour.
            using var sheet = G.Poly((cx - r, cy - r * 0.7f), (cx - r * 0.2f, cy - r), (cx + r, cy - r * 0.6f), (cx + r * 0.8f, cy + r * 0.5f),
                (cx, cy + r * 0.9f), (cx - r * 0.9f, cy + r * 0.4f));
            Shadow(c, sheet, 2, 2, 0.3f);
            using (var f = G.Fill(G.C(colour))) c.DrawPath(sheet, f);
            using (var crease = G.Stroke(G.C("#9AA6B2").A(0.8f), 2))
            {
                c.DrawLine(cx - r * 0.6f, cy - r * 0.3f, cx + r * 0.3f, cy + r * 0.2f, crease);
                c.DrawLine(cx - r * 0.1f, cy - r * 0.8f, cx - r * 0.2f, cy + r * 0.6f, crease);
            }
            using (var e = G.Stroke(G.C("#7D8895"), 2)) c.DrawPath(sheet, e);
            c.Restore();
        }
        // The papers overlap, and each later one covers part of the earlier ones.
        Paper(96, 52, 30, -15, "#FFFFFF");
        Paper(150, 46, 34, 20, "#F4F1E6");
        Paper(124, 40, 26, 5, "#EEF3F8");
        RecycleBin(c);
    }

    /// <summary>A page with a folded corner and lines of writing: a file of no kind the desktop knows.</summary>
    private static void FilePage(SKCanvas c)
    {
        // The outline already has its corner cut from (164, 24) to (204, 64), so the area beyond
        // the fold stays transparent.
        using var page = G.Poly((56, 24), (164, 24), (204, 64), (204, 232), (56, 232));
        Shadow(c, page);
        using (var f = G.LinearV(new SKRect(0, 24, 0, 232), new[] { G.C("#FFFFFF"), G.C("#E9EEF3") })) c.DrawPath(page, f);
        using (var e = G.Stroke(G.C("#8A97A5"), 3)) c.DrawPath(page, e);
        // The flap is a triangle whose long side is that cut. It is drawn after the page, with the
        // same edge colour and width, so the two outlines join.
        using (var fold = G.Poly((164, 24), (164, 64), (204, 64)))
        {
            using (var f = G.Fill(G.C("#D4DCE4"))) c.DrawPath(fold, f);
            using var e = G.Stroke(G.C("#8A97A5"), 3);
            c.DrawPath(fold, e);
        }
        using var line = G.Stroke(G.C("#A9B6C3"), 6);
        // Six lines, at y 96 to 206. The last stops at 140 rather than 180, like the end of a
        // paragraph.
        for (int i = 0; i < 6; i++) c.DrawLine(80, 96 + i * 22, i == 5 ? 140 : 180, 96 + i * 22, line);
    }

    public static void Network(SKCanvas c, SKRect box)
    {
        // Same mapping as Folder and Computer, taking one scale from the width.
        c.Save(); c.Translate(box.Left, box.Top); c.Scale(box.Width / S);
        // globe behind two small screens joined by a cable
        using (var g = G.Radial(new SKPoint(110, 80), 110, new[] { G.C("#8ED0FF"), G.C("#2C86D8"), G.C("#124E96") })) c.DrawCircle(128, 108, 84, g);
        // The land shapes are rough polygons, and the clip keeps them within the globe's disc. It
        // is lifted before the grid is drawn, because half of the globe's outline falls outside
        // that disc.
        c.Save(); using (var clip = new SKPath()) { clip.AddCircle(128, 108, 84); c.ClipPath(clip, SKClipOperation.Intersect, true); }
        using (var land = G.Fill(G.C("#53B557").A(0.85f)))
        {
            c.DrawPath(G.Poly((70, 60), (110, 44), (128, 70), (112, 100), (84, 96), (66, 80)), land);
            c.DrawPath(G.Poly((140, 110), (186, 96), (196, 140), (160, 170), (140, 150)), land);
        }
        c.Restore();
        GlobeGlyph(c, 128, 108, 84, SKColors.White.A(0.35f), false);
        // The cable comes before the screens so that they cover its ends. It joins a short drop
        // from the globe to a bar at y 214.
        using (var cable = G.Stroke(G.C("#3A4450"), 6)) { c.DrawLine(70, 214, 186, 214, cable); c.DrawLine(128, 190, 128, 214, cable); }
        // The screens are 72 wide and lie evenly around x 128: 34 to 106 and 150 to 222.
        foreach (float x in new[] { 34f, 150f })
        {
            var m = new SKRect(x, 150, x + 72, 204);
            using var mp = G.RoundRect(m, 6);
            Shadow(c, mp, 4, 3, 0.35f);
            using (var f = G.LinearV(m, new[] { G.C("#4A5360"), G.C("#23282F") })) c.DrawPath(mp, f);
            using var s = G.Linear(new SKPoint(m.Left, m.Top), new SKPoint(m.Right, m.Bottom), new[] { G.C("#4FB0F5"), G.C("#1658B8") });
            c.DrawRect(new SKRect(m.Left + 6, m.Top + 6, m.Right - 6, m.Bottom - 8), s);
        }
        c.Restore();
    }

    private static void UserPicture(SKCanvas c)
    {
        // The picture fills more of the canvas than the app tiles do, and it has neither a shadow
        // nor an outline.
        var r = new SKRect(16, 16, 240, 240);
        using var p = G.RoundRect(r, 20);
        using (var f = G.Linear(new SKPoint(16, 16), new SKPoint(240, 240), new[] { G.C("#F7B35B"), G.C("#E4634A") })) c.DrawPath(p, f);
        c.Save(); c.ClipPath(p, SKClipOperation.Intersect, true);
        using (var sun = G.Radial(new SKPoint(180, 70), 90, new[] { SKColors.White.A(0.6f), SKColors.White.A(0f) })) c.DrawCircle(180, 70, 90, sun);
        using (var person = G.Fill(SKColors.White.A(0.92f)))
        {
            c.DrawCircle(128, 108, 44, person);
            // The shoulders are the top of an oval that goes down to y 300, and the clip cuts it
            // at the picture's lower edge, 240.
            c.DrawOval(new SKRect(52, 166, 204, 300), person);
        }
        c.Restore();
    }

    // ------------------------------------------------------------------ tray

    private static void Tray(SKCanvas c, Action<SKCanvas> glyph)
    {
        // a dark halo keeps the white glyph readable on light glass as well as on dark bars
        using (var layer = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(7, 7),
            ColorFilter = SKColorFilter.CreateBlendMode(SKColors.Black.A(0.55f), SKBlendMode.SrcIn) })
        {
            // This pass gives the halo. SrcIn keeps the glyph's coverage but swaps its colours for
            // the halo colour, so only its opacity matters here: a part drawn at 0.4 leaves a halo
            // of about 0.4 * 0.55 = 0.22.
            c.SaveLayer(layer); glyph(c); c.Restore();
        }
        // The second pass draws the sharp glyph in its own colours on top of the halo.
        glyph(c);
    }

    /// <summary>
    /// The counterpart of Tray for dark glyphs: the same two passes with a white halo, slightly
    /// less blurred but stronger. Choose it by the glyph's colour, as neither method checks.
    /// </summary>
    private static void TrayOnLight(SKCanvas c, Action<SKCanvas> glyph)
    {
        // a soft white halo lifts the dark glyph off the glass behind it
        using (var layer = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(6, 6),
            ColorFilter = SKColorFilter.CreateBlendMode(SKColors.White.A(0.7f), SKBlendMode.SrcIn) })
        {
            c.SaveLayer(layer); glyph(c); c.Restore();
        }
        glyph(c);
    }

    private static void Magnifier(SKCanvas c, SKColor col)
    {
        // One paint serves both parts. The ring has to be drawn before the width is raised to 22
        // for the handle.
        using var s = G.Stroke(col, 18);
        c.DrawCircle(144, 108, 56, s);
        s.StrokeCap = SKStrokeCap.Round;
        s.StrokeWidth = 22;
        // The handle starts at (104, 148), about 57 from the lens centre, which puts it on the
        // ring of radius 56 with no gap.
        c.DrawLine(104, 148, 56, 196, s);
    }

    private static void Wifi(SKCanvas c, int bars, SKColor col)
    {
        using var s = G.Stroke(col, 20); s.StrokeCap = SKStrokeCap.Round;
        // The dot counts as the first bar, so 4 gives three arcs with radii 80, 120 and 160. Each
        // spans the quarter from 225 to 315 degrees, which points straight up. With 1 or less only
        // the dot is drawn.
        for (int i = 1; i < bars; i++)
        {
            float r = 40 + i * 40;
            using var arc = new SKPath(); arc.AddArc(new SKRect(128 - r, 206 - r, 128 + r, 206 + r), 225, 90);
            c.DrawPath(arc, s);
        }
        using var dot = G.Fill(col); c.DrawCircle(128, 200, 18, dot);
    }

    private static void Bars(SKCanvas c, int n, SKColor col)
    {
        using var f = G.Fill(col);
        // Each bar is 36 taller than the one before and all stand on y 218. With five, the heights
        // go from 36 to 180 and the right edge reaches 222; a sixth would end at x 262, off the
        // canvas.
        for (int i = 0; i < n; i++)
        {
            float x = 34 + i * 40, h = 36 + i * 36;
            c.DrawRoundRect(new SKRect(x, 218 - h, x + 28, 218), 5, 5, f);
        }
    }

    private static void NoBadge(SKCanvas c)
    {
        // The badge sits at the lower right and reaches 234, or 236 with its white outline.
        using (var f = G.Fill(G.C("#E0352B"))) c.DrawCircle(186, 186, 48, f);
        using (var s = G.Stroke(SKColors.White, 4)) c.DrawCircle(186, 186, 48, s);
        Themes.GlyphClose(c, 186, 186, 18, SKColors.White, 12);
    }

    private static void Speaker(SKCanvas c, int waves, SKColor col)
    {
        using var f = G.Fill(col);
        c.DrawPath(G.Poly((30, 100), (70, 100), (124, 52), (124, 204), (70, 156), (30, 156)), f);
        using var s = G.Stroke(col, 16);
        // Each wave is an arc around the cone's mouth at (124, 128), from -48 to 48 degrees, with
        // radii 34, 66 and 98. Zero waves leaves the right side empty for a cross.
        for (int i = 0; i < waves; i++)
        {
            float r = 34 + i * 32;
            using var arc = new SKPath(); arc.AddArc(new SKRect(124 - r, 128 - r, 124 + r, 128 + r), -48, 96);
            c.DrawPath(arc, s);
        }
    }

    private static void NoEntry(SKCanvas c)
    {
        // The white stroke is 34 wide and the red one over it 20, on the same circle, so 7 of
        // white shows on either side of the ring.
        using var rim = G.Stroke(G.C("#FFFFFF"), 34);
        c.DrawCircle(176, 176, 56, rim);
        using var ring = G.Stroke(G.C("#E02A1E"), 20);
        c.DrawCircle(176, 176, 56, ring);
        // The bar's ends are about 57 from the centre, close to the ring's radius of 56, so they
        // merge into it.
        c.DrawLine(136, 216, 216, 136, ring);
    }

    private static void CrossBadge(SKCanvas c)
    {
        using var rim = G.Fill(G.C("#FFFFFF"));
        c.DrawCircle(180, 180, 62, rim);
        // The gradient runs from y 124 to 236, slightly past the red disc's 128 to 232. The disc
        // is 10 smaller in radius than the white one, which leaves the border.
        using var badge = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(180, 124), new SKPoint(180, 236),
            new[] { G.C("#FF6A5A"), G.C("#C8140A") }, SKShaderTileMode.Clamp) };
        c.DrawCircle(180, 180, 52, badge);
        Themes.GlyphClose(c, 180, 180, 22, SKColors.White, 15);
    }

    private static void Strike(SKCanvas c)
    {
        using var s = G.Stroke(SKColors.White, 18); s.StrokeCap = SKStrokeCap.Round;
        // Runs from the upper left to the lower right, right across the speaker; callers draw it
        // after the speaker.
        c.DrawLine(36, 40, 216, 220, s);
    }

    private static void MuteX(SKCanvas c)
    {
        // Centred to the right of the cone, where the waves would be, so it goes with a speaker
        // drawn with zero waves.
        Themes.GlyphClose(c, 190, 128, 30, G.C("#FF4A3D"), 18);
    }

    // ------------------------------------------------------------------ web catalog

    private static void Web(SKCanvas c, string e)
    {
        // Each case draws a whole tile with its own colours. Code inside a Lifted callback runs
        // once for the shadow and once in white; parts with fixed colours are either drawn outside
        // it or choose their colour by col.Alpha.
        switch (e)
        {
            case "edge":
                Tile(c, "#1C8FD6", "#18B6A8", () => Lifted(c, col => GlobeGlyph(c, 128, 124, 66, col, true)));
                break;
            case "music":
                Tile(c, "#FF8A3D", "#E83E8C", () => Lifted(c, col => NoteGlyph(c, 118, 118, 0.95f, col)));
                break;
            case "ie":
                Tile(c, "#2C6FD1", "#173E8C", () => Lifted(c, col =>
                {
                    var w = new SKRect(52, 62, 204, 190);
                    using var s = G.Stroke(col, 10); c.DrawRoundRect(w, 14, 14, s);
                    using var bar = G.Fill(col); c.DrawRect(new SKRect(52, 62, 204, 92), bar);
                    c.DrawRoundRect(new SKRect(52, 62, 204, 96), 14, 14, bar);
                    // In the white pass the dots take the tile's upper blue, so they look like
                    // holes in the title bar. In the shadow pass they use the shadow colour and
                    // blend into it.
                    using var dots = G.Fill(col.Alpha < 255 ? col : G.C("#2C6FD1")); for (int i = 0; i < 3; i++) c.DrawCircle(72 + i * 16, 78, 5, dots);
                    GlobeGlyph(c, 128, 144, 32, col, false);
                }));
                break;
            case "onenote":
                Tile(c, "#9B4FD0", "#5B2591", () => Lifted(c, col =>
                {
                    var book = new SKRect(64, 52, 172, 204);
                    using var f = G.Fill(col); c.DrawRoundRect(book, 10, 10, f);
                    var tabCols = new[] { "#FFB84D", "#6BD38A", "#5BB8FF" };
                    // The tabs take their three colours only in the opaque pass; using them in the
                    // first pass would tint the shadow.
                    for (int i = 0; i < 3; i++) { using var tp = G.Fill(col.Alpha < 255 ? col : G.C(tabCols[i]));
                        c.DrawRoundRect(new SKRect(166, 68 + i * 40, 196, 98 + i * 40), 6, 6, tp); }
                    // The writing lines are left out of the shadow pass, where they would show as
                    // light streaks in the blur.
                    if (col.Alpha == 255) { using var ln = G.Stroke(G.C("#B58AE0"), 6); for (int y = 92; y < 190; y += 22) c.DrawLine(84, y, 152, y, ln); }
                }));
                break;
            case "maps":
                Tile(c, "#3DBB8E", "#1A7F86", () =>
                {
                    Lifted(c, col =>
                    {
                        using var f = G.Fill(col);
                        // Three panels with gaps of 6, slanting up, down and up again, look like a
                        // folded sheet.
                        c.DrawPath(G.Poly((46, 84), (96, 64), (96, 194), (46, 214)), f);
                        c.DrawPath(G.Poly((102, 64), (152, 84), (152, 214), (102, 194)), f);
                        c.DrawPath(G.Poly((158, 84), (208, 64), (208, 194), (158, 214)), f);
                    });
                    // Road and pin have their own colours, so they are drawn once, after the
                    // lifted map, and lie on top of it.
                    using (var road = G.Stroke(G.C("#F6C344"), 8)) { using var p = new SKPath(); p.MoveTo(50, 180); p.CubicTo(100, 150, 130, 200, 204, 110);
                        c.DrawPath(p, road); }
                    // pin
                    var pin = new SKPath(); pin.MoveTo(150, 146); pin.CubicTo(120, 110, 118, 92, 118, 82);
                        // The half circle runs from (118, 82) over the top to (182, 82), which are
                        // the ends of the two side curves, so the outline has no step. The pin's
                        // point is at (150, 146).
                        pin.ArcTo(new SKRect(118, 50, 182, 114), 180, 180, false); pin.CubicTo(182, 92, 180, 110, 150, 146); pin.Close();
                    using (var sh = G.Blurred(SKColors.Black.A(0.35f), 4)) { c.Save(); c.Translate(0, 5); c.DrawPath(pin, sh); c.Restore(); }
                    using (var pf = G.LinearV(new SKRect(0, 50, 0, 146), new[] { G.C("#FF6B5A"), G.C("#D8322A") })) c.DrawPath(pin, pf);
                    using (var hole = G.Fill(SKColors.White)) c.DrawCircle(150, 82, 12, hole);
                    pin.Dispose();
                });
                break;
            case "google":
                Tile(c, "#FFFFFF", "#E3E8EE", () =>
                {
                    using (var sh = G.Blurred(SKColors.Black.A(0.25f), 4)) { c.DrawCircle(112, 116, 50, G.Stroke(SKColors.Black.A(0.25f), 22)); }
                    using (var ring = G.Stroke(G.C("#2F7BE5"), 22)) c.DrawCircle(112, 112, 50, ring);
                    // An arc of radius 40 lies along the inner side of the ring, which covers 39
                    // to 61, and marks the upper left as the lit side.
                    using (var hl = G.Stroke(G.C("#7FB2F5"), 6)) { using var a = new SKPath(); a.AddArc(new SKRect(72, 72, 152, 152), 200, 70);
                        c.DrawPath(a, hl); }
                    // The handle starts about 57 from the lens centre, inside the ring's stroke,
                    // so the two join.
                    using var handle = G.Stroke(G.C("#34465C"), 26); handle.StrokeCap = SKStrokeCap.Round; c.DrawLine(152, 152, 196, 196, handle);
                });
                break;
            case "chess":
                Tile(c, "#8A5A34", "#4A2C17", () =>
                {
                    // Eight squares of 26.5 make 212, exactly the tile's size. Just the lighter
                    // squares are painted; the dark ones are the tile itself.
                    using (var sq = G.Fill(SKColors.White.A(0.08f)))
                        for (int i = 0; i < 8; i++) for (int j = 0; j < 8;
                            j++) if ((i + j) % 2 == 0) c.DrawRect(new SKRect(22 + i * 26.5f, 18 + j * 26.5f, 22 + (i + 1) * 26.5f, 18 + (j + 1) * 26.5f), sq);
                    Lifted(c, col => Knight(c, col));
                });
                break;
            case "solitaire":
                Tile(c, "#2E9A4E", "#11592A", () =>
                {
                    // The spade goes first and the heart overlaps it. Both lean outwards from a
                    // point near their foot, as Card turns them there.
                    Card(c, -14, 96, 128, "spade");
                    Card(c, 12, 152, 128, "heart");
                });
                break;
            case "cutrope":
                Tile(c, "#7BD3F7", "#2E8ED6", () =>
                {
                    // Both ropes end at (128, 128). The candy's top edge is at y 116 and it is
                    // drawn later, so it hides the joint.
                    using (var rope = G.Stroke(G.C("#8A5A2B"), 7)) { using var p = new SKPath(); p.MoveTo(60, 18); p.QuadTo(80, 90, 128, 128);
                        c.DrawPath(p, rope); }
                    using (var rope2 = G.Stroke(G.C("#8A5A2B"), 7)) { using var p = new SKPath(); p.MoveTo(210, 18); p.QuadTo(190, 80, 128, 128);
                        c.DrawPath(p, rope2); }
                    using (var pin = G.Fill(G.C("#5B6B7A"))) { c.DrawCircle(60, 30, 9, pin); c.DrawCircle(206, 30, 9, pin); }
                    using (var sh = G.Blurred(SKColors.Black.A(0.3f), 5)) c.DrawCircle(128, 162, 40, sh);
                    using (var candy = G.Radial(new SKPoint(114, 140), 56, new[] { G.C("#FFF2A8"), G.C("#FF9F2E"), G.C("#E0531F") })) c.DrawCircle(128, 156,
                        40, candy);
                    // The stripes are long slanted lines; this clip keeps them on the candy, and
                    // it is lifted before the star, which lies partly outside.
                    c.Save(); using (var cl = new SKPath()) { cl.AddCircle(128, 156, 40); c.ClipPath(cl, SKClipOperation.Intersect, true); }
                    using (var stripe = G.Stroke(SKColors.White.A(0.65f), 9)) for (int i = -3; i <= 3;
                        i++) c.DrawLine(88 + i * 22, 196, 128 + i * 22, 116, stripe);
                    c.Restore();
                    Star(c, 196, 186, 20, G.C("#FFE066"));
                });
                break;
            case "rider":
                Tile(c, "#4B2A7B", "#F0794A", () =>
                {
                    using (var sun = G.Radial(new SKPoint(128, 118), 60,
                        new[] { G.C("#FFE9A8"), G.C("#FFB04D").A(0.6f), SKColors.Transparent })) c.DrawCircle(128, 118, 60, sun);
                    // The ground starts at y 128 and is drawn after the sun, whose centre is at
                    // 118, so it cuts the sun off at the horizon.
                    using (var ground = G.Fill(G.C("#2A1638"))) c.DrawRect(new SKRect(20, 128, 236, 232), ground);
                    using (var road = G.LinearV(new SKRect(0, 128, 0, 232), new[] { G.C("#4A4A58"), G.C("#2C2C36") })) c.DrawPath(G.Poly((122, 128),
                        (134, 128), (214, 232), (42, 232)), road);
                    using var dash = G.Fill(G.C("#FFD966"));
                    // Dashes grow longer and further apart towards the viewer: for i = 0 to 3 they
                    // run from y 134 to 140, 148 to 158, 174 to 188 and 212 to 230.
                    for (int i = 0; i < 5; i++) { float y0 = 134 + i * i * 6 + i * 8, y1 = y0 + 6 + i * 4;
                        // Half the dash width grows with the distance below the horizon: 1.24 at y
                        // 134 and 4.36 at y 212. Using a separate value for each end makes the
                        // dash taper like the road.
                        float w0 = 1 + (y0 - 128) * 0.04f, w1 = 1 + (y1 - 128) * 0.04f;
                        c.DrawPath(G.Poly((128 - w0, y0), (128 + w0, y0), (128 + w1, y1), (128 - w1, y1)), dash); }
                    using (var speed = G.Stroke(SKColors.White.A(0.6f), 4)) { c.DrawLine(40, 150, 84, 146, speed); c.DrawLine(172, 146, 216, 150, speed);
                        c.DrawLine(30, 176, 70, 170, speed); c.DrawLine(186, 170, 226, 176, speed); }
                });
                break;
            case "candy":
                Tile(c, "#FF8FC8", "#D94A9A", () =>
                {
                    // Two saved states are nested here: this one holds the tilt for the whole
                    // sweet, and a later one holds the clip for the stripes. The two Restores at
                    // the end undo them in reverse order.
                    c.Save(); c.RotateDegrees(-25, 128, 124);
                    using (var sh = G.Blurred(SKColors.Black.A(0.3f), 5)) c.DrawOval(new SKRect(84, 94, 172, 162), sh);
                    using (var w = G.LinearV(new SKRect(0, 90, 0, 160), new[] { G.C("#FFE27A"), G.C("#F6A623") }))
                    {
                        // The paper ends reach in to x 88 and 168, inside the body's 84 to 172, so
                        // the body drawn after them covers their points.
                        c.DrawPath(G.Poly((88, 124), (44, 92), (52, 124), (44, 156)), w);
                        c.DrawPath(G.Poly((168, 124), (212, 92), (204, 124), (212, 156)), w);
                    }
                    var body = new SKRect(84, 88, 172, 160);
                    using (var b = G.Radial(new SKPoint(112, 104), 80, new[] { G.C("#FFFFFF"), G.C("#FF5FA2"), G.C("#C0206A") },
                        new[] { 0f, 0.35f, 1f })) c.DrawOval(body, b);
                    c.Save(); using (var cl = new SKPath()) { cl.AddOval(body); c.ClipPath(cl, SKClipOperation.Intersect, true); }
                    using (var st = G.Stroke(SKColors.White.A(0.7f), 8)) for (int i = -2; i <= 2; i++) c.DrawLine(108 + i * 24, 164, 148 + i * 24, 84, st);
                    c.Restore();
                    c.Restore();
                });
                break;
            case "mine":
                Tile(c, "#7C858E", "#4B535B", () =>
                {
                    var rng = new Rng("stone-icon");
                    for (int i = 0; i < 8; i++) for (int j = 0; j < 8; j++)
                    {
                        // One random step per block, lighter when positive and darker when
                        // negative, by up to 0.12. The seed text is fixed; changing it, or the
                        // order of the loops, changes the pattern.
                        float v = rng.Range(-0.12f, 0.12f);
                        using var f = G.Fill((v > 0 ? G.Lighter(G.C("#7C858E"), v) : G.Darker(G.C("#7C858E"), -v)).A(0.9f));
                        // Each block is half a pixel larger than its pitch, so neighbours overlap
                        // and no thin seams show between them.
                        c.DrawRect(new SKRect(22 + i * 26.5f, 18 + j * 26.5f, 22 + (i + 1) * 26.5f + 0.5f, 18 + (j + 1) * 26.5f + 0.5f), f);
                    }
                    // pixel pickaxe
                    string[] px =
                    {
                        "....CCCCC...",
                        "..CCBBBBBCC.",
                        ".CBB....HBBC",
                        "CB.....HH.BC",
                        "C.....HH...C",
                        ".....HH.....",
                        "....HH......",
                        "...HH.......",
                        "..HH........",
                        ".HH.........",
                        "HH..........",
                        "H...........",
                    };
                    // Twelve columns and rows of 13 make the pickaxe 156 square, from (50, 46) to
                    // (206, 202).
                    float cell = 13, ox = 50, oy = 46;
                    using var sh = G.Fill(SKColors.Black.A(0.35f));
                    // The shadow is drawn for the whole figure before any coloured block; in a
                    // single loop the shadow of one block would fall on its neighbours.
                    for (int y = 0; y < px.Length; y++) for (int x = 0; x < px[y].Length;
                        x++) if (px[y][x] != '.') c.DrawRect(new SKRect(ox + x * cell + 5, oy + y * cell + 6, ox + (x + 1) * cell + 5, oy + (y + 1) * cell
                        + 6), sh);
                    for (int y = 0; y < px.Length; y++)
                        for (int x = 0; x < px[y].Length; x++)
                        {
                            char ch = px[y][x]; if (ch == '.') continue;
                            // C is the bright edge, B the darker metal, and any other letter the
                            // brown of the handle. A dot is skipped before this point.
                            var col = ch switch { 'C' => G.C("#5FE0D8"), 'B' => G.C("#2FB5AE"), _ => G.C("#8A5A2B") };
                            // Without antialiasing the blocks keep hard edges and meet exactly, as
                            // pixel art should.
                            using var f = G.Fill(col); f.IsAntialias = false;
                            c.DrawRect(new SKRect(ox + x * cell, oy + y * cell, ox + (x + 1) * cell, oy + (y + 1) * cell), f);
                        }
                });
                break;
            case "nodots":
                Tile(c, "#26305E", "#121733", () =>
                {
                    var cols = new[] { "#FF5A5F", "#FFC145", "#4CD3A0", "#4DA3FF" };
                    var pts = new List<SKPoint>();
                    // Points are stored row by row, so the index is j * 3 + i: 4 is the centre and
                    // 8 the lower right.
                    for (int j = 0; j < 3; j++) for (int i = 0; i < 3; i++) pts.Add(new SKPoint(72 + i * 56, 68 + j * 56));
                    using (var line = G.Stroke(G.C("#FFC145"), 14)) { using var p = new SKPath(); p.MoveTo(pts[0]); p.LineTo(pts[1]); p.LineTo(pts[4]);
                        p.LineTo(pts[7]); p.LineTo(pts[8]); c.DrawPath(p, line); }
                    for (int k = 0; k < 9; k++)
                    {
                        // These are the points the line passes through, so they must be kept in
                        // step with the LineTo calls above. They get the line's colour and a
                        // larger radius; the others take a colour by index.
                        bool on = k is 0 or 1 or 4 or 7 or 8;
                        using var f = G.Fill(on ? G.C("#FFC145") : G.C(cols[k % 4]).A(0.85f));
                        c.DrawCircle(pts[k], on ? 17 : 14, f);
                    }
                });
                break;
            case "grandPrix":
                Tile(c, "#E8413A", "#9E1B1B", () => Lifted(c, col =>
                {
                    using var pole = G.Stroke(col.Alpha < 255 ? col : G.C("#DDDDDD"), 8); c.DrawLine(64, 54, 64, 210, pole);
                    int n = 6; float cw = 22;
                    for (int i = 0; i < n; i++)
                        for (int j = 0; j < 4; j++)
                        {
                            // Each column of squares is moved up or down as a whole by a sine of
                            // its index, up to 10 units: 0 for the first, about +10 for the third
                            // and -10 for the last. This makes the flag wave.
                            float x = 68 + i * cw, wave = 10 * MathF.Sin(i * 0.9f);
                            var r = new SKRect(x, 58 + j * cw + wave, x + cw + 0.5f, 58 + (j + 1) * cw + wave + 0.5f);
                            // The shadow pass uses one colour for all squares; chequering it would
                            // put opaque white and black into the blur.
                            var fc = col.Alpha < 255 ? col : ((i + j) % 2 == 0 ? SKColors.White : G.C("#1A1A1A"));
                            using var f = G.Fill(fc); c.DrawRect(r, f);
                        }
                }));
                break;
            case "ParkingTrainner":
                Tile(c, "#2D6FE0", "#1846A8", () =>
                {
                    Lifted(c, col =>
                    {
                        // Frame and letter use col alone, so they need no test for the shadow
                        // pass. The car has its own colours and is drawn outside this callback.
                        using var s = G.Stroke(col, 9); c.DrawRoundRect(new SKRect(56, 40, 200, 184), 20, 20, s);
                        using var font = G.Font("ui-win10-bold.ttf", 120);
                        using var p = G.Fill(col); G.Text(c, "P", 128, 156, font, p, G.Align.Center);
                    });
                    // small car
                    using (var car = G.Fill(G.C("#FFCE3A"))) { c.DrawRoundRect(new SKRect(84, 196, 172, 218), 8, 8, car);
                        c.DrawRoundRect(new SKRect(100, 184, 156, 202), 8, 8, car); }
                    // The wheels are centred on the car's lower edge and reach y 225, still within
                    // the tile's 230.
                    using (var wh = G.Fill(G.C("#1A1A1A"))) { c.DrawCircle(102, 218, 7, wh); c.DrawCircle(154, 218, 7, wh); }
                });
                break;
            case "venge":
                Tile(c, "#3A3F47", "#121417", () =>
                {
                    using (var glow = G.Blurred(G.C("#FF3B30").A(0.6f), 8)) { using var s = G.Stroke(G.C("#FF3B30").A(0.6f), 10);
                        c.DrawCircle(128, 124, 62, s); }
                    using var r = G.Stroke(G.C("#FF4A3D"), 8); c.DrawCircle(128, 124, 62, r);
                    using var r2 = G.Stroke(G.C("#FF4A3D"), 5); c.DrawCircle(128, 124, 30, r2);
                    // The arms stop 32 from the centre, where the inner ring of radius 30 ends,
                    // and the butt caps keep them from running into it.
                    using var l = G.Stroke(G.C("#FF4A3D"), 8); l.StrokeCap = SKStrokeCap.Butt;
                    c.DrawLine(128, 40, 128, 92, l); c.DrawLine(128, 156, 128, 208, l); c.DrawLine(44, 124, 96, 124, l); c.DrawLine(160, 124, 212, 124, l);
                    using var dot = G.Fill(SKColors.White); c.DrawCircle(128, 124, 6, dot);
                });
                break;
            case "bandLand":
                Tile(c, "#3AA7A3", "#F09A48", () =>
                {
                    using (var sun = G.Radial(new SKPoint(170, 92), 70, new[] { SKColors.White.A(0.7f), SKColors.White.A(0f) })) c.DrawCircle(170, 92, 70, sun);
                    using var black = G.Fill(G.C("#0B0F10"));
                    // The hill closes along y 232, just below the tile, so the clip hides its flat
                    // lower edge.
                    var hill = new SKPath(); hill.MoveTo(20, 180); hill.CubicTo(70, 150, 110, 200, 160, 172); hill.CubicTo(200, 150, 220, 170, 236, 160);
                        hill.LineTo(236, 232); hill.LineTo(20, 232); hill.Close(); c.DrawPath(hill, black); hill.Dispose();
                    foreach (var (x, h) in new[] { (44f, 70f), (66f, 50f), (206f, 80f) })
                    {
                        c.DrawRect(new SKRect(x - 3, 180 - h, x + 3, 190), black);
                        // Four blobs down the trunk, alternately left and right of it and 12
                        // apart, make a ragged crown.
                        for (int k = 0; k < 4; k++) c.DrawCircle(x + (k % 2 == 0 ? -8 : 8), 180 - h + k * 12, 9, black);
                    }
                    // the round creature, with wing tufts and one bright eye
                    c.DrawCircle(120, 112, 30, black);
                    c.DrawPath(G.Poly((96, 104), (70, 88), (84, 112)), black);
                    c.DrawPath(G.Poly((144, 104), (164, 84), (156, 112)), black);
                    using var eye = G.Fill(SKColors.White); c.DrawCircle(128, 106, 9, eye);
                    // The pupil is 3 to the right of the eye's centre, so the creature looks ahead
                    // in that direction.
                    using var pupil = G.Fill(G.C("#0B0F10")); c.DrawCircle(131, 106, 4, pupil);
                });
                break;
            case "shotTrigger":
                Tile(c, "#8C8F5A", "#4E5230", () =>
                {
                    using (var sh = G.Blurred(SKColors.Black.A(0.35f), 5)) c.DrawCircle(128, 130, 80, sh);
                    var cols = new[] { "#FFFFFF", "#E23B32", "#FFFFFF", "#E23B32", "#FFFFFF" };
                    // Discs with radii 80, 64, 48, 32 and 16 are painted from large to small, so
                    // each leaves a 16-wide ring of the one before. In the reverse order only the
                    // last would show.
                    for (int i = 0; i < 5; i++) { using var f = G.Fill(G.C(cols[i])); c.DrawCircle(128, 124, 80 - i * 16, f); }
                    using var hole = G.Fill(G.C("#1A1A1A"));
                    // Each hit is a dark hole with a faint ring around it; the points are placed
                    // by hand on the disc of radius 80.
                    foreach (var (x, y) in new[] { (122f, 118f), (150f, 100f), (104f, 150f) }) { c.DrawCircle(x, y, 6, hole);
                        using var ring = G.Stroke(SKColors.Black.A(0.35f), 2); c.DrawCircle(x, y, 9, ring); }
                });
                break;
            case "basketLeg":
                Tile(c, "#F2A15A", "#A8521D", () =>
                {
                    using (var court = G.Stroke(SKColors.White.A(0.35f), 4)) { c.DrawCircle(128, 232, 70, court); c.DrawLine(22, 200, 234, 200, court); }
                    using (var sh = G.Blurred(SKColors.Black.A(0.4f), 6)) c.DrawCircle(128, 124, 70, sh);
                    using (var ball = G.Radial(new SKPoint(104, 92), 110, new[] { G.C("#FFB35C"), G.C("#F0761F"), G.C("#A9420C") },
                        new[] { 0f, 0.5f, 1f })) c.DrawCircle(128, 118, 70, ball);
                    // The seams are whole ovals and lines that run to the ball's edge or beyond,
                    // so they are clipped to the ball.
                    c.Save(); using (var cl = new SKPath()) { cl.AddCircle(128, 118, 70); c.ClipPath(cl, SKClipOperation.Intersect, true); }
                    using var seam = G.Stroke(G.C("#2A1408"), 5);
                    c.DrawLine(58, 118, 198, 118, seam); c.DrawLine(128, 48, 128, 188, seam);
                    // Each oval is centred near the ball's side, and the clip removes its outer
                    // part, leaving the curved seam that faces the middle.
                    c.DrawOval(new SKRect(30, 48, 104, 188), seam); c.DrawOval(new SKRect(152, 48, 226, 188), seam);
                    c.Restore();
                });
                break;
            case "stupiFighters":
                Tile(c, "#FFD23F", "#F0622D", () =>
                {
                    using (var burst = G.Fill(SKColors.White.A(0.85f)))
                    {
                        var p = new SKPath();
                        // 24 points, 15 degrees apart, alternate between radius 100 and 62, which
                        // gives a burst with 12 spikes.
                        for (int i = 0; i < 24; i++) { float a = i * MathF.PI / 12, r = i % 2 == 0 ? 100 : 62;
                            float x = 128 + r * MathF.Cos(a), y = 124 + r * MathF.Sin(a); if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y); }
                        p.Close(); c.DrawPath(p, burst); p.Dispose();
                    }
                    using var font = G.Font("editor-impact.ttf", 118);
                    // The letters are stroked first and filled afterwards at the same position.
                    // The fill hides the inner half of the 12-wide stroke, and about 6 remains as
                    // an outline.
                    using (var stroke = G.Stroke(G.C("#1A1A1A"), 12)) { stroke.StrokeJoin = SKStrokeJoin.Round;
                        G.Text(c, "VS", 128, 166, font, stroke, G.Align.Center); }
                    using (var fill = G.LinearV(new SKRect(0, 80, 0, 166), new[] { G.C("#FF5A3D"), G.C("#C4160A") })) G.Text(c, "VS", 128, 166, font, fill,
                        G.Align.Center);
                });
                break;
        }
    }

    private static void Star(SKCanvas c, float cx, float cy, float r, SKColor col)
    {
        var p = new SKPath();
        // Ten points, 36 degrees apart, start straight up and alternate between r and 0.45r, which
        // gives five arms. A larger factor makes the star blunter.
        for (int i = 0; i < 10; i++) { float a = -MathF.PI / 2 + i * MathF.PI / 5, rr = i % 2 == 0 ? r : r * 0.45f;
            float x = cx + rr * MathF.Cos(a), y = cy + rr * MathF.Sin(a); if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y); }
        p.Close();
        using var f = G.Fill(col); c.DrawPath(p, f);
        using var s = G.Stroke(G.Darker(col, 0.3f), 2); c.DrawPath(p, s);
        p.Dispose();
    }

    /// <summary>
    /// Gives other classes the star under another name, while Star itself stays private.
    /// </summary>
    public static void StarIcon(SKCanvas c, float cx, float cy, float r, SKColor col) => Star(c, cx, cy, r, col);

    private static void Knight(SKCanvas c, SKColor col)
    {
        using var f = G.Fill(col);
        var p = new SKPath();
        // The outline starts at the lower left of the base, goes up the back on the right to the
        // ear at (120, 36), and returns over the muzzle on the left.
        p.MoveTo(84, 200);
        p.LineTo(172, 200);
        p.CubicTo(170, 170, 160, 150, 162, 124);
        p.CubicTo(164, 94, 156, 70, 126, 54);
        p.LineTo(120, 36);
        p.LineTo(108, 54);
        p.CubicTo(92, 62, 76, 80, 70, 104);
        p.LineTo(62, 124);
        p.CubicTo(60, 134, 70, 142, 80, 136);
        p.LineTo(94, 128);
        p.CubicTo(104, 126, 112, 122, 118, 116);
        p.CubicTo(110, 144, 88, 160, 84, 200);
        p.Close();
        c.DrawPath(p, f);
        c.DrawRoundRect(new SKRect(70, 196, 186, 214), 6, 6, f);
        // The eye is drawn only in the opaque pass of Lifted; in the shadow pass its solid brown
        // would stain the shadow.
        if (col.Alpha == 255) { using var eye = G.Fill(G.C("#5A3820")); c.DrawCircle(108, 84, 6, eye); }
        p.Dispose();
    }

    private static void Card(SKCanvas c, float angle, float cx, float cy, string suit)
    {
        // The pivot is 60 below the centre, near the card's lower edge at 66, so cards with
        // different angles spread at the top like a held hand.
        c.Save(); c.RotateDegrees(angle, cx, cy + 60);
        var r = new SKRect(cx - 46, cy - 66, cx + 46, cy + 66);
        using var p = G.RoundRect(r, 10);
        using (var sh = G.Blurred(SKColors.Black.A(0.4f), 5)) { c.Save(); c.Translate(3, 5); c.DrawPath(p, sh); c.Restore(); }
        using (var f = G.Fill(SKColors.White)) c.DrawPath(p, f);
        using (var e = G.Stroke(SKColors.Black.A(0.2f), 1.5f)) c.DrawPath(p, e);
        // Any suit other than "heart" is black, which matches Suit, where any other name draws the
        // spade.
        var col = suit == "heart" ? G.C("#D8262C") : G.C("#1A1A1A");
        Suit(c, suit, cx, cy + 4, 30, col);
        // The small mark sits below the corner letter and is centred on the same x, r.Left + 16.
        Suit(c, suit, r.Left + 16, r.Top + 36, 9, col);
        using var font = G.Font("ui-win10-bold.ttf", 20);
        using var tp = G.Fill(col); G.Text(c, "A", r.Left + 16, r.Top + 22, font, tp, G.Align.Center);
        c.Restore();
    }

    /// <summary>
    /// s is about half the height, so the 30 that Card passes gives a mark some 60 tall. The method
    /// chooses the shape but not the colour, which the caller supplies.
    /// </summary>
    public static void Suit(SKCanvas c, string suit, float cx, float cy, float s, SKColor col)
    {
        using var f = G.Fill(col);
        var p = new SKPath();
        if (suit == "heart")
        {
            // From the lower tip over the left lobe to the notch and back over the right, with
            // mirrored control points; keep both curves symmetrical when changing either.
            p.MoveTo(cx, cy + s);
            p.CubicTo(cx - s * 1.6f, cy - s * 0.1f, cx - s * 0.9f, cy - s * 1.3f, cx, cy - s * 0.45f);
            p.CubicTo(cx + s * 0.9f, cy - s * 1.3f, cx + s * 1.6f, cy - s * 0.1f, cx, cy + s);
        }
        else
        {
            // The spade starts at the top point. The lobes stop 0.05s from the middle, and the
            // flared stem starts from there, reaching 1.05s below the centre.
            p.MoveTo(cx, cy - s);
            p.CubicTo(cx - s * 1.6f, cy + s * 0.1f, cx - s * 0.9f, cy + s * 1.1f, cx - s * 0.05f, cy + s * 0.4f);
            p.LineTo(cx - s * 0.35f, cy + s * 1.05f); p.LineTo(cx + s * 0.35f, cy + s * 1.05f); p.LineTo(cx + s * 0.05f, cy + s * 0.4f);
            p.CubicTo(cx + s * 0.9f, cy + s * 1.1f, cx + s * 1.6f, cy + s * 0.1f, cx, cy - s);
        }
        p.Close(); c.DrawPath(p, f); p.Dispose();
    }
}
