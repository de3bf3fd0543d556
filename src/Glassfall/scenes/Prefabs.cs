using System.Numerics;
using Glassfall.Audio;
using Glassfall.Engine;
using Glassfall.Engine.Audio;
using Glassfall.Engine.Effects;
using Glassfall.Engine.Physics;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;
using Glassfall.Localization;
using Glassfall.Play;
using Glassfall.Scenery;

namespace Glassfall.Scenes;

/// <summary>How each object kind of a level is built (<see cref="PrefabKinds"/> says which builds what). Their
/// physics values are tuned here once.</summary>
public static class Prefabs
{
    /// <summary>Balls are drawn and simulated at half their local size: a flying ball is 0.86 units across.</summary>
    public const float BallScale = 0.5f;

    public static readonly Color BandColor = Color.FromRgb(0x4A2A1A);
    public static readonly Color PouchColor = Color.FromRgb(0x6B3E22);

    public static GameObject Ball(GameEngine e, string name, Vector2 position)
    {
        var go = e.CreateObject(name, new Vector3(position, 0));
        go.Tag = Tags.Bird;
        go.Transform.LocalScale = new Vector3(BallScale, BallScale, 1);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite("ball", new Vector2(GameVariables.BirdColliderRadiusNormal * 2));
        sprite.SortingOrder = 5;
        var body = go.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        body.AngularDamping = 0.8f;
        body.IsBullet = true;
        var col = go.AddComponent<CircleCollider2D>();
        col.Radius = GameVariables.BirdColliderRadiusNormal;
        col.Density = 2.5f;
        col.Friction = 0.6f;
        col.Bounciness = 0.3f;
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.35f;
        trail.StartWidth = 0.35f;
        trail.EndWidth = 0.05f;
        trail.StartColor = Color.White.WithAlpha(0.7f);
        trail.EndColor = Color.White.WithAlpha(0f);
        var source = go.AddComponent<AudioSource>();
        source.Clip = Clips.BallThrow;
        go.AddComponent<Bird>();
        return go;
    }

    public static SlingShot Slingshot(GameEngine e, Vector2 position, float throwSpeed)
    {
        var go = e.CreateObject("Slingshot", new Vector3(position, 0));
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite("slingshot", new Vector2(1.3f, 3.2f));
        sprite.SortingOrder = 3;
        var t = go.Transform;
        var prongY = 1.35f;
        Transform Point(string name, float x, float y)
        {
            var p = e.CreateObject(name, t);
            p.Transform.LocalPosition = new Vector3(x, y, 0);
            return p.Transform;
        }
        LineRenderer Line(string name, int order, float width, Color color, string layer = "Default")
        {
            var p = e.CreateObject(name, t);
            var line = p.AddComponent<LineRenderer>();
            line.PositionCount = 2;
            line.StartWidth = line.EndWidth = width;
            line.StartColor = line.EndColor = color;
            line.SortingOrder = order;
            line.SortingLayerName = layer;
            line.RoundCaps = true;
            return line;
        }
        var sling = go.AddComponent<SlingShot>();
        sling.leftSlingShootOrigin = Point("LeftOrigin", -0.45f, prongY);
        sling.rightSlingShootOrigin = Point("RightOrigin", 0.45f, prongY);
        // The pouch points away from a spot ahead of the slingshot, so it always trails behind the ball.
        sling.leftOrgin2 = Point("PouchReference", 1.0f, prongY);
        sling.rightOrigin2 = Point("RightReference", -1.0f, prongY);
        sling.birdWaitPosition = Point("WaitPosition", 0f, prongY);
        sling.slingShootLineRenderer1 = Line("BandBack", 4, 0.13f, BandColor);
        sling.slingShootLineRenderer2 = Line("BandFront", 7, 0.13f, BandColor);
        // The pouch cups the ball from behind; the front band crosses in front of it.
        sling.slingBeltRenderer = Line("Pouch", 4, 0.24f, PouchColor);
        var traj = Line("Trajectory", 0, 0.18f, Color.White.WithAlpha(0.85f), "Foreground");
        traj.Material = "dots";
        traj.Visible = false;
        traj.PositionCount = 0;
        sling.trajectoryLineRenderer = traj;
        sling.throwSpeed = throwSpeed;
        return sling;
    }

    private static GameObject Box(GameEngine e, ObjectSpec item, string defaultName, string art, Vector2 size)
    {
        var go = e.CreateObject(item.Name ?? defaultName, new Vector3(item.Position, 0));
        go.Transform.Rotation = item.Rotation;
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(art, size);
        return go;
    }

    /// <summary>Loose blocks and planks break; fixed and moving scenery (platforms, windmills, posts) does not.</summary>
    private static void AddBreakable(GameObject go, ObjectSpec item, float health)
    {
        if (PrefabKinds.BodyOf(item) == RigidbodyType2D.Dynamic) go.AddComponent<Brick>().health = item.Health ?? health;
    }

    private static void Body(GameObject go, ObjectSpec item, float density, float friction, float bounce)
    {
        var kind = PrefabKinds.BodyOf(item);
        if (kind != RigidbodyType2D.Static)
        {
            var body = go.AddComponent<Rigidbody2D>();
            body.BodyType = kind;
            body.AngularDamping = 0.2f;
        }
        var col = go.AddComponent<BoxCollider2D>();
        col.Size = go.GetComponent<SpriteRenderer>()!.Size;
        col.Density = item.Density ?? density;
        col.Friction = friction;
        col.Bounciness = bounce;
    }

    public static GameObject Ground(GameEngine e, ObjectSpec item)
    {
        var go = Box(e, item, "Ground", "ground", item.Size!.Value);
        go.Tag = Tags.Ground;
        go.GetComponent<SpriteRenderer>()!.SortingOrder = 2;
        var col = go.AddComponent<BoxCollider2D>();
        col.Size = item.Size.Value;
        col.Friction = 0.9f;
        return go;
    }

    public static GameObject Plank(GameEngine e, ObjectSpec item)
    {
        var go = Box(e, item, "Plank", "plank", item.Size!.Value);
        go.Tag = Tags.Brick;
        Body(go, item, density: 0.7f, friction: 0.7f, bounce: 0.05f);
        go.AddComponent<AudioSource>().Clip = Clips.BrickHit;
        AddBreakable(go, item, 70f);
        return go;
    }

    public static GameObject Block(GameEngine e, ObjectSpec item, string art)
    {
        var go = Box(e, item, art == "stone" ? "Stone" : "Block", art, item.Size ?? Vector2.One);
        go.Tag = Tags.Brick;
        Body(go, item, density: art == "stone" ? 2.4f : 0.9f, friction: 0.7f, bounce: 0.05f);
        go.AddComponent<AudioSource>().Clip = Clips.BrickHit;
        AddBreakable(go, item, art == "stone" ? 140f : 70f);
        return go;
    }

    public static GameObject Wall(GameEngine e, ObjectSpec item)
    {
        var go = Box(e, item, "Wall", "wall", item.Size!.Value);
        go.Tag = Tags.BorderWall;
        var col = go.AddComponent<BoxCollider2D>();
        col.Size = item.Size.Value;
        col.Friction = 0.5f;
        return go;
    }

    /// <summary>A bottle's size when its level gives none.</summary>
    public static readonly Vector2 BottleSize = new(0.6f, 1.6f);

    /// <summary>A bottle is wider at its base than at its neck; a tapered outline lets it topple like one.</summary>
    public static Vector2[] BottleOutline(Vector2 size)
    {
        var w = size.X / 2f;
        var h = size.Y / 2f;
        return
        [
            new Vector2(-w, -h), new Vector2(w, -h), new Vector2(w, h * 0.2f),
            new Vector2(w * 0.35f, h), new Vector2(-w * 0.35f, h), new Vector2(-w, h * 0.2f),
        ];
    }

    /// <summary>A glass bottle standing on its base; it breaks when it reaches the ground.</summary>
    public static GameObject Bottle(GameEngine e, ObjectSpec item)
    {
        var size = item.Size ?? BottleSize;
        var go = Box(e, item, "Bottle", "bottle", size);
        go.Tag = Tags.Pig;
        go.GetComponent<SpriteRenderer>()!.SortingOrder = 1;
        var body = go.AddComponent<Rigidbody2D>();
        body.BodyType = PrefabKinds.BodyOf(item);
        body.AngularDamping = 0.3f;
        var col = go.AddComponent<PolygonCollider2D>();
        col.Points = BottleOutline(size);
        col.Density = item.Density ?? 1.2f;
        col.Friction = 0.5f;
        col.Bounciness = 0.1f;
        go.AddComponent<AudioSource>().Clip = Clips.BottleBreak;
        var shatter = go.AddComponent<Shatter>();
        shatter.FragmentTag = Tags.GlassFragment;
        var pig = go.AddComponent<Pig>();
        pig.broke = Clips.BottleBreak;
        return go;
    }

    /// <summary>A water surface: a trigger area tagged "water" that loses the level when a bottle falls in.</summary>
    public static GameObject Water(GameEngine e, ObjectSpec item)
    {
        var go = Box(e, item, "Water", "water", item.Size!.Value);
        go.Tag = Tags.Water;
        var sprite = go.GetComponent<SpriteRenderer>()!;
        sprite.SortingLayerName = "Foreground";
        sprite.SortingOrder = 2;
        var col = go.AddComponent<BoxCollider2D>();
        col.Size = item.Size.Value;
        col.IsTrigger = true;
        return go;
    }

    /// <summary>An invisible boundary that removes balls, bottles and blocks that enter it.</summary>
    public static GameObject Boundary(GameEngine e, ObjectSpec item)
    {
        var go = e.CreateObject(item.Name ?? "Boundary", new Vector3(item.Position, 0));
        go.Transform.Rotation = item.Rotation;
        var col = go.AddComponent<BoxCollider2D>();
        col.Size = item.Size!.Value;
        col.IsTrigger = true;
        go.AddComponent<Destroyer>();
        return go;
    }

    /// <summary>A crate that removes itself two seconds after it lands.</summary>
    public static GameObject FallingBox(GameEngine e, ObjectSpec item)
    {
        var go = Block(e, item with { Name = item.Name ?? "Falling box" }, "block");
        go.AddComponent<BoxDestroy>();
        return go;
    }

    /// <summary>Seven (or fewer) crates hanging in the air that drop one after another on a fixed schedule.</summary>
    public static boxFall BoxFallGroup(GameEngine e, ObjectSpec item)
    {
        var group = e.CreateObject(item.Name ?? "Falling boxes", new Vector3(item.Position, 0)).AddComponent<boxFall>();
        var boxes = new Transform?[7];
        for (var i = 0; i < item.Boxes!.Count; i++)
        {
            var box = FallingBox(e, new ObjectSpec { Prefab = PrefabKinds.FallingBox.Name, Name = $"Hanging box {i + 1}", Position = item.Boxes[i], Size = item.Size });
            // They hang until their time comes.
            box.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
            boxes[i] = box.Transform;
        }
        (group.box1, group.box2, group.box3, group.box4, group.box5, group.box6, group.box7) =
            (boxes[0], boxes[1], boxes[2], boxes[3], boxes[4], boxes[5], boxes[6]);
        return group;
    }

    /// <summary>The level's one blast, which pushes bodies away from a shattering bottle.</summary>
    public static Blast BlastObject(GameEngine e)
    {
        var blast = e.CreateObject("Blast").AddComponent<Blast>();
        blast.Strength = 0.35f;
        blast.Radius = 1.4f;
        return blast;
    }

    public static GameObject Decor(GameEngine e, ObjectSpec item)
    {
        var go = Box(e, item, item.Sprite!, item.Sprite!, item.Size!.Value);
        var sprite = go.GetComponent<SpriteRenderer>()!;
        sprite.SortingLayerName = item.Layer ?? "Background";
        sprite.SortingOrder = 1;
        return go;
    }

    /// <summary>Lines of every water hint: the sentence and two rows of arrows pointing at the water.</summary>
    public const int HintLines = 3;

    /// <summary>
    /// The water hint: a text in the world, inside the box <see cref="ObjectSpec.Size"/> centred on its position,
    /// that <see cref="RenderText"/> fills in the device language and fades out. Its three lines share the box's
    /// height; it is always drawn on the foreground, in front of the water it points at. The scene builder gives it
    /// the level's English hint, which it keeps for languages the game has no hint in.
    /// </summary>
    public static GameObject Hint(GameEngine e, ObjectSpec item)
    {
        var go = RenderText.CreateHint(e, new Vector3(item.Position, 0), HintLineHeight(item.Size!.Value)).GameObject;
        if (item.Name != null) go.Name = item.Name;
        go.Transform.Rotation = item.Rotation;
        return go;
    }

    /// <summary>The height of one line of a hint written in a box of <paramref name="size"/>.</summary>
    public static float HintLineHeight(Vector2 size) => size.Y / HintLines;

    /// <summary>The shared audio manager with its eleven sources in their fixed order.</summary>
    public static GameObject AudioManagerObject(GameEngine e)
    {
        var go = e.CreateObject("AudioManager");
        void Source(AudioClip clip, bool loop, float volume)
        {
            var s = go.AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = loop;
            s.Volume = volume;
        }
        Source(Clips.MenuMusic, true, 0.6f);
        Source(Clips.ForestMusic, true, 0.5f);
        Source(Clips.DesertMusic, true, 0.5f);
        Source(Clips.SnowMusic, true, 0.5f);
        Source(Clips.LevelClear, false, 1f);
        Source(Clips.LevelFail, false, 1f);
        Source(Clips.Click, false, 1f);
        Source(Clips.SlingPull, false, 1f);
        Source(Clips.GroundTap, false, 1f);
        Source(Clips.WoodTap, false, 1f);
        Source(Clips.BottleClink, false, 1f);
        go.AddComponent<AudioManager>();
        return go;
    }
}
