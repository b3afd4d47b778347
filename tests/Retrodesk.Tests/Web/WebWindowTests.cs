/*
 * Runs the program in a real window from scripts and checks that its web views show pages served
 * by the test itself. Each test calls Isolation.Require, starts a PageServer, and writes a
 * settings file that points catalog entries at that server. It then passes one script to
 * WindowRun.Script with the browser switched on. The script's expect and until lines check state
 * while the window is running. Afterwards the test compares the scene names printed by the script
 * and, in two tests, samples pixels from saved screenshots. Page makes the flat-coloured pages
 * that this sampling relies on, and Close compares the colours.
 */
using SkiaSharp;
using Retrodesk.Tests.Support;
using Retrodesk.Web;

namespace Retrodesk.Tests.Web;

/// <summary>The hosts in the real window under a virtual display, with loopback pages drawn by the browser.</summary>
[Collection("browser")]
public class WebWindowTests
{
    /// <summary>
    /// The body has no margin and one plain background, so a pixel sampled away from the two lines
    /// of text near the top has the colour passed in. Title and colour go into the markup
    /// unescaped, so both must be valid there as they stand.
    /// </summary>
    private static string Page(string title, string colour) =>
        $"<html><head><title>{title}</title></head><body style=\"margin:0;background:{colour};font-family:sans-serif\"><h1 style=\"margin:40px\">{title}</h1>" +
        "<p style=\"margin:40px;font-size:20px\">A page served on the loopback address, drawn by the browser engine.</p></body></html>";

    /// <summary>
    /// Visits five catalog entries, the "web" scene and the "linux notes" scene in a single run of
    /// the window, returning with Escape after each.
    /// </summary>
    [Fact]
    public void Each_host_shows_its_page_in_the_window()
    {
        Isolation.Require();
        using var server = new PageServer();
        var dir = WindowRun.ScreenshotDir("web");
        var settingsFile = Path.Combine(Repo.TempDir("web-window"), "settings.yaml");
        var lines = new List<string>();
        // Each catalog entry gets its own page and a settings line that sends it there, so the
        // addresses the script waits for are on loopback. Portrait entries get a different colour
        // from the landscape ones.
        foreach (var e in ContentCatalog.Entries)
        {
            server.Page($"/{e.Name}.html", Page($"Catalog entry {e.Name}", e.Portrait ? "#FFE9B0" : "#CFE8FF"));
            lines.Add($"{e.Setting}: \"{server.Base}/{e.Name}.html\"");
        }
        File.WriteAllLines(settingsFile, lines);
        // The range id[3..] drops the "ID=" prefix, so "ID=chess" waits for /chess.html. The
        // view's url can match before the page has been painted, hence the extra second before the
        // screenshot. Escape then has to leave the scene before the next block loads it again.
        string Open(string id, string shot) => $"""
            pref set-text Laucher "{id}"
            call @scenemanager LoadScene "fliperama"
            until @gameonlineview.webView.url == "{server.Base}/{id[3..]}.html" 60
            sleep 1
            screenshot {Path.Combine(dir, shot)}
            key Escape
            frames 3
            """;
        // SceneToBack is set once, so each Escape has the same desktop to return to. The "web"
        // scene is awaited through its loading state instead of an address. The last `scene`
        // prints the name that the assertion on stdout looks for.
        var (status, stdout, stderr) = WindowRun.Script($"""
            pref set-text SceneWindows "desktop10"
            pref set-text SceneToBack "desktop10"
            {Open("ID=edge", "fliperama-edge.png")}
            {Open("ID=ie", "fliperama-ie.png")}
            {Open("ID=google", "fliperama-google.png")}
            {Open("ID=chess", "fliperama-chess.png")}
            {Open("ID=cutrope", "fliperama-cutrope-portrait.png")}
            call @scenemanager LoadScene "web"
            until @SampleWebView.webView.loading == false 60
            until #loading.shown == false 60
            sleep 1
            screenshot {Path.Combine(dir, "web-help.png")}
            key Escape
            frames 3
            call @scenemanager LoadScene "linux notes"
            until @weblinux.webView.url == "{server.Base}/onenote.html" 60
            sleep 1
            screenshot {Path.Combine(dir, "linux-notes.png")}
            key Escape
            frames 3
            scene
            """, TimeSpan.FromMinutes(2), "--scene", "desktop10", "--settings", settingsFile, "--network", "local", "--web", "browser");
        Assert.True(status == 0, $"{stderr}\n{stdout}");
        Assert.EndsWith("\"desktop10\"", stdout.Trim());

        // The page's own colour fills the view inside the frame's margins; the frame keeps its own.
        using var edge = SKBitmap.Decode(Path.Combine(dir, "fliperama-edge.png"));
        // (640, 600) lies in the middle of the width and well below the page's text, so it should
        // show the plain #CFE8FF given to landscape entries. (640, 60) must differ, which proves
        // that the page does not cover the frame at the top.
        Assert.True(Close(edge.GetPixel(640, 600), new SKColor(0xCF, 0xE8, 0xFF)), edge.GetPixel(640, 600).ToString());
        Assert.False(Close(edge.GetPixel(640, 60), new SKColor(0xCF, 0xE8, 0xFF)), edge.GetPixel(640, 60).ToString());
        using var portrait = SKBitmap.Decode(Path.Combine(dir, "fliperama-cutrope-portrait.png"));
        // The screenshot takes the window's shape, so a picture taller than it is wide shows that
        // this entry turned the window to portrait.
        Assert.True(portrait.Height > portrait.Width, $"{portrait.Width}x{portrait.Height}");
    }

    /// <summary>
    /// Unlike the first test, this script never sets SceneToBack: returning to the desktop where
    /// the icon was clicked is the behaviour under test.
    /// </summary>
    [Fact]
    public void An_icon_on_each_desktop_opens_its_page_and_Back_returns_to_that_desktop()
    {
        Isolation.Require();
        using var server = new PageServer();
        var dir = WindowRun.ScreenshotDir("web");
        var settingsFile = Path.Combine(Repo.TempDir("web-desktops"), "settings.yaml");
        var lines = new List<string>();
        foreach (var e in ContentCatalog.Entries)
        {
            server.Page($"/{e.Name}.html", Page($"Catalog entry {e.Name}", "#D8F5D0"));
            lines.Add($"{e.Setting}: \"{server.Base}/{e.Name}.html\"");
        }
        File.WriteAllLines(settingsFile, lines);
        var script = new System.Text.StringBuilder();
        // Each row holds the desktop scene, the element to click and the catalog name. The name
        // becomes part of the expected address, so its spelling and case must match the catalog
        // entry exactly, as in "stupiFighters".
        foreach (var (desktop, icon, name) in new[]
        {
            ("desktop10", "#webChessIcon", "chess"), ("desktop8", "#tileDesktop", "music"), ("desktop7", "#webGrandPrixIcon", "grandPrix"),
            ("desktopXP", "#webMineIcon", "mine"), ("vista", "#webStupidFightersIcon", "stupiFighters"), ("desktopLinux", "#dockGoogle", "google"),
        })
        {
            // desktop8 first clicks its desktop tile and then uses #webMusicIcon, while vista
            // waits for #desktop to be shown. The Linux dock item takes one click and the other
            // icons take two; an unused step leaves a blank line in the script. Url is checked
            // soon after the click, and webView.url is awaited because the browser arrives there
            // later.
            script.AppendLine($$"""
                call @scenemanager LoadScene "{{desktop}}"
                frames 5
                {{(desktop == "desktop8" ? "click #tileDesktop\nframes 3" : desktop == "vista" ? "until #desktop.shown == true 30\nframes 5" : "")}}
                screenshot {{Path.Combine(dir, $"desktop-{desktop}.png")}}
                click {{(desktop == "desktop8" ? "#webMusicIcon" : icon)}}
                {{(desktop == "desktopLinux" ? "" : $"click {(desktop == "desktop8" ? "#webMusicIcon" : icon)}")}}
                frames 2
                expect @gameonlineview.Url == "{{server.Base}}/{{name}}.html"
                until @gameonlineview.webView.url == "{{server.Base}}/{{name}}.html" 60
                key Escape
                frames 3
                scene
                """);
        }
        var (status, stdout, stderr) = WindowRun.Script(script.ToString(), TimeSpan.FromMinutes(2), "--scene", "desktop10", "--settings", settingsFile,
            "--network", "local", "--web", "browser");
        Assert.True(status == 0, $"{stderr}\n{stdout}");
        // Only the `scene` lines print, one per desktop, so this comparison checks the number of
        // returns as well as their order.
        Assert.Equal(new[] { "\"desktop10\"", "\"desktop8\"", "\"desktop7\"", "\"desktopXP\"", "\"vista\"", "\"desktopLinux\"" },
            stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>
    /// Here the page opens in a window on the desktop, not in a scene of its own. The calculator is
    /// opened first so that the test can tell that closing the browser window leaves other windows
    /// open.
    /// </summary>
    [Fact]
    public void The_browser_window_shows_its_page_over_the_desktop_and_closes_back_to_it()
    {
        Isolation.Require();
        using var server = new PageServer();
        var dir = WindowRun.ScreenshotDir("web");
        var settingsFile = Path.Combine(Repo.TempDir("web-browser-window"), "settings.yaml");
        server.Page("/edge.html", Page("The browser window", "#F4D7E8"));
        File.WriteAllText(settingsFile, $"web.catalog.edge: \"{server.Base}/edge.html\"\n");
        var shot = Path.Combine(dir, "browser-window.png");
        // Removes a picture left by an earlier run, so the pixel checks cannot pass on an old one.
        // File.Delete does nothing when the file does not exist.
        File.Delete(shot);
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 5
            open calculator
            frames 2
            doubleclick #webEdgeIcon
            until @browserWindow.webView.url == "{server.Base}/edge.html" 60
            until #apps/browser/addressText.text == "{server.Base}/edge.html" 60
            sleep 1
            scene
            screenshot {shot}
            click #apps/browser/close
            frames 3
            expect #apps/calculator.shown == true
            scene
            """, TimeSpan.FromMinutes(2), "--scene", "desktop10", "--settings", settingsFile, "--network", "local", "--web", "browser");
        Assert.True(status == 0, $"{stderr}\n{stdout}");
        // The first name is printed while the browser window is open and the second after it
        // closes. Both being desktop10 shows that no other scene was loaded.
        Assert.Equal(new[] { "\"desktop10\"", "\"desktop10\"" }, stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        // The page's colour inside the window, the desktop around it.
        using var picture = SKBitmap.Decode(shot);
        Assert.True(Close(picture.GetPixel(700, 420), new SKColor(0xF4, 0xD7, 0xE8)), picture.GetPixel(700, 420).ToString());
        // Same height as the sample inside the window but near the screen's left edge, so a page
        // filling the whole screen would fail here.
        Assert.False(Close(picture.GetPixel(20, 420), new SKColor(0xF4, 0xD7, 0xE8)), picture.GetPixel(20, 420).ToString());
    }

    /// <summary>
    /// Allows a difference of up to 8 in each channel, so a red of 0xCF (207) matches anything from
    /// 199 to 215. Alpha is ignored. The bytes are subtracted as ints, so a negative difference
    /// does not wrap round.
    /// </summary>
    private static bool Close(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) <= 8 && Math.Abs(a.Green - b.Green) <= 8 && Math.Abs(a.Blue - b.Blue) <= 8;
}
