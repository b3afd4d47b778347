/*
 * Paints short video clips frame by frame with SkiaSharp, pairs them with synthesised sound and
 * has ffmpeg encode both into WebM files. Run works through the All table in parallel; for each
 * entry Encode writes the sound to a temporary WAV, then pipes raw frames into ffmpeg. The
 * painters keep no state between frames: they work out the picture from the time in seconds, so a
 * frame can be painted on its own. Run also writes two deliberately unplayable files for tests.
 * Out's root must be set before Run, because output paths are built from it.
 */
using System.Diagnostics;
using SkiaSharp;

namespace ArtGen;

/// <summary>Short WebM clips (VP9 + Opus, 1280x720, 30 fps): frames painted here, encoded by the system's ffmpeg.</summary>
public static class Clips
{
    /// <summary>
    /// Encode hands these to ffmpeg as the raw frame size and rate, and the painters lay everything
    /// out from W and H, though many offsets are fixed pixel counts that will not scale with them.
    /// </summary>
    public const int W = 1280, H = 720, Fps = 30;

    /// <summary>
    /// Frame gets a canvas already cleared to black, the time in seconds and the frame index. Audio
    /// gets the clip's Seconds and returns a sound of that length.
    /// </summary>
    public sealed record Clip(string Name, float Seconds, string Description, Action<SKCanvas, float, int> Frame, Func<float, Synth> Audio);

    /// <summary>
    /// Painters that end with Fade repeat their clip's length there, such as 7f in BootXp, so a
    /// changed Seconds value must be changed in the painter too or the closing fade comes at the
    /// wrong time.
    /// </summary>
    public static readonly Clip[] All =
    {
        new("intro", 8f, "our own intro: the six marks gather into the Retrodesk title", Intro, s => IntroSound(s)),
        new("boot-xp", 7f, "XP boot: mark and name, three blue blocks sliding in a rounded trough", BootXp, s => Tail(s, "chime-xp", 3.2f)),
        new("boot-vista", 9f, "Vista boot: green strip sliding in a trough, then the glass orb rising out of light ribbons", BootVista, s
            => Tail(s, "chime-vista", 4.6f)),
        new("boot-win7", 8f, "7 boot: four coloured lights swirl and merge into the glowing mark over \"Starting Retrodesk\"", Boot7, s
            => Tail(s, "chime-win7", 4.0f)),
        new("boot-win8", 6f, "8 boot: light blue mark with a spinning ring of white dots", (c, t, f) => BootFlat(c, t, "win8"), s => Hum(s)),
        new("boot-win10", 6f, "10 boot: blue mark above a spinning ring of white dots", (c, t, f) => BootFlat(c, t, "win10"), s => Hum(s)),
        new("boot-linux", 5f, "Linux boot splash (after the boot loader's menu, which its scene draws): the mark with pulsing dots on aubergine", BootLinux,
            s => Tail(s, "chime-linux", 0.6f)),
        new("test-short", 1f, "test clip, 1 s: colour field and a beep", TestFrame, s => Beep(s)),
    };

    public static void Run()
    {
        if (!File.Exists("/usr/bin/ffmpeg") && !File.Exists("/usr/local/bin/ffmpeg"))
            throw new InvalidOperationException("ffmpeg is needed for clips: apt-get install -y ffmpeg");
        // Eight clips at once suits the single encoder thread that Encode gives each ffmpeg.
        // Painters therefore run on several threads and must not share mutable state without a
        // lock.
        Parallel.ForEach(All, new ParallelOptions { MaxDegreeOfParallelism = 8 }, clip => Encode(clip, $"clips/{clip.Name}.webm"));
        // A real short clip cut in half, and random bytes: both must fail to play cleanly.
        var tmp = Path.Combine(Path.GetTempPath(), "artgen-truncated.webm");
        // Passing a full path bypasses Out.Reserve, so this intermediate clip is not listed in
        // Out.Written. Its record is built here and stays out of All.
        Encode(new Clip("truncated-source", 3f, "", TestFrame, s => Beep(s)), null, tmp);
        var whole = File.ReadAllBytes(tmp);
        File.Delete(tmp);
        // The front half keeps the container's header but loses the later data, so a player can
        // start to read the file and then run out.
        Out.Bytes("clips/test-truncated.webm", whole[..(whole.Length / 2)]);
        // A fixed seed name gives the same junk bytes on each run, so the file does not change
        // when the tool is run again.
        var rng = new Rng("test-garbage");
        var junk = new byte[65536];
        for (int i = 0; i < junk.Length; i++) junk[i] = (byte)rng.NextU64();
        Out.Bytes("clips/test-garbage.webm", junk);
        // The extra two are the truncated and the garbage file: 8 table entries give 10.
        Console.WriteLine($"clips: {All.Length + 2} clips");
    }

    /// <summary>
    /// Give either rel, a path under the content folder that gets recorded, or fullPath, which is
    /// used as it stands and wins if both are present.
    /// </summary>
    private static void Encode(Clip clip, string? rel, string? fullPath = null)
    {
        string outPath = fullPath ?? Out.Reserve(rel!);
        // Clip name plus process id keeps parallel encodes, and a second copy of the tool, from
        // overwriting each other's sound.
        string wav = Path.Combine(Path.GetTempPath(), $"artgen-{clip.Name}-{Environment.ProcessId}.wav");
        File.WriteAllBytes(wav, clip.Audio(clip.Seconds).Wav());
        var psi = new ProcessStartInfo("ffmpeg")
        {
            RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // Input options must come before the -i they describe: the raw video settings belong to
        // standard input (\"-\"), the WAV follows as input 1. One thread, stripped metadata and
        // the bitexact flags keep run-dependent data out of the result. ArgumentList passes each
        // item whole, so paths with spaces need no quoting.
        foreach (var a in new[]
        {
            "-hide_banner", "-loglevel", "error", "-y",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{W}x{H}", "-r", $"{Fps}", "-i", "-",
            "-i", wav,
            "-map", "0:v", "-map", "1:a",
            "-c:v", "libvpx-vp9", "-b:v", "400k", "-row-mt", "0", "-threads", "1", "-deadline", "good", "-cpu-used", "4",
            "-g", "60", "-pix_fmt", "yuv420p",
            "-c:a", "libopus", "-b:a", "64k",
            "-shortest", "-map_metadata", "-1", "-fflags", "+bitexact", "-flags:v", "+bitexact", "-flags:a", "+bitexact",
            outPath,
        }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is drained while frames are being written. Left unread, a full error pipe
        // would block ffmpeg, which would then stop reading frames and hang both sides.
        var err = p.StandardError.ReadToEndAsync();
        int frames = (int)MathF.Round(clip.Seconds * Fps);
        // One bitmap is reused for the whole clip. Its RGBA layout must match the rgba pixel
        // format named above.
        using var bmp = G.NewBitmap(W, H);
        using var stdin = p.StandardInput.BaseStream;
        for (int f = 0; f < frames; f++)
        {
            // Clearing to opaque black wipes the previous frame and keeps alpha at 255, so
            // premultiplied and plain colour values are the same for ffmpeg. The canvas is
            // disposed before the pixels are read.
            using (var c = new SKCanvas(bmp)) { c.Clear(SKColors.Black); clip.Frame(c, f / (float)Fps, f); }
            // Each frame is W x H x 4 = 3,686,400 bytes with no header, so ffmpeg finds the frame
            // borders by counting bytes.
            stdin.Write(bmp.GetPixelSpan());
        }
        // Closing the pipe marks the end of the video. Without it ffmpeg would go on waiting for
        // frames and WaitForExit would not return.
        stdin.Close();
        p.WaitForExit();
        File.Delete(wav);
        // The exit code is checked after the WAV is removed, so a failed encode reported here
        // leaves no sound file behind.
        if (p.ExitCode != 0) throw new InvalidOperationException($"ffmpeg failed for {clip.Name}: {err.Result}");
    }

    // ------------------------------------------------------------------ sound beds

    private static Synth Tail(float seconds, string chime, float at)
    {
        // The chime is copied in from sample at x Rate and cut off where the clip ends. For
        // boot-xp it starts at 3.2 s of 7 s, so at most 3.8 s of it is heard.
        var s = new Synth(seconds);
        var ch = Sounds.Make(chime);
        int o = (int)(at * Synth.Rate);
        for (int i = 0; i < ch.Length && o + i < s.Length; i++) { s.L[o + i] = ch.L[i]; s.R[o + i] = ch.R[i]; }
        return s;
    }

    private static Synth Hum(float seconds)
    {
        var s = new Synth(seconds);
        s.PadChord(0.2f, 2.2f, 0.05f, "A2", "E3");
        // Normalising after the reverb lets the final level take the reverb's output into account.
        s.Reverb(0.3f); s.Normalize(-14);
        return s;
    }

    private static Synth Beep(float seconds)
    {
        var s = new Synth(seconds);
        s.Tone(0.1f, 880, 0.4f, 0.5f, Synth.Soft);
        s.Normalize(-6);
        return s;
    }

    private static Synth IntroSound(float seconds)
    {
        var s = new Synth(seconds);
        s.PadChord(0, 7.5f, 0.06f, "F3", "C4", "A4", "E5");
        string[] notes = { "C5", "E5", "G5", "A5", "C6", "E6" };
        // The six notes start 0.55 s apart, from 0.6 s to 3.35 s, roughly as the six marks appear
        // in Intro, and pan from -0.6 to 0.6 across the stereo field.
        for (int i = 0; i < 6; i++) s.Tone(0.6f + i * 0.55f, Synth.Note(notes[i]), 1.8f, 0.2f, Synth.Glass, pan: -0.6f + i * 0.24f);
        // The chord enters at 4.2 s, shortly before the flash peaks at 4.7 s and the title fades
        // in from 4.6 s. Retiming Intro means moving these values as well.
        foreach (var n in new[] { "F4", "A4", "C5", "E5" }) s.Tone(4.2f, Synth.Note(n), 3.4f, 0.16f, Synth.Bell);
        s.Reverb(0.6f, 0.85f); s.Normalize(-2);
        return s;
    }

    // ------------------------------------------------------------------ frames

    private static float Ease(float t) { t = Math.Clamp(t, 0, 1); return t * t * (3 - 2 * t); }
    /// <summary>
    /// Cubic curve that starts fast and settles slowly: halfway through the time it has already
    /// reached 0.875.
    /// </summary>
    private static float EaseOut(float t) { t = Math.Clamp(t, 0, 1); return 1 - (1 - t) * (1 - t) * (1 - t); }

    private static void Intro(SKCanvas c, float t, int f)
    {
        using (var bg = G.Radial(new SKPoint(W / 2f, H * 0.45f), W * 0.75f, new[] { G.C("#1B2745"), G.C("#0A0F1E"), G.C("#03050B") })) c.DrawRect(0, 0, W, H,
            bg);
        // drifting soft lights
        for (int i = 0; i < 5; i++)
        {
            // The 1.3 offset per light spreads the five along their path, and the different factor
            // on the sine below makes that path wander rather than repeat one ellipse.
            float a = t * 0.25f + i * 1.3f;
            var p = new SKPoint(W * (0.5f + 0.38f * MathF.Cos(a)), H * (0.5f + 0.3f * MathF.Sin(a * 1.3f)));
            var col = new[] { "#2D8EDF", "#5BB539", "#E4532E", "#F3B61B", "#8A5CD6" }[i];
            // Plus blending adds light, so overlapping glows brighten each other. The gradient
            // ends transparent at the circle's radius, which hides the edge.
            using var l = G.Radial(p, 260, new[] { G.C(col).A(0.16f), SKColors.Transparent }); l.BlendMode = SKBlendMode.Plus;
            c.DrawCircle(p, 260, l);
        }
        // six marks arrive one by one on a ring, then gather to the centre and give way to the title
        var systems = Marks.Systems;
        // Runs from 3.6 s to 4.8 s. The last mark begins to appear at 3.0 s and takes 0.6 s, so
        // all six are in place just as the gathering starts.
        float gather = Ease((t - 3.6f) / 1.2f);
        for (int i = 0; i < 6; i++)
        {
            float appear = EaseOut((t - 0.5f - i * 0.5f) / 0.6f);
            if (appear <= 0) continue;
            // Starts at the top of the ring with 60 degrees between marks, while the whole ring
            // turns slowly with t.
            float ang = -MathF.PI / 2 + i * MathF.PI / 3 + t * 0.15f;
            float rad = 230 * (1 - gather);
            // Grows from 72 to 120 pixels as the mark appears, then shrinks to 40 percent, 48
            // pixels, as it reaches the centre.
            float size = 120 * (0.6f + 0.4f * appear) * (1 - 0.6f * gather);
            var ctr = new SKPoint(W / 2f + rad * MathF.Cos(ang), H * 0.46f + rad * 0.8f * MathF.Sin(ang));
            float alpha = appear * (1 - G.Smooth(4.4f, 5.0f, t));
            if (alpha <= 0) continue;
            // The layer applies alpha to the finished mark as one image. Fading its parts
            // separately would let overlapping shapes show through each other.
            using var layer = new SKPaint { Color = SKColors.White.A(alpha) };
            c.SaveLayer(layer);
            Marks.Draw(c, systems[i], new SKRect(ctr.X - size / 2, ctr.Y - size / 2, ctr.X + size / 2, ctr.Y + size / 2));
            c.Restore();
        }
        // Bell curve around 4.7 s: full strength there and about 0.37 of it 0.29 s earlier or
        // later. It covers the moment when the marks fade out and the title comes in.
        float flash = MathF.Exp(-MathF.Pow((t - 4.7f) * 3.5f, 2));
        using (var fl = G.Radial(new SKPoint(W / 2f, H * 0.46f), 420,
            new[] { SKColors.White.A(0.7f * flash), SKColors.Transparent })) { fl.BlendMode = SKBlendMode.Plus; c.DrawCircle(W / 2f, H * 0.46f, 420, fl); }
        float title = Ease((t - 4.6f) / 1.0f);
        if (title > 0)
        {
            using var font = G.Font("ui-win10-bold.ttf", 92);
            using var sub = G.Font("ui-win7-light.ttf", 28);
            using var glow = G.Fill(G.C("#8FC8FF").A(0.5f * title)); glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 18);
            // The blurred copy goes down first at the same position as the sharp text, giving a
            // halo. Both start 12 pixels higher and settle downwards as title reaches 1.
            G.Text(c, "Retrodesk", W / 2f, H * 0.5f + 20 - 12 * (1 - title), font, glow, G.Align.Center);
            using var tp = G.Fill(SKColors.White.A(title));
            G.Text(c, "Retrodesk", W / 2f, H * 0.5f + 20 - 12 * (1 - title), font, tp, G.Align.Center);
            // The subtitle waits until 5.3 s. Before that Ease returns 0 and the text is drawn
            // fully transparent.
            using var sp = G.Fill(G.C("#B8C7E0").A(Ease((t - 5.3f) / 0.8f)));
            G.Text(c, "six desktops, one window", W / 2f, H * 0.5f + 74, sub, sp, G.Align.Center);
        }
        Fade(c, t, 8f, 0.4f, 0.6f);
    }

    private static void Fade(SKCanvas c, float t, float total, float fin, float fout)
    {
        // Takes the stronger of the two fades as the opacity of a black cover. With total 8 and
        // fout 0.6, t = 7.7 gives 0.5. A fin of 0.01 is shorter than one frame, so it blackens
        // just frame 0.
        float a = Math.Max(1 - t / fin, (t - (total - fout)) / fout);
        // Drawn over everything painted so far, so callers make it their last step, after
        // restoring their layers.
        if (a > 0) { using var p = G.Fill(SKColors.Black.A(Math.Clamp(a, 0, 1))); c.DrawRect(0, 0, W, H, p); }
    }

    private static void BootXp(SKCanvas c, float t, int f)
    {
        float show = Ease(t / 0.6f);
        using var layer = new SKPaint { Color = SKColors.White.A(show) };
        // Everything up to the matching Restore near the end fades in together through this layer.
        // The Save for the trough nests inside it, so the two Restore calls must stay in balance.
        c.SaveLayer(layer);
        Marks.Draw(c, "xp", new SKRect(W / 2f - 190, 226, W / 2f - 70, 346));
        using var brand = G.Font("ui-xp-bold.ttf", 52);
        using var small = G.Font("ui-xp.ttf", 26);
        using var white = G.Fill(SKColors.White);
        G.Text(c, "Retrodesk", W / 2f - 56, 300, brand, white);
        using var orange = G.Fill(G.C("#F6891F"));
        using var xpFont = G.Font("ui-xp-bold.ttf", 40); xpFont.SkewX = -0.15f;
        G.Text(c, "xp", W / 2f + 214, 282, xpFont, orange);
        using var grey = G.Fill(G.C("#BFBFBF"));
        G.Text(c, "Professional", W / 2f + 88, 334, small, grey);
        // trough with three sliding blocks
        var trough = new SKRect(W / 2f - 84, 440, W / 2f + 84, 458);
        using var tp = G.RoundRect(trough, 5);
        using (var border = G.Stroke(G.C("#B2B2B2"), 2)) c.DrawPath(tp, border);
        c.Save(); c.ClipPath(tp, SKClipOperation.Intersect, true);
        float period = 2.4f, travel = trough.Width + 60;
        // The wrap happens out of sight. The trough spans 556 to 724 and the blocks are 33 pixels
        // wide: x starts at 506, where they end at 539, and runs up to 734, past the right edge,
        // so the clip hides them at both ends.
        float x = trough.Left - 50 + (t % period) / period * travel;
        for (int i = 0; i < 3; i++)
        {
            var b = new SKRect(x + i * 12, trough.Top + 3, x + i * 12 + 9, trough.Bottom - 3);
            using var bp = G.LinearV(b, new[] { G.C("#A7C9FF"), G.C("#2F6FE6"), G.C("#1A47B8") });
            c.DrawRoundRect(b, 2, 2, bp);
        }
        c.Restore();
        using var tiny = G.Font("ui-xp.ttf", 14);
        G.Text(c, "Copyright \u00A9 Retrodesk", 40, H - 36, tiny, white);
        c.Restore();
        Fade(c, t, 7f, 0.01f, 0.5f);
    }

    private static void BootVista(SKCanvas c, float t, int f)
    {
        // Two scenes share the clip. Until 4.4 s just the trough is drawn and the method returns
        // early; after that the orb scene runs on its own clock u.
        if (t < 4.4f)
        {
            // progress strip: a soft green highlight travelling through a dark trough
            var trough = new SKRect(W / 2f - 110, 560, W / 2f + 110, 574);
            using (var bp = G.LinearV(trough, new[] { G.C("#2A2A2A"), G.C("#111111") })) c.DrawRoundRect(trough, 3, 3, bp);
            using (var bs = G.Stroke(G.C("#5A5A5A"), 1)) c.DrawRoundRect(trough, 3, 3, bs);
            c.Save(); c.ClipRect(new SKRect(trough.Left + 2, trough.Top + 2, trough.Right - 2, trough.Bottom - 2));
            // The centre travels from 60 pixels left of the trough to 60 right of it. The
            // highlight reaches 50 pixels to each side, so it jumps back while hidden, about every
            // 1.8 s.
            float x = trough.Left - 60 + ((t * 0.55f) % 1f) * (trough.Width + 120);
            using (var g = G.LinearH(new SKRect(x - 50, 0, x + 50, 0), new[] { SKColors.Transparent, G.C("#7CFF6A"), G.C("#2FBF2F"), SKColors.Transparent },
                new[] { 0f, 0.45f, 0.6f, 1f })) c.DrawRect(new SKRect(x - 50, trough.Top, x + 50, trough.Bottom), g);
            c.Restore();
            using var tiny = G.Font("ui-vista.ttf", 13);
            using var grey = G.Fill(G.C("#9A9A9A").A(Ease(t / 0.5f)));
            G.Text(c, "\u00A9 Retrodesk", W / 2f, H - 40, tiny, grey, G.Align.Center);
            // This Fade treats 4.4 s as the end, so the first scene darkens to black before the
            // second begins.
            Fade(c, t, 4.4f, 0.3f, 0.5f);
            return;
        }
        float u = t - 4.4f;
        using (var bg = G.Radial(new SKPoint(W / 2f, H * 0.62f), W * 0.7f, new[] { G.C("#0E3A34").A(Ease(u / 1.5f)), SKColors.Transparent })) c.DrawRect(0, 0,
            W, H, bg);
        // ribbons of light sweeping in
        for (int i = 0; i < 18; i++)
        {
            // Runs from -0.5 for the first ribbon to 0.5 for the last. It sets the height and
            // bend, and also the opacity below, which is highest for the middle ribbons.
            float k = i / 17f - 0.5f;
            using var p = new SKPath();
            float y0 = H * 0.66f + k * 60, wob = MathF.Sin(u * 0.8f + i * 0.3f) * 30;
            p.MoveTo(-50, y0 + 80); p.CubicTo(W * 0.3f, y0 - 120 + wob + k * 80, W * 0.7f, y0 + 120 - wob - k * 40, W + 50, y0 - 60);
            var col = G.C(i % 3 == 0 ? "#9CF56B" : i % 3 == 1 ? "#3FD3E0" : "#5BE3A0");
            using var s = G.Stroke(col.A((0.1f + 0.2f * (1 - MathF.Abs(k) * 2)) * Ease(u / 1.2f)), 2f);
            s.BlendMode = SKBlendMode.Plus;
            c.DrawPath(p, s);
        }
        // the orb rises and brightens
        float rise = EaseOut(u / 2.6f);
        // The centre climbs from 0.72 to 0.44 of the height, 518 to 317 pixels, slowing as it
        // arrives.
        var ctr = new SKPoint(W / 2f, H * 0.72f - rise * H * 0.28f);
        float R = 86;
        using (var halo = G.Radial(ctr, R * 3,
            new[] { G.C("#B8FFE8").A(0.45f * rise), G.C("#2AA7A0").A(0.18f * rise), SKColors.Transparent })) { halo.BlendMode = SKBlendMode.Plus;
            c.DrawCircle(ctr, R * 3, halo); }
        // The halo stays outside this layer because its own alpha already follows rise. Body,
        // mark, gloss and rim fade in as one object, drawn in that order so the gloss lies over
        // the mark.
        using var orbLayer = new SKPaint { Color = SKColors.White.A(Ease(u / 1.0f)) };
        c.SaveLayer(orbLayer);
        using (var body = G.Radial(new SKPoint(ctr.X, ctr.Y + R * 0.5f), R * 1.3f, new[] { G.C("#2FB29E"), G.C("#0E3B36"), G.C("#030808") },
            new[] { 0f, 0.6f, 1f })) c.DrawCircle(ctr, R, body);
        Marks.Draw(c, "vista", new SKRect(ctr.X - R * 0.72f, ctr.Y - R * 0.72f, ctr.X + R * 0.72f, ctr.Y + R * 0.72f));
        using (var gl = G.LinearV(new SKRect(ctr.X - R, ctr.Y - R, ctr.X + R, ctr.Y),
            new[] { SKColors.White.A(0.65f), SKColors.White.A(0.02f) })) c.DrawOval(new SKRect(ctr.X - R * 0.8f, ctr.Y - R * 0.95f, ctr.X + R * 0.8f,
            ctr.Y - R * 0.05f), gl);
        using (var rim = G.Stroke(SKColors.White.A(0.3f), 2)) c.DrawCircle(ctr, R - 1, rim);
        c.Restore();
        using var tiny2 = G.Font("ui-vista.ttf", 13);
        using var grey2 = G.Fill(G.C("#9A9A9A").A(Ease(u / 1f)));
        G.Text(c, "\u00A9 Retrodesk", W / 2f, H - 40, tiny2, grey2, G.Align.Center);
        Fade(c, t, 9f, 0.01f, 0.6f);
    }

    private static void Boot7(SKCanvas c, float t, int f)
    {
        var ctr = new SKPoint(W / 2f, H * 0.42f);
        var cols = new[] { Marks.Red, Marks.Green, Marks.Blue, Marks.Yellow };
        // Goes from 0 at 3.2 s to 1 at 4.5 s, dimming the lights to a fifth while the mark fades
        // in over them.
        float merge = Ease((t - 3.2f) / 1.3f);
        for (int i = 0; i < 4; i++)
        {
            // each light spirals in from its own corner, trailing a short tail
            for (int k = 6; k >= 0; k--)
            {
                // Each step of k looks 0.035 s further into the past, so the seven discs form the
                // tail. The floor at 0 stacks them on the starting point until enough time has
                // passed.
                float tt = Math.Max(0, t - k * 0.035f);
                float prog = Math.Clamp(tt / 4.2f, 0, 1);
                float ang = i * MathF.PI / 2 + MathF.PI / 4 + prog * MathF.PI * 3.2f;
                // Radius shrinks from 308 to 8 pixels over 4.2 s while the angle turns 1.6 times,
                // leaving the four lights in a tight cluster behind the mark.
                float rad = 300 * MathF.Pow(1 - prog, 1.4f) + 8;
                var p = new SKPoint(ctr.X + rad * MathF.Cos(ang), ctr.Y + rad * 0.75f * MathF.Sin(ang));
                // The head has full weight; the tail falls from 0.3 at k = 1 to 0.05 at k = 6.
                float a = (k == 0 ? 1f : 0.35f * (1 - k / 7f)) * Ease(t / 0.6f) * (1 - merge * 0.8f);
                using var l = G.Radial(p, 60, new[] { G.Lighter(cols[i], 0.5f).A(a), cols[i].A(a * 0.5f), SKColors.Transparent }, new[] { 0f, 0.3f, 1f });
                l.BlendMode = SKBlendMode.Plus;
                c.DrawCircle(p, 60, l);
            }
        }
        if (merge > 0)
        {
            float size = 150 + 20 * merge;
            // The Smooth factor brings the 5 percent pulse in gradually from 4.5 s, so the size
            // does not jump when the merge finishes.
            float pulse = 1 + 0.05f * MathF.Sin((t - 4.5f) * 2.5f) * G.Smooth(4.5f, 5f, t);
            using (var glow = G.Radial(ctr, 260,
                new[] { SKColors.White.A(0.35f * merge), G.C("#8FD0FF").A(0.15f * merge), SKColors.Transparent })) { glow.BlendMode = SKBlendMode.Plus;
                c.DrawCircle(ctr, 260, glow); }
            using var layer = new SKPaint { Color = SKColors.White.A(merge) };
            c.SaveLayer(layer);
            float s = size * pulse;
            Marks.Draw(c, "win7", new SKRect(ctr.X - s / 2, ctr.Y - s / 2, ctr.X + s / 2, ctr.Y + s / 2));
            c.Restore();
        }
        using var font = G.Font("ui-win7.ttf", 30);
        using var tp = G.Fill(SKColors.White.A(Ease((t - 0.8f) / 0.8f)));
        G.Text(c, "Starting Retrodesk", W / 2f, H * 0.7f, font, tp, G.Align.Center);
        using var tiny = G.Font("ui-win7.ttf", 13);
        using var grey = G.Fill(G.C("#8A8A8A").A(Ease((t - 0.8f) / 0.8f)));
        G.Text(c, "\u00A9 Retrodesk", W / 2f, H - 36, tiny, grey, G.Align.Center);
        Fade(c, t, 8f, 0.01f, 0.6f);
    }

    /// <summary>Five dots chasing round a ring, quick at the top and slow at the bottom.</summary>
    public static void DotRing(SKCanvas c, SKPoint ctr, float radius, float dot, float t)
    {
        float period = 2.2f;
        for (int i = 0; i < 5; i++)
        {
            // Each dot repeats the same motion 0.14 s behind the one before, and is skipped until
            // its own clock reaches 0.
            float ti = t - i * 0.14f;
            if (ti < 0) continue;
            float cycle = ti % (period + 0.6f);
            // A dot moves for 2.2 s and is then hidden for 0.6 s, which leaves a pause before the
            // chase starts again.
            if (cycle > period) continue;
            float fr = cycle / period;
            // two laps per cycle with a sinusoidal speed change
            float a = fr * 2 * MathF.PI * 1.5f + 0.45f * MathF.Sin(fr * 2 * MathF.PI * 1.5f);
            // Fades in over the first 6 percent of the run and out over the last 10. Smooth is
            // given its edges in reverse for the second part: fr = 0.95 gives 0.5 and fr = 1 gives
            // 0.
            float alpha = G.Smooth(0, 0.06f, fr) * G.Smooth(1, 0.9f, fr);
            var p = new SKPoint(ctr.X + radius * MathF.Sin(a), ctr.Y + radius * MathF.Cos(a));
            using var d = G.Fill(SKColors.White.A(alpha));
            c.DrawCircle(p, dot, d);
        }
    }

    private static void BootFlat(SKCanvas c, float t, string sys)
    {
        float show = Ease(t / 0.4f);
        using var layer = new SKPaint { Color = SKColors.White.A(show) };
        c.SaveLayer(layer);
        float s = sys == "win8" ? 150 : 140;
        var box = new SKRect(W / 2f - s / 2, H * 0.36f - s / 2, W / 2f + s / 2, H * 0.36f + s / 2);
        Marks.DrawMono(c, sys, box, sys == "win8" ? G.C("#1FA8E8") : G.C("#1A86D9"));
        c.Restore();
        // The ring starts once the mark has fully faded in, with its clock shifted to begin at 0.
        if (t > 0.6f) DotRing(c, new SKPoint(W / 2f, H * 0.74f), 24, 3.6f, t - 0.6f);
        Fade(c, t, 6f, 0.01f, 0.4f);
    }

    // The splash that follows the boot loader's menu (the menu itself is drawn live by its scene).
    private static void BootLinux(SKCanvas c, float t, int f)
    {
        float u = t;
        using (var bg = G.Radial(new SKPoint(W / 2f, H * 0.45f), W * 0.7f, new[] { G.C("#4A1742"), G.C("#2C0A26") })) c.DrawRect(0, 0, W, H, bg);
        float show = Ease(u / 0.6f);
        using var layer = new SKPaint { Color = SKColors.White.A(show) };
        c.SaveLayer(layer);
        Marks.Draw(c, "linux", new SKRect(W / 2f - 80, H * 0.42f - 80, W / 2f + 80, H * 0.42f + 80));
        using var font = G.Font("ui-linux.ttf", 30);
        using var tp = G.Fill(SKColors.White);
        G.Text(c, "retrodesk", W / 2f, H * 0.42f + 130, font, tp, G.Align.Center);
        for (int i = 0; i < 5; i++)
        {
            // The light passes along the row every 0.75 s, with 0.125 s between dots. The
            // remainder keeps the sign of the left side, so a later dot has a negative phase at
            // first and stays unlit until its turn.
            float ph = (u * 1.6f - i * 0.2f) % 1.2f;
            // A half sine lifts lit from 0 to 1 and back during the first 0.5 of the 1.2 phase, so
            // the dot brightens and swells without a step.
            float lit = ph >= 0 && ph < 0.5f ? MathF.Sin(ph / 0.5f * MathF.PI) : 0;
            using var d = G.Fill(G.Mix(G.C("#8E6A89"), SKColors.White, lit));
            c.DrawCircle(W / 2f - 48 + i * 24, H * 0.42f + 178, 5 + lit * 1.5f, d);
        }
        c.Restore();
        Fade(c, t, 5f, 0.01f, 0.5f);
    }

    private static void TestFrame(SKCanvas c, float t, int f)
    {
        using (var bg = G.LinearH(new SKRect(0, 0, W, 0), new[] { G.C("#2D8EDF"), G.C("#5BB539"), G.C("#F3B61B"), G.C("#E4532E") })) c.DrawRect(0, 0, W, H, bg);
        using var font = G.Font("mono-bold.ttf", 64);
        using var tp = G.Fill(SKColors.White);
        G.Text(c, $"test {f:D2}", W / 2f, H / 2f + 20, font, tp, G.Align.Center);
        using var bar = G.Fill(SKColors.Black.A(0.5f));
        // The bar is full at frame 29, the end of a one-second clip. In the three-second source
        // for the truncated file it simply runs past the right edge after that.
        c.DrawRect(new SKRect(0, H - 40, W * (f + 1) / 30f, H - 20), bar);
    }
}
