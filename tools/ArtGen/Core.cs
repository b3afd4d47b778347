/*
 * Gives the art tools their common base: repeatable random numbers and noise, output files under
 * the content folder, and SkiaSharp helpers for colour, paint, text and pixels. Out.FindRoot has
 * to run before files are written or fonts loaded, because those paths are built from Root. Writes
 * go through Prepare, which makes the folder and records the name. Paints, paths, fonts and
 * bitmaps returned by G belong to the caller, who disposes them, while typefaces are cached and
 * shared. The record and the typeface cache are locked because drawing code runs on several
 * threads.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace ArtGen;

/// <summary>Small, fast, seeded generator (SplitMix64). Same seed, same sequence, on every machine.</summary>
public sealed class Rng
{
    /// <summary>
    /// Advances with each draw, so results depend on the order of calls. One instance must not be
    /// shared between threads.
    /// </summary>
    private ulong _s;
    public Rng(ulong seed) { _s = seed ^ 0x9E3779B97F4A7C15UL; }
    public Rng(string name) : this(Hash(name)) { }

    /// <summary>
    /// Mixes in the text one char at a time, relying on ulong overflow to wrap. Unlike
    /// string.GetHashCode, which varies between processes, it gives a name the same seed in every
    /// run.
    /// </summary>
    public static ulong Hash(string text)
    {
        ulong h = 1469598103934665603UL;
        foreach (char c in text) { h ^= c; h *= 1099511628211UL; }
        return h;
    }

    /// <summary>
    /// Steps the state by a fixed odd amount, then scrambles a copy of it. Changing a constant here
    /// would change all generated art that draws on Rng.
    /// </summary>
    public ulong NextU64()
    {
        ulong z = (_s += 0x9E3779B97F4A7C15UL);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>
    /// Keeps the top 53 bits, as many as a double holds exactly, and divides by 2^53, so the result
    /// is at least 0 and below 1.
    /// </summary>
    public double NextDouble() => (NextU64() >> 11) * (1.0 / 9007199254740992.0);
    /// <summary>
    /// Rounding to float can turn a value just below 1 into exactly 1, so do not use it to index an
    /// array without a clamp.
    /// </summary>
    public float F() => (float)NextDouble();
    public float Range(float a, float b) => a + (b - a) * F();
    /// <summary>
    /// The range must not be empty: equal bounds divide by zero. Int(0, 6) gives 0 to 5.
    /// </summary>
    public int Int(int lo, int hiExclusive) => lo + (int)(NextU64() % (ulong)(hiExclusive - lo));
    public bool Chance(double p) => NextDouble() < p;
    public float Gauss()
    {
        // Box-Muller transform: two uniform draws make one value with mean 0 and deviation 1. The
        // floor of 1e-12 avoids the logarithm of 0 and limits the result to about 7.4 either way.
        double u1 = Math.Max(1e-12, NextDouble()), u2 = NextDouble();
        return (float)(Math.Sqrt(-2 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2));
    }
}

/// <summary>Gradient noise with its own seeded permutation table.</summary>
public sealed class Noise
{
    /// <summary>
    /// Holds the 256-entry permutation twice, so the nested lookups in At need no wrapping: the
    /// highest index is 255 + 255 + 1 = 511.
    /// </summary>
    private readonly int[] _p = new int[512];
    private readonly float[] _gx = new float[256], _gy = new float[256];

    public Noise(ulong seed)
    {
        var r = new Rng(seed);
        var perm = Enumerable.Range(0, 256).ToArray();
        // Fisher-Yates shuffle: each place swaps with one at or below it, so the table stays a
        // permutation of 0 to 255.
        for (int i = 255; i > 0; i--) { int j = r.Int(0, i + 1); (perm[i], perm[j]) = (perm[j], perm[i]); }
        for (int i = 0; i < 512; i++) _p[i] = perm[i & 255];
        // Unit vectors in random directions, one for each possible permutation value.
        for (int i = 0; i < 256; i++) { double a = r.NextDouble() * Math.PI * 2; _gx[i] = (float)Math.Cos(a); _gy[i] = (float)Math.Sin(a); }
    }

    /// <summary>
    /// Quintic curve from 0 to 1 with zero slope and curvature at both ends, so neighbouring cells
    /// join without visible seams.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    /// <summary>Roughly in [-1, 1].</summary>
    public float At(float x, float y)
    {
        // Floor, not a plain cast, keeps negative coordinates continuous: x = -0.25 gives cell -1
        // and offset 0.75, and the mask turns the cell into 255. The pattern repeats every 256
        // units.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        int X = xi & 255, Y = yi & 255;
        int aa = _p[_p[X] + Y], ab = _p[_p[X] + Y + 1], ba = _p[_p[X + 1] + Y], bb = _p[_p[X + 1] + Y + 1];
        // Each corner contributes its gradient dotted with the offset from that corner. At
        // whole-number coordinates the result is therefore 0.
        float d00 = _gx[aa] * xf + _gy[aa] * yf;
        float d10 = _gx[ba] * (xf - 1) + _gy[ba] * yf;
        float d01 = _gx[ab] * xf + _gy[ab] * (yf - 1);
        float d11 = _gx[bb] * (xf - 1) + _gy[bb] * (yf - 1);
        float u = Fade(xf), v = Fade(yf);
        float a = d00 + (d10 - d00) * u, b = d01 + (d11 - d01) * u;
        // Blended unit gradients reach about 0.707 at most, so 1.41 stretches the range to roughly
        // -1 to 1.
        return (a + (b - a) * v) * 1.41f;
    }

    /// <summary>
    /// Sums octaves of rising frequency and falling weight, then divides by the total weight so
    /// more octaves do not raise the range. Three with gain 0.5 weigh 1 + 0.5 + 0.25 = 1.75. At
    /// least one octave is needed, or 0 / 0 gives NaN.
    /// </summary>
    public float Fbm(float x, float y, int octaves, float lacunarity = 2f, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += At(x, y) * amp; norm += amp;
            amp *= gain; x *= lacunarity; y *= lacunarity;
            // The shift keeps the octaves from lining up on the same grid points, where all of
            // them would be 0.
            x += 17.31f; y += 9.71f;
        }
        return sum / norm;
    }

    public float Ridged(float x, float y, int octaves)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            // Noise near 0 becomes a crest near 1, and squaring narrows the crests. The result
            // lies roughly in 0 to 1, unlike Fbm, and also needs at least one octave.
            float n = 1 - MathF.Abs(At(x, y));
            sum += n * n * amp; norm += amp;
            amp *= 0.5f; x *= 2.03f; y *= 2.03f; x += 5.1f;
        }
        return sum / norm;
    }
}

/// <summary>Where content lives and how files are written.</summary>
public static class Out
{
    /// <summary>
    /// Empty until FindRoot has run; until then Content is a path relative to the working
    /// directory.
    /// </summary>
    public static string Root { get; private set; } = "";
    public static string Content => Path.Combine(Root, "content");
    public static readonly List<string> Written = new();
    private static readonly object Lock = new();

    public static void FindRoot()
    {
        // The environment variable wins and is not checked for existence. Otherwise the search
        // climbs from the working directory, then from the program's folder, to the first folder
        // holding tools/ArtGen.
        var env = Environment.GetEnvironmentVariable("ARTGEN_ROOT");
        if (!string.IsNullOrEmpty(env)) { Root = Path.GetFullPath(env); return; }
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            var d = new DirectoryInfo(start);
            while (d != null)
            {
                if (Directory.Exists(Path.Combine(d.FullName, "tools", "ArtGen"))) { Root = d.FullName; return; }
                d = d.Parent;
            }
        }
        throw new InvalidOperationException("cannot find the repository root (a folder holding tools/ArtGen)");
    }

    public static string PathOf(string rel) => Path.Combine(Content, rel.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>
    /// Records the name before the file is written, so a failed write is still listed, and a name
    /// written twice is listed twice. The lock covers just the list; writers must not use the same
    /// path at once.
    /// </summary>
    private static string Prepare(string rel)
    {
        var full = PathOf(rel);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        lock (Lock) Written.Add(rel);
        return full;
    }

    public static void Png(string rel, SKBitmap bmp)
    {
        var full = Prepare(rel);
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(full, data.ToArray());
    }

    public static void Jpg(string rel, SKBitmap bmp, int quality = 85)
    {
        var full = Prepare(rel);
        // JPEG has no alpha: flatten onto black first so the encoder sees opaque pixels.
        using var flat = new SKBitmap(new SKImageInfo(bmp.Width, bmp.Height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        using (var c = new SKCanvas(flat)) { c.Clear(SKColors.Black); c.DrawBitmap(bmp, 0, 0); }
        using var img = SKImage.FromBitmap(flat);
        using var data = img.Encode(SKEncodedImageFormat.Jpeg, quality);
        File.WriteAllBytes(full, data.ToArray());
    }

    public static void Bytes(string rel, byte[] bytes) => File.WriteAllBytes(Prepare(rel), bytes);
    /// <summary>
    /// Normalises line endings so the output has the same bytes whatever endings the source text
    /// was saved with.
    /// </summary>
    public static void Text(string rel, string text) => File.WriteAllText(Prepare(rel), text.Replace("\r\n", "\n"));
    /// <summary>
    /// For files that another process writes: the folder is made and the name recorded, and the
    /// caller gets the full path to hand on.
    /// </summary>
    public static string Reserve(string rel) => Prepare(rel);
}

/// <summary>Drawing helpers shared by every group.</summary>
public static class G
{
    /// <summary>
    /// Four bytes per pixel in red, green, blue, alpha order, colours premultiplied. ForPixels,
    /// Grain and the raw video frames sent to ffmpeg rely on this layout.
    /// </summary>
    public static SKBitmap NewBitmap(int w, int h) =>
        new(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));

    /// <summary>
    /// Takes RRGGBB or RRGGBBAA, with or without #, alpha last: #FF000080 is red with alpha 128.
    /// Fewer than six digits throws.
    /// </summary>
    public static SKColor C(string hex)
    {
        hex = hex.TrimStart('#');
        byte r = Convert.ToByte(hex[..2], 16), g = Convert.ToByte(hex[2..4], 16), b = Convert.ToByte(hex[4..6], 16);
        byte a = hex.Length >= 8 ? Convert.ToByte(hex[6..8], 16) : (byte)255;
        return new SKColor(r, g, b, a);
    }

    /// <summary>
    /// Replaces the alpha instead of scaling the old one, and cuts off the fraction: 0.5 becomes
    /// 127.
    /// </summary>
    public static SKColor A(this SKColor c, float alpha) => c.WithAlpha((byte)Math.Clamp(alpha * 255f, 0, 255));
    public static SKColor A(string hex, float alpha) => C(hex).A(alpha);

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new SKColor((byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    /// <summary>
    /// White is given the colour's own alpha, so lightening leaves the opacity unchanged.
    /// </summary>
    public static SKColor Lighter(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);
    public static SKColor Darker(SKColor c, float t) => Mix(c, new SKColor(0, 0, 0, c.Alpha), t);

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };
    public static SKPaint Stroke(SKColor c, float w)
        => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round };

    /// <summary>
    /// Colours run from top to bottom and are spaced evenly unless pos is given. Clamp extends the
    /// end colours beyond the rectangle, so the shape drawn may be larger than r.
    /// </summary>
    public static SKPaint LinearV(SKRect r, SKColor[] colors, float[]? pos = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Left, r.Bottom), colors, pos, SKShaderTileMode.Clamp)
    };

    public static SKPaint LinearH(SKRect r, SKColor[] colors, float[]? pos = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Right, r.Top), colors, pos, SKShaderTileMode.Clamp)
    };

    public static SKPaint Linear(SKPoint a, SKPoint b, SKColor[] colors, float[]? pos = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(a, b, colors, pos, SKShaderTileMode.Clamp)
    };

    /// <summary>
    /// Beyond the radius the last colour carries on, so glows end with a transparent colour to fade
    /// out.
    /// </summary>
    public static SKPaint Radial(SKPoint c, float radius, SKColor[] colors, float[]? pos = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(c, radius, colors, pos, SKShaderTileMode.Clamp)
    };

    public static SKPaint Blurred(SKColor c, float sigma)
    {
        var p = Fill(c);
        // The minimum keeps sigma above 0, which Skia needs to create a blur.
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(0.01f, sigma));
        return p;
    }

    /// <summary>
    /// Changes the paint it is given and returns that same object for chaining, so there is still
    /// one paint to dispose.
    /// </summary>
    public static SKPaint WithBlur(this SKPaint p, float sigma)
    {
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(0.01f, sigma));
        return p;
    }

    public static SKPaint WithBlend(this SKPaint p, SKBlendMode mode) { p.BlendMode = mode; return p; }

    public static SKPath RoundRect(SKRect r, float rx) { var p = new SKPath(); p.AddRoundRect(r, rx, rx); return p; }

    /// <summary>Rounded rectangle with its own radius at each corner: top-left, top-right, bottom-right, bottom-left.</summary>
    public static SKPath RoundRect(SKRect r, float tl, float tr, float br, float bl)
    {
        var rr = new SKRoundRect();
        rr.SetRectRadii(r, new[] { new SKPoint(tl, tl), new SKPoint(tr, tr), new SKPoint(br, br), new SKPoint(bl, bl) });
        var p = new SKPath(); p.AddRoundRect(rr); return p;
    }

    /// <summary>
    /// Needs at least one point, since the first is read without a check. The outline is closed
    /// automatically.
    /// </summary>
    public static SKPath Poly(params (float x, float y)[] pts)
    {
        var p = new SKPath();
        p.MoveTo(pts[0].x, pts[0].y);
        for (int i = 1; i < pts.Length; i++) p.LineTo(pts[i].x, pts[i].y);
        p.Close();
        return p;
    }

    // ---- fonts ----
    private static readonly Dictionary<string, SKTypeface> Faces = new();

    /// <summary>A typeface from content/fonts (the fonts group copies them there first).</summary>
    public static SKTypeface Face(string file)
    {
        // Holding the lock through a load means a font is read once, and other threads wait while
        // Fonts.Run puts the files in place. The typeface stays cached for later fonts, so callers
        // must not dispose it.
        lock (Faces)
        {
            if (Faces.TryGetValue(file, out var f)) return f;
            var path = Out.PathOf("fonts/" + file);
            if (!File.Exists(path)) Fonts.Run();
            f = SKTypeface.FromFile(path) ?? throw new InvalidOperationException("cannot read font " + path);
            Faces[file] = f;
            return f;
        }
    }

    /// <summary>
    /// Subpixel placement without hinting lets text glide between pixels in animation instead of
    /// jumping.
    /// </summary>
    public static SKFont Font(string file, float size)
        => new(Face(file), size) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.None };

    public static float TextWidth(string text, SKFont font) => font.MeasureText(text);

    public enum Align { Left, Center, Right }

    /// <summary>
    /// x is the left edge, middle or right edge depending on align, and y is the baseline. The
    /// shift is measured here, so text 100 wide, centred at 640, starts at 590.
    /// </summary>
    public static void Text(SKCanvas c, string text, float x, float y, SKFont font, SKPaint paint, Align align = Align.Left)
    {
        float w = font.MeasureText(text);
        float dx = align switch { Align.Center => -w / 2, Align.Right => -w, _ => 0 };
        c.DrawText(text, x + dx, y, SKTextAlign.Left, font, paint);
    }

    /// <summary>Text with a soft drop shadow beneath it.</summary>
    public static void ShadowText(SKCanvas c, string text, float x, float y, SKFont font, SKColor color, SKColor shadow, float blur, float dx = 1,
        float dy = 1, Align align = Align.Left)
    {
        using var sp = Fill(shadow).WithBlur(blur);
        Text(c, text, x + dx, y + dy, font, sp, align);
        using var p = Fill(color);
        Text(c, text, x, y, font, p, align);
    }

    // ---- pixels ----
    public static unsafe void ForPixels(SKBitmap bmp, Func<int, int, SKColor> f)
    {
        // Rows are filled in parallel, so f is called from several threads in no fixed order and
        // must not change shared state. The bitmap must use NewBitmap's layout.
        int w = bmp.Width, h = bmp.Height;
        byte* basePtr = (byte*)bmp.GetPixels();
        int stride = bmp.RowBytes;
        Parallel.For(0, h, y =>
        {
            byte* row = basePtr + y * stride;
            for (int x = 0; x < w; x++)
            {
                var c = f(x, y);
                float a = c.Alpha / 255f;
                // f returns plain colour while the bitmap stores premultiplied values, hence the
                // scaling by alpha. Red 255 at alpha 128 is stored as 128.
                row[x * 4 + 0] = (byte)(c.Red * a + 0.5f);
                row[x * 4 + 1] = (byte)(c.Green * a + 0.5f);
                row[x * 4 + 2] = (byte)(c.Blue * a + 0.5f);
                row[x * 4 + 3] = c.Alpha;
            }
        });
    }

    /// <summary>Adds fine film grain and an optional vignette; keeps wide gradients free of banding.</summary>
    public static unsafe void Grain(SKBitmap bmp, ulong seed, float amount, float vignette = 0f)
    {
        int w = bmp.Width, h = bmp.Height;
        byte* basePtr = (byte*)bmp.GetPixels();
        int stride = bmp.RowBytes;
        float cx = w / 2f, cy = h / 2f, maxd = MathF.Sqrt(cx * cx + cy * cy);
        Parallel.For(0, h, y =>
        {
            // A generator per row, seeded from its number, makes the grain the same however the
            // rows are shared among threads.
            var r = new Rng(seed * 7919UL + (ulong)y);
            byte* row = basePtr + y * stride;
            for (int x = 0; x < w; x++)
            {
                // The sum of two draws favours small values and stays within plus or minus amount.
                // One value serves all three channels, so the grain is grey.
                float n = (r.F() + r.F() - 1f) * amount;
                float v = 1f;
                if (vignette > 0)
                {
                    float dx = (x - cx) / maxd, dy = (y - cy) / maxd;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    // Brightness factor: 1 at the centre, falling with the square of the distance
                    // to 1 - vignette at the corners.
                    v = 1f - vignette * d * d;
                }
                for (int k = 0; k < 3; k++)
                {
                    float val = row[x * 4 + k] * v + n;
                    // Capping at the pixel's alpha keeps the premultiplied colour valid, so fully
                    // transparent pixels stay empty.
                    row[x * 4 + k] = (byte)Math.Clamp(val + 0.5f, 0, row[x * 4 + 3]);
                }
            }
        });
    }

    public static float Smooth(float e0, float e1, float x)
    {
        // The edges may be given in reverse for a falling curve: Smooth(1, 0.9, 0.95) is 0.5. They
        // must differ, as their difference is the divisor.
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>
    /// Does not clamp t, so values outside 0 to 1 run past a or b, unlike Mix.
    /// </summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Downscales with high quality (for icons drawn big and saved small, and sheet thumbnails).</summary>
    public static SKBitmap Resize(SKBitmap src, int w, int h)
    {
        // A new bitmap that the caller owns; src is left unchanged. The picture is stretched to w
        // by h, so keeping the proportions is up to the caller.
        var dst = NewBitmap(w, h);
        using var c = new SKCanvas(dst);
        using var img = SKImage.FromBitmap(src);
        using var p = new SKPaint { IsAntialias = true };
        c.DrawImage(img, new SKRect(0, 0, src.Width, src.Height), new SKRect(0, 0, w, h), new SKSamplingOptions(SKCubicResampler.Mitchell), p);
        return dst;
    }
}
