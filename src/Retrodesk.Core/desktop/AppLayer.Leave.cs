using Retrodesk.Engine;

namespace Retrodesk.Desktop;

/// <summary>Leaving the desktop (Back): each open window closes as its close button would, and one whose document
/// asks first holds the leaving until it is answered.</summary>
public sealed partial class appLayer : ILeaveGuard
{
    private appWindow? _holding;
    private Action? _leave;

    bool ILeaveGuard.HoldsLeaving(Action leave)
    {
        if (_holding != null) return true;
        foreach (var w in windows)
        {
            if (w == null || !w.IsOpen) continue;
            w.Close();
            if (!w.IsOpen) continue;
            _holding = w;
            _leave = leave;
            return true;
        }
        return false;
    }

    /// <summary>The window that held the leaving has closed: leave (asking the next); kept open: stay.</summary>
    private void Leaving()
    {
        if (_holding == null) return;
        if (!_holding.IsOpen)
        {
            var leave = _leave;
            _holding = null;
            _leave = null;
            leave?.Invoke();
            return;
        }
        foreach (var c in Scene.Components)
            if (c is IModal { IsOpen: true }) return;
        _holding = null;
        _leave = null;
    }
}
