using System.Diagnostics;
using Retrodesk.Host.Video;

namespace Retrodesk.Tests.Video;

/// <summary>
/// The real decoder, in real time. Every wait is bounded (about 10 s of polling) and every test runs on a thread
/// of its own, so a player that hangs fails its test instead of stalling the run. No graphics context here:
/// frames are decoded into memory and counted.
/// </summary>
[Trait("Category", "Video")]
public class LibVlcVideoTests
{
    private static LibVlcVideoService Service(ListLog? log = null) => new(log ?? new ListLog(), uploadTextures: false, audioDevice: false);

    [VideoFact]
    public void A_short_clip_plays_delivers_frames_and_ends_once() => Drive.Bounded(() =>
    {
        var log = new ListLog();
        using var svc = Service(log);
        Assert.True(svc.Available, svc.Unavailable);
        var s = Drive.Open(svc, Clips.Get().Short!);
        Assert.False(s.Playing);
        s.Play();
        Assert.True(s.Playing);
        Drive.Until(s, () => s.EndCount > 0);

        Assert.Equal(1, s.EndCount);
        Assert.Equal("finished", s.EndReason);
        Assert.False(s.Playing);
        Assert.True(s.FramesDecoded >= 10, $"only {s.FramesDecoded} frames of a 1 s clip at 30 fps");
        Assert.InRange(s.FramesTaken, 1, s.FramesDecoded);
        Assert.InRange(s.LengthSeconds, 0.9, 1.2);
        Assert.Null(s.Frame);
        Assert.Equal((320, 180), (s.FrameWidth, s.FrameHeight));

        // The end is counted once: more frames of the host add nothing.
        Drive.Until(s, () => false, bound: 0.5);
        Assert.Equal(1, s.EndCount);
        s.Dispose();
        Assert.Contains(log.Lines, l => l.StartsWith("video: libvlc ") && l.Contains("ready in"));
    });

    public static TheoryData<string, bool, string, bool> BadClips => new()
    {
        // clip, looping, the end reason, whether frames are shown before the end
        { "missing", false, "error: no such file", false },
        { "missing", true, "error: no such file", false },
        { "garbage", false, "ended with no frame", false },
        { "garbage", true, "ended with no frame", false },
        { "empty", false, "error", false },
        { "truncated", false, "finished", true },
        { "folder", false, "error: is a folder, not a file", false },
        { "device", false, "error: not a regular file", false },
        { "pipe", true, "error: not a regular file", false },
    };

    [VideoTheory]
    [MemberData(nameof(BadClips))]
    public void A_bad_clip_ends_once_with_its_reason_and_never_hangs(string clip, bool loop, string reason, bool frames) => Drive.Bounded(() =>
    {
        var c = Clips.Get();
        var file = clip switch
        {
            "missing" => c.Missing, "garbage" => c.Garbage, "empty" => c.Empty, "folder" => c.Dir, "device" => "/dev/zero",
            "pipe" => Pipe(), _ => c.Truncated,
        };
        Assert.NotNull(file);
        using var svc = Service();
        var s = Drive.Open(svc, file!, loop);
        s.Play();
        Drive.Until(s, () => s.EndCount > 0);
        Assert.Equal(1, s.EndCount);
        Assert.Equal(reason, s.EndReason);
        Assert.Equal(frames, s.FramesDecoded > 0);
        Assert.False(s.Playing);
        // A broken clip is not started again even when it loops, so its end does not repeat every frame.
        Drive.Until(s, () => false, bound: 0.5);
        Assert.Equal(1, s.EndCount);
    });

    private static string Pipe()
    {
        var path = Path.Combine(Retrodesk.Tests.Support.Repo.TempDir("clip-pipe"), "clip.mp4");
        Process.Start("mkfifo", [path])!.WaitForExit();
        return path;
    }

    [VideoFact]
    public void A_looping_clip_counts_every_end_and_plays_on() => Drive.Bounded(() =>
    {
        using var svc = Service();
        var s = Drive.Open(svc, Clips.Get().Short!, loop: true);
        s.Play();
        var clock = Stopwatch.StartNew();
        Drive.Until(s, () => s.EndCount > 0, clock: clock);
        Assert.Equal(1, s.EndCount);
        long framesAtFirstEnd = s.FramesDecoded;
        Drive.Until(s, () => s.EndCount > 1, clock: clock);

        Assert.Equal(2, s.EndCount);
        Assert.Equal("finished (looping)", s.EndReason);
        Assert.True(s.Playing);
        Assert.True(s.FramesDecoded >= framesAtFirstEnd + 10, "the second run showed (almost) no frames");
        s.Stop();
        Assert.False(s.Playing);
    });

    [VideoFact]
    public void The_watchdogs_keep_the_hosts_frame_time_not_the_wall_clock() => Drive.Bounded(() =>
    {
        using var svc = Service();
        var s = Drive.Open(svc, Clips.Get().Short!);
        s.Play();
        // Two frames of the host 3.5 s apart, a moment apart in real time: the decoder cannot have shown a
        // frame yet, and the clip counts as ended.
        s.Update(100);
        s.Update(103.5);
        Assert.Equal(1, s.EndCount);
        Assert.Equal("no first frame within 3 s", s.EndReason);
        Assert.False(s.Playing);
    });

    [VideoFact(NeedsFfmpeg = true)]
    public void Frames_come_at_the_surface_size_with_blue_first_for_the_renderer_to_swap() => Drive.Bounded(() =>
    {
        using var svc = Service();
        // An odd width: rows are padded in memory, and the last column must still be the picture.
        var s = Drive.Open(svc, Clips.Get().Red!, w: 333, h: 187);
        s.Play();
        Drive.Until(s, () => s.FramesTaken > 0);
        Assert.Equal((333, 187), (s.FrameWidth, s.FrameHeight));
        foreach (var (x, y) in new[] { (0, 0), (166, 93), (332, 186) })
        {
            var px = s.PixelAt(x, y);
            Assert.NotNull(px);
            var (r, g, b) = px!.Value;
            Assert.True(r > 200 && g < 60 && b < 60, $"pixel {x},{y} of a red clip is {r},{g},{b}");
        }
    });

    [VideoFact]
    public void Disposing_at_any_moment_stops_at_once_and_the_service_releases_what_is_left() => Drive.Bounded(() =>
    {
        var c = Clips.Get();
        var svc = Service();
        var clock = Stopwatch.StartNew();

        // Never played, played without a single update, and in the middle of the clip.
        Drive.Open(svc, c.Short!).Dispose();
        var unpolled = Drive.Open(svc, c.Short!);
        unpolled.Play();
        unpolled.Dispose();
        var middle = Drive.Open(svc, c.Short!);
        middle.Play();
        Drive.Until(middle, () => middle.FramesDecoded > 3, clock: clock);
        middle.Dispose();
        middle.Update(clock.Elapsed.TotalSeconds);
        middle.Dispose();

        // Around the end of the clip, while the decoder's end event may be on its way.
        foreach (var at in new[] { 0.95, 1.0, 1.03, 1.06, 1.1 })
        {
            var s = Drive.Open(svc, c.Short!);
            s.Play();
            double start = clock.Elapsed.TotalSeconds;
            while (clock.Elapsed.TotalSeconds - start < at) Thread.Sleep(1);
            s.Dispose();
        }

        // Streams still open when the service goes are released with it.
        var left = new[] { Drive.Open(svc, c.Short!), Drive.Open(svc, c.Short!, loop: true) };
        foreach (var s in left) s.Play();
        Drive.Until(left[0], () => left[0].FramesDecoded > 0, clock: clock);
        svc.Dispose();
        foreach (var s in left)
        {
            Assert.False(s.Playing);
            s.Update(clock.Elapsed.TotalSeconds);
            s.Dispose();
        }
        svc.Dispose();
    });
}
