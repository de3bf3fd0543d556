using System.Globalization;
using System.Numerics;
using Glassfall.Ads;
using Glassfall.Audio;
using Glassfall.GameCamera;
using Glassfall.Engine.Input;
using Glassfall.Engine.Physics;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.Tweening;
using Glassfall.Engine.UI;
using Glassfall.Scenes;
using Glassfall.Localization;

namespace Glassfall.Play;

/// <summary>
/// The level controller: owns the ball queue and runs the turn cycle. It brings the next ball to the
/// slingshot, lets the camera follow the throw, ends the turn three seconds after the release, moves the
/// camera home and then brings the next ball or ends the level. Around that it watches for a bottle in
/// water, keeps the level music going and follows the rewarded-video states.
/// Bottles count themselves; the level is won when the count reaches the target.
/// </summary>
public sealed partial class GameManager : Component
{
    /// <summary>Seconds after the release at which a turn ends.</summary>
    public const float TurnLength = 3f;

    /// <summary>Seconds after the camera's return at which the level result is decided.</summary>
    public const float ResultDelay = 3f;

    public static GameState gameState;
    public static bool googleRewardLoaded;

    public int currentLevel;
    public int target;
    public SlingShot slingShot = null!;
    public CameraFollow cameraFollow = null!;
    public GameObject gameOverPanel = null!;
    public GameObject rewardCanvas = null!;
    public Text txt = null!;
    public GameObject star1 = null!;
    public GameObject star2 = null!;
    public GameObject star3 = null!;
    public GameObject pauseBtn = null!;
    public GameObject replayBtn = null!;
    public GameObject skipBtn = null!;
    public GameObject? levelup;
    public GameObject? retry;
    public GameObject? menu;
    public GameObject? tutorAnim;
    public GameObject? tutorOkBtn;
    public GameObject? blurBG;

    public List<GameObject> bricks = new();
    public List<GameObject> birds = new();
    public List<GameObject> pigs = new();
    public GameObject? rewardBall;
    public int currentBirdIndex;
    public bool isReward;

    /// <summary>The ball chosen by one request to bring a ball; both of its tween completions share it.</summary>
    private sealed class BallRequest
    {
        public required GameObject Ball;
    }

    /// <summary>The grab radius of a ball waiting in the slingshot in this level.</summary>
    public static float WaitingRadius(int level) =>
        LevelRules.UsesSmallGrabRadius(level) ? GameVariables.BirdColliderRadiusLev18 : GameVariables.BirdColliderRadiusBig;

    /// <summary>Forgets the level state (a new process, or a test).</summary>
    public static void ResetToInitial()
    {
        gameState = GameState.Start;
        googleRewardLoaded = false;
    }

    protected override void Awake()
    {
        Global.rewardUsed = false;
        Global.target = target;
        Global.currentLevel = currentLevel;
        // The counted bottles and the glass of the last level died with its scene.
        Global.botList.Clear();
        Global.brokenBotList.Clear();

        Engine.Analytics.CustomEvent(currentLevel.ToString(CultureInfo.InvariantCulture) + "_StartLvl ",
            new Dictionary<string, object> { ["LEVEL"] = currentLevel });

        gameState = GameState.Start;
        slingShot.Enabled = false;
        slingShot.SetSlingshotLinerenderersActive(false);

        bricks = FindObsWithTag(Tags.Brick);
        var all = FindObsWithTag(Tags.Bird);
        if (all.Count > 0)
        {
            rewardBall = all[^1];
            rewardBall.SetActive(false);
            birds = all.Take(all.Count - 1).ToList();
        }
        foreach (var b in birds)
        {
            var col = b.GetComponent<CircleCollider2D>();
            if (col != null) col.Enabled = false;
        }
        pigs = FindObsWithTag(Tags.Pig);

        Global.birdCount = 0;
        Global.TotalbirdCount = birds.Count;
    }

    protected override void OnEnable() => slingShot.birdThrown += SlingShotBirdThrown;

    protected override void Start()
    {
        Engine.Log.Info("No of retrys=  " + Global.noOfTries.ToString(CultureInfo.InvariantCulture));
        StartRewardedVideos();
        AdBanner.ShowIfCreated();
        Global.retryCount = RewardThresholds.RetryCountFor(currentLevel);
    }

    private bool SoundOn => SavedProgress.IsSoundOn(Engine.Store);

    protected override void Update()
    {
        if (googleRewardVideo?.IsLoaded() == true) googleRewardLoaded = true;

        if (Engine.Input.GetKeyDown(Key.Escape)) BackKey();

        AudioManager.ApplyLevelMusic(this);

        if (isReward) gameOverPanel.SetActive(false);

        if (gameOverPanel.ActiveSelf)
        {
            slingShot.SetSlingshotLinerenderersActive(false);
            AdBanner.HideIfCreated();
        }

        if (Global.isWater && !gameOverPanel.ActiveSelf) ShowWaterLoss();

        RunStateMachine();
    }

    /// <summary>
    /// The back key (Escape): from any state of the level, in play, paused, on the result panel, the extra-ball
    /// offer or the tutorial, straight to the level grid, with the clock running again if the game stood still.
    /// Our own cross-promotion interstitial is closed by it instead, as a phone's back key closes an advert; the
    /// networks' adverts take the key before any update sees it.
    /// </summary>
    private void BackKey()
    {
        if (Promo.GifAdsManager.Instance is { } promo && promo.InterstitialShowing() is { } slot)
        {
            promo.HideAD(slot);
            return;
        }
        if (!pauseBtn.ActiveSelf) Clock.TimeScale = 1f;
        Engine.Scenes.LoadScene(SceneList.LevelSelect);
    }

    private void ShowWaterLoss()
    {
        txt.Value = Messages.getLevelFailedText(Engine);
        gameOverPanel.SetActive(true);
        AudioManager.PlayIfSoundOn(this, m => m.LevFail);
        pauseBtn.SetActive(false);
        replayBtn.SetActive(false);
        Global.isWater = false;
        OfferSkipIfDue();
    }

    /// <summary>Shows the skip button in red once the level has been retried often enough and a video is ready.</summary>
    internal void OfferSkipIfDue()
    {
        if (RewardVideoAvailable && Global.noOfTries >= Global.retryCount)
        {
            var image = skipBtn.GetComponent<Image>();
            if (image != null) image.Color = Color.Red;
            skipBtn.SetActive(true);
        }
    }

    private void RunStateMachine()
    {
        switch (gameState)
        {
            case GameState.Start:
                if (currentLevel == 1)
                {
                    // Level 1 opened from the grid waits for its tutorial; its done button brings the ball.
                    if (!Global.tutorialDisplaye) break;
                    tutorAnim = Engine.Scenes.Find("Tuto 2");
                    tutorOkBtn = Engine.Scenes.Find("Done");
                    blurBG = Engine.Scenes.Find("Blur_bg");
                    tutorAnim?.SetActive(false);
                    tutorOkBtn?.SetActive(false);
                    blurBG?.SetActive(false);
                    pauseBtn.SetActive(true);
                    replayBtn.SetActive(true);
                }
                AnimateBirdToSlingshot();
                break;
            case GameState.BirdMovingToSlingshot:
                break;
            case GameState.Playing:
                if (slingShot.slingShootState == SlingshotState.BirdFlying
                    && (BricksBirdsPigsStoppedMoving() || Clock.Time - slingShot.timeSinceThrown > TurnLength))
                {
                    slingShot.Enabled = false;
                    slingShot.SetSlingshotLinerenderersActive(false);
                    AnimateCameraToStartPosition();
                    gameState = GameState.BirdMovingToSlingshot;
                }
                break;
            case GameState.Won:
            case GameState.Lost:
                break;
            case GameState.RewardedBall:
                if (Global.isExtraBallReward)
                {
                    gameOverPanel.SetActive(false);
                    rewardCanvas.SetActive(false);
                    isReward = true;
                    AnimateBirdToSlingshot();
                    Global.isExtraBallReward = false;
                }
                else
                {
                    GrantLevelSkip();
                }
                break;
            case GameState.Rewared_Video_Started:
                rewardCanvas.SetActive(false);
                break;
            case GameState.Rewared_Video_InCompleted:
                if (Global.isExtraBallReward && rewardBall is { ActiveSelf: false })
                {
                    // The extra ball was not earned: the offer closes into the failed panel.
                    rewardCanvas.SetActive(false);
                    gameOverPanel.SetActive(true);
                    pauseBtn.SetActive(false);
                    replayBtn.SetActive(false);
                    Global.isExtraBallReward = false;
                }
                else
                {
                    skipBtn.SetActive(false);
                }
                break;
        }
    }

    private GameObject NextBall() => isReward ? rewardBall! : birds[currentBirdIndex];

    private float CameraReturnTime()
    {
        var cam = cameraFollow.Transform.Position;
        var home = cameraFollow.startingPosition;
        var d = Vector2.Distance(new Vector2(cam.X, cam.Y), new Vector2(home.X, home.Y)) / 10f;
        return d == 0f ? 0.1f : d;
    }

    /// <summary>Brings the next ball (or the reserve ball) to the slingshot while the camera goes home.</summary>
    public void AnimateBirdToSlingshot()
    {
        if (Global.count >= target)
        {
            // Already won: nothing more comes.
            slingShot.Enabled = false;
            var next = isReward ? rewardBall : currentBirdIndex < birds.Count ? birds[currentBirdIndex] : null;
            var sprite = next?.GetComponent<SpriteRenderer>();
            if (sprite != null) sprite.Visible = false;
            slingShot.SetSlingshotLinerenderersActive(false);
            return;
        }

        var cameraTween = Engine.Tweens.Move(cameraFollow.Transform, cameraFollow.startingPosition, CameraReturnTime());

        GameObject ball;
        if (gameState == GameState.RewardedBall)
        {
            ball = rewardBall!;
            ball.SetActive(true);
            isReward = true;
            gameOverPanel.SetActive(false);
        }
        else
        {
            if (currentBirdIndex >= birds.Count) return;
            ball = birds[currentBirdIndex];
        }
        var request = new BallRequest { Ball = ball };

        gameState = GameState.BirdMovingToSlingshot;
        var collider = ball.GetComponent<CircleCollider2D>();
        if (collider != null) collider.Radius = GameVariables.BirdColliderRadiusZero;

        cameraTween.OnComplete = () =>
        {
            GameObject arrived;
            if (isReward)
            {
                Global.rewardUsed = true;
                arrived = rewardBall!;
            }
            else
            {
                if (currentBirdIndex >= birds.Count) return;
                arrived = birds[currentBirdIndex];
            }
            if (!arrived.IsAlive) return;
            var c = arrived.GetComponent<CircleCollider2D>();
            if (c != null) c.Enabled = true;
        };

        var wait = slingShot.birdWaitPosition.Position;
        var scaled = ball.Transform.Position / 10f;
        var e = Vector2.Distance(new Vector2(scaled.X, scaled.Y), new Vector2(wait.X, wait.Y));
        Tween? ballTween = null;
        ballTween = Engine.Tweens.Move(ball.Transform, wait, e / 10f);
        ballTween.OnComplete = () =>
        {
            ballTween?.Kill();
            gameState = GameState.Playing;
            slingShot.Enabled = true;
            var chosen = request.Ball;
            slingShot.birdToThrow = chosen;
            if (chosen.IsAlive)
            {
                var c = chosen.GetComponent<CircleCollider2D>();
                if (c != null) c.Radius = WaitingRadius(currentLevel);
            }
            slingShot.slingShootState = SlingshotState.Idle;
        };
    }

    /// <summary>Ends a turn: the camera goes home, then the next ball comes or the level ends.</summary>
    public void AnimateCameraToStartPosition()
    {
        if (Global.count >= target && !gameOverPanel.ActiveSelf) LevelResult.ShowTurnEndWin(this);

        var tween = Engine.Tweens.Move(cameraFollow.Transform, cameraFollow.startingPosition, CameraReturnTime());
        tween.OnComplete = () =>
        {
            cameraFollow.isFollowing = false;
            if (AllPigsAreDestroyed())
            {
                gameState = GameState.Won;
            }
            else if (currentBirdIndex + 1 != birds.Count)
            {
                slingShot.slingShootState = SlingshotState.Idle;
                currentBirdIndex += 1;
                AnimateBirdToSlingshot();
                return;
            }
            else
            {
                gameState = GameState.Lost;
            }
            if (!gameOverPanel.ActiveSelf) Invoke(nameof(checkResult), ResultDelay);
        };
    }

    public void SlingShotBirdThrown()
    {
        if (isReward)
        {
            isReward = false;
            googleRewardLoaded = false;
            cameraFollow.birdToFollow = rewardBall?.Transform;
        }
        else
        {
            cameraFollow.birdToFollow = birds[currentBirdIndex].Transform;
        }
        cameraFollow.isFollowing = true;
    }

    /// <summary>True only once no brick, ball or bottle of the level is alive any more.</summary>
    public bool BricksBirdsPigsStoppedMoving() => !AnyAlive(bricks) && !AnyAlive(birds) && !AnyAlive(pigs);

    private static bool AnyAlive(List<GameObject> objects)
    {
        foreach (var go in objects)
        {
            if (go.IsAlive) return true;
        }
        return false;
    }

    public bool AllPigsAreDestroyed() => !AnyAlive(pigs);

    /// <summary>Every live object with the tag, sorted by name.</summary>
    public List<GameObject> FindObsWithTag(string tag)
    {
        var list = Engine.Scenes.FindGameObjectsWithTag(tag).ToList();
        list.Sort(CompareObNames);
        return list;
    }

    public static int CompareObNames(GameObject x, GameObject y) => string.Compare(x.Name, y.Name, StringComparison.CurrentCulture);

    /// <summary>Bound in scenes: shows the bands and enables the slingshot.</summary>
    public void enableSling()
    {
        slingShot.SetSlingshotLinerenderersActive(true);
        slingShot.Enabled = true;
    }

    public string getLevelFailedText() => Messages.getLevelFailedText(Engine);

    public string getLevelClearedText() => Messages.getLevelClearedText(Engine);

    public string getRewardText() => Messages.getRewardText(Engine);

    /// <summary>The level result, three seconds after the camera came back from the last turn.</summary>
    public void checkResult() => LevelResult.CheckResult(this);

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        Engine.Analytics.CustomEvent(Global.world + "_DeviceHome",
            new Dictionary<string, object> { ["DeviceHome"] = Global.currentLevel });
        if (currentLevel == 1)
        {
            Engine.Analytics.CustomEvent(Global.world + "_DeviceHome_" + currentBirdIndex.ToString(CultureInfo.InvariantCulture),
                new Dictionary<string, object> { ["DeviceHome"] = Global.count });
        }
    }
}
