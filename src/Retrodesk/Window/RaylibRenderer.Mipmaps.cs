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
    /// <summary>A decoded picture with its mipmaps, not sent yet.</summary>
    private sealed class HeldPicture(Image image, string file)
    {
        public Image Image = image;
        public readonly string File = file;
    }

    /// <summary>A picture sent from its mipmap <see cref="Base"/> on; its full size is Base doublings larger.</summary>
    private sealed record MipPicture(Texture2D Texture, int Base, string File);

    private readonly HashSet<HeldPicture> _held = new();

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
    private void Hold(Picture p, Image image, string file)
    {
        var held = new HeldPicture(image, file);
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
        switch (p.Native)
        {
            case HeldPicture held:
            {
                int level = BaseFor(held.Image.Width, held.Image.Height, held.Image.Mipmaps, dest);
                var tex = Send(p, held.Image, level, held.File);
                Release(held);
                return tex;
            }
            case MipPicture mip when mip.Base > 0:
            {
                int w = mip.Texture.Width << mip.Base, h = mip.Texture.Height << mip.Base;
                int level = BaseFor(w, h, mip.Texture.Mipmaps + mip.Base, dest);
                if (level >= mip.Base) return mip.Texture;
                // Drawn larger than before: the picture again from its file, from a larger copy.
                var image = Decode(mip.File);
                if (image.Width != w || image.Height != h || image.Mipmaps != mip.Texture.Mipmaps + mip.Base)
                {
                    if (image.Width > 0) Raylib.UnloadImage(image);
                    return mip.Texture;
                }
                PicturesMade++;
                Rlgl.DrawRenderBatchActive();
                Raylib.UnloadTexture(mip.Texture);
                _pictureTextures.Remove(mip.Texture);
                PictureBytes -= Bytes(mip.Texture);
                var tex = Send(p, image, level, mip.File);
                Raylib.UnloadImage(image);
                return tex;
            }
            case MipPicture mip:
                return mip.Texture;
        }
        return null;
    }

    /// <summary>Sends a decoded picture with mipmaps from its mipmap <paramref name="level"/> on.</summary>
    private Texture2D? Send(Picture p, Image image, int level, string file)
    {
        long skip = Bytes(image.Width, image.Height, level);
        int w = image.Width >> level, h = image.Height >> level, mipmaps = image.Mipmaps - level;
        uint id = Rlgl.LoadTexture((byte*)image.Data + skip, w, h, PixelFormat.UncompressedR8G8B8A8, mipmaps);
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
        p.Native = new MipPicture(tex, level, file);
        return tex;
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
