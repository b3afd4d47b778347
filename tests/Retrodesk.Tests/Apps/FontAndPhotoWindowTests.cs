/*
 * Runs scripts in a real window on the desktop10 scene through WindowRun.Script, which hands back
 * an exit status and both output streams. The script's own expect lines check the state of the
 * apps, and its screenshot lines write the pictures. The test then checks the status, the size of
 * the files and, for selected pictures, the match with a stored reference.
 */
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Apps;

/// <summary>
/// In the real window: the editor with each of its six fonts and the open font menu, and the lake photo zoomed
/// in, saved under tests/output/screenshots/fonts/ to be looked at.
/// </summary>
[Trait("Category", "Window")]
public class FontAndPhotoWindowTests
{
    private static readonly string Dir = WindowRun.ScreenshotDir("fonts");
    /// <summary>
    /// Each name serves twice: after "font-" as the menu entry's id and after "editor-" as the font
    /// the text must report.
    /// </summary>
    private static readonly string[] Fonts = { "arial", "cambria", "courier", "bahnschrift", "impact", "serif" };

    // What a user types: every printable ASCII character and the common accents, as a JSON text for the script.
    private static readonly string Typed = System.Text.Json.JsonSerializer.Serialize(
        "Mail ana@example.test, #42 & $7.50 * 3 = 100% {ok} [x] <y> | ~ ^ _ ` \\ / ; : ' \" ? !\n" +
        "Café déjà vu: naïve façade, São Paulo, Zürich, Ærø, señor, œuvre, “quotes” – 50 €.\n" +
        "The quick brown fox jumps over the lazy dog. 0123456789");

    [Fact]
    public void The_editor_draws_what_a_user_types_in_every_font_and_its_menu_names_them_as_the_box_does()
    {
        string Shot(string name) => Path.Combine(Dir, $"editor-{name}.png");
        // One block of script per font. Picking a font closes the list, so every block opens it
        // again with the box.
        var picks = string.Join("\n", Fonts.Select(f => $"""
            click #apps/notepad/fontBox
            click #apps/notepad/font-{f}
            frames 2
            expect #apps/notepad/text.font == "editor-{f}"
            screenshot "{Shot(f)}"
            """));
        // Typed goes in as JSON, so its line breaks are escaped and the type command stays on one
        // script line. The text is entered before the fonts are picked, so each screenshot shows
        // the same text.
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 5
            call @appLayer Open notepad
            click #apps/notepad/text
            type {Typed}
            frames 2
            {picks}
            click #apps/notepad/fontBox
            frames 2
            screenshot "{Shot("menu")}"
            """, "--scene", "desktop10");
        // Checked before the files, so that a failed script reports its own output instead of a
        // missing picture.
        Assert.True(status == 0, stderr + stdout);
        foreach (var f in Fonts.Append("menu")) Assert.True(new FileInfo(Shot(f)).Length > 10_000, $"editor-{f}.png is missing or empty");
        // Only the picture of the open menu is compared with a reference; the six font pictures
        // are checked for size alone.
        Reference.AssertMatches(Shot("menu"), "editor-menu");
    }

    [Fact]
    public void The_lake_photo_zoomed_in()
    {
        string shot = Path.Combine(Dir, "lake-zoomed.png");
        // Removes the picture of an earlier run, which could otherwise pass the checks below.
        // Delete does nothing when the file is absent.
        File.Delete(shot);
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 5
            call @appLayer Open photos
            click #apps/photos/maximize
            click #apps/photos/thumb1
            frames 2
            expect #apps/photos/viewerImage.picture == "photos/photo1"
            click #apps/photos/zoomIn
            click #apps/photos/zoomIn
            click #apps/photos/zoomIn
            click #apps/photos/zoomIn
            click #apps/photos/zoomIn
            frames 3
            screenshot "{shot}"
            """, "--scene", "desktop10");
        Assert.True(status == 0, stderr + stdout);
        Assert.True(new FileInfo(shot).Length > 10_000, "lake-zoomed.png is missing or empty");
        Reference.AssertMatches(shot, "lake-zoomed");
    }
}
