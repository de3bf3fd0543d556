/*
 * Zooms the camera on its own game object by pinch: Start finds the camera and notes its opening
 * size, and each fixed step hands both to PinchZoom.Apply with the gesture fields.
 */
using System.Numerics;
using Glassfall.Engine.Scenes;
using Glassfall.Play;
using EngineCamera = Glassfall.Engine.Rendering.Camera;

namespace Glassfall.GameCamera;

/// <summary>A simpler pinch zoom without the default zoom-out; it works unless its ball state says thrown.</summary>
public sealed class ZoomInOut : Component
{
    public const float MaxSize = 10.5f;

    public EngineCamera mainCamera = null!;
    public float defaultSize;
    public float zoomModifierSpeed = 0.01f;
    public BirdState birdState;
    /// <summary>
    /// This and the four fields below go to PinchZoom.Apply by ref, so what it writes there lasts
    /// until the next fixed step.
    /// </summary>
    public Vector2 firstTouchPrevPos;
    public Vector2 secondTouchPrevPos;
    public float touchesPrevPosDifference;
    public float touchesCurPosDifference;
    public float zoomModifier;

    protected override void Start()
    {
        mainCamera = GameObject.GetComponent<EngineCamera>()!;
        // Read once, so later zooming doesn't shift this baseline.
        defaultSize = mainCamera.OrthographicSize;
    }

    protected override void FixedUpdate()
    {
        // Leaves before Apply, so the gesture fields keep their last values meanwhile.
        if (birdState == BirdState.Thrown) return;
        PinchZoom.Apply(this, Engine.Input, mainCamera, defaultSize, MaxSize, zoomModifierSpeed,
            ref firstTouchPrevPos, ref secondTouchPrevPos, ref touchesPrevPosDifference, ref touchesCurPosDifference, ref zoomModifier);
    }
}
