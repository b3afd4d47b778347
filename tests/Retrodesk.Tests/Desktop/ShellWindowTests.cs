using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>
/// Each desktop's shell in the real program window: clock, tray, volume, search and the Personalise or About
/// window, with a screenshot of each under tests/output/screenshots/shell/ to be looked at.
/// </summary>
[Trait("Category", "Window")]
public class ShellWindowTests
{
    // system, desktop scene, what brings its desktop forward, how its volume opens, how its settings or about window opens
    public static TheoryData<string, string, string, string, string> Desktops => new()
    {
        { "xp", "desktopXP", "", "click #trayVolume", "click #startButton\nclick #startAbout" },
        { "vista", "vista", "until #desktop.shown == true 60", "click #trayVolume", "click #startButton\nclick #linkPersonalise" },
        { "win7", "desktop7", "", "click #trayVolume", "click #startButton\nclick #linkAbout" },
        { "win8", "desktop8", "click #tileDesktop", "click #trayVolume", "click #charmsCorner\nclick #charmSettings" },
        { "win10", "desktop10", "", "click #trayVolume", "click #startButton\nclick #tilePersonalise" },
        { "linux", "desktopLinux", "", "click #systemButton", "click #systemButton\nclick #menuAbout" },
    };

    [Theory]
    [MemberData(nameof(Desktops))]
    public void The_shell_of_each_desktop_in_the_window(string system, string scene, string toDesktop, string openVolume, string openWindow)
    {
        // The picture from the web comes from a server on loopback: one of our own pictures.
        using var server = new LoopbackServer()
            .Reply("/sky.jpg", File.ReadAllBytes(Path.Combine(Repo.Content, "wallpapers", "1980-x-1080-hd-wallpapers-sky-6.jpg")), "image/jpeg")
            .Never("/never.jpg");
        var settings = Path.Combine(Repo.TempDir("shell-settings"), "settings.yaml");
        File.WriteAllText(settings, $"""
            wallpaper.remote: "{server.Url("/sky.jpg")}"
            wallpaper.remote.1: "{server.Url("/never.jpg")}"
            wallpaper.remote.2: "{server.Url("/never.jpg")}"
            wallpaper.remote.3: "{server.Url("/never.jpg")}"
            social.follow: "https://social.test/retrodesk"
            social.rate: "https://store.test/retrodesk"
            """);
        var dir = WindowRun.ScreenshotDir("shell");
        string Shot(string name) => Path.Combine(dir, $"{system}-{name}.png");
        foreach (var s in new[] { "desktop", "volume", "window" }) File.Delete(Shot(s));
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 5
            {toDesktop}
            frames 3
            expect #clockTime.text == "21:07"
            screenshot "{Shot("desktop")}"
            {openVolume}
            frames 3
            expect #volumeSlider.shown == true
            screenshot "{Shot("volume")}"
            {openVolume}
            {openWindow}
            frames 3
            {(system is "win10" or "win8" or "vista" ? "until #personalise/remote.picture == \"" + server.Url("/sky.jpg") + "\" 10\nframes 2" : "")}
            screenshot "{Shot("window")}"
            """, "--scene", scene, "--now", "2026-03-04T21:07:05", "--network", "local", "--settings", settings);
        Assert.True(status == 0, $"exit {status}\n{stderr}\n{stdout}");
        foreach (var s in new[] { "desktop", "volume", "window" }) Assert.True(new FileInfo(Shot(s)).Length > 10_000, s);
        Reference.AssertMatches(Shot("window"), $"shell-{system}-window", Reference.TitleOverShadow(system));
    }
}
