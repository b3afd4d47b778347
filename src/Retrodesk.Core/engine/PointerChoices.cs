using Retrodesk.Platform;

namespace Retrodesk.Engine;

/// <summary>
/// The user's choices for the pointer, kept in the preference store and read once when the program starts: the
/// time within which a second click is a double-click (every double-click of the program follows it), and whether
/// the physical buttons are swapped (the window's input swaps them; what the program sees stays the logical
/// primary and secondary button).
/// </summary>
public sealed class PointerChoices
{
    /// <summary>Integer: the double-click time in milliseconds.</summary>
    public const string DoubleClickKey = "retrodesk.mouse.doubleClick";
    /// <summary>Integer: 1 while the primary and secondary buttons are swapped.</summary>
    public const string SwappedKey = "retrodesk.mouse.swapped";

    /// <summary>The shortest and longest double-click time a user can choose, and the time without a choice.</summary>
    public const int FastestMs = 200, SlowestMs = 900, DefaultMs = 500;

    /// <summary>Seconds within which a second click on the same place is a double-click.</summary>
    public double DoubleClickSeconds { get; private set; } = DefaultMs / 1000.0;
    public bool Swapped { get; private set; }

    /// <summary>Takes the stored choices (a stored time outside the range is brought into it).</summary>
    public void Read(IPreferenceStore prefs)
    {
        DoubleClickSeconds = prefs.HasKey(DoubleClickKey) ? Clamp(prefs.GetInt(DoubleClickKey)) / 1000.0 : DefaultMs / 1000.0;
        Swapped = prefs.HasKey(SwappedKey) && prefs.GetInt(SwappedKey) == 1;
    }

    public void SetDoubleClick(IPreferenceStore prefs, int milliseconds)
    {
        int ms = Clamp(milliseconds);
        prefs.SetInt(DoubleClickKey, ms);
        DoubleClickSeconds = ms / 1000.0;
    }

    public void SetSwapped(IPreferenceStore prefs, bool swapped)
    {
        prefs.SetInt(SwappedKey, swapped ? 1 : 0);
        Swapped = swapped;
    }

    /// <summary>The double-click time in milliseconds.</summary>
    public int DoubleClickMs => (int)Math.Round(DoubleClickSeconds * 1000);

    private static int Clamp(int ms) => Math.Clamp(ms, FastestMs, SlowestMs);
}
