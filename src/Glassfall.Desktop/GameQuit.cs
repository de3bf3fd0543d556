using Glassfall.Engine.Platform;
using Microsoft.Xna.Framework;

namespace Glassfall.Desktop;

/// <summary>The game asking to quit closes the window at the end of the current update.</summary>
public sealed class GameQuit(Game game) : IQuit
{
    public bool Requested { get; private set; }

    public void Quit()
    {
        Requested = true;
        game.Exit();
    }
}
