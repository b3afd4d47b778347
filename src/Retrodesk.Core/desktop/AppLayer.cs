using System.Numerics;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Desktop;

/// <summary>
/// The layer that holds a desktop's windows: the work area that they keep to (the screen less the taskbar and
/// panels, in reference pixels) and a strip with one task button per open window, in the order they were opened.
/// It takes the desktop's window keys: Alt+F4 closes the focused window (with none, opens the shut-down dialog), Alt+Tab (Shift for the other way) steps
/// through the open windows on the switcher while Alt is held and brings the chosen one forward when Alt is let
/// go, and the system key opens or closes the start menu.
/// </summary>
public sealed partial class appLayer : Component
{
    public float insetLeft, insetTop, insetRight, insetBottom;
    /// <summary>Whether a window let go against a side of the screen fills that half of the work area.</summary>
    public bool snapHalves;
    /// <summary>The toggle of the start menu (or start screen, or overview) that the system key flips.</summary>
    public onOff? startMenu;

    /// <summary>The window switcher: its panel, one slot per window (each with an image child for the icon), the
    /// highlight of the chosen slot and the chosen window's title. Slots are laid out from the panel's left.</summary>
    public Element? switcher;
    public List<Element?> switcherSlots = new();
    public Element? switcherHighlight;
    public Label? switcherTitle;
    /// <summary>Distance between two slots and the panel's margin at either end, in reference pixels.</summary>
    public float switcherStep = 96, switcherMargin = 24;

    /// <summary>The windows and their task buttons, paired by position.</summary>
    public List<appWindow?> windows = new();
    public List<Button?> taskButtons = new();
    /// <summary>Distance from one task button to the next, in reference pixels; along y when <see cref="vertical"/>.</summary>
    public float buttonStep = 164;
    public bool vertical;
    /// <summary>Where the strip of task buttons ends (the tray): buttons that would run under it first shrink,
    /// down to <see cref="minButtonWidth"/>, and those that still find no room are not shown. Without a
    /// <see cref="minButtonWidth"/> the buttons keep their width.</summary>
    public Element? stripEnd;
    public float minButtonWidth;
    /// <summary>The task button's look while its window has the focus (the normal look otherwise).</summary>
    public Picture? activeButtonPicture;

    /// <summary>Pinned buttons of the taskbar or dock and their windows, paired by position: an app with a pinned
    /// button has no task button of its own; its pinned button shows the running look (its own picture) only while
    /// the window is open, the active look while it has the focus, and <see cref="pinnedIdlePicture"/> otherwise.</summary>
    public List<appWindow?> pinnedWindows = new();
    public List<Button?> pinnedButtons = new();
    public Picture? pinnedIdlePicture;

    /// <summary>The tooltip that names a task button's window when the pointer rests on it.</summary>
    public Element? tooltip;
    public Label? tooltipLabel;
    public float tooltipDelay = 0.5f;

    /// <summary>What Alt+F4 opens where no window has the focus (the shut-down dialog of the systems that had one).</summary>
    public popupMenu? shutDownDialog;

    /// <summary>The desktop's main window layer, which this layer's windows join when the scene loads: they move
    /// into it with their task buttons (into the strip of its own), so that focus, stacking, the task buttons, the
    /// switcher and Alt+F4 treat them as its own windows. This layer then keeps nothing of its own.</summary>
    public appLayer? joins;

    private readonly List<(Button button, Picture? normal)> _looks = new();
    private bool _loaded, _joined;

    /// <summary>Opens the window of this layer whose id ends with the name ("calculator" for #apps/calculator).</summary>
    public void Open(string window) => Named(window)?.Open();
    public void Close(string window) => Named(window)?.Close();
    public void Toggle(string window) => Named(window)?.Toggle();

    private appWindow? Named(string name)
    {
        foreach (var w in windows)
        {
            var id = w?.Element.Id;
            if (id == null) continue;
            int slash = id.LastIndexOf('/');
            if (string.Equals(slash < 0 ? id : id[(slash + 1)..], name, StringComparison.Ordinal)) return w;
        }
        Log.Log($"appLayer: no window named \"{name}\"");
        return null;
    }
    private readonly List<int> _order = new();
    private readonly Dictionary<Button, float> _widths = new();

    protected internal override void Load()
    {
        if (joins != null && joins != this) { Join(joins); return; }
        foreach (var b in taskButtons) if (b != null) _looks.Add((b, b.Picture));
        foreach (var b in pinnedButtons) if (b != null) _pinnedLooks.Add(b.Picture);
        _loaded = true;
        switcher?.Hide();
        tooltip?.Hide();
        windowList?.Hide();
        Frame();
    }

    /// <summary>Hands this layer's windows and their task buttons over to <paramref name="into"/>.</summary>
    private void Join(appLayer into)
    {
        var strip = into.taskButtons.Find(b => b != null)?.Parent;
        for (int i = 0; i < windows.Count; i++)
        {
            var w = windows[i];
            if (w == null || into.windows.Contains(w)) continue;
            var b = i < taskButtons.Count ? taskButtons[i] : null;
            w.Element.Parent?.RemoveChild(w.Element);
            into.Element.InsertChild(into.FirstNonWindowIndex(), w.Element);
            if (b != null && strip != null)
            {
                b.Parent?.RemoveChild(b);
                strip.AddChild(b);
                b.SetActive(false);
            }
            into.windows.Add(w);
            into.taskButtons.Add(b);
            if (into._loaded && b != null) into._looks.Add((b, b.Picture));
        }
        windows.Clear();
        taskButtons.Clear();
        joins = null;
        _joined = true;
    }

    /// <summary>Where a window joining the layer goes: after its windows, under its switcher, menus and task buttons.</summary>
    private int FirstNonWindowIndex()
    {
        var children = Element.Children;
        int last = -1;
        for (int i = 0; i < children.Count; i++) if (children[i].GetComponent<appWindow>() != null) last = i;
        return last + 1;
    }

    private readonly List<Picture?> _pinnedLooks = new();
    private Button? _tipButton;
    private double _tipSince;

    private appWindow? PinnedWindowOf(appWindow w)
    {
        // A pinned button stands for its app: every window of the app.
        for (int i = 0; i < pinnedWindows.Count && i < pinnedButtons.Count; i++)
            if (pinnedWindows[i] is { } p && (p == w || p.App == w.App) && pinnedButtons[i] != null) return p;
        return null;
    }

    private void Pinned()
    {
        for (int i = 0; i < pinnedWindows.Count && i < pinnedButtons.Count && i < _pinnedLooks.Count; i++)
        {
            var w = pinnedWindows[i];
            var b = pinnedButtons[i];
            if (w == null || b == null) continue;
            var (open, focused) = AppState(w);
            b.Picture = !open ? pinnedIdlePicture : focused && activeButtonPicture != null ? activeButtonPicture : _pinnedLooks[i];
            ShowDots(b, open ? OpenWindowsOf(w.App).Count : 0);
            ShowLine(b, open, focused);
        }
    }

    /// <summary>The window a shown task or pinned button stands for, under the pointer.</summary>
    private (Button?, appWindow?) ButtonUnderPointer()
    {
        var p = Input.PointerPosition;
        int n = Math.Min(windows.Count, taskButtons.Count);
        for (int i = 0; i < n; i++)
            if (taskButtons[i] is { } b && b.Shown && windows[i] is { } w && b.Rect.Contains(p)) return (b, w);
        for (int i = 0; i < pinnedWindows.Count && i < pinnedButtons.Count; i++)
            if (pinnedButtons[i] is { } b && b.Shown && pinnedWindows[i] is { } pw && b.Rect.Contains(p) && AppState(pw).open)
                return (b, pw.IsOpen ? pw : OpenWindowsOf(pw.App)[0]);
        return (null, null);
    }

    private void Tooltip()
    {
        if (tooltip == null || tooltipLabel == null) return;
        var (b, w) = _chosen >= 0 || windowList is { ActiveSelf: true } ? (null, null) : ButtonUnderPointer();
        if (b != _tipButton) { _tipButton = b; _tipSince = Clock.Time; tooltip.Hide(); }
        if (b == null || w == null || Input.PrimaryHeld || Input.PrimaryWentUp)
        {
            tooltip.Hide();
            if (Input.PrimaryWentUp) _tipSince = double.MaxValue;
            return;
        }
        if (Clock.Time - _tipSince < tooltipDelay || tooltip.ActiveSelf) return;
        tooltipLabel.Text = w.title;
        tooltip.Show();
        tooltip.BringToFront();
        // Beside the button, away from the screen's edge it sits on, kept on the screen.
        var r = b.Rect;
        var t = tooltip.Rect;
        float x = vertical ? r.Right + 6 : r.X + r.Width / 2 - t.Width / 2;
        // (y grows upwards: a taskbar at the bottom has its tips above it, one at the top below it.)
        float y = vertical ? r.Y + r.Height / 2 - t.Height / 2 : r.Y < Screen.Height / 2f ? r.Top + 6 : r.Y - t.Height - 6;
        x = Math.Clamp(x, 0, MathF.Max(0, Screen.Width - t.Width));
        y = Math.Clamp(y, 0, MathF.Max(0, Screen.Height - t.Height));
        var now = tooltip.Position;
        tooltip.Position = new Vector3(now.X + x - t.X, now.Y + y - t.Y, 0);
    }

    private readonly List<appWindow> _cycle = new();
    private int _chosen = -1;

    /// <summary>Whether the switcher is up (Alt held after a Tab).</summary>
    public bool Switching => _chosen >= 0;

    private void Keys()
    {
        if (session.Covers(Scene)) { if (_chosen >= 0) EndSwitch(); return; }
        bool alt = Input.KeyHeld(Key.Alt);
        if (_chosen >= 0)
        {
            if (!alt) { var w = _cycle[_chosen]; EndSwitch(); w.Open(); return; }
            if (Input.KeyWentDown(Key.Escape)) { EndSwitch(); return; }
            if (Input.KeyWentDown(Key.Tab, repeat: true)) Step(Input.KeyHeld(Key.Shift) ? -1 : 1);
            return;
        }
        if (alt && Input.KeyWentDown(Key.F4))
        {
            foreach (var w in windows) if (w != null && w.HasFocus) { w.Close(); return; }
            shutDownDialog?.Open();
            return;
        }
        if (alt && Input.KeyWentDown(Key.Tab))
        {
            _cycle.Clear();
            foreach (var w in windows) if (w != null && w.IsOpen) _cycle.Add(w);
            if (_cycle.Count == 0) return;
            // The most recently used first: the front window, then the one that had the focus before it.
            _cycle.Sort((a, b) => b.ActivatedAt.CompareTo(a.ActivatedAt));
            if (_cycle[0].IsMinimized || !_cycle[0].HasFocus)
            {
                // Nothing has the focus: the first press chooses the front window itself.
                _chosen = 0;
                Step(Input.KeyHeld(Key.Shift) ? -1 : 0);
            }
            else
            {
                _chosen = 0;
                Step(Input.KeyHeld(Key.Shift) ? -1 : 1);
            }
            if (startMenu != null) startMenu.ligado = false;
            return;
        }
        SystemKeys();
    }

    private void Step(int by)
    {
        int n = _cycle.Count;
        _chosen = ((_chosen + by) % n + n) % n;
        ShowSwitcher();
    }

    private void ShowSwitcher()
    {
        if (switcher == null) return;
        int n = _cycle.Count;
        int shown = 0;
        // More windows than slots: the slots show a run of the windows that holds the chosen one.
        int first = Math.Clamp(_chosen - switcherSlots.Count + 1, 0, Math.Max(0, n - switcherSlots.Count));
        for (int i = 0; i < switcherSlots.Count; i++)
        {
            var slot = switcherSlots[i];
            if (slot == null) continue;
            int w = first + i;
            bool used = w < n;
            slot.SetActive(used);
            if (!used) continue;
            slot.AnchorMin = slot.AnchorMax = new Vector2(0, 0.5f);
            slot.Pivot = new Vector2(0.5f, 0.5f);
            slot.Offset = new Vector2(switcherMargin + i * switcherStep + switcherStep / 2, slot.Offset.Y);
            foreach (var c in slot.Children) if (c is ImageElement img) img.Picture = _cycle[w].icon;
            if (w == _chosen && switcherHighlight != null)
            {
                switcherHighlight.AnchorMin = switcherHighlight.AnchorMax = new Vector2(0, 0.5f);
                switcherHighlight.Pivot = new Vector2(0.5f, 0.5f);
                switcherHighlight.Offset = new Vector2(slot.Offset.X, switcherHighlight.Offset.Y);
            }
            shown++;
        }
        switcher.Size = new Vector2(2 * switcherMargin + Math.Max(1, shown) * switcherStep, switcher.Size.Y);
        if (switcherTitle != null) switcherTitle.Text = _cycle[_chosen].title;
        switcher.Show();
        switcher.BringToFront();
    }

    private void EndSwitch()
    {
        _chosen = -1;
        _cycle.Clear();
        switcher?.Hide();
    }

    protected internal override void Frame()
    {
        if (_joined) return;
        Leaving();
        Keys();
        ListFrame();
        Pinned();
        Tooltip();
        int n = Math.Min(windows.Count, taskButtons.Count);
        _order.Clear();
        for (int i = 0; i < n; i++)
        {
            var w = windows[i];
            var b = taskButtons[i];
            if (b == null) continue;
            if (w == null || !w.IsOpen || PinnedWindowOf(w) != null) { b.SetActive(false); continue; }
            _order.Add(i);
        }
        // Insertion sort by opening time: a handful of windows, and no allocation per frame.
        for (int i = 1; i < _order.Count; i++)
        {
            int v = _order[i], j = i - 1;
            while (j >= 0 && windows[_order[j]]!.OpenedAt > windows[v]!.OpenedAt) { _order[j + 1] = _order[j]; j--; }
            _order[j + 1] = v;
        }
        float step = buttonStep;
        int fits = _order.Count;
        if (!vertical && stripEnd != null && _order.Count > 0) (step, fits) = FitStrip(taskButtons[_order[0]]!, _order.Count);
        _grouped.Clear();
        _counts.Clear();
        if (groups || fits < _order.Count && overflow == "group") (step, fits) = GroupByApp();
        if (dock != null) fits = dock.Fits(_order.Count);
        _docked.Clear();
        bool scrolls = fits < _order.Count && overflow == "scroll";
        int first = scrolls ? ScrollTo(fits) : 0;
        if (!scrolls) _page = 0;
        pageArrows?.SetActive(scrolls);
        for (int k = 0; k < _order.Count; k++)
        {
            int i = _order[k];
            var b = taskButtons[i]!;
            var w = windows[i]!;
            if (k < first || k >= first + fits) { b.SetActive(false); continue; }
            b.SetActive(true);
            ShowCount(b, w);
            if (dock != null) _docked.Add(b);
            if (stripEnd != null && !vertical)
            {
                if (!_widths.TryGetValue(b, out float width)) _widths[b] = width = b.Size.X;
                b.Size = new Vector2(Math.Min(width, step - (buttonStep - width)), b.Size.Y);
            }
            // A task button that names its window names it as the window is titled now.
            var named = ButtonText(w);
            foreach (var c in b.Children) if (c is Label l && l.Text.Length > 0 && !IsCount(l) && l.Text != named && w.title.Length > 0) l.Text = named;
            if (dock == null)
                b.Offset = vertical ? new Vector2(b.Offset.X, -(k - first) * buttonStep) : new Vector2((k - first) * step, b.Offset.Y);
            bool active = _counts.ContainsKey(i) ? AppState(w).focused : w.HasFocus;
            ShowLine(b, true, active);
            if (activeButtonPicture != null)
                foreach (var (button, normal) in _looks)
                    if (button == b) b.Picture = active ? activeButtonPicture : normal;
        }
        dock?.Arrange(_docked);
    }

    /// <summary>The step between task buttons and how many of them are shown, so that the strip ends where
    /// <see cref="stripEnd"/> begins: the room is measured as laid out last frame, in reference pixels.</summary>
    private (float step, int fits) FitStrip(Button first, int count)
    {
        var strip = first.Parent;
        if (strip == null || stripEnd == null || !stripEnd.Shown) return (buttonStep, count);
        float scale = strip.ComputedScale;
        if (scale <= 0 || stripEnd.Rect.Width <= 0) return (buttonStep, count);
        float room = (stripEnd.Rect.X - strip.Rect.X) / scale;
        if (!_widths.TryGetValue(first, out float width)) width = first.Size.X;
        float gap = buttonStep - width;
        // The last button needs only its own width, not the gap after it.
        if ((count - 1) * buttonStep + width <= room) return (buttonStep, count);
        float smallest = minButtonWidth > 0 ? Math.Min(minButtonWidth, width) : width;
        var (step, fits) = Shrunk(room);
        // A strip that scrolls gives its end to the page arrows.
        if (fits < count && overflow == "scroll" && pageArrows != null) (step, fits) = Shrunk(room - pageArrows.Size.X);
        return (step, fits);

        (float, int) Shrunk(float room)
        {
            float step = Math.Max(smallest + gap, (room + gap) / count);
            return (step, Math.Max(0, Math.Min(count, (int)MathF.Floor((room + gap) / step + 0.001f))));
        }
    }
}
