using System.Numerics;
using Retrodesk.Platform;

namespace Retrodesk.Engine;

/// <summary>
/// The draw calls of one frame, recorded instead of drawn. The runtime records every frame into a fresh list
/// and compares it, call by call, with the list last presented: when both are the same (same rectangles,
/// colours, pictures, texts, clips, and frames of the same <see cref="IFrameVersion.Version"/>) the window
/// already shows this picture and nothing needs presenting. Comparing what is drawn, rather than what was
/// set, sees every change whatever made it: a layout, a text, a hover look, a blinking caret, a new clip frame.
/// Recording keeps the same few arrays from frame to frame and allocates nothing once they are large enough.
/// </summary>
internal sealed partial class DrawList : IRenderer, IGlassRenderer
{
    private enum Op : byte { Fill, Picture, Text, Frame, PushClip, PopClip, GlassBegin, GlassEnd, LayerBegin, LayerEnd, LiveBegin, LiveEnd }

    private struct Command
    {
        public Op Op;
        public bool Aspect;
        public ScreenRect Rect;
        public Rgba Color;
        public Vector4 Slice;
        /// <summary>The picture, text or frame.</summary>
        public object? Item;
        public TextStyle Style;
        public long Version;
        public int Width, Height;

        public readonly bool SameAs(in Command o)
        {
            if (Op != o.Op || Rect != o.Rect || Color != o.Color || Version != o.Version) return false;
            switch (Op)
            {
                case Op.Fill: case Op.PushClip: case Op.PopClip: case Op.GlassBegin: case Op.GlassEnd:
                case Op.LayerEnd: case Op.LiveBegin: case Op.LiveEnd: return true;
                case Op.LayerBegin: return ReferenceEquals(Item, o.Item);
                case Op.Picture: return ReferenceEquals(Item, o.Item) && Slice == o.Slice && Aspect == o.Aspect;
                case Op.Text: return Style == o.Style
                    && (ReferenceEquals(Item, o.Item) || string.Equals((string?)Item, (string?)o.Item, StringComparison.Ordinal));
                default: return ReferenceEquals(Item, o.Item) && Width == o.Width && Height == o.Height;
            }
        }
    }

    private Command[] _commands = new Command[256];
    private int _count;
    private ITextMeasurer _measurer = NoText.Instance;
    private long _frame;

    public int Count => _count;

    /// <summary>
    /// The first call that shows: the last opaque fill or opaque frame of the whole screen outside any clip hides
    /// everything drawn before it (a full-screen background, overlay or page), so drawing starts there.
    /// </summary>
    public int Start { get; private set; }

    /// <summary>Empties the list for frame number <paramref name="frame"/>; texts are measured with <paramref name="measurer"/> while recording.</summary>
    public void Begin(ITextMeasurer measurer, long frame)
    {
        _frame = frame;
        // Drop the references of the last frame so that an ended scene's pictures and frames can go.
        Array.Clear(_commands, 0, _count);
        _count = 0;
        _presented = false;
        Array.Clear(_parts, 0, _partCount);
        _partCount = 0;
        _measurer = measurer;
    }

    /// <summary>Whether both lists draw the same picture.</summary>
    public bool SameAs(DrawList other)
    {
        if (_count != other._count) return false;
        var a = _commands;
        var b = other._commands;
        for (int i = 0; i < _count; i++)
            if (!a[i].SameAs(b[i])) return false;
        return true;
    }

    /// <summary>How many calls from the first are the same as those of the list the frame before (see <see cref="End"/>).</summary>
    public int SameLead { get; private set; }

    /// <summary>Finds <see cref="Start"/> once the frame is recorded, and how far it draws what <paramref name="before"/> drew.</summary>
    public void End(ScreenRect screen, DrawList? before = null)
    {
        SameLead = 0;
        if (before != null)
        {
            int n = Math.Min(_count, before._count);
            var b = before._commands;
            while (SameLead < n && _commands[SameLead].SameAs(b[SameLead])) SameLead++;
        }
        Start = 0;
        int depth = 0;
        var a = _commands;
        for (int i = 0; i < _count; i++)
        {
            ref var c = ref a[i];
            if (c.Op == Op.PushClip) depth++;
            else if (c.Op == Op.PopClip) depth = Math.Max(0, depth - 1);
            else if (c.Op is Op.Fill or Op.Frame && depth == 0 && c.Color.A >= 1 && c.Rect.X <= screen.X && c.Rect.Y <= screen.Y
                     && c.Rect.Right >= screen.Right && c.Rect.Top >= screen.Top && (c.Op == Op.Fill || c.Item is IFrameVersion { Opaque: true }))
                Start = i;
        }
        if (Layered) CutIntoParts(screen);
    }

    /// <summary>Draws the recorded calls that show with a real renderer.</summary>
    public void Replay(IRenderer r)
    {
        if (Layered && r is ILayerRenderer layers) { ReplayLayers(r, layers); return; }
        var a = _commands;
        for (int i = Start; i < _count; i++)
        {
            ref var c = ref a[i];
            switch (c.Op)
            {
                case Op.Fill: r.FillRect(c.Rect, c.Color); break;
                case Op.Picture: r.DrawPicture((Picture)c.Item!, c.Rect, c.Color, c.Slice, c.Aspect); break;
                case Op.Text: r.DrawText((string)c.Item!, c.Rect, in c.Style); break;
                case Op.Frame: r.DrawFrame(c.Item!, c.Width, c.Height, c.Rect, c.Color); break;
                case Op.PushClip: r.PushClip(c.Rect); break;
                case Op.PopClip: r.PopClip(); break;
                // What lies behind a glass is the calls before it: the same as last time when the lists agree that far.
                case Op.GlassBegin: (r as IGlassRenderer)?.BeginGlass(c.Rect, i <= SameLead); break;
                case Op.GlassEnd: (r as IGlassRenderer)?.EndGlass(); break;
            }
        }
    }

    private void ReplayOne(IRenderer r, in Command c, float dx, float dy, bool backdropAsBefore)
    {
        var rect = new ScreenRect(c.Rect.X - dx, c.Rect.Y - dy, c.Rect.Width, c.Rect.Height);
        switch (c.Op)
        {
            case Op.Fill: r.FillRect(rect, c.Color); break;
            case Op.Picture: r.DrawPicture((Picture)c.Item!, rect, c.Color, c.Slice, c.Aspect); break;
            case Op.Text: r.DrawText((string)c.Item!, rect, in c.Style); break;
            case Op.Frame: r.DrawFrame(c.Item!, c.Width, c.Height, rect, c.Color); break;
            case Op.PushClip: r.PushClip(rect); break;
            case Op.PopClip: r.PopClip(); break;
            case Op.GlassBegin: (r as IGlassRenderer)?.BeginGlass(rect, backdropAsBefore); break;
            case Op.GlassEnd: (r as IGlassRenderer)?.EndGlass(); break;
        }
    }

    private ref Command Add(Op op)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[_count++];
        c = default;
        c.Op = op;
        return ref c;
    }

    public void FillRect(ScreenRect rect, Rgba color)
    {
        if (color.A <= 0) return;
        ref var c = ref Add(Op.Fill);
        c.Rect = rect;
        c.Color = color;
    }

    public void DrawPicture(Picture picture, ScreenRect rect, Rgba tint, Vector4 slice, bool preserveAspect)
    {
        if (tint.A <= 0) return;
        ref var c = ref Add(Op.Picture);
        c.Item = picture;
        c.Rect = rect;
        c.Color = tint;
        c.Slice = slice;
        c.Aspect = preserveAspect;
    }

    public void DrawText(string text, ScreenRect rect, in TextStyle style)
    {
        if (text.Length == 0 || style.Size <= 0 || style.Color.A <= 0) return;
        ref var c = ref Add(Op.Text);
        c.Item = text;
        c.Rect = rect;
        c.Style = style;
    }

    /// <summary>
    /// A frame that reports its version (<see cref="IFrameVersion"/>) counts as a change only when its version
    /// moved; any other frame object is taken to hold new pixels every frame it is drawn.
    /// </summary>
    public void DrawFrame(object frame, int width, int height, ScreenRect rect, Rgba tint)
    {
        ref var c = ref Add(Op.Frame);
        c.Item = frame;
        c.Width = width;
        c.Height = height;
        c.Rect = rect;
        c.Color = tint;
        // Frame numbers are negative here so that they never meet a reported version.
        c.Version = frame is IFrameVersion v ? v.Version : -_frame;
    }

    public void PushClip(ScreenRect rect)
    {
        ref var c = ref Add(Op.PushClip);
        c.Rect = rect;
    }

    public void PopClip() => Add(Op.PopClip);

    /// <summary>What is drawn until <see cref="EndLayer"/> is the content of a layer of <paramref name="owner"/>'s own.</summary>
    public void BeginLayer(object owner)
    {
        ref var c = ref Add(Op.LayerBegin);
        c.Item = owner;
    }

    public void EndLayer() => Add(Op.LayerEnd);

    /// <summary>
    /// What is drawn until <see cref="EndLive"/> is drawn in place every frame, never kept in a layer: many faint
    /// copies laid over each other (a halo) round differently when blended in a layer first.
    /// </summary>
    public void BeginLive() => Add(Op.LiveBegin);

    public void EndLive() => Add(Op.LiveEnd);

    public void BeginGlass(ScreenRect rect, bool backdropAsBefore)
    {
        ref var c = ref Add(Op.GlassBegin);
        c.Rect = rect;
    }

    public void EndGlass() => Add(Op.GlassEnd);

    public float MeasureWidth(ReadOnlySpan<char> text, FontAsset? font, float size) => _measurer.MeasureWidth(text, font, size);
    public float LineHeight(FontAsset? font, float size) => _measurer.LineHeight(font, size);

    private sealed class NoText : ITextMeasurer
    {
        public static readonly NoText Instance = new();
        public float MeasureWidth(ReadOnlySpan<char> text, FontAsset? font, float size) => 0;
        public float LineHeight(FontAsset? font, float size) => size;
    }
}
