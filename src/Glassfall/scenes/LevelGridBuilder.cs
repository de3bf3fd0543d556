using System.Globalization;
using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;
using Glassfall.Menus;
using Glassfall.Play;
using static Glassfall.Scenes.UiParts;

namespace Glassfall.Scenes;

/// <summary>
/// Builds the level grid "LEVEL_SELECT_new": the Forest world's 90 levels on six pages of fifteen (five columns,
/// three rows) in a snapping pager, with the previous and next buttons at its sides, a row of page icons below
/// it and the home button at the top left. Laid out on the 1280×720 reference canvas (y up). Every level
/// starts locked (level 1 open) with its star rows hidden: the grid's controller opens what the progress allows.
/// </summary>
public static class LevelGridBuilder
{
    public const int Pages = 6;
    public const int Columns = 5;
    public const int Rows = 3;

    /// <summary>The pager's window onto the pages: the whole width, between the top bar and the page icons.</summary>
    public static readonly Vector2 ViewSize = new(1280, 500);

    private const float TileSize = 132;
    private const float ColumnStep = 180;
    private const float RowStep = 158;

    public static void Build(GameEngine e)
    {
        LevelSceneBuilder.BuildEmpty(e);
        Prefabs.AudioManagerObject(e);
        e.CreateObject("GameScript").AddComponent<GameScript>();
        // The grid's back button files its request with the advert service.
        e.CreateObject("AdScript").AddComponent<Glassfall.Ads.AdScript>();

        var canvasObject = e.CreateObject("UI");
        canvasObject.AddComponent<Canvas>().SortingOrder = 10;
        var root = canvasObject.Transform;
        var controller = canvasObject.AddComponent<LevelMenuController>();

        var home = IconButton(e, "HomeButton", root, new Vector2(60, -60), 84, "icon_home", new Vector2(0, 1));
        home.GetComponent<Button>()!.OnClick.AddListener(controller, nameof(LevelMenuController.GoToMenu));

        // The Forest's grid, shown by the controller when the Forest is the chosen world.
        var world = Element(e, "nWorld", root, Vector2.Zero, Vector2.Zero);
        world.GetRectTransform().Stretch();
        controller.nWorld = world;

        var view = Element(e, "ScrollView", world.Transform, new Vector2(0, -5), ViewSize);
        // An invisible board, so a drag that starts between two tiles still reaches the pager.
        view.AddComponent<Image>().Color = new Color(1, 1, 1, 0);
        // The pager before the scroll view on the object: it notes where a drag starts before the content moves.
        var pager = view.AddComponent<ScrollSnapRect>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        var container = Element(e, "Container", view.Transform, Vector2.Zero, Vector2.Zero);
        var crt = container.GetRectTransform();
        crt.AnchorMin = new Vector2(0.5f, 0);
        crt.AnchorMax = new Vector2(0.5f, 1);
        scroll.Content = crt;

        for (var p = 0; p < Pages; p++)
        {
            var page = Element(e, "Page " + (p + 1).ToString(CultureInfo.InvariantCulture), container.Transform, Vector2.Zero,
                new Vector2(ViewSize.X, 0));
            var prt = page.GetRectTransform();
            prt.AnchorMin = new Vector2(0.5f, 0);
            prt.AnchorMax = new Vector2(0.5f, 1);
            for (var i = 0; i < ScrollSnapRect.LevelsPerPage; i++)
            {
                var level = p * ScrollSnapRect.LevelsPerPage + i + 1;
                var at = new Vector2((i % Columns - (Columns - 1) / 2f) * ColumnStep, ((Rows - 1) / 2f - i / Columns) * RowStep);
                LevelButton(e, page.Transform, at, level, controller);
            }
        }

        pager.prevButton = IconButton(e, "PrevButton", world.Transform, new Vector2(60, -5), 92, "icon_prev", new Vector2(0, 0.5f));
        pager.nextButton = IconButton(e, "NextButton", world.Transform, new Vector2(-60, -5), 92, "icon_forward", new Vector2(1, 0.5f));
        // The keys and the pad walk from tile to tile and over the page's edge; the arrows are for the mouse.
        pager.prevButton.GetComponent<Button>()!.Navigation = FocusNavigation.Off;
        pager.nextButton.GetComponent<Button>()!.Navigation = FocusNavigation.Off;
        pager.unselectedPage = "page_dot";
        pager.selectedPage = "page_dot_on";
        var icons = Element(e, "PageIcons", world.Transform, new Vector2(0, 48), new Vector2(Pages * 44, 40), new Vector2(0.5f, 0));
        pager.pageSelectionIcons = icons;
        for (var p = 0; p < Pages; p++)
        {
            var icon = Element(e, "PageIcon " + (p + 1).ToString(CultureInfo.InvariantCulture), icons.Transform,
                new Vector2((p - (Pages - 1) / 2f) * 44, 0), pager.unselectedPageSize);
            var image = icon.AddComponent<Image>();
            image.Sprite = "page_dot";
            image.RaycastTarget = false;
        }

        world.SetActive(false);
    }

    private static void LevelButton(GameEngine e, Transform page, Vector2 at, int level, LevelMenuController controller)
    {
        var n = level.ToString(CultureInfo.InvariantCulture);
        var go = Element(e, "Level " + n, page, at, new Vector2(TileSize));
        var tile = go.AddComponent<Image>();
        tile.Sprite = "level_tile";
        var button = go.AddComponent<Button>();
        button.TargetGraphic = tile;
        button.OnClick.AddListener(controller, nameof(LevelMenuController.PlayGame), level);
        // The first focus is the level played last, on the page the pager opens.
        if (level == Math.Clamp(Global.currentLevel, 1, SceneList.LevelCount)) button.FocusPriority = 1;

        var number = Element(e, "Number " + n, go.Transform, new Vector2(0, 20), new Vector2(TileSize - 24, 76)).AddComponent<Text>();
        number.Value = n;
        number.FontSize = 54;
        number.Bold = true;
        number.Alignment = TextAnchor.MiddleCenter;
        number.Color = Color.White;
        number.BestFit = true;
        number.MinFontSize = 24;

        for (var k = 0; k <= 3; k++)
        {
            var row = Element(e, $"level{n}_{k}star", go.Transform, new Vector2(0, -30), new Vector2(108, 36));
            for (var s = 0; s < 3; s++)
            {
                var star = Element(e, $"level{n}_{k}star {s + 1}", row.Transform, new Vector2((s - 1) * 34, s == 1 ? 4 : 0), new Vector2(s == 1 ? 36 : 30));
                var image = star.AddComponent<Image>();
                image.Sprite = s < k ? "star" : "star_empty";
                image.RaycastTarget = false;
            }
            row.SetActive(false);
            controller.starRows[level, k] = row;
        }

        // The lock covers the whole tile; the tile's button still hears the press, and does nothing else.
        var padlock = Element(e, "lock" + n, go.Transform, Vector2.Zero, new Vector2(TileSize));
        var cover = padlock.AddComponent<Image>();
        cover.Sprite = "level_tile_locked";
        cover.RaycastTarget = false;
        var icon = Element(e, "lock" + n + " icon", padlock.Transform, new Vector2(0, 4), new Vector2(TileSize * 0.6f)).AddComponent<Image>();
        icon.Sprite = "icon_lock";
        icon.RaycastTarget = false;
        padlock.SetActive(level != 1);
        controller.locks[level] = padlock;
    }
}
