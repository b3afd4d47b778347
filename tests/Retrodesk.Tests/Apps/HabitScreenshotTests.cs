using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Apps;

/// <summary>
/// The window habits in the real program window, on each system's desktop: a window resized by its corner, one
/// maximised, the Alt+Tab switcher and the start menu over a window, with screenshots under
/// tests/output/screenshots/habits/ to be looked at.
/// </summary>
[Trait("Category", "Window")]
public class HabitScreenshotTests
{
    private static readonly string[] Shots = { "resized", "maximised", "switcher", "menu" };

    [Theory]
    [MemberData(nameof(WindowHabitsTests.Desktops), MemberType = typeof(WindowHabitsTests))]
    public void Window_habits_on_each_desktop(string system, string scene, string toDesktop, string start)
    {
        var dir = WindowRun.ScreenshotDir("habits");
        string Shot(string name) => Path.Combine(dir, $"{system}-{name}.png");
        foreach (var s in Shots) File.Delete(Shot(s));
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 5
            {toDesktop}
            frames 2
            call @appLayer Open explorer
            frames 2
            drag #apps/explorer/grips/bottom-right 900 200
            frames 2
            screenshot "{Shot("resized")}"
            click #apps/explorer/maximize
            frames 2
            screenshot "{Shot("maximised")}"
            call @appLayer Open notepad
            call @appLayer Open photos
            frames 2
            hold Alt
            key Tab
            frames 2
            expect #apps/switcher.shown == true
            screenshot "{Shot("switcher")}"
            release Alt
            frames 2
            expect #apps/switcher.shown == false
            key Super
            frames 3
            expect {start}.shown == true
            screenshot "{Shot("menu")}"
            """, "--scene", scene);
        Assert.True(status == 0, stderr + stdout);
        foreach (var s in Shots) Assert.True(new FileInfo(Shot(s)).Length > 10_000, $"{system}-{s}.png is missing or empty");
    }
}
