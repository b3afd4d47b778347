/*
 * Runs pointer, wheel and text-selector commands in a TestHost and judges them by their effects.
 * Most tests use the \"engine words\" scene, whose components write what happened to the host's
 * log; Said and InputNotes pick the two kinds of log line out of it. The others use real desktops
 * to show that the same words open an app and scroll the editor. Bad commands are checked by exit
 * status 2 and their message.
 */
using Retrodesk.Host.Automation;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Automation;

/// <summary>The script's words for elements by their text, double-clicks, the wheel and every pointer button.</summary>
public class ScriptWordsTests
{
    /// <summary>
    /// Takes the words between the nine characters of \"host:say \" and the first @, so the frame
    /// number at the end of the line does not enter the comparison.
    /// </summary>
    private static string[] Said(TestHost host) =>
        host.LogLines.Where(l => l.StartsWith("host:say ", StringComparison.Ordinal)).Select(l => l[9..l.IndexOf('@')]).ToArray();

    /// <summary>
    /// Keeps the lines whole, with the frame number after the @, because the test that uses them
    /// checks the timing too.
    /// </summary>
    private static string[] InputNotes(TestHost host) =>
        host.LogLines.Where(l => l.StartsWith("input:", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void A_text_names_the_front_most_shown_element_with_that_text()
    {
        using var host = new TestHost("engine words");
        var output = host.Run("""
            frames 1
            get "Same"
            click "Same"
            click "Raise"
            get "Same"
            click "Same"
            expect "Same".shown == true
            expect "Zo\u00eb \"quoted\"".text == "Zoë \"quoted\""
            """).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Drawn later is drawn in front: first the second button's label; once the first is raised, its own.
        Assert.Equal(["\"/#host/#front/label[0]\"", "\"/#host/#back/label[0]\""], output);
        // The two clicks on the same text reached different buttons, so clicking follows the same
        // front-most rule as get.
        Assert.Equal(["front", "back"], Said(host));
    }

    /// <summary>
    /// The second row looks for \"same\" where the label is \"Same\": the match depends on upper
    /// and lower case. The third hides the elements first, so a text that exists but is not shown
    /// is not found either.
    /// </summary>
    [Theory]
    [InlineData("click \"Nothing\"", "line 1: no shown element with the text \"Nothing\"")]
    [InlineData("frames 1\nexpect \"same\".shown == true", "line 2: no shown element with the text \"same\"")]
    [InlineData("call #host hideSelf\nget \"Same\"", "line 2: no shown element with the text \"Same\"")]
    [InlineData("get \"Same\"..text", "line 1: bad expression")]
    public void No_shown_element_of_that_text_is_exit_2(string script, string message)
    {
        using var host = new TestHost("engine words");
        // Only the third row contains this text; the other scripts pass through unchanged.
        var (status, _, stderr) = host.Script(script.Replace("call #host hideSelf", "call @probe hideSelf"));
        Assert.Equal(2, status);
        Assert.Contains(message, stderr);
    }

    [Fact]
    public void Doubleclick_is_two_clicks_within_the_double_click_time()
    {
        using var host = new TestHost("engine words");
        // Raising the target first makes \"Same\" name the back button. The double-click logs
        // back, back and \"back twice\"; the click straight after it logs a plain back, so a third
        // click does not pair with the second. After a wait of one second the last click is single
        // again.
        host.Run("frames 1\ncall @probe raiseTarget\ndoubleclick \"Same\"\nclick #back\nwait 1\nclick #back");
        Assert.Equal(["back", "back", "back twice", "back", "back"], Said(host));
    }

    [Fact]
    public void Doubleclick_on_a_desktop_icon_opens_its_app()
    {
        // Two clicks a second apart must leave the calculator closed; otherwise the double-click
        // that follows would prove nothing.
        using var host = new TestHost("desktopXP");
        host.Run("""
            frames 2
            expect #apps/calculator.shown == false
            click #calculatorIcon
            wait 1
            click #calculatorIcon
            expect #apps/calculator.shown == false
            doubleclick #calculatorIcon
            expect #apps/calculator.shown == true
            """);
    }

    /// <summary>
    /// The number after each @ is the frame. A press is noted as down and held in the same frame,
    /// and a release as up without held. The middle button goes down in frame 7 and is kept through
    /// the extra frame 8, so it is held twice. The final frame, 12, has no wheel note, which shows
    /// that a turn does not carry over.
    /// </summary>
    [Fact]
    public void Down_and_up_press_each_logical_button_and_the_wheel_turns_for_one_frame()
    {
        using var host = new TestHost("engine words");
        host.Run("""
            frames 1
            pointer 700 360
            down
            up primary
            down secondary
            up secondary
            down middle
            frames 1
            up middle
            wheel 2
            wheel -1.5
            frames 1
            """);
        // Frames: 2 the pointer's, then one frame each command.
        Assert.Equal(new[]
        {
            "input:primary down@3", "input:primary held@3", "input:primary up@4",
            "input:secondary down@5", "input:secondary held@5", "input:secondary up@6",
            "input:middle down@7", "input:middle held@7", "input:middle held@8", "input:middle up@9",
            "input:wheel 2@10", "input:wheel -1.5@11",
        }, InputNotes(host));
        // The secondary button's press opens a context, as a right-click does.
        Assert.Equal(["front", "front context"], Said(host));
    }

    /// <summary>
    /// Buttons are named by role, so \"left\" is refused. Down and up take at most one button, and
    /// the wheel needs a number.
    /// </summary>
    [Theory]
    [InlineData("down left", "line 1: unknown button \"left\" (primary, secondary, middle)")]
    [InlineData("up primary now", "line 1: usage: up [primary|secondary|middle]")]
    [InlineData("wheel", "line 1: usage: wheel LINES")]
    [InlineData("wheel up", "line 1: \"up\" is not a number")]
    public void Bad_pointer_words_are_exit_2(string script, string message)
    {
        using var host = new TestHost("engine words");
        var (status, _, stderr) = host.Script(script);
        Assert.Equal(2, status);
        Assert.Contains(message, stderr);
    }

    [Fact]
    public void The_wheel_scrolls_the_editor_under_the_pointer()
    {
        using var host = new TestHost("desktop10");
        // The doubled backslash puts the two characters \\n into the script's quoted text, so the
        // type command stays on one line of the script while typing 80 lines.
        var lines = string.Join("\\n", Enumerable.Range(1, 80).Select(i => $"line {i}"));
        host.Run($"frames 2\nopen editor\nclick #apps/notepad/text\ntype \"{lines}\"\nkey Ctrl+Home\nframes 1");
        var field = (Retrodesk.Engine.TextInput)host.Scene.FindById("apps/notepad/text")!;
        var r = field.Rect;
        Assert.Equal(0, field.ScrollLine);
        // The pointer goes to the middle of the field. Negative turns scroll down, three lines for
        // each unit: -2 moves from 0 to 6, and 1 then goes back to 3. The invariant format keeps a
        // decimal point in the coordinates under any culture.
        host.Run(FormattableString.Invariant($"pointer {r.X + r.Width / 2} {r.Y + r.Height / 2}\nwheel -2"));
        Assert.Equal(6, field.ScrollLine);
        host.Run("wheel 1");
        Assert.Equal(3, field.ScrollLine);
    }
}
