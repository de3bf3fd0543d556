/*
 * Checks the water hint that RenderText writes into the TextMesh on its own object, and the fade
 * it runs on that text. The level is read from Global.currentLevel, which is shared by the whole
 * process, so a test resets the process state, sets the level and only then runs frames. The first
 * frame writes the text for levels 47, 48 and 61, puts it in front and starts the fade. Later
 * frames lower the alpha by the game clock. OpenHint does the common setup and Run steps the
 * engine through a stretch of time.
 */
using Glassfall.Engine;
using Glassfall.Engine.Rendering;
using Glassfall.Hosting;
using Glassfall.Localization;
using Glassfall.Play;

namespace Glassfall.Tests.Localization;

public class WaterHintTests
{
    /// <summary>
    /// One frame at 60 a second. In a ten-second fade a frame takes 1/600 off the alpha, well
    /// inside the two decimals most fade asserts compare.
    /// </summary>
    private const float Step = 1f / 60f;
    private const string SceneText = "text of the scene";
    private static readonly Color Tint = new(0.2f, 0.4f, 0.6f);

    /// <summary>
    /// A run of n spaces. The hints are laid out with runs of 10 to 27 of them, which can't be
    /// counted by eye in a literal.
    /// </summary>
    private static string S(int n) => new(' ', n);

    private const string Down3 = "↓↓↓";
    private const string Down2 = "↓↓";

    /// <summary>
    /// Each hint has three lines: a one-line sentence leaves room for two rows of arrows, a
    /// two-line sentence for one. The lower row starts one column further in, so its two arrows sit
    /// under the three above: 20 and 21 for a single group. With two groups the second starts at 12
    /// + 3 + 25 = 40 and, below, at 13 + 2 + 26 = 41. The spaces at the end of a row count in the
    /// comparison too.
    /// </summary>
    public static TheoryData<int, string, string> Hints => new()
    {
        { 47, "en-US", "Bottles should not fall in water\n" + S(20) + Down3 + "\n" + S(21) + Down2 },
        { 61, "en-GB", "Bottles should not fall in water\n" + S(20) + Down3 + "\n" + S(21) + Down2 },
        { 47, "fr-FR", "Les bouteilles ne devraient pas\n" + S(10) + "tomber dans l'eau\n" + S(20) + Down3 },
        { 61, "de-DE", "Flaschen sollten nichtins Wasser\n" + S(19) + "fallen\n" + S(20) + Down3 },
        { 47, "it-IT", "Le bottiglie non dovrebbero cadere\n" + S(19) + "in acqua\n" + S(20) + Down3 },
        { 47, "ar-EG", "يجب ألا تقع الزجاجات في الماء\n" + S(20) + Down3 + "\n" + S(21) + Down2 },
        { 61, "tr-TR", "Şişeler suya düşmemelidir\n" + S(20) + Down3 + "\n" + S(21) + Down2 },
        { 47, "zh-CN", S(10) + "瓶不应该落入水中\n" + S(20) + Down3 + "\n" + S(21) + Down2 },
        {
            48, "en-US",
            "Bottles should not fall in water\n" + S(12) + Down3 + S(25) + Down3 + S(27) + "\n" + S(13) + Down2 + S(26) + Down2
        },
        {
            48, "ja-JP",
            "ボトルは水に落ちてはいけません\n" + S(12) + Down3 + S(25) + Down3 + S(27) + "\n" + S(13) + Down2 + S(26) + Down2
        },
        {
            48, "zh-TW",
            S(10) + "瓶不应该落入水中\n" + S(12) + Down3 + S(25) + Down3 + S(27) + "\n" + S(13) + Down2 + S(26) + Down2
        },
        { 48, "fr-FR", "Les bouteilles ne devraient pas\n" + S(10) + "tomber dans l'eau\n" + S(12) + Down3 + S(25) + Down3 },
        { 48, "de-DE", "Flaschen sollten nichtins Wasser\n" + S(19) + "fallen\n" + S(12) + Down3 + S(25) + Down3 },
        { 48, "it-IT", "Le bottiglie non dovrebbero cadere\n" + S(19) + "in acqua\n" + S(12) + Down3 + S(25) + Down3 },
        // Level 48 in Dutch shows the one-column hint of the other two levels.
        { 48, "nl-NL", "Flessen mogen niet in water vallen\n" + S(20) + Down3 + "\n" + S(21) + Down2 },
        // No hint on other levels, and none in a language the game lacks: the scene's own text stays.
        { 46, "en-US", SceneText },
        { 49, "fr-FR", SceneText },
        { 1, "de-DE", SceneText },
        { 47, "ko-KR", SceneText },
        { 48, "sv-SE", SceneText },
        { 61, "", SceneText },
    };

    /// <summary>
    /// Returns before any frame has run, so the scene's text and tint are still in place and the
    /// caller decides when the hint starts.
    /// </summary>
    private static (GameEngine Engine, RenderText Hint, TextMesh Text) OpenHint(int level, string culture)
    {
        ProcessState.ResetProcessState();
        Global.currentLevel = level;
        var e = Cultures.EngineIn(culture);
        var go = e.CreateObject("WaterHint");
        var text = go.AddComponent<TextMesh>();
        text.Text = SceneText;
        text.Color = Tint;
        var hint = go.AddComponent<RenderText>();
        return (e, hint, text);
    }

    private static void Run(GameEngine e, float seconds)
    {
        // Rounds before the cast because the float division may land just under a whole number,
        // and a bare cast would then drop a frame. For example, 2.5 seconds gives 150 frames.
        for (var i = 0; i < (int)Math.Round(seconds / Step); i++) e.Frame(Step);
    }

    [Theory]
    [MemberData(nameof(Hints))]
    public void The_level_writes_its_hint_in_the_device_language_when_it_starts(int level, string culture, string expected)
    {
        var (e, _, text) = OpenHint(level, culture);
        e.Frame(Step);
        Assert.Equal(expected, text.Text);
    }

    [Theory]
    [MemberData(nameof(Cultures.OnePerLanguageData), MemberType = typeof(Cultures))]
    public void Every_language_has_both_hints_of_three_lines_with_arrows(string culture)
    {
        var language = LanguageChoice.Of(Cultures.Of(culture));
        foreach (var level in new[] { 47, 48 })
        {
            // HintFor needs no engine or scene, only a level and a language. Level 47 stands for
            // the hint with one group of arrows and 48 for the one with two.
            var hint = RenderText.HintFor(level, language)!;
            var lines = hint.Split('\n');
            Assert.Equal(3, lines.Length);
            Assert.DoesNotContain("↓", lines[0]);
            // The last line is a row of two or three arrows depending on the language, so the
            // pattern asks for at least two. The middle line isn't checked, since it may hold text
            // or arrows.
            Assert.Matches("^ +↓↓", lines[^1]);
        }
    }

    [Fact]
    public void The_hint_is_drawn_in_front_whatever_the_level()
    {
        // Level 12 is not one of the three hint levels, so layer and order must not depend on a
        // hint being written.
        foreach (var level in new[] { 47, 12 })
        {
            ProcessState.ResetProcessState();
            Global.currentLevel = level;
            var e = Cultures.EngineIn("en-US");
            var go = e.CreateObject("WaterHint");
            var renderer = go.AddComponent<TextMesh>();
            go.AddComponent<RenderText>();
            e.Frame(Step);
            Assert.Equal("Foreground", renderer.SortingLayerName);
            Assert.Equal(50, renderer.SortingOrder);
        }
    }

    [Fact]
    public void The_hint_fades_linearly_over_ten_seconds_of_the_game_clock_and_keeps_its_colour()
    {
        var (e, hint, text) = OpenHint(61, "en-US");
        e.Frame(Step);
        // The fade counts from the time of the first frame, which is why that frame still shows
        // full alpha.
        Assert.Equal(e.Clock.Time, hint.startTime);
        Assert.Equal(1f, text.Color.A, 3);

        // The expected alpha is 1 - elapsed / 10: 0.75 after 2.5 seconds, then 0.25 after 7.5 in
        // all.
        Run(e, 2.5f);
        Assert.Equal(0.75f, text.Color.A, 2);
        Run(e, 5f);
        Assert.Equal(0.25f, text.Color.A, 2);
        Assert.Equal(Tint with { A = text.Color.A }, text.Color);
        Assert.Equal(10f - (e.Clock.Time - hint.startTime), hint.timeLeft, 4);
    }

    [Fact]
    public void A_level_loaded_late_in_the_session_fades_from_its_own_start()
    {
        ProcessState.ResetProcessState();
        Global.currentLevel = 47;
        var e = Cultures.EngineIn("en-US");
        // Other scenes have run for a while before the level with the hint is loaded.
        Run(e, 25f);
        var go = e.CreateObject("WaterHint");
        var text = go.AddComponent<TextMesh>();
        go.AddComponent<RenderText>();
        // The clock already stands at about 25 seconds, so a fade counted from zero would be long
        // over here.
        e.Frame(Step);
        Assert.Equal(1f, text.Color.A, 3);
        Run(e, 5f);
        Assert.Equal(0.5f, text.Color.A, 2);
    }

    [Fact]
    public void A_paused_game_holds_the_fade_and_it_goes_on_after_the_pause()
    {
        var (e, _, text) = OpenHint(61, "en-US");
        e.Frame(Step);
        Run(e, 4f);
        var before = text.Color.A;
        Assert.Equal(0.6f, before, 2);

        e.Clock.TimeScale = 0f;
        // Frames go on during the pause but game time doesn't. Thirty seconds is three times the
        // fade, so a fade on real or frame time would have ended.
        Run(e, 30f);
        Assert.Equal(before, text.Color.A);

        e.Clock.TimeScale = 1f;
        // Four seconds before the pause and three after make seven, which leaves 0.3.
        Run(e, 3f);
        Assert.Equal(0.3f, text.Color.A, 2);
    }

    [Fact]
    public void After_the_fade_the_text_keeps_the_faint_alpha_of_its_last_frame()
    {
        var (e, hint, text) = OpenHint(47, "fr-FR");
        e.Frame(Step);
        Run(e, 10.5f);
        var last = text.Color.A;
        Assert.True(hint.timeLeft <= 0);
        // The alpha stays at the last value written while time was left, so it is above zero but
        // at most two frames' worth, about 0.0033.
        Assert.InRange(last, float.Epsilon, 2 * Step / 10f);

        Run(e, 5f);
        Assert.Equal(last, text.Color.A);
        Assert.Equal(Tint with { A = last }, text.Color);
    }

    [Fact]
    public void The_fade_also_runs_over_a_scene_s_own_text()
    {
        // Level 20 has no hint, yet the component fades whatever text it finds.
        var (e, _, text) = OpenHint(20, "en-US");
        e.Frame(Step);
        Run(e, 5f);
        Assert.Equal(SceneText, text.Text);
        Assert.Equal(0.5f, text.Color.A, 2);
    }

    [Fact]
    public void StartFading_restarts_the_fade_from_full_with_the_new_length()
    {
        var (e, hint, text) = OpenHint(48, "en-US");
        e.Frame(Step);
        Run(e, 8f);
        Assert.Equal(0.2f, text.Color.A, 2);

        hint.StartFading(4);
        e.Frame(Step);
        Assert.Equal(4, hint.fadeTime);
        // Two decimals allow for one frame of the new fade, which takes 1/240 off the alpha.
        Assert.Equal(1f, text.Color.A, 2);
        // Three of four seconds leave 0.25; with the old length of ten it would be 0.7.
        Run(e, 3f);
        Assert.Equal(0.25f, text.Color.A, 2);
    }

    [Fact]
    public void A_hint_sign_made_for_a_level_shows_the_hint_in_front_in_black()
    {
        ProcessState.ResetProcessState();
        Global.currentLevel = 48;
        var e = Cultures.EngineIn("ja-JP");
        var hint = RenderText.CreateHint(e, new System.Numerics.Vector3(3, 1, 0));
        e.Frame(Step);

        var text = hint.GameObject.GetComponent<TextMesh>()!;
        Assert.StartsWith("ボトルは水に落ちてはいけません\n", text.Text);
        Assert.Equal(("Foreground", 50), (text.SortingLayerName, text.SortingOrder));
        // The text's own alpha is put into the expected colour, so only red, green and blue are
        // compared.
        Assert.Equal(Color.Black.WithAlpha(text.Color.A), text.Color);
        Assert.True(text.IsDrawn);
    }
}
