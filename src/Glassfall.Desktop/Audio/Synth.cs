using Glassfall.Audio;
using Glassfall.Desktop.Art;
using Glassfall.Engine.Audio;

namespace Glassfall.Desktop.Audio;

/// <summary>
/// Makes every sound and tune of the game from code: 44.1 kHz mono, 16-bit, each clip at exactly the length
/// the clip table gives it, by the recipe the table names. Noise is seeded by the clip's name, so a sound is
/// the same on every run.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>Longest clip made; longer requests are cut here to bound memory.</summary>
    public const float MaxLength = 120f;

    /// <summary>Loudest sample of a tune and of a one-shot, as a share of full scale: effects sit above the music.</summary>
    public const float MusicPeak = 0.6f, EffectPeak = 0.8f;

    /// <summary>The clip's samples, made as its row in the clip table says.</summary>
    public static short[] Render(ClipInfo clip)
    {
        var buffer = new float[SamplesFor(clip.Length)];
        var rng = new ArtRandom(clip.Name, 7);
        Write(buffer, clip.Recipe, ref rng);
        return ToPcm(buffer, clip.Loops ? MusicPeak : EffectPeak);
    }

    /// <summary>
    /// The samples of a clip a source plays: the table's clip of that name (at the table's length), or for a
    /// name the game does not know, a short blip in a clip of the length asked.
    /// </summary>
    public static short[] Render(AudioClip clip)
    {
        if (Clips.Find(clip.Name) is { } known) return Render(known);
        var buffer = new float[SamplesFor(clip.Length)];
        Effects.Blip(buffer);
        return ToPcm(buffer, EffectPeak);
    }

    /// <summary>Samples in a clip of <paramref name="seconds"/>; at least one, at most <see cref="MaxLength"/>'s worth.</summary>
    public static int SamplesFor(float seconds)
    {
        if (!(seconds > 0) || !float.IsFinite(seconds)) seconds = 0;
        return Math.Max(1, (int)MathF.Round(Math.Min(seconds, MaxLength) * SampleRate));
    }

    private static void Write(float[] buffer, ClipRecipe recipe, ref ArtRandom rng)
    {
        switch (recipe)
        {
            case ClipRecipe.MenuTune:
            case ClipRecipe.ForestTune:
            case ClipRecipe.DesertTune:
            case ClipRecipe.SnowTune:
                Tunes.Play(buffer, Tunes.Of(recipe));
                break;
            case ClipRecipe.WinJingle: Effects.LevelClear(buffer); break;
            case ClipRecipe.FailJingle: Effects.LevelFail(buffer); break;
            case ClipRecipe.Click: Effects.Click(buffer); break;
            case ClipRecipe.BandCreak: Effects.SlingPull(buffer); break;
            case ClipRecipe.Thud: Effects.GroundTap(buffer, ref rng); break;
            case ClipRecipe.WoodKnock: Effects.WoodTap(buffer, ref rng); break;
            case ClipRecipe.GlassRing: Effects.BottleClink(buffer); break;
            case ClipRecipe.Whoosh: Effects.BallThrow(buffer, ref rng); break;
            case ClipRecipe.GlassCrash: Effects.BottleBreak(buffer, ref rng); break;
            case ClipRecipe.BrickThud: Effects.BrickHit(buffer, ref rng); break;
            default: throw new ArgumentOutOfRangeException(nameof(recipe), recipe, "no synthesiser for this recipe");
        }
    }

    /// <summary>Little-endian bytes, as the sound device takes them.</summary>
    public static byte[] ToBytes(short[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            bytes[2 * i] = (byte)(samples[i] & 0xFF);
            bytes[2 * i + 1] = (byte)((samples[i] >> 8) & 0xFF);
        }
        return bytes;
    }

    /// <summary>Scales to <paramref name="peak"/> of full scale; a silent buffer stays silent.</summary>
    private static short[] ToPcm(float[] buffer, float peak)
    {
        var max = 0f;
        foreach (var s in buffer) max = Math.Max(max, Math.Abs(s));
        var gain = max > 1e-6f ? peak / max : 0f;
        var pcm = new short[buffer.Length];
        for (var i = 0; i < buffer.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(buffer[i] * gain * 32767f), -32767f, 32767f);
        return pcm;
    }

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);
}
