using System.Numerics;
using Retrodesk.Engine;
using System.Globalization;
using Retrodesk.State;

namespace Retrodesk.Desktop;

/// <summary>
/// What the taskbar's menu chooses about the taskbar itself, kept per system in the preference store: which of its
/// toolbars show (each toolbar's parts shown or hidden together, its entry checked while it shows, what follows it
/// on the taskbar moved up by its width while it is away) and whether the taskbar is locked (checked at first).
/// </summary>
public sealed class taskbarChoices : Component
{
    /// <summary>The toolbars' names (as the menu's entries name them), separated by spaces, and those that show at first.</summary>
    public string toolbars = "";
    public string shownAtFirst = "";
    /// <summary>The toolbars' parts, each with the name of its toolbar in <see cref="partOf"/> at the same place; and
    /// each toolbar's check mark and its width (reference pixels, separated by spaces), in the order of <see cref="toolbars"/>.</summary>
    public List<Element?> parts = new();
    public List<string> partOf = new();
    public List<Element?> checks = new();
    public string widths = "";
    /// <summary>What follows the toolbars on the taskbar (the strip of task buttons), placed by the scene for the
    /// toolbars that show at first: moved along by the width of each toolbar shown since, back by each hidden.</summary>
    public List<Element?> after = new();
    /// <summary>The window layer whose strip of task buttons stops short of a toolbar at its end while that
    /// toolbar shows: the element it stops at for each toolbar, in the order of <see cref="toolbars"/> (none: the
    /// layer's own end).</summary>
    public appLayer? layer;
    public List<Element?> stripEnds = new();
    /// <summary>The check mark of "Lock the taskbar".</summary>
    public Element? lockCheck;

    private readonly Dictionary<Element, float> _home = new();
    private Element? _ownEnd;

    /// <summary>Whether the taskbar is locked.</summary>
    public bool locked => Prefs.HasKey(Key("locked")) ? Prefs.GetInt(Key("locked")) != 0 : true;

    private string System => Scene.Theme ?? "win10";
    private string Key(string name) => PrefKeys.TaskbarChoiceOf(System, name);

    private string[] Names => toolbars.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    protected internal override void Load()
    {
        foreach (var e in after) if (e != null) _home[e] = e.Offset.X;
        _ownEnd = layer?.stripEnd;
        Apply();
    }

    /// <summary>Whether the toolbar of that name shows.</summary>
    public bool Shows(string name) =>
        Prefs.HasKey(Key(name)) ? Prefs.GetInt(Key(name)) != 0 : shownAtFirst.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains(name);

    /// <summary>The names of the toolbars that show, separated by spaces.</summary>
    public string shown => string.Join(" ", Names.Where(Shows));

    /// <summary>Shows the toolbar of that name, or hides it when it shows.</summary>
    public void Toolbar(string name)
    {
        if (!Names.Contains(name)) return;
        Prefs.SetInt(Key(name), Shows(name) ? 0 : 1);
        Apply();
    }

    /// <summary>Locks the taskbar, or unlocks it.</summary>
    public void Lock()
    {
        Prefs.SetInt(Key("locked"), locked ? 0 : 1);
        Apply();
    }

    private void Apply()
    {
        var names = Names;
        var first = shownAtFirst.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var width = widths.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        float by = 0;
        for (int i = 0; i < names.Length; i++)
        {
            bool shows = Shows(names[i]);
            for (int k = 0; k < parts.Count && k < partOf.Count; k++)
                if (partOf[k] == names[i]) parts[k]?.SetActive(shows);
            if (i < checks.Count) checks[i]?.SetActive(shows);
            if (i < width.Length && float.TryParse(width[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float w))
                by += ((shows ? 1 : 0) - (first.Contains(names[i]) ? 1 : 0)) * w;
        }
        foreach (var e in after)
            if (e != null && _home.TryGetValue(e, out float x)) e.Offset = new Vector2(x + by, e.Offset.Y);
        if (layer != null)
        {
            var end = _ownEnd;
            for (int i = 0; i < names.Length && i < stripEnds.Count; i++)
                if (stripEnds[i] != null && Shows(names[i])) end = stripEnds[i];
            layer.stripEnd = end;
        }
        lockCheck?.SetActive(locked);
    }
}
