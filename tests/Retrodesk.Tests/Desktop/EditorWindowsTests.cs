using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>
/// Text files opened from the explorer: an editor that is empty or holds its file unchanged takes the next file; one
/// that holds unsaved work keeps it, and the file opens in a further editor window.
/// </summary>
public class EditorWindowsTests
{
    public static TheoryData<string, string> Desktops => new()
    {
        { "desktopXP", "" },
        { "desktop10", "" },
        { "desktopLinux", "" },
    };

    [Theory]
    [MemberData(nameof(Desktops))]
    public void A_file_goes_to_the_first_editor_unless_it_holds_unsaved_work(string scene, string toDesktop)
    {
        var root = Repo.TempDir("editor-windows-" + scene);
        foreach (var f in new[] { "Desktop", "Documents", "Pictures", "Music", "Videos", "Downloads" }) Directory.CreateDirectory(Path.Combine(root, f));
        File.WriteAllText(Path.Combine(root, "Documents", "a.txt"), "alpha");
        File.WriteAllText(Path.Combine(root, "Documents", "b.txt"), "beta");
        using var host = new TestHost(scene, files: root);
        host.Run("frames 3\n" + toDesktop + "\nframes 2");
        host.Run("""
            open explorer
            frames 2
            click #apps/explorer/nav-documents
            frames 2
            expect #apps/explorer/files.folderList.names == "a.txt\nb.txt"
            doubleclick #apps/explorer/row0
            frames 2
            expect #apps/notepad.shown == true
            expect #apps/notepad/text.text == "alpha"
            call #apps/explorer.appWindow Open
            frames 2
            doubleclick #apps/explorer/row1
            frames 2
            expect #apps/notepad/text.text == "beta"
            expect #apps/notepad/body.textDocument.place == "Documents/b.txt"
            """);
        Assert.Null(host.Scene.FindById("apps/notepad-2"));

        // Changed and not saved: the next file opens beside it, and nothing asks about the first one's changes.
        host.Run("""
            click #apps/notepad/text
            key Ctrl+End
            type "!"
            frames 2
            call #apps/explorer.appWindow Open
            frames 2
            doubleclick #apps/explorer/row0
            frames 2
            expect #apps/notepad-2.shown == true
            expect #apps/notepad-2/text.text == "alpha"
            expect #apps/notepad-2/body.textDocument.place == "Documents/a.txt"
            expect #apps/notepad/text.text == "beta!"
            expect #apps/notepad/body.textDocument.place == "Documents/b.txt"
            expect #apps/notepad/box/dialog.shown == false
            """);
        Assert.True(host.Scene.FindById("apps/notepad-2")!.GetComponent<Retrodesk.Desktop.appWindow>()!.HasFocus);
        Assert.Equal("beta", File.ReadAllText(Path.Combine(root, "Documents", "b.txt")));
    }
}
