using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Apps;

/// <summary>
/// Through the real window with a real (virtual) mouse and keyboard: the active window's task button minimises it
/// and brings it back, the system key's shortcuts and the show-desktop strip hide and bring back the windows, and
/// the system key alone still opens the start menu.
/// </summary>
[Trait("Category", "Window")]
public class RealSystemKeyTests
{
    [Theory]
    [InlineData("desktop10", "#apps/task-calculator")]
    [InlineData("desktop7", "#apps/task-calculator")]
    [InlineData("desktopXP", "#apps/task-calculator")]
    public void The_active_windows_task_button_minimises_it_and_brings_it_back(string scene, string button)
    {
        using var window = new LiveWindow("--scene", scene, "--open", "calculator");
        window.Until("#apps/calculator.appWindow.HasFocus", "true");
        window.MoveAndClick(button);
        window.Until("#apps/calculator.appWindow.IsMinimized", "true");
        window.MoveAndClick(button);
        window.Until("#apps/calculator.appWindow.IsMinimized", "false");
        window.Until("#apps/calculator.appWindow.HasFocus", "true");
        // Again at a person's pace: the pointer rests on the button before the click.
        var (x, y) = window.Centre(button);
        window.Xdo("mousemove", x.ToString(), y.ToString());
        window.Xdo("click", "1");
        window.Until("#apps/calculator.appWindow.IsMinimized", "true");
        Assert.Equal(0, window.Finish());
    }

    [Fact]
    public void The_system_key_shortcuts_and_the_show_desktop_strip_work_through_the_window()
    {
        using var window = new LiveWindow("--scene", "desktop10", "--open", "calculator", "--open", "editor");
        window.Until("#apps/notepad.appWindow.HasFocus", "true");
        window.Xdo("key", "super+d");
        window.Until("#apps/notepad.appWindow.IsMinimized", "true");
        window.Until("#apps/calculator.appWindow.IsMinimized", "true");
        window.Xdo("key", "super+d");
        window.Until("#apps/notepad.appWindow.HasFocus", "true");
        window.Until("#apps/calculator.appWindow.IsMinimized", "false");
        window.Until("#startMenu.shown", "false");
        window.Xdo("key", "super+Left");
        window.Until("#apps/notepad.appWindow.Snapped", "\"left\"");
        window.Xdo("key", "super+Up");
        window.Until("#apps/notepad.appWindow.IsMaximized", "true");
        window.Xdo("key", "super+Down");
        window.Until("#apps/notepad.appWindow.IsMaximized", "false");
        window.MoveAndClick("#showDesktop");
        window.Until("#apps/notepad.appWindow.IsMinimized", "true");
        window.MoveAndClick("#showDesktop");
        window.Until("#apps/notepad.appWindow.IsMinimized", "false");
        window.Until("#startMenu.shown", "false");
        window.Xdo("key", "super");
        window.Until("#startMenu.shown", "true");
        Assert.Equal(0, window.Finish());
    }
}
