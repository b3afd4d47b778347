using System.Runtime.InteropServices;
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
    public static unsafe Decoded? Decode(string file, int maxWidth, int maxHeight, out string? why)
    {
        byte[]? pixels = null;
        GCHandle pin = default;
        try
        {
            if (DecodeInto(file, maxWidth, maxHeight, (w, h) =>
                {
                    pixels = new byte[(long)w * h * 4];
                    pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
                    return pin.AddrOfPinnedObject();
                }, out int width, out int height, out why) == 0) return null;
            return new Decoded(pixels!, width, height);
        }
        finally
        {
            if (pin.IsAllocated) pin.Free();
        }
    }

    /// <summary>
    /// As <see cref="Decode"/>, into the memory <paramref name="target"/> gives for a width and height (4 bytes a
    /// pixel, rows one after another), with no copy of the pixels in between: the target's pointer, or 0 with why
    /// (the target may have been asked for memory even then).
    /// </summary>
    public static nint DecodeInto(string file, int maxWidth, int maxHeight, Func<int, int, nint> target, out int width, out int height, out string? why)
    {
        width = height = 0;
        why = FileCheck.Refusal(file, Engine.FileLimits.PictureBytes);
        if (why != null) return 0;
        try { return DecodeChecked(file, maxWidth, maxHeight, target, out width, out height, out why); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            why = $"cannot be read ({ex.Message})";
            return 0;
        }
    }

    private static nint DecodeChecked(string file, int maxWidth, int maxHeight, Func<int, int, nint> target, out int width, out int height, out string? why)
    {
        why = null;
        width = height = 0;
        using var codec = SKCodec.Create(file, out var result);
        if (codec == null) { why = $"cannot be read ({result})"; return 0; }
        var info = codec.Info;
        if (info.Width <= 0 || info.Height <= 0) { why = "has no size"; return 0; }
        double scale = Math.Min(1, Math.Min((double)Math.Max(1, maxWidth) / info.Width, (double)Math.Max(1, maxHeight) / info.Height));
        int tw = Math.Max(1, (int)Math.Round(info.Width * scale)), th = Math.Max(1, (int)Math.Round(info.Height * scale));
        var decodeSize = scale < 1 ? codec.GetScaledDimensions((float)scale) : new SKSizeI(info.Width, info.Height);
        if (decodeSize.Width <= 0 || decodeSize.Height <= 0) decodeSize = new SKSizeI(info.Width, info.Height);
        if ((long)decodeSize.Width * decodeSize.Height > SafeDecode.MaxPixels)
        {
            why = $"is {info.Width}×{info.Height}, too large to decode";
            return 0;
        }
        var decodeInfo = new SKImageInfo(decodeSize.Width, decodeSize.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        if (decodeSize.Width <= tw && decodeSize.Height <= th)
        {
            // Straight into the target.
            var into = target(decodeSize.Width, decodeSize.Height);
            var r = codec.GetPixels(decodeInfo, into);
            if (r is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) { why = $"cannot be decoded ({r})"; return 0; }
            (width, height) = (decodeSize.Width, decodeSize.Height);
            return into;
        }
        using var bitmap = new SKBitmap(decodeInfo);
        var got = codec.GetPixels(decodeInfo, bitmap.GetPixels());
        if (got is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) { why = $"cannot be decoded ({got})"; return 0; }
        var fittedInfo = new SKImageInfo(tw, th, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var fittedAt = target(tw, th);
        using var fitted = new SKPixmap(fittedInfo, fittedAt);
        if (!bitmap.ScalePixels(fitted, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear))) { why = "cannot be scaled down"; return 0; }
        (width, height) = (tw, th);
        return fittedAt;
    }
}
