namespace Glassfall.Desktop.Audio;

/// <summary>
/// How smoothly a looping clip's end runs into its start: the jump from the last sample to the first, and
/// the change of slope across that join, each set beside the same figures measured between neighbouring
/// samples everywhere inside the clip. A seam no worse than the clip's own large steps cannot be heard.
/// </summary>
public readonly record struct LoopSeam(int Jump, int SlopeChange, int MedianStep, int LargeStep, int MedianSlopeChange, int LargeSlopeChange)
{
    /// <summary>Share of the inside steps a seam may not exceed; the 99th percentile.</summary>
    public const double LargeQuantile = 0.99;

    public bool IsSmooth => Jump <= LargeStep && SlopeChange <= LargeSlopeChange;

    public static LoopSeam Measure(short[] pcm)
    {
        if (pcm.Length < 4) throw new ArgumentException("a loop needs at least four samples", nameof(pcm));
        var steps = new int[pcm.Length - 1];
        var bends = new int[pcm.Length - 2];
        for (var i = 1; i < pcm.Length; i++) steps[i - 1] = Math.Abs(pcm[i] - pcm[i - 1]);
        for (var i = 2; i < pcm.Length; i++) bends[i - 2] = Math.Abs(pcm[i] - 2 * pcm[i - 1] + pcm[i - 2]);
        var jump = Math.Abs(pcm[0] - pcm[^1]);
        // The slope change at the join, seen from either side of it: (last → first) against both neighbours.
        var bend = Math.Max(Math.Abs(pcm[0] - 2 * pcm[^1] + pcm[^2]), Math.Abs(pcm[1] - 2 * pcm[0] + pcm[^1]));
        Array.Sort(steps);
        Array.Sort(bends);
        return new LoopSeam(jump, bend, steps[steps.Length / 2], steps[(int)(steps.Length * LargeQuantile)],
            bends[bends.Length / 2], bends[(int)(bends.Length * LargeQuantile)]);
    }

    public override string ToString() =>
        $"jump {Jump} (median step {MedianStep}, 99th {LargeStep}); slope change {SlopeChange} (median {MedianSlopeChange}, 99th {LargeSlopeChange})";
}
