using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Retrodesk.Host.Web;
using Retrodesk.Platform;

using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Web;

/// <summary>
/// A browser's pipe played from recorded replies: each command is kept, and answered at once with the reply
/// recorded for its method (an empty result when none is), unless the test holds that method to answer it
/// itself. Events are played into the client on the test's own thread.
/// </summary>
public sealed class RecordedPipe : IDevToolsTransport
{
    private readonly Dictionary<string, string> _replies = new(StringComparer.Ordinal)
    {
        ["Browser.getVersion"] = """{"product":"Chrome/120.0","userAgent":"Mozilla/5.0 HeadlessChrome/120.0"}""",
        ["Target.createTarget"] = """{"targetId":"T1"}""",
        ["Target.attachToTarget"] = """{"sessionId":"S1"}""",
        ["Page.getNavigationHistory"] = """{"currentIndex":0,"entries":[{"id":1,"url":"about:blank"}]}""",
    };
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);

    /// <summary>Commands sent, in order (acknowledgements of frames are only counted).</summary>
    public ConcurrentQueue<JsonElement> Sent { get; } = new();
    /// <summary>Held commands by method: their ids, for <see cref="Reply"/>.</summary>
    public ConcurrentDictionary<string, ConcurrentQueue<int>> Waiting { get; } = new();
    public int Acks;
    public byte[]? LastAck;

    public event DevToolsMessage? Received;
    public event Action<string>? Closed;
    public bool IsClosed { get; private set; }
    public int ProcessId => 0;
    public int? ExitCode => null;
    public void Start() { }

    public RecordedPipe Reply(string method, string result) { _replies[method] = result; return this; }
    public RecordedPipe Hold(string method) { _held.Add(method); return this; }

    public bool Send(ReadOnlySpan<byte> json)
    {
        if (IsClosed) return false;
        if (json.IndexOf("\"Page.screencastFrameAck\""u8) >= 0)
        {
            Interlocked.Increment(ref Acks);
            // The buffer is the client's own and is rewritten by the next acknowledgement: copied only on request.
            if (KeepAcks) LastAck = json.ToArray();
            return true;
        }
        var command = JsonDocument.Parse(json.ToArray()).RootElement.Clone();
        Sent.Enqueue(command);
        var method = command.GetProperty("method").GetString()!;
        int id = command.GetProperty("id").GetInt32();
        if (_held.Contains(method)) Waiting.GetOrAdd(method, _ => new()).Enqueue(id);
        else Answer(id, _replies.GetValueOrDefault(method, "{}"));
        return true;
    }

    /// <summary>Whether each acknowledgement is copied into <see cref="LastAck"/>.</summary>
    public bool KeepAcks { get; set; }

    /// <summary>Answers the oldest held command of a method.</summary>
    public void Answer(string method, string result)
    {
        int id = -1;
        Assert.True(Waiting.TryGetValue(method, out var q) && q.TryDequeue(out id), $"no {method} is waiting");
        Answer(id, result);
    }

    private void Answer(int id, string result) => Play($$"""{"id":{{id}},"result":{{result}}}""");

    /// <summary>An event of the page's session.</summary>
    public void Event(string method, string parameters, string session = "S1") =>
        Play($$"""{"method":"{{method}}","params":{{parameters}},"sessionId":"{{session}}"}""");

    public void Play(string json) => Play(Encoding.UTF8.GetBytes(json));
    public void Play(byte[] json) => Received?.Invoke(json);

    /// <summary>The methods sent so far, in order.</summary>
    public string[] Methods => Sent.Select(c => c.GetProperty("method").GetString()!).ToArray();

    public JsonElement[] Commands(string method) => Sent.Where(c => c.GetProperty("method").GetString() == method).ToArray();

    public void Dispose()
    {
        if (IsClosed) return;
        IsClosed = true;
        Closed?.Invoke("the test closed the pipe");
    }
}

/// <summary>The main thread of a test: what the views post waits here until the test runs it.</summary>
public sealed class TestMainThread : IMainThread
{
    private readonly ConcurrentQueue<Action> _queue = new();
    public void Post(Action action) => _queue.Enqueue(action);
    public void Run() { while (_queue.TryDequeue(out var a)) a(); }
}

/// <summary>Frames that go nowhere but are counted, with the first pixel and size of the last.</summary>
public sealed class CountedUpload : IFrameUpload
{
    public int Uploads;
    public (int W, int H) Size;
    public (byte R, byte G, byte B) FirstPixel;
    /// <summary>Whether the last frame was not of the view's size on screen.</summary>
    public bool Scaled;
    public object? Frame => Uploads > 0 ? this : null;
    public void Upload(PixelFrame frame, bool scaled)
    {
        Uploads++;
        Scaled = scaled;
        Size = (frame.Width, frame.Height);
        FirstPixel = (frame.Pixels[0], frame.Pixels[1], frame.Pixels[2]);
    }
    public void Dispose() { }
}

/// <summary>The views over a recorded pipe, with the test's main thread.</summary>
public sealed class RecordedBrowser : IDisposable
{
    public RecordedPipe Pipe { get; } = new();
    public TestMainThread Main { get; } = new();
    public ChromiumWebViews Views { get; }
    public List<CountedUpload> Uploads { get; } = new();
    public List<string> Calls { get; } = new();
    public CollectingLog Log { get; } = new();

    /// <summary>The views' steady clock, in milliseconds; the test moves it.</summary>
    public long Now;

    public RecordedBrowser(bool draws = true)
    {
        var profile = Support.Repo.TempDir("recorded-profile");
        Views = new ChromiumWebViews(Log, profile, null, draws ? () => { var u = new CountedUpload(); Uploads.Add(u); return u; } : null,
            launch: (_, _, _) => Pipe, decodeInline: true, clock: () => Interlocked.Read(ref Now)) { MainThread = Main };
    }

    public ChromiumWebView Open()
    {
        var view = (ChromiumWebView)Views.Create(new WebViewCallbacks(
            m => Calls.Add($"message {m}"), e => Calls.Add($"error {e}"), u => Calls.Add($"loaded {u}"), u => Calls.Add($"started {u}")));
        // The page is made in the background: the view is ready once its session's first commands have answered.
        Assert.True(Eventually.Holds(() => view.Ready),
            "the view did not make its page: " + string.Join(", ", Pipe.Methods));
        return view;
    }

    public void Dispose() => Views.Dispose();
}

public sealed class CollectingLog : IDebugLog
{
    public ConcurrentQueue<string> Lines { get; } = new();
    public void Log(string line) => Lines.Enqueue(line);
}
