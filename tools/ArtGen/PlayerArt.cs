using SkiaSharp;

namespace ArtGen;

/// <summary>
/// The media player's own pieces in each era's look, under content/player/LOOK/: the controls bar (8 pixels wide,
/// stretched across the window: a vertical gradient keeps its look) and the round play button with its hover and
/// pressed looks. xp: blue metal with a glossy blue button; glass (Vista, 7): black gloss with a dark glass orb
/// and a blue rim; flat (8, 10): a plain dark bar and an outlined circle; linux: a grey header-like bar and a
/// flat round button.
/// </summary>
public static class PlayerArt
{
    public const int Bar = 72, Play = 46;
    public static readonly string[] Looks = { "xp", "glass", "flat", "linux" };

    public static void Run()
    {
        foreach (var look in Looks)
        {
            using (var bmp = G.NewBitmap(8, Bar))
            {
                using (var c = new SKCanvas(bmp)) BarOf(c, look);
                Out.Png($"player/{look}/bar.png", bmp);
            }
            foreach (var (state, suffix) in new[] { (0, ""), (1, "-hover"), (2, "-pressed") })
            {
                using var bmp = G.NewBitmap(Play, Play);
                using (var c = new SKCanvas(bmp)) { c.Clear(SKColors.Transparent); PlayOf(c, look, state); }
                Out.Png($"player/{look}/play{suffix}.png", bmp);
            }
        }
    }

    private static void BarOf(SKCanvas c, string look)
    {
        var r = new SKRect(0, 0, 8, Bar);
        (string[] stops, float[] at, string line) = look switch
        {
            "xp" => (new[] { "#8DB2F0", "#4C74D4", "#2F58BC", "#21469C" }, new[] { 0f, 0.45f, 0.5f, 1f }, "#D2E1FA"),
            "glass" => (new[] { "#4A4D52", "#202226", "#08090A", "#000000" }, new[] { 0f, 0.46f, 0.5f, 1f }, "#7A7E86"),
            "flat" => (new[] { "#202020", "#1C1C1C" }, new[] { 0f, 1f }, "#2E2E2E"),
            _ => (new[] { "#3A3A3A", "#2C2C2C" }, new[] { 0f, 1f }, "#4C4C4C"),
        };
        using (var p = G.LinearV(r, stops.Select(G.C).ToArray(), at)) c.DrawRect(r, p);
        using (var p = G.Fill(G.C(line))) { p.IsAntialias = false; c.DrawRect(new SKRect(0, 0, 8, 1), p); }
    }

    /// <summary>The play button's round face; state 0 at rest, 1 pointed at, 2 pressed. The mark on it is the player's text.</summary>
    private static void PlayOf(SKCanvas c, string look, int state)
    {
        var centre = new SKPoint(Play / 2f, Play / 2f);
        float rad = Play / 2f - 2;
        float lift = state == 1 ? 0.12f : state == 2 ? -0.15f : 0;
        SKColor Shade(string hex) => lift >= 0 ? G.Lighter(G.C(hex), lift) : G.Darker(G.C(hex), -lift);
        switch (look)
        {
            case "xp":
            case "glass":
            {
                bool xp = look == "xp";
                // A sphere lit from the top left: a radial body, a dark rim, a gloss over the upper half.
                using (var shadow = G.Blurred(G.A("#000000", 0.45f), 1.5f)) c.DrawCircle(centre.X, centre.Y + 1, rad, shadow);
                var body = xp ? new[] { Shade("#9CC4FF"), Shade("#3A70DA"), Shade("#173C94") } : new[] { Shade("#3C78C8"), Shade("#10284C"), Shade("#03070E") };
                using (var p = G.Radial(new SKPoint(centre.X - 4, centre.Y + 6), rad * 1.25f, body, new[] { 0f, 0.6f, 1f }))
                    c.DrawCircle(centre, rad, p);
                var rim = xp ? G.C("#10306E") : G.Lighter(G.C("#5FA8FF"), state == 1 ? 0.3f : 0);
                using (var p = G.Stroke(rim.A(xp ? 1f : 0.9f), 1.5f)) c.DrawCircle(centre, rad - 0.5f, p);
                var gloss = new SKRect(centre.X - rad * 0.72f, centre.Y - rad * 0.9f, centre.X + rad * 0.72f, centre.Y + rad * 0.05f);
                using (var p = G.LinearV(gloss, new[] { G.A("#FFFFFF", xp ? 0.75f : 0.55f), G.A("#FFFFFF", 0.04f) }))
                    c.DrawOval(gloss, p);
                if (!xp && state == 1)
                    using (var glow = G.Blurred(G.A("#6FB8FF", 0.35f), 3)) c.DrawCircle(centre, rad, glow.WithBlend(SKBlendMode.Screen));
                break;
            }
            case "flat":
            {
                if (state > 0) using (var p = G.Fill(G.A("#FFFFFF", state == 1 ? 0.14f : 0.28f))) c.DrawCircle(centre, rad, p);
                using (var p = G.Stroke(G.C("#FFFFFF"), 2)) c.DrawCircle(centre, rad - 1, p);
                break;
            }
            default:
            {
                using (var p = G.LinearV(new SKRect(0, 0, Play, Play), new[] { Shade("#5A5A5A"), Shade("#444444") })) c.DrawCircle(centre, rad, p);
                using (var p = G.Stroke(G.C("#1E1E1E"), 1)) c.DrawCircle(centre, rad - 0.5f, p);
                using (var p = G.Stroke(G.A("#FFFFFF", 0.12f), 1)) c.DrawCircle(centre.X, centre.Y + 0.5f, rad - 1.5f, p);
                break;
            }
        }
    }
}
