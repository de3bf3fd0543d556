using SkiaSharp;

namespace Glassfall.Desktop.Art;

/// <summary>
/// The program's icon, painted by code like the rest of the art: a rounded tile of sky over a green hill, a
/// glass bottle standing on it and the red ball flying at it. Written as PNGs of the usual sizes and as a
/// Windows ICO holding them, for the installable builds.
/// </summary>
internal static class IconArt
{
    /// <summary>The square sizes written as PNGs; the ICO takes those up to 256.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    public const string Name = "glassfall";

    public static SKBitmap Render(int size)
    {
        var bitmap = new SKBitmap(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var c = new SKCanvas(bitmap);
        c.Clear(SKColors.Transparent);
        float s = size;
        var corner = s * 0.2f;
        using var tile = new SKPath();
        tile.AddRoundRect(SKRect.Create(s * 0.02f, s * 0.02f, s * 0.96f, s * 0.96f), corner, corner);
        c.Save();
        c.ClipPath(tile, antialias: true);
        using (var sky = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, s),
                [Palette.SkyTop, Palette.SkyMiddle, Palette.SkyBottom], [0f, 0.6f, 1f], SKShaderTileMode.Clamp),
        })
        {
            c.DrawRect(0, 0, s, s, sky);
        }
        using (var hill = new SKPath())
        using (var grass = new SKPaint { IsAntialias = true, Color = Palette.Grass })
        using (var soil = new SKPaint { IsAntialias = true, Color = Palette.Soil })
        {
            hill.MoveTo(0, s * 0.8f);
            hill.CubicTo(s * 0.3f, s * 0.7f, s * 0.7f, s * 0.7f, s, s * 0.78f);
            hill.LineTo(s, s);
            hill.LineTo(0, s);
            hill.Close();
            c.DrawPath(hill, grass);
            c.DrawRect(0, s * 0.9f, s, s * 0.1f, soil);
        }
        // The bottle on the hill, right of the middle.
        Paint(c, PropArt.Bottle, SKRect.Create(s * 0.5f, s * 0.18f, s * 0.26f, s * 0.58f));
        // The ball coming in from the upper left, with a short trail behind it.
        using (var trail = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeWidth = s * 0.12f,
            Shader = SKShader.CreateLinearGradient(new SKPoint(s * 0.08f, s * 0.5f), new SKPoint(s * 0.3f, s * 0.38f),
                [SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(170)], SKShaderTileMode.Clamp),
        })
        {
            c.DrawLine(s * 0.08f, s * 0.52f, s * 0.3f, s * 0.39f, trail);
        }
        Paint(c, PropArt.Ball, SKRect.Create(s * 0.2f, s * 0.24f, s * 0.26f, s * 0.26f));
        c.Restore();
        // A dark rim keeps the tile apart from a light desktop.
        using var rim = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1f, s * 0.025f), Color = Palette.Outline,
        };
        c.DrawPath(tile, rim);
        return bitmap;
    }

    /// <summary>Writes glassfall-N.png for every size and glassfall.ico into <paramref name="folder"/>.</summary>
    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var inIco = new List<(int Size, byte[] Png)>();
        foreach (var size in Sizes)
        {
            using var bitmap = Render(size);
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            var png = data.ToArray();
            File.WriteAllBytes(Path.Combine(folder, $"{Name}-{size}.png"), png);
            if (size <= 256) inIco.Add((size, png));
        }
        File.WriteAllBytes(Path.Combine(folder, Name + ".ico"), Ico(inIco));
    }

    /// <summary>An ICO file whose images are PNGs (as every Windows since Vista reads them).</summary>
    internal static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        var offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            // A side of 256 is written as 0.
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return stream.ToArray();
    }

    private static void Paint(SKCanvas c, Action<SKCanvas, int, int> painter, SKRect where)
    {
        // The painters draw into a w × h box from the origin; small boxes are drawn larger and scaled down so
        // outlines keep their weight.
        var w = Math.Max(16, (int)MathF.Ceiling(where.Width));
        var h = Math.Max(16, (int)MathF.Ceiling(where.Height));
        c.Save();
        c.Translate(where.Left, where.Top);
        c.Scale(where.Width / w, where.Height / h);
        painter(c, w, h);
        c.Restore();
    }
}
