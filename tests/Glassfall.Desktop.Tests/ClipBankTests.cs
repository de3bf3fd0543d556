/*
 * Checks ClipBank on a fresh bank in each test: the background pass over the whole clip table, one
 * clip wanted by several threads at once, and the rules for late starts and unknown clips.
 * Expected samples come from running Synth directly, so a change to the synthesiser moves both
 * sides of the comparison together.
 */
using Glassfall.Audio;
using Glassfall.Desktop.Audio;
using Glassfall.Engine.Audio;

namespace Glassfall.Desktop.Tests;

public class ClipBankTests
{
    [Fact]
    public async Task The_background_pass_makes_every_clip_of_the_table_as_the_synthesiser_does()
    {
        var bank = new ClipBank();
        var log = new StringWriter();

        await bank.MakeAllInBackground(log);

        Assert.All(Clips.All, c => Assert.True(bank.IsReady(c.Clip), c.Name));
        // Looping clips are held only to the readiness check above; the others are rendered a
        // second time and compared sample by sample.
        Assert.All(Clips.All.Where(c => !c.Loops), c => Assert.Equal(Synth.Render(c), bank.Get(c.Clip)));
        Assert.NotNull(bank.MadeAllIn);
        Assert.Matches(@"^Sounds made in \d+ ms \(\d+ s of music\)\.", log.ToString());
    }

    [Fact]
    public void A_clip_asked_for_from_many_threads_at_once_is_made_once()
    {
        var bank = new ClipBank();
        Assert.False(bank.IsReady(Clips.SnowMusic));

        bank.Prepare(Clips.SnowMusic);
        var got = Enumerable.Range(0, 6).AsParallel().Select(_ => bank.Get(Clips.SnowMusic)).ToList();

        // Same compares references, so two equal arrays rendered separately would still fail.
        Assert.All(got, pcm => Assert.Same(got[0], pcm));
        Assert.True(bank.IsReady(Clips.SnowMusic));
        // A source that gives the table's clip another length shares the same samples.
        Assert.Same(got[0], bank.Get(Clips.SnowMusic with { Length = 5f }));
    }

    [Fact]
    public void Only_the_tunes_may_start_late_and_a_clip_the_game_does_not_know_is_kept_per_length()
    {
        Assert.All(Clips.All, c => Assert.Equal(c.Loops, ClipBank.MayWaitFor(c.Clip)));
        Assert.False(ClipBank.MayWaitFor(new AudioClip("theme", 30f)));

        var bank = new ClipBank();
        // One second is SampleRate samples. The same name at two lengths must give two results,
        // unlike a table clip, where the length is ignored.
        Assert.Equal(Synth.SampleRate, bank.Get(new AudioClip("beep", 1f)).Length);
        Assert.Equal(2 * Synth.SampleRate, bank.Get(new AudioClip("beep", 2f)).Length);
    }
}
