/*
 * Builds overview images from the generated assets. Run draws the theme mock-ups, then the icon
 * and picture grids, then the clip strips. Picture sheets list files already on disk and hand
 * their relative paths to Grid, which loads and scales them; a missing folder is skipped. Clip
 * frames come from running ffmpeg on the encoded files, so it must be on the path. Theme previews
 * instead take their pictures from Themes.Built and stretch them through Nine.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>Contact sheets: every picture and clip at a glance, for a person to review.</summary>
public static class Sheet
{
    public static void Run()
    {
        ThemePreviews();
        IconSheet();
        PictureSheet("wallpapers", "contact-sheet/wallpapers.png", 384, 216, 4);
        PictureSheet("photos", "contact-sheet/photos.png", 320, 240, 4);
        PictureSheet("explorer", "contact-sheet/explorer.png", 320, 200, 4);
        ClipSheet();
    }

    /// <summary>Eight frames of every clip, read back from the encoded files.</summary>
    public static void ClipSheet()
    {
        var dir = Out.PathOf("clips");
        if (!Directory.Exists(dir)) return;
        var clips = Clips.All.Select(c => c.Name).ToList();
        const int n = 8, tw = 192, th = 108;
        // Width is 16 + 8 * 200 + 120 = 1736: eight frames with 8 pixel gaps plus a name column.
        // Each clip adds a row of 120.
        using var bmp = G.NewBitmap(16 + n * (tw + 8) + 120, 16 + clips.Count * (th + 12));
        using var c = new SKCanvas(bmp);
        c.Clear(G.C("#2B2E33"));
        using var font = G.Font("ui-win10.ttf", 12);
        using var tp = G.Fill(G.C("#D8DCE2"));
        // One scratch folder serves every clip in turn and is deleted after the last.
        var tmp = Path.Combine(Path.GetTempPath(), "artgen-strip");
        for (int row = 0; row < clips.Count; row++)
        {
            var clip = Clips.All[row];
            Directory.CreateDirectory(tmp);
            // Frames left from the previous clip would otherwise show up in this row if the new
            // clip yields fewer than eight.
            foreach (var old in Directory.GetFiles(tmp)) File.Delete(old);
            var psi = new System.Diagnostics.ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
            // A rate of n / Seconds spreads the frames over the whole clip: 4 seconds gives
            // fps=8/4, two frames a second. The invariant culture matters because a decimal comma
            // would be read as the separator between filters.
            foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-i", Path.Combine(dir, clip.Name + ".webm"), "-vf",
                $"fps={n}/{clip.Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)},scale={tw}:{th}", "-frames:v", $"{n}",
                Path.Combine(tmp, "f%02d.png") }) psi.ArgumentList.Add(a);
            // Error output is drained before waiting; otherwise ffmpeg could block on a full pipe
            // while this side waits for it to exit.
            using (var p = System.Diagnostics.Process.Start(psi)!) { p.StandardError.ReadToEnd(); p.WaitForExit(); }
            float y = 16 + row * (th + 12);
            G.Text(c, clip.Name, 16, y + th / 2f, font, tp);
            // The two-digit names make ordinal order the same as time order.
            var frames = Directory.GetFiles(tmp, "f*.png").OrderBy(f => f, StringComparer.Ordinal).ToList();
            for (int i = 0; i < frames.Count; i++)
            {
                using var fr = SKBitmap.Decode(frames[i]);
                // An unreadable frame leaves a gap, and the others keep their places because x
                // comes from the index.
                if (fr == null) continue;
                c.DrawBitmap(fr, 120 + i * (tw + 8), y);
            }
        }
        if (Directory.Exists(tmp)) Directory.Delete(tmp, true);
        Out.Png("contact-sheet/clips.png", bmp);
    }

    public static void PictureSheet(string dir, string rel, int tw, int th, int cols)
    {
        var full = Out.PathOf(dir);
        if (!Directory.Exists(full)) return;
        // Directory listings have no promised order, so sorting keeps the sheet stable between
        // runs. Paths are rebuilt with a forward slash and relative to the output root, since Grid
        // uses them both to load and as labels.
        var files = Directory.GetFiles(full).Where(f => f.EndsWith(".jpg")
            || f.EndsWith(".png")).OrderBy(f => f, StringComparer.Ordinal).Select(f => dir + "/" + Path.GetFileName(f)).ToList();
        Grid(rel, files, tw, th, cols, false);
    }

    public static void IconSheet()
    {
        var files = new List<string>();
        // Subfolders are named one by one because GetFiles with a pattern looks only at the top
        // level.
        foreach (var dir in new[] { "icons", "icons/web", "explorer", "marks" })
        {
            var full = Out.PathOf(dir);
            if (!Directory.Exists(full)) continue;
            // Sorting happens within a folder, so the sheet keeps the folder order given above.
            files.AddRange(Directory.GetFiles(full, "*.png").OrderBy(f => f, StringComparer.Ordinal).Select(f => dir + "/" + Path.GetFileName(f)).Where(f
                => !f.StartsWith("explorer/content")));
        }
        Grid("contact-sheet/icons.png", files, 128, 96, 10, true);
    }

    /// <summary>A grid of thumbnails with their paths beneath, on a checker for pictures with alpha.</summary>
    public static void Grid(string rel, List<string> files, int tw, int th, int cols, bool checker)
    {
        // The extra 16 is the gap between columns; the 34 below each thumbnail holds the label.
        int cellW = tw + 16, cellH = th + 34;
        // Integer division rounded up: 21 files in 4 columns give 24 / 4 = 6 rows. An empty list
        // gives 0 rows, leaving just a 16 pixel strip.
        int rows = (files.Count + cols - 1) / cols;
        using var bmp = G.NewBitmap(cols * cellW + 16, rows * cellH + 16);
        using var c = new SKCanvas(bmp);
        c.Clear(G.C("#2B2E33"));
        using var font = G.Font("ui-win10.ttf", 10);
        using var tp = G.Fill(G.C("#D8DCE2"));
        for (int i = 0; i < files.Count; i++)
        {
            float x = 16 + (i % cols) * cellW, y = 16 + (i / cols) * cellH;
            using var src = Load(files[i]);
            // The smaller ratio fits the whole picture without distortion: 1600x1200 into 320x240
            // gives 0.2. It isn't capped at 1, so small icons are enlarged: 16x16 in a 128x96 cell
            // grows sixfold to 96x96.
            float k = Math.Min((float)tw / src.Width, (float)th / src.Height);
            float w = src.Width * k, h = src.Height * k;
            var dst = new SKRect(x + (tw - w) / 2, y + (th - h) / 2, x + (tw + w) / 2, y + (th + h) / 2);
            if (checker)
            {
                using var a = G.Fill(G.C("#9AA0A8")); using var b = G.Fill(G.C("#C4C9CF"));
                // The checker's last 8 pixel squares can run past the picture's right and bottom
                // edges, so they are clipped to it.
                c.Save(); c.ClipRect(dst);
                for (float yy = dst.Top; yy < dst.Bottom; yy += 8) for (float xx = dst.Left; xx < dst.Right;
                    xx += 8) c.DrawRect(new SKRect(xx, yy, xx + 8, yy + 8), (((int)((xx - dst.Left) / 8) + (int)((yy - dst.Top) / 8)) % 2 == 0) ? a : b);
                c.Restore();
            }
            using var img = SKImage.FromBitmap(src);
            c.DrawImage(img, dst, new SKSamplingOptions(SKCubicResampler.Mitchell));
            // A label too wide for its cell loses two characters at a time from the end, down to
            // about four.
            string label = files[i];
            while (font.MeasureText(label) > cellW - 4 && label.Length > 4) label = label[..^2];
            G.Text(c, label, x + tw / 2f, y + th + 14, font, tp, G.Align.Center);
        }
        Out.Png(rel, bmp);
    }

    /// <summary>
    /// Decode reports failure with null, which becomes an exception naming the path. The caller
    /// owns the bitmap and must dispose of it.
    /// </summary>
    public static SKBitmap Load(string rel)
    {
        var full = Out.PathOf(rel);
        return SKBitmap.Decode(full) ?? throw new InvalidOperationException("cannot read " + full);
    }

    /// <summary>
    /// Draws a picture as nine pieces so borders survive resizing: corners keep their size, edges
    /// stretch along one direction and the middle along both. The slice holds left, top, right and
    /// bottom border widths in source pixels.
    /// </summary>
    public static void Nine(SKCanvas c, SKBitmap bmp, int[]? slice, SKRect dst)
    {
        using var img = SKImage.FromBitmap(bmp);
        using var p = new SKPaint { IsAntialias = false };
        // Without a slice the whole picture is simply stretched to the target.
        if (slice == null) { c.DrawImage(img, dst, new SKSamplingOptions(SKFilterMode.Linear), p); return; }
        int l = slice[0], t = slice[1], r = slice[2], b = slice[3], w = bmp.Width, h = bmp.Height;
        // Cut positions in the source, matched one for one with those in the target. A 20 pixel
        // wide picture with borders of 4 is cut at 0, 4, 16, 20; drawn 100 wide from 0 it lands at
        // 0, 4, 96, 100.
        float[] sx = { 0, l, w - r, w }, sy = { 0, t, h - b, h };
        float[] dx = { dst.Left, dst.Left + l, dst.Right - r, dst.Right }, dy = { dst.Top, dst.Top + t, dst.Bottom - b, dst.Bottom };
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var s = new SKRect(sx[i], sy[j], sx[i + 1], sy[j + 1]);
                var d = new SKRect(dx[i], dy[j], dx[i + 1], dy[j + 1]);
                // Zero borders give empty pieces, and a target narrower than its two borders gives
                // a middle of negative width; both are passed over.
                if (s.Width <= 0 || s.Height <= 0 || d.Width <= 0 || d.Height <= 0) continue;
                c.DrawImage(img, s, d, new SKSamplingOptions(SKFilterMode.Nearest), p);
            }
    }

    /// <summary>
    /// The stored values may carry double quotes, which are stripped before parsing. A key the
    /// theme lacks makes First throw, so each preview also checks that the colours it uses exist.
    /// </summary>
    private static SKColor Col(Theme t, string key) => G.C(t.Colors.First(x => x.Key == key).Value.Trim('"'));

    /// <summary>A mock desktop per theme built only from the theme's own pictures, colours and fonts.</summary>
    public static void ThemePreviews()
    {
        // Themes.Built is held in memory, so when the sheets are made without the themes group in
        // the same run, the themes must be built first.
        if (Themes.Built.Count == 0) Themes.Run();
        foreach (var t in Themes.Built)
        {
            using var bmp = G.NewBitmap(800, 480);
            using var c = new SKCanvas(bmp);
            DrawPreview(c, t, 800, 480);
            Out.Png($"contact-sheet/theme-{t.Id}.png", bmp);
        }
    }

    /// <summary>
    /// Everything is painted back to front, from wallpaper to pointers, so the order of the blocks
    /// decides what covers what. Sizes come from the theme's own pictures where possible, and the
    /// branches on t.Id place parts where that desktop has them.
    /// </summary>
    public static void DrawPreview(SKCanvas c, Theme t, int W, int H)
    {
        SKBitmap P(string k) => t.Bitmap(k);
        // Both this and the font lookup throw when the key is missing, so an incomplete theme
        // stops the preview.
        int[]? S(string k) => t.Pics.First(p => p.Key == k).Slice;
        void D(string k, SKRect r) => Nine(c, P(k), S(k), r);
        // Draws at the picture's natural size, where D stretches it to a given rectangle.
        void DAt(string k, float x, float y) { var b = P(k); D(k, new SKRect(x, y, x + b.Width, y + b.Height)); }
        string FontFile(string key) => t.FontsUsed.First(f => f.Key == key).File;
        using var ui = G.Font(FontFile("ui"), 12);
        using var bold = G.Font(FontFile("title"), 13);
        using var textPaint = G.Fill(Col(t, "text"));

        var wpPath = t.Id switch { "xp" => "wallpapers/xp-hill.jpg", "vista" => "wallpapers/253467.jpg", "win7" => "wallpapers/win7-default.jpg", "win8"
            => "wallpapers/windows-8-background.jpg", "win10" => "wallpapers/wallpaperswindows-10-wallpaper.jpg", _ => "wallpapers/linux-default.jpg" };
        // The wallpaper is stretched to the full canvas. If its file hasn't been generated, the
        // theme's desktop colour stands in.
        if (File.Exists(Out.PathOf(wpPath))) { using var wp = Load(wpPath); using var img = SKImage.FromBitmap(wp);
            c.DrawImage(img, new SKRect(0, 0, W, H), new SKSamplingOptions(SKCubicResampler.Mitchell)); }
        else c.Clear(Col(t, "desktop"));

        bool linux = t.Id == "linux";
        int tbH = P("taskbar").Height;
        // top and bottom bound the area left free by the bar, which sits at the top for linux and
        // at the bottom otherwise. Window, menu and tooltip positions hang from top.
        float top = linux ? tbH : 0, bottom = linux ? H : H - tbH;

        // window
        var win = new SKRect(linux ? 110 : 60, top + 36, linux ? 560 : 510, top + 330);
        float titleH = P("titlebar-active").Height;
        // The frame goes first because the title bar is laid over its upper part.
        D("window-frame", win);
        D("titlebar-active", new SKRect(win.Left, win.Top, win.Right, win.Top + titleH));
        using var titlePaint = G.Fill(Col(t, "title-text"));
        if (linux || t.Id == "win8") G.Text(c, "Text editor", win.MidX, win.Top + titleH / 2 + 5, bold, titlePaint, G.Align.Center);
        else G.ShadowText(c, "Text editor", win.Left + 10, win.Top + titleH / 2 + 5, bold, Col(t, "title-text"), t.Id is "xp" or "vista"
            ? SKColors.Black.A(0.6f) : t.Id == "win7" ? SKColors.White.A(0.9f) : SKColors.Transparent, t.Id == "win7" ? 3 : 1);
        float bx = win.Right - (linux ? 6 : 6);
        foreach (var k in new[] { "close", "maximize", "minimize" })
        {
            // Buttons are placed from right to left, so the width is taken off bx before drawing
            // and the theme's gap after.
            var b = P(k); bx -= b.Width;
            float by = win.Top + (t.Id is "vista" or "win7" or "win8" ? 1 : (titleH - b.Height) / 2);
            if (t.Id == "win10") by = win.Top;
            // The close button is shown in its hover look, so the sheet covers that state too.
            DAt(k == "close" ? "close-hover" : k, bx, by);
            bx -= t.Id == "xp" ? 2 : linux ? 6 : 0;
        }
        // controls
        float x0 = win.Left + 20, y0 = win.Top + titleH + 18;
        string[] states = { "button", "button-hover", "button-pressed", "button-disabled" };
        for (int i = 0; i < 4; i++)
        {
            var r = new SKRect(x0 + i * 92, y0, x0 + i * 92 + 84, y0 + (linux ? 30 : 24));
            D(states[i], r);
            using var bp = G.Fill(i == 3 ? Col(t, "text-disabled") : Col(t, "button-text"));
            G.Text(c, i == 0 ? "OK" : i == 1 ? "Hover" : i == 2 ? "Pressed" : "Off", r.MidX, r.MidY + 4.5f, ui, bp, G.Align.Center);
        }
        y0 += 44;
        D("textfield", new SKRect(x0, y0, x0 + 170, y0 + 24)); G.Text(c, "Type here", x0 + 6, y0 + 16, ui, textPaint);
        D("textfield-focus", new SKRect(x0 + 185, y0, x0 + 355, y0 + 24)); G.Text(c, "Focused|", x0 + 191, y0 + 16, ui, textPaint);
        y0 += 40;
        var tr = P("slider-track"); var hd = P("slider-handle");
        // Track and fill are centred on the handle's middle line, whatever their heights.
        float sy = y0 + hd.Height / 2f;
        D("slider-track", new SKRect(x0, sy - tr.Height / 2f, x0 + 200, sy + tr.Height / 2f));
        D("slider-fill", new SKRect(x0, sy - tr.Height / 2f, x0 + 120, sy + tr.Height / 2f));
        // Half the handle's width is taken off so that its centre sits exactly where the fill
        // ends, at x0 + 120.
        DAt("slider-handle", x0 + 120 - hd.Width / 2f, y0);
        DAt("slider-handle-hover", x0 + 230, y0); DAt("slider-handle-pressed", x0 + 260, y0);
        DAt("checkbox", x0 + 300, y0 + 4); DAt("checkbox-checked", x0 + 330, y0 + 4);
        y0 += 40;
        var pt = P("progress-track");
        D("progress-track", new SKRect(x0, y0, x0 + 250, y0 + pt.Height));
        // Half the height difference centres the fill in the track; the same inset is used on the
        // left so the border stays even. A 16 pixel track with a 12 pixel fill gives 2.
        var pf = P("progress-fill"); float inset = (pt.Height - pf.Height) / 2f;
        D("progress-fill", new SKRect(x0 + inset, y0 + inset, x0 + 170, y0 + inset + pf.Height));
        // scrollbar at right edge of the client area
        var st = P("scrollbar-track");
        // Worked back from the window's right edge: the theme's frame margin, then the track's own
        // width.
        float sxr = win.Right - (t.Id is "vista" or "win7" ? 8 : t.Id == "win8" ? 9 : t.Id == "xp" ? 4 : 1) - st.Width;
        D("scrollbar-track", new SKRect(sxr, win.Top + titleH, sxr + st.Width, win.Bottom - 30));
        D("scrollbar-thumb", new SKRect(sxr, win.Top + titleH + 30, sxr + st.Width, win.Top + titleH + 100));
        D("scrollbar-thumb-hover", new SKRect(sxr, win.Top + titleH + 110, sxr + st.Width, win.Top + titleH + 150));

        // inactive window behind-right
        var win2 = new SKRect(560, top + 230, 780, bottom - 30);
        if (!linux)
        {
            D("window-frame-inactive", win2);
            D("titlebar-inactive", new SKRect(win2.Left, win2.Top, win2.Right, win2.Top + titleH));
            using var ip = G.Fill(Col(t, "title-text-inactive"));
            G.Text(c, "Photos", win2.Left + 10, win2.Top + titleH / 2 + 5, bold, ip);
        }
        // menu + tooltip
        var menu = new SKRect(560, top + 30, 760, top + 140);
        D("menu", menu);
        D("menu-item-hover", new SKRect(menu.Left + 3, menu.Top + 26, menu.Right - 3, menu.Top + 48));
        using var mp = G.Fill(Col(t, "menu-text")); using var mh = G.Fill(Col(t, "menu-hover-text"));
        G.Text(c, "Open", menu.Left + 32, menu.Top + 18, ui, mp); G.Text(c, "Save as...", menu.Left + 32, menu.Top + 41, ui, mh);
        D("menu-separator", new SKRect(menu.Left + 28, menu.Top + 54, menu.Right - 4, menu.Top + 57));
        G.Text(c, "Print", menu.Left + 32, menu.Top + 75, ui, mp); G.Text(c, "Exit", menu.Left + 32, menu.Top + 97, ui, mp);
        var tip = new SKRect(570, top + 160, 700, top + 182);
        D("tooltip", tip); using var tp = G.Fill(Col(t, "tooltip-text")); G.Text(c, "Close the window", tip.Left + 6, tip.Top + 15, ui, tp);
        // desktop icon selections
        D("desktop-icon-selected", new SKRect(8, top + 340, 80, top + 420));
        D("desktop-icon-hover", new SKRect(8, top + 250, 80, top + 330));

        // taskbar
        float tbY = linux ? 0 : H - tbH;
        D("taskbar", new SKRect(0, tbY, W, tbY + tbH));
        var sb = P("start-button");
        // The vista button is aligned to the bottom of the screen instead of centred, so one
        // taller than the bar rises above it.
        float sbY = linux ? 0 : t.Id == "vista" ? H - sb.Height : tbY + (tbH - sb.Height) / 2f;
        DAt("start-button", 0, sbY);
        DAt("start-button-hover", sb.Width + 4, sbY);
        // Starts after the normal and hover start buttons, with their 4 pixel gap and 10 more;
        // each task button then moves tx on, and the win10 search box uses where it ends.
        float tx = sb.Width * 2 + 14;
        if (!linux)
        {
            foreach (var k in new[] { "taskbar-button-active", "taskbar-button", "taskbar-button-hover" })
            {
                float w = t.Id is "xp" or "vista" ? 150 : 52;
                D(k, new SKRect(tx, tbY, tx + w, tbY + tbH));
                tx += w + 3;
            }
            var tray = P("tray-background");
            D("tray-background", new SKRect(W - 110, tbY, W, tbY + tbH));
            using var ck = G.Fill(Col(t, "clock-text"));
            G.Text(c, "10:42", W - 55, tbY + tbH / 2f + 4.5f, ui, ck, G.Align.Center);
            if (t.Id == "win10") { D("search-box", new SKRect(tx + 10, tbY, tx + 230, tbY + tbH)); using var sp = G.Fill(Col(t, "search-text"));
                G.Text(c, "Type here to search", tx + 20, tbY + 25, ui, sp); }
            _ = tray;
        }
        else
        {
            using var ck = G.Fill(Col(t, "clock-text"));
            G.Text(c, "Tue 10:42", W / 2f, 18.5f, bold, ck, G.Align.Center);
            D("dock", new SKRect(0, tbH, 64, H));
            // Five dock entries step down by 58 pixels, each 52 square; the second shows the hover
            // look.
            for (int i = 0; i < 5; i++) D(i == 1 ? "taskbar-button-hover" : "taskbar-button", new SKRect(6, tbH + 8 + i * 58, 58, tbH + 60 + i * 58));
            DAt("dock-indicator", 0, tbH + 30);
        }
        // pointer
        DAt("pointer-arrow", 300, 280);
        DAt("pointer-hand", 340, 280);
        DAt("pointer-busy", 380, 280);
    }
}
