using System.Numerics;
using Retrodesk.Platform;
using YamlDotNet.RepresentationModel;

namespace Retrodesk.Engine;

/// <summary>A system's look: fonts, colours and chrome pictures that scene data refers to as $fonts.x, $colors.x, $pictures.x.</summary>
public sealed class Theme
{
    public string Name { get; init; } = "";
    public string File { get; init; } = "";
    public Dictionary<string, ThemeValue> Fonts { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, ThemeValue> Colors { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, ThemeValue> Pictures { get; } = new(StringComparer.Ordinal);

    public readonly record struct ThemeValue(string Value, Vector4? Slice, int Line, int Column);

    /// <summary>Reads a theme file, reporting every problem found.</summary>
    public static Theme Read(string path, string displayPath, List<Diagnostic> errors)
    {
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
                case "fonts": ReadMap(v, theme.Fonts, displayPath, errors, false); break;
                case "colors":
                    ReadMap(v, theme.Colors, displayPath, errors, false);
                    foreach (var (name, c) in theme.Colors)
                        if (!Rgba.TryParse(c.Value, out _)) errors.Add(new(displayPath, c.Line, c.Column, $"colour \"{name}\" is not #RRGGBB or #RRGGBBAA: \"{c.Value}\""));
                    break;
                case "pictures": ReadMap(v, theme.Pictures, displayPath, errors, true); break;
                default: errors.Add(new(displayPath, (int)k.Start.Line, (int)k.Start.Column, $"unknown theme section \"{key}\" (expected theme, fonts, colors, pictures)")); break;
            }
        }
        return theme;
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
                string? path = null; Vector4? slice = null;
                foreach (var (pk, pv) in pm.Children)
                {
                    var name = (pk as YamlScalarNode)?.Value;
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
