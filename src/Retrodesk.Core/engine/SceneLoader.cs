using System.Globalization;
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Retrodesk.Engine;

/// <summary>
/// Builds a scene from its YAML file: elements with ids, kinds and layout, components by their data names with
/// field values, bindings of pointer events to operations, prefab includes with overrides, and theme references.
/// Every problem is reported with file, line and column; nothing is thrown for bad data.
/// </summary>
internal sealed partial class SceneLoader
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private readonly SceneLibrary _library;
    private readonly Services _services;
    private readonly List<Diagnostic> _diagnostics = new();
    private readonly List<Action<Dictionary<string, Element>>> _resolvers = new();
    private readonly Dictionary<string, Element> _ids = new(StringComparer.Ordinal);
    private readonly Stack<string> _includes = new();
    private readonly Dictionary<string, YamlMappingNode?> _roots = new(StringComparer.Ordinal);
    private readonly RowLists _rows;
    private Theme? _theme;
    private int _depth, _elements;
    private bool _overBudget;
    private YamlNode? _at;
    private string? _atFile;

    /// <summary>Elements nested deeper than this are refused; real scenes nest a dozen or so.</summary>
    public const int MaxDepth = 64;
    /// <summary>The most elements one scene may expand to, prefabs included.</summary>
    public const int MaxElements = 20_000;

    /// <summary>Where the loader was when something unexpected went wrong, for the diagnostic.</summary>
    public Diagnostic Place(string message) =>
        new(_atFile ?? "", _at == null ? 1 : (int)Math.Max(1, _at.Start.Line), _at == null ? 1 : (int)Math.Max(1, _at.Start.Column), message);

    public IReadOnlyList<Diagnostic> Diagnostics => _diagnostics;
    public List<(string name, Diagnostic where)> SceneNamesUsed { get; } = new();

    public SceneLoader(SceneLibrary library, Services services)
    {
        _library = library;
        _services = services;
        _rows = new RowLists(_diagnostics);
    }

    internal sealed record Ctx(string File, string Prefix, Dictionary<string, YamlMappingNode>? Overrides);

    private void Error(string file, YamlNode? node, string message) =>
        _diagnostics.Add(new(file, node == null ? 1 : (int)node.Start.Line, node == null ? 1 : (int)node.Start.Column, message));

    private YamlMappingNode? ReadRoot(string file, string display)
    {
        // Each file is read and parsed once per load, however often it is included.
        if (_roots.TryGetValue(file, out var cached)) return cached;
        YamlMappingNode? root = null;
        if (_library.CheckPlace(file, display, _diagnostics) && DataFile.ReadText(file, display, _diagnostics) is { } text
            && DataFile.Parse(text, display, _diagnostics) is { } node)
        {
            if (node is YamlMappingNode m) root = m;
            else Error(display, node, "expected a mapping at the top of the file");
        }
        _roots[file] = root;
        return root;
    }

    public Scene? Load(string file, string expectedName)
    {
        var display = _library.Display(file);
        var root = ReadRoot(file, display);
        if (root == null) return null;
        string? name = null;
        var reference = new Vector2Ref(1280, 720);
        float minScale = 0;
        YamlSequenceNode? elements = null;
        foreach (var (k, v) in root.Children)
        {
            var key = Scalar(k);
            switch (key)
            {
                case "scene": name = Scalar(v); break;
                case "description": break;
                case "theme": LoadTheme(display, v); break;
                case "reference":
                    if (ReadVector(display, v, 2) is { } r && r[0] > 0 && r[1] > 0) reference = new Vector2Ref(r[0], r[1]);
                    else Error(display, v, "reference is [width, height] in pixels, both above 0");
                    break;
                case "minScale":
                    if (Scalar(v) is { } ms && float.TryParse(ms, NumberStyles.Float, Inv, out var m) && float.IsFinite(m) && m > 0 && m <= 8) minScale = m;
                    else Error(display, v, $"minScale is a number of screen pixels per reference pixel above 0 and at most 8, not \"{Scalar(v)}\"");
                    break;
                case "elements":
                    elements = v as YamlSequenceNode;
                    if (elements == null) Error(display, v, "elements is a list of elements");
                    break;
                default: Error(display, k, $"unknown scene key \"{key}\" (expected scene, description, theme, reference, minScale, elements)"); break;
            }
        }
        if (name == null) { Error(display, root, "the scene has no name (scene: NAME)"); return null; }
        if (name != expectedName) Error(display, root, $"the scene is named \"{name}\", not \"{expectedName}\"");

        var canvas = new Element { Id = null, AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Size = Vector2.Zero };
        var ctx = new Ctx(display, "", null);
        if (elements != null)
            foreach (var node in _rows.Expand(elements, display))
                if (BuildElement(node, ctx) is { } e) canvas.AddChild(e);

        foreach (var resolve in _resolvers) resolve(_ids);
        var scene = new Scene(name, canvas, _services, reference) { Theme = _theme?.Name, File = file, MinScale = minScale,
            FocusLook = _theme?.Focus ?? FocusLook.Default };
        foreach (var e in scene.Elements())
            foreach (var c in e.Components)
                if (c is IBuiltComponent built) built.Built();
        // Only what may be built again at run time keeps the data it was built from.
        foreach (var e in scene.Elements()) if (!e.Copyable) e.Recipe = null;
        scene.Copier = new SceneCopier(_library, _services, _theme);
        return scene;
    }

    /// <summary>Checks a prefab on its own, as if included once.</summary>
    public void LoadPrefabAlone(string file)
    {
        var rel = Path.GetRelativePath(_library.ContentRoot, file);
        rel = Path.ChangeExtension(rel, null).Replace(Path.DirectorySeparatorChar, '/');
        var node = new YamlMappingNode { { "include", rel }, { "id", "prefab" } };
        // A prefab made for themed scenes names a theme to be checked with; when included, the scene's theme applies.
        if (ReadRoot(file, _library.Display(file)) is { } root)
            foreach (var (k, v) in root.Children)
                if (Scalar(k) == "theme") LoadTheme(_library.Display(file), v);
        BuildElement(node, new Ctx(_library.Display(file), "", null));
        foreach (var resolve in _resolvers) resolve(_ids);
    }

    private void LoadTheme(string display, YamlNode v)
    {
        var themeName = Scalar(v) ?? "";
        var themeFile = Path.Combine(_library.ContentRoot, "themes", themeName + ".yaml");
        if (!IsSafeName(themeName) || !File.Exists(themeFile)) Error(display, v, $"no theme \"{themeName}\" (looked for content/themes/{themeName}.yaml)");
        else if (!_library.CheckPlace(themeFile, _library.Display(themeFile), null))
            Error(display, v, $"theme \"{themeName}\" lies outside the content folder (through a link)");
        else
        {
            var errs = new List<Diagnostic>();
            _theme = Theme.Read(themeFile, _library.Display(themeFile), errs);
            _diagnostics.AddRange(errs);
        }
    }

    private static bool IsSafeName(string s) =>
        s.Length > 0 && !s.Contains("..") && !s.Contains('\\') && !s.Any(char.IsControl) && !Path.IsPathRooted(s);
}
