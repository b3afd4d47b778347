using Retrodesk.Engine;

namespace Retrodesk.Desktop;

/// <summary>
/// The taskbar's Desktop toolbar: its button opens a menu of what the desktop shows (its icons, in the order they
/// stand, each named as its label names it), and an entry opens its item as a double-click on the icon would.
/// </summary>
public sealed class desktopToolbar : Component
{
    /// <summary>The desktop's icons (those carrying a <see cref="desktopIcon"/>).</summary>
    public Element? icons;
    /// <summary>The menu and its entries, each with a label child; the menu takes the height of the entries used.</summary>
    public popupMenu? menu;
    public List<Button?> entries = new();
    /// <summary>The height of an entry and the menu's frame above and below them, in reference pixels.</summary>
    public float entryHeight = 28, frame = 4;

    private readonly List<desktopIcon> _items = new();

    /// <summary>The names of the entries the menu shows, one a line.</summary>
    public string listed => string.Join("\n", _items.Select(NameOf));

    /// <summary>Opens the menu at the pointer with the desktop's items as they stand now.</summary>
    public void Open()
    {
        if (menu == null) return;
        if (menu.IsOpen) { menu.Close(); return; }
        _items.Clear();
        if (icons != null)
        {
            var shown = new List<desktopIcon>();
            Collect(icons, shown);
            // Top to bottom, then left to right, as they stand on the desktop.
            shown.Sort((a, b) =>
            {
                var (ra, rb) = (a.Element.Rect, b.Element.Rect);
                int byColumn = MathF.Round(ra.X).CompareTo(MathF.Round(rb.X));
                return byColumn != 0 ? byColumn : rb.Top.CompareTo(ra.Top);
            });
            foreach (var i in shown) if (_items.Count < entries.Count) _items.Add(i);
        }
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i] is not { } e) continue;
            bool used = i < _items.Count;
            e.SetActive(used);
            if (used && e.Children.OfType<Label>().FirstOrDefault() is { } label) label.Text = NameOf(_items[i]);
        }
        var m = menu.Element;
        m.Size = new System.Numerics.Vector2(m.Size.X, Math.Max(1, _items.Count) * entryHeight + 2 * frame);
        menu.OpenAt("");
    }

    /// <summary>Opens the item of that entry (from 1).</summary>
    public void Choose(string entry)
    {
        if (!int.TryParse(entry, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n)) return;
        menu?.Close();
        if (n < 1 || n > _items.Count) return;
        var icon = _items[n - 1];
        if (!icon.Element.Shown) return;
        icon.Select();
        icon.Open();
    }

    private static void Collect(Element e, List<desktopIcon> into)
    {
        foreach (var c in e.Children)
        {
            if (!c.Shown) continue;
            if (c.GetComponent<desktopIcon>() is { } icon) into.Add(icon);
            else Collect(c, into);
        }
    }

    private static string NameOf(desktopIcon icon)
    {
        foreach (var c in icon.Element.Children)
            if (c is Label { Shown: true } l && (c.Id ?? "").EndsWith("Label", StringComparison.Ordinal) && l.Text.Length > 0) return l.Text;
        foreach (var c in icon.Element.Children)
            if (c is Label { Shown: true } l && l.Text.Length > 0) return l.Text;
        return icon.Element.Id ?? "";
    }
}
