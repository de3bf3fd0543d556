using Glassfall.Engine;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;

namespace Glassfall.Localization;

/// <summary>Writes the tutorial's how-to-play title in the device language when its scene starts.</summary>
public sealed class HowToPlayTrans : Component
{
    public Text howToPlay = null!;

    protected override void Start() => howToPlay.Value = gettext();

    public string gettext() => gettext(Engine);

    public static string gettext(GameEngine e) => Messages.Get(e, Message.HowToPlay);
}
