namespace Retrodesk.Platform;

/// <summary>
/// Music and video from the user's own files, for the media player. Opening a track starts nothing: the track
/// reads its length and plays when asked. The decoder may load only when the first track is opened.
/// </summary>
public interface IMediaService
{
    /// <summary>Opens a file; <paramref name="width"/> and <paramref name="height"/> are the picture's size in pixels.</summary>
    IMediaTrack Open(string file, int width, int height);
}

/// <summary>
/// One opened file. Decoder events only set state here; the player reads it on the main thread after
/// <see cref="Update"/>. Times are in seconds.
/// </summary>
public interface IMediaTrack : IDisposable
{
    bool Playing { get; }
    double Position { get; }
    /// <summary>The length once known, else 0.</summary>
    double Duration { get; }
    /// <summary>The track played to its end.</summary>
    bool Ended { get; }
    /// <summary>Why the file cannot be played, or "" while nothing is wrong.</summary>
    string Error { get; }
    /// <summary>The newest picture (host texture) of a video, or null.</summary>
    object? Frame { get; }
    int FrameWidth { get; }
    int FrameHeight { get; }
    /// <summary>The video's own width over its height once known, else 0 (the picture is drawn to fit it).</summary>
    double Aspect => 0;
    /// <summary>From 0 (silent) to 1.</summary>
    float Volume { get; set; }
    void Update(double time);
    void Play();
    void Pause();
    void Stop();
    void Seek(double seconds);
}
