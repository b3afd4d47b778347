using Retrodesk.Apps;

namespace Retrodesk.Tests.Support;

/// <summary>
/// A plain player of Klondike that sees only what a player sees (the layout text, face-down cards unknown) and picks
/// the next move: to a foundation first, then a tableau run that uncovers a card or frees a king's place, then the
/// waste onto the tableau, else a draw. It gives up when a whole turn of the stock brings nothing new.
/// </summary>
public sealed class PatiencePlayer
{
    private int _idleDraws;

    /// <summary>The next command for the layout ("draw", "move \"FROM TO N\"") or null when it gives up.</summary>
    public string? Next(string layout)
    {
        var piles = Parse(layout, out int stock);
        var waste = piles["waste"];
        var found = Enumerable.Range(1, 4).Select(i => piles["f" + i]).ToArray();
        var tab = Enumerable.Range(1, 7).Select(i => piles["t" + i]).ToArray();

        bool ToFoundation(string card, out int f)
        {
            var c = Card(card);
            for (f = 0; f < 4; f++)
            {
                var pile = found[f];
                if (pile.Count == 0 ? c.Rank == 1 : Card(pile[^1]).Suit == c.Suit && Card(pile[^1]).Rank == c.Rank - 1) return true;
            }
            return false;
        }

        string? Progress(string move) { _idleDraws = 0; return "move \"" + move + "\""; }

        if (waste.Count > 0 && ToFoundation(waste[^1], out int wf)) return Progress($"waste f{wf + 1}");
        for (int t = 0; t < 7; t++)
            if (tab[t].Count > 0 && tab[t][^1] != "##" && ToFoundation(tab[t][^1], out int tf)) return Progress($"t{t + 1} f{tf + 1}");
        for (int t = 0; t < 7; t++)
        {
            int first = tab[t].FindIndex(c => c != "##");
            if (first < 0) continue;
            var lead = Card(tab[t][first]);
            // Moving a whole pile is worth it only when it is not a king already at the bottom.
            if (first == 0 && lead.Rank == 13) continue;
            for (int u = 0; u < 7; u++)
            {
                if (u == t) continue;
                bool fits = tab[u].Count == 0 ? lead.Rank == 13 : tab[u][^1] != "##" && Patience.Follows(Card(tab[u][^1]), lead);
                if (fits) return Progress($"t{t + 1} t{u + 1} {tab[t].Count - first}");
            }
        }
        if (waste.Count > 0)
        {
            var w = Card(waste[^1]);
            for (int u = 0; u < 7; u++)
            {
                bool fits = tab[u].Count == 0 ? w.Rank == 13 : tab[u][^1] != "##" && Patience.Follows(Card(tab[u][^1]), w);
                if (fits) return Progress($"waste t{u + 1}");
            }
        }
        if (stock + waste.Count == 0) return null;
        if (++_idleDraws > stock + waste.Count + 2) return null;
        return "draw";
    }

    private static Card Card(string text) => Retrodesk.Apps.Card.TryParse(text, out var c) ? c : throw new Xunit.Sdk.XunitException("no card " + text);

    private static Dictionary<string, List<string>> Parse(string layout, out int stock)
    {
        var piles = new Dictionary<string, List<string>>();
        stock = 0;
        foreach (var line in layout.Split('\n'))
        {
            var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (w[0] == "stock") { stock = int.Parse(w[1]); continue; }
            piles[w[0]] = w.Skip(1).ToList();
        }
        return piles;
    }

    /// <summary>Plays a game of the model to its end; the commands it made, and whether it won.</summary>
    public static (List<string> moves, bool won) Play(Patience game, int limit = 3000)
    {
        var player = new PatiencePlayer();
        var moves = new List<string>();
        while (!game.Won && moves.Count < limit && player.Next(game.Layout()) is { } cmd)
        {
            moves.Add(cmd);
            if (cmd == "draw") { game.Draw(); continue; }
            var w = cmd[6..^1].Split(' ');
            PileRef.TryParse(w[0], out var from);
            PileRef.TryParse(w[1], out var to);
            var why = game.Move(from, to, w.Length > 2 ? int.Parse(w[2]) : 1);
            if (why != MoveRefusal.None) throw new Xunit.Sdk.XunitException($"the player made a refused move {cmd}: {why}");
        }
        return (moves, game.Won);
    }
}
