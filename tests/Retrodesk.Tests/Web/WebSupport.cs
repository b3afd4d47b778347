using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Retrodesk.Host;
using Retrodesk.Host.Headless;
using Retrodesk.Platform;
using Retrodesk.Tests.Support;
using Retrodesk.Web;

namespace Retrodesk.Tests.Web;

/// <summary>
/// Pages served on the loopback address from the test itself. A path may hang: the server then holds the
/// request open without answering until the server is disposed.
/// </summary>
public sealed class PageServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly ConcurrentDictionary<string, string> _pages = new();
    private readonly CancellationTokenSource _stop = new();
    public ConcurrentQueue<string> Requests { get; } = new();
    public HashSet<string> Hanging { get; } = new();
    public int Port { get; }
    public string Base => $"http://127.0.0.1:{Port}";

    public PageServer()
    {
        // The listener takes no port of the system's choosing: it is given one that was free a moment ago, which a
        // test running beside this one may have taken since. Then another is tried.
        for (int attempt = 1; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                listener.Start();
                _listener = listener;
                break;
            }
            catch (HttpListenerException) when (attempt < 20)
            {
                listener.Close();
            }
        }
        _ = Task.Run(Serve);
    }

    public PageServer Page(string path, string html) { _pages[path] = html; return this; }

    private readonly ConcurrentDictionary<string, (byte[] body, string disposition)> _files = new();

    /// <summary>A path that answers with bytes to save, under the name the disposition header gives.</summary>
    public PageServer File(string path, byte[] body, string disposition) { _files[path] = (body, disposition); return this; }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                var path = ctx.Request.Url!.AbsolutePath;
                Requests.Enqueue(path);
                try
                {
                    if (Hanging.Contains(path)) { await Task.Delay(Timeout.Infinite, _stop.Token); return; }
                    if (_files.TryGetValue(path, out var file))
                    {
                        ctx.Response.ContentType = "application/octet-stream";
                        ctx.Response.AddHeader("Content-Disposition", file.disposition);
                        ctx.Response.ContentLength64 = file.body.Length;
                        await ctx.Response.OutputStream.WriteAsync(file.body);
                        ctx.Response.Close();
                        return;
                    }
                    if (!_pages.TryGetValue(path, out var html)) { ctx.Response.StatusCode = 404; html = "<h1>not here</h1>"; }
                    var bytes = Encoding.UTF8.GetBytes(html);
                    ctx.Response.ContentType = "text/html; charset=utf-8";
                    ctx.Response.ContentLength64 = bytes.Length;
                    await ctx.Response.OutputStream.WriteAsync(bytes);
                    ctx.Response.Close();
                }
                catch (Exception) { }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
    }
}

/// <summary>The tests that start the browser need a network of their own with loopback only (./test gives it).</summary>
public static class Isolation
{
    public static void Require()
    {
        // The devices of this process's own network namespace (the sysfs folder shows the one it was mounted in).
        var devices = File.ReadAllLines("/proc/self/net/dev").Skip(2).Select(l => l.Split(':')[0].Trim()).ToArray();
        Assert.True(devices.Length == 1 && devices[0] == "lo",
            $"this test starts the browser and must run in a network namespace with loopback only (./test runs it so); devices here: " +
                $"{string.Join(", ", devices)}");
    }
}

/// <summary>A headless session with the real browser, a temporary profile and scenes written for the test.</summary>
public sealed class WebRun : IDisposable
{
    public HostSession Session { get; }
    public HeadlessDriver Driver { get; }
    public string Dir { get; }

    public WebRun(string name, IDictionary<string, string>? scenes = null, IDictionary<string, string>? settings = null,
                  string network = "local", string? start = null, int width = 1280, int height = 720, string? profile = null,
                  IReadOnlyList<string>? browserArguments = null)
    {
        Isolation.Require();
        Dir = Repo.TempDir("web-" + name);
        var sceneDir = Path.Combine(Dir, "scenes");
        Directory.CreateDirectory(sceneDir);
        foreach (var (file, text) in scenes ?? new Dictionary<string, string>()) File.WriteAllText(Path.Combine(sceneDir, file + ".yaml"), text);
        var settingsFile = Path.Combine(Dir, "settings.yaml");
        File.WriteAllLines(settingsFile, (settings ?? new Dictionary<string, string>()).Select(kv => $"{kv.Key}: \"{kv.Value}\""));
        Session = new HostSession(new HostConfig
        {
            ContentRoot = Repo.Content,
            MemoryPrefs = true,
            FilesPath = Path.Combine(Dir, "files"),
            Culture = "en-US",
            Network = network,
            LogToStderr = false,
            LogToStateDir = false,
            Width = width,
            Height = height,
            SettingsPath = settingsFile,
            WebProfile = profile ?? Path.Combine(Dir, "profile"),
            ExtraSceneFolders = new[] { sceneDir },
            BrowserArguments = browserArguments ?? Array.Empty<string>(),
        });
        Driver = new HeadlessDriver(Session);
        if (start != null) Session.Start(start);
    }

    public Host.Web.ChromiumWebViews Browser => (Host.Web.ChromiumWebViews)Session.Services.WebViews;
    public IReadOnlyCollection<string> Log => Session.Log.Lines;

    public string Run(string script)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int status = new Host.Automation.ScriptRunner(Driver, o, e).Run(script);
        Assert.True(status == 0, $"script exited {status}:\n{e}\n--- stdout ---\n{o}\n--- log ---\n{string.Join("\n", Log.TakeLast(40))}");
        return o.ToString();
    }

    /// <summary>Runs frames (with real time passing) until the condition holds; fails after the time-out.</summary>
    public void Until(Func<bool> condition, string what, double seconds = 60)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < end, $"{what} did not happen within {seconds} s; log:\n{string.Join("\n", Log.TakeLast(40))}");
            Driver.Frame();
            Thread.Sleep(5);
        }
    }

    public void Dispose() => Session.Dispose();
}

/// <summary>Scene texts for the tests.</summary>
public static class WebScenes
{
    /// <summary>A scene whose element #host carries a web view host, with #loading and #offline inside; more elements after it.</summary>
    public static string Host(string scene, string type, string url, bool? locker = null, string more = "")
    {
        var lines = new List<string>
        {
            $"scene: {scene}", "elements:", "  - id: host", "    anchor: stretch", "    components:",
            $"      - type: {type}", $"        Url: \"{url}\"", "        naoConectado: \"#offline\"", "        loading: \"#loading\"",
        };
        if (locker is { } l) lines.Add($"        Locker: {(l ? "true" : "false")}");
        lines.AddRange(new[]
        {
            "    children:", "      - id: loading", "        kind: label", "        text: \"Loading\"",
            "      - id: offline", "        kind: label", "        active: false", "        text: \"No network\"",
        });
        return string.Join("\n", lines) + "\n" + more;
    }

    /// <summary>A page that reports clicks, typing (on Enter) and its size through the bridge.</summary>
    public const string Reporting = """
        <!doctype html><html><body style="margin:0">
        <input id="t" style="position:absolute;left:10px;top:10px;width:300px;height:40px">
        <script>
        function say(t){ if (window.retrodesk) retrodesk.call(t); else setTimeout(function(){ say(t); }, 20); }
        window.addEventListener('load', function(){ say('size=' + innerWidth + 'x' + innerHeight); });
        document.addEventListener('mousedown', function(e){ say('down=' + e.clientX + ',' + e.clientY); });
        document.getElementById('t').addEventListener('keydown', function(e){ if (e.key === 'Enter') say('typed=' + this.value); });
        </script></body></html>
        """;
}

/// <summary>The web catalog of the content folder, as the program reads it.</summary>
public static class ContentCatalog
{
    public static WebCatalog Table { get; } = Read();
    public static IReadOnlyList<CatalogEntry> Entries => Table.Entries;

    private static WebCatalog Read()
    {
        var errors = new List<Retrodesk.Engine.Diagnostic>();
        var table = WebCatalog.Read(Path.Combine(Repo.Content, WebCatalog.FileName), "content/" + WebCatalog.FileName, errors);
        Assert.Empty(errors);
        return table;
    }
}
