using Retrodesk.Desktop;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

/// <summary>
/// A window's question or message: a caption, a text and up to three buttons, over the window's body, which
/// takes no pointer while it is up. The component sits on the box; the box's parent is the shade over the window,
/// shown and hidden with it. Enter answers with the first button, Escape with the last; the caller hears
/// which button by its words.
/// </summary>
public sealed class messageBox : Component, IModal, IFocusScope
{
    public Label? caption;
    public Label? text;
    /// <summary>The buttons, left to right; each holds a label whose id is its own and "-label".</summary>
    public List<Button?> buttons = new();
    /// <summary>A text field under the text, for a question that takes an answer in words (shown only for those).</summary>
    public TextInput? wordsField;

    private string[] _answers = Array.Empty<string>();
    private Action<string>? _then;
    private long _openedFrame = -1;
    private appWindow? _window;

    private Element Shade => Element.Parent ?? Element;

    public bool IsOpen => Shade.ActiveSelf && Element.ActiveSelf;
    /// <summary>The text shown, for scripts.</summary>
    public string message => IsOpen ? text?.Text ?? "" : "";
    /// <summary>The buttons' words, joined by "|".</summary>
    public string choices => IsOpen ? string.Join("|", _answers) : "";

    private appWindow? Window => _window ??= Element.GetComponentInParents<appWindow>();

    /// <summary>The words in the box's text field while it asks for them, and while its answer is heard ("" otherwise).</summary>
    public string fieldText => wordsField is { ActiveSelf: true } f ? f.Text : "";

    private float _grownBy;

    /// <summary>Shows the box; <paramref name="then"/> hears the words of the button chosen. With <paramref name="words"/>
    /// the box also has its text field, holding those words to begin with.</summary>
    public void Ask(string title, string message, string[] answers, Action<string>? then, string? words)
    {
        Ask(title, message, answers, then);
        if (wordsField == null || words == null) return;
        wordsField.Text = words;
        wordsField.SetActive(true);
        // The box grows to hold the field above its buttons.
        _grownBy = wordsField.Size.Y + 10;
        Element.Size = new System.Numerics.Vector2(Element.Size.X, Element.Size.Y + _grownBy);
        Services.Keyboard.Focus(wordsField);
    }

    /// <summary>Shows the box; <paramref name="then"/> hears the words of the button chosen.</summary>
    /// <summary>Shows the box; <paramref name="then"/> hears the words of the button chosen. A box that reports an
    /// error (<paramref name="critical"/>) sounds the desktop's critical stop.</summary>
    public void Ask(string title, string message, string[] answers, Action<string>? then, bool critical)
    {
        Ask(title, message, answers, then);
        if (critical) session.PlayOn(Scene, "critical");
    }

    public void Ask(string title, string message, string[] answers, Action<string>? then)
    {
        ShrinkBack();
        wordsField?.SetActive(false);
        _answers = answers;
        _then = then;
        if (caption != null) caption.Text = title;
        if (text != null) text.Text = message;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b == null) continue;
            b.SetActive(i < answers.Length);
            if (i < answers.Length && b.Id != null && Scene.FindById(b.Id + "-label") is Label l) l.Text = answers[i];
        }
        Element.Show();
        Shade.Show();
        Shade.BringToFront();
        _openedFrame = Clock.Frame;
        if (buttons.Count > 0 && buttons[0] is { } first) Services.Keyboard.Focus(first);
        if (Window is { } w && !w.HasFocus) w.Activate();
    }

    Element IFocusScope.ScopeRoot => Shade;
    bool IFocusScope.ScopeOpen => IsOpen && Window is not { HasFocus: false };
    Element? IFocusScope.FirstFocus => buttons.Count > 0 ? buttons[0] : null;

    /// <summary>Escape answers with the last button.</summary>
    bool IFocusScope.Dismiss()
    {
        if (!IsOpen || Clock.Frame == _openedFrame || _answers.Length == 0) return false;
        Choose(_answers[^1]);
        return true;
    }

    /// <summary>Tells a message with one button: why something failed, with the critical stop.</summary>
    public void Tell(string title, string message, string ok = "OK") => Ask(title, message, new[] { ok }, null, critical: true);

    /// <summary>A button of the box: its number from 0, left to right.</summary>
    public void Answer(string index)
    {
        if (!int.TryParse(index, out var i) || i < 0 || i >= _answers.Length) return;
        Choose(_answers[i]);
    }

    /// <summary>Answers as the button with these words would (scripts and keys).</summary>
    public void Choose(string answer)
    {
        if (!IsOpen) return;
        var then = _then;
        _then = null;
        Shade.Hide();
        then?.Invoke(answer);
        ShrinkBack();
        wordsField?.SetActive(false);
    }

    /// <summary>Takes the box away without an answer (what it asked about has gone).</summary>
    public void Withdraw()
    {
        _then = null;
        if (IsOpen) Shade.Hide();
        ShrinkBack();
        wordsField?.SetActive(false);
    }

    private void ShrinkBack()
    {
        if (_grownBy == 0) return;
        Element.Size = new System.Numerics.Vector2(Element.Size.X, Element.Size.Y - _grownBy);
        _grownBy = 0;
    }

    protected internal override void Frame()
    {
        if (!IsOpen || Clock.Frame == _openedFrame || _answers.Length == 0) return;
        if (Window is { HasFocus: false }) return;
        if (Input.KeyWentDown(Key.Escape)) { Choose(_answers[^1]); return; }
        if (Input.KeyWentDown(Key.Enter))
        {
            // A button of the box that has the keyboard takes Enter itself; otherwise the first answers.
            if (Services.Keyboard.Focused is Button b && buttons.Contains(b)) return;
            Choose(_answers[0]);
        }
    }
}
