/*
 * Drives whole scenes frame by frame in a TestHost and checks what the engine did, mostly from the
 * lines the scenes leave in the host's log. Those lines read name:event@frame, some with the time
 * after them, so a test can pin an event to its frame. Each test builds its own host, so frame
 * numbers start again at 1 and nothing logged in one test reaches another. The allocation test
 * swaps in CountingRenderer to leave drawing costs out, and ClipEndTests reads the state of an
 * element instead of the log.
 */
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Engine;

public class LifecycleTests
{
    /// <summary>
    /// Keeps log order, so callers can compare whole sequences. The prefix may stop at the name
    /// ("half:") to take its every event, or go on to the event ("half:step") to count just one
    /// kind.
    /// </summary>
    private static List<string> Notes(TestHost host, string prefix) =>
        host.LogLines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    [Fact]
    public void Early_load_runs_ahead_of_every_load_and_hidden_elements_load_when_first_shown()
    {
        using var host = new TestHost("engine lifecycle");
        host.Frames(2);
        var steps = host.LogLines.Where(l => l.Contains(":early") || l.Contains(":load")).ToList();
        Assert.Equal(new[] { "a:early@1", "b:early@1", "a:load@1", "b:load@1" }, steps);

        // Shown by an operation during frame 3 (before the load step): its load handler runs in that frame, once.
        host.Run("call @probe[2] showTarget");
        host.Frames(1);
        // The element is already shown by now, so this second call must add no further early or
        // load line; the Assert.Single checks below depend on it.
        host.Run("call @probe[2] showTarget");
        host.Frames(1);
        Assert.Single(Notes(host, "hidden:load"));
        Assert.Single(Notes(host, "hidden:early"));
        Assert.Equal("hidden:early@3", Notes(host, "hidden:early")[0]);
    }

    [Fact]
    public void Waits_end_on_the_first_frame_at_or_after_their_time_and_zero_waits_take_one_frame()
    {
        using var host = new TestHost("engine lifecycle");
        host.Frames(40);
        // Frame 1 runs at time 0; a half-second wait started there ends on frame 31 (time 0.5).
        Assert.Equal(new[] { "half:start@1:0", "half:step@31:0.5" }, Notes(host, "half:"));
        // Frame n runs at (n - 1) / 60 s, so three zero waits in a row end on frames 2, 3 and 4,
        // the last at 3 / 60 = 0.05.
        Assert.Equal(new[] { "zero:start@1:0", "zero:step@2:0.016666666666666666", "zero:step@3:0.03333333333333333", "zero:step@4:0.05" },
            Notes(host, "zero:"));
    }

    [Fact]
    public void A_hidden_element_ends_its_routines_for_good()
    {
        using var host = new TestHost("engine lifecycle");
        host.Frames(1);
        host.Run("call @probe[2] showTarget");          // shows #hidden; its waiter starts a 1 s routine
        // Ten frames are a sixth of a second, so the 1 s wait is still pending when the element is
        // hidden.
        host.Frames(10);
        host.Run("call @probe[1] hideSelf");            // the probe on #hidden hides its own element
        host.Run("call @probe[2] showTarget");          // shown again: the load handler does not run again
        // Two seconds, well past the end of the wait: a routine that had only been paused, or
        // started again by the second showing, would have logged its step by now.
        host.Frames(120);
        Assert.Single(Notes(host, "hw:start"));
        Assert.Empty(Notes(host, "hw:step"));
    }

    [Fact]
    public void Scene_loads_wait_for_the_end_of_the_frame_and_the_last_request_wins()
    {
        using var host = new TestHost("engine lifecycle");
        host.Frames(1);
        host.Runtime.Post(() =>
        {
            host.Runtime.LoadScene("nav A");
            host.Runtime.LoadScene("no such scene");
            host.Runtime.LoadScene("");
            host.Runtime.LoadScene("nav B");
            // Checked inside the posted action, after all four requests, to show that none of them
            // swaps the scene in the middle of a frame.
            Assert.Equal("engine lifecycle", host.Runtime.ActiveSceneName);
        });
        host.Frames(1);
        Assert.Equal("nav B", host.Runtime.ActiveSceneName);
        var lines = host.LogLines.Where(l => l.StartsWith("LoadScene", StringComparison.Ordinal)).ToList();
        // Each request logs one line as it is made, refused or not, so lines[1] and lines[2] are
        // the two unknown names in call order.
        Assert.Equal(4, lines.Count);
        Assert.Contains("no scene named \"no such scene\"", lines[1]);
        Assert.Contains("no scene named \"\"", lines[2]);
        // The old scene ended whole: every component unloaded.
        Assert.Equal(3, host.LogLines.Count(l => l.Contains(":unload@")));
    }

    [Fact]
    public void A_load_of_no_scene_keeps_the_current_scene_running()
    {
        using var host = new TestHost("engine lifecycle");
        host.Frames(1);
        host.Runtime.Post(() => host.Runtime.LoadScene("missing"));
        // With the frame before, this makes 41 frames. The half-second wait begun on frame 1 ends
        // on frame 31, so its step appears only if the failed load left the scene's routines
        // alone.
        host.Frames(40);
        Assert.Equal("engine lifecycle", host.Runtime.ActiveSceneName);
        Assert.Single(Notes(host, "half:step"));
    }

    [Fact]
    public void Steady_frames_allocate_nothing_in_the_engine()
    {
        using var host = new TestHost("engine busy");
        var renderer = new CountingRenderer();
        host.Runtime.Renderer = renderer;
        // Every frame recorded, compared and drawn, as in a frame where something moved.
        host.Runtime.RedrawEveryFrame = true;
        // Warm-up: what is allocated once, such as buffers growing to their working size, must be
        // over before the first reading.
        host.Frames(120);
        // The counter covers this thread only, so allocations made on other threads are not
        // measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(300);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against a pass from a scene that draws next to nothing. Calls has counted the
        // warm-up too, so 90,000 calls over 420 frames means some 214 a frame. The message is
        // built only after the bytes have been read.
        Assert.True(renderer.Calls > 300 * 300, $"the scene drew only {renderer.Calls} times");
        Assert.Equal(0, bytes);
    }
}

/// <summary>A renderer that only counts, to measure the engine's own cost of drawing.</summary>
internal sealed class CountingRenderer : Retrodesk.Platform.IRenderer
{
    /// <summary>
    /// Raised by drawing and clipping calls but not by text measuring. The methods of this class
    /// must not allocate, since their bytes would count against the engine.
    /// </summary>
    public long Calls;
    public void FillRect(Retrodesk.Platform.ScreenRect rect, Retrodesk.Platform.Rgba color) => Calls++;
    public void DrawPicture(Retrodesk.Platform.Picture picture, Retrodesk.Platform.ScreenRect rect, Retrodesk.Platform.Rgba tint,
        System.Numerics.Vector4 slice, bool preserveAspect) => Calls++;
    public void DrawText(string text, Retrodesk.Platform.ScreenRect rect, in Retrodesk.Platform.TextStyle style) => Calls++;
    public void DrawFrame(object frame, int width, int height, Retrodesk.Platform.ScreenRect rect, Retrodesk.Platform.Rgba tint) => Calls++;
    public void PushClip(Retrodesk.Platform.ScreenRect rect) => Calls++;
    public void PopClip() => Calls++;
    /// <summary>
    /// Every character counts as half the font size wide, so ten characters at size 12 measure 60;
    /// no font is needed.
    /// </summary>
    public float MeasureWidth(ReadOnlySpan<char> text, Retrodesk.Platform.FontAsset? font, float size) => text.Length * size / 2;
    public float LineHeight(Retrodesk.Platform.FontAsset? font, float size) => size;
}

public class ClipEndTests
{
    /// <summary>
    /// Two ways to a clip that is over at once: the start scene with its clip swapped below, and a
    /// scene used just as it is.
    /// </summary>
    [Theory]
    [InlineData("start")]
    [InlineData("engine late clip")]
    public void A_clip_that_ends_at_once_still_reaches_the_listeners_that_load_with_it(string scene)
    {
        using var host = new TestHost(scene);
        if (scene == "start")
        {
            // The start scene's own intro, swapped for a clip that cannot be played.
            var video = (Retrodesk.Engine.VideoSurface)host.Eval("#intro")!;
            // Has to be set before the first Frames call below, so that the scene meets the
            // unplayable clip as it loads.
            video.Clip = "clips/test-garbage";
        }
        host.Frames(20);
        Assert.Equal(true, host.Eval("#menu.shown"));
    }
}
