namespace Retrodesk.Platform;

/// <summary>One entry of a folder of the user's files.</summary>
public readonly record struct FileEntry(string Name, bool IsFolder, long Size, DateTime Modified);

/// <summary>Why an operation on the user's files did not happen.</summary>
public enum FileFault
{
    /// <summary>There is nothing at that place (any more).</summary>
    NotFound,
    /// <summary>Something of that name is there already.</summary>
    Exists,
    /// <summary>The folder or the file may not be written.</summary>
    ReadOnly,
    /// <summary>The disk has no room for it.</summary>
    Full,
    /// <summary>The place lies outside the user's folder (a link leading out, a name climbing out).</summary>
    Outside,
    /// <summary>The file is larger than what was asked for.</summary>
    TooLarge,
    /// <summary>Anything else the system reported.</summary>
    Other,
}

/// <summary>An operation on the user's files that did not happen, and why. Nothing was changed.</summary>
public sealed class UserFileException(FileFault fault, string message) : Exception(message)
{
    public FileFault Fault { get; } = fault;
}

/// <summary>
/// The folder that holds the simulated user's own files. Places are relative paths with "/" between the parts
/// ("Documents/note.txt"); a place that would lead outside the folder is refused, never followed. Writes are
/// whole or nothing: a file is written beside itself and renamed over the old one. Every failure is a
/// <see cref="UserFileException"/>.
/// </summary>
public interface IUserFiles
{
    /// <summary>The folder on disk, for messages and for the host's own use.</summary>
    string Root { get; }
    /// <summary>The entries of a folder (hidden ones, whose names begin with a dot, left out), in no order.</summary>
    IReadOnlyList<FileEntry> List(string folder);
    /// <summary>What is at a place, or null.</summary>
    FileEntry? Find(string path);
    /// <summary>A file's bytes; more than <paramref name="limit"/> of them is <see cref="FileFault.TooLarge"/>.</summary>
    byte[] Read(string path, long limit);
    /// <summary>Writes a file whole, replacing what was there only once the new content is complete.</summary>
    void Write(string path, ReadOnlySpan<byte> data);
    void CreateFolder(string path);
    /// <summary>Moves a file or folder to a place where nothing is.</summary>
    void Move(string from, string to);
    /// <summary>Copies a file or a folder with what it holds to a place where nothing is.</summary>
    void Copy(string from, string to);
    /// <summary>Removes a file or a folder with what it holds, for good.</summary>
    void Delete(string path);
    /// <summary>Copies a file or folder from anywhere on the machine into the user's folder (a drop from outside).</summary>
    void Import(string source, string to);
    /// <summary>A number that changes whenever the folder's list of entries changes, cheap to ask every second.</summary>
    long Stamp(string folder);
}
