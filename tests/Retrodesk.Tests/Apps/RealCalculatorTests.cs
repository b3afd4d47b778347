using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Apps;

/// <summary>
/// The calculator in the real window, driven by the real (virtual) mouse and keyboard: each step goes through the
/// window's own input path and waits for what it shows.
/// </summary>
[Trait("Category", "Window")]
public class RealCalculatorTests
{
    private const string Display = "@calculadora.resultado.text";

    [Fact]
    public void Clicks_that_arrive_with_their_move_press_the_key_under_them()
    {
        using var window = new LiveWindow("--scene", "desktop10", "--open", "calculator");
        // Each click comes in one xdotool command with the move that brings the pointer there, so the frame that
        // sees the press is the first to see the pointer over that key.
        foreach (var (key, shown) in new[] { ("1", "\"1\""), ("point", "\"1.\""), ("5", "\"1.5\""), ("plus", "\"\""), ("1", "\"1\""), ("equals", "\"2.5\"") })
        {
            window.MoveAndClick("#apps/calculator/key-" + key);
            window.Until(Display, shown);
        }
        Assert.Equal(0, window.Finish());
    }

    [Fact]
    public void Typed_keys_reach_the_calculator_with_the_point()
    {
        using var window = new LiveWindow("--scene", "desktop10", "--open", "calculator", "--culture", "de-DE");
        window.MoveAndClick("#apps/calculator/screen");
        window.Xdo("type", "--delay", "30", "1,5+1");
        window.Until(Display, "\"1\"");
        window.Xdo("key", "Return");
        window.Until(Display, "\"2,5\"");
        window.Xdo("type", "--delay", "30", "+0.5=");
        window.Until(Display, "\"3\"");
        Assert.Equal(0, window.Finish());
    }
}
