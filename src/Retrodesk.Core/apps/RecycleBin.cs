using System.Globalization;
using System.Text;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

/// <summary>A file or folder in the bin: where it was, when it went, and where it waits.</summary>
public sealed record BinItem(string Key, string Name, string Place, DateTime Deleted, FileEntry Entry)
{
    /// <summary>The folder it was deleted from.</summary>
    public string From => FileNames.FolderOf(Place);
}

/// <summary>
/// The bin of the user's files, kept inside the user's folder (in ".bin", which the listings leave out): each
/// deleted thing waits in a numbered folder of its own, beside a note of its old place and the time it went.
/// Deleting moves, restoring moves back (under a free name if its old one has been taken meanwhile), emptying
/// deletes for good. Nothing here holds state: the disk is the bin.
/// </summary>
public sealed class RecycleBin(IUserFiles files, ILocalClock clock)
{
    public const string Folder = ".bin";
    private const long NoteLimit = 64 * 1024;

    /// <summary>Moves what is at <paramref name="place"/> into the bin.</summary>
    public BinItem Delete(string place)
    {
        var entry = files.Find(place) ?? throw new UserFileException(FileFault.NotFound, $"{place} is not there");
        if (files.Find(Folder) == null) files.CreateFolder(Folder);
        int n = 1;
        foreach (var e in files.List(Folder))
            if (e.IsFolder && int.TryParse(e.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var k) && k >= n) n = k + 1;
        var key = n.ToString(CultureInfo.InvariantCulture);
        var name = FileNames.NameOf(place);
        var when = clock.Now;
        files.CreateFolder(Folder + "/" + key);
        try { files.Move(place, $"{Folder}/{key}/{name}"); }
        catch (UserFileException) { files.Delete(Folder + "/" + key); throw; }
        var note = $"{place}\n{when.ToString("o", CultureInfo.InvariantCulture)}\n";
        files.Write($"{Folder}/{key}.note", Encoding.UTF8.GetBytes(note));
        return new BinItem(key, name, place, when, entry);
    }

    /// <summary>What the bin holds, the latest deleted first.</summary>
    public List<BinItem> Items()
    {
        var list = new List<BinItem>();
        if (files.Find(Folder) == null) return list;
        foreach (var e in files.List(Folder))
        {
            if (!e.IsFolder) continue;
            var item = Read(e.Name);
            if (item != null) list.Add(item);
        }
        list.Sort((a, b) => b.Deleted != a.Deleted ? b.Deleted.CompareTo(a.Deleted) : string.CompareOrdinal(b.Key, a.Key));
        return list;
    }

    public bool IsEmpty => Items().Count == 0;

    private BinItem? Read(string key)
    {
        var inside = files.List($"{Folder}/{key}");
        if (inside.Count == 0) return null;
        var entry = inside[0];
        string place = FileNames.Join("Desktop", entry.Name);
        DateTime when = entry.Modified;
        try
        {
            var lines = Encoding.UTF8.GetString(files.Read($"{Folder}/{key}.note", NoteLimit)).Split('\n');
            if (lines.Length > 0 && lines[0].Length > 0) place = lines[0];
            if (lines.Length > 1 && DateTime.TryParse(lines[1], CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var d)) when = d;
        }
        catch (UserFileException) { }
        // A note that names another name or climbs out keeps only the folder it names, under the item's own name.
        if (FileNames.NameOf(place) != entry.Name) place = FileNames.Join(FileNames.FolderOf(place), entry.Name);
        return new BinItem(key, entry.Name, place, when, entry);
    }

    /// <summary>Puts an item back at its old place; returns the place it went to.</summary>
    public string Restore(string key)
    {
        var item = Read(key) ?? throw new UserFileException(FileFault.NotFound, $"nothing in the bin under {key}");
        var folder = item.From;
        EnsureFolder(folder);
        var name = FileNames.Unique(item.Name, n => files.Find(FileNames.Join(folder, n)) != null);
        var to = FileNames.Join(folder, name);
        files.Move($"{Folder}/{key}/{item.Name}", to);
        Forget(key);
        return to;
    }

    /// <summary>Deletes an item for good.</summary>
    public void Remove(string key)
    {
        files.Delete($"{Folder}/{key}");
        try { files.Delete($"{Folder}/{key}.note"); } catch (UserFileException) { }
    }

    /// <summary>Deletes everything in the bin for good; returns how many things went.</summary>
    public int Empty()
    {
        var items = Items();
        foreach (var i in items) Remove(i.Key);
        return items.Count;
    }

    private void Forget(string key)
    {
        try { files.Delete($"{Folder}/{key}"); } catch (UserFileException) { }
        try { files.Delete($"{Folder}/{key}.note"); } catch (UserFileException) { }
    }

    private void EnsureFolder(string folder)
    {
        if (folder.Length == 0) return;
        var probe = "";
        foreach (var part in folder.Split('/'))
        {
            probe = FileNames.Join(probe, part);
            if (files.Find(probe) == null) files.CreateFolder(probe);
        }
    }
}
