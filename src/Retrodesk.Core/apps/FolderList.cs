using System.Numerics;
using Retrodesk.Desktop;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

/// <summary>
/// A folder of the user's files as a list of rows: icon, name, date, type and size, sorted by a column, scrolled
/// by the wheel and the keys, refreshed when the folder changes on disk. The rows are a fixed set of elements
/// that show the part of the list in view, so that a folder of ten thousand files costs what a folder of twenty
/// does. In the explorer it follows the selected section; in a file dialog the dialog moves it; in the bin window
/// it lists the bin (<see cref="bin"/>). What is done to the files is in the partial parts beside this one.
/// </summary>
public sealed partial class folderList : Component
{
    /// <summary>The section switcher whose section names the folder; null: <see cref="folder"/> says it.</summary>
    public FileExplorer? explorer;
    /// <summary>The folder shown, a place in the user's folder ("Documents").</summary>
    public string folder = "";
    /// <summary>Lists the bin: the old place in the type column and the date deleted in the date column.</summary>
    public bool bin;
    /// <summary>The listing itself: shown while a folder of the user's is shown.</summary>
    public Element? view;
    /// <summary>The rows, top to bottom; each holds "selected", "icon", "name", "date", "type" and "size".</summary>
    public List<Element?> rows = new();
    /// <summary>Shown when the folder holds nothing.</summary>
    public Element? empty;
    /// <summary>The count of items ("3 items"), where the window has a status line.</summary>
    public Label? status;
    /// <summary>The field that takes a new name in place over a row.</summary>
    public TextInput? renameField;
    /// <summary>The message box of the window.</summary>
    public messageBox? box;
    /// <summary>The context menu of the rows.</summary>
    public popupMenu? menu;
    /// <summary>The scroll bar's track at the list's right edge, and its thumb (a child of the track, dragged).</summary>
    public Element? scrollTrack;
    public Element? scrollThumb;
    /// <summary>Seconds between two looks at the disk for changes from outside.</summary>
    public float refreshEvery = 0.5f;
    /// <summary>The most seconds between the clicks of a slow second click, which starts a rename.</summary>
    public float renameClickTime = 1.5f;

    private readonly List<FileEntry> _entries = new();
    private readonly List<BinItem> _binItems = new();
    private readonly Dictionary<string, Picture?> _icons = new(StringComparer.Ordinal);
    private string? _listed;
    private string _sub = "";
    private int _section = int.MinValue;
    private long _stamp = long.MinValue;
    private double _lookedAt = double.MinValue;
    private int _top, _selected = -1;
    private double _selectedAt;
    private string _sort = "name";
    private bool _descending;
    private appWindow? _window;

    /// <summary>Set by a file dialog: what opening a file in the list does instead of opening it in its app.</summary>
    internal Action<string>? Chosen { get; set; }

    /// <summary>The folder now listed ("" when none of the user's folders is shown).</summary>
    public string shown => CurrentFolder() ?? "";
    /// <summary>The names in the list, in its order, one a line.</summary>
    public string names => string.Join("\n", Enumerable.Range(0, Count).Select(NameAt));
    /// <summary>The name of the selected item, or "".</summary>
    public string selected => _selected >= 0 && _selected < Count ? NameAt(_selected) : "";
    /// <summary>The first item in view.</summary>
    public int top => _top;
    public int count => Count;
    public string sort => _descending ? _sort + " descending" : _sort;
    /// <summary>How many times the folder was read from disk (a refresh that finds no change reads nothing).</summary>
    public int reads { get; private set; }

    private int Count => bin ? _binItems.Count : _entries.Count;
    private string NameAt(int i) => bin ? _binItems[i].Name : _entries[i].Name;
    private string? System => Scene.Theme;
    internal IUserFiles Files => Services.Files;
    internal RecycleBin Bin => new(Services.Files, Services.LocalClock);

    private appWindow? Window => _window ??= Element.GetComponentInParents<appWindow>();

    /// <summary>The folder the section switcher (or the field) names, or null for a section that is no folder.</summary>
    private string? CurrentFolder()
    {
        if (bin) return RecycleBin.Folder;
        if (explorer == null) return folder;
        if (explorer.IDwindow != _section) { _section = explorer.IDwindow; _sub = ""; }
        var root = explorer.IDwindow switch
        {
            2 => "Downloads",
            3 => "Desktop",
            4 => "Documents",
            5 => "Pictures",
            9 => "Music",
            10 => "Videos",
            _ => null,
        };
        return root == null || _sub.Length == 0 ? root : root + "/" + _sub;
    }

    protected internal override void Load() => Frame();

    protected internal override void Frame()
    {
        var current = CurrentFolder();
        view?.SetActive(current != null);
        if (current == null) { _listed = null; return; }
        if (current != _listed) { _listed = current; _top = 0; _selected = -1; EndRename(false); Read(); }
        else if (Clock.Time - _lookedAt >= refreshEvery) { _lookedAt = Clock.Time; if (Files.Stamp(current) != _stamp) Read(keepSelection: true); }
        Keys();
        Wheel();
        Paint();
        PlaceRenameField();
    }

    /// <summary>Reads the folder again now (after a change of its own, or F5).</summary>
    public void Refresh() { if (_listed != null) Read(keepSelection: true); }

    private void Read(bool keepSelection = false)
    {
        var keep = keepSelection ? selected : "";
        _lookedAt = Clock.Time;
        _entries.Clear();
        _binItems.Clear();
        reads++;
        try
        {
            _stamp = Files.Stamp(_listed!);
            if (bin) _binItems.AddRange(Bin.Items());
            else _entries.AddRange(Files.List(_listed!));
        }
        catch (UserFileException ex) { Log.Log($"files: {ex.Message}"); }
        Sort();
        _selected = keep.Length > 0 ? IndexOf(keep) : -1;
        ClampTop();
    }

    internal int IndexOf(string name)
    {
        for (int i = 0; i < Count; i++) if (NameAt(i) == name) return i;
        return -1;
    }

    // ---------- sorting ----------

    /// <summary>Sorts by "name", "date", "size" or "type"; the same column again turns the order round.</summary>
    public void SortBy(string column)
    {
        if (column is not ("name" or "date" or "size" or "type")) return;
        var keep = selected;
        _descending = column == _sort && !_descending;
        _sort = column;
        Sort();
        _selected = keep.Length > 0 ? IndexOf(keep) : -1;
    }

    private void Sort()
    {
        var cmp = StringComparer.Create(Services.LocalClock.Culture, ignoreCase: true);
        var info = Services.LocalClock.Culture.CompareInfo;
        int Compare(FileEntry a, FileEntry b)
        {
            // Folders come first, as these systems list them, whichever way the column runs.
            if (a.IsFolder != b.IsFolder) return a.IsFolder ? -1 : 1;
            int c = _sort switch
            {
                "date" => a.Modified.CompareTo(b.Modified),
                "size" => a.Size.CompareTo(b.Size),
                "type" => cmp.Compare(FileNames.TypeText(a, System), FileNames.TypeText(b, System)),
                _ => 0,
            };
            if (c == 0) c = FileNames.CompareNames(a, b, info);
            if (c == 0) c = string.CompareOrdinal(a.Name, b.Name);
            return _descending ? -c : c;
        }
        _entries.Sort(Compare);
        if (_sort == "name" && bin) _binItems.Sort((a, b) => (_descending ? -1 : 1) * FileNames.CompareNames(a.Entry, b.Entry, info));
        else if (bin) _binItems.Sort((a, b) => (_descending ? 1 : -1) * b.Deleted.CompareTo(a.Deleted));
    }

    // ---------- the rows ----------

    /// <summary>How many rows lie wholly inside the view.</summary>
    private int RowsInView()
    {
        // From the first row's place and height: rows past the end of the list are hidden and keep no place.
        if (view == null || rows.Count == 0 || rows[0] is not { } first || first.Rect.Height <= 0) return Math.Max(1, rows.Count);
        var f = first.Rect;
        int n = (int)MathF.Floor((f.Top - view.Rect.Y + 0.5f) / f.Height);
        return Math.Clamp(n, 1, rows.Count);
    }

    private void ClampTop()
    {
        int max = Math.Max(0, Count - RowsInView());
        _top = Math.Clamp(_top, 0, max);
    }

    /// <summary>Scrolls so that item <paramref name="i"/> is in view.</summary>
    private void Reveal(int i)
    {
        int n = RowsInView();
        if (i < _top) _top = i;
        else if (i >= _top + n) _top = i - n + 1;
        ClampTop();
    }

    private void Wheel()
    {
        if (view == null || Input.Wheel == 0 || !view.Rect.Contains(Input.PointerPosition)) return;
        _top -= (int)MathF.Round(Input.Wheel * 3);
        ClampTop();
    }

    private void Paint()
    {
        var culture = Services.LocalClock.Culture;
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            if (row == null) continue;
            int i = _top + r;
            bool has = i < Count;
            row.SetActive(has);
            if (!has) continue;
            var entry = bin ? _binItems[i].Entry : _entries[i];
            Set(row, "name", entry.Name);
            if (bin)
            {
                Set(row, "date", FileNames.DateText(_binItems[i].Deleted, culture));
                Set(row, "type", _binItems[i].From);
            }
            else
            {
                Set(row, "date", FileNames.DateText(entry.Modified, culture));
                Set(row, "type", FileNames.TypeText(entry, System));
            }
            Set(row, "size", FileNames.SizeText(entry, System, culture));
            if (Part(row, "icon") is { } icon)
            {
                var pic = IconFor(FileNames.Icon(FileNames.TypeOf(entry)));
                if (!ReferenceEquals(icon.Picture, pic)) icon.Picture = pic;
            }
            Part(row, "selected")?.SetActive(i == _selected);
        }
        empty?.SetActive(Count == 0);
        PaintScrollBar();
        if (status != null)
        {
            var text = Count == 1 ? "1 item" : $"{Count} items";
            if (status.Text != text) status.Text = text;
        }
    }

    /// <summary>The thumb's length shows how much of the list is in view, its place where the view is.</summary>
    private void PaintScrollBar()
    {
        if (scrollTrack == null || scrollThumb == null) return;
        int n = RowsInView();
        bool needed = Count > n;
        scrollTrack.SetActive(needed);
        if (!needed) return;
        float scale = scrollTrack.ComputedScale > 0 ? scrollTrack.ComputedScale : 1;
        float track = scrollTrack.Rect.Height / scale;
        float length = MathF.Max(20, track * n / Count);
        float room = track - length;
        float at = Count - n > 0 ? room * _top / (Count - n) : 0;
        var size = new Vector2(scrollThumb.Size.X, length);
        if (scrollThumb.Size != size) scrollThumb.Size = size;
        var offset = new Vector2(scrollThumb.Offset.X, -at);
        if (scrollThumb.Offset != offset) scrollThumb.Offset = offset;
    }

    /// <summary>The thumb dragged, or a press on the track: the view goes to where the pointer is along it.</summary>
    public void ScrollToPointer()
    {
        if (scrollTrack == null) return;
        var r = scrollTrack.Rect;
        if (r.Height <= 0) return;
        float along = Math.Clamp((r.Top - Input.PointerPosition.Y) / r.Height, 0, 1);
        _top = (int)MathF.Round(along * Math.Max(0, Count - RowsInView()));
        ClampTop();
    }

    private Picture? IconFor(string path)
    {
        if (!_icons.TryGetValue(path, out var pic)) _icons[path] = pic = Services.Assets.LoadPicture(path);
        return pic;
    }

    private Element? Part(Element row, string name) => row.Id == null ? null : Scene.FindById(row.Id + "/" + name);

    private void Set(Element row, string name, string text)
    {
        if (Part(row, name) is Label l && l.Text != text) l.Text = text;
    }

    // ---------- choosing ----------

    /// <summary>A click on row <paramref name="row"/> (0 at the top of the view): selects its item; a slow second
    /// click on the selected item starts its rename.</summary>
    public void Click(string row)
    {
        if (!int.TryParse(row, out var r)) return;
        int i = _top + r;
        if (i < 0 || i >= Count) return;
        double since = Clock.Time - _selectedAt;
        if (i == _selected && since > 0.5 && since < renameClickTime && !bin) { Rename(); return; }
        Choose(i);
    }

    /// <summary>A double click on a row: opens its item.</summary>
    public void OpenRow(string row)
    {
        if (!int.TryParse(row, out var r) || _top + r >= Count) return;
        Choose(_top + r);
        _selectedAt = double.MinValue;
        Open();
    }

    /// <summary>Selects the item of the given name, if the list has one.</summary>
    public void Pick(string name)
    {
        int i = IndexOf(name);
        if (i >= 0) { Choose(i); Reveal(i); }
    }

    /// <summary>A click on the view beside the rows: nothing selected.</summary>
    public void ClearSelection() { _selected = -1; EndRename(false); }

    private void Choose(int i)
    {
        if (i != _selected) EndRename(true);
        _selected = i;
        _selectedAt = Clock.Time;
    }

    /// <summary>The items' full places, for the dialogs.</summary>
    internal string? SelectedPlace => _selected >= 0 && _selected < Count && !bin ? FileNames.Join(_listed ?? "", NameAt(_selected)) : null;
    internal FileEntry? SelectedEntry => _selected >= 0 && _selected < Count && !bin ? _entries[_selected] : null;
    internal BinItem? SelectedBinItem => _selected >= 0 && _selected < Count && bin ? _binItems[_selected] : null;

    private void Keys()
    {
        if (box != null && box.IsOpen) return;
        if (Window is { HasFocus: false } || Services.Keyboard.KeysElsewhere(Element)) return;
        // The key that started a rename (or answered the box that did) is not the rename's own.
        if (Clock.Frame == _renameFrame) return;
        if (_renaming >= 0 && renameField != null && !renameField.IsFocused) { EndRename(true); return; }
        if (renameField != null && renameField.IsFocused)
        {
            if (Input.KeyWentDown(Key.Enter)) EndRename(true);
            else if (Services.Keyboard.Take(Key.Escape)) EndRename(false);
            return;
        }
        if (Services.Keyboard.Focused is TextInput) return;
        bool ctrl = Input.KeyHeld(Key.Control);
        if (Input.KeyWentDown(Key.Down, true)) Step(1);
        else if (Input.KeyWentDown(Key.Up, true)) Step(-1);
        else if (Input.KeyWentDown(Key.Home)) Step(-Count);
        else if (Input.KeyWentDown(Key.End)) Step(Count);
        else if (Input.KeyWentDown(Key.PageDown, true)) Step(RowsInView());
        else if (Input.KeyWentDown(Key.PageUp, true)) Step(-RowsInView());
        else if (Input.KeyWentDown(Key.Enter)) Open();
        else if (Input.KeyWentDown(Key.Delete)) Delete();
        else if (Input.KeyWentDown(Key.F2)) Rename();
        else if (Input.KeyWentDown(Key.F5)) Refresh();
        else if (Input.KeyWentDown(Key.Backspace)) Up();
        else if (ctrl && Input.KeyWentDown(Key.C)) Copy();
        else if (ctrl && Input.KeyWentDown(Key.X)) Cut();
        else if (ctrl && Input.KeyWentDown(Key.V)) Paste();
        else if (ctrl && Input.KeyHeld(Key.Shift) && Input.KeyWentDown(Key.N)) NewFolder();
    }

    private void Step(int by)
    {
        if (Count == 0) return;
        int i = _selected < 0 ? (by > 0 ? 0 : Count - 1) : Math.Clamp(_selected + by, 0, Count - 1);
        Choose(i);
        Reveal(i);
    }

    /// <summary>The row element that shows item <paramref name="i"/>, if it is in view.</summary>
    private Element? RowOf(int i)
    {
        int r = i - _top;
        return r >= 0 && r < rows.Count ? rows[r] : null;
    }

    internal Vector2 RowPlace(int i) => RowOf(i) is { } row ? new Vector2(row.Rect.X, row.Rect.Y) : Vector2.Zero;
}
