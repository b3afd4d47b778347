/*
 * Turns a table of named painters into JPEG files: Run takes each entry, calls its Make delegate,
 * adds grain to the bitmap and hands it to Out.Jpg. The painters work in one of three ways: they
 * fill a float Raster from a formula of position and noise, they configure a Landscape and render
 * it, or they draw directly on an SKCanvas. Several combine these, converting the Raster to a
 * bitmap first and drawing vector shapes over it. Painters that return a Raster have ToBitmap
 * called in the table. Seeded painters build their own Noise and Rng and write no field here,
 * which is what lets Run work in parallel. Random draws are taken in sequence, so adding, removing
 * or reordering one changes everything painted after it.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>Desktop and lock-screen pictures, 1920x1080 JPEG, each painted from code.</summary>
public static class Wallpapers
{
    /// <summary>
    /// Painters place things as fractions of the w and h they receive, but many stroke widths, blur
    /// sizes, bokeh radii and star counts are plain pixels or numbers. Changing these constants
    /// therefore alters the look as well as the size.
    /// </summary>
    public const int W = 1920, H = 1080;

    /// <summary>
    /// Make is a delegate, so building this table paints nothing. Name serves as the file name and
    /// as the source of the grain seed, so a rename also changes the grain. The number after W and
    /// H is the painter's seed. The last entry is made at half size, 960x540, and takes no seed.
    /// </summary>
    public static readonly (string Name, string Description, Func<SKBitmap> Make)[] All =
    {
        ("surface-pro-6", "abstract: silky translucent ribbons of blue and violet light on deep navy", ()
            => Silk(W, H, 11, new Ramp((0, "#050B24"), (0.5f, "#0B1E4F"), (1, "#1A0B3A")), new[] { "#2F7DFF", "#7B5CFF", "#22C3FF", "#B36BFF" })),
        ("Windows7_2018Edition_Wallpaper_Night_2", "night sky: stars and a glowing band over dark hills, faint light rays", () => Night(W, H, 21)),
        ("photo-1450849608880-6f787542c88a", "photograph-like: mountain lake at sunrise with mirrored peaks", () => MountainLake(W, H, 31, false).ToBitmap()),
        ("cool-wallpapers-of-tigers-7640904", "tiger-stripe study: warm orange fur with bold dark stripes", () => Tiger(W, H, 41)),
        ("fkrnk0i", "abstract: flowing liquid colour, magenta, orange and teal", () => Fluid(W, H, 51)),
        ("1980-x-1080-hd-wallpapers-sky-6", "sky: bright blue sky with soft towering clouds and the sun", () => SkyClouds(W, H, 61).ToBitmap()),
        ("nature-3048299__340", "nature: misty wooded valley with golden sun rays", () => Valley(W, H, 71).ToBitmap()),
        ("windows-8-background", "8 desktop: flat overlapping petals in violet and teal", () => Petals(W, H, 81)),
        ("wallpaperswindows-10-wallpaper", "10 desktop: dark blue field with a bright four-pane window of light and its beam", () => Beam(W, H, 91)),
        ("253467", "Vista desktop: dark field with green and teal light ribbons", ()
            => Ribbons(W, H, 101, new Ramp((0, "#02110F"), (0.55f, "#052A24"), (1, "#010806")), new[] { "#5BE3A0", "#1FB5A5", "#9CF56B", "#3FD3E0" })),
        ("03_Vista_plant_wallpaper_vplants3_019", "plant: broad green leaves against soft bokeh", () => Plant(W, H, 111)),
        ("11164-microsoft_windows-moisture-green-windows_7-windows_vista-x750", "moisture: water drops on a green surface", () => Drops(W, H, 121)),
        ("EPjNYB", "abstract: warm bokeh lights on dark plum", () => Bokeh(W, H, 131)),
        ("microsoft-vista-wallpaper-windows_1920x1200_h", "Vista-style light ribbons in blue and amber over black", ()
            => Ribbons(W, H, 141, new Ramp((0, "#02040C"), (0.6f, "#06122A"), (1, "#010208")), new[] { "#4FA8FF", "#FFB347", "#7FD7FF", "#FFCF7A" })),
        ("windows-vista-wallpaper-city-wallpaper-1", "city at dusk: skyline, lit windows, reflections in the river", () => City(W, H, 151)),
        ("xp-hill", "XP desktop: rolling green hill under a deep blue sky with soft white clouds", () => XpHill(W, H, 161)),
        ("win7-default", "7 desktop: blue field with light rays behind a luminous four-pane mark", () => Rays7(W, H, 171)),
        ("linux-default", "Linux desktop: warm orange-to-aubergine field with soft curved light", () => LinuxWarm(W, H, 181)),
        ("win8-lock", "8 lock screen: photograph-like coastal sunrise over rocks", () => Coast(W, H, 191, true).ToBitmap()),
        ("win10-lock", "10 lock screen: photograph-like alpine lake at blue hour", () => MountainLake(W, H, 201, true).ToBitmap()),
        ("no-picture", "what a picture from the web that could not be had shows: a crossed-out picture frame on soft slate", () => NoPicture(W / 2, H / 2)),
    };

    /// <summary>
    /// Parallel.ForEach blocks until the whole table is done, so the count is printed after the
    /// last file. If a painter throws, the exception comes out of ForEach wrapped in an
    /// AggregateException and the count is not printed.
    /// </summary>
    public static void Run()
    {
        // Each picture is independent and seeded by its own number, so painting them side by side changes nothing.
        Parallel.ForEach(All, new ParallelOptions { MaxDegreeOfParallelism = 4 }, wp =>
        {
            // The painter hands over ownership of its bitmap. Disposing it at the end of each pass
            // keeps at most four finished bitmaps alive at once.
            using var bmp = wp.Make();
            // Grain changes the bitmap in place, so it has to come before the file is written.
            G.Grain(bmp, Rng.Hash(wp.Name), 2.2f);
            // The name goes into the path unchanged, so it must be a valid file name and unique in
            // the table; two equal names could be written to the same file by two workers at once.
            Out.Jpg($"wallpapers/{wp.Name}.jpg", bmp, 85);
        });
        Console.WriteLine($"wallpapers: {All.Length} pictures");
    }

    // ------------------------------------------------------------------ landscapes

    public static Raster MountainLake(int w, int h, ulong seed, bool blueHour)
    {
        // The last stop of both sky ramps below is 0.66, the same as WaterLine, so the horizon
        // colour is reached where the water begins. Move them together.
        var L = new Landscape { Seed = seed, Water = true, WaterLine = 0.66f };
        if (blueHour)
        {
            // The blue-hour variant puts the sun at 0.62, just above the waterline at 0.66, and
            // sets SunDisc to 0, leaving the glow to show where it is.
            L.Sky = new Ramp((0, "#0E1F45"), (0.35f, "#2D4F86"), (0.58f, "#8FA6C8"), (0.66f, "#E9C7A8"));
            L.SunX = 0.28f; L.SunY = 0.62f; L.SunColor = V3.Hex("#FFC58A"); L.SunDisc = 0; L.Glow = 0.5f; L.GlowWidth = 0.2f;
            L.Clouds = -0.25f; L.CloudTop = 0.05f; L.CloudBottom = 0.45f; L.CloudLit = V3.Hex("#F5C9B0"); L.CloudShade = V3.Hex("#4E5F86");
            L.WaterTint = V3.Hex("#2C4266");
            // Ridges are listed from far to near: Base moves down from 0.56 to 0.665, Haze falls
            // from 0.35 to 0, and trees appear and grow. The last Base lies just past the
            // waterline, so the near shore meets the water.
            L.Ridges.Add(new() { Base = 0.56f, Amp = 0.32f, Freq = 2.4f, Dark = V3.Hex("#3D4A6A"), Lit = V3.Hex("#93A1C0"), Haze = 0.35f, Snow = 0.05f,
                Mist = 0.4f });
            L.Ridges.Add(new() { Base = 0.64f, Amp = 0.1f, Freq = 4f, Dark = V3.Hex("#1E2A40"), Lit = V3.Hex("#3B4A66"), Haze = 0.15f, Trees = 1f,
                TreeSize = 12, Mist = 0.3f });
            L.Ridges.Add(new() { Base = 0.665f, Amp = 0.03f, Freq = 3f, Ridged = false, Dark = V3.Hex("#0F1726"), Lit = V3.Hex("#1D2840"), Haze = 0f,
                Trees = 1.4f, TreeSize = 18, Mist = 0.1f });
        }
        else
        {
            // The sunrise variant keeps the same three-ridge structure but lifts the sun to 0.5,
            // gives it a visible disc and uses warmer lit colours on the ridges.
            L.Sky = new Ramp((0, "#3B6FB6"), (0.3f, "#7FA8DA"), (0.55f, "#F2C9A0"), (0.66f, "#FFE2B8"));
            L.SunX = 0.62f; L.SunY = 0.5f; L.SunColor = V3.Hex("#FFD9A0"); L.SunDisc = 0.02f; L.Glow = 0.75f; L.GlowWidth = 0.22f;
            L.Clouds = -0.3f; L.CloudTop = 0.02f; L.CloudBottom = 0.42f; L.CloudLit = V3.Hex("#FFF1DE"); L.CloudShade = V3.Hex("#9C9FC0");
            L.WaterTint = V3.Hex("#4C6F96");
            L.Ridges.Add(new() { Base = 0.5f, Amp = 0.36f, Freq = 2.2f, Dark = V3.Hex("#5C6C8C"), Lit = V3.Hex("#D8C8C0"), Haze = 0.3f, Snow = 0.06f,
                Mist = 0.45f });
            L.Ridges.Add(new() { Base = 0.6f, Amp = 0.14f, Freq = 3.4f, Dark = V3.Hex("#2F4A48"), Lit = V3.Hex("#6F8A6A"), Haze = 0.2f, Trees = 0.9f,
                TreeSize = 10, Mist = 0.35f });
            L.Ridges.Add(new() { Base = 0.665f, Amp = 0.04f, Freq = 3f, Ridged = false, Dark = V3.Hex("#17261E"), Lit = V3.Hex("#2E4632"), Haze = 0f,
                Trees = 1.5f, TreeSize = 20, Mist = 0.1f });
        }
        return L.Render(w, h);
    }

    public static Raster SkyClouds(int w, int h, ulong seed)
    {
        // No ridge is added and Water is not set here, so sky fills the picture. That is why the
        // ramp runs all the way to 1 instead of ending at a horizon, and why CloudBottom is past
        // 1.
        var L = new Landscape
        {
            Seed = seed, Sky = new Ramp((0, "#1C5FC4"), (0.55f, "#4E93E8"), (1, "#B9DBFA")),
            SunX = 0.78f, SunY = 0.18f, SunColor = V3.Hex("#FFF6DC"), SunDisc = 0.03f, Glow = 0.55f, GlowWidth = 0.18f,
            Clouds = -0.12f, CloudTop = 0.1f, CloudBottom = 1.3f, CloudScaleX = 1.4f, CloudScaleY = 2.6f, CloudSoft = 0.3f,
            CloudLit = V3.Hex("#FFFFFF"), CloudShade = V3.Hex("#8EA6C8"),
        };
        return L.Render(w, h);
    }

    public static Raster Valley(int w, int h, ulong seed)
    {
        var L = new Landscape
        {
            Seed = seed, Sky = new Ramp((0, "#8FB4C8"), (0.4f, "#E8E0C0"), (0.7f, "#F4E7C4")),
            SunX = 0.36f, SunY = 0.22f, SunColor = V3.Hex("#FFE3A0"), SunDisc = 0.015f, Glow = 0.9f, GlowWidth = 0.3f, Rays = 0.55f, RayCount = 34,
        };
        // Dark and lit colour pairs from the farthest ridge to the nearest. The loop below reads
        // one pair per ridge, so its count must not exceed the length of this array.
        var greens = new[] { ("#8FA88C", "#C4D0A8"), ("#5D7F58", "#9DB67C"), ("#3C6340", "#7CA058"), ("#27472A", "#5A8440"), ("#15301A", "#3C6630") };
        // Every setting is a straight line in i, which gives depth without five hand-written
        // ridges. The farthest ridge (i = 0) gets Base 0.42, Haze 0.55 and TreeSize 8; the nearest
        // (i = 4) gets Base 0.86, Haze 0.03 and TreeSize 32. A sixth step would push Haze below
        // zero, to -0.10.
        for (int i = 0; i < 5; i++)
            L.Ridges.Add(new() { Base = 0.42f + i * 0.11f, Amp = 0.12f + i * 0.02f, Freq = 1.6f + i * 0.6f, Ridged = i < 2, Dark = V3.Hex(greens[i].Item1),
                Lit = V3.Hex(greens[i].Item2), Haze = 0.55f - i * 0.13f, Trees = 0.6f + i * 0.25f, TreeSize = 8 + i * 6, Mist = 0.5f - i * 0.08f });
        var r = L.Render(w, h);
        // warm light wash from the sun over everything
        r.Apply((x, y, c) =>
        {
            // The offsets 0.36 and 0.22 repeat SunX and SunY from above. If the sun moves, these
            // must move too, or the beams will fan out from the wrong point.
            float dx = x / (float)w - 0.36f, dy = y / (float)h - 0.22f;
            float ang = MathF.Atan2(dy, dx);
            // Light appears only where both sines are positive, which breaks the regular spokes
            // into uneven groups. The factors 17 and 7 are whole numbers, so the pattern joins up
            // where Atan2 jumps from pi to -pi; a fractional factor would leave a seam to the left
            // of the sun.
            float beam = MathF.Max(0, MathF.Sin(ang * 17 + 1.3f)) * MathF.Max(0, MathF.Sin(ang * 7 + 0.4f));
            // Distance is measured in fractions of width and height, so the falloff is an ellipse
            // in pixels. At distance 0.5 the factor is exp(-1.1), about 0.33.
            float fall = MathF.Exp(-MathF.Sqrt(dx * dx + dy * dy) * 2.2f);
            return c.Screen(V3.Hex("#FFE7B0") * (beam * fall * 0.35f));
        });
        return r;
    }

    public static Raster Coast(int w, int h, ulong seed, bool sunrise)
    {
        // As in the lake, the last sky stop and WaterLine share one value, here 0.62. The rock
        // shapes drawn later start at 0.63, just below it, so they stand in the water with no gap.
        var L = new Landscape
        {
            Seed = seed, Water = true, WaterLine = 0.62f, Ripple = 1.6f,
            Sky = new Ramp((0, "#2A3D78"), (0.3f, "#9B7AA8"), (0.5f, "#F4A98A"), (0.62f, "#FFD7A0")),
            SunX = 0.55f, SunY = 0.6f, SunColor = V3.Hex("#FFC27A"), SunDisc = 0.025f, Glow = 0.9f, GlowWidth = 0.22f,
            Clouds = -0.28f, CloudTop = 0.05f, CloudBottom = 0.5f, CloudScaleX = 1.6f, CloudScaleY = 7f, CloudLit = V3.Hex("#FFD2B0"),
                CloudShade = V3.Hex("#6E5C8C"),
            WaterTint = V3.Hex("#4A4F7A"),
        };
        _ = sunrise;
        // headland rocks at the right
        L.Ridges.Add(new() { Base = 0.625f, Amp = 0.0f, Freq = 1f, Ridged = false, Dark = V3.Hex("#3B3450"), Lit = V3.Hex("#6D5F7C"), Haze = 0.3f,
            Mist = 0.1f });
        // Render gives a Raster, but the rocks need a canvas, so the picture goes to a bitmap, is
        // drawn on and is read back at the end.
        var r = L.Render(w, h);
        using var bmp = r.ToBitmap();
        using (var c = new SKCanvas(bmp))
        {
            // sea stacks and a cliff, in silhouette with rim light
            var rock = new SKPath();
            // The cliff runs out to 1.01 of the width, past the picture's right side, so its
            // closing edge cannot be seen.
            rock.MoveTo(w * 0.72f, h * 0.63f); rock.CubicTo(w * 0.74f, h * 0.42f, w * 0.8f, h * 0.3f, w * 0.86f, h * 0.28f);
            rock.CubicTo(w * 0.92f, h * 0.27f, w * 0.98f, h * 0.33f, w * 1.01f, h * 0.36f); rock.LineTo(w * 1.01f, h * 0.66f); rock.Close();
            // The gradient darkens from left to right because the sun, at 0.55 of the width, is to
            // the left of the cliff.
            using (var rf = G.LinearH(new SKRect(w * 0.72f, 0, w, 0), new[] { G.C("#4A3B4F"), G.C("#241C2C"), G.C("#150F1A") })) c.DrawPath(rock, rf);
            var stack = new SKPath();
            stack.MoveTo(w * 0.6f, h * 0.63f); stack.CubicTo(w * 0.605f, h * 0.52f, w * 0.61f, h * 0.47f, w * 0.625f, h * 0.46f);
                stack.CubicTo(w * 0.64f, h * 0.47f, w * 0.645f, h * 0.53f, w * 0.65f, h * 0.63f); stack.Close();
            using (var sf = G.LinearH(new SKRect(w * 0.6f, 0, w * 0.65f, 0), new[] { G.C("#5D4A5E"), G.C("#221A28") })) c.DrawPath(stack, sf);
            // The blurred, half-transparent stroke follows the whole outline of the stack, on top
            // of its fill, and stands in for light wrapping around it.
            using (var rim = G.Stroke(G.C("#FFB980").A(0.5f), 3)) { rim.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2); c.DrawPath(stack, rim); }
            // foreground wet rocks
            var fg = new SKPath(); fg.MoveTo(0, h * 0.86f); fg.CubicTo(w * 0.15f, h * 0.8f, w * 0.3f, h * 0.9f, w * 0.45f, h * 0.88f);
                fg.CubicTo(w * 0.6f, h * 0.86f, w * 0.7f, h * 0.95f, w, h * 0.92f); fg.LineTo(w, h); fg.LineTo(0, h); fg.Close();
            using (var ff = G.LinearV(new SKRect(0, h * 0.8f, 0, h), new[] { G.C("#2A2230"), G.C("#0E0A12") })) c.DrawPath(fg, ff);
            // LinearH returns a fill paint that is switched to a stroke before use. The gradient
            // is transparent at both ends, so the highlight along the rocks peaks mid-picture and
            // dies away at the sides.
            using (var sheen = G.LinearH(new SKRect(0, 0, w, 0),
                new[] { SKColors.Transparent, G.C("#FFB070").A(0.35f), SKColors.Transparent })) { sheen.Style = SKPaintStyle.Stroke; sheen.StrokeWidth = 4;
                sheen.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3); c.DrawPath(fg, sheen); }
            rock.Dispose(); stack.Dispose(); fg.Dispose();
        }
        // Copies the drawn pixels back into the raster that is returned; without this the rocks
        // would be missing. It stands after the canvas block so that the drawing is finished, and
        // before bmp is disposed.
        r.FromBitmap(bmp);
        return r;
    }

    // ------------------------------------------------------------------ light ribbons (Vista era)

    public static SKBitmap Ribbons(int w, int h, ulong seed, Ramp bg, string[] colors)
    {
        // The colour array needs at least two entries: the background glow reads colors[1] and the
        // bloom at the end reads colors[0], while the bundles wrap around by remainder.
        var r = new Raster(w, h);
        var n = new Noise(seed);
        r.Fill((x, y) =>
        {
            float v = y / (float)h, u = x / (float)w;
            var c = bg.At(v);
            // A bell-shaped band of light that slopes upwards to the right: its centre is at v =
            // 0.71 on the left side and 0.53 on the right. Its peak is 0.35, and the next line
            // scales it by 0.35 again, so at most about 0.12 of the colour is added.
            float glow = MathF.Exp(-MathF.Pow((v - 0.62f + 0.18f * (u - 0.5f)) * 3.2f, 2)) * 0.35f;
            return c + V3.Hex(colors[1]) * (glow * 0.35f) + new V3(1, 1, 1) * (n.Fbm(u * 3, v * 3, 4) * 0.012f);
        });
        var bmp = r.ToBitmap();
        using var c = new SKCanvas(bmp);
        var rng = new Rng(seed);
        // bundles of fine curves, each a gentle S across the picture, glowing where they overlap
        for (int bundle = 0; bundle < 5; bundle++)
        {
            // There are five bundles, so with four colours the fifth bundle takes the first colour
            // again.
            var col = G.C(colors[bundle % colors.Length]);
            float y0 = h * rng.Range(0.45f, 0.8f), y3 = h * rng.Range(0.3f, 0.75f);
            float c1 = h * rng.Range(0.1f, 0.9f), c2 = h * rng.Range(0.2f, 1.0f);
            float spread = rng.Range(30, 110);
            int strands = 26;
            for (int s = 0; s < strands; s++)
            {
                // Runs from -0.5 to 0.5 across the bundle. Dividing by strands - 1 makes both ends
                // exact, so strands must stay at 2 or more.
                float t = s / (float)(strands - 1) - 0.5f;
                using var p = new SKPath();
                p.MoveTo(-100, y0 + t * spread);
                // Strands differ only in how far t shifts each point, and the minus sign at the
                // second control point makes them cross and twist. With a spread of 100, the
                // strand at t = 0.5 starts 50 px low, has control points shifted by +110 and -70,
                // and ends 30 px low. The curve begins and ends 100 px outside the picture, so its
                // ends stay hidden.
                p.CubicTo(w * 0.33f, c1 + t * spread * 2.2f, w * 0.66f, c2 - t * spread * 1.4f, w + 100, y3 + t * spread * 0.6f);
                // Near 1 in the middle of the bundle and 0 at its outer strands. Alpha therefore
                // goes from about 0.22 down to 0.06 and width from about 3.6 down to 1.2.
                float edge = 1 - MathF.Abs(t) * 2;
                using var paint = G.Stroke(col.A(0.06f + 0.16f * edge * edge), 1.2f + 2.4f * edge);
                // Plus adds colours instead of covering them, so crossings get brighter and the
                // drawing order of the bundles does not set which one is on top.
                paint.BlendMode = SKBlendMode.Plus;
                c.DrawPath(p, paint);
                // Picks strands 3, 9, 15 and 21 of the 26 for a wide blurred copy. Doing so for
                // all of them would add up to a much brighter haze.
                if (s % 6 == 3)
                {
                    using var glowP = G.Stroke(col.A(0.08f), 22 * edge + 6);
                    glowP.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 18);
                    glowP.BlendMode = SKBlendMode.Plus;
                    c.DrawPath(p, glowP);
                }
            }
        }
        // a soft bloom in the brightest crossing
        using (var bloom = G.Radial(new SKPoint(w * 0.62f, h * 0.55f), w * 0.35f,
            new[] { G.C(colors[0]).A(0.18f), SKColors.Transparent })) { bloom.BlendMode = SKBlendMode.Plus; c.DrawRect(0, 0, w, h, bloom); }
        // The bitmap is not disposed here; it belongs to the caller. The canvas is released on
        // return.
        return bmp;
    }

    public static SKBitmap Silk(int w, int h, ulong seed, Ramp bg, string[] colors)
    {
        var r = new Raster(w, h);
        // The weights 0.7 and 0.3 add up to 1, so the position stays within the ramp and the
        // gradient runs diagonally from the top left to the bottom right.
        r.Fill((x, y) => bg.At((y / (float)h) * 0.7f + (x / (float)w) * 0.3f));
        var bmp = r.ToBitmap();
        using var c = new SKCanvas(bmp);
        var rng = new Rng(seed);
        for (int layer = 0; layer < 7; layer++)
        {
            var col = G.C(colors[layer % colors.Length]);
            // yA and yB are the heights of the ribbon's upper edge at the left and right; the
            // lower edge is derived from them and thick.
            float yA = h * rng.Range(0.2f, 0.9f), yB = h * rng.Range(0.1f, 0.9f);
            float thick = h * rng.Range(0.08f, 0.22f);
            using var p = new SKPath();
            p.MoveTo(-50, yA);
            // The random values are drawn inside the argument list. C# evaluates arguments from
            // left to right, so swapping them changes the picture.
            p.CubicTo(w * 0.35f, yA - h * rng.Range(0.1f, 0.5f), w * 0.6f, yB + h * rng.Range(0.1f, 0.5f), w + 50, yB);
            p.LineTo(w + 50, yB + thick);
            // The lower edge goes back from right to left with its own random bends, so the ribbon
            // swells and narrows instead of having one thickness. It ends at 0.6 of thick on the
            // left.
            p.CubicTo(w * 0.6f, yB + thick + h * rng.Range(0.0f, 0.3f), w * 0.35f, yA + thick - h * rng.Range(0.0f, 0.3f), -50, yA + thick * 0.6f);
            p.Close();
            // Alpha is 0 at the start, peaks at 0.5 and drops to 0.05, so the ribbon fades in and
            // out rather than being cut off at the sides.
            using var fill = G.Linear(new SKPoint(0, yA), new SKPoint(w, yB + thick),
                new[] { col.A(0.0f), col.A(0.35f), G.Lighter(col, 0.4f).A(0.5f), col.A(0.05f) }, new[] { 0f, 0.35f, 0.6f, 1f });
            fill.BlendMode = SKBlendMode.Screen;
            // Blur grows with the layer, from 6 on the first to 30 on the seventh, so later
            // ribbons are softer.
            fill.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6 + layer * 4);
            c.DrawPath(p, fill);
            using var edge = G.Stroke(G.Lighter(col, 0.6f).A(0.35f), 2);
            edge.BlendMode = SKBlendMode.Plus; edge.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f);
            using var top = new SKPath(); top.MoveTo(-50, yA); top.CubicTo(w * 0.35f, yA - h * 0.3f, w * 0.6f, yB + h * 0.3f, w + 50, yB);
            c.DrawPath(p, edge);
        }
        return bmp;
    }

    // ------------------------------------------------------------------ studies

    public static SKBitmap Tiger(int w, int h, ulong seed)
    {
        // The second noise has its own seed so that ragged stripe edges and hair do not follow the
        // same pattern as the warp and the tone.
        var n = new Noise(seed); var n2 = new Noise(seed + 1);
        var r = new Raster(w, h);
        var fur = new Ramp((0, "#5A1E05"), (0.35f, "#C0520E"), (0.65f, "#F08A24"), (0.85f, "#FFC06A"), (1, "#FFF0D8"));
        r.Fill((x, y) =>
        {
            float u = x / (float)w, v = y / (float)h;
            // the coat curves around the body: warp the stripe field
            float warp = n.Fbm(u * 2.2f, v * 2.2f, 4) * 1.4f;
            // About 7.5 stripes across the width and 2.2 down the height; warp shifts the phase by
            // an amount in whole turns, so a warp of 0.5 swaps a dark stripe for a light gap.
            float band = MathF.Sin((u * 7.5f + v * 2.2f + warp) * MathF.PI * 2);
            float rag = n2.Fbm(u * 30, v * 9, 3) * 0.5f;
            // Cuts the smooth wave into stripes with a narrow soft edge between 0.45 and 0.62.
            // With the noise at zero, the sine is above 0.62 for about 29% of each period, so more
            // fur than stripe is left. Lowering both limits widens the stripes.
            float stripe = G.Smooth(0.45f, 0.62f, band + rag - 0.1f * MathF.Sin(v * 9));
            // belly lightens towards the bottom right, back darkens top left
            float tone = 0.55f + 0.35f * (v * 0.6f + u * 0.3f) + n.Fbm(u * 4, v * 4, 3) * 0.2f;
            // fur strands: fine directional noise
            float hair = n2.Fbm(u * 420 + v * 60, v * 40, 2) * 0.12f;
            // The position-based part of tone reaches about 0.865 before noise and hair are added,
            // so the sum can pass 1 and is clamped to the ramp.
            var col = fur.At(Math.Clamp(tone + hair, 0, 1));
            var dark = V3.Hex("#140A05") * (1 + hair);
            // Stops at 0.92, so a little of the fur colour shows through even the darkest stripe.
            return V3.Lerp(col, dark, stripe * 0.92f);
        });
        var bmp = r.ToBitmap();
        using var c = new SKCanvas(bmp);
        // The vignette is fully transparent out to half its radius, so the middle keeps its
        // colours and only the outer part darkens.
        using var vig = G.Radial(new SKPoint(w * 0.55f, h * 0.5f), w * 0.75f, new[] { SKColors.Transparent, SKColors.Black.A(0.45f) }, new[] { 0.5f, 1f });
        c.DrawRect(0, 0, w, h, vig);
        return bmp;
    }

    public static SKBitmap Fluid(int w, int h, ulong seed)
    {
        var n = new Noise(seed);
        var ramp = new Ramp((0, "#12062E"), (0.2f, "#5A0F6E"), (0.4f, "#E0247A"), (0.55f, "#FF8A3D"), (0.7f, "#FFD36B"), (0.85f, "#1FB5A8"), (1, "#0A3B5C"));
        var r = new Raster(w, h);
        r.Fill((x, y) =>
        {
            // The factor 1.8 is close to the 16:9 ratio of 1.78, so the swirls are about as wide
            // as they are high. Another picture shape would need another factor.
            float u = x / (float)w * 1.8f, v = y / (float)h;
            // two levels of domain warping give the marbled, poured look
            float qx = n.Fbm(u, v, 5), qy = n.Fbm(u + 5.2f, v + 1.3f, 5);
            // All samples come from one noise, and the constant offsets keep them apart. Without
            // them rx and ry would be equal, and the sheen below would be at full strength
            // everywhere.
            float rx = n.Fbm(u + 2.5f * qx + 1.7f, v + 2.5f * qy + 9.2f, 5), ry = n.Fbm(u + 2.5f * qx + 8.3f, v + 2.5f * qy + 2.8f, 5);
            float f = n.Fbm(u + 2.2f * rx, v + 2.2f * ry, 5);
            // Noise beyond about 0.56 either way would leave the ramp, so it is clamped to the end
            // colours.
            float t = Math.Clamp(0.5f + f * 0.9f, 0, 1);
            var col = ramp.At(t);
            // Highlights lie along the lines where rx and ry are nearly equal. They vanish at a
            // difference of a third, and the sixth power thins them: a difference of 0.1 gives 0.7
            // to the sixth, about 0.12.
            float sheen = MathF.Pow(Math.Clamp(1 - MathF.Abs(rx - ry) * 3, 0, 1), 6);
            return col + new V3(1, 0.95f, 0.9f) * (sheen * 0.25f);
        });
        return r.ToBitmap();
    }

    public static SKBitmap Petals(int w, int h, ulong seed)
    {
        var bmp = G.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        using (var bg = G.Linear(new SKPoint(0, 0), new SKPoint(w, h), new[] { G.C("#3B1A6E"), G.C("#5A2A8C"), G.C("#1E5C7A") })) c.DrawRect(0, 0, w, h, bg);
        var rng = new Rng(seed);
        var cols = new[] { "#7E4FC9", "#B06AE0", "#2FB7B0", "#5AD1C9", "#E06AB0", "#9C5AE6" };
        var center = new SKPoint(w * 0.68f, h * 0.55f);
        // Eighteen steps of 20 degrees fill the circle. Jitter of at most 6 degrees either way
        // leaves neighbours between 8 and 32 degrees apart, so they never change places.
        for (int i = 0; i < 18; i++)
        {
            float ang = i * 20 + rng.Range(-6, 6), len = rng.Range(h * 0.45f, h * 0.85f), wid = rng.Range(h * 0.12f, h * 0.22f);
            // Each petal is drawn lying along the x axis from the origin, and the canvas is moved
            // and turned to place it. Restore must follow every Save, or the turns would add up
            // from petal to petal.
            c.Save(); c.Translate(center.X, center.Y); c.RotateDegrees(ang);
            using var p = new SKPath();
            // The two sides bulge by different amounts, up to wid on one and 0.6 of wid on the
            // other, which makes the petals look turned.
            p.MoveTo(0, 0); p.CubicTo(len * 0.3f, -wid, len * 0.8f, -wid * 0.8f, len, 0); p.CubicTo(len * 0.8f, wid * 0.5f, len * 0.3f, wid * 0.6f, 0, 0);
                p.Close();
            var col = G.C(cols[i % cols.Length]);
            // Petals are faint at the centre, where all eighteen overlap, and strongest at the
            // tip.
            using var f = G.Linear(new SKPoint(0, 0), new SKPoint(len, 0), new[] { col.A(0.15f), col.A(0.55f), G.Lighter(col, 0.3f).A(0.75f) });
            c.DrawPath(p, f);
            c.Restore();
        }
        using (var glow = G.Radial(center, h * 0.25f, new[] { SKColors.White.A(0.35f), SKColors.Transparent })) c.DrawCircle(center, h * 0.25f, glow);
        return bmp;
    }

    public static SKBitmap Beam(int w, int h, ulong seed)
    {
        var n = new Noise(seed);
        var r = new Raster(w, h);
        var bg = new Ramp((0, "#010A1F"), (0.5f, "#03204A"), (1, "#010C24"));
        r.Fill((x, y) =>
        {
            float u = x / (float)w, v = y / (float)h;
            var c = bg.At(v * 0.6f + u * 0.4f);
            // the beam: light spilling left from the window across the floor of the picture
            float beamY = 0.5f + (u - 0.62f) * 0.12f;
            // The beam widens away from the window: 0.05 at u = 0.62 and about 0.27 at the left
            // side.
            float spread = 0.05f + (0.62f - u) * 0.35f;
            // Strength is a bell curve around beamY, also dimmed with distance: the second factor
            // is 1 at the window and about 0.26 at the left side. Right of 0.62 there is no beam.
            float beam = u < 0.62f ? MathF.Exp(-MathF.Pow((v - beamY) / Math.Max(0.02f, spread), 2)) * (1 - (0.62f - u) * 1.2f) : 0;
            beam = MathF.Max(0, beam) * (0.8f + 0.2f * n.Fbm(u * 3, v * 12, 3));
            // The squared term is small where the beam is weak, so the paler blue shows up just in
            // its core.
            return c + V3.Hex("#2E8CFF") * (beam * 0.45f) + V3.Hex("#9FD2FF") * (beam * beam * 0.2f);
        });
        var bmp = r.ToBitmap();
        using var c = new SKCanvas(bmp);
        // the window: four panes on a slight turn, bright at the edges
        float cx = w * 0.66f, cy = h * 0.48f, s = h * 0.2f;
        // Maps window coordinates from -1 to 1 onto the picture. k fakes perspective: it is 1.18
        // at the left side and 0.82 at the right, so at a height of 1080 the left side is about
        // 510 px tall and the right about 354.
        SKPoint P(float px, float py) { float k = 1 - px * 0.18f; return new SKPoint(cx + px * s * 0.8f, cy + py * s * k); }
        // Corners of the four panes in window coordinates. The space between -0.04 and 0.04 is
        // left open and forms the cross bars.
        var panes = new[] { (-1f, -1f, -0.04f, -0.04f), (0.04f, -1f, 1f, -0.04f), (-1f, 0.04f, -0.04f, 1f), (0.04f, 0.04f, 1f, 1f) };
        using (var halo = G.Radial(new SKPoint(cx, cy), s * 2.4f,
            new[] { G.C("#4DA6FF").A(0.5f), G.C("#1F6FE0").A(0.15f), SKColors.Transparent })) { halo.BlendMode = SKBlendMode.Plus;
            c.DrawCircle(cx, cy, s * 2.4f, halo); }
        foreach (var (x0, y0, x1, y1) in panes)
        {
            using var p = new SKPath();
            // All four corners go through P, so each pane takes on the slant and the bars narrow
            // to the right along with the window.
            p.MoveTo(P(x0, y0)); p.LineTo(P(x1, y0)); p.LineTo(P(x1, y1)); p.LineTo(P(x0, y1)); p.Close();
            using (var f = G.Linear(P(x0, y0), P(x1, y1), new[] { G.C("#BFE3FF"), G.C("#3D97FF"), G.C("#1560D8") })) c.DrawPath(p, f);
            using var e = G.Stroke(G.C("#E6F4FF").A(0.8f), 2); c.DrawPath(p, e);
        }
        // rays leaving the panes toward the viewer's left
        for (int i = 0; i < 14; i++)
        {
            // Fourteen rays, with t running from 0 to 1, start at even steps down the window's
            // left side.
            float t = i / 13f;
            var a = P(-1, -1 + 2 * t);
            // The ray's colour reaches full transparency at about x = 0, while its shape runs on
            // past the picture, so no end is visible. The offset from cy is multiplied, so rays
            // above the middle climb and those below it fall, which opens the fan.
            using var ray = G.Linear(a, new SKPoint(0, a.Y + (a.Y - cy) * 0.8f), new[] { G.C("#7FC0FF").A(0.22f), SKColors.Transparent });
            using var rp = new SKPath(); rp.MoveTo(a); rp.LineTo(-w * 0.1f, a.Y + (a.Y - cy) * 1.6f - 12); rp.LineTo(-w * 0.1f, a.Y + (a.Y - cy) * 1.6f + 12);
                rp.Close();
            ray.BlendMode = SKBlendMode.Plus; ray.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
            c.DrawPath(rp, ray);
        }
        return bmp;
    }

    public static SKBitmap Plant(int w, int h, ulong seed)
    {
        var rng = new Rng(seed);
        var bmp = G.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        using (var bg = G.Radial(new SKPoint(w * 0.3f, h * 0.3f), w * 0.9f, new[] { G.C("#6FA83A"), G.C("#2D5E1C"), G.C("#0E2410") })) c.DrawRect(0, 0, w, h,
            bg);
        // bokeh behind
        for (int i = 0; i < 60; i++)
        {
            // A larger disc gets a larger blur, a quarter of its radius, so small and large discs
            // look equally soft.
            float x = rng.Range(0, w), y = rng.Range(0, h), r = rng.Range(20, 90);
            using var b = G.Fill(G.C(rng.Chance(0.5) ? "#D8F59A" : "#9ED36A").A(rng.Range(0.05f, 0.18f)));
            b.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.25f);
            c.DrawCircle(x, y, r, b);
        }
        // Draws one leaf with its base at (bx, by), growing along the angle in degrees; y points
        // down, so negative angles lean upwards. A blurred leaf gets its shape and colour alone,
        // since veins and gloss would show as sharp lines over it.
        void Leaf(float bx, float by, float ang, float len, float wid, SKColor a, SKColor b2, bool blur)
        {
            c.Save(); c.Translate(bx, by); c.RotateDegrees(ang);
            using var p = new SKPath();
            p.MoveTo(0, 0); p.CubicTo(len * 0.25f, -wid, len * 0.75f, -wid * 0.9f, len, 0); p.CubicTo(len * 0.75f, wid * 0.9f, len * 0.25f, wid, 0, 0);
                p.Close();
            using var f = G.Linear(new SKPoint(0, -wid), new SKPoint(len * 0.4f, wid), new[] { G.Lighter(a, 0.2f), a, b2 });
            if (blur) f.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 12);
            c.DrawPath(p, f);
            if (!blur)
            {
                using var vein = G.Stroke(G.Lighter(a, 0.45f).A(0.8f), 4); c.DrawLine(0, 0, len * 0.97f, 0, vein);
                using var side = G.Stroke(G.Lighter(a, 0.35f).A(0.45f), 2);
                for (int k = 1; k < 9; k++)
                {
                    // Side veins start at 0.1 to 0.8 of the leaf's length. Their reach follows a
                    // sine: about 0.25 of wid at k = 1, 0.8 at k = 5, then shorter again towards
                    // the tip.
                    float x0 = len * k / 10f, dy = wid * 0.8f * MathF.Sin(MathF.PI * k / 10f);
                    using var vp = new SKPath(); vp.MoveTo(x0, 0); vp.QuadTo(x0 + len * 0.06f, -dy * 0.5f, x0 + len * 0.12f, -dy); c.DrawPath(vp, side);
                    using var vq = new SKPath(); vq.MoveTo(x0, 0); vq.QuadTo(x0 + len * 0.06f, dy * 0.5f, x0 + len * 0.12f, dy); c.DrawPath(vq, side);
                }
                using var gl = G.Linear(new SKPoint(0, -wid), new SKPoint(0, wid),
                    new[] { SKColors.White.A(0.25f), SKColors.Transparent, SKColors.Black.A(0.2f) });
                // The light and shade layer goes over the veins so that they are shaded with the
                // leaf.
                c.DrawPath(p, gl);
            }
            c.Restore();
        }
        // The blurred leaf comes first so that it lies behind the sharp ones. All the bases are
        // below the lower edge, which keeps the stems out of sight.
        Leaf(-w * 0.05f, h * 1.05f, -40, h * 1.1f, h * 0.14f, G.C("#4E8F2A"), G.C("#1F4A14"), true);
        Leaf(w * 0.2f, h * 1.1f, -62, h * 1.0f, h * 0.2f, G.C("#6DB33A"), G.C("#2E6A1C"), false);
        Leaf(w * 0.3f, h * 1.1f, -35, h * 1.2f, h * 0.17f, G.C("#82C94A"), G.C("#356F20"), false);
        Leaf(w * 0.1f, h * 1.1f, -78, h * 0.8f, h * 0.13f, G.C("#5BA532"), G.C("#24541A"), false);
        // a drop of light on the main leaf
        using (var sun = G.Radial(new SKPoint(w * 0.85f, h * 0.1f), w * 0.5f,
            new[] { G.C("#FFF6C0").A(0.45f), SKColors.Transparent })) { sun.BlendMode = SKBlendMode.Screen; c.DrawRect(0, 0, w, h, sun); }
        return bmp;
    }

    public static SKBitmap Drops(int w, int h, ulong seed)
    {
        var n = new Noise(seed);
        var r = new Raster(w, h);
        var ramp = new Ramp((0, "#0D3B12"), (0.5f, "#2F8A2A"), (1, "#A6E06A"));
        r.Fill((x, y) =>
        {
            float u = x / (float)w, v = y / (float)h;
            // Brighter towards the upper right, from 0.35 to 0.85 before noise, and clamped
            // because the noise can push it past the ramp.
            float t = 0.35f + 0.5f * (u * 0.6f + (1 - v) * 0.4f) + n.Fbm(u * 2, v * 2, 4) * 0.25f;
            return ramp.At(Math.Clamp(t, 0, 1));
        });
        var bmp = r.ToBitmap();
        using var c = new SKCanvas(bmp);
        var rng = new Rng(seed);
        // many small drops, fewer big ones; each refracts the light: dark rim above, bright crescent below, a sharp highlight
        var drops = new List<(float x, float y, float r)>();
        // The power makes large drops rare. A draw of 0.5 gives a radius of about 8 px and 0.9
        // about 36, while the limits are 3 and 49.
        for (int i = 0; i < 1400; i++) drops.Add((rng.Range(0, w), rng.Range(0, h), MathF.Pow(rng.F(), 3.2f) * 46 + 3));
        // Painted from small to large, so a big drop covers the little ones beneath it instead of
        // being dotted with them.
        foreach (var (x, y, rr) in drops.OrderBy(d => d.r))
        {
            float ry = rr * 0.92f;
            var oval = new SKRect(x - rr, y - ry, x + rr, y + ry);
            // The shadow is pushed down and to the right, matching a light from the upper left.
            // The constant added to the blur keeps it above zero for the smallest drops.
            using (var sh = G.Fill(SKColors.Black.A(0.28f))) { sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, rr * 0.15f + 0.5f);
                c.DrawOval(new SKRect(oval.Left + rr * 0.1f, oval.Top + rr * 0.25f, oval.Right + rr * 0.1f, oval.Bottom + rr * 0.25f), sh); }
            // The gradient's bright centre is moved below the middle of the drop, which puts the
            // glow on the side away from the light.
            using (var body = G.Radial(new SKPoint(x + rr * 0.2f, y + rr * 0.45f), rr * 1.3f,
                new[] { G.C("#D9FF9E").A(0.75f), G.C("#5DBA3A").A(0.5f), G.C("#0E3410").A(0.7f) }, new[] { 0f, 0.55f, 1f })) c.DrawOval(oval, body);
            using (var rim = G.Stroke(G.C("#072109").A(0.45f), Math.Max(1, rr * 0.08f))) c.DrawOval(oval, rim);
            using (var hl = G.Fill(SKColors.White.A(0.85f))) { hl.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, rr * 0.04f + 0.3f);
                c.DrawOval(new SKRect(x - rr * 0.5f, y - ry * 0.62f, x - rr * 0.1f, y - ry * 0.32f), hl); }
        }
        return bmp;
    }

    public static SKBitmap Bokeh(int w, int h, ulong seed)
    {
        var bmp = G.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        using (var bg = G.Linear(new SKPoint(0, 0), new SKPoint(w, h), new[] { G.C("#1A0718"), G.C("#3A0F2E"), G.C("#120514") })) c.DrawRect(0, 0, w, h, bg);
        var rng = new Rng(seed);
        var cols = new[] { "#FFB347", "#FF6F61", "#FFD97A", "#E84A8A", "#FF9F5A" };
        for (int pass = 0; pass < 3; pass++)
            for (int i = 0; i < 70; i++)
            {
                // Lights gather along a wave across the width, shifted in phase by each pass, with
                // random scatter around it. A light may land outside the picture, where it is
                // simply clipped.
                float x = rng.Range(0, w), y = h * (0.5f + 0.45f * MathF.Sin(x / w * 3.2f + pass)) + rng.Gauss() * h * 0.14f;
                // Radii grow with each pass: 18 to 70, then 27 to 105, then 36 to 140. The alpha
                // below is divided by a growing number to balance the larger area.
                float r = rng.Range(18, 70) * (1 + pass * 0.5f);
                var col = G.C(cols[rng.Int(0, cols.Length)]);
                // The disc is stronger near its rim (0.28 at 85% of the radius) than in its middle
                // (0.18), as out-of-focus lights are, then drops to 0 to give a soft edge.
                using var f = G.Radial(new SKPoint(x, y), r, new[] { col.A(0.18f / (1 + pass * 0.6f)), col.A(0.28f / (1 + pass * 0.6f)), col.A(0) },
                    new[] { 0f, 0.85f, 1f });
                f.BlendMode = SKBlendMode.Plus;
                if (pass == 2) f.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10);
                c.DrawCircle(x, y, r, f);
            }
        return bmp;
    }

    public static SKBitmap City(int w, int h, ulong seed)
    {
        // The sun is placed at 0.74, under the waterline at 0.72, and has no disc, so dusk is a
        // glow from below the horizon. The value 0.72 appears again as the buildings' base and as
        // the mirror line, and all of them must agree.
        var L = new Landscape
        {
            Seed = seed, Water = true, WaterLine = 0.72f, Ripple = 1.4f,
            Sky = new Ramp((0, "#0E1536"), (0.3f, "#2E2E6A"), (0.55f, "#A4507A"), (0.68f, "#F39A5C"), (0.72f, "#FFC27A")),
            SunX = 0.4f, SunY = 0.74f, SunDisc = 0, Glow = 0.7f, GlowWidth = 0.2f, SunColor = V3.Hex("#FF9A5A"),
            Clouds = -0.32f, CloudTop = 0.15f, CloudBottom = 0.6f, CloudScaleY = 9f, CloudLit = V3.Hex("#F8A07A"), CloudShade = V3.Hex("#4A3466"),
            WaterTint = V3.Hex("#2A2448"),
        };
        // skyline as ridges: sharp steps painted with vector shapes afterwards
        var sky = L.Render(w, h);
        using var bmp = sky.ToBitmap();
        using (var c = new SKCanvas(bmp))
        {
            var rng = new Rng(seed);
            float wl = h * 0.72f;
            // Layers go from far to near, each darker and with larger buildings, so later ones
            // cover earlier ones.
            for (int layer = 0; layer < 3; layer++)
            {
                var tone = layer switch { 0 => G.C("#3A2F5A"), 1 => G.C("#241C3E"), _ => G.C("#120E22") };
                float x = -20;
                while (x < w + 20)
                {
                    float bw = rng.Range(30, 110) * (1 + layer * 0.3f);
                    // The bell curve makes buildings up to 1.8 times taller around 0.55 of the
                    // width, which forms a city centre.
                    float bh = rng.Range(60, 260) * (1 + layer * 0.35f) * (1 + 0.8f * MathF.Exp(-MathF.Pow((x / w - 0.55f) * 4, 2)));
                    // The base goes 2 px below the waterline so that no strip of sky or water
                    // shows beneath a building.
                    var rect = new SKRect(x, wl - bh, x + bw, wl + 2);
                    using (var f = G.LinearV(rect, new[] { G.Lighter(tone, 0.08f), tone })) c.DrawRect(rect, f);
                    if (rng.Chance(0.25)) { using var sp = G.Fill(tone);
                        c.DrawRect(new SKRect(x + bw * 0.45f, wl - bh - rng.Range(20, 70), x + bw * 0.55f, wl - bh), sp); }
                    if (layer > 0)
                    {
                        // The farthest layer has no windows. On the others each grid cell is lit
                        // or not by its own draw, and a lit one takes two more draws for colour
                        // and alpha.
                        using var win = G.Fill(G.C("#FFD27A"));
                        for (float wy = wl - bh + 10; wy < wl - 8; wy += 11)
                            for (float wx = x + 6; wx < x + bw - 8; wx += 9)
                                if (rng.Chance(layer == 2 ? 0.35 : 0.22)) { win.Color = G.C(rng.Chance(0.8) ? "#FFD27A"
                                    : "#BFE3FF").A(rng.Range(0.4f, 0.95f)); c.DrawRect(new SKRect(wx, wy, wx + 4, wy + 5), win); }
                    }
                    // Neighbours overlap by up to 8 px or leave a gap of up to 6. A building is at
                    // least 30 px wide, so x grows by at least 22 each time and the loop ends.
                    x += bw + rng.Range(-8, 6);
                }
            }
        }
        // reflect the skyline into the river
        sky.FromBitmap(bmp);
        var n = new Noise(seed + 9);
        int wli = (int)(h * 0.72f);
        // Taken after the buildings were read back into the raster, so they are part of the
        // reflection. Reading from a snapshot keeps the result independent of the order in which
        // Apply writes pixels.
        var copy = (V3[])sky.Px.Clone();
        sky.Apply((x, y, col) =>
        {
            if (y <= wli + 1) return col;
            float depth = (y - wli) / (float)(h - wli);
            // Dividing by 0.2 + depth makes ripples tight near the far shore and broader towards
            // the viewer. The 0.2 also keeps the divisor well above zero.
            float rip = n.Fbm(x * 0.003f, y * 0.08f / (0.2f + depth), 3);
            // Mirrors the row at the waterline and lets the ripple shift it. With wli = 777 and no
            // ripple, row 877 reads row 677. The clamp keeps the source above the water, so the
            // water never reflects itself.
            int sy = Math.Clamp((int)(wli - (y - wli) - rip * 8), 0, wli);
            int sx = Math.Clamp((int)(x + rip * 24 * (0.4f + depth)), 0, w - 1);
            var refl = copy[sy * w + sx];
            // Water darkens with depth: the mix towards the dark tone is about 25% at the shore
            // and 60% at the lower edge.
            return V3.Lerp(refl * 0.7f, V3.Hex("#1C1838"), 0.25f + depth * 0.35f);
        });
        return sky.ToBitmap();
    }

    public static SKBitmap Night(int w, int h, ulong seed)
    {
        var n = new Noise(seed);
        var r = new Raster(w, h);
        var sky = new Ramp((0, "#020516"), (0.5f, "#071A44"), (0.8f, "#12407A"), (1, "#1F5E9C"));
        r.Fill((x, y) =>
        {
            float u = x / (float)w, v = y / (float)h;
            var c = sky.At(v);
            // a glowing band of stars across the sky
            float band = MathF.Exp(-MathF.Pow((v - 0.15f - u * 0.55f) * 4.2f, 2));
            // The band runs diagonally, centred at v = 0.15 on the left and 0.70 on the right.
            // Adding 0.2 to the noise before clamping leaves more of it filled with cloud than
            // empty.
            float cloud = Math.Clamp(n.Fbm(u * 4, v * 4, 6) + 0.2f, 0, 1);
            c += V3.Hex("#6A8CFF") * (band * cloud * 0.35f) + V3.Hex("#C9A6FF") * (band * cloud * cloud * 0.15f);
            // Dark lanes appear where this second, finer noise is positive. They are multiplied by
            // band, so they cut into the glow by up to 35% and leave the rest of the sky alone.
            float dark = Math.Clamp(n.Fbm(u * 9 + 3, v * 9, 4) * 2, 0, 1);
            c = c * (1 - band * dark * 0.35f);
            return c;
        });
        var bmp = r.ToBitmap();
        using var c = new SKCanvas(bmp);
        var rng = new Rng(seed);
        for (int i = 0; i < 2600; i++)
        {
            // Cubing the draw makes bright stars rare. The extra halo needs b above 0.8, a draw
            // above about 0.93, so about 7% of the stars get one. Stars stop at 0.85 of the
            // height, near the top of the hills.
            float x = rng.Range(0, w), y = rng.Range(0, h * 0.85f), b = MathF.Pow(rng.F(), 3);
            using var s = G.Fill(SKColors.White.A(0.25f + 0.75f * b));
            c.DrawCircle(x, y, 0.6f + b * 1.6f, s);
            if (b > 0.8f) { using var g = G.Fill(G.C("#BFD6FF").A(0.25f)); g.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
                c.DrawCircle(x, y, 6, g); }
        }
        // soft rays rising from behind the hills
        for (int i = 0; i < 16; i++)
        {
            // Straight up is -pi/2 because y points down. Subtracting 7.5 centres the sixteen
            // rays, which spread about 47 degrees to each side.
            float a = -MathF.PI / 2 + (i - 7.5f) * 0.11f;
            var o = new SKPoint(w * 0.5f, h * 0.95f);
            using var rp = new SKPath(); rp.MoveTo(o); rp.LineTo(o.X + MathF.Cos(a - 0.02f) * w, o.Y + MathF.Sin(a - 0.02f) * w);
                rp.LineTo(o.X + MathF.Cos(a + 0.02f) * w, o.Y + MathF.Sin(a + 0.02f) * w); rp.Close();
            using var f = G.Radial(o, h * 0.9f, new[] { G.C("#5FA8FF").A(0.16f), SKColors.Transparent }); f.BlendMode = SKBlendMode.Plus;
            c.DrawPath(rp, f);
        }
        using (var hg = G.Radial(new SKPoint(w * 0.5f, h * 1.0f), h * 0.6f,
            new[] { G.C("#4D9BFF").A(0.5f), SKColors.Transparent })) { hg.BlendMode = SKBlendMode.Plus; c.DrawRect(0, 0, w, h, hg); }
        // The hills are drawn last and opaque, so they hide the low stars, the point where the
        // rays meet and the lower part of the glow.
        using var hills = G.Fill(G.C("#01040C"));
        var hp = new SKPath(); hp.MoveTo(0, h * 0.86f); hp.CubicTo(w * 0.25f, h * 0.78f, w * 0.4f, h * 0.9f, w * 0.6f, h * 0.86f);
            hp.CubicTo(w * 0.8f, h * 0.82f, w * 0.9f, h * 0.88f, w, h * 0.84f); hp.LineTo(w, h); hp.LineTo(0, h); hp.Close();
        c.DrawPath(hp, hills); hp.Dispose();
        return bmp;
    }

    public static SKBitmap XpHill(int w, int h, ulong seed)
    {
        var L = new Landscape
        {
            Seed = seed, Sky = new Ramp((0, "#0A3FB0"), (0.35f, "#1F6EDC"), (0.7f, "#6FAEF0")),
            SunX = 0.2f, SunY = 0.1f, SunDisc = 0, Glow = 0.25f, GlowWidth = 0.4f, SunColor = V3.Hex("#FFFFFF"),
            Clouds = 0.04f, CloudTop = 0.0f, CloudBottom = 0.7f, CloudScaleX = 1.0f, CloudScaleY = 2.6f, CloudSoft = 0.45f,
            CloudLit = V3.Hex("#FFFFFF"), CloudShade = V3.Hex("#B5CDED"),
        };
        // Render supplies just the sky and clouds; the hill is painted over it pixel by pixel
        // below.
        var r = L.Render(w, h);
        var n = new Noise(seed + 3);
        // one broad hill: a smooth crest, grass lit from the upper left, darker in the folds
        r.Apply((x, y, c) =>
        {
            float u = x / (float)w, v = y / (float)h;
            // Height of the skyline, where a smaller value is higher up. The crest is near 0.52 at
            // u = 0.36 and sinks to about 0.66 at the right side, which is still above the last
            // sky stop at 0.7.
            float crest = 0.5f + 0.42f * MathF.Pow(u - 0.36f, 2) + 0.02f * MathF.Sin(u * 5.3f);
            // The crest of the second, nearer hill: 0.74 near the right side, falling to about
            // 0.98 at the left. It stays below the first crest across the whole width.
            float crest2 = 0.74f + 0.3f * MathF.Pow(u - 0.9f, 2);
            if (v < crest) return c;
            float d = (v - crest);
            float fold = n.Fbm(u * 2.5f, v * 3.2f, 4);
            // light from the upper left: the crest glows, the far slope and the fold to the second hill fall into shade
            float shade = Math.Clamp(0.85f - d * 1.1f + fold * 0.3f - (u - 0.36f) * 0.35f, 0, 1);
            // The nearer hill starts 0.25 brighter at its own crest, which separates it from the
            // slope behind. The gain is used up about 0.17 below that crest.
            if (v > crest2) shade = Math.Clamp(shade + 0.25f - (v - crest2) * 1.5f, 0, 1);
            // A thin dark crease along the second crest, faded in between u = 0.55 and 0.75 so
            // that it shows on the right side alone.
            shade -= 0.18f * MathF.Exp(-MathF.Pow((v - crest2) * 40, 2)) * G.Smooth(0.55f, 0.75f, u);
            var grass = V3.Lerp(V3.Hex("#1F6E12"), V3.Hex("#86D23A"), shade);
            // The limits are given from high to low, so the result is 1 at the crest and 0 from
            // 0.012 below it, a bright rim about 13 px deep at a height of 1080.
            grass = V3.Lerp(grass, V3.Hex("#B9E870"), G.Smooth(0.012f, 0, d) * 0.6f);
            float blades = n.Fbm(u * 900, v * 120, 2) * 0.05f;
            return grass + new V3(blades, blades * 1.2f, 0);
        });
        return r.ToBitmap();
    }

    public static SKBitmap Rays7(int w, int h, ulong seed)
    {
        var n = new Noise(seed);
        var r = new Raster(w, h);
        // The centre of the rays as fractions of the picture. The mark and its glow use it too, so
        // they move together.
        var cx = 0.5f; var cy = 0.46f;
        r.Fill((x, y) =>
        {
            float u = x / (float)w, v = y / (float)h;
            // Scaling by w / h measures dx in picture heights like dy, so the glow is round. The
            // multiplication comes first in float, so w / h is never an integer division.
            float dx = (u - cx) * w / h, dy = v - cy;
            float d = MathF.Sqrt(dx * dx + dy * dy), a = MathF.Atan2(dy, dx);
            var c = V3.Lerp(V3.Hex("#1C7CC9"), V3.Hex("#053C7A"), Math.Clamp(d * 1.1f, 0, 1));
            // The noise depends on the angle alone, so its value is constant along a line from the
            // centre and shows as a ray. The higher power and frequency of the second term add
            // thinner, sharper rays to the broad ones.
            float ray = MathF.Pow(0.5f + 0.5f * n.At(a * 5.5f, 0.3f), 3) + 0.6f * MathF.Pow(0.5f + 0.5f * n.At(a * 13f, 2.1f), 6);
            c += V3.Hex("#7FD0FF") * (ray * MathF.Exp(-d * 1.8f) * 0.45f);
            c += V3.Hex("#FFFFFF") * (MathF.Exp(-d * 7) * 0.4f);
            // a few sweeping arcs of light near the bottom
            float arc = MathF.Exp(-MathF.Pow((v - 0.86f - 0.12f * MathF.Sin(u * 2.2f)) * 30, 2));
            return c + V3.Hex("#4FB8FF") * (arc * 0.25f);
        });
        var bmp = r.ToBitmap();
        using var c = new SKCanvas(bmp);
        float s = h * 0.36f;
        // A square of 0.36 of the height around the centre. The glow behind it has a radius of s,
        // twice the distance from the centre to a side, so it reaches well beyond the mark.
        var box = new SKRect(w * cx - s / 2, h * cy - s / 2, w * cx + s / 2, h * cy + s / 2);
        using (var glow = G.Radial(new SKPoint(w * cx, h * cy), s,
            new[] { SKColors.White.A(0.45f), G.C("#7FD0FF").A(0.15f), SKColors.Transparent })) { glow.BlendMode = SKBlendMode.Plus;
            c.DrawCircle(w * cx, h * cy, s, glow); }
        Marks.Draw(c, "win7", box);
        return bmp;
    }

    public static SKBitmap LinuxWarm(int w, int h, ulong seed)
    {
        var n = new Noise(seed);
        var r = new Raster(w, h);
        var ramp = new Ramp((0, "#2C0A26"), (0.35f, "#5E2750"), (0.65f, "#B2344A"), (0.85f, "#E8602C"), (1, "#F5A05A"));
        r.Fill((x, y) =>
        {
            float u = x / (float)w, v = y / (float)h;
            float t = (u * 0.65f + v * 0.35f) * 0.9f + n.Fbm(u * 1.5f, v * 1.5f, 4) * 0.12f;
            // The ramp is read backwards: the top left takes its orange end and the bottom right
            // its aubergine end.
            var c = ramp.At(Math.Clamp(1 - t, 0, 1));
            // soft curved bands of light
            float band = MathF.Sin((u * 1.2f - v * 0.7f + 0.25f * MathF.Sin(v * 3 + u * 2)) * 9f);
            // The high power leaves narrow bands: a sine of 0.9 keeps just 15%. Clamping at zero
            // first matters because an even power would turn the wave's negative half into bands
            // as well.
            c += new V3(1, 0.8f, 0.7f) * (MathF.Pow(MathF.Max(0, band), 18) * 0.08f);
            return c;
        });
        var bmp = r.ToBitmap();
        using var c = new SKCanvas(bmp);
        for (int i = 0; i < 4; i++)
        {
            using var p = new SKPath();
            float y0 = h * (0.55f + i * 0.1f);
            p.MoveTo(-50, y0); p.CubicTo(w * 0.3f, y0 - h * 0.35f, w * 0.65f, y0 + h * 0.15f, w + 50, y0 - h * 0.4f);
            // Each curve is fainter and thinner than the one before, from alpha 0.09 and width 60
            // to 0.045 and 30. Both reach zero at i = 6, which limits how many curves the loop can
            // draw.
            using var st = G.Stroke(G.C("#FFD0B0").A(0.09f - i * 0.015f), 60 - i * 10); st.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 30);
                st.BlendMode = SKBlendMode.Plus;
            c.DrawPath(p, st);
        }
        return bmp;
    }

    /// <summary>The stand-in for a picture that could not be downloaded: a picture frame with a slash through it.</summary>
    public static SKBitmap NoPicture(int w, int h)
    {
        var bmp = G.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        var all = new SKRect(0, 0, w, h);
        using (var bg = G.LinearV(all, new[] { G.C("#5B6878"), G.C("#3A4452") })) c.DrawRect(all, bg);
        // s is the unit for the whole drawing, so it scales with the height. At 960x540 it is
        // about 184 px and the frame is about 257 by 184, its centre raised by 4% of the height.
        float s = h * 0.34f, cx = w / 2f, cy = h / 2f - h * 0.04f;
        var frame = new SKRect(cx - s * 0.7f, cy - s * 0.5f, cx + s * 0.7f, cy + s * 0.5f);
        using (var glass = G.Fill(G.C("#FFFFFF").A(0.08f))) c.DrawRoundRect(frame, s * 0.06f, s * 0.06f, glass);
        using (var edge = G.Stroke(G.C("#E6ECF2").A(0.85f), s * 0.06f)) c.DrawRoundRect(frame, s * 0.06f, s * 0.06f, edge);
        using (var hills = new SKPath())
        {
            // The hill points are offsets in s from the frame's sides and stay within it, clear of
            // its border.
            hills.MoveTo(frame.Left + s * 0.08f, frame.Bottom - s * 0.1f);
            hills.LineTo(frame.Left + s * 0.45f, frame.Top + s * 0.45f);
            hills.LineTo(frame.Left + s * 0.7f, frame.Top + s * 0.66f);
            hills.LineTo(frame.Left + s * 0.95f, frame.Top + s * 0.38f);
            hills.LineTo(frame.Right - s * 0.08f, frame.Bottom - s * 0.1f);
            hills.Close();
            using var fill = G.Fill(G.C("#E6ECF2").A(0.55f));
            c.DrawPath(hills, fill);
        }
        using (var sun = G.Fill(G.C("#E6ECF2").A(0.7f))) c.DrawCircle(frame.Right - s * 0.32f, frame.Top + s * 0.26f, s * 0.1f, sun);
        // Drawn last so that it crosses the frame and its contents, and it sticks out 0.12 of s
        // past the two corners.
        using (var slash = G.Stroke(G.C("#F0A8A0"), s * 0.07f))
            c.DrawLine(frame.Left - s * 0.12f, frame.Bottom + s * 0.12f, frame.Right + s * 0.12f, frame.Top - s * 0.12f, slash);
        return bmp;
    }
}
