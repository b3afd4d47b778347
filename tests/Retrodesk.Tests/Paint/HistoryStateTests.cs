using Retrodesk.Apps.Paint;
using Retrodesk.Platform;

namespace Retrodesk.Tests.Paint;

/// <summary>The history's name for the picture as it is: the same picture reached by undo or redo has the same name.</summary>
public class HistoryStateTests
{
    private static readonly uint Ink = CanvasPixels.Pack(0, 0, 0);

    private static void Dot(CanvasPixels c, History h, int x)
    {
        h.Begin();
        h.Touch(new PixelRect(x, 0, 1, 1));
        c[x, 0] = Ink;
        h.End();
    }

    [Fact]
    public void Undo_and_redo_come_back_to_the_same_state()
    {
        var c = new CanvasPixels(200, 4, CanvasPixels.Pack(255, 255, 255));
        var h = new History(c);
        long blank = h.Stamp;
        Dot(c, h, 1);
        long one = h.Stamp;
        Dot(c, h, 100);
        long two = h.Stamp;
        Assert.Equal(3, new[] { blank, one, two }.Distinct().Count());
        h.Undo();
        Assert.Equal(one, h.Stamp);
        h.Undo();
        Assert.Equal(blank, h.Stamp);
        h.Redo();
        h.Redo();
        Assert.Equal(two, h.Stamp);
        // A step begun but still empty changes nothing yet.
        h.Begin();
        Assert.Equal(two, h.Stamp);
    }

    [Fact]
    public void With_the_oldest_steps_dropped_undoing_everything_is_not_the_first_picture()
    {
        var c = new CanvasPixels(300, 4, CanvasPixels.Pack(255, 255, 255));
        var h = new History(c) { MaxSteps = 2 };
        long blank = h.Stamp;
        Dot(c, h, 1);
        long one = h.Stamp;
        Dot(c, h, 100);
        Dot(c, h, 200);
        while (h.Undo()) { }
        // The first dot can no longer be undone: the picture is the one after it, not the blank one.
        Assert.Equal(Ink, c[1, 0]);
        Assert.NotEqual(blank, h.Stamp);
        Assert.Equal(one, h.Stamp);
    }
}
