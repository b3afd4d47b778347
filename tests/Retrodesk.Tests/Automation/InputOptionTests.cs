/*
 * Checks through Options.Parse alone how --input sets RealInput and which uses of it end in a
 * UsageException.
 */
using Retrodesk.Host;

namespace Retrodesk.Tests.Automation;

/// <summary>--input: whose input a window-mode script takes.</summary>
public class InputOptionTests
{
    /// <summary>
    /// Leaving the option out equals script, and the value may follow as its own word or after an
    /// equals sign.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--script", "x.txt" }, false)]
    [InlineData(new[] { "--script", "x.txt", "--input", "script" }, false)]
    [InlineData(new[] { "--script", "-", "--input", "real" }, true)]
    [InlineData(new[] { "--input=real" }, true)]
    public void Input_is_the_scripts_alone_unless_real_is_asked_for(string[] args, bool real) =>
        Assert.Equal(real, Options.Parse(args).RealInput);

    /// <summary>
    /// The last row is refused for its combination: real is a valid word, but not together with
    /// --headless.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--input", "mouse" }, "--input takes script or real, not \"mouse\"")]
    [InlineData(new[] { "--input" }, "--input needs a value")]
    [InlineData(new[] { "--headless", "--script", "-", "--input", "real" }, "--input real needs the window: it cannot go with --headless")]
    public void Unusable_input_words_are_refused(string[] args, string message) =>
        Assert.Equal(message, Assert.Throws<UsageException>(() => Options.Parse(args)).Message);
}
