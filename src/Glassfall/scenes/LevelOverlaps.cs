using System.Globalization;
using System.Numerics;
using Glassfall.Engine.Physics;

namespace Glassfall.Scenes;

/// <summary>
/// The physics a level may ask for at its start. Loose bodies laid into one another are pushed apart by the
/// solver with every contact between them at once: two thousand crates on one spot cost minutes of work for
/// each second of play. So the loader refuses a level whose loose bodies (planks, blocks, stones, bottles, falling
/// boxes) overlap each other by more than <see cref="Tolerance"/> at the start, and names the two. Fixed and
/// moving scenery may overlap anything: it is never pushed. The hanging boxes of one falling-box group may
/// overlap each other (levels hang them so): a group holds at most seven, which costs nothing.
/// </summary>
public static class LevelOverlaps
{
    /// <summary>How deep two loose bodies may lie in each other, in world units. Every shipped level but one lays
    /// its loose bodies apart (under a thousandth of a unit); level 64 stands its two hall bottles 0.36 into the
    /// roof above them and 0.3 into the towers beside them, so the bound is just above that. Bodies that overlap
    /// less than this still cost the step: <see cref="Glassfall.Engine.Physics.PhysicsWorld.MaxContacts"/> bounds it.</summary>
    public const float Tolerance = 0.4f;

    private sealed record Outline(int Index, int? Box, Vector2[] Points, Vector2 Min, Vector2 Max);

    /// <summary>Throws <see cref="LevelFormatException"/> naming the first two loose bodies that overlap too deeply.</summary>
    public static void Check(IReadOnlyList<ObjectSpec> objects, string file)
    {
        var outlines = Outlines(objects).OrderBy(o => o.Min.X).ToList();
        for (var i = 0; i < outlines.Count; i++)
        {
            var a = outlines[i];
            for (var j = i + 1; j < outlines.Count && outlines[j].Min.X < a.Max.X; j++)
            {
                var b = outlines[j];
                if (b.Min.Y >= a.Max.Y || a.Min.Y >= b.Max.Y || SameGroup(a, b)) continue;
                var depth = Depth(a.Points, b.Points);
                if (depth <= Tolerance) continue;
                var (first, second) = (a.Index, a.Box).CompareTo((b.Index, b.Box)) < 0 ? (a, b) : (b, a);
                throw new LevelFormatException(string.Create(CultureInfo.InvariantCulture,
                    $"{file}: {Name(objects, first)} and {Name(objects, second)} overlap by {depth:0.###} units at the start; loose bodies may overlap by at most {Tolerance}."));
            }
        }
    }

    private static bool SameGroup(Outline a, Outline b) => a.Box != null && a.Index == b.Index;

    private static string Name(IReadOnlyList<ObjectSpec> objects, Outline o) =>
        objects[o.Index].Describe(o.Index) + (o.Box is { } box ? $" box {box + 1}" : "");

    private static IEnumerable<Outline> Outlines(IReadOnlyList<ObjectSpec> objects)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var kind = PrefabKinds.Find(o.Prefab);
            if (kind == PrefabKinds.BoxFall)
            {
                for (var b = 0; b < (o.Boxes?.Count ?? 0); b++) yield return Make(i, b, Box(o.Size ?? Vector2.One), o.Boxes![b], 0f);
                continue;
            }
            if (kind?.DefaultBody == null || PrefabKinds.BodyOf(o) != RigidbodyType2D.Dynamic) continue;
            if (kind == PrefabKinds.Bottle) yield return Make(i, null, Prefabs.BottleOutline(o.Size ?? Prefabs.BottleSize), o.Position, o.Rotation);
            else if (kind == PrefabKinds.Plank || kind == PrefabKinds.Block || kind == PrefabKinds.Stone || kind == PrefabKinds.FallingBox)
                yield return Make(i, null, Box(o.Size ?? Vector2.One), o.Position, o.Rotation);
        }
    }

    private static Vector2[] Box(Vector2 size)
    {
        var (w, h) = (size.X / 2f, size.Y / 2f);
        return [new(-w, -h), new(w, -h), new(w, h), new(-w, h)];
    }

    private static Outline Make(int index, int? box, Vector2[] local, Vector2 position, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        var points = local.Select(p => position + new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos)).ToArray();
        var min = points.Aggregate(Vector2.Min);
        var max = points.Aggregate(Vector2.Max);
        return new Outline(index, box, points, min, max);
    }

    /// <summary>How far two convex outlines lie in each other: the least overlap of their shadows on the normals
    /// of all their edges, 0 when one of those shadows shows a gap.</summary>
    private static float Depth(Vector2[] a, Vector2[] b)
    {
        var depth = float.MaxValue;
        foreach (var points in (ReadOnlySpan<Vector2[]>)[a, b])
        {
            for (var k = 0; k < points.Length; k++)
            {
                var edge = points[(k + 1) % points.Length] - points[k];
                if (edge.LengthSquared() < 1e-12f) continue;
                var normal = Vector2.Normalize(new Vector2(-edge.Y, edge.X));
                var (minA, maxA) = Shadow(a, normal);
                var (minB, maxB) = Shadow(b, normal);
                var overlap = MathF.Min(maxA, maxB) - MathF.Max(minA, minB);
                if (overlap <= 0) return 0f;
                depth = MathF.Min(depth, overlap);
            }
        }
        return depth == float.MaxValue ? 0f : depth;
    }

    private static (float Min, float Max) Shadow(Vector2[] points, Vector2 axis)
    {
        var min = float.MaxValue;
        var max = float.MinValue;
        foreach (var p in points)
        {
            var d = Vector2.Dot(p, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        return (min, max);
    }
}
