using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>
/// A few rows of the shell's menus through a real (virtual) mouse and keyboard on the real window: the system key
/// and typing search the start menu and Return opens the first result, a right click on the bare desktop opens its
/// menu, pointing at New opens its submenu and Folder makes a folder. Each step waits for what it brings about.
/// </summary>
[Trait("Category", "Window")]
public class RealShellMenusTests
{
    [Theory]
    [InlineData("desktop10")]
    [InlineData("desktop7")]
    public void The_search_and_the_desktop_menu_answer_a_real_mouse_and_keyboard(string scene)
    {
        using var window = new LiveWindow("--scene", scene);
        // A few frames pass, and the program has answered: what was sent before has been seen.
        void Frames()
        {
            window.Send("frames 3");
            window.Scene();
        }
        // The pointer goes there first, and the button once the window has seen it arrive.
        void Click(string selector, string button = "1")
        {
            var (x, y) = window.Centre(selector);
            window.Xdo("mousemove", x.ToString(), y.ToString());
            Frames();
            window.Xdo("click", button);
        }
        window.Until("#startButton.shown", "true");

        window.Xdo("key", "super");
        window.Until("#startMenu.shown", "true");
        window.Until("#searchBox.focused", "true");
        window.Xdo("type", "--delay", "60", "calc");
        window.Until("#searchResults/result0Label.text", "\"Calculator\"");
        window.Xdo("key", "Return");
        window.Until("#apps/calculator.shown", "true");
        window.Until("#searchResults.shown", "false");

        // A right click on the bare desktop, away from the calculator, opens the desktop's menu.
        window.Xdo("mousemove", "1000", "150");
        Frames();
        window.Xdo("click", "3");
        window.Until("#menus/desktopMenu.shown", "true");
        Click("#menus/desktopMenu-new");
        window.Until("#menus/desktopNewMenu.shown", "true");
        Click("#menus/dn-folder");
        window.Until("#menus/desktopMenu.shown", "false");
        window.Until("@desktopFiles.names", "\"New folder\"");
        Assert.True(Directory.Exists(Path.Combine(window.Dir, "files", "Desktop", "New folder")));
        Assert.Equal(0, window.Finish());
    }
}
