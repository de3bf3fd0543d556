using Glassfall.Engine.Physics;
using Glassfall.Engine.Scenes;

namespace Glassfall.Play;

/// <summary>Lets seven hanging boxes drop one after another, counted in game time from the scene's start.</summary>
public sealed class boxFall : Component
{
    /// <summary>Seconds after the scene starts at which each box drops.</summary>
    public static readonly float[] ReleaseTimes = [3.5f, 8f, 12f, 16f, 20f, 24f, 28f];

    public Transform? box1;
    public Transform? box2;
    public Transform? box3;
    public Transform? box4;
    public Transform? box5;
    public Transform? box6;
    public Transform? box7;
    public float time;

    private Transform?[] _boxes = [];
    private double _start;

    protected override void Start()
    {
        time = Clock.Time;
        _start = Clock.TimeAsDouble;
        _boxes = [box1, box2, box3, box4, box5, box6, box7];
    }

    protected override void Update()
    {
        for (var i = 0; i < _boxes.Length; i++)
        {
            var box = _boxes[i];
            if (box == null || !box.GameObject.IsAlive || !Glassfall.Scenery.Stepping.IsPast(Clock, _start, ReleaseTimes[i])) continue;
            var body = box.GameObject.GetComponent<Rigidbody2D>();
            if (body != null) body.GravityScale = 1f;
        }
    }
}
