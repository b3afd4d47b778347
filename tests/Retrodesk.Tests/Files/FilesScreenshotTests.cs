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
        File.WriteAllText(Path.Combine(docs, "budget.csv"), string.Concat(Enumerable.Repeat("rent,600\n", 300)));
        File.Copy(Path.Combine(Repo.Content, "photos", "photo3.jpg"), Path.Combine(docs, "holiday.jpg"));
        File.WriteAllBytes(Path.Combine(docs, "song.mp3"), new byte[5000]);
        File.WriteAllText(Path.Combine(root, "Desktop", "todo.txt"), "milk");
        var when = new DateTime(2026, 3, 12, 14, 5, 0, DateTimeKind.Local);
        foreach (var e in Directory.GetFileSystemEntries(docs)) File.SetLastWriteTime(e, when.AddMinutes(e.Length % 7));
        return root;
    }

    [Theory]
    [MemberData(nameof(Desktops))]
    public void Explorer_bin_question_and_dialog_on_each_desktop(string system, string scene, string toDesktop)
    {
        var dir = WindowRun.ScreenshotDir("files");
        string Shot(string name) => Path.Combine(dir, $"{system}-{name}.png");
        foreach (var s in new[] { "explorer", "confirm", "bin", "save", "desktop" }) File.Delete(Shot(s));
        bool asks = system is "xp" or "vista" or "win7";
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
        var rects = stdout.Split('\n').Where(l => l.StartsWith('[')).Select(ParseRect).ToList();
        Assert.Equal(2, rects.Count);
        Same(Shot("explorer"), $"{system}-explorer.png", rects[0]);
        Same(Shot("save"), $"{system}-save.png", rects[1]);
        if (asks) Assert.True(File.Exists(Shot("confirm")));
        Assert.True(new FileInfo(Shot("bin")).Length > 10_000);
    }

    private static (int x, int y, int w, int h) ParseRect(string json)
    {
        var v = json.Trim('[', ']', '\r', ' ').Split(',').Select(s => (int)double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        return (v[0], v[1], v[2], v[3]);
    }

    /// <summary>
    /// The window's part of the screenshot against the stored picture of it: every pixel within a small difference,
    /// bar a few (the caret's blink, a glyph's edge). The part is written beside the screenshot; a missing stored
    /// picture fails, with the new one to look at and adopt.
    /// </summary>
    private static void Same(string shot, string stored, (int x, int y, int w, int h) rect)
    {
        using var full = SKBitmap.Decode(shot);
        Assert.NotNull(full);
        int top = full.Height - (rect.y + rect.h);
        var area = SKRectI.Intersect(new SKRectI(rect.x, top, rect.x + rect.w, top + rect.h), new SKRectI(0, 0, full.Width, full.Height));
        Assert.True(area.Width * area.Height > 10_000, $"the window's rectangle {rect} lies off the screenshot");
        using var now = new SKBitmap(area.Width, area.Height);
        Assert.True(full.ExtractSubset(now, area));
        var part = Path.ChangeExtension(shot, null) + "-window.png";
        using (var data = SKImage.FromBitmap(now).Encode(SKEncodedImageFormat.Png, 100))
        using (var f = File.Create(part)) data.SaveTo(f);
        var reference = Path.Combine(Repo.Fixtures, "screens", "files", stored);
        Assert.True(File.Exists(reference), $"no stored picture {reference}: look at {part} and copy it there if it is right");
        using var was = SKBitmap.Decode(reference);
        Assert.Equal((was.Width, was.Height), (now.Width, now.Height));
        int differ = Reference.CountDiffering(now, was, 24);
        int total = now.Width * now.Height;
        Assert.True(differ <= total / 200, $"{stored}: {differ} of {total} pixels differ from the stored picture ({part})");
    }
}
