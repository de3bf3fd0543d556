namespace Glassfall.Promo;

/// <summary>Kinds of cross-promotion slot.</summary>
public enum ADType
{
    /// <summary>Not used by any flow.</summary>
    Banner = 0,

    /// <summary>An advert inside a screen: the main menu's slot.</summary>
    Native = 1,

    /// <summary>An advert over the current screen between two steps of play.</summary>
    Interstitial = 2,
}
