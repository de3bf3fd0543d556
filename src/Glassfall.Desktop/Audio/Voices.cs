using Glassfall.Desktop.Art;

namespace Glassfall.Desktop.Audio;

/// <summary>The instruments: simple oscillators with envelopes, written into a buffer that wraps around.</summary>
internal static class Voices
{
    private const float Tau = MathF.PI * 2f;
    private const int Rate = Synth.SampleRate;

    public enum Kind
    {
        Sine,
        Triangle,
        Flute,
        Bell,
        Pluck,
        Pad,
        Bass,
    }

    /// <summary>Adds one note. With <paramref name="wrap"/> the tail past the end continues at the start (for loops).</summary>
    public static void Note(float[] buffer, float start, float duration, float hz, float amp, Kind kind, bool wrap)
    {
        var (attack, release) = kind switch
        {
            Kind.Pluck => (0.004f, 0.35f),
            Kind.Bell => (0.003f, 0.9f),
            Kind.Pad => (0.25f, 0.6f),
            Kind.Flute => (0.05f, 0.18f),
            Kind.Bass => (0.01f, 0.12f),
            _ => (0.01f, 0.15f),
        };
        var total = duration + release;
        var n = (int)(total * Rate);
        var first = (int)(start * Rate);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            float env;
            if (t < attack) env = t / attack;
            else if (t < duration) env = 1f;
            else env = 1f - (t - duration) / release;
            // Struck and plucked voices also fade while held.
            if (kind is Kind.Pluck) env *= MathF.Exp(-t * 3.2f);
            if (kind is Kind.Bell) env *= MathF.Exp(-t * 2.2f);
            if (kind is Kind.Bass) env *= 0.75f + 0.25f * MathF.Exp(-t * 6f);
            var f = hz;
            if (kind == Kind.Flute && t > 0.12f) f *= 1f + 0.004f * MathF.Sin(Tau * 5.2f * t);
            phase += f / Rate;
            phase -= MathF.Floor(phase);
            float s;
            switch (kind)
            {
                case Kind.Triangle:
                    s = 1f - 4f * MathF.Abs(phase - 0.5f);
                    break;
                case Kind.Flute:
                    s = MathF.Sin(Tau * phase) + 0.18f * MathF.Sin(2 * Tau * phase) + 0.06f * MathF.Sin(3 * Tau * phase);
                    break;
                case Kind.Bell:
                    // Two-operator FM: the bright partials die faster than the tone.
                    var index = 2.2f * MathF.Exp(-t * 5f);
                    s = MathF.Sin(Tau * phase + index * MathF.Sin(Tau * phase * 3.5f));
                    break;
                case Kind.Pluck:
                    var bright = MathF.Exp(-t * 9f);
                    s = MathF.Sin(Tau * phase) + bright * (0.5f * MathF.Sin(2 * Tau * phase) + 0.3f * MathF.Sin(3 * Tau * phase) + 0.15f * MathF.Sin(5 * Tau * phase));
                    break;
                case Kind.Pad:
                    s = MathF.Sin(Tau * phase) + 0.3f * MathF.Sin(Tau * phase * 2.003f) + 0.12f * (1f - 4f * MathF.Abs(phase - 0.5f));
                    break;
                case Kind.Bass:
                    s = MathF.Sin(Tau * phase) + 0.25f * (1f - 4f * MathF.Abs(phase - 0.5f));
                    break;
                default:
                    s = MathF.Sin(Tau * phase);
                    break;
            }
            Add(buffer, first + i, s * env * amp, wrap);
        }
    }

    public static void Kick(float[] buffer, float start, float amp, bool wrap)
    {
        var n = (int)(0.3f * Rate);
        var first = (int)(start * Rate);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var f = 45f + 75f * MathF.Exp(-t * 30f);
            phase += f / Rate;
            Add(buffer, first + i, MathF.Sin(Tau * phase) * MathF.Exp(-t * 11f) * amp, wrap);
        }
    }

    /// <summary>A short filtered noise tick: hat, shaker or the slap of a hand drum.</summary>
    public static void Tick(float[] buffer, float start, float amp, float decay, float brightness, ref ArtRandom rng, bool wrap)
    {
        var n = (int)(Math.Min(0.4f, 6f / decay) * Rate);
        var first = (int)(start * Rate);
        var low = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var white = rng.Next() * 2f - 1f;
            low += (white - low) * (1f - brightness);
            var s = white - low; // the high part of the noise
            Add(buffer, first + i, s * MathF.Exp(-t * decay) * amp, wrap);
        }
    }

    /// <summary>A tuned drum: a falling tone with a little noise.</summary>
    public static void Drum(float[] buffer, float start, float hz, float amp, ref ArtRandom rng, bool wrap)
    {
        var n = (int)(0.35f * Rate);
        var first = (int)(start * Rate);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            phase += hz * (1f + 0.5f * MathF.Exp(-t * 40f)) / Rate;
            var s = MathF.Sin(Tau * phase) * MathF.Exp(-t * 14f) + 0.2f * (rng.Next() * 2f - 1f) * MathF.Exp(-t * 60f);
            Add(buffer, first + i, s * amp, wrap);
        }
    }

    public static void Add(float[] buffer, int index, float value, bool wrap)
    {
        if (index < 0) return;
        if (index >= buffer.Length)
        {
            if (!wrap) return;
            index %= buffer.Length;
        }
        buffer[index] += value;
    }
}
