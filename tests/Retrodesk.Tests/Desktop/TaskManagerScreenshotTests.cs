using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>
/// The task manager (the system monitor on the Linux desktop) in the real window on each desktop, over a calculator
/// and an editor, on one of its pages, its figures seeded and stopped after a few samples: the window's part of the
/// screenshot is held to the stored picture in tests/fixtures/screens/tasks/, the whole one left under
/// tests/output/screenshots/tasks/ to be looked at.
/// </summary>
[Trait("Category", "Window")]
public class TaskManagerScreenshotTests
{
    private const string Tm = "#apps/tasks/body.taskManager";

    // system, scene, what brings its desktop forward, what opens the manager, what then chooses its page
    public static TheoryData<string, string, string, string, string> Desktops => new()
    {
        { "xp", "desktopXP", "", "key Ctrl+Alt+Delete", "click #apps/tasks/tab-performance" },
        { "vista", "vista", "until #apps.shown == true 60", "key Ctrl+Shift+Escape", "click #apps/tasks/app-row-2" },
        { "win7", "desktop7", "", "key Ctrl+Shift+Escape", "click #apps/tasks/tab-processes\nframes 2\nclick #apps/tasks/proc-row-2" },
        { "win8", "desktop8", "call @onOff iniciarOnOff\nexpect #startScreen.shown == false", "key Ctrl+Shift+Escape", "click #apps/tasks/app-row-1" },
        { "win10", "desktop10", "", "key Ctrl+Shift+Escape", "click #apps/tasks/details\nframes 2\nclick #apps/tasks/tab-performance" },
        { "linux", "desktopLinux", "", "call @onOff iniciarOnOff\nframes 2\nclick \"System Monitor\"", "click #apps/tasks/tab-performance" },
    };

    [Theory]
    [MemberData(nameof(Desktops))]
    public void The_task_manager_on_each_desktop(string system, string scene, string toDesktop, string open, string page)
    {
        if (!WindowRun.Available) return;
        var dir = WindowRun.ScreenshotDir("tasks");
        var shot = Path.Combine(dir, $"{system}.png");
        File.Delete(shot);
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 5
            {toDesktop}
            frames 2
            open calculator
            frames 2
            open editor
            frames 2
            {open}
            until #apps/tasks.shown == true 20
            frames 2
            {page}
            until {Tm}.samples == 4 30
            call {Tm} Pause
            frames 2
            expect {Tm}.samples == 4
            pointer 4 4
            frames 3
            get #apps/tasks.rect
            screenshot "{shot}"
            """, "--scene", scene, "--seed", "11", "--files", Repo.TempDir("tasks-shots-" + system), "--now", "2026-03-14T09:26:53");
        Assert.True(status == 0, stderr + stdout);
        var rect = stdout.Split('\n').Where(l => l.StartsWith('[')).Select(WindowPart.ParseRect).Single();
        WindowPart.AssertSame(shot, "tasks", $"{system}.png", rect);
    }
}
