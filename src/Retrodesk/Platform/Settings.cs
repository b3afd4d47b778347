using Retrodesk.Engine;
using Retrodesk.Platform;
using YamlDotNet.RepresentationModel;

namespace Retrodesk.Host.Platform;

/// <summary>
/// Settings from flat YAML mappings of text keys to text values, read in layers: each file present overrides the
/// ones before it key by key, and a key no file sets takes the program's built-in default. A file that cannot be
/// used (missing where it must be there, not a regular file, larger than <see cref="MaxBytes"/>, nested deeper
/// than the data-file limit, not YAML) is one log line naming it, and it is left out whole. The program never
/// writes any of them.
/// </summary>
public sealed class FileSettings : ISettings
{
    public const long MaxBytes = FileLimits.SettingsBytes;

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <summary>One settings file, which should be there (a missing one is a log line).</summary>
    public FileSettings(string? path, Action<string> log) : this(path == null ? [] : [new SettingsFile(path, Optional: false)], log) { }

    public FileSettings(IEnumerable<SettingsFile> files, Action<string> log)
    {
        foreach (var file in files)
        {
            if (file.Optional && !File.Exists(file.Path) && !Directory.Exists(file.Path)) continue;
            if (Read(file.Path, log) is { } values)
                foreach (var (k, v) in values) _values[k] = v;
        }
    }

    private static Dictionary<string, string>? Read(string path, Action<string> log)
    {
        var errors = new List<Diagnostic>();
        // Kept from being opened at all: a device or a pipe could hang the start or feed it without end.
        if (FileKind.Of(path) == FileKind.Kind.Other)
        {
            log($"settings {path}: not a regular file; the built-in defaults hold");
            return null;
        }
        var text = DataFile.ReadText(path, path, errors, MaxBytes);
        var root = text == null ? null : DataFile.Parse(text, path, errors);
        if (root == null)
        {
            log($"settings {(errors.Count > 0 ? errors[0].ToString() : path + ": empty")}; the built-in defaults hold");
            return null;
        }
        if (root is not YamlMappingNode map)
        {
            if (root is YamlScalarNode { Value: null or "" }) { log($"settings {path}: empty; the built-in defaults hold"); return null; }
            log($"settings {path}:{root.Start.Line}:{root.Start.Column}: not a mapping of keys to texts; the built-in defaults hold");
            return null;
        }
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var skipped = new List<string>();
        foreach (var (k, v) in map.Children)
        {
            if (k is YamlScalarNode ks && v is YamlScalarNode vs) values[ks.Value ?? ""] = vs.Value ?? "";
            else skipped.Add($"{k.Start.Line}:{k.Start.Column}");
        }
        if (skipped.Count > 0) log($"settings {path}: entries that are not \"key: text\" are left out (at {string.Join(", ", skipped)})");
        return values;
    }

    /// <summary>The files' value, else the built-in default of the key, else <paramref name="fallback"/>.</summary>
    public string Get(string key, string fallback = "") =>
        _values.TryGetValue(key, out var v) ? v : Retrodesk.State.SettingKeys.Default(key) ?? fallback;
}

/// <summary>A settings file to read; an optional one that is not there is passed over in silence.</summary>
public readonly record struct SettingsFile(string Path, bool Optional);
