using Retrodesk.Desktop;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

/// <summary>
/// The task manager: the windows open on the desktop in a list that follows them as they open and close (a row
/// is chosen with a click; "End task" closes its window as the window's close button would, so an editor with
/// unsaved work asks first; "Switch to" brings it forward), the processes behind them and beside them, and the
/// machine's load. The processes' and the load's figures are invented: drawn from the seeded random source once a
/// second while the window shows, each moving a little from the last, with a history of the processor's load
/// drawn as bars. Pages are chosen by <see cref="Show"/>; a window with a short and a long view (<see
/// cref="fewerView"/>, <see cref="moreView"/>) switches between them with <see cref="ToggleDetails"/>.
/// </summary>
public sealed partial class taskManager : Component
{
    /// <summary>The pages (named by the end of their ids after "page-") and the marks of their tabs, paired by position.</summary>
    public List<Element?> pages = new();
    public List<Element?> marks = new();

    /// <summary>One row per window that fits the list: a button whose children whose ids end in "-icon", "-name",
    /// "-status" and "-mark" show the window's icon, title, state and whether the row is chosen.</summary>
    public List<Button?> rows = new();
    /// <summary>The buttons that act on the chosen row; they cannot be pressed while none is chosen.</summary>
    public List<Button?> rowButtons = new();
    /// <summary>What the status column says of a window.</summary>
    public string running = "Running";
    /// <summary>The rows' text, and the chosen row's (over its mark).</summary>
    public Rgba rowText = Rgba.Black, chosenText = Rgba.White;

    /// <summary>The rows of the processes page: children whose ids end in "-name", "-user", "-cpu" and "-mem".</summary>
    public List<Element?> processRows = new();
    /// <summary>The processes that run beside the windows, separated by spaces, and what the windows' own are
    /// called after their app's name ("calculator" + ".exe").</summary>
    public string services = "";
    public string suffix = ".exe";
    /// <summary>Whose the background processes are; the windows' are the user's.</summary>
    public string systemUser = "SYSTEM";

    /// <summary>The history of the processor's load: bars from the oldest to the newest, each growing upwards from
    /// the bottom of <see cref="graph"/>.</summary>
    public Element? graph;
    public List<Element?> bars = new();
    /// <summary>The memory in use, as one bar in <see cref="memoryGraph"/>.</summary>
    public Element? memoryGraph;
    public Element? memoryBar;
    /// <summary>Labels of the figures: the load now, the memory in use, the totals and the status line, each with
    /// its format ({0} the processes, {1} the load in percent, {2} the memory in use and {3} all of it, in MB, {4}
    /// the memory in use in percent).</summary>
    public Label? cpuLabel, memoryLabel, totalsLabel, statusLabel;
    public string cpuFormat = "{1} %", memoryFormat = "{2} MB", totalsFormat = "Processes {0}", statusFormat = "Processes: {0}   CPU Usage: {1}%";
    /// <summary>All the memory there is, in MB.</summary>
    public int memoryTotal = 1024;

    /// <summary>The page shown first ("": the first of <see cref="pages"/>).</summary>
    public string firstPage = "";
    /// <summary>A window with a short view and a long one: the short one is <see cref="shortPage"/> alone, without
    /// <see cref="tabs"/>; the long one the tabs, from <see cref="longPage"/>. The button's label says which comes next.</summary>
    public bool fewerDetails;
    public Element? tabs;
    public string shortPage = "apps", longPage = "processes";
    public Label? detailsLabel, detailsArrow;
    public string moreText = "More details", fewerText = "Fewer details", moreArrow = "▾", fewerArrow = "▴";

    /// <summary>The new task's dialog: a field for an app's name and a line that says what went wrong.</summary>
    public Element? newTaskDialog;
    public TextInput? newTaskField;
    public Label? newTaskNote;
    public string notFound = "Cannot find '{0}'. Make sure you typed the name correctly, and then try again.";

    /// <summary>The page on show ("apps", "processes", "performance").</summary>
    public string page { get; private set; } = "";
    /// <summary>Whether the long view shows.</summary>
    public bool details { get; private set; }

    private readonly List<appWindow> _listed = new();
    private appWindow? _chosen;
    private appLayer? _layer;

    protected internal override void Load()
    {
        _layer = LayerOf(Element);
        Seed();
        if (firstPage.Length > 0) Show(firstPage);
        else if (pages.Count > 0 && pages[0]?.Id is { } first) Show(PageName(first));
        ShowDetails();
        newTaskDialog?.Hide();
        Refresh();
    }

    protected internal override void Frame()
    {
        Refresh();
        if (Clock.Time >= _nextSample && !_paused) Sample();
    }

    private static appLayer? LayerOf(Element e)
    {
        for (var p = e.Parent; p != null; p = p.Parent)
            if (p.GetComponent<appLayer>() is { } layer) return layer;
        return null;
    }

    /// <summary>The titles of the windows listed, one a line, in the order of the list.</summary>
    public string listed => string.Join("\n", _listed.Select(w => w.title));
    /// <summary>The chosen window's title, or "".</summary>
    public string chosen => _chosen?.title ?? "";

    /// <summary>Shows the page of that name ("apps", "processes", "performance").</summary>
    public void Show(string name)
    {
        for (int i = 0; i < pages.Count; i++)
        {
            if (pages[i] is not { } p) continue;
            bool mine = PageName(p.Id ?? "") == name;
            p.SetActive(mine);
            if (i < marks.Count) marks[i]?.SetActive(mine);
            if (mine) page = name;
        }
    }

    /// <summary>Chooses the row of that number (from 1).</summary>
    public void Choose(string row)
    {
        if (!int.TryParse(row, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n)) return;
        _chosen = n >= 1 && n <= _listed.Count ? _listed[n - 1] : null;
        Refresh();
    }

    /// <summary>Closes the chosen window as its close button would: a window with unsaved work asks first.</summary>
    public void EndTask()
    {
        var w = _chosen;
        if (w == null || !w.IsOpen) return;
        w.Close();
        Refresh();
    }

    /// <summary>Brings the chosen window forward with the focus, restored if it was minimised.</summary>
    public void SwitchTo()
    {
        var w = _chosen;
        if (w == null || !w.IsOpen) return;
        w.Open();
    }

    /// <summary>Between the short view and the long one.</summary>
    public void ToggleDetails()
    {
        details = !details;
        ShowDetails();
    }

    private void ShowDetails()
    {
        if (!fewerDetails) return;
        tabs?.SetActive(details);
        Show(details ? longPage : shortPage);
        if (detailsLabel != null) detailsLabel.Text = details ? fewerText : moreText;
        if (detailsArrow != null) detailsArrow.Text = details ? fewerArrow : moreArrow;
    }

    /// <summary>Asks for the name of an app to open.</summary>
    public void NewTask()
    {
        if (newTaskDialog == null) return;
        if (newTaskField != null) newTaskField.Text = "";
        if (newTaskNote != null) newTaskNote.Text = "";
        newTaskDialog.Show();
        newTaskDialog.BringToFront();
        if (newTaskField != null) Services.Keyboard.Focus(newTaskField);
    }

    /// <summary>Opens the app whose name was typed (its window's name, its title, or its process's name), a
    /// further window of an app that has several.</summary>
    public void RunNewTask()
    {
        var typed = (newTaskField?.Text ?? "").Trim();
        if (typed.Length == 0) return;
        var w = Find(typed);
        if (w == null)
        {
            if (newTaskNote != null) newTaskNote.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, notFound, typed);
            // The name stays, chosen, to be typed again.
            if (newTaskField != null)
            {
                Services.Keyboard.Focus(newTaskField);
                newTaskField.Select(0, newTaskField.Text.Length);
            }
            return;
        }
        newTaskDialog?.Hide();
        if (w.several && w.IsOpen) w.OpenNew();
        else w.Open();
    }

    public void CancelNewTask() => newTaskDialog?.Hide();

    private appWindow? Find(string typed)
    {
        if (_layer == null) return null;
        var name = suffix.Length > 0 && typed.EndsWith(suffix, StringComparison.OrdinalIgnoreCase) ? typed[..^suffix.Length] : typed;
        foreach (var w in _layer.windows)
        {
            if (w == null || w.IsCopy) continue;
            if (string.Equals(w.App, name, StringComparison.OrdinalIgnoreCase) || string.Equals(w.Name, name, StringComparison.OrdinalIgnoreCase)
                || string.Equals(w.title, typed, StringComparison.OrdinalIgnoreCase))
                return w;
        }
        return null;
    }

    /// <summary>The list follows the open windows, in the order they were opened.</summary>
    private void Refresh()
    {
        _listed.Clear();
        if (_layer != null)
            foreach (var w in _layer.windows)
                if (w != null && w.IsOpen) _listed.Add(w);
        _listed.Sort((a, b) => a.OpenedAt.CompareTo(b.OpenedAt));
        if (_chosen != null && !_listed.Contains(_chosen)) _chosen = null;
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i] is not { } row) continue;
            var w = i < _listed.Count ? _listed[i] : null;
            row.SetActive(w != null);
            if (w == null) continue;
            foreach (var c in row.Children)
            {
                var id = c.Id ?? "";
                if (id.EndsWith("-icon", StringComparison.Ordinal) && c is ImageElement img) img.Picture = w.icon;
                else if (id.EndsWith("-name", StringComparison.Ordinal) && c is Label name) Write(name, w.title, w == _chosen);
                else if (id.EndsWith("-status", StringComparison.Ordinal) && c is Label status) Write(status, running, w == _chosen);
                else if (id.EndsWith("-mark", StringComparison.Ordinal)) c.SetActive(w == _chosen);
            }
        }
        foreach (var b in rowButtons) if (b != null) b.Interactable = _chosen != null;
    }

    private static void Write(Label label, string text)
    {
        if (label.Text != text) label.Text = text;
    }

    private void Write(Label label, string text, bool chosen)
    {
        Write(label, text);
        label.TextColor = chosen ? chosenText : rowText;
    }

    private static string PageName(string id)
    {
        int slash = id.LastIndexOf('/');
        var tail = slash < 0 ? id : id[(slash + 1)..];
        return tail.StartsWith("page-", StringComparison.Ordinal) ? tail[5..] : tail;
    }
}
