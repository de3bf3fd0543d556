using Glassfall.Engine.Scenes;

namespace Glassfall.Engine.UI;

/// <summary>
/// Settings shared by a branch of the UI: its opacity multiplies the colour of every image and text on the object
/// and below; a group that is not interactable makes the buttons below unclickable (they still catch the pointer);
/// a group that does not block raycasts lets the pointer through to whatever lies beneath.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>False when an enabled group on the object or above turns interaction off.</summary>
    internal static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            foreach (var g in t.GameObject.GetComponents<CanvasGroup>())
            {
                if (g.Enabled && !g.Interactable) return false;
            }
        }
        return true;
    }
}
