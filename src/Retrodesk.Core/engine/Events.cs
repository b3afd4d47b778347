using System.Numerics;
using System.Reflection;

namespace Retrodesk.Engine;

/// <summary>Pointer events; <see cref="DoubleClick"/> follows a second click on the same element within
/// the user's double-click time (<see cref="PointerChoices"/>), <see cref="Context"/> is a press of the secondary button.</summary>
public enum PointerEvent { Down, Up, Click, Enter, Exit, BeginDrag, Drag, EndDrag, Change, DoubleClick, Context }

/// <summary>A component operation bound to a control by scene data.</summary>
public sealed class Binding
{
    public Component Target { get; }
    public string Operation { get; }
    public string? Argument { get; }
    private readonly Action? _noArg;
    private readonly Action<string>? _withArg;

    public Binding(Component target, MethodInfo method, string? argument)
    {
        Target = target;
        Operation = method.Name;
        Argument = argument;
        if (method.GetParameters().Length == 0) _noArg = method.CreateDelegate<Action>(target);
        else _withArg = method.CreateDelegate<Action<string>>(target);
    }

    /// <summary>An operation that data names (see <see cref="INamedOperations"/>), taking no argument.</summary>
    public Binding(Component target, string operation, Action action)
    {
        Target = target;
        Operation = operation;
        _noArg = action;
    }

    public void Invoke(Runtime rt)
    {
        try
        {
            if (_noArg != null) _noArg();
            else _withArg!(Argument ?? "");
        }
        catch (Exception ex) { rt.Fault(Target, Operation, ex); }
    }

    /// <summary>Runs the operation as the element's event would, writing a failure to the log.</summary>
    internal void Invoke(Platform.IDebugLog log)
    {
        try
        {
            if (_noArg != null) _noArg();
            else _withArg!(Argument ?? "");
        }
        catch (Exception ex) { log.Log($"{Target.TypeName} ({Operation}) failed on {Target.Element}: {ex.GetType().Name}: {ex.Message}"); }
    }

    /// <summary>Finds a button operation by name: public, no result, no argument or one text argument.</summary>
    public static MethodInfo? FindOperation(
        [System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods)]
        Type type, string name)
    {
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != name || m.ReturnType != typeof(void) || m.IsSpecialName) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType == typeof(string))) return m;
        }
        return null;
    }

    public static bool TakesArgument(MethodInfo m) => m.GetParameters().Length == 1;
}

/// <summary>A component whose operations, beyond its own methods, come from data: each name runs one action.</summary>
public interface INamedOperations
{
    /// <summary>The operation of that name (it takes no argument), or null.</summary>
    Action? NamedOperation(string name);
}

/// <summary>A focused element that takes Tab and Shift+Tab itself (a web page moves its own focus with them).</summary>
internal interface ITakesTab { }

/// <summary>The operations bound to an element's pointer events.</summary>
internal sealed class EventBindings
{
    private readonly List<Binding>?[] _byKind = new List<Binding>?[Enum.GetValues<PointerEvent>().Length];

    public void Add(PointerEvent kind, Binding b) => (_byKind[(int)kind] ??= new()).Add(b);
    public bool Has(PointerEvent kind) => _byKind[(int)kind] is { Count: > 0 };
    public IReadOnlyList<Binding> Get(PointerEvent kind) => (IReadOnlyList<Binding>?)_byKind[(int)kind] ?? Array.Empty<Binding>();

    public void Raise(PointerEvent kind, Runtime rt)
    {
        var list = _byKind[(int)kind];
        if (list == null) return;
        for (int i = 0; i < list.Count; i++) list[i].Invoke(rt);
    }
}

/// <summary>Sends pointer events to the topmost shown element that takes them, and keyboard input to the focus.</summary>
internal sealed class PointerRouter(Runtime rt)
{
    private const float DragThreshold = 4;
    private Element? _lastClick;
    private double _lastClickTime;
    private Vector2 _lastClickAt;
    private Element? _hover;
    private Element? _pressed;
    private Element? _dragging;
    private Vector2 _pressAt;
    private Vector2 _last;

    public void Reset() { _hover = _pressed = _dragging = _lastClick = null; }

    /// <summary>Lets go of the elements of a subtree taken out of the scene.</summary>
    public void Forget(Element root)
    {
        if (_hover != null && IsWithin(_hover, root)) _hover = null;
        if (_pressed != null && IsWithin(_pressed, root)) _pressed = null;
        if (_dragging != null && IsWithin(_dragging, root)) _dragging = null;
        if (_lastClick != null && IsWithin(_lastClick, root)) _lastClick = null;
    }

    public void Route(Scene scene)
    {
        var input = rt.Services.Input;
        var p = input.PointerPosition;
        var hit = rt.HitTest(scene, p);

        if (hit != _hover)
        {
            var old = _hover;
            _hover = hit;
            if (old != null) Send(old, PointerEvent.Exit, climb: true);
            if (hit != null) Send(hit, PointerEvent.Enter, climb: true);
        }

        if (input.PrimaryWentDown || input.SecondaryWentDown) rt.FocusModel.HideFocus();
        if (input.PrimaryWentDown)
        {
            _pressed = hit;
            _pressAt = p;
            _dragging = null;
            if (hit != null)
            {
                rt.Focus(FindFocusable(hit));
                Send(hit, PointerEvent.Down, climb: true);
            }
            else rt.Focus(null);
        }
        else if (_pressed != null && input.PrimaryHeld && p != _last)
        {
            if (_dragging == null && Vector2.Distance(p, _pressAt) >= DragThreshold)
            {
                _dragging = Climb(_pressed, PointerEvent.BeginDrag) ?? Climb(_pressed, PointerEvent.Drag);
                if (_dragging != null) Send(_dragging, PointerEvent.BeginDrag, climb: false);
            }
            if (_dragging != null) Send(_dragging, PointerEvent.Drag, climb: false);
        }

        if (input.PrimaryWentUp && _pressed != null)
        {
            var pressed = _pressed;
            _pressed = null;
            Send(pressed, PointerEvent.Up, climb: true);
            if (_dragging != null) { Send(_dragging, PointerEvent.EndDrag, climb: false); _dragging = null; }
            var clickTarget = Climb(pressed, PointerEvent.Click);
            if (clickTarget != null && hit != null && IsWithin(hit, clickTarget) && pressed.Shown)
                Send(clickTarget, PointerEvent.Click, climb: false);
            var doubleTarget = Climb(pressed, PointerEvent.DoubleClick);
            if (doubleTarget != null && hit != null && IsWithin(hit, doubleTarget) && pressed.Shown)
            {
                // Clicks are timed by when the user let go, not by the frames that saw them: a slow frame between
                // two quick clicks leaves them a double click.
                double at = input.PrimaryUpTime;
                if (doubleTarget == _lastClick && at - _lastClickTime <= rt.Services.Pointer.DoubleClickSeconds && Vector2.Distance(p, _lastClickAt) < 8)
                {
                    _lastClick = null;
                    Send(doubleTarget, PointerEvent.DoubleClick, climb: false);
                }
                else { _lastClick = doubleTarget; _lastClickTime = at; _lastClickAt = p; }
            }
            else _lastClick = null;
        }
        if (input.SecondaryWentDown && hit != null) Send(hit, PointerEvent.Context, climb: true);
        if (input.Wheel != 0 && hit != null)
            for (var x = hit; x != null; x = x.Parent)
                if (x is TextInput { Multiline: true } field) { field.ScrollBy(rt, -(int)MathF.Round(input.Wheel * 3)); break; }
        _last = p;

        Keys(scene, input);
    }

    /// <summary>
    /// The keyboard's part of the frame: the scopes brought up to date, Escape to the innermost menu, flyout or
    /// dialog, the focused control's keys, then Tab and Shift+Tab within the innermost scope.
    /// </summary>
    private void Keys(Scene scene, Platform.IInput input)
    {
        var focus = rt.FocusModel;
        focus.Sync(scene);
        bool ctrl = input.KeyHeld(Platform.Key.Control), alt = input.KeyHeld(Platform.Key.Alt);
        foreach (var k in NavigationKeys)
            if (input.KeyWentDown(k, repeat: true)) { focus.ShowFocus(); break; }
        if (input.KeyWentDown(Platform.Key.Super) || (ctrl && input.KeyWentDown(Platform.Key.Escape))) focus.ShowFocus();
        if (!ctrl && !alt && input.KeyWentDown(Platform.Key.Escape) && focus.Dismiss())
        {
            rt.Take(Platform.Key.Escape);
            focus.Sync(scene);
        }
        if (rt.Focused is IFocusable f)
        {
            if (!rt.Focused.Shown) rt.Focus(null);
            else f.OnKeys(rt);
        }
        if (!alt && !ctrl && rt.Focused is { } member) focus.Arrows(member);
        if (!alt && !ctrl && rt.Focused is not ITakesTab && rt.Take(Platform.Key.Tab, repeat: true))
            focus.Step(input.KeyHeld(Platform.Key.Shift));
    }

    private static readonly Platform.Key[] NavigationKeys =
        { Platform.Key.Tab, Platform.Key.Left, Platform.Key.Right, Platform.Key.Up, Platform.Key.Down };

    /// <summary>
    /// After the components' own frames: an Escape that nothing took (no menu, flyout or dialog open, no part of a
    /// window using it) is Back.
    /// </summary>
    public void BackKey(Scene scene)
    {
        var input = rt.Services.Input;
        if (!input.KeyWentDown(Platform.Key.Escape) || input.KeyHeld(Platform.Key.Control) || input.KeyHeld(Platform.Key.Alt)) return;
        var components = scene.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IBackKey back && components[i].Element.Shown)
            {
                rt.Take(Platform.Key.Escape);
                try { back.OnBackKey(); }
                catch (Exception ex) { rt.Fault(components[i], "Back", ex); }
            }
    }

    public bool IsPressed(Element e) => _pressed != null && IsWithin(_pressed, e);
    public bool IsHovered(Element e) => _hover != null && IsWithin(_hover, e);

    private static bool IsWithin(Element e, Element ancestor)
    {
        for (var x = e; x != null; x = x.Parent) if (x == ancestor) return true;
        return false;
    }

    private static Element? Climb(Element e, PointerEvent kind)
    {
        for (var x = e; x != null; x = x.Parent) if (x.Handles(kind)) return x;
        return null;
    }

    private static Element? FindFocusable(Element e)
    {
        for (var x = e; x != null; x = x.Parent) if (x is IFocusable && x is not Button { Focusable: false }) return x;
        return null;
    }

    private void Send(Element e, PointerEvent kind, bool climb)
    {
        var target = climb ? Climb(e, kind) : e;
        if (target == null) return;
        target.OnPointer(kind, rt);
        target.Events?.Raise(kind, rt);
    }
}
