using Glassfall.Engine.Physics;
using Glassfall.Engine.Scenes;

namespace Glassfall.Play;

/// <summary>A trigger area at the edge of a level that removes balls, bottles and blocks that enter it.</summary>
public sealed class Destroyer : Component
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var tag = other.GameObject.Tag;
        if (tag is Tags.Bird or Tags.Pig or Tags.Brick) Destroy(other.GameObject);
    }
}
