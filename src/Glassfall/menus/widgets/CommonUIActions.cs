using Glassfall.Engine.Scenes;

namespace Glassfall.Menus.Widgets;

/// <summary>The base of the panel animator: one action a scene may bind, which does nothing unless a panel overrides it.</summary>
public class CommonUIActions : Component
{
    public virtual void SampleAction()
    {
    }
}
