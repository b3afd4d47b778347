/*
 * Checks Klondike's rules, scoring, drawing and undo on the Patience class alone. Position turns a
 * short text into a game with exact piles, and P turns a pile name into a PileRef; the theories
 * feed their rows through both. Other tests deal from a seed, so the deal can be repeated, and
 * compare Layout texts. Cards and pile names are read by the program's own TryParse methods, so a
 * change in their written form breaks these rows too.
 */
using Retrodesk.Apps;
using Retrodesk.Host.Platform;

namespace Retrodesk.Tests.Apps;

/// <summary>Klondike's rules and scoring on known positions, and the deal, draw, turn and undo of real deals.</summary>
public class GamesPatienceModelTests
{
    /// <summary>
    /// A position from lines "PILE CARD CARD ...", bottom card first; "~" before a card lays it face down.
    /// Piles not named are empty.
    /// </summary>
    internal static Patience Position(string text, int draw = 1)
    {
        var t = Enumerable.Range(0, 7).Select(_ => new List<Placed>()).ToArray();
        var f = Enumerable.Range(0, 4).Select(_ => new List<Placed>()).ToArray();
        var stock = new List<Placed>();
        var waste = new List<Placed>();
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(PileRef.TryParse(words[0], out var pile), words[0]);
            var into = pile.Kind switch { PileKind.Stock => stock, PileKind.Waste => waste, PileKind.Foundation => f[pile.Index], _ => t[pile.Index] };
            foreach (var w in words.Skip(1))
            {
                bool down = w.StartsWith('~');
                Assert.True(Card.TryParse(down ? w[1..] : w, out var card), w);
                // Stock cards lie face down with or without "~"; in other piles only "~" turns a
                // card down. Nothing here asks for a full pack, so a test names just the cards it
                // needs.
                into.Add(new Placed(card, !down && pile.Kind != PileKind.Stock));
            }
        }
        return new Patience(draw, t, f, stock, waste);
    }

    /// <summary>
    /// Fails with the name itself, so that a typo in a test row is not mistaken for a broken rule.
    /// </summary>
    private static PileRef P(string name) { Assert.True(PileRef.TryParse(name, out var p), name); return p; }

    // position, from, to, count, the refusal (None: the move is taken)
    public static TheoryData<string, string, string, int, MoveRefusal> Rules => new()
    {
        // Tableau on tableau: one rank lower, the other colour.
        { "t1 9S\nt2 8H", "t2", "t1", 1, MoveRefusal.None },
        { "t1 9S\nt2 8D", "t2", "t1", 1, MoveRefusal.None },
        { "t1 9H\nt2 8C", "t2", "t1", 1, MoveRefusal.None },
        { "t1 9S\nt2 8C", "t2", "t1", 1, MoveRefusal.Tableau },     // same colour
        { "t1 9H\nt2 8D", "t2", "t1", 1, MoveRefusal.Tableau },
        { "t1 9S\nt2 7H", "t2", "t1", 1, MoveRefusal.Tableau },     // two ranks apart
        { "t1 9S\nt2 10H", "t2", "t1", 1, MoveRefusal.Tableau },    // higher
        { "t1 ~9S\nt2 8H", "t2", "t1", 1, MoveRefusal.Tableau },    // onto a face-down card
        // A king, or a run led by one, onto an empty pile; nothing else.
        { "t2 KD", "t2", "t1", 1, MoveRefusal.None },
        { "t2 QD", "t2", "t1", 1, MoveRefusal.Tableau },
        { "t2 ~5C KD QS", "t2", "t1", 2, MoveRefusal.None },
        { "waste KH", "waste", "t3", 1, MoveRefusal.None },
        // Runs: face up, each on the one below by the tableau's rule.
        { "t1 10C\nt2 ~3D 9H 8S 7D", "t2", "t1", 3, MoveRefusal.None },
        { "t1 10C\nt2 ~3D 9H 8S 7D", "t2", "t1", 4, MoveRefusal.FaceDown },
        { "t1 10C\nt2 9H 8S 7D", "t2", "t1", 5, MoveRefusal.TooMany },
        { "t1 10C\nt2 9H 8S 7D", "t2", "t1", 0, MoveRefusal.TooMany },
        { "t1 10C\nt2 9H 8H", "t2", "t1", 2, MoveRefusal.NotARun },
        { "t1 10C\nt2 9H 7S", "t2", "t1", 2, MoveRefusal.NotARun },
        // Foundations: the ace first, then the same suit one rank up, one card at a time.
        { "t1 AS", "t1", "f1", 1, MoveRefusal.None },
        { "waste AD", "waste", "f4", 1, MoveRefusal.None },
        { "t1 2S", "t1", "f1", 1, MoveRefusal.Foundation },
        { "f1 AS\nt1 2S", "t1", "f1", 1, MoveRefusal.None },
        { "f1 AS\nt1 2C", "t1", "f1", 1, MoveRefusal.Foundation },  // other suit
        { "f1 AS\nt1 3S", "t1", "f1", 1, MoveRefusal.Foundation },
        { "f1 AS\nt1 3H 2S", "t1", "f1", 2, MoveRefusal.TooMany },
        { "f1 AS 2S\nt1 3H", "f1", "t1", 1, MoveRefusal.None },     // back from a foundation
        { "f1 AS", "f1", "f2", 1, MoveRefusal.None },
        // Piles a move cannot name, or cannot take from.
        { "t1 5S", "t1", "t1", 1, MoveRefusal.SamePile },
        { "t2 KS", "t1", "t2", 1, MoveRefusal.EmptySource },
        { "waste 5S", "t1", "waste", 1, MoveRefusal.NotThere },
        { "stock ~5S", "stock", "t1", 1, MoveRefusal.NotThere },
        { "waste 9H 8S\nt1 10C", "waste", "t1", 2, MoveRefusal.TooMany },
    };

    /// <summary>
    /// Each row of Rules is one move on a fresh position, and the refusal tells which check spoke.
    /// From 9H 8S 7D a count of 5 or 0 is TooMany; from ~3D 9H 8S 7D a count of 4 exists but
    /// reaches the face-down card, so it is FaceDown.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rules))]
    public void Every_rule_of_a_legal_move(string position, string from, string to, int count, MoveRefusal expected)
    {
        var game = Position(position);
        var before = game.Layout();
        Assert.Equal(expected, game.Move(P(from), P(to), count));
        if (expected != MoveRefusal.None)
        {
            // A refused move must leave neither a changed pile nor an undo step; otherwise a later
            // Undo would seem to do nothing.
            Assert.Equal(before, game.Layout());
            Assert.Equal(0, game.UndoDepth);
        }
        else Assert.NotEqual(before, game.Layout());
    }

    [Fact]
    public void The_deal_lays_out_seven_piles_with_their_top_cards_up_and_the_rest_in_the_stock()
    {
        var game = new Patience(1, new SeededRandom(5));
        var lines = game.Layout().Split('\n');
        Assert.Equal("stock 24", lines[0]);
        Assert.Equal(new[] { "waste", "f1", "f2", "f3", "f4" }, lines[1..6]);
        for (int i = 0; i < 7; i++)
        {
            var words = lines[6 + i].Split(' ');
            Assert.Equal("t" + (i + 1), words[0]);
            // Pile i holds i + 1 cards, so the seven piles take 1 + 2 + ... + 7 = 28 and the stock
            // keeps 52 - 28 = 24.
            Assert.Equal(i + 1, words.Length - 1);
            Assert.All(words[1..^1], w => Assert.Equal("##", w));
            Assert.True(Card.TryParse(words[^1], out _));
        }
        // A set drops repeats, so 52 entries mean that no card is dealt twice or lost.
        var all = game.Stock.Concat(Enumerable.Range(0, 7).SelectMany(game.Tableau)).Select(p => p.Card).ToHashSet();
        Assert.Equal(52, all.Count);
        Assert.Equal(game.Layout(), new Patience(1, new SeededRandom(5)).Layout());
        Assert.NotEqual(game.Layout(), new Patience(1, new SeededRandom(6)).Layout());
    }

    [Fact]
    public void Draw_three_deals_threes_from_the_stock_then_turns_the_waste_back_in_the_same_order()
    {
        // The 24 stock cards make 8 draws of three; the ninth call turns the waste over.
        var game = new Patience(3, new SeededRandom(11));
        var stock = game.Stock.Select(p => p.Card).ToList();
        for (int i = 0; i < 8; i++) Assert.True(game.Draw());
        Assert.Empty(game.Stock);
        // The waste holds the stock's cards in the order they were turned: the stock's top card first.
        Assert.Equal(Enumerable.Reverse(stock), game.Waste.Select(p => p.Card));
        Assert.All(game.Waste, p => Assert.True(p.FaceUp));
        Assert.True(game.Draw());
        Assert.Empty(game.Waste);
        // Both lists run from bottom to top, so drawing reverses the order and turning the waste
        // reverses it back. The next pass then meets the same cards in the same order.
        Assert.Equal(stock, game.Stock.Select(p => p.Card));
        Assert.All(game.Stock, p => Assert.False(p.FaceUp));
        Assert.Equal(1, game.Turns);
        // A short last draw takes what is left.
        var two = Position("stock ~5S ~6S\nwaste", 3);
        two.Draw();
        Assert.Equal(2, two.Waste.Count);
    }

    [Fact]
    public void Drawing_from_an_empty_stock_and_waste_changes_nothing()
    {
        var game = Position("t1 KS");
        Assert.False(game.Draw());
        // Had the empty draw left an undo step, the player's next Undo would change nothing that
        // can be seen.
        Assert.Equal(0, game.UndoDepth);
    }

    [Fact]
    public void Undo_takes_every_draw_and_move_back_to_the_deal()
    {
        var game = new Patience(1, new SeededRandom(3));
        var deal = game.Layout();
        var rng = new SeededRandom(9);
        var piles = new[] { "waste", "f1", "f2", "f3", "f4", "t1", "t2", "t3", "t4", "t5", "t6", "t7" }.Select(P).ToArray();
        var layouts = new List<string> { deal };
        // A random move may be refused, so up to 400 tries are made to gather 59 changes after the
        // deal. About one try in four draws; the others name two piles and 1 to 3 cards.
        for (int step = 0; step < 400 && layouts.Count < 60; step++)
        {
            bool moved = rng.Next(4) == 0 ? game.Draw()
                : game.Move(piles[rng.Next(piles.Length)], piles[rng.Next(piles.Length)], 1 + rng.Next(3)) == MoveRefusal.None;
            // Only what took effect is recorded, so each entry after the first matches one undo
            // step.
            if (moved) layouts.Add(game.Layout());
        }
        Assert.True(layouts.Count > 30);
        for (int i = layouts.Count - 1; i > 0; i--)
        {
            Assert.Equal(layouts[i], game.Layout());
            Assert.True(game.Undo());
        }
        Assert.Equal(deal, game.Layout());
        Assert.Equal(0, game.Points);
        Assert.False(game.Undo());
    }

    // position, the moves made ("FROM TO N" or "draw"), draw count, the points afterwards
    public static TheoryData<string, string, int, int> Scores => new()
    {
        { "waste 8H\nt1 9S", "waste t1 1", 1, Scoring.ForMove(PileKind.Waste, PileKind.Tableau) },
        { "waste AH", "waste f1 1", 1, Scoring.ForMove(PileKind.Waste, PileKind.Foundation) },
        { "t1 ~5S AH", "t1 f1 1", 1, Scoring.ForMove(PileKind.Tableau, PileKind.Foundation) + Scoring.TurnOver },
        { "t1 AH", "t1 f1 1", 1, 10 },
        { "t1 ~9D 8H\nt2 9S", "t1 t2 1", 1, Scoring.TurnOver },
        { "t1 4S\nf1 AH 2H 3H\nwaste AS", "waste f2 1;f1 t1 1;t1 f1 1", 1, 10 },   // the -15 takes 10 to 0, not below
        { "f1 AS\nt1 2H", "f1 f2 1", 1, 0 },
        // The penalty for turning the waste, and the score that never goes below 0.
        { "waste 5S 6S 7S", "draw", 1, 0 },
        { "waste 5S\nt1 AH\nt2 AC\nt3 AD\nt4 ~9C AS", "t1 f1 1;t2 f2 1;t3 f3 1;t4 f4 1", 1, 10 * 4 + 5 },
        { "waste 5S\nt1 AH\nt2 AC\nt3 AD\nt4 ~9C AS", "t1 f1 1;t2 f2 1;t3 f3 1;t4 f4 1;draw", 1, 0 },
        { "waste 2S\nt1 AH\nt2 AC\nt3 AD\nt4 AS", "t1 f1 1;t2 f2 1;t3 f3 1;t4 f4 1;draw;draw;draw;draw;draw;draw;draw", 3, 40 - Scoring.TurnPenaltyDrawThree },
        { "waste 2S\nt1 AH\nt2 AC\nt3 AD\nt4 AS", "t1 f1 1;t2 f2 1;t3 f3 1;t4 f4 1;draw;draw;draw;draw;draw", 3, 40 },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void Scoring_follows_the_table(string position, string moves, int draw, int points)
    {
        var game = Position(position, draw);
        foreach (var m in moves.Split(';'))
        {
            if (m == "draw") { Assert.True(game.Draw()); continue; }
            var w = m.Split(' ');
            Assert.Equal(MoveRefusal.None, game.Move(P(w[0]), P(w[1]), int.Parse(w[2])));
        }
        // With draw three, an empty stock and a one-card waste, odd draws turn the waste and even
        // ones deal it again. Seven draws turn it four times and only the fourth costs, 40 - 20 =
        // 20; five draws turn it three times and leave 40. With draw one the first turn already
        // costs, and 45 - 100 is held at 0.
        Assert.Equal(points, game.Points);
    }

    [Fact]
    public void The_table_holds_the_standard_points()
    {
        // The numbers are written out here because several rows of Scores take their expected
        // points from Scoring itself and would follow a changed table without failing.
        Assert.Equal(new[] { (PileKind.Waste, PileKind.Tableau, 5), (PileKind.Waste, PileKind.Foundation, 10),
                             (PileKind.Tableau, PileKind.Foundation, 10), (PileKind.Foundation, PileKind.Tableau, -15) }, Scoring.Moves);
        Assert.Equal(0, Scoring.ForMove(PileKind.Tableau, PileKind.Tableau));
        Assert.Equal((5, 100, 20, 3), (Scoring.TurnOver, Scoring.TurnPenalty(1, 1), Scoring.TurnPenalty(3, 4), Scoring.FreeTurnsDrawThree));
        Assert.Equal(0, Scoring.TurnPenalty(3, 3));
        // Time: 2 points every 10 seconds; the bonus 700000 over the seconds, 30 at least.
        Assert.Equal(new[] { 100, 100, 98, 96, 0 }, new[] { 0, 9, 10, 25, 600 }.Select(s => Scoring.Total(100, s, false)));
        // Time takes 2 points for the one full ten seconds, held at 0 before the bonus is added;
        // 12 seconds count as 30, giving 700000 / 30 = 23333.
        Assert.Equal(0 + 700_000 / 30, Scoring.Total(0, 12, true));
        Assert.Equal(100 - 2 * 20 + 700_000 / 200, Scoring.Total(100, 200, true));
    }

    [Fact]
    public void Placing_the_last_card_wins_and_nothing_moves_after()
    {
        // Writes each suit from ace to king in the text that Position reads back, so that one
        // string can fill a whole foundation.
        var f = Enumerable.Range(0, 4).Select(s => string.Join(' ', Enumerable.Range(1, 13).Select(r => new Card(r, (Suit)s).ToString()))).ToArray();
        // The last three characters of the fourth suit are " KC"; cutting them off leaves the king
        // of clubs as the one card still to place.
        var game = Position($"f1 {f[0]}\nf2 {f[1]}\nf3 {f[2]}\nf4 {f[3][..^3]}\nt1 KC");
        Assert.False(game.Won);
        Assert.Equal(MoveRefusal.None, game.Move(P("t1"), P("f4")));
        Assert.True(game.Won);
        Assert.Equal(MoveRefusal.Over, game.Move(P("f4"), P("t1")));
        // The win closes the history too: a move was made, yet Undo refuses to take it back.
        Assert.False(game.Undo());
    }
}
