using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Retrodesk.Host.Web;

/// <summary>One message from the browser, a JSON text in UTF-8; valid only during the call.</summary>
public delegate void DevToolsMessage(ReadOnlySpan<byte> json);

/// <summary>
/// What carries the debugging protocol's messages to and from a browser: whole JSON texts each way. The real
/// one is the browser's pipe (<see cref="PipeTransport"/>); tests put recorded replies in its place.
/// </summary>
public interface IDevToolsTransport : IDisposable
{
    /// <summary>Each message the browser sends, in order, on the transport's own thread.</summary>
    event DevToolsMessage? Received;
    /// <summary>The browser is gone (with why); raised once, after the last message.</summary>
    event Action<string>? Closed;
    bool IsClosed { get; }
    /// <summary>Sends one message; false when the browser is gone. Calls may come from any thread, one at a time.</summary>
    bool Send(ReadOnlySpan<byte> json);
    /// <summary>The browser's process, or 0 where there is none.</summary>
    int ProcessId { get; }
    /// <summary>The browser's exit status once it has ended, else null.</summary>
    int? ExitCode { get; }
    /// <summary>Starts reading; messages and the close arrive only after this.</summary>
    void Start();
}

/// <summary>
/// A browser process and its debugging pipe. The browser reads commands on its file descriptor 3 and writes
/// replies and events on 4, each message a JSON text ended by a NUL byte; a shell started with our standard
/// streams redirected moves them there and replaces itself with the browser. When our process ends, however it
/// ends, the pipe closes and the browser ends with it.
/// </summary>
public sealed class PipeTransport : IDevToolsTransport
{
    private readonly Process _process;
    private readonly Stream _commands;
    private readonly Stream _replies;
    private readonly Thread _reader;
    private volatile bool _closed;
    private int? _exitCode;

    public event DevToolsMessage? Received;
    public event Action<string>? Closed;
    public int ProcessId { get; }
    public bool IsClosed => _closed;

    [DllImport("libc", EntryPoint = "geteuid")] private static extern uint GetEuid();

    /// <summary>Whether this process runs as root, where the browser's sandbox cannot start.</summary>
    public static bool RunningAsRoot
    {
        get { try { return GetEuid() == 0; } catch (Exception) { return false; } }
    }

    /// <param name="environment">Variables set for the browser on top of this program's own.</param>
    public PipeTransport(string browser, IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? environment = null)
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
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        // A launcher script's own variables, where this program was started by one, are no business of the browser's.
        psi.Environment.Remove("CHROME_WRAPPER");
        psi.Environment.Remove("CHROME_DESKTOP");
        _process = Process.Start(psi) ?? throw new DevToolsException($"could not start {browser}");
        ProcessId = _process.Id;
        _commands = _process.StandardInput.BaseStream;
        _replies = _process.StandardOutput.BaseStream;
        _reader = new Thread(Read) { Name = "browser pipe", IsBackground = true };
    }

    public void Start() => _reader.Start();

    public int? ExitCode
    {
        get
        {
            if (_exitCode != null) return _exitCode;
            try { return _process.HasExited ? _exitCode = _process.ExitCode : null; } catch (Exception) { return null; }
        }
    }

    public bool Send(ReadOnlySpan<byte> json)
    {
        if (_closed) return false;
        try
        {
            _commands.Write(json);
            _commands.WriteByte(0);
            _commands.Flush();
            return true;
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException) { return false; }
    }

    private void Read()
    {
        var buffer = new byte[1 << 16];
        // One message may span many reads; the buffer grows to the largest message and is kept.
        var message = new byte[1 << 16];
        int length = 0;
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
                    if (length == 0) Deliver(buffer.AsSpan(start, i - start));
                    else
                    {
                        Append(ref message, ref length, buffer.AsSpan(start, i - start));
                        Deliver(message.AsSpan(0, length));
                        length = 0;
                    }
                    start = i + 1;
                }
                Append(ref message, ref length, buffer.AsSpan(start, n - start));
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException) { why = $"the browser's pipe failed: {ex.Message}"; }
        _closed = true;
        try
        {
            if (_process.WaitForExit(500)) why += $" (exit status {_process.ExitCode})";
        }
        catch (Exception) { }
        try { Closed?.Invoke(why); } catch (Exception) { }
    }

    private static void Append(ref byte[] message, ref int length, ReadOnlySpan<byte> part)
    {
        if (part.Length == 0) return;
        if (length + part.Length > message.Length) Array.Resize(ref message, Math.Max(message.Length * 2, length + part.Length));
        part.CopyTo(message.AsSpan(length));
        length += part.Length;
    }

    private void Deliver(ReadOnlySpan<byte> json)
    {
        try { Received?.Invoke(json); }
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
