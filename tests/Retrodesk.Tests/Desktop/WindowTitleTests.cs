using Retrodesk.Desktop;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>
/// A window's title is said once, on its window: the title bar's label and its shadow are written from it as soon
/// as the desktop is built (closed windows and desktops not yet shown included), and follow it when it changes.
/// </summary>
public class WindowTitleTests
{
    [Theory]
    [InlineData("desktopXP")]
    [InlineData("vista")]
    [InlineData("desktop7")]
    [InlineData("desktop8")]
    [InlineData("desktop10")]
    [InlineData("desktopLinux")]
    public void Every_window_s_title_bar_says_its_title(string scene)
    {
        using var host = new TestHost(scene);
        host.Run("frames 1");
        var windows = host.Scene.Elements().Select(e => e.GetComponent<appWindow>()).OfType<appWindow>().ToList();
        Assert.True(windows.Count >= 4);
        foreach (var w in windows)
        {
            Assert.NotEqual("", w.title);
            Assert.Equal(w.title, w.titleLabel!.Text);
            if (w.titleShadow != null) Assert.Equal(w.title, w.titleShadow.Text);
        }

        // A retitled window's labels follow.
        var notepad = host.Scene.FindById("apps/notepad")!.GetComponent<appWindow>()!;
        host.Run((scene == "vista" ? "until #apps.shown == true 60\n" : "") + "call @appLayer Open notepad\nframes 1");
        notepad.title = "letter.txt - Notepad";
        host.Run("frames 1");
        Assert.Equal("letter.txt - Notepad", notepad.titleLabel!.Text);
        Assert.Equal("letter.txt - Notepad", notepad.titleShadow!.Text);
    }

    [Fact]
    public void The_apps_layers_name_each_title_once()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(Repo.Content, "prefabs"), "apps-*.yaml"))
        {
            var text = File.ReadAllText(file);
            Assert.DoesNotContain("titleShadow:", text);
            Assert.DoesNotMatch(@"\n\s+title: \{ text:", text);
        }
    }
}
