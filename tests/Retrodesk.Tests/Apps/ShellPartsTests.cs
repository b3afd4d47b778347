using Retrodesk.Desktop;
using Retrodesk.Engine;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Apps;

/// <summary>The desktop's icon list, dragged element, drawn pointer and toggle.</summary>
public class ShellPartsTests
{
    private static Element E(TestHost host, string id) => host.Scene.FindById(id) ?? throw new Xunit.Sdk.XunitException($"no #{id}");

    [Fact]
    public void The_first_twelve_icons_are_shown_and_the_later_ones_keep_their_visibility()
    {
        using var host = new TestHost("apps test shell parts");
        host.Frames(1);
        for (int i = 1; i <= 12; i++) Assert.True(E(host, "a" + i).Shown, $"a{i}");
        Assert.False(E(host, "a13").Shown);
        Assert.True(E(host, "a14").Shown);
        for (int i = 1; i <= 12; i++) Assert.True(E(host, "b" + i).Shown, $"b{i}");
        // A shorter list shows what it has, and nothing fails.
        for (int i = 1; i <= 5; i++) Assert.True(E(host, "c" + i).Shown, $"c{i}");
        Assert.DoesNotContain(host.LogLines, l => l.Contains("failed"));
    }

    [Fact]
    public void A_dragged_element_puts_its_pivot_under_the_pointer()
    {
        using var host = new TestHost("apps test shell parts");
        host.Frames(1);
        var r = E(host, "sticker").Rect;
        // Taken by its corner, it jumps so that its middle meets the finger.
        host.Run($"""
            pointer {r.X + 3} {r.Y + 3}
            down
            pointer {r.X + 13} {r.Y + 3}
            pointer {r.X + 60} {r.Y + 40}
            expect #sticker.position == [{r.X + 60}, {r.Y + 40}, 0]
            pointer 500 200
            expect #sticker.position == [500, 200, 0]
            up
            pointer 900 100
            expect #sticker.position == [500, 200, 0]
            """);
    }

    [Fact]
    public void The_drawn_pointer_follows_the_pointer()
    {
        using var host = new TestHost("apps test shell parts");
        host.Run("""
            pointer 100 200
            expect #pointer.position == [100, 200, 0]
            frames 3
            expect #pointer.position == [100, 200, 0]
            pointer 1279 0
            expect #pointer.position == [1279, 0, 0]
            """);
    }

    [Fact]
    public void The_toggle_decides_every_frame()
    {
        using var host = new TestHost("apps test shell parts");
        host.Frames(1);
        // Off at load: hidden from the first frame although the data shows it.
        Assert.False(E(host, "panel").Shown);
        host.Run("click #switcher");
        Assert.True(E(host, "panel").Shown);
        // Something else hiding it is overruled on the next frame.
        E(host, "panel").Hide();
        host.Frames(1);
        Assert.True(E(host, "panel").Shown);
        // Two presses within one frame leave it as it was.
        var toggle = E(host, "switcher").GetComponent<onOff>()!;
        toggle.iniciarOnOff();
        toggle.iniciarOnOff();
        host.Frames(1);
        Assert.True(E(host, "panel").Shown);
        host.Run("click #switcher");
        Assert.False(E(host, "panel").Shown);
        Assert.False(toggle.ligado);
    }
}
