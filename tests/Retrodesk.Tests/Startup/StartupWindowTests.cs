/*
 * Runs whole start-up sequences in the real window and judges them by exit status, saved
 * screenshots and reference pictures. A test composes a script from plain commands and the lines
 * Shot returns, hands it to Run, and only then checks the files, since the pictures are written
 * while the script runs. Fixed waits land in the middle of a stage, while "until" lines up with a
 * stage whose start may vary. All pictures go to one shared folder, so their names must differ
 * between tests and between systems.
 */
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Startup;

/// <summary>
/// The start-up road in the real window under a virtual display, saving a screenshot of every boot stage and
/// every desktop in tests/output/screenshots/startup.
/// </summary>
[Trait("Category", "Window")]
public class StartupWindowTests
{
    /// <summary>
    /// Set once when the class is first used; the script rows below build their paths from it.
    /// </summary>
    private static readonly string Dir = WindowRun.ScreenshotDir("startup");

    /// <summary>
    /// Takes no picture itself: it returns one script line to be placed in a larger script. The
    /// quotes keep a path with blanks in one piece.
    /// </summary>
    private static string Shot(string name) => $"screenshot \"{Path.Combine(Dir, name + ".png")}\"";

    private static void AssertShots(params string[] names)
    {
        foreach (var n in names)
        {
            var f = Path.Combine(Dir, n + ".png");
            Assert.True(File.Exists(f), $"no screenshot {n}");
            // A file that exists may still show nothing. A blank picture compresses to very little
            // as PNG, so anything up to 5,000 bytes counts as empty.
            Assert.True(new FileInfo(f).Length > 5_000, $"screenshot {n} is empty");
        }
    }

    private static void Run(string script, params string[] args)
    {
        // The script gets at most four minutes, and args are passed on as command-line options
        // such as "--scene". Failed expectations inside the script reach the test only through the
        // exit status, so the message carries both output streams to show which step went wrong.
        var (status, stdout, stderr) = WindowRun.Script(script, TimeSpan.FromMinutes(4), args);
        Assert.True(status == 0, $"exit {status}\n{stderr}\n--- stdout ---\n{stdout}");
    }

    [Fact]
    public void First_start_walks_intro_menu_name_and_the_10_boot_to_its_desktop()
    {
        // No scene is named, so the program opens with its own first scene and the intro. The
        // first picture, after 3 s, falls inside the 8 s clip. The launcher pictures numbered 05
        // and 06 are taken last, because the walk reaches the launcher from the start menu of the
        // finished desktop.
        Run($"""
            wait 3
            {Shot("01-intro")}
            until #menu.shown == true 30
            frames 20
            {Shot("02-welcome-menu")}
            click #getStarted
            frames 10
            {Shot("03-name-empty")}
            click #nameField
            type "Ana"
            frames 10
            expect #next.shown == true
            {Shot("04-name-typed")}
            click #next
            frames 2
            scene
            wait 3
            {Shot("10-1-boot")}
            until #setup.shown == true 30
            wait 4
            {Shot("10-2-devices")}
            until #setupText.text == "Getting ready" 40
            frames 10
            {Shot("10-3-getting-ready")}
            until #lock.shown == true 30
            frames 10
            {Shot("10-4-lock")}
            until #signin.shown == true 30
            frames 10
            expect #signinName.text == "Ana"
            {Shot("10-5-signin")}
            click #signinButton
            frames 10
            scene
            {Shot("10-6-desktop")}
            click #startButton
            frames 10
            {Shot("10-7-start-menu")}
            click #startSystems
            frames 10
            expect #userName.text == "Ana"
            {Shot("05-launcher")}
            click #reset
            frames 10
            {Shot("06-reset")}
            """);
        AssertShots("01-intro", "02-welcome-menu", "03-name-empty", "04-name-typed", "05-launcher", "06-reset",
            "10-1-boot", "10-2-devices", "10-3-getting-ready", "10-4-lock", "10-5-signin", "10-6-desktop", "10-7-start-menu");
        // Only the launcher is compared with a reference here; the desktops are compared in the
        // test of each system.
        Reference.AssertMatches(Path.Combine(Dir, "05-launcher.png"), "startup-launcher");
    }

    /// <summary>Each system started from the launcher: the script after the click, and the screenshots it saves.</summary>
    public static TheoryData<string, string, string[]> Systems => new()
    {
        { "xp", $"""
            wait 3
            {Shot("xp-1-boot")}
            until #welcome.shown == true 30
            frames 10
            {Shot("xp-2-welcome")}
            click #userTile
            frames 10
            {Shot("xp-3-desktop")}
            click #startButton
            frames 10
            {Shot("xp-4-start-menu")}
            """, new[] { "xp-1-boot", "xp-2-welcome", "xp-3-desktop", "xp-4-start-menu" } },
        { "vista", $"""
            wait 2
            {Shot("vista-1-boot")}
            wait 4.5
            {Shot("vista-2-orb")}
            until #logon.shown == true 30
            frames 10
            {Shot("vista-3-welcome")}
            until #desktop.shown == true 30
            frames 10
            {Shot("vista-4-desktop")}
            click #startButton
            frames 10
            {Shot("vista-5-start-menu")}
            """, new[] { "vista-1-boot", "vista-2-orb", "vista-3-welcome", "vista-4-desktop", "vista-5-start-menu" } },
        { "win7", $"""
            wait 4
            {Shot("7-1-boot")}
            until #welcome.shown == true 30
            frames 10
            {Shot("7-2-start-button")}
            click #enter
            frames 20
            {Shot("7-3-welcome")}
            until #startButton.shown == true 30
            frames 10
            {Shot("7-4-desktop")}
            click #startButton
            frames 10
            {Shot("7-5-start-menu")}
            """, new[] { "7-1-boot", "7-2-start-button", "7-3-welcome", "7-4-desktop", "7-5-start-menu" } },
        { "win8", $"""
            wait 3
            {Shot("8-1-boot")}
            until #lock.shown == true 30
            frames 10
            {Shot("8-2-lock")}
            until #signin.shown == true 60
            frames 10
            {Shot("8-3-signin")}
            click #signinButton
            frames 10
            {Shot("8-4-start-screen")}
            click #tileDesktop
            frames 10
            {Shot("8-5-desktop")}
            click #charmsCorner
            frames 10
            {Shot("8-6-charms")}
            """, new[] { "8-1-boot", "8-2-lock", "8-3-signin", "8-4-start-screen", "8-5-desktop", "8-6-charms" } },
        { "linux", $"""
            wait 1.5
            {Shot("linux-1-boot-menu")}
            key Down
            frames 5
            expect @bootMenu.selected == 1
            {Shot("linux-1b-boot-menu-second-entry")}
            key Enter
            wait 2
            {Shot("linux-2-splash")}
            until #userButton.shown == true 30
            frames 10
            {Shot("linux-3-greeter")}
            click #userButton
            frames 10
            {Shot("linux-4-desktop")}
            click #startButton
            frames 10
            {Shot("linux-5-activities")}
            click #startButton
            frames 5
            click #systemButton
            frames 10
            {Shot("linux-6-system-menu")}
            """, new[] { "linux-1-boot-menu", "linux-1b-boot-menu-second-entry", "linux-2-splash", "linux-3-greeter", "linux-4-desktop", "linux-5-activities", "linux-6-system-menu" } },
    };

    /// <summary>
    /// Runs once per row of Systems. A new row needs a tile id that exists in the launcher, and its
    /// list must name the pictures its script takes, or AssertShots looks for files nobody wrote.
    /// </summary>
    [Theory]
    [MemberData(nameof(Systems))]
    public void Each_system_boots_from_the_launcher_to_its_desktop(string tile, string script, string[] shots)
    {
        // The name is stored before the click so the boot has one to show. The row's script is
        // inserted whole; its own raw string has already lost its indentation, so its lines join
        // this script as plain commands.
        Run($"""
            pref set-text Nome "Ana"
            frames 5
            click #{tile}
            frames 2
            {script}
            """, "--scene", "launcher");
        AssertShots(shots);
        // Single demands exactly one name ending in "-desktop" per row and throws otherwise. For
        // win8 it picks "8-5-desktop" and passes over "8-4-start-screen", which makes the
        // reference "startup-8-5-desktop".
        var desktop = shots.Single(s => s.EndsWith("-desktop", StringComparison.Ordinal));
        Reference.AssertMatches(Path.Combine(Dir, desktop + ".png"), "startup-" + desktop);
    }

    [Theory]
    [InlineData("xp", "clips/test-garbage", "click #userTile")]
    [InlineData("linux", "clips/test-truncated", "click #userButton")]
    public void A_bad_boot_clip_in_the_real_player_still_reaches_the_desktop(string tile, string clip, string onward)
    {
        // Takes the boot's description from BootTests by its tile, so the last step and the
        // desktop check used below are shared with the tests there.
        var boot = BootTests.All.Single(b => b.Tile == tile);
        var folder = Repo.TempDir("bad-clip-window");
        // The returned scene name goes to "--scene", and its folder to "--extra-scenes" so that
        // the program can find it.
        var scene = BootTests.BadCopy(boot, clip, folder);
        // The boot is opened directly, so the return scene that a launcher click would record is
        // set by hand. The 30 on the "until" line limits the wait: a clip that can't be played
        // must not hold up the boot. LastStep is an id without "#", while DesktopCheck brings its
        // own prefix.
        Run($"""
            pref set-text Nome "Ana"
            pref set-text SceneToBack "launcher"
            until #{boot.LastStep}.shown == true 30
            frames 10
            {onward}
            frames 5
            scene
            expect {boot.DesktopCheck}.shown == true
            """, "--scene", scene, "--extra-scenes", folder);
    }
}
