using System.Numerics;
using Glassfall.Engine.Scenes;

namespace Glassfall.Engine.Rendering;

/// <summary>
/// An orthographic 2D camera. <see cref="OrthographicSize"/> is half the visible height in world units; the
/// picture is always 16:9 (the host letterboxes it). Viewport coordinates run 0 to 1 from the bottom left.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = Color.FromRgb(0x87CEEB);

    public float Aspect => Screen.TargetAspect;

    private Screen Screen => Engine.Screen;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Transform.Position;
        var h = OrthographicSize * 2f;
        var w = h * Aspect;
        return new Vector3((world.X - c.X) / w + 0.5f, (world.Y - c.Y) / h + 0.5f, world.Z - c.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var c = Transform.Position;
        var h = OrthographicSize * 2f;
        var w = h * Aspect;
        return new Vector3(c.X + (viewport.X - 0.5f) * w, c.Y + (viewport.Y - 0.5f) * h, c.Z + viewport.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var vp = Screen.Viewport;
        return new Vector3(vp.X + v.X * vp.Width, vp.Y + (1f - v.Y) * vp.Height, v.Z);
    }

    /// <summary>Converts window pixels (origin top left) to a world point; z is the camera's z plus <paramref name="screen"/>.Z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var vp = Screen.Viewport;
        var v = new Vector3((screen.X - vp.X) / vp.Width, 1f - (screen.Y - vp.Y) / vp.Height, screen.Z);
        return ViewportToWorldPoint(v);
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(new Vector3(screen, 0));

    /// <summary>World units per window pixel at the current zoom.</summary>
    public float WorldUnitsPerPixel => OrthographicSize * 2f / Screen.Viewport.Height;
}
