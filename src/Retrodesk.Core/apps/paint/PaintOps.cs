using Retrodesk.Platform;

namespace Retrodesk.Apps.Paint;

/// <summary>
/// The pixels each tool draws, exactly: lines are 1-pixel lines from one end pixel to the other, both included,
/// never blended; rectangles and ellipses lie inside the box of their two corner pixels; the fill takes the
/// 4-connected pixels of exactly the colour under it. Every operation first tells <paramref name="touch"/>
/// the rectangle it may change (so that the history keeps what was there), then writes, then marks it dirty.
/// </summary>
internal static class PaintOps
{
    /// <summary>Calls <paramref name="plot"/> for each pixel of the line from (x0, y0) to (x1, y1), both ends included.</summary>
    public static void Line(int x0, int y0, int x1, int y1, Action<int, int> plot)
    {
        int dx = Math.Abs(x1 - x0), sx = x0 < x1 ? 1 : -1;
        int dy = -Math.Abs(y1 - y0), sy = y0 < y1 ? 1 : -1;
        int err = dx + dy;
        while (true)
        {
            plot(x0, y0);
            if (x0 == x1 && y0 == y1) return;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    /// <summary>A line of square pens <paramref name="size"/> pixels wide (1: a 1-pixel line).</summary>
    public static void PenLine(CanvasPixels c, History h, int x0, int y0, int x1, int y1, int size, uint color)
    {
        int lo = (size - 1) / 2, hi = size / 2;
        var box = PixelRect.Spanning(x0, y0, x1, y1);
        var area = new PixelRect(box.X - lo, box.Y - lo, box.Width + lo + hi, box.Height + lo + hi).Intersect(c.Bounds);
        if (area.IsEmpty) return;
        h.Touch(area);
        Line(x0, y0, x1, y1, (x, y) => Square(c, x - lo, y - lo, size, color));
        c.Changed(area);
    }

    /// <summary>A brush stroke: round dabs of <paramref name="size"/> pixels across along the line, not blended.</summary>
    public static void BrushLine(CanvasPixels c, History h, int x0, int y0, int x1, int y1, int size, uint color)
    {
        if (size <= 1) { PenLine(c, h, x0, y0, x1, y1, 1, color); return; }
        int r = size / 2;
        var box = PixelRect.Spanning(x0, y0, x1, y1);
        var area = new PixelRect(box.X - r, box.Y - r, box.Width + 2 * r, box.Height + 2 * r).Intersect(c.Bounds);
        if (area.IsEmpty) return;
        h.Touch(area);
        var dab = Dab(size);
        Line(x0, y0, x1, y1, (x, y) =>
        {
            for (int j = 0; j < size; j++)
                for (int i = 0; i < size; i++)
                    if (dab[j * size + i]) Set(c, x - r + i, y - r + j, color);
        });
        c.Changed(area);
    }

    /// <summary>The pixels of a round dab: those whose centre lies within the circle of the dab's diameter.</summary>
    public static bool[] Dab(int size)
    {
        var d = new bool[size * size];
        float c = size / 2f, rr = size * size / 4f;
        for (int j = 0; j < size; j++)
            for (int i = 0; i < size; i++)
            {
                float dx = i + 0.5f - c, dy = j + 0.5f - c;
                d[j * size + i] = dx * dx + dy * dy <= rr;
            }
        return d;
    }

    public static void Rectangle(CanvasPixels c, History h, int x0, int y0, int x1, int y1, uint outline, uint? fill)
    {
        var box = PixelRect.Spanning(x0, y0, x1, y1);
        var area = box.Intersect(c.Bounds);
        if (area.IsEmpty) return;
        h.Touch(area);
        for (int y = area.Y; y < area.Bottom; y++)
            for (int x = area.X; x < area.Right; x++)
            {
                bool edge = x == box.X || x == box.Right - 1 || y == box.Y || y == box.Bottom - 1;
                if (edge) c[x, y] = outline;
                else if (fill is { } f) c[x, y] = f;
            }
        c.Changed(area);
    }

    /// <summary>
    /// The ellipse inscribed in the box: a pixel is inside when its centre is; the outline is the inside pixels with a
    /// 4-neighbour outside, so it is closed, one pixel thick, and within the box.
    /// </summary>
    public static void Ellipse(CanvasPixels c, History h, int x0, int y0, int x1, int y1, uint outline, uint? fill)
    {
        var box = PixelRect.Spanning(x0, y0, x1, y1);
        var area = box.Intersect(c.Bounds);
        if (area.IsEmpty) return;
        h.Touch(area);
        for (int y = area.Y; y < area.Bottom; y++)
            for (int x = area.X; x < area.Right; x++)
            {
                if (!InEllipse(box, x, y)) continue;
                bool edge = !InEllipse(box, x - 1, y) || !InEllipse(box, x + 1, y) || !InEllipse(box, x, y - 1) || !InEllipse(box, x, y + 1);
                if (edge) c[x, y] = outline;
                else if (fill is { } f) c[x, y] = f;
            }
        c.Changed(area);
    }

    public static bool InEllipse(PixelRect box, int x, int y)
    {
        if (x < box.X || y < box.Y || x >= box.Right || y >= box.Bottom) return false;
        double a = box.Width / 2.0, b = box.Height / 2.0;
        double dx = (x + 0.5 - box.X - a) / a, dy = (y + 0.5 - box.Y - b) / b;
        return dx * dx + dy * dy <= 1.0;
    }

    /// <summary>Fills the 4-connected pixels of exactly the colour at (x, y); false when nothing changes.</summary>
    public static bool Fill(CanvasPixels c, History h, int x, int y, uint color)
    {
        if (!c.Inside(x, y)) return false;
        uint target = c[x, y];
        if (target == color) return false;
        // Find the pixels first, so that the history keeps only the rectangle they span.
        var found = new List<int>();
        var seen = new System.Collections.BitArray(c.Width * c.Height);
        var stack = new Stack<int>();
        stack.Push(y * c.Width + x);
        int minX = x, maxX = x, minY = y, maxY = y;
        var px = c.Pixels;
        while (stack.Count > 0)
        {
            int i = stack.Pop();
            if (seen[i] || px[i] != target) continue;
            seen[i] = true;
            found.Add(i);
            int ix = i % c.Width, iy = i / c.Width;
            if (ix < minX) minX = ix; if (ix > maxX) maxX = ix;
            if (iy < minY) minY = iy; if (iy > maxY) maxY = iy;
            if (ix > 0) stack.Push(i - 1);
            if (ix < c.Width - 1) stack.Push(i + 1);
            if (iy > 0) stack.Push(i - c.Width);
            if (iy < c.Height - 1) stack.Push(i + c.Width);
        }
        var area = PixelRect.Spanning(minX, minY, maxX, maxY);
        h.Touch(area);
        foreach (var i in found) px[i] = color;
        c.Changed(area);
        return true;
    }

    /// <summary>Puts a picture's pixels at (x, y) as they are (clear ones included), clipped to the canvas.</summary>
    public static void Put(CanvasPixels c, History h, PixelPicture p, int x, int y, bool skipClear = false)
    {
        var area = new PixelRect(x, y, p.Width, p.Height).Intersect(c.Bounds);
        if (area.IsEmpty) return;
        h.Touch(area);
        for (int yy = area.Y; yy < area.Bottom; yy++)
            for (int xx = area.X; xx < area.Right; xx++)
            {
                uint v = p.Pixels[(yy - y) * p.Width + (xx - x)];
                if (skipClear) { if (v >> 24 == 0) continue; v = Over(v, c[xx, yy]); }
                c[xx, yy] = v;
            }
        c.Changed(area);
    }

    /// <summary>Blends <paramref name="top"/> over <paramref name="under"/> by the top's alpha (text edges).</summary>
    public static uint Over(uint top, uint under)
    {
        uint a = top >> 24;
        if (a == 255) return top;
        uint Mix(int shift) => (((top >> shift) & 0xFF) * a + ((under >> shift) & 0xFF) * (255 - a) + 127) / 255;
        uint ua = under >> 24;
        uint oa = a + ua * (255 - a) / 255;
        return Mix(0) | Mix(8) << 8 | Mix(16) << 16 | oa << 24;
    }

    private static void Square(CanvasPixels c, int x, int y, int size, uint color)
    {
        for (int j = 0; j < size; j++)
            for (int i = 0; i < size; i++) Set(c, x + i, y + j, color);
    }

    private static void Set(CanvasPixels c, int x, int y, uint color)
    {
        if (c.Inside(x, y)) c[x, y] = color;
    }
}
