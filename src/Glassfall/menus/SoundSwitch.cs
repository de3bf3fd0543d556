using Glassfall.Audio;
using Glassfall.Engine.Scenes;
using Glassfall.Play;

namespace Glassfall.Menus;

/// <summary>
/// The sound-on and muted buttons of a screen; one of the two is visible. The first screen to start on a
/// fresh installation turns sound on, so sound is on by default.
/// </summary>
public sealed class SoundSwitch : Component
{
    public GameObject? soundOnButton;
    public GameObject? mutedButton;

    protected override void Start()
    {
        var store = Engine.Store;
        if (store.HasKey(SavedProgress.SoundKey))
        {
            var on = SavedProgress.IsSoundOn(store);
            soundOnButton?.SetActive(on);
            mutedButton?.SetActive(!on);
        }
        else
        {
            soundOnButton?.SetActive(true);
            mutedButton?.SetActive(false);
            store.SetInt(SavedProgress.SoundKey, 1);
        }
    }

    /// <summary>Turns sound on; silent, because the click is tested before the change.</summary>
    public void Sound()
    {
        AudioManager.PlayIfSoundOn(this, m => m.ClickSound);
        soundOnButton?.SetActive(true);
        mutedButton?.SetActive(false);
        Engine.Store.SetInt(SavedProgress.SoundKey, 1);
    }

    /// <summary>Mutes; clicks once, since sound was still on when the button was pressed.</summary>
    public void Mute()
    {
        AudioManager.PlayIfSoundOn(this, m => m.ClickSound);
        soundOnButton?.SetActive(false);
        mutedButton?.SetActive(true);
        Engine.Store.SetInt(SavedProgress.SoundKey, 0);
    }
}
