/*
 * Tests the clock widget by setting the host's manual time, running frames and reading the labels
 * it wrote. The "shell test widgets" scene holds both variants: labels starting with t belong to
 * the taskbar clock, those starting with p to the panel clock. Labels are written during a frame,
 * so each test runs at least one frame after setting up or changing something before it reads
 * them. The cases cover separators and month names by culture, other calendars, midnight, the turn
 * of a minute and a change of variant.
 */
using System.Globalization;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>The desktop clock in both variants, on the manual clock, in several cultures.</summary>
public class ClockTests
{
    private static string Text(TestHost host, string id) => (string)host.Eval($"#{id}.text")!;

    /// <summary>
    /// The taskbar date keeps month, day, year in each of these cultures and only the separators
    /// change: 4 March is 03.04.2026 in de-DE, and fi-FI also writes the time with a dot. The last
    /// column is the panel's weekday.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Cultures => new()
    {
        // culture, taskbar time, taskbar date, panel date, at 2026-03-04 13:05:30
        { "en-US", "13:05", "03/04/2026", "Mar 4", "Wednesday" },
        { "de-DE", "13:05", "03.04.2026", "Mär 4", "Wednesday" },
        { "fr-FR", "13:05", "03/04/2026", "mars 4", "Wednesday" },
        { "fi-FI", "13.05", "03.04.2026", "maalis 4", "Wednesday" },
    };

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Both_variants_write_in_the_device_culture_but_the_weekday_in_English(string culture, string time, string date, string panelDate, string weekday)
    {
        using var host = new TestHost("shell test widgets", culture: culture, now: new DateTime(2026, 3, 4, 13, 5, 30));
        host.Frames(1);
        Assert.Equal(time, Text(host, "tTime"));
        Assert.Equal(date, Text(host, "tDate"));
        // The taskbar variant never writes the weekday.
        Assert.Equal("as given", Text(host, "tDay"));
        Assert.Equal(time, Text(host, "pTime"));
        Assert.Equal(panelDate, Text(host, "pDate"));
        Assert.Equal(weekday, Text(host, "pDay"));
    }

    /// <summary>
    /// The year 2100 lies beyond the range of UmAlQuraCalendar, so that ar-SA case expects
    /// Gregorian dates.
    /// </summary>
    public static TheoryData<string, int, Type> OtherCalendars => new()
    {
        // culture, year, the calendar its dates are written in (past a calendar's range: the Gregorian one)
        { "ar-SA", 2026, typeof(UmAlQuraCalendar) },
        { "fa-IR", 2026, typeof(PersianCalendar) },
        { "th-TH", 2026, typeof(ThaiBuddhistCalendar) },
        { "ar-SA", 2100, typeof(GregorianCalendar) },
    };

    [Theory]
    [MemberData(nameof(OtherCalendars))]
    public void A_culture_of_another_calendar_writes_every_part_of_the_date_from_that_one_calendar(string culture, int year, Type calendarType)
    {
        var now = new DateTime(year, 3, 4, 13, 5, 30);
        using var host = new TestHost("shell test widgets", culture: culture, now: now);
        host.Frames(2);
        // The expected parts are computed directly from the calendar, apart from the widget's
        // formatting.
        var calendar = (Calendar)Activator.CreateInstance(calendarType)!;
        int month = calendar.GetMonth(now), day = calendar.GetDayOfMonth(now), y = calendar.GetYear(now);
        // The pattern matches digits of any script, but int.Parse accepts only 0 to 9, so a date
        // in native digits would fail here.
        var digits = System.Text.RegularExpressions.Regex.Matches(Text(host, "tDate"), @"\d+").Select(m => int.Parse(m.Value, CultureInfo.InvariantCulture)).ToArray();
        // For th-TH the Buddhist year is 543 ahead, so 4 March 2026 has to read as 3, 4, 2569.
        Assert.Equal([month, day, y], digits);
        // The month's name is the one that culture gives it in that calendar.
        var written = (CultureInfo)CultureInfo.GetCultureInfo(culture).Clone();
        // GetCultureInfo returns a shared read-only culture, hence the clone. The calendar has to
        // be set before the month names are read, because they depend on it.
        written.DateTimeFormat.Calendar = calendar;
        var months = written.DateTimeFormat.AbbreviatedMonthNames;
        Assert.Equal($"{months[month - 1]} {day}", Text(host, "pDate"));
        Assert.DoesNotContain(host.LogLines, l => l.Contains("failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Across_midnight_and_a_month_end_the_new_day_shows_with_an_hour_of_00()
    {
        // 2026 is not a leap year, so one second after this Saturday evening comes Sunday, 1
        // March.
        using var host = new TestHost("shell test widgets", now: new DateTime(2026, 2, 28, 23, 59, 59));
        host.Frames(1);
        Assert.Equal("23:59", Text(host, "tTime"));
        Assert.Equal("02/28/2026", Text(host, "tDate"));
        Assert.Equal("Saturday", Text(host, "pDay"));
        Assert.Equal("Feb 28", Text(host, "pDate"));
        // Slightly more than the one second left, so the clock is certainly past midnight when the
        // labels are read.
        host.Run("wait 1.05");
        Assert.Equal("00:00", Text(host, "tTime"));
        Assert.Equal("03/01/2026", Text(host, "tDate"));
        Assert.Equal("00:00", Text(host, "pTime"));
        Assert.Equal("Sunday", Text(host, "pDay"));
        // One digit for the day on the panel, two on the taskbar.
        Assert.Equal("Mar 1", Text(host, "pDate"));
    }

    [Fact]
    public void A_new_minute_shows_on_the_first_frame_after_it_begins()
    {
        // The minute turns 1.5 seconds after this start, well inside the 200 frames below.
        var start = new DateTime(2026, 3, 14, 9, 26, 58, 500);
        using var host = new TestHost("shell test widgets", now: start);
        var clock = host.Session.Services.LocalClock;
        bool changed = false;
        for (int i = 0; i < 200; i++)
        {
            // What a frame shows is what the clock said as the frame began (it moves only between frames).
            var expected = clock.Now.ToString("HH:mm", CultureInfo.GetCultureInfo("en-US"));
            // The expected text was taken before this frame, because afterwards the clock may
            // already stand in the next minute.
            host.Frames(1);
            Assert.Equal(expected, Text(host, "tTime"));
            Assert.Equal(expected, Text(host, "pTime"));
            if (expected == "09:27") changed = true;
        }
        // Without this check the loop would also pass if the time never reached 09:27.
        Assert.True(changed);
    }

    [Fact]
    public void Switching_the_variant_changes_which_labels_are_written_from_the_next_frame()
    {
        using var host = new TestHost("shell test widgets", now: new DateTime(2026, 3, 14, 9, 26, 0));
        host.Frames(1);
        var clock = host.Scene.FindById("taskClock")!.GetComponent<Retrodesk.Desktop.relogio>()!;
        // The same widget now writes as a panel: it fills the weekday label it left alone before
        // and shortens the date to "Mar 14".
        clock.isPanel = true;
        host.Frames(1);
        Assert.Equal("Saturday", Text(host, "tDay"));
        Assert.Equal("Mar 14", Text(host, "tDate"));
        clock.isPanel = false;
        host.Frames(1);
        Assert.Equal("03/14/2026", Text(host, "tDate"));
        // The weekday keeps its last text.
        Assert.Equal("Saturday", Text(host, "tDay"));
    }
}
