namespace Retrodesk.Apps;

/// <summary>
/// The standard scoring of Klondike, as one table (docs/games.md shows the same table). The score never falls
/// below 0: a penalty that would take it lower leaves 0.
/// </summary>
public static class Scoring
{
    /// <summary>Points for a card moved from one kind of pile to another; a move not listed scores 0.</summary>
    public static readonly IReadOnlyList<(PileKind From, PileKind To, int Points)> Moves = new[]
    {
        (PileKind.Waste, PileKind.Tableau, 5),
        (PileKind.Waste, PileKind.Foundation, 10),
        (PileKind.Tableau, PileKind.Foundation, 10),
        (PileKind.Foundation, PileKind.Tableau, -15),
    };

    /// <summary>A face-down tableau card turned up.</summary>
    public const int TurnOver = 5;
    /// <summary>Turning the waste back onto the stock, drawing one card at a time: every turn.</summary>
    public const int TurnPenaltyDrawOne = 100;
    /// <summary>Turning the waste back, drawing three at a time: every turn after the first <see cref="FreeTurnsDrawThree"/>.</summary>
    public const int TurnPenaltyDrawThree = 20;
    public const int FreeTurnsDrawThree = 3;
    /// <summary>Points taken for every <see cref="TimeStep"/> seconds of play.</summary>
    public const int TimePenalty = 2;
    public const int TimeStep = 10;
    /// <summary>At a win: this many points divided by the seconds played (at least <see cref="BonusFloor"/> seconds).</summary>
    public const int BonusPoints = 700_000;
    public const int BonusFloor = 30;

    public static int ForMove(PileKind from, PileKind to)
    {
        foreach (var m in Moves) if (m.From == from && m.To == to) return m.Points;
        return 0;
    }

    /// <summary>The penalty for the <paramref name="turn"/>-th turn of the waste (from 1).</summary>
    public static int TurnPenalty(int drawCount, int turn) =>
        drawCount == 3 ? (turn > FreeTurnsDrawThree ? TurnPenaltyDrawThree : 0) : TurnPenaltyDrawOne;

    /// <summary>The time penalty after <paramref name="seconds"/> seconds of play.</summary>
    public static int TimeTaken(int seconds) => TimePenalty * (Math.Max(0, seconds) / TimeStep);

    public static int Bonus(int seconds) => BonusPoints / Math.Max(BonusFloor, seconds);

    /// <summary>The score shown: the points of the moves less the time penalty, and the bonus once won.</summary>
    public static int Total(int points, int seconds, bool won) =>
        Math.Max(0, points - TimeTaken(seconds)) + (won ? Bonus(seconds) : 0);
}
