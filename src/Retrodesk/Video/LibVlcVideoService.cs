using System.Diagnostics;
using LibVLCSharp.Shared;
using Retrodesk.Platform;

namespace Retrodesk.Host.Video;

/// <summary>
/// Clips decoded by the installed libvlc. Each clip decodes into memory at its surface's size; with
/// <c>uploadTextures</c> the newest frame goes to a texture on the main thread (a <see cref="Window.GpuFrame"/>),
/// without it (tests, no graphics context) the frames are only counted. When libvlc is missing or cannot start,
/// every clip ends at once with an error, so nothing waiting for a clip's end waits forever.
/// </summary>
public sealed class LibVlcVideoService : IVideoService, IDisposable
{
    private readonly LibVlcInstance _instance;
    private readonly bool _upload;
    private readonly List<LibVlcVideoStream> _open = new();
    private bool _disposed;

    internal IDebugLog Log { get; }

    /// <summary>Why libvlc is not available, or null when it is.</summary>
    public string? Unavailable => _instance.Unavailable;
    public bool Available => _instance.Vlc != null;
    /// <summary>Whether sound goes to a device (else libvlc decodes it into nothing).</summary>
    public bool SoundOutput { get; }
    /// <summary>How long loading and starting libvlc took, in milliseconds.</summary>
    public double StartMilliseconds { get; }
    internal IReadOnlyList<string> Arguments { get; }

    public LibVlcVideoService(IDebugLog log, bool uploadTextures, bool audioDevice)
    {
        Log = log;
        _upload = uploadTextures;
        SoundOutput = SoundOutputPossible(audioDevice);
        Arguments = BuildArguments(SoundOutput);
        long t0 = Stopwatch.GetTimestamp();
        _instance = new LibVlcInstance(log, Arguments);
        StartMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        log.Log(_instance.Vlc is { } vlc
            ? $"video: libvlc {vlc.Version} ready in {StartMilliseconds:F0} ms, sound {(SoundOutput ? "to the device" : "off")}"
            : $"video: clips cannot play: {Unavailable}");
    }

    /// <summary>
    /// The options libvlc starts with: quiet, one decoding thread, no windows, titles, subtitles or network look-ups, and sound into
    /// nothing when there is no sound device (libvlc would otherwise complain about every block of sound).
    /// </summary>
    internal static List<string> BuildArguments(bool sound)
    {
        var a = new List<string>
        {
            "--quiet", "--no-video-title-show", "--no-stats", "--no-osd", "--no-spu", "--no-sub-autodetect-file",
            "--no-snapshot-preview", "--no-lua", "--no-metadata-network-access", "--avcodec-hw=none",
            // No text renderer (it builds a font database for every clip) and the fast scaler.
            "--text-renderer=none", "--swscale-mode=0",
            // One decoding thread: our clips are 720p and decode in a few milliseconds a frame on one core, and
            // every further thread keeps its own frames and malloc arena (about 7 MiB at the peak with 15 cores).
            "--avcodec-threads=1",
            // Our clips are WebM and decode with the general decoder: asking for these first keeps libvlc from
            // opening (and mapping the libraries of) a dozen other demuxers and decoders while it probes; any
            // other file still finds its own.
            "--demux=mkv,any", "--codec=avcodec,any",
            "--no-keyboard-events", "--no-mouse-events", "--no-disable-screensaver",
        };
        if (!sound) a.Add("--aout=adummy");
        return a;
    }

    /// <summary>Whether a sound server or sound card is there to play to.</summary>
    internal static bool SoundOutputPossible(bool audioDevice)
    {
        if (!audioDevice) return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))) return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try { return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    public IVideoStream Open(string file, bool loop, int width, int height, float volume)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        LibVlcVideoStream s;
        try
        {
            s = new LibVlcVideoStream(this, _instance.Vlc, Unavailable, file, loop, width, height, volume, _upload);
        }
        catch (VLCException ex)
        {
            Log.Log($"video {Path.GetFileName(file)}: the decoder refused the clip: {ex.Message}");
            s = new LibVlcVideoStream(this, null, ex.Message, file, loop, width, height, volume, _upload);
        }
        _open.Add(s);
        return s;
    }

    internal void Forget(LibVlcVideoStream s) => _open.Remove(s);

    internal void DrainLog(double time) => _instance.DrainLog(time);

    /// <summary>Main thread: releases every clip still open, then libvlc.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = _open.Count - 1; i >= 0; i--) _open[i].Dispose();
        _open.Clear();
        _instance.Dispose();
    }
}
