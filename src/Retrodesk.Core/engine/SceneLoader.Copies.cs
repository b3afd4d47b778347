using YamlDotNet.RepresentationModel;

namespace Retrodesk.Engine;

// Copies: an element built again from its data while the scene runs (a second window of an app, its task button),
// with ids of its own and, where asked, references to one element turned to another.
internal sealed partial class SceneLoader
{
    /// <summary>The data an element was built from and where it stood.</summary>
    internal sealed record Recipe(YamlMappingNode Node, Ctx Ctx);

    private string? _copySuffix;
    private Dictionary<string, string>? _alias;

    private static Element? Remember(Element? e, YamlMappingNode map, Ctx ctx)
    {
        if (e?.Id != null) e.Recipe = new Recipe(map, ctx);
        return e;
    }

    /// <summary>While copying, an id the scene already has takes the copy's suffix, and references to it inside the
    /// copy go to the new one.</summary>
    private string CopyId(string id)
    {
        if (_copySuffix == null || _alias == null || !_ids.ContainsKey(id)) return id;
        var renamed = id + _copySuffix;
        _alias[id] = renamed;
        return renamed;
    }

    /// <summary>A full id with the aliases of a copy applied: an id of an aliased element, or inside one, names the
    /// same place in the element it is aliased to, where that exists.</summary>
    private string Aliased(Dictionary<string, Element> ids, string key)
    {
        if (_alias == null) return key;
        foreach (var (from, to) in _alias)
        {
            if (key != from && !key.StartsWith(from + "/", StringComparison.Ordinal)) continue;
            var k = to + key[from.Length..];
            if (ids.ContainsKey(k)) return k;
        }
        return key;
    }

    /// <summary>An operation's text that names an aliased element by id names its alias instead.</summary>
    private string? AliasedArgument(Dictionary<string, Element> ids, string prefix, string? arg)
    {
        if (_alias == null || string.IsNullOrEmpty(arg) || arg.Contains(' ')) return arg;
        var key = ResolveKey(ids, prefix, arg);
        return key != null && _alias.Values.Contains(key) ? key : arg;
    }

    /// <summary>Builds <paramref name="original"/> again from its recipe, each of its ids that the scene holds
    /// already followed by <paramref name="suffix"/>, its references resolved among the scene's ids and its own.</summary>
    public Element? Copy(Scene scene, Theme? theme, Element original, string suffix, IReadOnlyDictionary<string, string> alias)
    {
        if (original.Recipe is not Recipe recipe) return null;
        _theme = theme;
        foreach (var (id, e) in scene.Ids) _ids[id] = e;
        _copySuffix = suffix;
        _alias = new Dictionary<string, string>(alias, StringComparer.Ordinal);
        var built = BuildElement(recipe.Node, recipe.Ctx);
        foreach (var resolve in _resolvers) resolve(_ids);
        if (built == null || _diagnostics.Any(d => d.Severity == Severity.Error)) return null;
        var stack = new Stack<Element>();
        stack.Push(built);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            e.Recipe = null;
            foreach (var c in e.Components) if (c is IBuiltComponent b) b.Built();
            foreach (var child in e.Children) stack.Push(child);
        }
        return built;
    }
}

/// <summary>Builds copies of a scene's elements while it runs, with the library, services and theme it was built with.</summary>
internal sealed class SceneCopier(SceneLibrary library, Services services, Theme? theme)
{
    /// <summary>A copy of <paramref name="original"/>, its ids followed by <paramref name="suffix"/>, or null (the
    /// reason in the debug log).</summary>
    public Element? Copy(Scene scene, Element original, string suffix, IReadOnlyDictionary<string, string> alias)
    {
        var loader = new SceneLoader(library, services);
        Element? built;
        try { built = loader.Copy(scene, theme, original, suffix, alias); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            services.Log.Log($"copy of {original}: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
        foreach (var d in loader.Diagnostics) services.Log.Log($"copy of {original}: {d}");
        return built;
    }
}
