/*
 * Checks how a UIBase brings a panel's elements in when the panel is activated, and takes them out
 * and switches the panel off after TweenOutAllElements. Panel builds a hidden panel and lets the
 * test fill in the animator's element sets. The test then activates it, runs the engine's clock in
 * frames of 1/60 s, and reads positions, scales and opacities. The sets must be filled before
 * activation, because that is what starts the entrance.
 */
using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;
using Glassfall.Menus.Widgets;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Menus;

public class PanelAnimatorTests
{
    /// <summary>A hidden panel on a canvas, with <paramref name="count"/> elements that each hold an image and a text below it.</summary>
    private static (TestEngine T, UIBase Animator, GameObject[] Elements) Panel(int count, Action<UIBase, GameObject[]> setUp)
    {
        var t = TestEngine.InScene();
        var canvas = t.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = t.Create("Panel", canvas.Transform);
        panel.GetRectTransform().Stretch();
        var elements = new GameObject[count];
        for (var i = 0; i < count; i++)
        {
            var element = t.Create($"Element{i}", panel.Transform);
            element.GetRectTransform().AnchoredPosition = new Vector2(100 * i, -50);
            element.AddComponent<Image>();
            t.Create($"Label{i}", element.Transform).AddComponent<Text>().Value = "x";
            elements[i] = element;
        }
        // The panel is switched off before the animator is added, so adding it starts no entrance
        // and setUp can still assign the sets. The first SetActive(true) in a test is then the
        // real opening.
        panel.SetActive(false);
        var animator = panel.AddComponent<UIBase>();
        setUp(animator, elements);
        return (t, animator, elements);
    }

    /// <summary>
    /// Gathers the opacity of the element's own image and of the label below it, so a fade that
    /// missed the children would show up.
    /// </summary>
    private static float[] Opacities(GameObject element) => element.GetComponentsInChildren<Graphic>().Select(g => g.Color.A).ToArray();

    [Fact]
    public void Elements_of_a_set_start_one_after_another_after_the_sets_delay()
    {
        var (t, animator, elements) = Panel(3, (a, e) => a.topElements = new UiElementSet { elements = e, Delay = 0.2f, elementsDelay = 0.01f });
        animator.GameObject.SetActive(true);
        // An element entering from the top waits 500 above its place, at -50 + 500 = 450. It
        // counts as moved once it has dropped by more than a thousandth, which keeps rounding from
        // passing for movement.
        bool Moved(int i) => elements[i].Transform.LocalPosition.Y < -50 + 500 - 0.001f;

        // Each waits above its place, fully transparent.
        Assert.All(elements, e => Assert.Equal(450, e.Transform.LocalPosition.Y, 3));
        Assert.All(elements, e => Assert.All(Opacities(e), a => Assert.Equal(0, a)));
        // The elements start at 0.2, 0.21 and 0.22 s. Frame 12 ends just as the first is due, so
        // nothing has moved yet; frame 13 ends at 0.2167 s and frame 14 at 0.2333 s.
        t.Step(12); // 0.2 s
        Assert.Equal([false, false, false], new[] { Moved(0), Moved(1), Moved(2) });
        t.Step(1); // 0.2167 s: the first two have begun, the third starts at 0.22 s
        Assert.Equal([true, true, false], new[] { Moved(0), Moved(1), Moved(2) });
        t.Step(1);
        Assert.True(Moved(2));

        t.RunFor(0.5f);
        Assert.All(elements, e => Assert.Equal(-50, e.Transform.LocalPosition.Y, 3));
        Assert.All(elements, e => Assert.All(Opacities(e), a => Assert.Equal(1, a)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_panel_opened_while_the_game_stands_still_shows_only_on_the_unscaled_clock(bool unscaled)
    {
        var (t, animator, elements) = Panel(2, (a, e) =>
        {
            a.useUnscaledTime = unscaled;
            a.leftElements = new UiElementSet { elements = [e[0]] };
            a.scaleElements = new UiElementSet { elements = [e[1]] };
            // The second element belongs to two sets at once, so its scale and its opacity are
            // driven separately and both have to arrive.
            a.onlyFadeElements = new UiElementSet { elements = [e[1]], time = 0.3f };
        });
        // Stopped before the panel opens, so on the scaled clock the entrance never gets past its
        // first pose: 500 to the left, scale zero and transparent.
        t.Engine.Clock.TimeScale = 0;

        animator.GameObject.SetActive(true);
        t.RunFor(1f);

        var shown = unscaled ? 1f : 0f;
        Assert.All(elements, e => Assert.All(Opacities(e), a => Assert.Equal(shown, a)));
        Assert.Equal(unscaled ? 0 : -500, elements[0].Transform.LocalPosition.X, 3);
        Assert.Equal(unscaled ? Vector3.One : Vector3.Zero, elements[1].Transform.LocalScale);

        // It closes on the same clock, and switches itself off with everything back at home.
        animator.TweenOutAllElements();
        t.RunFor(2f);
        // On the stopped clock the exit cannot finish either, so that panel stays active.
        Assert.Equal(!unscaled, animator.GameObject.ActiveSelf);
        if (unscaled) Assert.Equal(0, elements[0].Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void An_exit_switches_the_panel_off_after_its_sets_times_and_a_fifth_of_a_second()
    {
        // The switch-off waits for the sum of the sets' times, not the longest: 0.4 + 0.3 + 0.2 =
        // 0.9 s, which is 54 frames. The test looks after 53 and then after one more.
        var (t, animator, elements) = Panel(2, (a, e) =>
        {
            a.topElements = new UiElementSet { elements = [e[0]], time = 0.4f };
            a.onlyFadeElements = new UiElementSet { elements = [e[1]], time = 0.3f };
        });
        animator.GameObject.SetActive(true);
        t.RunFor(1f);

        animator.TweenOutAllElements();
        t.Step(53);
        Assert.True(animator.GameObject.ActiveSelf);
        Assert.True(elements[0].Transform.LocalPosition.Y > 400, "the top element has left upwards");
        t.Step(1); // 0.9 s
        Assert.False(animator.GameObject.ActiveSelf);
        // Positions return home when the panel goes off, ready for the next entrance, but the
        // opacity stays at 0 until the panel is opened again.
        Assert.Equal(-50, elements[0].Transform.LocalPosition.Y, 3);
        Assert.All(elements, e => Assert.All(Opacities(e), a => Assert.Equal(0, a)));

        // Opening again brings everything back into view.
        animator.GameObject.SetActive(true);
        t.RunFor(1f);
        Assert.All(elements, e => Assert.All(Opacities(e), a => Assert.Equal(1, a)));
        Assert.Equal(-50, elements[0].Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_panel_reopened_while_it_closes_stays_open()
    {
        var (t, animator, _) = Panel(1, (a, e) => a.bottomElements = new UiElementSet { elements = e });
        animator.GameObject.SetActive(true);
        t.RunFor(1f);

        animator.TweenOutAllElements();
        t.RunFor(0.2f);
        // Hiding and showing the panel halfway through its exit must cancel the switch-off still
        // pending. The 1.5 s that follow give a leftover one time to strike.
        animator.GameObject.SetActive(false);
        animator.GameObject.SetActive(true);
        t.RunFor(1.5f);

        Assert.True(animator.GameObject.ActiveSelf);
    }

    [Fact]
    public void Entrance_fades_can_be_switched_off_but_exit_fades_always_run()
    {
        var (t, animator, elements) = Panel(1, (a, e) =>
        {
            a.needFade = false;
            a.rightElements = new UiElementSet { elements = e };
        });
        animator.GameObject.SetActive(true);
        // Read before any frame runs: the starting pose is set during activation itself. Without
        // the fade the element is opaque from the outset, yet still begins 500 to the right.
        Assert.All(Opacities(elements[0]), a => Assert.Equal(1, a));
        Assert.Equal(500, elements[0].Transform.LocalPosition.X, 3);
        t.RunFor(1f);

        animator.TweenOutAllElements();
        t.RunFor(0.3f);

        // needFade is still false here, so falling below half opacity shows that the exit ignores
        // it.
        Assert.All(Opacities(elements[0]), a => Assert.True(a < 0.5f, $"opacity {a}"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pulsing_runs_only_when_allowed_and_stops_on_request(bool allowed)
    {
        var (t, animator, elements) = Panel(1, (a, e) =>
        {
            a.IsScaleAnim = allowed;
            a.AnimElements = new UiElementSet { elements = e };
        });
        animator.GameObject.SetActive(true);
        t.RunFor(0.5f);

        animator.ScaleLoopObjects();
        var scales = new List<float>();
        // Samples four seconds frame by frame, enough for several swellings, so the highest and
        // lowest values are true extremes.
        for (var i = 0; i < 4 * 60; i++)
        {
            t.Step();
            scales.Add(elements[0].Transform.LocalScale.X);
        }

        if (!allowed)
        {
            // ScaleLoopObjects was called here too; IsScaleAnim alone keeps the scale at 1.
            Assert.All(scales, s => Assert.Equal(1, s));
            return;
        }
        // It swells by a tenth and comes back, every second, without end.
        Assert.Equal(1.1f, scales.Max(), 2);
        Assert.Equal(1f, scales.Min(), 2);
        // Skipping 180 samples leaves just the fourth second, which must still reach the peak; a
        // pulse that ran once or twice and ended would fail here.
        Assert.True(scales.Skip(180).Max() > 1.09f);
        animator.StopScaleLoopObjects();
        // Stopping has to hold the scale wherever it happens to be; the test does not ask for a
        // return to 1.
        var stopped = elements[0].Transform.LocalScale;
        t.RunFor(1f);
        Assert.Equal(stopped, elements[0].Transform.LocalScale);
    }
}
