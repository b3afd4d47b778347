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

    /// <summary>The chosen scale in percent.</summary>
    public int scale => Services.DisplayScale.Percent;

    protected internal override void Load() => ShowMarks();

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
