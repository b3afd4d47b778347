/*
 * Plays the editor by keys and clicks in a TestHost and compares the files on disk afterwards,
 * often byte for byte. Most tests go through Folder, which builds the user's folders, and Editor,
 * which opens the window with the text focused; scripts then open, change and save, and stop where
 * the test has to touch the disk itself. FullDisk stands between the host and the real files to
 * make saving fail. KilledSaveTests starts the program as a separate process instead, since it has
 * to be killed in the middle of its work.
 */
using System.Text;
using Retrodesk.Platform;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Files;

/// <summary>The editor's documents on disk: save, open, the dialogs by keys, the question before losing changes.</summary>
public class EditorFilesTests
{
    /// <summary>
    /// Creates the folders a user would have under a fresh root. Tests put their files in
    /// Documents, which is where the editor's dialogs start, so a bare file name is enough there.
    /// </summary>
    private static string Folder(string name)
    {
        var root = Repo.TempDir(name);
        foreach (var f in new[] { "Desktop", "Documents", "Pictures", "Music", "Videos", "Downloads" }) Directory.CreateDirectory(Path.Combine(root, f));
        return root;
    }

    /// <summary>
    /// Gives back a host whose editor is open and has the keyboard, so a script can begin with
    /// typing. The caller disposes it. A wrap function may put its own IUserFiles round the host's.
    /// </summary>
    private static TestHost Editor(string root, string system = "win10", Func<IUserFiles, IUserFiles>? wrap = null)
    {
        var host = new TestHost("apps test " + system, files: root, wrapFiles: wrap);
        host.Run("click #open-notepad\nframes 1\nclick #apps/notepad/text");
        return host;
    }

    [Fact]
    public void Ctrl_S_saves_by_keys_alone_then_the_title_names_the_file_and_marks_changes()
    {
        var root = Folder("save");
        using var host = Editor(root);
        // The first Ctrl+S has no place to write to and so brings up the dialog, where "diary"
        // gains its .txt. The second knows the place and writes at once, which clears the star
        // from the title.
        host.Run("""
            type "Dear diary"
            key Ctrl+S
            frames 1
            expect #apps/notepad/fileDialog/dialog.fileDialog.mode == "save"
            expect #apps/notepad/fileDialog/dialog.fileDialog.list.shown == "Documents"
            type "diary"
            key Enter
            frames 2
            expect #apps/notepad/fileDialog/dialog.fileDialog.mode == ""
            expect #apps/notepad/body.textDocument.place == "Documents/diary.txt"
            expect #apps/notepad/title.text == "diary.txt - Notepad"
            type ", again"
            frames 1
            expect #apps/notepad/title.text == "*diary.txt - Notepad"
            key Ctrl+S
            frames 1
            expect #apps/notepad/title.text == "diary.txt - Notepad"
            """);
        Assert.Equal("Dear diary, again", File.ReadAllText(Path.Combine(root, "Documents", "diary.txt")));
        // Nothing but the file is left beside it.
        Assert.Equal(new[] { "diary.txt" }, Directory.GetFiles(Path.Combine(root, "Documents")).Select(Path.GetFileName));
    }

    [Fact]
    public void A_file_made_elsewhere_keeps_its_mark_encoding_and_line_endings()
    {
        var root = Folder("keep");
        var path = Path.Combine(root, "Documents", "old.txt");
        // GetBytes writes no byte order mark, so FF FE, the mark of little-endian UTF-16, is put
        // in front by hand.
        var utf16 = new byte[] { 0xFF, 0xFE }.Concat(Encoding.Unicode.GetBytes("one\r\ntwo\r\n")).ToArray();
        File.WriteAllBytes(path, utf16);
        // E9 is é in Latin-1, but in UTF-8 it would have to be followed by two continuation bytes.
        // Here a line feed follows, so the file cannot be read as UTF-8.
        File.WriteAllBytes(Path.Combine(root, "Documents", "latin.txt"), new byte[] { (byte)'c', 0xE9, (byte)'\n' });
        using var host = Editor(root);
        // The text in the editor has bare \n, while the document remembers CRLF and the mark for
        // the next save.
        host.Run("""
            key Ctrl+O
            frames 1
            expect #apps/notepad/fileDialog/dialog.fileDialog.mode == "open"
            type "old.txt"
            key Enter
            frames 1
            expect #apps/notepad/text.text == "one\ntwo\n"
            expect #apps/notepad/body.textDocument.encoding == "Utf16Le with mark CRLF"
            key Ctrl+End
            type "three"
            key Ctrl+S
            frames 1
            """);
        // The whole file is compared: one mark, both CRLF pairs back, and no line end added after
        // "three".
        Assert.Equal(new byte[] { 0xFF, 0xFE }.Concat(Encoding.Unicode.GetBytes("one\r\ntwo\r\nthree")).ToArray(), File.ReadAllBytes(path));
        // Opened in the same editor right after a UTF-16 file, so this also shows that encoding
        // and line endings belong to the document and are not carried over.
        host.Run("""
            key Ctrl+O
            frames 1
            type "latin.txt"
            key Enter
            frames 1
            expect #apps/notepad/text.text == "cé\n"
            key Ctrl+End
            type "!"
            key Ctrl+S
            frames 1
            """);
        // The é must stay the single byte E9, four bytes in all; saved as UTF-8 it would be C3 A9
        // and make five.
        Assert.Equal(new byte[] { (byte)'c', 0xE9, (byte)'\n', (byte)'!' }, File.ReadAllBytes(Path.Combine(root, "Documents", "latin.txt")));
    }

    [Fact]
    public void A_file_that_is_not_text_is_refused_and_left_as_it_was()
    {
        var root = Folder("binary");
        // The file is called pic.txt, so a refusal can only come from its bytes, among them zeros,
        // and not from its extension.
        var bytes = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0, 0, 1, 2 };
        File.WriteAllBytes(Path.Combine(root, "Documents", "pic.txt"), bytes);
        using var host = Editor(root);
        // "mine" is typed first to show that a refused file does not replace the document: the
        // text stays and the place is still empty.
        host.Run("""
            type "mine"
            key Ctrl+O
            frames 1
            type "pic.txt"
            key Enter
            frames 1
            expect #apps/notepad/box/dialog.messageBox.message == "pic.txt is not a text file, so it cannot be opened here. It has not been changed."
            key Enter
            frames 1
            expect #apps/notepad/text.text == "mine"
            expect #apps/notepad/body.textDocument.place == ""
            """);
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(root, "Documents", "pic.txt")));
    }

    [Fact]
    public void Closing_with_unsaved_changes_asks_and_cancel_keeps_the_window_and_the_text()
    {
        var root = Folder("close");
        File.WriteAllText(Path.Combine(root, "Documents", "a.txt"), "first");
        using var host = Editor(root, "xp");
        // Two ways of closing are tried, the button and Alt+F4, and both have to ask. Escape
        // counts as Cancel; b0 is the first choice, Yes, which saves and then closes.
        host.Run("""
            key Ctrl+O
            frames 1
            type "a.txt"
            key Enter
            frames 1
            key Ctrl+End
            type " and more"
            click #apps/notepad/close
            frames 1
            expect #apps/notepad/box/dialog.messageBox.choices == "Yes|No|Cancel"
            expect #apps/notepad/box/dialog.messageBox.message == "The text in the a.txt file has changed.\n\nDo you want to save the changes?"
            key Escape
            frames 1
            expect #apps/notepad.shown == true
            expect #apps/notepad/text.text == "first and more"
            key Alt+F4
            frames 1
            click #apps/notepad/box/b0
            frames 1
            expect #apps/notepad.shown == false
            """);
        Assert.Equal("first and more", File.ReadAllText(Path.Combine(root, "Documents", "a.txt")).Replace("\r\n", "\n"));
    }

    [Fact]
    public void A_file_changed_by_another_program_while_open_is_not_saved_over_unasked()
    {
        var root = Folder("changed");
        var path = Path.Combine(root, "Documents", "shared.txt");
        File.WriteAllText(path, "mine");
        using var host = Editor(root);
        // The script ends with unsaved changes, so that the write below falls between the editor's
        // open and its save.
        host.Run("""
            key Ctrl+O
            frames 1
            type "shared.txt"
            key Enter
            frames 1
            key Ctrl+End
            type " and more"
            """);
        File.WriteAllText(path, "theirs, longer");
        // Both length and time now differ from what the editor opened. The minute ahead keeps the
        // change visible even if the clock of the file system is coarse and the test quick.
        File.SetLastWriteTime(path, DateTime.Now.AddMinutes(1));
        host.Run("""
            key Ctrl+S
            frames 1
            expect #apps/notepad/box/dialog.messageBox.choices == "Save Anyway|Cancel"
            key Escape
            frames 1
            """);
        Assert.Equal("theirs, longer", File.ReadAllText(path));
        // Having been cancelled once, the save must ask again; Enter then takes Save Anyway, and
        // the editor's text replaces the other program's.
        host.Run("""
            key Ctrl+S
            frames 1
            key Enter
            frames 1
            expect #apps/notepad/body.textDocument.modified == false
            """);
        Assert.Equal("mine and more", File.ReadAllText(path));
    }

    [Fact]
    public void Escape_in_a_dialog_answers_it_and_leaves_the_desktop_where_it_is()
    {
        var root = Folder("escape");
        // The stored SceneToBack gives Escape a scene to leave for. If the key got past the dialog
        // to the desktop, the scene name checked at the end would no longer be "vista".
        using var host = new TestHost("vista", files: root, seed: p => p.SetString("SceneToBack", "launcher"));
        host.Run("""
            until #apps.shown == true 60
            open editor
            click #apps/notepad/text
            type "draft"
            key Ctrl+S
            frames 1
            expect #apps/notepad/fileDialog/dialog.fileDialog.mode == "save"
            key Escape
            frames 2
            expect #apps/notepad/fileDialog/dialog.fileDialog.mode == ""
            expect #apps/notepad/text.text == "draft"
            """);
        Assert.Equal("vista", host.Scene.Name);
    }

    /// <summary>The user's files as a full disk would have them: every write fails, nothing changes.</summary>
    private sealed class FullDisk(IUserFiles inner) : IUserFiles
    {
        public string Root => inner.Root;
        public IReadOnlyList<FileEntry> List(string folder) => inner.List(folder);
        public FileEntry? Find(string path) => inner.Find(path);
        public byte[] Read(string path, long limit) => inner.Read(path, limit);
        /// <summary>
        /// Only this call fails. Reading, listing and the other changes still reach the real files,
        /// so a document can be opened normally before its save is refused.
        /// </summary>
        public void Write(string path, ReadOnlySpan<byte> data) => throw new UserFileException(FileFault.Full, "no space left on device");
        public void CreateFolder(string path) => inner.CreateFolder(path);
        public void Move(string from, string to) => inner.Move(from, to);
        public void Copy(string from, string to) => inner.Copy(from, to);
        public void Delete(string path) => inner.Delete(path);
        public void Import(string source, string to) => inner.Import(source, to);
        public long Stamp(string folder) => inner.Stamp(folder);
    }

    [Fact]
    public void A_save_onto_a_full_disk_says_so_and_keeps_the_changes_in_the_editor()
    {
        var root = Folder("full");
        File.WriteAllText(Path.Combine(root, "Documents", "a.txt"), "on disk");
        using var host = Editor(root, "linux", inner => new FullDisk(inner));
        // After the message is dismissed, the "!" is still in the text and the star still in the
        // title, so the user can try again or save elsewhere.
        host.Run("""
            key Ctrl+O
            frames 1
            type "a.txt"
            key Enter
            frames 1
            key Ctrl+End
            type "!"
            key Ctrl+S
            frames 1
            expect #apps/notepad/box/dialog.messageBox.message == "There is not enough space to save “a.txt”. The file on disk is unchanged."
            key Enter
            frames 1
            expect #apps/notepad/text.text == "on disk!"
            expect #apps/notepad/title.text == "*a.txt - Text Editor"
            """);
        Assert.Equal("on disk", File.ReadAllText(Path.Combine(root, "Documents", "a.txt")));
    }
}

/// <summary>A save cut short by the program being killed leaves the file whole: the old text or a new one.</summary>
public class KilledSaveTests
{
    /// <summary>
    /// The file starts as a known text and each save makes it one "!" longer, so whatever is on
    /// disk after the kill can be judged without knowing which save was hit.
    /// </summary>
    [Fact]
    public void Killing_the_program_between_and_during_saves_never_leaves_a_part_of_a_file()
    {
        var dir = Repo.TempDir("killed");
        var root = Path.Combine(dir, "files");
        foreach (var f in new[] { "Desktop", "Documents", "Pictures", "Music", "Videos", "Downloads" }) Directory.CreateDirectory(Path.Combine(root, f));
        var path = Path.Combine(root, "Documents", "big.txt");
        var old = string.Concat(Enumerable.Range(0, 20_000).Select(i => $"line {i:D6}\n"));
        File.WriteAllText(path, old);
        // The closing get prints the document's place, and that output tells the test the file is
        // open. The blank line at the end gives the last command its line break; without it the
        // first appended type would run on from the get.
        var script = new System.Text.StringBuilder("""
            click #open-notepad
            frames 1
            click #apps/notepad/text
            key Ctrl+O
            frames 1
            type "big.txt"
            key Enter
            frames 1
            key Ctrl+End
            get #apps/notepad/body.textDocument.place

            """);
        // Four hundred saves keep the program busy long enough to be caught at work.
        for (int i = 0; i < 400; i++) script.Append("type \"!\"\nkey Ctrl+S\n");
        // A real process is needed, as a host inside the test could not be killed alone. The "-"
        // after --script has the commands read from standard input.
        using var p = System.Diagnostics.Process.Start(Cli.Start(new[]
        {
            "--headless", "--content", Repo.Content, "--extra-scenes", Repo.FixtureScenes, "--scene", "apps test win10",
            "--files", root, "--prefs", Path.Combine(dir, "prefs.sqlite"), "--script", "-",
        }))!;
        p.StandardInput.Write(script.ToString());
        // Closing the input marks the end of the script.
        p.StandardInput.Close();
        // Once the saving has begun, the program is killed wherever it is.
        string? line;
        // ReadLine gives null once the program closes its output, so a run that never opened the
        // file leaves the loop and fails the next check.
        while ((line = p.StandardOutput.ReadLine()) != null && !line.Contains("big.txt")) { }
        Assert.NotNull(line);
        // The first save has landed (or the program is at its end): a generous limit, not a measure.
        for (int i = 0; i < 3000 && !p.HasExited && new FileInfo(path).Length == old.Length; i++) p.WaitForExit(10);
        // A program that had already finished would leave a whole file in any case, and the test
        // would prove nothing.
        Assert.False(p.HasExited, "the program ended before it could be killed");
        p.Kill(entireProcessTree: true);
        // Kill only asks for the end; the file is read after the process is really gone.
        p.WaitForExit();
        var now = File.ReadAllText(path);
        // A save cut short must not cost any of the old text: a truncated or empty file fails
        // here.
        Assert.StartsWith(old, now);
        // What follows the old text may be nothing, when no new save landed, or a run of "!", one
        // for each typed mark. Anything else would be a mixture.
        Assert.Matches("^!*$", now[old.Length..]);
    }
}
