using System.Numerics;
using Retrodesk.Platform;

namespace Retrodesk.Apps.Paint;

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
    public ScreenRect HBar, VBar;
    public bool HasH, HasV;
    public (string text, ScreenRect at)[] Captions = Array.Empty<(string, ScreenRect)>();

    private ScreenRect _a;
    private ScreenRect R(float x, float y, float w, float h) => new(_a.X + x, _a.Top - y - h, w, h);

    /// <param name="options">How many choices the current tool has (sizes, or outline and filled).</param>
    public void Arrange(string kind, ScreenRect area, int colors, int options, Vector2 picture)
    {
        _a = Area = area;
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
                for (int i = 0; i < tools; i++) Tools[i] = R(10 + i % 5 * 26, 8 + i / 5 * 26, 24, 24);
                for (int i = 0; i < options; i++) Options[i] = R(150, 6 + i * 22, 76, 20);
                PrimarySwatch = R(244, 8, 40, 56);
                SecondarySwatch = R(290, 8, 40, 56);
                int across = (colors + 1) / 2;
                for (int i = 0; i < colors; i++) Palette[i] = R(342 + i % across * 22, 10 + i / across * 22, 20, 20);
                Custom = R(348 + across * 22, 8, 52, 56);
                Captions = new[] { ("Tools", R(10, 70, 128, 18)), ("Size", R(150, 70, 76, 18)), ("Colors", R(244, 70, 170 + across * 22, 18)) };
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
