using System.Collections;
using Glassfall.Engine.Physics;
using Glassfall.Engine.Timing;

namespace Glassfall.Engine.Scenes;

/// <summary>
/// Base of everything attached to a scene object. The engine calls, in this order of life:
/// <list type="number">
/// <item>Awake, once, when the object is created (or, in a scene being built, once the whole scene exists,
/// so that fields set by the builder are there), or on its first activation if it starts inactive;</item>
/// <item>OnEnable, each time the component becomes enabled on an active object;</item>
/// <item>Start, once, before the component's first fixed update or update (for the objects of a scene being
/// loaded, right after the load, so the scene's first frame already runs its updates);</item>
/// <item>FixedUpdate each physics step, Update each frame, LateUpdate after tweens, while active and enabled;</item>
/// <item>OnCollisionEnter2D and OnTriggerEnter2D after the physics step that began the contact;</item>
/// <item>OnApplicationPause when the window loses (true) or regains (false) focus;</item>
/// <item>OnDisable when the component is disabled or its object deactivated; deactivation also stops the
/// object's routines;</item>
/// <item>OnDestroy at the end of the frame in which it was destroyed.</item>
/// </list>
/// Delayed calls and routines die with the component's object.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    private bool _destroyed;

    internal bool Awoken { get; private set; }

    internal bool Started { get; set; }

    internal bool EnabledCalled { get; private set; }

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached.");

    public Transform Transform => GameObject.Transform;

    public GameEngine Engine => GameObject.Engine;

    public Clock Clock => Engine.Clock;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    public bool IsAlive => !_destroyed && _gameObject is { IsAlive: true };

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject == null || _destroyed || !Awoken || !GameObject.ActiveInHierarchy) return;
            if (value) CallEnable();
            else CallDisable();
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsAlive && GameObject.ActiveInHierarchy;

    internal void Bind(GameObject go) => _gameObject = go;

    internal void Activate()
    {
        if (_destroyed) return;
        if (!Awoken)
        {
            Awoken = true;
            Engine.Lifecycle.Register(this);
            Awake();
            if (_destroyed || !GameObject.ActiveInHierarchy) return;
        }
        if (_enabled && GameObject.ActiveInHierarchy) CallEnable();
    }

    internal void Deactivate()
    {
        if (EnabledCalled) CallDisable();
    }

    private void CallEnable()
    {
        if (EnabledCalled) return;
        EnabledCalled = true;
        OnEnable();
    }

    private void CallDisable()
    {
        if (!EnabledCalled) return;
        EnabledCalled = false;
        OnDisable();
    }

    internal void RunDestroy()
    {
        if (_destroyed) return;
        Deactivate();
        if (Awoken) OnDestroy();
        _destroyed = true;
        Engine.Lifecycle.Unregister(this);
        // Its delayed calls and routines die with it, so IsInvoking reads false from now on.
        Engine.Scheduler.CancelAll(this);
        Engine.Routines.StopAll(this);
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Calls the parameterless method of this component named <paramref name="methodName"/> after
    /// <paramref name="delay"/> seconds of the scaled clock.</summary>
    public void Invoke(string methodName, float delay) => Engine.Scheduler.Schedule(this, methodName, delay);

    public bool IsInvoking(string methodName) => Engine.Scheduler.IsScheduled(this, methodName);

    public void CancelInvoke(string methodName) => Engine.Scheduler.Cancel(this, methodName);

    public void CancelInvoke() => Engine.Scheduler.CancelAll(this);

    public Routine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopCoroutine(Routine routine) => Engine.Routines.Stop(routine);

    public void StopAllCoroutines() => Engine.Routines.StopAll(this);

    public void Destroy(GameObject target) => Engine.Destroy(target);

    public void Destroy(Component target) => Engine.Destroy(target);

    internal bool DestroyedFlag => _destroyed;
}
