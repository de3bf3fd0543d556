namespace Glassfall.Desktop.Tests;

/// <summary>
/// Tests that run the game inside this process. The game keeps process-wide records (the shared level state,
/// the persistent managers), so two such tests must never overlap; the window tests start their own process
/// and run beside each other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessGame
{
    public const string Name = "The game inside the test process";
}
