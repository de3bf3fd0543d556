using Glassfall.Engine.Scenes;

namespace Glassfall.Menus;

/// <summary>
/// Takes the main menu's exit hand-over and opens the exit question. The exit advert will take this over; until
/// adverts exist there is never one to show, so the question opens in the frame the player asked to leave.
/// It must come after the menu's controller in the scene, so both run in the same frame.
/// </summary>
public sealed class ExitQuestion : Component
{
    protected override void Update()
    {
        if (!MainMenuController.isExitClicked) return;
        MainMenuController.isExitClicked = false;
        Open();
    }

    /// <summary>Hides the menu's main group and shows the question.</summary>
    public static void Open()
    {
        if (MainMenuController.UIComponents2 is { IsAlive: true } main) main.SetActive(false);
        if (MainMenuController.ExitPanel2 is { IsAlive: true } panel) panel.SetActive(true);
    }
}
