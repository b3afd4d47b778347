using System.Numerics;
using Raylib_cs;
using Retrodesk.Platform;

namespace Retrodesk.Host.Window;

/// <summary>
/// Layers: each is a render texture holding its content with premultiplied colour (drawn with the colour blended
/// by its alpha and the alpha by one), laid on the screen by one and the rest of what lies under it, which gives the
/// same pixels as drawing the content in place. A layer's texture is kept a little larger than its content, so that
/// a window whose size changes slightly keeps its texture; a layer not laid in a frame lets go of it.
/// </summary>
public sealed unsafe partial class RaylibRenderer : ILayerRenderer
{
    private sealed class LayerTexture
    {
        public RenderTexture2D Target;
        public int Width, Height;
        public bool Drawn;
        public long LastLaid;
    }

    private readonly Dictionary<(object, int), LayerTexture> _layers = new();
    private readonly List<(object, int)> _unlaid = new();
    private readonly Stack<Rectangle> _screenClips = new();
    private LayerTexture? _drawing;
    private int _screenWidth, _screenHeight;
    private int _width;

    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    /// <summary>Layers held now.</summary>
    public int Layers => _layers.Count;

    public bool HasLayer(object owner, int part, int width, int height) =>
        _layers.TryGetValue((owner, part), out var l) && l.Drawn && l.Width == width && l.Height == height;

    public void BeginLayer(object owner, int part, int width, int height) => BeginLayer(owner, part, width, height, null);

    public void BeginLayerArea(object owner, int part, int width, int height, ScreenRect area)
    {
        if (!HasLayer(owner, part, width, height)) BeginLayer(owner, part, width, height, null);
        else BeginLayer(owner, part, width, height, area);
    }

    private void BeginLayer(object owner, int part, int width, int height, ScreenRect? area)
    {
        if (_drawing != null) EndLayer();
        if (!_layers.TryGetValue((owner, part), out var layer)) _layers[(owner, part)] = layer = new LayerTexture();
        var t = layer.Target.Texture;
        // Some room to grow, and a new texture when the content shrank to less than a quarter of it.
        if (layer.Target.Id == 0 || t.Width < width || t.Height < height || (long)t.Width * t.Height > 4L * Math.Max(1, width) * Math.Max(1, height) + 65536)
        {
            if (layer.Target.Id != 0) Raylib.UnloadRenderTexture(layer.Target);
            layer.Target = ColorTarget.Load(RoundUp(width), RoundUp(height));
        }
        layer.Width = width;
        layer.Height = height;
        layer.Drawn = false;
        _drawing = layer;

        // The screen's clips wait until the layer is drawn.
        if (_clips.Count > 0) Raylib.EndScissorMode();
        foreach (var c in _clips.Reverse()) _screenClips.Push(c);
        _clips.Clear();
        (_screenWidth, _screenHeight) = (_width, _height);
        (_width, _height) = (width, height);

        Raylib.BeginTextureMode(layer.Target);
        // Drawing again an area only: every call is cut to it (the clips the calls open are cut to it as well), and
        // only it is cleared first.
        if (area is { } a) PushClip(a);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void EndLayer()
    {
        if (_drawing is not { } layer) return;
        _drawing = null;
        if (_clips.Count > 0) Raylib.EndScissorMode();
        _clips.Clear();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        layer.Drawn = true;
        (_width, _height) = (_screenWidth, _screenHeight);
        while (_screenClips.Count > 0) _clips.Push(_screenClips.Pop());
        if (_clips.Count > 0) Scissor(_clips.Peek());
    }

    public void DrawLayer(object owner, int part, int x, int y)
    {
        if (!_layers.TryGetValue((owner, part), out var layer) || !layer.Drawn) return;
        layer.LastLaid = _frame;
        var t = layer.Target.Texture;
        int w = layer.Width, h = layer.Height;
        if (OutsideDamage(x, y, w, h)) return;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures hold their rows bottom up; the content fills the top rows.
        Raylib.DrawTexturePro(t, new Rectangle(0, t.Height - h, w, -h), new Rectangle(x, _height - y - h, w, h), Vector2.Zero, 0, Color.White);
        Raylib.EndBlendMode();
    }

    public void EndLayers()
    {
        _unlaid.Clear();
        foreach (var (key, layer) in _layers) if (layer.LastLaid != _frame) _unlaid.Add(key);
        foreach (var key in _unlaid)
        {
            if (_layers.Remove(key, out var layer) && layer.Target.Id != 0) Raylib.UnloadRenderTexture(layer.Target);
        }
    }

    private static int RoundUp(int n) => Math.Max(32, (n + 31) / 32 * 32);

    private void DisposeLayers()
    {
        foreach (var layer in _layers.Values) if (layer.Target.Id != 0) Raylib.UnloadRenderTexture(layer.Target);
        _layers.Clear();
    }
}
