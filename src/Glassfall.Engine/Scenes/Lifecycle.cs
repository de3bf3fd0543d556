/*
 * Passes each engine phase on to the awoken components that are active and enabled. Register and
 * Unregister only mark the list dirty; the next pass rebuilds a shared array from it and walks
 * that. Callbacks can therefore create or destroy components mid-loop, and newcomers wait for a
 * later snapshot.
 */
namespace Glassfall.Engine.Scenes;

/// <summary>Every awoken component in creation order; drives start, update, fixed update and late update.</summary>
public sealed class Lifecycle
{
    private readonly List<Component> _components = new();
    private Component[] _snapshot = Array.Empty<Component>();
    private bool _dirty = true;
    private int _deadCount;

    internal void Register(Component c)
    {
        _components.Add(c);
        _dirty = true;
    }

    internal void Unregister(Component c)
    {
        // The entry stays listed until the next rebuild, which finds it by DestroyedFlag;
        // RunDestroy sets that flag before calling here.
        _deadCount++;
        _dirty = true;
    }

    private Component[] Snapshot()
    {
        if (_dirty)
        {
            if (_deadCount > 0)
            {
                _components.RemoveAll(c => c.DestroyedFlag);
                _deadCount = 0;
            }
            // A fresh array leaves any loop still walking the old one undisturbed.
            _snapshot = _components.ToArray();
            _dirty = false;
        }
        return _snapshot;
    }

    public int Count => Snapshot().Length;

    internal void RunPendingStarts()
    {
        // A start may create further components; they start in the same pass.
        var again = true;
        while (again)
        {
            again = false;
            foreach (var c in Snapshot())
            {
                if (c.Started || !c.IsActiveAndEnabled) continue;
                // Set before the call, so a Start that throws is not run again.
                c.Started = true;
                c.Start();
                if (_dirty) again = true;
            }
        }
    }

    internal void FixedUpdate()
    {
        foreach (var c in Snapshot())
        {
            // A component enabled during this pass waits here until its Start has run.
            if (c.Started && c.IsActiveAndEnabled) c.FixedUpdate();
        }
    }

    internal void Update()
    {
        foreach (var c in Snapshot())
        {
            if (!c.IsActiveAndEnabled) continue;
            if (!c.Started)
            {
                c.Started = true;
                c.Start();
                // Start may have disabled or deactivated its own component.
                if (!c.IsActiveAndEnabled) continue;
            }
            c.Update();
        }
    }

    internal void LateUpdate()
    {
        foreach (var c in Snapshot())
        {
            if (c.Started && c.IsActiveAndEnabled) c.LateUpdate();
        }
    }

    internal void ApplicationPause(bool paused)
    {
        foreach (var c in Snapshot())
        {
            // Started is not required, so a pause can arrive before Start.
            if (c.IsActiveAndEnabled) c.OnApplicationPause(paused);
        }
    }
}
