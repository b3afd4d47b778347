using Raylib_cs;

namespace Retrodesk.Host.Window;

/// <summary>Writes what the window shows as a PNG file, saying why when it cannot.</summary>
internal static unsafe class ScreenshotFile
{
    /// <summary>Encodes the picture as PNG and writes it to <paramref name="path"/>; null when written, else the reason.</summary>
    public static string? Write(Image image, string path)
    {
        int size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data == null || size <= 0) return "the picture could not be encoded as PNG";
        bool created = false;
        string full = path;
        try
        {
            full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (folder != null) Directory.CreateDirectory(folder);
            using var file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.None);
            created = true;
            file.Write(new ReadOnlySpan<byte>(data, size));
            file.Flush(flushToDisk: true);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A file cut short by a full disk is no picture: it goes again.
            if (created) try { File.Delete(full); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return ex.Message;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }
}
