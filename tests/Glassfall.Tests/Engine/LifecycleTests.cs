/*
 * Pins down when the engine calls a component's life-cycle methods and in what order. Probe
 * components write each call to the engine's Journal as "object.method", and the tests compare
 * those texts, often the whole list, so an extra call fails as surely as a missing one. Step runs
 * frames and RunFor runs seconds; Journal.Clear drops the calls made during set-up. Counter, at
 * the end, stands in for Probe where coroutines and delayed calls are tested.
 */
using Glassfall.Engine.Scenes;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Engine;

public class LifecycleTests
{
    [Fact]
    public void Awake_waits_for_the_whole_scene_so_builder_fields_are_visible()
    {
        // Value is set only after AddComponent has returned. Were Awake to run inside
        // AddComponent, ValueSeenInAwake would not hold 7 and 9; the "built" entry marks the end
        // of the builder, before any Awake.
        using var t = new TestEngine();
        t.AddScene("Test", e =>
        {
            var a = e.CreateObject("A").AddComponent<Probe>();
            a.Value = 7;
            var child = e.CreateObject("B", a.Transform).AddComponent<Probe>();
            child.Value = 9;
            Journal.Add(e, "built");
        });
        t.Start("Test");

        // A loaded scene starts with its load, once every object has awoken.
        Assert.Equal(["built", "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "A.Start", "B.Start"], Journal.Texts(t.Engine));
        var probes = t.Engine.Scenes.FindObjectsOfType<Probe>();
        Assert.Equal([7, 9], probes.Select(p => p.ValueSeenInAwake));
    }

    [Fact]
    public void Outside_a_build_awake_and_enable_run_at_once_and_start_waits_for_the_next_frame()
    {
        using var t = TestEngine.InScene();
        t.Create<Probe>("A");
        Assert.Equal(["A.Awake", "A.OnEnable"], Journal.Texts(t.Engine));

        // One frame of 1/60 s is shorter than a 0.02 s fixed step, so no FixedUpdate appears in
        // the list.
        t.Step();
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate"], Journal.Texts(t.Engine));
    }

    [Fact]
    public void An_object_built_inactive_wakes_on_its_first_activation_only()
    {
        using var t = new TestEngine();
        t.AddScene("Test", e =>
        {
            var go = e.CreateObject("A");
            // Comes before the components are added, so that nothing on this object or its child
            // is due to wake when the build ends.
            go.SetActive(false);
            go.AddComponent<Probe>().Value = 3;
            e.CreateObject("Child", go.Transform).AddComponent<Probe>();
        });
        t.Start("Test");
        t.Step(3);
        Assert.Empty(Journal.Texts(t.Engine));

        var a = t.Engine.Scenes.FindIncludingInactive("A")!;
        a.SetActive(true);
        Assert.Equal(["A.Awake", "A.OnEnable", "Child.Awake", "Child.OnEnable"], Journal.Texts(t.Engine));
        Assert.Equal(3, a.GetComponent<Probe>()!.ValueSeenInAwake);

        a.SetActive(false);
        a.SetActive(true);
        // The object has been activated twice by now: Awake belongs to the first time only,
        // OnEnable to both.
        Assert.Single(Journal.Of(t.Engine, "A.Awake"));
        Assert.Equal(2, Journal.Of(t.Engine, "A.OnEnable").Count);
    }

    [Fact]
    public void A_child_created_under_an_inactive_parent_wakes_when_the_parent_activates()
    {
        using var t = TestEngine.InScene();
        var parent = t.Create("P");
        parent.SetActive(false);
        var child = t.Create<Probe>("C", parent.Transform);
        Assert.Empty(Journal.Texts(t.Engine));
        // The child's own active flag was never cleared; it is inactive only through its parent.
        Assert.False(child.GameObject.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["C.Awake", "C.OnEnable"], Journal.Texts(t.Engine));
    }

    [Fact]
    public void Enable_and_disable_follow_set_active_and_the_enabled_flag()
    {
        using var t = TestEngine.InScene();
        var p = t.Create<Probe>("A");
        p.LogFrames = false;
        // Creating the probe logged its Awake and OnEnable, which are not part of this test.
        Journal.Clear(t.Engine);

        // Only a change in the combined state, object active and component enabled, makes a call.
        // Off gives OnDisable and on gives OnEnable; then Enabled = false gives OnDisable, and
        // nothing more happens until the last line gives OnEnable. The repeated settings add
        // nothing.
        p.GameObject.SetActive(false);
        p.GameObject.SetActive(false);
        p.GameObject.SetActive(true);
        p.Enabled = false;
        p.Enabled = false;
        p.GameObject.SetActive(false); // already disabled: no second OnDisable
        p.GameObject.SetActive(true); // still disabled: no OnEnable
        p.Enabled = true;

        Assert.Equal(["A.OnDisable", "A.OnEnable", "A.OnDisable", "A.OnEnable"], Journal.Texts(t.Engine));
    }

    [Fact]
    public void Start_runs_once_before_the_first_fixed_update_and_update_and_waits_while_disabled()
    {
        using var t = TestEngine.InScene();
        var p = t.Create<Probe>("A");
        p.Enabled = false;
        // Five frames pass without a Start, so it is held back by the disabled flag, not merely by
        // one frame.
        t.Step(5);
        Assert.Empty(Journal.Of(t.Engine, "A.Start"));

        Journal.Clear(t.Engine);
        p.Enabled = true;
        // These frames last 0.05 s, which holds two or three fixed steps depending on the time
        // left over. The five frames above leave about 0.003 s (0.083 less four steps), which
        // gives two; changing either count can change the result.
        t.Step(3);
        var texts = Journal.Texts(t.Engine);
        Assert.Equal("A.OnEnable", texts[0]);
        Assert.Equal("A.Start", texts[1]);
        Assert.Single(texts, "A.Start");
        // Three frames at 1/60 s hold two 0.02 s steps, the first of them after start.
        Assert.Equal(2, texts.Count(x => x == "A.FixedUpdate"));
        Assert.True(texts.IndexOf("A.Start") < texts.IndexOf("A.FixedUpdate"));
    }

    [Fact]
    public void Deactivating_stops_routines_but_not_delayed_calls()
    {
        using var t = TestEngine.InScene();
        var p = t.Create<Counter>("A");
        p.StartCoroutine(p.CountEveryFrame());
        // The call is found by method name and falls due after 0.5 s, well inside the one second
        // run below while the object is inactive.
        p.Invoke(nameof(Counter.Ring), 0.5f);
        t.Step(2);
        var ticks = p.Ticks;
        Assert.True(ticks > 0);

        p.GameObject.SetActive(false);
        t.RunFor(1f);
        Assert.Equal(ticks, p.Ticks);
        Assert.Equal(1, p.Rings);

        p.GameObject.SetActive(true);
        t.Step(3);
        Assert.Equal(ticks, p.Ticks); // a stopped routine stays stopped
    }

    [Fact]
    public void Deactivating_a_parent_stops_the_routines_of_its_children()
    {
        using var t = TestEngine.InScene();
        var parent = t.Create("P");
        var child = t.Create<Counter>("C", parent.Transform);
        child.StartCoroutine(child.CountEveryFrame());
        t.Step();
        var ticks = child.Ticks;

        // Only the parent is switched off; the child's routine has to stop although nothing was
        // set on the child itself.
        parent.SetActive(false);
        t.Step(5);
        Assert.Equal(ticks, child.Ticks);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_leaves_a_dead_reference()
    {
        using var t = TestEngine.InScene();
        var victim = t.Create<Probe>("V");
        victim.LogFrames = false;
        var kept = new List<GameObject> { victim.GameObject };
        // Stays null until the killer's callback has run, so the check below also fails if the
        // callback never fires.
        bool? aliveInLateUpdate = null;
        var killer = t.Create<Probe>("K");
        killer.LogFrames = false;
        killer.OnUpdate = k =>
        {
            // The count already includes the running frame: the single step below is frame 1, so
            // the destroy happens in the step after the journal is cleared.
            if (k.Engine.Clock.FrameCount != 2) return;
            k.Destroy(victim.GameObject);
            // Read straight after Destroy within the same Update, to show that the call only marks
            // the object.
            aliveInLateUpdate = victim.GameObject.IsAlive;
        };
        t.Step(1);
        Journal.Clear(t.Engine);

        t.Step();
        Assert.True(aliveInLateUpdate);
        Assert.False(victim.GameObject.IsAlive);
        Assert.False(victim.IsAlive);
        Assert.Equal(["V.OnDisable", "V.OnDestroy"], Journal.Texts(t.Engine));
        // The list still holds the same C# object. Destroying does not clear references, so
        // holders must ask IsAlive.
        Assert.Same(victim.GameObject, Assert.Single(kept));
        Assert.False(kept[0].IsAlive);
        Assert.Null(t.Engine.Scenes.Find("V"));

        // A second destroy of a dead object is harmless.
        t.Engine.Destroy(victim.GameObject);
        t.Step();
        Assert.Single(Journal.Of(t.Engine, "V.OnDestroy"));
    }

    [Fact]
    public void An_object_destroyed_in_the_frame_it_was_made_never_starts_but_is_told_it_is_destroyed()
    {
        using var t = TestEngine.InScene();
        var spawner = t.Create<Probe>("S");
        spawner.LogFrames = false;
        spawner.OnUpdate = s =>
        {
            // Made and destroyed within the Update of frame 2. Awake and OnEnable run on creation,
            // so their counterparts are owed at the end of the frame, but the first Start would
            // come only in frame 3.
            if (s.Engine.Clock.FrameCount != 2) return;
            var brief = s.Engine.CreateObject("Brief");
            brief.AddComponent<Probe>();
            s.Destroy(brief);
        };

        t.Step(3);

        Assert.Equal(["Brief.Awake", "Brief.OnEnable", "Brief.OnDisable", "Brief.OnDestroy"], Journal.Of(t.Engine, "Brief."));
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children()
    {
        using var t = TestEngine.InScene();
        var parent = t.Create<Probe>("P");
        var child = t.Create<Probe>("C", parent.Transform);
        var grandchild = t.Create<Probe>("G", child.Transform);
        t.Step();

        t.Engine.Destroy(parent.GameObject);
        // A destroy asked for between frames also waits, here until the end of the next step.
        Assert.True(grandchild.GameObject.IsAlive);
        t.Step();

        Assert.False(parent.GameObject.IsAlive);
        Assert.False(child.GameObject.IsAlive);
        Assert.False(grandchild.GameObject.IsAlive);
        // Sorted by name, so the test requires one call for each object without fixing the order
        // in which they die.
        Assert.Equal(["C.OnDestroy", "G.OnDestroy", "P.OnDestroy"], Journal.Texts(t.Engine).Where(x => x.EndsWith("OnDestroy")).Order());
        Assert.Equal(0, t.Engine.LiveObjectCount);
    }

    [Fact]
    public void A_destroyed_component_gets_no_more_calls_and_cannot_be_re_enabled()
    {
        using var t = TestEngine.InScene();
        var go = t.Create("A");
        var first = go.AddComponent<Probe>();
        var second = go.AddComponent<OtherProbe>();
        var counter = go.AddComponent<Counter>();
        counter.StartCoroutine(counter.CountEveryFrame());
        // Due after 0.1 s, but the counter is destroyed about two frames in, before it can ring.
        counter.Invoke(nameof(Counter.Ring), 0.1f);
        t.Step();

        t.Engine.Destroy(second);
        t.Engine.Destroy(counter);
        t.Step();
        Journal.Clear(t.Engine);
        var ticks = counter.Ticks;

        // Switching a dead component off and on must not log OnDisable or OnEnable, nor bring it
        // back.
        second.Enabled = false;
        second.Enabled = true;
        t.RunFor(0.5f);

        Assert.True(go.IsAlive);
        Assert.True(first.IsAlive);
        Assert.False(second.IsAlive);
        Assert.Null(go.GetComponent<OtherProbe>());
        Assert.Same(first, go.GetComponent<Probe>());
        // "A#2" is the journal's label for the second probe on object A, here the OtherProbe.
        Assert.Empty(Journal.Of(t.Engine, "A#2."));
        Assert.Equal(ticks, counter.Ticks);
        Assert.Equal(0, counter.Rings);
        Assert.False(counter.IsInvoking(nameof(Counter.Ring)));
    }

    [Fact]
    public void Enabling_code_that_deactivates_its_own_object_stops_the_other_components_from_enabling()
    {
        using var t = TestEngine.InScene();
        var go = t.Create("A");
        go.SetActive(false);
        // Runs while the object is still being activated, with the second component yet to be
        // reached.
        go.AddComponent<Probe>().OnEnabled = p => p.GameObject.SetActive(false);
        go.AddComponent<OtherProbe>();

        go.SetActive(true);

        Assert.False(go.ActiveInHierarchy);
        Assert.Empty(Journal.Of(t.Engine, "A#2.OnEnable"));
        Assert.False(go.GetComponent<OtherProbe>()!.IsActiveAndEnabled);
        t.Step(2);
        // Wider than the check above: the second component has not even had its Awake.
        Assert.Empty(Journal.Of(t.Engine, "A#2."));
    }

    [Fact]
    public void Components_created_during_update_start_next_frame_and_those_created_in_start_start_at_once()
    {
        using var t = TestEngine.InScene();
        var spawner = t.Create<Probe>("S");
        spawner.LogFrames = false;
        // Runs inside the first frame's start phase, so the new component still joins that phase
        // and gets its Update in frame 1 too.
        spawner.OnStart = s => s.Engine.CreateObject("FromStart").AddComponent<Probe>();
        spawner.OnUpdate = s =>
        {
            // By now the start phase of frame 2 is over. The new component is also kept out of the
            // rest of that frame, LateUpdate included, so no update can reach it before its Start.
            if (s.Engine.Clock.FrameCount == 2) s.Engine.CreateObject("FromUpdate").AddComponent<Probe>();
        };
        t.Step();
        Assert.Equal(1, Journal.FramesOf(t.Engine, "FromStart.Start").Single());
        Assert.Equal(1, Journal.FramesOf(t.Engine, "FromStart.Update").First());

        t.Step();
        Assert.Empty(Journal.FramesOf(t.Engine, "FromUpdate.Update"));
        Assert.Empty(Journal.FramesOf(t.Engine, "FromUpdate.LateUpdate"));
        t.Step();
        Assert.Equal([3L], Journal.FramesOf(t.Engine, "FromUpdate.Start"));
        Assert.Equal([3L], Journal.FramesOf(t.Engine, "FromUpdate.Update"));
    }

    [Fact]
    public void Objects_destroyed_from_on_destroy_die_in_the_same_frame()
    {
        using var t = TestEngine.InScene();
        var second = t.Create<Probe>("B");
        var first = t.Create<Probe>("A");
        // Adds to the destroy list while it is being worked through. One step must finish both
        // objects, so the engine has to go on until no new requests are left.
        first.OnDestroyed = p => p.Destroy(second.GameObject);
        t.Step();

        t.Engine.Destroy(first.GameObject);
        t.Step();

        Assert.False(second.GameObject.IsAlive);
    }

    [Fact]
    public void Application_pause_reaches_active_enabled_components_only()
    {
        using var t = TestEngine.InScene();
        t.Create<Probe>("On");
        t.Create<Probe>("Off").Enabled = false;
        t.Create<Probe>("Hidden").GameObject.SetActive(false);
        Journal.Clear(t.Engine);

        // No frame is stepped in this test: the calls reach the components directly from
        // ApplicationPause.
        t.Engine.ApplicationPause(true);
        t.Engine.ApplicationPause(false);

        Assert.Equal(["On.OnApplicationPause(True)", "On.OnApplicationPause(False)"], Journal.Texts(t.Engine));
    }
}

/// <summary>Counts routine ticks and delayed calls.</summary>
internal sealed class Counter : Glassfall.Engine.Scenes.Component
{
    public int Ticks { get; private set; }

    public int Rings { get; private set; }

    /// <summary>
    /// Adds one tick each time the engine resumes it. The loop has no end of its own, so Ticks
    /// stands still only once the engine has dropped the routine.
    /// </summary>
    public System.Collections.IEnumerator CountEveryFrame()
    {
        while (true)
        {
            Ticks++;
            yield return null;
        }
    }

    /// <summary>
    /// Started through Invoke by name; callers use nameof, so a rename carries over to them.
    /// </summary>
    public void Ring() => Rings++;

    /// <summary>
    /// Leaves the work to the caller's action, so it needs no Counter. An exception from the action
    /// ends the iterator for good.
    /// </summary>
    public static System.Collections.IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }
}
