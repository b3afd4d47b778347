/*
 * Checks that starting a system stores the current scene's name under SceneToBack and that Back
 * loads that scene again. The tests reach a boot either by clicking a tile in the launcher or by
 * opening its scene directly with the return scene seeded. The last test calls the launcher's
 * operations in a content folder without the systems' scenes, which separates recording the return
 * scene from loading the next one.
 */
using Retrodesk.State;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Startup;

/// <summary>The launcher scene and the system launcher.</summary>
public class LauncherTests
{
    /// <summary>
    /// Pairs a tile's element id with the exact name of the scene it loads; the names follow no
    /// common pattern, so they can't be built from the id.
    /// </summary>
    public static TheoryData<string, string> Systems => new()
    {
        { "xp", "bot windowsXP" },
        { "vista", "vista" },
        { "win7", "bot windows7" },
        { "win8", "bot8" },
        { "win10", "bot10" },
        { "linux", "bot Linux" },
    };

    [Theory]
    [MemberData(nameof(Systems))]
    public void Each_tile_records_the_launcher_starts_its_system_and_Back_during_the_boot_returns(string tile, string scene)
    {
        // A fresh store: no name is needed to start a system.
        using var host = new TestHost("launcher");
        host.Run($"""
            frames 1
            expect #userName.text == "Guest"
            click #{tile}
            frames 1
            """);
        Assert.Equal(scene, host.Runtime.ActiveSceneName);
        Assert.Equal("launcher", host.Prefs.GetString(PrefKeys.SceneToBack));
        // At 60 frames a second, 90 frames put Escape 1.5 s into the boot.
        host.Run("""
            frames 90
            key Escape
            frames 1
            """);
        Assert.Equal("launcher", host.Runtime.ActiveSceneName);
        // Started again after coming back: the same return scene, the same system.
        host.Run($"""
            click #{tile}
            frames 1
            """);
        Assert.Equal(scene, host.Runtime.ActiveSceneName);
        Assert.Equal("launcher", host.Prefs.GetString(PrefKeys.SceneToBack));
    }

    [Theory]
    [InlineData("bot10", "#lock")]                 // during the set-up counter and the lock screen
    [InlineData("bot8", "#lock")]
    [InlineData("bot windows7", "#welcome")]
    [InlineData("vista", "#desktop")]              // Vista's Back works on its desktop too
    public void Back_in_a_later_step_of_a_boot_returns_to_the_scene_it_was_started_from(string scene, string step)
    {
        using var host = new TestHost(scene, seed: p => p.SetString(PrefKeys.SceneToBack, "launcher"));
        // FindById takes the id without its "#", hence step[1..]: "#lock" becomes "lock". The
        // limit of 3600 frames is 60 s of scene time, and a step that never appears fails here
        // instead of hanging.
        Assert.True(host.FramesUntil(() => host.Scene.FindById(step[1..])!.Shown, 60 * 60));
        host.Run("key Escape\nframes 1");
        Assert.Equal("launcher", host.Runtime.ActiveSceneName);
    }

    [Fact]
    public void Back_from_the_greeter_returns_where_the_linux_boot_was_started()
    {
        using var host = new TestHost("launcher");
        host.Run("""
            frames 1
            click #linux
            frames 1
            """);
        // The boot moves on to a second scene by itself within 720 frames, or 12 s. The recorded
        // return scene has to outlast that load for the power button to find it.
        Assert.True(host.FramesUntil(() => host.Runtime.ActiveSceneName == "loginLinux", 60 * 12));
        host.Run("click #power\nframes 1");
        Assert.Equal("launcher", host.Runtime.ActiveSceneName);
    }

    [Theory]
    [InlineData("startWindowsXP")]
    [InlineData("startVista")]
    [InlineData("startWindows7")]
    [InlineData("startWindows8")]
    [InlineData("startLinux")]
    public void A_start_that_cannot_load_still_records_the_return_scene_and_stays(string operation)
    {
        var content = StartupHost.BareContent("launcher.yaml");
        using var host = new TestHost("startup launcher", contentRoot: content, extraScenes: Array.Empty<string>());
        host.Run($"""
            frames 1
            call @systemLauncher {operation}
            frames 1
            """);
        Assert.Equal("startup launcher", host.Runtime.ActiveSceneName);
        // The value is the name of the scene that was active, here the fixture's "startup
        // launcher", and it is written even though the load leads nowhere.
        Assert.Equal("startup launcher", host.Prefs.GetString(PrefKeys.SceneToBack));
    }
}
