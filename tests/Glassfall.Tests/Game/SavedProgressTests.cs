/*
 * Checks how saved progress is read, kept and shown: the sound setting under SOUND and the stars
 * under one key for each level. Some tests work on a bare KeyValueStore, while others boot the
 * engine or a level over a data folder to see what reaches the file and the sound buttons. The
 * rule behind several of them is that an unexpected stored value is read with care but left as it
 * is.
 */
using Glassfall.Engine.Storage;
using Glassfall.Menus;
using Glassfall.Play;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Game;

public class SavedProgressTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Sound_is_on_only_for_a_stored_one(int stored, bool on)
    {
        var store = new KeyValueStore();
        // A missing key reads as off; a fresh installation gets its sound from the level's
        // controls, which store a 1.
        Assert.False(SavedProgress.IsSoundOn(store));
        store.SetInt("SOUND", stored);
        Assert.Equal(on, SavedProgress.IsSoundOn(store));
    }

    [Fact]
    public void Stars_outside_nought_to_three_are_kept_as_read_and_said_in_one_warning()
    {
        var folder = Glassfall.Tests.TestSupport.LevelSession.NewDataDir();
        try
        {
            // Only level2 and level3 break the star range. SOUND and other also hold numbers above
            // three, but they are not star keys and must stay out of the warning.
            var text = "{\"level1\": 3, \"level2\": 7, \"level3\": -1, \"SOUND\": 5, \"other\": 99}";
            File.WriteAllText(Path.Combine(folder, KeyValueStore.FileName), text);

            var engine = Glassfall.Hosting.GameBoot.CreateEngine(new Glassfall.Engine.EngineOptions { DataFolder = folder });

            var warning = Assert.Single(engine.Log.Lines, l => l.Level == Glassfall.Engine.Platform.LogLevel.Warning);
            Assert.Contains("outside their range (level2: 7, level3: -1)", warning.Text);
            Assert.Equal(7, engine.Store.GetInt("level2"));
            // Compared as whole text, so merely starting the engine must not rewrite or tidy the
            // file.
            Assert.Equal(text, File.ReadAllText(Path.Combine(folder, KeyValueStore.FileName)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Level_keys_are_level_and_the_number_without_padding()
    {
        Assert.Equal("level1", SavedProgress.LevelKey(1));
        Assert.Equal("level90", SavedProgress.LevelKey(90));
        var store = new KeyValueStore();
        Assert.False(SavedProgress.IsPassed(store, 5));
        Assert.Equal(0, SavedProgress.Stars(store, 5));
        store.SetInt("level5", 2);
        Assert.True(SavedProgress.IsPassed(store, 5));
        Assert.Equal(2, SavedProgress.Stars(store, 5));
    }

    [Fact]
    public void A_fresh_installation_turns_sound_on_when_the_level_s_controls_start_and_keeps_it_across_runs()
    {
        // Starts as true so that the check below fails if the callback never ran.
        var before = true;
        using var first = LevelSession.Open(1, e => before = e.Store.HasKey("SOUND"));
        Assert.False(before);
        Assert.Equal(1, first.Engine.Store.GetInt("SOUND"));
        Assert.True(first.Find<GamePlayController>().sound.ActiveSelf);
        // Written through to the file, so the next run starts with sound on.
        Assert.Equal(1, new KeyValueStore(first.DataDir).GetInt("SOUND"));
    }

    [Fact]
    public void A_stored_value_other_than_one_shows_the_muted_button_and_is_kept()
    {
        using var s = LevelSession.Open(1, e => e.Store.SetInt("SOUND", 2));
        s.Frames(2);
        var sw = s.Find<GamePlayController>();
        Assert.False(sw.sound.ActiveSelf);
        Assert.True(sw.mute.ActiveSelf);
        Assert.Equal(2, s.Engine.Store.GetInt("SOUND"));
    }

    [Fact]
    public void Muting_clicks_once_and_turning_sound_on_is_silent()
    {
        using var s = LevelSession.Open(1, e => e.Store.SetInt("SOUND", 1));
        s.Frames(2);
        var sw = s.Find<GamePlayController>();
        sw.Mute();
        sw.Sound();
        // One click for both calls together: a sound on the way back would make it two.
        Assert.Single(s.Session.Sounds.Plays("click"));
        Assert.Equal(1, s.Engine.Store.GetInt("SOUND"));
    }
}
