using System.Numerics;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.Timing;

namespace Glassfall.Engine.Tweening;

public enum Ease
{
    Linear,
    InOutQuad,
    OutQuad,
    OutBack,

    /// <summary>Lands like a dropped ball: three shrinking bounces before it rests at the end.</summary>
    OutBounce,
}

/// <summary>
/// One running tween. It advances on the scaled clock (or the unscaled one when <see cref="IgnoreTimeScale"/>),
/// writes its value through a setter and calls <see cref="OnComplete"/> once when it reaches the end,
/// unless it was killed first.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> _apply;
    private double _elapsed;

    internal Tween(GameObject? target, float duration, Action<float> apply)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        _apply = apply;
    }

    public GameObject? Target { get; }

    public float Duration { get; }

    /// <summary>Seconds since the tween was made, its delay included.</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>The frame the tween was made in; it starts counting with the next frame, so a one-second
    /// tween made during an update lands sixty frames later, a full second after it was made.</summary>
    internal long CreatedFrame { get; set; } = -1;

    public Ease Ease { get; set; } = Ease.Linear;

    public bool IgnoreTimeScale { get; set; }

    /// <summary>Seconds (of the tween's own clock) before it starts; nothing is written until then.</summary>
    public float Delay { get; private set; }

    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    public Action? OnComplete { get; set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetUpdate(bool ignoreTimeScale)
    {
        IgnoreTimeScale = ignoreTimeScale;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return this;
    }

    public Tween OnCompleted(Action action)
    {
        OnComplete = action;
        return this;
    }

    /// <summary>Jumps to the end value and runs the completion handler now.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        _elapsed = Delay + Duration;
        Finish();
    }

    /// <summary>Stops the tween where it is; the completion handler does not run.</summary>
    public void Kill() => IsActive = false;

    internal void Step(float scaled, float unscaled)
    {
        if (!IsActive) return;
        if (Target is { IsAlive: false })
        {
            // A tween of a destroyed object stops silently.
            IsActive = false;
            return;
        }
        _elapsed += IgnoreTimeScale ? unscaled : scaled;
        if (_elapsed + Clock.Tolerance < Delay) return;
        // Frame lengths are floats: sixty of 1/60 s fall just short of a second.
        if (_elapsed - Delay + Clock.Tolerance >= Duration) Finish();
        else _apply(Evaluate((float)Math.Max(0, (_elapsed - Delay) / Duration)));
    }

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        _apply(1f);
        OnComplete?.Invoke();
    }

    private float Evaluate(float t) => Ease switch
    {
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
        Ease.OutQuad => 1 - (1 - t) * (1 - t),
        Ease.OutBack => 1 + 2.70158f * MathF.Pow(t - 1, 3) + 1.70158f * MathF.Pow(t - 1, 2),
        Ease.OutBounce => Bounce(t),
        _ => t,
    };

    private static float Bounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5f / d) return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }
}

/// <summary>Runs every tween once a frame, after delayed calls and routines.</summary>
public sealed class Tweens
{
    private readonly List<Tween> _tweens = new();
    private readonly Clock? _clock;

    public Tweens()
    {
    }

    internal Tweens(Clock clock) => _clock = clock;

    private long Frame => _clock?.FrameCount ?? -1;

    public int ActiveCount => _tweens.Count(t => t.IsActive);

    /// <summary>Moves a transform's world position to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public Tween Move(Transform transform, Vector3 to, float duration)
    {
        Vector3? from = null;
        return Add(new Tween(transform.GameObject, duration, t =>
        {
            from ??= transform.Position;
            transform.Position = Vector3.Lerp(from.Value, to, t);
        }));
    }

    public Tween MoveLocal(Transform transform, Vector3 to, float duration)
    {
        Vector3? from = null;
        return Add(new Tween(transform.GameObject, duration, t =>
        {
            from ??= transform.LocalPosition;
            transform.LocalPosition = Vector3.Lerp(from.Value, to, t);
        }));
    }

    public Tween Scale(Transform transform, Vector3 to, float duration)
    {
        Vector3? from = null;
        return Add(new Tween(transform.GameObject, duration, t =>
        {
            from ??= transform.LocalScale;
            transform.LocalScale = Vector3.Lerp(from.Value, to, t);
        }));
    }

    /// <summary>A tween of any float value through a getter and a setter.</summary>
    public Tween Value(GameObject? owner, Func<float> get, Action<float> set, float to, float duration)
    {
        float? from = null;
        return Add(new Tween(owner, duration, t =>
        {
            from ??= get();
            set(from.Value + (to - from.Value) * t);
        }));
    }

    private Tween Add(Tween t)
    {
        t.CreatedFrame = Frame;
        _tweens.Add(t);
        return t;
    }

    public void KillAllFor(GameObject go)
    {
        foreach (var t in _tweens)
        {
            if (t.Target == go) t.Kill();
        }
    }

    internal void Run(float scaled, float unscaled)
    {
        if (_tweens.Count == 0) return;
        var frame = Frame;
        foreach (var t in _tweens.ToArray())
        {
            if (frame >= 0 && t.CreatedFrame == frame) continue;
            t.Step(scaled, unscaled);
        }
        _tweens.RemoveAll(t => !t.IsActive);
    }
}
