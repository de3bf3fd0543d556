using System.Numerics;

namespace Glassfall.Engine.Rendering;

/// <summary>
/// The window's drawable size in pixels and the letterboxed 16:9 area inside it where the game is drawn.
/// Screen positions are window pixels with the origin at the top left.
/// </summary>
public sealed class Screen
{
    public const float TargetAspect = 16f / 9f;
    public const int ReferenceWidth = 1280;
    public const int ReferenceHeight = 720;

    public int Width { get; private set; } = ReferenceWidth;

    public int Height { get; private set; } = ReferenceHeight;

    /// <summary>The letterboxed game area: left, top, width, height in window pixels.</summary>
    public (float X, float Y, float Width, float Height) Viewport { get; private set; } = (0, 0, ReferenceWidth, ReferenceHeight);

    public event Action? Resized;

    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        float vw = width, vh = height;
        if (width / (float)height > TargetAspect) vw = height * TargetAspect;
        else vh = width / TargetAspect;
        Viewport = ((width - vw) / 2f, (height - vh) / 2f, vw, vh);
        Resized?.Invoke();
    }

    /// <summary>Pixels of the game area per pixel of the 1280×720 reference canvas.</summary>
    public float ReferenceScale => Viewport.Width / ReferenceWidth;

    /// <summary>Converts a point of the 1280×720 reference canvas (origin top left) to window pixels.</summary>
    public Vector2 ReferenceToScreen(Vector2 reference) =>
        new(Viewport.X + reference.X * ReferenceScale, Viewport.Y + reference.Y * ReferenceScale);

    public Vector2 ScreenToReference(Vector2 screen) =>
        new((screen.X - Viewport.X) / ReferenceScale, (screen.Y - Viewport.Y) / ReferenceScale);
}
