namespace Glassfall.Promo;

/// <summary>One advertised app of a feed: its store links and the address of its animated GIF.</summary>
public sealed class AdBase
{
    /// <summary>Opened when the advert is tapped; its package id also names the analytics events.</summary>
    public string CTA_android_Url = "";

    /// <summary>Carried along, never opened.</summary>
    public string CTA_ios_Url = "";

    /// <summary>Absolute http or https address of the advert's GIF.</summary>
    public string GIFUrl = "";
}
