namespace Retrodesk.Host.Platform;

/// <summary>The checks made before any file is handed to a reader or a decoder: it is a regular file, within its size.</summary>
public static class FileCheck
{
    /// <summary>
    /// Why <paramref name="path"/> must not be opened as a file of at most <paramref name="maxBytes"/> bytes, or null
    /// when it may. A folder, a pipe or a device is never opened: it could hang the reader or feed it without end.
    /// </summary>
    public static string? Refusal(string path, long maxBytes)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\0')) return "not a usable file name";
        switch (FileKind.Of(path))
        {
            case FileKind.Kind.Missing: return "no such file";
            case FileKind.Kind.Directory: return "is a folder, not a file";
            case FileKind.Kind.Other: return "not a regular file";
        }
        try
        {
            if (new FileInfo(path).Length > maxBytes) return $"larger than the {Size(maxBytes)} allowed";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot be read ({ex.Message})";
        }
        return null;
    }

    private static string Size(long bytes) => bytes >= 1 << 20 ? $"{bytes >> 20} MB" : $"{bytes >> 10} KB";
}
