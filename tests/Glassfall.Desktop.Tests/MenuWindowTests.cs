/*
 * Starts the game on its main menu with a timed input script, lets it save a screenshot at a set
 * second, and checks the list of drawn interface items that comes with the picture. A table of
 * screens drives one test, which looks for exact texts and measures their boxes; the other presses
 * twice on the share sheet and also reads the program's output. Both write their script into a
 * fresh temporary folder, which has to exist until the run is over.
 */
using Glassfall.Desktop.Rendering;

namespace Glassfall.Desktop.Tests;

/// <summary>
/// The main menu in a real window: its panels opened by clicks at their buttons' places on the 1280×720 screen,
/// each checked through the screenshot's description and kept under artifacts/screenshots/.
/// </summary>
public class MenuWindowTests
{
    /// <summary>
    /// Press and release are separate events 0.05 s apart. Other steps can be appended, as
    /// menu-lock does at 2.6 s, provided their times keep rising.
    /// </summary>
    private const string Play = "1.2 down 640 370 px\n1.25 up\n";

    /// <summary>
    /// The screenshot second must leave the panel time to open after the last event: menu-lock
    /// releases at 2.65 and is pictured at 3.6.
    /// </summary>
    public static TheoryData<string, string, string, string, string[]> Screens => new()
    {
        // name, language, script, seconds, texts that must be drawn
        { "menu-main", "en-GB", "", "1.5", ["Glassfall"] },
        { "menu-worlds", "en-GB", Play, "2.6", ["Forest", "Desert", "Snow", "0/270", "0/25"] },
        { "menu-lock", "en-GB", Play + "2.6 down 640 300 px\n2.65 up\n", "3.6", ["World Locked", "Collect 25 stars in levels 1 to 12 to open the Desert."] },
        { "menu-exit-ar-EG", "ar-EG", "1.2 down 60 60 px\n1.25 up\n", "2.2", ["ىخرج", "هل أنت واثق .. ؟"] },
        { "menu-exit-ja-JP", "ja-JP", "1.2 key escape\n", "2.2", ["出口", "本気ですか .. ？"] },
        { "menu-share", "en-GB", "1.2 down 640 610 px\n1.25 up\n", "2.2", ["Share Via", "Glassfall"] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_menu_screen_draws_its_texts_on_its_board(string name, string language, string script, string at, string[] texts)
    {
        var dir = Directory.CreateTempSubdirectory("glassfall-menu-").FullName;
        try
        {
            var args = new List<string> { "--scene", "MainMenu", "--language", language, "--screenshot-at", at };
            // The menu-main row has no events, so it runs without --input.
            if (script.Length > 0)
            {
                File.WriteAllText(Path.Combine(dir, "play.txt"), script);
                args.AddRange(["--input", Path.Combine(dir, "play.txt")]);
            }
            using var shot = WindowTests.TakeScreenshot(name, [.. args]);

            var ui = shot.Info.Ui!;
            foreach (var text in texts)
            {
                // The match is on the whole text, and only the first item bearing it is measured.
                var item = ui.FirstOrDefault(i => i.Text == text);
                Assert.True(item != null, $"'{text}' is not drawn; drawn: {string.Join(" | ", ui.Where(i => i.Text != null).Select(i => i.Text))}");
                // Inside the window and within its own box.
                Assert.InRange(item.Drawn.X, 0, 1280);
                Assert.InRange(item.Drawn.X + item.Drawn.Width, 0, 1280);
                // One pixel of excess is allowed: a 200 px box passes a text drawn 201 px wide,
                // and a width of zero fails.
                Assert.True(item.Drawn.Width > 0 && item.Drawn.Width <= item.Rect.Width + 1, $"'{text}' spills out of its box");
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_share_sheet_copies_its_text_through_the_windows_clipboard()
    {
        var dir = Directory.CreateTempSubdirectory("glassfall-menu-").FullName;
        try
        {
            var script = Path.Combine(dir, "play.txt");
            // The second press lands on the sheet that the first one opened, so their order and
            // the gap between them matter.
            File.WriteAllText(script, "1.2 down 640 610 px\n1.25 up\n2.2 down 540 470 px\n2.25 up\n");
            using var shot = WindowTests.TakeScreenshot("menu-share-copied", "--scene", "MainMenu", "--input", script, "--screenshot-at", "2.6", "--verbose");

            Assert.Contains("Share: the text is on the clipboard.", shot.Output);
            Assert.Contains(shot.Info.Ui!, i => i.Name == "CopiedMark" && i.Sprite == "icon_tick");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
