using System.Numerics;
using System.Text;
using Retrodesk.Platform;

namespace Retrodesk.Engine;

/// <summary>
/// A text input field: placeholder, caret, selection by keys and pointer, editing keys, clipboard and undo; any
/// Unicode text. A multi-line field wraps long lines at its width when <see cref="Wrap"/> is set, scrolls by the
/// wheel, its scroll bar and the caret, and moves by Up, Down, Page Up and Page Down.
/// </summary>
public sealed partial class TextInput : Control, IFocusable
{
    public override string Kind => "input";
    private string _text = "";
    public string Placeholder = "";
    public FontAsset? Font;
    public float FontSize = 16;
    public Rgba TextColor = Rgba.Black, PlaceholderColor = new(0.45f, 0.45f, 0.45f, 1), SelectionColor = new(0.2f, 0.45f, 0.9f, 0.45f);
    public Rgba ScrollBarColor = new(0.55f, 0.55f, 0.55f, 0.85f);
    public bool Multiline;
    /// <summary>Multi-line only: long lines wrap at the field's width instead of running on.</summary>
    public bool Wrap;
    public int MaxLength;
    public float Padding = 6;
    private int _caret, _anchor;
    private bool _focused;
    private double _blinkStart;

    // The visual lines (start, end) of the text as last laid out, and what they were laid out for.
    private readonly List<(int start, int end)> _lines = new();
    private readonly List<string> _lineTexts = new();
    private string? _linesText;
    private float _linesWidth = -1, _linesSize;
    private FontAsset? _linesFont;
    private bool _linesWrap;
    // The one edit made since the lines were laid out (none: lay out the whole text): where, how much went, how much came.
    private (int start, int removed, int inserted)? _edit;
    private string? _editBase;
    private readonly List<(int start, int end)> _fresh = new();
    private int _scroll;          // the first visual line shown
    private float _goalX = -1;    // where Up and Down aim, in pixels from the line's start
    private bool _draggingBar;
    private readonly List<(string text, int caret, int anchor)> _undo = new();
    private const int UndoDepth = 200;
    private int _typingAt = -1, _typingLength;
    private const float BarWidth = 8;

    public string Text
    {
        get => _text;
        set { _text = value ?? ""; _edit = null; _caret = _anchor = Math.Min(_caret, _text.Length); _anchor = _caret; _undo.Clear(); }
    }

    public string text { get => Text; set => Text = value; }
    public int Caret => _caret;
    public int SelectionStart => Math.Min(_caret, _anchor);
    public int SelectionLength => Math.Abs(_caret - _anchor);
    public bool IsFocused => _focused;

    /// <summary>Selects <paramref name="length"/> characters from <paramref name="start"/>, the caret at the end.</summary>
    public void Select(int start, int length)
    {
        _anchor = Math.Clamp(start, 0, _text.Length);
        _caret = Math.Clamp(start + length, _anchor, _text.Length);
    }
    /// <summary>The first visual line shown (multi-line fields).</summary>
    public int ScrollLine => _scroll;
    /// <summary>The visual lines as last laid out (multi-line fields): start and end index of each.</summary>
    public IReadOnlyList<(int start, int end)> VisualLines => _lines;
    /// <summary>How many visual lines have been laid out so far: an edit lays out again only the lines it touched.</summary>
    public long LinesLaidOut { get; private set; }

    // While it has the focus the field is a layer of its own, so that its caret's blink and its typing draw it alone.
    void IFocusable.OnFocus(Runtime rt)
    {
        Runtime = rt;
        _focused = true;
        _blinkStart = rt.Time;
        Layer = true;
    }

    void IFocusable.OnBlur() { _focused = false; _anchor = _caret; Layer = false; }

    internal override bool Handles(PointerEvent kind) => Interactable
        && (kind is PointerEvent.Down or PointerEvent.Drag or PointerEvent.BeginDrag or PointerEvent.Up || base.Handles(kind));

    // ---------- layout ----------

    private float Scale => ComputedScale;
    private float SizePx => FontSize * Scale;

    private ScreenRect Inner(ScreenRect rect)
    {
        float pad = Padding * Scale;
        float bar = Multiline ? BarWidth * Scale : 0;
        return new ScreenRect(rect.X + pad, rect.Y + pad * 0.5f, MathF.Max(0, rect.Width - 2 * pad - bar), MathF.Max(0, rect.Height - pad));
    }

    private int LineOf(int index)
    {
        for (int i = _lines.Count - 1; i >= 0; i--)
        {
            var (s, e) = _lines[i];
            if (index >= s)
            {
                // At the very end of a wrapped line the caret belongs to the next line's start.
                if (index == e && i + 1 < _lines.Count && _lines[i + 1].start == e) return i + 1;
                return i;
            }
        }
        return 0;
    }

    private float LineHeight(ITextMeasurer m) => MathF.Max(1, m.LineHeight(Font, SizePx));
    private int VisibleLines(ITextMeasurer m) => Math.Max(1, (int)(Inner(ComputedRect).Height / LineHeight(m)));
    private int MaxScroll(ITextMeasurer m) => Math.Max(0, _lines.Count - VisibleLines(m));

    private void KeepCaretInView(ITextMeasurer m)
    {
        if (!Multiline) return;
        Layout(m);
        int line = LineOf(_caret), visible = VisibleLines(m);
        if (line < _scroll) _scroll = line;
        else if (line >= _scroll + visible) _scroll = line - visible + 1;
        _scroll = Math.Clamp(_scroll, 0, MaxScroll(m));
    }

    /// <summary>Scrolls by whole lines (the wheel: three a notch).</summary>
    internal void ScrollBy(Runtime rt, int lines)
    {
        if (!Multiline) return;
        var m = rt.Services.Text;
        Layout(m);
        _scroll = Math.Clamp(_scroll + lines, 0, MaxScroll(m));
    }

    private ScreenRect BarTrack(ScreenRect rect)
    {
        float bar = BarWidth * Scale;
        return new ScreenRect(rect.Right - bar - Scale, rect.Y + Scale, bar, MathF.Max(0, rect.Height - 2 * Scale));
    }

    private ScreenRect BarThumb(ITextMeasurer m, ScreenRect rect)
    {
        var track = BarTrack(rect);
        int total = Math.Max(1, _lines.Count), visible = VisibleLines(m);
        float h = MathF.Max(16 * Scale, track.Height * MathF.Min(1, visible / (float)total));
        int max = MaxScroll(m);
        float t = max == 0 ? 0 : _scroll / (float)max;
        return new ScreenRect(track.X, track.Top - h - (track.Height - h) * t, track.Width, h);
    }

    // ---------- pointer ----------

    internal override bool OnPointer(PointerEvent kind, Runtime rt)
    {
        base.OnPointer(kind, rt);
        var input = rt.Services.Input;
        var m = rt.Services.Text;
        if (Multiline) Layout(m);
        if (kind == PointerEvent.Up) { _draggingBar = false; return false; }
        if (Multiline && kind == PointerEvent.Down && MaxScroll(m) > 0 && BarTrack(ComputedRect).Contains(input.PointerPosition))
        {
            _draggingBar = true;
            DragBar(m, input.PointerPosition.Y);
            return true;
        }
        if (_draggingBar && kind == PointerEvent.Drag) { DragBar(m, input.PointerPosition.Y); return true; }
        if (kind is PointerEvent.Down or PointerEvent.Drag)
        {
            int at = IndexAt(rt, input.PointerPosition);
            _caret = at;
            if (kind == PointerEvent.Down && !input.KeyHeld(Key.Shift)) _anchor = at;
            _goalX = -1;
            _blinkStart = rt.Time;
            // Dragging a selection past the top or bottom scrolls the text.
            if (kind == PointerEvent.Drag) KeepCaretInView(m);
            return true;
        }
        return false;
    }

    private void DragBar(ITextMeasurer m, float y)
    {
        var track = BarTrack(ComputedRect);
        float t = track.Height <= 0 ? 0 : Math.Clamp((track.Top - y) / track.Height, 0, 1);
        _scroll = (int)MathF.Round(t * MaxScroll(m));
    }

    private int IndexAt(Runtime rt, Vector2 p)
    {
        var m = rt.Services.Text;
        var inner = Inner(ComputedRect);
        int line = 0;
        if (Multiline)
        {
            Layout(m);
            float lh = LineHeight(m);
            line = Math.Clamp(_scroll + (int)MathF.Floor((inner.Top - p.Y) / lh), 0, _lines.Count - 1);
        }
        return IndexOnLine(m, Multiline ? _lines[line] : (0, _text.Length), p.X - inner.X);
    }

    /// <summary>The caret index on a visual line nearest to a distance from its start.</summary>
    private int IndexOnLine(ITextMeasurer m, (int start, int end) line, float x)
    {
        var (start, end) = line;
        // A wrapped line's trailing space is not a place for the caret: the next line starts there.
        int last = end > start && end < _text.Length && _text[end - 1] == ' ' && _text[end] != '\n' ? end - 1 : end;
        int best = start;
        float bestDist = float.MaxValue;
        for (int i = start; i <= last; i++)
        {
            float w = m.MeasureWidth(_text.AsSpan(start, i - start), Font, SizePx);
            float d = MathF.Abs(w - x);
            if (d < bestDist) { bestDist = d; best = i; }
            if (i < last && char.IsHighSurrogate(_text[i])) i++;
        }
        return best;
    }

    // ---------- keys ----------

    void IFocusable.OnKeys(Runtime rt)
    {
        if (!Interactable) return;
        var input = rt.Services.Input;
        var m = rt.Services.Text;
        bool ctrl = input.KeyHeld(Key.Control), shift = input.KeyHeld(Key.Shift);
        int before = _caret, beforeAnchor = _anchor;
        string beforeText = _text;
        bool vertical = false;
        if (Multiline) Layout(m);

        if (ctrl && input.KeyWentDown(Key.A)) { _anchor = 0; _caret = _text.Length; }
        else if (ctrl && input.KeyWentDown(Key.C)) { if (SelectionLength > 0) rt.Services.Clipboard.SetText(_text.Substring(SelectionStart, SelectionLength)); }
        else if (ctrl && input.KeyWentDown(Key.X)) { if (SelectionLength > 0) { rt.Services.Clipboard.SetText(_text.Substring(SelectionStart,
            SelectionLength)); Edit(""); } }
        else if (ctrl && input.KeyWentDown(Key.V)) Edit(Clean(rt.Services.Clipboard.GetText()));
        else if (ctrl && input.KeyWentDown(Key.Z, true)) Undo();
        else if (input.KeyWentDown(Key.Backspace, true)) { if (SelectionLength > 0) Edit(""); else if (_caret > 0) { _anchor = PrevIndex(_caret); Edit(""); } }
        else if (input.KeyWentDown(Key.Delete, true)) { if (SelectionLength > 0) Edit("");
            else if (_caret < _text.Length) { _anchor = NextIndex(_caret); Edit(""); } }
        else if (input.KeyWentDown(Key.Left, true)) Move(SelectionLength > 0 && !shift ? SelectionStart : PrevIndex(_caret), shift);
        else if (input.KeyWentDown(Key.Right, true)) Move(SelectionLength > 0 && !shift ? SelectionStart + SelectionLength : NextIndex(_caret), shift);
        else if (input.KeyWentDown(Key.Home)) Move(ctrl ? 0 : Multiline ? _lines[LineOf(_caret)].start : 0, shift);
        else if (input.KeyWentDown(Key.End)) Move(ctrl ? _text.Length : Multiline ? LineEndForCaret(LineOf(_caret)) : _text.Length, shift);
        else if (Multiline && input.KeyWentDown(Key.Up, true)) { MoveLines(m, -1, shift); vertical = true; }
        else if (Multiline && input.KeyWentDown(Key.Down, true)) { MoveLines(m, 1, shift); vertical = true; }
        else if (Multiline && input.KeyWentDown(Key.PageUp, true)) { MoveLines(m, -VisibleLines(m), shift); vertical = true; }
        else if (Multiline && input.KeyWentDown(Key.PageDown, true)) { MoveLines(m, VisibleLines(m), shift); vertical = true; }
        else if (Multiline && input.KeyWentDown(Key.Enter, true)) Edit("\n");

        var typed = input.TypedText;
        if (typed.Length > 0 && !ctrl) Edit(Clean(typed));

        if (!vertical && (_caret != before || (object)_text != beforeText)) _goalX = -1;
        if (_text != beforeText) Events?.Raise(PointerEvent.Change, rt);
        if (_caret != before || _anchor != beforeAnchor || (object)_text != beforeText)
        {
            _blinkStart = rt.Time;
            KeepCaretInView(m);
        }
    }

    private int LineEndForCaret(int line)
    {
        var (s, e) = _lines[line];
        bool wrapped = line + 1 < _lines.Count && _lines[line + 1].start == e;
        return wrapped && e > s && _text[e - 1] == ' ' ? e - 1 : e;
    }

    private void MoveLines(ITextMeasurer m, int by, bool extend)
    {
        int line = LineOf(_caret);
        var (s, _) = _lines[line];
        if (_goalX < 0) _goalX = m.MeasureWidth(_text.AsSpan(s, _caret - s), Font, SizePx);
        int target = line + by;
        int to = target < 0 ? 0 : target >= _lines.Count ? _text.Length : IndexOnLine(m, _lines[target], _goalX);
        Move(to, extend);
        if (by != 1 && by != -1) _scroll = Math.Clamp(_scroll + by, 0, MaxScroll(m));
    }

    private string Clean(string s)
    {
        if (Multiline) return s.Replace("\r\n", "\n").Replace('\r', '\n');
        if (s.IndexOfAny(['\n', '\r', '\t']) < 0) return s;
        var sb = new StringBuilder(s.Length);
        foreach (var ch in s) sb.Append(ch is '\n' or '\r' or '\t' ? ' ' : ch);
        return sb.ToString();
    }

    private void Move(int to, bool extend)
    {
        _caret = Math.Clamp(to, 0, _text.Length);
        if (!extend) _anchor = _caret;
    }

    /// <summary>Replaces the selection, keeping what was there for Ctrl+Z (typing runs of letters undo together).</summary>
    private void Edit(string s)
    {
        if (s.Length == 0 && SelectionLength == 0) return;
        bool letter = s.Length == 1 && s != "\n" && SelectionLength == 0;
        bool typingOn = letter && s != " " && _caret == _typingAt && _text.Length == _typingLength && _undo.Count > 0;
        if (!typingOn)
        {
            if (_undo.Count == UndoDepth) _undo.RemoveAt(0);
            _undo.Add((_text, _caret, _anchor));
        }
        Insert(s);
        // A run of letters (after a space, the word with it) goes back in one step.
        if (letter) { _typingAt = _caret; _typingLength = _text.Length; }
        else _typingAt = -1;
    }

    private void Undo()
    {
        if (_undo.Count == 0) return;
        var (t, c, a) = _undo[^1];
        _undo.RemoveAt(_undo.Count - 1);
        _typingAt = -1;
        // A run of typing keeps where it ended; undo goes back to where it began.
        _text = t;
        _edit = null;
        _caret = Math.Min(c, t.Length);
        _anchor = Math.Min(a, t.Length);
        if (_caret > t.Length) _caret = t.Length;
    }

    private void Insert(string s)
    {
        int start = SelectionStart, len = SelectionLength;
        if (MaxLength > 0)
        {
            int room = MaxLength - (_text.Length - len);
            if (room <= 0) s = "";
            else if (s.Length > room) s = s[..room];
            if (s.Length > 0 && char.IsHighSurrogate(s[^1])) s = s[..^1];
        }
        // One edit since the last layout is laid out by the lines it touched; more, or one on an older layout, lay out all.
        bool first = _edit == null && (object?)_linesText == _text;
        _edit = first ? (start, len, s.Length) : null;
        _editBase = first ? _text : null;
        _text = string.Concat(_text.AsSpan(0, start), s, _text.AsSpan(start + len));
        _caret = _anchor = start + s.Length;
    }

    private int PrevIndex(int i) => i <= 0 ? 0 : (i >= 2 && char.IsLowSurrogate(_text[i - 1]) && char.IsHighSurrogate(_text[i - 2]) ? i - 2 : i - 1);
    private int NextIndex(int i) => i >= _text.Length ? _text.Length
        : (i + 1 < _text.Length && char.IsHighSurrogate(_text[i]) && char.IsLowSurrogate(_text[i + 1]) ? i + 2 : i + 1);

    // ---------- drawing ----------

    internal override void Draw(IRenderer r, ScreenRect rect, Rgba tint)
    {
        base.Draw(r, rect, tint);
        float size = SizePx;
        var inner = Inner(rect);
        r.PushClip(inner);
        if (!Multiline) DrawSingle(r, inner, size);
        else DrawMulti(r, inner, size);
        r.PopClip();
        if (Multiline && MaxScroll(r) > 0)
        {
            var track = BarTrack(rect);
            r.FillRect(track, ScrollBarColor.WithAlpha(ScrollBarColor.A * 0.25f));
            r.FillRect(BarThumb(r, rect), ScrollBarColor);
        }
    }

    /// <summary>Seconds after the last key or press in the field that its caret stops blinking and stays, as the
    /// later systems let it (an idle window then draws nothing).</summary>
    internal const double BlinkSeconds = 5;

    private bool CaretOn => _focused && Runtime != null
        && (Runtime.Time - _blinkStart >= BlinkSeconds || ((int)((Runtime.Time - _blinkStart) * 2) & 1) == 0);

    private void DrawSingle(IRenderer r, ScreenRect inner, float size)
    {
        if (_text.Length == 0)
        {
            // The hint stays until something is typed, the caret blinking before it.
            if (Placeholder.Length > 0)
                r.DrawText(Placeholder, inner, new TextStyle(Font, size, PlaceholderColor, TextAlign.Left, TextVAlign.Middle, false, TextOverflow.Clip));
        }
        else
        {
            if (_focused && SelectionLength > 0)
            {
                float x0 = r.MeasureWidth(_text.AsSpan(0, SelectionStart), Font, size);
                float x1 = r.MeasureWidth(_text.AsSpan(0, SelectionStart + SelectionLength), Font, size);
                float lh = r.LineHeight(Font, size);
                r.FillRect(new ScreenRect(inner.X + x0, inner.Y + (inner.Height - lh) / 2, x1 - x0, lh), SelectionColor);
            }
            r.DrawText(_text, inner, new TextStyle(Font, size, TextColor, TextAlign.Left, TextVAlign.Middle, false, TextOverflow.Clip));
        }
        BeginCaret(r);
        if (CaretOn)
        {
            float lh = r.LineHeight(Font, size);
            float cx = inner.X + r.MeasureWidth(_text.AsSpan(0, _caret), Font, size);
            r.FillRect(new ScreenRect(cx, inner.Y + (inner.Height - lh) / 2, MathF.Max(1, ComputedScale), lh), TextColor);
        }
        EndCaret(r);
    }

    // The caret is drawn in place over the field's layer, on and off alike, so that its blink leaves the field's
    // text as it was and lays again a caret's width of the screen.
    private void BeginCaret(IRenderer r) { if (_focused) (r as DrawList)?.BeginLive(); }
    private void EndCaret(IRenderer r) { if (_focused) (r as DrawList)?.EndLive(); }

    private void DrawMulti(IRenderer r, ScreenRect inner, float size)
    {
        if (_text.Length == 0 && Placeholder.Length > 0)
        {
            r.DrawText(Placeholder, inner, new TextStyle(Font, size, PlaceholderColor, TextAlign.Left, TextVAlign.Top, true, TextOverflow.Clip));
            return;
        }
        Layout(r);
        _scroll = Math.Clamp(_scroll, 0, MaxScroll(r));
        float lh = LineHeight(r);
        int visible = VisibleLines(r) + 1;
        int selStart = SelectionStart, selEnd = SelectionStart + SelectionLength;
        var style = new TextStyle(Font, size, TextColor, TextAlign.Left, TextVAlign.Top, false, TextOverflow.Visible);
        for (int i = _scroll; i < _lines.Count && i < _scroll + visible; i++)
        {
            var (s, e) = _lines[i];
            float top = inner.Top - (i - _scroll) * lh;
            var lineRect = new ScreenRect(inner.X, top - lh, MathF.Max(inner.Width, 1), lh);
            if (_focused && selEnd > selStart && selEnd > s && selStart <= e)
            {
                int a = Math.Max(s, selStart), b = Math.Min(e, selEnd);
                float x0 = r.MeasureWidth(_text.AsSpan(s, a - s), Font, size);
                float x1 = r.MeasureWidth(_text.AsSpan(s, b - s), Font, size);
                // A selected line break shows as a little room after the line.
                if (selEnd > e && e < _text.Length && _text[e] == '\n') x1 += size * 0.3f;
                if (x1 > x0) r.FillRect(new ScreenRect(inner.X + x0, top - lh, x1 - x0, lh), SelectionColor);
            }
            if (e > s) r.DrawText(_lineTexts[i], lineRect, style);
        }
        BeginCaret(r);
        if (CaretOn)
        {
            int line = LineOf(_caret);
            if (line >= _scroll && line < _scroll + visible)
            {
                var (s, _) = _lines[line];
                float cx = inner.X + r.MeasureWidth(_text.AsSpan(s, _caret - s), Font, size);
                float cy = inner.Top - (line - _scroll + 1) * lh;
                r.FillRect(new ScreenRect(cx, cy, MathF.Max(1, ComputedScale), lh), TextColor);
            }
        }
        EndCaret(r);
    }
}
