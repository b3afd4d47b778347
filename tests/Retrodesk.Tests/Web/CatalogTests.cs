/*
 * Opens catalog entries from a small desktop scene in a real browser, with pages served from a
 * local server, and follows each one until Back returns to the desktop. Both tests write the
 * entry's label into the desktop's game element, call the launcher's openCatalogEntry and then
 * inspect the host scene through script commands. The first uses pages that navigate away by
 * themselves, which separates locked entries from unlocked ones. The second follows a page's title
 * and address into the tab and address bar of the browser frames.
 */
using Retrodesk.Engine;
using Retrodesk.Platform;
using Retrodesk.State;
using Retrodesk.Tests.Support;
using Retrodesk.Web;

namespace Retrodesk.Tests.Web;

/// <summary>The twenty catalog entries, opened from a desktop through the web host scene, over the real browser.</summary>
[Collection("browser")]
public class CatalogTests
{
    /// <summary>
    /// The label starts empty and each test fills it in before calling the launcher, so one scene
    /// serves every entry.
    /// </summary>
    private const string Desk = """
        scene: catalogdesk
        elements:
          - id: root
            anchor: stretch
            components:
              - type: webAppLauncher
                IdDoGame: "#game"
            children:
              - id: game
                kind: label
                text: ""
        """;

    /// <summary>A page that goes on to its "-next" page by itself, once.</summary>
    private static string Wandering(string name) =>
        $"<html><body>{name}<script>onload=function(){{ if (!sessionStorage.gone) {{ sessionStorage.gone = 1; setTimeout(function(){{ location.href = " +
            $"'/{name}-next.html'; }}, 50); }} }};</script></body></html>";

    /// <summary>
    /// The columns are the label on the desktop, the identifier stored in the preferences, the key
    /// that receives the scene to return to, then lock, portrait and frame. Label and identifier
    /// are separate spellings: parktrainer opens ID=ParkingTrainner, stupidFighters opens
    /// ID=stupiFighters. The three rows with a frame are unlocked, which the address check near the
    /// end relies on.
    /// </summary>
    [Theory]
    [InlineData("edge", "ID=edge", "SceneWindows", false, false, "LayotEdge")]
    [InlineData("music", "ID=music", "SceneWindows", false, true, null)]
    [InlineData("ie", "ID=ie", "SceneWindows", false, false, "LayotIE")]
    [InlineData("onenote", "ID=onenote", "SceneWindows", false, false, null)]
    [InlineData("maps", "ID=maps", "SceneWindows", false, false, null)]
    [InlineData("google", "ID=google", "SceneWindows", false, false, "LayotGoogle")]
    [InlineData("chess", "ID=chess", "SceneWindows", true, false, null)]
    [InlineData("solitaire", "ID=solitaire", "SceneWindows", true, false, null)]
    [InlineData("cutrope", "ID=cutrope", "SceneToBack", true, true, null)]
    [InlineData("rider", "ID=rider", "SceneToBack", true, false, null)]
    [InlineData("candy", "ID=candy", "SceneWindows", true, false, null)]
    [InlineData("mine", "ID=mine", "SceneToBack", true, false, null)]
    [InlineData("nodots", "ID=nodots", "SceneToBack", true, true, null)]
    [InlineData("grandPrix", "ID=grandPrix", "SceneToBack", true, false, null)]
    [InlineData("parktrainer", "ID=ParkingTrainner", "SceneToBack", true, false, null)]
    [InlineData("venge", "ID=venge", "SceneToBack", false, false, null)]
    [InlineData("bandLand", "ID=bandLand", "SceneToBack", true, false, null)]
    [InlineData("shotTrigger", "ID=shotTrigger", "SceneToBack", true, true, null)]
    [InlineData("basketLeg", "ID=basketLeg", "SceneToBack", true, false, null)]
    [InlineData("stupidFighters", "ID=stupiFighters", "SceneToBack", true, false, null)]
    public void Each_entry_opens_its_page_with_its_lock_layout_and_orientation_and_Back_returns(
        string label, string id, string returnKey, bool locked, bool portrait, string? layout)
    {
        // Drops the three characters "ID=", so "ID=edge" gives "edge", the name used in the page
        // addresses.
        var name = id[3..];
        using var server = new PageServer();
        var settings = new Dictionary<string, string>();
        // Every entry gets its own page and setting, not just the one under test, so opening the
        // wrong entry shows up as a different address.
        foreach (var e in ContentCatalog.Entries)
        {
            var page = e.Name;
            server.Page($"/{page}.html", Wandering(page)).Page($"/{page}-next.html", $"<html><body>{page} next</body></html>");
            settings[e.Setting] = $"{server.Base}/{page}.html";
        }
        using var run = new WebRun("cat-" + name, new Dictionary<string, string> { ["desk"] = Desk }, settings, start: "catalogdesk");
        // Both return keys start with a marker. The launch must replace only the entry's own key
        // with "catalogdesk" and leave the other at "elsewhere".
        run.Session.Prefs.SetString(PrefKeys.SceneToBack, "elsewhere");
        run.Session.Prefs.SetString(PrefKeys.SceneWindows, "elsewhere");
        // A frame runs first so that the scene is up before its game element is looked for.
        run.Driver.Frame();
        ((Label)run.Session.Runtime.Scene!.FindById("game")!).Text = label;
        run.Run("""
            call @webAppLauncher openCatalogEntry
            frames 2
            """);
        Assert.Equal("fliperama", run.Session.Runtime.ActiveSceneName);
        Assert.Equal(id, run.Session.Prefs.GetString(PrefKeys.Laucher));
        Assert.Equal("catalogdesk", run.Session.Prefs.GetString(returnKey));
        Assert.Equal("elsewhere", run.Session.Prefs.GetString(returnKey == PrefKeys.SceneToBack ? PrefKeys.SceneWindows : PrefKeys.SceneToBack));
        Assert.Equal(portrait ? ScreenOrientation.Portrait : ScreenOrientation.Landscape, run.Session.Services.Screen.Orientation);

        var first = $"{server.Base}/{name}.html";
        var next = $"{server.Base}/{name}-next.html";
        if (locked)
        {
            // A locked entry loads its first page, is carried to the "-next" page after 50 ms, and
            // is brought back, which makes two loads of the first address. The page marked
            // sessionStorage on its first visit, so it does not wander again and the address
            // checks that follow are stable.
            run.Until(() => run.Log.Count(l => l == $"CallOnLoaded[{first}]") == 2, "the lock's way back");
            run.Run($"""
                expect @gameonlineview.webView.url == "{first}"
                expect @gameonlineview.Locker == true
                expect @gameonlineview.UrlInitial == "{first}"
                """);
        }
        else
        {
            // An unlocked entry must stay on the page it wandered to. The 30 extra frames leave
            // time for an unwanted return to show before the address is checked again.
            run.Run($"""
                until @gameonlineview.webView.url == "{next}" 60
                frames 30
                expect @gameonlineview.webView.url == "{next}"
                expect @gameonlineview.Locker == false
                """);
        }
        // A framed entry leaves room around the page for the frame; without a frame the page has
        // no margins.
        run.Run($"expect @gameonlineview.webView.margins == {(layout != null ? "[1, 115, 1, 48]" : "[0, 0, 0, 0]")}");
        foreach (var frame in new[] { "LayotEdge", "LayotIE", "LayotGoogle" })
            run.Run($"expect #{frame}.shown == {(frame == layout ? "true" : "false")}");
        // The address bar must show where the page went, not the address it was opened with.
        if (layout != null)
            run.Run($"""expect #{layout}AddressText.text == "{next}" """);

        // Escape stands for Back here, and two frames pass before the active scene is checked.
        run.Run("""
            key Escape
            frames 2
            scene
            """);
        Assert.Equal("catalogdesk", run.Session.Runtime.ActiveSceneName);
    }
    /// <summary>
    /// The names for an untitled tab belong to each frame and differ even in case: "New tab" for
    /// edge, "New Tab" for google.
    /// </summary>
    [Theory]
    [InlineData("edge", "LayotEdge", "New tab")]
    [InlineData("ie", "LayotIE", "Home page")]
    [InlineData("google", "LayotGoogle", "New Tab")]
    public void A_browser_frame_s_tab_shows_the_page_s_title_as_it_changes(string name, string layout, string untitled)
    {
        // The first page changes its title 300 ms after loading, so the original title can be seen
        // before the new one. Its link is a block as high as the window, so a click at 640, 300
        // lands on it without measuring the layout.
        using var server = new PageServer()
            .Page("/a.html", "<html><head><title>Loopback page one</title></head><body style=\"margin:0\">" +
                "<a href=\"/b.html\" style=\"display:block;height:100vh\">one</a>" +
                "<script>onload=function(){ setTimeout(function(){ document.title = 'Retitled by its page'; }, 300); };</script></body></html>")
            .Page("/b.html", "<html><head><title>Loopback page two</title></head><body>two</body></html>");
        var settings = new Dictionary<string, string> { [SettingKeys.Catalog(name)] = $"{server.Base}/a.html" };
        using var run = new WebRun("title-" + name, new Dictionary<string, string> { ["desk"] = Desk }, settings, start: "catalogdesk");
        run.Driver.Frame();
        ((Label)run.Session.Runtime.Scene!.FindById("game")!).Text = name;
        // Just one frame, because the next check needs the host scene while the page has not yet
        // given its title.
        run.Run("call @webAppLauncher openCatalogEntry\nframes 1");
        // Before the page names itself the tab keeps the frame's own name for a new tab.
        Assert.Equal(untitled, run.Session.Runtime.Scene!.FindById(layout + "TabTitle") is Label l ? l.Text : null);
        // The waits follow the order in which the titles appear. Waiting for the later title first
        // would let the earlier one pass unseen.
        run.Run($"""
            until @gameonlineview.webView.url == "{server.Base}/a.html" 60
            until #{layout}TabTitle.text == "Loopback page one" 60
            until #{layout}TabTitle.text == "Retitled by its page" 60
            expect @gameonlineview.webView.title == "Retitled by its page"
            """);
        // A link followed in the page: the next page's title.
        run.Run($"""
            pointer 640 300
            down
            up
            until #{layout}TabTitle.text == "Loopback page two" 60
            expect #{layout}AddressText.text == "{server.Base}/b.html"
            """);
    }
}
