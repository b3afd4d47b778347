using Retrodesk.Engine;
using Retrodesk.Platform;
using SkiaSharp;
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
        { "desktopLinux", "", "Super>searchBox\nDown>gridFiles\nDown>gridNotes\nUp>gridFiles\nUp>searchBox\nDown>gridFiles\n" +
                              "End>gridMines\nUp>gridNotes\nRight>gridMaps\nUp>gridPhotos\nRight>gridEditor\nRight>gridCalculator" },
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
        { "desktopXP", "Super>startExplorer\nC>startCalculator\nC>startSettings\nC>startCalculator\nK>startKlondike\n" +
                       "P>startPaint\nP>startPhotos\nM>startMines\nM>startPlayer" },
        // Home and End go to the ends of the column (the footer's buttons end both); Up from the top goes round to its bottom.
        { "desktopXP", "Super>startExplorer\nEnd>logOff\nRight>turnOffComputer\nLeft>logOff\nHome>startDocs\nLeft>startExplorer\nUp>logOff" },
        // 10's start menu searches when typed into: letters do not jump there.
        { "desktop10", "Super>startCalculator\nP>startCalculator\nEnd>startWebHelp\nDown>startCalculator\n" +
                       "Right>tilePhotos\nRight>tileCalculator\nRight>tileMines\nLeft>tileCalculator" },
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

    [Theory]
    [InlineData("desktop10")]
    [InlineData("desktopXP")]
    public void A_context_menu_moves_by_arrows_and_letters_and_Enter_does_what_a_click_on_the_entry_does(string scene)
    {
        var files = Repo.TempDir("menukeys");
        Directory.CreateDirectory(Path.Combine(files, "Documents"));
        File.WriteAllText(Path.Combine(files, "Documents", "cat.txt"), "cat");
        using var host = new TestHost(scene, files: files);
        host.Run("frames 3\nopen explorer\nframes 3\ncall @FileExplorer documents\nframes 3\nrightclick \"cat.txt\"\nframes 2");
        Assert.True(host.Eval("#apps/explorer/fileMenu.shown") is true);
        MenuKeysTests.Walk(host, "Down>apps/explorer/menu-open\nUp>apps/explorer/menu-newFolder\nHome>apps/explorer/menu-open\n" +
                                 "C>apps/explorer/menu-cut\nC>apps/explorer/menu-copy\nR>apps/explorer/menu-rename");
        host.Run("key Enter\nframes 3");
        Assert.True(host.Eval("#apps/explorer/fileMenu.shown") is false);
        Assert.True(host.Runtime.Focused is TextInput { Text: "cat.txt" }, $"Enter on Rename left the focus on {host.Runtime.Focused?.Id}");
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
        // XP's Paint has a menu bar (7, 8 and 10 have a ribbon).
        using var host = new TestHost("desktopXP");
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

/// <summary>
/// In the real window, an entry selected by the keys looks as it does under the pointer (that system's hover look),
/// and loses that look when the selection moves on. Screenshots under tests/output/screenshots/menukeys/.
/// </summary>
[Trait("Category", "Window")]
public class MenuKeysScreenshotTests
{
    // desktop scene, the keys that select the entry, the entry, the key that moves the selection off it
    public static TheoryData<string, string, string, string> Entries => new()
    {
        { "desktop10", "key Super", "startCalculator", "key Down" },
        { "desktopXP", "key Super", "startExplorer", "key Down" },
        { "desktop7", "key Super\nframes 2\nkey Down", "startCalculator", "key Down" },
        { "desktop8", "key Down\nframes 2\nkey Down", "tileCalculator", "key Right" },
        { "desktopLinux", "key Super\nframes 2\nkey Down", "gridFiles", "key Right" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void The_entry_selected_by_the_keys_has_the_hover_look(string scene, string select, string entry, string moveOn)
    {
        Assert.True(WindowRun.Available, "Xvfb is not installed: run ./test, which installs it");
        ScreenRect rect;
        using (var host = new TestHost(scene))
        {
            host.Run($"frames 5\n{select}\nframes 3");
            Assert.Equal(entry, MenuKeysTests.Selected(host));
            rect = host.Scene.FindById(entry)!.Rect;
        }
        var dir = WindowRun.ScreenshotDir("menukeys");
        string Shot(string name) => Path.Combine(dir, $"{scene}-{name}.png");
        foreach (var s in new[] { "keys", "moved", "hover" }) File.Delete(Shot(s));
        // The pointer rests at the entry's left end: the strip compared lies at its right end.
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 5
            pointer 1270 10
            frames 2
            {select}
            frames 4
            screenshot "{Shot("keys")}"
            {moveOn}
            frames 4
            screenshot "{Shot("moved")}"
            pointer {rect.X + 6} {rect.Y + rect.Height / 2}
            frames 4
            screenshot "{Shot("hover")}"
            """, "--scene", scene);
        Assert.True(status == 0, $"exit {status}\n{stdout}\n{stderr}");
        int middle = (int)(720 - rect.Y - rect.Height / 2);
        var strip = new SKRectI((int)(rect.Right - 16), middle - 4, (int)(rect.Right - 4), middle + 4);
        using var keys = Part(Shot("keys"), strip);
        using var moved = Part(Shot("moved"), strip);
        using var hover = Part(Shot("hover"), strip);
        Assert.Equal(0, Reference.CountDiffering(keys, hover, 2));
        Assert.True(Reference.CountDiffering(keys, moved, 2) > strip.Width * strip.Height / 2,
            $"{entry} looks the same selected and not ({Shot("keys")}, {Shot("moved")})");
    }

    [Theory]
    [InlineData("desktopXP")]
    [InlineData("desktop10")]
    [InlineData("desktopLinux")]
    public void Alt_underlines_the_access_key_of_a_title_on_the_editors_bar(string scene)
    {
        Assert.True(WindowRun.Available, "Xvfb is not installed: run ./test, which installs it");
        const string open = "frames 5\nopen editor\nframes 3";
        ScreenRect button;
        float size;
        using (var host = new TestHost(scene))
        {
            host.Run(open);
            button = host.Scene.FindById("apps/notepad/fileButton")!.Rect;
            var label = (Label)host.Scene.FindById("apps/notepad/fileLabel")!;
            size = label.FontSize * label.ComputedScale;
        }
        var dir = WindowRun.ScreenshotDir("menukeys");
        string Shot(string name) => Path.Combine(dir, $"{scene}-bar-{name}.png");
        foreach (var s in new[] { "hover", "alt" }) File.Delete(Shot(s));
        // Under the pointer the title has the look that Alt gives it: what differs is the underline alone.
        var (status, stdout, stderr) = WindowRun.Script($"""
            {open}
            pointer {button.Right - 3} {button.Top - 3}
            frames 3
            screenshot "{Shot("hover")}"
            key Alt
            frames 3
            screenshot "{Shot("alt")}"
            """, "--scene", scene);
        Assert.True(status == 0, $"exit {status}\n{stdout}\n{stderr}");
        var area = new SKRectI((int)button.X, (int)(720 - button.Top), (int)button.Right, (int)(720 - button.Y));
        using var hover = Part(Shot("hover"), area);
        using var alt = Part(Shot("alt"), area);
        float line = 720 - (button.Y + button.Height / 2 - size * 0.45f) - area.Top;
        int inBand = 0, outside = 0;
        for (int y = 0; y < area.Height; y++)
            for (int x = 0; x < area.Width; x++)
            {
                SKColor p = hover.GetPixel(x, y), q = alt.GetPixel(x, y);
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) <= 6) continue;
                if (Math.Abs(y - line) <= 3) inBand++; else outside++;
            }
        Assert.True(inBand >= 4, $"no underline under the F of File ({Shot("alt")})");
        Assert.Equal(0, outside);
    }

    private static SKBitmap Part(string file, SKRectI r)
    {
        using var all = SKBitmap.Decode(file);
        Assert.NotNull(all);
        var part = new SKBitmap(r.Width, r.Height);
        Assert.True(all.ExtractSubset(part, r), $"{r} lies outside {file}");
        return part.Copy();
    }
}
