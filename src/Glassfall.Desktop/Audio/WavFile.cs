using System.Diagnostics;
using Glassfall.Audio;

namespace Glassfall.Desktop.Audio;

/// <summary>Writes mono 16-bit PCM as a WAV file, for listening to the synthesised sounds outside the game.</summary>
public static class WavFile
{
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

    /// <summary>
    /// Every clip of the clip table, exactly as the game plays it, into <paramref name="folder"/>; one line per
    /// clip on <paramref name="log"/> with its length, the time it took to make and, for a loop, its seam.
    /// </summary>
    public static void WriteAll(string folder, TextWriter? log = null)
    {
        log ??= Console.Out;
        Directory.CreateDirectory(folder);
        var total = TimeSpan.Zero;
        foreach (var clip in Clips.All)
        {
            var clock = Stopwatch.StartNew();
            var pcm = Synth.Render(clip);
            var made = clock.Elapsed;
            total += made;
            Write(Path.Combine(folder, clip.Name + ".wav"), pcm);
            var seam = clip.Loops ? $"; seam: {LoopSeam.Measure(pcm)}" : "";
            log.WriteLine($"{clip.Name}: {pcm.Length / (double)Synth.SampleRate:F2} s, made in {made.TotalMilliseconds:F0} ms{seam}");
        }
        log.WriteLine($"all {Clips.All.Count} clips made in {total.TotalMilliseconds:F0} ms, one after another");
    }
}
