using Glassfall.Audio;
using Glassfall.Desktop.Audio;

namespace Glassfall.Desktop.Tests;

/// <summary>
/// The sound device path, end to end: the program's OpenAL is pointed (by its own config file) at its "wave"
/// output, which records what would have gone to the speakers, or at no usable output at all.
/// </summary>
public class SoundOutputTests
{
    private static DesktopProgram.Result RunDemo(string dir, string alsoftConfig)
    {
        DesktopProgram.RequireDisplay();
        var conf = Path.Combine(dir, "alsoft.conf");
        File.WriteAllText(conf, alsoftConfig);
        return DesktopProgram.Run(
            new Dictionary<string, string> { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = "" },
            "--demo", "--screenshot", Path.Combine(dir, "shot.png"), "--screenshot-at", "3", "--data-dir", Path.Combine(dir, "data"));
    }

    [Fact]
    public void The_demo_plays_looping_music_and_a_clink_each_time_its_ball_comes_round()
    {
        var dir = Directory.CreateTempSubdirectory("glassfall-sound-").FullName;
        try
        {
            var (result, capture) = SoundCapture.Record(dir, "--demo", "--screenshot", Path.Combine(dir, "shot.png"), "--screenshot-at", "3");
            Assert.True(result.ExitCode == 0, result.Out + result.Err);
            Assert.DoesNotContain("playing silently", result.Out);
            Assert.True(capture != null, "nothing was recorded");
            var (rate, samples) = (capture!.Rate, capture.Samples);

            // The tune starts in the first seconds of the game, with the first clink over its opening, so it is known
            // by the stretch half a second in; from then on it never stops.
            var (musicAt, likeness) = capture.FindStartPast(Synth.Render(Clips.Find(Clips.MenuMusic.Name)!), 0.5, 0, capture.UpTo(2));
            Assert.True(likeness > 0.9, $"no menu music in the first 2 s (best likeness {likeness:F2})\n{result.Out}");

            // A tenth of a second at a time: loudness and the glass ring's second partial (5.33 kHz), which the music lacks.
            var window = rate / 10;
            var blocks = Enumerable.Range(0, samples.Length / window)
                .Select(i => (Rms: Wav.Rms(samples, i * window, window), Ring: Wav.Goertzel(samples, i * window, window, 5330, rate)))
                .ToList();
            var firstSound = (int)Math.Ceiling(musicAt * 10);
            // The program closes its sound when it ends, and the recording closes a moment later; on a busy machine
            // that moment is longer, so the quiet at the very end is the program's end, not the music stopping.
            var lastSound = blocks.FindLastIndex(b => b.Rms > 300);
            var playing = blocks.Skip(firstSound).Take(lastSound - firstSound).ToList();
            Assert.True(playing.Count >= 20, $"only {playing.Count / 10.0:F1} s were recorded");
            Assert.All(playing, b => Assert.True(b.Rms > 300, "the music stops"));
            // The clinks count from the first sound: the first may ring before the music has begun.
            var heard = blocks.Skip(blocks.FindIndex(b => b.Rms > 300)).ToList();
            var quiet = playing.Select(b => b.Ring).Order().ElementAt(playing.Count / 2);
            var onsets = 0;
            for (var i = 0; i < heard.Count; i++)
            {
                if (heard[i].Ring > 50 * Math.Max(quiet, 0.5) && (i == 0 || heard[i - 1].Ring <= 50 * Math.Max(quiet, 0.5))) onsets++;
            }
            Assert.True(onsets >= 2, $"{onsets} clinks heard; rings per block: {string.Join(" ", heard.Select(b => b.Ring.ToString("F0")))}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Without_a_sound_device_the_game_says_so_once_and_goes_on_silently()
    {
        var dir = Directory.CreateTempSubdirectory("glassfall-nosound-").FullName;
        try
        {
            var result = RunDemo(dir, "[general]\ndrivers = no-such-output\n");

            Assert.True(result.ExitCode == 0, result.Out + result.Err);
            Assert.True(File.Exists(Path.Combine(dir, "shot.png")), result.Out + result.Err);
            Assert.Equal(1, result.Out.Split('\n').Count(l => l.Contains("No sound device") && l.Contains("playing silently")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

/// <summary>Just enough of the WAV format to read what OpenAL's wave output writes (16-bit PCM or 32-bit float, any channels).</summary>
public static class Wav
{
    public static (int Rate, short[] Samples) ReadFirstChannel(string file)
    {
        var bytes = File.ReadAllBytes(file);
        int channels = 0, rate = 0, bits = 0;
        var at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            var size = BitConverter.ToInt32(bytes, at + 4);
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(bytes, at + 10);
                rate = BitConverter.ToInt32(bytes, at + 12);
                bits = BitConverter.ToInt16(bytes, at + 22);
            }
            else if (id == "data")
            {
                Assert.True(bits is 16 or 32, $"{bits}-bit samples");
                var width = bits / 8;
                var frames = Math.Min(size, bytes.Length - at - 8) / (width * channels);
                var samples = new short[frames];
                for (var i = 0; i < frames; i++)
                {
                    var p = at + 8 + i * width * channels;
                    samples[i] = bits == 16
                        ? BitConverter.ToInt16(bytes, p)
                        : (short)Math.Clamp(BitConverter.ToSingle(bytes, p) * 32767f, -32768f, 32767f);
                }
                return (rate, samples);
            }
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{file} has no data chunk");
    }

    public static double Rms(short[] x, int from, int count)
    {
        double sum = 0;
        for (var i = from; i < from + count; i++) sum += (double)x[i] * x[i];
        return Math.Sqrt(sum / count);
    }

    /// <summary>The strength of one frequency in a stretch of samples.</summary>
    public static double Goertzel(short[] x, int from, int count, double hz, int rate)
    {
        var k = 2 * Math.Cos(2 * Math.PI * hz / rate);
        double s1 = 0, s2 = 0;
        for (var i = from; i < from + count; i++)
        {
            var s0 = x[i] + k * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return Math.Sqrt(Math.Max(0, s1 * s1 + s2 * s2 - k * s1 * s2)) / count;
    }
}
