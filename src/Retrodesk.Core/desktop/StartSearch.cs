using Retrodesk.Apps;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Desktop;

/// <summary>
/// The search of a start menu: as the user types into <see cref="box"/>, the entries whose names match (the apps of
/// the menu, the settings app's pages, the user's own files) fill the result rows, best first; Enter opens the
/// first. Opening the menu gives the box the keyboard focus, so that typing right after opening it searches.
/// </summary>
public sealed class startSearch : Component
{
    /// <summary>The search box.</summary>
    public TextInput? box;
    /// <summary>The start menu: while it is up, the box has the focus from the moment it appears.</summary>
    public popupMenu? menu;
    /// <summary>Shown while the box holds text: the result rows and what surrounds them.</summary>
    public Element? results;
    /// <summary>Hidden while the results show (the program list they take the place of).</summary>
    public List<Element?> covers = new();
    /// <summary>The result rows, best first: buttons, each with a label (the name) and an image (the icon) inside.</summary>
    public List<Element?> slots = new();
    /// <summary>Where the searchable entries are: every button with a name inside them, the apps of the menu first.</summary>
    public List<Element?> sources = new();
    /// <summary>The icon of each source's entries that have none of their own (a settings page), paired by position.</summary>
    public List<Picture?> sourceIcons = new();
    /// <summary>What is switched off once a result opens (the start screen the search was typed over).</summary>
    public List<onOff?> closes = new();
    /// <summary>Whether the user's own files are searched too (their names, in the usual folders).</summary>
    public bool files = true;
    /// <summary>Shown when nothing matches.</summary>
    public Element? noResults;
    /// <summary>Whether the menu goes away once the user types (the results take its place).</summary>
    public bool closeMenu;
    /// <summary>While this is shown, typing goes into the box (opening <see cref="opens"/> first, where the box lies
    /// in a pane of its own), wherever the focus is but in a text field of its own: a start menu whose keyboard
    /// is in its list, a start screen with no box.</summary>
    public Element? typingFrom;
    /// <summary>The popup that holds the box, opened by typing over <see cref="typingFrom"/>.</summary>
    public popupMenu? opens;

    private static readonly string[] Folders = { "Desktop", "Documents", "Pictures", "Music", "Videos", "Downloads" };

    private readonly List<Hit> _hits = new();
    private string _query = "";
    private long _menuFrame = long.MinValue;
    private bool _showing, _typedOpen;

    /// <summary>The names of the results shown, best first, one a line.</summary>
    public string found => string.Join("\n", _hits.Take(Math.Max(1, slots.Count)).Select(h => h.Name));

    private sealed record Hit(string Name, Element? Entry, string? File, Picture? Icon);

    protected internal override void Load() => Show();

    protected internal override void Frame()
    {
        if (box == null) return;
        FocusOnOpen();
        TypeFromStartScreen();
        PressOutside();
        if (box.Text != _query)
        {
            _query = box.Text;
            Search();
            Show();
            if (closeMenu && _query.Length > 0 && menu is { IsOpen: true }) menu.Close();
        }
        // Enter is the search's: the menu closing gives the keyboard back to an entry, which must not take it too.
        if (_query.Trim().Length > 0 && Input.KeyWentDown(Key.Enter) && EnterIsOurs() && Services.Keyboard.Take(Key.Enter)) Open("0");
    }

    // Enter opens the first result from the box, and from wherever the menu's keyboard is while it is typed to.
    private bool EnterIsOurs()
    {
        var focused = Services.Keyboard.Focused;
        if (focused == box) return true;
        if (typingFrom is not { Shown: true }) return false;
        return focused == null || (focused is not TextInput && Within(focused, typingFrom));
    }

    // Each opening of the menu begins a new search (but for the one typed over the start screen, which opened it).
    private void FocusOnOpen()
    {
        if (menu == null || !menu.IsOpen || !menu.Element.Shown) return;
        bool appeared = _menuFrame != Clock.Frame - 1 && _menuFrame != Clock.Frame;
        _menuFrame = Clock.Frame;
        if (!appeared) return;
        if (!_typedOpen) Clear();
        _typedOpen = false;
    }

    // A press away from the results and the box puts the search away.
    private void PressOutside()
    {
        if (results is not { Shown: true } || !(Input.PrimaryWentDown || Input.SecondaryWentDown)) return;
        var p = Input.PointerPosition;
        if (results.Rect.Contains(p) || box!.Rect.Contains(p)) return;
        if (menu != null && menu.IsOpen && menu.Element.Rect.Contains(p)) return;
        Clear();
    }

    private void TypeFromStartScreen()
    {
        if (typingFrom is not { Shown: true }) return;
        // Whatever had the focus (an entry of the menu, a field on the desktop behind the start screen), typing
        // searches; only a text field of the menu's own keeps what is typed into it.
        var focused = Services.Keyboard.Focused;
        if (focused == box || (focused is TextInput { Shown: true } && Within(focused, typingFrom))) return;
        var typed = Input.TypedText;
        if (typed.Length == 0 || typed.Any(char.IsControl)) return;
        if (opens is { IsOpen: false }) { opens.Open(); _typedOpen = true; }
        var text = box!.Text + typed;
        box.Text = text;
        box.Select(text.Length, 0);
        Services.Keyboard.Focus(box);
    }

    private void Search()
    {
        _hits.Clear();
        var q = _query.Trim();
        if (q.Length == 0) return;
        var compare = Services.LocalClock.Culture.CompareInfo;
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var ranked = new List<(int rank, int order, Hit hit)>();
        void Add(Hit h)
        {
            int rank = Rank(h.Name, q, compare);
            if (rank < 0 || !seen.Add(h.Name)) return;
            ranked.Add((rank, ranked.Count, h));
        }
        for (int i = 0; i < sources.Count; i++)
        {
            if (sources[i] is not { } source) continue;
            var fallback = i < sourceIcons.Count ? sourceIcons[i] : null;
            foreach (var (name, entry, icon) in Entries(source)) Add(new Hit(name, entry, null, icon ?? fallback));
        }
        if (files) foreach (var hit in Files(q, compare)) Add(hit);
        _hits.AddRange(ranked.OrderBy(r => r.rank).ThenBy(r => r.order).Select(r => r.hit));
    }

    /// <summary>0: the name begins with the query; 1: one of its words does; 2: it holds it somewhere; -1: not at all.</summary>
    private static int Rank(string name, string q, System.Globalization.CompareInfo compare)
    {
        const System.Globalization.CompareOptions o = System.Globalization.CompareOptions.IgnoreCase;
        if (compare.IsPrefix(name, q, o)) return 0;
        int at = compare.IndexOf(name, q, o);
        if (at < 0) return -1;
        return at > 0 && !char.IsLetterOrDigit(name[at - 1]) ? 1 : 2;
    }

    /// <summary>The buttons with a name under <paramref name="root"/>, in document order, hidden ones too.</summary>
    private IEnumerable<(string name, Element entry, Picture? icon)> Entries(Element root)
    {
        foreach (var c in root.Children)
        {
            if (c == results) continue;
            if (c is Button && c.Events?.Get(PointerEvent.Click).Count > 0 && FirstLabel(c) is { Text.Length: > 0 } l)
            {
                yield return (l.Text, c, FirstImage(c)?.Picture);
                continue;
            }
            foreach (var inner in Entries(c)) yield return inner;
        }
    }

    private static Label? FirstLabel(Element e)
    {
        foreach (var c in e.Children) if (c.ActiveSelf && (c as Label ?? FirstLabel(c)) is { } l) return l;
        return null;
    }

    private static ImageElement? FirstImage(Element e)
    {
        foreach (var c in e.Children) if ((c as ImageElement ?? FirstImage(c)) is { } i) return i;
        return null;
    }

    private IEnumerable<Hit> Files(string q, System.Globalization.CompareInfo compare)
    {
        foreach (var folder in Folders)
        {
            IReadOnlyList<FileEntry> entries;
            try { entries = Services.Files.List(folder); }
            catch (UserFileException) { continue; }
            foreach (var e in entries.OrderBy(e => e.Name, StringComparer.Ordinal))
            {
                if (e.IsFolder || Rank(e.Name, q, compare) < 0) continue;
                yield return new Hit(e.Name, null, FileNames.Join(folder, e.Name), Services.Assets.LoadPicture(FileNames.Icon(FileNames.TypeOf(e))));
            }
        }
    }

    private void Show()
    {
        bool searching = _query.Trim().Length > 0;
        results?.SetActive(searching);
        if (searching && !_showing) results?.BringToFront();
        _showing = searching;
        foreach (var c in covers) c?.SetActive(!searching);
        noResults?.SetActive(searching && _hits.Count == 0);
        for (int i = 0; i < slots.Count; i++)
        {
            if (slots[i] is not { } slot) continue;
            bool used = searching && i < _hits.Count;
            slot.SetActive(used);
            if (!used) continue;
            if (FirstLabel(slot) is { } l) l.Text = _hits[i].Name;
            if (FirstImage(slot) is { } img) img.Picture = _hits[i].Icon;
        }
    }

    /// <summary>Opens result <paramref name="index"/> (from 0) as its entry would, and puts the search away.</summary>
    public void Open(string index)
    {
        if (!int.TryParse(index, out var i) || i < 0 || i >= _hits.Count) return;
        var hit = _hits[i];
        Clear();
        if (hit.Entry is { } entry)
        {
            if (entry.GetComponentInParents<appWindow>() is { } window) window.Open();
            foreach (var b in entry.Events!.Get(PointerEvent.Click)) b.Invoke(Log);
        }
        else if (hit.File is { } place)
        {
            var type = FileNames.TypeOf(Services.Files.Find(place) ?? new FileEntry(FileNames.NameOf(place), false, 0, default));
            var opener = Scene.Components.OfType<IFileOpener>().FirstOrDefault(o => o.OpensType(type));
            if (opener != null) opener.OpenFile(place);
            else Log.Log($"search: no app opens {place}");
        }
        // An entry of the menu toggles it: open or not before, the menu and the search go away once the result opens.
        if (menu is { IsOpen: true }) menu.Close();
        if (opens is { IsOpen: true }) opens.Close();
        foreach (var c in closes) if (c != null) c.ligado = false;
        // The keyboard goes to what opened (a box in the taskbar is no part of the menu that closed).
        if (Services.Keyboard.Focused == box) Services.Keyboard.Focus(null);
    }

    internal static bool Within(Element e, Element ancestor)
    {
        for (var x = e; x != null; x = x.Parent) if (x == ancestor) return true;
        return false;
    }

    /// <summary>Empties the box, and the results with it.</summary>
    public void Clear()
    {
        if (box == null) return;
        box.Text = "";
        _query = "";
        _hits.Clear();
        Show();
    }
}

/// <summary>The rows of a search's results: a click on one opens it through the search they belong to.</summary>
public sealed class searchRows : Component
{
    /// <summary>Opens row <paramref name="index"/> (from 0).</summary>
    public void Open(string index)
    {
        foreach (var search in Scene.Components.OfType<startSearch>())
            if (search.results != null && Within(Element, search.results)) { search.Open(index); return; }
    }

    private static bool Within(Element e, Element ancestor) => startSearch.Within(e, ancestor);
}
