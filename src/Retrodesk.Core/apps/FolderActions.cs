using System.Numerics;
using Retrodesk.Desktop;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

/// <summary>Something on screen that takes files dropped from outside, into the folder it shows.</summary>
public interface IDropTarget
{
    /// <summary>Whether a drop at <paramref name="point"/> (screen pixels) lands here.</summary>
    bool TakesDropAt(Vector2 point);
    /// <summary>Copies the files in; returns the names they took, in order.</summary>
    IReadOnlyList<string> Drop(IReadOnlyList<string> sources);
}

/// <summary>What the folder list does to the files: open, rename, delete to the bin, copy and paste, restore.</summary>
public sealed partial class folderList : IDropTarget
{
    private string? _clip;
    private bool _clipCut;
    private int _renaming = -1;
    private long _renameFrame = -1;

    /// <summary>The name being typed over a row, or "" while none is.</summary>
    public string renaming => _renaming >= 0 && renameField != null ? renameField.Text : "";

    private string Title => Window?.title ?? "";

    private void Tell(string message)
    {
        if (box != null) box.Tell(Title, message);
        else Log.Log($"files: {message}");
    }

    private void Failed(UserFileException ex, string name)
    {
        Log.Log($"files: {ex.Message}");
        bool linux = FileNames.IsLinux(System);
        Tell(ex.Fault switch
        {
            FileFault.NotFound => linux ? $"“{name}” is no longer there." : $"Could not find this item. It is no longer in {FolderName()}.",
            FileFault.ReadOnly => linux ? $"You do not have the permissions needed to change “{name}”." : "You need permission to perform this action.",
            FileFault.Full => linux ? "There is not enough space on the disk." : "There is not enough space on the disk.",
            FileFault.Outside => linux ? $"“{name}” leads outside your files and is left as it is." : $"{name} points outside your files and is left as it is.",
            FileFault.Exists => FileNames.Taken(name, false, System),
            _ => linux ? $"Could not change “{name}”." : $"Could not change {name}.",
        });
        Refresh();
    }

    private string FolderName() => FileNames.NameOf(_listed ?? "");

    // ---------- open ----------

    /// <summary>Opens the selected item: a folder in place, a text in the editor, a picture in the viewer.</summary>
    public void Open()
    {
        if (bin) return;
        if (SelectedEntry is not { } entry || SelectedPlace is not { } place) return;
        var type = FileNames.TypeOf(entry);
        if (type == FileType.Folder) { Enter(entry.Name); return; }
        if (Chosen != null) { Chosen(entry.Name); return; }
        var opener = type switch
        {
            FileType.Text => Scene.Components.OfType<IFileOpener>().FirstOrDefault(o => o.Opens == FileType.Text),
            FileType.Picture => Scene.Components.OfType<IFileOpener>().FirstOrDefault(o => o.Opens == FileType.Picture),
            FileType.Music or FileType.Video => Scene.Components.OfType<IFileOpener>().FirstOrDefault(o => o.OpensType(type)),
            _ => null,
        };
        if (opener != null) { opener.OpenFile(place); return; }
        bool linux = FileNames.IsLinux(System);
        var typeText = FileNames.TypeText(entry, System);
        Tell(linux ? $"There is no app installed for “{typeText}” files."
            : System is "xp" or "vista" or "win7" ? $"This file cannot be opened:\n\nFile: {entry.Name}\n\nNo program on this computer opens {typeText}s."
            : $"No app on this PC opens this kind of file ({typeText}).");
    }

    /// <summary>
    /// The menu's Edit: a picture goes to the painting program (the viewer keeps the double click, as each system
    /// had it), anything else opens as a double click would.
    /// </summary>
    public void Edit()
    {
        if (bin) return;
        if (SelectedEntry is not { } entry || SelectedPlace is not { } place) return;
        if (FileNames.TypeOf(entry) == FileType.Picture && Scene.Components.OfType<IPictureEditor>().FirstOrDefault() is { } editor)
        {
            editor.EditFile(place);
            return;
        }
        Open();
    }

    /// <summary>Goes into a sub-folder of the one shown.</summary>
    private void Enter(string name)
    {
        if (explorer != null) _sub = FileNames.Join(_sub, name);
        else folder = FileNames.Join(folder, name);
    }

    /// <summary>Backspace, or the Up button: the folder above, as far as the section's own folder.</summary>
    public void Up()
    {
        if (explorer != null) { if (_sub.Length > 0) _sub = FileNames.FolderOf(_sub); }
        else if (folder.Contains('/')) folder = FileNames.FolderOf(folder);
    }

    /// <summary>Brings the explorer up on a section and a folder inside it (a folder opened on the desktop).</summary>
    internal void ShowFolder(int section, string sub)
    {
        if (explorer == null) return;
        explorer.IDwindow = section;
        _section = section;
        _sub = sub;
        Window?.Open();
    }

    /// <summary>Shows another folder (a dialog's places list).</summary>
    public void Go(string place) { if (explorer == null) folder = place; }

    // ---------- rename ----------

    /// <summary>Starts renaming the selected item in place (F2, or a slow second click).</summary>
    public void Rename()
    {
        if (bin || renameField == null || _selected < 0 || _selected >= Count) return;
        _renaming = _selected;
        _renameFrame = Clock.Frame;
        var name = NameAt(_selected);
        renameField.Text = name;
        var (stem, _) = FileNames.Split(name, _entries[_selected].IsFolder);
        renameField.Select(0, stem.Length);
        renameField.Show();
        PlaceRenameField();
        Services.Keyboard.Focus(renameField);
    }

    private void PlaceRenameField()
    {
        if (renameField == null || _renaming < 0) return;
        if (RowOf(_renaming) is not { Id: { } id } row || Scene.FindById(id + "/name") is not { } label) { EndRename(true); return; }
        _ = row;
        var r = label.Rect;
        renameField.Position = new Vector3(r.X - 3 + renameField.Rect.Width * renameField.Pivot.X, r.Y + r.Height / 2, 0);
    }

    /// <summary>Ends a rename: with <paramref name="commit"/>, the typed name is given when the system takes it.</summary>
    private void EndRename(bool commit)
    {
        if (_renaming < 0 || renameField == null) return;
        int i = _renaming;
        var typed = renameField.Text;
        _renaming = -1;
        renameField.Hide();
        if (Services.Keyboard.Focused == renameField) Services.Keyboard.Focus(null);
        if (!commit || i >= _entries.Count) return;
        var old = _entries[i];
        if (typed == old.Name) return;
        if (FileNames.Refusal(typed, System) is { } refusal) { AskAgain(i, typed, refusal); return; }
        bool linux = FileNames.IsLinux(System);
        var cmp = linux ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        if (_entries.Any(e => !ReferenceEquals(e.Name, old.Name) && e.Name != old.Name && string.Equals(e.Name, typed, cmp)))
        {
            AskAgain(i, typed, FileNames.Taken(typed, old.IsFolder, System));
            return;
        }
        try
        {
            Files.Move(FileNames.Join(_listed!, old.Name), FileNames.Join(_listed!, typed));
            Read();
            Pick(typed);
        }
        catch (UserFileException ex) { Failed(ex, old.Name); }
    }

    /// <summary>Says why a name was refused, then lets the user type it again.</summary>
    private void AskAgain(int i, string typed, string why)
    {
        if (box == null) { Log.Log($"files: {why}"); return; }
        box.Ask(Title, why, new[] { "OK" }, _ =>
        {
            if (i >= Count) return;
            Choose(i);
            Rename();
            if (renameField != null) { renameField.Text = typed; renameField.Select(0, typed.Length); }
        }, critical: true);
    }

    // ---------- delete ----------

    /// <summary>Delete: the selected item goes to the bin (asking first where the system asked); in the bin,
    /// it goes for good.</summary>
    public void Delete()
    {
        if (bin) { RemoveForGood(); return; }
        if (SelectedEntry is not { } entry || SelectedPlace is not { } place) return;
        void Go()
        {
            try { Bin.Delete(place); session.PlayOn(Scene, "recycle"); Read(); }
            catch (UserFileException ex) { Failed(ex, entry.Name); }
        }
        string kind = entry.IsFolder ? "folder" : "file";
        switch (System)
        {
            case "xp" when box != null:
                box.Ask("Confirm File Delete", $"Are you sure you want to send '{entry.Name}' to the Recycle Bin?", new[] { "Yes", "No" }, a
                    => { if (a == "Yes") Go(); });
                break;
            case "vista" or "win7" when box != null:
                box.Ask($"Delete {(entry.IsFolder ? "Folder" : "File")}", $"Are you sure you want to move this {kind} to the Recycle Bin?\n\n{entry.Name}",
                    new[] { "Yes", "No" }, a => { if (a == "Yes") Go(); });
                break;
            default: Go(); break;
        }
    }

    private void RemoveForGood()
    {
        if (SelectedBinItem is not { } item) return;
        bool linux = FileNames.IsLinux(System);
        void Go()
        {
            try { Bin.Remove(item.Key); Read(); }
            catch (UserFileException ex) { Failed(ex, item.Name); }
        }
        if (box == null) { Go(); return; }
        if (linux) box.Ask("", $"Permanently delete “{item.Name}”?\n\nIt will be gone for good.", new[] { "Delete", "Cancel" }, a
            => { if (a == "Delete") Go(); });
        else box.Ask("Delete File", $"Are you sure you want to permanently delete this file?\n\n{item.Name}", new[] { "Yes", "No" }, a
            => { if (a == "Yes") Go(); });
    }

    /// <summary>The bin's Restore: the selected item (or, with none selected, every item) goes back to its place.</summary>
    public void Restore()
    {
        if (!bin) return;
        var items = SelectedBinItem is { } one ? new List<BinItem> { one } : new List<BinItem>(_binItems);
        foreach (var item in items)
        {
            try { Bin.Restore(item.Key); }
            catch (UserFileException ex) { Failed(ex, item.Name); return; }
        }
        Read();
    }

    /// <summary>The bin's Empty: everything in it goes for good, once the user agrees.</summary>
    public void EmptyBin()
    {
        int n = bin ? _binItems.Count : Bin.Items().Count;
        if (n == 0) return;
        // From the bin icon's menu the window comes up to ask.
        if (Window is { } w && !w.Element.Shown) { w.Open(); Read(); }
        void Go()
        {
            try { Bin.Empty(); session.PlayOn(Scene, "recycle"); }
            catch (UserFileException ex) { Failed(ex, "the bin"); }
            Refresh();
        }
        if (box == null) { Go(); return; }
        if (FileNames.IsLinux(System))
            box.Ask("", "Empty all items from Trash?\n\nAll items in the Trash will be permanently deleted.", new[] { "Empty Trash", "Cancel" }, a
                => { if (a == "Empty Trash") Go(); });
        else
            box.Ask(System == "xp" ? "Confirm Multiple File Delete" : "Delete Multiple Items",
                n == 1 ? "Are you sure you want to permanently delete this item?" : $"Are you sure you want to permanently delete these {n} items?",
                new[] { "Yes", "No" }, a => { if (a == "Yes") Go(); });
    }

    // ---------- copy and paste ----------

    public void Copy() { if (SelectedPlace is { } p) { _clip = p; _clipCut = false; } }

    public void Cut() { if (SelectedPlace is { } p) { _clip = p; _clipCut = true; } }

    /// <summary>Pastes what was cut or copied into the folder shown: a copy beside its original takes the system's
    /// copy name; a name taken elsewhere takes the next free number.</summary>
    public void Paste()
    {
        if (bin || _clip == null || _listed == null) return;
        var from = _clip;
        var name = FileNames.NameOf(from);
        bool here = FileNames.FolderOf(from) == _listed;
        if (here && _clipCut) return;
        bool Taken(string n) => Files.Find(FileNames.Join(_listed, n)) != null;
        var source = Files.Find(from);
        var target = here ? CopyName(name, source?.IsFolder == true, Taken) : FileNames.Unique(name, Taken);
        try
        {
            if (_clipCut) { Files.Move(from, FileNames.Join(_listed, target)); _clip = null; }
            else Files.Copy(from, FileNames.Join(_listed, target));
            Read();
            Pick(target);
        }
        catch (UserFileException ex) { Failed(ex, name); }
    }

    private string CopyName(string name, bool isFolder, Func<string, bool> taken)
    {
        var (stem, ext) = FileNames.Split(name, isFolder);
        IEnumerable<string> Names()
        {
            switch (System)
            {
                case "xp":
                    yield return $"Copy of {name}";
                    for (int n = 2; ; n++) yield return $"Copy ({n}) of {name}";
                case "linux":
                    yield return $"{stem} (copy){ext}";
                    for (int n = 2; ; n++) yield return $"{stem} (copy {n}){ext}";
                default:
                    yield return $"{stem} - Copy{ext}";
                    for (int n = 2; ; n++) yield return $"{stem} - Copy ({n}){ext}";
            }
        }
        return Names().First(n => !taken(n));
    }

    /// <summary>A new folder in the folder shown, named as the system named them, with its name ready to type over.</summary>
    public void NewFolder()
    {
        if (bin || _listed == null) return;
        var name = FileNames.Unique(System switch { "xp" => "New Folder", "linux" => "Untitled Folder", _ => "New folder" },
            n => Files.Find(FileNames.Join(_listed, n)) != null);
        try
        {
            Files.CreateFolder(FileNames.Join(_listed, name));
            Read();
            Pick(name);
            Rename();
        }
        catch (UserFileException ex) { Failed(ex, name); }
    }

    // ---------- drops ----------

    public bool TakesDropAt(Vector2 point) => !bin && _listed != null && view != null && view.Shown && view.Rect.Contains(point);

    public IReadOnlyList<string> Drop(IReadOnlyList<string> sources)
    {
        var names = FileDrop.CopyIn(Files, _listed ?? "Desktop", sources, Log);
        Read();
        if (names.Count > 0) Pick(names[^1]);
        return names;
    }
}

/// <summary>A component that opens files of one type (the editor, the photo viewer).</summary>
public interface IFileOpener
{
    FileType Opens { get; }
    /// <summary>Whether it opens files of <paramref name="type"/> (an opener may take more than one type).</summary>
    bool OpensType(FileType type) => type == Opens;
    void OpenFile(string place);
}

/// <summary>The painting program: takes a picture of the user's to change it (the explorer's Edit).</summary>
public interface IPictureEditor
{
    void EditFile(string place);
}

/// <summary>Files dropped from outside: copied in, never moved, never over a file of the same name.</summary>
public static class FileDrop
{
    public static IReadOnlyList<string> CopyIn(IUserFiles files, string folder, IReadOnlyList<string> sources, IDebugLog log)
    {
        var names = new List<string>();
        foreach (var source in sources)
        {
            var name = Path.GetFileName(Path.TrimEndingDirectorySeparator(source));
            if (name.Length == 0 || name.Any(char.IsControl))
            {
                log.Log($"drop: {source} has no name that can be kept");
                continue;
            }
            name = FileNames.Unique(name, n => files.Find(FileNames.Join(folder, n)) != null);
            try { files.Import(source, FileNames.Join(folder, name)); names.Add(name); }
            catch (UserFileException ex) { log.Log($"drop: {ex.Message}"); }
        }
        return names;
    }

    /// <summary>Delivers a drop at <paramref name="point"/> to the front-most target there; the desktop's
    /// folder takes what lands on no target.</summary>
    public static IReadOnlyList<string> Deliver(Scene scene, Vector2 point, IReadOnlyList<string> sources)
    {
        IDropTarget? front = null;
        foreach (var e in scene.Elements())
        {
            if (!e.Shown) continue;
            foreach (var c in e.Components)
                if (c is IDropTarget t && t.TakesDropAt(point)) front = t;
        }
        if (front != null) return front.Drop(sources);
        return CopyIn(scene.Services.Files, "Desktop", sources, scene.Services.Log);
    }
}
