using Raylib_cs;

namespace Retrodesk.Host.Window;

/// <summary>
/// Shared texture pages for small pictures, texts and the white texel that rectangles are drawn with, so that a
/// frame of many controls draws from one texture instead of switching for each element (every switch is a draw
/// call). Items are packed in shelves with a one-pixel margin; when every page is full the atlas starts over and
/// its users place their items again.
/// </summary>
internal sealed unsafe class Atlas : IDisposable
{
    public const int PageSize = 2048;
    /// <summary>
    /// The first page is smaller: a new page costs the software renderer time in proportion to its size, and the
    /// first is made on the way to the window's first frame. It holds the white block and the first items.
    /// </summary>
    private const int FirstPageSize = 1024;
    private const int MaxPages = 4;
    private readonly List<Page> _pages = new();

    /// <summary>Texture pages in use.</summary>
    public int Pages => _pages.Count;

    /// <summary>Grows each time the atlas starts over; an item placed in an earlier generation is gone.</summary>
    public int Generation { get; private set; }

    private sealed class Page(int size)
    {
        public readonly int Size = size;
        public Texture2D Texture;
        public readonly List<(int y, int height, int x)> Shelves = new();
        public int Top;
    }

    public readonly record struct Slot(Texture2D Texture, Rectangle Source, int Generation);

    /// <summary>The white texel block rectangles are drawn with (inside its 4×4 block, clear of filtering).</summary>
    public Slot White
    {
        get
        {
            if (_pages.Count == 0) AddPage();
            return new Slot(_pages[0].Texture, new Rectangle(1.5f, 1.5f, 1, 1), Generation);
        }
    }

    private Page AddPage()
    {
        var page = new Page(_pages.Count == 0 ? FirstPageSize : PageSize);
        // No pixels are sent for the empty page: every item writes its own margin (see Put), so nothing that
        // filtering reaches is left unwritten.
        uint id = Rlgl.LoadTexture(null, page.Size, page.Size, PixelFormat.UncompressedR8G8B8A8, 1);
        page.Texture = new Texture2D { Id = id, Width = page.Size, Height = page.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(page.Texture, TextureFilter.Bilinear);
        if (_pages.Count == 0)
        {
            // The white block, top left of the first page, with its clear margin.
            var white = stackalloc uint[25];
            for (int y = 0; y < 5; y++)
                for (int x = 0; x < 5; x++) white[y * 5 + x] = x < 4 && y < 4 ? 0xFFFFFFFF : 0;
            Raylib.UpdateTextureRec(page.Texture, new Rectangle(0, 0, 5, 5), white);
            page.Shelves.Add((0, 4, 5));
            page.Top = 5;
        }
        _pages.Add(page);
        return page;
    }

    /// <summary>Places RGBA pixels of the given size; null when the item is too large for the atlas.</summary>
    public Slot? Place(int width, int height, byte* rgba)
    {
        if (width <= 0 || height <= 0 || width > PageSize / 2 || height > PageSize / 4) return null;
        if (_pages.Count == 0) AddPage();
        for (int attempt = 0; attempt < 2; attempt++)
        {
            foreach (var page in _pages)
                if (TryPlace(page, width, height, out var r)) return Put(page, r, rgba);
            if (_pages.Count < MaxPages)
            {
                var page = AddPage();
                if (TryPlace(page, width, height, out var r)) return Put(page, r, rgba);
            }
            Reset();
        }
        return null;
    }

    /// <summary>Writes the item with a clear column to its right and a clear row below it: its margin.</summary>
    private Slot Put(Page page, Rectangle r, byte* rgba)
    {
        int w = (int)r.Width, h = (int)r.Height;
        int mw = Math.Min(w + 1, page.Size - (int)r.X), mh = Math.Min(h + 1, page.Size - (int)r.Y);
        var buffer = new uint[mw * mh];
        var src = (uint*)rgba;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) buffer[y * mw + x] = src[y * w + x];
        fixed (uint* data = buffer) Raylib.UpdateTextureRec(page.Texture, new Rectangle(r.X, r.Y, mw, mh), data);
        return new Slot(page.Texture, r, Generation);
    }

    private static bool TryPlace(Page page, int w, int h, out Rectangle r)
    {
        for (int i = 0; i < page.Shelves.Count; i++)
        {
            var (y, height, x) = page.Shelves[i];
            // A shelf takes items of its height or a little less, so that tall shelves are not filled with slivers.
            if (h <= height && h * 4 >= height * 3 && x + w + 1 <= page.Size)
            {
                page.Shelves[i] = (y, height, x + w + 1);
                r = new Rectangle(x, y, w, h);
                return true;
            }
        }
        if (w + 1 <= page.Size && page.Top + h + 1 <= page.Size)
        {
            page.Shelves.Add((page.Top, h, w + 1));
            r = new Rectangle(0, page.Top, w, h);
            page.Top += h + 1;
            return true;
        }
        r = default;
        return false;
    }

    /// <summary>Empties every page; items of the old generation must be placed again.</summary>
    private void Reset()
    {
        // Draw what this frame has queued from the old pages before they go.
        Rlgl.DrawRenderBatchActive();
        foreach (var p in _pages) Raylib.UnloadTexture(p.Texture);
        _pages.Clear();
        Generation++;
        AddPage();
    }

    public void Dispose()
    {
        foreach (var p in _pages) Raylib.UnloadTexture(p.Texture);
        _pages.Clear();
    }
}
