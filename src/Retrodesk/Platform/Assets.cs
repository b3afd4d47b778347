using System.Collections.Concurrent;
using Retrodesk.Platform;
using SkiaSharp;

namespace Retrodesk.Host.Platform;

/// <summary>
/// Assets under content/, by path without extension ("wallpapers/sky" finds wallpapers/sky.jpg). A path that is
/// absolute, climbs with "..", or resolves (through links) outside content/ finds nothing.
/// </summary>
public sealed class ContentAssets : IAssets
{
    private static readonly string[] PictureExtensions = { ".png", ".jpg", ".jpeg" };
    private readonly ConcurrentDictionary<string, Picture?> _pictures = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, FontAsset?> _fonts = new(StringComparer.Ordinal);

    public string ContentRoot { get; }
    private readonly string _realRoot;

    public ContentAssets(string contentRoot)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        _realRoot = Engine.ContentPaths.RealPath(ContentRoot);
    }

    public string? ResolveFile(string path, params string[] extensions)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\0') || path.Contains('\\') || Path.IsPathRooted(path)) return null;
        foreach (var part in path.Split('/'))
            if (part is ".." or ".") return null;
        var baseFull = Path.GetFullPath(Path.Combine(ContentRoot, path));
        if (!baseFull.StartsWith(ContentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        var candidates = extensions.Length == 0 ? new[] { "" } : extensions;
        foreach (var ext in candidates)
        {
            var full = baseFull + (ext.Length > 0 && baseFull.EndsWith(ext, StringComparison.OrdinalIgnoreCase) ? "" : ext);
            // Only a regular file whose real place (every linked folder and file followed) is inside content/.
            if (FileKind.Of(full) != FileKind.Kind.Regular) continue;
            string real;
            try { real = Engine.ContentPaths.RealPath(full); }
            catch (IOException) { continue; }
            if (Engine.ContentPaths.IsInside(real, _realRoot)) return full;
        }
        return null;
    }

    public Picture? LoadPicture(string path) => _pictures.GetOrAdd(path, p =>
    {
        var file = ResolveFile(p, PictureExtensions);
        if (file == null || FileCheck.Refusal(file, Engine.FileLimits.PictureBytes) != null) return null;
        try
        {
            using var codec = SKCodec.Create(file);
            if (codec == null) return null;
            return new Picture(p, codec.Info.Width, codec.Info.Height);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    });

    public Picture? DecodePicture(string name, ReadOnlySpan<byte> encoded) => SafeDecode.Decode(name, encoded);

    public FontAsset? LoadFont(string path) => _fonts.GetOrAdd(path, p =>
    {
        var file = ResolveFile(p, "", ".ttf", ".otf");
        if (file == null || FileCheck.Refusal(file, Engine.FileLimits.FontBytes) != null) return null;
        return new FontAsset(p) { Name = Path.GetFileNameWithoutExtension(p) };
    });
}

/// <summary>Decodes untrusted picture bytes with limits on size, so a hostile file cannot exhaust memory.</summary>
public static class SafeDecode
{
    public const int MaxSide = Engine.FileLimits.PictureSide;
    public const long MaxPixels = Engine.FileLimits.PicturePixels;

    public static Picture? Decode(string name, ReadOnlySpan<byte> encoded) => Decode(name, encoded, out _);

    /// <summary>
    /// Decodes a picture; null with the reason when the bytes are no picture, or when its header declares a size
    /// over the limits (checked before any pixel buffer is made).
    /// </summary>
    public static Picture? Decode(string name, ReadOnlySpan<byte> encoded, out string why)
    {
        why = "";
        if (encoded.Length == 0) { why = "no bytes"; return null; }
        using var data = SKData.CreateCopy(encoded);
        using var codec = SKCodec.Create(data);
        if (codec == null) { why = "not a picture in a known format"; return null; }
        var info = codec.Info;
        if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxSide || info.Height > MaxSide || (long)info.Width * info.Height > MaxPixels)
        {
            why = $"the picture declares {info.Width}x{info.Height} pixels, over the limit of {MaxSide} a side and {MaxPixels} in all";
            return null;
        }
        var target = new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[target.BytesSize];
        unsafe
        {
            fixed (byte* p = pixels)
            {
                var r = codec.GetPixels(target, (IntPtr)p);
                if (r is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) { why = $"the picture cannot be decoded ({r})"; return null; }
            }
        }
        return new Picture(name, info.Width, info.Height) { Pixels = pixels };
    }
}

/// <summary>
/// Decodes a picture file at most at the size it can be shown: the codec scales down while decoding where it can
/// (JPEG), the rest is resized after, and a picture whose decode would pass <see cref="SafeDecode.MaxPixels"/>
/// even so is refused rather than filling memory.
/// </summary>
public static class PictureFile
{
    public readonly record struct Decoded(byte[] Pixels, int Width, int Height);

    /// <summary>RGBA pixels no larger than <paramref name="maxWidth"/>×<paramref name="maxHeight"/> (shape kept), or null with why.</summary>
    public static Decoded? Decode(string file, int maxWidth, int maxHeight, out string? why)
    {
        why = FileCheck.Refusal(file, Engine.FileLimits.PictureBytes);
        if (why != null) return null;
        try { return DecodeChecked(file, maxWidth, maxHeight, out why); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            why = $"cannot be read ({ex.Message})";
            return null;
        }
    }

    /// <summary>
    /// The same, written into memory from <paramref name="allocate"/> (given a size in bytes) rather than into an array:
    /// for pixels that go on to native code, without a managed copy on the way.
    /// </summary>
    public static (nint Data, int Width, int Height)? DecodeInto(string file, int maxWidth, int maxHeight, Func<int, nint> allocate, out string? why)
    {
        why = FileCheck.Refusal(file, Engine.FileLimits.PictureBytes);
        if (why != null) return null;
        try { return DecodeChecked(file, maxWidth, maxHeight, allocate, out why); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            why = $"cannot be read ({ex.Message})";
            return null;
        }
    }

    private static Decoded? DecodeChecked(string file, int maxWidth, int maxHeight, out string? why)
    {
        using var bitmap = DecodeBitmap(file, maxWidth, maxHeight, out why);
        return bitmap == null ? null : new Decoded(bitmap.Bytes, bitmap.Width, bitmap.Height);
    }

    private static unsafe (nint Data, int Width, int Height)? DecodeChecked(string file, int maxWidth, int maxHeight, Func<int, nint> allocate,
        out string? why)
    {
        using var bitmap = DecodeBitmap(file, maxWidth, maxHeight, out why);
        if (bitmap == null) return null;
        int w = bitmap.Width, h = bitmap.Height, row = w * 4, size = row * h;
        byte* to = (byte*)allocate(size), from = (byte*)bitmap.GetPixels();
        if (bitmap.RowBytes == row) Buffer.MemoryCopy(from, to, size, size);
        else for (int y = 0; y < h; y++) Buffer.MemoryCopy(from + (long)y * bitmap.RowBytes, to + (long)y * row, row, row);
        return ((nint)to, w, h);
    }

    private static SKBitmap? DecodeBitmap(string file, int maxWidth, int maxHeight, out string? why)
    {
        why = null;
        using var codec = SKCodec.Create(file, out var result);
        if (codec == null) { why = $"cannot be read ({result})"; return null; }
        var info = codec.Info;
        if (info.Width <= 0 || info.Height <= 0) { why = "has no size"; return null; }
        double scale = Math.Min(1, Math.Min((double)Math.Max(1, maxWidth) / info.Width, (double)Math.Max(1, maxHeight) / info.Height));
        int tw = Math.Max(1, (int)Math.Round(info.Width * scale)), th = Math.Max(1, (int)Math.Round(info.Height * scale));
        var decodeSize = scale < 1 ? codec.GetScaledDimensions((float)scale) : new SKSizeI(info.Width, info.Height);
        if (decodeSize.Width <= 0 || decodeSize.Height <= 0) decodeSize = new SKSizeI(info.Width, info.Height);
        if ((long)decodeSize.Width * decodeSize.Height > SafeDecode.MaxPixels)
        {
            why = $"is {info.Width}×{info.Height}, too large to decode";
            return null;
        }
        var decodeInfo = new SKImageInfo(decodeSize.Width, decodeSize.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bitmap = new SKBitmap(decodeInfo);
        var r = codec.GetPixels(decodeInfo, bitmap.GetPixels());
        if (r is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) { bitmap.Dispose(); why = $"cannot be decoded ({r})"; return null; }
        if (decodeSize.Width <= tw && decodeSize.Height <= th) return bitmap;
        using (bitmap)
        {
            var fitted = bitmap.Resize(new SKImageInfo(tw, th, SKColorType.Rgba8888, SKAlphaType.Unpremul),
                new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            if (fitted == null) why = "cannot be scaled down";
            return fitted;
        }
    }
}
