using System.Numerics;

namespace Glassfall.Desktop.Tests;

/// <summary>
/// What the program sent to the speakers, recorded by OpenAL's wave-file output, and the questions a test
/// asks of it: where a clip starts, whether a stretch is that clip, how loud a stretch is, how strong a tone.
/// Times are seconds from the start of the recording. A run that records is on the game's clock, whose frames come
/// slower on a busy machine: a moment of the game lies in the recording no earlier than its game time, and its frame
/// log says the latest it can lie there (<see cref="UpTo"/>).
/// </summary>
public sealed class SoundCapture
{
    private readonly float[] _x;
    private readonly double[] _energy; // running sum of squares, for the loudness of any stretch
    // When each frame's update began, in seconds since the process started, from the frame log.
    private readonly Dictionary<long, double> _sinceStart = new();

    private SoundCapture(int rate, short[] samples, string frameLog)
    {
        var lines = File.ReadLines(frameLog).ToList();
        var header = lines[0].Split('\t');
        int frame = Array.IndexOf(header, "frame"), since = Array.IndexOf(header, "since_start_ms");
        foreach (var line in lines.Skip(1))
        {
            var cells = line.Split('\t');
            _sinceStart[long.Parse(cells[frame], System.Globalization.CultureInfo.InvariantCulture)] =
                double.Parse(cells[since], System.Globalization.CultureInfo.InvariantCulture) / 1000;
        }
        Rate = rate;
        Samples = samples;
        _x = samples.Select(s => (float)s).ToArray();
        _energy = new double[_x.Length + 1];
        for (var i = 0; i < _x.Length; i++) _energy[i + 1] = _energy[i] + (double)_x[i] * _x[i];
    }

    public int Rate { get; }

    public short[] Samples { get; }

    public double Seconds => Samples.Length / (double)Rate;

    /// <summary>
    /// Runs the built program with its sound going to a wave file at the clips' own rate (no resampling, no
    /// limiter, no dither, so a clip arrives sample for sample, only scaled), and reads the file back.
    /// </summary>
    public static (DesktopProgram.Result Result, SoundCapture? Capture) Record(string dir, params string[] args)
    {
        DesktopProgram.RequireDisplay();
        var file = Path.Combine(dir, "out.wav");
        var conf = Path.Combine(dir, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers = wave\nfrequency = {Audio.Synth.SampleRate}\noutput-limiter = false\ndither = false\n[wave]\nfile = {file}\n");
        var frames = Path.Combine(dir, "frames.tsv");
        var result = DesktopProgram.Run(new Dictionary<string, string> { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = "" },
            [.. args, "--data-dir", Path.Combine(dir, "data"), "--frame-log", frames]);
        if (!File.Exists(file) || !File.Exists(frames)) return (result, null);
        var (rate, samples) = Wav.ReadFirstChannel(file);
        return (result, new SoundCapture(rate, samples, frames));
    }

    /// <summary>The latest the game's moment <paramref name="gameSeconds"/> can lie in the recording: when the update that
    /// plays the script's events of that time began, in seconds since the process started (the recording starts
    /// after the process). Past the frames logged, the last one's time.</summary>
    public double UpTo(double gameSeconds)
    {
        var frame = (long)Math.Round(gameSeconds * 60);
        return _sinceStart.TryGetValue(frame, out var at) ? at : _sinceStart.Values.Max();
    }

    public double Rms(double at, double length)
    {
        var (a, n) = Span(at, length);
        return n == 0 ? 0 : Math.Sqrt((_energy[a + n] - _energy[a]) / n);
    }

    /// <summary>The strength of one frequency in a stretch.</summary>
    public double Tone(double hz, double at, double length)
    {
        var (a, n) = Span(at, length);
        return n == 0 ? 0 : Wav.Goertzel(Samples, a, n, hz, Rate);
    }

    /// <summary>
    /// Where, between <paramref name="from"/> and <paramref name="to"/>, the clip's opening
    /// (<paramref name="opening"/> seconds of it) is heard, and how alike the two are there (1 is the same
    /// wave, at any loudness).
    /// </summary>
    public (double At, double Likeness) FindStart(short[] clip, double from, double to, double opening = 0.2)
    {
        var c = clip.Take((int)(opening * Rate)).Select(s => (float)s).ToArray();
        var cNorm = Math.Sqrt(c.Sum(v => (double)v * v));
        var (a, n) = Span(from, to - from);
        var best = (At: from, Likeness: 0.0);
        for (var lag = a; lag < a + n && lag + c.Length <= _x.Length; lag++)
        {
            var segment = _energy[lag + c.Length] - _energy[lag];
            if (segment <= 0) continue;
            var r = Dot(_x.AsSpan(lag, c.Length), c) / (Math.Sqrt(segment) * cNorm);
            if (r > best.Likeness) best = (lag / (double)Rate, r);
        }
        return best;
    }

    /// <summary>
    /// <see cref="FindStart"/> for a clip whose opening another sound covers (a click just before a tune): where,
    /// between <paramref name="from"/> and <paramref name="to"/>, the clip started, known by its stretch
    /// <paramref name="past"/> seconds in.
    /// </summary>
    public (double At, double Likeness) FindStartPast(short[] clip, double past, double from, double to)
    {
        var (at, likeness) = FindStart(clip[(int)(past * Rate)..], from + past, to + past);
        return (at - past, likeness);
    }

    /// <summary>How alike a stretch is to the clip that started at <paramref name="clipStart"/>, looping, at the same place in it.</summary>
    public double Likeness(short[] clip, double clipStart, double at, double length)
    {
        var (a, n) = Span(at, length);
        var first = (int)Math.Round(clipStart * Rate);
        double ab = 0, bb = 0;
        for (var i = a; i < a + n; i++)
        {
            var offset = ((i - first) % clip.Length + clip.Length) % clip.Length;
            ab += (double)_x[i] * clip[offset];
            bb += (double)clip[offset] * clip[offset];
        }
        var aa = _energy[a + n] - _energy[a];
        return aa <= 0 || bb <= 0 ? 0 : ab / Math.Sqrt(aa * bb);
    }

    private (int From, int Count) Span(double at, double length)
    {
        var a = Math.Clamp((int)(at * Rate), 0, Samples.Length);
        var b = Math.Clamp((int)((at + length) * Rate), a, Samples.Length);
        return (a, b - a);
    }

    private static double Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        var width = Vector<float>.Count;
        var sum = Vector<float>.Zero;
        var i = 0;
        for (; i + width <= a.Length; i += width) sum += new Vector<float>(a[i..]) * new Vector<float>(b[i..]);
        double total = Vector.Sum(sum);
        for (; i < a.Length; i++) total += a[i] * b[i];
        return total;
    }
}
