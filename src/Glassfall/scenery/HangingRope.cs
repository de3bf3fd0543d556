using System.Numerics;
using Glassfall.Engine.Physics;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;

namespace Glassfall.Scenery;

/// <summary>
/// The cord a waiting crate hangs by, from a gantry beam to the crate's top: drawn while the crate hangs near
/// where it was placed (crates hung close together nudge each other a little), gone once it drops or is knocked
/// away. A picture only.
/// </summary>
public sealed class HangingRope : Component
{
    public Vector3 From;
    public Transform? Box;

    /// <summary>Where the crate hangs; the cord shows while it is there.</summary>
    public Vector3 Place;

    /// <summary>How far a hanging crate may sway from its place before its cord counts as cut.</summary>
    public const float Sway = 1f;

    protected override void LateUpdate()
    {
        var line = GameObject.GetComponent<LineRenderer>();
        if (line == null) return;
        var box = Box;
        line.Visible = box is { GameObject.IsAlive: true }
                       && box.GameObject.GetComponent<Rigidbody2D>() is { GravityScale: 0f }
                       && Vector3.Distance(box.Position, Place) < Sway;
        if (!line.Visible) return;
        var half = (box!.GameObject.GetComponent<SpriteRenderer>()?.Size.Y ?? 1f) / 2f;
        line.PositionCount = 2;
        line.SetPosition(0, From);
        line.SetPosition(1, new Vector3(box.Position.X, box.Position.Y + half, 0));
    }
}
