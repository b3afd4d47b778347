using System.Collections.Concurrent;
using Retrodesk.Platform;

namespace Retrodesk.Host.Platform;

/// <summary>
/// The debug log: each line goes to standard error, to a rotating file in the user's state directory, to an
/// optional extra file, and to memory (for scripts' "log" command). Safe to call from any thread.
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
    private readonly StreamWriter? _extra;
    private readonly bool _stderr;
    private int _count;

    public string? FilePath { get; }

    public DebugLog(string? folder, string? extraPath, bool toStderr)
    {
        _stderr = toStderr;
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
            try
            {
                if (_file != null)
                {
                    _file.WriteLine(line);
                    _written += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
                    // The file rotates while the program runs, so no run can grow it without end.
                    if (_written >= RotateAt)
                    {
                        _file.Dispose();
                        _file = null;
                        Rotate(FilePath!);
                        OpenFile();
                    }
                }
                _extra?.WriteLine(line);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _extra?.Dispose();
        }
    }
}
