using System.Runtime.CompilerServices;
using Glassfall.Engine;

namespace Glassfall.Ads;

/// <summary>The settings a running engine was started with, for the scenes that need an address or an id from
/// them. An engine nobody gave settings to (most tests) runs with the built-in values.</summary>
public static class EngineSettings
{
    private static readonly ConditionalWeakTable<GameEngine, GameSettings> Table = new();

    public static GameSettings Of(GameEngine engine) => Table.TryGetValue(engine, out var s) ? s : GameSettings.BuiltIn;

    public static void Use(GameEngine engine, GameSettings settings) => Table.AddOrUpdate(engine, settings);
}
