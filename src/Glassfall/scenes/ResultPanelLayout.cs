using System.Numerics;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;

namespace Glassfall.Scenes;

/// <summary>
/// Keeps the result panel tidy whatever it shows. The buttons appear after the level-end decision, won (menu,
/// retry, next) or failed (menu, retry), so the ones on show are laid out as one row centred on the panel. A
/// panel with nothing in its body (a failed level with no skip offer) is drawn shorter, its ribbon and buttons
/// moved in with it, so it does not stand there as a big empty board.
/// </summary>
public sealed class ResultPanelLayout : Component
{
    /// <summary>From one button's centre to the next.</summary>
    public const float ButtonStep = 130;

    public const float FullHeight = 470;
    public const float CompactHeight = 330;
    public const float RibbonY = 190;
    public const float ButtonY = -175;

    /// <summary>The row's buttons, left to right.</summary>
    public GameObject[] buttons = [];

    /// <summary>What fills the body when it is shown (the star rows, the skip offer).</summary>
    public GameObject[] body = [];

    public GameObject? ribbon;

    protected override void LateUpdate()
    {
        // The panel's own height sets where its edges are; its children keep their places from its centre.
        var shrink = body.Any(b => b.ActiveSelf) ? 0f : (FullHeight - CompactHeight) / 2f;
        var rt = GameObject.GetRectTransform();
        rt.SizeDelta = rt.SizeDelta with { Y = FullHeight - 2 * shrink };
        if (ribbon != null) Place(ribbon, 0, RibbonY - shrink);

        var shown = buttons.Count(b => b.ActiveSelf);
        var slot = 0;
        foreach (var button in buttons)
        {
            if (!button.ActiveSelf) continue;
            Place(button, (slot - (shown - 1) / 2f) * ButtonStep, ButtonY + shrink);
            slot++;
        }
    }

    private static void Place(GameObject go, float x, float y) => go.GetRectTransform().AnchoredPosition = new Vector2(x, y);
}
