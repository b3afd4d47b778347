using System.Runtime.CompilerServices;
using Retrodesk.Engine;
using Retrodesk.Host;
using Retrodesk.Host.Automation;
using Retrodesk.Host.Headless;
using Retrodesk.Platform;

namespace Retrodesk.Tests.Support;

/// <summary>Where the repository's folders are, found from the test's own source file.</summary>
public static class Repo
{
    private static string Here([CallerFilePath] string path = "") => path;

    public static string Root { get; } = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(Here())!, "..", "..", ".."));
    public static string Content => Path.Combine(Root, "content");
    public static string Fixtures => Path.Combine(Root, "tests", "fixtures");
    public static string FixtureScenes => Path.Combine(Fixtures, "scenes");

    /// <summary>
    /// A fresh folder under the test output folder. It belongs to the test that made it: gone once that test has
    /// passed, kept when it failed (see <see cref="TempFolders"/>). What many tests share (made once, kept in a
    /// static field) takes <see cref="SharedTempDir"/> instead.
    /// </summary>
    public static string TempDir(string name)
    {
        var dir = NewDir(name);
        TempFolders.Made(dir);
        return dir;
    }

    /// <summary>A fresh folder for the whole run, whichever test makes it first: gone when the run ends.</summary>
    public static string SharedTempDir(string name)
    {
        var dir = NewDir(name);
        TempFolders.Shared(dir);
        return dir;
    }

    private static string NewDir(string name)
    {
        var dir = Path.Combine(TempFolders.Root, $"{name}-{Guid.NewGuid():N}"[..Math.Min(name.Length + 9, 60)]);
        Directory.CreateDirectory(dir);
        return dir;
    }
}

/// <summary>
/// A headless host over the real content folder plus the test fixture scenes, with a store in memory unless a
/// file is given. Drive it with scripts of the automation language, or frame by frame.
/// </summary>
public sealed class TestHost : IDisposable
{
    public HostSession Session { get; }
    public HeadlessDriver Driver { get; }
    public Runtime Runtime => Session.Runtime;
    public IPreferenceStore Prefs => Session.Prefs;
    public ManualInput Input => Driver.Input;
    public Scene Scene => Runtime.Scene!;

    public TestHost(string? scene = null, string? prefsPath = null, string? culture = null, DateTime? now = null,
                    string? network = null, string? contentRoot = null, string[]? extraScenes = null, int width = 1280, int height = 720,
                    Action<IPreferenceStore>? seed = null, IDownloader? downloader = null, string? settings = null,
                    INetwork? networkService = null, TimeSpan? downloadTimeout = null, double fps = 60,
                    int? randomSeed = null, string? files = null, Func<IUserFiles, IUserFiles>? wrapFiles = null)
    {
        Session = new HostSession(new HostConfig
        {
            ContentRoot = contentRoot ?? Repo.Content,
            MemoryPrefs = prefsPath == null,
            PrefsPath = prefsPath,
            Culture = culture ?? "en-US",
            Now = now ?? new DateTime(2026, 3, 14, 9, 26, 53, DateTimeKind.Local),
            Network = network ?? "local",
            LogToStderr = false,
            LogToStateDir = false,
            Width = width,
            Height = height,
            ExtraComponents = new[] { typeof(TestHost).Assembly },
            ExtraSceneFolders = extraScenes ?? new[] { Repo.FixtureScenes },
            Downloader = downloader,
            NetworkService = networkService,
            SettingsPath = settings,
            DownloadTimeout = downloadTimeout,
            Fps = fps,
            Seed = randomSeed,
            FilesPath = files ?? Repo.TempDir("files"),
            WrapFiles = wrapFiles,
            // No test of this host shows a page: none starts a browser.
            WebPagesOff = true,
        });
        Driver = new HeadlessDriver(Session);
        seed?.Invoke(Session.Prefs);
        if (scene != null) Session.Start(scene);
    }

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Driver.Frame();
    }

    public IReadOnlyCollection<string> LogLines => Session.Log.Lines;

    /// <summary>Runs a script; returns its exit status with what it printed.</summary>
    public (int status, string stdout, string stderr) Script(string script)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int status = new ScriptRunner(Driver, o, e).Run(script);
        return (status, o.ToString(), e.ToString());
    }

    /// <summary>Runs a script and fails the test with its messages unless every line held.</summary>
    public string Run(string script)
    {
        var (status, stdout, stderr) = Script(script);
        Assert.True(status == 0, $"script exited {status}:\n{stderr}\n--- stdout ---\n{stdout}\n--- log ---\n{string.Join("\n", LogLines.TakeLast(30))}");
        return stdout;
    }

    public object? Eval(string expr) => Expressions.Evaluate(Scene, expr);

    public void Dispose() => Session.Dispose();
}
