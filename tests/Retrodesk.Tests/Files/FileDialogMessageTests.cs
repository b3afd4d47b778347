using System.Text.Json;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Files;

/// <summary>
/// The messages of the Open and Save As dialogs answered by keys: the key closes the message alone, and the dialog
/// stays open with the name in its field, ready for another try; it neither sends the name again nor goes away.
/// </summary>
public class FileDialogMessageTests
{
    // desktop, app, the dialog's key, the name typed, the message the dialog gives, the key that answers it
    public static TheoryData<string, string, string, string, string, string> Cases => new()
    {
        { "desktop10", "notepad", "Ctrl+O", "nothing.txt", "nothing.txt\nFile not found.\nCheck the file name and try again.", "Enter" },
        { "desktop10", "notepad", "Ctrl+O", "nothing.txt", "nothing.txt\nFile not found.\nCheck the file name and try again.", "Escape" },
        { "desktopLinux", "notepad", "Ctrl+O", "nothing.txt", "Could not find “nothing.txt”.", "Enter" },
        { "desktop10", "notepad", "Ctrl+S", "a?b", "", "Enter" },
        { "desktop10", "notepad", "Ctrl+S", "a?b", "", "Escape" },
        { "desktopXP", "notepad", "Ctrl+S", "there", "there.txt already exists.\nDo you want to replace it?", "Escape" },
        { "desktopLinux", "notepad", "Ctrl+S", "there", "A file named “there.txt” already exists. Do you want to replace it?", "Escape" },
        { "desktop10", "paint", "Ctrl+O", "nothing.png", "", "Enter" },
        { "desktopLinux", "paint", "Ctrl+O", "nothing.png", "", "Enter" },
        { "desktop7", "paint", "Ctrl+S", "a:b", "", "Enter" },
        { "desktop10", "paint", "Ctrl+S", "there.txt", "", "Escape" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_key_answers_the_message_and_leaves_the_dialog_open(string scene, string app, string dialogKey, string name, string message,
        string answer)
    {
        var root = Repo.TempDir("dialog-message");
        foreach (var f in new[] { "Desktop", "Documents", "Pictures", "Music", "Videos", "Downloads" }) Directory.CreateDirectory(Path.Combine(root, f));
        File.WriteAllText(Path.Combine(root, "Documents", "there.txt"), "kept");
        File.WriteAllText(Path.Combine(root, "Pictures", "there.txt"), "kept");
        using var host = new TestHost(scene, files: root);
        string box = $"#apps/{app}/box/dialog.messageBox", dialog = $"#apps/{app}/fileDialog/dialog.fileDialog";
        string mode = dialogKey == "Ctrl+O" ? "open" : "save";
        host.Run($"""
            frames 3
            open {(app == "notepad" ? "editor" : app)}
            frames 2
            key {dialogKey}
            frames 1
            expect {dialog}.mode == "{mode}"
            key Ctrl+A
            type "{name}"
            key Enter
            frames 1
            """);
        var said = (string)host.Eval(box + ".message")!;
        Assert.NotEqual("", said);
        if (message.Length > 0) Assert.Equal(message, said);
        host.Run($"""
            key {answer}
            frames 2
            expect {box}.message == ""
            expect {dialog}.mode == "{mode}"
            """);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(root, "Documents", "there.txt")));
        // The name is still there and has the keyboard: Enter sends it again, and the message comes back.
        host.Run($"""
            key Enter
            frames 1
            expect {box}.message == {JsonSerializer.Serialize(said)}
            """);
    }
}

/// <summary>The same with the real keyboard on the real window: the Enter that closes the message is its alone.</summary>
[Trait("Category", "Window")]
public class RealFileDialogMessageTests
{
    [Theory]
    [InlineData("desktop10")]
    [InlineData("desktopLinux")]
    public void Enter_closes_the_message_and_leaves_the_dialog_open(string scene)
    {
        using var window = new LiveWindow("--scene", scene, "--open", "editor");
        const string box = "#apps/notepad/box/dialog.messageBox";
        const string dialog = "#apps/notepad/fileDialog/dialog.fileDialog";
        window.Until("#apps/notepad.shown", "true");
        window.Xdo("key", "ctrl+o");
        window.Until(dialog + ".mode", "\"open\"");
        window.Xdo("type", "nothing.txt");
        window.Xdo("key", "Return");
        window.Until(box + ".choices", "\"OK\"");
        window.Xdo("key", "Return");
        window.Until(box + ".message", "\"\"");
        window.Send("frames 10");
        Assert.Equal("\"\"", window.Get(box + ".message"));
        Assert.Equal("\"open\"", window.Get(dialog + ".mode"));
        Assert.Equal(0, window.Finish());
    }
}
