using System.Numerics;
using Retrodesk.Platform;
using YamlDotNet.RepresentationModel;

namespace Retrodesk.Engine;

/// <summary>
/// A system's look: fonts, colours and chrome pictures that scene data refers to as $fonts.x, $colors.x, $pictures.x,
/// and named styles (sets of element fields) that elements take with style: NAME. The window section holds the
/// styles of the window chrome, named window.PART, which the shared window prefabs take.
/// </summary>
public sealed class Theme
{
    public string Name { get; init; } = "";
    public string File { get; init; } = "";
    public Dictionary<string, ThemeValue> Fonts { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, ThemeValue> Colors { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, ThemeValue> Pictures { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, Style> Styles { get; } = new(StringComparer.Ordinal);

    public readonly record struct ThemeValue(string Value, Vector4? Slice, int Line, int Column);

    /// <summary>A named set of element fields, read as data; <see cref="Base"/> names the style it extends.</summary>
    public sealed record Style(string Name, YamlNode At, string? Base, YamlNode? BaseAt, IReadOnlyList<(YamlNode key, YamlNode value)> Fields);

    /// <summary>Fields a style cannot carry: they say what an element is or where it sits in the tree, not how it looks.</summary>
    private static readonly string[] NotInStyles = { "id", "kind", "include", "with", "style", "children" };

    /// <summary>Reads a theme file, reporting every problem found.</summary>
    public static Theme Read(string path, string displayPath, List<Diagnostic> errors)
    {
        var theme = new Theme { File = displayPath, Name = Path.GetFileNameWithoutExtension(path) };
        YamlMappingNode? root;
        try
        {
            var stream = new YamlStream();
            using (var reader = new StreamReader(path)) stream.Load(reader);
            root = stream.Documents.Count > 0 ? stream.Documents[0].RootNode as YamlMappingNode : null;
        }
        catch (YamlDotNet.Core.YamlException ex)
        {
            errors.Add(new(displayPath, (int)ex.Start.Line, (int)ex.Start.Column, $"not valid YAML: {ex.InnerException?.Message ?? ex.Message}"));
            return theme;
        }
        if (root == null) { errors.Add(new(displayPath, 1, 1, "a theme file holds a mapping with theme, fonts, colors and pictures")); return theme; }
        foreach (var (k, v) in root.Children)
        {
            var key = (k as YamlScalarNode)?.Value ?? "";
            switch (key)
            {
                case "theme":
                    theme = new Theme { File = displayPath, Name = (v as YamlScalarNode)?.Value ?? theme.Name };
                    break;
            }
        }
        foreach (var (k, v) in root.Children)
        {
            var key = (k as YamlScalarNode)?.Value ?? "";
            switch (key)
            {
                case "theme": break;
                case "fonts": ReadMap(v, theme.Fonts, displayPath, errors, false); break;
                case "colors":
                    ReadMap(v, theme.Colors, displayPath, errors, false);
                    foreach (var (name, c) in theme.Colors)
                        if (!Rgba.TryParse(c.Value, out _)) errors.Add(new(displayPath, c.Line, c.Column, $"colour \"{name}\" is not #RRGGBB or #RRGGBBAA: \"{c.Value}\""));
                    break;
                case "pictures": ReadMap(v, theme.Pictures, displayPath, errors, true); break;
                case "styles": ReadStyles(v, "", theme, displayPath, errors); break;
                case "window": ReadStyles(v, "window.", theme, displayPath, errors); break;
                default: errors.Add(new(displayPath, (int)k.Start.Line, (int)k.Start.Column, $"unknown theme section \"{key}\" (expected theme, fonts, colors, pictures, styles, window)")); break;
            }
        }
        CheckStyleBases(theme, displayPath, errors);
        return theme;
    }

    // ---------- styles ----------

    private static void ReadStyles(YamlNode node, string prefix, Theme theme, string file, List<Diagnostic> errors)
    {
        if (node is not YamlMappingNode map) { errors.Add(new(file, (int)node.Start.Line, (int)node.Start.Column, "expected a mapping of style names to fields")); return; }
        foreach (var (k, v) in map.Children)
        {
            var name = prefix + ((k as YamlScalarNode)?.Value ?? "");
            if (v is not YamlMappingNode fields) { errors.Add(new(file, (int)v.Start.Line, (int)v.Start.Column, $"style \"{name}\" is a mapping of element fields")); continue; }
            string? baseName = null; YamlNode? baseAt = null;
            var list = new List<(YamlNode, YamlNode)>();
            foreach (var (fk, fv) in fields.Children)
            {
                var field = (fk as YamlScalarNode)?.Value ?? "";
                if (field == "base")
                {
                    baseAt = fv;
                    baseName = (fv as YamlScalarNode)?.Value;
                    if (string.IsNullOrEmpty(baseName)) errors.Add(new(file, (int)fv.Start.Line, (int)fv.Start.Column, $"style \"{name}\": base names another style of this theme"));
                }
                else if (NotInStyles.Contains(field))
                    errors.Add(new(file, (int)fk.Start.Line, (int)fk.Start.Column, $"style \"{name}\" cannot set \"{field}\": the element itself says that"));
                else if (!SceneLoader.StyleFieldNames.Contains(field))
                    errors.Add(new(file, (int)fk.Start.Line, (int)fk.Start.Column, $"style \"{name}\": unknown field \"{field}\" (no element kind takes it)"));
                else list.Add((fk, fv));
            }
            if (theme.Styles.ContainsKey(name)) errors.Add(new(file, (int)k.Start.Line, (int)k.Start.Column, $"style \"{name}\" is defined twice"));
            else theme.Styles[name] = new Style(name, k, string.IsNullOrEmpty(baseName) ? null : baseName, baseAt, list);
        }
    }

    /// <summary>Reports a base that names no style, and chains of bases that come back to where they began.</summary>
    private static void CheckStyleBases(Theme theme, string file, List<Diagnostic> errors)
    {
        var reported = new HashSet<string>(StringComparer.Ordinal);
        foreach (var style in theme.Styles.Values)
        {
            var seen = new List<string> { style.Name };
            var at = style;
            while (at.Base != null)
            {
                if (!theme.Styles.TryGetValue(at.Base, out var next))
                {
                    if (at == style) errors.Add(new(file, (int)at.BaseAt!.Start.Line, (int)at.BaseAt.Start.Column, $"style \"{at.Name}\": no style \"{at.Base}\" to extend"));
                    break;
                }
                if (seen.Contains(next.Name))
                {
                    var cycle = seen.SkipWhile(n => n != next.Name).Append(next.Name).ToList();
                    // Every style on the loop meets it; the loop is told once, at the base that closes it.
                    if (reported.Add(string.Join("\n", cycle.Skip(1).Order(StringComparer.Ordinal))))
                        errors.Add(new(file, (int)at.BaseAt!.Start.Line, (int)at.BaseAt.Start.Column, $"style cycle: {string.Join(" -> ", cycle)}"));
                    break;
                }
                seen.Add(next.Name);
                at = next;
            }
        }
    }

    /// <summary>
    /// The fields of a style with those of its bases, the base's first and each style's own after them (a later
    /// field of the same name wins). Null, with the reason, for an unknown style or a broken chain of bases.
    /// </summary>
    public List<(YamlNode key, YamlNode value)>? ResolveStyle(string name, out string? error)
    {
        error = null;
        var chain = new List<Style>();
        var at = name;
        while (at != null)
        {
            if (!Styles.TryGetValue(at, out var s))
            {
                error = chain.Count == 0
                    ? $"theme \"{Name}\" has no style \"{name}\"{(Styles.Count > 0 ? $" (it has {string.Join(", ", Styles.Keys.Order(StringComparer.Ordinal))})" : "")}"
                    : $"style \"{chain[^1].Name}\" extends \"{at}\", which theme \"{Name}\" does not have";
                return null;
            }
            if (chain.Contains(s)) { error = $"style cycle: {string.Join(" -> ", chain.Select(c => c.Name).Append(s.Name))}"; return null; }
            chain.Add(s);
            at = s.Base;
        }
        var fields = new List<(YamlNode, YamlNode)>();
        for (int i = chain.Count - 1; i >= 0; i--) fields.AddRange(chain[i].Fields);
        return fields;
    }

    private static void ReadMap(YamlNode node, Dictionary<string, ThemeValue> into, string file, List<Diagnostic> errors, bool pictures)
    {
        if (node is not YamlMappingNode map) { errors.Add(new(file, (int)node.Start.Line, (int)node.Start.Column, "expected a mapping")); return; }
        foreach (var (k, v) in map.Children)
        {
            var key = ((YamlScalarNode)k).Value ?? "";
            int line = (int)v.Start.Line, col = (int)v.Start.Column;
            if (v is YamlScalarNode s) into[key] = new(s.Value ?? "", null, line, col);
            else if (pictures && v is YamlMappingNode pm)
            {
                string? path = null; Vector4? slice = null;
                foreach (var (pk, pv) in pm.Children)
                {
                    var name = ((YamlScalarNode)pk).Value;
                    if (name == "path" && pv is YamlScalarNode ps) path = ps.Value;
                    else if (name == "slice" && pv is YamlSequenceNode seq && seq.Children.Count == 4
                             && seq.Children.All(c => c is YamlScalarNode cs && float.TryParse(cs.Value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _)))
                    {
                        var f = seq.Children.Select(c => float.Parse(((YamlScalarNode)c).Value!, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                        slice = new Vector4(f[0], f[1], f[2], f[3]);
                    }
                    else errors.Add(new(file, (int)pk.Start.Line, (int)pk.Start.Column, $"picture \"{key}\": expected path and slice [left, top, right, bottom], not \"{name}\""));
                }
                if (path == null) errors.Add(new(file, line, col, $"picture \"{key}\" has no path"));
                else into[key] = new(path, slice, line, col);
            }
            else errors.Add(new(file, line, col, $"\"{key}\": expected a text value"));
        }
    }

    /// <summary>Looks up "$section.name"; null when it is not a theme reference.</summary>
    public ThemeValue? Lookup(string reference, out string? error)
    {
        error = null;
        var dot = reference.IndexOf('.');
        if (dot < 0) { error = $"theme reference \"{reference}\" must be $fonts.NAME, $colors.NAME or $pictures.NAME"; return null; }
        var section = reference[1..dot];
        var name = reference[(dot + 1)..];
        var map = section switch { "fonts" => Fonts, "colors" => Colors, "pictures" => Pictures, _ => null };
        if (map == null) { error = $"theme reference \"{reference}\" must be $fonts.NAME, $colors.NAME or $pictures.NAME"; return null; }
        if (map.TryGetValue(name, out var v)) return v;
        error = $"theme \"{Name}\" has no {section} entry \"{name}\"";
        return null;
    }
}
