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
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(o.Width, o.Height, "Retrodesk");
        if (!Raylib.IsWindowReady()) throw new UsageException("cannot open a window (is there a display? use --headless without one)");
        // Escape is the program's Back key, never a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        Raylib.SetTargetFPS(60);
        _screen = new RaylibScreen(o.Width, o.Height);
        Input = new ManualInput();
        if (!scripted) _realInput = new RaylibInput();
        bool sound = RaylibAudio.DeviceAvailable();
        if (sound) _audio = new RaylibAudio();
        Session = new HostSession(config, s => new RealParts(
            (IInput?)_realInput ?? Input, new RaylibClipboard(), _screen,
            VideoFactory.Create(s, sound), (IAudioService?)_audio ?? new HeadlessAudio()));
        _renderer = new RaylibRenderer(Session.Text, Session.Services.Assets, Session.Log);
        Session.Runtime.Renderer = _renderer;
    }

    public static int Run(Options o)
    {
        string? script = o.Script != null ? Entry.ReadScript(o.Script) : null;
        using var host = new WindowHost(o, script != null);
        host.Session.Start(o.Scene);
        if (o.Command == "bench-start")
        {
            host.Frame();
            var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Console.WriteLine($"first-frame-ms {since.TotalMilliseconds:F1}");
            return 0;
        }
        if (script != null) return new ScriptRunner(host, Console.Out, Console.Error).Run(script);
        while (!host.Quit) host.Frame();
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
        _screen.Close();
        Raylib.CloseWindow();
    }
}

/// <summary>Picks the clip player for the window: the real decoder when it is installed, else clips that only keep time.</summary>
public static class VideoFactory
{
    public static Func<HostSession, bool, IVideoService>? Real { get; set; }

    public static IVideoService Create(HostSession session, bool sound) =>
        Real?.Invoke(session, sound) ?? new HeadlessVideo(session.Config.ContentRoot);
}
