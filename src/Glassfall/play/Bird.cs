using System.Collections;
using System.Numerics;
using Glassfall.Audio;
using Glassfall.Engine.Audio;
using Glassfall.Engine.Physics;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.Timing;
using Glassfall.Scenes;

namespace Glassfall.Play;

/// <summary>
/// A ball. Before its throw it is kinematic and holds its place on the screen while the camera zooms; once
/// thrown it is a dynamic body with a short trail that plays impact sounds. It removes itself two seconds
/// after it comes to rest (sweeping the glass of broken bottles with it), at the latest seven seconds after
/// it starts moving, or at once, hidden, when it leaves the level sideways.
/// </summary>
public sealed class Bird : Component
{
    /// <summary>Seconds a ball lies at rest before it is removed.</summary>
    public const float RestRemovalDelay = 2f;

    /// <summary>Seconds after its first moving step at which a ball is removed whatever it does.</summary>
    public const float MaxFlightTime = 7f;

    public BirdState birdState;
    public TrailRenderer lineRenderer = null!;
    public Rigidbody2D myBody = null!;
    public CircleCollider2D myCollider = null!;
    public AudioSource audioSource = null!;
    public float orthoOrg;
    public float orthoCurr;
    public Vector3 posOrg;
    public int ballCollsionCount;
    public int groundCollisionCount;

    private bool _removalStarted;
    private bool _narrowSides;
    private SlingShot? _sling;

    protected override void Awake() => InitializeVariables();

    private void InitializeVariables()
    {
        lineRenderer = GameObject.GetComponent<TrailRenderer>()!;
        myBody = GameObject.GetComponent<Rigidbody2D>()!;
        myCollider = GameObject.GetComponent<CircleCollider2D>()!;
        audioSource = GameObject.GetComponent<AudioSource>()!;
        lineRenderer.Visible = false;
        lineRenderer.SortingLayerName = "Foreground";
        myBody.BodyType = RigidbodyType2D.Kinematic;
        myCollider.Radius = GameVariables.BirdColliderRadiusBig;
        GameObject.Layer = Layers.WaitingBall;
        birdState = BirdState.BeforeThrown;
    }

    protected override void Start()
    {
        var cam = Engine.MainCamera!;
        orthoOrg = orthoCurr = cam.OrthographicSize;
        posOrg = cam.WorldToViewportPoint(Transform.Position);
        // The scene is the level for the ball's whole life, so its side limits are read once.
        _narrowSides = LevelRules.HasNarrowSides(SceneList.LevelOf(Engine.Scenes.ActiveSceneName));
        // Through the level controller: the slingshot itself is disabled until the first ball arrives.
        _sling = Engine.Scenes.FindObjectOfType<GameManager>()?.slingShot;
    }

    private bool SoundOn => SavedProgress.IsSoundOn(Engine.Store);

    // After the delayed calls and the tweens, so a ball is drawn where the zoom of the same frame puts it: the
    // level's zoom-out a moment after the start lands in its first frame.
    protected override void LateUpdate()
    {
        var cam = Engine.MainCamera;
        if (cam != null && cam.OrthographicSize != orthoCurr)
        {
            orthoCurr = cam.OrthographicSize;
            // Balls waiting in the queue keep their spot on the screen while the view zooms; the one in the
            // slingshot stays on its rest point.
            if (birdState == BirdState.BeforeThrown && _sling?.birdToThrow != GameObject) Transform.Position = cam.ViewportToWorldPoint(posOrg);
        }
    }

    protected override void Update()
    {
        if (birdState == BirdState.Thrown && myBody.Velocity.LengthSquared() <= GameVariables.MinVelocity)
        {
            StartRemovalAfterRest();
        }

        var x = Transform.Position.X;
        if (_narrowSides ? x > 17f || x < -17f : x > 25f || x < -18f)
        {
            GameObject.SetActive(false);
        }
    }

    protected override void FixedUpdate()
    {
        if (birdState != BirdState.Thrown) return;
        if (myBody.Velocity.LengthSquared() <= GameVariables.MinVelocity)
        {
            StartRemovalAfterRest();
        }
        else if (!IsInvoking(nameof(destroyball)))
        {
            // The earliest removal wins, so one call scheduled at the first moving step is enough.
            Invoke(nameof(destroyball), MaxFlightTime);
        }
    }

    private void StartRemovalAfterRest()
    {
        if (_removalStarted) return;
        _removalStarted = true;
        StartCoroutine(DestroyAfterDelay(RestRemovalDelay));
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var x = Transform.Position.X;
        if (!(x > -14f && x < 25f)) return;
        var speed = collision.OwnVelocity.Length();
        var tag = collision.GameObject.Tag;
        var manager = AudioManager.Instance;
        if (tag != Tags.Ground && tag != Tags.GlassFragment && tag != Tags.BorderWall)
        {
            if (manager is { IsAlive: true } && manager.GroundTap != null) manager.GroundTap.Pitch = speed / 0.1f;
            ballCollsionCount += 1;
            if (ballCollsionCount <= 4 && speed > 1.5f && SoundOn && manager is { IsAlive: true } && manager.GroundTap != null)
            {
                manager.GroundTap.Volume = Math.Clamp(speed * speed / 10f, 0.1f, 4f);
                manager.GroundTap.Play();
            }
        }
        else if (tag == Tags.Ground)
        {
            groundCollisionCount += 1;
            if (groundCollisionCount <= 6 && speed > 1.5f && SoundOn && manager is { IsAlive: true } && manager.WoodTap != null)
            {
                manager.WoodTap.Volume = Math.Clamp(speed * speed / 10f, 0.1f, 4f);
                manager.WoodTap.Play();
            }
        }
    }

    public void OnThrow()
    {
        if (SoundOn) audioSource.Play();
        lineRenderer.Visible = true;
        lineRenderer.Clear();
        myBody.BodyType = RigidbodyType2D.Dynamic;
        myCollider.Radius = GameVariables.BirdColliderRadiusNormal;
        GameObject.Layer = Layers.Default;
        birdState = BirdState.Thrown;
    }

    /// <summary>Removes a ball that is still flying or rolling; one hidden by the side limits stays hidden.</summary>
    public void destroyball()
    {
        if (GameObject.IsAlive && GameObject.ActiveInHierarchy) Destroy(GameObject);
    }

    public IEnumerator DestroyAfterDelay(float delay)
    {
        yield return new WaitForSeconds(delay);
        Global.SweepBrokenGlass();
        Destroy(GameObject);
    }
}
