using System.Numerics;
using Glassfall.Engine.Rendering;

namespace Glassfall.Engine.Effects;

/// <summary>One piece of broken glass in flight or at rest.</summary>
public sealed class GlassShard
{
    /// <summary>The outline around <see cref="Position"/>, before <see cref="Angle"/> turns it.</summary>
    public required Vector2[] Points { get; init; }

    /// <summary>Where each point lay in the object's art (0 to 1 from its top left), so the shard shows its own glass.</summary>
    public required Vector2[] Uv { get; init; }

    public required PieceKind Kind { get; init; }

    public Vector2 Position;

    /// <summary>Radians, counter-clockwise.</summary>
    public float Angle;

    public Vector2 Velocity;

    /// <summary>Radians per second.</summary>
    public float Spin;

    internal float InverseMass;
    internal float InverseInertia;
    internal float Reach;
    internal float StillFor;
    internal bool Landed;
    internal Vector2 RestPosition;
    internal float RestAngle;

    /// <summary>At rest: it no longer moves, and costs nothing.</summary>
    public bool Asleep { get; internal set; }

    public Vector2 WorldPoint(int i) => Position + GlassFloor.Rotate(Points[i], Angle);
}

/// <summary>A mote of the fine glass dust a break throws up.</summary>
public struct GlassDust
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Life;
    public float Size;
}

/// <summary>A brief bright glint, where light catches a shard (or the flash of the impact, with no shard).</summary>
public readonly record struct GlassGlint(int Shard, Vector2 Offset, float Start, float Duration, float Size);

/// <summary>
/// The glass of one broken object: its shards fly from where it struck, spin, bounce and come to rest on the
/// fixed scenery (<see cref="GlassFloor"/>), with a puff of dust and a few glints, then fade. It moves on its own
/// small simulation, not the physics world, so it costs little and changes nothing in play. The host draws the
/// shards with the object's own art.
/// </summary>
public sealed class ShardBurst : Renderer
{
    /// <summary>Longest step of the glass's own simulation, in seconds; a frame takes as many as it needs.</summary>
    public const float MaxStep = 1f / 120f;

    /// <summary>Seconds after the break when the glass starts to fade, and how long it takes.</summary>
    public const float FadeStart = 1.6f;

    public const float FadeTime = 0.9f;

    /// <summary>Glass meeting the ground: how much of a hard hit's speed comes back, and the friction.</summary>
    public const float Restitution = 0.32f;

    public const float Friction = 0.8f;

    /// <summary>Seconds over which glass on the ground must have stayed put to fall asleep.</summary>
    private const float RestCheck = 0.2f;

    private readonly List<GlassShard> _shards = new();
    private readonly List<GlassGlint> _glints = new();
    private GlassDust[] _dust = [];
    private GlassFloor _floor = new();
    private float _lowest;
    private int _bounceGlints;

    /// <summary>The art the shards are cut from, and the size it was drawn at in world units.</summary>
    public string ArtKey { get; set; } = "bottle";

    public Vector2 ArtSize { get; set; }

    public Color Tint { get; set; } = Color.White;

    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Where the glass struck, in world units.</summary>
    public Vector2 Impact { get; private set; }

    /// <summary>Seconds since the break.</summary>
    public float Age { get; private set; }

    /// <summary>1 while the glass lies there, falling to 0 as it fades.</summary>
    public float Opacity => Math.Clamp(1f - (Age - FadeStart) / FadeTime, 0f, 1f);

    /// <summary>Faded out: nothing left to draw or move.</summary>
    public bool Finished => Age >= FadeStart + FadeTime;

    public IReadOnlyList<GlassShard> Shards => _shards;

    public ReadOnlySpan<GlassDust> Dust => _dust;

    public IReadOnlyList<GlassGlint> Glints => _glints;

    /// <summary>Seconds a mote of dust lasts at most.</summary>
    public const float DustLife = 1f;

    /// <summary>Lays the pieces out where the object stood and sets them flying.</summary>
    /// <param name="pieces">The cut glass in the object's own units.</param>
    /// <param name="centre">The object's centre in the world.</param>
    /// <param name="turn">The object's rotation, radians.</param>
    /// <param name="flipX">The art was drawn mirrored.</param>
    /// <param name="impact">Where it struck, in world units.</param>
    /// <param name="velocity">The object's own velocity, which the glass keeps some of.</param>
    public void Burst(IReadOnlyList<GlassPiece> pieces, Vector2 centre, float turn, bool flipX, Vector2 impact, Vector2 velocity,
        GlassFloor floor, ref SeededRandom random)
    {
        _floor = floor;
        Impact = impact;
        _lowest = centre.Y - 40f;
        var scale = MathF.Max(ArtSize.X, ArtSize.Y);
        foreach (var piece in pieces)
        {
            var c = Fracture.Centroid(piece.Points);
            var area = Fracture.Area(piece.Points);
            var n = piece.Points.Length;
            var local = new Vector2[n];
            var uv = new Vector2[n];
            var reach = 0f;
            for (var i = 0; i < n; i++)
            {
                var p = piece.Points[i];
                local[i] = p - c;
                uv[i] = new Vector2((flipX ? -p.X : p.X) / ArtSize.X + 0.5f, 0.5f - p.Y / ArtSize.Y);
                reach = MathF.Max(reach, local[i].Length());
            }
            var shard = new GlassShard
            {
                Points = local,
                Uv = uv,
                Kind = piece.Kind,
                Position = centre + GlassFloor.Rotate(c, turn),
                Angle = turn,
                InverseMass = 1f / area,
                InverseInertia = 1f / MathF.Max(Fracture.Inertia(piece.Points, c), 1e-9f),
                Reach = reach,
            };
            // Out from the impact, faster for what lay close to it, and up: the ground throws the burst back.
            var away = shard.Position - impact;
            var distance = away.Length();
            var dir = distance > 1e-4f ? away / distance : new Vector2(0, 1);
            var whole = piece.Kind != PieceKind.Shard;
            var speed = (whole ? 0.8f : 3.2f) * random.Range(0.6f, 1.3f) / (1f + 2f * distance / scale);
            var up = (whole ? 0.8f : 1.6f) * random.Range(0.5f, 1.5f);
            shard.Velocity = velocity * 0.4f + dir * speed + new Vector2(random.Range(-0.4f, 0.4f), up);
            shard.Spin = (random.Next() < 0.5f ? -1f : 1f) * (whole ? random.Range(2f, 6f) : random.Range(5f, 16f));
            _shards.Add(shard);
        }

        // The impact flashes, then a few shards catch the light as they fly.
        _glints.Add(new GlassGlint(-1, impact, 0f, 0.14f, scale * 0.45f));
        for (var i = 0; i < 4 && _shards.Count > 0; i++)
        {
            var index = (int)(random.Next() * _shards.Count);
            var shard = _shards[index];
            _glints.Add(new GlassGlint(index, shard.Points[(int)(random.Next() * shard.Points.Length)] * 0.5f,
                random.Range(0.03f, 0.55f), random.Range(0.18f, 0.3f), scale * random.Range(0.16f, 0.24f)));
        }

        _dust = new GlassDust[36];
        for (var i = 0; i < _dust.Length; i++)
        {
            // A fan upwards and outwards from the impact, a few motes low to either side.
            var a = random.Range(0.05f, MathF.PI - 0.05f);
            var s = random.Range(0.3f, 1.8f);
            _dust[i] = new GlassDust
            {
                Position = impact + new Vector2(random.Range(-0.12f, 0.12f), random.Range(-0.02f, 0.1f)) * scale,
                Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s + velocity * 0.2f,
                Life = random.Range(0.45f, DustLife),
                Size = scale * random.Range(0.035f, 0.09f),
            };
        }
    }

    protected internal override void Update()
    {
        var dt = Clock.DeltaTime;
        if (dt <= 0 || Finished) return;
        Age += dt;
        var steps = Math.Max(1, (int)MathF.Ceiling(dt / MaxStep));
        var h = dt / steps;
        for (var s = 0; s < steps; s++)
        {
            foreach (var shard in _shards)
            {
                if (!shard.Asleep) Step(shard, h);
            }
        }
        for (var i = 0; i < _dust.Length; i++)
        {
            ref var d = ref _dust[i];
            // Fine dust is slowed by the air at once and drifts down slowly.
            d.Velocity *= MathF.Exp(-3.2f * dt);
            d.Velocity.Y -= 0.5f * dt;
            d.Position += d.Velocity * dt;
        }
        if (Finished) Visible = false;
    }

    private void Step(GlassShard shard, float h)
    {
        shard.Velocity += Gravity * h;
        shard.Position += shard.Velocity * h;
        shard.Angle += shard.Spin * h;
        var touched = false;
        var min = shard.Position - new Vector2(shard.Reach);
        var max = shard.Position + new Vector2(shard.Reach);
        foreach (var solid in _floor.Solids)
        {
            if (max.X < solid.Min.X || min.X > solid.Max.X || max.Y < solid.Min.Y || min.Y > solid.Max.Y) continue;
            // The deepest corner inside this solid takes the hit.
            var deepest = 0f;
            var normal = Vector2.Zero;
            var contact = Vector2.Zero;
            for (var i = 0; i < shard.Points.Length; i++)
            {
                var p = shard.WorldPoint(i);
                if (GlassFloor.Penetration(solid, p, out var depth, out var n) && depth > deepest)
                {
                    deepest = depth;
                    normal = n;
                    contact = p;
                }
            }
            if (deepest <= 0) continue;
            touched = true;
            shard.Position += normal * deepest;
            Hit(shard, contact + normal * deepest, normal);
        }
        if (touched)
        {
            // Glass does not roll: on the ground it tumbles to a stop, rocks a little and sleeps.
            if (!shard.Landed) shard.Spin *= 0.5f;
            shard.Landed = true;
            shard.Spin *= 0.9f;
            shard.Velocity *= 0.98f;
            // Its speed flickers while it rocks, so it is how far it got in a while that tells it has stopped.
            shard.StillFor += h;
            if (shard.StillFor >= RestCheck)
            {
                if (Vector2.DistanceSquared(shard.Position, shard.RestPosition) < 0.0004f && MathF.Abs(shard.Angle - shard.RestAngle) < 0.08f)
                {
                    shard.Asleep = true;
                }
                shard.StillFor = 0f;
                shard.RestPosition = shard.Position;
                shard.RestAngle = shard.Angle;
            }
        }
        if (shard.Position.Y < _lowest) shard.Asleep = true;
    }

    /// <summary>An impulse at a corner against a fixed surface: the bounce, then friction, both turning the shard.</summary>
    private void Hit(GlassShard shard, Vector2 at, Vector2 normal)
    {
        var r = at - shard.Position;
        var pointVelocity = shard.Velocity + new Vector2(-shard.Spin * r.Y, shard.Spin * r.X);
        var vn = Vector2.Dot(pointVelocity, normal);
        if (vn >= 0) return;
        var rn = r.X * normal.Y - r.Y * normal.X;
        var bounce = vn < -1.2f ? Restitution : 0f;
        var j = -(1f + bounce) * vn / (shard.InverseMass + rn * rn * shard.InverseInertia);
        shard.Velocity += normal * (j * shard.InverseMass);
        shard.Spin += rn * j * shard.InverseInertia;
        if (vn < -2.2f && _bounceGlints < 3 && shard.Kind == PieceKind.Shard)
        {
            _bounceGlints++;
            _glints.Add(new GlassGlint(_shards.IndexOf(shard), r * 0.5f, Age, 0.16f, MathF.Max(ArtSize.X, ArtSize.Y) * 0.14f));
        }

        var tangent = new Vector2(-normal.Y, normal.X);
        pointVelocity = shard.Velocity + new Vector2(-shard.Spin * r.Y, shard.Spin * r.X);
        var vt = Vector2.Dot(pointVelocity, tangent);
        var rt = r.X * tangent.Y - r.Y * tangent.X;
        var jt = Math.Clamp(-vt / (shard.InverseMass + rt * rt * shard.InverseInertia), -Friction * j, Friction * j);
        shard.Velocity += tangent * (jt * shard.InverseMass);
        shard.Spin += rt * jt * shard.InverseInertia;
    }

    /// <summary>How bright a glint is now, 0 before and after it.</summary>
    public float GlintStrength(GlassGlint g)
    {
        var t = (Age - g.Start) / g.Duration;
        return t is < 0f or > 1f ? 0f : MathF.Sin(t * MathF.PI);
    }

    /// <summary>Where a glint is now in the world.</summary>
    public Vector2 GlintPosition(GlassGlint g) =>
        g.Shard < 0 ? g.Offset : _shards[g.Shard].Position + GlassFloor.Rotate(g.Offset, _shards[g.Shard].Angle);

    /// <summary>How visible a mote of dust is now (it thins out over its life).</summary>
    public float DustOpacity(in GlassDust d) => Math.Clamp(1f - Age / d.Life, 0f, 1f);
}
