using Retrodesk.Platform;

namespace Retrodesk.Desktop;

// The system key alone opens the start menu when it is let go; with another key it is a window shortcut instead:
// D shows the desktop (and, again, brings its windows back), the arrows snap, maximise, restore and minimise the
// focused window, H hides it, where the system had them.
public sealed partial class appLayer
{
    /// <summary>System key + D shows the desktop, and again brings back the windows it hid.</summary>
    public bool showDesktopKey;
    /// <summary>System key + Left/Right snap the focused window to a half (or back from the other half), Up maximises it.</summary>
    public bool arrowKeys;
    /// <summary>System key + Down: restores a maximised or snapped window, and minimises one that is neither (where
    /// it only restores, a window in its own place stays).</summary>
    public bool downMinimizes = true;
    /// <summary>System key + H hides the focused window to its button.</summary>
    public bool hideKey;

    private bool _systemHeld, _systemAlone;
    private List<appWindow>? _hiddenByShowDesktop;
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private void SystemKeys()
    {
        bool down = Input.KeyWentDown(Key.Super), held = Input.KeyHeld(Key.Super);
        if (down) _systemAlone = true;
        if (down || held)
        {
            if (Shortcut()) _systemAlone = false;
            else if (OtherKeyWentDown()) _systemAlone = false;
        }
        // Let go (in this frame, or pressed and let go within it) without another key on the way: the start menu.
        bool letGo = (_systemHeld && !held) || (down && !held);
        if (letGo && _systemAlone && startMenu != null)
        {
            startMenu.ligado = !startMenu.ligado;
            // Shown in this frame already, as a press of the start button shows it: the key costs no frame more.
            startMenu.Objeto?.SetActive(startMenu.ligado);
        }
        if (letGo) _systemAlone = false;
        _systemHeld = held;
    }

    private bool OtherKeyWentDown()
    {
        foreach (var k in AllKeys)
            if (k is not (Key.None or Key.Super or Key.Shift or Key.Control or Key.Alt) && Input.KeyWentDown(k)) return true;
        return Input.TypedText.Length > 0;
    }

    private bool Shortcut()
    {
        if (showDesktopKey && Input.KeyWentDown(Key.D)) { ShowDesktop(); return true; }
        var w = Focused();
        if (hideKey && Input.KeyWentDown(Key.H)) { w?.Minimize(); return true; }
        if (!arrowKeys) return false;
        if (Input.KeyWentDown(Key.Left, true)) { if (w != null) Arrow(w, "left"); return true; }
        if (Input.KeyWentDown(Key.Right, true)) { if (w != null) Arrow(w, "right"); return true; }
        if (Input.KeyWentDown(Key.Up, true)) { if (w is { IsMaximized: false }) w.Maximize(); return true; }
        if (Input.KeyWentDown(Key.Down, true))
        {
            if (w == null) return true;
            if (w.IsMaximized || w.Snapped != "") w.Restore();
            else if (downMinimizes) w.Minimize();
            return true;
        }
        return false;
    }

    /// <summary>A half from its own place or a maximised one; from the other half, its own place back.</summary>
    private static void Arrow(appWindow w, string side)
    {
        string other = side == "left" ? "right" : "left";
        if (w.Snapped == other) w.Restore();
        else if (w.Snapped != side) w.SnapTo(side);
    }

    private appWindow? Focused()
    {
        foreach (var w in windows) if (w != null && w.HasFocus) return w;
        return null;
    }

    /// <summary>
    /// Minimises every shown window, keeping which they were; pressed again while none is shown, brings those
    /// back in the order they had, the one that had the focus in front. Bound to the show-desktop strip or button.
    /// </summary>
    public void ShowDesktop()
    {
        var shown = new List<appWindow>();
        foreach (var w in windows) if (w != null && w.Element.ActiveSelf && !w.IsMinimized) shown.Add(w);
        if (shown.Count == 0)
        {
            var back = _hiddenByShowDesktop;
            _hiddenByShowDesktop = null;
            if (back == null) return;
            foreach (var w in back) if (w.IsMinimized) w.Open();
            return;
        }
        shown.Sort((a, b) => a.ActivatedAt.CompareTo(b.ActivatedAt));
        foreach (var w in shown) w.Minimize();
        _hiddenByShowDesktop = shown;
        if (startMenu != null) startMenu.ligado = false;
    }
}
