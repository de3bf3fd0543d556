/*
 * Checks how the scene manager loads scenes, what survives a load and how objects are found. Most
 * tests start from ThreeScenes, ask for a load and step frame by frame, because a normal load
 * takes effect only at the end of a frame. Probe components write their lifecycle calls to the
 * Journal, which gives the order of events, and a dictionary counts how often each scene was
 * built. Waiter is a small component whose coroutine waits for an async load across scenes.
 */
using System.Collections;
using Glassfall.Engine;
using Glassfall.Engine.Platform;
using Glassfall.Engine.Scenes;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Engine;

public class SceneTests
{
    /// <summary>Three scenes, each with one probe named after it; builds are counted.</summary>
    private static TestEngine ThreeScenes(Dictionary<string, int> builds)
    {
        var t = new TestEngine();
        foreach (var name in new[] { "Menu", "Grid", "Level" })
        {
            // The builder runs on every load, so a scene built twice shows as a count of 2.
            // LogFrames is off so that the journal keeps lifecycle calls without an entry for each
            // frame.
            t.AddScene(name, e =>
            {
                builds[name] = builds.GetValueOrDefault(name) + 1;
                e.CreateObject(name + "Object").AddComponent<Probe>().LogFrames = false;
            });
        }
        // Opening Menu runs its builder, so its count is already 1 when a test begins.
        t.Start("Menu");
        return t;
    }

    [Fact]
    public void Scenes_are_found_by_name_and_build_index()
    {
        var builds = new Dictionary<string, int>();
        using var t = ThreeScenes(builds);
        var scenes = t.Engine.Scenes;

        Assert.Equal(3, scenes.SceneCount);
        Assert.Equal(2, scenes.IndexOf("Level"));
        Assert.Equal("Grid", scenes.NameOf(1));
        // Indexes follow the order of registration from 0 to 2, so 3 is past the end and gives an
        // empty name instead of an exception.
        Assert.Equal("", scenes.NameOf(3));
        // A second scene with the same name is refused, since a lookup by name could not tell the
        // two apart.
        Assert.Throws<InvalidOperationException>(() => scenes.Register("Grid", _ => { }));

        scenes.LoadScene(2);
        t.Step();
        Assert.Equal("Level", scenes.ActiveSceneName);
        Assert.Equal(2, scenes.ActiveSceneBuildIndex);
        Assert.Equal("Level", scenes.ActiveScene!.Name);
    }

    [Fact]
    public void A_load_happens_at_the_end_of_the_frame_and_kills_the_old_objects()
    {
        var builds = new Dictionary<string, int>();
        using var t = ThreeScenes(builds);
        t.Step();
        var old = t.Engine.Scenes.Find("MenuObject")!;
        var oldScene = t.Engine.Scenes.ActiveScene!;
        string? sceneInLateUpdate = null;
        var asker = old.GetComponent<Probe>()!;
        // Update asks for the load and LateUpdate of the same frame still sees Menu, which shows
        // that the rest of the frame runs in the old scene.
        asker.OnUpdate = p => p.Engine.Scenes.LoadScene("Grid");
        asker.OnLateUpdate = p => sceneInLateUpdate = p.Engine.Scenes.ActiveSceneName;
        Journal.Clear(t.Engine);

        t.Step();

        Assert.Equal("Menu", sceneInLateUpdate);
        Assert.Equal("Grid", t.Engine.Scenes.ActiveSceneName);
        Assert.False(old.IsAlive);
        Assert.False(oldScene.IsLoaded);
        // The order matters: the old object is fully torn down before the new one wakes, and the
        // new one's Start also falls in the frame of the load.
        Assert.Equal(["MenuObject.OnDisable", "MenuObject.OnDestroy", "GridObject.Awake", "GridObject.OnEnable", "GridObject.Start"],
            Journal.Texts(t.Engine));
        Assert.Equal(1, t.Engine.LiveObjectCount);
    }

    [Fact]
    public void A_loaded_scene_starts_with_its_load_and_is_ready_to_draw_once_it_has_updated()
    {
        var builds = new Dictionary<string, int>();
        using var t = ThreeScenes(builds);
        // The scene a host opens before its first frame has started, and is drawn after that frame.
        Assert.Contains("MenuObject.Start", Journal.Texts(t.Engine));
        Assert.False(t.Engine.ReadyToDraw);
        t.Step();
        Assert.True(t.Engine.ReadyToDraw);

        t.Engine.Scenes.LoadScene("Grid");
        var updates = 0;
        // The event comes before the new scene's first update, so a counter attached here misses
        // none. It stays at 0 in the frame of the load and reaches 1 in the next.
        t.Engine.Scenes.SceneLoaded += s => s.RootObjects[0].GetComponent<Probe>()!.OnUpdate = _ => updates++;
        t.Step();
        Assert.Equal("Grid", t.Engine.Scenes.ActiveSceneName);
        Assert.Equal(t.Frame, Assert.Single(Journal.FramesOf(t.Engine, "GridObject.Start")));
        Assert.Equal(0, updates);
        // Grid has started but not yet updated, so drawing it now would show a scene that has not
        // run a frame.
        Assert.False(t.Engine.ReadyToDraw);

        t.Step();
        Assert.Equal(1, updates);
        Assert.True(t.Engine.ReadyToDraw);

        // A load asked for in the new scene's first frame leaves nothing drawable in between.
        t.Engine.Scenes.LoadScene("Level");
        t.Step();
        Assert.False(t.Engine.ReadyToDraw);
    }

    /// <summary>
    /// An unknown name, as in Level then Nope, leaves the earlier request standing. Otherwise the
    /// last request wins, whether it is async or not, and asking twice for Grid still builds it
    /// once.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Grid", "Level" }, "Level")]
    [InlineData(new[] { "Grid", "Grid" }, "Grid")]
    [InlineData(new[] { "Level", "Nope" }, "Level")]
    [InlineData(new[] { "async:Grid", "Level" }, "Level")]
    [InlineData(new[] { "Level", "async:Grid" }, "Grid")]
    [InlineData(new[] { "async:Level", "async:Grid" }, "Grid")]
    public void Of_several_loads_asked_for_in_one_frame_the_last_valid_one_is_built_once_and_every_handle_finishes(string[] asks, string expected)
    {
        var builds = new Dictionary<string, int>();
        using var t = ThreeScenes(builds);
        // Drops the count from opening Menu, so the dictionary compared below holds only what the
        // requests caused.
        builds.Clear();
        var handles = new List<AsyncSceneLoad>();
        t.Engine.Scenes.Find("MenuObject")!.GetComponent<Probe>()!.OnUpdate = p =>
        {
            // An async load leaves the menu alive for another frame, and its Update runs again.
            // Without this check the requests would be repeated then.
            if (handles.Count > 0 || p.Engine.Scenes.HasPendingLoad) return;
            foreach (var name in asks)
            {
                // The prefix is six characters long, so the slice leaves the bare scene name.
                if (name.StartsWith("async:")) handles.Add(p.Engine.Scenes.LoadSceneAsync(name[6..]));
                else p.Engine.Scenes.LoadScene(name);
            }
        };

        // Two frames, because an async load completes one frame later than a plain one.
        t.Step(2);

        Assert.Equal(expected, t.Engine.Scenes.ActiveSceneName);
        Assert.Equal(new Dictionary<string, int> { [expected] = 1 }, builds);
        Assert.All(handles, h => Assert.True(h.IsDone));
        t.Step();
        Assert.Equal(1, builds[expected]);
    }

    /// <summary>
    /// The Loading builder asks for Menu while it is itself being built. The request stays pending,
    /// so Loading becomes active first and is replaced only at the end of the next frame.
    /// </summary>
    [Fact]
    public void A_load_asked_for_while_a_scene_is_built_waits_for_the_next_frame_end()
    {
        using var t = new TestEngine();
        t.AddScene("Loading", e => e.Scenes.LoadScene("Menu"));
        t.AddScene("Menu", e => e.CreateObject("MenuObject"));
        t.Start("Loading");
        Assert.Equal("Loading", t.Engine.Scenes.ActiveSceneName);
        Assert.True(t.Engine.Scenes.HasPendingLoad);

        t.Step();
        Assert.Equal("Menu", t.Engine.Scenes.ActiveSceneName);
        Assert.NotNull(t.Engine.Scenes.Find("MenuObject"));
    }

    [Fact]
    public void Objects_kept_across_loads_survive_with_their_children_and_keep_updating()
    {
        var builds = new Dictionary<string, int>();
        using var t = ThreeScenes(builds);
        var keeper = t.Create<Probe>("Keeper");
        var childBefore = t.Create<Probe>("ChildBefore", keeper.Transform);
        t.Engine.DontDestroyOnLoad(keeper.GameObject);
        // The three children cover the three ways in: attached before the parent was kept, created
        // under it afterwards, and moved there from the scene.
        var childAfter = t.Create<Probe>("ChildAfter", keeper.Transform);
        var adopted = t.Create<Probe>("Adopted");
        adopted.Transform.SetParent(keeper.Transform);
        t.Step();

        t.Engine.Scenes.LoadScene("Grid");
        t.Step();
        t.Engine.Scenes.LoadScene("Level");
        t.Step();
        // Cleared after both loads, so an Update found below must come from a frame in the third
        // scene.
        Journal.Clear(t.Engine);
        t.Step();

        foreach (var p in new[] { keeper, childBefore, childAfter, adopted })
        {
            Assert.True(p.GameObject.IsAlive, p.Name);
            // A kept object belongs to no scene, and the same holds for its children, so no scene
            // takes them along when it is unloaded.
            Assert.Null(p.GameObject.Scene);
            Assert.Contains($"{p.Name}.Update", Journal.Texts(t.Engine));
        }
        Assert.Equal(3, keeper.Transform.Children.Count);
        Assert.Empty(Journal.Of(t.Engine, "Keeper.OnDestroy"));
    }

    [Fact]
    public void Objects_made_by_old_objects_as_they_are_destroyed_by_a_load_do_not_outlive_the_old_scene()
    {
        var builds = new Dictionary<string, int>();
        using var t = ThreeScenes(builds);
        var menuObject = t.Engine.Scenes.Find("MenuObject")!.GetComponent<Probe>()!;
        GameObject? shard = null;
        // The shard is created while Menu is being torn down. It has to count as part of the old
        // scene, or it would turn up as a stray object in Grid.
        menuObject.OnDestroyed = p => shard = p.Engine.CreateObject("Shard");
        t.Step();

        t.Engine.Scenes.LoadScene("Grid");
        t.Step();

        Assert.NotNull(shard);
        Assert.False(shard.IsAlive);
        Assert.Equal(["GridObject"], t.Engine.Scenes.ActiveObjects().Select(o => o.Name));
    }

    [Fact]
    public void An_object_moved_out_of_a_kept_hierarchy_belongs_to_the_active_scene_again()
    {
        var builds = new Dictionary<string, int>();
        using var t = ThreeScenes(builds);
        var keeper = t.Create("Keeper");
        var child = t.Create("Child", keeper.Transform);
        t.Engine.DontDestroyOnLoad(keeper);
        var sceneObject = t.Engine.Scenes.Find("MenuObject")!;

        // The new parent belongs to Menu, so the child loses the protection of the kept hierarchy
        // and dies with that scene, while the keeper lives on.
        child.Transform.SetParent(sceneObject.Transform);
        t.Engine.Scenes.LoadScene("Grid");
        t.Step();

        Assert.False(child.IsAlive);
        Assert.True(keeper.IsAlive);
    }

    [Fact]
    public void An_async_load_completes_one_frame_later_and_a_kept_routine_can_wait_for_it()
    {
        var builds = new Dictionary<string, int>();
        using var t = ThreeScenes(builds);
        var keeper = t.Create<Waiter>("Keeper");
        // The routine runs on this component, so it must be kept; otherwise the load it waits for
        // would destroy it.
        t.Engine.DontDestroyOnLoad(keeper.GameObject);
        AsyncSceneLoad? op = null;
        // The assignment is also the lambda's result, so the routine yields the very handle that
        // the test watches.
        keeper.StartCoroutine(keeper.Run(() => op = t.Engine.Scenes.LoadSceneAsync(2)));

        t.Step();
        Assert.NotNull(op);
        Assert.False(op.IsDone);
        Assert.Equal("Menu", t.Engine.Scenes.ActiveSceneName);
        // After the first frame the load is still waiting and reports 0.9. It completes in the
        // second frame, and the routine resumes in the third.
        Assert.Equal(0.9f, op.Progress);
        Assert.Null(keeper.ResumedInScene);

        t.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Level", t.Engine.Scenes.ActiveSceneName);

        t.Step();
        Assert.Equal("Level", keeper.ResumedInScene);
        Assert.Equal(1, builds["Level"]);
    }

    [Fact]
    public void A_load_asked_for_after_an_async_one_wins_and_the_async_handle_still_finishes()
    {
        var builds = new Dictionary<string, int>();
        using var t = ThreeScenes(builds);
        var op = t.Engine.Scenes.LoadSceneAsync(2);
        t.Engine.Scenes.LoadScene("Grid");

        t.Step(3);

        Assert.Equal("Grid", t.Engine.Scenes.ActiveSceneName);
        // The handle finishes although Level was never built, so a routine waiting on it is not
        // left hanging.
        Assert.True(op.IsDone);
        Assert.False(builds.ContainsKey("Level"));
    }

    [Fact]
    public void Find_with_tag_returns_only_active_live_objects()
    {
        using var t = TestEngine.InScene();
        GameObject Tagged(string name)
        {
            var go = t.Create(name);
            go.Tag = "Glass";
            return go;
        }
        var shown = Tagged("Shown");
        Tagged("Hidden").SetActive(false);
        var dead = Tagged("Dead");
        var parent = t.Create("Parent");
        var underHidden = Tagged("UnderHidden");
        // This object is active in itself and hidden only through its parent, so the search has to
        // look at the whole hierarchy.
        underHidden.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        t.Create("Other").Tag = "Other";
        t.Engine.Destroy(dead);
        t.Step();

        Assert.Equal([shown], t.Engine.Scenes.FindGameObjectsWithTag("Glass"));
        Assert.Same(shown, t.Engine.Scenes.FindWithTag("Glass"));
        Assert.Empty(t.Engine.Scenes.FindGameObjectsWithTag("Missing"));
    }

    [Fact]
    public void Walking_the_active_objects_while_creating_new_ones_does_not_throw()
    {
        using var t = TestEngine.InScene();
        t.Create("A");
        t.Create("B");

        var seen = 0;
        foreach (var go in t.Engine.Scenes.ActiveObjects())
        {
            seen++;
            // The limit ends the walk: without it each visited object would add another. A, B and
            // A+ each make one, so two objects grow to five.
            if (seen < 4) t.Create(go.Name + "+");
        }

        Assert.Equal(5, seen); // the walk reaches the objects made during it
    }

    /// <summary>
    /// Covers an unknown name, an index past the end and a negative one, for plain, async and
    /// immediate loads. The async row also checks that the handle is done at once, so nobody waits
    /// for a load that will not come.
    /// </summary>
    public static TheoryData<string, Action<SceneManager>> UnknownLoads => new()
    {
        { "by name", s => s.LoadScene("Nope") },
        { "by index", s => s.LoadScene(7) },
        { "by negative index", s => s.LoadScene(-1) },
        { "async", s => Assert.True(s.LoadSceneAsync(7).IsDone) },
        { "at once", s => s.LoadSceneNow("Nope") },
    };

    [Theory]
    [MemberData(nameof(UnknownLoads))]
    public void An_unknown_scene_logs_an_error_and_the_game_goes_on(string how, Action<SceneManager> load)
    {
        var builds = new Dictionary<string, int>();
        using var t = ThreeScenes(builds);
        var menuObject = t.Engine.Scenes.Find("MenuObject")!;

        load(t.Engine.Scenes);
        t.Step(3);

        Assert.Equal("Menu", t.Engine.Scenes.ActiveSceneName);
        Assert.True(menuObject.IsAlive, how);
        Assert.Contains(t.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("not in the scene list"));
    }

    [Fact]
    public void The_scene_loaded_event_sees_the_awoken_scene()
    {
        var builds = new Dictionary<string, int>();
        using var t = ThreeScenes(builds);
        var seen = new List<string>();
        t.Engine.Scenes.SceneLoaded += s =>
        {
            seen.Add(s.Name);
            seen.AddRange(Journal.Of(t.Engine, s.Name + "Object."));
        };

        t.Engine.Scenes.LoadScene("Grid");
        t.Step();

        // The handler sees Awake and OnEnable but no Start, so it can still set up objects before
        // they start.
        Assert.Equal(["Grid", "GridObject.Awake", "GridObject.OnEnable"], seen);
    }
}

/// <summary>Asks for something and waits for it, noting the scene it resumed in.</summary>
internal sealed class Waiter : Component
{
    /// <summary>
    /// Null until the routine resumes, which lets a test tell waiting from finished.
    /// </summary>
    public string? ResumedInScene { get; private set; }

    public IEnumerator Run(Func<object?> ask)
    {
        // The request is made inside the routine, and its result is what the routine waits on; the
        // next line runs only once that is finished.
        yield return ask();
        ResumedInScene = Engine.Scenes.ActiveSceneName;
    }
}
