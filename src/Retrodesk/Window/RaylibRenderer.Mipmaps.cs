using Raylib_cs;
using Retrodesk.Platform;

namespace Retrodesk.Host.Window;

/// <summary>
/// Pictures with smaller copies of themselves (mipmaps: icons and marks, drawn at a fraction of their size) wait
/// decoded until their first draw, and go to the graphics card from the largest copy that draw samples: an icon
/// of 256 pixels drawn at 32 keeps its 64-pixel copy and those below it, a sixteenth of the memory. Sampling draws
/// the same pixels from the shorter chain, since the copies dropped are never read at that size. A draw larger
/// than the copies sent reads the file again and sends the picture from a larger copy.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    /// <summary>A decoded picture's mipmaps from <see cref="Base"/> on, not sent yet.</summary>
    private sealed class HeldPicture(Image image, int @base, string file)
    {
        public Image Image = image;
        public readonly int Base = @base;
        public readonly string File = file;
    }

    /// <summary>A picture sent from its mipmap <see cref="Base"/> on; its full size is Base doublings larger.</summary>
    private sealed record MipPicture(Texture2D Texture, int Base, string File);

    /// <summary>
    /// The side that the pictures decoded ahead of their first draw keep at least: what an icon is drawn at, with
    /// room to spare. One drawn larger is read again from its file at its first draw.
    /// </summary>
    private const int HeldSide = 128;

    private readonly HashSet<HeldPicture> _held = new();
    private readonly Dictionary<Picture, (int Width, int Height)> _onCard = new(ReferenceEqualityComparer.Instance);

    /// <summary>The pictures with textures of their own (the atlas apart), each with the size of its texture.</summary>
    public IEnumerable<(string Path, int Width, int Height)> PicturesOnCard =>
        _onCard.Select(kv => (kv.Key.Path, kv.Value.Width, kv.Value.Height)).OrderBy(p => p.Path, StringComparer.Ordinal);

    /// <summary>Bytes of the pictures on the graphics card (textures of their own: the atlas apart).</summary>
    public long PictureBytes { get; private set; }

    /// <summary>Bytes of decoded pictures waiting for their first draw.</summary>
    public long HeldPictureBytes { get; private set; }

    private static long Bytes(int width, int height, int mipmaps)
    {
        long sum = 0;
        for (int i = 0; i < mipmaps; i++) sum += (long)Math.Max(1, width >> i) * Math.Max(1, height >> i) * 4;
        return sum;
    }

    private static long Bytes(Texture2D t) => Bytes(t.Width, t.Height, Math.Max(1, t.Mipmaps));

    /// <summary>Keeps a decoded picture with mipmaps for its first draw (which owns the image from now on).</summary>
    private void Hold(Picture p, Image image, int level, string file)
    {
        var held = new HeldPicture(image, level, file);
        _held.Add(held);
        HeldPictureBytes += Bytes(image.Width, image.Height, image.Mipmaps);
        p.Native = held;
    }

    /// <summary>
    /// The mipmap a draw of the picture at its full size <paramref name="w"/> by <paramref name="h"/> into
    /// <paramref name="dest"/> can start from: the largest the draw samples, with a margin for the sampler's rounding,
    /// and only where each copy down to it is exactly half the one before.
    /// </summary>
    private static int BaseFor(int w, int h, int mipmaps, Rectangle dest)
    {
        if (dest.Width <= 0 || dest.Height <= 0) return 0;
        float shrink = MathF.Min(w / MathF.Abs(dest.Width), h / MathF.Abs(dest.Height));
        int level = 0;
        while (level + 1 < mipmaps && (1 << (level + 1)) * 1.05f <= shrink && w % (1 << (level + 1)) == 0 && h % (1 << (level + 1)) == 0)
            level++;
        return level;
    }

    /// <summary>The texture of a mipmapped picture for a draw into dest, sent or sent again as that draw needs.</summary>
    private Texture2D? MipTexture(Picture p, Rectangle dest)
    {
        var (image, held, sent, file) = p.Native switch
        {
            HeldPicture k => (k.Image, k.Base, null, k.File),
            MipPicture m => (new Image { Width = m.Texture.Width, Height = m.Texture.Height, Mipmaps = m.Texture.Mipmaps }, m.Base, m as MipPicture, m.File),
            _ => (default(Image), 0, null, ""),
        };
        if (image.Width == 0) return null;
        int w = image.Width << held, h = image.Height << held;
        int level = BaseFor(w, h, image.Mipmaps + held, dest);
        if (sent != null && level >= held) return sent.Texture;
        if (level >= held) return Send(p, (HeldPicture)p.Native!, level - held);
        // Drawn larger than the copies kept: the picture again from its file.
        var full = Decode(file);
        if (full.Width != w || full.Height != h || full.Mipmaps != image.Mipmaps + held)
        {
            // The file changed under us: what is kept will do.
            if (full.Width > 0) Raylib.UnloadImage(full);
            return sent?.Texture ?? Send(p, (HeldPicture)p.Native!, 0);
        }
        PicturesMade++;
        if (sent != null)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadTexture(sent.Texture);
            _pictureTextures.Remove(sent.Texture);
            PictureBytes -= Bytes(sent.Texture);
        }
        else Release((HeldPicture)p.Native!);
        var fresh = new HeldPicture(full, 0, file);
        _held.Add(fresh);
        HeldPictureBytes += Bytes(full.Width, full.Height, full.Mipmaps);
        return Send(p, fresh, level);
    }

    /// <summary>Sends a held picture from the <paramref name="skip"/>th of its mipmaps on, and lets go of the image.</summary>
    private Texture2D? Send(Picture p, HeldPicture held, int skip)
    {
        var image = held.Image;
        int level = held.Base + skip;
        long offset = Bytes(image.Width, image.Height, skip);
        int w = image.Width >> skip, h = image.Height >> skip, mipmaps = image.Mipmaps - skip;
        uint id = Rlgl.LoadTexture((byte*)image.Data + offset, w, h, PixelFormat.UncompressedR8G8B8A8, mipmaps);
        Release(held);
        if (id == 0)
        {
            _log.Log($"picture {p.Path}: cannot be turned into a texture");
            p.Native = false;
            return null;
        }
        var tex = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = mipmaps, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        _pictureTextures.Add(tex);
        PictureBytes += Bytes(tex);
        _onCard[p] = (w, h);
        p.Native = new MipPicture(tex, level, held.File);
        return tex;
    }

    /// <summary>
    /// Drops the mipmaps of a picture decoded ahead that are larger than <see cref="HeldSide"/> needs: the level
    /// it starts from now. Safe on any thread.
    /// </summary>
    private static int Shrink(ref Image image)
    {
        if (image.Mipmaps <= 1) return 0;
        int level = 0;
        while (level + 1 < image.Mipmaps && image.Width >> (level + 1) >= HeldSide && image.Height >> (level + 1) >= HeldSide
            && image.Width % (1 << (level + 1)) == 0 && image.Height % (1 << (level + 1)) == 0)
            level++;
        if (level == 0) return 0;
        long offset = Bytes(image.Width, image.Height, level);
        int w = image.Width >> level, h = image.Height >> level, mipmaps = image.Mipmaps - level;
        long size = Bytes(w, h, mipmaps);
        var data = (byte*)Raylib.MemAlloc((uint)size);
        Buffer.MemoryCopy((byte*)image.Data + offset, data, size, size);
        Raylib.UnloadImage(image);
        image = new Image { Data = data, Width = w, Height = h, Mipmaps = mipmaps, Format = image.Format };
        return level;
    }

    private void Release(HeldPicture held)
    {
        if (!_held.Remove(held)) return;
        HeldPictureBytes -= Bytes(held.Image.Width, held.Image.Height, held.Image.Mipmaps);
        Raylib.UnloadImage(held.Image);
        held.Image = default;
    }

    private void DisposeHeld()
    {
        foreach (var held in _held.ToArray()) Release(held);
    }
}
