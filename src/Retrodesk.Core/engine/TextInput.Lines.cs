using Retrodesk.Platform;

namespace Retrodesk.Engine;

/// <summary>The visual lines of a text field: laid out whole, or after an edit only where it touched them.</summary>
public sealed partial class TextInput
{
    private void Layout(ITextMeasurer m)
    {
        float width = Inner(ComputedRect).Width;
        bool sameShape = _linesWidth == width && _linesFont == Font && _linesSize == SizePx && _linesWrap == Wrap;
        if ((object?)_linesText == _text && sameShape) return;
        var edit = _edit;
        bool afterEdit = edit != null && (object?)_editBase == _linesText && sameShape && Multiline && _lines.Count > 0;
        _edit = null;
        _editBase = null;
        _linesText = _text; _linesWidth = width; _linesFont = Font; _linesSize = SizePx; _linesWrap = Wrap;
        if (afterEdit) { LayoutEdit(m, edit!.Value, width); return; }
        _lines.Clear();
        _lineTexts.Clear();
        if (!Multiline) { _lines.Add((0, _text.Length)); return; }
        int ps = 0;
        while (true)
        {
            int nl = _text.IndexOf('\n', ps);
            int pe = nl < 0 ? _text.Length : nl;
            if (!Wrap || width <= 0) _lines.Add((ps, pe));
            else WrapParagraph(m, ps, pe, width);
            if (nl < 0) break;
            ps = nl + 1;
        }
        foreach (var (a, b) in _lines) _lineTexts.Add(_text.Substring(a, b - a));
        LinesLaidOut += _lines.Count;
    }

    /// <summary>
    /// Lays out again only the lines an edit touched: from the line before the one it starts in (whose last word may
    /// now fit there) to the first line that starts past it where a line started before too; the lines after that
    /// are the same text as before, and only move.
    /// </summary>
    private void LayoutEdit(ITextMeasurer m, (int start, int removed, int inserted) edit, float width)
    {
        int delta = edit.inserted - edit.removed, editEnd = edit.start + edit.inserted;
        int k = LastLineStartingAtOrBefore(edit.start);
        int first = k > 0 && _lines[k - 1].end == _lines[k].start ? k - 1 : k;
        _fresh.Clear();
        int pos = _lines[first].start, resume = _lines.Count;
        while (true)
        {
            int nl = _text.IndexOf('\n', pos);
            int pe = nl < 0 ? _text.Length : nl;
            int end = !Wrap || width <= 0 || pos == pe ? pe : WrapEnd(m, pos, pe, width);
            _fresh.Add((pos, end));
            int next = end < pe ? end : nl < 0 ? -1 : nl + 1;
            if (next < 0) break;
            if (next >= editEnd && LineStartingAt(next - delta, k) is var j && j >= 0) { resume = j; break; }
            pos = next;
        }
        _lines.RemoveRange(first, resume - first);
        _lines.InsertRange(first, _fresh);
        _lineTexts.RemoveRange(first, resume - first);
        for (int i = 0; i < _fresh.Count; i++) _lineTexts.Insert(first + i, _text.Substring(_fresh[i].start, _fresh[i].end - _fresh[i].start));
        for (int i = first + _fresh.Count; i < _lines.Count; i++) _lines[i] = (_lines[i].start + delta, _lines[i].end + delta);
        LinesLaidOut += _fresh.Count;
    }

    private int LastLineStartingAtOrBefore(int index)
    {
        int lo = 0, hi = _lines.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (_lines[mid].start <= index) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>The line (of the layout before the edit) that starts at <paramref name="index"/>, from line <paramref name="from"/> on; -1 if none.</summary>
    private int LineStartingAt(int index, int from)
    {
        int lo = from, hi = _lines.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            int s = _lines[mid].start;
            if (s == index) return mid;
            if (s < index) lo = mid + 1; else hi = mid - 1;
        }
        return -1;
    }

    private void WrapParagraph(ITextMeasurer m, int ps, int pe, float width)
    {
        int pos = ps;
        if (pos == pe) { _lines.Add((ps, pe)); return; }
        while (pos < pe)
        {
            int end = WrapEnd(m, pos, pe, width);
            _lines.Add((pos, end));
            pos = end;
        }
    }

    /// <summary>Where the line that starts at <paramref name="pos"/> of a paragraph ending at <paramref name="pe"/> ends when wrapped.</summary>
    private int WrapEnd(ITextMeasurer m, int pos, int pe, float width)
    {
        if (m.MeasureWidth(_text.AsSpan(pos, pe - pos), Font, SizePx) <= width) return pe;
        // The longest run from pos that fits, found by halving.
        int lo = pos + 1, hi = pe;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (m.MeasureWidth(_text.AsSpan(pos, mid - pos), Font, SizePx) <= width) lo = mid; else hi = mid - 1;
        }
        int fit = lo;
        if (fit < pe && char.IsLowSurrogate(_text[fit]) && fit - 1 > pos) fit--;
        // Break after the last space of that run; a word longer than the line breaks where it must.
        int space = _text.LastIndexOf(' ', fit - 1, fit - pos);
        int end = space >= pos && space + 1 < pe && space + 1 > pos ? space + 1 : fit;
        if (fit < pe && _text[fit] == ' ') end = fit + 1;
        return end;
    }
}
