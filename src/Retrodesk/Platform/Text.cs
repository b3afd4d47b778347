using System.Collections.Concurrent;
using System.Text;
using Retrodesk.Platform;
using SkiaSharp;

namespace Retrodesk.Host.Platform;

/// <summary>
/// Fonts and text layout with fallback: every character is drawn with the first font of the chain that has a
/// glyph for it (the asked font, then faces of the same style, then the wide-coverage fallbacks under
/// content/fonts), so accented letters, symbols and other scripts never turn into boxes, and a letter that a
/// serif, monospaced or bold face lacks comes from a face of its own kind rather than a plain sans.
/// </summary>
public sealed class TextEngine : ITextMeasurer, IDisposable
{
    private readonly ConcurrentDictionary<string, SKTypeface?> _faces = new(StringComparer.Ordinal);
    private readonly IAssets _assets;
    private readonly Lazy<SKTypeface[]> _fallbacks;
    private readonly SKTypeface _default;
    private readonly ConcurrentDictionary<(SKTypeface, float), SKFont> _fonts = new();
    private readonly ConcurrentDictionary<SKTypeface, SKTypeface[]> _kin = new();

    /// <summary>The broad style of a face, for filling its gaps with a face that looks alike.</summary>
    public enum FaceStyle { Sans, SansBold, Serif, SerifBold, Mono, MonoBold }

    // Faces of each style under content/fonts, first to last.
    private static readonly Dictionary<FaceStyle, string[]> Kin = new()
    {
        [FaceStyle.Sans] = new[] { "fonts/symbols", "fonts/editor-arial", "fonts/ui-win10" },
        [FaceStyle.SansBold] = new[] { "fonts/ui-win10-bold", "fonts/ui-xp-bold", "fonts/symbols" },
        [FaceStyle.Serif] = new[] { "fonts/editor-serif", "fonts/editor-cambria" },
        [FaceStyle.SerifBold] = new[] { "fonts/editor-serif", "fonts/editor-cambria" },
        [FaceStyle.Mono] = new[] { "fonts/mono", "fonts/editor-courier" },
        [FaceStyle.MonoBold] = new[] { "fonts/mono-bold", "fonts/mono" },
    };

    public TextEngine(IAssets assets)
    {
        _assets = assets;
        // Only the default face is opened now; the fallback faces open the first time a glyph is missing.
        _default = Face("fonts/ui-win10") ?? SystemFace("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf") ?? SKTypeface.Default;
        _fallbacks = new Lazy<SKTypeface[]>(LoadFallbacks);
    }

    /// <summary>Loads the font library ahead of its first use (it takes a noticeable part of start-up).</summary>
    public static void Warm()
    {
        using var face = SKTypeface.CreateDefault();
    }

    private static SKTypeface? SystemFace(string file) => File.Exists(file) ? SKTypeface.FromFile(file) : null;

    private SKTypeface[] LoadFallbacks()
    {
        // Every fallback face under content/fonts (fallback*.ttf), then symbols; outside a full content folder
        // (a broken install) the system's own fonts stand in.
        var list = new List<SKTypeface>();
        var names = new List<string>();
        var fontDir = Path.Combine(_assets.ContentRoot, "fonts");
        if (Directory.Exists(fontDir))
            names.AddRange(Directory.EnumerateFiles(fontDir, "fallback*.*").Select(Path.GetFileNameWithoutExtension)
                .Order(StringComparer.Ordinal).Select(n => "fonts/" + n!));
        names.Add("fonts/symbols");
        foreach (var name in names)
            if (Face(name) is { } f) list.Add(f);
        if (list.Count == 0)
            foreach (var sys in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf" })
                if (SystemFace(sys) is { } f) list.Add(f);
        return list.ToArray();
    }

    private SKTypeface? Face(string path) => _faces.GetOrAdd(path, p =>
    {
        var file = _assets.ResolveFile(p, "", ".ttf", ".otf");
        return file == null ? null : SKTypeface.FromFile(file);
    });

    public SKTypeface Primary(FontAsset? font) => (font != null ? Face(font.Path) : null) ?? _default;

    public SKFont Font(SKTypeface face, float size) => _fonts.GetOrAdd((face, MathF.Round(size * 4) / 4), k =>
        new SKFont(k.Item1, k.Item2) { Subpixel = true, Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.Slight });

    /// <summary>
    /// The typeface that draws a code point: the primary when it has the glyph, else the first face of the primary's
    /// style that has it, else the first wide-coverage fallback that has it.
    /// </summary>
    public SKTypeface FaceFor(SKTypeface primary, int codepoint)
    {
        if (codepoint < 0x20 || primary.ContainsGlyph(codepoint)) return primary;
        foreach (var f in KinOf(primary)) if (f.ContainsGlyph(codepoint)) return f;
        foreach (var f in _fallbacks.Value) if (f.ContainsGlyph(codepoint)) return f;
        return primary;
    }

    private SKTypeface[] KinOf(SKTypeface primary) => _kin.GetOrAdd(primary, p =>
        Kin[StyleOf(p)].Select(Face).Where(f => f != null && !ReferenceEquals(f, p)).Select(f => f!).ToArray());

    /// <summary>
    /// Sorts a face by its fixed pitch, its weight and the serif style in its classification numbers (the OS/2
    /// table); a face that says nothing of its serifs counts as sans.
    /// </summary>
    public static FaceStyle StyleOf(SKTypeface face)
    {
        bool bold = face.FontWeight >= 600;
        bool mono = face.IsFixedPitch;
        bool serif = false;
        if (!mono && face.TryGetTableData(0x4F532F32 /* OS/2 */, out var os2) && os2.Length >= 42)
        {
            byte family = os2[32], serifStyle = os2[33], proportion = os2[35];
            if (family == 2) { serif = serifStyle is >= 2 and <= 10; mono = proportion == 9; }
        }
        return mono ? (bold ? FaceStyle.MonoBold : FaceStyle.Mono)
            : serif ? (bold ? FaceStyle.SerifBold : FaceStyle.Serif)
            : bold ? FaceStyle.SansBold : FaceStyle.Sans;
    }

    /// <summary>Splits a line into runs of one typeface each.</summary>
    public void Runs(ReadOnlySpan<char> text, SKTypeface primary, List<(int start, int length, SKTypeface face)> runs)
    {
        runs.Clear();
        int i = 0, start = 0;
        SKTypeface? current = null;
        while (i < text.Length)
        {
            int cp = text[i];
            int len = 1;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(text[i], text[i + 1]);
                len = 2; }
            var face = IsJoiner(cp) && current != null ? current : FaceFor(primary, cp);
            if (current != null && face != current) { runs.Add((start, i - start, current)); start = i; }
            current = face;
            i += len;
        }
        if (current != null && i > start) runs.Add((start, i - start, current));
    }

    private static bool IsJoiner(int cp) => cp is 0x200D or 0xFE0F or (>= 0x300 and <= 0x36F);

    [ThreadStatic] private static List<(int, int, SKTypeface)>? _scratch;

    public float MeasureWidth(ReadOnlySpan<char> text, FontAsset? font, float size)
    {
        if (text.Length == 0 || size <= 0) return 0;
        var runs = _scratch ??= new();
        Runs(text, Primary(font), runs);
        float w = 0;
        foreach (var (s, l, face) in runs) w += Font(face, size).MeasureText(text.Slice(s, l));
        return w;
    }

    public float LineHeight(FontAsset? font, float size)
    {
        if (size <= 0) return 0;
        var m = Font(Primary(font), size).Metrics;
        return MathF.Ceiling(-m.Ascent + m.Descent + m.Leading);
    }

    public float Ascent(FontAsset? font, float size) => -Font(Primary(font), size).Metrics.Ascent;

    /// <summary>Breaks text into lines: at newlines, and at word boundaries to fit <paramref name="width"/> when wrapping.</summary>
    public List<string> Lines(string text, FontAsset? font, float size, bool wrap, float width, TextOverflow overflow)
    {
        var lines = new List<string>();
        foreach (var para in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || MeasureWidth(para, font, size) <= width) { lines.Add(para); continue; }
            var line = new StringBuilder();
            foreach (var word in SplitKeepingSpaces(para))
            {
                var candidate = line.ToString() + word;
                if (line.Length > 0 && MeasureWidth(candidate.TrimEnd(), font, size) > width)
                {
                    lines.Add(line.ToString().TrimEnd());
                    line.Clear();
                    // A word longer than the line is broken by characters.
                    var w = word.TrimStart();
                    while (w.Length > 1 && MeasureWidth(w, font, size) > width)
                    {
                        int fit = Fit(w, font, size, width);
                        lines.Add(w[..fit]);
                        w = w[fit..];
                    }
                    line.Append(w);
                }
                else
                {
                    if (line.Length == 0 && MeasureWidth(word, font, size) > width)
                    {
                        var w = word;
                        while (w.Length > 1 && MeasureWidth(w, font, size) > width)
                        {
                            int fit = Fit(w, font, size, width);
                            lines.Add(w[..fit]);
                            w = w[fit..];
                        }
                        line.Append(w);
                    }
                    else line.Append(word);
                }
            }
            lines.Add(line.ToString().TrimEnd());
        }
        if (overflow == TextOverflow.Ellipsis)
            for (int i = 0; i < lines.Count; i++)
                if (MeasureWidth(lines[i], font, size) > width) lines[i] = Ellipsize(lines[i], font, size, width);
        return lines;
    }

    private int Fit(string w, FontAsset? font, float size, float width)
    {
        int fit = 1;
        while (fit < w.Length && MeasureWidth(w.AsSpan(0, fit + 1), font, size) <= width) fit++;
        if (fit < w.Length && char.IsLowSurrogate(w[fit])) fit = Math.Max(1, fit - 1);
        return fit;
    }

    public string Ellipsize(string line, FontAsset? font, float size, float width)
    {
        const string dots = "…";
        for (int n = line.Length; n > 0; n--)
        {
            if (char.IsLowSurrogate(line[n - 1])) continue;
            var s = line[..n].TrimEnd() + dots;
            if (MeasureWidth(s, font, size) <= width) return s;
        }
        return dots;
    }

    private static IEnumerable<string> SplitKeepingSpaces(string s)
    {
        int start = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == ' ' && i + 1 < s.Length && s[i + 1] != ' ')
            {
                yield return s[start..(i + 1)];
                start = i + 1;
            }
        }
        if (start < s.Length) yield return s[start..];
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values) f.Dispose();
    }
}
