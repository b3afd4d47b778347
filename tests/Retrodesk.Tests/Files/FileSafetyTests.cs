/*
 * User files are driven both through the explorer in a TestHost and directly through
 * DiskUserFiles, with the disk itself checked afterwards. Folder gives each test a fresh root with
 * the six standard folders, and outside targets lie in a separate temporary folder. The tests
 * cover refused names, paths and links that leave the root, a very large folder, and copy, cut and
 * paste. Scripts act by clicks and keys, so the order of their lines matters: a row must be
 * selected before a key can act on it.
 */
using Retrodesk.Apps;
using Retrodesk.Host.Platform;
using Retrodesk.Platform;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Files;

/// <summary>Names users give and places that lead outside: refused with the system's words, nothing written elsewhere.</summary>
public class FileSafetyTests
{
    /// <summary>
    /// The root holds exactly these six entries at the start; the bad-name test counts them again
    /// to show that nothing was added beside them.
    /// </summary>
    private static string Folder(string name)
    {
        var root = Repo.TempDir(name);
        foreach (var f in new[] { "Desktop", "Documents", "Pictures", "Music", "Videos", "Downloads" }) Directory.CreateDirectory(Path.Combine(root, f));
        return root;
    }

    /// <summary>
    /// The wording depends on the system as well as the fault. The two long names are both 256
    /// bytes in UTF-8: 256 times a one-byte n, and 128 times é at two bytes each. The Linux row
    /// therefore fails if length is counted in characters.
    /// </summary>
    public static TheoryData<string, string, string> BadNames => new()
    {
        { "win10", "a/b", "A file name can't contain any of the following characters:\n\\ / : * ? \" < > |" },
        { "win10", "..\\up", "A file name can't contain any of the following characters:\n\\ / : * ? \" < > |" },
        { "win10", "..", "The file name is not valid." },
        { "win10", "bell\u0007", "The file name is not valid." },
        { "win10", "CON", "The specified device name is invalid." },
        { "win7", "lpt1.txt", "The specified device name is invalid." },
        { "xp", "a:b", "A file name cannot contain any of the following characters:\n\\ / : * ? \" < > |" },
        { "win10", new string('n', 256), "The file name is too long." },
        { "linux", "a/b", "File names cannot contain “/”." },
        { "linux", "..", "A file cannot be called “..”." },
        { "linux", "tab\there", "File names cannot contain control characters." },
        { "linux", new string('é', 128), "The name is too long." },
    };

    [Theory]
    [MemberData(nameof(BadNames))]
    public void A_bad_name_is_refused_with_the_systems_words_and_the_file_stays(string system, string name, string message)
    {
        var root = Folder("names");
        File.WriteAllText(Path.Combine(root, "Documents", "keep.txt"), "kept");
        using var host = new TestHost("apps test " + system, files: root);
        // keep.txt is the only file in Documents, so row0 is that file and F2 opens the rename
        // field on it.
        host.Run("click #open-explorer\nclick #apps/explorer/nav-documents\nframes 2\nclick #apps/explorer/row0\nkey F2\nframes 1");
        var field = (Retrodesk.Engine.TextInput)host.Scene.FindById("apps/explorer/renameField")!;
        // The text is set directly, so the test does not depend on how a tab or a bell character
        // would be typed.
        field.Text = name;
        host.Run("key Enter\nframes 1");
        Assert.Equal(message, host.Eval("#apps/explorer/box/dialog.messageBox.message"));
        // The name must be unchanged and alone: a rename that went through, or a second file made
        // under the bad name, would both show here.
        Assert.Equal(new[] { "keep.txt" }, Directory.GetFiles(Path.Combine(root, "Documents")).Select(Path.GetFileName));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(root, "Documents", "keep.txt")));
        // Nothing was made beside the six folders either.
        Assert.Equal(6, Directory.GetFileSystemEntries(root).Length);
    }

    [Fact]
    public void Places_that_climb_out_or_links_that_lead_outside_are_not_written_through()
    {
        var root = Folder("links");
        var outside = Repo.TempDir("outside-target");
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "outside");
        // One link leads to a file and one to a folder, because a write can escape through its
        // last part or through a folder on the way.
        File.CreateSymbolicLink(Path.Combine(root, "Documents", "link.txt"), Path.Combine(outside, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(root, "Documents", "away"), outside);
        var files = new DiskUserFiles(root);
        // In order: climbing out at once, climbing out after entering a folder (Documents, back to
        // the root, then above it), a linked file, a new file under a linked folder, and a rooted
        // path.
        foreach (var place in new[] { "../x.txt", "Documents/../../x.txt", "Documents/link.txt", "Documents/away/new.txt", "/etc/x" })
        {
            var ex = Assert.Throws<UserFileException>(() => files.Write(place, "x"u8));
            Assert.Equal(FileFault.Outside, ex.Fault);
        }
        // For making a folder and moving, only the exception type is checked, not which fault it
        // carries.
        Assert.Throws<UserFileException>(() => files.CreateFolder("Documents/away/sub"));
        Assert.Throws<UserFileException>(() => files.Move("Documents/away", "Documents/away2/x"));
        Assert.Equal("outside", File.ReadAllText(Path.Combine(outside, "secret.txt")));
        // Neither new.txt nor sub may have come through the linked folder; the file list catches
        // the first.
        Assert.Equal(new[] { "secret.txt" }, Directory.GetFiles(outside).Select(Path.GetFileName));
        // Reading through a link is what a user's own file manager does too.
        Assert.Equal("outside"u8.ToArray(), files.Read("Documents/link.txt", 100));
        // Deleting the link sends the link to the bin, never what it points to.
        new RecycleBin(files, new FixedClock()).Delete("Documents/link.txt");
        Assert.Equal("outside", File.ReadAllText(Path.Combine(outside, "secret.txt")));
    }

    /// <summary>
    /// The bin takes its time from a clock, and a fixed one keeps the deletion independent of the
    /// machine's date and culture.
    /// </summary>
    private sealed class FixedClock : ILocalClock
    {
        public DateTime Now => new(2026, 3, 14, 9, 0, 0);
        public System.Globalization.CultureInfo Culture => System.Globalization.CultureInfo.InvariantCulture;
    }

    [Fact]
    public void Ten_thousand_files_list_in_the_same_few_rows_and_the_keys_and_wheel_reach_the_last()
    {
        var root = Folder("many");
        var docs = Path.Combine(root, "Documents");
        // The numbers are not padded, so order matters: f10000.txt comes last only if digits are
        // compared as numbers. Compared as plain text, f9999.txt would be last.
        for (int i = 1; i <= 10_000; i++) File.WriteAllBytes(Path.Combine(docs, $"f{i}.txt"), Array.Empty<byte>());
        using var host = new TestHost("apps test win10", files: root);
        host.Run("""
            click #open-explorer
            click #apps/explorer/nav-documents
            frames 2
            expect #apps/explorer/files.folderList.count == 10000
            expect #apps/explorer/row0/name.text == "f1.txt"
            click #apps/explorer/row0
            key End
            frames 1
            expect #apps/explorer/files.folderList.selected == "f10000.txt"
            expect #apps/explorer/scrollTrack.shown == true
            """);
        var track = host.Scene.FindById("apps/explorer/scrollTrack")!.Rect;
        var thumb = host.Scene.FindById("apps/explorer/scrollThumb")!.Rect;
        // The view is at the end of the list when the two Y values agree, so Y is taken here as
        // the lower edge of a rectangle.
        Assert.True(Math.Abs(thumb.Y - track.Y) <= 1, $"the thumb {thumb} is not at the end of its track {track}");
        // Counted before scrolling, to be compared after it: rows must be reused, not added.
        int rowsBefore = host.Scene.Elements().Count();
        var list = (folderList)host.Eval("#apps/explorer/files.folderList")!;
        int top = list.top;
        // With 10,000 files, a top above 9,950 leaves fewer than 50 names from the first visible
        // row to the last.
        Assert.True(top > 9_950, $"the view did not follow the selection: top {top}");
        // Only shown labels count, so a hidden row still holding an old name cannot satisfy the
        // check.
        var last = host.Scene.Elements().Where(e => e.Shown && e.Id?.EndsWith("/name", StringComparison.Ordinal) == true)
            .Select(e => ((Retrodesk.Engine.Label)e).Text).ToList();
        Assert.Contains("f10000.txt", last);
        var row = host.Scene.FindById("apps/explorer/row0")!;
        // The pointer is first put over a row, so that the wheel goes to the list.
        host.Run($"pointer {row.Rect.X + 20} {row.Rect.Y + 5}\nwheel 5\nframes 1");
        // Five wheel steps move three rows each, towards the start: a top of 9,980 would become
        // 9,965.
        Assert.Equal(top - 15, list.top);
        // Scrolling made no elements and read the folder no more.
        host.Run("frames 90");
        Assert.Equal(rowsBefore, host.Scene.Elements().Count());
        // One read serves the opening, the jump to the end, the wheel and 90 idle frames.
        Assert.Equal(1, list.reads);
    }

    /// <summary>
    /// The paste leaves the new copy selected, so Ctrl+X cuts "plan - Copy.txt" and not the
    /// original. That is why plan.txt stays in Documents while the copy turns up on the Desktop.
    /// </summary>
    [Fact]
    public void Copy_and_paste_beside_the_original_takes_the_systems_copy_name_and_cut_moves_between_folders()
    {
        var root = Folder("paste");
        File.WriteAllText(Path.Combine(root, "Documents", "plan.txt"), "plan");
        using var host = new TestHost("apps test win7", files: root);
        host.Run("""
            click #open-explorer
            click #apps/explorer/nav-documents
            frames 2
            click #apps/explorer/row0
            key Ctrl+C
            key Ctrl+V
            frames 1
            expect #apps/explorer/files.folderList.names == "plan.txt\nplan - Copy.txt"
            key Ctrl+X
            click #apps/explorer/nav-desktop
            frames 2
            key Ctrl+V
            frames 1
            expect #apps/explorer/files.folderList.names == "plan - Copy.txt"
            key Ctrl+Shift+N
            frames 1
            expect #apps/explorer/files.folderList.renaming == "New folder"
            key Enter
            frames 1
            expect #apps/explorer/files.folderList.names == "New folder\nplan - Copy.txt"
            """);
        // The names in the window were checked by the script; the disk is checked separately,
        // since a list could change without the files having moved.
        Assert.Equal(new[] { "plan.txt" }, Directory.GetFiles(Path.Combine(root, "Documents")).Select(Path.GetFileName));
        Assert.Equal("plan", File.ReadAllText(Path.Combine(root, "Desktop", "plan - Copy.txt")));
        Assert.True(Directory.Exists(Path.Combine(root, "Desktop", "New folder")));
    }
}
