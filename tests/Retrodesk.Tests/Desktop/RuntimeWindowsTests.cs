/*
 * Opens, focuses and closes further windows of the same app by script on a headless TestHost, then
 * inspects the scene. Desktop starts a scene and brings its desktop forward, and W fetches a
 * window's component by id; the tests mix script steps with direct checks on both. The first
 * window of an app has a plain id such as notepad and further ones add a number, as in notepad-2,
 * with a task button under the same id after task-. Those ids are used again after a close, so the
 * order in which a test opens and closes windows decides which window an id means.
 */
using Retrodesk.Desktop;
using Retrodesk.Engine;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>
/// Windows that the desktop makes while it runs: a second editor with a document of its own, further explorer
/// windows beside the bin's, each with its task button (or under its app's pinned button), the focus going to the
/// newest and back when it closes, and nothing left of a closed window in the scene.
/// </summary>
public class RuntimeWindowsTests
{
    // desktop scene, what brings its desktop forward, the editor's "don't save" answer, whether the editor is pinned
    public static TheoryData<string, string, string, bool> Desktops => new()
    {
        { "desktopXP", "", "No", false },
        { "vista", "until #apps.shown == true 60", "Don't Save", false },
        { "desktop7", "", "Don't Save", true },
        { "desktop8", "call @onOff iniciarOnOff", "Don't Save", false },
        { "desktop10", "", "Don't Save", true },
        { "desktopLinux", "", "Close without Saving", true },
    };

    /// <summary>
    /// Lets the scene settle for three frames, runs the step that shows the desktop, then two more
    /// so its effect is in place. An empty step leaves a blank script line. The caller disposes the
    /// host.
    /// </summary>
    private static TestHost Desktop(string scene, string toDesktop, int width = 1280, int height = 720)
    {
        var host = new TestHost(scene, width: width, height: height);
        host.Run("frames 3\n" + toDesktop + "\nframes 2");
        return host;
    }

    /// <summary>
    /// Throws with the id when the element or its component is missing, so a test stops at the
    /// window that is absent. Checks that a window is gone use FindById and expect null instead.
    /// </summary>
    private static appWindow W(TestHost host, string id) =>
        host.Scene.FindById("apps/" + id)?.GetComponent<appWindow>() ?? throw new Xunit.Sdk.XunitException($"no window #apps/{id}");

    /// <summary>
    /// Types a different text in each editor to show that the documents are separate, then closes
    /// the second through its question, first with Cancel and then with the desktop's own "don't
    /// save" answer.
    /// </summary>
    [Theory]
    [MemberData(nameof(Desktops))]
    public void Two_editors_keep_their_own_documents_and_the_second_asks_before_closing(string scene, string toDesktop, string dontSave, bool pinned)
    {
        using var host = Desktop(scene, toDesktop);
        host.Run("""
            open editor
            frames 2
            click #apps/notepad/text
            type "first"
            open editor
            frames 2
            expect #apps/notepad.shown == true
            expect #apps/notepad-2.shown == true
            click #apps/notepad-2/text
            type "second"
            frames 2
            expect #apps/notepad/text.text == "first"
            expect #apps/notepad-2/text.text == "second"
            """);
        var first = W(host, "notepad");
        var second = W(host, "notepad-2");
        // The second editor was opened and typed into last, so it holds the focus.
        Assert.True(second.HasFocus);
        Assert.False(first.HasFocus);
        Assert.True(second.IsCopy);
        var secondButton = host.Scene.FindById("apps/task-notepad-2")!;
        if (pinned)
        {
            // The pinned button stands for both; neither has a task button of its own.
            Assert.False(secondButton.Shown);
            Assert.False(host.Scene.FindById("apps/task-notepad")!.Shown);
        }
        else
        {
            Assert.True(secondButton.Shown);
            Assert.True(host.Scene.FindById("apps/task-notepad")!.Shown);
            // Different positions show that the two buttons do not lie on top of one another.
            Assert.NotEqual(host.Scene.FindById("apps/task-notepad")!.Rect.X, secondButton.Rect.X);
        }

        // The further window's untitled text has no page to go to: closing it asks; Cancel keeps it.
        host.Run("""
            click #apps/notepad-2/close
            frames 2
            click "Cancel"
            frames 2
            expect #apps/notepad-2.shown == true
            expect #apps/notepad-2/text.text == "second"
            click #apps/notepad-2/close
            frames 2
            """);
        host.Run($"click {System.Text.Json.JsonSerializer.Serialize(dontSave)}\nframes 2");
        // Null means taken out of the scene, not just hidden. The next script opens an editor that
        // gets the id notepad-2 again and must start empty, without the text "second".
        Assert.Null(host.Scene.FindById("apps/notepad-2"));
        Assert.Null(host.Scene.FindById("apps/task-notepad-2"));
        Assert.True(first.HasFocus);
        host.Run("""
            expect #apps/notepad/text.text == "first"
            open editor
            frames 2
            expect #apps/notepad-2.shown == true
            expect #apps/notepad-2/text.text == ""
            """);
    }

    [Theory]
    [MemberData(nameof(Desktops))]
    public void File_explorer_windows_and_the_bin_are_separate_windows(string scene, string toDesktop, string dontSave, bool pinned)
    {
        // The rows are shared with the editor test, so the parameter has to be there; nothing is
        // typed here and no question is answered.
        _ = dontSave;
        using var host = Desktop(scene, toDesktop);
        host.Run("""
            open explorer
            frames 2
            open explorer
            frames 2
            call @appLayer Open bin
            frames 2
            expect #apps/explorer.shown == true
            expect #apps/explorer-2.shown == true
            expect #apps/bin.shown == true
            """);
        // In the order of opening, which the focus checks below rely on: index 2 is the bin, the
        // newest.
        var windows = new[] { W(host, "explorer"), W(host, "explorer-2"), W(host, "bin") };
        Assert.Equal(3, windows.Select(w => w.Element).Distinct().Count());
        // The bin is a window of the explorer app too, though its id is its own.
        Assert.All(windows, w => Assert.Equal("explorer", w.App));
        Assert.Single(windows, w => w.HasFocus);
        Assert.True(windows[2].HasFocus);
        // The second explorer window opens a step away from the first, not over it.
        Assert.NotEqual(windows[0].Element.Rect.X, windows[1].Element.Rect.X);
        if (!pinned) Assert.True(host.Scene.FindById("apps/task-explorer-2")!.Shown);

        // Closed, the focus goes back to the window in front of those left.
        host.Run("click #apps/bin/close\nframes 2");
        // Focus steps back through the opening order: from the bin to explorer-2, then to explorer
        // once that is closed as well.
        Assert.True(windows[1].HasFocus);
        host.Run("click #apps/explorer-2/close\nframes 2");
        Assert.Null(host.Scene.FindById("apps/explorer-2"));
        Assert.True(windows[0].HasFocus);
    }

    [Fact]
    public void This_PC_opens_a_window_of_its_own_beside_File_Explorer()
    {
        // File Explorer is already open when the icon is double-clicked, so This PC has to arrive
        // as explorer-2 and leave the first window's title alone.
        using var host = Desktop("desktop10", "");
        host.Run("""
            open explorer
            frames 2
            doubleclick #pcIcon
            frames 2
            expect #apps/explorer/title.text == "Quick access"
            expect #apps/explorer-2/title.text == "This PC"
            expect #apps/explorer-2.shown == true
            """);
    }

    [Fact]
    public void A_closed_window_leaves_nothing_in_the_scene()
    {
        using var host = Desktop("desktop10", "");
        host.Run("open editor\nframes 2");
        // The baseline is taken with the first editor open, since that window stays through the
        // rounds and only the two further ones come and go.
        int elements = host.Scene.Elements().Count(), components = host.Scene.Components.Count;
        // Repeating shows a leak that builds up, and that the ids notepad-2 and notepad-3 are free
        // again in each round.
        for (int round = 0; round < 5; round++)
        {
            host.Run("open editor\nopen editor\nframes 2\nexpect #apps/notepad-3.shown == true");
            // Guards the equality below: without it, a round that added nothing would pass as
            // well.
            Assert.True(host.Scene.Elements().Count() > elements);
            host.Run("click #apps/notepad-3/close\nframes 1\nclick #apps/notepad-2/close\nframes 2");
            Assert.Equal(elements, host.Scene.Elements().Count());
            Assert.Equal(components, host.Scene.Components.Count);
            Assert.Null(host.Scene.FindById("apps/notepad-2/text"));
        }
        Assert.DoesNotContain(host.LogLines, l => l.Contains("copy of", StringComparison.Ordinal));
    }

    [Fact]
    public void Alt_F4_and_the_task_menu_close_a_further_window()
    {
        using var host = Desktop("desktopXP", "");
        // Alt+F4 acts on the window in front, here the newer notepad-2. Nothing was typed, so it
        // closes without a question.
        host.Run("""
            open editor
            open editor
            frames 2
            key Alt+F4
            frames 2
            """);
        Assert.Null(host.Scene.FindById("apps/notepad-2"));
        host.Run("open editor\nframes 2");
        var button = host.Scene.FindById("apps/task-notepad-2")!;
        Assert.True(button.Shown);
        // The copy's task menu names the copy, not the first window.
        host.Run("rightclick #apps/task-notepad-2\nframes 1\nclick #apps/taskMenu/entry\nframes 2");
        Assert.Null(host.Scene.FindById("apps/notepad-2"));
        Assert.True(W(host, "notepad").IsOpen);
    }

    [Theory]
    [InlineData("desktop10", "#pinNotepad")]
    [InlineData("desktop7", "#pinNotepad")]
    public void A_pinned_button_lists_its_app_s_windows_and_a_row_brings_one_forward(string scene, string pin)
    {
        using var host = Desktop(scene, "");
        // Explorer is opened last, so the editors are behind another app when the list is used.
        host.Run("open editor\nopen editor\nopen editor\nframes 2\nopen explorer\nframes 2");
        var editors = new[] { W(host, "notepad"), W(host, "notepad-2"), W(host, "notepad-3") };
        // The three titles would otherwise be alike; this one makes the second row recognisable.
        editors[1].title = "Second - Notepad";
        host.Run($"click {pin}\nframes 1\nexpect #apps/windowList.shown == true");
        Assert.Equal("Untitled - Notepad\nSecond - Notepad\nUntitled - Notepad", host.Eval("@appLayer.listed"));
        Assert.Equal("Second - Notepad", host.Eval("#apps/windowList/row2Title.text"));
        // Three editors fill three rows; the explorer window does not count towards this app's
        // list.
        Assert.False(host.Scene.FindById("apps/windowList/row4")!.Shown);
        // Above the pinned button, on the screen.
        var list = host.Scene.FindById("apps/windowList")!.Rect;
        var button = host.Scene.FindById(pin[1..])!.Rect;
        // Y grows upwards here, so the list's lower edge has to be at or over the button's top,
        // with half a unit allowed for rounding.
        Assert.True(list.Y >= button.Top - 0.5f, $"{list} is not above {button}");
        Assert.True(list.X >= 0 && list.Right <= 1280.5f);
        // The list has to span the middle of the button, wherever the screen's edge pushes it.
        Assert.True(list.X <= button.X + button.Width / 2 && list.Right >= button.X + button.Width / 2);

        host.Run("click #apps/windowList/row2\nframes 1\nexpect #apps/windowList.shown == false");
        Assert.True(editors[1].HasFocus);
        // Three ways to put the list away: Escape, the pinned button again, and a click on another
        // window. None may close or minimise a window, and the failure message names the way that
        // did.
        foreach (var put in new[] { "key Escape", $"click {pin}", "click #apps/explorer/title" })
        {
            host.Run($"click {pin}\nframes 1\nexpect #apps/windowList.shown == true\n{put}\nframes 1\nexpect #apps/windowList.shown == false");
            Assert.All(new[] { editors[1], editors[2], W(host, "explorer") }, w => Assert.True(w.IsOpen && !w.IsMinimized, put));
        }

        // With the first window closed the list holds the others.
        host.Run("call @appLayer Open notepad\nframes 1\nkey Alt+F4\nframes 2\ncall @appLayer Open calculator\nframes 1");
        Assert.False(editors[0].IsOpen);
        // With notepad gone, row 1 is notepad-2 and row 2 is notepad-3, which is editors[2].
        host.Run($"click {pin}\nframes 1\nclick #apps/windowList/row2\nframes 1");
        Assert.False(editors[0].IsOpen);
        Assert.True(editors[2].HasFocus);
    }
}
