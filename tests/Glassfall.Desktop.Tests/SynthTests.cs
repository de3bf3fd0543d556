using Glassfall.Desktop.Audio;

namespace Glassfall.Desktop.Tests;

public class SynthTests
{
    private const int Rate = Synth.SampleRate;

    public static TheoryData<string> Clips => new()
    {
        "menu_music", "music_forest", "music_desert", "music_snow", "level_clear", "level_fail", "click", "sling_pull",
        "ground_tap", "wood_tap", "bottle_clink", "ball_throw", "bottle_break", "brick_hit", "a_sound_nobody_made",
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_audible_unclipped_and_as_long_as_asked(string name)
    {
        foreach (var length in new[] { 0.5f, 2.25f })
        {
            var pcm = Synth.Render(name, length);

            Assert.Equal((int)MathF.Round(length * Rate), pcm.Length);
            Assert.True(Rms(pcm, 0, pcm.Length) > 300, $"{name} is silent");
            Assert.True(pcm.Max(s => Math.Abs((int)s)) <= 0.8 * 32767 + 1, $"{name} is too loud");
        }
        // No length from the game: the clip's own.
        Assert.Equal((int)MathF.Round(Synth.NaturalLength(name) * Rate), Synth.Render(name, 0).Length);
    }

    [Fact]
    public void Noise_is_seeded_so_a_sound_is_the_same_every_time()
    {
        Assert.Equal(Synth.Render("bottle_break", 0), Synth.Render("bottle_break", 0));
        Assert.Equal(Synth.Render("music_desert", 4), Synth.Render("music_desert", 4));
    }

    [Theory]
    [InlineData("click")]
    [InlineData("wood_tap")]
    [InlineData("bottle_clink")]
    [InlineData("a_sound_nobody_made")]
    public void An_effect_in_a_longer_clip_ends_in_silence(string name)
    {
        var pcm = Synth.Render(name, 3f);

        Assert.All(pcm[(int)(1.5f * Rate)..], s => Assert.Equal(0, s));
    }

    [Theory]
    [InlineData("menu_music", 0f)]
    [InlineData("music_forest", 0f)]
    [InlineData("music_desert", 0f)]
    [InlineData("music_snow", 0f)]
    [InlineData("menu_music", 9.3f)]
    [InlineData("music_snow", 13.7f)]
    public void A_tune_loops_without_a_click_and_has_no_silent_stretch(string name, float length)
    {
        var pcm = Synth.Render(name, length);

        // Across the seam the wave moves no more than it does from sample to sample inside the tune.
        var steps = new int[pcm.Length - 1];
        for (var i = 1; i < pcm.Length; i++) steps[i - 1] = Math.Abs(pcm[i] - pcm[i - 1]);
        Array.Sort(steps);
        var typicalLargeStep = steps[(int)(steps.Length * 0.99)];
        Assert.True(Math.Abs(pcm[^1] - pcm[0]) <= typicalLargeStep, $"seam {Math.Abs(pcm[^1] - pcm[0])} vs {typicalLargeStep}");
        var whole = Rms(pcm, 0, pcm.Length);
        var second = Rate;
        for (var at = 0; at + second <= pcm.Length; at += second / 2)
        {
            Assert.True(Rms(pcm, at, second) > whole * 0.25, $"{name} goes quiet at {at / (float)Rate:F1} s");
        }
    }

    [Fact]
    public void The_four_tunes_are_different_music()
    {
        string[] tunes = ["menu_music", "music_forest", "music_desert", "music_snow"];
        var pcm = tunes.Select(t => Synth.Render(t, 8f)).ToArray();
        for (var i = 0; i < pcm.Length; i++)
        {
            for (var j = i + 1; j < pcm.Length; j++)
            {
                Assert.True(Math.Abs(Correlation(pcm[i], pcm[j])) < 0.3, $"{tunes[i]} sounds like {tunes[j]}");
            }
        }
    }

    [Fact]
    public void Winning_climbs_and_losing_falls()
    {
        var clear = Synth.Render("level_clear", 0);
        var fail = Synth.Render("level_fail", 0);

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
        var glass = CrossingRate(Synth.Render("bottle_break", 0), 0.005f, 0.2f);
        var ground = CrossingRate(Synth.Render("ground_tap", 0), 0.005f, 0.2f);
        var clink = CrossingRate(Synth.Render("bottle_clink", 0), 0.005f, 0.2f);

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
