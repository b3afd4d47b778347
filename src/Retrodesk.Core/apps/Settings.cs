using Retrodesk.Desktop;
using Retrodesk.Engine;
using Retrodesk.Startup;
using Retrodesk.State;

namespace Retrodesk.Apps;

/// <summary>
/// The settings window of a desktop: one page at a time (<see cref="pages"/>, each named by the end of its id,
/// chosen by <see cref="Show"/>). Account: the user's name, changed at once everywhere the desktop shows it and
/// kept in the preference store. Date and time: the clock's 12 or 24 hours, for every clock at once. About: the program's version and the system simulated, and
/// a way to Reset.
/// Personalisation, the user's picture, Sound and Mouse: see the other part of this class.
/// </summary>
public sealed partial class settings : Component
{
    public List<Element?> pages = new();
    /// <summary>A mark beside each page's button, in the order of <see cref="pages"/>: shown for the page on show.</summary>
    public List<Element?> marks = new();
    /// <summary>Where the name is typed, and what the page says after a change (or why there was none).</summary>
    public TextInput? nameField;
    public Label? nameNote;
    public Label? versionLabel;
    public Label? systemLabel;
    /// <summary>The marks of the clock's two choices on the Date and time page.</summary>
    public Element? hours12, hours24;
    /// <summary>The system simulated, as the About page names it.</summary>
    public string system = "";
    /// <summary>The id of the desktop's Personalise window.</summary>
    public string personaliseWindow = "personalise";

    /// <summary>The page on show: the end of its id ("account", "about"…).</summary>
    public string page { get; private set; } = "";

    /// <summary>The longest name kept: the name form's field takes no more.</summary>
    private const int MaxName = 40;

    protected internal override void Load()
    {
        if (versionLabel != null) versionLabel.Text = "Version " + Services.ProgramVersion;
        if (systemLabel != null && system.Length > 0) systemLabel.Text = system;
        if (nameField != null && Prefs.HasKey(PrefKeys.Nome)) nameField.Text = Prefs.GetString(PrefKeys.Nome);
        ShowHours();
        LoadPages();
        if (page.Length == 0 && pages.Count > 0 && pages[0]?.Id is { } first) Show(PageName(first));
    }

    /// <summary>Shows the page of that name ("account", "about").</summary>
    public void Show(string name)
    {
        for (int i = 0; i < pages.Count; i++)
        {
            var p = pages[i];
            if (p == null) continue;
            bool mine = PageName(p.Id ?? "") == name;
            p.SetActive(mine);
            if (i < marks.Count) marks[i]?.SetActive(mine);
            if (mine) page = name;
        }
    }

    /// <summary>Keeps the typed name and writes it wherever the desktop shows the user's name.</summary>
    public void SaveName()
    {
        if (nameField == null) return;
        var name = nameField.Text.Trim();
        if (name.Length == 0 || name.Length > MaxName)
        {
            if (nameNote != null) nameNote.Text = name.Length == 0 ? "Type a name first." : $"A name has at most {MaxName} letters.";
            return;
        }
        Prefs.SetString(PrefKeys.Nome, name);
        nameField.Text = name;
        foreach (var c in Scene.Components)
            if (c is loadnameuser shown) shown.Refresh();
        if (nameNote != null) nameNote.Text = "Your name is now " + name + ".";
    }

    /// <summary>The clock's hours, "12" or "24", for every clock of every desktop, at once.</summary>
    public void SetHours(string hours)
    {
        if (hours is not ("12" or "24")) return;
        Prefs.SetInt(PrefKeys.ClockHours, hours == "12" ? 12 : 24);
        foreach (var c in Scene.Components)
        {
            if (c is relogio clock) clock.Refresh();
            else if (c is session s) s.Refresh();
        }
        ShowHours();
    }

    /// <summary>"12", "24", or "" while none was chosen.</summary>
    public string hours => Prefs.HasKey(PrefKeys.ClockHours)
        ? Prefs.GetInt(PrefKeys.ClockHours).ToString(System.Globalization.CultureInfo.InvariantCulture) : "";

    private void ShowHours()
    {
        hours12?.SetActive(hours == "12");
        hours24?.SetActive(hours == "24");
    }

    /// <summary>Opens the desktop's Personalise window.</summary>
    public void Personalise() => Scene.FindById(personaliseWindow)?.GetComponent<appWindow>()?.Open();

    /// <summary>The "reset" scene, which asks before the store is emptied; Back returns here.</summary>
    public void Reset()
    {
        Prefs.SetString(PrefKeys.SceneToBack, SceneManager.ActiveSceneName);
        SceneManager.LoadScene("reset");
    }

    private static string PageName(string id)
    {
        int slash = id.LastIndexOf('/');
        var tail = slash < 0 ? id : id[(slash + 1)..];
        return tail.StartsWith("page-", StringComparison.Ordinal) ? tail[5..] : tail;
    }
}
