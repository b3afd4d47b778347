using System.Globalization;
using System.Text.Json.Nodes;
using Retrodesk.Tests.Support;
using SkiaSharp;

namespace Retrodesk.Tests.Desktop;

/// <summary>
/// The keyboard focus as each system drew it, in the real window: Tab puts it on the first desktop icon, drawn in
/// that system's way (held to a stored picture of the icon); a click hides it, the keyboard shows it again.
/// Screenshots under tests/output/screenshots/focus/.
/// </summary>
[Trait("Category", "Window")]
public class FocusScreenshotTests
{
    public static TheoryData<string, string, string, string> Desktops => new()
    {
        { "xp", "desktopXP", "", "computerIcon" },
        { "vista", "vista", "until #apps.shown == true 60", "binIcon" },
        { "win7", "desktop7", "", "binIcon" },
        { "win8", "desktop8", "call @onOff iniciarOnOff\nexpect #startScreen.shown == false", "binIcon" },
        { "win10", "desktop10", "", "binIcon" },
        { "linux", "desktopLinux", "", "binIcon" },
    };

    [Theory]
    [MemberData(nameof(Desktops))]
    public void The_focus_is_drawn_as_each_system_drew_it(string system, string scene, string toDesktop, string icon)
    {
        var dir = WindowRun.ScreenshotDir("focus");
        string Shot(string name) => Path.Combine(dir, $"{system}-{name}.png");
        foreach (var s in new[] { "tab", "clicked", "keys" }) File.Delete(Shot(s));
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 5
            {toDesktop}
            frames 2
            key Tab
            frames 2
            expect #{icon}.focused == true
            screenshot "{Shot("tab")}"
            get #{icon}.rect
            click #{icon}
            frames 2
            expect #{icon}.focused == true
            screenshot "{Shot("clicked")}"
            key Tab
            key Shift+Tab
            frames 2
            expect #{icon}.focused == true
            screenshot "{Shot("keys")}"
            """, "--scene", scene);
        Assert.True(status == 0, stderr + stdout);
        var rect = JsonNode.Parse(stdout.Trim().Split('\n')[^1])!.AsArray().Select(n => (float)n!.GetValue<double>()).ToArray();
        using var tab = SKBitmap.Decode(Shot("tab"));
        // The icon's rectangle (y upwards from the bottom of the window) with a margin, from the top left.
        int x = (int)MathF.Floor(rect[0]) - 4, w = (int)MathF.Ceiling(rect[2]) + 8, h = (int)MathF.Ceiling(rect[3]) + 8;
        int y = tab.Height - (int)MathF.Ceiling(rect[1] + rect[3]) - 4;
        var area = new Reference.Area(Math.Max(0, x), Math.Max(0, y), w, h);
        Reference.AssertPartMatches(Shot("tab"), $"focus-{system}-icon", area);

        // Clicked, the icon keeps the focus but does not draw it; the keyboard draws it again.
        using var clicked = Crop(Shot("clicked"), area);
        using var keys = Crop(Shot("keys"), area);
        int ring = Reference.CountDiffering(clicked, keys, 8);
        Assert.True(ring >= 40, $"{system}: only {ring.ToString(CultureInfo.InvariantCulture)} pixels tell the focus drawn from the focus hidden");
    }

    private static SKBitmap Crop(string file, Reference.Area a)
    {
        using var whole = SKBitmap.Decode(file);
        var part = new SKBitmap(a.Width, a.Height);
        Assert.True(whole.ExtractSubset(part, new SKRectI(a.X, a.Y, a.X + a.Width, a.Y + a.Height)));
        return part;
    }
}
