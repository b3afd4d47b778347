using System.Numerics;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Desktop;

/// <summary>
/// A desktop icon that is selected by a click and opened by a double-click (its <c>doubleClick</c> bindings) or by
/// Enter while it is selected. The arrow keys move the selection to the nearest icon beside it in that direction.
/// A selected icon keeps its pressed look (or <see cref="selectedPicture"/>); a press anywhere else clears it.
/// </summary>
public sealed partial class desktopIcon : Component
{
    public Picture? selectedPicture;

    private bool _selected;
    private long _selectedAt = -1;
    private Picture? _normal;
    private bool _normalKnown;
    private long _keysFrom;

    public bool IsSelected => _selected;

    /// <summary>Bound to the icon's click.</summary>
    public void Select()
    {
        foreach (var other in Siblings()) if (other != this) other.SetSelected(false);
        SetSelected(true);
        _selectedAt = Clock.Frame;
    }

    /// <summary>Runs what a double-click on the icon runs.</summary>
    public void Open()
    {
        var bindings = Element.Events?.Get(PointerEvent.DoubleClick);
        if (bindings == null) return;
        foreach (var b in bindings) b.Invoke(Log);
    }

    private void SetSelected(bool on)
    {
        if (!_normalKnown) { _normal = Element.Picture; _normalKnown = true; }
        _selected = on;
        var look = selectedPicture ?? (Element as Control)?.PressedPicture;
        Element.Picture = on && look != null ? look : _normal;
    }

    private IEnumerable<desktopIcon> Siblings()
    {
        var parent = Element.Parent;
        if (parent == null) { yield return this; yield break; }
        foreach (var c in parent.Children)
            if (c.GetComponent<desktopIcon>() is { } icon) yield return icon;
    }

    protected internal override void Frame()
    {
        KeepOnDesktop();
        if (!_selected) return;
        // A press elsewhere (another icon, a window, the taskbar) ends the selection; the click that made it does not.
        if (Input.PrimaryWentDown && Clock.Frame != _selectedAt && !Element.Rect.Contains(Input.PointerPosition)) { SetSelected(false); return; }
        if (Clock.Frame < _keysFrom || session.Covers(Scene) || Services.Keyboard.KeysElsewhere(Element)) return;
        if (Input.KeyWentDown(Key.Enter)) { Open(); return; }
        Vector2 dir = Input.KeyWentDown(Key.Up, true) ? new(0, 1) : Input.KeyWentDown(Key.Down, true) ? new(0, -1)
                    : Input.KeyWentDown(Key.Left, true) ? new(-1, 0) : Input.KeyWentDown(Key.Right, true) ? new(1, 0) : Vector2.Zero;
        if (dir == Vector2.Zero) return;
        var here = Centre(Element);
        desktopIcon? best = null;
        float bestScore = float.MaxValue;
        foreach (var other in Siblings())
        {
            if (other == this || !other.Element.Shown) continue;
            var d = Centre(other.Element) - here;
            float along = Vector2.Dot(d, dir);
            if (along <= 1) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            // The nearest ahead, the ones in line first.
            float score = along + 3 * across;
            if (score < bestScore) { bestScore = score; best = other; }
        }
        if (best == null) return;
        best.Select();
        // The new selection must not take this frame's key again.
        best._selectedAt = Clock.Frame;
        best._keysFrom = Clock.Frame + 1;
    }

    private static Vector2 Centre(Element e) => new(e.Rect.X + e.Rect.Width / 2, e.Rect.Y + e.Rect.Height / 2);
}
