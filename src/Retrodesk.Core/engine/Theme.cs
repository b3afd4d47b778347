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
    /// <summary>How the keyboard focus is drawn (the <c>focus:</c> section; a base theme's where it has none).</summary>
    public FocusLook? Focus { get; set; }

    /// <param name="Glass">For a picture: elements that show it are drawn as glass (a see-through look over a blur).</param>
    public readonly record struct ThemeValue(string Value, Vector4? Slice, int Line, int Column, bool Glass = false);

    /// <summary>A named set of element fields, read as data; <see cref="Base"/> names the style it extends.</summary>
    public sealed record Style(string Name, string File, YamlNode At, string? Base, YamlNode? BaseAt, IReadOnlyList<(YamlNode key, YamlNode value)> Fields);

    /// <summary>Fields a style cannot carry: they say what an element is or where it sits in the tree, not how it looks.</summary>
    private static readonly string[] NotInStyles = { "id", "kind", "include", "with", "style", "children" };

    /// <summary>Reads a theme file, reporting every problem found.</summary>
    public static Theme Read(string path, string displayPath, List<Diagnostic> errors) => Read(path, displayPath, errors, new List<string>());

    private static Theme Read(string path, string displayPath, List<Diagnostic> errors, List<string> reading)
    {
        reading.Add(Path.GetFullPath(path));
        var theme = new Theme { File = displayPath, Name = Path.GetFileNameWithoutExtension(path) };
        var count = errors.Count;
        var text = DataFile.ReadText(path, displayPath, errors);
        var node = text == null ? null : DataFile.Parse(text, displayPath, errors);
        if (errors.Count > count) return theme;
        var root = node as YamlMappingNode;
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
                case "base": ReadBase(v, path, displayPath, theme, errors, reading); break;
                case "fonts": ReadMap(v, theme.Fonts, displayPath, errors, false); break;
                case "colors":
                    ReadMap(v, theme.Colors, displayPath, errors, false);
                    foreach (var (name, c) in theme.Colors)
                        if (!Rgba.TryParse(c.Value, out _)) errors.Add(new(displayPath, c.Line, c.Column,
                            $"colour \"{name}\" is not #RRGGBB or #RRGGBBAA: \"{c.Value}\""));
                    break;
                case "pictures": ReadMap(v, theme.Pictures, displayPath, errors, true); break;
                case "styles": ReadStyles(v, "", theme, displayPath, errors); break;
                case "window": ReadStyles(v, "window.", theme, displayPath, errors); break;
                case "focus": theme.Focus = FocusLook.Read(v, displayPath, errors); break;
                default: errors.Add(new(displayPath, (int)k.Start.Line, (int)k.Start.Column,
                    $"unknown theme section \"{key}\" (expected theme, base, fonts, colors, pictures, styles, window, focus)")); break;
            }
        }
        CheckStyleBases(theme, displayPath, errors);
        return theme;
    }

    // ---------- styles ----------

    /// <summary>
    /// A theme may name a base theme in the same folder, whose styles it takes: styles that several systems share
    /// are written there once. Its own styles of the same name win, wherever base stands in the file.
    /// </summary>
    private static void ReadBase(YamlNode v, string path, string displayPath, Theme theme, List<Diagnostic> errors, List<string> reading)
    {
        var name = (v as YamlScalarNode)?.Value ?? "";
        var dir = Path.GetDirectoryName(path) ?? ".";
        var file = Path.Combine(dir, name + ".yaml");
        int line = (int)v.Start.Line, col = (int)v.Start.Column;
        if (name.Length == 0 || name.Contains('/') || name.Contains('\\') || name.Contains("..") || !System.IO.File.Exists(file))
        {
            errors.Add(new(displayPath, line, col, $"no base theme \"{name}\" (looked for themes/{name}.yaml)"));
            return;
        }
        if (reading.Contains(Path.GetFullPath(file)))
        {
            errors.Add(new(displayPath, line, col, $"theme base cycle: {string.Join(" -> ", reading.Select(Path.GetFileNameWithoutExtension).Append(name))}"));
            return;
        }
        var display = Path.Combine(Path.GetDirectoryName(displayPath) ?? "", name + ".yaml");
        var baseTheme = Read(file, display, errors, new List<string>(reading));
        foreach (var (styleName, style) in baseTheme.Styles) theme.Styles.TryAdd(styleName, style);
        theme.Focus ??= baseTheme.Focus;
    }

    private static void ReadStyles(YamlNode node, string prefix, Theme theme, string file, List<Diagnostic> errors)
    {
        if (node is not YamlMappingNode map) { errors.Add(new(file, (int)node.Start.Line, (int)node.Start.Column,
            "expected a mapping of style names to fields")); return; }
        foreach (var (k, v) in map.Children)
        {
            var name = prefix + ((k as YamlScalarNode)?.Value ?? "");
            if (v is not YamlMappingNode fields) { errors.Add(new(file, (int)v.Start.Line, (int)v.Start.Column,
                $"style \"{name}\" is a mapping of element fields")); continue; }
            string? baseName = null; YamlNode? baseAt = null;
            var list = new List<(YamlNode, YamlNode)>();
            foreach (var (fk, fv) in fields.Children)
            {
                var field = (fk as YamlScalarNode)?.Value ?? "";
                if (field == "base")
                {
                    baseAt = fv;
                    baseName = (fv as YamlScalarNode)?.Value;
                    if (string.IsNullOrEmpty(baseName)) errors.Add(new(file, (int)fv.Start.Line, (int)fv.Start.Column,
                        $"style \"{name}\": base names another style of this theme"));
                }
                else if (NotInStyles.Contains(field))
                    errors.Add(new(file, (int)fk.Start.Line, (int)fk.Start.Column, $"style \"{name}\" cannot set \"{field}\": the element itself says that"));
                else if (!SceneLoader.StyleFieldNames.Contains(field))
                    errors.Add(new(file, (int)fk.Start.Line, (int)fk.Start.Column, $"style \"{name}\": unknown field \"{field}\" (no element kind takes it)"));
                else list.Add((fk, fv));
            }
            if (theme.Styles.TryGetValue(name, out var had)
                && had.File == file) errors.Add(new(file, (int)k.Start.Line, (int)k.Start.Column, $"style \"{name}\" is defined twice"));
            else theme.Styles[name] = new Style(name, file, k, string.IsNullOrEmpty(baseName) ? null : baseName, baseAt, list);
        }
    }

    /// <summary>Reports a base that names no style, and chains of bases that come back to where they began.</summary>
    private static void CheckStyleBases(Theme theme, string file, List<Diagnostic> errors)
    {
        var reported = new HashSet<string>(StringComparer.Ordinal);
        // A base theme's styles were checked when it was read.
        foreach (var style in theme.Styles.Values.Where(s => s.File == file))
        {
            var seen = new List<string> { style.Name };
            var at = style;
            while (at.Base != null)
            {
                if (!theme.Styles.TryGetValue(at.Base, out var next))
                {
                    if (at == style) errors.Add(new(file, (int)at.BaseAt!.Start.Line, (int)at.BaseAt.Start.Column,
                        $"style \"{at.Name}\": no style \"{at.Base}\" to extend"));
                    break;
                }
                if (seen.Contains(next.Name))
                {
                    var cycle = seen.SkipWhile(n => n != next.Name).Append(next.Name).ToList();
                    // Every style on the loop meets it; the loop is told once, at the base that closes it.
                    if (reported.Add(string.Join("\n", cycle.Skip(1).Order(StringComparer.Ordinal))))
                        errors.Add(new(at.File, (int)at.BaseAt!.Start.Line, (int)at.BaseAt.Start.Column, $"style cycle: {string.Join(" -> ", cycle)}"));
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
    public List<(YamlNode key, YamlNode value, string file)>? ResolveStyle(string name, out string? error)
    {
        error = null;
        var chain = new List<Style>();
        var at = name;
        while (at != null)
        {
            if (!Styles.TryGetValue(at, out var s))
            {
                error = chain.Count == 0
                    ? $"theme \"{Name}\" has no style " +
                        $"\"{name}\"{(Styles.Count > 0 ? $" (it has {string.Join(", ", Styles.Keys.Order(StringComparer.Ordinal))})" : "")}"
                    : $"style \"{chain[^1].Name}\" extends \"{at}\", which theme \"{Name}\" does not have";
                return null;
            }
            if (chain.Contains(s)) { error = $"style cycle: {string.Join(" -> ", chain.Select(c => c.Name).Append(s.Name))}"; return null; }
            chain.Add(s);
            at = s.Base;
        }
        var fields = new List<(YamlNode, YamlNode, string)>();
        for (int i = chain.Count - 1; i >= 0; i--) fields.AddRange(chain[i].Fields.Select(f => (f.key, f.value, chain[i].File)));
        return fields;
    }

    private static void ReadMap(YamlNode node, Dictionary<string, ThemeValue> into, string file, List<Diagnostic> errors, bool pictures)
    {
        if (node is not YamlMappingNode map) { errors.Add(new(file, (int)node.Start.Line, (int)node.Start.Column, "expected a mapping")); return; }
        foreach (var (k, v) in map.Children)
        {
            var key = (k as YamlScalarNode)?.Value ?? "";
            int line = (int)v.Start.Line, col = (int)v.Start.Column;
            if (v is YamlScalarNode s) into[key] = new(s.Value ?? "", null, line, col);
            else if (pictures && v is YamlMappingNode pm)
            {
                string? path = null; Vector4? slice = null; bool glass = false;
                foreach (var (pk, pv) in pm.Children)
                {
                    var name = (pk as YamlScalarNode)?.Value;
                    if (name == "path" && pv is YamlScalarNode ps) path = ps.Value;
                    else if (name == "slice" && pv is YamlSequenceNode seq && seq.Children.Count == 4
                             && seq.Children.All(c => c is YamlScalarNode cs
                                 && float.TryParse(cs.Value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture,
                                 out _)))
                    {
                        var f = seq.Children.Select(c => float.Parse(((YamlScalarNode)c).Value!, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                        slice = new Vector4(f[0], f[1], f[2], f[3]);
                    }
                    else if (name == "glass" && pv is YamlScalarNode gs && gs.Value is "true" or "false") glass = gs.Value == "true";
                    else errors.Add(new(file, (int)pk.Start.Line, (int)pk.Start.Column,
                        $"picture \"{key}\": expected path, slice [left, top, right, bottom] and glass (true or false), not \"{name}\""));
                }
                if (path == null) errors.Add(new(file, line, col, $"picture \"{key}\" has no path"));
                else into[key] = new(path, slice, line, col, glass);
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
