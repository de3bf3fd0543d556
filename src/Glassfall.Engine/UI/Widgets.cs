using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;

namespace Glassfall.Engine.UI;

/// <summary>A line of text on a panel: the string, its size in reference-canvas pixels and line spacing.</summary>
public sealed class Text : Component
{
    public string Value { get; set; } = "";

    public int FontSize { get; set; } = 32;

    public float LineSpacing { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;
}

/// <summary>A panel image: an art key and a tint.</summary>
public sealed class Image : Component
{
    public string? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;
}
