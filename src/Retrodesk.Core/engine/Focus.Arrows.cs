using Retrodesk.Platform;

namespace Retrodesk.Engine;

// The arrows inside a group that moves its focus itself: to the member nearest in the arrow's direction.
internal sealed partial class FocusModel
{
    private static readonly (Key key, int dx, int dy)[] Directions =
        { (Key.Left, -1, 0), (Key.Right, 1, 0), (Key.Up, 0, 1), (Key.Down, 0, -1) };

    private readonly List<Element> _members = new();

    /// <summary>An arrow that went down (and that nothing took) while the focus is in a group with arrows of its own
    /// moves the focus there; at the group's edge it stays.</summary>
    public void Arrows(Element focused)
    {
        if (GroupOf(focused) is not { } group || group.GetComponent<focusGroup>() is not { arrows: true }) return;
        foreach (var (key, dx, dy) in Directions)
        {
            if (!rt.Take(key, repeat: true)) continue;
            _members.Clear();
            Members(group, group);
            if (Nearest(focused, dx, dy) is { } next)
            {
                rt.Focus(next);
                Remember(_innermost, next);
            }
            Visible = true;
            return;
        }
    }

    private void Members(Element e, Element group)
    {
        if (!e.ActiveSelf) return;
        if (e != group && Focusable(e) && GroupOf(e) == group && e.ComputedRect.Width > 0) _members.Add(e);
        foreach (var c in e.Children) Members(c, group);
    }

    /// <summary>The member whose middle lies beyond the focused one's in the direction, the nearest along it and,
    /// among those, the one most in line with it.</summary>
    private Element? Nearest(Element from, int dx, int dy)
    {
        var a = from.ComputedRect;
        float ax = a.X + a.Width / 2, ay = a.Y + a.Height / 2;
        Element? best = null;
        float bestScore = float.MaxValue;
        foreach (var m in _members)
        {
            if (m == from) continue;
            var b = m.ComputedRect;
            float along = dx != 0 ? (b.X + b.Width / 2 - ax) * dx : (b.Y + b.Height / 2 - ay) * dy;
            float across = dx != 0 ? MathF.Abs(b.Y + b.Height / 2 - ay) : MathF.Abs(b.X + b.Width / 2 - ax);
            // Beyond by more than a pixel, and more along the arrow than across it (a neighbour on the next row is
            // not to the right).
            if (along < 1 || across > along * 2 + (dx != 0 ? a.Height : a.Width) / 2) continue;
            float score = along + 3 * across;
            if (score < bestScore) { bestScore = score; best = m; }
        }
        return best;
    }
}
