using Retrodesk.Platform;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Retrodesk.Engine;

/// <summary>Real paths: every link along a path followed, so a file can be held to the folder it must lie in.</summary>
public static class ContentPaths
{
    /// <summary>The path with every link along it resolved; parts that do not exist are kept as they are.</summary>
    public static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        for (int hops = 0; hops < 64; hops++)
        {
            var parts = full.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
            var current = Path.GetPathRoot(full) ?? "/";
            string? relinked = null;
            for (int i = 0; i < parts.Length; i++)
            {
                var next = Path.Combine(current, parts[i]);
                string? target;
                try { target = new FileInfo(next).LinkTarget; }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { target = null; }
                if (target == null) { current = next; continue; }
                var resolved = Path.IsPathRooted(target) ? target : Path.Combine(current, target);
                relinked = Path.GetFullPath(Path.Combine(new[] { resolved }.Concat(parts.Skip(i + 1)).ToArray()));
                break;
            }
            if (relinked == null) return current;
            full = relinked;
        }
        throw new IOException($"too many links along {path}");
    }

    /// <summary>Whether <paramref name="realPath"/> lies inside the folder <paramref name="realRoot"/> (both real).</summary>
    public static bool IsInside(string realPath, string realRoot) =>
        realPath.StartsWith(realRoot.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
}

/// <summary>
/// Reads a data file (scene, prefab, theme) with limits: only a non-empty file of at most <see cref="MaxBytes"/>
/// is read (a pipe or a device reads as empty and is never opened), and the YAML may nest at most
/// <see cref="MaxDepth"/> levels, use at most <see cref="MaxAliases"/> aliases and expand to at most
/// <see cref="MaxNodes"/> nodes. Every failure is a diagnostic with its place.
/// </summary>
public static class DataFile
{
    public const long MaxBytes = FileLimits.DataBytes;
    public const int MaxDepth = FileLimits.DataDepth;
    public const int MaxAliases = 1000;
    public const long MaxNodes = 200_000;

    /// <summary>The file's text, or null with a diagnostic.</summary>
    public static string? ReadText(string file, string display, List<Diagnostic> errors, long maxBytes = MaxBytes)
    {
        try
        {
            // A link is judged by what it finally leads to: a link to a pipe or a device is no file either.
            var info = new FileInfo(file);
            if (info.LinkTarget != null) info = info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? info;
            if (!info.Exists)
            {
                errors.Add(new(display, 1, 1, Directory.Exists(file) ? "is a folder, not a file" : "cannot read: no such file"));
                return null;
            }
            // A pipe, a device or a socket has no length: it is never opened, so it can neither hang nor flood.
            if (info.Length == 0) { errors.Add(new(display, 1, 1, "the file is empty (or is not a regular file)")); return null; }
            if (info.Length > maxBytes) { errors.Add(new(display, 1, 1, $"the file is larger than {maxBytes / 1024} KB")); return null; }
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // A buffer the file's size and one byte more: a file that grew since it was measured fills it, and only
            // then is the rest read, up to the limit. (A buffer of the limit for every file would make each read a
            // large allocation of its own, and those bring on full collections.)
            var buffer = new byte[Math.Min(info.Length, maxBytes) + 1];
            int n = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            if (n == buffer.Length && n <= maxBytes)
            {
                Array.Resize(ref buffer, (int)maxBytes + 1);
                n += stream.ReadAtLeast(buffer.AsSpan(n), buffer.Length - n, throwOnEndOfStream: false);
            }
            if (n > maxBytes) { errors.Add(new(display, 1, 1, $"the file is larger than {maxBytes / 1024} KB")); return null; }
            return new System.Text.UTF8Encoding(false, false).GetString(buffer, 0, n).TrimStart('\uFEFF');
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.Add(new(display, 1, 1, $"cannot read: {ex.Message}"));
            return null;
        }
    }

    /// <summary>Parses YAML text within the limits; the first document's root, or null with a diagnostic.</summary>
    public static YamlNode? Parse(string text, string display, List<Diagnostic> errors)
    {
        try
        {
            var stream = new YamlStream();
            stream.Load(new GuardedParser(new Parser(new StringReader(text))));
            if (stream.Documents.Count == 0) { errors.Add(new(display, 1, 1, "the file is empty")); return null; }
            return stream.Documents[0].RootNode;
        }
        catch (YamlException ex)
        {
            var own = ex is OwnLimit ? ex.Message : null;
            errors.Add(new(display, (int)Math.Max(1, ex.Start.Line), (int)Math.Max(1, ex.Start.Column), $"not valid YAML: {own ?? Plain(ex)}"));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            errors.Add(new(display, 1, 1, $"not valid YAML: {Plain(ex)}"));
        }
        return null;
    }

    /// <summary>What went wrong, in the words of someone who writes these files (never the parser's own sentence).</summary>
    private static string Plain(Exception ex)
    {
        var m = ex.InnerException is { } i and not YamlException ? i.Message : ex.Message;
        static bool Has(string m, string part) => m.Contains(part, StringComparison.OrdinalIgnoreCase);
        if (Has(m, "expected node content")) return "a value is missing here (the file may end inside a list or a mapping)";
        if (Has(m, "flow sequence")) return "a list in [ ] is not closed with ], or lacks a comma between two of its items";
        if (Has(m, "flow mapping")) return "a mapping in { } is not closed with }, or lacks a comma between two of its entries";
        if (Has(m, "quoted scalar")) return "a quoted text is not closed, or holds an escape that does not exist";
        if (Has(m, "simple key")) return "a key is not followed by ':' on its own line";
        if (Has(m, "mapping values are not allowed")) return "a ':' where no key can start (put the text in quotes, or indent it under its key)";
        if (Has(m, "block mapping")) return "this line is not indented like the keys above it";
        if (Has(m, "block collection") || Has(m, "block sequence")) return "this item is not indented like the '-' items above it";
        if (Has(m, "duplicate key") || ex is ArgumentException) return "a key appears twice in the same mapping";
        if (Has(m, "cannot start any token")) return "a character that cannot start a value here (a tab in the indentation, or an @ or ` before a text?)";
        if (Has(m, "anchor") || Has(m, "alias")) return "an alias (*name) refers to no anchor (&name) before it";
        if (Has(m, "tag")) return "a tag (!name) that this file format does not know";
        if (Has(m, "document")) return "more than one document, or a document marker in the wrong place";
        if (Has(m, "block scalar") || Has(m, "indentation indicator")) return "a | or > text block is not indented under its key";
        return "the text cannot be read as YAML here";
    }

    /// <summary>Passes parser events through, stopping at nesting, alias and expansion limits.</summary>
    private sealed class GuardedParser(IParser inner) : IParser
    {
        private readonly Stack<(long nodes, AnchorName anchor)> _open = new();
        private readonly Dictionary<string, long> _anchors = new(StringComparer.Ordinal);
        private long _expanded;
        private int _aliases;

        public ParsingEvent? Current => inner.Current;

        public bool MoveNext()
        {
            if (!inner.MoveNext()) return false;
            var e = inner.Current!;
            switch (e)
            {
                case Scalar s:
                    Add(1, e);
                    if (!s.Anchor.IsEmpty) _anchors[s.Anchor.Value] = 1;
                    break;
                case AnchorAlias a:
                    if (++_aliases > MaxAliases) throw Fail(e, $"more than {MaxAliases} aliases");
                    if (!_anchors.TryGetValue(a.Value.Value, out var size)) throw Fail(e, $"the alias *{a.Value.Value} refers to no complete anchor before it");
                    Add(size, e);
                    break;
                case NodeEvent n when e is SequenceStart or MappingStart:
                    Add(1, e);
                    _open.Push((1, n.Anchor));
                    if (_open.Count > MaxDepth) throw Fail(e, $"nested more than {MaxDepth} levels deep");
                    break;
                case SequenceEnd or MappingEnd:
                    var (nodes, anchor) = _open.Pop();
                    if (!anchor.IsEmpty) _anchors[anchor.Value] = nodes;
                    // The start already counted one node in the parent; the rest of this one joins it now.
                    if (_open.Count > 0) { var (pn, pa) = _open.Pop(); _open.Push((pn + nodes - 1, pa)); }
                    break;
            }
            return true;
        }

        private void Add(long nodes, ParsingEvent at)
        {
            _expanded += nodes;
            if (_open.Count > 0) { var (n, an) = _open.Pop(); _open.Push((n + nodes, an)); }
            if (_expanded > MaxNodes) throw Fail(at, $"expands to more than {MaxNodes} values (through aliases)");
        }

        private static YamlException Fail(ParsingEvent at, string message) => new OwnLimit(at.Start, at.End, message);
    }
}

/// <summary>A limit of our own, whose message is already in plain words.</summary>
internal sealed class OwnLimit(Mark start, Mark end, string message) : YamlException(start, end, message);

/// <summary>
/// The mark shown where a picture cannot be read: a mid-grey square with a darker frame and a red diagonal cross,
/// drawn here so it needs no file of its own.
/// </summary>
public static class MissingPicture
{
    public const int Side = 32;
    private static readonly byte[] Pixels = Draw();

    /// <summary>A picture that stands for <paramref name="path"/>; its pixels are the mark.</summary>
    public static Picture For(string path) => new(path, Side, Side) { Pixels = Pixels, Missing = true };

    private static byte[] Draw()
    {
        var px = new byte[Side * Side * 4];
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
            {
                bool frame = x < 2 || y < 2 || x >= Side - 2 || y >= Side - 2;
                bool cross = Math.Abs(x - y) <= 1 || Math.Abs(x - (Side - 1 - y)) <= 1;
                (byte r, byte g, byte b) = frame ? ((byte)90, (byte)90, (byte)96) : cross ? ((byte)200, (byte)48, (byte)48) : ((byte)170, (byte)170, (byte)176);
                int i = (y * Side + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
            }
        return px;
    }
}
