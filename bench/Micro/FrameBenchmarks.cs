using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Retrodesk.Host;
using Retrodesk.Platform;

namespace Retrodesk.Bench;

/// <summary>
/// The main thread's cost of one frame of desktop10 with its four windows open, headless: an idle frame (logic,
/// layout, the draw calls recorded and found unchanged: what the window pays while nothing moves) and a changed
/// frame (the same, then replayed into a renderer that draws nothing).
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HostSession _session = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        var root = ContentRoot();
        _session = new HostSession(new HostConfig { ContentRoot = root, MemoryPrefs = true, LogToStderr = false, LogToStateDir = false, Width = 1280,
            Height = 720 });
        _session.Start("desktop10");
        _session.Runtime.Renderer = new NullRenderer(_session.Text);
        foreach (var w in new[] { "explorer", "photos", "notepad", "calculator" })
            _session.Runtime.Post(()
                => (_session.Runtime.Scene!.Elements().SelectMany(e => e.Components).First(c
                => c.TypeName == "appLayer") as Retrodesk.Desktop.appLayer)!.Open(w));
        for (int i = 0; i < 120; i++) Step();
        if (_session.Runtime.Scene!.FindById("apps/calculator")?.Shown != true) throw new InvalidOperationException("the windows did not open");
    }

    /// <summary>The repository's content folder: RETRODESK_CONTENT, else the first one above this program.</summary>
    internal static string ContentRoot()
    {
        if (Environment.GetEnvironmentVariable("RETRODESK_CONTENT") is { Length: > 0 } given) return given;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "scenes"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }

    private void Step() => _session.Runtime.Step(++_frame / 60.0);

    [Benchmark(Description = "idle frame: logic, layout, draw calls recorded and compared")]
    public void IdleFrame()
    {
        _session.Runtime.RedrawEveryFrame = false;
        Step();
    }

    [Benchmark(Description = "changed frame: the same, then replayed")]
    public void ChangedFrame()
    {
        _session.Runtime.RedrawEveryFrame = true;
        Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();

    /// <summary>BenchmarkDotNet's switcher, or with <c>engine SCENE FRAMES [FOLDER]</c> the engine's frames alone.</summary>
    public static int Main(string[] args)
    {
        if (args.Length >= 3 && args[0] == "engine")
            return EngineFrames.Run(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), args.Length > 3 ? args[3] : null);
        BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmarks).Assembly).Run(args);
        return 0;
    }

    internal sealed class NullRenderer(ITextMeasurer text) : IRenderer
    {
        public void FillRect(ScreenRect rect, Rgba color) { }
        public void DrawPicture(Picture picture, ScreenRect rect, Rgba tint, System.Numerics.Vector4 slice, bool preserveAspect) { }
        public void DrawText(string s, ScreenRect rect, in TextStyle style) { }
        public void DrawFrame(object frame, int width, int height, ScreenRect rect, Rgba tint) { }
        public void PushClip(ScreenRect rect) { }
        public void PopClip() { }
        public float MeasureWidth(ReadOnlySpan<char> s, FontAsset? font, float size) => text.MeasureWidth(s, font, size);
        public float LineHeight(FontAsset? font, float size) => text.LineHeight(font, size);
    }
}
