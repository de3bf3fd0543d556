using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Scenes;
using Glassfall.Hosting;
using Glassfall.Menus;
using Glassfall.Play;
using Glassfall.Scenes;

namespace Glassfall.LevelChecker;

/// <summary>The ways a player comes into a level.</summary>
public enum Road
{
    /// <summary>Straight into play, as <c>--level N</c> opens it.</summary>
    Direct,

    /// <summary>From the main menu to the level grid, and the level's button there.</summary>
    Grid,

    /// <summary>The level played a while, then the replay button.</summary>
    Replay,

    /// <summary>The level before it won, then the result panel's next-level button.</summary>
    Next,
}

/// <summary>
/// Opens a level headless by one of the roads a player takes into it, <paramref name="lead"/> frames later or
/// earlier than the plainest way: the frames spent in the scene before (the menu, the grid, the level itself
/// or the level before) change the clock's time and the fixed steps' phase at the load, and the scenes before
/// leave their history in the physics world. A session comes back on the first frame of the level's scene.
/// </summary>
public static class LevelRoads
{
    /// <summary>The frames spent in each scene before the road's next step, before the lead is added.</summary>
    public const int BaseFrames = 30;

    /// <summary>Frames a road may take to bring the level's scene up (an interstitial on the way included).</summary>
    public const int MaxFramesToArrive = 60 * 60;

    /// <summary>Whether the road leads into <paramref name="level"/> at all: the first level has no level before it.</summary>
    public static bool Leads(Road road, int level) => road != Road.Next || level > 1;

    /// <summary>Opens the level; the level files come from <see cref="LevelSceneBuilder.LevelFolder"/>, which
    /// the caller keeps set while the session runs (a road loads its scenes in later frames).</summary>
    public static HeadlessSession Open(int level, Road road, int lead)
    {
        if (!Leads(road, level)) throw new ArgumentException($"no {road} road leads into level {level}", nameof(road));
        var frames = BaseFrames + Math.Max(0, lead);
        switch (road)
        {
            case Road.Direct:
                return new HeadlessSession(null, level, []);
            case Road.Grid:
            {
                var session = new HeadlessSession(null, SceneList.MainMenu, [], UnlockAll);
                Run(session, frames);
                session.Engine.Scenes.LoadScene(SceneList.LevelSelect);
                Arrive(session, SceneList.LevelSelect);
                Run(session, frames);
                // Level 1's tutorial holds its first ball until it is closed, and shows only the first time:
                // this is the road of a player who has seen it.
                Global.tutorialDisplaye = true;
                var grid = Find<LevelMenuController>(session.Engine);
                grid.PlayGame(level);
                Arrive(session, SceneList.LevelScene(level));
                return session;
            }
            case Road.Replay:
            {
                var session = new HeadlessSession(null, level, []);
                // Past the first throw's moment, so the level's bodies have moved and touched.
                Run(session, frames + 180);
                Find<GamePlayController>(session.Engine).Load(0);
                Arrive(session, SceneList.LevelScene(level));
                return session;
            }
            default:
            {
                var session = new HeadlessSession(null, level - 1, [], UnlockAll);
                Run(session, frames);
                WinNow(session);
                Find<menuctrl>(session.Engine).NextLevel(0);
                Arrive(session, SceneList.LevelScene(level));
                return session;
            }
        }
    }

    /// <summary>Opens every level of the grid, so the road through it may take any of them.</summary>
    private static void UnlockAll(GameEngine engine)
    {
        for (var n = 1; n <= SceneList.LevelCount; n++) engine.Store.SetInt(SavedProgress.LevelKey(n), 1);
    }

    private static void Run(HeadlessSession session, int frames)
    {
        for (var i = 0; i < frames; i++) session.Frame();
    }

    /// <summary>Runs frames until a new scene of that name is up.</summary>
    private static void Arrive(HeadlessSession session, string scene)
    {
        var before = session.Engine.Scenes.ActiveScene;
        for (var i = 0; i < MaxFramesToArrive; i++)
        {
            session.Frame();
            if (session.Engine.Scenes.ActiveScene != before && session.Engine.Scenes.ActiveSceneName == scene) return;
        }
        throw new InvalidOperationException($"the scene {scene} did not come up within {MaxFramesToArrive} frames (the scene is {session.Engine.Scenes.ActiveSceneName})");
    }

    /// <summary>Wins the level in play as a throw would: every bottle is set down on the ground, breaks there and
    /// counts, and the result panel comes up.</summary>
    private static void WinNow(HeadlessSession session)
    {
        var engine = session.Engine;
        var ground = engine.LiveObjects.FirstOrDefault(o => o.Tag == Tags.Ground)
            ?? throw new InvalidOperationException("the level has no ground to break its bottles on");
        var size = ground.GetComponent<Glassfall.Engine.Physics.BoxCollider2D>()?.Size ?? Vector2.One;
        var top = ground.Transform.Position.Y + size.Y / 2f;
        // On the grass in front of the slingshot, where no level keeps its water.
        var x = Find<SlingShot>(engine).Transform.Position.X + 1f;
        // Nothing carries a bottle any more, and a bottle that rode on a rail falls like the others.
        foreach (var o in engine.LiveObjects.ToList())
        {
            foreach (var c in o.Components.Where(c => c.GetType().Namespace == typeof(Scenery.Rotate).Namespace).ToList()) engine.Destroy(c);
        }
        foreach (var bottle in engine.LiveObjects.Where(o => o.GetComponent<Pig>() != null).ToList())
        {
            if (bottle.GetComponent<Glassfall.Engine.Physics.Rigidbody2D>() is { } body) body.BodyType = Glassfall.Engine.Physics.RigidbodyType2D.Dynamic;
            bottle.Transform.Position = new Vector3(x, top + 1f, bottle.Transform.Position.Z);
            bottle.Transform.Rotation = 0;
            x += 0.8f;
        }
        var gm = Find<GameManager>(engine);
        for (var i = 0; i < MaxFramesToArrive && !(gm.gameOverPanel.ActiveSelf && Global.count >= Global.target); i++) session.Frame();
        if (Global.count < Global.target) throw new InvalidOperationException("the bottles set down on the ground did not win the level");
    }

    internal static T Find<T>(GameEngine engine) where T : Component =>
        engine.LiveObjects.Select(o => o.GetComponent<T>()).FirstOrDefault(c => c != null)
        ?? throw new InvalidOperationException($"the scene {engine.Scenes.ActiveSceneName} has no {typeof(T).Name}");
}
