/*
 * Small navigation scenes are run in a TestHost to pin down where Back leads and what each scene
 * change records. The return name lives in the preferences under SceneToBack or SceneWindows, so
 * tests seed it before the scene starts and read it back afterwards. A load is requested first and
 * takes effect as frames run, which is why frames are stepped between an action and its check. The
 * last tests cover the screen's orientation and quitting.
 */
using Retrodesk.Platform;
using Retrodesk.State;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Navigation;

public class NavigationTests
{
    /// <summary>
    /// This counts requests in the log, not finished loads, so it also sees a scene that loads
    /// itself again, which the active scene's name would not show.
    /// </summary>
    private static int LoadRequests(TestHost host) => host.LogLines.Count(l => l.StartsWith("LoadScene", StringComparison.Ordinal));

    /// <summary>
    /// The path is A to B to C, then Back twice. The first Back reaches B; with a history the
    /// second would reach A, but the one stored name is still B.
    /// </summary>
    [Fact]
    public void Back_follows_one_return_name_without_a_history()
    {
        using var host = new TestHost("nav A");
        host.Run("""
            frames 1
            click #toB
            frames 1
            expect #toB.text == "to C"
            click #toB
            frames 1
            key Escape
            frames 1
            """);
        Assert.Equal("nav B", host.Runtime.ActiveSceneName);
        // "SceneToBack" names B since C was requested, so Back in B loads B again.
        host.Run("key Escape\nframes 1");
        Assert.Equal("nav B", host.Runtime.ActiveSceneName);
        Assert.Equal("nav B", host.Prefs.GetString(PrefKeys.SceneToBack));
    }

    [Fact]
    public void A_press_in_a_scenes_first_frame_finds_its_Back_loaded()
    {
        // Started in the scene: the press comes in frame 1.
        using var host = new TestHost("nav first press", seed: p => p.SetString(PrefKeys.SceneToBack, "nav A"));
        host.Input.PointerPosition = new System.Numerics.Vector2(640, 360);
        // The press is made before any frame has run, so frame 1 is the one that sees it; the
        // release follows in a frame of its own.
        host.Input.PressPrimary();
        host.Frames(1);
        host.Input.ReleasePrimary();
        host.Frames(1);
        Assert.Equal("nav A", host.Runtime.ActiveSceneName);
        // This line would be logged if the press were handled before the return name had been
        // read.
        Assert.DoesNotContain(host.LogLines, l => l.Contains("no scene named \"\"", StringComparison.Ordinal));

        // Reached from another scene: the press comes in the new scene's first frame.
        host.Runtime.LoadScene("nav first press");
        // One frame completes the change of scene, and the press below then falls in the new
        // scene's first frame.
        host.Frames(1);
        Assert.Equal("nav first press", host.Runtime.ActiveSceneName);
        host.Input.PressPrimary();
        host.Frames(1);
        host.Input.ReleasePrimary();
        host.Frames(1);
        Assert.Equal("nav A", host.Runtime.ActiveSceneName);
    }

    /// <summary>
    /// The two halves use separate hosts, so the requests logged by one do not count in the other.
    /// </summary>
    [Fact]
    public void Holding_Back_counts_once_and_a_hidden_Back_component_ignores_it()
    {
        using var host = new TestHost("nav home");
        host.Frames(1);
        host.Input.PressKey(Key.Escape);
        host.Frames(1);
        host.Input.PressKey(Key.Escape);   // still held: auto-repeat is not a new press
        host.Frames(5);
        host.Input.ReleaseKey(Key.Escape);
        host.Frames(2);
        Assert.Equal(1, LoadRequests(host));
        Assert.Equal("nav home", host.Runtime.ActiveSceneName);   // homeMark made it its own return scene

        // The seeded name is a scene that can be loaded, so staying put is due to the component
        // being hidden and not to a missing name.
        using var hidden = new TestHost("nav hidden back", seed: p => p.SetString(PrefKeys.SceneToBack, "nav A"));
        hidden.Run("frames 1\nkey Escape\nframes 2");
        Assert.Equal("nav hidden back", hidden.Runtime.ActiveSceneName);
        Assert.Equal(0, LoadRequests(hidden));
    }

    [Fact]
    public void An_empty_return_name_loads_nothing_and_logs_one_line()
    {
        // Nothing is seeded and no scene was left before this one, so the return name is empty.
        // Back still tries it, and the attempt shows as exactly one log line.
        using var host = new TestHost("nav A");
        host.Run("frames 1\nkey Escape\nframes 1");
        Assert.Equal("nav A", host.Runtime.ActiveSceneName);
        Assert.Single(host.LogLines, l => l.Contains("no scene named \"\""));
    }

    [Fact]
    public void Return_keys_survive_a_restart()
    {
        var prefs = Path.Combine(Repo.TempDir("nav"), "prefs.sqlite");
        // The first host is closed at the end of this statement, before the second opens the same
        // preferences file.
        using (var first = new TestHost("nav A", prefsPath: prefs))
            first.Run("frames 1\nclick #toB\nframes 1");
        // The second host starts in a scene the first never visited, so "nav A" can only have come
        // from the stored preferences.
        using var second = new TestHost("nav portrait", prefsPath: prefs);
        second.Run("frames 1\nkey Escape\nframes 1");
        Assert.Equal("nav A", second.Runtime.ActiveSceneName);
    }

    [Fact]
    public void A_Back_component_keeps_the_name_it_read_when_its_scene_loaded()
    {
        // The preference is changed to B after the scene has loaded. The component still holds A,
        // and Back follows the component, not the preference.
        using var host = new TestHost("nav windows", seed: p => p.SetString(PrefKeys.SceneWindows, "nav A"));
        host.Run("""
            frames 1
            pref set-text SceneWindows "nav B"
            expect @backToscene.SceneToBack == "nav A"
            key Escape
            frames 1
            """);
        Assert.Equal("nav A", host.Runtime.ActiveSceneName);
    }

    [Fact]
    public void LoadSceneByImage_records_the_desktop_under_SceneWindows_and_leaves_SceneToBack()
    {
        // SceneToBack is seeded with a third scene, so a write of either the scene left or the
        // scene entered would show.
        using var host = new TestHost("nav windows", seed: p => p.SetString(PrefKeys.SceneToBack, "nav home"));
        host.Run("""
            frames 1
            call @scenemanager LoadSceneByImage "nav A"
            scene
            """);
        Assert.Equal("nav A", host.Runtime.ActiveSceneName);
        // The name recorded is that of the scene being left, not the one asked for.
        Assert.Equal("nav windows", host.Prefs.GetString(PrefKeys.SceneWindows));
        Assert.Equal("nav home", host.Prefs.GetString(PrefKeys.SceneToBack));
        Assert.True(host.Session.Services.Screen.NeverSleep);
    }

    [Fact]
    public void Orientation_turns_the_screen_and_stays_until_set_again()
    {
        using var host = new TestHost("nav portrait");
        host.Frames(1);
        var screen = host.Session.Services.Screen;
        Assert.Equal(ScreenOrientation.Portrait, screen.Orientation);
        // Width and height are checked along with the orientation value, since the size must turn
        // with it.
        Assert.True(screen.Height > screen.Width);
        host.Runtime.LoadScene("nav A");
        host.Frames(2);
        Assert.Equal(ScreenOrientation.Portrait, screen.Orientation);   // no component restores it
        host.Runtime.LoadScene("nav windows");
        host.Frames(2);
        Assert.Equal(ScreenOrientation.Landscape, screen.Orientation);
        Assert.True(screen.Width > screen.Height);
    }

    /// <summary>
    /// The expect after QuitGame is meant not to be reached. If the script went on and the check
    /// failed, the status would not be 0.
    /// </summary>
    [Fact]
    public void QuitGame_asks_the_platform_to_quit_and_the_script_stops()
    {
        using var host = new TestHost("nav home");
        var (status, _, _) = host.Script("""
            frames 1
            call @scenemanager QuitGame
            expect #root.shown == false
            """);
        Assert.Equal(0, status);
        Assert.True(host.Session.Services.Screen.QuitRequested);
    }
}
