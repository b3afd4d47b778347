using System.Numerics;
using Retrodesk.Apps;
using Retrodesk.Engine;

namespace Retrodesk.Desktop;

/// <summary>
/// Keeps a desktop's own icons on it when its room shrinks (larger text, a lower window): an icon that would
/// stand past the desktop's lower edge moves to the first free place of its columns, or of new columns beside
/// them, as those systems arranged icons when the screen changed; when the room comes back, it returns to where
/// the scene (or the user's drag) put it. The first icon shown of a desktop arranges them all, when the room changes.
/// </summary>
public sealed partial class desktopIcon
{
    /// <summary>Where the scene or the user put the icon, and where the arrangement put it (null: not moved).</summary>
    private Vector2? _home, _placed;
    private Vector2 _arrangedFor = new(-1, -1);

    private void KeepOnDesktop()
    {
        var parent = Element.Parent;
        if (parent == null) return;
        var room = new Vector2(parent.Rect.Width, parent.Rect.Height);
        if (room == _arrangedFor) return;
        _arrangedFor = room;
        if (Siblings().FirstOrDefault(i => i.Element.ActiveSelf) != this) return;
        float s = parent.ComputedScale > 0 ? parent.ComputedScale : 1;
        Arrange(parent, room.Y / s);
    }

    private static bool Arranged(Element e) =>
        e.ActiveSelf && e.AnchorMin == new Vector2(0, 1) && e.AnchorMax == e.AnchorMin && e.Pivot == new Vector2(0, 1);

    private void Arrange(Element parent, float height)
    {
        var files = parent.GetComponent<desktopFiles>()?.slots ?? new List<Element?>();
        var icons = Siblings().Where(i => Arranged(i.Element) && !files.Contains(i.Element)).ToList();
        if (icons.Count == 0) return;
        foreach (var i in icons)
        {
            // A drag since the last arrangement makes the new place the icon's own.
            if (i._home == null || (i._placed is { } p && i.Element.Offset != p)) i._home = i.Element.Offset;
            i.Element.Offset = i._home.Value;
            i._placed = null;
        }
        var size = icons[0].Element.Size;
        float Bottom(Vector2 at) => -at.Y + size.Y;
        var over = icons.Where(i => Bottom(i.Element.Offset) > height + 0.5f).ToList();
        if (over.Count == 0) return;

        var xs = icons.Select(i => MathF.Round(i.Element.Offset.X)).Distinct().Order().ToList();
        float colStep = xs.Count > 1 ? xs.Zip(xs.Skip(1), (a, b) => b - a).Min() : size.X + 8;
        var ys = icons.Select(i => MathF.Round(i.Element.Offset.Y)).Distinct().OrderDescending().ToList();
        float rowStep = ys.Count > 1 ? ys.Zip(ys.Skip(1), (a, b) => a - b).Min() : size.Y + 4;
        float top = ys[0];
        var taken = icons.Except(over).Select(i => i.Element.Offset)
            .Concat(files.Where(f => f is { ActiveSelf: true }).Select(f => f!.Offset)).ToList();
        bool Free(Vector2 at) => taken.All(t => MathF.Abs(t.X - at.X) >= colStep / 2 || MathF.Abs(t.Y - at.Y) >= rowStep / 2);

        int rows = Math.Max(1, (int)((height - (-top + size.Y)) / rowStep) + 1);
        int cell = 0;
        foreach (var i in over)
        {
            Vector2 at;
            do { at = new Vector2(xs[0] + colStep * (cell / rows), top - rowStep * (cell % rows)); cell++; }
            while (!Free(at) && cell < 10000);
            i.Element.Offset = at;
            i._placed = at;
            taken.Add(at);
        }
    }
}
