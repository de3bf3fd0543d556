namespace Glassfall.Hosting;

/// <summary>Runs the game without a window at a fixed frame step, as fast as the CPU allows.</summary>
public static class HeadlessRunner
{
    public const float FrameStep = 1f / 60f;

    /// <summary>Runs a headless session and returns the process exit code.</summary>
    public static int Run(RunOptions options, TextWriter output)
    {
        output.WriteLine("headless runner not built yet");
        return 1;
    }
}
