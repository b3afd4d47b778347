using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Startup;

/// <summary>
/// A form's keyboard habits: each time the form appears its first field (else its default button) has the keyboard,
/// so typing is not lost and Enter works at once;
/// Enter presses the form's default button (while it is shown and can be pressed), unless a button or a
/// multi-line field that takes Enter itself has the keyboard.
/// </summary>
public sealed class formKeys : Component
{
    public Element? firstField;
    public Button? defaultButton;

    private long _lastFrame = long.MinValue;

    protected internal override void Frame()
    {
        bool appeared = Clock.Frame != _lastFrame + 1;
        _lastFrame = Clock.Frame;
        // The form's field, or where it has none its default button, so that Enter works at once.
        var first = firstField ?? defaultButton;
        if (appeared && first != null && first.Shown) Services.Keyboard.Focus(first);
        if (!Input.KeyWentDown(Key.Enter) || defaultButton == null || !defaultButton.Shown || !defaultButton.Interactable) return;
        // Under a screen of the session (asleep, closing) the form takes no Enter: that key wakes the screen.
        if (Desktop.session.Covers(Scene)) return;
        var focused = Services.Keyboard.Focused;
        if (focused is Button || focused is TextInput { Multiline: true }) return;
        var clicks = defaultButton.Events?.Get(PointerEvent.Click);
        if (clicks == null) return;
        foreach (var b in clicks) b.Invoke(Log);
    }
}

/// <summary>
/// A lock screen that a click or a key (other than Back) lifts at once, showing the next step, as the real one does
/// before its own time is up.
/// </summary>
public sealed class lockScreen : Component
{
    public Element? next;

    private static readonly Key[] Lifting = { Key.Enter, Key.Space, Key.Up, Key.Down, Key.Left, Key.Right, Key.Tab };

    protected internal override void Frame()
    {
        if (next == null) return;
        bool lift = Input.PrimaryWentDown || Input.TypedText.Length > 0;
        foreach (var k in Lifting) lift |= Input.KeyWentDown(k);
        if (!lift) return;
        Element.Hide();
        next.Show();
    }
}
