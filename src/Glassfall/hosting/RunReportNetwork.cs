/*
 * Adds the "configuration", "adverts" and "crossPromotion" sections to a report that is already
 * being written. It takes them in turn from the static RemoteConfigStatus, the engine's Ads and
 * the GifAdsManager instance, and only reads them. Absent parts are written as null, an empty
 * text, zero, false or an empty array, so the keys outside "applied" and "showing" stay the same
 * from run to run.
 */
using System.Text.Json;
using Glassfall.Ads;
using Glassfall.Engine;
using Glassfall.Promo;

namespace Glassfall.Hosting;

/// <summary>The report's part about the outside world: what became of the remote configuration, what the advert
/// networks were asked and showed, and the state of each cross-promotion slot. All of it is on the game's own
/// clocks and frames, so the same script and the same server answers give the same bytes.</summary>
internal static class RunReportNetwork
{
    /// <summary>
    /// The writer must stand inside an open object, since each section starts with a property name;
    /// the caller closes that object.
    /// </summary>
    public static void Write(Utf8JsonWriter w, GameEngine engine)
    {
        w.WriteStartObject("configuration");
        w.WriteString("state", RemoteConfigStatus.State.ToString());
        w.WriteString("url", RemoteConfigStatus.Url);
        // The key is present without an error too, as null, so a reader can tell "no error" from
        // an unknown field.
        if (RemoteConfigStatus.Error is { } error) w.WriteString("error", error);
        else w.WriteNull("error");
        // Null until there is a configuration to show, and then an object with its values.
        if (RemoteConfigStatus.Config is { } c)
        {
            w.WriteStartObject("applied");
            // The keys are taken with nameof, so renaming a member of the configuration also
            // renames its key in the report and affects whoever reads it.
            w.WriteNumber(nameof(c.adGap1), c.adGap1);
            w.WriteNumber(nameof(c.adGap2), c.adGap2);
            w.WriteNumber(nameof(c.adGap3), c.adGap3);
            w.WriteNumber(nameof(c.adGap4), c.adGap4);
            w.WriteNumber(nameof(c.LoadWait), c.LoadWait);
            w.WriteNumber(nameof(c.retryCount1), c.retryCount1);
            w.WriteNumber(nameof(c.retryCount2), c.retryCount2);
            w.WriteNumber(nameof(c.retryCount3), c.retryCount3);
            w.WriteNumber(nameof(c.retryCount4), c.retryCount4);
            w.WriteBoolean(nameof(c.backFillAds), c.backFillAds);
            w.WriteEndObject();
        }
        else
        {
            w.WriteNull("applied");
        }
        w.WriteEndObject();

        var ads = engine.Ads;
        w.WriteStartObject("adverts");
        w.WriteBoolean("primaryInitialised", ads.Primary.IsInitialized);
        w.WriteBoolean("secondInitialised", ads.Second.IsInitialized);
        // Holds the advert on display at the moment of the report; those before it are found in
        // "history".
        if (ads.Showing is { } showing)
        {
            w.WriteStartObject("showing");
            w.WriteString("network", showing.Network);
            w.WriteString("kind", showing.Kind.ToString());
            w.WriteString("unit", showing.Unit);
            w.WriteEndObject();
        }
        else
        {
            w.WriteNull("showing");
        }
        w.WriteStartArray("history");
        foreach (var e in ads.History)
        {
            w.WriteStartObject();
            // Rounded to four decimals like the report's other times, so 1.23456 becomes 1.2346.
            w.WriteNumber("time", Math.Round(e.Time, 4));
            w.WriteString("network", e.Network);
            w.WriteString("kind", e.Kind);
            w.WriteString("unit", e.Unit);
            w.WriteString("what", e.What);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();

        w.WriteStartArray("crossPromotion");
        // Without a manager, or before it has its slots, the array comes out empty.
        var slots = GifAdsManager.Instance?._adObjs ?? [];
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            w.WriteStartObject();
            // The position in the manager's array, which identifies the slot from one report to
            // the next.
            w.WriteNumber("slot", i);
            w.WriteString("type", slot._Adtype.ToString());
            w.WriteString("feedUrl", slot._hostedJsonUrl);
            w.WriteNumber("entries", slot._GIFCTAList._list.Count);
            // Empty while no advert has been chosen for the slot.
            w.WriteString("gifUrl", slot._finalAdBase?.GIFUrl ?? "");
            w.WriteBoolean("gifLoaded", slot._gifloaded != null);
            // The frame count and size fall back to 0 without a loaded picture; "gifLoaded" above
            // tells that case apart.
            w.WriteNumber("frames", slot._gifloaded?.Frames.Count ?? 0);
            w.WriteNumber("width", slot._gifloaded?.Width ?? 0);
            w.WriteNumber("height", slot._gifloaded?.Height ?? 0);
            // True only if the image and all its parents are active, so a slot within a hidden
            // panel counts as not shown even when its picture is loaded.
            w.WriteBoolean("shown", slot._AD_Image?.GameObject.ActiveInHierarchy ?? false);
            w.WriteNumber("adcounter", slot.adcounter);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
