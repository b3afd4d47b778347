using System.Runtime.InteropServices;

namespace Retrodesk.Host.Web;

// A page's memory, whatever holds it (its script, pictures, buffers): every half second the renderers among the
// browser's processes are measured (their resident memory), and one past the cap is stopped; its page then says
// why, and the program and the browser go on.
public sealed partial class ChromiumWebViews
{
    /// <summary>What the browser itself needs in the process of any page, even an empty one, in MiB: the cap lies this
    /// far above the page's own share.</summary>
    public const int PageOverheadMiB = 128;
    private Timer? _memoryWatch;
    private long _stoppedForMemoryAt = long.MinValue;

    /// <summary>The resident memory past which a page's renderer is stopped, in bytes.</summary>
    public long PageMemoryBytes => (PageMemoryMiB + (long)PageOverheadMiB) * 1024 * 1024;

    [DllImport("libc", SetLastError = true)] private static extern int kill(int pid, int signal);

    private void WatchMemory()
    {
        if (_customLaunch || !OperatingSystem.IsLinux()) return;
        lock (_gate) _memoryWatch ??= new Timer(_ => MeasureRenderers(), null, 500, 500);
    }

    /// <summary>Whether a renderer was stopped for its memory in the last few seconds (its page then says so).</summary>
    internal bool StoppedForMemoryLately()
    {
        long at = Interlocked.Read(ref _stoppedForMemoryAt);
        return at != long.MinValue && Clock() - at < 5000;
    }

    private void MeasureRenderers()
    {
        if (Current() is not { } b || b.Client.IsClosed) return;
        try
        {
            foreach (var pid in Descendants(b.Client.ProcessId))
            {
                long rss = Resident(pid);
                if (rss <= PageMemoryBytes || !IsRenderer(pid)) continue;
                Interlocked.Exchange(ref _stoppedForMemoryAt, Clock());
                _log.Log($"web: a page's renderer (process {pid}) took {rss / (1024 * 1024)} MiB, past its cap of {PageMemoryBytes / (1024 * 1024)} MiB, " +
                    "and was stopped");
                kill(pid, 9);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Every process below <paramref name="root"/>, read from the process table.</summary>
    private static List<int> Descendants(int root)
    {
        var parents = new Dictionary<int, int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // "pid (name) state ppid ...": the name may hold spaces and brackets; what follows its last ")" does not.
                var rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (rest.Length > 1 && int.TryParse(rest[1], out int ppid)) parents[pid] = ppid;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException) { }
        }
        var below = new List<int>();
        var open = new Queue<int>();
        open.Enqueue(root);
        while (open.Count > 0)
        {
            int p = open.Dequeue();
            foreach (var (child, parent) in parents)
                if (parent == p) { below.Add(child); open.Enqueue(child); }
        }
        return below;
    }

    private static long Resident(int pid)
    {
        try
        {
            var statm = File.ReadAllText($"/proc/{pid}/statm").Split(' ');
            return statm.Length > 1 && long.TryParse(statm[1], out long pages) ? pages * Environment.SystemPageSize : 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return 0; }
    }

    private static bool IsRenderer(int pid)
    {
        try { return File.ReadAllText($"/proc/{pid}/cmdline").Contains("--type=renderer", StringComparison.Ordinal); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    private void StopWatchingMemory()
    {
        Timer? t;
        lock (_gate) { t = _memoryWatch; _memoryWatch = null; }
        t?.Dispose();
    }
}
