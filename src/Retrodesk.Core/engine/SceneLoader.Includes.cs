/*
 * Builds an element from a prefab file in place of an include. BuildInclude checks the path, reads
 * the prefab, lays the include's fields over the prefab's root and hands the result to
 * BuildFromKeys under a new Ctx, whose prefix puts the inner ids below the include's id. The
 * _includes stack holds the prefabs being built at the moment, which is how a cycle is noticed. A
 * failure that prevents building gives null.
 */
using YamlDotNet.RepresentationModel;

namespace Retrodesk.Engine;

// Prefab includes: the prefab file, its overrides, and its ids under the include's own.
internal sealed partial class SceneLoader
{
    private Element? BuildInclude(YamlMappingNode map, Dictionary<string, (YamlNode key, YamlNode value)> keys, Ctx ctx)
    {
        var (incKey, incNode) = keys["include"];
        var path = Scalar(incNode) ?? "";
        if (path.Any(char.IsControl))
        {
            // A NUL or a line break cannot be part of a file's name here; the path is shown with them escaped.
            Error(ctx.File, incNode, $"include \"{Escaped(path)}\" holds a control character; a prefab's path is a plain name");
            return null;
        }
        if (!IsSafeName(path)) { Error(ctx.File, incNode, $"include \"{path}\" must be a path inside content/"); return null; }
        var file = Path.GetFullPath(Path.Combine(_library.ContentRoot, path + ".yaml"));
        // The separator is part of the test so that a sibling such as "content-old" does not pass
        // as being inside "content".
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
        // Only prefabs still being built are on the stack, so using one twice side by side is no
        // cycle. Reverse puts the outermost first in the message.
        if (_includes.Contains(file))
        {
            Error(ctx.File, incNode, $"include cycle: {string.Join(" -> ", _includes.Reverse().Append(file).Select(_library.Display))}");
            return null;
        }
        // A missing, empty or non-scalar id all end here.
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
                    // The key "" stands for the prefab's root and is applied last, further down.
                    if (v is YamlMappingNode vm) overrides[Scalar(k) ?? ""] = vm;
                    else Error(ctx.File, v, "each override is a mapping of fields");
                }
            else Error(ctx.File, withEntry.value, "with maps ids inside the prefab to the fields they override");
        }
        // A fresh dictionary, so overriding leaves the parsed prefab as it is. Later layers win:
        // the prefab's own fields, then the include's, then those under "" in with. An id on the
        // prefab's root has no effect, as fullId is passed instead.
        var rootKeys = Keys(element);
        foreach (var (k, (kn, vn)) in keys)
            if (k is not ("include" or "with" or "id"))
            {
                if (k == "components" && vn is YamlMappingNode) rootKeys[ComponentOverrides] = (kn, vn);
                else rootKeys[k] = (kn, vn);
            }
        if (overrides.TryGetValue("", out var rootOver)) Merge(rootKeys, rootOver);

        // Under prefix "desk/", id "win" gives "desk/win", and a "title" inside becomes
        // "desk/win/title". Renaming comes first so that the inner ids follow a copy's new name.
        var fullId = CopyId(ctx.Prefix + id);
        if (_ids.ContainsKey(fullId)) { Error(ctx.File, idEntry.value, $"the id \"{fullId}\" is used twice in this scene"); return null; }
        _includes.Push(file);
        // Errors inside now name the prefab's file, and only this include's overrides reach its
        // elements, not those of an outer include.
        var inner = new Ctx(display, fullId + "/", overrides);
        var built = BuildFromKeys(rootKeys, element, inner, fullId);
        _includes.Pop();
        // Possible only after the build, when _ids holds the inner ids; this catches overrides
        // whose id is misspelt.
        foreach (var key in overrides.Keys)
            if (key.Length > 0 && !_ids.ContainsKey(fullId + "/" + key))
                Error(ctx.File, withEntry.value, $"override of \"{key}\": the prefab has no element with that id");
        return built;
    }

    private static string Escaped(string s) =>
        string.Concat(s.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
}
