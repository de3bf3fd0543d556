using Glassfall.Engine.Net;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;

namespace Glassfall.Promo;

/// <summary>A cross-promotion slot driven by a feed: the scene gives its kind, its feed's address and its
/// picture; the feed fetch and the GIF load fill in the rest.</summary>
public sealed class GIFCTA_adObj
{
    /// <summary>A label for people; no code reads it.</summary>
    public string name = "";

    public ADType _Adtype;

    /// <summary>The parsed feed; replaced by each successful fetch.</summary>
    public GIFCTAList _GIFCTAList = new();

    /// <summary>The entry shown now.</summary>
    public AdBase? _finalAdBase;

    /// <summary>The advert's picture; the advert is visible exactly when it is active.</summary>
    public RectTransform? _AD_Image;

    /// <summary>A backdrop behind the advert (optional).</summary>
    public GameObject? RootTint;

    public CanvasGroup? Cgrp;

    public Button? _CloseBtn;

    public Button? _CTABtn;

    /// <summary>The decoded GIF, once the first load has finished.</summary>
    public DecodedGif? _gifloaded;

    /// <summary>Full address of the slot's feed.</summary>
    public string _hostedJsonUrl = "";

    /// <summary>Rotation index into the feed; a new slot has shown nothing yet.</summary>
    public int adcounter = -1;

    /// <summary>Plays the GIF on the advert's picture (optional).</summary>
    public GifFramePlayer? _AnimImg;

    // What the display keeps between showings. Each entry's GIF goes with that entry's links, so the slot
    // remembers whose GIF it holds, which one is on its way, and which ones could not be had this run.
    internal AdBase? _gifEntry;
    internal AdBase? _loadingEntry;
    internal int _loadGeneration;
    internal bool _showPending;
    internal readonly HashSet<AdBase> _failedEntries = new(ReferenceEqualityComparer.Instance);
    internal Action? _tapAction;
    internal Action? _closeAction;
}

/// <summary>The direct slot: one entry set in the scene, no feed.</summary>
public sealed class GIFCTA_DemandadObj
{
    public ADType _Adtype;

    public AdBase? _finalAdBase;

    public RectTransform? _AD_Image;

    public GameObject? RootTint;

    public CanvasGroup? Cgrp;

    public Button? _CloseBtn;

    public Button? _CTABtn;

    public DecodedGif? _gifloaded;

    public GifFramePlayer? _AnimImg;

    internal Action? _tapAction;
    internal Action? _closeAction;
}
