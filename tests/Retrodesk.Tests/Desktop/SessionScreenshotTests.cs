/*
 * Takes screenshots of the real program window and compares them with stored pictures. A test
 * deletes its old screenshots, runs one script per desktop through WindowRun, checks the exit
 * status and then passes each picture to Differs, which returns null for a match or a sentence
 * saying what is wrong. Those sentences are gathered and asserted together at the end, so one run
 * reports the pictures that differ and not just the first. The clock and culture are fixed on the
 * command line, because a date or time on screen would otherwise change the pixels.
 */
using Retrodesk.Tests.Support;
using SkiaSharp;

namespace Retrodesk.Tests.Desktop;

/// <summary>
/// The settings window and the ends of a session in the real program window on each desktop: its settings pages,
/// its power menu or dialog, its lock screen and its closing screen, each under tests/output/screenshots/sessions/ to be looked at and held to a stored picture.
/// </summary>
[Trait("Category", "Window")]
public class SessionScreenshotTests
{
    // system, desktop scene, what brings its desktop forward, the clicks that show its power menu or dialog, the
    // click there that shuts down, the clicks that lock
    public static TheoryData<string, string, string, string, string, string> Desktops => new()
    {
        { "xp", "desktopXP", "", "click #startButton\nclick \"Turn Off Computer\"", "click \"Turn Off\"",
          "click #startButton\nclick \"Log Off\"\nclick \"Switch User\"" },
        { "vista", "vista", "until #desktop.shown == true 60", "click #startButton\nclick #lock", "click \"Shut Down\"",
          "click #startButton\nclick #lock\nclick \"Lock\"" },
        { "win7", "desktop7", "", "click #startButton\nclick #shutDownArrow", "click \"Shut down\"",
          "click #startButton\nclick #shutDownArrow\nclick \"Lock\"" },
        { "win8", "desktop8", "click #tileDesktop", "click #tileDesktop\nclick #charmsCorner\nclick #charmSettings\nclick \"Power\"", "click \"Shut down\"",
          "click #startButton\nclick #startUserMenu\nclick \"Lock\"" },
        { "win10", "desktop10", "", "click #startButton\nclick #startPower", "click \"Shut down\"",
          "click #startButton\nclick #startUserMenu\nclick \"Lock\"" },
        { "linux", "desktopLinux", "", "click #systemButton\nclick \"Power Off…\"", "click #powerOffPowerOff",
          "click #systemButton\nclick \"Lock\"" },
    };

    /// <summary>
    /// Presses Alt+F4 on four desktops with no window opened by the script, then takes the power
    /// menu of the sign-in screen in a run of its own, since that starts from another scene.
    /// </summary>
    [Fact]
    public void The_shut_down_dialogs_of_Alt_F4_and_the_power_menu_of_8_s_sign_in()
    {
        Assert.True(WindowRun.Available, "Xvfb is not installed: run ./test, which installs it");
        var dir = WindowRun.ScreenshotDir("sessions");
        // Holds null for a picture that matches; the nulls are dropped before the final check.
        var faults = new List<string?>();
        foreach (var (system, scene, toDesktop) in new[] { ("vista", "vista", "until #desktop.shown == true 60"), ("win7", "desktop7", ""),
                     ("win8", "desktop8", "click #tileDesktop"), ("win10", "desktop10", "") })
        {
            var shot = Path.Combine(dir, $"{system}-shut-down.png");
            // A picture left by an earlier run could otherwise be compared in place of one that
            // was not taken this time.
            File.Delete(shot);
            var (status, stdout, stderr) = WindowRun.Script($"""
                frames 5
                {toDesktop}
                frames 2
                key Alt+F4
                frames 3
                screenshot "{shot}"
                """, "--scene", scene, "--now", "2026-03-04T21:07:30", "--culture", "en-US");
            // A script that fails ends the test at once, with its output as the message, before
            // its screenshot is read.
            Assert.True(status == 0, stderr + stdout);
            faults.Add(Differs(shot, $"{system}-shut-down"));
        }
        var signIn = Path.Combine(dir, "win8-sign-in-power.png");
        File.Delete(signIn);
        // The pointer is moved to the corner after the click, so that it does not rest on the
        // button in the picture.
        var run = WindowRun.Script($"""
            until #signin.shown == true 30
            frames 3
            click #signinPower
            pointer 5 5
            frames 3
            screenshot "{signIn}"
            """, "--scene", "bot8", "--now", "2026-03-04T21:07:30", "--culture", "en-US");
        Assert.True(run.status == 0, run.stderr + run.stdout);
        faults.Add(Differs(signIn, "win8-sign-in-power"));
        Assert.Empty(faults.OfType<string>());
    }

    /// <summary>
    /// Stored pictures carry the same name as the screenshot without its extension, for example
    /// xp-lock.
    /// </summary>
    private static string Reference(string name) => Path.Combine(Repo.Fixtures, "screenshots", "sessions", name + ".png");

    /// <summary>
    /// Walks one desktop through its settings pages, lock screen, power menu and shutdown in a
    /// single run, so a step depends on the state the one before it left.
    /// </summary>
    [Theory]
    [MemberData(nameof(Desktops))]
    public void Settings_power_lock_and_closing_screens(string system, string scene, string toDesktop, string openPower, string shutDown, string lockUp)
    {
        Assert.True(WindowRun.Available, "Xvfb is not installed: run ./test, which installs it");
        var dir = WindowRun.ScreenshotDir("sessions");
        string Shot(string name) => Path.Combine(dir, $"{system}-{name}.png");
        // These names have to match the screenshots in the script below: one listed here but not
        // taken leaves no file to compare.
        string[] shots = { "settings", "settings-time", "settings-personalise", "settings-sound", "settings-mouse", "power", "lock", "closing" };
        foreach (var s in shots) File.Delete(Shot(s));
        // The order matters: settings is closed before locking, the lock screen is clicked away
        // before the power menu is opened, and shutting down comes last because the closing screen
        // ends the session. The two session lines print the state right after the lock and closing
        // pictures.
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 5
            {toDesktop}
            frames 2
            open calculator
            frames 2
            open settings
            frames 3
            screenshot "{Shot("settings")}"
            click #apps/settings/tab-time
            frames 2
            screenshot "{Shot("settings-time")}"
            click "Personalisation"
            pointer 5 600
            frames 2
            screenshot "{Shot("settings-personalise")}"
            click "Sound"
            pointer 5 600
            frames 2
            screenshot "{Shot("settings-sound")}"
            click "Mouse"
            pointer 5 600
            frames 2
            screenshot "{Shot("settings-mouse")}"
            click #apps/settings/close
            frames 2
            {lockUp}
            frames 3
            screenshot "{Shot("lock")}"
            session
            click #session/lock
            frames 2
            {openPower}
            frames 3
            screenshot "{Shot("power")}"
            {shutDown}
            frames 2
            screenshot "{Shot("closing")}"
            session
            """, "--scene", scene, "--now", "2026-03-04T21:07:30", "--culture", "en-US");
        Assert.True(status == 0, stderr + stdout);
        // The pictures were taken while the lock screen and then the closing screen were up.
        Assert.Equal(new[] { "\"locked\"", "\"closing\"" }, stdout.Split('\n').Where(l => l.StartsWith('"')).ToArray());
        // Runs as Assert.Empty goes through it; a picture that differs does not keep the following
        // ones from being compared.
        var faults = shots.Select(s => Differs(Shot(s), $"{system}-{s}")).Where(f => f != null);
        Assert.Empty(faults);
    }

    /// <summary>
    /// Compares a screenshot with its stored picture: at most 1 % of the pixels may differ by more than a little
    /// (text edges). A missing stored picture is written beside the screenshot and fails.
    /// </summary>
    private static string? Differs(string shot, string name)
    {
        using var got = SKBitmap.Decode(shot);
        var reference = Reference(name);
        if (!File.Exists(reference))
        {
            // Lands in the output folder, for example as xp-lock.reference.png, and not among the
            // fixtures, so the test goes on failing until a picture is stored there.
            var made = Path.Combine(Path.GetDirectoryName(shot)!, name + ".reference.png");
            File.Copy(shot, made, overwrite: true);
            return $"no stored picture {reference}; the screenshot is in {made}";
        }
        using var want = SKBitmap.Decode(reference);
        // Sizes are compared first, since counting pixel by pixel needs two pictures of the same
        // size.
        if ((want.Width, want.Height) != (got.Width, got.Height)) return $"{name}: {got.Width}x{got.Height}, stored {want.Width}x{want.Height}";
        // The qualifier is needed because this class has a method called Reference, which would
        // otherwise be found first. 24 is the difference passed as the tolerance for a pixel.
        int off = Support.Reference.CountDiffering(want, got, 24);
        // Whole-number division rounds the limit down: a picture of 1280 by 720 has 921600 pixels,
        // so 9216 may differ and 9217 fail.
        return off <= want.Width * want.Height / 100 ? null : $"{name}: {off} of {want.Width * want.Height} pixels differ from {reference}";
    }
}
