using Retrodesk.Platform;

namespace Retrodesk.Engine;

/// <summary>
/// Layers: with a renderer that keeps layers (<see cref="ILayerRenderer"/>), the recorded calls are cut into parts
/// at the edges of the elements drawn as layers of their own (the scene's background, each element on it, each
/// window, a focused text field). Each part is drawn into a texture of its own in its own pixels, and drawn again
/// only when its calls changed; a frame then lays the parts where they stand. Moving a part by whole pixels changes
/// where it is laid, not its content. Glass and frames (clips, pages) are not kept: they are drawn in place each
/// frame, a glass over the parts laid before it, a frame costing what its own pixels cost.
/// </summary>
internal sealed partial class DrawList
{
    private struct Part
    {
        /// <summary>The layer's owner (an element) and which of its parts this is, counted from 0.</summary>
        public object Owner;
        public int Index;
        /// <summary>Drawn in place each frame (glass, a frame) rather than kept.</summary>
        public bool Live;
        /// <summary>Its calls: [First, End) of the list.</summary>
        public int First, End;
        /// <summary>Where a kept part is laid (its bottom-left corner, whole screen pixels) and its size.</summary>
        public int X, Y, Width, Height;
        /// <summary>The clip it is drawn under, from the elements around it.</summary>
        public bool Clipped;
        public ScreenRect Clip;
    }

    private static readonly object NoOwner = new();
    private Part[] _parts = new Part[32];
    private int _partCount;
    private readonly Dictionary<(object, int), int> _partIndex = new();
    private readonly List<(object owner, int next)> _layerStack = new();
    private readonly List<ScreenRect> _clipStack = new();
    private readonly List<ScreenRect> _localClips = new();
    private bool _presented;
    /// <summary>Whether the last <see cref="Replay"/> redrew most of the screen.</summary>
    private bool _large;
    private ScreenRect _screen;

    /// <summary>Whether elements drawn as layers are marked while recording (the renderer keeps layers).</summary>
    public bool Layered { get; set; }

    /// <summary>Kept parts drawn afresh by the last <see cref="Replay"/>.</summary>
    public int PartsDrawn { get; private set; }

    /// <summary>The list whose parts the renderer holds now: the one last presented, if it still holds that frame.</summary>
    internal static DrawList? Baseline(DrawList current, DrawList other) =>
        current._presented ? current : other._presented ? other : null;

    /// <summary>Cuts the recorded calls into parts (see the class); runs in <see cref="End"/>.</summary>
    private void CutIntoParts(ScreenRect screen)
    {
        _screen = screen;
        _partCount = 0;
        _partIndex.Clear();
        _layerStack.Clear();
        _clipStack.Clear();
        int open = -1, depth = 0, nested = 0;
        bool live = false;
        var a = _commands;
        for (int i = 0; i < _count; i++)
        {
            ref var c = ref a[i];
            switch (c.Op)
            {
                case Op.LayerBegin:
                    Close(ref open, i, live, screen);
                    _layerStack.Add((c.Item!, 0));
                    break;
                case Op.LayerEnd:
                    Close(ref open, i, live, screen);
                    if (_layerStack.Count > 0) _layerStack.RemoveAt(_layerStack.Count - 1);
                    break;
                case Op.PushClip:
                    _clipStack.Add(_clipStack.Count == 0 ? c.Rect : _clipStack[^1].Intersect(c.Rect));
                    if (open >= 0) depth++;
                    break;
                case Op.PopClip:
                    if (open >= 0 && depth > 0) depth--;
                    else Close(ref open, i, live, screen);
                    if (_clipStack.Count > 0) _clipStack.RemoveAt(_clipStack.Count - 1);
                    break;
                case Op.GlassBegin:
                case Op.LiveBegin:
                    if (open >= 0 && live) { nested++; break; }
                    Close(ref open, i, live, screen);
                    if (i < Start) break;
                    (open, depth, live) = (i, 0, true);
                    break;
                case Op.GlassEnd:
                case Op.LiveEnd:
                    if (nested > 0) nested--;
                    else if (open >= 0 && live) Close(ref open, i + 1, live, screen);
                    break;
                case Op.Frame:
                    if (open >= 0 && live) break;
                    Close(ref open, i, live, screen);
                    if (i < Start) break;
                    open = i;
                    live = true;
                    Close(ref open, i + 1, live, screen);
                    break;
                default:
                    if (i < Start) { Close(ref open, i, live, screen); break; }
                    if (open < 0) (open, depth, live) = (i, 0, false);
                    break;
            }
        }
        Close(ref open, _count, live, screen);
    }

    private void Close(ref int open, int end, bool live, ScreenRect screen)
    {
        if (open < 0) return;
        int first = open;
        open = -1;
        var p = new Part { First = first, End = end, Live = live, Clipped = _clipStack.Count > 0 };
        if (p.Clipped)
        {
            // The clips opened inside the part are its own; those from around it were open when it began.
            int inside = 0;
            for (int i = first; i < end; i++)
                if (_commands[i].Op == Op.PushClip) inside++;
                else if (_commands[i].Op == Op.PopClip) inside--;
            int around = _clipStack.Count - Math.Max(0, inside);
            p.Clipped = around > 0;
            if (p.Clipped) p.Clip = _clipStack[around - 1];
        }
        if (p.Clipped && (p.Clip.Width <= 0 || p.Clip.Height <= 0)) return;
        // One call costs as much drawn in place as laid from a texture, and needs no texture (a background's fill
        // or picture, an icon): drawn in place, it also blends exactly as it always did.
        if (!live && end - first == 1 && _commands[first].Op is Op.Fill or Op.Picture or Op.Text) p.Live = live = true;
        if (!live && !Bounds(ref p, screen)) return;
        var (owner, next) = _layerStack.Count > 0 ? _layerStack[^1] : (NoOwner, 0);
        p.Owner = owner;
        p.Index = next;
        if (_layerStack.Count > 0) _layerStack[^1] = (owner, next + 1);
        if (_partCount == _parts.Length) Array.Resize(ref _parts, _parts.Length * 2);
        _parts[_partCount] = p;
        _partIndex[(owner, next)] = _partCount;
        _partCount++;
    }

    /// <summary>The pixels a kept part covers, in whole pixels.</summary>
    private bool Bounds(ref Part p, ScreenRect screen)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        _localClips.Clear();
        for (int i = p.First; i < p.End; i++)
        {
            ref var c = ref _commands[i];
            ScreenRect r;
            switch (c.Op)
            {
                case Op.PushClip: _localClips.Add(_localClips.Count == 0 ? c.Rect : _localClips[^1].Intersect(c.Rect)); continue;
                case Op.PopClip: if (_localClips.Count > 0) _localClips.RemoveAt(_localClips.Count - 1); continue;
                case Op.Text: r = TextExtent(c); break;
                case Op.Fill: case Op.Picture: case Op.Frame: r = c.Rect; break;
                default: continue;
            }
            if (_localClips.Count > 0) r = r.Intersect(_localClips[^1]);
            if (r.Width <= 0 || r.Height <= 0) continue;
            x0 = MathF.Min(x0, r.X); y0 = MathF.Min(y0, r.Y);
            x1 = MathF.Max(x1, r.Right); y1 = MathF.Max(y1, r.Top);
        }
        if (x1 <= x0 || y1 <= y0) return false;
        // A part far larger than the screen is kept only where the screen can show it.
        const float Most = 4096;
        if (x1 - x0 > Most || y1 - y0 > Most)
        {
            x0 = MathF.Max(x0, screen.X); y0 = MathF.Max(y0, screen.Y);
            x1 = MathF.Min(x1, screen.Right); y1 = MathF.Min(y1, screen.Top);
            if (x1 <= x0 || y1 <= y0) return false;
        }
        int left = (int)MathF.Floor(x0), bottom = (int)MathF.Floor(y0), top = (int)MathF.Ceiling(y1);
        p.X = left;
        p.Y = bottom;
        p.Width = Math.Max(1, (int)MathF.Ceiling(x1) - left);
        p.Height = Math.Max(1, top - bottom);
        return true;
    }

    /// <summary>Where a text may draw: its rectangle, and as far as its lines reach past it.</summary>
    private ScreenRect TextExtent(in Command c)
    {
        var s = c.Style;
        var text = (string)c.Item!;
        var r = c.Rect;
        float lh = _measurer.LineHeight(s.Font, s.Size);
        float w, h;
        if (s.Wrap || s.Overflow == TextOverflow.Ellipsis)
        {
            w = r.Width + 2;
            float whole = Width(text, 0, text.Length, s);
            int lines = 1 + CountLines(text) + (s.Wrap ? (int)MathF.Ceiling(whole / MathF.Max(1, r.Width)) : 0);
            h = lh * lines;
        }
        else
        {
            w = 0;
            int lines = 0, from = 0;
            while (true)
            {
                int nl = text.IndexOf('\n', from);
                w = MathF.Max(w, Width(text, from, (nl < 0 ? text.Length : nl) - from, s));
                lines++;
                if (nl < 0) break;
                from = nl + 1;
            }
            w += 2;
            h = lh * lines;
        }
        float x = s.Align switch { TextAlign.Center => r.X + (r.Width - w) / 2, TextAlign.Right => r.Right - w, _ => r.X };
        float y = s.VAlign switch { TextVAlign.Top => r.Top - h, TextVAlign.Bottom => r.Y, _ => r.Y + (r.Height - h) / 2 };
        // A pixel round for where the renderer rounds the text to whole pixels.
        var reach = new ScreenRect(MathF.Min(x, r.X) - 1, MathF.Min(y, r.Y) - 1, MathF.Max(x + w, r.Right) - MathF.Min(x, r.X) + 2,
            MathF.Max(y + h, r.Top) - MathF.Min(y, r.Y) + 2);
        return s.Overflow == TextOverflow.Clip ? reach.Intersect(r) : reach;
    }

    // Widths of the texts measured for their parts' bounds, kept from frame to frame: a drag measures none again.
    private readonly Dictionary<(string, FontAsset?, float), float> _widths = new();

    private float Width(string text, int from, int length, in TextStyle s)
    {
        var key = (from == 0 && length == text.Length ? text : text.Substring(from, length), s.Font, s.Size);
        if (_widths.TryGetValue(key, out float w)) return w;
        if (_widths.Count >= 4096) _widths.Clear();
        w = _measurer.MeasureWidth(key.Item1, s.Font, s.Size);
        _widths[key] = w;
        return w;
    }

    private static int CountLines(string text)
    {
        int n = 0;
        foreach (var ch in text) if (ch == '\n') n++;
        return n;
    }

    /// <summary>Whether two parts draw the same pixels (wherever they are laid).</summary>
    private bool SameContent(in Part p, DrawList other, in Part q)
    {
        if (p.Live != q.Live || p.End - p.First != q.End - q.First || p.Width != q.Width || p.Height != q.Height) return false;
        var a = _commands;
        var b = other._commands;
        for (int i = p.First, j = q.First; i < p.End; i++, j++)
        {
            ref var x = ref a[i];
            ref var y = ref b[j];
            if (p.Live || x.Op is Op.PopClip or Op.LiveBegin or Op.LiveEnd) { if (!x.SameAs(y)) return false; continue; }
            // Layout places a moved element by floats: the same place in the layer may differ in the last bits.
            if (!Near(x.Rect.X - p.X, y.Rect.X - q.X) || !Near(x.Rect.Y - p.Y, y.Rect.Y - q.Y) || !Near(x.Rect.Width, y.Rect.Width)
                || !Near(x.Rect.Height, y.Rect.Height)) return false;
            var moved = y;
            moved.Rect = x.Rect;
            if (!x.SameAs(moved)) return false;
        }
        return true;
    }

    /// <summary>Kept parts of the last <see cref="Replay"/> drawn again only where they changed.</summary>
    public int AreasDrawn { get; private set; }

    private bool[] _areaOnly = new bool[32];
    private ScreenRect[] _areas = new ScreenRect[32];

    /// <summary>
    /// Where a kept part that stayed in place differs from what it was, in whole screen pixels: the calls that changed,
    /// as they were and as they are. Null when more than a small share changed, or anything that shapes the rest
    /// (its clips, its place, its size, how many calls it has): then it is drawn again whole.
    /// </summary>
    private ScreenRect? ChangedArea(in Part p, DrawList other, in Part q)
    {
        if (p.Live || q.Live || p.End - p.First != q.End - q.First || p.X != q.X || p.Y != q.Y || p.Width != q.Width
            || p.Height != q.Height || p.Clipped != q.Clipped || (p.Clipped && p.Clip != q.Clip)) return null;
        var d = Empty;
        var a = _commands;
        var b = other._commands;
        for (int i = p.First, j = q.First; i < p.End; i++, j++)
        {
            ref var x = ref a[i];
            ref var y = ref b[j];
            if (x.SameAs(y)) continue;
            if (x.Op != y.Op || x.Op is not (Op.Fill or Op.Picture or Op.Text)) return null;
            d = Union(Union(d, CallExtent(x)), other.CallExtent(y));
        }
        if (d.Width <= 0 || d.Height <= 0) return null;
        float x0 = MathF.Max(p.X, MathF.Floor(d.X) - 1), y0 = MathF.Max(p.Y, MathF.Floor(d.Y) - 1);
        float x1 = MathF.Min(p.X + p.Width, MathF.Ceiling(d.Right) + 1), y1 = MathF.Min(p.Y + p.Height, MathF.Ceiling(d.Top) + 1);
        if (x1 <= x0 || y1 <= y0) return null;
        // Past half of the part, drawing it whole costs about the same.
        if ((x1 - x0) * (y1 - y0) * 2 > (float)p.Width * p.Height) return null;
        return new ScreenRect(x0, y0, x1 - x0, y1 - y0);
    }

    private ScreenRect CallExtent(in Command c) => c.Op == Op.Text ? TextExtent(c) : c.Rect;

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= 1f / 1024;

    /// <summary>
    /// Draws the frame as layers: first the kept parts whose content changed, then, into the renderer's picture of
    /// the screen, every part where it stands, inside the damage only (see <see cref="FindDamage"/>).
    /// </summary>
    private void ReplayLayers(IRenderer r, ILayerRenderer layers)
    {
        var before = _baseline;
        PartsDrawn = 0;
        AreasDrawn = 0;
        var parts = _parts;
        if (_changed.Length < _partCount)
        {
            int size = Math.Max(_partCount, _changed.Length * 2);
            Array.Resize(ref _changed, size);
            Array.Resize(ref _areaOnly, size);
            Array.Resize(ref _areas, size);
        }
        for (int n = 0; n < _partCount; n++)
        {
            ref var p = ref parts[n];
            _changed[n] = false;
            _areaOnly[n] = false;
            if (p.Live) continue;
            bool same = before != null && before._partIndex.TryGetValue((p.Owner, p.Index), out int k)
                        && SameContent(p, before, before._parts[k]) && layers.HasLayer(p.Owner, p.Index, p.Width, p.Height);
            if (same) continue;
            _changed[n] = true;
            _areaOnly[n] = false;
            if (before != null && before._partIndex.TryGetValue((p.Owner, p.Index), out int was)
                && ChangedArea(p, before, before._parts[was]) is { } area && layers.HasLayer(p.Owner, p.Index, p.Width, p.Height))
            {
                // Only a little changed (a key in a long text): that area of the layer is drawn again, and is the damage.
                _areaOnly[n] = true;
                _areas[n] = area;
                layers.BeginLayerArea(p.Owner, p.Index, p.Width, p.Height, new ScreenRect(area.X - p.X, area.Y - p.Y, area.Width, area.Height));
                AreasDrawn++;
            }
            else layers.BeginLayer(p.Owner, p.Index, p.Width, p.Height);
            for (int i = p.First; i < p.End; i++) ReplayOne(r, _commands[i], p.X, p.Y, false);
            layers.EndLayer();
            PartsDrawn++;
        }
        var damage = FindDamage(before);
        // Most of the screen redrawn again, as in the frame before: laid whole straight onto the screen, keeping no
        // picture of it (one pass instead of two). Where the renderer holds no picture, a frame is drawn whole.
        _large = damage is not { } most || most.Width * most.Height >= 0.75f * _screen.Width * _screen.Height;
        bool kept = !(_large && before != null && before != this && before._large);
        if (!kept || !layers.HoldsScreen) damage = null;
        Damage = damage;
        layers.BeginComposite(damage, kept);
        // A frame drawn whole makes the blurs of its glass from what is laid before each: all of it is laid there.
        ScreenRect? cut = damage is { } whole ? Outward(whole) : null;
        if (cut != null) FindCovers();
        for (int n = 0; n < _partCount; n++)
        {
            ref var p = ref parts[n];
            // Outside the damage the screen's picture already holds the part; a kept one is still laid (it stays held).
            bool outside = damage is { } d && !_glass[n] && !Overlaps(_extents[n], d);
            if (outside && p.Live) continue;
            int pieces = cut is { } c && !outside ? Shown(n, c) : -1;
            if (p.Clipped) r.PushClip(p.Clip);
            if (pieces < 0) Lay(r, layers, n, null);
            else if (pieces == 0) Keep(r, layers, n);
            else Lay(r, layers, n, _shown);
            if (p.Clipped) r.PopClip();
        }
        layers.EndComposite();
        layers.EndLayers();
        if (before != null && before != this) before._presented = false;
        _presented = true;
    }

    /// <summary>Lays part <paramref name="n"/> on the screen's picture: whole, or only inside each of <paramref name="pieces"/>.</summary>
    private void Lay(IRenderer r, ILayerRenderer layers, int n, List<ScreenRect>? pieces)
    {
        ref var p = ref _parts[n];
        int count = pieces?.Count ?? 1;
        if (!p.Live)
        {
            for (int k = 0; k < count; k++)
            {
                if (pieces != null) r.PushClip(pieces[k]);
                layers.DrawLayer(p.Owner, p.Index, p.X, p.Y);
                if (pieces != null) r.PopClip();
            }
            return;
        }
        // A glass is begun and ended once, its look drawn inside each piece.
        bool glass = _glass[n] && p.End - p.First >= 2 && _commands[p.End - 1].Op == Op.GlassEnd;
        int first = p.First, end = p.End;
        if (glass && pieces != null)
        {
            ReplayOne(r, _commands[first++], 0, 0, _backdropKept[n]);
            end--;
        }
        for (int k = 0; k < count; k++)
        {
            if (pieces != null) r.PushClip(pieces[k]);
            int opened = 0;
            for (int i = first; i < end; i++)
            {
                ref var c = ref _commands[i];
                if (c.Op == Op.PushClip) opened++;
                else if (c.Op == Op.PopClip) { if (opened == 0) continue; opened--; }
                ReplayOne(r, c, 0, 0, _backdropKept[n]);
            }
            for (; opened > 0; opened--) r.PopClip();
            if (pieces != null) r.PopClip();
        }
        if (glass && pieces != null) ReplayOne(r, _commands[end], 0, 0, _backdropKept[n]);
    }

    /// <summary>
    /// A part hidden in all of the damage: a kept one is laid where nothing shows, so that it stays held; a glass
    /// is begun and ended, so that the glass after it keep their blurs.
    /// </summary>
    private void Keep(IRenderer r, ILayerRenderer layers, int n)
    {
        ref var p = ref _parts[n];
        if (!p.Live)
        {
            r.PushClip(new ScreenRect(p.X, p.Y, 0, 0));
            layers.DrawLayer(p.Owner, p.Index, p.X, p.Y);
            r.PopClip();
        }
        else if (_glass[n] && p.End - p.First >= 2 && _commands[p.End - 1].Op == Op.GlassEnd)
        {
            ReplayOne(r, _commands[p.First], 0, 0, _backdropKept[n]);
            ReplayOne(r, _commands[p.End - 1], 0, 0, _backdropKept[n]);
        }
    }

    private DrawList? _baseline;

    /// <summary>Names the list whose parts the renderer holds (or none), before <see cref="Replay"/>.</summary>
    public void DrawsOver(DrawList? baseline) => _baseline = baseline;
}
