using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Retrodesk.Platform;

namespace Retrodesk.Host.Web;

/// <summary>
/// One page of the shared browser: the page's side of the protocol. Calls from the main thread never wait:
/// until the page exists they queue, then go down the pipe in order. The browser's events arrive on the pipe's
/// thread; the callbacks are posted to the main thread. Frames (window only) are decoded by a
/// <see cref="ScreencastDecoder"/> and put in the window by <see cref="TakeFrame"/>, once a frame drawn.
/// </summary>
public sealed partial class ChromiumWebView : IWebView
{
    private readonly ChromiumWebViews _owner;
    private readonly WebViewCallbacks _callbacks;
    private readonly object _gate = new();
    private readonly List<Action<DevToolsClient, string>> _queued = new();
    private Action<DevToolsClient, string>? _queuedLoad;
    private DevToolsClient? _pipe;
    private string? _session;
    private byte[] _sessionUtf8 = Array.Empty<byte>();
    private volatile string? _targetId;
    private bool _starting;
    private bool _disposed;
    private volatile bool _navigated;
    private volatile bool _loading;
    private string _committed = "";
    private string _url = "";
    private string _title = "";
    private volatile string _notice = "";
    /// <summary>Whether the notice is a page's failure, with Reload and Back; the page that failed.</summary>
    private volatile bool _noticeActions;
    private volatile string _failedUrl = "";
    private volatile string _asked = "";
    /// <summary>The browser could not start: no page will show until it does, so the notice shows whatever the visibility.</summary>
    private volatile bool _startFailed;
    private volatile bool _noticeHeld;
    private bool _visible;
    /// <summary>Whether a screencast was asked for, and at what size; under <see cref="_gate"/>.</summary>
    private bool _screencasting;
    private (int, int, int, int) _margins;
    private int _width = 1280, _height = 720;
    private bool _held;
    /// <summary>Addresses whose load command has not answered yet, each with how many such commands are out.</summary>
    private readonly Dictionary<string, int> _navigating = new(StringComparer.Ordinal);
    /// <summary>Addresses whose failure the load command's answer reported: their error page reports nothing more.</summary>
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);

    private readonly ScreencastDecoder _decoder;
    private readonly BridgeLimit _bridge;
    private readonly IFrameUpload? _upload;

    internal ChromiumWebView(ChromiumWebViews owner, WebViewCallbacks callbacks, IFrameUpload? upload, bool decodeInline)
    {
        _owner = owner;
        _callbacks = callbacks;
        _upload = upload;
        _decoder = new ScreencastDecoder(decodeInline);
        _bridge = new BridgeLimit(owner.Clock, owner.Log);
    }

    /// <summary>The page's session as the browser writes it, to match its screencast frames.</summary>
    internal ReadOnlySpan<byte> SessionUtf8 => Volatile.Read(ref _sessionUtf8);
    /// <summary>How many frames went to the window so far.</summary>
    public int Uploads { get; private set; }
    internal ScreencastDecoder Decoder => _decoder;

    internal string? Session => _session;
    /// <summary>Whether the page exists and takes commands at once (for tests).</summary>
    internal bool Ready
    {
        get { lock (_gate) return _pipe != null && !_starting; }
    }
    internal string? TargetId => _targetId;

    public string Url => _url;
    /// <summary>The page's title as the browser's target info has it; reading it asks the browser again at most once a second.</summary>
    public string Title
    {
        get
        {
            AskTitle();
            return _title;
        }
    }
    public bool Loading => _loading;
    public string Notice => _notice;
    /// <summary>A line over the foot of the page: how a download goes, and where it went.</summary>
    public string Note => _note;
    private volatile string _note = "";

    /// <summary>Pipe thread: the page began a download, which ends its load (no page comes of it).</summary>
    internal void DownloadBegins(string note)
    {
        _loading = false;
        _note = note;
    }

    /// <summary>Pipe thread: how the page's download goes now.</summary>
    internal void DownloadNote(string note) => _note = note;
    /// <summary>
    /// While the view shows; and a failure before any page has shown (the browser did not start, the first page
    /// failed), which its host, waiting for a page to show the view, would otherwise never let be seen.
    /// </summary>
    public bool NoticeShown => _visible || _startFailed || (_noticeActions && !_shownOnce);
    private bool _shownOnce;
    public bool NoticeOffersActions => _noticeActions;

    public void Reload()
    {
        var url = _failedUrl.Length > 0 ? _failedUrl : _url.Length > 0 ? _url : _asked;
        if (url.Length > 0) Load(url);
    }

    /// <summary>A page that failed: a notice saying what happened, with Reload and Back, and nothing loading.</summary>
    private void Failed(string url, string error)
    {
        // A load that another replaced, or that the page itself stopped, is no failure the user need see.
        if (error.Contains("ERR_ABORTED", StringComparison.Ordinal)) return;
        _failedUrl = url;
        _noticeActions = true;
        _notice = NetErrors.Describe(error, url);
        _loading = false;
    }
    public (int Left, int Top, int Right, int Bottom) Margins => _margins;
    public long FrameSerial => _decoder.Serial;

    public bool Visible
    {
        get => _visible;
        set
        {
            if (_visible == value) return;
            _visible = value;
            _shownOnce |= value;
            UpdateScreencast();
        }
    }

    // ---------- life ----------

    /// <summary>Makes the page in the browser (starting the browser if it is not running).</summary>
    internal void Start()
    {
        lock (_gate)
        {
            if (_starting || _session != null || _disposed) return;
            _starting = true;
        }
        _ = StartAsync();
    }

    private async Task StartAsync()
    {
        try
        {
            var browser = await _owner.GetBrowser().ConfigureAwait(false);
            var pipe = browser.Client;
            var target = await pipe.Send(Commands.CreateTarget("about:blank")).ConfigureAwait(false);
            var targetId = target.GetProperty("targetId").GetString()!;
            _targetId = targetId;
            var attached = await pipe.Send(Commands.AttachToTarget(targetId)).ConfigureAwait(false);
            var session = attached.GetProperty("sessionId").GetString()!;
            lock (_gate)
            {
                _session = session;
                Volatile.Write(ref _sessionUtf8, Encoding.UTF8.GetBytes(session));
            }
            await Task.WhenAll(
                pipe.Send(Commands.EnablePage(), session),
                pipe.Send(Commands.EnableRuntime(), session),
                pipe.Send(Commands.AddBinding(WebBridge.NativeHandler), session),
                pipe.Send(Commands.UserAgent(browser.UserAgent), session),
                pipe.Send(Commands.InterceptFileChooser(), session),
                pipe.Send(Commands.Metrics(_width, _height), session)).ConfigureAwait(false);
            Action<DevToolsClient, string>[] queued;
            bool closeNow;
            lock (_gate)
            {
                _pipe = pipe;
                _starting = false;
                queued = _queued.ToArray();
                _queued.Clear();
                _queuedLoad = null;
                closeNow = _disposed;
                _screencasting = false;
            }
            if (closeNow) { Close(pipe, targetId); return; }
            _notice = "";
            _noticeActions = false;
            _startFailed = false;
            foreach (var a in queued) a(pipe, session);
            UpdateScreencast();
        }
        catch (Exception ex)
        {
            lock (_gate)
            {
                _starting = false;
                _session = null;
                _queued.Clear();
                _queuedLoad = null;
            }
            _loading = false;
            _startFailed = true;
            _noticeActions = true;
            Fail($"The page could not be shown: the browser did not start ({ex.Message}).", notice: true);
        }
    }

    /// <summary>Runs a command now if the page exists, else once it does.</summary>
    private void Do(Action<DevToolsClient, string> command, bool navigation = false)
    {
        DevToolsClient? pipe;
        string? session;
        lock (_gate)
        {
            if (_disposed) return;
            pipe = _pipe;
            session = _session;
            if (pipe == null || session == null || pipe.IsClosed)
            {
                // A load asked for before the page exists replaces any earlier one still waiting.
                if (navigation && _queuedLoad != null) _queued.Remove(_queuedLoad);
                if (navigation) _queuedLoad = command;
                _queued.Add(command);
                pipe = null;
            }
        }
        if (pipe != null) command(pipe, session!);
        else Start();
    }

    private static void Fire(Task t) => t.ContinueWith(static x => _ = x.Exception, TaskContinuationOptions.OnlyOnFaulted);

    internal void BrowserStopped(DevToolsClient pipe)
    {
        lock (_gate)
        {
            if (_pipe != pipe) return;
            _pipe = null;
            _session = null;
            _targetId = null;
            _screencasting = false;
        }
        _loading = false;
        _held = false;
        Fail("The page stopped: the browser closed. Open it again to start a new one.", notice: true);
    }

    private void Fail(string message, bool notice)
    {
        if (notice) _notice = message;
        Post(() => _callbacks.OnError(message));
    }

    private void Post(Action action)
    {
        var main = _owner.MainThread;
        if (main == null) return;
        main.Post(() => { if (!_disposed) action(); });
    }

    // ---------- operations ----------

    private static bool Allowed(string url)
    {
        if (url.StartsWith("about:", StringComparison.OrdinalIgnoreCase) || url.StartsWith("data:", StringComparison.OrdinalIgnoreCase)) return true;
        return Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);
    }

    public void Load(string url)
    {
        url ??= "";
        if (!Allowed(url))
        {
            _owner.Log.Log($"web: refusing to load \"{url}\" (only http, https, about: and data: addresses)");
            Post(() => _callbacks.OnError($"refused address: {url}"));
            return;
        }
        _loading = true;
        _navigated = true;
        _asked = url;
        _noticeHeld = false;
        if (!_startFailed) ClearNotice();
        Do((pipe, session) =>
        {
            lock (_gate) _navigating[url] = _navigating.GetValueOrDefault(url) + 1;
            pipe.Send(Commands.Navigate(url), session).ContinueWith(t => Navigated(url, t), TaskScheduler.Default);
        }, navigation: true);
    }

    private void ClearNotice()
    {
        _notice = "";
        _noticeActions = false;
        _failedUrl = "";
    }

    /// <summary>The load command's answer: a failure it names is the load's one error report.</summary>
    private void Navigated(string url, Task<JsonElement> t)
    {
        string? error = null;
        if (t.IsCompletedSuccessfully && t.Result.ValueKind == JsonValueKind.Object && t.Result.TryGetProperty("errorText", out var e)
            && e.GetString() is { Length: > 0 } text) error = text;
        else if (t.IsFaulted) error = t.Exception!.InnerException!.Message;
        bool report;
        lock (_gate)
        {
            // The same address may be loading twice over: each answer takes only its own load away.
            if (_navigating.GetValueOrDefault(url) <= 1) _navigating.Remove(url);
            else _navigating[url]--;
            // Its error page may have been committed before this answer, or come after it: either way once.
            report = error != null && !_failed.Remove(url);
            if (error != null && report) _failed.Add(url);
            // A failed load with no other under way leaves nothing loading.
            if (error != null && _navigating.Count == 0) _loading = false;
        }
        if (report)
        {
            Failed(url, error!);
            Post(() => _callbacks.OnError($"{error} ({url})"));
        }
    }

    public void EvaluateJs(string script) => Do((pipe, session) => Fire(pipe.Send(Commands.Evaluate(script), session)));

    public void GoBack() => Step(-1);
    public void GoForward() => Step(+1);

    private void Step(int delta) => Do((pipe, session) =>
        pipe.Send(Commands.History(), session).ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully) return;
            int current = t.Result.GetProperty("currentIndex").GetInt32();
            var entries = t.Result.GetProperty("entries");
            int next = current + delta;
            if (next < 0 || next >= entries.GetArrayLength()) return;
            var entry = entries[next];
            // The blank page every view begins on is no page of the user's.
            if (next == 0 && entry.GetProperty("url").GetString() == "about:blank" && current > 0) return;
            _loading = true;
            Fire(pipe.Send(Commands.ToHistoryEntry(entry.GetProperty("id").GetInt32()), session));
        }, TaskScheduler.Default));

    public void SetMargins(int left, int top, int right, int bottom) => _margins = (left, top, right, bottom);

    /// <summary>The size the view has on screen, in window pixels: the page is laid out and cast at that size.</summary>
    public void Place(int width, int height)
    {
        bool recast;
        lock (_gate)
        {
            if (width == _width && height == _height) return;
            _width = width;
            _height = height;
            recast = _screencasting;
            _screencasting = false;
        }
        Do((pipe, session) => Fire(pipe.Send(Commands.Metrics(width, height), session)));
        if (recast) UpdateScreencast();
    }

    private void UpdateScreencast()
    {
        if (_upload == null) return;
        int w, h;
        bool want;
        lock (_gate)
        {
            want = _visible;
            if (want == _screencasting) return;
            _screencasting = want;
            (w, h) = (_width, _height);
        }
        if (want) Do((pipe, session) => Fire(pipe.Send(Commands.StartScreencast(w, h), session)));
        else Do((pipe, session) => Fire(pipe.Send(Commands.StopScreencast(), session)));
    }

    // ---------- events (pipe thread) ----------

    internal void OnEvent(DevToolsEvent ev)
    {
        switch (ev)
        {
            case DevToolsEvent.FrameStartedNavigating started:
                // The blank page in place of a stopped one is no page of the host's: its lock would undo it.
                if (!_navigated || started.FrameId != _targetId || _noticeHeld) return;
                _loading = true;
                Post(() => _callbacks.OnStarted(started.Url));
                return;
            case DevToolsEvent.FrameNavigated { Main: true } committed:
            {
                if (!_navigated) return;
                var url = committed.Url;
                if (committed.UnreachableUrl is { } u)
                {
                    url = u;
                    bool report;
                    // A load whose command has not answered yet reports its failure with the answer.
                    lock (_gate) report = !_navigating.ContainsKey(u) && !_failed.Remove(u);
                    if (report)
                    {
                        lock (_gate) _failed.Add(u);
                        Failed(u, "the page could not be loaded");
                        Post(() => _callbacks.OnError($"the page could not be loaded ({u})"));
                    }
                }
                else if (_noticeActions && !_startFailed && !_noticeHeld) ClearNotice();
                // A new page: the note of the last one's download goes.
                _note = "";
                lock (_gate) _committed = url;
                return;
            }
            case DevToolsEvent.NavigatedWithinDocument within:
            {
                if (!_navigated || within.FrameId != _targetId) return;
                var url = within.Url;
                lock (_gate) _committed = url;
                Post(() => _url = url);
                return;
            }
            case DevToolsEvent.LoadEventFired:
            {
                if (!_navigated || _noticeHeld) return;
                string url;
                lock (_gate) url = _committed;
                _loading = false;
                Post(() => { _url = url; _titleDue = 0; _callbacks.OnLoaded(url); });
                return;
            }
            case DevToolsEvent.BindingCalled call:
                if (call.Name != WebBridge.NativeHandler || !_bridge.Admit(call.Payload.Length)) return;
                Post(() => _callbacks.OnMessage(call.Payload));
                return;
            case DevToolsEvent.DialogOpening dialog:
            {
                bool admitted = DialogAdmitted();
                if (HoldDialogs && admitted)
                {
                    // The host shows it in the program's own look and answers it.
                    _dialog = new WebDialog(dialog.Type, dialog.Message, dialog.DefaultPrompt, _url.Length > 0 ? _url : _asked);
                    return;
                }
                // Alerts and leave-page questions are answered yes, confirmations and prompts no: no page can wait on us.
                bool accept = dialog.Type is "alert" or "beforeunload";
                Do((pipe, session) => Fire(pipe.Send(Commands.AnswerDialog(accept), session)));
                if (!admitted) StopForDialogs();
                return;
            }
            case DevToolsEvent.DialogClosed:
                _dialog = null;
                return;
            case DevToolsEvent.TargetCrashed:
                _loading = false;
                _failedUrl = _url;
                _noticeActions = true;
                Fail(_owner.StoppedForMemoryLately()
                    ? $"The page took more memory than it may ({_owner.PageMemoryBytes / (1024 * 1024)} MB) and was stopped."
                    : "The page stopped working (its renderer crashed).", notice: true);
                return;
        }
    }

    public bool HoldDialogs { get; set; }
    public WebDialog? Dialog => _dialog;
    private volatile WebDialog? _dialog;

    public void AnswerDialog(bool accept, string text)
    {
        if (_dialog is not { } d) return;
        _dialog = null;
        Do((pipe, session) => Fire(pipe.Send(d.Kind == "prompt" ? Commands.AnswerDialog(accept, text) : Commands.AnswerDialog(accept), session)));
    }

    /// <summary>How many dialogs a page may open in a second before it is taken for one that opens them without end.</summary>
    public const int DialogsPerSecond = 10;
    private long _dialogWindow = long.MinValue;
    private int _dialogs;

    private bool DialogAdmitted()
    {
        long now = _owner.Clock();
        lock (_gate)
        {
            if (_dialogWindow == long.MinValue || now - _dialogWindow >= 1000) { _dialogWindow = now; _dialogs = 0; }
            return ++_dialogs <= DialogsPerSecond;
        }
    }

    /// <summary>Stops a page that keeps opening dialogs: a blank page in its place, and a notice that offers it again.</summary>
    private void StopForDialogs()
    {
        var url = _url.Length > 0 ? _url : _asked;
        _owner.Log.Log($"web: {PageTextForLog(url)} opened more than {DialogsPerSecond} dialogs in a second and was stopped");
        Do((pipe, session) => Fire(pipe.Send(Commands.Navigate("about:blank"), session)));
        _failedUrl = url;
        _noticeActions = true;
        // The blank page that takes its place does not take the notice away.
        _noticeHeld = true;
        _notice = "The page kept opening dialogs and was stopped.";
        _loading = false;
    }

    private static string PageTextForLog(string url) => Retrodesk.Web.PageText.Escape(url);

    /// <summary>A screencast frame of this page (pipe thread): acknowledged at once, decoded in the background.</summary>
    internal void OnScreencastFrame(DevToolsClient pipe, int ack, ReadOnlySpan<byte> base64)
    {
        pipe.AckScreencastFrame(SessionUtf8, ack);
        if (_upload != null) _decoder.Offer(base64);
    }

    internal void OpenedWindow(string url) => Post(() => Load(url));

    /// <summary>The browser's news of our page (pipe thread): its title, once a page of ours is shown.</summary>
    internal void OnTargetInfo(TargetInfo info)
    {
        if (!_navigated || info.Title is not { } title) return;
        Post(() => _title = title);
    }

    private long _titleDue;

    /// <summary>Asks for the target's info (a page may retitle itself at any time, and the browser tells no one).</summary>
    private void AskTitle()
    {
        long now = Environment.TickCount64;
        if (!_navigated || now < _titleDue) return;
        _titleDue = now + 1000;
        var target = _targetId;
        if (target == null) return;
        Do((pipe, _) => pipe.Send(Commands.GetTargetInfo(target)).ContinueWith(r =>
        {
            if (r.IsCompletedSuccessfully && r.Result.TryGetProperty("targetInfo", out var i) && TargetInfo.Read(i) is { } info) OnTargetInfo(info);
        }, TaskScheduler.Default));
    }

    // ---------- frames (main thread) ----------

    /// <summary>Puts the newest decoded frame, if one came since the last, into the window's texture.</summary>
    public void TakeFrame()
    {
        if (_upload == null || _decoder.TakeReady() is not { } f) return;
        try
        {
            // The size it was placed at, as the browser was asked to cast it (main thread, as Place is).
            _upload.Upload(f, scaled: f.Width != _width || f.Height != _height);
            Uploads++;
        }
        finally { _decoder.Release(f); }
    }

    /// <summary>The texture of the newest frame taken (window only); reading it changes nothing.</summary>
    public object? Frame => _upload?.Frame;

    // ---------- end ----------

    public void Dispose()
    {
        DevToolsClient? pipe;
        string? target;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            pipe = _pipe;
            target = _targetId;
            _queued.Clear();
        }
        _owner.Forget(this);
        _bridge.Report();
        if (_decoder.Offered > 0)
            _owner.Log.Log($"web: the page's screencast: {_decoder.Offered} frames came, {_decoder.Serial} decoded, {Uploads} shown");
        if (pipe != null && target != null) Close(pipe, target);
        _upload?.Dispose();
    }

    private void Close(DevToolsClient pipe, string target)
    {
        _owner.Log.Log($"web: closing page {target[..Math.Min(8, target.Length)]}");
        Fire(pipe.Send(Commands.CloseTarget(target)));
    }
}
