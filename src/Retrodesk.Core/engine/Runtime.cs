using System.Collections.Concurrent;
using System.Numerics;
using Retrodesk.Platform;

namespace Retrodesk.Engine;

/// <summary>
/// Runs scenes on the main thread. Each frame, in this order:
/// <list type="number">
/// <item>in a scene's first frame only: its pending load handlers, so that what the first input reaches has loaded;</item>
/// <item>input: pointer events, keyboard focus and typing go to elements;</item>
/// <item>queued callbacks from background work (downloads, decoders, the browser), and end-of-clip events;</item>
/// <item>pending load handlers (earliest load step first);</item>
/// <item>per-frame handlers, in document order;</item>
/// <item>timed routine steps;</item>
/// <item>layout, and the frame's draw calls recorded (see <see cref="FrameChanged"/>);</item>
/// <item>a pending scene load: the old scene ends whole, then the new one is built.</item>
/// </list>
/// The host then presents the recorded frame with <see cref="Present"/> only when it differs from the one
/// last presented, so a window where nothing moves costs the logic of each frame and no drawing.
/// </summary>
public sealed class Runtime : ISceneManager, IFrameClock, IMainThread, IKeyboardFocus
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly SceneLibrary _library;
    private readonly PointerRouter _pointer;
    private readonly FocusModel _focus;
    private readonly TakenKeysInput _keys;
    private string? _pendingScene;
    private (string Name, SceneLibrary.BuildResult Result)? _prebuilt;
    /// <summary>The scene was built since the last frame and has not had its first frame yet.</summary>
    private bool _fresh;
    private double _time;
    private float _delta;
    private long _frame;
    private readonly DisplayScale _scale;

    public Services Services { get; }
    public Scene? Scene { get; private set; }
    public IRenderer? Renderer { get; set; }

    private DrawList _recording = new();
    private DrawList _latest = new();

    /// <summary>Whether the last frame's draw calls differ from those of the frame before (always true with <see cref="RedrawEveryFrame"/>).</summary>
    public bool FrameChanged { get; private set; }

    /// <summary>Takes every frame as changed (benchmarks of the whole frame).</summary>
    public bool RedrawEveryFrame { get; set; }

    /// <summary>How many times <see cref="Present"/> drew a frame.</summary>
    public long PresentedFrames { get; private set; }

    /// <summary>
    /// How many times <see cref="Present"/> drew a layer's content afresh (with a renderer that keeps layers): a
    /// frame where only the places of layers changed draws none.
    /// </summary>
    public long LayerDraws { get; private set; }

    /// <summary>How many elements the layout passes have placed (what is hidden is placed only when asked).</summary>
    public long Placements { get; private set; }

    /// <summary>Draw calls of the newest recorded frame.</summary>
    public int DrawCalls => _latest.Count;
    public SceneLibrary Library => _library;

    /// <summary>Width and height of the screen in pixels.</summary>
    public int ScreenWidth => Services.Screen.Width;
    public int ScreenHeight => Services.Screen.Height;

    public Element? Focused { get; internal set; }
    internal PointerRouter Pointer => _pointer;
    internal FocusModel FocusModel => _focus;

    public Runtime(Services services, SceneLibrary library)
    {
        Services = services;
        _library = library;
        services.Scenes = this;
        services.Clock = this;
        services.MainThread = this;
        services.Keyboard = this;
        _keys = services.TakeKeys(this);
        _focus = new FocusModel(this);
        services.Pointer.Read(services.Prefs);
        _scale = new DisplayScale(services.Prefs);
        services.DisplayScale = _scale;
        _pointer = new PointerRouter(this);
    }

    // IFrameClock
    public double Time => _time;
    public float DeltaTime => _delta;
    public long Frame => _frame;

    // ISceneManager
    public string ActiveSceneName => Scene?.Name ?? "";

    public void LoadScene(string name)
    {
        name ??= "";
        if (name.Length == 0 || !_library.Contains(name))
        {
            Services.Log.Log($"LoadScene: no scene named \"{name}\"; staying in \"{ActiveSceneName}\"");
            return;
        }
        if (_pendingScene != null) Services.Log.Log($"LoadScene: \"{name}\" replaces the request for \"{_pendingScene}\"");
        else Services.Log.Log($"LoadScene: \"{name}\"");
        _pendingScene = name;
    }

    // IMainThread
    public void Post(Action action) => _queue.Enqueue(action);

    /// <summary>Builds the first scene before the first frame.</summary>
    public void Start(string sceneName)
    {
        if (!_library.Contains(sceneName))
        {
            Services.Log.Log($"start: no scene named \"{sceneName}\"");
            Scene = _library.BuildErrorScene(sceneName, new[] { new Diagnostic(_library.ScenesFolder, 0, 0, $"no scene named \"{sceneName}\"") }, Services);
            Scene.Attach();
            return;
        }
        Build(sceneName);
    }

    /// <summary>Runs one frame at the given frame time (seconds since the first frame).</summary>
    public void Step(double time)
    {
        Update(time);
        if (FrameChanged) Present();
        EndFrame();
    }

    /// <summary>
    /// The first part of a frame: everything up to the recorded draw calls. The host may then <see cref="Present"/>
    /// them, and ends the frame with <see cref="EndFrame"/>, which makes a pending scene change.
    /// </summary>
    public void Update(double time)
    {
        _delta = _frame == 0 ? 0 : (float)(time - _time);
        _time = time;
        _frame++;
        FrameChanged = false;
        var scene = Scene;
        if (scene == null) return;

        if (_fresh)
        {
            // A press in a scene's very first frame must find the scene's load handlers already run (a Back
            // that has read its return key, for one).
            _fresh = false;
            scene.RunPendingLoads(this);
        }
        scene.RunRemovals(this);
        Layout(scene);
        _pointer.Route(scene);

        while (_queue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception ex) { Services.Log.Log($"callback failed: {ex}"); }
        }
        PollPlayers(scene);

        scene.RunPendingLoads(this);
        scene.RunFrameHandlers(this);
        _pointer.BackKey(scene);
        scene.StepRoutines(this, _time, _frame);
        _focus.Sync(scene);

        Layout(scene);
        if (Renderer != null) Record(scene, Renderer);
    }

    /// <summary>The end of a frame: a pending scene change, the old scene ended whole before the new one is built.</summary>
    public void EndFrame()
    {
        var scene = Scene;
        if (scene != null && _pendingScene != null)
        {
            var next = _pendingScene;
            _pendingScene = null;
            scene.End(this);
            Focused = null;
            _pointer.Reset();
            _focus.Reset();
            Build(next);
        }
    }

    /// <summary>
    /// Builds the first scene ahead of <see cref="Start"/>, on any thread, while nothing else uses the runtime (the
    /// window host does it while its window opens). The build reads files and pictures only; Start attaches it.
    /// </summary>
    public void Prebuild(string sceneName)
    {
        if (!_library.Contains(sceneName)) return;
        // A fault here is met again, and shown, when Start builds the scene itself.
        try { _prebuilt = (sceneName, _library.Build(sceneName, Services)); }
        catch (Exception) { _prebuilt = null; }
        // A scene that opens with a clip has the clip player get ready meanwhile too.
        if (_prebuilt is { } p && p.Result.Scene.Elements().Any(e => e is VideoSurface)) Services.Video.Expect();
    }

    /// <summary>The pictures the scene built by <see cref="Prebuild"/> shows in its first frame (none if nothing was built).</summary>
    public IReadOnlyCollection<Picture> PrebuiltPictures()
    {
        var shown = new HashSet<Picture>();
        if (_prebuilt is { } p) CollectPictures(p.Result.Scene, shown, null);
        return shown;
    }

    /// <summary>The pictures of a scene's elements shown now, and those of every element (shown or not).</summary>
    private static void CollectPictures(Scene scene, HashSet<Picture> now, HashSet<Picture>? later)
    {
        foreach (var e in scene.Elements())
        {
            if (e.Shown && e.Picture != null) now.Add(e.Picture);
            if (later != null) e.CollectPictures(later);
        }
    }

    private void Build(string name)
    {
        _scale.Reload();
        SceneLibrary.BuildResult result;
        var prebuilt = _prebuilt;
        _prebuilt = null;
        if (prebuilt is { } p && p.Name == name) result = p.Result;
        else
        {
            try { result = _library.Build(name, Services); }
            catch (Exception ex)
            {
                // A fault of ours while building must not take the program down: show it like bad data.
                var file = _library.Files.TryGetValue(name, out var f) ? _library.Display(f) : name;
                var errors = new[] { new Diagnostic(file, 1, 1, $"the scene could not be built: {ex.GetType().Name}: {ex.Message}") };
                result = new SceneLibrary.BuildResult(_library.BuildErrorScene(name, errors, Services), errors, Array.Empty<Diagnostic>());
            }
        }
        Scene = result.Scene;
        Scene.Attach();
        _fresh = true;
        if (Scene.Elements().Any(e => e is VideoSurface)) Services.Video.Expect();
        if (Renderer is IPreparesPictures prepares)
        {
            var now = new HashSet<Picture>();
            var later = new HashSet<Picture>();
            CollectPictures(Scene, now, later);
            later.ExceptWith(now);
            prepares.Prepare(now, later);
        }
        if (result.Errors.Count > 0)
            foreach (var d in result.Errors) Services.Log.Log(d.ToString());
        Layout(Scene);
    }

    private void PollPlayers(Scene scene)
    {
        var players = scene.Players;
        for (int i = 0; i < players.Count; i++) players[i].Poll(this);
    }

    internal void Guard(Component c, string step, Action action)
    {
        try { action(); }
        catch (Exception ex) { Fault(c, step, ex); }
    }

    internal void Fault(Component c, string step, Exception ex) =>
        Services.Log.Log($"{c.TypeName} ({step}) failed on {c.Element}: {ex.GetType().Name}: {ex.Message}");

    // ---------- layout ----------

    /// <summary>Screen pixels per reference unit, the user's display scale included.</summary>
    public float CanvasScale { get; private set; } = 1;

    /// <summary>
    /// The scale that fits the reference in the window, raised towards <paramref name="minScale"/> as far as the
    /// canvas keeps the reference's height: a window of another shape then spans more reference pixels than the
    /// reference along its longer side (anchors lay the scene out on it), and one lower than the reference at that
    /// scale shrinks only to keep the reference's height.
    /// </summary>
    public static float CanvasScaleFor(float width, float height, Vector2Ref reference, float minScale)
    {
        float fit = MathF.Min(width / reference.Width, height / reference.Height);
        return MathF.Max(fit, MathF.Min(minScale, height / reference.Height));
    }

    public void Layout(Scene scene)
    {
        float w = Math.Max(1, ScreenWidth), h = Math.Max(1, ScreenHeight);
        var reference = scene.Reference;
        // The user's display scale grows everything alike in a scene laid out on the room it gets (one with a
        // floor to its scale: the desktops); a scene that fits its reference stays fitted. At 100 percent the
        // factor is exactly 1.
        float fitted = CanvasScaleFor(w, h, reference, scene.MinScale);
        float user = scene.MinScale > 0 ? _scale.FactorFor(w / fitted, h / fitted, reference) : 1;
        _scale.Applied = user;
        CanvasScale = fitted * user;
        var root = scene.Root;
        int pass = ++scene.LayoutPass;
        root.Place(new ScreenRect(0, 0, w, h), CanvasScale, pass);
        Placements += LayoutChildren(root, pass);
    }

    /// <summary>An element's screen rectangle inside its parent's rectangle and scale: anchors, pivot, offset, size.</summary>
    internal static ScreenRect RectIn(Element e, ScreenRect pr, float ps)
    {
        float ax0 = pr.X + pr.Width * e.AnchorMin.X, ay0 = pr.Y + pr.Height * e.AnchorMin.Y;
        float ax1 = pr.X + pr.Width * e.AnchorMax.X, ay1 = pr.Y + pr.Height * e.AnchorMax.Y;
        float width = (ax1 - ax0 + e.Size.X * ps) * e.LocalScale.X;
        float height = (ay1 - ay0 + e.Size.Y * ps) * e.LocalScale.Y;
        float px = ax0 + (ax1 - ax0) * e.Pivot.X + e.Offset.X * ps;
        float py = ay0 + (ay1 - ay0) * e.Pivot.Y + e.Offset.Y * ps;
        return new ScreenRect(px - width * e.Pivot.X, py - height * e.Pivot.Y, width, height);
    }

    private static int LayoutChildren(Element parent, int pass)
    {
        int placed = 0;
        var pr = parent.ComputedRect;
        float ps = parent.ComputedScale;
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var e = children[i];
            // A hidden element and what it holds are placed when something asks for their rectangle.
            if (!e.ActiveSelf && e.Scene != null) continue;
            e.Place(RectIn(e, pr, ps), ps * e.LocalScale.X, pass);
            placed++;
            if (e.Children.Count > 0) placed += LayoutChildren(e, pass);
        }
        return placed;
    }

    // ---------- drawing ----------

    public void Draw(Scene scene, IRenderer r) => DrawTree(scene.Root, r, RingTarget(scene));

    private void Record(Scene scene, IRenderer measurer)
    {
        _recording.Layered = measurer is ILayerRenderer;
        _recording.Begin(measurer, _frame);
        DrawTree(scene.Root, _recording, RingTarget(scene));
        if (!RedrawEveryFrame && _recording.SameAs(_latest)) return;
        _recording.End(new ScreenRect(0, 0, ScreenWidth, ScreenHeight), _latest);
        (_latest, _recording) = (_recording, _latest);
        FrameChanged = true;
    }

    /// <summary>Draws the newest recorded frame with <see cref="Renderer"/>.</summary>
    public void Present()
    {
        if (Renderer == null) return;
        _latest.DrawsOver(DrawList.Baseline(_latest, _recording));
        _latest.Replay(Renderer);
        LayerDraws += _latest.PartsDrawn;
        PresentedFrames++;
    }

    /// <summary>
    /// The elements drawn as layers of their own: the scene's background (the root), each element on it, and those
    /// marked <see cref="Element.Layer"/> (windows, a focused text field).
    /// </summary>
    private static bool IsLayer(Element e) => e.Layer || e.Parent == null || e.Parent.Parent == null;

    /// <summary>The element whose focus is drawn this frame, with the scene's look for it.</summary>
    private (Element? element, FocusLook look) RingTarget(Scene scene) =>
        // A menu's selected entry shows its hover look instead.
        _focus.Visible && Focused is { Shown: true } f && f.Scene == scene && f is not Control { Hot: true }
            ? (f, scene.FocusLook) : (null, scene.FocusLook);

    private static void DrawTree(Element e, IRenderer r, (Element? element, FocusLook look) ring)
    {
        if (!e.ActiveSelf) return;
        if (r is DrawList { Layered: true } list && IsLayer(e))
        {
            list.BeginLayer(e);
            DrawElement(e, r, ring);
            list.EndLayer();
        }
        else DrawElement(e, r, ring);
    }

    private static void DrawElement(Element e, IRenderer r, (Element? element, FocusLook look) ring)
    {
        if (e.Floor is not { } floor || floor <= e.ComputedRect.Y) { DrawWhole(e, r, ring); return; }
        r.PushClip(new ScreenRect(-FloorReach, floor, 2 * FloorReach, FloorReach));
        DrawWhole(e, r, ring);
        r.PopClip();
    }

    /// <summary>How far around a floor's clip reaches sideways and upwards: past every screen.</summary>
    private const float FloorReach = 1e6f;

    private static void DrawWhole(Element e, IRenderer r, (Element? element, FocusLook look) ring)
    {
        var rect = e.ComputedRect;
        if (rect.Width != 0 && rect.Height != 0)
        {
            if (e.Glass && r is IGlassRenderer glass)
            {
                glass.BeginGlass(rect, false);
                e.Draw(r, rect, Rgba.White);
                glass.EndGlass();
            }
            else e.Draw(r, rect, Rgba.White);
        }
        var children = e.Children;
        if (children.Count == 0)
        {
            if (e == ring.element) ring.look.Draw(r, rect, e.ComputedScale, e is TextInput);
            return;
        }
        if (e.ClipChildren) r.PushClip(rect);
        for (int i = 0; i < children.Count; i++) DrawTree(children[i], r, ring);
        if (e.ClipChildren) r.PopClip();
        e.DrawOver(r, rect);
        if (e == ring.element) ring.look.Draw(r, rect, e.ComputedScale, e is TextInput);
    }

    // ---------- hit testing ----------

    /// <summary>The topmost shown element under a screen point that takes pointer events.</summary>
    public Element? HitTest(Scene scene, Vector2 p) => HitTree(scene.Root, p);

    private static Element? HitTree(Element e, Vector2 p)
    {
        if (!e.ActiveSelf || (e.Floor is { } floor && p.Y < floor)) return null;
        bool inside = e.ComputedRect.Contains(p);
        if (e.ClipChildren && !inside) return null;
        var children = e.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitTree(children[i], p);
            if (hit != null) return hit;
        }
        return inside && e.TakesPointer && e.Parent != null ? e : null;
    }

    // IKeyboardFocus
    public bool Visible => _focus.Visible;
    public Element? Scope => _focus.Innermost?.ScopeRoot;
    public IReadOnlyList<Element> TabOrder => _focus.Ring();
    public bool Take(Key key, bool repeat = false) => _keys.Take(key, repeat);
    public void ShowFocus() => _focus.ShowFocus();

    /// <summary>Moves the keyboard focus to an element (null clears it).</summary>
    public void Focus(Element? element)
    {
        if (Focused == element) return;
        (Focused as IFocusable)?.OnBlur();
        Focused = element;
        (element as IFocusable)?.OnFocus(this);
    }
}

internal interface IFocusable
{
    void OnFocus(Runtime rt);
    void OnBlur();
    void OnKeys(Runtime rt);
}
