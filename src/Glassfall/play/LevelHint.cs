using System.Numerics;
using Glassfall.Ads;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;
using Glassfall.Menus;

namespace Glassfall.Play;

/// <summary>
/// A hint for a level that keeps beating the player. Every failed panel counts one more failure in a row of the
/// level in the saved progress, and a win sets the count back to none. Once the count reaches the setting
/// <c>hintAfterFails</c>, the failed panel offers a hint beside its other buttons. Taking it retries the level
/// with the hint armed: while the first ball waits in the slingshot, a faint ghost ball and a dotted path show
/// where the level's recorded win let that ball go and how the throw leaves the slingshot. The player still
/// makes the throw; the ghost goes with it, and so does the hint. A win with a hint keeps its stars.
/// </summary>
public sealed class LevelHint : Component
{
    /// <summary>The failed panel's hint button, shown only when a hint is due, with the panel's other buttons.</summary>
    public GameObject hintButton = null!;

    /// <summary>The failed panel's retry button: the hint appears and goes with it.</summary>
    public GameObject retryButton = null!;

    private static readonly Color GhostBall = Color.White.WithAlpha(0.4f);
    private static readonly Color GhostDotNear = Color.White.WithAlpha(0.8f);
    private static readonly Color GhostDotFar = Color.White.WithAlpha(0.2f);
    private static readonly Color GhostBand = Color.FromRgb(0x5A3A1E, 0.35f);

    private GameManager? _gm;
    private SlingShot? _sling;
    private Vector2? _pull;
    private bool _ended;
    private bool _due;
    private GameObject? _ghost;

    /// <summary>The ghost of the hinted throw while it shows: the dotted path and the ghost ball.</summary>
    public LineRenderer? GhostPath { get; private set; }

    public SpriteRenderer? GhostBallSprite { get; private set; }

    private bool _pullRead;

    /// <summary>The hint this level has: the first pull of its recorded win, from the ball's rest point. Read when
    /// it is first needed, not at every start of the level.</summary>
    private Vector2? Pull()
    {
        if (_pullRead) return _pull;
        _pullRead = true;
        return _pull = HintBook.FirstPull(Global.currentLevel, Engine.Log);
    }

    /// <summary>Finds the level's controller and slingshot once they are there, and its hint.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(_gm), nameof(_sling))]
    private bool Found()
    {
        if (_gm != null && _sling != null) return true;
        _gm = Engine.Scenes.FindObjectOfType<GameManager>();
        _sling = Engine.Scenes.FindObjectOfType<SlingShot>();
        if (_gm == null || _sling == null) return false;
        if (Engine.Store.GetInt(SavedProgress.HintKey(Global.currentLevel)) == 1 && Pull() is { } pull) MakeGhost(pull);
        return true;
    }

    protected override void Update()
    {
        // The panels alone (a demo of their texts) have no level to hint.
        if (!Found()) return;
        if (!_ended && _gm.gameOverPanel.ActiveSelf)
        {
            _ended = true;
            CountResult(Global.count >= Global.target);
        }
        var offer = _due && retryButton.ActiveInHierarchy;
        if (hintButton.ActiveSelf != offer) hintButton.SetActive(offer);
        // Alone in the board's body it stands in its middle; with the skip offer, above it.
        if (offer) hintButton.GetRectTransform().AnchoredPosition = new Vector2(0, _gm.skipBtn.ActiveSelf ? 40 : -20);

        if (_ghost == null) return;
        if (Global.birdCount > 0 || _sling.slingShootState == SlingshotState.BirdFlying)
        {
            // The hint was for the first throw only, and it has been made.
            Engine.Destroy(_ghost);
            _ghost = null;
            GhostPath = null;
            GhostBallSprite = null;
            Engine.Store.SetInt(SavedProgress.HintKey(Global.currentLevel), 0);
            return;
        }
        // Shown while the first ball lies in the slingshot, the size of that ball.
        var waiting = GameManager.gameState == GameState.Playing && _sling.birdToThrow is { IsAlive: true };
        _ghost.SetActive(waiting);
        if (waiting && _sling.birdToThrow!.GetComponent<SpriteRenderer>() is { } ball)
        {
            var scale = _sling.birdToThrow.Transform.LossyScale;
            GhostBallSprite!.SizeOverride = ball.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        }
    }

    private void CountResult(bool won)
    {
        var key = SavedProgress.FailsKey(Global.currentLevel);
        if (won)
        {
            if (Engine.Store.GetInt(key) != 0) Engine.Store.SetInt(key, 0);
            return;
        }
        var fails = Math.Max(Engine.Store.GetInt(key), 0) + 1;
        Engine.Store.SetInt(key, fails);
        _due = fails >= EngineSettings.Of(Engine).HintAfterFails && Pull() != null;
    }

    private void MakeGhost(Vector2 pull)
    {
        var points = HintBook.GhostPath(_sling!, pull);
        _ghost = Engine.CreateObject("Hint ghost", points[0]);
        _ghost.SetActive(false);
        var path = Engine.CreateObject("Hint ghost path", _ghost.Transform);
        GhostPath = path.AddComponent<LineRenderer>();
        GhostPath.Material = "dots";
        GhostPath.SetPositions(points);
        GhostPath.StartWidth = 0.2f;
        GhostPath.EndWidth = 0.09f;
        GhostPath.StartColor = GhostDotNear;
        GhostPath.EndColor = GhostDotFar;
        GhostPath.SortingLayerName = "Foreground";
        // The band as it stretches to the ghost ball, from one prong to the other.
        var band = Engine.CreateObject("Hint ghost band", _ghost.Transform).AddComponent<LineRenderer>();
        band.SetPositions([_sling!.leftSlingShootOrigin.Position with { Z = 0 }, points[0], _sling.rightSlingShootOrigin.Position with { Z = 0 }]);
        band.StartWidth = band.EndWidth = 0.08f;
        band.StartColor = band.EndColor = GhostBand;
        band.RoundCaps = true;
        band.SortingLayerName = "Foreground";
        var ball = Engine.CreateObject("Hint ghost ball", new Vector3(points[0].X, points[0].Y, 0), _ghost.Transform);
        GhostBallSprite = ball.AddComponent<SpriteRenderer>();
        GhostBallSprite.Sprite = new Sprite("ball", new Vector2(0.5f));
        GhostBallSprite.Color = GhostBall;
        GhostBallSprite.SortingLayerName = "Foreground";
    }

    /// <summary>The failed panel's hint button: arms the hint for the next attempt and starts it, as retry does.</summary>
    public void takeHint()
    {
        Engine.Store.SetInt(SavedProgress.HintKey(Global.currentLevel), 1);
        Engine.Scenes.FindObjectOfType<menuctrl>()?.Load(0);
    }
}
