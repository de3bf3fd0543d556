using Glassfall.Engine.Net;
using Glassfall.Play;

namespace Glassfall.Ads;

/// <summary>The remote configuration text could not be applied; the message says why.</summary>
public sealed class GameConfigException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The remote configuration: advert gaps, the launch wait, the retry counts before the skip offer and the
/// launch fallback switch. Every member is optional and matched by its exact name; one that is left out reads
/// as 0 (false), and that 0 is applied like any other value.
/// </summary>
public sealed class GameConfig
{
    /// <summary>The file is a dozen short lines; anything much longer is not ours.</summary>
    public const int MaxChars = 16 * 1024;

    /// <summary>Longest gap or wait a file may set: a day.</summary>
    public const int MaxSeconds = 24 * 60 * 60;

    public const int MaxRetries = 1000;

    public int adGap1;
    public int adGap2;
    public int adGap3;
    public int adGap4;
    public int LoadWait;
    public int retryCount1;
    public int retryCount2;
    public int retryCount3;
    public int retryCount4;
    public bool backFillAds;

    /// <summary>Reads a configuration text; anything that is not a configuration object of sane values throws
    /// <see cref="GameConfigException"/> and nothing else.</summary>
    public static GameConfig Parse(string? text)
    {
        GameConfig config;
        try
        {
            config = JsonRecords.Read<GameConfig>(text, MaxChars);
        }
        catch (JsonRecordException e)
        {
            throw new GameConfigException(e.Message, e);
        }
        Check(nameof(adGap1), config.adGap1, MaxSeconds);
        Check(nameof(adGap2), config.adGap2, MaxSeconds);
        Check(nameof(adGap3), config.adGap3, MaxSeconds);
        Check(nameof(adGap4), config.adGap4, MaxSeconds);
        Check(nameof(LoadWait), config.LoadWait, MaxSeconds);
        Check(nameof(retryCount1), config.retryCount1, MaxRetries);
        Check(nameof(retryCount2), config.retryCount2, MaxRetries);
        Check(nameof(retryCount3), config.retryCount3, MaxRetries);
        Check(nameof(retryCount4), config.retryCount4, MaxRetries);
        return config;
    }

    private static void Check(string name, int value, int max)
    {
        if (value < 0 || value > max) throw new GameConfigException($"{name} is {value}; it must be between 0 and {max}.");
    }

    /// <summary>Copies all ten members into the shared game state, the gaps and the wait as seconds.</summary>
    public void CopyToGlobal()
    {
        Global.AdGap1 = adGap1;
        Global.AdGap2 = adGap2;
        Global.AdGap3 = adGap3;
        Global.AdGap4 = adGap4;
        Global.LoadWait = LoadWait;
        Global.retryCount1 = retryCount1;
        Global.retryCount2 = retryCount2;
        Global.retryCount3 = retryCount3;
        Global.retryCount4 = retryCount4;
        Global.backFillAds = backFillAds;
    }
}
