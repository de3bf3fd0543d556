/*
 * Records engine callbacks as text lines, so tests can compare which ran, in what order and in
 * which frame. A probe turns a callback into a line through Note, which adds its label and appends
 * to the journal of the engine it lives in. Where a callback has a delegate, that runs after the
 * line is written, so whatever it logs comes later in the list. The journal is static but keyed by
 * engine, so tests with engines of their own do not see each other's lines.
 */
using System.Runtime.CompilerServices;
using Glassfall.Engine;
using Glassfall.Engine.Scenes;

namespace Glassfall.Tests.Engine;

/// <summary>What happened in one engine, as "object.event" lines with the frame they ran in.</summary>
internal static class Journal
{
    /// <summary>
    /// Keys are held weakly, so this static table does not keep a finished engine alive.
    /// </summary>
    private static readonly ConditionalWeakTable<GameEngine, List<(long Frame, string Text)>> Lists = new();

    /// <summary>
    /// Hands out the live list, created empty on first use, so a query over it must be finished
    /// before more lines are added.
    /// </summary>
    public static List<(long Frame, string Text)> For(GameEngine engine) => Lists.GetOrCreateValue(engine);

    public static void Add(GameEngine engine, string text) => For(engine).Add((engine.Clock.FrameCount, text));

    public static List<string> Texts(GameEngine engine) => For(engine).Select(e => e.Text).ToList();

    /// <summary>Lines that start with <paramref name="prefix"/>, in order.</summary>
    public static List<string> Of(GameEngine engine, string prefix) =>
        For(engine).Select(e => e.Text).Where(t => t.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public static List<long> FramesOf(GameEngine engine, string text) =>
        For(engine).Where(e => e.Text == text).Select(e => e.Frame).ToList();

    public static void Clear(GameEngine engine) => For(engine).Clear();
}

/// <summary>Writes every lifecycle call to the journal; per-frame calls only when <see cref="LogFrames"/> is set.</summary>
internal class Probe : Component
{
    public int Value { get; set; }

    /// <summary>The <see cref="Value"/> that Awake saw.</summary>
    public int ValueSeenInAwake { get; private set; } = -1;

    public bool LogFrames { get; set; } = true;

    public Action<Probe>? OnAwake { get; set; }

    public Action<Probe>? OnEnabled { get; set; }

    public Action<Probe>? OnStart { get; set; }

    public Action<Probe>? OnUpdate { get; set; }

    public Action<Probe>? OnFixedUpdate { get; set; }

    public Action<Probe>? OnLateUpdate { get; set; }

    public Action<Probe>? OnDestroyed { get; set; }

    protected virtual string Label => Name;

    protected void Note(string what) => Journal.Add(Engine, $"{Label}.{what}");

    protected override void Awake()
    {
        // Copied before OnAwake runs, so a Value set by that delegate does not show here.
        ValueSeenInAwake = Value;
        Note("Awake");
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable()
    {
        Note("OnEnable");
        OnEnabled?.Invoke(this);
    }

    protected internal override void Start()
    {
        Note("Start");
        OnStart?.Invoke(this);
    }

    protected internal override void FixedUpdate()
    {
        // The flag silences only the line; the delegate still runs each frame.
        if (LogFrames) Note("FixedUpdate");
        OnFixedUpdate?.Invoke(this);
    }

    protected internal override void Update()
    {
        if (LogFrames) Note("Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate()
    {
        if (LogFrames) Note("LateUpdate");
        OnLateUpdate?.Invoke(this);
    }

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy()
    {
        Note("OnDestroy");
        OnDestroyed?.Invoke(this);
    }

    protected internal override void OnApplicationPause(bool paused) => Note($"OnApplicationPause({paused})");
}

/// <summary>A second probe type, so one object can carry two different components.</summary>
internal sealed class OtherProbe : Probe
{
    /// <summary>
    /// On an object "A" this gives "A#2.Awake" beside "A.Awake", so the prefix "A." picks out the
    /// first probe alone.
    /// </summary>
    protected override string Label => Name + "#2";
}
