using System.Collections;
using System.Text.RegularExpressions;
using Glassfall.Engine.Net;
using Glassfall.Engine.Scenes;

namespace Glassfall.Promo;

/// <summary>
/// The cross-promotion manager: one per running game, kept across scenes. At its creation it fetches the feed
/// of each slot, and for each feed that names apps it downloads the first entry's GIF and decodes it, one frame
/// per game frame, so a large GIF never stalls the menu. Nothing of it is stored: every launch fetches again.
/// Failures are written to the log and leave the slot without an advert; the player never sees them.
/// </summary>
public sealed class GifAdsManager : Component
{
    public const string WrongUrlText = "Wrong URL!";

    /// <summary>Build index of the main menu scene, where the main menu's advert shows as soon as it is decoded.</summary>
    public const int MainMenuBuildIndex = 1;

    private static GifAdsManager? instance;

    // The address rule of the feeds' GIFs. Its "([\w-]+.)+" can split a run of letters in exponentially many
    // ways, so a forty-letter address would hold the main thread for many seconds in the backtracking engine;
    // the non-backtracking one gives the same answers in linear time.
    internal static readonly Regex GifAddressPattern =
        new(@"^http(s)?://([\w-]+.)+[\w-]+(/[\w- ./?%&=])?$", RegexOptions.NonBacktracking | RegexOptions.CultureInvariant);

    private readonly List<IGifFrameReader> _openReaders = new();

    /// <summary>The feed-driven slots: 0 is the main menu's advert, 1 the interstitial one.</summary>
    public GIFCTA_adObj[] _adObjs = [];

    public GIFCTA_DemandadObj _adTest = new();

    /// <summary>What a downloaded GIF may be.</summary>
    public GifLimits Limits = GifLimits.Default;

    public static GifAdsManager? Instance => instance is { IsAlive: true } ? instance : null;

    /// <summary>Raised where a finished load asks for its slot to be shown (the display's ShowAd).</summary>
    public event Action<GIFCTA_adObj>? ShowAdRequested;

    /// <summary>Raised where the direct load asks for its slot to be shown (the display's ShowAdDemand).</summary>
    public event Action<GIFCTA_DemandadObj>? ShowAdDemandRequested;

    public static void ResetToInitial() => instance = null;

    public static bool IsGifAddress(string url) => url.Length <= Http.MaxUrlLength && GifAddressPattern.IsMatch(url);

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        Engine.DontDestroyOnLoad(GameObject);
        foreach (var slot in _adObjs) StartCoroutine(GetADText(slot));
    }

    protected override void OnDestroy()
    {
        foreach (var reader in _openReaders) reader.Dispose();
        _openReaders.Clear();
        if (instance == this) instance = null;
    }

    /// <summary>Fetches and parses one slot's feed, then loads the first entry's GIF.</summary>
    public IEnumerator GetADText(GIFCTA_adObj slot)
    {
        var request = Engine.Http.GetText(slot._hostedJsonUrl, this, GIFCTAList.MaxChars);
        yield return request;
        if (!request.Succeeded)
        {
            Engine.Log.Error($"{request.Error} ({slot._hostedJsonUrl})");
            yield break;
        }
        Engine.Log.Info(request.Text);
        GIFCTAList feed;
        try
        {
            feed = GIFCTAList.Parse(request.Text);
        }
        catch (FeedException e)
        {
            Engine.Log.Error($"The feed {slot._hostedJsonUrl} was refused: {e.Message}");
            yield break;
        }
        slot._GIFCTAList = feed;
        if (feed._list.Count == 0) yield break;
        slot._finalAdBase = feed._list[0];
        StartCoroutine(LoadAdObjs(slot, true));
    }

    /// <summary>Downloads and decodes the GIF of the slot's current entry; with <paramref name="loadnow"/> a
    /// native slot is shown once it is ready, if the main menu is still the scene.</summary>
    public IEnumerator LoadAdObjs(GIFCTA_adObj slot, bool loadnow)
    {
        DecodedGif? gif = null;
        yield return LoadGif(slot._finalAdBase, g => gif = g);
        if (gif == null) yield break;
        slot._gifloaded = gif;
        if (loadnow && slot._Adtype != ADType.Interstitial && Engine.Scenes.ActiveSceneBuildIndex == MainMenuBuildIndex)
            ShowAdRequested?.Invoke(slot);
    }

    /// <summary>The same load for the direct slot; no flow of the game starts it.</summary>
    public IEnumerator GetDirectAd()
    {
        DecodedGif? gif = null;
        yield return LoadGif(_adTest._finalAdBase, g => gif = g);
        if (gif == null) yield break;
        _adTest._gifloaded = gif;
        if (_adTest._Adtype != ADType.Interstitial && Engine.Scenes.ActiveSceneBuildIndex > 2) ShowAdDemandRequested?.Invoke(_adTest);
    }

    private IEnumerator LoadGif(AdBase? entry, Action<DecodedGif> loaded)
    {
        var url = entry?.GIFUrl ?? "";
        if (url.Length == 0) yield break;
        if (!IsGifAddress(url))
        {
            Engine.Log.Error(WrongUrlText);
            yield break;
        }
        var request = Engine.Http.GetBytes(url, this, Limits.MaxBytes);
        while (!request.IsDone) yield return null;
        if (!request.Succeeded)
        {
            Engine.Log.Error($"{request.Error} ({url})");
            yield break;
        }

        IGifFrameReader reader;
        try
        {
            reader = Engine.Gifs.Open(request.Bytes, Limits);
        }
        catch (GifDecodeException e)
        {
            Engine.Log.Error($"The GIF {url} was refused: {e.Message}");
            yield break;
        }
        _openReaders.Add(reader);
        var frames = new List<GifFrame>(reader.FrameCount);
        try
        {
            while (true)
            {
                GifFrame? frame;
                try
                {
                    frame = reader.ReadNext();
                }
                catch (GifDecodeException e)
                {
                    Engine.Log.Error($"The GIF {url} was refused: {e.Message}");
                    yield break;
                }
                if (frame == null) break;
                frames.Add(frame);
                yield return null;
            }
        }
        finally
        {
            reader.Dispose();
            _openReaders.Remove(reader);
        }
        if (frames.Count == 0)
        {
            Engine.Log.Error($"The GIF {url} was refused: {reader.Problem ?? "no frame could be decoded."}");
            yield break;
        }
        if (reader.Problem != null) Engine.Log.Warning($"The GIF {url} is damaged: {reader.Problem} The {frames.Count} frames before it are kept.");
        loaded(new DecodedGif(frames));
    }
}
