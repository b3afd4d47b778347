/*
 * Draws with PaintOps on small pictures written as text, compares every cell, then undoes the
 * drawing through History and compares again. From turns rows of characters into a CanvasPixels
 * and Rows turns the result back, so the two must agree on what each character means. Two further
 * tests work on a 4000 by 4000 picture: one holds the history to a memory limit and runs many
 * undos and redos, the other checks the dirty rectangle a line leaves. Each test makes its own
 * picture and history.
 */
using Retrodesk.Apps.Paint;
using Retrodesk.Platform;

namespace Retrodesk.Tests.Paint;

/// <summary>Each tool's pixels on a small picture, exactly: '#' the colour drawn, '.' the white picture, 'o' another colour.</summary>
public class PaintOpsTests
{
    private static readonly uint White = CanvasPixels.Pack(255, 255, 255), Ink = CanvasPixels.Pack(0, 0, 0), Other = CanvasPixels.Pack(255, 0, 0);

    /// <summary>
    /// The first row sets the width, so at least one row is needed and all should be equally long.
    /// Characters other than '#' and 'o' become White.
    /// </summary>
    private static CanvasPixels From(params string[] rows)
    {
        var c = new CanvasPixels(rows[0].Length, rows.Length, White);
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
                c[x, y] = rows[y][x] switch { '#' => Ink, 'o' => Other, _ => White };
        return c;
    }

    /// <summary>
    /// The '.' stands for any colour that is neither Ink nor Other, not for White alone.
    /// </summary>
    private static string[] Rows(CanvasPixels c) => Enumerable.Range(0, c.Height)
        .Select(y => new string(Enumerable.Range(0, c.Width).Select(x => c[x, y] == Ink ? '#' : c[x, y] == Other ? 'o' : '.').ToArray())).ToArray();

    /// <summary>
    /// Each entry holds a command, the picture before and the picture after. The command's first
    /// word picks the case in the test below, the numbers after it are pixel positions.
    /// </summary>
    public static TheoryData<string, string[], string[]> Tools => new()
    {
        // The pencil: a 1-pixel line with both end pixels, never blended.
        { "pencil 0 0 7 3", new[] { "........", "........", "........", "........" }, new[] { "##......", "..##....", "....##..", "......##" } },
        { "pencil 5 1 5 1", new[] { "........", "........", "........" }, new[] { "........", ".....#..", "........" } },
        { "pencil 6 3 1 0", new[] { "........", "........", "........", "........" }, new[] { ".#......", "..##....", "....##..", "......#." } },
        { "line3 1 2 6 2", new[] { "........", "........", "........", "........", "........" },
            new[] { "........", "........", "........", "........", "........" }.Select((r, i) => i is 1 or 2 or 3 ? "########" : r).ToArray() },
        // Rectangles and ellipses lie inside the box of the two corner pixels.
        { "rect 1 1 5 3", new[] { ".......", ".......", ".......", ".......", "......." }, new[] { ".......", ".#####.", ".#...#.", ".#####.", "......." } },
        { "rectfill 5 3 1 1", new[] { ".......", ".......", ".......", ".......", "......." },
            new[] { ".......", ".#####.", ".#ooo#.", ".#####.", "......." } },
        { "ellipse 0 0 6 4", new[] { ".......", ".......", ".......", ".......", "......." }, new[] { ".#####.", "#.....#", "#.....#", "#.....#", ".#####." } },
        { "ellipsefill 0 0 6 4", new[] { ".......", ".......", ".......", ".......", "......." },
            new[] { ".#####.", "#ooooo#", "#ooooo#", "#ooooo#", ".#####." } },
        { "ellipse 0 0 8 2", new[] { ".........", ".........", "........." }, new[] { ".#######.", "#.......#", ".#######." } },
        // The fill: 4-connected, the exact colour only; a diagonal gap keeps it out.
        { "fill 1 1", new[] { "#####.", "#...#.", "#.#.#.", "#...##", "####.." }, new[] { "#####.", "#ooo#.", "#o#o#.", "#ooo##", "####.." } },
        { "fill 5 4", new[] { "#####.", "#...#.", "#.#.#.", "#...##", "####.." }, new[] { "#####.", "#...#.", "#.#.#.", "#...##", "####oo" } },
        { "fill 0 0", new[] { "#.", ".#" }, new[] { "o.", ".#" } },
        // The brush of 5 pixels across: a round dab.
        { "brush5 3 3", new[] { ".......", ".......", ".......", ".......", ".......", ".......", "......." },
            new[] { ".......", "..###..", ".#####.", ".#####.", ".#####.", "..###..", "......." } },
        // The eraser leaves the secondary colour in a square.
        { "eraser4 2 2", new[] { "######", "######", "######", "######", "######" }, new[] { "######", "#....#", "#....#", "#....#", "#....#" } },
    };

    [Theory]
    [MemberData(nameof(Tools))]
    public void Each_tool_draws_exactly_its_pixels(string op, string[] before, string[] after)
    {
        var c = From(before);
        // No Begin is called here: End alone must close the drawing into a step, or the Undo below
        // has nothing to take back.
        var h = new History(c);
        var a = op.Split(' ');
        int N(int i) => int.Parse(a[i]);
        switch (a[0])
        {
            case "pencil": PaintOps.PenLine(c, h, N(1), N(2), N(3), N(4), 1, Ink); break;
            // A pen 3 wide reaches one pixel past both ends: from x 1 to 6 at y 2 it covers
            // columns 0 to 7 in rows 1 to 3.
            case "line3": PaintOps.PenLine(c, h, N(1), N(2), N(3), N(4), 3, Ink); break;
            case "rect": PaintOps.Rectangle(c, h, N(1), N(2), N(3), N(4), Ink, null); break;
            // The entry gives the corners as 5 3 and 1 1, so this also checks that their order
            // doesn't matter.
            case "rectfill": PaintOps.Rectangle(c, h, N(1), N(2), N(3), N(4), Ink, Other); break;
            case "ellipse": PaintOps.Ellipse(c, h, N(1), N(2), N(3), N(4), Ink, null); break;
            case "ellipsefill": PaintOps.Ellipse(c, h, N(1), N(2), N(3), N(4), Ink, Other); break;
            case "fill": PaintOps.Fill(c, h, N(1), N(2), Other); break;
            case "brush5": PaintOps.BrushLine(c, h, N(1), N(2), N(1), N(2), 5, Ink); break;
            // Equal ends make a single dab. An even width has no middle pixel: size 4 at 2 2
            // covers 1 to 4 both ways, one before the point and two after.
            case "eraser4": PaintOps.PenLine(c, h, N(1), N(2), N(1), N(2), 4, White); break;
        }
        Assert.Equal(after, Rows(c));
        // What changed is dirty, and undo puts every pixel back.
        h.End();
        Assert.True(h.Undo());
        Assert.Equal(before, Rows(c));
    }

    [Fact]
    public void Undo_keeps_changed_tiles_only_so_fifty_strokes_on_a_4000_square_picture_stay_small()
    {
        var c = new CanvasPixels(4000, 4000, White);
        var h = new History(c);
        // The fixed seed gives the same strokes on each run.
        var rng = new System.Random(7);
        for (int i = 0; i < 60; i++)
        {
            h.Begin();
            int x = rng.Next(4000), y = rng.Next(4000);
            // The offset runs from -600 to 599, and the clamp keeps the stroke's end inside the
            // picture.
            PaintOps.BrushLine(c, h, x, y, Math.Clamp(x + rng.Next(-600, 600), 0, 3999), Math.Clamp(y + rng.Next(-600, 600), 0, 3999), 8,
                CanvasPixels.Pack((byte)i, 0, 0));
            h.End();
        }
        // A fill of the whole picture keeps one colour per tile that was all one colour.
        h.Begin();
        PaintOps.Fill(c, h, 0, 0, Other);
        h.End();
        Assert.True(h.UndoSteps >= 50, $"{h.UndoSteps} steps kept");
        // One whole picture is 4000 × 4000 × 4 bytes, 64 MB, so the limit holds about four of
        // them, far less than fifty full copies.
        Assert.True(h.Bytes < 256L * 1024 * 1024, $"the history keeps {h.Bytes} bytes");
        // A copy is needed, as undo and redo may change the array in place and it would then be
        // compared with itself.
        var before = (uint[])c.Pixels.Clone();
        // Takes back the fill and the last 49 strokes.
        for (int i = 0; i < 50; i++) Assert.True(h.Undo());
        for (int i = 0; i < 50; i++) Assert.True(h.Redo());
        Assert.Equal(before, c.Pixels);
    }

    [Fact]
    public void The_screen_takes_only_the_changed_rectangle()
    {
        var c = new CanvasPixels(4000, 4000, White);
        // Drops what making the picture may have marked, so that the rectangle below comes from
        // the line alone.
        c.TakeDirty();
        var h = new History(c);
        PaintOps.PenLine(c, h, 100, 200, 110, 205, 1, Ink);
        // Both end pixels count: 100 to 110 is 11 wide, 200 to 205 is 6 high, 66 pixels in all.
        Assert.Equal(new PixelRect(100, 200, 11, 6), c.Dirty);
        Assert.Equal(66, c.TakeDirty().Area);
        Assert.True(c.Dirty.IsEmpty);
    }
}
