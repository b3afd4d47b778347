/*
 * Times headless frames on the real clock with drawing left out, after a warm-up, and prints the
 * median, the 99th percentile and the bytes allocated per frame as one line.
 */
using System.Diagnostics;
using System.Numerics;
using Retrodesk.Platform;

namespace Retrodesk.Host.Headless;

/// <summary>Frame timing of the engine alone: every draw call goes to a renderer that does nothing.</summary>
public static class HeadlessBench
{
    public static int Frames(HostSession session, int frames)
    {
        session.Runtime.Renderer = new NullRenderer(session.Text);
        session.Runtime.RedrawEveryFrame = true;
        // These 120 frames are not counted, so one-time costs such as JIT compilation weigh less
        // on the figures.
        for (int i = 0; i < 120; i++) session.StepHeadless();
        var times = new double[frames];
        // Read after the array is allocated, so that its memory is not counted; allocations on
        // other threads are not included either.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            session.StepHeadless();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Ascending order lets an index pick a percentile: of 200 frames, p50 is times[100] and
        // p99 is times[198].
        Array.Sort(times);
        int elements = session.Runtime.Scene?.Elements().Count() ?? 0;
        Console.WriteLine($"engine frames {frames} elements {elements} p50-ms {times[frames / 2]:F3} p99-ms {times[(int)(frames * 0.99)]:F3} bytes-per-frame {bytes / (double)frames:F1}");
        return 0;
    }

    private sealed class NullRenderer(ITextMeasurer text) : IRenderer
    {
        public void FillRect(ScreenRect rect, Rgba color) { }
        public void DrawPicture(Picture picture, ScreenRect rect, Rgba tint, Vector4 slice, bool preserveAspect) { }
        public void DrawText(string s, ScreenRect rect, in TextStyle style) { }
        public void DrawFrame(object frame, int width, int height, ScreenRect rect, Rgba tint) { }
        public void PushClip(ScreenRect rect) { }
        public void PopClip() { }
        /// <summary>
        /// Measuring still goes to the session's text engine, so callers get real sizes and its
        /// cost stays in the frame time.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> s, FontAsset? font, float size) => text.MeasureWidth(s, font, size);
        public float LineHeight(FontAsset? font, float size) => text.LineHeight(font, size);
    }
}
