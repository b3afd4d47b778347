/*
 * Plays one script per system in the real program window and keeps six pictures of what it shows.
 * Desktops supplies the scene and the lines that bring its desktop forward; the test puts those
 * lines and the picture paths into the script and hands it to WindowRun.Script. The script's own
 * expect lines check the state along the way. Afterwards the exit status, the size of each picture
 * and, for the calculator, a stored reference decide the result.
 */
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Apps;

/// <summary>
/// Each application window in the real program window, on each system's desktop, driven through its keys, with a
/// screenshot of every step under tests/output/screenshots/apps/ to be looked at.
/// </summary>
[Trait("Category", "Window")]
public class AppScreenshotTests
{
    // system, desktop scene, what brings its desktop forward first
    public static TheoryData<string, string, string> Desktops => new()
    {
        { "xp", "desktopXP", "" },
        // Vista's scene boots, greets, then shows its desktop.
        { "vista", "vista", "until #apps.shown == true 60" },
        { "win7", "desktop7", "" },
        // 8 opens on its start screen; its toggle leaves it for the desktop.
        { "win8", "desktop8", "call @onOff iniciarOnOff\nexpect #startScreen.shown == false" },
        { "win10", "desktop10", "" },
        { "linux", "desktopLinux", "" },
    };

    /// <summary>
    /// Each name needs a screenshot line in the script, because the loop after the run demands a
    /// file for it: system xp with photos-viewer gives xp-photos-viewer.png.
    /// </summary>
    private static readonly string[] Shots = { "calculator", "explorer", "photos", "photos-viewer", "notepad", "all" };

    /// <summary>
    /// The steps share one running program, so their order matters. Notepad is left open after its
    /// picture; explorer, photos and calculator are then opened again and photos is minimised,
    /// which is the state the last picture shows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Desktops))]
    public void Every_window_on_its_desktop(string system, string scene, string toDesktop)
    {
        var dir = WindowRun.ScreenshotDir("apps");
        string Shot(string name) => Path.Combine(dir, $"{system}-{name}.png");
        // A picture left by an earlier run would pass the size check below even if this run took
        // none.
        foreach (var s in Shots) File.Delete(Shot(s));
        // In the type line the raw string keeps \n as a backslash and an n for the script to read,
        // while the \n in win8's entry is already a line break and so adds two script lines.
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 5
            {toDesktop}
            frames 2
            call @appLayer Open calculator
            click #apps/calculator/key-1
            click #apps/calculator/key-0
            click #apps/calculator/key-divide
            click #apps/calculator/key-3
            click #apps/calculator/key-equals
            expect @calculadora.resultado.text == "3.33333333333333"
            frames 2
            screenshot "{Shot("calculator")}"
            click #apps/calculator/close
            expect #apps/calculator.shown == false
            call @appLayer Open explorer
            click #apps/explorer/nav-documents
            frames 2
            expect @FileExplorer.IDwindow == 4
            expect #apps/explorer/icon.picture == "explorer/icon-documents"
            screenshot "{Shot("explorer")}"
            click #apps/explorer/close
            call @appLayer Open photos
            frames 2
            screenshot "{Shot("photos")}"
            click #apps/photos/thumb5
            frames 2
            expect #apps/photos/viewerImage.picture == "photos/photo5"
            click #apps/photos/next
            frames 2
            expect #apps/photos/viewerImage.picture == "photos/photo6"
            screenshot "{Shot("photos-viewer")}"
            click #apps/photos/close
            call @appLayer Open notepad
            click #apps/notepad/text
            type "Dear diary,\nthe calculator says 10 / 3 = 3.33333333333333.\nTomorrow: try every font."
            click #apps/notepad/fontBox
            click #apps/notepad/font-courier
            click #apps/notepad/fontBox
            frames 2
            expect #apps/notepad/text.font == "editor-courier"
            screenshot "{Shot("notepad")}"
            click #apps/notepad/fontBox
            call @appLayer Open explorer
            call @appLayer Open photos
            call @appLayer Open calculator
            click #apps/photos/minimize
            frames 2
            expect #apps/photos.shown == false
            expect #{system switch { "linux" => "dockPhotos", "win7" or "win10" => "pinPhotos", _ => "apps/task-photos" }}.shown == true
            screenshot "{Shot("all")}"
            """, "--scene", scene);
        Assert.True(status == 0, stderr + stdout);
        foreach (var s in Shots) Assert.True(new FileInfo(Shot(s)).Length > 10_000, $"{system}-{s}.png is missing or empty");
        // Only the calculator is held to a stored picture; the other five just have to exist and
        // exceed 10,000 bytes.
        Reference.AssertMatches(Shot("calculator"), $"apps-{system}-calculator", Reference.TitleOverShadow(system));
    }
}
