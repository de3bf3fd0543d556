using System.Collections;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.Timing;
using Glassfall.Play;

namespace Glassfall.Menus.Widgets;

/// <summary>
/// Sits on the result panel: one second after the panel opens it raises the level-end flag, and the
/// navigation service then shows the panel's buttons. It counts whole seconds down from <see cref="timeLeft"/>
/// once per life of its object, from the moment the panel first shows; hiding the panel stops the count for good.
/// </summary>
public sealed class TimerForButtons : Component
{
    private static readonly WaitForSeconds OneSecond = new(1f);

    public float timeLeft = 1.5f;
    public GameManager? gm;

    private bool _counting;

    // The second runs from the moment the panel shows, not from the next frame's start.
    protected override void OnEnable()
    {
        if (_counting) return;
        _counting = true;
        StartCoroutine(CountDown());
    }

    protected override void Start()
    {
        Clock.TimeScale = 1f;
        gm = Engine.Scenes.FindObjectOfType<GameManager>();
    }

    private IEnumerator CountDown()
    {
        while (true)
        {
            yield return OneSecond;
            timeLeft -= 1f;
            // Raised in the frame the second ends, so the advert service decides in the next one.
            if (timeLeft < 1f) GameScript.isGameOver = true;
        }
    }

    protected override void Update()
    {
        if (timeLeft < 1f) GameScript.isGameOver = true;
    }
}
