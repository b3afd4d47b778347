using System.Globalization;
using System.Reflection;
using Retrodesk.Engine;
using Retrodesk.Host.Headless;
using Retrodesk.Host.Platform;
using Retrodesk.Platform;

namespace Retrodesk.Host;

/// <summary>What a run is made of; tests fill it directly, the command line through <see cref="Options"/>.</summary>
public sealed class HostConfig
{
    public required string ContentRoot { get; init; }
    public bool Headless { get; init; } = true;
    /// <summary>The store file; null with <see cref="MemoryPrefs"/> for a store in memory.</summary>
    public string? PrefsPath { get; init; }
    public bool MemoryPrefs { get; init; }
    /// <summary>The store path came from the command line: a path that cannot be a store is then a usage error.</summary>
    public bool PrefsGiven { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public double Fps { get; init; } = 60;
    public string? Culture { get; init; }
    public DateTime? Now { get; init; }
    public string? Network { get; init; }
    public string? SettingsPath { get; init; }
    /// <summary>The settings files that apply without <see cref="SettingsPath"/>; null: the shipped, machine and user files.</summary>
    public IReadOnlyList<SettingsFile>? SettingsLayers { get; init; }
    public string? LogPath { get; init; }
    public bool LogToStderr { get; init; } = true;
    public bool LogToStateDir { get; init; } = true;
    public Assembly[] ExtraComponents { get; init; } = Array.Empty<Assembly>();
    public string[] ExtraSceneFolders { get; init; } = Array.Empty<string>();
    /// <summary>A downloader of the test's own in place of the real one.</summary>
    public IDownloader? Downloader { get; init; }
    /// <summary>How long one download may take in all (default 30 s).</summary>
    public TimeSpan? DownloadTimeout { get; init; }
    /// <summary>A network reading of the caller's own (tests), in place of <see cref="Network"/>.</summary>
    public INetwork? NetworkService { get; init; }
    /// <summary>The web views' browser profile folder (sign-ins live here); null: under the user's data folder.</summary>
    public string? WebProfile { get; init; }
    /// <summary>Web views other than the browser's (unit tests' doubles); null: as <see cref="WebPagesOff"/> says.</summary>
    public IWebViewService? WebViews { get; init; }
    /// <summary>More arguments for the browser program (tests: its network log).</summary>
    public IReadOnlyList<string> BrowserArguments { get; init; } = Array.Empty<string>();
    /// <summary>The folder of the user's files; null: under the user's data folder.</summary>
    public string? FilesPath { get; init; }
    /// <summary>The user's files of the caller's own (tests' fault doubles), in place of <see cref="FilesPath"/>.</summary>
    public Func<IUserFiles, IUserFiles>? WrapFiles { get; init; }
    /// <summary>The seed of every random choice; null: a new one each run.</summary>
    public int? Seed { get; init; }
    /// <summary>The web catalog's table; null: catalog.yaml in the content folder.</summary>
    public string? CatalogPath { get; init; }
    /// <summary>Web pages off (<c>--web none</c>): no browser starts and every web view shows a notice.</summary>
    public bool WebPagesOff { get; init; }

    public static HostConfig FromOptions(Options o) => new()
    {
        ContentRoot = Paths.FindContent(o.Content),
        Headless = o.Headless,
        PrefsPath = o.Prefs ?? Paths.DefaultPrefs,
        PrefsGiven = o.Prefs != null,
        Width = o.Width,
        Height = o.Height,
        Fps = o.Fps,
        Culture = o.Culture,
        Now = o.Now,
        Network = o.Network,
        SettingsPath = o.Settings,
        LogPath = o.Log,
        ExtraSceneFolders = o.ExtraScenes.ToArray(),
        FilesPath = o.Files,
        Seed = o.Seed,
        WebPagesOff = o.Web == "none",
    };
}

/// <summary>
/// The one place that picks real or headless platform services. Real: the window's input, screen, sound and
/// clips. Headless: manual input, a screen of fixed size, the manual clock and doubles that finish on schedule.
/// The preference store, log, assets, settings, locale, network and downloads are the same real ones in both.
/// </summary>
public sealed class HostSession : IDisposable
{
    public const string StartScene = "start";

    private readonly List<IDisposable> _owned = new();
    private long _frame;

    public HostConfig Config { get; }
    public Services Services { get; }
    public Runtime Runtime { get; }
    public DebugLog Log { get; }
    public IPreferenceStore Prefs { get; }
    public ManualInput? ManualInput { get; }
    public TextEngine Text { get; }
    public SceneLibrary Library { get; }
    /// <summary>The system browser, with the addresses handed to it so far.</summary>
    public SystemBrowser Browser { get; }
    /// <summary>Where every random choice comes from; a script's "seed" starts it again.</summary>
    public SeededRandom Random { get; }

    /// <summary>What is wrong in the web catalog's table (its good entries stand).</summary>
    public IReadOnlyList<Diagnostic> CatalogErrors { get; }

    /// <summary>Frame time of the headless clock.</summary>
    public double FrameTime => _frame / Config.Fps;

    public HostSession(HostConfig config, Func<HostSession, RealParts>? real = null)
    {
        Config = config;
        Log = new DebugLog(config.LogToStateDir ? Paths.StateDir : null, config.LogPath, config.LogToStderr);
        _owned.Add(Log);
        Log.Log($"retrodesk {VersionInfo.Text}");
        if (Paths.HomeIsTemporary) Log.Log($"retrodesk: no usable home folder; this run keeps its files under {Paths.Home}");
        var culture = config.Culture != null ? CultureInfo.GetCultureInfo(config.Culture) : CultureInfo.CurrentCulture;
        var assets = new ContentAssets(config.ContentRoot);

        // The store opens on a thread of its own while the fonts and the scene index load: each takes a
        // noticeable share of start-up and none needs the others.
        SqlitePreferenceStore? store = null;
        Exception? storeFailure = null;
        Thread? opener = null;
        if (!config.MemoryPrefs && config.PrefsPath != null)
        {
            opener = new Thread(() =>
            {
                try { store = SqlitePreferenceStore.Open(config.PrefsPath, Log.Log, config.Now ?? DateTime.Now); }
                catch (Exception ex) { storeFailure = ex; }
            }) { Name = "preference store start-up" };
            opener.Start();
        }
        // Fonts open last: in the window host another thread is loading the font library meanwhile.
        Text = new TextEngine(assets);
        _owned.Add(Text);
        StartTrace.Mark("text");
        if (opener != null)
        {
            opener.Join();
            if (storeFailure is PreferenceStoreUnusableException unusable)
            {
                if (config.PrefsGiven) throw new UsageException($"--prefs: {unusable.Message}");
                Log.Log($"preference store: {unusable.Message}; this run keeps its values in memory");
                Log.Log("retrodesk: your choices will not be kept after this run (the preference store cannot be used; see the log)");
                Prefs = new MemoryPreferenceStore();
            }
            else if (storeFailure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(storeFailure);
            else
            {
                _owned.Add(store!);
                Prefs = store!;
            }
        }
        else Prefs = new MemoryPreferenceStore();
        StartTrace.Mark("prefs");
        RealParts parts;
        if (config.Headless || real == null)
        {
            ManualInput = new ManualInput(() => FrameTime);
            parts = new RealParts(ManualInput, new MemoryClipboard(), new HeadlessScreen(config.Width, config.Height),
                new HeadlessVideo(config.ContentRoot), new HeadlessAudio());
        }
        else parts = real(this);

        var network = config.NetworkService ?? new MachineNetwork(MachineNetwork.Parse(config.Network));
        ILocalClock clock = new LocalClock(culture, config.Now, () => FrameTime, followFrames: config.Headless);
        // Downloads and the system browser reach outside the program in both hosts; headless, the browser
        // only records what it is handed.
        var downloader = config.Downloader;
        if (downloader == null) { var http = new HttpDownloader(Log, config.DownloadTimeout); _owned.Add(http); downloader = http; }
        Browser = new SystemBrowser(Log, launch: !config.Headless);
        Random = new SeededRandom(config.Seed);

        // Web views: the same browser in the window and headless (headless sends no frames).
        // --settings replaces every layer; without it the shipped defaults, the machine's and the user's apply.
        var settings = config.SettingsPath != null ? new FileSettings(config.SettingsPath, Log.Log)
            : new FileSettings(config.SettingsLayers ?? Paths.SettingsLayers(config.ContentRoot), Log.Log);
        var webViews = config.WebViews;
        if (webViews == null && config.WebPagesOff) webViews = new Web.WebPagesOff();
        if (webViews == null)
        {
            var browser = settings.Get("web.browser");
            var browserUser = settings.Get(State.SettingKeys.WebBrowserUser, Web.BrowserUser.DefaultName);
            // As root the browser runs as another user, who needs a profile of its own that it can reach.
            var profile = config.WebProfile ?? (Web.PipeTransport.RunningAsRoot
                ? $"/var/tmp/retrodesk-browser-{browserUser}" : Path.Combine(Paths.DataDir, "browser"));
            var chromium = new Web.ChromiumWebViews(Log, profile,
                browser.Length > 0 ? browser : null, config.Headless ? null : () => new Web.FrameTexture())
            {
                ExtraArguments = config.BrowserArguments,
                PageMemoryMiB = Web.ChromiumWebViews.PageMemory(settings.Get(State.SettingKeys.WebPageMemory), Log),
                BrowserUserName = browserUser,
                AllowNoSandbox = settings.Get(State.SettingKeys.WebAllowNoSandbox) == "true",
                // The profile (sign-ins) is data; what the browser caches belongs in the user's cache folder, which
                // the unprivileged user the browser runs as under root cannot reach (its profile keeps its cache).
                CacheFolder = config.WebProfile == null && !Web.PipeTransport.RunningAsRoot ? Path.Combine(Paths.CacheDir, "browser") : null,
            };
            _owned.Add(chromium);
            webViews = chromium;
        }
        var catalogFile = config.CatalogPath ?? Path.Combine(config.ContentRoot, Retrodesk.Web.WebCatalog.FileName);
        var catalogErrors = new List<Diagnostic>();
        var catalogShown = config.CatalogPath ?? Path.GetRelativePath(Path.GetDirectoryName(Path.GetFullPath(config.ContentRoot))!, catalogFile);
        var catalog = Retrodesk.Web.WebCatalog.Read(catalogFile, catalogShown, catalogErrors);
        CatalogErrors = catalogErrors;
        foreach (var d in catalogErrors) Log.Log(d.ToString());
        var media = parts.Media ?? new Video.LibVlcMediaService(Log, playback: false, audioDevice: false);
        if (media is IDisposable ownedMedia) _owned.Add(ownedMedia);
        Services = new Services
        {
            ProgramVersion = VersionInfo.Number,
            Prefs = Prefs,
            Input = parts.Input,
            Clipboard = parts.Clipboard,
            Screen = parts.Screen,
            Network = network,
            LocalClock = clock,
            Log = Log,
            Assets = assets,
            Text = Text,
            Video = parts.Video,
            Audio = parts.Audio,
            Media = media,
            Downloader = downloader,
            Browser = Browser,
            WebViews = webViews,
            Ads = new HeadlessAds(),
            Settings = settings,
            Files = OpenFiles(config),
            Random = Random,
            Pictures = new SkiaPictureCodec(Text),
            Catalog = catalog,
        };
        var registry = config.ExtraComponents.Length > 0 ? ComponentRegistry.Default.With(config.ExtraComponents) : ComponentRegistry.Default;
        StartTrace.Mark("services");
        Library = new SceneLibrary(config.ContentRoot, registry, config.ExtraSceneFolders);
        foreach (var d in Library.IndexErrors) Log.Log(d.ToString());
        Runtime = new Runtime(Services, Library);
        if (webViews is Web.ChromiumWebViews cw)
        {
            cw.MainThread = Runtime;
            // What pages download goes into the user's Downloads folder.
            cw.Files = Services.Files;
        }
    }

    private IUserFiles OpenFiles(HostConfig config)
    {
        IUserFiles files = new DiskUserFiles(config.FilesPath ?? Paths.DefaultFiles);
        return config.WrapFiles?.Invoke(files) ?? files;
    }

    public void Start(string? scene) => Runtime.Start(scene ?? StartScene);

    /// <summary>Runs one frame of the headless clock.</summary>
    public void StepHeadless()
    {
        Runtime.Step(FrameTime);
        _frame++;
        ManualInput?.EndFrame();
    }

    public void Own(IDisposable d) => _owned.Add(d);

    public void Dispose()
    {
        Runtime.Scene?.End(Runtime);
        for (int i = _owned.Count - 1; i >= 0; i--)
        {
            try { _owned[i].Dispose(); } catch (Exception) { }
        }
    }
}

/// <summary>The services that differ between the window and the headless host.</summary>
public sealed record RealParts(IInput Input, IClipboard Clipboard, IScreen Screen, IVideoService Video, IAudioService Audio,
    IMediaService? Media = null);
