/*
 * Runs real levels and checks which music and sounds AudioManager starts, stops and keeps. A test
 * stores the SOUND value, opens a level, lets a few frames pass and then reads
 * AudioManager.Instance, the static manager that outlives scene loads. Checks on the present
 * moment look at the sources themselves. Checks on what happened along the way, such as
 * overlapping tracks or a silent playthrough, read the recorded play and stop events, since the
 * state at the end would not show them.
 */
using Glassfall.Audio;
using Glassfall.Engine.Audio;
using Glassfall.Hosting;
using Glassfall.Play;
using Glassfall.Scenes;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Game;

public class AudioManagerTests
{
    [Fact]
    public void The_first_manager_survives_scene_loads_and_later_copies_remove_themselves()
    {
        using var s = LevelSession.Open(1, e => e.Store.SetInt("SOUND", 1));
        s.Frames(2);
        var first = AudioManager.Instance!;
        s.Engine.Scenes.LoadScene(SceneList.LevelScene(2));
        // The second level brings a manager of its own, so frames must pass for that copy to
        // remove itself before the live ones are counted.
        s.Frames(3);
        Assert.Same(first, AudioManager.Instance);
        Assert.True(first.IsAlive);
        Assert.Single(s.Engine.LiveObjects, o => o.GetComponent<AudioManager>() != null);
    }

    [Fact]
    public void The_sources_are_bound_by_position_with_won_before_failed()
    {
        using var s = LevelSession.Open(1);
        s.Frames(1);
        var m = AudioManager.Instance!;
        // The comparison is ordered, so two swapped bindings fail even though all eleven clips are
        // present.
        Assert.Equal(
            ["menu_music", "music_forest", "music_desert", "music_snow", "level_clear", "level_fail", "click", "sling_pull", "ground_tap", "wood_tap", "bottle_clink"],
            new[] { m.BGMusic, m.Nmusic, m.Dmusic, m.Smusic, m.LevClear, m.LevFail, m.ClickSound, m.SlingPull, m.GroundTap, m.WoodTap, m.bottleBottle }.Select(a => a.Clip!.Name));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(8, 1)]
    [InlineData(9, 2)]
    [InlineData(16, 2)]
    [InlineData(21, 3)]
    [InlineData(40, 2)]
    [InlineData(59, 1)]
    [InlineData(62, 3)]
    [InlineData(90, 1)]
    public void Every_level_has_one_music_group(int level, int group) => Assert.Equal(group, AudioManager.MusicGroupOf(level));

    [Fact]
    public void Every_level_from_1_to_90_is_in_some_group() =>
        Assert.All(Enumerable.Range(1, 90), n => Assert.InRange(AudioManager.MusicGroupOf(n), 1, 3));

    [Theory]
    [InlineData(1, "music_forest")]
    [InlineData(9, "music_desert")]
    [InlineData(21, "music_snow")]
    public void A_level_plays_its_group_s_track_while_sound_is_on_and_stops_it_when_muted(int level, string clip)
    {
        // Level 1 has its sound setting stored before the scene opens; the other levels get it
        // just after opening, but still before the frames that are checked.
        using var s = level == 1 ? LevelSession.Open(1, e => e.Store.SetInt("SOUND", 1)) : LevelSession.OpenAs(level);
        if (level != 1) s.Engine.Store.SetInt("SOUND", 1);
        s.Frames(3);
        var m = AudioManager.Instance!;
        var track = new[] { m.Nmusic, m.Dmusic, m.Smusic }.Single(t => t.Clip!.Name == clip);
        Assert.True(track.IsPlaying);
        Assert.False(m.BGMusic.IsPlaying);
        // The setting is changed in the running level with no other call, so the track stops only
        // if the manager reads the store again by the next frame.
        s.Engine.Store.SetInt("SOUND", 0);
        s.Frames(1);
        Assert.False(track.IsPlaying);
    }

    [Fact]
    public void Leaving_a_level_for_the_grid_stops_the_level_track_and_starts_the_menu_music()
    {
        using var s = LevelSession.Open(1, e => e.Store.SetInt("SOUND", 1));
        s.Frames(3);
        var m = AudioManager.Instance!;
        Assert.True(m.Nmusic.IsPlaying);
        s.Engine.Scenes.LoadScene(SceneList.LevelSelect);
        s.Frames(2);
        Assert.False(m.Nmusic.IsPlaying);
        Assert.True(m.BGMusic.IsPlaying);
    }

    [Theory]
    [InlineData(1, 9)]
    [InlineData(9, 1)]
    public void A_level_of_another_group_stops_the_track_of_the_level_before(int from, int to)
    {
        using var s = LevelSession.Open(from, e => e.Store.SetInt("SOUND", 1));
        s.Frames(3);
        var m = AudioManager.Instance!;
        var tracks = new[] { m.Nmusic, m.Dmusic, m.Smusic };
        // Groups run from 1 to 3 and the array from 0, hence the minus one: level 9 is in group 2,
        // so its track is tracks[1], the desert one.
        Assert.True(tracks[AudioManager.MusicGroupOf(from) - 1].IsPlaying);

        // As the next-level button does: straight from one level into the next, no menu between.
        s.Engine.Scenes.LoadScene(SceneList.LevelScene(to));
        s.Frames(3);

        Assert.Equal([tracks[AudioManager.MusicGroupOf(to) - 1]], tracks.Where(t => t.IsPlaying));
        // The check above sees only the end state; the event log also shows whether both tracks
        // sounded together for a moment during the change.
        Assert.Equal(1, MostLevelTracksAtOnce(s.Session.Sounds.Events));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)] // any value but 1 is off
    [InlineData(1, true)]
    public void With_sound_off_a_whole_won_level_and_the_grid_after_it_start_no_sound(int stored, bool sounds)
    {
        var play = InputScript.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Plays", "level1.txt")), "level1.txt");
        var dir = LevelSession.NewDataDir();
        try
        {
            var session = new HeadlessSession(dir, 1, play, e => e.Store.SetInt("SOUND", stored));
            var gm = session.Engine.LiveObjects.Select(o => o.GetComponent<GameManager>()).OfType<GameManager>().Single();
            // The run ends when the result panel shows, or at the latest 8 seconds after the last
            // recorded input.
            session.RunUntil(() => gm.gameOverPanel.ActiveSelf, play[^1].Time + 8f);
            Assert.True(gm.gameOverPanel.ActiveSelf);
            // Time on the panel and then in the grid gives late sounds and the menu music their
            // chance to start, so an empty list covers them too.
            session.RunFor(2f);
            session.Engine.Scenes.LoadScene(SceneList.LevelSelect);
            session.RunFor(1f);

            var started = session.Sounds.Events.Where(e => e.Action == "play").Select(e => e.Clip).Distinct().ToList();
            if (sounds)
            {
                // The same play with sound on is loud with the game's sounds, so silence above means something.
                Assert.Superset(new HashSet<string> { Clips.ForestMusic.Name, Clips.BallThrow.Name, Clips.BottleBreak.Name, Clips.LevelClear.Name, Clips.MenuMusic.Name },
                    started.ToHashSet());
            }
            else
            {
                Assert.Empty(started);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_manager_s_sources_loop_exactly_where_the_clip_table_says()
    {
        using var s = LevelSession.Open(1);
        s.Frames(1);
        var sources = AudioManager.Instance!.GameObject.GetComponents<AudioSource>().ToList();

        Assert.Equal(11, sources.Count);
        Assert.All(sources, src => Assert.Equal(Clips.Find(src.Clip!.Name)!.Loops, src.Loop));
    }

    /// <summary>Replays the recorded plays and stops: the most level tracks sounding at the same time.</summary>
    private static int MostLevelTracksAtOnce(IEnumerable<RecordingAudioBackend.Event> events)
    {
        string[] level = [Clips.ForestMusic.Name, Clips.DesertMusic.Name, Clips.SnowMusic.Name];
        var playing = new HashSet<string>();
        var most = 0;
        foreach (var e in events.Where(e => level.Contains(e.Clip)))
        {
            // A set counts a restarted clip once, and any action but "play" ends it. Forest play,
            // desert play, forest stop gives 2; with the stop before the desert play it gives 1.
            if (e.Action == "play") playing.Add(e.Clip);
            else playing.Remove(e.Clip);
            most = Math.Max(most, playing.Count);
        }
        return most;
    }
}
