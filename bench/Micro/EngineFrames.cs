/*
 * Steps one scene a given number of times on the calling thread and reduces the step times to a
 * median and a 99th percentile, with an average of allocated bytes. FrameBenchmarks.Main calls it
 * and returns its result as the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Retrodesk.Host;

namespace Retrodesk.Bench;

/// <summary>
/// Frame timing of the engine alone, headless: every frame recorded and replayed into a renderer that draws nothing.
/// <c>Retrodesk.Bench.Micro engine SCENE FRAMES [EXTRA-SCENES-FOLDER]</c> prints one line.
/// </summary>
public static class EngineFrames
{
    public static int Run(string scene, int frames, string? extraScenes)
    {
        using var session = new HostSession(new HostConfig
        {
            ContentRoot = FrameBenchmarks.ContentRoot(), MemoryPrefs = true, LogToStderr = false, LogToStateDir = false,
            ExtraSceneFolders = extraScenes != null ? [extraScenes] : [],
        });
        session.Start(scene);
        session.Runtime.Renderer = new FrameBenchmarks.NullRenderer(session.Text);
        session.Runtime.RedrawEveryFrame = true;
        // These steps are neither timed nor counted, which keeps start-up work such as first-call
        // compilation mostly out of the figures.
        for (int i = 0; i < 120; i++) session.StepHeadless();
        var times = new double[frames];
        // Read after the array of times is allocated, so that array is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            session.StepHeadless();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        int elements = session.Runtime.Scene?.Elements().Count() ?? 0;
        // With 1000 frames p50 is times[500] and p99 is times[990]; frames must be at least 1.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"engine frames {frames} elements {elements} p50-ms {times[frames / 2]:F3} p99-ms {times[(int)(frames * 0.99)]:F3} " +
            $"bytes-per-frame {bytes / (double)frames:F1}"));
        return 0;
    }
}
