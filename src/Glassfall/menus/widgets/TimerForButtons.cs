using System.Collections;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.Timing;
using Glassfall.Play;

namespace Glassfall.Menus.Widgets;

/// <summary>
/// Sits on the result panel: about a second after the panel opens it raises the level-end flag, and the
/// navigation service then shows the panel's buttons. It counts whole seconds down from <see cref="timeLeft"/>
/// once per life of its object; hiding the panel stops the count for good.
/// </summary>
public sealed class TimerForButtons : Component
{
    public float timeLeft = 1.5f;
    public GameManager? gm;

    protected override void Start()
    {
        StartCoroutine(CountDown());
        Clock.TimeScale = 1f;
        gm = Engine.Scenes.FindObjectOfType<GameManager>();
    }

    private IEnumerator CountDown()
    {
        while (true)
        {
            yield return new WaitForSeconds(1f);
            timeLeft -= 1f;
        }
    }

    protected override void Update()
    {
        if (timeLeft < 1f) GameScript.isGameOver = true;
    }
}
