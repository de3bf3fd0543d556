using System.Collections;
using System.Globalization;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.Timing;
using Glassfall.Engine.UI;
using Glassfall.Play;

namespace Glassfall.Menus.Widgets;

/// <summary>
/// The seconds left to take the extra-ball offer: the number drops by one every second of game time, and once it
/// reaches 0 the offer is declined. The count starts once, the moment its panel first shows; a panel hidden and
/// shown again does not restart it, so a countdown that ran out stays run out.
/// </summary>
public sealed class CountDown : Component
{
    private static readonly WaitForSeconds OneSecond = new(1f);

    public int timeLeft = 3;
    public Text countdown = null!;
    public GameManager? gm;

    private bool _counting;

    // The count runs from the moment the offer shows, not from the next frame's start.
    protected override void OnEnable()
    {
        if (_counting) return;
        _counting = true;
        StartCoroutine(LoseTime());
    }

    protected override void Start()
    {
        Clock.TimeScale = 1f;
        gm = Engine.Scenes.FindObjectOfType<GameManager>();
    }

    protected override void Update()
    {
        countdown.Value = timeLeft.ToString(CultureInfo.InvariantCulture);
        // Without a level behind it (a developer's demo of the texts) a count run out has nothing to decline.
        if (timeLeft <= 0) gm?.skipRewardVideo();
    }

    private IEnumerator LoseTime()
    {
        while (true)
        {
            yield return OneSecond;
            if (timeLeft > 0) timeLeft--;
            // The new number shows in the frame its second ends.
            countdown.Value = timeLeft.ToString(CultureInfo.InvariantCulture);
        }
    }
}
