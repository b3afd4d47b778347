using System.Numerics;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Desktop;

/// <summary>
/// A desktop window: opened, closed, minimised to its task button and restored, maximised over the work area,
/// dragged by its title bar (the grabbed point stays under the pointer), brought to the front by a press anywhere
/// inside it and kept within the work area. The window that was pressed or opened last has the focus until the
/// user presses outside every window; only the focused window looks active.
/// </summary>
public sealed class appWindow : Component
{
    /// <summary>The window's name on its task button.</summary>
    public string title = "";
    /// <summary>The window's icon on its task button.</summary>
    public Picture? icon;
    /// <summary>Whether the window can fill the work area (a double-click on the title bar does it too).</summary>
    public bool canMaximize = true;

    /// <summary>The title bar and its pictures for the active and inactive looks.</summary>
    public Element? titleBar;
    public Picture? titleActive, titleInactive;
    /// <summary>The window's frame pictures (on the window's own element) for the two looks.</summary>
    public Picture? frameActive, frameInactive;
    /// <summary>The title text and its colours for the two looks.</summary>
    public Label? titleLabel;
    public Rgba titleTextActive = Rgba.Black, titleTextInactive = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>The maximise button, which shows the restore pictures while the window is maximised.</summary>
    public Button? maximizeButton;
    public Picture? restorePicture, restoreHoverPicture, restorePressedPicture;

    private bool _minimized, _maximized, _focused, _focusAtPress, _dragging, _pressedInside;
    // The frame in which the geometry changed: its layout is not done yet, so the old rectangle must not be clamped.
    private long _geometryChangedAt = -1;
    private Vector2 _grab, _pressPointer;
    private Vector3 _pressPosition;
    private long _openedAt;
    private Picture? _maximizePicture, _maximizeHover, _maximizePressed;
    private Geometry _restore;

    private readonly record struct Geometry(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Offset, Vector2 Size);

    /// <summary>Open: shown, or minimised to its task button.</summary>
    public bool IsOpen => Element.ActiveSelf || _minimized;
    public bool IsMinimized => _minimized;
    public bool IsMaximized => _maximized;
    /// <summary>Whether the window has the focus (and so takes the keyboard, where it reads any).</summary>
    public bool HasFocus => _focused && Element.Shown;
    /// <summary>When the window was opened, for the order of the task buttons (0 when closed).</summary>
    public long OpenedAt => _openedAt;

    private appLayer? Layer => Element.Parent?.GetComponent<appLayer>();

    protected internal override void Load()
    {
        if (maximizeButton != null)
        {
            _maximizePicture = maximizeButton.Picture;
            _maximizeHover = maximizeButton.HoverPicture;
            _maximizePressed = maximizeButton.PressedPicture;
        }
        // Shown by the scene data from the start: open, and its order among the task buttons is the document's.
        if (_openedAt == 0) _openedAt = -1_000_000 + Element.DocumentOrder();
        ApplyLook();
    }

    protected internal override void Frame()
    {
        if (Input.PrimaryWentDown)
        {
            _focusAtPress = _focused;
            var top = TopmostUnder(Input.PointerPosition);
            _pressedInside = top == this;
            if (top == this)
            {
                _pressPointer = Input.PointerPosition;
                _pressPosition = Element.Position;
                Activate();
            }
            else _focused = false;
        }
        if (!_maximized && !_dragging && Clock.Frame != _geometryChangedAt) KeepWithinWorkArea();
        ApplyLook();
    }

    // ---------- operations ----------

    /// <summary>Shows the window (restoring it when minimised) in front, with the focus.</summary>
    public void Open()
    {
        if (!IsOpen) _openedAt = Clock.Frame * 16 + OpenCount();
        _minimized = false;
        Element.Show();
        Activate();
    }

    /// <summary>Hides the window; it leaves the task buttons.</summary>
    public void Close()
    {
        bool hadFocus = _focused;
        _minimized = false;
        _focused = false;
        _dragging = false;
        _openedAt = 0;
        Element.Hide();
        if (hadFocus) FocusNext();
    }

    /// <summary>Closes an open window, opens a closed or minimised one.</summary>
    public void Toggle()
    {
        if (Element.ActiveSelf) Close();
        else Open();
    }

    /// <summary>Hides the window to its task button.</summary>
    public void Minimize()
    {
        if (!IsOpen) return;
        bool hadFocus = _focused;
        _minimized = true;
        _focused = false;
        _dragging = false;
        Element.Hide();
        if (hadFocus) FocusNext();
    }

    /// <summary>The focus passes to the window in front of those still shown, as when a window goes away.</summary>
    private void FocusNext()
    {
        var parent = Element.Parent;
        if (parent == null) return;
        for (int i = parent.Children.Count - 1; i >= 0; i--)
        {
            var c = parent.Children[i];
            if (c != Element && c.ActiveSelf && c.GetComponent<appWindow>() is { } w) { w.Activate(); return; }
        }
    }

    /// <summary>Fills the work area; pressed again, gives the window its former place and size back.</summary>
    public void Maximize()
    {
        if (_maximized) { Restore(); return; }
        if (!canMaximize) return;
        _restore = new Geometry(Element.AnchorMin, Element.AnchorMax, Element.Pivot, Element.Offset, Element.Size);
        var (l, t, r, b) = Insets();
        Element.AnchorMin = Vector2.Zero;
        Element.AnchorMax = Vector2.One;
        Element.Pivot = new Vector2(0.5f, 0.5f);
        Element.Offset = new Vector2((l - r) / 2, (b - t) / 2);
        Element.Size = new Vector2(-(l + r), -(t + b));
        _maximized = true;
        _dragging = false;
        _geometryChangedAt = Clock.Frame;
        SetMaximizeLook();
        Activate();
    }

    /// <summary>Ends the maximised state.</summary>
    public void Restore()
    {
        if (!_maximized) return;
        Element.AnchorMin = _restore.AnchorMin;
        Element.AnchorMax = _restore.AnchorMax;
        Element.Pivot = _restore.Pivot;
        Element.Offset = _restore.Offset;
        Element.Size = _restore.Size;
        _maximized = false;
        _geometryChangedAt = Clock.Frame;
        SetMaximizeLook();
    }

    /// <summary>What a task button does: restores a minimised window, minimises the focused one, else brings it forward.</summary>
    public void Switch()
    {
        // A click on the task button comes after the press that took the focus from the window.
        bool hadFocus = Input.PrimaryWentUp ? _focusAtPress || _focused : _focused;
        if (!Element.ActiveSelf) Open();
        else if (hadFocus) Minimize();
        else Activate();
    }

    /// <summary>Brings the window to the front with the focus.</summary>
    public void Activate()
    {
        if (!Element.Shown) return;
        Element.BringToFront();
        foreach (var w in Siblings()) w._focused = w == this;
    }

    /// <summary>Starts moving the window with the pointer (bound to the title bar's drag start).</summary>
    public void BeginDrag()
    {
        if (_maximized) return;
        // The grab is measured from the press, so the few pixels before a drag is recognised are not lost.
        _grab = _pressedInside ? _pressPointer - new Vector2(_pressPosition.X, _pressPosition.Y)
                               : Input.PointerPosition - new Vector2(Element.Position.X, Element.Position.Y);
        _dragging = true;
    }

    /// <summary>Moves the window so that the grabbed point stays under the pointer, within the work area.</summary>
    public void Drag()
    {
        if (!_dragging) return;
        var target = Input.PointerPosition - _grab;
        var at = Clamp(new Vector3(target.X, target.Y, 0));
        Element.Position = at;
    }

    public void EndDrag()
    {
        if (!_dragging) return;
        Drag();
        _dragging = false;
    }

    // ---------- helpers ----------

    private IEnumerable<appWindow> Siblings()
    {
        var parent = Element.Parent;
        if (parent == null) { yield return this; yield break; }
        foreach (var child in parent.Children)
            if (child.GetComponent<appWindow>() is { } w) yield return w;
    }

    private int OpenCount()
    {
        int n = 0;
        foreach (var w in Siblings()) if (w.IsOpen) n++;
        return n;
    }

    /// <summary>The front-most shown window of this layer under a screen point.</summary>
    private appWindow? TopmostUnder(Vector2 p)
    {
        var parent = Element.Parent;
        if (parent == null) return Element.Rect.Contains(p) ? this : null;
        var children = parent.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var c = children[i];
            if (!c.ActiveSelf || c.GetComponent<appWindow>() is not { } w) continue;
            if (c.Rect.Contains(p)) return w;
        }
        return null;
    }

    private (float l, float t, float r, float b) Insets()
    {
        var layer = Layer;
        return layer == null ? (0, 0, 0, 0) : (layer.insetLeft, layer.insetTop, layer.insetRight, layer.insetBottom);
    }

    /// <summary>Screen pixels per reference unit, as the last layout gave them.</summary>
    private float Scale()
    {
        if (Element.AnchorMin == Element.AnchorMax && Element.Size.X > 0 && Element.LocalScale.X != 0)
            return Element.Rect.Width / (Element.Size.X * Element.LocalScale.X);
        return 1;
    }

    /// <summary>The work area in screen pixels: the screen less the taskbar and panels.</summary>
    private ScreenRect WorkArea()
    {
        float s = Scale();
        var (l, t, r, b) = Insets();
        float w = Screen.Width, h = Screen.Height;
        return new ScreenRect(l * s, b * s, MathF.Max(0, w - (l + r) * s), MathF.Max(0, h - (t + b) * s));
    }

    /// <summary>The pivot position nearest to <paramref name="at"/> that keeps the whole window in the work area
    /// (or its top-left corner, when the window is larger than the area).</summary>
    private Vector3 Clamp(Vector3 at)
    {
        var area = WorkArea();
        var now = Element.Position;
        var r = Element.Rect;
        float x = r.X + at.X - now.X, y = r.Y + at.Y - now.Y;
        float cx = r.Width <= area.Width ? Math.Clamp(x, area.X, area.Right - r.Width) : area.X;
        float cy = r.Height <= area.Height ? Math.Clamp(y, area.Y, area.Top - r.Height) : area.Top - r.Height;
        return new Vector3(at.X + cx - x, at.Y + cy - y, 0);
    }

    private void KeepWithinWorkArea()
    {
        var now = Element.Position;
        var at = Clamp(now);
        if (at != now) Element.Position = at;
    }

    private void SetMaximizeLook()
    {
        if (maximizeButton == null) return;
        if (_maximized && restorePicture != null)
        {
            maximizeButton.Picture = restorePicture;
            maximizeButton.HoverPicture = restoreHoverPicture;
            maximizeButton.PressedPicture = restorePressedPicture;
        }
        else
        {
            maximizeButton.Picture = _maximizePicture;
            maximizeButton.HoverPicture = _maximizeHover;
            maximizeButton.PressedPicture = _maximizePressed;
        }
    }

    private void ApplyLook()
    {
        bool active = _focused;
        if (titleBar != null && (active ? titleActive : titleInactive) is { } tp) titleBar.Picture = tp;
        if ((active ? frameActive : frameInactive) is { } fp) Element.Picture = fp;
        if (titleLabel != null) titleLabel.TextColor = active ? titleTextActive : titleTextInactive;
    }
}

internal static class ElementOrder
{
    /// <summary>The element's place among its siblings.</summary>
    public static int DocumentOrder(this Element e)
    {
        var siblings = e.Parent?.Children;
        if (siblings == null) return 0;
        for (int i = 0; i < siblings.Count; i++) if (siblings[i] == e) return i;
        return 0;
    }
}

/// <summary>
/// The title bar of a window: its drag, double-click and buttons reach the window that holds it, so a window
/// made from a prefab binds its chrome without naming its own root.
/// </summary>
public sealed class windowChrome : Component
{
    private appWindow? _window;
    private double _lastClick = double.NegativeInfinity;
    private bool _moved;

    /// <summary>Seconds within which a second click on the title bar is a double-click.</summary>
    public float doubleClickTime = 0.45f;

    private appWindow? Window
    {
        get
        {
            if (_window != null) return _window;
            for (var e = Element; e != null; e = e.Parent)
                if (e.GetComponent<appWindow>() is { } w) return _window = w;
            return null;
        }
    }

    public void BeginDrag() { _moved = true; Window?.BeginDrag(); }
    public void Drag() => Window?.Drag();
    public void EndDrag() => Window?.EndDrag();
    public void Close() => Window?.Close();
    public void Minimize() => Window?.Minimize();
    public void Maximize() => Window?.Maximize();

    /// <summary>Bound to the title bar's click: two clicks in quick succession maximise or restore.</summary>
    public void TitleClick()
    {
        if (_moved) { _moved = false; _lastClick = double.NegativeInfinity; return; }
        double now = Clock.Time;
        if (now - _lastClick <= doubleClickTime)
        {
            _lastClick = double.NegativeInfinity;
            Window?.Maximize();
        }
        else _lastClick = now;
    }
}

/// <summary>
/// The layer that holds a desktop's windows: the work area that they keep to (the screen less the taskbar and
/// panels, in reference pixels) and a strip with one task button per open window, in the order they were opened.
/// </summary>
public sealed class appLayer : Component
{
    public float insetLeft, insetTop, insetRight, insetBottom;

    /// <summary>The windows and their task buttons, paired by position.</summary>
    public List<appWindow?> windows = new();
    public List<Button?> taskButtons = new();
    /// <summary>Distance from one task button to the next, in reference pixels; along y when <see cref="vertical"/>.</summary>
    public float buttonStep = 164;
    public bool vertical;
    /// <summary>The task button's look while its window has the focus (the normal look otherwise).</summary>
    public Picture? activeButtonPicture;

    private readonly List<(Button button, Picture? normal)> _looks = new();

    /// <summary>Opens the window of this layer whose id ends with the name ("calculator" for #apps/calculator).</summary>
    public void Open(string window) => Named(window)?.Open();
    public void Close(string window) => Named(window)?.Close();
    public void Toggle(string window) => Named(window)?.Toggle();

    private appWindow? Named(string name)
    {
        foreach (var w in windows)
        {
            var id = w?.Element.Id;
            if (id == null) continue;
            int slash = id.LastIndexOf('/');
            if (string.Equals(slash < 0 ? id : id[(slash + 1)..], name, StringComparison.Ordinal)) return w;
        }
        Log.Log($"appLayer: no window named \"{name}\"");
        return null;
    }
    private readonly List<int> _order = new();

    protected internal override void Load()
    {
        foreach (var b in taskButtons) if (b != null) _looks.Add((b, b.Picture));
        Frame();
    }

    protected internal override void Frame()
    {
        int n = Math.Min(windows.Count, taskButtons.Count);
        _order.Clear();
        for (int i = 0; i < n; i++)
        {
            var w = windows[i];
            var b = taskButtons[i];
            if (b == null) continue;
            if (w == null || !w.IsOpen) { b.SetActive(false); continue; }
            _order.Add(i);
        }
        // Insertion sort by opening time: a handful of windows, and no allocation per frame.
        for (int i = 1; i < _order.Count; i++)
        {
            int v = _order[i], j = i - 1;
            while (j >= 0 && windows[_order[j]]!.OpenedAt > windows[v]!.OpenedAt) { _order[j + 1] = _order[j]; j--; }
            _order[j + 1] = v;
        }
        for (int k = 0; k < _order.Count; k++)
        {
            int i = _order[k];
            var b = taskButtons[i]!;
            var w = windows[i]!;
            b.SetActive(true);
            b.Offset = vertical ? new Vector2(b.Offset.X, -k * buttonStep) : new Vector2(k * buttonStep, b.Offset.Y);
            if (activeButtonPicture != null)
                foreach (var (button, normal) in _looks)
                    if (button == b) b.Picture = w.HasFocus ? activeButtonPicture : normal;
        }
    }
}
