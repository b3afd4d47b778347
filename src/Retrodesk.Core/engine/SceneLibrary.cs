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

    private readonly List<string> _realRoots = new();
    private readonly string _realContent;

    public SceneLibrary(string contentRoot, ComponentRegistry? registry = null, IEnumerable<string>? extraSceneFolders = null)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        Registry = registry ?? ComponentRegistry.Default;
        _realContent = ContentPaths.RealPath(ContentRoot);
        _realRoots.Add(_realContent);
        var folders = new List<string> { ScenesFolder };
        if (extraSceneFolders != null)
            foreach (var extra in extraSceneFolders)
            {
                folders.Add(extra);
                _realRoots.Add(ContentPaths.RealPath(extra));
            }
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            var files = DataFiles(folder, out var why);
            if (why != null) _indexErrors.Add(new(Display(folder), 1, 1, $"not a folder of scenes: {why}; none of it is read"));
            foreach (var file in files) Index(file);
        }
    }

    /// <summary>A folder of data files is small and shallow; a walk stops at these bounds.</summary>
    public const int MaxFolderDepth = 16;
    public const int MaxFolderEntries = 20_000;

    /// <summary>Why a folder cannot be a folder of data files (not a folder, too many entries, too deep), or null.</summary>
    public static string? WhyNotDataFolder(string folder)
    {
        if (!Directory.Exists(folder)) return File.Exists(folder) ? "not a folder" : "no such folder";
        DataFiles(folder, out var why);
        return why;
    }

    /// <summary>
    /// The .yaml files under a folder, not descending into linked folders (they could loop), or nothing with
    /// <paramref name="why"/> set when the folder holds more than <see cref="MaxFolderEntries"/> entries or nests
    /// deeper than <see cref="MaxFolderDepth"/> (a whole disk given by mistake is refused, not read).
    /// </summary>
    internal static List<string> DataFiles(string folder, out string? why)
    {
        var options = new EnumerationOptions { IgnoreInaccessible = true };
        var found = new List<string>();
        var pending = new Stack<(DirectoryInfo dir, int depth)>();
        pending.Push((new DirectoryInfo(folder), 0));
        int entries = 0;
        why = null;
        while (pending.TryPop(out var next))
        {
            IEnumerable<FileSystemInfo> children;
            try { children = next.dir.EnumerateFileSystemInfos("*", options); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { continue; }
            foreach (var child in children)
            {
                if (++entries > MaxFolderEntries) { why = $"it holds more than {MaxFolderEntries} files and folders"; return []; }
                if (child is DirectoryInfo sub)
                {
                    if ((sub.Attributes & FileAttributes.ReparsePoint) != 0) continue;
                    if (next.depth + 1 > MaxFolderDepth) { why = $"its folders nest more than {MaxFolderDepth} deep"; return []; }
                    pending.Push((sub, next.depth + 1));
                }
                else if (child.Name.EndsWith(".yaml", StringComparison.Ordinal)) found.Add(child.FullName);
            }
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>
    /// Whether a data file, followed through every link, lies inside the content folder or a fixture folder given
    /// on the command line; if not, a diagnostic says so (when <paramref name="into"/> is given).
    /// </summary>
    internal bool CheckPlace(string file, string display, List<Diagnostic>? into)
    {
        string real;
        try { real = ContentPaths.RealPath(file); }
        catch (IOException ex) { into?.Add(new(display, 1, 1, $"cannot read: {ex.Message}")); return false; }
        if (_realRoots.Any(r => ContentPaths.IsInside(real, r))) return true;
        into?.Add(new(display, 1, 1, "the file lies outside the content folder (through a link); it is not read"));
        return false;
    }

    /// <summary>Whether a file lies in the content folder itself (not a fixture folder).</summary>
    internal bool InContent(string file)
    {
        try { return ContentPaths.IsInside(ContentPaths.RealPath(file), _realContent); }
        catch (IOException) { return false; }
    }

    private void Index(string file)
    {
        // Only the scene line is read here; the whole file is parsed when the scene is loaded.
        if (!CheckPlace(file, Display(file), _indexErrors)) return;
        var text = DataFile.ReadText(file, Display(file), _indexErrors);
        if (text == null) return;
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
    /// <summary>Scenes built so far (copies of elements apart).</summary>
    public int Builds => _builds;
    private int _builds;

    public BuildResult Build(string name, Services services)
    {
        Interlocked.Increment(ref _builds);
        var file = _files[name];
        var loader = new SceneLoader(this, services);
        var scene = Guarded(loader, () => loader.Load(file, name), out var fault);
        var errors = loader.Diagnostics.Where(d => d.Severity == Severity.Error).ToList();
        if (fault is { } f) errors.Add(f);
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
        return new Scene(name, canvas, services, new Vector2Ref(1280, 720)) { File = _files.GetValueOrDefault(name), Errors = errors };
    }

    /// <summary>Runs a load; an exception that escapes it becomes a diagnostic at the place the loader had reached.</summary>
    private static T? Guarded<T>(SceneLoader loader, Func<T?> load, out Diagnostic? fault) where T : class
    {
        fault = null;
        try { return load(); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            fault = loader.Place($"the data could not be loaded: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Validates every scene, prefab and theme under content/. With <paramref name="complete"/> (a whole content
    /// folder, as the check command sees it) a scene that the program or a file of the content folder names but
    /// no file defines is an error; otherwise, and always for fixture files, a warning.
    /// </summary>
    public List<Diagnostic> CheckAll(Services services, bool complete = false)
    {
        var all = new List<Diagnostic>(_indexErrors);
        var sceneNamesUsed = new List<(string name, Diagnostic where, bool inContent)>();
        foreach (var (name, file) in _files.OrderBy(kv => kv.Value, StringComparer.Ordinal))
        {
            var loader = new SceneLoader(this, services);
            Guarded(loader, () => loader.Load(file, name), out var fault);
            all.AddRange(loader.Diagnostics);
            if (fault is { } f) all.Add(f);
            bool inContent = InContent(file);
            sceneNamesUsed.AddRange(loader.SceneNamesUsed.Select(u => (u.name, u.where, inContent)));
        }
        var prefabs = Path.Combine(ContentRoot, "prefabs");
        if (Directory.Exists(prefabs))
        {
            var files = DataFiles(prefabs, out var why);
            if (why != null) all.Add(new(Display(prefabs), 1, 1, $"not a folder of prefabs: {why}; none of it is checked"));
            foreach (var file in files)
            {
                var loader = new SceneLoader(this, services);
                Guarded(loader, () => { loader.LoadPrefabAlone(file); return ""; }, out var fault);
                all.AddRange(loader.Diagnostics.Where(d => !all.Contains(d)));
                if (fault is { } f) all.Add(f);
            }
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
                all.Add(new Diagnostic(Display(ScenesFolder), 1, 1, $"no scene file defines the scene \"{name}\", which the program itself opens", complete
                    ? Severity.Error : Severity.Warning));
        foreach (var (name, where, inContent) in sceneNamesUsed)
            if (!_files.ContainsKey(name))
                all.Add(where with { Message = $"no scene file defines the scene \"{name}\"", Severity = complete
                    && inContent ? Severity.Error : Severity.Warning });
        return all.Distinct().ToList();
    }
}
