using LibVLCSharp.Shared;
using Retrodesk.Platform;

namespace Retrodesk.Host.Video;

/// <summary>
/// One clip on the decoder. The decoder's threads only decode into <see cref="LibVlcPictures"/> and set flags; the
/// main thread, in <see cref="Update"/>, uploads the newest frame, decides whether the clip ended (<see cref="ClipWatch"/>)
/// and starts a looping clip again. Frames are asked for at the surface's size.
/// </summary>
public sealed class LibVlcVideoStream : IVideoStream
{
    /// <summary>Largest frame asked of the decoder; bigger surfaces are scaled from it when drawn.</summary>
    internal const int MaxWidth = 3840, MaxHeight = 2160;
    /// <summary>Clips larger than this (as encoded) are refused: their decoding alone would take gigabytes.</summary>
    internal const long MaxSourcePixels = 3840L * 2160;
    private const int MaxSide = 8192;

    private readonly LibVlcVideoService _owner;
    private readonly string _file;
    private readonly bool _loop;
    private readonly bool _upload;
    private readonly string? _unavailable;
    private readonly ClipWatch _watch = new();
    private readonly int _width, _height;
    private Media? _media;
    private MediaPlayer? _player;
    private LibVlcPictures? _pictures;
    private bool _playing;
    private bool _disposed;
    private int _ends;
    private string _reason = "";
    private long _taken;
    private bool _sizeKnown;

    // Set by the decoder's event threads, read and cleared by the main thread.
    private int _endedFlag, _errorFlag;
    private long _lengthMs;

    internal LibVlcVideoStream(LibVlcVideoService owner, LibVLC? vlc, string? unavailable, string file, bool loop,
        int width, int height, float volume, bool upload)
    {
        _owner = owner;
        _file = file;
        _loop = loop;
        _upload = upload;
        (_width, _height) = FitSize(width, height);
        if (vlc == null) { _unavailable = "error: " + (unavailable ?? "no decoder"); return; }
        if (Host.Platform.FileCheck.Refusal(file, Engine.FileLimits.ClipBytes) is { } refused) { _unavailable = "error: " + refused; return; }

        float v = float.IsFinite(volume) ? Math.Clamp(volume, 0, 1) : 0;
        // Silent clips, and every clip when sound goes nowhere, skip their sound track altogether: no decoder and
        // no output chain for it.
        var options = v <= 0 || !owner.SoundOutput ? new[] { ":no-audio" } : Array.Empty<string>();
        _media = new Media(vlc, file, FromType.FromPath, options);
        _player = new MediaPlayer(_media);
        _pictures = new LibVlcPictures(_player, _width, _height, owner.Log, $"video {Path.GetFileName(file)}");
        _player.EndReached += OnEndReached;
        _player.EncounteredError += OnError;
        _player.LengthChanged += OnLengthChanged;
        _player.Volume = (int)MathF.Round(v * 100);
    }

    /// <summary>The surface size, scaled down (keeping its shape) to what the decoder is asked for at most.</summary>
    internal static (int w, int h) FitSize(int width, int height)
    {
        int w = Math.Max(16, width), h = Math.Max(16, height);
        double scale = Math.Min(1, Math.Min((double)MaxWidth / w, (double)MaxHeight / h));
        return (Math.Max(16, (int)(w * scale)), Math.Max(16, (int)(h * scale)));
    }

    public bool Playing => _playing;
    public int EndCount => _ends;
    public string EndReason => _reason;
    public object? Frame => _pictures?.Frame;
    public int FrameWidth => _width;
    public int FrameHeight => _height;

    /// <summary>Frames the decoder delivered so far (every run of a looping clip together).</summary>
    public long FramesDecoded => _pictures?.Published ?? 0;
    /// <summary>Frames the main thread took (and uploaded, with textures on).</summary>
    public long FramesTaken => _taken;
    /// <summary>The clip's length in seconds once the decoder knows it, else 0.</summary>
    public double LengthSeconds => Interlocked.Read(ref _lengthMs) / 1000.0;

    // ---- decoder threads: no allocation, no waiting ----

    private void OnEndReached(object? sender, EventArgs e) => Volatile.Write(ref _endedFlag, 1);
    private void OnError(object? sender, EventArgs e) => Volatile.Write(ref _errorFlag, 1);
    private void OnLengthChanged(object? sender, MediaPlayerLengthChangedEventArgs e) => Interlocked.Exchange(ref _lengthMs, e.Length);

    // ---- main thread ----

    public void Play()
    {
        if (_playing || _disposed) return;
        _playing = true;
        StartRun();
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        _player?.Stop();
    }

    private void StartRun()
    {
        if (_player == null) { _watch.Start(0); return; }
        // A player that reached its end needs a stop before it plays again; the stop also waits for the
        // decoder's threads, so no event of the previous run arrives after the flags are cleared.
        _player.Stop();
        Volatile.Write(ref _endedFlag, 0);
        Volatile.Write(ref _errorFlag, 0);
        _sizeKnown = false;
        _watch.Start(FramesDecoded);
        _player.Play();
    }

    public void Update(double time)
    {
        if (_disposed) return;
        _owner.DrainLog(time);
        TakeFrame();
        if (!_playing) return;
        if (_unavailable != null)
        {
            _watch.Check(time, 0, false, true, 0);
            End(_unavailable);
            return;
        }
        if (!_sizeKnown && TooLarge() is { } tooLarge)
        {
            End(tooLarge);
            _player?.Stop();
            return;
        }
        var reason = _watch.Check(time, FramesDecoded, Volatile.Read(ref _endedFlag) != 0, Volatile.Read(ref _errorFlag) != 0, LengthSeconds);
        if (reason == null) return;
        if (_loop && ClipWatch.Restarts(reason))
        {
            _ends++;
            _reason = reason + " (looping)";
            StartRun();
            return;
        }
        End(reason);
        _player?.Stop();
    }

    /// <summary>Once the decoder knows the clip's size: why it is too large to play, or null.</summary>
    private string? TooLarge()
    {
        if (_media == null) { _sizeKnown = true; return null; }
        foreach (var track in _media.Tracks)
        {
            if (track.TrackType != TrackType.Video) continue;
            uint w = track.Data.Video.Width, h = track.Data.Video.Height;
            if (w == 0 || h == 0) continue;
            _sizeKnown = true;
            if (w > MaxSide || h > MaxSide || (long)w * h > MaxSourcePixels)
            {
                _owner.Log.Log($"video {Path.GetFileName(_file)}: {w}x{h} is larger than a clip may be ({MaxWidth}x{MaxHeight}); it ends at once");
                return $"error: the clip is {w}x{h}, too large";
            }
        }
        return null;
    }

    private void End(string reason)
    {
        _ends++;
        _reason = reason;
        _playing = false;
    }

    private void TakeFrame()
    {
        if (_pictures != null && _pictures.Take(_upload)) _taken++;
    }

    /// <summary>The colour at a pixel of the frame last taken, in red, green, blue order as it is drawn.</summary>
    internal (byte r, byte g, byte b)? PixelAt(int x, int y) => _taken == 0 ? null : _pictures?.PixelAt(x, y);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _playing = false;
        _owner.Forget(this);
        if (_player != null)
        {
            // The player stops and is released here, on the main thread. Event handlers never wait for this
            // thread, so an end event in flight finishes and the stop goes through.
            _player.Stop();
            _player.EndReached -= OnEndReached;
            _player.EncounteredError -= OnError;
            _player.LengthChanged -= OnLengthChanged;
            _player.Dispose();
            _player = null;
        }
        _media?.Dispose();
        _media = null;
        // Only now can no decoder thread write into the buffers any more.
        _pictures?.Dispose();
        _pictures = null;
    }
}
