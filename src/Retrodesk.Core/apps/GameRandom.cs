using Retrodesk.Engine;

namespace Retrodesk.Apps;

/// <summary>Where the games take their random choices from.</summary>
internal static class GameRandom
{
    public static Random Of(Services services) => new();
}
