using Glassfall.Engine.Scenes;
using Glassfall.Play;
using Glassfall.Scenes;

namespace Glassfall.Menus;

/// <summary>Straight to the main menu, which then opens on its world panel.</summary>
public sealed class GoToMainMenu : Component
{
    public void GoToMenu()
    {
        Global.currentLevel = 1;
        Global.fromLevelSelection = true;
        // Pressed from a paused level the clock would stand still in the menu too, and its panels would never open.
        Clock.TimeScale = 1f;
        Engine.Scenes.LoadScene(SceneList.MainMenu);
    }
}
