/*
 * Plays pointer and keyboard input into the "engine pointer" scene and checks how buttons, drags,
 * text fields and sliders answer. Input goes in as script text through host.Run, or straight
 * through host.Input where a test must set the time of a release. The scene answers with
 * "host:say" lines in the log, which Said reduces to their words, or through expect lines in the
 * script. Positions come from the Rect of an element, read after a first frame has run.
 */
using Retrodesk.Engine;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Engine;

public class PointerTests
{
    /// <summary>
    /// Cuts off the nine characters of "host:say " and all from the first @ on: "host:say left
    /// down@3" gives "left down". Every such line must hold an @, or the slice throws.
    /// </summary>
    private static List<string> Said(TestHost host) =>
        host.LogLines.Where(l => l.StartsWith("host:say ", StringComparison.Ordinal)).Select(l => l[9..l.IndexOf('@')]).ToList();

    [Fact]
    public void A_click_is_a_press_and_a_release_on_the_same_button()
    {
        using var host = new TestHost("engine pointer");
        host.Run("""
            frames 1
            click #left
            click #right
            click #off
            """);
        // #left speaks on the press and again on the click, #right on the click only, and the
        // click on #off adds nothing.
        Assert.Equal(new[] { "left down", "left", "right" }, Said(host));

        // Pressed on one button, released on the other: no click.
        var left = (Element)host.Eval("#left")!;
        var right = (Element)host.Eval("#right")!;
        host.Run($"""
            pointer {left.Rect.X + 5} {left.Rect.Y + 5}
            down
            pointer {right.Rect.X + 5} {right.Rect.Y + 5}
            up
            """);
        // Only the press on #left is new; the release over #right counts as a click for neither
        // button.
        Assert.Equal(new[] { "left down", "left", "right", "left down" }, Said(host));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(7, true)]
    [InlineData(8, false)]
    [InlineData(30, false)]
    public void Two_clicks_are_a_double_click_only_within_a_few_pixels_of_each_other(int apart, bool doubled)
    {
        using var host = new TestHost("engine pointer");
        host.Frames(1);
        var twice = ((Element)host.Eval("#twice")!).Rect;
        // The second click lands up to 30 pixels further right, so #twice must reach past 50
        // pixels from its left edge, or a miss would look like two single clicks.
        int x = (int)twice.X + 20, y = (int)(twice.Y + twice.Height / 2);
        host.Run($"""
            pointer {x} {y}
            down
            up
            pointer {x + apart} {y}
            down
            up
            """);
        Assert.Equal(doubled ? ["double"] : Array.Empty<string>(), Said(host));
    }

    /// <summary>
    /// Clicks are timed by when the user let go, which the input reports, not by the frames that see them: on
    /// frames half a second apart two releases 200 ms apart stay a double click, and on quick frames two releases a
    /// second apart stay two clicks.
    /// </summary>
    [Theory]
    [InlineData(2, 0.2, true)]
    [InlineData(60, 1.0, false)]
    public void A_double_click_goes_by_when_the_clicks_were_made_however_slow_the_frames(double fps, double apart, bool doubled)
    {
        using var host = new TestHost("engine pointer", fps: fps);
        host.Frames(1);
        var twice = ((Element)host.Eval("#twice")!).Rect;
        host.Input.PointerPosition = new System.Numerics.Vector2(twice.X + 20, twice.Y + twice.Height / 2);
        host.Frames(1);
        double first = host.Runtime.Time;
        // Each click takes two frames, so the frames see the releases 1 s apart at 2 fps and a
        // thirtieth of a second apart at 60 fps. Timing by frames would turn both expected results
        // round.
        for (int i = 0; i < 2; i++)
        {
            host.Input.PressPrimary();
            host.Frames(1);
            host.Input.ReleasePrimary(at: first + i * apart);
            host.Frames(1);
        }
        Assert.Equal(doubled ? ["double"] : Array.Empty<string>(), Said(host));
    }

    [Fact]
    public void The_topmost_element_takes_the_pointer_and_drags_follow_the_pressed_element()
    {
        using var host = new TestHost("engine pointer");
        host.Frames(1);
        // Once shown, the cover lies over #right and must take the click meant for it.
        host.Scene.FindById("cover")!.Show();
        host.Run("""
            click #right
            drag #pad 600 300
            """);
        var said = Said(host);
        Assert.DoesNotContain("right", said);
        // First in the whole list, so the click before the drag said nothing at all.
        Assert.Equal("begin", said[0]);
        Assert.Equal("end", said[^1]);
        // Only a lower bound, so the test does not depend on how many moves the drag command
        // makes.
        Assert.True(said.Count(s => s == "drag") >= 3);
    }

    /// <summary>
    /// The text goes from "éllo wörld" to "Héllo wörld" to "Héllo wörl"; then Shift+Left twice
    /// selects "rl" and Ctrl+X cuts it. Copying the whole field replaces "rl" on the clipboard, so
    /// two pastes give the text twice. The emoji is two chars in a .NET string, and one Backspace
    /// must remove both.
    /// </summary>
    [Fact]
    public void Text_fields_edit_with_keys_selection_and_clipboard()
    {
        using var host = new TestHost("engine pointer");
        host.Run("""
            frames 1
            click #field
            type "héllo wörld"
            key Home
            key Delete
            type "H"
            key End
            key Backspace
            key Shift+Left
            key Shift+Left
            key Ctrl+X
            expect #field.text == "Héllo wö"
            key Ctrl+A
            key Ctrl+C
            key Tab
            expect #other.focused == true
            key Ctrl+V
            key Ctrl+V
            expect #other.text == "Héllo wöHéllo wö"
            type "😀"
            key Backspace
            expect #other.text == "Héllo wöHéllo wö"
            """);
    }

    [Fact]
    public void Sliders_follow_clicks_and_drags_within_their_range()
    {
        using var host = new TestHost("engine pointer");
        host.Frames(1);
        var vol = (Slider)host.Eval("#vol")!;
        // A quarter of the way along gives 2.5 on a range of 0 to 10. The drag ends far beyond the
        // right edge, where the value must stop at 10.
        host.Run($"""
            pointer {vol.Rect.X + vol.Rect.Width * 0.25f} {vol.Rect.Y + 10}
            down
            up
            expect #vol.value == 2.5
            drag #vol 5000 {vol.Rect.Y + 10}
            expect #vol.value == 10
            """);
        Assert.Contains("vol", Said(host));
    }
}
