/*
 * Serves slash-separated paths relative to one folder and reports the disk errors it catches as
 * UserFileException. Paths that are read come from Full, which checks only their text; paths that
 * are changed come from ForWriting, which also resolves links on the way. Both touch Real first,
 * so the folder tree is made before a path is used. Tests for existence, kind and nesting run
 * before the disk is changed, and Do or a local catch hands later errors to Fault. Import's source
 * is the exception: it may lie anywhere on the machine.
 */
using Retrodesk.Platform;

namespace Retrodesk.Host.Platform;

/// <summary>
/// The user's files in a folder on disk. Every place is checked to stay inside the folder: a part that climbs
/// out is refused, and so is a link on the way that leads outside, for anything that writes. Reading follows
/// links, as a user's own file manager does.
/// </summary>
public sealed class DiskUserFiles : IUserFiles
{
    /// <summary>The sub-folders every user has.</summary>
    public static readonly string[] Folders = { "Desktop", "Documents", "Pictures", "Music", "Videos", "Downloads" };

    /// <summary>
    /// Root with its links resolved, null until the folders have been made. Link targets are
    /// compared with this, not with Root, because they are resolved too.
    /// </summary>
    private string? _real;

    public string Root { get; }

    /// <summary>The folder is made, with its sub-folders, when it is first used.</summary>
    public DiskUserFiles(string root) => Root = Path.GetFullPath(root);

    /// <summary>
    /// If making a folder fails, _real stays null and the next use tries again; CreateDirectory
    /// does nothing for folders already there.
    /// </summary>
    private string Real
    {
        get
        {
            if (_real != null) return _real;
            try
            {
                Directory.CreateDirectory(Root);
                foreach (var f in Folders) Directory.CreateDirectory(Path.Combine(Root, f));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { throw Fault(ex, ""); }
            return _real = RealPath(Root);
        }
    }

    public IReadOnlyList<FileEntry> List(string folder)
    {
        var dir = new DirectoryInfo(Full(folder));
        var list = new List<FileEntry>();
        try
        {
            foreach (var info in dir.EnumerateFileSystemInfos())
            {
                // This also hides the .part files of a Write in progress. Find still answers for
                // such a name when asked directly.
                if (info.Name.StartsWith('.')) continue;
                list.Add(Entry(info));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { throw Fault(ex, folder); }
        return list;
    }

    /// <summary>
    /// Null covers a refused path as well as a missing one, and also a root that could not be made,
    /// since Real throws a UserFileException too.
    /// </summary>
    public FileEntry? Find(string path)
    {
        string full;
        try { full = Full(path); } catch (UserFileException) { return null; }
        FileSystemInfo info = Directory.Exists(full) ? new DirectoryInfo(full) : new FileInfo(full);
        // A link whose target is gone still counts as found.
        if (!info.Exists && info.LinkTarget == null) return null;
        return Entry(info);
    }

    private static FileEntry Entry(FileSystemInfo info)
    {
        bool folder = info is DirectoryInfo || (info.Attributes & FileAttributes.Directory) != 0;
        long size = 0;
        // The size stays 0 when the file has vanished or its length raises an IOException, so one
        // such entry does not fail a whole listing.
        if (!folder && info is FileInfo f) { try { size = f.Exists ? f.Length : 0; } catch (IOException) { } }
        return new FileEntry(info.Name, folder, size, info.Exists ? info.LastWriteTime : DateTime.MinValue);
    }

    public byte[] Read(string path, long limit)
    {
        var full = Full(path);
        // A pipe or a device would hang the app that opens it, or feed it without end: only regular files are read.
        switch (FileKind.Of(full))
        {
            case FileKind.Kind.Missing: throw new UserFileException(FileFault.NotFound, $"{path} is not there");
            case FileKind.Kind.Directory: throw new UserFileException(FileFault.Other, $"{path} is a folder, not a file");
            case FileKind.Kind.Other: throw new UserFileException(FileFault.Other, $"{path} is not a regular file");
        }
        // The caller can lower the program-wide limit but not raise it. A file of exactly the
        // limit is still read.
        limit = Math.Min(limit, Engine.FileLimits.UserFileBytes);
        try
        {
            using var s = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (s.Length > limit) throw new UserFileException(FileFault.TooLarge, $"{path} is larger than {limit} bytes");
            // The size is taken once: bytes appended later are not read, and a file that shrinks
            // makes ReadExactly throw an EndOfStreamException, which Fault reports as Other.
            var data = new byte[s.Length];
            s.ReadExactly(data);
            return data;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { throw Fault(ex, path); }
    }

    /// <summary>
    /// The parent folder must already be there: it is not made here, and its absence is reported as
    /// NotFound.
    /// </summary>
    public void Write(string path, ReadOnlySpan<byte> data)
    {
        var full = ForWriting(path);
        if (Directory.Exists(full)) throw new UserFileException(FileFault.Exists, $"{path} is a folder");
        // The temporary file sits beside its target so that the final rename stays within one
        // folder; the fresh Guid keeps two writes of one path from sharing it.
        var temp = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.part");
        try
        {
            using (var s = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                s.Write(data);
                // The bytes reach the disk before the rename gives them the real name. Until then,
                // readers of the path still get the old contents whole.
                s.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A failed clean-up is swallowed so that the caller hears of the first error.
            try { File.Delete(temp); } catch (Exception) { }
            throw Fault(ex, path);
        }
    }

    public void CreateFolder(string path)
    {
        var full = ForWriting(path);
        // CreateDirectory succeeds quietly on an existing folder, so the name is tested first.
        // Missing parents are made along with it.
        if (Exists(full)) throw new UserFileException(FileFault.Exists, $"{path} exists");
        Do(path, () => Directory.CreateDirectory(full));
    }

    public void Move(string from, string to)
    {
        var src = ForWriting(from, linkItself: true);
        var dst = ForWriting(to);
        if (!Exists(src)) throw new UserFileException(FileFault.NotFound, $"{from} is not there");
        // A rename that changes only letter case, notes.txt to Notes.txt, passes even if the file
        // system finds the old file under the new name.
        if (Exists(dst) && !string.Equals(src, dst, StringComparison.OrdinalIgnoreCase))
            throw new UserFileException(FileFault.Exists, $"{to} exists");
        // The added slashes compare whole names: /r/a into /r/a/b is refused, while /r/a to /r/ab
        // is allowed.
        if (IsDirectory(src) && (dst + "/").StartsWith(src + "/", StringComparison.Ordinal))
            throw new UserFileException(FileFault.Other, $"{from} cannot go into itself");
        Do(from, () =>
        {
            if (IsDirectory(src)) Directory.Move(src, dst);
            else File.Move(src, dst);
        });
    }

    /// <summary>
    /// The source is only read, so it goes through Full and may be reached by a link; the
    /// destination must pass ForWriting.
    /// </summary>
    public void Copy(string from, string to)
    {
        var src = Full(from);
        var dst = ForWriting(to);
        if (!Exists(src)) throw new UserFileException(FileFault.NotFound, $"{from} is not there");
        if (Exists(dst)) throw new UserFileException(FileFault.Exists, $"{to} exists");
        // With the destination inside the source, CopyTree could list the very folder it is
        // filling.
        if (IsDirectory(src) && (dst + "/").StartsWith(src + "/", StringComparison.Ordinal))
            throw new UserFileException(FileFault.Other, $"{from} cannot go into itself");
        CheckCopyable(src, from);
        Do(from, () => CopyTree(src, dst));
    }

    /// <summary>
    /// The source is a path of the machine itself, relative to the working directory if not
    /// absolute, and is not held to Root.
    /// </summary>
    public void Import(string source, string to)
    {
        var src = Path.GetFullPath(source);
        var dst = ForWriting(to);
        if (!File.Exists(src) && !Directory.Exists(src)) throw new UserFileException(FileFault.NotFound, $"{source} is not there");
        if (Exists(dst)) throw new UserFileException(FileFault.Exists, $"{to} exists");
        CheckCopyable(src, source);
        Do(to, () => CopyTree(src, dst));
    }

    public void Delete(string path)
    {
        var full = ForWriting(path, linkItself: true);
        if (!Exists(full)) throw new UserFileException(FileFault.NotFound, $"{path} is not there");
        Do(path, () =>
        {
            // LinkTarget describes the link itself, so a link to a folder is unlinked and what it
            // leads to is kept.
            var info = new FileInfo(full);
            if (info.LinkTarget != null || !IsDirectory(full)) File.Delete(full);
            else Directory.Delete(full, recursive: true);
        });
    }

    /// <summary>
    /// The folder's own modification time, or -1 when it is missing, refused or unreadable. Adding,
    /// removing or renaming an entry moves it, as Write does by its rename; changes deeper down do
    /// not.
    /// </summary>
    public long Stamp(string folder)
    {
        try
        {
            var dir = new DirectoryInfo(Full(folder));
            return dir.Exists ? dir.LastWriteTimeUtc.Ticks : -1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or UserFileException) { return -1; }
    }

    // ---------- places ----------

    /// <summary>The place on disk, refusing parts that are empty, "." or "..", or hold a control character.</summary>
    private string Full(string path)
    {
        // Read for its effect alone: it makes the folders on first use.
        _ = Real;
        if (path.Length == 0) return Root;
        var parts = path.Split('/');
        foreach (var p in parts)
        {
            // "/a", "a//b" and "a/" each split into an empty part and are refused. That also keeps
            // a rooted part out of Path.Combine, which would drop Root.
            if (p.Length == 0 || p == "." || p == ".." || p.Any(char.IsControl) || p.Contains('\\'))
                throw new UserFileException(FileFault.Outside, $"\"{path}\" is not a place in the user's folder");
        }
        return Path.Combine(Root, Path.Combine(parts));
    }

    /// <summary>The place on disk for a write: no link on the way to it leads outside, nor the last part itself
    /// unless <paramref name="linkItself"/> (moving or deleting a link touches the link, not where it leads).</summary>
    private string ForWriting(string path, bool linkItself = false)
    {
        var full = Full(path);
        var probe = Root;
        var parts = path.Split('/');
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            probe = Path.Combine(probe, part);
            if (linkItself && i == parts.Length - 1) break;
            var info = new FileInfo(probe);
            // Names that do not exist yet have no link target and pass, so new files can be
            // placed.
            if (info.LinkTarget == null) continue;
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            // The target's own path may run through further links, so it is resolved before the
            // comparison.
            if (target == null || !Inside(RealPath(target.FullName)))
                throw new UserFileException(FileFault.Outside, $"{path} leads outside the user's folder");
        }
        return full;
    }

    /// <summary>
    /// The slash keeps a neighbour out: with /home/u/desk as the real root, /home/u/desk2 is not
    /// inside.
    /// </summary>
    private bool Inside(string real) => real == Real || real.StartsWith(Real + "/", StringComparison.Ordinal);

    private static string RealPath(string path)
    {
        // Each part's links resolved in turn, as the system would walk them.
        var full = Path.GetFullPath(path);
        var result = Path.GetPathRoot(full)!;
        foreach (var part in full[result.Length..].Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(result, part);
            var info = new FileInfo(next);
            // If /a links to /x, then /a/b becomes /x first and /x/b next. The recursion resolves
            // links within the target's path.
            if (info.LinkTarget != null && info.ResolveLinkTarget(true) is { } t) next = RealPath(t.FullName);
            result = next;
        }
        return result;
    }

    private static bool Exists(string full) => File.Exists(full) || Directory.Exists(full) || new FileInfo(full).LinkTarget != null;

    /// <summary>
    /// False for a link to a folder, unlike Directory.Exists, which follows it.
    /// </summary>
    private static bool IsDirectory(string full) => Directory.Exists(full) && new FileInfo(full).LinkTarget == null;

    /// <summary>
    /// Refuses, before anything is written, a copy whose source is a pipe or a device (reading it could hang or
    /// never end) or a folder nested deeper than <see cref="Engine.FileLimits.FolderDepth"/>.
    /// </summary>
    private static void CheckCopyable(string src, string shown)
    {
        var kind = FileKind.Of(src);
        if (kind == FileKind.Kind.Other) throw new UserFileException(FileFault.Other, $"{shown} is not a regular file");
        if (kind != FileKind.Kind.Directory) return;
        try
        {
            var level = new List<string> { src };
            // Walks one level of folders per turn, src being depth 0. With a limit of 2, src/a/b
            // passes and src/a/b/c is refused. Links are not followed, so they cannot make a loop.
            for (int depth = 0; level.Count > 0; depth++)
            {
                if (depth > Engine.FileLimits.FolderDepth)
                    throw new UserFileException(FileFault.Other, $"{shown} holds folders nested more than {Engine.FileLimits.FolderDepth} deep");
                level = level.SelectMany(d => new DirectoryInfo(d).EnumerateDirectories())
                    .Where(d => d.LinkTarget == null).Select(d => d.FullName).ToList();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { throw Fault(ex, shown); }
    }

    private static void CopyTree(string src, string dst)
    {
        // File.Copy without overwrite throws if the destination has appeared since the caller's
        // check.
        if (!Directory.Exists(src)) { File.Copy(src, dst); return; }
        Directory.CreateDirectory(dst);
        foreach (var info in new DirectoryInfo(src).EnumerateFileSystemInfos())
        {
            // Links inside a copied folder are left behind: a copy holds files, not ways out. So are pipes and
            // devices, which hold no bytes of their own.
            if (info.LinkTarget != null) continue;
            if (info is FileInfo && FileKind.Of(info.FullName) != FileKind.Kind.Regular) continue;
            CopyTree(info.FullName, Path.Combine(dst, info.Name));
        }
    }

    private static void Do(string path, Action action)
    {
        try { action(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { throw Fault(ex, path); }
    }

    /// <summary>
    /// Returns the exception for the caller to throw, so the compiler sees that the path ends
    /// there.
    /// </summary>
    private static UserFileException Fault(Exception ex, string path)
    {
        // On Unix, .NET puts the system's error number in HResult; these are Linux's numbers.
        const int NoSpace = 28, ReadOnlyFs = 30, Denied = 13, Perm = 1, Quota = 122;
        var fault = ex switch
        {
            UnauthorizedAccessException => FileFault.ReadOnly,
            FileNotFoundException or DirectoryNotFoundException => FileFault.NotFound,
            IOException io when io.HResult is NoSpace or Quota => FileFault.Full,
            IOException io when io.HResult is ReadOnlyFs or Denied or Perm => FileFault.ReadOnly,
            _ => FileFault.Other,
        };
        return new UserFileException(fault, $"{path}: {ex.Message}");
    }
}
