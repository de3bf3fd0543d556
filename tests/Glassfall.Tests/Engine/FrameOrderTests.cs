/*
 * Checks what happens when within a frame, along with the sound source and trail components that
 * depend on it. The order test lets a Phases component write a word to the Journal from every
 * callback, warms it up for two frames, then compares the third as a whole. The sound tests read
 * the events noted by the test audio backend, and the trail test moves an object step by step and
 * inspects its points.
 */
using System.Collections;
using System.Numerics;
using Glassfall.Engine.Audio;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Timing;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Engine;

public class FrameOrderTests
{
    /// <summary>Notes every phase of the frame it takes part in.</summary>
    private sealed class Phases : Glassfall.Engine.Scenes.Component
    {
        private void Note(string what) => Journal.Add(Engine, what);

        protected internal override void Start() => Note("start");

        protected internal override void FixedUpdate() => Note("fixed update");

        protected internal override void Update()
        {
            Note("update");
            // A zero delay lands later in this same frame, while the tween started on the next
            // line lands in the following frame's tween phase.
            Invoke(nameof(Delayed), 0f);
            Engine.Tweens.Value(GameObject, () => 0, _ => { }, 1, 0f).OnCompleted(() => Note("tween"));
        }

        protected internal override void LateUpdate() => Note("late update");

        private void Delayed() => Note("delayed call");

        /// <summary>
        /// Never ends. After its end-of-frame note it waits for the next frame, so once started it
        /// adds both notes in every frame.
        /// </summary>
        public IEnumerator Routine()
        {
            while (true)
            {
                yield return null;
                Note("routine");
                yield return new WaitForEndOfFrame();
                Note("end of frame");
            }
        }

        protected override void OnDestroy() => Note("destroy");
    }

    [Fact]
    public void A_frame_runs_its_phases_in_the_documented_order()
    {
        using var t = new TestEngine();
        t.AddScene("A", _ => { });
        t.AddScene("B", e => Journal.Add(e, "scene load"));
        t.Start("A");
        var p = t.Create<Phases>("P");
        p.StartCoroutine(p.Routine());
        t.Step(); // the first 1/60 s holds no fixed step
        t.Step(); // so the tween made in the first frame is the one that lands here
        Journal.Clear(t.Engine);
        // Both requests are made before the frame, yet the object still goes through all its
        // phases; the destruction and then the load take effect at the frame's end.
        t.Engine.Destroy(p.GameObject);
        t.Engine.Scenes.LoadScene("B");

        t.Step();

        // The zero-length tween made in the last frame's update lands in this frame's tween phase.
        Assert.Equal(["fixed update", "update", "delayed call", "routine", "tween", "late update", "end of frame", "destroy", "scene load"],
            Journal.Texts(t.Engine));
    }

    [Fact]
    public void A_sound_source_plays_and_stops_through_the_backend_and_stops_with_its_object()
    {
        using var t = TestEngine.InScene();
        var source = t.Create<AudioSource>("Glass");
        source.Clip = new AudioClip("shatter", 0.5f);
        source.Volume = 2f;
        t.Step();

        source.Play();
        Assert.True(source.IsPlaying);
        // A volume above 1 is cut to 1.
        Assert.Equal(1f, source.Volume);
        t.RunFor(0.4f);
        Assert.True(source.IsPlaying);
        t.RunFor(0.2f);
        Assert.False(source.IsPlaying); // the clip has run out

        source.Loop = true;
        source.Play();
        t.RunFor(2f);
        // Two seconds is four times the clip's length, so only looping can keep it playing.
        Assert.True(source.IsPlaying);
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);

        // The first play ran out by itself and sent no stop to the backend; the single stop comes
        // from deactivating the object.
        Assert.Equal(["play", "play", "stop"], t.Audio.Events.Select(e => e.Action));
        Assert.Equal(2, t.Audio.Plays("shatter").Count());
        Assert.Equal(1, t.Audio.Events[0].Frame);
    }

    [Fact]
    public void A_sound_set_to_play_on_awake_by_a_builder_plays_when_the_scene_starts()
    {
        using var t = new TestEngine();
        t.AddScene("Menu", e =>
        {
            var s = e.CreateObject("Music").AddComponent<AudioSource>();
            s.Clip = new AudioClip("theme", 30f);
            // Set after the component was added, so the choice to play must wait until the builder
            // has finished. No frame is stepped before the check.
            s.PlayOnAwake = true;
            s.Loop = true;
        });
        t.Start("Menu");

        Assert.Single(t.Audio.Plays("theme"));
    }

    [Fact]
    public void A_trail_keeps_points_no_older_than_its_time_and_spaced_by_its_vertex_distance()
    {
        using var t = TestEngine.InScene();
        var trail = t.Create<TrailRenderer>("Ball");
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.1f;

        for (var i = 0; i < 60; i++)
        {
            // At 0.06 units a frame, a new point is due every second frame, 0.12 from the last.
            trail.Transform.Position = new Vector3(i * 0.06f, 0, 0);
            t.Step();
        }

        var points = trail.Points;
        Assert.All(points, p => Assert.InRange(t.Engine.Clock.FrameTime - p.Time, 0f, 0.5f + 1e-4f));
        for (var i = 1; i < points.Count; i++) Assert.True(Vector3.Distance(points[i - 1].Position, points[i].Position) >= 0.1f - 1e-5f);
        // Half a second is 30 frames, which at one point every two frames gives about 15.
        Assert.InRange(points.Count, 14, 16);

        trail.Emitting = false;
        // No new points are added, and after a second the old ones have all passed the 0.5 s
        // limit.
        t.RunFor(1f);
        Assert.Empty(trail.Points);
    }
}
