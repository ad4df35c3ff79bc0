namespace Quillo.Tools;

/// <summary>
/// The play music: eight bars of 4/4 at 120 bpm (16 s) in C major, a pulse-wave melody over a bouncing
/// triangle bass, a quiet arpeggio in the second half and soft drums. Every sound is written round the
/// loop (a tail that runs past the end carries on at the start), so the loop joins without a seam.
/// </summary>
internal static class Music
{
    private const double Step = 0.125;          // a sixteenth note at 120 bpm
    private const int Bars = 8;
    private static readonly int Length = (int)Math.Round(Bars * 16 * Step * Wav.Rate);

    // One bar per line, each note a name and a length in eighths; the chords under the bars follow.
    private static readonly string[] Melody =
    [
        "E5 1 G5 1 C6 2 B5 1 G5 1 E5 2",
        "D5 1 G5 1 B5 2 A5 1 G5 1 D5 2",
        "C5 1 E5 1 A5 2 G5 1 E5 1 C5 1 E5 1",
        "F5 2 A5 1 G5 1 F5 1 E5 1 D5 2",
        "E5 1 G5 1 C6 2 D6 1 C6 1 G5 2",
        "B5 1 A5 1 G5 1 D5 1 G5 2 B5 2",
        "A5 1 C6 1 A5 1 F5 1 G5 1 A5 1 G5 1 F5 1",
        "D5 2 G5 1 F5 1 E5 1 D5 1 B4 2",
    ];

    private static readonly string[] Chords = ["C3 E3 G3", "G2 B2 D3", "A2 C3 E3", "F2 A2 C3", "C3 E3 G3", "G2 B2 D3", "F2 A2 C3", "G2 B2 D3"];

    public static void WriteAll(string assets) => Wav.Write(Path.Combine(assets, "Audio", "music.wav"), Render());

    public static float[] Render()
    {
        var lead = new float[Length];
        var mix = new float[Length];
        for (var bar = 0; bar < Bars; bar++)
        {
            var barStart = bar * 16 * Step;
            var t = barStart;
            var tokens = Melody[bar].Split(' ');
            for (var k = 0; k < tokens.Length; k += 2)
            {
                var eighths = int.Parse(tokens[k + 1], System.Globalization.CultureInfo.InvariantCulture);
                var seconds = eighths * 2 * Step;
                Tone(lead, t, seconds * 0.85, Frequency(tokens[k]), Pulse, 0.3f, release: 0.08);
                t += seconds;
            }

            var chord = Chords[bar].Split(' ').Select(Frequency).ToArray();
            var root = chord[0];
            // Bass: root and octave bouncing in eighths, the fifth as a pickup before the bar ends.
            double[] bass = [root, root * 2, root, root * 2, root, root * 2, chord[2], root * 2];
            for (var e = 0; e < 8; e++) Tone(mix, barStart + e * 2 * Step, 2 * Step * 0.6, bass[e], Triangle, 0.34f, release: 0.04);

            // The arpeggio joins in the second half to lift the repeat of the tune.
            if (bar >= 4)
            {
                int[] order = [0, 1, 2, 3, 2, 1, 0, 1];
                for (var s = 0; s < 16; s++)
                {
                    var i = order[s % 8];
                    var f = (i < 3 ? chord[i] : root * 2) * 4;
                    Tone(mix, barStart + s * Step, Step * 0.5, f, Square, 0.055f, release: 0.05);
                }
            }

            // Drums: kick on one and three, a soft snare on two and four, closed hats on the off-beats.
            for (var s = 0; s < 16; s++)
            {
                var at = barStart + s * Step;
                if (s is 0 or 8 || (bar == Bars - 1 && s == 14)) Kick(mix, at);
                if (s is 4 or 12) Snare(mix, at, 1000 + bar * 16 + s);
                if (s % 4 == 2) Hat(mix, at, 2000 + bar * 16 + s, 1f);
                else if (s % 2 == 1) Hat(mix, at, 3000 + bar * 16 + s, 0.45f);
            }
        }

        // A dotted-eighth echo on the lead gives it room; it too wraps round the loop.
        var echo = (int)Math.Round(3 * Step * Wav.Rate);
        for (var i = 0; i < Length; i++)
            mix[i] += lead[i] + 0.3f * lead[Wrap(i - echo)] + 0.12f * lead[Wrap(i - 2 * echo)];

        var mean = mix.Average();
        var peak = mix.Max(s => MathF.Abs(s - mean));
        for (var i = 0; i < Length; i++) mix[i] = (mix[i] - mean) * (0.45f / peak);
        return mix;
    }

    private static int Wrap(long i) => (int)(((i % Length) + Length) % Length);

    private static double Frequency(string note)
    {
        var names = "C D EF G A B";
        var semitone = names.IndexOf(note[0]);
        var sharp = note[1] == '#';
        var octave = note[sharp ? 2 : 1] - '0';
        var midi = 12 * (octave + 1) + semitone + (sharp ? 1 : 0);
        return 440 * Math.Pow(2, (midi - 69) / 12.0);
    }

    // Waveforms built from a few harmonics each: chiptune colours without the harsh aliasing of ideal edges.
    private static float Pulse(double phase) => Harmonics(phase, 10, n => MathF.Sin(n * MathF.PI * 0.25f) / n, cosine: true);
    private static float Square(double phase) => Harmonics(phase, 7, n => n % 2 == 1 ? 1f / n : 0f, cosine: false);
    private static float Triangle(double phase) => Harmonics(phase, 7, n => n % 2 == 1 ? ((n / 2) % 2 == 0 ? 1f : -1f) / (n * n) : 0f, cosine: false);

    private static float Harmonics(double phase, int count, Func<int, float> amplitude, bool cosine)
    {
        var sum = 0.0;
        for (var n = 1; n <= count; n++)
        {
            var a = amplitude(n);
            if (a != 0) sum += a * (cosine ? Math.Cos(n * phase) : Math.Sin(n * phase));
        }
        return (float)sum;
    }

    /// <summary>Adds a note: a quick attack, a gentle fall to a sustain level, then a release to silence.</summary>
    private static void Tone(float[] buffer, double start, double gate, double freq, Func<double, float> wave, float gain, double release)
    {
        var first = (long)Math.Round(start * Wav.Rate);
        var count = (int)((gate + release) * Wav.Rate);
        var phase = 0.0;
        var norm = 1f / Math.Max(1e-3f, Peak(wave));
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)Wav.Rate;
            // A late, slight vibrato on held notes, as a chip player would add.
            var vibrato = 1 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Clamp((t - 0.12) / 0.15, 0, 1);
            phase += 2 * Math.PI * freq * vibrato / Wav.Rate;
            var env = t < 0.006 ? t / 0.006 : 0.7 + 0.3 * Math.Exp(-(t - 0.006) / 0.09);
            if (t > gate) env *= 1 - (t - gate) / release;
            buffer[Wrap(first + i)] += (float)(wave(phase) * norm * env * gain);
        }
    }

    private static float Peak(Func<double, float> wave)
    {
        var peak = 0f;
        for (var i = 0; i < 512; i++) peak = MathF.Max(peak, MathF.Abs(wave(i * 2 * Math.PI / 512)));
        return peak;
    }

    private static void Kick(float[] buffer, double start)
    {
        var first = (long)Math.Round(start * Wav.Rate);
        var count = (int)(0.3 * Wav.Rate);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)Wav.Rate;
            phase += 2 * Math.PI * (48 + 100 * Math.Exp(-t / 0.03)) / Wav.Rate;
            var env = Math.Min(1, t / 0.002) * Math.Exp(-t / 0.11) * (1 - (double)i / count);
            buffer[Wrap(first + i)] += (float)(Math.Sin(phase) * env * 0.42);
        }
    }

    /// <summary>A soft snare: band-limited noise over a short low tone.</summary>
    private static void Snare(float[] buffer, double start, int seed)
    {
        var rng = new Random(seed);
        var first = (long)Math.Round(start * Wav.Rate);
        var count = (int)(0.22 * Wav.Rate);
        double low = 0, lower = 0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)Wav.Rate;
            var n = rng.NextDouble() * 2 - 1;
            low += (n - low) * 0.45;
            lower += (low - lower) * 0.08;
            var noise = (low - lower) * Math.Exp(-t / 0.06);
            var tone = Math.Sin(2 * Math.PI * 190 * t) * Math.Exp(-t / 0.04);
            var env = Math.Min(1, t / 0.001) * (1 - (double)i / count);
            buffer[Wrap(first + i)] += (float)((noise * 0.5 + tone * 0.25) * env * 0.5);
        }
    }

    /// <summary>A closed hi-hat: high-passed noise, very short.</summary>
    private static void Hat(float[] buffer, double start, int seed, float level)
    {
        var rng = new Random(seed);
        var first = (long)Math.Round(start * Wav.Rate);
        var count = (int)(0.06 * Wav.Rate);
        double low = 0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)Wav.Rate;
            var n = rng.NextDouble() * 2 - 1;
            low += (n - low) * 0.3;
            var env = Math.Min(1, t / 0.0005) * Math.Exp(-t / 0.015) * (1 - (double)i / count);
            buffer[Wrap(first + i)] += (float)((n - low) * env * 0.07 * level);
        }
    }
}
