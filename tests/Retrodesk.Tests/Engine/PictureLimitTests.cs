/*
 * Checks how PictureFile.Decode limits the size of pictures, first directly on files and then
 * through screenshots of the real window. The direct tests make their pictures on the spot: a real
 * JPEG for scaling down, and a PNG from the Png helper that only claims to be huge. The window
 * tests run a script through WindowRun, then read single pixels of the screenshot to tell a drawn
 * picture from the red mark that stands in for one that is refused or missing.
 */
using Retrodesk.Host.Platform;
using Retrodesk.Tests.Support;
using SkiaSharp;

namespace Retrodesk.Tests.Engine;

/// <summary>Pictures decode no larger than they can be shown, within a pixel budget; a missing one shows its mark.</summary>
public class PictureLimitTests
{
    [Fact]
    public void A_large_picture_decodes_at_the_size_it_can_be_shown()
    {
        var file = Path.Combine(Repo.TempDir("pic"), "big.jpg");
        using (var bitmap = new SKBitmap(4000, 3000))
        {
            bitmap.Erase(new SKColor(40, 120, 200));
            using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 80);
            File.WriteAllBytes(file, data.ToArray());
        }
        var d = PictureFile.Decode(file, 1280, 720, out var why);
        Assert.NotNull(d);
        Assert.True(d!.Value.Width <= 1280 && d.Value.Height <= 720, $"{d.Value.Width}x{d.Value.Height}");
        // The tighter side decides: 1280 / 4000 is 0.32 and 720 / 3000 is 0.24, so 4000 becomes
        // 960.
        Assert.Equal(960, d.Value.Width); // the shape is kept: 720 high
        // Four bytes a pixel with no padding between rows: 960 x 720 x 4 = 2,764,800.
        Assert.Equal(d.Value.Width * d.Value.Height * 4, d.Value.Pixels.Length);
        Assert.Null(why);
        // A picture that already fits keeps its own size and is not enlarged to the limits; the
        // codec reads that size from the file itself.
        var small = PictureFile.Decode(Path.Combine(Repo.Content, "icons", "computer.png"), 1280, 720, out _);
        using var codec = SKCodec.Create(Path.Combine(Repo.Content, "icons", "computer.png"));
        Assert.Equal((codec.Info.Width, codec.Info.Height), (small!.Value.Width, small.Value.Height));
    }

    [Fact]
    public void A_picture_past_the_pixel_budget_is_refused_before_any_pixel_is_decoded()
    {
        // A PNG whose header claims 16000x16000 (a gigabyte once decoded); nothing beyond the header is needed.
        var file = Path.Combine(Repo.TempDir("pic"), "huge.png");
        File.WriteAllBytes(file, Png(16000, 16000));
        // The limits exceed 16000 on both sides, so no scaling down can bring the picture within
        // the budget. The reason is checked as well, since a failed decode could also give null.
        Assert.Null(PictureFile.Decode(file, 20000, 20000, out var why));
        Assert.Contains("too large", why);
    }

    /// <summary>
    /// Builds a PNG with a valid header and almost no data. A chunk is its length, type, data and
    /// CRC; the length counts the data alone, while the CRC covers type and data, so the arrays
    /// here start with the type.
    /// </summary>
    private static byte[] Png(int w, int h)
    {
        var ihdr = new List<byte>("IHDR"u8.ToArray());
        ihdr.AddRange(BigEndian(w)); ihdr.AddRange(BigEndian(h));
        ihdr.AddRange(new byte[] { 8, 6, 0, 0, 0 });
        var png = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
        png.AddRange(BigEndian(13)); png.AddRange(ihdr); png.AddRange(BigEndian((int)Crc(ihdr.ToArray())));
        var idat = "IDAT"u8.ToArray().Concat(new byte[] { 0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01 }).ToArray();
        // The four type bytes are taken off again: 12 bytes in the array give a length of 8.
        png.AddRange(BigEndian(idat.Length - 4)); png.AddRange(idat); png.AddRange(BigEndian((int)Crc(idat)));
        var iend = "IEND"u8.ToArray();
        png.AddRange(BigEndian(0)); png.AddRange(iend); png.AddRange(BigEndian((int)Crc(iend)));
        return png.ToArray();
    }

    /// <summary>
    /// PNG stores its numbers highest byte first: 16000 is 0x3E80 and becomes 00 00 3E 80. A CRC
    /// cast to a negative int still gives the right bytes, as each cast keeps only the low eight
    /// bits.
    /// </summary>
    private static byte[] BigEndian(int v) => [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit without a table: it starts from all ones,
    /// takes the lowest bit first and is inverted at the end. A reader that checks CRCs would
    /// reject the header if this were wrong.
    /// </summary>
    private static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    [Fact]
    [Trait("Category", "Window")]
    public void In_the_window_a_huge_wallpaper_is_drawn_scaled_down_and_one_past_the_budget_shows_the_mark()
    {
        var root = Path.Combine(Repo.TempDir("bigpic"), "content");
        // Hard links give a full content folder without copying its data. Files added below need
        // names the content does not have, because writing over a linked file would change the
        // real one. The target must not exist yet, or cp would put the copy inside it.
        using (var cp = System.Diagnostics.Process.Start("cp", ["-al", Repo.Content, root])!) cp.WaitForExit();
        Directory.CreateDirectory(Path.Combine(root, "scenes", "test"));
        File.WriteAllText(Path.Combine(root, "scenes", "test", "big.yaml"), """
            scene: big pictures
            elements:
              - { id: wall, kind: image, anchor: stretch, size: [0, 0], picture: test/wide }
              - { id: huge, kind: image, anchor: center, size: [200, 200], picture: test/huge }
            """);
        Directory.CreateDirectory(Path.Combine(root, "test"));
        using (var bitmap = new SKBitmap(6000, 3000))
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor(30, 90, 160));
            using var paint = new SKPaint { Color = new SKColor(240, 200, 40) };
            // Yellow on the left half and blue on the right, so the screenshot can show that the
            // whole width was scaled and not cropped to one side.
            canvas.DrawRect(0, 0, 3000, 3000, paint);
            canvas.Flush();
            using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 80);
            File.WriteAllBytes(Path.Combine(root, "test", "wide.jpg"), data.ToArray());
        }
        File.WriteAllBytes(Path.Combine(root, "test", "huge.png"), Png(16000, 16000));
        var shot = Path.Combine(WindowRun.ScreenshotDir("engine"), "big-pictures.png");
        // A screenshot left by an earlier run must not pass for this one; deleting a file that is
        // not there does no harm.
        File.Delete(shot);
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 5
            scene
            screenshot "{shot}"
            log
            """, "--scene", "big pictures", "--content", root);
        Assert.True(status == 0, stderr + stdout);
        Assert.Contains("too large to decode", stdout);
        using var image = SKBitmap.Decode(shot);
        // Both points lie outside the 200 x 200 element in the middle, which covers 540 to 740
        // across and 260 to 460 down. The colour bounds are loose because JPEG and scaling shift
        // the values.
        var left = image.GetPixel(200, 100);
        var right = image.GetPixel(1100, 100);
        Assert.True(left.Red > 200 && left.Blue < 100, $"left {left}");
        Assert.True(right.Blue > 120 && right.Red < 80, $"right {right}");
        var centre = image.GetPixel(640, 360);
        // Red with little green can be neither half of the wallpaper: the yellow has green 200,
        // the blue only red 30.
        Assert.True(centre.Red > 150 && centre.Green < 100, $"centre {centre}");
    }

    [Fact]
    [Trait("Category", "Window")]
    public void A_missing_picture_shows_its_mark_in_the_window_and_the_scene_runs()
    {
        var shot = Path.Combine(WindowRun.ScreenshotDir("engine"), "missing-picture.png");
        File.Delete(shot);
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 5
            scene
            expect #gone.shown == true
            screenshot "{shot}"
            """, "--scene", "engine missing picture");
        Assert.True(status == 0, stderr + stdout);
        using var image = SKBitmap.Decode(shot);
        // The mark's red cross sits in the middle of where the wallpaper would be.
        var centre = image.GetPixel(640 - 150, 360);
        Assert.True(centre.Red > 150 && centre.Green < 100, $"{centre}");
    }
}
