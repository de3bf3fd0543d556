using Glassfall.Desktop.Demo;
using Glassfall.Engine;
using Glassfall.Menus.Widgets;

namespace Glassfall.Desktop.Tests;

public class DemoTextsTests
{
    [Theory]
    [InlineData("result")]
    [InlineData("reward")]
    public void Each_demo_box_stays_up_past_the_offers_countdown(string box)
    {
        var engine = new GameEngine();
        DemoTexts.Open(engine, box);

        // Twenty seconds of game time: the extra-ball ring fills in a few and, with no level behind it, declines nothing.
        for (var i = 0; i < 20 * 60; i++) engine.Frame(1 / 60f);

        Assert.Equal(DemoTexts.Name + " " + box, engine.Scenes.ActiveSceneName);
        if (box != "reward") return;
        Assert.True(engine.Scenes.FindObjectOfType<RadialProgress>()!.currentValue >= 100f);
        Assert.Equal(0, engine.Scenes.FindObjectOfType<CountDown>()!.timeLeft);
    }
}
