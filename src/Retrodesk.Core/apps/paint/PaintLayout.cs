using System.Numerics;
using Retrodesk.Platform;

namespace Retrodesk.Apps.Paint;

/// <summary>The ribbon's buttons that are no tool.</summary>
internal enum RibbonCommand { Paste, Cut, Copy, Resize, SelectAll, ZoomIn, ZoomOut, ActualSize }

/// <summary>
/// Where the painting program's parts lie in its area, in screen pixels: the tool buttons, the tool's options,
/// the two colours, the palette, the view of the picture and its scroll bars. Three arrangements: "toolbox" (the
/// tools in a box at the left, the colours in a band at the bottom), "ribbon" (tools, sizes and colours in a band
/// across the top) and "simple" (one column of tools at the left, the colours at the bottom).
/// </summary>
internal sealed class PaintLayout
{
    public const float Bar = 16;
    public ScreenRect Area, View, Band, Side, ColorBand;
    public readonly ScreenRect[] Tools = new ScreenRect[PaintTools.All.Length];
    public ScreenRect[] Options = Array.Empty<ScreenRect>();
    public ScreenRect[] Palette = Array.Empty<ScreenRect>();
    public ScreenRect Custom, PrimarySwatch, SecondarySwatch;
    /// <summary>The tool box's sunken box around the tool's choices.</summary>
    public ScreenRect OptionsBox;
    public ScreenRect HBar, VBar;
    public bool HasH, HasV;
    public (string text, ScreenRect at)[] Captions = Array.Empty<(string, ScreenRect)>();
    /// <summary>The ribbon's buttons that are no tool: what each does, where it lies, and whether it is a large one.</summary>
    public (RibbonCommand command, ScreenRect at, bool large)[] Commands = Array.Empty<(RibbonCommand, ScreenRect, bool)>();
    /// <summary>The x of each line between two groups of the ribbon.</summary>
    public float[] Separators = Array.Empty<float>();

    private ScreenRect _a;
    private ScreenRect R(float x, float y, float w, float h) => new(_a.X + x, _a.Top - y - h, w, h);

    /// <param name="options">How many choices the current tool has (sizes, or outline and filled).</param>
    /// <param name="tab">The ribbon's tab: "home" or "view".</param>
    public void Arrange(string kind, ScreenRect area, int colors, int options, Vector2 picture, string tab = "home")
    {
        _a = Area = area;
        Commands = Array.Empty<(RibbonCommand, ScreenRect, bool)>();
        Separators = Array.Empty<float>();
        PrimarySwatch = SecondarySwatch = Custom = OptionsBox = default;
        int tools = Tools.Length;
        Options = new ScreenRect[options];
        Palette = new ScreenRect[colors];
        switch (kind)
        {
            case "ribbon":
            {
                Band = R(0, 0, area.Width, 92);
                Side = default;
                ColorBand = default;
                Ribbon(tab, colors, options);
                View = R(0, 92, area.Width, area.Height - 92);
                break;
            }
            case "simple":
            {
                Side = R(0, 0, 40, area.Height - 44);
                ColorBand = R(0, area.Height - 44, area.Width, 44);
                Band = default;
                for (int i = 0; i < tools; i++) Tools[i] = R(6, 6 + i * 28, 28, 26);
                for (int i = 0; i < options; i++) Options[i] = R(4, 12 + tools * 28 + i * 20, 32, 18);
                Swatches(6);
                View = R(40, 0, area.Width - 40, area.Height - 44);
                Captions = Array.Empty<(string, ScreenRect)>();
                break;
            }
            default:
            {
                Side = R(0, 0, 58, area.Height - 48);
                ColorBand = R(0, area.Height - 48, area.Width, 48);
                Band = default;
                for (int i = 0; i < tools; i++) Tools[i] = R(4 + i % 2 * 25, 4 + i / 2 * 25, 25, 25);
                for (int i = 0; i < options; i++) Options[i] = R(6, 140 + i * 20, 46, 18);
                OptionsBox = R(4, 134, 50, 68);
                Swatches(4);
                View = R(58, 0, area.Width - 58, area.Height - 48);
                Captions = Array.Empty<(string, ScreenRect)>();
                break;
            }
        }
        HasH = picture.X > View.Width;
        HasV = picture.Y > View.Height - (HasH ? Bar : 0);
        if (HasV && !HasH) HasH = picture.X > View.Width - Bar;
        float vw = View.Width - (HasV ? Bar : 0), vh = View.Height - (HasH ? Bar : 0);
        HBar = HasH ? new ScreenRect(View.X, View.Y, vw, Bar) : default;
        VBar = HasV ? new ScreenRect(View.Right - Bar, View.Y + (HasH ? Bar : 0), Bar, vh) : default;
        View = new ScreenRect(View.X, View.Y + (HasH ? Bar : 0), vw, vh);

        void Swatches(float x)
        {
            float top = area.Height - 44;
            SecondarySwatch = R(x + 14, top + 16, 20, 20);
            PrimarySwatch = R(x + 4, top + 6, 20, 20);
            int across = (colors + 1) / 2;
            for (int i = 0; i < colors; i++) Palette[i] = R(x + 44 + i % across * 17, top + 6 + i / across * 17, 16, 16);
            Custom = R(x + 48 + across * 17, top + 6, 33, 33);
        }
    }

    /// <summary>
    /// The ribbon's groups from the left. Home: Clipboard (Paste, Cut, Copy), Image (Select, Resize, Select all),
    /// Tools (2 rows of 3), Shapes, Size (or Shape: the current tool's choices) and Colors (Color 1, Color 2, the
    /// palette in 2 rows, Edit colors). View: Zoom (in, out, 100%).
    /// </summary>
    private void Ribbon(string tab, int colors, int options)
    {
        for (int i = 0; i < Tools.Length; i++) Tools[i] = default;
        for (int i = 0; i < options; i++) Options[i] = default;
        for (int i = 0; i < colors; i++) Palette[i] = default;
        if (tab == "view")
        {
            Commands = new[]
            {
                (RibbonCommand.ZoomIn, R(8, 6, 50, 62), true), (RibbonCommand.ZoomOut, R(60, 6, 50, 62), true),
                (RibbonCommand.ActualSize, R(112, 6, 50, 62), true),
            };
            Captions = new[] { ("Zoom", R(4, 70, 162, 18)) };
            Separators = new float[] { 170 };
            return;
        }
        Commands = new[]
        {
            (RibbonCommand.Paste, R(6, 6, 42, 62), true), (RibbonCommand.Cut, R(50, 8, 52, 20), false),
            (RibbonCommand.Copy, R(50, 30, 52, 20), false), (RibbonCommand.Resize, R(154, 8, 78, 20), false),
            (RibbonCommand.SelectAll, R(154, 30, 78, 20), false),
        };
        Tools[(int)PaintTool.Select] = R(110, 6, 42, 62);
        PaintTool[] grid = { PaintTool.Pencil, PaintTool.Fill, PaintTool.Text, PaintTool.Eraser, PaintTool.Picker, PaintTool.Brush };
        for (int i = 0; i < grid.Length; i++) Tools[(int)grid[i]] = R(244 + i % 3 * 26, 10 + i / 3 * 26, 24, 24);
        PaintTool[] shapes = { PaintTool.Line, PaintTool.Rectangle, PaintTool.Ellipse };
        for (int i = 0; i < shapes.Length; i++) Tools[(int)shapes[i]] = R(334 + i * 26, 10, 24, 24);
        for (int i = 0; i < options; i++) Options[i] = R(420, 6 + i * 21, 54, 19);
        PrimarySwatch = R(482, 8, 38, 58);
        SecondarySwatch = R(521, 8, 38, 58);
        int across = (colors + 1) / 2;
        for (int i = 0; i < colors; i++) Palette[i] = R(564 + i % across * 18, 14 + i / across * 18, 16, 16);
        Custom = R(565 + across * 18, 8, 46, 58);
        Captions = new[]
        {
            ("Clipboard", R(4, 70, 100, 18)), ("Image", R(106, 70, 128, 18)), ("Tools", R(236, 70, 90, 18)),
            ("Shapes", R(326, 70, 88, 18)), ("Size", R(416, 70, 62, 18)), ("Colors", R(480, 70, 142 + across * 18, 18)),
        };
        Separators = new float[] { 105, 235, 325, 415, 479 };
    }

    /// <summary>The thumb of a scroll bar: the part of <paramref name="bar"/> that the view shows of <paramref name="length"/> pixels.</summary>
    public static ScreenRect Thumb(ScreenRect bar, bool horizontal, float view, float length, float offset)
    {
        float along = horizontal ? bar.Width : bar.Height;
        float size = MathF.Max(12, along * MathF.Min(1, view / MathF.Max(1, length)));
        float room = along - size;
        float t = length > view ? offset / (length - view) : 0;
        return horizontal ? new ScreenRect(bar.X + room * t, bar.Y, size, bar.Height)
            : new ScreenRect(bar.X, bar.Top - size - room * t, bar.Width, size);
    }
}
