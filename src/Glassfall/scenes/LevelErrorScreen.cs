using System.Numerics;
using Glassfall.Engine;
using Glassfall.Engine.Input;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;
using static Glassfall.Scenes.UiParts;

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
        Picture(panel, "panel");
        Label(e, "Title", panel.Transform, new Vector2(0, 140), new Vector2(680, 80), 40, title);
        Label(e, "Detail", panel.Transform, new Vector2(0, 20), new Vector2(680, 150), 20, detail);

        var back = IconButton(e, "BackButton", panel.Transform, new Vector2(0, -128), 100, "icon_menu");
        Bind(back, screen, nameof(Back));
        return screen;
    }

    private static void Label(GameEngine e, string name, Transform parent, Vector2 at, Vector2 size, int fontSize, string value)
    {
        var text = UiParts.Label(e, name, parent, at, size, fontSize, LevelPanels.Ink, bold: fontSize >= 30);
        text.Value = value;
        text.RaycastTarget = false;
    }
}
