using SkiaSharp;

namespace Glassfall.Desktop.Text;

/// <summary>
/// Lays out and rasterises texts. Layouts are kept by their block, so a text shown frame after frame is
/// shaped once; the cache forgets everything when it grows past <see cref="MaxLayouts"/> (texts change
/// rarely, a countdown at most once a second).
/// </summary>
public sealed class TextRenderer : IDisposable
{
    public const int MaxLayouts = 512;

    private readonly TextShaper _shaper = new();
    private readonly Dictionary<TextBlock, TextLayout> _layouts = new();

    public TextLayout Layout(TextBlock block)
    {
        if (_layouts.TryGetValue(block, out var layout)) return layout;
        if (_layouts.Count >= MaxLayouts) _layouts.Clear();
        layout = TextLayout.Create(block, _shaper);
        _layouts[block] = layout;
        return layout;
    }

    /// <summary>The block in white on transparent (premultiplied RGBA), the block's top left at (pad, pad).</summary>
    public SKBitmap Render(TextBlock block) => Render(Layout(block));

    public static SKBitmap Render(TextLayout layout)
    {
        var bitmap = new SKBitmap(new SKImageInfo(layout.TextureWidth, layout.TextureHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        foreach (var (run, positions) in layout.PlacedRuns())
        {
            if (run.Glyphs.Length == 0) continue;
            using var font = TextShaper.Font(run.Face, run.Bold, layout.Block.PixelSize);
            using var builder = new SKTextBlobBuilder();
            for (var i = 0; i < positions.Length; i++) positions[i].Offset(layout.Pad, layout.Pad);
            builder.AddPositionedRun(run.Glyphs, font, positions);
            using var blob = builder.Build();
            if (blob != null) canvas.DrawText(blob, 0, 0, paint);
        }
        canvas.Flush();
        return bitmap;
    }

    public void Dispose()
    {
        _layouts.Clear();
        _shaper.Dispose();
    }
}
