using System.Numerics;
using Glassfall.Desktop.Text;
using EngineColor = Glassfall.Engine.Rendering.Color;

namespace Glassfall.Desktop.Rendering;

/// <summary>What a batch is textured with: drawn art, a soft-edged disc, plain white for flat colour, a rasterised
/// text, a frame of a GIF (see <see cref="GifImages"/>), or a white bar across a line whose long edges fade out over
/// a texel, so a line's sides come out smooth at any angle.</summary>
public enum TextureKind
{
    Art,
    Disc,
    White,
    Text,
    Gif,
    Feather,
}

/// <summary>
/// A texture at the pixel size it will be drawn at (already bucketed), so art stays crisp. Art larger than
/// a GPU texture is asked for in parts: the art is painted at its full <see cref="Width"/> × <see cref="Height"/>
/// and the part from (<see cref="X"/>, <see cref="Y"/>) of <see cref="PartWidth"/> × <see cref="PartHeight"/> pixels
/// becomes the texture. A text texture is made from its <see cref="Text"/> block, which also fixes its size. Whole
/// art may have a clear border of <see cref="Pad"/> texels round it, outside its <see cref="Width"/> × <see cref="Height"/>.
/// </summary>
public readonly record struct TextureRequest(TextureKind Kind, string Key, int Width, int Height, int X = 0, int Y = 0, int PartWidth = 0, int PartHeight = 0,
    TextBlock? Text = null, int Pad = 0)
{
    public static readonly TextureRequest White = new(TextureKind.White, "", 4, 4);

    public int TextureWidth => PartWidth > 0 ? PartWidth : Width + 2 * Pad;

    public int TextureHeight => PartHeight > 0 ? PartHeight : Height + 2 * Pad;

    /// <summary>The part of the art painted at <see cref="Width"/> × <see cref="Height"/> that the texture holds,
    /// its border included.</summary>
    public SkiaSharp.SKRectI Part => PartWidth > 0
        ? SkiaSharp.SKRectI.Create(X, Y, PartWidth, PartHeight)
        : SkiaSharp.SKRectI.Create(-Pad, -Pad, TextureWidth, TextureHeight);
}

/// <summary>A corner of a triangle in window pixels (origin top left), with straight (not premultiplied) colour.</summary>
public readonly record struct DrawVertex(Vector2 Position, Vector2 Uv, EngineColor Color);

/// <summary>
/// A run of triangles (three vertices each) that share one texture. An <see cref="Additive"/> run adds its colour
/// to what lies below, covering nothing: the light over a button under the pointer.
/// </summary>
public readonly record struct DrawBatch(TextureRequest Texture, int First, int Count, bool Additive = false);
