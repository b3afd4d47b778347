/*
 * Turns YAML element mappings into Element objects, parents before children. BuildElement guards
 * depth and budget; BuildElementIn hands includes to BuildInclude and otherwise merges the
 * overrides of the surrounding prefab; both routes end in BuildFromKeys, which makes the element,
 * enters its id in _ids and applies its fields, coming back to BuildElement for each child. Fields
 * are applied in no promised order, so pivot, insets, default size and grow are settled after the
 * loop, in that sequence.
 */
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Retrodesk.Engine;

// Elements: their kinds, their keys (with overrides merged in) and how one is built from them.
internal sealed partial class SceneLoader
{
    /// <summary>
    /// A factory per kind, so that each element gets an instance of its own. A new kind with fields
    /// of its own also needs rows in Properties and a case in SetProperty.
    /// </summary>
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
        ["media"] = () => new MediaSurface(),
        ["webview"] = () => new WebViewSurface(),
    };

    public static IReadOnlyCollection<string> KindNames => Kinds.Keys;

    /// <summary>
    /// Read as min x, min y, max x, max y, with y growing upwards: top-stretch (0, 1, 1, 1) spans
    /// the full width along the top edge.
    /// </summary>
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
        // The key node is kept so that an error can point at the field's name. The indexer lets a
        // later key of the same name replace an earlier one, where Add would throw.
        foreach (var (k, v) in m.Children) d[Scalar(k) ?? ""] = (k, v);
        return d;
    }

    /// <summary>Applies override fields over an element's own; component overrides merge into its components.</summary>
    private static void Merge(Dictionary<string, (YamlNode key, YamlNode value)> keys, YamlMappingNode over)
    {
        foreach (var (k, v) in over.Children)
        {
            var name = Scalar(k) ?? "";
            // A mapping of components is set aside so that the element's own list survives and is
            // built first; any other form replaces that list.
            if (name == "components" && v is YamlMappingNode) keys[ComponentOverrides] = (k, v);
            else keys[name] = (k, v);
        }
    }

    private const string ComponentOverrides = "\0components";

    private Element? BuildElement(YamlNode node, Ctx ctx)
    {
        // Once the budget is spent nothing more is built, so the error is told once and the
        // recursion unwinds.
        if (_overBudget) return null;
        // Included elements count too, since their children come back through here.
        if (_depth >= MaxDepth) { Error(ctx.File, node, $"elements are nested more than {MaxDepth} levels deep"); return null; }
        _depth++;
        try { return BuildElementIn(node, ctx); }
        finally { _depth--; }
    }

    private Element? BuildElementIn(YamlNode node, Ctx ctx)
    {
        // Not put back when a child returns, so these name the element begun last.
        _at = node; _atFile = ctx.File;
        if (node is not YamlMappingNode map) { Error(ctx.File, node, "an element is a mapping (id, kind, ...)"); return null; }
        var keys = Keys(map);
        // The recipe keeps the include mapping itself, so a copy goes through the prefab again.
        if (keys.ContainsKey("include")) return Remember(BuildInclude(map, keys, ctx), map, ctx);

        string? localId = keys.TryGetValue("id", out var idNode) ? Scalar(idNode.value) : null;
        // Overrides are keyed by the id as the prefab writes it, without prefix. Merging before
        // the build lets them change even kind or style.
        if (localId != null && ctx.Overrides != null && ctx.Overrides.TryGetValue(localId, out var over)) Merge(keys, over);
        return Remember(BuildFromKeys(keys, map, ctx, localId == null ? null : ctx.Prefix + localId), map, ctx);
    }


    private Element? BuildFromKeys(Dictionary<string, (YamlNode key, YamlNode value)> keys, YamlNode at, Ctx ctx, string? id)
    {
        string kind = keys.TryGetValue("kind", out var k) ? Scalar(k.value) ?? "" : "panel";
        if (!Kinds.TryGetValue(kind, out var make))
        {
            Error(ctx.File, k.value ?? at, $"unknown element kind \"{kind}\" (expected {string.Join(", ", Kinds.Keys)})");
            return null;
        }
        // Counted before the element is made; parents already under way still finish, without
        // further children.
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
            // Only a copy renames: with suffix "-2", a taken "win" becomes "win-2". An include's
            // id was renamed by BuildInclude and passes unchanged.
            id = CopyId(id);
            // On a clash the first holder keeps the entry in _ids, and building goes on so that
            // further errors are found.
            if (_ids.ContainsKey(id)) Error(ctx.File, keys.TryGetValue("id", out var idAt) ? idAt.value : at, $"the id \"{id}\" is used twice in this scene");
            else _ids[id] = e;
            e.Id = id;
        }

        // Runs before the loop because the fields a style brings are read there together with the
        // element's own.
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
        // Comes after the loop, when the components these overrides merge into have been built.
        if (keys.TryGetValue(ComponentOverrides, out var co)) BuildComponents(e, co.value, ctx);
        // Without a pivot of its own an element turns about the middle of its anchors: top-right
        // gives (1, 1), top-stretch (0.5, 1).
        if (anchorGiven && !pivotGiven) e.Pivot = new((e.AnchorMin.X + e.AnchorMax.X) / 2, (e.AnchorMin.Y + e.AnchorMax.Y) / 2);
        if (insets is { } ins) ApplyInsets(e, ins.node, ins.ctx);
        // Chosen per axis: 0 where the anchors stretch, 100 where they meet, so top-stretch is 0
        // wide and 100 high.
        if (!sizeGiven)
            e.Size = new(e.AnchorMin.X != e.AnchorMax.X ? 0 : 100, e.AnchorMin.Y != e.AnchorMax.Y ? 0 : 100);
        // Room a style keeps around the size the element gives, as a window's chrome around its body.
        if (grow is { } gr && Vec(gr.ctx, gr.node, 2) is { } g) e.Size += new Vector2(g[0], g[1]);
        return e;
    }
}
