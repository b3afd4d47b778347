/*
 * Plays the settings window through on six simulated desktops, all driven by one table of scenes
 * and click scripts. A test receives a desktop's name, looks up its row, and lets Open start a
 * host on that scene with a preferences file in a temporary directory. Scripts then click and type
 * as a user would, and Eval reads back what the elements show. The two tests about lasting
 * settings dispose the first host and open a second on the same file, so what the second one shows
 * must have come from disk.
 */
using Retrodesk.Tests.Startup;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Apps;

/// <summary>The settings window of each desktop, reached where its system kept it: the name, About and Reset.</summary>
public class SettingsTests
{
    /// <summary>One desktop: its scene, the clicks that open its settings, its settings' title, the label of the
    /// desktop that shows the user's name, and the clicks that bring that label into view.</summary>
    public sealed record Desktop(string Name, string Scene, string OpenSettings, string Title, string NameLabel, string ShowName);

    /// <summary>
    /// Scripts hold one step per line; a target is an element's id after # or the quoted text it
    /// shows. Title is compared with the window's title exactly, so a row must carry that system's
    /// own wording, such as "PC settings" for win8.
    /// </summary>
    public static readonly Desktop[] All =
    {
        new("xp", "desktopXP", "click #startButton\nclick \"Control Panel\"", "Control Panel", "startUserName", "click #startButton"),
        new("vista", "vista", "click #startButton\nclick \"Control Panel\"", "Control Panel", "linkUserLabel", "click #startButton"),
        new("win7", "desktop7", "click #startButton\nclick \"Control Panel\"", "Control Panel", "linkUserLabel", "click #startButton"),
        new("win8", "desktop8", "click #charmsCorner\nclick #charmSettings\nclick \"Change PC settings\"", "PC settings", "startUserName",
            "click #startButton"),
        new("win10", "desktop10", "click #startButton\nclick #startSettings", "Settings", "startUserName", "click #startButton"),
        new("linux", "desktopLinux", "click #systemButton\nclick \"Settings\"", "Settings", "menuUserName", "click #systemButton"),
    };

    /// <summary>
    /// Passes names rather than whole records to the theories; each test finds its row again with
    /// Single, which throws if two rows share a name.
    /// </summary>
    public static TheoryData<string> Names => new(All.Select(d => d.Name));

    /// <summary>
    /// Starts a desktop and brings it to where its icons and taskbar can be used. The clock is
    /// fixed at 21:07:30, which the clock test relies on for "21:07" and "9:07 PM".
    /// </summary>
    internal static TestHost Open(Desktop d, string prefs, string? files = null, Platform.IDownloader? downloader = null, string? settings = null)
    {
        var host = new TestHost(d.Scene, prefsPath: prefs, now: new DateTime(2026, 3, 4, 21, 7, 30), files: files, downloader: downloader,
            settings: settings);
        // Vista does not show its desktop at once, so frames run until it appears, up to 60 * 40 =
        // 2400 of them, before the test fails with a message.
        if (d.Name == "vista")
            Assert.True(host.FramesUntil(() => host.Scene.FindById("desktop") is { Shown: true }, 60 * 40), "the Vista desktop never showed");
        host.Frames(1);
        // The win8 scene needs its desktop tile clicked before the desktop can be used.
        if (d.Name == "win8") host.Run("click #tileDesktop\nframes 1");
        return host;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_new_name_shows_at_once_where_the_desktop_names_the_user_and_after_a_restart(string name)
    {
        var d = All.Single(x => x.Name == name);
        // Both hosts below use this path, and the first is disposed before the second opens it.
        var prefs = Path.Combine(Repo.TempDir("settings-name"), "prefs.sqlite");
        using (var host = Open(d, prefs))
        {
            host.Run(d.OpenSettings + "\nframes 1");
            Assert.Equal(true, host.Eval("#apps/settings.shown"));
            Assert.Equal(d.Title, host.Eval("#apps/settings/title.text"));
            Assert.Equal("account", host.Eval("#apps/settings/body.settings.page"));
            // Nothing but blanks is no name: the old one stays.
            host.Run("click #apps/settings/name\ntype \"   \"\nclick \"Change name\"\nframes 1");
            Assert.Equal("Type a name first.", host.Eval("#apps/settings/name-note.text"));
            // The refused name must not reach the preferences either, not even as an empty entry.
            Assert.False(host.Prefs.HasKey("Nome"));
            // Ctrl+A selects the blanks left in the box so that typing replaces them. The spaces
            // around the name are dropped on saving: " Grace " is stored as "Grace".
            host.Run("click #apps/settings/name\nkey Ctrl+A\ntype \" Grace \"\nclick \"Change name\"\nframes 1");
            Assert.Equal("Grace", host.Prefs.GetString("Nome"));
            host.Run(d.ShowName + "\nframes 1");
            Assert.Equal("Grace", host.Eval($"#{d.NameLabel}.text"));
        }
        using (var again = Open(d, prefs))
        {
            // Read without running ShowName first, so the label must be filled from the
            // preferences at start, not when its menu opens.
            Assert.Equal("Grace", again.Eval($"#{d.NameLabel}.text"));
            again.Run("open settings\nframes 1");
            Assert.Equal("Grace", again.Eval("#apps/settings/name.text"));
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void About_names_the_version_and_the_system_and_Reset_asks_first(string name)
    {
        var d = All.Single(x => x.Name == name);
        using var host = Open(d, Path.Combine(Repo.TempDir("settings-about"), "prefs.sqlite"));
        host.Run("open settings\nframes 1\nclick #apps/settings/tab-about\nframes 1");
        Assert.Equal("about", host.Eval("#apps/settings/body.settings.page"));
        Assert.Equal(false, host.Eval("#apps/settings/page-account.shown"));
        Assert.StartsWith("Version ", (string)host.Eval("#apps/settings/version.text")!);
        // Cuts off the prefix checked above and compares the rest with the program's own number,
        // so the test needs no change when the version does.
        Assert.Equal(Retrodesk.Host.VersionInfo.Number, ((string)host.Eval("#apps/settings/version.text")!)["Version ".Length..]);
        Assert.StartsWith("Simulated system: ", (string)host.Eval("#apps/settings/system.text")!);
        host.Run("click \"Reset…\"\nframes 2");
        // Pressing the button leads to a scene called "reset"; the two frames before this let the
        // scene change take place.
        Assert.Equal("reset", host.Runtime.ActiveSceneName);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_chosen_hours_show_on_every_clock_at_once_and_after_a_restart(string name)
    {
        var d = All.Single(x => x.Name == name);
        var prefs = Path.Combine(Repo.TempDir("settings-hours"), "prefs.sqlite");
        using (var host = Open(d, prefs))
        {
            // A fresh preferences file gives the 24-hour form, the starting point for the switch
            // below.
            Assert.Equal("21:07", host.Eval("#clockTime.text"));
            host.Run("open settings\nframes 1\nclick #apps/settings/tab-time\nclick \"12-hour clock\"\nframes 1");
            Assert.Equal("12", host.Eval("#apps/settings/body.settings.hours"));
            Assert.Equal(true, host.Eval("#apps/settings/hours-12-mark.shown"));
            Assert.Equal(false, host.Eval("#apps/settings/hours-24-mark.shown"));
            Assert.Equal("9:07 PM", host.Eval("#clockTime.text"));
            // Locks through the session component directly, to check that the lock screen's
            // separate clock label follows the same setting.
            host.Run("call #session.session Lock\nframes 1");
            Assert.Equal("9:07 PM", host.Eval("#session/lockTime.text"));
        }
        using (var again = Open(d, prefs))
        {
            Assert.Equal("9:07 PM", again.Eval("#clockTime.text"));
            // Switching back in the second run shows that a stored choice can be replaced, not
            // just read.
            again.Run("open settings\nframes 1\nclick #apps/settings/tab-time\nclick \"24-hour clock\"\nframes 1");
            Assert.Equal("21:07", again.Eval("#clockTime.text"));
            again.Run("call #session.session Lock\nframes 1");
            Assert.Equal("21:07", again.Eval("#session/lockTime.text"));
        }
    }
}
