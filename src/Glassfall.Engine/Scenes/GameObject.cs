namespace Glassfall.Engine.Scenes;

/// <summary>
/// A scene object: a name, a tag, an activation flag, a transform and its components.
/// Destroying one is deferred to the end of the frame; afterwards it is dead (<see cref="IsAlive"/>
/// false) but any list that still holds it keeps a harmless dead reference.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    internal GameObject(GameEngine engine, string name, Scene? scene)
    {
        Engine = engine;
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        Id = engine.NextObjectId();
    }

    public GameEngine Engine { get; }

    /// <summary>Creation order; stable across runs, used to keep iteration deterministic.</summary>
    public long Id { get; }

    /// <summary>How many objects its scene made before this one (its id for an object kept across loads): the same
    /// in a scene however many objects the scenes before it made.</summary>
    public long SceneOrder => Scene is { FirstObjectId: >= 0 } s ? Id - s.FirstObjectId : Id;

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene that owns the object; null once it is kept across scene loads.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsAlive { get; private set; } = true;

    internal bool DestroyPending { get; set; }

    internal bool AwakePending { get; set; } = true;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (!IsAlive || _activeSelf == active) return;
        _activeSelf = active;
        RefreshActivation();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component.");
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (!IsAlive) throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        c.Bind(this);
        _components.Add(c);
        if (!AwakePending && _activeInHierarchy) c.Activate();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive) return t;
        }
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive) yield return t;
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || _activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || _activeInHierarchy)
        {
            foreach (var c in GetComponents<T>()) yield return c;
        }
        foreach (var child in Transform.Children)
        {
            foreach (var c in child.GameObject.GetComponentsInChildren<T>(includeInactive)) yield return c;
        }
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void OnParentChanged()
    {
        Engine.Scenes.OnParentChanged(this);
        RefreshActivation();
    }

    /// <summary>Runs awake and enable for the object and its children once a scene has been built.</summary>
    internal void RunPendingAwake()
    {
        if (!AwakePending) return;
        AwakePending = false;
        RefreshActivation();
    }

    /// <summary>
    /// First half of waking a built scene: every object learns whether it is active before any component's
    /// awake runs, so that an awake can find the scene's other objects by tag or name.
    /// </summary>
    internal void PrepareSceneActivation()
    {
        if (!AwakePending || !IsAlive) return;
        AwakePending = false;
        var active = _activeSelf;
        for (var p = Transform.Parent; p != null && active; p = p.Parent) active = p.GameObject._activeSelf;
        _activeInHierarchy = active;
    }

    /// <summary>Second half: wakes and enables the components of an object that is still active.</summary>
    internal void CompleteSceneActivation()
    {
        if (!IsAlive || !_activeInHierarchy) return;
        foreach (var c in _components.ToArray())
        {
            if (!IsAlive || !_activeInHierarchy) break;
            c.Activate();
        }
    }

    internal void RefreshActivation()
    {
        if (AwakePending || !IsAlive) return;
        var parent = Transform.Parent?.GameObject;
        var now = _activeSelf && (parent == null || parent.ActiveInHierarchy);
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            if (now)
            {
                foreach (var c in _components.ToArray())
                {
                    // An awake or enable that deactivated the object leaves the remaining components off.
                    if (!_activeInHierarchy) break;
                    c.Activate();
                }
            }
            else
            {
                foreach (var c in _components.ToArray())
                {
                    if (_activeInHierarchy) break;
                    c.Deactivate();
                }
                if (!_activeInHierarchy) Engine.Routines.StopAllFor(this);
            }
        }
        foreach (var child in Transform.Children.ToArray()) child.GameObject.RefreshActivation();
    }

    internal void MarkDead()
    {
        if (!IsAlive) return;
        if (_activeInHierarchy)
        {
            _activeInHierarchy = false;
            foreach (var c in _components.ToArray()) c.Deactivate();
        }
        foreach (var c in _components.ToArray()) c.RunDestroy();
        IsAlive = false;
        Engine.Routines.StopAllFor(this);
        Engine.Scheduler.CancelAllFor(this);
        Engine.Tweens.KillAllFor(this);
    }

    public override string ToString() => IsAlive ? Name : $"{Name} (destroyed)";
}
