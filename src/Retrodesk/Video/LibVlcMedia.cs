using LibVLCSharp.Shared;
using Retrodesk.Platform;

namespace Retrodesk.Host.Video;

/// <summary>
/// The user's music and videos on the installed libvlc. libvlc is loaded when the first file is opened, never
/// before. With <c>playback</c> (the window) a track really plays, its pictures going to a texture; without it
/// (headless) a track reads its real length with libvlc's parser and then keeps time on the host's frame clock.
/// </summary>
public sealed class LibVlcMediaService(IDebugLog log, bool playback, bool audioDevice) : IMediaService, IDisposable
{
    private readonly List<IMediaTrack> _open = new();
    private LibVlcInstance? _instance;
    private bool _disposed;

    internal IDebugLog Log { get; } = log;
    internal bool SoundOutput { get; private set; }
    /// <summary>Whether libvlc has been loaded by this service.</summary>
    public bool Loaded => _instance?.Vlc != null;

    private LibVlcInstance Start()
    {
        if (_instance != null) return _instance;
        SoundOutput = playback && LibVlcVideoService.SoundOutputPossible(audioDevice);
        var args = LibVlcVideoService.BuildArguments(SoundOutput);
        // Users' files come in every container: no preferred demuxer.
        args.RemoveAll(a => a.StartsWith("--demux=", StringComparison.Ordinal));
        _instance = new LibVlcInstance(Log, args);
        Log.Log(_instance.Vlc is { } vlc ? $"media: libvlc {vlc.Version} ready" : $"media: nothing can play: {_instance.Unavailable}");
        return _instance;
    }

    public IMediaTrack Open(string file, int width, int height)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var vlc = Start();
        IMediaTrack t = playback ? new LibVlcMediaTrack(this, vlc.Vlc, vlc.Unavailable, file, width, height)
            : new ParsedMediaTrack(this, vlc.Vlc, vlc.Unavailable, file);
        _open.Add(t);
        return t;
    }

    internal void Forget(IMediaTrack t) => _open.Remove(t);

    internal void DrainLog(double time) => _instance?.DrainLog(time);

    /// <summary>Why a file cannot be opened at all, before libvlc sees it, or null.</summary>
    internal static string? Unopenable(string file)
    {
        try
        {
            // Judged by what a link leads to: a folder, a pipe or a device is never handed to the decoder.
            switch (Host.Platform.FileKind.Of(file))
            {
                case Host.Platform.FileKind.Kind.Directory: return "is a folder, not a file";
                case Host.Platform.FileKind.Kind.Other: return "not a regular file";
            }
            var info = new FileInfo(file);
            if (!info.Exists) return "the file is not there";
            if (info.Length == 0) return "the file is empty";
            if (info.Length > Engine.FileLimits.ClipBytes) return $"larger than the {Engine.FileLimits.ClipBytes >> 20} MB allowed";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return ex.Message;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = _open.Count - 1; i >= 0; i--) _open[i].Dispose();
        _open.Clear();
        _instance?.Dispose();
    }
}

/// <summary>
/// A track that keeps time on the frame clock once libvlc's parser has told its real length. The parser runs
/// on libvlc's thread; the track only looks at whether it has finished.
/// </summary>
internal sealed class ParsedMediaTrack : IMediaTrack
{
    private readonly LibVlcMediaService _owner;
    private readonly string _file;
    private Media? _media;
    private Task<MediaParsedStatus>? _parse;
    private double _position, _duration, _last = double.NaN, _lookedAt = double.NegativeInfinity;
    private bool _playing, _ended;
    private string _error = "";

    internal ParsedMediaTrack(LibVlcMediaService owner, LibVLC? vlc, string? unavailable, string file)
    {
        _owner = owner;
        _file = file;
        if (vlc == null) { _error = unavailable ?? "no decoder"; return; }
        if (LibVlcMediaService.Unopenable(file) is { } why) { _error = why; return; }
        _media = new Media(vlc, file, FromType.FromPath);
        _parse = _media.Parse(MediaParseOptions.ParseLocal, 5000);
    }

    public bool Playing => _playing;
    public double Position => _position;
    public double Duration => _duration;
    public bool Ended => _ended;
    public string Error => _error;
    public object? Frame => null;
    public int FrameWidth => 0;
    public int FrameHeight => 0;
    public float Volume { get; set; } = 1;

    public void Update(double time)
    {
        _owner.DrainLog(time);
        double step = double.IsNaN(_last) ? 0 : Math.Max(0, time - _last);
        _last = time;
        if (_error.Length > 0) { _playing = false; return; }
        if (_parse != null && _duration <= 0)
        {
            if (!_parse.IsCompleted) return;
            var status = _parse.IsCompletedSuccessfully ? _parse.Result : MediaParsedStatus.Failed;
            bool hasTrack = _media != null && _media.Tracks.Any(t => t.TrackType is TrackType.Audio or TrackType.Video);
            if (status != MediaParsedStatus.Done || !hasTrack || _media!.Duration <= 0)
            {
                _error = "the file is damaged or of a kind this player does not play";
                _playing = false;
                return;
            }
            _duration = _media.Duration / 1000.0;
            step = 0;
        }
        if (time - _lookedAt >= 1)
        {
            _lookedAt = time;
            if (_playing && !File.Exists(_file)) { _error = "the file is not there any more"; _playing = false; return; }
        }
        if (!_playing) return;
        _position = Math.Min(_duration, _position + step);
        if (_position >= _duration) { _playing = false; _ended = true; }
    }

    public void Play()
    {
        if (_error.Length > 0) return;
        if (_ended) { _ended = false; _position = 0; }
        _playing = true;
    }

    public void Pause() => _playing = false;

    public void Stop()
    {
        _playing = false;
        _ended = false;
        _position = 0;
    }

    public void Seek(double seconds)
    {
        if (!double.IsFinite(seconds)) return;
        _position = Math.Clamp(seconds, 0, _duration);
        _ended = false;
    }

    public void Dispose()
    {
        _owner.Forget(this);
        if (_parse is { IsCompleted: false }) _media?.ParseStop();
        _media?.Dispose();
        _media = null;
    }
}
