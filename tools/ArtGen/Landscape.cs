/*
 * Paints a landscape pixel by pixel from noise. Render stores the picture size, builds the noise
 * sources and turns every ridge into one crest height per column, then fills the raster through
 * Above, which returns the frontmost ridge at a pixel or else the sky. Water rows call Above again
 * at a mirrored, rippled position. TopAt and SkyAt read the size, noise and heights that Render
 * leaves in the fields, so Render has to run first; the settings must be in place before it.
 */
namespace ArtGen;

/// <summary>A layered landscape painted per pixel: sky, sun, clouds, ridges (optionally wooded), water with reflections.</summary>
public sealed class Landscape
{
    public sealed class Ridge
    {
        /// <summary>
        /// Base and Amp are fractions of the picture height, and y grows downwards, so Amp is
        /// subtracted: Base 0.6, Amp 0.1 and a noise value of 1 put the crest at 500 in a picture
        /// 1000 high.
        /// </summary>
        public float Base, Amp, Freq = 2f; public int Octaves = 6; public bool Ridged = true;
        /// <summary>
        /// Haze is the share of sky colour at the crest. A negative Snow turns snow off, zero Trees
        /// leaves the ridge bare, and TreeSize is in pixels for a picture 1920 wide.
        /// </summary>
        public V3 Dark, Lit; public float Haze; public float Snow = -1; public float Trees; public float TreeSize = 14;
        public float Texture = 0.06f; public float Mist = 0.25f;
    }

    public Ramp Sky = new((0, "#2E6BC6"), (1, "#BFE2FF"));
    public float SunX = 0.7f, SunY = 0.35f, SunDisc = 0.018f, Glow = 0.6f, GlowWidth = 0.25f;
    public V3 SunColor = V3.Hex("#FFE7B0");
    /// <summary>
    /// Clouds is added to the cloud noise, so a higher value covers more sky; at -1 or below the
    /// cloud step is skipped.
    /// </summary>
    public float Clouds = -1, CloudTop = 0.0f, CloudBottom = 0.55f, CloudScaleX = 2.2f, CloudScaleY = 6f, CloudSoft = 0.35f;
    public V3 CloudLit = V3.Hex("#FFFFFF"), CloudShade = V3.Hex("#9FB3CC");
    public List<Ridge> Ridges = new();
    public bool Water; public float WaterLine = 0.7f; public V3 WaterTint = V3.Hex("#5D8FB8"); public float Ripple = 1f;
    public float Rays; public int RayCount = 40;
    public ulong Seed = 1;

    private Noise _n = null!, _cn = null!;
    private float[][] _h = null!;
    private int _w, _hgt;

    public Raster Render(int w, int h)
    {
        _w = w; _hgt = h;
        _n = new Noise(Seed); _cn = new Noise(Seed * 31 + 7);
        _h = new float[Ridges.Count][];
        for (int i = 0; i < Ridges.Count; i++) _h[i] = Heights(Ridges[i], i, w, h);
        var r = new Raster(w, h);
        float wl = WaterLine * h;
        r.Fill((x, y) =>
        {
            if (!Water || y < wl) return Above(x, y);
            // reflection with ripples; further from the shore the ripples grow
            float depth = (y - wl) / (h - wl + 1);
            float rip = _n.Fbm(x * 0.004f, y * 0.05f / (0.2f + depth), 3) * Ripple;
            // Mirrors the row about the water line, slightly stretched: with the line at 700, row
            // 710 looks up row 689.8 before the ripple shifts it.
            float ry = wl - (y - wl) * 1.02f - rip * 6 * (0.3f + depth);
            float rx = x + rip * 10 * (0.3f + depth);
            // Above indexes the height arrays with x directly, so the rippled position has to be
            // clamped; the limit on y keeps the sample above the water.
            var refl = Above(Math.Clamp((int)rx, 0, w - 1), Math.Clamp((int)ry, 0, (int)wl - 1));
            float fres = 0.55f + 0.35f * depth;
            var sky = Sky.At(0.05f);
            var col = V3.Lerp(refl * 0.82f, WaterTint, 0.25f + 0.3f * depth);
            col = V3.Lerp(col, sky * 0.6f + WaterTint * 0.4f, (1 - fres) * 0.3f);
            // glints under the sun
            float dx = (x / (float)w - SunX) * 3f;
            float glint = MathF.Exp(-dx * dx * 8) * MathF.Max(0, _n.At(x * 0.05f, y * 0.4f) - 0.35f) * 2.2f * (1 - depth);
            return col + SunColor * glint * Glow;
        });
        return r;
    }

    private float[] Heights(Ridge rg, int index, int w, int h)
    {
        var a = new float[w];
        var noise = new Noise(Seed * 131 + (ulong)index * 17 + 3);
        for (int x = 0; x < w; x++)
        {
            float u = x / (float)w * rg.Freq;
            float n = rg.Ridged ? noise.Ridged(u, index * 3.7f, rg.Octaves) * 2 - 0.6f : noise.Fbm(u, index * 3.7f, rg.Octaves);
            a[x] = (rg.Base - rg.Amp * n) * h;
        }
        if (rg.Trees > 0)
        {
            var rng = new Rng(Seed * 7 + (ulong)index);
            // Tree outlines gather in their own array, because every tree stands on a[xi]; writing
            // into a at once would plant later trees on top of earlier ones.
            var t = new float[w];
            Array.Fill(t, float.MaxValue);
            float size = rg.TreeSize * w / 1920f;
            // Starts and ends two tree sizes outside the picture, so that trees at the borders are
            // cut off instead of missing. TreeSize must be above zero, or x would not advance.
            for (float x = -size * 2; x < w + size * 2; x += size * rng.Range(0.35f, 0.9f))
            {
                float th = size * rng.Range(1.6f, 3.2f) * rg.Trees;
                float half = size * rng.Range(0.45f, 0.7f);
                int xi = Math.Clamp((int)x, 0, w - 1);
                float top = a[xi] - th;
                for (int k = (int)(x - half); k <= (int)(x + half); k++)
                {
                    if (k < 0 || k >= w) continue;
                    float d = MathF.Abs(k - x) / half;
                    // a conifer: narrow top, fuller base, ragged edge
                    float prof = top + th * MathF.Pow(d, 0.8f) * (0.9f + 0.2f * noise.At(k * 0.3f, index));
                    // Smaller y is higher, so the minimum keeps the taller outline where trees
                    // overlap.
                    t[k] = Math.Min(t[k], prof);
                }
            }
            for (int x = 0; x < w; x++) a[x] = Math.Min(a[x], t[x]);
        }
        return a;
    }

    /// <summary>The highest ridge line at column x, in pixels (sky lies above it).</summary>
    public float TopAt(int x) { float t = _hgt; foreach (var h in _h) t = Math.Min(t, h[Math.Clamp(x, 0, _w - 1)]); return t; }

    public V3 SkyAt(int x, int y, bool clouds = true)
    {
        float u = x / (float)_w, v = y / (float)_hgt;
        var c = Sky.At(v);
        float asp = _w / (float)_hgt;
        // Scaling by the aspect ratio measures distance in picture heights on both axes, which
        // keeps the sun round.
        float dx = (u - SunX) * asp, dy = v - SunY;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        c += SunColor * (Glow * MathF.Exp(-d / GlowWidth) * 0.8f);
        // The edges are given in falling order, so the blend is full inside the disc: with SunDisc
        // 0.018 it fades between 0.0162 and 0.0207.
        if (SunDisc > 0) c = V3.Lerp(c, SunColor * 1.15f + new V3(0.1f, 0.1f, 0.1f), G.Smooth(SunDisc * 1.15f, SunDisc * 0.9f, d));
        if (Rays > 0)
        {
            float ang = MathF.Atan2(dy, dx);
            float ray = 0.5f + 0.5f * _n.At(ang * RayCount / 6.28f * 3, 0.5f);
            c += SunColor * (Rays * ray * ray * MathF.Exp(-d * 1.6f) * 0.5f);
        }
        if (clouds && Clouds > -1 && v > CloudTop && v < CloudBottom)
        {
            float fade = G.Smooth(CloudTop, CloudTop + 0.08f, v) * G.Smooth(CloudBottom, CloudBottom - 0.15f, v);
            float cx = u * CloudScaleX * asp, cy = v * CloudScaleY;
            float n = _cn.Fbm(cx, cy, 7) + Clouds;
            float dens = G.Smooth(0, CloudSoft, n) * fade;
            if (dens > 0.001f)
            {
                // light from the sun: compare with the density a little towards the sun
                float sx = (SunX - u), sy = (SunY - v);
                float len = MathF.Sqrt(sx * sx + sy * sy) + 1e-4f;
                float n2 = _cn.Fbm(cx + sx / len * 0.05f, cy + sy / len * 0.12f, 5) + Clouds;
                // A cloud that thins out towards the sun is brighter: a difference of 0.1 gives
                // 0.55 + 0.35 = 0.9, while equal densities give 0.55.
                float lit = Math.Clamp(0.55f + (n - n2) * 3.5f, 0, 1);
                var cc = V3.Lerp(CloudShade, CloudLit, lit);
                cc += SunColor * (0.35f * MathF.Exp(-d / 0.18f) * (1 - dens));
                c = V3.Lerp(c, cc, dens * 0.95f);
            }
        }
        return c;
    }

    private V3 Above(int x, int y)
    {
        // Later ridges lie in front, so the search runs backwards and the first crest at or above
        // the pixel wins.
        for (int i = Ridges.Count - 1; i >= 0; i--)
        {
            float top = _h[i][x];
            if (y < top) continue;
            var rg = Ridges[i];
            float below = (y - top) / _hgt;
            // rock and foliage lit from the sun's side: a directional derivative of 2D noise, no column streaks
            // turning smoothly through the sun's column, so that no seam runs down the picture below the sun
            float sunSide = Math.Clamp((SunX * _w - x) / (0.2f * _w), -1, 1);
            float f = 0.006f * (1 + i * 0.5f);
            // gullies run down from the crest: the noise is stretched vertically
            float n0 = _n.Fbm(x * f * 1.4f, y * f * 1.0f + i * 10, 5);
            float n1 = _n.Fbm(x * f * 1.4f + sunSide * 0.06f, y * f * 1.0f + i * 10 - 0.05f, 5);
            float slope = (_h[i][Math.Min(x + 2, _w - 1)] - _h[i][Math.Max(x - 2, 0)]) * 0.25f;
            // Limits the crest light to a thin band: at 0.05 of the picture height below the crest
            // only about 0.14 of it is left.
            float edge = MathF.Exp(-below * 40);
            float light = Math.Clamp(0.5f + (n0 - n1) * 4.5f + slope * sunSide * -0.12f * edge + 0.15f * edge, 0, 1);
            float tex = _n.Fbm(x * 0.03f, y * 0.03f + i * 10, 3) * rg.Texture;
            var col = V3.Lerp(rg.Dark, rg.Lit, Math.Clamp(light + tex * 3, 0, 1));
            if (rg.Snow >= 0)
            {
                float s = G.Smooth(rg.Snow + 0.04f, rg.Snow - 0.02f, below + _n.Fbm(x * 0.01f, y * 0.01f, 4) * 0.05f);
                col = V3.Lerp(col, V3.Lerp(V3.Hex("#A9B8CC"), V3.Hex("#FFFFFF"), light), s);
            }
            // Haze takes the sky colour just above this column's crest, so the ridge fades into
            // what lies behind it; clouds are left out to keep their shapes off the slope.
            var haze = SkyAt(x, Math.Max(0, (int)(top - 1)), false);
            // Mist fills only the share that Haze leaves: Haze 0.2 and Mist 0.25 reach 0.2 + 0.25
            // * 0.8 = 0.4 low on the slope.
            float mist = rg.Haze + rg.Mist * G.Smooth(0, 0.25f, below) * (1 - rg.Haze);
            return V3.Lerp(col, haze, Math.Clamp(mist, 0, 1));
        }
        return SkyAt(x, y);
    }
}
