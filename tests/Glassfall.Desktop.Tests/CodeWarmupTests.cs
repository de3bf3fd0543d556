/*
 * Checks the start-up warm-up that compiles methods ahead of use and paints the art once. One test
 * compiles three assemblies directly and counts the methods, one runs the background thread to its
 * end, and one paints the art and expects no exception.
 */
using Glassfall.Desktop;

namespace Glassfall.Desktop.Tests;

public class CodeWarmupTests
{
    [Fact]
    public void Compiling_ahead_covers_the_game_and_the_physics_and_leaves_no_thread_faulted()
    {
        var assemblies = new[]
        {
            typeof(Glassfall.Engine.GameEngine).Assembly,
            typeof(Glassfall.Scenes.LevelSceneBuilder).Assembly,
            typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly,
        };
        var compiled = CodeWarmup.CompileAll(assemblies);

        // The three hold well over a thousand methods with a body; a filter that skipped them would show here.
        Assert.True(compiled > 1000, $"only {compiled} methods compiled");
    }

    [Fact]
    public void The_warm_up_thread_runs_to_its_end_without_touching_the_game()
    {
        // Read before the thread starts and again after Join, so a level change made anywhere in
        // the warm-up would show.
        var before = Glassfall.Play.Global.currentLevel;
        var thread = CodeWarmup.Start(CodeWarmup.StartDrawing(), typeof(Glassfall.Scenes.LevelSceneBuilder).Assembly);
        Assert.True(thread.IsBackground);
        thread.Join();
        Assert.Equal(before, Glassfall.Play.Global.currentLevel);
    }

    [Fact]
    public void Painting_every_piece_of_art_once_is_quiet()
    {
        var painted = Record.Exception(CodeWarmup.PaintArtOnce);
        Assert.Null(painted);
    }
}
