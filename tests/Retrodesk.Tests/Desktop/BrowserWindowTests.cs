using Retrodesk.Desktop;
using Retrodesk.Tests.Support;
using Retrodesk.Web;

namespace Retrodesk.Tests.Desktop;

/// <summary>
/// The web browser icon of each desktop opens a browser window over that desktop, the other windows staying where
/// they are; opened again it comes forward; closed, the same desktop is there as it was.
/// </summary>
public class BrowserWindowTests
{
    // desktop scene, what brings its desktop forward, the browser icon, the catalog entry it starts at
    public static TheoryData<string, string, string, string> Desktops => new()
    {
        { "desktopXP", "", "#webIeIcon", "ie" },
        { "vista", "until #apps.shown == true 60", "#webIeIcon", "ie" },
        { "desktop7", "", "#webIeIcon", "ie" },
        { "desktop8", "call @onOff iniciarOnOff", "#webIeIcon", "ie" },
        { "desktop10", "", "#webEdgeIcon", "edge" },
    };

    [Theory]
    [MemberData(nameof(Desktops))]
    public void The_browser_icon_opens_a_window_over_the_same_desktop(string scene, string toDesktop, string icon, string entry)
    {
        using var host = new TestHost(scene);
        host.Run($"""
            frames 3
            {toDesktop}
            frames 2
            open calculator
            frames 2
            call @appLayer Open calculator
            doubleclick {icon}
            frames 3
            expect #apps/browser.shown == true
            expect #apps/calculator.shown == true
            """);
        Assert.Equal(scene, host.Scene.Name);
        var window = host.Scene.FindById("apps/browser")!.GetComponent<appWindow>()!;
        Assert.True(window.HasFocus);
        var browser = host.Scene.Components.OfType<browserWindow>().Single();
        Assert.Equal(entry, browser.entry);
        Assert.NotNull(browser.webView);
        Assert.NotEqual("", browser.StartPage);
        // The page fills the window's body below its bar.
        var page = host.Scene.FindById("apps/browser/page")!.Rect;
        Assert.True(window.Element.Rect.Contains(new(page.X + 1, page.Y + 1)) && page.Width > 400 && page.Height > 300, page.ToString());

        // Opened again (as the script's "open" does), the one window comes forward.
        host.Run($"""
            call @appLayer Open calculator
            frames 1
            open web:{entry}
            frames 2
            expect #apps/browser.shown == true
            """);
        Assert.True(window.HasFocus);
        Assert.Single(host.Scene.Components.OfType<browserWindow>());

        host.Run("click #apps/browser/close\nframes 3\nexpect #apps/browser.shown == false\nexpect #apps/calculator.shown == true");
        Assert.Equal(scene, host.Scene.Name);
        Assert.True(host.Scene.FindById("apps/calculator")!.GetComponent<appWindow>()!.HasFocus);
    }
}
