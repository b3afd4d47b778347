using System.Numerics;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Desktop;

/// <summary>A part of a window that may hold its closing back: a document with unsaved changes asks first.</summary>
public interface ICloseGuard
{
    /// <summary>True when the window may close now; otherwise the guard closes it later itself (<see cref="appWindow.CloseNow"/>).</summary>
    bool MayClose(appWindow window);
}

/// <summary>
/// A desktop window: opened, closed, minimised to its task button and restored, maximised over the work area,
/// dragged by its title bar (the grabbed point stays under the pointer), resized by its edges and corners down to a
/// least size, snapped to a half of the work area where the desktop does that, and brought to the front by a press
/// anywhere inside it. A window opens wholly within the work area; dragged, it may leave it in part as long as its
/// title bar can still be reached. The window that was pressed or opened last has the focus until the user presses
/// outside every window; only the focused window looks active.
/// </summary>
public sealed partial class appWindow : Component, IBuiltComponent, IFocusScope
{
    /// <summary>Where a person types or chooses first when the window opens (the editor's text, the explorer's
    /// list), the first of them that is shown; without any, nothing has the focus until Tab (or, opened by the
    /// keyboard, the window's first control).</summary>
    public List<Element?> firstFocus = new();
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

    internal appLayer? Layer => Element.Parent?.GetComponent<appLayer>();

    Element IFocusScope.ScopeRoot => Element;
    bool IFocusScope.ScopeOpen => HasFocus;
    Element? IFocusScope.FirstFocus
    {
        get
        {
            foreach (var e in firstFocus) if (e is { Shown: true }) return e;
            foreach (var e in firstFocus) if (e != null) return e;
            return Element;
        }
    }
    bool IFocusScope.Dismiss() => false;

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

    void IBuiltComponent.Built()
    {
        // A window is a layer of its own: moving, raising or minimising it draws none of its content again.
        Element.Layer = true;
        WriteTitle();
    }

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
        if (Element.ActiveSelf || _minimized)
            foreach (var guard in Guards()) if (!guard.MayClose(this)) return;
        CloseNow();
    }

    /// <summary>Closes the window without asking its parts (a part that held the closing back ends it so).</summary>
    public void CloseNow()
    {
        bool hadFocus = _focused;
        _minimized = false;
        _focused = false;
        _dragging = false;
        _resizing = Edges.None;
        _openedAt = 0;
        Element.Hide();
        if (hadFocus) FocusNext();
        // A window the desktop made goes with its task button.
        if (CopyOf != null) Layer?.Discard(this);
    }

    private List<ICloseGuard>? _guards;

    private List<ICloseGuard> Guards()
    {
        if (_guards != null) return _guards;
        _guards = new List<ICloseGuard>();
        var stack = new Stack<Element>();
        stack.Push(Element);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            foreach (var c in e.Components) if (c is ICloseGuard g) _guards.Add(g);
            foreach (var child in e.Children) stack.Push(child);
        }
        return _guards;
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
        if (SwitchInApp()) return;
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
}
