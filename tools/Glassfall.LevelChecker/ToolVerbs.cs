namespace Glassfall.LevelChecker;

/// <summary>The checker's verbs for the solver, the formatter and the proofs, and the solver's worker.</summary>
public static class ToolVerbs
{
    public const string Usage = SolveCommand.Usage + " | --format FILE|all | --prove [N|all]";

    /// <summary>Runs the verb that <paramref name="argv"/> starts with and returns its exit code, or null when
    /// the verb is not one of these.</summary>
    public static int? Run(IReadOnlyList<string> argv)
    {
        if (argv.Count == 0) return null;
        var rest = argv.Skip(1).ToList();
        return argv[0] switch
        {
            "--solve" => SolveCommand.Run(rest, Console.Out, Console.Error),
            "--format" => FormatCommand.Run(rest, Console.Out, Console.Error),
            "--prove" => ProveCommand.Run(rest, Console.Out, Console.Error),
            "--worker" => Worker.Run(rest, Console.In, Console.Out, Console.Error),
            _ => null,
        };
    }
}
