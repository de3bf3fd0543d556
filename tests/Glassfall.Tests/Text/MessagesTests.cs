/*
 * Checks the texts the game shows in the language of the device, from the accessor functions up to
 * the labels of a running scene. The accessor tests build an engine with a fixed culture and call
 * functions that take that engine. The tests with SwitchableLanguage keep one engine and change
 * the culture under it, which shows when the language is read. An accessor reads it at each
 * request, while a label component reads it once, in the first frame after it is made.
 */
using Glassfall.Engine;
using Glassfall.Hosting;
using Glassfall.Localization;

namespace Glassfall.Tests.Localization;

public class MessagesTests
{
    /// <summary>Every accessor the game's screens call, by the name they call it.</summary>
    private static readonly Dictionary<string, Func<GameEngine, string>> Accessors = new()
    {
        ["getLevelFailedText"] = Messages.getLevelFailedText,
        ["getLevelClearedText"] = Messages.getLevelClearedText,
        ["getRewardText"] = Messages.getRewardText,
        ["HowToPlayTrans.gettext"] = HowToPlayTrans.gettext,
        ["SkipLevelTrans.gettext"] = SkipLevelTrans.gettext,
        ["getExitText"] = Messages.getExitText,
        ["getAreYouSureText"] = Messages.getAreYouSureText,
        ["getRateUsText"] = Messages.getRateUsText,
        ["getRateUsDescriptionText"] = Messages.getRateUsDescriptionText,
        ["getOkayText"] = Messages.getOkayText,
        ["getLaterText"] = Messages.getLaterText,
    };

    /// <summary>
    /// The accessor is passed by name because a delegate can't be an attribute argument; a name
    /// missing from Accessors throws instead of passing. Texts are compared character for
    /// character, so spaces next to a line break count: the English skip label has one after the
    /// break, the Italian one before it.
    /// </summary>
    [Theory]
    [InlineData("getLevelFailedText", "en-US", "Level Failed")]
    [InlineData("getLevelFailedText", "ar-EG", "فشل المستوى")]
    [InlineData("getLevelFailedText", "nl-NL", "Level niet gehaald")]
    [InlineData("getLevelFailedText", "ja-JP", "レベルに失敗しました")]
    [InlineData("getLevelClearedText", "en-US", "Level Cleared")]
    [InlineData("getLevelClearedText", "pl-PL", "Poziom wyczyszczone")]
    [InlineData("getLevelClearedText", "tr-TR", "Seviye tamamlandı")]
    [InlineData("getLevelClearedText", "ar-EG", "نجاح المستوى")]
    [InlineData("getRewardText", "en-US", "Need Extra Ball ?")]
    [InlineData("getRewardText", "fr-FR", "Besoin d'une boule supplémentaire?")]
    [InlineData("getRewardText", "ar-EG", "تحتاج الكرة اضافية؟")]
    [InlineData("getRewardText", "ja-JP", "余分なボールが必要ですか？")]
    [InlineData("getRewardText", "zh-CN", "需要额外的球吗 ？")]
    [InlineData("getRewardText", "ru-RU", "Нужен лишний бал ?")]
    [InlineData("HowToPlayTrans.gettext", "en-US", "How To Play")]
    [InlineData("HowToPlayTrans.gettext", "tr-TR", "Seviye Temizlendi")]
    [InlineData("HowToPlayTrans.gettext", "es-ES", "Cómo jugar")]
    [InlineData("SkipLevelTrans.gettext", "en-US", "Watch video to\n skip level")]
    [InlineData("SkipLevelTrans.gettext", "fr-FR", "Regarder la vidéo pour\nSauter niveau")]
    [InlineData("SkipLevelTrans.gettext", "it-IT", "Guarda il video \nper saltare il livello")]
    [InlineData("SkipLevelTrans.gettext", "pl-PL", "Obejrzyj wideo, \naby pominąć poziom")]
    [InlineData("SkipLevelTrans.gettext", "es-ES", "Ver video para saltar de nivel")]
    [InlineData("SkipLevelTrans.gettext", "ar-EG", "شاهد الفيديو لتخطي المستوى")]
    [InlineData("getExitText", "en-US", "Exit")]
    [InlineData("getExitText", "tr-TR", "çıkış")]
    [InlineData("getExitText", "ar-EG", "ىخرج")]
    [InlineData("getExitText", "ja-JP", "出口")]
    [InlineData("getExitText", "zh-CN", "出口")]
    [InlineData("getExitText", "zh-TW", "出口")]
    [InlineData("getAreYouSureText", "en-US", "Are You Sure .. ?")]
    [InlineData("getAreYouSureText", "fr-FR", "Êtes-vous sûr .. ?")]
    [InlineData("getAreYouSureText", "ar-EG", "هل أنت واثق .. ؟")]
    [InlineData("getAreYouSureText", "ja-JP", "本気ですか .. ？")]
    [InlineData("getAreYouSureText", "zh-CN", "你确定 .. ？")]
    [InlineData("getRateUsText", "en-US", "Rate Us")]
    [InlineData("getRateUsText", "fr-FR", "Évaluez nous")]
    [InlineData("getRateUsText", "de-DE", "Bewerten Sie uns")]
    [InlineData("getRateUsDescriptionText", "en-US", "We hope you're enjoying our game.Will you please take a moment to rate it ..? C'mon help a developer out ... Thanks")]
    [InlineData("getRateUsDescriptionText", "ja-JP", "あなたは私たちのゲームを楽しんでいることを願っています。 開発者を助けてください...ありがとう")]
    [InlineData("getRateUsDescriptionText", "ru-RU", "Мы надеемся, что вам понравится наша игра. Будете ли вы потратить минутку, чтобы оценить ее? .. C'mon помогите разработчику ... Спасибо")]
    [InlineData("getRateUsDescriptionText", "zh-CN", "我们希望你喜欢我们的游戏，请你花点时间评分..？ 来吧，帮助开发者......谢谢")]
    [InlineData("getOkayText", "en-US", "Okay")]
    [InlineData("getOkayText", "fr-FR", "d'accord")]
    [InlineData("getOkayText", "nl-NL", "oke")]
    [InlineData("getOkayText", "de-DE", "okay")]
    [InlineData("getOkayText", "pt-BR", "OK")]
    [InlineData("getLaterText", "en-US", "Later")]
    [InlineData("getLaterText", "nl-NL", "Later")]
    [InlineData("getLaterText", "de-DE", "Später")]
    [InlineData("getLaterText", "ar-EG", "في وقت لاحق")]
    public void An_accessor_gives_the_exact_text_of_the_device_language(string accessor, string culture, string expected) =>
        Assert.Equal(expected, Accessors[accessor](Cultures.EngineIn(culture)));

    /// <summary>
    /// The cultures come from a hand-written list, so a new language is covered here only once a
    /// culture for it is added to Cultures.OnePerLanguage.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cultures.OnePerLanguageData), MemberType = typeof(Cultures))]
    public void Every_accessor_has_a_text_in_every_language(string culture)
    {
        var e = Cultures.EngineIn(culture);
        // Assert.All tries each accessor before it fails, and the key passed as the message names
        // the one whose text is blank.
        Assert.All(Accessors, a => Assert.False(string.IsNullOrWhiteSpace(a.Value(e)), a.Key));
        // A language that silently fell back to English would still pass the line above.
        if (culture != "en-US") Assert.NotEqual("Level Failed", Messages.getLevelFailedText(e));
    }

    /// <summary>
    /// Compares the two engines accessor by accessor instead of repeating the texts, so an accessor
    /// added to the dictionary is covered at once. That the English wording itself is right rests
    /// on the en-US rows of the exact-text test.
    /// </summary>
    [Theory]
    [InlineData("ko-KR")]
    [InlineData("sv-SE")]
    [InlineData("")]
    public void A_language_the_game_lacks_gets_every_text_in_English(string culture)
    {
        var english = Cultures.EngineIn("en-US");
        var other = Cultures.EngineIn(culture);
        Assert.All(Accessors, a => Assert.Equal(a.Value(english), a.Value(other)));
    }

    /// <summary>
    /// The title is asked for both with an engine and without one, and the device's culture must
    /// not change either answer.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cultures.OnePerLanguageData), MemberType = typeof(Cultures))]
    public void The_all_levels_title_is_English_on_every_device(string culture)
    {
        // The spaces on both sides of each line break are part of the expected text.
        const string title = "Congratulations! \n You have cleared \n all Levels.";
        Assert.Equal(title, Messages.allLevelsClearedText(Cultures.EngineIn(culture)));
        Assert.Equal(title, Messages.allLevelsClearedText());
    }

    [Fact]
    public void The_language_is_read_again_at_every_request()
    {
        var device = new SwitchableLanguage("en-US");
        // The engine keeps this device object for the whole test, so changing its Culture is the
        // only thing that can change the answers below. A text or language stored at the first
        // request would fail the Turkish asserts.
        var e = new GameEngine(new EngineOptions { Language = device });
        Assert.Equal("Exit", Messages.getExitText(e));
        device.Culture = Cultures.Of("tr-TR");
        Assert.Equal("çıkış", Messages.getExitText(e));
        Assert.Equal("Seviye Temizlendi", HowToPlayTrans.gettext(e));
        // Going from Turkish to a language the game lacks must give English, not leave the last
        // known language in place.
        device.Culture = Cultures.Of("ko-KR");
        Assert.Equal("Exit", Messages.getExitText(e));
        Assert.Equal("How To Play", HowToPlayTrans.gettext(e));
    }

    /// <summary>
    /// In the sv-SE row the expected texts equal those of the English the device starts with, so it
    /// shows only the fallback. The other three rows also show that the language is read at the
    /// start and not when the component is made.
    /// </summary>
    [Theory]
    [InlineData("tr-TR", "Seviye Temizlendi", "Seviyeyi atlamak için\nvideoyu izleyin")]
    [InlineData("de-DE", "Spielanleitung", "Sehen Sie sich das Video an\num die Ebene zu überspringen")]
    [InlineData("ja-JP", "遊び方", "レベルをスキップするために\nビデオを見る")]
    [InlineData("sv-SE", "How To Play", "Watch video to\n skip level")]
    public void The_labels_write_their_text_when_their_scene_starts(string culture, string howToPlay, string skipLabel)
    {
        // Comes before the engine is made, so that process-wide state from an earlier test can't
        // reach this one.
        ProcessState.ResetProcessState();
        // The device starts in English and changes before the scene's first frame: the labels read it at start.
        var device = new SwitchableLanguage("en-US");
        var e = new GameEngine(new EngineOptions { Language = device });
        var tutorial = e.CreateObject("HowToPlay");
        var title = tutorial.AddComponent<Glassfall.Engine.UI.Text>();
        title.Value = "placeholder";
        // The target label is assigned after AddComponent returns, so the component can't write to
        // it while being added; its text has to wait for a frame.
        tutorial.AddComponent<HowToPlayTrans>().howToPlay = title;
        var skip = e.CreateObject("SkipLevel");
        var label = skip.AddComponent<Glassfall.Engine.UI.Text>();
        label.Value = "placeholder";
        skip.AddComponent<SkipLevelTrans>().watchVideoTxt = label;

        device.Culture = Cultures.Of(culture);
        // Making the components and changing the culture must write nothing by themselves; the
        // placeholder would be gone if either did.
        Assert.Equal("placeholder", title.Value);
        // One frame is enough for both components to start and write their labels.
        e.Frame(1f / 60f);

        Assert.Equal(howToPlay, title.Value);
        Assert.Equal(skipLabel, label.Value);
    }

    /// <summary>
    /// Unlike the accessors, which follow the device at once, a label keeps the text it wrote when
    /// it started.
    /// </summary>
    [Fact]
    public void A_label_writes_once_at_start_and_not_again_each_frame()
    {
        ProcessState.ResetProcessState();
        var device = new SwitchableLanguage("fr-FR");
        var e = new GameEngine(new EngineOptions { Language = device });
        var go = e.CreateObject("HowToPlay");
        var title = go.AddComponent<Glassfall.Engine.UI.Text>();
        go.AddComponent<HowToPlayTrans>().howToPlay = title;
        e.Frame(1f / 60f);
        Assert.Equal("Comment jouer", title.Value);

        // A later change shows the next time the scene starts, not in the middle of it.
        device.Culture = Cultures.Of("it-IT");
        // If the label were written in each frame, the Italian text would show after the first of
        // these five.
        for (var i = 0; i < 5; i++) e.Frame(1f / 60f);
        Assert.Equal("Comment jouer", title.Value);
    }
}
