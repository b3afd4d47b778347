/*
 * Checks that the shipped pictures and fonts can be opened, and that the two ways to a picture
 * refuse bad input by returning null. ContentAssets is tried with paths and a symbolic link,
 * SafeDecode with raw bytes.
 */
using Retrodesk.Host.Platform;
using Retrodesk.Tests.Support;
using SkiaSharp;

namespace Retrodesk.Tests.Engine;

public class ContentFilesTests
{
    [Fact]
    public void Every_picture_and_font_under_content_opens()
    {
        // Collects the failures instead of stopping at the first, so one run names every bad file.
        var bad = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Repo.Content, "*", SearchOption.AllDirectories))
        {
            var ext = Path.GetExtension(file).ToLowerInvariant();
            if (ext is ".png" or ".jpg" or ".jpeg")
            {
                // Creating a codec reads the header without decoding the pixels, which keeps the
                // walk over all content quick.
                using var codec = SKCodec.Create(file);
                if (codec == null || codec.Info.Width == 0) bad.Add(file);
            }
            else if (ext is ".ttf" or ".otf")
            {
                using var face = SKTypeface.FromFile(file);
                if (face == null || face.GlyphCount == 0) bad.Add(file);
            }
        }
        Assert.Empty(bad);
    }

    /// <summary>
    /// The extension is optional. A path with ".." is refused even when it leads back inside
    /// content, as "icons/../icons/computer" does.
    /// </summary>
    [Theory]
    [InlineData("wallpapers/surface-pro-6", true)]
    [InlineData("wallpapers/surface-pro-6.jpg", true)]
    [InlineData("icons/computer", true)]
    [InlineData("../content/icons/computer", false)]
    [InlineData("icons/../icons/computer", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("icons\\computer", false)]
    [InlineData("", false)]
    [InlineData("wallpapers/nothing", false)]
    public void Assets_are_found_by_path_and_never_outside_content(string path, bool found)
    {
        var assets = new ContentAssets(Repo.Content);
        Assert.Equal(found, assets.LoadPicture(path) != null);
    }

    [Fact]
    public void A_link_that_leads_out_of_content_finds_nothing()
    {
        // Content sits one level below the temporary folder, which leaves room for a file beside
        // it that is outside the root.
        var root = Path.Combine(Repo.TempDir("links"), "content");
        Directory.CreateDirectory(Path.Combine(root, "icons"));
        var outside = Path.Combine(Path.GetDirectoryName(root)!, "secret.png");
        // A real picture is copied, so the null below cannot come from undecodable bytes.
        File.Copy(Path.Combine(Repo.Content, "icons", "computer.png"), outside);
        File.CreateSymbolicLink(Path.Combine(root, "icons", "leak.png"), outside);
        Assert.Null(new ContentAssets(root).LoadPicture("icons/leak"));
    }

    [Theory]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0, 0, 0, 0 })]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3 })]
    public void Undecodable_download_bytes_give_no_picture(byte[] data) =>
        Assert.Null(SafeDecode.Decode("x", data));

    [Fact]
    public void A_picture_claiming_a_huge_size_is_refused_before_decoding()
    {
        // A valid PNG of only 90,000 pixels, so it is the 9000 width that gets it refused, not
        // damage or total area.
        using var bitmap = new SKBitmap(9000, 10);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        Assert.Null(SafeDecode.Decode("wide", data.ToArray()));
        using var small = new SKBitmap(64, 32);
        using var ok = small.Encode(SKEncodedImageFormat.Png, 100);
        var p = SafeDecode.Decode("small", ok.ToArray());
        Assert.Equal((64, 32), (p!.Width, p.Height));
    }
}
