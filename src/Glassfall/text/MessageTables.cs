/*
 * Supplies the game's translated texts as fixed strings, looked up first by message or water hint
 * form and then by language. The plain messages are written out in one nested table, while the
 * water hints are assembled by a builder that joins a translated sentence to rows of arrows spaced
 * out with blanks. Both tables are filled when the class is initialised and are only read
 * afterwards, so a lookup does no string building. There is no fallback here: a culture must
 * already have been turned into a listed language, as LanguageChoice.Of does with English for the
 * rest.
 */
namespace Glassfall.Localization;

/// <summary>The messages the game writes into its screens, each in every language the game has.</summary>
public enum Message
{
    /// <summary>
    /// The tables look texts up by member, not by number, so the order here carries no meaning for
    /// them. A new member also needs an entry in Texts for every language; without one the code
    /// still compiles, and Get throws KeyNotFoundException when the text is asked for.
    /// </summary>
    LevelFailed,
    LevelCleared,
    /// <summary>
    /// Asks whether the player needs an extra ball; the text is a question, not the announcement of
    /// a prize.
    /// </summary>
    Reward,
    HowToPlay,
    /// <summary>
    /// Most languages break this text over two lines, but Arabic, Spanish and Chinese keep it on
    /// one, so the place that shows it has to cope with both shapes.
    /// </summary>
    SkipLevel,
    Exit,
    /// <summary>
    /// The question names no action, so the same text fits whatever is being confirmed.
    /// </summary>
    AreYouSure,
    RateUs,
    /// <summary>
    /// A whole paragraph with no line break in any language, so wrapping is left to the element
    /// that shows it.
    /// </summary>
    RateUsDescription,
    Okay,
    Later,
    /// <summary>
    /// The caption that offers a hint, not the hint itself. The sentences about bottles and water
    /// are kept apart from this enum and are reached through WaterHintForm.
    /// </summary>
    Hint,
}

/// <summary>Which water hint a level shows: arrows at one spot (levels 47 and 61) or at two (level 48).</summary>
public enum WaterHintForm
{
    /// <summary>
    /// One group of arrows, beginning after 20 spaces. It has a row of three above a row of two, or
    /// just the row of three when the sentence itself takes two lines.
    /// </summary>
    OneSpot,
    /// <summary>
    /// Two groups of arrows, beginning after 12 and after 40 characters. Dutch is the exception:
    /// its entry holds the one-spot text.
    /// </summary>
    TwoSpots,
}

/// <summary>
/// Every translated text of the game, keyed by message and language. The texts are kept exactly as the
/// translators delivered them, odd spacing, "..", missing spaces and all: "\n" is a line break.
/// </summary>
public static class MessageTables
{
    /// <summary>
    /// Outer key the message, inner key the language, and each inner table lists every Language
    /// member. Entries are set through the indexer, so a key repeated by mistake does not fail: the
    /// later text silently replaces the earlier one. A new language needs a line in every inner
    /// table here and a sentence in BuildWaterHints.
    /// </summary>
    private static readonly Dictionary<Message, Dictionary<Language, string>> Texts = new()
    {
        [Message.LevelFailed] = new Dictionary<Language, string>
        {
            [Language.English] = "Level Failed",
            [Language.French] = "Niveau échoué",
            [Language.Arabic] = "فشل المستوى",
            [Language.Dutch] = "Level niet gehaald",
            [Language.German] = "Level gescheitert",
            [Language.Italian] = "Livello fallito",
            [Language.Japanese] = "レベルに失敗しました",
            [Language.Polish] = "Poziom nieudany",
            [Language.Portuguese] = "Nível falhado",
            [Language.Russian] = "Уровень провален",
            [Language.Spanish] = "Nivel fracasado",
            [Language.Turkish] = "Seviye geçilemedi",
            [Language.Chinese] = "级别失败",
        },
        [Message.LevelCleared] = new Dictionary<Language, string>
        {
            [Language.English] = "Level Cleared",
            [Language.French] = "Niveau effacé",
            [Language.Arabic] = "نجاح المستوى",
            [Language.Dutch] = "Niveau gewist",
            [Language.German] = "Level abgeschlossen",
            [Language.Italian] = "Livello finito",
            [Language.Japanese] = "レベルクリア",
            [Language.Polish] = "Poziom wyczyszczone",
            [Language.Portuguese] = "Nível concluído",
            [Language.Russian] = "Уровень очищен",
            [Language.Spanish] = "Nivel completado",
            [Language.Turkish] = "Seviye tamamlandı",
            [Language.Chinese] = "等级完成",
        },
        [Message.Reward] = new Dictionary<Language, string>
        {
            [Language.English] = "Need Extra Ball ?",
            [Language.French] = "Besoin d'une boule supplémentaire?",
            [Language.Arabic] = "تحتاج الكرة اضافية؟",
            [Language.Dutch] = "Extra bal nodig ?",
            [Language.German] = "Brauchen Sie Extraball ?",
            [Language.Italian] = "Hai bisogno di una palla extra ?",
            [Language.Japanese] = "余分なボールが必要ですか？",
            [Language.Polish] = "Potrzebujesz dodatkowej piłki ?",
            [Language.Portuguese] = "Precisa de bola extra ?",
            [Language.Russian] = "Нужен лишний бал ?",
            [Language.Spanish] = "Necesitas bola extra ?",
            [Language.Turkish] = "Ekstra Top Gerekir ?",
            [Language.Chinese] = "需要额外的球吗 ？",
        },
        [Message.HowToPlay] = new Dictionary<Language, string>
        {
            [Language.English] = "How To Play",
            [Language.French] = "Comment jouer",
            [Language.Arabic] = "كيف ألعب",
            [Language.Dutch] = "Hoe te spelen",
            [Language.German] = "Spielanleitung",
            [Language.Italian] = "Come giocare",
            [Language.Japanese] = "遊び方",
            [Language.Polish] = "Jak grać",
            [Language.Portuguese] = "Como jogar",
            [Language.Russian] = "Как играть",
            [Language.Spanish] = "Cómo jugar",
            [Language.Turkish] = "Seviye Temizlendi",
            [Language.Chinese] = "怎么玩",
        },
        [Message.SkipLevel] = new Dictionary<Language, string>
        {
            [Language.English] = "Watch video to\n skip level",
            [Language.French] = "Regarder la vidéo pour\nSauter niveau",
            [Language.Arabic] = "شاهد الفيديو لتخطي المستوى",
            [Language.Dutch] = "Bekijk video naar\nsla level over",
            [Language.German] = "Sehen Sie sich das Video an\num die Ebene zu überspringen",
            [Language.Italian] = "Guarda il video \nper saltare il livello",
            [Language.Japanese] = "レベルをスキップするために\nビデオを見る",
            [Language.Polish] = "Obejrzyj wideo, \naby pominąć poziom",
            [Language.Portuguese] = "Assista ao vídeo \npara pular o nível",
            [Language.Russian] = "Смотреть видео,\nчтобы пропустить уровень",
            [Language.Spanish] = "Ver video para saltar de nivel",
            [Language.Turkish] = "Seviyeyi atlamak için\nvideoyu izleyin",
            [Language.Chinese] = "观看视频以跳过级别",
        },
        [Message.Exit] = new Dictionary<Language, string>
        {
            [Language.English] = "Exit",
            [Language.French] = "Sortie",
            [Language.Arabic] = "ىخرج",
            [Language.Dutch] = "Uitgang",
            [Language.German] = "Ausgang",
            [Language.Italian] = "Uscita",
            [Language.Japanese] = "出口",
            [Language.Polish] = "Wyjście",
            [Language.Portuguese] = "Saída",
            [Language.Russian] = "Выход",
            [Language.Spanish] = "Salida",
            [Language.Turkish] = "çıkış",
            [Language.Chinese] = "出口",
        },
        [Message.AreYouSure] = new Dictionary<Language, string>
        {
            [Language.English] = "Are You Sure .. ?",
            [Language.French] = "Êtes-vous sûr .. ?",
            [Language.Arabic] = "هل أنت واثق .. ؟",
            [Language.Dutch] = "Weet je het zeker .. ?",
            [Language.German] = "Bist du sicher .. ?",
            [Language.Italian] = "Sei sicuro .. ?",
            [Language.Japanese] = "本気ですか .. ？",
            [Language.Polish] = "Jesteś pewny .. ?",
            [Language.Portuguese] = "Você tem certeza .. ?",
            [Language.Russian] = "Ты уверен .. ?",
            [Language.Spanish] = "Estás seguro .. ?",
            [Language.Turkish] = "Emin misiniz .. ?",
            [Language.Chinese] = "你确定 .. ？",
        },
        [Message.RateUs] = new Dictionary<Language, string>
        {
            [Language.English] = "Rate Us",
            [Language.French] = "Évaluez nous",
            [Language.Arabic] = "قيمنا",
            [Language.Dutch] = "Beoordeel ons",
            [Language.German] = "Bewerten Sie uns",
            [Language.Italian] = "Valutaci",
            [Language.Japanese] = "評価",
            [Language.Polish] = "Oceń nas",
            [Language.Portuguese] = "Nos avalie",
            [Language.Russian] = "Оцените нас",
            [Language.Spanish] = "Nos califica",
            [Language.Turkish] = "Bizi değerlendirin",
            [Language.Chinese] = "为我们评分",
        },
        [Message.RateUsDescription] = new Dictionary<Language, string>
        {
            [Language.English] = "We hope you're enjoying our game.Will you please take a moment to rate it ..? C'mon help a developer out ... Thanks",
            [Language.French] = "Nous espérons que vous apprécierez notre jeu. S'il vous plaît prenez un moment pour le noter ..? Allez aider un développeur ... Merci",
            [Language.Arabic] = "نتمنى أن تستمتعوا بلعبتنا. هل من الممكن أن تأخذ لحظة لتقييمها ..؟ هيا مساعدة مطور خارج ... شكرا",
            [Language.Dutch] = "We hopen dat je geniet van ons spel. Wil je alsjeblieft een moment nemen om het te beoordelen ..? Kom op, help een ontwikkelaar ... Bedankt",
            [Language.German] = "Wir hoffen, dass Sie unser Spiel genießen. Nehmen Sie sich bitte einen Moment Zeit, um es zu bewerten. Komm 'mal einem Entwickler aus ... Danke",
            [Language.Italian] = "Speriamo che ti piaccia il nostro gioco. Ti prego, prenditi un momento per valutarlo ...? Dai, aiuta uno sviluppatore ... Grazie",
            [Language.Japanese] = "あなたは私たちのゲームを楽しんでいることを願っています。 開発者を助けてください...ありがとう",
            [Language.Polish] = "Mamy nadzieję, że podoba ci się nasza gra. Czy poświęcisz chwilę, aby ją ocenić? Chodź, pomóż programistom ... Dzięki",
            [Language.Portuguese] = "Esperamos que você esteja gostando do nosso jogo. Por favor, reserve um momento para avaliá-lo ..? Vamos ajudar um desenvolvedor para fora ... Obrigado",
            [Language.Russian] = "Мы надеемся, что вам понравится наша игра. Будете ли вы потратить минутку, чтобы оценить ее? .. C'mon помогите разработчику ... Спасибо",
            [Language.Spanish] = "Esperamos que disfrutes de nuestro juego. ¿Podrías tomarte un momento para calificarlo? Vamos a ayudar a un desarrollador a salir ... Gracias",
            [Language.Turkish] = "Umarız oyunumuzun tadını çıkarırsınız. Lütfen bunu değerlendirmek için bir dakikanızı ayırın ..? Bir geliştiriciye yardım edin ... Teşekkürler",
            [Language.Chinese] = "我们希望你喜欢我们的游戏，请你花点时间评分..？ 来吧，帮助开发者......谢谢",
        },
        [Message.Okay] = new Dictionary<Language, string>
        {
            [Language.English] = "Okay",
            [Language.French] = "d'accord",
            [Language.Arabic] = "حسنا",
            [Language.Dutch] = "oke",
            [Language.German] = "okay",
            [Language.Italian] = "Va bene",
            [Language.Japanese] = "はい",
            [Language.Polish] = "w porządku",
            [Language.Portuguese] = "OK",
            [Language.Russian] = "Хорошо",
            [Language.Spanish] = "Bueno",
            [Language.Turkish] = "Tamam",
            [Language.Chinese] = "好的",
        },
        [Message.Later] = new Dictionary<Language, string>
        {
            [Language.English] = "Later",
            [Language.French] = "Plus tard",
            [Language.Arabic] = "في وقت لاحق",
            [Language.Dutch] = "Later",
            [Language.German] = "Später",
            [Language.Italian] = "Dopo",
            [Language.Japanese] = "後で",
            [Language.Polish] = "Później",
            [Language.Portuguese] = "Mais tarde",
            [Language.Russian] = "Позже",
            [Language.Spanish] = "Luego",
            [Language.Turkish] = "Sonra",
            [Language.Chinese] = "后来",
        },
        // The failed panel's offer of the first throw of the level's recorded win. The Japanese and Chinese are
        // written with characters the shipped font subsets already hold ("see how it is played", "watch the help").
        [Message.Hint] = new Dictionary<Language, string>
        {
            [Language.English] = "Show me a hint",
            [Language.French] = "Voir un indice",
            [Language.Arabic] = "أرني تلميحًا",
            [Language.Dutch] = "Toon een hint",
            [Language.German] = "Tipp zeigen",
            [Language.Italian] = "Mostra un suggerimento",
            [Language.Japanese] = "遊び方を見る",
            [Language.Polish] = "Pokaż podpowiedź",
            [Language.Portuguese] = "Mostrar uma dica",
            [Language.Russian] = "Показать подсказку",
            [Language.Spanish] = "Ver una pista",
            [Language.Turkish] = "İpucu göster",
            [Language.Chinese] = "观看帮助",
        },
    };

    /// <summary>
    /// Built once during class initialisation, without reading Texts, so the order of the two
    /// fields does not matter. An exception in the builder would surface as
    /// TypeInitializationException and take the plain messages down with it, since both tables
    /// belong to the same class.
    /// </summary>
    private static readonly Dictionary<WaterHintForm, Dictionary<Language, string>> WaterHints = BuildWaterHints();

    /// <summary>The text of <paramref name="message"/> in <paramref name="language"/>.</summary>
    public static string Get(Message message, Language language) => Texts[message][language];

    /// <summary>The water hint of the given form in <paramref name="language"/>.</summary>
    public static string WaterHint(WaterHintForm form, Language language) => WaterHints[form][language];

    /// <summary>
    /// Sorts the languages by whether their sentence takes one line or two, then adds arrows so
    /// that every finished hint is three lines high: 1 + 2 or 2 + 1. Each language must be in
    /// exactly one of the two groups. One left out would be missing from both forms and make
    /// WaterHint throw; one in both would end up with its two-line version.
    /// </summary>
    private static Dictionary<WaterHintForm, Dictionary<Language, string>> BuildWaterHints()
    {
        // The upper row of a group. All positions below are counted in characters, so where the
        // arrows land on screen also depends on how wide the font draws a space and an arrow.
        const string three = "↓↓↓";
        // The lower row starts one space further in than the upper one, so both end at the same
        // character count: 20 + 3 and 21 + 2 are both 23.
        const string two = "↓↓";
        // Zero gives an empty string and a negative count throws. Writing the widths as numbers
        // keeps them readable and out of reach of editors that trim or collapse blanks.
        static string Spaces(int n) => new(' ', n);
        // Puts a break between the parts and none after the last. A part may already hold a break,
        // so a two-line sentence plus one row of arrows comes out as three lines. The break is
        // "\n" on every platform, as in the plain messages.
        static string Lines(params string[] lines) => string.Join("\n", lines);

        // The arrows are laid out with spaces so they stand over the water in the level's picture.
        var oneSpotArrows = Lines(Spaces(20) + three, Spaces(21) + two);
        // The groups fill characters 12 to 14 and 40 to 42, counted from 0, which makes the row 12
        // + 3 + 25 + 3 = 43 long. It is kept by itself because two-line sentences use it without
        // the second row.
        var twoSpotsFirstRow = Spaces(12) + three + Spaces(25) + three;
        // The second row puts its pairs at 13 to 14 and 41 to 42, under the right-hand arrows of
        // each group, and is also 43 long. The 27 blanks after the first row bring that one to 70;
        // they belong to the two-row layout only.
        var twoSpotsArrows = Lines(twoSpotsFirstRow + Spaces(27), Spaces(13) + two + Spaces(26) + two);

        // Sentences that fit on one line are followed by both rows of arrows.
        var oneLine = new Dictionary<Language, string>
        {
            [Language.English] = "Bottles should not fall in water",
            [Language.Arabic] = "يجب ألا تقع الزجاجات في الماء",
            [Language.Dutch] = "Flessen mogen niet in water vallen",
            [Language.Japanese] = "ボトルは水に落ちてはいけません",
            [Language.Polish] = "Butelki nie powinny spaść do wody",
            [Language.Portuguese] = "Garrafas não devem cair na água",
            [Language.Russian] = "Бутылки не должны падать в воду",
            [Language.Spanish] = "Las botellas no deben caer en el agua",
            [Language.Turkish] = "Şişeler suya düşmemelidir",
            [Language.Chinese] = Spaces(10) + "瓶不应该落入水中",
        };

        // Longer sentences take two lines and leave room for one row of arrows only.
        var twoLines = new Dictionary<Language, string>
        {
            [Language.French] = Lines("Les bouteilles ne devraient pas", Spaces(10) + "tomber dans l'eau"),
            [Language.German] = Lines("Flaschen sollten nichtins Wasser", Spaces(19) + "fallen"),
            [Language.Italian] = Lines("Le bottiglie non dovrebbero cadere", Spaces(19) + "in acqua"),
        };

        // Both forms are filled side by side in the loops below, so they cover the same languages.
        var oneSpot = new Dictionary<Language, string>();
        var twoSpots = new Dictionary<Language, string>();
        // The two groups share no language, so neither loop overwrites what the other wrote.
        foreach (var (language, sentence) in oneLine)
        {
            oneSpot[language] = Lines(sentence, oneSpotArrows);
            // This also writes a Dutch entry, which is replaced after the loops; that replacement
            // has to stay below this one to take effect.
            twoSpots[language] = Lines(sentence, twoSpotsArrows);
        }
        // Each sentence here already contains its line break, so only one more line is added to
        // it.
        foreach (var (language, sentence) in twoLines)
        {
            // Repeats the upper row of oneSpotArrows, so a change to the 20 there has to be made
            // here too, or the languages will point at different places.
            oneSpot[language] = Lines(sentence, Spaces(20) + three);
            // Uses the row without the 27 trailing blanks.
            twoSpots[language] = Lines(sentence, twoSpotsFirstRow);
        }

        // The Dutch level 48 was never given its own hint; it shows the one-spot text.
        twoSpots[Language.Dutch] = oneSpot[Language.Dutch];

        // Each form must have an entry here, because WaterHint indexes by form first and throws
        // for one that is missing.
        return new()
        {
            [WaterHintForm.OneSpot] = oneSpot,
            [WaterHintForm.TwoSpots] = twoSpots,
        };
    }
}
