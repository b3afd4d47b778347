using Retrodesk.Platform;

namespace Retrodesk.Engine;

/// <summary>
/// Damage: the renderer keeps a picture of the screen, and a frame redraws it only where it differs from the frame
/// last presented: where a part appeared, went, moved or changed, before and after. A caret that blinks redraws its
/// field; a window dragged redraws where it was and where it is. What lies behind a glass is blurred again only
/// when something changed within reach of its blur.
/// </summary>
internal sealed partial class DrawList
{
    /// <summary>How far past a glass its blur reads what lies behind it, in pixels.</summary>
    private const float GlassReach = 24;

    private bool[] _changed = new bool[32], _glass = new bool[32], _backdropKept = new bool[32];
    private ScreenRect[] _extents = new ScreenRect[32];

    /// <summary>What the last <see cref="Replay"/> with layers redrew of the screen (null: all of it).</summary>
    public ScreenRect? Damage { get; private set; }

    /// <summary>
    /// Where this frame differs from <paramref name="before"/> (null: everywhere, as on the first frame, when parts
    /// changed their order, or when a blur must be made again), and for each glass whether its blur still holds.
    /// A blur is made from the whole screen as drawn up to its glass, so it is made on a frame drawn whole; it holds
    /// where nothing behind it changed since (<see cref="_blurHolds"/>), wherever its glass moves inside that.
    /// </summary>
    private ScreenRect? FindDamage(DrawList? before)
    {
        if (before == this)
        {
            // The same frame shown again (the window was exposed): its picture of the screen holds it.
            for (int n = 0; n < _partCount; n++) _backdropKept[n] = true;
            return Empty;
        }
        if (_glass.Length < _partCount)
        {
            int size = Math.Max(_partCount, _glass.Length * 2);
            Array.Resize(ref _glass, size);
            Array.Resize(ref _backdropKept, size);
            Array.Resize(ref _extents, size);
        }
        _blurHolds.Clear();
        for (int n = 0; n < _partCount; n++)
        {
            _extents[n] = Extent(_parts[n]);
            _glass[n] = _commands[_parts[n].First].Op == Op.GlassBegin;
            _backdropKept[n] = false;
        }
        if (before == null || !SameOrder(before)) return Whole();

        // Parts that went away leave their place to what was under them (taken first: a glass may lie over it).
        var d = Empty;
        for (int k = 0; k < before._partCount; k++)
        {
            ref var q = ref before._parts[k];
            if (!_partIndex.ContainsKey((q.Owner, q.Index))) d = Union(d, before.Extent(q));
        }
        int glassSeen = 0;
        for (int n = 0; n < _partCount; n++)
        {
            ref var p = ref _parts[n];
            var extent = _extents[n];
            bool matched = before._partIndex.TryGetValue((p.Owner, p.Index), out int k);
            bool moved = !matched;
            var was = Empty;
            if (matched)
            {
                ref var q = ref before._parts[k];
                moved = q.Live != p.Live || q.Clipped != p.Clipped || q.Clip != p.Clip || (p.Live ? !SameContent(p, before, q)
                    : q.X != p.X || q.Y != p.Y || q.Width != p.Width || q.Height != p.Height || _changed[n]);
                if (moved) was = before.Extent(q);
            }
            // What lies behind a glass is what came before it: the glass's own old place is not behind it.
            if (_glass[n])
            {
                // The n-th glass of a frame has the n-th blur: it is this glass's only while the glass before it are the same.
                // A change behind it spoils the blur as far as the blur reaches from it.
                bool same = matched && glassSeen < before._blurHolds.Count && before.GlassAt(glassSeen) == (p.Owner, p.Index);
                var holds = same ? Without(before._blurHolds[glassSeen], Grow(d, GlassReach), extent) : Empty;
                glassSeen++;
                if (!Inside(extent, holds)) return Whole();
                _backdropKept[n] = true;
                _blurHolds.Add(holds);
            }
            // A part drawn again only where it changed, in place, damages that area alone.
            if (moved) d = !p.Live && _areaOnly[n] && matched && !PlaceChanged(p, before._parts[k]) ? Union(d, _areas[n]) : Union(Union(d, was), extent);
        }
        return d.Width <= 0 || d.Height <= 0 ? Empty : Grow(d, 1);
    }

    /// <summary>Where the blur of each glass of the frame, in order, shows what lies behind it.</summary>
    private readonly List<ScreenRect> _blurHolds = new();

    /// <summary>A frame drawn whole: every glass has its blur made again, which holds everywhere.</summary>
    private ScreenRect? Whole()
    {
        _blurHolds.Clear();
        for (int n = 0; n < _partCount; n++)
        {
            _backdropKept[n] = false;
            if (_glass[n]) _blurHolds.Add(new ScreenRect(-1e6f, -1e6f, 2e6f, 2e6f));
        }
        return null;
    }

    /// <summary>The largest part of <paramref name="holds"/> clear of <paramref name="damage"/> that still holds <paramref name="glass"/>.</summary>
    private static ScreenRect Without(ScreenRect holds, ScreenRect damage, ScreenRect glass)
    {
        if (!Overlaps(holds, damage)) return holds;
        var best = Empty;
        foreach (var r in new[]
                 {
                     new ScreenRect(holds.X, holds.Y, damage.X - holds.X, holds.Height),
                     new ScreenRect(damage.Right, holds.Y, holds.Right - damage.Right, holds.Height),
                     new ScreenRect(holds.X, holds.Y, holds.Width, damage.Y - holds.Y),
                     new ScreenRect(holds.X, damage.Top, holds.Width, holds.Top - damage.Top),
                 })
            if (r.Width > 0 && r.Height > 0 && Inside(glass, r) && r.Width * r.Height > best.Width * best.Height) best = r;
        return best;
    }

    private static bool PlaceChanged(in Part p, in Part q) =>
        q.Live != p.Live || q.Clipped != p.Clipped || q.Clip != p.Clip || q.X != p.X || q.Y != p.Y || q.Width != p.Width || q.Height != p.Height;

    private static bool Inside(ScreenRect a, ScreenRect b) =>
        b.Width > 0 && b.Height > 0 && a.X >= b.X && a.Y >= b.Y && a.Right <= b.Right && a.Top <= b.Top;

    private static readonly ScreenRect Empty = new(0, 0, 0, 0);

    /// <summary>Whether the parts both frames have come in the same order (else what covers what may have changed).</summary>
    private bool SameOrder(DrawList before)
    {
        int last = -1;
        for (int n = 0; n < _partCount; n++)
        {
            if (!before._partIndex.TryGetValue((_parts[n].Owner, _parts[n].Index), out int k)) continue;
            if (k <= last) return false;
            last = k;
        }
        return true;
    }

    /// <summary>The owner and index of the frame's <paramref name="which"/>-th glass.</summary>
    private (object, int) GlassAt(int which)
    {
        for (int n = 0; n < _partCount; n++)
            if (_commands[_parts[n].First].Op == Op.GlassBegin && which-- == 0) return (_parts[n].Owner, _parts[n].Index);
        return (NoOwner, -1);
    }

    /// <summary>The pixels a part may touch on the screen.</summary>
    private ScreenRect Extent(in Part part)
    {
        var p = part;
        ScreenRect r;
        if (!p.Live) r = new ScreenRect(p.X, p.Y, p.Width, p.Height);
        else if (Bounds(ref p, new ScreenRect(-4096, -4096, 16384, 16384))) r = new ScreenRect(p.X, p.Y, p.Width, p.Height);
        else return Empty;
        return p.Clipped ? r.Intersect(p.Clip) : r;
    }

    private static ScreenRect Union(ScreenRect a, ScreenRect b)
    {
        if (b.Width <= 0 || b.Height <= 0) return a;
        if (a.Width <= 0 || a.Height <= 0) return b;
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new ScreenRect(x0, y0, MathF.Max(a.Right, b.Right) - x0, MathF.Max(a.Top, b.Top) - y0);
    }

    private static ScreenRect Grow(ScreenRect r, float by) =>
        r.Width <= 0 || r.Height <= 0 ? r : new ScreenRect(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static bool Overlaps(ScreenRect a, ScreenRect b) =>
        a.Width > 0 && a.Height > 0 && b.Width > 0 && b.Height > 0 && a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top;
}
