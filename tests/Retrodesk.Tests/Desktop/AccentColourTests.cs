using Retrodesk.Engine;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>
/// 10's line under the taskbar button of a running app: in a light tint of the accent colour chosen, shorter than the
/// button while the app runs behind, the button's whole width while it is in front, none while it is closed.
/// </summary>
public class RunningLineTests
{
    private static Element E(TestHost host, string id) => host.Scene.FindById(id) ?? throw new Xunit.Sdk.XunitException($"no #{id}");

    [Fact]
    public void The_line_takes_the_accent_and_shows_which_app_runs_and_which_is_in_front()
    {
        using var host = new TestHost("desktop10");
        host.Run("frames 2\nopen explorer\nopen calculator\nframes 2");
        var pin = E(host, "pinExplorer");
        var pinLine = E(host, "pinExplorer-line");
        var taskLine = E(host, "apps/task-calculator-line");
        Assert.False(E(host, "pinPhotos-line").Shown);
        // The calculator is in front: its line is the button's width; the explorer's runs behind, shorter.
        Assert.Equal(E(host, "apps/task-calculator").Rect.Width, taskLine.Rect.Width, 0.5f);
        Assert.True(pinLine.Shown && pinLine.Rect.Width < pin.Rect.Width - 4, $"{pinLine.Rect.Width} of {pin.Rect.Width}");
        Assert.Equal(pin.Rect.Y, pinLine.Rect.Y, 0.5f);

        host.Run("open settings\ncall @settings Accent 4\nframes 1\nkey Alt+F4\nframes 2");
        Assert.True(host.Scene.Colors.TryGet("taskbar-line-4", out var tint));
        Assert.Equal(tint, pinLine.Color);
        Assert.Equal(tint, taskLine.Color);
        Assert.NotEqual(tint, host.Scene.Colors.TryGet("taskbar-line-1", out var own) ? own : default);
        host.Run("click #pinExplorer\nframes 2");
        Assert.Equal(pin.Rect.Width, pinLine.Rect.Width, 0.5f);
        host.Run("click #apps/explorer/close\nframes 2");
        Assert.False(pinLine.Shown);
    }
}

/// <summary>7's start menu is glass in the window colour chosen, as the windows' frames and the taskbar are.</summary>
public class StartMenuGlassTests
{
    [Fact]
    public void The_start_menu_takes_the_window_colour()
    {
        using var host = new TestHost("desktop7");
        host.Run("frames 2\nopen settings\ncall @settings Accent 4\nframes 1\nkey Alt+F4\nframes 1\nkey Super\nframes 2\nexpect #startMenu.shown == true");
        Assert.True(host.Scene.Colors.TryGet("accent-4", out var chosen));
        var menu = host.Scene.FindById("startMenu")!;
        Assert.Equal(chosen, menu.Tint);
        Assert.Equal(chosen, host.Scene.FindById("taskbar")!.Tint);
    }
}
