using System.Numerics;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Desktop;

// Where a window lies (among its siblings, in the work area, in the rectangle it is laid out in) and how it looks.
public sealed partial class appWindow
{
    private IEnumerable<appWindow> Siblings()
    {
        var parent = Element.Parent;
        if (parent == null) { yield return this; yield break; }
        foreach (var child in parent.Children)
            if (child.GetComponent<appWindow>() is { } w) yield return w;
    }

    private int OpenCount()
    {
        int n = 0;
        foreach (var w in Siblings()) if (w.IsOpen) n++;
        return n;
    }

    /// <summary>The front-most shown window of this layer under a screen point.</summary>
    private appWindow? TopmostUnder(Vector2 p)
    {
        var parent = Element.Parent;
        if (parent == null) return Element.Rect.Contains(p) ? this : null;
        var children = parent.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var c = children[i];
            if (!c.ActiveSelf) continue;
            if (c.GetComponent<appWindow>() is not { } w)
            {
                // A menu, the switcher or a task button of the layer in front of the windows takes the press.
                if (TakesPointerAt(c, p)) return null;
                continue;
            }
            if (w.Covers(p)) return w;
        }
        return null;
    }

    private static bool TakesPointerAt(Element e, Vector2 p)
    {
        if (!e.ActiveSelf) return false;
        bool inside = e.Rect.Contains(p);
        if (e.ClipChildren && !inside) return false;
        if (inside && e.TakesPointer) return true;
        foreach (var c in e.Children) if (TakesPointerAt(c, p)) return true;
        return false;
    }

    /// <summary>Whether a screen point is on the window or on its sizing border.</summary>
    private bool Covers(Vector2 p)
    {
        var r = Element.Rect;
        if (r.Contains(p)) return true;
        if (!CanResize) return false;
        float m = resizeBorder * Scale();
        return new ScreenRect(r.X - m, r.Y - m, r.Width + 2 * m, r.Height + 2 * m).Contains(p);
    }

    private (float l, float t, float r, float b) Insets()
    {
        var layer = Layer;
        return layer == null ? (0, 0, 0, 0) : (layer.insetLeft, layer.insetTop, layer.insetRight, layer.insetBottom);
    }

    /// <summary>Screen pixels per reference unit, as the last layout gave them.</summary>
    private float Scale()
    {
        float s = Element.Parent?.ComputedScale ?? 1;
        return s > 0 ? s : 1;
    }

    /// <summary>The work area in screen pixels: the screen less the taskbar and panels.</summary>
    private ScreenRect WorkArea()
    {
        float s = Scale();
        var (l, t, r, b) = Insets();
        float w = Screen.Width, h = Screen.Height;
        return new ScreenRect(l * s, b * s, MathF.Max(0, w - (l + r) * s), MathF.Max(0, h - (t + b) * s));
    }

    /// <summary>The pivot position nearest to <paramref name="at"/> that keeps the title bar reachable: the window's top
    /// within the work area, a strip of the title bar's own height above its bottom, and a part of its width on screen.</summary>
    private Vector3 Reachable(Vector3 at)
    {
        var area = WorkArea();
        var now = Element.Position;
        var r = Element.Rect;
        float s = Scale();
        float keep = MathF.Min(r.Width, 120 * s);
        float bar = MathF.Min(r.Height, titleBar != null && titleBar.Rect.Height > 0 ? titleBar.Rect.Height : 30 * s);
        float x = r.X + at.X - now.X, top = r.Top + at.Y - now.Y;
        float cx = Math.Clamp(x, area.X + keep - r.Width, MathF.Max(area.X + keep - r.Width, area.Right - keep));
        float ctop = Math.Clamp(top, MathF.Min(area.Y + bar, area.Top), area.Top);
        return new Vector3(at.X + cx - x, at.Y + ctop - top, 0);
    }

    private void KeepReachable()
    {
        var now = Element.Position;
        var at = Reachable(now);
        if (at != now) Element.Position = at;
    }

    /// <summary>On opening: a resizable window larger than the work area shrinks to it, then the whole window is
    /// brought within it (its top-left corner, when it is still larger).</summary>
    private void FitInWorkArea()
    {
        if (_maximized || _snap != SnapSide.None) return;
        var area = WorkArea();
        float s = Scale();
        if (resizable && Element.AnchorMin == Element.AnchorMax)
        {
            var size = Element.Size;
            float maxW = area.Width / (s * Element.LocalScale.X), maxH = area.Height / (s * Element.LocalScale.Y);
            // The work area wins over the least size: in a narrow window the whole window is better than its edge.
            if (size.X > maxW) size.X = maxW;
            if (size.Y > maxH) size.Y = maxH;
            if (size != Element.Size) { Element.Size = size; Relayout(); }
        }
        var r = Element.Rect;
        float cx = r.Width <= area.Width ? Math.Clamp(r.X, area.X, area.Right - r.Width) : area.X;
        float cy = r.Height <= area.Height ? Math.Clamp(r.Y, area.Y, area.Top - r.Height) : area.Top - r.Height;
        if (cx != r.X || cy != r.Y) PlaceRect(new Vector2(cx, cy));
    }

    /// <summary>The work area, in screen pixels.</summary>
    internal ScreenRect WorkRect => WorkArea();

    /// <summary>Puts the window, back from maximised or a half, with its top-left corner at that of a screen
    /// rectangle; a window that can be resized takes the rectangle's size too (down to its least size).</summary>
    internal void PlaceIn(ScreenRect r, bool resize)
    {
        if (_maximized || _snap != SnapSide.None) Restore();
        if (resize && resizable && Element.AnchorMin == Element.AnchorMax)
        {
            float s = Scale();
            Element.Size = new Vector2(MathF.Max(minWidth, r.Width / (s * Element.LocalScale.X)), MathF.Max(minHeight, r.Height / (s * Element.LocalScale.Y)));
            Relayout();
        }
        PlaceRect(new Vector2(r.X, r.Top - Element.Rect.Height));
        Relayout();
    }

    /// <summary>Moves the window so that its bottom-left corner is at a screen point.</summary>
    private void PlaceRect(Vector2 bottomLeft)
    {
        var r = Element.Rect;
        var now = Element.Position;
        Element.Position = new Vector3(now.X + bottomLeft.X - r.X, now.Y + bottomLeft.Y - r.Y, 0);
    }

    private Geometry CurrentGeometry() => new(Element.AnchorMin, Element.AnchorMax, Element.Pivot, Element.Offset, Element.Size);

    private void SetGeometry(Geometry g)
    {
        Element.AnchorMin = g.AnchorMin;
        Element.AnchorMax = g.AnchorMax;
        Element.Pivot = g.Pivot;
        Element.Offset = g.Offset;
        Element.Size = g.Size;
        Relayout();
    }

    /// <summary>The window's rectangle from its geometry now, as the next layout will give it, so that what follows
    /// in this frame sees the new place.</summary>
    private void Relayout()
    {
        var parent = Element.Parent;
        if (parent == null) return;
        Element.ComputedRect = Runtime.RectIn(Element, parent.ComputedRect, parent.ComputedScale);
    }

    private void SetMaximizeLook()
    {
        if (maximizeButton == null) return;
        if (_maximized && restorePicture != null)
        {
            maximizeButton.Picture = restorePicture;
            maximizeButton.HoverPicture = restoreHoverPicture;
            maximizeButton.PressedPicture = restorePressedPicture;
        }
        else
        {
            maximizeButton.Picture = _maximizePicture;
            maximizeButton.HoverPicture = _maximizeHover;
            maximizeButton.PressedPicture = _maximizePressed;
        }
    }

    private void ApplyLook()
    {
        bool active = _focused;
        if (titleBar != null && (active ? titleActive : titleInactive) is { } tp) titleBar.Picture = tp;
        if ((active ? frameActive : frameInactive) is { } fp) Element.Picture = fp;
        if (titleLabel != null) titleLabel.TextColor = active ? titleTextActive : titleTextInactive;
    }
}

internal static class ElementOrder
{
    /// <summary>The element's place among its siblings.</summary>
    public static int DocumentOrder(this Element e)
    {
        var siblings = e.Parent?.Children;
        if (siblings == null) return 0;
        for (int i = 0; i < siblings.Count; i++) if (siblings[i] == e) return i;
        return 0;
    }
}
