/*
 * Turns each draw call of the engine into Raylib calls, with BeginFrame first, since it sets the
 * frame number and window height that the other calls rely on. Pictures pass through TextureOf,
 * which loads them when needed, and texts through a cache that Rasterise fills; both keep their
 * small items in one atlas and make them again when its generation number has moved on. Clips form
 * a stack, each cut down to the one below it. The code runs on the thread that owns the window,
 * and Dispose has to come before that window closes.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Retrodesk.Host.Platform;
using Retrodesk.Platform;
using SkiaSharp;

namespace Retrodesk.Host.Window;

/// <summary>
/// Draws the engine's draw calls with Raylib. Screen rectangles arrive in pixels with y upwards and are flipped
/// here. Pictures become textures on first use; texts are laid out and rasterised with the text engine (with
/// font fallback) into textures cached by their content, so a steady frame uploads and allocates nothing.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderer, IPreparesPictures, IDisposable
{
    private readonly TextEngine _text;
    private readonly IAssets _assets;
    private readonly IDebugLog _log;
    /// <summary>
    /// Colour and vertical alignment are not in the key: glyphs are rasterised in white and tinted
    /// when drawn, and the bitmap is placed in its rectangle on each draw.
    /// </summary>
    private readonly Dictionary<TextKey, TextEntry> _texts = new();
    /// <summary>
    /// Reused by each sweep; it gathers the keys to drop so that _texts is not changed while it is
    /// walked.
    /// </summary>
    private readonly List<TextKey> _sweep = new();
    /// <summary>
    /// Textures listed here are unloaded by Dispose, so one that is unloaded earlier must leave the
    /// list or it would be freed twice.
    /// </summary>
    private readonly List<Texture2D> _pictureTextures = new();
    /// <summary>
    /// Rectangles are kept already flipped and already intersected with those below, so the top one
    /// alone is the scissor to set.
    /// </summary>
    private readonly Stack<Rectangle> _clips = new();
    private readonly Atlas _atlas = new();

    /// <summary>A small picture kept in the atlas.</summary>
    private sealed record AtlasPicture(Atlas.Slot Slot);

    /// <summary>Pictures at most this size (each side) live in the atlas; larger ones get textures of their own.</summary>
    private const int AtlasPictureSide = 128;
    private Shader _swapShader;
    /// <summary>
    /// Set before the shader is loaded, so that loading is tried only once, whatever comes of it.
    /// </summary>
    private bool _shaderReady;
    /// <summary>
    /// Counts calls of BeginFrame, not time; it is the clock by which texts and run-time textures
    /// are judged old.
    /// </summary>
    private long _frame;
    private int _height;

    /// <summary>
    /// The window must be open already, because the monitor's and the window's sizes are asked for
    /// here. Each side takes the larger of the two: a 1920 by 1080 monitor with a 2560 by 1000
    /// window gives 2560 by 1080.
    /// </summary>
    public RaylibRenderer(TextEngine text, IAssets assets, IDebugLog log)
    {
        _text = text;
        _assets = assets;
        _log = log;
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Math.Max(Raylib.GetMonitorWidth(monitor), Raylib.GetScreenWidth()), mh = Math.Max(Raylib.GetMonitorHeight(monitor), Raylib.GetScreenHeight());
        _maxPicture = mw > 0 && mh > 0 ? (mw, mh) : (3840, 2160);
    }

    /// <summary>The largest a picture can be shown: the monitor (or the window, if larger).</summary>
    private readonly (int w, int h) _maxPicture;

    /// <summary>
    /// Exchanges red and blue and sets alpha to 1, so the frame's own fourth channel is ignored;
    /// only the tint can make it translucent.
    /// </summary>
    private const string SwapFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragTexCoord);
            finalColor = vec4(c.b, c.g, c.r, 1.0) * colDiffuse * fragColor;
        }
        """;

    /// <summary>Texture pages the atlas holds.</summary>
    public int AtlasPages => _atlas.Pages;

    public void BeginFrame(int screenHeight)
    {
        _frame++;
        _height = screenHeight;
        _width = Raylib.GetScreenWidth();
        _glassIndex = 0;
        if (_frame % 300 == 0) SweepTexts();
        if (!_decoded.IsEmpty) UploadDecoded();
        if (_madeAtRunTime.Count > MaxRunTimeTextures) EvictRunTimeTextures();
    }

    // Large pictures made at run time (downloads) keep their pixels, so their textures can be let go and made again:
    // only the few drawn last stay on the card, however many downloads a scene goes through. Small ones live in the atlas.
    private const int MaxRunTimeTextures = 6;
    /// <summary>
    /// Maps a picture, compared by reference, to the frame in which it was last drawn.
    /// </summary>
    private readonly Dictionary<Picture, long> _madeAtRunTime = new(ReferenceEqualityComparer.Instance);

    private void EvictRunTimeTextures()
    {
        // Takes the longest undrawn first, and only as many as exceed the limit. Pictures drawn in
        // the frame just before are spared, so more than the limit can remain: with 9 entries as
        // frame 100 begins, at most 3 go, and only those last drawn in frame 98 or earlier.
        foreach (var (p, _) in _madeAtRunTime.Where(kv => kv.Value < _frame - 1).OrderBy(kv
            => kv.Value).Take(_madeAtRunTime.Count - MaxRunTimeTextures).ToList())
        {
            // Takes back all that Upload recorded; the list, the byte count and the on-card entry
            // have to change together.
            if (p.Native is Texture2D t)
            {
                Raylib.UnloadTexture(t);
                _pictureTextures.Remove(t);
                PictureBytes -= Bytes(t);
                _onCard.Remove(p);
            }
            // Null makes the next TextureOf load the picture again from its kept pixels.
            p.Native = null;
            _madeAtRunTime.Remove(p);
        }
    }

    /// <summary>
    /// The top edge measured from above is the height less the rectangle's upper edge: in a window
    /// 600 high, Y 100 with height 50 becomes 450.
    /// </summary>
    private Rectangle Flip(ScreenRect r) => new(r.X, _height - r.Y - r.Height, r.Width, r.Height);

    /// <summary>
    /// Clamping comes before the cast, so a channel outside 0 to 1 saturates: 1.2 gives 306, then
    /// 255, where a bare cast could wrap.
    /// </summary>
    private static Color ToColor(Rgba c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * 255), 0, 255));

    public void FillRect(ScreenRect rect, Rgba color)
    {
        if (color.A <= 0) return;
        if (color.A >= 1 && _clips.Count == 0 && rect.X <= 0 && rect.Y <= 0 && rect.Right >= _width && rect.Top >= _height)
        {
            // An opaque fill of the whole window is a clear: no texture, no blending of every pixel.
            Rlgl.DrawRenderBatchActive();
            // What Raylib had batched is drawn out just before, or it would appear on top of the
            // clear instead of beneath it.
            Raylib.ClearBackground(ToColor(color));
            return;
        }
        // A white spot in the atlas, tinted to the colour, lets fills share a batch with texts and
        // small pictures on the same page.
        var white = _atlas.White;
        Raylib.DrawTexturePro(white.Texture, white.Source, Flip(rect), Vector2.Zero, 0, ToColor(color));
    }

    /// <summary>The texture to draw a picture with into <paramref name="dest"/> (empty: at its full size).</summary>
    private bool TextureOf(Picture p, Rectangle dest, out Texture2D texture, out Rectangle source)
    {
        // A slot from an earlier generation no longer points at this picture's pixels, so it is
        // dropped and loaded anew below.
        if (p.Native is AtlasPicture stale && stale.Slot.Generation != _atlas.Generation) p.Native = null;
        // Null means not loaded yet. A failed load leaves false instead, which is not null: the
        // file is not tried again on every draw, and the switch below finds nothing to show.
        if (p.Native == null) Load(p);
        if (p.Pixels != null && p.Native is Texture2D) _madeAtRunTime[p] = _frame;
        // These kinds have no single texture: the one used depends on the size drawn, which is why
        // dest is passed down.
        if (p.Native is HeldPicture or MipPicture && MipTexture(p, dest) is { } mip)
        {
            texture = mip;
            source = new Rectangle(0, 0, mip.Width, mip.Height);
            return true;
        }
        switch (p.Native)
        {
            case Texture2D t:
                texture = t;
                source = new Rectangle(0, 0, t.Width, t.Height);
                return true;
            case AtlasPicture a:
                texture = a.Slot.Texture;
                source = a.Slot.Source;
                return true;
        }
        texture = default;
        source = default;
        return false;
    }

    public void DrawPicture(Picture picture, ScreenRect rect, Rgba tint, Vector4 slice, bool preserveAspect)
    {
        // Slice borders are counted in pixels of the full-size picture, so a sliced picture asks
        // for that size and not for a smaller mipmap.
        if (tint.A <= 0 || !TextureOf(picture, slice != Vector4.Zero ? default : Flip(rect), out var tex, out var src)) return;
        var color = ToColor(tint);
        if (slice != Vector4.Zero)
        {
            var info = new NPatchInfo
            {
                Source = src,
                Left = (int)slice.X, Top = (int)slice.Y, Right = (int)slice.Z, Bottom = (int)slice.W,
                Layout = NPatchLayout.NinePatch,
            };
            Raylib.DrawTextureNPatch(tex, info, Flip(rect), Vector2.Zero, 0, color);
            return;
        }
        if (preserveAspect && src.Width > 0 && src.Height > 0)
        {
            // The smaller ratio fits both sides, and the rest is split evenly: a 200 by 100
            // picture in a 300 by 300 rectangle is scaled by 1.5 to 300 by 150, with 75 left free
            // above and below.
            float s = MathF.Min(rect.Width / src.Width, rect.Height / src.Height);
            float w = src.Width * s, h = src.Height * s;
            rect = new ScreenRect(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
        }
        Raylib.DrawTexturePro(tex, src, Flip(rect), Vector2.Zero, 0, color);
    }

    public void DrawFrame(object frame, int width, int height, ScreenRect rect, Rgba tint)
    {
        if (frame is CanvasPixels canvas) { DrawCanvas(canvas, rect, tint); return; }
        if (frame is not GpuFrame f || f.Texture.Id == 0) return;
        if (f.SwapRedBlue && !_shaderReady)
        {
            // Made with the first frame that needs it, off the way to the window's first frame.
            _shaderReady = true;
            _swapShader = Raylib.LoadShaderFromMemory(null, SwapFragment);
        }
        if (f.SwapRedBlue && _swapShader.Id != 0) Raylib.BeginShaderMode(_swapShader);
        // A frame that gives its own size uses only that part of the texture, from its corner; a
        // size of zero stands for the whole side.
        Raylib.DrawTexturePro(f.Texture, new Rectangle(0, 0, f.Width > 0 ? f.Width : f.Texture.Width, f.Height > 0 ? f.Height : f.Texture.Height), Flip(rect),
            Vector2.Zero, 0, ToColor(tint));
        if (f.SwapRedBlue && _swapShader.Id != 0) Raylib.EndShaderMode();
    }

    public void PushClip(ScreenRect rect)
    {
        var r = Flip(rect);
        if (_clips.Count > 0)
        {
            var top = _clips.Peek();
            // Rectangles that do not meet give a negative extent, which becomes zero: 0 to 100
            // against 150 to 200 yields x0 150, x1 100 and width 0. The empty clip is still
            // pushed, so that each push keeps its matching pop.
            float x0 = MathF.Max(r.X, top.X), y0 = MathF.Max(r.Y, top.Y);
            float x1 = MathF.Min(r.X + r.Width, top.X + top.Width), y1 = MathF.Min(r.Y + r.Height, top.Y + top.Height);
            r = new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        _clips.Push(r);
        Scissor(r);
        KeepBackdrop();
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        // Raylib holds one scissor and no stack of them, so the outer clip has to be set again by
        // hand.
        if (_clips.Count == 0) Raylib.EndScissorMode();
        else Scissor(_clips.Peek());
        KeepBackdrop();
    }

    private static void Scissor(Rectangle r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    // ---------- text ----------

    private readonly record struct TextKey(string Text, FontAsset? Font, float Size, int WrapWidth, bool Wrap, TextAlign Align, TextOverflow Overflow);

    private sealed class TextEntry
    {
        /// <summary>
        /// Its Id stays 0 when the text was too large to rasterise; DrawText then draws nothing.
        /// </summary>
        public Texture2D Texture;
        public Rectangle Source;
        /// <summary>Whether the texture is the entry's own (too large for the atlas) rather than an atlas page.</summary>
        public bool Own;
        /// <summary>
        /// The atlas generation the slot belongs to; it has no meaning when Own is set.
        /// </summary>
        public int Generation;
        public int Width, Height;
        public long LastUsed;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, FontAsset? font, float size) => _text.MeasureWidth(text, font, size);
    public float LineHeight(FontAsset? font, float size) => _text.LineHeight(font, size);

    public void DrawText(string text, ScreenRect rect, in TextStyle style)
    {
        if (text.Length == 0 || style.Size <= 0 || style.Color.A <= 0) return;
        bool limitWidth = style.Wrap || style.Overflow == TextOverflow.Ellipsis;
        // Sizes are rounded to quarters, so 13.2 becomes 13.25 and nearly equal sizes share an
        // entry. The width counts only where it affects the layout; otherwise it is 0, and
        // resizing the box does not rasterise the text again.
        var key = new TextKey(text, style.Font, MathF.Round(style.Size * 4) / 4, limitWidth ? (int)rect.Width : 0, style.Wrap, style.Align, style.Overflow);
        if (!_texts.TryGetValue(key, out var entry) || (!entry.Own && entry.Generation != _atlas.Generation))
        {
            entry = Rasterise(key, rect.Width);
            _texts[key] = entry;
        }
        entry.LastUsed = _frame;
        if (entry.Texture.Id == 0) return;
        // Rasterise has aligned the lines against each other within the bitmap; this aligns the
        // bitmap within the rectangle.
        float x = style.Align switch
        {
            TextAlign.Center => rect.X + (rect.Width - entry.Width) / 2,
            TextAlign.Right => rect.X + rect.Width - entry.Width,
            _ => rect.X,
        };
        // The bitmap's upper edge, still with y upwards. Centred, a text 20 high in a rectangle at
        // Y 100 and 40 high gets 130, leaving 10 above and below.
        float yTop = style.VAlign switch
        {
            TextVAlign.Top => rect.Top,
            TextVAlign.Bottom => rect.Y + entry.Height,
            _ => rect.Y + (rect.Height + entry.Height) / 2,
        };
        // Whole pixels keep glyphs sharp; half-way rounds up wherever the text stands (to even would make a text step
        // by a pixel against its window as the window moves by one).
        var dest = new Rectangle(MathF.Floor(x + 0.5f), MathF.Floor(_height - yTop + 0.5f), entry.Width, entry.Height);
        bool clip = style.Overflow == TextOverflow.Clip;
        if (clip) PushClip(rect);
        Raylib.DrawTexturePro(entry.Texture, entry.Source, dest, Vector2.Zero, 0, ToColor(style.Color));
        if (clip) PopClip();
    }

    private TextEntry Rasterise(TextKey key, float width)
    {
        var lines = _text.Lines(key.Text, key.Font, key.Size, key.Wrap, MathF.Max(1, width), key.Overflow);
        float lineHeight = _text.LineHeight(key.Font, key.Size);
        float ascent = _text.Ascent(key.Font, key.Size);
        float widest = 0;
        foreach (var l in lines) widest = MathF.Max(widest, _text.MeasureWidth(l, key.Font, key.Size));
        // The two extra pixels leave one on each side for smoothed glyph edges, matching the
        // offsets of 1 used for left and right alignment below. A widest line of 40.3 gives 41 + 2
        // = 43.
        int w = Math.Max(1, (int)MathF.Ceiling(widest) + 2), h = Math.Max(1, (int)MathF.Ceiling(lineHeight * lines.Count));
        var entry = new TextEntry { Width = w, Height = h };
        if (w > 8192 || h > 8192) return entry;
        // Straight alpha in RGBA order is what Raylib's pixel format and its default blending
        // expect.
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            var primary = _text.Primary(key.Font);
            var runs = new List<(int, int, SKTypeface)>();
            for (int i = 0; i < lines.Count; i++)
            {
                var line = lines[i];
                float lw = _text.MeasureWidth(line, key.Font, key.Size);
                float x = key.Align switch { TextAlign.Center => (w - lw) / 2, TextAlign.Right => w - lw - 1, _ => 1 };
                float baseline = i * lineHeight + ascent;
                _text.Runs(line, primary, runs);
                // Each run has its own typeface, so x moves on by the run's width as measured in
                // that face.
                foreach (var (s, l, face) in runs)
                {
                    var font = _text.Font(face, key.Size);
                    var part = line.Substring(s, l);
                    canvas.DrawText(part, x, baseline, SKTextAlign.Left, font, paint);
                    x += font.MeasureText(part);
                }
            }
        }
        if (_atlas.Place(w, h, (byte*)bitmap.GetPixels()) is { } slot)
        {
            entry.Texture = slot.Texture;
            entry.Source = slot.Source;
            entry.Generation = slot.Generation;
            return entry;
        }
        // The image only borrows the bitmap's pixels, so it is not unloaded; the bitmap frees them
        // on return.
        var img = new Image { Data = (void*)bitmap.GetPixels(), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        entry.Texture = Raylib.LoadTextureFromImage(img);
        entry.Source = new Rectangle(0, 0, w, h);
        // Makes SweepTexts and Dispose responsible for unloading this texture.
        entry.Own = true;
        Raylib.SetTextureFilter(entry.Texture, TextureFilter.Bilinear);
        return entry;
    }

    private void SweepTexts()
    {
        _sweep.Clear();
        // With a sweep every 300 frames, a text goes between 601 and 900 frames after its last
        // use.
        foreach (var (k, e) in _texts) if (_frame - e.LastUsed > 600) _sweep.Add(k);
        foreach (var k in _sweep)
        {
            // An atlas entry is merely forgotten, because its texture is a page shared with
            // others.
            if (_texts.Remove(k, out var e) && e.Own && e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        }
    }

    public void Dispose()
    {
        // Only textures of their own are unloaded here; the pages behind the other entries belong
        // to the atlas.
        foreach (var e in _texts.Values) if (e.Own && e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        _texts.Clear();
        _atlas.Dispose();
        foreach (var t in _pictureTextures) Raylib.UnloadTexture(t);
        DisposeAhead();
        if (_swapShader.Id != 0) Raylib.UnloadShader(_swapShader);
        DisposeGlass();
        DisposeLayers();
        DisposeComposite();
        DisposeCanvases();
        DisposeHeld();
    }
}
