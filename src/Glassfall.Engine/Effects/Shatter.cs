using Glassfall.Engine.Scenes;

namespace Glassfall.Engine.Effects;

/// <summary>Replaces a sprite by loose glass fragments and sweeps them later.</summary>
public sealed class Shatter : Component
{
    private readonly List<GameObject> _fragments = new();

    public IReadOnlyList<GameObject> Fragments => _fragments;

    /// <summary>Destroys the fragments this component made; safe to call any number of times.</summary>
    public void RemoveFragments()
    {
        foreach (var f in _fragments)
        {
            if (f.IsAlive) Engine.Destroy(f);
        }
        _fragments.Clear();
    }
}
