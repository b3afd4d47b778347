using Retrodesk.Engine;
using Retrodesk.Platform;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>
/// Desktops lay out for the window they are shown in: in a tall or small window the canvas grows to the window's
/// shape instead of shrinking the 1280×720 picture, so text keeps its size, the taskbar spans the width and windows
/// open inside the work area.
/// </summary>
public class WindowShapeTests
{
    // desktop scene, what brings its desktop forward, its bars
    private static readonly (string scene, string toDesktop, string[] bars)[] Systems =
    {
        ("desktopXP", "", new[] { "taskbar" }),
        ("vista", "until #apps.shown == true 60", new[] { "taskbar" }),
        ("desktop7", "", new[] { "taskbar" }),
        ("desktop8", "call @onOff iniciarOnOff", new[] { "taskbar" }),
        ("desktop10", "", new[] { "taskbar" }),
        ("desktopLinux", "", new[] { "topBar", "dock" }),
    };

    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var (scene, _, _) in Systems)
            foreach (var (w, h) in new[] { (600, 1000), (1920, 1080), (1000, 600) })
                data.Add(scene, w, h);
        return data;
    }

    private static Element E(TestHost host, string id) => host.Scene.FindById(id) ?? throw new Xunit.Sdk.XunitException($"no #{id}");

    private static bool Inside(ScreenRect outer, ScreenRect r, float slack = 0.5f) =>
        r.X >= outer.X - slack && r.Y >= outer.Y - slack && r.Right <= outer.Right + slack && r.Top <= outer.Top + slack;

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_desktop_lays_out_for_the_window_s_shape(string scene, int width, int height)
    {
        var (_, toDesktop, bars) = Systems.Single(s => s.scene == scene);
        using var host = new TestHost(scene, width: width, height: height);
        host.Run("frames 3\n" + toDesktop + "\nframes 2");
        var screen = new ScreenRect(0, 0, width, height);
        float fit = MathF.Min(width / 1280f, height / 720f);

        // Never smaller than the reference picture's own pixels, unless the window is lower than the picture; where
        // the window fits the picture, as before.
        Assert.Equal(MathF.Max(fit, MathF.Min(1, height / 720f)), host.Runtime.CanvasScale, 3);
        Assert.True(E(host, bars[0]).Rect.Height >= 0.8f * E(host, bars[0]).Size.Y, "the bar keeps its height");

        // The bars run along the whole edge they sit on.
        var taskbar = E(host, bars[0]).Rect;
        Assert.Equal(0, taskbar.X, 1);
        Assert.Equal(width, taskbar.Width, 1);
        foreach (var bar in bars)
            foreach (var part in E(host, bar).Children.Where(c => c.Shown && c.Rect.Width > 0))
                Assert.True(Inside(screen, part.Rect), $"#{part.Id} of #{bar} at {part.Rect} leaves a {width}×{height} window");

        // Text keeps a readable size.
        var small = host.Scene.Elements().OfType<Label>()
            .Where(l => l.Shown && l.Text.Trim().Length > 0 && l.FontSize * l.ComputedScale < 9)
            .Select(l => $"#{l.Id} \"{l.Text}\" at {l.FontSize * l.ComputedScale:0.#} px").ToList();
        Assert.True(small.Count == 0, string.Join("\n", small));

        // Every window opens inside the screen and clear of the bars.
        foreach (var window in new[] { "explorer", "photos", "notepad", "calculator" })
        {
            host.Run($"call @appLayer Open {window}\nframes 2");
            var r = E(host, "apps/" + window).Rect;
            Assert.True(Inside(screen, r), $"{scene} {window} at {r} leaves a {width}×{height} window");
            foreach (var bar in bars)
                Assert.True(r.Intersect(E(host, bar).Rect) is var o && (o.Width <= 0.5f || o.Height <= 0.5f), $"{scene} {window} at {r} lies over #{bar}");
        }
        Assert.DoesNotContain(host.LogLines, l => l.Contains("failed"));
    }

    [Fact]
    public void A_scene_without_a_floor_keeps_fitting_its_reference()
    {
        // The launcher shows the reference picture whole in any window, as before.
        using var host = new TestHost("launcher", width: 600, height: 1000);
        host.Run("frames 3");
        Assert.Equal(600 / 1280f, host.Runtime.CanvasScale, 4);
    }

    [Theory]
    [InlineData("desktopXP", "", 600, 1000)]
    [InlineData("vista", "until #apps.shown == true 60", 600, 1000)]
    [InlineData("desktop7", "", 600, 1000)]
    [InlineData("desktop8", "call @onOff iniciarOnOff", 600, 1000)]
    [InlineData("desktop10", "", 600, 1000)]
    [InlineData("desktopLinux", "", 600, 1000)]
    [InlineData("desktop10", "", 1920, 1080)]
    [InlineData("vista", "until #apps.shown == true 60", 1920, 1080)]
    public void In_the_window_each_desktop_fills_a_tall_or_large_window(string scene, string toDesktop, int width, int height)
    {
        Assert.True(WindowRun.Available, "Xvfb is not installed: run ./test, which installs it");
        var shots = WindowRun.ScreenshotDir("window-shape");
        var shot = Path.Combine(shots, $"{scene}-{width}x{height}.png");
        var bar = scene == "desktopLinux" ? "#topBar" : "#taskbar";
        var (status, stdout, stderr) = WindowRun.ScriptOnDisplay($"""
            frames 3
            {toDesktop}
            call @appLayer Open explorer
            frames 2
            call @appLayer Open calculator
            frames 3
            expect screen.size == [{width}, {height}]
            get {bar}.rect
            screenshot "{shot}"
            """, TimeSpan.FromMinutes(3), "2000x1200", "--scene", scene, "--size", $"{width}x{height}");
        Assert.True(status == 0, stdout + stderr);
        var rect = System.Text.Json.JsonSerializer.Deserialize<float[]>(stdout.Split('\n').First(l => l.StartsWith('[')))!;
        Assert.Equal(new[] { 0f, (float)width }, new[] { rect[0], rect[2] });
        using var png = SkiaSharp.SKBitmap.Decode(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
        Reference.AssertMatches(shot, $"window-shape-{scene}-{width}x{height}", Reference.TitleOverShadow(scene));
    }
}
