/*
 * Plays klondike in a TestHost, partly by calling the component's commands from scripts and partly
 * with pointer presses and drags. Open starts the window; Put replaces the random deal with a
 * written position when a test needs known cards. Results are mostly read from the layout text,
 * whose lines are the stock count, the waste, four foundations and then the tableau piles. One
 * test finds a winning seed on the Patience model and replays its moves in the window, which
 * relies on both dealing alike from the same seed.
 */
using System.Numerics;
using Retrodesk.Apps;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Apps;

/// <summary>Klondike played through the headless host: by script, by dragging and double-clicking, to a win.</summary>
public class GamesKlondikeTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The script ends with an expect, so a
    /// window that did not open fails here and not in the middle of a test.
    /// </summary>
    internal static TestHost Open(string system = "xp")
    {
        var host = new TestHost("apps test " + system);
        host.Run("frames 1\ncall @appLayer Open \"klondike\"\nframes 2\nexpect #apps/klondike.shown == true");
        return host;
    }

    private static klondike Game(TestHost host) => host.Scene.FindById("apps/klondike/table")!.GetComponent<klondike>()!;
    private static string Layout(TestHost host) => (string)host.Eval("@klondike.layout")!;

    /// <summary>
    /// Takes a position in the layout's notation, where ~ marks a card lying face down: "t2 ~5D 8H"
    /// is a hidden 5D under an open 8H. The frame lets the window take up the new position before a
    /// card's place is asked for.
    /// </summary>
    private static void Put(TestHost host, string position, int draw = 1)
    {
        Game(host).Play(GamesPatienceModelTests.Position(position, draw));
        host.Frames(1);
    }

    /// <summary>
    /// Gives a point halfway across the card but at 0.8 of its height, so a card partly covered by
    /// others can still be gripped: the run test presses on KD with QS and JH lying over it. The
    /// index counts from the bottom of the pile, hidden cards included.
    /// </summary>
    private static Vector2 Centre(TestHost host, string pile, int index)
    {
        Assert.True(PileRef.TryParse(pile, out var p));
        var r = Game(host).CardRect(p, index);
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height * 0.8f);
    }

    /// <summary>
    /// Moves the pointer onto the card before pressing, then goes to the target in six equal steps
    /// and releases. The divisor must stay a float: with integers, i / 6 would be 0 until the last
    /// step and the drag would be a single jump.
    /// </summary>
    private static void Drag(TestHost host, Vector2 from, Vector2 to)
    {
        var sb = $"pointer {from.X:F0} {from.Y:F0}\ndown\n";
        for (int i = 1; i <= 6; i++)
        {
            var p = Vector2.Lerp(from, to, i / 6f);
            sb += $"pointer {p.X:F0} {p.Y:F0}\n";
        }
        host.Run(sb + "up\nframes 1");
    }

    [Theory]
    [InlineData("xp")]
    [InlineData("vista")]
    [InlineData("win7")]
    [InlineData("win8")]
    [InlineData("win10")]
    [InlineData("linux")]
    public void A_refused_move_changes_nothing_and_says_why(string system)
    {
        using var host = Open(system);
        var deal = Layout(host);
        // The waste and the foundations are empty on a new deal, so moves from them are refused
        // whatever cards were dealt. The rest are unknown piles, wrong targets, bad counts, and
        // missing or surplus words.
        foreach (var bad in new[] { "t1 t1", "f1 t2", "t8 t1", "waste t1", "t1 waste", "t1 stock", "t1", "t1 t2 x", "t1 t2 0", "t1 t2 -1", "", "t1 t2 3 4" })
        {
            // Serializing puts quotes round the text, so the empty string and the ones with spaces
            // reach move as one argument.
            host.Run($"call @klondike move {System.Text.Json.JsonSerializer.Serialize(bad)}\nframes 1");
            Assert.Equal(deal, Layout(host));
            Assert.NotEqual("", host.Eval("@klondike.message"));
            Assert.Equal(host.Eval("@klondike.message"), host.Eval("#apps/klondike/notice.text"));
        }
        Assert.Equal(0, host.Eval("@klondike.score"));
        Assert.Equal("playing", host.Eval("@klondike.state"));
        // A refusal has to be an ordinary answer through the message, not a command that breaks
        // and is logged as failed.
        Assert.DoesNotContain(host.LogLines, l => l.Contains("failed"));
    }

    [Fact]
    public void Draw_three_turns_the_waste_back_and_undo_goes_back_to_the_deal()
    {
        using var host = Open();
        host.Run("call @klondike new \"3\"\nframes 1");
        var deal = Layout(host);
        Assert.StartsWith("stock 24\nwaste\n", deal);
        // Three cards leave the stock each time, so 24 cards are gone after eight draws: 21, 18
        // and so on down to 0.
        for (int i = 1; i <= 8; i++)
        {
            host.Run("call @klondike draw");
            Assert.StartsWith($"stock {24 - 3 * i}\n", Layout(host));
        }
        var waste = Layout(host).Split('\n')[1].Split(' ');
        // The line begins with the word "waste", so 24 cards make 25 parts.
        Assert.Equal(25, waste.Length);
        // With the stock empty, the ninth draw deals nothing and turns the waste back into a stock
        // of 24.
        host.Run("call @klondike draw");
        Assert.StartsWith("stock 24\nwaste\n", Layout(host));
        host.Run("call @klondike draw");
        // The same cards come round again in the same order.
        Assert.Equal(waste[1..4], Layout(host).Split('\n')[1].Split(' ')[1..]);
        // Eight draws, the turning back and one more draw make ten steps, each undone singly. The
        // eleventh undo finds nothing and only sets the message.
        for (int i = 0; i < 10; i++) host.Run("call @klondike undo");
        Assert.Equal(deal, Layout(host));
        host.Run("call @klondike undo");
        Assert.Equal("Nothing to undo.", host.Eval("@klondike.message"));
        Assert.Equal(deal, Layout(host));
        Assert.Equal(3, host.Eval("@klondike.draws"));
    }

    [Fact]
    public void Cards_are_dragged_onto_legal_piles_and_go_back_from_illegal_ones()
    {
        using var host = Open("win10");
        // Black 9S may take the red 8H but not the black 8C, so one position serves both the
        // refused and the allowed drop.
        Put(host, "t1 9S\nt2 ~5D 8H\nt3 8C\nstock ~2H");
        // An illegal drop: 8C is the same colour as 9S.
        Drag(host, Centre(host, "t3", 0), Centre(host, "t1", 0));
        Assert.Contains("t3 8C", Layout(host));
        Assert.Contains("t1 9S\n", Layout(host));
        Assert.NotEqual("", host.Eval("@klondike.message"));
        // A legal one: 8H onto 9S, and the 5D beneath turns up.
        Drag(host, Centre(host, "t2", 1), Centre(host, "t1", 0));
        Assert.Contains("t1 9S 8H\nt2 5D\n", Layout(host));
        Assert.Equal(5, host.Eval("@klondike.score"));
        Assert.Equal("", host.Eval("@klondike.message"));
        // Dropped on no pile at all: back where it was.
        var before = Layout(host);
        var r = host.Scene.FindById("apps/klondike/table")!.Rect;
        // Aims at 30% of the table's width and 5 units from its Top edge, a spot that belongs to
        // no pile.
        Drag(host, Centre(host, "t3", 0), new Vector2(r.X + r.Width * 0.3f, r.Top - 5));
        Assert.Equal(before, Layout(host));
        // A click on the stock draws.
        var stock = Centre(host, "stock", 0);
        // Press and release without any movement count as a click. The only stock card, the hidden
        // 2H, arrives face up on the waste.
        host.Run($"pointer {stock.X:F0} {stock.Y:F0}\ndown\nup\nframes 1");
        Assert.StartsWith("stock 0\nwaste 2H\n", Layout(host));
    }

    [Fact]
    public void A_run_is_dragged_whole_and_a_double_click_sends_a_card_to_its_foundation()
    {
        using var host = Open("linux");
        Put(host, "t1 ~3C KD QS JH\nt2\nt3 AS\nf2 AH");
        // Index 1 is KD, since the hidden 3C is index 0. The king may go to the empty t2 and takes
        // QS and JH along, after which 3C turns up. CardRect is also asked for index 0 of an empty
        // pile here, so it must give a place for that.
        Drag(host, Centre(host, "t1", 1), Centre(host, "t2", 0));
        Assert.Contains("t1 3C\nt2 KD QS JH\n", Layout(host));
        var ace = Centre(host, "t3", 0);
        // Two presses with no frame between them make the double click. f2 already holds AH, and
        // the ace of spades goes to the empty f1.
        host.Run($"pointer {ace.X:F0} {ace.Y:F0}\ndown\nup\ndown\nup\nframes 1");
        Assert.Contains("f1 AS\n", Layout(host));
        Assert.Contains("t3\n", Layout(host));
    }

    [Fact]
    public void The_last_card_wins_with_the_bonus_the_best_score_is_kept_and_the_cards_bounce()
    {
        using var host = Open();
        // Writes ace to king for each suit. Cutting the last six characters, " QC KC", from the
        // fourth leaves it ending at the jack, so the two cards on t1 and t2 are all that is
        // missing.
        var f = Enumerable.Range(0, 4).Select(s => string.Join(' ', Enumerable.Range(1, 13).Select(r => new Card(r, (Suit)s).ToString()))).ToArray();
        Put(host, $"f1 {f[0]}\nf2 {f[1]}\nf3 {f[2]}\nf4 {f[3][..^6]}\nt1 KC\nt2 QC");
        // The queen must go before the king. The wait between the two moves puts 40 seconds on the
        // clock, so the total includes both the time taken off and the bonus.
        host.Run("call @klondike move \"t2 f4\"\nwait 40\ncall @klondike move \"t1 f4\"\nframes 1");
        Assert.Equal("won", host.Eval("@klondike.state"));
        int seconds = (int)host.Eval("@klondike.seconds")!;
        Assert.InRange(seconds, 40, 41);
        // The 20 stands for the two cards brought to a foundation, 10 points each. The seconds
        // come from the game itself because the clock may read 40 or 41.
        Assert.Equal(Scoring.Total(20, seconds, true), host.Eval("@klondike.score"));
        Assert.Equal(Scoring.Total(20, seconds, true), host.Prefs.GetInt(klondike.BestKey));
        Assert.Equal("You won!", host.Eval("#apps/klondike/notice.text"));
        host.Run("frames 60");
        Assert.True(Game(host).Stamps > 10);
        // The bouncing cards run for 60 frames, yet the clock must stay where it was when the game
        // was won.
        Assert.Equal(seconds, host.Eval("@klondike.seconds"));
        // Nothing moves after the win; a new deal starts again.
        host.Run("call @klondike move \"f4 t1\"\ncall @klondike undo");
        Assert.Equal("won", host.Eval("@klondike.state"));
        host.Run("call @klondike new \"1\"\nframes 1\nexpect @klondike.state == \"playing\"\nexpect @klondike.score == 0\nexpect @klondike.seconds == 0");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_seeded_deal_is_played_to_a_win_by_a_script(int draw)
    {
        // The first seed whose deal the plain player wins, found on the model; the script then plays it in the host.
        int seed = -1;
        List<string> moves = new();
        // Stops at the first winning seed, as seed then turns positive. If no seed up to 400 wins,
        // it stays -1 and the assertion below says so.
        for (int s = 1; s <= 400 && seed < 0; s++)
        {
            var (m, won) = PatiencePlayer.Play(new Patience(draw, new Retrodesk.Host.Platform.SeededRandom(s)));
            if (won) (seed, moves) = (s, m);
        }
        Assert.True(seed > 0, "the player won none of 400 deals");
        using var host = Open("win7");
        // The seed must be set before the new deal, because the deal draws its random numbers from
        // it.
        host.Run($"seed {seed}\ncall @klondike new \"{draw}\"\nframes 1");
        // Proves that the window dealt the same cards as the model; the recorded moves fit no
        // other deal.
        Assert.Equal(new Patience(draw, new Retrodesk.Host.Platform.SeededRandom(seed)).Layout(), Layout(host));
        var script = new System.Text.StringBuilder();
        // Each recorded move is a command with its arguments. The message must be empty after each
        // one, so the script stops at the first refused move instead of failing at the end with no
        // hint where.
        foreach (var m in moves) script.Append("call @klondike ").Append(m).Append("\nexpect @klondike.message == \"\"\n");
        host.Run(script + "frames 1");
        Assert.Equal("won", host.Eval("@klondike.state"));
        var layout = Layout(host).Split('\n');
        Assert.Equal("stock 0", layout[0]);
        // Pile name plus 13 cards make 14 parts for each full foundation; the tableau lines after
        // them hold only their name.
        Assert.All(layout[2..6], l => Assert.Equal(14, l.Split(' ').Length));
        Assert.All(layout[6..], l => Assert.Single(l.Split(" ")));
        Assert.True((int)host.Eval("@klondike.score")! > Scoring.Bonus(1000));
    }

    [Fact]
    public void The_same_seed_deals_the_same_cards_in_every_run()
    {
        // Each call uses a host of its own, so equal layouts must come from the seed and not from
        // something left in a running game.
        string Deal(int seed)
        {
            using var host = Open();
            host.Run($"seed {seed}\ncall @klondike new \"1\"\nframes 1");
            return Layout(host);
        }
        Assert.Equal(Deal(42), Deal(42));
        Assert.NotEqual(Deal(42), Deal(43));
    }

    [Fact]
    public void A_game_survives_minimising_and_a_closed_window_deals_again()
    {
        using var host = Open();
        // One draw makes the layout differ from any new deal, so a game dealt again after
        // minimising would be noticed.
        host.Run("call @klondike draw\nframes 1");
        var played = Layout(host);
        host.Run("click #apps/klondike/minimize\nframes 2\ncall @appLayer Open \"klondike\"\nframes 2");
        Assert.Equal(played, Layout(host));
        host.Run("click #apps/klondike/close\nframes 2\ncall @appLayer Open \"klondike\"\nframes 2");
        Assert.StartsWith("stock 24\nwaste\n", Layout(host));
        Assert.Equal(0, host.Eval("@klondike.seconds"));
    }

    [Fact]
    public void The_time_takes_two_points_every_ten_seconds()
    {
        using var host = Open();
        // Three aces on the foundations give 30 points, and the card in the stock keeps the game
        // unfinished so that the clock runs on.
        Put(host, "waste AH\nt1 AS\nt2 AD\nstock ~5C");
        host.Run("call @klondike move \"waste f1\"\ncall @klondike move \"t1 f2\"\ncall @klondike move \"t2 f3\"\nframes 1");
        Assert.Equal(30, host.Eval("@klondike.score"));
        // In 25 seconds two full tens have passed: 30 - 2 * 2 = 26. The unfinished third ten costs
        // nothing yet.
        host.Run("wait 25");
        Assert.Equal(26, host.Eval("@klondike.score"));
        Assert.Equal("Score: 26   Time: 25", host.Eval("#apps/klondike/status.text"));
    }

    [Fact]
    public void The_card_back_is_chosen_from_the_menu_and_kept_across_a_restart()
    {
        // The preferences go to a file in a temporary folder that the three hosts use in turn.
        // Each host is disposed before the next opens it, which is what makes this a restart.
        var prefs = Path.Combine(Repo.TempDir("klondike-back"), "prefs.sqlite");
        using (var host = new TestHost("apps test xp", prefsPath: prefs))
        {
            host.Run("frames 1\ncall @appLayer Open \"klondike\"\nframes 2\nexpect @klondike.back == 1");
            host.Run("click #apps/klondike/gameMenuButton\nframes 1\nclick #apps/klondike/menu-back\nframes 1");
            Assert.Equal(2, host.Eval("@klondike.back"));
            Assert.False(host.Scene.FindById("apps/klondike/gameMenu")!.Shown);
            // The menu has moved the back from 1 to 2, and two more steps lead over 3 back to 1,
            // so there are three backs. The last step leaves 2, which the next host must find.
            host.Run("call @klondike NextBack\ncall @klondike NextBack\nframes 1\nexpect @klondike.back == 1\ncall @klondike NextBack");
        }
        using (var again = new TestHost("apps test xp", prefsPath: prefs))
        {
            again.Run("frames 1\ncall @appLayer Open \"klondike\"\nframes 2\nexpect @klondike.back == 2");
            // Stores a number beyond the three backs; the next start must show back 1 instead of
            // using it.
            again.Prefs.SetInt(klondike.BackKey, 99);
        }
        using var odd = new TestHost("apps test xp", prefsPath: prefs);
        odd.Run("frames 1\ncall @appLayer Open \"klondike\"\nframes 2\nexpect @klondike.back == 1");
    }
}
