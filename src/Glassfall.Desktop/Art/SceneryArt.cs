/*
 * Paints the backdrop and landscape pieces onto a Skia canvas, working from a w by h area and,
 * except for Water, a LookPalette. The palette supplies colours and also chooses shapes: its
 * Ridges value selects the profile in Hills, and its Surface value selects the ground cover, the
 * kind of tree and extras such as snow. Ground hands its random sequence by reference to Grass,
 * Sand or SnowCover, so their draws continue where its pebbles stopped. Bush and the leafy Tree
 * share DrawFoliage, which takes blob radii in heights. Nothing is stored between calls, and later
 * shapes cover earlier ones.
 */
using SkiaSharp;

namespace Glassfall.Desktop.Art;

/// <summary>
/// Backdrop and landscape: sky, hills, ground, clouds, water, bushes, trees, pebbles, each in the colours and
/// shapes of a look. Water is the same on every look: it is a hazard and must always be known for one.
/// </summary>
internal static class SceneryArt
{
    public static void Sky(SKCanvas c, int w, int h, LookPalette p)
    {
        using var gradient = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [p.SkyTop, p.SkyMiddle, p.SkyBottom], [0f, 0.55f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, w, h, gradient);

        // A pale sun up and to the right of the middle, where a camera looking at the sky's centre sees it;
        // mostly glow so it never dazzles.
        var sun = new SKPoint(w * 0.6f, h * 0.38f);
        // Halo and disc both scale with the height and SunSize, not the width. At h = 1000 a
        // SunSize of 1.35 gives a halo radius of 405 and a disc of about 43; 0.8 gives 240 and
        // about 26.
        var glow = h * 0.3f * p.SunSize;
        // The alpha falls quickly near the centre and slowly further out, reaching zero at the
        // circle's edge, so the halo has no visible border.
        using var halo = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(sun, glow,
                [p.SunGlow.WithAlpha(170), p.SunGlow.WithAlpha(95), p.SunGlow.WithAlpha(30), p.SunGlow.WithAlpha(0)],
                [0f, 0.12f, 0.45f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(sun, glow, halo);
        var radius = h * 0.032f * p.SunSize;
        // The last quarter of the radius fades to nothing, which softens the rim of the disc into
        // the halo painted before it.
        using var disc = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(sun, radius,
                [p.Sun.WithAlpha(240), p.Sun.WithAlpha(200), p.Sun.WithAlpha(0)], [0f, 0.75f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(sun, radius, disc);

        if (p.Surface == Surface.Snow)
        {
            // Flakes hanging in the cold air, thinning towards the top.
            var rng = new ArtRandom("snowflakes", w);
            using var flake = new SKPaint { IsAntialias = true };
            // Sixty flakes for each square of sky: 1600 by 800 gives 120. The cast to float keeps
            // the fraction of the ratio.
            var count = (int)(w / (float)h * 60f);
            for (var i = 0; i < count; i++)
            {
                // The square root pushes values towards 1, the bottom of the sky: a draw of 0.25
                // lands at half the height, so flakes gather below.
                var y = h * MathF.Sqrt(rng.Next());
                flake.Color = SKColors.White.WithAlpha((byte)rng.Range(70, 170));
                c.DrawCircle(rng.Range(0, w), y, Math.Max(0.8f, h * rng.Range(0.002f, 0.005f)), flake);
            }
        }
    }

    /// <summary>
    /// Paints three filled ridges in order, each over the one before, and finishes a ridge with its
    /// snow or lit crest before the next begins. That order lets a nearer hill hide the decoration
    /// of a farther one.
    /// </summary>
    public static void Hills(SKCanvas c, int w, int h, LookPalette p)
    {
        // Three ridges, far to near; wave lengths follow the height so wide strips repeat rather than stretch.
        var layers = new[]
        {
            (Color: p.HillFar, Base: 0.30f, Amp: 0.16f, Wave: 2.6f, Phase: 0.3f),
            (Color: p.HillMiddle, Base: 0.50f, Amp: 0.14f, Wave: 1.9f, Phase: 2.1f),
            (Color: p.HillNear, Base: 0.70f, Amp: 0.12f, Wave: 1.4f, Phase: 4.4f),
        };
        // About 512 samples across a wide picture, but never finer than one pixel: a width of 2048
        // gives steps of 4.
        var step = Math.Max(1f, w / 512f);
        for (var li = 0; li < layers.Length; li++)
        {
            var layer = layers[li];
            // Returns the crest as a fraction of the height, measured down from the top, so a
            // positive rise is subtracted. For the far layer a rise of 1 gives 0.14 and a rise of
            // -1 gives 0.46. Dividing x by h makes the wave length independent of the width.
            float Ridge(float x) => layer.Base - layer.Amp * Height(p.Ridges, li, x / h, layer.Wave, layer.Phase);
            using var path = new SKPath();
            path.MoveTo(0, h);
            // The loop runs one step past the width and clamps, so the last point falls exactly on
            // the right edge even when the step does not divide the width.
            for (var x = 0f; x <= w + step; x += step) path.LineTo(Math.Min(x, w), Ridge(Math.Min(x, w)) * h);
            path.LineTo(w, h);
            path.Close();
            // The lighter colour starts at the highest level the crest can reach, a rise of 1, and
            // the plain colour is reached at the bottom of the picture.
            using var fill = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, (layer.Base - layer.Amp) * h), new SKPoint(0, h),
                    [Lighten(layer.Color, 0.12f), layer.Color], SKShaderTileMode.Clamp),
            };
            c.DrawPath(path, fill);

            if (p.Ridges == Ridges.Peaks)
            {
                // Snow on the tops: the ridge again, clipped to a band under the crest.
                c.Save();
                // The cap shape below reaches up to the top of the picture; clipping to the hill
                // leaves only the part between crest and snow line.
                c.ClipPath(path, antialias: true);
                using var cap = new SKPath();
                cap.MoveTo(0, 0);
                for (var x = 0f; x <= w + step; x += step)
                {
                    var cx = Math.Min(x, w);
                    // The snow line waves between 0.13 and 0.37 of the amplitude above the base.
                    // For the far layer at h = 1000 that is y from about 241 to 279. Adding the
                    // layer index shifts the wave between ridges.
                    var snowLine = layer.Base - layer.Amp * (0.25f + 0.12f * MathF.Sin(cx / h * 9f + li));
                    // The smaller y wins, so snow is at most 0.35 of the amplitude deep and never
                    // goes below the snow line. Where the crest itself lies below that line, the
                    // clip leaves no snow.
                    cap.LineTo(cx, Math.Min(Ridge(cx) + layer.Amp * 0.35f, snowLine) * h);
                }
                cap.LineTo(w, 0);
                cap.Close();
                // The far ridge gets fainter snow, 200 against 235, which helps it recede.
                using var snow = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(li == 0 ? (byte)200 : (byte)235) };
                c.DrawPath(cap, snow);
                c.Restore();
            }
            else if (p.Ridges == Ridges.Dunes && li < 2)
            {
                // The wind-lit side of each dune: a lighter streak just under the crest.
                using var lit = new SKPaint
                {
                    IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1f, h * 0.012f),
                    Color = Lighten(layer.Color, 0.35f).WithAlpha(150),
                };
                using var crest = new SKPath();
                for (var x = 0f; x <= w + step; x += step)
                {
                    var cx = Math.Min(x, w);
                    // The streak's centre is 0.012 h under the crest. Its stroke is usually as
                    // wide as that, so its upper edge stays about 0.006 h inside the dune without
                    // a clip.
                    var y = (Ridge(cx) + 0.012f) * h;
                    if (x == 0) crest.MoveTo(cx, y);
                    else crest.LineTo(cx, y);
                }
                c.DrawPath(crest, lit);
            }
        }
    }

    /// <summary>The rise of a ridge at <paramref name="t"/> heights along, from about -1 to 1.</summary>
    private static float Height(Ridges ridges, int layer, float t, float wave, float phase)
    {
        // The two angles give a long wave and a shorter one of 0.47 its length. As the shorter
        // does not fit a whole number of times, neighbouring hills differ.
        var a = t * MathF.Tau / wave + phase;
        var b = t * MathF.Tau / (wave * 0.47f) + phase * 1.7f;
        switch (ridges)
        {
            case Ridges.Peaks:
                // Sharp summits over rounded valleys: |sin| has a point where it touches zero.
                return 0.8f * (1f - 2f * MathF.Abs(MathF.Sin(a / 2f))) + 0.2f * MathF.Sin(b);
            case Ridges.Dunes when layer == 0:
                // Far off, flat-topped rocks stand out of the sand.
                var mesa = MathF.Sin(a * 0.6f);
                // Over-steepening the sine and clamping it makes walls and flats: tops at 0.9
                // times 0.8, or 0.72, and floors at -0.8. The small second term keeps the flats
                // from being dead level.
                return Math.Clamp(mesa * 2.2f, -1f, 0.9f) * 0.8f + 0.1f * MathF.Sin(b);
            case Ridges.Dunes:
                // A dune rises slowly and falls off steeply.
                var s = a / MathF.Tau;
                // The position within the current dune, from 0 up to 1. Subtracting the floor
                // keeps it in that range for negative positions too.
                var frac = s - MathF.Floor(s);
                // Climbs from 0 to 1 over the first 70 percent and drops back over the last 30.
                // Both halves give 1 at 0.7, and the ends are 0, so dunes join without a jump;
                // 0.35 and 0.85 both give about 0.71.
                var dune = frac < 0.7f ? MathF.Sin(frac / 0.7f * MathF.PI / 2f) : MathF.Cos((frac - 0.7f) / 0.3f * MathF.PI / 2f);
                // Stretches the 0 to 1 profile to -0.8 to 0.8, in line with the other ridge kinds,
                // before adding ripples.
                return 1.6f * dune - 0.8f + 0.15f * MathF.Sin(b);
            default:
                // The two weights add up to 1, which keeps the rise within -1 to 1.
                return 0.65f * MathF.Sin(a) + 0.35f * MathF.Sin(b);
        }
    }

    /// <summary>
    /// Lays soil, strata and pebbles first and the surface cover last, so the cover hides whatever
    /// reaches up under it. The space above the cover is left unpainted.
    /// </summary>
    public static void Ground(SKCanvas c, int w, int h, LookPalette p)
    {
        // Measured from the height: the ground is drawn very wide and must look the same along its length.
        var u = h / 4f;
        // The fringe is the strip at the top for blades or drifts, and grassBottom is where the
        // cover meets the soil. At h = 400, u is 100, fringe 20 and grassBottom 75.
        var fringe = Math.Min(h * 0.05f, u * 0.22f);
        var grassBottom = fringe + Math.Min(h * 0.14f, u * 0.55f);
        // One sequence serves pebbles, specks and the surface cover. Changing the number of draws
        // in an earlier step therefore rearranges the later ones.
        var rng = new ArtRandom("ground", w);

        using (var soil = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, grassBottom), new SKPoint(0, h),
                [p.SoilTop, p.Soil, p.SoilDark], [0f, 0.4f, 1f], SKShaderTileMode.Clamp),
        })
        {
            // Starts two pixels above the soil line, so the cover overlaps the soil and no seam
            // shows between them.
            c.DrawRect(0, grassBottom - 2, w, h - grassBottom + 2, soil);
        }

        // Darker strata in the soil.
        using (var strata = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1f, u * 0.07f) })
        {
            for (var layer = 0; layer < 2; layer++)
            {
                // The bands lie at 38 and 68 percent of the soil depth; at h = 400 that is y =
                // 198.5 and y = 296. Two sines of different length make them uneven.
                var baseY = grassBottom + (h - grassBottom) * (0.38f + 0.3f * layer);
                strata.Color = p.SoilDark.WithAlpha(layer == 0 ? (byte)90 : (byte)120);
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
            // Counted in units of u along the width, so density stays the same on a longer strip:
            // 4000 by 400 gives 64 pebbles and twice as many specks.
            var count = (int)(w / u * 1.6f);
            for (var i = 0; i < count; i++)
            {
                var x = rng.Range(0, w);
                // The top limit keeps pebble centres a quarter unit below the soil line, and the
                // bottom limit leaves a small margin.
                var y = rng.Range(grassBottom + u * 0.25f, h - u * 0.1f);
                var r = u * rng.Range(0.05f, 0.13f);
                var rect = new SKRect(x - r * 1.3f, y - r, x + r * 1.3f, y + r);
                pebble.Color = (i % 3 == 0 ? p.PebbleLight : p.Pebble).WithAlpha(230);
                c.DrawOval(rect, pebble);
                // One paint serves both the stone and its highlight, so the colour must be set
                // again before each of the two ovals.
                pebble.Color = SKColors.White.WithAlpha(70);
                c.DrawOval(new SKRect(rect.Left + r * 0.4f, rect.Top + r * 0.2f, rect.MidX, rect.MidY - r * 0.1f), pebble);
            }
            pebble.Color = p.SoilDark.WithAlpha(140);
            for (var i = 0; i < count * 2; i++)
            {
                var x = rng.Range(0, w);
                var y = rng.Range(grassBottom + u * 0.1f, h);
                c.DrawCircle(x, y, Math.Max(0.6f, u * rng.Range(0.015f, 0.035f)), pebble);
            }
        }

        switch (p.Surface)
        {
            case Surface.Sand:
                Sand(c, w, u, fringe, grassBottom, p, ref rng);
                break;
            case Surface.Snow:
                SnowCover(c, w, u, fringe, grassBottom, p, ref rng);
                break;
            default:
                Grass(c, w, u, fringe, grassBottom, p, ref rng);
                break;
        }
    }

    /// <summary>
    /// Draws a band with a scalloped foot and then single blades over its top edge. The caller's
    /// rng comes by reference, so its state moves on in the caller as well.
    /// </summary>
    private static void Grass(SKCanvas c, int w, float u, float fringe, float grassBottom, LookPalette p, ref ArtRandom rng)
    {
        // The grass band with a scalloped lower edge over the soil.
        using (var grass = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, fringe), new SKPoint(0, grassBottom),
                [p.SurfaceLight, p.SurfaceMiddle], SKShaderTileMode.Clamp),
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
                // The foot is traced from right to left. Clamping to zero makes the last scallop
                // narrower where needed and ends the loop exactly at the left edge.
                var nx = Math.Max(0, x - scallop);
                // The remainder runs 0, 1, 2 and repeats, giving depths of 0.08, 0.13 and 0.18 u.
                // A quadratic curve gets only halfway to its control point, hence the doubled dip
                // in the next call: at u = 100 the first scallop hangs 8 below the line.
                var dip = u * (0.08f + 0.05f * ((i * 7) % 3));
                path.QuadTo((x + nx) / 2f, grassBottom + dip * 2f, nx, grassBottom);
                x = nx;
                i++;
            }
            path.Close();
            using var shadow = new SKPaint { IsAntialias = true, Color = p.SurfaceDark.WithAlpha(150) };
            c.Save();
            // The same path, moved down and drawn first, stays visible only as a thin dark edge
            // under the scallops.
            c.Translate(0, Math.Max(1f, u * 0.06f));
            c.DrawPath(path, shadow);
            c.Restore();
            c.DrawPath(path, grass);
        }

        // Blades along the top.
        using (var blade = new SKPaint { IsAntialias = true })
        {
            var spacing = Math.Max(1.5f, u * 0.09f);
            // The extra blade covers the right edge after rounding down. With w = 4000 and u = 100
            // the spacing is 9 and there are 445 blades.
            var n = (int)(w / spacing) + 1;
            for (var i = 0; i < n; i++)
            {
                var x = i * spacing + rng.Range(-0.3f, 0.3f) * spacing;
                // A blade is never taller than the fringe, so its tip stays within the picture.
                // Its foot goes one pixel into the band to hide the joint.
                var tall = fringe * rng.Range(0.55f, 1.0f);
                var half = spacing * rng.Range(0.45f, 0.7f);
                var lean = spacing * rng.Range(-0.6f, 0.6f);
                // Draws below 0.3 take the middle tone, which keeps the fringe from looking like
                // one flat colour.
                blade.Color = rng.Next() < 0.3f ? p.SurfaceMiddle : p.SurfaceLight;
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

    /// <summary>
    /// Traces the top edge from left to right and the foot back from right to left to form one
    /// closed band, then scatters ripples within it.
    /// </summary>
    private static void Sand(SKCanvas c, int w, float u, float fringe, float grassBottom, LookPalette p, ref ArtRandom rng)
    {
        // A band of sand, its top gently waved, its foot fading into the rock below.
        var step = Math.Max(2f, u * 0.2f);
        using var band = new SKPath();
        band.MoveTo(0, grassBottom + u * 0.1f);
        for (var x = 0f; x <= w + step; x += step)
        {
            var cx = Math.Min(x, w);
            // The factor swings between 0.05 and 0.65, so the crest stays inside the fringe and
            // never leaves the picture. With a fringe of 20 it lies between y = 1 and y = 13.
            band.LineTo(cx, fringe * (0.35f + 0.3f * MathF.Sin(cx / u * 0.8f)));
        }
        for (var x = (float)w; x >= -step; x -= step)
        {
            var cx = Math.Max(x, 0);
            // The offset runs from 0 to 0.12 u and is never negative, so the sand always reaches
            // at least down to the soil line. The gradient ends at the same greatest depth.
            band.LineTo(cx, grassBottom + u * (0.06f + 0.06f * MathF.Sin(cx / u * 1.3f + 1f)));
        }
        band.Close();
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, grassBottom + u * 0.12f),
                [p.SurfaceLight, p.SurfaceMiddle, p.SurfaceDark], [0f, 0.6f, 1f], SKShaderTileMode.Clamp),
        })
        {
            c.DrawPath(band, fill);
        }

        // Ripples the wind leaves: short shallow arcs, darker under a light lip.
        using var ripple = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1f, u * 0.035f), StrokeCap = SKStrokeCap.Round };
        var count = (int)(w / u * 2.2f);
        for (var i = 0; i < count; i++)
        {
            var x = rng.Range(0, w);
            // The limits keep ripples below the waved top and above the foot: at h = 400, y from
            // 28 to 70.
            var y = rng.Range(fringe + u * 0.08f, grassBottom - u * 0.05f);
            var len = u * rng.Range(0.25f, 0.5f);
            using var arc = new SKPath();
            arc.MoveTo(x, y);
            // The control point is 0.06 u higher than the ends, so the arc itself rises by 0.03 u
            // at its middle.
            arc.QuadTo(x + len / 2f, y - u * 0.06f, x + len, y);
            ripple.Color = p.SurfaceDark.WithAlpha(120);
            c.DrawPath(arc, ripple);
        }
    }

    /// <summary>
    /// Builds the snow as one closed path with humps along the top and random drips along the foot,
    /// paints a shifted shadow under it and adds glints last.
    /// </summary>
    private static void SnowCover(SKCanvas c, int w, float u, float fringe, float grassBottom, LookPalette p, ref ArtRandom rng)
    {
        // Deep snow: a soft lumpy top, a blue shadow where it overhangs the earth.
        var lump = Math.Max(3f, u * 0.45f);
        using var cover = new SKPath();
        cover.MoveTo(0, fringe * 0.5f);
        for (var x = 0f; x < w; x += lump)
        {
            var nx = Math.Min(w, x + lump);
            // The control point lies above the picture, but the curve peaks at 0.15 of the fringe.
            // With a fringe of 20 the humps run between y = 10 at the joints and y = 3 at the top,
            // so nothing is cut.
            cover.QuadTo((x + nx) / 2f, -fringe * 0.2f, nx, fringe * 0.5f);
        }
        cover.LineTo(w, grassBottom);
        var drip = Math.Max(3f, u * 0.3f);
        for (var x = (float)w; x > 0; x -= drip)
        {
            var nx = Math.Max(0, x - drip);
            // The random control depth of 0.05 to 0.2 u gives drips that really hang half as far.
            // Both ends return to the soil line, so neighbouring drips meet.
            cover.QuadTo((x + nx) / 2f, grassBottom + u * rng.Range(0.05f, 0.2f), nx, grassBottom);
        }
        cover.Close();
        using (var shadow = new SKPaint { IsAntialias = true, Color = p.SurfaceDark.WithAlpha(170) })
        {
            c.Save();
            c.Translate(0, Math.Max(1f, u * 0.08f));
            // The shadow has to come before the cover, which then hides all but the strip showing
            // under the drips.
            c.DrawPath(cover, shadow);
            c.Restore();
        }
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, grassBottom + u * 0.15f),
                [p.SurfaceLight, p.SurfaceMiddle, p.SurfaceDark], [0f, 0.55f, 1f], SKShaderTileMode.Clamp),
        })
        {
            c.DrawPath(cover, fill);
        }

        // Glints of ice in the snow.
        using var glint = new SKPaint { IsAntialias = true };
        var count = (int)(w / u * 3f);
        for (var i = 0; i < count; i++)
        {
            // Every fourth glint is pale blue; the others are white.
            glint.Color = (i % 4 == 0 ? new SKColor(0xB8, 0xD8, 0xF0) : SKColors.White).WithAlpha(200);
            c.DrawCircle(rng.Range(0, w), rng.Range(fringe, grassBottom - u * 0.05f), Math.Max(0.6f, u * rng.Range(0.012f, 0.03f)), glint);
        }
    }

    /// <summary>
    /// Joins round puffs and a flat base into one shape and fills it with a single gradient.
    /// </summary>
    public static void Cloud(SKCanvas c, int w, int h, LookPalette p)
    {
        using var path = new SKPath();
        // Snow clouds are heavy and tall, the forest's light heaps, the desert's fair-weather puffs: a broad flat
        // base with small round tops, wider than they are high. Every puff stays inside the picture, or its top
        // would be cut flat.
        var puffs = p.Surface switch
        {
            Surface.Snow => new (float X, float Y, float R)[] { (0.2f, 0.6f, 0.3f), (0.38f, 0.46f, 0.4f), (0.6f, 0.44f, 0.4f), (0.82f, 0.58f, 0.3f), (0.5f, 0.62f, 0.34f) },
            Surface.Sand => [(0.17f, 0.66f, 0.18f), (0.32f, 0.54f, 0.28f), (0.52f, 0.44f, 0.36f), (0.71f, 0.55f, 0.27f), (0.86f, 0.67f, 0.17f)],
            _ => [(0.22f, 0.66f, 0.26f), (0.40f, 0.46f, 0.36f), (0.62f, 0.42f, 0.40f), (0.80f, 0.62f, 0.26f), (0.52f, 0.68f, 0.28f)],
        };
        // Centres follow both sides, but radii follow the height alone, so puffs stay round at any
        // proportion. The picture must be wide enough for them: the right puff of the snow cloud
        // has 0.18 w of room for a radius of 0.3 h, which needs w of at least about 1.67 h.
        foreach (var puff in puffs) path.AddCircle(puff.X * w, puff.Y * h, puff.R * h);
        var sand = p.Surface == Surface.Sand;
        var baseRect = sand ? new SKRect(0.07f * w, 0.64f * h, 0.93f * w, 0.86f * h) : new SKRect(0.16f * w, 0.58f * h, 0.86f * w, 0.9f * h);
        // A corner radius of half the height turns the base into a pill with fully round ends.
        path.AddRoundRect(baseRect, baseRect.Height / 2f, baseRect.Height / 2f);
        // Merges the overlapping circles and base into one outline; if that gives no path, the
        // unmerged one is filled.
        using var simple = path.Simplify() ?? path;
        // The first two stops are equal, so shading only begins at about 0.57 h and the tops stay
        // clean.
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0.15f * h), new SKPoint(0, 0.92f * h),
                [p.Cloud, p.Cloud, p.CloudShade], [0f, 0.55f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawPath(simple, fill);
    }

    /// <summary>
    /// Takes no LookPalette and reads its colours from Palette. The body is filled first, then its
    /// edge is stroked as a crest, then short glints are laid on.
    /// </summary>
    public static void Water(SKCanvas c, int w, int h)
    {
        var wave = h * 0.08f;
        var length = h * 0.9f;
        using var path = new SKPath();
        path.MoveTo(0, h);
        var step = Math.Max(1f, w / 256f);
        for (var x = 0f; x <= w + step; x += step)
        {
            // The offset of 1.4 waves is larger than the swing of 1, so the surface never touches
            // the top edge. At h = 100 it runs between y = 3.2 and y = 19.2, with a wave every 90
            // pixels.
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
            // The same formula as for the body; the two must change together, or the crest line
            // would part from the edge of the water.
            var y = wave * 1.4f + wave * MathF.Sin(x / length * MathF.Tau);
            if (x == 0) top.MoveTo(0, y);
            else top.LineTo(Math.Min(x, w), y);
        }
        c.DrawPath(top, crest);
        // Glints on the surface.
        crest.StrokeWidth = Math.Max(1f, h * 0.025f);
        // The crest paint is reused thinner and paler from here on, so the crest line must already
        // be drawn.
        crest.Color = SKColors.White.WithAlpha(110);
        var rng = new ArtRandom("water", w);
        // The division is done in whole numbers before the multiplication: 250 by 100 gives 2
        // times 3, or 6 glints, and water narrower than it is high gets none.
        var glints = (int)(w / h * 3f);
        for (var i = 0; i < glints; i++)
        {
            var x = rng.Range(0, w);
            // Starts well below the lowest trough, which is near 0.19 h, so glints stay in the
            // body of the water.
            var y = rng.Range(h * 0.35f, h * 0.85f);
            var len = h * rng.Range(0.08f, 0.2f);
            c.DrawLine(x, y, x + len, y, crest);
        }
    }

    public static void Bush(SKCanvas c, int w, int h, LookPalette p)
    {
        // Centres are fractions of both sides, radii are fractions of the height, as DrawFoliage
        // expects.
        var blobs = new (float X, float Y, float R)[]
        {
            (0.22f, 0.66f, 0.30f), (0.42f, 0.45f, 0.38f), (0.64f, 0.48f, 0.36f), (0.80f, 0.68f, 0.28f), (0.5f, 0.72f, 0.3f),
        };
        if (p.Surface == Surface.Sand)
        {
            // A dry shrub: a thin crown over bare twigs, a few flowers.
            using var twig = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1f, h * 0.04f), StrokeCap = SKStrokeCap.Round, Color = p.Bark };
            foreach (var (x, y) in new[] { (0.25f, 0.35f), (0.45f, 0.2f), (0.62f, 0.25f), (0.8f, 0.4f) })
            {
                c.DrawLine(0.5f * w, h * 0.98f, x * w, y * h, twig);
            }
            // Shrinking the blobs and lifting them raises the lowest leaf edge from 1.02 h to 0.90
            // h. The twigs drawn before meet at 0.98 h, so their lower ends show under the crown.
            DrawFoliage(c, w, h, blobs.Select(b => (b.X, b.Y - 0.06f, b.R * 0.8f)).ToArray(), "shrub", p);
        }
        else
        {
            DrawFoliage(c, w, h, blobs, "bush", p);
        }
        if (p.Surface == Surface.Snow)
        {
            // The caps get the same blobs as the foliage, so they fit it exactly. The return
            // leaves a snowy bush without accent dots.
            SnowCaps(c, w, h, blobs, 0.5f);
            return;
        }
        using var berry = new SKPaint { IsAntialias = true, Color = p.Accent };
        foreach (var (x, y) in new[] { (0.3f, 0.55f), (0.58f, 0.36f), (0.72f, 0.62f) })
        {
            c.DrawCircle(x * w, y * h, h * 0.045f, berry);
        }
    }

    /// <summary>
    /// Sand and snow looks hand the whole picture to Cactus or Pine; other surfaces get the leafy
    /// tree below. The trunk is painted first so the canopy can hide its upper end.
    /// </summary>
    public static void Tree(SKCanvas c, int w, int h, LookPalette p)
    {
        switch (p.Surface)
        {
            case Surface.Sand:
                Cactus(c, w, h, p);
                return;
            case Surface.Snow:
                Pine(c, w, h, p);
                return;
        }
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
                [p.Trunk, p.Bark], SKShaderTileMode.Clamp),
        };
        c.DrawPath(trunk, bark);
        // Radii here are fractions of the width. The call below converts them with w / h because
        // DrawFoliage multiplies by the height: at 200 by 300 a radius of 0.3 becomes 0.2, and 0.2
        // times 300 is 60, which is 0.3 of the width.
        var blobs = new (float X, float Y, float R)[]
        {
            (0.5f, 0.2f, 0.3f), (0.28f, 0.36f, 0.25f), (0.72f, 0.35f, 0.26f), (0.42f, 0.48f, 0.22f), (0.62f, 0.5f, 0.2f), (0.5f, 0.36f, 0.28f),
        };
        // Canopy radii follow the width (the tree is taller than wide).
        DrawFoliage(c, w, h, blobs.Select(b => (b.X, b.Y, b.R * w / h)).ToArray(), "tree", p);
    }

    /// <summary>A tall cactus with two arms, ribbed, in the space of a tree.</summary>
    private static void Cactus(SKCanvas c, int w, int h, LookPalette p)
    {
        var stem = w * 0.2f;
        using var shape = new SKPath();
        // Rounding by half the stem width gives the column a full dome at the top.
        shape.AddRoundRect(new SKRect(0.5f * w - stem / 2, 0.08f * h, 0.5f * w + stem / 2, h), stem / 2, stem / 2);
        // The left arm turns up from low on the stem, the right one from higher up.
        var arm = stem * 0.75f;
        // Each arm is an upright pill and a level one that share the outer elbow. The level part
        // runs to the middle of the stem, so the union has no gap. At 200 by 300 the left arm is
        // 30 thick, with its upright from y = 114 to 192.
        shape.AddRoundRect(new SKRect(0.16f * w, 0.38f * h, 0.16f * w + arm, 0.64f * h), arm / 2, arm / 2);
        shape.AddRoundRect(new SKRect(0.16f * w, 0.64f * h - arm, 0.5f * w, 0.64f * h), arm / 2, arm / 2);
        shape.AddRoundRect(new SKRect(0.84f * w - arm, 0.26f * h, 0.84f * w, 0.5f * h), arm / 2, arm / 2);
        shape.AddRoundRect(new SKRect(0.5f * w, 0.5f * h - arm, 0.84f * w, 0.5f * h), arm / 2, arm / 2);
        // Merging the five pills gives one silhouette for both fill and clip, with the plain path
        // as the fallback.
        using var outline = shape.Simplify() ?? shape;
        // The gradient covers only 0.3 w to 0.7 w around the stem. Mirroring carries it on into
        // the arms, which would otherwise be nearly flat in one end colour.
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0.3f * w, 0), new SKPoint(0.7f * w, 0),
                [p.LeavesLight, p.Leaves, p.LeavesDark], [0f, 0.5f, 1f], SKShaderTileMode.Mirror),
        };
        c.DrawPath(outline, fill);
        c.Save();
        c.ClipPath(outline, antialias: true);
        using var rib = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1f, w * 0.012f), Color = p.LeavesDark.WithAlpha(150) };
        // One rib in the middle and one a quarter of the stem to each side; with w = 200 they lie
        // at x = 90, 100 and 110.
        for (var i = -1; i <= 1; i++) c.DrawLine(0.5f * w + i * stem * 0.25f, 0.1f * h, 0.5f * w + i * stem * 0.25f, h, rib);
        c.DrawLine(0.16f * w + arm / 2, 0.4f * h, 0.16f * w + arm / 2, 0.62f * h, rib);
        c.DrawLine(0.84f * w - arm / 2, 0.28f * h, 0.84f * w - arm / 2, 0.48f * h, rib);
        c.Restore();
        using var flower = new SKPaint { IsAntialias = true, Color = p.Accent };
        // Drawn after Restore because it rises above the top of the stem and the clip would cut
        // it.
        c.DrawCircle(0.5f * w, 0.09f * h, stem * 0.22f, flower);
    }

    /// <summary>A snowy fir: tiers of dark needles, each under a load of snow.</summary>
    private static void Pine(SKCanvas c, int w, int h, LookPalette p)
    {
        using var trunk = new SKPaint { IsAntialias = true, Color = p.Bark };
        c.DrawRect(0.45f * w, 0.8f * h, 0.1f * w, 0.2f * h, trunk);
        using var needles = new SKPaint { IsAntialias = true };
        using var snow = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var shade = new SKPaint { IsAntialias = true, Color = p.SurfaceDark };
        const int tiers = 4;
        for (var i = 0; i < tiers; i++)
        {
            // Tiers begin 0.18 h apart but are 0.34 h high, so each overlaps the one above. They
            // are painted downwards, and the tip of a lower tier covers the middle of the skirt
            // before it. The last one spans 0.56 h to 0.90 h and hides the top of the trunk.
            var top = (0.02f + i * 0.18f) * h;
            var bottom = top + 0.34f * h;
            // Half widths grow from 0.22 w to 0.49 w, just inside the picture.
            var half = (0.22f + i * 0.09f) * w;
            using var tier = new SKPath();
            tier.MoveTo(0.5f * w, top);
            tier.QuadTo(0.5f * w + half * 0.6f, (top + bottom) / 2f, 0.5f * w + half, bottom);
            tier.QuadTo(0.5f * w, bottom - 0.05f * h, 0.5f * w - half, bottom);
            tier.QuadTo(0.5f * w - half * 0.6f, (top + bottom) / 2f, 0.5f * w, top);
            tier.Close();
            // Rebuilt for each tier from its own half width, so the change from light to dark
            // always spans the whole tier.
            needles.Shader = SKShader.CreateLinearGradient(new SKPoint(0.5f * w - half, 0), new SKPoint(0.5f * w + half, 0),
                [p.LeavesLight, p.Leaves, p.LeavesDark], SKShaderTileMode.Clamp);
            c.DrawPath(tier, needles);
            // Snow along the tier's lower edge, and its blue shadow.
            using var load = new SKPath();
            load.MoveTo(0.5f * w - half, bottom);
            load.QuadTo(0.5f * w, bottom - 0.05f * h, 0.5f * w + half, bottom);
            // The lower edge follows the tier's own hem and the upper edge has its control 0.06 h
            // higher, so the snow is 0.03 h thick in the middle and tapers to nothing at the tips.
            load.QuadTo(0.5f * w, bottom - 0.11f * h, 0.5f * w - half, bottom);
            load.Close();
            c.Save();
            // A small downward shift leaves only a thin shaded line once the snow is painted on
            // top.
            c.Translate(0, 0.008f * h);
            c.DrawPath(load, shade);
            c.Restore();
            c.DrawPath(load, snow);
        }
        c.DrawCircle(0.5f * w, 0.03f * h, 0.04f * w, snow);
    }

    public static void Pebble(SKCanvas c, int w, int h, LookPalette p)
    {
        var rect = new SKRect(w * 0.04f, h * 0.12f, w * 0.96f, h * 0.96f);
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(w * 0.38f, h * 0.35f), Math.Max(w, h) * 0.7f,
                [p.PebbleLight, p.Pebble, p.PebbleDark], [0f, 0.6f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawOval(rect, fill);
        // Other looks are finished here; only the snow look goes on to add a cap.
        if (p.Surface != Surface.Snow) return;
        c.Save();
        using var clip = new SKPath();
        clip.AddOval(rect);
        // The snow oval begins above the stone, at 0.02 h against 0.12 h, and the clip trims it to
        // the stone's rounded top.
        c.ClipPath(clip, antialias: true);
        using var snow = new SKPaint { IsAntialias = true, Color = SKColors.White };
        c.DrawOval(new SKRect(w * 0.1f, h * 0.02f, w * 0.9f, h * 0.48f), snow);
        c.Restore();
    }

    /// <summary>Overlapping leafy blobs (radii in heights), a darker base and light tops.</summary>
    private static void DrawFoliage(SKCanvas c, int w, int h, (float X, float Y, float R)[] blobs, string seed, LookPalette p)
    {
        using var shape = new SKPath();
        foreach (var b in blobs) shape.AddCircle(b.X * w, b.Y * h, b.R * h);
        using var outline = shape.Simplify() ?? shape;
        using var dark = new SKPaint { IsAntialias = true, Color = p.LeavesDark };
        c.DrawPath(outline, dark);
        using var mid = new SKPaint { IsAntialias = true, Color = p.Leaves };
        using var lightPaint = new SKPaint { IsAntialias = true, Color = p.LeavesLight };
        c.Save();
        c.ClipPath(outline, antialias: true);
        // Each middle circle is smaller and shifted up and left. For a radius of 100 it is 88,
        // moved 8 left and 12 up: it touches the top and leaves a dark margin of 24 at the bottom.
        foreach (var b in blobs) c.DrawCircle(b.X * w - b.R * h * 0.08f, b.Y * h - b.R * h * 0.12f, b.R * h * 0.88f, mid);
        // A second pass, not part of the first loop, so the middle tone of a neighbouring blob
        // cannot cover a light patch.
        foreach (var b in blobs) c.DrawCircle(b.X * w - b.R * h * 0.25f, b.Y * h - b.R * h * 0.35f, b.R * h * 0.45f, lightPaint);
        var rng = new ArtRandom(seed, w);
        using var leaf = new SKPaint { IsAntialias = true, Color = p.LeavesDark.WithAlpha(90) };
        // The flecks are scattered over the whole picture, and the clip keeps those that fall on
        // foliage, so how many show depends on the shape.
        for (var i = 0; i < 24; i++)
        {
            var x = rng.Range(0, w);
            var y = rng.Range(0, h);
            c.DrawOval(new SKRect(x, y, x + h * 0.05f, y + h * 0.03f), leaf);
        }
        c.Restore();
    }

    /// <summary>Snow lying on the tops of blobs: the upper <paramref name="share"/> of each, clipped to the whole shape.</summary>
    private static void SnowCaps(SKCanvas c, int w, int h, (float X, float Y, float R)[] blobs, float share)
    {
        using var shape = new SKPath();
        foreach (var b in blobs) shape.AddCircle(b.X * w, b.Y * h, b.R * h);
        using var outline = shape.Simplify() ?? shape;
        c.Save();
        // Clipping to the union of the blobs lets a cap spread over its neighbours but not into
        // the air around the bush.
        c.ClipPath(outline, antialias: true);
        using var snow = new SKPaint { IsAntialias = true, Color = SKColors.White };
        foreach (var b in blobs)
        {
            var r = b.R * h;
            // The oval starts 1.05 r above the centre and is 2 r times share high. With r = 100
            // and share = 0.5 it runs from 105 to 5 above the centre, and the clip removes what
            // rises past the blob.
            c.DrawOval(new SKRect(b.X * w - r * 0.9f, b.Y * h - r * 1.05f, b.X * w + r * 0.9f, b.Y * h - r * 1.05f + 2 * r * share), snow);
        }
        c.Restore();
    }

    /// <summary>
    /// Moves each channel the given fraction of the way to 255 and keeps the alpha. A channel of
    /// 100 with 0.12 becomes 118, as the cast drops the fraction. The amount must lie between 0 and
    /// 1 for the result to fit a byte.
    /// </summary>
    internal static SKColor Lighten(SKColor color, float amount) => new(
        (byte)(color.Red + (255 - color.Red) * amount),
        (byte)(color.Green + (255 - color.Green) * amount),
        (byte)(color.Blue + (255 - color.Blue) * amount),
        color.Alpha);

    /// <summary>
    /// Scales each channel towards zero and keeps the alpha: 200 with an amount of 0.5 becomes 100.
    /// The amount has to be between 0 and 1, so callers holding a signed shade must turn its sign
    /// first.
    /// </summary>
    internal static SKColor Darken(SKColor color, float amount) => new(
        (byte)(color.Red * (1 - amount)), (byte)(color.Green * (1 - amount)), (byte)(color.Blue * (1 - amount)), color.Alpha);
}
