using Retrodesk.Platform;

namespace Retrodesk.Engine;

/// <summary>
/// The colours of a scene's theme as they are now. An element field written as $colors.NAME takes the colour by
/// reference: setting NAME here gives every such field, in the scene and in copies made later, the new colour at
/// once. A desktop's accent or window colour is changed this way, in one place, and never per element.
/// </summary>
public sealed class ThemeColors
{
    private readonly Dictionary<string, Rgba> _now = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<(Element element, Action<Rgba> apply)>> _takers = new(StringComparer.Ordinal);

    internal ThemeColors(Theme? theme)
    {
        if (theme == null) return;
        foreach (var (name, v) in theme.Colors)
            if (Rgba.TryParse(v.Value, out var c)) _now[name] = c;
    }

    /// <summary>The colour NAME has now; false for a name the theme does not have.</summary>
    public bool TryGet(string name, out Rgba color) => _now.TryGetValue(name, out color);

    /// <summary>Gives NAME a new colour, and every field that takes it. False for a name the theme does not have.</summary>
    public bool Set(string name, Rgba color)
    {
        if (!_now.ContainsKey(name)) return false;
        _now[name] = color;
        if (!_takers.TryGetValue(name, out var takers)) return true;
        foreach (var (_, apply) in takers) apply(color);
        return true;
    }

    /// <summary>How many fields take NAME.</summary>
    public int Takers(string name) => _takers.TryGetValue(name, out var t) ? t.Count : 0;

    /// <summary>Elements taken out of the scene (closed copies) let go of their colours.</summary>
    internal void Forget(IReadOnlyCollection<Element> gone)
    {
        var set = gone as ISet<Element> ?? new HashSet<Element>(gone);
        foreach (var list in _takers.Values) list.RemoveAll(t => set.Contains(t.element));
    }

    /// <summary>A field of <paramref name="element"/> takes NAME: given its colour now, and again at each change.</summary>
    internal void Take(string name, Element element, Action<Rgba> apply)
    {
        if (!_takers.TryGetValue(name, out var list)) _takers[name] = list = new();
        list.Add((element, apply));
        if (_now.TryGetValue(name, out var c)) apply(c);
    }
}
