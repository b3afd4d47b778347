using System.Numerics;
using Retrodesk.Desktop;
using Retrodesk.Engine;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>
/// The desktop's own windows (Personalise, About) are windows like the applications' on every desktop: one of
/// them has the focus at a time, they stack with the others, they have task buttons, the switcher lists them and
/// Alt+F4 closes them.
/// </summary>
public class ShellWindowLayerTests
{
    // desktop scene, what brings its desktop forward, the desktop's own window
    public static TheoryData<string, string, string> Desktops => new()
    {
        { "desktopXP", "", "about" },
        { "vista", "until #apps.shown == true 60", "personalise" },
        { "desktop7", "", "about" },
        { "desktop8", "call @onOff iniciarOnOff\nexpect #startScreen.shown == false", "personalise" },
        { "desktop10", "", "personalise" },
        { "desktopLinux", "", "about" },
    };

    private static Element E(TestHost host, string id) => host.Scene.FindById(id) ?? throw new Xunit.Sdk.XunitException($"no #{id}");
    private static appWindow W(TestHost host, string id) => E(host, id).GetComponent<appWindow>()!;

    /// <summary>A point where a press reaches the window itself, not whatever lies over it.</summary>
    private static Vector2 Uncovered(TestHost host, Element window)
    {
        var r = window.Rect;
        for (float fy = 0.9f; fy > 0.1f; fy -= 0.05f)
            for (float fx = 0.1f; fx < 0.9f; fx += 0.05f)
            {
                var p = new Vector2(r.X + fx * r.Width, r.Y + fy * r.Height);
                for (var hit = host.Runtime.HitTest(host.Scene, p); hit != null; hit = hit.Parent)
                    if (hit == window) return p;
            }
        throw new Xunit.Sdk.XunitException($"{window} is wholly covered");
    }

    [Theory]
    [MemberData(nameof(Desktops))]
    public void The_desktop_s_own_window_behaves_as_every_other_window(string scene, string toDesktop, string own)
    {
        using var host = new TestHost(scene);
        host.Run("frames 3\n" + toDesktop + "\nframes 1");
        var layer = E(host, "apps").GetComponent<appLayer>()!;
        var explorer = W(host, "apps/explorer");
        var shell = W(host, own);
        Assert.Same(E(host, "apps"), shell.Element.Parent);
        Assert.Contains(shell, layer.windows);

        host.Run($"call @appLayer Open explorer\nframes 1\ncall @appLayer Open {own}\nframes 1");
        Assert.True(shell.HasFocus, scene);
        Assert.False(explorer.HasFocus, scene);
        Assert.True(E(host, "task-" + own).Shown, scene);
        var children = E(host, "apps").Children;
        Assert.True(children.ToList().IndexOf(shell.Element) > children.ToList().IndexOf(explorer.Element));

        // A press on the application's window takes the focus from it, and brings that window in front.
        var at = Uncovered(host, explorer.Element);
        host.Run($"pointer {at.X} {at.Y}\ndown\nup\nframes 1");
        Assert.True(explorer.HasFocus, scene);
        Assert.False(shell.HasFocus, scene);
        Assert.True(children.ToList().IndexOf(explorer.Element) > children.ToList().IndexOf(shell.Element));

        // The switcher lists both, the desktop's own window next after the one in front.
        host.Run("hold Alt\nkey Tab");
        Assert.True(E(host, "apps/switcher").Shown);
        Assert.Equal(shell.title, ((Label)E(host, "apps/switcher/title")).Text);
        Assert.True(E(host, "apps/switcher/slot2").ActiveSelf);
        Assert.False(E(host, "apps/switcher/slot3").ActiveSelf);
        host.Run("release Alt\nframes 1");
        Assert.True(shell.HasFocus, scene);
        Assert.False(explorer.HasFocus, scene);

        // Its task button minimises and restores it like any other.
        host.Run($"click #task-{own}\nframes 1");
        Assert.True(shell.IsMinimized, scene);
        Assert.True(E(host, "task-" + own).Shown, scene);
        host.Run($"click #task-{own}\nframes 1");
        Assert.True(shell.HasFocus, scene);

        // Alt+F4 closes it, its task button goes, and the focus passes back to the application.
        host.Run("key Alt+F4\nframes 1");
        Assert.False(shell.IsOpen, scene);
        Assert.False(E(host, "task-" + own).Shown, scene);
        Assert.True(explorer.HasFocus, scene);
    }

    [Fact]
    public void Personalise_and_About_are_listed_together_with_the_applications()
    {
        using var host = new TestHost("desktop10");
        host.Run("frames 3\ncall @appLayer Open notepad\ncall @appLayer Open about\ncall @appLayer Open personalise\nframes 1");
        // Three task buttons side by side in the order the windows were opened, only the front one active.
        var layer = E(host, "apps").GetComponent<appLayer>()!;
        var about = (Button)E(host, "task-about");
        var personalise = (Button)E(host, "task-personalise");
        Assert.True(about.Shown && personalise.Shown);
        Assert.True(personalise.Rect.X > about.Rect.X);
        Assert.Equal(layer.activeButtonPicture, personalise.Picture);
        Assert.NotEqual(layer.activeButtonPicture, about.Picture);
        host.Run("hold Alt\nkey Tab\nkey Tab");
        Assert.Equal("Untitled - Notepad", ((Label)E(host, "apps/switcher/title")).Text);
        Assert.True(E(host, "apps/switcher/slot3").ActiveSelf);
        host.Run("release Alt\nframes 1");
        Assert.True(W(host, "apps/notepad").HasFocus);
        Assert.False(W(host, "about").HasFocus || W(host, "personalise").HasFocus);
    }
}

/// <summary>The Linux app grid holds the dock's web apps and games, and opens each as the dock does.</summary>
public class ActivitiesWebEntriesTests
{
    private static (string scene, string laucher, string back) Open(string how)
    {
        using var host = new TestHost("desktopLinux");
        host.Run("frames 3\n" + how + "\nframes 2");
        return (host.Runtime.ActiveSceneName!, host.Prefs.GetString(Retrodesk.State.PrefKeys.Laucher),
            host.Prefs.GetString(Retrodesk.State.PrefKeys.SceneWindows));
    }

    [Theory]
    [InlineData("gridNotes", "dockNotes", "linux notes")]
    [InlineData("gridMaps", "dockMaps", "linux maps")]
    [InlineData("gridGoogle", "dockGoogle", "fliperama")]
    [InlineData("gridMusic", "dockMusic", "fliperama")]
    [InlineData("gridChess", "dockChess", "fliperama")]
    public void Each_web_entry_of_the_grid_opens_as_its_dock_button(string grid, string dock, string scene)
    {
        var fromGrid = Open($"click #startButton\nframes 1\nexpect #activities.shown == true\nclick #{grid}");
        var fromDock = Open($"click #{dock}");
        Assert.Equal(scene, fromGrid.scene);
        Assert.Equal(fromDock, fromGrid);
    }
}

/// <summary>
/// In the real window: an application window and the desktop's own window with their task buttons and the
/// switcher over them, the muted speaker, 8's Desktop tile and the Linux grid, under tests/output/screenshots/shell-layer/.
/// </summary>
[Trait("Category", "Window")]
public class ShellWindowLayerWindowTests
{
    // desktop scene, what brings its desktop forward, the desktop's own window, how its volume opens
    public static TheoryData<string, string, string, string> Desktops => new()
    {
        { "desktopXP", "", "about", "click #trayVolume" },
        { "vista", "until #desktop.shown == true 60", "personalise", "click #trayVolume" },
        { "desktop7", "", "about", "click #trayVolume" },
        { "desktop8", "click #tileDesktop", "personalise", "click #trayVolume" },
        { "desktop10", "", "personalise", "click #trayVolume" },
        { "desktopLinux", "", "about", "click #systemButton" },
    };

    [Theory]
    [MemberData(nameof(Desktops))]
    public void The_desktop_s_own_window_and_the_muted_speaker_in_the_window(string scene, string toDesktop, string own, string openVolume)
    {
        var dir = WindowRun.ScreenshotDir("shell-layer");
        string Shot(string name) => Path.Combine(dir, $"{scene}-{name}.png");
        var extra = scene switch
        {
            "desktopLinux" => $"""
                click #startButton
                frames 3
                screenshot "{Shot("grid")}"
                click #startButton
                frames 2
                """,
            "desktop8" => $"""
                click #personalise/thumb2
                frames 2
                call @onOff iniciarOnOff
                frames 3
                screenshot "{Shot("tile")}"
                """,
            _ => "",
        };
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 5
            {toDesktop}
            frames 3
            call @appLayer Open explorer
            frames 1
            call @appLayer Open {own}
            frames 3
            hold Alt
            key Tab
            frames 2
            screenshot "{Shot("switcher")}"
            release Alt
            frames 2
            expect #apps/explorer.shown == true
            {openVolume}
            frames 2
            drag #volumeSlider 0 360
            frames 2
            screenshot "{Shot("muted")}"
            {openVolume}
            frames 1
            call @appLayer Open {own}
            frames 2
            {extra}
            """, "--scene", scene, "--network", "local");
        Assert.True(status == 0, $"exit {status}\n{stderr}\n{stdout}");
        Assert.True(new FileInfo(Shot("switcher")).Length > 10_000);
        Assert.True(new FileInfo(Shot("muted")).Length > 10_000);
    }
}
