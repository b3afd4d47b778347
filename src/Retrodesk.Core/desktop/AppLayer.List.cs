using System.Numerics;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Desktop;

// The list of an app's windows above its grouped or pinned task button: a click on the button brings it up, a
// row brings that window forward, a press elsewhere or Escape puts it away.
public sealed partial class appLayer
{
    /// <summary>The list's panel and its rows (each with a label child for a window's title), filled from the top.
    /// Without them a click on a grouped button brings the app's windows forward in turn.</summary>
    public Element? windowList;
    public List<Button?> windowListRows = new();
    /// <summary>Distance between two rows and the panel's margin above the first and below the last, in reference pixels.</summary>
    public float windowListStep = 28, windowListMargin = 6;

    private readonly List<appWindow> _listed = new();
    private Button? _listFor;
    private bool _listJustShown;

    /// <summary>The titles of the windows the list shows, one a line (empty while it is put away).</summary>
    public string listed => windowList is { ActiveSelf: true } ? string.Join("\n", _listed.Select(w => w.title)) : "";

    /// <summary>Brings up the list of <paramref name="open"/> above the button under the pointer; a second click on
    /// the same button puts it away. False where the layer has no list.</summary>
    internal bool ListWindows(List<appWindow> open)
    {
        if (windowList == null || windowListRows.Count == 0) return false;
        var (button, _) = ButtonUnderPointer();
        if (button == null) return false;
        if (windowList.ActiveSelf && _listFor == button) { HideList(); return true; }
        _listFor = button;
        _listed.Clear();
        for (int i = 0; i < open.Count && i < windowListRows.Count; i++) _listed.Add(open[i]);
        int shown = 0;
        for (int i = 0; i < windowListRows.Count; i++)
        {
            if (windowListRows[i] is not { } row) continue;
            bool used = i < _listed.Count;
            row.SetActive(used);
            if (!used) continue;
            row.Offset = new Vector2(row.Offset.X, -(windowListMargin + i * windowListStep));
            foreach (var c in row.Children) if (c is Label l) l.Text = _listed[i].title;
            shown++;
        }
        windowList.Size = new Vector2(windowList.Size.X, 2 * windowListMargin + shown * windowListStep);
        windowList.Show();
        windowList.BringToFront();
        PlaceList(button);
        tooltip?.Hide();
        _listJustShown = true;
        return true;
    }

    /// <summary>A row of the list: brings its window forward.</summary>
    internal void ChooseRow(Element row)
    {
        int i = windowListRows.FindIndex(r => r == row);
        if (i < 0 || i >= _listed.Count) return;
        var w = _listed[i];
        HideList();
        if (w.Element.Parent != null) w.Open();
    }

    private void HideList()
    {
        windowList?.Hide();
        _listed.Clear();
        _listFor = null;
    }

    /// <summary>Above the button (below it on a taskbar at the top), its middle over the button's, kept on the screen.</summary>
    private void PlaceList(Button button)
    {
        if (windowList == null) return;
        float scale = Element.ComputedScale > 0 ? Element.ComputedScale : 1;
        var r = button.Rect;
        var t = windowList.Rect;
        float width = windowList.Size.X * scale, height = windowList.Size.Y * scale;
        float x = r.X + r.Width / 2 - width / 2;
        // (y grows upwards, as for the tooltip.)
        float y = r.Y < Screen.Height / 2f ? r.Top + 4 : r.Y - height - 4;
        x = Math.Clamp(x, 0, MathF.Max(0, Screen.Width - width));
        y = Math.Clamp(y, 0, MathF.Max(0, Screen.Height - height));
        var now = windowList.Position;
        windowList.Position = new Vector3(now.X + x - t.X, now.Y + y - t.Y, 0);
    }

    /// <summary>Each frame: Escape or a press outside the list and its button puts it away, and so does a listed
    /// window closing.</summary>
    private void ListFrame()
    {
        if (windowList is not { ActiveSelf: true }) return;
        if (_listJustShown) { _listJustShown = false; return; }
        bool away = Input.KeyWentDown(Key.Escape);
        if (Input.PrimaryWentDown)
        {
            var p = Input.PointerPosition;
            away |= !windowList.Rect.Contains(p) && !(_listFor != null && _listFor.Rect.Contains(p));
        }
        foreach (var w in _listed) away |= !w.IsOpen;
        if (away) HideList();
    }
}

/// <summary>A row of the window list: a click on it brings its window forward (the layer above it knows which).</summary>
public sealed class windowListRow : Component
{
    public void Choose()
    {
        if (Element.GetComponentInParents<appLayer>() is { } layer) layer.ChooseRow(Element);
    }
}
