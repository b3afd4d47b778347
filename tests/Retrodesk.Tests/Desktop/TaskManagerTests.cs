using Retrodesk.Apps;
using Retrodesk.Engine;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>
/// The task manager of each Windows desktop and the Linux desktop's system monitor, reached as a user reaches them
/// (the taskbar's menu, its keys, the apps grid): its list follows the windows as they open and close, End task
/// closes the chosen one as its close button would, Switch To brings it forward, and its figures move, seeded.
/// </summary>
public class TaskManagerTests
{
    private const string Tm = "#apps/tasks/body.taskManager";
    private const string RightClickTaskbar = "pointer 900 12\ndown secondary\nup secondary\nframes 2";

    // scene, what brings its desktop forward, the taskbar menu's entry, whether it opens on its short view
    public static TheoryData<string, string, string, bool> Windows => new()
    {
        { "desktopXP", "", "Task Manager", false },
        { "vista", "until #apps.shown == true 60", "Start Task Manager", false },
        { "desktop7", "", "Start Task Manager", false },
        { "desktop8", "call @onOff iniciarOnOff", "Task Manager", true },
        { "desktop10", "", "Task Manager", true },
    };

    private static TestHost Desktop(string scene, string toDesktop, int? seed = null)
    {
        var host = new TestHost(scene, randomSeed: seed);
        host.Run("frames 3\n" + toDesktop + "\nframes 1");
        return host;
    }

    private static string[] Listed(TestHost host) =>
        ((string)host.Eval(Tm + ".listed")!).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The shown rows of the applications list, top to bottom, as they read.</summary>
    private static string[] Rows(TestHost host) =>
        Enumerable.Range(1, 12).Select(n => host.Scene.FindById($"apps/tasks/app-row-{n}")!).Where(r => r.Shown)
            .OrderByDescending(r => r.Rect.Top).Select(r => ((Label)r.Children.First(c => c.Id!.EndsWith("-name"))).Text).ToArray();

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_taskbar_menu_opens_it_and_its_list_follows_the_windows(string scene, string toDesktop, string entry, bool shortView)
    {
        using var host = Desktop(scene, toDesktop);
        host.Run("call @appLayer Open calculator\nframes 2\ncall @appLayer Open photos\nframes 2");
        host.Run(RightClickTaskbar + $"\nclick \"{entry}\"\nframes 2\nexpect #apps/tasks.shown == true");
        Assert.True((bool)host.Eval("#apps/tasks.appWindow.HasFocus")!);
        var calculator = (string)host.Eval("#apps/calculator.appWindow.title")!;
        var photos = (string)host.Eval("#apps/photos.appWindow.title")!;
        var own = (string)host.Eval("#apps/tasks.appWindow.title")!;
        Assert.Equal(new[] { calculator, photos, own }, Rows(host));
        Assert.Equal(shortView, (bool)host.Eval(Tm + ".fewerDetails")!);
        Assert.Equal(!shortView, (bool)host.Eval("#apps/tasks/tabs.shown")!);
        // A window that opens joins the list; one closed by its own button leaves it.
        host.Run("call @appLayer Open notepad\nframes 2");
        Assert.Equal(new[] { calculator, photos, own, (string)host.Eval("#apps/notepad.appWindow.title")! }, Rows(host));
        host.Run("click #apps/photos/close\nframes 2");
        Assert.Equal(new[] { calculator, own, (string)host.Eval("#apps/notepad.appWindow.title")! }, Listed(host));
        Assert.Equal(Listed(host), Rows(host));
        // End task on the chosen row closes that window.
        host.Run("call @appLayer Open tasks\nframes 2\nclick #apps/tasks/app-row-1\nframes 1");
        Assert.Equal(calculator, host.Eval(Tm + ".chosen"));
        host.Run("click #apps/tasks/end-task\nframes 2\nexpect #apps/calculator.shown == false");
        Assert.False((bool)host.Eval("#apps/calculator.appWindow.IsOpen")!);
        Assert.DoesNotContain(calculator, Listed(host));
        Assert.Equal("", host.Eval(Tm + ".chosen"));
        Assert.False((bool)host.Eval("#apps/tasks/end-task.interactable")!);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Ctrl_Shift_Esc_opens_it_and_Switch_To_brings_the_chosen_window_forward(string scene, string toDesktop, string entry, bool shortView)
    {
        _ = entry;
        using var host = Desktop(scene, toDesktop);
        host.Run("call @appLayer Open calculator\nframes 2\ncall @appLayer Open notepad\nframes 2\ncall #apps/notepad.appWindow Minimize\nframes 2");
        host.Run("key Ctrl+Shift+Escape\nframes 2\nexpect #apps/tasks.shown == true");
        // The start menu stays shut: the keys are the task manager's.
        Assert.DoesNotContain(host.Scene.Components.OfType<Retrodesk.Desktop.popupMenu>(), m => m.IsOpen && m.Element.Id == "startMenu");
        var notepad = (string)host.Eval("#apps/notepad.appWindow.title")!;
        int row = Array.IndexOf(Listed(host), notepad) + 1;
        host.Run($"click #apps/tasks/app-row-{row}\nframes 1");
        if (shortView)
            // The short view has End task alone; a double click on the row switches to its window.
            host.Run($"doubleclick #apps/tasks/app-row-{row}\nframes 2");
        else host.Run("click #apps/tasks/switch-to\nframes 2");
        Assert.True((bool)host.Eval("#apps/notepad.shown")!);
        Assert.True((bool)host.Eval("#apps/notepad.appWindow.HasFocus")!);
        // Ctrl+Alt+Del reaches it as well, with the window closed first.
        host.Run("call #apps/tasks.appWindow Close\nframes 2\nexpect #apps/tasks.shown == false\nkey Ctrl+Alt+Delete\nframes 2");
        Assert.True((bool)host.Eval("#apps/tasks.shown")!);
    }

    [Theory]
    [InlineData("desktopXP", "")]
    [InlineData("desktop10", "")]
    public void End_task_on_an_editor_with_unsaved_work_asks_first(string scene, string toDesktop)
    {
        using var host = Desktop(scene, toDesktop);
        // A further editor's untitled text would be lost with its window.
        host.Run("call @appLayer Open notepad\nframes 2\ncall #apps/notepad.appWindow OpenNew\nframes 2");
        host.Run("click #apps/notepad-2/text\ntype \"a list for later\"\nframes 2\nkey Ctrl+Shift+Escape\nframes 2");
        host.Run("click #apps/tasks/app-row-2\nframes 1\nclick #apps/tasks/end-task\nframes 2");
        // The editor stays, asking; its text is all there.
        Assert.True((bool)host.Eval("#apps/notepad-2.appWindow.IsOpen")!);
        Assert.True((bool)host.Eval("#apps/notepad-2/box/dialog.shown")!);
        Assert.Equal("a list for later", host.Eval("#apps/notepad-2/text.text"));
    }

    [Fact]
    public void The_keyboard_reaches_the_list_and_the_buttons()
    {
        using var host = Desktop("desktopXP", "");
        host.Run("call @appLayer Open calculator\nframes 2\nkey Ctrl+Shift+Escape\nframes 2");
        // Tab goes round the window's controls; Enter on a row chooses it, on End Task presses it.
        TabTo(host, "apps/tasks/app-row-1");
        host.Run("key Enter\nframes 1");
        Assert.Equal(host.Eval("#apps/calculator.appWindow.title"), host.Eval(Tm + ".chosen"));
        TabTo(host, "apps/tasks/end-task");
        host.Run("key Enter\nframes 2");
        Assert.False((bool)host.Eval("#apps/calculator.appWindow.IsOpen")!);
    }

    private static void TabTo(TestHost host, string id)
    {
        for (int i = 0; i < 30 && host.Scene.Services.Keyboard.Focused?.Id != id; i++) host.Run("key Tab");
        Assert.Equal(id, host.Scene.Services.Keyboard.Focused?.Id);
    }

    [Fact]
    public void New_Task_opens_an_app_by_its_name_and_says_when_there_is_none()
    {
        using var host = Desktop("desktop7", "");
        host.Run("key Ctrl+Shift+Escape\nframes 2\nclick #apps/tasks/new-task\nframes 2\nexpect #apps/tasks/newTask.shown == true");
        host.Run("type \"nothing here\"\nclick #apps/tasks/newTask-ok\nframes 2");
        Assert.Contains("Cannot find 'nothing here'", (string)host.Eval("#apps/tasks/newTask-note.text")!);
        // The name typed stays chosen: typing replaces it.
        host.Run("type \"calculator.exe\"\nclick #apps/tasks/newTask-ok\nframes 2");
        Assert.True((bool)host.Eval("#apps/calculator.shown")!);
        Assert.False((bool)host.Eval("#apps/tasks/newTask.shown")!);
    }

    [Fact]
    public void The_short_view_of_10_opens_on_the_windows_and_More_details_shows_the_processes()
    {
        using var host = Desktop("desktop10", "");
        host.Run("call @appLayer Open calculator\nframes 2\nkey Ctrl+Shift+Escape\nframes 2");
        Assert.Equal("apps", host.Eval(Tm + ".page"));
        Assert.Equal("More details", host.Eval("#apps/tasks/details-label.text"));
        Assert.False((bool)host.Eval("#apps/tasks/switch-to.shown")!);
        host.Run("click #apps/tasks/details\nframes 3");
        Assert.Equal("processes", host.Eval(Tm + ".page"));
        Assert.Equal("Fewer details", host.Eval("#apps/tasks/details-label.text"));
        Assert.Contains("calculator.exe\t", (string)host.Eval(Tm + ".processes")!);
        host.Run("click #apps/tasks/tab-performance\nframes 2\nexpect #apps/tasks/page-performance.shown == true");
        host.Run("click #apps/tasks/details\nframes 2");
        Assert.Equal("apps", host.Eval(Tm + ".page"));
    }

    [Fact]
    public void The_system_monitor_opens_from_the_apps_grid_and_ends_a_window_s_process()
    {
        using var host = Desktop("desktopLinux", "");
        host.Run("call @appLayer Open calculator\nframes 2\ncall @onOff iniciarOnOff\nframes 2\nclick \"System Monitor\"\nframes 3");
        Assert.True((bool)host.Eval("#apps/tasks.shown")!);
        Assert.Equal("System Monitor", host.Eval("#apps/tasks.appWindow.title"));
        Assert.Equal("processes", host.Eval(Tm + ".page"));
        var names = ((string)host.Eval(Tm + ".processes")!).Split('\n').Select(l => l.Split('\t')[0]).ToList();
        Assert.Contains("calculator", names);
        host.Run($"click #apps/tasks/proc-row-{names.IndexOf("calculator") + 1}\nframes 1\nclick #apps/tasks/end-process\nframes 2");
        Assert.False((bool)host.Eval("#apps/calculator.appWindow.IsOpen")!);
        Assert.DoesNotContain("calculator\t", (string)host.Eval(Tm + ".processes")!);
        // A process of the system's own cannot be ended.
        host.Run("click #apps/tasks/proc-row-3\nframes 1");
        Assert.False((bool)host.Eval("#apps/tasks/end-process.interactable")!);
        host.Run("click #apps/tasks/tab-performance\nframes 2");
        Assert.Equal("Resources", host.Eval("#apps/tasks/tab-performance-label.text"));
    }

    [Fact]
    public void The_figures_move_over_time_and_repeat_with_the_same_seed()
    {
        string Run(int seed, out string later, out int[] history)
        {
            using var host = Desktop("desktopXP", "", seed);
            host.Run("call @appLayer Open calculator\nframes 2\nkey Ctrl+Shift+Escape\nframes 2\nclick #apps/tasks/tab-performance\nwait 3");
            var first = (string)host.Eval(Tm + ".processes")!;
            host.Run("wait 5");
            later = (string)host.Eval(Tm + ".processes")!;
            history = Enumerable.Range(1, 40).Select(n => (int)host.Scene.FindById($"apps/tasks/cpu-bar-{n}")!.Size.Y).ToArray();
            Assert.Contains($"CPU Usage: {host.Eval(Tm + ".cpu")}%", (string)host.Eval("#apps/tasks/status-label.text")!);
            return first;
        }
        var a = Run(5, out var aLater, out var aBars);
        var b = Run(5, out var bLater, out var bBars);
        Assert.Equal(a, b);
        Assert.Equal(aLater, bLater);
        Assert.Equal(aBars, bBars);
        Assert.NotEqual(a, aLater);
        // The history fills from the right, a bar a second.
        Assert.Contains(aBars[^8..], h => h > 1);
        Assert.All(aBars[..20], h => Assert.Equal(1, h));
    }
}
