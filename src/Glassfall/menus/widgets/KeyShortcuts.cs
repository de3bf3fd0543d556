using Glassfall.Engine.Input;
using Glassfall.Engine.Scenes;

namespace Glassfall.Menus.Widgets;

/// <summary>
/// The desktop's keys for a screen's buttons. Each key has a list of buttons; a press clicks the first of them
/// that is on the screen and can be pressed, through the button itself, so a key makes the same sound, sends
/// the same events and files the same requests as the click. At most one key acts in a frame.
/// </summary>
public sealed class KeyShortcuts : Component
{
    private readonly List<(Key Key, GameObject?[] Buttons)> _bindings = new();

    /// <summary>Adds a key with its buttons, the one to press first when several are shown first.</summary>
    public void Bind(Key key, params GameObject?[] buttons) => _bindings.Add((key, buttons));

    protected override void Update()
    {
        var input = Engine.Input;
        foreach (var (key, buttons) in _bindings)
        {
            if (!input.GetKeyDown(key)) continue;
            if (Press(buttons)) return;
        }
    }

    /// <summary>Clicks the first shown, pressable button of the list; false when none is.</summary>
    public bool Press(IEnumerable<GameObject?> buttons)
    {
        foreach (var b in buttons)
        {
            if (b is not { IsAlive: true, ActiveInHierarchy: true }) continue;
            if (Engine.UI.Click(b)) return true;
        }
        return false;
    }
}
