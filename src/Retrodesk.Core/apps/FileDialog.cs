using Retrodesk.Desktop;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

/// <summary>
/// A window's Open and Save As dialog: a list of places, the files of the folder chosen, and a name field that has
/// the keyboard, so that a user can do it all by keys: type a name, Enter saves (or opens), Escape cancels. A
/// name the system refuses is said so and stays in the field; saving over a file asks first. The component sits
/// on the dialog; its parent is the shade over the window, shown and hidden with it.
/// </summary>
public sealed class fileDialog : Component, IModal, IFocusScope
{
    public Label? caption;
    public folderList? list;
    public TextInput? nameField;
    /// <summary>The label of the button that ends the dialog ("Save" or "Open").</summary>
    public Label? okLabel;
    /// <summary>The window's message box, for refusals and the question before replacing a file.</summary>
    public messageBox? box;
    /// <summary>The extension a name typed without one takes when saving.</summary>
    public string extension = ".txt";

    private bool _saving;
    private Action<string>? _then;
    private long _openedFrame = -1;
    private string _lastPick = "";
    private appWindow? _window;

    private Element Shade => Element.Parent ?? Element;
    public bool IsOpen => Shade.ActiveSelf && Element.ActiveSelf;
    /// <summary>"save", "open" or "" while closed, for scripts.</summary>
    public string mode => !IsOpen ? "" : _saving ? "save" : "open";

    private appWindow? Window => _window ??= Element.GetComponentInParents<appWindow>();
    private string? System => Scene.Theme;

    /// <summary>Shows the dialog on <paramref name="folder"/> with <paramref name="name"/> in the field;
    /// <paramref name="then"/> hears the place chosen (after any question has been answered).</summary>
    public void Ask(bool save, string folder, string name, Action<string> then)
    {
        _saving = save;
        _then = then;
        bool linux = FileNames.IsLinux(System);
        if (caption != null) caption.Text = save ? (linux ? "Save As…" : "Save As") : (linux ? "Open Files" : "Open");
        if (okLabel != null) okLabel.Text = save ? "Save" : "Open";
        list?.Go(folder);
        if (list != null) list.Chosen = Chosen;
        _lastPick = "";
        Element.Show();
        Shade.Show();
        Shade.BringToFront();
        _openedFrame = Clock.Frame;
        if (nameField != null)
        {
            nameField.Text = name;
            var (stem, _) = FileNames.Split(name, false);
            nameField.Select(0, name.StartsWith('*') ? name.Length : stem.Length);
            Services.Keyboard.Focus(nameField);
        }
        if (Window is { } w && !w.HasFocus) w.Activate();
    }

    Element IFocusScope.ScopeRoot => Shade;
    bool IFocusScope.ScopeOpen => IsOpen && Window is not { HasFocus: false };
    Element? IFocusScope.FirstFocus => nameField;

    /// <summary>Escape cancels.</summary>
    bool IFocusScope.Dismiss()
    {
        if (!IsOpen || Clock.Frame == _openedFrame) return false;
        Cancel();
        return true;
    }

    /// <summary>A place of the list on the left.</summary>
    public void Place(string folder) { list?.Go(folder); if (nameField != null) Services.Keyboard.Focus(nameField); }

    public void Cancel()
    {
        if (!IsOpen) return;
        _then = null;
        Shade.Hide();
        if (list != null) list.Chosen = null;
        if (Window is { } w) w.Activate();
    }

    /// <summary>The Save or Open button, or Enter.</summary>
    public void Ok() => Submit(nameField?.Text ?? "");

    private void Chosen(string name)
    {
        if (nameField != null) nameField.Text = name;
        Submit(name);
    }

    private void Submit(string typed)
    {
        if (!IsOpen || list == null) return;
        var name = typed.Trim();
        var folder = list.shown;
        if (FileNames.Refusal(name, System) is { } why) { Say(why); return; }
        if (_saving && Path.GetExtension(name).Length == 0) name += extension;
        var place = FileNames.Join(folder, name);
        var found = Services.Files.Find(place);
        if (!_saving)
        {
            if (found == null) { Say(FileNames.IsLinux(System) ? $"Could not find “{name}”."
                : $"{name}\nFile not found.\nCheck the file name and try again."); return; }
            if (found.Value.IsFolder) { list.Go(place); if (nameField != null) nameField.Text = ""; return; }
            Done(place);
            return;
        }
        if (found is { IsFolder: true }) { list.Go(place); if (nameField != null) nameField.Text = ""; return; }
        if (found != null && box != null)
        {
            bool linux = FileNames.IsLinux(System);
            box.Ask(linux ? "" : "Confirm Save As",
                linux ? $"A file named “{name}” already exists. Do you want to replace it?" : $"{name} already exists.\nDo you want to replace it?",
                linux ? new[] { "Replace", "Cancel" } : new[] { "Yes", "No" },
                a => { if (a is "Yes" or "Replace") Done(place); else FocusName(); });
            return;
        }
        Done(place);
    }

    private void Say(string why)
    {
        if (box == null) { Log.Log($"dialog: {why}"); return; }
        box.Ask(caption?.Text ?? "", why, new[] { "OK" }, _ => FocusName(), critical: true);
    }

    private void FocusName()
    {
        if (nameField == null || !IsOpen) return;
        Services.Keyboard.Focus(nameField);
        nameField.Select(0, nameField.Text.Length);
    }

    private void Done(string place)
    {
        var then = _then;
        _then = null;
        Shade.Hide();
        if (list != null) list.Chosen = null;
        then?.Invoke(place);
    }

    protected internal override void Frame()
    {
        if (!IsOpen || Clock.Frame == _openedFrame) return;
        if (box != null && box.IsOpen) return;
        if (list != null && list.selected != _lastPick)
        {
            // A file picked in the list gives the field its name.
            _lastPick = list.selected;
            if (_lastPick.Length > 0 && nameField != null && list.SelectedEntry is { IsFolder: false }) nameField.Text = _lastPick;
        }
        if (Window is { HasFocus: false }) return;
        if (Input.KeyWentDown(Key.Escape)) { Cancel(); return; }
        if (Input.KeyWentDown(Key.Enter) && Services.Keyboard.Focused == nameField) Ok();
    }
}
