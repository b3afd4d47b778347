using System.Globalization;
using System.Text;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

/// <summary>What a file is, by its name: which app opens it and which icon it wears.</summary>
public enum FileType { Folder, Text, Picture, Music, Video, Other }

/// <summary>
/// The rules and words about file names that differ between the desktops: which names a user may give, what each
/// system said when it refused one, how it named a second file of the same name, and how it showed type, size and
/// date. The system is the desktop's theme name ("xp", "vista", "win7", "win8", "win10", "linux").
/// </summary>
public static class FileNames
{
    /// <summary>Longest name in bytes of UTF-8, as the file systems under these desktops allow.</summary>
    public const int MaxBytes = 255;

    private static readonly string[] Reserved =
    {
        "CON", "PRN", "AUX", "NUL", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    public static bool IsLinux(string? system) => system == "linux";

    /// <summary>Why the system refuses <paramref name="name"/>, in its own words, or null when the name may be used.</summary>
    public static string? Refusal(string name, string? system)
    {
        bool linux = IsLinux(system);
        if (name.Length == 0 || name.Trim().Length == 0)
            return linux ? "File name cannot be empty." : system == "xp" ? "You must type a file name." : "You must type a file name.";
        if (name == "." || name == "..")
            return linux ? $"A file cannot be called “{name}”." : "The file name is not valid.";
        if (name.Any(char.IsControl))
            return linux ? "File names cannot contain control characters." : "The file name is not valid.";
        if (linux && name.Contains('/')) return "File names cannot contain “/”.";
        if (linux && name.Contains('\\')) return "File names cannot contain “\\”.";
        if (!linux && name.IndexOfAny(WindowsForbidden) >= 0)
            return system == "xp"
                ? "A file name cannot contain any of the following characters:\n\\ / : * ? \" < > |"
                : "A file name can't contain any of the following characters:\n\\ / : * ? \" < > |";
        if (name.Contains("..") && name.Trim('.').Length == 0) return linux ? $"A file cannot be called “{name}”." : "The file name is not valid.";
        if (!linux)
        {
            var stem = name.Split('.')[0].TrimEnd(' ');
            foreach (var r in Reserved)
                if (string.Equals(stem, r, StringComparison.OrdinalIgnoreCase)) return "The specified device name is invalid.";
            if (name.EndsWith('.') || name.EndsWith(' ')) return "The file name is not valid.";
        }
        if (name.StartsWith('.') && !linux) return "You must type a file name.";
        if (Encoding.UTF8.GetByteCount(name) > MaxBytes)
            return linux ? "The name is too long." : "The file name is too long.";
        return null;
    }

    private static readonly char[] WindowsForbidden = { '\\', '/', ':', '*', '?', '"', '<', '>', '|' };

    /// <summary>What the system said when a name was taken in that folder.</summary>
    public static string Taken(string name, bool folder, string? system) => system switch
    {
        "linux" => $"A {(folder ? "folder" : "file")} named “{name}” already exists.",
        "xp" => $"Cannot rename file: A file with the name you specified already exists. Specify a different file name.",
        _ => $"There is already a {(folder ? "folder" : "file")} with the same name in this location.",
    };

    /// <summary>
    /// A name like <paramref name="name"/> that none of <paramref name="taken"/> has (compared as the system's
    /// file system compares: without case on the Windows desktops): "note.txt", then "note (2).txt", "note (3).txt".
    /// </summary>
    public static string Unique(string name, Func<string, bool> taken)
    {
        if (!taken(name)) return name;
        var (stem, ext) = Split(name, false);
        for (int n = 2; ; n++)
        {
            var next = $"{stem} ({n}){ext}";
            if (!taken(next)) return next;
        }
    }

    /// <summary>The name's stem and extension (with its dot); a folder and a name like ".profile" have none.</summary>
    public static (string stem, string ext) Split(string name, bool folder)
    {
        int dot = name.LastIndexOf('.');
        if (folder || dot <= 0) return (name, "");
        return (name[..dot], name[dot..]);
    }

    public static FileType TypeOf(FileEntry e)
    {
        if (e.IsFolder) return FileType.Folder;
        return Path.GetExtension(e.Name).ToLowerInvariant() switch
        {
            ".txt" or ".log" or ".md" or ".csv" or ".ini" or ".json" or ".xml" or ".yaml" or ".cfg" => FileType.Text,
            ".png" or ".jpg" or ".jpeg" or ".bmp" or ".gif" => FileType.Picture,
            ".mp3" or ".wav" or ".ogg" or ".flac" or ".m4a" => FileType.Music,
            ".mp4" or ".webm" or ".mkv" or ".avi" or ".mov" => FileType.Video,
            _ => FileType.Other,
        };
    }

    /// <summary>The icon asset of a type.</summary>
    public static string Icon(FileType type) => type switch
    {
        FileType.Folder => "icons/explorer",
        FileType.Text => "icons/notepad",
        FileType.Picture => "icons/photos",
        FileType.Music => "icons/web/music",
        FileType.Video => "explorer/icon-video",
        _ => "icons/file",
    };

    /// <summary>The type column's words.</summary>
    public static string TypeText(FileEntry e, string? system)
    {
        var ext = Path.GetExtension(e.Name).TrimStart('.').ToUpperInvariant();
        bool linux = IsLinux(system);
        return TypeOf(e) switch
        {
            FileType.Folder => linux ? "Folder" : "File folder",
            FileType.Text => linux ? "Plain text document" : "Text Document",
            FileType.Picture => linux ? $"{ext} image" : system == "xp" ? $"{ext} Image" : $"{ext} image",
            FileType.Music => linux ? $"{ext} audio" : $"{ext} File",
            FileType.Video => linux ? $"{ext} video" : $"{ext} File",
            _ => linux ? "Document" : ext.Length > 0 ? $"{ext} File" : "File",
        };
    }

    /// <summary>The size column's words: whole kilobytes rounded up on the Windows desktops, bytes and kB on Linux.</summary>
    public static string SizeText(FileEntry e, string? system, CultureInfo culture)
    {
        if (e.IsFolder) return "";
        if (IsLinux(system))
        {
            if (e.Size < 1000) return e.Size == 1 ? "1 byte" : $"{e.Size.ToString(culture)} bytes";
            if (e.Size < 1_000_000) return (e.Size / 1000.0).ToString("0.0", culture) + " kB";
            if (e.Size < 1_000_000_000) return (e.Size / 1_000_000.0).ToString("0.0", culture) + " MB";
            return (e.Size / 1_000_000_000.0).ToString("0.0", culture) + " GB";
        }
        long kb = (e.Size + 1023) / 1024;
        return kb.ToString("#,0", culture) + " KB";
    }

    /// <summary>The date column's words, in the device's culture.</summary>
    public static string DateText(DateTime when, CultureInfo culture) =>
        when == DateTime.MinValue ? "" : when.ToString("g", culture);

    /// <summary>
    /// Compares names as people read them, as these systems' file lists do: runs of digits by their value
    /// ("note 2" before "note 10"), the rest by the culture without case.
    /// </summary>
    public static int Natural(string a, string b, CompareInfo compare)
    {
        int i = 0, j = 0;
        while (i < a.Length && j < b.Length)
        {
            if (char.IsAsciiDigit(a[i]) && char.IsAsciiDigit(b[j]))
            {
                int si = i, sj = j;
                while (i < a.Length && char.IsAsciiDigit(a[i])) i++;
                while (j < b.Length && char.IsAsciiDigit(b[j])) j++;
                var da = a.AsSpan(si, i - si).TrimStart('0');
                var db = b.AsSpan(sj, j - sj).TrimStart('0');
                if (da.Length != db.Length) return da.Length.CompareTo(db.Length);
                int c = da.SequenceCompareTo(db);
                if (c != 0) return c;
                continue;
            }
            int ei = i, ej = j;
            while (ei < a.Length && !char.IsAsciiDigit(a[ei])) ei++;
            while (ej < b.Length && !char.IsAsciiDigit(b[ej])) ej++;
            int t = compare.Compare(a, i, ei - i, b, j, ej - j, CompareOptions.IgnoreCase);
            if (t != 0) return t;
            i = ei;
            j = ej;
        }
        return (a.Length - i).CompareTo(b.Length - j);
    }

    /// <summary>Names in list order: the stems as people read them, then the extensions ("report.txt" before
    /// "report (2).txt", as a name before its numbered copies).</summary>
    public static int CompareNames(FileEntry a, FileEntry b, CompareInfo compare)
    {
        var (sa, ea) = Split(a.Name, a.IsFolder);
        var (sb, eb) = Split(b.Name, b.IsFolder);
        int c = Natural(sa, sb, compare);
        return c != 0 ? c : Natural(ea, eb, compare);
    }

    /// <summary>Joins a folder and a name into a place of the user's folder.</summary>
    public static string Join(string folder, string name) => folder.Length == 0 ? name : folder + "/" + name;

    /// <summary>The folder part of a place ("" for a top-level one).</summary>
    public static string FolderOf(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? "" : path[..slash];
    }

    public static string NameOf(string path) => path[(path.LastIndexOf('/') + 1)..];
}
