/*
 * Checks the Markdown table and the SVG plot that are made from a list of level solutions, without
 * running a solver or a simulation. Sixteen invented solutions, shared by the tests and built by
 * one helper, have counts simple enough that each expected percentage can be worked out by hand.
 * The plot is parsed as XML and read back through its circles, so the tests depend on their fill
 * colours and title texts.
 */
using System.Globalization;
using System.Xml.Linq;
using Glassfall.LevelChecker;

namespace Glassfall.Tests.Tools;

public class LevelTableTests
{
    /// <summary>
    /// Zero throws stands for an unsolved level, which is why it also leaves Play null. With 144
    /// samples, level 16 breaks 6 × 16 = 96, or 67%, and wins 48, or 33%.
    /// </summary>
    private static LevelSolution Found(int level, int throws, int stars, int breaking, int winning) => new()
    {
        Level = level, Balls = 3, Target = 2, Bottles = 3, Throws = throws, Stars = stars,
        Sampled = 144, Breaking = breaking, Winning = winning, Play = throws > 0 ? "# play\n" : null,
    };

    /// <summary>Sixteen levels over two pages; on page one the shares rise with the level, level 2 is unsolved.</summary>
    private static readonly IReadOnlyList<LevelSolution> Levels =
        Enumerable.Range(1, 16).Select(n => n == 2 ? Found(2, 0, 0, 9, 0) : Found(n, n == 16 ? 2 : 1, n == 16 ? 2 : 3, 6 * n, 3 * n)).ToList();

    [Fact]
    public void The_table_has_a_row_per_level_and_the_medians_of_each_page()
    {
        var md = LevelTable.Markdown(Levels, "levels.svg");
        var lines = md.Split('\n');
        Assert.Contains("15 of 16 levels solved; 14 can reach 3 stars.", lines);
        Assert.Contains("![Difficulty by level: the share of first throws that break a bottle and that win](levels.svg)", lines);
        Assert.Contains("| 2 | 3 | 2 of 3 | **no** | – | – | no | 144 | 6% | 0% |", lines);
        Assert.Contains("| 16 | 3 | 2 of 3 | yes | 2 | 2 | no | 144 | 67% | 33% |", lines);
        // Ten cells between eleven bars split into twelve pieces. The page rows also start with a
        // digit but have six cells, so the length keeps them out of the count.
        Assert.Equal(16, lines.Count(l => l.StartsWith("| ", StringComparison.Ordinal) && char.IsDigit(l[2]) && l.Split('|').Length == 12));
        // Page one: the median of 6, 9, 18, ..., 90 out of 144 (level 2 breaks 9) is level 8's 48.
        Assert.Contains("| 1 | 1–15 | 14 of 15 | 14 | 33% | 17% |", lines);
        Assert.Contains("| 2 | 16–30 | 1 of 1 | 0 | 67% | 33% |", lines);
    }

    /// <summary>
    /// The inputs are out of order on purpose: 4, 1, 3, 2 sorts to 1, 2, 3, 4 and gives (2 + 3) / 2
    /// = 2.5. An empty list gives 0 and does not throw.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1.0, 3.0, 2.0 }, 2.0)]
    [InlineData(new[] { 4.0, 1.0, 3.0, 2.0 }, 2.5)]
    [InlineData(new double[0], 0.0)]
    public void The_median_is_the_middle_value_or_the_mean_of_the_middle_two(double[] values, double median)
    {
        Assert.Equal(median, LevelTable.Median(values));
    }

    [Fact]
    public void The_plot_draws_each_level_once_per_share_higher_for_a_larger_share_and_inside_its_frame()
    {
        var svg = XDocument.Parse(DifficultyPlot.Svg(Levels));
        XNamespace ns = "http://www.w3.org/2000/svg";
        // Single throws unless exactly one circle has this colour and title, so a missing or
        // doubled level fails here too.
        float Y(string colour, int level) => float.Parse(svg.Descendants(ns + "circle")
            .Single(c => (string?)c.Attribute("fill") == colour && c.Element(ns + "title")?.Value == $"level {level}")
            .Attribute("cy")!.Value, CultureInfo.InvariantCulture);

        Assert.Equal(16, svg.Descendants(ns + "circle").Count(c => (string?)c.Attribute("fill") == DifficultyPlot.BreakColour && c.Element(ns + "title") != null));
        Assert.Equal(16, svg.Descendants(ns + "circle").Count(c => (string?)c.Attribute("fill") == DifficultyPlot.WinColour && c.Element(ns + "title") != null));
        Assert.Equal(2, svg.Descendants(ns + "polyline").Count());
        // A larger share sits higher (a smaller y), for each series and between them.
        Assert.True(Y(DifficultyPlot.BreakColour, 10) < Y(DifficultyPlot.BreakColour, 3));
        // Level 10 breaks 60 of 144 and wins 30, so its break circle must be the higher one.
        Assert.True(Y(DifficultyPlot.BreakColour, 10) < Y(DifficultyPlot.WinColour, 10));

        // The first and last level with shares 0 and 1 are the extremes of both axes.
        foreach (var (x, y) in new[] { DifficultyPlot.Place(1, 0, 90), DifficultyPlot.Place(90, 1, 90), DifficultyPlot.Place(45, 0.5, 90) })
        {
            Assert.InRange(x, 0, DifficultyPlot.Width);
            Assert.InRange(y, 0, DifficultyPlot.Height);
        }
        Assert.True(DifficultyPlot.Place(90, 0, 90).X > DifficultyPlot.Place(1, 0, 90).X);
    }
}
