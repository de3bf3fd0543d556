using System.Globalization;
using System.Text;

namespace Glassfall.LevelChecker;

/// <summary>The solver's findings for every level as a Markdown page, with the difficulty plot beside it.</summary>
public static class LevelTable
{
    /// <summary>Levels on one page of the level grid.</summary>
    public const int PageSize = 15;

    public static string Percent(double share) => (share * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

    /// <param name="plotFile">The plot's file name, linked from the page; none when null.</param>
    public static string Markdown(IReadOnlyList<LevelSolution> levels, string? plotFile)
    {
        var md = new StringBuilder();
        void Line(string s) => md.Append(s).Append('\n');
        Line("# Levels");
        Line("");
        Line("Written by `tools/Glassfall.LevelChecker --solve all --table docs/levels.md`; do not edit by hand.");
        Line("");
        Line("For each level the solver tries a grid of first throws headless and, when none of them wins, goes on from the");
        Line("plays that left the most bottles down, one throw at a time, until the balls run out. The two shares are its");
        Line("difficulty figure: of the first throws of the grid, how many break at least one bottle and how many win.");
        Line("A level can reach 3 stars when it was won with two balls to spare.");
        Line("");
        var solved = levels.Count(l => l.Solved);
        var three = levels.Count(l => l.Stars == 3);
        Line(string.Create(CultureInfo.InvariantCulture, $"{solved} of {levels.Count} levels solved; {three} can reach 3 stars."));
        Line("");
        if (plotFile != null)
        {
            Line($"![Difficulty by level: the share of first throws that break a bottle and that win]({plotFile})");
            Line("");
        }
        Line("| Level | Balls | Target | Solved | Fewest throws | Stars | 3 stars | First throws | Break a bottle | Win |");
        Line("|---:|---:|---:|:---:|---:|---:|:---:|---:|---:|---:|");
        foreach (var l in levels)
        {
            Line(string.Create(CultureInfo.InvariantCulture,
                $"| {l.Level} | {l.Balls} | {l.Target} of {l.Bottles} | {(l.Solved ? "yes" : "**no**")} | {(l.Solved ? l.Throws.ToString(CultureInfo.InvariantCulture) : "–")} " +
                $"| {(l.Solved ? l.Stars.ToString(CultureInfo.InvariantCulture) : "–")} | {(l.Stars == 3 ? "yes" : "no")} | {l.Sampled} | {Percent(l.BreakShare)} | {Percent(l.WinShare)} |"));
        }
        Line("");
        Line("## By page");
        Line("");
        Line("| Page | Levels | Solved | 3 stars | Median share that breaks a bottle | Median share that wins |");
        Line("|---:|---|---:|---:|---:|---:|");
        foreach (var page in levels.GroupBy(l => (l.Level - 1) / PageSize).OrderBy(g => g.Key))
        {
            var first = page.Key * PageSize + 1;
            Line(string.Create(CultureInfo.InvariantCulture,
                $"| {page.Key + 1} | {first}–{first + PageSize - 1} | {page.Count(l => l.Solved)} of {page.Count()} | {page.Count(l => l.Stars == 3)} " +
                $"| {Percent(Median(page.Select(l => l.BreakShare)))} | {Percent(Median(page.Select(l => l.WinShare)))} |"));
        }
        return md.ToString();
    }

    public static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        if (v.Length == 0) return 0;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
