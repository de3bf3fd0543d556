/*
 * Draws the objects of play as sprites built from Skia paths, gradients and strokes. Each public
 * method paints one picture into a w by h area whose origin is the top left corner, with measures
 * taken as fractions of the size and a floor on thin strokes so they survive small sprites.
 * Painting runs from back to front, and surface detail is usually drawn between Save with ClipPath
 * and Restore, so it cannot spill over the silhouette. Plank and Block share DrawNail, while Wall
 * borrows the colour helpers of SceneryArt. No state is kept between calls.
 */
using SkiaSharp;

namespace Glassfall.Desktop.Art;

/// <summary>Things that are played with: the slingshot, the ball, wood, stone and the glass bottles.</summary>
internal static class PropArt
{
    /// <summary>
    /// Builds the wood as one closed shape from a tapered handle and two stroked prongs, then
    /// layers outline, gradient, grain, knot, bindings and shine on it. Heights follow h, but the
    /// thickness of the wood follows w.
    /// </summary>
    public static void Slingshot(SKCanvas c, int w, int h)
    {
        // The prong tips sit at the top corners, about (±0.45, +1.35) from the centre of a 1.3 × 3.2 sprite.
        var leftTip = new SKPoint(w * 0.154f, h * 0.085f);
        var rightTip = new SKPoint(w * 0.846f, h * 0.085f);
        var crotch = new SKPoint(w * 0.5f, h * 0.5f);
        // The prong curves stop half of this thickness below the tip points, so the round cap,
        // whose radius is also half, ends at tip height. With w = 100 the prong is 20 thick and
        // the curve stops 10 lower.
        var prong = w * 0.2f;

        using var wood = new SKPath();
        // Handle: slightly tapered towards the bottom.
        wood.MoveTo(w * 0.36f, h * 0.46f);
        wood.LineTo(w * 0.64f, h * 0.46f);
        wood.CubicTo(w * 0.62f, h * 0.7f, w * 0.61f, h * 0.88f, w * 0.62f, h * 0.975f);
        wood.QuadTo(w * 0.5f, h * 0.995f, w * 0.38f, h * 0.975f);
        wood.CubicTo(w * 0.39f, h * 0.88f, w * 0.38f, h * 0.7f, w * 0.36f, h * 0.46f);
        wood.Close();
        using var prongs = new SKPath();
        // Both prongs start at 0.56 h, inside the handle whose top edge is at 0.46 h. That overlap
        // lets the union join them without a gap.
        prongs.MoveTo(crotch.X, h * 0.56f);
        prongs.CubicTo(w * 0.48f, h * 0.36f, leftTip.X, h * 0.34f, leftTip.X, leftTip.Y + prong * 0.5f);
        prongs.MoveTo(crotch.X, h * 0.56f);
        prongs.CubicTo(w * 0.52f, h * 0.36f, rightTip.X, h * 0.34f, rightTip.X, rightTip.Y + prong * 0.5f);
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = prong, StrokeCap = SKStrokeCap.Round };
        // Turns the stroked centre lines into a fillable area, because a path operation works on
        // areas and would ignore the stroke width. If no path comes back, an empty one leaves just
        // the handle.
        using var prongShape = stroke.GetFillPath(prongs) ?? new SKPath();
        // Uniting the parts removes the inner edges, so the outline does not cross the fork. When
        // the operation yields null, the handle alone serves as the shape.
        using var shape = wood.Op(prongShape, SKPathOp.Union) ?? wood;

        // Cartoon outline first, then the wood lit from the upper left.
        using var outline = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1.5f, w * 0.035f),
            Color = Palette.Outline, StrokeJoin = SKStrokeJoin.Round,
        };
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(w * 0.2f, 0), new SKPoint(w * 0.8f, 0),
                [Palette.WoodLight, Palette.Wood, Palette.WoodDark], [0f, 0.45f, 1f], SKShaderTileMode.Clamp),
        };
        // The fill goes on second and hides the inner half of this stroke. At w = 100 the stroke
        // is 3.5 wide and about 1.75 stays visible around the wood.
        c.DrawPath(shape, outline);
        c.DrawPath(shape, fill);

        c.Save();
        // Everything up to Restore is cut to the wood. The bindings rely on it: they are drawn 1.4
        // prongs wide and trimmed to the prong.
        c.ClipPath(shape, antialias: true);
        // Bark grain: thin dark strokes running along the wood.
        using var grain = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1f, w * 0.018f),
            Color = Palette.Bark.WithAlpha(120), StrokeCap = SKStrokeCap.Round,
        };
        foreach (var dx in new[] { -0.07f, 0.02f, 0.08f })
        {
            // The offset dx also staggers the ends: -0.07 runs from 0.53 h to 0.965 h, 0.08 from
            // 0.68 h to 0.89 h. The factor 0.9 draws the strokes slightly together towards the
            // bottom, as the handle tapers.
            c.DrawLine(w * (0.5f + dx), h * (0.6f + dx), w * (0.5f + dx * 0.9f), h * (0.93f - dx * 0.5f), grain);
        }
        foreach (var side in new[] { -1f, 1f })
        {
            // The side value mirrors one curve into both prongs. For -1 it starts at 0.45 w in the
            // fork and ends at 0.17 w, close to the middle of the left prong.
            using var g = new SKPath();
            var x0 = w * (0.5f + side * 0.05f);
            g.MoveTo(x0, h * 0.45f);
            g.QuadTo(w * (0.5f + side * 0.3f), h * 0.34f, w * (0.5f + side * 0.33f), h * 0.2f);
            c.DrawPath(g, grain);
        }
        // A knot on the handle.
        using var knot = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1f, w * 0.02f), Color = Palette.Bark.WithAlpha(150) };
        c.DrawOval(new SKRect(w * 0.45f, h * 0.7f, w * 0.54f, h * 0.74f), knot);
        // Bindings where the bands attach: dark wraps just under each tip.
        using var binding = new SKPaint { IsAntialias = true, Color = Palette.Binding };
        using var wrapLine = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1f, w * 0.015f), Color = SKColors.Black.WithAlpha(90) };
        foreach (var tip in new[] { leftTip, rightTip })
        {
            var top = tip.Y + h * 0.03f;
            var rect = new SKRect(tip.X - prong * 0.7f, top, tip.X + prong * 0.7f, top + h * 0.07f);
            c.DrawRect(rect, binding);
            // Three lines at a quarter, half and three quarters of the binding make it read as
            // four turns. Each drops by 0.012 h from left to right, so the turns look wound and
            // not stacked.
            for (var k = 1; k < 4; k++)
            {
                var y = rect.Top + rect.Height * k / 4f;
                c.DrawLine(rect.Left, y - h * 0.006f, rect.Right, y + h * 0.006f, wrapLine);
            }
        }
        // A soft highlight down the lit side.
        using var shine = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(45), Style = SKPaintStyle.Stroke, StrokeWidth = w * 0.05f, StrokeCap = SKStrokeCap.Round };
        c.DrawLine(w * 0.42f, h * 0.52f, w * 0.43f, h * 0.94f, shine);
        c.Restore();
    }

    public static void Ball(SKCanvas c, int w, int h)
    {
        // The oval is inset by half the rim stroke plus half a pixel, which keeps the antialiased
        // edge inside the picture. At 100 by 100 the rim is 4 and the oval runs from 2.5 to 97.5.
        var rim = Math.Max(1f, Math.Min(w, h) * 0.04f);
        var rect = new SKRect(rim / 2 + 0.5f, rim / 2 + 0.5f, w - rim / 2 - 0.5f, h - rim / 2 - 0.5f);
        // The middle colour is listed twice to hold it flat between 0.28 and 0.62. The centre sits
        // up and to the left, so the far lower right rim, about 0.7 of the size away on a square,
        // comes close to the darkest stop at 0.72.
        using var body = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(w * 0.38f, h * 0.34f), Math.Max(w, h) * 0.72f,
                [Palette.BallLight, Palette.Ball, Palette.Ball, Palette.BallDark], [0f, 0.28f, 0.62f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawOval(rect, body);
        // Light bounced up from the ground along the lower edge.
        using var bounce = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Min(w, h) * 0.06f,
            Color = new SKColor(0xFF, 0x9A, 0x8A, 80), StrokeCap = SKStrokeCap.Round,
        };
        var inner = new SKRect(rect.Left + w * 0.1f, rect.Top + h * 0.1f, rect.Right - w * 0.1f, rect.Bottom - h * 0.1f);
        // Skia measures angles clockwise from the right, so 35 plus a sweep of 90 covers 35 to 125
        // degrees, with straight down at 90. The arc sits on the inset oval and stays clear of the
        // rim.
        c.DrawArc(inner, 35, 90, false, bounce);
        // The rim goes over the body and the bounce light, closing the silhouette with a clean
        // edge.
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = rim, Color = Palette.BallRim.WithAlpha(200) };
        c.DrawOval(rect, edge);
        // Glossy highlight up and to the left.
        c.Save();
        // Moving and turning the canvas lets the gloss be drawn as a plain oval around the origin,
        // tilted with its gradient. The Restore below must come before the dot, whose position is
        // in sprite coordinates.
        c.Translate(w * 0.34f, h * 0.29f);
        c.RotateDegrees(-35);
        using var gloss = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), w * 0.16f,
                [SKColors.White.WithAlpha(235), SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp),
        };
        c.DrawOval(new SKRect(-w * 0.15f, -h * 0.09f, w * 0.15f, h * 0.09f), gloss);
        c.Restore();
        using var dot = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(240) };
        c.DrawCircle(w * 0.3f, h * 0.27f, Math.Min(w, h) * 0.045f, dot);
    }

    /// <summary>
    /// Offers itself to HoldArt.DrawnLengthwise first and stops when that returns true. The rest
    /// reads w as the length and h as the thickness, and sizes strokes, knots and nails from the
    /// thickness, so a longer plank gains detail instead of stretching it.
    /// </summary>
    public static void Plank(SKCanvas c, int w, int h)
    {
        // A standing plank is a lying one turned: grain runs along the length either way.
        if (HoldArt.DrawnLengthwise(c, w, h, Plank)) return;
        var u = h; // detail scale: the plank's thickness
        var outlineWidth = Math.Max(1f, u * 0.06f);
        // Half the outline width is kept free on each side, because a stroke is centred on its
        // path and would otherwise be cut at the picture edge.
        var rect = new SKRect(outlineWidth / 2, outlineWidth / 2, w - outlineWidth / 2, h - outlineWidth / 2);
        var corner = u * 0.16f;
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [Palette.WoodLight, Palette.Wood, Palette.WoodDark], [0f, 0.5f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawRoundRect(rect, corner, corner, fill);
        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddRoundRect(rect, corner, corner);
            c.ClipPath(clip, antialias: true);
        }
        // The generator is given a name and a number mixed from the size; 400 by 50 gives 12450.
        // Its values are consumed in sequence, so an extra draw in the grain loop also moves the
        // knots.
        var rng = new ArtRandom("plank", w * 31 + h);
        using var grain = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1f, u * 0.045f),
            Color = Palette.WoodGrain.WithAlpha(170), StrokeCap = SKStrokeCap.Round,
        };
        var lines = 4;
        for (var i = 0; i < lines; i++)
        {
            // Spreads the lines evenly from 0.2 h to 0.8 h, here at 0.2, 0.4, 0.6 and 0.8, before
            // a jitter of up to 0.05 h. The divisor means the line count must stay at two or more.
            var y0 = h * (0.2f + 0.6f * i / (lines - 1)) + rng.Range(-0.05f, 0.05f) * h;
            // A random start up to one thickness before or after the left edge keeps the grain
            // strokes of neighbouring lines from beginning together.
            var x = rng.Range(-u, u);
            while (x < w)
            {
                // Each line is a chain of bowed strokes, 2.5 to 6 thicknesses long with gaps of
                // 0.3 to 1.2. The last one may run past the right end, where the clip cuts it.
                var len = u * rng.Range(2.5f, 6f);
                using var path = new SKPath();
                path.MoveTo(x, y0);
                var mid = x + len / 2;
                path.QuadTo(mid, y0 + rng.Range(-0.12f, 0.12f) * u, x + len, y0 + rng.Range(-0.05f, 0.05f) * u);
                c.DrawPath(path, grain);
                x += len + u * rng.Range(0.3f, 1.2f);
            }
        }
        // A knot or two, then a top highlight.
        using var knot = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1f, u * 0.05f), Color = Palette.WoodDark.WithAlpha(200) };
        // One knot for each full five thicknesses of length, and at least one: 600 by 50 gives 2,
        // while 200 by 50 would give 0 and is raised to 1.
        var knots = Math.Max(1, (int)(w / (u * 5)));
        for (var i = 0; i < knots; i++)
        {
            // Each knot takes the middle of its own equal section, shifted by up to half a
            // thickness. For 600 by 50 the middles are 150 and 450, so knots cannot bunch
            // together.
            var x = w * (i + 0.5f) / knots + rng.Range(-0.5f, 0.5f) * u;
            var y = h * rng.Range(0.35f, 0.65f);
            c.DrawOval(new SKRect(x - u * 0.22f, y - u * 0.11f, x + u * 0.22f, y + u * 0.11f), knot);
        }
        using var highlight = new SKPaint { Color = SKColors.White.WithAlpha(60) };
        // The bar spans the full width and starts just under the outline; the rounded clip trims
        // its ends.
        c.DrawRect(0, outlineWidth, w, Math.Max(1f, u * 0.08f), highlight);
        // The clip has to go before the outline is drawn, or the outer half of that stroke would
        // be lost.
        c.Restore();

        using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = outlineWidth, Color = Palette.Outline.WithAlpha(220) };
        c.DrawRoundRect(rect, corner, corner, outline);
        // Nail heads near both ends.
        if (w >= h * 2.5f)
        {
            // Only planks at least 2.5 times as long as thick get nails, half a thickness in from
            // each end. At 200 by 50 they sit at x = 25 and x = 175 with a radius of 6.
            foreach (var x in new[] { u * 0.5f, w - u * 0.5f })
            {
                DrawNail(c, x, h * 0.5f, u * 0.12f);
            }
        }
    }

    public static void Block(SKCanvas c, int w, int h)
    {
        // The shorter side sets line, frame and nail sizes, so a stretched crate keeps an even
        // frame. At 100 by 100 the line is 3.5, the frame 15 and the nails 3.5 in radius.
        var s = Math.Min(w, h);
        var line = Math.Max(1f, s * 0.035f);
        var frame = s * 0.15f;
        using var wood = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, h),
                [Palette.WoodLight, Palette.Wood], SKShaderTileMode.Clamp),
        };
        using var dark = new SKPaint { IsAntialias = true, Color = Palette.WoodDark };
        using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = line, Color = Palette.Outline };
        var outer = new SKRect(line / 2, line / 2, w - line / 2, h - line / 2);
        c.DrawRect(outer, dark);
        // Inner boards behind the brace.
        var inner = new SKRect(frame, frame, w - frame, h - frame);
        c.DrawRect(inner, wood);
        using var seam = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = line * 0.8f, Color = Palette.WoodDark.WithAlpha(200) };
        // Two seams at one and two thirds of the inner height divide the panel into three boards.
        for (var k = 1; k < 3; k++)
        {
            var y = inner.Top + inner.Height * k / 3f;
            c.DrawLine(inner.Left, y, inner.Right, y, seam);
        }
        // Diagonal brace from bottom left to top right.
        using var brace = new SKPath();
        // Distance from the corner at which the brace meets each inner edge. At 100 by 100 it is
        // 11.25, so the band leaves the left edge at y = 73.75, reaches the top edge at x = 73.75
        // and includes both corner points, which tucks its ends fully under the frame.
        var b = frame * 0.75f;
        brace.MoveTo(inner.Left, inner.Bottom - b);
        brace.LineTo(inner.Right - b, inner.Top);
        brace.LineTo(inner.Right, inner.Top);
        brace.LineTo(inner.Right, inner.Top + b);
        brace.LineTo(inner.Left + b, inner.Bottom);
        brace.LineTo(inner.Left, inner.Bottom);
        brace.Close();
        using var braceFill = new SKPaint { IsAntialias = true, Color = Palette.Wood };
        c.DrawPath(brace, braceFill);
        // This stroke reaches half its width outside the panel; the frame drawn next covers that
        // part.
        c.DrawPath(brace, outline);
        // Frame boards with a lighter top face.
        using var frameFill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [Palette.WoodLight, Palette.Wood, Palette.WoodDark], [0f, 0.5f, 1f], SKShaderTileMode.Clamp),
        };
        // With the even-odd rule the inner rectangle, lying inside both, counts as a hole. Only
        // the frame is filled and the boards and brace stay visible; a winding fill of these two
        // equally directed rectangles would paint over them.
        using var ring = new SKPath { FillType = SKPathFillType.EvenOdd };
        ring.AddRect(outer);
        ring.AddRect(inner);
        c.DrawPath(ring, frameFill);
        c.DrawRect(inner, outline);
        c.DrawRect(outer, outline);
        foreach (var (x, y) in new[] { (frame / 2, frame / 2), (w - frame / 2, frame / 2), (frame / 2, h - frame / 2), (w - frame / 2, h - frame / 2) })
        {
            // Half the frame width in from both edges puts each nail in the middle of a frame
            // corner.
            DrawNail(c, x, y, s * 0.035f);
        }
    }

    public static void Stone(SKCanvas c, int w, int h)
    {
        var s = Math.Min(w, h);
        var line = Math.Max(1f, s * 0.03f);
        var rect = new SKRect(line / 2, line / 2, w - line / 2, h - line / 2);
        var corner = s * 0.12f;
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, h),
                [Palette.StoneLight, Palette.Stone, Palette.StoneDark], [0f, 0.5f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawRoundRect(rect, corner, corner, fill);
        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddRoundRect(rect, corner, corner);
            c.ClipPath(clip, antialias: true);
        }
        // Specks and cracks draw from this one sequence, so a change in the number of specks also
        // changes the shape of the cracks.
        var rng = new ArtRandom("stone", w * 17 + h);
        using var speck = new SKPaint { IsAntialias = true };
        // The size ratio is divided in whole numbers, so the count rises by 14 for each full
        // square of the shorter side: 150 by 100 gives 14, 200 by 100 gives 28.
        var specks = (int)(w * h / (s * s) * 14);
        for (var i = 0; i < specks; i++)
        {
            speck.Color = (i % 2 == 0 ? Palette.StoneDark : Palette.StoneLight).WithAlpha(120);
            c.DrawCircle(rng.Range(0, w), rng.Range(0, h), s * rng.Range(0.01f, 0.03f), speck);
        }
        using var crack = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1f, s * 0.025f),
            Color = Palette.Crack, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
        };
        // Two cracks: one from the top edge, one from the right.
        foreach (var (sx, sy, dx, dy) in new[] { (0.3f, 0f, 0.08f, 0.16f), (1f, 0.62f, -0.15f, 0.05f) })
        {
            // Each crack takes four jittered steps from its starting edge. The first averages 0.08
            // w and 0.16 h a step and ends near (0.62 w, 0.64 h); the second works left from (w,
            // 0.62 h) to about (0.4 w, 0.82 h). The jitter of 0.05 is never larger than the step,
            // so a crack does not turn back on itself.
            using var path = new SKPath();
            var x = sx * w;
            var y = sy * h;
            path.MoveTo(x, y);
            for (var k = 0; k < 4; k++)
            {
                x += (dx + rng.Range(-0.05f, 0.05f)) * w;
                y += (dy + rng.Range(-0.05f, 0.05f)) * h;
                path.LineTo(x, y);
            }
            c.DrawPath(path, crack);
        }
        using var bevel = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.05f, Color = SKColors.White.WithAlpha(70) };
        // The two light lines stop at the corner radius, along the top and left edges only, which
        // matches the gradient's light from the upper left.
        c.DrawLine(corner, s * 0.05f, w - corner, s * 0.05f, bevel);
        c.DrawLine(s * 0.05f, corner, s * 0.05f, h - corner, bevel);
        c.Restore();
        // Drawn after Restore so the full stroke shows and covers the start of the cracks at the
        // edge.
        using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = line, Color = Palette.Crack };
        c.DrawRoundRect(rect, corner, corner, outline);
    }

    public static void Wall(SKCanvas c, int w, int h)
    {
        var vertical = h >= w;
        // Taking the thickness as the measure keeps bricks the same size along a long wall,
        // whether it stands or lies; courses run horizontally in both cases.
        var s = vertical ? w : h; // bricks are sized from the wall's thickness
        using var mortar = new SKPaint { Color = Palette.Mortar };
        // The mortar fills the whole area first, and the joints are simply where no brick covers
        // it.
        c.DrawRect(0, 0, w, h, mortar);
        var gap = Math.Max(1f, s * 0.05f);
        var brickH = s * 0.34f;
        var brickW = s * 0.62f;
        // Rounds to whole courses and then stretches their height to fit, so no cut course is left
        // at the bottom. A wall of 50 by 300 wants bricks 17 high, gets 18 rows and ends with a
        // height of about 16.7.
        var rows = Math.Max(1, (int)MathF.Round(h / brickH));
        brickH = h / (float)rows;
        var rng = new ArtRandom("wall", w * 13 + h);
        using var brick = new SKPaint { IsAntialias = true };
        using var top = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(55) };
        for (var r = 0; r < rows; r++)
        {
            var y = r * brickH;
            // Odd rows start half a brick outside the left edge, so upright joints do not line up
            // from one row to the next.
            var offset = r % 2 == 0 ? 0 : -brickW / 2;
            for (var x = offset; x < w; x += brickW)
            {
                var shade = rng.Range(-0.08f, 0.08f);
                // The sign picks the helper because both take a positive amount; a shade of -0.05
                // becomes Darken by 0.05.
                var baseColor = shade > 0 ? SceneryArt.Lighten(Palette.Stone, shade) : SceneryArt.Darken(Palette.Stone, -shade);
                // The gradient is fixed in canvas coordinates, so it is rebuilt from the y of the
                // current row and the shade of the current brick.
                brick.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y), new SKPoint(0, y + brickH),
                    [SceneryArt.Lighten(baseColor, 0.12f), SceneryArt.Darken(baseColor, 0.12f)], SKShaderTileMode.Clamp);
                // Cuts the brick to the wall first and then takes half a joint off each side. With
                // a brick width of 31, an odd row begins with a brick from 0 to 15.5 before the
                // joint is removed.
                var rect = new SKRect(Math.Max(x, 0) + gap / 2, y + gap / 2, Math.Min(x + brickW, w) - gap / 2, y + brickH - gap / 2);
                // A remainder no wider than the joint is left as mortar.
                if (rect.Width <= gap) continue;
                c.DrawRoundRect(rect, gap, gap, brick);
                c.DrawRect(rect.Left + gap, rect.Top, rect.Width - 2 * gap, Math.Max(1f, gap * 0.8f), top);
                brick.Shader?.Dispose();
                brick.Shader = null;
            }
        }
    }

    /// <summary>
    /// Paints translucent glass first, then the edge, lip, cork and highlights. Alpha values below
    /// 255 let whatever is already on the canvas show through the body.
    /// </summary>
    public static void Bottle(SKCanvas c, int w, int h)
    {
        var line = Math.Max(1f, w * 0.04f);
        // Body, shoulders and neck as one outline.
        using var body = new SKPath();
        var left = w * 0.08f;
        var right = w * 0.92f;
        var neckL = w * 0.36f;
        var neckR = w * 0.64f;
        var shoulder = h * 0.42f;
        var neckBottom = h * 0.26f;
        var neckTop = h * 0.1f;
        var bottom = h * 0.985f;
        var r = w * 0.14f;
        body.MoveTo(neckL, neckTop);
        body.LineTo(neckR, neckTop);
        body.LineTo(neckR, neckBottom);
        // Both control points lie near the same height, which gives the shoulder its S curve from
        // narrow neck to full width. The left side repeats the figures in reverse, so a change
        // here needs its mirror there.
        body.CubicTo(neckR, h * 0.33f, right, h * 0.34f, right, shoulder);
        body.LineTo(right, bottom - r);
        body.QuadTo(right, bottom, right - r, bottom);
        body.LineTo(left + r, bottom);
        body.QuadTo(left, bottom, left, bottom - r);
        body.LineTo(left, shoulder);
        body.CubicTo(left, h * 0.34f, neckL, h * 0.33f, neckL, neckBottom);
        body.Close();

        // The outer stops are more opaque than the middle ones, 215 and 225 against 175 and 190,
        // which makes the body look round.
        using var glass = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(left, 0), new SKPoint(right, 0),
                [Palette.GlassDark.WithAlpha(215), Palette.Glass.WithAlpha(175), Palette.Glass.WithAlpha(190), Palette.GlassDark.WithAlpha(225)],
                [0f, 0.35f, 0.65f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawPath(body, glass);
        // A darker base where the glass is thick.
        c.Save();
        // The base and label are plain full-width bars; this clip gives them the outline of the
        // bottle.
        c.ClipPath(body, antialias: true);
        using var base_ = new SKPaint { Color = Palette.GlassDark.WithAlpha(120) };
        c.DrawRect(0, bottom - h * 0.05f, w, h * 0.05f, base_);
        // A soft label band, paler glass.
        using var label = new SKPaint { Color = Palette.GlassLight.WithAlpha(60) };
        c.DrawRect(0, h * 0.58f, w, h * 0.16f, label);
        c.Restore();
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = line, Color = Palette.GlassDark.WithAlpha(235), StrokeJoin = SKStrokeJoin.Round };
        c.DrawPath(body, edge);

        // Lip ring and cork.
        using var lip = new SKPaint { IsAntialias = true, Color = Palette.Glass.WithAlpha(230) };
        var lipRect = new SKRect(w * 0.32f, neckTop - h * 0.005f, w * 0.68f, neckTop + h * 0.04f);
        c.DrawRoundRect(lipRect, w * 0.04f, w * 0.04f, lip);
        c.DrawRoundRect(lipRect, w * 0.04f, w * 0.04f, edge);
        using var cork = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(w * 0.38f, 0), new SKPoint(w * 0.62f, 0),
                [Palette.Cork, Palette.CorkDark], SKShaderTileMode.Clamp),
        };
        // The cork ends at 0.1 h while the lip begins at 0.095 h. Drawn later, it overlaps the lip
        // slightly and leaves no gap between them.
        var corkRect = new SKRect(w * 0.385f, h * 0.012f, w * 0.615f, neckTop);
        c.DrawRoundRect(corkRect, w * 0.05f, w * 0.05f, cork);
        using var corkEdge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = line * 0.8f, Color = Palette.Outline.WithAlpha(200) };
        c.DrawRoundRect(corkRect, w * 0.05f, w * 0.05f, corkEdge);

        // Highlight streaks on the lit side.
        using var streak = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, Color = SKColors.White.WithAlpha(165), StrokeWidth = w * 0.09f };
        c.DrawLine(w * 0.27f, h * 0.47f, w * 0.27f, h * 0.88f, streak);
        // The same paint is narrowed and dimmed for the neck and right-hand streaks, so the broad
        // body streak has to be drawn before this.
        streak.StrokeWidth = w * 0.05f;
        streak.Color = SKColors.White.WithAlpha(120);
        c.DrawLine(w * 0.43f, h * 0.14f, w * 0.43f, h * 0.25f, streak);
        c.DrawLine(w * 0.78f, h * 0.5f, w * 0.78f, h * 0.62f, streak);
    }

    public static void GlassShard(SKCanvas c, int w, int h)
    {
        using var path = new SKPath();
        path.MoveTo(w * 0.12f, h * 0.2f);
        path.LineTo(w * 0.7f, h * 0.05f);
        path.LineTo(w * 0.95f, h * 0.55f);
        path.LineTo(w * 0.45f, h * 0.95f);
        path.Close();
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, h),
                [Palette.GlassLight.WithAlpha(210), Palette.Glass.WithAlpha(180), Palette.GlassDark.WithAlpha(200)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawPath(path, fill);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1f, w * 0.06f), Color = Palette.GlassDark.WithAlpha(220), StrokeJoin = SKStrokeJoin.Round };
        c.DrawPath(path, edge);
        using var glint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1f, w * 0.07f), Color = SKColors.White.WithAlpha(190), StrokeCap = SKStrokeCap.Round };
        // The glint runs nearly parallel to the upper edge of the four-sided shard and stays
        // inside it, so it needs no clip.
        c.DrawLine(w * 0.28f, h * 0.25f, w * 0.6f, h * 0.17f, glint);
    }

    private static void DrawNail(SKCanvas c, float x, float y, float r)
    {
        // Keeps nails visible on small sprites: a crate with a shorter side of 20 asks for 0.7 and
        // gets 1. The rim below has its own floor of 0.75.
        r = Math.Max(r, 1f);
        // The light centre is shifted by 0.35 r up and left. The opposite edge is then about 1.5 r
        // away, beyond the gradient radius of 1.4 r, and takes the darkest colour.
        using var head = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(x - r * 0.35f, y - r * 0.35f), r * 1.4f,
                [Palette.NailLight, Palette.Nail, Palette.StoneDark], [0f, 0.5f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(x, y, r, head);
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(0.75f, r * 0.25f), Color = Palette.Crack.WithAlpha(200) };
        c.DrawCircle(x, y, r, rim);
    }
}
