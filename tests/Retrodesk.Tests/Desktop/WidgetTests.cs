/*
 * Drives the network icon, volume slider, click sound, search box and social links of one scene
 * through a headless host. Each test builds its own TestHost, runs script lines or single frames,
 * and then reads the outcome from element expressions, the sounds the headless audio has loaded,
 * the log lines or the addresses the browser service has recorded. State changed from C#, such as
 * a new reachability, is checked only after another frame has run.
 */
using Retrodesk.Host.Headless;
using Retrodesk.Host.Platform;
using Retrodesk.Platform;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>The network icon, the volume slider, the click of every press, the search box and the social links.</summary>
public class WidgetTests
{
    /// <summary>
    /// Holds the two addresses that the follow and rate test expects word for word, so the fixture
    /// and that test change together.
    /// </summary>
    private static readonly string Settings = Path.Combine(Repo.Fixtures, "settings", "shell.yaml");

    /// <summary>A network reading the test changes between frames.</summary>
    private sealed class SwitchedNetwork : INetwork
    {
        /// <summary>
        /// Starts as connected, so a test sees the connected state first and the loss as a change.
        /// </summary>
        public Reachability Reachability { get; set; } = Reachability.ViaLocalNetwork;
    }

    /// <summary>
    /// Both kinds of connection count as connected. The two status elements must be opposite each
    /// time, so one that stays shown in both states fails a case.
    /// </summary>
    [Theory]
    [InlineData("none", false)]
    [InlineData("mobile", true)]
    [InlineData("local", true)]
    public void The_network_icon_and_its_status_follow_the_reachability(string network, bool connected)
    {
        using var host = new TestHost("shell test widgets", network: network);
        host.Frames(1);
        Assert.Equal(connected ? "icons/net-connected" : "icons/net-disconnected", host.Eval("#net.picture"));
        Assert.Equal(connected, host.Eval("#netOn.shown"));
        Assert.Equal(!connected, host.Eval("#netOff.shown"));
    }

    [Fact]
    public void Losing_every_network_shows_on_the_next_frame_and_any_network_brings_it_back()
    {
        var net = new SwitchedNetwork();
        using var host = new TestHost("shell test widgets", networkService: net);
        host.Frames(1);
        Assert.Equal(true, host.Eval("#netOn.shown"));
        // The host was given this same object, so setting the property is enough; the next frame
        // has to pick it up.
        net.Reachability = Reachability.NotReachable;
        host.Frames(1);
        Assert.Equal(false, host.Eval("#netOn.shown"));
        Assert.Equal(true, host.Eval("#netOff.shown"));
        Assert.Equal("icons/net-disconnected", host.Eval("#net.picture"));
        // Anything else showing the status is overruled on the next frame.
        host.Scene.FindById("netOn")!.Show();
        host.Frames(1);
        Assert.Equal(false, host.Eval("#netOn.shown"));
        // Comes back by mobile data, not the local network it began with, so recovery does not
        // depend on the kind of network.
        net.Reachability = Reachability.ViaMobileData;
        host.Frames(1);
        Assert.Equal(true, host.Eval("#netOn.shown"));
        Assert.Equal("icons/net-connected", host.Eval("#net.picture"));
    }

    /// <summary>
    /// Single throws when no loaded sound, or more than one, ends in click.wav, so each use also
    /// checks that the click is loaded exactly once.
    /// </summary>
    private static HeadlessSound Click(TestHost host) =>
        ((HeadlessAudio)host.Session.Services.Audio).Loaded.Single(s => s.File.EndsWith("click.wav", StringComparison.Ordinal));

    [Fact]
    public void A_press_clicks_once_in_its_frame_however_long_it_is_held_and_a_button_still_works()
    {
        using var host = new TestHost("shell test widgets");
        host.Run("""
            frames 1
            pointer 20 400
            down
            frames 30
            up
            frames 5
            """);
        // The pointer stays down for 30 frames, so a click played on every held frame would count
        // about 30 here instead of 1.
        Assert.Equal(1, Click(host).Plays);
        // A press on a button clicks as well as pressing it (its binding asks for a scene with no name).
        host.Run("click #button\nframes 1");
        // Plays counts from the start of the host: one from the held press and one from the
        // button.
        Assert.Equal(2, Click(host).Plays);
        Assert.Contains(host.LogLines, l => l.Contains("no scene named \"\""));
    }

    [Fact]
    public void The_slider_sets_the_click_volume_and_zero_silences_it()
    {
        using var host = new TestHost("shell test widgets");
        host.Frames(1);
        var r = host.Scene.FindById("volume")!.Rect;
        // The middle of the slider's height keeps the pointer on it. Halfway along its width must
        // then give 0.5, both on the element and on the loaded sound.
        float y = r.Y + r.Height / 2;
        host.Run($"pointer {r.X + r.Width / 2} {y}\ndown\nup\nframes 1");
        Assert.Equal(0.5, (float)host.Eval("#click.volume")!, 2);
        Assert.Equal(0.5f, Click(host).Volume, 2);
        // Dragged past its left end, it stops at 0.
        host.Run($"down\npointer {r.X + 20} {y}\npointer {r.X - 50} {y}\nup\nframes 1");
        // Compared without a tolerance: the pointer ends 50 to the left of the slider, and the
        // value must be exactly 0, not slightly negative.
        Assert.Equal(0f, (float)host.Eval("#click.volume")!);
        Assert.Equal(0f, Click(host).Volume);
    }

    [Fact]
    public void Typing_into_the_search_box_changes_nothing_but_the_box()
    {
        using var host = new TestHost("shell test widgets");
        host.Frames(1);
        // Taken after the first frame and before any typing, as the baseline for the line
        // comparison below.
        var before = host.Run("dump");
        host.Run("""
            click #search
            type "calculator"
            key Enter
            frames 2
            expect #search.text == "calculator"
            expect @shearch.palavra.text == "calculator"
            """);
        Assert.Equal("shell test widgets", host.Runtime.ActiveSceneName);
        Assert.DoesNotContain(host.LogLines, l => l.Contains("LoadScene"));
        Assert.Empty(((SystemBrowser)host.Session.Services.Browser).Opened);
        // Only the box's text differs in the whole tree (the clocks write the same minute).
        var after = host.Run("dump");
        // Lines are paired by position. An element added early in the tree would shift the lines
        // after it, and those would then differ without containing the typed word.
        var changed = before.Split('\n').Zip(after.Split('\n')).Where(p => p.First != p.Second).ToList();
        Assert.All(changed, p => Assert.Contains("calculator", p.Second));
    }

    [Fact]
    public void Follow_and_rate_hand_their_addresses_to_the_system_browser_and_the_scene_stays()
    {
        using var host = new TestHost("shell test widgets", settings: Settings);
        host.Run("""
            frames 1
            call @followsocial follow
            call @followsocial rate
            call @followsocial follow
            """);
        // Three calls give three entries in call order, the repeated follow included, so a second
        // press on the same link must open it again.
        Assert.Equal(new[] { "https://social.test/retrodesk", "https://store.test/apps/retrodesk", "https://social.test/retrodesk" },
            ((SystemBrowser)host.Session.Services.Browser).Opened);
        Assert.Equal("shell test widgets", host.Runtime.ActiveSceneName);
    }

    [Fact]
    public void Without_an_address_nothing_is_opened_and_the_log_says_so()
    {
        // Both keys are present but have empty values, which is a different case from a settings
        // file that lacks them.
        var empty = Path.Combine(Repo.TempDir("settings"), "none.yaml");
        File.WriteAllText(empty, "social.follow: \"\"\nsocial.rate: \"\"\n");
        using var host = new TestHost("shell test widgets", settings: empty);
        host.Run("frames 1\ncall @followsocial follow");
        Assert.Empty(((SystemBrowser)host.Session.Services.Browser).Opened);
        Assert.Contains(host.LogLines, l => l.Contains("no address under \"social.follow\""));
    }
}
