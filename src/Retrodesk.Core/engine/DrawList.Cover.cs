using Retrodesk.Platform;

namespace Retrodesk.Engine;

/// <summary>
/// Covers: where a part is surely opaque (an opaque fill, or a picture whose pixels are opaque there), nothing laid
/// before it shows. A frame that redraws only its damage lays each part only where it shows in the damage: inside
/// the pieces of the damage that no opaque part above it covers. A window dragged over others then costs the
/// strip it uncovers and its own frame's edges, not every window under it again.
/// </summary>
internal sealed partial class DrawList
{
    /// <summary>Pieces a part's share of the damage may be cut into; past that it is laid whole.</summary>
    private const int MostPieces = 12;

    private ScreenRect[] _covers = new ScreenRect[32];
    private List<ScreenRect> _shown = new(), _cut = new();

    /// <summary>Finds each part's cover, the largest rectangle of whole pixels it surely paints opaque (or none).</summary>
    private void FindCovers()
    {
        if (_covers.Length < _partCount) Array.Resize(ref _covers, Math.Max(_partCount, _covers.Length * 2));
        for (int n = 0; n < _partCount; n++) _covers[n] = Cover(_parts[n]);
    }

    private ScreenRect Cover(in Part p)
    {
        var best = Empty;
        _localClips.Clear();
        for (int i = p.First; i < p.End; i++)
        {
            ref var c = ref _commands[i];
            ScreenRect r;
            switch (c.Op)
            {
                case Op.PushClip: _localClips.Add(_localClips.Count == 0 ? c.Rect : _localClips[^1].Intersect(c.Rect)); continue;
                case Op.PopClip: if (_localClips.Count > 0) _localClips.RemoveAt(_localClips.Count - 1); continue;
                case Op.Fill when c.Color.A >= 1: r = c.Rect; break;
                case Op.Picture when c.Color.A >= 1 && !c.Aspect && c.Item is Picture picture: r = OpaqueOf(picture, c.Rect, c.Slice); break;
                default: continue;
            }
            if (_localClips.Count > 0) r = r.Intersect(_localClips[^1]);
            r = Inward(r);
            if (r.Width * r.Height > best.Width * best.Height) best = r;
        }
        if (best.Width <= 0) return Empty;
        if (p.Clipped) best = Inward(best.Intersect(p.Clip));
        // A kept part shows its texture's pixels only.
        if (!p.Live) best = best.Intersect(new ScreenRect(p.X, p.Y, p.Width, p.Height));
        return best.Width > 0 && best.Height > 0 ? best : Empty;
    }

    /// <summary>
    /// Where a picture drawn in <paramref name="rect"/> is opaque: all of it for a picture opaque to its edges, the
    /// middle of a sliced one (its edges drawn at their own size) when its middle and a pixel round it are opaque.
    /// A pixel in from each side, where filtering meets the edge.
    /// </summary>
    private static ScreenRect OpaqueOf(Picture picture, ScreenRect rect, System.Numerics.Vector4 slice)
    {
        int inset = picture.OpaqueInset;
        if (inset < 0) return Empty;
        if (slice == System.Numerics.Vector4.Zero)
            return inset == 0 ? new ScreenRect(rect.X + 1, rect.Y + 1, rect.Width - 2, rect.Height - 2) : Empty;
        float left = slice.X, top = slice.Y, right = slice.Z, bottom = slice.W;
        if (inset >= MathF.Min(MathF.Min(left, top), MathF.Min(right, bottom))) return Empty;
        var middle = new ScreenRect(rect.X + left + 1, rect.Y + bottom + 1, rect.Width - left - right - 2, rect.Height - top - bottom - 2);
        return middle.Width > 0 && middle.Height > 0 ? middle : Empty;
    }

    /// <summary>The whole pixels inside a rectangle.</summary>
    private static ScreenRect Inward(ScreenRect r)
    {
        float x0 = MathF.Ceiling(r.X), y0 = MathF.Ceiling(r.Y), x1 = MathF.Floor(r.Right), y1 = MathF.Floor(r.Top);
        return x1 > x0 && y1 > y0 ? new ScreenRect(x0, y0, x1 - x0, y1 - y0) : Empty;
    }

    /// <summary>The whole pixels a rectangle touches.</summary>
    private static ScreenRect Outward(ScreenRect r)
    {
        float x0 = MathF.Floor(r.X), y0 = MathF.Floor(r.Y), x1 = MathF.Ceiling(r.Right), y1 = MathF.Ceiling(r.Top);
        return x1 > x0 && y1 > y0 ? new ScreenRect(x0, y0, x1 - x0, y1 - y0) : Empty;
    }

    /// <summary>
    /// Where part <paramref name="n"/> shows inside <paramref name="damage"/>, in <see cref="_shown"/>: its share of the
    /// damage less the covers of the parts above it. Returns how many pieces, 0 for none, or -1 when nothing above
    /// covers any of it (or it would take too many pieces): then it is laid as it stands.
    /// </summary>
    private int Shown(int n, ScreenRect damage)
    {
        _shown.Clear();
        var share = Outward(_extents[n]).Intersect(damage);
        if (share.Width <= 0 || share.Height <= 0) return 0;
        _shown.Add(share);
        bool cut = false;
        for (int m = n + 1; m < _partCount; m++)
        {
            var cover = _covers[m];
            if (cover.Width <= 0) continue;
            _cut.Clear();
            foreach (var s in _shown)
            {
                if (!Overlaps(s, cover)) { _cut.Add(s); continue; }
                cut = true;
                // What of s lies below, above, left and right of the cover.
                float y0 = MathF.Max(s.Y, cover.Y), y1 = MathF.Min(s.Top, cover.Top);
                if (cover.Y > s.Y) _cut.Add(new ScreenRect(s.X, s.Y, s.Width, cover.Y - s.Y));
                if (cover.Top < s.Top) _cut.Add(new ScreenRect(s.X, cover.Top, s.Width, s.Top - cover.Top));
                if (cover.X > s.X) _cut.Add(new ScreenRect(s.X, y0, cover.X - s.X, y1 - y0));
                if (cover.Right < s.Right) _cut.Add(new ScreenRect(cover.Right, y0, s.Right - cover.Right, y1 - y0));
            }
            if (_cut.Count > MostPieces) return -1;
            (_shown, _cut) = (_cut, _shown);
            if (_shown.Count == 0) return 0;
        }
        return cut ? _shown.Count : -1;
    }
}
