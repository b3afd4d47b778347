using System.Globalization;
using System.Numerics;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Desktop;

/// <summary>
/// The calendar the clock opens: a month of six weeks in the device's culture (its first day of the week, its day
/// names, its month and year), today marked, arrows to the month before and after. Each time it appears it shows the
/// month of today again.
/// </summary>
public sealed class calendar : Component
{
    /// <summary>The month and year shown ("December 2026").</summary>
    public Label? title;
    /// <summary>Today's long date ("Friday, 25 December 2026"), above the month.</summary>
    public Label? longDate;
    /// <summary>The seven day names across the top, from the culture's first day of the week.</summary>
    public List<Label?> dayNames = new();
    /// <summary>The six weeks' days, row by row: 42 labels.</summary>
    public List<Label?> days = new();
    /// <summary>Put over today's day while the shown month holds it.</summary>
    public Element? todayMark;
    /// <summary>The colour of the days of the shown month (and of the texts above them), and of the days of the
    /// months beside it.</summary>
    public Rgba dayColor = Rgba.Black, otherColor = new(0.55f, 0.55f, 0.55f, 1);
    /// <summary>The colour of today's number on its mark.</summary>
    public Rgba todayColor = Rgba.White;
    /// <summary>Whether the day names are the shortest ("Mo") or the abbreviated ("Mon") ones.</summary>
    public bool shortest = true;

    private int _year, _month;
    private long _lastFrame = long.MinValue;
    private int _todayCell = -1;

    /// <summary>The month shown, as "yyyy-MM" (Gregorian).</summary>
    public string month => $"{_year:D4}-{_month:D2}";
    /// <summary>The cell (0 to 41, row by row) that shows today, or -1 when the shown month lacks it.</summary>
    public int todayCell => _todayCell;
    /// <summary>The day numbers as shown, a week a line.</summary>
    public string grid => string.Join("\n", Enumerable.Range(0, days.Count / 7).Select(w =>
        string.Join(" ", days.Skip(w * 7).Take(7).Select(d => d?.Text ?? ""))));

    protected internal override void Frame()
    {
        bool appeared = Clock.Frame != _lastFrame + 1;
        _lastFrame = Clock.Frame;
        var now = Services.LocalClock.Now;
        if (appeared) { _year = now.Year; _month = now.Month; }
        Fill(now);
    }

    /// <summary>The month after the one shown.</summary>
    public void next() => Step(1);

    /// <summary>The month before the one shown.</summary>
    public void previous() => Step(-1);

    /// <summary>Puts the calendar away (its box's close button).</summary>
    public void close() => Element.GetComponentInParents<popupMenu>()?.Close();

    /// <summary>Back to the month of today.</summary>
    public void thisMonth()
    {
        var now = Services.LocalClock.Now;
        _year = now.Year;
        _month = now.Month;
    }

    private void Step(int by)
    {
        if (_year == 0) thisMonth();
        int m = _year * 12 + (_month - 1) + by;
        // The grid shows six weeks from the start of the month: keep them inside the dates a clock can hold.
        if (m < 1 * 12 || m > 9998 * 12 + 11) return;
        _year = m / 12;
        _month = m % 12 + 1;
    }

    private void Fill(DateTime now)
    {
        var culture = Services.LocalClock.Culture;
        var format = culture.DateTimeFormat;
        var first = new DateTime(_year, _month, 1);
        if (title != null) { title.Text = Format(first, format.YearMonthPattern, culture); title.TextColor = dayColor; }
        if (longDate != null) { longDate.Text = Format(now, format.LongDatePattern, culture); longDate.TextColor = dayColor; }
        int firstDay = (int)format.FirstDayOfWeek;
        var names = shortest ? format.ShortestDayNames : format.AbbreviatedDayNames;
        for (int i = 0; i < dayNames.Count && i < 7; i++)
            if (dayNames[i] is { } l) { l.Text = names[(firstDay + i) % 7]; l.TextColor = dayColor; }
        int lead = ((int)first.DayOfWeek - firstDay + 7) % 7;
        var start = first.AddDays(-lead);
        _todayCell = -1;
        for (int i = 0; i < days.Count; i++)
        {
            if (days[i] is not { } l) continue;
            var d = start.AddDays(i);
            l.Text = d.Day.ToString(culture);
            bool today = d == now.Date;
            if (today) _todayCell = i;
            l.TextColor = today && todayMark != null ? todayColor : d.Month == _month ? dayColor : otherColor;
        }
        PlaceMark();
    }

    private void PlaceMark()
    {
        if (todayMark == null) return;
        if (_todayCell < 0 || days[_todayCell] is not { } cell) { todayMark.Hide(); return; }
        todayMark.Show();
        var c = cell.Rect;
        var m = todayMark.Rect;
        var shift = new Vector2(c.X + c.Width / 2 - (m.X + m.Width / 2), c.Y + c.Height / 2 - (m.Y + m.Height / 2));
        if (shift.LengthSquared() > 0.01f) todayMark.Position += new Vector3(shift, 0);
    }

    // Dates near the ends of the range, or a culture whose own calendar does not reach them: the Gregorian text.
    private static string Format(DateTime d, string pattern, CultureInfo culture)
    {
        var c = culture.DateTimeFormat.Calendar;
        if (d >= c.MinSupportedDateTime && d <= c.MaxSupportedDateTime) return d.ToString(pattern, culture);
        return d.ToString(pattern, CultureInfo.InvariantCulture);
    }
}
