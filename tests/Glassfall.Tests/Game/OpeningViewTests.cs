using System.Numerics;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;
using Glassfall.Play;
using Glassfall.Scenes;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Game;

/// <summary>
/// What a player sees when a level opens and the first ball lies in the slingshot: every waiting ball, the
/// slingshot and every bottle stand wholly inside the picture, whatever the window's size.
/// </summary>
public class OpeningViewTests
{
    public static IEnumerable<object[]> Levels() =>
        Enumerable.Range(1, SceneList.LevelCount).Where(n => LevelLoader.Exists(n)).Select(n => new object[] { n });

    /// <summary>The box a sprite covers in the world, turned with its object.</summary>
    public static (Vector2 Min, Vector2 Max) Outline(SpriteRenderer s)
    {
        var t = s.Transform;
        var scale = t.LossyScale;
        var half = s.Size * new Vector2(Math.Abs(scale.X), Math.Abs(scale.Y)) / 2f;
        var rad = t.Rotation * MathF.PI / 180f;
        var ex = Math.Abs(half.X * MathF.Cos(rad)) + Math.Abs(half.Y * MathF.Sin(rad));
        var ey = Math.Abs(half.X * MathF.Sin(rad)) + Math.Abs(half.Y * MathF.Cos(rad));
        var c = new Vector2(t.Position.X, t.Position.Y);
        return (c - new Vector2(ex, ey), c + new Vector2(ex, ey));
    }

    /// <summary>The sprites that must be seen at the start: waiting balls, the slingshot, bottles.</summary>
    public static IEnumerable<SpriteRenderer> MustShow(Glassfall.Engine.GameEngine engine) =>
        engine.LiveObjects
            .Where(o => o.ActiveInHierarchy && (o.Tag == Tags.Bird || o.Tag == Tags.Pig || o.Name == "Slingshot"))
            .Select(o => o.GetComponent<SpriteRenderer>())
            .OfType<SpriteRenderer>()
            .Where(s => s.IsDrawn);

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_ball_bottle_and_the_slingshot_open_inside_the_picture(int level)
    {
        using var s = LevelSession.Open(level);
        s.WaitUntilReady();
        var cam = s.Engine.MainCamera!;
        var shown = MustShow(s.Engine).ToList();
        Assert.Contains(shown, r => r.GameObject.Name == "Slingshot");
        Assert.Contains(shown, r => r.GameObject.Tag == Tags.Pig);
        // The balls in the queue: all but the reserve ball, which is hidden until it is earned.
        Assert.Equal(LevelLoader.Load(level).Balls.Count - 1, shown.Count(r => r.GameObject.Tag == Tags.Bird));

        // The picture keeps its 16:9 shape in any window, with bars where the window differs: the same world shows.
        foreach (var (w, h) in new[] { (1280, 720), (800, 600), (2560, 1080), (640, 1136) })
        {
            s.Engine.Screen.SetSize(w, h);
            var vp = s.Engine.Screen.Viewport;
            var min = cam.ScreenToWorldPoint(new Vector2(vp.X, vp.Y + vp.Height));
            var max = cam.ScreenToWorldPoint(new Vector2(vp.X + vp.Width, vp.Y));
            foreach (var r in shown)
            {
                var (lo, hi) = Outline(r);
                Assert.True(lo.X >= min.X && lo.Y >= min.Y && hi.X <= max.X && hi.Y <= max.Y,
                    $"level {level} at {w}x{h}: {r.GameObject.Name} covers {lo}..{hi}, the picture shows {min.X:0.##},{min.Y:0.##}..{max.X:0.##},{max.Y:0.##}");
            }
        }
    }
}
