using System.Diagnostics;

namespace Glassfall.Desktop.Tests;

/// <summary>Starts the built desktop program (copied beside the tests) in a child process.</summary>
public static class DesktopProgram
{
    /// <summary>
    /// Longest a run may take before it counts as hung. It guards against a hang only, never against slowness: a
    /// screenshot or scripted run is on the game's clock, so on a machine whose every core is busy its frames come
    /// slower and it takes many times its game seconds (a few seconds idle, minutes under full load).
    /// </summary>
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(15);

    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Glassfall.Desktop.dll");

    /// <summary>Where the window tests keep their pictures (artifacts/screenshots at the repository's root), made if missing.</summary>
    public static string Screenshots
    {
        get
        {
            var dir = Path.Combine(RepoRoot, "artifacts", "screenshots");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    public static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Glassfall.slnx"))) return dir.FullName;
            }
            throw new InvalidOperationException($"No Glassfall.slnx above {AppContext.BaseDirectory}");
        }
    }

    public sealed record Result(int ExitCode, string Out, string Err);

    public static Result Run(params string[] args) => Run(new Dictionary<string, string>(), args);

    public static Result Run(IReadOnlyDictionary<string, string> environment, params string[] args) =>
        RunDll(Dll, environment, args);

    /// <summary>Starts another program built beside the tests, such as one of the tools.</summary>
    public static Result RunTool(string name, params string[] args) =>
        RunTool(name, new Dictionary<string, string>(), args);

    public static Result RunTool(string name, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        RunDll(Path.Combine(AppContext.BaseDirectory, name + ".dll"), environment, args);

    private static Result RunDll(string dll, IReadOnlyDictionary<string, string> environment, string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet);
        foreach (var (name, value) in environment) start.Environment[name] = value;
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        return RunProgram(start, $"{Path.GetFileNameWithoutExtension(dll)} {string.Join(' ', args)}");
    }

    /// <summary>Runs a program to its end, reading both its outputs as they come so it never blocks on a full pipe;
    /// fails the test, named by <paramref name="what"/>, if it has not ended within <see cref="Limit"/>.</summary>
    public static Result RunProgram(ProcessStartInfo start, string what)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"could not start {what}");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"{what} did not finish within {Limit.TotalSeconds} s.\n{stdout.Result}\n{stderr.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The window tests need an X display; CI runs them under xvfb-run. Without one they fail, saying so.</summary>
    public static void RequireDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.Fail("No DISPLAY is set: the real-window tests need an X server. Run them as "
                        + "xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet test tests/Glassfall.Desktop.Tests");
        }
    }
}
