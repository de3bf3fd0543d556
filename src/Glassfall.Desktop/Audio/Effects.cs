/*
 * Synthesizes short sounds straight into a caller's sample buffer, at the rate set by Synth. Tonal
 * jingles place notes by start time through Voices, while most one-shot sounds hand Each a formula
 * of time in seconds, which it evaluates sample by sample and adds to what the buffer already
 * holds. Several formulas carry a running phase or filter state between calls, so they depend on
 * being called once per sample in rising order. Sounds with noise draw from the caller's generator
 * by reference, so the number and order of draws decide both their own sound and the generator's
 * state afterwards.
 */
using Glassfall.Desktop.Art;

namespace Glassfall.Desktop.Audio;

/// <summary>The short sounds of play and menus. Each writes into a buffer of the clip's length; past its natural end it is silent.</summary>
internal static class Effects
{
    private const float Tau = MathF.PI * 2f;
    private const int Rate = Synth.SampleRate;

    public static void LevelClear(float[] b)
    {
        // C major climbing to the octave, then the chord rings.
        float[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            Voices.Note(b, i * 0.11f, 0.12f, Synth.MidiToHz(notes[i]), 0.5f, Voices.Kind.Bell, false);
            Voices.Note(b, i * 0.11f, 0.1f, Synth.MidiToHz(notes[i]), 0.25f, Voices.Kind.Triangle, false);
        }
        // The arpeggio notes start at 0, 0.11, 0.22 and 0.33 s, so this chord enters after the
        // last of them has begun.
        foreach (var n in new float[] { 72, 76, 79, 84 }) Voices.Note(b, 0.46f, 0.6f, Synth.MidiToHz(n), 0.22f, Voices.Kind.Bell, false);
        Voices.Note(b, 0.46f, 0.5f, Synth.MidiToHz(48), 0.35f, Voices.Kind.Bass, false);
    }

    public static void LevelFail(float[] b)
    {
        // Four falling notes, the last one sagging.
        float[] notes = [67, 66, 65, 64];
        for (var i = 0; i < 3; i++) Voices.Note(b, i * 0.28f, 0.24f, Synth.MidiToHz(notes[i]), 0.4f, Voices.Kind.Triangle, false);
        // 0.84 s is 3 × 0.28, the next slot in the rhythm of the three notes above.
        var start = (int)(0.84f * Rate);
        var phase = 0f;
        for (var i = 0; i < (int)(0.9f * Rate); i++)
        {
            var t = i / (float)Rate;
            // Pitch sinks 1.5 semitones per second, 1.35 by the end, with a 1% wobble six times a
            // second.
            var hz = Synth.MidiToHz(notes[3] - 1.5f * t) * (1f + 0.01f * MathF.Sin(Tau * 6f * t));
            // Phase is summed in cycles because hz changes with each sample; hz * t would make the
            // pitch drift wrongly.
            phase += hz / Rate;
            var env = Math.Min(1f, t / 0.01f) * Math.Max(0f, 1f - t / 0.9f);
            // The fraction of the phase becomes a triangle: 0 gives -1, 0.5 gives 1.
            Voices.Add(b, start + i, (1f - 4f * MathF.Abs(phase - MathF.Floor(phase) - 0.5f)) * env * 0.4f, false);
        }
    }

    public static void Click(float[] b)
    {
        // By the 50 ms cut the sines have decayed to about 0.1% and 1%, so the end needs no fade.
        Each(b, 0.05f, t => MathF.Sin(Tau * 1900f * t) * MathF.Exp(-t * 140f) + 0.4f * MathF.Sin(Tau * 950f * t) * MathF.Exp(-t * 90f));
    }

    public static void SlingPull(float[] b)
    {
        // A rubber creak: a buzz whose pulses speed up as the band stretches.
        var phase = 0f;
        Each(b, 0.48f, t =>
        {
            // Pulses per second, from 38 up to 110 at 0.48 s.
            var rate = 38f + 150f * t;
            phase += rate / Rate;
            var pulse = MathF.Exp(-(phase - MathF.Floor(phase)) * 9f);
            // With t also inside the bracket, the heard pitch is 260 + 400t, reaching about 452
            // Hz.
            var tone = MathF.Sin(Tau * (260f + 200f * t) * t);
            var env = Math.Min(1f, t / 0.04f) * Math.Max(0f, 1f - t / 0.48f);
            return pulse * tone * env;
        });
    }

    public static void GroundTap(float[] b, ref ArtRandom rng)
    {
        var noise = Noise(b.Length, ref rng, 0.97f);
        var phase = 0f;
        Each(b, 0.24f, t =>
        {
            // The thump drops from 90 Hz towards 50 Hz.
            phase += (50f + 40f * MathF.Exp(-t * 25f)) / Rate;
            return MathF.Sin(Tau * phase) * MathF.Exp(-t * 18f) + 0.5f * noise[(int)(t * Rate)] * MathF.Exp(-t * 35f);
        });
    }

    public static void WoodTap(float[] b, ref ArtRandom rng)
    {
        var noise = Noise(b.Length, ref rng, 0.4f);
        Each(b, 0.2f, t =>
            0.7f * MathF.Sin(Tau * 620f * t) * MathF.Exp(-t * 38f)
            + 0.4f * MathF.Sin(Tau * 1290f * t) * MathF.Exp(-t * 55f)
            + 0.25f * MathF.Sin(Tau * 240f * t) * MathF.Exp(-t * 30f)
            + 0.3f * noise[(int)(t * Rate)] * MathF.Exp(-t * 200f));
    }

    /// <summary>
    /// Higher partials die sooner: 2150 Hz decays at rate 7, 8720 Hz at 16.
    /// </summary>
    public static void BottleClink(float[] b)
    {
        // Glass rings at partials that are not harmonics of each other.
        Each(b, 0.7f, t =>
            0.6f * MathF.Sin(Tau * 2150f * t) * MathF.Exp(-t * 7f)
            + 0.35f * MathF.Sin(Tau * 5330f * t) * MathF.Exp(-t * 11f)
            + 0.2f * MathF.Sin(Tau * 8720f * t) * MathF.Exp(-t * 16f)
            + 0.3f * MathF.Sin(Tau * 3470f * t) * MathF.Exp(-t * 9f));
    }

    public static void BallThrow(float[] b, ref ArtRandom rng)
    {
        // Noise through a resonator whose centre sweeps up, swelling and fading.
        float y1 = 0, y2 = 0;
        // A lambda cannot capture a ref parameter, so the draws use a local that is stored back at
        // the end.
        var localRng = rng;
        Each(b, 0.38f, t =>
        {
            var centre = 300f + 1500f * t / 0.38f;
            // The resonator's pole radius must stay below 1 or the output grows without limit;
            // nearer 1 rings longer and narrower.
            var r = 0.985f;
            var theta = Tau * centre / Rate;
            var x = localRng.Next() * 2f - 1f;
            var y = x * (1 - r) + 2 * r * MathF.Cos(theta) * y1 - r * r * y2;
            y2 = y1;
            y1 = y;
            var env = MathF.Sin(MathF.PI * Math.Min(1f, t / 0.38f));
            return y * env * env;
        });
        rng = localRng;
    }

    public static void BottleBreak(float[] b, ref ArtRandom rng)
    {
        // A bright crash, then scattered pings of falling pieces.
        var noise = Noise(b.Length, ref rng, 0.15f);
        Each(b, 0.5f, t => noise[(int)(t * Rate)] * MathF.Exp(-t * 11f) * (t < 0.003f ? t / 0.003f : 1f));
        for (var i = 0; i < 14; i++)
        {
            var at = rng.Range(0.01f, 0.55f);
            var hz = rng.Range(2500f, 7500f);
            // Later pieces are quieter: one at 0.5 s has half its drawn level.
            var amp = rng.Range(0.15f, 0.45f) * (1f - at);
            var decay = rng.Range(18f, 40f);
            var first = (int)(at * Rate);
            for (var k = 0; k < (int)(0.25f * Rate); k++)
            {
                var t = k / (float)Rate;
                Voices.Add(b, first + k, amp * MathF.Sin(Tau * hz * t) * MathF.Exp(-t * decay), false);
            }
        }
    }

    public static void BrickHit(float[] b, ref ArtRandom rng)
    {
        var noise = Noise(b.Length, ref rng, 0.6f);
        var phase = 0f;
        Each(b, 0.32f, t =>
        {
            phase += (95f + 60f * MathF.Exp(-t * 30f)) / Rate;
            return 0.8f * MathF.Sin(Tau * phase) * MathF.Exp(-t * 16f) + 0.6f * noise[(int)(t * Rate)] * MathF.Exp(-t * 22f);
        });
    }

    public static void Blip(float[] b)
    {
        Each(b, 0.08f, t => MathF.Sin(Tau * 660f * t) * Math.Min(1f, t / 0.005f) * Math.Max(0f, 1f - t / 0.08f));
    }

    /// <summary>Writes f(t) for the first <paramref name="seconds"/> of the buffer.</summary>
    private static void Each(float[] b, float seconds, Func<float, float> f)
    {
        // A buffer shorter than the sound cuts it off; an empty one gets nothing.
        var n = Math.Min(b.Length, (int)(seconds * Rate));
        for (var i = 0; i < n; i++) b[i] += f(i / (float)Rate);
    }

    /// <summary>Seeded noise, smoothed by <paramref name="smoothing"/> (0 white, towards 1 darker).</summary>
    private static float[] Noise(int length, ref ArtRandom rng, float smoothing)
    {
        // One spare element covers an index computed from t that rounds up to the buffer's length.
        var n = new float[length + 1];
        var y = 0f;
        for (var i = 0; i < n.Length; i++)
        {
            y = y * smoothing + (rng.Next() * 2f - 1f) * (1f - smoothing);
            // Undoes the level lost to smoothing, with the divisor held at 0.05 or more: 0.97
            // gives a gain of 10, not about 17.
            n[i] = y / Math.Max(0.05f, 1f - smoothing) * 0.5f;
        }
        return n;
    }
}
