using System.Numerics;
using Glassfall.Desktop.Art;
using Glassfall.Engine.UI;
using EngineColor = Glassfall.Engine.Rendering.Color;

namespace Glassfall.Desktop.Rendering;

/// <summary>
/// The focus ring: a light band with a dark edge just outside the focused button, round around the round buttons
/// and with rounded corners around the others, drawn over the button and its light so it shows on any art.
/// </summary>
public sealed partial class UIDrawBuilder
{
    /// <summary>Canvas units between the button's edge and the ring, and the ring's width.</summary>
    public const float RingGap = 5f;
    public const float RingWidth = 7f;

    public static readonly EngineColor RingLight = new(1f, 0.86f, 0.2f, 1f);
    public static readonly EngineColor RingEdge = new(0.12f, 0.1f, 0.2f, 0.85f);

    private const int CornerSteps = 10;

    private void AddFocusRing(UIFocusRing ring)
    {
        var rect = ring.ScreenRect;
        var round = ring.Target is Image { Sprite: "button" };
        if (ring.Target is Image { PreserveAspect: true, Sprite: { } key } && ArtBook.Aspect(key) is { } aspect) rect = Fit(rect, aspect);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var s = ring.Scale;
        var radius = round ? Math.Min(rect.Width, rect.Height) / 2f : Math.Min(rect.Width, rect.Height) * 0.12f;
        var gap = RingGap * s;
        var width = RingWidth * s;
        var edge = Math.Max(2f, 2f * s);
        AddBand(rect, radius, gap - edge, gap + width + edge, RingEdge);
        AddBand(rect, radius, gap, gap + width, RingLight);
        // The item it rings says so in the description of the screen.
        for (var i = _drawn.Count - 1; i >= 0; i--)
        {
            if (_drawn[i].Item.Graphic != ring.Target) continue;
            _drawn[i] = _drawn[i] with { Focused = true };
            break;
        }
    }

    /// <summary>The band between two outlines of a rounded rectangle, <paramref name="inner"/> and <paramref name="outer"/> outside it.</summary>
    private void AddBand(UIRect rect, float radius, float inner, float outer, EngineColor color)
    {
        var a = _bandInner;
        var b = _bandOuter;
        Outline(rect, radius, inner, a);
        Outline(rect, radius, outer, b);
        for (var i = 0; i < a.Count; i++)
        {
            var j = (i + 1) % a.Count;
            AddQuad(TextureRequest.White,
                new DrawVertex(a[i], new Vector2(0.5f), color), new DrawVertex(b[i], new Vector2(0.5f), color),
                new DrawVertex(b[j], new Vector2(0.5f), color), new DrawVertex(a[j], new Vector2(0.5f), color));
        }
    }

    // The two outlines of a band, kept from frame to frame.
    private readonly List<Vector2> _bandInner = new(4 * (CornerSteps + 1));
    private readonly List<Vector2> _bandOuter = new(4 * (CornerSteps + 1));

    /// <summary>Points round a rounded rectangle grown by <paramref name="grow"/>, corner by corner, clockwise on the window, into <paramref name="points"/>.</summary>
    private static void Outline(UIRect rect, float radius, float grow, List<Vector2> points)
    {
        radius = Math.Clamp(radius, 0f, Math.Min(rect.Width, rect.Height) / 2f);
        var r = radius + grow;
        points.Clear();
        for (var corner = 0; corner < 4; corner++)
        {
            var (centre, start) = corner switch
            {
                0 => (new Vector2(rect.XMax - radius, rect.Y + radius), -MathF.PI / 2f),
                1 => (new Vector2(rect.XMax - radius, rect.YMax - radius), 0f),
                2 => (new Vector2(rect.X + radius, rect.YMax - radius), MathF.PI / 2f),
                _ => (new Vector2(rect.X + radius, rect.Y + radius), MathF.PI),
            };
            for (var k = 0; k <= CornerSteps; k++)
            {
                var angle = start + MathF.PI / 2f * k / CornerSteps;
                points.Add(centre + r * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            }
        }
    }
}
