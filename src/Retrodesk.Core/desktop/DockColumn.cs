using System.Numerics;
using Retrodesk.Engine;

namespace Retrodesk.Desktop;

/// <summary>
/// A dock along the side of the screen that lays its icons out in one column: its own buttons first, then one button
/// for each running app that has none of its own (the window layer's task buttons, which the layer hands over each
/// frame), and <see cref="end"/> kept at the far end. When they no longer fit, every icon shrinks alike so that all
/// fit; below <see cref="leastScale"/> they shrink no further, and those that find no room are not shown.
/// </summary>
public sealed class dockColumn : Component
{
    /// <summary>The dock's own buttons, from the top.</summary>
    public List<Element?> items = new();
    /// <summary>The strip of the running apps' buttons, which moves into the dock when the scene loads so that the
    /// buttons go wherever the dock goes.</summary>
    public Element? running;
    /// <summary>What stays at the bottom of the dock (the button that shows the apps): the icons end above it.</summary>
    public Element? end;
    /// <summary>Room above the first icon and distance from one icon to the next, in reference pixels.</summary>
    public float margin = 8, step = 62;
    public float leastScale = 0.5f;

    private readonly List<Button> _none = new();

    protected internal override void Load()
    {
        if (running != null && running.Parent != Element)
        {
            running.Parent?.RemoveChild(running);
            Element.InsertChild(Element.Children.Count, running);
            running.AnchorMin = Vector2.Zero;
            running.AnchorMax = Vector2.One;
            running.Offset = Vector2.Zero;
            running.Size = Vector2.Zero;
        }
        Arrange(_none);
    }

    private int Own()
    {
        int n = 0;
        foreach (var e in items) if (e is { ActiveSelf: true }) n++;
        return n;
    }

    private float IconSize()
    {
        foreach (var e in items) if (e != null) return e.Size.Y;
        return step;
    }

    /// <summary>The room for the icons, in reference pixels along the dock.</summary>
    private float Room()
    {
        float scale = Element.ComputedScale > 0 ? Element.ComputedScale : 1;
        float reserve = end is { ActiveSelf: true } ? end.Offset.Y + end.Size.Y + (step - IconSize()) : 0;
        return Element.Rect.Height / scale - margin - reserve;
    }

    /// <summary>The scale of the icons with <paramref name="count"/> of them, and how many of them are shown.</summary>
    private (float scale, int shown) Fit(int count)
    {
        float size = IconSize(), room = Room();
        if (count <= 0) return (1, 0);
        float needed = (count - 1) * step + size;
        if (needed <= room + 0.01f) return (1, count);
        float scale = room / needed;
        if (scale >= leastScale) return (scale, count);
        int shown = (int)MathF.Floor((room / leastScale - size) / step + 0.001f) + 1;
        return (leastScale, Math.Clamp(shown, 0, count));
    }

    /// <summary>How many of <paramref name="apps"/> running apps' buttons the dock shows after its own.</summary>
    internal int Fits(int apps) => Math.Max(0, Fit(Own() + apps).shown - Own());

    /// <summary>Lays out the dock's own buttons, then <paramref name="apps"/> (the running apps' buttons shown).</summary>
    internal void Arrange(List<Button> apps)
    {
        var (scale, _) = Fit(Own() + apps.Count);
        int k = 0;
        foreach (var e in items) if (e is { ActiveSelf: true }) Place(e, k++, scale);
        foreach (var b in apps) Place(b, k++, scale);
    }

    private void Place(Element e, int k, float scale)
    {
        var top = new Vector2(0.5f, 1);
        if (e.AnchorMin != top || e.AnchorMax != top) e.AnchorMin = e.AnchorMax = top;
        if (e.Pivot != top) e.Pivot = top;
        var at = new Vector2(0, -(margin + k * step * scale));
        if (e.Offset != at) e.Offset = at;
        var s = new Vector3(scale, scale, 1);
        if (e.LocalScale != s) e.LocalScale = s;
    }
}
