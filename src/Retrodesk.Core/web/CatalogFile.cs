/*
 * Turns the YAML table of web pages into catalog entries that can be looked up by label, id or
 * operation name. Read gets the text and the node tree from DataFile, checks the outer shape and
 * passes each list item to ReadEntry, which gives a whole entry or null. Problems go into the one
 * error list the caller supplies, and both methods notice failure by comparing its count with the
 * count at their start. Lookups scan the entries in file order.
 */
using Retrodesk.Engine;
using Retrodesk.Platform;
using Retrodesk.State;
using YamlDotNet.RepresentationModel;

namespace Retrodesk.Web;

/// <summary>
/// One row of the web catalog, as content/catalog.yaml gives it: how an icon asks for it (<see cref="Label"/>),
/// what is stored under "Laucher" (<see cref="Id"/>), the web host operation that opens it, the setting that
/// holds its page, what opening it does to the lock, its browser frame, the screen's orientation and the key
/// that Back reads.
/// </summary>
public sealed record CatalogEntry(
    string Label, string Id, string Operation, string Setting, bool? Lock, bool UnlockAfter, string? Frame,
    ScreenOrientation? Orientation, string ReturnKey)
{
    /// <summary>The entry's name after "ID=".</summary>
    public string Name => Id.Substring(3);
    /// <summary>
    /// False for a landscape entry and also for one that gives no orientation, so false alone does
    /// not mean landscape.
    /// </summary>
    public bool Portrait => Orientation == ScreenOrientation.Portrait;
}

/// <summary>The entries of the web catalog, in the order the web host scene tests them.</summary>
public sealed class WebCatalog
{
    /// <summary>Where the table lies in the content folder.</summary>
    public const string FileName = "catalog.yaml";

    public static readonly WebCatalog Empty = new(Array.Empty<CatalogEntry>());

    public IReadOnlyList<CatalogEntry> Entries { get; }

    /// <summary>
    /// Keeps the given list itself, not a copy, so a later change to that list would show in the
    /// catalog. Read hands over a list it no longer touches.
    /// </summary>
    public WebCatalog(IReadOnlyList<CatalogEntry> entries) => Entries = entries;

    public CatalogEntry? ByLabel(string label) => Find(e => e.Label, label);
    public CatalogEntry? ById(string id) => Find(e => e.Id, id);
    public CatalogEntry? ByOperation(string operation) => Find(e => e.Operation, operation);

    /// <summary>
    /// The first match in list order wins and case counts. ReadEntry refuses a repeated label, id
    /// or operation, so a catalog made by Read has at most one match for a value.
    /// </summary>
    private CatalogEntry? Find(Func<CatalogEntry, string> field, string value)
    {
        foreach (var e in Entries) if (string.Equals(field(e), value, StringComparison.Ordinal)) return e;
        return null;
    }

    /// <summary>The page of an entry: its setting, or the setting's built-in default.</summary>
    public static string Address(ISettings settings, CatalogEntry entry) => WebAddresses.Get(settings, entry.Setting);

    /// <summary>
    /// The only keys an entry may have, in the order the messages list them. A new field must be
    /// added here as well as read in ReadEntry, or its key is reported as unknown.
    /// </summary>
    private static readonly string[] Fields = { "label", "id", "operation", "setting", "lock", "unlockAfter", "frame", "orientation", "return" };

    /// <summary>
    /// Reads the table. Every problem is a diagnostic with its place; an entry with a problem is left out, the
    /// others stand.
    /// </summary>
    public static WebCatalog Read(string path, string display, List<Diagnostic> errors)
    {
        // The list may already hold diagnostics from earlier work, so success is judged by growth
        // and not by an empty list.
        int before = errors.Count;
        var text = DataFile.ReadText(path, display, errors);
        var node = text == null ? null : DataFile.Parse(text, display, errors);
        if (errors.Count > before) return Empty;
        if (node is not YamlMappingNode root || root.Children.Count != 1 || Scalar(root.Children.Keys.First()) != "entries"
            || root.Children.Values.First() is not YamlSequenceNode list)
        {
            errors.Add(At(display, node, "the catalog holds one key, entries, with a list of entries"));
            return Empty;
        }
        // ReadEntry receives this list while it grows, so an entry is compared only with accepted
        // ones before it. A rejected entry does not reserve its label, id or operation.
        var entries = new List<CatalogEntry>();
        foreach (var item in list.Children)
            if (ReadEntry(item, display, errors, entries) is { } entry) entries.Add(entry);
        return new WebCatalog(entries);
    }

    /// <summary>
    /// Works in two rounds: first the field names and that each value is a non-blank text, then
    /// what the values mean. Within a round the problems are gathered, so one reading can report
    /// several. A null result comes with at least one new diagnostic.
    /// </summary>
    private static CatalogEntry? ReadEntry(YamlNode item, string display, List<Diagnostic> errors, List<CatalogEntry> earlier)
    {
        if (item is not YamlMappingNode m)
        {
            errors.Add(At(display, item, "an entry is a mapping of " + string.Join(", ", Fields)));
            return null;
        }
        int before = errors.Count;
        var values = new Dictionary<string, YamlScalarNode>(StringComparer.Ordinal);
        foreach (var (k, v) in m.Children)
        {
            var key = Scalar(k) ?? "";
            if (!Fields.Contains(key)) errors.Add(At(display, k, $"unknown entry field \"{key}\" (expected {string.Join(", ", Fields)})"));
            else if (v is not YamlScalarNode s || string.IsNullOrWhiteSpace(s.Value)) errors.Add(At(display, v, $"\"{key}\" takes a text"));
            else values[key] = s;
        }
        string? Get(string key) => values.TryGetValue(key, out var s) ? s.Value : null;
        // A required key that is present with a bad value was already reported above, so it counts
        // as missing only when the key itself is absent.
        foreach (var required in new[] { "label", "id", "operation", "setting", "return" })
            if (!values.ContainsKey(required) && !m.Children.Keys.Any(k => Scalar(k) == required))
                errors.Add(At(display, m, $"the entry has no \"{required}\""));
        // The second round relies on this exit: past it the five required fields have text, which
        // is what the null-forgiving marks on Get rest on.
        if (errors.Count > before) return null;

        var id = Get("id")!;
        // The prefix has three characters, the same three that Name cuts off. "ID=notes" gives the
        // name "notes", while a bare "ID=" is refused because its name would be empty.
        if (!id.StartsWith("ID=", StringComparison.Ordinal) || id.Length == 3)
            errors.Add(At(display, values["id"], $"an id is \"ID=\" and a name, not \"{id}\""));
        var operation = Get("operation")!;
        if (operation.Any(c => !char.IsAsciiLetterOrDigit(c) && c != '_'))
            errors.Add(At(display, values["operation"], $"an operation's name is letters and digits, not \"{operation}\""));
        else if (Binding.FindOperation(typeof(gameonlineview), operation) != null)
            errors.Add(At(display, values["operation"], $"\"{operation}\" is already an operation of the web host"));
        // Null is a third state beside on and off: a missing field and "keep" both give it.
        bool? locker = Get("lock") switch
        {
            null or "keep" => null,
            "on" => true,
            "off" => false,
            var other => Bad<bool?>(errors, At(display, values["lock"], $"lock is on, off or keep, not \"{other}\"")),
        };
        bool unlockAfter = Get("unlockAfter") switch
        {
            null or "false" => false,
            "true" => true,
            var other => Bad<bool>(errors, At(display, values["unlockAfter"], $"unlockAfter is true or false, not \"{other}\"")),
        };
        ScreenOrientation? orientation = Get("orientation") switch
        {
            null => null,
            "portrait" => ScreenOrientation.Portrait,
            "landscape" => ScreenOrientation.Landscape,
            var other => Bad<ScreenOrientation?>(errors, At(display, values["orientation"], $"orientation is portrait or landscape, not \"{other}\"")),
        };
        var returnKey = Get("return")!;
        if (returnKey is not (PrefKeys.SceneWindows or PrefKeys.SceneToBack))
            errors.Add(At(display, values["return"], $"return is {PrefKeys.SceneWindows} or {PrefKeys.SceneToBack}, not \"{returnKey}\""));
        // Each of the three lookup keys is checked separately, so an entry that repeats both a
        // label and an id gets two diagnostics.
        foreach (var (key, field) in new (string, Func<CatalogEntry, string>)[] { ("label", e => e.Label), ("id", e => e.Id), ("operation", e => e.Operation) })
        {
            var value = Get(key)!;
            if (earlier.FirstOrDefault(e => string.Equals(field(e), value, StringComparison.Ordinal)) != null)
                errors.Add(At(display, values[key], $"another entry already has the {key} \"{value}\""));
        }
        if (errors.Count > before) return null;
        return new CatalogEntry(Get("label")!, id, operation, Get("setting")!, locker, unlockAfter, Get("frame"), orientation, returnKey);
    }

    /// <summary>
    /// Lets a switch arm record a problem and still yield a value. The default it returns never
    /// reaches an entry, because ReadEntry returns null once the error count has grown.
    /// </summary>
    private static T Bad<T>(List<Diagnostic> errors, Diagnostic d)
    {
        errors.Add(d);
        return default!;
    }

    private static string? Scalar(YamlNode n) => (n as YamlScalarNode)?.Value;

    /// <summary>
    /// Places are held to at least 1, and a missing node stands for the start of the file.
    /// </summary>
    private static Diagnostic At(string display, YamlNode? n, string message) =>
        new(display, n == null ? 1 : (int)Math.Max(1, n.Start.Line), n == null ? 1 : (int)Math.Max(1, n.Start.Column), message);
}
