using System.Globalization;
using Glassfall.Desktop.Art;

namespace Glassfall.Desktop.Audio;

/// <summary>
/// The four tunes. Each is a chord per bar, a bass, an accompaniment and a written melody; the tempo is
/// stretched a little so a whole number of bars fills the clip.
/// </summary>
internal static class Tunes
{
    private sealed record Tune(
        float Bpm,
        int BeatsPerBar,
        int Root,
        int[] Scale,
        int[] Chords,
        string[] Melody,
        Voices.Kind Lead,
        float LeadAmp,
        Voices.Kind Accompaniment,
        float AccompanimentAmp,
        bool Pads);

    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    private static readonly int[] Phrygian = [0, 1, 4, 5, 7, 8, 10]; // with the raised third: warm and dusty

    /// <summary>Bright and bouncy, C major, I–V–vi–IV.</summary>
    public static void Menu(float[] buffer)
    {
        var tune = new Tune(120, 4, 60, Major, [0, 4, 5, 3, 0, 4, 5, 3],
        [
            "2/1 4/1 7/1.5 6/0.5", "4/2 1/1 4/1", "5/1 7/1 9/1 7/1", "5/1.5 3/0.5 2/1 1/1",
            "2/1 4/1 7/1 9/1", "8/2 6/1 4/1", "5/1 4/1 2/1 4/1", "3/1 1/1 0/2",
        ], Voices.Kind.Triangle, 0.34f, Voices.Kind.Pluck, 0.16f, false);
        Arrange(buffer, tune, (bar, beat, at, len) =>
        {
            if (beat % 2 == 0) Voices.Kick(buffer, at, 0.35f, true);
            var rng = new ArtRandom("menu_music", bar * 16 + beat);
            Voices.Tick(buffer, at + len / 2, 0.05f, 60f, 0.2f, ref rng, true);
        });
    }

    /// <summary>A calm waltz in G on a breathy flute.</summary>
    public static void Forest(float[] buffer)
    {
        var tune = new Tune(96, 3, 67, Major, [0, 3, 0, 4, 5, 3, 0, 4],
        [
            "4/2 2/1", "5/1.5 4/0.5 2/1", "4/1 2/1 1/1", "1/3",
            "2/1 4/1 5/1", "7/2 5/1", "4/1 5/0.5 4/0.5 2/1", "0/3",
        ], Voices.Kind.Flute, 0.3f, Voices.Kind.Pluck, 0.14f, false);
        Arrange(buffer, tune, (bar, beat, at, len) =>
        {
            if (beat != 0) return;
            var rng = new ArtRandom("music_forest", bar);
            Voices.Tick(buffer, at, 0.035f, 35f, 0.5f, ref rng, true);
        });
    }

    /// <summary>Dusty plucked strings over a hand drum, D with a raised third.</summary>
    public static void Desert(float[] buffer)
    {
        var tune = new Tune(96, 4, 62, Phrygian, [0, 1, 0, 6, 0, 1],
        [
            "0/0.5 1/0.5 2/1 1/0.5 0/0.5 r/1", "4/1 3/0.5 2/0.5 1/2", "2/0.5 3/0.5 4/1 5/0.5 4/0.5 2/1",
            "1/1 0/1 -1/1 0/1", "7/1 5/0.5 4/0.5 5/1 4/1", "2/0.5 1/0.5 0/3",
        ], Voices.Kind.Pluck, 0.4f, Voices.Kind.Pluck, 0.12f, false);
        Arrange(buffer, tune, (bar, beat, at, len) =>
        {
            var local = new ArtRandom("music_desert", bar * 8 + beat);
            if (beat is 0 or 2) Voices.Drum(buffer, at, beat == 0 ? 90f : 110f, 0.3f, ref local, true);
            if (beat == 3) Voices.Drum(buffer, at + len / 2, 180f, 0.16f, ref local, true);
            Voices.Tick(buffer, at + len / 2, 0.05f, 45f, 0.35f, ref local, true);
        });
    }

    /// <summary>A slow music box in A minor over soft pads.</summary>
    public static void Snow(float[] buffer)
    {
        var tune = new Tune(80, 4, 57, Minor, [0, 5, 2, 6],
        [
            "7/1 9/1 11/1 9/1", "12/2 11/1 9/1", "9/1 11/1 12/1 14/1", "13/2 11/1 r/1",
        ], Voices.Kind.Bell, 0.3f, Voices.Kind.Bell, 0.06f, true);
        Arrange(buffer, tune, (_, _, _, _) => { });
    }

    private static void Arrange(float[] buffer, Tune tune, Action<int, int, float, float> drums)
    {
        var total = buffer.Length / (float)Synth.SampleRate;
        var naturalBar = tune.BeatsPerBar * 60f / tune.Bpm;
        var bars = Math.Max(1, (int)MathF.Round(total / naturalBar));
        var beat = total / (bars * tune.BeatsPerBar);
        for (var bar = 0; bar < bars; bar++)
        {
            var barStart = bar * tune.BeatsPerBar * beat;
            var chord = tune.Chords[bar % tune.Chords.Length];
            var triad = new[] { chord, chord + 2, chord + 4 };

            // Bass: the chord's root on the downbeat, its fifth halfway (or on the last beat of a waltz).
            const int half = 2;
            Voices.Note(buffer, barStart, beat * half * 0.9f, Hz(tune, chord, -24), 0.32f, Voices.Kind.Bass, true);
            Voices.Note(buffer, barStart + half * beat, beat * (tune.BeatsPerBar - half) * 0.9f, Hz(tune, chord + 4, -24), 0.26f, Voices.Kind.Bass, true);

            if (tune.Pads)
            {
                foreach (var d in triad) Voices.Note(buffer, barStart, tune.BeatsPerBar * beat * 0.95f, Hz(tune, d, -12), 0.07f, Voices.Kind.Pad, true);
            }
            // Accompaniment: the chord broken into eighths.
            int[] pattern = [0, 1, 2, 1];
            for (var k = 0; k < tune.BeatsPerBar * 2; k++)
            {
                var d = triad[pattern[k % pattern.Length]];
                Voices.Note(buffer, barStart + k * beat / 2, beat * 0.45f, Hz(tune, d, tune.Pads ? 0 : -12), tune.AccompanimentAmp, tune.Accompaniment, true);
            }
            for (var b = 0; b < tune.BeatsPerBar; b++) drums(bar, b, barStart + b * beat, beat);

            var at = barStart;
            foreach (var token in tune.Melody[bar % tune.Melody.Length].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = token.Split('/');
                var length = float.Parse(parts[1], CultureInfo.InvariantCulture) * beat;
                if (parts[0] != "r")
                {
                    var degree = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    Voices.Note(buffer, at, length * 0.92f, Hz(tune, degree, 0), tune.LeadAmp, tune.Lead, true);
                }
                at += length;
            }
        }
    }

    private static float Hz(Tune tune, int degree, int shift)
    {
        var n = tune.Scale.Length;
        var octave = (int)Math.Floor(degree / (double)n);
        var step = degree - octave * n;
        return Synth.MidiToHz(tune.Root + shift + 12 * octave + tune.Scale[step]);
    }
}
