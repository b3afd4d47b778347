using Retrodesk.Desktop;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

/// <summary>
/// What the windows that keep a document of the user's (the editor, the painting program) share: the title that
/// names the document and marks changes not on disk, the question before changes are lost (each system's words
/// for its answers), and how a failed write is told.
/// </summary>
internal sealed class DocumentSaving
{
    private string? _lastTitle;

    /// <summary>The untitled document's name and what follows the name in the title (" - Paint").</summary>
    public string Untitled { get; private set; } = "Untitled";
    public string Suffix { get; private set; } = "";

    /// <summary>Takes the untitled name and the suffix from the window's title as the scene data gives it.</summary>
    public void ReadTitle(string title)
    {
        int dash = title.IndexOf(" - ", StringComparison.Ordinal);
        if (dash > 0) { Untitled = title[..dash]; Suffix = title[dash..]; }
        else if (title.Length > 0) { Untitled = title; Suffix = ""; }
    }

    /// <summary>The document's name: the file's, or the untitled one.</summary>
    public string NameOf(string? place) => place != null ? FileNames.NameOf(place) : Untitled;

    /// <summary>Shows the title; a file with changes not on disk is marked with a star.</summary>
    public void ShowTitle(appWindow? window, string? place, bool modified)
    {
        if (window == null) return;
        var title = (place != null && modified ? "*" : "") + NameOf(place) + Suffix;
        if (title == _lastTitle) return;
        _lastTitle = title;
        window.title = title;
    }

    /// <summary>That system's three answers to the question: save, don't save, cancel.</summary>
    public static string[] Answers(string? system) => FileNames.IsLinux(system) ? new[] { "Save", "Close without Saving", "Cancel" }
        : system == "xp" ? new[] { "Yes", "No", "Cancel" } : new[] { "Save", "Don't Save", "Cancel" };

    /// <summary>
    /// Asks whether to save first. Save writes the document where it is (<paramref name="place"/>), or asks for a
    /// name in <paramref name="folder"/> when it has none; <paramref name="write"/> does the writing. Don't Save
    /// runs <paramref name="discard"/>, Cancel <paramref name="cancel"/>.
    /// </summary>
    public static void Ask(messageBox box, fileDialog? dialog, string caption, string question, string? system, string? place,
        string folder, string newName, Action<string> write, Action discard, Action? cancel = null)
    {
        var answers = Answers(system);
        box.Ask(caption, question, answers, a =>
        {
            if (a == answers[0])
            {
                if (place != null) write(place);
                else dialog?.Ask(true, folder, newName, write);
            }
            else if (a == answers[1]) discard();
            else cancel?.Invoke();
        });
    }

    /// <summary>What a write that failed says, in that system's words; the file on disk is always as it was.</summary>
    public static string WriteFailed(FileFault fault, string name, string? system)
    {
        bool linux = FileNames.IsLinux(system);
        return fault switch
        {
            FileFault.Full => linux ? $"There is not enough space to save “{name}”. The file on disk is unchanged."
                : $"There is not enough space on the disk to save {name}. The file on disk has not been changed.",
            FileFault.ReadOnly => linux ? $"You do not have the permissions needed to save “{name}”. The file on disk is unchanged."
                : $"Access is denied: {name} cannot be saved here. The file on disk has not been changed.",
            FileFault.Outside => linux ? $"“{name}” leads outside your files, so it is not written."
                : $"{name} points outside your files, so it is not written.",
            _ => linux ? $"Could not save “{name}”. The file on disk is unchanged." : $"Cannot save {name}. The file on disk has not been changed.",
        };
    }
}
