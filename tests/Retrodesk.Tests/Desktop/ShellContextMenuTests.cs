/*
 * Right-clicks the desktop and the taskbar on the systems' scenes and checks the menus that open,
 * both their entries and what choosing one does to windows, preferences and a real temporary
 * folder. Desktop builds the host and runs the script that brings the desktop forward; the tests
 * then send pointer scripts, list a menu with Entries and read state with Eval. Systems feeds the
 * first two theories, while the others have their own rows. Tests of a kept choice open two hosts
 * in turn on one preferences file. Scene coordinates grow upward, so a larger Top is higher on the
 * screen.
 */
using Retrodesk.Desktop;
using Retrodesk.Engine;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>
/// The desktop's and the taskbar's own menus on each desktop, opened with a right click where no icon or window is,
/// in that system's words; each entry does what it says, to the real Desktop folder.
/// </summary>
public class ShellContextMenuTests
{
    // system, scene, what brings its desktop forward, the entries of the desktop's menu top to bottom (a submenu's
    // entries after a ">"), the name a new folder takes, the name a new text document takes
    private static readonly (string system, string scene, string toDesktop, string entries, string folder, string document)[] Systems =
    {
        ("xp", "desktopXP", "", "Arrange Icons By>Name,Size,Type,Modified|Refresh|New>Folder,Text Document|Properties",
            "New Folder", "New Text Document.txt"),
        ("vista", "vista", "until #apps.shown == true 60",
            "View>Large Icons,Medium Icons,Classic Icons|Sort By>Name,Size,Type,Date modified|Refresh|New>Folder,Text Document|Personalise",
            "New folder", "New Text Document.txt"),
        ("win7", "desktop7", "",
            "View>Large icons,Medium icons,Small icons|Sort by>Name,Size,Item type,Date modified|Refresh|New>Folder,Text Document|Personalise",
            "New folder", "New Text Document.txt"),
        ("win8", "desktop8", "call @onOff iniciarOnOff",
            "View>Large icons,Medium icons,Small icons|Sort by>Name,Size,Item type,Date modified|Refresh|New>Folder,Text Document|Personalise",
            "New folder", "New Text Document.txt"),
        ("win10", "desktop10", "",
            "View>Large icons,Medium icons,Small icons|Sort by>Name,Size,Item type,Date modified|Refresh|New>Folder,Text Document|Personalise",
            "New folder", "New Text Document.txt"),
        ("linux", "desktopLinux", "", "New Folder|New Document|Arrange By>Name,Modified Time,Type,Size|Change Background…|Settings",
            "Untitled Folder", "Untitled Document.txt"),
    };

    /// <summary>
    /// Takes from Systems the columns the entries test needs; a system added to the table is tested
    /// here and in NewNames without further change.
    /// </summary>
    public static TheoryData<string, string, string, string> Menus()
    {
        var data = new TheoryData<string, string, string, string>();
        foreach (var d in Systems) data.Add(d.system, d.scene, d.toDesktop, d.entries);
        return data;
    }

    /// <summary>
    /// The same rows with the names of new items in place of the menu's entries.
    /// </summary>
    public static TheoryData<string, string, string, string, string> NewNames()
    {
        var data = new TheoryData<string, string, string, string, string>();
        foreach (var d in Systems) data.Add(d.system, d.scene, d.toDesktop, d.folder, d.document);
        return data;
    }

    /// <summary>
    /// The desktop's items come from the Desktop folder under files. An empty toDesktop leaves a
    /// blank line in the script, which the script runner has to accept. The caller disposes the
    /// host.
    /// </summary>
    private static TestHost Desktop(string scene, string toDesktop, string files, string? prefs = null)
    {
        var host = new TestHost(scene, files: files, prefsPath: prefs);
        host.Run("frames 3\n" + toDesktop + "\nframes 1");
        return host;
    }

    /// <summary>
    /// A press and release of the secondary button at a fixed point, which must stay clear of icons
    /// and windows or another menu would answer. The two frames let the menu open before it is
    /// read.
    /// </summary>
    private const string RightClickDesktop = "pointer 640 200\ndown secondary\nup secondary\nframes 2";

    /// <summary>The texts of the shown entries of a menu, top to bottom.</summary>
    private static string[] Entries(TestHost host, string menu) =>
        host.Scene.FindById(menu)!.Children.Where(c => c.Shown && c is Button)
            .OrderByDescending(c => c.Rect.Top)
            .Select(c => c.Children.OfType<Label>().First().Text).ToArray();

    /// <summary>
    /// Checks the top level first, then points at each entry that has a submenu, and last makes
    /// sure the menus go away again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Menus))]
    public void The_desktop_s_menu_has_that_system_s_entries_and_its_submenus_open_beside_them(string system, string scene, string toDesktop,
        string entries)
    {
        using var host = Desktop(scene, toDesktop, Repo.TempDir("menu-files"));
        host.Run(RightClickDesktop + "\nexpect #menus/desktopMenu.shown == true");
        // "Sort by>Name,Size" is one row: the part before ">" is the entry and the part after it,
        // split at the commas, its submenu. A row without ">" is a plain entry.
        var rows = entries.Split('|');
        // Whole sequences are compared, so a missing, extra or misplaced entry fails, not just a
        // wrong word.
        Assert.Equal(rows.Select(r => r.Split('>')[0]), Entries(host, "menus/desktopMenu"));
        foreach (var row in rows.Where(r => r.Contains('>')))
        {
            var (name, inner) = (row.Split('>')[0], row.Split('>')[1].Split(','));
            var entry = host.Scene.FindById("menus/desktopMenu")!.Children.First(c => c.Shown && c is Button
                && c.Children.OfType<Label>().First().Text == name);
            var r = entry.Rect;
            // Pointing at the entry opens its menu at its right, first entry level with it.
            host.Run($"pointer {r.X + 20} {r.Y + r.Height / 2}\nframes 2");
            // Single fails when two submenus are open, so from the second round on it also proves
            // that pointing at a new entry closed the submenu before it.
            var sub = host.Scene.Components.OfType<popupMenu>()
                .Single(m => m.IsOpen && m.Element.Id != "menus/desktopMenu");
            Assert.Equal(inner, Entries(host, sub.Element.Id!));
            Assert.True(MathF.Abs(sub.Element.Rect.X - r.Right) < 1, $"{system}: {name}'s menu opens at {sub.Element.Rect.X}, not beside {r.Right}");
            // With y growing upward, the largest Top belongs to the submenu's uppermost entry,
            // which must be level with the entry that opened it.
            var first = host.Scene.FindById(sub.Element.Id!)!.Children.Where(c => c.Shown && c is Button).Max(c => c.Rect.Top);
            Assert.True(MathF.Abs(first - r.Top) < 1, $"{system}: {name}'s first entry is not level with it");
        }
        // Pointing at an entry without a menu puts the open one away; a press outside puts all away.
        var plain = host.Scene.FindById("menus/desktopMenu")!.Children.Last(c => c.Shown && c is Button).Rect;
        // The last entry is used because it has no submenu in any row of Systems: Properties,
        // Personalise or Settings.
        host.Run($"pointer {plain.X + 20} {plain.Y + plain.Height / 2}\nframes 2");
        // One open menu is left, the desktop's own. The id prefix keeps popups from outside the
        // menus group out of the count.
        Assert.Single(host.Scene.Components.OfType<popupMenu>(), m => m.IsOpen && m.Element.Id!.StartsWith("menus/"));
        host.Run("pointer 100 100\ndown\nup\nframes 2\nexpect #menus/desktopMenu.shown == false");
        Assert.DoesNotContain(host.Scene.Components.OfType<popupMenu>(), m => m.IsOpen && m.Element.Id!.StartsWith("menus/"));
    }

    /// <summary>
    /// Makes each item twice, so that both the plain name and the numbered one are seen on disk and
    /// on the desktop.
    /// </summary>
    [Theory]
    [MemberData(nameof(NewNames))]
    public void New_puts_a_folder_and_a_text_document_on_the_desktop_named_as_that_system_named_them(string system, string scene,
        string toDesktop, string folder, string document)
    {
        var files = Repo.TempDir("menu-new");
        using var host = Desktop(scene, toDesktop, files);
        bool linux = system == "linux";
        // The second round finds the names taken, which is what brings out the " (2)".
        for (int i = 0; i < 2; i++)
        {
            // Linux has New Folder and New Document in the menu itself. The others keep them under
            // New, so a frame has to pass for the submenu to open before its entry can be clicked.
            host.Run(RightClickDesktop + (linux ? "\nclick \"New Folder\"" : "\nclick \"New\"\nframes 1\nclick \"Folder\"") + "\nframes 2");
            host.Run(RightClickDesktop + (linux ? "\nclick \"New Document\"" : "\nclick \"New\"\nframes 1\nclick \"Text Document\"") + "\nframes 2");
        }
        Assert.False((bool)host.Eval("#menus/desktopMenu.shown")!);
        var desk = Path.Combine(files, "Desktop");
        Assert.True(Directory.Exists(Path.Combine(desk, folder)), system);
        Assert.True(Directory.Exists(Path.Combine(desk, folder + " (2)")), system);
        // A document's number goes before the extension, "New Text Document (2).txt", while a
        // folder's goes at the end of its name.
        var (stem, ext) = (Path.GetFileNameWithoutExtension(document), Path.GetExtension(document));
        // Length throws for a missing file, so this shows at once that the document exists and
        // that it is empty.
        Assert.Equal(0, new FileInfo(Path.Combine(desk, document)).Length);
        Assert.True(File.Exists(Path.Combine(desk, $"{stem} (2){ext}")), system);
        // They show on the desktop at once, folders first.
        var names = ((string)host.Eval("@desktopFiles.names")!).Split('\n');
        Assert.Equal(new[] { folder, folder + " (2)", document, $"{stem} (2){ext}" }, names);
    }

    /// <summary>
    /// Each row gives the scene and its own words for the sort menu, the size entry and the date
    /// entry.
    /// </summary>
    [Theory]
    [InlineData("desktop10", "", "Sort by", "Size", "Date modified")]
    [InlineData("desktopXP", "", "Arrange Icons By", "Size", "Modified")]
    [InlineData("desktopLinux", "", "Arrange By", "Size", "Modified Time")]
    public void Sort_by_orders_the_desktop_s_items_and_Refresh_shows_what_came_from_outside(string scene, string toDesktop, string sortBy,
        string size, string date)
    {
        var files = Repo.TempDir("menu-sort");
        var desk = Directory.CreateDirectory(Path.Combine(files, "Desktop")).FullName;
        // Sizes and dates are picked so that each order differs: by name a, b, c; by size 1, 20,
        // 300 characters, so b, c, a; by date, newest first, c, a, b. A sort that did nothing
        // could not pass.
        File.WriteAllText(Path.Combine(desk, "a.txt"), new string('x', 300));
        File.WriteAllText(Path.Combine(desk, "b.txt"), "x");
        File.WriteAllText(Path.Combine(desk, "c.txt"), new string('x', 20));
        // The dates are set after the contents, because writing a file would set its time to the
        // present again.
        File.SetLastWriteTime(Path.Combine(desk, "a.txt"), new DateTime(2026, 1, 2));
        File.SetLastWriteTime(Path.Combine(desk, "b.txt"), new DateTime(2026, 1, 1));
        File.SetLastWriteTime(Path.Combine(desk, "c.txt"), new DateTime(2026, 1, 3));
        using var host = Desktop(scene, toDesktop, files);
        // By name is the order before anything is chosen.
        Assert.Equal("a.txt\nb.txt\nc.txt", host.Eval("@desktopFiles.names"));
        host.Run($"{RightClickDesktop}\nclick \"{sortBy}\"\nframes 1\nclick \"{size}\"\nframes 2");
        Assert.Equal("b.txt\nc.txt\na.txt", host.Eval("@desktopFiles.names"));
        host.Run($"{RightClickDesktop}\nclick \"{sortBy}\"\nframes 1\nclick \"{date}\"\nframes 2");
        Assert.Equal("c.txt\na.txt\nb.txt", host.Eval("@desktopFiles.names"));
        // A file written from outside shows once Refresh is asked, without waiting for the folder to be looked at.
        File.WriteAllText(Path.Combine(desk, "d.txt"), "");
        // The newest date of the four puts d.txt first, which also shows that Refresh keeps the
        // order by date.
        File.SetLastWriteTime(Path.Combine(desk, "d.txt"), new DateTime(2026, 1, 4));
        // Linux's menu has no Refresh entry, so its case ends here.
        if (scene != "desktopLinux")
        {
            host.Run($"{RightClickDesktop}\nclick \"Refresh\"");
            // Read straight after the click with no frames command between, so the list must
            // already be up to date when the click is done.
            Assert.Equal("d.txt\nc.txt\na.txt\nb.txt", host.Eval("@desktopFiles.names"));
        }
    }

    /// <summary>
    /// The first host chooses large, then small; the second, on the same preferences, must start
    /// out small.
    /// </summary>
    [Theory]
    [InlineData("desktop10", "", "Large icons", "Small icons", "win10")]
    [InlineData("desktop7", "", "Large icons", "Small icons", "win7")]
    [InlineData("vista", "until #apps.shown == true 60", "Large Icons", "Classic Icons", "vista")]
    public void View_sizes_every_desktop_icon_and_the_size_is_kept(string scene, string toDesktop, string large, string small, string system)
    {
        var files = Repo.TempDir("menu-view");
        // A folder on the desktop gives the scene its deskFile0, so that the user's own items are
        // measured along with the system's icon.
        Directory.CreateDirectory(Path.Combine(files, "Desktop", "photos"));
        var prefs = Path.Combine(Repo.TempDir("menu-view-prefs"), "prefs.sqlite");
        var icon = scene == "vista" || scene == "desktop7" ? "computerIcon" : "pcIcon";
        float width;
        // This host is disposed before the next one opens the file, so what the second shows can
        // have come just from what was stored.
        using (var host = Desktop(scene, toDesktop, files, prefs))
        {
            // Both widths are taken before any choice and serve as the measure for the sizes
            // below.
            var normal = host.Scene.FindById(icon)!.Rect;
            var file = host.Scene.FindById("deskFile0")!.Rect;
            host.Run($"{RightClickDesktop}\nclick \"View\"\nframes 1\nclick \"{large}\"\nframes 2");
            Assert.Equal("large", host.Eval("@desktopView.iconSize"));
            var big = host.Scene.FindById(icon)!.Rect;
            // The last argument is the number of decimal places compared. An icon 100 wide must
            // become 130.
            Assert.Equal(normal.Width * 1.3f, big.Width, 1);
            Assert.Equal(file.Width * 1.3f, host.Scene.FindById("deskFile0")!.Rect.Width, 1);
            // The icons keep their distances in the same measure: no icon runs into the next.
            var shown = host.Scene.FindById("icons")!.Children.Where(c => c.Shown && c.GetComponent<desktopIcon>() != null).ToList();
            // Goes through each pair of icons. An overlap counts when it is more than 1 both in
            // width and in height, so icons that touch or round into each other pass.
            foreach (var a in shown)
                foreach (var b in shown)
                    if (a != b && a.Rect.Intersect(b.Rect) is { Width: > 1, Height: > 1 }) Assert.Fail($"{a} runs into {b} at the large size");
            host.Run($"{RightClickDesktop}\nclick \"View\"\nframes 1\nclick \"{small}\"\nframes 2");
            width = host.Scene.FindById(icon)!.Rect.Width;
            // Small is reckoned from the normal width, not from the large one it follows: 100
            // becomes 75, where 0.75 of 130 would be 97.5.
            Assert.Equal(normal.Width * 0.75f, width, 1);
            // The size is stored as a whole percentage under a key made for the system, so 0.75 is
            // kept as 75.
            Assert.Equal(75, host.Prefs.GetInt(Retrodesk.State.PrefKeys.DesktopIconSizeOf(system)));
        }
        using (var again = Desktop(scene, toDesktop, files, prefs))
        {
            Assert.Equal("small", again.Eval("@desktopView.iconSize"));
            Assert.Equal(width, again.Scene.FindById(icon)!.Rect.Width, 1);
        }
    }

    [Theory]
    [InlineData("desktop10", "")]
    [InlineData("desktop8", "call @onOff iniciarOnOff")]
    [InlineData("vista", "until #apps.shown == true 60")]
    [InlineData("desktop7", "")]
    [InlineData("desktopXP", "")]
    [InlineData("desktopLinux", "")]
    public void Personalise_or_properties_opens_that_system_s_settings(string scene, string toDesktop)
    {
        using var host = Desktop(scene, toDesktop, Repo.TempDir("menu-pers"));
        // Clicked by its id, since the words differ: Properties on XP, Settings on Linux,
        // Personalise on the others.
        host.Run(RightClickDesktop + "\nclick #menus/desktopMenu-personalise\nframes 2");
        // These three scenes have a personalise element of their own; the other three open the
        // settings application's window.
        bool own = scene is "desktop10" or "desktop8" or "vista";
        Assert.True((bool)host.Eval(own ? "#personalise.shown" : "#apps/settings.shown")!, scene);
    }

    // scene, what brings its desktop forward, the taskbar menu's entries top to bottom in its words (the toolbars'
    // submenu's after a ">"), "Show the desktop" and the settings entry among them
    public static TheoryData<string, string, string, string, string> Taskbars => new()
    {
        { "desktopXP", "", "Toolbars>Quick Launch,Desktop|Cascade Windows|Tile Windows Horizontally|Tile Windows Vertically|Show the Desktop|Task Manager|"
            + "Lock the Taskbar|Properties", "Show the Desktop", "Properties" },
        { "vista", "until #apps.shown == true 60", "Toolbars>Quick Launch|Cascade Windows|Show Windows Stacked|Show Windows Side by Side|"
            + "Show the Desktop|Start Task Manager|Lock the Taskbar|Properties", "Show the Desktop", "Properties" },
        { "desktop7", "", "Toolbars>Desktop|Cascade windows|Show windows stacked|Show windows side by side|Show the desktop|Start Task Manager|"
            + "Lock the taskbar|Properties", "Show the desktop", "Properties" },
        { "desktop8", "call @onOff iniciarOnOff", "Toolbars>Desktop|Cascade windows|Show windows stacked|Show windows side by side|Show the desktop|"
            + "Task Manager|Lock the taskbar|Properties", "Show the desktop", "Properties" },
        { "desktop10", "", "Toolbars>Desktop|Cascade windows|Show windows stacked|Show windows side by side|Show the desktop|Task Manager|Lock the taskbar|"
            + "Taskbar settings", "Show the desktop", "Taskbar settings" },
    };

    /// <summary>
    /// The y of 12 is counted from the bottom edge, where the taskbar lies. The x must meet a bare
    /// stretch of it, even with the windows' task buttons there.
    /// </summary>
    private const string RightClickTaskbar = "pointer 900 12\ndown secondary\nup secondary\nframes 2";

    /// <summary>
    /// Reads the entries, then uses Show the desktop twice, the settings entry and the toolbars'
    /// submenu, all in one host, so each step starts from what the last one left.
    /// </summary>
    [Theory]
    [MemberData(nameof(Taskbars))]
    public void The_taskbar_s_menu_has_that_system_s_entries_shows_the_desktop_and_opens_the_settings(string scene, string toDesktop,
        string entries, string show, string settings)
    {
        using var host = Desktop(scene, toDesktop, Repo.TempDir("menu-taskbar"));
        // The order matters: the calculator is opened last, which makes it the window expected to
        // have the focus when the windows come back.
        host.Run("call @appLayer Open notepad\ncall @appLayer Open calculator\nframes 2");
        host.Run(RightClickTaskbar + "\nexpect #menus/taskbarMenu.shown == true");
        var rows = entries.Split('|');
        Assert.Equal(rows.Select(r => r.Split('>')[0]), Entries(host, "menus/taskbarMenu"));
        // Locked, as it starts.
        Assert.True((bool)host.Eval("#menus/taskbarMenu-lockCheck.shown")!);
        // Puts the menu away so that the next right click opens it afresh.
        host.Run("key Escape\nframes 1");
        host.Run(RightClickTaskbar + $"\nclick \"{show}\"\nframes 2\nexpect #apps/notepad.shown == false\nexpect #apps/calculator.shown == false");
        // The windows are minimised rather than closed, which is why the same entry can bring them
        // back.
        Assert.True((bool)host.Eval("#apps/notepad.appWindow.IsMinimized")!);
        // Asked again, the windows come back, the one used last in front.
        host.Run(RightClickTaskbar + $"\nclick \"{show}\"\nframes 2\nexpect #apps/notepad.shown == true\nexpect #apps/calculator.shown == true");
        Assert.True((bool)host.Eval("#apps/calculator.appWindow.HasFocus")!);
        host.Run(RightClickTaskbar + $"\nclick \"{settings}\"\nframes 2\nexpect #apps/settings.shown == true");
        if (rows[0].Contains('>'))
        {
            host.Run(RightClickTaskbar + "\nclick \"Toolbars\"\nframes 2");
            // The toolbars' submenu is a menu with its own id, so Entries can read it like the
            // main one.
            Assert.Equal(rows[0].Split('>')[1].Split(','), Entries(host, "menus/taskbarToolbarsMenu"));
        }
    }

    // scene, what brings its desktop forward, the three entries that lay out the windows
    public static TheoryData<string, string, string, string, string> Arrangements => new()
    {
        { "desktopXP", "", "Cascade Windows", "Tile Windows Horizontally", "Tile Windows Vertically" },
        { "vista", "until #apps.shown == true 60", "Cascade Windows", "Show Windows Stacked", "Show Windows Side by Side" },
        { "desktop10", "", "Cascade windows", "Show windows stacked", "Show windows side by side" },
    };

    /// <summary>
    /// Uses the three layouts one after another on the same two windows, so each has to work from
    /// the places the layout before it left.
    /// </summary>
    [Theory]
    [MemberData(nameof(Arrangements))]
    public void The_taskbar_s_menu_lays_out_the_shown_windows(string scene, string toDesktop, string cascade, string stacked, string sideBySide)
    {
        using var host = Desktop(scene, toDesktop, Repo.TempDir("menu-arrange"));
        // Two windows whose least sizes let them share the work area, and one minimised.
        host.Run("call @appLayer Open notepad\nframes 2\ncall @appLayer Open bin\nframes 2");
        // The calculator is minimised to show that layouts leave it out, and the bin is activated
        // so that there is a known front window to check the focus on.
        host.Run("call @appLayer Open calculator\nframes 2\ncall #apps/calculator.appWindow Minimize\nframes 2\ncall #apps/bin.appWindow Activate\nframes 1");
        string[] ids = { "apps/notepad", "apps/bin" };
        // Worked out from the taskbar layer's insets rather than taken from a window, so it is an
        // independent measure for the layouts.
        var work = WorkArea(host);

        host.Run(RightClickTaskbar + $"\nclick \"{sideBySide}\"\nframes 2");
        // Sorted from left to right because the test doesn't prescribe which window gets which
        // side.
        var cols = ids.Select(id => RectOf(host, id)).OrderBy(r => r.X).ToArray();
        foreach (var r in cols)
        {
            // Side by side means full height and half the width: in a work area 1000 wide, two
            // columns of 500, the second starting where the first ends.
            Assert.Equal(work.Height, r.Height, 1);
            Assert.Equal(work.Width / 2, r.Width, 1);
        }
        Assert.Equal(work.X, cols[0].X, 1);
        Assert.Equal(cols[0].Right, cols[1].X, 1);
        // The minimised window stays down; the front one keeps the focus.
        Assert.True((bool)host.Eval("#apps/calculator.appWindow.IsMinimized")!);
        Assert.True((bool)host.Eval("#apps/bin.appWindow.HasFocus")!);

        host.Run(RightClickTaskbar + $"\nclick \"{stacked}\"\nframes 2");
        // Highest first. Y is a window's lower edge, so the upper window's Y has to equal the
        // lower one's Top, and the lower one's Y the bottom of the work area.
        var rows = ids.Select(id => RectOf(host, id)).OrderByDescending(r => r.Top).ToArray();
        foreach (var r in rows) Assert.Equal(work.Width, r.Width, 1);
        Assert.Equal(work.Top, rows[0].Top, 1);
        Assert.Equal(rows[0].Y, rows[1].Top, 1);
        Assert.Equal(work.Y, rows[1].Y, 1);

        // A maximised window takes part too, given back its own size.
        host.Run("call #apps/notepad.appWindow Maximize\nframes 2");
        host.Run(RightClickTaskbar + $"\nclick \"{cascade}\"\nframes 2");
        Assert.False((bool)host.Eval("#apps/notepad.appWindow.IsMaximized")!);
        // Sorted by X, the first window is the start of the cascade, in the work area's top left
        // corner.
        var steps = ids.Select(id => RectOf(host, id)).OrderBy(r => r.X).ToArray();
        Assert.Equal(work.X, steps[0].X, 1);
        Assert.Equal(work.Top, steps[0].Top, 1);
        Assert.True(steps[1].X > steps[0].X, "the next window a step to the right");
        // The step down equals the step right: a second window 30 further right must also have its
        // top 30 lower. The tops are subtracted the other way round because y grows upward.
        Assert.Equal(steps[1].X - steps[0].X, steps[0].Top - steps[1].Top, 1);
        // The one in front is the one that had the focus, last of the cascade.
        Assert.True((bool)host.Eval("#apps/notepad.appWindow.HasFocus")!);
    }

    private static Retrodesk.Platform.ScreenRect RectOf(TestHost host, string id) => host.Scene.FindById(id)!.Rect;

    /// <summary>
    /// The part of the screen the layer leaves to windows, in scene coordinates. It follows the
    /// layer's insets, so it fits each system's taskbar without numbers of its own.
    /// </summary>
    private static Retrodesk.Platform.ScreenRect WorkArea(TestHost host)
    {
        var layer = host.Scene.FindById("apps")!.GetComponent<appLayer>()!;
        // The insets are in the layer's unscaled units and the Rect is already scaled, so they are
        // multiplied first. At a scale of 2, a bottom inset of 40 raises Y by 80 and takes 80 from
        // the height.
        float s = host.Scene.FindById("apps")!.ComputedScale;
        var screen = host.Scene.FindById("apps")!.Rect;
        return new(screen.X + layer.insetLeft * s, screen.Y + layer.insetBottom * s, screen.Width - (layer.insetLeft + layer.insetRight) * s,
            screen.Height - (layer.insetTop + layer.insetBottom) * s);
    }

    /// <summary>
    /// Vista starts with the toolbar shown and XP without it, so one click on the entry tests
    /// hiding on the first and showing on the second; atFirst says which way it goes.
    /// </summary>
    [Theory]
    [InlineData("vista", "until #apps.shown == true 60", true, "Lock the Taskbar")]
    [InlineData("desktopXP", "", false, "Lock the Taskbar")]
    public void Quick_Launch_shows_and_hides_with_its_check_and_the_choice_is_kept(string scene, string toDesktop, bool atFirst, string lockEntry)
    {
        var files = Repo.TempDir("menu-toolbars");
        var prefs = Path.Combine(Repo.TempDir("menu-toolbars-prefs"), "prefs.sqlite");
        float strip;
        using (var host = Desktop(scene, toDesktop, files, prefs))
        {
            Assert.Equal(atFirst, (bool)host.Eval("#pinExplorer.shown")!);
            // Where the task buttons start before the change, kept to tell which way they move.
            strip = host.Scene.FindById("apps/taskbuttons")!.Rect.X;
            host.Run(RightClickTaskbar + "\nclick \"Toolbars\"\nframes 2");
            // The entry's check must agree with the toolbar before it is clicked.
            Assert.Equal(atFirst, (bool)host.Eval("#menus/taskbarToolbarsMenu-quicklaunchCheck.shown")!);
            host.Run("click \"Quick Launch\"\nframes 2");
            // Choosing an entry of the submenu closes the main menu too, not just the submenu.
            Assert.False((bool)host.Eval("#menus/taskbarMenu.shown")!);
            Assert.Equal(!atFirst, (bool)host.Eval("#pinExplorer.shown")!);
            Assert.Equal(!atFirst, (bool)host.Eval("#pinNotepad.shown")!);
            // The task buttons start where the toolbar ends, or where it began while it is away.
            var moved = host.Scene.FindById("apps/taskbuttons")!.Rect.X;
            // Hiding the toolbar moves the buttons left into its room; showing it pushes them
            // right.
            Assert.True(atFirst ? moved < strip : moved > strip, $"the task buttons stay at {moved}");
            // The pins can be clicked just where the toolbar has come into view, so launching from
            // one is tried on XP alone.
            if (!atFirst)
            {
                host.Run("click #pinNotepad\nframes 2");
                Assert.True((bool)host.Eval("#apps/notepad.shown")!);
            }
            // The taskbar starts locked, so one click on the entry unlocks it, a second choice for
            // the next host to find.
            host.Run(RightClickTaskbar + $"\nclick \"{lockEntry}\"\nframes 2");
            Assert.False((bool)host.Eval("@taskbarChoices.locked")!);
        }
        using (var again = Desktop(scene, toDesktop, files, prefs))
        {
            Assert.Equal(!atFirst, (bool)again.Eval("#pinExplorer.shown")!);
            // The kept choice is a text naming the shown toolbars: empty after Vista's was hidden,
            // "quicklaunch" after XP's was shown.
            Assert.Equal(atFirst ? "" : "quicklaunch", again.Eval("@taskbarChoices.shown"));
            again.Run(RightClickTaskbar);
            Assert.False((bool)again.Eval("#menus/taskbarMenu-lockCheck.shown")!);
            // The submenu is not opened here, so the check's own active value is read, where the
            // first host read shown with the submenu open.
            Assert.Equal(!atFirst, (bool)again.Eval("#menus/taskbarToolbarsMenu-quicklaunchCheck.active")!);
        }
    }

    /// <summary>
    /// Each row names a system item of that desktop and the window it must open; a real folder is
    /// added beside it.
    /// </summary>
    [Theory]
    [InlineData("desktop10", "", "Recycle Bin", "apps/bin")]
    [InlineData("desktop7", "", "Recycle Bin", "apps/bin")]
    [InlineData("desktopXP", "", "My Documents", "apps/explorer")]
    public void The_Desktop_toolbar_lists_the_desktop_s_items_and_opens_them(string scene, string toDesktop, string item, string window)
    {
        var files = Repo.TempDir("menu-desk-toolbar");
        // This folder lets the test see that the toolbar lists items from disk as well as the
        // system's own.
        Directory.CreateDirectory(Path.Combine(files, "Desktop", "holiday"));
        using var host = Desktop(scene, toDesktop, files);
        Assert.False((bool)host.Eval("#deskToolbar.shown")!);
        host.Run(RightClickTaskbar + "\nclick \"Toolbars\"\nframes 2\nclick \"Desktop\"\nframes 2\nexpect #deskToolbar.shown == true");
        // The task buttons now stop short of it.
        Assert.Same(host.Scene.FindById("deskToolbar"), host.Scene.FindById("apps")!.GetComponent<appLayer>()!.stripEnd);
        host.Run("click #deskToolbar\nframes 2\nexpect #menus/desktopToolbarMenu.shown == true");
        var listed = ((string)host.Eval("@desktopToolbar.listed")!).Split('\n');
        Assert.Contains(item, listed);
        Assert.Contains("holiday", listed);
        // The names the toolbar reports and the entries its menu shows must be the same, in the
        // same order.
        Assert.Equal(listed, Entries(host, "menus/desktopToolbarMenu"));
        // Choosing an item closes the menu as well as opening the item's window; the three frames
        // give the window time to show.
        host.Run($"click \"{item}\"\nframes 3\nexpect #menus/desktopToolbarMenu.shown == false");
        Assert.True((bool)host.Eval($"#{window}.shown")!);
        // Taken away again, the task buttons have the room up to the tray back.
        host.Run(RightClickTaskbar + "\nclick \"Toolbars\"\nframes 2\nclick \"Desktop\"\nframes 2\nexpect #deskToolbar.shown == false");
        // Assert.Same asks for the very same element, so the strip of task buttons must end at the
        // tray itself again.
        Assert.Same(host.Scene.FindById("tray"), host.Scene.FindById("apps")!.GetComponent<appLayer>()!.stripEnd);
    }
}
