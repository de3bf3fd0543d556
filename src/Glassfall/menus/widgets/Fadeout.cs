using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;

namespace Glassfall.Menus.Widgets;

/// <summary>
/// Fades the sprite on its object out over <see cref="fadeTime"/> seconds of game time: its opacity is the share of
/// the time left, its colour unchanged. Once the time is up the sprite stays as the last frame left it.
/// </summary>
public sealed class Fadeout : Component
{
    public int fadeTime = 12;
    public float startTime;
    public float timeLeft;

    protected override void Start()
    {
        fadeTime = 12;
        startTime = Clock.Time;
    }

    /// <summary>Starts the fade again, this time over <paramref name="duration"/> seconds.</summary>
    public void startFading(int duration)
    {
        fadeTime = duration;
        startTime = Clock.Time;
    }

    protected override void Update()
    {
        timeLeft = fadeTime - (Clock.Time - startTime);
        // A fade of no length has no time left to show, so nothing divides by it.
        if (!(timeLeft > 0f)) return;
        var sprite = GameObject.GetComponent<SpriteRenderer>();
        if (sprite == null) return;
        sprite.Color = sprite.Color with { A = timeLeft / fadeTime };
    }
}
