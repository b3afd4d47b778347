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

    public void Toggle() => list?.SetActive(!(list?.ActiveSelf ?? true));

    public void Close() => list?.Hide();

    /// <summary>Writes the name into the label and closes the menu.</summary>
    public void Choose(string name)
    {
        if (Label != null) Label.Text = name;
        list?.Hide();
    }

    protected internal override void Frame()
    {
        // A press outside the open menu closes it, as menus do.
        if (list == null || !list.Shown || !Input.PrimaryWentDown) return;
        var p = Input.PointerPosition;
        if (!list.Rect.Contains(p) && !Element.Rect.Contains(p)) list.Hide();
    }
}
