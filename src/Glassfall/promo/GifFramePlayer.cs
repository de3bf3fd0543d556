using Glassfall.Engine.Net;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;

namespace Glassfall.Promo;

/// <summary>
/// Plays a decoded GIF on the image of its object: each frame stays for its display time, then the next follows,
/// and after the last the first comes again. A frame that asks for less than 0.02 s stays 0.1 s, as browsers
/// show such frames; a GIF of one frame stands still. It runs on the unscaled clock, so an advert over a paused
/// game still moves. The host draws <see cref="CurrentFrame"/> in the image's rectangle, kept to its proportions
/// and unsmoothed.
/// </summary>
public sealed class GifFramePlayer : Component
{
    /// <summary>Display times below this are taken as unset.</summary>
    public const float MinDisplaySeconds = 0.02f;

    /// <summary>How long a frame with an unset display time stays.</summary>
    public const float DefaultDisplaySeconds = 0.1f;

    private double _shownFor;

    /// <summary>The GIF being played; null when stopped.</summary>
    public DecodedGif? Gif { get; private set; }

    public int FrameIndex { get; private set; }

    public GifFrame? CurrentFrame => Gif?.Frames[FrameIndex];

    public static float DisplaySeconds(GifFrame frame) =>
        float.IsFinite(frame.Seconds) && frame.Seconds >= MinDisplaySeconds ? frame.Seconds : DefaultDisplaySeconds;

    /// <summary>Stops whatever was playing and starts <paramref name="gif"/> at its first frame.</summary>
    public void Play(DecodedGif gif)
    {
        Gif = gif;
        FrameIndex = 0;
        _shownFor = 0;
        var image = GameObject.GetComponent<Image>();
        if (image != null)
        {
            // The picture is the frame itself: no art key, no tint, its own proportions.
            image.Sprite = null;
            image.PreserveAspect = true;
        }
    }

    /// <summary>Lets go of the GIF, so a hidden advert holds no frames.</summary>
    public void Stop()
    {
        Gif = null;
        FrameIndex = 0;
        _shownFor = 0;
    }

    protected override void Update() => Advance(Clock.UnscaledDeltaTime);

    /// <summary>Moves on by <paramref name="seconds"/> of real time.</summary>
    public void Advance(float seconds)
    {
        if (Gif is not { } gif || gif.Frames.Count < 2 || !(seconds > 0)) return;
        _shownFor += seconds;
        // A long stall (a dragged window) skips whole loops instead of stepping through them.
        var loop = 0.0;
        foreach (var f in gif.Frames) loop += DisplaySeconds(f);
        if (_shownFor >= loop) _shownFor %= loop;
        while (_shownFor >= DisplaySeconds(gif.Frames[FrameIndex]))
        {
            _shownFor -= DisplaySeconds(gif.Frames[FrameIndex]);
            FrameIndex = (FrameIndex + 1) % gif.Frames.Count;
        }
    }
}
