using System.Diagnostics;

namespace Retrodesk.Tests.Support;

/// <summary>
/// Waiting for something that happens on another thread or in another process: the condition is looked at every
/// few milliseconds until it holds, for a limit generous enough for a machine busy with other work.
/// </summary>
public static class Eventually
{
    public const double Limit = 60;

    /// <summary>Whether the condition came to hold within the limit (in seconds).</summary>
    public static bool Holds(Func<bool> condition, double seconds = Limit)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return condition();
            Thread.Sleep(10);
        }
        return true;
    }

    /// <summary>As <see cref="Holds"/>, giving the thread back meanwhile.</summary>
    public static async Task<bool> HoldsAsync(Func<bool> condition, double seconds = Limit)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return condition();
            await Task.Delay(10);
        }
        return true;
    }
}
