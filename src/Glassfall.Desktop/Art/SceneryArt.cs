using SkiaSharp;

namespace Glassfall.Desktop.Art;

/// <summary>Backdrop and landscape: sky, hills, ground, clouds, water, bushes, trees, pebbles.</summary>
internal static class SceneryArt
{
    public static void Sky(SKCanvas c, int w, int h)
    {
        using var gradient = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [Palette.SkyTop, Palette.SkyMiddle, Palette.SkyBottom], [0f, 0.55f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, w, h, gradient);

        // A pale sun up and to the right of the middle, where a camera looking at the sky's centre sees it;
        // mostly glow so it never dazzles.
        var sun = new SKPoint(w * 0.6f, h * 0.38f);
        var glow = h * 0.3f;
        using var halo = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(sun, glow,
                [Palette.SunGlow.WithAlpha(170), Palette.SunGlow.WithAlpha(95), Palette.SunGlow.WithAlpha(30), Palette.SunGlow.WithAlpha(0)],
                [0f, 0.12f, 0.45f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(sun, glow, halo);
        using var disc = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(sun, h * 0.032f,
                [Palette.Sun.WithAlpha(240), Palette.Sun.WithAlpha(200), Palette.Sun.WithAlpha(0)], [0f, 0.75f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(sun, h * 0.032f, disc);
    }

    public static void Hills(SKCanvas c, int w, int h)
    {
        // Three ridges, far to near; wave lengths follow the height so wide strips repeat rather than stretch.
        var layers = new[]
        {
            (Color: Palette.HillFar, Base: 0.30f, Amp: 0.16f, Wave: 2.6f, Phase: 0.3f),
            (Color: Palette.HillMiddle, Base: 0.50f, Amp: 0.14f, Wave: 1.9f, Phase: 2.1f),
            (Color: Palette.HillNear, Base: 0.70f, Amp: 0.12f, Wave: 1.4f, Phase: 4.4f),
        };
        var step = Math.Max(1f, w / 512f);
        foreach (var layer in layers)
        {
            using var path = new SKPath();
            path.MoveTo(0, h);
            for (var x = 0f; x <= w + step; x += step)
            {
                var t = x / h;
                var y = layer.Base - layer.Amp * (0.65f * MathF.Sin(t * MathF.Tau / layer.Wave + layer.Phase)
                                                  + 0.35f * MathF.Sin(t * MathF.Tau / (layer.Wave * 0.47f) + layer.Phase * 1.7f));
                path.LineTo(Math.Min(x, w), y * h);
            }
            path.LineTo(w, h);
            path.Close();
            using var fill = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, (layer.Base - layer.Amp) * h), new SKPoint(0, h),
                    [Lighten(layer.Color, 0.12f), layer.Color], SKShaderTileMode.Clamp),
            };
            c.DrawPath(path, fill);
        }
    }

    public static void Ground(SKCanvas c, int w, int h)
    {
        // Measured from the height: the ground is drawn very wide and must look the same along its length.
        var u = h / 4f;
        var fringe = Math.Min(h * 0.05f, u * 0.22f);
        var grassBottom = fringe + Math.Min(h * 0.14f, u * 0.55f);
        var rng = new ArtRandom("ground", w);

        using (var soil = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, grassBottom), new SKPoint(0, h),
                [Palette.SoilTop, Palette.Soil, Palette.SoilDark], [0f, 0.4f, 1f], SKShaderTileMode.Clamp),
        })
        {
            c.DrawRect(0, grassBottom - 2, w, h - grassBottom + 2, soil);
        }

        // Darker strata in the soil.
        using (var strata = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1f, u * 0.07f) })
        {
            for (var layer = 0; layer < 2; layer++)
            {
                var baseY = grassBottom + (h - grassBottom) * (0.38f + 0.3f * layer);
                strata.Color = Palette.SoilDark.WithAlpha(layer == 0 ? (byte)90 : (byte)120);
                using var path = new SKPath();
                var step = Math.Max(2f, u * 0.25f);
                for (var x = 0f; x <= w + step; x += step)
                {
                    var y = baseY + u * 0.12f * MathF.Sin(x / u * 0.9f + layer * 2f) + u * 0.05f * MathF.Sin(x / u * 2.3f);
                    if (x == 0) path.MoveTo(x, y);
                    else path.LineTo(x, y);
                }
                c.DrawPath(path, strata);
            }
        }

        // Pebbles and specks.
        using (var pebble = new SKPaint { IsAntialias = true })
        {
            var count = (int)(w / u * 1.6f);
            for (var i = 0; i < count; i++)
            {
                var x = rng.Range(0, w);
                var y = rng.Range(grassBottom + u * 0.25f, h - u * 0.1f);
                var r = u * rng.Range(0.05f, 0.13f);
                var rect = new SKRect(x - r * 1.3f, y - r, x + r * 1.3f, y + r);
                pebble.Color = (i % 3 == 0 ? Palette.PebbleLight : Palette.Pebble).WithAlpha(230);
                c.DrawOval(rect, pebble);
                pebble.Color = SKColors.White.WithAlpha(70);
                c.DrawOval(new SKRect(rect.Left + r * 0.4f, rect.Top + r * 0.2f, rect.MidX, rect.MidY - r * 0.1f), pebble);
            }
            pebble.Color = Palette.SoilDark.WithAlpha(140);
            for (var i = 0; i < count * 2; i++)
            {
                var x = rng.Range(0, w);
                var y = rng.Range(grassBottom + u * 0.1f, h);
                c.DrawCircle(x, y, Math.Max(0.6f, u * rng.Range(0.015f, 0.035f)), pebble);
            }
        }

        // The grass band with a scalloped lower edge over the soil.
        using (var grass = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, fringe), new SKPoint(0, grassBottom),
                [Palette.GrassLight, Palette.Grass], SKShaderTileMode.Clamp),
        })
        using (var path = new SKPath())
        {
            path.MoveTo(0, fringe);
            path.LineTo(w, fringe);
            var scallop = Math.Max(3f, u * 0.35f);
            var x = (float)w;
            path.LineTo(x, grassBottom);
            var i = 0;
            while (x > 0)
            {
                var nx = Math.Max(0, x - scallop);
                var dip = u * (0.08f + 0.05f * ((i * 7) % 3));
                path.QuadTo((x + nx) / 2f, grassBottom + dip * 2f, nx, grassBottom);
                x = nx;
                i++;
            }
            path.Close();
            using var shadow = new SKPaint { IsAntialias = true, Color = Palette.GrassDark.WithAlpha(150) };
            c.Save();
            c.Translate(0, Math.Max(1f, u * 0.06f));
            c.DrawPath(path, shadow);
            c.Restore();
            c.DrawPath(path, grass);
        }

        // Blades along the top.
        using (var blade = new SKPaint { IsAntialias = true })
        {
            var spacing = Math.Max(1.5f, u * 0.09f);
            var n = (int)(w / spacing) + 1;
            for (var i = 0; i < n; i++)
            {
                var x = i * spacing + rng.Range(-0.3f, 0.3f) * spacing;
                var tall = fringe * rng.Range(0.55f, 1.0f);
                var half = spacing * rng.Range(0.45f, 0.7f);
                var lean = spacing * rng.Range(-0.6f, 0.6f);
                blade.Color = rng.Next() < 0.3f ? Palette.Grass : Palette.GrassLight;
                using var path = new SKPath();
                path.MoveTo(x - half, fringe + 1);
                path.LineTo(x + lean, fringe - tall);
                path.LineTo(x + half, fringe + 1);
                path.Close();
                c.DrawPath(path, blade);
            }
        }
        using var light = new SKPaint { Color = SKColors.White.WithAlpha(40) };
        c.DrawRect(0, fringe, w, Math.Max(1f, u * 0.05f), light);
    }

    public static void Cloud(SKCanvas c, int w, int h)
    {
        var puffs = new (float X, float Y, float R)[]
        {
            (0.22f, 0.66f, 0.26f), (0.40f, 0.46f, 0.36f), (0.62f, 0.42f, 0.40f), (0.80f, 0.62f, 0.26f), (0.52f, 0.68f, 0.28f),
        };
        using var path = new SKPath();
        foreach (var p in puffs) path.AddCircle(p.X * w, p.Y * h, p.R * h);
        path.AddRoundRect(new SKRect(0.16f * w, 0.58f * h, 0.86f * w, 0.9f * h), 0.16f * h, 0.16f * h);
        using var simple = path.Simplify() ?? path;
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0.15f * h), new SKPoint(0, 0.92f * h),
                [Palette.Cloud, Palette.Cloud, Palette.CloudShade], [0f, 0.55f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawPath(simple, fill);
    }

    public static void Water(SKCanvas c, int w, int h)
    {
        var wave = h * 0.08f;
        var length = h * 0.9f;
        using var path = new SKPath();
        path.MoveTo(0, h);
        var step = Math.Max(1f, w / 256f);
        for (var x = 0f; x <= w + step; x += step)
        {
            var y = wave * 1.4f + wave * MathF.Sin(x / length * MathF.Tau);
            path.LineTo(Math.Min(x, w), y);
        }
        path.LineTo(w, h);
        path.Close();
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [Palette.Water.WithAlpha(200), Palette.WaterDeep.WithAlpha(225)], SKShaderTileMode.Clamp),
        };
        c.DrawPath(path, fill);
        using var crest = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1.5f, h * 0.04f),
            Color = Palette.WaterLight.WithAlpha(230), StrokeCap = SKStrokeCap.Round,
        };
        using var top = new SKPath();
        for (var x = 0f; x <= w + step; x += step)
        {
            var y = wave * 1.4f + wave * MathF.Sin(x / length * MathF.Tau);
            if (x == 0) top.MoveTo(0, y);
            else top.LineTo(Math.Min(x, w), y);
        }
        c.DrawPath(top, crest);
        // Glints on the surface.
        crest.StrokeWidth = Math.Max(1f, h * 0.025f);
        crest.Color = SKColors.White.WithAlpha(110);
        var rng = new ArtRandom("water", w);
        var glints = (int)(w / h * 3f);
        for (var i = 0; i < glints; i++)
        {
            var x = rng.Range(0, w);
            var y = rng.Range(h * 0.35f, h * 0.85f);
            var len = h * rng.Range(0.08f, 0.2f);
            c.DrawLine(x, y, x + len, y, crest);
        }
    }

    public static void Bush(SKCanvas c, int w, int h)
    {
        var blobs = new (float X, float Y, float R)[]
        {
            (0.22f, 0.66f, 0.30f), (0.42f, 0.45f, 0.38f), (0.64f, 0.48f, 0.36f), (0.80f, 0.68f, 0.28f), (0.5f, 0.72f, 0.3f),
        };
        DrawFoliage(c, w, h, blobs, "bush");
        using var berry = new SKPaint { IsAntialias = true, Color = Palette.Berry };
        foreach (var (x, y) in new[] { (0.3f, 0.55f), (0.58f, 0.36f), (0.72f, 0.62f) })
        {
            c.DrawCircle(x * w, y * h, h * 0.045f, berry);
        }
    }

    public static void Tree(SKCanvas c, int w, int h)
    {
        using var trunk = new SKPath();
        trunk.MoveTo(0.43f * w, 0.45f * h);
        trunk.LineTo(0.57f * w, 0.45f * h);
        trunk.CubicTo(0.58f * w, 0.75f * h, 0.6f * w, 0.92f * h, 0.66f * w, h);
        trunk.LineTo(0.34f * w, h);
        trunk.CubicTo(0.4f * w, 0.92f * h, 0.42f * w, 0.75f * h, 0.43f * w, 0.45f * h);
        trunk.Close();
        using var bark = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0.4f * w, 0), new SKPoint(0.62f * w, 0),
                [Palette.Trunk, Palette.Bark], SKShaderTileMode.Clamp),
        };
        c.DrawPath(trunk, bark);
        var blobs = new (float X, float Y, float R)[]
        {
            (0.5f, 0.2f, 0.3f), (0.28f, 0.36f, 0.25f), (0.72f, 0.35f, 0.26f), (0.42f, 0.48f, 0.22f), (0.62f, 0.5f, 0.2f), (0.5f, 0.36f, 0.28f),
        };
        // Canopy radii follow the width (the tree is taller than wide).
        DrawFoliage(c, w, h, blobs.Select(b => (b.X, b.Y, b.R * w / h)).ToArray(), "tree");
    }

    public static void Pebble(SKCanvas c, int w, int h)
    {
        var rect = new SKRect(w * 0.04f, h * 0.12f, w * 0.96f, h * 0.96f);
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(w * 0.38f, h * 0.35f), Math.Max(w, h) * 0.7f,
                [Palette.PebbleLight, Palette.Pebble, Palette.StoneDark], [0f, 0.6f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawOval(rect, fill);
    }

    /// <summary>Overlapping leafy blobs (radii in heights), a darker base and light tops.</summary>
    private static void DrawFoliage(SKCanvas c, int w, int h, (float X, float Y, float R)[] blobs, string seed)
    {
        using var shape = new SKPath();
        foreach (var b in blobs) shape.AddCircle(b.X * w, b.Y * h, b.R * h);
        using var outline = shape.Simplify() ?? shape;
        using var dark = new SKPaint { IsAntialias = true, Color = Palette.LeavesDark };
        c.DrawPath(outline, dark);
        using var mid = new SKPaint { IsAntialias = true, Color = Palette.Leaves };
        using var lightPaint = new SKPaint { IsAntialias = true, Color = Palette.LeavesLight };
        c.Save();
        c.ClipPath(outline, antialias: true);
        foreach (var b in blobs) c.DrawCircle(b.X * w - b.R * h * 0.08f, b.Y * h - b.R * h * 0.12f, b.R * h * 0.88f, mid);
        foreach (var b in blobs) c.DrawCircle(b.X * w - b.R * h * 0.25f, b.Y * h - b.R * h * 0.35f, b.R * h * 0.45f, lightPaint);
        var rng = new ArtRandom(seed, w);
        using var leaf = new SKPaint { IsAntialias = true, Color = Palette.LeavesDark.WithAlpha(90) };
        for (var i = 0; i < 24; i++)
        {
            var x = rng.Range(0, w);
            var y = rng.Range(0, h);
            c.DrawOval(new SKRect(x, y, x + h * 0.05f, y + h * 0.03f), leaf);
        }
        c.Restore();
    }

    internal static SKColor Lighten(SKColor color, float amount) => new(
        (byte)(color.Red + (255 - color.Red) * amount),
        (byte)(color.Green + (255 - color.Green) * amount),
        (byte)(color.Blue + (255 - color.Blue) * amount),
        color.Alpha);

    internal static SKColor Darken(SKColor color, float amount) => new(
        (byte)(color.Red * (1 - amount)), (byte)(color.Green * (1 - amount)), (byte)(color.Blue * (1 - amount)), color.Alpha);
}
