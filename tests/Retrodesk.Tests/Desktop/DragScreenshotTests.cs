using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>
/// A window dragged over others in the real window redraws, frame by frame, only where it was and where it is, and
/// lays what lies under it only where that shows: the picture it leaves is the picture of the desktop as it stands.
/// Screenshots under tests/output/screenshots/drag/.
/// </summary>
[Trait("Category", "Window")]
public class DragScreenshotTests
{
    [Theory]
    [InlineData("win7", "desktop7")]
    [InlineData("win10", "desktop10")]
    public void A_window_dragged_over_others_leaves_the_desktop_as_it_stands(string system, string scene)
    {
        var shot = Path.Combine(WindowRun.ScreenshotDir("drag"), $"{system}-dragged.png");
        File.Delete(shot);
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 5
            open explorer
            frames 2
            open photos
            frames 2
            open editor
            frames 2
            open calculator
            frames 5
            drag #apps/calculator/titlebar 760 420
            frames 2
            drag #apps/calculator/titlebar 520 300
            frames 5
            screenshot "{shot}"
            """, "--scene", scene, "--now", "2026-12-25T10:00:00");
        Assert.True(status == 0, stderr + stdout);
        Reference.AssertMatches(shot, $"drag-{system}-dragged", Reference.TitleOverShadow(system));
    }
}
