using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Retrodesk.Host.Web;

/// <summary>A failed command: the browser's own message, or that the browser went away.</summary>
public sealed class DevToolsException(string message) : Exception(message);

/// <summary>
/// One browser process and its debugging pipe. The browser reads commands on its file descriptor 3 and writes
/// replies and events on 4, each message a JSON text ended by a NUL byte; a shell started with our standard
/// streams redirected moves them there and replaces itself with the browser. When our process ends, however it
/// ends, the pipe closes and the browser ends with it.
/// </summary>
public sealed class DevToolsPipe : IDisposable
{
    private readonly Process _process;
    private readonly Stream _commands;
    private readonly Stream _replies;
    private readonly Thread _reader;
    private readonly ConcurrentDictionary<int, TaskCompletionSource<JsonElement>> _pending = new();
    private readonly object _writeLock = new();
    private int _nextId;
    private volatile bool _closed;

    /// <summary>An event: session (null for the browser's own), method, parameters. Raised on the reader thread.</summary>
    public event Action<string?, string, JsonElement>? Event;
    /// <summary>The pipe closed: the browser ended or was killed. Raised once, on the reader thread.</summary>
    public event Action<string>? Closed;

    public int ProcessId { get; }
    /// <summary>The browser's exit status once it has ended, else null.</summary>
    public int? ExitCode
    {
        get
        {
            if (_exitCode != null) return _exitCode;
            try { return _process.HasExited ? _exitCode = _process.ExitCode : null; } catch (Exception) { return null; }
        }
    }
    private int? _exitCode;
    public bool IsClosed => _closed;

    [DllImport("libc", EntryPoint = "geteuid")] private static extern uint GetEuid();

    /// <summary>Whether this process runs as root, where the browser's sandbox cannot start.</summary>
    public static bool RunningAsRoot
    {
        get { try { return GetEuid() == 0; } catch (Exception) { return false; } }
    }

    public DevToolsPipe(string browser, IEnumerable<string> arguments)
    {
        var psi = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = false,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("exec \"$0\" \"$@\" 3<&0 4>&1 0</dev/null 1>/dev/null 2>/dev/null");
        psi.ArgumentList.Add(browser);
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        _process = Process.Start(psi) ?? throw new DevToolsException($"could not start {browser}");
        ProcessId = _process.Id;
        _commands = _process.StandardInput.BaseStream;
        _replies = _process.StandardOutput.BaseStream;
        _reader = new Thread(Read) { Name = "browser pipe", IsBackground = true };
        _reader.Start();
    }

    /// <summary>Sends a command; the task ends with its result, or fails with the browser's error.</summary>
    public Task<JsonElement> Send(string method, JsonObject? parameters = null, string? session = null)
    {
        var done = new TaskCompletionSource<JsonElement>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (_closed) { done.SetException(new DevToolsException("the browser is not running")); return done.Task; }
        int id = Interlocked.Increment(ref _nextId);
        var message = new JsonObject { ["id"] = id, ["method"] = method };
        if (parameters != null) message["params"] = parameters;
        if (session != null) message["sessionId"] = session;
        var bytes = Encoding.UTF8.GetBytes(message.ToJsonString());
        _pending[id] = done;
        // The reader may have closed and failed what was pending since the check above: then no reply can come,
        // and whichever of the two takes the command out of the table fails it.
        if (_closed && _pending.TryRemove(id, out _))
        {
            done.TrySetException(new DevToolsException("the browser is not running"));
            return done.Task;
        }
        try
        {
            lock (_writeLock)
            {
                _commands.Write(bytes);
                _commands.WriteByte(0);
                _commands.Flush();
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            _pending.TryRemove(id, out _);
            done.TrySetException(new DevToolsException("the browser is not running"));
        }
        return done.Task;
    }

    private void Read()
    {
        var buffer = new byte[1 << 16];
        var message = new MemoryStream();
        string why = "the browser closed its pipe";
        try
        {
            while (true)
            {
                int n = _replies.Read(buffer, 0, buffer.Length);
                if (n <= 0) break;
                int start = 0;
                for (int i = 0; i < n; i++)
                {
                    if (buffer[i] != 0) continue;
                    message.Write(buffer, start, i - start);
                    Dispatch(message.GetBuffer().AsMemory(0, (int)message.Length));
                    message.SetLength(0);
                    start = i + 1;
                }
                message.Write(buffer, start, n - start);
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException) { why = $"the browser's pipe failed: {ex.Message}"; }
        _closed = true;
        foreach (var (id, t) in _pending)
            if (_pending.TryRemove(id, out _)) t.TrySetException(new DevToolsException("the browser stopped"));
        try
        {
            if (_process.WaitForExit(500)) why += $" (exit status {_process.ExitCode})";
        }
        catch (Exception) { }
        try { Closed?.Invoke(why); } catch (Exception) { }
    }

    private void Dispatch(ReadOnlyMemory<byte> json)
    {
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(json);
            root = doc.RootElement.Clone();
        }
        catch (JsonException) { return; }
        if (root.TryGetProperty("id", out var idProp) && idProp.TryGetInt32(out int id))
        {
            if (!_pending.TryRemove(id, out var t)) return;
            if (root.TryGetProperty("error", out var error))
                t.TrySetException(new DevToolsException(error.TryGetProperty("message", out var m) ? m.GetString() ?? "error" : error.ToString()));
            else t.TrySetResult(root.TryGetProperty("result", out var result) ? result : default);
            return;
        }
        if (!root.TryGetProperty("method", out var method)) return;
        string? session = root.TryGetProperty("sessionId", out var s) ? s.GetString() : null;
        var parameters = root.TryGetProperty("params", out var p) ? p : default;
        try { Event?.Invoke(session, method.GetString() ?? "", parameters); }
        catch (Exception) { }
    }

    /// <summary>Closes the pipe (the browser then ends by itself) and makes sure the process is gone.</summary>
    public void Dispose()
    {
        try { _commands.Dispose(); } catch (Exception) { }
        try
        {
            if (!_process.WaitForExit(3000)) _process.Kill(entireProcessTree: true);
            else _exitCode = _process.ExitCode;
        }
        catch (Exception) { }
        _process.Dispose();
    }
}
