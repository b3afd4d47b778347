using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Desktop;

/// <summary>
/// The title bar of a window: its drag, double-click and buttons reach the window that holds it, so a window
/// made from a prefab binds its chrome without naming its own root.
/// </summary>
public sealed class windowChrome : Component
{
    private appWindow? _window;
    private double _lastClick = double.NegativeInfinity;
    private bool _moved;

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
        // The click's own time, when the button went up: slow frames between two clicks do not part them.
        double now = Input.PrimaryUpTime;
        if (now - _lastClick <= Services.Pointer.DoubleClickSeconds)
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
