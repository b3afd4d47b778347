using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Retrodesk.Host.Platform;
using Retrodesk.Platform;
using SkiaSharp;

namespace Retrodesk.Host.Window;

/// <summary>Pictures: decoded from their files, kept in the atlas or as textures of their own, uploaded ahead or when first drawn.</summary>
public sealed unsafe partial class RaylibRenderer
{
    /// <summary>How many times a picture went to the graphics card (a texture of its own or a place in the atlas).</summary>
    public long PicturesMade { get; private set; }

    /// <summary>Pictures made at run time up to this size (icons drawn by code) go into the atlas and stay there.</summary>
    private const int RunTimeAtlasSide = 64;

    private void Load(Picture p)
    {
        PicturesMade++;
        if (p.Pixels != null)
        {
            fixed (byte* data = p.Pixels)
            {
                NoteOpacity(p, data, p.Width, p.Height);
                var img = new Image { Data = data, Width = p.Width, Height = p.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                if (p.Width <= RunTimeAtlasSide && p.Height <= RunTimeAtlasSide && PlaceInAtlas(p, ref img)) return;
                Upload(p, Raylib.LoadTextureFromImage(img));
            }
            return;
        }
        if (TakeAhead(p, out var ahead, out var aheadFile)) { Store(p, ahead, aheadFile); return; }
        var file = _assets.ResolveFile(p.Path, ".png", ".jpg", ".jpeg");
        if (file == null) { p.Native = false; return; }
        var image = Decode(file);
        Store(p, image, file);
    }

    /// <summary>Pictures up to this many pixels are looked at for where they are opaque (frames, panels, buttons).</summary>
    private const int MostOpacityPixels = 256 * 256;

    /// <summary>Notes where a picture of its own size is opaque, so that what it hides need not be laid under it.</summary>
    private static void NoteOpacity(Picture p, byte* rgba, int width, int height)
    {
        if (width != p.Width || height != p.Height || (long)width * height > MostOpacityPixels) return;
        p.OpaqueInset = Picture.OpaqueInsetOf(new ReadOnlySpan<byte>(rgba, width * height * 4), width, height);
    }

    /// <summary>
    /// Makes a decoded picture drawable (in the atlas when small), and frees the decoded copy; one with mipmaps
    /// waits for its first draw, which knows how many of them it needs.
    /// </summary>
    private void Store(Picture p, Image image, string file, int level = 0)
    {
        if (image.Width == 0) { _log.Log($"picture {p.Path}: cannot be read; it shows as missing"); p.Native = MissingMark(); return; }
        if (image.Format == PixelFormat.UncompressedR8G8B8A8) NoteOpacity(p, (byte*)image.Data, image.Width, image.Height);
        if (image.Width <= AtlasPictureSide && image.Height <= AtlasPictureSide && image.Mipmaps <= 1 && PlaceInAtlas(p, ref image))
        {
            Raylib.UnloadImage(image);
            return;
        }
        if (image.Mipmaps > 1 && image.Format == PixelFormat.UncompressedR8G8B8A8)
        {
            Hold(p, image, level, file);
            return;
        }
        Upload(p, Raylib.LoadTextureFromImage(image));
        Raylib.UnloadImage(image);
    }

    private bool PlaceInAtlas(Picture p, ref Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        int w = image.Width, h = image.Height, pw = w + 2, ph = h + 2;
        // A one-pixel border repeating the edge keeps filtering at the picture's edges from reaching its neighbours.
        var padded = new uint[pw * ph];
        var src = (uint*)image.Data;
        for (int y = 0; y < ph; y++)
        {
            int sy = Math.Clamp(y - 1, 0, h - 1);
            for (int x = 0; x < pw; x++) padded[y * pw + x] = src[sy * w + Math.Clamp(x - 1, 0, w - 1)];
        }
        Atlas.Slot? slot;
        fixed (uint* data = padded) slot = _atlas.Place(pw, ph, (byte*)data);
        if (slot is not { } s) return false;
        var inner = new Rectangle(s.Source.X + 1, s.Source.Y + 1, w, h);
        p.Native = new AtlasPicture(s with { Source = inner });
        return true;
    }

    /// <summary>
    /// Reads a picture file into memory, with mipmaps for icon-sized pictures (drawn at a fraction of their size,
    /// they would alias without them); screen-sized pictures are drawn near their size and need none.
    /// Safe on any thread.
    /// </summary>
    private Image Decode(string file) => Decode(file, _maxPicture.w, _maxPicture.h, _log);

    private static Image Decode(string file, int maxWidth, int maxHeight, IDebugLog log)
    {
        // Never larger than the screen can show it: a huge picture is scaled down while it decodes.
        // Decoded straight into memory of the window library's, which the picture's mipmaps grow and its upload frees.
        byte* data = null;
        var at = PictureFile.DecodeInto(file, maxWidth, maxHeight, (w, h) =>
            (nint)(data = (byte*)Raylib.MemAlloc((uint)((long)w * h * 4))), out int width, out int height, out var why);
        if (at == 0)
        {
            if (data != null) Raylib.MemFree(data);
            log.Log($"picture {file}: {why}");
            return default;
        }
        var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if ((image.Width > AtlasPictureSide || image.Height > AtlasPictureSide) && image.Width <= 512 && image.Height <= 512) Raylib.ImageMipmaps(ref image);
        return image;
    }

    private Texture2D? _missingMark;

    /// <summary>The mark shown for a picture that cannot be decoded (one texture for all of them).</summary>
    private object MissingMark()
    {
        if (_missingMark is { } made) return made;
        var mark = Engine.MissingPicture.For("");
        fixed (byte* data = mark.Pixels)
        {
            var img = new Image { Data = data, Width = mark.Width, Height = mark.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            if (tex.Id == 0) return false;
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            _pictureTextures.Add(tex);
            _missingMark = tex;
            return tex;
        }
    }

    private void Upload(Picture p, Texture2D tex)
    {
        if (tex.Id == 0) { _log.Log($"picture {p.Path}: cannot be turned into a texture"); p.Native = false; return; }
        Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        p.Native = tex;
        _pictureTextures.Add(tex);
        PictureBytes += Bytes(tex);
        _onCard[p] = (tex.Width, tex.Height);
    }

    /// <summary>How many pixels of a new scene's hidden pictures are decoded ahead (4 MiB of pixels: 16 MiB of memory).</summary>
    private const long LaterBudgetPixels = 4L << 20;

    /// <summary>The largest hidden picture decoded ahead: an icon's or a mark's size (512 by 512).</summary>
    private const long AheadPixels = 512 * 512;

    private readonly System.Collections.Concurrent.ConcurrentQueue<(Picture picture, Image image, int level, string file)> _decoded = new();
    private readonly HashSet<Picture> _decoding = new();

    /// <summary>
    /// Decodes the pictures a new scene shows at once on every core and uploads them before its first frame;
    /// the rest decode in the background and are uploaded at the start of a later frame.
    /// </summary>
    public void Prepare(IReadOnlyCollection<Picture> now, IReadOnlyCollection<Picture> later)
    {
        PrepareNow(now);
        HandOverAhead();
        // Smallest first, up to a budget: the looks, icons and small pictures a scene shows soon are ready, while
        // its large hidden pictures (the wallpapers of a picker, photos, the pages of a folder window) are read
        // when they are first drawn, rather than every one of them taking memory from the start.
        long budget = LaterBudgetPixels;
        var queue = later.Where(p => p.Native == null && p.Pixels == null && !_decoding.Contains(p) && (long)p.Width * p.Height <= AheadPixels)
            .OrderBy(p => (long)p.Width * p.Height)
            .TakeWhile(p => (budget -= (long)p.Width * p.Height) >= 0)
            .Where(p => _decoding.Add(p))
            .Select(p => (p, file: _assets.ResolveFile(p.Path, ".png", ".jpg", ".jpeg"))).ToArray();
        if (queue.Length == 0) return;
        _ = Task.Run(() =>
        {
            foreach (var (p, file) in queue)
            {
                if (file == null || p.Native != null) continue;
                var image = Decode(file);
                if (image.Width == 0) continue;
                int level = Shrink(ref image);
                _decoded.Enqueue((p, image, level, file));
            }
        });
    }

    /// <summary>Uploads what the background decoding has finished; main thread, once a frame.</summary>
    private void UploadDecoded()
    {
        while (_decoded.TryDequeue(out var item))
        {
            _decoding.Remove(item.picture);
            if (item.picture.Native == null) Store(item.picture, item.image, item.file, item.level);
            else Raylib.UnloadImage(item.image);
        }
    }

    private void PrepareNow(IReadOnlyCollection<Picture> pictures)
    {
        var todo = pictures.Where(p => p.Native == null && p.Pixels == null).ToArray();
        if (todo.Length == 0) return;
        var images = new Image[todo.Length];
        var files = new string?[todo.Length];
        var taken = todo.Select((p, i) => TakeAhead(p, out images[i], out files[i]!)).ToArray();
        for (int i = 0; i < todo.Length; i++) if (!taken[i]) files[i] = _assets.ResolveFile(todo[i].Path, ".png", ".jpg", ".jpeg");
        Parallel.For(0, todo.Length, i => { if (!taken[i] && files[i] != null) images[i] = Decode(files[i]!); });
        for (int i = 0; i < todo.Length; i++)
        {
            if (images[i].Width == 0) { if (files[i] == null) todo[i].Native = false; continue; }
            Store(todo[i], images[i], files[i]!);
        }
    }
}
