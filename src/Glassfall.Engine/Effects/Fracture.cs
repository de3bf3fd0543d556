using System.Numerics;

namespace Glassfall.Engine.Effects;

/// <summary>What a piece of broken glass was: a shard of the body, or the neck or base that break off whole.</summary>
public enum PieceKind
{
    Shard,
    Neck,
    Base,
}

/// <summary>A piece of the glass in the object's own units (centred on the object, not turned), counter-clockwise.</summary>
public readonly record struct GlassPiece(Vector2[] Points, PieceKind Kind);

/// <summary>
/// Cuts glass the way it cracks when it strikes: straight cracks run out from the point of impact and rings
/// cross them, closer together near the impact, so the glass there falls into splinters and farther off into
/// larger shards. The neck and the base break off along a slanted line each and stay whole.
/// </summary>
public static class Fracture
{
    /// <summary>Pieces smaller than this (square units) are too small to see as glass; they go up as dust.</summary>
    public const float MinPieceArea = 0.0004f;

    /// <summary>Where the rings cross the cracks, as fractions of the reach from the impact to the farthest glass.</summary>
    private static readonly float[] Rings = [0.09f, 0.22f, 0.4f, 0.62f, 0.85f, 3f];

    /// <param name="shape">The outline and where its neck and base break.</param>
    /// <param name="size">The object's size in world units.</param>
    /// <param name="impact">Where it struck, in the object's own units; a point off the glass is moved onto it.</param>
    /// <param name="cracks">How many straight cracks run out from the impact.</param>
    public static List<GlassPiece> Cut(GlassShape shape, Vector2 size, Vector2 impact, int cracks, ref SeededRandom random)
    {
        // Plain loops here and below: the first break of a run then costs little to compile.
        var outline = new Vector2[shape.Outline.Count];
        for (var i = 0; i < outline.Length; i++) outline[i] = shape.Outline[i] * size;
        Counterclockwise(outline);
        var pieces = new List<GlassPiece>();
        // The cuts lean a little either way: no two bottles lose their necks the same way.
        var neckLine = SlantedLine(shape.NeckCut * size.Y, size.X, ref random);
        var baseLine = SlantedLine(shape.BaseCut * size.Y, size.X, ref random);
        var neck = ClipHalfPlane(outline, -neckLine.Normal, -neckLine.Offset);
        var body = ClipHalfPlane(ClipHalfPlane(outline, neckLine.Normal, neckLine.Offset), -baseLine.Normal, -baseLine.Offset);
        var bottom = ClipHalfPlane(outline, baseLine.Normal, baseLine.Offset);
        if (Area(neck) >= MinPieceArea) pieces.Add(new GlassPiece(neck, PieceKind.Neck));
        if (Area(bottom) >= MinPieceArea) pieces.Add(new GlassPiece(bottom, PieceKind.Base));
        if (body.Length < 3) return pieces;

        var centre = Centroid(body);
        var origin = OntoGlass(body, impact, centre);
        var reach = 0f;
        foreach (var p in body) reach = MathF.Max(reach, Vector2.Distance(p, origin));
        cracks = Math.Clamp(cracks, 3, 64);
        var start = random.Next() * MathF.Tau;
        var angles = new float[cracks];
        for (var i = 0; i < cracks; i++) angles[i] = start + MathF.Tau * (i + random.Range(-0.3f, 0.3f)) / cracks;
        // Each crack meets the rings at its own distances, so the rings wander as real ones do.
        var points = new Vector2[cracks, Rings.Length];
        for (var i = 0; i < cracks; i++)
        {
            var dir = new Vector2(MathF.Cos(angles[i]), MathF.Sin(angles[i]));
            var last = 0f;
            for (var j = 0; j < Rings.Length; j++)
            {
                var r = MathF.Max(Rings[j] * reach * random.Range(0.8f, 1.2f), last + reach * 0.03f);
                points[i, j] = origin + dir * r;
                last = r;
            }
        }
        for (var i = 0; i < cracks; i++)
        {
            var k = (i + 1) % cracks;
            for (var j = 0; j < Rings.Length; j++)
            {
                Vector2[] cell = j == 0
                    ? [origin, points[i, 0], points[k, 0]]
                    : [points[i, j - 1], points[i, j], points[k, j], points[k, j - 1]];
                var piece = ClipConvex(cell, body);
                if (piece.Length >= 3 && Area(piece) >= MinPieceArea) pieces.Add(new GlassPiece(piece, PieceKind.Shard));
            }
        }
        return pieces;
    }

    /// <summary>
    /// Cuts a bottle once and lands its pieces on a floor, all thrown away, so that the first real break of a run
    /// does not wait for this code to be compiled. It touches nothing of any game, so any thread may run it.
    /// </summary>
    public static int WarmUp()
    {
        var random = new SeededRandom(1);
        var pieces = Cut(GlassShape.Bottle, new Vector2(0.6f, 1.6f), new Vector2(0.25f, 0f), 11, ref random);
        var floor = new GlassFloor();
        floor.AddOutline([new(-5, -2), new(5, -2), new(5, 0), new(-5, 0)]);
        var inside = 0;
        foreach (var piece in pieces)
        {
            var c = Centroid(piece.Points);
            Inertia(piece.Points, c);
            if (GlassFloor.Penetration(floor.Solids[0], c - new Vector2(0, 1), out _, out _)) inside++;
        }
        return inside;
    }

    private readonly record struct Line(Vector2 Normal, float Offset);

    /// <summary>The line y = height, turned by up to 12 degrees: its normal points up, and what lies below it has
    /// normal · p ≤ offset.</summary>
    private static Line SlantedLine(float height, float width, ref SeededRandom random)
    {
        var tilt = random.Range(-0.2f, 0.2f);
        var normal = new Vector2(-MathF.Sin(tilt), MathF.Cos(tilt));
        var through = new Vector2(random.Range(-0.15f, 0.15f) * width, height);
        return new Line(normal, Vector2.Dot(normal, through));
    }

    /// <summary>The impact on the glass itself: a point outside is drawn in towards the centre until it is inside,
    /// and every point a little further in, where the cracks start.</summary>
    private static Vector2 OntoGlass(Vector2[] body, Vector2 impact, Vector2 centre)
    {
        var p = impact;
        for (var i = 0; i < 20 && !Contains(body, p); i++) p = Vector2.Lerp(p, centre, 0.2f);
        if (!Contains(body, p)) p = centre;
        return Vector2.Lerp(p, centre, 0.15f);
    }

    /// <summary>The part of a polygon where normal · p ≤ offset (Sutherland–Hodgman against one edge).</summary>
    private static Vector2[] ClipHalfPlane(Vector2[] polygon, Vector2 normal, float offset)
    {
        // Each edge gives at most two points: its start and where it crosses.
        Span<Vector2> clipped = stackalloc Vector2[2 * polygon.Length];
        return clipped[..ClipInto(polygon, normal, offset, clipped)].ToArray();
    }

    /// <summary>The part of <paramref name="subject"/> inside a convex counter-clockwise polygon.</summary>
    public static Vector2[] ClipConvex(Vector2[] subject, Vector2[] convex)
    {
        // Most cells lie wholly on the glass or wholly off it; only those across its edge are cut.
        var inside = 0;
        foreach (var p in subject)
        {
            if (Contains(convex, p)) inside++;
        }
        if (inside == subject.Length) return Counterclockwise(subject);
        Span<Vector2> a = stackalloc Vector2[subject.Length + convex.Length + 4];
        Span<Vector2> b = stackalloc Vector2[a.Length];
        subject.CopyTo(a);
        var count = subject.Length;
        for (var i = 0; i < convex.Length && count >= 3; i++)
        {
            var from = convex[i];
            var to = convex[(i + 1) % convex.Length];
            var normal = new Vector2(to.Y - from.Y, from.X - to.X);
            count = ClipInto(a[..count], normal, Vector2.Dot(normal, from), b);
            var swap = a;
            a = b;
            b = swap;
        }
        return count >= 3 ? Counterclockwise(a[..count].ToArray()) : [];
    }

    /// <summary>One Sutherland–Hodgman pass into <paramref name="output"/>; returns how many points it holds.</summary>
    private static int ClipInto(ReadOnlySpan<Vector2> polygon, Vector2 normal, float offset, Span<Vector2> output)
    {
        var count = 0;
        for (var i = 0; i < polygon.Length; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Length];
            var dp = Vector2.Dot(normal, p) - offset;
            var dq = Vector2.Dot(normal, q) - offset;
            if (dp <= 0) output[count++] = p;
            if ((dp < 0 && dq > 0) || (dp > 0 && dq < 0)) output[count++] = p + (q - p) * (dp / (dp - dq));
        }
        return count;
    }

    /// <summary>Turns a polygon counter-clockwise in place, and returns it.</summary>
    internal static Vector2[] Counterclockwise(Vector2[] polygon)
    {
        if (SignedArea(polygon) < 0) Array.Reverse(polygon);
        return polygon;
    }

    public static float SignedArea(IReadOnlyList<Vector2> p)
    {
        var sum = 0f;
        for (var i = 0; i < p.Count; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Count];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum / 2f;
    }

    public static float Area(IReadOnlyList<Vector2> p) => p.Count < 3 ? 0f : MathF.Abs(SignedArea(p));

    /// <summary>The centre of the area (the centre of mass of an even sheet of glass).</summary>
    public static Vector2 Centroid(IReadOnlyList<Vector2> p)
    {
        var area = SignedArea(p);
        if (MathF.Abs(area) < 1e-9f)
        {
            var sum = Vector2.Zero;
            for (var i = 0; i < p.Count; i++) sum += p[i];
            return sum / Math.Max(p.Count, 1);
        }
        var c = Vector2.Zero;
        for (var i = 0; i < p.Count; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Count];
            c += (a + b) * (a.X * b.Y - b.X * a.Y);
        }
        return c / (6f * area);
    }

    /// <summary>The moment of inertia of an even sheet about its centroid, per unit of density.</summary>
    public static float Inertia(IReadOnlyList<Vector2> p, Vector2 centroid)
    {
        var sum = 0f;
        for (var i = 0; i < p.Count; i++)
        {
            var a = p[i] - centroid;
            var b = p[(i + 1) % p.Count] - centroid;
            var cross = MathF.Abs(a.X * b.Y - b.X * a.Y);
            sum += cross * (Vector2.Dot(a, a) + Vector2.Dot(a, b) + Vector2.Dot(b, b));
        }
        return sum / 12f;
    }

    /// <summary>True when the point is inside a convex counter-clockwise polygon (its edge counts).</summary>
    public static bool Contains(IReadOnlyList<Vector2> convex, Vector2 point)
    {
        for (var i = 0; i < convex.Count; i++)
        {
            var a = convex[i];
            var b = convex[(i + 1) % convex.Count];
            if ((b.X - a.X) * (point.Y - a.Y) - (b.Y - a.Y) * (point.X - a.X) < 0) return false;
        }
        return true;
    }
}
