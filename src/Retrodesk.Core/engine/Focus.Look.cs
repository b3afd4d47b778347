using System.Globalization;
using Retrodesk.Platform;
using YamlDotNet.RepresentationModel;

namespace Retrodesk.Engine;

/// <summary>How the focus is drawn: a rectangle of dots, a solid rectangle, or a ring with rounded corners.</summary>
public enum FocusShape { Dotted, Solid, Ring }

/// <summary>
/// A theme's look of the keyboard focus (its <c>focus:</c> section): the shape, its colour, its line width, how far
/// inside the control's edge it runs (negative: outside) and, for a ring, the corner radius, all in reference
/// pixels. <see cref="Gap"/> (where not clear) fills the gaps between the dots, or runs one pixel inside a solid
/// rectangle, so that the focus shows on dark and light alike. Text fields show the caret instead, unless
/// <see cref="Fields"/> is set.
/// </summary>
public sealed record FocusLook(FocusShape Shape, Rgba Color, Rgba Gap, float Width, float Inset, float Radius, bool Fields)
{
    public static readonly FocusLook Default = new(FocusShape.Solid, new Rgba(1, 1, 1, 1), Rgba.Clear, 2, 2, 0, false);

    /// <summary>Draws the focus on a control's rectangle at its scale.</summary>
    internal void Draw(IRenderer r, ScreenRect rect, float scale, bool field)
    {
        if (field && !Fields) return;
        float s = MathF.Max(scale, 0.25f);
        float w = MathF.Max(1, MathF.Round(Width * s));
        float inset = MathF.Round(Inset * s);
        var box = new ScreenRect(MathF.Round(rect.X + inset), MathF.Round(rect.Y + inset),
            MathF.Round(rect.Width - 2 * inset), MathF.Round(rect.Height - 2 * inset));
        if (box.Width < 2 * w || box.Height < 2 * w) return;
        switch (Shape)
        {
            case FocusShape.Dotted: Dotted(r, box, w); break;
            case FocusShape.Ring: Ring(r, box, w, MathF.Min(MathF.Round(Radius * s), MathF.Min(box.Width, box.Height) / 2)); break;
            default:
                Edges(r, box, w, 0, Color);
                if (Gap.A > 0 && box.Width > 2 * w + 2 && box.Height > 2 * w + 2)
                    Edges(r, new ScreenRect(box.X + w, box.Y + w, box.Width - 2 * w, box.Height - 2 * w), 1, 0, Gap);
                break;
        }
    }

    private static void Edges(IRenderer r, ScreenRect b, float w, float corner, Rgba color)
    {
        r.FillRect(new ScreenRect(b.X + corner, b.Y, b.Width - 2 * corner, w), color);
        r.FillRect(new ScreenRect(b.X + corner, b.Y + b.Height - w, b.Width - 2 * corner, w), color);
        r.FillRect(new ScreenRect(b.X, b.Y + corner + w, w, b.Height - 2 * corner - 2 * w), color);
        r.FillRect(new ScreenRect(b.X + b.Width - w, b.Y + corner + w, w, b.Height - 2 * corner - 2 * w), color);
    }

    /// <summary>Every other pixel along the four edges, as those systems drew it.</summary>
    private void Dotted(IRenderer r, ScreenRect b, float w)
    {
        if (Gap.A > 0) Edges(r, b, w, 0, Gap);
        float step = 2 * w;
        for (float x = b.X; x < b.X + b.Width; x += step)
        {
            float len = MathF.Min(w, b.X + b.Width - x);
            r.FillRect(new ScreenRect(x, b.Y, len, w), Color);
            r.FillRect(new ScreenRect(x, b.Y + b.Height - w, len, w), Color);
        }
        for (float y = b.Y + step; y < b.Y + b.Height - w; y += step)
        {
            float len = MathF.Min(w, b.Y + b.Height - w - y);
            r.FillRect(new ScreenRect(b.X, y, w, len), Color);
            r.FillRect(new ScreenRect(b.X + b.Width - w, y, w, len), Color);
        }
    }

    /// <summary>A line of width <paramref name="w"/> around the box with quarter circles of radius <paramref name="rad"/>
    /// at the corners, drawn as runs of whole pixels.</summary>
    private void Ring(IRenderer r, ScreenRect b, float w, float rad)
    {
        if (rad < 1) { Edges(r, b, w, 0, Color); return; }
        Edges(r, b, w, rad - w, Color);
        float inner = MathF.Max(0, rad - w);
        for (int row = 0; row < (int)rad; row++)
        {
            // Distance of this pixel row's middle from the corner circles' centres.
            float dy = rad - row - 0.5f;
            float outerX = MathF.Sqrt(MathF.Max(0, rad * rad - dy * dy));
            float innerX = dy < inner ? MathF.Sqrt(inner * inner - dy * dy) : 0;
            float from = MathF.Round(rad - outerX), to = MathF.Round(rad - innerX);
            if (to <= from) to = from + 1;
            float len = to - from;
            // y grows upwards: rows counted from the bottom edge and from the top edge.
            float bottom = b.Y + row, top = b.Y + b.Height - 1 - row;
            r.FillRect(new ScreenRect(b.X + from, bottom, len, 1), Color);
            r.FillRect(new ScreenRect(b.X + b.Width - from - len, bottom, len, 1), Color);
            r.FillRect(new ScreenRect(b.X + from, top, len, 1), Color);
            r.FillRect(new ScreenRect(b.X + b.Width - from - len, top, len, 1), Color);
        }
    }

    /// <summary>Reads a theme's <c>focus:</c> mapping; each problem is an error naming the file and place.</summary>
    internal static FocusLook Read(YamlNode node, string file, List<Diagnostic> errors)
    {
        var look = Default;
        if (node is not YamlMappingNode map)
        {
            errors.Add(new(file, (int)node.Start.Line, (int)node.Start.Column, "focus is a mapping of shape, color, gap, width, inset, radius, fields"));
            return look;
        }
        foreach (var (k, v) in map.Children)
        {
            var key = (k as YamlScalarNode)?.Value ?? "";
            var text = (v as YamlScalarNode)?.Value ?? "";
            int line = (int)v.Start.Line, col = (int)v.Start.Column;
            void Bad(string what) => errors.Add(new(file, line, col, $"focus {key}: {what}, not \"{text}\""));
            switch (key)
            {
                case "shape":
                    if (Enum.TryParse<FocusShape>(text, true, out var shape) && !int.TryParse(text, out _)) look = look with { Shape = shape };
                    else Bad("is dotted, solid or ring");
                    break;
                case "color" or "gap":
                    if (!Rgba.TryParse(text, out var c)) Bad("is #RRGGBB or #RRGGBBAA");
                    else look = key == "color" ? look with { Color = c } : look with { Gap = c };
                    break;
                case "width" or "inset" or "radius":
                    if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !float.IsFinite(n)
                        || n < (key == "inset" ? -16 : 0) || n > 16 || (key == "width" && n < 1))
                    {
                        Bad(key == "inset" ? "is a number of pixels from -16 to 16" : key == "width" ? "is a number of pixels from 1 to 16"
                            : "is a number of pixels from 0 to 16");
                        break;
                    }
                    look = key switch { "width" => look with { Width = n }, "inset" => look with { Inset = n }, _ => look with { Radius = n } };
                    break;
                case "fields":
                    if (bool.TryParse(text, out var f)) look = look with { Fields = f };
                    else Bad("is true or false");
                    break;
                default:
                    errors.Add(new(file, (int)k.Start.Line, (int)k.Start.Column,
                        $"unknown focus field \"{key}\" (expected shape, color, gap, width, inset, radius, fields)"));
                    break;
            }
        }
        return look;
    }
}
