using Retrodesk.Engine;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Engine;

/// <summary>
/// The keyboard focus on every desktop, driven by keys through the real scene files: Tab on the bare desktop, Tab
/// kept inside what is open on top, Escape closing the innermost thing first, the focus coming back where it was,
/// windows that type or choose at once, and the first start by keys alone.
/// </summary>
public class FocusTests
{
    /// <summary>Each desktop: how to reach it, the first desktop icon (the icons are one stop of Tab), the key that
    /// opens its start menu with the keyboard and that menu.</summary>
    public static TheoryData<string, string, string, string, string> Desktops => new()
    {
        { "desktopXP", "", "computerIcon", "Ctrl+Escape", "startMenu" },
        { "vista", "until #apps.shown == true 60", "binIcon", "Ctrl+Escape", "startMenu" },
        { "desktop7", "", "binIcon", "Ctrl+Escape", "startMenu" },
        { "desktop8", "key Escape\nexpect #startScreen.shown == false", "binIcon", "Ctrl+Escape", "startScreen" },
        { "desktop10", "", "binIcon", "Ctrl+Escape", "startMenu" },
        { "desktopLinux", "", "binIcon", "Super", "activities" },
    };

    /// <summary>
    /// One table per desktop: keys pressed from a fresh desktop, the element that must then have the focus (null:
    /// none) and an element that must be shown then.
    /// </summary>
    public static TheoryData<string, string, string?, string> Keys()
    {
        var rows = new TheoryData<string, string, string?, string>();
        void Desktop(string scene, string startButton, string menu, string menuFirst, (string task, string tray)? shellKeys)
        {
            rows.Add(scene, "frames 1", null, "#icons");
            rows.Add(scene, "key Tab\nkey Tab", startButton, "#icons");
            rows.Add(scene, "key Ctrl+Escape", menuFirst, "#" + menu);
            rows.Add(scene, "key Ctrl+Escape\nkey Tab\nkey Shift+Tab", menuFirst, "#" + menu);
            rows.Add(scene, "key Tab\nkey Tab\nkey Ctrl+Escape\nkey Escape", startButton, "#taskbar");
            rows.Add(scene, "open editor", "apps/notepad/text", "#apps/notepad");
            rows.Add(scene, "open editor\ncall @textDocument SaveAs\nframes 1", "apps/notepad/fileDialog/name", "#apps/notepad/fileDialog");
            rows.Add(scene, "open editor\ncall @textDocument SaveAs\nframes 1\nkey Escape", "apps/notepad/text", "#apps/notepad");
            if (shellKeys is var (task, tray))
            {
                rows.Add(scene, "open editor\nkey Super+T", task, "#apps/notepad");
                rows.Add(scene, "key Super+B", tray, "#taskbar");
            }
        }
        Desktop("desktopXP", "startButton", "startMenu", "startExplorer", null);
        Desktop("vista", "slideshow", "startMenu", "searchBox", null);
        Desktop("desktop7", "startButton", "startMenu", "searchBox", ("pinExplorer", "trayVolume"));
        Desktop("desktop8", "startButton", "startScreen", "tileDesktop", ("pinExplorer", "trayVolume"));
        Desktop("desktop10", "startButton", "startMenu", "startCalculator", ("pinExplorer", "trayVolume"));
        // A window with nothing to type in opens with the keyboard on its default button.
        rows.Add("desktop10", "call @appLayer Open about\nframes 2", "about/ok", "#about");
        // The Linux desktop: Tab from the icons goes to the dock; the system key opens the overview on its search.
        rows.Add("desktopLinux", "key Tab\nkey Tab", "dockFiles", "#dock");
        rows.Add("desktopLinux", "key Super\nframes 1", "searchBox", "#activities");
        rows.Add("desktopLinux", "key Ctrl+Escape", null, "#icons");
        rows.Add("desktopLinux", "open editor", "apps/notepad/text", "#apps/notepad");
        rows.Add("desktopLinux", "open editor\ncall @textDocument SaveAs\nframes 1\nkey Escape", "apps/notepad/text", "#apps/notepad");
        return rows;
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void Keys_from_a_fresh_desktop_leave_the_focus_where_that_system_did(string scene, string keys, string? focus, string shown)
    {
        using var host = Desktop(scene, scene switch { "vista" => "until #apps.shown == true 60", "desktop8" => "key Escape", _ => "" });
        host.Run(keys + "\nframes 1");
        Assert.Equal(focus ?? "nothing", Name(Focused(host)));
        Assert.Equal(true, host.Eval(shown + ".shown"));
        var printed = host.Run("focus").Trim();
        if (focus == null) Assert.Equal("null", printed);
        else Assert.EndsWith($"#{focus}\"", printed);
    }

    [Fact]
    public void The_focus_command_takes_no_word()
    {
        using var host = new TestHost("desktop10");
        var (status, _, stderr) = host.Script("frames 1\nfocus now");
        Assert.Equal(2, status);
        Assert.Contains("usage: focus", stderr);
    }

    private static TestHost Desktop(string scene, string toDesktop)
    {
        var host = new TestHost(scene);
        host.Run("frames 3\n" + toDesktop + "\nframes 1");
        return host;
    }

    private static Element? Focused(TestHost host) => host.Runtime.Services.Keyboard.Focused;

    private static bool Under(Element? e, string id)
    {
        for (var x = e; x != null; x = x.Parent) if (x.Id == id) return true;
        return false;
    }

    private static string Name(Element? e) => e?.Id ?? "nothing";

    [Theory]
    [MemberData(nameof(Desktops))]
    public void Tab_walks_the_bare_desktop_and_stays_inside_an_open_menu(string scene, string toDesktop, string firstIcon, string menuKey, string menu)
    {
        using var host = Desktop(scene, toDesktop);
        Assert.Null(Focused(host));
        Assert.Equal("null\n", host.Run("focus"));

        // The icons are one stop: the first Tab lands on the first icon, the next leaves them for the taskbar or dock.
        host.Run("key Tab");
        Assert.Equal(firstIcon, Name(Focused(host)));
        Assert.Contains(firstIcon, host.Run("focus"));
        host.Run("key Tab");
        Assert.False(Under(Focused(host), "icons"), $"the second Tab stayed among the icons: {Name(Focused(host))}");
        Assert.NotNull(Focused(host));
        host.Run("key Shift+Tab");
        Assert.Equal(firstIcon, Name(Focused(host)));
        Assert.True(host.Runtime.Services.Keyboard.Visible, "the focus is drawn once the keyboard moved it");

        // The menu opened by its key takes the keyboard; Tab goes round its entries only, never the icons behind it.
        host.Run($"key {menuKey}\nframes 1");
        Assert.Equal(true, host.Eval($"#{menu}.shown"));
        Assert.True(Under(Focused(host), menu), $"the keyboard-opened menu did not take the focus: {Name(Focused(host))}");
        int entries = host.Runtime.Services.Keyboard.TabOrder.Count;
        Assert.True(entries > 1, $"#{menu} has {entries} controls in its Tab order");
        for (int i = 0; i < entries + 2; i++)
        {
            host.Run(i % 3 == 2 ? "key Shift+Tab" : "key Tab");
            Assert.True(Under(Focused(host), menu), $"Tab {i + 1} left #{menu} for {Name(Focused(host))}");
        }

        // Escape closes the menu (and nothing else); the focus is back on the icon it was on.
        host.Run("key Escape\nframes 1");
        Assert.Equal(false, host.Eval($"#{menu}.shown"));
        Assert.Equal(scene, host.Runtime.ActiveSceneName);
        Assert.Equal(firstIcon, Name(Focused(host)));
    }

    [Theory]
    [MemberData(nameof(Desktops))]
    public void A_press_hides_the_focus_and_a_menu_opened_by_the_pointer_keeps_Tab_off_the_icons(
        string scene, string toDesktop, string firstIcon, string _, string menu)
    {
        using var host = Desktop(scene, toDesktop);
        host.Run("key Tab");
        Assert.Equal(firstIcon, Name(Focused(host)));
        Assert.True(host.Runtime.Services.Keyboard.Visible);
        // A pointer press ends the drawing of the focus, until the keyboard moves it again.
        host.Run("click #startButton\nframes 1");
        Assert.False(host.Runtime.Services.Keyboard.Visible);
        Assert.Equal(true, host.Eval($"#{menu}.shown"));
        // The menu the pointer opened is on top: Tab and Enter reach its entries, not the icons behind it.
        for (int i = 0; i < 3; i++)
        {
            host.Run("key Tab");
            Assert.True(Under(Focused(host), menu), $"Tab {i + 1} went to {Name(Focused(host))} behind #{menu}");
        }
        Assert.True(host.Runtime.Services.Keyboard.Visible);
        int before = OpenWindows(host);
        host.Run("key Escape\nframes 1");
        Assert.Equal(false, host.Eval($"#{menu}.shown"));
        Assert.Equal(before, OpenWindows(host));
    }

    private static int OpenWindows(TestHost host) =>
        host.Scene.Components.OfType<Retrodesk.Desktop.appWindow>().Count(w => w.IsOpen);

    public static TheoryData<string, string> Systems => new()
    {
        { "desktopXP", "" }, { "vista", "until #apps.shown == true 60" }, { "desktop7", "" },
        { "desktop8", "key Escape" }, { "desktop10", "" }, { "desktopLinux", "" },
    };

    [Theory]
    [MemberData(nameof(Systems))]
    public void A_window_takes_the_keyboard_where_a_person_types_or_chooses_first(string scene, string toDesktop)
    {
        using var host = Desktop(scene, toDesktop);
        // The editor types at once, the first key landing.
        host.Run("open editor\ntype \"Dear diary\"");
        Assert.Equal("Dear diary", host.Eval("#apps/notepad/text.text"));
        // Closing it gives the keyboard back to the bare desktop; the explorer has it where it lists (its first
        // section, where it opens on no folder).
        host.Run("call @appLayer Close notepad\nframes 1");
        Assert.False(Under(Focused(host), "apps/notepad"));
        host.Run("open explorer\nframes 2");
        var first = Focused(host);
        Assert.True(Under(first, "apps/explorer/list") || first?.Id == "apps/explorer/nav-quick-access",
            $"the explorer opened with the focus on {Name(first)}");
        // Tab stays inside the active window.
        for (int i = 0; i < 12; i++)
        {
            host.Run("key Tab");
            Assert.True(Under(Focused(host), "apps/explorer"), $"Tab {i + 1} left the explorer for {Name(Focused(host))}");
        }
    }

    [Theory]
    [MemberData(nameof(Systems))]
    public void A_dialog_holds_Tab_and_Escape_closes_it_before_anything_else(string scene, string toDesktop)
    {
        using var host = Desktop(scene, toDesktop);
        host.Run("open editor\ntype \"draft\"\ncall @textDocument SaveAs\nframes 1");
        Assert.Equal("save", host.Eval("#apps/notepad/fileDialog/dialog.fileDialog.mode"));
        // The save dialog's name field has the keyboard; Tab goes round the dialog only.
        Assert.Equal("apps/notepad/fileDialog/name", Name(Focused(host)));
        for (int i = 0; i < 14; i++)
        {
            host.Run("key Tab");
            Assert.True(Under(Focused(host), "apps/notepad/fileDialog"), $"Tab {i + 1} left the dialog for {Name(Focused(host))}");
        }
        // Escape closes the dialog only: the window stays, its text has the keyboard again, the scene stays.
        host.Run("key Escape\nframes 1");
        Assert.Equal("", host.Eval("#apps/notepad/fileDialog/dialog.fileDialog.mode"));
        Assert.Equal(true, host.Eval("#apps/notepad.shown"));
        Assert.Equal(scene, host.Runtime.ActiveSceneName);
        Assert.Equal("apps/notepad/text", Name(Focused(host)));
        host.Run("type \" more\"");
        Assert.Equal("draft more", host.Eval("#apps/notepad/text.text"));
    }

    [Fact]
    public void Enter_presses_the_focused_button_and_nothing_else()
    {
        using var host = Desktop("desktop10", "");
        host.Run("open editor\ntype \"draft\"\ncall @textDocument SaveAs\nframes 1");
        // In the name field Enter would save; on the Cancel button it cancels, and only that.
        for (int i = 0; i < 20 && Name(Focused(host)) != "apps/notepad/fileDialog/cancel"; i++) host.Run("key Tab");
        Assert.Equal("apps/notepad/fileDialog/cancel", Name(Focused(host)));
        host.Run("key Enter\nframes 1");
        Assert.Equal("", host.Eval("#apps/notepad/fileDialog/dialog.fileDialog.mode"));
        Assert.Equal("", host.Eval("#apps/notepad/box/dialog.messageBox.choices"));
        Assert.Equal("", host.Eval("#apps/notepad/body.textDocument.place"));
        Assert.Equal("apps/notepad/text", Name(Focused(host)));
    }

    [Fact]
    public void Escape_on_the_desktop_with_unsaved_work_asks_before_going_back()
    {
        var files = Repo.TempDir("focus-files");
        Directory.CreateDirectory(Path.Combine(files, "Documents"));
        File.WriteAllText(Path.Combine(files, "Documents", "note.txt"), "old");
        using var host = new TestHost("vista", files: files, seed: p => p.SetString("SceneToBack", "launcher"));
        host.Run("until #apps.shown == true 60\ncall @textDocument OpenFile \"Documents/note.txt\"\nframes 2\ntype \"new \"\nframes 1");
        Assert.Equal(true, host.Eval("@textDocument.modified"));

        // Escape with the window active: Back, which asks first; Cancel keeps the desktop and the work.
        host.Run("key Escape\nframes 1");
        Assert.Equal("vista", host.Runtime.ActiveSceneName);
        var choices = (string)host.Eval("#apps/notepad/box/dialog.messageBox.choices")!;
        Assert.Contains("Cancel", choices);
        host.Run("key Escape\nframes 2");
        Assert.Equal("vista", host.Runtime.ActiveSceneName);
        Assert.Equal(true, host.Eval("#apps/notepad.shown"));
        Assert.Equal("", host.Eval("#apps/notepad/box/dialog.messageBox.choices"));

        // Asked again and given up, the window closes and Back goes on.
        host.Run("key Escape\nframes 1");
        Assert.Contains("Cancel", (string)host.Eval("#apps/notepad/box/dialog.messageBox.choices")!);
        // The first answer has the keyboard; the next one gives the changes up.
        host.Run("key Tab\nkey Enter\nframes 2");
        Assert.Equal("launcher", host.Runtime.ActiveSceneName);
        Assert.Equal("old", File.ReadAllText(Path.Combine(files, "Documents", "note.txt")));
    }

    [Fact]
    public void The_first_start_goes_by_keys_alone_with_the_focus_on_each_step_s_default()
    {
        using var host = new TestHost("start");
        host.Run("until #menu.shown == true 30\nframes 1");
        // The welcome menu's default has the keyboard at once: Enter works without a Tab first.
        Assert.Equal("getStarted", Name(Focused(host)));
        host.Run("key Enter\nframes 2");
        Assert.Equal("name", host.Runtime.ActiveSceneName);
        host.Run("frames 1");
        Assert.Equal("nameField", Name(Focused(host)));
        host.Run("type \"Ana\"\nkey Enter\nframes 2");
        Assert.Equal("Ana", host.Prefs.GetString("Nome"));
        Assert.Equal("bot10", host.Runtime.ActiveSceneName);
        host.Run("until #signin.shown == true 60\nframes 1");
        Assert.Equal("signinButton", Name(Focused(host)));
        host.Run("key Enter\nframes 2");
        Assert.Equal("desktop10", host.Runtime.ActiveSceneName);
    }

    /// <summary>Each boot: the keys or wait that bring its sign-in or welcome step, the scene that step is in, its
    /// default and the desktop that Enter there leads to.</summary>
    public static TheoryData<string, string, string, string, string> Boots => new()
    {
        { "bot windowsXP", "until #welcome.shown == true 60", "bot windowsXP", "userTile", "desktopXP" },
        { "bot windows7", "until #enter.shown == true 60", "bot windows7", "enter", "desktop7" },
        { "bot8", "until #signin.shown == true 60", "bot8", "signinButton", "desktop8" },
        { "bot10", "until #signin.shown == true 60", "bot10", "signinButton", "desktop10" },
        { "bot Linux", "key Enter", "loginLinux", "userButton", "desktopLinux" },
    };

    [Theory]
    [MemberData(nameof(Boots))]
    public void Each_boot_signs_in_by_Enter_alone(string boot, string toSignIn, string signIn, string button, string desktop)
    {
        using var host = new TestHost(boot, seed: p => p.SetString("Nome", "Ana"));
        host.Run("frames 2\n" + toSignIn);
        // A boot goes on by itself to its sign-in: wait for it (in frames, never in time).
        for (int i = 0; i < 60 * 60 && host.Runtime.ActiveSceneName != signIn; i++) host.Frames();
        host.Run("frames 2");
        Assert.Equal(signIn, host.Runtime.ActiveSceneName);
        Assert.Equal(button, Name(Focused(host)));
        host.Run("key Enter\nframes 2");
        for (int i = 0; i < 60 * 10 && host.Runtime.ActiveSceneName != desktop; i++) host.Frames();
        Assert.Equal(desktop, host.Runtime.ActiveSceneName);
    }
}
