using System.Numerics;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Desktop;

/// <summary>
/// A menu, popup or overlay of a desktop (a start menu, the app grid, the charms, a tray popup, a context menu):
/// when it appears it comes in front of everything beside it, and a press anywhere outside it (and outside the
/// controls that open it) puts it away. With <see cref="closeOnLeave"/> it also goes when the pointer, having been
/// over it, leaves it. It is shown and hidden through its <see cref="toggle"/> when it has one, so the toggle and
/// the popup never disagree.
/// </summary>
public sealed class popupMenu : Component
{
    /// <summary>The toggle that shows the popup; without one the popup shows and hides its own element.</summary>
    public onOff? toggle;
    /// <summary>The controls that open and close the popup themselves: a press on them is theirs.</summary>
    public List<Element?> openers = new();
    /// <summary>Whether the popup comes in front of its siblings each time it appears.</summary>
    public bool raise = true;
    public bool closeOnLeave;

    private long _lastFrame = long.MinValue;
    private bool _entered;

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
        if (!IsOpen) return;
        var p = Input.PointerPosition;
        bool overSelf = Element.Rect.Contains(p), overOpener = OverOpener(p);
        if (Input.PrimaryWentDown && !overSelf && !overOpener) { Close(); return; }
        if (!closeOnLeave) return;
        if (overSelf) _entered = true;
        else if (_entered && !overOpener && !Input.PrimaryHeld) Close();
    }

    private bool OverOpener(Vector2 p)
    {
        foreach (var o in openers) if (o != null && o.Shown && o.Rect.Contains(p)) return true;
        return false;
    }

    public void Open()
    {
        if (toggle != null) toggle.ligado = true;
        else Element.Show();
    }

    public void Close()
    {
        if (toggle != null) toggle.ligado = false;
        else Element.Hide();
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }
}
