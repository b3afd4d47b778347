/*
 * One script per desktop is run in the real window against a prepared folder, taking pictures as
 * it goes. Folder makes the files, WindowRun.Script plays the steps and returns the status and
 * output, and WindowPart compares two of the pictures with stored ones. The script prints the
 * rectangles of the explorer and the editor, and the test reads them back in that order to know
 * which part of each picture to compare. The folder's file times and the clock passed with --now
 * are fixed, since both could otherwise alter what is drawn.
 */
using System.Globalization;
using SkiaSharp;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Files;

/// <summary>
/// The explorer over real files, the bin, the delete question and the Save As dialog in the real window on each
/// desktop, with a screenshot of each under tests/output/screenshots/files/ to be looked at. The explorer and the
/// dialog are held to stored pictures (tests/fixtures/screens/files/), pixel by pixel within the window.
/// </summary>
[Trait("Category", "Window")]
public class FilesScreenshotTests
{
    /// <summary>
    /// The third value is script text that brings the scene to its desktop: one waits for the apps
    /// to be shown, another closes the start screen. When empty it leaves a blank line in the
    /// script.
    /// </summary>
    public static TheoryData<string, string, string> Desktops => new()
    {
        { "xp", "desktopXP", "" },
        { "vista", "vista", "until #apps.shown == true 60" },
        { "win7", "desktop7", "" },
        { "win8", "desktop8", "call @onOff iniciarOnOff\nexpect #startScreen.shown == false" },
        { "win10", "desktop10", "" },
        { "linux", "desktopLinux", "" },
    };

    private static string Folder()
    {
        var root = Repo.TempDir("shots");
        foreach (var f in new[] { "Desktop", "Documents", "Pictures", "Music", "Videos", "Downloads" }) Directory.CreateDirectory(Path.Combine(root, f));
        var docs = Path.Combine(root, "Documents");
        Directory.CreateDirectory(Path.Combine(docs, "Letters"));
        File.WriteAllText(Path.Combine(docs, "notes.txt"), "Things to do:\n- water the plants\n");
        // 300 lines of 9 bytes make 2,700 bytes, and song.mp3 below is 5,000 zero bytes: the
        // listing needs names and sizes, not real content.
        File.WriteAllText(Path.Combine(docs, "budget.csv"), string.Concat(Enumerable.Repeat("rent,600\n", 300)));
        File.Copy(Path.Combine(Repo.Content, "photos", "photo3.jpg"), Path.Combine(docs, "holiday.jpg"));
        File.WriteAllBytes(Path.Combine(docs, "song.mp3"), new byte[5000]);
        File.WriteAllText(Path.Combine(root, "Desktop", "todo.txt"), "milk");
        var when = new DateTime(2026, 3, 12, 14, 5, 0, DateTimeKind.Local);
        // Here e is the path as text, so e.Length counts its characters, not the file's bytes. The
        // names have 7 to 11 characters, so the remainders by 7 all differ and the entries get
        // five different times between 14:05 and 14:11.
        foreach (var e in Directory.GetFileSystemEntries(docs)) File.SetLastWriteTime(e, when.AddMinutes(e.Length % 7));
        return root;
    }

    [Theory]
    [MemberData(nameof(Desktops))]
    public void Explorer_bin_question_and_dialog_on_each_desktop(string system, string scene, string toDesktop)
    {
        var dir = WindowRun.ScreenshotDir("files");
        string Shot(string name) => Path.Combine(dir, $"{system}-{name}.png");
        // Pictures of an earlier run are removed first; otherwise the checks on the confirm and
        // bin pictures could pass on old files.
        foreach (var s in new[] { "explorer", "confirm", "bin", "save", "desktop" }) File.Delete(Shot(s));
        // These three desktops ask before deleting and need Enter to go on. On the others the file
        // goes at once, so no question is pictured.
        bool asks = system is "xp" or "vista" or "win7";
        // Folders come first and the files follow by name, so row1 is budget.csv and row3 is
        // notes.txt, the one missing from the expected names after Delete. Moving the pointer to
        // the corner before a compared picture keeps it from hovering over the window.
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 5
            {toDesktop}
            frames 2
            open explorer
            click #apps/explorer/nav-documents
            frames 2
            click #apps/explorer/row1
            pointer 4 4
            frames 3
            get #apps/explorer.rect
            screenshot "{Shot("explorer")}"
            click #apps/explorer/row3
            key Delete
            frames 2
            {(asks ? $"screenshot \"{Shot("confirm")}\"\nkey Enter\nframes 2" : "")}
            expect #apps/explorer/files.folderList.names == "Letters\nbudget.csv\nholiday.jpg\nsong.mp3"
            click #apps/explorer/close
            call #apps/bin.appWindow Open
            frames 3
            screenshot "{Shot("bin")}"
            click #apps/bin/close
            open editor
            click #apps/notepad/text
            type "Dear diary"
            key Ctrl+S
            pointer 4 4
            frames 3
            get #apps/notepad.rect
            screenshot "{Shot("save")}"
            key Escape
            click #apps/notepad/close
            frames 3
            screenshot "{Shot("desktop")}"
            """, "--scene", scene, "--files", Folder(), "--now", "2026-03-14T09:26:53");
        Assert.True(status == 0, stderr + stdout);
        // Only the two get commands print lines that start with a bracket: the explorer's
        // rectangle first, then the editor's. A further get of a rectangle would upset both the
        // count and the indexes.
        var rects = stdout.Split('\n').Where(l => l.StartsWith('[')).Select(WindowPart.ParseRect).ToList();
        Assert.Equal(2, rects.Count);
        WindowPart.AssertSame(Shot("explorer"), "files", $"{system}-explorer.png", rects[0]);
        WindowPart.AssertSame(Shot("save"), "files", $"{system}-save.png", rects[1]);
        if (asks) Assert.True(File.Exists(Shot("confirm")));
        // The bin picture is not compared; a size above 10,000 bytes only shows that something was
        // drawn and saved.
        Assert.True(new FileInfo(Shot("bin")).Length > 10_000);
    }


}
