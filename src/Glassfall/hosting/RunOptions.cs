namespace Glassfall.Hosting;

/// <summary>Options shared by both hosts (the window and the headless runner).</summary>
public sealed record RunOptions
{
    /// <summary>Level to open straight into its play; null to start in <see cref="Scene"/> or the main menu.</summary>
    public int? Level { get; init; }

    /// <summary>Scene to start in by name (MainMenu, LEVEL_SELECT_new, LEVEL5, ...); null for the level or the main menu.</summary>
    public string? Scene { get; init; }

    /// <summary>Scripted pointer events to play (see the README for the format).</summary>
    public string? InputFile { get; init; }

    /// <summary>Game seconds a headless run lasts.</summary>
    public float Seconds { get; init; } = 10f;

    /// <summary>Where a headless run writes its JSON report.</summary>
    public string? ReportFile { get; init; }

    /// <summary>Folder of saved progress and analytics; defaults to the user's data folder.</summary>
    public string? DataDir { get; init; }

    public bool Headless { get; init; }

    /// <summary>The device language the game is told; null for the system's.</summary>
    public System.Globalization.CultureInfo? Language { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Opens the first scene these options ask for.</summary>
    public void StartIn(Glassfall.Engine.GameEngine engine)
    {
        if (Scene != null) GameBoot.Start(engine, Scene);
        else if (Level is { } level) GameBoot.StartLevel(engine, level);
        else GameBoot.Start(engine, GameBoot.FirstScene);
    }

    /// <summary>A settings file that changes the members it names, after the shipped file and the data folder's.</summary>
    public string? SettingsFile { get; init; }
}
