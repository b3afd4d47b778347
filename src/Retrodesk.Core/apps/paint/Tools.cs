namespace Retrodesk.Apps.Paint;

/// <summary>The tools of the painting program, by the names scripts and data use.</summary>
internal enum PaintTool { Select, Eraser, Fill, Picker, Pencil, Brush, Text, Line, Rectangle, Ellipse }

internal static class PaintTools
{
    public static readonly PaintTool[] All = Enum.GetValues<PaintTool>();

    public static string Name(PaintTool t) => t.ToString().ToLowerInvariant();

    public static bool TryParse(string name, out PaintTool tool)
    {
        foreach (var t in All)
            if (Name(t) == name.Trim().ToLowerInvariant()) { tool = t; return true; }
        tool = PaintTool.Pencil;
        return false;
    }

    /// <summary>What the tool's button says when pointed at.</summary>
    public static string Tip(PaintTool t) => t switch
    {
        PaintTool.Select => "Select",
        PaintTool.Eraser => "Eraser",
        PaintTool.Fill => "Fill with colour",
        PaintTool.Picker => "Pick colour",
        PaintTool.Pencil => "Pencil",
        PaintTool.Brush => "Brush",
        PaintTool.Text => "Text",
        PaintTool.Line => "Line",
        PaintTool.Rectangle => "Rectangle",
        _ => "Ellipse",
    };

    /// <summary>The brush's three sizes and the eraser's, in pixels across.</summary>
    public static readonly int[] BrushSizes = { 2, 5, 8 };
    public static readonly int[] EraserSizes = { 4, 8, 12 };
    public static readonly int[] LineSizes = { 1, 2, 4 };
}
