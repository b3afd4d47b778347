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
    private readonly BlendedInput? _blended;
    private readonly RaylibScreen _screen;
    private readonly RaylibRenderer _renderer;
    private readonly RaylibAudio? _audio;
    private string? _capture;
    private string? _captureProblem;

    public HostSession Session { get; }
    public ManualInput Input { get; }
    public double Time => Session.Runtime.Time;
    public bool Quit => _screen.QuitRequested || Raylib.WindowShouldClose();

    private WindowHost(Options o, bool scripted)
    {
        var config = HostConfig.FromOptions(o);
        _screen = new RaylibScreen(o.Width, o.Height);
        Input = new ManualInput(() => _clock.Elapsed.TotalSeconds);
        // A script shuts the window's own input out, unless it asks to take it beside its own (--input real).
        if (!scripted || o.RealInput) _realInput = new RaylibInput();
        if (scripted && _realInput != null) _blended = new BlendedInput(_realInput, Input);
        bool sound = RaylibAudio.DeviceAvailable();
        if (sound) _audio = new RaylibAudio();

        // The session (store, fonts, scene index) is made on a thread of its own while this thread opens the
        // window: neither needs the other, and together they are most of the start-up. Nothing in the session
        // touches the window until the first frame.
        var fonts = new Thread(() => Platform.TextEngine.Warm()) { Name = "font library start-up", IsBackground = true };
        fonts.Start();
        HostSession? session = null;
        PicturesAhead? ahead = null;
        Exception? failure = null;
        var maker = new Thread(() =>
        {
            try
            {
                session = new HostSession(config, s => new RealParts(
                    (IInput?)_blended ?? (IInput?)_realInput ?? Input, new RaylibClipboard(), _screen,
                    new LazyVideo(() => VideoFactory.Create(s, sound)), (IAudioService?)_audio ?? new HeadlessAudio(),
                    new Video.LibVlcMediaService(s.Log, playback: true, audioDevice: sound)));
                // The first scene is read and built here too, while the window opens; Start attaches it.
                StartTrace.Mark("session made");
                session.Runtime.Prebuild(o.Scene ?? HostSession.StartScene);
                StartTrace.Mark("prebuilt");
                // And the pictures it shows first are decoded.
                var screen = DisplayCheck.ScreenSize() ?? (o.Width, o.Height);
                ahead = PicturesAhead.Decode(session.Runtime.PrebuiltPictures(), session.Services.Assets,
                    Math.Max(screen.Width, o.Width), Math.Max(screen.Height, o.Height), session.Services.Log);
                StartTrace.Mark("pictures decoded");
            }
            catch (Exception ex) { failure = ex; }
        }) { Name = "session start-up" };
        maker.Start();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        DisplayCheck.Opening(() => Raylib.InitWindow(o.Width, o.Height, "Retrodesk"));
        StartTrace.Mark("window");
        if (!Raylib.IsWindowReady()) throw new UsageException("cannot open a window (is there a display? use --headless without one)");
        // Escape is the program's Back key, never a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        _realInput?.ListenForKeys();
        Raylib.SetWindowMinSize(320, 240);
        WindowIcon.Set(config.ContentRoot, Console.Error.WriteLine);
        // Frames are paced by Frame itself, which sleeps between them rather than waiting busily.
        Raylib.SetTargetFPS(0);
        maker.Join();
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        Session = session!;
        _renderer = new RaylibRenderer(Session.Text, Session.Services.Assets, Session.Log);
        if (ahead != null) _renderer.Adopt(ahead);
        Session.Runtime.Renderer = _renderer;
    }

    public static int Run(Options o, EndSignals signals)
    {
        StartTrace.Mark("main");
        using var script = o.Script != null ? ScriptSource.Open(o.Script) : null;
        using var host = new WindowHost(o, script != null);
        StartTrace.Mark("session");
        signals.OnSignal(host.Session.Services.Screen.Quit);
        host.Session.Start(o.Scene);
        StartTrace.Mark("scene built");
        if (o.Open.Count > 0 && new ScriptRunner(host, Console.Out, Console.Error).OpenAll(o.Open) is not 0 and var failed) return failed;
        // With the real input beside it, the window lives on between the script's lines, as it does for a user.
        if (script != null && o.RealInput) script.ReadAhead();
        if (script != null) return signals.ExitStatus(new ScriptRunner(host, Console.Out, Console.Error).Run(script));
        // A user's session, with no script keeping count of frames, slows its frames while nothing happens.
        host._idlePacing = true;
        while (!host.Quit) host.Frame();
        return signals.ExitStatus(0);
    }

    /// <summary>
    /// One frame: input, the engine's logic, and a new picture only when something drawn changed (or the
    /// window was resized, focused or asked for a screenshot); then a sleep until the next frame's time.
    /// A frame that presents nothing only reads the window's events.
    /// </summary>
    public void Frame()
    {
        int h = Raylib.GetScreenHeight();
        if (_realInput != null) _realInput.Swapped = Session.Runtime.Services.Pointer.Swapped;
        double now = _clock.Elapsed.TotalSeconds;
        if (_blended != null) _blended.Poll(h, now); else _realInput?.Poll(h, now);
        FileDrops.Take(Session.Runtime, Session.Log);
        var runtime = Session.Runtime;
        bool first = runtime.PresentedFrames == 0;
        long presented = runtime.PresentedFrames;
        runtime.Update(now);
        if (first) StartTrace.Mark("first frame's logic");
        _screen.KeepAwake(now);
        // Where the display keeps no copy of the window (no compositor), what was covered or minimised is lost:
        // it is drawn again when the window comes back, is focused, or the pointer comes in.
        bool focused = Raylib.IsWindowFocused(), minimised = Raylib.IsWindowMinimized(), pointerIn = Raylib.IsCursorOnScreen();
        if (focused != _focused || minimised != _minimised || (pointerIn && !_pointerIn) || Raylib.IsWindowResized()) _mustPresent = true;
        (_focused, _minimised, _pointerIn) = (focused, minimised, pointerIn);
        if (runtime.FrameChanged || _mustPresent || _capture != null)
        {
            _mustPresent = false;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            _renderer.BeginFrame(h);
            runtime.Present();
            if (first) StartTrace.Mark("first frame's draw calls");
            if (_capture != null)
            {
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                _captureProblem = ScreenshotFile.Write(image, _capture);
                Raylib.UnloadImage(image);
                _capture = null;
            }
            // Swaps the buffers and reads the window's events.
            Raylib.EndDrawing();
            if (first) StartTrace.Mark("first frame");
        }
        else Raylib.PollInputEvents();
        runtime.EndFrame();
        if (_realInput == null || _blended != null) Input.EndFrame();
        Pace(runtime.PresentedFrames == presented);
    }

    private const double FrameSeconds = 1.0 / 60;
    /// <summary>
    /// Once this many frames in a row presented nothing, frames come at <see cref="IdleFrameSeconds"/> instead, and the
    /// wait between them ends as soon as the user's input comes: an idle window wakes a third as often, and a key, a
    /// button or a move is still answered at once.
    /// </summary>
    private const int QuietFrames = 12;
    private const double IdleFrameSeconds = 1.0 / 20;
    private double _nextFrame = double.NaN;
    private bool _mustPresent = true;
    private bool _focused, _minimised, _pointerIn;
    private bool _idlePacing;
    private int _quiet;

    /// <summary>Sleeps until the next frame's time; a frame that ran late starts the count again from now.</summary>
    private void Pace(bool quiet)
    {
        double now = _clock.Elapsed.TotalSeconds;
        _quiet = quiet ? _quiet + 1 : 0;
        bool idle = _idlePacing && _realInput != null && _quiet >= QuietFrames;
        double step = idle ? IdleFrameSeconds : FrameSeconds;
        if (double.IsNaN(_nextFrame) || now - _nextFrame > FrameSeconds) _nextFrame = now;
        _nextFrame += step;
        double wait = _nextFrame - now;
        if (wait <= 0.0005) return;
        int ms = (int)Math.Floor(wait * 1000);
        if (!idle) { Thread.Sleep(TimeSpan.FromMilliseconds(ms)); return; }
        if (_realInput!.WaitForInput(ms))
        {
            // Input: the next frame now, and frames at the screen's rate from there.
            _quiet = 0;
            _nextFrame = double.NaN;
        }
    }

    public bool HasWindow => true;

    public string? Screenshot(string path)
    {
        _capture = path;
        _captureProblem = "the frame that takes it was not drawn";
        Frame();
        return _captureProblem;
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

/// <summary>
/// The clip player, made when the first scene that plays clips is built (getting ready on a thread of its own while
/// that scene's pictures decode) or at its first clip: scenes without clips never load the decoder.
/// </summary>
public sealed class LazyVideo(Func<IVideoService> make) : IVideoService
{
    private readonly Lazy<IVideoService> _player = new(make, LazyThreadSafetyMode.ExecutionAndPublication);
    private int _expected;

    /// <summary>Whether the player has been made (or is being made).</summary>
    public bool Started => _player.IsValueCreated || Volatile.Read(ref _expected) != 0;

    public void Expect()
    {
        if (Interlocked.Exchange(ref _expected, 1) == 0 && !_player.IsValueCreated)
            ThreadPool.UnsafeQueueUserWorkItem(static p => _ = p.Value, _player, preferLocal: false);
    }

    public IVideoStream Open(string file, bool loop, int width, int height, float volume) => _player.Value.Open(file, loop, width, height, volume);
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
