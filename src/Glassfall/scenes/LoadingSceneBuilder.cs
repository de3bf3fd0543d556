using System.Numerics;
using Glassfall.Ads;
using Glassfall.Engine;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;
using Glassfall.Play;

namespace Glassfall.Scenes;

/// <summary>
/// The loading scene: the sky with the game's title and the blinking "Loading..." under it (the loading screen),
/// and a plain dark screen for behind the launch advert. Its <see cref="MainmenuLoader"/> takes the addresses
/// and ids from the game's settings.
/// </summary>
public static class LoadingSceneBuilder
{
    public static readonly Color SkyColor = Color.FromRgb(0x8DCDF3);

    public static void Build(GameEngine e)
    {
        var camera = e.CreateObject("Main Camera", new Vector3(0, 0, -10));
        camera.Tag = Tags.MainCamera;
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = 6f;
        cam.BackgroundColor = SkyColor;
        UiParts.WorldSprite(e, "Sky", "sky", new(64, 24), new(0, 2), "Background", 0);
        UiParts.WorldSprite(e, "Hills", "hills", new(64, 8), new(0, -2.2f), "Background", 1);
        UiParts.WorldSprite(e, "Ground", "ground", new(90, 3), new(0, -5.5f), "Background", 2);

        var ui = e.CreateObject("UI");
        ui.AddComponent<Canvas>().SortingOrder = 10;

        var loading = UiParts.Stretched(e, "canvas1", ui.Transform);
        // Where the main menu has its title, so the title stays put when the menu comes.
        var ribbon = UiParts.Element(e, "Title", loading.Transform, new Vector2(0, 210), new Vector2(760, 190));
        ribbon.AddComponent<Image>().Sprite = "ribbon";
        UiParts.Label(e, "TitleText", ribbon.Transform, new Vector2(0, 14), new Vector2(560, 110), 76, Color.White).Value = "Glassfall";
        var label = UiParts.Label(e, "LoadingText", loading.Transform, new Vector2(0, -30), new Vector2(600, 90), 52, Color.White);
        label.Value = MainmenuLoader.LoadingText;

        var behind = UiParts.Stretched(e, "canvas2", ui.Transform);
        // Overhangs the canvas; the letterbox clips it.
        behind.GetRectTransform().Stretch(-200);
        behind.AddComponent<Image>().Sprite = "panel_dark";
        behind.SetActive(false);

        var settings = EngineSettings.Of(e);
        var loader = e.CreateObject("MainmenuLoader").AddComponent<MainmenuLoader>();
        loader.loadingText = label;
        loader.canvas1 = loading;
        loader.canvas2 = behind;
        loader.configUrl = settings.ConfigUrl;
        loader.appId = settings.PrimaryAds.AppId;
        loader.launchInterstitialId = settings.PrimaryAds.LaunchInterstitialId;
        loader.stroreId = settings.SecondAds.AppId;
    }
}
