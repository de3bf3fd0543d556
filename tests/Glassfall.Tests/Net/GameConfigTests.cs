/*
 * Checks how GameConfig turns JSON text into ad timing and retry settings, copies them into the
 * static Global members, and refuses unsuitable text with a GameConfigException. Fixed examples
 * cover exact names, missing members and the reason given for each refusal, while CsCheck
 * generators try random text and random valid settings. The tests that call CopyToGlobal change
 * shared static state, so they reset it before and after. The last test pins the values in the
 * content root's own file.
 */
using CsCheck;
using Glassfall.Ads;
using Glassfall.Hosting;
using Glassfall.Play;

namespace Glassfall.Tests.Net;

public class GameConfigTests
{
    [Fact]
    public void A_full_file_sets_every_member_and_copies_them_into_the_shared_state()
    {
        ProcessState.ResetProcessState();
        // The four gaps differ from one another, as do the four retry counts, so a member copied
        // into the wrong place would show. The nested "other" member must be skipped without an
        // error.
        var config = GameConfig.Parse("""
            { "adGap1": 61, "adGap2": 52, "adGap3": 43, "adGap4": 34, "LoadWait": 5,
              "retryCount1": 1, "retryCount2": 2, "retryCount3": 4, "retryCount4": 5, "backFillAds": false, "other": [1, {"x": "y"}] }
            """);

        config.CopyToGlobal();

        Assert.Equal((61f, 52f, 43f, 34f, 5f), (Global.AdGap1, Global.AdGap2, Global.AdGap3, Global.AdGap4, Global.LoadWait));
        Assert.Equal((1, 2, 4, 5), (Global.retryCount1, Global.retryCount2, Global.retryCount3, Global.retryCount4));
        Assert.False(Global.backFillAds);
        ProcessState.ResetProcessState();
    }

    [Fact]
    public void A_file_that_sets_only_the_first_gap_zeroes_the_rest_when_applied()
    {
        ProcessState.ResetProcessState();

        GameConfig.Parse("""{"adGap1": 30}""").CopyToGlobal();

        Assert.Equal(30f, Global.AdGap1);
        // Members missing from the text are parsed as 0 or false, and the copy writes them too, so
        // applying a partial file does not keep the earlier values.
        Assert.Equal((0f, 0f, 0f, 0f), (Global.AdGap2, Global.AdGap3, Global.AdGap4, Global.LoadWait));
        Assert.Equal((0, 0, 0, 0), (Global.retryCount1, Global.retryCount2, Global.retryCount3, Global.retryCount4));
        Assert.False(Global.backFillAds);
        ProcessState.ResetProcessState();
    }

    [Fact]
    public void Names_are_matched_exactly_so_a_differently_cased_member_is_ignored()
    {
        // Only "LoadWait" has the exact spelling, so it yields 4 and not the 3 of "loadWait", and
        // the 99 under "AdGap1" leaves adGap1 at 0.
        var config = GameConfig.Parse("""{"AdGap1": 99, "loadWait": 3, "LoadWait": 4, "BackFillAds": true}""");
        Assert.Equal(0, config.adGap1);
        Assert.Equal(4, config.LoadWait);
        Assert.False(config.backFillAds);
    }

    /// <summary>
    /// Numbers must be written as plain integers: 1e3 is refused although it equals 1000, and
    /// 99999999999 does not fit an int and is reported as a wrong type. Values of the right type
    /// but out of range are named together with their value.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("   ", "empty")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("null", "not a JSON object")]
    [InlineData("\"adGap1\"", "not a JSON object")]
    [InlineData("<html>502 Bad Gateway</html>", "not a JSON object")]
    [InlineData("{\"adGap1\": 60", "not valid JSON")]
    [InlineData("{\"adGap1\": \"60\"}", "wrong type")]
    [InlineData("{\"adGap1\": 60.5}", "wrong type")]
    [InlineData("{\"adGap1\": 1e3}", "wrong type")]
    [InlineData("{\"adGap1\": null}", "wrong type")]
    [InlineData("{\"adGap1\": 99999999999}", "wrong type")]
    [InlineData("{\"backFillAds\": 1}", "wrong type")]
    [InlineData("{\"backFillAds\": \"true\"}", "wrong type")]
    [InlineData("{\"adGap1\": -5}", "adGap1 is -5")]
    [InlineData("{\"LoadWait\": 2000000}", "LoadWait is 2000000")]
    [InlineData("{\"retryCount3\": 5000}", "retryCount3 is 5000")]
    [InlineData("{\"a\":[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]}", "not valid JSON")]
    public void What_is_not_a_sane_configuration_object_is_refused_with_its_reason(string text, string reason)
    {
        var e = Assert.Throws<GameConfigException>(() => GameConfig.Parse(text));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_huge_text_is_refused_before_it_is_read()
    {
        // The trailing comma would be a syntax error if the text were parsed, so the "longer than"
        // message shows that the length is checked first.
        var text = "{\"adGap1\": 1," + new string(' ', GameConfig.MaxChars) + "}";
        Assert.Contains("longer than", Assert.Throws<GameConfigException>(() => GameConfig.Parse(text)).Message);
    }

    /// <summary>
    /// The last two names are deliberate misses: an unknown member and one that differs from adGap1
    /// only in case.
    /// </summary>
    private static readonly string[] Names =
        ["adGap1", "adGap2", "adGap3", "adGap4", "LoadWait", "retryCount1", "retryCount2", "retryCount3", "retryCount4", "backFillAds", "other", "AdGap1"];

    /// <summary>
    /// Mixes values a member can accept with wrong types, out-of-range numbers and literals such as
    /// 01 and NaN that are not JSON at all.
    /// </summary>
    private static readonly Gen<string> JsonValue = Gen.OneOf(
        Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Int[0, GameConfig.MaxSeconds].Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Double.Select(d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Bool.Select(b => b ? "true" : "false"),
        Gen.String.Select(s => System.Text.Json.JsonSerializer.Serialize(s)),
        Gen.OneOf("null", "[]", "{}", "[1,\"a\"]", "{\"adGap1\":1}", "1e400", "-0", "01", "NaN"));

    /// <summary>Objects of the configuration's members with values of any type, some of them cut short.</summary>
    private static readonly Gen<string> ConfigLike =
        Gen.Select(Gen.OneOf(Names), JsonValue, (n, v) => $"\"{n}\": {v}").Array[0, 12]
            .Select(members => "{" + string.Join(",", members) + "}")
            .SelectMany(text => Gen.Int[0, text.Length].Select(cut => (text, cut)))
            .Select(p => p.cut % 4 == 0 ? p.text[..p.cut] : p.text);

    [Fact]
    public void Any_text_is_read_or_refused_with_the_configuration_error_and_nothing_else()
    {
        // A sample passes if the text parses with the checked members in range or if
        // GameConfigException is thrown; any other exception escapes the catch and fails the test.
        // Configuration-like texts are cut when their random cut point is a multiple of 4, so a
        // cut of 8 keeps the first eight characters and a cut of 9 keeps the whole text.
        Gen.OneOf(Gen.String, ConfigLike).Sample(text =>
        {
            try
            {
                var config = GameConfig.Parse(text);
                Assert.InRange(config.adGap1, 0, GameConfig.MaxSeconds);
                Assert.InRange(config.retryCount4, 0, GameConfig.MaxRetries);
            }
            catch (GameConfigException)
            {
            }
        }, iter: 20_000);
    }

    [Fact]
    public void Any_configuration_written_out_reads_back_the_same()
    {
        var seconds = Gen.Int[0, GameConfig.MaxSeconds];
        var retries = Gen.Int[0, GameConfig.MaxRetries];
        Gen.Select(seconds.Array[5], retries.Array[4], Gen.Bool).Sample((s, r, fill) =>
        {
            // The doubled braces mark interpolation and single ones are literal JSON. The bool is
            // spelled out by hand because C# would print True, which JSON does not accept. The
            // fifth number of s is LoadWait.
            var text = $$"""
                {"adGap1":{{s[0]}},"adGap2":{{s[1]}},"adGap3":{{s[2]}},"adGap4":{{s[3]}},"LoadWait":{{s[4]}},
                 "retryCount1":{{r[0]}},"retryCount2":{{r[1]}},"retryCount3":{{r[2]}},"retryCount4":{{r[3]}},"backFillAds":{{(fill ? "true" : "false")}}}
                """;
            var c = GameConfig.Parse(text);
            Assert.Equal(s, new[] { c.adGap1, c.adGap2, c.adGap3, c.adGap4, c.LoadWait });
            Assert.Equal(r, new[] { c.retryCount1, c.retryCount2, c.retryCount3, c.retryCount4 });
            Assert.Equal(fill, c.backFillAds);
        });
    }

    [Fact]
    public void The_file_our_content_server_ships_is_the_normal_configuration()
    {
        // This reads the real file from the content root, so an intended change to its values has
        // to be made here as well.
        var c = GameConfig.Parse(File.ReadAllText(Path.Combine(LoopbackServer.ContentRoot, "tumblevaxConfig.json")));
        Assert.Equal((60, 55, 50, 50, 7), (c.adGap1, c.adGap2, c.adGap3, c.adGap4, c.LoadWait));
        Assert.Equal((3, 3, 3, 3), (c.retryCount1, c.retryCount2, c.retryCount3, c.retryCount4));
        Assert.True(c.backFillAds);
    }
}
