using Retrodesk.Engine;

namespace Retrodesk.Desktop;

/// <summary>
/// The "Shut Down" dialog that Alt+F4 opens on an empty desktop: the user picks what the computer should do (shut
/// down, restart, sleep, sign out), marked beside each choice, and OK does it through the desktop's session; Cancel,
/// Escape or a press outside the dialog leave everything as it was. It opens with "shut down" chosen.
/// </summary>
public sealed class shutDownChoices : Component
{
    public session? session;
    /// <summary>The marks of the choices, in the order shut down, restart, sleep, sign out.</summary>
    public List<Element?> marks = new();

    private static readonly string[] Choices = { "shutdown", "restart", "sleep", "signout" };
    private popupMenu? _popup;

    /// <summary>"shutdown", "restart", "sleep" or "signout".</summary>
    public string chosen { get; private set; } = "shutdown";

    private popupMenu? Popup => _popup ??= Element.GetComponentInParents<popupMenu>();

    protected internal override void Load() => ShowMarks();

    protected internal override void Frame()
    {
        if (Input.KeyWentDown(Platform.Key.Escape)) Cancel();
        else if (Input.KeyWentDown(Platform.Key.Enter)) Ok();
    }

    public void Choose(string choice)
    {
        if (Array.IndexOf(Choices, choice) < 0) return;
        chosen = choice;
        ShowMarks();
    }

    public void Ok()
    {
        var choice = chosen;
        Close();
        switch (choice)
        {
            case "shutdown": session?.ShutDown(); break;
            case "restart": session?.Restart(); break;
            case "sleep": session?.Sleep(); break;
            case "signout": session?.SignOut(); break;
        }
    }

    public void Cancel() => Close();

    private void Close()
    {
        Popup?.Close();
        chosen = "shutdown";
        ShowMarks();
    }

    private void ShowMarks()
    {
        for (int i = 0; i < marks.Count && i < Choices.Length; i++) marks[i]?.SetActive(Choices[i] == chosen);
    }
}
