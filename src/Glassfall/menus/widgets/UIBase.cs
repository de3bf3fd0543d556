using System.Collections;
using System.Numerics;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.Timing;
using Glassfall.Engine.Tweening;
using Glassfall.Engine.UI;

namespace Glassfall.Menus.Widgets;

/// <summary>
/// Animates a panel's elements each time the panel opens: sets of them slide in from the four sides, fade in or
/// grow from nothing, one after the other; closing slides and fades them out again and then switches the panel
/// off, with every element back at home. Elements may also pulse while the panel is open.
/// <para>The tweens run on the game clock, or on the unscaled clock with <see cref="useUnscaledTime"/>: a panel
/// that opens while the game stands still (the pause panel, at time scale 0) needs that, or it would stay
/// transparent and out of place until play resumed.</para>
/// </summary>
public class UIBase : CommonUIActions
{
    public UiElementSet topElements = new();
    public UiElementSet bottomElements = new();
    public UiElementSet leftElements = new();
    public UiElementSet rightElements = new();
    public UiElementSet onlyFadeElements = new();
    public UiElementSet AnimElements = new();
    public UiElementSet scaleElements = new();

    /// <summary>Easing of every entrance: overshoots a little and settles.</summary>
    public Ease momentEaseIn = Ease.OutBack;

    /// <summary>Easing of every exit.</summary>
    public Ease momentEaseOut = Ease.OutBounce;

    /// <summary>Seconds before an exit fade starts.</summary>
    public readonly float outDelay = 0.1f;

    /// <summary>Entrance fades are performed.</summary>
    public bool needFade = true;

    /// <summary>Pulsing is allowed.</summary>
    public bool IsScaleAnim;

    /// <summary>Animate on the unscaled clock, for panels that open while the game is paused.</summary>
    public bool useUnscaledTime;

    /// <summary>Extra seconds between the end of the exit tweens and the panel switching off.</summary>
    public const float CloseMargin = 0.2f;

    /// <summary>Punch of a pulse: how much larger an element grows at its peak, and how long one pulse lasts.</summary>
    public const float PulseAmount = 0.1f;

    public const float PulseSeconds = 1f;

    // Where each sliding element rests, taken the first time the panel opens, so reopening mid-animation never drifts.
    private readonly Dictionary<GameObject, Vector3> _home = new();
    private Routine? _closing;

    private IEnumerable<(UiElementSet Set, Vector2 Away)> Sliding()
    {
        yield return (topElements, new Vector2(0, 1));
        yield return (bottomElements, new Vector2(0, -1));
        yield return (leftElements, new Vector2(-1, 0));
        yield return (rightElements, new Vector2(1, 0));
    }

    protected override void OnEnable() => TweenInAllElements();

    /// <summary>Plays the entrance: runs whenever the panel becomes active, and may be called again.</summary>
    public void TweenInAllElements()
    {
        // A close still under way would switch the freshly opened panel off.
        CancelInvoke(nameof(OnCompleteTween));
        if (_closing != null) StopCoroutine(_closing);
        _closing = null;

        foreach (var (set, away) in Sliding())
        {
            for (var i = 0; i < set.elements.Length; i++)
            {
                var element = set.elements[i];
                if (element is not { IsAlive: true }) continue;
                var d = set.StartDelay(i);
                var home = Home(element);
                Engine.Tweens.KillAllFor(element);
                if (set.needFade) FadeIn(element, d, set.time);
                element.Transform.LocalPosition = home + new Vector3(away * set.distance, 0);
                Run(Engine.Tweens.MoveLocal(element.Transform, home, set.time).SetDelay(d).SetEase(momentEaseIn));
            }
        }
        for (var i = 0; i < onlyFadeElements.elements.Length; i++)
        {
            if (onlyFadeElements.elements[i] is { IsAlive: true } element) FadeIn(element, onlyFadeElements.StartDelay(i), onlyFadeElements.time);
        }
        ScaleAllElements();
    }

    /// <summary>Grows the scale elements from nothing to their full size.</summary>
    public void ScaleAllElements()
    {
        var set = scaleElements;
        for (var i = 0; i < set.elements.Length; i++)
        {
            if (set.elements[i] is not { IsAlive: true } element) continue;
            element.Transform.LocalScale = Vector3.Zero;
            Run(Engine.Tweens.Scale(element.Transform, Vector3.One, set.time).SetDelay(set.StartDelay(i)).SetEase(momentEaseIn));
        }
    }

    /// <summary>Plays the exit; the panel switches itself off once the last tween is done.</summary>
    public void TweenOutAllElements()
    {
        var total = 0f;
        foreach (var (set, away) in Sliding())
        {
            if (!set.IsEmpty) total += set.time;
            foreach (var element in set.elements)
            {
                if (element is not { IsAlive: true }) continue;
                var home = Home(element);
                Engine.Tweens.KillAllFor(element);
                if (set.needFade) FadeOut(element, set.time);
                Run(Engine.Tweens.MoveLocal(element.Transform, home + new Vector3(away * set.distance, 0), set.time).SetEase(momentEaseOut));
            }
        }
        if (!onlyFadeElements.IsEmpty) total += onlyFadeElements.time;
        foreach (var element in onlyFadeElements.elements)
        {
            if (element is { IsAlive: true }) FadeOut(element, onlyFadeElements.time);
        }

        if (useUnscaledTime)
        {
            if (_closing != null) StopCoroutine(_closing);
            _closing = StartCoroutine(CloseAfterRealtime(total + CloseMargin));
        }
        else
        {
            Invoke(nameof(OnCompleteTween), total + CloseMargin);
        }
    }

    private IEnumerator CloseAfterRealtime(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        _closing = null;
        OnCompleteTween();
    }

    /// <summary>Puts the sliding elements back at home and switches the panel off.</summary>
    public virtual void OnCompleteTween()
    {
        foreach (var (set, _) in Sliding())
        {
            foreach (var element in set.elements)
            {
                if (element is not { IsAlive: true }) continue;
                Engine.Tweens.KillAllFor(element);
                element.Transform.LocalPosition = Home(element);
            }
        }
        GameObject.SetActive(false);
    }

    /// <summary>Starts the endless pulse of the pulsing elements, when pulsing is allowed.</summary>
    public void ScaleLoopObjects()
    {
        if (!IsScaleAnim) return;
        foreach (var element in AnimElements.elements)
        {
            if (element is { IsAlive: true }) Pulse(element, element.Transform.LocalScale);
        }
    }

    /// <summary>Stops every tween of the pulsing elements where they are.</summary>
    public void StopScaleLoopObjects()
    {
        foreach (var element in AnimElements.elements)
        {
            if (element is { IsAlive: true }) Engine.Tweens.KillAllFor(element);
        }
    }

    private void Pulse(GameObject element, Vector3 rest)
    {
        // One swell and back per second; each pulse starts the next until the tweens are stopped.
        var t = 0f;
        Run(Engine.Tweens.Value(element, () => t, v =>
            {
                t = v;
                element.Transform.LocalScale = rest * (1 + PulseAmount * MathF.Sin(MathF.PI * v));
            }, 1f, PulseSeconds))
            .OnCompleted(() => Pulse(element, rest));
    }

    /// <summary>Fades an element and everything drawn below it to transparent over <paramref name="duration"/>.</summary>
    public void FadeOut(GameObject element, float duration)
    {
        foreach (var (owner, get, set) in Drawables(element))
        {
            // An entrance fade still running would fight this one.
            if (owner != element) Engine.Tweens.KillAllFor(owner);
            Run(Engine.Tweens.Value(owner, get, set, 0f, duration).SetDelay(outDelay).SetEase(momentEaseOut));
        }
    }

    private void FadeIn(GameObject element, float delay, float duration)
    {
        if (!needFade) return;
        foreach (var (owner, get, set) in Drawables(element))
        {
            Engine.Tweens.KillAllFor(owner);
            set(0f);
            Run(Engine.Tweens.Value(owner, get, set, 1f, duration).SetDelay(delay).SetEase(momentEaseIn));
        }
    }

    /// <summary>The opacity of every image, text and sprite in the element and below, as a getter and setter.</summary>
    private static IEnumerable<(GameObject Owner, Func<float> Get, Action<float> Set)> Drawables(GameObject element)
    {
        foreach (var g in element.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            yield return (g.GameObject, () => g.Color.A, a => g.Color = g.Color with { A = a });
        }
        foreach (var s in element.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            yield return (s.GameObject, () => s.Color.A, a => s.Color = s.Color with { A = a });
        }
    }

    private Vector3 Home(GameObject element)
    {
        if (!_home.TryGetValue(element, out var home))
        {
            home = element.Transform.LocalPosition;
            _home[element] = home;
        }
        return home;
    }

    private Tween Run(Tween tween) => tween.SetUpdate(useUnscaledTime);
}
