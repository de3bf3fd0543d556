using Glassfall.Engine.Audio;
using Glassfall.Engine.Scenes;
using Glassfall.Play;
using Glassfall.Scenes;

namespace Glassfall.Audio;

/// <summary>
/// The one persistent holder of the shared sounds. The first manager created lives until the application
/// ends; copies in later scenes destroy themselves. Its sources are bound by their position on the object,
/// so they must be attached in the order of the fields below. It runs the menu music itself; every other
/// sound is started by the component that owns the event, and only while sound is on.
/// </summary>
public sealed class AudioManager : Component
{
    private static AudioManager? instance;

    public AudioSource BGMusic = null!;
    public AudioSource Nmusic = null!;
    public AudioSource Dmusic = null!;
    public AudioSource Smusic = null!;
    public AudioSource LevClear = null!;
    public AudioSource LevFail = null!;
    public AudioSource ClickSound = null!;
    public AudioSource SlingPull = null!;
    public AudioSource GroundTap = null!;
    public AudioSource WoodTap = null!;
    public AudioSource bottleBottle = null!;

    /// <summary>The live manager, or none; callers test <see cref="Component.IsAlive"/> before use.</summary>
    public static AudioManager? Instance => instance;

    /// <summary>Forgets the instance (a new process, or a test).</summary>
    public static void ResetToInitial() => instance = null;

    /// <summary>True when a live manager exists.</summary>
    public static bool IsAvailable => instance is { IsAlive: true };

    protected override void Awake()
    {
        if (instance is { IsAlive: true } && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        Engine.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        // A copy that removed itself at creation is gone by the end of its first frame; it binds nothing.
        if (instance != this) return;
        var sources = GameObject.GetComponents<AudioSource>().ToArray();
        if (sources.Length < 11) throw new InvalidOperationException($"The audio manager needs 11 sound sources, found {sources.Length}.");
        BGMusic = sources[0];
        Nmusic = sources[1];
        Dmusic = sources[2];
        Smusic = sources[3];
        LevClear = sources[4];
        LevFail = sources[5];
        ClickSound = sources[6];
        SlingPull = sources[7];
        GroundTap = sources[8];
        WoodTap = sources[9];
        bottleBottle = sources[10];
        if (SoundOn)
        {
            if (!BGMusic.IsPlaying) BGMusic.Play();
        }
        else
        {
            BGMusic.Stop();
        }
    }

    private bool SoundOn => SavedProgress.IsSoundOn(Engine.Store);

    protected override void Update()
    {
        if (instance != this || BGMusic == null) return;
        var scene = Engine.Scenes.ActiveSceneName;
        if (scene is SceneList.LevelSelect or SceneList.MainMenu or SceneList.TutorialScene)
        {
            if (SoundOn)
            {
                if (!BGMusic.IsPlaying) BGMusic.Play();
                Nmusic.Stop();
                Dmusic.Stop();
                Smusic.Stop();
            }
            else
            {
                BGMusic.Stop();
            }
        }
        else
        {
            BGMusic.Stop();
        }
    }

    /// <summary>Which level track plays in a level: 1 first group, 2 second, 3 third, 0 none.</summary>
    public static int MusicGroupOf(int level) => level switch
    {
        (>= 1 and <= 8) or (>= 17 and <= 20) or (>= 34 and <= 36) or (>= 44 and <= 46) or (>= 59 and <= 60)
            or (>= 65 and <= 67) or (>= 73 and <= 75) or (>= 82 and <= 84) or (>= 88 and <= 90) => 1,
        (>= 9 and <= 16) or (>= 27 and <= 33) or (>= 40 and <= 43) or (>= 51 and <= 53) or (>= 56 and <= 58)
            or (>= 63 and <= 64) or (>= 68 and <= 72) or (>= 79 and <= 81) or (>= 85 and <= 87) => 2,
        (>= 21 and <= 26) or (>= 37 and <= 39) or (>= 47 and <= 50) or (>= 54 and <= 55) or (>= 61 and <= 62)
            or (>= 76 and <= 78) => 3,
        _ => 0,
    };

    /// <summary>
    /// The level music, applied each frame by the level controller: the menus stop all level tracks; a level
    /// starts its group's track while sound is on and stops it while sound is off. The other two tracks stop
    /// in a level whatever the setting: the next-level button can lead into a level of another group, and
    /// two tracks must never play at once.
    /// </summary>
    public static void ApplyLevelMusic(Component caller)
    {
        var engine = caller.Engine;
        var scene = engine.Scenes.ActiveSceneName;
        var m = instance;
        if (scene is SceneList.LevelSelect or SceneList.MainMenu)
        {
            if (m is not { IsAlive: true }) return;
            m.Nmusic?.Stop();
            m.Dmusic?.Stop();
            m.Smusic?.Stop();
            return;
        }
        var group = MusicGroupOf(SceneList.LevelOf(scene));
        if (group == 0 || m is not { IsAlive: true } || m.Nmusic == null) return;
        var track = group switch { 1 => m.Nmusic, 2 => m.Dmusic, _ => m.Smusic };
        foreach (var other in new[] { m.Nmusic, m.Dmusic, m.Smusic })
        {
            if (other != track) other.Stop();
        }
        if (SavedProgress.IsSoundOn(engine.Store))
        {
            if (!track.IsPlaying) track.Play();
        }
        else
        {
            track.Stop();
        }
    }

    /// <summary>Plays a shared source if sound is on and the manager is alive.</summary>
    public static void PlayIfSoundOn(Component caller, Func<AudioManager, AudioSource> pick)
    {
        if (!SavedProgress.IsSoundOn(caller.Engine.Store) || instance is not { IsAlive: true } m || m.BGMusic == null) return;
        pick(m).Play();
    }
}
