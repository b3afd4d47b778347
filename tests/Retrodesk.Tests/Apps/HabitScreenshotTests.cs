/*
 * Drives one long script per desktop through resizing, maximising, switching, the start menu, a
 * task's context menu and typing in the editor, taking a screenshot at each stage. The steps build
 * on each other within one session, so a step moved or removed changes what the later pictures
 * show. Afterwards every picture must have a plausible size, and the one of the start menu must
 * match its stored picture.
 */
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
    /// <summary>
    /// These names drive both the deletion before the run and the size check after it, so each
    /// needs a screenshot line in the script.
    /// </summary>
    private static readonly string[] Shots = { "resized", "maximised", "switcher", "menu", "context", "editor" };

    [Theory]
    [MemberData(nameof(WindowHabitsTests.Desktops), MemberType = typeof(WindowHabitsTests))]
    public void Window_habits_on_each_desktop(string system, string scene, string toDesktop, string start)
    {
        var dir = WindowRun.ScreenshotDir("habits");
        string Shot(string name) => Path.Combine(dir, $"{system}-{name}.png");
        foreach (var s in Shots) File.Delete(Shot(s));
        // Alt stays held while the switcher is photographed, because releasing it closes the
        // switcher. The second press of Super comes before the right click, and the click at 700
        // 300 before the editor is used. In this raw string the \n in the typed text stays a
        // backslash and an n, for the script to interpret.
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
            key Super
            frames 2
            rightclick #{system switch { "linux" => "dockEditor", "win7" or "win10" => "pinNotepad", _ => "apps/task-notepad" }}
            frames 2
            expect #apps/taskMenu.shown == true
            screenshot "{Shot("context")}"
            pointer 700 300
            down
            up
            call @appLayer Open notepad
            click #apps/notepad/text
            type "Dear diary, today the window could be resized by every edge and corner, and this long line wraps at the edge of the page instead of running on out of sight.\n\nSecond paragraph: Up and Down move by lines, and the caret stays in view."
            {(system == "linux" ? "" : "click #apps/notepad/wrapToggle")}
            key Shift+Up
            frames 2
            expect #apps/notepad/text.focused == true
            screenshot "{Shot("editor")}"
            """, "--scene", scene);
        Assert.True(status == 0, stderr + stdout);
        foreach (var s in Shots) Assert.True(new FileInfo(Shot(s)).Length > 10_000, $"{system}-{s}.png is missing or empty");
        // The start menu alone is held to a stored picture, with the system's TitleOverShadow
        // passed along to the comparison.
        Reference.AssertMatches(Shot("menu"), $"habits-{system}-menu", Reference.TitleOverShadow(system));
    }
}
