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
            until {P}.duration == 2 20
            call {P} Stop
            pointer 4 4
            frames 3
            expect {P}.playing == false
            get #apps/player.rect
            screenshot "{Shot("music")}"
            call {P} OpenFile "Music/b.ogg"
            until {P}.title == "c" 20
            expect {P}.message == ""
            until {P}.playing == true 20
            frames 20
            screenshot "{Shot("video")}"
            call {P} FullWindow
            frames 10
            expect {P}.fullWindow == true
            screenshot "{Shot("full")}"
            """, "--scene", scene, "--files", PlayerTests.Folder("player-shots-" + system), "--now", "2026-03-14T09:26:53");
        Assert.True(status == 0, stderr + stdout);
        var rect = stdout.Split('\n').Where(l => l.StartsWith('[')).Select(ParseRect).Single();
        Same(Shot("music"), $"{system}-music.png", rect);
        Assert.True(new FileInfo(Shot("video")).Length > 10_000);
    }

    private static (int x, int y, int w, int h) ParseRect(string json)
    {
        var v = json.Trim('[', ']', '\r', ' ').Split(',').Select(s => (int)double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        return (v[0], v[1], v[2], v[3]);
    }

    /// <summary>The window's part of the screenshot against its stored picture, every pixel within a small difference bar a few.</summary>
    private static void Same(string shot, string stored, (int x, int y, int w, int h) rect)
    {
        using var full = SKBitmap.Decode(shot);
        Assert.NotNull(full);
        int top = full.Height - (rect.y + rect.h);
        var area = SKRectI.Intersect(new SKRectI(rect.x, top, rect.x + rect.w, top + rect.h), new SKRectI(0, 0, full.Width, full.Height));
        Assert.True(area.Width * area.Height > 10_000, $"the window's rectangle {rect} lies off the screenshot");
        using var now = new SKBitmap(area.Width, area.Height);
        Assert.True(full.ExtractSubset(now, area));
        var part = Path.ChangeExtension(shot, null) + "-window.png";
        using (var data = SKImage.FromBitmap(now).Encode(SKEncodedImageFormat.Png, 100))
        using (var f = File.Create(part)) data.SaveTo(f);
        var reference = Path.Combine(Repo.Fixtures, "screens", "player", stored);
        Assert.True(File.Exists(reference), $"no stored picture {reference}: look at {part} and copy it there if it is right");
        using var was = SKBitmap.Decode(reference);
        Assert.Equal((was.Width, was.Height), (now.Width, now.Height));
        int differ = Reference.CountDiffering(now, was, 24);
        int total = now.Width * now.Height;
        Assert.True(differ <= total / 200, $"{stored}: {differ} of {total} pixels differ from the stored picture ({part})");
    }
}
