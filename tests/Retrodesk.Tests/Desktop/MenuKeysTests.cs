using Retrodesk.Engine;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>
/// The start menus, the start screen, the app grid and the menus by the keyboard alone, on the real desktops: each
/// step is a key pressed and the entry that is then selected (or the search box that then has the keyboard).
/// </summary>
public class MenuKeysTests
{
    /// <summary>The selected entry of the menus on screen, else the element with the keyboard focus: its id, or "".</summary>
    internal static string Selected(TestHost host)
    {
        // A menu with a sub-menu open keeps its entry selected: the innermost menu's is the one.
        var scope = host.Runtime.Scope;
        foreach (var e in (scope != null ? Below(scope) : host.Scene.Elements()))
            if (e is Control { Hot: true } c && c.Shown) return c.Id ?? "";
        return host.Runtime.Focused?.Id ?? "";
    }

    private static IEnumerable<Element> Below(Element e)
    {
        yield return e;
        foreach (var c in e.Children)
            foreach (var x in Below(c)) yield return x;
    }

    /// <summary>Presses each key of the steps ("KEY>id", one a line) and checks what is selected after it.</summary>
    internal static void Walk(TestHost host, string steps)
    {
        foreach (var line in steps.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var (key, want) = (line[..line.IndexOf('>')], line[(line.IndexOf('>') + 1)..]);
            host.Run($"key {key}\nframes 2");
            Assert.True(want == Selected(host), $"after {key}: \"{Selected(host)}\" selected, not \"{want}\" (steps:\n{steps})");
        }
    }

    // desktop scene, what brings its desktop forward, the keys from there to the calculator's entry with what each
    // selects, and the calculator's window
    public static TheoryData<string, string, string> ToTheCalculator => new()
    {
        { "desktop10", "", "Super>startCalculator" },
        { "desktop10", "", "Ctrl+Escape>startCalculator\nDown>startExplorer\nUp>startCalculator" },
        { "desktopXP", "", "Super>startExplorer\nDown>startPhotos\nDown>startCalculator" },
        { "desktopXP", "", "Ctrl+Escape>startExplorer\nDown>startPhotos\nUp>startExplorer\nDown>startPhotos\nDown>startCalculator" },
        { "desktop7", "", "Super>searchBox\nDown>startCalculator" },
        { "desktop7", "", "Super>searchBox\nUp>startSystems\nUp>startPaint\nHome>startCalculator" },
        { "vista", "until #apps.shown == true 60\nframes 3", "Super>searchBox\nDown>startExplorer\nDown>startPhotos\nDown>startCalculator" },
        // 8 starts on its start screen: the first arrow selects its first tile.
        { "desktop8", "", "Down>tileDesktop\nDown>tileCalculator" },
        { "desktop8", "", "Right>tileDesktop\nRight>tilePhotos\nDown>tileExplorer\nLeft>tileNotepad\nLeft>tileCalculator" },
        { "desktopLinux", "", "Super>searchBox\nDown>gridFiles\nRight>gridPhotos\nRight>gridEditor\nRight>gridCalculator" },
        { "desktopLinux", "", "Super>searchBox\nDown>gridFiles\nDown>gridNotes\nUp>gridFiles\nUp>searchBox\nDown>gridFiles\nEnd>gridMines\nUp>gridNotes\nRight>gridMaps\nUp>gridPhotos\nRight>gridEditor\nRight>gridCalculator" },
    };

    [Theory]
    [MemberData(nameof(ToTheCalculator))]
    public void The_keys_that_open_the_start_menu_and_the_arrows_reach_the_calculator_and_Enter_opens_it(string scene, string toDesktop, string steps)
    {
        using var host = new TestHost(scene);
        host.Run("frames 3\n" + toDesktop);
        Walk(host, steps);
        host.Run("key Enter\nframes 3");
        Assert.True(host.Eval("#apps/calculator.shown") is true, $"Enter on \"{Selected(host)}\" did not open the calculator");
    }

    /// <summary>The hot entry left inside a menu named by id, or "" (none is left hot once the menu is gone).</summary>
    private static string HotIn(TestHost host, string menu)
    {
        var root = host.Scene.FindById(menu);
        if (root == null || !root.Shown) return "";
        foreach (var e in host.Scene.Elements())
            if (e is Control { Hot: true } c && c.Shown) return c.Id ?? "";
        return "";
    }

    // desktop scene, keys with what each selects: letters (where that system jumped by them), Home, End, wrapping
    public static TheoryData<string, string> Jumps => new()
    {
        // XP: a letter selects the next entry whose name starts with it, round the menu.
        { "desktopXP", "Super>startExplorer\nC>startCalculator\nC>startSettings\nC>startCalculator\nK>startKlondike\nP>startPaint\nP>startPhotos\nM>startMines\nM>startPlayer" },
        // Home and End go to the ends of the column (the footer's buttons end both); Up from the top goes round to its bottom.
        { "desktopXP", "Super>startExplorer\nEnd>logOff\nRight>turnOffComputer\nLeft>logOff\nHome>startDocs\nLeft>startExplorer\nUp>logOff" },
        // 10's start menu searches when typed into: letters do not jump there.
        { "desktop10", "Super>startCalculator\nP>startCalculator\nEnd>startWebHelp\nDown>startCalculator\nRight>tilePhotos\nRight>tileCalculator\nRight>tileMines\nLeft>tileCalculator" },
    };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void Letters_Home_End_and_the_ends_of_a_column(string scene, string steps)
    {
        using var host = new TestHost(scene);
        host.Run("frames 3");
        Walk(host, steps);
    }

    [Fact]
    public void Right_opens_a_sub_menu_at_its_first_entry_and_Left_closes_it_back_onto_its_entry()
    {
        using var host = new TestHost("desktop10");
        host.Run("frames 3");
        Walk(host, "Super>startCalculator\nEnd>startWebHelp\nLeft>startSettings\nDown>startPower\nRight>powerSleep\nDown>powerShutDown");
        Assert.True(host.Eval("#powerMenu.shown") is true);
        Walk(host, "Left>startPower");
        Assert.True(host.Eval("#powerMenu.shown") is false);
        Assert.True(host.Eval("#startMenu.shown") is true, "Left closed the start menu with its sub-menu");
        Assert.Equal("startPower", host.Runtime.Focused?.Id);
        // Escape on the sub-menu closes it alone, too.
        Walk(host, "Right>powerSleep");
        host.Run("key Escape\nframes 2");
        Assert.True(host.Eval("#powerMenu.shown") is false);
        Assert.True(host.Eval("#startMenu.shown") is true);
        host.Run("key Escape\nframes 2");
        Assert.True(host.Eval("#startMenu.shown") is false);
    }

    [Fact]
    public void A_menu_opened_by_the_pointer_selects_nothing_until_an_arrow_and_the_pointer_selects_what_it_is_over()
    {
        using var host = new TestHost("desktopXP");
        host.Run("frames 3\nclick #startButton\nframes 2");
        Assert.True(host.Eval("#startMenu.shown") is true);
        Assert.Equal("", HotIn(host, "startMenu"));
        Walk(host, "Down>startExplorer\nDown>startPhotos");
        var calc = host.Scene.FindById("startCalculator")!.Rect;
        host.Run($"pointer {calc.X + calc.Width / 2} {calc.Y + calc.Height / 2}\nframes 2");
        Assert.Equal("startCalculator", HotIn(host, "startMenu"));
        Walk(host, "Down>startNotepad");
    }

    [Fact]
    public void The_arrows_in_an_open_menu_leave_the_selected_desktop_icon_where_it_is()
    {
        using var host = new TestHost("desktop10");
        host.Run("frames 3\nclick #binIcon\nframes 2\nkey Right\nframes 2");
        var icons = host.Scene.Elements().Where(e => e.GetComponent<Retrodesk.Desktop.desktopIcon>() is { IsSelected: true }).Select(e => e.Id).ToList();
        Assert.Single(icons);
        host.Run("key Super\nframes 2");
        Walk(host, "Down>startExplorer\nDown>startNotepad\nRight>tileExplorer\nLeft>startNotepad");
        var after = host.Scene.Elements().Where(e => e.GetComponent<Retrodesk.Desktop.desktopIcon>() is { IsSelected: true }).Select(e => e.Id).ToList();
        Assert.Equal(icons, after);
    }
}

/// <summary>Alt alone, F10 and Alt with a letter reach the menu bars of the editor and Paint, as those systems' did.</summary>
public class MenuBarKeysTests
{
    private static Retrodesk.Desktop.menuBar Bar(TestHost host, string window) =>
        host.Scene.FindById($"apps/{window}/body")!.GetComponent<Retrodesk.Desktop.menuBar>()!;

    private static int Underline(TestHost host, string label) => ((Label)host.Scene.FindById(label)!).Underline;

    [Theory]
    [InlineData("desktop10")]
    [InlineData("desktopXP")]
    [InlineData("desktopLinux")]
    public void Alt_alone_puts_the_keys_on_the_editors_bar_and_Escape_gives_them_back_to_the_text(string scene)
    {
        using var host = new TestHost(scene);
        host.Run("frames 3\nopen editor\nframes 3");
        Assert.Equal("text", host.Runtime.Focused?.Id?.Split('/')[^1]);
        var bar = Bar(host, "notepad");
        Assert.Equal(-1, Underline(host, "apps/notepad/fileLabel"));
        MenuKeysTests.Walk(host, "Alt>apps/notepad/fileButton\nRight>apps/notepad/fontBox\nLeft>apps/notepad/fileButton");
        Assert.True(bar.Active);
        Assert.Equal(0, Underline(host, "apps/notepad/fileLabel"));
        Assert.Equal(0, Underline(host, "apps/notepad/wrapLabel"));
        MenuKeysTests.Walk(host, "Down>apps/notepad/file-new\nDown>apps/notepad/file-open");
        Assert.True(host.Eval("#apps/notepad/fileMenu.shown") is true);
        // Escape closes the menu back onto its title; again, it leaves the bar.
        MenuKeysTests.Walk(host, "Escape>apps/notepad/fileButton");
        Assert.True(host.Eval("#apps/notepad/fileMenu.shown") is false);
        Assert.True(bar.Active);
        host.Run("key Escape\nframes 2");
        Assert.False(bar.Active);
        Assert.Equal(-1, Underline(host, "apps/notepad/fileLabel"));
        Assert.True(host.Eval("#apps/notepad.shown") is true, "Escape on the bar closed the window");
        host.Run("type \"ok\"\nframes 1");
        Assert.Equal("ok", host.Eval("#apps/notepad/text.text"));
    }

    [Fact]
    public void Alt_with_a_titles_letter_opens_its_menu_and_F10_then_a_letter_does_the_same()
    {
        using var host = new TestHost("desktop10");
        host.Run("frames 3\nopen editor\nframes 3\ntype \"abc\"\nkey Alt+F\nframes 2");
        Assert.True(host.Eval("#apps/notepad/fileMenu.shown") is true);
        Assert.Equal("apps/notepad/file-new", MenuKeysTests.Selected(host));
        Assert.Equal("abc", host.Eval("#apps/notepad/text.text"));
        host.Run("key Escape\nframes 2\nkey Escape\nframes 2");
        bool wrapped = host.Eval("#apps/notepad/wrapCheck.shown") is true;
        // W on the bar is Word wrap: a title without a menu does its deed and leaves the bar.
        host.Run("key F10\nframes 2\nkey W\nframes 2");
        Assert.Equal(!wrapped, host.Eval("#apps/notepad/wrapCheck.shown") is true);
        Assert.False(Bar(host, "notepad").Active);
        Assert.Equal("text", host.Runtime.Focused?.Id?.Split('/')[^1]);
    }

    [Fact]
    public void Left_and_Right_in_an_open_menu_of_Paint_go_to_the_next_titles_menu()
    {
        using var host = new TestHost("desktop7");
        host.Run("frames 3\nopen paint\nframes 3");
        MenuKeysTests.Walk(host, "F10>apps/paint/fileButton\nRight>apps/paint/editButton\nEnter>apps/paint/edit-undo");
        host.Run("key Right\nframes 2");
        Assert.True(host.Eval("#apps/paint/imageMenu.shown") is true);
        Assert.True(host.Eval("#apps/paint/editMenu.shown") is false);
        host.Run("key Right\nframes 2");
        Assert.True(host.Eval("#apps/paint/fileMenu.shown") is true, "Right from the last title's menu goes round to the first");
        host.Run("key Left\nframes 2");
        Assert.True(host.Eval("#apps/paint/imageMenu.shown") is true);
        MenuKeysTests.Walk(host, "Escape>apps/paint/imageButton");
        host.Run("key Alt\nframes 2");
        Assert.False(Bar(host, "paint").Active);
    }

    [Fact]
    public void Alt_held_for_the_window_switcher_or_a_click_does_not_reach_the_bar()
    {
        using var host = new TestHost("desktop10");
        host.Run("frames 3\nopen editor\nframes 3\nhold Alt\nkey Tab\nrelease Alt\nframes 3");
        Assert.False(Bar(host, "notepad").Active);
        Assert.Equal("text", host.Runtime.Focused?.Id?.Split('/')[^1]);
        host.Run("key Alt\nframes 2");
        Assert.True(Bar(host, "notepad").Active);
        host.Run("click #apps/notepad/text\nframes 2");
        Assert.False(Bar(host, "notepad").Active);
    }
}
