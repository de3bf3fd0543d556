using System.Runtime.CompilerServices;
using Glassfall.Desktop.Art;

namespace Glassfall.Desktop.Audio;

/// <summary>
/// The instruments: simple oscillators with envelopes, written into a buffer that wraps around. The loops
/// are compiled fully optimised at once: the first tune is made at start, before the runtime would get round to it.
/// </summary>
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

        /// <summary>Woody: a bar whose overtone, almost four times the tone, dies at once.</summary>
        Marimba,

        /// <summary>A plucked short-necked lute: many harmonics, the high ones fading first, a small drop in pitch at the pluck.</summary>
        Oud,

        /// <summary>A breathy end-blown flute: wide vibrato and air in the tone.</summary>
        Ney,

        /// <summary>A music box's tine: a clear tone with a bright clang at the strike.</summary>
        MusicBox,

        /// <summary>A slow, airy pad of three slightly detuned tones and a breath of noise.</summary>
        AirPad,

        /// <summary>A plucked upright bass.</summary>
        Upright,
    }

    /// <summary>Adds one note. With <paramref name="wrap"/> the tail past the end continues at the start (for loops).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Note(float[] buffer, float start, float duration, float hz, float amp, Kind kind, bool wrap)
    {
        var (attack, release) = kind switch
        {
            Kind.Pluck => (0.004f, 0.35f),
            Kind.Bell => (0.003f, 0.9f),
            Kind.Pad => (0.25f, 0.6f),
            Kind.Flute => (0.05f, 0.18f),
            Kind.Bass => (0.01f, 0.12f),
            Kind.Marimba => (0.002f, 0.12f),
            Kind.Oud => (0.002f, 0.25f),
            Kind.Ney => (0.08f, 0.25f),
            Kind.MusicBox => (0.002f, 1.2f),
            Kind.AirPad => (0.9f, 1.4f),
            Kind.Upright => (0.004f, 0.15f),
            _ => (0.01f, 0.15f),
        };
        var total = duration + release;
        var n = (int)(total * Rate);
        var first = (int)(start * Rate);
        var phase = 0f;
        // Overtones that are not whole multiples of the tone keep their own phase, so they never jump when the tone's wraps.
        var partial = 0f;
        var partialRatio = kind switch { Kind.Bell => 3.5f, Kind.Marimba => 3.93f, Kind.MusicBox => 5.4f, _ => 1f };
        float airLow = 0, detuneA = 0, detuneB = 0;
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
            if (kind is Kind.Marimba) env *= MathF.Exp(-t * 6f);
            if (kind is Kind.Oud) env *= MathF.Exp(-t * 2.6f);
            if (kind is Kind.MusicBox) env *= MathF.Exp(-t * 2.4f);
            if (kind is Kind.Upright) env *= MathF.Exp(-t * 3f);
            var f = hz;
            if (kind == Kind.Flute && t > 0.12f) f *= 1f + 0.004f * Sine(5.2f * t);
            if (kind == Kind.Ney && t > 0.15f) f *= 1f + 0.007f * Sine(4.6f * t);
            if (kind == Kind.Oud) f *= 1f + 0.012f * MathF.Exp(-t * 40f);
            phase += f / Rate;
            phase -= MathF.Floor(phase);
            partial += f * partialRatio / Rate;
            partial -= MathF.Floor(partial);
            float s;
            switch (kind)
            {
                case Kind.Triangle:
                    s = 1f - 4f * MathF.Abs(phase - 0.5f);
                    break;
                case Kind.Flute:
                    s = Sine(phase) + 0.18f * Sine(2 * phase) + 0.06f * Sine(3 * phase);
                    break;
                case Kind.Bell:
                    // Two-operator FM: the bright partials die faster than the tone.
                    var index = 2.2f * MathF.Exp(-t * 5f);
                    s = Sine(phase + index / Tau * Sine(partial));
                    break;
                case Kind.Marimba:
                    s = Sine(phase) + 0.45f * MathF.Exp(-t * 30f) * Sine(partial);
                    break;
                case Kind.Oud:
                    s = 0f;
                    for (var k = 1; k <= 6; k++) s += MathF.Exp(-t * 3.5f * k) / k * Sine(phase * k);
                    break;
                case Kind.Ney:
                    // Air: the high part of white noise, strongest at the start of the breath.
                    var white = Hash(first + i);
                    airLow += (white - airLow) * 0.35f;
                    s = Sine(phase) + 0.1f * Sine(2 * phase) + (0.12f + 0.25f * MathF.Exp(-t * 12f)) * (white - airLow);
                    break;
                case Kind.MusicBox:
                    s = Sine(phase) + 0.6f * MathF.Exp(-t * 14f) * Sine(partial);
                    break;
                case Kind.AirPad:
                    detuneA += f * 1.0035f / Rate;
                    detuneA -= MathF.Floor(detuneA);
                    detuneB += f * 0.9965f / Rate;
                    detuneB -= MathF.Floor(detuneB);
                    var breath = Hash(first + i);
                    airLow += (breath - airLow) * 0.02f;
                    s = Sine(phase) + 0.7f * Sine(detuneA) + 0.7f * Sine(detuneB) + 1.5f * airLow;
                    break;
                case Kind.Upright:
                    s = Sine(phase) + 0.35f * MathF.Exp(-t * 8f) * Sine(2 * phase);
                    break;
                case Kind.Pluck:
                    var bright = MathF.Exp(-t * 9f);
                    s = Sine(phase) + bright * (0.5f * Sine(2 * phase) + 0.3f * Sine(3 * phase) + 0.15f * Sine(5 * phase));
                    break;
                case Kind.Pad:
                    s = Sine(phase) + 0.3f * Sine(phase * 2.003f) + 0.12f * (1f - 4f * MathF.Abs(phase - 0.5f));
                    break;
                case Kind.Bass:
                    s = Sine(phase) + 0.25f * (1f - 4f * MathF.Abs(phase - 0.5f));
                    break;
                default:
                    s = Sine(phase);
                    break;
            }
            Add(buffer, first + i, s * env * amp, wrap);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
            Add(buffer, first + i, Sine(phase) * MathF.Exp(-t * 11f) * amp, wrap);
        }
    }

    /// <summary>A short filtered noise tick: hat, shaker or the slap of a hand drum.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
            Add(buffer, first + i, s * MathF.Exp(-t * decay) * Onset(t) * amp, wrap);
        }
    }

    /// <summary>A tuned drum: a falling tone with a little noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Drum(float[] buffer, float start, float hz, float amp, ref ArtRandom rng, bool wrap)
    {
        var n = (int)(0.35f * Rate);
        var first = (int)(start * Rate);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            phase += hz * (1f + 0.5f * MathF.Exp(-t * 40f)) / Rate;
            var s = Sine(phase) * MathF.Exp(-t * 14f) + 0.2f * (rng.Next() * 2f - 1f) * MathF.Exp(-t * 60f);
            Add(buffer, first + i, s * Onset(t) * amp, wrap);
        }
    }

    /// <summary>A struck sound still takes a millisecond and a half to rise; straight from nothing to full it would click.</summary>
    private static float Onset(float t) => Math.Min(1f, t / 0.0015f);

    /// <summary>A knock on a hollow wooden block.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void WoodBlock(float[] buffer, float start, float hz, float amp, bool wrap)
    {
        var n = (int)(0.12f * Rate);
        var first = (int)(start * Rate);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var s = Sine(hz * t) * MathF.Exp(-t * 45f) + 0.3f * Sine(hz * 2.7f * t) * MathF.Exp(-t * 90f);
            Add(buffer, first + i, s * Onset(t) * amp, wrap);
        }
    }

    private const int SineSize = 4096;

    // One cycle and a little more, so the step after the last entry can be read too.
    private static readonly float[] SineTable = Enumerable.Range(0, SineSize + 2).Select(i => MathF.Sin(Tau * i / SineSize)).ToArray();

    /// <summary>sin(2π·<paramref name="cycles"/>) from a table: the tunes take some fifty of these a sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Sine(float cycles)
    {
        var x = (cycles - MathF.Floor(cycles)) * SineSize;
        var i = (int)x;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * (x - i);
    }

    /// <summary>Noise from a sample's position, in −1..1: the same on every run and on any thread.</summary>
    public static float Hash(int n)
    {
        var x = (uint)n * 0x9E3779B1u;
        x ^= x >> 15;
        x *= 0x85EBCA77u;
        x ^= x >> 13;
        x *= 0xC2B2AE3Du;
        x ^= x >> 16;
        return (x >> 8) / (float)(1 << 23) - 1f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
