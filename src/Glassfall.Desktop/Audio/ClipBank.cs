using System.Collections.Concurrent;
using System.Diagnostics;
using Glassfall.Audio;
using Glassfall.Engine.Audio;

namespace Glassfall.Desktop.Audio;

/// <summary>
/// The samples of every clip, each made once. <see cref="MakeAllInBackground"/> makes the whole clip table
/// off the main thread, the short sounds first, so the window never waits for the tunes. A clip asked for
/// before its turn is made at once: a short one on the asking thread (a few milliseconds), a tune beside the
/// background work, while the asker goes on.
/// </summary>
public sealed class ClipBank
{
    private readonly ConcurrentDictionary<string, Lazy<short[]>> _made = new();

    /// <summary>Wall-clock time the background pass took, once it has finished.</summary>
    public TimeSpan? MadeAllIn { get; private set; }

    /// <summary>How long the background pass holds the tunes back for the game to say which one it wants first.</summary>
    public static readonly TimeSpan FirstAskWait = TimeSpan.FromMilliseconds(400);

    private readonly ManualResetEventSlim _asked = new();
    private AudioClip? _firstAsked;

    /// <summary>
    /// Makes every clip of the table on worker threads; logs one line with the time it took. The short sounds
    /// come first, all at once. The tunes follow one at a time, each spread over the cores by its sections,
    /// but only once the game has asked for its first tune (or after <see cref="FirstAskWait"/>), so the tune
    /// the player hears first has the machine to itself.
    /// </summary>
    public Task MakeAllInBackground(TextWriter? log) => Task.Run(() =>
    {
        var clock = Stopwatch.StartNew();
        Parallel.ForEach(Clips.All.Where(c => !c.Loops), new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 1, 1, 4) },
            c => _ = Entry(c.Clip).Value);
        _asked.Wait(FirstAskWait);
        // Waits for the tune asked for first (being made on its own) before starting any other.
        if (_firstAsked is { } first) _ = Entry(first).Value;
        foreach (var tune in Clips.All.Where(c => c.Loops)) _ = Entry(tune.Clip).Value;
        MadeAllIn = clock.Elapsed;
        log?.WriteLine($"Sounds made in {clock.Elapsed.TotalMilliseconds:F0} ms ({Clips.All.Where(c => c.Loops).Sum(c => c.Length):F0} s of music).");
    });

    public bool IsReady(AudioClip clip) => Entry(clip).IsValueCreated;

    /// <summary>The clip's samples, made now on this thread unless another thread already is making them.</summary>
    public short[] Get(AudioClip clip) => Entry(clip).Value;

    /// <summary>Starts making the clip on a worker thread, if nobody has yet; returns at once.</summary>
    public void Prepare(AudioClip clip)
    {
        var entry = Entry(clip);
        if (entry.IsValueCreated) return;
        Interlocked.CompareExchange(ref _firstAsked, clip, null);
        Task.Run(() => entry.Value);
        _asked.Set();
    }

    /// <summary>A clip the game plays is the table's whatever length a source gives it; any other is its own per length.</summary>
    private static string KeyOf(AudioClip clip) => Clips.Find(clip.Name) is { } known ? known.Name : $"{clip.Name}@{clip.Length}";

    private Lazy<short[]> Entry(AudioClip clip) =>
        _made.GetOrAdd(KeyOf(clip), _ => new Lazy<short[]>(() => Synth.Render(clip), LazyThreadSafetyMode.ExecutionAndPublication));

    /// <summary>Whether a source may have to wait for this clip rather than make it on the spot: only long loops do.</summary>
    public static bool MayWaitFor(AudioClip clip) => Clips.Find(clip.Name) is { Loops: true };
}
