using Glassfall.Engine;

namespace Glassfall.Localization;

/// <summary>
/// The messages the game's components write into their screens. Each call reads the device language
/// afresh, so a language change shows the next time a screen writes its text; nothing is cached.
/// </summary>
public static class Messages
{
    /// <summary>The same on every device: the last level's title was only ever written in English.</summary>
    public const string AllLevelsCleared = "Congratulations! \n You have cleared \n all Levels.";

    /// <summary>The language of the texts for the device's current language.</summary>
    public static Language LanguageOf(GameEngine e) => LanguageChoice.Of(e.Language.Culture);

    /// <summary>The text of <paramref name="message"/> in the device's current language (English if the game lacks it).</summary>
    public static string Get(GameEngine e, Message message) => MessageTables.Get(message, LanguageOf(e));

    public static string getLevelFailedText(GameEngine e) => Get(e, Message.LevelFailed);

    public static string getLevelClearedText(GameEngine e) => Get(e, Message.LevelCleared);

    public static string allLevelsClearedText() => AllLevelsCleared;

    /// <summary>Takes the engine like the other accessors so callers need not know this one ignores the language.</summary>
    public static string allLevelsClearedText(GameEngine e) => AllLevelsCleared;

    public static string getRewardText(GameEngine e) => Get(e, Message.Reward);

    public static string getExitText(GameEngine e) => Get(e, Message.Exit);

    public static string getAreYouSureText(GameEngine e) => Get(e, Message.AreYouSure);

    public static string getRateUsText(GameEngine e) => Get(e, Message.RateUs);

    public static string getRateUsDescriptionText(GameEngine e) => Get(e, Message.RateUsDescription);

    public static string getOkayText(GameEngine e) => Get(e, Message.Okay);

    public static string getLaterText(GameEngine e) => Get(e, Message.Later);

    public static string getHintText(GameEngine e) => Get(e, Message.Hint);
}
