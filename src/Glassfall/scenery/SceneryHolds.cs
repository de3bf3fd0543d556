using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Physics;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;
using Glassfall.Scenes;

namespace Glassfall.Scenery;

/// <summary>What a drawn hold is: an iron post, a timber of a frame, or the faint rail of a moving piece.</summary>
public enum HoldKind
{
    /// <summary>A slim iron post under a shelf or roof that nothing else holds up.</summary>
    Post,

    /// <summary>A timber of a gallows or a windmill's tower.</summary>
    Beam,

    /// <summary>The guide a moving blade or platform runs along, from its start to its stop.</summary>
    Rail,
}

/// <summary>One piece of drawn scenery that shows what holds something up or where it runs.</summary>
/// <param name="Rotation">Degrees, counter-clockwise, as an object's.</param>
public readonly record struct HoldPiece(HoldKind Kind, string Holds, Vector2 Position, Vector2 Size, float Rotation = 0f)
{
    /// <summary>The art it is drawn from.</summary>
    public string Sprite => Kind switch
    {
        HoldKind.Post => "post",
        HoldKind.Beam => "beam",
        _ => "rail",
    };
}

/// <summary>
/// Reads from a level's objects what the eye needs to believe them: a fixed shelf with nothing under it gets
/// posts down to the ground, a swing hangs from a gallows, a windmill turns on a tower, and a moving blade or
/// platform shows the rail it runs along. The pieces are pictures only, behind the level's objects: they have no
/// body, so nothing of the play changes.
/// </summary>
public static class SceneryHolds
{
    public const float PostWidth = 0.16f;
    public const float BeamWidth = 0.24f;
    public const float RailWidth = 0.1f;

    /// <summary>Drawn on the backdrop, in front of the hills and trees (order 1) and behind everything played with.</summary>
    public const int SortingOrder = 4;

    /// <summary>How close two outlines must come to count as touching.</summary>
    private const float Touch = 0.06f;

    /// <summary>A level's box: centre-free bounds, turned outlines taken whole.</summary>
    private readonly record struct Box(float Left, float Bottom, float Right, float Top)
    {
        public bool Touches(Box o) =>
            o.Left <= Right + Touch && o.Right >= Left - Touch && o.Bottom <= Top + Touch && o.Top >= Bottom - Touch;

        public bool Overlaps(Box o) => o.Left < Right && o.Right > Left && o.Bottom < Top && o.Top > Bottom;

        public float CentreX => (Left + Right) / 2f;
    }

    private static Vector2 SizeOf(ObjectSpec o) => o.Size ?? (o.Prefab == PrefabKinds.Bottle.Name ? Prefabs.BottleSize : Vector2.One);

    private static Box BoxOf(ObjectSpec o) => BoxOf(o.Position, SizeOf(o), o.Rotation);

    private static Box BoxOf(Vector2 at, Vector2 size, float degrees)
    {
        var rad = degrees * MathF.PI / 180f;
        var ex = Math.Abs(size.X / 2f * MathF.Cos(rad)) + Math.Abs(size.Y / 2f * MathF.Sin(rad));
        var ey = Math.Abs(size.X / 2f * MathF.Sin(rad)) + Math.Abs(size.Y / 2f * MathF.Cos(rad));
        return new Box(at.X - ex, at.Y - ey, at.X + ex, at.Y + ey);
    }

    private static bool IsPicture(ObjectSpec o) =>
        o.Prefab == PrefabKinds.Decor.Name || o.Prefab == PrefabKinds.Hint.Name || o.Prefab == PrefabKinds.Boundary.Name;

    /// <summary>A level's objects, with the names of those another's motion carries ("with"): they move too.</summary>
    private sealed record Level(IReadOnlyList<ObjectSpec> Objects, IReadOnlySet<string> Carried)
    {
        public bool Moves(ObjectSpec o) => o.Motion != null || (o.Name != null && Carried.Contains(o.Name));

        /// <summary>Fixed scenery a file places in the air or on the ground: it never moves, so something must hold it.</summary>
        public bool IsFixed(ObjectSpec o) =>
            !Moves(o) && !IsPicture(o) && o.Prefab != PrefabKinds.Ground.Name && o.Prefab != PrefabKinds.Water.Name
            && o.Prefab != PrefabKinds.Bottle.Name && o.Prefab != PrefabKinds.BoxFall.Name && o.Prefab != PrefabKinds.FallingBox.Name
            && PrefabKinds.BodyOf(o) != RigidbodyType2D.Dynamic;

        /// <summary>What can bear weight at the start: the ground, fixed scenery and loose pieces that stand still
        /// (a bridge lies on its piers); not bottles, falling crates, moving scenery or pictures.</summary>
        public bool CanBear(ObjectSpec o) =>
            !Moves(o) && !IsPicture(o) && o.Prefab != PrefabKinds.Water.Name && o.Prefab != PrefabKinds.Bottle.Name
            && o.Prefab != PrefabKinds.BoxFall.Name && o.Prefab != PrefabKinds.FallingBox.Name;
    }

    /// <summary>Every piece a level's objects call for, in the order of the objects.</summary>
    public static IReadOnlyList<HoldPiece> Derive(LevelData level)
    {
        var data = new Level(level.Objects, level.Objects.SelectMany(o => o.Motion?.With ?? []).ToHashSet(StringComparer.Ordinal));
        var pieces = new List<HoldPiece>();
        var named = data.Objects.Where(o => o.Name != null).GroupBy(o => o.Name!).ToDictionary(g => g.Key, g => g.First());
        foreach (var o in data.Objects)
        {
            if (data.IsFixed(o) && !IsHeld(data, o)) Posts(data, o, pieces);
            if (o.Prefab == PrefabKinds.BoxFall.Name && o.Boxes is { Count: > 0 }) Gantry(data, o, pieces);
            if (o.Motion is not { } m || IsPicture(o)) continue;
            var shape = MotionKinds.Find(m.Kind)?.Shape;
            if (shape == MotionShape.Swing && m.Pivot is { } pivot && !IsHung(data, o, pivot)) Gallows(data, o, pivot, pieces);
            else if (shape == MotionShape.Turn && !IsHeld(data, o)) Tower(data, o, pieces);
            else if (shape == MotionShape.Travel) Rails(o, m, named, pieces);
        }
        return pieces;
    }

    /// <summary>Makes the pieces: a sprite each, on the backdrop, with no body.</summary>
    public static void AddTo(GameEngine engine, LevelData data)
    {
        foreach (var piece in Derive(data))
        {
            var go = engine.CreateObject($"{piece.Holds} {piece.Sprite}", new Vector3(piece.Position, 0));
            go.Transform.Rotation = piece.Rotation;
            var sprite = go.AddComponent<SpriteRenderer>();
            sprite.Sprite = new Sprite(piece.Sprite, piece.Size);
            sprite.SortingLayerName = "Background";
            sprite.SortingOrder = SortingOrder;
            // A rail is a faint guide, not a thing to hit.
            if (piece.Kind == HoldKind.Rail) sprite.Color = Color.White.WithAlpha(0.55f);
        }
        // Each waiting crate of a falling group hangs from its gantry's beam until it drops.
        var groups = engine.LiveObjects.Select(o => o.GetComponent<Play.boxFall>()).OfType<Play.boxFall>().ToList();
        foreach (var (item, group) in data.Objects.Where(o => o.Prefab == PrefabKinds.BoxFall.Name && o.Boxes is { Count: > 0 }).Zip(groups))
        {
            var cordY = GantryBeamY(item) - BeamWidth / 2f;
            foreach (var box in new[] { group.box1, group.box2, group.box3, group.box4, group.box5, group.box6, group.box7 }.OfType<Transform>())
            {
                var cord = engine.CreateObject(box.GameObject.Name + " cord");
                var line = cord.AddComponent<LineRenderer>();
                line.StartWidth = line.EndWidth = 0.05f;
                line.StartColor = line.EndColor = Color.FromRgb(0x7A5A3A);
                line.SortingLayerName = "Background";
                line.SortingOrder = SortingOrder;
                line.Visible = false;
                var rope = cord.AddComponent<HangingRope>();
                rope.From = new Vector3(box.Position.X, cordY, 0);
                rope.Box = box;
                rope.Place = box.Position;
            }
        }
    }

    /// <summary>The middle of a falling group's gantry beam: a little over its highest crate.</summary>
    private static float GantryBeamY(ObjectSpec group)
    {
        var half = (group.Size ?? Vector2.One).Y / 2f;
        return group.Boxes!.Max(b => b.Y) + half + 0.35f + BeamWidth / 2f;
    }

    /// <summary>A gantry over a falling group: a beam across its crates on a post at each end.</summary>
    private static void Gantry(Level data, ObjectSpec group, List<HoldPiece> pieces)
    {
        var half = (group.Size ?? Vector2.One).X / 2f;
        var left = group.Boxes!.Min(b => b.X) - half - 0.45f;
        var right = group.Boxes!.Max(b => b.X) + half + 0.45f;
        var beamY = GantryBeamY(group);
        var top = beamY + BeamWidth / 2f;
        var name = group.Name ?? group.Prefab;
        pieces.Add(new HoldPiece(HoldKind.Beam, name, new Vector2((left + right) / 2f, beamY), new Vector2(right - left + BeamWidth, BeamWidth)));
        foreach (var x in new[] { left, right })
        {
            var foot = SurfaceBelow(data, x, beamY);
            pieces.Add(new HoldPiece(HoldKind.Beam, name, new Vector2(x, (top + foot) / 2f), new Vector2(BeamWidth, top - foot)));
        }
    }

    /// <summary>Something that bears weight touches it from below, or stands beside it reaching lower (a wall it is
    /// fixed to); for a windmill, something touches it at its hub.</summary>
    private static bool IsHeld(Level data, ObjectSpec o)
    {
        var box = BoxOf(o);
        var turns = o.Motion != null;
        foreach (var other in data.Objects)
        {
            if (ReferenceEquals(other, o)) continue;
            var b = BoxOf(other);
            // A post whose foot stands in a pond stands on the pond's floor.
            if (other.Prefab == PrefabKinds.Water.Name && !turns && box.Bottom >= b.Bottom && box.Bottom <= b.Top && b.Touches(box)) return true;
            if (!data.CanBear(other)) continue;
            if (turns)
            {
                // The hub: a tower or wall reaching the centre of the sails.
                var hub = BoxOf(o.Position, new Vector2(0.2f, 0.2f), 0f);
                if (b.Touches(hub)) return true;
                continue;
            }
            if (!b.Touches(box)) continue;
            if (b.Top <= box.Bottom + Touch * 2f || b.Bottom < box.Bottom - Touch) return true;
        }
        return false;
    }

    /// <summary>A swing whose pivot lies on or beside fixed scenery already hangs from it.</summary>
    private static bool IsHung(Level data, ObjectSpec swing, Vector2 pivot)
    {
        var hook = BoxOf(pivot, new Vector2(0.4f, 0.4f), 0f);
        return data.Objects.Any(o => !ReferenceEquals(o, swing) && data.IsFixed(o) && BoxOf(o).Touches(hook));
    }

    /// <summary>The highest surface under x at or below y that a drawn post may stand on: the ground or fixed
    /// scenery, never a loose piece that a throw could knock from under it.</summary>
    private static float SurfaceBelow(Level data, float x, float y)
    {
        var best = float.NegativeInfinity;
        foreach (var o in data.Objects)
        {
            if (!data.CanBear(o) || PrefabKinds.BodyOf(o) == RigidbodyType2D.Dynamic) continue;
            var b = BoxOf(o);
            if (x >= b.Left && x <= b.Right && b.Top <= y + 0.01f && b.Top > best) best = b.Top;
        }
        // No ground at all: a post as long as the view is high.
        return float.IsNegativeInfinity(best) ? y - 10f : best;
    }

    /// <summary>No object stands in the strip a post would fill.</summary>
    private static bool IsClear(Level data, ObjectSpec self, Box strip) =>
        !data.Objects.Any(o => !ReferenceEquals(o, self) && !IsPicture(o) && o.Prefab != PrefabKinds.Ground.Name && BoxOf(o).Overlaps(strip));

    private static void Posts(Level data, ObjectSpec o, List<HoldPiece> pieces)
    {
        var box = BoxOf(o);
        var width = box.Right - box.Left;
        var inset = Math.Min(0.25f, width / 4f);
        var centre = box.CentreX;
        Box Strip(float x) => new(x - PostWidth, SurfaceBelow(data, x, box.Bottom), x + PostWidth, box.Bottom - Touch);
        // One post under a short shelf when nothing stands beneath its middle; two at the ends otherwise (a roof
        // over a bottle).
        var xs = width <= 2f && IsClear(data, o, Strip(centre)) ? new[] { centre } : [box.Left + inset, box.Right - inset];
        foreach (var x in xs)
        {
            var foot = SurfaceBelow(data, x, box.Bottom);
            var length = box.Bottom - foot;
            if (length <= 0.01f) continue;
            pieces.Add(new HoldPiece(HoldKind.Post, o.Name ?? o.Prefab, new Vector2(x, (box.Bottom + foot) / 2f), new Vector2(PostWidth, length)));
        }
    }

    /// <summary>
    /// A gallows for a swing: a post standing clear of the swing's arc, on the side with room (before the swing,
    /// where the slingshot is, unless something stands there), and an arm out over the pivot with a brace.
    /// </summary>
    private static void Gallows(Level data, ObjectSpec swing, Vector2 pivot, List<HoldPiece> pieces)
    {
        var size = SizeOf(swing);
        var radius = Vector2.Distance(swing.Position, pivot);
        // The arc swings some way either side; the post stands beyond its reach with the body's half diagonal.
        var reach = radius * MathF.Sin(55f * MathF.PI / 180f) + size.Length() / 2f + 0.35f;
        var armY = pivot.Y + BeamWidth / 2f;
        var top = armY + BeamWidth / 2f;
        Box Strip(float x) => new(x - BeamWidth, SurfaceBelow(data, x, pivot.Y), x + BeamWidth, top);
        var side = IsClear(data, swing, Strip(pivot.X - reach)) || !IsClear(data, swing, Strip(pivot.X + reach)) ? -1f : 1f;
        var postX = pivot.X + side * reach;
        var foot = SurfaceBelow(data, postX, pivot.Y);
        var name = swing.Name ?? swing.Prefab;
        pieces.Add(new HoldPiece(HoldKind.Beam, name, new Vector2(postX, (top + foot) / 2f), new Vector2(BeamWidth, top - foot)));
        // The arm runs from the post's outer side to just past the pivot.
        var armFrom = postX - side * BeamWidth / 2f;
        var armTo = pivot.X - side * 0.3f;
        pieces.Add(new HoldPiece(HoldKind.Beam, name, new Vector2((armFrom + armTo) / 2f, armY), new Vector2(Math.Abs(armTo - armFrom), BeamWidth)));
        // A brace across the corner, at 45 degrees.
        var brace = Math.Min(1.1f, reach * 0.45f);
        var corner = new Vector2(postX - side * (brace + BeamWidth) / 2f, armY - (brace + BeamWidth) / 2f);
        pieces.Add(new HoldPiece(HoldKind.Beam, name, corner, new Vector2(brace * MathF.Sqrt(2f), BeamWidth * 0.7f), side * -45f));
    }

    /// <summary>A windmill's tower: a timber from the ground up to the hub, behind the sails.</summary>
    private static void Tower(Level data, ObjectSpec mill, List<HoldPiece> pieces)
    {
        var hub = mill.Position;
        var foot = SurfaceBelow(data, hub.X, hub.Y);
        pieces.Add(new HoldPiece(HoldKind.Beam, mill.Name ?? mill.Prefab, new Vector2(hub.X, (hub.Y + foot) / 2f), new Vector2(BeamWidth * 1.3f, hub.Y - foot)));
    }

    /// <summary>The rails of a moving piece: from its start to each stop it runs to, and for a row that creeps to one
    /// point, from each piece of the row.</summary>
    private static void Rails(ObjectSpec o, MotionSpec m, IReadOnlyDictionary<string, ObjectSpec> named, List<HoldPiece> pieces)
    {
        var name = o.Name ?? o.Prefab;
        void Rail(Vector2 from, Vector2 to)
        {
            var d = to - from;
            if (d.Length() < 0.05f) return;
            var angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            // A piece that runs sideways rides on its rail, which would hide behind it at its middle; one that
            // rises and falls slides on a rail behind it, like a lift on its shaft.
            var under = Math.Abs(d.Y) < Math.Abs(d.X) * 0.2f ? new Vector2(0, -(BoxOf(o).Top - BoxOf(o).Bottom) / 2f - RailWidth / 2f) : Vector2.Zero;
            pieces.Add(new HoldPiece(HoldKind.Rail, name, (from + to) / 2f + under, new Vector2(d.Length() + RailWidth * 2f, RailWidth), angle));
        }
        if (m.To is not { } to) return;
        Rail(m.Loop ?? o.Position, to);
        if (m.Loop is { } loop && Vector2.Distance(loop, o.Position) > 0.05f && !OnSegment(o.Position, loop, to)) Rail(o.Position, to);
        if (m.Then is { } then) Rail(to, then);
        foreach (var carried in m.With ?? [])
        {
            if (named.TryGetValue(carried, out var c) && !IsPicture(c)) Rail(c.Position, to);
        }
    }

    private static bool OnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Vector2.Dot(p - a, ab) / ab.LengthSquared();
        return t is >= 0f and <= 1f && Vector2.Distance(a + ab * t, p) < 0.05f;
    }
}
