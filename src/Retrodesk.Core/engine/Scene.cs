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

    internal IReadOnlyDictionary<string, Element> Ids => _byId;
    internal SceneCopier? Copier { get; set; }
    private readonly List<Element> _removed = new();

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

    /// <summary>
    /// Builds a copy of <paramref name="original"/> (an element marked <see cref="Element.Copyable"/>), each of its
    /// ids that the scene has already followed by <paramref name="suffix"/>, and puts it under <paramref name="parent"/>
    /// at <paramref name="index"/>: its components load when it is first shown, as the scene's own do. References
    /// to an element named in <paramref name="alias"/> (full id to full id) go to the other one. Null when it
    /// cannot be built (the reason is in the debug log).
    /// </summary>
    internal Element? AddCopy(Element original, string suffix, Element parent, int index, IReadOnlyDictionary<string, string>? alias = null)
    {
        if (Ended || Copier == null) return null;
        var copy = Copier.Copy(this, original, suffix, alias ?? new Dictionary<string, string>());
        if (copy == null) return null;
        parent.InsertChild(index, copy);
        // What runs before the next layout finds it where it stands: an element is placed when asked.
        int at = parent.DocumentIndex;
        var stack = new Stack<Element>();
        stack.Push(copy);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            e.Scene = this;
            e.DocumentIndex = at;
            if (e.Id != null) _byId[e.Id] = e;
            if (e is IPolled p) Players.Add(p);
            foreach (var c in e.Components)
            {
                _components.Add(c);
                _pendingLoad.Add(c);
                if (c.HasFrame) _frameComponents.Add(c);
            }
            for (int i = e.Children.Count - 1; i >= 0; i--) stack.Push(e.Children[i]);
        }
        return copy;
    }

    /// <summary>Takes an element made with <see cref="AddCopy"/> out of the scene: hidden at once, and at the start of
    /// the next frame unloaded, released and gone from the tree.</summary>
    internal void Remove(Element e)
    {
        if (_removed.Contains(e)) return;
        e.Hide();
        _removed.Add(e);
    }

    internal void RunRemovals(Runtime rt)
    {
        if (_removed.Count == 0) return;
        var roots = _removed.ToArray();
        _removed.Clear();
        foreach (var root in roots)
        {
            var elements = new List<Element>();
            var stack = new Stack<Element>();
            stack.Push(root);
            while (stack.Count > 0)
            {
                var e = stack.Pop();
                elements.Add(e);
                foreach (var child in e.Children) stack.Push(child);
            }
            var gone = new HashSet<Component>();
            foreach (var e in elements)
                foreach (var c in e.Components)
                {
                    gone.Add(c);
                    c.StopRoutines();
                    if (c.Loaded) rt.Guard(c, "unload", c.Unload);
                }
            if (rt.Focused is { } f && elements.Contains(f)) rt.Focus(null);
            rt.Pointer.Forget(root);
            _components.RemoveAll(gone.Contains);
            _pendingLoad.RemoveAll(gone.Contains);
            _frameComponents.RemoveAll(gone.Contains);
            _withRoutines.RemoveAll(gone.Contains);
            foreach (var e in elements)
            {
                if (e.Id != null && _byId.TryGetValue(e.Id, out var held) && held == e) _byId.Remove(e.Id);
                if (e is IPolled p) Players.Remove(p);
                if (e is IDisposable d) d.Dispose();
            }
            root.Parent?.RemoveChild(root);
        }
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
