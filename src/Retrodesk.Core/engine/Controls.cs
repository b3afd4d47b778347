using System.Numerics;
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

    /// <summary>Whether the keys of a menu have selected the control (its hot entry): it shows its hover look.</summary>
    public bool Hot { get; internal set; }

    protected bool IsHovered => Interactable && (Hot || (Runtime != null && Runtime.Pointer.IsHovered(this)));
    protected bool IsPressed => Runtime != null && Interactable && Runtime.Pointer.IsPressed(this);
    /// <summary>Whether the control shows its hover or pressed look.</summary>
    internal bool ShowsHover => IsHovered || IsPressed;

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
    /// <summary>Whether Tab reaches the button (unset: when a press gives it the focus). A list's rows leave the focus
    /// where it is when pressed, yet the keyboard reaches them.</summary>
    public bool? TabStop;

    internal override bool Handles(PointerEvent kind) =>
        Interactable && (kind is PointerEvent.Click or PointerEvent.Down or PointerEvent.Up or PointerEvent.Enter or PointerEvent.Exit
                         || base.Handles(kind));

    void IFocusable.OnFocus(Runtime rt) => Runtime = rt;
    void IFocusable.OnBlur() { }
    void IFocusable.OnKeys(Runtime rt)
    {
        // A focused button is pressed with Enter or Space, as a click.
        var input = rt.Services.Input;
        if (!Interactable || input.KeyHeld(Key.Alt) || input.KeyHeld(Key.Control)) return;
        // An item that a double-click opens (an icon, a row) is clicked (selected) and leaves the key to its list,
        // which opens what is selected; any other button takes the key, so that nothing else hears it.
        bool item = Events?.Has(PointerEvent.DoubleClick) == true;
        bool pressed = item ? input.KeyWentDown(Key.Enter) || input.KeyWentDown(Key.Space) : rt.Take(Key.Enter) || rt.Take(Key.Space);
        if (pressed) Events?.Raise(PointerEvent.Click, rt);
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

    /// <summary>Whether the pointer holds the slider (a drag in progress).</summary>
    public bool Held => IsPressed;

    /// <summary>The slider's value, kept within its range.</summary>
    public float Value
    {
        get => _value;
        set => _value = Clamp(value);
    }

    private float Clamp(float v)
    {
        float lo = MathF.Min(Min, Max), hi = MathF.Max(Min, Max);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    internal override bool Handles(PointerEvent kind) =>
        Interactable && (kind is PointerEvent.Down or PointerEvent.Drag or PointerEvent.BeginDrag || base.Handles(kind));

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
