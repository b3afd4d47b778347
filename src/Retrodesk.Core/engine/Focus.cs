using Retrodesk.Platform;

namespace Retrodesk.Engine;

/// <summary>
/// A part of the screen that holds the keyboard while it is the innermost one open: a menu, a flyout, a dialog, the
/// active window. Tab and Shift+Tab cycle through the focusable controls under <see cref="ScopeRoot"/> only; when the
/// scope opens the focus goes to <see cref="FirstFocus"/> (else to its first text field, else, when the keyboard is
/// in use, to its first control), and when it closes the focus goes back to where it was in the scope beneath.
/// </summary>
public interface IFocusScope
{
    /// <summary>The element whose subtree holds the scope's controls.</summary>
    Element ScopeRoot { get; }
    /// <summary>Whether the scope is open (a window: whether it is the active one).</summary>
    bool ScopeOpen { get; }
    /// <summary>Where a person types or chooses first when the scope opens (null: its first text field; the scope's
    /// root itself: no field of its own, only its first control when the keyboard opened it).</summary>
    Element? FirstFocus { get; }
    /// <summary>Escape on the innermost scope: closes it and says true, or says false when Escape is not its to
    /// take (a window, whose own parts may use it).</summary>
    bool Dismiss();
}

/// <summary>
/// A set of controls that Tab treats as one stop (the desktop's icons, a list's rows): Tab enters it at the member
/// that had the focus last, else its first, and leaves it for the next stop after it. Arrows move inside it: the
/// list's own, or, with <see cref="arrows"/>, the group's.
/// </summary>
public sealed class focusGroup : Component
{
    /// <summary>Whether the arrow keys move the focus to the member nearest the focused one in their direction (a
    /// tool box, a palette, a row of buttons), rather than being left to the members and their list.</summary>
    public bool arrows;
}

/// <summary>
/// The keyboard focus of a running scene: which scopes are open and in what order, where the focus was in each, Tab
/// and Shift+Tab, Escape to the innermost scope, and whether the focus is to be drawn (once the keyboard moves it,
/// until the next press of a pointer button).
/// </summary>
internal sealed partial class FocusModel(Runtime rt)
{
    private readonly List<IFocusScope> _scopes = new();
    private readonly HashSet<Element> _roots = new();
    private readonly List<IFocusScope> _open = new();
    private readonly List<IFocusScope> _seen = new();
    private readonly Dictionary<IFocusScope, Element?> _remembered = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Element, Element> _groupMember = new();
    private readonly List<Element> _ring = new();
    private Element? _bareRemembered;
    private Scene? _scene;
    private int _componentCount = -1;
    private IFocusScope? _innermost;
    private bool _ringValid;
    private int _arriving;
    /// <summary>For how many frames after a scope opens its first focus is still awaited.</summary>
    private const int ArrivalFrames = 10;

    /// <summary>Whether the focus is drawn: the keyboard moved it since the last press of a pointer button.</summary>
    public bool Visible { get; private set; }

    public IFocusScope? Innermost => _innermost;

    /// <summary>Forgets the scene that ended.</summary>
    public void Reset()
    {
        _scopes.Clear(); _roots.Clear(); _open.Clear(); _seen.Clear(); _remembered.Clear(); _groupMember.Clear();
        _ring.Clear();
        _bareRemembered = null;
        _scene = null;
        _componentCount = -1;
        _innermost = null;
        _ringValid = false;
        Visible = false;
    }

    private void Collect(Scene scene)
    {
        if (_scene == scene && _componentCount == scene.Components.Count) return;
        _scene = scene;
        _componentCount = scene.Components.Count;
        _scopes.Clear();
        _roots.Clear();
        foreach (var c in scene.Components)
            if (c is IFocusScope s) { _scopes.Add(s); _roots.Add(s.ScopeRoot); }
    }

    /// <summary>
    /// Brings the model up to date with what is open: a scope newly innermost gets the focus (back where it was in it,
    /// else its first focus); the innermost scope remembers where the focus is in it.
    /// </summary>
    public void Sync(Scene scene)
    {
        Collect(scene);
        _ringValid = false;
        _open.Clear();
        foreach (var s in _scopes) if (IsOpen(s)) _open.Add(s);
        // Raised, a scope comes in front of those opened before it: the order is taken afresh every frame.
        if (_open.Count > 1) _open.Sort(ByDrawOrder);
        // A scope that closed (its part of the scene hidden) forgets where its focus was; a window that is only no
        // longer the active one keeps it for when it is again.
        foreach (var s in _seen) if (!s.ScopeRoot.Shown && !_open.Contains(s)) _remembered.Remove(s);
        _seen.Clear();
        _seen.AddRange(_open);
        var innermost = _seen.Count > 0 ? _seen[^1] : null;
        if (_bareRemembered is { Shown: false }) _bareRemembered = null;

        if (!ReferenceEquals(innermost, _innermost))
        {
            _innermost = innermost;
            _arriving = ArrivalFrames;
            var focused = rt.Focused;
            if (focused == null || !focused.Shown || !Inside(focused, innermost)) rt.Focus(Arrival(innermost));
        }
        else if (_arriving > 0 && --_arriving > 0 && innermost != null && rt.Focused == null)
        {
            // What a scope fills in as it opens (a list's rows) shows a frame or two after the scope itself.
            rt.Focus(Arrival(innermost));
        }
        var now = rt.Focused;
        if (now != null && !now.Shown) { rt.Focus(null); now = null; }
        if (now == null || Inside(now, innermost)) Remember(innermost, now);
    }

    private bool IsOpen(IFocusScope s)
    {
        try { return s.ScopeOpen && s.ScopeRoot.Shown; }
        catch (Exception ex) { rt.Services.Log.Log($"focus: {s}: {ex.GetType().Name}: {ex.Message}"); return false; }
    }

    private void Remember(IFocusScope? scope, Element? e)
    {
        if (scope == null) _bareRemembered = e;
        else _remembered[scope] = e;
        if (e != null && GroupOf(e) is { } g) _groupMember[g] = e;
    }

    /// <summary>Where the focus goes when a scope becomes the innermost one.</summary>
    private Element? Arrival(IFocusScope? scope)
    {
        var back = scope == null ? _bareRemembered : _remembered.GetValueOrDefault(scope);
        if (back is { Shown: true } && Inside(back, scope)) return back;
        if (scope == null) return null;
        var first = Safe(() => scope.FirstFocus);
        if (first != null && first != scope.ScopeRoot && first.Shown && Focusable(first)) return first;
        var ring = Ring();
        if (first == null) foreach (var e in ring) if (e is TextInput) return e;
        return Visible && ring.Count > 0 ? ring[0] : null;
    }

    /// <summary>Whether an element lies in the scope's part of the scene (null: outside every scope).</summary>
    private bool Inside(Element e, IFocusScope? scope)
    {
        if (scope == null)
        {
            for (var x = e; x != null; x = x.Parent) if (_roots.Contains(x)) return false;
            return true;
        }
        for (var x = e; x != null; x = x.Parent) if (x == scope.ScopeRoot) return true;
        return false;
    }

    /// <summary>The focusable controls of the innermost scope in Tab order (all members of a group included).</summary>
    public IReadOnlyList<Element> Ring()
    {
        if (_ringValid || _scene == null) return _ring;
        _ringValid = true;
        _ring.Clear();
        var root = _innermost?.ScopeRoot ?? _scene.Root;
        Walk(root, root);
        return _ring;
    }

    private void Walk(Element e, Element root)
    {
        if (!e.ActiveSelf) return;
        if (e != root && _roots.Contains(e)) return;
        if (Focusable(e)) _ring.Add(e);
        var children = e.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], root);
    }

    internal static bool Focusable(Element e) =>
        e is IFocusable && (e is not Button b || (b.TabStop ?? b.Focusable)) && (e is not Control c || c.Interactable);

    internal static Element? GroupOf(Element e)
    {
        for (var x = e.Parent; x != null; x = x.Parent) if (x.GetComponent<focusGroup>() != null) return x;
        return null;
    }

    /// <summary>Tab (or Shift+Tab): the next stop of the innermost scope's ring, a group counting as one.</summary>
    public void Step(bool backwards)
    {
        var ring = Ring();
        if (ring.Count == 0) return;
        var stops = new List<Element>();
        var groups = new List<Element?>();
        foreach (var e in ring)
        {
            var g = GroupOf(e);
            if (g != null && groups.Contains(g)) continue;
            groups.Add(g);
            stops.Add(g != null && _groupMember.TryGetValue(g, out var m) && m.Shown && ring.Contains(m) ? m : e);
        }
        var focused = rt.Focused;
        int at = -1;
        if (focused != null)
        {
            var fg = GroupOf(focused);
            for (int i = 0; i < stops.Count && at < 0; i++)
                if (stops[i] == focused || (fg != null && groups[i] == fg)) at = i;
        }
        int n = stops.Count;
        int next = at < 0 ? (backwards ? n - 1 : 0) : ((backwards ? at - 1 : at + 1) % n + n) % n;
        rt.Focus(stops[next]);
        Visible = true;
        Remember(_innermost, stops[next]);
    }

    /// <summary>The keyboard is in use: the focus is drawn from now until the next press of a pointer button.</summary>
    public void ShowFocus() => Visible = true;

    /// <summary>A pointer button went down: the focus is no longer drawn.</summary>
    public void HideFocus() => Visible = false;

    /// <summary>Escape: the innermost scope that closes on it closes; true when one did.</summary>
    public bool Dismiss() => _innermost is { } s && Safe(s.Dismiss);

    private static readonly Comparison<IFocusScope> ByDrawOrder = DrawOrder;

    /// <summary>Orders scopes as they are drawn: the one drawn last (in front) is the innermost; an element is drawn
    /// before what it holds.</summary>
    private static int DrawOrder(IFocusScope a, IFocusScope b)
    {
        Element x = a.ScopeRoot, y = b.ScopeRoot;
        if (x == y) return 0;
        int dx = Depth(x), dy = Depth(y);
        while (dx > dy) { x = x.Parent!; dx--; if (x == y) return 1; }
        while (dy > dx) { y = y.Parent!; dy--; if (y == x) return -1; }
        while (x.Parent != y.Parent) { x = x.Parent!; y = y.Parent!; }
        var siblings = x.Parent?.Children;
        if (siblings == null) return 0;
        for (int i = 0; i < siblings.Count; i++)
        {
            if (siblings[i] == x) return -1;
            if (siblings[i] == y) return 1;
        }
        return 0;
    }

    private static int Depth(Element e)
    {
        int d = 0;
        for (var x = e.Parent; x != null; x = x.Parent) d++;
        return d;
    }

    private T? Safe<T>(Func<T> read)
    {
        try { return read(); }
        catch (Exception ex) { rt.Services.Log.Log($"focus: {ex.GetType().Name}: {ex.Message}"); return default; }
    }
}

/// <summary>A component that Escape takes back out of its scene when nothing on it took the key (see BackComponent).</summary>
internal interface IBackKey
{
    void OnBackKey();
}

/// <summary>A part of a scene that holds work a person would lose by leaving it (windows with unsaved documents).</summary>
public interface ILeaveGuard
{
    /// <summary>
    /// Asked before the scene is left: false when nothing would be lost; true when it asks first, and then calls
    /// <paramref name="leave"/> itself once the work is saved or given up (never, when the person stays).
    /// </summary>
    bool HoldsLeaving(Action leave);
}
