using System.Numerics;
using Retrodesk.Engine;

namespace Retrodesk.Apps;

/// <summary>
/// A keypad that grows with its window (a calculator that may be maximised): the keys below the display keep their
/// rows and columns and share out the room the body has beyond the size they were laid out for.
/// </summary>
public sealed class keypadFit : Component
{
    /// <summary>The body's size the keys were laid out for, in reference pixels.</summary>
    public Vector2 laidOutFor = new(350, 384);
    /// <summary>The room above the keys (the display) and below them, and at the left and right.</summary>
    public float top = 92, bottom = 22, side = 10;

    private readonly Dictionary<Element, (Vector2 offset, Vector2 size)> _laid = new();
    private Vector2 _fitted;

    protected internal override void Load()
    {
        foreach (var c in Element.Children)
            if (c is Button && c.AnchorMin == c.AnchorMax) _laid[c] = (c.Offset, c.Size);
    }

    protected internal override void Frame()
    {
        float scale = Element.ComputedScale > 0 ? Element.ComputedScale : 1;
        var now = new Vector2(Element.Rect.Width, Element.Rect.Height) / scale;
        if (now == _fitted || now.X <= 0 || now.Y <= 0) return;
        _fitted = now;
        // Never smaller than laid out: a window narrower than that keeps its keys whole.
        float fx = MathF.Max(1, (now.X - 2 * side) / (laidOutFor.X - 2 * side));
        float fy = MathF.Max(1, (now.Y - top - bottom) / (laidOutFor.Y - top - bottom));
        foreach (var (key, (offset, size)) in _laid)
        {
            key.Offset = new Vector2(side + (offset.X - side) * fx, -top + (offset.Y + top) * fy);
            key.Size = new Vector2(size.X * fx, size.Y * fy);
        }
    }
}
