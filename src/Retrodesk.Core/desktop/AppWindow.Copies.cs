using Retrodesk.Engine;

namespace Retrodesk.Desktop;

// More than one window of an app: a window that the desktop builds again from its data when the app is opened while
// its first window is open (a second editor with its own document, another folder), and takes away when it closes.
public sealed partial class appWindow
{
    /// <summary>Whether opening the app while this window is open opens another window of it (with
    /// <see cref="OpenNew"/>), as the system did for its editor and its folders, rather than bringing this one forward.</summary>
    public bool several;
    /// <summary>The app on the taskbar: windows of one app share a button where the taskbar groups them. Empty: the
    /// window's own name (its id's last part), which its further windows share.</summary>
    public string group = "";

    /// <summary>The window this one was built from, for a further window of an app (null for the scene's own).</summary>
    internal appWindow? CopyOf { get; set; }

    /// <summary>The app the window belongs to on the taskbar (see <see cref="group"/>).</summary>
    public string App => group.Length > 0 ? group : (CopyOf ?? this).Name;

    /// <summary>Whether the window is one the desktop made while it ran (and takes away when it closes).</summary>
    public bool IsCopy => CopyOf != null;

    internal string Name
    {
        get
        {
            var id = Element.Id ?? "";
            return id[(id.LastIndexOf('/') + 1)..];
        }
    }

    /// <summary>Opens the app as its menu entry or icon does: this window when it is closed; when it is open, another
    /// window of the app where it has <see cref="several"/>, else this one brought forward.</summary>
    public void OpenNew() => OpenNewWith("");

    /// <summary>As <see cref="OpenNew"/>, then runs an operation ("COMPONENT.OPERATION", no argument) of a component
    /// inside the window that opens, as an icon that opens the explorer at one of its places does.</summary>
    public void OpenNewWith(string operation)
    {
        var w = this;
        if (IsOpen && several && Layer is { } layer) w = layer.OpenCopy(this) ?? this;
        if (!string.IsNullOrEmpty(operation)) w.RunInside(operation);
        w.Open();
    }

    /// <summary>Builds a further window of the app, not yet open, for a caller that fills it before it shows (the
    /// explorer handing a file to a new editor window). Null where the app has no <see cref="several"/> windows.</summary>
    internal appWindow? BuildAnother() => several && Layer is { } layer ? layer.OpenCopy(CopyOf ?? this) : null;

    private void RunInside(string operation)
    {
        int dot = operation.IndexOf('.');
        if (dot <= 0) { Log.Log($"appWindow: \"{operation}\" is not COMPONENT.OPERATION"); return; }
        string type = operation[..dot], op = operation[(dot + 1)..];
        var stack = new Stack<Element>();
        stack.Push(Element);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            if (e.GetComponent(type) is { } c && Binding.FindOperation(ComponentRegistry.TypeOf(c), op) is { } m
                && m.GetParameters().Length == 0)
            {
                new Binding(c, m, null).Invoke(Log);
                return;
            }
            for (int i = e.Children.Count - 1; i >= 0; i--) stack.Push(e.Children[i]);
        }
        Log.Log($"appWindow: no {type} with the operation \"{op}\" in {Element}");
    }

    private bool HadFocusAtClick => Input.PrimaryWentUp ? _focusAtPress || _focused : _focused;

    /// <summary>A button that stands for the app rather than for this window: where it stands for several open
    /// windows, it lists them above itself on a layer with a window list, else brings the next of them forward (the
    /// one after the focused window, else the one used last); a pinned button whose first window is closed while
    /// another is open goes to that one.</summary>
    private bool SwitchInApp()
    {
        if (Layer is not { } layer) return false;
        var open = layer.OpenWindowsOf(App);
        if (!IsOpen)
        {
            if (open.Count == 0) return false;
            if (open.Count > 1 && layer.ListWindows(open)) return true;
            Latest(open).Open();
            return true;
        }
        if (open.Count < 2 || !layer.Groups(App)) return false;
        if (layer.ListWindows(open)) return true;
        int focused = open.FindIndex(w => w.HadFocusAtClick);
        (focused < 0 ? Latest(open) : open[(focused + 1) % open.Count]).Open();
        return true;
    }

    private static appWindow Latest(List<appWindow> windows)
    {
        var latest = windows[0];
        foreach (var w in windows) if (w.ActivatedAt > latest.ActivatedAt) latest = w;
        return latest;
    }
}
