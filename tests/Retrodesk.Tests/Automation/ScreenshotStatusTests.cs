using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Automation;

/// <summary>A screenshot that was written holds what the window shows; one that could not be written stops the script with status 1.</summary>
[Trait("Category", "Window")]
public class ScreenshotStatusTests
{
    [Fact]
    public void A_screenshot_that_cannot_be_written_stops_the_script_with_its_path_and_reason()
    {
        var dir = Repo.TempDir("shots");
        var ok = Path.Combine(dir, "sub", "ok.png");
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 3
            screenshot "{ok}"
            screenshot "{dir}"
            scene
            """, "--scene", "engine colours");
        Assert.True(status == 1, $"status {status}\n{stderr}");
        Assert.Equal("", stdout.Trim());
        Assert.Contains($"line 3: screenshot {dir}: could not be written: ", stderr);

        // The one that was written is a PNG of the window: the ground and both squares, top row first.
        using var png = SkiaSharp.SKBitmap.Decode(ok);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.Equal(new SkiaSharp.SKColor(0x10, 0x10, 0x10), png.GetPixel(100, 100));
        Assert.Equal(new SkiaSharp.SKColor(0x33, 0x66, 0xCC), png.GetPixel(440, 300));
        Assert.Equal(new SkiaSharp.SKColor(0xCC, 0x33, 0x33), png.GetPixel(840, 420));
    }
}

/// <summary>The new words drive the real window as they drive the headless host.</summary>
[Trait("Category", "Window")]
public class WindowWordsTests
{
    [Fact]
    public void Open_doubleclick_and_text_selectors_work_in_the_window()
    {
        var (status, stdout, stderr) = WindowRun.Script("""
            frames 3
            expect #apps/calculator.shown == true
            expect #apps/explorer.shown == false
            doubleclick "This PC"
            expect #apps/explorer.shown == true
            expect "This PC".shown == true
            """, "--scene", "desktop10", "--open", "calculator", "--seed", "5");
        Assert.True(status == 0, stderr + stdout);
    }
}
