/*
 * Sets up real files under a temporary root, works the explorer on them by script, and checks both
 * the list shown and the disk. Folder makes the root and Open starts a host with the explorer at
 * one section; a test may then run several scripts on that host, each going on from the state the
 * last one left. Where a file is opened, the test follows it into the viewer, the player or the
 * editor.
 */
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Files;

/// <summary>The explorer over the user's real files: what it lists, and what its keys and menus do on disk.</summary>
public class ExplorerFilesTests
{
    /// <summary>
    /// Makes the folders behind the explorer's sections. Files are added by the test, mostly before
    /// the host starts.
    /// </summary>
    private static string Folder(string name)
    {
        var root = Repo.TempDir(name);
        foreach (var f in new[] { "Desktop", "Documents", "Pictures", "Music", "Videos", "Downloads" }) Directory.CreateDirectory(Path.Combine(root, f));
        return root;
    }

    /// <summary>
    /// The section is the ending of a navigation button's id, such as "documents" in nav-documents.
    /// The two frames at the end let the list fill before the test's first check.
    /// </summary>
    private static TestHost Open(string root, string system = "win10", string section = "documents")
    {
        var host = new TestHost("apps test " + system, files: root);
        host.Run($"click #open-explorer\nclick #apps/explorer/nav-{section}\nframes 2");
        return host;
    }

    [Fact]
    public void Documents_lists_the_files_on_disk_folders_first_and_follows_changes_from_outside()
    {
        var root = Folder("list");
        File.WriteAllText(Path.Combine(root, "Documents", "b.txt"), "bee");
        File.WriteAllText(Path.Combine(root, "Documents", "A.txt"), "a");
        Directory.CreateDirectory(Path.Combine(root, "Documents", "zeta"));
        File.WriteAllText(Path.Combine(root, "Documents", ".hidden"), "");
        using var host = Open(root);
        // The folder zeta comes first in spite of its name, and A.txt stands before b.txt. Three
        // bytes show as 1 KB, so sizes are rounded up. With .hidden left out there are three rows,
        // and row3 stays unused.
        host.Run("""
            expect #apps/explorer/files.folderList.shown == "Documents"
            expect #apps/explorer/files.folderList.names == "zeta\nA.txt\nb.txt"
            expect #apps/explorer/row1/name.text == "A.txt"
            expect #apps/explorer/row1/type.text == "Text Document"
            expect #apps/explorer/row2/size.text == "1 KB"
            expect #apps/explorer/row0/type.text == "File folder"
            expect #apps/explorer/row3.shown == false
            """);
        // Changed behind the running host's back; the script below only waits, without any
        // refresh, for the list to follow.
        File.WriteAllText(Path.Combine(root, "Documents", "c.txt"), "sea");
        File.Delete(Path.Combine(root, "Documents", "A.txt"));
        // "bee" and "sea" are both three bytes long, so sorting by size leaves them in name order.
        // The second click on the name heading turns the files round, but the folder keeps its
        // place at the top.
        host.Run("""
            until #apps/explorer/files.folderList.names == "zeta\nb.txt\nc.txt" 60
            click #apps/explorer/sort-size
            expect #apps/explorer/files.folderList.names == "zeta\nb.txt\nc.txt"
            click #apps/explorer/sort-name
            click #apps/explorer/sort-name
            expect #apps/explorer/files.folderList.names == "zeta\nc.txt\nb.txt"
            """);
    }

    [Fact]
    public void Rename_with_F2_renames_on_disk_and_a_refused_name_keeps_the_file()
    {
        var root = Folder("rename");
        File.WriteAllText(Path.Combine(root, "Documents", "note.txt"), "keep me");
        File.WriteAllText(Path.Combine(root, "Documents", "other.txt"), "other");
        using var host = Open(root);
        // Typing "plan" over note.txt gives plan.txt, so the new name replaces the stem and the
        // extension stays. The list is sorted again, which makes plan.txt row1 for the scripts
        // that follow.
        host.Run("""
            click #apps/explorer/row0
            key F2
            expect #apps/explorer/files.folderList.renaming == "note.txt"
            type "plan"
            key Enter
            frames 1
            expect #apps/explorer/files.folderList.names == "other.txt\nplan.txt"
            """);
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(root, "Documents", "plan.txt")));
        Assert.False(File.Exists(Path.Combine(root, "Documents", "note.txt")));
        // A slow second click on the selected name starts a rename too; a quick one is a double click.
        host.Run("""
            click #apps/explorer/row1
            wait 0.8
            click #apps/explorer/row1
            frames 1
            expect #apps/explorer/files.folderList.renaming == "plan.txt"
            key Escape
            frames 1
            expect #apps/explorer/files.folderList.renaming == ""
            click #apps/explorer/row0
            """);
        // "other" becomes other.txt, which exists. After the message the rename is still open with
        // the refused name in it, and Escape is needed to give it up.
        host.Run("""
            click #apps/explorer/row1
            key F2
            type "other"
            key Enter
            frames 1
            expect #apps/explorer/box/dialog.messageBox.message == "There is already a file with the same name in this location."
            key Enter
            frames 1
            expect #apps/explorer/files.folderList.renaming == "other.txt"
            key Escape
            frames 1
            expect #apps/explorer/files.folderList.names == "other.txt\nplan.txt"
            """);
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(root, "Documents", "plan.txt")));
    }

    [Fact]
    public void Delete_sends_to_the_bin_asking_first_on_7_and_restore_brings_it_back_whole()
    {
        var root = Folder("bin");
        File.WriteAllText(Path.Combine(root, "Documents", "note.txt"), "keep me");
        using var host = Open(root, "win7");
        // Escape answers No, and the file stays both listed and selected, so the second Delete
        // needs no new click. Enter then takes Yes.
        host.Run("""
            click #apps/explorer/row0
            key Delete
            frames 1
            expect #apps/explorer/box/dialog.messageBox.choices == "Yes|No"
            key Escape
            frames 1
            expect #apps/explorer/files.folderList.names == "note.txt"
            key Delete
            frames 1
            key Enter
            frames 1
            expect #apps/explorer/files.folderList.names == ""
            expect #apps/explorer/empty.shown == true
            """);
        Assert.False(File.Exists(Path.Combine(root, "Documents", "note.txt")));
        // Searched through all levels, so the test does not depend on how the bin arranges its
        // folders, only on the file keeping its name and content.
        var kept = Directory.GetFiles(Path.Combine(root, ".bin"), "note.txt", SearchOption.AllDirectories);
        Assert.Single(kept);
        Assert.Equal("keep me", File.ReadAllText(kept[0]));
    }

    [Fact]
    public void A_double_click_opens_a_picture_in_the_viewer_arrows_step_and_a_damaged_one_is_said_so()
    {
        var root = Folder("open");
        File.Copy(Path.Combine(Repo.Content, "photos", "photo1.jpg"), Path.Combine(root, "Pictures", "a.jpg"));
        File.Copy(Path.Combine(Repo.Content, "photos", "photo2.jpg"), Path.Combine(root, "Pictures", "b.jpg"));
        // Text under a picture's name, to stand for a damaged file; song.mp3 does the same for the
        // player.
        File.WriteAllText(Path.Combine(root, "Pictures", "c.png"), "not a picture at all");
        File.WriteAllText(Path.Combine(root, "Pictures", "song.mp3"), "la la");
        using var host = Open(root, "win10", "pictures");
        // From b.jpg the next step passes over c.png, which cannot be shown, and comes round to
        // a.jpg, though the gallery still lists it. The song is no picture and is not in the
        // gallery at all.
        host.Run("""
            expect #apps/explorer/files.folderList.names == "a.jpg\nb.jpg\nc.png\nsong.mp3"
            doubleclick #apps/explorer/row0
            frames 2
            expect #apps/photos.shown == true
            expect #apps/photos/body.photoFiles.shown == "Pictures/a.jpg"
            expect #apps/photos/userImage.picture == "Pictures/a.jpg"
            expect #apps/photos/userLayer.shown == true
            key Right
            frames 1
            expect #apps/photos/body.photoFiles.shown == "Pictures/b.jpg"
            key Right
            frames 1
            expect #apps/photos/body.photoFiles.shown == "Pictures/a.jpg"
            expect #apps/photos/body.photoFiles.gallery == "Pictures/a.jpg\nPictures/b.jpg\nPictures/c.png"
            expect #apps/photos/galleryTitle.text == "10 pictures"
            click #apps/photos/exit
            frames 1
            expect #apps/photos/userLayer.shown == false
            """);
        // Opened directly, the damaged picture gets a message, where stepping with the arrows
        // passed it by in silence.
        host.Run("""
            call #apps/explorer.appWindow Open
            frames 1
            doubleclick #apps/explorer/row2
            frames 1
            expect #apps/photos/box/dialog.messageBox.message == "The picture c.png can't be shown: it is damaged, too large, or not a picture."
            """);
        // The player reports the failure only after trying the file, hence the until instead of a
        // fixed number of frames. There is no other song to go on with, so it ends up not playing.
        host.Run("""
            call #apps/explorer.appWindow Open
            frames 1
            doubleclick #apps/explorer/row3
            frames 1
            expect #apps/player.shown == true
            until #apps/player/body.player.message == "Cannot play song.mp3: the file is damaged or of a kind this player does not play. Going on with the next file." 60
            expect #apps/player/body.player.playing == false
            """);
        Assert.Equal("not a picture at all", File.ReadAllText(Path.Combine(root, "Pictures", "c.png")));
    }

    [Fact]
    public void A_text_opens_in_the_editor_and_a_drop_onto_the_list_lands_in_the_folder_shown()
    {
        var root = Folder("drop");
        File.WriteAllText(Path.Combine(root, "Documents", "letter.txt"), "Dear Sir,\r\nthank you.");
        var outside = Repo.TempDir("drop-source");
        File.WriteAllText(Path.Combine(outside, "letter.txt"), "another letter");
        Directory.CreateDirectory(Path.Combine(outside, "album"));
        File.WriteAllText(Path.Combine(outside, "album", "track.mp3"), "la");
        using var host = Open(root);
        // Taken from the live scene, because a drop lands where the pointer is and the list's
        // place depends on the layout.
        var list = host.Scene.FindById("apps/explorer/list")!.Rect;
        // The letter already there keeps its name and the dropped one becomes "letter (2).txt", so
        // row1, below the folder, is the old letter. Its CRLF appears as a plain \n in the editor.
        host.Run($"""
            pointer {list.X + list.Width / 2} {list.Y + 40}
            drop "{Path.Combine(outside, "letter.txt")}" "{Path.Combine(outside, "album")}"
            frames 1
            expect #apps/explorer/files.folderList.names == "album\nletter.txt\nletter (2).txt"
            expect #apps/explorer/files.folderList.selected == "album"
            click #apps/explorer/row1
            key Enter
            frames 2
            expect #apps/notepad.shown == true
            expect #apps/notepad/text.text == "Dear Sir,\nthank you."
            expect #apps/notepad/title.text == "letter.txt - Notepad"
            """);
        // A dropped folder brings its contents along.
        Assert.Equal("la", File.ReadAllText(Path.Combine(root, "Documents", "album", "track.mp3")));
        Assert.Equal("another letter", File.ReadAllText(Path.Combine(outside, "letter.txt")));
    }
}
