using Retrodesk.Engine;

namespace Retrodesk.Desktop;

// Windows made while the desktop runs: a further window of an app, built from the data of the app's first window,
// with a task button built from that window's; both go when the window closes.
public sealed partial class appLayer : IBuiltComponent
{
    /// <summary>How far each further window of an app opens from the one before, in reference pixels.</summary>
    public float cascade = 26;

    void IBuiltComponent.Built()
    {
        // The windows that open again while open keep their data, and so do their task buttons.
        for (int i = 0; i < windows.Count; i++)
        {
            if (windows[i] is not { several: true } w) continue;
            w.Element.Copyable = true;
            if (i < taskButtons.Count && taskButtons[i] is { } b) b.Copyable = true;
        }
    }

    /// <summary>Builds another window of the app of <paramref name="original"/> (one of this layer's own windows), with
    /// its task button beside the original's, a step down and to the right of the app's windows already open. The
    /// window is not opened yet. Null when it cannot be built.</summary>
    internal appWindow? OpenCopy(appWindow original)
    {
        int i = windows.IndexOf(original);
        if (i < 0 || original.Element.Id is not { } id) return null;
        int n = 2;
        while (Scene.FindById(id + "-" + n) != null) n++;
        var suffix = "-" + n;
        var element = Scene.AddCopy(original.Element, suffix, Element, FirstNonWindowIndex());
        if (element?.GetComponent<appWindow>() is not { } copy)
        {
            if (element != null) Scene.Remove(element);
            return null;
        }
        copy.CopyOf = original;
        int open = 0;
        foreach (var w in windows) if (w != null && w.IsOpen && w.App == copy.App) open++;
        // After a few steps the cascade starts again where the first window opens.
        open %= 8;
        // (Through its position, so that its place on screen follows at once.)
        float scale = Element.ComputedScale > 0 ? Element.ComputedScale : 1;
        element.Position += new System.Numerics.Vector3(cascade, -cascade, 0) * (open * scale);
        Button? button = null;
        if (i < taskButtons.Count && taskButtons[i] is { Parent: { } strip } template)
        {
            // Its task button's bindings and texts that name the first window name this one.
            var alias = new Dictionary<string, string> { [id] = element.Id! };
            button = Scene.AddCopy(template, suffix, strip, IndexIn(strip, template) + 1, alias) as Button;
            if (button != null)
            {
                button.SetActive(false);
                _looks.Add((button, button.Picture));
            }
        }
        windows.Add(copy);
        taskButtons.Add(button);
        return copy;
    }

    private static int IndexIn(Element parent, Element child)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++) if (children[i] == child) return i;
        return children.Count;
    }

    /// <summary>Takes a window made by <see cref="OpenCopy"/> away, with its task button.</summary>
    internal void Discard(appWindow copy)
    {
        int i = windows.IndexOf(copy);
        if (i < 0) return;
        var button = i < taskButtons.Count ? taskButtons[i] : null;
        windows.RemoveAt(i);
        if (i < taskButtons.Count) taskButtons.RemoveAt(i);
        if (button != null)
        {
            _looks.RemoveAll(l => l.button == button);
            _widths.Remove(button);
            Scene.Remove(button);
        }
        _texts.Remove(copy);
        if (_cycle.Remove(copy))
        {
            if (_cycle.Count == 0) EndSwitch();
            else { _chosen = Math.Min(_chosen, _cycle.Count - 1); ShowSwitcher(); }
        }
        Scene.Remove(copy.Element);
    }
}
