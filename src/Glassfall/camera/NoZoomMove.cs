using System.Numerics;
using Glassfall.Engine.Scenes;

namespace Glassfall.GameCamera;

/// <summary>Keeps an object at a fixed spot of the screen while the camera zooms.</summary>
public sealed class NoZoomMove : Component
{
    public float orthoCurr;
    public Vector3 posOrg;

    protected override void Start()
    {
        var cam = Engine.MainCamera!;
        orthoCurr = cam.OrthographicSize;
        posOrg = cam.WorldToViewportPoint(Transform.Position);
    }

    protected override void Update()
    {
        var cam = Engine.MainCamera;
        if (cam == null || cam.OrthographicSize == orthoCurr) return;
        orthoCurr = cam.OrthographicSize;
        Transform.Position = cam.ViewportToWorldPoint(posOrg);
    }
}
