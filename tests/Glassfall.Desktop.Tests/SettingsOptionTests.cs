/*
 * Passes argument arrays straight to DesktopOptions.Parse, with no program started, and checks its
 * two outcomes: options with a null error, or null options with a message.
 */
namespace Glassfall.Desktop.Tests;

public class SettingsOptionTests
{
    [Fact]
    public void Settings_names_a_file_for_either_host()
    {
        foreach (var headless in new[] { false, true })
        {
            string[] args = headless ? ["--headless", "--settings", "mine.json"] : ["--settings", "mine.json"];
            var o = DesktopOptions.Parse(args, () => "/default/data", out var error);
            Assert.Null(error);
            Assert.Equal("mine.json", o!.Run.SettingsFile);
        }
    }

    [Fact]
    public void Settings_refuses_a_missing_value_an_empty_name_and_a_folder_in_one_line()
    {
        // A real directory, so the third case names a folder that exists on disk.
        var folder = Directory.CreateTempSubdirectory("glassfall-settings-").FullName;
        try
        {
            foreach (var (args, message) in new[]
                     {
                         (new[] { "--settings" }, "--settings needs a value"),
                         (new[] { "--settings", "" }, "--settings needs a file name, not an empty one"),
                         (new[] { "--settings", folder }, $"--settings: '{folder}' is a folder, not a file"),
                     })
            {
                Assert.Null(DesktopOptions.Parse(args, () => "/default/data", out var error));
                Assert.Equal(message, error);
            }
        }
        finally
        {
            // A non-recursive delete throws if the folder is not empty, so the test also fails if
            // parsing leaves a file in it.
            Directory.Delete(folder);
        }
    }
}
