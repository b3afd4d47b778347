using Retrodesk.Platform;

namespace Retrodesk.Host.Web;

/// <summary>
/// How much a page may say through the bridge: at most <see cref="PerSecond"/> calls in each second and
/// <see cref="MaxLength"/> characters a call. What is past that is dropped, and each second that dropped
/// something is counted in one line of the log.
/// </summary>
public sealed class BridgeLimit(Func<long> clock, IDebugLog log)
{
    public const int PerSecond = 50;
    public const int MaxLength = 64 * 1024;

    private readonly object _gate = new();
    private long _windowStart = long.MinValue;
    private int _calls, _droppedCalls, _droppedLong;

    /// <summary>Whether a call of that many characters goes through (any thread).</summary>
    public bool Admit(int length)
    {
        lock (_gate)
        {
            long now = clock();
            if (_windowStart == long.MinValue || now - _windowStart >= 1000)
            {
                Report();
                _windowStart = now;
                _calls = 0;
            }
            if (length > MaxLength) { _droppedLong++; return false; }
            if (++_calls > PerSecond) { _droppedCalls++; return false; }
            return true;
        }
    }

    /// <summary>Counts what was dropped since the last count, in one line.</summary>
    public void Report()
    {
        lock (_gate)
        {
            if (_droppedCalls > 0) log.Log($"web: a page called the bridge more than {PerSecond} times in a second; {_droppedCalls} calls dropped");
            if (_droppedLong > 0) log.Log($"web: {_droppedLong} bridge calls longer than {MaxLength} characters dropped");
            _droppedCalls = _droppedLong = 0;
        }
    }
}
