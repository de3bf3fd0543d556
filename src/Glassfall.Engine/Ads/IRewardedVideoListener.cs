namespace Glassfall.Engine.Ads;

/// <summary>The seven handlers a screen gives the shared rewarded video, one for each of its events.</summary>
public interface IRewardedVideoListener
{
    void HandleRewardBasedVideoLoaded(object? sender, EventArgs args);

    void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args);

    void HandleRewardBasedVideoOpened(object? sender, EventArgs args);

    void HandleRewardBasedVideoStarted(object? sender, EventArgs args);

    void HandleRewardBasedVideoRewarded(object? sender, RewardEventArgs args);

    void HandleRewardBasedVideoClosed(object? sender, EventArgs args);

    void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args);
}
