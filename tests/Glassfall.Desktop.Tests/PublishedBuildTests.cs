using System.Diagnostics;
using System.Text.Json;
using SkiaSharp;

namespace Glassfall.Desktop.Tests;

/// <summary>
/// The self-contained Linux build that tools/publish.sh makes, run as on a machine with no .NET at all: an
/// environment of its own whose PATH holds only the few programs the launcher needs, no DOTNET_ROOT, no
/// variable of the SDK or of this test run. tools/test.sh publishes before the tests; run alone, the test
/// publishes itself when the folder is missing or older than the build beside the tests.
/// </summary>
public class PublishedBuildTests
{
    private static readonly Lazy<string> Folder = new(Publish);

    private static string Publish()
    {
        var folder = Path.Combine(DesktopProgram.RepoRoot, "artifacts", "publish", "glassfall-linux-x64");
        var published = new FileInfo(Path.Combine(folder, "Glassfall.Desktop.dll"));
        var built = new FileInfo(DesktopProgram.Dll);
        if (published.Exists && published.LastWriteTimeUtc >= built.LastWriteTimeUtc) return folder;
        var start = new ProcessStartInfo(XScreen.Program("bash"));
        start.ArgumentList.Add(Path.Combine(DesktopProgram.RepoRoot, "tools", "publish.sh"));
        start.ArgumentList.Add("linux-x64");
        var result = DesktopProgram.RunProgram(start, "tools/publish.sh");
        Assert.True(result.ExitCode == 0, $"tools/publish.sh failed:\n{result.Out}\n{result.Err}");
        return folder;
    }

    [Fact]
    public void The_published_folders_hold_the_game_its_content_fonts_icons_and_launchers()
    {
        var folder = Folder.Value;
        foreach (var file in new[]
                 {
                     "glassfall", "Glassfall.Desktop", "glassfall.desktop", "install-desktop-entry.sh", "content/settings.json",
                     "content/levels/level1.json", "content/levels/level90.json", "Fonts/OFL.txt", "Fonts/NotoSans-Regular.ttf",
                     "icons/glassfall.ico", "icons/glassfall-256.png", "libSDL2-2.0.so.0", "libSkiaSharp.so", "libHarfBuzzSharp.so", "libopenal.so",
                 })
        {
            Assert.True(File.Exists(Path.Combine(folder, file)), $"{file} is not in {folder}");
        }
        var entry = File.ReadAllText(Path.Combine(folder, "glassfall.desktop"));
        Assert.Contains("Exec=glassfall", entry);
        Assert.Contains("Icon=glassfall", entry);
        // The native libraries' debug files stay behind.
        Assert.Empty(Directory.GetFiles(folder, "lib*.pdb"));
    }

    [Fact]
    public void The_desktop_entry_installs_for_the_user_pointing_at_the_launcher_and_goes_again()
    {
        using var home = new TempFolder();
        var data = Path.Combine(home.Path, "share");
        string Install(params string[] args)
        {
            var start = new ProcessStartInfo(XScreen.Program("sh"));
            start.ArgumentList.Add(Path.Combine(Folder.Value, "install-desktop-entry.sh"));
            foreach (var a in args) start.ArgumentList.Add(a);
            start.Environment["XDG_DATA_HOME"] = data;
            var result = DesktopProgram.RunProgram(start, "install-desktop-entry.sh");
            var output = result.Out + result.Err;
            Assert.True(result.ExitCode == 0, output);
            return output;
        }

        Install();
        var entry = File.ReadAllLines(Path.Combine(data, "applications", "glassfall.desktop"));
        Assert.Contains($"Exec=\"{Path.GetFullPath(Folder.Value)}/glassfall\"", entry);
        Assert.Contains("Icon=glassfall", entry);
        using (var icon = SKBitmap.Decode(Path.Combine(data, "icons", "hicolor", "48x48", "apps", "glassfall.png")))
        {
            Assert.Equal(48, icon.Width);
        }

        Install("--remove");
        Assert.False(File.Exists(Path.Combine(data, "applications", "glassfall.desktop")));
        Assert.False(File.Exists(Path.Combine(data, "icons", "hicolor", "48x48", "apps", "glassfall.png")));
    }

    /// <summary>Starts the published launcher with nothing of .NET around it; returns its exit code and output.</summary>
    private static (int Code, string Output) RunPublished(string home, string? display, params string[] args)
    {
        // A PATH of our own: the shell tools the launcher uses, and nothing else (no dotnet among them).
        var bin = Path.Combine(home, "bin");
        Directory.CreateDirectory(bin);
        foreach (var tool in new[] { "sh", "dirname", "readlink" })
        {
            var link = Path.Combine(bin, tool);
            if (!File.Exists(link)) File.CreateSymbolicLink(link, XScreen.Program(tool));
        }
        var start = new ProcessStartInfo(Path.Combine(Folder.Value, "glassfall")) { WorkingDirectory = home };
        start.Environment.Clear();
        start.Environment["PATH"] = bin;
        start.Environment["HOME"] = home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        if (display != null) start.Environment["DISPLAY"] = display;
        foreach (var a in args) start.ArgumentList.Add(a);
        Assert.DoesNotContain(Directory.GetFileSystemEntries(bin), f => Path.GetFileName(f).Contains("dotnet", StringComparison.OrdinalIgnoreCase));
        var result = DesktopProgram.RunProgram(start, $"the published game {string.Join(' ', args)}");
        return (result.ExitCode, result.Out + result.Err);
    }

    [Fact]
    public void The_published_linux_build_wins_level_one_headless_with_no_dotnet_on_the_machine()
    {
        using var home = new TempFolder();
        var script = Path.Combine(home.Path, "play.txt");
        File.WriteAllText(script, "1.0 pull -1.21 0.32\n");
        var report = Path.Combine(home.Path, "report.json");

        var (code, output) = RunPublished(home.Path, null, "--headless", "--level", "1", "--input", script, "--seconds", "8", "--report", report);

        Assert.True(code == 0, output);
        Assert.Contains("LEVEL1: won", output);
        // The saves and the report go through JSON, which trimming must not have broken.
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(3, json.RootElement.GetProperty("store").GetProperty("level1").GetInt32());
    }

    [Fact]
    public void The_published_linux_build_opens_its_window_and_draws_the_menu_with_its_fonts_and_art()
    {
        using var home = new TempFolder();
        using var screen = new XScreen(1280, 720, windowManager: false);
        var shot = Path.Combine(home.Path, "menu.png");

        var (code, output) = RunPublished(home.Path, screen.Display, "--scene", "MainMenu", "--screenshot", shot, "--screenshot-at", "1");

        Assert.True(code == 0, output);
        var info = Glassfall.Desktop.Rendering.ScreenshotInfo.Read(shot + ".json");
        Assert.Contains(info.Ui!, i => i.Name == "PlayButton");
        Assert.Contains(info.Ui!, i => i.Text == "Glassfall");
        using var picture = SKBitmap.Decode(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // The whole menu, as the development build draws it.
        Assert.Null(FullscreenWindowTests.PictureNotYet(picture, SKRectI.Create(0, 0, 1280, 720)));
        var artifacts = DesktopProgram.Screenshots;
        File.Copy(shot, Path.Combine(artifacts, "published-menu.png"), overwrite: true);
        // Its log went to the player's data folder, as the window's default.
        Assert.Contains("AD LOADED XXX", File.ReadAllText(Path.Combine(home.Path, "data", "glassfall", "glassfall.log")));
    }
}
