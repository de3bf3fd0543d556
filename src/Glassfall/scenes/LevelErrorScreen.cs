using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Input;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;

namespace Glassfall.Scenes;

/// <summary>
/// What a level shows when it cannot be played: its file is broken ("level could not be loaded", with the
/// loader's message) or not written yet ("level not ready"). The back button and the back key both lead to the
/// main menu, so a bad file never strands the player in an empty sky.
/// </summary>
public sealed class LevelErrorScreen : Component
{
    public const string CouldNotLoadTitle = "Level could not be loaded";
    public const string NotReadyTitle = "Level not ready";

    /// <summary>The loader's message for a broken file; null for a level not written yet.</summary>
    public string? LoadError { get; set; }

    /// <summary>Goes back to the main menu (the back button's handler).</summary>
    public void Back() => Engine.Scenes.LoadScene(SceneList.MainMenu);

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.Escape)) Back();
    }

    /// <summary>Builds the screen over the empty sky: a panel with the title, the detail and a back button.</summary>
    public static LevelErrorScreen Build(GameEngine e, string title, string detail, string? loadError)
    {
        LevelSceneBuilder.BuildEmpty(e);
        var canvasObject = e.CreateObject("UI");
        canvasObject.AddComponent<Canvas>().SortingOrder = 10;
        var screen = canvasObject.AddComponent<LevelErrorScreen>();
        screen.LoadError = loadError;

        var panel = Element(e, "LevelErrorPanel", canvasObject.Transform, new Vector2(0, 10), new Vector2(760, 440));
        panel.AddComponent<Image>().Sprite = "panel";
        Label(e, "Title", panel.Transform, new Vector2(0, 140), new Vector2(680, 80), 40, title);
        Label(e, "Detail", panel.Transform, new Vector2(0, 20), new Vector2(680, 150), 20, detail);

        var back = Element(e, "BackButton", panel.Transform, new Vector2(0, -128), new Vector2(100));
        var image = back.AddComponent<Image>();
        image.Sprite = "button";
        var button = back.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(screen, nameof(Back));
        var icon = Element(e, "BackButton icon", back.Transform, Vector2.Zero, new Vector2(55));
        var glyph = icon.AddComponent<Image>();
        glyph.Sprite = "icon_menu";
        glyph.RaycastTarget = false;
        return screen;
    }

    private static GameObject Element(GameEngine e, string name, Transform parent, Vector2 at, Vector2 size)
    {
        var go = e.CreateObject(name, parent);
        var rt = go.GetRectTransform();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = at;
        rt.SizeDelta = size;
        return go;
    }

    private static void Label(GameEngine e, string name, Transform parent, Vector2 at, Vector2 size, int fontSize, string value)
    {
        var text = Element(e, name, parent, at, size).AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = LevelPanels.Ink;
        text.Bold = fontSize >= 30;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
    }
}
