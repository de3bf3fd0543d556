using System.Numerics;
using Glassfall.Engine.Scenes;
using Glassfall.Play;
using EngineCamera = Glassfall.Engine.Rendering.Camera;

namespace Glassfall.GameCamera;

/// <summary>
/// Pinch zoom of the level camera while a ball waits in the slingshot, never closer than the scene's own size
/// nor wider than 10, and the default zoom-out a moment after the level starts. On the desktop the mouse
/// wheel zooms by the same rule, with the same gates and limits.
/// </summary>
public sealed class Reset : Component
{
    public const float MaxSize = 10f;

    /// <summary>Orthographic size one wheel notch changes.</summary>
    public const float WheelStep = 0.25f;

    public EngineCamera mainCamera = null!;
    public float defaultSize;
    public float zoomModifierSpeed = 0.01f;
    public SlingShot? slingShot;
    public Vector2 firstTouchPrevPos;
    public Vector2 secondTouchPrevPos;
    public float touchesPrevPosDifference;
    public float touchesCurPosDifference;
    public float zoomModifier;

    /// <summary>How much wider the view opens at level start.</summary>
    public static float DefaultZoomFor(int level) =>
        level is 1 or 2 or 3 or 7 or 8 or 15 or 16 or 17 || level < 4 ? 1.2f : 0.8f;

    protected override void Start()
    {
        mainCamera = GameObject.GetComponent<EngineCamera>()!;
        defaultSize = mainCamera.OrthographicSize;
        Engine.Log.Info("Camera size at start " + defaultSize.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Invoke(nameof(DefaultZoom), 0.01f);
    }

    public void DefaultZoom() => mainCamera.OrthographicSize += DefaultZoomFor(Global.currentLevel);

    private bool GateOpen =>
        slingShot != null && slingShot.slingShootState == SlingshotState.Idle && GameManager.gameState == GameState.Playing;

    protected override void FixedUpdate()
    {
        if (!GateOpen) return;
        PinchZoom.Apply(this, Engine.Input, mainCamera, defaultSize, MaxSize, zoomModifierSpeed,
            ref firstTouchPrevPos, ref secondTouchPrevPos, ref touchesPrevPosDifference, ref touchesCurPosDifference, ref zoomModifier);
    }

    protected override void Update()
    {
        var wheel = Engine.Input.Wheel;
        if (wheel == 0 || !GateOpen) return;
        // Wheel towards the player widens the view, like closing the fingers.
        mainCamera.OrthographicSize = Math.Clamp(mainCamera.OrthographicSize - wheel * WheelStep, defaultSize, MaxSize);
    }
}

/// <summary>The pinch rule shared by the level camera and the simpler zoom: fingers closing zoom out, opening
/// zoom in, by the difference of their movements.</summary>
internal static class PinchZoom
{
    public static void Apply(Component owner, Engine.Input.InputState input, EngineCamera camera, float min, float max, float speed,
        ref Vector2 firstPrev, ref Vector2 secondPrev, ref float prevDiff, ref float curDiff, ref float modifier)
    {
        if (input.TouchCount != 2) return;
        var t0 = input.GetTouch(0);
        var t1 = input.GetTouch(1);
        firstPrev = t0.Position - t0.DeltaPosition;
        secondPrev = t1.Position - t1.DeltaPosition;
        prevDiff = (firstPrev - secondPrev).Length();
        curDiff = (t0.Position - t1.Position).Length();
        modifier = (t0.DeltaPosition - t1.DeltaPosition).Length() * speed;
        if (prevDiff > curDiff) camera.OrthographicSize += modifier;
        if (prevDiff < curDiff) camera.OrthographicSize -= modifier;
        camera.OrthographicSize = Math.Clamp(camera.OrthographicSize, min, max);
    }
}
