using Glassfall.Engine.Physics;
using Glassfall.Engine.Scenes;

namespace Glassfall.Play;

/// <summary>A box that removes itself two seconds after it lands on the ground.</summary>
public sealed class BoxDestroy : Component
{
    public const float Delay = 2f;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.GameObject.Tag == Tags.Ground) Invoke(nameof(destritBox), Delay);
    }

    public void destritBox() => Destroy(GameObject);
}
