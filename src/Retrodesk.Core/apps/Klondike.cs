using System.Globalization;
using System.Numerics;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

/// <summary>
/// Klondike patience on its window: the table drawn on the element that carries it, cards dragged alone or as a
/// run, a double-click sending a card to its foundation, a click on the stock drawing (or turning the waste back),
/// the score and seconds on a status line, undo, and cards bouncing off the foundations at a win. A drop the
/// rules refuse puts the cards back where they were and says why on the notice line.
/// </summary>
public sealed class klondike : Component, IGamePainter
{
    /// <summary>The folder of the cards' pictures (card-face, card-back, slot, suit-S/H/D/C).</summary>
    public string art = "games/xp";
    /// <summary>Cards drawn at a time in the first game: 1 or 3.</summary>
    public int drawCount = 3;
    public FontAsset? font;
    public Rgba red = new(0.8f, 0.05f, 0.05f, 1);
    public Rgba black = new(0.08f, 0.08f, 0.1f, 1);
    /// <summary>The score and seconds, as "{0}" and "{1}".</summary>
    public Label? status;
    public string statusFormat = "Score: {0}   Time: {1}";
    /// <summary>Says why a move was refused, and the win.</summary>
    public Label? notice;
    public string wonText = "You won!";
    /// <summary>The best score, kept in the preference store, as "{0}".</summary>
    public Label? best;
    public string bestFormat = "Best: {0}";
    /// <summary>How many card backs the art folder offers (card-back, card-back-2, ...).</summary>
    public int backs = 3;

    private Patience _game = null!;
    private IRandom _random = null!;
    private bool _started;
    private double _start, _end;
    private string _message = "";
    private readonly Dictionary<string, Picture?> _pictures = new();
    private Desktop.appWindow? _window;
    private long _openedAt;
    private string? _bestText;

    // The card picked up: where from, how many, where it was grabbed.
    private PileRef? _from;
    private int _count;
    private bool _dragging, _dragged;
    private Vector2 _grab, _pointer;
    private readonly List<Bounce> _bounces = new();
    private readonly List<(Card card, Vector2 at)> _stamps = new();
    private int _launched;

    private sealed class Bounce { public Card Card; public Vector2 At, Velocity; }

    internal const string BestKey = "retrodesk.klondike.best";
    internal const string BackKey = "retrodesk.klondike.back";
    private int _back = 1;

    /// <summary>"playing" or "won".</summary>
    public string state => _game.Won ? "won" : "playing";
    public int score => Score;
    public int seconds => Seconds;
    /// <summary>One line each: stock N, waste, f1–f4, t1–t7, bottom card first; a face-down card is ##.</summary>
    public string layout => _game.Layout();
    /// <summary>Why the last move was refused ("" after one that was taken).</summary>
    public string message => _message;
    /// <summary>The card back chosen, from 1.</summary>
    public int back => _back;
    /// <summary>Cards drawn at a time in the game being played.</summary>
    public int draws => _game.DrawCount;

    internal Patience Game => _game;
    internal int Stamps => _stamps.Count;

    /// <summary>Puts a game of known cards on the table, as a deal would.</summary>
    internal void Play(Patience game)
    {
        Deal(game.DrawCount);
        _game = game;
        Show();
    }

    private int Seconds => !_started ? 0 : (int)Math.Floor((_game.Won ? _end : Clock.Time) - _start);
    private int Score => Scoring.Total(_game.Points, Seconds, _game.Won);

    protected internal override void EarlyLoad()
    {
        _random = Services.Random;
        Deal(drawCount);
    }

    protected internal override void Load()
    {
        GameSurface.Over(Element, this, Input);
        _window = Element.GetComponentInParents<Desktop.appWindow>();
        _openedAt = _window?.OpenedAt ?? 0;
        int stored = Prefs.GetInt(BackKey);
        _back = stored >= 1 && stored <= backs ? stored : 1;
        Show();
    }

    private void Deal(int draw)
    {
        _game = new Patience(draw, _random);
        _started = false;
        _message = "";
        _from = null;
        _dragging = _dragged = false;
        _bounces.Clear();
        _stamps.Clear();
        _launched = 0;
    }

    private Picture? Pic(string name)
    {
        if (!_pictures.TryGetValue(name, out var p))
        {
            p = Services.Assets.LoadPicture(art + "/" + name);
            if (p == null) Log.Log($"klondike: no picture {art}/{name}");
            _pictures[name] = p;
        }
        return p;
    }

    // ---------- operations ----------

    /// <summary>A new deal, drawing "1" or "3" cards at a time (nothing: as the game being played).</summary>
    public void @new(string draw)
    {
        var t = draw.Trim();
        if (t.Length == 0) t = _game.DrawCount.ToString(CultureInfo.InvariantCulture);
        if (t != "1" && t != "3") { Refuse($"\"{draw}\" is no way to draw: 1 or 3 cards at a time"); return; }
        Deal(t == "3" ? 3 : 1);
        Show();
    }

    public void New() => @new("");
    public void DrawOne() => @new("1");
    public void DrawThree() => @new("3");

    /// <summary>The next card back, kept for the games to come.</summary>
    public void NextBack()
    {
        _back = _back >= backs ? 1 : _back + 1;
        Prefs.SetInt(BackKey, _back);
    }

    public void draw()
    {
        if (_game.Won) return;
        if (!_game.Draw()) { Refuse("The stock and the waste are empty."); return; }
        Started();
        _message = "";
        Show();
    }

    /// <summary>"FROM TO" or "FROM TO N": FROM and TO are waste, f1–f4, t1–t7.</summary>
    public void move(string text)
    {
        var w = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int n = 1;
        if (w.Length is < 2 or > 3 || !PileRef.TryParse(w[0], out var from) || !PileRef.TryParse(w[1], out var to)
            || (w.Length == 3 && !int.TryParse(w[2], NumberStyles.None, CultureInfo.InvariantCulture, out n)))
        {
            Refuse($"\"{text}\" is no move: FROM TO [N], the piles waste, f1 to f4, t1 to t7");
            return;
        }
        Move(from, to, n);
    }

    public void undo()
    {
        if (!_game.Undo()) { Refuse("Nothing to undo."); return; }
        _message = "";
        Show();
    }

    private bool Move(PileRef from, PileRef to, int n)
    {
        var why = _game.Move(from, to, n);
        if (why != MoveRefusal.None) { Refuse(Why(why)); return false; }
        Started();
        _message = "";
        if (_game.Won) Won();
        Show();
        return true;
    }

    private static string Why(MoveRefusal why) => why switch
    {
        MoveRefusal.Over => "The game is won: deal again.",
        MoveRefusal.SamePile => "The cards are already there.",
        MoveRefusal.EmptySource => "There is no card there.",
        MoveRefusal.NotThere => "Cards cannot be put there.",
        MoveRefusal.TooMany => "That many cards cannot move from there.",
        MoveRefusal.FaceDown => "Face-down cards cannot move.",
        MoveRefusal.NotARun => "Those cards are not in sequence.",
        MoveRefusal.Foundation => "A foundation takes the ace, then the next card of its suit.",
        _ => "A card goes on the next higher card of the other colour; only a king on an empty pile.",
    };

    private void Refuse(string why)
    {
        _message = why;
        Log.Log("klondike: " + why);
        Show();
    }

    private void Started()
    {
        if (_started) return;
        _started = true;
        _start = Clock.Time;
    }

    private void Won()
    {
        _end = Clock.Time;
        int s = Score;
        if (s > Prefs.GetInt(BestKey)) Prefs.SetInt(BestKey, s);
        _bestText = null;
    }

    // ---------- frame ----------

    protected internal override void Frame()
    {
        if (_window != null && _window.OpenedAt != _openedAt)
        {
            // Closed and opened again: the game ended with its window, and a fresh deal lies on the table.
            Deal(_game.DrawCount);
            _openedAt = _window.OpenedAt;
        }
        if (_window is { HasFocus: true })
        {
            if (Input.KeyWentDown(Key.F2)) New();
            if (Input.KeyHeld(Key.Control) && Input.KeyWentDown(Key.Z)) undo();
        }
        if (_game.Won) Celebrate();
        Show();
    }

    private void Show()
    {
        if (status != null) status.Text = string.Format(CultureInfo.InvariantCulture, statusFormat, Score, Seconds);
        if (notice != null) notice.Text = _game.Won ? wonText : _message;
        if (best != null) best.Text = _bestText ??= string.Format(CultureInfo.InvariantCulture, bestFormat, Math.Max(0, Prefs.GetInt(BestKey)));
    }

    private const int MaxStamps = 700;

    /// <summary>One card after another leaves the foundations and bounces along the table, leaving its trail.</summary>
    private void Celebrate()
    {
        var rect = Element.Rect;
        var g = Layout(rect);
        if (_stamps.Count >= MaxStamps || g.cardW <= 0) return;
        if (_bounces.Count == 0 && _launched < 52)
        {
            int f = _launched % 4;
            int depth = 12 - _launched / 4;
            var pile = _game.Foundation(f);
            if (depth >= 0 && depth < pile.Count)
            {
                float dir = _random.Next(2) == 0 ? -1 : 1;
                _bounces.Add(new Bounce
                {
                    Card = pile[depth].Card,
                    At = new Vector2(g.SlotX(3 + f) - rect.X, g.top - rect.Y),
                    Velocity = new Vector2(dir * g.cardW * (0.05f + 0.08f * (float)_random.NextDouble()), g.cardH * 0.05f * (float)_random.NextDouble()),
                });
            }
            _launched++;
        }
        for (int i = _bounces.Count - 1; i >= 0; i--)
        {
            var b = _bounces[i];
            b.Velocity.Y -= g.cardH * 0.012f;
            b.At += b.Velocity;
            if (b.At.Y - g.cardH < 0) { b.At.Y = g.cardH; b.Velocity.Y = -b.Velocity.Y * 0.8f; }
            if (b.At.X < -g.cardW || b.At.X > rect.Width) { _bounces.RemoveAt(i); continue; }
            _stamps.Add((b.Card, b.At));
        }
    }

    // ---------- geometry ----------

    private readonly record struct Geo(float x, float colW, float cardW, float cardH, float top, float tableTop, float bottom, float margin)
    {
        public float SlotX(int col) => x + col * colW + (colW - cardW) / 2;
        public ScreenRect Slot(int col) => new(SlotX(col), top - cardH, cardW, cardH);
    }

    private static Geo Layout(ScreenRect r)
    {
        float colW = r.Width / 7;
        float cardW = colW * 0.86f;
        float cardH = cardW * 1.4f;
        if (cardH > r.Height * 0.3f) { cardH = r.Height * 0.3f; cardW = cardH / 1.4f; }
        float margin = MathF.Max(2, colW * 0.07f);
        float top = r.Top - margin;
        return new Geo(r.X, colW, cardW, cardH, top, top - cardH - margin * 1.5f, r.Y + margin, margin);
    }

    /// <summary>The rectangles of a tableau pile's cards, bottom first, fanned to fit the table.</summary>
    private static List<ScreenRect> Fan(Geo g, IReadOnlyList<Placed> pile, int col, int extra = 0)
    {
        float down = g.cardH * 0.1f, up = g.cardH * 0.24f;
        float need = 0;
        for (int i = 0; i < pile.Count - 1 + extra; i++) need += i < pile.Count && !pile[i].FaceUp ? down : up;
        float room = g.tableTop - g.cardH - g.bottom;
        float squeeze = need > room && need > 0 ? room / need : 1;
        var list = new List<ScreenRect>(pile.Count);
        float y = g.tableTop;
        for (int i = 0; i < pile.Count; i++)
        {
            list.Add(new ScreenRect(g.SlotX(col), y - g.cardH, g.cardW, g.cardH));
            y -= (pile[i].FaceUp ? up : down) * squeeze;
        }
        return list;
    }

    /// <summary>The waste's shown cards: the top three fanned when drawing three, else the top one.</summary>
    private List<(int index, ScreenRect at)> WasteCards(Geo g)
    {
        var list = new List<(int, ScreenRect)>();
        var w = _game.Waste;
        int shown = _game.DrawCount == 3 ? Math.Min(3, w.Count) : Math.Min(1, w.Count);
        for (int k = 0; k < shown; k++)
        {
            int i = w.Count - shown + k;
            list.Add((i, new ScreenRect(g.SlotX(1) + k * g.cardW * 0.2f, g.top - g.cardH, g.cardW, g.cardH)));
        }
        return list;
    }

    /// <summary>The pile and card under a point (index: the card's place in its pile, or the pile's count on an empty slot).</summary>
    private (PileRef pile, int index)? HitCard(Vector2 p)
    {
        var g = Layout(Element.Rect);
        if (g.Slot(0).Contains(p)) return (PileRef.Stock, _game.Stock.Count);
        var waste = WasteCards(g);
        if (waste.Count > 0 && waste[^1].at.Contains(p)) return (PileRef.Waste, waste[^1].index);
        for (int f = 0; f < 4; f++)
            if (g.Slot(3 + f).Contains(p)) return (new PileRef(PileKind.Foundation, f), Math.Max(0, _game.Foundation(f).Count - 1));
        for (int t = 0; t < 7; t++)
        {
            var pile = _game.Tableau(t);
            var rects = Fan(g, pile, t);
            for (int i = rects.Count - 1; i >= 0; i--)
                if (rects[i].Contains(p)) return (new PileRef(PileKind.Tableau, t), i);
            if (pile.Count == 0 && new ScreenRect(g.SlotX(t), g.tableTop - g.cardH, g.cardW, g.cardH).Contains(p))
                return (new PileRef(PileKind.Tableau, t), 0);
        }
        return null;
    }

    /// <summary>The pile a card dropped with its centre at <paramref name="p"/> goes to.</summary>
    private PileRef? DropTarget(Vector2 p)
    {
        var g = Layout(Element.Rect);
        int col = (int)MathF.Floor((p.X - g.x) / g.colW);
        if (col < 0 || col > 6) return null;
        if (p.Y > g.tableTop - g.margin * 0.5f) return col >= 3 ? new PileRef(PileKind.Foundation, col - 3) : null;
        return new PileRef(PileKind.Tableau, col);
    }

    // ---------- pointer ----------

    void IGamePainter.Pointer(PointerEvent kind, Vector2 at)
    {
        _pointer = at;
        switch (kind)
        {
            case PointerEvent.Down:
                _dragged = false;
                _from = null;
                if (HitCard(at) is { } hit && hit.pile.Kind != PileKind.Stock)
                {
                    var pile = _game.Pile(hit.pile);
                    if (pile.Count == 0 || !pile[hit.index].FaceUp) break;
                    if (hit.pile.Kind != PileKind.Tableau && hit.index != pile.Count - 1) break;
                    _from = hit.pile;
                    _count = pile.Count - hit.index;
                    var rect = CardRect(hit.pile, hit.index);
                    _grab = at - new Vector2(rect.X, rect.Y);
                }
                break;
            case PointerEvent.BeginDrag:
                _dragging = _from != null && !_game.Won;
                break;
            case PointerEvent.EndDrag:
                if (_dragging && _from is { } from)
                {
                    var g = Layout(Element.Rect);
                    var centre = at - _grab + new Vector2(g.cardW / 2, g.cardH / 2);
                    if (DropTarget(centre) is { } to && to != from) Move(from, to, _count);
                    else if (DropTarget(centre) == null) Refuse("The cards went back: that is no pile.");
                }
                _dragging = false;
                _dragged = true;
                _from = null;
                break;
            case PointerEvent.Click:
                if (_dragged) { _dragged = false; break; }
                if (HitCard(at) is { pile.Kind: PileKind.Stock }) draw();
                break;
            case PointerEvent.DoubleClick:
                if (HitCard(at) is { } top && top.pile.Kind is PileKind.Waste or PileKind.Tableau
                    && _game.Pile(top.pile).Count - 1 == top.index && _game.FoundationFor(top.pile) is { } f)
                    Move(top.pile, f, 1);
                break;
        }
    }

    /// <summary>Where a card of a pile lies on screen (an empty pile: its slot).</summary>
    internal ScreenRect CardRect(PileRef pile, int index)
    {
        var g = Layout(Element.Rect);
        switch (pile.Kind)
        {
            case PileKind.Tableau:
                var fan = Fan(g, _game.Tableau(pile.Index), pile.Index);
                return index < fan.Count ? fan[index] : new ScreenRect(g.SlotX(pile.Index), g.tableTop - g.cardH, g.cardW, g.cardH);
            case PileKind.Waste:
                var w = WasteCards(g);
                return w.Count > 0 ? w[^1].at : g.Slot(1);
            case PileKind.Foundation: return g.Slot(3 + pile.Index);
            default: return g.Slot(0);
        }
    }

    // ---------- drawing ----------

    void IGamePainter.Paint(IRenderer r, ScreenRect rect, float scale)
    {
        var g = Layout(rect);
        if (g.cardW <= 1) return;
        // Stock, waste, foundations.
        Slot(r, g.Slot(0));
        if (_game.Stock.Count > 0) Back(r, g.Slot(0));
        Slot(r, g.Slot(1));
        foreach (var (i, at) in WasteCards(g))
            if (!(_dragging && _from == PileRef.Waste && i == _game.Waste.Count - 1)) Face(r, _game.Waste[i].Card, at);
        for (int f = 0; f < 4; f++)
        {
            var pile = _game.Foundation(f);
            Slot(r, g.Slot(3 + f));
            int shown = pile.Count - (_dragging && _from == new PileRef(PileKind.Foundation, f) ? 1 : 0);
            // At the win the cards leave the foundations one after another, in turn from the first.
            if (_game.Won) shown = Math.Max(0, shown - (_launched + 3 - f) / 4);
            if (shown > 0) Face(r, pile[shown - 1].Card, g.Slot(3 + f));
        }
        for (int t = 0; t < 7; t++)
        {
            var pile = _game.Tableau(t);
            Slot(r, new ScreenRect(g.SlotX(t), g.tableTop - g.cardH, g.cardW, g.cardH));
            var rects = Fan(g, pile, t);
            int upTo = _dragging && _from == new PileRef(PileKind.Tableau, t) ? pile.Count - _count : pile.Count;
            for (int i = 0; i < upTo; i++)
                if (pile[i].FaceUp) Face(r, pile[i].Card, rects[i]); else Back(r, rects[i]);
        }
        if (_dragging && _from is { } from)
        {
            var src = _game.Pile(from);
            var origin = _pointer - _grab;
            float step = g.cardH * 0.24f;
            for (int k = 0; k < _count; k++)
                Face(r, src[src.Count - _count + k].Card, new ScreenRect(origin.X, origin.Y - k * step, g.cardW, g.cardH));
        }
        foreach (var (card, at) in _stamps)
            Face(r, card, new ScreenRect(rect.X + at.X, rect.Y + at.Y - g.cardH, g.cardW, g.cardH), plain: true);
    }

    private void Slot(IRenderer r, ScreenRect at)
    {
        if (Pic("slot") is { } p) r.DrawPicture(p, at, Rgba.White, new Vector4(10, 10, 10, 10), false);
    }

    private void Back(IRenderer r, ScreenRect at)
    {
        if (Pic(_back <= 1 ? "card-back" : "card-back-" + _back) is { } p) r.DrawPicture(p, at, Rgba.White, new Vector4(10, 10, 10, 10), false);
    }

    private static readonly string[] SuitPictures = { "suit-S", "suit-H", "suit-D", "suit-C" };
    private static readonly string[] RankText = { "", "A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K" };

    private void Face(IRenderer r, Card c, ScreenRect at, bool plain = false)
    {
        if (Pic("card-face") is { } face) r.DrawPicture(face, at, Rgba.White, new Vector4(10, 10, 10, 10), false);
        float s = at.Width / 70f;
        var colour = c.Red ? red : black;
        var corner = new TextStyle(font, 15 * s, colour, TextAlign.Left, TextVAlign.Top, false, TextOverflow.Visible);
        r.DrawText(RankText[c.Rank], new ScreenRect(at.X + 4 * s, at.Top - 20 * s, 30 * s, 18 * s), corner);
        var suit = Pic(SuitPictures[(int)c.Suit]);
        if (suit == null) return;
        r.DrawPicture(suit, new ScreenRect(at.X + 0.5f * s, at.Top - 38 * s, 18 * s, 18 * s), Rgba.White, default, true);
        if (plain) return;
        if (c.Rank >= 11)
        {
            var big = new TextStyle(font, 34 * s, colour, TextAlign.Center, TextVAlign.Middle, false, TextOverflow.Visible);
            r.DrawText(RankText[c.Rank], new ScreenRect(at.X, at.Y + at.Height * 0.36f, at.Width, at.Height * 0.34f), big);
            r.DrawPicture(suit, new ScreenRect(at.X + at.Width * 0.25f, at.Y + at.Height * 0.08f, at.Width * 0.5f, at.Width * 0.5f), Rgba.White, default, true);
        }
        else
        {
            float w = at.Width * (c.Rank == 1 ? 0.9f : 0.66f);
            r.DrawPicture(suit, new ScreenRect(at.X + (at.Width - w) / 2, at.Y + (at.Height - w) / 2 - 4 * s, w, w), Rgba.White, default, true);
        }
        var foot = corner with { Align = TextAlign.Right, VAlign = TextVAlign.Bottom };
        r.DrawText(RankText[c.Rank], new ScreenRect(at.Right - 34 * s, at.Y + 3 * s, 30 * s, 18 * s), foot);
    }
}
