/*
 * Synthesises short system sounds in code and stores each as a 16-bit stereo WAV file. Sounds.Run
 * takes the keys of Descriptions, has Make build one Synth for each and turns it into bytes with
 * Wav, in parallel, then writes the files one after another. Within Make the order of calls
 * matters: Tone, PadChord and Noise add samples to the shared L and R buffers, Reverb rewrites the
 * buffers from what they hold by then, and Normalize comes last because it sets the final level
 * and fades the end. Random numbers come from fixed seeds, so a sound does not depend on chance or
 * on the order of the parallel work.
 */
namespace ArtGen;

/// <summary>A tiny additive synthesiser: partials with envelopes, a soft stereo reverb, 16-bit WAV out.</summary>
public sealed class Synth
{
    /// <summary>
    /// Samples per second. It converts seconds to buffer indexes and also goes into the WAV header,
    /// so pitch and length stay right if it changes.
    /// </summary>
    public const int Rate = 44100;
    /// <summary>
    /// Mix buffers of equal length. Their values may pass 1 while sounds are being added; Normalize
    /// brings them back into range.
    /// </summary>
    public readonly float[] L, R;
    /// <summary>
    /// The length is fixed here and later sounds are cut off at it, so allow room for the reverb
    /// tail. 0.09 s gives 3969 samples per side.
    /// </summary>
    public Synth(float seconds) { int n = (int)(seconds * Rate); L = new float[n]; R = new float[n]; }
    public int Length => L.Length;

    /// <summary>
    /// Takes the last character as a one-digit octave and looks the rest up as a note name; an
    /// unknown name throws. Semitones are counted so that A4 is 69, and each step multiplies the
    /// frequency by 2^(1/12). "C#5" gives 1 + 6 * 12 = 73, four steps above A4, so about 554.4 Hz.
    /// </summary>
    public static float Note(string name)
    {
        // "A4", "C#5", "Eb3"
        string[] names = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };
        var map = new Dictionary<string, int>();
        for (int i = 0; i < 12; i++) map[names[i]] = i;
        // Flats share the number of the sharp below them in spelling, such as Eb and D# at 3. Only
        // these five flats are known.
        map["Db"] = 1; map["Eb"] = 3; map["Gb"] = 6; map["Ab"] = 8; map["Bb"] = 10;
        int split = name.Length - 1;
        int oct = name[split] - '0';
        int semi = map[name[..split]] + (oct + 1) * 12;
        return 440f * MathF.Pow(2, (semi - 69) / 12f);
    }

    /// <summary>One tone made of partials (ratio, amplitude, decay time in seconds).</summary>
    public void Tone(float start, float freq, float dur, float amp, (float ratio, float amp, float decay)[] partials, float attack = 0.005f, float pan = 0f,
        float vibrato = 0f)
    {
        // A tone that runs past the end of the buffer is cut by the loop condition, and one that
        // starts after it adds nothing.
        int s0 = (int)(start * Rate), n = (int)(dur * Rate);
        // Equal-power panning: the squares of the two gains add up to 1, so loudness holds as a
        // sound moves. Centre gives 0.707 on both sides. pan has to stay within -1 and 1, or a
        // root becomes NaN.
        float gl = MathF.Sqrt(0.5f * (1 - pan)), gr = MathF.Sqrt(0.5f * (1 + pan));
        // Each partial keeps a running phase, because vibrato changes the frequency from sample to
        // sample and a phase computed from t alone would jump.
        double[] phase = new double[partials.Length];
        for (int i = 0; i < n && s0 + i < Length; i++)
        {
            float t = i / (float)Rate;
            // A linear rise over attack, then a linear fall over the last 50 ms, so the tone
            // starts and ends near zero without a click. attack must be above 0, or the first
            // sample is 0/0. A 0.03 s tone with the default attack peaks at only 0.5, since its
            // fall is already under way.
            float env = Math.Min(1, t / attack) * Math.Min(1, (dur - t) / 0.05f);
            float v = 0;
            for (int p = 0; p < partials.Length; p++)
            {
                var (ratio, a, decay) = partials[p];
                // The pitch swings 5.2 times a second; vibrato is the depth as a fraction, so
                // 0.002 means 0.2 % up and down.
                double f = freq * ratio * (1 + vibrato * MathF.Sin(2 * MathF.PI * 5.2f * t));
                phase[p] += 2 * Math.PI * f / Rate;
                // decay is the time in which a partial drops to 1/e, about 37 %, not the time to
                // silence.
                v += a * MathF.Exp(-t / decay) * (float)Math.Sin(phase[p]);
            }
            v *= amp * env;
            L[s0 + i] += v * gl; R[s0 + i] += v * gr;
        }
    }

    /// <summary>
    /// Upper partials off the whole-number ratios sound metallic, and their shorter decays let the
    /// tone darken as it rings.
    /// </summary>
    public static readonly (float, float, float)[] Bell = { (1, 1, 1.6f), (2.01f, 0.45f, 0.9f), (3.0f, 0.18f, 0.6f), (4.2f, 0.12f, 0.35f),
        (5.43f, 0.06f, 0.22f) };
    public static readonly (float, float, float)[] Glass = { (1, 1, 2.2f), (2.76f, 0.3f, 1.1f), (5.4f, 0.12f, 0.5f), (8.9f, 0.05f, 0.25f) };
    public static readonly (float, float, float)[] Piano = { (1, 1, 1.2f), (2, 0.5f, 0.8f), (3, 0.25f, 0.5f), (4, 0.12f, 0.35f), (5, 0.06f, 0.25f) };
    public static readonly (float, float, float)[] Marimba = { (1, 1, 0.55f), (3.93f, 0.25f, 0.12f), (9.2f, 0.06f, 0.05f) };
    /// <summary>
    /// The 0.5 ratio adds a note an octave below. Decays of 5 s and more outlast the chords made
    /// here, so the attack and release shape the sound.
    /// </summary>
    public static readonly (float, float, float)[] Pad = { (1, 1, 9f), (2, 0.35f, 7f), (3, 0.15f, 5f), (0.5f, 0.3f, 9f) };
    public static readonly (float, float, float)[] Soft = { (1, 1, 0.9f), (2, 0.2f, 0.5f), (3, 0.05f, 0.3f) };

    /// <summary>A slowly swelling chord.</summary>
    public void PadChord(float start, float dur, float amp, params string[] notes)
    {
        int k = 0;
        foreach (var n in notes)
        {
            float f = Note(n);
            // Every note sounds twice, slightly flat and slightly sharp, on mirrored sides; at 440
            // Hz the pair beats about 2.2 times a second. k % 3 puts this voice at -0.4, 0 and
            // 0.4, and a fourth note starts again at -0.4.
            Tone(start, f * 0.998f, dur, amp, Pad, attack: dur * 0.35f, pan: -0.4f + 0.8f * (k % 3) / 2f, vibrato: 0.002f);
            Tone(start, f * 1.003f, dur, amp * 0.7f, Pad, attack: dur * 0.4f, pan: 0.4f - 0.8f * (k % 3) / 2f, vibrato: 0.0025f);
            k++;
        }
    }

    public void Noise(float start, float dur, float amp, ulong seed, float lowpass)
    {
        var r = new Rng(seed);
        int s0 = (int)(start * Rate), n = (int)(dur * Rate);
        // a is the share of the way y moves towards each new random value, not a frequency: 1
        // leaves the noise unfiltered, small values make it dull.
        float y = 0, a = Math.Clamp(lowpass, 0.01f, 1);
        for (int i = 0; i < n && s0 + i < Length; i++)
        {
            float t = i / (float)Rate;
            y += a * ((r.F() * 2 - 1) - y);
            // The decay time is a quarter of dur, so about 1.8 % is left at the end. The 0.8 ms
            // rise avoids a click at the start.
            float env = MathF.Exp(-t / (dur * 0.25f)) * Math.Min(1, t / 0.0008f);
            L[s0 + i] += y * amp * env; R[s0 + i] += y * amp * env;
        }
    }

    /// <summary>Schroeder-style reverb: parallel combs into series all-passes, slightly different per side.</summary>
    public void Reverb(float mix, float room = 0.82f, float damp = 0.3f)
    {
        // The right side uses delays 23 samples longer, so the two tails differ and the reverb
        // sounds wide.
        foreach (var (buf, spread) in new[] { (L, 0), (R, 23) })
        {
            var dry = (float[])buf.Clone();
            var wet = new float[buf.Length];
            foreach (int d0 in new[] { 1116, 1188, 1277, 1356, 1422, 1491 })
            {
                // A ring buffer: the value read at idx was written d samples ago. 1116 samples are
                // about 25 ms.
                int d = d0 + spread; var line = new float[d]; int idx = 0; float lp = 0;
                for (int i = 0; i < buf.Length; i++)
                {
                    float o = line[idx];
                    // Smoothing inside the loop takes more treble off at each pass, so the tail
                    // grows duller as it fades.
                    lp = o * (1 - damp) + lp * damp;
                    // room is the share fed back and has to stay below 1, or the echo would grow
                    // instead of dying away.
                    line[idx] = dry[i] * 0.015f + lp * room;
                    wet[i] += o;
                    idx = (idx + 1) % d;
                }
            }
            foreach (int d0 in new[] { 556, 441, 341, 225 })
            {
                int d = d0 + spread; var line = new float[d]; int idx = 0;
                for (int i = 0; i < buf.Length; i++)
                {
                    float b = line[idx];
                    // Each all-pass works on the output of the one before, in place, so wet[i] has
                    // to enter the line before o replaces it.
                    float o = -wet[i] + b;
                    line[idx] = wet[i] + b * 0.5f;
                    wet[i] = o;
                    idx = (idx + 1) % d;
                }
            }
            // A mix of 0.5 keeps 75 % of the dry sound and adds 50 % of the wet.
            for (int i = 0; i < buf.Length; i++) buf[i] = dry[i] * (1 - mix * 0.5f) + wet[i] * mix;
        }
    }

    public void Normalize(float peakDb = -1.5f)
    {
        // The small floor avoids dividing by zero when the buffers are silent. One peak for both
        // sides keeps the stereo balance.
        float peak = 1e-6f;
        for (int i = 0; i < Length; i++) peak = Math.Max(peak, Math.Max(MathF.Abs(L[i]), MathF.Abs(R[i])));
        float k = MathF.Pow(10, peakDb / 20) / peak;
        // The fade lasts 0.2 s, or a quarter of a short sound: 992 samples for the 3969 of the
        // click.
        int fade = Math.Min(Length / 4, Rate / 5);
        for (int i = 0; i < Length; i++)
        {
            float f = i >= Length - fade ? (Length - i) / (float)fade : 1;
            L[i] *= k * f; R[i] *= k * f;
        }
    }

    public short[] Interleaved()
    {
        var s = new short[Length * 2];
        var r = new Rng(77);
        for (int i = 0; i < Length; i++)
        {
            // a whisper of triangular dither keeps quiet tails smooth
            float d = (r.F() - r.F());
            // Clamping comes before the cast because a value above 32767 would otherwise wrap to a
            // loud negative one.
            s[2 * i] = (short)Math.Clamp(MathF.Round(L[i] * 32767 + d), -32768, 32767);
            s[2 * i + 1] = (short)Math.Clamp(MathF.Round(R[i] * 32767 + d), -32768, 32767);
        }
        return s;
    }

    public byte[] Wav()
    {
        var pcm = Interleaved();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int bytes = pcm.Length * 2;
        // The RIFF size leaves out its own first 8 bytes: 44 header bytes less 8 is 36, plus the
        // samples.
        w.Write("RIFF"u8.ToArray()); w.Write(36 + bytes); w.Write("WAVE"u8.ToArray());
        // In order: chunk size, PCM format, two channels, sample rate, bytes per second, bytes per
        // stereo frame and bits per sample.
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(Rate); w.Write(Rate * 4); w.Write((short)4); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(bytes);
        foreach (var v in pcm) w.Write(v);
        w.Flush();
        return ms.ToArray();
    }
}

public static class Sounds
{
    /// <summary>
    /// The keys decide what Run renders and become the file names. A new key needs a case in Make,
    /// or Run fails.
    /// </summary>
    public static readonly Dictionary<string, string> Descriptions = new()
    {
        ["click"] = "short soft click (buttons, icons)",
        ["notify"] = "two-note notification ding",
        ["error"] = "low double knock for errors",
        ["critical"] = "critical stop: a firm low chord struck twice over a short thud, 0.9 s",
        ["recycle"] = "recycle: a papery rustle that falls into a soft knock, 0.7 s",
        ["chime-xp"] = "XP start-up: warm rising arpeggio over a swelling chord, 3.8 s",
        ["chime-vista"] = "Vista start-up: glassy bells over an airy pad, 4 s",
        ["chime-win7"] = "7 start-up: four soft piano notes that gather into a chord, 3.6 s",
        ["chime-win8"] = "8 start-up: short bright interval with a light pad, 2.6 s",
        ["chime-win10"] = "10 start-up: soft mallet chord rising, 2.6 s",
        ["chime-linux"] = "Linux start-up: warm marimba phrase with a drum-like thump, 2.8 s",
        ["logon"] = "signing in: two soft notes rising, 1.4 s",
        ["logoff"] = "signing out: two soft notes falling, 1.4 s",
        ["farewell-xp"] = "XP shut-down: warm bells falling over a fading chord, 2.6 s",
        ["farewell-vista"] = "Vista shut-down: glassy notes descending into an airy pad, 2.8 s",
        ["farewell-win7"] = "7 shut-down: three soft piano notes falling to a low chord, 2.6 s",
        ["farewell-win8"] = "8 shut-down: a short bright interval falling, 2 s",
        ["farewell-win10"] = "10 shut-down: soft mallet notes falling, 2 s",
        ["farewell-linux"] = "Linux shut-down: a marimba phrase falling to a low thump, 2.2 s",
    };

    public static Synth Make(string name)
    {
        Synth s;
        switch (name)
        {
            case "click":
                s = new Synth(0.09f);
                s.Noise(0, 0.03f, 0.6f, 5, 0.35f);
                s.Tone(0, 2300, 0.03f, 0.25f, new[] { (1f, 1f, 0.006f) });
                s.Tone(0, 800, 0.05f, 0.25f, new[] { (1f, 1f, 0.012f) });
                s.Normalize(-6);
                return s;
            case "notify":
                s = new Synth(1.2f);
                s.Tone(0, Synth.Note("E6"), 0.9f, 0.5f, Synth.Glass);
                s.Tone(0.12f, Synth.Note("B5"), 1.0f, 0.55f, Synth.Glass, pan: 0.2f);
                s.Reverb(0.35f); s.Normalize(-3);
                return s;
            case "error":
                s = new Synth(0.8f);
                s.Tone(0, Synth.Note("A3"), 0.3f, 0.6f, Synth.Marimba);
                s.Tone(0, Synth.Note("Bb3"), 0.3f, 0.35f, Synth.Marimba);
                s.Tone(0.16f, Synth.Note("E3"), 0.45f, 0.7f, Synth.Marimba);
                s.Tone(0.16f, Synth.Note("F3"), 0.45f, 0.35f, Synth.Marimba);
                s.Reverb(0.25f); s.Normalize(-3);
                return s;
            case "critical":
                s = new Synth(0.9f);
                s.Tone(0, 55, 0.3f, 0.5f, new[] { (1f, 1f, 0.08f), (2f, 0.3f, 0.05f) });
                foreach (var (t, amp) in new[] { (0.0f, 0.55f), (0.2f, 0.45f) })
                {
                    s.Tone(t, Synth.Note("C3"), 0.6f, amp, Synth.Piano, pan: -0.15f);
                    s.Tone(t, Synth.Note("F#3"), 0.6f, amp * 0.8f, Synth.Piano, pan: 0.15f);
                    s.Tone(t, Synth.Note("C4"), 0.6f, amp * 0.5f, Synth.Piano);
                }
                s.Reverb(0.25f); s.Normalize(-2);
                return s;
            case "recycle":
                s = new Synth(0.7f);
                // Crumpled paper: a run of short bright rustles, then the drop into the bin.
                for (int k = 0; k < 7; k++) s.Noise(k * 0.045f, 0.06f, 0.35f + 0.05f * (k % 3), 40 + (ulong)k, 0.55f - 0.04f * k);
                // The last rustle starts at 0.27 s and ends at 0.33 s, so the knock at 0.36 s
                // stands alone.
                s.Noise(0.36f, 0.12f, 0.45f, 91, 0.12f);
                s.Tone(0.36f, 180, 0.2f, 0.35f, new[] { (1f, 1f, 0.05f), (2.3f, 0.3f, 0.03f) });
                s.Reverb(0.2f); s.Normalize(-4);
                return s;
            case "chime-xp":
                s = new Synth(3.8f);
                s.PadChord(0, 3.6f, 0.08f, "D3", "A3", "F#4", "D4");
                foreach (var (t, n, p) in new[] { (0.15f, "D4", -0.5f), (0.45f, "A4", -0.2f), (0.75f, "D5", 0.1f), (1.05f, "F#5", 0.3f), (1.5f, "E5", 0.1f),
                    (1.8f, "A5", 0.4f) })
                    s.Tone(t, Synth.Note(n), 2.0f, 0.32f, Synth.Bell, pan: p);
                s.Tone(1.8f, Synth.Note("D5"), 1.9f, 0.22f, Synth.Bell, pan: -0.3f);
                s.Reverb(0.5f); s.Normalize();
                return s;
            case "chime-vista":
                s = new Synth(4.0f);
                s.PadChord(0, 3.9f, 0.09f, "C3", "G3", "E4", "B4", "D5");
                foreach (var (t, n, p) in new[] { (0.5f, "G5", -0.4f), (0.8f, "E5", 0.3f), (1.1f, "B5", -0.1f), (1.6f, "D6", 0.4f), (1.9f, "C6", -0.3f) })
                    s.Tone(t, Synth.Note(n), 2.0f, 0.22f, Synth.Glass, pan: p);
                s.Reverb(0.7f, 0.86f); s.Normalize();
                return s;
            case "chime-win7":
                s = new Synth(3.6f);
                foreach (var (t, n, p) in new[] { (0.0f, "E4", -0.5f), (0.35f, "B4", 0.4f), (0.7f, "G#4", -0.2f), (1.05f, "C#5", 0.3f) })
                    s.Tone(t, Synth.Note(n), 2.4f, 0.35f, Synth.Piano, pan: p);
                foreach (var n in new[] { "A3", "E4", "C#5", "E5" }) s.Tone(1.5f, Synth.Note(n), 2.0f, 0.22f, Synth.Piano);
                s.PadChord(1.2f, 2.3f, 0.06f, "A3", "E4", "C#5");
                s.Reverb(0.55f); s.Normalize();
                return s;
            case "chime-win8":
                s = new Synth(2.6f);
                s.PadChord(0, 2.5f, 0.07f, "F3", "C4", "A4");
                s.Tone(0.1f, Synth.Note("C5"), 1.8f, 0.35f, Synth.Soft, pan: -0.3f);
                s.Tone(0.32f, Synth.Note("G5"), 1.8f, 0.32f, Synth.Soft, pan: 0.3f);
                s.Tone(0.32f, Synth.Note("A5"), 1.6f, 0.18f, Synth.Glass, pan: 0.1f);
                s.Reverb(0.5f); s.Normalize();
                return s;
            case "chime-win10":
                s = new Synth(2.6f);
                foreach (var (t, n, p) in new[] { (0.0f, "G4", -0.4f), (0.12f, "D5", 0.0f), (0.24f, "B5", 0.4f) })
                    s.Tone(t, Synth.Note(n), 1.9f, 0.3f, Synth.Soft, pan: p);
                s.Tone(0.5f, Synth.Note("E6"), 1.6f, 0.14f, Synth.Glass, pan: 0.2f);
                s.PadChord(0, 2.4f, 0.06f, "G3", "D4", "B4");
                s.Reverb(0.45f); s.Normalize();
                return s;
            case "chime-linux":
                s = new Synth(2.8f);
                s.Tone(0, 70, 0.5f, 0.6f, new[] { (1f, 1f, 0.12f), (1.5f, 0.3f, 0.08f) });
                foreach (var (t, n, p) in new[] { (0.0f, "D4", -0.3f), (0.18f, "F#4", 0.1f), (0.36f, "A4", 0.3f), (0.54f, "B4", -0.1f), (0.8f, "D5", 0.2f) })
                    s.Tone(t, Synth.Note(n), 1.2f, 0.4f, Synth.Marimba, pan: p);
                s.Tone(0.8f, Synth.Note("A4"), 1.4f, 0.25f, Synth.Marimba, pan: -0.2f);
                s.PadChord(0.6f, 2.1f, 0.05f, "D3", "A3", "F#4");
                s.Reverb(0.4f); s.Normalize();
                return s;
            case "logon":
                s = new Synth(1.4f);
                s.Tone(0, Synth.Note("G4"), 1.0f, 0.4f, Synth.Soft, pan: -0.2f);
                s.Tone(0.16f, Synth.Note("D5"), 1.1f, 0.4f, Synth.Soft, pan: 0.2f);
                s.Reverb(0.4f); s.Normalize(-3);
                return s;
            case "logoff":
                s = new Synth(1.4f);
                s.Tone(0, Synth.Note("D5"), 1.0f, 0.4f, Synth.Soft, pan: 0.2f);
                s.Tone(0.16f, Synth.Note("G4"), 1.1f, 0.4f, Synth.Soft, pan: -0.2f);
                s.Reverb(0.4f); s.Normalize(-3);
                return s;
            case "farewell-xp":
                s = new Synth(2.6f);
                s.PadChord(0, 2.4f, 0.07f, "A3", "D4", "F#4");
                foreach (var (t, n, p) in new[] { (0.0f, "A5", 0.4f), (0.25f, "F#5", 0.1f), (0.5f, "D5", -0.2f), (0.8f, "A4", -0.4f) })
                    s.Tone(t, Synth.Note(n), 1.7f, 0.3f, Synth.Bell, pan: p);
                s.Reverb(0.5f); s.Normalize();
                return s;
            case "farewell-vista":
                s = new Synth(2.8f);
                s.PadChord(0, 2.7f, 0.08f, "C3", "G3", "E4");
                foreach (var (t, n, p) in new[] { (0.1f, "D6", 0.4f), (0.4f, "B5", -0.1f), (0.7f, "G5", 0.3f), (1.0f, "E5", -0.4f) })
                    s.Tone(t, Synth.Note(n), 1.7f, 0.22f, Synth.Glass, pan: p);
                s.Reverb(0.7f, 0.86f); s.Normalize();
                return s;
            case "farewell-win7":
                s = new Synth(2.6f);
                foreach (var (t, n, p) in new[] { (0.0f, "C#5", 0.3f), (0.3f, "G#4", -0.2f), (0.6f, "E4", 0.4f) })
                    s.Tone(t, Synth.Note(n), 1.9f, 0.35f, Synth.Piano, pan: p);
                foreach (var n in new[] { "A2", "E3", "A3" }) s.Tone(0.95f, Synth.Note(n), 1.6f, 0.2f, Synth.Piano);
                s.Reverb(0.55f); s.Normalize();
                return s;
            case "farewell-win8":
                s = new Synth(2.0f);
                s.PadChord(0, 1.9f, 0.06f, "F3", "C4");
                s.Tone(0.05f, Synth.Note("G5"), 1.4f, 0.32f, Synth.Soft, pan: 0.3f);
                s.Tone(0.28f, Synth.Note("C5"), 1.5f, 0.35f, Synth.Soft, pan: -0.3f);
                s.Reverb(0.5f); s.Normalize();
                return s;
            case "farewell-win10":
                s = new Synth(2.0f);
                foreach (var (t, n, p) in new[] { (0.0f, "B5", 0.4f), (0.12f, "D5", 0.0f), (0.24f, "G4", -0.4f) })
                    s.Tone(t, Synth.Note(n), 1.6f, 0.3f, Synth.Soft, pan: p);
                s.PadChord(0.1f, 1.8f, 0.05f, "G3", "D4");
                s.Reverb(0.45f); s.Normalize();
                return s;
            case "farewell-linux":
                s = new Synth(2.2f);
                foreach (var (t, n, p) in new[] { (0.0f, "D5", 0.2f), (0.18f, "B4", -0.1f), (0.36f, "A4", 0.3f), (0.54f, "F#4", 0.1f), (0.72f, "D4", -0.3f) })
                    s.Tone(t, Synth.Note(n), 1.1f, 0.4f, Synth.Marimba, pan: p);
                s.Tone(0.72f, 62, 0.5f, 0.5f, new[] { (1f, 1f, 0.12f), (1.5f, 0.3f, 0.08f) });
                s.Reverb(0.4f); s.Normalize();
                return s;
        }
        throw new ArgumentException(name);
    }

    public static void Run()
    {
        var names = Descriptions.Keys.ToArray();
        var wavs = new byte[names.Length][];
        // Each pass has its own Synth and fills only its own slot, so no lock is needed. If one
        // fails, no file of this run has been written yet.
        Parallel.For(0, names.Length, i => wavs[i] = Make(names[i]).Wav());
        for (int i = 0; i < names.Length; i++) Out.Bytes($"sounds/{names[i]}.wav", wavs[i]);
        Console.WriteLine($"sounds: {names.Length} sounds");
    }
}
