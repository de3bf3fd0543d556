using Glassfall.Hosting;
using Glassfall.Play;
using Glassfall.Scenes;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Game;

/// <summary>
/// A winning play of each written level, recorded as an input script: it must still win after every
/// change to the rules, the physics or the level files.
/// </summary>
public class RecordedPlayTests
{
    private static string PlayFile(int level) => Path.Combine(AppContext.BaseDirectory, "Plays", $"level{level}.txt");

    /// <summary>Every level with a recorded play.</summary>
    public static IEnumerable<object[]> Levels() => Enumerable.Range(1, SceneList.LevelCount)
        .Where(n => n <= LevelLoader.LevelsWritten || File.Exists(PlayFile(n))).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_recorded_play_still_wins(int level)
    {
        Assert.True(File.Exists(PlayFile(level)), $"no recorded play for level {level}");
        var script = InputScript.Parse(File.ReadAllText(PlayFile(level)), $"level{level}.txt");
        var dir = LevelSession.NewDataDir();
        try
        {
            var session = new HeadlessSession(dir, level, script);
            var gm = session.Engine.LiveObjects.Select(o => o.GetComponent<GameManager>()).OfType<GameManager>().Single();
            session.RunUntil(() => gm.gameOverPanel.ActiveSelf, script[^1].Time + 8f);
            Assert.True(Global.count >= Global.target, $"level {level}: {Global.count} of {Global.target} bottles down");
            Assert.True(gm.gameOverPanel.ActiveSelf);
            Assert.True(session.Engine.Store.GetInt(SavedProgress.LevelKey(level)) >= 1);
            Assert.True(Global.birdCount <= Global.TotalbirdCount);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
