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

    /// <summary>Makes every clip of the table on worker threads; logs one line with the time it took.</summary>
    public Task MakeAllInBackground(TextWriter? log)
    {
        // Short sounds first, then the tunes in table order (the menu's first); the sort keeps the table's order within each.
        var order = Clips.All.OrderBy(c => c.Loops).ToList();
        return Task.Run(() =>
        {
            var clock = Stopwatch.StartNew();
            Parallel.ForEach(order, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 1, 1, 4) },
                c => _ = Entry(c.Clip).Value);
            MadeAllIn = clock.Elapsed;
            log?.WriteLine($"Sounds made in {clock.Elapsed.TotalMilliseconds:F0} ms ({Clips.All.Where(c => c.Loops).Sum(c => c.Length):F0} s of music).");
        });
    }

    public bool IsReady(AudioClip clip) => Entry(clip).IsValueCreated;

    /// <summary>The clip's samples, made now on this thread unless another thread already is making them.</summary>
    public short[] Get(AudioClip clip) => Entry(clip).Value;

    /// <summary>Starts making the clip on a worker thread, if nobody has yet; returns at once.</summary>
    public void Prepare(AudioClip clip)
    {
        var entry = Entry(clip);
        if (!entry.IsValueCreated) Task.Run(() => entry.Value);
    }

    /// <summary>A clip the game plays is the table's whatever length a source gives it; any other is its own per length.</summary>
    private static string KeyOf(AudioClip clip) => Clips.Find(clip.Name) is { } known ? known.Name : $"{clip.Name}@{clip.Length}";

    private Lazy<short[]> Entry(AudioClip clip) =>
        _made.GetOrAdd(KeyOf(clip), _ => new Lazy<short[]>(() => Synth.Render(clip), LazyThreadSafetyMode.ExecutionAndPublication));

    /// <summary>Whether a source may have to wait for this clip rather than make it on the spot: only long loops do.</summary>
    public static bool MayWaitFor(AudioClip clip) => Clips.Find(clip.Name) is { Loops: true };
}
