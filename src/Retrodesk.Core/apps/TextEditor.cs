using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

/// <summary>Gives the edited text the font that a label names, every frame; six names, compared exactly.</summary>
public sealed class changeTxtfont : Component
{
    /// <summary>Its text names the chosen font.</summary>
    public Label? Label;
    /// <summary>The edited text: a text field or a label.</summary>
    public Element? m_Text;
    public FontAsset? Arial_Font;
    public FontAsset? Cambria_Font;
    public FontAsset? Courier_Font;
    public FontAsset? bahns_Font;
    public FontAsset? Impact_Font;
    public FontAsset? Serif_Font;

    protected internal override void Frame()
    {
        if (Label == null) return;
        if (Label.Text == "Bahnschrift") Give(bahns_Font);
        if (Label.Text == "Cambria") Give(Cambria_Font);
        if (Label.Text == "Courier") Give(Courier_Font);
        if (Label.Text == "Arial") Give(Arial_Font);
        if (Label.Text == "Impact") Give(Impact_Font);
        if (Label.Text == "Serif") Give(Serif_Font);
    }

    private void Give(FontAsset? font)
    {
        // An unbound font leaves the text in the font it has.
        if (font == null) return;
        switch (m_Text)
        {
            case TextInput input: input.Font = font; break;
            case Label label: label.Font = font; break;
        }
    }
}

/// <summary>
/// The editor's font menu: a button opens the list, and each entry writes its font name into the label that the
/// font switcher reads.
/// </summary>
public sealed class fontMenu : Component
{
    /// <summary>The label that names the chosen font.</summary>
    public Label? Label;
    /// <summary>The list of font names, shown while the menu is open.</summary>
    public Element? list;
    /// <summary>What takes the keyboard back once a font is chosen (the edited text).</summary>
    public Element? returnFocus;

    public void Toggle() => list?.SetActive(!(list?.ActiveSelf ?? true));

    public void Close() => list?.Hide();

    /// <summary>Writes the name into the label and closes the menu.</summary>
    public void Choose(string name)
    {
        if (Label != null) Label.Text = name;
        list?.Hide();
        if (returnFocus != null && returnFocus.Shown) Services.Keyboard.Focus(returnFocus);
    }

    protected internal override void Frame()
    {
        // A press outside the open menu closes it, as menus do.
        if (list == null || !list.Shown || !Input.PrimaryWentDown) return;
        var p = Input.PointerPosition;
        if (!list.Rect.Contains(p) && !Element.Rect.Contains(p)) list.Hide();
    }
}

/// <summary>
/// The text editor's page: word wrap switched from its menu (the tick shows it), the keyboard back on the text after
/// a menu pick, and the untitled document kept in the preference store, one for each system, so that it is there
/// again after the window is closed and the program restarted. Reset clears it with every other key. While the
/// page holds a file of the user's (<see cref="textDocument"/>), the file is the document and nothing is stored.
/// </summary>
public sealed class editorPage : Component
{
    public TextInput? text;
    /// <summary>The tick beside the menu's "Word wrap", shown while wrapping is on.</summary>
    public Element? wrapCheck;
    /// <summary>Seconds of quiet after an edit before the text is stored.</summary>
    public float saveDelay = 0.5f;

    private string _saved = "";
    private double _changedAt;
    private bool _dirty;
    private textDocument? _document;

    private string Key => State.PrefKeys.EditorTextOf(Scene.Theme ?? "win10");

    /// <summary>Whether a file of the user's is open, which leaves the untitled document stored as it is.</summary>
    private bool HoldsFile => (_document ??= Element.GetComponent<textDocument>())?.Place != null;

    /// <summary>A further window of the editor starts empty and keeps no page: the page is the first window's.</summary>
    private bool NoPage => Element.GetComponentInParents<Desktop.appWindow>() is { IsCopy: true };

    protected internal override void Load()
    {
        if (text == null || NoPage) return;
        if (Prefs.HasKey(Key)) text.Text = Prefs.GetString(Key);
        else if (Prefs.HasKey(State.PrefKeys.EditorText)) text.Text = Prefs.GetString(State.PrefKeys.EditorText);
        _saved = text.Text;
        ShowWrap();
    }

    protected internal override void Frame()
    {
        if (text == null || NoPage) return;
        if (HoldsFile) { _saved = text.Text; _dirty = false; return; }
        if (!ReferenceEquals(text.Text, _saved) && text.Text != _saved)
        {
            if (!_dirty) _dirty = true;
            _changedAt = Clock.Time;
            _saved = text.Text;
        }
        if (_dirty && Clock.Time - _changedAt >= saveDelay) Save();
    }

    protected internal override void Unload() { if (_dirty && !HoldsFile) Save(); }

    private void Save()
    {
        if (text == null || NoPage) return;
        Prefs.SetString(Key, text.Text);
        _dirty = false;
    }

    /// <summary>Stores the untitled document now (before a file takes the page) or forgets it (after New).</summary>
    internal void Keep(string untitled)
    {
        if (!NoPage) Prefs.SetString(Key, untitled);
        _saved = untitled;
        _dirty = false;
    }

    /// <summary>The untitled document as stored.</summary>
    internal string Untitled => NoPage ? "" : Prefs.GetString(Key);

    /// <summary>The menu's "Word wrap".</summary>
    public void ToggleWrap()
    {
        if (text == null) return;
        text.Wrap = !text.Wrap;
        ShowWrap();
        if (text.Shown) Services.Keyboard.Focus(text);
    }

    private void ShowWrap() => wrapCheck?.SetActive(text?.Wrap == true);
}
