using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;

namespace Glassfall.Localization;

/// <summary>Writes the hint button's label in the device language when its scene starts.</summary>
public sealed class HintTrans : Component
{
    public Text hintTxt = null!;

    protected override void Start() => hintTxt.Value = Messages.getHintText(Engine);
}
