using System.Numerics;
using Retrodesk.Platform;

namespace Retrodesk.Engine;

/// <summary>
/// The input components read: the host's, less the keys that something has taken this frame (see
/// <see cref="IKeyboardFocus.Take"/>), so that one press of Escape closes one thing and Enter on a focused button
/// presses only that button.
/// </summary>
internal sealed class TakenKeysInput(IInput inner, IFrameClock clock) : IInput
{
    private readonly bool[] _taken = new bool[Enum.GetValues<Key>().Length];
    private long _frame = -1;

    public IInput Inner => inner;

    /// <summary>Takes a key that went down this frame (auto-repeat included with <paramref name="repeat"/>): true the
    /// first time, false when it did not go down or was taken already.</summary>
    public bool Take(Key key, bool repeat)
    {
        if (!KeyWentDown(key, repeat)) return false;
        _taken[(int)key] = true;
        return true;
    }

    private bool Taken(Key key)
    {
        if (clock.Frame != _frame) { _frame = clock.Frame; Array.Clear(_taken); return false; }
        return (uint)key < (uint)_taken.Length && _taken[(int)key];
    }

    public bool KeyWentDown(Key key, bool repeat = false) => !Taken(key) && inner.KeyWentDown(key, repeat);
    public bool KeyHeld(Key key) => inner.KeyHeld(key);
    public Vector2 PointerPosition => inner.PointerPosition;
    public bool PrimaryWentDown => inner.PrimaryWentDown;
    public bool PrimaryWentUp => inner.PrimaryWentUp;
    public bool PrimaryHeld => inner.PrimaryHeld;
    public double PrimaryUpTime => inner.PrimaryUpTime;
    public bool SecondaryWentDown => inner.SecondaryWentDown;
    public float Wheel => inner.Wheel;
    public bool ButtonWentDown(PointerButton button) => inner.ButtonWentDown(button);
    public bool ButtonWentUp(PointerButton button) => inner.ButtonWentUp(button);
    public bool ButtonHeld(PointerButton button) => inner.ButtonHeld(button);
    public string TypedText => inner.TypedText;
    public bool BackWentDown => !Taken(Key.Escape) && inner.BackWentDown;
}
