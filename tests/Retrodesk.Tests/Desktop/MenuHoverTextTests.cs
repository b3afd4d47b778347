using SkiaSharp;
using Retrodesk.Platform;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>
/// XP's start menu entries under the highlight, in the real window: the name and the grey line under it turn light
/// on the blue, whether the keys or the pointer put the highlight there, and dark again when it moves on.
/// Screenshots under tests/output/screenshots/menuhover/.
/// </summary>
[Trait("Category", "Window")]
public class MenuHoverTextTests
{
    [Fact]
    public void The_line_under_an_entry_is_light_on_the_highlight_by_keys_and_pointer()
    {
        Assert.True(WindowRun.Available, "Xvfb is not installed: run ./test, which installs it");
        ScreenRect entry, sub, name;
        using (var host = new TestHost("desktopXP"))
        {
            host.Run("frames 3\nkey Super\nframes 3");
            Assert.Equal("startExplorer", MenuKeysTests.Selected(host));
            entry = host.Scene.FindById("startExplorer")!.Rect;
            sub = host.Scene.FindById("startExplorerSub")!.Rect;
            name = host.Scene.FindById("startExplorerLabel")!.Rect;
        }
        var dir = WindowRun.ScreenshotDir("menuhover");
        string Shot(string s) => Path.Combine(dir, $"xp-{s}.png");
        foreach (var s in new[] { "keys", "moved", "pointer" }) File.Delete(Shot(s));
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 5
            pointer 1270 10
            frames 2
            key Super
            frames 4
            screenshot "{Shot("keys")}"
            key Down
            frames 4
            screenshot "{Shot("moved")}"
            pointer {entry.Right - 6} {entry.Y + entry.Height / 2}
            frames 4
            screenshot "{Shot("pointer")}"
            """, "--scene", "desktopXP");
        Assert.True(status == 0, $"exit {status}\n{stdout}\n{stderr}");
        foreach (var (label, rect) in new[] { ("line under the name", sub), ("name", name) })
        {
            Assert.True(Lightest(Shot("keys"), rect) > 215, $"the {label} is not light on the highlight chosen by the keys ({Shot("keys")})");
            Assert.True(Lightest(Shot("pointer"), rect) > 215, $"the {label} is not light on the highlight under the pointer ({Shot("pointer")})");
        }
        // Off the highlight, on the menu's white, the line is its own grey again.
        Assert.True(Darkest(Shot("moved"), sub) < 160, $"the line under the name is not dark off the highlight ({Shot("moved")})");
    }

    /// <summary>The most of the darkest channel over the pixels of a rectangle (y from the bottom of a 720-high window).</summary>
    private static int Lightest(string file, ScreenRect r) => Pixels(file, r).Max(c => Math.Min(c.Red, Math.Min(c.Green, c.Blue)));

    private static int Darkest(string file, ScreenRect r) => Pixels(file, r).Min(c => Math.Max(c.Red, Math.Max(c.Green, c.Blue)));

    private static List<SKColor> Pixels(string file, ScreenRect r)
    {
        using var all = SKBitmap.Decode(file);
        Assert.NotNull(all);
        var list = new List<SKColor>();
        for (int y = (int)(720 - r.Top) + 1; y < (int)(720 - r.Y) - 1; y++)
            for (int x = (int)r.X + 1; x < (int)r.Right - 1; x++) list.Add(all.GetPixel(x, y));
        return list;
    }
}
