using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;

namespace Glassfall.Promo;

/// <summary>
/// The cross-promotion manager with its two slots and their pictures, all on one object that outlives the
/// scenes. Slot 0 is the main menu's advert, in the menu's bottom right corner on a canvas just under the menu's
/// own, so the menu's popups dim and cover it; slot 1 is the interstitial, over a dark backdrop on a canvas above
/// everything. Both start hidden.
/// </summary>
public static class GifAdsObjects
{
    public const int MenuCanvasOrder = 9;
    public const int InterstitialCanvasOrder = 1000;

    /// <summary>Where the menu advert's centre sits, from the middle of the reference canvas.</summary>
    public static readonly Vector2 MenuAdPosition = new(430, -232);

    public const float CloseButtonSize = 52;

    /// <summary>The running manager, or a new one fetching <paramref name="feedUrls"/> (the menu's feed, then the
    /// interstitial's). Call it from a scene builder: the manager starts once the scene is built.</summary>
    public static GifAdsManager Ensure(GameEngine e, IReadOnlyList<string> feedUrls)
    {
        if (GifAdsManager.Instance is { } running)
        {
            if (running.Engine == e) return running;
            // Left over from an engine that is gone (a test before this one).
            GifAdsManager.ResetToInitial();
        }
        var root = e.CreateObject("GifAdsManager");
        var manager = root.AddComponent<GifAdsManager>();

        var menuCanvas = e.CreateObject("CrossPromoMenu", root.Transform);
        menuCanvas.AddComponent<Canvas>().SortingOrder = MenuCanvasOrder;
        var menu = Slot(e, menuCanvas.Transform, "MenuAd", ADType.Native, feedUrls.Count > 0 ? feedUrls[0] : "");
        menu._AD_Image!.AnchoredPosition = MenuAdPosition;

        var interCanvas = e.CreateObject("CrossPromoInterstitial", root.Transform);
        interCanvas.AddComponent<Canvas>().SortingOrder = InterstitialCanvasOrder;
        var tint = e.CreateObject("InterstitialTint", interCanvas.Transform);
        // Overhangs the canvas so the letterbox clips it; it also keeps clicks from the game beneath.
        tint.GetRectTransform().Stretch(-200);
        tint.AddComponent<Image>().Sprite = "panel_dark";
        tint.SetActive(false);
        var inter = Slot(e, interCanvas.Transform, "InterstitialAd", ADType.Interstitial, feedUrls.Count > 1 ? feedUrls[1] : "");
        inter.RootTint = tint;

        manager._adObjs = [menu, inter];
        return manager;
    }

    private static GIFCTA_adObj Slot(GameEngine e, Transform parent, string name, ADType type, string feed)
    {
        var picture = e.CreateObject(name + "Image", parent);
        var rect = picture.GetRectTransform();
        // The first showing sets the size to the GIF's own.
        rect.SizeDelta = new Vector2(320, 180);
        var image = picture.AddComponent<Image>();
        image.PreserveAspect = true;
        var tap = picture.AddComponent<Button>();
        tap.TargetGraphic = image;
        var group = picture.AddComponent<CanvasGroup>();
        var player = picture.AddComponent<GifFramePlayer>();

        var close = e.CreateObject(name + "Close", picture.Transform);
        var closeRect = close.GetRectTransform();
        closeRect.AnchorMin = closeRect.AnchorMax = Vector2.One;
        closeRect.SizeDelta = new Vector2(CloseButtonSize);
        var body = close.AddComponent<Image>();
        body.Sprite = "button";
        body.PreserveAspect = true;
        close.AddComponent<Button>().TargetGraphic = body;
        var glyph = e.CreateObject(name + "Close icon", close.Transform);
        glyph.GetRectTransform().SizeDelta = new Vector2(CloseButtonSize * 0.8f);
        var icon = glyph.AddComponent<Image>();
        icon.Sprite = "icon_close";
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.Color = Color.White;

        picture.SetActive(false);
        return new GIFCTA_adObj
        {
            name = name,
            _Adtype = type,
            _hostedJsonUrl = feed,
            _AD_Image = rect,
            _AnimImg = player,
            Cgrp = group,
            _CTABtn = tap,
            _CloseBtn = close.GetComponent<Button>(),
        };
    }
}
