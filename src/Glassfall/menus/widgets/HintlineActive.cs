using Glassfall.Engine.Scenes;
using Glassfall.Play;

namespace Glassfall.Menus.Widgets;

/// <summary>
/// Level 73's hint: once the three bottles it watches have all been broken and removed, the hint line
/// appears and stays. A bottle the scene never filled in counts as gone. On any other level the line is
/// never shown.
/// </summary>
public sealed class HintlineActive : Component
{
    public const int Level = 73;

    public GameObject? bottle2;
    public GameObject? bottle4;
    public GameObject? bottle5;
    public GameObject? hintLine;

    protected override void Update()
    {
        if (Global.currentLevel != Level || hintLine == null || hintLine.ActiveSelf) return;
        if (Gone(bottle2) && Gone(bottle4) && Gone(bottle5)) hintLine.SetActive(true);
    }

    private static bool Gone(GameObject? bottle) => bottle is not { IsAlive: true };
}
