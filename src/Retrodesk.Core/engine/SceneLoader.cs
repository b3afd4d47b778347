using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Retrodesk.Platform;
using YamlDotNet.RepresentationModel;

namespace Retrodesk.Engine;

/// <summary>
/// Builds a scene from its YAML file: elements with ids, kinds and layout, components by their data names with
/// field values, bindings of pointer events to operations, prefab includes with overrides, and theme references.
/// Every problem is reported with file, line and column; nothing is thrown for bad data.
/// </summary>
internal sealed class SceneLoader
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private readonly SceneLibrary _library;
    private readonly Services _services;
    private readonly List<Diagnostic> _diagnostics = new();
    private readonly List<Action<Dictionary<string, Element>>> _resolvers = new();
    private readonly Dictionary<string, Element> _ids = new(StringComparer.Ordinal);
    private readonly Stack<string> _includes = new();
    private readonly Dictionary<string, YamlMappingNode?> _roots = new(StringComparer.Ordinal);
    private readonly RowLists _rows;
    private Theme? _theme;
    private int _depth, _elements;
    private bool _overBudget;
    private YamlNode? _at;
    private string? _atFile;

    /// <summary>Elements nested deeper than this are refused; real scenes nest a dozen or so.</summary>
    public const int MaxDepth = 64;
    /// <summary>The most elements one scene may expand to, prefabs included.</summary>
    public const int MaxElements = 20_000;

    /// <summary>Where the loader was when something unexpected went wrong, for the diagnostic.</summary>
    public Diagnostic Place(string message) =>
        new(_atFile ?? "", _at == null ? 1 : (int)Math.Max(1, _at.Start.Line), _at == null ? 1 : (int)Math.Max(1, _at.Start.Column), message);

    public IReadOnlyList<Diagnostic> Diagnostics => _diagnostics;
    public List<(string name, Diagnostic where)> SceneNamesUsed { get; } = new();

    public SceneLoader(SceneLibrary library, Services services)
    {
        _library = library;
        _services = services;
        _rows = new RowLists(_diagnostics);
    }

    private sealed record Ctx(string File, string Prefix, Dictionary<string, YamlMappingNode>? Overrides);

    private void Error(string file, YamlNode? node, string message) =>
        _diagnostics.Add(new(file, node == null ? 1 : (int)node.Start.Line, node == null ? 1 : (int)node.Start.Column, message));

    private YamlMappingNode? ReadRoot(string file, string display)
    {
        // Each file is read and parsed once per load, however often it is included.
        if (_roots.TryGetValue(file, out var cached)) return cached;
        YamlMappingNode? root = null;
        if (_library.CheckPlace(file, display, _diagnostics) && DataFile.ReadText(file, display, _diagnostics) is { } text
            && DataFile.Parse(text, display, _diagnostics) is { } node)
        {
            if (node is YamlMappingNode m) root = m;
            else Error(display, node, "expected a mapping at the top of the file");
        }
        _roots[file] = root;
        return root;
    }

    public Scene? Load(string file, string expectedName)
    {
        var display = _library.Display(file);
        var root = ReadRoot(file, display);
        if (root == null) return null;
        string? name = null;
        var reference = new Vector2Ref(1280, 720);
        float minScale = 0;
        YamlSequenceNode? elements = null;
        foreach (var (k, v) in root.Children)
        {
            var key = Scalar(k);
            switch (key)
            {
                case "scene": name = Scalar(v); break;
                case "description": break;
                case "theme": LoadTheme(display, v); break;
                case "reference":
                    if (ReadVector(display, v, 2) is { } r && r[0] > 0 && r[1] > 0) reference = new Vector2Ref(r[0], r[1]);
                    else Error(display, v, "reference is [width, height] in pixels, both above 0");
                    break;
                case "minScale":
                    if (Scalar(v) is { } ms && float.TryParse(ms, NumberStyles.Float, Inv, out var m) && float.IsFinite(m) && m > 0 && m <= 8) minScale = m;
                    else Error(display, v, $"minScale is a number of screen pixels per reference pixel above 0 and at most 8, not \"{Scalar(v)}\"");
                    break;
                case "elements":
                    elements = v as YamlSequenceNode;
                    if (elements == null) Error(display, v, "elements is a list of elements");
                    break;
                default: Error(display, k, $"unknown scene key \"{key}\" (expected scene, description, theme, reference, minScale, elements)"); break;
            }
        }
        if (name == null) { Error(display, root, "the scene has no name (scene: NAME)"); return null; }
        if (name != expectedName) Error(display, root, $"the scene is named \"{name}\", not \"{expectedName}\"");

        var canvas = new Element { Id = null, AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Size = Vector2.Zero };
        var ctx = new Ctx(display, "", null);
        if (elements != null)
            foreach (var node in _rows.Expand(elements, display))
                if (BuildElement(node, ctx) is { } e) canvas.AddChild(e);

        foreach (var resolve in _resolvers) resolve(_ids);
        var scene = new Scene(name, canvas, _services, reference) { Theme = _theme?.Name, File = file, MinScale = minScale };
        foreach (var e in scene.Elements())
            foreach (var c in e.Components)
                if (c is IBuiltComponent built) built.Built();
        return scene;
    }

    /// <summary>Checks a prefab on its own, as if included once.</summary>
    public void LoadPrefabAlone(string file)
    {
        var rel = Path.GetRelativePath(_library.ContentRoot, file);
        rel = Path.ChangeExtension(rel, null).Replace(Path.DirectorySeparatorChar, '/');
        var node = new YamlMappingNode { { "include", rel }, { "id", "prefab" } };
        // A prefab made for themed scenes names a theme to be checked with; when included, the scene's theme applies.
        if (ReadRoot(file, _library.Display(file)) is { } root)
            foreach (var (k, v) in root.Children)
                if (Scalar(k) == "theme") LoadTheme(_library.Display(file), v);
        BuildElement(node, new Ctx(_library.Display(file), "", null));
        foreach (var resolve in _resolvers) resolve(_ids);
    }

    private void LoadTheme(string display, YamlNode v)
    {
        var themeName = Scalar(v) ?? "";
        var themeFile = Path.Combine(_library.ContentRoot, "themes", themeName + ".yaml");
        if (!IsSafeName(themeName) || !File.Exists(themeFile)) Error(display, v, $"no theme \"{themeName}\" (looked for content/themes/{themeName}.yaml)");
        else if (!_library.CheckPlace(themeFile, _library.Display(themeFile), null)) Error(display, v, $"theme \"{themeName}\" lies outside the content folder (through a link)");
        else
        {
            var errs = new List<Diagnostic>();
            _theme = Theme.Read(themeFile, _library.Display(themeFile), errs);
            _diagnostics.AddRange(errs);
        }
    }

    private static bool IsSafeName(string s) => s.Length > 0 && !s.Contains("..") && !s.Contains('\\') && !Path.IsPathRooted(s);

    // ---------- elements ----------

    private static readonly Dictionary<string, Func<Element>> Kinds = new(StringComparer.Ordinal)
    {
        ["panel"] = () => new Element(),
        ["image"] = () => new ImageElement(),
        ["label"] = () => new Label(),
        ["button"] = () => new Button(),
        ["input"] = () => new TextInput(),
        ["slider"] = () => new Slider(),
        ["video"] = () => new VideoSurface(),
        ["sound"] = () => new SoundElement(),
        ["webview"] = () => new WebViewSurface(),
    };

    public static IReadOnlyCollection<string> KindNames => Kinds.Keys;

    private static readonly Dictionary<string, (float, float, float, float)> Anchors = new(StringComparer.Ordinal)
    {
        ["center"] = (0.5f, 0.5f, 0.5f, 0.5f), ["stretch"] = (0, 0, 1, 1),
        ["top-left"] = (0, 1, 0, 1), ["top"] = (0.5f, 1, 0.5f, 1), ["top-right"] = (1, 1, 1, 1),
        ["left"] = (0, 0.5f, 0, 0.5f), ["right"] = (1, 0.5f, 1, 0.5f),
        ["bottom-left"] = (0, 0, 0, 0), ["bottom"] = (0.5f, 0, 0.5f, 0), ["bottom-right"] = (1, 0, 1, 0),
        ["top-stretch"] = (0, 1, 1, 1), ["bottom-stretch"] = (0, 0, 1, 0), ["left-stretch"] = (0, 0, 0, 1),
        ["right-stretch"] = (1, 0, 1, 1), ["middle-stretch"] = (0, 0.5f, 1, 0.5f), ["center-stretch"] = (0.5f, 0, 0.5f, 1),
    };

    public static IReadOnlyCollection<string> AnchorNames => Anchors.Keys;

    private static Dictionary<string, (YamlNode key, YamlNode value)> Keys(YamlMappingNode m)
    {
        var d = new Dictionary<string, (YamlNode, YamlNode)>(StringComparer.Ordinal);
        foreach (var (k, v) in m.Children) d[Scalar(k) ?? ""] = (k, v);
        return d;
    }

    /// <summary>Applies override fields over an element's own; component overrides merge into its components.</summary>
    private static void Merge(Dictionary<string, (YamlNode key, YamlNode value)> keys, YamlMappingNode over)
    {
        foreach (var (k, v) in over.Children)
        {
            var name = Scalar(k) ?? "";
            if (name == "components" && v is YamlMappingNode) keys[ComponentOverrides] = (k, v);
            else keys[name] = (k, v);
        }
    }

    private const string ComponentOverrides = "\0components";

    private Element? BuildElement(YamlNode node, Ctx ctx)
    {
        if (_overBudget) return null;
        if (_depth >= MaxDepth) { Error(ctx.File, node, $"elements are nested more than {MaxDepth} levels deep"); return null; }
        _depth++;
        try { return BuildElementIn(node, ctx); }
        finally { _depth--; }
    }

    private Element? BuildElementIn(YamlNode node, Ctx ctx)
    {
        _at = node; _atFile = ctx.File;
        if (node is not YamlMappingNode map) { Error(ctx.File, node, "an element is a mapping (id, kind, ...)"); return null; }
        var keys = Keys(map);
        if (keys.ContainsKey("include")) return BuildInclude(map, keys, ctx);

        string? localId = keys.TryGetValue("id", out var idNode) ? Scalar(idNode.value) : null;
        if (localId != null && ctx.Overrides != null && ctx.Overrides.TryGetValue(localId, out var over)) Merge(keys, over);
        return BuildFromKeys(keys, map, ctx, localId == null ? null : ctx.Prefix + localId);
    }

    private Element? BuildInclude(YamlMappingNode map, Dictionary<string, (YamlNode key, YamlNode value)> keys, Ctx ctx)
    {
        var (incKey, incNode) = keys["include"];
        var path = Scalar(incNode) ?? "";
        if (!IsSafeName(path)) { Error(ctx.File, incNode, $"include \"{path}\" must be a path inside content/"); return null; }
        var file = Path.GetFullPath(Path.Combine(_library.ContentRoot, path + ".yaml"));
        if (!file.StartsWith(_library.ContentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(file))
        {
            Error(ctx.File, incNode, $"no prefab \"{path}\" (looked for content/{path}.yaml)");
            return null;
        }
        if (!_library.CheckPlace(file, _library.Display(file), null))
        {
            Error(ctx.File, incNode, $"prefab \"{path}\" lies outside the content folder (through a link)");
            return null;
        }
        if (_includes.Contains(file))
        {
            Error(ctx.File, incNode, $"include cycle: {string.Join(" -> ", _includes.Reverse().Append(file).Select(_library.Display))}");
            return null;
        }
        if (!keys.TryGetValue("id", out var idEntry) || Scalar(idEntry.value) is not { Length: > 0 } id)
        {
            Error(ctx.File, map, "an include needs an id (the id of the included element, and the prefix of the ids inside it)");
            return null;
        }
        var display = _library.Display(file);
        var root = ReadRoot(file, display);
        if (root == null) return null;
        YamlMappingNode? element = null;
        foreach (var (k, v) in root.Children)
        {
            switch (Scalar(k))
            {
                case "prefab": case "description": case "theme": break;
                case "element": element = v as YamlMappingNode; if (element == null) Error(display, v, "element is one element mapping"); break;
                default: Error(display, k, $"unknown prefab key \"{Scalar(k)}\" (expected prefab, description, theme, element)"); break;
            }
        }
        if (element == null) { Error(display, root, "the prefab has no element"); return null; }

        // Overrides: "with" maps inner ids to fields; other keys of the include apply to the prefab's root.
        var overrides = new Dictionary<string, YamlMappingNode>(StringComparer.Ordinal);
        if (keys.TryGetValue("with", out var withEntry))
        {
            if (withEntry.value is YamlMappingNode wm)
                foreach (var (k, v) in wm.Children)
                {
                    if (v is YamlMappingNode vm) overrides[Scalar(k) ?? ""] = vm;
                    else Error(ctx.File, v, "each override is a mapping of fields");
                }
            else Error(ctx.File, withEntry.value, "with maps ids inside the prefab to the fields they override");
        }
        var rootKeys = Keys(element);
        foreach (var (k, (kn, vn)) in keys)
            if (k is not ("include" or "with" or "id"))
            {
                if (k == "components" && vn is YamlMappingNode) rootKeys[ComponentOverrides] = (kn, vn);
                else rootKeys[k] = (kn, vn);
            }
        if (overrides.TryGetValue("", out var rootOver)) Merge(rootKeys, rootOver);

        var fullId = ctx.Prefix + id;
        if (_ids.ContainsKey(fullId)) { Error(ctx.File, idEntry.value, $"the id \"{fullId}\" is used twice in this scene"); return null; }
        _includes.Push(file);
        var inner = new Ctx(display, fullId + "/", overrides);
        var built = BuildFromKeys(rootKeys, element, inner, fullId);
        _includes.Pop();
        foreach (var key in overrides.Keys)
            if (key.Length > 0 && !_ids.ContainsKey(fullId + "/" + key))
                Error(ctx.File, withEntry.value, $"override of \"{key}\": the prefab has no element with that id");
        return built;
    }

    private Element? BuildFromKeys(Dictionary<string, (YamlNode key, YamlNode value)> keys, YamlNode at, Ctx ctx, string? id)
    {
        string kind = keys.TryGetValue("kind", out var k) ? Scalar(k.value) ?? "" : "panel";
        if (!Kinds.TryGetValue(kind, out var make))
        {
            Error(ctx.File, k.value ?? at, $"unknown element kind \"{kind}\" (expected {string.Join(", ", Kinds.Keys)})");
            return null;
        }
        if (++_elements > MaxElements)
        {
            _overBudget = true;
            Error(ctx.File, at, $"the scene expands to more than {MaxElements} elements (prefabs included)");
            return null;
        }
        var e = make();
        e.Origin = $"{ctx.File}:{at.Start.Line}";
        if (id != null)
        {
            if (_ids.ContainsKey(id)) Error(ctx.File, keys.TryGetValue("id", out var idAt) ? idAt.value : at, $"the id \"{id}\" is used twice in this scene");
            else _ids[id] = e;
            e.Id = id;
        }

        var styled = ApplyStyle(keys, kind, ctx);
        bool anchorGiven = false, pivotGiven = false, sizeGiven = false;
        (YamlNode node, Ctx ctx)? insets = null, grow = null;
        foreach (var (name, (kn, v)) in keys)
        {
            // A field that came from a style is read, and its problems told, in the theme's file.
            var fc = styled != null && styled.TryGetValue(name, out var sc) ? sc : ctx;
            switch (name)
            {
                case "id": case "kind": case "style": case ComponentOverrides: break;
                case "children":
                    if (v is YamlSequenceNode seq)
                        foreach (var child in _rows.Expand(seq, ctx.File)) { if (BuildElement(child, ctx) is { } c) e.AddChild(c); }
                    else Error(ctx.File, v, "children is a list of elements");
                    break;
                case "components": BuildComponents(e, v, fc); break;
                case "on": BuildEvents(e, v, fc); break;
                case "anchor": anchorGiven = SetAnchor(e, v, fc); break;
                case "pivot": pivotGiven = true; if (Vec(fc, v, 2) is { } p) e.Pivot = new(p[0], p[1]); break;
                case "insets": sizeGiven = true; insets = (v, fc); break;
                case "grow": grow = (v, fc); break;
                default:
                    if (name == "size") sizeGiven = true;
                    if (!SetProperty(e, name, v, fc)) Error(fc.File, kn, $"unknown field \"{name}\" for a {kind} element");
                    break;
            }
        }
        if (keys.TryGetValue(ComponentOverrides, out var co)) BuildComponents(e, co.value, ctx);
        if (anchorGiven && !pivotGiven) e.Pivot = new((e.AnchorMin.X + e.AnchorMax.X) / 2, (e.AnchorMin.Y + e.AnchorMax.Y) / 2);
        if (insets is { } ins) ApplyInsets(e, ins.node, ins.ctx);
        if (!sizeGiven)
            e.Size = new(e.AnchorMin.X != e.AnchorMax.X ? 0 : 100, e.AnchorMin.Y != e.AnchorMax.Y ? 0 : 100);
        // Room a style keeps around the size the element gives, as a window's chrome around its body.
        if (grow is { } gr && Vec(gr.ctx, gr.node, 2) is { } g) e.Size += new Vector2(g[0], g[1]);
        return e;
    }

    // ---------- styles ----------

    /// <summary>Every field a style may carry: those of some element kind, bar the ones that place it in the tree.</summary>
    public static IReadOnlySet<string> StyleFieldNames => _styleFieldNames ??=
        Properties.Select(p => p.name).Concat(new[] { "anchor", "pivot", "components", "on" }).ToHashSet(StringComparer.Ordinal);
    private static HashSet<string>? _styleFieldNames;

    private static bool Takes(string kind, string field) =>
        field is "anchor" or "pivot" or "components" or "on" || Properties.Any(p => p.name == field && (p.kind == "*" || p.kind == kind));

    /// <summary>
    /// Adds the fields of the element's style (style: NAME, from the scene's theme) that the element does not give
    /// itself, and returns their names with the theme file each was written in. Insets stand for pos and size: an
    /// element's own pos or size sets aside its style's insets, and its own insets set aside the style's pos and size.
    /// </summary>
    private Dictionary<string, Ctx>? ApplyStyle(Dictionary<string, (YamlNode key, YamlNode value)> keys, string kind, Ctx ctx)
    {
        if (!keys.TryGetValue("style", out var entry)) return null;
        var name = Scalar(entry.value);
        if (string.IsNullOrEmpty(name)) { Error(ctx.File, entry.value, "style names a style of the scene's theme"); return null; }
        if (_theme == null) { Error(ctx.File, entry.value, $"style \"{name}\": the scene names no theme to take it from (theme: NAME)"); return null; }
        var fields = _theme.ResolveStyle(name, out var error);
        if (fields == null) { Error(ctx.File, entry.value, error!); return null; }
        var own = new HashSet<string>(keys.Keys, StringComparer.Ordinal);
        bool ownPlace = own.Contains("pos") || own.Contains("size"), ownInsets = own.Contains("insets");
        var from = new Dictionary<string, Ctx>(StringComparer.Ordinal);
        foreach (var (k, v, file) in fields)
        {
            var field = Scalar(k) ?? "";
            if (own.Contains(field) || (field == "insets" && ownPlace) || (field is "pos" or "size" && ownInsets)) continue;
            if (!Takes(kind, field))
            {
                Error(ctx.File, entry.value, $"style \"{name}\" sets \"{field}\", which a {kind} element does not take ({file}:{k.Start.Line}:{k.Start.Column})");
                continue;
            }
            // Down the chain of bases a later style's insets replace an earlier one's pos and size, and back.
            if (field == "insets") foreach (var f in new[] { "pos", "size" }) { if (from.Remove(f)) keys.Remove(f); }
            if (field is "pos" or "size" && from.Remove("insets")) keys.Remove("insets");
            keys[field] = (k, v);
            from[field] = ctx with { File = file };
        }
        return from;
    }

    /// <summary>Insets [left, top, right, bottom]: the margins an element stretched both ways keeps from its anchors.</summary>
    private void ApplyInsets(Element e, YamlNode v, Ctx ctx)
    {
        if (Vec(ctx, v, 4) is not { } f) return;
        if (e.AnchorMin.X == e.AnchorMax.X || e.AnchorMin.Y == e.AnchorMax.Y)
        {
            Error(ctx.File, v, "insets are for an element stretched both ways (anchor: stretch); give pos and size otherwise");
            return;
        }
        // The rectangle's left edge lands at anchor + pos - pivot * size; solved for the left and right margins.
        e.Size = new(0 - (f[0] + f[2]), 0 - (f[1] + f[3]));
        e.Offset = new(f[0] * (1 - e.Pivot.X) - f[2] * e.Pivot.X, f[3] * (1 - e.Pivot.Y) - f[1] * e.Pivot.Y);
    }

    private bool SetAnchor(Element e, YamlNode v, Ctx ctx)
    {
        if (v is YamlScalarNode s && s.Value != null && Anchors.TryGetValue(s.Value, out var a))
        {
            e.AnchorMin = new(a.Item1, a.Item2); e.AnchorMax = new(a.Item3, a.Item4);
            return true;
        }
        if (v is YamlSequenceNode && Vec(ctx, v, 4) is { } f)
        {
            e.AnchorMin = new(f[0], f[1]); e.AnchorMax = new(f[2], f[3]);
            return true;
        }
        Error(ctx.File, v, $"anchor is one of {string.Join(", ", Anchors.Keys)} or [minX, minY, maxX, maxY]");
        return false;
    }

    /// <summary>The element fields scene data may set, by kind ("*" for every kind).</summary>
    public static readonly (string kind, string name, string type)[] Properties =
    {
        ("*", "active", "bool"), ("*", "pos", "vec2"), ("*", "size", "vec2"), ("*", "scale", "vec3"),
        ("*", "color", "color"), ("*", "tint", "color"), ("*", "picture", "picture"), ("*", "slice", "vec4"),
        ("*", "preserveAspect", "bool"), ("*", "raycast", "bool"), ("*", "clipChildren", "bool"), ("*", "glass", "bool"), ("*", "insets", "vec4"), ("*", "grow", "vec2"),
        ("label", "text", "text"), ("label", "font", "font"), ("label", "fontSize", "number"), ("label", "textColor", "color"),
        ("label", "align", "align"), ("label", "valign", "valign"), ("label", "wrap", "bool"), ("label", "overflow", "overflow"), ("label", "glow", "number"),
        ("button", "interactable", "bool"), ("button", "focusable", "bool"), ("button", "hoverPicture", "picture"), ("button", "pressedPicture", "picture"),
        ("button", "disabledPicture", "picture"), ("button", "hoverColor", "color"), ("button", "pressedColor", "color"),
        ("button", "text", "text"), ("button", "font", "font"), ("button", "fontSize", "number"), ("button", "textColor", "color"), ("button", "align", "align"),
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
        if (!Properties.Any(p => p.name == name && (p.kind == "*" || p.kind == kind))) return false;
        switch (name)
        {
            case "active": if (Bool(ctx, v) is { } a) e.SetActive(a); return true;
            case "pos": if (Vec(ctx, v, 2) is { } p) e.Offset = new(p[0], p[1]); return true;
            case "size": if (Vec(ctx, v, 2) is { } s) e.Size = new(s[0], s[1]); return true;
            case "scale": if (Vec(ctx, v, 3) is { } sc) e.LocalScale = new(sc[0], sc[1], sc[2]); return true;
            case "color": if (Color(ctx, v) is { } c) e.Color = c; return true;
            case "tint": if (Color(ctx, v) is { } t) e.Tint = t; return true;
            case "picture":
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
            case Label l: return SetTextProperty(name, v, ctx, t => l.Text = t, f => l.Font = f, z => l.FontSize = z, c => l.TextColor = c, al => l.Align = al)
                                 || SetLabelOnly(l, name, v, ctx);
            case Button b:
                if (name == "focusable") { if (Bool(ctx, v) is { } fo) b.Focusable = fo; return true; }
                return SetControl(b, name, v, ctx) || SetButtonText(b, name, v, ctx);
            case TextInput i:
                if (SetControl(i, name, v, ctx)) return true;
                switch (name)
                {
                    case "placeholder": i.Placeholder = Text(ctx, v) ?? ""; return true;
                    case "placeholderColor": if (Color(ctx, v) is { } pc) i.PlaceholderColor = pc; return true;
                    case "multiline": if (Bool(ctx, v) is { } m) i.Multiline = m; return true;
                    case "wrap": if (Bool(ctx, v) is { } wr) i.Wrap = wr; return true;
                    case "maxLength": if (Int(ctx, v) is { } ml) i.MaxLength = ml; return true;
                    case "padding": if (Num(ctx, v) is { } pd) i.Padding = pd; return true;
                }
                return SetTextProperty(name, v, ctx, t => i.Text = t, f => i.Font = f, z => i.FontSize = z, c => i.TextColor = c, null);
            case Slider s2:
                if (SetControl(s2, name, v, ctx)) return true;
                switch (name)
                {
                    case "min": if (Num(ctx, v) is { } mn) s2.Min = mn; return true;
                    case "max": if (Num(ctx, v) is { } mx) s2.Max = mx; return true;
                    case "value": if (Num(ctx, v) is { } val) s2.Value = val; return true;
                    case "wholeNumbers": if (Bool(ctx, v) is { } wn) s2.WholeNumbers = wn; return true;
                    case "trackPicture": s2.TrackPicture = PictureRef(ctx, v, out var ts); if (ts is { } t1 && s2.TrackSlice == default) s2.TrackSlice = t1; return true;
                    case "fillPicture": s2.FillPicture = PictureRef(ctx, v, out var fs); if (fs is { } f1 && s2.FillSlice == default) s2.FillSlice = f1; return true;
                    case "handlePicture": s2.HandlePicture = PictureRef(ctx, v, out _); return true;
                    case "trackColor": if (Color(ctx, v) is { } tc) s2.TrackColor = tc; return true;
                    case "fillColor": if (Color(ctx, v) is { } fc) s2.FillColor = fc; return true;
                    case "handleColor": if (Color(ctx, v) is { } hc) s2.HandleColor = hc; return true;
                    case "handleSize": if (Num(ctx, v) is { } hs) s2.HandleSize = hs; return true;
                    case "trackSlice": if (Vec(ctx, v, 4) is { } q) s2.TrackSlice = new(q[0], q[1], q[2], q[3]); return true;
                    case "fillSlice": if (Vec(ctx, v, 4) is { } q2) s2.FillSlice = new(q2[0], q2[1], q2[2], q2[3]); return true;
                }
                return false;
            case VideoSurface vs:
                switch (name)
                {
                    case "clip": vs.Clip = Asset(ctx, v, ".webm", ".mp4", ".mkv", ".ogv") ?? ""; return true;
                    case "autoplay": if (Bool(ctx, v) is { } ap) vs.Autoplay = ap; return true;
                    case "loop": if (Bool(ctx, v) is { } lp) vs.Loop = lp; return true;
                    case "volume": if (Num(ctx, v) is { } vol) vs.Volume = vol; return true;
                }
                return false;
            case SoundElement se:
                switch (name)
                {
                    case "clip": se.Clip = Asset(ctx, v, ".wav", ".ogg", ".mp3") ?? ""; return true;
                    case "playOnLoad": if (Bool(ctx, v) is { } pl) se.PlayOnLoad = pl; return true;
                    case "volume": if (Num(ctx, v) is { } vl) se.Volume = vl; return true;
                }
                return false;
        }
        return false;
    }

    private bool SetControl(Control c, string name, YamlNode v, Ctx ctx)
    {
        switch (name)
        {
            case "interactable": if (Bool(ctx, v) is { } i) c.Interactable = i; return true;
            // A state picture's slice comes along too, for a control whose normal look has no picture of its own.
            case "hoverPicture": c.HoverPicture = PictureRef(ctx, v, out var hs); KeepSlice(c, hs); return true;
            case "pressedPicture": c.PressedPicture = PictureRef(ctx, v, out var ps); KeepSlice(c, ps); return true;
            case "disabledPicture": c.DisabledPicture = PictureRef(ctx, v, out var ds); KeepSlice(c, ds); return true;
            case "hoverColor": if (Color(ctx, v) is { } h) c.HoverColor = h; return true;
            case "pressedColor": if (Color(ctx, v) is { } p) c.PressedColor = p; return true;
        }
        return false;
    }

    private static void KeepSlice(Element e, Vector4? slice)
    {
        if (slice is { } sl && e.Slice == default) e.Slice = sl;
    }

    private bool SetButtonText(Button b, string name, YamlNode v, Ctx ctx)
    {
        // A button's text makes (or sets) its own label child, which fills the button.
        var label = b.Children.OfType<Label>().FirstOrDefault(l => l.Id == null && l.Origin == "button-text");
        if (label == null)
        {
            label = new Label { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Size = Vector2.Zero, Align = TextAlign.Center, Origin = "button-text", FontSize = 15 };
            b.AddChild(label);
        }
        return SetTextProperty(name, v, ctx, t => label.Text = t, f => label.Font = f, z => label.FontSize = z, c => label.TextColor = c, a => label.Align = a);
    }

    private bool SetTextProperty(string name, YamlNode v, Ctx ctx, Action<string> text, Action<FontAsset?> font, Action<float> size, Action<Rgba> color, Action<TextAlign>? align)
    {
        switch (name)
        {
            case "text": text(Text(ctx, v) ?? ""); return true;
            case "font": font(FontRef(ctx, v)); return true;
            case "fontSize": if (Num(ctx, v) is { } z) size(z); return true;
            case "textColor": if (Color(ctx, v) is { } c) color(c); return true;
            case "align":
                if (align == null) return false;
                if (EnumValue<TextAlign>(ctx, v) is { } a) align(a);
                return true;
        }
        return false;
    }

    private bool SetLabelOnly(Label l, string name, YamlNode v, Ctx ctx)
    {
        switch (name)
        {
            case "valign": if (EnumValue<TextVAlign>(ctx, v) is { } va) l.VAlign = va; return true;
            case "wrap": if (Bool(ctx, v) is { } w) l.Wrap = w; return true;
            case "overflow": if (EnumValue<TextOverflow>(ctx, v) is { } o) l.Overflow = o; return true;
            case "glow":
                if (Num(ctx, v) is { } g)
                {
                    if (g >= 0 && g <= 16) l.Glow = g;
                    else Error(ctx.File, v, $"glow is a radius of 0 to 16 pixels, not {g.ToString(Inv)}");
                }
                return true;
        }
        return false;
    }

    // ---------- components ----------

    private void BuildComponents(Element e, YamlNode node, Ctx ctx)
    {
        if (node is YamlMappingNode overrideMap)
        {
            // In an override: component type -> fields, merged into the components the prefab gave.
            foreach (var (k, v) in overrideMap.Children)
            {
                var c = e.GetComponent(Scalar(k) ?? "");
                if (c == null) { Error(ctx.File, k, $"override: the element has no component \"{Scalar(k)}\""); continue; }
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
                foreach (var (k, v) in m.Children) if (Scalar(k) == "type") typeName = Scalar(v);
                if (typeName == null) { Error(ctx.File, item, "a component needs a type"); continue; }
            }
            if (typeName == null) { Error(ctx.File, item, "a component is a type name or { type: NAME, field: value }"); continue; }
            if (!_library.Registry.TryGet(typeName, out var type))
            {
                Error(ctx.File, item, $"unknown component \"{typeName}\"{Suggest(typeName, _library.Registry.All.Select(kv => kv.Key))}");
                continue;
            }
            var component = (Component)Activator.CreateInstance(type)!;
            component.TypeName = typeName;
            component.HasFrame = type.GetMethod("Frame", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.DeclaringType != typeof(Component);
            e.AddComponent(component);
            if (m != null) SetFields(component, m, ctx, skipType: true);
        }
    }

    private void SetFields(Component c, YamlMappingNode m, Ctx ctx, bool skipType)
    {
        var type = ComponentRegistry.TypeOf(c);
        foreach (var (k, v) in m.Children)
        {
            var name = Scalar(k) ?? "";
            if (name == "type" && skipType) continue;
            var field = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
            if (field == null || field.IsInitOnly)
            {
                Error(ctx.File, k, $"unknown field \"{name}\" on {c.TypeName}{Suggest(name, ComponentRegistry.DataFields(type).Select(f => f.Name))}");
                continue;
            }
            if (field.GetCustomAttribute<SceneNameAttribute>() != null && Scalar(v) is { } sceneName)
                SceneNamesUsed.Add((sceneName, At(ctx, v, "")));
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
        if (existing is IList own && !own.IsReadOnly && !own.IsFixedSize) { own.Clear(); return own; }
        return (IList)Activator.CreateInstance(listType)!;
    }

    private Diagnostic At(Ctx ctx, YamlNode n, string message) => new(ctx.File, (int)n.Start.Line, (int)n.Start.Column, message);

    /// <summary>Converts a data value to a field type; references to elements and components are resolved once the scene is built.</summary>
    private void SetValue(Ctx ctx, YamlNode v, Type t, Action<object?> set, string what, Func<object?>? current = null)
    {
        if (typeof(Element).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t))
        {
            if (v is YamlScalarNode { Value: null or "" or "~" or "null" }) { set(null); return; }
            var refText = Scalar(v);
            if (refText == null || !refText.StartsWith('#') || refText.Length < 2)
            {
                Error(ctx.File, v, $"{what}: expected a reference \"#id\" to {Describe(t)}");
                return;
            }
            var prefix = ctx.Prefix;
            _resolvers.Add(ids =>
            {
                var target = Resolve(ids, prefix, refText[1..]);
                if (target == null) { Error(ctx.File, v, $"{what}: no element \"{refText}\" in this scene"); return; }
                if (typeof(Component).IsAssignableFrom(t))
                {
                    var comp = target.Components.FirstOrDefault(t.IsInstanceOfType);
                    if (comp == null) Error(ctx.File, v, $"{what}: \"{refText}\" carries no {ComponentRegistry.NameOf(t)}");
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
            var slots = new object?[seq.Children.Count];
            for (int i = 0; i < seq.Children.Count; i++)
            {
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
        else if (t == typeof(double)) { var s = Scalar(v); if (s != null && double.TryParse(s, NumberStyles.Float, Inv, out var d)) value = d; else Error(ctx.File, v, $"{what}: expected a number, not \"{s}\""); }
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
        if (value != null) set(value);
    }

    private static Element? Resolve(Dictionary<string, Element> ids, string prefix, string id)
    {
        // Inside a prefab, its own ids come first, then those of the enclosing scopes, then the scene's.
        while (true)
        {
            if (ids.TryGetValue(prefix + id, out var e)) return e;
            if (prefix.Length == 0) return null;
            int cut = prefix.LastIndexOf('/', prefix.Length - 2);
            prefix = cut < 0 ? "" : prefix[..(cut + 1)];
        }
    }

    private static string Describe(Type t) =>
        typeof(Component).IsAssignableFrom(t) ? $"an element carrying {ComponentRegistry.NameOf(t)}"
        : t == typeof(Element) ? "an element"
        : t == typeof(Label) ? "a label" : t == typeof(ImageElement) ? "an image" : t == typeof(TextInput) ? "an input field"
        : t == typeof(Slider) ? "a slider" : t == typeof(Button) ? "a button" : t == typeof(VideoSurface) ? "a video"
        : t == typeof(SoundElement) ? "a sound" : t == typeof(WebViewSurface) ? "a web view" : t.Name;

    // ---------- events ----------

    private static readonly Dictionary<string, PointerEvent> EventNames = new(StringComparer.Ordinal)
    {
        ["down"] = PointerEvent.Down, ["up"] = PointerEvent.Up, ["click"] = PointerEvent.Click,
        ["enter"] = PointerEvent.Enter, ["exit"] = PointerEvent.Exit, ["beginDrag"] = PointerEvent.BeginDrag,
        ["drag"] = PointerEvent.Drag, ["endDrag"] = PointerEvent.EndDrag, ["change"] = PointerEvent.Change,
        ["doubleClick"] = PointerEvent.DoubleClick, ["context"] = PointerEvent.Context,
    };

    public static IReadOnlyCollection<string> EventKeys => EventNames.Keys;

    private void BuildEvents(Element e, YamlNode node, Ctx ctx)
    {
        if (node is not YamlMappingNode map) { Error(ctx.File, node, $"on maps events ({string.Join(", ", EventNames.Keys)}) to operations"); return; }
        foreach (var (k, v) in map.Children)
        {
            var name = Scalar(k) ?? "";
            if (!EventNames.TryGetValue(name, out var kind)) { Error(ctx.File, k, $"unknown event \"{name}\" (expected {string.Join(", ", EventNames.Keys)})"); continue; }
            var items = v is YamlSequenceNode seq ? seq.Children : (IList<YamlNode>)new[] { v };
            foreach (var item in items) BuildBinding(e, kind, item, ctx);
        }
    }

    private void BuildBinding(Element e, PointerEvent kind, YamlNode item, Ctx ctx)
    {
        string? call = null, target = null, arg = null;
        YamlNode at = item;
        if (item is YamlScalarNode s) call = s.Value;
        else if (item is YamlMappingNode m)
            foreach (var (k, v) in m.Children)
            {
                switch (Scalar(k))
                {
                    case "call": call = Scalar(v); at = v; break;
                    case "target": target = Scalar(v); break;
                    case "arg": arg = Text(ctx, v) ?? ""; break;
                    default: Error(ctx.File, k, $"unknown binding field \"{Scalar(k)}\" (expected call, target, arg)"); break;
                }
            }
        int dot = call?.IndexOf('.') ?? -1;
        if (call == null || dot <= 0 || dot == call.Length - 1) { Error(ctx.File, at, "a binding calls COMPONENT.OPERATION, e.g. { call: scenemanager.LoadScene, arg: \"bot8\" }"); return; }
        var typeName = call[..dot];
        var op = call[(dot + 1)..];
        if (!_library.Registry.TryGet(typeName, out var type)) { Error(ctx.File, at, $"unknown component \"{typeName}\" in binding"); return; }
        var method = Binding.FindOperation(type, op);
        if (method == null)
        {
            Error(ctx.File, at, $"{typeName} has no operation \"{op}\"{Suggest(op, ComponentRegistry.Operations(type).Select(o => o.Name))}");
            return;
        }
        bool takesArg = Binding.TakesArgument(method);
        if (takesArg && arg == null) { Error(ctx.File, at, $"{typeName}.{op} takes a text argument (arg: ...)"); return; }
        if (!takesArg && arg != null) { Error(ctx.File, at, $"{typeName}.{op} takes no argument"); return; }
        if (takesArg && method.GetCustomAttribute<SceneArgumentAttribute>() != null) SceneNamesUsed.Add((arg!, At(ctx, at, "")));
        if (target != null && (!target.StartsWith('#') || target.Length < 2)) { Error(ctx.File, at, $"target is a reference \"#id\", not \"{target}\""); return; }
        var prefix = ctx.Prefix;
        var events = e.Events ??= new EventBindings();
        _resolvers.Add(ids =>
        {
            var holder = target == null ? e : Resolve(ids, prefix, target[1..]);
            if (holder == null) { Error(ctx.File, at, $"binding target \"{target}\" is no element of this scene"); return; }
            var comp = holder.GetComponent(typeName);
            if (comp == null) { Error(ctx.File, at, $"{(target ?? "this element")} carries no {typeName}"); return; }
            events.Add(kind, new Binding(comp, method, arg));
        });
    }

    // ---------- values ----------

    internal static string? Scalar(YamlNode n) => (n as YamlScalarNode)?.Value;

    private string? ThemeText(Ctx ctx, YamlNode v, string? s, out Vector4? slice)
    {
        slice = null;
        if (s == null || !s.StartsWith('$')) return s;
        if (s.StartsWith("$$", StringComparison.Ordinal)) return s[1..];
        if (_theme == null) { Error(ctx.File, v, $"\"{s}\" refers to a theme, but the scene names none (theme: NAME)"); return null; }
        var tv = _theme.Lookup(s, out var error);
        if (tv == null) { Error(ctx.File, v, error!); return null; }
        slice = tv.Value.Slice;
        return tv.Value.Value;
    }

    private string? Text(Ctx ctx, YamlNode v)
    {
        if (v is not YamlScalarNode s) { Error(ctx.File, v, "expected a text"); return null; }
        return s.Value ?? "";
    }

    private bool? Bool(Ctx ctx, YamlNode v)
    {
        var s = Scalar(v);
        if (s is "true" or "True") return true;
        if (s is "false" or "False") return false;
        Error(ctx.File, v, $"expected true or false, not \"{s}\"");
        return null;
    }

    private int? Int(Ctx ctx, YamlNode v)
    {
        var s = Scalar(v);
        if (s != null && int.TryParse(s, NumberStyles.Integer, Inv, out var i)) return i;
        Error(ctx.File, v, $"expected a whole number, not \"{s}\"");
        return null;
    }

    private float? Num(Ctx ctx, YamlNode v)
    {
        var s = Scalar(v);
        if (s != null && float.TryParse(s, NumberStyles.Float, Inv, out var f) && float.IsFinite(f)) return f;
        Error(ctx.File, v, $"expected a number, not \"{s}\"");
        return null;
    }

    private float[]? Vec(Ctx ctx, YamlNode v, int n) => ReadVector(ctx.File, v, n);

    private float[]? ReadVector(string file, YamlNode v, int n)
    {
        if (v is YamlSequenceNode seq && seq.Children.Count == n)
        {
            var r = new float[n];
            for (int i = 0; i < n; i++)
            {
                var s = Scalar(seq.Children[i]);
                if (s == null || !float.TryParse(s, NumberStyles.Float, Inv, out r[i]) || !float.IsFinite(r[i])) { Error(file, seq.Children[i], $"expected a number, not \"{s}\""); return null; }
            }
            return r;
        }
        Error(file, v, $"expected a list of {n} numbers");
        return null;
    }

    private Rgba? Color(Ctx ctx, YamlNode v)
    {
        var s = ThemeText(ctx, v, Scalar(v), out _);
        if (s == null) { if (Scalar(v) == null) Error(ctx.File, v, "expected a colour \"#RRGGBB\""); return null; }
        if (Rgba.TryParse(s, out var c)) return c;
        Error(ctx.File, v, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", not \"{s}\"");
        return null;
    }

    private Picture? PictureRef(Ctx ctx, YamlNode v, out Vector4? slice)
    {
        slice = null;
        var raw = Scalar(v);
        if (raw is null or "" or "~" or "null") return null;
        var path = ThemeText(ctx, v, raw, out slice);
        if (path == null) return null;
        Picture? pic;
        try { pic = _services.Assets.LoadPicture(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { pic = null; }
        if (pic != null) return pic;
        // A picture that cannot be read does not stop the scene: the element shows the missing-picture mark.
        _diagnostics.Add(new(ctx.File, (int)v.Start.Line, (int)v.Start.Column, $"no picture at \"{path}\" (a PNG or JPEG under content/); it shows as missing", Severity.Warning));
        return MissingPicture.For(path);
    }

    private FontAsset? FontRef(Ctx ctx, YamlNode v)
    {
        var raw = Scalar(v);
        if (raw is null or "" or "~" or "null") return null;
        var path = ThemeText(ctx, v, raw, out _);
        if (path == null) return null;
        var font = _services.Assets.LoadFont(path);
        if (font == null) Error(ctx.File, v, $"no font at \"{path}\" (a TTF or OTF under content/)");
        return font;
    }

    private string? Asset(Ctx ctx, YamlNode v, params string[] extensions)
    {
        var path = ThemeText(ctx, v, Scalar(v), out _);
        if (path == null) return null;
        // A missing clip or sound is reported but does not stop the scene: its player ends at once, so a boot
        // whose clip is gone still goes on to its desktop.
        if (_services.Assets.ResolveFile(path, extensions) == null)
            _diagnostics.Add(new(ctx.File, (int)v.Start.Line, (int)v.Start.Column, $"no file at \"{path}\" ({string.Join(", ", extensions)}) under content/; it will end at once", Severity.Warning));
        return path;
    }

    private T? EnumValue<T>(Ctx ctx, YamlNode v) where T : struct, Enum
    {
        var s = Scalar(v);
        if (s != null && Enum.TryParse<T>(s, true, out var r) && !int.TryParse(s, out _)) return r;
        Error(ctx.File, v, $"expected one of {string.Join(", ", Enum.GetNames<T>().Select(n => n.ToLowerInvariant()))}, not \"{s}\"");
        return null;
    }

    private static string Suggest(string wrong, IEnumerable<string> options)
    {
        var best = options.Select(o => (o, d: Distance(wrong.ToLowerInvariant(), o.ToLowerInvariant()))).Where(x => x.d <= Math.Max(2, wrong.Length / 3)).OrderBy(x => x.d).FirstOrDefault();
        return best.o == null ? "" : $" (did you mean \"{best.o}\"?)";
    }

    private static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
            for (int j = 1; j <= b.Length; j++)
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
        return d[a.Length, b.Length];
    }
}
