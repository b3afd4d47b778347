using System.Numerics;
using Retrodesk.Engine;

namespace Retrodesk.Desktop;

/// <summary>
/// A menu, popup or overlay of a desktop (a start menu, the app grid, the charms, a tray popup, a context menu):
/// when it appears it comes in front of everything beside it, and a press anywhere outside it (and outside the
/// controls that open it) puts it away. With <see cref="closeOnLeave"/> it also goes when the pointer, having been
/// over it, leaves it. It is shown and hidden through its <see cref="toggle"/> when it has one, so the toggle and
/// the popup never disagree.
/// </summary>
public sealed class popupMenu : Component, IFocusScope
{
    /// <summary>Where the keyboard goes when the popup opens (a search box); without it, its first text field, or its
    /// first entry when the keyboard opened it.</summary>
    public Element? firstFocus;
    /// <summary>The toggle that shows the popup; without one the popup shows and hides its own element.</summary>
    public onOff? toggle;
    /// <summary>The controls that open and close the popup themselves: a press on them is theirs.</summary>
    public List<Element?> openers = new();
    /// <summary>Whether the popup comes in front of its siblings each time it appears.</summary>
    public bool raise = true;
    public bool closeOnLeave;
    /// <summary>The menus that open beside this one's entries (see <see cref="OpenBeside"/>): a press on them is
    /// this menu's too, pointing at another entry of this menu puts them away, and they go when this menu goes.</summary>
    public List<popupMenu?> submenus = new();

    private Element? _besideEntry;
    /// <summary>What the popup stays above (the taskbar): scrolled down to bring its top onto the screen, its lower
    /// part is cut at this element's top instead of covering it.</summary>
    public Element? floor;

    private long _lastFrame = long.MinValue, _openedAt = long.MinValue;
    private bool _entered;
    /// <summary>Reference units the popup stands lower than its own place, to bring its top onto the screen.</summary>
    private float _shift;
    private MenuCursor? _keys;

    /// <summary>The element a context menu was opened for (see <see cref="OpenAt"/>).</summary>
    public Element? Subject { get; private set; }

    /// <summary>The id of the entry that its keys (or the pointer) selected, or null.</summary>
    public string? selected => Element.GetComponent<menuKeys>() is { } own ? own.selected : _keys?.Hot?.Id;

    /// <summary>Whether the popup is up.</summary>
    public bool IsOpen => toggle != null ? toggle.ligado : Element.ActiveSelf;

    protected internal override void Frame()
    {
        bool appeared = Clock.Frame != _lastFrame + 1;
        _lastFrame = Clock.Frame;
        if (appeared)
        {
            _entered = false;
            if (raise) Element.BringToFront();
        }
        if (IsOpen) FitOnScreen(appeared);
        Element.Floor = IsOpen && _shift > 0 && floor is { Shown: true } f ? f.Rect.Top : null;
        // The keys that move through its entries: its own menuKeys where it has one, else the defaults.
        if (Element.GetComponent<menuKeys>() == null) (_keys ??= new MenuCursor(Element, null)).Frame();
        if (!IsOpen || Clock.Frame == _openedAt) return;
        var p = Input.PointerPosition;
        bool overSelf = (Element.Rect.Contains(p) && !(p.Y < Element.Floor)) || OverSubmenu(p), overOpener = OverOpener(p);
        if (Element.Rect.Contains(p)) CloseOtherSubmenus(p);
        if ((Input.PrimaryWentDown || Input.SecondaryWentDown) && !overSelf && !overOpener) { Close(); return; }
        if (!closeOnLeave) return;
        if (overSelf) _entered = true;
        else if (_entered && !overOpener && !Input.PrimaryHeld) Close();
    }

    private bool OverSubmenu(Vector2 p)
    {
        foreach (var m in submenus) if (m != null && m.IsOpen && m.Element.Shown && m.Element.Rect.Contains(p)) return true;
        return false;
    }

    // Pointing at an entry of this menu other than the one a submenu opened beside puts that submenu away.
    private void CloseOtherSubmenus(Vector2 p)
    {
        foreach (var m in submenus)
        {
            if (m == null || !m.IsOpen || m._besideEntry == null) continue;
            if (!m._besideEntry.Rect.Contains(p) && Entries().Any(e => e.Shown && e.Rect.Contains(p))) m.Close();
        }
    }

    private IEnumerable<Element> Entries() => Element.Children.Where(c => c is Button);

    /// <summary>
    /// A popup taller than the room above its place (a start menu with large text in a low window) is brought down
    /// until its top meets the screen's top, and the wheel over it scrolls it between that and its own place.
    /// </summary>
    private void FitOnScreen(bool appeared)
    {
        float s = Element.Parent?.ComputedScale ?? 1;
        if (s <= 0) s = 1;
        var r = Element.Rect;
        float over = MathF.Max(0, (r.Top + _shift * s - Screen.Height) / s);
        float want = _shift;
        if (appeared) want = over;
        else if (Input.Wheel != 0 && r.Contains(Input.PointerPosition)) want += Input.Wheel * WheelStep;
        want = Math.Clamp(want, 0, over);
        if (want == _shift) return;
        var now = Element.Position;
        Element.Position = now with { Y = now.Y - (want - _shift) * s };
        _shift = want;
    }

    /// <summary>Reference units a popup scrolls for each line of the wheel.</summary>
    private const float WheelStep = 40;

    private bool OverOpener(Vector2 p)
    {
        foreach (var o in openers) if (o != null && o.Shown && o.Rect.Contains(p)) return true;
        return false;
    }

    public void Open()
    {
        if (toggle != null) toggle.ligado = true;
        else Element.Show();
        _openedAt = Clock.Frame;
        // In front at once, so that it is the innermost scope from this frame on (a sub-menu over its menu).
        if (raise) Element.BringToFront();
    }

    /// <summary>Opens the popup as a context menu: its top-left corner at the pointer (turned left or up where the
    /// screen ends), for the element named by <paramref name="subject"/> (an id, looked up beside the menu first).</summary>
    public void OpenAt(string subject)
    {
        Subject = Find(subject);
        _shift = 0;
        var p = Input.PointerPosition;
        var r = Element.Rect;
        float x = p.X + r.Width > Screen.Width ? p.X - r.Width : p.X;
        float top = p.Y - r.Height < 0 ? p.Y + r.Height : p.Y;
        x = MathF.Max(0, x);
        top = MathF.Min(Screen.Height, top);
        var now = Element.Position;
        Element.Position = new Vector3(now.X + x - r.X, now.Y + top - r.Top, 0);
        Open();
    }

    /// <summary>Opens the popup as a submenu beside the entry <paramref name="entry"/> (an id): its top-left corner
    /// at the entry's top-right, turned to the entry's left where the screen ends.</summary>
    public void OpenBeside(string entry)
    {
        var e = Find(entry);
        if (e == null) return;
        _besideEntry = e;
        if (!openers.Contains(e)) openers.Add(e);
        var at = e.Rect;
        var r = Element.Rect;
        float x = at.Right + r.Width > Screen.Width ? at.X - r.Width : at.Right;
        // Its first entry level with the entry: the menus' frame above their entries is 4 reference pixels.
        float frame = 4 * (Element.Parent?.ComputedScale ?? 1);
        float top = at.Top + frame - r.Height < 0 ? r.Height : at.Top + frame;
        var now = Element.Position;
        Element.Position = new Vector3(now.X + MathF.Max(0, x) - r.X, now.Y + top - r.Top, 0);
        if (IsOpen) return;
        Open();
        if (raise) Element.BringToFront();
    }

    private Element? Find(string id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        var own = Element.Id;
        int slash = own?.LastIndexOf('/') ?? -1;
        if (slash >= 0 && Scene.FindById(own![..(slash + 1)] + id) is { } near) return near;
        return Scene.FindById(id);
    }

    /// <summary>A context menu's "Open": what a double-click on its subject does (a click, where it has no double-click).</summary>
    public void OpenSubject()
    {
        var s = Subject;
        Close();
        if (s == null) return;
        if (s.GetComponent<desktopIcon>() is { } icon) { icon.Select(); icon.Open(); return; }
        var bindings = s.Events?.Get(PointerEvent.DoubleClick);
        if (bindings == null || bindings.Count == 0) bindings = s.Events?.Get(PointerEvent.Click);
        if (bindings == null) return;
        foreach (var b in bindings) b.Invoke(Log);
    }

    /// <summary>A task button's "Close window": closes the subject's window.</summary>
    public void CloseSubjectWindow()
    {
        var s = Subject;
        Close();
        s?.GetComponent<appWindow>()?.Close();
    }

    Element IFocusScope.ScopeRoot => Element;
    bool IFocusScope.ScopeOpen => IsOpen;
    Element? IFocusScope.FirstFocus => firstFocus;

    /// <summary>Escape puts the popup away.</summary>
    bool IFocusScope.Dismiss()
    {
        Close();
        return true;
    }

    public void Close()
    {
        foreach (var m in submenus) if (m != null && m.IsOpen) m.Close();
        if (toggle != null) toggle.ligado = false;
        else Element.Hide();
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }
}
