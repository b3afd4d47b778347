using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Apps;

/// <summary>
/// The accent or window colour chosen in the real program window: swatch 7 on each system that had the colour,
/// with what it recolours on show, under tests/output/screenshots/accent/ to be looked at and held to a stored picture.
/// </summary>
[Trait("Category", "Window")]
public class AccentScreenshotTests
{
    // system, desktop scene, what brings its desktop forward, what shows the recoloured parts after the choice
    public static TheoryData<string, string, string, string> Desktops => new()
    {
        { "vista", "vista", "until #desktop.shown == true 60", "" },
        { "win7", "desktop7", "", "" },
        { "win8", "desktop8", "click #tileDesktop", "click #startButton" },
        { "win10", "desktop10", "", "click #startButton" },
    };

    [Theory]
    [MemberData(nameof(Desktops))]
    public void A_chosen_colour_on_its_desktop(string system, string scene, string toDesktop, string show)
    {
        Assert.True(WindowRun.Available, "Xvfb is not installed: run ./test, which installs it");
        var shot = Path.Combine(WindowRun.ScreenshotDir("accent"), $"{system}.png");
        File.Delete(shot);
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 5
            {toDesktop}
            frames 2
            open settings
            frames 2
            click "Personalisation"
            click #apps/settings/accent-7
            {show}
            pointer 5 600
            frames 3
            screenshot "{shot}"
            """, "--scene", scene, "--now", "2026-03-04T21:07:30", "--culture", "en-US");
        Assert.True(status == 0, stderr + stdout);
        Reference.AssertMatches(shot, $"accent-{system}");
    }
}
