namespace Glassfall.Menus;

/// <summary>
/// Where the game's store links lead. Android store links ("market://details?id=...") open the store's web page
/// on the desktop, on <see cref="StoreWebHost"/>.
/// </summary>
public static class StoreSettings
{
    /// <summary>The host of the store's web pages; a store link becomes https://HOST/store/apps/details?id=PACKAGE.</summary>
    public const string StoreWebHost = "play.google.com";

    /// <summary>The game's own store page, where the main menu's rate prompt sends the player.</summary>
    public const string GamePackageId = "com.tumblevax.bottle.game";

    /// <summary>The package the share text, the rate button and the pro link point at.</summary>
    public const string SharePackageId = "com.quorlin.flaskvoltrix";

    public static string MarketLink(string packageId) => "market://details?id=" + packageId;
}
