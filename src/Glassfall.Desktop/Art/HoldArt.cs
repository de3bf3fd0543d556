using SkiaSharp;

namespace Glassfall.Desktop.Art;

/// <summary>
/// What holds the scenery up and guides it: iron posts under shelves, the dark timber of gallows and windmill
/// towers, and the rails moving pieces run along. They stand behind what is played with, so they are darker and
/// plainer than the planks and stones in front.
/// </summary>
internal static class HoldArt
{
    private static readonly SKColor IronLight = new(0x8A, 0x90, 0x96);
    private static readonly SKColor Iron = new(0x5A, 0x60, 0x66);
    private static readonly SKColor IronDark = new(0x35, 0x39, 0x3E);
    private static readonly SKColor TimberLight = new(0xA0, 0x72, 0x48);
    private static readonly SKColor Timber = new(0x7E, 0x55, 0x32);
    private static readonly SKColor TimberDark = new(0x55, 0x37, 0x1E);

    /// <summary>
    /// Art that runs along its length (planks, timbers, rails) is painted lying; a standing picture is the lying one
    /// turned a quarter, its lit top edge to the left. True when it was painted so.
    /// </summary>
    public static bool DrawnLengthwise(SKCanvas c, int w, int h, Action<SKCanvas, int, int> lying)
    {
        if (h <= w) return false;
        c.Save();
        c.Translate(0, h);
        c.RotateDegrees(-90);
        lying(c, h, w);
        c.Restore();
        return true;
    }

    /// <summary>A slim iron post standing on a foot plate, with a cap plate under what it holds.</summary>
    public static void Post(SKCanvas c, int w, int h)
    {
        var plate = Math.Max(2f, Math.Min(w * 0.55f, h * 0.2f));
        var pole = new SKRect(w * 0.22f, plate * 0.5f, w * 0.78f, h - plate * 0.5f);
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0),
                [IronLight, Iron, IronDark], [0f, 0.4f, 1f], SKShaderTileMode.Clamp),
        };
        using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1f, w * 0.08f), Color = IronDark };
        c.DrawRect(pole, fill);
        c.DrawRect(pole, outline);
        // The plates are as wide as the post's picture; rivets mark where they are bolted.
        foreach (var (top, bottom) in new[] { (0f, plate), (h - plate, (float)h) })
        {
            var rect = new SKRect(0.5f, top + 0.5f, w - 0.5f, bottom - 0.5f);
            c.DrawRoundRect(rect, plate * 0.25f, plate * 0.25f, fill);
            c.DrawRoundRect(rect, plate * 0.25f, plate * 0.25f, outline);
        }
        // A ring every so often along the pole, as a pipe's joints.
        using var ring = new SKPaint { IsAntialias = true, Color = IronDark.WithAlpha(200) };
        var step = Math.Max(w * 4f, 8f);
        for (var y = plate + step; y < h - plate - step / 2f; y += step) c.DrawRect(pole.Left - w * 0.08f, y, pole.Width + w * 0.16f, Math.Max(1f, w * 0.12f), ring);
    }

    /// <summary>A squared timber of a frame: dark wood with its grain along the length and a bolt at each end.</summary>
    public static void Beam(SKCanvas c, int w, int h)
    {
        if (DrawnLengthwise(c, w, h, Beam)) return;
        var u = h;
        var outlineWidth = Math.Max(1f, u * 0.08f);
        var rect = new SKRect(outlineWidth / 2, outlineWidth / 2, w - outlineWidth / 2, h - outlineWidth / 2);
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [TimberLight, Timber, TimberDark], [0f, 0.45f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawRect(rect, fill);
        var rng = new ArtRandom("beam", w * 17 + h);
        using var grain = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1f, u * 0.05f),
            Color = TimberDark.WithAlpha(170), StrokeCap = SKStrokeCap.Round,
        };
        for (var i = 0; i < 3; i++)
        {
            var y = h * (0.25f + 0.25f * i);
            var x = rng.Range(0, u * 2f);
            while (x < w)
            {
                var len = u * rng.Range(3f, 7f);
                c.DrawLine(x, y + rng.Range(-0.05f, 0.05f) * u, Math.Min(w, x + len), y + rng.Range(-0.05f, 0.05f) * u, grain);
                x += len + u * rng.Range(0.5f, 1.5f);
            }
        }
        using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = outlineWidth, Color = Palette.Outline };
        c.DrawRect(rect, outline);
        if (w >= h * 2f)
        {
            using var bolt = new SKPaint { IsAntialias = true, Color = IronDark };
            using var shine = new SKPaint { IsAntialias = true, Color = IronLight };
            foreach (var x in new[] { u * 0.5f, w - u * 0.5f })
            {
                var r = Math.Max(1f, u * 0.16f);
                c.DrawCircle(x, h * 0.5f, r, bolt);
                c.DrawCircle(x - r * 0.3f, h * 0.5f - r * 0.3f, r * 0.4f, shine);
            }
        }
    }

    /// <summary>A rail along the picture's length: a rounded iron bar with a bright running face, sleepers across
    /// it and a stop at each end. The game tints it faint.</summary>
    public static void Rail(SKCanvas c, int w, int h)
    {
        if (DrawnLengthwise(c, w, h, Rail)) return;
        var r = h / 2f;
        var bar = new SKRect(r * 0.5f, h * 0.25f, w - r * 0.5f, h * 0.75f);
        using var sleeper = new SKPaint { IsAntialias = true, Color = TimberDark };
        var step = Math.Max(h * 3f, 6f);
        for (var x = r * 2f; x < w - r * 2f; x += step) c.DrawRect(x, 0, Math.Max(1f, h * 0.35f), h, sleeper);
        using var iron = new SKPaint { IsAntialias = true, Color = IronDark };
        c.DrawRoundRect(bar, bar.Height / 2f, bar.Height / 2f, iron);
        using var face = new SKPaint { IsAntialias = true, Color = IronLight };
        c.DrawRect(bar.Left + r, bar.Top + bar.Height * 0.2f, bar.Width - 2f * r, Math.Max(1f, bar.Height * 0.3f), face);
        foreach (var x in new[] { r, w - r })
        {
            c.DrawCircle(x, r, r, iron);
            c.DrawCircle(x - r * 0.25f, r * 0.75f, r * 0.4f, face);
        }
    }
}
