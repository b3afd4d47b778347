using System.Numerics;
using Retrodesk.Engine;

namespace Retrodesk.Desktop;

// A dock: one icon per app, however many windows it has open, with a dot for each of them (up to the dots the icon
// holds), laid out with the dock's own icons by its column.
public sealed partial class appLayer
{
    /// <summary>Whether one button always stands for all the windows of an app (a dock), not only on a full strip.</summary>
    public bool groups;
    /// <summary>The dock whose column takes the task buttons after its own icons: it places them and says how many fit.</summary>
    public dockColumn? dock;

    private readonly List<Button> _docked = new();
    private readonly Dictionary<Element, float> _lineWidths = new();

    /// <summary>A button's line (a child whose id ends in "-line", along its bottom): shown while the app runs, as
    /// wide as the data makes it, and the button's whole width while the app has the focus.</summary>
    private void ShowLine(Button b, bool running, bool active)
    {
        foreach (var c in b.Children)
        {
            if (c.Id == null || !c.Id.EndsWith("-line", StringComparison.Ordinal)) continue;
            if (!_lineWidths.TryGetValue(c, out float narrow)) _lineWidths[c] = narrow = c.Size.X;
            c.SetActive(running);
            var size = new Vector2(active ? 0 : narrow, c.Size.Y);
            if (c.Size != size) c.Size = size;
        }
    }

    /// <summary>The n-th of a button's dots (image children whose ids end in "-dot", "-dot2", "-dot3", ...), or 0.</summary>
    private static int DotIndex(Element e)
    {
        var id = e.Id;
        if (id == null || e is not ImageElement) return 0;
        int at = id.LastIndexOf("-dot", StringComparison.Ordinal);
        if (at < 0) return 0;
        var rest = id.AsSpan(at + 4);
        if (rest.Length == 0) return 1;
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n > 1 ? n : 0;
    }

    /// <summary>Shows as many of the button's dots as the app has windows open, centred along its side.</summary>
    private static void ShowDots(Button b, int windows)
    {
        int dots = 0;
        foreach (var c in b.Children) if (DotIndex(c) > 0) dots++;
        if (dots == 0) return;
        int shown = Math.Min(windows, dots);
        foreach (var c in b.Children)
        {
            int n = DotIndex(c);
            if (n == 0) continue;
            c.SetActive(n <= shown);
            if (n > shown) continue;
            // Each a little more than its own height from the next, the run's middle at the button's.
            var at = new Vector2(c.Offset.X, ((shown - 1) / 2f - (n - 1)) * (c.Size.Y + 2));
            if (c.Offset != at) c.Offset = at;
        }
    }
}
