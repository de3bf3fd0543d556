using Glassfall.Engine.Scenes;

namespace Glassfall.Menus.Widgets;

/// <summary>A group of a panel's elements that move, fade or grow alike, one after another.</summary>
public sealed class UiElementSet
{
    public GameObject[] elements = Array.Empty<GameObject>();

    /// <summary>How far an element travels, in canvas units.</summary>
    public float distance = 500f;

    /// <summary>Seconds each element's tween lasts.</summary>
    public float time = 0.4f;

    /// <summary>Seconds before the first element starts.</summary>
    public float Delay;

    /// <summary>Extra seconds of delay for each further element.</summary>
    public float elementsDelay = 0.01f;

    /// <summary>The elements also fade as they slide.</summary>
    public bool needFade = true;

    public bool IsEmpty => elements.Length == 0;

    /// <summary>When element <paramref name="index"/> starts: the set's delay plus its share of the stagger.</summary>
    public float StartDelay(int index) => Delay + index * elementsDelay;
}
