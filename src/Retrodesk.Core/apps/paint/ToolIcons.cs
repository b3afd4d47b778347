/*
 * Turns small character maps into the pictures on the painting program's tool and ribbon buttons.
 * A caller asks for a tool or a ribbon command; the public methods look up its map, build a
 * picture name and pass both, with a scale of 1 or 2, to one private method that paints the
 * pixels. That method reads the map letter by letter and takes each letter's colour from a table
 * shared by tools and commands. The tables are only read after they are set up, and nothing is
 * cached here, so each call builds a new picture and calls may come in any order.
 */
using Retrodesk.Platform;

namespace Retrodesk.Apps.Paint;

/// <summary>
/// The tool buttons' pictures, 16×16, drawn here from character maps: '.' is clear, every other letter a colour of
/// <see cref="Colors"/>. Each window makes its own once, and the renderer keeps them from their first frame on.
/// </summary>
internal static class ToolIcons
{
    /// <summary>
    /// One palette serves both sets of maps, so changing a letter's colour here recolours it in the
    /// tool and command icons alike. The dot has no entry on purpose: a failed lookup is what
    /// leaves a pixel clear. The same holds for a mistyped letter, which gives a hole in the icon
    /// and no error. Keys are case-sensitive, so 'K' is not 'k'.
    /// </summary>
    private static readonly Dictionary<char, uint> Colors = new()
    {
        ['k'] = CanvasPixels.Pack(24, 24, 24), ['g'] = CanvasPixels.Pack(120, 120, 120), ['w'] = CanvasPixels.Pack(255, 255, 255),
        ['y'] = CanvasPixels.Pack(240, 196, 40), ['o'] = CanvasPixels.Pack(214, 120, 30), ['p'] = CanvasPixels.Pack(236, 140, 170),
        ['b'] = CanvasPixels.Pack(40, 96, 200), ['r'] = CanvasPixels.Pack(200, 40, 40), ['s'] = CanvasPixels.Pack(180, 180, 190),
        ['t'] = CanvasPixels.Pack(150, 100, 60),
    };

    /// <summary>
    /// Keyed by tool, with 16 strings of 16 characters per map; string n is pixel row n and
    /// character m is column m. The source lines wrap after seven strings, so a row has to be found
    /// by counting strings, not lines. A tool that gets a button needs an entry here, since the
    /// lookup throws KeyNotFoundException without one.
    /// </summary>
    private static readonly Dictionary<PaintTool, string[]> Maps = new()
    {
        [PaintTool.Select] = new[]
        {
            "................", ".kk.kk.kk.kk.k..", ".k...........k..", "................", ".k...........k..", ".k...........k..", "................",
            ".k...........k..", ".k...........k..", "................", ".k...........k..", ".kk.kk.kk.kk.k..", "................", "................",
            "................", "................",
        },
        [PaintTool.Eraser] = new[]
        {
            "................", "................", "................", "........kkkkk...", ".......kpppppk..", "......kpppppkk..", ".....kpppppkwk..",
            "....kpppppkwwk..", "...kkkkkkkwwk...", "...kwwwwwkwk....", "...kwwwwwkk.....", "...kkkkkkk......", "................", "................",
            "................", "................",
        },
        [PaintTool.Fill] = new[]
        {
            "................", ".....kk.........", "....k..k........", "....k..kk.......", "....k.kwwk......", "....kkwwwwk.....", "...kwwwwwwwk....",
            "..kwwwwwwwwkb...", ".kwwwwwwwwkbbb..", "..kwwwwwwkbbbb..", "...kwwwwk.bbbb..", "....kwwk...bb...", ".....kk.........", "................",
            "................", "................",
        },
        [PaintTool.Picker] = new[]
        {
            "................", "............kk..", "...........kkkk.", "..........kkkkk.", ".........kkkkk..", "........wkkk....", ".......wwwk.....",
            "......wwwk......", ".....wwwk.......", "....wwwk........", "...wwwk.........", "..bwwk..........", "..bbk...........", ".b..............",
            "................", "................",
        },
        [PaintTool.Pencil] = new[]
        {
            "................", "............kk..", "...........kppk.", "..........kyykk.", ".........kyyyk..", "........kyyyk...", ".......kyyyk....",
            "......kyyyk.....", ".....kyyyk......", "....kyyyk.......", "...ktyyk........", "...kttk.........", "...kkk..........", "...k............",
            "................", "................",
        },
        [PaintTool.Brush] = new[]
        {
            "................", ".............kk.", "............kttk", "...........kttk.", "..........kttk..", ".........kttk...", "........kssk....",
            ".......kssk.....", "......kbbk......", ".....kbbbk......", "....kbbbk.......", "...kbbbk........", "..kbbk..........", "..kk............",
            "................", "................",
        },
        [PaintTool.Text] = new[]
        {
            "................", "................", "......kkk.......", "......kkk.......", ".....kk.kk......", ".....kk.kk......", "....kk...kk.....",
            "....kk...kk.....", "...kkkkkkkkk....", "...kk.....kk....", "..kk.......kk...", "..kk.......kk...", ".kkk.......kkk..", "................",
            "................", "................",
        },
        [PaintTool.Line] = new[]
        {
            "................", ".............k..", "............k...", "...........k....", "..........k.....", ".........k......", "........k.......",
            ".......k........", "......k.........", ".....k..........", "....k...........", "...k............", "..k.............", ".k..............",
            "................", "................",
        },
        [PaintTool.Rectangle] = new[]
        {
            "................", "................", "................", ".kkkkkkkkkkkkk..", ".k...........k..", ".k...........k..", ".k...........k..",
            ".k...........k..", ".k...........k..", ".k...........k..", ".k...........k..", ".kkkkkkkkkkkkk..", "................", "................",
            "................", "................",
        },
        [PaintTool.Ellipse] = new[]
        {
            "................", "................", "....kkkkkkk.....", "..kk.......kk...", ".k...........k..", "k.............k.", "k.............k.",
            "k.............k.", "k.............k.", ".k...........k..", "..kk.......kk...", "....kkkkkkk.....", "................", "................",
            "................", "................",
        },
    };

    /// <summary>
    /// The same 16 by 16 format as the tools' maps, but wrapped after eight strings. One map serves
    /// both the small and the large button, so there is no separate large drawing to keep in step.
    /// ZoomIn and ZoomOut differ only in the upright stroke of the plus, in rows 3, 4, 6 and 7
    /// counted from 0; a change to the lens or handle has to be made in both.
    /// </summary>
    private static readonly Dictionary<RibbonCommand, string[]> CommandMaps = new()
    {
        [RibbonCommand.Paste] = new[]
        {
            "................", ".....kkkkkk.....", "..ttkgwwwwgktt..", "..tkkkkkkkkkkt..", "..tttttttttttt..", "..tttkkkkkkkkk..", "..tttkwwwwwwwk..", "..tttkwggggwwk..",
            "..tttkwwwwwwwk..", "..tttkwgggggwk..", "..tttkwwwwwwwk..", "..tttkwggggwwk..", "..tttkwwwwwwwk..", "..tttkwwwwwwwk..", ".....kkkkkkkkk..", "................",
        },
        [RibbonCommand.Cut] = new[]
        {
            "................", "....k......k....", "....k......k....", "....kk....kk....", ".....k....k.....", ".....kk..kk.....", "......k..k......", "......kkkk......",
            ".......kk.......", "......rkkr......", ".....rr..rr.....", "....r.r..r.r....", "....r..rr..r....", "....r..rr..r....", ".....rr..rr.....", "................",
        },
        [RibbonCommand.Copy] = new[]
        {
            "................", ".kkkkkkk........", ".kwwwwwkk.......", ".kwggwwkwk......", ".kwwwwkkkkkkk...", ".kwgggkwwwwwkk..", ".kwwwwkwggwwkwk.", ".kwggwkwwwwwkkkk",
            ".kwwwwkwgggwwwwk", ".kkkkkkwwwwwwwwk", "......kwggggwwwk", "......kwwwwwwwwk", "......kwgggwwwwk", "......kwwwwwwwwk", "......kkkkkkkkkk", "................",
        },
        [RibbonCommand.Resize] = new[]
        {
            "................", ".kkkkkkkkk......", ".kwwwwwwwk......", ".kwwwwwwwk......", ".kwwwwwwwk......", ".kwwwwwwwk......", ".kwwwwwwwk......", ".kwwwwwwwk......",
            ".kkkkkkkkk......", "..........b.....", "...........b..b.", "............b.b.", ".............bb.", "..........bbbbb.", "................", "................",
        },
        [RibbonCommand.SelectAll] = new[]
        {
            "................", ".kk.kk.kk.kk.k..", ".kbbbbbbbbbbbk..", "..bbbbbbbbbbb...", ".kbbbbbbbbbbbk..", ".kbbbbbbbbbbbk..", "..bbbbbbbbbbb...", ".kbbbbbbbbbbbk..",
            ".kbbbbbbbbbbbk..", "..bbbbbbbbbbb...", ".kbbbbbbbbbbbk..", ".kk.kk.kk.kk.k..", "................", "................", "................", "................",
        },
        [RibbonCommand.ZoomIn] = new[]
        {
            "................", "....kkkkk.......", "...kwwwwwk......", "..kwwwkwwwk.....", "..kwwwkwwwk.....", "..kwkkkkkwk.....", "..kwwwkwwwk.....", "..kwwwkwwwk.....",
            "...kwwwwwk......", "....kkkkktt.....", "..........tt....", "...........tt...", "............tt..", ".............t..", "................", "................",
        },
        [RibbonCommand.ZoomOut] = new[]
        {
            "................", "....kkkkk.......", "...kwwwwwk......", "..kwwwwwwwk.....", "..kwwwwwwwk.....", "..kwkkkkkwk.....", "..kwwwwwwwk.....", "..kwwwwwwwk.....",
            "...kwwwwwk......", "....kkkkktt.....", "..........tt....", "...........tt...", "............tt..", ".............t..", "................", "................",
        },
        [RibbonCommand.ActualSize] = new[]
        {
            "................", "..kkkkkkkkkkk...", "..kwwwwwwwwwk...", "..kwwwwwwwwwk...", "..kwbwwwwwbwk...", "..kbbwwbwbbwk...", "..kwbwwwwwbwk...", "..kwbwwbwwbwk...",
            "..kwbwwwwwbwk...", "..kwwwwwwwwwk...", "..kwwwwwwwwwk...", "..kkkkkkkkkkk...", "................", "................", "................", "................",
        },
    };

    /// <summary>
    /// Scale 1 keeps the map's own size, 16 by 16. The name comes from PaintTools.Name and has no
    /// suffix, which keeps it distinct from the "-large" name that the 32 by 32 version of the same
    /// tool gets.
    /// </summary>
    public static Picture Make(PaintTool tool) => Make(Maps[tool], "paint/tool-" + PaintTools.Name(tool), 1);

    /// <summary>A ribbon button's picture: 16×16, or 32×32 (each pixel doubled, kept sharp) for a large button.</summary>
    public static Picture Make(RibbonCommand command, bool large) =>
        Make(CommandMaps[command], "paint/command-" + command.ToString().ToLowerInvariant() + (large ? "-large" : ""), large ? 2 : 1);

    /// <summary>The large Select button of the ribbon.</summary>
    public static Picture MakeLarge(PaintTool tool) => Make(Maps[tool], "paint/tool-" + PaintTools.Name(tool) + "-large", 2);

    /// <summary>
    /// Paints by walking the target pixels and asking which map cell covers each, so one loop
    /// serves every whole scale from 1 up. At scale 2, target pixel (11, 3) reads row 3 / 2 = 1,
    /// column 11 / 2 = 5; in the Paste map that is 'k', and (10, 2), (11, 2) and (10, 3) read the
    /// same cell, which gives a sharp 2 by 2 block.
    /// </summary>
    private static Picture Make(string[] map, string name, int scale)
    {
        int side = 16 * scale;
        // Four bytes a pixel, 1024 in all at scale 1 and 4096 at scale 2. A new array starts as
        // zeros, and the loop relies on that: clear pixels are never written.
        var bytes = new byte[side * side * 4];
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                // The map must have at least 16 strings, because a missing row throws here.
                // Strings past the sixteenth are never read.
                var row = map[y / scale];
                // Rows are treated more leniently than the map: a short one is filled up with
                // clear pixels on the right, and characters past the sixteenth are ignored.
                char ch = x / scale < row.Length ? row[x / scale] : '.';
                if (!Colors.TryGetValue(ch, out var c)) continue;
                // Pixels lie row by row without padding, so (11, 3) at side 32 starts at byte (3 *
                // 32 + 11) * 4 = 428. The packed colour is written in the machine's own byte
                // order, lowest byte first on little-endian processors. Even the last pixel has
                // its four bytes left, so the write always fits and its result can be ignored.
                BitConverter.TryWriteBytes(bytes.AsSpan((y * side + x) * 4), c);
            }
        return new Picture(name, side, side) { Pixels = bytes };
    }
}
