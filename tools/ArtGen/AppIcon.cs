using SkiaSharp;

namespace ArtGen;

/// <summary>
/// The program's own icon, for window managers, taskbars and menus: a rounded tile with a small screen on which
/// three windows stand in a cascade. Drawn at each size rather than scaled down, so the small ones stay crisp.
/// </summary>
public static class AppIcon
{
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256 };

    public static void Run()
    {
        foreach (var size in Sizes)
        {
            using var bmp = G.NewBitmap(size, size);
            using (var c = new SKCanvas(bmp))
            {
                c.Clear(SKColors.Transparent);
                c.Scale(size / 256f);
                Draw(c, size);
            }
            Out.Png($"icons/app/retrodesk-{size}.png", bmp);
        }
        Console.WriteLine($"appicon: {Sizes.Length} pictures");
    }

    private static void Draw(SKCanvas c, int size)
    {
        bool small = size <= 24;
        // The tile: deep indigo to teal, with a soft top light.
        var tile = small ? new SKRect(4, 4, 252, 252) : new SKRect(14, 12, 242, 240);
        using var tp = G.RoundRect(tile, small ? 40 : 48);
        if (!small) using (var sh = G.Blurred(SKColors.Black.A(0.35f), 8)) { c.Save(); c.Translate(0, 5); c.DrawPath(tp, sh); c.Restore(); }
        using (var f = G.Linear(new SKPoint(tile.Left, tile.Top), new SKPoint(tile.Right, tile.Bottom),
            new[] { G.C("#2B2F7A"), G.C("#1B8C9A") })) c.DrawPath(tp, f);
        c.Save();
        c.ClipPath(tp, SKClipOperation.Intersect, true);
        using (var gl = G.Radial(new SKPoint(70, 10), 220, new[] { SKColors.White.A(0.25f), SKColors.White.A(0f) })) c.DrawRect(tile, gl);
        c.Restore();

        // The screen: a dark pane with a thin light frame.
        var screen = small ? new SKRect(30, 40, 226, 200) : new SKRect(44, 52, 212, 184);
        using (var s = G.Fill(G.C("#0E1630"))) c.DrawRoundRect(screen, 14, 14, s);
        using (var s = G.Stroke(SKColors.White.A(0.85f), small ? 14 : 7)) c.DrawRoundRect(screen, 14, 14, s);
        if (!small)
        {
            // A stand under the screen.
            using var st = G.Fill(SKColors.White.A(0.85f));
            c.DrawRoundRect(new SKRect(108, 188, 148, 204), 4, 4, st);
            c.DrawRoundRect(new SKRect(84, 202, 172, 214), 6, 6, st);
        }

        // Three windows in a cascade, each with a title bar in its own colour.
        var colours = new[] { "#F2B134", "#E8546B", "#4FC3F7" };
        float w = small ? 110 : 86, h = small ? 78 : 62, step = small ? 34 : 26;
        float x0 = screen.Left + (small ? 14 : 14), y0 = screen.Top + (small ? 12 : 12);
        for (int i = 0; i < 3; i++)
        {
            var r = new SKRect(x0 + i * step, y0 + i * (small ? 18 : 16), x0 + i * step + w, y0 + i * (small ? 18 : 16) + h);
            using (var body = G.Fill(G.C("#F4F6FB"))) c.DrawRoundRect(r, 6, 6, body);
            var bar = new SKRect(r.Left, r.Top, r.Right, r.Top + (small ? 24 : 16));
            using (var b = G.Fill(G.C(colours[i]))) c.DrawPath(G.RoundRect(bar, 6, 6, 0, 0), b);
            using (var edge = G.Stroke(G.C("#0E1630"), small ? 6 : 3)) c.DrawRoundRect(r, 6, 6, edge);
        }
    }
}
