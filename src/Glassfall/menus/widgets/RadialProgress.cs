using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;
using Glassfall.Play;

namespace Glassfall.Menus.Widgets;

/// <summary>
/// The ring that fills round the extra-ball offer while it waits: it grows by <see cref="speed"/> a second of game
/// time up to 100, and only a value that went past 100 declines the offer. One that lands on 100 exactly stops
/// there and declines nothing.
/// </summary>
public sealed class RadialProgress : Component
{
    public Image LoadingBar = null!;
    public float currentValue;
    public float speed;
    public GameManager? gm;

    protected override void Start() => gm ??= Engine.Scenes.FindObjectOfType<GameManager>();

    protected override void Update()
    {
        if (currentValue < 100f) currentValue += speed * Clock.DeltaTime;
        LoadingBar.FillAmount = currentValue / 100f;
        // Without a level behind it (a developer's demo of the texts) the full ring has nothing to decline.
        if (currentValue > 100f) gm?.skipRewardVideo();
    }
}
