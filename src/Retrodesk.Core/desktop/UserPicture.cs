using Retrodesk.Engine;
using Retrodesk.Platform;
using Retrodesk.State;

namespace Retrodesk.Desktop;

/// <summary>
/// Shows the user's picture as chosen in the settings (<see cref="PrefKeys.AccountPicture"/>) on its element: one
/// of ours, or a picture of the user's own cut to a square from its middle; without a choice, or when the user's
/// picture cannot be read, the picture the scene gave the element. Start menus, sign-in and lock screens carry it.
/// </summary>
public sealed class userPicture : Component
{
    private Picture? _plain;
    private bool _loaded;

    /// <summary>The choice on show: "1" to "4", a place among the user's files, or "".</summary>
    public string shown { get; private set; } = "";

    protected internal override void Load() => Refresh();

    /// <summary>Reads the choice again (after the settings changed it, or as the desktop opens, for a picture on a
    /// screen not yet shown).</summary>
    public void Refresh()
    {
        if (!_loaded) { _plain = Element.Picture; _loaded = true; }
        var kept = Prefs.GetString(PrefKeys.AccountPicture);
        var picture = AccountPictures.For(kept, Services, Log);
        shown = picture != null ? kept : "";
        Element.Picture = picture ?? _plain;
    }
}

/// <summary>The user's pictures: our own few, drawn here, and a picture of the user's cut square.</summary>
public static class AccountPictures
{
    /// <summary>How many pictures of our own there are ("1" to this).</summary>
    public const int Count = 4;
    private const int Side = 96;
    /// <summary>The largest side of a user's picture once cut square.</summary>
    private const int MaxSide = 192;

    /// <summary>The picture of a choice, or null for none (or one that cannot be read, said in the log).</summary>
    public static Picture? For(string choice, Services services, IDebugLog log)
    {
        if (choice.Length == 0) return null;
        if (choice.Length == 1 && choice[0] >= '1' && choice[0] <= '0' + Count) return Ours(choice[0] - '0');
        try
        {
            var decoded = services.Assets.DecodePicture(choice, services.Files.Read(choice, FileLimits.PictureBytes));
            if (decoded?.Pixels == null) { log.Log($"user picture: {choice} is not a picture that can be shown"); return null; }
            return Square(decoded);
        }
        catch (UserFileException ex)
        {
            log.Log($"user picture: {ex.Message}");
            return null;
        }
    }

    /// <summary>The middle square of a picture, made smaller where it is large.</summary>
    public static Picture Square(Picture p)
    {
        int side = Math.Min(p.Width, p.Height);
        int x0 = (p.Width - side) / 2, y0 = (p.Height - side) / 2;
        int to = Math.Min(side, MaxSide);
        var src = p.Pixels!;
        var px = new byte[to * to * 4];
        for (int y = 0; y < to; y++)
            for (int x = 0; x < to; x++)
            {
                int sx = x0 + (int)((x + 0.5) * side / to), sy = y0 + (int)((y + 0.5) * side / to);
                Array.Copy(src, (sy * p.Width + sx) * 4, px, (y * to + x) * 4, 4);
            }
        return new Picture(p.Path + "#square", to, to) { Pixels = px };
    }

    /// <summary>One of our own pictures, 1 to <see cref="Count"/>: a sun over hills, a glass ball, a star, waves.</summary>
    public static Picture Ours(int n)
    {
        var px = new byte[Side * Side * 4];
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
            {
                float u = (x + 0.5f) / Side, v = (y + 0.5f) / Side; // v grows downwards, as the rows do
                var (r, g, b) = n switch
                {
                    1 => Sunrise(u, v),
                    2 => Ball(u, v),
                    3 => Star(u, v),
                    _ => Waves(u, v),
                };
                int i = (y * Side + x) * 4;
                px[i] = Byte(r); px[i + 1] = Byte(g); px[i + 2] = Byte(b); px[i + 3] = 255;
            }
        return new Picture("user-picture-" + n, Side, Side) { Pixels = px };
    }

    private static byte Byte(float c) => (byte)Math.Clamp((int)MathF.Round(c * 255), 0, 255);

    private static (float, float, float) Mix((float r, float g, float b) a, (float r, float g, float b) b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return (a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t);
    }

    private static (float, float, float) Sunrise(float u, float v)
    {
        var sky = Mix((0.98f, 0.55f, 0.25f), (1f, 0.86f, 0.55f), v * 1.4f);
        float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.55f) * (v - 0.55f));
        var c = d < 0.2f ? Mix((1f, 0.97f, 0.75f), (1f, 0.8f, 0.3f), d / 0.2f) : Mix((1f, 0.8f, 0.35f), sky, (d - 0.2f) * 6);
        float hill = 0.68f + 0.06f * MathF.Sin(u * 6.2f);
        return v > hill ? Mix((0.25f, 0.55f, 0.2f), (0.12f, 0.36f, 0.12f), (v - hill) * 4) : c;
    }

    private static (float, float, float) Ball(float u, float v)
    {
        var back = Mix((0.1f, 0.45f, 0.55f), (0.05f, 0.25f, 0.35f), v);
        float dx = u - 0.5f, dy = v - 0.52f, d = MathF.Sqrt(dx * dx + dy * dy);
        if (d > 0.34f) return back;
        var ball = Mix((0.55f, 0.9f, 0.35f), (0.1f, 0.45f, 0.1f), d / 0.34f + dy);
        float shine = MathF.Sqrt((u - 0.4f) * (u - 0.4f) + (v - 0.38f) * (v - 0.38f));
        return Mix((1f, 1f, 1f), ball, shine / 0.12f);
    }

    private static (float, float, float) Star(float u, float v)
    {
        var back = Mix((0.45f, 0.2f, 0.6f), (0.2f, 0.08f, 0.35f), v);
        float dx = u - 0.5f, dy = 0.5f - v;
        float a = MathF.Atan2(dy, dx), d = MathF.Sqrt(dx * dx + dy * dy);
        // A five-pointed outline: the radius swings between the points and the notches.
        float k = MathF.Abs(((a / (2 * MathF.PI / 5) + 1.25f) % 1 + 1) % 1 - 0.5f) * 2;
        float edge = 0.17f + 0.2f * k * k;
        return d < edge ? Mix((1f, 0.92f, 0.45f), (0.98f, 0.68f, 0.15f), d / edge) : back;
    }

    private static (float, float, float) Waves(float u, float v)
    {
        float w = MathF.Sin(u * 9 + MathF.Floor(v * 6) * 1.7f) * 0.04f;
        int band = (int)MathF.Floor((v + w) * 6);
        return band % 2 == 0 ? Mix((0.35f, 0.7f, 0.95f), (0.1f, 0.35f, 0.75f), v) : Mix((0.85f, 0.95f, 1f), (0.45f, 0.7f, 0.95f), v);
    }
}
