/*
 * Turns YAML nodes into the typed values that scene elements need. A reader that cannot use a
 * value mostly adds a diagnostic at the node's position and returns null, so a caller only has to
 * skip the field and loading goes on to find further problems. Colours and asset paths pass
 * through ThemeText first, which reads the shared _theme, so the theme must be loaded before
 * elements are built. Missing pictures, clips and sounds count as warnings and still give a
 * result, while a missing font is an error.
 */
using System.Globalization;
using System.Numerics;
using Retrodesk.Platform;
using YamlDotNet.RepresentationModel;

namespace Retrodesk.Engine;

// Values read from scene data and checked: texts, numbers, colours, pictures, fonts, clips, theme references.
internal sealed partial class SceneLoader
{
    /// <summary>
    /// Gives null for a list or a mapping and reports nothing, so the caller decides whether that
    /// is an error.
    /// </summary>
    internal static string? Scalar(YamlNode n) => (n as YamlScalarNode)?.Value;

    /// <summary>
    /// Replaces a theme reference with the theme's value and passes other text through unchanged. A
    /// null input comes back as null without a diagnostic, but a failed lookup is reported here.
    /// The slice is set only when the value came from the theme.
    /// </summary>
    private string? ThemeText(Ctx ctx, YamlNode v, string? s, out Vector4? slice)
    {
        slice = null;
        if (s == null || !s.StartsWith('$')) return s;
        // A doubled dollar is the escape for a literal one: "$$5" gives "$5". This has to be
        // tested before the lookup, which would take the text for a reference.
        if (s.StartsWith("$$", StringComparison.Ordinal)) return s[1..];
        if (_theme == null) { Error(ctx.File, v, $"\"{s}\" refers to a theme, but the scene names none (theme: NAME)"); return null; }
        var tv = _theme.Lookup(s, out var error);
        if (tv == null) { Error(ctx.File, v, error!); return null; }
        slice = tv.Value.Slice;
        return tv.Value.Value;
    }

    /// <summary>
    /// An empty scalar becomes "", so null from here means that the node was a list or a mapping.
    /// </summary>
    private string? Text(Ctx ctx, YamlNode v)
    {
        if (v is not YamlScalarNode s) { Error(ctx.File, v, "expected a text"); return null; }
        return s.Value ?? "";
    }

    private bool? Bool(Ctx ctx, YamlNode v)
    {
        var s = Scalar(v);
        if (s is "true" or "True") return true;
        if (s is "false" or "False") return false;
        Error(ctx.File, v, $"expected true or false, not \"{s}\"");
        return null;
    }

    /// <summary>
    /// Refuses "3.5" and numbers beyond 32 bits. The invariant culture keeps the reading the same
    /// on every machine.
    /// </summary>
    private int? Int(Ctx ctx, YamlNode v)
    {
        var s = Scalar(v);
        if (s != null && int.TryParse(s, NumberStyles.Integer, Inv, out var i)) return i;
        Error(ctx.File, v, $"expected a whole number, not \"{s}\"");
        return null;
    }

    /// <summary>
    /// The finite check is needed because float.TryParse accepts "NaN" and "Infinity", and turns
    /// "1e99" into infinity.
    /// </summary>
    private float? Num(Ctx ctx, YamlNode v)
    {
        var s = Scalar(v);
        if (s != null && float.TryParse(s, NumberStyles.Float, Inv, out var f) && float.IsFinite(f)) return f;
        Error(ctx.File, v, $"expected a number, not \"{s}\"");
        return null;
    }

    private float[]? Vec(Ctx ctx, YamlNode v, int n) => ReadVector(ctx.File, v, n);

    /// <summary>
    /// Takes a file name instead of a Ctx so that Load can read the scene's reference size before a
    /// Ctx exists. The list must hold exactly n numbers, and one bad item rejects it all, with the
    /// error placed on that item.
    /// </summary>
    private float[]? ReadVector(string file, YamlNode v, int n)
    {
        if (v is YamlSequenceNode seq && seq.Children.Count == n)
        {
            var r = new float[n];
            for (int i = 0; i < n; i++)
            {
                var s = Scalar(seq.Children[i]);
                if (s == null || !float.TryParse(s, NumberStyles.Float, Inv, out r[i]) || !float.IsFinite(r[i]))
                {
                    Error(file, seq.Children[i], $"expected a number, not \"{s}\"");
                    return null;
                }
            }
            return r;
        }
        Error(file, v, $"expected a list of {n} numbers");
        return null;
    }

    private Rgba? Color(Ctx ctx, YamlNode v)
    {
        var s = ThemeText(ctx, v, Scalar(v), out _);
        // ThemeText has already reported a failed reference, so only a node without text is
        // reported here. That keeps it to one diagnostic per problem.
        if (s == null) { if (Scalar(v) == null) Error(ctx.File, v, "expected a colour \"#RRGGBB\""); return null; }
        if (Rgba.TryParse(s, out var c)) return c;
        Error(ctx.File, v, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", not \"{s}\"");
        return null;
    }

    /// <summary>
    /// Sets a colour field. Written as $colors.NAME, the field takes the scene's colour of that name by reference,
    /// and follows it when it changes.
    /// </summary>
    private void TakeColor(Ctx ctx, YamlNode v, Element e, Action<Rgba> set)
    {
        // The colour is resolved even for a reference, so an unknown name is reported here and
        // does not reach Take.
        if (Color(ctx, v) is not { } c) return;
        var raw = Scalar(v);
        const string Prefix = "$colors.";
        if (raw != null && raw.StartsWith(Prefix, StringComparison.Ordinal) && _theme != null)
        {
            _colors ??= new ThemeColors(_theme);
            // Passes the name without its prefix: "$colors.accent" is taken as "accent".
            _colors.Take(raw[Prefix.Length..], e, set);
        }
        else set(c);
    }

    private Picture? PictureRef(Ctx ctx, YamlNode v, out Vector4? slice)
    {
        slice = null;
        var raw = Scalar(v);
        // An empty value, "~" or "null" means no picture, which is not an error.
        if (raw is null or "" or "~" or "null") return null;
        var path = ThemeText(ctx, v, raw, out slice);
        if (path == null) return null;
        Picture? pic;
        // An unreadable file is handled like a missing one; other exceptions pass through.
        try { pic = _services.Assets.LoadPicture(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { pic = null; }
        if (pic != null) return pic;
        // A picture that cannot be read does not stop the scene: the element shows the missing-picture mark.
        _diagnostics.Add(new(ctx.File, (int)v.Start.Line, (int)v.Start.Column,
                             $"no picture at \"{path}\" (a PNG or JPEG under content/); it shows as missing", Severity.Warning));
        return MissingPicture.For(path);
    }

    private FontAsset? FontRef(Ctx ctx, YamlNode v)
    {
        var raw = Scalar(v);
        if (raw is null or "" or "~" or "null") return null;
        var path = ThemeText(ctx, v, raw, out _);
        if (path == null) return null;
        var font = _services.Assets.LoadFont(path);
        if (font == null) Error(ctx.File, v, $"no font at \"{path}\" (a TTF or OTF under content/)");
        return font;
    }

    /// <summary>
    /// Returns the path as written or as the theme gives it, not the resolved file, and does so
    /// even when no file is found.
    /// </summary>
    private string? Asset(Ctx ctx, YamlNode v, params string[] extensions)
    {
        var path = ThemeText(ctx, v, Scalar(v), out _);
        if (path == null) return null;
        // A missing clip or sound is reported but does not stop the scene: its player ends at once, so a boot
        // whose clip is gone still goes on to its desktop.
        if (_services.Assets.ResolveFile(path, extensions) == null)
            _diagnostics.Add(new(ctx.File, (int)v.Start.Line, (int)v.Start.Column,
                                 $"no file at \"{path}\" ({string.Join(", ", extensions)}) under content/; it will end at once", Severity.Warning));
        return path;
    }

    private T? EnumValue<T>(Ctx ctx, YamlNode v) where T : struct, Enum
    {
        var s = Scalar(v);
        // Case is ignored. Enum.TryParse also accepts numbers, even undefined ones, so a text such
        // as "7" is ruled out separately.
        if (s != null && Enum.TryParse<T>(s, true, out var r) && !int.TryParse(s, out _)) return r;
        Error(ctx.File, v, $"expected one of {string.Join(", ", Enum.GetNames<T>().Select(n => n.ToLowerInvariant()))}, not \"{s}\"");
        return null;
    }

    private static string Suggest(string wrong, IEnumerable<string> options)
    {
        // Allows two edits, or a third of the word's length if that is more: a 12-letter word may
        // be 4 edits off. Ties go to the option listed first.
        var best = options.Select(o => (o, d: Distance(wrong.ToLowerInvariant(), o.ToLowerInvariant())))
                          .Where(x => x.d <= Math.Max(2, wrong.Length / 3)).OrderBy(x => x.d).FirstOrDefault();
        return best.o == null ? "" : $" (did you mean \"{best.o}\"?)";
    }

    /// <summary>
    /// Levenshtein distance: d[i, j] is the fewest edits that turn the first i characters of a into
    /// the first j of b. Swapped letters cost two, so "siez" is 2 from "size".
    /// </summary>
    private static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
            for (int j = 1; j <= b.Length; j++)
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
        return d[a.Length, b.Length];
    }
}
