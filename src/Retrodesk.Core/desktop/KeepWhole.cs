using Retrodesk.Engine;

namespace Retrodesk.Desktop;

/// <summary>
/// A column of things that shows only those that find room in it whole (a sidebar's gadgets): one that would run
/// past its lower edge (larger text, a low window) is not shown until the room comes back.
/// </summary>
public sealed class keepWhole : Component
{
    private readonly HashSet<Element> _put = new();
    private float _room = -1;

    protected internal override void Frame()
    {
        var r = Element.Rect;
        if (r.Height == _room) return;
        _room = r.Height;
        foreach (var c in Element.Children)
        {
            if (!c.ActiveSelf && !_put.Contains(c)) continue;
            var box = Runtime.RectIn(c, r, Element.ComputedScale);
            bool whole = box.Y >= r.Y - 0.5f;
            c.SetActive(whole);
            if (whole) _put.Remove(c);
            else _put.Add(c);
        }
    }
}
