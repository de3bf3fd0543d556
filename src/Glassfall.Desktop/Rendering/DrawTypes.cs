using System.Numerics;
using EngineColor = Glassfall.Engine.Rendering.Color;

namespace Glassfall.Desktop.Rendering;

/// <summary>What a batch is textured with: drawn art, a soft-edged disc, or plain white for flat colour.</summary>
public enum TextureKind
{
    Art,
    Disc,
    White,
}

/// <summary>A texture at the pixel size it will be drawn at (already bucketed), so art stays crisp.</summary>
public readonly record struct TextureRequest(TextureKind Kind, string Key, int Width, int Height)
{
    public static readonly TextureRequest White = new(TextureKind.White, "", 4, 4);
}

/// <summary>A corner of a triangle in window pixels (origin top left), with straight (not premultiplied) colour.</summary>
public readonly record struct DrawVertex(Vector2 Position, Vector2 Uv, EngineColor Color);

/// <summary>A run of triangles (three vertices each) that share one texture.</summary>
public readonly record struct DrawBatch(TextureRequest Texture, int First, int Count);
