using YamlDotNet.RepresentationModel;

namespace Retrodesk.Engine;

// Styles of the scene's theme, and the fields that place an element: anchor and insets.
internal sealed partial class SceneLoader
{
    /// <summary>Every field a style may carry: those of some element kind, bar the ones that place it in the tree.</summary>
    public static IReadOnlySet<string> StyleFieldNames => _styleFieldNames ??=
        Properties.Select(p => p.name).Concat(new[] { "anchor", "pivot", "components", "on" }).ToHashSet(StringComparer.Ordinal);
    private static HashSet<string>? _styleFieldNames;

    private static bool Takes(string kind, string field) =>
        field is "anchor" or "pivot" or "components" or "on" || Properties.Any(p => p.name == field && (p.kind == "*" || p.kind == kind));

    /// <summary>
    /// Adds the fields of the element's style (style: NAME, from the scene's theme) that the element does not give
    /// itself, and returns their names with the theme file each was written in. Insets stand for pos and size: an
    /// element's own pos or size sets aside its style's insets, and its own insets set aside the style's pos and size.
    /// </summary>
    private Dictionary<string, Ctx>? ApplyStyle(Dictionary<string, (YamlNode key, YamlNode value)> keys, string kind, Ctx ctx)
    {
        if (!keys.TryGetValue("style", out var entry)) return null;
        var name = Scalar(entry.value);
        if (string.IsNullOrEmpty(name)) { Error(ctx.File, entry.value, "style names a style of the scene's theme"); return null; }
        if (_theme == null) { Error(ctx.File, entry.value, $"style \"{name}\": the scene names no theme to take it from (theme: NAME)"); return null; }
        var fields = _theme.ResolveStyle(name, out var error);
        if (fields == null) { Error(ctx.File, entry.value, error!); return null; }
        var own = new HashSet<string>(keys.Keys, StringComparer.Ordinal);
        bool ownPlace = own.Contains("pos") || own.Contains("size"), ownInsets = own.Contains("insets");
        var from = new Dictionary<string, Ctx>(StringComparer.Ordinal);
        foreach (var (k, v, file) in fields)
        {
            var field = Scalar(k) ?? "";
            if (own.Contains(field) || (field == "insets" && ownPlace) || (field is "pos" or "size" && ownInsets)) continue;
            if (!Takes(kind, field))
            {
                Error(ctx.File, entry.value,
                      $"style \"{name}\" sets \"{field}\", which a {kind} element does not take ({file}:{k.Start.Line}:{k.Start.Column})");
                continue;
            }
            // Down the chain of bases a later style's insets replace an earlier one's pos and size, and back.
            if (field == "insets") foreach (var f in new[] { "pos", "size" }) { if (from.Remove(f)) keys.Remove(f); }
            if (field is "pos" or "size" && from.Remove("insets")) keys.Remove("insets");
            keys[field] = (k, v);
            from[field] = ctx with { File = file };
        }
        return from;
    }

    /// <summary>Insets [left, top, right, bottom]: the margins an element stretched both ways keeps from its anchors.</summary>
    private void ApplyInsets(Element e, YamlNode v, Ctx ctx)
    {
        if (Vec(ctx, v, 4) is not { } f) return;
        if (e.AnchorMin.X == e.AnchorMax.X || e.AnchorMin.Y == e.AnchorMax.Y)
        {
            Error(ctx.File, v, "insets are for an element stretched both ways (anchor: stretch); give pos and size otherwise");
            return;
        }
        // The rectangle's left edge lands at anchor + pos - pivot * size; solved for the left and right margins.
        e.Size = new(0 - (f[0] + f[2]), 0 - (f[1] + f[3]));
        e.Offset = new(f[0] * (1 - e.Pivot.X) - f[2] * e.Pivot.X, f[3] * (1 - e.Pivot.Y) - f[1] * e.Pivot.Y);
    }

    private bool SetAnchor(Element e, YamlNode v, Ctx ctx)
    {
        if (v is YamlScalarNode s && s.Value != null && Anchors.TryGetValue(s.Value, out var a))
        {
            e.AnchorMin = new(a.Item1, a.Item2); e.AnchorMax = new(a.Item3, a.Item4);
            return true;
        }
        if (v is YamlSequenceNode && Vec(ctx, v, 4) is { } f)
        {
            e.AnchorMin = new(f[0], f[1]); e.AnchorMax = new(f[2], f[3]);
            return true;
        }
        Error(ctx.File, v, $"anchor is one of {string.Join(", ", Anchors.Keys)} or [minX, minY, maxX, maxY]");
        return false;
    }
}
