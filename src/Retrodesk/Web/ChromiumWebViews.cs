using System.Text.Json;
using System.Text.Json.Nodes;
using Retrodesk.Platform;

namespace Retrodesk.Host.Web;

/// <summary>
/// Web views drawn by the system's browser engine, running without a window and driven over its debugging pipe.
/// One browser serves every view of the program: it starts in the background when the first view is made, and
/// again at the next view or load after it stopped. Each view is a page of its own in it.
/// </summary>
public sealed partial class ChromiumWebViews : IWebViewService, IDisposable
{
    private readonly IDebugLog _log;
    private readonly string _profile;
    private readonly string? _browserPath;
    private readonly List<ChromiumWebView> _views = new();
    private readonly object _gate = new();
    private Task<Browser>? _browser;
    private bool _disposed;

    /// <summary>Where each view's frames go (the window); null: views only run their pages (headless).</summary>
    private readonly Func<IFrameUpload>? _frames;
    /// <summary>Starts a browser with these arguments; the real one runs the browser program over its pipe.</summary>
    private readonly Func<string, IReadOnlyList<string>, IReadOnlyDictionary<string, string>, IDevToolsTransport> _launch;
    private string? _logged;
    private readonly bool _decodeInline;
    private readonly bool _customLaunch;
    public bool Draws => _frames != null;
    public IMainThread? MainThread { get; set; }
    internal IDebugLog Log => _log;
    /// <summary>How much a page may take, in MiB, besides what the browser needs for any page (see
    /// <see cref="PageOverheadMiB"/>): past it the page is stopped (and its view says so).</summary>
    public int PageMemoryMiB { get; init; } = DefaultPageMemory();

    /// <summary>1 GiB, or a quarter of the memory this program may use where that is less.</summary>
    public static int DefaultPageMemory() => QuarterOfMemory(1024);

    private static int QuarterOfMemory(int mib) =>
        (int)Math.Clamp(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / 4 / (1024 * 1024), 64, mib);

    /// <summary>The setting's value in MiB (a whole number from 16 up), or the default with a log line for anything else.
    /// The built-in value is at most a quarter of the machine's memory; a value of the administrator's own stands.</summary>
    public static int PageMemory(string setting, IDebugLog log)
    {
        if (setting.Length == 0 || setting == Retrodesk.State.SettingKeys.Default(Retrodesk.State.SettingKeys.WebPageMemory))
            return DefaultPageMemory();
        if (int.TryParse(setting, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int mib) && mib >= 16)
            return mib;
        log.Log($"settings: web.pageMemoryMB takes a whole number of MiB from 16 up, not \"{setting}\"; {DefaultPageMemory()} holds");
        return DefaultPageMemory();
    }

    /// <summary>As root: the user the browser runs as (web.browserUser).</summary>
    public string BrowserUserName { get; init; } = BrowserUser.DefaultName;
    /// <summary>Whether the browser may run without its sandbox where it cannot have one (web.allowNoSandbox).</summary>
    public bool AllowNoSandbox { get; init; }

    /// <summary>Arguments for the browser beyond the program's own.</summary>
    public IReadOnlyList<string> ExtraArguments { get; init; } = Array.Empty<string>();
    /// <summary>Milliseconds on a steady clock, for the limits on what pages do.</summary>
    internal Func<long> Clock { get; }

    /// <summary>The browser's process id, once started (for tests).</summary>
    public int? BrowserProcessId => _browser is { IsCompletedSuccessfully: true } t && !t.Result.Client.IsClosed ? t.Result.Client.ProcessId : null;
    /// <summary>How many browsers were started so far.</summary>
    public int Launches { get; private set; }

    internal sealed record Browser(DevToolsClient Client, string UserAgent);

    /// <summary>Where the browser keeps its cache (the user's cache folder); null: inside the profile.</summary>
    public string? CacheFolder { get; init; }

    /// <param name="frames">Makes the place each view's frames go (the window's textures); null headless.</param>
    /// <param name="launch">Starts a browser from its program and arguments (tests: recorded replies); null: the browser's pipe.</param>
    /// <param name="decodeInline">Decode frames on the pipe's thread (tests) rather than on the thread pool.</param>
    public ChromiumWebViews(IDebugLog log, string profile, string? browserPath, Func<IFrameUpload>? frames,
                            Func<string, IReadOnlyList<string>, IReadOnlyDictionary<string, string>, IDevToolsTransport>? launch = null,
                            bool decodeInline = false,
                            Func<long>? clock = null)
    {
        Clock = clock ?? (() => Environment.TickCount64);
        _log = log;
        _profile = profile;
        _browserPath = browserPath;
        _frames = frames;
        _launch = launch ?? ((program, args, env) => new PipeTransport(program, args, env));
        _customLaunch = launch != null;
        _decodeInline = decodeInline;
    }

    /// <summary>The browser program: the given one, or chromium on the search path (the program itself, not a launcher script).</summary>
    public static string? FindBrowser(string? given) => BrowserProgram.Find(given, Environment.GetEnvironmentVariable("PATH"))?.Program;

    public IWebView Create(WebViewCallbacks callbacks)
    {
        var view = new ChromiumWebView(this, callbacks, _frames?.Invoke(), _decodeInline);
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
            if (_browser != null && !(_browser.IsCompleted && (_browser.IsFaulted || _browser.Result.Client.IsClosed))) return _browser;
            // The stopped browser's process is reaped on a worker: making sure it is gone may wait, and this is
            // called on the main thread.
            if (_browser is { IsCompletedSuccessfully: true } old) _ = Task.Run(old.Result.Client.Dispose);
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
        string path;
        if (_customLaunch) path = _browserPath ?? "browser";
        else
        {
            var found = BrowserProgram.Find(_browserPath, Environment.GetEnvironmentVariable("PATH")) ?? throw new DevToolsException(
                _browserPath != null ? $"no browser at {_browserPath}" : "no chromium on the search path (install the Debian package chromium)");
            path = found.Program;
            if (_logged != path) _log.Log($"web: the browser is {path}{(found.Through != null ? $" (the program behind {found.Through})" : "")}");
            _logged = path;
        }
        Private(profile);
        QuietProfile(Path.Combine(profile, "Default"));
        var args = new List<string>
        {
            "--headless", "--disable-gpu", "--remote-debugging-pipe", "--user-data-dir=" + profile,
            "--no-first-run", "--no-default-browser-check", "--disable-background-networking", "--disable-component-update",
            "--disable-sync", "--disable-quic", "--disable-default-apps", "--disable-extensions", "--disable-breakpad", "--disable-crash-reporter",
            "--disable-domain-reliability", "--disable-client-side-phishing-detection", "--no-pings", "--metrics-recording-only",
            "--safebrowsing-disable-auto-update", "--password-store=basic", "--disable-background-timer-throttling",
            "--disable-renderer-backgrounding", "--disable-backgrounding-occluded-windows", "--hide-scrollbars",
            "--disable-features=BackForwardCache,Translate,OptimizationHints,MediaRouter,AutofillServerCommunication,CertificateTransparencyComponentUpdater,InterestFeedContentSuggestions,DialMediaRouteProvider,NetworkTimeServiceQuerying",
            "--component-updater=url-source=about:blank",
        };
        if (BrowserProgram.SmallSharedMemory()) args.Add("--disable-dev-shm-usage");
        args.AddRange(ExtraArguments);
        if (CacheFolder != null)
        {
            Private(CacheFolder);
            args.Insert(0, "--disk-cache-dir=" + CacheFolder);
        }
        args.Add("about:blank");
        var (program, programArgs) = AsUser(path, args, profile);
        var env = Confined(profile);
        // Made before the profile is given to the user the browser runs as, who writes the downloads there.
        var downloadsTo = Files != null ? DownloadFolder(profile) : null;
        _asUser?.Own(profile);
        var pipe = new DevToolsClient(_launch(program, programArgs, env));
        pipe.Typed += OnEvent;
        pipe.ScreencastFrame += OnScreencastFrame;
        pipe.Closed += why => OnClosed(pipe, why);
        pipe.Start();
        try
        {
            var version = await pipe.Send(Commands.GetVersion()).WaitAsync(TimeSpan.FromSeconds(20)).ConfigureAwait(false);
            var ua = (version.GetProperty("userAgent").GetString() ?? "").Replace("HeadlessChrome", "Chrome");
            _ = pipe.Send(downloadsTo != null ? Commands.AllowDownloads(downloadsTo) : Commands.DenyDownloads());
            _ = pipe.Send(Commands.DiscoverTargets());
            _log.Log($"web: browser started (process {pipe.ProcessId}, {version.GetProperty("product").GetString()})");
            WatchMemory();
            return new Browser(pipe, ua);
        }
        catch (Exception)
        {
            pipe.Dispose();
            if (pipe.ExitCode == ProfileInUse) throw new ProfileBusyException();
            throw;
        }
    }

    private BrowserUser? _asUser;

    /// <summary>
    /// How the browser starts: as this program's user where that is not root; as root, as the unprivileged user
    /// with its sandbox on, or, where that cannot be and the settings accept the risk, as root without its sandbox.
    /// Anything else is a failure that names its reason and the setting.
    /// </summary>
    private (string program, List<string> args) AsUser(string browser, List<string> args, string profile)
    {
        if (_customLaunch || !PipeTransport.RunningAsRoot) return (browser, args);
        string? why = null;
        var user = BrowserUser.Find(BrowserUserName);
        if (user == null) why = $"there is no user \"{BrowserUserName}\" to run it as (setting web.browserUser)";
        else if (!File.Exists(BrowserUser.Switcher)) why = $"{BrowserUser.Switcher} is not installed to start it as {user.Name}";
        if (why == null)
        {
            _asUser = user;
            if (_loggedUser != user!.Name) _log.Log($"web: the browser runs as {user.Name} (uid {user.Uid}) with its sandbox, its profile {profile}");
            _loggedUser = user.Name;
            return user.Wrap(browser, args);
        }
        if (!AllowNoSandbox)
            throw new DevToolsException($"it cannot run safely: {why}; the setting web.allowNoSandbox: \"true\" runs it without its sandbox");
        _log.Log($"web: the browser runs as root without its sandbox ({why}; web.allowNoSandbox is on)");
        args.Insert(0, "--no-sandbox");
        return (browser, args);
    }

    private string? _loggedUser;

    /// <summary>
    /// Where the browser may write besides its profile: folders inside the profile in place of the user's home,
    /// configuration and cache folders (crash reports, a settings cache and a certificate store would otherwise
    /// land there).
    /// </summary>
    private static Dictionary<string, string> Confined(string profile)
    {
        var env = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, folder) in new[] { ("HOME", "home"), ("XDG_CONFIG_HOME", "config"), ("XDG_CACHE_HOME", "cache") })
        {
            var path = Path.Combine(profile, folder);
            Private(path);
            env[name] = path;
        }
        return env;
    }

    /// <summary>Makes a folder that only its owner may enter, or takes an existing one to that.</summary>
    private static void Private(string path)
    {
        if (OperatingSystem.IsWindows()) { Directory.CreateDirectory(path); return; }
        Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try { File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Turns off what the browser would otherwise reach out for on its own (error-page probes and the like).</summary>
    private static void QuietProfile(string folder)
    {
        Private(folder);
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
        // No passwords kept: the browser offers to save none.
        prefs["credentials_enable_service"] = false;
        Obj(prefs, "profile")["password_manager_enabled"] = false;
        File.WriteAllText(file, prefs.ToJsonString());
    }

    private ChromiumWebView[] Views()
    {
        lock (_gate) return _views.ToArray();
    }

    private ChromiumWebView? BySession(ReadOnlySpan<byte> session)
    {
        lock (_gate)
            foreach (var v in _views) if (session.SequenceEqual(v.SessionUtf8)) return v;
        return null;
    }

    private void OnScreencastFrame(ReadOnlySpan<byte> session, int ack, ReadOnlySpan<byte> base64)
    {
        if (BySession(session) is { } view && Current() is { } b) view.OnScreencastFrame(b.Client, ack, base64);
    }

    private void OnEvent(string? session, DevToolsEvent ev)
    {
        if (session != null)
        {
            foreach (var v in Views()) if (v.Session == session) { v.OnEvent(ev); return; }
            return;
        }
        if (ev is DevToolsEvent.DownloadBegins or DevToolsEvent.DownloadProgress) { OnDownload(ev); return; }
        // Our own page's title, as the browser reports it on a change of page.
        if (ev is DevToolsEvent.TargetInfoChanged { Info: var own })
            foreach (var v in Views()) if (v.TargetId == own.TargetId) { v.OnTargetInfo(own); return; }
        // A page that opens a window (window.open, target=_blank): its address loads in the view that opened it.
        var info = ev switch { DevToolsEvent.TargetCreated c => c.Info, DevToolsEvent.TargetInfoChanged c => c.Info, _ => null };
        if (info is { Type: "page", OpenerId: { } opener })
        {
            foreach (var v in Views())
            {
                if (v.TargetId != opener || v.TargetId == info.TargetId) continue;
                if (info.Url.Length == 0 || info.Url == "about:blank") return;
                _ = Current()?.Client.Send(Commands.CloseTarget(info.TargetId));
                v.OpenedWindow(info.Url);
                return;
            }
        }
    }

    /// <summary>How many pages of ours the browser holds (0 when it is not running).</summary>
    public async Task<int> PageCount()
    {
        var b = Current();
        if (b == null || b.Client.IsClosed) return 0;
        var targets = await b.Client.Send(Commands.GetTargets()).ConfigureAwait(false);
        int n = 0;
        foreach (var t in targets.GetProperty("targetInfos").EnumerateArray())
            if (t.GetProperty("type").GetString() == "page" && t.GetProperty("attached").GetBoolean()) n++;
        return n;
    }

    private Browser? Current() => _browser is { IsCompletedSuccessfully: true } t ? t.Result : null;

    private void OnClosed(DevToolsClient pipe, string why)
    {
        if (_disposed) return;
        _log.Log($"web: the browser stopped: {why}; the next page starts a new one");
        foreach (var v in Views()) v.BrowserStopped(pipe);
    }

    public void Dispose()
    {
        StopWatchingMemory();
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
        if (b.IsCompletedSuccessfully) b.Result.Client.Dispose();
        if (_spare is not { } spare) return;
        try { Directory.Delete(spare, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { _log.Log($"web: cannot remove this run's browser profile {spare}: " +
            $"{ex.Message}"); }
    }
}
