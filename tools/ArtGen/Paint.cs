/*
 * Keeps colours as floats so that per-pixel painting can add, scale and blend them before anything
 * is rounded to bytes. A Raster is filled by a callback for each pixel, may be reworked by Apply,
 * and leaves through ToBitmap; FromBitmap brings a drawn bitmap back in. Ramp turns a position
 * into a colour for such callbacks. Rows run in parallel, so callbacks must not change shared
 * state without locking.
 */
using System.Runtime.CompilerServices;
using SkiaSharp;

namespace ArtGen;

/// <summary>Linear-ish float colour for per-pixel work.</summary>
public readonly struct V3
{
    public readonly float R, G, B;
    public V3(float r, float g, float b) { R = r; G = g; B = b; }
    public static V3 Hex(string hex) { var c = ArtGen.G.C(hex); return new V3(c.Red / 255f, c.Green / 255f, c.Blue / 255f); }
    public static V3 operator +(V3 a, V3 b) => new(a.R + b.R, a.G + b.G, a.B + b.B);
    public static V3 operator -(V3 a, V3 b) => new(a.R - b.R, a.G - b.G, a.B - b.B);
    public static V3 operator *(V3 a, float k) => new(a.R * k, a.G * k, a.B * k);
    public static V3 operator *(V3 a, V3 b) => new(a.R * b.R, a.G * b.G, a.B * b.B);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static V3 Lerp(V3 a, V3 b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
    /// <summary>
    /// Adding 0.5 rounds to the nearest byte, since the cast truncates: 0.5 becomes 127.5 + 0.5 =
    /// 128. The clamp is needed because sums of light can pass 1.
    /// </summary>
    public SKColor ToColor()
        => new((byte)Math.Clamp(R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(G * 255f + 0.5f, 0, 255), (byte)Math.Clamp(B * 255f + 0.5f, 0, 255));
    /// <summary>Screen blend: brightens without clipping harshly.</summary>
    public V3 Screen(V3 o) => new(1 - (1 - R) * (1 - o.R), 1 - (1 - G) * (1 - o.G), 1 - (1 - B) * (1 - o.B));
}

/// <summary>A multi-stop colour ramp.</summary>
public sealed class Ramp
{
    private readonly float[] _pos; private readonly V3[] _col;
    public Ramp(params (float pos, string hex)[] stops) { _pos = stops.Select(s => s.pos).ToArray(); _col = stops.Select(s => V3.Hex(s.hex)).ToArray(); }
    public V3 At(float t)
    {
        if (t <= _pos[0]) return _col[0];
        // Stops must be in ascending order, as the first one at or past t ends the search. The
        // smoothstep eases each segment: a quarter of the way along gives k = 0.0625 * 2.5 =
        // 0.156. Two stops at one position can't cause a division by zero, because the earlier one
        // has already matched.
        for (int i = 1; i < _pos.Length; i++)
            if (t <= _pos[i]) { float k = (t - _pos[i - 1]) / (_pos[i] - _pos[i - 1]); k = k * k * (3 - 2 * k); return V3.Lerp(_col[i - 1], _col[i], k); }
        return _col[^1];
    }
}

/// <summary>Per-pixel raster helpers over a float buffer.</summary>
public sealed class Raster
{
    public readonly int W, H;
    public readonly V3[] Px;
    public Raster(int w, int h) { W = w; H = h; Px = new V3[w * h]; }

    public void Fill(Func<int, int, V3> f)
    {
        Parallel.For(0, H, y => { for (int x = 0; x < W; x++) Px[y * W + x] = f(x, y); });
    }

    public void Apply(Func<int, int, V3, V3> f)
    {
        // f gets the old value of its own pixel; reading other rows here would see a mix of old
        // and new.
        Parallel.For(0, H, y => { for (int x = 0; x < W; x++) Px[y * W + x] = f(x, y, Px[y * W + x]); });
    }

    public V3 Sample(float x, float y)
    {
        // Truncates to a whole pixel without interpolation; positions outside take the nearest
        // edge pixel.
        int xi = Math.Clamp((int)x, 0, W - 1), yi = Math.Clamp((int)y, 0, H - 1);
        return Px[yi * W + xi];
    }

    public unsafe SKBitmap ToBitmap()
    {
        var bmp = G.NewBitmap(W, H);
        byte* p = (byte*)bmp.GetPixels();
        int stride = bmp.RowBytes;
        Parallel.For(0, H, y =>
        {
            byte* row = p + y * stride;
            for (int x = 0; x < W; x++)
            {
                var c = Px[y * W + x];
                row[x * 4] = (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255);
                row[x * 4 + 1] = (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255);
                row[x * 4 + 2] = (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255);
                row[x * 4 + 3] = 255;
            }
        });
        return bmp;
    }

    /// <summary>Reads a bitmap back (after vector drawing) into the float buffer.</summary>
    public unsafe void FromBitmap(SKBitmap bmp)
    {
        // The bitmap must be at least W by H, with four bytes per pixel in red, green, blue order;
        // alpha is ignored.
        byte* p = (byte*)bmp.GetPixels();
        int stride = bmp.RowBytes;
        Parallel.For(0, H, y =>
        {
            byte* row = p + y * stride;
            for (int x = 0; x < W; x++) Px[y * W + x] = new V3(row[x * 4] / 255f, row[x * 4 + 1] / 255f, row[x * 4 + 2] / 255f);
        });
    }
}
