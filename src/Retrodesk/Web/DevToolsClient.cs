using System.Buffers;
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Retrodesk.Host.Web;

/// <summary>A failed command: the browser's own message, or that the browser went away.</summary>
public sealed class DevToolsException(string message) : Exception(message);

/// <summary>A screencast frame: the page's session (UTF-8), the number to acknowledge it with, its JPEG in base64 (UTF-8).</summary>
public delegate void ScreencastFrameHandler(ReadOnlySpan<byte> session, int ack, ReadOnlySpan<byte> base64);

/// <summary>
/// The browser's debugging protocol over a transport: commands with numbered replies, and events, typed
/// (<see cref="DevToolsEvent"/>). Screencast frames take a path of their own that copies nothing: they are
/// read where they lie in the transport's buffer and acknowledged from a buffer of the client's.
/// </summary>
public sealed class DevToolsClient : IDisposable
{
    private readonly IDevToolsTransport _transport;
    private readonly ConcurrentDictionary<int, TaskCompletionSource<JsonElement>> _pending = new();
    private readonly object _writeLock = new();
    private readonly ArrayBufferWriter<byte> _ackBuffer = new(256);
    private readonly Utf8JsonWriter _ackWriter;
    private int _nextId;

    /// <summary>Every event but screencast frames: session (null for the browser's own), method, parameters.</summary>
    public event Action<string?, string, JsonElement>? Event;
    /// <summary>The events this program acts on, typed; raised after <see cref="Event"/>, on the transport's thread.</summary>
    public event Action<string?, DevToolsEvent>? Typed;
    public event ScreencastFrameHandler? ScreencastFrame;
    /// <summary>The browser went away; raised once, after every command still waiting has failed.</summary>
    public event Action<string>? Closed;

    public IDevToolsTransport Transport => _transport;
    public bool IsClosed => _transport.IsClosed;
    public int ProcessId => _transport.ProcessId;
    public int? ExitCode => _transport.ExitCode;

    public DevToolsClient(IDevToolsTransport transport)
    {
        _transport = transport;
        _ackWriter = new Utf8JsonWriter(_ackBuffer);
        transport.Received += OnMessage;
        transport.Closed += OnClosed;
    }

    /// <summary>Starts reading the browser's messages, once every handler is in place.</summary>
    public void Start() => _transport.Start();

    public Task<JsonElement> Send(DevToolsCommand command, string? session = null) => Send(command.Method, command.Params, session);

    /// <summary>Sends a command; the task ends with its result, or fails with the browser's error.</summary>
    public Task<JsonElement> Send(string method, JsonObject? parameters = null, string? session = null)
    {
        var done = new TaskCompletionSource<JsonElement>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (_transport.IsClosed) { done.SetException(new DevToolsException("the browser is not running")); return done.Task; }
        int id = Interlocked.Increment(ref _nextId);
        var message = new JsonObject { ["id"] = id, ["method"] = method };
        if (parameters != null) message["params"] = parameters;
        if (session != null) message["sessionId"] = session;
        var bytes = Encoding.UTF8.GetBytes(message.ToJsonString());
        _pending[id] = done;
        bool sent;
        lock (_writeLock) sent = _transport.Send(bytes);
        // Gone before or while sending: no reply can come, and whichever of us and the close takes the command
        // out of the table fails it.
        if ((!sent || _transport.IsClosed) && _pending.TryRemove(id, out _))
            done.TrySetException(new DevToolsException("the browser is not running"));
        return done.Task;
    }

    /// <summary>Acknowledges a screencast frame, so that the browser sends the next; nothing is allocated.</summary>
    public void AckScreencastFrame(ReadOnlySpan<byte> session, int ack)
    {
        lock (_writeLock)
        {
            _ackBuffer.Clear();
            _ackWriter.Reset(_ackBuffer);
            _ackWriter.WriteStartObject();
            // Its reply is of no interest: its number is one no command waits on.
            _ackWriter.WriteNumber("id"u8, Interlocked.Increment(ref _nextId));
            _ackWriter.WriteString("method"u8, "Page.screencastFrameAck"u8);
            _ackWriter.WriteStartObject("params"u8);
            _ackWriter.WriteNumber("sessionId"u8, ack);
            _ackWriter.WriteEndObject();
            _ackWriter.WriteString("sessionId"u8, session);
            _ackWriter.WriteEndObject();
            _ackWriter.Flush();
            _transport.Send(_ackBuffer.WrittenSpan);
        }
    }

    private void OnMessage(ReadOnlySpan<byte> json)
    {
        if (TryScreencastFrame(json)) return;
        JsonElement root;
        try
        {
            var reader = new Utf8JsonReader(json);
            using var doc = JsonDocument.ParseValue(ref reader);
            root = doc.RootElement.Clone();
        }
        catch (JsonException) { return; }
        if (root.ValueKind != JsonValueKind.Object) return;
        if (root.TryGetProperty("id", out var idProp) && idProp.TryGetInt32(out int id))
        {
            if (!_pending.TryRemove(id, out var t)) return;
            if (root.TryGetProperty("error", out var error))
                t.TrySetException(new DevToolsException(error.TryGetProperty("message", out var m) ? m.GetString() ?? "error" : error.ToString()));
            else t.TrySetResult(root.TryGetProperty("result", out var result) ? result : default);
            return;
        }
        if (!root.TryGetProperty("method", out var methodProp) || methodProp.GetString() is not { } method) return;
        string? session = root.TryGetProperty("sessionId", out var s) ? s.GetString() : null;
        var parameters = root.TryGetProperty("params", out var p) ? p : default;
        try { Event?.Invoke(session, method, parameters); } catch (Exception) { }
        if (Typed == null || DevToolsEvent.Parse(method, parameters) is not { } typed) return;
        try { Typed(session, typed); } catch (Exception) { }
    }

    /// <summary>Reads a screencast frame in place; false for any other message (or one written unlike the browser writes them).</summary>
    private bool TryScreencastFrame(ReadOnlySpan<byte> json)
    {
        if (ScreencastFrame == null) return false;
        try
        {
            var r = new Utf8JsonReader(json);
            if (!r.Read() || r.TokenType != JsonTokenType.StartObject) return false;
            bool frame = false;
            int ack = -1;
            ReadOnlySpan<byte> session = default, data = default;
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                if (r.ValueTextEquals("method"u8))
                {
                    r.Read();
                    if (r.TokenType != JsonTokenType.String || !r.ValueTextEquals("Page.screencastFrame"u8)) return false;
                    frame = true;
                }
                else if (r.ValueTextEquals("sessionId"u8))
                {
                    r.Read();
                    if (r.TokenType != JsonTokenType.String || r.ValueIsEscaped) return false;
                    session = r.ValueSpan;
                }
                else if (r.ValueTextEquals("params"u8))
                {
                    r.Read();
                    if (r.TokenType != JsonTokenType.StartObject) return false;
                    while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
                    {
                        if (r.ValueTextEquals("data"u8))
                        {
                            r.Read();
                            if (r.TokenType != JsonTokenType.String || r.ValueIsEscaped) return false;
                            data = r.ValueSpan;
                        }
                        else if (r.ValueTextEquals("sessionId"u8))
                        {
                            r.Read();
                            if (!r.TryGetInt32(out ack)) return false;
                        }
                        else { r.Read(); r.Skip(); }
                    }
                }
                else if (r.ValueTextEquals("id"u8)) return false;
                else { r.Read(); r.Skip(); }
            }
            if (!frame || ack < 0 || session.IsEmpty) return false;
            ScreencastFrame?.Invoke(session, ack, data);
            return true;
        }
        catch (JsonException) { return false; }
    }

    private void OnClosed(string why)
    {
        foreach (var (id, t) in _pending)
            if (_pending.TryRemove(id, out _)) t.TrySetException(new DevToolsException("the browser stopped"));
        try { Closed?.Invoke(why); } catch (Exception) { }
    }

    /// <summary>Closes the transport (the browser then ends by itself).</summary>
    public void Dispose() => _transport.Dispose();
}
