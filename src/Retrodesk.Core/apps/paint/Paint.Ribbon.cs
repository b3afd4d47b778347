using System.Numerics;
using Retrodesk.Apps.Paint;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

/// <summary>
/// The ribbon of the "ribbon" layout: a row of tabs above it (the File button, Home and View, and undo and redo at
/// the right: elements of the window, shown only in this layout) and the groups of the chosen tab, with the
/// caption of each group under it. The menus of the other layouts are hidden in this one.
/// </summary>
public sealed partial class paint
{
    /// <summary>The menu bar's buttons of the "toolbox" and "simple" layouts, hidden with the ribbon.</summary>
    public List<Element?> menus = new();
    /// <summary>The ribbon's row of tabs and buttons above it, shown only with the ribbon.</summary>
    public List<Element?> ribbonParts = new();
    /// <summary>The Home and View tabs: the chosen one takes the ribbon's colour.</summary>
    public Element? homeTab, viewTab;

    private string _tab = "home";
    private string? _tabShown;
    private readonly Dictionary<(RibbonCommand, bool), Picture> _commandIcons = new();
    private Picture? _selectLarge;

    /// <summary>The ribbon's tab shown: "home" or "view".</summary>
    public string tab => _tab;

    /// <summary>Shows a tab of the ribbon: "home" or "view".</summary>
    public void Tab(string name)
    {
        var t = name.Trim().ToLowerInvariant();
        if (t is "home" or "view") _tab = t;
    }

    private bool IsRibbon => layout == "ribbon";

    /// <summary>Shows the menus or the ribbon's tabs, as the layout has them.</summary>
    private void ShowMenusOrTabs()
    {
        foreach (var m in menus) m?.SetActive(!IsRibbon);
        foreach (var p in ribbonParts) p?.SetActive(IsRibbon);
    }

    private void ShowTabs()
    {
        if (!IsRibbon || _tab == _tabShown) return;
        _tabShown = _tab;
        if (homeTab != null) homeTab.Color = _tab == "home" ? face : Rgba.Clear;
        if (viewTab != null) viewTab.Color = _tab == "view" ? face : Rgba.Clear;
    }

    private void Command(RibbonCommand c)
    {
        switch (c)
        {
            case RibbonCommand.Paste: Paste(); break;
            case RibbonCommand.Cut: Cut(); break;
            case RibbonCommand.Copy: Copy(); break;
            case RibbonCommand.Resize: AskSize(); break;
            case RibbonCommand.SelectAll: SelectAll(); break;
            case RibbonCommand.ZoomIn: ZoomIn(); break;
            case RibbonCommand.ZoomOut: ZoomOut(); break;
            case RibbonCommand.ActualSize: Zoom("100"); break;
        }
    }

    private static string Label(RibbonCommand c) => c switch
    {
        RibbonCommand.SelectAll => "Select all",
        RibbonCommand.ZoomIn => "Zoom in",
        RibbonCommand.ZoomOut => "Zoom out",
        RibbonCommand.ActualSize => "100%",
        _ => c.ToString(),
    };

    private Picture IconOf(RibbonCommand c, bool large)
    {
        if (!_commandIcons.TryGetValue((c, large), out var p)) _commandIcons[(c, large)] = p = ToolIcons.Make(c, large);
        return p;
    }

    /// <summary>The lines between the groups and the buttons that are no tool.</summary>
    private void DrawRibbon(IRenderer r, Vector2 pointer)
    {
        var band = _at.Band;
        foreach (var x in _at.Separators)
            r.FillRect(new ScreenRect(MathF.Round(band.X + x), band.Y + 6, 1, band.Height - 12), faceLine);
        foreach (var (c, b, large) in _at.Commands)
        {
            if (b.Contains(pointer)) { r.FillRect(b, hover); Frame(r, b, faceLine); }
            if (large) LargeButton(r, b, IconOf(c, true), Label(c));
            else
            {
                r.DrawPicture(IconOf(c, false), new ScreenRect(b.X + 3, MathF.Round(b.Y + (b.Height - 16) / 2), 16, 16), Rgba.White, default, false);
                Text(r, Label(c), new ScreenRect(b.X + 22, b.Y, b.Width - 24, b.Height), TextAlign.Left, 12, faceText);
            }
        }
    }

    /// <summary>A large button: its 32-pixel picture above its label.</summary>
    private void LargeButton(IRenderer r, ScreenRect b, Picture icon, string label)
    {
        r.DrawPicture(icon, new ScreenRect(MathF.Round(b.X + (b.Width - 32) / 2), b.Top - 6 - 32, 32, 32), Rgba.White, default, false);
        Text(r, label, new ScreenRect(b.X - 2, b.Y + 2, b.Width + 4, 20), TextAlign.Center, 12, faceText);
    }

    /// <summary>A tool's button: large (the ribbon's Select) with its label, or its 16-pixel picture.</summary>
    private void ToolButton(IRenderer r, PaintTool t, ScreenRect b)
    {
        if (b.Height > 40)
        {
            LargeButton(r, b, _selectLarge ??= ToolIcons.MakeLarge(t), PaintTools.Tip(t));
            return;
        }
        r.DrawPicture(_icons[t], new ScreenRect(MathF.Round(b.X + (b.Width - 16) / 2), MathF.Round(b.Y + (b.Height - 16) / 2), 16, 16),
            Rgba.White, default, false);
    }
}
