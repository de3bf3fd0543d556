namespace Glassfall.Desktop.Audio;

/// <summary>Writes mono 16-bit PCM as a WAV file, for listening to the synthesised sounds outside the game.</summary>
public static class WavFile
{
    public static readonly string[] KnownClips =
    [
        "menu_music", "music_forest", "music_desert", "music_snow", "level_clear", "level_fail", "click", "sling_pull",
        "ground_tap", "wood_tap", "bottle_clink", "ball_throw", "bottle_break", "brick_hit",
    ];

    public static void Write(string file, short[] samples, int sampleRate = Synth.SampleRate)
    {
        using var w = new BinaryWriter(File.Create(file));
        var data = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        w.Write(Synth.ToBytes(samples));
    }

    /// <summary>Every clip the game plays, at its own length, into <paramref name="folder"/>.</summary>
    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var name in KnownClips) Write(Path.Combine(folder, name + ".wav"), Synth.Render(name, 0));
    }
}
