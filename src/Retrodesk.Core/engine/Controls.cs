using System.Numerics;
using System.Text;
using Retrodesk.Platform;

namespace Retrodesk.Engine;

/// <summary>A control with normal, hover, pressed and disabled looks.</summary>
public abstract class Control : Element
{
    public bool Interactable = true;
    public Picture? HoverPicture, PressedPicture, DisabledPicture;
    public Rgba HoverColor = Rgba.Clear, PressedColor = Rgba.Clear;
    internal Runtime? Runtime;

    internal override bool TakesPointerByDefault => true;

    internal override void CollectPictures(HashSet<Picture> into)
    {
        base.CollectPictures(into);
        foreach (var p in new[] { HoverPicture, PressedPicture, DisabledPicture }) if (p != null) into.Add(p);
    }

    protected bool IsHovered => Runtime != null && Interactable && Runtime.Pointer.IsHovered(this);
    protected bool IsPressed => Runtime != null && Interactable && Runtime.Pointer.IsPressed(this);

    internal override bool OnPointer(PointerEvent kind, Runtime rt)
    {
        Runtime = rt;
        return false;
    }

    internal override bool Handles(PointerEvent kind) => Interactable && (base.Handles(kind) || kind is PointerEvent.Enter or PointerEvent.Exit);

    /// <summary>The picture and colour for the control's current state.</summary>
    protected (Picture? picture, Rgba color) Look()
    {
        if (!Interactable) return (DisabledPicture ?? Picture, Color.A > 0 ? Color.WithAlpha(Color.A * 0.5f) : Color);
        if (IsPressed) return (PressedPicture ?? HoverPicture ?? Picture, PressedColor.A > 0 ? PressedColor : Color);
        if (IsHovered) return (HoverPicture ?? Picture, HoverColor.A > 0 ? HoverColor : Color);
        return (Picture, Color);
    }

    internal override void Draw(IRenderer r, ScreenRect rect, Rgba tint)
    {
        var (picture, color) = Look();
        if (picture != null) r.DrawPicture(picture, rect, (color.A > 0 ? color : Rgba.White).Multiply(Tint), Slice, PreserveAspect);
        else if (color.A > 0) r.FillRect(rect, color.Multiply(Tint));
    }
}

/// <summary>A button: a click is a press and a release on the same button.</summary>
public sealed class Button : Control, IFocusable
{
    public override string Kind => "button";
    /// <summary>Whether a press gives the button the keyboard focus (a focused button is clicked by Enter and Space).</summary>
    public bool Focusable = true;

    internal override bool Handles(PointerEvent kind) => Interactable && (kind is PointerEvent.Click or PointerEvent.Down or PointerEvent.Up or PointerEvent.Enter or PointerEvent.Exit || base.Handles(kind));

    void IFocusable.OnFocus(Runtime rt) => Runtime = rt;
    void IFocusable.OnBlur() { }
    void IFocusable.OnKeys(Runtime rt)
    {
        // A focused button is pressed with Enter or Space, as a click.
        var input = rt.Services.Input;
        if (Interactable && (input.KeyWentDown(Key.Enter) || input.KeyWentDown(Key.Space))) Events?.Raise(PointerEvent.Click, rt);
    }
}

/// <summary>A slider from <see cref="Min"/> to <see cref="Max"/>, changed by click and drag along its track.</summary>
public sealed class Slider : Control
{
    public override string Kind => "slider";
    public float Min, Max = 1;
    private float _value;
    public bool WholeNumbers;
    public Picture? TrackPicture, FillPicture, HandlePicture;
    public Rgba TrackColor = new(0.75f, 0.75f, 0.75f, 1), FillColor = new(0, 0.47f, 0.84f, 1), HandleColor = Rgba.White;
    public Vector4 TrackSlice, FillSlice;
    public float HandleSize = 16;

    /// <summary>The slider's value, kept within its range.</summary>
    public float Value
    {
        get => _value;
        set => _value = Clamp(value);
    }

    public float value { get => Value; set => Value = value; }

    private float Clamp(float v)
    {
        float lo = MathF.Min(Min, Max), hi = MathF.Max(Min, Max);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    internal override bool Handles(PointerEvent kind) => Interactable && (kind is PointerEvent.Down or PointerEvent.Drag or PointerEvent.BeginDrag || base.Handles(kind));

    internal override void CollectPictures(HashSet<Picture> into)
    {
        base.CollectPictures(into);
        foreach (var p in new[] { TrackPicture, FillPicture, HandlePicture }) if (p != null) into.Add(p);
    }

    internal override bool OnPointer(PointerEvent kind, Runtime rt)
    {
        base.OnPointer(kind, rt);
        if (kind is PointerEvent.Down or PointerEvent.Drag)
        {
            var r = ComputedRect;
            float t = r.Width <= 0 ? 0 : Math.Clamp((rt.Services.Input.PointerPosition.X - r.X) / r.Width, 0, 1);
            float old = _value;
            Value = Min + (Max - Min) * t;
            if (_value != old) Events?.Raise(PointerEvent.Change, rt);
            return true;
        }
        return false;
    }

    internal override void Draw(IRenderer r, ScreenRect rect, Rgba tint)
    {
        float span = Max - Min;
        float t = span == 0 ? 0 : Math.Clamp((_value - Min) / span, 0, 1);
        float trackH = MathF.Max(2, rect.Height * 0.3f);
        var track = new ScreenRect(rect.X, rect.Y + (rect.Height - trackH) / 2, rect.Width, trackH);
        var fill = track with { Width = track.Width * t };
        if (TrackPicture != null) r.DrawPicture(TrackPicture, track, Tint, TrackSlice, false); else r.FillRect(track, TrackColor);
        if (fill.Width > 0) { if (FillPicture != null) r.DrawPicture(FillPicture, fill, Tint, FillSlice, false); else r.FillRect(fill, FillColor); }
        float hs = HandleSize * ComputedScale;
        var handle = new ScreenRect(rect.X + rect.Width * t - hs / 2, rect.Y + (rect.Height - hs) / 2, hs, hs);
        var look = IsPressed ? PressedPicture : IsHovered ? HoverPicture : null;
        if ((look ?? HandlePicture) is { } hp) r.DrawPicture(hp, handle, Tint, default, true); else r.FillRect(handle, HandleColor);
    }
}

/// <summary>A text input field: placeholder, caret, selection, editing keys, clipboard; any Unicode text.</summary>
public sealed class TextInput : Control, IFocusable
{
    public override string Kind => "input";
    private string _text = "";
    public string Placeholder = "";
    public FontAsset? Font;
    public float FontSize = 16;
    public Rgba TextColor = Rgba.Black, PlaceholderColor = new(0.45f, 0.45f, 0.45f, 1), SelectionColor = new(0.2f, 0.45f, 0.9f, 0.45f);
    public bool Multiline;
    public int MaxLength;
    public float Padding = 6;
    private int _caret, _anchor;
    private bool _focused;
    private double _blinkStart;

    public string Text
    {
        get => _text;
        set { _text = value ?? ""; _caret = _anchor = Math.Min(_caret, _text.Length); _anchor = _caret; }
    }

    public string text { get => Text; set => Text = value; }
    public int Caret => _caret;
    public int SelectionStart => Math.Min(_caret, _anchor);
    public int SelectionLength => Math.Abs(_caret - _anchor);
    public bool IsFocused => _focused;

    void IFocusable.OnFocus(Runtime rt) { Runtime = rt; _focused = true; _blinkStart = rt.Time; }
    void IFocusable.OnBlur() { _focused = false; _anchor = _caret; }

    internal override bool Handles(PointerEvent kind) => Interactable && (kind is PointerEvent.Down or PointerEvent.Drag or PointerEvent.BeginDrag || base.Handles(kind));

    internal override bool OnPointer(PointerEvent kind, Runtime rt)
    {
        base.OnPointer(kind, rt);
        if (kind is PointerEvent.Down or PointerEvent.Drag)
        {
            int at = IndexAt(rt, rt.Services.Input.PointerPosition);
            _caret = at;
            if (kind == PointerEvent.Down && !rt.Services.Input.KeyHeld(Key.Shift)) _anchor = at;
            _blinkStart = rt.Time;
            return true;
        }
        return false;
    }

    private int IndexAt(Runtime rt, Vector2 p)
    {
        // Caret index nearest to the pointer on the line under it (single-line fields measure along x only).
        var m = rt.Services.Text;
        float size = FontSize * ComputedScale;
        var (lineStart, lineEnd) = Multiline ? LineAt(rt, p) : (0, _text.Length);
        float x = p.X - (ComputedRect.X + Padding * ComputedScale);
        int best = lineStart;
        float bestDist = float.MaxValue;
        for (int i = lineStart; i <= lineEnd; i++)
        {
            float w = m.MeasureWidth(_text.AsSpan(lineStart, i - lineStart), Font, size);
            float d = MathF.Abs(w - x);
            if (d < bestDist) { bestDist = d; best = i; }
            if (i < lineEnd && char.IsHighSurrogate(_text[i])) i++;
        }
        return best;
    }

    private (int, int) LineAt(Runtime rt, Vector2 p)
    {
        float lh = rt.Services.Text.LineHeight(Font, FontSize * ComputedScale);
        int line = lh <= 0 ? 0 : (int)((ComputedRect.Top - Padding * ComputedScale - p.Y) / lh);
        int start = 0;
        for (int l = 0; l < line; l++)
        {
            int nl = _text.IndexOf('\n', start);
            if (nl < 0) break;
            start = nl + 1;
        }
        int end = _text.IndexOf('\n', start);
        return (start, end < 0 ? _text.Length : end);
    }

    void IFocusable.OnKeys(Runtime rt)
    {
        if (!Interactable) return;
        var input = rt.Services.Input;
        bool ctrl = input.KeyHeld(Key.Control), shift = input.KeyHeld(Key.Shift);
        int before = _caret, beforeAnchor = _anchor;
        string beforeText = _text;

        if (ctrl && input.KeyWentDown(Key.A)) { _anchor = 0; _caret = _text.Length; }
        else if (ctrl && input.KeyWentDown(Key.C)) { if (SelectionLength > 0) rt.Services.Clipboard.SetText(_text.Substring(SelectionStart, SelectionLength)); }
        else if (ctrl && input.KeyWentDown(Key.X)) { if (SelectionLength > 0) { rt.Services.Clipboard.SetText(_text.Substring(SelectionStart, SelectionLength)); Insert(""); } }
        else if (ctrl && input.KeyWentDown(Key.V)) Insert(Clean(rt.Services.Clipboard.GetText()));
        else if (input.KeyWentDown(Key.Backspace, true)) { if (SelectionLength > 0) Insert(""); else if (_caret > 0) { _anchor = PrevIndex(_caret); Insert(""); } }
        else if (input.KeyWentDown(Key.Delete, true)) { if (SelectionLength > 0) Insert(""); else if (_caret < _text.Length) { _anchor = NextIndex(_caret); Insert(""); } }
        else if (input.KeyWentDown(Key.Left, true)) Move(SelectionLength > 0 && !shift ? SelectionStart : PrevIndex(_caret), shift);
        else if (input.KeyWentDown(Key.Right, true)) Move(SelectionLength > 0 && !shift ? SelectionStart + SelectionLength : NextIndex(_caret), shift);
        else if (input.KeyWentDown(Key.Home)) Move(Multiline ? LineStart(_caret) : 0, shift);
        else if (input.KeyWentDown(Key.End)) Move(Multiline ? LineEnd(_caret) : _text.Length, shift);
        else if (Multiline && input.KeyWentDown(Key.Enter, true)) Insert("\n");

        var typed = input.TypedText;
        if (typed.Length > 0 && !ctrl) Insert(Clean(typed));

        if (_text != beforeText) Events?.Raise(PointerEvent.Change, rt);
        if (_caret != before || _anchor != beforeAnchor || (object)_text != beforeText) _blinkStart = rt.Time;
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
        _text = string.Concat(_text.AsSpan(0, start), s, _text.AsSpan(start + len));
        _caret = _anchor = start + s.Length;
    }

    private int PrevIndex(int i) => i <= 0 ? 0 : (i >= 2 && char.IsLowSurrogate(_text[i - 1]) && char.IsHighSurrogate(_text[i - 2]) ? i - 2 : i - 1);
    private int NextIndex(int i) => i >= _text.Length ? _text.Length : (i + 1 < _text.Length && char.IsHighSurrogate(_text[i]) && char.IsLowSurrogate(_text[i + 1]) ? i + 2 : i + 1);
    private int LineStart(int i) { int nl = i == 0 ? -1 : _text.LastIndexOf('\n', i - 1); return nl + 1; }
    private int LineEnd(int i) { int nl = _text.IndexOf('\n', i); return nl < 0 ? _text.Length : nl; }

    internal override void Draw(IRenderer r, ScreenRect rect, Rgba tint)
    {
        base.Draw(r, rect, tint);
        float pad = Padding * ComputedScale, size = FontSize * ComputedScale;
        var inner = new ScreenRect(rect.X + pad, rect.Y + pad * 0.5f, MathF.Max(0, rect.Width - 2 * pad), MathF.Max(0, rect.Height - pad));
        var valign = Multiline ? TextVAlign.Top : TextVAlign.Middle;
        r.PushClip(inner);
        if (_text.Length == 0)
        {
            if (Placeholder.Length > 0 && !_focused)
                r.DrawText(Placeholder, inner, new TextStyle(Font, size, PlaceholderColor, TextAlign.Left, valign, Multiline, TextOverflow.Clip));
        }
        else
        {
            if (_focused && SelectionLength > 0 && !Multiline)
            {
                float x0 = r.MeasureWidth(_text.AsSpan(0, SelectionStart), Font, size);
                float x1 = r.MeasureWidth(_text.AsSpan(0, SelectionStart + SelectionLength), Font, size);
                float lh = r.LineHeight(Font, size);
                r.FillRect(new ScreenRect(inner.X + x0, inner.Y + (inner.Height - lh) / 2, x1 - x0, lh), SelectionColor);
            }
            r.DrawText(_text, inner, new TextStyle(Font, size, TextColor, TextAlign.Left, valign, false, TextOverflow.Clip));
        }
        if (_focused && Runtime != null && ((int)((Runtime.Time - _blinkStart) * 2) & 1) == 0)
        {
            float lh = r.LineHeight(Font, size);
            int lineStart = Multiline ? LineStart(_caret) : 0;
            int lineNo = 0;
            if (Multiline) for (int i = 0; i < lineStart; i++) if (_text[i] == '\n') lineNo++;
            float cx = inner.X + r.MeasureWidth(_text.AsSpan(lineStart, _caret - lineStart), Font, size);
            float cy = Multiline ? inner.Top - lh * (lineNo + 1) : inner.Y + (inner.Height - lh) / 2;
            r.FillRect(new ScreenRect(cx, cy, MathF.Max(1, ComputedScale), lh), TextColor);
        }
        r.PopClip();
    }
}
