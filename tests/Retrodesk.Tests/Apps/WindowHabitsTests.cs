/*
 * Checks window handling on the simulated desktops by playing input scripts against a headless
 * host and reading element rectangles, focus and visibility afterwards. A test opens a scene, runs
 * that system's own steps to reach its desktop, opens apps through the appLayer component and then
 * drags, clicks or presses keys. Rectangles are in screen pixels with Y growing upwards, so Y is
 * the bottom edge and Top the upper one. Window minimums and work area insets are in canvas units
 * and are related to pixels by CanvasScale. Frames are run after input so that layout, focus and
 * menus settle before they are read.
 */
using System.Numerics;
using Retrodesk.Desktop;
using Retrodesk.Engine;
using Retrodesk.Platform;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Apps;

/// <summary>
/// The six real desktops answer what their users reach for first: window contents that follow the window's size,
/// resizing by edges and corners, the window keys, title bars that stay reachable, snapping, and menus that sit
/// above the windows and go away on a press outside them.
/// </summary>
public class WindowHabitsTests
{
    // system, desktop scene, what brings its desktop forward, the toggle of its start menu
    public static TheoryData<string, string, string, string> Desktops => new()
    {
        { "xp", "desktopXP", "", "#startMenu" },
        { "vista", "vista", "until #apps.shown == true 60", "#startMenu" },
        { "win7", "desktop7", "", "#startMenu" },
        { "win8", "desktop8", "call @onOff iniciarOnOff\nexpect #startScreen.shown == false", "#startScreen" },
        { "win10", "desktop10", "", "#startMenu" },
        { "linux", "desktopLinux", "", "#activities" },
    };

    /// <summary>
    /// These can be resized on all the desktops tested; the calculator is handled apart because it
    /// resizes on two of them only.
    /// </summary>
    private static readonly string[] Resizable = { "explorer", "photos", "notepad" };

    /// <summary>
    /// Opens a scene and brings its desktop forward. The first three frames let the scene start
    /// before toDesktop is played; an empty toDesktop adds just a blank line to the script.
    /// </summary>
    private static TestHost Desktop(string scene, string toDesktop, int width = 1280, int height = 720)
    {
        var host = new TestHost(scene, width: width, height: height);
        host.Run("frames 3\n" + toDesktop + "\nframes 1");
        return host;
    }

    /// <summary>
    /// Throws with the id in the message, so a missing element fails the test by name instead of as
    /// a null reference later on.
    /// </summary>
    private static Element E(TestHost host, string id) => host.Scene.FindById(id) ?? throw new Xunit.Sdk.XunitException($"no #{id}");
    private static appWindow W(TestHost host, string window) => E(host, "apps/" + window).GetComponent<appWindow>()!;
    private static PointerShape Shape(TestHost host) => host.Session.Services.Screen.PointerShape;

    /// <summary>
    /// Decides what counts as visible content: a picture, a colour that is not fully transparent,
    /// or a label with text. Plain containers have none of these and are passed over.
    /// </summary>
    private static bool Draws(Element e) =>
        e.Picture != null || e.Color.A > 0 || (e is Label l && l.Text.Length > 0);

    /// <summary>Every drawn element under <paramref name="root"/> that is shown, with its rectangle as the clipping of
    /// its ancestors leaves it (empty when wholly cut off).</summary>
    private static IEnumerable<(Element e, ScreenRect visible)> Drawn(Element root)
    {
        var list = new List<(Element, ScreenRect)>();
        // Goes down the tree carrying the area still visible. An inactive element ends its whole
        // branch, so testing ActiveSelf is enough: its ancestors below the root were found active
        // on the way down.
        void Walk(Element e, ScreenRect clip)
        {
            if (!e.ActiveSelf) return;
            var visible = e.Rect.Intersect(clip);
            // The root is left out because callers ask about what it holds, and elements clipped
            // to nothing are dropped.
            if (e != root && Draws(e) && visible.Width > 0 && visible.Height > 0) list.Add((e, visible));
            // An element's own clipping applies to its children, not to itself, so the narrower
            // area is handed on only after its own visible part is worked out.
            var inner = e.ClipChildren ? clip.Intersect(e.Rect) : clip;
            foreach (var c in e.Children) Walk(c, inner);
        }
        // Starts with a rectangle from -1,000,000 to 1,000,000 both ways, in effect no clipping,
        // so content outside the window is still reported.
        Walk(root, new ScreenRect(-1e6f, -1e6f, 2e6f, 2e6f));
        return list;
    }

    /// <summary>Points of the window's body, by their share of its width and height, that some drawn element covers.</summary>
    private static bool[,] Coverage(Element window)
    {
        // A grid of 24 by 24 gives 576 sample points whatever the window's size, so coverage
        // before and after a resize can be compared as shares.
        const int n = 24;
        var body = window.Children.First(c => c.Id!.EndsWith("/body"));
        // Stricter than Draws: an element that counts there for its text alone covers nothing
        // here.
        var drawn = Drawn(body).Where(d => d.e.Picture != null || d.e.Color.A > 0).ToList();
        var r = body.Rect;
        var covered = new bool[n, n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                // Samples the middle of each cell. For a body 240 wide starting at X 100, cells
                // are 10 wide and the first point lies at 105, clear of the edge.
                var p = new Vector2(r.X + (i + 0.5f) * r.Width / n, r.Y + (j + 0.5f) * r.Height / n);
                covered[i, j] = drawn.Any(d => d.visible.Contains(p));
            }
        return covered;
    }

    /// <summary>
    /// Fails if drawn content sticks out of the window, or if the body has become noticeably
    /// emptier than in coveredBefore, the grid taken when the window was opened.
    /// </summary>
    private static void AssertFits(TestHost host, string window, bool[,] coveredBefore, string when)
    {
        var w = E(host, "apps/" + window);
        var r = w.Rect;
        const float tolerance = 0.5f;
        // Uses the clipped rectangles, so scrolled content that runs past the window is accepted
        // as long as an ancestor cuts it off.
        foreach (var (e, v) in Drawn(w))
        {
            Assert.True(v.X >= r.X - tolerance && v.Right <= r.Right + tolerance && v.Y >= r.Y - tolerance && v.Top <= r.Top + tolerance,
                $"{when}: {e} [{v.X}, {v.Y}, {v.Width}, {v.Height}] lies outside {window} [{r.X}, {r.Y}, {r.Width}, {r.Height}]");
        }
        // No more of the body is left bare than when the window opened: what it holds follows its size.
        static float Bare(bool[,] c) { int n = 0; foreach (var b in c) if (!b) n++; return n / (float)c.Length; }
        var now = Coverage(w);
        // The allowance of 0.04 is about 23 of the 576 points: 23 more bare points pass and 24
        // fail. This absorbs rounding at the edges while still catching content that stayed at its
        // old size.
        Assert.True(Bare(now) <= Bare(coveredBefore) + 0.04f,
            $"{when}: {window} leaves {Bare(now):P0} of its body bare, against {Bare(coveredBefore):P0} as opened");
    }

    /// <summary>
    /// Drags one sizing grip by dx, dy pixels, positive dy being upwards, in four equal steps as a
    /// moving pointer would. With dx 60 the pointer stops at 15, 30, 45 and 60.
    /// </summary>
    private static void DragGrip(TestHost host, string window, string edge, float dx, float dy)
    {
        // The start point is fixed before the press, because the grip moves along with the edge
        // being dragged.
        var g = E(host, $"apps/{window}/grips/{edge}").Rect;
        var from = new Vector2(g.X + g.Width / 2, g.Y + g.Height / 2);
        host.Run($"pointer {from.X} {from.Y}\ndown");
        for (int k = 1; k <= 4; k++) host.Run($"pointer {from.X + dx * k / 4} {from.Y + dy * k / 4}");
        host.Run("up\nframes 1");
    }

    /// <summary>
    /// Takes each app through opening, maximising, restoring, shrinking to the minimum and growing
    /// again, comparing with its opening state at each stage. One host serves all the apps, so each
    /// is closed before the next is opened.
    /// </summary>
    [Theory]
    [MemberData(nameof(Desktops))]
    public void Every_window_s_content_follows_its_size_on_every_desktop(string system, string scene, string toDesktop, string _)
    {
        using var host = Desktop(scene, toDesktop);
        foreach (var window in Resizable.Append("calculator"))
        {
            host.Run($"call @appLayer Open {window}\nframes 2");
            // The thumbnail is clicked before the coverage is taken, so later comparisons are made
            // with this same view.
            if (window == "photos") host.Run("click #apps/photos/thumb2\nframes 2");
            var start = Coverage(E(host, "apps/" + window));
            // Coverage is compared with itself here, so this call really checks that nothing
            // sticks out at the opening size.
            AssertFits(host, window, start, $"{system} {window} as opened");
            if (window == "calculator")
            {
                if (system is "win10" or "linux")
                {
                    // Its keys grow with the window, maximised, and come back with it.
                    var key = E(host, "apps/calculator/key-plus").Rect;
                    host.Run($"click #apps/{window}/maximize\nframes 2");
                    Assert.True(W(host, window).IsMaximized, system);
                    AssertFits(host, window, start, $"{system} calculator maximised");
                    // Growing the window alone is not enough: the keys must become more than half
                    // as wide again, so a keypad left small in a large window fails.
                    Assert.True(E(host, "apps/calculator/key-plus").Rect.Width > key.Width * 1.5f, $"{system}: the keys keep their size maximised");
                    host.Run($"click #apps/{window}/maximize\nframes 2");
                    // Compares the whole rectangle, so the key must return to its place as well as
                    // to its size.
                    Assert.Equal(key, E(host, "apps/calculator/key-plus").Rect);
                }
                else
                {
                    // Its keypad has one size: no grips, and maximising does nothing.
                    Assert.False(W(host, window).CanResize);
                    // The button can still be clicked where the window has a fixed size; the click
                    // must simply have no effect.
                    host.Run($"click #apps/{window}/maximize\nframes 2");
                    Assert.False(W(host, window).IsMaximized, system);
                }
                host.Run($"click #apps/{window}/close");
                continue;
            }
            host.Run($"click #apps/{window}/maximize\nframes 1");
            Assert.True(W(host, window).IsMaximized);
            AssertFits(host, window, start, $"{system} {window} maximised");
            host.Run($"click #apps/{window}/maximize\nframes 1");
            AssertFits(host, window, start, $"{system} {window} restored");
            // With Y upwards, -2000 and 2000 pull the bottom-right corner left and up, far past
            // the opposite corner, so the window must stop at its minimum size.
            DragGrip(host, window, "bottom-right", -2000, 2000);
            var least = E(host, "apps/" + window).Rect;
            // Rect is in pixels and minWidth in canvas units, so the width is divided by the
            // scale: at a scale of 2, 600 pixels would be 300 units.
            Assert.Equal(W(host, window).minWidth, least.Width / host.Runtime.CanvasScale, 1);
            Assert.Equal(W(host, window).minHeight, least.Height / host.Runtime.CanvasScale, 1);
            AssertFits(host, window, start, $"{system} {window} at its least size");
            // Growing from the opposite corner, 150 pixels left and 80 up, checks that content
            // follows when the window's left edge moves too.
            DragGrip(host, window, "top-left", -150, 80);
            AssertFits(host, window, start, $"{system} {window} grown by its top-left corner");
            host.Run($"click #apps/{window}/close");
        }
        // Errors that are logged rather than thrown would otherwise pass unnoticed.
        Assert.DoesNotContain(host.LogLines, l => l.Contains("failed"));
    }

    /// <summary>
    /// The numbers are the drag, then the change in X, Y, width and height. X and Y are the left
    /// and bottom edges, so only drags of those sides move them: top-left by -50, 30 shifts X by
    /// -50, leaves Y alone and adds 50 and 30 to the size.
    /// </summary>
    [Theory]
    [InlineData("right", 60, 0, 0, 0, 60, 0)]
    [InlineData("left", -60, 0, -60, 0, 60, 0)]
    [InlineData("top", 0, 40, 0, 0, 0, 40)]
    [InlineData("bottom", 0, -40, 0, -40, 0, 40)]
    [InlineData("top-right", 50, 30, 0, 0, 50, 30)]
    [InlineData("top-left", -50, 30, -50, 0, 50, 30)]
    [InlineData("bottom-right", 50, -30, 0, -30, 50, 30)]
    [InlineData("bottom-left", -50, -30, -50, -30, 50, 30)]
    public void Each_edge_and_corner_resizes_with_its_pointer_shape(string edge, float dx, float dy, float moveX, float moveY, float growW, float growH)
    {
        using var host = Desktop("desktop10", "");
        host.Run("call @appLayer Open notepad\nframes 2");
        var before = E(host, "apps/notepad").Rect;
        var g = E(host, $"apps/notepad/grips/{edge}").Rect;
        // Merely rests the pointer on the grip, since the shape has to change before any button is
        // pressed.
        host.Run($"pointer {g.X + g.Width / 2} {g.Y + g.Height / 2}");
        // The two names not listed, top-right and bottom-left, fall to the last case and share the
        // other diagonal.
        var expected = edge switch
        {
            "left" or "right" => PointerShape.ResizeHorizontal,
            "top" or "bottom" => PointerShape.ResizeVertical,
            "top-left" or "bottom-right" => PointerShape.ResizeDiagonalNwSe,
            _ => PointerShape.ResizeDiagonalNeSw,
        };
        Assert.Equal(expected, Shape(host));
        DragGrip(host, "notepad", edge, dx, dy);
        var after = E(host, "apps/notepad").Rect;
        Assert.Equal(before.X + moveX, after.X, 1);
        Assert.Equal(before.Y + moveY, after.Y, 1);
        Assert.Equal(before.Width + growW, after.Width, 1);
        Assert.Equal(before.Height + growH, after.Height, 1);
        // Off the grip the arrow comes back; over the middle of the window nothing sizes.
        host.Run($"pointer {after.X + after.Width / 2} {after.Y + after.Height / 2}");
        Assert.Equal(PointerShape.Arrow, Shape(host));
    }

    /// <summary>
    /// The grip elements still have a rectangle while the window is maximised, so the test can aim
    /// at one and show that it neither changes the pointer nor resizes.
    /// </summary>
    [Fact]
    public void A_maximised_window_has_no_sizing_edges_and_its_grips_give_the_arrow()
    {
        using var host = Desktop("desktop10", "");
        host.Run("call @appLayer Open explorer\nclick #apps/explorer/maximize\nframes 1");
        var r = E(host, "apps/explorer").Rect;
        var g = E(host, "apps/explorer/grips/left").Rect;
        host.Run($"pointer {g.X + g.Width / 2} {g.Y + g.Height / 2}");
        Assert.Equal(PointerShape.Arrow, Shape(host));
        // Pulls the left edge 200 pixels inwards, a drag that would plainly narrow a window of
        // normal size.
        DragGrip(host, "explorer", "left", 200, 0);
        Assert.Equal(r, E(host, "apps/explorer").Rect);
    }

    /// <summary>
    /// One long session in which each step depends on the focus order left by the one before, so
    /// steps cannot be moved or removed on their own.
    /// </summary>
    [Theory]
    [MemberData(nameof(Desktops))]
    public void The_window_keys_work_on_every_desktop(string system, string scene, string toDesktop, string start)
    {
        using var host = Desktop(scene, toDesktop);
        // The order of opening sets the order of use, latest first: calculator, notepad, explorer.
        host.Run("call @appLayer Open explorer\ncall @appLayer Open notepad\ncall @appLayer Open calculator\nframes 1");
        Assert.True(W(host, "calculator").HasFocus);
        // A quick Alt+Tab goes back to the window used before.
        host.Run("key Alt+Tab\nframes 1");
        // The order is now notepad, calculator, explorer, which is why the next Tab lands on the
        // calculator and the one after on the explorer.
        Assert.True(W(host, "notepad").HasFocus, system);
        Assert.False(E(host, "apps/switcher").Shown);
        // Held, Alt shows the switcher; each Tab steps on; letting go brings the chosen one forward.
        host.Run("hold Alt\nkey Tab");
        Assert.True(E(host, "apps/switcher").Shown, system);
        Assert.Equal("Calculator", ((Label)E(host, "apps/switcher/title")).Text);
        host.Run("key Tab");
        Assert.Equal(W(host, "explorer").title, ((Label)E(host, "apps/switcher/title")).Text);
        // The explorer is third in the order and the highlight sits on slot3, so slots are counted
        // from 1.
        Assert.Equal(E(host, "apps/switcher/slot3").Rect.X, E(host, "apps/switcher/highlight").Rect.X, 1);
        host.Run("key Shift+Tab\nkey Tab\nrelease Alt\nframes 1");
        Assert.False(E(host, "apps/switcher").Shown);
        // Shift+Tab went back to the calculator and Tab forward to the explorer again, so stepping
        // works both ways before Alt is let go.
        Assert.True(W(host, "explorer").HasFocus, system);
        // Escape while held leaves everything as it was.
        host.Run("hold Alt\nkey Tab\nkey Escape\nrelease Alt\nframes 1");
        Assert.True(W(host, "explorer").HasFocus);
        // A minimised window comes back through the switcher.
        host.Run("click #apps/notepad/minimize\nframes 1\nkey Alt+Tab\nframes 1");
        // The notepad was used just before the explorer, so one Alt+Tab reaches it even though it
        // is minimised.
        Assert.True(E(host, "apps/notepad").Shown, system);
        // Alt+F4 closes the focused window, and the focus passes on.
        host.Run("key Alt+F4\nframes 1");
        Assert.False(W(host, "notepad").IsOpen);
        // Either remaining window may take the focus; what matters is that the keyboard is not
        // left without a window.
        Assert.True(W(host, "explorer").HasFocus || W(host, "calculator").HasFocus);
        // The system key opens the start menu and closes it again.
        bool wasShown = E(host, start[1..]).Shown;
        host.Run("key Super\nframes 2");
        Assert.NotEqual(wasShown, E(host, start[1..]).Shown);
        host.Run("key Super\nframes 2");
        Assert.Equal(wasShown, E(host, start[1..]).Shown);
    }

    /// <summary>
    /// Opens seven windows, so the chosen one would fall past the last slot if the row did not move
    /// along with the choice.
    /// </summary>
    [Fact]
    public void The_switcher_with_more_windows_than_slots_keeps_the_chosen_one_in_view()
    {
        using var host = Desktop("desktopXP", "");
        string[] apps = { "calculator", "explorer", "photos", "notepad", "bin", "mines", "klondike" };
        // The calculator is opened first and so ends up last in the order of use, with klondike in
        // front.
        host.Run(string.Join("\n", apps.Select(a => "call @appLayer Open " + a)) + "\nframes 1");
        // Six steps back reach the first window opened, the seventh in the switcher's order.
        host.Run("hold Alt\nkey Tab\nkey Tab\nkey Tab\nkey Tab\nkey Tab\nkey Tab");
        Assert.Equal(W(host, "calculator").title, ((Label)E(host, "apps/switcher/title")).Text);
        var last = E(host, "apps/switcher/slot6");
        Assert.True(last.Shown);
        // The seventh window is highlighted in slot6, where the third window sat in slot3 in a
        // shorter list: the row has moved on by then.
        Assert.Equal(last.Rect.X, E(host, "apps/switcher/highlight").Rect.X, 1);
        // Compares the picture itself, since a highlight in the right place could still stand over
        // another window's icon.
        Assert.Same(W(host, "calculator").icon, last.Children.OfType<ImageElement>().First().Picture);
        host.Run("release Alt\nframes 1");
        Assert.True(W(host, "calculator").HasFocus);
    }

    /// <summary>
    /// Drags the title bar towards and past several sides of the screen and checks that enough of
    /// it stays inside the work area to be grabbed again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Desktops))]
    public void A_dragged_window_may_leave_the_screen_in_part_but_its_title_bar_stays_reachable(string system, string scene, string toDesktop, string _)
    {
        using var host = Desktop(scene, toDesktop);
        host.Run("call @appLayer Open notepad\nframes 1");
        var layer = E(host, "apps").GetComponent<appLayer>()!;
        float s = host.Runtime.CanvasScale;
        // The work area is the 1280 by 720 screen less the layer's insets, turned into pixels.
        // With a bottom inset of 40 and a scale of 1, it starts at Y 40 and is 680 high if the top
        // inset is 0.
        var area = new ScreenRect(layer.insetLeft * s, layer.insetBottom * s, 1280 - (layer.insetLeft + layer.insetRight) * s,
            720 - (layer.insetTop + layer.insetBottom) * s);
        // The targets are near the right side, near the left, the very bottom, far above the top,
        // and far off beyond the lower left corner.
        foreach (var (x, y) in new[] { (1250f, 400f), (area.X + 30, 300f), (640f, 5f), (640f, 2000f), (-500f, -500f) })
        {
            host.Run($"drag #apps/notepad/titlebar {x} {y}\nframes 1");
            // On desktops that snap, a target may snap or maximise the window, where these limits
            // do not apply. A maximised window is restored by one click; a snapped one may be
            // maximised by the first click and needs the second. The window is then free for the
            // next target.
            if (W(host, "notepad").Snapped != "" || W(host, "notepad").IsMaximized) { host.Run("click #apps/notepad/maximize\nframes 1");
                if (W(host, "notepad").IsMaximized) host.Run("click #apps/notepad/maximize\nframes 1"); continue; }
            var bar = E(host, "apps/notepad/titlebar").Rect;
            Assert.True(bar.Top <= area.Top + 0.5f, $"{system}: the title bar rises above the work area at {x},{y}");
            Assert.True(bar.Y >= area.Y - 0.5f, $"{system}: the title bar sinks below the work area at {x},{y}");
            // At least 100 canvas units of the title bar must remain, measured from the left edge
            // of the area and from the right, so a window pushed off either side can be pulled
            // back.
            Assert.True(bar.Right - area.X >= 100 * s && area.Right - bar.X >= 100 * s, $"{system}: too little of the title bar is left at {x},{y}");
        }
        // Taken to the far right, the window does leave the screen in part.
        host.Run("drag #apps/notepad/titlebar 1200 400\nframes 1");
        // Shows that the limits do not simply keep the whole window on screen; skipped if the drag
        // happened to snap it.
        if (W(host, "notepad").Snapped == "") Assert.True(E(host, "apps/notepad").Rect.Right > 1280, system);
    }

    [Theory]
    [InlineData("desktop7", true)]
    [InlineData("desktop10", true)]
    [InlineData("desktopXP", false)]
    [InlineData("desktopLinux", false)]
    public void Seven_and_ten_snap_a_window_let_go_against_a_side(string scene, bool snaps)
    {
        using var host = Desktop(scene, "");
        host.Run("call @appLayer Open notepad\nframes 1");
        // The size before snapping, which the window must have again once it is pulled away from
        // the side.
        var own = E(host, "apps/notepad").Rect;
        var layer = E(host, "apps").GetComponent<appLayer>()!;
        host.Run("drag #apps/notepad/titlebar 0 400\nframes 1");
        var r = E(host, "apps/notepad").Rect;
        // Systems without snapping must keep the window's width at the edge; the rest of the test
        // does not concern them.
        if (!snaps) { Assert.Equal("", W(host, "notepad").Snapped); Assert.Equal(own.Width, r.Width, 1); return; }
        Assert.Equal("left", W(host, "notepad").Snapped);
        // Half of the 1280 pixel width and the full height between the insets. The insets are used
        // unscaled, so these figures hold at a canvas scale of 1.
        Assert.Equal(new ScreenRect(0, layer.insetBottom, 640, 720 - layer.insetBottom - layer.insetTop), r);
        host.Run("drag #apps/notepad/titlebar 1279 400\nframes 1");
        Assert.Equal("right", W(host, "notepad").Snapped);
        Assert.Equal(new ScreenRect(640, layer.insetBottom, 640, 720 - layer.insetBottom - layer.insetTop), E(host, "apps/notepad").Rect);
        // Taken away from the side, it has its own size again, still under the pointer.
        host.Run("drag #apps/notepad/titlebar 600 400\nframes 1");
        Assert.Equal("", W(host, "notepad").Snapped);
        r = E(host, "apps/notepad").Rect;
        Assert.Equal(own.Width, r.Width, 1);
        // The restored window is narrower than the distance it was dragged, so it must be placed
        // to keep the pointer's X of 600 within it.
        Assert.InRange(600f, r.X, r.Right);
        // Against the top, the whole work area.
        host.Run("drag #apps/notepad/titlebar 640 719\nframes 1");
        // With Y upwards, 719 is the top row of the 720 pixel screen.
        Assert.True(W(host, "notepad").IsMaximized);
    }

    /// <summary>
    /// Maximises the explorer first so that it lies beneath the menu, which makes both the stacking
    /// and the press outside meaningful.
    /// </summary>
    [Theory]
    [MemberData(nameof(Desktops))]
    public void The_start_menu_is_above_the_windows_and_a_press_outside_closes_it(string system, string scene, string toDesktop, string start)
    {
        if (system == "win8") return; // 8's start screen fills the screen: nothing lies outside it.
        using var host = Desktop(scene, toDesktop);
        host.Run("call @appLayer Open explorer\nclick #apps/explorer/maximize\nframes 1\nkey Super\nframes 2");
        var menu = E(host, start[1..]);
        Assert.True(menu.Shown, system);
        // Whatever the menu covers is the menu's, not the window's beneath it.
        var r = menu.Rect;
        var mid = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var hit = host.Runtime.HitTest(host.Scene, mid);
        // Finding nothing at the menu's middle is accepted, since that may be a gap in the menu;
        // finding the explorer or something inside it is not.
        Assert.True(hit == null || !IsWithin(hit, E(host, "apps/explorer")), $"{system}: the window lies over its menu");
        // A press on the window outside the menu closes the menu and gives the window the focus.
        // (The overview of the Linux desktop covers every window: the dock lies outside it, its bare end below the icons.)
        var w = E(host, "apps/explorer").Rect;
        // For the other systems the point is 60 pixels in from the window's top right corner, on
        // the window but away from the menu.
        var outside = system == "linux" ? new Vector2(30, 100) : new Vector2(w.Right - 60, w.Top - 60);
        // Guards the test itself: if the menu reached this point, the press below would prove
        // nothing.
        Assert.False(r.Contains(outside));
        host.Run($"pointer {outside.X} {outside.Y}\ndown\nup\nframes 2");
        Assert.False(menu.Shown, system);
        // On Linux the press lands on the dock, not on the window, so no focus is expected from
        // it.
        if (system != "linux") Assert.True(W(host, "explorer").HasFocus);
        // The start button still opens and closes it.
        host.Run($"key Super\nframes 2");
        Assert.True(menu.Shown);
    }

    /// <summary>
    /// Covers the three menus in turn, for navigation entries, task buttons and desktop icons,
    /// checking after each that the entry acted and that the menu went away.
    /// </summary>
    [Theory]
    [MemberData(nameof(Desktops))]
    public void Context_menus_open_at_the_pointer_and_do_what_they_say(string system, string scene, string toDesktop, string _)
    {
        using var host = Desktop(scene, toDesktop);
        host.Run("call @appLayer Open explorer\nframes 1");
        // The explorer's navigation entries: Open shows that section.
        var nav = E(host, "apps/explorer/nav-music").Rect;
        host.Run("rightclick #apps/explorer/nav-music\nframes 1");
        var menu = E(host, "apps/explorer/navMenu");
        Assert.True(menu.Shown, system);
        // The right click lands on the middle of the entry, so the menu's left edge must be at
        // that X.
        Assert.Equal(nav.X + nav.Width / 2, menu.Rect.X, 1);
        host.Run("click #apps/explorer/navMenu/entry\nframes 2");
        Assert.False(menu.Shown);
        // Falls back to -1 when the value is missing or not an int, so the failure reads as a
        // wrong section rather than a cast error.
        Assert.Equal(9, host.Eval("@FileExplorer.IDwindow") is int i ? i : -1);
        // A task button's menu closes its window (the pinned button's, where the app is pinned).
        host.Run($"rightclick #{TaskButton(host, "explorer")}\nframes 1");
        Assert.True(E(host, "apps/taskMenu").Shown, system);
        var r = E(host, "apps/taskMenu").Rect;
        // Task buttons sit at the screen's edge, where a menu opened at the pointer could run off
        // it, so the menu must be moved to fit.
        Assert.True(r.X >= 0 && r.Right <= 1280 && r.Y >= 0 && r.Top <= 720, $"{system}: the menu leaves the screen");
        host.Run("click #apps/taskMenu/entry\nframes 2");
        Assert.False(W(host, "explorer").IsOpen, system);
        Assert.False(E(host, "apps/taskMenu").Shown);
        // A press elsewhere, or another right click, puts a menu away.
        host.Run($"call @appLayer Open notepad\nframes 1\nrightclick #{TaskButton(host, "notepad")}\nframes 1\npointer 700 300\ndown\nup\nframes 1");
        Assert.False(E(host, "apps/taskMenu").Shown);
        // Dismissing the menu must not carry out its entry, which would have closed the notepad.
        Assert.True(W(host, "notepad").IsOpen);
        if (system == "linux") return; // no desktop icons there
        // Finds the computer icon under either id. && binds before ||, so "pcIcon" is accepted by
        // its id alone, while an id starting with "computer" must also belong to a desktop icon.
        var icon = host.Scene.Elements().First(e => e.GetComponent<desktopIcon>() != null && e.Id!.StartsWith("computer") || e.Id == "pcIcon");
        host.Run($"rightclick #{icon.Id}\nframes 1");
        Assert.True(E(host, "apps/iconMenu").Shown, system);
        host.Run("click #apps/iconMenu/entry\nframes 2");
        Assert.True(W(host, "explorer").IsOpen, system);
        Assert.Equal(7, host.Eval("@FileExplorer.IDwindow") is int j ? j : -1);
    }

    /// <summary>The button of the taskbar or dock that stands for a window: its pinned button, or its task button.</summary>
    private static string TaskButton(TestHost host, string window)
    {
        var layer = E(host, "apps").GetComponent<appLayer>()!;
        // pinnedWindows and pinnedButtons run in parallel, so the window's index also finds its
        // button. IndexOf gives -1 for a window without a pin, and the id is then built from its
        // name, such as "apps/task-notepad".
        int i = layer.pinnedWindows.IndexOf(W(host, window));
        return i >= 0 ? layer.pinnedButtons[i]!.Id! : "apps/task-" + window;
    }

    /// <summary>
    /// Counts an element as within itself, so a hit on the ancestor's own background qualifies as
    /// well as one on its descendants.
    /// </summary>
    private static bool IsWithin(Element e, Element ancestor)
    {
        for (var x = e; x != null; x = x.Parent) if (x == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Runs over a maximised window, so the charms have to appear in front of it and not just on a
    /// bare desktop.
    /// </summary>
    [Fact]
    public void Eight_s_charms_come_with_the_pointer_in_the_top_right_corner_and_go_when_it_leaves()
    {
        using var host = Desktop("desktop8", "call @onOff iniciarOnOff\nexpect #startScreen.shown == false");
        host.Run("call @appLayer Open explorer\nclick #apps/explorer/maximize\nframes 1");
        Assert.False(E(host, "charms").Shown);
        // Two pixels in from the top right corner of the 1280 by 720 screen.
        host.Run("pointer 1278 718\nframes 2");
        Assert.True(E(host, "charms").Shown);
        // The pointer has left the corner but is over the charms, which must stay or they could
        // not be clicked.
        host.Run("pointer 1240 400\nframes 2");
        Assert.True(E(host, "charms").Shown);
        var hit = host.Runtime.HitTest(host.Scene, new Vector2(1240, 400));
        Assert.True(hit != null && IsWithin(hit, E(host, "charms")), "the charms lie under the window");
        host.Run("pointer 600 400\nframes 2");
        Assert.False(E(host, "charms").Shown);
    }

    /// <summary>
    /// Opens the overview over a maximised window and checks both sides of its boundary: the grid
    /// lies in front of the window, and the dock stays outside it.
    /// </summary>
    [Fact]
    public void The_overview_of_the_linux_desktop_covers_the_windows_but_not_the_dock()
    {
        using var host = Desktop("desktopLinux", "");
        host.Run("call @appLayer Open explorer\nclick #apps/explorer/maximize\nframes 1\nclick #startButton\nframes 2");
        Assert.True(E(host, "activities").Shown);
        var grid = E(host, "grid").Rect;
        var hit = host.Runtime.HitTest(host.Scene, new Vector2(grid.X + grid.Width / 2, grid.Y + grid.Height / 2));
        Assert.True(hit != null && IsWithin(hit, E(host, "activities")), "the window lies over the overview");
        // Confirms that the point pressed next is outside the overview, so that closing it really
        // comes from a press elsewhere.
        Assert.False(E(host, "activities").Rect.Contains(new Vector2(30, 100)));
        host.Run("pointer 30 100\ndown\nup\nframes 2");
        Assert.False(E(host, "activities").Shown);
    }
}

/// <summary>Desktop icons select on a click and open on a double-click or Enter; the explorer opens at each icon's section.</summary>
public class DesktopIconHabitsTests
{
    private static Element E(TestHost host, string id) => host.Scene.FindById(id) ?? throw new Xunit.Sdk.XunitException($"no #{id}");

    // desktop scene, what brings the desktop forward, the computer icon, its section's title, another icon below it
    public static TheoryData<string, string, string, string, string> Desktops => new()
    {
        { "desktopXP", "", "computerIcon", "My Computer", "docsIcon" },
        { "vista", "until #apps.shown == true 60", "computerIcon", "Computer", "binIcon" },
        { "desktop7", "", "computerIcon", "Computer", "binIcon" },
        { "desktop8", "call @onOff iniciarOnOff", "computerIcon", "This PC", "binIcon" },
        { "desktop10", "", "pcIcon", "This PC", "binIcon" },
    };

    /// <summary>
    /// Follows one explorer window through selection, keyboard opening and double-clicks. The
    /// explorer is first set to the network section, so the later checks fail if an icon merely
    /// shows the window again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Desktops))]
    public void A_click_selects_a_double_click_or_Enter_opens_and_the_arrows_move_the_selection(string scene, string toDesktop, string computer, string title,
        string below)
    {
        using var host = new TestHost(scene);
        host.Run("frames 3\n" + toDesktop + "\nframes 1");
        // The explorer was last left at another section.
        host.Run("call @FileExplorer network\nframes 1");
        host.Run($"click #{computer}\nframes 1");
        Assert.False(E(host, "apps/explorer").Shown);
        Assert.True(E(host, computer).GetComponent<desktopIcon>()!.IsSelected);
        // The button's pressed picture doubles as the look of a selected icon and must remain
        // after the click is over.
        Assert.Equal(((Button)E(host, computer)).PressedPicture, E(host, computer).Picture);
        host.Run("key Down\nframes 1");
        Assert.False(E(host, computer).GetComponent<desktopIcon>()!.IsSelected);
        Assert.True(E(host, below).GetComponent<desktopIcon>()!.IsSelected);
        host.Run("key Up\nframes 1\nkey Enter\nframes 2");
        Assert.True(E(host, "apps/explorer").Shown);
        Assert.Equal(7, host.Eval("@FileExplorer.IDwindow") is int i ? i : -1);
        Assert.Equal(title, ((Label)E(host, "apps/explorer/title")).Text);
        // The label on screen and the title held by the window are separate values, and both must
        // follow the section.
        Assert.Equal(title, E(host, "apps/explorer").GetComponent<appWindow>()!.title);
        Assert.True(E(host, "apps/explorer").GetComponent<appWindow>()!.HasFocus);
        // A press elsewhere clears the selection; a double-click opens.
        host.Run("click #apps/explorer/close\npointer 700 300\ndown\nup\nframes 1");
        Assert.False(E(host, computer).GetComponent<desktopIcon>()!.IsSelected);
        // The clicks follow each other with no wait between them, which makes them a double-click;
        // the last step of this test puts a second in between.
        host.Run($"click #{computer}\nclick #{computer}\nframes 2");
        Assert.True(E(host, "apps/explorer").Shown);
        // Two clicks far apart in time are two single clicks.
        host.Run($"click #apps/explorer/close\nclick #{computer}\nwait 1\nclick #{computer}\nframes 2");
        Assert.False(E(host, "apps/explorer").Shown);
    }

    /// <summary>
    /// Checks that the icon's position becomes the drop point and that the press and release of a
    /// drag do not open the app.
    /// </summary>
    [Fact]
    public void An_icon_drags_to_a_new_place()
    {
        using var host = new TestHost("desktop10");
        host.Run("frames 3\ndrag #notepadIcon 600 400\nframes 1");
        var icon = E(host, "notepadIcon");
        Assert.Equal(new Vector3(600, 400, 0), icon.Position);
        Assert.False(E(host, "apps/notepad").Shown);
    }

    [Fact]
    public void XP_s_documents_icon_opens_my_documents_in_a_window_of_that_name()
    {
        using var host = new TestHost("desktopXP");
        host.Run("frames 3\nclick #docsIcon\nclick #docsIcon\nframes 2");
        Assert.Equal(4, host.Eval("@FileExplorer.IDwindow") is int i ? i : -1);
        Assert.Equal("My Documents", ((Label)E(host, "apps/explorer/title")).Text);
        // The task button keeps a label of its own, which must follow the section's name too.
        Assert.Equal("My Documents", ((Label)E(host, "apps/task-explorer-label")).Text);
    }
}

/// <summary>One button per app where the taskbar or dock pins them; a task button per window elsewhere; tooltips.</summary>
public class TaskbarHabitsTests
{
    private static Element E(TestHost host, string id) => host.Scene.FindById(id) ?? throw new Xunit.Sdk.XunitException($"no #{id}");
    private static appWindow W(TestHost host, string window) => E(host, "apps/" + window).GetComponent<appWindow>()!;

    /// <summary>
    /// Follows a pinned button through its three looks, not running, active and running behind
    /// another window, and through what a click does in each state.
    /// </summary>
    [Theory]
    [InlineData("desktop7", "pinExplorer")]
    [InlineData("desktop10", "pinExplorer")]
    [InlineData("desktopLinux", "dockFiles")]
    public void A_pinned_app_has_one_button_that_shows_whether_it_runs(string scene, string pin)
    {
        using var host = new TestHost(scene);
        host.Run("frames 2");
        var button = (Button)E(host, pin);
        var layer = E(host, "apps").GetComponent<appLayer>()!;
        // No picture is the look of an app that is not running; the test ends by checking that
        // closing the window brings it back.
        Assert.Null(button.Picture);
        host.Run($"click #{pin}\nframes 1");
        Assert.True(W(host, "explorer").HasFocus);
        // A separate task button here would give the explorer two buttons.
        Assert.False(E(host, "apps/task-explorer").Shown);
        Assert.Equal(layer.activeButtonPicture, button.Picture);
        // Another window takes the focus: the pinned button shows the running look.
        host.Run("call @appLayer Open notepad\nframes 1");
        Assert.NotNull(button.Picture);
        Assert.NotEqual(layer.activeButtonPicture, button.Picture);
        host.Run($"click #{pin}\nframes 1");
        Assert.True(W(host, "explorer").HasFocus);
        host.Run($"click #{pin}\nframes 1");
        // Clicking the button of the window that already has the focus minimises it, and the next
        // click brings it back.
        Assert.True(W(host, "explorer").IsMinimized);
        Assert.NotNull(button.Picture);
        host.Run($"click #{pin}\nframes 1");
        Assert.True(W(host, "explorer").HasFocus);
        host.Run("click #apps/explorer/close\nframes 1");
        Assert.Null(button.Picture);
    }

    /// <summary>
    /// The counterpart of the pinned case: on these systems, opening a window must show a task
    /// button for it.
    /// </summary>
    [Theory]
    [InlineData("desktopXP", "")]
    [InlineData("vista", "until #apps.shown == true 60")]
    [InlineData("desktop8", "call @onOff iniciarOnOff")]
    public void Without_pins_each_open_window_has_its_task_button(string scene, string toDesktop)
    {
        using var host = new TestHost(scene);
        host.Run("frames 2\n" + toDesktop + "\ncall @appLayer Open explorer\ncall @appLayer Open photos\nframes 1");
        Assert.True(E(host, "apps/task-explorer").Shown);
        Assert.True(E(host, "apps/task-photos").Shown);
    }

    /// <summary>
    /// Checks the delay, text and placement of the tip on one taskbar without pins, one with pins,
    /// and the dock.
    /// </summary>
    [Theory]
    [InlineData("desktopXP", "apps/task-explorer")]
    [InlineData("desktop10", "pinExplorer")]
    [InlineData("desktopLinux", "dockFiles")]
    public void Resting_on_a_task_button_names_its_window(string scene, string button)
    {
        using var host = new TestHost(scene);
        host.Run("frames 2\ncall @appLayer Open explorer\nframes 1");
        var r = E(host, button).Rect;
        host.Run($"pointer {r.X + r.Width / 2} {r.Y + r.Height / 2}\nframes 5");
        // Five frames are too short a rest, so merely passing over a button must not bring up its
        // tip.
        Assert.False(E(host, "apps/tooltip").Shown);
        host.Run("wait 0.6");
        var tip = E(host, "apps/tooltip");
        Assert.True(tip.Shown);
        Assert.Equal(W(host, "explorer").title, ((Label)E(host, "apps/tooltip/label")).Text);
        Assert.True(tip.Rect.X >= 0 && tip.Rect.Right <= 1280 && tip.Rect.Y >= 0 && tip.Rect.Top <= 720);
        // Two rectangles overlap only if their intersection has both width and height; sharing an
        // edge is allowed.
        Assert.False(tip.Rect.Intersect(r).Width > 0 && tip.Rect.Intersect(r).Height > 0, "the tip covers its button");
        host.Run("pointer 700 400\nframes 1");
        Assert.False(tip.Shown);
    }
}

/// <summary>The start menus' folder links open the explorer at their own section, named in its title.</summary>
public class StartMenuSectionTests
{
    /// <summary>
    /// Sets the explorer to the music section before the link is clicked, so the expected section
    /// and title can only come from the link.
    /// </summary>
    [Theory]
    [InlineData("desktopXP", "", "startDocs", 4, "My Documents")]
    [InlineData("desktopXP", "", "startComputer", 7, "My Computer")]
    [InlineData("desktop7", "", "linkDocuments", 4, "Documents")]
    [InlineData("vista", "until #apps.shown == true 60", "linkComputer", 7, "Computer")]
    [InlineData("desktop8", "", "tileDocuments", 4, "Documents")]
    public void A_folder_link_opens_its_section(string scene, string toDesktop, string link, int section, string title)
    {
        using var host = new TestHost(scene);
        host.Run("frames 2\n" + toDesktop + "\ncall @FileExplorer music\nframes 1");
        // The other systems need the system key to open their start menu; desktop8 is left on the
        // start screen, where its tile can be clicked directly.
        if (scene != "desktop8") host.Run("key Super\nframes 2");
        host.Run($"click #{link}\nframes 2");
        Assert.Equal(section, host.Eval("@FileExplorer.IDwindow") is int i ? i : -1);
        Assert.Equal(title, ((Label)host.Scene.FindById("apps/explorer/title")!).Text);
        Assert.True(host.Scene.FindById("apps/explorer")!.GetComponent<appWindow>()!.HasFocus);
    }
}

/// <summary>A right click on the bare desktop of 8, 10 and Vista offers "Personalise", which opens the wallpaper window.</summary>
public class DesktopMenuTests
{
    /// <summary>
    /// Takes the menu from the right click to the wallpaper window on the systems whose bare
    /// desktop offers it.
    /// </summary>
    [Theory]
    [InlineData("desktop10", "")]
    [InlineData("desktop8", "call @onOff iniciarOnOff")]
    [InlineData("vista", "until #apps.shown == true 60")]
    public void Personalise_from_the_desktop_s_menu(string scene, string toDesktop)
    {
        using var host = new TestHost(scene);
        host.Run("frames 2\n" + toDesktop + "\nframes 1");
        var menu = host.Scene.FindById("menus/desktopMenu")!;
        // The right click is made on the input directly, at a bare point of the desktop instead of
        // on a named element.
        host.Input.PointerPosition = new System.Numerics.Vector2(700, 300);
        host.Input.PressSecondary();
        host.Frames(2);
        Assert.True(menu.Shown);
        Assert.Equal(700, menu.Rect.X, 1);
        // Above the windows and the rest of the desktop.
        var r = menu.Rect;
        var hit = host.Runtime.HitTest(host.Scene, new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        // Unlike the start menu check, finding nothing here fails: the menu itself, or a part
        // whose id begins with its own, must be on top.
        Assert.True(hit != null && (hit == menu || hit.Id!.StartsWith("menus/desktopMenu")), $"{hit} lies over the menu");
        host.Run("click \"Personalise\"\nframes 2");
        Assert.False(menu.Shown);
        Assert.True(host.Scene.FindById("personalise")!.Shown);
    }
}
