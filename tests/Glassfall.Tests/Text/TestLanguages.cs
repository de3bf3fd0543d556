using System.Globalization;
using Glassfall.Engine;
using Glassfall.Engine.Platform;

namespace Glassfall.Tests.Localization;

/// <summary>A device whose language the test changes between requests.</summary>
internal sealed class SwitchableLanguage(string culture) : IDeviceLanguage
{
    public CultureInfo Culture { get; set; } = Cultures.Of(culture);
}

internal static class Cultures
{
    /// <summary>One culture of each language the game has, English first.</summary>
    public static readonly string[] OnePerLanguage =
        ["en-US", "fr-FR", "ar-EG", "nl-NL", "de-DE", "it-IT", "ja-JP", "pl-PL", "pt-BR", "ru-RU", "es-ES", "tr-TR", "zh-CN"];

    public static TheoryData<string> OnePerLanguageData => new(OnePerLanguage);

    /// <summary>"" is the invariant culture.</summary>
    public static CultureInfo Of(string name) => name == "" ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(name);

    public static GameEngine EngineIn(string culture) =>
        new(new EngineOptions { Language = new FixedLanguage(Of(culture)) });
}
