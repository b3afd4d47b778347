/*
 * Sets single element fields from scene data. SetProperty first asks the Properties table whether
 * the kind has the field, then tries the fields common to all kinds, then those of the element's
 * type, with helpers for what controls and text have in common. The result says whether the field
 * is known, not whether its value was good: false makes BuildFromKeys report an unknown field. A
 * value that reads as null mostly leaves the element as it was, but state pictures, slider
 * pictures, fonts, texts and clips are assigned regardless.
 */
using System.Numerics;
using Retrodesk.Platform;
using YamlDotNet.RepresentationModel;

namespace Retrodesk.Engine;

// The element fields that scene data sets, by element kind.
internal sealed partial class SceneLoader
{
    /// <summary>The element fields scene data may set, by kind ("*" for every kind).</summary>
    public static readonly (string kind, string name, string type)[] Properties =
    {
        ("*", "active", "bool"), ("*", "pos", "vec2"), ("*", "size", "vec2"), ("*", "scale", "vec3"),
        ("*", "color", "color"), ("*", "tint", "color"), ("*", "picture", "picture"), ("*", "slice", "vec4"),
        ("*", "preserveAspect", "bool"), ("*", "raycast", "bool"), ("*", "clipChildren", "bool"), ("*", "glass", "bool"),
        ("*", "insets", "vec4"), ("*", "grow", "vec2"),
        ("label", "text", "text"), ("label", "font", "font"), ("label", "fontSize", "number"), ("label", "textColor", "color"),
        ("label", "align", "align"), ("label", "valign", "valign"), ("label", "wrap", "bool"), ("label", "overflow", "overflow"), ("label", "glow", "number"),
        ("label", "hoverTextColor", "color"),
        ("button", "interactable", "bool"), ("button", "focusable", "bool"), ("button", "tabStop", "bool"),
        ("button", "hoverPicture", "picture"), ("button", "pressedPicture", "picture"),
        ("button", "disabledPicture", "picture"), ("button", "hoverColor", "color"), ("button", "pressedColor", "color"),
        ("button", "text", "text"), ("button", "font", "font"), ("button", "fontSize", "number"), ("button", "textColor", "color"),
        ("button", "align", "align"),
        ("input", "text", "text"), ("input", "placeholder", "text"), ("input", "font", "font"), ("input", "fontSize", "number"),
        ("input", "textColor", "color"), ("input", "placeholderColor", "color"), ("input", "multiline", "bool"), ("input", "wrap", "bool"),
        ("input", "maxLength", "int"), ("input", "padding", "number"), ("input", "interactable", "bool"),
        ("input", "hoverPicture", "picture"), ("input", "hoverColor", "color"),
        ("slider", "min", "number"), ("slider", "max", "number"), ("slider", "value", "number"), ("slider", "wholeNumbers", "bool"),
        ("slider", "trackPicture", "picture"), ("slider", "fillPicture", "picture"), ("slider", "handlePicture", "picture"),
        ("slider", "hoverPicture", "picture"), ("slider", "pressedPicture", "picture"),
        ("slider", "trackColor", "color"), ("slider", "fillColor", "color"), ("slider", "handleColor", "color"),
        ("slider", "handleSize", "number"), ("slider", "trackSlice", "vec4"), ("slider", "fillSlice", "vec4"), ("slider", "interactable", "bool"),
        ("video", "clip", "asset"), ("video", "autoplay", "bool"), ("video", "loop", "bool"), ("video", "volume", "number"),
        ("sound", "clip", "asset"), ("sound", "playOnLoad", "bool"), ("sound", "volume", "number"),
    };

    private bool SetProperty(Element e, string name, YamlNode v, Ctx ctx)
    {
        string kind = e.Kind;
        // The table decides before any case is looked at, so a new field needs both a row there
        // and a case below; a case without a row is never reached. Fields of another kind stop
        // here too, such as "text" on a panel.
        if (!Properties.Any(p => p.name == name && (p.kind == "*" || p.kind == kind))) return false;
        switch (name)
        {
            // The pattern fails on null, so an unusable value keeps the present state, yet true is
            // returned because the name is known. The cases below follow the same form.
            case "active": if (Bool(ctx, v) is { } a) e.SetActive(a); return true;
            case "pos": if (Vec(ctx, v, 2) is { } p) e.Offset = new(p[0], p[1]); return true;
            case "size": if (Vec(ctx, v, 2) is { } s) e.Size = new(s[0], s[1]); return true;
            case "scale": if (Vec(ctx, v, 3) is { } sc) e.LocalScale = new(sc[0], sc[1], sc[2]); return true;
            // TakeColor is given the element and a setter; whether and when the setter runs is
            // decided there.
            case "color": TakeColor(ctx, v, e, c => e.Color = c); return true;
            case "tint": TakeColor(ctx, v, e, t => e.Tint = t); return true;
            case "picture":
                // The picture's own slice only fills an empty one, so a non-zero "slice" field
                // wins whether it is applied before or after. A picture that cannot be resolved
                // leaves the present one. The theme check that follows only ever turns Glass on,
                // and passes over texts that start with "$$".
                if (PictureRef(ctx, v, out var slice) is { } pic) { e.Picture = pic; if (slice is { } sl && e.Slice == default) e.Slice = sl; }
                // A theme's glass picture makes glass of what shows it (a window frame, a start menu).
                if (Scalar(v) is { } raw && raw.StartsWith('$') && !raw.StartsWith("$$", StringComparison.Ordinal)
                    && _theme?.Lookup(raw, out _) is { Glass: true }) e.Glass = true;
                return true;
            case "slice": if (Vec(ctx, v, 4) is { } f) e.Slice = new(f[0], f[1], f[2], f[3]); return true;
            case "preserveAspect": if (Bool(ctx, v) is { } pa) e.PreserveAspect = pa; return true;
            case "raycast": if (Bool(ctx, v) is { } rc) e.Raycast = rc; return true;
            case "clipChildren": if (Bool(ctx, v) is { } cc) e.ClipChildren = cc; return true;
            case "glass": if (Bool(ctx, v) is { } gl) e.Glass = gl; return true;
        }
        switch (e)
        {
            // The text fields shared with buttons and inputs are tried first; valign, wrap,
            // overflow, glow and hoverTextColor fall through to SetLabelOnly.
            case Label l: return SetTextProperty(l, name, v, ctx, t => l.Text = t, f => l.Font = f, z => l.FontSize = z, c => l.TextColor = c, al => l.Align = al)
                                 || SetLabelOnly(l, name, v, ctx);
            case Button b:
                if (name == "focusable") { if (Bool(ctx, v) is { } fo) b.Focusable = fo; return true; }
                if (name == "tabStop") { if (Bool(ctx, v) is { } ts) b.TabStop = ts; return true; }
                // The order matters: SetButtonText makes the label child as soon as it is called,
                // so only text fields may get that far. A new button field must be taken before
                // it, or it would add an empty label.
                return SetControl(b, name, v, ctx) || SetButtonText(b, name, v, ctx);
            case TextInput i:
                if (SetControl(i, name, v, ctx)) return true;
                switch (name)
                {
                    case "placeholder": i.Placeholder = Text(ctx, v) ?? ""; return true;
                    case "placeholderColor": TakeColor(ctx, v, i, pc => i.PlaceholderColor = pc); return true;
                    case "multiline": if (Bool(ctx, v) is { } m) i.Multiline = m; return true;
                    case "wrap": if (Bool(ctx, v) is { } wr) i.Wrap = wr; return true;
                    case "maxLength": if (Int(ctx, v) is { } ml) i.MaxLength = ml; return true;
                    case "padding": if (Num(ctx, v) is { } pd) i.Padding = pd; return true;
                }
                // No align setter is passed, as an input has no such field in the table.
                return SetTextProperty(i, name, v, ctx, t => i.Text = t, f => i.Font = f, z => i.FontSize = z, c => i.TextColor = c, null);
            case Slider s2:
                if (SetControl(s2, name, v, ctx)) return true;
                switch (name)
                {
                    // min, max and value are set one by one as their fields come up, so a setter
                    // cannot count on the other two being there already.
                    case "min": if (Num(ctx, v) is { } mn) s2.Min = mn; return true;
                    case "max": if (Num(ctx, v) is { } mx) s2.Max = mx; return true;
                    case "value": if (Num(ctx, v) is { } val) s2.Value = val; return true;
                    case "wholeNumbers": if (Bool(ctx, v) is { } wn) s2.WholeNumbers = wn; return true;
                    case "trackPicture":
                        // Assigned even when null, so a reference that cannot be resolved clears
                        // the picture, unlike the common "picture" field.
                        s2.TrackPicture = PictureRef(ctx, v, out var ts);
                        // As with Slice, a trackSlice that is already set is kept, and one applied
                        // later replaces this.
                        if (ts is { } t1 && s2.TrackSlice == default) s2.TrackSlice = t1;
                        return true;
                    case "fillPicture":
                        s2.FillPicture = PictureRef(ctx, v, out var fs);
                        if (fs is { } f1 && s2.FillSlice == default) s2.FillSlice = f1;
                        return true;
                    // The handle has no slice field, so the slice that comes with its picture is
                    // dropped.
                    case "handlePicture": s2.HandlePicture = PictureRef(ctx, v, out _); return true;
                    case "trackColor": TakeColor(ctx, v, s2, tc => s2.TrackColor = tc); return true;
                    case "fillColor": TakeColor(ctx, v, s2, fc => s2.FillColor = fc); return true;
                    case "handleColor": TakeColor(ctx, v, s2, hc => s2.HandleColor = hc); return true;
                    case "handleSize": if (Num(ctx, v) is { } hs) s2.HandleSize = hs; return true;
                    case "trackSlice": if (Vec(ctx, v, 4) is { } q) s2.TrackSlice = new(q[0], q[1], q[2], q[3]); return true;
                    case "fillSlice": if (Vec(ctx, v, 4) is { } q2) s2.FillSlice = new(q2[0], q2[1], q2[2], q2[3]); return true;
                }
                return false;
            case VideoSurface vs:
                switch (name)
                {
                    // The extensions are those a video clip may have; without a usable asset the
                    // clip becomes empty.
                    case "clip": vs.Clip = Asset(ctx, v, ".webm", ".mp4", ".mkv", ".ogv") ?? ""; return true;
                    case "autoplay": if (Bool(ctx, v) is { } ap) vs.Autoplay = ap; return true;
                    case "loop": if (Bool(ctx, v) is { } lp) vs.Loop = lp; return true;
                    case "volume": if (Num(ctx, v) is { } vol) vs.Volume = vol; return true;
                }
                return false;
            case SoundElement se:
                switch (name)
                {
                    // Works as for video, with sound extensions.
                    case "clip": se.Clip = Asset(ctx, v, ".wav", ".ogg", ".mp3") ?? ""; return true;
                    case "playOnLoad": if (Bool(ctx, v) is { } pl) se.PlayOnLoad = pl; return true;
                    case "volume": if (Num(ctx, v) is { } vl) se.Volume = vl; return true;
                }
                return false;
        }
        // Reached by elements of none of the types above. The only table names that get this far
        // for them are insets and grow, which BuildFromKeys handles itself because they depend on
        // other fields.
        return false;
    }

    /// <summary>
    /// Serves buttons, inputs and sliders. It knows more names than each of them allows: an input's
    /// "pressedPicture" has a case here, but the table has already refused it. False passes the
    /// name on to the caller's own cases.
    /// </summary>
    private bool SetControl(Control c, string name, YamlNode v, Ctx ctx)
    {
        switch (name)
        {
            case "interactable": if (Bool(ctx, v) is { } i) c.Interactable = i; return true;
            // A state picture's slice comes along too, for a control whose normal look has no picture of its own.
            case "hoverPicture": c.HoverPicture = PictureRef(ctx, v, out var hs); KeepSlice(c, hs); return true;
            case "pressedPicture": c.PressedPicture = PictureRef(ctx, v, out var ps); KeepSlice(c, ps); return true;
            case "disabledPicture": c.DisabledPicture = PictureRef(ctx, v, out var ds); KeepSlice(c, ds); return true;
            case "hoverColor": TakeColor(ctx, v, c, h => c.HoverColor = h); return true;
            case "pressedColor": TakeColor(ctx, v, c, p => c.PressedColor = p); return true;
        }
        return false;
    }

    /// <summary>
    /// All states share the element's one Slice, so the first to fill it wins: if the hover picture
    /// brings 8 on each side and the pressed one then 4, it stays 8. A null slice changes nothing.
    /// </summary>
    private static void KeepSlice(Element e, Vector4? slice)
    {
        if (slice is { } sl && e.Slice == default) e.Slice = sl;
    }

    private bool SetButtonText(Button b, string name, YamlNode v, Ctx ctx)
    {
        // A button's text makes (or sets) its own label child, which fills the button.
        var label = b.Children.OfType<Label>().FirstOrDefault(l => l.Id == null && l.Origin == "button-text");
        // The first text field makes the label and later ones find it again by its missing id and
        // its Origin. Labels from scene data have a file and line as Origin, so they are not
        // mistaken for it. The centring and font size set here hold until "align" or "fontSize"
        // replaces them.
        if (label == null)
        {
            label = new Label
            {
                AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Size = Vector2.Zero, Align = TextAlign.Center, Origin = "button-text", FontSize = 15,
            };
            b.AddChild(label);
        }
        // The setters write to the child label, not to the button.
        return SetTextProperty(label, name, v, ctx, t => label.Text = t, f => label.Font = f, z => label.FontSize = z, c => label.TextColor = c, a => label.Align = a);
    }

    /// <summary>
    /// Takes setters because the text fields belong to different types, Label and TextInput, so the
    /// reading of values is written once. The element itself is only needed for TakeColor. A null
    /// align means the caller has no alignment, and that field then counts as unknown.
    /// </summary>
    private bool SetTextProperty(Element e, string name, YamlNode v, Ctx ctx, Action<string> text, Action<FontAsset?> font, Action<float> size, Action<Rgba> color,
                                 Action<TextAlign>? align)
    {
        switch (name)
        {
            case "text": text(Text(ctx, v) ?? ""); return true;
            // A font that cannot be resolved is passed on as null and replaces the one before.
            case "font": font(FontRef(ctx, v)); return true;
            case "fontSize": if (Num(ctx, v) is { } z) size(z); return true;
            case "textColor": TakeColor(ctx, v, e, color); return true;
            case "align":
                if (align == null) return false;
                if (EnumValue<TextAlign>(ctx, v) is { } a) align(a);
                return true;
        }
        return false;
    }

    /// <summary>
    /// Called only after SetTextProperty has declined the name, so the shared text fields have no
    /// case here.
    /// </summary>
    private bool SetLabelOnly(Label l, string name, YamlNode v, Ctx ctx)
    {
        switch (name)
        {
            case "valign": if (EnumValue<TextVAlign>(ctx, v) is { } va) l.VAlign = va; return true;
            case "wrap": if (Bool(ctx, v) is { } w) l.Wrap = w; return true;
            case "overflow": if (EnumValue<TextOverflow>(ctx, v) is { } o) l.Overflow = o; return true;
            case "hoverTextColor": if (Color(ctx, v) is { } h) l.HoverTextColor = h; return true;
            case "glow":
                if (Num(ctx, v) is { } g)
                {
                    // Both ends are allowed: 0 and 16 are taken, while 16.5 is reported and the
                    // present glow stays. NaN fails both comparisons and is reported as well.
                    if (g >= 0 && g <= 16) l.Glow = g;
                    else Error(ctx.File, v, $"glow is a radius of 0 to 16 pixels, not {g.ToString(Inv)}");
                }
                // True even after a range error, or the same field would be reported a second time
                // as unknown.
                return true;
        }
        return false;
    }
}
