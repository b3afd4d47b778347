using Retrodesk.Platform;

namespace Retrodesk.Engine;

/// <summary>
/// Base of every component that scene data attaches to an element. Public fields are filled from the scene data;
/// public methods with no argument or one text argument are button operations the data may bind.
/// <para>Lifecycle, in this order:</para>
/// <list type="number">
/// <item><see cref="EarlyLoad"/>: once, ahead of every <see cref="Load"/> of the scene (for the rare component that
/// must act first, such as a first-run gate). For an element hidden at scene load it runs when the element is first
/// shown, just before its load handler.</item>
/// <item><see cref="Load"/>: once, when the element is first shown: at scene load for elements shown then, in
/// document order; otherwise at the start of the first frame after the element was shown.</item>
/// <item><see cref="Frame"/>: every frame while the element is shown, after input and load handlers.</item>
/// <item>Timed routines (<see cref="StartRoutine"/>): stepped after the per-frame handlers; a routine ends for good
/// when the element stops being shown or the scene ends.</item>
/// </list>
/// Everything runs on the main thread, one thing at a time.
/// </summary>
public abstract class Component
{
    private readonly List<IEnumerator<Wait>> _routines = new();
    private readonly List<RoutineState> _states = new();

    /// <summary>The element that carries this component.</summary>
    public Element Element { get; internal set; } = null!;
    public Scene Scene => Element.Scene!;
    /// <summary>The component's name as scene data writes it.</summary>
    public string TypeName { get; internal set; } = "";

    internal bool EarlyLoaded;
    internal bool Loaded;
    internal bool HasFrame;
    internal int RoutineCount => _routines.Count;

    protected Services Services => Scene.Services;
    protected IPreferenceStore Prefs => Services.Prefs;
    protected ISceneManager SceneManager => Services.Scenes;
    protected IInput Input => Services.Input;
    protected IScreen Screen => Services.Screen;
    protected IDebugLog Log => Services.Log;
    protected IFrameClock Clock => Services.Clock;
    protected IRandom Random => Services.Random;

    /// <summary>Earliest load step; see the class summary.</summary>
    protected internal virtual void EarlyLoad() { }
    /// <summary>Load handler; see the class summary.</summary>
    protected internal virtual void Load() { }
    /// <summary>Per-frame handler; see the class summary.</summary>
    protected internal virtual void Frame() { }
    /// <summary>Called when the scene ends, to release what the component holds.</summary>
    protected internal virtual void Unload() { }

    /// <summary>
    /// Starts a timed routine. It runs at once up to its first wait, then one step each time a wait ends.
    /// Starting nothing while the element is hidden: a routine needs a shown element.
    /// </summary>
    public bool StartRoutine(IEnumerator<Wait> routine)
    {
        if (!Element.Shown || Element.Scene == null || Element.Scene.Ended) return false;
        if (!Advance(routine, out var state)) return true;
        _routines.Add(routine);
        _states.Add(state);
        Scene.RegisterRoutines(this);
        return true;
    }

    /// <summary>Ends every routine of this component.</summary>
    public void StopRoutines()
    {
        for (int i = 0; i < _routines.Count; i++) _routines[i].Dispose();
        _routines.Clear();
        _states.Clear();
    }

    private bool Advance(IEnumerator<Wait> routine, out RoutineState state)
    {
        state = default;
        if (!routine.MoveNext()) { routine.Dispose(); return false; }
        state = new RoutineState(routine.Current, Clock.Time, Clock.Frame);
        return true;
    }

    /// <summary>Steps every routine whose wait has ended. Returns whether any routine remains.</summary>
    internal bool StepRoutines(double time, long frame)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (!Element.Shown) { StopRoutines(); return false; }
            var s = _states[i];
            if (!s.Due(time, frame)) continue;
            var routine = _routines[i];
            if (Advance(routine, out var next))
            {
                if (i < _states.Count && _routines[i] == routine) _states[i] = next;
            }
            else if (i < _routines.Count && _routines[i] == routine)
            {
                _routines.RemoveAt(i);
                _states.RemoveAt(i);
                i--;
            }
        }
        return _routines.Count > 0;
    }

    private readonly record struct RoutineState(Wait Wait, double Start, long StartFrame)
    {
        public bool Due(double time, long frame) => frame > StartFrame && Wait.Kind switch
        {
            WaitKind.Seconds => time >= Start + Wait.Seconds,
            WaitKind.Until => Wait.Condition!(),
            _ => true,
        };
    }

    public override string ToString() => $"{TypeName} on {Element}";
}

public enum WaitKind { NextFrame, Seconds, Until }

/// <summary>What a timed routine waits for before its next step.</summary>
public readonly struct Wait
{
    public WaitKind Kind { get; }
    /// <summary>Seconds, as single precision: the nearest single-precision value of what was asked.</summary>
    public float Seconds { get; }
    public Func<bool>? Condition { get; }

    private Wait(WaitKind kind, float seconds, Func<bool>? condition) { Kind = kind; Seconds = seconds; Condition = condition; }

    /// <summary>Ends on the first frame whose time is at least the start plus <paramref name="seconds"/>; 0 ends on the next frame.</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.Seconds, seconds, null);
    public static Wait NextFrame => new(WaitKind.NextFrame, 0, null);
    /// <summary>Ends on the first later frame on which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition);
}

/// <summary>A window's question or dialog that takes the keys while it is up (Escape answers it).</summary>
public interface IModal
{
    bool IsOpen { get; }
}

/// <summary>
/// A component that completes what its data leaves to it as soon as its scene is built, shown or not, before any
/// load step: writing one field of the data into the elements it names, for instance.
/// </summary>
internal interface IBuiltComponent
{
    void Built();
}
