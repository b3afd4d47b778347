using System.Text.RegularExpressions;
using Retrodesk.Platform;
using YamlDotNet.RepresentationModel;

namespace Retrodesk.Engine;

/// <summary>The scene files under content/scenes, indexed by the scene name each declares.</summary>
public sealed partial class SceneLibrary
{
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);
    private readonly List<Diagnostic> _indexErrors = new();

    public string ContentRoot { get; }
    public string ScenesFolder => Path.Combine(ContentRoot, "scenes");
    public ComponentRegistry Registry { get; }
    public IReadOnlyDictionary<string, string> Files => _files;
    public IReadOnlyList<Diagnostic> IndexErrors => _indexErrors;

    [GeneratedRegex(@"^scene:[ \t]*(.+?)[ \t]*(#.*)?$", RegexOptions.Multiline)]
    private static partial Regex SceneLine();

    public SceneLibrary(string contentRoot, ComponentRegistry? registry = null, IEnumerable<string>? extraSceneFolders = null)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        Registry = registry ?? ComponentRegistry.Default;
        var folders = new List<string> { ScenesFolder };
        if (extraSceneFolders != null) folders.AddRange(extraSceneFolders);
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            foreach (var file in Directory.EnumerateFiles(folder, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                Index(file);
        }
    }

    private void Index(string file)
    {
        // Only the scene line is read here; the whole file is parsed when the scene is loaded.
        string text;
        try { text = File.ReadAllText(file); }
        catch (IOException ex) { _indexErrors.Add(new(Display(file), 1, 1, $"cannot read: {ex.Message}")); return; }
        var m = SceneLine().Match(text);
        if (!m.Success) { _indexErrors.Add(new(Display(file), 1, 1, "a scene file starts with \"scene: NAME\"")); return; }
        string name;
        try
        {
            var doc = new YamlStream();
            doc.Load(new StringReader("v: " + m.Groups[1].Value));
            name = ((YamlScalarNode)((YamlMappingNode)doc.Documents[0].RootNode).Children[new YamlScalarNode("v")]).Value ?? "";
        }
        catch (Exception) { name = m.Groups[1].Value; }
        int line = text.AsSpan(0, m.Index).Count('\n') + 1;
        if (name.Length == 0) { _indexErrors.Add(new(Display(file), line, 1, "the scene name is empty")); return; }
        if (_files.TryGetValue(name, out var other))
        {
            _indexErrors.Add(new(Display(file), line, 1, $"scene \"{name}\" is already defined in {Display(other)}"));
            return;
        }
        _files[name] = file;
    }

    public bool Contains(string name) => _files.ContainsKey(name);

    public string Display(string file)
    {
        var full = Path.GetFullPath(file);
        var parent = Path.GetDirectoryName(ContentRoot) ?? ContentRoot;
        return full.StartsWith(parent + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? Path.GetRelativePath(parent, full) : full;
    }

    public readonly record struct BuildResult(Scene Scene, IReadOnlyList<Diagnostic> Errors, IReadOnlyList<Diagnostic> Warnings);

    /// <summary>Builds the named scene. When its data has errors the result is a scene that shows them.</summary>
    public BuildResult Build(string name, Services services)
    {
        var file = _files[name];
        var loader = new SceneLoader(this, services);
        var scene = loader.Load(file, name);
        var errors = loader.Diagnostics.Where(d => d.Severity == Severity.Error).ToList();
        var warnings = loader.Diagnostics.Where(d => d.Severity == Severity.Warning).ToList();
        if (errors.Count > 0 || scene == null) return new(BuildErrorScene(name, errors, services), errors, warnings);
        return new(scene, errors, warnings);
    }

    /// <summary>A scene that shows what is wrong instead of the scene that could not be built.</summary>
    public Scene BuildErrorScene(string name, IReadOnlyList<Diagnostic> errors, Services services)
    {
        var root = new Element { Id = "root", AnchorMin = new(0, 0), AnchorMax = new(1, 1), Size = default, Color = new Rgba(0.08f, 0.1f, 0.16f, 1) };
        var title = new Label
        {
            Id = "error-title", AnchorMin = new(0, 1), AnchorMax = new(1, 1), Pivot = new(0.5f, 1), Offset = new(0, -24), Size = new(-64, 40),
            Text = $"The scene \"{name}\" cannot be shown", FontSize = 26, TextColor = new Rgba(1, 0.85f, 0.4f, 1),
        };
        var body = new Label
        {
            Id = "error-text", AnchorMin = new(0, 0), AnchorMax = new(1, 1), Pivot = new(0.5f, 1), Offset = new(0, -76), Size = new(-64, -100),
            Text = string.Join("\n", errors.Take(40).Select(e => e.ToString())) + (errors.Count > 40 ? $"\n… and {errors.Count - 40} more" : ""),
            FontSize = 15, TextColor = new Rgba(0.92f, 0.94f, 1, 1), Wrap = true, VAlign = TextVAlign.Top, Overflow = TextOverflow.Clip,
        };
        var canvas = new Element { AnchorMin = new(0, 0), AnchorMax = new(1, 1), Size = default };
        canvas.AddChild(root);
        root.AddChild(title);
        root.AddChild(body);
        return new Scene(name, canvas, services, new Vector2Ref(1280, 720)) { File = _files.GetValueOrDefault(name) };
    }

    /// <summary>Validates every scene, prefab and theme under content/.</summary>
    public List<Diagnostic> CheckAll(Services services)
    {
        var all = new List<Diagnostic>(_indexErrors);
        var sceneNamesUsed = new List<(string name, Diagnostic where)>();
        foreach (var (name, file) in _files.OrderBy(kv => kv.Value, StringComparer.Ordinal))
        {
            var loader = new SceneLoader(this, services);
            loader.Load(file, name);
            all.AddRange(loader.Diagnostics);
            sceneNamesUsed.AddRange(loader.SceneNamesUsed);
        }
        var prefabs = Path.Combine(ContentRoot, "prefabs");
        if (Directory.Exists(prefabs))
            foreach (var file in Directory.EnumerateFiles(prefabs, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var loader = new SceneLoader(this, services);
                loader.LoadPrefabAlone(file);
                all.AddRange(loader.Diagnostics.Where(d => !all.Contains(d)));
            }
        var themes = Path.Combine(ContentRoot, "themes");
        if (Directory.Exists(themes))
            foreach (var file in Directory.EnumerateFiles(themes, "*.yaml").Order(StringComparer.Ordinal))
            {
                var errors = new List<Diagnostic>();
                var theme = Theme.Read(file, Display(file), errors);
                all.AddRange(errors);
                foreach (var (key, v) in theme.Pictures)
                    if (services.Assets.ResolveFile(v.Value, ".png", ".jpg", ".jpeg") == null)
                        all.Add(new(Display(file), v.Line, v.Column, $"picture \"{key}\": no picture at \"{v.Value}\""));
                foreach (var (key, v) in theme.Fonts)
                    if (services.Assets.ResolveFile(v.Value, "", ".ttf", ".otf") == null)
                        all.Add(new(Display(file), v.Line, v.Column, $"font \"{key}\": no font at \"{v.Value}\""));
            }
        // The scene names that components name in code need scene files too.
        foreach (var name in State.SceneNames.All)
            if (!_files.ContainsKey(name))
                all.Add(new Diagnostic("src/Retrodesk.Core/state/Keys.cs", 1, 1, $"no scene file defines the scene \"{name}\", which the program names", Severity.Warning));
        foreach (var (name, where) in sceneNamesUsed)
            if (!_files.ContainsKey(name))
                all.Add(where with { Message = $"no scene file defines the scene \"{name}\"", Severity = Severity.Warning });
        return all.Distinct().ToList();
    }
}
