using System.Numerics;
using Retrodesk.Engine;

namespace Retrodesk.Desktop;

/// <summary>
/// The tiles of a start screen of tiles (the buttons laid from its top-left corner). Where the room no longer
/// holds all their rows (larger text, a low window), the rows that do not fit move to the right of the others, in
/// the order they stood, and the wheel over the screen scrolls the tiles sideways, as that start screen scrolled;
/// when the room comes back they return to where the scene put them.
/// </summary>
public sealed class startTiles : Component
{
    /// <summary>Reference units kept free below the lowest row.</summary>
    public float bottomMargin = 8;
    /// <summary>Reference units the tiles scroll for each line of the wheel.</summary>
    public float wheelStep = 80;

    private readonly Dictionary<Element, Vector2> _home = new();
    private readonly Dictionary<Element, Vector2> _laid = new();
    private Vector2 _room = new(-1, -1);
    private float _scroll, _maxScroll;

    /// <summary>Reference units the tiles are scrolled to the left.</summary>
    public float scrolled => _scroll;

    private IEnumerable<Element> Tiles() => Element.Children.Where(c =>
        c is Button && c.ActiveSelf && c.AnchorMin == new Vector2(0, 1) && c.AnchorMax == c.AnchorMin && c.Pivot == new Vector2(0, 1));

    protected internal override void Frame()
    {
        var r = Element.Rect;
        float s = Element.ComputedScale > 0 ? Element.ComputedScale : 1;
        var room = new Vector2(r.Width / s, r.Height / s);
        if (room != _room)
        {
            _room = room;
            Arrange();
        }
        if (Input.Wheel != 0 && _maxScroll > 0 && r.Contains(Input.PointerPosition)) ScrollTo(_scroll - Input.Wheel * wheelStep);
    }

    private void Arrange()
    {
        var tiles = Tiles().ToList();
        foreach (var t in tiles) _home.TryAdd(t, t.Offset);
        _laid.Clear();
        foreach (var t in tiles) _laid[t] = _home[t];
        _maxScroll = 0;
        if (tiles.Count > 0)
        {
            var rows = tiles.Select(t => _home[t].Y).Distinct().OrderDescending().ToList();
            float gap = rows.Count > 1 ? rows[0] - rows[1] - tiles.Where(t => _home[t].Y == rows[0]).Min(t => t.Size.Y) : 8;
            gap = MathF.Max(gap, 0);
            int Fit(float lift) => Math.Max(1, rows.Count(y =>
                -(y + lift) + tiles.Where(t => _home[t].Y == y).Max(t => t.Size.Y) <= _room.Y - bottomMargin));
            int fit = Fit(0);
            float lift = 0;
            if (fit < rows.Count)
            {
                // The tiles first come up under what stands above them (the heading), then flow to the right.
                lift = MathF.Max(0, -rows[0] - (HeadingBottom(tiles) + gap));
                fit = Fit(lift);
            }
            float left = tiles.Min(t => _home[t].X);
            float right = tiles.Max(t => _home[t].X + t.Size.X);
            float band = right - left + gap * 4;
            if (fit < rows.Count || lift > 0)
                foreach (var t in tiles)
                {
                    int row = rows.IndexOf(_home[t].Y);
                    _laid[t] = new Vector2(_home[t].X + band * (row / fit), rows[row % fit] + lift);
                }
            float end = _laid.Max(p => p.Value.X + p.Key.Size.X);
            _maxScroll = MathF.Max(0, end + MathF.Max(gap, 8) - _room.X);
        }
        ScrollTo(_scroll);
    }

    /// <summary>How far below the screen's top the other things laid from the top reach, in reference units.</summary>
    private float HeadingBottom(List<Element> tiles)
    {
        float bottom = 0;
        foreach (var c in Element.Children)
        {
            if (!c.ActiveSelf || tiles.Contains(c) || c.AnchorMin.Y != 1 || c.AnchorMax.Y != 1) continue;
            bottom = MathF.Max(bottom, -c.Offset.Y + c.Size.Y * c.Pivot.Y);
        }
        return bottom;
    }

    private void ScrollTo(float scroll)
    {
        _scroll = Math.Clamp(scroll, 0, _maxScroll);
        foreach (var (t, at) in _laid) t.Offset = at with { X = at.X - _scroll };
    }
}
