/*
 * Encodes a 7680x4320 clip with ffmpeg, opens it through the real decoder service and drives it
 * until it ends, checking the end reason, the log and the frame size.
 */
using System.Diagnostics;
using Retrodesk.Host.Video;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Video;

/// <summary>A clip of absurd size is refused once the decoder knows its size, and ends like any broken clip.</summary>
[Trait("Category", "Video")]
public class ClipLimitTests
{
    [VideoFact(NeedsFfmpeg = true)]
    public void An_8K_clip_is_refused_and_ends_at_once() => Drive.Bounded(() =>
    {
        var file = Path.Combine(Repo.TempDir("bigclip"), "8k.webm");
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // Five frames of plain blue (one second at rate 5) keep the encoding short, as only the
        // picture size matters.
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-nostdin", "-y", "-f", "lavfi", "-i", "color=c=blue:size=7680x4320:rate=5", "-t", "1",
                     "-c:v", "libvpx-vp9", "-deadline", "realtime", "-cpu-used", "8", "-pix_fmt", "yuv420p", file })
            psi.ArgumentList.Add(a);
        // A failed encode has to stop the test here, or the stream would end with an error for
        // another reason.
        using (var p = Process.Start(psi)!) { p.StandardError.ReadToEnd(); p.WaitForExit(); Assert.Equal(0, p.ExitCode); }

        var log = new ListLog();
        using var svc = new LibVlcVideoService(log, uploadTextures: false, audioDevice: false);
        var s = Drive.Open(svc, file, loop: true, w: 1280, h: 720);
        s.Play();
        // Until also returns quietly when its bound of 60 s passes, so the count below is what
        // catches a clip that never ends.
        Drive.Until(s, () => s.EndCount > 0);
        Assert.Equal(1, s.EndCount);
        Assert.Equal("error: the clip is 7680x4320, too large", s.EndReason);
        Assert.False(s.Playing);
        Assert.Contains(log.Lines, l => l.Contains("7680x4320 is larger than a clip may be"));
        // Frames are asked at the surface's size, never the clip's.
        Assert.Equal((1280, 720), (s.FrameWidth, s.FrameHeight));
    });
}
