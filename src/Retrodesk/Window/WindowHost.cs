using System.Diagnostics;
using Raylib_cs;
using Retrodesk.Host.Automation;
using Retrodesk.Host.Headless;
using Retrodesk.Platform;

namespace Retrodesk.Host.Window;

/// <summary>The real window: Raylib for drawing, input and sound; frames paced by the display in real time.</summary>
public sealed class WindowHost : IScriptDriver, IDisposable
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly RaylibInput? _realInput;
    private readonly RaylibScreen _screen;
    private readonly RaylibRenderer _renderer;
    private readonly RaylibAudio? _audio;
    private string? _capture;
    private bool _captured;

    public HostSession Session { get; }
    public ManualInput Input { get; }
    public double Time => Session.Runtime.Time;
    public bool Quit => _screen.QuitRequested || Raylib.WindowShouldClose();

    private WindowHost(Options o, bool scripted)
    {
        var config = HostConfig.FromOptions(o);
        _screen = new RaylibScreen(o.Width, o.Height);
        Input = new ManualInput();
        if (!scripted) _realInput = new RaylibInput();
        bool sound = RaylibAudio.DeviceAvailable();
        if (sound) _audio = new RaylibAudio();

        // The session (store, fonts, scene index) is made on a thread of its own while this thread opens the
        // window: neither needs the other, and together they are most of the start-up. Nothing in the session
        // touches the window until the first frame.
        var fonts = new Thread(() => Platform.TextEngine.Warm()) { Name = "font library start-up", IsBackground = true };
        fonts.Start();
        HostSession? session = null;
        Exception? failure = null;
        var maker = new Thread(() =>
        {
            try
            {
                session = new HostSession(config, s => new RealParts(
                    (IInput?)_realInput ?? Input, new RaylibClipboard(), _screen,
                    VideoFactory.Create(s, sound), (IAudioService?)_audio ?? new HeadlessAudio()));
            }
            catch (Exception ex) { failure = ex; }
        }) { Name = "session start-up" };
        maker.Start();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(o.Width, o.Height, "Retrodesk");
        StartTrace.Mark("window");
        if (!Raylib.IsWindowReady()) throw new UsageException("cannot open a window (is there a display? use --headless without one)");
        // Escape is the program's Back key, never a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        WindowIcon.Set(config.ContentRoot, Console.Error.WriteLine);
        Raylib.SetTargetFPS(60);
        maker.Join();
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        Session = session!;
        _renderer = new RaylibRenderer(Session.Text, Session.Services.Assets, Session.Log);
        Session.Runtime.Renderer = _renderer;
    }

    public static int Run(Options o)
    {
        StartTrace.Mark("main");
        string? script = o.Script != null ? Entry.ReadScript(o.Script) : null;
        using var host = new WindowHost(o, script != null);
        StartTrace.Mark("session");
        host.Session.Start(o.Scene);
        StartTrace.Mark("scene built");
        if (o.Command == "bench-start")
        {
            host.Frame();
            StartTrace.Mark("first frame");
            var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Console.WriteLine($"first-frame-ms {since.TotalMilliseconds:F1}");
            return 0;
        }
        if (o.Command == "bench-frames") return host.BenchFrames(o.Rest.Count > 0 ? int.Parse(o.Rest[0], System.Globalization.CultureInfo.InvariantCulture) : 1200);
        if (script != null) return new ScriptRunner(host, Console.Out, Console.Error).Run(script);
        while (!host.Quit) host.Frame();
        return 0;
    }

    /// <summary>Measures the program's own CPU time per frame (input, handlers, layout, draw calls) and its allocations.</summary>
    private int BenchFrames(int frames)
    {
        Raylib.SetTargetFPS(0);
        for (int i = 0; i < 120; i++) Frame();
        var times = new double[frames];
        long allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            int h = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            _renderer.BeginFrame(h);
            Session.Runtime.Step(_clock.Elapsed.TotalSeconds);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Raylib.EndDrawing();
        }
        Array.Sort(times);
        int elements = Session.Runtime.Scene?.Elements().Count() ?? 0;
        Console.WriteLine($"frames {frames} elements {elements} p50-ms {times[frames / 2]:F3} p99-ms {times[(int)(frames * 0.99)]:F3} bytes-per-frame {allocated / (double)frames:F1}");
        return 0;
    }

    public void Frame()
    {
        int h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        _renderer.BeginFrame(h);
        _realInput?.Poll(h);
        double now = _clock.Elapsed.TotalSeconds;
        Session.Runtime.Step(now);
        _screen.KeepAwake(now);
        if (_capture != null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_capture))!);
            _captured = Raylib.ExportImage(image, _capture);
            Raylib.UnloadImage(image);
            _capture = null;
        }
        Raylib.EndDrawing();
        if (_realInput == null) Input.EndFrame();
    }

    public bool Screenshot(string path)
    {
        _capture = path;
        _captured = false;
        Frame();
        if (!_captured) Session.Log.Log($"screenshot {path}: could not be written");
        return true;
    }

    public void Dispose()
    {
        Session.Dispose();
        _renderer.Dispose();
        _audio?.Dispose();
        _realInput?.Dispose();
        _screen.Close();
        Raylib.CloseWindow();
    }
}

/// <summary>Picks the clip player for the window: the real decoder when it is installed, else clips that only keep time.</summary>
public static class VideoFactory
{
    public static IVideoService Create(HostSession session, bool sound)
    {
        var real = new Video.LibVlcVideoService(session.Log, uploadTextures: true, audioDevice: sound);
        if (real.Available)
        {
            session.Own(real);
            return real;
        }
        session.Log.Log($"video: {real.Unavailable}; clips will only keep their time");
        real.Dispose();
        return new HeadlessVideo(session.Config.ContentRoot);
    }
}
