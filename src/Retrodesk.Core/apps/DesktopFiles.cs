using System.Globalization;
using System.Numerics;
using System.Text;
using Retrodesk.Desktop;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

/// <summary>
/// What the Desktop folder holds, as icons beside the system's own: each file and folder on a slot of the
/// desktop, where the user last dragged it on this system (kept in the preference store per system), else in
/// columns from the right edge. A double click opens it as the explorer would, Delete sends the selected one to
/// the bin, and files dropped onto the desktop from outside are copied into the folder.
/// </summary>
public sealed class desktopFiles : Component, IDropTarget
{
    /// <summary>The icons, each with "Picture", "Label" and "Shadow" children named after it.</summary>
    public List<Element?> slots = new();
    /// <summary>The step between two icons of the columns, in reference pixels.</summary>
    public Vector2 step = new(86, 94);
    public Vector2 margin = new(10, 8);
    public float refreshEvery = 0.5f;
    public messageBox? box;
    /// <summary>The icons' size against the usual (the desktop menu's View: large, medium, small icons).</summary>
    public float iconScale = 1;

    private readonly List<FileEntry> _entries = new();
    private readonly Dictionary<string, Vector2> _places = new(StringComparer.Ordinal);
    private long _stamp = long.MinValue;
    private double _lookedAt = double.MinValue;
    private bool _placesRead;

    private string _order = "name";

    /// <summary>What the icons are sorted by: "name" (folders first), "size", "type" or "date".</summary>
    public string order => _order;

    /// <summary>The names shown, in slot order, one a line.</summary>
    public string names => string.Join("\n", _entries.Take(slots.Count).Select(e => e.Name));

    private string System => Scene.Theme ?? "win10";
    private string PlacesKey => State.PrefKeys.DesktopPlacesOf(System);

    protected internal override void Load() => Frame();

    protected internal override void Frame()
    {
        if (!_placesRead) ReadPlaces();
        if (Clock.Time - _lookedAt >= refreshEvery)
        {
            _lookedAt = Clock.Time;
            var stamp = Services.Files.Stamp("Desktop");
            if (stamp != _stamp) { _stamp = stamp; Read(); }
        }
        if (Input.KeyWentDown(Key.Delete) && SelectedSlot() is { } i && !(box?.IsOpen ?? false) && !session.Covers(Scene)) Delete(i);
    }

    private void Read()
    {
        _entries.Clear();
        try { _entries.AddRange(Services.Files.List("Desktop")); }
        catch (UserFileException ex) { Log.Log($"desktop: {ex.Message}"); }
        Sort();
        Lay();
    }

    private void Sort()
    {
        var info = Services.LocalClock.Culture.CompareInfo;
        int Key(FileEntry a, FileEntry b) => _order switch
        {
            "size" => a.Size.CompareTo(b.Size),
            "type" => info.Compare(FileNames.TypeText(a, System), FileNames.TypeText(b, System)),
            "date" => b.Modified.CompareTo(a.Modified),
            _ => 0,
        };
        _entries.Sort((a, b) =>
        {
            if (a.IsFolder != b.IsFolder) return a.IsFolder ? -1 : 1;
            int k = Key(a, b);
            return k != 0 ? k : FileNames.CompareNames(a, b, info);
        });
    }

    /// <summary>Fills the slots: each item at its kept place, the others in the free cells of the columns.</summary>
    private void Lay()
    {
        var taken = new HashSet<(int, int)>();
        foreach (var e in _entries.Take(slots.Count))
            if (_places.TryGetValue(e.Name, out var p)) taken.Add(Cell(p));
        int cell = 0;
        var area = Element.Rect;
        float scale = Element.ComputedScale > 0 ? Element.ComputedScale : 1;
        int rows = Math.Max(1, (int)((area.Height / scale - margin.Y) / (step.Y * iconScale)));
        float width = area.Width / scale / iconScale;
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot == null) continue;
            bool has = i < _entries.Count;
            slot.SetActive(has);
            if (!has) continue;
            var e = _entries[i];
            Set(slot, "Label", e.Name);
            Set(slot, "Shadow", e.Name);
            if (Scene.FindById(slot.Id + "Picture") is { } pic)
                pic.Picture = Services.Assets.LoadPicture(FileNames.Icon(FileNames.TypeOf(e)));
            if (!_places.TryGetValue(e.Name, out var at))
            {
                (int, int) c;
                do { c = (cell / rows, cell % rows); cell++; } while (taken.Contains(c));
                taken.Add(c);
                at = new Vector2(width - margin.X - step.X * (c.Item1 + 1), -margin.Y - step.Y * c.Item2);
            }
            slot.Offset = at * iconScale;
            slot.LocalScale = new Vector3(iconScale, iconScale, 1);
        }
    }

    private (int, int) Cell(Vector2 p)
    {
        var area = Element.Rect;
        float scale = Element.ComputedScale > 0 ? Element.ComputedScale : 1;
        float width = area.Width / scale / iconScale;
        return ((int)MathF.Round((width - margin.X - p.X) / step.X) - 1, (int)MathF.Round((-margin.Y - p.Y) / step.Y));
    }

    private void Set(Element slot, string part, string text)
    {
        if (Scene.FindById(slot.Id + part) is Label l && l.Text != text) l.Text = text;
    }

    private int? SelectedSlot()
    {
        for (int i = 0; i < slots.Count && i < _entries.Count; i++)
            if (slots[i]?.GetComponent<desktopIcon>() is { IsSelected: true }) return i;
        return null;
    }

    // ---------- operations ----------

    /// <summary>A double click on slot <paramref name="index"/>: opens its item as the explorer would.</summary>
    public void Open(string index)
    {
        if (!int.TryParse(index, out var i) || i < 0 || i >= _entries.Count) return;
        var e = _entries[i];
        var place = FileNames.Join("Desktop", e.Name);
        var type = FileNames.TypeOf(e);
        if (type == FileType.Folder)
        {
            if (Scene.Components.OfType<folderList>().FirstOrDefault(l => l.explorer != null) is { } list) list.ShowFolder(3, e.Name);
            return;
        }
        var opener = Scene.Components.OfType<IFileOpener>().FirstOrDefault(o => o.OpensType(type));
        if (opener != null) opener.OpenFile(place);
        else Log.Log($"desktop: no app opens {e.Name}");
    }

    /// <summary>The end of a drag of slot <paramref name="index"/>: its item keeps that place on this system.</summary>
    public void Moved(string index)
    {
        if (!int.TryParse(index, out var i) || i < 0 || i >= _entries.Count || slots[i] is not { } slot) return;
        _places[_entries[i].Name] = slot.Offset / iconScale;
        WritePlaces();
    }

    /// <summary>Reads the folder again now (the desktop menu's Refresh), and lays the icons out at their size.</summary>
    public void Refresh()
    {
        _stamp = long.MinValue;
        _lookedAt = double.MinValue;
        Frame();
    }

    /// <summary>Sorts the icons by <paramref name="key"/> ("name", "size", "type", "date") into the columns afresh:
    /// the places they were dragged to are given up, as the desktop's Sort by does.</summary>
    public void SortBy(string key)
    {
        if (key is not ("name" or "size" or "type" or "date")) return;
        _order = key;
        _places.Clear();
        WritePlaces();
        Refresh();
    }

    private void Delete(int i)
    {
        try
        {
            new RecycleBin(Services.Files, Services.LocalClock).Delete(FileNames.Join("Desktop", _entries[i].Name));
            session.PlayOn(Scene, "recycle");
            _places.Remove(_entries[i].Name);
            WritePlaces();
        }
        catch (UserFileException ex) { Log.Log($"desktop: {ex.Message}"); }
        _stamp = long.MinValue;
        _lookedAt = double.MinValue;
    }

    // ---------- places ----------

    private void ReadPlaces()
    {
        _placesRead = true;
        foreach (var line in Prefs.GetString(PlacesKey).Split('\n'))
        {
            var parts = line.Split('\t');
            if (parts.Length != 3) continue;
            if (float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
                && float.IsFinite(x) && float.IsFinite(y))
                _places[parts[0]] = new Vector2(x, y);
        }
    }

    private void WritePlaces()
    {
        var sb = new StringBuilder();
        foreach (var (name, p) in _places)
            sb.Append(name).Append('\t').Append(p.X.ToString("R", CultureInfo.InvariantCulture)).Append('\t')
              .Append(p.Y.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        Prefs.SetString(PlacesKey, sb.ToString());
    }

    // ---------- drops ----------

    public bool TakesDropAt(Vector2 point) => Element.Shown && Element.Rect.Contains(point);

    public IReadOnlyList<string> Drop(IReadOnlyList<string> sources)
    {
        var names = FileDrop.CopyIn(Services.Files, "Desktop", sources, Log);
        _stamp = long.MinValue;
        _lookedAt = double.MinValue;
        return names;
    }
}
