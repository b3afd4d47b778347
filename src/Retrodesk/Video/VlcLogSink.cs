using System.Collections.Concurrent;
using Retrodesk.Platform;

namespace Retrodesk.Host.Video;

/// <summary>
/// The decoder's warnings and errors on their way to the debug log. Decoder threads only queue a bounded number
/// of lines; the main thread writes them out, at most <see cref="LinesPerSecond"/> a second of frame time, and
/// says how many it left out. A decoder that complains about every audio block cannot flood the log.
/// </summary>
internal sealed class VlcLogSink(IDebugLog log)
{
    public const int MaxPending = 64;
    public const int LinesPerSecond = 10;
    private readonly ConcurrentQueue<string> _pending = new();
    private int _count;
    private long _dropped;
    private double _windowStart = double.NegativeInfinity;
    private int _inWindow;
    private long _leftOut;

    /// <summary>Whether a new line would be kept (checked before the line is formatted).</summary>
    public bool Wants() => Volatile.Read(ref _count) < MaxPending || CountDrop();

    private bool CountDrop()
    {
        Interlocked.Increment(ref _dropped);
        return false;
    }

    // Every clip start tries the hardware decoders first, which the in-memory output cannot take; the failed
    // tries print these lines each time and say nothing about the clip. A real failure still shows as the
    // clip's end reason ("no first frame within 3 s").
    private static readonly string[] Negotiation =
    {
        "Failed to create video converter", "Failed to adapt decoder format to display",
        "video output creation failed", "failed to create video output",
    };

    // The container reader looks for an index at the end of every WebM file it opens and says so.
    private static readonly string[] ContainerOpening = { "find KaxCues FIXME", "EOF", "cannot get block EOF?" };

    internal static bool IsNoise(string module, string text)
    {
        if (module == "chain") return true;
        if (module == "mkv" && Array.IndexOf(ContainerOpening, text.TrimEnd()) >= 0) return true;
        foreach (var n in Negotiation)
            if (text.StartsWith(n, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Any thread.</summary>
    public void Add(string module, string text, bool error)
    {
        if (IsNoise(module, text)) return;
        if (Interlocked.Increment(ref _count) > MaxPending)
        {
            Interlocked.Decrement(ref _count);
            Interlocked.Increment(ref _dropped);
            return;
        }
        _pending.Enqueue($"video: decoder {(error ? "error" : "warning")}{(module.Length > 0 ? " (" + module + ")" : "")}: {text.TrimEnd()}");
    }

    /// <summary>Main thread: writes queued lines within the rate.</summary>
    public void Drain(double time)
    {
        if (time - _windowStart >= 1 || time < _windowStart)
        {
            if (_leftOut > 0) log.Log($"video: {_leftOut} more decoder messages left out");
            _leftOut = 0;
            _windowStart = time;
            _inWindow = 0;
        }
        while (_pending.TryDequeue(out var line))
        {
            Interlocked.Decrement(ref _count);
            if (_inWindow < LinesPerSecond)
            {
                _inWindow++;
                log.Log(line);
            }
            else _leftOut++;
        }
        _leftOut += Interlocked.Exchange(ref _dropped, 0);
    }
}
