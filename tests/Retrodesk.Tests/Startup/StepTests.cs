using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Startup;

/// <summary>The timed bar with its start button, and the plain reveal step.</summary>
public class StepTests
{
    /// <summary>
    /// Runs frames until the element stops being shown; returns that frame's number. Frames are counted from 1 at
    /// time 0, 60 a second, so frame n runs at (n - 1) / 60 s; load handlers run in frame 1.
    /// </summary>
    private static long FrameWhenHidden(TestHost host, string id, int max = 60 * 30)
    {
        var e = host.Scene.FindById(id)!;
        for (int i = 1; i <= max; i++)
        {
            host.Frames(1);
            if (!e.Shown) return host.Runtime.Frame;
        }
        return -1;
    }

    [Fact]
    public void Bar_waits_its_delay_then_shows_its_start_button_and_hides_itself()
    {
        using var host = new TestHost("startup steps");
        // A 2 s wait from frame 1 ends on the frame at 2 s, the 121st.
        Assert.Equal(121, FrameWhenHidden(host, "bar"));
        Assert.Equal(true, host.Eval("#start.shown"));
        // Without isIniciar the bar hides itself and shows nothing.
        Assert.Equal(false, host.Eval("#quiet.shown"));
        Assert.Equal(false, host.Eval("#quietButton.shown"));
    }

    [Fact]
    public void StartTime_during_a_wait_adds_a_run_and_the_first_to_end_reveals_once()
    {
        using var host = new TestHost("startup steps");
        host.Frames(61);                   // 1 s into the 2 s wait
        host.Run("click #again");          // pressed at 1 s, released at 1 s + a frame: a second run starts
        host.Frames(1);
        var start = host.Scene.FindById("start")!;
        int revealed = 0;
        bool was = false;
        for (int i = 0; i < 60 * 4; i++)
        {
            host.Frames(1);
            if (start.Shown && !was) revealed++;
            was = start.Shown;
            if (host.Runtime.Frame == 121) Assert.True(start.Shown);
        }
        Assert.Equal(1, revealed);
        Assert.Equal(false, host.Eval("#bar.shown"));
    }

    [Fact]
    public void StartTime_uses_the_delay_of_the_moment_and_starts_nothing_once_hidden()
    {
        using var host = new TestHost("startup steps");
        host.Frames(1);
        // A call runs inside the next frame: the first in frame 2 with the 2 s of the scene data; then the delay
        // changes, which leaves the two runs under way alone, and the call in frame 3 (at 2/60 s) waits 0.5 s.
        host.Run("call @bartime StartTime");
        host.Scene.FindById("bar")!.GetComponent<Retrodesk.Startup.bartime>()!.delay = 0.5f;
        host.Run("call @bartime StartTime");
        Assert.Equal(33, FrameWhenHidden(host, "bar"));   // that run, at 2/60 + 0.5 s, ends first

        // Hidden now: another StartTime starts nothing, and the button stays as it was.
        var start = host.Scene.FindById("start")!;
        start.Hide();
        host.Run("call @bartime StartTime");
        host.Frames(60 * 3);
        Assert.False(start.Shown);
    }

    [Fact]
    public void Reveal_step_shows_the_next_step_after_its_wait_or_never_if_hidden_first()
    {
        using var host = new TestHost("startup steps");
        Assert.Equal(2, FrameWhenHidden(host, "instant"));     // no delay: the very next frame
        Assert.Equal(true, host.Eval("#instantDone.shown"));
        Assert.Equal(91, FrameWhenHidden(host, "step"));       // 1.5 s: the frame at 1.5 s
        Assert.Equal(true, host.Eval("#stepDone.shown"));

        using var early = new TestHost("startup steps");
        early.Frames(30);
        early.Scene.FindById("step")!.Hide();
        early.Frames(120);
        Assert.Equal(false, early.Eval("#stepDone.shown"));
    }
}
