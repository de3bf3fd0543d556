namespace Glassfall.Engine.Scenes;

/// <summary>
/// The scene list (name and build index, each with a builder that creates the scene's objects) and the
/// active scene. A load asked for during a frame happens at the end of that frame; the objects of the old
/// scene are destroyed then, except those kept across loads, and the new scene's objects awake and start.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly List<(string Name, Action<GameEngine> Build)> _list = new();
    private readonly List<GameObject> _persistent = new();
    private string? _pendingName;
    private AsyncSceneLoad? _pendingAsync;
    // Async handles overtaken by a later request; they finish with whichever load happens next.
    private readonly List<AsyncSceneLoad> _overtaken = new();

    internal SceneManager(GameEngine engine) => _engine = engine;

    public Scene? ActiveScene { get; private set; }

    public string ActiveSceneName => ActiveScene?.Name ?? "";

    public int ActiveSceneBuildIndex => ActiveScene?.BuildIndex ?? -1;

    /// <summary>True while a builder runs: awake and enable wait until the whole scene exists.</summary>
    public bool IsBuilding { get; private set; }

    public int SceneCount => _list.Count;

    public event Action<Scene>? SceneLoaded;

    /// <summary>Adds a scene at the next build index and returns that index.</summary>
    public int Register(string name, Action<GameEngine> build)
    {
        if (IndexOf(name) >= 0) throw new InvalidOperationException($"The scene '{name}' is registered twice.");
        _list.Add((name, build));
        return _list.Count - 1;
    }

    public int IndexOf(string name) => _list.FindIndex(s => s.Name == name);

    public string NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < _list.Count ? _list[buildIndex].Name : "";

    public bool Exists(string name) => IndexOf(name) >= 0;

    /// <summary>Asks for a scene by name; it replaces the active scene at the end of the frame. Of several
    /// requests in one frame the last one wins.</summary>
    public void LoadScene(string name)
    {
        if (IndexOf(name) < 0)
        {
            _engine.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the scene list.");
            return;
        }
        Request(name, null);
    }

    public void LoadScene(int buildIndex)
    {
        var name = NameOf(buildIndex);
        if (name.Length == 0)
        {
            _engine.Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not in the scene list.");
            return;
        }
        Request(name, null);
    }

    private void Request(string? name, AsyncSceneLoad? op)
    {
        if (_pendingAsync != null) _overtaken.Add(_pendingAsync);
        _pendingName = name;
        _pendingAsync = op;
    }

    /// <summary>Loads in the background as far as the platform can; here the load completes at the end of
    /// the next frame, and the returned handle reports it.</summary>
    public AsyncSceneLoad LoadSceneAsync(int buildIndex)
    {
        var op = new AsyncSceneLoad(NameOf(buildIndex));
        if (op.SceneName.Length == 0)
        {
            _engine.Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not in the scene list.");
            op.IsDone = true;
            return op;
        }
        Request(null, op);
        return op;
    }

    public AsyncSceneLoad LoadSceneAsync(string name)
    {
        var index = IndexOf(name);
        if (index >= 0) return LoadSceneAsync(index);
        _engine.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the scene list.");
        return new AsyncSceneLoad(name) { IsDone = true };
    }

    /// <summary>Loads a scene at once; used by hosts and tests to start.</summary>
    public void LoadSceneNow(string name)
    {
        if (IndexOf(name) < 0)
        {
            _engine.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the scene list.");
            return;
        }
        Request(name, null);
        ApplyPendingLoad();
    }

    public bool HasPendingLoad => _pendingName != null || _pendingAsync != null;

    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go;
        while (root.Transform.Parent != null) root = root.Transform.Parent.GameObject;
        if (_persistent.Contains(root)) return;
        root.Scene?.Objects.Remove(root);
        MarkPersistent(root);
        _persistent.Add(root);
    }

    private static void MarkPersistent(GameObject go) => MoveToScene(go, null);

    /// <summary>Moves an object and everything under it into <paramref name="scene"/> (null: kept across loads).</summary>
    private static void MoveToScene(GameObject go, Scene? scene)
    {
        if (go.Scene != scene)
        {
            go.Scene?.Objects.Remove(go);
            go.Scene = scene;
            scene?.Objects.Add(go);
        }
        foreach (var c in go.Transform.Children) MoveToScene(c.GameObject, scene);
    }

    /// <summary>A child lives and dies with its parent's scene, as the kept hierarchies rely on.</summary>
    internal void OnParentChanged(GameObject go)
    {
        var parent = go.Transform.Parent?.GameObject;
        if (parent != null && parent.Scene != go.Scene) MoveToScene(go, parent.Scene);
    }

    /// <summary>Creates an object in the active scene (or in the scene being built).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var scene = parent != null ? parent.GameObject.Scene : ActiveScene;
        var go = new GameObject(_engine, name, scene);
        _engine.Objects.Add(go);
        scene?.Objects.Add(go);
        if (parent != null) go.Transform.SetParent(parent, false);
        if (!IsBuilding) go.RunPendingAwake();
        return go;
    }

    internal void ApplyPendingLoad()
    {
        string? name = _pendingName;
        var asyncOp = _pendingAsync;
        if (name == null && asyncOp != null)
        {
            if (!asyncOp.Started)
            {
                // The first frame end only starts the load so that the caller can watch its progress.
                asyncOp.Started = true;
                asyncOp.Progress = 0.9f;
                return;
            }
            name = asyncOp.SceneName;
        }
        if (name == null) return;
        _pendingName = null;
        _pendingAsync = null;

        var index = IndexOf(name);
        if (index < 0) return;
        var old = ActiveScene;
        if (old != null)
        {
            old.IsLoaded = false;
            // An OnDestroy may make objects (a shard, a sound) in the scene that is going away; they go too.
            for (var pass = 0; pass < 16 && old.Objects.Any(o => o.IsAlive); pass++)
            {
                foreach (var go in old.Objects.ToArray())
                {
                    if (go.IsAlive) go.MarkDead();
                }
            }
            old.Objects.Clear();
            _engine.Objects.RemoveAll(o => !o.IsAlive);
        }

        var scene = new Scene(name, index);
        ActiveScene = scene;
        IsBuilding = true;
        try
        {
            _list[index].Build(_engine);
        }
        finally
        {
            IsBuilding = false;
        }
        // Every object of the new scene is marked active before any awake runs, so an awake can find the
        // others by tag or name.
        var built = scene.Objects.ToArray();
        foreach (var go in built) go.PrepareSceneActivation();
        foreach (var go in built) go.CompleteSceneActivation();
        if (asyncOp != null) _overtaken.Add(asyncOp);
        foreach (var op in _overtaken)
        {
            op.Progress = 1f;
            op.IsDone = true;
        }
        _overtaken.Clear();
        SceneLoaded?.Invoke(scene);
        // The new scene starts at once, so its first frame, the first one drawn, already runs its updates and
        // the calls its starts put a moment ahead (the level's zoom-out).
        _engine.Lifecycle.RunPendingStarts();
    }

    /// <summary>Live objects of the active scene and the kept ones, active in the hierarchy, in creation order.</summary>
    public IEnumerable<GameObject> ActiveObjects()
    {
        // By index, so that a caller may create objects while it walks them.
        var objects = _engine.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsAlive && go.ActiveInHierarchy) yield return go;
        }
    }

    public GameObject[] FindGameObjectsWithTag(string tag) =>
        ActiveObjects().Where(o => o.Tag == tag).ToArray();

    public GameObject? FindWithTag(string tag) => ActiveObjects().FirstOrDefault(o => o.Tag == tag);

    /// <summary>The first active object with this name.</summary>
    public GameObject? Find(string name) => ActiveObjects().FirstOrDefault(o => o.Name == name);

    /// <summary>Any live object with this name, active or not.</summary>
    public GameObject? FindIncludingInactive(string name) => _engine.Objects.FirstOrDefault(o => o.IsAlive && o.Name == name);

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in ActiveObjects())
        {
            var c = go.GetComponent<T>();
            if (c is Component comp && comp.Enabled) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var go in ActiveObjects())
        {
            foreach (var c in go.GetComponents<T>())
            {
                if (c is Component { Enabled: true }) list.Add(c);
            }
        }
        return list.ToArray();
    }
}

public sealed class AsyncSceneLoad : Timing.IAsyncOperation
{
    internal AsyncSceneLoad(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public bool IsDone { get; internal set; }

    public float Progress { get; internal set; }

    internal bool Started { get; set; }
}
