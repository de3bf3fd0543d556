using System.Numerics;
using Glassfall.Engine.Scenes;

namespace Glassfall.GameCamera;

/// <summary>
/// Keeps the level camera's start position and follows a thrown ball sideways within limits. The level
/// controller starts the follow at a throw and tweens the camera home itself at the end of the turn.
/// </summary>
public sealed class CameraFollow : Component
{
    public Vector3 startingPosition;
    public float minCameraX = 0f;
    public float maxCameraX = 12f;
    public bool isFollowing;
    public Transform? birdToFollow;

    protected override void Awake()
    {
        startingPosition = Transform.Position;
        // The camera opens at x = 1 within the limits, while every turn returns it to its scene position.
        Transform.Position = new Vector3(Math.Clamp(1f, minCameraX, maxCameraX), startingPosition.Y, startingPosition.Z);
        startingPosition.Z = -10f;
    }

    protected override void Update()
    {
        if (!isFollowing) return;
        if (birdToFollow == null || !birdToFollow.GameObject.IsAlive)
        {
            isFollowing = false;
            return;
        }
        Transform.Position = new Vector3(
            Math.Clamp(birdToFollow.Position.X, minCameraX, maxCameraX), startingPosition.Y, startingPosition.Z);
    }
}
