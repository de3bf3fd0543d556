using Glassfall.Engine.Scenes;

namespace Glassfall.Menus.Widgets;

/// <summary>An empty component left on some scene objects; it does nothing.</summary>
public sealed class NewBehaviourScript : Component
{
}
