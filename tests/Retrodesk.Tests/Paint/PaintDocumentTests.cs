/*
 * Checks Paint's link between the picture and its file: when it counts as modified, and how a file
 * reaches it from the explorer. Open starts a host on a prepared folder, opens Paint and returns
 * the host with a function that turns picture pixels into pointer lines; Dab builds a one-pixel
 * click from that function. The tests on saving put these clicks between undo, redo and save keys
 * and read the modified flag, and one also reads the title. The explorer test starts its own host,
 * since Paint must still be closed there, and the last test compares the ribbon with the menus.
 */
using System.Globalization;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Paint;

/// <summary>
/// Whether the picture holds changes not on disk, as the title and the close question tell it: undoing back to
/// the picture as saved is no change, redoing past it is; and pictures of the user's opening in Paint from the
/// explorer.
/// </summary>
public class PaintDocumentTests
{
    private const string P = "#apps/paint/canvas.paint";

    private static string Folder(string name)
    {
        var root = Repo.TempDir(name);
        foreach (var f in new[] { "Desktop", "Documents", "Pictures", "Music", "Videos", "Downloads" }) Directory.CreateDirectory(Path.Combine(root, f));
        return root;
    }

    /// <summary>
    /// The caller disposes the host. The returned function keeps the origin read here, so it is
    /// right only until the picture is scrolled or zoomed. Picture rows count downwards while
    /// screen y grows upwards, hence y - py; the half pixel aims at the middle.
    /// </summary>
    private static (TestHost host, Func<int, int, string> at) Open(string scene, string root)
    {
        var host = new TestHost(scene, files: root);
        host.Run("frames 2\nopen paint\nframes 2");
        var o = host.Run($"get {P}.origin").Trim().Trim('"').Split(' ');
        float x = float.Parse(o[0], CultureInfo.InvariantCulture), y = float.Parse(o[1], CultureInfo.InvariantCulture);
        return (host, (px, py) => FormattableString.Invariant($"pointer {x + px + 0.5f} {y - py - 0.5f}"));
    }

    /// <summary>
    /// Press and release without a move, which makes exactly one undo step; the tests count their
    /// Ctrl+Z presses on that.
    /// </summary>
    private static string Dab(Func<int, int, string> at, int x, int y) => $"{at(x, y)}\ndown\nframes 1\nup\nframes 1\n";

    /// <summary>
    /// The save falls after the first of three dabs. Two undos return to the saved picture and
    /// clear the mark; a third goes to before the save and is a change again; two redos pass
    /// through clean to modified. Closing then asks in the wording of the desktop, Escape keeps the
    /// window, and after one more undo the window closes with no question.
    /// </summary>
    [Theory]
    [InlineData("desktop10", "Do you want to save changes to dots.png?", "Save|Don't Save|Cancel")]
    [InlineData("desktopXP", "Save changes to dots.png?", "Yes|No|Cancel")]
    public void Undoing_back_to_the_saved_picture_is_no_change_and_redoing_past_it_is(string scene, string question, string choices)
    {
        var root = Folder("paint-saved");
        var (host, at) = Open(scene, root);
        using var _ = host;
        host.Run($"""
            {Dab(at, 2, 2)}
            call {P} SaveAs
            frames 1
            type "dots"
            key Enter
            frames 2
            expect {P}.modified == false
            {Dab(at, 4, 4)}
            {Dab(at, 6, 6)}
            expect {P}.modified == true
            expect #apps/paint/title.text == "*dots.png - Paint"
            key Ctrl+Z
            expect {P}.modified == true
            key Ctrl+Z
            frames 1
            expect {P}.modified == false
            expect #apps/paint/title.text == "dots.png - Paint"
            key Ctrl+Z
            frames 1
            expect {P}.modified == true
            expect #apps/paint/title.text == "*dots.png - Paint"
            key Ctrl+Y
            frames 1
            expect {P}.modified == false
            key Ctrl+Y
            frames 1
            expect {P}.modified == true
            click #apps/paint/close
            frames 1
            expect #apps/paint/box/dialog.messageBox.message == "{question}"
            expect #apps/paint/box/dialog.messageBox.choices == "{choices}"
            key Escape
            frames 1
            key Ctrl+Z
            frames 1
            expect #apps/paint/title.text == "dots.png - Paint"
            click #apps/paint/close
            frames 1
            expect #apps/paint.shown == false
            expect #apps/paint/box/dialog.shown == false
            """);
    }

    /// <summary>
    /// The dab at (8, 8) replaces the undone one at (4, 4) in the history. It must count as a
    /// change, and undoing it must still find the saved picture although the branch is a different
    /// one.
    /// </summary>
    [Fact]
    public void A_new_stroke_after_undoing_to_the_saved_picture_is_a_change_again()
    {
        var root = Folder("paint-branch");
        var (host, at) = Open("desktop10", root);
        using var _ = host;
        host.Run($"""
            {Dab(at, 2, 2)}
            key Ctrl+S
            frames 1
            type "branch"
            key Enter
            frames 2
            {Dab(at, 4, 4)}
            key Ctrl+Z
            expect {P}.modified == false
            {Dab(at, 8, 8)}
            expect {P}.modified == true
            key Ctrl+Z
            expect {P}.modified == false
            """);
    }

    /// <summary>
    /// A double click must show the viewer and leave Paint closed; only the edit entry of the row's
    /// menu opens Paint. The entry's label and the program's name in the title differ by desktop,
    /// while the element ids stay the same.
    /// </summary>
    [Theory]
    [InlineData("desktop10", "Edit", "red.png - Paint")]
    [InlineData("desktopXP", "Edit", "red.png - Paint")]
    [InlineData("desktopLinux", "Open With Drawing", "red.png - Drawing")]
    public void The_explorer_opens_a_picture_in_the_viewer_and_its_edit_entry_in_paint(string scene, string entry, string title)
    {
        var root = Folder("paint-edit");
        // The picture is written before the host starts, so the explorer finds it as its only row.
        using (var bmp = new SkiaSharp.SKBitmap(30, 20))
        {
            bmp.Erase(new SkiaSharp.SKColor(0xC0, 0x10, 0x20));
            using var data = SkiaSharp.SKImage.FromBitmap(bmp).Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(Path.Combine(root, "Pictures", "red.png"), data.ToArray());
        }
        // No call to Open here, as that would already show Paint and spoil the check that the
        // double click does not.
        using var host = new TestHost(scene, files: root);
        host.Run("""
            frames 2
            open explorer
            frames 1
            click #apps/explorer/nav-pictures
            frames 2
            expect #apps/explorer/files.folderList.names == "red.png"
            doubleclick #apps/explorer/row0
            frames 2
            expect #apps/photos.shown == true
            expect #apps/paint.shown == false
            click #apps/photos/close
            frames 1
            """);
        host.Run($"""
            rightclick #apps/explorer/row0
            frames 1
            expect #apps/explorer/menu-edit-label.text == "{entry}"
            click #apps/explorer/menu-edit
            frames 2
            expect #apps/paint.shown == true
            expect {P}.place == "Pictures/red.png"
            expect {P}.width == 30
            expect {P}.height == 20
            expect {P}.modified == false
            expect #apps/paint/title.text == "{title}"
            """);
        var canvas = host.Scene.FindById("apps/paint/canvas")!.GetComponent<Retrodesk.Apps.paint>()!.Canvas;
        // The far corner of the 30 by 20 picture: the whole of it was loaded, with its exact
        // colour, since PNG is lossless.
        Assert.Equal(Retrodesk.Platform.CanvasPixels.Pack(0xC0, 0x10, 0x20), canvas[29, 19]);
    }

    /// <summary>
    /// Two desktops carry a ribbon with Home and File tabs, two carry menus with an Edit button.
    /// The first script checks that only the right set is shown; the clicks that follow concern the
    /// ribbon alone.
    /// </summary>
    [Theory]
    [InlineData("desktop10", true)]
    [InlineData("desktop7", true)]
    [InlineData("desktopXP", false)]
    [InlineData("desktopLinux", false)]
    public void The_ribbon_takes_the_menus_place_and_its_tabs_and_buttons_work(string scene, bool ribbon)
    {
        var (host, _) = Open(scene, Folder("paint-ribbon"));
        using var _h = host;
        host.Run($"""
            expect #apps/paint/editButton.shown == {(!ribbon ? "true" : "false")}
            expect #apps/paint/homeTab.shown == {(ribbon ? "true" : "false")}
            expect #apps/paint/fileTab.shown == {(ribbon ? "true" : "false")}
            """);
        if (!ribbon) return;
        // The rectangle comes as "[x,y,width,height]" with y at its lower edge, so the top is y
        // plus height.
        var r = host.Run("get #apps/paint/canvas.rect").Trim().Trim('[', ']').Split(',')
            .Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        float left = r[0], top = r[1] + r[3];
        // Clicks at a distance from the canvas's top left corner, to the right and downwards:
        // At(33, 37) presses at left + 33, top - 37. This is measured from the control and not
        // from the picture, unlike the function Open returns, which is discarded above.
        string At(float x, float y) => FormattableString.Invariant($"pointer {left + x} {top - y}\ndown\nframes 1\nup\nframes 1");
        // What a point does depends on the tab in front, so the tab is switched and given a frame
        // before each group of clicks. The form and the File menu are closed again first, so that
        // they do not take the next click.
        host.Run($"""
            {At(193, 18)}
            expect #apps/paint/form.shown == true
            call {P} FormCancel
            click #apps/paint/fileTab
            frames 1
            expect #apps/paint/fileMenu.shown == true
            key Escape
            frames 1
            click #apps/paint/viewTab
            frames 1
            expect {P}.tab == "view"
            {At(33, 37)}
            expect {P}.zoom == 200
            {At(137, 37)}
            expect {P}.zoom == 100
            click #apps/paint/homeTab
            frames 1
            expect {P}.tab == "home"
            {At(131, 37)}
            expect {P}.tool == "select"
            """);
    }
}
