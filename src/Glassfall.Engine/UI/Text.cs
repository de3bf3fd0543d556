using System.Numerics;

namespace Glassfall.Engine.UI;

/// <summary>Where a text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A text on a panel. The engine only keeps what to write; the host shapes and draws it inside the object's
/// rectangle. Open for texts that bend their glyphs (see <see cref="ModifyVertices"/>).
/// </summary>
public class Text : Graphic
{
    public Text()
        : base(raycastTarget: false)
    {
    }

    public string Value { get; set; } = "";

    /// <summary>In reference-canvas pixels; the host multiplies it by the canvas scale and any scale above.</summary>
    public int FontSize { get; set; } = 32;

    /// <summary>Multiplies the font's own line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool Bold { get; set; }

    /// <summary>
    /// The host shrinks a text that does not fit its rectangle, wrapped, until it does, though never below
    /// <see cref="MinFontSize"/>; <see cref="FontSize"/> is then the largest size it is drawn at.
    /// </summary>
    public bool BestFit { get; set; }

    /// <summary>The smallest size, in reference-canvas pixels, that <see cref="BestFit"/> shrinks a text to.</summary>
    public int MinFontSize { get; set; } = 10;

    /// <summary>
    /// Called by the host after it laid the glyphs out, with every glyph corner in the text's own units (relative
    /// to its pivot, y up, before any scale); a derived text may move them. The plain text leaves them.
    /// </summary>
    public virtual void ModifyVertices(Span<Vector2> vertices)
    {
    }
}
