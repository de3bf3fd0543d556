using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;

namespace Glassfall.Engine.UI;

/// <summary>
/// Something drawn on a canvas inside its object's rectangle: an image or a text. Its colour is a tint with
/// alpha; a raycast target catches the pointer over its rectangle, whatever its opacity (an invisible image is
/// how a panel blocks clicks), unless a canvas group above stops blocking raycasts.
/// </summary>
public abstract class Graphic : Component
{
    protected Graphic(bool raycastTarget) => RaycastTarget = raycastTarget;

    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; }

    /// <summary>The object's rect transform, added if it has none.</summary>
    public RectTransform RectTransform => GameObject.GetRectTransform();

    public UIRect GetScreenRect() => UILayout.ToScreen(UILayout.Of(GameObject, out _).CanvasRect, Engine.Screen);
}
