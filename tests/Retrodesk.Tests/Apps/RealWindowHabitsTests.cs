using SkiaSharp;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Apps;

/// <summary>
/// The window habits through a real (virtual) mouse and keyboard on the real window of the 10 desktop: a
/// double-click on an icon opens its window, a double-click on the title maximises it, the system key opens the
/// start menu, Alt+F4 closes the window. Each step waits for what it brings about; the screen is read back where
/// the look is the point.
/// </summary>
[Trait("Category", "Window")]
public class RealWindowHabitsTests
{
    private static float Light(SKBitmap shot, int x, int y)
    {
        var c = shot.GetPixel(x, y);
        return (c.Red + c.Green + c.Blue) / 3f;
    }

    [Fact]
    public void Double_clicks_and_the_window_keys_work_with_a_real_mouse_and_keyboard()
    {
        using var window = new LiveWindow("--scene", "desktop10");
        var shots = WindowRun.ScreenshotDir("real-habits");
        SKBitmap Shot(string name)
        {
            var path = Path.Combine(shots, name + ".png");
            window.Send($"screenshot \"{path}\"");
            window.Scene();
            return SKBitmap.Decode(path);
        }
        window.Until("#notepadIcon.shown", "true");
        var (ix, iy) = window.Centre("#notepadIcon");
        window.Xdo("mousemove", ix.ToString(), iy.ToString(), "click", "--repeat", "2", "--delay", "120", "1");
        window.Until("#apps/notepad.shown", "true");
        window.Until("#apps/notepad.appWindow.IsMaximized", "false");
        using (var opened = Shot("1-opened")) Assert.True(Light(opened, 40, 300) < 200, "the editor covers the icons before it is maximised");

        var (tx, ty) = window.Centre("#apps/notepad/titlebar");
        window.Xdo("mousemove", (tx - 100).ToString(), ty.ToString(), "click", "--repeat", "2", "--delay", "120", "1");
        window.Until("#apps/notepad.appWindow.IsMaximized", "true");
        // Maximised, the editor's white page lies over the desktop's left column of icons.
        using (var maximised = Shot("2-maximised")) Assert.True(Light(maximised, 40, 300) > 230, "the maximised editor does not cover the icons");

        window.Xdo("key", "super");
        window.Until("#startMenu.shown", "true");
        window.Xdo("key", "super");
        window.Until("#startMenu.shown", "false");
        window.Xdo("key", "alt+F4");
        window.Until("#apps/notepad.shown", "false");
        Assert.Equal(0, window.Finish());
    }

    /// <summary>
    /// Clicks are timed by when the user made them, not by the frames that see them: on a program that stands still
    /// meanwhile, two clicks a second apart stay two clicks and two clicks 150 ms apart stay a double click, though
    /// the program sees each pair at once and plays its clicks on the frames that follow.
    /// </summary>
    [Fact]
    public void A_double_click_goes_by_when_the_clicks_were_made_however_late_the_frames_come()
    {
        using var window = new LiveWindow("--scene", "desktop10");
        window.Until("#notepadIcon.shown", "true");
        var (ix, iy) = window.Centre("#notepadIcon");
        window.Xdo("mousemove", ix.ToString(), iy.ToString());
        window.Stalled(() => window.Xdo("click", "1", "sleep", "1", "click", "1"));
        // The two clicks are played a frame down and a frame up each: a few frames see them all.
        window.Send("frames 20");
        Assert.Equal("false", window.Get("#apps/notepad.shown"));
        window.Stalled(() => window.Xdo("click", "--repeat", "2", "--delay", "150", "1"));
        window.Until("#apps/notepad.shown", "true");
        Assert.Equal(0, window.Finish());
    }

    [Theory]
    [InlineData("desktopXP", 120)]
    [InlineData("desktop10", 120)]
    // Both clicks between two frames (or the second in the frame that lets go of the first): still a double click.
    [InlineData("desktop10", 1)]
    public void The_explorer_opens_a_folder_on_a_real_double_click(string scene, int delay)
    {
        using var window = new LiveWindow("--scene", scene, "--open", "explorer");
        Directory.CreateDirectory(Path.Combine(window.Dir, "files", "Documents", "inner", "deeper"));
        window.MoveAndClick("#apps/explorer/nav-documents");
        window.Until("#apps/explorer/files.folderList.names", "\"inner\"");
        var (x, y) = window.Centre("#apps/explorer/row0");
        window.Xdo("mousemove", x.ToString(), y.ToString(), "click", "--repeat", "2", "--delay", delay.ToString(), "1");
        window.Until("#apps/explorer/files.folderList.names", "\"deeper\"");
        Assert.Equal(0, window.Finish());
    }
}
