/*
 * Checks the video parts that need no decoder, so these tests run without libvlc or ffmpeg.
 * ClipWatch is fed times, frame counts and flags by hand and answers with an end reason, or null
 * while the clip may go on; Restarts then takes that reason. VlcLogSink collects messages from
 * several threads and writes them to the log when drained. FrameExchange passes frames from a
 * producer thread to the test's own thread.
 */
using Retrodesk.Host.Video;

namespace Retrodesk.Tests.Video;

/// <summary>The end-of-clip rules, step by step on the host's clock, and the parts that carry frames and messages across threads.</summary>
public class EndRulesTests
{
    /// <summary>One frame of the host: its time, the decoder's frame count, its end and error flags, the known length.</summary>
    public readonly record struct Step(double Time, long Frames, bool Ended = false, bool Error = false, double Length = 0);

    /// <summary>
    /// The last item is the reason due at the final step, null if the clip is still running. Pairs
    /// of rows pin each limit from both sides: with the last new frame at 1, a check at 3.99 gives
    /// null and one at 4 gives the stall. The first-frame wait counts from the first check, not
    /// from zero: starting at 10, it runs out at 13.
    /// </summary>
    public static TheoryData<string, Step[], string?> Runs => new()
    {
        { "the decoder's end after frames", new Step[] { new(0, 0), new(0.1, 1), new(1.0, 30, Ended: true) }, "finished" },
        { "the decoder's end before any frame", new Step[] { new(0, 0), new(0.2, 0, Ended: true) }, "ended with no frame" },
        { "an error wins over the end", new Step[] { new(0, 0), new(0.5, 10, Ended: true, Error: true) }, "error" },
        { "an error after frames", new Step[] { new(0, 0), new(0.5, 10), new(0.6, 12, Error: true) }, "error" },
        { "no first frame, just under 3 s", new Step[] { new(10, 0), new(12.99, 0) }, null },
        { "no first frame at 3 s", new Step[] { new(10, 0), new(12.99, 0), new(13, 0) }, "no first frame within 3 s" },
        { "a late first frame is in time", new Step[] { new(0, 0), new(2.9, 1), new(3.5, 5) }, null },
        { "frames stop for just under 3 s", new Step[] { new(0, 0), new(1, 3), new(3.99, 3) }, null },
        { "frames stop for 3 s", new Step[] { new(0, 0), new(1, 3), new(3.99, 3), new(4, 3) }, "stalled: no new frame for 3 s" },
        { "within its length and margin", new Step[] { new(0, 0), new(0.5, 1, Length: 1), new(2, 40, Length: 1), new(3.49, 90, Length: 1) }, null },
        {
            "past its length and margin", new Step[] { new(0, 0), new(0.5, 1, Length: 1), new(2, 40, Length: 1), new(3.5, 90, Length: 1) },
            "ran past its length"
        },
        { "no length known: frames may go on", new Step[] { new(0, 0), new(1, 30), new(50, 1500), new(100, 3000) }, null },
        { "one frame a host frame that jumped: no stall", new Step[] { new(0, 0), new(1, 1), new(3.5, 2), new(6, 3) }, null },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_ends_for_the_first_rule_that_holds(string run, Step[] steps, string? reason)
    {
        var w = new ClipWatch();
        // Start takes the decoder's frame count so far, not a time.
        w.Start(0);
        for (int i = 0; i < steps.Length; i++)
        {
            var s = steps[i];
            var got = w.Check(s.Time, s.Frames, s.Ended, s.Error, s.Length);
            // Steps before the last must give null, so a rule that fires too early fails the run
            // even if its reason is the right one.
            Assert.True(i == steps.Length - 1 ? got == reason : got == null, $"{run}: step {i} gave \"{got}\"");
        }
    }

    /// <summary>
    /// The frame count goes on across runs, so Start(50) makes 50 the baseline: a check that still
    /// says 50 has seen no frame. The second Start also begins a new wait, and the end flag at 5
    /// gives "ended with no frame" rather than "finished".
    /// </summary>
    [Fact]
    public void Frames_of_a_previous_run_do_not_count_for_the_next()
    {
        var w = new ClipWatch();
        w.Start(50);
        Assert.Null(w.Check(0, 50, false, false, 0));
        Assert.Equal("no first frame within 3 s", w.Check(3, 50, false, false, 0));
        w.Start(50);
        Assert.Equal("ended with no frame", w.Check(5, 50, true, false, 0));
    }

    /// <summary>
    /// Restarts decides by the reason's text, so these strings must stay equal to the ones Check
    /// returns in the runs above.
    /// </summary>
    [Theory]
    [InlineData("finished", true)]
    [InlineData("ran past its length", true)]
    [InlineData("error", false)]
    [InlineData("ended with no frame", false)]
    [InlineData("no first frame within 3 s", false)]
    [InlineData("stalled: no new frame for 3 s", false)]
    public void Only_a_clip_that_played_starts_again_when_it_loops(string reason, bool restarts) =>
        Assert.Equal(restarts, ClipWatch.Restarts(reason));

    [Fact]
    public void Decoder_messages_are_bounded_and_rate_limited_and_every_one_is_accounted_for()
    {
        var log = new ListLog();
        var sink = new VlcLogSink(log);
        // Four threads offer 50 messages each, 200 in all. A message that Wants turns away is
        // never added, yet it must still count among those left out.
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 50; i++)
                if (sink.Wants()) sink.Add("demux", $"message {t}.{i}", error: false);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        // Drain takes the host's time in seconds. The drain at 0 uses up that second's lines, the
        // one at 0.5 may add nothing, and the one at 1.0 opens a new second and reports the rest
        // as one line.
        sink.Drain(0);
        Assert.Equal(VlcLogSink.LinesPerSecond, log.Lines.Length);
        Assert.All(log.Lines, l => Assert.StartsWith("video: decoder warning (demux): message ", l));
        sink.Drain(0.5);
        Assert.Equal(VlcLogSink.LinesPerSecond, log.Lines.Length);
        sink.Drain(1.0);
        Assert.Equal($"video: {200 - VlcLogSink.LinesPerSecond} more decoder messages left out", log.Lines[^1]);

        // The next second writes again.
        sink.Add("", "one more", error: true);
        // With an empty module name the line has no parentheses.
        sink.Drain(1.2);
        Assert.Equal("video: decoder error: one more", log.Lines[^1]);
    }

    [Fact]
    public void What_every_clip_start_prints_is_not_logged_but_real_errors_are()
    {
        var log = new ListLog();
        var sink = new VlcLogSink(log);
        sink.Add("chain", "Too high level of recursion (3)", error: true);
        sink.Add("main", "Failed to create video converter", error: true);
        sink.Add("main", "Failed to adapt decoder format to display", error: true);
        sink.Add("mkv", "find KaxCues FIXME", error: false);
        sink.Add("mkv", "EOF", error: false);
        sink.Add("main", "Your input can't be opened", error: true);
        sink.Drain(0);
        // Comparing the whole list proves that the other five were dropped, errors among them. Two
        // of those share the module "main" and the error flag with the line that is kept, so the
        // message text has to decide.
        Assert.Equal(new[] { "video: decoder error (main): Your input can't be opened" }, log.Lines);
    }

    [Fact]
    public unsafe void The_main_thread_always_takes_whole_frames_and_the_newest_one()
    {
        // A frame is 64 * 8 = 512 bytes, or 128 ints, each holding the frame's own number; two
        // different numbers in one buffer therefore mean a torn frame.
        const int Pitch = 64, Lines = 8, Count = 20_000;
        using var x = new FrameExchange(Pitch, Lines);
        var producer = new Thread(() =>
        {
            for (int n = 1; n <= Count; n++)
            {
                int* p = (int*)x.WriteBuffer;
                for (int i = 0; i < Pitch * Lines / 4; i++) p[i] = n;
                x.Publish();
            }
        });
        producer.Start();
        int last = 0, takes = 0;
        bool done = false;
        while (!done)
        {
            // Read before the take, so that once the producer is seen to have ended, one more take
            // still follows its last Publish. Asked afterwards, the loop could stop with the
            // newest frame unread.
            done = !producer.IsAlive;
            if (!x.TryTake()) continue;
            takes++;
            int* p = (int*)x.ReadBuffer;
            int n = p[0];
            for (int i = 1; i < Pitch * Lines / 4; i++)
                Assert.True(p[i] == n, $"frame {n} was torn: word {i} is from frame {p[i]}");
            // Numbers may skip, since a newer frame replaces one not yet taken, but may not repeat
            // or go back.
            Assert.True(n > last, $"frame {n} came after frame {last}");
            last = n;
        }
        if (x.TryTake()) last = *(int*)x.ReadBuffer;
        Assert.Equal(Count, last);
        Assert.Equal(Count, x.Published);
        // How many frames are taken depends on thread timing, so only the bounds are fixed, while
        // Published must count them all.
        Assert.InRange(takes, 1, Count);
    }
}
