/*
 * Checks what a bottle, the Pig component, does on ground, water and glass. Contacts passes
 * collisions and trigger entries directly to a bottle, and the outcome is read from the static
 * Global counters and lists, the sound log and the result panel. Because Global is shared by all
 * levels of a run, a scene must start by clearing it, which the last test covers.
 */
using Glassfall.Audio;
using Glassfall.Engine.Effects;
using Glassfall.Play;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Game;

public class BottleTests
{
    private static Pig[] Bottles(LevelSession s) => s.Engine.LiveObjects.Select(o => o.GetComponent<Pig>()).OfType<Pig>().ToArray();

    [Fact]
    public void A_bottle_is_counted_once_however_often_it_touches_the_ground_and_shatters_half_a_second_later()
    {
        using var s = LevelSession.Open(2, e => e.Store.SetInt("SOUND", 1));
        s.Frames(2);
        var pig = Bottles(s)[0];
        var ground = Contacts.Other(s.Engine, Tags.Ground, withBody: false);
        for (var i = 0; i < 4; i++) Contacts.Hit(pig, ground);
        Assert.Equal(1, Global.count);
        Assert.Single(Global.botList);
        Assert.Single(s.Session.Sounds.Plays(Clips.BottleBreak.Name));
        // Fetched while the bottle still exists, because the fragments are examined after its
        // object is gone.
        var shatter = pig.GameObject.GetComponent<Shatter>()!;
        // The bottle is whole at 0.45 seconds and must be gone within the next 0.1, which brackets
        // the half second.
        s.Seconds(0.45f);
        Assert.True(pig.IsAlive);
        Assert.True(s.RunUntil(() => !pig.GameObject.IsAlive, 0.1f));
        Assert.Contains(shatter, Global.brokenBotList);
        Assert.NotEmpty(shatter.Fragments);
        Assert.All(shatter.Fragments, f => Assert.Equal(Tags.GlassFragment, f.Tag));
        // Copied so that the pieces can still be checked whatever the sweep does to the shatter's
        // own list.
        var glass = shatter.Fragments.ToList();
        // A ball waits in the slingshot, so the glass is swept on the next frame.
        s.Frames(2);
        Assert.All(glass, f => Assert.False(f.IsAlive));
        // The level was not won by one bottle of three.
        Assert.False(s.Manager.gameOverPanel.ActiveSelf);
    }

    [Fact]
    public void The_bottle_that_reaches_the_target_shows_the_won_panel_at_once_with_the_cleared_sound_and_stars()
    {
        using var s = LevelSession.Open(1, e => e.Store.SetInt("SOUND", 1));
        s.Frames(2);
        var pigs = Bottles(s);
        var ground = Contacts.Other(s.Engine, Tags.Ground, withBody: false);
        // One ball counts as thrown. This must be set before the winning hit, since the stars are
        // worked out as the panel appears.
        Global.birdCount = 1;
        Contacts.Hit(pigs[0], ground);
        Assert.False(s.Manager.gameOverPanel.ActiveSelf);
        // Both in the same step: the first to reach the target shows the panel, the second counts too.
        Contacts.Hit(pigs[1], ground);
        Assert.True(s.Manager.gameOverPanel.ActiveSelf);
        Assert.Equal("Level Cleared", s.Manager.txt.Value);
        Assert.Single(s.Session.Sounds.Plays(Clips.LevelClear.Name));
        // The trailing space belongs to the event name; a lookup without it finds nothing.
        Assert.Contains(s.Engine.Analytics.Events, e => e.Name == "1_Completed " && (int)e.Parameters["LEVEL"] == 1);
        Assert.Single(s.Engine.Analytics.Events, e => e.Name == "1_Completed ");
        // Three regular balls, one thrown: two left over, three stars.
        Assert.True(s.Manager.star3.ActiveSelf);
        Assert.False(s.Manager.star2.ActiveSelf);
        Assert.Equal(3, s.Engine.Store.GetInt("level1"));
        Assert.False(s.Manager.pauseBtn.ActiveSelf);
        // The winning bottle has not shattered yet, so the win does not wait for the glass.
        Assert.True(pigs[1].IsAlive);
    }

    [Fact]
    public void A_bottle_in_water_loses_the_level_once_per_water_surface()
    {
        using var s = LevelSession.Open(2);
        s.Frames(2);
        var pigs = Bottles(s);
        var water = Contacts.Other(s.Engine, Tags.Water, withBody: false);
        Contacts.Enters(pigs[0], water);
        Assert.True(Global.isWater);
        // Losing the tag is what makes the surface work once: the second bottle below enters the
        // same object and no longer raises the flag.
        Assert.Equal(Tags.Untagged, water.Tag);
        // The flag is only raised on entry; the panel follows in a later frame, and the flag is
        // down again by the last check.
        s.Frames(1);
        Assert.True(s.Manager.gameOverPanel.ActiveSelf);
        Assert.Equal("Level Failed", s.Manager.txt.Value);
        Contacts.Enters(pigs[1], water);
        Assert.False(Global.isWater);
    }

    [Fact]
    public void Bottles_clink_on_glass_at_most_four_times_and_never_in_the_first_two_seconds()
    {
        using var s = LevelSession.Open(2, e => e.Store.SetInt("SOUND", 1));
        s.Frames(2);
        var pig = Bottles(s)[0];
        var shard = Contacts.Other(s.Engine, Tags.GlassFragment);
        Contacts.Hit(pig, shard);
        Assert.Empty(s.Session.Sounds.Plays(Clips.BottleClink.Name));
        s.Seconds(2f);
        // Six hits give four clinks, so the silent early hit did not use up one of the four.
        for (var i = 0; i < 6; i++) Contacts.Hit(pig, shard);
        Assert.Equal(4, s.Session.Sounds.Plays(Clips.BottleClink.Name).Count());
        Assert.Equal(1f, AudioManager.Instance!.bottleBottle.Volume);
    }

    [Fact]
    public void A_new_level_starts_with_no_counted_bottles_and_no_glass_of_the_last_one()
    {
        using var s = LevelSession.Open(2);
        s.Frames(2);
        var ground = Contacts.Other(s.Engine, Tags.Ground, withBody: false);
        Contacts.Hit(Bottles(s)[0], ground);
        // Longer than the half second to shattering, so both lists hold something and finding them
        // empty after the reload means they were cleared.
        s.Seconds(0.6f);
        Assert.NotEmpty(Global.botList);
        Assert.NotEmpty(Global.brokenBotList);
        s.Engine.Scenes.LoadScene(Glassfall.Scenes.SceneList.LevelScene(2));
        s.Frames(2);
        Assert.Empty(Global.botList);
        Assert.Empty(Global.brokenBotList);
        Assert.Equal(0, Global.count);
    }
}
