using System.Globalization;
using SkiaSharp;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Paint;

/// <summary>
/// The painting program in the real window on each desktop, with a drawing made by the pointer, a screenshot of
/// each under tests/output/screenshots/paint/ to be looked at and held to its stored picture
/// (tests/fixtures/screens/paint/). The screen takes only what a stroke changed.
/// </summary>
[Trait("Category", "Window")]
public class PaintScreenshotTests
{
    private const string P = "#apps/paint/canvas.paint";

    public static TheoryData<string, string, string, bool> Desktops => new()
    {
        { "xp", "desktopXP", "", true },
        { "vista", "vista", "until #apps.shown == true 60", true },
        { "win7", "desktop7", "", true },
        { "win8", "desktop8", "call @onOff iniciarOnOff\nexpect #startScreen.shown == false", true },
        { "win10", "desktop10", "", true },
        { "linux", "desktopLinux", "", true },
    };

    [Theory]
    [MemberData(nameof(Desktops))]
    public void Paint_on_each_desktop(string system, string scene, string toDesktop, bool stored)
    {
        // Where the picture lies is the same headless and in the window: found headless first.
        float ox, oy;
        using (var host = new TestHost(scene, files: Repo.TempDir("shot-origin")))
        {
            host.Run($"frames 5\n{toDesktop}\nframes 2\nopen paint\nframes 2");
            var o = host.Run($"get {P}.origin").Trim().Trim('"').Split(' ');
            ox = float.Parse(o[0], CultureInfo.InvariantCulture);
            oy = float.Parse(o[1], CultureInfo.InvariantCulture);
        }
        string At(int x, int y) => FormattableString.Invariant($"pointer {ox + x + 0.5f} {oy - y - 0.5f}");
        string Stroke(string button, params (int x, int y)[] pts) =>
            $"{At(pts[0].x, pts[0].y)}\ndown {button}\nframes 1\n" + string.Concat(pts.Skip(1).Select(p => $"{At(p.x, p.y)}\nframes 1\n"))
                + $"up {button}\nframes 2\n";

        var dir = WindowRun.ScreenshotDir("paint");
        var shot = Path.Combine(dir, $"{system}-paint.png");
        File.Delete(shot);
        var files = Repo.TempDir("shot-files");
        foreach (var f in new[] { "Desktop", "Documents", "Pictures", "Music", "Videos", "Downloads" }) Directory.CreateDirectory(Path.Combine(files, f));
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 5
            {toDesktop}
            frames 2
            open paint
            frames 3
            call {P} Tool "rectangle"
            call {P} Shape "filled"
            call {P} Primary "#2060D0"
            {Stroke("primary", (30, 30), (160, 110))}
            call {P} Tool "ellipse"
            call {P} Shape "outline"
            call {P} Secondary "#E03020"
            {Stroke("secondary", (120, 60), (280, 180))}
            call {P} Tool "fill"
            call {P} Primary "#F0C020"
            {Stroke("primary", (200, 120))}
            call {P} Tool "brush"
            call {P} Size "3"
            call {P} Primary "#20A040"
            {Stroke("primary", (40, 200), (120, 170), (220, 230), (320, 190))}
            call {P} Tool "pencil"
            call {P} Primary "#000000"
            {Stroke("primary", (300, 40), (330, 80))}
            get {P}.lastUpload
            call {P} Tool "rectangle"
            {At(200, 200)}
            frames 2
            get #apps/paint.rect
            screenshot "{shot}"
            """, "--scene", scene, "--files", files, "--now", "2026-03-14T09:26:53");
        Assert.True(status == 0, stderr + stdout);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The last stroke's box is 31×41 pixels: that, not the picture, went to the screen.
        Assert.Equal("1271", lines.First(l => !l.StartsWith('[')).Trim());
        var rect = lines.Where(l => l.StartsWith('[')).Select(WindowPart.ParseRect).Last();
        using var full = SKBitmap.Decode(shot);
        Assert.NotNull(full);
        // Pixels of the drawing as drawn: the filled rectangle, the fill inside the ellipse, the pencil's end.
        SKColor Screen(int x, int y) => full.GetPixel((int)(ox + x), full.Height - (int)(oy - y));
        Assert.Equal(new SKColor(0x20, 0x60, 0xD0), Screen(40, 40));
        Assert.Equal(new SKColor(0xF0, 0xC0, 0x20), Screen(200, 150));
        Assert.Equal(new SKColor(0, 0, 0), Screen(330, 80));
        Assert.Equal(new SKColor(0xFF, 0xFF, 0xFF), Screen(331, 80));
        if (stored) WindowPart.AssertSame(full, shot, "paint", $"{system}-paint.png", rect);
    }

    [Theory]
    [InlineData("desktop10")]
    [InlineData("desktopXP")]
    public void The_tool_buttons_go_to_the_graphics_card_once(string scene)
    {
        // The pointer goes over the tools and away again and again, with quiet frames between: every pass draws
        // the window anew, and no picture of it may be sent again.
        var files = Repo.TempDir("shot-made");
        (int x, int y, int w, int h) r;
        // Where the window lies is the same headless and in the window: found headless first.
        using (var host = new TestHost(scene, files: files))
        {
            host.Run("frames 5\nopen paint\nframes 2");
            r = WindowPart.ParseRect(host.Run("get #apps/paint/canvas.rect").Trim());
        }
        var script = string.Concat(Enumerable.Range(0, 12).Select(i => FormattableString.Invariant(
            $"pointer {r.x + (i % 2 == 0 ? 22 : 44)} {r.y + r.h - 20}\nframes 1\npointer {r.x + 300} {r.y + 40}\nframes 6\n")));
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 5
            open paint
            frames 5
            get screen.picturesMade
            {script}
            get screen.picturesMade
            """, "--scene", scene, "--files", files);
        Assert.True(status == 0, stderr + stdout);
        var counts = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith('[')).Select(long.Parse).ToArray();
        Assert.True(counts[0] > 0, stdout);
        Assert.Equal(counts[0], counts[^1]);
    }


}
