using Glassfall.Audio;
using Glassfall.Desktop.Audio;
using Glassfall.Engine.Audio;
using Glassfall.Hosting;
using Glassfall.Play;

namespace Glassfall.Desktop.Tests;

[Collection(InProcessGame.Name)]
public class SynthTests
{
    private const int Rate = Synth.SampleRate;

    public static TheoryData<string> AllClips => new(Clips.All.Select(c => c.Name));

    public static TheoryData<string> Loops => new(Clips.All.Where(c => c.Loops).Select(c => c.Name));

    public static TheoryData<string> OneShots => new(Clips.All.Where(c => !c.Loops).Select(c => c.Name));

    private static short[] Render(string name) => Synth.Render(Clips.Find(name)!);

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Every_clip_of_the_table_is_made_at_its_stated_length_audible_and_unclipped(string name)
    {
        var clip = Clips.Find(name)!;
        var pcm = Synth.Render(clip);

        Assert.Equal((int)MathF.Round(clip.Length * Rate), pcm.Length);
        Assert.True(Rms(pcm, 0, pcm.Length) > 300, $"{name} is silent");
        var peak = clip.Loops ? Synth.MusicPeak : Synth.EffectPeak;
        Assert.True(pcm.Max(s => Math.Abs((int)s)) <= peak * 32767 + 1, $"{name} is too loud");
        // A source that says another length still gets the table's clip.
        Assert.Equal(pcm, Synth.Render(clip.Clip with { Length = clip.Length * 3 }));
    }

    [Fact]
    public void Every_clip_a_shipped_level_plays_is_in_the_table_and_made_at_the_length_the_game_expects()
    {
        var played = new HashSet<AudioClip>();
        for (var level = 1; level <= 15; level++)
        {
            var dir = Directory.CreateTempSubdirectory("glassfall-clips-").FullName;
            try
            {
                var session = new HeadlessSession(dir, level, []);
                session.Frame();
                foreach (var o in session.Engine.LiveObjects)
                {
                    foreach (var s in o.GetComponents<AudioSource>()) played.Add(s.Clip!);
                    if (o.GetComponent<Pig>()?.broke is { } broke) played.Add(broke);
                }
            }
            finally
            {
                Directory.Delete(dir, true);
            }
        }

        Assert.True(played.Count >= 11, $"only {played.Count} clips found");
        Assert.All(played, clip =>
        {
            var row = Clips.Find(clip.Name);
            Assert.True(row != null, $"{clip.Name} is played but not in the clip table");
            Assert.Equal(row.Clip, clip);
            // What the source believes about its clip's length is what the device plays.
            Assert.Equal(Synth.SamplesFor(clip.Length), Synth.Render(clip).Length);
        });
        Assert.Equal(Clips.All.Count, Clips.All.Select(c => c.Name).Distinct().Count());
    }

    [Fact]
    public void Every_recipe_has_a_synthesiser() =>
        Assert.All(Enum.GetValues<ClipRecipe>(), r =>
            Assert.True(Rms(Synth.Render(new ClipInfo(new AudioClip("recipe", 2f), Tunes.IsTune(r), r)), 0, 2 * Rate) > 300, $"{r} makes nothing"));

    [Theory]
    [MemberData(nameof(OneShots))]
    public void A_one_shot_has_faded_out_before_its_clip_ends(string name)
    {
        // A sound cut off by too short a clip ends in a click; the last 5 ms must be near silence.
        var pcm = Render(name);
        var peak = pcm.Max(s => Math.Abs((int)s));
        var tail = pcm[^(Rate / 200)..].Max(s => Math.Abs((int)s));
        Assert.True(tail < peak * 0.02, $"{name} still sounds at {tail} of {peak} when it ends");
    }

    [Fact]
    public void A_clip_the_game_does_not_know_is_a_short_blip_in_a_clip_of_the_length_asked()
    {
        var pcm = Synth.Render(new AudioClip("a_sound_nobody_made", 3f));

        Assert.Equal(3 * Rate, pcm.Length);
        Assert.True(Rms(pcm, 0, Rate / 20) > 300);
        Assert.All(pcm[(int)(0.5f * Rate)..], s => Assert.Equal(0, s));
        Assert.Equal((int)(Synth.MaxLength * Rate), Synth.Render(new AudioClip("huge", 1e9f)).Length);
        Assert.Single(Synth.Render(new AudioClip("nan", float.NaN)));
    }

    [Fact]
    public void Noise_is_seeded_so_a_sound_is_the_same_every_time()
    {
        Assert.Equal(Render("bottle_break"), Render("bottle_break"));
        Assert.Equal(Render("music_desert"), Render("music_desert"));
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_tune_loops_without_a_click_and_has_no_silent_stretch(string name)
    {
        var pcm = Render(name);

        var seam = LoopSeam.Measure(pcm);
        Assert.True(seam.IsSmooth, $"{name}: {seam}");
        var whole = Rms(pcm, 0, pcm.Length);
        for (var at = 0; at + Rate <= pcm.Length; at += Rate / 2)
        {
            Assert.True(Rms(pcm, at, Rate) > whole * 0.25, $"{name} goes quiet at {at / (float)Rate:F1} s");
        }
    }

    public static TheoryData<string, bool> Seams => new()
    {
        { "whole cycles", true },
        { "cut mid-cycle", false },
        { "joined with a kink", false },
    };

    [Theory]
    [MemberData(nameof(Seams))]
    public void The_seam_measure_hears_a_jump_and_a_kink(string fixture, bool smooth)
    {
        // A cycle of 100 samples: ten whole cycles join as smoothly as they run; a quarter more ends on a crest.
        var cycles = fixture == "cut mid-cycle" ? 10.25 : 10;
        var pcm = Enumerable.Range(0, (int)(cycles * 100)).Select(i => (short)(10000 * Math.Sin(2 * Math.PI * i / 100.0))).ToArray();
        if (fixture == "joined with a kink")
        {
            // One smooth hump: it ends where it began, but falling into a start that rises, a corner nowhere else.
            pcm = Enumerable.Range(0, 1000).Select(i => (short)(10000 * Math.Sin(Math.PI * i / 1000.0))).ToArray();
        }

        Assert.Equal(smooth, LoopSeam.Measure(pcm).IsSmooth);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_tune_comes_round_only_after_a_minute_and_has_a_theme_a_variation_and_a_bridge(string name)
    {
        var clip = Clips.Find(name)!;
        var tune = Tunes.Of(clip.Recipe);
        Assert.Equal(clip.Length, tune.Length, 3);
        Assert.True(clip.Length >= 60, $"{name} repeats after {clip.Length} s");
        Assert.Subset(tune.Sections.Select(s => s.Name).ToHashSet(), new HashSet<string> { "theme", "variation", "bridge" });
        foreach (var section in tune.Sections)
        {
            Assert.Equal(section.Bars, section.Melody.Length);
            Assert.All(section.Melody, bar => Assert.Equal(tune.BeatsPerBar, BeatsOf(bar), 3));
        }

        // No stretch shorter than the whole sounds again: shifted by any whole number of bars, the tune differs from itself.
        var pcm = Render(name);
        var barSamples = pcm.Length / tune.Bars;
        for (var bars = 1; bars < tune.Bars; bars++)
        {
            var r = CircularCorrelation(pcm, bars * barSamples);
            Assert.True(r < 0.6, $"{name} repeats itself after {bars} bars ({bars * barSamples / (float)Rate:F1} s): {r:F2}");
        }
    }

    [Fact]
    public void The_repeat_measure_hears_a_short_loop_played_four_times()
    {
        var part = Render("menu_music")[..(16 * Rate)];
        var fourTimes = Enumerable.Repeat(part, 4).SelectMany(p => p).ToArray();

        Assert.True(CircularCorrelation(fourTimes, 16 * Rate) > 0.99);
    }

    [Fact]
    public void The_four_tunes_are_different_music()
    {
        var names = Clips.All.Where(c => c.Loops).Select(c => c.Name).ToArray();
        var pcm = names.Select(Render).ToArray();
        for (var i = 0; i < pcm.Length; i++)
        {
            for (var j = i + 1; j < pcm.Length; j++)
            {
                Assert.True(Math.Abs(Correlation(pcm[i], pcm[j])) < 0.3, $"{names[i]} sounds like {names[j]}");
            }
        }
    }

    // Pitch classes from C = 0: which notes each world's scale uses and which it leaves out, and how much
    // stronger the first must be. Bells ring with overtones off any scale, so the snow's margin is smaller.
    public static TheoryData<string, int[], int[], double> Scales => new()
    {
        { "menu_music", [0, 4, 7, 11], [1, 3, 8, 10], 3 }, // C major: E and B, never E flat or B flat
        { "music_forest", [7, 11, 2, 6], [1, 5, 8, 10], 3 }, // G major: F sharp, no F
        { "music_desert", [2, 3, 6, 9], [4, 5, 11], 3 }, // D with E flat and F sharp, no E, F or B
        { "music_snow", [9, 0, 4, 5, 7], [1, 6, 8, 10], 2 }, // A minor: C, F and G natural
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void Each_world_s_tune_keeps_to_its_scale(string name, int[] used, int[] unused, double margin)
    {
        var chroma = Chroma(Render(name));
        var weakestUsed = used.Min(p => chroma[p]);
        var strongestUnused = unused.Max(p => chroma[p]);
        Assert.True(weakestUsed > margin * strongestUnused,
            $"{name}: pitch classes {string.Join(" ", chroma.Select((c, i) => $"{i}:{c:F0}"))}");
    }

    [Fact]
    public void Winning_climbs_and_losing_falls()
    {
        var clear = Render("level_clear");
        var fail = Render("level_fail");

        // Zero crossings per second follow the pitch; windows sit at the same place in each note.
        var firstNote = CrossingRate(clear, 0.02f, 0.08f);
        var lastNote = CrossingRate(clear, 0.35f, 0.41f);
        Assert.True(lastNote > firstNote * 1.5, $"level_clear {firstNote:F0} → {lastNote:F0}");
        var opening = CrossingRate(fail, 0.05f, 0.2f);
        var sag = CrossingRate(fail, 1.3f, 1.5f);
        Assert.True(sag < opening * 0.9, $"level_fail {opening:F0} → {sag:F0}");
    }

    [Fact]
    public void Breaking_glass_is_bright_and_the_ground_is_dull()
    {
        var glass = CrossingRate(Render("bottle_break"), 0.005f, 0.2f);
        var ground = CrossingRate(Render("ground_tap"), 0.005f, 0.2f);
        var clink = CrossingRate(Render("bottle_clink"), 0.005f, 0.2f);

        Assert.True(glass > ground * 10, $"glass {glass:F0}, ground {ground:F0}");
        Assert.True(clink > 2000, $"clink {clink:F0}");
        Assert.True(ground < 400, $"ground {ground:F0}");
    }

    [Fact]
    public void Samples_go_to_the_device_little_endian()
    {
        Assert.Equal([0x01, 0x02, 0xFF, 0xFF, 0x00, 0x80], Synth.ToBytes([0x0201, -1, short.MinValue]));
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, -1f)]
    [InlineData(1.5f, 0.585f)]
    [InlineData(3f, 1f)] // beyond an octave the device cannot go
    [InlineData(0.1f, -1f)]
    [InlineData(0f, -1f)]
    [InlineData(-2f, 1f)] // the device has no reverse: the rate's size is what counts
    public void The_devices_pitch_is_octaves_of_the_playback_rate(float ratio, float octaves)
    {
        Assert.Equal(octaves, MonoGameAudioBackend.DevicePitch(ratio), 3);
    }

    private static float BeatsOf(string bar) =>
        bar.Split(' ', StringSplitOptions.RemoveEmptyEntries).Sum(t => float.Parse(t.Split('/')[1], System.Globalization.CultureInfo.InvariantCulture));

    private static double Rms(short[] pcm, int from, int count)
    {
        double sum = 0;
        for (var i = from; i < from + count; i++) sum += (double)pcm[i] * pcm[i];
        return Math.Sqrt(sum / count);
    }

    private static double Correlation(short[] a, short[] b)
    {
        double ab = 0, aa = 0, bb = 0;
        for (var i = 0; i < Math.Min(a.Length, b.Length); i++)
        {
            ab += (double)a[i] * b[i];
            aa += (double)a[i] * a[i];
            bb += (double)b[i] * b[i];
        }
        return ab / Math.Sqrt(aa * bb);
    }

    /// <summary>The loop against itself moved on by <paramref name="shift"/> samples, round the seam.</summary>
    private static double CircularCorrelation(short[] x, int shift)
    {
        double ab = 0, aa = 0;
        for (var i = 0; i < x.Length; i++)
        {
            ab += (double)x[i] * x[(i + shift) % x.Length];
            aa += (double)x[i] * x[i];
        }
        return ab / aa;
    }

    /// <summary>Energy of each of the twelve pitch classes over three octaves from middle C, in quarter-second windows.</summary>
    private static double[] Chroma(short[] pcm)
    {
        var chroma = new double[12];
        var window = Rate / 4;
        for (var midi = 60; midi < 96; midi++)
        {
            var hz = 440 * Math.Pow(2, (midi - 69) / 12.0);
            for (var at = 0; at + window <= pcm.Length; at += window)
            {
                chroma[midi % 12] += Wav.Goertzel(pcm, at, window, hz, Rate);
            }
        }
        return chroma;
    }

    private static float CrossingRate(short[] pcm, float from, float to)
    {
        var a = (int)(from * Rate);
        var b = Math.Min(pcm.Length, (int)(to * Rate));
        var n = 0;
        for (var i = a + 1; i < b; i++)
        {
            if ((pcm[i - 1] < 0) != (pcm[i] < 0)) n++;
        }
        return n / (to - from);
    }
}
