using Glassfall.Audio;
using Glassfall.Engine.Audio;
using Glassfall.Engine.Effects;
using Glassfall.Engine.Physics;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;

namespace Glassfall.Play;

/// <summary>
/// A glass bottle. It counts as broken the first time it touches the ground: it is counted, plays its
/// breaking sound and half a second later shatters with a small blast. The bottle that brings the count to
/// the target shows the won panel at once. A bottle that falls into water loses the level. It never takes
/// damage from hits; only reaching the ground breaks it.
/// </summary>
public sealed class Pig : Component
{
    /// <summary>Seconds from the first ground contact to the shattering.</summary>
    public const float ShatterDelay = 0.5f;

    /// <summary>Seconds after the level starts before bottles may clink.</summary>
    public const float ClinkQuietTime = 2f;

    public AudioClip? broke;
    public AudioSource audioSource = null!;
    public Shatter? shatter;
    public int bottleSoundCount = 10;
    public GameObject gameOverPanel = null!;
    public Text txt = null!;
    public GameObject pauseBtn = null!;
    public GameObject replayBtn = null!;
    public GameObject star1 = null!;
    public GameObject star2 = null!;
    public GameObject star3 = null!;

    protected override void Start()
    {
        Invoke(nameof(startSound), ClinkQuietTime);
        audioSource = GameObject.GetComponent<AudioSource>()!;
        audioSource.PlayOnAwake = false;
        if (broke != null) audioSource.Clip = broke;
        shatter = GameObject.GetComponent<Shatter>();
    }

    public void startSound() => bottleSoundCount = 0;

    private bool SoundOn => SavedProgress.IsSoundOn(Engine.Store);

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.GameObject;
        if (other.Tag == Tags.GlassFragment && bottleSoundCount <= 3)
        {
            bottleSoundCount += 1;
            if (SoundOn && AudioManager.Instance is { IsAlive: true } m && m.bottleBottle != null)
            {
                m.bottleBottle.Volume = 2f;
                m.bottleBottle.Play();
            }
        }

        if (other.Tag != Tags.Ground) return;
        var counted = Global.botList.Contains(GameObject);
        if (SoundOn && !counted) audioSource.Play();
        if (counted) return;
        Global.count += 1;
        Global.botList.Add(GameObject);
        if (Global.count >= Global.target && !gameOverPanel.ActiveSelf) LevelResult.ShowBottleWin(this);
        if (shatter is { IsAlive: true }) Invoke(nameof(explodebottle), ShatterDelay);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.Tag != Tags.Water) return;
        Global.isWater = true;
        // A water surface loses the level only once.
        other.GameObject.Tag = Tags.Untagged;
    }

    public void explodebottle()
    {
        if (shatter == null) return;
        var at = Transform.Position;
        Global.brokenBotList.Add(shatter);
        shatter.ShatterNow();
        Engine.Scenes.FindObjectOfType<Blast>()?.Explode(new System.Numerics.Vector2(at.X, at.Y));
    }

    public string getLevelClearedText() => Localization.Messages.getLevelClearedText(Engine);

    public string allLevelsClearedText() => Localization.Messages.allLevelsClearedText(Engine);
}
