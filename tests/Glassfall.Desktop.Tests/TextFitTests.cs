/*
 * Builds UI scenes and compares each drawn text's rectangle with the box it belongs to. Single
 * texts with chosen sizes test the shrinking itself; the level panels and the level grid then test
 * the game's real boxes. Each test sets its texts and active objects first, then builds the scene,
 * and only then reads the builder's Drawn and Batches lists, which hold the result. Inside is the
 * shared measure of fitting.
 */
using System.Globalization;
using System.Numerics;
using Glassfall.Desktop.Rendering;
using Glassfall.Desktop.Text;
using Glassfall.Engine;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;
using Glassfall.Localization;
using Glassfall.Scenes;
using UIText = Glassfall.Engine.UI.Text;

namespace Glassfall.Desktop.Tests;

/// <summary>Texts that shrink to fit their box, alone and in the game's own panels in every language.</summary>
public class TextFitTests
{
    /// <summary>
    /// Every Language needs an entry: the panel test runs over all enum values and looks its
    /// culture up here, so a new language without one fails with a missing key.
    /// </summary>
    public static readonly Dictionary<Language, string> Cultures = new()
    {
        [Language.English] = "en-US", [Language.French] = "fr-FR", [Language.Arabic] = "ar-EG", [Language.Dutch] = "nl-NL",
        [Language.German] = "de-DE", [Language.Italian] = "it-IT", [Language.Japanese] = "ja-JP", [Language.Polish] = "pl-PL",
        [Language.Portuguese] = "pt-PT", [Language.Russian] = "ru-RU", [Language.Spanish] = "es-ES", [Language.Turkish] = "tr-TR",
        [Language.Chinese] = "zh-CN",
    };

    public static TheoryData<Language> Languages => new(Enum.GetValues<Language>());

    /// <summary>
    /// Builds the scene and returns its only text; a scene that draws no text or several fails
    /// here. PixelSizeOf reads the result of this build, so it has to be called afterwards.
    /// </summary>
    private static DrawnUIItem DrawnText(UIScene scene, string culture = "en-US")
    {
        scene.Build(culture);
        return Assert.Single(scene.Builder.Drawn, d => d.Item.Kind == UIDrawKind.Text);
    }

    /// <summary>
    /// The size is read from the text block behind the drawn batch, so it is the size after
    /// shrinking, not the one the test asked for.
    /// </summary>
    private static int PixelSizeOf(UIScene scene) => scene.Builder.Batches.Select(b => b.Texture.Text).OfType<TextBlock>().Single().PixelSize;

    /// <summary>
    /// Half a pixel of overhang is allowed on each side for rounding: a box from 100 to 480 accepts
    /// a text from 99.5 to 480.5.
    /// </summary>
    private static bool Inside(UIRect drawn, UIRect box) =>
        drawn.X >= box.X - 0.5f && drawn.Y >= box.Y - 0.5f && drawn.XMax <= box.XMax + 0.5f && drawn.YMax <= box.YMax + 0.5f;

    [Theory]
    // A title wider than its box: shrinks onto one line.
    [InlineData("Level abgeschlossen", 380, 64, 44, true, 22, "shrinks")]
    // Fits already: drawn at its own size.
    [InlineData("Level Cleared", 380, 64, 44, true, 22, "keeps")]
    // Two wrapped lines taller than the box: smaller, until the lines fit.
    [InlineData("Watch video to\n skip level", 300, 40, 24, true, 8, "shrinks")]
    // Without best fit a text keeps its size and runs over.
    [InlineData("Level abgeschlossen", 380, 64, 44, false, 22, "overflows")]
    // A floor above what would fit: drawn at the floor, and runs over.
    [InlineData("Level abgeschlossen", 200, 64, 44, true, 40, "floor")]
    public void A_best_fit_text_shrinks_until_it_fits_and_no_further(string value, float w, float h, int size, bool bestFit, int min, string outcome)
    {
        using var scene = new UIScene();
        var text = scene.Text(value, 100, 100, w, h, TextAnchor.MiddleCenter, size);
        text.Bold = true;
        text.BestFit = bestFit;
        text.MinFontSize = min;
        var drawn = DrawnText(scene);
        var pixels = PixelSizeOf(scene);

        switch (outcome)
        {
            // Both cases keep the full size and differ only in whether that size fits, so the
            // outcome's name decides which answer Inside must give.
            case "keeps":
            case "overflows":
                Assert.Equal(size, pixels);
                Assert.Equal(outcome == "keeps", Inside(drawn.Drawn, drawn.Item.ScreenRect));
                break;
            case "shrinks":
                Assert.True(Inside(drawn.Drawn, drawn.Item.ScreenRect), $"{drawn.Drawn} is not inside {drawn.Item.ScreenRect}");
                // The upper limit is one below the starting size, so a text that did not shrink at
                // all fails here.
                Assert.InRange(pixels, min, size - 1);
                // The largest size that fits: one pixel more does not.
                var bigger = scene.Renderer.Layout(new TextBlock(value, pixels + 1, true, (int)w, 1f, TextAlign.Center, FontFace.Japanese));
                // Either measure may give out first: the block wraps at the box width, so a line
                // that grows too wide can show up as an extra line, and so as height.
                Assert.True(bigger.Width > w + 0.5f || bigger.Height > h + 0.5f, $"{pixels + 1} px would fit too");
                break;
            // With a starting size of 44 and a floor of 40 the text may lose four pixels at most,
            // which is not enough for a box 200 wide.
            case "floor":
                Assert.Equal(min, pixels);
                Assert.False(Inside(drawn.Drawn, drawn.Item.ScreenRect));
                break;
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(853, 480)]
    public void A_fitted_text_stays_in_its_box_at_any_window_size_and_under_a_scale(int width, int height)
    {
        using var scene = new UIScene(width, height);
        var text = scene.Text("Seviye geçilemedi", 100, 100, 300, 60, TextAnchor.MiddleCenter, 44);
        text.BestFit = true;
        // The scale shrinks box and text together: 300 by 60 becomes 240 by 48 before the window
        // size is applied. Drawn and ScreenRect are both compared after that.
        scene.Canvas.Transform.Children[0].GameObject.GetRectTransform().LocalScale = new Vector3(0.8f, 0.8f, 1);
        var drawn = DrawnText(scene);

        Assert.True(Inside(drawn.Drawn, drawn.Item.ScreenRect), $"{drawn.Drawn} is not inside {drawn.Item.ScreenRect}");
        // It shrank by about as much as it had to, not to the floor.
        Assert.InRange(drawn.Drawn.Width, drawn.Item.ScreenRect.Width * 0.85f, drawn.Item.ScreenRect.Width + 0.5f);
    }

    /// <summary>The level's panels with every box showing its text in <paramref name="language"/>.</summary>
    private static (UIScene Scene, LevelPanels Panels) PanelsIn(Language language, Message title)
    {
        // The scene is handed over undisposed, because the panels live in it; the caller disposes
        // it.
        var scene = new UIScene();
        var panels = LevelPanels.Build(scene.Engine, 2);
        // The objects are switched on so that their texts are drawn and can be measured together,
        // whether or not the game would show them all at once.
        panels.GameOverPanel.SetActive(true);
        panels.Stars[2].SetActive(true);
        panels.SkipButton.SetActive(true);
        scene.Engine.Scenes.FindIncludingInactive("HintButton")!.SetActive(true);
        panels.RewardCanvas.SetActive(true);
        panels.Message.Value = MessageTables.Get(title, language);
        // The labels are looked up by name and set directly. RewardCountdown is not set here, so
        // it is measured with the text the panel was built with.
        scene.Engine.Scenes.FindIncludingInactive("SkipLabel")!.GetComponent<UIText>()!.Value = MessageTables.Get(Message.SkipLevel, language);
        scene.Engine.Scenes.FindIncludingInactive("RewardText")!.GetComponent<UIText>()!.Value = MessageTables.Get(Message.Reward, language);
        scene.Engine.Scenes.FindIncludingInactive("HintLabel")!.GetComponent<UIText>()!.Value = MessageTables.Get(Message.Hint, language);
        return (scene, panels);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_box_of_the_result_panel_holds_its_text_in_every_language(Language language)
    {
        foreach (var title in new[] { Message.LevelFailed, Message.LevelCleared })
        {
            var (scene, panels) = PanelsIn(language, title);
            using (scene)
            {
                scene.Build(Cultures[language]);
                var texts = scene.Builder.Drawn.Where(d => d.Item.Kind == UIDrawKind.Text).ToList();
                // The exact list guards the loop below, which would pass unnoticed over a box that
                // was not drawn. It also fixes the order, so that texts[0] is the title.
                Assert.Equal(["Message", "SkipLabel", "HintLabel", "RewardText", "RewardCountdown"], texts.Select(t => t.Item.GameObject.Name));
                foreach (var t in texts)
                {
                    Assert.True(Inside(t.Drawn, t.Item.ScreenRect), $"{language} {t.Item.GameObject.Name} \"{t.Item.Text}\": {t.Drawn} is not inside {t.Item.ScreenRect}");
                }
                // The title keeps to the ribbon's band, which is narrower than the ribbon with its tails.
                var ribbon = scene.Builder.Drawn.Single(d => d.Item.Sprite == "ribbon").Drawn;
                var message = texts[0].Drawn;
                // Fourteen percent is cut from each end: a ribbon from 100 to 600 leaves the title
                // 170 to 530. The outer limits only keep each edge on the ribbon.
                Assert.InRange(message.X, ribbon.X + ribbon.Width * 0.14f, ribbon.XMax);
                Assert.InRange(message.XMax, ribbon.X, ribbon.XMax - ribbon.Width * 0.14f);
            }
        }
    }

    [Fact]
    public void The_last_levels_three_line_message_fits_the_titles_box()
    {
        var (scene, panels) = PanelsIn(Language.English, Message.LevelCleared);
        using (scene)
        {
            // Replaces the title that PanelsIn has set, so it has to run before the build.
            Glassfall.Play.LevelResult.ShowAllLevelsCleared(panels.Message, Messages.AllLevelsCleared);
            scene.Build(Cultures[Language.English]);
            var message = scene.Builder.Drawn.Single(d => d.Item.GameObject.Name == "Message");
            // Confirms that the long message is the one being measured; a shorter title left in
            // place would fit without proving anything.
            Assert.Equal(3, message.Item.Text!.Split('\n').Length);
            Assert.True(Inside(message.Drawn, message.Item.ScreenRect), $"{message.Drawn} is not inside {message.Item.ScreenRect}");
        }
    }

    [Fact]
    public void Every_number_of_the_level_grid_fits_its_tile()
    {
        using var scene = new UIScene();
        LevelGridBuilder.Build(scene.Engine);
        // The lookup covers inactive objects, and the object is switched on before the build so
        // that its numbers are drawn.
        scene.Engine.Scenes.FindIncludingInactive("nWorld")!.SetActive(true);
        scene.Build();

        var numbers = scene.Builder.Drawn.Where(d => d.Item.Kind == UIDrawKind.Text).ToList();
        // The count comes first because the check on all numbers would also pass on an empty list.
        Assert.Equal(90, numbers.Count);
        Assert.All(numbers, n => Assert.True(Inside(n.Drawn, n.Item.ScreenRect), $"{n.Item.Text}: {n.Drawn} is not inside {n.Item.ScreenRect}"));
    }
}
