namespace Retrodesk.Platform;

/// <summary>A rectangle of whole pixels of a picture, y downwards from its top-left corner; empty when either side is 0.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;
    public long Area => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>The least rectangle holding both (an empty one counts as nothing).</summary>
    public PixelRect Union(PixelRect o)
    {
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        int x0 = Math.Min(X, o.X), y0 = Math.Min(Y, o.Y);
        return new(x0, y0, Math.Max(Right, o.Right) - x0, Math.Max(Bottom, o.Bottom) - y0);
    }

    public PixelRect Intersect(PixelRect o)
    {
        int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
        int x1 = Math.Min(Right, o.Right), y1 = Math.Min(Bottom, o.Bottom);
        return x1 <= x0 || y1 <= y0 ? default : new(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The rectangle spanned by two corner pixels, both included, in any order.</summary>
    public static PixelRect Spanning(int x0, int y0, int x1, int y1) =>
        new(Math.Min(x0, x1), Math.Min(y0, y1), Math.Abs(x1 - x0) + 1, Math.Abs(y1 - y0) + 1);
}

/// <summary>
/// A picture being painted: RGBA pixels, one <see cref="uint"/> each (red in the lowest byte, so the bytes run
/// R, G, B, A), row after row from the top. What changed since the screen last took it is kept as one dirty
/// rectangle, so that the screen uploads only that part; <see cref="UploadedPixels"/> counts what it took.
/// Given to <see cref="IRenderer.DrawFrame"/> as the frame, with its size.
/// </summary>
public sealed class CanvasPixels : IFrameVersion
{
    public int Width { get; private set; }
    public int Height { get; private set; }
    public uint[] Pixels { get; private set; }
    public long Version { get; private set; }
    /// <summary>Grows whenever the size changes (the screen then takes the whole picture anew).</summary>
    public long SizeVersion { get; private set; }
    /// <summary>The part changed since the screen last took the pixels.</summary>
    public PixelRect Dirty { get; private set; }
    /// <summary>Pixels handed to the screen so far, and how many times.</summary>
    public long UploadedPixels { get; private set; }
    public long Uploads { get; private set; }
    /// <summary>The area of the last rectangle handed to the screen.</summary>
    public long LastUpload { get; private set; }

    public CanvasPixels(int width, int height, uint fill)
    {
        Pixels = Array.Empty<uint>();
        Reset(width, height, fill);
    }

    public PixelRect Bounds => new(0, 0, Width, Height);

    /// <summary>A new picture of the size, all one colour.</summary>
    public void Reset(int width, int height, uint fill)
    {
        if (width <= 0 || height <= 0
            || (long)width * height > Array.MaxLength) throw new ArgumentOutOfRangeException(nameof(width), "no picture of that size");
        if (width * height != Pixels.Length) Pixels = new uint[width * height];
        Array.Fill(Pixels, fill);
        Width = width;
        Height = height;
        SizeVersion++;
        Changed(Bounds);
    }

    /// <summary>Takes the pixels of another picture of any size (it becomes this picture's size).</summary>
    public void Take(uint[] pixels, int width, int height)
    {
        if (pixels.Length != width * height) throw new ArgumentException("the pixels do not fill the size", nameof(pixels));
        Pixels = pixels;
        Width = width;
        Height = height;
        SizeVersion++;
        Changed(Bounds);
    }

    public uint this[int x, int y]
    {
        get => Pixels[y * Width + x];
        set => Pixels[y * Width + x] = value;
    }

    public bool Inside(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;

    /// <summary>Says that the pixels of <paramref name="r"/> changed.</summary>
    public void Changed(PixelRect r)
    {
        r = r.Intersect(Bounds);
        if (r.IsEmpty) return;
        Dirty = Dirty.Union(r);
        Version++;
    }

    /// <summary>The screen takes what changed: the rectangle to upload, after which nothing is dirty.</summary>
    public PixelRect TakeDirty()
    {
        var d = Dirty;
        Dirty = default;
        if (d.IsEmpty) return d;
        UploadedPixels += d.Area;
        LastUpload = d.Area;
        Uploads++;
        return d;
    }

    /// <summary>The pixels of a rectangle, row after row.</summary>
    public uint[] Copy(PixelRect r)
    {
        r = r.Intersect(Bounds);
        var o = new uint[r.Width * r.Height];
        for (int y = 0; y < r.Height; y++) Array.Copy(Pixels, (r.Y + y) * Width + r.X, o, y * r.Width, r.Width);
        return o;
    }

    public static uint Pack(byte r, byte g, byte b, byte a = 255) => (uint)(r | g << 8 | b << 16 | a << 24);
    public static uint Pack(Rgba c) => Pack(To8(c.R), To8(c.G), To8(c.B), To8(c.A));
    public static Rgba Unpack(uint p) => new((p & 0xFF) / 255f, (p >> 8 & 0xFF) / 255f, (p >> 16 & 0xFF) / 255f, (p >> 24) / 255f);
    private static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}

/// <summary>A picture as plain RGBA pixels (see <see cref="CanvasPixels"/> for their order).</summary>
public sealed record PixelPicture(uint[] Pixels, int Width, int Height);

public enum PictureFormat { Png, Jpeg }

/// <summary>
/// Reads and writes picture files for the programs that edit pictures. Decoding is done safely: a picture whose
/// header declares more than the limits is refused before any pixels are made.
/// </summary>
public interface IPictureCodec
{
    /// <summary>The pixels of encoded bytes, or null with why (not a picture, damaged, larger than the limits).</summary>
    PixelPicture? Decode(ReadOnlySpan<byte> encoded, out string why);
    byte[] Encode(PixelPicture picture, PictureFormat format);
    /// <summary>A line of text drawn in <paramref name="color"/> on a clear picture just large enough, or null for an empty text.</summary>
    PixelPicture? DrawText(string text, FontAsset? font, float size, uint color);
    /// <summary>The largest side and number of pixels a decoded picture may have.</summary>
    int MaxSide { get; }
    long MaxPixels { get; }
}
