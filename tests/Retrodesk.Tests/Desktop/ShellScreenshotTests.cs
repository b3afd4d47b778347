/*
 * Compares pictures of single menus and flyouts from the real window with stored references. The
 * test plays one script twice: first on a headless host, to measure where each part lies, then in
 * the window, to take the screenshots. Part turns the measured rectangles into picture areas, and
 * only those areas are compared. Both runs need the same scene, files and time, or the areas would
 * not fit the pictures.
 */
using Retrodesk.Platform;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>
/// The new menus and flyouts of each desktop in the real window, held to stored pictures of just those parts: the
/// clock's calendar, the desktop's menu with a submenu open, the start menu's search results, the taskbar's menu.
/// The screenshots go to tests/output/screenshots/shell/.
/// </summary>
[Trait("Category", "Window")]
public class ShellScreenshotTests
{
    // system, scene, what brings its desktop forward, what opens the calendar, the desktop menu's entry with a submenu
    public static TheoryData<string, string, string, string, string> Desktops => new()
    {
        { "xp", "desktopXP", "", "doubleclick #clockTime", "desktopMenu-sort" },
        { "vista", "vista", "until #apps.shown == true 60", "click #clockTime", "desktopMenu-view" },
        { "win7", "desktop7", "", "click #clockTime", "desktopMenu-view" },
        { "win8", "desktop8", "call @onOff iniciarOnOff", "click #clockDate", "desktopMenu-view" },
        { "win10", "desktop10", "", "click #clockTime", "desktopMenu-new" },
        { "linux", "desktopLinux", "", "click #clock", "desktopMenu-sort" },
    };

    /// <summary>
    /// Joins the rectangles into one that encloses them all and turns it over, since scene heights
    /// count up from the bottom and picture rows down from the top of 720. Edges round outwards to
    /// keep partly covered pixels: X 10.5 to 50.3 and Y 100.2 to 200.6 give left 10, top 519, width
    /// 41, height 101.
    /// </summary>
    private static Reference.Area Part(ScreenRect r, params ScreenRect[] more)
    {
        float x0 = r.X, y0 = r.Y, x1 = r.Right, y1 = r.Top;
        foreach (var m in more) (x0, y0, x1, y1) = (MathF.Min(x0, m.X), MathF.Min(y0, m.Y), MathF.Max(x1, m.Right), MathF.Max(y1, m.Top));
        int left = (int)MathF.Floor(x0), top = (int)MathF.Floor(720 - y1);
        return new Reference.Area(left, top, (int)MathF.Ceiling(x1) - left, (int)MathF.Ceiling(720 - y0) - top);
    }

    [Theory]
    [MemberData(nameof(Desktops))]
    public void The_calendar_the_menus_and_the_search_in_each_system_s_look(string system, string scene, string toDesktop, string openClock,
        string withSubmenu)
    {
        var dir = WindowRun.ScreenshotDir("shell");
        string Shot(string name) => Path.Combine(dir, $"{system}-{name}.png");
        // XP has no search picture and Linux no taskbar menu picture; the script and the expected
        // list of parts both follow these two flags.
        bool search = system != "xp", taskbar = system != "linux";
        var files = Repo.TempDir("shell-shots");
        string open = system == "win8" ? "call @onOff iniciarOnOff\nframes 2" : "key Super";
        var now = new DateTime(2026, 12, 25, 10, 0, 0, DateTimeKind.Local);
        const string rightClick = "pointer 640 200\ndown secondary\nup secondary\nframes 2";
        string hover;
        // The submenu's entry is measured with the menu open at the same spot as later, on a host
        // of its own, so that the script proper starts from a fresh desktop.
        using (var host = new TestHost(scene, files: files, now: now))
        {
            host.Run($"frames 5\n{toDesktop}\nframes 2\n{rightClick}");
            var r = host.Scene.FindById("menus/" + withSubmenu)!.Rect;
            hover = $"pointer {r.X + 30} {r.Y + r.Height / 2}";
        }
        // NAME in the argument becomes the picture's name. Passing a bare "NAME" leaves lines such
        // as "calendar", which the loop below catches as measuring points; passing a screenshot
        // command gives the window's script.
        string steps(string shot) => $"""
            frames 5
            {toDesktop}
            frames 2
            {openClock}
            frames 3
            expect #calendarFlyout.shown == true
            {shot.Replace("NAME", "calendar")}
            pointer 300 300
            down
            up
            frames 2
            {rightClick}
            {hover}
            frames 3
            {shot.Replace("NAME", "desktop-menu")}
            pointer 300 300
            down
            up
            frames 2
            {(search ? $"{open}\nframes 2\ntype \"calc\"\nframes 3\n{shot.Replace("NAME", "search")}\npointer 900 60\ndown\nup\nframes 2" : "")}
            {(taskbar ? $"pointer 900 12\ndown secondary\nup secondary\nframes 3\n{shot.Replace("NAME", "taskbar-menu")}" : "")}
            """;
        // Where each part lies, from the same steps on the headless desktop at the window's size.
        var parts = new Dictionary<string, Reference.Area>();
        using (var host = new TestHost(scene, files: files, now: now))
        {
            Reference.Area Rect(params string[] ids) =>
                Part(host.Scene.FindById(ids[0])!.Rect, ids.Skip(1).Select(i => host.Scene.FindById(i)!.Rect).ToArray());
            // Lines run one at a time because a part can be measured only while it is open, at the
            // moment its picture would be taken.
            foreach (var line in steps("NAME").Split('\n'))
            {
                var l = line.Trim();
                if (l == "calendar") parts[l] = Rect("calendarFlyout");
                else if (l == "desktop-menu")
                {
                    // The submenu is known only as the other open menu; Single throws if the hover
                    // opened none or more than one.
                    var sub = host.Scene.Components.OfType<Retrodesk.Desktop.popupMenu>().Single(m => m.IsOpen && m.Element.Id != "menus/desktopMenu");
                    parts[l] = Rect("menus/desktopMenu", sub.Element.Id!);
                }
                else if (l == "search") parts[l] = Rect("searchResults");
                else if (l == "taskbar-menu") parts[l] = Rect("menus/taskbarMenu");
                else if (l.Length > 0) host.Run(l);
            }
        }
        // Guards against a measuring point that was skipped, which would otherwise drop its
        // comparison unnoticed.
        Assert.Equal(new[] { "calendar", "desktop-menu" }.Concat(search ? new[] { "search" } : []).Concat(taskbar ? new[] { "taskbar-menu" } : []),
            parts.Keys);
        // A picture left from an earlier run could otherwise be compared in place of one that was
        // not taken.
        foreach (var name in parts.Keys) File.Delete(Shot(name));
        var (status, stdout, stderr) = WindowRun.Script(steps($"screenshot \"{Path.Combine(dir, system)}-NAME.png\""), "--scene", scene,
            "--files", files, "--now", "2026-12-25T10:00:00");
        Assert.True(status == 0, stderr + stdout);
        foreach (var (name, area) in parts) Reference.AssertPartMatches(Shot(name), $"shell-{system}-{name}", area);
    }
}
