/*
 * Runs the ends of a session on each of the six desktops by sending short click scripts to a
 * headless host and reading the results back from the scene. The rows of All carry each system's
 * scripts and the words, elements and scene names to expect; Names hands the theories just a row's
 * name, and the test looks the row up again. Open starts a host at a fixed clock and waits until
 * the desktop can be clicked, and Session reads the state word. A test then runs a script, lets
 * frames pass until the next scene comes and checks it.
 */
using Retrodesk.Host.Headless;
using Retrodesk.Tests.Startup;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>Shutting down, restarting, signing out, locking and sleeping on the six desktops, by the words users click.</summary>
public class SessionTests
{
    /// <summary>
    /// The lock test expects this moment as 9:07 PM in one culture and 21:07 in another, so a
    /// change here must be carried over to its texts. An hour after noon is what makes the two
    /// clock styles differ.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 4, 21, 7, 30);

    /// <summary>
    /// One desktop: its scene, the clicks to each end of its session (null where the system had none), the words of
    /// its closing screens, where a restart and a sign-out land and the step of the sign-in that shows there.
    /// </summary>
    public sealed record Desktop(string Name, string Scene, string ShutDown, string Restart, string SignOut, string Lock, string? Sleep,
                                 string ShutDownWords, string SignOutWords, string Boot, string SignIn, string SignInStep,
                                 string SignInName, string FarewellSound);

    /// <summary>
    /// The values are positional and all strings, so a swapped pair still compiles and shows up as
    /// a failing test. Scripts hold one command a line and end without a frame, which the tests
    /// add. Linux has empty closing words, and those are compared as they stand.
    /// </summary>
    public static readonly Desktop[] All =
    {
        new("win7", "desktop7",
            "click #startButton\nclick \"Shut down\"", "click #startButton\nclick #shutDownArrow\nclick \"Restart\"",
            "click #startButton\nclick #shutDownArrow\nclick \"Log off\"", "click #startButton\nclick #shutDownArrow\nclick \"Lock\"",
            "click #startButton\nclick #shutDownArrow\nclick \"Sleep\"",
            "Shutting down...", "Logging off...", "bot windows7", "bot windows7", "welcome", "welcomeName", "farewell-win7"),
        new("xp", "desktopXP",
            "click #startButton\nclick \"Turn Off Computer\"\nclick \"Turn Off\"", "click #startButton\nclick \"Turn Off Computer\"\nclick \"Restart\"",
            "click #startButton\nclick \"Log Off\"\nclick #logOffLogOff", "click #startButton\nclick \"Log Off\"\nclick \"Switch User\"",
            "click #startButton\nclick \"Turn Off Computer\"\nclick \"Stand By\"",
            "Shutting down...", "Logging off...", "bot windowsXP", "bot windowsXP", "welcome", "userTileName", "farewell-xp"),
        new("vista", "vista",
            "click #startButton\nclick #lock\nclick \"Shut Down\"", "click #startButton\nclick #lock\nclick \"Restart\"",
            "click #startButton\nclick #lock\nclick \"Log Off\"", "click #startButton\nclick #lock\nclick \"Lock\"",
            "click #startButton\nclick #power",
            "Shutting down...", "Logging off...", "vista", "vista", "logon", "logonName", "farewell-vista"),
        new("win10", "desktop10",
            "click #startButton\nclick #startPower\nclick \"Shut down\"", "click #startButton\nclick #startPower\nclick \"Restart\"",
            "click #startButton\nclick #startUserMenu\nclick \"Sign out\"", "click #startButton\nclick #startUserMenu\nclick \"Lock\"",
            "click #startButton\nclick #startPower\nclick \"Sleep\"",
            "Shutting down", "Signing out", "bot10", "bot10", "lock", "signinName", "farewell-win10"),
        new("win8", "desktop8",
            "click #charmsCorner\nclick #charmSettings\nclick \"Power\"\nclick \"Shut down\"",
            "click #charmsCorner\nclick #charmSettings\nclick \"Power\"\nclick \"Restart\"",
            "click #startButton\nclick #startUserMenu\nclick \"Sign out\"", "click #startButton\nclick #startUserMenu\nclick \"Lock\"",
            "click #charmsCorner\nclick #charmSettings\nclick \"Power\"\nclick \"Sleep\"",
            "Shutting down", "Signing out", "bot8", "bot8", "lock", "signinName", "farewell-win8"),
        new("linux", "desktopLinux",
            "click #systemButton\nclick \"Power Off…\"\nclick #powerOffPowerOff", "click #systemButton\nclick \"Power Off…\"\nclick \"Restart\"",
            "click #systemButton\nclick \"Log Out…\"\nclick #logOutLogOut", "click #systemButton\nclick \"Lock\"",
            "click #systemButton\nclick \"Suspend\"",
            "", "", "bot Linux", "loginLinux", "card", "userName", "farewell-linux"),
    };

    /// <summary>
    /// Passing the name keeps the test cases readable. Names must stay unique, since the tests find
    /// their row with Single, which throws on none or on two.
    /// </summary>
    public static TheoryData<string> Names => new(All.Select(d => d.Name));

    /// <summary>
    /// Hands back a host whose desktop is ready for clicks; the caller disposes it. The seeded
    /// "Ada" is the name the sign-out test later reads from the sign-in screen.
    /// </summary>
    private static TestHost Open(Desktop d, string culture = "en-US", string? prefs = null)
    {
        var host = new TestHost(d.Scene, now: Now, culture: culture, prefsPath: prefs, seed: p => p.SetString("Nome", "Ada"));
        // Vista's row has the same scene name for its desktop, boot and sign-in, so the name can't
        // tell when the desktop is there. The desktop element is watched instead, for up to 60 *
        // 40 = 2400 frames.
        if (d.Name == "vista")
            Assert.True(host.FramesUntil(() => host.Scene.FindById("desktop") is { Shown: true }, 60 * 40), "the Vista desktop never showed");
        host.Frames(1);
        // 8 opens on its Start screen; the desktop is one tile away.
        if (d.Name == "win8") host.Run("click #tileDesktop\nframes 1");
        return host;
    }

    /// <summary>
    /// The command prints the state in quotation marks and Trim takes off just the white space,
    /// which is why the expected values read "\"desktop\"" with the marks inside.
    /// </summary>
    private static string Session(TestHost host) => host.Run("session").Trim();

    /// <summary>
    /// Follows a shut-down through its three states: "desktop" before the clicks, "closing" one
    /// frame after them and "none" once the launcher is the active scene.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Shut_down_shows_the_closing_screen_and_its_sound_then_the_launcher(string name)
    {
        var d = All.Single(x => x.Name == name);
        using var host = Open(d);
        Assert.Equal("\"desktop\"", Session(host));
        // The calculator is opened first so that there is a window for the shut-down to close;
        // without it the later check on the calculator would prove nothing.
        host.Run("open calculator\nframes 1\n" + d.ShutDown + "\nframes 1");
        Assert.Equal("\"closing\"", Session(host));
        Assert.Equal(true, host.Eval("#session/closing.shown"));
        Assert.Equal(d.ShutDownWords, host.Eval("#session/closingText.text"));
        // The windows were closed before the closing screen came.
        Assert.Equal(false, host.Eval("#apps/calculator.shown"));
        var audio = (HeadlessAudio)host.Session.Services.Audio;
        // Single asks for exactly one loaded sound with this ending, for example
        // "farewell-xp.wav", and the count of 1 fails both a silent closing and a sound played
        // twice.
        Assert.Equal(1, audio.Loaded.Single(s => s.File.EndsWith(d.FarewellSound + ".wav", StringComparison.Ordinal)).Plays);
        Assert.True(host.FramesUntil(() => host.Runtime.ActiveSceneName == "launcher", 60 * 10), "the launcher never came");
        Assert.Equal("\"none\"", Session(host));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Restart_closes_then_boots_the_same_system(string name)
    {
        var d = All.Single(x => x.Name == name);
        using var host = Open(d);
        host.Run(d.Restart + "\nframes 1");
        Assert.Equal("\"restarting\"", Session(host));
        // The scene object is kept because the name alone is not enough: Vista restarts from
        // "vista" into "vista", and a test of the name would pass at once, before anything had
        // closed.
        var desktop = host.Scene;
        Assert.True(host.FramesUntil(() => host.Scene != desktop && host.Runtime.ActiveSceneName == d.Boot, 60 * 10), "the boot never came");
        host.Frames(1);
        // The boot from its start: the Linux desktop's begins at its boot loader's menu.
        Assert.Equal(true, host.Eval(d.Name == "linux" ? "#menu.shown" : "#boot.shown"));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Sign_out_closes_the_windows_and_comes_to_the_sign_in_with_the_users_name(string name)
    {
        var d = All.Single(x => x.Name == name);
        using var host = Open(d);
        // The editor's window has the id apps/notepad, so that is the element checked after the
        // sign-out.
        host.Run("open editor\nframes 1\n" + d.SignOut + "\nframes 1");
        Assert.Equal("\"closing\"", Session(host));
        Assert.Equal(d.SignOutWords, host.Eval("#session/closingText.text"));
        Assert.Equal(false, host.Eval("#apps/notepad.shown"));
        // As with the restart, a different scene object is required, since Vista's sign-in has the
        // same scene name as its desktop.
        var desktop = host.Scene;
        Assert.True(host.FramesUntil(() => host.Scene != desktop && host.Runtime.ActiveSceneName == d.SignIn, 60 * 10), "the sign-in never came");
        host.Frames(1);
        // Straight to the sign-in: no boot again.
        Assert.Equal(true, host.Eval($"#{d.SignInStep}.shown"));
        // The pattern is also false when the scene has no element called boot, so one check serves
        // sign-in scenes with and without a boot screen.
        Assert.False(host.Scene.FindById("boot") is { Shown: true });
        Assert.Equal("Ada", host.Eval($"#{d.SignInName}.text"));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Lock_shows_the_clock_and_a_press_brings_back_the_desktop_as_it_was(string name)
    {
        var d = All.Single(x => x.Name == name);
        // The two cultures share a clock but differ in hour style, names and order. The en-US time
        // has a narrow no-break space, U+202F, before PM; an ordinary space there would fail the
        // comparison.
        foreach (var (culture, time, date) in new[] { ("en-US", "9:07\u202FPM", "Wednesday, March 4, 2026"), ("de-DE", "21:07", "Mittwoch, 4. März 2026") })
        {
            // A fresh host for each culture, disposed at the end of the pass, so the second starts
            // from an unlocked desktop with no calculator open.
            using var host = Open(d, culture);
            host.Run("open calculator\nframes 1\n" + d.Lock + "\nframes 1");
            Assert.Equal("\"locked\"", Session(host));
            Assert.Equal(time, host.Eval("#session/lockTime.text"));
            Assert.Equal(date, host.Eval("#session/lockDate.text"));
            // The menu that led there is put away, under the lock screen and after it.
            Assert.False(host.Scene.FindById("startMenu") is { Shown: true });
            host.Run("click #session/lock\nframes 1");
            Assert.Equal("\"desktop\"", Session(host));
            Assert.Equal(false, host.Eval("#session/lock.shown"));
            Assert.Equal(true, host.Eval("#apps/calculator.shown"));
            // The lock screen lies over the desktop's own scene, so the active scene's name is
            // unchanged and the open window is still there.
            Assert.Equal(d.Scene, host.Runtime.ActiveSceneName);
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Sleep_darkens_the_screen_and_a_key_wakes_it_to_the_lock_screen(string name)
    {
        var d = All.Single(x => x.Name == name);
        // A null script marks a system without sleep, and its case passes with nothing checked.
        if (d.Sleep == null) return;
        using var host = Open(d);
        host.Run(d.Sleep + "\nframes 1");
        Assert.Equal("\"asleep\"", Session(host));
        Assert.Equal(true, host.Eval("#session/sleep.shown"));
        // Waking takes two keys: the first leads from "asleep" to "locked", the second from
        // "locked" to "desktop".
        host.Run("key Space\nframes 1");
        Assert.Equal("\"locked\"", Session(host));
        host.Run("key Enter\nframes 1");
        Assert.Equal("\"desktop\"", Session(host));
    }

    [Fact]
    public void A_document_with_unsaved_changes_asks_first_and_its_cancel_keeps_the_session()
    {
        var d = All.Single(x => x.Name == "win10");
        var root = Repo.TempDir("session-doc");
        Directory.CreateDirectory(Path.Combine(root, "Documents"));
        var file = Path.Combine(root, "Documents", "plan.txt");
        File.WriteAllText(file, "first");
        // Built directly, as Open has no parameter for a files folder. OpenFile's path below is
        // relative to this root.
        using var host = new TestHost(d.Scene, now: Now, files: root);
        // Ctrl+End moves the caret behind "first", so the typed " draft" gives "first draft". The
        // raw string ends without a line break, hence the "\n" before the shut-down script.
        host.Run("""
            open editor
            frames 1
            call #apps/notepad/body.textDocument OpenFile "Documents/plan.txt"
            frames 1
            click #apps/notepad/text
            key Ctrl+End
            type " draft"
            frames 1
            """ + "\n" + d.ShutDown + "\nframes 1");
        // The question comes, and the session waits for it.
        Assert.Equal("Do you want to save changes to plan.txt?", host.Eval("#apps/notepad/box/dialog.messageBox.message"));
        Assert.Equal("\"desktop\"", Session(host));
        host.Run("click \"Cancel\"\nframes 2");
        // Cancel must leave everything as it was: the state, the editor's window and no closing
        // screen.
        Assert.Equal("\"desktop\"", Session(host));
        Assert.Equal(true, host.Eval("#apps/notepad.shown"));
        Assert.Equal(false, host.Eval("#session/closing.shown"));
        // Asked again, Save writes the document and the shut-down goes on.
        host.Run(d.ShutDown + "\nframes 1\nclick \"Save\"\nframes 2");
        Assert.Equal("\"closing\"", Session(host));
        // Reading the real file proves that Save wrote the text before the session went on.
        Assert.Equal("first draft", File.ReadAllText(file));
        Assert.True(host.FramesUntil(() => host.Runtime.ActiveSceneName == "launcher", 60 * 10), "the launcher never came");
    }

    [Fact]
    public void On_XP_Alt_F4_closes_the_focused_window_and_on_the_empty_desktop_asks_how_to_turn_off()
    {
        using var host = Open(All.Single(x => x.Name == "xp"));
        // The first Alt+F4 has a focused window to close and must not bring the dialog as well;
        // the second, with no window left, is the one that asks.
        host.Run("open calculator\nframes 1\nkey Alt+F4\nframes 1");
        Assert.Equal(false, host.Eval("#apps/calculator.shown"));
        Assert.Equal(false, host.Eval("#turnOffDialog.shown"));
        host.Run("key Alt+F4\nframes 1");
        Assert.Equal(true, host.Eval("#turnOffDialog.shown"));
        host.Run("click \"Cancel\"\nframes 1");
        Assert.Equal(false, host.Eval("#turnOffDialog.shown"));
        Assert.Equal("\"desktop\"", Session(host));
    }
}
