/*
 * Plays one file through a libvlc MediaPlayer and presents it as a track polled once a frame.
 * Event handlers store the end, the error, the length and the time in four shared fields, using
 * Volatile or Interlocked; Update reads them and moves the track to ended or failed. Play, Pause,
 * Stop and Seek act on the player directly. When the constructor cannot open the file, the player
 * stays null and the error is set, so these calls have nothing to drive.
 */
using LibVLCSharp.Shared;
using Retrodesk.Platform;

namespace Retrodesk.Host.Video;

/// <summary>
/// A user's file really playing on libvlc: sound to the device, pictures of a video into <see cref="LibVlcPictures"/>,
/// which the main thread uploads in <see cref="Update"/>. Decoder threads only publish pictures and set flags.
/// </summary>
internal sealed class LibVlcMediaTrack : IMediaTrack
{
    private readonly LibVlcMediaService _owner;
    private readonly string _file;
    private readonly int _width, _height;
    private Media? _media;
    private MediaPlayer? _player;
    private LibVlcPictures? _pictures;
    private bool _playing, _ended;
    /// <summary>
    /// Nothing clears this once set, so a failed track refuses Play for good.
    /// </summary>
    private string _error = "";
    private float _volume = 1;
    private double _lookedAt = double.NegativeInfinity;
    private double _startedAt = double.NaN;
    private int _endedFlag, _errorFlag;
    private long _lengthMs, _timeMs;

    internal LibVlcMediaTrack(LibVlcMediaService owner, LibVLC? vlc, string? unavailable, string file, int width, int height)
    {
        _owner = owner;
        _file = file;
        (_width, _height) = LibVlcVideoStream.FitSize(width, height);
        if (vlc == null) { _error = unavailable ?? "no decoder"; return; }
        if (LibVlcMediaService.Unopenable(file) is { } why) { _error = why; return; }
        // Sound is always decoded (into nothing when there is no device): a music file keeps its time that way.
        _media = new Media(vlc, file, FromType.FromPath);
        _player = new MediaPlayer(_media);
        _pictures = new LibVlcPictures(_player, _width, _height, owner.Log, $"media {Path.GetFileName(file)}");
        _player.EndReached += OnEndReached;
        _player.EncounteredError += OnError;
        _player.LengthChanged += OnLength;
        _player.TimeChanged += OnTime;
    }

    public bool Playing => _playing;
    public double Position => Interlocked.Read(ref _timeMs) / 1000.0;
    public double Duration => Interlocked.Read(ref _lengthMs) / 1000.0;
    public bool Ended => _ended;
    public string Error => _error;
    public object? Frame => _pictures?.Frame;
    public int FrameWidth => _width;
    public int FrameHeight => _height;
    public double Aspect { get; private set; }

    public float Volume
    {
        get => _volume;
        set
        {
            // NaN would pass through Clamp, so a value that is not finite becomes 0. The player
            // takes whole percents: 0.256 is sent as 26.
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
            if (_player != null) _player.Volume = (int)MathF.Round(_volume * 100);
        }
    }

    /// <summary>
    /// libvlc raises these events on its own threads, where calling back into the player can
    /// deadlock, so the handlers only store a value for Update to act on.
    /// </summary>
    private void OnEndReached(object? sender, EventArgs e) => Volatile.Write(ref _endedFlag, 1);
    private void OnError(object? sender, EventArgs e) => Volatile.Write(ref _errorFlag, 1);
    private void OnLength(object? sender, MediaPlayerLengthChangedEventArgs e) => Interlocked.Exchange(ref _lengthMs, e.Length);
    private void OnTime(object? sender, MediaPlayerTimeChangedEventArgs e) => Interlocked.Exchange(ref _timeMs, e.Time);

    public void Update(double time)
    {
        _owner.DrainLog(time);
        // Comes before the playing test, so a picture finished just before a pause still reaches
        // the screen.
        _pictures?.Take(upload: true);
        if (!_playing || _player == null) return;
        // Tried again each frame until a video track reports its size: 1920 by 1080 gives about
        // 1.78. A file with sound only keeps 0.
        if (Aspect <= 0 && _media != null)
            foreach (var t in _media.Tracks)
                if (t.TrackType == TrackType.Video && t.Data.Video.Width > 0 && t.Data.Video.Height > 0)
                    Aspect = (double)t.Data.Video.Width / t.Data.Video.Height;
        if (double.IsNaN(_startedAt)) _startedAt = time;
        if (Volatile.Read(ref _errorFlag) != 0) { Fail("the file is damaged or of a kind this player does not play"); return; }
        if (Volatile.Read(ref _endedFlag) != 0)
        {
            // A file that ends without a length or a moment played was no media at all (a lying extension).
            if (Duration <= 0 && Position <= 0 && (_pictures?.Published ?? 0) == 0) { Fail("the file is damaged or of a kind this player does not play");
                return; }
            _player.Stop();
            _playing = false;
            _ended = true;
            // The last time event can fall short of the end, so the position is set to the full
            // length: 59800 of 60000 ms becomes 60 s.
            Interlocked.Exchange(ref _timeMs, Interlocked.Read(ref _lengthMs));
            return;
        }
        // Looks at the disk at most once a second of frame time. The starting value of minus
        // infinity makes the first playing Update look at once.
        if (time - _lookedAt >= 1)
        {
            _lookedAt = time;
            if (!File.Exists(_file)) Fail("the file is not there any more");
        }
    }

    private void Fail(string why)
    {
        _error = why;
        _playing = false;
        _player?.Stop();
    }

    public void Play()
    {
        if (_player == null || _error.Length > 0 || _playing) return;
        // The flag is tested too because the end may have been reported after a pause, when Update
        // no longer acts on it. Either way the player is stopped first, since libvlc does not
        // restart from its ended state without that.
        if (_ended || Volatile.Read(ref _endedFlag) != 0)
        {
            _player.Stop();
            Volatile.Write(ref _endedFlag, 0);
            Interlocked.Exchange(ref _timeMs, 0);
            _ended = false;
        }
        _playing = true;
        // A paused player resumes where it was; in any other state it is started.
        if (_player.State == VLCState.Paused) _player.SetPause(false);
        else _player.Play();
        // Sent again after the start, since a volume given before the player has a sound output
        // may not take hold.
        _player.Volume = (int)MathF.Round(_volume * 100);
    }

    public void Pause()
    {
        if (!_playing || _player == null) return;
        _playing = false;
        _player.SetPause(true);
    }

    public void Stop()
    {
        _playing = false;
        _ended = false;
        _player?.Stop();
        // Cleared after the player has stopped, so that an end or time event raised during the
        // stop does not survive it.
        Volatile.Write(ref _endedFlag, 0);
        Interlocked.Exchange(ref _timeMs, 0);
    }

    public void Seek(double seconds)
    {
        if (_player == null || !double.IsFinite(seconds)) return;
        // In a 60 s file, 90 becomes 60000 ms and -5 becomes 0. While the length is still unknown,
        // Duration is 0 and every target becomes 0.
        long ms = (long)(Math.Clamp(seconds, 0, Math.Max(0, Duration)) * 1000);
        _player.Time = ms;
        // Stored at once, so Position shows the target without waiting for the next time event.
        Interlocked.Exchange(ref _timeMs, ms);
    }

    public void Dispose()
    {
        // Takes the track out of the service's open list, which is why the service walks that list
        // from its end when disposing.
        _owner.Forget(this);
        _playing = false;
        if (_player != null)
        {
            // The order matters: the player is stopped and disposed before the pictures, because
            // its decoder threads write into them until then.
            _player.Stop();
            _player.EndReached -= OnEndReached;
            _player.EncounteredError -= OnError;
            _player.LengthChanged -= OnLength;
            _player.TimeChanged -= OnTime;
            _player.Dispose();
            _player = null;
        }
        _media?.Dispose();
        _media = null;
        _pictures?.Dispose();
        _pictures = null;
    }
}
