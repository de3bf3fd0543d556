/*
 * Opens levels whose file is broken or absent and checks that an error screen takes the level's
 * place. The broken file is level 1's text given an impossible bottle size, so the loader's
 * message is known in advance. Tests look at the texts on the screen and in the log, then leave it
 * by key or by button for the main menu. The last test runs the same broken file through the
 * headless runner and checks its exit code and output.
 */
using System.Numerics;
using Glassfall.Engine.Input;
using Glassfall.Engine.UI;
using Glassfall.Hosting;
using Glassfall.Scenes;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Game;

public class LevelErrorScreenTests
{
    /// <summary>Level 20 made from level 1's file, broken by <paramref name="edit"/>.</summary>
    private static LevelSession Broken(Func<string, string> edit) => LevelSession.OpenAs(20, edit: edit);

    /// <summary>
    /// Depends on the exact text of the "Left bottle" entry in level 1's file. If its name,
    /// position or spacing changed there, nothing would be replaced and the level would load as
    /// usual. A size of 1e-30 is far below the smallest allowed, 0.01.
    /// </summary>
    private static string BadBottle(string json) => json.Replace("\"name\": \"Left bottle\", \"position\": [5.4, -1.04]",
        "\"name\": \"Left bottle\", \"position\": [5.4, -1.04], \"size\": [1e-30, 1e-30]");

    [Fact]
    public void A_refused_file_opens_the_could_not_load_screen_with_the_loader_s_message_in_the_log()
    {
        using var s = Broken(BadBottle);
        var screen = s.Find<LevelErrorScreen>();
        // Objects without a Text component give null here, and OfType drops those.
        var texts = s.Engine.LiveObjects.Select(o => o.GetComponent<Text>()?.Value).OfType<string>().ToList();
        Assert.Contains(LevelErrorScreen.CouldNotLoadTitle, texts);
        Assert.Contains("content/levels/level20.json: objects[9] (bottle \"Left bottle\"): size must be from 0.01", screen.LoadError);
        Assert.Contains(texts, t => t == screen.LoadError);
        Assert.Contains(s.Engine.Log.Lines, l => l.Text == screen.LoadError);
        // The screen replaces the level's scene, so it has to bring a camera of its own.
        Assert.NotNull(s.Engine.MainCamera);
        // Nothing of the level was made.
        Assert.DoesNotContain(s.Engine.LiveObjects, o => o.Tag == Glassfall.Play.Tags.Pig);
    }

    [Theory]
    [InlineData(16, "key")]
    [InlineData(16, "press")]
    [InlineData(20, "key")]
    [InlineData(20, "press")]
    public void Escape_and_the_back_button_both_lead_to_the_main_menu(int level, string how)
    {
        // Level 16 here has no file; level 20 here has a broken one.
        using var s = level == 16 ? LevelSession.OpenWithoutFile(16) : Broken(BadBottle);
        var screen = s.Find<LevelErrorScreen>();
        // A missing file carries no loader message, while a broken one does, and this tells the
        // two kinds of error screen apart.
        Assert.Equal(level == 16, screen.LoadError == null);
        // Frames without input show that the screen stays until the player acts.
        s.Frames(2);
        Assert.Equal(SceneList.LevelScene(level), s.Engine.Scenes.ActiveSceneName);
        if (how == "key")
        {
            s.Engine.Input.PressKey(Key.Escape);
            s.Frames(1);
            s.Engine.Input.ReleaseKey(Key.Escape);
        }
        else
        {
            // A press and release on the back button, below the middle of the reference screen (y runs down).
            s.Engine.Input.SetPointer(new Vector2(640, 478), true);
            // The frame between press and release lets the button see the pointer go down before
            // it comes up. The frame after the branches then handles the release.
            s.Frames(1);
            s.Engine.Input.SetPointer(new Vector2(640, 478), false);
        }
        s.Frames(1);
        Assert.Equal(SceneList.MainMenu, s.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_level_without_a_file_says_it_is_not_ready_rather_than_showing_an_empty_sky()
    {
        using var s = LevelSession.OpenWithoutFile(16);
        var texts = s.Engine.LiveObjects.Select(o => o.GetComponent<Text>()?.Value).OfType<string>().ToList();
        Assert.Contains(LevelErrorScreen.NotReadyTitle, texts);
        Assert.NotNull(s.Engine.Scenes.Find("BackButton")?.GetComponent<Button>());
    }

    [Fact]
    public void The_headless_runner_prints_the_loader_s_message_and_exits_with_2()
    {
        var folder = Directory.CreateTempSubdirectory("glassfall-levels-").FullName;
        var data = LevelSession.NewDataDir();
        try
        {
            File.WriteAllText(Path.Combine(folder, LevelLoader.FileName(20)),
                BadBottle(File.ReadAllText(LevelLoader.PathOf(1)).Replace("\"level\": 1,", "\"level\": 20,")));
            // This folder setting is static and outlives the test, so the finally block sets it
            // back to null. Otherwise later tests would look for levels in a deleted folder.
            LevelSceneBuilder.LevelFolder = folder;
            var output = new StringWriter();
            var errors = new StringWriter();
            var code = HeadlessRunner.Run(new RunOptions { Level = 20, Seconds = 1f, DataDir = data, Headless = true }, output, errors);
            Assert.Equal(2, code);
            Assert.Equal("", output.ToString());
            // Single fails on a second line as well as on none, so the message must be printed
            // exactly once and without a stack trace.
            var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("Glassfall: content/levels/level20.json: objects[9] (bottle \"Left bottle\"): size must be", line);
        }
        finally
        {
            LevelSceneBuilder.LevelFolder = null;
            Directory.Delete(folder, true);
            Directory.Delete(data, true);
        }
    }
}
