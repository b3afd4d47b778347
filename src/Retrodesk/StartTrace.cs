using System.Diagnostics;

namespace Retrodesk.Host;

/// <summary>With RETRODESK_TRACE_START=1, prints how long after process start each start-up step ended.</summary>
internal static class StartTrace
{
    private static readonly bool On = Environment.GetEnvironmentVariable("RETRODESK_TRACE_START") == "1";

    public static void Mark(string step)
    {
        if (On) Console.Error.WriteLine($"start {step} {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F1} ms");
    }
}
