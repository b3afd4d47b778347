using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Desktop;

/// <summary>
/// The desktop's keys that reach its shell, where the system had them: Ctrl+Esc opens the start menu with the
/// keyboard in it; Ctrl+Shift+Esc and Ctrl+Alt+Del the task manager; Win+T puts the focus on the task buttons
/// (again: on the next one), Win+B on the tray.
/// </summary>
public sealed class shellKeys : Component
{
    /// <summary>The start menu (or start screen) that Ctrl+Esc opens; none: the key does nothing.</summary>
    public popupMenu? startMenu;
    public focusScope? startScreen;
    /// <summary>What Win+T steps through (the strip of task buttons, the pinned buttons before it).</summary>
    public List<Element?> taskButtons = new();
    /// <summary>What Win+B reaches: the tray.</summary>
    public Element? tray;
    /// <summary>The window that Ctrl+Shift+Esc and Ctrl+Alt+Del open (none: the keys do nothing).</summary>
    public appWindow? taskManager;

    protected internal override void Frame()
    {
        var keys = Services.Keyboard;
        if (taskManager != null && Input.KeyHeld(Key.Control) && TaskManagerKeys(keys))
        {
            CloseMenus();
            taskManager.Open();
            return;
        }
        if (Input.KeyHeld(Key.Control) && !Input.KeyHeld(Key.Alt) && (startMenu != null || startScreen != null) && keys.Take(Key.Escape))
        {
            startMenu?.Open();
            startMenu?.Element.Show();
            startScreen?.Open();
            keys.ShowFocus();
            return;
        }
        if (!Input.KeyHeld(Key.Super)) return;
        if (taskButtons.Count > 0 && Input.KeyWentDown(Key.T))
        {
            // The system key here is a modifier: it does not open the start menu as well.
            keys.Take(Key.Super);
            Reach(taskButtons, step: true);
        }
        else if (tray != null && Input.KeyWentDown(Key.B))
        {
            keys.Take(Key.Super);
            Reach(new List<Element?> { tray }, step: false);
        }
    }

    private bool TaskManagerKeys(IKeyboardFocus keys)
    {
        bool shift = Input.KeyHeld(Key.Shift), alt = Input.KeyHeld(Key.Alt);
        if (shift && !alt && keys.Take(Key.Escape)) return true;
        return alt && keys.Take(Key.Delete);
    }

    /// <summary>Focuses the first shown control under the given elements, or (stepping) the one after the focused one.</summary>
    private void Reach(List<Element?> places, bool step)
    {
        var found = new List<Element>();
        foreach (var p in places) if (p != null && p.Shown) Collect(p, found);
        if (found.Count == 0) return;
        CloseMenus();
        var keys = Services.Keyboard;
        int at = step && keys.Focused is { } f ? found.IndexOf(f) : -1;
        keys.Focus(found[(at + 1) % found.Count]);
        keys.ShowFocus();
    }

    private static void Collect(Element e, List<Element> into)
    {
        if (!e.ActiveSelf) return;
        // Buttons that a click leaves the focus beside (the tray's) are reached by these keys all the same.
        if (e is Button { Interactable: true } && e.Shown) into.Add(e);
        foreach (var c in e.Children) Collect(c, into);
    }

    private void CloseMenus()
    {
        foreach (var c in Scene.Components)
            if (c is popupMenu { IsOpen: true } menu) menu.Close();
        startScreen?.Close();
    }
}

/// <summary>
/// A part of a desktop that holds the keyboard while it is shown, as a menu does (a start screen): Tab stays in it,
/// the focus goes to <see cref="firstFocus"/> when it appears, and Escape puts it away through its toggle.
/// </summary>
public sealed class focusScope : Component, IFocusScope
{
    public Element? firstFocus;
    /// <summary>The toggle that shows it; without one, Escape hides the element itself.</summary>
    public onOff? toggle;
    /// <summary>Whether Escape puts it away.</summary>
    public bool closeOnEscape = true;

    Element IFocusScope.ScopeRoot => Element;
    bool IFocusScope.ScopeOpen => toggle != null ? toggle.ligado : Element.ActiveSelf;
    Element? IFocusScope.FirstFocus => firstFocus;

    bool IFocusScope.Dismiss()
    {
        if (!closeOnEscape) return false;
        Close();
        return true;
    }

    public void Open()
    {
        if (toggle != null) toggle.ligado = true;
        Element.Show();
    }

    public void Close()
    {
        if (toggle != null) toggle.ligado = false;
        Element.Hide();
    }
}
