using System.Numerics;
using Glassfall.Engine.Scenes;

namespace Glassfall.Scenery;

/// <summary>
/// A row of bottles that creeps towards one point, released one after another 2, 10, 18 and 24 seconds of
/// game time after the scene starts. A released bottle keeps stepping until it sits on the point; a bottle
/// that has been broken and removed is skipped.
/// </summary>
public sealed class moveToRight : Component
{
    public const float Bottle1Delay = 2f;
    public const float Bottle2Delay = 10f;
    public const float Bottle3Delay = 18f;
    public const float Bottle4Delay = 24f;

    /// <summary>Units per second of the scaled clock, shared by the four bottles.</summary>
    public float speed;

    public GameObject? bottle1;
    public GameObject? bottle2;
    public GameObject? bottle3;
    public GameObject? bottle4;
    public GameObject? targetPosObj;

    /// <summary>The scaled clock when the scene started; the release delays count from here.</summary>
    public float time;

    public Vector3 posB;
    public Vector3 nextPosition;

    private double _start;
    private bool _ready;

    protected override void Start()
    {
        time = Clock.Time;
        _start = Clock.TimeAsDouble;
        if (!Stepping.IsPresent(targetPosObj)) return;
        posB = targetPosObj.Transform.LocalPosition;
        nextPosition = posB;
        _ready = true;
    }

    protected override void Update()
    {
        if (!_ready) return;
        StepIfReleased(bottle1, Bottle1Delay);
        StepIfReleased(bottle2, Bottle2Delay);
        StepIfReleased(bottle3, Bottle3Delay);
        StepIfReleased(bottle4, Bottle4Delay);
    }

    private void StepIfReleased(GameObject? bottle, float delay)
    {
        // A bottle on the point stays there: every later step lands it on the point again.
        if (Stepping.IsPresent(bottle) && Stepping.IsPast(Clock, _start, delay))
        {
            Stepping.Step(bottle.Transform, nextPosition, speed, Clock.DeltaTime);
        }
    }
}
