using System.Collections.Concurrent;
using System.Text;

namespace Retrodesk.Host.Automation;

/// <summary>
/// A script read as a stream, one line at a time, each at most <see cref="MaxLine"/> characters: a script of any
/// length (standard input, a pipe) keeps memory flat, and input that is not a script (a device, a binary file)
/// ends at its first line with one message instead of being read whole.
/// </summary>
public sealed class ScriptSource : IDisposable
{
    /// <summary>The longest line a script may have; a text to type is the longest thing a line holds.</summary>
    public const int MaxLine = Engine.FileLimits.ScriptLineChars;

    private readonly TextReader _reader;
    private readonly string _name;
    private readonly StringBuilder _line = new();
    private BlockingCollection<(string? line, ScriptReadException? error)>? _ahead;

    public ScriptSource(TextReader reader, string name)
    {
        _reader = reader;
        _name = name;
    }

    public static ScriptSource FromText(string text) => new(new StringReader(text), "the script");

    /// <summary>
    /// Opens the script FILE ("-": standard input). A file that cannot be opened or read is a usage error naming
    /// it; the first block is read here so that it is one before the program starts.
    /// </summary>
    public static ScriptSource Open(string path)
    {
        if (path == "-") return new(Console.In, "standard input");
        if (Directory.Exists(path)) throw new UsageException($"--script {path}: is a folder, not a script");
        if (!File.Exists(path)) throw new UsageException($"--script: no file \"{path}\"");
        StreamReader? reader = null;
        try
        {
            reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096), new UTF8Encoding(false, false));
            reader.Peek();
            return new(reader, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reader?.Dispose();
            throw new UsageException($"--script {path}: cannot be read ({ex.Message})");
        }
    }

    /// <summary>
    /// From now on the lines are read on a thread of their own, a few ahead, so that <see cref="ReadLine"/> can keep
    /// the program going (its window drawn, its real input read) while the next line is awaited.
    /// </summary>
    public void ReadAhead()
    {
        if (_ahead != null) return;
        var ahead = _ahead = new BlockingCollection<(string?, ScriptReadException?)>(boundedCapacity: 16);
        var reader = new Thread(() =>
        {
            try
            {
                for (int lineNo = 1; Volatile.Read(ref _state) != Closed; lineNo++)
                {
                    (string? line, ScriptReadException? error) next;
                    try { next = (ReadNow(lineNo), null); }
                    catch (ScriptReadException ex) { next = (null, ex); }
                    try { ahead.Add(next); }
                    catch (InvalidOperationException) { return; }   // closed meanwhile: no one takes lines any more
                    if (next.line == null) return;
                }
            }
            finally
            {
                if (Interlocked.Exchange(ref _state, Ended) == Closed) _reader.Dispose();
            }
        }) { Name = "script reader", IsBackground = true };
        reader.Start();
    }

    private const int Reading = 0, Ended = 1, Closed = 2;
    private int _state;

    /// <summary>
    /// The next line without its end, or null at the end of the script. Read ahead, it runs
    /// <paramref name="whileWaiting"/> (a frame) until the line is there, and ends the script when that says so.
    /// </summary>
    /// <exception cref="ScriptReadException">the script cannot be read further, or the line is too long</exception>
    public string? ReadLine(int lineNo, Func<bool>? whileWaiting = null)
    {
        if (_ahead == null) return ReadNow(lineNo);
        (string? line, ScriptReadException? error) next;
        while (!_ahead.TryTake(out next))
        {
            if (whileWaiting == null) { next = _ahead.Take(); break; }
            if (!whileWaiting()) return null;
        }
        if (next.error != null) throw next.error;
        return next.line;
    }

    private string? ReadNow(int lineNo)
    {
        _line.Clear();
        try
        {
            while (true)
            {
                int c = _reader.Read();
                if (c < 0) return _line.Length == 0 ? null : _line.ToString().TrimEnd('\r');
                if (c == '\n') return _line.ToString().TrimEnd('\r');
                if (_line.Length >= MaxLine) throw new ScriptReadException($"line {lineNo}: longer than {MaxLine} characters (is {_name} a script?)");
                _line.Append((char)c);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ScriptReadException($"--script {_name}: cannot be read ({ex.Message})");
        }
    }

    /// <summary>
    /// Closes the script. While the reader thread waits for a line it holds the reader (standard input stays locked
    /// for as long as a read of it lasts), so closing it here would wait for a line that may never come: the
    /// program would hang on its way out. Then the thread closes the reader once its read returns.
    /// </summary>
    public void Dispose()
    {
        if (_ahead == null) { _reader.Dispose(); return; }
        _ahead.CompleteAdding();
        if (Interlocked.Exchange(ref _state, Closed) == Ended) _reader.Dispose();
    }
}

/// <summary>A script that cannot be read on: its message names the script and the reason.</summary>
public sealed class ScriptReadException(string message) : Exception(message);
