using System.Numerics;
using Retrodesk.Host.Headless;
using Retrodesk.Platform;

namespace Retrodesk.Host.Window;

/// <summary>
/// A script's input and the window's real input at once (<c>--input real</c>): buttons and keys are down when
/// either has them down, typed text is the window's followed by the script's, and the pointer is where the one
/// that moved it last put it.
/// </summary>
public sealed class BlendedInput(RaylibInput real, ManualInput script) : IInput
{
    private Vector2 _lastReal, _lastScript;
    private bool _scriptMovedLast;
    private string _typed = "";

    /// <summary>Reads the window's input for this frame and settles whose pointer counts.</summary>
    public void Poll(int screenHeight, double now)
    {
        real.Poll(screenHeight, now);
        if (script.PointerPosition != _lastScript) { _scriptMovedLast = true; _lastScript = script.PointerPosition; }
        if (real.PointerPosition != _lastReal) { _scriptMovedLast = false; _lastReal = real.PointerPosition; }
        _typed = script.TypedText.Length == 0 ? real.TypedText : real.TypedText + script.TypedText;
    }

    public Vector2 PointerPosition => _scriptMovedLast ? script.PointerPosition : real.PointerPosition;
    public bool PrimaryWentDown => real.PrimaryWentDown || script.PrimaryWentDown;
    public bool PrimaryWentUp => real.PrimaryWentUp || script.PrimaryWentUp;
    public bool PrimaryHeld => real.PrimaryHeld || script.PrimaryHeld;
    public double PrimaryUpTime => real.PrimaryWentUp ? real.PrimaryUpTime : script.PrimaryUpTime;
    public bool SecondaryWentDown => real.SecondaryWentDown || script.SecondaryWentDown;
    public float Wheel => real.Wheel + script.Wheel;
    public string TypedText => _typed;
    public bool ButtonWentDown(PointerButton button) => real.ButtonWentDown(button) || script.ButtonWentDown(button);
    public bool ButtonWentUp(PointerButton button) => real.ButtonWentUp(button) || script.ButtonWentUp(button);
    public bool ButtonHeld(PointerButton button) => real.ButtonHeld(button) || script.ButtonHeld(button);
    public bool KeyWentDown(Key key, bool repeat = false) => real.KeyWentDown(key, repeat) || script.KeyWentDown(key, repeat);
    public bool KeyHeld(Key key) => real.KeyHeld(key) || script.KeyHeld(key);
}
