using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Effects;
using Glassfall.Engine.Physics;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Engine.Physics;

/// <summary>
/// A scene's physics does not depend on what ran before it: opened first, after another scene, or again after
/// itself, it moves to the bit.
/// </summary>
public class SceneLoadPhysicsTests
{
    /// <summary>A leaning stack of crates that topples onto a row of balls: many contacts, solved in an order
    /// that shows in the result.</summary>
    private static void Pile(GameEngine e)
    {
        PhysicsScene.Box(e, new Vector2(0, -0.5f), new Vector2(40, 1));
        for (var i = 0; i < 8; i++)
        {
            var crate = e.CreateObject("crate" + i, new Vector3(0.13f * i, 0.5f + i, 0));
            crate.AddComponent<Rigidbody2D>();
            crate.AddComponent<BoxCollider2D>().Size = Vector2.One;
        }
        for (var i = 0; i < 6; i++) PhysicsScene.Ball(e, new Vector2(2 + 0.9f * i, 0.4f), 0.4f, name: "ball" + i);
    }

    /// <summary>Balls bouncing about, so the scene before leaves bodies, contacts and proxies behind.</summary>
    private static void Busy(GameEngine e)
    {
        PhysicsScene.Box(e, new Vector2(0, -0.5f), new Vector2(40, 1));
        for (var i = 0; i < 30; i++) PhysicsScene.Ball(e, new Vector2(-6 + 0.45f * i, 1 + i % 5), 0.2f, name: "b" + i).Body().Velocity = new Vector2(i % 3 - 1, 0);
    }

    private static TestEngine Engine()
    {
        var t = new TestEngine();
        t.AddScene("Pile", Pile);
        t.AddScene("Busy", Busy);
        return t;
    }

    /// <summary>Every body's pose, bit for bit, three seconds into the scene.</summary>
    private static string Poses(TestEngine t)
    {
        t.Step(180);
        return string.Join(";", t.Engine.LiveObjects.Where(o => o.GetComponent<Rigidbody2D>() != null)
            .Select(o => $"{o.Name} {BitConverter.SingleToInt32Bits(o.Transform.Position.X)} {BitConverter.SingleToInt32Bits(o.Transform.Position.Y)} {BitConverter.SingleToInt32Bits(o.Transform.Rotation)}"));
    }

    private static void LoadAfter(TestEngine t, string scene)
    {
        t.Engine.Scenes.LoadScene(scene);
        t.Step();
    }

    [Theory]
    // Another scene before it, left after a number of frames that leaves a part of a fixed step over.
    [InlineData("Busy", 37)]
    [InlineData("Busy", 40)]
    // The same scene again, as a replay does.
    [InlineData("Pile", 100)]
    [InlineData("Pile", 101)]
    public void A_scene_moves_the_same_whatever_ran_before_it(string before, int frames)
    {
        using var first = Engine();
        first.Start("Pile");
        var alone = Poses(first);

        using var later = Engine();
        later.Start(before);
        later.Step(frames);
        LoadAfter(later, "Pile");
        Assert.Equal(alone, Poses(later));
    }

    [Fact]
    public void The_first_fixed_step_of_a_scene_comes_on_the_same_frame_whatever_ran_before()
    {
        int FirstStep(int framesBefore)
        {
            using var t = Engine();
            t.Start("Busy");
            t.Step(framesBefore);
            LoadAfter(t, "Pile");
            var steps = t.Engine.Clock.FixedTime;
            return t.StepUntil(() => t.Engine.Clock.FixedTime != steps, 10);
        }
        Assert.All(Enumerable.Range(1, 6).Select(FirstStep), f => Assert.Equal(FirstStep(0), f));
    }

    [Fact]
    public void Glass_breaks_alike_in_a_scene_opened_after_others()
    {
        static string Shards(TestEngine t)
        {
            var glass = t.Engine.CreateObject("glass", new Vector3(1, 2, 0)).AddComponent<Shatter>();
            glass.ShatterNow();
            var shards = glass.Fragments.SelectMany(f => f.GetComponent<ShardBurst>()?.Shards ?? []).ToList();
            Assert.NotEmpty(shards);
            return string.Join(";", shards.Select(p => $"{p.Position.X} {p.Position.Y} {p.Angle} {p.Velocity.X} {p.Velocity.Y} {p.Points.Length}"));
        }
        using var first = Engine();
        first.Start("Pile");
        var alone = Shards(first);

        using var later = Engine();
        later.Start("Busy");
        later.Step(5);
        LoadAfter(later, "Pile");
        Assert.Equal(alone, Shards(later));
    }

    [Fact]
    public void A_body_kept_across_a_load_goes_on_falling_and_lands_on_the_new_scenes_ground()
    {
        using var t = new TestEngine();
        t.AddScene("Sky", _ => { });
        t.AddScene("Floor", e => PhysicsScene.Box(e, new Vector2(0, -0.5f), new Vector2(40, 1)));
        t.Start("Sky");
        var ball = PhysicsScene.Ball(t.Engine, new Vector2(0, 3), 0.5f);
        t.Engine.DontDestroyOnLoad(ball);
        t.Step(10);
        var before = ball.Position().Y;
        LoadAfter(t, "Floor");
        t.Step(180);
        Assert.True(ball.IsAlive);
        Assert.InRange(ball.Position().Y, 0.45f, 0.55f);
        Assert.True(before > 0.55f);
        Assert.Equal(2, t.Engine.Physics.BodyCount);
    }
}
