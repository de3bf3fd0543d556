using Glassfall.Ads;
using Glassfall.Engine.Platform;

namespace Glassfall.Menus;

/// <summary>
/// Where the game's store links lead, read from the game's settings (content/settings.json and the data folder's
/// settings.json). Android store links ("market://details?id=...") open the store's web page on the desktop, on
/// <see cref="StoreWebHost"/>.
/// </summary>
public static class StoreSettings
{
    /// <summary>The settings the game runs with; the host puts the loaded ones here before the first scene.</summary>
    public static GameSettings Settings { get; set; } = GameSettings.BuiltIn;

    /// <summary>The host of the store's web pages; a store link becomes https://HOST/store/apps/details?id=PACKAGE.</summary>
    public static string StoreWebHost => Settings.StoreWebHost;

    /// <summary>The game's own store page, where the main menu's rate prompt sends the player.</summary>
    public static string GamePackageId => Settings.GamePackageId;

    /// <summary>The package the share text, the rate button and the pro link point at.</summary>
    public static string SharePackageId => Settings.SharePackageId;

    /// <summary>The store's web address of an app's page up to its package id.</summary>
    public static string StoreWebPrefix => LinkRules.StorePage(StoreWebHost, "");

    public static string MarketLink(string packageId) => "market://details?id=" + packageId;

    public static void ResetToInitial() => Settings = GameSettings.BuiltIn;
}
