using SkiaSharp;

namespace Retrodesk.Tests.Support;

/// <summary>
/// Stored pictures of the real window (tests/reference/NAME.png) that screenshots are held to, pixel by pixel:
/// each channel of each pixel within 1 of the stored one (blending through another path may round differently).
/// Where two faint texts lie on each other in a layer (a title over its shadow) a few pixels may round to 2 off:
/// a test names how many it allows.
/// With RETRODESK_REFERENCE=update in the environment a screenshot replaces its stored picture instead, to be
/// looked at before it is committed. A mismatch leaves a picture of where it differs in tests/output/reference-diff.
/// </summary>
public static class Reference
{
    public static string Folder => Path.Combine(Repo.Root, "tests", "reference");

    private static bool Updating => Environment.GetEnvironmentVariable("RETRODESK_REFERENCE") == "update";

    /// <summary>A rectangle of the picture left out of the comparison (what moves with real time), from the top left.</summary>
    public readonly record struct Area(int X, int Y, int Width, int Height)
    {
        public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
    }

    /// <summary>The pixels 7's window titles (dark text over a faint white shadow) may round to 2 off in a layer.</summary>
    public static int TitleOverShadow(string systemOrScene) => systemOrScene is "win7" or "desktop7" ? 8 : 0;

    public static void AssertMatches(string shot, string name, params Area[] ignore) => AssertMatches(shot, name, 0, ignore);

    public static void AssertMatches(string shot, string name, int offByTwo, params Area[] ignore) => Compare(shot, name, null, offByTwo, ignore);

    /// <summary>Holds one part of a screenshot (what the test is about) to a stored picture of that part alone.</summary>
    public static void AssertPartMatches(string shot, string name, Area part, int offByTwo = 0) => Compare(shot, name, part, offByTwo, []);

    private static void Compare(string shot, string name, Area? part, int offByTwo, Area[] ignore)
    {
        Assert.True(File.Exists(shot), $"no screenshot {shot}");
        var stored = Path.Combine(Folder, name + ".png");
        using var whole = SKBitmap.Decode(shot);
        using var got = part is { } p ? Crop(whole, p) : whole.Copy();
        if (Updating)
        {
            Directory.CreateDirectory(Folder);
            using var file = File.Create(stored);
            got.Encode(file, SKEncodedImageFormat.Png, 100);
            return;
        }
        Assert.True(File.Exists(stored), $"no stored picture {stored}: run the test with RETRODESK_REFERENCE=update, look at it, commit it");
        using var want = SKBitmap.Decode(stored);
        Assert.True((got.Width, got.Height) == (want.Width, want.Height),
            $"{name}: the screenshot is {got.Width}×{got.Height}, the stored picture {want.Width}×{want.Height}");
        int differing = 0, two = 0, worst = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        using var diff = new SKBitmap(got.Width, got.Height);
        for (int y = 0; y < got.Height; y++)
            for (int x = 0; x < got.Width; x++)
            {
                var a = got.GetPixel(x, y);
                var b = want.GetPixel(x, y);
                int d = Math.Max(Math.Max(Math.Abs(a.Red - b.Red), Math.Abs(a.Green - b.Green)), Math.Abs(a.Blue - b.Blue));
                bool off = d > 1 && !ignore.Any(r => r.Contains(x, y));
                if (off && d == 2 && two < offByTwo) { two++; off = false; }
                diff.SetPixel(x, y, off ? SKColors.Red : new SKColor((byte)(a.Red / 4), (byte)(a.Green / 4), (byte)(a.Blue / 4)));
                if (!off) continue;
                differing++;
                worst = Math.Max(worst, d);
                (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
            }
        if (differing == 0) return;
        var dir = Path.Combine(Repo.Root, "tests", "output", "reference-diff");
        Directory.CreateDirectory(dir);
        var where = Path.Combine(dir, name + ".png");
        using (var file = File.Create(where)) diff.Encode(file, SKEncodedImageFormat.Png, 100);
        Assert.Fail($"{name}: {differing} pixels differ from the stored picture by up to {worst} in a channel, " +
                    $"within x {x0}..{x1}, y {y0}..{y1} (marked red in {where})");
    }

    /// <summary>How many pixels of two pictures of one size differ by more than <paramref name="tolerance"/> in a channel.</summary>
    public static int CountDiffering(SKBitmap a, SKBitmap b, int tolerance)
    {
        int differ = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                if (Math.Abs(p.Red - q.Red) > tolerance || Math.Abs(p.Green - q.Green) > tolerance || Math.Abs(p.Blue - q.Blue) > tolerance) differ++;
            }
        return differ;
    }

    private static SKBitmap Crop(SKBitmap from, Area a)
    {
        var part = new SKBitmap(a.Width, a.Height);
        Assert.True(from.ExtractSubset(part, new SKRectI(a.X, a.Y, a.X + a.Width, a.Y + a.Height)), $"{a} lies outside the screenshot");
        return part.Copy();
    }
}
