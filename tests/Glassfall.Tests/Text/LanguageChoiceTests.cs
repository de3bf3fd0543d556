/*
 * Checks how a culture is turned into one of the game's languages. LanguageChoice.Of falls back to
 * English for a culture whose language the game lacks, while Recognise gives null for the same
 * culture, so a caller can tell a real English device from a fallback. Both get their culture from
 * Cultures.Of, which turns an empty name into the invariant culture.
 */
using Glassfall.Localization;

namespace Glassfall.Tests.Localization;

public class LanguageChoiceTests
{
    /// <summary>
    /// Region and script make no difference here: pt-BR and pt-PT both give Portuguese, and zh-Hant
    /// gives the same Chinese as zh-Hans.
    /// </summary>
    [Theory]
    [InlineData("en-US", Language.English)]
    [InlineData("en-GB", Language.English)]
    [InlineData("fr-FR", Language.French)]
    [InlineData("fr-CA", Language.French)]
    [InlineData("ar-EG", Language.Arabic)]
    [InlineData("ar-SA", Language.Arabic)]
    [InlineData("nl-NL", Language.Dutch)]
    [InlineData("nl-BE", Language.Dutch)]
    [InlineData("de-DE", Language.German)]
    [InlineData("de-AT", Language.German)]
    [InlineData("it-IT", Language.Italian)]
    [InlineData("ja-JP", Language.Japanese)]
    [InlineData("pl-PL", Language.Polish)]
    [InlineData("pt-BR", Language.Portuguese)]
    [InlineData("pt-PT", Language.Portuguese)]
    [InlineData("ru-RU", Language.Russian)]
    [InlineData("es-ES", Language.Spanish)]
    [InlineData("es-MX", Language.Spanish)]
    [InlineData("tr-TR", Language.Turkish)]
    [InlineData("zh", Language.Chinese)]
    [InlineData("zh-CN", Language.Chinese)]
    [InlineData("zh-TW", Language.Chinese)]
    [InlineData("zh-HK", Language.Chinese)]
    [InlineData("zh-Hans", Language.Chinese)]
    [InlineData("zh-Hant", Language.Chinese)]
    [InlineData("sv-SE", Language.English)]
    [InlineData("ko-KR", Language.English)]
    [InlineData("uk-UA", Language.English)]
    [InlineData("", Language.English)]
    public void A_culture_shows_the_texts_of_its_language_and_any_other_shows_English(string culture, Language expected) =>
        Assert.Equal(expected, LanguageChoice.Of(Cultures.Of(culture)));

    /// <summary>
    /// These three cultures also appear above, where Of answers English for them.
    /// </summary>
    [Theory]
    [InlineData("sv-SE")]
    [InlineData("ko-KR")]
    [InlineData("")]
    public void A_language_the_game_lacks_is_not_taken_for_English(string culture) =>
        Assert.Null(LanguageChoice.Recognise(Cultures.Of(culture)));

    /// <summary>
    /// The null cases alone would still pass if Recognise gave null for English too.
    /// </summary>
    [Fact]
    public void English_itself_is_recognised() =>
        Assert.Equal(Language.English, LanguageChoice.Recognise(Cultures.Of("en-AU")));
}
