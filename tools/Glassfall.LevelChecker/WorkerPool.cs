using System.Diagnostics;
using System.Text;

namespace Glassfall.LevelChecker;

/// <summary>How to start one worker: a program and the arguments that come before the worker's own.</summary>
public sealed record WorkerLaunch(string FileName, IReadOnlyList<string> Arguments)
{
    /// <summary>This checker started again with the worker verb, whether it runs as its own program or
    /// through <c>dotnet</c>.</summary>
    public static WorkerLaunch Self()
    {
        var dll = typeof(Worker).Assembly.Location;
        var host = Environment.ProcessPath;
        if (host != null && Path.GetFileNameWithoutExtension(host).Equals("Glassfall.LevelChecker", StringComparison.OrdinalIgnoreCase))
            return new WorkerLaunch(host, ["--worker"]);
        // Started from another program (a test): the checker's own launcher beside its assembly, or the runtime.
        var launcher = Path.ChangeExtension(dll, OperatingSystem.IsWindows() ? ".exe" : null);
        if (File.Exists(launcher)) return new WorkerLaunch(launcher, ["--worker"]);
        var runtime = host != null && Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? host : "dotnet";
        return new WorkerLaunch(runtime, [dll, "--worker"]);
    }
}

/// <summary>
/// A set of worker processes that run plays (or prove levels) side by side. The answers come back in the order of the plays,
/// whatever worker ran each, so what the solver decides from them does not depend on the number of workers.
/// </summary>
public sealed class WorkerPool : IDisposable
{
    public const int MaxJobs = 256;

    private readonly List<WorkerProcess> _workers = new();

    public WorkerPool(int jobs, string? levelFolder = null, WorkerLaunch? launch = null)
    {
        if (jobs is < 1 or > MaxJobs) throw new ArgumentOutOfRangeException(nameof(jobs), jobs, $"jobs must be from 1 to {MaxJobs}");
        launch ??= WorkerLaunch.Self();
        var args = launch.Arguments.ToList();
        if (levelFolder != null) args.AddRange(["--levels", Path.GetFullPath(levelFolder)]);
        try
        {
            for (var i = 0; i < jobs; i++) _workers.Add(new WorkerProcess(launch.FileName, args, i + 1));
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public int Jobs => _workers.Count;

    /// <summary>Plays run so far, for the log.</summary>
    public long PlaysRun { get; private set; }

    /// <summary>Runs every play and returns their results in the same order.</summary>
    public PlayResult[] Run(IReadOnlyList<PlayRequest> plays)
    {
        var results = Ask(plays, (w, play) => w.Ask(WorkerProtocol.EncodeRequest(play), play.Level, WorkerProtocol.DecodeAnswer));
        PlaysRun += plays.Count;
        return results;
    }

    /// <summary>Proves every level and returns each level's problems, in the order of the levels.</summary>
    public IReadOnlyList<string>[] Prove(IReadOnlyList<int> levels) =>
        Ask(levels, (w, level) => w.Ask(WorkerProtocol.EncodeProveRequest(level), level, WorkerProtocol.DecodeProblems));

    /// <summary>Hands the requests out to whichever worker is free and returns the answers in the order of the requests.</summary>
    private TAnswer[] Ask<TRequest, TAnswer>(IReadOnlyList<TRequest> requests, Func<WorkerProcess, TRequest, TAnswer> ask)
    {
        var results = new TAnswer[requests.Count];
        var next = -1;
        Exception? failure = null;
        var threads = _workers.Select(w => new Thread(() =>
        {
            try
            {
                int i;
                while (Volatile.Read(ref failure) == null && (i = Interlocked.Increment(ref next)) < requests.Count)
                {
                    results[i] = ask(w, requests[i]);
                }
            }
            catch (Exception e)
            {
                // Whatever went wrong with this worker is reported by the caller's thread, and the others stop.
                Interlocked.CompareExchange(ref failure, e, null);
            }
        }) { IsBackground = true }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        if (failure != null) throw new WorkerException(failure.Message);
        return results;
    }

    public void Dispose()
    {
        foreach (var w in _workers) w.Dispose();
        _workers.Clear();
    }

    private sealed class WorkerProcess : IDisposable
    {
        private readonly Process _process;
        private readonly int _number;
        private readonly StringBuilder _errors = new();

        public WorkerProcess(string fileName, IEnumerable<string> args, int number)
        {
            _number = number;
            var info = new ProcessStartInfo(fileName)
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                StandardInputEncoding = new UTF8Encoding(false),
                StandardOutputEncoding = Encoding.UTF8,
            };
            foreach (var a in args) info.ArgumentList.Add(a);
            _process = Process.Start(info) ?? throw new WorkerException($"worker {number} did not start ({fileName})");
            _process.ErrorDataReceived += (_, e) =>
            {
                lock (_errors)
                {
                    // Keep the end of what it said: the reason it stopped.
                    if (e.Data != null && _errors.Length < 4000) _errors.AppendLine(e.Data);
                }
            };
            _process.BeginErrorReadLine();
        }

        /// <summary>Sends one request line and reads its answer with <paramref name="decode"/>.</summary>
        public T Ask<T>(string request, int level, Func<string, T> decode)
        {
            try
            {
                _process.StandardInput.WriteLine(request);
                _process.StandardInput.Flush();
            }
            catch (IOException)
            {
                throw Stopped();
            }
            var ok = Worker.ReadBoundedLine(_process.StandardOutput, WorkerProtocol.MaxLine, out var line);
            if (ok == null) throw Stopped();
            if (ok == false) throw new WorkerException($"worker {_number} answered with an overlong line");
            try
            {
                return decode(line);
            }
            catch (WorkerException e)
            {
                throw new WorkerException($"level {level}: {e.Message}");
            }
            catch (FormatException e)
            {
                throw new WorkerException($"worker {_number} answered something else than a result: {e.Message}");
            }
        }

        private WorkerException Stopped()
        {
            _process.WaitForExit(2000);
            string said;
            lock (_errors) said = _errors.ToString().Trim();
            return new WorkerException($"worker {_number} stopped{(said.Length > 0 ? ": " + said : "")}");
        }

        public void Dispose()
        {
            try
            {
                // The end of its input tells the worker to finish.
                _process.StandardInput.Close();
                if (!_process.WaitForExit(5000)) _process.Kill();
            }
            catch (Exception e) when (e is IOException or InvalidOperationException)
            {
            }
            _process.Dispose();
        }
    }
}
