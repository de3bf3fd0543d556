using Glassfall.Desktop.Art;

namespace Glassfall.Desktop.Audio;

/// <summary>
/// Makes every sound and tune of the game from code: 44.1 kHz mono, 16-bit. Tunes fill the clip's length
/// exactly and wrap their note tails around to the start, so they loop without a seam. Noise is seeded
/// by the clip's name, so a sound is the same on every run.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>Longest clip made; longer requests are cut here to bound memory.</summary>
    public const float MaxLength = 60f;

    private static readonly Dictionary<string, float> NaturalLengths = new()
    {
        ["menu_music"] = 16f,
        ["music_forest"] = 15f,
        ["music_desert"] = 15f,
        ["music_snow"] = 12f,
        ["level_clear"] = 1.6f,
        ["level_fail"] = 1.8f,
        ["click"] = 0.06f,
        ["sling_pull"] = 0.5f,
        ["ground_tap"] = 0.25f,
        ["wood_tap"] = 0.22f,
        ["bottle_clink"] = 0.7f,
        ["ball_throw"] = 0.4f,
        ["bottle_break"] = 0.9f,
        ["brick_hit"] = 0.35f,
    };

    public static bool IsMusic(string name) => name is "menu_music" or "music_forest" or "music_desert" or "music_snow";

    /// <summary>The clip's own length when the game gives none.</summary>
    public static float NaturalLength(string name) => NaturalLengths.TryGetValue(name, out var l) ? l : 0.09f;

    /// <summary>Samples of the clip <paramref name="name"/> lasting <paramref name="length"/> seconds (its natural length if not positive).</summary>
    public static short[] Render(string name, float length)
    {
        if (!(length > 0) || !float.IsFinite(length)) length = NaturalLength(name);
        length = Math.Min(length, MaxLength);
        var buffer = new float[Math.Max(1, (int)MathF.Round(length * SampleRate))];
        var rng = new ArtRandom(name, 7);
        switch (name)
        {
            case "menu_music": Tunes.Menu(buffer); break;
            case "music_forest": Tunes.Forest(buffer); break;
            case "music_desert": Tunes.Desert(buffer); break;
            case "music_snow": Tunes.Snow(buffer); break;
            case "level_clear": Effects.LevelClear(buffer); break;
            case "level_fail": Effects.LevelFail(buffer); break;
            case "click": Effects.Click(buffer); break;
            case "sling_pull": Effects.SlingPull(buffer); break;
            case "ground_tap": Effects.GroundTap(buffer, ref rng); break;
            case "wood_tap": Effects.WoodTap(buffer, ref rng); break;
            case "bottle_clink": Effects.BottleClink(buffer); break;
            case "ball_throw": Effects.BallThrow(buffer, ref rng); break;
            case "bottle_break": Effects.BottleBreak(buffer, ref rng); break;
            case "brick_hit": Effects.BrickHit(buffer, ref rng); break;
            default: Effects.Blip(buffer); break;
        }
        return ToPcm(buffer, IsMusic(name) ? 0.6f : 0.8f);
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
