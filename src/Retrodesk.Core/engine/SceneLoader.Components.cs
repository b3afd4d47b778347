/*
 * Builds an element's components from scene data and fills their public fields by reflection.
 * Control runs from BuildComponents through SetFields to SetValue, which calls itself for list
 * items. Plain values are set at once, while references and lists wait as entries in _resolvers
 * until the ids of the scene are known. Those entries must run in the order they were added,
 * because a list's entry reads slots that the entries of its items fill. Bad data is reported with
 * its position and skipped, so one pass can report several errors.
 */
using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Retrodesk.Platform;
using YamlDotNet.RepresentationModel;

namespace Retrodesk.Engine;

// Components, their fields, and references to the elements and components of the scene.
internal sealed partial class SceneLoader
{
    /// <summary>
    /// The shape of the node decides: a mapping changes components the element already has and adds
    /// none, a sequence creates new ones.
    /// </summary>
    private void BuildComponents(Element e, YamlNode node, Ctx ctx)
    {
        if (node is YamlMappingNode overrideMap)
        {
            // In an override: component type -> fields, merged into the components the prefab gave.
            foreach (var (k, v) in overrideMap.Children)
            {
                var c = e.GetComponent(Scalar(k) ?? "");
                if (c == null) { Error(ctx.File, k, $"override: the element has no component \"{Scalar(k)}\""); continue; }
                // The key has already named the component, so "type" gets no special treatment
                // here and is looked up as a field like any other.
                if (v is YamlMappingNode fields) SetFields(c, fields, ctx, skipType: false);
                else Error(ctx.File, v, "a component override is a mapping of fields");
            }
            return;
        }
        if (node is not YamlSequenceNode seq) { Error(ctx.File, node, "components is a list of { type: NAME, field: value }"); return; }
        foreach (var item in seq.Children)
        {
            YamlMappingNode? m = item as YamlMappingNode;
            string? typeName = item is YamlScalarNode sc ? sc.Value : null;
            if (m != null)
            {
                // The whole mapping is searched, so "type" need not come first; SetFields later
                // passes over it.
                foreach (var (k, v) in m.Children) if (Scalar(k) == "type") typeName = Scalar(v);
                if (typeName == null) { Error(ctx.File, item, "a component needs a type"); continue; }
            }
            if (typeName == null) { Error(ctx.File, item, "a component is a type name or { type: NAME, field: value }"); continue; }
            if (!_library.Registry.TryGet(typeName, out var type))
            {
                Error(ctx.File, item, $"unknown component \"{typeName}\"{Suggest(typeName, _library.Registry.All.Select(kv => kv.Key))}");
                continue;
            }
            // The registered type needs a public constructor without parameters, and its field
            // initialisers supply the values that data leaves out.
            var component = (Component)Activator.CreateInstance(type)!;
            component.TypeName = typeName;
            // The lookup yields the most derived Frame, so its declaring type is Component only
            // when nothing overrides it. Scene reads HasFrame while attaching and calls Frame only
            // on components that have it set. An overload of Frame with other parameters would
            // make this lookup throw.
            var frame = type.GetMethod("Frame", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!;
            component.HasFrame = frame.DeclaringType != typeof(Component);
            e.AddComponent(component);
            if (m != null) SetFields(component, m, ctx, skipType: true);
        }
    }

    /// <summary>
    /// Fields the mapping does not name keep their values, which is what lets an override change
    /// one field of a prefab's component and leave the rest.
    /// </summary>
    private void SetFields(Component c, YamlMappingNode m, Ctx ctx, bool skipType)
    {
        var type = ComponentRegistry.TypeOf(c);
        foreach (var (k, v) in m.Children)
        {
            var name = Scalar(k) ?? "";
            if (name == "type" && skipType) continue;
            // The name must match in case and belong to a public instance field; properties are
            // not found, and readonly fields are refused below.
            var field = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
            if (field == null || field.IsInitOnly)
            {
                Error(ctx.File, k, $"unknown field \"{name}\" on {c.TypeName}{Suggest(name, ComponentRegistry.DataFields(type).Select(f => f.Name))}");
                continue;
            }
            // The message stays empty because SceneLibrary.CheckAll puts in its own when no file
            // defines the scene; only the position matters here.
            if (field.GetCustomAttribute<SceneNameAttribute>() != null && Scalar(v) is { } sceneName)
                SceneNamesUsed.Add((sceneName, At(ctx, v, "")));
            // The current value is passed as a function, so a list field is read when its resolver
            // runs, after earlier resolvers have filled it.
            SetValue(ctx, v, field.FieldType, value => field.SetValue(c, value), $"{c.TypeName}.{name}", () => field.GetValue(c));
        }
    }

    /// <summary>
    /// An empty list of a list field's type: the list the component made for itself, emptied, so that no list
    /// type is ever put together at run time; a fresh one only for a field that starts without one.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "only for list fields a component leaves unset, whose type it then names itself")]
    private static IList NewList(Type listType, object? existing)
    {
        // Data replaces a list and does not extend it: if a prefab gives [a, b] and an override
        // gives [c], the second resolver clears the same list and leaves [c].
        if (existing is IList own && !own.IsReadOnly && !own.IsFixedSize) { own.Clear(); return own; }
        return (IList)Activator.CreateInstance(listType)!;
    }

    private Diagnostic At(Ctx ctx, YamlNode n, string message) => new(ctx.File, (int)n.Start.Line, (int)n.Start.Column, message);

    /// <summary>Converts a data value to a field type; references to elements and components are resolved once the scene is built.</summary>
    private void SetValue(Ctx ctx, YamlNode v, Type t, Action<object?> set, string what, Func<object?>? current = null)
    {
        if (typeof(Element).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t))
        {
            // An empty value clears the reference at once, with no resolver.
            if (v is YamlScalarNode { Value: null or "" or "~" or "null" }) { set(null); return; }
            var refText = Scalar(v);
            if (refText == null || !refText.StartsWith('#') || refText.Length < 2)
            {
                Error(ctx.File, v, $"{what}: expected a reference \"#id\" to {Describe(t)}");
                return;
            }
            // The scope is taken where the reference is written, so the later lookup starts from
            // there; the target may stand further down in the data.
            var prefix = ctx.Prefix;
            _resolvers.Add(ids =>
            {
                var target = Resolve(ids, prefix, refText[1..]);
                if (target == null) { Error(ctx.File, v, $"{what}: no element \"{refText}\" in this scene"); return; }
                if (typeof(Component).IsAssignableFrom(t))
                {
                    // With several matching components on the element the first one wins, and a
                    // component of a derived type matches too.
                    var comp = target.Components.FirstOrDefault(t.IsInstanceOfType);
                    if (comp == null) Error(ctx.File, v, $"{what}: \"{refText}\" carries no {t.Name}");
                    else set(comp);
                }
                else if (!t.IsInstanceOfType(target)) Error(ctx.File, v, $"{what}: \"{refText}\" is a {target.Kind}, not {Describe(t)}");
                else set(target);
            });
            return;
        }
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var itemType = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
            if (v is not YamlSequenceNode seq) { Error(ctx.File, v, $"{what}: expected a list"); return; }
            if (itemType.IsValueType) { Error(ctx.File, v, $"{what}: lists of {itemType.Name} cannot be set from data"); return; }
            // An item that fails leaves its slot null, so positions hold: three items with a bad
            // second one give [a, null, c].
            var slots = new object?[seq.Children.Count];
            for (int i = 0; i < seq.Children.Count; i++)
            {
                // The setter may run after the loop has ended, when the shared i equals the count,
                // so each item needs its own copy.
                int index = i;
                SetValue(ctx, seq.Children[i], itemType, value => slots[index] = value, $"{what}[{i}]");
            }
            // Element references resolve later, so the list is filled once every reference is known.
            _resolvers.Add(_ =>
            {
                // Made from the field's own type, never from a type put together at run time.
                IList list = t.IsArray ? Array.CreateInstanceFromArrayType(t, slots.Length) : NewList(t, current?.Invoke());
                for (int i = 0; i < slots.Length; i++)
                {
                    // An array already has its full length and is filled by index; a list starts
                    // empty and has to grow.
                    if (t.IsArray) list[i] = slots[i];
                    else list.Add(slots[i]);
                }
                set(list);
            });
            return;
        }
        object? value = null;
        if (t == typeof(string)) value = Text(ctx, v);
        else if (t == typeof(bool)) value = Bool(ctx, v);
        else if (t == typeof(int)) value = Int(ctx, v);
        else if (t == typeof(float)) value = Num(ctx, v);
        else if (t == typeof(double))
        {
            var s = Scalar(v);
            if (s != null && double.TryParse(s, NumberStyles.Float, Inv, out var d)) value = d;
            else Error(ctx.File, v, $"{what}: expected a number, not \"{s}\"");
        }
        else if (t == typeof(Rgba)) value = Color(ctx, v);
        else if (t == typeof(Vector2)) value = Vec(ctx, v, 2) is { } a ? new Vector2(a[0], a[1]) : null;
        else if (t == typeof(Vector3)) value = Vec(ctx, v, 3) is { } b ? new Vector3(b[0], b[1], b[2]) : null;
        else if (t == typeof(Picture)) value = PictureRef(ctx, v, out _);
        else if (t == typeof(FontAsset)) value = FontRef(ctx, v);
        else if (t.IsEnum)
        {
            var s = Scalar(v);
            if (s != null && Enum.TryParse(t, s, false, out var ev)) value = ev;
            else Error(ctx.File, v, $"{what}: expected one of {string.Join(", ", Enum.GetNames(t))}");
        }
        else { Error(ctx.File, v, $"{what}: fields of type {t.Name} cannot be set from scene data"); return; }
        // A value that could not be read leaves the field, or the list slot, as it was.
        if (value != null) set(value);
    }

    private Element? Resolve(Dictionary<string, Element> ids, string prefix, string id) =>
        ResolveKey(ids, prefix, id) is { } key ? ids[key] : null;

    /// <summary>The full id that a reference written under <paramref name="prefix"/> names, or null.</summary>
    private string? ResolveKey(Dictionary<string, Element> ids, string prefix, string id)
    {
        // Inside a prefab, its own ids come first, then those of the enclosing scopes, then the scene's.
        while (true)
        {
            if (ids.ContainsKey(prefix + id)) return Aliased(ids, prefix + id);
            if (prefix.Length == 0) return null;
            // A prefix that is not empty ends in "/", and the search starts before that slash to
            // drop the innermost scope. For id "x" under "a/b/" the keys tried are "a/b/x", "a/x"
            // and "x", then the result is null.
            int cut = prefix.LastIndexOf('/', prefix.Length - 2);
            prefix = cut < 0 ? "" : prefix[..(cut + 1)];
        }
    }

    /// <summary>
    /// Words the expected type for error messages; types without a phrase of their own fall back to
    /// the type name.
    /// </summary>
    private static string Describe(Type t) =>
        typeof(Component).IsAssignableFrom(t) ? $"an element carrying {t.Name}"
        : t == typeof(Element) ? "an element"
        : t == typeof(Label) ? "a label" : t == typeof(ImageElement) ? "an image" : t == typeof(TextInput) ? "an input field"
        : t == typeof(Slider) ? "a slider" : t == typeof(Button) ? "a button" : t == typeof(VideoSurface) ? "a video"
        : t == typeof(SoundElement) ? "a sound" : t == typeof(WebViewSurface) ? "a web view" : t.Name;
}
