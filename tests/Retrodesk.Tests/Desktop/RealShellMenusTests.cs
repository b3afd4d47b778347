using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>
/// The start menu's search through a real (virtual) keyboard on the real window: the system key opens the menu,
/// what is typed right after goes into its search, and Return opens the first result. Each step waits for what it
/// brings about.
/// </summary>
[Trait("Category", "Window")]
public class RealShellMenusTests
{
    [Theory]
    [InlineData("desktop10")]
    [InlineData("desktop7")]
    public void The_search_answers_a_real_keyboard(string scene)
    {
        using var window = new LiveWindow("--scene", scene);
        window.Until("#startButton.shown", "true");

        window.Xdo("key", "super");
        window.Until("#startMenu.shown", "true");
        window.Xdo("type", "--delay", "60", "calc");
        window.Until("#searchResults/result0Label.text", "\"Calculator\"");
        window.Xdo("key", "Return");
        window.Until("#apps/calculator.shown", "true");
        window.Until("#searchResults.shown", "false");

        Assert.Equal(0, window.Finish());
    }
}
