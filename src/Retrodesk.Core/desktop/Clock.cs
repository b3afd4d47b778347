using System.Globalization;
using Retrodesk.Engine;

namespace Retrodesk.Desktop;

/// <summary>
/// The desktop clock. Every frame it writes the time, and the date, from the device's local clock in the device's
/// culture. The taskbar variant writes the date as "MM/dd/yyyy"; the panel variant (<see cref="isPanel"/>) writes
/// the weekday's English name and the date as the month's abbreviation and the day ("Mar 4"). Nothing is kept
/// between frames, so a new minute shows on the first frame after it begins.
/// </summary>
public sealed class relogio : Component
{
    /// <summary>The date.</summary>
    public Label? data;
    /// <summary>The time.</summary>
    public Label? hora;
    /// <summary>The weekday; written by the panel variant only.</summary>
    public Label? DayOfweek;
    /// <summary>False: the taskbar variant; true: the panel variant.</summary>
    public bool isPanel;

    protected internal override void Frame()
    {
        var clock = Services.LocalClock;
        var culture = clock.Culture;
        // One reading for the whole frame, so that the date and the time never straddle a midnight.
        var now = clock.Now;
        if (!isPanel && data != null) data.Text = now.ToString("MM/dd/yyyy", culture);
        if (hora != null) hora.Text = now.ToString("HH:mm", culture);
        if (!isPanel) return;
        // The weekday is the English name whatever the culture; the enum's own name is exactly that.
        if (DayOfweek != null) DayOfweek.Text = now.DayOfWeek.ToString();
        if (data != null) data.Text = now.ToString("MMM", culture) + " " + now.Day.ToString(CultureInfo.InvariantCulture);
    }
}
