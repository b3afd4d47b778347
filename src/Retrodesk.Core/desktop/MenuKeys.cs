using System.Numerics;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Desktop;

/// <summary>
/// How the keyboard moves through a menu, a start menu, a start screen or an app grid (the element that carries it,
/// which is a popup or a part that holds the keyboard while it is shown). A popup without one moves the same way
/// with the defaults. Opened by the keyboard, its <see cref="first"/> entry is selected (unless the focus went to a
/// search box in it); the arrows move the selection to the nearest entry that way (Up and Down wrap round a
/// column), Right opens the sub-menu of an entry that has one and Left closes the sub-menu it is in, Home and End
/// jump to the ends of the column, Enter and Space open the selected entry, and with <see cref="letters"/> a letter
/// selects the next entry whose name starts with it. The selected entry is drawn with its hover look.
/// </summary>
public sealed class menuKeys : Component
{
    /// <summary>The entry selected when the keyboard opens it; without one, its first entry.</summary>
    public Element? first;
    /// <summary>Whether a letter selects the next entry whose name starts with it (where typing does not search).</summary>
    public bool letters = true;

    private MenuCursor? _cursor;

    /// <summary>The id of the selected entry, or null.</summary>
    public string? selected => _cursor?.Hot?.Id;

    internal MenuCursor Cursor => _cursor ??= new MenuCursor(Element, this);

    protected internal override void Frame() => Cursor.Frame();
}

/// <summary>The selected entry of one menu and the keys that move it (see <see cref="menuKeys"/>).</summary>
internal sealed class MenuCursor(Element root, menuKeys? settings)
{
    private readonly List<Element> _entries = new();
    private long _lastFrame = long.MinValue;
    private Element? _lastFocus;
    private Vector2 _lastPointer;
    private Control? _hot;

    public Control? Hot => _hot is { Shown: true } ? _hot : null;

    private Services Services => root.Scene!.Services;

    public void Frame()
    {
        var services = Services;
        var input = services.Input;
        var keys = services.Keyboard;
        long frame = services.Clock.Frame;
        bool appeared = frame != _lastFrame + 1;
        _lastFrame = frame;
        if (_hot is { Shown: false }) SetHot(null);
        if (appeared)
        {
            SetHot(null);
            _lastPointer = input.PointerPosition;
            _lastFocus = keys.Focused;
            // Opened by the keyboard: the first entry is selected, unless the keyboard goes to a search box, or a Tab
            // pressed as it came up has moved the focus on already (the selection goes with the focus then).
            if (input.KeyHeld(Key.Tab) && keys.Focused is Button b && Within(b)) SetHot(b);
            else if (keys.Visible && keys.Focused is not TextInput && !HasSearch()) Select(First(), keys);
            return;
        }
        if (keys.Scope != root) return;
        FollowPointer(input);
        FollowFocus(keys, input);
        if (input.KeyHeld(Key.Control) || input.KeyHeld(Key.Alt)) return;
        if (keys.Focused is TextInput field)
        {
            // The keys of a search box are its own (the menu's, or one outside it that searches for it, as 10's in
            // its taskbar), but for Up and Down, which leave it for the entries.
            // Down goes to the first entry wherever the box is; Up to the entry above it in its column.
            if (Take(keys, Key.Down)) Select(First(), keys);
            else if (Within(field) && Take(keys, Key.Up)) Select(Nearest(field, new Vector2(0, 1), inLine: true), keys);
            return;
        }
        Move(input, keys);
    }

    private void Move(IInput input, IKeyboardFocus keys)
    {
        var hot = Hot;
        if (Take(keys, Key.Down)) Step(hot, new Vector2(0, -1), keys);
        else if (Take(keys, Key.Up)) Step(hot, new Vector2(0, 1), keys);
        else if (Take(keys, Key.Right))
        {
            if (hot != null && SubMenuOf(hot) is { IsOpen: false }) Press(hot);
            else Step(hot, new Vector2(1, 0), keys);
        }
        else if (Take(keys, Key.Left))
        {
            if (OwnMenu() is { } own && ParentOpener(own) is { } opener) { own.Close(); keys.Focus(opener); }
            else Step(hot, new Vector2(-1, 0), keys);
        }
        else if (keys.Take(Key.Home)) Select(End(hot, top: true), keys);
        else if (keys.Take(Key.End)) Select(End(hot, top: false), keys);
        else if (hot != null && (keys.Take(Key.Enter) || keys.Take(Key.Space))) Press(hot);
        else if ((settings?.letters ?? true) && Letter(input) is { } letter) Select(NextStartingWith(hot, letter), keys);
    }

    private static bool Take(IKeyboardFocus keys, Key key) => keys.Take(key, repeat: true);

    /// <summary>The pointer moved onto an entry: that entry is the selected one (the hover look is one look).</summary>
    private void FollowPointer(IInput input)
    {
        var p = input.PointerPosition;
        if (p == _lastPointer) return;
        _lastPointer = p;
        Control? over = null;
        foreach (var e in Entries()) if (e is Button b && b.Rect.Contains(p)) over = b;
        SetHot(over);
    }

    /// <summary>Tab moved the focus: onto an entry, which is then the selected one, or off the entries. (The focus
    /// that a menu's first frames give its first control is not a move of the selection.)</summary>
    private void FollowFocus(IKeyboardFocus keys, IInput input)
    {
        var f = keys.Focused;
        if (f == _lastFocus) return;
        _lastFocus = f;
        if (_hot != null && !input.KeyHeld(Key.Tab)) return;
        if (f is Button b && Within(b)) SetHot(b);
        else if (f is TextInput) SetHot(null);
    }

    private void Select(Element? e, IKeyboardFocus keys)
    {
        if (e is TextInput field) { SetHot(null); keys.Focus(field); }
        else if (e is Control c)
        {
            SetHot(c);
            // Enter is the selected entry's: the keyboard goes with it, Tab stop or not (its hover look stands for the
            // focus), so that nothing else in the menu takes the key first.
            keys.Focus(c);
        }
        _lastFocus = keys.Focused;
        keys.ShowFocus();
    }

    private void SetHot(Control? c)
    {
        if (_hot == c) return;
        if (_hot != null) _hot.Hot = false;
        _hot = c;
        if (c != null) c.Hot = true;
    }

    private void Step(Element? from, Vector2 dir, IKeyboardFocus keys)
    {
        if (from == null) { Select(dir.Y > 0 ? LastOfAll() : First(), keys); return; }
        // Entries in line first: Left and Right never go down a column to another row, and Up and Down go round
        // their column (past its last entry to its first), leaving it only where it holds nothing else.
        var next = Nearest(from, dir, inLine: true);
        if (next == null && dir.X == 0)
        {
            // A search box that way comes before going round (Up from an app grid's top row).
            next = Nearest(from, dir, fieldsOnly: true) ?? End(from, top: dir.Y < 0);
            if (next == from) next = Nearest(from, dir);
        }
        if (next != null && next != from) Select(next, keys);
    }

    /// <summary>The entry nearest to <paramref name="from"/> in a direction, those in line with it first (only those,
    /// with <paramref name="inLine"/>).</summary>
    private Element? Nearest(Element from, Vector2 dir, bool inLine = false, bool fieldsOnly = false)
    {
        var here = from.Rect;
        var centre = Centre(here);
        Element? best = null;
        float bestScore = float.MaxValue;
        foreach (var e in Entries())
        {
            if (e == from || (fieldsOnly && e is not TextInput)) continue;
            var d = Centre(e.Rect) - centre;
            float along = Vector2.Dot(d, dir);
            if (along <= 1) continue;
            float gap = dir.X != 0 ? Gap(here.Y, here.Top, e.Rect.Y, e.Rect.Top) : Gap(here.X, here.Right, e.Rect.X, e.Rect.Right);
            if (inLine && gap > 0) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            float score = along + 4 * gap + 0.1f * across;
            if (score < bestScore) { bestScore = score; best = e; }
        }
        return best;
    }

    /// <summary>The top or bottom entry of the column that <paramref name="from"/> is in (of the menu, without one).</summary>
    private Element? End(Element? from, bool top)
    {
        Element? best = null;
        foreach (var e in Entries())
        {
            if (e is TextInput) continue;
            if (from != null && Gap(from.Rect.X, from.Rect.Right, e.Rect.X, e.Rect.Right) > 0) continue;
            if (best == null || (top ? Centre(e.Rect).Y > Centre(best.Rect).Y + 0.5f : Centre(e.Rect).Y < Centre(best.Rect).Y - 0.5f)) best = e;
        }
        return best;
    }

    /// <summary>The gap between two spans (0 where they overlap).</summary>
    private static float Gap(float a0, float a1, float b0, float b1) => MathF.Max(0, MathF.Max(b0 - a1, a0 - b1));

    private static Vector2 Centre(ScreenRect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    private Element? First()
    {
        if (settings?.first is { Shown: true } f && f is Control { Interactable: true }) return f;
        foreach (var e in Entries()) if (e is Button) return e;
        return null;
    }

    /// <summary>Whether the keyboard goes to a search box when it opens (its first focus, else a text field in it).</summary>
    private bool HasSearch()
    {
        if (OwnMenu()?.firstFocus is { } f) return f is TextInput;
        foreach (var e in Entries()) if (e is TextInput) return true;
        return false;
    }

    private Element? LastOfAll()
    {
        Element? last = null;
        foreach (var e in Entries()) if (e is Button) last = e;
        return last;
    }

    private Element? NextStartingWith(Element? from, char letter)
    {
        var list = Entries();
        int at = from == null ? -1 : list.IndexOf(from);
        for (int i = 1; i <= list.Count; i++)
        {
            var e = list[(at + i + list.Count) % list.Count];
            if (e is Button && NameOf(e) is { Length: > 0 } name && char.ToUpperInvariant(name[0]) == letter) return e;
        }
        return null;
    }

    /// <summary>An entry's name: the first text among its labels.</summary>
    private static string? NameOf(Element e)
    {
        if (e is Label { Text.Length: > 0 } l) return l.Text.TrimStart();
        foreach (var c in e.Children)
            if (c.ActiveSelf && NameOf(c) is { Length: > 0 } t) return t;
        return null;
    }

    /// <summary>The letter typed this frame (none with Ctrl or Alt held), upper case.</summary>
    private static char? Letter(IInput input)
    {
        foreach (char ch in input.TypedText) if (char.IsLetterOrDigit(ch)) return char.ToUpperInvariant(ch);
        for (var k = Key.A; k <= Key.Z; k++) if (input.KeyWentDown(k)) return (char)('A' + (k - Key.A));
        return null;
    }

    /// <summary>The shown entries (buttons and search boxes) in document order, those of menus inside it left out.</summary>
    private List<Element> Entries()
    {
        _entries.Clear();
        Collect(root);
        return _entries;
    }

    private void Collect(Element e)
    {
        if (!e.ActiveSelf) return;
        if (e != root && (e.GetComponent<popupMenu>() != null || e.GetComponent<focusScope>() != null)) return;
        if (e is Button { Interactable: true } or TextInput { Interactable: true }) { _entries.Add(e); return; }
        foreach (var c in e.Children) Collect(c);
    }

    private bool Within(Element e)
    {
        for (var x = e; x != null; x = x.Parent) if (x == root) return true;
        return false;
    }

    /// <summary>The popup whose openers include the entry: its sub-menu.</summary>
    private popupMenu? SubMenuOf(Element entry)
    {
        foreach (var c in root.Scene!.Components)
            if (c is popupMenu p && p.Element != root && p.openers.Contains(entry)) return p;
        return null;
    }

    private popupMenu? OwnMenu() => root.GetComponent<popupMenu>();

    /// <summary>The opener of a sub-menu, where it sits in another menu that is open.</summary>
    private static Element? ParentOpener(popupMenu menu)
    {
        foreach (var o in menu.openers)
            if (o is { Shown: true } && o.GetComponentInParents<popupMenu>() is { IsOpen: true } parent && parent != menu) return o;
        return null;
    }

    /// <summary>Opens an entry as a click on it does.</summary>
    private void Press(Element e)
    {
        var bindings = e.Events?.Get(PointerEvent.Click);
        if (bindings == null) return;
        var log = Services.Log;
        foreach (var b in bindings.ToArray()) b.Invoke(log);
    }
}

/// <summary>Where the keyboard is, as the keys of menus, icons and lists see it.</summary>
internal static class FocusableControls
{
    /// <summary>Whether the keyboard is held by an open menu, flyout or dialog that <paramref name="e"/> is not part of
    /// (its keys are not for the icons and lists behind it).</summary>
    public static bool KeysElsewhere(this IKeyboardFocus keys, Element e)
    {
        if (keys.Scope is not { } scope) return false;
        for (var x = e; x != null; x = x.Parent) if (x == scope) return false;
        return true;
    }
}
