using System.Text;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

public enum Suit : byte { Spades, Hearts, Diamonds, Clubs }

/// <summary>A playing card: rank 1 (ace) to 13 (king) and suit.</summary>
public readonly record struct Card(int Rank, Suit Suit)
{
    public bool Red => Suit is Suit.Hearts or Suit.Diamonds;

    private static readonly string[] Ranks = { "", "A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K" };
    private const string Suits = "SHDC";

    public override string ToString() => Ranks[Rank] + Suits[(int)Suit];

    public static bool TryParse(string text, out Card card)
    {
        card = default;
        if (text.Length < 2) return false;
        int s = Suits.IndexOf(char.ToUpperInvariant(text[^1]));
        int r = Array.IndexOf(Ranks, text[..^1].ToUpperInvariant());
        if (s < 0 || r < 1) return false;
        card = new Card(r, (Suit)s);
        return true;
    }
}

/// <summary>A card as it lies on a pile.</summary>
public readonly record struct Placed(Card Card, bool FaceUp);

/// <summary>The piles a move names: the waste, four foundations, seven tableau piles.</summary>
public enum PileKind { Stock, Waste, Foundation, Tableau }

public readonly record struct PileRef(PileKind Kind, int Index)
{
    public static readonly PileRef Stock = new(PileKind.Stock, 0);
    public static readonly PileRef Waste = new(PileKind.Waste, 0);

    public override string ToString() => Kind switch
    {
        PileKind.Stock => "stock",
        PileKind.Waste => "waste",
        PileKind.Foundation => "f" + (Index + 1),
        _ => "t" + (Index + 1),
    };

    /// <summary>"waste", "stock", "f1"–"f4", "t1"–"t7".</summary>
    public static bool TryParse(string text, out PileRef pile)
    {
        pile = default;
        if (text == "waste") { pile = Waste; return true; }
        if (text == "stock") { pile = Stock; return true; }
        if (text.Length != 2 || text[1] < '1' || text[1] > '7') return false;
        int i = text[1] - '1';
        if (text[0] == 'f' && i < 4) { pile = new(PileKind.Foundation, i); return true; }
        if (text[0] == 't') { pile = new(PileKind.Tableau, i); return true; }
        return false;
    }
}

/// <summary>Why a move was not taken.</summary>
public enum MoveRefusal { None, Over, SamePile, EmptySource, NotThere, TooMany, FaceDown, NotARun, Foundation, Tableau }

/// <summary>
/// One game of Klondike patience: the deal, the stock, the waste, four foundations built up by suit from the ace
/// and seven tableau piles built down in alternating colours, a king (or a run led by one) on an empty pile.
/// The top face-down card of a tableau pile turns up as soon as nothing lies on it. Every change is kept so that
/// undo can take it back, to the deal.
/// </summary>
public sealed class Patience
{
    private readonly List<Placed> _stock = new();
    private readonly List<Placed> _waste = new();
    private readonly List<Placed>[] _foundations = { new(), new(), new(), new() };
    private readonly List<Placed>[] _tableau = { new(), new(), new(), new(), new(), new(), new() };
    private readonly Stack<Snapshot> _undo = new();

    /// <summary>Cards drawn at a time: 1 or 3.</summary>
    public int DrawCount { get; }
    public int Points { get; private set; }
    /// <summary>How many times the waste was turned back onto the stock.</summary>
    public int Turns { get; private set; }
    public bool Won { get; private set; }
    /// <summary>Moves taken since the deal (draws included), less those undone.</summary>
    public int UndoDepth => _undo.Count;

    public Patience(int drawCount, IRandom random)
    {
        DrawCount = drawCount == 3 ? 3 : 1;
        var deck = new List<Card>(52);
        for (int s = 0; s < 4; s++)
            for (int r = 1; r <= 13; r++) deck.Add(new Card(r, (Suit)s));
        random.Shuffle(deck);
        int k = 0;
        for (int pile = 0; pile < 7; pile++)
            for (int n = 0; n <= pile; n++) _tableau[pile].Add(new Placed(deck[k++], n == pile));
        for (; k < deck.Count; k++) _stock.Add(new Placed(deck[k], false));
    }

    /// <summary>A game laid out as given, for trying rules on a known position.</summary>
    internal Patience(int drawCount, IReadOnlyList<Placed>[] tableau, IReadOnlyList<Placed>[] foundations, IReadOnlyList<Placed> stock,
                      IReadOnlyList<Placed> waste)
    {
        DrawCount = drawCount == 3 ? 3 : 1;
        for (int i = 0; i < 7 && i < tableau.Length; i++) _tableau[i].AddRange(tableau[i]);
        for (int i = 0; i < 4 && i < foundations.Length; i++) _foundations[i].AddRange(foundations[i]);
        _stock.AddRange(stock);
        _waste.AddRange(waste);
    }

    public IReadOnlyList<Placed> Stock => _stock;
    public IReadOnlyList<Placed> Waste => _waste;
    public IReadOnlyList<Placed> Foundation(int i) => _foundations[i];
    public IReadOnlyList<Placed> Tableau(int i) => _tableau[i];

    public IReadOnlyList<Placed> Pile(PileRef p) => p.Kind switch
    {
        PileKind.Stock => _stock,
        PileKind.Waste => _waste,
        PileKind.Foundation => _foundations[p.Index],
        _ => _tableau[p.Index],
    };

    private List<Placed> List(PileRef p) => p.Kind switch
    {
        PileKind.Stock => _stock,
        PileKind.Waste => _waste,
        PileKind.Foundation => _foundations[p.Index],
        _ => _tableau[p.Index],
    };

    /// <summary>
    /// Draws from the stock onto the waste, or turns the waste back over when the stock is empty (scored as
    /// <see cref="Scoring.TurnPenalty"/> says). Returns false when both are empty.
    /// </summary>
    public bool Draw()
    {
        if (Won || (_stock.Count == 0 && _waste.Count == 0)) return false;
        Save();
        if (_stock.Count > 0)
        {
            int n = Math.Min(DrawCount, _stock.Count);
            for (int i = 0; i < n; i++)
            {
                var c = _stock[^1];
                _stock.RemoveAt(_stock.Count - 1);
                _waste.Add(c with { FaceUp = true });
            }
            return true;
        }
        for (int i = _waste.Count - 1; i >= 0; i--) _stock.Add(_waste[i] with { FaceUp = false });
        _waste.Clear();
        Turns++;
        AddPoints(-Scoring.TurnPenalty(DrawCount, Turns));
        return true;
    }

    /// <summary>Whether moving <paramref name="count"/> cards from one pile to another is allowed, and why not.</summary>
    public MoveRefusal Check(PileRef from, PileRef to, int count = 1)
    {
        if (Won) return MoveRefusal.Over;
        if (from == to) return MoveRefusal.SamePile;
        if (from.Kind == PileKind.Stock || to.Kind is PileKind.Stock or PileKind.Waste) return MoveRefusal.NotThere;
        var src = Pile(from);
        if (src.Count == 0) return MoveRefusal.EmptySource;
        if (count < 1 || count > src.Count) return MoveRefusal.TooMany;
        if (count > 1 && from.Kind != PileKind.Tableau) return MoveRefusal.TooMany;
        if (count > 1 && to.Kind == PileKind.Foundation) return MoveRefusal.TooMany;
        int first = src.Count - count;
        for (int i = first; i < src.Count; i++)
        {
            if (!src[i].FaceUp) return MoveRefusal.FaceDown;
            if (i > first && !Follows(src[i - 1].Card, src[i].Card)) return MoveRefusal.NotARun;
        }
        var lead = src[first].Card;
        var dst = Pile(to);
        if (to.Kind == PileKind.Foundation)
        {
            bool ok = dst.Count == 0 ? lead.Rank == 1 : dst[^1].Card.Suit == lead.Suit && dst[^1].Card.Rank == lead.Rank - 1;
            return ok ? MoveRefusal.None : MoveRefusal.Foundation;
        }
        bool fits = dst.Count == 0 ? lead.Rank == 13 : dst[^1].FaceUp && Follows(dst[^1].Card, lead);
        return fits ? MoveRefusal.None : MoveRefusal.Tableau;
    }

    /// <summary>A card lies on another in the tableau: one rank lower, the other colour.</summary>
    public static bool Follows(Card below, Card above) => below.Red != above.Red && above.Rank == below.Rank - 1;

    /// <summary>Makes the move if the rules allow it; otherwise changes nothing and says why.</summary>
    public MoveRefusal Move(PileRef from, PileRef to, int count = 1)
    {
        var why = Check(from, to, count);
        if (why != MoveRefusal.None) return why;
        Save();
        var src = List(from);
        var dst = List(to);
        int first = src.Count - count;
        dst.AddRange(src.GetRange(first, count));
        src.RemoveRange(first, count);
        AddPoints(Scoring.ForMove(from.Kind, to.Kind));
        if (from.Kind == PileKind.Tableau && src.Count > 0 && !src[^1].FaceUp)
        {
            src[^1] = src[^1] with { FaceUp = true };
            AddPoints(Scoring.TurnOver);
        }
        if (_foundations.All(f => f.Count == 13)) Won = true;
        return MoveRefusal.None;
    }

    /// <summary>The foundation that takes the top card of a pile, if any (double-click sends it there).</summary>
    public PileRef? FoundationFor(PileRef from)
    {
        for (int i = 0; i < 4; i++)
            if (Check(from, new PileRef(PileKind.Foundation, i)) == MoveRefusal.None) return new PileRef(PileKind.Foundation, i);
        return null;
    }

    /// <summary>Takes back the last draw or move. Returns false at the deal.</summary>
    public bool Undo()
    {
        if (Won || _undo.Count == 0) return false;
        var s = _undo.Pop();
        Restore(_stock, s.Stock);
        Restore(_waste, s.Waste);
        for (int i = 0; i < 4; i++) Restore(_foundations[i], s.Foundations[i]);
        for (int i = 0; i < 7; i++) Restore(_tableau[i], s.Tableau[i]);
        Points = s.Points;
        Turns = s.Turns;
        return true;
    }

    private static void Restore(List<Placed> into, Placed[] from) { into.Clear(); into.AddRange(from); }

    private void AddPoints(int n) => Points = Math.Max(0, Points + n);

    private void Save() => _undo.Push(new Snapshot(_stock.ToArray(), _waste.ToArray(), _foundations.Select(f => f.ToArray()).ToArray(),
        _tableau.Select(t => t.ToArray()).ToArray(), Points, Turns));

    private sealed record Snapshot(Placed[] Stock, Placed[] Waste, Placed[][] Foundations, Placed[][] Tableau, int Points, int Turns);

    /// <summary>One line each: stock N, waste, f1–f4, t1–t7, bottom card first; a face-down card is ##.</summary>
    public string Layout()
    {
        var sb = new StringBuilder();
        sb.Append("stock ").Append(_stock.Count);
        Line(sb, "waste", _waste);
        for (int i = 0; i < 4; i++) Line(sb, "f" + (i + 1), _foundations[i]);
        for (int i = 0; i < 7; i++) Line(sb, "t" + (i + 1), _tableau[i]);
        return sb.ToString();
    }

    private static void Line(StringBuilder sb, string name, List<Placed> pile)
    {
        sb.Append('\n').Append(name);
        foreach (var p in pile) sb.Append(' ').Append(p.FaceUp ? p.Card.ToString() : "##");
    }
}
