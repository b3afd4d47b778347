using Retrodesk.Engine;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Startup;

/// <summary>The two boot counters, tick by tick on the manual clock (60 frames a second).</summary>
public class CounterTests
{
    private const double FrameTime = 1.0 / 60;

    /// <summary>One observed tick: its number, the frame time it happened at, and the label text right after it.</summary>
    private sealed record Tick(int N, double Time, string Text);

    /// <summary>Steps frame by frame until the counter's element is hidden, noting each tick and every text drawn.</summary>
    private static (List<Tick> ticks, List<string> drawn, string firstText) Watch(TestHost host, string counter, string component, string label, int maxFrames)
    {
        var ticks = new List<Tick>();
        var drawn = new List<string>();
        var element = host.Scene.FindById(counter)!;
        var text = (Label)host.Scene.FindById(label)!;
        string firstText = text.Text;
        int last = 0;
        for (int i = 0; i < maxFrames && element.Shown; i++)
        {
            host.Frames(1);
            int n = (int)host.Eval($"@{component}.porcent")!;
            drawn.Add(text.Text);
            if (n != last)
            {
                Assert.Equal(last + 1, n);
                ticks.Add(new Tick(n, host.Runtime.Time, text.Text));
                last = n;
            }
        }
        return (ticks, drawn, firstText);
    }

    /// <summary>The gap before each tick, as single precision, from the table of stretches.</summary>
    private static float GapBefore(int tick, (int from, int to, float gap)[] stretches) =>
        stretches.First(s => tick >= s.from && tick <= s.to).gap;

    private static void AssertRhythm(List<Tick> ticks, double start, (int from, int to, float gap)[] stretches)
    {
        double prev = start;
        foreach (var t in ticks)
        {
            float gap = GapBefore(t.N, stretches);
            double actual = t.Time - prev;
            // A wait ends on the first frame whose time has reached it, never earlier, never a frame later.
            Assert.True(actual >= gap - 1e-9 && actual < gap + FrameTime + 1e-9,
                $"tick {t.N}: {actual:F4} s after the previous one, expected {gap} s (to the next frame)");
            prev = t.Time;
        }
    }

    [Fact]
    public void Bare_percentage_climbs_in_its_fixed_rhythm_and_hands_over_at_100()
    {
        using var host = new TestHost("startup counters");
        var (ticks, drawn, first) = Watch(host, "bare", "porcentagem", "bareText", 60 * 60);
        Assert.Equal("starting", first);
        Assert.Equal(100, ticks.Count);
        float d = 0.05f;
        AssertRhythm(ticks, 0, new[] { (1, 20, d), (21, 80, 0.4f), (81, 85, 1f), (86, 100, 0.4f) });
        Assert.All(ticks, t => Assert.Equal($"{t.N}%", t.Text));

        // The sums of the table; each of the 100 waits may run up to one frame long.
        (int tick, double at)[] marks = { (20, 20 * d), (80, 20 * d + 24), (85, 20 * d + 29), (100, 20 * d + 35) };
        foreach (var (tick, at) in marks)
        {
            double t = ticks[tick - 1].Time;
            Assert.InRange(t, at - 1e-6, at + tick * FrameTime);
        }

        // Until the first tick the label kept the scene's text; at the end it reads 100%, step2 is shown, the
        // counter's element hidden.
        Assert.Equal("starting", drawn[0]);
        Assert.Equal("100%", host.Eval("#bareText.text"));
        Assert.Equal(true, host.Eval("#bareDone.shown"));
        Assert.Equal(false, host.Eval("#bare.shown"));
    }

    [Fact]
    public void Device_setup_counter_never_shows_101_and_says_getting_ready_from_tick_101()
    {
        using var host = new TestHost("startup counters");
        var (ticks, drawn, first) = Watch(host, "setup", "porcentagemTelabot", "setupText", 60 * 60);
        Assert.Equal("please wait", first);
        Assert.Equal(106, ticks.Count);
        float d = 0.5f;
        AssertRhythm(ticks, 0, new[] { (1, 3, d), (4, 80, 0.1f), (81, 85, 0.4f), (86, 99, 0.1f), (100, 106, 1f) });

        foreach (var t in ticks)
            Assert.Equal(t.N <= 100 ? $"Getting Devices ready {t.N}%" : "Getting ready", t.Text);
        Assert.DoesNotContain("Getting Devices ready 101%", drawn);
        Assert.Contains("Getting Devices ready 100%", drawn);

        (int tick, double at)[] marks = { (3, 3 * d), (80, 3 * d + 7.7), (85, 3 * d + 9.7), (99, 3 * d + 11.1), (100, 3 * d + 12.1), (101, 3 * d + 13.1),
            (106, 3 * d + 18.1) };
        foreach (var (tick, at) in marks)
            Assert.InRange(ticks[tick - 1].Time, at - 1e-4, at + tick * FrameTime);

        // At 106: next shown, then the label (now hidden with its element) still says "Getting ready".
        Assert.Equal(true, host.Eval("#setupDone.shown"));
        Assert.Equal(false, host.Eval("#setup.shown"));
        Assert.Equal("Getting ready", host.Eval("#setupText.text"));
        Assert.Equal(true, host.Eval("@porcentagemTelabot.step2"));
    }

    [Fact]
    public void Delay_of_zero_ticks_once_a_frame_then_keeps_the_fixed_gaps()
    {
        using var host = new TestHost("startup counters zero");
        host.Frames(1);
        var bare = host.Scene.FindById("bare")!;
        var setup = host.Scene.FindById("setup")!;
        for (int frame = 1; frame <= 3; frame++)
        {
            host.Frames(1);
            Assert.Equal(frame, host.Eval("@porcentagem.porcent"));
            Assert.Equal(frame, host.Eval("@porcentagemTelabot.porcent"));
        }
        Assert.Equal("3%", host.Eval("#bareText.text"));
        Assert.Equal("Getting Devices ready 3%", host.Eval("#setupText.text"));
        // From 3 on, the device counter waits 0.1 s (seven frames: 0.1 as single precision is just above six).
        host.Frames(6);
        Assert.Equal(3, host.Eval("@porcentagemTelabot.porcent"));
        host.Frames(1);
        Assert.Equal(4, host.Eval("@porcentagemTelabot.porcent"));
        host.Frames(40 * 60);
        Assert.False(bare.Shown);
        Assert.False(setup.Shown);
        Assert.True(host.Scene.FindById("bareDone")!.Shown);
        Assert.True(host.Scene.FindById("setupDone")!.Shown);
    }

    [Fact]
    public void Hiding_a_counter_from_outside_ends_it_and_showing_it_again_does_not_restart_it()
    {
        using var host = new TestHost("startup counters");
        host.Frames(90);
        var setup = host.Scene.FindById("setup")!;
        int before = (int)host.Eval("@porcentagemTelabot.porcent")!;
        Assert.True(before > 0);
        setup.Hide();
        host.Frames(120);
        setup.Show();
        host.Frames(120);
        Assert.Equal(before, host.Eval("@porcentagemTelabot.porcent"));
    }
}
