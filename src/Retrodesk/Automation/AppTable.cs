using Retrodesk.Engine;
using YamlDotNet.RepresentationModel;

namespace Retrodesk.Host.Automation;

/// <summary>One operation a row runs: COMPONENT.OPERATION on the element #ID, with an optional text.</summary>
public sealed record AppStep(string Component, string Operation, string Target, string? Argument, int Line, int Column);

/// <summary>How one desktop scene opens one app: the operations its own menu entry (or icon) runs, in order.</summary>
public sealed record AppRow(string Scene, string App, IReadOnlyList<AppStep> Steps, int Line, int Column);

/// <summary>
/// The table of content/apps.yaml: for each desktop scene, each app it can open and the operations that open it,
/// written as scene data writes an event's bindings. A script's <c>open APP</c> and the option <c>--open APP</c>
/// run a row; an app a scene has no row for is one that scene has no way to open.
/// </summary>
public sealed class AppTable
{
    public const string FileName = "apps.yaml";

    /// <summary>The names an app may have; <c>web:IDENT</c> names a catalog entry besides.</summary>
    public static readonly IReadOnlyList<string> Names =
        new[] { "calculator", "explorer", "photos", "editor", "paint", "player", "settings", "mines", "klondike" };

    public const string WebPrefix = "web:";

    private readonly Dictionary<string, Dictionary<string, AppRow>> _scenes = new(StringComparer.Ordinal);

    public IReadOnlyList<Diagnostic> Errors { get; }
    /// <summary>The file as messages name it.</summary>
    public string Display { get; }

    private AppTable(string display, List<Diagnostic> errors)
    {
        Display = display;
        Errors = errors;
    }

    public IEnumerable<AppRow> Rows => _scenes.Values.SelectMany(s => s.Values);

    /// <summary>Whether APP is a name an app may have.</summary>
    public static bool IsName(string app) =>
        Names.Contains(app, StringComparer.Ordinal) || (app.StartsWith(WebPrefix, StringComparison.Ordinal) && app.Length > WebPrefix.Length);

    /// <summary>The row that opens <paramref name="app"/> in <paramref name="scene"/>, or null.</summary>
    public AppRow? Find(string scene, string app) =>
        _scenes.TryGetValue(scene, out var apps) && apps.TryGetValue(app, out var row) ? row : null;

    /// <summary>The apps <paramref name="scene"/> can open, in the file's order.</summary>
    public IReadOnlyList<string> AppsOf(string scene) =>
        _scenes.TryGetValue(scene, out var apps) ? apps.Keys.ToList() : Array.Empty<string>();

    /// <summary>Reads the table of a content folder; a folder without one has an empty table.</summary>
    public static AppTable Load(string contentRoot)
    {
        var file = Path.Combine(contentRoot, FileName);
        var errors = new List<Diagnostic>();
        // Named as the scene files are in messages: from the folder that holds the content folder.
        var display = Path.Combine(Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot))), FileName);
        var table = new AppTable(display, errors);
        if (!File.Exists(file)) return table;
        var text = DataFile.ReadText(file, display, errors);
        if (text == null) return table;
        var root = DataFile.Parse(text, display, errors);
        if (root == null) return table;
        table.Read(root, errors);
        return table;
    }

    private void Read(YamlNode root, List<Diagnostic> errors)
    {
        if (root is not YamlMappingNode scenes)
        {
            Error(errors, root, "the file is a mapping of scene names to their apps");
            return;
        }
        foreach (var (sceneKey, appsNode) in scenes.Children)
        {
            var scene = Scalar(sceneKey);
            if (scene == null) { Error(errors, sceneKey, "a scene name is a text"); continue; }
            if (appsNode is not YamlMappingNode apps)
            {
                Error(errors, appsNode, $"the apps of \"{scene}\" are a mapping of app names to operations");
                continue;
            }
            var rows = new Dictionary<string, AppRow>(StringComparer.Ordinal);
            foreach (var (appKey, stepsNode) in apps.Children)
            {
                var app = Scalar(appKey);
                if (app == null || !IsName(app))
                {
                    Error(errors, appKey, $"\"{app}\" is no app name ({string.Join(", ", Names)}, or web:IDENT)");
                    continue;
                }
                var steps = ReadSteps(stepsNode, errors);
                if (steps.Count == 0) continue;
                rows[app] = new AppRow(scene, app, steps, Line(appKey), Column(appKey));
            }
            _scenes[scene] = rows;
        }
    }

    private List<AppStep> ReadSteps(YamlNode node, List<Diagnostic> errors)
    {
        var steps = new List<AppStep>();
        var items = node is YamlSequenceNode seq ? seq.Children : (IList<YamlNode>)new[] { node };
        if (items.Count == 0) Error(errors, node, "an app is opened by at least one operation");
        foreach (var item in items)
        {
            if (item is not YamlMappingNode m)
            {
                Error(errors, item, "an operation is { call: COMPONENT.OPERATION, target: \"#ID\", arg: TEXT }");
                continue;
            }
            string? call = null, target = null, arg = null;
            bool ok = true;
            foreach (var (k, v) in m.Children)
            {
                var value = Scalar(v);
                switch (Scalar(k))
                {
                    case "call": call = value; break;
                    case "target": target = value; break;
                    case "arg": arg = value; break;
                    default: Error(errors, k, $"an operation has call, target and arg, not \"{Scalar(k)}\""); ok = false; break;
                }
            }
            int dot = call?.IndexOf('.') ?? -1;
            if (call == null || dot <= 0 || dot == call.Length - 1)
            {
                Error(errors, item, "call names COMPONENT.OPERATION");
                continue;
            }
            if (target == null || target.Length < 2 || target[0] != '#')
            {
                Error(errors, item, "target names the element as \"#ID\"");
                continue;
            }
            if (ok) steps.Add(new AppStep(call[..dot], call[(dot + 1)..], target[1..], arg, Line(item), Column(item)));
        }
        return steps;
    }

    /// <summary>A step's operation on the scene, or why it cannot be run there.</summary>
    public static (Binding? binding, string? problem) Resolve(Scene scene, AppStep step)
    {
        // A scene built but not yet started has no index of its ids: then the tree is searched.
        var element = scene.FindById(step.Target) ?? scene.Elements().FirstOrDefault(e => e.Id == step.Target);
        if (element == null) return (null, $"no element \"#{step.Target}\" in scene \"{scene.Name}\"");
        var component = element.GetComponent(step.Component);
        if (component == null) return (null, $"\"#{step.Target}\" carries no \"{step.Component}\"");
        var method = Binding.FindOperation(ComponentRegistry.TypeOf(component), step.Operation);
        if (method == null) return (null, $"{step.Component} has no operation \"{step.Operation}\"");
        if (Binding.TakesArgument(method) != (step.Argument != null))
            return (null, $"{step.Component}.{step.Operation} {(step.Argument == null ? "takes a text argument" : "takes no argument")}");
        return (new Binding(component, method, step.Argument), null);
    }

    /// <summary>
    /// Every row checked against its scene as built: the scene exists, and each operation's element, component
    /// and operation are there. Returns the problems as diagnostics at the rows.
    /// </summary>
    public List<Diagnostic> Check(SceneLibrary library, Services services)
    {
        var found = new List<Diagnostic>();
        foreach (var (scene, apps) in _scenes)
        {
            if (!library.Contains(scene))
            {
                var first = apps.Values.FirstOrDefault();
                found.Add(new(Display, first?.Line ?? 1, 1, $"no scene named \"{scene}\""));
                continue;
            }
            var built = library.Build(scene, services);
            if (built.Errors.Count > 0) continue; // the scene's own errors are reported with it
            foreach (var row in apps.Values)
                foreach (var step in row.Steps)
                    if (Resolve(built.Scene, step).problem is { } problem)
                        found.Add(new(Display, step.Line, step.Column, $"{row.App} in \"{scene}\": {problem}"));
        }
        return found;
    }

    private static string? Scalar(YamlNode n) => n is YamlScalarNode s ? s.Value : null;
    private static int Line(YamlNode n) => (int)Math.Max(1, n.Start.Line);
    private static int Column(YamlNode n) => (int)Math.Max(1, n.Start.Column);
    private void Error(List<Diagnostic> errors, YamlNode at, string message) => errors.Add(new(Display, Line(at), Column(at), message));
}
