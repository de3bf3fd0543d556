/*
 * Assembles the main menu in a single pass: world sprites for the backdrop, a canvas with the
 * menu's panels under one root, and finally the references through which the menu controller
 * reaches them. Buttons are wired by method name to three components: the controller, the
 * share-and-rate component on the button bar, and the share sheet on the canvas object. The world
 * panel and the popups are built inactive, so the scene opens on the title, the play button and
 * the bar. Helpers make the repeated pieces; Popup and WideButton hand their inner parts back
 * through out parameters so that Build can fill or forward them.
 */
using System.Numerics;
using Glassfall.Audio;
using Glassfall.Engine;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;
using Glassfall.Menus;
using Glassfall.Menus.Widgets;
using Glassfall.Play;
using static Glassfall.Scenes.UiParts;

namespace Glassfall.Scenes;

/// <summary>
/// The main menu scene: a still meadow with a slingshot and bottles behind the menu's panels. Laid out on the
/// 1280×720 reference canvas (y up, origin bottom left); the panels are drawn in the order built, so every popup
/// covers the panels before it.
/// </summary>
public static class MainMenuBuilder
{
    /// <summary>
    /// Taken from the level panels instead of being restated, so dark text keeps one colour in the
    /// menu and in the levels; a change there changes both.
    /// </summary>
    public static readonly Color Ink = LevelPanels.Ink;

    /// <summary>
    /// The controller is created early because the buttons need it as the target of their bindings,
    /// while its fields are filled only at the end, once the panels exist. A new panel that the
    /// controller has to show therefore needs both a build step and an assignment in the last
    /// block.
    /// </summary>
    public static void Build(GameEngine e)
    {
        Backdrop(e);
        Prefabs.AudioManagerObject(e);
        // The cross-promotion manager comes with the first scene that needs it and stays; its slot 0 is this
        // menu's advert.
        Glassfall.Promo.GifAdsObjects.Ensure(e, StoreSettings.Settings.FeedUrls);

        var canvasObject = e.CreateObject("UI");
        canvasObject.AddComponent<Canvas>().SortingOrder = 10;
        var root = canvasObject.Transform;
        var menu = e.CreateObject("MainMenuController").AddComponent<MainMenuController>();
        // After the controller, so with no advert to show the question opens in the frame the player asks to leave.
        e.CreateObject("AdScriptExit").AddComponent<Glassfall.Ads.AdScriptExit>();

        // The main group: the title, the play button and the button bar.
        var main = Stretched(e, "UIComponents", root);
        // Position and size of the ribbon and its text repeat the numbers of the loading scene.
        // Change them in both places, or the title jumps when the menu replaces the loading
        // screen.
        var title = Element(e, "Title", main.Transform, new Vector2(0, 210), new Vector2(760, 190));
        Picture(title, "ribbon").RaycastTarget = false;
        Label(e, "TitleText", title.Transform, new Vector2(0, 14), new Vector2(560, 110), 76, Color.White).Value = "Glassfall";
        var play = IconButton(e, "PlayButton", main.Transform, new Vector2(0, -10), 190, "icon_play");
        Bind(play, menu, nameof(MainMenuController.showWorldSelection));
        // The first focus of each screen: play, the Forest, and no to leaving.
        play.GetComponent<Button>()!.FocusPriority = 1;

        // Stretched over the whole main group, so the corner buttons below are anchored to the
        // corners of the screen and not to a strip at the bottom.
        var bar = Stretched(e, "Buttons", main.Transform);
        var share = bar.AddComponent<ShareAndRate>();
        var rate = IconButton(e, "RateButton", bar.Transform, new Vector2(-150, -250), 100, "icon_star");
        Bind(rate, share, nameof(ShareAndRate.RateUs));
        var shareButton = IconButton(e, "ShareButton", bar.Transform, new Vector2(0, -250), 100, "icon_share");
        Bind(shareButton, share, nameof(ShareAndRate.OnAndroidTextSharingClick));
        var pro = IconButton(e, "ProButton", bar.Transform, new Vector2(150, -250), 100, "icon_crown");
        Bind(pro, menu, nameof(MainMenuController.showProPopupPanel));
        // Anchors run from 0 to 1 with y up, so (0, 1) is the top left corner. Offsets from it
        // point inwards: (60, -60) goes right and down from the left corner, (-60, -60) goes left
        // and down from the right one.
        var topLeft = new Vector2(0, 1);
        var topRight = new Vector2(1, 1);
        var exit = IconButton(e, "ExitButton", bar.Transform, new Vector2(60, -60), 84, "icon_exit", topLeft);
        Bind(exit, menu, nameof(MainMenuController.showExitPanel));
        var soundSwitch = bar.AddComponent<SoundSwitch>();
        // The two sound buttons share one spot and stand for the two states of the switch, so only
        // one of them may be active at a time; the scene starts with the muted one hidden.
        soundSwitch.soundOnButton = IconButton(e, "SoundOnButton", bar.Transform, new Vector2(-60, -60), 84, "icon_sound", topRight);
        soundSwitch.mutedButton = IconButton(e, "MutedButton", bar.Transform, new Vector2(-60, -60), 84, "icon_mute", topRight);
        soundSwitch.mutedButton.SetActive(false);
        // Each button is bound to the change it makes, not to the state it shows: the sound-on
        // button mutes, the muted button brings the sound back.
        Bind(soundSwitch.soundOnButton, menu, nameof(MainMenuController.Mute));
        Bind(soundSwitch.mutedButton, menu, nameof(MainMenuController.Sound));
        var mainAnimator = main.AddComponent<UIBase>();
        // The growing delays bring in the title first, then play at 0.15, then the bottom row from
        // 0.2 on, with rate, share and pro staggered in the order they are passed.
        mainAnimator.topElements = Set(0f, 0f, title);
        mainAnimator.scaleElements = Set(0.15f, 0f, play);
        mainAnimator.bottomElements = Set(0.2f, 0.06f, rate, shareButton, pro);
        // Set fills only the elements and the two delays, so any other value, such as the distance
        // here, is assigned afterwards.
        mainAnimator.bottomElements.distance = 300;

        // The world panel: one card for each world.
        var worlds = Stretched(e, "WorldPanel", root);
        // Made before the panel's other children so that it lies behind the header, the cards and
        // the back button.
        Dim(e, worlds.Transform);
        var header = Element(e, "WorldTitle", worlds.Transform, new Vector2(0, 282), new Vector2(560, 130));
        Picture(header, "ribbon").RaycastTarget = false;
        // The cards are 340 wide with centres 390 apart, which leaves gaps of 50. The row reaches
        // 390 + 170 = 560 to each side of the middle, inside the canvas's 640.
        var forest = WorldCardOf(e, worlds.Transform, menu, "N", "Forest", "world_forest", -390);
        forest.GetComponent<Button>()!.FocusPriority = 1;
        var desert = WorldCardOf(e, worlds.Transform, menu, "D", "Desert", "world_desert", 0);
        var snow = WorldCardOf(e, worlds.Transform, menu, "S", "Snow", "world_snow", 390);
        Label(e, "WorldTitleText", header.Transform, new Vector2(0, 10), new Vector2(420, 80), 48, Color.White).Value = "Worlds";
        var back = IconButton(e, "BackButton", worlds.Transform, new Vector2(60, -60), 84, "icon_back", topLeft);
        Bind(back, menu, nameof(MainMenuController.hideWorldSelection));
        var worldAnimator = worlds.AddComponent<UIBase>();
        worldAnimator.topElements = Set(0f, 0f, header);
        worldAnimator.topElements.distance = 250;
        worldAnimator.bottomElements = Set(0.05f, 0.08f, forest, desert, snow);
        worldAnimator.leftElements = Set(0.1f, 0f, back);
        worldAnimator.leftElements.distance = 200;
        worlds.SetActive(false);

        // The lock popups of Desert and Snow.
        var desertLock = LockPopup(e, root, "lockPopup", menu, "Collect 25 stars in levels 1 to 12 to open the Desert.");
        // The star count and level range are plain text, here and in the Desert's popup. Nothing
        // reads them from the unlock rule, so a change to that rule must be repeated in these
        // sentences.
        var snowLock = LockPopup(e, root, "snowLockPopup", menu, "Collect 25 stars in levels 13 to 24 to open the Snow world.");

        // The rate prompt.
        var ratePopup = Popup(e, root, "rateUsPopup", new Vector2(680, 470), out var rateBoard, out var rateTitle);
        // Five stars 74 apart, centred on the middle one and raised into a shallow arch: x runs
        // -148, -74, 0, 74, 148 and y runs 110, 118, 124, 118, 110.
        for (var i = 0; i < 5; i++)
        {
            var star = Element(e, $"RateStar{i + 1}", rateBoard.Transform, new Vector2((i - 2) * 74, 110 + (i is 1 or 3 ? 8 : i == 2 ? 14 : 0)), new Vector2(66));
            Picture(star, "star").RaycastTarget = false;
        }
        // Left without text here. This label, the popup's title and the two button captions are
        // handed to the controller at the end of Build.
        var rateDescription = Label(e, "RateUsDescription", rateBoard.Transform, new Vector2(0, -10), new Vector2(560, 150), 23, Ink, bold: false);
        var okay = WideButton(e, "OkayButton", rateBoard.Transform, new Vector2(-135, -160), out var okayText);
        Bind(okay, menu, nameof(MainMenuController.rateNow));
        var later = WideButton(e, "LaterButton", rateBoard.Transform, new Vector2(135, -160), out var laterText);
        Bind(later, menu, nameof(MainMenuController.rateLater));

        // The pro popup: the pro version is a separate app; its button opens that app's store page.
        var proPopup = Popup(e, root, "ProPopupPanel", new Vector2(600, 440), out var proBoard, out var proTitle);
        // Set here because this title, unlike those of the rate and exit popups, is not passed on
        // to the controller.
        proTitle.Value = "Glassfall Pro";
        var crown = Element(e, "ProCrown", proBoard.Transform, new Vector2(0, 50), new Vector2(170));
        var crownImage = Picture(crown, "icon_crown");
        crownImage.RaycastTarget = false;
        // Gold, so the cream crown stands out on the cream board.
        crownImage.Color = Color.FromRgb(0xFFC43A);
        var store = IconButton(e, "ProStoreButton", proBoard.Transform, new Vector2(0, -130), 110, "icon_link");
        // The target is the component on the button bar, not the menu controller, although this
        // button sits in a popup outside the bar.
        Bind(store, share, nameof(ShareAndRate.ProLink));
        // Counted from the board's centre: half of 600 by 440 is (300, 220), so the button's
        // centre lies 38 and 30 inside the top right corner. The share sheet's close button keeps
        // the same inset on its larger board; move either one if its board changes size.
        var proClose = IconButton(e, "ProCloseButton", proBoard.Transform, new Vector2(262, 190), 72, "icon_close");
        Bind(proClose, menu, nameof(MainMenuController.hideProPopupPanel));

        // The exit question.
        var exitPanel = Popup(e, root, "ExitPanel", new Vector2(560, 380), out var exitBoard, out var exitTitle);
        var question = Label(e, "AreYouSure", exitBoard.Transform, new Vector2(0, 20), new Vector2(480, 90), 36, Ink);
        var yes = IconButton(e, "YesButton", exitBoard.Transform, new Vector2(-100, -110), 110, "icon_tick");
        Bind(yes, menu, nameof(MainMenuController.quit));
        var no = IconButton(e, "NoButton", exitBoard.Transform, new Vector2(100, -110), 110, "icon_close");
        Bind(no, menu, nameof(MainMenuController.hideExitPanel));
        no.GetComponent<Button>()!.FocusPriority = 1;

        // The share sheet, standing in for the phone's own.
        var sheet = canvasObject.AddComponent<ShareSheet>();
        var sheetPanel = Popup(e, root, "ShareSheet", new Vector2(720, 420), out var sheetBoard, out var sheetTitle);
        // The component sits on the canvas object and only refers to the panel, so hiding the
        // panel does not deactivate the component.
        sheet.panel = sheetPanel;
        sheet.titleText = sheetTitle;
        sheet.subjectText = Label(e, "ShareSubject", sheetBoard.Transform, new Vector2(0, 70), new Vector2(600, 60), 38, Ink);
        sheet.bodyText = Label(e, "ShareBody", sheetBoard.Transform, new Vector2(0, 10), new Vector2(600, 60), 18, Ink, bold: false);
        var copy = IconButton(e, "CopyButton", sheetBoard.Transform, new Vector2(-100, -110), 110, "icon_copy");
        Bind(copy, sheet, nameof(ShareSheet.CopyText));
        var copied = Element(e, "CopiedMark", copy.Transform, new Vector2(42, 42), new Vector2(52));
        Picture(copied, "icon_tick").RaycastTarget = false;
        copied.SetActive(false);
        sheet.copiedMark = copied;
        var open = IconButton(e, "OpenLinkButton", sheetBoard.Transform, new Vector2(100, -110), 110, "icon_link");
        Bind(open, sheet, nameof(ShareSheet.OpenLink));
        var sheetClose = IconButton(e, "ShareCloseButton", sheetBoard.Transform, new Vector2(322, 180), 72, "icon_close");
        Bind(sheetClose, sheet, nameof(ShareSheet.Close));
        // Assigned this late because the share component was made with the bar, before there was a
        // sheet to give it. It and the controller refer to the same sheet.
        share.shareSheet = sheet;
        menu.shareSheet = sheet;

        // Hands the finished parts to the controller. Nothing else in Build fills these fields, so
        // a panel or label left out here stays unknown to it.
        menu.sound = soundSwitch.soundOnButton;
        menu.mute = soundSwitch.mutedButton;
        menu.soundSwitch = soundSwitch;
        menu.UIComponents = main;
        menu.Buttons = bar;
        menu.ExitPanel = exitPanel;
        menu.WorldPanel = worlds;
        menu.rateUsPopup = ratePopup;
        menu.ProPopupPanel = proPopup;
        menu.lockPopup = desertLock;
        menu.snowLockPopup = snowLock;
        menu.exitPanelText = exitTitle;
        menu.areYouSurePanelText = question;
        menu.rateUsText = rateTitle;
        menu.rateUsDescriptionText = rateDescription;
        menu.okayButtonText = okayText;
        menu.laterButtonText = laterText;
    }

    /// <summary>The meadow behind the menu, drawn by the world camera.</summary>
    private static void Backdrop(GameEngine e)
    {
        var camera = e.CreateObject("Main Camera", new Vector3(0, 0, -10));
        camera.Tag = Tags.MainCamera;
        var cam = camera.AddComponent<Camera>();
        // Camera size, background colour and the placing of sky, hills and ground match the
        // loading scene, so the view behind the title holds still when the menu takes over. Keep
        // the two in step.
        cam.OrthographicSize = 6f;
        cam.BackgroundColor = Color.FromRgb(0x8DCDF3);
        UiParts.WorldSprite(e, "Sky", "sky", new(64, 24), new(0, 2), "Background", 0);
        UiParts.WorldSprite(e, "Hills", "hills", new(64, 8), new(0, -2.2f), "Background", 1);
        UiParts.WorldSprite(e, "Cloud", "cloud", new(4, 2), new(-6.5f, 4.2f), "Background", 2);
        UiParts.WorldSprite(e, "Cloud", "cloud", new(3, 1.5f), new(6.8f, 3.6f), "Background", 2);
        UiParts.WorldSprite(e, "Tree", "tree", new(3, 5), new(-9.4f, -1.6f), "Background", 3);
        UiParts.WorldSprite(e, "Tree", "tree", new(2.4f, 4), new(9.8f, -2f), "Background", 3);
        UiParts.WorldSprite(e, "Bush", "bush", new(2, 1.2f), new(-5.2f, -3.5f), "Background", 3);
        UiParts.WorldSprite(e, "Bush", "bush", new(1.6f, 1f), new(4.6f, -3.6f), "Background", 3);
        // In the Default layer, in front of the Background sprites. Its top edge is at -5.5 + 1.5
        // = -4, so it hides the feet of the first tree and the bushes, which reach down to -4.1.
        UiParts.WorldSprite(e, "Ground", "ground", new(90, 3), new(0, -5.5f), "Default", 0);
        UiParts.WorldSprite(e, "Slingshot", "slingshot", new(1.3f, 3.2f), new(-7.4f, -2.4f), "Default", 2);
        UiParts.WorldSprite(e, "Ball", "ball", new(0.9f, 0.9f), new(-7.4f, -0.9f), "Default", 3);
        // Plank, posts and bottles are placed to touch: the plank's top is at -2.2 + 0.175 =
        // -2.025, the bottles' bottoms are at -1.2 - 0.8 = -2, and the posts run from -2.15 down
        // into the ground. Move them together.
        UiParts.WorldSprite(e, "Plank", "plank", new(3.4f, 0.35f), new(7f, -2.2f), "Default", 2);
        UiParts.WorldSprite(e, "Post", "plank", new(0.35f, 2.1f), new(5.7f, -3.2f), "Default", 2);
        UiParts.WorldSprite(e, "Post", "plank", new(0.35f, 2.1f), new(8.3f, -3.2f), "Default", 2);
        UiParts.WorldSprite(e, "Bottle", "bottle", new(0.6f, 1.6f), new(6.3f, -1.2f), "Default", 3);
        UiParts.WorldSprite(e, "Bottle", "bottle", new(0.6f, 1.6f), new(7.7f, -1.2f), "Default", 3);
    }

    /// <summary>
    /// The order of the elements matters when a stagger is given, since it sets who comes in first.
    /// </summary>
    private static UiElementSet Set(float delay, float stagger, params GameObject[] elements) =>
        new() { elements = elements, Delay = delay, elementsDelay = stagger };

    /// <summary>
    /// The world code is what the controller's PlayGame and the card's WorldCard receive; the name
    /// is both the visible caption and the prefix of the object names, so renaming a world on
    /// screen also renames its objects.
    /// </summary>
    private static GameObject WorldCardOf(GameEngine e, Transform parent, MainMenuController menu, string world, string name, string art, float x)
    {
        var card = Element(e, name + "Button", parent, new Vector2(x, -20), new Vector2(340, 440));
        var board = Picture(card, "panel");
        card.AddComponent<Button>().TargetGraphic = board;
        card.GetComponent<Button>()!.OnClick.AddListener(menu, nameof(MainMenuController.PlayGame), world);
        var picture = Element(e, name + "Picture", card.Transform, new Vector2(0, 50), new Vector2(270, 230));
        Picture(picture, art).RaycastTarget = false;
        Label(e, name + "Name", card.Transform, new Vector2(0, -110), new Vector2(280, 56), 40, Ink).Value = name;
        var starIcon = Element(e, name + "StarIcon", card.Transform, new Vector2(-62, -165), new Vector2(48));
        Picture(starIcon, "star").RaycastTarget = false;
        var bottom = Label(e, name + "Stars", card.Transform, new Vector2(24, -165), new Vector2(150, 48), 30, Ink);
        // A child of the picture, unlike the star and the tick, so it is placed relative to the
        // artwork and moves with it.
        var lockIcon = Element(e, name + "Lock", picture.Transform, new Vector2(0, -6), new Vector2(120));
        Picture(lockIcon, "icon_lock").RaycastTarget = false;
        // Stands in the same row as the star and its counter and overlaps the counter's text, so
        // the two are alternatives; the tick starts hidden.
        var openMark = Element(e, name + "Open", card.Transform, new Vector2(0, -165), new Vector2(64));
        var tick = Picture(openMark, "icon_tick");
        tick.RaycastTarget = false;
        // A leaf green, darker than the cream board.
        tick.Color = Color.FromRgb(0x2F7D32);
        openMark.SetActive(false);
        // Receives the parts whose look depends on progress. The counter label has no text until
        // something outside this method writes it.
        var counter = card.AddComponent<WorldCard>();
        counter.world = world;
        counter.counter = bottom;
        counter.lockIcon = lockIcon;
        counter.starIcon = starIcon;
        counter.openMark = openMark;
        return card;
    }

    private static GameObject LockPopup(GameEngine e, Transform root, string name, MainMenuController menu, string how)
    {
        // The world names and lock texts belong to the screen; the controller never writes them.
        var popup = Popup(e, root, name, new Vector2(560, 400), out var board, out var title);
        title.Value = "World Locked";
        var lockIcon = Element(e, name + "Lock", board.Transform, new Vector2(0, 60), new Vector2(120));
        Picture(lockIcon, "icon_lock").RaycastTarget = false;
        var description = Label(e, name + "Text", board.Transform, new Vector2(0, -40), new Vector2(460, 80), 26, Ink, bold: false);
        description.Value = how;
        var ok = IconButton(e, name + "OkButton", board.Transform, new Vector2(0, -135), 96, "icon_tick");
        // Both lock popups call this one handler without an argument, so the call itself does not
        // say which popup was open.
        Bind(ok, menu, nameof(MainMenuController.unlockPoupOkClick));
        return popup;
    }

    /// <summary>A hidden popup: a dimmed screen, a board with a title ribbon, and the animator that brings it in.</summary>
    private static GameObject Popup(GameEngine e, Transform root, string name, Vector2 size, out GameObject board, out Text title)
    {
        var popup = Stretched(e, name, root);
        Dim(e, popup.Transform);
        // Returned to the caller, which hangs the popup's own content on it; positions of that
        // content therefore count from the board, not from the screen.
        board = Element(e, name + "Board", popup.Transform, new Vector2(0, -10), size);
        Picture(board, "panel");
        // The ribbon's centre lies 10 below the board's top edge, so nearly half of its 120 height
        // stands above the board. It stays 20 narrower than the board up to a limit of 560: a 560
        // board gets 540, a 680 board gets 560.
        var ribbon = Element(e, name + "Ribbon", board.Transform, new Vector2(0, size.Y / 2 - 10), new Vector2(Math.Min(560, size.X - 20), 120));
        Picture(ribbon, "ribbon").RaycastTarget = false;
        title = Label(e, name + "Title", ribbon.Transform, new Vector2(0, 8), new Vector2(400, 76), 40, Color.White);
        var animator = popup.AddComponent<UIBase>();
        // Only the board is scaled in. The dimmer is its sibling and is left out, so it covers the
        // full screen from the start.
        animator.scaleElements = Set(0f, 0f, board);
        animator.scaleElements.time = 0.35f;
        // Callers go on adding children after this, so a popup's content is built while it is
        // inactive.
        popup.SetActive(false);
        return popup;
    }

    /// <summary>
    /// The dimmers all get the same object name, so a lookup by name cannot tell one popup's from
    /// another's.
    /// </summary>
    private static void Dim(GameEngine e, Transform parent) => Veil(e, "Dim", parent);

    // The menu's symbols fill most of their buttons.
    private static GameObject IconButton(GameEngine e, string name, Transform parent, Vector2 at, float size, string icon, Vector2? anchor = null) =>
        UiParts.IconButton(e, name, parent, at, size, icon, anchor, IconGlyph.Large);

    /// <summary>
    /// The caption comes back empty, for the caller to fill or pass on. At 240 wide, the rate
    /// prompt's two buttons at -135 and 135 are left 30 apart.
    /// </summary>
    private static GameObject WideButton(GameEngine e, string name, Transform parent, Vector2 at, out Text caption)
    {
        var go = Element(e, name, parent, at, new Vector2(240, 80));
        var body = Picture(go, "button_wide");
        go.AddComponent<Button>().TargetGraphic = body;
        caption = Label(e, name + "Text", go.Transform, new Vector2(0, 3), new Vector2(200, 60), 30, Color.White);
        return go;
    }
}
