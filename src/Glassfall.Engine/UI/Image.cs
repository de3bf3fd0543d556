using System.Numerics;

namespace Glassfall.Engine.UI;

public enum ImageType
{
    Simple,
    Filled,
}

public enum FillMethod
{
    /// <summary>A sweep round the centre, clockwise from the top.</summary>
    Radial360,
}

/// <summary>A panel image: an art key drawn in the object's rectangle with a tint, whole or partly filled.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Image()
        : base(raycastTarget: true)
    {
    }

    /// <summary>The art key the host draws; none draws a plain rectangle in the tint.</summary>
    public string? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>How much of a filled image shows, from 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The host fits the art inside the rectangle keeping its proportions, instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// The shown part of a radial fill as a fan: the centre of <paramref name="rect"/> first, then the outline from
    /// the top middle clockwise as far as <paramref name="amount"/> goes. Works in window pixels (y down). The sweep
    /// is measured in the rectangle's own square, so an eighth always reaches a corner whatever the proportions.
    /// Empty for nothing shown.
    /// </summary>
    public static Vector2[] RadialFillPolygon(UIRect rect, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return Array.Empty<Vector2>();
        var center = rect.Center;
        var half = rect.Size / 2f;
        Vector2 Place(Vector2 unit) => center + unit * half;

        var points = new List<Vector2>(7) { center, Place(new Vector2(0, -1)) };
        // The square's corners, clockwise from the top right, at each eighth past the top.
        ReadOnlySpan<float> cornerAt = [0.125f, 0.375f, 0.625f, 0.875f];
        Span<Vector2> corners = [new(1, -1), new(1, 1), new(-1, 1), new(-1, -1)];
        for (var i = 0; i < 4 && cornerAt[i] < amount; i++) points.Add(Place(corners[i]));

        var angle = amount * 2f * MathF.PI;
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var onSquare = dir / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
        points.Add(Place(onSquare));
        return points.ToArray();
    }
}
