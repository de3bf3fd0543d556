using System.Globalization;

namespace Glassfall.Localization;

/// <summary>The languages the game has texts for. English also stands in for every language not listed.</summary>
public enum Language
{
    English,
    French,
    Arabic,
    Dutch,
    German,
    Italian,
    Japanese,
    Polish,
    Portuguese,
    Russian,
    Spanish,
    Turkish,
    Chinese,
}

/// <summary>
/// Maps the device's culture onto one of the game's languages. Only the language part of the culture counts,
/// so fr-CA is French and every Chinese culture (zh, zh-CN, zh-TW, zh-Hans...) is Chinese.
/// </summary>
public static class LanguageChoice
{
    private static readonly Dictionary<string, Language> ByIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = Language.English,
        ["fr"] = Language.French,
        ["ar"] = Language.Arabic,
        ["nl"] = Language.Dutch,
        ["de"] = Language.German,
        ["it"] = Language.Italian,
        ["ja"] = Language.Japanese,
        ["pl"] = Language.Polish,
        ["pt"] = Language.Portuguese,
        ["ru"] = Language.Russian,
        ["es"] = Language.Spanish,
        ["tr"] = Language.Turkish,
        ["zh"] = Language.Chinese,
    };

    /// <summary>The language the culture is written in, or null when the game has no texts for it.</summary>
    public static Language? Recognise(CultureInfo culture) =>
        ByIsoCode.TryGetValue(culture.TwoLetterISOLanguageName, out var language) ? language : null;

    /// <summary>The language of the texts shown for the culture: English for any language the game lacks.</summary>
    public static Language Of(CultureInfo culture) => Recognise(culture) ?? Language.English;
}
