using System.Text.RegularExpressions;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Retrodesk.Engine;

/// <summary>
/// Elements written once for a list of rows. In a list of elements, the entry <c>{ each: [ROW, ...], element: TEMPLATE }</c>
/// stands for one element per row: the template with every <c>{name}</c> in its texts replaced by the row's value
/// of that name. A text that is a name alone (<c>pos: "{pos}"</c>) takes the row's value whole, a list or a mapping
/// too; such a list standing as an item of a list is spliced into it. Every name the template uses must be in each row,
/// and every name of a row must be used. In a generated list inside the template, the names the outer row gives are
/// replaced and the others are left to its own rows.
/// </summary>
internal sealed partial class RowLists(List<Diagnostic> diagnostics)
{
    /// <summary>The most values (texts, lists, mappings) the generated lists of one scene may expand to.</summary>
    public const int MaxValues = 200_000;

    private long _values;
    private bool _overBudget;

    [GeneratedRegex(@"\{([A-Za-z][A-Za-z0-9_-]*)\}")]
    private static partial Regex NameRef();

    /// <summary>The entries of a list of elements, each generated list written out as its elements.</summary>
    public IEnumerable<YamlNode> Expand(YamlSequenceNode list, string file)
    {
        foreach (var item in list.Children)
        {
            if (item is YamlMappingNode m && IsRows(m))
            {
                foreach (var e in ExpandRows(m, file)) yield return e;
            }
            else yield return item;
        }
    }

    private static bool IsRows(YamlMappingNode m) => m.Children.ContainsKey(new YamlScalarNode("each"));

    private void Error(string file, YamlNode node, string message) =>
        diagnostics.Add(new(file, (int)Math.Max(1, node.Start.Line), (int)Math.Max(1, node.Start.Column), message));

    private IEnumerable<YamlNode> ExpandRows(YamlMappingNode m, string file)
    {
        YamlSequenceNode? rows = null;
        YamlMappingNode? template = null;
        foreach (var (k, v) in m.Children)
        {
            switch ((k as YamlScalarNode)?.Value)
            {
                case "each":
                    rows = v as YamlSequenceNode;
                    if (rows == null) Error(file, v, "each is a list of rows, each a mapping of names to values");
                    break;
                case "element":
                    template = v as YamlMappingNode;
                    if (template == null) Error(file, v, "element is the element written for every row (a mapping)");
                    break;
                default:
                    Error(file, k, $"unknown key \"{(k as YamlScalarNode)?.Value}\" of a generated list (expected each, element)");
                    break;
            }
        }
        if (rows == null) yield break;
        if (template == null) { if (!m.Children.ContainsKey(new YamlScalarNode("element"))) Error(file, m, "a generated list needs an element"); yield break; }

        var used = new Dictionary<string, YamlNode>(StringComparer.Ordinal);
        var optional = new HashSet<string>(StringComparer.Ordinal);
        Names(template, used, optional, nested: false);
        foreach (var rowNode in rows.Children)
        {
            if (_overBudget) yield break;
            if (Row(rowNode, file, used, optional) is not { } row) continue;
            var clone = Clone(template, row, file);
            if (clone != null) yield return clone;
        }
    }

    private Dictionary<string, YamlNode>? Row(YamlNode rowNode, string file, Dictionary<string, YamlNode> used, HashSet<string> optional)
    {
        if (rowNode is not YamlMappingNode rm) { Error(file, rowNode, "a row is a mapping of names to values"); return null; }
        var row = new Dictionary<string, YamlNode>(StringComparer.Ordinal);
        bool ok = true;
        foreach (var (k, v) in rm.Children)
        {
            var name = (k as YamlScalarNode)?.Value ?? "";
            if (!used.ContainsKey(name) && !optional.Contains(name))
            {
                Error(file, k, used.Count == 0 && optional.Count == 0
                    ? $"the row gives \"{name}\", but the element uses no names"
                    : $"the row gives \"{name}\", which the element does not use (it uses {string.Join(", ", used.Keys.Concat(optional))})");
                ok = false;
            }
            row[name] = v;
        }
        foreach (var (name, at) in used)
            if (!row.ContainsKey(name))
            {
                Error(file, rm, $"the row gives no \"{name}\" (the element uses it at line {at.Start.Line})");
                ok = false;
            }
        return ok ? row : null;
    }

    /// <summary>
    /// The names a template uses, each with the first text that uses it. Names inside a generated list of the template
    /// may be its own rows' names: they are taken where a row gives them, and not asked of every row.
    /// </summary>
    private static void Names(YamlNode node, Dictionary<string, YamlNode> used, HashSet<string> optional, bool nested)
    {
        switch (node)
        {
            case YamlScalarNode s when s.Value != null:
                foreach (Match match in NameRef().Matches(s.Value))
                {
                    if (nested) optional.Add(match.Groups[1].Value);
                    else used.TryAdd(match.Groups[1].Value, s);
                }
                break;
            case YamlSequenceNode seq:
                foreach (var c in seq.Children) Names(c, used, optional, nested);
                break;
            case YamlMappingNode map:
                bool inner = nested || IsRows(map);
                foreach (var (k, v) in map.Children) { Names(k, used, optional, inner); Names(v, used, optional, inner); }
                break;
        }
    }

    private YamlNode? Clone(YamlMappingNode template, Dictionary<string, YamlNode> row, string file)
    {
        var events = new List<ParsingEvent> { new StreamStart(), new DocumentStart(), };
        if (!Emit(template, row, file, events, substitute: true)) return null;
        events.Add(new DocumentEnd(true));
        events.Add(new StreamEnd());
        var stream = new YamlStream();
        try { stream.Load(new Replay(events)); }
        catch (YamlException ex)
        {
            Error(file, template, $"the element written for a row is not valid: {ex.Message}");
            return null;
        }
        return stream.Documents[0].RootNode;
    }

    private bool Emit(YamlNode node, Dictionary<string, YamlNode> row, string file, List<ParsingEvent> events, bool substitute)
    {
        if (++_values > MaxValues)
        {
            if (!_overBudget) Error(file, node, $"the generated lists of this scene expand to more than {MaxValues} values");
            _overBudget = true;
            return false;
        }
        switch (node)
        {
            case YamlScalarNode s:
                var text = s.Value ?? "";
                if (substitute && Whole(s, row) is { } value) return Emit(value, row, file, events, substitute: false);
                if (substitute)
                {
                    bool ok = true;
                    text = NameRef().Replace(text, match =>
                    {
                        if (!row.TryGetValue(match.Groups[1].Value, out var v)) return match.Value;
                        if (v is YamlScalarNode vs) return vs.Value ?? "";
                        var name = match.Groups[1].Value;
                        Error(file, v, $"\"{name}\" is a list or a mapping: it can stand only alone in a text (\"{{{name}}}\")");
                        ok = false;
                        return "";
                    });
                    if (!ok) return false;
                }
                bool plain = s.Style is ScalarStyle.Plain or ScalarStyle.Any;
                events.Add(new Scalar(AnchorName.Empty, s.Tag, text, s.Style, s.Tag.IsEmpty && plain, s.Tag.IsEmpty && !plain, s.Start, s.End));
                return true;
            case YamlSequenceNode seq:
                events.Add(new SequenceStart(AnchorName.Empty, seq.Tag, seq.Tag.IsEmpty, seq.Style, seq.Start, seq.End));
                foreach (var c in seq.Children)
                {
                    // A list the row gives, standing alone as an item of a list, is spliced into it.
                    if (substitute && Whole(c, row) is YamlSequenceNode spliced)
                    {
                        foreach (var item in spliced.Children)
                            if (!Emit(item, row, file, events, substitute: false)) return false;
                    }
                    else if (!Emit(c, row, file, events, substitute)) return false;
                }
                events.Add(new SequenceEnd(seq.End, seq.End));
                return true;
            case YamlMappingNode map:
                events.Add(new MappingStart(AnchorName.Empty, map.Tag, map.Tag.IsEmpty, map.Style, map.Start, map.End));
                foreach (var (k, v) in map.Children)
                    if (!Emit(k, row, file, events, substitute) || !Emit(v, row, file, events, substitute)) return false;
                events.Add(new MappingEnd(map.End, map.End));
                return true;
            default:
                Error(file, node, "a value of a generated list that is neither text, list nor mapping");
                return false;
        }
    }

    /// <summary>The row's value when the node is a text that is one name alone.</summary>
    private static YamlNode? Whole(YamlNode node, Dictionary<string, YamlNode> row) =>
        node is YamlScalarNode { Value: { } text } && NameRef().Match(text) is { Success: true } m && m.Length == text.Length
            && row.TryGetValue(m.Groups[1].Value, out var value) ? value : null;

    /// <summary>Plays recorded parser events back, so that the copy keeps the places of what it was made from.</summary>
    private sealed class Replay(List<ParsingEvent> events) : IParser
    {
        private int _at = -1;
        public ParsingEvent? Current => _at >= 0 && _at < events.Count ? events[_at] : null;
        public bool MoveNext() => ++_at < events.Count;
    }
}
