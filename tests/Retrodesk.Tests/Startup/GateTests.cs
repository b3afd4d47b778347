using Retrodesk.Engine;
using Retrodesk.State;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Startup;

/// <summary>The first-run gate of the start scene, and the clip-end handlers of the boots.</summary>
public class GateTests
{
    [Fact]
    public void First_start_plays_the_intro_then_shows_the_welcome_menu_and_stays()
    {
        using var host = new TestHost("start");
        host.Frames(1);
        Assert.Equal(true, host.Eval("#intro.playing"));
        Assert.Equal(false, host.Eval("#menu.shown"));
        // The intro lasts 8 s (240 frames at 30 a second); at 60 frames a second it ends in the frame at 8 s.
        host.Frames(60 * 8 - 1);
        Assert.Equal(false, host.Eval("#menu.shown"));
        host.Frames(1);
        Assert.Equal(true, host.Eval("#menu.shown"));
        Assert.Equal(false, host.Eval("#introScreen.shown"));
        host.Frames(60);
        Assert.Equal("start", host.Runtime.ActiveSceneName);
        Assert.False(host.Prefs.HasKey(PrefKeys.SceneToBack));
    }

    [Theory]
    [InlineData("Ana")]
    [InlineData("   ")]
    public void A_stored_name_sends_the_user_straight_to_bot10_without_a_return_scene(string name)
    {
        using var host = new TestHost("start", seed: p => p.SetString(PrefKeys.Nome, name));
        host.Frames(1);
        Assert.Equal("bot10", host.Runtime.ActiveSceneName);
        Assert.False(host.Prefs.HasKey(PrefKeys.SceneToBack));
        Assert.False(host.Prefs.HasKey(PrefKeys.SceneWindows));
    }

    [Fact]
    public void Loading_the_start_scene_again_with_a_name_stored_forwards_to_bot10()
    {
        // A name stored while the start scene is shown changes nothing there; loading "start" again runs the
        // gate anew.
        using var host = new TestHost("start");
        host.Run("""
            until #menu.shown == true 60
            pref set-text Nome "Ana"
            frames 30
            scene
            expect #menu.shown == true
            call @scenemanager LoadScene "launcher"
            call @scenemanager LoadScene "start"
            frames 1
            """);
        Assert.Equal("bot10", host.Runtime.ActiveSceneName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_bot10_the_gate_stays_and_only_a_first_start_reacts_to_the_clip(bool nameStored)
    {
        // In a content folder without "bot10" the load request goes nowhere and the start scene stays. A stored
        // name means no handler was subscribed: the end of the clip changes nothing.
        var content = StartupHost.BareContent("gate.yaml");
        using var host = new TestHost("startup gate", contentRoot: content, extraScenes: Array.Empty<string>(),
            seed: p => { if (nameStored) p.SetString(PrefKeys.Nome, "Ana"); });
        host.Frames(120);
        Assert.Equal("startup gate", host.Runtime.ActiveSceneName);
        Assert.Equal(1, ((VideoSurface)host.Scene.FindById("intro")!).EndCount);   // the undecodable clip ends at once
        Assert.Equal(!nameStored, host.Eval("#menu.shown"));
        Assert.Equal(nameStored, host.Eval("#introScreen.shown"));
        Assert.Equal(nameStored, host.LogLines.Any(l => l.Contains("no scene named \"bot10\"")));
    }

    [Fact]
    public void Clip_end_swaps_screen_and_menu_and_a_looping_clip_asks_for_its_scene_at_every_end()
    {
        using var host = new TestHost("startup clips");
        host.Frames(61);                                   // the 1 s clips end in the frame at 1 s
        Assert.Equal(false, host.Eval("#aScreen.shown"));
        Assert.Equal(true, host.Eval("#aMenu.shown"));
        host.Frames(120);
        // No such scene: the boot stays, and each end of the looping clip asked again.
        Assert.Equal("startup clips", host.Runtime.ActiveSceneName);
        Assert.Equal(3, host.LogLines.Count(l => l.Contains("no scene named \"nowhere\"")));
    }

    [Fact]
    public void A_clip_hidden_at_first_plays_when_shown_and_its_end_still_leads_on()
    {
        using var host = new TestHost("startup clips");
        host.Frames(10);
        Assert.Equal(false, host.Eval("#c.playing"));
        host.Scene.FindById("later")!.Show();
        host.Frames(1);
        Assert.Equal(true, host.Eval("#c.playing"));
        host.Frames(61);
        Assert.Equal(false, host.Eval("#later.shown"));
        Assert.Equal(true, host.Eval("#laterMenu.shown"));
    }
}
