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

    private string _time = "HH:mm";

    protected internal override void Load() => Refresh();

    /// <summary>Reads the chosen hours again (after the settings changed them).</summary>
    public void Refresh() => _time = ClockHours.Pattern(Prefs) ?? "HH:mm";

    protected internal override void Frame()
    {
        var clock = Services.LocalClock;
        // One reading for the whole frame, so that the date and the time never straddle a midnight.
        var now = clock.Now;
        var culture = ShowingDate(clock.Culture, now);
        if (!isPanel && data != null) data.Text = now.ToString("MM/dd/yyyy", culture);
        if (hora != null) hora.Text = now.ToString(_time, culture);
        if (!isPanel) return;
        // The weekday is the English name whatever the culture; the enum's own name is exactly that.
        if (DayOfweek != null) DayOfweek.Text = now.DayOfWeek.ToString();
        // The month and the day from one calendar, the culture's: never a month of one and a day of another.
        if (data != null)
            data.Text = now.ToString("MMM", culture) + " " + culture.DateTimeFormat.Calendar.GetDayOfMonth(now).ToString(CultureInfo.InvariantCulture);
    }

    private CultureInfo? _gregorian;

    /// <summary>
    /// The culture, with its own calendar where that calendar reaches the date; past the end of its range (a lunar
    /// calendar's table ends) the same culture on the Gregorian calendar, for the whole of the clock's text.
    /// </summary>
    private CultureInfo ShowingDate(CultureInfo culture, DateTime now)
    {
        var calendar = culture.DateTimeFormat.Calendar;
        if (now >= calendar.MinSupportedDateTime && now <= calendar.MaxSupportedDateTime) return culture;
        if (_gregorian?.Name != culture.Name)
        {
            var gregorian = culture.OptionalCalendars.OfType<GregorianCalendar>().FirstOrDefault();
            if (gregorian == null) _gregorian = CultureInfo.InvariantCulture;
            else
            {
                _gregorian = (CultureInfo)culture.Clone();
                _gregorian.DateTimeFormat.Calendar = gregorian;
            }
        }
        return _gregorian;
    }
}

/// <summary>The hours every clock shows once the settings chose them: 12 or 24.</summary>
public static class ClockHours
{
    /// <summary>The time pattern of the chosen hours, or null while none was chosen.</summary>
    public static string? Pattern(Platform.IPreferenceStore prefs) =>
        !prefs.HasKey(State.PrefKeys.ClockHours) ? null : prefs.GetInt(State.PrefKeys.ClockHours) == 12 ? "h:mm tt" : "HH:mm";
}
