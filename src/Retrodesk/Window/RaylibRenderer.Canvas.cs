using Raylib_cs;
using Retrodesk.Platform;

namespace Retrodesk.Host.Window;

/// <summary>
/// Pictures being painted: each has a texture of its size, into which only the rectangle changed since it was last
/// drawn is uploaded. A canvas not drawn for a while gives its texture back.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    private sealed class CanvasTexture
    {
        public Texture2D Texture;
        public long SizeVersion = -1;
        public long LastDrawn;
    }

    private readonly Dictionary<CanvasPixels, CanvasTexture> _canvases = new(ReferenceEqualityComparer.Instance);
    private const int CanvasKeepFrames = 600;

    private void DrawCanvas(CanvasPixels canvas, ScreenRect rect, Rgba tint)
    {
        if (!_canvases.TryGetValue(canvas, out var t)) _canvases[canvas] = t = new CanvasTexture();
        t.LastDrawn = _frame;
        if (t.SizeVersion != canvas.SizeVersion)
        {
            if (t.Texture.Id != 0) Raylib.UnloadTexture(t.Texture);
            var image = Raylib.GenImageColor(canvas.Width, canvas.Height, Color.White);
            t.Texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(t.Texture, TextureFilter.Point);
            t.SizeVersion = canvas.SizeVersion;
            canvas.Changed(canvas.Bounds);
        }
        var d = canvas.TakeDirty();
        if (!d.IsEmpty)
        {
            // The changed rows, cut to the changed columns, go up as one block.
            var block = d.Width == canvas.Width ? null : new uint[d.Width * d.Height];
            if (block != null)
                for (int y = 0; y < d.Height; y++) Array.Copy(canvas.Pixels, (d.Y + y) * canvas.Width + d.X, block, y * d.Width, d.Width);
            fixed (uint* p = block ?? canvas.Pixels)
            {
                var start = block != null ? p : p + d.Y * canvas.Width;
                Raylib.UpdateTextureRec(t.Texture, new Rectangle(d.X, d.Y, d.Width, d.Height), start);
            }
        }
        Raylib.DrawTexturePro(t.Texture, new Rectangle(0, 0, canvas.Width, canvas.Height), Flip(rect), System.Numerics.Vector2.Zero, 0, ToColor(tint));
        if (_canvases.Count > 1) ForgetCanvases(CanvasKeepFrames);
    }

    private void ForgetCanvases(long notFor)
    {
        List<CanvasPixels>? gone = null;
        foreach (var (c, t) in _canvases)
            if (_frame - t.LastDrawn > notFor) (gone ??= new()).Add(c);
        if (gone == null) return;
        foreach (var c in gone)
        {
            if (_canvases[c].Texture.Id != 0) Raylib.UnloadTexture(_canvases[c].Texture);
            _canvases.Remove(c);
            // Should it be drawn again, it goes up whole.
            c.Changed(c.Bounds);
        }
    }

    private void DisposeCanvases() => ForgetCanvases(-1);
}
