using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Raylib_cs;
using Retrodesk.Host.Window;
using Retrodesk.Platform;
using SkiaSharp;

namespace Retrodesk.Host.Web;

/// <summary>
/// One page of the shared browser. Calls from the main thread never wait: until the page exists they queue, then
/// go down the pipe in order. The browser's events arrive on the pipe's thread; the callbacks are posted to the
/// main thread. Frames (window only) are decoded on a worker; the main thread uploads at most the newest one.
/// </summary>
public sealed class ChromiumWebView : IWebView
{
    private readonly ChromiumWebViews _owner;
    private readonly WebViewCallbacks _callbacks;
    private readonly object _gate = new();
    private readonly List<Action<DevToolsPipe, string>> _queued = new();
    private Action<DevToolsPipe, string>? _queuedLoad;
    private DevToolsPipe? _pipe;
    private string? _session;
    private volatile string? _targetId;
    private bool _starting;
    private bool _disposed;
    private volatile bool _navigated;
    private volatile bool _loading;
    private string _committed = "";
    private string _url = "";
    private string _title = "";
    private volatile string _notice = "";
    private bool _visible;
    private bool _screencasting;
    private (int, int, int, int) _margins;
    private int _width = 1280, _height = 720;
    private bool _held;
    /// <summary>Addresses whose load command has not answered yet, each with how many such commands are out.</summary>
    private readonly Dictionary<string, int> _navigating = new(StringComparer.Ordinal);

    // Frames: the newest decoded one waits in _decoded for the main thread; one decode runs at a time.
    private DecodedFrame? _decoded;
    private string? _undecoded;
    private int _decoding;
    private long _serial;
    private GpuFrame? _gpu;

    private sealed record DecodedFrame(byte[] Pixels, int Width, int Height);

    internal ChromiumWebView(ChromiumWebViews owner, WebViewCallbacks callbacks)
    {
        _owner = owner;
        _callbacks = callbacks;
    }

    internal string? Session => _session;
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
    public (int Left, int Top, int Right, int Bottom) Margins => _margins;
    public long FrameSerial => Interlocked.Read(ref _serial);

    public bool Visible
    {
        get => _visible;
        set
        {
            if (_visible == value) return;
            _visible = value;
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
            var pipe = browser.Pipe;
            var target = await pipe.Send("Target.createTarget", new JsonObject { ["url"] = "about:blank" }).ConfigureAwait(false);
            var targetId = target.GetProperty("targetId").GetString()!;
            _targetId = targetId;
            var attached = await pipe.Send("Target.attachToTarget", new JsonObject { ["targetId"] = targetId, ["flatten"] = true }).ConfigureAwait(false);
            var session = attached.GetProperty("sessionId").GetString()!;
            lock (_gate) _session = session;
            await Task.WhenAll(
                pipe.Send("Page.enable", null, session),
                pipe.Send("Runtime.enable", null, session),
                pipe.Send("Runtime.addBinding", new JsonObject { ["name"] = WebBridge.NativeHandler }, session),
                pipe.Send("Emulation.setUserAgentOverride", new JsonObject { ["userAgent"] = browser.UserAgent }, session),
                pipe.Send("Page.setInterceptFileChooserDialog", new JsonObject { ["enabled"] = true }, session),
                pipe.Send("Emulation.setDeviceMetricsOverride", Metrics(), session)).ConfigureAwait(false);
            Action<DevToolsPipe, string>[] queued;
            bool closeNow;
            lock (_gate)
            {
                _pipe = pipe;
                _starting = false;
                queued = _queued.ToArray();
                _queued.Clear();
                _queuedLoad = null;
                closeNow = _disposed;
            }
            if (closeNow) { Close(pipe, targetId); return; }
            _notice = "";
            _screencasting = false;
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
            Fail($"the web view could not start: {ex.Message}", notice: true);
        }
    }

    /// <summary>Runs a command now if the page exists, else once it does.</summary>
    private void Do(Action<DevToolsPipe, string> command, bool navigation = false)
    {
        DevToolsPipe? pipe;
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

    internal void BrowserStopped(DevToolsPipe pipe)
    {
        lock (_gate)
        {
            if (_pipe != pipe) return;
            _pipe = null;
            _session = null;
            _targetId = null;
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
        _notice = "";
        Do((pipe, session) =>
        {
            lock (_gate) _navigating[url] = _navigating.GetValueOrDefault(url) + 1;
            pipe.Send("Page.navigate", new JsonObject { ["url"] = url }, session).ContinueWith(t =>
            {
                lock (_gate)
                {
                    // The same address may be loading twice over: each answer takes only its own load away.
                    if (_navigating.GetValueOrDefault(url) <= 1) _navigating.Remove(url);
                    else _navigating[url]--;
                }
                if (t.IsCompletedSuccessfully && t.Result.TryGetProperty("errorText", out var e) && e.GetString() is { Length: > 0 } text)
                    Post(() => _callbacks.OnError($"{text} ({url})"));
                else if (t.IsFaulted) Post(() => _callbacks.OnError($"{t.Exception!.InnerException!.Message} ({url})"));
            }, TaskScheduler.Default);
        }, navigation: true);
    }

    public void EvaluateJs(string script) =>
        Do((pipe, session) => Fire(pipe.Send("Runtime.evaluate", new JsonObject { ["expression"] = script, ["userGesture"] = false }, session)));

    public void GoBack() => Step(-1);
    public void GoForward() => Step(+1);

    private void Step(int delta) => Do((pipe, session) =>
        pipe.Send("Page.getNavigationHistory", null, session).ContinueWith(t =>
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
            Fire(pipe.Send("Page.navigateToHistoryEntry", new JsonObject { ["entryId"] = entry.GetProperty("id").GetInt32() }, session));
        }, TaskScheduler.Default));

    public void SetMargins(int left, int top, int right, int bottom) => _margins = (left, top, right, bottom);

    public void Place(int width, int height)
    {
        if (width == _width && height == _height) return;
        _width = width;
        _height = height;
        Do((pipe, session) => Fire(pipe.Send("Emulation.setDeviceMetricsOverride", Metrics(), session)));
        if (_screencasting) { _screencasting = false; UpdateScreencast(); }
    }

    private JsonObject Metrics() => new()
    {
        ["width"] = _width, ["height"] = _height, ["deviceScaleFactor"] = 1, ["mobile"] = false,
    };

    private void UpdateScreencast()
    {
        if (!_owner.Draws) return;
        bool want = _visible;
        if (want == _screencasting) return;
        _screencasting = want;
        if (want)
            Do((pipe, session) => Fire(pipe.Send("Page.startScreencast", new JsonObject
            {
                ["format"] = "jpeg", ["quality"] = 85, ["maxWidth"] = _width, ["maxHeight"] = _height, ["everyNthFrame"] = 1,
            }, session)));
        else Do((pipe, session) => Fire(pipe.Send("Page.stopScreencast", null, session)));
    }

    // ---------- input ----------

    public void SendPointer(WebPointer kind, float x, float y, float wheel)
    {
        var type = kind switch
        {
            WebPointer.Down => "mousePressed",
            WebPointer.Up => "mouseReleased",
            WebPointer.Wheel => "mouseWheel",
            _ => "mouseMoved",
        };
        if (kind == WebPointer.Down) _held = true;
        else if (kind == WebPointer.Up) _held = false;
        var p = new JsonObject
        {
            ["type"] = type, ["x"] = x, ["y"] = y,
            ["button"] = kind is WebPointer.Down or WebPointer.Up || _held ? "left" : "none",
            ["buttons"] = _held || kind == WebPointer.Up ? (kind == WebPointer.Up ? 0 : 1) : 0,
            ["clickCount"] = kind is WebPointer.Down or WebPointer.Up ? 1 : 0,
        };
        if (kind == WebPointer.Wheel) { p["deltaX"] = 0; p["deltaY"] = -wheel * 100; }
        Do((pipe, session) => Fire(pipe.Send("Input.dispatchMouseEvent", p, session)));
    }

    private static readonly Dictionary<Key, (string key, string code, int vk)> Keys = new()
    {
        [Key.Enter] = ("Enter", "Enter", 13), [Key.Backspace] = ("Backspace", "Backspace", 8), [Key.Delete] = ("Delete", "Delete", 46),
        [Key.Left] = ("ArrowLeft", "ArrowLeft", 37), [Key.Right] = ("ArrowRight", "ArrowRight", 39), [Key.Up] = ("ArrowUp", "ArrowUp", 38),
        [Key.Down] = ("ArrowDown", "ArrowDown", 40), [Key.Home] = ("Home", "Home", 36), [Key.End] = ("End", "End", 35),
        [Key.PageUp] = ("PageUp", "PageUp", 33), [Key.PageDown] = ("PageDown", "PageDown", 34), [Key.Tab] = ("Tab", "Tab", 9),
    };

    public void SendKey(Key key)
    {
        if (!Keys.TryGetValue(key, out var k)) return;
        var down = new JsonObject { ["type"] = key == Key.Enter ? "keyDown" : "rawKeyDown", ["key"] = k.key, ["code"] = k.code, ["windowsVirtualKeyCode"] = k.vk };
        if (key == Key.Enter) { down["text"] = "\r"; down["unmodifiedText"] = "\r"; }
        var up = new JsonObject { ["type"] = "keyUp", ["key"] = k.key, ["code"] = k.code, ["windowsVirtualKeyCode"] = k.vk };
        Do((pipe, session) =>
        {
            Fire(pipe.Send("Input.dispatchKeyEvent", down, session));
            Fire(pipe.Send("Input.dispatchKeyEvent", up, session));
        });
    }

    public void SendText(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            var s = e.GetTextElement();
            if (s.Length == 1 && s[0] >= 0x20 && s[0] < 0x7F)
            {
                char c = s[0];
                int vk = char.IsAsciiLetter(c) ? char.ToUpperInvariant(c) : char.IsAsciiDigit(c) ? c : c == ' ' ? 32 : 0;
                string code = char.IsAsciiLetter(c) ? "Key" + char.ToUpperInvariant(c) : char.IsAsciiDigit(c) ? "Digit" + c : c == ' ' ? "Space" : "";
                var down = new JsonObject { ["type"] = "keyDown", ["key"] = s, ["text"] = s, ["unmodifiedText"] = s, ["code"] = code, ["windowsVirtualKeyCode"] = vk };
                var up = new JsonObject { ["type"] = "keyUp", ["key"] = s, ["code"] = code, ["windowsVirtualKeyCode"] = vk };
                Do((pipe, session) =>
                {
                    Fire(pipe.Send("Input.dispatchKeyEvent", down, session));
                    Fire(pipe.Send("Input.dispatchKeyEvent", up, session));
                });
            }
            else Do((pipe, session) => Fire(pipe.Send("Input.insertText", new JsonObject { ["text"] = s }, session)));
        }
    }

    // ---------- events (pipe thread) ----------

    internal void OnEvent(string method, JsonElement p)
    {
        switch (method)
        {
            case "Page.frameStartedNavigating":
                if (!_navigated || p.GetProperty("frameId").GetString() != _targetId) return;
                _loading = true;
                var started = p.GetProperty("url").GetString() ?? "";
                Post(() => _callbacks.OnStarted(started));
                return;
            case "Page.frameNavigated":
            {
                if (!_navigated) return;
                var frame = p.GetProperty("frame");
                if (frame.TryGetProperty("parentId", out _)) return;
                string url;
                if (frame.TryGetProperty("unreachableUrl", out var unreachable) && unreachable.GetString() is { Length: > 0 } u)
                {
                    url = u;
                    bool reported;
                    lock (_gate) reported = _navigating.ContainsKey(u);
                    if (!reported) Post(() => _callbacks.OnError($"the page could not be loaded ({u})"));
                }
                else url = (frame.GetProperty("url").GetString() ?? "") + (frame.TryGetProperty("urlFragment", out var f) ? f.GetString() : "");
                lock (_gate) _committed = url;
                return;
            }
            case "Page.navigatedWithinDocument":
            {
                if (!_navigated || p.GetProperty("frameId").GetString() != _targetId) return;
                var url = p.GetProperty("url").GetString() ?? "";
                lock (_gate) _committed = url;
                Post(() => _url = url);
                return;
            }
            case "Page.loadEventFired":
            {
                if (!_navigated) return;
                string url;
                lock (_gate) url = _committed;
                _loading = false;
                Post(() => { _url = url; _titleDue = 0; _callbacks.OnLoaded(url); });
                return;
            }
            case "Runtime.bindingCalled":
                if (p.GetProperty("name").GetString() != WebBridge.NativeHandler) return;
                var payload = p.GetProperty("payload").GetString() ?? "";
                Post(() => _callbacks.OnMessage(payload));
                return;
            case "Page.javascriptDialogOpening":
            {
                // Alerts and leave-page questions are answered yes, confirmations and prompts no: no page can wait on us.
                var type = p.GetProperty("type").GetString();
                bool accept = type is "alert" or "beforeunload";
                Do((pipe, session) => Fire(pipe.Send("Page.handleJavaScriptDialog", new JsonObject { ["accept"] = accept }, session)));
                return;
            }
            case "Inspector.targetCrashed":
                _loading = false;
                Fail("The page stopped working. Open it again to reload it.", notice: true);
                return;
            case "Page.screencastFrame":
            {
                int id = p.GetProperty("sessionId").GetInt32();
                Do((pipe, session) => Fire(pipe.Send("Page.screencastFrameAck", new JsonObject { ["sessionId"] = id }, session)));
                Volatile.Write(ref _undecoded, p.GetProperty("data").GetString());
                if (Interlocked.CompareExchange(ref _decoding, 1, 0) == 0) ThreadPool.UnsafeQueueUserWorkItem(_ => DecodeLoop(), null);
                return;
            }
        }
    }

    internal void OpenedWindow(string url) => Post(() => Load(url));

    /// <summary>The browser's news of our page (pipe thread): its title, once a page of ours is shown.</summary>
    internal void OnTargetInfo(JsonElement info)
    {
        if (!_navigated || !info.TryGetProperty("title", out var t)) return;
        var title = t.GetString() ?? "";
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
        Do((pipe, _) => pipe.Send("Target.getTargetInfo", new JsonObject { ["targetId"] = target }).ContinueWith(r =>
        {
            if (r.IsCompletedSuccessfully && r.Result.TryGetProperty("targetInfo", out var info)) OnTargetInfo(info);
        }, TaskScheduler.Default));
    }

    private void DecodeLoop()
    {
        while (true)
        {
            var data = Interlocked.Exchange(ref _undecoded, null);
            if (data == null)
            {
                Volatile.Write(ref _decoding, 0);
                if (Volatile.Read(ref _undecoded) == null || Interlocked.CompareExchange(ref _decoding, 1, 0) != 0) return;
                continue;
            }
            try
            {
                var bytes = Convert.FromBase64String(data);
                using var codec = SKCodec.Create(new MemoryStream(bytes));
                if (codec == null) continue;
                var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
                var pixels = new byte[info.BytesSize];
                unsafe
                {
                    fixed (byte* ptr = pixels)
                        if (codec.GetPixels(info, (IntPtr)ptr) is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) continue;
                }
                Volatile.Write(ref _decoded, new DecodedFrame(pixels, info.Width, info.Height));
                Interlocked.Increment(ref _serial);
            }
            catch (Exception ex) when (ex is FormatException or ArgumentException) { }
        }
    }

    /// <summary>Main thread: the newest frame as a texture (window only), uploading it if it is new.</summary>
    public object? Frame
    {
        get
        {
            if (!_owner.UploadTextures) return null;
            var f = Interlocked.Exchange(ref _decoded, null);
            if (f != null)
            {
                if (_gpu != null && (_gpu.Texture.Width != f.Width || _gpu.Texture.Height != f.Height))
                {
                    Raylib.UnloadTexture(_gpu.Texture);
                    _gpu = null;
                }
                if (_gpu == null)
                {
                    var image = Raylib.GenImageColor(f.Width, f.Height, Color.White);
                    var texture = Raylib.LoadTextureFromImage(image);
                    Raylib.UnloadImage(image);
                    Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                    _gpu = new GpuFrame { Texture = texture, Width = f.Width, Height = f.Height };
                }
                unsafe
                {
                    fixed (byte* ptr = f.Pixels) Raylib.UpdateTexture(_gpu.Texture, ptr);
                }
                // New pixels: the window presents the next frame.
                _gpu.Version++;
            }
            return _gpu;
        }
    }

    // ---------- end ----------

    public void Dispose()
    {
        DevToolsPipe? pipe;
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
        if (pipe != null && target != null) Close(pipe, target);
        if (_gpu != null && _gpu.Texture.Id != 0) Raylib.UnloadTexture(_gpu.Texture);
        _gpu = null;
    }

    private void Close(DevToolsPipe pipe, string target)
    {
        _owner.Log.Log($"web: closing page {target[..Math.Min(8, target.Length)]}");
        Fire(pipe.Send("Target.closeTarget", new JsonObject { ["targetId"] = target }));
    }
}
