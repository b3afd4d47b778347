/*
 * Presses Tab in a running scene and checks where the focus goes. Each row of data gives a scene,
 * the script that opens a window, menu or dialog in it, the ids to be met and the part that must
 * hold the focus. One host serves the whole row, so the search for each stop starts where the one
 * before it ended. IsBelow decides whether a control belongs to the part when its id alone does
 * not tell.
 */
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>
/// Controls that the keyboard reaches with Tab on the real desktops: each in the order given, with the focus shown
/// on it, and Tab kept inside the window or menu it belongs to.
/// </summary>
public class TabStopTests
{
    // desktop scene, what opens the part, the controls Tab meets in that order (ids below the part), the part
    public static TheoryData<string, string, string, string> Stops => new()
    {
        { "desktop10", "key Super", "startUserMenu startSettings startPower", "startMenu" },
        { "desktop10", "open settings\ncall #apps/settings/body.settings Show \"personalise\"",
          "apps/settings/tab-personalise apps/settings/tab-account apps/settings/wallpaper-1 apps/settings/wallpaper-8 apps/settings/icons-75 " +
          "apps/settings/icons-125 apps/settings/hides", "apps/settings" },
        { "desktop10", "open settings\ncall #apps/settings/body.settings Show \"account\"", "apps/settings/picture-0 apps/settings/picture-4 apps/settings/picture-browse", "apps/settings" },
        { "desktop10", "open settings\ncall #apps/settings/body.settings Show \"display\"", "apps/settings/scale-100 apps/settings/scale-150", "apps/settings" },
        { "desktop10", "call #personalise.appWindow Open", "personalise/prev personalise/next personalise/number personalise/show " +
          "personalise/apply personalise/thumb1 personalise/thumb8 personalise/remote1 personalise/remote3", "personalise" },
        { "desktop10", "open mines\nkey Alt+G\nframes 2\nkey End\nframes 1\nkey Up\nframes 1\nkey Enter",
          "apps/mines/customWidth apps/mines/customHeight apps/mines/customMines apps/mines/customOk apps/mines/customCancel", "apps/mines/customDialog" },
        { "desktopXP", "open player", "apps/player/previousButton apps/player/playButton apps/player/openButton apps/player/muteButton", "apps/player" },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void Tab_reaches_each_control_in_order_with_the_focus_shown(string scene, string open, string stops, string part)
    {
        using var host = new TestHost(scene);
        host.Run($"frames 3\n{open}\nframes 3");
        var seen = new List<string>();
        foreach (var stop in stops.Split(' '))
        {
            // At most 40 presses go to each stop, and none if it already has the focus. Controls
            // met on the way need not be listed, so a row can name thumb1 and then thumb8.
            int tabs = 0;
            while (host.Runtime.Focused?.Id != stop && tabs++ < 40)
            {
                host.Run("key Tab\nframes 1");
                // A lost focus becomes an empty id, which fails the check below: it lacks the
                // prefix and gives IsBelow nothing to climb from.
                var id = host.Runtime.Focused?.Id ?? "";
                seen.Add(id);
                Assert.True(id.StartsWith(part, StringComparison.Ordinal) || IsBelow(host, id, part),
                    $"Tab left {part} for \"{id}\"");
            }
            Assert.True(host.Runtime.Focused?.Id == stop, $"Tab did not reach {stop} (met: {string.Join(", ", seen)})");
            Assert.True(host.Runtime.Visible, $"the focus is not shown on {stop}");
        }
    }

    /// <summary>
    /// Climbs the parents from the control, counting the part itself as inside. Needed where ids do
    /// not share the part's prefix: startPower does not begin with startMenu, nor customOk with
    /// customDialog.
    /// </summary>
    private static bool IsBelow(TestHost host, string id, string part)
    {
        var root = host.Scene.FindById(part);
        for (var e = id.Length > 0 ? host.Scene.FindById(id) : null; e != null; e = e.Parent) if (e == root) return true;
        return false;
    }
}
