using Retrodesk.Tests.Support;
using SkiaSharp;
using Xunit.Abstractions;

namespace Retrodesk.Tests.Apps;

/// <summary>
/// The viewer's lake photograph, and the landscapes among the wallpapers painted the same way, have no seam: the
/// light on rock and foliage used to turn at once at the sun's column, a line down the mountains that zooming in
/// shows. The column steps there must be like those of the columns around them.
/// </summary>
public class PhotoSeamTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("photos/photo1.jpg", 0.62)]                                 // the lake
    [InlineData("photos/photo3.jpg", 0.36)]                                 // the wooded hills
    [InlineData("wallpapers/win10-lock.jpg", 0.28)]
    [InlineData("wallpapers/photo-1450849608880-6f787542c88a.jpg", 0.62)]
    [InlineData("wallpapers/nature-3048299__340.jpg", 0.36)]
    public void No_seam_runs_down_the_sun_s_column(string picture, double sunX)
    {
        using var bmp = SKBitmap.Decode(Path.Combine(Repo.Content, picture));
        Assert.NotNull(bmp);
        int w = bmp.Width, h = bmp.Height;
        // The mean step between a column and the next, over the land above the water line.
        var step = new double[w - 1];
        for (int y = h / 10; y < h * 6 / 10; y++)
            for (int x = 0; x < w - 1; x++)
            {
                var a = bmp.GetPixel(x, y);
                var b = bmp.GetPixel(x + 1, y);
                step[x] += Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);
            }
        // A seam is a step well above those of the columns around it (8 either side, JPEG blocks included).
        double worst = 0;
        int at = 0, sun = (int)Math.Round(sunX * w);
        for (int x = sun - 4; x <= sun + 4; x++)
        {
            var around = Enumerable.Range(x - 8, 17).Where(i => Math.Abs(i - x) > 1).Select(i => step[i]).Order().ToArray();
            double ratio = step[x] / Math.Max(1, around[around.Length / 2]);
            if (ratio > worst) { worst = ratio; at = x; }
        }
        output.WriteLine($"{picture}: strongest column step by the sun {worst:F2} times its neighbours', at x = {at}");
        Assert.True(worst < 2.2, $"{picture}: a seam at x = {at} ({worst:F2} times the steps around it)");
    }
}
