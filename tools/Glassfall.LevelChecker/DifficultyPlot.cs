/*
 * Builds an SVG chart as text, with two lines over one shared pair of axes. Svg fixes the last
 * level of the axis first, then writes the background, grid and labels, the two series and the
 * legend, in that order because later SVG elements paint over earlier ones. Grid, labels and
 * points take their positions from Place, so they stay aligned when the size or margins change.
 * Numbers are formatted with the invariant culture, because a decimal comma would break the
 * coordinates.
 */
using System.Globalization;
using System.Security;
using System.Text;

namespace Glassfall.LevelChecker;

/// <summary>
/// A small SVG of the difficulty against the level number: the share of sampled first throws that break a
/// bottle, and the share that win, one point per level. Drawn by hand, so the docs need no plotting library.
/// </summary>
public static class DifficultyPlot
{
    public const float Width = 720, Height = 300;
    /// <summary>
    /// The margins leave a plot area of 656 by 226, from (48, 34) to (704, 260); the legend sits in
    /// the top margin.
    /// </summary>
    private const float Left = 48, Right = 16, Top = 34, Bottom = 40;

    public const string BreakColour = "#d9822b";
    public const string WinColour = "#2b7bd9";

    /// <summary>Where a level's share lands in the picture.</summary>
    public static (float X, float Y) Place(int level, double share, int lastLevel)
    {
        // At least 1, so an axis with a single level does not divide by zero. With lastLevel 11,
        // level 6 and share 0.75, x = 48 + 656 * 5 / 10 = 376 and y = 34 + 226 * 0.25 = 90.5; y
        // grows downwards in SVG, hence 1 - share.
        var span = Math.Max(1, lastLevel - 1);
        var x = Left + (Width - Left - Right) * (level - 1) / span;
        var y = Top + (Height - Top - Bottom) * (float)(1 - Math.Clamp(share, 0, 1));
        return (x, y);
    }

    public static string Svg(IReadOnlyList<LevelSolution> levels)
    {
        // The axis covers at least one page, and Max would throw on an empty list. The highest
        // level number counts, not the number of levels, so gaps in the list do no harm.
        var last = Math.Max(LevelTable.PageSize, levels.Count == 0 ? 1 : levels.Max(l => l.Level));
        var svg = new StringBuilder();
        void Add(FormattableString s) => svg.Append(s.ToString(CultureInfo.InvariantCulture)).Append('\n');
        Add($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Width}\" height=\"{Height}\" viewBox=\"0 0 {Width} {Height}\" font-family=\"sans-serif\" font-size=\"11\">");
        // Add takes a FormattableString, so even text without values needs the $ sign.
        Add($"<title>Difficulty by level</title>");
        Add($"<rect width=\"{Width}\" height=\"{Height}\" fill=\"#ffffff\"/>");

        // Horizontal lines every quarter, labelled in percent.
        for (var q = 0; q <= 4; q++)
        {
            var (_, y) = Place(1, q / 4.0, last);
            Add($"<line x1=\"{Left}\" y1=\"{y:0.#}\" x2=\"{Width - Right}\" y2=\"{y:0.#}\" stroke=\"#dddddd\"/>");
            Add($"<text x=\"{Left - 6}\" y=\"{y + 4:0.#}\" text-anchor=\"end\" fill=\"#555555\">{q * 25}%</text>");
        }
        // Level numbers along the bottom: each page's first level, or every fifth on a single page.
        var tick = last <= LevelTable.PageSize ? 1 : LevelTable.PageSize;
        for (var n = 1; n <= last; n += tick)
        {
            var (x, _) = Place(n, 0, last);
            Add($"<text x=\"{x:0.#}\" y=\"{Height - Bottom + 16}\" text-anchor=\"middle\" fill=\"#555555\">{n}</text>");
        }
        Add($"<text x=\"{(Left + Width - Right) / 2:0.#}\" y=\"{Height - 6}\" text-anchor=\"middle\" fill=\"#333333\">level</text>");

        Series(svg, levels, last, l => l.BreakShare, BreakColour);
        Series(svg, levels, last, l => l.WinShare, WinColour);

        Add($"<circle cx=\"{Left + 10}\" cy=\"16\" r=\"4\" fill=\"{BreakColour}\"/>");
        Add($"<text x=\"{Left + 20}\" y=\"20\" fill=\"#333333\">{Escape("first throws that break a bottle")}</text>");
        Add($"<circle cx=\"{Left + 230}\" cy=\"16\" r=\"4\" fill=\"{WinColour}\"/>");
        Add($"<text x=\"{Left + 240}\" y=\"20\" fill=\"#333333\">{Escape("first throws that win")}</text>");
        svg.Append("</svg>\n");
        return svg.ToString();
    }

    private static void Series(StringBuilder svg, IReadOnlyList<LevelSolution> levels, int last, Func<LevelSolution, double> share, string colour)
    {
        // A polyline joins its points in the order given, so they are sorted by level first.
        var points = levels.OrderBy(l => l.Level).Select(l => (l.Level, Place(l.Level, share(l), last))).ToList();
        if (points.Count == 0) return;
        var path = string.Join(" ", points.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Item2.X:0.#},{p.Item2.Y:0.#}")));
        svg.Append(CultureInfo.InvariantCulture, $"<polyline points=\"{path}\" fill=\"none\" stroke=\"{colour}\" stroke-width=\"1.5\"/>\n");
        foreach (var (level, (x, y)) in points)
        {
            svg.Append(CultureInfo.InvariantCulture, $"<circle cx=\"{x:0.#}\" cy=\"{y:0.#}\" r=\"3\" fill=\"{colour}\"><title>level {level}</title></circle>\n");
        }
    }

    private static string Escape(string s) => SecurityElement.Escape(s);
}
