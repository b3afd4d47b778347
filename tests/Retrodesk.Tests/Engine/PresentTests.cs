using System.Numerics;
using Retrodesk.Engine;
using Retrodesk.Platform;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Engine;

/// <summary>A new picture is presented only when something drawn changed; an idle screen presents (almost) nothing.</summary>
public class PresentTests
{
    private static TestHost Open(string scene, string? script = null)
    {
        var host = new TestHost(scene);
        host.Runtime.Renderer = new CountingRenderer();
        if (script != null) host.Run(script);
        // The scene opens, its pictures and first routines settle, and the caret of a field that took the keyboard
        // stops blinking (after five seconds).
        host.Frames(360);
        return host;
    }

    private static long Presented(TestHost host, int frames, Action<int>? each = null)
    {
        long before = host.Runtime.PresentedFrames;
        for (int i = 0; i < frames; i++)
        {
            each?.Invoke(i);
            host.Frames(1);
        }
        return host.Runtime.PresentedFrames - before;
    }

    [Theory]
    [InlineData("desktop10", null)]
    [InlineData("desktopXP", null)]
    [InlineData("desktop7", null)]
    [InlineData("launcher", null)]
    [InlineData("apps test win10", "click #open-calculator\nclick #open-explorer\nclick #open-photos\nclick #open-notepad")]
    public void An_idle_screen_presents_at_most_a_few_frames_in_ten_seconds(string scene, string? script)
    {
        using var host = Open(scene, script);
        Assert.Equal(scene, host.Runtime.ActiveSceneName);
        long presented = Presented(host, 600);
        Assert.True(presented <= 3, $"{scene} presented {presented} of 600 idle frames");
        // The picture is still drawn whole when it is presented.
        Assert.True(host.Runtime.DrawCalls > 10, $"only {host.Runtime.DrawCalls} draw calls");
    }

    [Fact]
    public void A_moving_drag_presents_every_frame_and_a_held_still_pointer_nothing()
    {
        using var host = Open("apps test win10", "click #open-notepad\nframes 1");
        var title = host.Scene.FindById("apps/notepad/titlebar")!.Rect;
        var start = new Vector2(title.X + 20, title.Y + 10);
        host.Input.PointerPosition = start;
        host.Frames(2);
        host.Input.PressPrimary();
        host.Frames(1);
        // Past the drag threshold, every step of the pointer moves the window.
        host.Input.PointerPosition = start + new Vector2(10, 0);
        host.Frames(1);
        long moving = Presented(host, 60, i => host.Input.PointerPosition = start + new Vector2(12 + 3 * i, -i));
        Assert.Equal(60, moving);
        long still = Presented(host, 60);
        Assert.True(still <= 1, $"a held pointer presented {still} frames");
        host.Input.ReleasePrimary();
        host.Frames(2);
    }

    [Fact]
    public void A_changed_text_presents_once()
    {
        using var host = Open("apps test win10", "click #open-notepad\nframes 1");
        var label = host.Scene.Elements().OfType<Label>().First(l => l.Shown && l.Text.Length > 0);
        long idle = Presented(host, 30);
        label.Text += "!";
        long changed = Presented(host, 30);
        Assert.Equal(idle + 1, changed);
    }

    [Fact]
    public void Frames_that_report_versions_count_only_when_new_pixels_arrive()
    {
        var list = new DrawListProbe();
        var frame = new VersionedFrame();
        Assert.False(list.Same(frame), "the first frame is new");
        Assert.True(list.Same(frame));
        frame.Version++;
        Assert.False(list.Same(frame));
        // A frame object that reports nothing is new each time.
        var plain = new object();
        Assert.False(list.Same(plain));
        Assert.False(list.Same(plain));
    }

    private sealed class VersionedFrame : IFrameVersion
    {
        public long Version { get; set; }
    }

    /// <summary>Records one frame drawing a frame object at a time, the way the runtime does, and compares.</summary>
    private sealed class DrawListProbe
    {
        private DrawList _last = new(), _next = new();
        private long _frame;

        public bool Same(object a)
        {
            _next.Begin(new CountingRenderer(), ++_frame);
            _next.DrawFrame(a, 4, 4, new ScreenRect(0, 0, 4, 4), Rgba.White);
            bool same = _next.SameAs(_last);
            (_last, _next) = (_next, _last);
            return same;
        }
    }
}

public class DrawListTests
{
    private static readonly ScreenRect Screen = new(0, 0, 100, 50);

    [Theory]
    // An opaque fill of the whole screen hides what came before it.
    [InlineData(1f, false, 0f, 2)]
    // A fill that lets something through, one inside a clip, or one short of the screen hides nothing.
    [InlineData(0.5f, false, 0f, 4)]
    [InlineData(1f, true, 0f, 6)]
    [InlineData(1f, false, 1f, 4)]
    public void Drawing_starts_at_the_last_fill_that_covers_the_screen(float alpha, bool clipped, float inset, int drawn)
    {
        var list = new DrawList();
        list.Begin(new CountingRenderer(), 1);
        list.FillRect(new ScreenRect(10, 10, 20, 20), Rgba.Red);
        list.DrawText("under", new ScreenRect(0, 0, 50, 20),
            new TextStyle(null, 12, Rgba.Black, TextAlign.Left, TextVAlign.Middle, false, TextOverflow.Visible));
        if (clipped) list.PushClip(Screen);
        list.FillRect(new ScreenRect(inset, 0, 100, 50), new Rgba(0, 0, 1, alpha));
        if (clipped) list.PopClip();
        list.FillRect(new ScreenRect(5, 5, 10, 10), Rgba.White);
        list.End(Screen);
        var r = new CountingRenderer();
        list.Replay(r);
        Assert.Equal(drawn, r.Calls);
    }

    [Theory]
    // A page's frame over the whole screen hides what came before it: drawing starts there.
    [InlineData(true, 1f, 0f, 2)]
    // A frame that may hold clear pixels (a canvas), a faded one, or one short of the screen hides nothing.
    [InlineData(false, 1f, 0f, 4)]
    [InlineData(true, 0.5f, 0f, 4)]
    [InlineData(true, 1f, 1f, 4)]
    public void Drawing_starts_at_the_last_opaque_frame_that_covers_the_screen(bool opaque, float alpha, float inset, int drawn)
    {
        var list = new DrawList();
        list.Begin(new CountingRenderer(), 1);
        list.FillRect(Screen, Rgba.Black);
        list.FillRect(new ScreenRect(10, 10, 20, 20), Rgba.Red);
        list.DrawFrame(new PageFrame { Opaque = opaque }, 100, 50, new ScreenRect(inset, 0, 100, 50), new Rgba(1, 1, 1, alpha));
        list.FillRect(new ScreenRect(5, 5, 10, 10), Rgba.White);
        list.End(Screen);
        var r = new CountingRenderer();
        list.Replay(r);
        Assert.Equal(drawn, r.Calls);
    }

    private sealed class PageFrame : IFrameVersion
    {
        public long Version => 1;
        public bool Opaque { get; init; }
    }
}

/// <summary>The real window under a virtual display: an idle desktop presents nothing once it has been drawn.</summary>
[Trait("Category", "Window")]
public class WindowPresentTests
{
    [Theory]
    [InlineData("desktop10")]
    [InlineData("launcher")]
    public void An_idle_window_presents_nothing_after_its_first_frames(string scene)
    {
        // Watched from outside, as the display sees it: the damage the window's swaps report, over three seconds
        // after the first frame and a second to settle.
        var (status, line) = WindowRun.Watch(scene, "measure", "3", "1");
        Assert.True(status == 0, line);
        var words = line.Split(' ');
        double Value(string key) => double.Parse(words[Array.IndexOf(words, key) + 1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(Value("seconds") >= 3, line);
        Assert.True(Value("presented") <= 3, line);
    }
}

/// <summary>Layout places only what is shown; anything hidden still answers with the rectangle a whole layout gives it.</summary>
public class HiddenLayoutTests
{
    /// <summary>Every element's rectangle as a layout of the whole tree would put it.</summary>
    private static void AssertAllPlaced(Element e, ScreenRect rect, float scale, string step)
    {
        Assert.True(e.Rect == rect, $"after {step}: {e} is at {e.Rect}, a whole layout puts it at {rect}");
        foreach (var c in e.Children) AssertAllPlaced(c, Runtime.RectIn(c, rect, scale), scale * c.LocalScale.X, step);
    }

    [Theory]
    [InlineData("desktop10")]
    [InlineData("desktopXP")]
    [InlineData("desktopLinux")]
    public void Hidden_elements_are_placed_when_asked_and_an_idle_frame_places_only_what_is_shown(string scene)
    {
        using var host = new TestHost(scene);
        host.Frames(120);
        var root = host.Scene.Root;
        int all = host.Scene.Elements().Count(), shown = host.Scene.Elements().Count(e => e.Shown);
        long before = host.Runtime.Placements;
        host.Frames(10);
        // Two layouts a frame; each passes over what is shown.
        Assert.InRange(host.Runtime.Placements - before, 1, 2 * 10 * shown);
        Assert.True(shown * 4 < all, $"{shown} of {all} shown");

        foreach (var step in new[] { "open calculator", "open explorer", "frames 5", "key Alt+F4", "frames 5", "key Alt+F4", "frames 5" })
        {
            host.Run(step);
            var r = root.Rect;
            foreach (var c in root.Children) AssertAllPlaced(c, Runtime.RectIn(c, r, root.ComputedScale), root.ComputedScale * c.LocalScale.X, step);
        }
    }
}
