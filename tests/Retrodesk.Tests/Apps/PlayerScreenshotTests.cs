using System.Globalization;
using SkiaSharp;
using Retrodesk.Tests.Support;
using Retrodesk.Tests.Video;

namespace Retrodesk.Tests.Apps;

/// <summary>
/// The media player in the real window on each desktop, with screenshots under tests/output/screenshots/player/
/// to be looked at: a track stopped (held to a stored picture in tests/fixtures/screens/player/), a short tone
/// played to its end on to the next file, that clip playing, and the clip in full window.
/// </summary>
[Trait("Category", "Window")]
public class PlayerScreenshotTests
{
    public static TheoryData<string, string, string> Desktops => new()
    {
        { "xp", "desktopXP", "" },
        { "vista", "vista", "until #apps.shown == true 60" },
        { "win7", "desktop7", "" },
        { "win8", "desktop8", "call @onOff iniciarOnOff\nexpect #startScreen.shown == false" },
        { "win10", "desktop10", "" },
        { "linux", "desktopLinux", "" },
    };

    private const string P = "#apps/player/body.player";

    [VideoTheory]
    [MemberData(nameof(Desktops))]
    public void The_player_on_each_desktop(string system, string scene, string toDesktop)
    {
        if (!Clips.HasFfmpeg) return;
        var dir = WindowRun.ScreenshotDir("player");
        string Shot(string name) => Path.Combine(dir, $"{system}-{name}.png");
        foreach (var s in new[] { "music", "video", "full" }) File.Delete(Shot(s));
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 5
            {toDesktop}
            frames 2
            open player
            call {P} OpenFile "Music/a.wav"
            until {P}.duration == 2 60
            call {P} Stop
            pointer 4 4
            frames 3
            expect {P}.playing == false
            get #apps/player.rect
            screenshot "{Shot("music")}"
            call {P} OpenFile "Music/b.ogg"
            until {P}.title == "c" 60
            expect {P}.message == ""
            until {P}.playing == true 60
            frames 20
            screenshot "{Shot("video")}"
            call {P} FullWindow
            frames 10
            expect {P}.fullWindow == true
            screenshot "{Shot("full")}"
            """, "--scene", scene, "--files", PlayerTests.Folder("player-shots-" + system), "--now", "2026-03-14T09:26:53");
        Assert.True(status == 0, stderr + stdout);
        var rect = stdout.Split('\n').Where(l => l.StartsWith('[')).Select(WindowPart.ParseRect).Single();
        WindowPart.AssertSame(Shot("music"), "player", $"{system}-music.png", rect);
        Assert.True(new FileInfo(Shot("video")).Length > 10_000);
    }


}
