using Retrodesk.Desktop;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

/// <summary>
/// The play list by the keyboard: while the window has the keyboard and it is on the list (a row has the focus, or
/// nothing does), Up and Down move the picked row, Home and End go to the ends, Page Up and Page Down by a view,
/// and Enter plays the picked row. The focus, where it is on a row, goes along with the picked one.
/// </summary>
public sealed partial class player
{
    private void ListKeys()
    {
        if (listRows == null || _order.Count == 0 || Services.Keyboard.KeysElsewhere(Element)) return;
        var focused = Services.Keyboard.Focused;
        bool onRow = focused != null && focused.Parent == listRows;
        if (focused != null && !onRow) return;
        var kb = Services.Keyboard;
        int view = RowsInView();
        int by = kb.Take(Key.Down, true) ? 1 : kb.Take(Key.Up, true) ? -1 : kb.Take(Key.PageDown, true) ? view
            : kb.Take(Key.PageUp, true) ? -view : kb.Take(Key.Home) ? -_order.Count : kb.Take(Key.End) ? _order.Count : 0;
        if (by != 0)
        {
            _picked = _picked < 0 ? (by > 0 ? 0 : _order.Count - 1) : Math.Clamp(_picked + by, 0, _order.Count - 1);
            if (_picked < _listTop) _listTop = _picked;
            else if (_picked >= _listTop + view) _listTop = _picked - view + 1;
            _listTop = Math.Clamp(_listTop, 0, Math.Max(0, _order.Count - RowCount));
            if (onRow && _picked - _listTop is var r && r >= 0 && r < RowCount)
            {
                kb.Focus(listRows.Children[r]);
                kb.ShowFocus();
            }
        }
        // A focused row hears Enter as a click first (which picks it, and plays it where a click plays).
        else if (kb.Take(Key.Enter) && _picked >= 0 && !(_wantPlaying && _order.IndexOf(_at) == _picked)) PlayAt(_picked);
    }

    /// <summary>How many rows the list shows whole at its present height.</summary>
    private int RowsInView()
    {
        if (listRows == null || RowCount == 0) return 1;
        float row = listRows.Children[0].Rect.Height;
        int fit = row > 0 ? (int)(listRows.Rect.Height / row) : RowCount;
        return Math.Clamp(fit, 1, RowCount);
    }
}
