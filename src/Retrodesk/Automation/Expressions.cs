/*
 * Reads values out of a running scene for automation scripts and turns them into JSON. Evaluate
 * splits an expression into a selector and step names, Select finds the starting object, and Step
 * is applied to each result in turn. Mistakes in an expression are thrown as ScriptError with a
 * message for the script's author. ToJson, Format and JsonEquals convert, write and compare the
 * values, and Dump uses them to describe an element with its whole subtree. Nothing is remembered
 * between calls, so each call sees the scene as it then stands.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Host.Automation;

/// <summary>A script line that cannot be carried out as written (exit status 2).</summary>
public sealed class ScriptError(string message) : Exception(message);

/// <summary>Selectors (#ID, @TYPE, @TYPE[N], "TEXT") followed by .NAME steps, evaluated against the active scene.</summary>
public static class Expressions
{
    /// <summary>
    /// For #clock.text, Split gives the head "#clock" and the one step "text"; the element found
    /// for the head is then asked for its text. The last step may yield null, but a further step on
    /// null throws.
    /// </summary>
    public static object? Evaluate(Scene scene, string expr)
    {
        var (head, steps) = Split(expr);
        object? value = Select(scene, head);
        foreach (var step in steps) value = Step(value, step, expr);
        return value;
    }

    public static Element ElementOf(Scene scene, string expr)
    {
        var v = Evaluate(scene, expr);
        return v switch
        {
            Element e => e,
            Component c => c.Element,
            _ => throw new ScriptError($"\"{expr}\" is not an element"),
        };
    }

    /// <summary>
    /// Quoted heads are handled first because their text may hold dots: "a.b".shown splits into the
    /// head "a.b", quotes kept, and the step shown. The quotes stay on because Select tells the
    /// selector kinds apart by the first character.
    /// </summary>
    private static (string head, List<string> steps) Split(string expr)
    {
        if (expr.Length > 0 && expr[0] == '"')
        {
            int end = TextEnd(expr);
            if (end < 0) throw new ScriptError($"bad selector {expr}: a text is not closed with \"");
            var rest = expr[(end + 1)..];
            if (rest.Length > 0 && rest[0] != '.') throw new ScriptError($"bad expression {expr}");
            return (expr[..(end + 1)], Steps(rest.Length > 0 ? rest[1..] : null, expr));
        }
        // The length test comes first, so an empty expression never reaches expr[0], and a lone #
        // or @ is refused too. Select relies on a head that is not empty.
        if (expr.Length < 2 || (expr[0] != '#' && expr[0] != '@'))
            throw new ScriptError($"bad selector \"{expr}\": it starts with #ID, @TYPE or a \"TEXT\"");
        // The first dot ends the head, so #a.b means step b on the element a, not an id with a dot
        // in it.
        int dot = expr.IndexOf('.');
        return dot < 0 ? (expr, new List<string>()) : (expr[..dot], Steps(expr[(dot + 1)..], expr));
    }

    /// <summary>
    /// Null means that no dot followed the head. An empty string means that a dot came with nothing
    /// after it; it splits into one empty part and is refused, as is a doubled dot.
    /// </summary>
    private static List<string> Steps(string? steps, string expr)
    {
        if (steps == null) return new List<string>();
        var parts = steps.Split('.');
        if (parts.Any(p => p.Length == 0)) throw new ScriptError($"bad expression \"{expr}\"");
        return parts.ToList();
    }

    /// <summary>The index of the quote that closes the text at the start of <paramref name="expr"/>, or -1.</summary>
    private static int TextEnd(string expr)
    {
        // The scan starts after the opening quote, and a backslash skips the character behind it,
        // so an escaped quote does not close the text. In "a\"b" the quote at index 3 is passed
        // over and 5 is returned.
        for (int i = 1; i < expr.Length; i++)
        {
            if (expr[i] == '\\') i++;
            else if (expr[i] == '"') return i;
        }
        return -1;
    }

    private static object Select(Scene scene, string head)
    {
        if (head[0] == '"') return ByText(scene, head);
        if (head[0] == '#')
        {
            var id = head[1..];
            return scene.FindById(id) ?? throw new ScriptError($"no element \"{head}\" in scene \"{scene.Name}\"");
        }
        var type = head[1..];
        int index = 0;
        int bracket = type.IndexOf('[');
        // N counts from zero, and without brackets index stays 0, the first match.
        // NumberStyles.None admits digits only, so a sign, a space or empty brackets are refused
        // and index cannot be negative.
        if (bracket >= 0)
        {
            if (!type.EndsWith(']') || !int.TryParse(type[(bracket + 1)..^1], NumberStyles.None, CultureInfo.InvariantCulture, out index))
                throw new ScriptError($"bad selector \"{head}\": use @TYPE or @TYPE[N]");
            type = type[..bracket];
        }
        int n = 0;
        foreach (var e in scene.Elements())
        {
            var c = e.GetComponent(type);
            if (c == null) continue;
            if (n++ == index) return c;
        }
        throw new ScriptError(n == 0 ? $"no component \"{type}\" in scene \"{scene.Name}\"" : $"only {n} elements carry \"{type}\" in scene \"{scene.Name}\"");
    }

    /// <summary>
    /// The shown element whose text equals the quoted text, ordinally. Elements are drawn in document order, so
    /// where several match the last is the front-most: the one a user would click.
    /// </summary>
    private static Element ByText(Scene scene, string quoted)
    {
        string text;
        try { text = JsonSerializer.Deserialize(quoted, ScriptJson.Default.String)!; }
        catch (JsonException) { throw new ScriptError($"bad text {quoted} (JSON escapes only)"); }
        Element? front = null;
        foreach (var e in scene.Elements())
        {
            // Only labels and text inputs are compared. A button's caption therefore selects the
            // label inside it, not the button.
            var own = e switch { Label l => l.Text, TextInput i => i.Text, _ => null };
            if (own != null && string.Equals(own, text, StringComparison.Ordinal) && e.Shown) front = e;
        }
        return front ?? throw new ScriptError($"no shown element with the text {Format(JsonValue.Create(text))}");
    }

    private static object? Step(object? value, string name, string expr)
    {
        // Elements, components and web views can be stepped into. Any other value, such as a text
        // or a number, ends the chain, and a further step on it throws.
        switch (value)
        {
            case null: throw new ScriptError($"\"{expr}\": .{name} of nothing (null)");
            case Element e: return ElementStep(e, name, expr);
            case Component c: return Field(c, name, expr);
            case IWebView w:
                return name switch
                {
                    "url" => w.Url,
                    "title" => w.Title,
                    "visible" => w.Visible,
                    "margins" => new[] { w.Margins.Left, w.Margins.Top, w.Margins.Right, w.Margins.Bottom },
                    "loading" => w.Loading,
                    "notice" => w.Notice,
                    "note" => w.Note,
                    _ => throw new ScriptError($"\"{expr}\": web views have no .{name} (url, title, visible, margins, loading, notice, note)"),
                };
            default:
                throw new ScriptError($"\"{expr}\": cannot read .{name} of a {value.GetType().Name}");
        }
    }

    private static object? ElementStep(Element e, string name, string expr)
    {
        switch (name)
        {
            case "text":
                // A button's text is that of its first direct Label child, or an empty text if it
                // has none. Kinds without text throw, so a script does not mistake them for empty
                // ones.
                return e switch
                {
                    Label l => l.Text,
                    TextInput i => i.Text,
                    Button b => b.Children.OfType<Label>().FirstOrDefault()?.Text ?? "",
                    _ => throw new ScriptError($"\"{expr}\": {e} is a {e.Kind} and has no text"),
                };
            case "shown": return e.Shown;
            case "active": return e.ActiveSelf;
            case "id": return e.Id;
            case "kind": return e.Kind;
            case "picture": return e.Picture?.Path;
            // Unlike text, this gives null both for an element without a font set and for a kind
            // that has none.
            case "font":
                return e switch { Label l => l.Font?.Name, TextInput i => i.Font?.Name, Button b => b.Children.OfType<Label>().FirstOrDefault()?.Font?.Name,
                    _ => null };
            case "position": return e.Position;
            case "scale": return e.LocalScale;
            case "tint": return e.Tint;
            case "color": return e.Color;
            case "glass": return e.Glass;
            case "rect": var r = e.Rect; return new[] { r.X, r.Y, r.Width, r.Height };
            case "value": return e is Slider s ? s.Value : throw new ScriptError($"\"{expr}\": {e} is not a slider");
            case "volume":
                return e switch { SoundElement se => se.Volume, VideoSurface v => v.Volume, _
                    => throw new ScriptError($"\"{expr}\": {e} is not a sound or video") };
            case "playing":
                return e switch { SoundElement se => se.Playing, VideoSurface v => v.Playing, _
                    => throw new ScriptError($"\"{expr}\": {e} is not a sound or video") };
            case "interactable": return e is Control c ? c.Interactable : throw new ScriptError($"\"{expr}\": {e} is not a control");
            // A text input answers for itself; other elements are compared with the keyboard's
            // focused element. An element outside a scene gives false.
            case "focused": return e is TextInput ti ? ti.IsFocused : e.Scene?.Services.Keyboard.Focused == e;
            case "children": return e.Children.Count;
        }
        // The component of that type on this element: where a scene holds several, the one a script means.
        if (e.GetComponent(name) is { } component) return component;
        throw new ScriptError($"\"{expr}\": elements have no .{name} (text, shown, active, picture, font, position, scale, tint, value, volume, playing, or " +
            $"a component's type)");
    }

    /// <summary>A member the component exposes to scripts (see <see cref="ComponentRegistry.TryRead"/>).</summary>
    private static object? Field(Component c, string name, string expr) =>
        ComponentRegistry.TryRead(c, name, out var value) ? value : throw new ScriptError($"\"{expr}\": {c.TypeName} has no field \"{name}\"");

    // ---------- JSON ----------

    public static JsonNode? ToJson(object? v) => v switch
    {
        null => null,
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        int or long or short or byte or uint or ulong => JsonNode.Parse(Convert.ToString(v, CultureInfo.InvariantCulture)!),
        float f => float.IsFinite(f) ? JsonNode.Parse(f.ToString("R", CultureInfo.InvariantCulture))
            : JsonValue.Create(f.ToString(CultureInfo.InvariantCulture)),
        double d => double.IsFinite(d) ? JsonNode.Parse(d.ToString("R", CultureInfo.InvariantCulture))
            : JsonValue.Create(d.ToString(CultureInfo.InvariantCulture)),
        decimal m => JsonNode.Parse(m.ToString(CultureInfo.InvariantCulture)),
        Vector2 v2 => new JsonArray(ToJson(v2.X), ToJson(v2.Y)),
        Vector3 v3 => new JsonArray(ToJson(v3.X), ToJson(v3.Y), ToJson(v3.Z)),
        Rgba c => new JsonArray(ToJson(c.R), ToJson(c.G), ToJson(c.B), ToJson(c.A)),
        Element e => JsonValue.Create(PathOf(e)),
        Component c => JsonValue.Create($"{c.TypeName} on {PathOf(c.Element)}"),
        Picture p => JsonValue.Create(p.Path),
        FontAsset fa => JsonValue.Create(fa.Name),
        Enum en => JsonValue.Create(en.ToString()),
        float[] fs => new JsonArray(fs.Select(x => ToJson(x)).ToArray()),
        IEnumerable list => new JsonArray(list.Cast<object?>().Select(ToJson).ToArray()),
        _ => JsonValue.Create(v.ToString()),
    };

    private static readonly JsonSerializerOptions Compact = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly System.Text.RegularExpressions.Regex Surrogates =
        new(@"(?<!\\)\\u(D[89AB][0-9A-F]{2})\\u(D[C-F][0-9A-F]{2})", System.Text.RegularExpressions.RegexOptions.IgnoreCase);

    /// <summary>One line of JSON; characters beyond the basic plane (emoji) are written as they are, not escaped.</summary>
    public static string Format(JsonNode? n) => n == null ? "null" : Unescape(n.ToJsonString(Compact));

    public static string Unescape(string json) => Surrogates.Replace(json, m =>
        new string(new[] { (char)Convert.ToInt32(m.Groups[1].Value, 16), (char)Convert.ToInt32(m.Groups[2].Value, 16) }));

    /// <summary>Exact comparison: texts ordinally, numbers by the value of their written form, arrays and objects member by member.</summary>
    public static bool JsonEquals(JsonNode? a, JsonNode? b)
    {
        // A JSON null is a null reference in this node model, so it equals only another null.
        if (a == null || b == null) return a == null && b == null;
        switch (a)
        {
            case JsonArray aa when b is JsonArray ba:
                // Zip stops at the shorter array, so the counts must be compared first. Order
                // matters here.
                return aa.Count == ba.Count && aa.Zip(ba).All(p => JsonEquals(p.First, p.Second));
            case JsonObject ao when b is JsonObject bo:
                // Keys are unique within an object, so equal counts and every key of one found in
                // the other prove the same set of members. Their order does not matter.
                return ao.Count == bo.Count && ao.All(kv => bo.TryGetPropertyValue(kv.Key, out var other) && JsonEquals(kv.Value, other));
            case JsonValue av when b is JsonValue bv:
                var ak = av.GetValueKind();
                var bk = bv.GetValueKind();
                // True and false are separate kinds, so unequal booleans already differ here.
                if (ak != bk) return false;
                if (ak == JsonValueKind.String) return string.Equals(av.GetValue<string>(), bv.GetValue<string>(), StringComparison.Ordinal);
                if (ak == JsonValueKind.Number)
                {
                    // The written forms are compared as decimals, so 1, 1.0 and 1e0 are equal. A
                    // number too large for decimal, such as 1e400, equals only one written the
                    // same way.
                    var at = av.ToJsonString();
                    var bt = bv.ToJsonString();
                    if (decimal.TryParse(at, NumberStyles.Float, CultureInfo.InvariantCulture, out var ad)
                        && decimal.TryParse(bt, NumberStyles.Float, CultureInfo.InvariantCulture, out var bd))
                        return ad == bd;
                    return at == bt;
                }
                // Only kinds without further content, such as true and false, get this far, and
                // equal kinds then mean equal values.
                return ak == bk;
        }
        return false;
    }

    /// <summary>
    /// Walks up from the element and leaves out the topmost one, whose own path is just "/". An
    /// element with an id is written as #ID, another as its kind and child position: the third
    /// child of #desk without an id gives /#desk/KIND[2].
    /// </summary>
    public static string PathOf(Element e)
    {
        var parts = new List<string>();
        for (var x = e; x != null && x.Parent != null; x = x.Parent)
            parts.Add(x.Id != null ? "#" + x.Id : $"{x.Kind}[{IndexOf(x)}]");
        parts.Reverse();
        return "/" + string.Join("/", parts);
    }

    private static int IndexOf(Element e)
    {
        var p = e.Parent!;
        for (int i = 0; i < p.Children.Count; i++) if (p.Children[i] == e) return i;
        return -1;
    }

    /// <summary>
    /// Builds new nodes at each call, because a JSON node can have only one parent; the result can
    /// be placed in another document at once. Hidden and inactive children are included, with shown
    /// and active telling them apart.
    /// </summary>
    public static JsonObject Dump(Element e)
    {
        var o = new JsonObject
        {
            ["path"] = PathOf(e),
            ["id"] = e.Id,
            ["kind"] = e.Kind,
            ["shown"] = e.Shown,
            ["active"] = e.ActiveSelf,
        };
        switch (e)
        {
            case Label l: o["text"] = l.Text; o["font"] = l.Font?.Name; break;
            case TextInput i: o["text"] = i.Text; o["font"] = i.Font?.Name; break;
            case Slider s: o["value"] = ToJson(s.Value); break;
            case VideoSurface v: o["clip"] = v.Clip; o["playing"] = v.Playing; break;
            case SoundElement se: o["clip"] = se.Clip; o["volume"] = ToJson(se.Volume); break;
        }
        // An element without a picture still gets the key, with null. By contrast, glass and
        // children are left out when they are false or empty, so a reader must take a missing key
        // as that.
        o["picture"] = e.Picture?.Path;
        o["position"] = ToJson(e.Position);
        o["scale"] = ToJson(e.LocalScale);
        o["tint"] = ToJson(e.Tint);
        if (e.Glass) o["glass"] = true;
        o["components"] = new JsonArray(e.Components.Select(c => (JsonNode?)JsonValue.Create(c.TypeName)).ToArray());
        // Recurses through the children in their order, so a dump grows with the whole subtree
        // below the element.
        if (e.Children.Count > 0) o["children"] = new JsonArray(e.Children.Select(c => (JsonNode?)Dump(c)).ToArray());
        return o;
    }
}
