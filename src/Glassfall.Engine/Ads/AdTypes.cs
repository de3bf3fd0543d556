namespace Glassfall.Engine.Ads;

/// <summary>An advert request: opaque to the game, carrying the test devices the request builder added.</summary>
public sealed class AdRequest
{
    internal AdRequest(IReadOnlyList<string> testDevices) => TestDevices = testDevices;

    public IReadOnlyList<string> TestDevices { get; }

    public sealed class Builder
    {
        private readonly List<string> _devices = new();

        public Builder AddTestDevice(string id)
        {
            _devices.Add(id);
            return this;
        }

        public AdRequest Build() => new(_devices.ToArray());
    }
}

public enum AdPosition
{
    Bottom,
    Top,
}

/// <summary>The size of a banner; the adaptive size spans the full width of the screen.</summary>
public sealed record AdSize(int Width, int Height)
{
    public const int FullWidth = -1;

    /// <summary>A banner across the whole width, as tall as the network chooses.</summary>
    public static AdSize FullWidthAdaptive() => new(FullWidth, 0);
}

/// <summary>What a rewarded video grants when it has been watched to the end.</summary>
public sealed record Reward(string Type, double Amount);

public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

public sealed class RewardEventArgs(Reward reward) : EventArgs
{
    public string Type => reward.Type;

    public double Amount => reward.Amount;
}

/// <summary>How a second-network video ended.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}

/// <summary>One thing the networks were asked or did, on the unscaled clock: for the report and the tests.</summary>
public sealed record AdEvent(double Time, string Network, string Kind, string Unit, string What);
