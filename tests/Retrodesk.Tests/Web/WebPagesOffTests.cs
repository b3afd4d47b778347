using SkiaSharp;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Web;

/// <summary>Web pages off: no browser, a notice in every web view, and the rest of the program as usual.</summary>
public class WebPagesOffTests
{
    private const string OpenChess = """
        pref set-text SceneWindows "desktop10"
        pref set-text Laucher "ID=chess"
        call @scenemanager LoadScene "fliperama"
        frames 3
        """;

    [Fact]
    public void A_catalog_entry_opens_and_returns_with_no_browser_started()
    {
        // The entry's page is only data here: with pages off nothing asks for it.
        var settings = Path.Combine(Repo.TempDir("pages-off"), "settings.yaml");
        File.WriteAllText(settings, "web.catalog.chess: \"http://chess.test/\"\n");
        var (status, stdout, stderr) = Cli.Run(new[] { "--headless", "--web", "none", "--scene", "desktop10", "--network", "local",
            "--settings", settings, "--script", "-" }, $$"""
            {{OpenChess}}
            expect #loading.shown == false
            expect @gameonlineview.webView.url == ""
            expect @gameonlineview.webView.loading == false
            expect @gameonlineview.Locker == true
            expect @gameonlineview.UrlInitial == "http://chess.test/"
            key Escape
            frames 3
            scene
            log
            """);
        Assert.True(status == 0, stderr + stdout);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("\"desktop10\"", lines[0].Trim());
        // Not one line of the browser: it was never started.
        Assert.DoesNotContain(lines, l => l.Contains("web: "));
    }

    [Theory]
    [InlineData("bogus")]
    [InlineData("")]
    public void Another_word_after_web_is_a_usage_error(string word)
    {
        var (status, _, stderr) = Cli.Run(new[] { "--headless", "--web", word, "--script", "-" }, "scene\n");
        Assert.Equal(2, status);
        Assert.Contains($"--web takes browser or none, not \"{word}\"", stderr);
    }

    [Fact]
    public void The_window_shows_the_notice_where_the_page_would_be()
    {
        Assert.True(WindowRun.Available, "Xvfb is not installed: run ./test, which installs it");
        var dir = WindowRun.ScreenshotDir("web-off");
        var shot = Path.Combine(dir, "fliperama-pages-off.png");
        var (status, stdout, stderr) = WindowRun.Script($"""
            {OpenChess}
            screenshot {shot}
            """, "--scene", "desktop10", "--network", "local");
        Assert.True(status == 0, stderr + stdout);
        using var picture = SKBitmap.Decode(shot);
        // The notice's own ground fills the view (the whole screen for this entry) ...
        foreach (var (x, y) in new[] { (20, 20), (1260, 700), (200, 360) })
            Assert.Equal(new SKColor(41, 41, 46), picture.GetPixel(x, y));
        // ... and its text stands in the middle, light on that ground.
        int light = 0;
        for (int x = 340; x < 940; x++)
            for (int y = 340; y < 380; y++)
                if (picture.GetPixel(x, y).Red > 200) light++;
        Assert.True(light > 200, $"{light} light pixels where the notice's text should be");
    }
}
