namespace Retrodesk.Host.Video;

/// <summary>
/// Decides when a playing clip has ended, on the main thread, from what the decoder reported and the host's frame
/// clock. Besides the decoder's own end and error, a clip that shows no first frame, stops delivering frames or
/// plays well past its length counts as ended, so that nothing waiting for the end of a clip can wait forever.
/// </summary>
internal sealed class ClipWatch
{
    public const double FirstFrameTimeout = 3;
    public const double StallTimeout = 3;
    public const double LengthMargin = 2;

    public const string Finished = "finished";
    public const string Error = "error";
    public const string NoFrame = "ended with no frame";
    public const string NoFirstFrame = "no first frame within 3 s";
    public const string Stalled = "stalled: no new frame for 3 s";
    public const string PastLength = "ran past its length";

    private double _start = double.NaN;
    private double _firstFrameAt = double.NaN;
    private double _lastFrameAt;
    private long _frames;

    /// <summary>Whether the current run has shown a frame yet.</summary>
    public bool HasFrame => !double.IsNaN(_firstFrameAt);

    /// <summary>A run starts; <paramref name="framesSoFar"/> is the decoder's frame count at this moment.</summary>
    public void Start(long framesSoFar)
    {
        _start = double.NaN;
        _firstFrameAt = double.NaN;
        _frames = framesSoFar;
    }

    /// <summary>
    /// Called once a frame while the clip plays. <paramref name="lengthSeconds"/> is the clip's length when the
    /// decoder knows it, else 0 or less. Returns the reason the clip ended, or null while it plays on.
    /// </summary>
    public string? Check(double time, long frames, bool ended, bool error, double lengthSeconds)
    {
        if (double.IsNaN(_start)) _start = time;
        if (frames != _frames)
        {
            _frames = frames;
            if (double.IsNaN(_firstFrameAt)) _firstFrameAt = time;
            _lastFrameAt = time;
        }
        if (error) return Error;
        if (ended) return HasFrame ? Finished : NoFrame;
        if (!HasFrame) return time - _start >= FirstFrameTimeout ? NoFirstFrame : null;
        if (time - _lastFrameAt >= StallTimeout) return Stalled;
        if (lengthSeconds > 0 && time - _firstFrameAt >= lengthSeconds + LengthMargin) return PastLength;
        return null;
    }

    /// <summary>Whether a looping clip starts again after this end: only a clip that did play starts again.</summary>
    public static bool Restarts(string reason) => reason is Finished or PastLength;
}
