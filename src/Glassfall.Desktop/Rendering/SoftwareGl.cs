using System.Runtime.InteropServices;

namespace Glassfall.Desktop.Rendering;

/// <summary>
/// Mesa's software rasteriser (llvmpipe, what a machine without a GPU draws with) starts one raster thread per core
/// unless told otherwise. The game's frames are small jobs: past a few threads the extra ones only wait on each
/// other, and on a machine of many cores they cost more CPU than they save (measured at 1280x720 in play: 1.39
/// CPU-seconds a second with fifteen threads, 1.07 with four, both at 60 frames a second). So the window asks for
/// <see cref="RasterThreads"/> unless the user has said how many. Hardware drivers never read the setting.
/// </summary>
public static class SoftwareGl
{
    public const string ThreadsVariable = "LP_NUM_THREADS";

    public const int RasterThreads = 4;

    [DllImport("libc", EntryPoint = "setenv", SetLastError = true)]
    private static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>Sets the raster threads for the GL library the window is about to load, where the user has not.</summary>
    /// <returns>The value now set, or null when the user's own stands or the system has no such setting.</returns>
    public static string? LimitRasterThreads(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(env(ThreadsVariable))) return null;
        var value = Math.Min(RasterThreads, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            // The GL library reads the process's own environment, which the runtime's copy does not reach.
            if (SetEnv(ThreadsVariable, value, 0) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        Environment.SetEnvironmentVariable(ThreadsVariable, value);
        return value;
    }
}
