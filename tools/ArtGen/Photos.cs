/*
 * Paints a fixed set of pictures in code and saves them as JPEGs. Run walks the All table in
 * parallel, calls each entry's Make, adds grain and writes the file. Some entries reuse the
 * Wallpapers scenes at this size, while Flower draws with canvas shapes, Dunes computes each
 * pixel, and Aurora renders a Landscape, reworks its pixels and then draws stars on the bitmap.
 * Every entry passes its own constant seed, and each painter makes its own generators from it, so
 * the parallel jobs share no random state here.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>Seven photograph-like pictures for the photo viewer, 1600x1200 JPEG.</summary>
public static class Photos
{
    public const int W = 1600, H = 1200;

    /// <summary>
    /// Name is both the file name and the source of the grain seed, so renaming an entry also
    /// changes its grain. Make is a delegate, so nothing is painted until Run asks for it.
    /// </summary>
    public static readonly (string Name, string Description, Func<SKBitmap> Make)[] All =
    {
        ("photo1", "alpine lake at sunrise, peaks mirrored in still water", () => Wallpapers.MountainLake(W, H, 1001, false).ToBitmap()),
        ("photo2", "sea stacks and a glowing sunset over the water", () => Wallpapers.Coast(W, H, 1002, true).ToBitmap()),
        ("photo3", "misty wooded hills with rays of morning sun", () => Wallpapers.Valley(W, H, 1003).ToBitmap()),
        ("photo4", "close-up of a pink flower against soft green bokeh", () => Flower(W, H, 1004)),
        ("photo5", "city skyline at dusk with lit windows over the river", () => Wallpapers.City(W, H, 1005)),
        ("photo6", "desert dunes in low evening light", () => Dunes(W, H, 1006)),
        ("photo7", "green aurora over snowy mountains at night", () => Aurora(W, H, 1007)),
    };

    public static void Run()
    {
        // At most four pictures are in progress at once; a float raster of 1600x1200 alone takes
        // about 23 MB.
        Parallel.ForEach(All, new ParallelOptions { MaxDegreeOfParallelism = 4 }, p =>
        {
            using var bmp = p.Make();
            G.Grain(bmp, Rng.Hash(p.Name), 3f, 0.35f);
            Out.Jpg($"photos/{p.Name}.jpg", bmp, 85);
        });
        Console.WriteLine($"photos: {All.Length} pictures");
    }

    public static SKBitmap Flower(int w, int h, ulong seed)
    {
        // One generator feeds the bokeh, petals and stamens in turn, so adding or removing a draw
        // shifts everything painted after it.
        var rng = new Rng(seed);
        var bmp = G.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        using (var bg = G.Radial(new SKPoint(w * 0.3f, h * 0.35f), w, new[] { G.C("#9BC36A"), G.C("#4F7A35"), G.C("#1E3315") })) c.DrawRect(0, 0, w, h, bg);
        for (int i = 0; i < 40; i++)
        {
            float x = rng.Range(0, w), y = rng.Range(0, h), r = rng.Range(30, 120);
            using var b = G.Fill(G.C(rng.Chance(0.5) ? "#E9F7B0" : "#B6DA7A").A(rng.Range(0.06f, 0.2f)));
            b.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.3f);
            c.DrawCircle(x, y, r, b);
        }
        // stem, out of focus
        using (var stem = G.Stroke(G.C("#3E6B2A"), 26)) { stem.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6); using var p = new SKPath();
            p.MoveTo(w * 0.58f, h * 0.55f); p.QuadTo(w * 0.62f, h * 0.8f, w * 0.55f, h * 1.05f); c.DrawPath(p, stem); }
        // The stem starts 0.1 h below this centre, where the petals drawn later cover its blunt
        // top.
        var ctr = new SKPoint(w * 0.58f, h * 0.45f);
        // three rings of petals, back to front, each cupped and veined
        for (int ring = 0; ring < 3; ring++)
        {
            // The rings hold 8, 7 and 6 petals with lengths of 0.33, 0.26 and 0.19 h, so the
            // smaller inner rings leave the outer tips showing.
            int n = 8 - ring;
            float len = h * (0.33f - ring * 0.07f), wid = len * 0.5f;
            for (int i = 0; i < n; i++)
            {
                // Each ring is turned 22 degrees further so its petals don't line up with those
                // behind; the jitter of up to 6 degrees breaks the even spacing.
                float ang = i * 360f / n + ring * 22 + rng.Range(-6, 6);
                // The last transform acts on the points first: the petal is shortened along its
                // own axis, then turned, then moved to the centre. Swapping scale and rotation
                // would squash the whole flower vertically instead.
                c.Save(); c.Translate(ctr.X, ctr.Y); c.RotateDegrees(ang); c.Scale(1, 0.82f);
                using var p = new SKPath();
                // Two mirrored curves run from the base at the origin to the tip at (0, -len) and
                // back, so the gradient and veins below can use the same local axis.
                p.MoveTo(0, 0); p.CubicTo(wid, -len * 0.2f, wid * 0.9f, -len * 0.9f, 0, -len); p.CubicTo(-wid * 0.9f, -len * 0.9f, -wid, -len * 0.2f, 0, 0);
                    p.Close();
                // The offset is applied inside the petal's rotated space, so the shadow's
                // direction turns with the petal.
                using (var sh = G.Blurred(SKColors.Black.A(0.25f), 14)) { c.Save(); c.Translate(6, 10); c.DrawPath(p, sh); c.Restore(); }
                using (var f = G.Linear(new SKPoint(0, 0), new SKPoint(0, -len), new[] { G.C("#8A1F4E"), G.C("#E0508C"), G.C("#FFB3D1") },
                    new[] { 0f, 0.55f, 1f })) c.DrawPath(p, f);
                using (var vein = G.Stroke(G.C("#FFD6E6").A(0.25f), 2))
                    for (int k = -2; k <= 2; k++) { using var vp = new SKPath(); vp.MoveTo(0, -len * 0.1f);
                        vp.QuadTo(k * wid * 0.3f, -len * 0.5f, k * wid * 0.35f, -len * 0.9f); c.DrawPath(vp, vein); }
                using (var rim = G.Stroke(G.C("#FFD1E3").A(0.5f), 2)) c.DrawPath(p, rim);
                c.Restore();
            }
        }
        using (var core = G.Radial(ctr, h * 0.07f, new[] { G.C("#FFF1A0"), G.C("#E8A82A"), G.C("#8A4A10") })) c.DrawCircle(ctr, h * 0.065f, core);
        for (int i = 0; i < 60; i++)
        {
            // Choosing the radius evenly, not the area, packs the dots more densely towards the
            // middle.
            float a = rng.Range(0, MathF.PI * 2), r = rng.Range(0, h * 0.06f);
            using var d = G.Fill(G.C("#FFE27A").A(0.8f)); c.DrawCircle(ctr.X + r * MathF.Cos(a), ctr.Y + r * MathF.Sin(a) * 0.82f, 3, d);
        }
        using (var light = G.Radial(new SKPoint(w * 0.2f, 0), w * 0.8f,
            new[] { G.C("#FFF8D0").A(0.3f), SKColors.Transparent })) { light.BlendMode = SKBlendMode.Screen; c.DrawRect(0, 0, w, h, light); }
        return bmp;
    }

    public static SKBitmap Dunes(int w, int h, ulong seed)
    {
        var n = new Noise(seed);
        var r = new Raster(w, h);
        var sky = new Ramp((0, "#5C8FC4"), (0.25f, "#A9C2D4"), (0.38f, "#F2D2A8"));
        r.Fill((x, y) =>
        {
            float u = x / (float)w, v = y / (float)h;
            // a few dune crests, each a sharp ridge: lit face towards the sun, shadowed lee side
            for (int k = 4; k >= 0; k--)
            {
                // Dunes are tried from the nearest, k = 4 with its base at 0.96, to the farthest,
                // k = 0 at 0.36. The first one that covers the pixel returns, which gives the
                // overlap without any sorting.
                float baseY = 0.36f + k * 0.15f;
                float crest = baseY + 0.06f * n.Fbm(u * (1.2f + k * 0.5f) + k * 7, k * 3.1f, 4) + 0.04f * MathF.Sin(u * (3 + k) + k);
                // v grows downwards, so a smaller v lies above this crest and the next dune back
                // is tried; a pixel above all five falls through to the sky.
                if (v < crest) continue;
                float dv = v - crest;
                // the face turned to the sun is lit, the lee side falls into soft shadow
                float crest2 = baseY + 0.06f * n.Fbm((u + 0.004f) * (1.2f + k * 0.5f) + k * 7, k * 3.1f, 4) + 0.04f * MathF.Sin((u + 0.004f) * (3 + k) + k);
                // Multiplying by 250 divides by the 0.004 step, giving the crest's slope per
                // picture width. It is positive where the crest line drops to the right.
                float slope = (crest2 - crest) * 250;
                float lit = Math.Clamp(0.72f - dv * 2.0f - slope * 0.35f * MathF.Exp(-dv * 12) + n.Fbm(u * 40, v * 180, 2) * 0.05f, 0, 1);
                var sand = V3.Lerp(V3.Hex("#8A4A22"), V3.Hex("#F2B872"), lit);
                sand = V3.Lerp(sand, V3.Hex("#6A4040"), 0.35f * G.Smooth(0.0f, 1.5f, slope) * MathF.Exp(-dv * 10));
                // ripples
                float rip = MathF.Sin((u * 160 + v * 420 + n.Fbm(u * 6, v * 6, 3) * 30));
                sand = sand * (1 + rip * 0.03f);
                // Distance fades the sand towards the horizon colour: k = 4 gets no haze, k = 0
                // gets 0.32.
                float haze = MathF.Exp(-k * 0.9f) * 0.0f + (4 - k) * 0.08f;
                return V3.Lerp(sand, V3.Hex("#E8C9A0"), haze);
            }
            var s = sky.At(v);
            // The 1.33 matches the 4:3 picture, so the glow comes out round rather than stretched.
            float dx = (u - 0.8f) * 1.33f, dy = v - 0.33f;
            s += V3.Hex("#FFE2A8") * (MathF.Exp(-MathF.Sqrt(dx * dx + dy * dy) / 0.12f) * 0.8f);
            return s;
        });
        return r.ToBitmap();
    }

    public static SKBitmap Aurora(int w, int h, ulong seed)
    {
        var L = new Landscape
        {
            Seed = seed, Sky = new Ramp((0, "#020614"), (0.5f, "#061A33"), (0.7f, "#0E3346")),
            SunDisc = 0, Glow = 0, Water = true, WaterLine = 0.78f, WaterTint = V3.Hex("#0A1A2A"),
        };
        L.Ridges.Add(new() { Base = 0.66f, Amp = 0.3f, Freq = 2.4f, Dark = V3.Hex("#1A2436"), Lit = V3.Hex("#7D93B0"), Haze = 0.15f, Snow = 0.08f,
            Mist = 0.3f });
        L.Ridges.Add(new() { Base = 0.775f, Amp = 0.04f, Freq = 3f, Ridged = false, Dark = V3.Hex("#03070C"), Lit = V3.Hex("#0A121C"), Trees = 1.2f,
            TreeSize = 16, Mist = 0.05f });
        // An offset seed keeps the curtain noise apart from the other uses of seed in this method.
        var n = new Noise(seed + 5);
        var r = L.Render(w, h);
        // aurora curtains: bright lower hem, rays rising and fading, added only where the sky shows
        var sky = L;
        r.Apply((x, y, col) =>
        {
            float u = x / (float)w, v = y / (float)h;
            // From just above the land's top edge downwards, the rendered scene is only darkened,
            // so no curtain is painted over the mountains.
            if (y >= L.TopAt(x) - 1) return col * 0.62f;
            float hem = 0.42f + 0.12f * n.Fbm(u * 1.6f, 0.3f, 4) + 0.05f * MathF.Sin(u * 7);
            // d is the height above the hem as a share of the picture height; it is negative below
            // the hem.
            float d = hem - v;
            if (d < -0.02f) return col;
            // Only u varies in this noise lookup, so each ray keeps its strength all the way up
            // its column.
            float ray = 0.5f + 0.5f * n.At(u * 60, 0.7f);
            // The curtain is brightest near the hem and fades upwards: at d = 0.2 the exponential
            // is down to about 0.37.
            float curtain = MathF.Exp(-MathF.Max(0, d) * 5) * G.Smooth(-0.02f, 0.01f, d) * (0.4f + 0.6f * ray);
            var green = V3.Hex("#3CFF9A") * (curtain * 0.55f);
            var violet = V3.Hex("#A25CFF") * (MathF.Exp(-MathF.Max(0, d - 0.2f) * 6) * G.Smooth(0.15f, 0.3f, d) * 0.25f * ray);
            bool isSky = y < 1 || true;
            _ = sky; _ = isSky;
            return col.Screen(green + violet);
        });
        var bmp = r.ToBitmap();
        using var c = new SKCanvas(bmp);
        var rng = new Rng(seed);
        for (int i = 0; i < 900; i++)
        {
            // Cubing makes most stars faint: a draw of 0.5 gives a brightness of 0.125. It sets
            // both opacity and radius.
            float x = rng.Range(0, w), y = rng.Range(0, h * 0.45f), b = MathF.Pow(rng.F(), 3);
            // All three draws are made before this test, so a star hidden by the land doesn't
            // shift the ones after it.
            if (y > L.TopAt((int)x) - 4) continue;
            using var s = G.Fill(SKColors.White.A(0.2f + 0.7f * b)); c.DrawCircle(x, y, 0.6f + b * 1.3f, s);
        }
        return bmp;
    }
}
