using System.Numerics;
using Glassfall.Engine.UI;

namespace Glassfall.Engine.Ads;

public enum AdOverlayKind
{
    /// <summary>A full-screen advert with a close button.</summary>
    Interstitial,

    /// <summary>A full-screen video with a countdown; closing it before the end forgoes what it grants.</summary>
    Video,
}

/// <summary>Where the advert pieces sit on the 1280×720 reference screen (origin top left). The host draws them
/// there and the networks test the pointer against the same rectangles.</summary>
public static class AdLayout
{
    /// <summary>The banner strip across the bottom of the game area.</summary>
    public static readonly UIRect Banner = new(0, 656, 1280, 64);

    /// <summary>The close button of a full-screen advert, top right.</summary>
    public static readonly UIRect Close = new(1180, 24, 76, 76);

    /// <summary>How many house adverts there are to pick from.</summary>
    public const int Creatives = 4;
}

/// <summary>
/// A full-screen advert or video that is up. It runs on the unscaled clock: the game underneath stands still
/// while it is shown. A video counts as watched once <see cref="Length"/> seconds have passed.
/// </summary>
public sealed class AdOverlay
{
    private readonly Func<double> _now;

    internal AdOverlay(AdOverlayKind kind, string network, string unit, int creative, double length, Func<double> now)
    {
        Kind = kind;
        Network = network;
        Unit = unit;
        Creative = creative;
        Length = length;
        _now = now;
        StartedAt = now();
    }

    public AdOverlayKind Kind { get; }

    /// <summary>"primary" or "second".</summary>
    public string Network { get; }

    /// <summary>The ad unit id or the placement.</summary>
    public string Unit { get; }

    /// <summary>Which of our house adverts it shows.</summary>
    public int Creative { get; }

    /// <summary>Seconds a video runs; 0 for an interstitial.</summary>
    public double Length { get; }

    public double StartedAt { get; }

    /// <summary>Whole seconds left on a video's countdown, rounded up, as the player reads it.</summary>
    public int SecondsLeft => Completed ? 0 : (int)Math.Ceiling(Math.Max(0, Length - (_now() - StartedAt)) - 1e-4);

    /// <summary>A video has run to its end.</summary>
    public bool Completed { get; internal set; }

    public bool Closed { get; internal set; }

    internal Action? WhenCompleted { get; init; }

    internal Action<AdOverlay>? WhenClosed { get; init; }

    /// <summary>Whether a point of the reference screen falls on the close button.</summary>
    public static bool OnClose(Vector2 reference) => AdLayout.Close.Contains(reference);
}
