using System.Globalization;
using Glassfall.Audio;
using Glassfall.Desktop.Art;

namespace Glassfall.Desktop.Audio;

/// <summary>
/// The four tunes. Each is written in sections (a theme, a variation of it, a bridge in other chords, and a
/// way back), a chord per bar, with a bass, an accompaniment, pads and drums that change from section to
/// section. Every note's tail wraps round to the start, so the end runs into the beginning without a seam.
/// A tune lasts a whole number of its bars at its own tempo; that is its clip's length in the clip table.
/// </summary>
internal static class Tunes
{
    /// <summary>How the accompaniment plays a bar's chord.</summary>
    public enum Comp
    {
        None,

        /// <summary>The chord broken into eighths, up and down.</summary>
        Arpeggio,

        /// <summary>Rests on the downbeat, the chord on the other beats.</summary>
        Waltz,

        /// <summary>The whole chord on every beat.</summary>
        Strum,

        /// <summary>The chord held through the bar.</summary>
        Held,
    }

    /// <summary>
    /// A run of bars: chords as scale degrees, one melody line per bar ("degree/beats", "r/beats" a rest),
    /// the lead's voice and octave, the accompaniment, pads, a second voice a third below the melody, and
    /// how busy the drums are (0 none, 1 light, 2 full).
    /// </summary>
    public sealed record Section(
        string Name,
        int[] Chords,
        string[] Melody,
        Voices.Kind Lead,
        int LeadOctave,
        Comp Comp,
        bool Pad,
        bool Harmony,
        int Drums)
    {
        public int Bars => Chords.Length;
    }

    /// <summary>One beat for the drums: its bar, its place in the bar, when it falls, how long a beat lasts, how busy.</summary>
    public sealed record Hit(int Bar, int Beat, float At, float BeatLength, int Level);

    public sealed record Tune(
        string Name,
        float Bpm,
        int BeatsPerBar,
        int Root,
        int[] Scale,
        Section[] Sections,
        Voices.Kind CompVoice,
        float CompAmp,
        Voices.Kind BassVoice,
        float LeadAmp,
        Action<float[], Hit> Drums)
    {
        public int Bars => Sections.Sum(s => s.Bars);

        /// <summary>Seconds until the tune comes round again.</summary>
        public float Length => Bars * BeatsPerBar * 60f / Bpm;
    }

    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];

    // A flat second and a raised third: the dusty, old-world colour of the desert.
    private static readonly int[] PhrygianDominant = [0, 1, 4, 5, 7, 8, 10];

    public static Tune Of(ClipRecipe recipe) => recipe switch
    {
        ClipRecipe.MenuTune => Menu,
        ClipRecipe.ForestTune => Forest,
        ClipRecipe.DesertTune => Desert,
        ClipRecipe.SnowTune => Snow,
        _ => throw new ArgumentOutOfRangeException(nameof(recipe), recipe, "not a tune"),
    };

    public static bool IsTune(ClipRecipe recipe) =>
        recipe is ClipRecipe.MenuTune or ClipRecipe.ForestTune or ClipRecipe.DesertTune or ClipRecipe.SnowTune;

    // ---- The menu: bright and bouncy, C major, 120 bpm ----

    private static readonly string[] MenuTheme =
    [
        "2/1 4/1 7/1.5 6/0.5", "4/2 1/1 4/1", "5/1 7/1 9/1 7/1", "5/1.5 3/0.5 2/1 1/1",
        "2/1 4/1 7/1 9/1", "8/2 6/1 4/1", "5/1 4/1 2/1 4/1", "3/1 1/1 0/2",
    ];

    private static readonly int[] MenuChords = [0, 4, 5, 3, 0, 4, 3, 0];

    public static readonly Tune Menu = new("menu_music", 120, 4, 60, Major,
    [
        new("theme", MenuChords, MenuTheme, Voices.Kind.Triangle, 0, Comp.Arpeggio, false, false, 2),
        new("variation", MenuChords, Ornament(MenuTheme), Voices.Kind.Pluck, 0, Comp.Strum, false, true, 2),
        new("bridge", [5, 3, 0, 4, 5, 3, 1, 4],
        [
            "9/1.5 8/0.5 7/1 5/1", "8/2 7/1 5/1", "7/1 9/1 11/1 9/1", "8/3 r/1",
            "9/1 8/1 7/1 8/1", "10/2 9/1 7/1", "8/1 7/1 6/1 5/1", "4/2 6/1 8/1",
        ], Voices.Kind.Flute, 0, Comp.Held, true, false, 1),
        new("return", MenuChords, MenuTheme, Voices.Kind.Triangle, 1, Comp.Arpeggio, false, true, 2),
    ], Voices.Kind.Pluck, 0.15f, Voices.Kind.Bass, 0.34f, MenuDrums);

    private static void MenuDrums(float[] b, Hit h)
    {
        var rng = new ArtRandom("menu_music", h.Bar * 16 + h.Beat);
        if (h.Beat % 2 == 0 || h.Level == 1 && h.Beat == 0) Voices.Kick(b, h.At, 0.35f, true);
        if (h.Level >= 2 && h.Beat % 2 == 1) Voices.Tick(b, h.At, 0.16f, 22f, 0.35f, ref rng, true); // snare
        Voices.Tick(b, h.At + h.BeatLength / 2, 0.05f, 60f, 0.2f, ref rng, true);
        if (h.Level >= 2) Voices.Tick(b, h.At, 0.03f, 70f, 0.2f, ref rng, true);
    }

    // ---- The forest: a warm waltz in G major, flute and marimba, 90 bpm ----

    private static readonly string[] ForestTheme =
    [
        "4/2 2/1", "5/1.5 4/0.5 2/1", "4/1 2/1 1/1", "1/3",
        "2/1 4/1 5/1", "7/2 5/1", "4/1 5/0.5 4/0.5 2/1", "0/3",
    ];

    private static readonly int[] ForestChords = [0, 3, 0, 4, 2, 3, 4, 0];

    public static readonly Tune Forest = new("music_forest", 90, 3, 67, Major,
    [
        new("theme", ForestChords, ForestTheme, Voices.Kind.Flute, 0, Comp.Waltz, false, false, 1),
        new("variation", ForestChords, Ornament(ForestTheme), Voices.Kind.Marimba, 0, Comp.Arpeggio, true, true, 2),
        new("bridge", [5, 1, 4, 0, 5, 3, 1, 4],
        [
            "5/2 4/1", "3/1 1/1 3/1", "4/1.5 5/0.5 6/1", "7/3",
            "9/2 7/1", "8/1 7/1 5/1", "5/1 3/1 1/1", "1/2 3/1",
        ], Voices.Kind.Flute, -1, Comp.Held, true, false, 1),
        new("return", ForestChords, ForestTheme, Voices.Kind.Flute, 0, Comp.Arpeggio, false, true, 2),
    ], Voices.Kind.Marimba, 0.16f, Voices.Kind.Upright, 0.3f, ForestDrums);

    private static void ForestDrums(float[] b, Hit h)
    {
        // A wood block on the downbeat, a shaker on the others; the full form adds a lower block on the off-beats.
        var rng = new ArtRandom("music_forest", h.Bar * 8 + h.Beat);
        if (h.Beat == 0) Voices.WoodBlock(b, h.At, 1100f, 0.12f, true);
        else Voices.Tick(b, h.At, 0.035f, 35f, 0.5f, ref rng, true);
        if (h.Level >= 2)
        {
            Voices.Tick(b, h.At + h.BeatLength / 2, 0.025f, 45f, 0.5f, ref rng, true);
            if (h.Beat == 2) Voices.WoodBlock(b, h.At + h.BeatLength / 2, 760f, 0.09f, true);
        }
    }

    // ---- The desert: D with a flat second, plucked strings over hand drums, 96 bpm ----

    private static readonly string[] DesertTheme =
    [
        "0/0.5 1/0.5 2/1 1/0.5 0/0.5 r/1", "4/1 3/0.5 2/0.5 1/2", "2/0.5 3/0.5 4/1 5/0.5 4/0.5 2/1", "1/1 0/1 -1/1 0/1",
        "7/1 5/0.5 4/0.5 5/1 4/1", "3/0.5 2/0.5 1/1 2/2", "4/0.5 3/0.5 2/0.5 1/0.5 2/1 1/1", "0/4",
    ];

    private static readonly int[] DesertChords = [0, 1, 0, 0, 3, 1, 1, 0];

    public static readonly Tune Desert = new("music_desert", 96, 4, 62, PhrygianDominant,
    [
        new("drums", [0, 0, 1, 0], ["r/4", "r/2 4/0.5 5/0.5 4/1", "r/4", "r/2 2/0.5 1/0.5 0/1"], Voices.Kind.Oud, 0, Comp.None, false, false, 1),
        new("theme", DesertChords, DesertTheme, Voices.Kind.Oud, 0, Comp.Strum, false, false, 2),
        new("variation", DesertChords, Ornament(DesertTheme), Voices.Kind.Oud, 1, Comp.Arpeggio, false, true, 2),
        new("bridge", [3, 3, 1, 1, 6, 6, 1, 0],
        [
            "3/2 5/1 4/1", "3/1 2/1 3/2", "1/2 2/1 3/1", "5/4",
            "6/2 5/1 4/1", "3/1 5/1 6/2", "5/1 4/1 3/1 2/1", "1/2 0/2",
        ], Voices.Kind.Ney, 0, Comp.Held, true, false, 1),
    ], Voices.Kind.Oud, 0.12f, Voices.Kind.Bass, 0.38f, DesertDrums);

    private static void DesertDrums(float[] b, Hit h)
    {
        // The doum (low, open) and tek (high, dry) of a goblet drum, in eighths: D T . T D . T .
        var rng = new ArtRandom("music_desert", h.Bar * 8 + h.Beat);
        var half = h.BeatLength / 2;
        for (var e = 0; e < 2; e++)
        {
            var eighth = h.Beat * 2 + e;
            var at = h.At + e * half;
            if (eighth is 0 or 4) Voices.Drum(b, at, eighth == 0 ? 85f : 95f, 0.32f, ref rng, true);
            else if (eighth is 3 or 6 || h.Level >= 2 && eighth == 1) Voices.Drum(b, at, 320f, 0.14f, ref rng, true);
            else if (h.Level >= 2) Voices.Drum(b, at, 360f, 0.06f, ref rng, true); // the light ka between
            Voices.Tick(b, at, h.Level >= 2 ? 0.04f : 0.025f, 45f, 0.35f, ref rng, true);
        }
    }

    // ---- The snow: slow music-box bells over airy pads, A minor, 80 bpm ----

    private static readonly string[] SnowTheme =
    [
        "7/2 9/1 11/1", "12/3 11/1", "9/2 11/1 9/1", "8/4",
        "7/1 8/1 9/2", "12/2 14/1 12/1", "10/2 12/1 10/1", "11/2 8/2",
    ];

    private static readonly int[] SnowChords = [0, 5, 2, 6, 0, 5, 3, 4];

    public static readonly Tune Snow = new("music_snow", 80, 4, 57, Minor,
    [
        new("theme", SnowChords, SnowTheme, Voices.Kind.MusicBox, 0, Comp.Held, true, false, 0),
        new("variation", SnowChords, Ornament(SnowTheme), Voices.Kind.MusicBox, 0, Comp.Arpeggio, true, true, 1),
        new("bridge", [5, 6, 0, 0, 3, 4, 5, 4],
        [
            "12/2 13/2", "11/2 13/1 11/1", "14/4", "11/2 9/2",
            "10/2 12/1 10/1", "11/3 8/1", "9/2 12/2", "11/4",
        ], Voices.Kind.Bell, -1, Comp.Held, true, false, 0),
    ], Voices.Kind.Bell, 0.05f, Voices.Kind.AirPad, 0.28f, SnowDrums);

    private static void SnowDrums(float[] b, Hit h)
    {
        // Only a far sleigh bell, and only while the variation plays.
        if (h.Level == 0 || h.Beat % 2 == 0) return;
        var rng = new ArtRandom("music_snow", h.Bar * 8 + h.Beat);
        Voices.Tick(b, h.At, 0.03f, 18f, 0.05f, ref rng, true);
    }

    /// <summary>
    /// The theme with a turn on its longer notes: a note of two beats or more steps up and back before it
    /// rests, one of a beat or more leans on the note above before it.
    /// </summary>
    public static string[] Ornament(string[] melody) =>
        melody.Select(bar => string.Join(' ', bar.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(token =>
        {
            var (degree, beats) = Parse(token);
            if (degree is not { } d) return token;
            if (beats >= 2) return $"{d}/0.5 {d + 1}/0.5 {d}/0.5 {d - 1}/0.5" + (beats > 2 ? $" {d}/{F(beats - 2)}" : "");
            if (beats >= 1) return $"{d + 1}/0.5 {d}/{F(beats - 0.5f)}";
            return token;
        }))).ToArray();

    private static string F(float x) => x.ToString(CultureInfo.InvariantCulture);

    private static (int? Degree, float Beats) Parse(string token)
    {
        var parts = token.Split('/');
        var beats = float.Parse(parts[1], CultureInfo.InvariantCulture);
        return (parts[0] == "r" ? null : int.Parse(parts[0], CultureInfo.InvariantCulture), beats);
    }

    /// <summary>Seconds past a section's last bar that its notes may still ring: a held chord's release and more.</summary>
    private const float RingOn = 4f;

    /// <summary>
    /// Writes the whole tune into the buffer; a buffer of another length stretches the tempo to fit. The
    /// sections are played at the same time on worker threads, each into a buffer of its own that reaches
    /// past its end by <see cref="RingOn"/>, and then added in, in order, tails wrapping round to the start;
    /// so the first tune the player hears is ready a few times sooner, and the result is the same every run.
    /// </summary>
    public static void Play(float[] buffer, Tune tune)
    {
        var total = buffer.Length / (float)Synth.SampleRate;
        var beat = total / (tune.Bars * tune.BeatsPerBar);
        var barLength = tune.BeatsPerBar * beat;
        var firstBars = new int[tune.Sections.Length];
        for (var k = 1; k < firstBars.Length; k++) firstBars[k] = firstBars[k - 1] + tune.Sections[k - 1].Bars;
        var parts = new float[tune.Sections.Length][];
        var starts = new int[tune.Sections.Length];
        Parallel.For(0, tune.Sections.Length, k =>
        {
            var section = tune.Sections[k];
            var from = firstBars[k] * barLength;
            starts[k] = (int)MathF.Round(from * Synth.SampleRate);
            var part = new float[(int)((section.Bars * barLength + RingOn) * Synth.SampleRate)];
            for (var i = 0; i < section.Bars; i++)
            {
                PlayBar(part, tune, section, i, firstBars[k] + i, i * barLength, beat);
            }
            parts[k] = part;
        });
        for (var k = 0; k < parts.Length; k++)
        {
            var part = parts[k];
            for (var i = 0; i < part.Length; i++) buffer[(starts[k] + i) % buffer.Length] += part[i];
        }
    }

    private static void PlayBar(float[] buffer, Tune tune, Section section, int index, int bar, float barStart, float beat)
    {
        var beats = tune.BeatsPerBar;
        var chord = section.Chords[index];
        var triad = new[] { chord, chord + 2, chord + 4 };

        // Bass: the root on the downbeat, the fifth later in the bar; the airy bass of the snow holds the root.
        if (tune.BassVoice == Voices.Kind.AirPad)
        {
            Voices.Note(buffer, barStart, beats * beat, Hz(tune, chord, -12), tune.LeadAmp * 0.5f, Voices.Kind.AirPad, true);
        }
        else
        {
            const int fifthAt = 2; // the third beat, of a waltz or of four
            Voices.Note(buffer, barStart, beat * fifthAt * 0.9f, Hz(tune, chord, -24), 0.32f, tune.BassVoice, true);
            Voices.Note(buffer, barStart + fifthAt * beat, beat * (beats - fifthAt) * 0.9f, Hz(tune, chord + 4, -24), 0.24f, tune.BassVoice, true);
        }

        if (section.Pad)
        {
            foreach (var d in triad) Voices.Note(buffer, barStart, beats * beat * 0.9f, Hz(tune, d, -12), 0.06f, Voices.Kind.AirPad, true);
        }

        var comp = tune.CompVoice;
        var amp = tune.CompAmp;
        switch (section.Comp)
        {
            case Comp.Arpeggio:
                int[] pattern = [0, 1, 2, 1];
                for (var k = 0; k < beats * 2; k++)
                {
                    Voices.Note(buffer, barStart + k * beat / 2, beat * 0.45f, Hz(tune, triad[pattern[k % pattern.Length]], -12), amp, comp, true);
                }
                break;
            case Comp.Waltz:
                for (var k = 1; k < beats; k++)
                {
                    foreach (var d in triad) Voices.Note(buffer, barStart + k * beat, beat * 0.5f, Hz(tune, d, -12), amp * 0.6f, comp, true);
                }
                break;
            case Comp.Strum:
                for (var k = 0; k < beats; k++)
                {
                    for (var j = 0; j < 3; j++) Voices.Note(buffer, barStart + k * beat + j * 0.012f, beat * 0.4f, Hz(tune, triad[j], -12), amp * 0.6f, comp, true);
                }
                break;
            case Comp.Held:
                foreach (var d in triad) Voices.Note(buffer, barStart, beats * beat * 0.95f, Hz(tune, d, -12), amp * 0.7f, comp, true);
                break;
        }

        for (var b = 0; b < beats; b++) tune.Drums(buffer, new Hit(bar, b, barStart + b * beat, beat, section.Drums));

        var at = barStart;
        foreach (var token in section.Melody[index].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (degree, length) = Parse(token);
            var seconds = length * beat;
            if (degree is { } d)
            {
                // A little weight on the beat, less between.
                var onBeat = MathF.Abs((at - barStart) / beat - MathF.Round((at - barStart) / beat)) < 0.01f;
                var lead = tune.LeadAmp * (onBeat ? 1f : 0.85f);
                Voices.Note(buffer, at, seconds * 0.92f, Hz(tune, d, 12 * section.LeadOctave), lead, section.Lead, true);
                if (section.Harmony) Voices.Note(buffer, at, seconds * 0.92f, Hz(tune, d - 2, 12 * section.LeadOctave), lead * 0.45f, section.Lead, true);
            }
            at += seconds;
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
