using System.Diagnostics;

namespace Glassfall.Tests.TestSupport;

/// <summary>Named pipes for the tests of files that are not files, and a bound on anything that might block on one.</summary>
public static class SpecialFiles
{
    /// <summary>Long enough for a loaded machine, short enough that a blocked open fails the test instead of hanging it.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>Makes a named pipe at the path with the system's mkfifo (Linux and macOS only).</summary>
    public static void MakeFifo(string path)
    {
        var start = new ProcessStartInfo("/usr/bin/mkfifo") { UseShellExecute = false };
        start.ArgumentList.Add(path);
        using var p = Process.Start(start)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Runs <paramref name="work"/> off the test's thread; fails if it has not finished within <see cref="Patience"/>,
    /// which is what an open of a pipe with nobody at the other end does.</summary>
    public static T Bounded<T>(Func<T> work)
    {
        var task = Task.Run(work);
        Assert.True(task.Wait(Patience), "blocked: something opened a pipe");
        return task.Result;
    }
}
