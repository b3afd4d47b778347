using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>
/// A full taskbar in the real window: XP's and 8's buttons grouped by app with the number of windows each stands
/// for, Vista's scrolled run with its page arrows, the Linux dock's shrunk icons with their dots; the taskbar of each
/// held to a stored picture (tests/reference/overflow-*.png).
/// </summary>
[Trait("Category", "Window")]
public class TaskbarOverflowScreenshotTests
{
    // desktop scene, what brings its desktop forward, the taskbar's height, where its tray begins (left of the clock)
    public static TheoryData<string, string, int, int> Desktops => new()
    {
        { "desktopXP", "", 30, 1000 },
        { "desktop8", "call @onOff iniciarOnOff", 40, 1000 },
        { "vista", "until #apps.shown == true 60", 40, 1160 },
    };

    [Theory]
    [MemberData(nameof(Desktops))]
    public void A_full_taskbar_in_the_window(string scene, string toDesktop, int height, int trayAt)
    {
        var dir = WindowRun.ScreenshotDir("overflow");
        var shot = Path.Combine(dir, $"{scene}.png");
        File.Delete(shot);
        var editors = string.Concat(Enumerable.Repeat("open editor\n", scene == "vista" ? 24 : 12));
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 5
            {toDesktop}
            frames 3
            {editors}
            open explorer
            open explorer
            open calculator
            open photos
            open paint
            open mines
            open klondike
            open player
            open settings
            frames 5
            screenshot "{shot}"
            """, "--scene", scene, "--now", "2026-03-04T21:07:05", "--network", "local");
        Assert.True(status == 0, $"exit {status}\n{stderr}\n{stdout}");
        Reference.AssertPartMatches(shot, $"overflow-{scene}", new Reference.Area(0, 720 - height, trayAt, height));
    }

    [Fact]
    public void A_full_dock_in_the_window()
    {
        var dir = WindowRun.ScreenshotDir("overflow");
        var shot = Path.Combine(dir, "desktopLinux.png");
        File.Delete(shot);
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 5
            open editor
            open editor
            open explorer
            open explorer
            open calculator
            open paint
            open mines
            open klondike
            open player
            open settings
            frames 5
            screenshot "{shot}"
            """, "--scene", "desktopLinux", "--now", "2026-03-04T21:07:05", "--network", "local");
        Assert.True(status == 0, $"exit {status}\n{stderr}\n{stdout}");
        Reference.AssertPartMatches(shot, "overflow-desktopLinux", new Reference.Area(0, 28, 68, 692));
    }

    [Theory]
    [InlineData("desktop10")]
    [InlineData("desktop7")]
    public void The_list_of_an_app_s_windows_above_its_button(string scene)
    {
        var dir = WindowRun.ScreenshotDir("window-list");
        var shot = Path.Combine(dir, $"{scene}.png");
        File.Delete(shot);
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 5
            open editor
            open editor
            open editor
            frames 3
            click #pinNotepad
            frames 3
            pointer 1000 300
            frames 3
            screenshot "{shot}"
            """, "--scene", scene, "--now", "2026-03-04T21:07:05", "--network", "local");
        Assert.True(status == 0, $"exit {status}\n{stderr}\n{stdout}");
        Reference.AssertPartMatches(shot, $"window-list-{scene}", new Reference.Area(0, 720 - 200, 640, 200));
    }
}
