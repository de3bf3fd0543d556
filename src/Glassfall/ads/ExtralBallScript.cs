using Glassfall.Engine.Scenes;
using Glassfall.Play;

namespace Glassfall.Ads;

/// <summary>The two buttons of the extra-ball offer: watch a video for one more ball, or let the level go.</summary>
public sealed class ExtralBallScript : Component
{
    public GameManager gm = null!;

    protected override void Start() => gm ??= Engine.Scenes.FindObjectOfType<GameManager>()!;

    public void WatchRewardVideo() => gm.watchExtraBallReward();

    public void Close() => gm.skipRewardVideo();
}
