using Retrodesk.Desktop;
using Retrodesk.Engine;

namespace Retrodesk.Apps;

/// <summary>
/// The file explorer's title follows the section it shows, as the folder windows of these systems do: the window's
/// title (its task button and the switcher read it) and its title labels take the name of the selected section's
/// entry in the navigation pane.
/// </summary>
public sealed class explorerTitle : Component
{
    public FileExplorer? fileExplorer;
    /// <summary>The title bar's labels (the title and its shadow).</summary>
    public List<Label?> titleLabels = new();
    /// <summary>The navigation pane's labels, in the order of the sections 1 to 10.</summary>
    public List<Label?> sectionNames = new();

    private appWindow? _window;

    private appWindow? Window
    {
        get => _window ??= Element.GetComponentInParents<appWindow>();
    }

    protected internal override void Load() => Frame();

    protected internal override void Frame()
    {
        if (fileExplorer == null) return;
        int id = fileExplorer.IDwindow;
        if (id < 1 || id > sectionNames.Count || sectionNames[id - 1] is not { } name) return;
        var text = name.Text;
        if (Window is { } w && w.title != text) w.title = text;
        foreach (var l in titleLabels) if (l != null && l.Text != text) l.Text = text;
    }
}
