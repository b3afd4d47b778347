using System.Numerics;
using Retrodesk.Engine;

namespace Retrodesk.Apps;

/// <summary>
/// A grid of equal cells (a gallery's thumbnails) that follows its element's size: as many columns as fit across,
/// the shown cells in order, row by row; what does not fit below scrolls with the wheel. No column is ever cut off.
/// </summary>
public sealed class gridFlow : Component
{
    /// <summary>The cells, in order; hidden ones leave no gap.</summary>
    public List<Element?> cells = new();
    /// <summary>The room around the grid: left and top, in reference pixels.</summary>
    public Vector2 margin = new(24, 20);
    /// <summary>The least room kept free at the right, and at the bottom (a line under the grid).</summary>
    public float right = 12, bottom = 48;
    /// <summary>The room between two cells, across and down.</summary>
    public Vector2 gap = new(12, 30);
    /// <summary>How far one line of the wheel scrolls.</summary>
    public float wheelStep = 60;

    private float _scroll;

    /// <summary>The columns the grid has now.</summary>
    public int columns { get; private set; }
    /// <summary>How far the grid is scrolled down, in reference pixels.</summary>
    public float scrolled => _scroll;

    protected internal override void Load() => Frame();

    protected internal override void Frame()
    {
        var shown = cells.Where(c => c is { ActiveSelf: true }).Select(c => c!).ToList();
        if (shown.Count == 0) return;
        float scale = Element.ComputedScale > 0 ? Element.ComputedScale : 1;
        var area = Element.Rect;
        float width = area.Width / scale, height = area.Height / scale;
        var cell = shown[0].Size;
        columns = Math.Max(1, (int)((width - margin.X - right + gap.X) / (cell.X + gap.X)));
        int rows = (shown.Count + columns - 1) / columns;
        float content = rows * cell.Y + (rows - 1) * gap.Y;
        float room = height - margin.Y - bottom;
        float most = MathF.Max(0, content - room);
        if (Input.Wheel != 0 && area.Contains(Input.PointerPosition) && Element.Shown) _scroll -= Input.Wheel * wheelStep;
        _scroll = Math.Clamp(_scroll, 0, most);
        for (int i = 0; i < shown.Count; i++)
        {
            var at = new Vector2(margin.X + i % columns * (cell.X + gap.X), -margin.Y - i / columns * (cell.Y + gap.Y) + _scroll);
            if (shown[i].Offset != at) shown[i].Offset = at;
        }
    }
}
