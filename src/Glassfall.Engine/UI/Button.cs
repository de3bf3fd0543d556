using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;

namespace Glassfall.Engine.UI;

public enum ButtonTransition
{
    None,
    ColorTint,
}

/// <summary>The tint a button lays over its target graphic in each state.</summary>
public readonly record struct ButtonColors(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly ButtonColors Default = new(
        Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// A clickable UI object. It is hit through a raycast target on its object or below it (usually its own image);
/// a click is a press and a release over the same button while it is the topmost thing under the pointer, and
/// it runs <see cref="OnClick"/>'s handlers at the release.
/// </summary>
public sealed class Button : Component
{
    private Graphic? _targetGraphic;

    public bool Interactable { get; set; } = true;

    public UIEvent OnClick { get; } = new();

    public ButtonTransition Transition { get; set; } = ButtonTransition.ColorTint;

    public ButtonColors Colors { get; set; } = ButtonColors.Default;

    /// <summary>The graphic the tint applies to, on this object or below it; the object's first graphic unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic is { IsAlive: true } ? _targetGraphic : GameObject.GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    /// <summary>Interactable, active, enabled and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);
}
