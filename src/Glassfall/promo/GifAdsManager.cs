using System.Collections;
using System.Numerics;
using System.Text.RegularExpressions;
using Glassfall.Engine.Net;
using Glassfall.Engine.Platform;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;
using Glassfall.Hosting;
using Glassfall.Menus;

namespace Glassfall.Promo;

/// <summary>
/// The cross-promotion manager: one per running game, kept across scenes. At its creation it fetches the feed
/// of each slot, and for each feed that names apps it downloads the first entry's GIF and decodes it, one frame
/// per game frame, so a large GIF never stalls the menu. Nothing of it is stored: every launch fetches again.
/// Failures are written to the log and leave the slot without an advert; the player never sees them.
/// <para>Showing moves each slot on through its feed: every showing takes the next entry, and the entry's own GIF
/// is shown with its own links. A slot shows the GIF of one entry at a time and keeps it until the next one has
/// decoded; when a showing reaches an entry whose GIF is not here yet, the advert stays hidden until it has been
/// downloaded and decoded, and hiding a slot fetches the GIF the next showing will want. An entry whose GIF could
/// not be had is passed over for the rest of the run, so one bad entry never takes its slot off the screen.</para>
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
    // Built when the first address is checked, not when the game starts: a run without feeds never needs it.
    internal static Regex GifAddressPattern => _gifAddressPattern ??=
        new(@"^http(s)?://([\w-]+.)+[\w-]+(/[\w- ./?%&=])?$", RegexOptions.NonBacktracking | RegexOptions.CultureInvariant);

    private static Regex? _gifAddressPattern;

    private readonly List<IGifFrameReader> _openReaders = new();

    /// <summary>The feed-driven slots: 0 is the main menu's advert, 1 the interstitial one.</summary>
    public GIFCTA_adObj[] _adObjs = [];

    public GIFCTA_DemandadObj _adTest = new();

    /// <summary>What a downloaded GIF may be.</summary>
    public GifLimits Limits = GifLimits.Default;

    public const string ShownEvent = " GIF_Shown: ";
    public const string ClickedEvent = " GIF_Clicked: ";

    public static GifAdsManager? Instance => instance is { IsAlive: true } ? instance : null;

    /// <summary>Raised each time an interstitial slot is hidden (its close button or a caller): the advert service
    /// resumes its level-end flow from here, as after any closed interstitial.</summary>
    public event Action<GIFCTA_adObj>? InterstitialHidden;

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
        // A slot the settings give no feed has nothing to fetch.
        if (slot._hostedJsonUrl.Length == 0) yield break;
        var request = Engine.Http.GetText(slot._hostedJsonUrl, this, GIFCTAList.MaxChars);
        yield return request;
        if (!request.Succeeded)
        {
            Engine.Log.Error($"{request.Error} ({LogText.Escape(slot._hostedJsonUrl)})");
            yield break;
        }
        Engine.Log.Info(LogText.Escape(request.Text));
        GIFCTAList feed;
        try
        {
            feed = GIFCTAList.Parse(request.Text);
        }
        catch (FeedException e)
        {
            Engine.Log.Error($"The feed {LogText.Escape(slot._hostedJsonUrl)} was refused: {LogText.Escape(e.Message)}");
            yield break;
        }
        slot._GIFCTAList = feed;
        if (feed._list.Count == 0) yield break;
        slot._finalAdBase = feed._list[0];
        StartCoroutine(LoadAdObjs(slot, true));
    }

    /// <summary>Downloads and decodes the GIF of the slot's current entry; with <paramref name="loadnow"/> a
    /// native slot is shown once it is ready, if the main menu is still the scene and no caller has asked for the
    /// slot yet. A showing that waited for this GIF is made now.</summary>
    public IEnumerator LoadAdObjs(GIFCTA_adObj slot, bool loadnow)
    {
        var entry = slot._finalAdBase;
        var generation = ++slot._loadGeneration;
        slot._loadingEntry = entry;
        // The GIF the slot holds stays, with its own entry, until this one has decoded: if this one fails, the
        // slot can still show the last good one.
        DecodedGif? gif = null;
        yield return LoadGif(entry, g => gif = g, () => slot._loadGeneration == generation && IsAlive);
        // A later load (the rotation moved on) took the slot over.
        if (slot._loadGeneration != generation) yield break;
        slot._loadingEntry = null;
        if (gif == null)
        {
            if (entry != null) slot._failedEntries.Add(entry);
            slot._showPending = false;
            yield break;
        }
        slot._gifloaded = gif;
        slot._gifEntry = entry;
        if (slot._showPending)
        {
            slot._showPending = false;
            if (slot._finalAdBase == entry) Present(slot, gif);
            yield break;
        }
        if (loadnow && slot.adcounter < 0 && slot._Adtype != ADType.Interstitial && Engine.Scenes.ActiveSceneBuildIndex == MainMenuBuildIndex)
        {
            ShowAdRequested?.Invoke(slot);
            ShowAd(slot);
        }
    }

    /// <summary>The same load for the direct slot; no flow of the game starts it.</summary>
    public IEnumerator GetDirectAd()
    {
        DecodedGif? gif = null;
        yield return LoadGif(_adTest._finalAdBase, g => gif = g, () => IsAlive);
        if (gif == null) yield break;
        _adTest._gifloaded = gif;
        if (_adTest._Adtype != ADType.Interstitial && Engine.Scenes.ActiveSceneBuildIndex > 2)
        {
            ShowAdDemandRequested?.Invoke(_adTest);
            ShowAdDemand(_adTest);
        }
    }

    /// <summary>True when the next showing of <paramref name="slot"/> will put an advert on the screen at once:
    /// its feed names apps and the GIF of the entry it moves to is decoded. The advert service asks this before
    /// it shows the interstitial slot.</summary>
    public static bool CanShow(GIFCTA_adObj slot)
    {
        var list = slot._GIFCTAList?._list;
        if (list == null || list.Count == 0 || slot._AD_Image == null || slot._gifloaded == null) return false;
        return slot._gifEntry == list[NextIndex(slot, list)];
    }

    /// <summary>The entry the slot's next showing takes: the one after its counter, passing over the entries whose
    /// GIF failed this run (when every entry failed, simply the one after).</summary>
    private static int NextIndex(GIFCTA_adObj slot, List<AdBase> list)
    {
        var first = NextIndex(slot.adcounter, list.Count);
        for (int i = 0, index = first; i < list.Count; i++, index = NextIndex(index, list.Count))
        {
            if (!slot._failedEntries.Contains(list[index])) return index;
        }
        return first;
    }

    private static int NextIndex(int counter, int count)
    {
        var next = counter + 1;
        return next >= count || next < 0 ? 0 : next;
    }

    /// <summary>Shows the slot's next entry: its GIF on the advert's picture, with its links on the tap.</summary>
    public void ShowAd(GIFCTA_adObj slot)
    {
        var list = slot._GIFCTAList?._list;
        if (list == null || list.Count == 0) return;
        slot.adcounter = NextIndex(slot, list);
        var entry = list[slot.adcounter];
        slot._finalAdBase = entry;
        if (slot._gifloaded is { } gif && slot._gifEntry == entry)
        {
            slot._showPending = false;
            Present(slot, gif);
            return;
        }
        // Another entry's picture must not stand for this entry's link.
        if (slot._AD_Image != null && slot._AD_Image.GameObject.ActiveSelf)
        {
            slot._AD_Image.GameObject.SetActive(false);
            slot._AnimImg?.Stop();
        }
        // No GIF yet, or this entry's could not be had this run: nothing is shown and nothing is sent.
        if (slot._failedEntries.Contains(entry) || (slot._gifloaded == null && slot._loadingEntry == null && slot._loadGeneration == 0)) return;
        slot._showPending = true;
        if (slot._loadingEntry != entry) StartCoroutine(LoadAdObjs(slot, false));
    }

    /// <summary>Hides the slot's advert; closing the interstitial slot hands back to the advert service.</summary>
    public void HideAD(GIFCTA_adObj slot)
    {
        slot._showPending = false;
        if (slot._AD_Image != null) slot._AD_Image.GameObject.SetActive(false);
        if (slot.RootTint != null) slot.RootTint.SetActive(false);
        slot._AnimImg?.Stop();
        if (slot._Adtype == ADType.Interstitial) InterstitialHidden?.Invoke(slot);
        FetchNext(slot);
    }

    /// <summary>While the slot is hidden, fetches the GIF of the entry its next showing will take, so that showing
    /// is not kept waiting. A one-entry feed already holds it.</summary>
    private void FetchNext(GIFCTA_adObj slot)
    {
        var list = slot._GIFCTAList?._list;
        if (list == null || list.Count == 0 || !IsAlive) return;
        // Until the feed's first GIF has been tried, that load is the one to wait for.
        if (slot._loadGeneration == 0 || slot._loadingEntry != null) return;
        var next = list[NextIndex(slot, list)];
        if (slot._gifEntry == next || slot._failedEntries.Contains(next)) return;
        slot._finalAdBase = next;
        StartCoroutine(LoadAdObjs(slot, false));
    }

    /// <summary>The advert's tap: opens the Android link through the link opener and counts the click.</summary>
    public void CTAFunc(string androidurl, string iosurl)
    {
        // A feed is outside text: only web and store links reach the system, whatever the feed names.
        if (LinkRules.Resolve(androidurl, StoreSettings.StoreWebHost, out var refusal) == null)
            Engine.Log.Warning($"The advert's link was not opened: {refusal}: {SafeText.Quote(androidurl ?? "")}");
        else
            Engine.Links.Open(androidurl);
        Send(ClickedEvent, androidurl);
    }

    /// <summary>Shows the direct slot's GIF with its scene-set entry; no rotation and no event.</summary>
    public void ShowAdDemand(GIFCTA_DemandadObj slot)
    {
        if (slot._gifloaded is not { } gif || slot._AD_Image is not { } image) return;
        if (slot.RootTint != null) slot.RootTint.SetActive(false);
        image.GameObject.SetActive(true);
        slot._AnimImg?.Play(gif);
        if (slot.Cgrp != null) slot.Cgrp.Alpha = 1f;
        image.SizeDelta = new Vector2(gif.Width, gif.Height);
        slot._tapAction ??= () => CTAFunc(slot._finalAdBase?.CTA_android_Url ?? "", slot._finalAdBase?.CTA_ios_Url ?? "");
        slot._closeAction ??= () => HideAdDemand(slot);
        BindOnce(slot._CTABtn, slot._tapAction);
        BindOnce(slot._CloseBtn, slot._closeAction);
    }

    public void HideAdDemand(GIFCTA_DemandadObj slot)
    {
        if (slot._AD_Image != null) slot._AD_Image.GameObject.SetActive(false);
        if (slot.RootTint != null) slot.RootTint.SetActive(false);
        slot._AnimImg?.Stop();
    }

    /// <summary>The interstitial slot whose advert is on the screen now, if any.</summary>
    public GIFCTA_adObj? InterstitialShowing() => _adObjs.FirstOrDefault(s => s._Adtype == ADType.Interstitial && !InterstititalClosed(s));

    /// <summary>True when the slot is the interstitial one and its advert is off the screen.</summary>
    public bool InterstititalClosed(GIFCTA_adObj slot) =>
        slot._Adtype == ADType.Interstitial && !(slot._AD_Image is { IsAlive: true } image && image.GameObject.ActiveInHierarchy);

    /// <summary>The link with every occurrence of the store's web prefix taken out: a store page leaves its package id.</summary>
    public static string EventName(string prefix, string? link) =>
        prefix + (link ?? "").Replace(StoreSettings.StoreWebPrefix, "", StringComparison.Ordinal);

    private void Present(GIFCTA_adObj slot, DecodedGif gif)
    {
        // The picture's rectangle is what shows the advert; a slot without one is never shown.
        if (slot._AD_Image is not { IsAlive: true } image) return;
        if (slot.RootTint != null) slot.RootTint.SetActive(true);
        image.GameObject.SetActive(true);
        slot._AnimImg?.Play(gif);
        if (slot.Cgrp != null) slot.Cgrp.Alpha = 1f;
        image.SizeDelta = new Vector2(gif.Width, gif.Height);
        // The tap reads the entry at the moment of the tap, so one action serves every showing.
        slot._tapAction ??= () => CTAFunc(slot._finalAdBase?.CTA_android_Url ?? "", slot._finalAdBase?.CTA_ios_Url ?? "");
        slot._closeAction ??= () => HideAD(slot);
        BindOnce(slot._CTABtn, slot._tapAction);
        BindOnce(slot._CloseBtn, slot._closeAction);
        Send(ShownEvent, slot._finalAdBase?.CTA_android_Url);
    }

    private static void BindOnce(Button? button, Action action)
    {
        if (button == null) return;
        button.OnClick.RemoveListener(action);
        button.OnClick.AddListener(action);
    }

    private void Send(string prefix, string? link)
    {
        try
        {
            Engine.Analytics.CustomEvent(EventName(prefix, link), new Dictionary<string, object>());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Analytics never stands between the player and the advert.
            Engine.Log.Warning($"Analytics event not sent: {e.Message}");
        }
    }

    private IEnumerator LoadGif(AdBase? entry, Action<DecodedGif> loaded, Func<bool> wanted)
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
        if (!wanted()) yield break;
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
                if (!wanted()) yield break;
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
