using Retrodesk.Desktop;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

/// <summary>
/// The editor's document: the untitled one its page keeps, or a text file of the user's. File menu and keys: New
/// (Ctrl+N), Open (Ctrl+O), Save (Ctrl+S), Save As (Ctrl+Shift+S), Exit. The title names the document and marks it
/// while it holds changes not on disk. Whatever would lose changes (closing, New, Open) asks Save, Don't Save or
/// Cancel first; the untitled document loses nothing by closing, as the page keeps it. A file goes back to disk
/// in the encoding, byte-order mark and line ending it came in; a new one is UTF-8. A save that fails leaves the
/// file on disk as it was and says why.
/// </summary>
public sealed class textDocument : Component, IFileOpener, ICloseGuard
{
    public TextInput? text;
    public messageBox? box;
    public fileDialog? dialog;
    /// <summary>The largest file the editor opens, in bytes.</summary>
    public long largest = 16 * 1024 * 1024;

    private TextFormat _format;
    private string _onDisk = "";
    private (DateTime, long)? _diskMark;
    private readonly DocumentSaving _saving = new();
    private appWindow? _window;
    private editorPage? _page;
    private string? _pending;

    /// <summary>The open file's place in the user's folder, or null for the untitled document.</summary>
    public string? Place { get; private set; }
    /// <summary>The place as scripts read it ("" for the untitled document).</summary>
    public string place => Place ?? "";
    /// <summary>Whether the document holds changes that the disk (or, untitled, a file) does not.</summary>
    public bool modified => text != null && (Place == null ? text.Text.Length > 0 : text.Text != _onDisk);
    public string encoding => $"{_format.Encoding}{(_format.Bom ? " with mark" : "")} " +
        $"{(_format.LineEnding == "\r\n" ? "CRLF" : _format.LineEnding == "\n" ? "LF" : "CR")}";

    public FileType Opens => FileType.Text;
    private string? System => Scene.Theme;
    private appWindow? Window => _window ??= Element.GetComponentInParents<appWindow>();
    private editorPage? Page => _page ??= Element.GetComponent<editorPage>();

    protected internal override void Load()
    {
        _format = TextFormat.New(System);
        _saving.ReadTitle(Window?.title ?? "");
        // A file handed over before the window was first shown opens now, after the page has its untitled text.
        if (_pending is { } place) { _pending = null; Read(place); }
    }

    protected internal override void Frame()
    {
        if (Window is { HasFocus: true } && !Busy && Input.KeyHeld(Key.Control))
        {
            if (Input.KeyWentDown(Key.N)) New();
            else if (Input.KeyWentDown(Key.O)) Open();
            else if (Input.KeyWentDown(Key.S)) { if (Input.KeyHeld(Key.Shift)) SaveAs(); else Save(); }
        }
        _saving.ShowTitle(Window, Place, modified);
    }

    private bool Busy => (box != null && box.IsOpen) || (dialog != null && dialog.IsOpen);

    // ---------- the menu ----------

    public void New() => AfterAsking(() =>
    {
        Place = null;
        _format = TextFormat.New(System);
        if (text != null) text.Text = "";
        Page?.Keep("");
        Focus();
    }, untitledCounts: true);

    public void Open() => AfterAsking(() =>
        dialog?.Ask(false, Place != null ? FileNames.FolderOf(Place) : "Documents", "", Read));

    public void Save()
    {
        if (Busy) return;
        if (Place == null) SaveAs();
        else Write(Place, null);
    }

    public void SaveAs()
    {
        if (Busy || dialog == null) return;
        var folder = Place != null ? FileNames.FolderOf(Place) : "Documents";
        var name = Place != null ? FileNames.NameOf(Place) : FileNames.IsLinux(System) ? "Untitled Document 1" : "*.txt";
        dialog.Ask(true, folder, name, p => Write(p, null));
    }

    /// <summary>The menu's Exit: closes the window, asking first where changes would be lost.</summary>
    public void Exit() => Window?.Close();

    public bool MayClose(appWindow window)
    {
        if (!modified || box == null) return true;
        // The first window's untitled document stays on its page; that of a further window would be lost.
        if (Place == null && Window is not { IsCopy: true }) return true;
        Ask(() => window.CloseNow(), () => window.CloseNow());
        return false;
    }

    /// <summary>A text file of the user's opened from elsewhere (the explorer): the window comes forward with it.</summary>
    public void OpenFile(string place)
    {
        // An open editor holding other unsaved work keeps it: the file goes to a further editor window.
        if (modified && Window is { IsOpen: true } window && window.BuildAnother() is { } another)
        {
            if (DocumentIn(another.Element) is { } document) { document.OpenFile(place); return; }
            window.Layer?.Discard(another);
        }
        Window?.Open();
        if (!Loaded) { _pending = place; return; }
        AfterAsking(() => Read(place));
    }

    private static textDocument? DocumentIn(Element root)
    {
        var stack = new Stack<Element>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            if (e.GetComponent<textDocument>() is { } d) return d;
            foreach (var c in e.Children) stack.Push(c);
        }
        return null;
    }

    // ---------- asking ----------

    /// <summary>Does <paramref name="then"/>, first asking whether to save what it would lose.</summary>
    private void AfterAsking(Action then, bool untitledCounts = false)
    {
        if (Busy) return;
        bool loses = modified && (Place != null || untitledCounts || Window is { IsCopy: true });
        if (!loses || box == null) { then(); return; }
        Ask(then, then);
    }

    /// <summary>Save / Don't Save / Cancel: <paramref name="saved"/> follows a save that worked, <paramref name="discard"/> a Don't Save.</summary>
    private void Ask(Action saved, Action discard)
    {
        if (box == null) return;
        var name = _saving.NameOf(Place);
        bool linux = FileNames.IsLinux(System);
        string question = System switch
        {
            "linux" => $"Save changes to document “{name}” before closing?\n\nIf you don't save, changes will be permanently lost.",
            "xp" => $"The text in the {name} file has changed.\n\nDo you want to save the changes?",
            _ => $"Do you want to save changes to {name}?",
        };
        DocumentSaving.Ask(box, dialog, Window?.title ?? "", question, System, Place, "Documents", linux ? "Untitled Document 1" : "*.txt",
            p => Write(p, saved), discard, Focus);
    }

    // ---------- disk ----------

    private void Read(string place)
    {
        var name = FileNames.NameOf(place);
        bool linux = FileNames.IsLinux(System);
        byte[] data;
        try { data = Services.Files.Read(place, largest); }
        catch (UserFileException ex)
        {
            Log.Log($"editor: {ex.Message}");
            Tell(ex.Fault switch
            {
                FileFault.TooLarge => linux ? $"“{name}” is too large to open." : $"The file {name} is too large for this editor.",
                FileFault.NotFound => linux ? $"Could not find the file “{name}”." : $"Cannot find the {name} file.",
                _ => linux ? $"Could not open the file “{name}”." : $"Cannot open the {name} file.",
            });
            return;
        }
        if (TextCodec.Decode(data, System) is not { } decoded)
        {
            Tell(linux ? $"“{name}” is not a text file; it is left as it is."
                : $"{name} is not a text file, so it cannot be opened here. It has not been changed.");
            return;
        }
        if (Place == null && text != null) Page?.Keep(text.Text);
        Place = place;
        _format = decoded.format;
        _onDisk = decoded.text;
        _diskMark = Mark(place);
        if (text != null) text.Text = decoded.text;
        Focus();
    }

    private (DateTime, long)? Mark(string place) => Services.Files.Find(place) is { } e ? (e.Modified, e.Size) : null;

    /// <summary>Writes the document to <paramref name="place"/>; <paramref name="then"/> follows when it worked.</summary>
    private void Write(string place, Action? then, bool overChanges = false, bool asUtf8 = false)
    {
        if (text == null) return;
        bool linux = FileNames.IsLinux(System);
        var name = FileNames.NameOf(place);
        // A file changed on disk since it was read or saved is not written over unasked.
        if (!overChanges && place == Place && _diskMark != null && Mark(place) is { } now && now != _diskMark && box != null)
        {
            box.Ask(Window?.title ?? "",
                linux ? $"The file “{name}” changed on disk.\n\nSave over it anyway?" : $"{name} has been changed by another program.\n\nSave over it anyway?",
                new[] { "Save Anyway", "Cancel" }, a => { if (a == "Save Anyway") Write(place, then, true, asUtf8); else Focus(); });
            return;
        }
        var format = place == Place ? _format : TextFormat.New(System);
        if (asUtf8) format = format with { Encoding = TextEncoding.Utf8 };
        var bytes = TextCodec.Encode(text.Text, format);
        if (bytes == null)
        {
            if (box == null) return;
            box.Ask(Window?.title ?? "",
                $"{name} holds characters that its encoding cannot keep.\n\nSave it as UTF-8 instead?",
                new[] { "Save as UTF-8", "Cancel" }, a => { if (a == "Save as UTF-8") Write(place, then, true, true); else Focus(); });
            return;
        }
        try { Services.Files.Write(place, bytes); }
        catch (UserFileException ex)
        {
            Log.Log($"editor: {ex.Message}");
            Tell(DocumentSaving.WriteFailed(ex.Fault, name, System));
            return;
        }
        if (Place == null) Page?.Keep("");
        Place = place;
        _format = format;
        _onDisk = text.Text;
        _diskMark = Mark(place);
        Focus();
        then?.Invoke();
    }

    private void Tell(string message)
    {
        if (box != null) box.Tell(Window?.title ?? "", message);
        else Log.Log($"editor: {message}");
    }

    private void Focus()
    {
        if (text != null && text.Shown && !Busy) Services.Keyboard.Focus(text);
    }
}
