/*
 * Drives the calculator with scripts of key, type, click and pointer commands and compares its
 * result label with the text those keys should produce. Each test builds its own TestHost on a
 * desktop scene and opens the calculator from its launcher, so the new window starts with the
 * focus. The cases then follow the keyboard through named keys, typed characters, decimal
 * separators, clearing, a change of focus and Escape. Nothing is shared between tests, because a
 * host lives only as long as its test.
 */
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Apps;

/// <summary>The calculator takes the keyboard while its window has the focus, and only then.</summary>
public class CalculatorKeyboardTests
{
    private static string Display(TestHost host) => (string)host.Eval("@calculadora.resultado.text")!;

    /// <summary>
    /// "type" sends characters and "key" sends a named key, and both must end at the same
    /// calculator keys. A second Enter repeats the operation on the shown result: 12+3 gives 15,
    /// then 12+15 gives 27. With no culture passed, a comma adds nothing, so "1,5" shows 15, and
    /// 56, Backspace, Period, Comma goes 56, 5, "5." and stays there.
    /// </summary>
    [Theory]
    [InlineData("type \"12+3=\"", "15")]
    [InlineData("type \"12+3\"\nkey Enter", "15")]
    [InlineData("type \"12+3\"\nkey Enter\nkey Enter", "27")]
    [InlineData("type \"7*6=\"", "42")]
    [InlineData("type \"7x6=\"", "42")]
    [InlineData("type \"9-12=\"", "-3")]
    [InlineData("type \"1/3=\"", "0.333333333333333")]
    [InlineData("type \"10/0\"\nkey Enter", "La divicion por 0 no es posible")]
    [InlineData("key 1\nkey 2\nkey Plus\nkey 3\nkey =", "15")]
    [InlineData("key 4\nkey *\nkey 5\nkey Enter", "20")]
    [InlineData("key 8\nkey /\nkey 2\nkey Enter", "4")]
    [InlineData("key 8\nkey -\nkey 9\nkey Enter", "-1")]
    [InlineData("type \"12+3\"\nkey Delete", "")]
    [InlineData("type \"56\"\nkey Backspace\nkey Period\nkey Comma", "5.")]
    [InlineData("type \"1.5+1=\"", "2.5")]
    [InlineData("type \"1,5\"", "15")]
    [InlineData("key 1\nkey Period\nkey 5\nkey Plus\nkey 1\nkey Enter", "2.5")]
    public void Keys_and_typed_characters_press_the_calculator_keys(string keys, string expected)
    {
        using var host = new TestHost("apps test win10");
        host.Run("frames 1\nclick #open-calculator\n" + keys);
        Assert.Equal(expected, Display(host));
    }

    /// <summary>
    /// If either sign were dropped, 1.5+1 would turn into 15+1 and show 16, so the result 2,5
    /// proves that the separator arrived.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "type \"1,5+1=\"", "2,5")]
    [InlineData("de-DE", "type \"1.5+1=\"", "2,5")]
    [InlineData("pt-BR", "key 1\nkey Comma\nkey 5\nkey Plus\nkey 1\nkey Enter", "2,5")]
    [InlineData("pt-BR", "key 1\nkey Period\nkey 5\nkey Plus\nkey 1\nkey Enter", "2,5")]
    public void Both_the_point_and_the_cultures_separator_type_the_decimal_point(string culture, string keys, string expected)
    {
        using var host = new TestHost("apps test win10", culture: culture);
        host.Run("frames 1\nclick #open-calculator\n" + keys);
        Assert.Equal(expected, Display(host));
        // The key on the screen must show the culture's separator as well; Single also fails if
        // the key has no label or more than one.
        var pointKey = host.Scene.FindById("apps/calculator/key-point")!;
        Assert.Equal(",", Assert.Single(pointKey.Children.OfType<Retrodesk.Engine.Label>()).Text);
    }

    [Fact]
    public void Delete_clears_the_first_operand_and_operator_too()
    {
        using var host = new TestHost("apps test win10");
        // The operand is checked before Delete as well as after, because an empty label alone
        // would also pass if "12+" had never arrived.
        host.Run("""
            click #open-calculator
            type "12+"
            expect @calculadora.lblTempo.text == "12"
            key Delete
            expect @calculadora.lblTempo.text == ""
            expect @calculadora.operacion.text == ""
            """);
    }

    [Fact]
    public void Enter_after_a_clicked_key_is_equals_not_the_key_again()
    {
        using var host = new TestHost("apps test win10");
        host.Run("""
            click #open-calculator
            click #apps/calculator/key-1
            click #apps/calculator/key-plus
            click #apps/calculator/key-2
            key Enter
            key Enter
            """);
        // 1 + 2 = 3, then equals again: 1 + 3. Had Enter pressed the clicked key, the display would have grown.
        Assert.Equal("4", Display(host));
    }

    [Fact]
    public void Without_the_focus_the_calculator_reads_no_keys()
    {
        using var host = new TestHost("apps test win10");
        // The press at 1250, 300 lands off the calculator and takes its focus away. Both input
        // routes are then tried, a typed 5 and the key 6, and neither may join the 4.
        host.Run("""
            click #open-calculator
            type "4"
            pointer 1250 300
            down
            up
            type "5"
            key 6
            """);
        Assert.Equal("4", Display(host));
        // The editor has the focus now: what is typed goes into its text.
        host.Run("""
            click #open-notepad
            click #apps/notepad/text
            type "7+1="
            """);
        Assert.Equal("4", Display(host));
        Assert.Equal("7+1=", host.Eval("#apps/notepad/text.text"));
        // A press back on the calculator gives it the keyboard again.
        host.Run("click #apps/calculator/screen\ntype \"2\"");
        // The 2 is appended to the 4 that was there before the editor was used, so losing the
        // focus must not clear the display.
        Assert.Equal("42", Display(host));
        Assert.Equal("7+1=", host.Eval("#apps/notepad/text.text"));
        // Minimised, it has no focus.
        host.Run("click #apps/calculator/minimize\ntype \"9\"");
        Assert.Equal("42", Display(host));
    }

    [Fact]
    public void Escape_stays_the_Back_key()
    {
        // The scene to return to is seeded before the session starts, so that Escape has somewhere
        // to go. The last frame of the script lets the scene change happen before the active name
        // is read.
        using var host = new TestHost(seed: p => p.SetString("SceneToBack", "apps test xp"));
        host.Session.Start("apps test win10");
        host.Run("""
            click #open-calculator
            type "3"
            key Escape
            frames 1
            """);
        Assert.Equal("apps test xp", host.Runtime.ActiveSceneName);
    }
}
