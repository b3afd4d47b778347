/*
 * Opens the explorer on four desktops and double-clicks its way from Documents into a folder and
 * on to a text file, which must come up in the editor with its text.
 */
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Files;

/// <summary>On every desktop the explorer opens a folder, and a file, with a double-click on its row.</summary>
public class ExplorerDoubleClickTests
{
    [Theory]
    [InlineData("desktopXP")]
    [InlineData("desktop7")]
    [InlineData("desktop10")]
    [InlineData("desktopLinux")]
    public void A_double_click_opens_a_folder_and_a_file(string scene)
    {
        var root = Repo.TempDir("dbl-" + scene);
        Directory.CreateDirectory(Path.Combine(root, "Documents", "inner"));
        File.WriteAllText(Path.Combine(root, "Documents", "inner", "note.txt"), "hello");
        using var host = new TestHost(scene, files: root);
        // Both double-clicks go to row0: first it is the folder "inner", then, once the list shows
        // that folder, note.txt. The frames between them let the list change, or the second would
        // hit the folder again.
        host.Run("""
            frames 5
            open explorer
            frames 2
            click #apps/explorer/nav-documents
            frames 2
            expect #apps/explorer/files.folderList.names == "inner"
            doubleclick #apps/explorer/row0
            frames 2
            expect #apps/explorer/files.folderList.names == "note.txt"
            doubleclick #apps/explorer/row0
            frames 2
            expect #apps/notepad.shown == true
            expect #apps/notepad/text.text == "hello"
            """);
    }
}
