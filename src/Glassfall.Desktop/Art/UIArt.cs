/*
 * Paints menu and result-panel art onto a Skia canvas from vector shapes, with each public painter
 * taking the canvas and a pixel size. Icons go through Symbol, which centres a square and runs the
 * same drawing callback twice; the world pictures go through Landscape, which clips, paints the
 * sky and then calls a scene callback. Buttons and level tiles are built in layers: a shifted dark
 * copy, the face, the outline, then gloss. Later shapes cover earlier ones, so the order of draw
 * calls is part of each picture. No drawing state is kept between calls, and Save and Restore
 * pairs hand the canvas back with its transform and clip unchanged. Small helpers create paints
 * and paths, and the method that asks for one disposes it.
 */
using SkiaSharp;

namespace Glassfall.Desktop.Art;

/// <summary>
/// The panels, buttons, stars, icons and ribbon of the menus and the result panel. Every measure comes from the
/// pixel size drawn at, so borders and corners stay crisp on any window; boards keep their corner radius
/// round whatever their proportions. Icons are cream symbols with a dark outline, readable on a green
/// button or on their own.
/// </summary>
internal static class UIArt
{
    /// <summary>Width over height of the keys drawn at fixed proportions (used when an image keeps its aspect).</summary>
    public static readonly Dictionary<string, float> Aspects = new()
    {
        ["button"] = 1f,
        ["button_wide"] = 3f,
        ["star"] = 1f,
        ["star_empty"] = 1f,
        ["icon_pause"] = 1f,
        ["icon_replay"] = 1f,
        ["icon_next"] = 1f,
        ["icon_play"] = 1f,
        ["icon_forward"] = 1f,
        ["icon_menu"] = 1f,
        ["icon_sound"] = 1f,
        ["icon_mute"] = 1f,
        ["icon_video"] = 1f,
        ["ribbon"] = 4f,
        ["icon_star"] = 1f,
        ["icon_share"] = 1f,
        ["icon_crown"] = 1f,
        ["icon_exit"] = 1f,
        ["icon_back"] = 1f,
        ["icon_lock"] = 1f,
        ["icon_tick"] = 1f,
        ["icon_close"] = 1f,
        ["icon_copy"] = 1f,
        ["icon_link"] = 1f,
        ["level_tile"] = 1f,
        ["level_tile_locked"] = 1f,
        ["icon_home"] = 1f,
        ["icon_prev"] = 1f,
        ["page_dot"] = 1f,
        ["page_dot_on"] = 1f,
    };

    /// <summary>The main menu's art: its icons and the pictures of the three worlds.</summary>
    public static readonly Dictionary<string, Action<SKCanvas, int, int>> MenuPainters = new()
    {
        ["icon_star"] = IconStar,
        ["icon_share"] = IconShare,
        ["icon_crown"] = IconCrown,
        ["icon_exit"] = IconExit,
        ["icon_back"] = IconBack,
        ["icon_tick"] = IconTick,
        ["icon_close"] = IconClose,
        ["icon_copy"] = IconCopy,
        ["icon_link"] = IconLink,
        ["world_forest"] = WorldForest,
        ["world_desert"] = WorldDesert,
        ["world_snow"] = WorldSnow,
    };

    /// <summary>
    /// Returns a new paint that the caller must dispose, as the using statements around each call
    /// do.
    /// </summary>
    private static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color };

    /// <summary>
    /// The width lies half on each side of the path, so shapes stroked near the image border are
    /// inset by half an outline. Round caps also lengthen an open line by half its width at each
    /// end, which some drawings below rely on to close small gaps.
    /// </summary>
    private static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, Color = color, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// The gradient is fixed in canvas coordinates, not to the shape drawn with it, so top and
    /// bottom have to match that shape's own. With null positions the colours are spread evenly: of
    /// three, the second falls halfway down. Beyond either end the end colour carries on.
    /// </summary>
    private static SKPaint Vertical(float top, float bottom, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, null, SKShaderTileMode.Clamp),
    };

    /// <summary>A wooden frame round a cream board, with a soft shade inside the frame and a nail in each corner.</summary>
    public static void Panel(SKCanvas c, int w, int h)
    {
        // Measures scale with the shorter side but have lower limits, so a small panel keeps a
        // visible frame. A 400-pixel side gives outline 4.8, frame 24 and radius 36; a 50-pixel
        // side would give 0.6, 3 and 4.5, and gets 1.5, 4 and 6 instead.
        var m = Math.Min(w, h);
        var outline = Math.Max(1.5f, m * 0.012f);
        var frame = Math.Max(4f, m * 0.06f);
        var radius = Math.Max(6f, m * 0.09f);
        // Inset by half the outline, so the outer edge of the stroke lands on the image border and
        // is not cut off.
        var outer = new SKRect(outline / 2, outline / 2, w - outline / 2, h - outline / 2);

        // The wood fills the whole shape; the cream board drawn later covers its middle and leaves
        // the frame.
        using (var wood = Vertical(0, h, Palette.WoodLight, Palette.Wood, Palette.WoodDark)) c.DrawRoundRect(outer, radius, radius, wood);
        // Grain along the frame: a few long thin strokes, the same on every draw.
        c.Save();
        // The clip stays in force on the canvas after the path is disposed, and ends at Restore.
        using (var clip = new SKPath())
        {
            clip.AddRoundRect(outer, radius, radius);
            c.ClipPath(clip, antialias: true);
        }
        var random = new ArtRandom("panel");
        using (var grain = Stroke(Palette.WoodGrain.WithAlpha(110), Math.Max(1f, m * 0.006f)))
        {
            for (var i = 0; i < 10; i++)
            {
                // Each turn draws one horizontal and one vertical stroke. Even turns use the top
                // and left sides, odd turns the bottom and right, so ten turns put five strokes on
                // each side. A stroke starts in the first half of its side and is at most half
                // that side long, so it does not run past the far end.
                var y = random.Range(0, frame) + (i % 2 == 0 ? 0 : h - frame);
                var x0 = random.Range(0, w * 0.5f);
                c.DrawLine(x0, y, x0 + random.Range(w * 0.2f, w * 0.5f), y + random.Range(-1, 1), grain);
                var x = random.Range(0, frame) + (i % 2 == 0 ? 0 : w - frame);
                var y0 = random.Range(0, h * 0.5f);
                c.DrawLine(x, y0, x + random.Range(-1, 1), y0 + random.Range(h * 0.2f, h * 0.5f), grain);
            }
        }
        c.Restore();
        // Drawn after Restore, because the clip follows the middle of this stroke and would cut
        // away its outer half.
        using (var edge = Stroke(Palette.Outline, outline)) c.DrawRoundRect(outer, radius, radius, edge);

        var inner = new SKRect(frame, frame, w - frame, h - frame);
        // The board's corner is tighter than the frame's so that the two curves run roughly
        // alongside each other: with radius 36 and frame 24 it is 36 - 16.8 = 19.2.
        var innerRadius = Math.Max(3f, radius - frame * 0.7f);
        using (var board = Vertical(inner.Top, inner.Bottom, Palette.Cream, Palette.CreamDark)) c.DrawRoundRect(inner, innerRadius, innerRadius, board);
        // A soft shade under the frame's inner edge, deepest at the top, so the board sits below the frame.
        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddRoundRect(inner, innerRadius, innerRadius);
            c.ClipPath(clip, antialias: true);
        }
        using (var shade = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = frame * 0.8f, Color = Palette.WoodDark.WithAlpha(70),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(1f, frame * 0.3f)),
        })
        {
            // The clip hides the part of this blurred stroke that falls on the frame. The stroke
            // is 0.8 of a frame wide and its rectangle is moved down, so before blurring it
            // reaches 0.55 of a frame into the board at the top, 0.4 at the sides and 0.2 at the
            // bottom.
            c.DrawRoundRect(new SKRect(inner.Left, inner.Top + frame * 0.15f, inner.Right, inner.Bottom + frame * 0.2f), innerRadius, innerRadius, shade);
        }
        c.Restore();
        using (var rim = Stroke(Palette.Outline.WithAlpha(170), Math.Max(1f, outline * 0.8f))) c.DrawRoundRect(inner, innerRadius, innerRadius, rim);
        using (var light = Stroke(SKColors.White.WithAlpha(90), Math.Max(1f, outline * 0.8f)))
        {
            // Runs between the two corner radii only, where the top edge is straight, and sits
            // just below the dark outline.
            c.DrawLine(radius, outline * 1.8f, w - radius, outline * 1.8f, light);
        }

        var nail = frame * 0.22f;
        // Each nail starts at the middle of the frame's square corner and then moves a quarter of
        // the radius inwards on both axes, because rounding cuts that corner away. On a 400-pixel
        // panel the upper left nail goes from 12 to 21 pixels in, with a radius of about 5.3, and
        // still lies on the wood.
        foreach (var (x, y) in new[] { (frame / 2, frame / 2), (w - frame / 2, frame / 2), (frame / 2, h - frame / 2), (w - frame / 2, h - frame / 2) })
        {
            var cx = x + (x < w / 2f ? radius * 0.25f : -radius * 0.25f);
            var cy = y + (y < h / 2f ? radius * 0.25f : -radius * 0.25f);
            // The gradient's centre is up and to the left of the nail's, which makes the nail look
            // domed and lit from that side. The paint is built inside the loop because its shader
            // holds the position of one nail.
            using var head = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(cx - nail * 0.3f, cy - nail * 0.3f), nail * 1.2f,
                    [Palette.NailLight, Palette.Nail], SKShaderTileMode.Clamp),
            };
            c.DrawCircle(cx, cy, nail, head);
            using var ring = Stroke(Palette.Outline.WithAlpha(160), Math.Max(0.8f, nail * 0.25f));
            c.DrawCircle(cx, cy, nail, ring);
        }
    }

    /// <summary>A dark see-through backdrop, a little darker at the edges, that dims what is behind a panel.</summary>
    public static void PanelDark(SKCanvas c, int w, int h)
    {
        // Alpha rises from 140 in the centre towards 190 at three quarters of the longer side. The
        // corners of a square are about 0.71 of a side away, so they reach about 187.
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h / 2f), MathF.Max(w, h) * 0.75f,
                [Palette.Backdrop.WithAlpha(140), Palette.Backdrop.WithAlpha(190)], SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, w, h, paint);
    }

    /// <summary>A round glossy green button.</summary>
    public static void Button(SKCanvas c, int w, int h) => Glossy(c, w, h, round: true);

    /// <summary>A pill-shaped glossy green button for captions.</summary>
    public static void ButtonWide(SKCanvas c, int w, int h) => Glossy(c, w, h, round: false);

    /// <summary>
    /// The wide form takes half the body's height as its corner radius, which turns both ends into
    /// half circles.
    /// </summary>
    private static void Glossy(SKCanvas c, int w, int h, bool round)
    {
        var m = Math.Min(w, h);
        var outline = Math.Max(1.5f, m * 0.05f);
        var shadow = m * 0.06f;
        // The bottom is raised by the shadow's depth to leave room for the copy drawn below it. At
        // a height of 100 the outline is 5 and the shadow 6: the body spans 2.5 to 91.5, its copy
        // 8.5 to 97.5, and the copy's outline ends exactly at 100.
        var body = new SKRect(outline / 2, outline / 2, w - outline / 2, h - outline / 2 - shadow);
        var r = round ? Math.Min(body.Width, body.Height) / 2f : body.Height / 2f;
        if (round)
        {
            // Taking off the shadow makes the body less tall than wide even in a square image, and
            // equal radii would then give a short pill. Cutting it to a centred square gives a
            // true circle; r already equals half of this side.
            var side = Math.Min(body.Width, body.Height);
            body = SKRect.Create(body.MidX - side / 2, body.MidY - side / 2, side, side);
        }

        // The darker rim below gives the button its thickness.
        var under = body;
        // SKRect is a value type, so under is a copy and moving it leaves body where it was.
        under.Offset(0, shadow);
        // The lower copy and its outline come first, so the face hides them except for the strip
        // that shows below it.
        using (var depth = Fill(Palette.ButtonDeep)) c.DrawRoundRect(under, r, r, depth);
        using (var edgeUnder = Stroke(Palette.Outline, outline)) c.DrawRoundRect(under, r, r, edgeUnder);
        using (var face = Vertical(body.Top, body.Bottom, Palette.ButtonLight, Palette.Button, Palette.ButtonDark)) c.DrawRoundRect(body, r, r, face);
        using (var edge = Stroke(Palette.Outline, outline)) c.DrawRoundRect(body, r, r, edge);

        // Gloss: a pale band across the upper half, fading downwards.
        var gloss = new SKRect(body.Left + body.Width * (round ? 0.18f : 0.06f), body.Top + body.Height * 0.08f,
            body.Right - body.Width * (round ? 0.18f : 0.06f), body.Top + body.Height * 0.5f);
        using (var shine = Vertical(gloss.Top, gloss.Bottom, SKColors.White.WithAlpha(170), SKColors.White.WithAlpha(20)))
        {
            var gr = gloss.Height / 2f;
            // The round button uses half the band's width and half its height as radii, which
            // makes an oval; the wide one uses half the height for both and gets a pill.
            c.DrawRoundRect(gloss, round ? gloss.Width / 2f : gr, gr, shine);
        }
        using var spark = Fill(SKColors.White.WithAlpha(220));
        // On the wide button the spark's place is measured in end radii, not in widths, so it
        // stays in the left end however long the button is.
        c.DrawCircle(body.Left + (round ? body.Width * 0.3f : r * 0.8f), body.Top + body.Height * 0.28f, Math.Max(1f, m * 0.045f), spark);
    }

    /// <summary>
    /// Places ten points 36 degrees apart, starting at -90 degrees, which is straight up because y
    /// grows downwards. Even points take the outer radius and odd ones the inner, so the first tip
    /// is at (cx, cy - outer). The caller owns the path and disposes it.
    /// </summary>
    private static SKPath StarPath(float cx, float cy, float outer, float inner)
    {
        var path = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            var angle = -MathF.PI / 2 + i * MathF.PI / 5;
            var radius = i % 2 == 0 ? outer : inner;
            var p = new SKPoint(cx + radius * MathF.Cos(angle), cy + radius * MathF.Sin(angle));
            if (i == 0) path.MoveTo(p);
            else path.LineTo(p);
        }
        path.Close();
        return path;
    }

    /// <summary>Outline width, centre and outer radius shared by the won and the empty star, so they line up.</summary>
    private static (float Outline, float Cx, float Cy, float Outer) StarFrame(int w, int h)
    {
        // The centre is lowered because the two bottom tips reach only about 0.81 of the outer
        // radius below it, while the top tip reaches all of it. At 100 pixels the centre is at 54
        // and the radius 44, so the star spans about 10 to 89.6 and looks centred. The radius also
        // leaves room for the outline around the tips.
        var m = Math.Min(w, h);
        var outline = Math.Max(1.5f, m * 0.05f);
        return (outline, w / 2f, h / 2f + m * 0.04f, m / 2f - outline * 1.2f);
    }

    /// <summary>A plump gold star with a dark outline and a shine on its upper left.</summary>
    public static void Star(SKCanvas c, int w, int h)
    {
        var (outline, cx, cy, outer) = StarFrame(w, h);
        // An inner radius of half the outer gives fuller arms than the regular five-pointed star,
        // where it is about 0.38.
        using var star = StarPath(cx, cy, outer, outer * 0.5f);
        // Stroked at double width before the gold is filled in: the gold covers the inner half,
        // which leaves one outline width showing outside the shape.
        using (var edge = Stroke(Palette.StarEdge, outline * 2f)) c.DrawPath(star, edge);
        using (var gold = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(cx - outer * 0.2f, cy - outer * 0.3f), outer * 1.2f,
                [Palette.StarLight, Palette.Star, Palette.StarDark], [0f, 0.45f, 1f], SKShaderTileMode.Clamp),
        })
        {
            c.DrawPath(star, gold);
        }
        // The facets: a darker right half gives the star a ridge down its middle.
        c.Save();
        c.ClipPath(star, antialias: true);
        using (var facet = Fill(Palette.StarDark.WithAlpha(70)))
        {
            // The polygon's left edge follows the middle of the star from the top down to the
            // centre, then slants to the lower right corner, so the gold below that slant is not
            // darkened. It reaches beyond the star, and the clip trims it.
            using var half = new SKPath();
            half.MoveTo(cx, cy - outer);
            half.LineTo(cx + outer, cy - outer);
            half.LineTo(cx + outer, cy + outer);
            half.LineTo(cx, cy);
            half.Close();
            c.DrawPath(half, facet);
        }
        using (var shine = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(cx - outer * 0.32f, cy - outer * 0.3f), outer * 0.35f,
                [SKColors.White.WithAlpha(230), SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp),
        })
        {
            // The oval shares its centre with the gradient but is a little smaller than the
            // gradient's radius, so the white has dropped from alpha 230 to about 33 at the oval's
            // left and right ends.
            c.DrawOval(new SKRect(cx - outer * 0.62f, cy - outer * 0.55f, cx - outer * 0.02f, cy - outer * 0.05f), shine);
        }
        c.Restore();
    }

    /// <summary>The place of a star not won: a grey star outline over a faint dark fill.</summary>
    public static void StarEmpty(SKCanvas c, int w, int h)
    {
        var (outline, cx, cy, outer) = StarFrame(w, h);
        using var star = StarPath(cx, cy, outer, outer * 0.5f);
        // The fill is translucent and would let an edge beneath it show through, so here the edge
        // is drawn second and keeps its full width on both sides of the path, unlike on the gold
        // star.
        using (var fill = Fill(Palette.StarEmpty.WithAlpha(110))) c.DrawPath(star, fill);
        using (var edge = Stroke(Palette.StarEmptyEdge, outline * 1.6f)) c.DrawPath(star, edge);
        using var light = Stroke(SKColors.White.WithAlpha(120), Math.Max(1f, outline * 0.5f));
        // Both radii are scaled by 0.8, so the pale line keeps the star's proportions and runs
        // inside the edge.
        using var inner = StarPath(cx, cy, outer * 0.8f, outer * 0.4f);
        c.DrawPath(inner, light);
    }

    /// <summary>Draws a symbol twice: a wide dark stroke as its outline, then the cream symbol itself.</summary>
    private static void Symbol(SKCanvas c, int w, int h, Action<SKCanvas, float, SKPaint, SKPaint> draw)
    {
        // The callback draws in a square of side m with its origin at the top left, and the
        // translation centres that square in the image. It runs twice, so it must draw the same
        // shapes each time, take its colours from the paints passed in, and leave the canvas
        // transform as it found it.
        var m = Math.Min(w, h);
        var line = m * 0.09f;
        // Both dark paints give a border of the same thickness. A filled shape grows by half of
        // 0.9 lines, and a stroked one by half of 1.9 - 1 lines, so each shows 0.45 of a line all
        // round: about 4 pixels for a 100-pixel icon.
        using var outlineFill = new SKPaint { IsAntialias = true, Color = Palette.Outline, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = line * 0.9f, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };
        using var outlineStroke = Stroke(Palette.Outline, line * 1.9f);
        using var creamFill = Fill(Palette.Cream);
        using var creamStroke = Stroke(Palette.Cream, line);
        c.Save();
        c.Translate((w - m) / 2f, (h - m) / 2f);
        // The whole dark pass finishes before the cream one starts, so parts that overlap merge
        // into one silhouette with no dark line between them, while parts set slightly apart show
        // a dark seam.
        draw(c, m, outlineFill, outlineStroke);
        draw(c, m, creamFill, creamStroke);
        c.Restore();
    }

    public static void IconPause(SKCanvas c, int w, int h) => Symbol(c, w, h, (k, m, fill, _) =>
    {
        var bar = m * 0.13f;
        // The right bar mirrors the left one about the middle: they cover 0.32 to 0.45 and 0.55 to
        // 0.68 of the side.
        k.DrawRoundRect(new SKRect(m * 0.32f, m * 0.26f, m * 0.32f + bar, m * 0.74f), bar * 0.3f, bar * 0.3f, fill);
        k.DrawRoundRect(new SKRect(m * 0.68f - bar, m * 0.26f, m * 0.68f, m * 0.74f), bar * 0.3f, bar * 0.3f, fill);
    });

    public static void IconReplay(SKCanvas c, int w, int h) => Symbol(c, w, h, (k, m, fill, stroke) =>
    {
        var r = m * 0.22f;
        using var arc = new SKPath();
        // Angles grow clockwise on the screen from the right. The arc starts at -60 degrees, at
        // the upper right, and sweeps 290 to end at 230, which leaves a gap of 70 degrees across
        // the top.
        arc.AddArc(new SKRect(m / 2 - r, m / 2 - r, m / 2 + r, m / 2 + r), -60, 290);
        k.DrawPath(arc, stroke);
        // The arrow head at the arc's start, pointing along it.
        var tip = new SKPoint(m / 2 + r * MathF.Cos(-MathF.PI / 3), m / 2 + r * MathF.Sin(-MathF.PI / 3));
        using var head = new SKPath();
        // Here tip is the point where the arc starts, not the front of the arrow. The front corner
        // lies to its right and the other two slightly to its left, so the head covers the arc's
        // round end.
        head.MoveTo(tip.X + m * 0.1f, tip.Y - m * 0.02f);
        head.LineTo(tip.X - m * 0.05f, tip.Y - m * 0.12f);
        head.LineTo(tip.X - m * 0.03f, tip.Y + m * 0.09f);
        head.Close();
        k.DrawPath(head, fill);
    });

    public static void IconNext(SKCanvas c, int w, int h) => Symbol(c, w, h, (k, m, fill, _) =>
    {
        using var play = new SKPath();
        play.MoveTo(m * 0.3f, m * 0.27f);
        play.LineTo(m * 0.62f, m * 0.5f);
        play.LineTo(m * 0.3f, m * 0.73f);
        play.Close();
        k.DrawPath(play, fill);
        var bar = m * 0.1f;
        // The bar starts at 0.64 of the side and the triangle's point ends at 0.62, so a dark seam
        // of 2 pixels separates them in a 100-pixel icon.
        k.DrawRoundRect(new SKRect(m * 0.64f, m * 0.27f, m * 0.64f + bar, m * 0.73f), bar * 0.3f, bar * 0.3f, fill);
    });

    /// <summary>A plain triangle pointing right: play, and carry on from the pause.</summary>
    public static void IconPlay(SKCanvas c, int w, int h) => Symbol(c, w, h, (k, m, fill, _) =>
    {
        // The triangle's centre of mass sits on the button's centre, so it does not look pushed to the left.
        using var play = new SKPath();
        // The mean of the three x values, (0.36 + 0.36 + 0.74) / 3, is about 0.487, while the
        // middle of the triangle's box is at 0.55. Moving one corner shifts that balance.
        play.MoveTo(m * 0.36f, m * 0.25f);
        play.LineTo(m * 0.74f, m * 0.5f);
        play.LineTo(m * 0.36f, m * 0.75f);
        play.Close();
        k.DrawPath(play, fill);
    });

    /// <summary>A plain arrow pointing right, a chevron: on to the next page.</summary>
    public static void IconForward(SKCanvas c, int w, int h) => Symbol(c, w, h, (k, m, _, stroke) =>
    {
        using var chevron = new SKPath();
        chevron.MoveTo(m * 0.38f, m * 0.23f);
        chevron.LineTo(m * 0.64f, m * 0.5f);
        chevron.LineTo(m * 0.38f, m * 0.77f);
        // Bolder than the other line symbols: a bare chevron is thin beside the grid's big tiles.
        using var wide = Stroke(stroke.Color, stroke.StrokeWidth * 1.5f);
        k.DrawPath(chevron, wide);
    });

    public static void IconMenu(SKCanvas c, int w, int h) => Symbol(c, w, h, (k, _, fill, _) =>
    {
        // The side that Symbol passes in is discarded and worked out again from the image size;
        // both come to the same value, so the tiles still fit the centred square.
        var m = (float)Math.Min(w, h);
        var cell = m * 0.15f;
        // Four tiles: the level grid.
        foreach (var (x, y) in new[] { (0.31f, 0.31f), (0.53f, 0.31f), (0.31f, 0.53f), (0.53f, 0.53f) })
        {
            k.DrawRoundRect(new SKRect(m * x, m * y, m * x + cell, m * y + cell), cell * 0.25f, cell * 0.25f, fill);
        }
    });

    /// <summary>
    /// Shared by the sound and mute icons so that the loudspeaker looks the same in both. It ends
    /// at 0.48 of the side, which leaves the right half free for the waves or the cross.
    /// </summary>
    private static void Speaker(SKCanvas k, float m, SKPaint fill)
    {
        using var speaker = new SKPath();
        speaker.MoveTo(m * 0.24f, m * 0.42f);
        speaker.LineTo(m * 0.34f, m * 0.42f);
        speaker.LineTo(m * 0.48f, m * 0.28f);
        speaker.LineTo(m * 0.48f, m * 0.72f);
        speaker.LineTo(m * 0.34f, m * 0.58f);
        speaker.LineTo(m * 0.24f, m * 0.58f);
        speaker.Close();
        k.DrawPath(speaker, fill);
    }

    public static void IconSound(SKCanvas c, int w, int h) => Symbol(c, w, h, (k, m, fill, stroke) =>
    {
        Speaker(k, m, fill);
        foreach (var r in new[] { 0.1f, 0.2f })
        {
            using var wave = new SKPath();
            // Each wave is a quarter circle from -45 to 45 degrees, so it opens towards the
            // speaker. Both circles are centred on the icon and then moved right by 0.04 of the
            // side, which puts their outermost points at 0.64 and 0.74.
            wave.AddArc(new SKRect(m * (0.5f - r), m * (0.5f - r), m * (0.5f + r), m * (0.5f + r)), -45, 90);
            wave.Offset(m * 0.04f, 0);
            k.DrawPath(wave, stroke);
        }
    });

    public static void IconMute(SKCanvas c, int w, int h) => Symbol(c, w, h, (k, m, fill, stroke) =>
    {
        Speaker(k, m, fill);
        k.DrawLine(m * 0.58f, m * 0.4f, m * 0.76f, m * 0.6f, stroke);
        k.DrawLine(m * 0.76f, m * 0.4f, m * 0.58f, m * 0.6f, stroke);
    });

    /// <summary>A film camera: the body with two reels on top and the lens at its side, for rewarded videos.</summary>
    public static void IconVideo(SKCanvas c, int w, int h) => Symbol(c, w, h, (k, m, fill, _) =>
    {
        // The parts are placed just short of touching so that dark seams divide them: the reels
        // end at 0.405 above a body that starts at 0.42, and the lens starts at 0.64 beside a body
        // that ends at 0.62.
        k.DrawRoundRect(new SKRect(m * 0.2f, m * 0.42f, m * 0.62f, m * 0.72f), m * 0.04f, m * 0.04f, fill);
        k.DrawCircle(m * 0.3f, m * 0.32f, m * 0.085f, fill);
        k.DrawCircle(m * 0.5f, m * 0.32f, m * 0.085f, fill);
        using var lens = new SKPath();
        lens.MoveTo(m * 0.64f, m * 0.54f);
        lens.LineTo(m * 0.8f, m * 0.44f);
        lens.LineTo(m * 0.8f, m * 0.7f);
        lens.LineTo(m * 0.64f, m * 0.6f);
        lens.Close();
        k.DrawPath(lens, fill);
    });

    /// <summary>A red title ribbon: a band with a gold line along each edge and folded tails behind both ends.</summary>
    public static void Ribbon(SKCanvas c, int w, int h)
    {
        // Tail lengths follow the width, while the outline and the vertical measures follow the
        // height. At 400 by 100 the outline is 4, the tails take 56 at each end, the band runs
        // from 8 to 78 and the tails from 28 to 98, so their outline ends exactly at the bottom of
        // the image.
        var outline = Math.Max(1.5f, h * 0.04f);
        var tail = w * 0.14f;
        var bandTop = h * 0.08f;
        var bandBottom = h * 0.78f;
        var drop = h * 0.2f;

        // Tails: lower than the band, with a notch cut into their outer ends.
        foreach (var side in new[] { -1, 1 })
        {
            var outerX = side < 0 ? outline : w - outline;
            // The tail runs on under the band by 0.35 of its length, so no gap can show between
            // them. This needs the band to be drawn after the loop.
            var innerX = side < 0 ? tail * 1.35f : w - tail * 1.35f;
            using var t = new SKPath();
            t.MoveTo(innerX, bandTop + drop);
            t.LineTo(outerX, bandTop + drop);
            // Multiplying by the negated side moves the notch inwards at both ends: to the right
            // on the left tail and to the left on the right one.
            t.LineTo(outerX + side * -tail * 0.35f, (bandTop + bandBottom) / 2 + drop);
            t.LineTo(outerX, bandBottom + drop);
            t.LineTo(innerX, bandBottom + drop);
            t.Close();
            using (var dark = Fill(Palette.RibbonDark)) c.DrawPath(t, dark);
            using (var edge = Stroke(Palette.Outline, outline)) c.DrawPath(t, edge);
            // The fold where the tail turns under the band.
            using var fold = new SKPath();
            var bandEdge = side < 0 ? tail : w - tail;
            // In the 400 by 100 ribbon the left fold has its corners at (56, 78), (75.6, 98) and
            // (56, 98). Its top corner is hidden later, because the arched band reaches down to 84
            // at its ends.
            fold.MoveTo(bandEdge, bandBottom);
            fold.LineTo(innerX, bandBottom + drop);
            fold.LineTo(bandEdge, bandBottom + drop);
            fold.Close();
            using (var shadow = Fill(Palette.RibbonFold)) c.DrawPath(fold, shadow);
            using (var edge = Stroke(Palette.Outline, outline)) c.DrawPath(fold, edge);
        }

        var band = new SKRect(tail, bandTop, w - tail, bandBottom);
        using var bandPath = new SKPath();
        // A slight arch: the middle of the band rides a little higher than its ends.
        var arch = h * 0.06f;
        bandPath.MoveTo(band.Left, band.Top + arch);
        // A quadratic curve passes halfway between its control point and the middle of its ends.
        // The ends are lowered by one arch and the control point raised by one, so the curve's
        // middle comes back exactly to the band's top, one arch higher than its ends.
        bandPath.QuadTo(band.MidX, band.Top - arch, band.Right, band.Top + arch);
        bandPath.LineTo(band.Right, band.Bottom + arch);
        bandPath.QuadTo(band.MidX, band.Bottom - arch, band.Left, band.Bottom + arch);
        bandPath.Close();
        using (var red = Vertical(band.Top, band.Bottom, Palette.RibbonLight, Palette.Ribbon, Palette.RibbonDark)) c.DrawPath(bandPath, red);
        c.Save();
        // Without the clip the round caps of the gold lines would stick out past the ends of the
        // band.
        c.ClipPath(bandPath, antialias: true);
        using (var gold = Stroke(Palette.Star.WithAlpha(220), Math.Max(1f, h * 0.035f)))
        {
            // Both lines repeat the curve of the top edge, moved down by dy, so they run parallel
            // to the band's edges. In a band 70 high the offsets are 9 and 61, which is 9 inside
            // each edge.
            foreach (var dy in new[] { h * 0.09f, band.Height - h * 0.09f })
            {
                using var line = new SKPath();
                line.MoveTo(band.Left, band.Top + arch + dy);
                line.QuadTo(band.MidX, band.Top - arch + dy, band.Right, band.Top + arch + dy);
                c.DrawPath(line, gold);
            }
        }
        c.Restore();
        using var outlinePaint = Stroke(Palette.Outline, outline);
        c.DrawPath(bandPath, outlinePaint);
    }

    // The main menu's icons, in the style of the others: cream symbols with a dark outline.

    public static void IconStar(SKCanvas c, int w, int h) => Symbol(c, w, h, (k, m, fill, _) =>
    {
        // The centre is slightly below the middle because a star reaches further above its centre
        // than below it.
        using var star = StarPath(m / 2, m * 0.52f, m * 0.3f, m * 0.14f);
        k.DrawPath(star, fill);
    });

    /// <summary>Three dots joined by two lines: passing something on.</summary>
    public static void IconShare(SKCanvas c, int w, int h) => Symbol(c, w, h, (k, m, fill, stroke) =>
    {
        var a = new SKPoint(m * 0.66f, m * 0.3f);
        var b = new SKPoint(m * 0.32f, m * 0.5f);
        var d = new SKPoint(m * 0.66f, m * 0.7f);
        k.DrawLine(a, b, stroke);
        k.DrawLine(b, d, stroke);
        foreach (var p in new[] { a, b, d }) k.DrawCircle(p, m * 0.085f, fill);
    });

    /// <summary>A crown for the pro version.</summary>
    public static void IconCrown(SKCanvas c, int w, int h) => Symbol(c, w, h, (k, m, fill, _) =>
    {
        using var crown = new SKPath();
        crown.MoveTo(m * 0.24f, m * 0.68f);
        crown.LineTo(m * 0.2f, m * 0.34f);
        crown.LineTo(m * 0.37f, m * 0.5f);
        crown.LineTo(m * 0.5f, m * 0.28f);
        crown.LineTo(m * 0.63f, m * 0.5f);
        crown.LineTo(m * 0.8f, m * 0.34f);
        crown.LineTo(m * 0.76f, m * 0.68f);
        crown.Close();
        k.DrawPath(crown, fill);
        // The base starts at 0.71 of the side and the crown's lower edge is at 0.68, so the dark
        // pass shows as a line between them.
        k.DrawRoundRect(new SKRect(m * 0.24f, m * 0.71f, m * 0.76f, m * 0.78f), m * 0.02f, m * 0.02f, fill);
        // Each ball is centred 0.02 of the side above its crown point, and the middle point is the
        // highest. The exact comparison works because x comes from the same literal, 0.5f.
        foreach (var x in new[] { 0.2f, 0.5f, 0.8f }) k.DrawCircle(m * x, x == 0.5f ? m * 0.26f : m * 0.32f, m * 0.045f, fill);
    });

    /// <summary>The power sign: leaving the game.</summary>
    public static void IconExit(SKCanvas c, int w, int h) => Symbol(c, w, h, (k, m, _, stroke) =>
    {
        var r = m * 0.22f;
        using var arc = new SKPath();
        // A sweep of 300 degrees from -60 ends at 240, so the gap of 60 degrees is centred on the
        // top, where the upright line passes through it.
        arc.AddArc(new SKRect(m / 2 - r, m * 0.54f - r, m / 2 + r, m * 0.54f + r), -60, 300);
        k.DrawPath(arc, stroke);
        k.DrawLine(m / 2, m * 0.24f, m / 2, m * 0.5f, stroke);
    });

    public static void IconBack(SKCanvas c, int w, int h) => Symbol(c, w, h, (k, m, fill, stroke) =>
    {
        using var head = new SKPath();
        head.MoveTo(m * 0.24f, m * 0.5f);
        head.LineTo(m * 0.48f, m * 0.3f);
        head.LineTo(m * 0.48f, m * 0.7f);
        head.Close();
        k.DrawPath(head, fill);
        // The shaft starts at 0.44 of the side, inside a head that reaches to 0.48, so no dark
        // seam shows between the two.
        k.DrawLine(m * 0.44f, m * 0.5f, m * 0.74f, m * 0.5f, stroke);
    });

    public static void IconTick(SKCanvas c, int w, int h) => Symbol(c, w, h, (k, m, _, stroke) =>
    {
        using var tick = new SKPath();
        tick.MoveTo(m * 0.28f, m * 0.52f);
        tick.LineTo(m * 0.44f, m * 0.68f);
        tick.LineTo(m * 0.74f, m * 0.34f);
        k.DrawPath(tick, stroke);
    });

    public static void IconClose(SKCanvas c, int w, int h) => Symbol(c, w, h, (k, m, _, stroke) =>
    {
        k.DrawLine(m * 0.32f, m * 0.32f, m * 0.68f, m * 0.68f, stroke);
        k.DrawLine(m * 0.68f, m * 0.32f, m * 0.32f, m * 0.68f, stroke);
    });

    /// <summary>Two sheets, one over the other: copying.</summary>
    public static void IconCopy(SKCanvas c, int w, int h) => Symbol(c, w, h, (k, m, fill, stroke) =>
    {
        // The sheet behind is only an outline and the one in front is filled, which tells them
        // apart although both are cream. The colour and width come from the stroke passed in, so
        // this paint suits both passes.
        using var thin = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = stroke.Color, StrokeWidth = stroke.StrokeWidth * 0.75f };
        k.DrawRoundRect(new SKRect(m * 0.26f, m * 0.24f, m * 0.58f, m * 0.62f), m * 0.04f, m * 0.04f, thin);
        k.DrawRoundRect(new SKRect(m * 0.42f, m * 0.38f, m * 0.74f, m * 0.76f), m * 0.04f, m * 0.04f, fill);
    });

    /// <summary>Two chain links: a link to open.</summary>
    public static void IconLink(SKCanvas c, int w, int h) => Symbol(c, w, h, (k, m, _, stroke) =>
    {
        // Without this Save and Restore the turn would still apply in Symbol's second pass, and
        // the cream links would be turned 90 degrees over an outline turned 45.
        k.Save();
        k.RotateDegrees(-45, m / 2, m / 2);
        var r = m * 0.09f;
        // The links are laid out level, overlapping from 0.46 to 0.54 of the side, and the
        // rotation about the icon's centre then lifts their right end.
        k.DrawRoundRect(new SKRect(m * 0.2f, m * 0.41f, m * 0.54f, m * 0.59f), r, r, stroke);
        k.DrawRoundRect(new SKRect(m * 0.46f, m * 0.41f, m * 0.8f, m * 0.59f), r, r, stroke);
        k.Restore();
    });

    // The world pictures: a small landscape in a rounded frame, one per world.

    private static readonly SKColor SandLight = new(0xF6, 0xDC, 0x9A);
    private static readonly SKColor Sand = new(0xE8, 0xB8, 0x62);
    private static readonly SKColor SandDark = new(0xC8, 0x8A, 0x3E);
    private static readonly SKColor DesertSky = new(0xFF, 0xC8, 0x7A);
    private static readonly SKColor Cactus = new(0x4E, 0x9A, 0x48);
    private static readonly SKColor SnowSky = new(0xBF, 0xE2, 0xF6);
    private static readonly SKColor Snow = new(0xF7, 0xFB, 0xFF);
    private static readonly SKColor SnowShade = new(0xC9, 0xDD, 0xEE);
    private static readonly SKColor Pine = new(0x2E, 0x6E, 0x4E);

    /// <summary>
    /// The scene callback gets the whole image size and may draw past the borders, since the clip
    /// trims it to the rounded frame. The sky is already painted when it runs, and the outline
    /// follows after Restore, so it is neither clipped nor covered by the scene.
    /// </summary>
    private static void Landscape(SKCanvas c, int w, int h, SKColor skyTop, SKColor skyBottom, Action<SKCanvas, float, float> scene)
    {
        var m = Math.Min(w, h);
        var outline = Math.Max(1.5f, m * 0.025f);
        var radius = m * 0.1f;
        var frame = new SKRect(outline / 2, outline / 2, w - outline / 2, h - outline / 2);
        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddRoundRect(frame, radius, radius);
            c.ClipPath(clip, antialias: true);
        }
        using (var sky = Vertical(0, h, skyTop, skyBottom)) c.DrawRect(0, 0, w, h, sky);
        scene(c, w, h);
        c.Restore();
        using var edge = Stroke(Palette.Outline, outline);
        c.DrawRoundRect(frame, radius, radius, edge);
    }

    private static void Hill(SKCanvas c, float w, float h, float top, float left, float right, SKColor color)
    {
        using var path = new SKPath();
        path.MoveTo(left, h);
        // The crest is lower than top, because a quadratic curve only goes halfway to its control
        // point: it works out at 0.8 of top plus 0.2 of h. With h at 100 and top at 55 the control
        // point is at 28 and the crest at 64.
        path.QuadTo((left + right) / 2, top - (h - top) * 0.6f, right, h);
        path.Close();
        using var paint = Fill(color);
        c.DrawPath(path, paint);
    }

    private static void Sun(SKCanvas c, float x, float y, float r, SKColor color)
    {
        // The translucent halo is half as wide again as the disc and goes first, so the disc
        // covers its middle.
        using var glow = Fill(color.WithAlpha(90));
        c.DrawCircle(x, y, r * 1.5f, glow);
        using var sun = Fill(color);
        c.DrawCircle(x, y, r, sun);
    }

    private static void Conifer(SKCanvas c, float x, float ground, float height, SKColor leaves, SKColor? snow = null)
    {
        // The ground value is the foot of the trunk. The trunk rises 0.2 of the height, and the
        // lowest tier ends 0.14 above the ground, so the top of the trunk is hidden.
        using var trunk = Fill(Palette.Trunk);
        c.DrawRect(x - height * 0.05f, ground - height * 0.2f, height * 0.1f, height * 0.2f, trunk);
        for (var i = 0; i < 3; i++)
        {
            // Tiers are drawn from the top down, each wider and overlapping the one before. Their
            // tips stand at 1, 0.78 and 0.56 of the height and their bases at 0.58, 0.36 and 0.14,
            // so a lower tip covers part of the tier above it.
            var top = ground - height * (1f - i * 0.22f);
            var half = height * (0.2f + i * 0.08f);
            using var tier = new SKPath();
            tier.MoveTo(x, top);
            tier.LineTo(x + half, top + height * 0.42f);
            tier.LineTo(x - half, top + height * 0.42f);
            tier.Close();
            using var paint = Fill(leaves);
            c.DrawPath(tier, paint);
            // Without a snow colour the tree stays plain. The cap's sides run along the tier's
            // own: at 0.19 of the tier's 0.42 depth the tier is about 0.45 of its full width.
            // Drawing it inside the loop lets the next tier cover whatever it overlaps.
            if (snow is { } white)
            {
                using var cap = new SKPath();
                cap.MoveTo(x, top);
                cap.LineTo(x + half * 0.45f, top + height * 0.19f);
                cap.LineTo(x - half * 0.45f, top + height * 0.19f);
                cap.Close();
                using var snowPaint = Fill(white);
                c.DrawPath(cap, snowPaint);
            }
        }
    }

    public static void WorldForest(SKCanvas c, int w, int h) => Landscape(c, w, h, Palette.SkyTop, Palette.SkyBottom, (k, fw, fh) =>
    {
        // The scene is painted from back to front. Sizes of round things come from the height
        // alone, so the sun and bushes stay circles in an image of other proportions.
        Sun(k, fw * 0.78f, fh * 0.22f, fh * 0.09f, Palette.Sun);
        // The hills start or end outside the image, where the frame's clip cuts them, and the
        // grass strip covers their feet. The trees stand slightly below the top edge of that
        // strip.
        Hill(k, fw, fh, fh * 0.55f, -fw * 0.2f, fw * 0.7f, Palette.HillFar);
        Hill(k, fw, fh, fh * 0.62f, fw * 0.3f, fw * 1.3f, Palette.HillMiddle);
        using (var grass = Vertical(fh * 0.78f, fh, Palette.GrassLight, Palette.GrassDark)) k.DrawRect(0, fh * 0.78f, fw, fh * 0.22f, grass);
        Conifer(k, fw * 0.2f, fh * 0.82f, fh * 0.5f, Palette.LeavesDark);
        Conifer(k, fw * 0.36f, fh * 0.84f, fh * 0.38f, Palette.Leaves);
        using var bush = Fill(Palette.LeavesLight);
        k.DrawCircle(fw * 0.7f, fh * 0.82f, fh * 0.08f, bush);
        k.DrawCircle(fw * 0.78f, fh * 0.8f, fh * 0.1f, bush);
    });

    public static void WorldDesert(SKCanvas c, int w, int h) => Landscape(c, w, h, DesertSky, SandLight, (k, fw, fh) =>
    {
        Sun(k, fw * 0.25f, fh * 0.25f, fh * 0.12f, Palette.Sun);
        Hill(k, fw, fh, fh * 0.6f, -fw * 0.3f, fw * 0.8f, Sand);
        Hill(k, fw, fh, fh * 0.7f, fw * 0.2f, fw * 1.4f, SandDark);
        using (var floor = Vertical(fh * 0.82f, fh, SandLight, Sand)) k.DrawRect(0, fh * 0.82f, fw, fh * 0.18f, floor);
        // A cactus with two arms.
        using var cactus = Stroke(Cactus, fh * 0.07f);
        var x = fw * 0.68f;
        // The trunk goes from the ground up; each arm is a short upright and a level line back to
        // the trunk. The left upright stops 0.04 of the height above its level line, but the round
        // caps and half the line's width close that gap, being 0.035 each.
        k.DrawLine(x, fh * 0.86f, x, fh * 0.46f, cactus);
        k.DrawLine(x - fw * 0.07f, fh * 0.62f, x - fw * 0.07f, fh * 0.54f, cactus);
        k.DrawLine(x - fw * 0.07f, fh * 0.66f, x, fh * 0.66f, cactus);
        k.DrawLine(x + fw * 0.07f, fh * 0.58f, x + fw * 0.07f, fh * 0.5f, cactus);
        k.DrawLine(x + fw * 0.07f, fh * 0.6f, x, fh * 0.6f, cactus);
    });

    public static void WorldSnow(SKCanvas c, int w, int h) => Landscape(c, w, h, SnowSky, Snow, (k, fw, fh) =>
    {
        Hill(k, fw, fh, fh * 0.5f, -fw * 0.1f, fw * 0.9f, SnowShade);
        Hill(k, fw, fh, fh * 0.64f, fw * 0.3f, fw * 1.3f, Snow);
        using (var floor = Vertical(fh * 0.8f, fh, Snow, SnowShade)) k.DrawRect(0, fh * 0.8f, fw, fh * 0.2f, floor);
        // These trees pass a snow colour, so each tier gets a white cap, unlike the trees in the
        // forest.
        Conifer(k, fw * 0.22f, fh * 0.84f, fh * 0.46f, Pine, Snow);
        Conifer(k, fw * 0.76f, fh * 0.86f, fh * 0.36f, Pine, Snow);
        // Falling flakes, the same on every draw.
        var random = new ArtRandom("snow");
        using var flake = Fill(SKColors.White.WithAlpha(230));
        // The flakes come last, so they fall in front of the trees, and they keep to the upper 70
        // percent of the picture. Each one takes three random values in the order x, y, radius.
        // The radius is 1 to 2 percent of the height, but never under one pixel.
        for (var i = 0; i < 14; i++) k.DrawCircle(random.Range(0, fw), random.Range(0, fh * 0.7f), Math.Max(1f, fh * random.Range(0.01f, 0.02f)), flake);
    });
    /// <summary>A level's square tile on the grid: a glossy green board with rounded corners and some depth.</summary>
    public static void LevelTile(SKCanvas c, int w, int h) =>
        Tile(c, w, h, Palette.ButtonLight, Palette.Button, Palette.ButtonDark, Palette.ButtonDeep);

    /// <summary>The tile of a level not yet open: the same board in weathered grey-brown.</summary>
    public static void LevelTileLocked(SKCanvas c, int w, int h) =>
        Tile(c, w, h, new SKColor(0xB9, 0xA8, 0x93), new SKColor(0x95, 0x84, 0x70), new SKColor(0x77, 0x68, 0x58), new SKColor(0x57, 0x4B, 0x3F));

    /// <summary>
    /// The corner radius is a fifth of the shorter side, so the tile stays a rounded board instead
    /// of turning into a pill. At 100 by 100 the face spans 1.75 to 92.25 from top to bottom and
    /// the deep copy 7.75 to 98.25, which with half the outline ends exactly at 100.
    /// </summary>
    private static void Tile(SKCanvas c, int w, int h, SKColor light, SKColor mid, SKColor dark, SKColor deep)
    {
        var m = Math.Min(w, h);
        var outline = Math.Max(1.5f, m * 0.035f);
        var depth = m * 0.06f;
        var body = new SKRect(outline / 2, outline / 2, w - outline / 2, h - outline / 2 - depth);
        var r = m * 0.2f;
        var under = body;
        under.Offset(0, depth);
        using (var rim = Fill(deep)) c.DrawRoundRect(under, r, r, rim);
        using (var edgeUnder = Stroke(Palette.Outline, outline)) c.DrawRoundRect(under, r, r, edgeUnder);
        using (var face = Vertical(body.Top, body.Bottom, light, mid, dark)) c.DrawRoundRect(body, r, r, face);
        using (var edge = Stroke(Palette.Outline, outline)) c.DrawRoundRect(body, r, r, edge);
        var gloss = new SKRect(body.Left + body.Width * 0.1f, body.Top + body.Height * 0.06f, body.Right - body.Width * 0.1f, body.Top + body.Height * 0.36f);
        using var shine = Vertical(gloss.Top, gloss.Bottom, SKColors.White.WithAlpha(120), SKColors.White.WithAlpha(10));
        c.DrawRoundRect(gloss, gloss.Height / 2f, gloss.Height / 2f, shine);
    }

    /// <summary>A padlock: a shackle over a body with a dark keyhole.</summary>
    public static void IconLock(SKCanvas c, int w, int h)
    {
        Symbol(c, w, h, (k, m, fill, stroke) =>
        {
            using var shackle = new SKPath();
            shackle.MoveTo(m * 0.35f, m * 0.45f);
            shackle.LineTo(m * 0.35f, m * 0.35f);
            // The arc begins at 180 degrees, exactly where the left leg ends, and sweeps over the
            // top to the start of the right leg. The legs run down to 0.45 of the side, under the
            // body's top edge at 0.43, so the parts join.
            shackle.ArcTo(new SKRect(m * 0.35f, m * 0.2f, m * 0.65f, m * 0.5f), 180, 180, false);
            shackle.LineTo(m * 0.65f, m * 0.45f);
            k.DrawPath(shackle, stroke);
            k.DrawRoundRect(new SKRect(m * 0.27f, m * 0.43f, m * 0.73f, m * 0.78f), m * 0.06f, m * 0.06f, fill);
        });
        // The keyhole stays outside Symbol, whose second pass would paint it cream. Symbol's
        // translation is undone by then, so the offset is worked out again here: a 200 by 100
        // image gives side 100, x 50 and y 0.
        var side = Math.Min(w, h);
        var x = (w - side) / 2f;
        var y = (h - side) / 2f;
        using var keyhole = Fill(Palette.Outline);
        c.DrawCircle(x + side * 0.5f, y + side * 0.57f, side * 0.05f, keyhole);
        c.DrawRect(new SKRect(x + side * 0.485f, y + side * 0.58f, x + side * 0.515f, y + side * 0.68f), keyhole);
    }

    /// <summary>A house with a pointed roof and a door: back to the main menu.</summary>
    public static void IconHome(SKCanvas c, int w, int h)
    {
        Symbol(c, w, h, (k, m, fill, _) =>
        {
            using var house = new SKPath();
            house.MoveTo(m * 0.5f, m * 0.22f);
            house.LineTo(m * 0.78f, m * 0.48f);
            house.LineTo(m * 0.7f, m * 0.48f);
            house.LineTo(m * 0.7f, m * 0.76f);
            house.LineTo(m * 0.3f, m * 0.76f);
            house.LineTo(m * 0.3f, m * 0.48f);
            house.LineTo(m * 0.22f, m * 0.48f);
            house.Close();
            k.DrawPath(house, fill);
        });
        // The door is added after Symbol for the same reason as the padlock's keyhole: it must
        // stay dark on the finished cream shape. Its foot is level with the base of the house at
        // 0.76.
        var side = Math.Min(w, h);
        var x = (w - side) / 2f;
        var y = (h - side) / 2f;
        using var door = Fill(Palette.Outline);
        c.DrawRoundRect(new SKRect(x + side * 0.44f, y + side * 0.56f, x + side * 0.56f, y + side * 0.76f), side * 0.02f, side * 0.02f, door);
    }

    /// <summary>The next page's arrow turned round: back one page.</summary>
    public static void IconPrev(SKCanvas c, int w, int h)
    {
        c.Save();
        // Flips x about the middle of the image, so a point at x lands at w - x and the centred
        // arrow stays centred. A change to the forward arrow therefore shows here too.
        c.Scale(-1, 1, w / 2f, h / 2f);
        IconForward(c, w, h);
        c.Restore();
    }

    /// <summary>A page of the grid in the row of page icons: a small cream dot with an outline.</summary>
    public static void PageDot(SKCanvas c, int w, int h) => Dot(c, w, h, Palette.CreamDark, Palette.Cream);

    /// <summary>The page on show: a gold dot.</summary>
    public static void PageDotOn(SKCanvas c, int w, int h) => Dot(c, w, h, Palette.StarDark, Palette.StarLight);

    private static void Dot(SKCanvas c, int w, int h, SKColor dark, SKColor light)
    {
        var m = Math.Min(w, h);
        var outline = Math.Max(1.5f, m * 0.1f);
        // The radius leaves a full outline of room but the edge takes only half of it: at 20
        // pixels the outline is 2, the radius 8, and the edge ends at 9, one pixel inside the
        // image.
        var r = m / 2f - outline;
        // The light colour is centred up and to the left by 0.3 of the radius. The far rim is
        // about 1.42 radii from there, beyond the gradient's 1.3, so the lower right reaches the
        // full dark colour.
        using (var body = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f - r * 0.3f, h / 2f - r * 0.3f), r * 1.3f, [light, dark], SKShaderTileMode.Clamp),
        })
        {
            c.DrawCircle(w / 2f, h / 2f, r, body);
        }
        using var edge = Stroke(Palette.Outline, outline);
        c.DrawCircle(w / 2f, h / 2f, r, edge);
    }
}
