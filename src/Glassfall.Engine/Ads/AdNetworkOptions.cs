using System.Globalization;

namespace Glassfall.Engine.Ads;

/// <summary>
/// How one simulated network behaves: the chance that a request fills, and how long a load takes on the unscaled
/// clock (<see cref="LoadDelay"/> plus up to <see cref="LoadDelaySpread"/> more, drawn from the network's seeded
/// generator).
/// </summary>
public sealed record AdNetworkBehaviour(double Fill, double LoadDelay, double LoadDelaySpread)
{
    /// <summary>Longest load a setting may ask for; anything longer is a mistake, not a slow network.</summary>
    public const double MaxDelay = 600;

    /// <summary>One line naming the member that is out of bounds, or null when every member is usable.</summary>
    public string? Problem(string name)
    {
        if (!double.IsFinite(Fill) || Fill is < 0 or > 1) return $"{name} fill must be from 0 to 1, not {Show(Fill)}";
        if (!double.IsFinite(LoadDelay) || LoadDelay is < 0 or > MaxDelay) return $"{name} load delay must be from 0 to {MaxDelay} seconds, not {Show(LoadDelay)}";
        if (!double.IsFinite(LoadDelaySpread) || LoadDelaySpread is < 0 or > MaxDelay) return $"{name} load delay spread must be from 0 to {MaxDelay} seconds, not {Show(LoadDelaySpread)}";
        return null;
    }

    private static string Show(double v) => v.ToString("R", CultureInfo.InvariantCulture);
}

/// <summary>
/// What the two simulated advert networks do. The settings file fills this in; until it does, and whenever a
/// value there is unusable, the built-in values below stand.
/// </summary>
public sealed record AdNetworkOptions
{
    public const double MaxVideoSeconds = 300;
    public const double MaxRetrySeconds = 3600;

    public static readonly AdNetworkOptions BuiltIn = new();

    /// <summary>The primary network: banner, interstitials and the shared rewarded video.</summary>
    public AdNetworkBehaviour Primary { get; init; } = new(0.85, 1.5, 1.5);

    /// <summary>The second network's placements ("video", "video2", "rewardedVideo").</summary>
    public AdNetworkBehaviour Second { get; init; } = new(0.7, 2.0, 2.0);

    /// <summary>Seconds a video runs before it counts as watched to the end (its reward is due).</summary>
    public double VideoSeconds { get; init; } = 10;

    /// <summary>Seconds before the second network tries again for a placement that did not fill.</summary>
    public double SecondRetrySeconds { get; init; } = 30;

    /// <summary>Seeds both networks' generators, so the same run fills and waits the same way every time.</summary>
    public ulong Seed { get; init; } = 0x6C61_7373_6661_6C6CUL;

    /// <summary>The second network's own seed; null derives it from <see cref="Seed"/>.</summary>
    public ulong? SecondSeed { get; init; }

    /// <summary>One line naming the first unusable member, or null.</summary>
    public string? Problem()
    {
        if (Primary.Problem("the primary advert network's") is { } p) return p;
        if (Second.Problem("the second advert network's") is { } s) return s;
        if (!double.IsFinite(VideoSeconds) || VideoSeconds is < 1 or > MaxVideoSeconds)
            return $"the advert video length must be from 1 to {MaxVideoSeconds} seconds, not {VideoSeconds.ToString("R", CultureInfo.InvariantCulture)}";
        if (!double.IsFinite(SecondRetrySeconds) || SecondRetrySeconds is < 1 or > MaxRetrySeconds)
            return $"the second advert network's retry must be from 1 to {MaxRetrySeconds} seconds, not {SecondRetrySeconds.ToString("R", CultureInfo.InvariantCulture)}";
        return null;
    }
}
