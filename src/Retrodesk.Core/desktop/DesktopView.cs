using System.Numerics;
using Retrodesk.Apps;
using Retrodesk.Engine;
using Retrodesk.Platform;
using Retrodesk.State;

namespace Retrodesk.Desktop;

/// <summary>
/// What the desktop's own menu does to the desktop: the icons' size (View), their order (Sort by), Refresh, and a
/// new folder or text document (New) in the Desktop folder, named as that system named them. The size is kept per
/// system. The taskbar's menu shows the desktop, and both open the settings.
/// </summary>
public sealed class desktopView : Component
{
    /// <summary>The element that holds the desktop's icons.</summary>
    public Element? icons;
    /// <summary>The icons of the Desktop folder's items.</summary>
    public desktopFiles? files;
    /// <summary>The id of the window that Personalise opens (none: the settings).</summary>
    public string personaliseWindow = "";
    /// <summary>The id of the settings window.</summary>
    public string settingsWindow = "apps/settings";

    private float _scale = 1;
    private readonly List<appWindow> _hidden = new();

    /// <summary>The icons' size: "large", "medium" or "small".</summary>
    public string iconSize => _scale > 1.01f ? "large" : _scale < 0.99f ? "small" : "medium";

    private string System => Scene.Theme ?? "win10";

    protected internal override void Load()
    {
        var key = PrefKeys.DesktopIconSizeOf(System);
        if (Prefs.HasKey(key) && Prefs.GetInt(key) is >= 50 and <= 200 and var hundredths) Apply(hundredths / 100f);
    }

    /// <summary>Sets the icons' size: "large", "medium" or "small".</summary>
    public void View(string size)
    {
        float? scale = size switch { "large" => 1.3f, "medium" => 1f, "small" => 0.75f, _ => null };
        if (scale is not { } s) return;
        Apply(s);
        Prefs.SetInt(PrefKeys.DesktopIconSizeOf(System), (int)MathF.Round(s * 100));
    }

    private void Apply(float scale)
    {
        float by = scale / _scale;
        _scale = scale;
        if (icons == null) return;
        foreach (var c in icons.Children)
        {
            if (c.GetComponent<desktopIcon>() == null || (files != null && files.slots.Contains(c))) continue;
            c.Offset *= by;
            c.LocalScale = new Vector3(scale, scale, 1);
        }
        if (files != null) { files.iconScale = scale; files.Refresh(); }
    }

    /// <summary>Sorts the icons of the Desktop folder's items: "name", "size", "type" or "date".</summary>
    public void SortBy(string key) => files?.SortBy(key);

    /// <summary>Reads the Desktop folder again.</summary>
    public void Refresh() => files?.Refresh();

    /// <summary>The taskbar menu's "Show the desktop": every open window goes down to the taskbar; asked again
    /// before any of them came back, they come back.</summary>
    public void ShowDesktop()
    {
        var windows = Scene.Components.OfType<appWindow>().ToList();
        if (_hidden.Count > 0 && _hidden.All(w => w.IsMinimized) && !windows.Any(w => w.IsOpen && !w.IsMinimized))
        {
            foreach (var w in _hidden) w.Open();
            _hidden.Clear();
            return;
        }
        _hidden.Clear();
        foreach (var w in windows.Where(w => w.IsOpen && !w.IsMinimized).OrderBy(w => w.ActivatedAt))
        {
            w.Minimize();
            _hidden.Add(w);
        }
    }

    /// <summary>The desktop's window layer, and the id of its task manager.</summary>
    public string windowLayer = "apps";
    public string taskManagerWindow = "apps/tasks";

    /// <summary>The taskbar menu's ways of laying out the shown windows: one behind the other, in rows, in columns.</summary>
    public void Cascade() => Layer()?.Cascade();
    public void Stack() => Layer()?.Stack();
    public void SideBySide() => Layer()?.SideBySide();

    /// <summary>Opens the task manager.</summary>
    public void TaskManager() => OpenWindow(taskManagerWindow);

    private appLayer? Layer()
    {
        var layer = Scene.FindById(windowLayer)?.GetComponent<appLayer>();
        if (layer == null) Log.Log($"desktop: no window layer {windowLayer}");
        return layer;
    }

    /// <summary>Opens the desktop's Personalise window, or the settings where it has none.</summary>
    public void Personalise() => OpenWindow(personaliseWindow.Length > 0 ? personaliseWindow : settingsWindow);

    /// <summary>Opens the settings.</summary>
    public void Settings() => OpenWindow(settingsWindow);

    private void OpenWindow(string id)
    {
        if (Scene.FindById(id)?.GetComponent<appWindow>() is { } w) w.Open();
        else Log.Log($"desktop: no window {id}");
    }

    /// <summary>A new, empty folder on the desktop.</summary>
    public void NewFolder() => Create(true, System switch { "xp" => "New Folder", "linux" => "Untitled Folder", _ => "New folder" });

    /// <summary>A new, empty text document on the desktop.</summary>
    public void NewTextDocument() => Create(false, System == "linux" ? "Untitled Document.txt" : "New Text Document.txt");

    private void Create(bool folder, string wanted)
    {
        var name = FileNames.Unique(wanted, n => Services.Files.Find(FileNames.Join("Desktop", n)) != null);
        try
        {
            var place = FileNames.Join("Desktop", name);
            if (folder) Services.Files.CreateFolder(place);
            else Services.Files.Write(place, ReadOnlySpan<byte>.Empty);
        }
        catch (UserFileException ex) { Log.Log($"desktop: {ex.Message}"); }
        files?.Refresh();
    }
}
