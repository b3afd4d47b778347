/*
 * Plays scripted keys, clicks and typing on headless desktops and checks the start menu's search
 * and the clock's calendar. Each test takes its rows from Searches or Clocks, or names a scene
 * itself, and gets its host from Desktop, which fixes the time and brings the desktop forward. The
 * expect lines inside a script check along the way, while Eval and FindById read what is left for
 * the Assert calls. State carries over between Run calls on one host, so a later script starts
 * from whatever the earlier one left open.
 */
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>
/// What the six desktops' shells answer to the hand of a user, driven through the input path on the real scenes:
/// the start menus' search as one types, the clock's calendar, and the desktop's and the taskbar's own menus.
/// </summary>
public class ShellMenusTests
{
    /// <summary>
    /// The month titles and cell numbers expected below all follow from this day, so moving it
    /// means working them out again. 1 December 2026 is a Tuesday and the 25th a Friday.
    /// </summary>
    private static readonly DateTime Christmas = new(2026, 12, 25, 10, 0, 0, DateTimeKind.Local);

    // system, scene, what brings its desktop forward, what the user does to open the start menu and search
    public static TheoryData<string, string, string, string> Searches => new()
    {
        { "vista", "vista", "until #apps.shown == true 60", "key Super" },
        { "win7", "desktop7", "", "key Super" },
        // 8: the start screen is up at sign-in, and typing over it opens the search.
        { "win8", "desktop8", "", "" },
        { "win10", "desktop10", "", "key Super" },
        { "linux", "desktopLinux", "", "key Super" },
    };

    /// <summary>
    /// The caller owns the host and disposes it. An empty toDesktop leaves just a blank line in the
    /// script, for scenes whose desktop needs no step to come forward.
    /// </summary>
    private static TestHost Desktop(string scene, string toDesktop, string? files = null, string culture = "en-US")
    {
        var host = new TestHost(scene, now: Christmas, culture: culture, files: files);
        host.Run("frames 3\n" + toDesktop + "\nframes 1");
        return host;
    }

    /// <summary>
    /// The label differs on Linux, but the window has the id apps/paint on all five systems. The
    /// search test types the first three letters in lower case: "pai" or "dra".
    /// </summary>
    private static string PaintName(string system) => system == "linux" ? "Drawing" : "Paint";

    /// <summary>
    /// Nothing clicks into the search box before typing, so the letters arrive only if the open
    /// menu, or 8's start screen, passes the keys on to it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Searches))]
    public void Typing_right_after_opening_the_menu_searches_and_Enter_opens_the_first(string system, string scene, string toDesktop, string open)
    {
        using var host = Desktop(scene, toDesktop);
        host.Run($"""
            {open}
            frames 2
            type "{PaintName(system)[..3].ToLowerInvariant()}"
            frames 2
            expect #searchResults.shown == true
            expect #searchResults/result0Label.text == "{PaintName(system)}"
            key Enter
            frames 2
            expect #apps/paint.shown == true
            expect #searchResults.shown == false
            """);
        // Opening a result has to empty the box as well as hide the results.
        Assert.Equal("", host.Eval("#searchBox.text"));
    }

    /// <summary>
    /// One host goes through three searches: a file, a settings page and a word that matches
    /// nothing. The first two each open a window, so the following script has to bring the menu up
    /// again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Searches))]
    public void The_search_finds_settings_pages_and_the_user_s_files_and_says_when_nothing_matches(string system, string scene, string toDesktop, string open)
    {
        // The file lies in Documents, one level below the folder given to the host, so a search of
        // the top level alone would miss it.
        var files = Repo.TempDir("search-files");
        Directory.CreateDirectory(Path.Combine(files, "Documents"));
        File.WriteAllText(Path.Combine(files, "Documents", "holiday plans.txt"), "Pack the tent");
        using var host = Desktop(scene, toDesktop, files);
        // Names in found are separated by line breaks, so the equality also rules out any second
        // match. "plans" is the second word of the file's name, and Notepad has to show the file's
        // text, not merely open.
        host.Run($"""
            {open}
            frames 2
            type "plans"
            frames 2
            expect @startSearch.found == "holiday plans.txt"
            click "holiday plans.txt"
            frames 2
            expect #apps/notepad.shown == true
            expect #apps/notepad/text.text == "Pack the tent"
            """);
        // On 8 the first search could start from the sign-in screen, which is why its open step is
        // empty. Now an application is in front, and the call has to bring the start screen back
        // before anything is typed.
        host.Run($"""
            {(system == "win8" ? "call @onOff iniciarOnOff\nframes 2" : "")}
            {open}
            frames 2
            type "date and"
            frames 2
            expect @startSearch.found == "Date and time"
            key Enter
            frames 2
            expect #apps/settings.shown == true
            expect @settings.page == "time"
            """);
        host.Run($"""
            {(system == "win8" ? "call @onOff iniciarOnOff\nframes 2" : "")}
            {open}
            frames 2
            type "zqxj"
            frames 2
            expect #searchResults.shown == true
            expect #searchResults/noResults.shown == true
            expect #searchResults/result0.shown == false
            key Enter
            frames 2
            """);
        // Opening a result empties the box, so text still standing here shows that Enter had
        // nothing to open.
        Assert.Equal("zqxj", host.Eval("#searchBox.text"));
    }

    /// <summary>
    /// Linux puts its search away with the Super key, the others with a press at 900, 60.
    /// </summary>
    [Theory]
    [MemberData(nameof(Searches))]
    public void Each_opening_of_the_menu_starts_a_new_search(string system, string scene, string toDesktop, string open)
    {
        using var host = Desktop(scene, toDesktop);
        // Typed, then put away with a press on the bare desktop, the search leaves nothing behind for the next time.
        host.Run($"""
            {open}
            frames 2
            type "cal"
            frames 2
            expect #searchResults.shown == true
            {(system == "linux" ? "key Super" : "pointer 900 60\ndown\nup")}
            frames 2
            expect #searchResults.shown == false
            {(system == "win8" ? "call @onOff iniciarOnOff\nframes 2\ncall @onOff iniciarOnOff\nframes 2" : open)}
            frames 2
            type "n"
            frames 2
            """);
        // Had "cal" survived the closing, the box would read "caln".
        Assert.Equal("n", host.Eval("#searchBox.text"));
        Assert.True((bool)host.Eval("#searchResults.shown")!, system);
    }

    [Fact]
    public void The_best_matches_come_first_a_name_s_beginning_before_a_word_s_before_anywhere()
    {
        using var host = Desktop("desktop10", "");
        host.Run("click #searchBox\ntype \"e\"\nframes 2");
        // The names come one to a line in the order of their rank, so a position in this array is
        // a rank.
        var found = ((string)host.Eval("@startSearch.found")!).Split('\n');
        // "Explorer"-like names begin with it; "Web help" has it inside a word only.
        int Index(string name) => Array.IndexOf(found, name);
        // IndexOf gives -1 for a missing name. With File Explorer at 0 or later and Web help
        // behind it, both must have been found. The "e" starts the second word of File Explorer.
        Assert.True(Index("File Explorer") >= 0 && Index("Web help") > Index("File Explorer"), string.Join(" | ", found));
        // A name may not be listed twice, even in different case.
        Assert.Equal(found.Length, found.Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }

    // ---------- the clock's calendar ----------

    // system, scene, what brings its desktop forward, what opens the calendar
    public static TheoryData<string, string, string, string> Clocks => new()
    {
        { "xp", "desktopXP", "", "doubleclick #clockTime" },
        { "vista", "vista", "until #apps.shown == true 60", "click #clockTime" },
        { "win7", "desktop7", "", "click #clockTime" },
        { "win8", "desktop8", "call @onOff iniciarOnOff", "click #clockDate" },
        { "win10", "desktop10", "", "click #clockTime" },
        { "linux", "desktopLinux", "", "click #clock" },
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void The_clock_opens_its_calendar_with_today_marked_and_arrows_through_the_months(string system, string scene, string toDesktop, string open)
    {
        using var host = Desktop(scene, toDesktop);
        Assert.False((bool)host.Eval("#calendarFlyout.shown")!);
        // Cells count from 0 with Sunday first. 1 December is a Tuesday, cell 2, so the 25th is in
        // cell 2 + 24 = 26. Two steps back from January reach November, whose 1st is a Sunday and
        // fills cell 0.
        host.Run($"""
            {open}
            frames 2
            expect #calendarFlyout.shown == true
            expect @calendar.month == "2026-12"
            expect #calendarFlyout/title.text == "December 2026"
            expect #calendarFlyout/name0.text == "Su"
            expect @calendar.todayCell == 26
            expect #calendarFlyout/day26.text == "25"
            expect #calendarFlyout/todayMark.shown == true
            click #calendarFlyout/next
            frames 1
            expect #calendarFlyout/title.text == "January 2027"
            expect #calendarFlyout/todayMark.shown == false
            click #calendarFlyout/previous
            click #calendarFlyout/previous
            frames 1
            expect #calendarFlyout/title.text == "November 2026"
            expect #calendarFlyout/day0.text == "1"
            """);
        // The mark sits on today's number.
        var mark = host.Scene.FindById("calendarFlyout/todayMark")!;
        // The scene is still on November, where today has no cell, so it must return to December
        // before the mark and the number can be compared.
        host.Run("click #calendarFlyout/next\nframes 2");
        var day = host.Scene.FindById("calendarFlyout/day26")!.Rect;
        // The centres are compared, not the edges, because the mark and the number may differ in
        // size; less than one unit apart on both axes passes.
        Assert.True(MathF.Abs(day.X + day.Width / 2 - (mark.Rect.X + mark.Rect.Width / 2)) < 1
            && MathF.Abs(day.Y + day.Height / 2 - (mark.Rect.Y + mark.Rect.Height / 2)) < 1, $"{system}: the mark lies off today");
        // A press away from it puts it away; opened again, it shows this month.
        host.Run($"""
            pointer 300 300
            down
            up
            frames 2
            expect #calendarFlyout.shown == false
            {open}
            frames 2
            expect @calendar.month == "2026-12"
            """);
    }

    /// <summary>
    /// The first day of the week moves the cells. Monday first puts 1 December in cell 1, so the
    /// 25th is in cell 25 and cell 0 shows 30 November. Sunday first, as in Brazil, gives 26 and 29
    /// November.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "Dezember 2026", "Mo", 25, "30")]
    [InlineData("pt-BR", "dezembro de 2026", "dom", 26, "29")]
    [InlineData("en-GB", "December 2026", "M", 25, "30")]
    public void The_calendar_follows_the_device_culture(string culture, string title, string firstName, int todayCell, string firstDay)
    {
        using var host = Desktop("desktop10", "", culture: culture);
        host.Run("click #clockTime\nframes 2");
        Assert.Equal(title, host.Eval("#calendarFlyout/title.text"));
        // Only the beginning is compared, so a longer abbreviation of the day's name passes too.
        Assert.StartsWith(firstName, (string)host.Eval("#calendarFlyout/name0.text")!);
        Assert.Equal(todayCell, Convert.ToInt32(host.Eval("@calendar.todayCell")));
        Assert.Equal(firstDay, host.Eval("#calendarFlyout/day0.text"));
    }

    [Fact]
    public void The_clock_puts_its_calendar_away_again_and_xp_s_box_closes_with_its_button()
    {
        using var ten = Desktop("desktop10", "");
        // The time and the date both work the same flyout: a click on one opens it and a click on
        // the other closes it.
        ten.Run("click #clockTime\nframes 2\nexpect #calendarFlyout.shown == true\nclick #clockDate\nframes 2\nexpect #calendarFlyout.shown == false");
        using var xp = Desktop("desktopXP", "");
        // One click shows the date's tip only; the box wants a double click.
        xp.Run("click #clockTime\nframes 2\nexpect #calendarFlyout.shown == false");
        xp.Run("doubleclick #clockTime\nframes 2\nexpect #calendarFlyout.shown == true\nexpect #calendarFlyout/headingText.text == \"Date and Time " +
            "Properties\"");
        xp.Run("click #calendarFlyout/headingClose\nframes 2\nexpect #calendarFlyout.shown == false");
    }
}
