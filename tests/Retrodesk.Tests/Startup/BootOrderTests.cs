using Retrodesk.State;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Startup;

/// <summary>
/// The Linux boot loader's menu as a user meets it (keys on the real scene), and the order and length of the
/// boots of 7 and 8 in frames of the manual clock (60 a second).
/// </summary>
public class BootOrderTests
{
    private static TestHost Linux() => new("bot Linux", seed: p => { p.SetString(PrefKeys.Nome, "Ana"); p.SetString(PrefKeys.SceneToBack, "launcher"); });

    /// <summary>Frames until the condition holds (at most <paramref name="limit"/>), counted from now.</summary>
    private static int FramesTo(TestHost host, Func<bool> done, int limit)
    {
        for (int n = 0; n <= limit; n++)
        {
            if (done()) return n;
            host.Frames(1);
        }
        throw new Xunit.Sdk.XunitException($"not reached in {limit} frames; now in \"{host.Runtime.ActiveSceneName}\"");
    }

    [Fact]
    public void The_boot_menu_counts_down_from_5_and_boots_the_highlighted_entry_by_itself()
    {
        using var host = Linux();
        host.Frames(1);
        Assert.Equal(true, host.Eval("#menu.shown"));
        Assert.Equal(false, host.Eval("#splash.shown"));
        Assert.Equal("The highlighted entry will boot automatically in 5s.", host.Eval("#countdown.text"));
        host.Run("wait 1.05");
        Assert.Equal("The highlighted entry will boot automatically in 4s.", host.Eval("#countdown.text"));
        // Five seconds of countdown, then the 5 s splash (300 frames), then the greeter.
        int toSplash = FramesTo(host, () => host.Scene.FindById("splash")!.Shown, 400);
        Assert.InRange(toSplash + 63, 300, 306);
        Assert.Equal(false, host.Eval("#menu.shown"));
        int toGreeter = FramesTo(host, () => host.Runtime.ActiveSceneName == "loginLinux", 400);
        Assert.InRange(toGreeter, 300, 304);
    }

    [Fact]
    public void Up_and_Down_move_the_highlight_and_stop_the_countdown_and_Enter_boots_at_once()
    {
        using var host = Linux();
        host.Run("""
            frames 1
            expect @bootMenu.selected == 0
            key Up
            expect @bootMenu.selected == 0
            key Down
            expect @bootMenu.selected == 1
            expect #countdown.shown == false
            key Down
            expect @bootMenu.selected == 1
            key Up
            key Down
            expect @bootMenu.selected == 1
            wait 10
            expect #menu.shown == true
            """);
        Assert.Equal("bot Linux", host.Runtime.ActiveSceneName);
        // The highlight is drawn on the chosen bar only, dark text on it, grey text elsewhere.
        Assert.Equal(Retrodesk.Platform.Rgba.Clear, host.Scene.FindById("entry0")!.Color);
        Assert.NotEqual(Retrodesk.Platform.Rgba.Clear, host.Scene.FindById("entry1")!.Color);
        Assert.Equal(Retrodesk.Platform.Rgba.Black, ((Retrodesk.Engine.Label)host.Scene.FindById("entry1Text")!).TextColor);
        host.Run("key Enter");
        Assert.Equal(true, host.Eval("#splash.shown"));
        Assert.Equal(false, host.Eval("#menu.shown"));
        int toGreeter = FramesTo(host, () => host.Runtime.ActiveSceneName == "loginLinux", 400);
        Assert.InRange(toGreeter, 300, 304);
        // The end of the boot writes no return key: Back on the greeter goes where the boot was started from.
        Assert.Equal("launcher", host.Prefs.GetString(PrefKeys.SceneToBack));
    }

    [Fact]
    public void Enter_on_the_boot_menu_boots_before_the_countdown_and_Back_leaves_it()
    {
        using (var host = Linux())
        {
            host.Run("frames 1\nkey Enter");
            Assert.Equal(true, host.Eval("#splash.shown"));
            Assert.Equal(true, host.Eval("#bootClip.playing"));
        }
        using (var host = Linux())
        {
            host.Run("frames 1\nkey Escape\nframes 1");
            Assert.Equal("launcher", host.Runtime.ActiveSceneName);
        }
    }

    [Theory]
    [InlineData("click #enter")]
    [InlineData("key Enter")]
    public void Seven_shows_its_start_button_then_Welcome_then_the_desktop(string start)
    {
        using var host = new TestHost("bot windows7", seed: p => p.SetString(PrefKeys.Nome, "Ana"));
        // The 8 s boot clip, then the sign-in screen with the start button and no "Welcome" yet.
        int toSignin = FramesTo(host, () => host.Scene.FindById("welcome")!.Shown, 60 * 12);
        Assert.InRange(toSignin, 480, 484);
        host.Frames(1);
        Assert.Equal(true, host.Eval("#enter.shown"));
        Assert.Equal(false, host.Eval("#welcomeBar.shown"));
        host.Run($"{start}\nframes 1");
        Assert.Equal(false, host.Eval("#enter.shown"));
        Assert.Equal(true, host.Eval("#welcomeText.shown"));
        Assert.Equal("Welcome", host.Eval("#welcomeText.text"));
        // A second press during the greeting changes nothing; the desktop follows after 2.5 s.
        host.Run("key Enter");
        int toDesktop = FramesTo(host, () => host.Runtime.ActiveSceneName == "desktop7", 60 * 5);
        Assert.InRange(toDesktop, 145, 152);
        Assert.Equal("bot windows7", host.Prefs.GetString(PrefKeys.SceneToBack));
    }

    [Fact]
    public void Eight_goes_from_its_boot_clip_to_the_lock_screen_and_sign_in_in_about_10_s()
    {
        using var host = new TestHost("bot8", seed: p => p.SetString(PrefKeys.Nome, "Ana"));
        int toLock = FramesTo(host, () => host.Scene.FindById("lock")!.Shown, 60 * 12);
        Assert.InRange(toLock, 360, 364);
        int toSignin = FramesTo(host, () => host.Scene.FindById("signin")!.Shown, 60 * 6);
        Assert.InRange(toSignin, 240, 243);
        Assert.Null(host.Scene.FindById("setup"));
    }

    [Fact]
    public void Eights_lock_screen_lifts_on_a_key()
    {
        using var host = new TestHost("bot8", seed: p => p.SetString(PrefKeys.Nome, "Ana"));
        host.Run("until #lock.shown == true 60\nframes 2\nkey Space\nframes 1");
        Assert.Equal(true, host.Eval("#signin.shown"));
    }
}
