using System.Text.Json;
using Retrodesk.Host.Window;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>
/// An icon is kept on the graphics card at about the size it is drawn, not at the size of its file, and one drawn
/// larger later is sent again large enough; the memory the program let go of goes back once the window is quiet.
/// </summary>
public class PictureMemoryTests
{
    private static Dictionary<string, (int w, int h)> Pictures(string json) =>
        JsonDocument.Parse(json).RootElement.EnumerateArray()
            .ToDictionary(p => p[0].GetString()!, p => (p[1].GetInt32(), p[2].GetInt32()));

    private static float Side(string rectJson) => JsonDocument.Parse(rectJson).RootElement[2].GetSingle();

    [Fact]
    public void Icons_are_kept_at_the_size_they_are_drawn()
    {
        // The files' icon (a 256-pixel file) is drawn small in the dock, then larger in the grid of apps.
        var (status, stdout, stderr) = WindowRun.Script("""
            frames 5
            get #dockFilesPicture.rect
            get screen.pictures
            click #showApps
            frames 30
            get #gridFilesPicture.rect
            get screen.pictures
            """, "--scene", "desktopLinux");
        Assert.True(status == 0, stderr + stdout);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith('[')).ToArray();
        Assert.True(lines.Length == 4, stdout);
        float dock = Side(lines[0]), grid = Side(lines[2]);
        Assert.True(grid > dock, string.Join('\n', lines));
        var small = Pictures(lines[1])["icons/explorer"];
        var large = Pictures(lines[3])["icons/explorer"];
        Assert.InRange(small.w, dock, 2.2f * dock);
        Assert.True(small.w < 256, lines[1]);
        Assert.InRange(large.w, grid, 2.2f * grid);
    }

    // frames that presented (P) or not (.), and how many times memory is given back
    [Theory]
    [InlineData("P....", 1)]
    [InlineData("P...P....", 1)]
    [InlineData("P.P.P.P.P.P", 0)]
    [InlineData("......", 0)]
    [InlineData("P.....P.....", 2)]
    [InlineData("P.........", 1)]
    public void Memory_goes_back_once_after_a_quiet_spell(string frames, int given)
    {
        int count = 0;
        var trim = new QuietTrim(4, () => count++);
        foreach (char f in frames) trim.Frame(f == 'P');
        Assert.Equal(given, count);
    }
}
