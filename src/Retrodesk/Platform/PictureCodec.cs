/*
 * Converts between encoded pictures and arrays of unpremultiplied RGBA pixels, one uint each, and
 * renders a line of text into such an array. Decode leaves limits and parsing to SafeDecode, while
 * Encode and DrawText let Skia work directly on pinned arrays. Calls share only the TextEngine and
 * the JPEG quality.
 */
using Retrodesk.Platform;
using SkiaSharp;

namespace Retrodesk.Host.Platform;

/// <summary>
/// Pictures of the painting program read and written with the graphics library: decoding within the limits of
/// <see cref="SafeDecode"/> (a declared size over them is refused before any pixels are made), PNG and JPEG out.
/// </summary>
public sealed class SkiaPictureCodec(TextEngine text) : IPictureCodec
{
    public int MaxSide => SafeDecode.MaxSide;
    public long MaxPixels => SafeDecode.MaxPixels;
    /// <summary>The quality of written JPEG pictures, 0 to 100.</summary>
    public int JpegQuality { get; init; } = 90;

    public PixelPicture? Decode(ReadOnlySpan<byte> encoded, out string why)
    {
        var pic = SafeDecode.Decode("", encoded, out why);
        if (pic?.Pixels is not { } bytes) return null;
        var pixels = new uint[pic.Width * pic.Height];
        // Copies raw bytes: on a little-endian machine 10 20 30 FF (hex) becomes 0xFF302010, red
        // lowest.
        Buffer.BlockCopy(bytes, 0, pixels, 0, bytes.Length);
        return new PixelPicture(pixels, pic.Width, pic.Height);
    }

    public unsafe byte[] Encode(PixelPicture picture, PictureFormat format)
    {
        var info = new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // The pixmap only points at the array, so it must stay pinned until the encoded bytes are
        // out.
        fixed (uint* p = picture.Pixels)
        {
            using var pixmap = new SKPixmap(info, (IntPtr)p, info.RowBytes);
            using var data = format == PictureFormat.Jpeg
                ? pixmap.Encode(new SKJpegEncoderOptions(JpegQuality, SKJpegEncoderDownsample.Downsample420, SKJpegEncoderAlphaOption.Ignore))
                : pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 6));
            return data?.ToArray() ?? throw new InvalidOperationException($"the picture ({picture.Width}x{picture.Height}) could not be encoded as {format}");
        }
    }

    public unsafe PixelPicture? DrawText(string line, FontAsset? font, float size, uint color)
    {
        if (line.Length == 0) return null;
        var skFont = text.Font(text.Primary(font), size);
        // Leaves one pixel each side: a width of 37.2 gives 38 + 2 = 40. Text beyond the clamp is
        // cut off.
        int w = Math.Clamp((int)MathF.Ceiling(text.MeasureWidth(line, font, size)) + 2, 1, 4096);
        int h = Math.Clamp((int)MathF.Ceiling(text.LineHeight(font, size)) + 2, 1, 1024);
        var pixels = new uint[w * h];
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        fixed (uint* p = pixels)
        {
            using var surface = SKSurface.Create(info, (IntPtr)p, info.RowBytes);
            if (surface == null) return null;
            // The top byte of color is not used; the text is drawn opaque.
            using var paint = new SKPaint { Color = new SKColor((byte)color, (byte)(color >> 8), (byte)(color >> 16)), IsAntialias = true };
            // The y given to Skia is the baseline, not the top.
            surface.Canvas.DrawText(line, 1, 1 + text.Ascent(font, size), skFont, paint);
            surface.Canvas.Flush();
        }
        // Drawn premultiplied; the picture's pixels are not.
        for (int i = 0; i < pixels.Length; i++)
        {
            uint v = pixels[i], a = v >> 24;
            // Zero alpha would divide by zero, and full alpha needs no change.
            if (a is 0 or 255) continue;
            // With alpha 128, a stored 64 becomes 64 * 255 / 128 = 127.
            uint Un(int shift) => Math.Min(255u, ((v >> shift) & 0xFF) * 255 / a);
            pixels[i] = Un(0) | Un(8) << 8 | Un(16) << 16 | a << 24;
        }
        return new PixelPicture(pixels, w, h);
    }
}
