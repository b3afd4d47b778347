using System.Numerics;

namespace Retrodesk.Platform;

/// <summary>A colour with components from 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A)
{
    public static readonly Rgba White = new(1, 1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0, 1);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
    public static readonly Rgba Red = new(1, 0, 0, 1);

    public Rgba Multiply(Rgba o) => new(R * o.R, G * o.G, B * o.B, A * o.A);
    public Rgba WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParse(string text, out Rgba color)
    {
        color = default;
        if (text.Length < 4 || text[0] != '#') return false;
        var hex = text.AsSpan(1);
        if (hex.Length == 3)
        {
            Span<char> wide = stackalloc char[6] { hex[0], hex[0], hex[1], hex[1], hex[2], hex[2] };
            return TryParse("#" + new string(wide), out color);
        }
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out var v)) return false;
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = new((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}

/// <summary>A rectangle in screen pixels, y upwards: (X, Y) is the bottom-left corner.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Top => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    public ScreenRect Intersect(ScreenRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(Right, o.Right), y1 = MathF.Min(Top, o.Top);
        return new(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

public enum TextAlign { Left, Center, Right }
public enum TextVAlign { Top, Middle, Bottom }
public enum TextOverflow { Visible, Clip, Ellipsis }

/// <summary>How a text is to be laid out; the renderer and the measurer share it.</summary>
public readonly record struct TextStyle(FontAsset? Font, float Size, Rgba Color, TextAlign Align, TextVAlign VAlign, bool Wrap, TextOverflow Overflow);

/// <summary>Measures text with the same fonts (and fallbacks) that the renderer draws with.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of a single line.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, FontAsset? font, float size);
    float LineHeight(FontAsset? font, float size);
}

/// <summary>Draw calls the engine issues once per frame, back to front. Rectangles are in screen pixels, y upwards.</summary>
public interface IRenderer : ITextMeasurer
{
    void FillRect(ScreenRect rect, Rgba color);
    void DrawPicture(Picture picture, ScreenRect rect, Rgba tint, Vector4 slice, bool preserveAspect);
    void DrawText(string text, ScreenRect rect, in TextStyle style);
    void DrawFrame(object frame, int width, int height, ScreenRect rect, Rgba tint);
    void PushClip(ScreenRect rect);
    void PopClip();
}

/// <summary>
/// A renderer that can draw an element's own look as glass: over a blurred copy of what is drawn behind it, tinted
/// by the look and lit by a sheen. What is drawn between <see cref="BeginGlass"/> and <see cref="EndGlass"/> is the
/// glass's tint and shape (its see-through parts show the blur); a renderer without glass draws it as it is.
/// </summary>
public interface IGlassRenderer
{
    /// <param name="rect">The glass element's rectangle.</param>
    /// <param name="backdropAsBefore">Whether everything drawn before it is what was drawn before it in the frame last
    /// presented, so that a blur made then still holds.</param>
    void BeginGlass(ScreenRect rect, bool backdropAsBefore);
    void EndGlass();
}

/// <summary>
/// A renderer that gets a new scene's pictures ready: those shown at once before its first frame, the others
/// (hidden elements, looks) in the background.
/// </summary>
public interface IPreparesPictures
{
    void Prepare(IReadOnlyCollection<Picture> now, IReadOnlyCollection<Picture> later);
}

/// <summary>
/// A frame given to <see cref="IRenderer.DrawFrame"/> whose pixels are replaced in place (a clip's texture, a web
/// page's texture). <see cref="Version"/> grows (from 0 or more) every time new pixels arrive; the window
/// presents a new picture only when a version it draws moved or something else drawn changed. Frame objects
/// that do not implement this are taken to hold new pixels every frame they are drawn.
/// </summary>
public interface IFrameVersion
{
    long Version { get; }
    /// <summary>Whether every pixel of it is opaque (a page's frame): drawn untinted, it hides what lies under it.</summary>
    bool Opaque => false;
}

/// <summary>
/// A renderer that keeps parts of the picture in layers of their own (textures) from frame to frame, so that a
/// frame draws again only the layers whose content changed and then lays every layer where it now stands. A layer
/// is named by its owner and a part number. Its pixels are its own: its content is drawn with the layer's
/// bottom-left corner at (0, 0), and it is laid at whole pixels, so that it looks as if drawn in place.
/// </summary>
public interface ILayerRenderer
{
    /// <summary>Whether the layer is still held as last drawn, at that size.</summary>
    bool HasLayer(object owner, int part, int width, int height);

    /// <summary>Starts drawing the layer's content afresh; the calls until <see cref="EndLayer"/> go into it.</summary>
    void BeginLayer(object owner, int part, int width, int height);

    /// <summary>
    /// Draws a held layer again inside <paramref name="area"/> only (the layer's own pixels, from its bottom-left
    /// corner): the area is cleared and the calls until <see cref="EndLayer"/> are cut to it; the rest of the layer
    /// stays as it was. A renderer that keeps no such layers draws it afresh whole.
    /// </summary>
    void BeginLayerArea(object owner, int part, int width, int height, ScreenRect area) => BeginLayer(owner, part, width, height);

    void EndLayer();

    /// <summary>Lays the layer with its bottom-left corner at screen pixel (x, y), over what is drawn so far.</summary>
    void DrawLayer(object owner, int part, int x, int y);

    /// <summary>
    /// Starts laying the frame into the renderer's picture of the screen, redrawing it only inside
    /// <paramref name="damage"/> (null: all of it; empty: nothing, the picture is shown as it is).
    /// </summary>
    void BeginComposite(ScreenRect? damage) { }

    /// <summary>The frame is laid: the picture of the screen is shown.</summary>
    void EndComposite() { }

    /// <summary>The frame is laid: layers it did not lay can go.</summary>
    void EndLayers();
}
