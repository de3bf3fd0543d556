using Glassfall.Play;
using Glassfall.Scenes;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Game;

/// <summary>
/// A level left alone stays as it was: for the first 40 seconds nothing breaks a bottle, carries one into the
/// water or ends the level by itself. Moving scenery, falling crates and swings must keep clear of the bottles.
/// </summary>
public class LevelStandsStillTests
{
    public static IEnumerable<object[]> Levels() => LevelFileTests.ShippedLevels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_left_alone_for_forty_seconds_keeps_every_bottle(int level)
    {
        using var s = LevelSession.Open(level);
        s.Seconds(40f);
        Assert.Equal(0, Global.count);
        Assert.False(Global.isWater, $"level {level}: a bottle went into the water by itself");
        Assert.Equal(GameState.Playing, GameManager.gameState);
        Assert.Equal(s.Engine.LiveObjects.Count(o => o.GetComponent<Pig>() != null), LevelLoader.Load(level).Objects.Count(o => o.Prefab == PrefabKinds.Bottle.Name));
    }
}
