/*
 * Plays the two games, mines and klondike, in the program's window by handing scripts to
 * WindowRun.Script, then checks the exit status and the pictures the scripts leave on disk. One
 * test draws both games on each desktop and passes the window rectangles printed by the script to
 * Differs, which cuts the window out of the screenshot and counts the pixels that differ from a
 * stored picture. Another finds a winnable klondike deal in memory and replays its moves in the
 * window. The second class opens both games by clicking their menu entries. Old screenshots are
 * deleted before each script, so a picture from an earlier run cannot pass for a new one.
 */
using Retrodesk.Tests.Support;
using SkiaSharp;

namespace Retrodesk.Tests.Apps;

/// <summary>
/// Both games in the real program window on each system's desktop, with a screenshot of each under
/// tests/output/screenshots/games/ to be looked at; the games' windows are held to stored pictures (tests/fixtures/screens/games/).
/// </summary>
[Trait("Category", "Window")]
public class GamesScreenshotTests
{
    /// <summary>
    /// The rows come from the application screenshot tests, so a desktop added there is tested here
    /// too and then needs stored pictures of its own.
    /// </summary>
    public static TheoryData<string, string, string> Desktops => AppScreenshotTests.Desktops;

    /// <summary>
    /// Inside this class the bare name Reference means this method, which is why Differs writes
    /// Support.Reference to reach the helper class of that name.
    /// </summary>
    private static string Reference(string name) => Path.Combine(Repo.Fixtures, "screens", "games", name + ".png");

    /// <summary>
    /// Everything that could vary is fixed by the script: each seed comes before the first reveal
    /// or the new deal that follows it. The picture mines-played is only there to be looked at; the
    /// other three are compared.
    /// </summary>
    [Theory]
    [MemberData(nameof(Desktops))]
    public void Both_games_on_their_desktop(string system, string scene, string toDesktop)
    {
        // A missing Xvfb fails the test instead of skipping it, so a run without a display server
        // does not look like a pass.
        Assert.True(WindowRun.Available, "Xvfb is not installed: run ./test, which installs it");
        var dir = WindowRun.ScreenshotDir("games");
        string Shot(string name) => Path.Combine(dir, $"{system}-{name}.png");
        foreach (var s in new[] { "mines-new", "mines-played", "mines-more", "klondike" }) File.Delete(Shot(s));
        // The three get lines print the window rectangles that are picked out of the output below
        // by position: new field, field after more reveals, klondike. Another get of a rectangle
        // in between would shift those indexes.
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 5
            {toDesktop}
            frames 2
            call @appLayer Open mines
            frames 3
            get #apps/mines.rect
            screenshot "{Shot("mines-new")}"
            seed 5
            call @mines reveal "4 4"
            call @mines flag "0 0"
            call @mines flag "8 0"
            call @mines flag "8 0"
            frames 3
            screenshot "{Shot("mines-played")}"
            call @mines reveal "0 0"
            call @mines reveal "1 0"
            call @mines reveal "2 0"
            call @mines reveal "3 0"
            call @mines reveal "0 8"
            call @mines reveal "8 8"
            call @mines reveal "4 0"
            call @mines reveal "5 0"
            call @mines reveal "0 3"
            call @mines reveal "8 3"
            call @mines reveal "8 5"
            call @mines reveal "2 6"
            call @mines reveal "6 2"
            call @mines reveal "6 6"
            frames 3
            get #apps/mines.rect
            screenshot "{Shot("mines-more")}"
            click #apps/mines/close
            call @appLayer Open klondike
            frames 2
            seed 7
            call @klondike new "3"
            call @klondike draw
            call @klondike move "t7 t3"
            call @klondike move "waste t4"
            frames 3
            get #apps/klondike.rect
            screenshot "{Shot("klondike")}"
            """, "--scene", scene);
        Assert.True(status == 0, stderr + stdout);
        // Only the lines that start with a bracket are rectangles, each a JSON array of x, y,
        // width and height. The status is asserted first, so a script that stopped early is
        // reported with its own output and not as an index out of range.
        var rects = stdout.Split('\n').Where(l => l.StartsWith('[')).Select(l => System.Text.Json.JsonSerializer.Deserialize<float[]>(l)!).ToArray();
        // A new field, a seeded one played a little and a seeded deal are the same pictures on every run.
        var faults = new[]
        {
            Differs(Shot("mines-new"), rects[0], $"{system}-mines-new"),
            Differs(Shot("mines-more"), rects[1], $"{system}-mines-more"),
            Differs(Shot("klondike"), rects[2], $"{system}-klondike"),
        }.Where(f => f != null);
        // The three comparisons have run by now, so one failure lists every picture that differs,
        // and missing stored pictures are all written in a single run.
        Assert.Empty(faults);
    }

    /// <summary>
    /// PatiencePlayer plays deals without a window until one is won, and the script then repeats
    /// that deal move by move, so the ending is reached by real play.
    /// </summary>
    [Theory]
    [InlineData("xp", "desktopXP")]
    [InlineData("win10", "desktop10")]
    public void A_won_deal_ends_in_bouncing_cards(string system, string scene)
    {
        // A seed of -1 means that no won deal has been found yet; it also ends the loop, which
        // stops at the first win.
        int seed = -1;
        List<string> moves = new();
        for (int s = 1; s <= 400 && seed < 0; s++)
        {
            // The 1 and the seed given here must match the script's seed line and its new "1";
            // with another deal the recorded moves would not fit the cards.
            var (m, won) = PatiencePlayer.Play(new Retrodesk.Apps.Patience(1, new Retrodesk.Host.Platform.SeededRandom(s)));
            if (won) (seed, moves) = (s, m);
        }
        Assert.True(seed > 0);
        var shot = Path.Combine(WindowRun.ScreenshotDir("games"), $"{system}-klondike-won.png");
        File.Delete(shot);
        // Each move becomes a call line of its own, which makes the script long, hence the time
        // limit of three minutes. The state is checked straight after the last move, the notice
        // only after 150 more frames.
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 5
            call @appLayer Open klondike
            frames 2
            seed {seed}
            call @klondike new "1"
            {string.Join("\n", moves.Select(m => "call @klondike " + m))}
            expect @klondike.state == "won"
            frames 150
            expect #apps/klondike/notice.text == "You won!"
            screenshot "{shot}"
            """, TimeSpan.FromMinutes(3), "--scene", scene);
        Assert.True(status == 0, stderr + stdout);
        // The bouncing cards are not compared with a stored picture; the size only shows that
        // something was drawn.
        Assert.True(new FileInfo(shot).Length > 10_000);
    }

    /// <summary>
    /// Compares the window's part of a screenshot with its stored picture: at most 1 % of the pixels may differ by
    /// more than a little (text edges). A missing stored picture is written beside the screenshot and fails.
    /// </summary>
    internal static string? Differs(string shot, float[] rect, string name)
    {
        using var full = SKBitmap.Decode(shot);
        // The rectangle is y upwards from the bottom of the window.
        var crop = SKRectI.Create((int)rect[0], full.Height - (int)(rect[1] + rect[3]), (int)rect[2], (int)rect[3]);
        // In a screenshot 768 high, a window with y 200 and height 400 has its top at 768 - 600 =
        // 168. ExtractSubset fails only when nothing overlaps; a window partly outside is clipped,
        // and the size check below reports it.
        using var part = new SKBitmap(crop.Width, crop.Height);
        if (!full.ExtractSubset(part, crop)) return $"{name}: the window lies outside the screenshot";
        var reference = Reference(name);
        if (!File.Exists(reference))
        {
            var made = Path.Combine(Path.GetDirectoryName(shot)!, name + ".reference.png");
            using (var f = File.Create(made)) part.Encode(f, SKEncodedImageFormat.Png, 100);
            return $"no stored picture {reference}; the window's picture is in {made}";
        }
        using var want = SKBitmap.Decode(reference);
        if ((want.Width, want.Height) != (part.Width, part.Height)) return $"{name}: {part.Width}x{part.Height}, stored {want.Width}x{want.Height}";
        int off = Support.Reference.CountDiffering(want, part, 24);
        // Whole-number division sets the limit: a window of 300 by 200 has 60000 pixels, so 600
        // may differ and 601 fail.
        return off <= want.Width * want.Height / 100 ? null : $"{name}: {off} of {want.Width * want.Height} pixels differ from {reference}";
    }
}

/// <summary>Each desktop opens both games from where its system kept them: the start menu, its tiles, the activities grid.</summary>
[Trait("Category", "Window")]
public class GamesMenuTests
{
    // desktop scene, what brings the menu out, the entries of the two games
    public static TheoryData<string, string, string, string, string> Menus => new()
    {
        { "xp", "desktopXP", "click #startButton", "startMines", "startKlondike" },
        { "vista", "vista", "until #apps.shown == true 60\nclick #startButton", "startMines", "startKlondike" },
        { "win7", "desktop7", "click #startButton", "startMines", "startKlondike" },
        { "win8", "desktop8", "frames 2", "tileMines", "tileKlondike" },
        { "win10", "desktop10", "click #startButton", "tileMines", "tileKlondike" },
        { "linux", "desktopLinux", "click #startButton", "gridMines", "gridKlondike" },
    };

    /// <summary>
    /// The entries are ids without the leading #, which the script adds. Mines must be open and
    /// ready before the menu is brought out a second time for klondike.
    /// </summary>
    [Theory]
    [MemberData(nameof(Menus))]
    public void Both_games_open_from_their_systems_menu(string system, string scene, string menu, string mines, string klondike)
    {
        var shot = Path.Combine(WindowRun.ScreenshotDir("games"), $"{system}-menu.png");
        File.Delete(shot);
        // On win8 the first step only waits, since the tiles are expected without a click; once
        // mines has opened, the start screen has to be called back. The other systems repeat their
        // first step.
        var again = system == "win8" ? "call @onOff iniciarOnOff\nframes 2\nexpect #startScreen.shown == true" : menu;
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 5
            {menu}
            frames 3
            expect #{mines}.shown == true
            screenshot "{shot}"
            click #{mines}
            frames 2
            expect #apps/mines.shown == true
            expect @mines.state == "ready"
            {again}
            frames 2
            click #{klondike}
            frames 2
            expect #apps/klondike.shown == true
            expect @klondike.state == "playing"
            """, "--scene", scene);
        Assert.True(status == 0, stderr + stdout);
    }
}
