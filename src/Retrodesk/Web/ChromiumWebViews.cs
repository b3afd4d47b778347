using System.Text.Json;
using System.Text.Json.Nodes;
using Retrodesk.Platform;

namespace Retrodesk.Host.Web;

/// <summary>
/// Web views drawn by the system's browser engine, running without a window and driven over its debugging pipe.
/// One browser serves every view of the program: it starts in the background when the first view is made, and
/// again at the next view or load after it stopped. Each view is a page of its own in it.
/// </summary>
public sealed class ChromiumWebViews : IWebViewService, IDisposable
{
    private readonly IDebugLog _log;
    private readonly string _profile;
    private readonly string? _browserPath;
    private readonly List<ChromiumWebView> _views = new();
    private readonly object _gate = new();
    private Task<Browser>? _browser;
    private bool _disposed;

    /// <summary>Whether views send their frames (the window) or only run their pages (headless).</summary>
    public bool Draws { get; }
    internal bool UploadTextures { get; }
    public IMainThread? MainThread { get; set; }
    internal IDebugLog Log => _log;

    /// <summary>The browser's process id, once started (for tests).</summary>
    public int? BrowserProcessId => _browser is { IsCompletedSuccessfully: true } t && !t.Result.Pipe.IsClosed ? t.Result.Pipe.ProcessId : null;
    /// <summary>How many browsers were started so far.</summary>
    public int Launches { get; private set; }

    internal sealed record Browser(DevToolsPipe Pipe, string UserAgent);

    /// <summary>Where the browser keeps its cache (the user's cache folder); null: inside the profile.</summary>
    public string? CacheFolder { get; init; }

    public ChromiumWebViews(IDebugLog log, string profile, string? browserPath, bool draws, bool uploadTextures)
    {
        _log = log;
        _profile = profile;
        _browserPath = browserPath;
        Draws = draws;
        UploadTextures = uploadTextures;
    }

    /// <summary>The browser program: the given one, or chromium on the search path.</summary>
    public static string? FindBrowser(string? given)
    {
        if (!string.IsNullOrEmpty(given)) return File.Exists(given) ? given : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
            foreach (var name in new[] { "chromium", "chromium-browser" })
            {
                if (dir.Length == 0) continue;
                var p = Path.Combine(dir, name);
                if (File.Exists(p)) return p;
            }
        return null;
    }

    public IWebView Create(WebViewCallbacks callbacks)
    {
        var view = new ChromiumWebView(this, callbacks);
        lock (_gate) _views.Add(view);
        view.Start();
        return view;
    }

    internal void Forget(ChromiumWebView view)
    {
        lock (_gate) _views.Remove(view);
    }

    /// <summary>The running browser, starting one if none runs.</summary>
    internal Task<Browser> GetBrowser()
    {
        lock (_gate)
        {
            if (_disposed) return Task.FromException<Browser>(new DevToolsException("the program is ending"));
            if (_browser != null && !(_browser.IsCompleted && (_browser.IsFaulted || _browser.Result.Pipe.IsClosed))) return _browser;
            // The stopped browser's process is reaped on a worker: making sure it is gone may wait, and this is
            // called on the main thread.
            if (_browser is { IsCompletedSuccessfully: true } old) _ = Task.Run(old.Result.Pipe.Dispose);
            Launches++;
            _browser = Task.Run(Launch);
            return _browser;
        }
    }

    /// <summary>The browser's exit status when another browser already uses the profile.</summary>
    private const int ProfileInUse = 21;

    private async Task<Browser> Launch()
    {
        try { return await Launch(_profile).ConfigureAwait(false); }
        catch (ProfileBusyException)
        {
            // Another copy of the program has the profile: this one's pages get a profile of their own for the run.
            var spare = Path.Combine(Path.GetTempPath(), $"retrodesk-browser-{Environment.ProcessId}");
            _spare = spare;
            _log.Log($"web: the browser profile {_profile} is in use by another browser; this run's pages use {spare} (sign-ins are not kept)");
            return await Launch(spare).ConfigureAwait(false);
        }
    }

    private sealed class ProfileBusyException() : Exception("the browser profile is in use");

    /// <summary>The profile of this run only, when the user's was in use; removed when the program ends.</summary>
    private volatile string? _spare;

    /// <summary>The profile of this run only, if there is one (for tests).</summary>
    public string? SpareProfile => _spare;

    private async Task<Browser> Launch(string profile)
    {
        var path = FindBrowser(_browserPath) ?? throw new DevToolsException(
            _browserPath != null ? $"no browser at {_browserPath}" : "no chromium on the search path (install the Debian package chromium)");
        Directory.CreateDirectory(profile);
        QuietProfile(Path.Combine(profile, "Default"));
        var args = new List<string>
        {
            "--headless", "--disable-gpu", "--remote-debugging-pipe", "--user-data-dir=" + profile,
            "--no-first-run", "--no-default-browser-check", "--disable-background-networking", "--disable-component-update",
            "--disable-sync", "--disable-quic", "--disable-default-apps", "--disable-extensions", "--disable-breakpad",
            "--disable-domain-reliability", "--disable-client-side-phishing-detection", "--no-pings", "--metrics-recording-only",
            "--safebrowsing-disable-auto-update", "--password-store=basic", "--disable-background-timer-throttling",
            "--disable-renderer-backgrounding", "--disable-backgrounding-occluded-windows", "--hide-scrollbars",
            "--disable-features=BackForwardCache,Translate,OptimizationHints,MediaRouter,AutofillServerCommunication,CertificateTransparencyComponentUpdater,InterestFeedContentSuggestions,DialMediaRouteProvider",
            "about:blank",
        };
        if (CacheFolder != null) args.Insert(0, "--disk-cache-dir=" + CacheFolder);
        if (DevToolsPipe.RunningAsRoot) args.Insert(0, "--no-sandbox");
        var pipe = new DevToolsPipe(path, args);
        pipe.Event += OnEvent;
        pipe.Closed += why => OnClosed(pipe, why);
        try
        {
            var version = await pipe.Send("Browser.getVersion").WaitAsync(TimeSpan.FromSeconds(20)).ConfigureAwait(false);
            var ua = (version.GetProperty("userAgent").GetString() ?? "").Replace("HeadlessChrome", "Chrome");
            _ = pipe.Send("Browser.setDownloadBehavior", new JsonObject { ["behavior"] = "deny" });
            _ = pipe.Send("Target.setDiscoverTargets", new JsonObject { ["discover"] = true });
            _log.Log($"web: browser started (process {pipe.ProcessId}, {version.GetProperty("product").GetString()})");
            return new Browser(pipe, ua);
        }
        catch (Exception)
        {
            pipe.Dispose();
            if (pipe.ExitCode == ProfileInUse) throw new ProfileBusyException();
            throw;
        }
    }

    /// <summary>Turns off what the browser would otherwise reach out for on its own (error-page probes and the like).</summary>
    private static void QuietProfile(string folder)
    {
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "Preferences");
        JsonObject prefs;
        try { prefs = File.Exists(file) ? JsonNode.Parse(File.ReadAllText(file)) as JsonObject ?? new() : new(); }
        catch (Exception) { prefs = new(); }
        static JsonObject Obj(JsonObject o, string key) => o[key] as JsonObject ?? (JsonObject)(o[key] = new JsonObject());
        Obj(prefs, "alternate_error_pages")["enabled"] = false;
        Obj(prefs, "search")["suggest_enabled"] = false;
        Obj(prefs, "safebrowsing")["enabled"] = false;
        Obj(prefs, "browser")["check_default_browser"] = false;
        Obj(prefs, "translate")["enabled"] = false;
        Obj(prefs, "net")["network_prediction_options"] = 2;
        Obj(prefs, "download")["prompt_for_download"] = false;
        File.WriteAllText(file, prefs.ToJsonString());
    }

    private ChromiumWebView[] Views()
    {
        lock (_gate) return _views.ToArray();
    }

    private void OnEvent(string? session, string method, JsonElement p)
    {
        if (session != null)
        {
            foreach (var v in Views()) if (v.Session == session) { v.OnEvent(method, p); return; }
            return;
        }
        // Our own page's title, as the browser reports it on a change of page.
        if (method == "Target.targetInfoChanged" && p.TryGetProperty("targetInfo", out var own)
            && own.TryGetProperty("targetId", out var ownId) && ownId.GetString() is { } tid)
            foreach (var v in Views()) if (v.TargetId == tid) { v.OnTargetInfo(own); return; }
        // A page that opens a window (window.open, target=_blank): its address loads in the view that opened it.
        if (method is "Target.targetCreated" or "Target.targetInfoChanged" && p.TryGetProperty("targetInfo", out var info)
            && info.GetProperty("type").GetString() == "page" && info.TryGetProperty("openerId", out var opener))
        {
            var url = info.GetProperty("url").GetString() ?? "";
            var id = info.GetProperty("targetId").GetString() ?? "";
            foreach (var v in Views())
            {
                if (v.TargetId != opener.GetString() || v.TargetId == id) continue;
                if (url.Length == 0 || url == "about:blank") return;
                _ = Current()?.Pipe.Send("Target.closeTarget", new JsonObject { ["targetId"] = id });
                v.OpenedWindow(url);
                return;
            }
        }
    }

    /// <summary>How many pages of ours the browser holds (0 when it is not running).</summary>
    public async Task<int> PageCount()
    {
        var b = Current();
        if (b == null || b.Pipe.IsClosed) return 0;
        var targets = await b.Pipe.Send("Target.getTargets").ConfigureAwait(false);
        int n = 0;
        foreach (var t in targets.GetProperty("targetInfos").EnumerateArray())
            if (t.GetProperty("type").GetString() == "page" && t.GetProperty("attached").GetBoolean()) n++;
        return n;
    }

    private Browser? Current() => _browser is { IsCompletedSuccessfully: true } t ? t.Result : null;

    private void OnClosed(DevToolsPipe pipe, string why)
    {
        if (_disposed) return;
        _log.Log($"web: the browser stopped: {why}; the next page starts a new one");
        foreach (var v in Views()) v.BrowserStopped(pipe);
    }

    public void Dispose()
    {
        Task<Browser>? b;
        lock (_gate)
        {
            _disposed = true;
            b = _browser;
        }
        if (b == null) return;
        if (b.IsCompleted) End(b);
        // A browser still starting is closed as soon as it is up.
        else b.ContinueWith(End, TaskScheduler.Default);
    }

    private void End(Task<Browser> b)
    {
        if (b.IsCompletedSuccessfully) b.Result.Pipe.Dispose();
        if (_spare is not { } spare) return;
        try { Directory.Delete(spare, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { _log.Log($"web: cannot remove this run's browser profile {spare}: {ex.Message}"); }
    }
}
