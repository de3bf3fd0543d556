/*
 * Holds the lock on a fresh data folder in the test process, then starts the program on that
 * folder, headless or windowed, and checks that it refuses to run and leaves no screenshot or
 * store file behind.
 */
using Glassfall.Engine.Storage;

namespace Glassfall.Desktop.Tests;

/// <summary>A second copy of the game on a data folder another process holds: one line on stderr, exit 1.</summary>
public class SecondCopyTests
{
    public static TheoryData<string> Hosts => new() { "headless", "window" };

    [Theory]
    [MemberData(nameof(Hosts))]
    public void A_second_copy_on_a_held_data_folder_says_the_game_is_running_and_exits(string host)
    {
        if (host == "window") DesktopProgram.RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("glassfall-second-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            var picture = Path.Combine(dir.FullName, "shot.png");
            // Must be held before the program starts. Declared inside the try, it is released
            // before the finally block deletes the folder.
            using var held = DataFolderLock.Take(data);
            Assert.True(held.IsHeld);

            var result = host == "headless"
                ? DesktopProgram.Run("--headless", "--data-dir", data, "--seconds", "1")
                : DesktopProgram.Run("--data-dir", data, "--screenshot", picture, "--screenshot-at", "0.2");

            Assert.Equal(1, result.ExitCode);
            var line = Assert.Single(result.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("Glassfall is already running with the data folder " + data, line);
            // Only the window host is given this path, so for the headless one this check holds
            // trivially.
            Assert.False(File.Exists(picture));
            Assert.False(File.Exists(Path.Combine(data, KeyValueStore.FileName)));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
