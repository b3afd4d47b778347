// Web view benchmarks: the browser's own launch-to-first-screencast-frame next to our view's load-to-first-frame
// (cold and warm), page change to frame against the screencast's own latency, main-thread cost per web frame
// (texture upload at the window's size) and the browser's memory. Runs inside a network of its own (bench/web).
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Raylib_cs;
using Retrodesk.Host.Web;
using Retrodesk.Platform;

const int W = 1280, H = 720;
var port = FreePort();
var listener = new HttpListener();
listener.Prefixes.Add($"http://127.0.0.1:{port}/");
listener.Start();
var page = Encoding.UTF8.GetBytes("<html><body style='margin:0;background:#3366cc'><h1 id=h style='color:white'>bench</h1>" +
    "<script>function flip(){document.body.style.background=document.body.style.background=='red'?'#3366cc':'red';}</script></body></html>");
_ = Task.Run(async () =>
{
    while (true)
    {
        var ctx = await listener.GetContextAsync();
        ctx.Response.ContentType = "text/html";
        ctx.Response.OutputStream.Write(page);
        ctx.Response.Close();
    }
});
var url = $"http://127.0.0.1:{port}/";
var browser = ChromiumWebViews.FindBrowser(null) ?? throw new Exception("no chromium");
var profile = Directory.CreateTempSubdirectory("webbench").FullName;
// As root the views' browser runs as an unprivileged user, who must be able to reach its profile in here.
if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(profile, (UnixFileMode)0b111_101_101);

// 1. The browser alone: launch, one page, first screencast frame.
var raw = new List<double>();
for (int i = 0; i < 5; i++)
{
    var sw = Stopwatch.StartNew();
    var first = new TaskCompletionSource();
    string? session = null;
    var flags = new List<string> { "--headless", "--disable-gpu", "--remote-debugging-pipe", "--no-first-run", "--user-data-dir="
        + Path.Combine(profile, "raw" + i) };
    if (PipeTransport.RunningAsRoot) flags.Add("--no-sandbox");
    using var pipe = new DevToolsClient(new PipeTransport(browser, flags));
    pipe.ScreencastFrame += (s, ack, _) => { first.TrySetResult(); pipe.AckScreencastFrame(s, ack); };
    pipe.Start();
    var t = await pipe.Send("Target.createTarget", new JsonObject { ["url"] = "about:blank" });
    var a = await pipe.Send("Target.attachToTarget", new JsonObject { ["targetId"] = t.GetProperty("targetId").GetString(), ["flatten"] = true });
    session = a.GetProperty("sessionId").GetString();
    await pipe.Send("Emulation.setDeviceMetricsOverride", new JsonObject { ["width"] = W, ["height"] = H, ["deviceScaleFactor"] = 1, ["mobile"] = false },
        session);
    await pipe.Send("Page.startScreencast", new JsonObject { ["format"] = "jpeg", ["quality"] = 85 }, session);
    await pipe.Send("Page.navigate", new JsonObject { ["url"] = url }, session);
    await first.Task.WaitAsync(TimeSpan.FromSeconds(20));
    raw.Add(sw.Elapsed.TotalMilliseconds);
    // The screencast's own latency: a change in the page to its next frame.
    if (i == 4)
    {
        var lat = new List<double>();
        for (int k = 0; k < 20; k++)
        {
            await Task.Delay(100);
            var next = new TaskCompletionSource();
            ScreencastFrameHandler h = (_, _, _) => next.TrySetResult();
            pipe.ScreencastFrame += h;
            var c = Stopwatch.StartNew();
            _ = pipe.Send("Runtime.evaluate", new JsonObject { ["expression"] = "flip()" }, session);
            await next.Task.WaitAsync(TimeSpan.FromSeconds(5));
            lat.Add(c.Elapsed.TotalMilliseconds);
            pipe.ScreencastFrame -= h;
        }
        Report("browser alone: page change to screencast frame", lat);
    }
}
Report("browser alone: launch to first screencast frame", raw);

// 2. Our views in a window: cold (browser start included) and warm, to the first frame on the main thread.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(W, H, "web bench");
var log = new QuietLog();
var main = new MainQueue();
using var views = new ChromiumWebViews(log, Path.Combine(profile, "views"), null, () => new FrameTexture());
views.MainThread = main;
foreach (var label in new[] { "cold", "warm", "warm" })
{
    var sw = Stopwatch.StartNew();
    var view = (ChromiumWebView)views.Create(new WebViewCallbacks(_ => { }, _ => { }, _ => { }, _ => { }));
    view.Place(W, H);
    view.Visible = true;
    view.Load(url);
    while (view.FrameSerial == 0 && sw.Elapsed.TotalSeconds < 20) { main.Run(); Thread.Sleep(1); }
    Raylib.BeginDrawing();
    view.TakeFrame();
    Raylib.EndDrawing();
    Console.WriteLine($"view {label}: load to first frame in the window {sw.Elapsed.TotalMilliseconds:F0} ms");
    if (label == "cold")
    {
        // Page change to the frame on the main thread, and the main thread's cost per frame (upload).
        var lat = new List<double>();
        var upload = new List<double>();
        for (int k = 0; k < 40; k++)
        {
            Thread.Sleep(50);
            long before = view.FrameSerial;
            var c = Stopwatch.StartNew();
            view.EvaluateJs("flip()");
            while (view.FrameSerial == before && c.Elapsed.TotalSeconds < 5) Thread.Sleep(0);
            Raylib.BeginDrawing();
            var u = Stopwatch.StartNew();
            view.TakeFrame();
            upload.Add(u.Elapsed.TotalMilliseconds);
            Raylib.EndDrawing();
            lat.Add(c.Elapsed.TotalMilliseconds);
        }
        Report("view: page change to frame ready on the main thread", lat);
        Report("view: main-thread upload per frame at 1280x720", upload);
        // A still page sends nothing.
        long still = view.FrameSerial;
        Thread.Sleep(1000);
        Console.WriteLine($"view: frames from a still page in 1 s: {view.FrameSerial - still}");
        Console.WriteLine($"browser memory (proportional set size, all its processes): {Memory(views.BrowserProcessId ?? 0) / 1048576.0:F0} MiB");
    }
}
Raylib.CloseWindow();
return 0;

static void Report(string what, List<double> ms)
{
    ms.Sort();
    Console.WriteLine($"{what}: median {ms[ms.Count / 2]:F1} ms, p99 {ms[Math.Min(ms.Count - 1, (int)(ms.Count * 0.99))]:F1} ms (n={ms.Count})");
}

static int FreePort()
{
    var l = new TcpListener(IPAddress.Loopback, 0);
    l.Start();
    int p = ((IPEndPoint)l.LocalEndpoint).Port;
    l.Stop();
    return p;
}

static long Memory(int root)
{
    long total = 0;
    var tree = new HashSet<int> { root };
    bool grew = true;
    var stats = Directory.GetDirectories("/proc").Select(d => Path.GetFileName(d)!).Where(n => int.TryParse(n, out _)).Select(n => int.Parse(n)).ToList();
    var parents = new Dictionary<int, int>();
    foreach (var pid in stats)
    {
        try { var s = File.ReadAllText($"/proc/{pid}/stat"); parents[pid] = int.Parse(s[(s.LastIndexOf(')') + 2)..].Split(' ')[1]); } catch (Exception) { }
    }
    while (grew)
    {
        grew = false;
        foreach (var (pid, parent) in parents) if (tree.Contains(parent) && tree.Add(pid)) grew = true;
    }
    foreach (var pid in tree)
    {
        try
        {
            // Proportional set size: memory shared between the browser's processes counts once in all.
            var line = File.ReadAllLines($"/proc/{pid}/smaps_rollup").FirstOrDefault(l => l.StartsWith("Pss:"));
            if (line != null) total += long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
        }
        catch (Exception) { }
    }
    return total;
}

sealed class QuietLog : IDebugLog { public void Log(string line) { } }
sealed class MainQueue : IMainThread
{
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> _q = new();
    public void Post(Action a) => _q.Enqueue(a);
    public void Run() { while (_q.TryDequeue(out var a)) a(); }
}
