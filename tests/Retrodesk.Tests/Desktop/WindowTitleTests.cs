/*
 * Checks that the title held by each appWindow reaches the labels of its title bar. The headless
 * tests walk the scene's elements for appWindow components and compare title, titleLabel and
 * titleShadow, or the colours and places of the two labels. One test reads the prefab files as
 * plain text, and the last runs a script in a real window and compares its screenshot with a
 * reference picture.
 */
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
        // GetComponent gives null for an element that is not a window, and OfType drops those
        // nulls.
        var windows = host.Scene.Elements().Select(e => e.GetComponent<appWindow>()).OfType<appWindow>().ToList();
        // Without a minimum, the loop below would pass on an empty list.
        Assert.True(windows.Count >= 4);
        foreach (var w in windows)
        {
            Assert.NotEqual("", w.title);
            Assert.Equal(w.title, w.titleLabel!.Text);
            // A title bar may have no shadow, but the label is required: a missing one fails the
            // line above.
            if (w.titleShadow != null) Assert.Equal(w.title, w.titleShadow.Text);
        }

        // A retitled window's labels follow.
        var notepad = host.Scene.FindById("apps/notepad")!.GetComponent<appWindow>()!;
        // Vista's apps layer is not shown from the first frame, so the script waits for it before
        // opening a window.
        host.Run((scene == "vista" ? "until #apps.shown == true 60\n" : "") + "call @appLayer Open notepad\nframes 1");
        // Only the window's title is set; one more frame must carry it to both labels.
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
            // Matches an indented line that gives the title label its own text, such as "
            // title: { text: Notepad }". A plain "title: Notepad" passes.
            Assert.DoesNotMatch(@"\n\s+title: \{ text:", text);
        }
    }

    [Fact]
    public void Vista_writes_its_titles_dark_on_the_glass_with_a_light_halo()
    {
        using var host = new TestHost("vista");
        host.Run("until #apps.shown == true 60\nframes 1");
        var windows = host.Scene.Elements().Select(e => e.GetComponent<appWindow>()).OfType<appWindow>().ToList();
        // The apps, "Personalise" and "About Retrodesk": every one of them.
        Assert.True(windows.Count >= 6, $"{windows.Count} windows");
        foreach (var w in windows)
        {
            // Open takes the last part of the id: "apps/notepad" gives "notepad". An id without a
            // slash is used whole, because LastIndexOf returns -1 and the range then starts at 0.
            host.Run($"call @appLayer Open {w.Element.Id![(w.Element.Id!.LastIndexOf('/') + 1)..]}\nframes 2");
            var title = w.titleLabel!;
            var halo = w.titleShadow!;
            Assert.True(title.TextColor.R < 0.2f && title.TextColor.G < 0.2f && title.TextColor.B < 0.2f, $"{w.title}: title {title.TextColor}");
            Assert.True(halo.Shown && halo.Glow > 0, w.title);
            // The halo must be light yet translucent: an alpha of 0 would hide it, and 0.5 or more
            // counts as too solid.
            Assert.True(halo.TextColor.R > 0.9f && halo.TextColor.A is > 0 and < 0.5f, $"{w.title}: halo {halo.TextColor}");
            // Allows the halo an offset of one pixel each way, with 0.01 for float rounding.
            Assert.True(MathF.Abs(title.Rect.X - halo.Rect.X) <= 1.01f
                && MathF.Abs(title.Rect.Y - halo.Rect.Y) <= 1.01f, $"{w.title}: halo at {halo.Rect}, title at {title.Rect}");
        }
    }

    [Fact]
    public void In_the_window_vista_s_titles_are_dark_with_a_light_halo()
    {
        Assert.True(WindowRun.Available, "Xvfb is not installed: run ./test, which installs it");
        var shot = Path.Combine(WindowRun.ScreenshotDir("window-title"), "vista-titles.png");
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 3
            until #apps.shown == true 60
            call @appLayer Open explorer
            frames 2
            call @appLayer Open notepad
            frames 3
            call @appLayer Open about
            frames 3
            screenshot "{shot}"
            """, TimeSpan.FromMinutes(3), "--scene", "vista");
        // Checked before the picture, so a failed script reports its own output instead of a
        // missing file.
        Assert.True(status == 0, stdout + stderr);
        Assert.True(File.Exists(shot));
        Reference.AssertMatches(shot, "vista-titles");
    }
}
