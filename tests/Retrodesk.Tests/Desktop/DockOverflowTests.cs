using Retrodesk.Desktop;
using Retrodesk.Engine;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>
/// The Linux desktop's dock with many windows open: one icon per app, a dot for each of its windows, every icon
/// inside the dock and above the apps button, none over another; a click on an app with several windows brings
/// them forward in turn.
/// </summary>
public class DockOverflowTests
{
    private const string Many = """
        open editor
        open editor
        open editor
        open explorer
        open explorer
        open calculator
        open photos
        open paint
        open mines
        open klondike
        open player
        open settings
        call @appLayer Open about
        frames 3
        """;

    private static Element E(TestHost host, string id) => host.Scene.FindById(id) ?? throw new Xunit.Sdk.XunitException($"no #{id}");

    private static List<Element> Icons(TestHost host) =>
        All(E(host, "dock")).Where(e => e is Button && e.Shown && e.Id != "showApps").ToList();

    private static IEnumerable<Element> All(Element e) => e.Children.SelectMany(c => All(c).Prepend(c));

    private static int Dots(TestHost host, string button) =>
        E(host, button).Children.Count(c => c.Id!.Contains("-dot", StringComparison.Ordinal) && c.Shown);

    [Fact]
    public void A_full_dock_keeps_one_icon_per_app_inside_itself()
    {
        using var host = new TestHost("desktopLinux");
        host.Run("frames 3\n" + Many);
        var dock = E(host, "dock").Rect;
        var apps = E(host, "showApps").Rect;
        var icons = Icons(host);
        // The dock's nine and one for each running app that has no icon of its own.
        Assert.Equal(9 + 6, icons.Count);
        foreach (var b in icons)
        {
            Assert.True(b.Rect.X >= dock.X - 0.5f && b.Rect.Right <= dock.Right + 0.5f, $"{b} leaves the dock");
            Assert.True(b.Rect.Y >= apps.Top - 0.5f && b.Rect.Top <= dock.Top + 0.5f, $"{b} runs over the apps button");
        }
        var sorted = icons.OrderByDescending(b => b.Rect.Top).ToList();
        for (int i = 1; i < sorted.Count; i++)
            Assert.True(sorted[i].Rect.Top <= sorted[i - 1].Rect.Y + 0.5f, $"{sorted[i]} runs over {sorted[i - 1]}");
        // The running apps follow the dock's own icons, in the order they were opened.
        Assert.Equal("dockChess", sorted[8].Id);
        Assert.Equal("apps/task-paint", sorted[9].Id);
        Assert.Equal("task-about", sorted[^1].Id);

        // A dot for each window, up to four; an app that is not running has none.
        Assert.Equal(3, Dots(host, "dockEditor"));
        Assert.Equal(2, Dots(host, "dockFiles"));
        Assert.Equal(1, Dots(host, "dockCalculator"));
        Assert.Equal(0, Dots(host, "dockNotes"));
        Assert.Equal(1, Dots(host, "apps/task-paint"));

        // With the windows closed the icons take their full size again, the first at the top.
        host.Run("call @appLayer Close paint\ncall @appLayer Close mines\ncall @appLayer Close klondike\n"
                 + "call @appLayer Close player\ncall @appLayer Close settings\ncall @appLayer Close about\nframes 2");
        Assert.Equal(9, Icons(host).Count);
        Assert.All(Icons(host), b => Assert.Equal(56, b.Rect.Height, 0.5f));
    }

    [Fact]
    public void An_app_with_several_windows_brings_them_forward_in_turn()
    {
        using var host = new TestHost("desktopLinux");
        host.Run("frames 3\n" + Many);
        var seen = new HashSet<appWindow>();
        for (int i = 0; i < 3; i++)
        {
            host.Run("click #dockEditor\nframes 1");
            var focused = host.Scene.Components.OfType<appWindow>().Single(w => w.HasFocus);
            Assert.Equal("notepad", focused.App);
            seen.Add(focused);
        }
        Assert.Equal(3, seen.Count);
        // Two of them closed: one dot.
        host.Run("call @appLayer Close notepad-2\ncall @appLayer Close notepad-3\nframes 2");
        Assert.Equal(1, Dots(host, "dockEditor"));
    }
}
