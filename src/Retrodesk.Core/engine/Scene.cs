namespace Retrodesk.Engine;

/// <summary>A tree of elements built from one scene file. Everything in it ends with it.</summary>
public sealed class Scene
{
    private readonly List<Component> _components = new();
    private readonly List<Component> _pendingLoad = new();
    private readonly List<Component> _withRoutines = new();
    private readonly List<Component> _frameComponents = new();
    private readonly Dictionary<string, Element> _byId = new(StringComparer.Ordinal);

    public string Name { get; }
    /// <summary>For a scene shown instead of one that could not be built: what was wrong with it.</summary>
    public IReadOnlyList<Diagnostic>? Errors { get; init; }
    public Element Root { get; }
    public Services Services { get; }
    public Vector2Ref Reference { get; }
    /// <summary>
    /// The fewest screen pixels per reference pixel (0: none), as far as the canvas keeps the reference's height.
    /// A window of another shape than the reference then lays the scene out on a canvas of the window's own shape,
    /// anchors doing the rest, instead of shrinking the reference picture.
    /// </summary>
    public float MinScale { get; init; }
    /// <summary>Counts the layouts of the scene; an element placed in an older one is placed again when asked.</summary>
    internal int LayoutPass { get; set; }
    public bool Ended { get; private set; }
    public string? Theme { get; init; }
    /// <summary>How the keyboard focus is drawn in this scene (its theme's look).</summary>
    public FocusLook FocusLook { get; init; } = FocusLook.Default;
    public string? File { get; init; }

    internal readonly List<IPolled> Players = new();

    internal Scene(string name, Element root, Services services, Vector2Ref reference)
    {
        Name = name;
        Root = root;
        Services = services;
        Reference = reference;
    }

    public IReadOnlyList<Component> Components => _components;

    public Element? FindById(string id) => _byId.TryGetValue(id, out var e) ? e : null;

    /// <summary>Every element of the scene in document order (parents before children, earlier siblings first).</summary>
    public IEnumerable<Element> Elements()
    {
        var stack = new Stack<Element>();
        stack.Push(Root);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            yield return e;
            for (int i = e.Children.Count - 1; i >= 0; i--) stack.Push(e.Children[i]);
        }
    }

    internal void Attach()
    {
        int index = 0;
        foreach (var e in Elements())
        {
            e.Scene = this;
            e.DocumentIndex = index++;
            if (e.Id != null) _byId[e.Id] = e;
            if (e is IPolled p) Players.Add(p);
            foreach (var c in e.Components)
            {
                _components.Add(c);
                _pendingLoad.Add(c);
                if (c.HasFrame) _frameComponents.Add(c);
            }
        }
    }

    /// <summary>Puts an element made at run time into the scene, under <paramref name="parent"/> at <paramref name="index"/>.</summary>
    internal void Adopt(Element parent, Element child, int index)
    {
        parent.InsertChild(index, child);
        var stack = new Stack<Element>();
        stack.Push(child);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            e.Scene = this;
            e.DocumentIndex = parent.DocumentIndex;
            foreach (var c in e.Children) stack.Push(c);
        }
        if (child is IPolled p) Players.Add(p);
    }

    internal void OnShown(Element e)
    {
        // The element and its active descendants, each once.
        ForEachIn(e, x => { if (x is IShowAware s) s.OnShown(); });
    }

    internal void OnHidden(Element e)
    {
        ForEachIn(e, x =>
        {
            foreach (var c in x.Components) c.StopRoutines();
            if (x is IShowAware s) s.OnHidden();
        });
    }

    private static void ForEachIn(Element e, Action<Element> action)
    {
        action(e);
        foreach (var child in e.Children)
            if (child.ActiveSelf) ForEachIn(child, action);
    }

    internal void RegisterRoutines(Component c)
    {
        if (!_withRoutines.Contains(c)) _withRoutines.Add(c);
    }

    /// <summary>Runs the earliest load step, then the load handlers, of every component whose element is shown and that has not run them yet.</summary>
    internal void RunPendingLoads(Runtime rt)
    {
        if (_pendingLoad.Count == 0) return;
        for (int i = 0; i < _pendingLoad.Count && !Ended; i++)
        {
            var c = _pendingLoad[i];
            if (c.EarlyLoaded || !c.Element.Shown) continue;
            c.EarlyLoaded = true;
            rt.Guard(c, "early load", c.EarlyLoad);
        }
        for (int i = 0; i < _pendingLoad.Count && !Ended; i++)
        {
            var c = _pendingLoad[i];
            if (!c.Element.Shown) continue;
            if (!c.EarlyLoaded) { c.EarlyLoaded = true; rt.Guard(c, "early load", c.EarlyLoad); }
            c.Loaded = true;
            _pendingLoad.RemoveAt(i);
            i--;
            rt.Guard(c, "load", c.Load);
        }
    }

    internal void RunFrameHandlers(Runtime rt)
    {
        for (int i = 0; i < _frameComponents.Count && !Ended; i++)
        {
            var c = _frameComponents[i];
            if (!c.Loaded || !c.Element.Shown) continue;
            try { c.Frame(); }
            catch (Exception ex) { rt.Fault(c, "frame", ex); }
        }
    }

    internal void StepRoutines(Runtime rt, double time, long frame)
    {
        for (int i = 0; i < _withRoutines.Count && !Ended; i++)
        {
            var c = _withRoutines[i];
            bool any = true;
            try { any = c.StepRoutines(time, frame); }
            catch (Exception ex) { rt.Fault(c, "routine", ex); c.StopRoutines(); any = false; }
            if (!any && c.RoutineCount == 0)
            {
                _withRoutines.RemoveAt(i);
                i--;
            }
        }
    }

    /// <summary>Ends the scene whole: routines stop, components unload, owned players and views are released.</summary>
    internal void End(Runtime rt)
    {
        if (Ended) return;
        Ended = true;
        foreach (var c in _components)
        {
            c.StopRoutines();
            rt.Guard(c, "unload", c.Unload);
        }
        foreach (var e in Elements())
            if (e is IDisposable d) d.Dispose();
        _withRoutines.Clear();
        _pendingLoad.Clear();
    }
}

/// <summary>The reference resolution a scene is laid out in.</summary>
public readonly record struct Vector2Ref(float Width, float Height);

/// <summary>Elements that react to being shown or hidden (players pause and resume, views show and hide).</summary>
/// <summary>Players that the runtime polls on the main thread (end-of-clip, new frames).</summary>
internal interface IPolled
{
    void Poll(Runtime rt);
}

internal interface IShowAware
{
    void OnShown();
    void OnHidden();
}
