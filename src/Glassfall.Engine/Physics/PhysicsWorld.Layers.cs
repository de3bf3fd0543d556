/*
 * Holds the layer matrix as one 32-bit mask per layer in _collidesWith, which ApplyFilter copies
 * onto fixtures.
 */
namespace Glassfall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Stops (or, with <paramref name="ignore"/> false, restores) contacts between two layers. Takes effect
    /// at the next step.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        if (ignore)
        {
            // Both rows change together to keep the matrix symmetric; for layerB 5 the cleared bit
            // is 32.
            _collidesWith[layerA] &= ~(1u << layerB);
            _collidesWith[layerB] &= ~(1u << layerA);
        }
        else
        {
            _collidesWith[layerA] |= 1u << layerB;
            _collidesWith[layerB] |= 1u << layerA;
        }
        // Colliders stamped with an older version hold outdated masks.
        _filterVersion++;
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        // One row is enough, as changes are written to both.
        return (_collidesWith[a] & (1u << b)) == 0;
    }

    private static void CheckLayer(int layer, string name)
    {
        // The cast turns negatives into huge numbers, so one comparison covers both ends.
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(name, layer, "Layers go from 0 to 31.");
    }
}
