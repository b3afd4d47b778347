using System.Numerics;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Desktop;

/// <summary>
/// A desktop window: opened, closed, minimised to its task button and restored, maximised over the work area,
/// dragged by its title bar (the grabbed point stays under the pointer), resized by its edges and corners down to a
/// least size, snapped to a half of the work area where the desktop does that, and brought to the front by a press
/// anywhere inside it. A window opens wholly within the work area; dragged, it may leave it in part as long as its
/// title bar can still be reached. The window that was pressed or opened last has the focus until the user presses
/// outside every window; only the focused window looks active.
/// </summary>
public sealed class appWindow : Component, IBuiltComponent
{
    /// <summary>The window's name: on its title bar (<see cref="titleLabel"/> and <see cref="titleShadow"/> are
    /// written from it, and follow it when it changes), its task button and the switcher.</summary>
    public string title = "";
    /// <summary>The window's icon on its task button.</summary>
    public Picture? icon;
    /// <summary>Whether the window can fill the work area (a double-click on the title bar does it too).</summary>
    public bool canMaximize = true;
    /// <summary>Whether the edges and corners resize the window, and the least size they leave (reference pixels).</summary>
    public bool resizable = true;
    public float minWidth = 320, minHeight = 220;
    /// <summary>How far the sizing border reaches beyond the window's edges (reference pixels); its grips match it.</summary>
    public float resizeBorder = 4;

    /// <summary>The title bar and its pictures for the active and inactive looks.</summary>
    public Element? titleBar;
    public Picture? titleActive, titleInactive;
    /// <summary>The window's frame pictures (on the window's own element) for the two looks.</summary>
    public Picture? frameActive, frameInactive;
    /// <summary>The title text and its colours for the two looks.</summary>
    public Label? titleLabel;
    /// <summary>The copy of the title drawn under it, as a shadow or glow (its look is the theme's).</summary>
    public Label? titleShadow;
    public Rgba titleTextActive = Rgba.Black, titleTextInactive = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>The maximise button, which shows the restore pictures while the window is maximised.</summary>
    public Button? maximizeButton;
    public Picture? restorePicture, restoreHoverPicture, restorePressedPicture;

    private bool _minimized, _maximized, _focused, _focusAtPress, _dragging, _pressedInside, _fitPending;
    private Vector2 _grab, _pressPointer;
    private Vector3 _pressPosition;
    private long _openedAt, _activatedAt;
    private Picture? _maximizePicture, _maximizeHover, _maximizePressed;
    private Geometry _restore;
    private SnapSide _snap;
    private Edges _resizing;
    private Vector2 _resizeFrom, _resizeSize, _resizeOffset;

    private enum SnapSide { None, Left, Right }

    [Flags]
    private enum Edges { None = 0, Left = 1, Right = 2, Top = 4, Bottom = 8 }

    private readonly record struct Geometry(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Offset, Vector2 Size);

    /// <summary>Open: shown, or minimised to its task button.</summary>
    public bool IsOpen => Element.ActiveSelf || _minimized;
    public bool IsMinimized => _minimized;
    public bool IsMaximized => _maximized;
    /// <summary>Whether the window fills a half of the work area: "left", "right" or "".</summary>
    public string Snapped => _snap switch { SnapSide.Left => "left", SnapSide.Right => "right", _ => "" };
    public bool IsResizing => _resizing != Edges.None;
    /// <summary>Whether its edges would resize it now.</summary>
    public bool CanResize => resizable && !_maximized && _snap == SnapSide.None && Element.Shown;
    /// <summary>When the window last had the focus given to it, for the order of the window switcher.</summary>
    public long ActivatedAt => _activatedAt;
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
        WriteTitle();
        ApplyLook();
    }

    void IBuiltComponent.Built() => WriteTitle();

    private string? _writtenTitle;

    /// <summary>The title bar's labels say the window's title, written when it is new or has changed since; a window
    /// without one keeps what its labels say.</summary>
    private void WriteTitle()
    {
        if (title.Length == 0 || ReferenceEquals(title, _writtenTitle) || title == _writtenTitle) return;
        _writtenTitle = title;
        if (titleLabel != null) titleLabel.Text = title;
        if (titleShadow != null) titleShadow.Text = title;
    }

    protected internal override void Frame()
    {
        WriteTitle();
        if (Input.PrimaryWentDown || Input.SecondaryWentDown)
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
        if (_fitPending) { _fitPending = false; FitInWorkArea(); }
        else if (!_maximized && _snap == SnapSide.None && !_dragging && _resizing == Edges.None) KeepReachable();
        ApplyLook();
    }

    // ---------- operations ----------

    /// <summary>Shows the window (restoring it when minimised) in front, with the focus.</summary>
    public void Open()
    {
        if (!IsOpen) { _openedAt = Clock.Frame * 16 + OpenCount(); _fitPending = true; }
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
        _resizing = Edges.None;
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
        if (_snap == SnapSide.None) _restore = CurrentGeometry();
        _snap = SnapSide.None;
        var (l, t, r, b) = Insets();
        SetGeometry(new Geometry(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f),
            new Vector2((l - r) / 2, (b - t) / 2), new Vector2(-(l + r), -(t + b))));
        _maximized = true;
        _dragging = false;
        _resizing = Edges.None;
        SetMaximizeLook();
        Activate();
    }

    /// <summary>Ends the maximised or snapped state: the window gets its former place and size back.</summary>
    public void Restore()
    {
        if (!_maximized && _snap == SnapSide.None) return;
        SetGeometry(_restore);
        _maximized = false;
        _snap = SnapSide.None;
        SetMaximizeLook();
    }

    /// <summary>Fills the left or the right half of the work area ("left" or "right").</summary>
    public void SnapTo(string side)
    {
        var want = side switch { "left" => SnapSide.Left, "right" => SnapSide.Right, _ => SnapSide.None };
        if (want == SnapSide.None || !resizable || !Element.Shown) return;
        if (!_maximized && _snap == SnapSide.None) _restore = CurrentGeometry();
        _maximized = false;
        _snap = want;
        var (l, t, r, b) = Insets();
        var min = want == SnapSide.Left ? Vector2.Zero : new Vector2(0.5f, 0);
        var max = want == SnapSide.Left ? new Vector2(0.5f, 1) : Vector2.One;
        float ox = want == SnapSide.Left ? (3 * l - r) / 4 : (l - 3 * r) / 4;
        SetGeometry(new Geometry(min, max, new Vector2(0.5f, 0.5f), new Vector2(ox, (b - t) / 2), new Vector2(-(l + r) / 2, -(t + b))));
        SetMaximizeLook();
        Activate();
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
        long last = 0;
        foreach (var w in Siblings()) { w._focused = w == this; last = Math.Max(last, w._activatedAt); }
        _activatedAt = last + 1;
    }

    /// <summary>Starts moving the window with the pointer (bound to the title bar's drag start).</summary>
    public void BeginDrag()
    {
        if (_resizing != Edges.None) return;
        if (_snap != SnapSide.None || _maximized)
        {
            // A snapped or maximised window taken by its title gets its own size back, held at the same share of its width.
            var r0 = Element.Rect;
            float share = r0.Width > 0 ? (_pressPointer.X - r0.X) / r0.Width : 0.5f;
            float fromTop = r0.Top - _pressPointer.Y;
            Restore();
            var r1 = Element.Rect;
            var at = new Vector2(_pressPointer.X - share * r1.Width, _pressPointer.Y + fromTop - r1.Height);
            PlaceRect(at);
            _pressPosition = Element.Position;
        }
        // The grab is measured from the press, so the few pixels before a drag is recognised are not lost.
        _grab = _pressedInside ? _pressPointer - new Vector2(_pressPosition.X, _pressPosition.Y)
                               : Input.PointerPosition - new Vector2(Element.Position.X, Element.Position.Y);
        _dragging = true;
    }

    /// <summary>Moves the window so that the grabbed point stays under the pointer, keeping its title bar reachable.</summary>
    public void Drag()
    {
        if (!_dragging) return;
        var target = Input.PointerPosition - _grab;
        var at = Reachable(new Vector3(target.X, target.Y, 0));
        Element.Position = at;
    }

    public void EndDrag()
    {
        if (!_dragging) return;
        Drag();
        _dragging = false;
        var layer = Layer;
        if (layer == null || !layer.snapHalves) return;
        // Let go against a side of the screen, the window takes that half; against the top, the whole work area.
        float edge = 2 * Scale();
        var p = Input.PointerPosition;
        if (p.X <= edge) SnapTo("left");
        else if (p.X >= Screen.Width - 1 - edge) SnapTo("right");
        else if (p.Y >= Screen.Height - 1 - edge && canMaximize) Maximize();
    }

    /// <summary>Starts resizing by the given edges ("left", "top-right", "bottom"…), bound to a grip's drag start.</summary>
    public void BeginResize(string edges)
    {
        if (!CanResize) return;
        var e = Edges.None;
        foreach (var part in (edges ?? "").Split('-'))
            e |= part switch { "left" => Edges.Left, "right" => Edges.Right, "top" => Edges.Top, "bottom" => Edges.Bottom, _ => Edges.None };
        if (e == Edges.None) return;
        _resizing = e;
        _dragging = false;
        _resizeFrom = _pressedInside ? _pressPointer : Input.PointerPosition;
        _resizeSize = Element.Size;
        _resizeOffset = Element.Offset;
        Activate();
    }

    /// <summary>Moves the edges being resized with the pointer, never below the least size nor above the work area.</summary>
    public void Resize()
    {
        if (_resizing == Edges.None) return;
        float s = Scale();
        var d = (Input.PointerPosition - _resizeFrom) / s;
        var p = Element.Pivot;
        var size = _resizeSize;
        var offset = _resizeOffset;
        float minW = MinSize(minWidth, _resizeSize.X), minH = MinSize(minHeight, _resizeSize.Y);
        if ((_resizing & Edges.Right) != 0) { float w = MathF.Max(minW, _resizeSize.X + d.X); offset.X += p.X * (w - _resizeSize.X); size.X = w; }
        if ((_resizing & Edges.Left) != 0) { float w = MathF.Max(minW, _resizeSize.X - d.X); offset.X -= (1 - p.X) * (w - _resizeSize.X); size.X = w; }
        if ((_resizing & Edges.Top) != 0) { float h = MathF.Max(minH, _resizeSize.Y + d.Y); offset.Y += p.Y * (h - _resizeSize.Y); size.Y = h; }
        if ((_resizing & Edges.Bottom) != 0) { float h = MathF.Max(minH, _resizeSize.Y - d.Y); offset.Y -= (1 - p.Y) * (h - _resizeSize.Y); size.Y = h; }
        Element.Size = size;
        Element.Offset = offset;
        Relayout();
        if ((_resizing & Edges.Top) != 0)
        {
            // The title bar stays below the top of the work area.
            float over = (Element.Rect.Top - WorkArea().Top) / s;
            if (over > 0.01f && size.Y - over >= minH)
            {
                Element.Size = new Vector2(size.X, size.Y - over);
                Element.Offset = new Vector2(offset.X, offset.Y - p.Y * over);
                Relayout();
            }
        }
    }

    public void EndResize()
    {
        if (_resizing == Edges.None) return;
        Resize();
        _resizing = Edges.None;
    }

    /// <summary>The least size along an axis: the window's own when it was made smaller than that.</summary>
    private static float MinSize(float least, float now) => MathF.Min(least, MathF.Max(now, 1));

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
            if (!c.ActiveSelf) continue;
            if (c.GetComponent<appWindow>() is not { } w)
            {
                // A menu, the switcher or a task button of the layer in front of the windows takes the press.
                if (TakesPointerAt(c, p)) return null;
                continue;
            }
            if (w.Covers(p)) return w;
        }
        return null;
    }

    private static bool TakesPointerAt(Element e, Vector2 p)
    {
        if (!e.ActiveSelf) return false;
        bool inside = e.Rect.Contains(p);
        if (e.ClipChildren && !inside) return false;
        if (inside && e.TakesPointer) return true;
        foreach (var c in e.Children) if (TakesPointerAt(c, p)) return true;
        return false;
    }

    /// <summary>Whether a screen point is on the window or on its sizing border.</summary>
    private bool Covers(Vector2 p)
    {
        var r = Element.Rect;
        if (r.Contains(p)) return true;
        if (!CanResize) return false;
        float m = resizeBorder * Scale();
        return new ScreenRect(r.X - m, r.Y - m, r.Width + 2 * m, r.Height + 2 * m).Contains(p);
    }

    private (float l, float t, float r, float b) Insets()
    {
        var layer = Layer;
        return layer == null ? (0, 0, 0, 0) : (layer.insetLeft, layer.insetTop, layer.insetRight, layer.insetBottom);
    }

    /// <summary>Screen pixels per reference unit, as the last layout gave them.</summary>
    private float Scale()
    {
        float s = Element.Parent?.ComputedScale ?? 1;
        return s > 0 ? s : 1;
    }

    /// <summary>The work area in screen pixels: the screen less the taskbar and panels.</summary>
    private ScreenRect WorkArea()
    {
        float s = Scale();
        var (l, t, r, b) = Insets();
        float w = Screen.Width, h = Screen.Height;
        return new ScreenRect(l * s, b * s, MathF.Max(0, w - (l + r) * s), MathF.Max(0, h - (t + b) * s));
    }

    /// <summary>The pivot position nearest to <paramref name="at"/> that keeps the title bar reachable: the window's top
    /// within the work area, a strip of the title bar's own height above its bottom, and a part of its width on screen.</summary>
    private Vector3 Reachable(Vector3 at)
    {
        var area = WorkArea();
        var now = Element.Position;
        var r = Element.Rect;
        float s = Scale();
        float keep = MathF.Min(r.Width, 120 * s);
        float bar = MathF.Min(r.Height, titleBar != null && titleBar.Rect.Height > 0 ? titleBar.Rect.Height : 30 * s);
        float x = r.X + at.X - now.X, top = r.Top + at.Y - now.Y;
        float cx = Math.Clamp(x, area.X + keep - r.Width, MathF.Max(area.X + keep - r.Width, area.Right - keep));
        float ctop = Math.Clamp(top, MathF.Min(area.Y + bar, area.Top), area.Top);
        return new Vector3(at.X + cx - x, at.Y + ctop - top, 0);
    }

    private void KeepReachable()
    {
        var now = Element.Position;
        var at = Reachable(now);
        if (at != now) Element.Position = at;
    }

    /// <summary>On opening: a resizable window larger than the work area shrinks to it, then the whole window is
    /// brought within it (its top-left corner, when it is still larger).</summary>
    private void FitInWorkArea()
    {
        if (_maximized || _snap != SnapSide.None) return;
        var area = WorkArea();
        float s = Scale();
        if (resizable && Element.AnchorMin == Element.AnchorMax)
        {
            var size = Element.Size;
            float maxW = area.Width / (s * Element.LocalScale.X), maxH = area.Height / (s * Element.LocalScale.Y);
            // The work area wins over the least size: in a narrow window the whole window is better than its edge.
            if (size.X > maxW) size.X = maxW;
            if (size.Y > maxH) size.Y = maxH;
            if (size != Element.Size) { Element.Size = size; Relayout(); }
        }
        var r = Element.Rect;
        float cx = r.Width <= area.Width ? Math.Clamp(r.X, area.X, area.Right - r.Width) : area.X;
        float cy = r.Height <= area.Height ? Math.Clamp(r.Y, area.Y, area.Top - r.Height) : area.Top - r.Height;
        if (cx != r.X || cy != r.Y) PlaceRect(new Vector2(cx, cy));
    }

    /// <summary>Moves the window so that its bottom-left corner is at a screen point.</summary>
    private void PlaceRect(Vector2 bottomLeft)
    {
        var r = Element.Rect;
        var now = Element.Position;
        Element.Position = new Vector3(now.X + bottomLeft.X - r.X, now.Y + bottomLeft.Y - r.Y, 0);
    }

    private Geometry CurrentGeometry() => new(Element.AnchorMin, Element.AnchorMax, Element.Pivot, Element.Offset, Element.Size);

    private void SetGeometry(Geometry g)
    {
        Element.AnchorMin = g.AnchorMin;
        Element.AnchorMax = g.AnchorMax;
        Element.Pivot = g.Pivot;
        Element.Offset = g.Offset;
        Element.Size = g.Size;
        Relayout();
    }

    /// <summary>The window's rectangle from its geometry now, as the next layout will give it, so that what follows
    /// in this frame sees the new place.</summary>
    private void Relayout()
    {
        var parent = Element.Parent;
        if (parent == null) return;
        Element.ComputedRect = Runtime.RectIn(Element, parent.ComputedRect, parent.ComputedScale);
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
        get => _window ??= Element.GetComponentInParents<appWindow>();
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
/// A sizing grip along an edge or at a corner of a window: the pointer takes the sizing shape over it, and a drag
/// that starts on it resizes the window by that edge or corner.
/// </summary>
public sealed class windowGrip : Component
{
    /// <summary>"left", "right", "top", "bottom", "top-left", "top-right", "bottom-left" or "bottom-right".</summary>
    public string edge = "right";

    private appWindow? _window;
    private bool _over, _held;

    private appWindow? Window
    {
        get
        {
            if (_window != null) return _window;
            for (var e = Element.Parent; e != null; e = e.Parent)
                if (e.GetComponent<appWindow>() is { } w) return _window = w;
            return null;
        }
    }

    private PointerShape Shape => edge switch
    {
        "left" or "right" => PointerShape.ResizeHorizontal,
        "top" or "bottom" => PointerShape.ResizeVertical,
        "top-left" or "bottom-right" => PointerShape.ResizeDiagonalNwSe,
        _ => PointerShape.ResizeDiagonalNeSw,
    };

    public void Enter()
    {
        _over = true;
        if (Window is { CanResize: true }) Screen.SetPointerShape(Shape);
    }

    public void Exit()
    {
        _over = false;
        if (!_held && Screen.PointerShape == Shape) Screen.SetPointerShape(PointerShape.Arrow);
    }

    public void Down() => Window?.Activate();
    public void BeginDrag() { _held = true; Window?.BeginResize(edge); }
    public void Drag() => Window?.Resize();

    public void EndDrag()
    {
        Window?.EndResize();
        _held = false;
        if (!_over && Screen.PointerShape == Shape) Screen.SetPointerShape(PointerShape.Arrow);
    }

    protected internal override void Frame()
    {
        // A window maximised or snapped under the pointer no longer resizes here.
        if (_over && !_held && Window is { CanResize: false } && Screen.PointerShape == Shape) Screen.SetPointerShape(PointerShape.Arrow);
    }
}

/// <summary>
/// The layer that holds a desktop's windows: the work area that they keep to (the screen less the taskbar and
/// panels, in reference pixels) and a strip with one task button per open window, in the order they were opened.
/// It takes the desktop's window keys: Alt+F4 closes the focused window, Alt+Tab (Shift for the other way) steps
/// through the open windows on the switcher while Alt is held and brings the chosen one forward when Alt is let
/// go, and the system key opens or closes the start menu.
/// </summary>
public sealed class appLayer : Component
{
    public float insetLeft, insetTop, insetRight, insetBottom;
    /// <summary>Whether a window let go against a side of the screen fills that half of the work area.</summary>
    public bool snapHalves;
    /// <summary>The toggle of the start menu (or start screen, or overview) that the system key flips.</summary>
    public onOff? startMenu;

    /// <summary>The window switcher: its panel, one slot per window (each with an image child for the icon), the
    /// highlight of the chosen slot and the chosen window's title. Slots are laid out from the panel's left.</summary>
    public Element? switcher;
    public List<Element?> switcherSlots = new();
    public Element? switcherHighlight;
    public Label? switcherTitle;
    /// <summary>Distance between two slots and the panel's margin at either end, in reference pixels.</summary>
    public float switcherStep = 96, switcherMargin = 24;

    /// <summary>The windows and their task buttons, paired by position.</summary>
    public List<appWindow?> windows = new();
    public List<Button?> taskButtons = new();
    /// <summary>Distance from one task button to the next, in reference pixels; along y when <see cref="vertical"/>.</summary>
    public float buttonStep = 164;
    public bool vertical;
    /// <summary>Where the strip of task buttons ends (the tray): buttons that would run under it first shrink,
    /// down to <see cref="minButtonWidth"/>, and those that still find no room are not shown. Without a
    /// <see cref="minButtonWidth"/> the buttons keep their width.</summary>
    public Element? stripEnd;
    public float minButtonWidth;
    /// <summary>The task button's look while its window has the focus (the normal look otherwise).</summary>
    public Picture? activeButtonPicture;

    /// <summary>Pinned buttons of the taskbar or dock and their windows, paired by position: an app with a pinned
    /// button has no task button of its own; its pinned button shows the running look (its own picture) only while
    /// the window is open, the active look while it has the focus, and <see cref="pinnedIdlePicture"/> otherwise.</summary>
    public List<appWindow?> pinnedWindows = new();
    public List<Button?> pinnedButtons = new();
    public Picture? pinnedIdlePicture;

    /// <summary>The tooltip that names a task button's window when the pointer rests on it.</summary>
    public Element? tooltip;
    public Label? tooltipLabel;
    public float tooltipDelay = 0.5f;

    /// <summary>The desktop's main window layer, which this layer's windows join when the scene loads: they move
    /// into it with their task buttons (into the strip of its own), so that focus, stacking, the task buttons, the
    /// switcher and Alt+F4 treat them as its own windows. This layer then keeps nothing of its own.</summary>
    public appLayer? joins;

    private readonly List<(Button button, Picture? normal)> _looks = new();
    private bool _loaded, _joined;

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
    private readonly Dictionary<Button, float> _widths = new();

    protected internal override void Load()
    {
        if (joins != null && joins != this) { Join(joins); return; }
        foreach (var b in taskButtons) if (b != null) _looks.Add((b, b.Picture));
        foreach (var b in pinnedButtons) if (b != null) _pinnedLooks.Add(b.Picture);
        _loaded = true;
        switcher?.Hide();
        tooltip?.Hide();
        Frame();
    }

    /// <summary>Hands this layer's windows and their task buttons over to <paramref name="into"/>.</summary>
    private void Join(appLayer into)
    {
        var strip = into.taskButtons.Find(b => b != null)?.Parent;
        for (int i = 0; i < windows.Count; i++)
        {
            var w = windows[i];
            if (w == null || into.windows.Contains(w)) continue;
            var b = i < taskButtons.Count ? taskButtons[i] : null;
            w.Element.Parent?.RemoveChild(w.Element);
            into.Element.InsertChild(into.FirstNonWindowIndex(), w.Element);
            if (b != null && strip != null)
            {
                b.Parent?.RemoveChild(b);
                strip.AddChild(b);
                b.SetActive(false);
            }
            into.windows.Add(w);
            into.taskButtons.Add(b);
            if (into._loaded && b != null) into._looks.Add((b, b.Picture));
        }
        windows.Clear();
        taskButtons.Clear();
        joins = null;
        _joined = true;
    }

    /// <summary>Where a window joining the layer goes: after its windows, under its switcher, menus and task buttons.</summary>
    private int FirstNonWindowIndex()
    {
        var children = Element.Children;
        int last = -1;
        for (int i = 0; i < children.Count; i++) if (children[i].GetComponent<appWindow>() != null) last = i;
        return last + 1;
    }

    private readonly List<Picture?> _pinnedLooks = new();
    private Button? _tipButton;
    private double _tipSince;

    private appWindow? PinnedWindowOf(appWindow w)
    {
        for (int i = 0; i < pinnedWindows.Count && i < pinnedButtons.Count; i++)
            if (pinnedWindows[i] == w && pinnedButtons[i] != null) return w;
        return null;
    }

    private void Pinned()
    {
        for (int i = 0; i < pinnedWindows.Count && i < pinnedButtons.Count && i < _pinnedLooks.Count; i++)
        {
            var w = pinnedWindows[i];
            var b = pinnedButtons[i];
            if (w == null || b == null) continue;
            b.Picture = !w.IsOpen ? pinnedIdlePicture : w.HasFocus && activeButtonPicture != null ? activeButtonPicture : _pinnedLooks[i];
        }
    }

    /// <summary>The window a shown task or pinned button stands for, under the pointer.</summary>
    private (Button?, appWindow?) ButtonUnderPointer()
    {
        var p = Input.PointerPosition;
        int n = Math.Min(windows.Count, taskButtons.Count);
        for (int i = 0; i < n; i++)
            if (taskButtons[i] is { } b && b.Shown && windows[i] is { } w && b.Rect.Contains(p)) return (b, w);
        for (int i = 0; i < pinnedWindows.Count && i < pinnedButtons.Count; i++)
            if (pinnedButtons[i] is { } b && b.Shown && pinnedWindows[i] is { IsOpen: true } w && b.Rect.Contains(p)) return (b, w);
        return (null, null);
    }

    private void Tooltip()
    {
        if (tooltip == null || tooltipLabel == null) return;
        var (b, w) = _chosen >= 0 ? (null, null) : ButtonUnderPointer();
        if (b != _tipButton) { _tipButton = b; _tipSince = Clock.Time; tooltip.Hide(); }
        if (b == null || w == null || Input.PrimaryHeld || Input.PrimaryWentUp) { tooltip.Hide(); if (Input.PrimaryWentUp) _tipSince = double.MaxValue; return; }
        if (Clock.Time - _tipSince < tooltipDelay || tooltip.ActiveSelf) return;
        tooltipLabel.Text = w.title;
        tooltip.Show();
        tooltip.BringToFront();
        // Beside the button, away from the screen's edge it sits on, kept on the screen.
        var r = b.Rect;
        var t = tooltip.Rect;
        float x = vertical ? r.Right + 6 : r.X + r.Width / 2 - t.Width / 2;
        // (y grows upwards: a taskbar at the bottom has its tips above it, one at the top below it.)
        float y = vertical ? r.Y + r.Height / 2 - t.Height / 2 : r.Y < Screen.Height / 2f ? r.Top + 6 : r.Y - t.Height - 6;
        x = Math.Clamp(x, 0, MathF.Max(0, Screen.Width - t.Width));
        y = Math.Clamp(y, 0, MathF.Max(0, Screen.Height - t.Height));
        var now = tooltip.Position;
        tooltip.Position = new Vector3(now.X + x - t.X, now.Y + y - t.Y, 0);
    }

    private readonly List<appWindow> _cycle = new();
    private int _chosen = -1;

    /// <summary>Whether the switcher is up (Alt held after a Tab).</summary>
    public bool Switching => _chosen >= 0;

    private void Keys()
    {
        bool alt = Input.KeyHeld(Key.Alt);
        if (_chosen >= 0)
        {
            if (!alt) { var w = _cycle[_chosen]; EndSwitch(); w.Open(); return; }
            if (Input.KeyWentDown(Key.Escape)) { EndSwitch(); return; }
            if (Input.KeyWentDown(Key.Tab, repeat: true)) Step(Input.KeyHeld(Key.Shift) ? -1 : 1);
            return;
        }
        if (alt && Input.KeyWentDown(Key.F4))
        {
            foreach (var w in windows) if (w != null && w.HasFocus) { w.Close(); return; }
            return;
        }
        if (alt && Input.KeyWentDown(Key.Tab))
        {
            _cycle.Clear();
            foreach (var w in windows) if (w != null && w.IsOpen) _cycle.Add(w);
            if (_cycle.Count == 0) return;
            // The most recently used first: the front window, then the one that had the focus before it.
            _cycle.Sort((a, b) => b.ActivatedAt.CompareTo(a.ActivatedAt));
            if (_cycle[0].IsMinimized || !_cycle[0].HasFocus)
            {
                // Nothing has the focus: the first press chooses the front window itself.
                _chosen = 0;
                Step(Input.KeyHeld(Key.Shift) ? -1 : 0);
            }
            else
            {
                _chosen = 0;
                Step(Input.KeyHeld(Key.Shift) ? -1 : 1);
            }
            if (startMenu != null) startMenu.ligado = false;
            return;
        }
        if (startMenu != null && Input.KeyWentDown(Key.Super)) startMenu.ligado = !startMenu.ligado;
    }

    private void Step(int by)
    {
        int n = _cycle.Count;
        _chosen = ((_chosen + by) % n + n) % n;
        ShowSwitcher();
    }

    private void ShowSwitcher()
    {
        if (switcher == null) return;
        int n = _cycle.Count;
        int shown = 0;
        for (int i = 0; i < switcherSlots.Count; i++)
        {
            var slot = switcherSlots[i];
            if (slot == null) continue;
            bool used = i < n;
            slot.SetActive(used);
            if (!used) continue;
            slot.AnchorMin = slot.AnchorMax = new Vector2(0, 0.5f);
            slot.Pivot = new Vector2(0.5f, 0.5f);
            slot.Offset = new Vector2(switcherMargin + i * switcherStep + switcherStep / 2, slot.Offset.Y);
            foreach (var c in slot.Children) if (c is ImageElement img) img.Picture = _cycle[i].icon;
            if (i == _chosen && switcherHighlight != null)
            {
                switcherHighlight.AnchorMin = switcherHighlight.AnchorMax = new Vector2(0, 0.5f);
                switcherHighlight.Pivot = new Vector2(0.5f, 0.5f);
                switcherHighlight.Offset = new Vector2(slot.Offset.X, switcherHighlight.Offset.Y);
            }
            shown++;
        }
        switcher.Size = new Vector2(2 * switcherMargin + Math.Max(1, shown) * switcherStep, switcher.Size.Y);
        if (switcherTitle != null) switcherTitle.Text = _cycle[_chosen].title;
        switcher.Show();
        switcher.BringToFront();
    }

    private void EndSwitch()
    {
        _chosen = -1;
        _cycle.Clear();
        switcher?.Hide();
    }

    protected internal override void Frame()
    {
        if (_joined) return;
        Keys();
        Pinned();
        Tooltip();
        int n = Math.Min(windows.Count, taskButtons.Count);
        _order.Clear();
        for (int i = 0; i < n; i++)
        {
            var w = windows[i];
            var b = taskButtons[i];
            if (b == null) continue;
            if (w == null || !w.IsOpen || PinnedWindowOf(w) != null) { b.SetActive(false); continue; }
            _order.Add(i);
        }
        // Insertion sort by opening time: a handful of windows, and no allocation per frame.
        for (int i = 1; i < _order.Count; i++)
        {
            int v = _order[i], j = i - 1;
            while (j >= 0 && windows[_order[j]]!.OpenedAt > windows[v]!.OpenedAt) { _order[j + 1] = _order[j]; j--; }
            _order[j + 1] = v;
        }
        float step = buttonStep;
        int fits = _order.Count;
        if (!vertical && stripEnd != null && _order.Count > 0) (step, fits) = FitStrip(taskButtons[_order[0]]!, _order.Count);
        for (int k = 0; k < _order.Count; k++)
        {
            int i = _order[k];
            var b = taskButtons[i]!;
            var w = windows[i]!;
            if (k >= fits) { b.SetActive(false); continue; }
            b.SetActive(true);
            if (stripEnd != null && !vertical)
            {
                if (!_widths.TryGetValue(b, out float width)) _widths[b] = width = b.Size.X;
                b.Size = new Vector2(Math.Min(width, step - (buttonStep - width)), b.Size.Y);
            }
            // A task button that names its window names it as the window is titled now.
            foreach (var c in b.Children) if (c is Label l && l.Text.Length > 0 && l.Text != w.title && w.title.Length > 0) l.Text = w.title;
            b.Offset = vertical ? new Vector2(b.Offset.X, -k * buttonStep) : new Vector2(k * step, b.Offset.Y);
            if (activeButtonPicture != null)
                foreach (var (button, normal) in _looks)
                    if (button == b) b.Picture = w.HasFocus ? activeButtonPicture : normal;
        }
    }

    /// <summary>The step between task buttons and how many of them are shown, so that the strip ends where
    /// <see cref="stripEnd"/> begins: the room is measured as laid out last frame, in reference pixels.</summary>
    private (float step, int fits) FitStrip(Button first, int count)
    {
        var strip = first.Parent;
        if (strip == null || stripEnd == null || !stripEnd.Shown) return (buttonStep, count);
        float scale = strip.ComputedScale;
        if (scale <= 0 || stripEnd.Rect.Width <= 0) return (buttonStep, count);
        float room = (stripEnd.Rect.X - strip.Rect.X) / scale;
        if (!_widths.TryGetValue(first, out float width)) width = first.Size.X;
        float gap = buttonStep - width;
        // The last button needs only its own width, not the gap after it.
        if ((count - 1) * buttonStep + width <= room) return (buttonStep, count);
        float smallest = minButtonWidth > 0 ? Math.Min(minButtonWidth, width) : width;
        float step = Math.Max(smallest + gap, (room + gap) / count);
        int fits = Math.Max(0, Math.Min(count, (int)MathF.Floor((room + gap) / step + 0.001f)));
        return (step, fits);
    }
}
