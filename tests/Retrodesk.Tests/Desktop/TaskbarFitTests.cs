/*
 * Opens the same six windows on each desktop at several window sizes and measures where the
 * taskbar's buttons end up. The headless tests read the elements' rectangles from the scene and
 * compare them with the tray, the start button, the taskbar and one another. The last test runs
 * the same script in a real window and compares the bottom strip of its screenshot with a
 * reference. Each run brings the desktop forward before it opens the windows, and lets frames pass
 * before anything is measured.
 */
using Retrodesk.Desktop;
using Retrodesk.Engine;
using Retrodesk.Platform;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>
/// In a narrow window every taskbar keeps its pinned and task buttons clear of the start button and the tray:
/// the task strip ends where the tray begins, its buttons shrink (XP, Vista) or those that find no room are left
/// out (7, 8, 10), and 10's search box gives way to a search button.
/// </summary>
public class TaskbarFitTests
{
    /// <summary>
    /// Scene names must be unique here, since the test looks up its script with Single, which
    /// throws on a duplicate. An empty script means the scene needs no step to reach its desktop.
    /// </summary>
    private static readonly (string scene, string toDesktop)[] Systems =
    {
        ("desktopXP", ""),
        ("vista", "until #apps.shown == true 60"),
        ("desktop7", ""),
        ("desktop8", "call @onOff iniciarOnOff"),
        ("desktop10", ""),
    };

    /// <summary>
    /// The closing frames let the taskbar lay itself out again, so callers can measure straight
    /// after this script.
    /// </summary>
    private const string OpenAll = """
        call @appLayer Open calculator
        call @appLayer Open explorer
        call @appLayer Open photos
        call @appLayer Open notepad
        call @appLayer Open personalise
        call @appLayer Open about
        frames 4
        """;

    /// <summary>
    /// Pairs each of the five scenes with three sizes, 15 cases in all: two narrow windows and one
    /// with room to spare.
    /// </summary>
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var (scene, _) in Systems)
            foreach (var (w, h) in new[] { (600, 1000), (800, 600), (1280, 720) })
                data.Add(scene, w, h);
        return data;
    }

    /// <summary>
    /// Fails with the missing id in the message instead of a null reference further on.
    /// </summary>
    private static Element E(TestHost host, string id) => host.Scene.FindById(id) ?? throw new Xunit.Sdk.XunitException($"no #{id}");

    /// <summary>
    /// The shared area must exceed half a unit both ways, so buttons that merely touch, or overlap
    /// by a rounding error such as 0.4, do not count.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) => a.Intersect(b) is var o && o.Width > 0.5f && o.Height > 0.5f;

    [Theory]
    [MemberData(nameof(Cases))]
    public void Task_and_pinned_buttons_keep_clear_of_the_start_button_and_the_tray(string scene, int width, int height)
    {
        var toDesktop = Systems.Single(s => s.scene == scene).toDesktop;
        using var host = new TestHost(scene, width: width, height: height);
        host.Run("frames 3\n" + toDesktop + "\nframes 2\n" + OpenAll);

        var tray = E(host, "tray").Rect;
        var start = E(host, "startButton").Rect;
        var taskbar = E(host, "taskbar").Rect;
        var tasks = E(host, "apps/taskbuttons").Children.Where(c => c.Shown).ToList();
        // Pinned buttons are found by id prefix across the whole scene, so a shown button
        // elsewhere whose id starts with "pin" would be held to the same checks. There may be
        // none, which is why only the task buttons must not be empty.
        var pinned = host.Scene.Elements().Where(e => e.Shown && e.Id is { } id && id.StartsWith("pin") && e is Button).ToList();
        var buttons = tasks.Concat(pinned).ToList();
        Assert.NotEmpty(tasks);
        foreach (var b in buttons)
        {
            Assert.False(Overlap(b.Rect, tray), $"{scene} {width}×{height}: #{b.Id} at {b.Rect} runs under the tray at {tray}");
            Assert.False(Overlap(b.Rect, start), $"{scene} {width}×{height}: #{b.Id} at {b.Rect} lies over the start button at {start}");
            Assert.True(b.Rect.X >= taskbar.X - 0.5f && b.Rect.Right <= taskbar.Right + 0.5f, $"#{b.Id} at {b.Rect} leaves the taskbar");
        }
        // Compares each pair once, task buttons with pinned ones included.
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                Assert.False(Overlap(buttons[i].Rect, buttons[j].Rect), $"#{buttons[i].Id} and #{buttons[j].Id} overlap");
        // Buttons that shrink stay wide enough to be told apart.
        foreach (var b in tasks) Assert.True(b.Rect.Width >= 40 * host.Runtime.CanvasScale - 0.5f, $"#{b.Id} shrank to {b.Rect.Width}");
        // 1280 is the only width in the cases at which no button may be missing or narrower than
        // the rest.
        if (width == 1280)
        {
            // Where there is room, every open window has its button at the theme's width.
            var layer = E(host, "apps").GetComponent<appLayer>()!;
            // Empty slots and closed windows are skipped, and so are pinned windows, which are not
            // expected to have a button in the task strip.
            int withOwnButton = layer.windows.Count(w => w != null && w.IsOpen && !layer.pinnedWindows.Contains(w));
            // With fewer than two buttons the comparison of widths below would prove nothing.
            Assert.True(withOwnButton >= 2);
            Assert.Equal(withOwnButton, tasks.Count);
            Assert.All(tasks, b => Assert.Equal(b.Rect.Width, tasks[0].Rect.Width, 2));
        }
        if (scene == "desktop10")
        {
            // 1000 merely separates the tested widths: 600 and 800 expect the search button, 1280
            // the box.
            bool narrow = width < 1000;
            Assert.Equal(!narrow, E(host, "searchBox").Shown);
            Assert.Equal(narrow, E(host, "searchButton").Shown);
        }
    }

    [Fact]
    public void Closing_windows_gives_the_room_back()
    {
        using var host = new TestHost("desktopXP", width: 600, height: 1000);
        host.Run("frames 3\n" + OpenAll);
        var tasks = E(host, "apps/taskbuttons").Children;
        // The widest shown button is taken, so if it is under 156 they all are; Max throws if none
        // is shown.
        float narrowWidth = tasks.Where(c => c.Shown).Max(c => c.Size.X);
        Assert.True(narrowWidth < 156, $"six buttons in 600 px should shrink, got {narrowWidth}");
        // Calculator and personalise stay open, yet a single button is expected in the strip
        // afterwards, back at the full 156.
        host.Run("call @appLayer Close explorer\ncall @appLayer Close photos\ncall @appLayer Close notepad\ncall @appLayer Close about\nframes 4");
        var left = tasks.Where(c => c.Shown).ToList();
        Assert.Single(left);
        Assert.All(left, b => Assert.Equal(156, b.Size.X));
    }

    [Fact]
    public void The_search_button_of_a_narrow_10_opens_the_start_menu()
    {
        using var host = new TestHost("desktop10", width: 600, height: 1000);
        host.Run("frames 3\nclick #searchButton\nframes 2");
        Assert.True(E(host, "startMenu").Shown);
    }

    [Theory]
    [InlineData("desktopXP", "", 600, 1000)]
    [InlineData("vista", "until #apps.shown == true 60", 600, 1000)]
    [InlineData("desktop7", "", 600, 1000)]
    [InlineData("desktop8", "call @onOff iniciarOnOff", 600, 1000)]
    [InlineData("desktop10", "", 600, 1000)]
    [InlineData("desktop10", "", 800, 600)]
    public void In_the_window_a_narrow_taskbar_keeps_its_buttons_clear_of_the_tray(string scene, string toDesktop, int width, int height)
    {
        // Without a display the test fails here rather than passing unseen.
        Assert.True(WindowRun.Available, "Xvfb is not installed: run ./test, which installs it");
        var shot = Path.Combine(WindowRun.ScreenshotDir("taskbar-fit"), $"{scene}-{width}x{height}.png");
        // The display is larger than each window size used, so the window fits on it whole. The
        // two rectangles printed by the script serve only the failure message.
        var (status, stdout, stderr) = WindowRun.ScriptOnDisplay($"""
            frames 3
            {toDesktop}
            frames 2
            {OpenAll}
            get #tray.rect
            get #apps/taskbuttons.rect
            screenshot "{shot}"
            """, TimeSpan.FromMinutes(3), "2000x1200", "--scene", scene, "--size", $"{width}x{height}");
        Assert.True(status == 0, stdout + stderr);
        using var png = SkiaSharp.SKBitmap.Decode(shot);
        // The strip compared below starts at height - 60, which is 940 in a window 1000 high, so
        // the picture must have exactly the window's size.
        Assert.Equal((width, height), (png.Width, png.Height));
        // The taskbar's strip is what this is about.
        Reference.AssertPartMatches(shot, $"taskbar-fit-{scene}-{width}x{height}", new Reference.Area(0, height - 60, width, 60));
    }
}
