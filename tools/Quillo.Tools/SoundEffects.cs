/*
 * Synthesises the game's sound effects sample by sample and writes each one as a WAV file under
 * the Audio folder. Each recipe allocates a silent float buffer at Wav.Rate, fills it from sine
 * tones, noise or both, and ends by passing it through FadeOut. The melodic effects are built only
 * from AddBell calls, which mix into the same buffer, so notes may overlap. Noise generators have
 * fixed seeds, so a recipe doesn't vary from run to run.
 */
namespace Quillo.Tools;

/// <summary>The game's effects, synthesised: short, bright and free of clicks at their ends.</summary>
internal static class SoundEffects
{
    public static void WriteAll(string assets)
    {
        var audio = Path.Combine(assets, "Audio");
        Wav.Write(Path.Combine(audio, "btn_clk.wav"), ButtonClick());
        Wav.Write(Path.Combine(audio, "playerDead.wav"), PlayerDead());
        Wav.Write(Path.Combine(audio, "obs_break.wav"), Break());
        Wav.Write(Path.Combine(audio, "diamond_Touch.wav"), Diamond());
        Wav.Write(Path.Combine(audio, "Winner.wav"), Winner());
        Wav.Write(Path.Combine(audio, "goal_done.wav"), GoalDone());
        Wav.Write(Path.Combine(audio, "finale.wav"), Finale());
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * Wav.Rate)];

    /// <summary>
    /// Rises linearly from 0 to 1 over the attack, then decays exponentially: one decay time after
    /// the peak it is at about 0.37. It never quite reaches zero, which is why the recipes still
    /// need FadeOut.
    /// </summary>
    private static float Env(float t, float attack, float decay) => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>A soft wooden tick.</summary>
    private static float[] ButtonClick()
    {
        var s = Buffer(0.06f);
        var rng = new Random(7);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Wav.Rate;
            var tone = MathF.Sin(2 * MathF.PI * 1400 * t) * 0.6f + MathF.Sin(2 * MathF.PI * 2300 * t) * 0.25f;
            // The noise has its own 3 ms decay instead of Env, so it is at full strength from the
            // first sample while the tone is still ramping up.
            var noise = (float)(rng.NextDouble() * 2 - 1) * MathF.Exp(-t / 0.003f) * 0.5f;
            s[i] = (tone * Env(t, 0.001f, 0.012f) + noise) * 0.7f;
        }
        return FadeOut(s, 0.01f);
    }

    /// <summary>A falling, wobbling tone.</summary>
    private static float[] PlayerDead()
    {
        var s = Buffer(0.7f);
        var phase = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Wav.Rate;
            var f = 520 * MathF.Pow(0.18f, t / 0.7f) * (1 + 0.04f * MathF.Sin(2 * MathF.PI * 18 * t));
            // The pitch changes at every sample, so phase is accumulated; computing sin(2πft) from
            // the current f would bend the pitch wrongly. The glide runs from 520 Hz to 520 ×
            // 0.18, about 94 Hz, at 0.7 s.
            phase += 2 * Math.PI * f / Wav.Rate;
            var v = MathF.Sin((float)phase);
            var square = MathF.Sign(v) * 0.35f + v * 0.65f;
            s[i] = square * Env(t, 0.005f, 0.3f) * 0.55f;
        }
        return FadeOut(s, 0.05f);
    }

    /// <summary>A crunchy shatter: filtered noise with a low thump.</summary>
    private static float[] Break()
    {
        var s = Buffer(0.35f);
        var rng = new Random(11);
        var lp = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Wav.Rate;
            var n = (float)(rng.NextDouble() * 2 - 1);
            // A one-pole low-pass: lp moves 35% of the way to each new noise value, dulling the
            // hiss.
            lp += (n - lp) * 0.35f;
            var crackle = rng.NextDouble() < 0.02 ? (float)(rng.NextDouble() * 2 - 1) : 0f;
            // The phase is (140 − 200t)·t, so the heard pitch is its slope, 140 − 400t, which
            // falls to zero just as the 0.35 s buffer ends.
            var thump = MathF.Sin(2 * MathF.PI * (140 - 200 * t) * t) * MathF.Exp(-t / 0.05f);
            s[i] = (lp * Env(t, 0.002f, 0.08f) * 0.9f + crackle * Env(t, 0.001f, 0.12f) * 0.6f + thump * 0.6f) * 0.7f;
        }
        return FadeOut(s, 0.04f);
    }

    /// <summary>Two quick bell notes going up.</summary>
    private static float[] Diamond()
    {
        var s = Buffer(0.45f);
        AddBell(s, 0f, 1318.5f, 0.25f, 0.5f);
        AddBell(s, 0.07f, 1975.5f, 0.3f, 0.5f);
        return FadeOut(s, 0.05f);
    }

    /// <summary>A bright rising arpeggio ending on a held chord.</summary>
    private static float[] Winner()
    {
        var s = Buffer(1.3f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var k = 0; k < notes.Length; k++) AddBell(s, k * 0.11f, notes[k], 0.5f, 0.32f);
        AddBell(s, 0.45f, 1318.5f, 0.7f, 0.25f);
        AddBell(s, 0.45f, 783.99f, 0.7f, 0.2f);
        return FadeOut(s, 0.15f);
    }

    /// <summary>A goal met: a quick rising third and fifth, brighter than a pickup's two notes.</summary>
    private static float[] GoalDone()
    {
        var s = Buffer(0.6f);
        AddBell(s, 0f, 1046.5f, 0.22f, 0.4f);
        AddBell(s, 0.06f, 1318.5f, 0.25f, 0.4f);
        AddBell(s, 0.12f, 1568f, 0.4f, 0.45f);
        return FadeOut(s, 0.08f);
    }

    /// <summary>The last level cleared: a fanfare climbing two octaves to a long, shimmering chord.</summary>
    private static float[] Finale()
    {
        var s = Buffer(2.6f);
        // The seventh note starts at 6 × 0.075 = 0.45 s, ahead of the chord at 0.6 s.
        float[] run = [523.25f, 659.25f, 783.99f, 1046.5f, 1318.5f, 1568f, 2093f];
        for (var k = 0; k < run.Length; k++) AddBell(s, k * 0.075f, run[k], 0.35f, 0.22f);
        foreach (var (f, g) in new[] { (523.25f, 0.2f), (659.25f, 0.18f), (783.99f, 0.18f), (1046.5f, 0.2f), (1568f, 0.12f) })
        {
            AddBell(s, 0.6f, f, 1.4f, g);
            AddBell(s, 0.6f, f * 1.003f, 1.4f, g * 0.5f);   // a slight detune makes the chord shimmer
        }
        return FadeOut(s, 0.4f);
    }

    /// <summary>
    /// Adds to what the buffer already holds, without clamping, so the gains of overlapping notes
    /// add up. A note is cut off at the buffer's end, and start must not be negative.
    /// </summary>
    private static void AddBell(float[] s, float start, float freq, float decay, float gain)
    {
        var first = (int)(start * Wav.Rate);
        for (var i = first; i < s.Length; i++)
        {
            var t = (i - first) / (float)Wav.Rate;
            // The overtone sits slightly off the octave, at 2.01 times the pitch, and dies away
            // faster than the fundamental.
            var v = MathF.Sin(2 * MathF.PI * freq * t) + 0.35f * MathF.Sin(2 * MathF.PI * freq * 2.01f * t) * MathF.Exp(-t / (decay * 0.4f));
            s[i] += v * Env(t, 0.004f, decay) * gain;
        }
    }

    /// <summary>
    /// Scales the tail in place, working backwards: the last sample is multiplied by 0, the one
    /// before by 1/n, and so on. A fade longer than the buffer is shortened to fit.
    /// </summary>
    private static float[] FadeOut(float[] s, float seconds)
    {
        var n = Math.Min(s.Length, (int)(seconds * Wav.Rate));
        for (var i = 0; i < n; i++) s[s.Length - 1 - i] *= i / (float)n;
        return s;
    }
}
