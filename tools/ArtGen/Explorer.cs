/*
 * Draws a mock file explorer with SkiaSharp and saves it as PNG files, one icon and one content
 * picture per section. Run goes through Sections twice: SectionIcon paints the icons, then Content
 * lays out the groups that Listing holds for a section as a grid of cells. Content gives each
 * cell's picture to DrawKind, which handles folders, computers, photos, clips and albums and
 * passes the remaining kinds to FileIcon. The section id ties this together, as it selects the
 * case in SectionIcon, the key in Listing and the output file names.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>File explorer: ten section icons and a picture of each section's content.</summary>
public static class Explorer
{
    /// <summary>
    /// Pixel size of a content picture. Cells wrap against CW, but y is not compared with CH, so a
    /// listing has to fit by its own length: two groups of one icon row each end at 14 + 2 * (30 +
    /// 124 + 14) = 350 of 520.
    /// </summary>
    public const int CW = 880, CH = 520;

    /// <summary>The ten sections, in the navigation pane's order.</summary>
    public static readonly (string Id, string Title)[] Sections =
    {
        ("quick-access", "Quick access"), ("downloads", "Downloads"), ("desktop", "Desktop"), ("documents", "Documents"),
        ("pictures", "Pictures"), ("cloud", "Cloud drive"), ("this-pc", "This PC"), ("network", "Network"), ("music", "Music"), ("video", "Videos"),
    };

    /// <summary>
    /// Relies on each id having a case in SectionIcon and a key in Listing. An id without a case
    /// gives an empty transparent icon; one without a key makes the lookup in Content throw.
    /// </summary>
    public static void Run()
    {
        foreach (var (id, _) in Sections)
        {
            using var bmp = G.NewBitmap(Icons.S, Icons.S);
            // The inner using ends the canvas before Out.Png reads the bitmap.
            using (var c = new SKCanvas(bmp)) { c.Clear(SKColors.Transparent); SectionIcon(c, id, new SKRect(0, 0, Icons.S, Icons.S)); }
            Out.Png($"explorer/icon-{id}.png", bmp);
        }
        foreach (var (id, title) in Sections)
        {
            using var bmp = G.NewBitmap(CW, CH);
            // No clear is needed here, because Content starts by filling the canvas with white.
            using (var c = new SKCanvas(bmp)) Content(c, id, title);
            Out.Png($"explorer/content-{id}.png", bmp);
        }
        // The count is written out, ten sections with two pictures each, so it has to change along
        // with Sections.
        Console.WriteLine("explorer: 20 pictures");
    }

    /// <summary>
    /// Leaves the canvas transform as it was, since the cases that change it pair Save with
    /// Restore. Those cases scale both axes by the width of the box, so the box should be square.
    /// </summary>
    public static void SectionIcon(SKCanvas c, string id, SKRect box)
    {
        switch (id)
        {
            case "quick-access":
                // After this, coordinates are units of a square Icons.S wide with its origin at
                // the box corner, so the same numbers work for a box of another size.
                c.Save(); c.Translate(box.Left, box.Top); c.Scale(box.Width / Icons.S);
                using (var sh = G.Blurred(SKColors.Black.A(0.3f), 6)) { c.Save(); c.Translate(0, 6); Icons.StarIcon(c, 128, 128, 104, SKColors.Black.A(0.3f));
                    c.Restore(); }
                Icons.StarIcon(c, 128, 124, 104, G.C("#2F86E0"));
                c.Restore();
                break;
            case "downloads": Icons.Folder(c, box, "down"); break;
            case "desktop": Icons.Folder(c, box, "desk", G.C("#4A9BE8")); break;
            case "documents": Icons.Folder(c, box, "docs"); break;
            case "pictures": Icons.Folder(c, box, "pics"); break;
            case "music": Icons.Folder(c, box, "music"); break;
            case "video": Icons.Folder(c, box, "video"); break;
            case "this-pc": Icons.Computer(c, box); break;
            case "network": Icons.Network(c, box); break;
            case "cloud":
                c.Save(); c.Translate(box.Left, box.Top); c.Scale(box.Width / Icons.S);
                var p = new SKPath();
                p.AddCircle(96, 140, 52); p.AddCircle(150, 118, 62); p.AddCircle(196, 156, 40); p.AddRoundRect(new SKRect(44, 140, 236, 196), 28, 28);
                // Simplify merges the overlapping shapes into one outline; without it the stroke
                // below would also trace the circle edges inside the cloud. If it returns null,
                // the unmerged path is drawn.
                using (var un = p.Simplify() ?? p)
                {
                    using (var sh = G.Blurred(SKColors.Black.A(0.3f), 7)) { c.Save(); c.Translate(0, 7); c.DrawPath(un, sh); c.Restore(); }
                    // The gradient spans the exact height of the cloud: the tallest circle starts
                    // at 118 - 62 = 56 and the base ends at 196.
                    using (var f = G.LinearV(new SKRect(0, 56, 0, 196), new[] { G.C("#7CC4FF"), G.C("#2B7FE0") })) c.DrawPath(un, f);
                    using var e = G.Stroke(SKColors.White.A(0.4f), 3); c.DrawPath(un, e);
                }
                // The using above disposes the merged path, so the path it was built from needs
                // its own Dispose.
                p.Dispose();
                c.Restore();
                break;
        }
    }

    // ------------------------------------------------------------------ content pictures

    private sealed record Item(string Name, string Kind, string? Extra = null);

    /// <summary>
    /// Groups per section id, drawn in the order written. The meaning of Extra depends on Kind: a
    /// picture path for photo and clip, the used fraction for drive, a hex colour for album. Those
    /// kinds need it, as DrawKind and Content read it without a null check. On other kinds "sync"
    /// asks for the green tick.
    /// </summary>
    private static readonly Dictionary<string, (string Group, Item[] Items)[]> Listing = new()
    {
        ["quick-access"] = new[]
        {
            ("Frequent folders", new[] { new Item("Desktop", "desk"), new Item("Downloads", "down"), new Item("Documents", "docs"),
                new Item("Pictures", "pics"), new Item("Music", "music"), new Item("Videos", "video") }),
            ("Recent files", new[] { new Item("Shopping list.txt", "txt"), new Item("Holiday plan.doc", "doc"),
                new Item("Lake at dawn.jpg", "photo", "photos/photo1.jpg"), new Item("Budget 2019.xls", "sheet"),
                new Item("Flower.jpg", "photo", "photos/photo4.jpg") }),
        },
        ["downloads"] = new[]
        {
            ("Today", new[] { new Item("setup-player.exe", "exe"), new Item("photos-archive.zip", "zip"), new Item("manual.pdf", "pdf") }),
            ("Earlier this week", new[] { new Item("wallpaper-city.jpg", "photo", "photos/photo5.jpg"), new Item("recipe.txt", "txt"),
                new Item("song-demo.mp3", "mp3"), new Item("drivers.zip", "zip") }),
        },
        ["desktop"] = new[]
        {
            ("Desktop", new[] { new Item("Computer", "pc"), new Item("Recycle Bin", "bin"), new Item("Notes.txt", "txt"), new Item("Projects", "folder"),
                new Item("Dunes.jpg", "photo", "photos/photo6.jpg"), new Item("Calculator", "app-calc"), new Item("Text editor", "app-note") }),
        },
        ["documents"] = new[]
        {
            ("Folders", new[] { new Item("Letters", "folder"), new Item("School", "folder"), new Item("Taxes", "folder") }),
            ("Files", new[] { new Item("Curriculum.doc", "doc"), new Item("Reading list.txt", "txt"), new Item("Invoice 0042.pdf", "pdf"),
                new Item("Household.xls", "sheet"), new Item("Ideas.txt", "txt") }),
        },
        ["pictures"] = new[]
        {
            ("Camera roll", new[] { new Item("Lake.jpg", "photo", "photos/photo1.jpg"), new Item("Sea stacks.jpg", "photo", "photos/photo2.jpg"),
                new Item("Hills.jpg", "photo", "photos/photo3.jpg"), new Item("Flower.jpg", "photo", "photos/photo4.jpg"),
                new Item("City.jpg", "photo", "photos/photo5.jpg"), new Item("Dunes.jpg", "photo", "photos/photo6.jpg"),
                new Item("Aurora.jpg", "photo", "photos/photo7.jpg") }),
        },
        ["cloud"] = new[]
        {
            ("Synced", new[] { new Item("Documents", "docs", "sync"), new Item("Pictures", "pics", "sync"), new Item("Shared", "folder", "sync"),
                new Item("Trip notes.txt", "txt", "sync"), new Item("Sea stacks.jpg", "photo", "photos/photo2.jpg") }),
        },
        ["this-pc"] = new[]
        {
            ("Folders", new[] { new Item("Desktop", "desk"), new Item("Documents", "docs"), new Item("Downloads", "down"), new Item("Music", "music"),
                new Item("Pictures", "pics"), new Item("Videos", "video") }),
            ("Devices and drives", new[] { new Item("Local Disk (C:)", "drive", "0.62"), new Item("Data (D:)", "drive", "0.28"),
                new Item("DVD Drive (E:)", "disc") }),
        },
        ["network"] = new[]
        {
            ("Computers", new[] { new Item("LIVINGROOM-PC", "pc"), new Item("STUDIO", "pc"), new Item("MEDIA-BOX", "pc") }),
            ("Other devices", new[] { new Item("Printer (upstairs)", "printer"), new Item("Home router", "router") }),
        },
        ["music"] = new[]
        {
            ("Albums", new[] { new Item("Blue Morning", "album", "#2D6FE0"), new Item("Desert Roads", "album", "#E0883A"),
                new Item("Night Drive", "album", "#6A3FD0"), new Item("Green Room", "album", "#3FA05A") }),
            ("Songs", new[] { new Item("01 Sunrise.mp3", "mp3"), new Item("02 Low Tide.mp3", "mp3"), new Item("03 City Lights.mp3", "mp3"),
                new Item("04 Aurora.mp3", "mp3") }),
        },
        ["video"] = new[]
        {
            ("Videos", new[] { new Item("Lake timelapse.mp4", "clip", "photos/photo1.jpg"), new Item("Beach walk.mp4", "clip", "photos/photo2.jpg"),
                new Item("Skyline.mp4", "clip", "photos/photo5.jpg"), new Item("Northern lights.mp4", "clip", "photos/photo7.jpg") }),
        },
    };

    /// <summary>
    /// Works from top to bottom: y is the top of the current heading or row, x the left edge of the
    /// next cell. Text is placed by its baseline, hence the larger offsets on the text calls.
    /// </summary>
    private static void Content(SKCanvas c, string id, string title)
    {
        c.Clear(SKColors.White);
        using var head = G.Font("ui-win10.ttf", 13.5f);
        using var label = G.Font("ui-win10.ttf", 12);
        using var small = G.Font("ui-win10.ttf", 10.5f);
        using var headP = G.Fill(G.C("#1E395B"));
        using var textP = G.Fill(G.C("#1A1A1A"));
        using var greyP = G.Fill(G.C("#6D6D6D"));
        using var lineP = G.Fill(G.C("#E5E5E5"));
        float y = 14;
        foreach (var (group, items) in Listing[id])
        {
            G.Text(c, $"{group} ({items.Length})", 16, y + 14, head, headP);
            // The rule is a filled rectangle 1 px high that starts 10 px after the measured
            // heading, so it adapts to the length of the group name.
            c.DrawRect(new SKRect(16 + head.MeasureText($"{group} ({items.Length})") + 10, y + 9, CW - 16, y + 10), lineP);
            y += 30;
            // One drive or disc switches the whole group to wide cells with the text beside the
            // icon, so such a group should not be mixed with other kinds, whose sync tick is drawn
            // only in the narrow layout.
            bool drives = items.Any(i => i.Kind is "drive" or "disc");
            float x = 16;
            float cellW = drives ? 270 : 120, cellH = drives ? 76 : 124;
            foreach (var it in items)
            {
                // Checked before drawing, so a row that is exactly full leaves no blank row after
                // it. The limit is 872: seven icon cells end at 16 + 7 * 120 = 856 and an eighth
                // wraps; three drive cells end at 826.
                if (x + cellW > CW - 8) { x = 16; y += cellH; }
                if (drives)
                {
                    DrawKind(c, it, new SKRect(x, y + 4, x + 56, y + 60));
                    G.Text(c, it.Name, x + 66, y + 20, label, textP);
                    // A disc gets no bar and no free-space text, only its icon and name.
                    if (it.Kind == "drive")
                    {
                        // The invariant culture keeps "0.62" readable as a fraction on machines
                        // whose decimal separator is a comma.
                        float used = float.Parse(it.Extra!, System.Globalization.CultureInfo.InvariantCulture);
                        var bar = new SKRect(x + 66, y + 28, x + 250, y + 42);
                        using (var bb = G.Fill(G.C("#E6E6E6"))) c.DrawRect(bar, bb);
                        // The bar is 184 px wide, so a used fraction of 0.62 fills about 114 px.
                        // The fraction is not clamped and has to stay within 0 to 1.
                        using (var bf = G.Fill(G.C("#26A0DA"))) c.DrawRect(new SKRect(bar.Left, bar.Top, bar.Left + bar.Width * used, bar.Bottom), bf);
                        // Drawn last so the outline lies over the fill; with antialiasing off its
                        // edges stay hard instead of blurring across two pixels.
                        using (var bs = G.Stroke(G.C("#BCBCBC"), 1)) { bs.IsAntialias = false; c.DrawRect(bar, bs); }
                        // The cast cuts off decimals: 0.62 used gives 90 GB free, and 0.28 gives
                        // 170 from 170.64.
                        G.Text(c, $"{(int)(237 * (1 - used))} GB free of 237 GB", x + 66, y + 58, small, greyP);
                    }
                }
                else
                {
                    // An 80 px square, with 20 px left on either side of the 120 px cell.
                    DrawKind(c, it, new SKRect(x + 20, y + 4, x + 100, y + 84));
                    // two lines at most, centred under the icon
                    var lines = Wrap(it.Name, label, cellW - 10);
                    // Baselines fall at y + 102 and y + 117, inside the 124 px cell. A third line
                    // would run into the next row, so further lines are dropped.
                    for (int l = 0; l < Math.Min(2, lines.Count); l++) G.Text(c, lines[l], x + cellW / 2, y + 102 + l * 15, label, textP, G.Align.Center);
                    // The tick sits over the lower right corner of the icon and is drawn after it
                    // to stay on top. A photo in the cloud section has none, because its Extra
                    // holds the picture path.
                    if (it.Extra == "sync") { using var ok = G.Fill(G.C("#2EA043")); c.DrawCircle(x + 96, y + 78, 8, ok);
                        using var m = G.Stroke(SKColors.White, 2); using var p = new SKPath(); p.MoveTo(x + 92, y + 78); p.LineTo(x + 95, y + 81);
                        p.LineTo(x + 100, y + 75); c.DrawPath(p, m); }
                }
                x += cellW;
            }
            // The loop advances y only when it wraps, so the last row's height is added here, plus
            // a 14 px gap before the next heading.
            y += cellH + 14;
        }
    }

    /// <summary>
    /// Breaks greedily at spaces, then shortens lines that are still too wide. Empty text gives an
    /// empty list.
    /// </summary>
    private static List<string> Wrap(string text, SKFont font, float width)
    {
        var lines = new List<string>(); var cur = "";
        foreach (var word in text.Split(' '))
        {
            var next = cur.Length == 0 ? word : cur + " " + word;
            // A single word wider than the limit still gets a line of its own, and the empty cur
            // before it is not added as a blank line.
            if (font.MeasureText(next) <= width) cur = next;
            else { if (cur.Length > 0) lines.Add(cur); cur = word; }
        }
        if (cur.Length > 0) lines.Add(cur);
        // Each pass drops four characters and adds three dots, so the line loses one character
        // net: "LIVINGROOM" becomes "LIVING...", then "LIVIN...". The length test ends the loop at
        // "..." even if that is still too wide.
        for (int i = 0; i < lines.Count; i++) while (font.MeasureText(lines[i]) > width && lines[i].Length > 3) lines[i] = lines[i][..^4] + "...";
        return lines;
    }

    /// <summary>
    /// Paints one item into r, which is 80 px square in icon cells and 56 px in drive cells. A kind
    /// without a case here ends up in FileIcon, so a new kind gets a page icon unless a case is
    /// added.
    /// </summary>
    private static void DrawKind(SKCanvas c, Item it, SKRect r)
    {
        switch (it.Kind)
        {
            case "desk": case "down": case "pics": case "music": case "video":
                // The kind doubles as the folder's mark name, so these strings must match what
                // Icons.Folder accepts.
                Icons.Folder(c, r, it.Kind, it.Kind == "desk" ? G.C("#4A9BE8") : null); break;
            case "docs": Icons.Folder(c, r, "docs"); break;
            case "folder": Icons.Folder(c, r, null); break;
            case "pc": Icons.Computer(c, r); break;
            case "photo": case "clip":
            {
                using var src = Sheet.Load(it.Extra!);
                // The smaller ratio fits the whole picture without distortion: a 1600 x 1000
                // source in an 80 px square gives k = 0.05 and a picture of 80 x 50, centred.
                float k = Math.Min(r.Width / src.Width, r.Height / src.Height);
                float w = src.Width * k, h = src.Height * k;
                var d = new SKRect(r.MidX - w / 2, r.MidY - h / 2, r.MidX + w / 2, r.MidY + h / 2);
                // The shadow goes first, shifted 1 px right and 2 px down, so that only its edge
                // shows past the picture.
                using (var sh = G.Blurred(SKColors.Black.A(0.3f), 3)) c.DrawRect(new SKRect(d.Left + 1, d.Top + 2, d.Right + 1, d.Bottom + 2), sh);
                using var img = SKImage.FromBitmap(src);
                c.DrawImage(img, d, new SKSamplingOptions(SKCubicResampler.Mitchell));
                using (var b = G.Stroke(SKColors.White, 2)) c.DrawRect(d, b);
                if (it.Kind == "clip")
                {
                    using var bar = G.Fill(G.C("#202020")); c.DrawRect(new SKRect(d.Left, d.Top, d.Left + 7, d.Bottom), bar);
                        c.DrawRect(new SKRect(d.Right - 7, d.Top, d.Right, d.Bottom), bar);
                    using var hole = G.Fill(SKColors.White);
                        // Stops while a 4 px hole still ends above the lower edge. For a clip 50
                        // px high the holes start at 3, 11, 19, 27, 35 and 43, the same on both
                        // bands.
                        for (float yy = d.Top + 3; yy < d.Bottom - 4; yy += 8) { c.DrawRect(new SKRect(d.Left + 2, yy, d.Left + 5, yy + 4), hole);
                        c.DrawRect(new SKRect(d.Right - 5, yy, d.Right - 2, yy + 4), hole); }
                    using var play = G.Fill(SKColors.White.A(0.9f));
                        c.DrawPath(G.Poly((d.MidX - 8, d.MidY - 11), (d.MidX - 8, d.MidY + 11), (d.MidX + 12, d.MidY)), play);
                }
                break;
            }
            case "album":
            {
                var sq = new SKRect(r.Left + 4, r.Top + 4, r.Right - 4, r.Bottom - 4);
                var col = G.C(it.Extra!);
                using (var sh = G.Blurred(SKColors.Black.A(0.3f), 3)) c.DrawRect(new SKRect(sq.Left + 1, sq.Top + 2, sq.Right + 1, sq.Bottom + 2), sh);
                using (var f = G.Linear(new SKPoint(sq.Left, sq.Top), new SKPoint(sq.Right, sq.Bottom),
                    new[] { G.Lighter(col, 0.3f), G.Darker(col, 0.3f) })) c.DrawRect(sq, f);
                // Two rings suggest a record. In an 80 px cell the cover is 72 px wide, so the
                // radii are 21.6 and 7.2.
                using (var disc = G.Stroke(SKColors.White.A(0.35f), 2)) { c.DrawCircle(sq.MidX, sq.MidY, sq.Width * 0.3f, disc);
                    c.DrawCircle(sq.MidX, sq.MidY, sq.Width * 0.1f, disc); }
                break;
            }
            default:
                FileIcon(c, it.Kind, r); break;
        }
    }

    /// <summary>A page with a folded corner and a type mark.</summary>
    private static void FileIcon(SKCanvas c, string kind, SKRect r)
    {
        // The shapes below are laid out on an 80 unit square; a 56 px drive cell scales them by
        // 0.7, stroke widths and text included.
        float k = r.Width / 80f;
        c.Save(); c.Translate(r.Left, r.Top); c.Scale(k);
        using var page = G.Poly((14, 4), (52, 4), (66, 18), (66, 76), (14, 76));
        using (var sh = G.Blurred(SKColors.Black.A(0.25f), 2)) { c.Save(); c.Translate(1, 2); c.DrawPath(page, sh); c.Restore(); }
        using (var f = G.Fill(SKColors.White)) c.DrawPath(page, f);
        using (var e = G.Stroke(G.C("#9AA4AE"), 1.2f)) c.DrawPath(page, e);
        // Fills the triangle between the page's cut corner and (52, 18), which makes the corner
        // look turned over.
        using (var fold = G.Fill(G.C("#DDE3EA"))) c.DrawPath(G.Poly((52, 4), (52, 18), (66, 18)), fold);
        // The mark also picks the layout: with text the page gets ruled lines and a labelled band,
        // with an empty one a coloured block. The last arm catches kinds not listed, among them
        // "drive".
        var (band, mark) = kind switch
        {
            "pdf" => (G.C("#D93A2B"), "PDF"), "doc" => (G.C("#2B65C8"), "DOC"), "sheet" => (G.C("#1E8C45"), "XLS"),
            "zip" => (G.C("#D9A21B"), "ZIP"), "exe" => (G.C("#5A6B7C"), "EXE"), "mp3" => (G.C("#7A3FC8"), "MP3"),
            "txt" => (G.C("#8A96A3"), "TXT"), "printer" => (G.C("#44505C"), ""), "router" => (G.C("#44505C"), ""),
            "app-calc" => (G.C("#3A414B"), ""), "app-note" => (G.C("#2F6CC0"), ""), "bin" => (G.C("#7F98AE"), ""), "disc" => (G.C("#9AA4AE"), ""),
            _ => (G.C("#8A96A3"), ""),
        };
        if (mark.Length > 0)
        {
            // Rules fall at 28, 35, 42 and 49, ending above the band that starts at 54.
            using (var ln = G.Stroke(G.C("#C9D1DA"), 2.2f)) for (int y = 28; y < 52; y += 7) c.DrawLine(22, y, 58, y, ln);
            using (var b = G.Fill(band)) c.DrawRoundRect(new SKRect(18, 54, 62, 70), 2, 2, b);
            using var font = G.Font("ui-win10-bold.ttf", 11);
            using var tp = G.Fill(SKColors.White); G.Text(c, mark, 40, 66, font, tp, G.Align.Center);
        }
        else
        {
            using var f2 = G.Fill(band); c.DrawRoundRect(new SKRect(24, 28, 56, 64), 5, 5, f2);
            using var w = G.Fill(SKColors.White.A(0.8f)); c.DrawRect(new SKRect(30, 36, 50, 42), w); c.DrawRect(new SKRect(30, 48, 50, 54), w);
        }
        // Undoes the shift and scale, as Content goes on drawing in picture coordinates.
        c.Restore();
    }
}
