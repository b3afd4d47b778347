/*
 * Drives a desktop in a TestHost by script while the test looks at the same folder on disk, so the
 * icons and the files are checked against each other. Each test builds its own temporary root,
 * hands it to the host as the user's files, and lets clicks, keys and drops do the work. What must
 * outlast one host, such as icon places, lives in a preferences file given to the next.
 */
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Files;

/// <summary>The Desktop folder as icons, drops from outside, and the bin on the desktops.</summary>
public class DesktopFilesTests
{
    /// <summary>
    /// Lays out the six user folders under a temporary root, so a test can write into Desktop or
    /// Documents before the host starts.
    /// </summary>
    private static string Folder(string name)
    {
        var root = Repo.TempDir(name);
        foreach (var f in new[] { "Desktop", "Documents", "Pictures", "Music", "Videos", "Downloads" }) Directory.CreateDirectory(Path.Combine(root, f));
        return root;
    }

    [Fact]
    public void Dropped_files_are_copied_onto_the_desktop_under_a_free_name_and_kept_where_dragged_per_system()
    {
        var root = Folder("desk");
        var outside = Repo.TempDir("outside");
        var dropped = Path.Combine(outside, "report.txt");
        File.WriteAllText(dropped, "from outside");
        File.WriteAllText(Path.Combine(root, "Desktop", "report.txt"), "already here");
        // Kept outside the root and shared by the three hosts below. Each host is disposed before
        // the next one opens the same file, so an icon place can only reach the second through
        // what was stored.
        var prefs = Path.Combine(Repo.TempDir("desk-prefs"), "prefs.sqlite");
        using (var host = new TestHost("desktop10", prefsPath: prefs, files: root))
        {
            // The name report.txt is taken, so the dropped file becomes "report (2).txt" and
            // stands second, as deskFile1. In a raw string the \n stays a backslash and an n,
            // which the script itself reads as a line break.
            host.Run($"""
                frames 2
                expect #icons.desktopFiles.names == "report.txt"
                expect #deskFile0Label.text == "report.txt"
                pointer 640 400
                drop "{dropped}"
                frames 40
                expect #icons.desktopFiles.names == "report.txt\nreport (2).txt"
                drag #deskFile1 500 300
                frames 1
                """);
            Assert.Equal("from outside", File.ReadAllText(Path.Combine(root, "Desktop", "report (2).txt")));
            // The source must still be there: a drop copies and does not move.
            Assert.Equal("from outside", File.ReadAllText(dropped));
        }
        using (var host = new TestHost("desktop10", prefsPath: prefs, files: root))
        {
            host.Run("frames 2");
            var icon = host.Scene.FindById("deskFile1")!;
            // The drag ended at x 500; the range leaves room for the icon's left edge not lying
            // right under the pointer.
            Assert.InRange(icon.Rect.X, 440, 520);
        }
        using (var host = new TestHost("desktop7", prefsPath: prefs, files: root))
        {
            // Another system keeps its own places: the icon stands in its column at the right.
            host.Run("frames 2\nexpect #icons.desktopFiles.names == \"report.txt\\nreport (2).txt\"");
            Assert.True(host.Scene.FindById("deskFile1")!.Rect.X > 1100);
        }
    }

    [Fact]
    public void The_bin_icon_fills_and_empties_and_its_window_restores_and_empties_on_disk()
    {
        var root = Folder("bin-window");
        File.WriteAllText(Path.Combine(root, "Documents", "a.txt"), "alpha");
        File.WriteAllText(Path.Combine(root, "Documents", "b.txt"), "beta");
        using var host = new TestHost("apps test win10", files: root);
        // Both deletes click row0, because b.txt moves up once a.txt is gone. In the bin b.txt is
        // row1 and is restored, which leaves a.txt alone to be emptied; hence the question speaks
        // of one item.
        host.Run("""
            click #open-explorer
            click #apps/explorer/nav-documents
            frames 2
            click #apps/explorer/row0
            key Delete
            # Not so soon that the two clicks make a double click.
            wait 1
            click #apps/explorer/row0
            key Delete
            frames 1
            expect #apps/explorer/files.folderList.names == ""
            call #apps/bin.appWindow Open
            frames 2
            expect #apps/bin/files.folderList.names == "a.txt\nb.txt"
            expect #apps/bin/row0/type.text == "Documents"
            expect #apps/bin/status.text == "2 items"
            click #apps/bin/row1
            click #apps/bin/restoreButton
            frames 1
            expect #apps/bin/files.folderList.names == "a.txt"
            click #apps/bin/emptyButton
            frames 1
            expect #apps/bin/box/dialog.messageBox.message == "Are you sure you want to permanently delete this item?"
            key Enter
            frames 1
            expect #apps/bin/files.folderList.names == ""
            """);
        Assert.Equal("beta", File.ReadAllText(Path.Combine(root, "Documents", "b.txt")));
        Assert.False(File.Exists(Path.Combine(root, "Documents", "a.txt")));
        // Anything left in the bin fails here, not just a.txt itself. The .bin folder has to
        // remain, as listing a missing folder throws.
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(root, ".bin")));
    }

    [Theory]
    [InlineData("desktop10", "win10")]
    [InlineData("desktopXP", "xp")]
    [InlineData("desktopLinux", "linux")]
    public void The_bin_icon_shows_whether_the_bin_holds_something(string scene, string system)
    {
        // The system name only tells the cases apart; the discard counts as a use of the
        // parameter.
        _ = system;
        var root = Folder("bin-icon");
        File.WriteAllText(Path.Combine(root, "Desktop", "old.txt"), "x");
        using var host = new TestHost(scene, files: root);
        host.Run("""
            frames 2
            expect #binIconPicture.picture == "icons/recycle-bin"
            click #deskFile0
            key Delete
            frames 40
            expect #icons.desktopFiles.names == ""
            expect #binIconPicture.picture == "icons/recycle-bin-full"
            """);
    }
}
