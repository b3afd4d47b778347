using System.Collections.Concurrent;
using Retrodesk.Platform;

namespace Retrodesk.Host.Platform;

/// <summary>
/// The debug log: each line goes to standard error, to a rotating file in the user's state directory, to an
/// optional extra file, and to memory (for scripts' "log" command). The files' lines start with the time they
/// were written. A file that cannot be written (a full disk, a device that refuses) is said once on standard
/// error and then left alone; the program goes on. Safe to call from any thread.
/// </summary>
public sealed class DebugLog : IDebugLog, IDisposable
{
    public const long RotateAt = 1 << 20;
    public const int Keep = 3;
    /// <summary>Lines longer than this are cut (a diagnostic may quote a whole file's worth of value).</summary>
    public const int MaxLine = 2000;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly object _gate = new();
    private StreamWriter? _file;
    private long _written;
    private StreamWriter? _extra;
    private readonly string? _extraPath;
    private readonly bool _stderr;
    private readonly Func<DateTimeOffset> _now;
    private int _count;

    public string? FilePath { get; }

    public DebugLog(string? folder, string? extraPath, bool toStderr, Func<DateTimeOffset>? now = null)
    {
        _stderr = toStderr;
        _now = now ?? (() => DateTimeOffset.Now);
        _extraPath = extraPath;
        if (folder != null)
        {
            try
            {
                Directory.CreateDirectory(folder);
                FilePath = Path.Combine(folder, "retrodesk.log");
                Rotate(FilePath);
                OpenFile();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"log file unavailable: {ex.Message}"); }
        }
        if (extraPath != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(extraPath))!);
                _extra = new StreamWriter(new FileStream(extraPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"--log {extraPath}: {ex.Message}"); }
        }
    }

    private void OpenFile()
    {
        var stream = new FileStream(FilePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _written = stream.Length;
        _file = new StreamWriter(stream) { AutoFlush = true };
    }

    private static void Rotate(string path)
    {
        if (!File.Exists(path) || new FileInfo(path).Length < RotateAt) return;
        for (int i = Keep - 1; i >= 1; i--)
            if (File.Exists($"{path}.{i}")) File.Move($"{path}.{i}", $"{path}.{i + 1}", overwrite: true);
        File.Move(path, $"{path}.1", overwrite: true);
    }

    public IReadOnlyCollection<string> Lines => _lines;

    public void Log(string line)
    {
        line ??= "";
        if (line.Length > MaxLine) line = $"{line[..MaxLine]}… ({line.Length - MaxLine} more characters)";
        if (_count < 100_000) { _lines.Enqueue(line); Interlocked.Increment(ref _count); }
        lock (_gate)
        {
            if (_stderr) Console.Error.WriteLine(line);
            if (_file == null && _extra == null) return;
            var stamped = _now().ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", System.Globalization.CultureInfo.InvariantCulture) + " " + line;
            if (_file != null)
            {
                try
                {
                    _file.WriteLine(stamped);
                    _written += System.Text.Encoding.UTF8.GetByteCount(stamped) + 1;
                    // The file rotates while the program runs, so no run can grow it without end.
                    if (_written >= RotateAt)
                    {
                        _file.Dispose();
                        _file = null;
                        Rotate(FilePath!);
                        OpenFile();
                    }
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    _file = Abandon(_file, FilePath!, ex);
                }
            }
            if (_extra != null)
            {
                try { _extra.WriteLine(stamped); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { _extra = Abandon(_extra, _extraPath!, ex); }
            }
        }
    }

    /// <summary>Says once that a log file cannot be written, and lets it go.</summary>
    private static StreamWriter? Abandon(StreamWriter? writer, string path, Exception ex)
    {
        Console.Error.WriteLine($"retrodesk: the log {path} cannot be written ({ex.Message}); the program goes on without it");
        try { writer?.Dispose(); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try { _file?.Dispose(); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            try { _extra?.Dispose(); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}
