using Retrodesk.Host.Headless;
using Retrodesk.State;
using Retrodesk.Tests.Startup;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>The shell's widgets on the six real desktops and the two lock screens, driven as a user would.</summary>
public class DesktopShellTests
{
    private static readonly string Settings = Path.Combine(Repo.Fixtures, "settings", "shell.yaml");
    private static readonly DateTime Now = new(2026, 3, 4, 21, 7, 30);

    /// <summary>
    /// One desktop: its scene, what its clock shows at <see cref="Now"/> in en-US, how to reach its volume slider
    /// and its search box, and how its About window opens.
    /// </summary>
    public sealed record Desktop(string Name, string Scene, (string Id, string Text)[] Clock, string OpenVolume, string OpenSearch, string OpenAbout);

    public static readonly Desktop[] All =
    {
        new("win10", "desktop10", new[] { ("clockTime", "21:07"), ("clockDate", "03/04/2026") },
            "click #trayVolume", "", "click #startButton\nclick #tileAbout"),
        new("win8", "desktop8", new[] { ("clockTime", "21:07"), ("clockDate", "03/04/2026") },
            "click #tileDesktop\nclick #trayVolume", "click #tileDesktop\nclick #charmsCorner\nclick #charmSearch", "click #tileAbout"),
        new("vista", "vista", new[] { ("clockTime", "21:07"), ("clockDate", "03/04/2026"), ("gadgetTime", "21:07"), ("gadgetDate", "03/04/2026") },
            "click #trayVolume", "click #startButton", "click #startButton\nclick #linkAbout"),
        new("win7", "desktop7", new[] { ("clockTime", "21:07"), ("clockDate", "03/04/2026") },
            "click #trayVolume", "click #startButton", "click #startButton\nclick #linkAbout"),
        new("xp", "desktopXP", new[] { ("clockTime", "21:07"), ("clockDate", "03/04/2026") },
            "click #trayVolume", "", "click #startButton\nclick #startAbout"),
        new("linux", "desktopLinux", new[] { ("clockTime", "21:07"), ("clockDate", "Mar 4"), ("clockDay", "Wednesday") },
            "click #systemButton", "click #startButton", "click #systemButton\nclick #menuAbout"),
    };

    public static TheoryData<string> Names => new(All.Select(d => d.Name));

    /// <summary>A host on the desktop, its first frame run (for Vista, once its boot has reached the desktop).</summary>
    /// <remarks>Downloads go to a double unless the test gives a downloader (or a settings file of loopback addresses).</remarks>
    private static TestHost Open(Desktop d, string network = "local", string? prefs = null, string? settings = null,
                                 Retrodesk.Platform.IDownloader? downloader = null, TimeSpan? downloadTimeout = null, bool realDownloads = false)
    {
        if (!realDownloads) downloader ??= new RemoteWallpaperTests.ScriptedDownloader();
        var host = new TestHost(d.Scene, now: Now, network: network, prefsPath: prefs, settings: settings ?? Settings, downloader: downloader,
            downloadTimeout: downloadTimeout);
        if (d.Name == "vista")
            Assert.True(host.FramesUntil(() => host.Scene.FindById("desktop") is { Shown: true }, 60 * 40), "the Vista desktop never showed");
        host.Frames(1);
        return host;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_desktop_shows_its_clock_and_follows_the_network(string name)
    {
        var d = All.Single(x => x.Name == name);
        foreach (var network in new[] { "local", "none" })
        {
            using var host = Open(d, network);
            foreach (var (id, text) in d.Clock) Assert.Equal(text, host.Eval($"#{id}.text"));
            var icon = name == "linux" ? "topNetwork" : "trayNetwork";
            Assert.Equal(network == "none" ? "icons/net-disconnected" : "icons/net-connected", host.Eval($"#{icon}.picture"));
            Assert.Equal(network != "none", host.Eval("#netConnected.active"));
            Assert.Equal(network == "none", host.Eval("#netOffline.active"));
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_desktop_clicks_on_every_press_and_its_volume_slider_sets_the_click(string name)
    {
        var d = All.Single(x => x.Name == name);
        using var host = Open(d);
        var audio = (HeadlessAudio)host.Session.Services.Audio;
        host.Run(d.OpenVolume + "\nframes 1");
        var click = audio.Loaded.Single(s => s.File.EndsWith("click.wav", StringComparison.Ordinal));
        Assert.True(click.Plays >= 1);
        Assert.Equal(true, host.Eval("#volumeSlider.shown"));
        // Dragged to its left end the slider silences the click, which still plays on the next press.
        var r = host.Scene.FindById("volumeSlider")!.Rect;
        float y = r.Y + r.Height / 2;
        host.Run($"pointer {r.X + r.Width / 2} {y}\ndown\npointer {r.X + 5} {y}\npointer {r.X - 40} {y}\nup\nframes 1");
        Assert.Equal(0f, (float)host.Eval("#clickSound.volume")!);
        Assert.Equal(0f, click.Volume);
        // At 0 the speakers of the tray and of the slider's panel show the muted look of the system.
        var (tray, panel) = name == "linux" ? ("topVolume", "menuVolumeIcon") : ("trayVolumePicture", "volumeIcon");
        var muted = "icons/volume-muted-" + name switch { "xp" => "xp", "vista" or "win7" => "glass", "linux" => "linux", _ => "flat" };
        Assert.Equal(muted, host.Eval($"#{tray}.picture"));
        // 7's panel is light glass: its muted speaker is the dark one.
        Assert.Equal(name == "win7" ? muted + "-dark" : muted, host.Eval($"#{panel}.picture"));
        int plays = click.Plays;
        host.Run($"pointer {r.X + r.Width * 0.75f} {y}\ndown\nup\nframes 1");
        Assert.Equal(plays + 1, click.Plays);
        Assert.Equal(0.75f, click.Volume, 1);
        Assert.Equal("icons/volume", host.Eval($"#{tray}.picture"));
        Assert.Equal("icons/volume", host.Eval($"#{panel}.picture"));
    }

    [Theory]
    [InlineData("win10")]
    [InlineData("win8")]
    [InlineData("vista")]
    [InlineData("win7")]
    [InlineData("linux")]
    // The box takes the text as typed; the start menu's search shows what matches, and Enter opens the first match
    // on the same desktop (where the box once started nothing).
    public void Each_search_box_takes_text_and_Enter_opens_its_first_match(string name)
    {
        var d = All.Single(x => x.Name == name);
        using var host = Open(d);
        host.Run((d.OpenSearch.Length > 0 ? d.OpenSearch + "\n" : "") + """
            frames 1
            click #searchBox
            type "calculator"
            frames 1
            expect #searchBox.text == "calculator"
            expect @shearch.palavra.text == "calculator"
            expect @startSearch.found == "Calculator"
            key Enter
            frames 1
            expect #apps/calculator.shown == true
            expect #searchBox.text == ""
            """);
        Assert.Equal(d.Scene, host.Runtime.ActiveSceneName);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_about_window_hands_follow_and_rate_to_the_system_browser(string name)
    {
        var d = All.Single(x => x.Name == name);
        using var host = Open(d, settings: Settings);
        host.Run(d.OpenAbout + """

            frames 1
            expect #about.shown == true
            click #about/follow
            click #about/rate
            frames 1
            expect browser.opened == ["https://social.test/retrodesk", "https://store.test/apps/retrodesk"]
            """);
        Assert.Equal(d.Scene, host.Runtime.ActiveSceneName);
    }

    public static TheoryData<string, string, string> Choosers => new()
    {
        // desktop, key, the picture of number 8 in its column
        { "win10", PrefKeys.Backw10, "wallpapers/wallpaperswindows-10-wallpaper" },
        { "win8", PrefKeys.Backw8, "wallpapers/windows-8-background" },
        { "vista", PrefKeys.Backvista, "wallpapers/windows-vista-wallpaper-city-wallpaper-1" },
    };

    [Theory]
    [MemberData(nameof(Choosers))]
    public void The_chosen_wallpaper_is_kept_across_scene_changes_and_restarts(string name, string key, string eighth)
    {
        var d = All.Single(x => x.Name == name);
        var prefs = Path.Combine(Repo.TempDir("chooser"), "prefs.sqlite");
        string own;
        using (var host = Open(d, prefs: prefs))
        {
            own = (string)host.Eval("#wallpaper.picture")!;
            Assert.False(host.Prefs.HasKey(key));
            // The preview steps without applying; a thumbnail applies and keeps its number.
            // 8 opens on its Start screen, over the desktop.
            if (name == "win8") host.Run("click #tileDesktop\nframes 1");
            host.Run("""
                call @appLayer Open "personalise"
                frames 1
                click #personalise/next
                click #personalise/next
                """);
            Assert.Equal(own, host.Eval("#wallpaper.picture"));
            Assert.Equal(name == "vista" ? background.Vista[2] : background.W10[2], host.Eval("#personalise/preview.picture"));
            host.Run("click #personalise/thumb8\nframes 1");
            Assert.Equal(8, host.Prefs.GetInt(key));
            Assert.Equal(eighth, host.Eval("#wallpaper.picture"));
        }
        using (var host = Open(d, prefs: prefs))
        {
            // The next run starts on it.
            Assert.Equal(eighth, host.Eval("#wallpaper.picture"));
            if (name == "win8") host.Run("click #tileDesktop\nframes 1");
            // Apply takes the typed number; a bad number changes and keeps nothing.
            host.Run("""
                call @appLayer Open "personalise"
                frames 1
                click #personalise/number
                key End
                key Backspace
                type " 2 "
                click #personalise/apply
                frames 1
                """);
            Assert.Equal(2, host.Prefs.GetInt(key));
            host.Run("click #personalise/number\nkey End\ntype \"x\"\nclick #personalise/apply\nframes 1");
            Assert.Equal(2, host.Prefs.GetInt(key));
            Assert.Contains(host.LogLines, l => l.Contains("\" 2 x\" is not a wallpaper number"));
            // Leaving and coming back keeps it too.
            host.Run("call @scenemanager LoadScene \"launcher\"\nframes 1");
        }
        using (var host = Open(d, prefs: prefs))
            Assert.Equal(name == "vista" ? background.Vista[1] : background.W10[1], host.Eval("#wallpaper.picture"));
    }

    [Fact]
    public void The_Desktop_tile_of_8_shows_the_chosen_wallpaper()
    {
        using var host = new TestHost("desktop8", seed: p => p.SetInt(PrefKeys.Backw8, 4));
        host.Run("frames 2");
        // The Start screen comes first, its Desktop tile showing the wallpaper kept from before.
        Assert.Equal(true, host.Eval("#startScreen.shown"));
        Assert.Equal(background.W10[3], host.Eval("#tileDesktopPicture.picture"));
        host.Run("""
            click #tileDesktop
            call @appLayer Open "personalise"
            frames 1
            click #personalise/thumb2
            frames 1
            call @onOff iniciarOnOff
            frames 1
            """);
        Assert.Equal(true, host.Eval("#startScreen.shown"));
        Assert.Equal(background.W10[1], host.Eval("#wallpaper.picture"));
        Assert.Equal(background.W10[1], host.Eval("#tileDesktopPicture.picture"));
        // A number that selects no picture leaves the tile on the wallpaper the desktop still shows.
        host.Prefs.SetInt(PrefKeys.Backw8, 12);
        host.Run("call @scenemanager LoadScene \"desktop8\"\nframes 2");
        Assert.Equal("wallpapers/windows-8-background", host.Eval("#tileDesktopPicture.picture"));
    }

    private static class background
    {
        public static string[] Vista => Retrodesk.Desktop.background.Vista;
        public static string[] W10 => Retrodesk.Desktop.background.W10;
    }

    [Fact]
    public void The_picture_from_the_web_loads_when_the_window_first_opens_and_closing_it_drops_the_download()
    {
        var d = All.Single(x => x.Name == "win10");
        var net = new RemoteWallpaperTests.ScriptedDownloader();
        using var host = Open(d, settings: Settings, downloader: net);
        // Nothing is fetched before the window is opened.
        Assert.Empty(net.Started);
        host.Run("click #startButton\nclick #tilePersonalise\nframes 1");
        Assert.Equal("http://pictures.test/default.png", net.Started.Single().Url);
        Assert.Equal(new Retrodesk.Platform.Rgba(1, 0, 0, 1), host.Eval("#personalise/remote.tint"));
        net.Started[0].Succeed("from the web");
        host.Frames(1);
        Assert.Equal("from the web", host.Eval("#personalise/remote.picture"));
        Assert.Equal(Retrodesk.Platform.Rgba.White, host.Eval("#personalise/remote.tint"));
        // A choice that never answers: the desktop goes on, and closing the window drops it.
        host.Run("click #personalise/remote2\nwait 5\nclick #searchBox\ntype \"x\"\nframes 1\nexpect #searchBox.text == \"x\"");
        Assert.Equal("http://pictures.test/two.png", net.Started[1].Url);
        Assert.False(net.Started[1].Disposed);
        host.Run("click #personalise/close\nframes 1");
        Assert.True(net.Started[1].Disposed);
    }

    [Theory]
    [InlineData("/fast.png", true)]
    [InlineData("/slow.png", true)]
    [InlineData("/garbage.png", false)]
    [InlineData("/huge.png", false)]
    [InlineData("/never.png", false)]
    public void The_picture_from_the_web_against_a_loopback_server(string path, bool picture)
    {
        using var server = new LoopbackServer()
            .Reply("/fast.png", LoopbackServer.Png(64, 36))
            .Reply("/slow.png", LoopbackServer.Png(48, 27), delay: TimeSpan.FromSeconds(0.5))
            .Reply("/garbage.png", Enumerable.Range(0, 4000).Select(i => (byte)(i * 31 >> 2)).ToArray())
            .Reply("/huge.png", LoopbackServer.PngHeaderOnly(9000, 9000))
            .Never("/never.png");
        var settings = Path.Combine(Repo.TempDir("loopback-settings"), "settings.yaml");
        File.WriteAllText(settings, $"wallpaper.remote: \"{server.Url(path)}\"\n");
        // Only the server that never answers meets a short time limit: any other reply, however late a busy machine
        // makes it, comes within the usual one.
        var limit = path == "/never.png" ? TimeSpan.FromSeconds(2) : (TimeSpan?)null;
        using var host = Open(All.Single(x => x.Name == "win10"), settings: settings, downloadTimeout: limit, realDownloads: true);
        // Red from the frame the download starts in (the window's load handler runs in the frame after it shows);
        // a reply that comes at once may already have turned it white by then, so only the late ones are held to it.
        host.Run("""
            click #startButton
            click #tilePersonalise
            frames 1
            """);
        if (path != "/fast.png") host.Run("expect #personalise/remote.tint == [1, 0, 0, 1]");
        // That frames never wait for the network is the host's own test (a download that never answers).
        host.Run("""
            until #personalise/remote.tint == [1, 1, 1, 1] 120
            """);
        Assert.Equal(picture ? server.Url(path) : "wallpapers/no-picture", host.Eval("#personalise/remote.picture"));
    }

    [Theory]
    [InlineData("bot10")]
    [InlineData("bot8")]
    public void The_lock_screen_shows_a_large_time_the_weekday_and_the_date(string scene)
    {
        using var host = new TestHost(scene, now: new DateTime(2026, 3, 1, 23, 59, 57), culture: "de-DE",
            seed: p => p.SetString(PrefKeys.Nome, "Ana"));
        Assert.True(host.FramesUntil(() => host.Scene.FindById("lock") is { Shown: true }, 60 * 60), "no lock screen");
        host.Frames(1);
        // By then the boot has taken the clock past midnight.
        var now = host.Session.Services.LocalClock.Now;
        Assert.Equal(now.ToString("HH:mm", System.Globalization.CultureInfo.GetCultureInfo("de-DE")), host.Eval("#lockTime.text"));
        Assert.Equal(now.DayOfWeek.ToString(), host.Eval("#lockDay.text"));
        Assert.Equal(now.ToString("MMM", System.Globalization.CultureInfo.GetCultureInfo("de-DE")) + " " + now.Day, host.Eval("#lockDate.text"));
        Assert.Equal(DayOfWeek.Monday, now.DayOfWeek);
    }
}
