using Glassfall.Engine.Scenes;

namespace Glassfall.Engine.UI;

/// <summary>
/// The root of a UI tree: the 1280×720 reference canvas, scaled uniformly into the letterboxed game area and drawn
/// over the world. Canvases draw in rising <see cref="SortingOrder"/>, creation order breaking ties. A canvas
/// below another canvas is an ordinary element of the outer one; disabling it hides its branch.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = Transform.Parent; p != null; p = p.Parent)
            {
                if (p.GameObject.GetComponent<Canvas>() != null) return false;
            }
            return true;
        }
    }

    protected override void OnEnable() => Engine.UI.Register(this);

    protected override void OnDisable() => Engine.UI.Unregister(this);
}
