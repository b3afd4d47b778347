using Retrodesk.Platform;

namespace Retrodesk.Apps.Paint;

/// <summary>
/// The tool buttons' pictures, 16×16, drawn here from character maps: '.' is clear, every other letter a colour of
/// <see cref="Colors"/>. Each window makes its own once.
/// </summary>
internal static class ToolIcons
{
    private static readonly Dictionary<char, uint> Colors = new()
    {
        ['k'] = CanvasPixels.Pack(24, 24, 24), ['g'] = CanvasPixels.Pack(120, 120, 120), ['w'] = CanvasPixels.Pack(255, 255, 255),
        ['y'] = CanvasPixels.Pack(240, 196, 40), ['o'] = CanvasPixels.Pack(214, 120, 30), ['p'] = CanvasPixels.Pack(236, 140, 170),
        ['b'] = CanvasPixels.Pack(40, 96, 200), ['r'] = CanvasPixels.Pack(200, 40, 40), ['s'] = CanvasPixels.Pack(180, 180, 190),
        ['t'] = CanvasPixels.Pack(150, 100, 60),
    };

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

    public static Picture Make(PaintTool tool)
    {
        var map = Maps[tool];
        var bytes = new byte[16 * 16 * 4];
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                char ch = x < map[y].Length ? map[y][x] : '.';
                if (!Colors.TryGetValue(ch, out var c)) continue;
                BitConverter.TryWriteBytes(bytes.AsSpan((y * 16 + x) * 4), c);
            }
        return new Picture("paint/tool-" + PaintTools.Name(tool), 16, 16) { Pixels = bytes };
    }
}
