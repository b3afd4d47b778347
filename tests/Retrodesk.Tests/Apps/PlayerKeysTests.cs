/*
 * Drives the player's play list with scripted key presses and reads back the picked row, the
 * focused node and the track title. Both tests open a.wav from the three-track folder that
 * PlayerTests.Folder builds, move the pick with keys and then press Enter. Picked row and playing
 * track are separate states: the arrows change the pick alone, and the title follows at Enter.
 */
using Retrodesk.Tests.Support;
using Retrodesk.Tests.Video;

namespace Retrodesk.Tests.Apps;

/// <summary>The player's play list by the keyboard: the arrows move the picked row, Enter plays it.</summary>
public class PlayerKeysTests
{
    private const string P = "#apps/player/body.player";

    private static string Picked(TestHost host) => (string)host.Eval($"{P}.picked")!;

    [VideoTheory]
    [InlineData("win10")]
    [InlineData("xp")]
    [InlineData("win8")]
    public void The_arrows_move_the_picked_row_and_Enter_plays_it(string system)
    {
        if (!Clips.HasFfmpeg) return;
        using var host = new TestHost("apps test " + system, files: PlayerTests.Folder("player-keys-" + system));
        host.Run($"call {P} OpenFile \"Music/a.wav\"\nframes 2");
        // Opening a file plays it without picking its row, so the first Down below lands on a and
        // not on b.
        Assert.Equal("", Picked(host));
        // key, then the row picked
        foreach (var (key, want) in new[] { ("Down", "a"), ("Down", "b"), ("Down", "c"), ("Down", "c"), ("Up", "b"), ("Home", "a"),
                                            ("End", "c"), ("Up", "b") })
        {
            host.Run($"key {key}\nframes 1");
            Assert.True(want == Picked(host), $"after {key}: \"{Picked(host)}\" picked, not \"{want}\"");
        }
        Assert.Equal("a", host.Eval($"{P}.title"));
        Assert.True(host.Eval("#apps/player/listRow1-picked.shown") is true);
        host.Run("key Enter\nframes 1");
        Assert.Equal("b", host.Eval($"{P}.title"));
        Assert.True(host.Eval($"{P}.playing") is true);
        Assert.Equal("▶ b", host.Eval("#apps/player/listRow1-label.text"));
    }

    [VideoFact(NeedsFfmpeg = true)]
    public void Tab_reaches_the_list_and_the_focus_goes_along_with_the_picked_row()
    {
        using var host = new TestHost("apps test win10", files: PlayerTests.Folder("player-keys-tab"));
        host.Run($"call {P} OpenFile \"Music/a.wav\"\nframes 2");
        // Stops after 30 Tabs, so a list the focus cannot reach fails the next assert and does not
        // loop for ever. A null Focused or Id counts as not there yet.
        for (int i = 0; i < 30 && host.Runtime.Focused?.Id?.Contains("listRow") != true; i++) host.Run("key Tab\nframes 1");
        Assert.Equal("apps/player/listRow0", host.Runtime.Focused?.Id);
        host.Run("key Down\nframes 1\nkey Down\nframes 1");
        Assert.Equal("b", Picked(host));
        Assert.Equal("apps/player/listRow1", host.Runtime.Focused?.Id);
        Assert.True(host.Runtime.Visible, "the focus ring is not shown on the row the keys moved to");
        host.Run("key Enter\nframes 1");
        Assert.Equal("b", host.Eval($"{P}.title"));
        // Tab leaves the list: the arrows are then the next control's, not the list's.
        host.Run("key Tab\nframes 1");
        // With nothing focused the fallback is the very text looked for, so a lost focus fails
        // here too.
        Assert.DoesNotContain("listRow", host.Runtime.Focused?.Id ?? "listRow");
    }
}
