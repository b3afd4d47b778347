using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Desktop;

/// <summary>
/// The keyboard of a window's menu bar. Alt pressed and let go alone, or F10, puts the keyboard on the bar: its first
/// title is selected and the access keys are underlined; Left and Right move along the bar, Down, Enter or Space
/// open the selected title's menu with its first entry selected, Left and Right in an open menu go to the next
/// title's, a title's access key (or Alt with it, from anywhere in the window) opens its menu, and Escape, Alt, F10
/// or a click leaves the bar, giving the keyboard back to where it was. It acts only while its window is the active
/// one.
/// </summary>
public sealed class menuBar : Component
{
    /// <summary>The bar's titles, left to right: buttons whose click opens their menu.</summary>
    public List<Element?> buttons = new();
    /// <summary>Each title's access key, a letter of its name (none given: the name's first letter; "": none).</summary>
    public List<string> keys = new();

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private int _hot = -1;
    private bool _active, _altHeld, _altAlone, _fromKeys, _wasOpen;
    private Element? _returnFocus;
    private appWindow? _window;
    private bool _windowKnown;

    /// <summary>Whether the bar has the keyboard (after Alt or F10, until it is left).</summary>
    public bool Active => _active;

    /// <summary>The id of the selected title while the bar has the keyboard, or null.</summary>
    public string? selected => _active && _hot >= 0 && _hot < buttons.Count ? buttons[_hot]?.Id : null;

    protected internal override void Frame()
    {
        if (!_windowKnown) { _window = Element.GetComponentInParents<appWindow>(); _windowKnown = true; }
        var kb = Services.Keyboard;
        bool alt = Input.KeyHeld(Key.Alt);
        if ((_window != null && !_window.HasFocus) || Elsewhere(kb.Scope))
        {
            if (_active) Leave(restore: false);
            _altHeld = alt;
            _altAlone = false;
            return;
        }
        int open = OpenIndex();
        if (_wasOpen && open < 0)
        {
            // The menu closed: Escape goes back to its title on the bar; a chosen entry or a click leaves the bar.
            if (_fromKeys && Input.KeyHeld(Key.Escape)) Activate(_hot);
            else if (_active) Leave(restore: true);
            else _fromKeys = false;
        }
        _wasOpen = open >= 0;
        if (AltAlone(alt) || (!Input.KeyHeld(Key.Shift) && kb.Take(Key.F10)))
        {
            if (open >= 0) { Close(open); Leave(restore: true); }
            else if (_active) Leave(restore: true);
            else Activate(0);
            return;
        }
        if (alt && !Input.KeyHeld(Key.Control) && LetterDown() is { } byAlt && IndexOf(byAlt) is int at and >= 0)
        {
            _altAlone = false;
            Open(at);
            return;
        }
        if (Input.PrimaryWentDown || Input.SecondaryWentDown) { if (_active && open < 0) Leave(restore: false); return; }
        if (open >= 0) { InMenu(open, kb); return; }
        if (!_active) return;
        if (kb.Take(Key.Escape)) { Leave(restore: true); return; }
        if (kb.Take(Key.Right, repeat: true)) Activate(Next(_hot, 1));
        else if (kb.Take(Key.Left, repeat: true)) Activate(Next(_hot, -1));
        else if (kb.Take(Key.Down) || kb.Take(Key.Up) || kb.Take(Key.Enter) || kb.Take(Key.Space)) Open(_hot);
        else if (LetterDown() is { } letter && IndexOf(letter) is int i and >= 0) Open(i);
    }

    /// <summary>Whether the keyboard is held by a menu or dialog that is neither the bar's window nor in it.</summary>
    private bool Elsewhere(Element? scope)
    {
        if (scope == null) return false;
        var home = _window?.Element ?? Element;
        for (var x = scope; x != null; x = x.Parent) if (x == home) return false;
        for (var x = Element; x != null; x = x.Parent) if (x == scope) return false;
        return true;
    }

    /// <summary>Left and Right in an open menu of the bar: to the menu of the title beside it.</summary>
    private void InMenu(int open, IKeyboardFocus kb)
    {
        var menu = MenuOf(buttons[open]);
        if (menu == null || kb.Scope != menu.Element) return;
        int by = kb.Take(Key.Right, repeat: true) ? 1 : kb.Take(Key.Left, repeat: true) ? -1 : 0;
        if (by == 0) return;
        Close(open);
        Open(Next(open, by));
    }

    /// <summary>Alt went up with no other key or button pressed while it was down.</summary>
    private bool AltAlone(bool alt)
    {
        bool alone = false;
        if (alt && !_altHeld) _altAlone = true;
        else if (alt && _altAlone && OtherKeyDown()) _altAlone = false;
        if (alt && (Input.PrimaryWentDown || Input.SecondaryWentDown)) _altAlone = false;
        if (!alt && _altHeld && _altAlone) alone = true;
        if (!alt) _altAlone = false;
        _altHeld = alt;
        return alone;
    }

    private bool OtherKeyDown()
    {
        foreach (var k in AllKeys) if (k is not (Key.None or Key.Alt) && Input.KeyWentDown(k)) return true;
        return false;
    }

    private void Activate(int i)
    {
        var kb = Services.Keyboard;
        if (!_active)
        {
            // The keys are the bar's now: the field that had them gets them back when the bar is left.
            _returnFocus = kb.Focused;
        }
        _active = true;
        _fromKeys = true;
        SetHot(i);
        Underline(true);
        kb.ShowFocus();
    }

    private void Leave(bool restore)
    {
        var kb = Services.Keyboard;
        _active = false;
        _fromKeys = false;
        SetHot(-1);
        Underline(false);
        bool onBar = kb.Focused == null || buttons.Contains(kb.Focused);
        if (restore && _returnFocus is { Shown: true } back && onBar) kb.Focus(back);
        else if (onBar && kb.Focused != null) kb.Focus(null);
        _returnFocus = null;
    }

    private void Open(int i)
    {
        if (i < 0 || i >= buttons.Count || buttons[i] is not { Shown: true } b) return;
        if (!_active) Activate(i);
        SetHot(i);
        Services.Keyboard.ShowFocus();
        var bindings = b.Events?.Get(PointerEvent.Click);
        if (bindings != null) foreach (var x in bindings.ToArray()) x.Invoke(Log);
        _wasOpen = OpenIndex() >= 0;
        // A title without a menu (a toggle on the bar) does its deed and leaves the bar.
        if (!_wasOpen) Leave(restore: true);
    }

    private void Close(int i) => MenuOf(buttons[i])?.Close();

    private void SetHot(int i)
    {
        for (int j = 0; j < buttons.Count; j++)
            if (buttons[j] is Control c) c.Hot = j == i && MenuOf(c)?.IsOpen != true;
        _hot = i;
        // The selected title holds the keyboard (its hover look stands for the focus): Enter and Space press it, and
        // neither the text nor another control takes the bar's keys.
        if (_active && i >= 0 && i < buttons.Count && buttons[i] is { Shown: true } b) Services.Keyboard.Focus(b);
    }

    private int Next(int from, int by)
    {
        int n = buttons.Count;
        for (int step = 1; step <= n; step++)
        {
            int i = ((from + by * step) % n + n) % n;
            if (buttons[i] is { Shown: true }) return i;
        }
        return from;
    }

    /// <summary>The title whose menu is open, or -1.</summary>
    private int OpenIndex()
    {
        for (int i = 0; i < buttons.Count; i++) if (MenuOf(buttons[i]) is { IsOpen: true }) return i;
        return -1;
    }

    private popupMenu? MenuOf(Element? button)
    {
        if (button == null) return null;
        foreach (var c in Scene.Components)
            if (c is popupMenu p && p.openers.Contains(button)) return p;
        return null;
    }

    private char? LetterDown()
    {
        foreach (char ch in Input.TypedText) if (char.IsLetterOrDigit(ch)) return char.ToUpperInvariant(ch);
        for (var k = Key.A; k <= Key.Z; k++) if (Input.KeyWentDown(k)) return (char)('A' + (k - Key.A));
        return null;
    }

    private int IndexOf(char letter)
    {
        for (int i = 0; i < buttons.Count; i++)
            if (KeyOf(i) is { } k && k == letter && buttons[i] is { Shown: true }) return i;
        return -1;
    }

    private char? KeyOf(int i)
    {
        if (i < keys.Count) return keys[i] is { Length: > 0 } k ? char.ToUpperInvariant(k[0]) : null;
        return NameLabel(buttons[i]) is { Text: { Length: > 0 } t } ? char.ToUpperInvariant(t.TrimStart()[0]) : null;
    }

    /// <summary>Shows or hides the underline under each title's access key.</summary>
    private void Underline(bool on)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            if (KeyOf(i) is not { } k) continue;
            var label = LabelWith(buttons[i], k);
            if (label == null) continue;
            label.Underline = on ? label.Text.ToUpperInvariant().IndexOf(k) : -1;
        }
    }

    private static Label? NameLabel(Element? e)
    {
        if (e == null || !e.ActiveSelf) return null;
        if (e is Label { Text.Length: > 0 } l && l.Text.Trim().Length > 0 && char.IsLetterOrDigit(l.Text.TrimStart()[0])) return l;
        foreach (var c in e.Children) if (NameLabel(c) is { } found) return found;
        return null;
    }

    private static Label? LabelWith(Element? e, char k)
    {
        if (e == null || !e.ActiveSelf) return null;
        if (e is Label l && l.Text.ToUpperInvariant().Contains(k)) return l;
        foreach (var c in e.Children) if (LabelWith(c, k) is { } found) return found;
        return null;
    }
}
