using System.Numerics;
using Retrodesk.Engine;
using Retrodesk.State;

namespace Retrodesk.Desktop;

/// <summary>
/// The desktop as the user chose it in the settings, per system: the size of its icons (the icons' layer scaled
/// from its top-left corner, so that the icons keep their order and spacing) and a taskbar (on the Linux desktop,
/// the dock) that hides itself: pushed off its edge but for a thin line, it comes back while the pointer is at that
/// edge or over it, or while the start menu or a menu is open. The choices apply at once and when the desktop opens,
/// and so do the kept volume and user's picture on the panels and screens that are not shown yet.
/// </summary>
public sealed class desktopChoices : Component
{
    public Element? icons;
    public Element? taskbar;
    /// <summary>"bottom" or "left": the edge the taskbar hides behind.</summary>
    public string edge = "bottom";
    /// <summary>The start menu, which holds the taskbar out while it is open.</summary>
    public onOff? startMenu;

    /// <summary>The icon sizes a user can choose, in percent.</summary>
    public static readonly int[] Sizes = { 75, 100, 125 };

    /// <summary>How much of a hidden taskbar stays on screen, in reference units.</summary>
    private const float Peek = 2;

    private Vector2 _taskbarAt;
    private Vector2 _iconsPivot;
    private bool _out = true;

    /// <summary>The size of the icons in percent; whether the taskbar hides itself; whether it is out now.</summary>
    public int iconSize { get; private set; } = 100;
    public bool hides { get; private set; }
    public bool taskbarOut => _out;

    private string System => Scene.Theme ?? "";

    protected internal override void Load()
    {
        if (taskbar != null) _taskbarAt = taskbar.Offset;
        if (icons != null) _iconsPivot = icons.Pivot;
        var key = PrefKeys.IconSizeOf(System);
        SetIconSize(Prefs.HasKey(key) ? Prefs.GetInt(key) : 100, keep: false);
        SetHides(Prefs.GetInt(PrefKeys.TaskbarHidesOf(System)) == 1, keep: false);
        // What the desktop keeps in panels and screens not shown yet: the volume, the user's picture.
        foreach (var c in Scene.Components)
        {
            if (c is volumecontrol v) v.Restore();
            else if (c is userPicture p) p.Refresh();
        }
    }

    /// <summary>Shows the icons at that size (one of <see cref="Sizes"/>) and keeps it.</summary>
    public void SetIconSize(int percent, bool keep = true)
    {
        if (Array.IndexOf(Sizes, percent) < 0) return;
        iconSize = percent;
        if (keep) Prefs.SetInt(PrefKeys.IconSizeOf(System), percent);
        if (icons == null) return;
        float s = percent / 100f;
        // Scaled from the top-left corner: the first icon stays where it was.
        icons.Pivot = percent == 100 ? _iconsPivot : new Vector2(0, 1);
        icons.LocalScale = new Vector3(s, s, 1);
    }

    /// <summary>Lets the taskbar hide itself, or keeps it in place, and keeps the choice.</summary>
    public void SetHides(bool on, bool keep = true)
    {
        hides = on;
        if (keep) Prefs.SetInt(PrefKeys.TaskbarHidesOf(System), on ? 1 : 0);
        Place(!on);
    }

    protected internal override void Frame()
    {
        if (!hides || taskbar == null) return;
        Place(Wanted());
    }

    private bool Wanted()
    {
        if (startMenu is { ligado: true }) return true;
        foreach (var c in Scene.Components)
            if (c is popupMenu { IsOpen: true }) return true;
        var p = Input.PointerPosition;
        var r = taskbar!.Rect;
        float reach = Peek * taskbar.ComputedScale + 1;
        bool atEdge = edge == "left" ? p.X <= reach : p.Y <= reach;
        bool over = p.X >= r.X && p.X < r.X + r.Width && p.Y >= r.Y && p.Y < r.Y + r.Height;
        return atEdge || (_out && over);
    }

    private void Place(bool shown)
    {
        _out = shown;
        if (taskbar == null) return;
        var away = edge == "left" ? new Vector2(-(taskbar.Size.X - Peek), 0) : new Vector2(0, -(taskbar.Size.Y - Peek));
        var at = shown ? _taskbarAt : _taskbarAt + away;
        if (taskbar.Offset != at) taskbar.Offset = at;
    }
}
