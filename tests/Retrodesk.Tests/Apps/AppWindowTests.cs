/*
 * Drives the application windows through a TestHost with script lines (clicks, drags, bare pointer
 * moves), then reads the scene's elements and their appWindow component to check position, focus,
 * stacking and pictures. Each test case starts its own host on a scene named "apps test" plus the
 * system, so no window state passes between cases. Coordinates have their origin at the bottom
 * left with Y growing upwards: a rectangle's Y is its lower edge, and a taskbar at the bottom
 * raises the work area's Y. Unless a test gives a size, the expected numbers are for a screen of
 * 1280 by 720.
 */
using System.Numerics;
using Retrodesk.Desktop;
using Retrodesk.Engine;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Apps;

/// <summary>The application windows behave as windows: open, close, minimise, maximise, drag, focus, stay on screen.</summary>
public class AppWindowTests
{
    /// <summary>
    /// Throws with the id in the message, so a renamed or missing element is told apart from a
    /// failed comparison.
    /// </summary>
    private static Element E(TestHost host, string id) => host.Scene.FindById(id) ?? throw new Xunit.Sdk.XunitException($"no #{id}");
    /// <summary>
    /// Takes the bare window name and adds the "apps/" prefix itself, unlike E and Rect, which need
    /// the full id.
    /// </summary>
    private static appWindow W(TestHost host, string window) => E(host, "apps/" + window).GetComponent<appWindow>()!;
    /// <summary>
    /// An array of X, Y, width and height, because Assert.Equal compares arrays item by item. There
    /// is no tolerance, so a restored window must come back to exactly the same numbers.
    /// </summary>
    private static float[] Rect(TestHost host, string id) { var r = E(host, id).Rect; return new[] { r.X, r.Y, r.Width, r.Height }; }

    /// <summary>
    /// The four windows are tried one after another in one host. Each round ends with its window
    /// closed, so the next launcher is clicked with no other window in the way.
    /// </summary>
    [Theory]
    [InlineData("xp")]
    [InlineData("vista")]
    [InlineData("win7")]
    [InlineData("win8")]
    [InlineData("win10")]
    [InlineData("linux")]
    public void Every_desktop_opens_each_window_from_its_launcher_and_closes_it_with_its_close_button(string system)
    {
        using var host = new TestHost("apps test " + system);
        host.Frames(1);
        Assert.Equal("apps test " + system, host.Runtime.ActiveSceneName);
        // Read before any click, so this covers only what was logged while the scene started.
        Assert.DoesNotContain(host.LogLines, l => l.Contains("error") || l.Contains("failed"));
        foreach (var w in new[] { "calculator", "explorer", "photos", "notepad" })
        {
            Assert.False(E(host, "apps/" + w).Shown);
            // Two ways in and out are tried: the launcher with the close button, then the toggle
            // clicked twice. The task button must come and go with the window on the first way.
            host.Run($"""
                click #open-{w}
                expect #apps/{w}.shown == true
                expect #apps/task-{w}.shown == true
                click #apps/{w}/close
                expect #apps/{w}.shown == false
                expect #apps/task-{w}.shown == false
                click #toggle-{w}
                expect #apps/{w}.shown == true
                click #toggle-{w}
                expect #apps/{w}.shown == false
                """);
        }
    }

    [Fact]
    public void Minimise_to_the_task_button_and_restore_from_it()
    {
        using var host = new TestHost("apps test win10");
        host.Run("""
            click #open-notepad
            click #apps/notepad/minimize
            expect #apps/notepad.shown == false
            expect #apps/task-notepad.shown == true
            click #apps/task-notepad
            expect #apps/notepad.shown == true
            """);
        // Restoring has to give the focus back as well; the next click relies on it, since only a
        // focused window is minimised by its task button.
        Assert.True(W(host, "notepad").HasFocus);
        // The task button of the focused window minimises it; of another open window, brings that one forward.
        host.Run("click #apps/task-notepad");
        Assert.True(W(host, "notepad").IsMinimized);
        // Notepad is still minimised here and the calculator has the focus, so this click must
        // restore notepad and put it in front.
        host.Run("click #open-calculator\nclick #apps/task-notepad");
        Assert.True(W(host, "notepad").HasFocus);
        // The calculator is open but behind notepad, the case where a task button must bring its
        // window forward and not minimise it.
        host.Run("click #apps/task-calculator");
        Assert.True(W(host, "calculator").HasFocus);
        Assert.False(W(host, "calculator").IsMinimized);
        // Open restores a minimised window too.
        host.Run("click #apps/calculator/minimize\nclick #open-calculator");
        Assert.True(E(host, "apps/calculator").Shown);
        Assert.True(W(host, "calculator").HasFocus);
    }

    /// <summary>
    /// Buttons start at X 550 and stand 48 apart, so the third is at 550 + 2 * 48 = 646. Their
    /// place comes from the order of opening, not from the order of the launchers.
    /// </summary>
    [Fact]
    public void Task_buttons_follow_the_order_the_windows_were_opened_in()
    {
        using var host = new TestHost("apps test win10");
        host.Run("click #open-photos\nclick #open-notepad\nclick #open-calculator");
        Assert.Equal(550f, E(host, "apps/task-photos").Rect.X);
        Assert.Equal(598f, E(host, "apps/task-notepad").Rect.X);
        Assert.Equal(646f, E(host, "apps/task-calculator").Rect.X);
        Assert.False(E(host, "apps/task-explorer").Shown);
        // The window opened last has the focus, and only its button wears the active picture.
        Assert.Equal("themes/win10/taskbar-button-active", E(host, "apps/task-calculator").Picture?.Path);
        Assert.Equal("themes/win10/taskbar-button", E(host, "apps/task-notepad").Picture?.Path);
        // Closing the first window moves the others one place left: notepad from 598 to 550, the
        // calculator from 646 to 598.
        host.Run("click #apps/photos/close\nframes 1");
        Assert.Equal(550f, E(host, "apps/task-notepad").Rect.X);
        Assert.Equal(598f, E(host, "apps/task-calculator").Rect.X);
        // Minimised, a window keeps its place.
        host.Run("click #apps/notepad/minimize\nframes 1");
        Assert.Equal(550f, E(host, "apps/task-notepad").Rect.X);
    }

    [Fact]
    public void The_dock_stacks_task_buttons_upwards()
    {
        using var host = new TestHost("apps test linux");
        host.Run("click #open-explorer\nclick #open-photos\nframes 1");
        var first = E(host, "apps/task-explorer").Rect;
        var second = E(host, "apps/task-photos").Rect;
        Assert.Equal(10f, first.X);
        Assert.Equal(72f, first.Y);
        Assert.Equal(first.X, second.X);
        // Y grows upwards, so adding 56 puts the second button above the first, at 128.
        Assert.Equal(first.Y + 56, second.Y);
    }

    /// <summary>
    /// The rows give the work area as X, Y, width and height. On win10 a 40 pixel strip at the
    /// bottom leaves 720 - 40 = 680; on linux 68 pixels are kept free at the left (1280 - 68 =
    /// 1212) and 28 at the top (720 - 692).
    /// </summary>
    [Theory]
    [InlineData("win10", 0, 40, 1280, 680)]
    [InlineData("xp", 0, 30, 1280, 690)]
    [InlineData("linux", 68, 0, 1212, 692)]
    public void Maximise_fills_the_work_area_and_restores(string system, float x, float y, float w, float h)
    {
        using var host = new TestHost("apps test " + system);
        host.Run("click #open-explorer\nframes 1");
        // Taken after a frame with the window open, as the rectangle that the second click on the
        // button must bring back.
        var before = Rect(host, "apps/explorer");
        host.Run("click #apps/explorer/maximize\nframes 1");
        Assert.Equal(new[] { x, y, w, h }, Rect(host, "apps/explorer"));
        Assert.Equal($"themes/{system}/restore", E(host, "apps/explorer/maximize").Picture?.Path);
        host.Run("click #apps/explorer/maximize\nframes 1");
        Assert.Equal(before, Rect(host, "apps/explorer"));
        Assert.Equal($"themes/{system}/maximize", E(host, "apps/explorer/maximize").Picture?.Path);
        // A double-click on the title bar does the same.
        host.Run("click #apps/explorer/titlebar\nclick #apps/explorer/titlebar\nframes 1");
        Assert.True(W(host, "explorer").IsMaximized);
        Assert.Equal(new[] { x, y, w, h }, Rect(host, "apps/explorer"));
    }

    // 10's and the Linux desktop's calculator maximises (see WindowHabitsTests); the others kept one size.
    [Theory]
    [InlineData("xp")]
    [InlineData("vista")]
    [InlineData("win7")]
    [InlineData("win8")]
    public void The_calculator_keeps_its_size(string system)
    {
        using var host = new TestHost("apps test " + system);
        // Both ways to maximise are closed: the button takes no clicks, and the double-click below
        // must leave the rectangle as it was.
        host.Run("click #open-calculator\nexpect #apps/calculator/maximize.interactable == false");
        var before = Rect(host, "apps/calculator");
        host.Run("click #apps/calculator/titlebar\nclick #apps/calculator/titlebar\nframes 1");
        Assert.Equal(before, Rect(host, "apps/calculator"));
    }

    [Theory]
    [InlineData("notepad", 900, 500)]
    [InlineData("calculator", 700, 640)]
    [InlineData("photos", 560, 600)]
    public void A_window_follows_the_title_bar_without_jumping(string window, float toX, float toY)
    {
        using var host = new TestHost("apps test win10");
        host.Run($"click #open-{window}\nframes 1");
        var title = E(host, $"apps/{window}/titlebar").Rect;
        // The drag is expected to take hold of the title bar's centre, so the window must move by
        // the target minus this point: held at X 640 and dragged to 900, it moves 260.
        var grab = new Vector2(title.X + title.Width / 2, title.Y + title.Height / 2);
        var before = E(host, "apps/" + window).Position;
        host.Run($"drag #apps/{window}/titlebar {toX} {toY}\nframes 1");
        var after = E(host, "apps/" + window).Position;
        Assert.Equal(before.X + toX - grab.X, after.X, 3);
        Assert.Equal(before.Y + toY - grab.Y, after.Y, 3);
    }

    [Fact]
    public void A_window_moves_in_steps_with_the_pointer_and_the_grabbed_point_stays_under_it()
    {
        using var host = new TestHost("apps test win10");
        host.Run("click #open-notepad\nframes 1");
        var title = E(host, "apps/notepad/titlebar").Rect;
        var start = new Vector2(title.X + 20, title.Y + 10);
        // Measured from Position, the value compared in the loop, so the pointer minus this offset
        // gives where the window should be.
        var offset = start - new Vector2(E(host, "apps/notepad").Position.X, E(host, "apps/notepad").Position.Y);
        host.Run($"pointer {start.X} {start.Y}\ndown");
        // Each pair is counted from the start, not from the step before. (2, 0) sums to 2, under
        // the threshold of 4, so the window stays; (5, -1) sums to 6, and the window must then
        // catch up the whole way, including the pixels before the threshold.
        foreach (var (dx, dy) in new[] { (2, 0), (5, -1), (30, -12), (80, -40), (81, -40) })
        {
            var p = start + new Vector2(dx, dy);
            host.Run($"pointer {p.X} {p.Y}");
            var pos = E(host, "apps/notepad").Position;
            // Below the drag threshold nothing moves yet; from then on the grabbed point is under the pointer.
            var expected = Math.Abs(dx) + Math.Abs(dy) < 4 ? start - offset : p - offset;
            Assert.Equal(expected.X, pos.X, 3);
            Assert.Equal(expected.Y, pos.Y, 3);
        }
        host.Run("up");
    }

    [Theory]
    [InlineData(-2000, 360)]
    [InlineData(3000, 360)]
    [InlineData(640, -500)]
    [InlineData(640, 5000)]
    [InlineData(-900, -900)]
    public void Windows_dragged_far_keep_their_title_bar_within_the_work_area(float toX, float toY)
    {
        using var host = new TestHost("apps test xp");
        host.Run($"click #open-photos\ndrag #apps/photos/titlebar {toX} {toY}\nframes 1");
        var r = E(host, "apps/photos").Rect;
        var bar = E(host, "apps/photos/titlebar").Rect;
        // The work area is the screen above the 30 pixels of the taskbar.
        Assert.InRange(bar.Top, 30 + bar.Height - 0.01f, 720.01f);
        // At least 120 pixels of the window stay on the screen at either side: its right edge is
        // no less than 120 and its left edge no more than 1160.
        Assert.InRange(r.X, 120 - r.Width - 0.01f, 1280 - 120 + 0.01f);
        // The ranges alone would also hold for a window that never moved, so it must touch at
        // least one limit: a side, the top, or the taskbar's upper edge.
        Assert.True(r.X <= 0 || r.Right >= 1280 || bar.Top >= 719.99f || bar.Y <= 30.01f, "the window is not at an edge");
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(640, 480)]
    public void On_any_screen_the_windows_open_within_it(int width, int height)
    {
        using var host = new TestHost("apps test win10", width: width, height: height);
        host.Run("click #open-explorer\nclick #open-calculator\nclick #open-photos\nclick #open-notepad\nframes 1");
        // The smaller ratio decides, so the 40 pixel taskbar shrinks or grows with it: 800 by 600
        // gives 0.625 and 25 pixels, 1920 by 1080 gives 1.5 and 60.
        float scale = Math.Min(width / 1280f, height / 720f);
        foreach (var w in new[] { "calculator", "explorer", "photos", "notepad" })
        {
            var r = E(host, "apps/" + w).Rect;
            Assert.InRange(r.X, -0.01f, width - r.Width + 0.01f);
            Assert.InRange(r.Y, 40 * scale - 0.01f, height - r.Height + 0.01f);
        }
    }

    [Fact]
    public void A_press_inside_a_window_brings_it_forward_with_the_focus()
    {
        using var host = new TestHost("apps test win10");
        host.Run("click #open-explorer\nclick #open-calculator\nframes 1");
        var layer = E(host, "apps");
        // The last child of the layer is the one in front; children without an appWindow are
        // passed over.
        Element Front() => layer.Children.Last(c => c.GetComponent<appWindow>() != null);
        Assert.Equal("apps/calculator", Front().Id);
        Assert.True(W(host, "calculator").HasFocus);
        Assert.Equal("themes/win10/titlebar-active", E(host, "apps/calculator/titlebar").Picture?.Path);
        Assert.Equal("themes/win10/titlebar-inactive", E(host, "apps/explorer/titlebar").Picture?.Path);
        // A point of the explorer that the calculator does not cover.
        var ex = E(host, "apps/explorer").Rect;
        // 40 pixels in from the right edge and 40 up from the lower edge.
        host.Run($"pointer {ex.Right - 40} {ex.Y + 40}\ndown\nup\nframes 1");
        Assert.Equal("apps/explorer", Front().Id);
        Assert.True(W(host, "explorer").HasFocus);
        Assert.False(W(host, "calculator").HasFocus);
        Assert.Equal("themes/win10/titlebar-active", E(host, "apps/explorer/titlebar").Picture?.Path);
        Assert.Equal("themes/win10/titlebar-inactive", E(host, "apps/calculator/titlebar").Picture?.Path);
        // A press on the desktop leaves no window with the focus.
        host.Run("pointer 1250 300\ndown\nup\nframes 1");
        Assert.False(W(host, "explorer").HasFocus);
        Assert.Equal("themes/win10/titlebar-inactive", E(host, "apps/explorer/titlebar").Picture?.Path);
        // Losing the focus must not change the stacking: the explorer stays in front although no
        // window has the focus.
        Assert.Equal("apps/explorer", Front().Id);
    }

    /// <summary>
    /// Opened as photos, notepad, calculator, the windows give up the focus in reverse. When photos
    /// closes last, the calculator is still open but minimised, and it must not receive the focus.
    /// </summary>
    [Fact]
    public void A_window_that_goes_away_hands_the_focus_to_the_one_in_front()
    {
        using var host = new TestHost("apps test win10");
        host.Run("click #open-photos\nclick #open-notepad\nclick #open-calculator\nclick #apps/calculator/minimize\nframes 1");
        Assert.True(W(host, "notepad").HasFocus);
        Assert.Equal("themes/win10/titlebar-active", E(host, "apps/notepad/titlebar").Picture?.Path);
        host.Run("click #apps/notepad/close\nframes 1");
        Assert.True(W(host, "photos").HasFocus);
        host.Run("click #apps/photos/close\nframes 1");
        Assert.False(W(host, "photos").HasFocus);
        Assert.False(W(host, "calculator").HasFocus);
    }

    [Fact]
    public void A_press_goes_to_the_window_in_front_only()
    {
        using var host = new TestHost("apps test win10");
        host.Run("click #open-calculator\nclick #open-explorer\nframes 1");
        // The explorer covers the calculator's keys now: a click there is the explorer's.
        var key = E(host, "apps/calculator/key-7").Rect;
        // Pressed by position and not by the key's id, so that whatever lies in front at that
        // point receives it.
        host.Run($"pointer {key.X + key.Width / 2} {key.Y + key.Height / 2}\ndown\nup\nframes 1");
        // Still empty, so the covered key 7 did not get the press as well.
        Assert.Equal("", host.Eval("@calculadora.resultado.text"));
        Assert.True(W(host, "explorer").HasFocus);
    }
}
