using Retrodesk.Desktop;
using Retrodesk.Engine;
using Retrodesk.Platform;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Apps;

/// <summary>
/// The system key's window shortcuts on each desktop, pressed as keys (the window's input path): the desktop shown
/// and brought back, snapping, maximising, restoring and minimising where that system had them, and nothing where it
/// did not. Each row is an action and what the user sees after it.
/// </summary>
public class SystemKeyTests
{
    private static TestHost Desktop(string scene, string toDesktop)
    {
        var host = new TestHost(scene);
        host.Run("frames 3\n" + toDesktop + "\nframes 1");
        host.Run("call @appLayer Open explorer\ncall @appLayer Open notepad\nframes 2");
        return host;
    }

    private static Element E(TestHost host, string id) => host.Scene.FindById(id) ?? throw new Xunit.Sdk.XunitException($"no #{id}");
    private static appWindow W(TestHost host, string window) => E(host, "apps/" + window).GetComponent<appWindow>()!;

    /// <summary>What the editor and the explorer look like: each "shown", "minimised", "left", "right", "maximised".</summary>
    private static string Look(TestHost host, string window)
    {
        var w = W(host, window);
        if (w.IsMinimized) return "minimised";
        if (!E(host, "apps/" + window).Shown) return "closed";
        return w.IsMaximized ? "maximised" : w.Snapped != "" ? w.Snapped : "shown";
    }

    private static string Both(TestHost host) => $"{Look(host, "notepad")} {Look(host, "explorer")}";

    // (desktop, what brings its desktop forward, its start menu's toggle, rows of key and the editor's and explorer's look after it)
    public static TheoryData<string, string, string, string> Rows => new()
    {
        { "desktop10", "", "#startMenu", """
            Super+D = minimised minimised
            Super+D = shown shown
            Super+Left = left shown
            Super+Left = left shown
            Super+Right = shown shown
            Super+Right = right shown
            Super+Up = maximised shown
            Super+Down = shown shown
            Super+Down = minimised shown
            """ },
        { "desktop7", "", "#startMenu", """
            Super+D = minimised minimised
            Super+D = shown shown
            Super+Right = right shown
            Super+Left = shown shown
            Super+Up = maximised shown
            Super+Down = shown shown
            Super+Down = minimised shown
            """ },
        { "desktop8", "call @onOff iniciarOnOff\nexpect #startScreen.shown == false", "#startScreen", """
            Super+D = minimised minimised
            Super+D = shown shown
            Super+Left = left shown
            Super+Up = maximised shown
            Super+Down = shown shown
            Super+Down = minimised shown
            """ },
        { "desktopXP", "", "#startMenu", """
            Super+Left = shown shown
            Super+Up = shown shown
            Super+Down = shown shown
            Super+D = minimised minimised
            Super+D = shown shown
            """ },
        { "vista", "until #apps.shown == true 60", "#startMenu", """
            Super+Right = shown shown
            Super+Up = shown shown
            Super+D = minimised minimised
            Super+D = shown shown
            """ },
        { "desktopLinux", "", "#activities", """
            Super+Left = left shown
            Super+Up = maximised shown
            Super+Down = shown shown
            Super+Down = shown shown
            Super+H = minimised shown
            Super+D = minimised minimised
            Super+D = minimised shown
            """ },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_system_key_shortcuts_do_what_that_system_did(string scene, string toDesktop, string start, string rows)
    {
        using var host = Desktop(scene, toDesktop);
        var menu = E(host, start[1..]);
        bool menuShown = menu.Shown;
        foreach (var row in rows.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var (key, want) = (row[..row.IndexOf(" = ")], row[(row.IndexOf(" = ") + 3)..]);
            host.Run($"key {key}\nframes 2");
            Assert.True(want == Both(host), $"{scene}: after {key} the editor and the explorer are {Both(host)}, not {want}");
            // A shortcut is not the system key alone: the start menu stays as it was.
            Assert.True(menuShown == menu.Shown, $"{scene}: {key} opened or closed the start menu");
        }
        // The system key alone still opens the start menu, once it is let go.
        host.Run("hold Super");
        Assert.Equal(menuShown, menu.Shown);
        host.Run("release Super\nframes 1");
        Assert.NotEqual(menuShown, menu.Shown);
    }

    [Theory]
    [InlineData("desktop10")]
    [InlineData("desktop7")]
    [InlineData("desktop8", "call @onOff iniciarOnOff")]
    [InlineData("desktopXP")]
    [InlineData("vista", "until #apps.shown == true 60")]
    [InlineData("desktopLinux")]
    public void A_maximised_window_fills_the_work_area_and_leaves_the_bars_uncovered(string scene, string toDesktop = "")
    {
        using var host = Desktop(scene, toDesktop);
        host.Run("click #apps/notepad/maximize\nframes 2");
        var w = W(host, "notepad");
        Assert.True(w.IsMaximized, scene);
        var layer = E(host, "apps").GetComponent<appLayer>()!;
        float s = host.Runtime.CanvasScale;
        var area = new ScreenRect(layer.insetLeft * s, layer.insetBottom * s, 1280 - (layer.insetLeft + layer.insetRight) * s,
            720 - (layer.insetTop + layer.insetBottom) * s);
        var r = E(host, "apps/notepad").Rect;
        Assert.True(Math.Abs(r.X - area.X) < 1 && Math.Abs(r.Y - area.Y) < 1 && Math.Abs(r.Width - area.Width) < 1 && Math.Abs(r.Height - area.Height) < 1,
            $"{scene}: maximised at {r}, the work area is {area}");
        foreach (var bar in new[] { "taskbar", "topBar", "dock" })
        {
            if (host.Scene.FindById(bar) is not { Shown: true } e) continue;
            var overlap = e.Rect.Intersect(r);
            Assert.True(overlap.Width < 1 || overlap.Height < 1, $"{scene}: the maximised window covers #{bar}");
        }
    }

    [Theory]
    [InlineData("desktop10")]
    [InlineData("desktop7")]
    [InlineData("desktop8", "call @onOff iniciarOnOff")]
    public void The_show_desktop_strip_hides_the_windows_and_brings_them_back(string scene, string toDesktop = "")
    {
        using var host = Desktop(scene, toDesktop);
        Assert.True(W(host, "notepad").HasFocus);
        host.Run("click #showDesktop\nframes 2");
        Assert.Equal("minimised minimised", Both(host));
        host.Run("click #showDesktop\nframes 2");
        Assert.Equal("shown shown", Both(host));
        // The window that had the focus has it again, in front.
        Assert.True(W(host, "notepad").HasFocus, scene);
        // A window opened after the desktop was shown is hidden by the next press, the others stay down.
        host.Run("click #showDesktop\nframes 1\ncall @appLayer Open calculator\nframes 1\nclick #showDesktop\nframes 2");
        Assert.True(W(host, "calculator").IsMinimized);
    }
}
