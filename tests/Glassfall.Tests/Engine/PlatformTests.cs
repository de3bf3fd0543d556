/*
 * Checks the platform services: the analytics file, the log and the choice of device language. The
 * analytics tests send events and then read back both the in-memory list and the JSON lines on
 * disk, including how the file is rotated and what happens when it cannot take an event. The log
 * tests compare stored lines with their echoed text. The language tests pass in a lookup function
 * in place of the real environment, so they do not depend on the machine's locale variables.
 */
using System.Globalization;
using System.Text.Json;
using Glassfall.Engine.Platform;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Engine;

public class PlatformTests
{
    [Fact]
    public void Analytics_events_are_appended_as_one_json_line_each()
    {
        using var t = new TestEngine(withDataFolder: true);
        var analytics = t.Engine.Analytics;

        analytics.CustomEvent("level_won", new Dictionary<string, object> { ["level"] = 12, ["stars"] = 3, ["mode"] = "classic" });
        // The value holds a quote and a line break. Unless both are escaped, this one event would
        // spread over two lines and the count of three below would fail.
        analytics.CustomEvent("ad_shown", new Dictionary<string, object> { ["network"] = "b\"quoted\"\nline", ["seconds"] = 2.5f });
        analytics.CustomEvent("quit", new Dictionary<string, object>());

        var file = Path.Combine(t.DataFolder!, "analytics.jsonl");
        var lines = File.ReadAllLines(file);
        Assert.Equal(3, lines.Length);
        using (var first = JsonDocument.Parse(lines[0]))
        {
            Assert.Equal("level_won", first.RootElement.GetProperty("name").GetString());
            var p = first.RootElement.GetProperty("parameters");
            Assert.Equal(12, p.GetProperty("level").GetInt32());
            Assert.Equal("classic", p.GetProperty("mode").GetString());
        }
        using (var second = JsonDocument.Parse(lines[1]))
        {
            var p = second.RootElement.GetProperty("parameters");
            Assert.Equal("b\"quoted\"\nline", p.GetProperty("network").GetString());
            // 2.5 has an exact binary form, so the float comes back as the same double and needs
            // no tolerance.
            Assert.Equal(2.5, p.GetProperty("seconds").GetDouble());
        }
        Assert.Equal(["level_won", "ad_shown", "quit"], analytics.Events.Select(e => e.Name));
    }

    /// <summary>
    /// Covers several number types, booleans, null, text that the serializer escapes (quotes, angle
    /// brackets, ampersand, letters outside ASCII) and collections.
    /// </summary>
    public static TheoryData<object?> ParameterValues => new()
    {
        12, -3L, 2.5f, 0.1, 1.25m, true, false, null, "classic", "b\"quoted\"\nline <&>", "Niveau réussi", "レベル", "\u0645\u0633\u062a\u0648\u0649",
        new[] { 1, 2 }, new Dictionary<string, int> { ["a"] = 1 },
    };

    [Theory]
    [MemberData(nameof(ParameterValues))]
    public void An_event_line_is_written_as_the_json_serializer_writes_it(object? value)
    {
        var parameters = new Dictionary<string, object> { ["LEVEL"] = 7, ["value"] = value!, ["name é"] = "x" };

        // Whole strings are compared, so property order, number format, escaping and the case of
        // keys must all match the serializer. The anonymous type fixes the order: name first, then
        // parameters.
        Assert.Equal(JsonSerializer.Serialize(new { name = "level_won \"1\"", parameters }), Analytics.Line("level_won \"1\"", parameters));
    }

    [Fact]
    public void An_event_the_file_cannot_hold_is_kept_in_memory_and_the_game_goes_on()
    {
        using var t = new TestEngine(withDataFolder: true);
        var analytics = t.Engine.Analytics;

        // JSON has no NaN and the serializer refuses it by default, so this event cannot become a
        // line. It must still show up in Events, and the next event must still reach the file.
        analytics.CustomEvent("odd", new Dictionary<string, object> { ["value"] = float.NaN });
        analytics.CustomEvent("fine", new Dictionary<string, object> { ["value"] = 1 });

        Assert.Equal(["odd", "fine"], analytics.Events.Select(e => e.Name));
        var lines = File.ReadAllLines(Path.Combine(t.DataFolder!, "analytics.jsonl"));
        Assert.Equal("fine", JsonDocument.Parse(lines.Last()).RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void The_analytics_file_keeps_its_last_mebibyte_and_one_older_file_and_a_run_drops_none_of_its_own()
    {
        var folder = LevelSession.NewDataDir();
        try
        {
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, "analytics.jsonl");
            // An earlier run left the file nearly full and an older file of its own.
            File.WriteAllText(file + ".1", "old\n");
            // With its line break the file is 99 bytes short of the limit, so the first event,
            // over 1000 bytes long, no longer fits and the file has to be moved aside.
            File.WriteAllText(file, new string('x', Analytics.MaxFileBytes - 100) + "\n");
            var big = new Dictionary<string, object> { ["pad"] = new string('p', 1000) };

            var run = new Analytics(file);
            // These events come to more than 2,000,000 bytes. Moving the file aside a second time
            // within the run would overwrite the older file, and the x line checked below would be
            // gone.
            for (var i = 0; i < 2000; i++) run.CustomEvent("e" + i, big);

            // The full file became the older one; this run's events are all on the disk, in order.
            Assert.StartsWith("xxx", File.ReadAllText(file + ".1"));
            // The older file comes first to keep the order of sending; Skip(1) passes over the
            // line of x left by the earlier run.
            var names = File.ReadLines(file + ".1").Skip(1).Concat(File.ReadLines(file))
                .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToList();
            Assert.Equal(Enumerable.Range(0, 2000).Select(i => "e" + i), names);

            // The next run starts by keeping the last mebibyte: the older file is now this run's first part.
            var next = new Analytics(file);
            next.CustomEvent("later", big);
            Assert.True(new FileInfo(file).Length <= Analytics.MaxFileBytes);
            Assert.StartsWith("{\"name\":\"e", File.ReadAllText(file + ".1"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_pipe_as_the_analytics_file_is_moved_aside_never_opened()
    {
        // Named pipes that sit in a folder are a Unix feature, so the test ends here on Windows.
        if (OperatingSystem.IsWindows()) return;
        var folder = LevelSession.NewDataDir();
        try
        {
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, "analytics.jsonl");
            SpecialFiles.MakeFifo(file);

            // Opening a pipe can block until someone opens its other end, so the write runs inside
            // Bounded.
            SpecialFiles.Bounded(() =>
            {
                new Analytics(file).CustomEvent("one", new Dictionary<string, object>());
                return 0;
            });

            Assert.Contains("\"one\"", File.ReadAllText(file));
            // The pipe still exists under the new name, and a plain file has taken its place and
            // holds the event.
            Assert.Equal(Glassfall.Engine.Storage.PathKind.Special, Glassfall.Engine.Storage.PathKinds.Of(file + ".damaged"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Analytics_parameters_are_copied_when_the_event_is_sent()
    {
        // Made without a path, so only the in-memory list is in play.
        var analytics = new Analytics();
        var parameters = new Dictionary<string, object> { ["level"] = 1 };
        analytics.CustomEvent("start", parameters);
        parameters["level"] = 2;

        Assert.Equal(1, analytics.Events[0].Parameters["level"]);
    }

    [Fact]
    public void Log_lines_keep_their_level_and_frame_and_echo_with_a_prefix()
    {
        var echo = new StringWriter();
        using var t = TestEngine.InScene();
        t.Engine.Log.Echo = echo;
        t.Step(2);

        t.Engine.Log.Info("started");
        t.Engine.Log.Warning("slow frame");
        t.Step();
        t.Engine.Log.Error("no sound device");

        var lines = t.Engine.Log.Lines.TakeLast(3).ToList();
        // Two steps bring the frame to 2 and a third to 3. The stored text has no prefix; only the
        // echo adds one, and for normal lines it adds nothing.
        Assert.Equal([new LogLine(2, LogLevel.Normal, "started"), new LogLine(2, LogLevel.Warning, "slow frame"), new LogLine(3, LogLevel.Error, "no sound device")], lines);
        Assert.Equal(["started", "warning: slow frame", "error: no sound device"], echo.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
    }

    [Fact]
    public void The_log_keeps_the_newest_lines_up_to_its_capacity()
    {
        var log = new Log(() => 0) { Capacity = 3 };
        for (var i = 0; i < 5; i++) log.Info("line " + i);

        Assert.Equal(["line 2", "line 3", "line 4"], log.Lines.Select(l => l.Text));
    }

    /// <summary>
    /// The first rows cut region, encoding and modifier from LANG: de_DE@euro gives de. The later
    /// ones show that LANGUAGE, LC_ALL and LC_MESSAGES each win over LANG, that LANGUAGE is a list
    /// read from the left, and that empty values and C are passed over, so C:fr gives fr.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "ar_EG.UTF-8", "ar")]
    [InlineData(null, null, null, "ja_JP.UTF-8", "ja")]
    [InlineData(null, null, null, "zh_CN", "zh")]
    [InlineData(null, null, null, "zh_TW.UTF-8", "zh")]
    [InlineData(null, null, null, "de_DE@euro", "de")]
    [InlineData(null, null, null, "fr", "fr")]
    [InlineData("ja:en", null, null, "ar_EG.UTF-8", "ja")]
    [InlineData(null, "es_ES.UTF-8", null, "ar_EG.UTF-8", "es")]
    [InlineData(null, null, "ru_RU.UTF-8", "ar_EG.UTF-8", "ru")]
    [InlineData("", "", "", "pt_BR.UTF-8", "pt")]
    [InlineData("C:fr", null, null, null, "fr")]
    public void The_device_language_comes_from_the_locale_variables(string? language, string? lcAll, string? lcMessages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };

        var culture = SystemLanguage.FromEnvironment(name => env.GetValueOrDefault(name));

        Assert.Equal(expected, culture.TwoLetterISOLanguageName);
    }

    [Theory]
    [InlineData("C")]
    [InlineData("POSIX")]
    [InlineData("C.UTF-8")]
    [InlineData("xx_YY.UTF-8")]
    [InlineData("not a locale")]
    [InlineData(null)]
    public void Without_a_usable_locale_the_ui_culture_is_used(string? lang)
    {
        // Only LANG gets an answer; the other variables read as unset, so nothing else can supply
        // a language before the fallback.
        var culture = SystemLanguage.FromEnvironment(name => name == "LANG" ? lang : null);

        Assert.Equal(CultureInfo.CurrentUICulture, culture);
    }
}
