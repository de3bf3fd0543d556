using Glassfall.Engine.Rendering;
using Glassfall.Engine.Scenes;

namespace Glassfall.Engine.UI;

public enum ButtonTransition
{
    None,
    ColorTint,
}

/// <summary>Whether the keys and the pad may move the focus onto a button.</summary>
public enum FocusNavigation
{
    /// <summary>Always, while it can be pressed and nothing covers it.</summary>
    On,

    /// <summary>Only while some button of <see cref="On"/> is there too: a level's bar, whose keys belong to the aim during play.</summary>
    WithPanel,

    /// <summary>Never; the mouse still presses it.</summary>
    Off,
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

    public FocusNavigation Navigation { get; set; } = FocusNavigation.On;

    /// <summary>A screen's first focus is its button of the highest priority (the nearest the middle among equals).</summary>
    public int FocusPriority { get; set; }

    /// <summary>The graphic the tint applies to, on this object or below it; the object's first graphic unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic is { IsAlive: true } ? _targetGraphic : GameObject.GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    /// <summary>Interactable, active, enabled and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);
}
