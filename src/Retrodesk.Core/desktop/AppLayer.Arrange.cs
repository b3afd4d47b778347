using Retrodesk.Platform;

namespace Retrodesk.Desktop;

// The taskbar menu's ways of laying out the windows that show: one behind the other a step apart, or sharing the
// work area in rows or in columns. Minimised windows stay where they are; the window in front keeps the focus.
public sealed partial class appLayer
{
    /// <summary>Each shown window a step down and to the right of the one behind it, from the work area's top left.</summary>
    public void Cascade()
    {
        var shown = Shown(frontFirst: false);
        if (shown.Count == 0) return;
        var area = shown[0].WorkRect;
        float step = cascade * Scale();
        for (int i = 0; i < shown.Count; i++)
        {
            var w = shown[i];
            float x = area.X + (i % 8) * step, top = area.Top - (i % 8) * step;
            w.PlaceIn(new ScreenRect(x, top - w.Element.Rect.Height, w.Element.Rect.Width, w.Element.Rect.Height), resize: false);
            w.Activate();
        }
    }

    /// <summary>The shown windows one above the other, each as wide as the work area.</summary>
    public void Stack() => Share(rows: true);

    /// <summary>The shown windows side by side, each as tall as the work area.</summary>
    public void SideBySide() => Share(rows: false);

    private void Share(bool rows)
    {
        var shown = Shown(frontFirst: true);
        if (shown.Count == 0) return;
        var area = shown[0].WorkRect;
        int n = shown.Count;
        for (int i = 0; i < n; i++)
        {
            var cell = rows
                ? new ScreenRect(area.X, area.Top - (i + 1) * area.Height / n, area.Width, area.Height / n)
                : new ScreenRect(area.X + i * area.Width / n, area.Y, area.Width / n, area.Height);
            shown[i].PlaceIn(cell, resize: true);
        }
        // Their order in front of each other stays: the front one, first in the list, in front again.
        for (int i = n - 1; i >= 0; i--) shown[i].Activate();
    }

    private List<appWindow> Shown(bool frontFirst)
    {
        var shown = new List<appWindow>();
        foreach (var w in windows) if (w != null && w.Element.Shown && !w.IsMinimized) shown.Add(w);
        shown.Sort((a, b) => frontFirst ? b.ActivatedAt.CompareTo(a.ActivatedAt) : a.ActivatedAt.CompareTo(b.ActivatedAt));
        return shown;
    }

    private float Scale() => Element.ComputedScale > 0 ? Element.ComputedScale : 1;
}
