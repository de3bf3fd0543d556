using Glassfall.Engine;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;

namespace Glassfall.Localization;

/// <summary>Writes the skip-level button's label in the device language when its scene starts.</summary>
public sealed class SkipLevelTrans : Component
{
    public Text watchVideoTxt = null!;

    protected override void Start() => watchVideoTxt.Value = gettext();

    public string gettext() => gettext(Engine);

    public static string gettext(GameEngine e) => Messages.Get(e, Message.SkipLevel);
}
