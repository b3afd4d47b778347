using System.Globalization;
using System.Numerics;
using Retrodesk.Apps.Paint;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

// The tools, their choices, the colours and the ribbon's buttons by the keyboard: each group of them is one stop of
// Tab, the arrows move inside it, Enter or Space presses the part that has the focus. The parts are drawn by the
// painting program itself; over each lies an element of its own that takes the keyboard focus, so that the focus is
// drawn there as on every other control.
public sealed partial class paint
{
    private readonly List<Element> _keyGroups = new();
    private readonly List<List<PaintKey>> _keys = new();
    private readonly List<List<(string name, ScreenRect at)>> _parts = new();

    /// <summary>The part that has the keyboard focus ("tool:pencil", "color:3", "option:2", "command:Paste", "custom",
    /// "colors", "colors2"), or "" where the focus is elsewhere.</summary>
    public string focusedPart => Services.Keyboard.Focused is PaintKey k && k.Owner == this ? k.Part : "";

    /// <summary>Lays the keyboard's elements over the parts where they are drawn now.</summary>
    private void PlaceKeys()
    {
        Parts();
        var area = Element.Rect;
        float scale = Element.ComputedScale > 0 ? Element.ComputedScale : 1;
        for (int g = 0; g < Math.Max(_parts.Count, _keyGroups.Count); g++)
        {
            var group = Group(g);
            var parts = g < _parts.Count ? _parts[g] : null;
            bool used = parts is { Count: > 0 } && Element.Shown;
            group.SetActive(used);
            if (!used) continue;
            var keys = _keys[g];
            for (int i = 0; i < Math.Max(parts!.Count, keys.Count); i++)
            {
                if (i >= parts.Count) { keys[i].SetActive(false); continue; }
                if (i >= keys.Count) keys.Add(NewKey(group, g, i));
                var key = keys[i];
                var (name, at) = parts[i];
                key.Part = name;
                key.SetActive(at.Width > 0 && at.Height > 0);
                var offset = new Vector2((at.X - area.X) / scale, (at.Y - area.Y) / scale);
                var size = new Vector2(at.Width / scale, at.Height / scale);
                if (key.Offset != offset) key.Offset = offset;
                if (key.Size != size) key.Size = size;
            }
        }
    }

    private Element Group(int g)
    {
        while (_keyGroups.Count <= g)
        {
            var group = new Element
            {
                Id = Element.Id == null ? null : $"{Element.Id}/keys{_keyGroups.Count}", Scene = Element.Scene,
                AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Size = Vector2.Zero, Raycast = false,
            };
            group.AddComponent(new focusGroup { arrows = true });
            Element.InsertChild(Element.Children.Count, group);
            _keyGroups.Add(group);
            _keys.Add(new List<PaintKey>());
        }
        return _keyGroups[g];
    }

    private PaintKey NewKey(Element group, int g, int i)
    {
        var key = new PaintKey(this)
        {
            Id = group.Id == null ? null : $"{group.Id}/{i}", Scene = Element.Scene,
            AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, Raycast = false,
        };
        group.InsertChild(group.Children.Count, key);
        return key;
    }

    /// <summary>The parts as the layout has them now, group by group, in the order Tab and the arrows meet them.</summary>
    private void Parts()
    {
        foreach (var p in _parts) p.Clear();
        if (IsRibbon)
        {
            // Home: Clipboard, Image (with the select tool), Tools, Shapes, Size, Colors; View: Zoom.
            foreach (var (c, at, _) in _at.Commands) if (c is not (RibbonCommand.Resize or RibbonCommand.SelectAll)) Add(0, (Names.Of(c), at));
            Add(1, Tool(PaintTool.Select));
            foreach (var (c, at, _) in _at.Commands) if (c is RibbonCommand.Resize or RibbonCommand.SelectAll) Add(1, (Names.Of(c), at));
            foreach (var t in Names.RibbonTools) Add(2, Tool(t));
            foreach (var t in Names.RibbonShapes) Add(3, Tool(t));
            Options(4);
            Colors(5);
            return;
        }
        for (int i = 0; i < _at.Tools.Length; i++) Add(0, Tool(PaintTools.All[i]));
        Options(1);
        Colors(2);

        void Options(int g)
        {
            for (int i = 0; i < _at.Options.Length && i < Names.Options.Length; i++) Add(g, (Names.Options[i], _at.Options[i]));
        }
        void Colors(int g)
        {
            Add(g, ("colors", _at.PrimarySwatch));
            // The ribbon's Color 1 and Color 2 lie side by side; the tool box's overlap, one stop for both.
            if (IsRibbon) Add(g, ("colors2", _at.SecondarySwatch));
            for (int i = 0; i < _at.Palette.Length && i < Names.Colors.Length; i++) Add(g, (Names.Colors[i], _at.Palette[i]));
            Add(g, ("custom", _at.Custom));
        }
    }

    private (string, ScreenRect) Tool(PaintTool t) => (Names.Tools[(int)t], _at.Tools[(int)t]);

    /// <summary>The parts' names, made once.</summary>
    private static class Names
    {
        public static readonly string[] Tools = PaintTools.All.Select(t => "tool:" + PaintTools.Name(t)).ToArray();
        public static readonly string[] Options = { "option:1", "option:2", "option:3" };
        public static readonly string[] Colors = Enumerable.Range(0, 64).Select(i => "color:" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        private static readonly string[] Commands = Enum.GetValues<RibbonCommand>().Select(c => "command:" + c).ToArray();
        public static string Of(RibbonCommand c) => Commands[(int)c];
        public static readonly PaintTool[] RibbonTools =
            { PaintTool.Pencil, PaintTool.Fill, PaintTool.Text, PaintTool.Eraser, PaintTool.Picker, PaintTool.Brush };
        public static readonly PaintTool[] RibbonShapes = { PaintTool.Line, PaintTool.Rectangle, PaintTool.Ellipse };
    }

    private void Add(int g, (string, ScreenRect) part)
    {
        var (_, at) = part;
        if (at.Width <= 0 || at.Height <= 0) return;
        while (_parts.Count <= g) _parts.Add(new List<(string, ScreenRect)>());
        _parts[g].Add(part);
    }

    /// <summary>Enter or Space on a part: what a click of the primary button there does.</summary>
    internal void PressKey(PaintKey key)
    {
        if (Busy) return;
        var r = key.Rect;
        Controls(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), PointerButton.Primary);
    }
}

/// <summary>The element over one part of the painting program that takes the keyboard focus for it.</summary>
internal sealed class PaintKey(paint owner) : Element, IFocusable
{
    public paint Owner => owner;
    /// <summary>The part it stands for (see <see cref="paint.focusedPart"/>).</summary>
    public string Part = "";

    void IFocusable.OnFocus(Runtime rt) { }
    void IFocusable.OnBlur() { }

    void IFocusable.OnKeys(Runtime rt)
    {
        var input = rt.Services.Input;
        if (input.KeyHeld(Key.Alt) || input.KeyHeld(Key.Control)) return;
        if (rt.Take(Key.Enter) || rt.Take(Key.Space)) owner.PressKey(this);
    }
}
