using System.Numerics;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;

namespace Glassfall.Scenes;

/// <summary>Draws a rope from a fixed point to an object each frame (the cord of a swing).</summary>
public sealed class RopeLine : Component
{
    public Vector3 From;
    public Transform? To;

    protected override void LateUpdate()
    {
        var line = GameObject.GetComponent<LineRenderer>();
        if (line == null) return;
        line.Visible = To is { GameObject.IsAlive: true };
        if (!line.Visible) return;
        line.PositionCount = 2;
        line.SetPosition(0, From);
        line.SetPosition(1, To!.Position);
    }
}
