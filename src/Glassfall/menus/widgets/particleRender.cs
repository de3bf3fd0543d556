using Glassfall.Engine.Scenes;

namespace Glassfall.Menus.Widgets;

/// <summary>A particle helper some scenes carry; it does nothing.</summary>
public sealed class particleRender : Component
{
}
