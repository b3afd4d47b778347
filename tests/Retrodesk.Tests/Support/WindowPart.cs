using System.Globalization;
using SkiaSharp;

namespace Retrodesk.Tests.Support;

/// <summary>A window's part of a screenshot, held to a stored picture of that window under tests/fixtures/screens.</summary>
public static class WindowPart
{
    /// <summary>An element's rectangle as a script's <c>get ….rect</c> prints it: [x, y, width, height], y upwards.</summary>
    public static (int x, int y, int w, int h) ParseRect(string json)
    {
        var v = json.Trim('[', ']', '\r', ' ').Split(',').Select(s => (int)double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        return (v[0], v[1], v[2], v[3]);
    }

    /// <inheritdoc cref="AssertSame(SKBitmap, string, string, string, ValueTuple{int, int, int, int})"/>
    public static void AssertSame(string shot, string folder, string stored, (int x, int y, int w, int h) rect)
    {
        using var full = SKBitmap.Decode(shot);
        Assert.NotNull(full);
        AssertSame(full, shot, folder, stored, rect);
    }

    /// <summary>
    /// The window's part of the screenshot against the stored picture of it (tests/fixtures/screens/FOLDER/STORED): every
    /// pixel within a small difference, bar a few (the caret's blink, a glyph's edge). The part is written beside the
    /// screenshot; a missing stored picture fails, with the new one to look at and adopt.
    /// </summary>
    public static void AssertSame(SKBitmap full, string shot, string folder, string stored, (int x, int y, int w, int h) rect)
    {
        int top = full.Height - (rect.y + rect.h);
        var area = SKRectI.Intersect(new SKRectI(rect.x, top, rect.x + rect.w, top + rect.h), new SKRectI(0, 0, full.Width, full.Height));
        Assert.True(area.Width * area.Height > 10_000, $"the window's rectangle {rect} lies off the screenshot");
        using var now = new SKBitmap(area.Width, area.Height);
        Assert.True(full.ExtractSubset(now, area));
        var part = Path.ChangeExtension(shot, null) + "-window.png";
        using (var data = SKImage.FromBitmap(now).Encode(SKEncodedImageFormat.Png, 100))
        using (var f = File.Create(part)) data.SaveTo(f);
        var reference = Path.Combine(Repo.Fixtures, "screens", folder, stored);
        Assert.True(File.Exists(reference), $"no stored picture {reference}: look at {part} and copy it there if it is right");
        using var was = SKBitmap.Decode(reference);
        Assert.Equal((was.Width, was.Height), (now.Width, now.Height));
        int differ = Reference.CountDiffering(now, was, 24);
        int total = now.Width * now.Height;
        Assert.True(differ <= total / 200, $"{stored}: {differ} of {total} pixels differ from the stored picture ({part})");
    }
}
