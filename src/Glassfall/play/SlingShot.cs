using System.Numerics;
using Glassfall.Audio;
using Glassfall.Engine.Input;
using Glassfall.Engine.Physics;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.Tweening;

namespace Glassfall.Play;

/// <summary>
/// The player's only control in a level. While a ball waits in it the player grabs the ball, drags it back
/// within 1.5 units of the middle of the prongs, sees a short preview of the throw and lets go. A release
/// more than 1.0 from the middle throws with a speed that grows with the square of the pull; a shorter one
/// puts the ball back. The level controller enables it only while a ball lies in it or is pulled.
/// </summary>
public sealed class SlingShot : Component
{
    /// <summary>Pull radius around the middle of the prongs, in world units.</summary>
    public const float PullRadius = 1.5f;

    /// <summary>A release at this distance or closer puts the ball back instead of throwing it.</summary>
    public const float MinThrowDistance = 1.0f;

    /// <summary>How far one press of an arrow key moves the keyboard's pull point, in world units; with Shift held,
    /// the fine step.</summary>
    public const float KeyStep = 0.25f;
    public const float FineKeyStep = 0.05f;

    /// <summary>An arrow key held down repeats its step after this many frames, then every <see cref="KeyRepeatFrames"/>.</summary>
    public const int KeyRepeatDelayFrames = 18;
    public const int KeyRepeatFrames = 4;

    /// <summary>The pad's left stick takes the ball once it leans this far; below it the stick rests.</summary>
    public const float StickDeadZone = 0.25f;

    /// <summary>
    /// A stick that falls back this much in one frame has been let go and springs to the middle: the aim stays
    /// where the hand left it, for the trigger to throw.
    /// </summary>
    public const float StickSpringBack = 0.15f;

    /// <summary>Drag speed of the finger, in pixels per second, above which the band creaks.</summary>
    public const float StretchSoundSpeed = 150f;

    public Transform leftSlingShootOrigin = null!;
    public Transform rightSlingShootOrigin = null!;
    public Transform leftOrgin2 = null!;
    public Transform? rightOrigin2;
    public LineRenderer slingShootLineRenderer1 = null!;
    public LineRenderer slingShootLineRenderer2 = null!;
    public LineRenderer slingBeltRenderer = null!;
    public LineRenderer trajectoryLineRenderer = null!;
    public Transform birdWaitPosition = null!;
    public float throwSpeed = 8f;
    public GameObject? birdToThrow;
    public Vector3 slingShootMiddleVector;
    public SlingshotState slingShootState;
    public float timeSinceThrown;

    /// <summary>The clock's <see cref="Glassfall.Engine.Timing.Clock.TimeAsDouble"/> at the last release, which the
    /// turn's length is counted from to the frame whatever the clock read when the level opened.</summary>
    public double ThrownAt { get; private set; }
    public Touch firstTouch;
    public Vector2 dragDist;
    public bool ribbonPullSoundPlayed;

    /// <summary>Raised after each throw.</summary>
    public event Action? birdThrown;

    private Tween? _returnTween;
    private Vector2? _lastPointer;

    // The keyboard's pull point, as an offset from the rest point, while the arrow keys aim; null otherwise.
    private Vector2? _keyPull;
    private int _arrowHeldFrames;
    private Vector2? _arrow;
    private Vector2? _stick;
    private float _stickLean;

    protected override void Awake()
    {
        Global.count = 0;
        Global.birdCount = 0;
        ribbonPullSoundPlayed = false;
        trajectoryLineRenderer.SortingLayerName = "Foreground";
        slingShootState = SlingshotState.Idle;
        slingShootLineRenderer1.SetPosition(0, leftSlingShootOrigin.Position);
        slingShootLineRenderer2.SetPosition(0, rightSlingShootOrigin.Position);
        var l = leftSlingShootOrigin.Position;
        var r = rightSlingShootOrigin.Position;
        slingShootMiddleVector = new Vector3((l.X + r.X) * 0.5f, (l.Y + r.Y) * 0.5f, 0);
    }

    private bool SoundOn => SavedProgress.IsSoundOn(Engine.Store);

    private Vector3 PointerWorld()
    {
        var cam = Engine.MainCamera!;
        var p = cam.ScreenToWorldPoint(Engine.Input.PointerPosition);
        return p with { Z = 0 };
    }

    protected override void Update()
    {
        // The band stands still with the rest of the game while it is paused.
        if (Clock.TimeScale == 0f) return;
        _arrow = ArrowStep();
        _stick = StickPull();
        var arrow = _arrow;
        switch (slingShootState)
        {
            case SlingshotState.Idle:
                InitializeBird();
                DisplaySlingshootLineRenderers();
                if (birdToThrow is not { IsAlive: true }) break;
                var own = birdToThrow.GetComponent<CircleCollider2D>();
                if (Engine.Input.GetMouseButtonDown(0))
                {
                    var p = PointerWorld();
                    var hit = Engine.Physics.OverlapPoint(new Vector2(p.X, p.Y));
                    if (hit != null && hit == own)
                    {
                        own.Radius = GameVariables.BirdColliderRadiusZero;
                        slingShootState = SlingshotState.UserPulling;
                        _lastPointer = Engine.Input.PointerPosition;
                    }
                }
                else if ((arrow != null || _stick != null) && own is { Enabled: true })
                {
                    // The arrow keys, the d-pad and the stick take the ball as a press on it would; the keys one
                    // step away from its rest point, the stick where it leans.
                    own.Radius = GameVariables.BirdColliderRadiusZero;
                    slingShootState = SlingshotState.UserPulling;
                    _keyPull = arrow ?? Vector2.Zero;
                }
                break;
            case SlingshotState.UserPulling:
                UpdatePull();
                break;
            case SlingshotState.BirdFlying:
                break;
        }
    }

    private void UpdatePull()
    {
        if (birdToThrow is not { IsAlive: true }) return;
        SetSlingshotLinerenderersActive(true);
        PlayStretchSoundIfFast();
        DisplaySlingshootLineRenderers();
        var bird = birdToThrow.Transform;
        if (_returnTween is { IsActive: true })
        {
            // A press on the ball on its way back takes it again at once.
            if (!Engine.Input.GetMouseButtonDown(0) || !IsOnBall(PointerWorld(), bird.Position)) return;
            _returnTween.Kill();
            _returnTween = null;
            _lastPointer = Engine.Input.PointerPosition;
        }
        if (_keyPull is { } offset)
        {
            var input = Engine.Input;
            if (!input.GetKeyDown(Key.Space) && !input.GetPadButtonDown(PadButton.A) && !input.RightTriggerDown)
            {
                var rest = birdWaitPosition.Position;
                // The stick's lean is the pull, from the middle of the prongs; the keys and the d-pad step from there.
                if (_stick is { } lean) offset = new Vector2(slingShootMiddleVector.X + lean.X - rest.X, slingShootMiddleVector.Y + lean.Y - rest.Y);
                offset += _arrow ?? Vector2.Zero;
                bird.Position = ClampToPullRadius(rest + new Vector3(offset, 0));
                // Kept on the pull circle, so a step back inwards moves the ball at once.
                _keyPull = new Vector2(bird.Position.X - rest.X, bird.Position.Y - rest.Y);
                DisplayTrajectoryLineRenderer(Vector3.Distance(slingShootMiddleVector, bird.Position));
                return;
            }
            _keyPull = null;
        }
        else if (Engine.Input.GetMouseButton(0))
        {
            var p = PointerWorld();
            // A pointer the camera can't place (far off any screen) leaves the ball where it was.
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return;
            bird.Position = ClampToPullRadius(p);
            // A finger below the slingshot, between its prongs, keeps the ball at its rest point.
            if (p.X > leftSlingShootOrigin.Position.X && p.X < rightSlingShootOrigin.Position.X + 0.2f
                && p.Y < rightSlingShootOrigin.Position.Y - 0.7f)
            {
                bird.Position = birdWaitPosition.Position;
            }
            DisplayTrajectoryLineRenderer(Vector3.Distance(slingShootMiddleVector, bird.Position));
            return;
        }

        timeSinceThrown = Clock.Time;
        ThrownAt = Clock.TimeAsDouble;
        var d = Vector3.Distance(slingShootMiddleVector, bird.Position);
        if (d > MinThrowDistance)
        {
            SetSlingshotLinerenderersActive(false);
            SetTrajectoryLineRendererActive(false);
            slingShootState = SlingshotState.BirdFlying;
            ThrowBird(d);
            return;
        }
        SetTrajectoryLineRendererActive(false);
        var ball = birdToThrow;
        _returnTween = Engine.Tweens.Move(bird, birdWaitPosition.Position, d / 10f);
        _returnTween.OnComplete = () =>
        {
            _returnTween = null;
            // The ball lay at radius 0 while it was dragged; give it its grab radius back so it can be taken
            // again.
            if (ball.IsAlive && ball == birdToThrow)
            {
                ball.GetComponent<CircleCollider2D>()!.Radius = GameManager.WaitingRadius(Global.currentLevel);
            }
            InitializeBird();
        };
    }

    /// <summary>The pointer is within the grab radius of the ball at <paramref name="ball"/>.</summary>
    private bool IsOnBall(Vector3 pointer, Vector3 ball) =>
        float.IsFinite(pointer.X) && float.IsFinite(pointer.Y)
        && Vector2.Distance(new Vector2(pointer.X, pointer.Y), new Vector2(ball.X, ball.Y)) <= GameManager.WaitingRadius(Global.currentLevel);

    /// <summary>
    /// The step the arrow keys ask for this frame: one on a press, and again while held after a moment. Shift
    /// makes it a fine step. Null when no arrow moves the pull point.
    /// </summary>
    private Vector2? ArrowStep()
    {
        var input = Engine.Input;
        var dir = Vector2.Zero;
        var pad = Vector2.Zero;
        var pressed = false;
        foreach (var (key, button, d) in Arrows)
        {
            // A key pressed and let go within one frame counts as held for that frame.
            var down = input.GetKeyDown(key);
            var padDown = input.GetPadButtonDown(button);
            if (down || padDown) pressed = true;
            if (down || input.GetKey(key)) dir += d;
            if (padDown || input.GetPadButton(button)) pad += d;
        }
        if (dir == Vector2.Zero && pad == Vector2.Zero)
        {
            _arrowHeldFrames = 0;
            return null;
        }
        _arrowHeldFrames = pressed ? 0 : _arrowHeldFrames + 1;
        var repeat = _arrowHeldFrames >= KeyRepeatDelayFrames && (_arrowHeldFrames - KeyRepeatDelayFrames) % KeyRepeatFrames == 0;
        if (!pressed && !repeat) return null;
        // The d-pad always takes the fine step: the stick is there for the large moves.
        return dir * (input.GetKey(Key.Shift) || input.GetKeyDown(Key.Shift) ? FineKeyStep : KeyStep) + pad * FineKeyStep;
    }

    private static readonly (Key Key, PadButton Pad, Vector2 Direction)[] Arrows =
    [
        (Key.Left, PadButton.DPadLeft, -Vector2.UnitX), (Key.Right, PadButton.DPadRight, Vector2.UnitX),
        (Key.Up, PadButton.DPadUp, Vector2.UnitY), (Key.Down, PadButton.DPadDown, -Vector2.UnitY),
    ];

    /// <summary>
    /// The pull the pad's left stick asks for, from the middle of the prongs: its lean times the pull radius, so a
    /// stick pushed all the way is a full pull. Null while it rests in the dead zone or springs back after being
    /// let go.
    /// </summary>
    private Vector2? StickPull()
    {
        var input = Engine.Input;
        var stick = input.LeftStick;
        var lean = Math.Min(stick.Length(), 1f);
        var before = _stickLean;
        _stickLean = lean;
        if (!input.PadConnected || lean < StickDeadZone || lean < before - StickSpringBack) return null;
        return stick.Length() > 1f ? Vector2.Normalize(stick) * PullRadius : stick * PullRadius;
    }

    /// <summary>
    /// The point within <see cref="PullRadius"/> of the middle of the prongs nearest to <paramref name="p"/>.
    /// Squaring a coordinate past about 1e19 overflows a float, and the direction would come out as 0/0, so such
    /// a distance is taken again in double precision.
    /// </summary>
    public Vector3 ClampToPullRadius(Vector3 p)
    {
        var fromMiddle = p - slingShootMiddleVector;
        var length = fromMiddle.Length();
        if (float.IsFinite(length))
        {
            return length > PullRadius ? slingShootMiddleVector + PullRadius * Vector3.Normalize(fromMiddle) : p;
        }
        double dx = fromMiddle.X, dy = fromMiddle.Y;
        var scale = PullRadius / Math.Sqrt(dx * dx + dy * dy);
        return slingShootMiddleVector + new Vector3((float)(dx * scale), (float)(dy * scale), 0);
    }

    /// <summary>
    /// The band creaks once per throw when the finger drags fast. A mouse has no touches, so on the desktop its
    /// movement stands in for the first finger's.
    /// </summary>
    private void PlayStretchSoundIfFast()
    {
        var input = Engine.Input;
        float speed;
        bool moving;
        if (input.TouchCount > 0)
        {
            firstTouch = input.GetTouch(0);
            moving = firstTouch.Phase == TouchPhase.Moved;
            dragDist = firstTouch.DeltaPosition;
            speed = firstTouch.DeltaTime > 0 ? dragDist.Length() / firstTouch.DeltaTime : 0f;
        }
        else
        {
            var now = input.PointerPosition;
            var before = _lastPointer ?? now;
            _lastPointer = now;
            dragDist = now - before;
            moving = input.PointerHeld && dragDist != Vector2.Zero;
            var dt = Clock.UnscaledDeltaTime;
            speed = dt > 0 ? dragDist.Length() / dt : 0f;
        }
        if (!moving || speed <= StretchSoundSpeed || ribbonPullSoundPlayed || !SoundOn) return;
        if (AudioManager.Instance is not { IsAlive: true } m || m.SlingPull == null) return;
        m.SlingPull.Pitch = 1.5f;
        m.SlingPull.Play();
        ribbonPullSoundPlayed = true;
    }

    public void DisplaySlingshootLineRenderers()
    {
        if (birdToThrow is not { IsAlive: true }) return;
        var b = birdToThrow.Transform.Position;
        var b2 = new Vector2(b.X, b.Y);
        var l = new Vector2(leftOrgin2.Position.X, leftOrgin2.Position.Y);
        var dir = b2 - l;
        var len = dir.Length();
        var e = len > 0 ? b2 + 0.25f * dir / len : b2;
        var e3 = new Vector3(e, 0);
        slingShootLineRenderer1.SetPosition(1, e3);
        slingShootLineRenderer2.SetPosition(1, e3);
        slingBeltRenderer.SetPosition(0, new Vector3(b2, 0));
        slingBeltRenderer.SetPosition(1, e3);
    }

    public void InitializeBird()
    {
        if (birdToThrow is { IsAlive: true }) birdToThrow.Transform.Position = birdWaitPosition.Position;
        slingShootState = SlingshotState.Idle;
        Global.SweepBrokenGlass();
    }

    public void SetSlingshotLinerenderersActive(bool active)
    {
        slingShootLineRenderer1.Visible = active;
        slingShootLineRenderer2.Visible = active;
        slingBeltRenderer.Visible = active;
    }

    public void SetTrajectoryLineRendererActive(bool active) => trajectoryLineRenderer.Visible = active;

    /// <summary>The preview of the throw from the current pull: the first few tenths of a second of flight.</summary>
    public void DisplayTrajectoryLineRenderer(float distance)
    {
        SetTrajectoryLineRendererActive(true);
        var ball = birdToThrow!.Transform.Position;
        var n = LevelRules.TrajectoryPoints(Global.currentLevel);
        var p0 = new Vector2(ball.X, ball.Y);
        var u = LaunchVelocity(ball, distance);
        trajectoryLineRenderer.PositionCount = n;
        trajectoryLineRenderer.SetPosition(0, new Vector3(p0, 0));
        for (var i = 1; i < n; i++)
        {
            var t = i * Clock.FixedDeltaTime * 5f;
            trajectoryLineRenderer.SetPosition(i, new Vector3(FlightPoint(p0, u, t), 0));
        }
    }

    /// <summary>The speed a ball let go at <paramref name="ball"/> leaves with, pulled <paramref name="distance"/> from the band's middle.</summary>
    public Vector2 LaunchVelocity(Vector3 ball, float distance)
    {
        var v = slingShootMiddleVector - ball;
        return new Vector2(v.X, v.Y) * throwSpeed * distance;
    }

    /// <summary>Where a ball let go at <paramref name="p0"/> with the speed <paramref name="u"/> is <paramref name="t"/> seconds later, in free flight.</summary>
    public Vector2 FlightPoint(Vector2 p0, Vector2 u, float t) => p0 + u * t + 0.5f * Engine.Physics.Gravity * t * t;

    public void ThrowBird(float distance)
    {
        Global.birdCount += 1;
        var ball = birdToThrow!;
        var velocity = LaunchVelocity(ball.Transform.Position, distance);
        ball.GetComponent<Bird>()!.OnThrow();
        ball.GetComponent<Rigidbody2D>()!.Velocity = velocity;
        birdThrown?.Invoke();
        ribbonPullSoundPlayed = false;
    }
}
