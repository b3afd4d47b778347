using System.Diagnostics;

namespace Retrodesk.Host;

/// <summary>
/// With RETRODESK_TRACE_START=1, prints how long after process start each start-up step ended, with the monotonic
/// clock (to line the steps up with a profiler's samples) and the collections and allocations so far.
/// </summary>
internal static class StartTrace
{
    private static readonly bool On = Environment.GetEnvironmentVariable("RETRODESK_TRACE_START") == "1";

    public static void Mark(string step)
    {
        if (!On) return;
        double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Error.WriteLine($"start {step} {sinceStart:F1} ms (clock {Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency:F1} ms, " +
            $"collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, {GC.GetTotalAllocatedBytes() >> 20} MiB allocated)");
    }
}
