using System.Numerics;
using Glassfall.Desktop.Art;
using Glassfall.Engine.Effects;
using Glassfall.Engine.Rendering;
using EngineColor = Glassfall.Engine.Rendering.Color;

namespace Glassfall.Desktop.Rendering;

/// <summary>Broken glass: each shard cut from the object's own art over a thin dark rim, so it reads on grass,
/// sand and snow alike; then the dust and the glints. All the shards of a break share their batches.</summary>
public sealed partial class WorldDrawList
{
    /// <summary>The dark edge round every shard, in window pixels at the least.</summary>
    private const float GlassRimPixels = 1.4f;

    private static readonly EngineColor GlassRim = EngineColor.FromRgb(0x0E3B1E, 0.9f);
    private static readonly EngineColor GlassDust = EngineColor.FromRgb(0xE4FFEA, 0.75f);
    private static readonly EngineColor GlassGlint = EngineColor.FromRgb(0xFFFFF4);

    private static readonly EngineColor GlassShine = EngineColor.FromRgb(0xF2FFF4, 0.8f);

    /// <summary>The light comes from the upper left, as on the whole bottle; the edge of a shard that faces it shines.</summary>
    private static readonly Vector2 GlassLight = Vector2.Normalize(new Vector2(-0.5f, -0.85f));

    private readonly List<Vector2> _glassPoints = new();
    private Vector2 _glassUvScale = Vector2.One;
    private Vector2 _glassUvOffset;

    private void AddGlass(Camera camera, ShardBurst b, float pixelsPerUnit)
    {
        var opacity = b.Opacity * b.Tint.A;
        if (opacity <= 0 || b.ArtSize.X <= 0 || b.ArtSize.Y <= 0) return;
        var (tw, th) = TextureSizes.ForArt(b.ArtSize.X * pixelsPerUnit, b.ArtSize.Y * pixelsPerUnit);
        // The same texture as the whole object had a moment ago, with its clear border; art too large for one
        // texture is not glass.
        var art = PaddedArt(ArtBook.KeyFor(Look, b.ArtKey), tw, th) ?? TextureRequest.White;
        _glassUvScale = new Vector2(tw / (tw + 2f * ArtPad), th / (th + 2f * ArtPad));
        _glassUvOffset = new Vector2(ArtPad / (tw + 2f * ArtPad), ArtPad / (th + 2f * ArtPad));
        var rim = MathF.Max(GlassRimPixels, pixelsPerUnit * 0.012f);
        foreach (var shard in b.Shards) AddShard(camera, shard, TextureRequest.White, GlassRim.WithAlpha(GlassRim.A * opacity), rim);
        var tint = b.Tint.WithAlpha(opacity);
        foreach (var shard in b.Shards) AddShard(camera, shard, art, tint, 0f);
        var shine = GlassShine.WithAlpha(GlassShine.A * opacity);
        foreach (var shard in b.Shards) AddShine(camera, shard, shine, rim);

        foreach (var d in b.Dust)
        {
            var a = b.DustOpacity(d) * opacity;
            if (a <= 0) continue;
            var grown = 1f + b.Age / d.Life;
            AddDisc(ScreenPoint(camera, d.Position), d.Size * grown * pixelsPerUnit, GlassDust.WithAlpha(GlassDust.A * a));
        }
        foreach (var g in b.Glints)
        {
            var strength = b.GlintStrength(g) * opacity;
            if (strength <= 0) continue;
            AddGlint(ScreenPoint(camera, b.GlintPosition(g)), g.Size * pixelsPerUnit * (0.5f + 0.5f * strength), strength, b.Age * 2.5f);
        }
    }

    private static Vector2 ScreenPoint(Camera camera, Vector2 world)
    {
        var p = camera.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A shard as a fan round its middle; <paramref name="grow"/> pixels out from it for the rim.</summary>
    private void AddShard(Camera camera, GlassShard shard, TextureRequest texture, EngineColor color, float grow)
    {
        var n = shard.Points.Length;
        _glassPoints.Clear();
        var middle = Vector2.Zero;
        var middleUv = Vector2.Zero;
        for (var i = 0; i < n; i++)
        {
            var p = ScreenPoint(camera, shard.WorldPoint(i));
            _glassPoints.Add(p);
            middle += p;
            middleUv += Uv(shard, i);
        }
        middle /= n;
        middleUv /= n;
        if (grow > 0)
        {
            for (var i = 0; i < n; i++)
            {
                var d = _glassPoints[i] - middle;
                var length = d.Length();
                if (length > 1e-3f) _glassPoints[i] += d / length * grow;
            }
        }
        var centre = new DrawVertex(middle, middleUv, color);
        for (var i = 0; i < n; i += 2)
        {
            var a = new DrawVertex(_glassPoints[i], Uv(shard, i), color);
            var b = new DrawVertex(_glassPoints[(i + 1) % n], Uv(shard, (i + 1) % n), color);
            var c = new DrawVertex(_glassPoints[(i + 2) % n], Uv(shard, (i + 2) % n), color);
            // Two triangles of the fan at a time; with an odd count the last one is drawn twice.
            AddQuad(texture, centre, a, b, i + 2 <= n ? c : b);
        }
    }

    /// <summary>Where a shard's corner lies in the padded texture of the art.</summary>
    private Vector2 Uv(GlassShard shard, int i) => shard.Uv[i] * _glassUvScale + _glassUvOffset;

    /// <summary>A bright line along the edge of a shard that faces the light, inside the shard.</summary>
    private void AddShine(Camera camera, GlassShard shard, EngineColor color, float width)
    {
        var n = shard.Points.Length;
        var best = 0f;
        Vector2 from = default, to = default;
        for (var i = 0; i < n; i++)
        {
            var a = ScreenPoint(camera, shard.WorldPoint(i));
            var b = ScreenPoint(camera, shard.WorldPoint((i + 1) % n));
            var edge = b - a;
            var length = edge.Length();
            if (length < 2f) continue;
            // Screen y runs down, so the world's counter-clockwise outline runs clockwise here, its outside to the left.
            var outward = new Vector2(-edge.Y, edge.X) / length;
            var facing = Vector2.Dot(outward, GlassLight) * MathF.Min(length, 12f);
            if (facing <= best) continue;
            best = facing;
            from = a;
            to = b;
        }
        if (best <= 0) return;
        var along = Vector2.Normalize(to - from);
        var inward = new Vector2(along.Y, -along.X) * width;
        // Short of the corners, so the line never pokes out of the shard.
        from += along * width;
        to -= along * width;
        AddQuad(TextureRequest.White,
            new DrawVertex(from, new Vector2(0.5f), color),
            new DrawVertex(to, new Vector2(0.5f), color),
            new DrawVertex(to + inward, new Vector2(0.5f), color),
            new DrawVertex(from + inward, new Vector2(0.5f), color));
    }

    /// <summary>A four-pointed star of light with a soft core, turned a little as it shines.</summary>
    private void AddGlint(Vector2 at, float size, float strength, float turn)
    {
        if (size < 1f) return;
        var color = GlassGlint.WithAlpha(strength);
        var cos = MathF.Cos(turn);
        var sin = MathF.Sin(turn);
        var thin = MathF.Max(1f, size * 0.09f);
        for (var ray = 0; ray < 2; ray++)
        {
            var along = ray == 0 ? new Vector2(cos, sin) : new Vector2(-sin, cos);
            var across = new Vector2(-along.Y, along.X);
            AddQuad(TextureRequest.White,
                new DrawVertex(at - along * size, new Vector2(0.5f), color),
                new DrawVertex(at + across * thin, new Vector2(0.5f), color),
                new DrawVertex(at + along * size, new Vector2(0.5f), color),
                new DrawVertex(at - across * thin, new Vector2(0.5f), color));
        }
        AddDisc(at, size * 0.55f, color.WithAlpha(strength * 0.8f));
    }
}
