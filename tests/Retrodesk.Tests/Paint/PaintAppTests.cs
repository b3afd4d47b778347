/*
 * Drives the paint program through scripted pointer moves, keys and calls, then checks the result
 * in script expectations, in the live canvas or in the file written to disk. Each test builds an
 * App, which starts a host on a folder of its own, opens Paint and reads once where the picture
 * lies on the screen. Stroke and At turn picture pixels into script lines from that reading, so
 * they hold only while the picture is neither scrolled nor zoomed. Run executes the lines at once,
 * and disposing the App ends the host. Tests that need prepared files write them into the folder
 * before the App is made.
 */
using System.Globalization;
using SkiaSharp;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Paint;

/// <summary>The painting program driven as a user drives it: the pointer on the picture, the keys, the menus and dialogs.</summary>
public class PaintAppTests
{
    private const string P = "#apps/paint/canvas.paint";

    /// <summary>
    /// Builds the user's folders before the host starts; the save dialog is expected to begin in
    /// Pictures, and the tests read and write their files there.
    /// </summary>
    private static string Folder(string name)
    {
        var root = Repo.TempDir(name);
        foreach (var f in new[] { "Desktop", "Documents", "Pictures", "Music", "Videos", "Downloads" }) Directory.CreateDirectory(Path.Combine(root, f));
        return root;
    }

    /// <summary>
    /// Owns the host and must be disposed. A test that opens the same folder twice has to dispose
    /// the first App before making the second.
    /// </summary>
    private sealed class App : IDisposable
    {
        public readonly TestHost Host;
        public readonly string Root;
        /// <summary>
        /// Screen position of the top left corner of picture pixel (0, 0), read once in the
        /// constructor and not followed afterwards.
        /// </summary>
        private readonly float _x, _y;

        /// <summary>
        /// A given root lets a second App see the files a first one saved; without one a new folder
        /// is made. The toDesktop script replaces the two waiting frames that otherwise run before
        /// Paint is opened. The origin can be read only after the window has had its frames, and
        /// comes back as two numbers, possibly in quotes, parsed with the invariant culture so that
        /// a decimal comma on the machine does not matter.
        /// </summary>
        public App(string scene = "desktop10", string? root = null, string? toDesktop = null)
        {
            Root = root ?? Folder("paint");
            Host = new TestHost(scene, files: Root);
            Host.Run((toDesktop ?? "frames 2") + "\nopen paint\nframes 2");
            var o = Host.Run($"get {P}.origin").Trim().Trim('"').Split(' ');
            _x = float.Parse(o[0], CultureInfo.InvariantCulture);
            _y = float.Parse(o[1], CultureInfo.InvariantCulture);
        }

        /// <summary>The script's "pointer" line for the middle of picture pixel (x, y) at 100%.</summary>
        public string At(int x, int y) => FormattableString.Invariant($"pointer {_x + x + 0.5f} {_y - y - 0.5f}");

        /// <summary>A press of <paramref name="button"/> at the first point, moves through the others, release at the last.</summary>
        public string Stroke(string button, params (int x, int y)[] points)
        {
            // The frames between press, moves and release let the program handle them one after
            // another. With one point there are no moves, so it is a click; at least one point is
            // required, as points[0] is read unconditionally.
            var s = new System.Text.StringBuilder();
            s.AppendLine(At(points[0].x, points[0].y)).AppendLine($"down {button}").AppendLine("frames 1");
            foreach (var p in points.Skip(1)) s.AppendLine(At(p.x, p.y)).AppendLine("frames 1");
            s.AppendLine($"up {button}").AppendLine("frames 1");
            return s.ToString();
        }

        public string Run(string script) => Host.Run(script);
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Decodes from disk, so the checks see what was really written and not the canvas in memory.
    /// Decode gives null for a file it cannot read, which fails here with a clear cause. The caller
    /// disposes the bitmap.
    /// </summary>
    private static SKBitmap Saved(string file)
    {
        var bmp = SKBitmap.Decode(file);
        Assert.NotNull(bmp);
        return bmp;
    }

    /// <summary>
    /// Upper-case hex without alpha, to compare directly with text such as "#00FF00".
    /// </summary>
    private static string Px(SKBitmap b, int x, int y) { var c = b.GetPixel(x, y); return $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}"; }

    /// <summary>
    /// Black pencil with the primary button, then a green outline and a green fill with the
    /// secondary one. The modified flag must be set before the save and cleared after it, and the
    /// typed name "strokes" must gain its .png.
    /// </summary>
    [Fact]
    public void Strokes_with_both_buttons_land_exactly_in_the_saved_png()
    {
        using var app = new App();
        app.Run($"""
            call {P} Secondary "#00FF00"
            {app.Stroke("primary", (2, 2), (9, 5))}
            call {P} Tool "rectangle"
            {app.Stroke("secondary", (20, 10), (24, 13))}
            call {P} Tool "fill"
            {app.Stroke("secondary", (22, 11))}
            expect {P}.modified == true
            key Ctrl+S
            frames 1
            expect #apps/paint/fileDialog/dialog.fileDialog.list.shown == "Pictures"
            type "strokes"
            key Enter
            frames 2
            expect {P}.place == "Pictures/strokes.png"
            expect {P}.modified == false
            expect #apps/paint/title.text == "strokes.png - Paint"
            """);
        using var b = Saved(Path.Combine(app.Root, "Pictures", "strokes.png"));
        // The pencil's line from (2, 2) to (9, 5): both ends, one pixel wide, black on white.
        var line = new[] { (2, 2), (3, 2), (4, 3), (5, 3), (6, 4), (7, 4), (8, 5), (9, 5) };
        // The line falls 3 rows over 7 columns, so each column takes the nearest row: x = 4 gives
        // 2 + 6/7, row 3, and x = 6 gives 2 + 12/7, row 4.
        foreach (var (x, y) in line) Assert.Equal("#000000", Px(b, x, y));
        // Directly under the line's second pixel: a pencil two pixels thick would colour it. The
        // next two look one pixel beyond each end.
        Assert.Equal("#FFFFFF", Px(b, 3, 3));
        Assert.Equal("#FFFFFF", Px(b, 10, 5));
        Assert.Equal("#FFFFFF", Px(b, 1, 2));
        // The rectangle in the secondary colour, inside the dragged box; its inside filled by the secondary button.
        foreach (var (x, y) in new[] { (20, 10), (24, 10), (20, 13), (24, 13), (22, 11), (23, 12) }) Assert.Equal("#00FF00", Px(b, x, y));
        // One pixel outside the box on the left, right, top and bottom, so neither the outline nor
        // the fill may have leaked.
        foreach (var (x, y) in new[] { (19, 10), (25, 13), (22, 9), (22, 14) }) Assert.Equal("#FFFFFF", Px(b, x, y));
    }

    /// <summary>
    /// Stroke i is a vertical line in column i, so the columns tell which steps are in force. Of 55
    /// strokes, 50 undos leave columns 0 to 4 black and clear 5 to 54; 50 redos bring them back.
    /// </summary>
    [Fact]
    public void Undo_and_redo_by_keys_reach_back_fifty_steps()
    {
        using var app = new App();
        var s = new System.Text.StringBuilder();
        for (int i = 0; i < 55; i++) s.Append(app.Stroke("primary", (i, 1), (i, 3)));
        app.Run(s.ToString() + $"expect {P}.undoSteps == 55");
        var canvas = app.Host.Scene.FindById("apps/paint/canvas")!.GetComponent<Retrodesk.Apps.paint>()!.Canvas;
        uint black = Retrodesk.Platform.CanvasPixels.Pack(0, 0, 0), white = Retrodesk.Platform.CanvasPixels.Pack(255, 255, 255);
        app.Run(string.Concat(Enumerable.Repeat("key Ctrl+Z\n", 50)) + $"expect {P}.redoSteps == 50");
        // Row 2 lies between the ends at rows 1 and 3, so the pixel comes from the drawn line and
        // not from the press or release point.
        Assert.Equal(black, canvas[4, 2]);
        Assert.Equal(white, canvas[5, 2]);
        Assert.Equal(white, canvas[54, 2]);
        app.Run(string.Concat(Enumerable.Repeat("key Ctrl+Y\n", 50)) + $"expect {P}.redoSteps == 0");
        Assert.Equal(black, canvas[54, 3]);
        // A new stroke after an undo drops what could have been redone.
        app.Run($"key Ctrl+Z\n{app.Stroke("primary", (70, 5))}expect {P}.redoSteps == 0");
        // The undone stroke in column 54 must stay gone: the new stroke in column 70 took its
        // place in the history.
        Assert.Equal(white, canvas[54, 2]);
    }

    /// <summary>
    /// Saves a filled rectangle from one host and opens it in a second one on the same folder, so
    /// nothing can survive in memory. PNG is lossless and must return the exact colour; JPEG is
    /// only held to a tolerance.
    /// </summary>
    [Theory]
    [InlineData("round.png", true)]
    [InlineData("round.jpg", false)]
    public void A_saved_picture_opens_again_as_it_was(string name, bool exact)
    {
        var root = Folder("round");
        // The block ends the first host before the second starts on the same folder.
        using (var app = new App(root: root))
        {
            app.Run($"""
                call {P} Resize "40 30"
                call {P} Tool "rectangle"
                call {P} Shape "filled"
                call {P} Primary "#2040C0"
                {app.Stroke("primary", (5, 5), (30, 20))}
                call {P} SaveAs
                frames 1
                type "{name}"
                key Enter
                frames 2
                expect {P}.place == "Pictures/{name}"
                """);
        }
        using var again = new App(root: root);
        again.Run($"""
            key Ctrl+O
            frames 1
            type "{name}"
            key Enter
            frames 2
            expect {P}.width == 40
            expect {P}.height == 30
            expect {P}.modified == false
            call #apps/paint/canvas.paint Tool "picker"
            {again.Stroke("primary", (15, 12))}
            """);
        // The picker clicked at (15, 12), well inside the rectangle from (5, 5) to (30, 20) and so
        // away from the edges where JPEG blurs, and its result becomes the primary colour.
        var got = (string)again.Host.Eval($"{P}.primary")!;
        if (exact) Assert.Equal("#2040C0", got);
        else
        {
            // A JPEG keeps the colour within a little.
            int[] want = { 0x20, 0x40, 0xC0 };
            // The text is "#RRGGBB", so channel i starts at character 1 + 2i: green is characters
            // 3 and 4. Each channel may be off by 12, green for example from 52 to 76.
            for (int i = 0; i < 3; i++) Assert.InRange(Convert.ToInt32(got.Substring(1 + 2 * i, 2), 16), want[i] - 12, want[i] + 12);
        }
    }

    /// <summary>A PNG whose header says 30000×30000 pixels (and nothing after it).</summary>
    private static byte[] HugePng()
    {
        var ihdr = new List<byte>();
        // Appends a number with its highest byte first, the order PNG uses for lengths, sizes and
        // checksums.
        void Be(List<byte> l, uint v) { l.Add((byte)(v >> 24)); l.Add((byte)(v >> 16)); l.Add((byte)(v >> 8)); l.Add((byte)v); }
        var body = new List<byte>("IHDR"u8.ToArray());
        Be(body, 30000); Be(body, 30000);
        body.AddRange(new byte[] { 8, 6, 0, 0, 0 });
        // A chunk's length counts only its data: 4 bytes of width, 4 of height and the 5 that
        // follow. The type name is left out of the length but is covered by the checksum.
        Be(ihdr, 13);
        ihdr.AddRange(body);
        Be(ihdr, Crc(body.ToArray()));
        // A few bytes of pixel data, far short of what the header promises, and the end.
        var idat = new List<byte>("IDAT"u8.ToArray());
        idat.AddRange(new byte[] { 0x78, 0x9C, 0x63, 0x00, 0x00, 0x00, 0x01, 0x00, 0x01 });
        var chunks = new List<byte>();
        // Less 4 because the list also holds the type name: 13 bytes in all, 9 of them data.
        Be(chunks, (uint)idat.Count - 4);
        chunks.AddRange(idat);
        Be(chunks, Crc(idat.ToArray()));
        var iend = "IEND"u8.ToArray();
        Be(chunks, 0);
        chunks.AddRange(iend);
        Be(chunks, Crc(iend));
        return new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }.Concat(ihdr).Concat(chunks).ToArray();

        // The CRC-32 of the PNG format, worked out bit by bit. The chunks need right checksums so
        // that a decoder accepts the header, and the refusal is about the declared size rather
        // than about damage.
        static uint Crc(byte[] data)
        {
            uint c = 0xFFFFFFFF;
            foreach (var d in data)
            {
                c ^= d;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
            return c ^ 0xFFFFFFFF;
        }
    }

    /// <summary>
    /// Three bad files: one cut short, one declaring 900 million pixels, one that is plain text.
    /// After the two certain refusals the saved picture must still be open with its one undo step
    /// and no unsaved change. Each message box is closed with Enter before the next file is tried.
    /// </summary>
    [Fact]
    public void Damaged_and_oversized_pictures_are_refused_and_the_picture_stays()
    {
        var root = Folder("bad");
        var good = File.ReadAllBytes(Path.Combine(Repo.Content, "icons", "paint.png"));
        // The first third of a real PNG followed by 50 zero bytes: the signature is right, but the
        // content breaks off.
        File.WriteAllBytes(Path.Combine(root, "Pictures", "cut.png"), good.Take(good.Length / 3).Concat(new byte[50]).ToArray());
        File.WriteAllBytes(Path.Combine(root, "Pictures", "huge.png"), HugePng());
        File.WriteAllBytes(Path.Combine(root, "Pictures", "liar.png"), "not a picture at all"u8.ToArray());
        using var app = new App(root: root);
        app.Run($"""
            {app.Stroke("primary", (3, 3), (8, 3))}
            call {P} SaveAs
            frames 1
            type "mine"
            key Enter
            frames 1
            call {P} Open
            frames 1
            type "huge.png"
            key Enter
            frames 1
            expect #apps/paint/box/dialog.messageBox.message == "Cannot open huge.png: the picture declares 30000x30000 pixels, over the limit of 8192 a side and 40000000 in all. Nothing was changed."
            key Enter
            frames 1
            call {P} Open
            frames 1
            type "liar.png"
            key Enter
            frames 1
            expect #apps/paint/box/dialog.messageBox.message == "Cannot open liar.png: not a picture in a known format. Nothing was changed."
            key Enter
            frames 1
            expect {P}.place == "Pictures/mine.png"
            expect {P}.undoSteps == 1
            expect {P}.modified == false
            """);
        // A cut-off PNG opens with what it has, or is refused; either way nothing is lost and nothing crashes.
        app.Run($"""
            key Ctrl+O
            frames 1
            type "cut.png"
            key Enter
            frames 1
            """);
        // A message means the file was refused, and then the old picture must still be the open
        // one. An empty message means it was opened, and then the place must have moved to it.
        var msg = (string)app.Host.Eval("#apps/paint/box/dialog.messageBox.message")!;
        if (msg.Length > 0) { Assert.StartsWith("Cannot open cut.png", msg); Assert.Equal("Pictures/mine.png", app.Host.Eval($"{P}.place")); }
        else Assert.Equal("Pictures/cut.png", app.Host.Eval($"{P}.place"));
    }

    /// <summary>
    /// Zero and a negative number lie below the range, 8193 is one above it. The size is typed
    /// through the form, where Ctrl+A selects the old value so that the typed one replaces it, and
    /// the picture's width must be unchanged afterwards.
    /// </summary>
    [Theory]
    [InlineData("0", "100")]
    [InlineData("1000000000", "100")]
    [InlineData("-5", "7")]
    [InlineData("8193", "10")]
    public void A_canvas_size_out_of_bounds_is_refused(string w, string h)
    {
        using var app = new App();
        int width = Convert.ToInt32(app.Host.Eval($"{P}.width"));
        app.Run($"""
            call {P} AskSize
            frames 1
            click #apps/paint/formField1
            key Ctrl+A
            type "{w}"
            click #apps/paint/formField2
            key Ctrl+A
            type "{h}"
            key Enter
            frames 1
            expect #apps/paint/box/dialog.messageBox.message == "The width and the height must each be a whole number from 1 to 8192 pixels, and together at most 40,000,000 pixels."
            key Enter
            frames 1
            expect {P}.width == {width}
            """);
    }

    [Fact]
    public void A_picture_larger_than_the_window_scrolls_and_zooms_and_a_stroke_dirties_only_its_box()
    {
        using var app = new App();
        app.Run($"""
            call {P} Resize "4000 4000"
            frames 1
            expect {P}.width == 4000
            {app.At(100, 100)}
            wheel -3
            frames 1
            """);
        var paint = app.Host.Scene.FindById("apps/paint/canvas")!.GetComponent<Retrodesk.Apps.paint>()!;
        // Empties the dirty box first; the resize would otherwise still count in it and hide the
        // size of the stroke's own box.
        paint.Canvas.TakeDirty();
        app.Run(app.Stroke("primary", (10, 10), (20, 15)));
        // Scrolled by the wheel, the stroke lands lower on the picture; only its box is to go to the screen.
        var box = paint.Canvas.Dirty;
        // Both ends count: columns 10 to 20 are 11 wide, rows 10 to 15 are 6 high. Unscrolled, the
        // box would begin at row 10; since At still uses the origin from before the wheel, a start
        // below row 15 proves the scroll.
        Assert.Equal((11, 6), (box.Width, box.Height));
        Assert.True(box.Y > 15, $"the stroke's box {box}");
        app.Run($"""
            pointer {app.Host.Eval($"{P}.origin")!.ToString()!.Split(' ')[0]} 400
            key Ctrl+Z
            expect {P}.zoom == 100
            call {P} ZoomIn
            expect {P}.zoom == 200
            call {P} Zoom "50"
            expect {P}.zoom == 50
            """);
    }

    /// <summary>
    /// Escape must leave the window open and the change unsaved. The second time, b1 must close the
    /// window with no save dialog in between, and Paint opened again must start without changes.
    /// </summary>
    [Fact]
    public void Closing_with_changes_asks_and_cancel_keeps_the_picture()
    {
        using var app = new App("desktopXP");
        app.Run($"""
            {app.Stroke("primary", (5, 5), (6, 9))}
            click #apps/paint/close
            frames 1
            expect #apps/paint/box/dialog.messageBox.choices == "Yes|No|Cancel"
            expect #apps/paint/box/dialog.messageBox.message == "Save changes to untitled?"
            key Escape
            frames 1
            expect #apps/paint.shown == true
            expect {P}.modified == true
            click #apps/paint/close
            frames 1
            click #apps/paint/box/b1
            frames 1
            expect #apps/paint.shown == false
            open paint
            frames 1
            expect {P}.modified == false
            """);
    }

    /// <summary>
    /// The selection reads as x, y, width, height: (2, 2) to (5, 4) is "2 2 4 3". A paste lands at
    /// the top left corner, and dragging from (1, 1) to (31, 21) shifts it by 30 and 20.
    /// </summary>
    [Fact]
    public void A_selection_is_copied_pasted_and_moved_with_the_pointer()
    {
        using var app = new App();
        app.Run($"""
            call {P} Resize "60 40"
            call {P} Tool "rectangle"
            call {P} Shape "filled"
            {app.Stroke("primary", (2, 2), (5, 4))}
            call {P} Tool "select"
            {app.Stroke("primary", (2, 2), (5, 4))}
            expect {P}.selection == "2 2 4 3"
            key Ctrl+C
            key Ctrl+V
            frames 1
            expect {P}.selection == "0 0 4 3"
            {app.Stroke("primary", (1, 1), (31, 21))}
            expect {P}.selection == "30 20 4 3"
            key Escape
            """);
        var c = app.Host.Scene.FindById("apps/paint/canvas")!.GetComponent<Retrodesk.Apps.paint>()!.Canvas;
        uint black = Retrodesk.Platform.CanvasPixels.Pack(0, 0, 0), white = Retrodesk.Platform.CanvasPixels.Pack(255, 255, 255);
        Assert.Equal(black, c[2, 2]);
        Assert.Equal(black, c[30, 20]);
        // The moved block's last pixel: 30 + 4 - 1 and 20 + 3 - 1. The column after it must be
        // white, and so must (0, 0), where the paste first lay.
        Assert.Equal(black, c[33, 22]);
        Assert.Equal(white, c[34, 22]);
        Assert.Equal(white, c[0, 0]);
        // The paste and its move undo as one step.
        app.Run("key Ctrl+Z");
        Assert.Equal(white, c[30, 20]);
        Assert.Equal(black, c[2, 2]);
    }
}
