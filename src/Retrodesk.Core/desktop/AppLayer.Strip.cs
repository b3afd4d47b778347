using Retrodesk.Engine;

namespace Retrodesk.Desktop;

// A strip of task buttons fuller than its room: grouped, one button per app with the number of its windows, or
// scrolled, a run of the buttons that holds the focused window's, moved along by the wheel.
public sealed partial class appLayer
{
    /// <summary>What the strip does when its buttons no longer fit at their least width: "group" (one button per
    /// app, showing how many windows it stands for; a click brings them forward in turn), "scroll" (the buttons that
    /// fit, the focused window's among them; the wheel over the strip moves along) or "" (those that do not fit are
    /// not shown).</summary>
    public string overflow = "";

    /// <summary>The page arrows of a scrolled strip, at its end (before <see cref="stripEnd"/>): shown only while the
    /// strip holds more buttons than fit, and the room they take is the strip's no longer. Their buttons call
    /// <see cref="PageBack"/> and <see cref="PageOn"/>.</summary>
    public Element? pageArrows;

    /// <summary>A scrolled strip shows the page of buttons before the one shown.</summary>
    public void PageBack() => _page--;
    /// <summary>A scrolled strip shows the page of buttons after the one shown.</summary>
    public void PageOn() => _page++;

    private int _page;

    private readonly HashSet<string> _grouped = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> _counts = new();
    private readonly List<appWindow> _appWindows = new();
    private int _scroll;

    /// <summary>Whether one button stands for the app's windows now: grouped on a full strip, or pinned.</summary>
    internal bool Groups(string app)
    {
        if (_grouped.Contains(app)) return true;
        for (int i = 0; i < pinnedWindows.Count && i < pinnedButtons.Count; i++)
            if (pinnedWindows[i]?.App == app && pinnedButtons[i] != null) return true;
        return false;
    }

    /// <summary>The app's open windows, in the order they were opened (the list is reused: read it at once).</summary>
    internal List<appWindow> OpenWindowsOf(string app)
    {
        _appWindows.Clear();
        foreach (var w in windows) if (w != null && w.IsOpen && w.App == app) _appWindows.Add(w);
        _appWindows.Sort((a, b) => a.OpenedAt.CompareTo(b.OpenedAt));
        return _appWindows;
    }

    /// <summary>Whether any window of the app of <paramref name="w"/> is open, and whether one has the focus.</summary>
    private (bool open, bool focused) AppState(appWindow w)
    {
        bool open = false, focused = false;
        foreach (var x in windows)
            if (x != null && x.App == w.App)
            {
                open |= x.IsOpen;
                focused |= x.HasFocus;
            }
        return (open, focused);
    }

    /// <summary>Keeps in the order only the first window of each app, counting the others under it; then fits again.</summary>
    private (float step, int fits) GroupByApp()
    {
        int kept = 0;
        for (int k = 0; k < _order.Count; k++)
        {
            int i = _order[k];
            var app = windows[i]!.App;
            int head = -1;
            for (int j = 0; j < kept; j++) if (windows[_order[j]]!.App == app) { head = _order[j]; break; }
            if (head < 0) { _order[kept++] = i; continue; }
            _counts[head] = _counts.TryGetValue(head, out int n) ? n + 1 : 2;
            _grouped.Add(app);
            taskButtons[i]!.SetActive(false);
        }
        _order.RemoveRange(kept, _order.Count - kept);
        if (_order.Count == 0) return (buttonStep, 0);
        return FitStrip(taskButtons[_order[0]]!, _order.Count);
    }

    /// <summary>The first of the buttons shown: the focused window's button stays in the run, the wheel over the
    /// strip moves it.</summary>
    private int ScrollTo(int fits)
    {
        int count = _order.Count;
        var strip = taskButtons[_order[0]]!.Parent;
        if (Input.Wheel != 0 && strip != null && stripEnd != null)
        {
            var p = Input.PointerPosition;
            var r = strip.Rect;
            if (p.X >= r.X && p.X < stripEnd.Rect.X && p.Y >= r.Y && p.Y < r.Top) _scroll -= Math.Sign(Input.Wheel);
        }
        _scroll += _page * Math.Max(1, fits);
        _page = 0;
        for (int k = 0; k < count; k++)
        {
            // When the focus moves to a window, its button comes into the run.
            var w = windows[_order[k]]!;
            if (!w.HasFocus || w == _focusedShown) continue;
            _focusedShown = w;
            if (k < _scroll) _scroll = k;
            else if (k >= _scroll + fits) _scroll = k - fits + 1;
        }
        _scroll = Math.Clamp(_scroll, 0, Math.Max(0, count - fits));
        return _scroll;
    }

    private appWindow? _focusedShown;

    private static bool IsCount(Label l) => l.Id != null && l.Id.EndsWith("-count", StringComparison.Ordinal);

    /// <summary>The text of a task button: the window's title, after the number of windows where it stands for several.</summary>
    private string ButtonText(appWindow w)
    {
        int i = windows.IndexOf(w);
        if (!_counts.TryGetValue(i, out int n)) return w.title;
        // Made again only when the number or the title changed, not each frame.
        if (_texts.TryGetValue(w, out var made) && made.n == n && ReferenceEquals(made.title, w.title)) return made.text;
        var text = $"{n} {w.title}";
        _texts[w] = (n, w.title, text);
        return text;
    }

    private readonly Dictionary<appWindow, (int n, string title, string text)> _texts = new();

    /// <summary>A button's badge (a label child whose id ends in "-count") shows the number of windows it stands for.</summary>
    private void ShowCount(Button b, appWindow w)
    {
        int i = windows.IndexOf(w);
        int n = _counts.TryGetValue(i, out int c) ? c : 1;
        foreach (var child in b.Children)
            if (child is Label l && IsCount(l))
            {
                var text = n > 1 ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
                if (l.Text != text) l.Text = text;
                l.SetActive(n > 1);
            }
        ShowDots(b, n);
    }
}
