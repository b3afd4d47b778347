/*
 * Runs the photo gallery in a TestHost, without the real window, and checks where its thumbnails
 * lie. One test drags the window's right grip to several widths and then maximises it, calling a
 * local Check after each step that also records the column count. The other shrinks the window
 * until rows are hidden and turns the wheel past both ends of the gallery. Rectangles have y
 * upwards, so a lower row has a smaller Top.
 */
using Retrodesk.Engine;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Apps;

/// <summary>
/// The photo viewer's gallery follows its window: as many columns as fit, none cut off at the right, whatever the
/// window's width; what lies below the window's foot is reached with the wheel.
/// </summary>
public class PhotoGridTests
{
    public static TheoryData<string, string> Desktops => new()
    {
        { "desktopXP", "" },
        { "vista", "until #apps.shown == true 60" },
        { "desktop7", "" },
        { "desktop8", "call @onOff iniciarOnOff" },
        { "desktop10", "" },
        { "desktopLinux", "" },
    };

    /// <summary>
    /// Looks the thumbnails up afresh on each call, so the rectangles are current after a resize.
    /// The part "humb" matches ids with either a capital or a small t.
    /// </summary>
    private static IEnumerable<Element> Thumbs(TestHost host) =>
        host.Scene.FindById("apps/photos/body")!.Children.Where(c => c.Shown && c.Id!.Contains("humb"));

    [Theory]
    [MemberData(nameof(Desktops))]
    public void No_column_of_the_gallery_is_cut_off_at_any_width(string scene, string toDesktop)
    {
        using var host = new TestHost(scene);
        host.Run($"frames 3\n{toDesktop}\nframes 1\ncall @appLayer Open photos\nframes 2");
        // Collects one count per Check: as opened, four widths and maximised, in that order.
        var seen = new List<int>();
        // Half a pixel of slack allows for rounding in the layout. In the order check each
        // thumbnail must lie in a lower row than the one before it or further to its right.
        void Check(string when)
        {
            var body = host.Scene.FindById("apps/photos/body")!.Rect;
            foreach (var t in Thumbs(host))
                Assert.True(t.Rect.X >= body.X - 0.5f && t.Rect.Right <= body.Right + 0.5f,
                    $"{scene} {when}: {t} [{t.Rect.X}..{t.Rect.Right}] is cut off by the body [{body.X}..{body.Right}]");
            // The thumbnails keep their order, row by row.
            var order = Thumbs(host).ToList();
            for (int i = 1; i < order.Count; i++)
                Assert.True(order[i].Rect.Top < order[i - 1].Rect.Top - 1
                    || order[i].Rect.X > order[i - 1].Rect.X, $"{scene} {when}: {order[i]} is out of order");
            seen.Add(Convert.ToInt32(host.Eval("@gridFlow.columns")));
        }
        Check("as opened");
        // The grip is looked up once; after each drag x is moved on by the same dx, so the next
        // drag starts where the last one let go.
        var grip = host.Scene.FindById("apps/photos/grips/right")!.Rect;
        float x = grip.X + grip.Width / 2, y = grip.Y + grip.Height / 2;
        foreach (var dx in new[] { -60, -60, -60, -200 })
        {
            host.Run($"pointer {x} {y}\ndown\npointer {x + dx / 2} {y}\npointer {x + dx} {y}\nup\nframes 2");
            x += dx;
            Check($"narrowed by {dx}");
        }
        host.Run("click #apps/photos/maximize\nframes 2");
        Check("maximised");
        // Guards against a gallery that passes by keeping its columns fixed: the narrowest width
        // must have fewer than at the start, the maximised window more.
        Assert.True(seen[^2] < seen[0] && seen[^1] > seen[0], $"{scene}: the columns went {string.Join(", ", seen)}");
    }

    [Fact]
    public void The_wheel_brings_the_last_row_into_view_and_no_further()
    {
        using var host = new TestHost("desktop10");
        host.Run("frames 3\ncall @appLayer Open photos\nframes 2");
        // At its least size the window has room for fewer rows than the gallery holds.
        var g = host.Scene.FindById("apps/photos/grips/bottom-right")!.Rect;
        // With y upwards, going 500 left and 400 up pulls the bottom-right corner inwards.
        host.Run($"pointer {g.X + 2} {g.Y + 2}\ndown\npointer {g.X - 500} {g.Y + 400}\nup\nframes 2");
        var body = host.Scene.FindById("apps/photos/body")!;
        var r = body.Rect;
        // The pointer goes over the body first, so that the wheel acts on the gallery.
        host.Run($"pointer {r.X + r.Width / 2} {r.Y + r.Height / 2}\nwheel -20\nframes 2");
        var last = Thumbs(host).Last();
        Assert.True(last.Rect.Y >= r.Y - 0.5f, $"the last thumbnail [{last.Rect.Y}] lies below the body [{r.Y}]");
        // The offset at the end is kept; a second equal turn must leave it unchanged, and a turn
        // of 40 back must stop at exactly 0.
        float down = Convert.ToSingle(host.Eval("@gridFlow.scrolled"));
        host.Run("wheel -20\nframes 2");
        Assert.Equal(down, Convert.ToSingle(host.Eval("@gridFlow.scrolled")));
        host.Run("wheel 40\nframes 2");
        Assert.Equal(0f, Convert.ToSingle(host.Eval("@gridFlow.scrolled")));
    }
}
