/*
 * Draws six emblems and saves each as a coloured and a flat white 512 by 512 PNG. Run loops over
 * Systems twice, handing a cleared transparent canvas to Draw and then to DrawMono. Both map a
 * fixed 512-unit design space onto the target rectangle and pick the shapes by system name, with
 * Grid laying out four panes and Pillow or G.RoundRect shaping most of them. The pane geometry is
 * written out in both methods, so a change to one must be repeated in the other to keep the two
 * versions alike.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>Our own emblem for each system: era colours and shapes in our own geometry.</summary>
public static class Marks
{
    /// <summary>
    /// These names are both the switch keys in Draw and DrawMono and the file names. A name without
    /// a case there would give an empty picture, since neither switch has a default.
    /// </summary>
    public static readonly string[] Systems = { "xp", "vista", "win7", "win8", "win10", "linux" };

    // Our palette: warm red, leaf green, sky blue, sun yellow.
    public static readonly SKColor Red = G.C("#E4532E"), Green = G.C("#5BB539"), Blue = G.C("#2D8EDF"), Yellow = G.C("#F3B61B");

    public static void Run()
    {
        foreach (var s in Systems)
        {
            using var bmp = G.NewBitmap(512, 512);
            // The canvas is disposed at the end of this block, before the bitmap is written out,
            // while the bitmap itself lives until the end of the loop pass.
            using (var c = new SKCanvas(bmp)) { c.Clear(SKColors.Transparent); Draw(c, s, new SKRect(0, 0, 512, 512)); }
            Out.Png($"marks/{s}.png", bmp);
        }
        // Flat white versions for dark surfaces (start buttons, splash screens).
        foreach (var s in Systems)
        {
            using var bmp = G.NewBitmap(512, 512);
            using (var c = new SKCanvas(bmp)) { c.Clear(SKColors.Transparent); DrawMono(c, s, new SKRect(0, 0, 512, 512), SKColors.White); }
            Out.Png($"marks/{s}-white.png", bmp);
        }
        // The count is a fixed text, six systems in two versions, and has to be changed along with
        // Systems.
        Console.WriteLine("marks: 12 pictures");
    }

    /// <summary>A pillow-shaped pane: a square whose sides bulge slightly.</summary>
    public static SKPath Pillow(SKRect r, float bulge, float corner)
    {
        // The caller owns the returned path and has to dispose it.
        var p = new SKPath();
        // Both measures come from the width alone, so the shape is even only for a square. Keep
        // corner below 0.5, or the start and end of a side change places.
        float b = bulge * r.Width, k = corner * r.Width;
        p.MoveTo(r.Left + k, r.Top);
        // A quadratic curve reaches only half way to its control point: on a pane 100 wide, bulge
        // 0.05 puts the control point 5 outside and the middle of the side 2.5 outside.
        p.QuadTo(r.MidX, r.Top - b, r.Right - k, r.Top);
        p.QuadTo(r.Right, r.Top, r.Right, r.Top + k);
        p.QuadTo(r.Right + b, r.MidY, r.Right, r.Bottom - k);
        p.QuadTo(r.Right, r.Bottom, r.Right - k, r.Bottom);
        p.QuadTo(r.MidX, r.Bottom + b, r.Left + k, r.Bottom);
        p.QuadTo(r.Left, r.Bottom, r.Left, r.Bottom - k);
        p.QuadTo(r.Left - b, r.MidY, r.Left, r.Top + k);
        p.QuadTo(r.Left, r.Top, r.Left + k, r.Top);
        p.Close();
        return p;
    }

    /// <summary>
    /// Returns the panes in the order top left, top right, bottom left, bottom right; the colour
    /// arrays in Draw rely on it.
    /// </summary>
    private static SKRect[] Grid(SKRect box, float gapFrac)
    {
        // The pane size comes from the width, so the box should be square. A box of 328 with
        // gapFrac 0.07 has a gap of about 23 and panes of about 152.5.
        float gap = box.Width * gapFrac, s = (box.Width - gap) / 2;
        return new[]
        {
            new SKRect(box.Left, box.Top, box.Left + s, box.Top + s),
            new SKRect(box.Left + s + gap, box.Top, box.Right, box.Top + s),
            new SKRect(box.Left, box.Top + s + gap, box.Left + s, box.Bottom),
            new SKRect(box.Left + s + gap, box.Top + s + gap, box.Right, box.Bottom),
        };
    }

    /// <summary>
    /// Draws into the square that starts at the top left of r and is as wide as r; the height of r
    /// is not used. The canvas state is saved first and restored at the end, so the caller's
    /// transform and clip are kept.
    /// </summary>
    public static void Draw(SKCanvas c, string system, SKRect r)
    {
        float u = r.Width;
        c.Save();
        c.Translate(r.Left, r.Top);
        // From here on coordinates are design units: for a target 256 wide the scale is 0.5, and
        // (256, 256) is still the centre.
        c.Scale(u / 512f);
        var cols = new[] { Red, Green, Blue, Yellow };
        switch (system)
        {
            case "xp":
            {
                // Four soft pillows on a slight tilt, each with a top gloss and a darker rim.
                c.RotateDegrees(-7, 256, 256);
                var panes = Grid(new SKRect(92, 92, 420, 420), 0.07f);
                for (int i = 0; i < 4; i++)
                {
                    using var path = Pillow(panes[i], 0.05f, 0.18f);
                    // The shadow goes down before the pane, and its offset sits in its own Save
                    // and Restore so that the pane is not shifted too.
                    using (var sh = G.Blurred(SKColors.Black.A(0.28f), 8)) { c.Save(); c.Translate(6, 10); c.DrawPath(path, sh); c.Restore(); }
                    using (var f = G.LinearV(panes[i], new[] { G.Lighter(cols[i], 0.35f), cols[i], G.Darker(cols[i], 0.18f) },
                        new[] { 0f, 0.55f, 1f })) c.DrawPath(path, f);
                    using (var rim = G.Stroke(G.Darker(cols[i], 0.35f), 4)) c.DrawPath(path, rim);
                    // SKRect is a struct, so g is a copy and panes[i] stays as it was. The
                    // negative Inflate insets every side by 14 percent: a pane of 152.5 leaves
                    // about 110, and the gloss takes the top 46 of that.
                    var g = panes[i]; g.Inflate(-g.Width * 0.14f, -g.Height * 0.14f); g.Bottom = g.Top + g.Height * 0.42f;
                    using var gp = G.RoundRect(g, g.Height * 0.45f);
                    using var gl = G.LinearV(g, new[] { SKColors.White.A(0.75f), SKColors.White.A(0.05f) });
                    c.DrawPath(gp, gl);
                }
                break;
            }
            case "vista":
            {
                // A diamond of four glass panes inside soft ribbons of light.
                using (var glow = G.Radial(new SKPoint(256, 256), 250,
                    new[] { G.C("#8FE3C8").A(0.55f), G.C("#2AA7A0").A(0.18f), SKColors.Transparent })) c.DrawCircle(256, 256, 250, glow);
                // A turn of 45 degrees clockwise takes the top left pane to the top, the top right
                // to the right, the bottom left to the left and the bottom right to the bottom.
                c.RotateDegrees(45, 256, 256);
                var panes = Grid(new SKRect(136, 136, 376, 376), 0.08f);
                var vc = new[] { G.C("#E2643F"), G.C("#7CC242"), G.C("#3C9BE6"), G.C("#F6C232") };
                for (int i = 0; i < 4; i++)
                {
                    using var path = G.RoundRect(panes[i], 14);
                    // Runs along the pane's diagonal, which the rotation makes vertical, so the
                    // light end is at the top of the picture.
                    using (var f = G.Linear(new SKPoint(panes[i].Left, panes[i].Top), new SKPoint(panes[i].Right, panes[i].Bottom),
                        new[] { G.Lighter(vc[i], 0.45f), vc[i], G.Darker(vc[i], 0.25f) })) c.DrawPath(path, f);
                    using (var rim = G.Stroke(SKColors.White.A(0.7f), 3)) c.DrawPath(path, rim);
                    // MidY is read after the inset, so the gloss ends at the middle of the pane.
                    var g = panes[i]; g.Inflate(-10, -10); g.Bottom = g.MidY;
                    using var gp = G.RoundRect(g, 10);
                    using var gl = G.LinearV(g, new[] { SKColors.White.A(0.6f), SKColors.White.A(0.0f) });
                    c.DrawPath(gp, gl);
                }
                break;
            }
            case "win7":
            {
                // Four luminous panes that glow into each other.
                using (var halo = G.Radial(new SKPoint(256, 256), 256, new[] { SKColors.White.A(0.55f), G.C("#9FD8FF").A(0.25f), SKColors.Transparent },
                    new[] { 0f, 0.45f, 1f })) c.DrawCircle(256, 256, 256, halo);
                var panes = Grid(new SKRect(120, 120, 392, 392), 0.06f);
                for (int i = 0; i < 4; i++)
                {
                    using var path = Pillow(panes[i], 0.03f, 0.22f);
                    // Blooms are painted pane by pane, so a later one spills over the panes
                    // already drawn; this makes the colours run into each other.
                    using (var bloom = G.Blurred(G.Lighter(cols[i], 0.2f).A(0.85f), 22)) c.DrawPath(path, bloom);
                    var center = new SKPoint(panes[i].MidX, panes[i].MidY);
                    // The radius of 0.8 widths reaches past the corners, which lie about 0.71
                    // widths from the centre, so the gradient does not end inside the pane.
                    using (var f = G.Radial(center, panes[i].Width * 0.8f, new[] { G.Lighter(cols[i], 0.55f), cols[i], G.Darker(cols[i], 0.1f) },
                        new[] { 0f, 0.55f, 1f })) c.DrawPath(path, f);
                    using (var rim = G.Stroke(SKColors.White.A(0.55f), 2.5f)) c.DrawPath(path, rim);
                }
                // Comes after the loop so that the bright centre lies over the inner corners of
                // all four panes.
                using (var core = G.Radial(new SKPoint(256, 256), 70, new[] { SKColors.White.A(0.9f), SKColors.White.A(0f) })) c.DrawCircle(256, 256, 70, core);
                break;
            }
            case "win8":
            {
                var panes = Grid(new SKRect(96, 96, 416, 416), 0.05f);
                var col = G.C("#1FA8E8");
                foreach (var p in panes) { using var path = G.RoundRect(p, 6); using var f = G.Fill(col); c.DrawPath(path, f); }
                break;
            }
            case "win10":
            {
                var panes = Grid(new SKRect(96, 96, 416, 416), 0.045f);
                foreach (var p in panes)
                {
                    // The gradient spans the whole box and not the single pane, so the four panes
                    // read as one sheet cut by the gaps.
                    using var f = G.Linear(new SKPoint(96, 96), new SKPoint(416, 416), new[] { G.C("#2A9BF0"), G.C("#0A6FCB") });
                    c.DrawRect(p, f);
                }
                break;
            }
            case "linux":
            {
                // Orange disc, a white ring, a sun rising over a horizon.
                using (var sh = G.Blurred(SKColors.Black.A(0.25f), 10)) c.DrawCircle(256, 266, 200, sh);
                using (var disc = G.Linear(new SKPoint(256, 56), new SKPoint(256, 456), new[] { G.C("#F58A4B"), G.C("#DD4E1E") })) c.DrawCircle(256, 256, 200,
                    disc);
                // A stroke is centred on its radius, so the ring covers 129 to 151.
                using (var ring = G.Stroke(SKColors.White, 22)) c.DrawCircle(256, 256, 140, ring);
                c.Save();
                // The clip radius of 118 leaves 11 units of orange between the scene and the inner
                // edge of the ring, and it also trims the ends of the wide bands.
                using (var clip = new SKPath()) { clip.AddCircle(256, 256, 118); c.ClipPath(clip, SKClipOperation.Intersect, true); }
                using (var sun = G.Fill(SKColors.White)) c.DrawCircle(256, 300, 62, sun);
                // Must follow the sun, because this orange band cuts through the white disc at its
                // middle, and the white lines then go on top.
                using (var band = G.Fill(G.C("#E66A30"))) { c.DrawRect(new SKRect(100, 300, 412, 318), band); }
                using (var band2 = G.Fill(SKColors.White)) { c.DrawRect(new SKRect(100, 318, 412, 330), band2);
                    c.DrawRect(new SKRect(100, 346, 412, 354), band2); }
                // Lifts the clip, as the gloss below reaches outside the inner circle.
                c.Restore();
                using (var gl = G.LinearV(new SKRect(56, 56, 456, 256), new[] { SKColors.White.A(0.28f), SKColors.White.A(0f) }))
                    c.DrawOval(new SKRect(110, 66, 402, 230), gl);
                break;
            }
        }
        c.Restore();
    }

    /// <summary>The same shapes in one flat colour (start buttons, boot screens).</summary>
    public static void DrawMono(SKCanvas c, string system, SKRect r, SKColor color)
    {
        c.Save();
        c.Translate(r.Left, r.Top);
        c.Scale(r.Width / 512f);
        // One paint serves all the filled shapes; only the ring and the cuts in the linux case
        // need their own.
        using var f = G.Fill(color);
        switch (system)
        {
            case "xp":
                c.RotateDegrees(-7, 256, 256);
                foreach (var p in Grid(new SKRect(92, 92, 420, 420), 0.07f)) { using var path = Pillow(p, 0.05f, 0.18f); c.DrawPath(path, f); }
                break;
            case "vista":
                c.RotateDegrees(45, 256, 256);
                foreach (var p in Grid(new SKRect(136, 136, 376, 376), 0.08f)) { using var path = G.RoundRect(p, 14); c.DrawPath(path, f); }
                break;
            case "win7":
                foreach (var p in Grid(new SKRect(120, 120, 392, 392), 0.06f)) { using var path = Pillow(p, 0.03f, 0.22f); c.DrawPath(path, f); }
                break;
            case "win8":
                foreach (var p in Grid(new SKRect(96, 96, 416, 416), 0.05f)) { using var path = G.RoundRect(p, 6); c.DrawPath(path, f); }
                break;
            case "win10":
                foreach (var p in Grid(new SKRect(96, 96, 416, 416), 0.045f)) c.DrawRect(p, f);
                break;
            case "linux":
            {
                // There is no disc behind the ring here, so it is larger than in Draw and covers
                // 157 to 183.
                using var ring = G.Stroke(color, 26);
                c.DrawCircle(256, 256, 170, ring);
                c.Save();
                using (var clip = new SKPath()) { clip.AddCircle(256, 256, 140); c.ClipPath(clip, SKClipOperation.Intersect, true); }
                c.DrawCircle(256, 300, 68, f);
                // Clear wipes pixels to transparent whatever the paint colour, since a flat
                // picture has no second colour for the gaps. It also wipes what was on the canvas
                // before within the clip, so draw onto an empty canvas or layer.
                using (var cut = G.Fill(SKColors.Black)) { cut.BlendMode = SKBlendMode.Clear; c.DrawRect(new SKRect(90, 304, 422, 318), cut);
                    c.DrawRect(new SKRect(90, 330, 422, 338), cut); }
                // Fills the strip between the two cuts, 318 to 330, out to the clip circle; below
                // the second cut the sun shows again from 338 to 368.
                c.DrawRect(new SKRect(90, 318, 422, 330), f);
                c.Restore();
                break;
            }
        }
        c.Restore();
    }
}
