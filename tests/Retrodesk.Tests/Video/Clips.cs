using System.Diagnostics;
using Retrodesk.Host.Video;
using Retrodesk.Platform;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Video;

/// <summary>
/// Test clips made once per test run: with the system's ffmpeg from its synthetic test sources, else from the
/// content folder's test clips. Garbage and empty files are written here either way.
/// </summary>
public static class Clips
{
    private static readonly Lazy<Folder> Made = new(Make);

    public sealed record Folder(string Dir, string? Short, string? Truncated, string? Red, string Garbage, string Empty, string Missing, string Source);

    public static Folder Get() => Made.Value;

    /// <summary>Why the real decoder tests cannot run here, or null.</summary>
    public static string? Missing(bool ffmpeg)
    {
        if (!File.Exists("/usr/lib/x86_64-linux-gnu/libvlc.so.5") && !File.Exists("/usr/lib/aarch64-linux-gnu/libvlc.so.5"))
            return "libvlc is not installed (scripts/setup installs libvlc5 and vlc-plugin-base)";
        if (ffmpeg && !HasFfmpeg) return "this clip is made with ffmpeg, which is not installed";
        if (!HasFfmpeg && Existing("test-short.webm") == null)
            return "no test clip: neither ffmpeg nor content/clips/test-short.webm is there";
        return null;
    }

    internal static bool HasFfmpeg => File.Exists("/usr/bin/ffmpeg") || File.Exists("/usr/local/bin/ffmpeg");

    private static Folder Make()
    {
        // Made once for every test of the run.
        var dir = Repo.SharedTempDir("clips");
        string? shortClip = null, truncated = null, red = null;
        string source;
        if (HasFfmpeg)
        {
            source = "ffmpeg";
            shortClip = Encode(dir, "short.webm", "testsrc2=size=320x180:rate=30", 1);
            red = Encode(dir, "red.webm", "color=c=red:size=160x90:rate=30", 1);
            var longer = Encode(dir, "two-seconds.webm", "testsrc2=size=320x180:rate=30", 2);
            if (longer != null)
            {
                var bytes = File.ReadAllBytes(longer);
                truncated = Path.Combine(dir, "truncated.webm");
                File.WriteAllBytes(truncated, bytes[..(bytes.Length / 2)]);
            }
        }
        else source = "content/clips";
        shortClip ??= Existing("test-short.webm");
        truncated ??= Existing("test-truncated.webm");

        var garbage = Path.Combine(dir, "garbage.webm");
        var noise = new byte[64 * 1024];
        new Random(1234).NextBytes(noise);
        File.WriteAllBytes(garbage, noise);
        var empty = Path.Combine(dir, "empty.webm");
        File.WriteAllBytes(empty, Array.Empty<byte>());
        return new Folder(dir, shortClip, truncated, red, garbage, empty, Path.Combine(dir, "no such clip.webm"), source);
    }

    private static string? Existing(string name)
    {
        var p = Path.Combine(Repo.Content, "clips", name);
        return File.Exists(p) ? p : null;
    }

    private static string? Encode(string dir, string name, string lavfi, int seconds)
    {
        var output = Path.Combine(dir, name);
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-nostdin", "-y", "-f", "lavfi", "-i", lavfi, "-t", seconds.ToString(),
                     "-c:v", "libvpx-vp9", "-deadline", "realtime", "-cpu-used", "8", "-pix_fmt", "yuv420p", output })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); return null; }
        return p.ExitCode == 0 && File.Exists(output) && new FileInfo(output).Length > 0 ? output : null;
    }
}

/// <summary>A test that needs the real decoder and a clip; skipped, saying why, when either is missing.</summary>
public sealed class VideoFactAttribute : FactAttribute
{
    /// <summary>The test's clip can only be made with ffmpeg.</summary>
    public bool NeedsFfmpeg { get; set; }
    public override string? Skip { get => base.Skip ?? Clips.Missing(NeedsFfmpeg); set => base.Skip = value; }
}

public sealed class VideoTheoryAttribute : TheoryAttribute
{
    public override string? Skip { get => base.Skip ?? Clips.Missing(false); set => base.Skip = value; }
}

/// <summary>A debug log the decoder's threads may write to as well.</summary>
public sealed class ListLog : IDebugLog
{
    private readonly List<string> _lines = new();
    public void Log(string line) { lock (_lines) _lines.Add(line); }
    public string[] Lines { get { lock (_lines) return _lines.ToArray(); } }
}

/// <summary>Drives streams the way the engine does, on a thread of its own so that a hang fails the test instead of stalling the run.</summary>
public static class Drive
{
    /// <summary>Runs <paramref name="body"/> as the "main thread"; fails when it does not finish within <paramref name="seconds"/>.</summary>
    public static void Bounded(Action body, double seconds = 120)
    {
        Exception? failure = null;
        var t = new Thread(() =>
        {
            try { body(); }
            catch (Exception ex) { failure = ex; }
        }) { IsBackground = true, Name = "test main thread" };
        t.Start();
        Assert.True(t.Join(TimeSpan.FromSeconds(seconds)), $"did not finish within {seconds} s: the player hangs");
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }

    /// <summary>Calls Update once every ~10 ms with the real elapsed time until <paramref name="done"/> or the bound.</summary>
    public static void Until(IVideoStream s, Func<bool> done, double bound = 60, Stopwatch? clock = null)
    {
        clock ??= Stopwatch.StartNew();
        double end = clock.Elapsed.TotalSeconds + bound;
        while (!done() && clock.Elapsed.TotalSeconds < end)
        {
            s.Update(clock.Elapsed.TotalSeconds);
            Thread.Sleep(10);
        }
    }

    public static LibVlcVideoStream Open(LibVlcVideoService svc, string file, bool loop = false, int w = 320, int h = 180) =>
        (LibVlcVideoStream)svc.Open(file, loop, w, h, 1);
}
