/*
 * Hands the script to the desktop program through a temporary folder, then checks, copies out and
 * parses each expected picture before that folder is deleted.
 */
using Glassfall.Desktop.Rendering;

namespace Glassfall.Desktop.Tests;

/// <summary>An input script played in the real window, its pictures kept in artifacts/screenshots/PREFIX-NAME.png.</summary>
public static class ScriptedWalk
{
    /// <summary>Plays <paramref name="script"/> on the data folder and returns the descriptions of the pictures expected.</summary>
    public static Dictionary<string, ScreenshotInfo> Run(string prefix, string script, string data, string[] extraArgs, params string[] expected)
    {
        DesktopProgram.RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("glassfall-" + prefix + "-").FullName;
        try
        {
            var file = Path.Combine(dir, "road.txt");
            File.WriteAllText(file, script);
            var shots = Path.Combine(dir, "shots");
            // The data folder is the caller's and is not deleted here, unlike the script and the
            // pictures.
            string[] args = ["--input", file, "--screenshot-dir", shots, "--data-dir", data, "--language", "en-GB", .. extraArgs];
            var result = DesktopProgram.Run(args);
            // Checked before the pictures, so a failed run shows its exit code and output rather
            // than a missing file.
            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Out}{result.Err}");
            var artifacts = DesktopProgram.Screenshots;
            var found = new Dictionary<string, ScreenshotInfo>();
            foreach (var name in expected)
            {
                var png = Path.Combine(shots, name + ".png");
                Assert.True(File.Exists(png), $"no picture {name}\n{result.Out}{result.Err}");
                // With prefix "walk", menu.png and menu.png.json become walk-menu.png and
                // walk-menu.png.json, replacing those of an earlier run.
                File.Copy(png, Path.Combine(artifacts, prefix + "-" + name + ".png"), overwrite: true);
                File.Copy(png + ".json", Path.Combine(artifacts, prefix + "-" + name + ".png.json"), overwrite: true);
                found[name] = ScreenshotInfo.Read(png + ".json");
            }
            return found;
        }
        finally
        {
            // Runs after a failed check too, so only pictures already copied to the artifacts
            // survive it.
            Directory.Delete(dir, true);
        }
    }
}
