/*
 * Turns an element's "on" mapping into bindings, in two phases. BuildEvents walks the events and
 * BuildBinding checks at once what needs no other element: the form of the call, the component
 * type, the operation and its argument. The rest is queued in _resolvers, since a target may stand
 * later in the scene. The queue must run after the whole tree is built, with the full id map; only
 * then does a binding join the element's events.
 */
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Retrodesk.Engine;

// Bindings of pointer events to operations of components.
internal sealed partial class SceneLoader
{
    /// <summary>
    /// Names are matched by exact case, so "Click" is unknown.
    /// </summary>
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
            if (!EventNames.TryGetValue(name, out var kind))
            {
                Error(ctx.File, k, $"unknown event \"{name}\" (expected {string.Join(", ", EventNames.Keys)})");
                continue;
            }
            // One operation or a list of them is treated alike, and a list's bindings are queued
            // in the order written.
            var items = v is YamlSequenceNode seq ? seq.Children : (IList<YamlNode>)new[] { v };
            foreach (var item in items) BuildBinding(e, kind, item, ctx);
        }
    }

    private void BuildBinding(Element e, PointerEvent kind, YamlNode item, Ctx ctx)
    {
        string? call = null, target = null, arg = null;
        YamlNode at = item;
        // The short form is just the call: it targets this element and has no argument.
        if (item is YamlScalarNode s) call = s.Value;
        else if (item is YamlMappingNode m)
            foreach (var (k, v) in m.Children)
            {
                switch (Scalar(k))
                {
                    case "call": call = Scalar(v); at = v; break;
                    case "target": target = Scalar(v); break;
                    // An argument that is written but yields no text becomes "", which still
                    // counts as given in the checks below.
                    case "arg": arg = Text(ctx, v) ?? ""; break;
                    default: Error(ctx.File, k, $"unknown binding field \"{Scalar(k)}\" (expected call, target, arg)"); break;
                }
            }
        // Split at the first dot, with text needed on both sides: "a.b.c" gives type "a" and
        // operation "b.c", while ".b" and "a." are refused.
        int dot = call?.IndexOf('.') ?? -1;
        if (call == null || dot <= 0 || dot == call.Length - 1)
        {
            Error(ctx.File, at, "a binding calls COMPONENT.OPERATION, e.g. { call: scenemanager.LoadScene, arg: \"bot8\" }");
            return;
        }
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
        // Noted before the target is resolved, so the scene name is listed even if the binding
        // later fails.
        if (takesArg && method.GetCustomAttribute<SceneArgumentAttribute>() != null) SceneNamesUsed.Add((arg!, At(ctx, at, "")));
        // "#" alone is too short; the shortest reference is "#" and one character.
        if (target != null && (!target.StartsWith('#') || target.Length < 2))
        {
            Error(ctx.File, at, $"target is a reference \"#id\", not \"{target}\"");
            return;
        }
        var prefix = ctx.Prefix;
        // Made now, so Events can be present yet empty when no target resolves.
        var events = e.Events ??= new EventBindings();
        _resolvers.Add(ids =>
        {
            // The prefix lets a target inside a prefab be looked up relative to that prefab;
            // without a target the element itself is meant.
            var holder = target == null ? e : Resolve(ids, prefix, target[1..]);
            if (holder == null) { Error(ctx.File, at, $"binding target \"{target}\" is no element of this scene"); return; }
            var comp = holder.GetComponent(typeName);
            if (comp == null) { Error(ctx.File, at, $"{(target ?? "this element")} carries no {typeName}"); return; }
            // In a copy, an argument naming an aliased element is turned to the new id; otherwise
            // it passes as written.
            events.Add(kind, new Binding(comp, method, AliasedArgument(ids, prefix, arg)));
        });
    }
}
