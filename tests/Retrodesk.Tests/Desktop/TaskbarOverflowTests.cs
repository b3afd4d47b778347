using Retrodesk.Desktop;
using Retrodesk.Engine;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>
/// More windows than the taskbar has room for: XP and 8 put the windows of an app under one button that shows how
/// many it stands for, and a click on it brings them forward in turn; Vista shows the run of buttons that holds the
/// focused window's and scrolls it with the wheel. No button ever runs under the tray.
/// </summary>
public class TaskbarOverflowTests
{
    private static string Editors(int n) => string.Concat(Enumerable.Repeat("open editor\n", n));

    private const string Others = """
        open explorer
        open explorer
        open calculator
        open photos
        open paint
        open mines
        open klondike
        open player
        open settings
        frames 3
        """;

    private static List<Element> Shown(TestHost host) =>
        host.Scene.FindById("apps/taskbuttons")!.Children.Where(c => c.Shown).ToList();

    private static appWindow W(TestHost host, string id) => host.Scene.FindById("apps/" + id)!.GetComponent<appWindow>()!;

    [Theory]
    [InlineData("desktopXP", "")]
    [InlineData("desktop8", "call @onOff iniciarOnOff")]
    public void A_full_taskbar_groups_the_windows_of_an_app_under_one_button(string scene, string toDesktop)
    {
        using var host = new TestHost(scene);
        host.Run("frames 3\n" + toDesktop + "\nframes 2\n" + Editors(12) + Others);
        var tray = host.Scene.FindById("tray")!.Rect;
        var shown = Shown(host);
        Assert.All(shown, b => Assert.True(b.Rect.Right <= tray.X + 0.5f, $"{b} runs under the tray"));
        // One button for the twelve editors, saying so.
        Assert.Single(shown, b => b.Id!.StartsWith("apps/task-notepad", StringComparison.Ordinal));
        var notepad = host.Scene.FindById("apps/task-notepad")!;
        Assert.True(notepad.Shown);
        if (scene == "desktopXP") host.Run("expect #apps/task-notepad-label.text == \"12 Untitled - Notepad\"");
        else host.Run("expect #apps/task-notepad-count.text == \"12\"\nexpect #apps/task-notepad-count.shown == true");
        Assert.Contains(shown, b => b.Id == "apps/task-calculator");

        if (scene == "desktopXP")
        {
            // Each click brings the next editor forward, the app's button keeping the active look.
            var seen = new HashSet<appWindow>();
            for (int i = 0; i < 4; i++)
            {
                host.Run("click #apps/task-notepad\nframes 1");
                var focused = host.Scene.Components.OfType<appWindow>().Single(w => w.HasFocus);
                Assert.Equal("notepad", focused.App);
                seen.Add(focused);
            }
            Assert.Equal(4, seen.Count);
        }
        else
        {
            // A click lists the editors above the button, as many as the list has rows; a row brings its one forward.
            host.Run("click #apps/task-notepad\nframes 1\nexpect #apps/windowList.shown == true");
            Assert.Equal(8, ((string)host.Eval("@appLayer.listed")!).Split('\n').Length);
            Assert.True(host.Scene.FindById("apps/windowList")!.Rect.Y > host.Scene.FindById("apps/task-notepad")!.Rect.Top - 0.5f);
            host.Run("click #apps/windowList/row4\nframes 1\nexpect #apps/windowList.shown == false");
            Assert.True(W(host, "notepad-4").HasFocus);
        }

        // With most of them closed there is room again: a button each.
        for (int n = 12; n >= 3; n--) host.Run($"call @appLayer Open notepad-{n}\nframes 1\nkey Alt+F4\nframes 1\nexpect #apps/notepad.shown == true");
        host.Run("frames 2\nexpect #apps/task-notepad-2.shown == true");
        Assert.Equal(2, Shown(host).Count(b => b.Id!.StartsWith("apps/task-notepad", StringComparison.Ordinal)));
        if (scene == "desktopXP") host.Run("expect #apps/task-notepad-label.text == \"Untitled - Notepad\"");
        else host.Run("expect #apps/task-notepad-count.shown == false");
    }

    [Fact]
    public void Vista_scrolls_a_full_taskbar_and_keeps_the_focused_window_in_view()
    {
        using var host = new TestHost("vista");
        host.Run("frames 3\nuntil #apps.shown == true 60\nframes 2\n" + Editors(24) + Others);
        var tray = host.Scene.FindById("tray")!.Rect;
        var shown = Shown(host);
        Assert.All(shown, b => Assert.True(b.Rect.Right <= tray.X + 0.5f, $"{b} runs under the tray"));
        int open = host.Scene.Components.OfType<appWindow>().Count(w => w.IsOpen && !w.Element.Id!.Contains("personalise"));
        Assert.True(shown.Count < open, $"{shown.Count} buttons for {open} windows");
        // The newest window has the focus, and its button is in the run.
        Assert.Contains(shown, b => b.Id == "apps/task-settings");
        Assert.DoesNotContain(shown, b => b.Id == "apps/task-notepad");

        // The wheel over the strip goes back to the first buttons; focusing a window brings its button back.
        var strip = host.Scene.FindById("apps/taskbuttons")!.Rect;
        host.Run($"pointer {strip.X + 200} {strip.Y + strip.Height / 2}\n" + string.Concat(Enumerable.Repeat("wheel 1\nframes 1\n", 40)));
        Assert.Contains(Shown(host), b => b.Id == "apps/task-notepad");
        Assert.DoesNotContain(Shown(host), b => b.Id == "apps/task-settings");
        host.Run("call @appLayer Open calculator\nframes 2");
        Assert.Contains(Shown(host), b => b.Id == "apps/task-calculator");
        Assert.True(W(host, "calculator").HasFocus);
    }

    [Fact]
    public void Vista_pages_a_full_taskbar_with_its_arrows_which_show_only_while_it_is_full()
    {
        using var host = new TestHost("vista");
        host.Run("frames 3\nuntil #apps.shown == true 60\nframes 2\nopen calculator\nframes 2\nexpect #taskPages.shown == false");
        host.Run(Editors(40) + Others);
        host.Run("expect #taskPages.shown == true");
        var tray = host.Scene.FindById("tray")!.Rect;
        var arrows = host.Scene.FindById("taskPages")!.Rect;
        Assert.True(arrows.Right <= tray.X + 0.5f, "the arrows run under the tray");
        Assert.All(Shown(host), b => Assert.True(b.Rect.Right <= arrows.X + 0.5f, $"{b} runs under the page arrows"));
        var last = Shown(host).Select(b => b.Id).ToList();
        Assert.Contains("apps/task-settings", last);

        // Back a page: none of the buttons shown before; on to the end again: the same run.
        host.Run("click #taskPageBack\nframes 1");
        var before = Shown(host).Select(b => b.Id).ToList();
        Assert.Equal(last.Count, before.Count);
        Assert.Empty(before.Intersect(last));
        for (int i = 0; i < 20; i++) host.Run("click #taskPageBack\nframes 1");
        Assert.Contains("apps/task-calculator", Shown(host).Select(b => b.Id));
        for (int i = 0; i < 20; i++) host.Run("click #taskPageOn\nframes 1");
        Assert.Equal(last, Shown(host).Select(b => b.Id).ToList());

        // With the windows closed again there is room for all: the arrows go.
        host.Run(string.Concat(Enumerable.Range(2, 39).Select(n => $"call @appLayer Close notepad-{n}\nframes 1\n")) + "frames 2");
        host.Run("expect #taskPages.shown == false");
    }
}
