using System.Globalization;
using Retrodesk.Engine;

namespace Retrodesk.Apps;

/// <summary>
/// The Display page of the settings: how large text and the controls that hold it are drawn, 100, 125 or 150
/// percent, one choice for every system (it is the user's eyesight). It applies at once and is kept in the store.
/// </summary>
public sealed class textScale : Component
{
    /// <summary>The mark of each choice, in the order 100, 125, 150: shown for the one chosen.</summary>
    public List<Element?> marks = new();

    /// <summary>What the page says under the choices; it tells when the window has no room for the one chosen.</summary>
    public Label? note;

    private string _note = "";
    private int _told = -1;

    /// <summary>The chosen scale in percent.</summary>
    public int scale => Services.DisplayScale.Percent;

    /// <summary>The scale in percent that the desktop is drawn at: the chosen one, or less where the window has
    /// no room for it.</summary>
    public int applied => (int)MathF.Round(Services.DisplayScale.Applied * 100, MidpointRounding.AwayFromZero);

    protected internal override void Load()
    {
        _note = note?.Text ?? "";
        ShowMarks();
    }

    protected internal override void Frame()
    {
        if (note == null || applied == _told) return;
        _told = applied;
        note.Text = applied < scale
            ? $"This window has room for {applied} % at most; a larger one shows {scale} %."
            : _note;
    }

    /// <summary>Chooses "100", "125" or "150" percent; anything else changes nothing.</summary>
    public void Choose(string percent)
    {
        if (!int.TryParse(percent, NumberStyles.None, CultureInfo.InvariantCulture, out var p)) return;
        Services.DisplayScale.Choose(p);
        ShowMarks();
    }

    private void ShowMarks()
    {
        for (int i = 0; i < marks.Count && i < DisplayScale.Choices.Length; i++)
            marks[i]?.SetActive(DisplayScale.Choices[i] == scale);
    }
}
