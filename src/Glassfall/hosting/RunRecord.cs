using Glassfall.Engine;
using Glassfall.Engine.Platform;

namespace Glassfall.Hosting;

/// <summary>
/// What a headless run does where the window would hand something to the system: a link is checked by the same
/// rules as the window's and kept, with its frame, instead of opened; the game's quit ends the run.
/// </summary>
/// <param name="engine">The engine of the run; asked when a link opens or the game quits, after it exists.</param>
public sealed class RunRecord(Func<GameEngine> engine) : IQuit
{
    private readonly List<OpenedLink> _links = new();

    /// <summary>A link the window would have opened: the frame it was asked in and the address handed to the system.</summary>
    public readonly record struct OpenedLink(long Frame, string Url);

    /// <summary>The links opened, in order.</summary>
    public IReadOnlyList<OpenedLink> Links => _links;

    /// <summary>The frame in which the game first asked to quit; null while it has not.</summary>
    public long? QuitFrame { get; private set; }

    /// <summary>The link opener of the run: the window's link rules, refusals in the engine's log.</summary>
    public ILinkOpener LinkOpener(string storeWebHost) =>
        new CheckedLinkOpener(storeWebHost, url => _links.Add(new OpenedLink(engine().Clock.FrameCount, url)), () => engine().Log);

    public void Quit()
    {
        if (QuitFrame != null) return;
        QuitFrame = engine().Clock.FrameCount;
        engine().Log.Info("The game quit: the run ends with this frame.");
    }
}
