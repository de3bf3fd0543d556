using System.Numerics;
using Glassfall.Audio;
using Glassfall.Engine;
using Glassfall.Engine.Audio;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;
using Glassfall.Localization;
using Glassfall.Scenes;
using EngineColor = Glassfall.Engine.Rendering.Color;

namespace Glassfall.Desktop.Demo;

/// <summary>
/// A still life of every kind of drawing the game uses (<c>--demo</c>): backdrop, ground, the slingshot with
/// a ball in its pouch, bands, the dotted aim, a flying ball with its trail, a wooden frame with bottles,
/// stone, a crate, a wall, glass shards and the water hint as a world text. A developer's check that art, order and placement look right.
/// </summary>
public static class DemoScene
{
    public const string Name = "DesktopDemo";

    public static readonly Vector3 SlingshotPosition = new(-7f, -2.4f, 0);
    public static readonly Vector3 WaitingBallPosition = new(-8.2f, -1.6f, 0);

    public static void Open(GameEngine engine)
    {
        if (!engine.Scenes.Exists(Name)) engine.Scenes.Register(Name, Build);
        engine.Scenes.LoadSceneNow(Name);
    }

    public static void Build(GameEngine e)
    {
        var camera = e.CreateObject("Main Camera", new Vector3(0, 0, -10));
        camera.Tag = "MainCamera";
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = 6f;
        cam.BackgroundColor = EngineColor.FromRgb(0x8DCDF3);

        UiParts.WorldSprite(e, "Sky", "sky", new(64, 24), new(0, 2), "Background", 0);
        UiParts.WorldSprite(e, "Hills", "hills", new(64, 8), new(0, -2.2f), "Background", 1);
        UiParts.WorldSprite(e, "Cloud", "cloud", new(4, 2), new(-4.5f, 3.8f), "Background", 2);
        UiParts.WorldSprite(e, "Cloud", "cloud", new(4, 2), new(4.5f, 4.6f), "Background", 2).Transform.LocalScale = new Vector3(0.75f, 0.75f, 1);
        UiParts.WorldSprite(e, "Tree", "tree", new(3, 5), new(-9.6f, -1.5f), "Background", 3);
        UiParts.WorldSprite(e, "Bush", "bush", new(2, 1.2f), new(-4.6f, -3.45f), "Background", 3);
        UiParts.WorldSprite(e, "Ground", "ground", new(90, 3), new(0, -5.5f), "Default", 0);
        UiParts.WorldSprite(e, "Pond", "water", new(3.6f, 1.2f), new(-2.2f, -4.45f), "Default", 1);
        UiParts.WorldSprite(e, "Pebble", "pebble", new(0.4f, 0.25f), new(-6.1f, -3.95f), "Default", 1);

        // The slingshot, its bands and a ball pulled back in the pouch.
        UiParts.WorldSprite(e, "Slingshot", "slingshot", new(1.3f, 3.2f), new(SlingshotPosition.X, SlingshotPosition.Y), "Default", 2);
        var leftTip = SlingshotPosition + new Vector3(-0.45f, 1.35f, 0);
        var rightTip = SlingshotPosition + new Vector3(0.45f, 1.35f, 0);
        var pouch = new[] { WaitingBallPosition + new Vector3(-0.18f, 0.32f, 0), WaitingBallPosition + new Vector3(-0.45f, 0, 0), WaitingBallPosition + new Vector3(-0.18f, -0.32f, 0) };
        var band = EngineColor.FromRgb(0x4A2C1E);
        Line(e, "Band Back", [rightTip, pouch[0]], 0.12f, 0.12f, band, band, 3, roundCaps: true);
        Line(e, "Pouch", pouch, 0.22f, 0.22f, EngineColor.FromRgb(0x7A4A2A), EngineColor.FromRgb(0x7A4A2A), 4, roundCaps: true);
        var ball = UiParts.WorldSprite(e, "Ball", "ball", new(0.9f, 0.9f), new(WaitingBallPosition.X, WaitingBallPosition.Y), "Default", 5);
        ball.Tag = "Bird";
        Line(e, "Band Front", [leftTip, pouch[2]], 0.12f, 0.12f, band, band, 6, roundCaps: true);

        // The aim: where the ball would fly.
        var aim = new List<Vector3>();
        var velocity = new Vector2(9.5f, 7.5f);
        for (var t = 0.1f; t < 1.3f; t += 0.09f)
        {
            aim.Add(WaitingBallPosition + new Vector3(velocity.X * t, velocity.Y * t - 4.9f * t * t, 0));
        }
        Line(e, "Trajectory", aim, 0.2f, 0.1f, EngineColor.White, EngineColor.White.WithAlpha(0.35f), 7, material: "dots");

        // A wooden frame holding bottles, a crate with a stone on it, a leaning plank, a wall.
        UiParts.WorldSprite(e, "Post", "plank", new(0.4f, 3), new(4.4f, -2.5f), "Default", 2);
        UiParts.WorldSprite(e, "Post", "plank", new(0.4f, 3), new(7.6f, -2.5f), "Default", 2);
        UiParts.WorldSprite(e, "Beam", "plank", new(4, 0.4f), new(6, -0.8f), "Default", 2);
        Bottle(e, new(5.2f, 0.2f));
        Bottle(e, new(6.8f, 0.2f));
        Bottle(e, new(6f, -3.2f));
        UiParts.WorldSprite(e, "Crate", "block", new(1, 1), new(9, -3.5f), "Default", 2);
        UiParts.WorldSprite(e, "Stone", "stone", new(1, 1), new(9, -2.5f), "Default", 2);
        Bottle(e, new(9f, -1.2f));
        var leaning = UiParts.WorldSprite(e, "Leaning Plank", "plank", new(0.4f, 3), new(2.4f, -2.62f), "Default", 2);
        leaning.Transform.LocalRotation = 25f;
        UiParts.WorldSprite(e, "Wall", "wall", new(1, 6), new(10.6f, -1f), "Default", 1);
        var shardAngles = new[] { 10f, 70f, 140f };
        for (var i = 0; i < shardAngles.Length; i++)
        {
            var shard = UiParts.WorldSprite(e, "Shard", "glass_shard", new(0.25f, 0.25f), new(0.6f + i * 0.45f, -3.88f), "Default", 3);
            shard.Transform.LocalRotation = shardAngles[i];
        }

        // The water hint over the pond, in the device language, drawn in front of the scenery.
        var hint = e.CreateObject("WaterHint", new Vector3(-1.6f, -1.9f, 0)).AddComponent<TextMesh>();
        hint.Text = RenderText.HintFor(47, LanguageChoice.Recognise(e.Language.Culture)) ?? "";
        hint.CharacterSize = 0.42f;
        hint.SortingLayerName = RenderText.SortingLayer;
        hint.SortingOrder = RenderText.SortingOrderInFront;

        // A ball in flight, trailing.
        var flying = UiParts.WorldSprite(e, "Flying Ball", "ball", new(0.9f, 0.9f), new(-4, 1), "Default", 5);
        flying.Tag = "Bird";
        var trail = flying.AddComponent<TrailRenderer>();
        trail.Time = 0.6f;
        trail.StartWidth = 0.5f;
        trail.EndWidth = 0.05f;
        trail.StartColor = EngineColor.White.WithAlpha(0.8f);
        trail.EndColor = EngineColor.White.WithAlpha(0f);
        trail.SortingOrder = 4;
        flying.AddComponent<DemoFlight>();

        // Music under everything and a clink each time the flying ball comes round.
        var music = e.CreateObject("Music").AddComponent<AudioSource>();
        music.Clip = Clips.MenuMusic;
        music.Loop = true;
        music.Volume = 0.6f;
        music.PlayOnAwake = true;
        var clink = flying.AddComponent<AudioSource>();
        clink.Clip = Clips.BottleClink;
    }

    private static void Bottle(GameEngine e, Vector2 at) => UiParts.WorldSprite(e, "Bottle", "bottle", new(0.6f, 1.6f), at, "Default", 3).Tag = "Bottle";

    private static void Line(GameEngine e, string name, IReadOnlyList<Vector3> points, float startWidth, float endWidth,
        EngineColor start, EngineColor end, int order, bool roundCaps = false, string? material = null)
    {
        var go = e.CreateObject(name);
        var l = go.AddComponent<LineRenderer>();
        l.SetPositions(points);
        l.StartWidth = startWidth;
        l.EndWidth = endWidth;
        l.StartColor = start;
        l.EndColor = end;
        l.RoundCaps = roundCaps;
        l.Material = material;
        l.SortingOrder = order;
    }
}

/// <summary>Flies the demo's ball along an arch every two seconds, so its trail shows, with a clink at each start.</summary>
public sealed class DemoFlight : Component
{
    private int _lap = -1;

    protected override void Update()
    {
        var lap = (int)(Clock.Time / 2f);
        if (lap != _lap)
        {
            _lap = lap;
            GameObject.GetComponent<AudioSource>()?.Play();
        }
        var phase = Clock.Time % 2f / 2f;
        Transform.Position = new Vector3(-4f + 8f * phase, 1f + 3f * MathF.Sin(MathF.PI * phase), 0);
        Transform.LocalRotation = -360f * phase;
    }
}
