using Raylib_cs;
using Retrodesk.Platform;

namespace Retrodesk.Host.Window;

/// <summary>
/// The first scene's pictures, decoded on every core while the window opens (no window is needed to decode), for
/// the renderer to upload when the scene starts. A picture is never decoded larger than the largest it can be shown
/// (the monitor, or the window if larger), which is known for sure only once the window is open: here it is taken
/// to be the display's screen, and the renderer uses only what decoding now would give it.
/// </summary>
public sealed unsafe class PicturesAhead
{
    internal readonly Dictionary<Picture, (Image image, string file)> Images = new(ReferenceEqualityComparer.Instance);

    /// <summary>The size the pictures were decoded at most at.</summary>
    internal (int w, int h) Largest { get; private init; }

    /// <summary>How many pictures were decoded ahead.</summary>
    public int Count => Images.Count;

    public static PicturesAhead Decode(IReadOnlyCollection<Picture> pictures, IAssets assets, int largestWidth, int largestHeight, IDebugLog log)
    {
        var ahead = new PicturesAhead { Largest = (largestWidth, largestHeight) };
        var todo = pictures.Where(p => p.Native == null && p.Pixels == null)
            .Select(p => (picture: p, file: assets.ResolveFile(p.Path, ".png", ".jpg", ".jpeg")))
            .Where(t => t.file != null).ToArray();
        var images = new Image[todo.Length];
        Parallel.For(0, todo.Length, i => images[i] = RaylibRenderer.DecodeAhead(todo[i].file!, largestWidth, largestHeight, log));
        for (int i = 0; i < todo.Length; i++) ahead.Images[todo[i].picture] = (images[i], todo[i].file!);
        return ahead;
    }
}

public sealed unsafe partial class RaylibRenderer
{
    private PicturesAhead? _ahead;

    /// <summary>Takes the pictures decoded ahead; each is used when its picture is first prepared or drawn.</summary>
    public void Adopt(PicturesAhead ahead)
    {
        DisposeAhead();
        _ahead = ahead;
    }

    internal static Image DecodeAhead(string file, int width, int height, IDebugLog log) => Decode(file, width, height, log);

    /// <summary>A picture decoded ahead, if there is one that is what decoding it now would give.</summary>
    private bool TakeAhead(Picture p, out Image image, out string file)
    {
        image = default;
        file = "";
        if (_ahead == null || !_ahead.Images.Remove(p, out var found)) return false;
        if (!SameAsNow(p, _ahead.Largest))
        {
            if (found.image.Width > 0) Raylib.UnloadImage(found.image);
            return false;
        }
        (image, file) = found;
        return true;
    }

    /// <summary>Whether a picture decoded at most at a size is what decoding it now gives: the same size, or whole in both.</summary>
    private bool SameAsNow(Picture p, (int w, int h) largest) =>
        largest == _maxPicture || (p.Width <= largest.w && p.Height <= largest.h && p.Width <= _maxPicture.w && p.Height <= _maxPicture.h);

    /// <summary>
    /// After the first scene's pictures were prepared: what was decoded ahead but is not shown yet is uploaded at the
    /// start of a later frame, as the scene's hidden pictures are.
    /// </summary>
    private void HandOverAhead()
    {
        if (_ahead == null) return;
        foreach (var (p, (image, file)) in _ahead.Images)
        {
            if (image.Width > 0 && p.Native == null && SameAsNow(p, _ahead.Largest) && _decoding.Add(p)) _decoded.Enqueue((p, image, 0, file));
            else if (image.Width > 0) Raylib.UnloadImage(image);
        }
        _ahead.Images.Clear();
        _ahead = null;
    }

    private void DisposeAhead()
    {
        if (_ahead == null) return;
        foreach (var (image, _) in _ahead.Images.Values) if (image.Width > 0) Raylib.UnloadImage(image);
        _ahead.Images.Clear();
        _ahead = null;
    }
}
