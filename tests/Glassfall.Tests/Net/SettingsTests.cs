/*
 * Checks how GameSettings.Load builds the settings from layers: the shipped file, then one in the
 * data folder, then one named on the command line. Each test writes real JSON files with Write
 * into a folder of its own, calls Load, and compares the result with GameSettings.BuiltIn and the
 * lines left in _log. Both halves matter, because a refused file also leaves the built-in values
 * standing and only the log tells that apart from success. The last test ties the shipped file's
 * member names to the README.
 */
using System.Text.Json;
using Glassfall.Ads;
using Glassfall.Engine.Platform;

namespace Glassfall.Tests.Net;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a fresh folder: the constructor
    /// creates it and Dispose removes it with its contents.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "glassfall-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Shared by the Load calls of one test, so an assertion on its lines also covers the calls
    /// before.
    /// </summary>
    private readonly Log _log = new(() => 0);

    public SettingsTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>
    /// Returns the full path so that a test can pass it to Load or look for it in the log line.
    /// </summary>
    private string Write(string name, string text)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The empty log is checked before the values, since a shipped file that was refused could
    /// yield the same values through the fallback.
    /// </summary>
    [Fact]
    public void The_shipped_file_holds_the_built_in_values()
    {
        var settings = GameSettings.Load(_log, dataFolder: null);
        Assert.Empty(_log.Lines);
        Assert.Equal(GameSettings.BuiltIn, settings);
        Assert.Equal(2, settings.FeedUrls.Count);
    }

    /// <summary>
    /// Fill comes from the data folder and seed from the command line, both inside primaryAds.
    /// Finding 0.25 and 77 together shows that nested objects merge member by member; replacing
    /// primaryAds whole would lose the fill.
    /// </summary>
    [Fact]
    public void The_data_folder_then_the_command_line_change_only_the_members_they_name()
    {
        Write(GameSettings.FileName, """{ "configUrl": "http://127.0.0.1:9/tumblevaxConfig.json", "primaryAds": { "fill": 0.25 } }""");
        var explicitFile = Write("mine.json", """{ "primaryAds": { "seed": 77 }, "feedUrls": [], "hintAfterFails": 5 }""");

        var s = GameSettings.Load(_log, _folder, explicitFile);

        Assert.Empty(_log.Lines);
        Assert.Equal("http://127.0.0.1:9/tumblevaxConfig.json", s.ConfigUrl);
        Assert.Equal(0.25, s.PrimaryAds.Fill);
        Assert.Equal(77, s.PrimaryAds.Seed);
        Assert.Equal(5, s.HintAfterFails);
        Assert.Equal(GameSettings.BuiltIn.PrimaryAds.BannerId, s.PrimaryAds.BannerId);
        // An empty list is a value, not an absence: it replaces the two built-in feeds.
        Assert.Empty(s.FeedUrls);
        Assert.Equal(GameSettings.BuiltIn.SecondAds, s.SecondAds);
        Assert.Equal(GameSettings.BuiltIn.StoreWebHost, s.StoreWebHost);
    }

    /// <summary>
    /// Each row is the text of a file and a fragment of the fault Load must log for it. List
    /// positions count from 0, so the number in second place is reported as feedUrls[1], and
    /// members of the advert blocks carry their block's name.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "{ not json", "not valid JSON" },
        { "", "not valid JSON" },
        { "[]", "top level is not a JSON object" },
        { """{ "confgUrl": "http://127.0.0.1/x.json" }""", "unknown member 'confgUrl'" },
        { """{ "configUrl": 5 }""", "configUrl is not a string" },
        { """{ "configUrl": "file:///etc/passwd" }""", "configUrl is not an http or https address" },
        { """{ "configUrl": "127.0.0.1/tumblevaxConfig.json" }""", "configUrl is not an http or https address" },
        { """{ "feedUrls": "http://127.0.0.1/a.json" }""", "feedUrls is not a list" },
        { """{ "feedUrls": ["http://127.0.0.1/a.json", 3] }""", "feedUrls[1] is not a string" },
        { """{ "storeWebHost": "evil.example/x?id=" }""", "storeWebHost is not a host name" },
        { """{ "gamePackageId": "com.example; rm -rf" }""", "gamePackageId is not a package id" },
        { """{ "httpTimeoutSeconds": 0 }""", "httpTimeoutSeconds is 0" },
        { """{ "hintAfterFails": 0 }""", "hintAfterFails is 0" },
        { """{ "hintAfterFails": 2.5 }""", "hintAfterFails is not a whole number" },
        { """{ "primaryAds": { "fill": 1.5 } }""", "primaryAds.fill is 1.5" },
        { """{ "secondAds": { "loadDelaySeconds": -1 } }""", "secondAds.loadDelaySeconds is -1" },
        { """{ "secondAds": { "seed": 2.5 } }""", "secondAds.seed is not a whole number" },
        { """{ "secondAds": { "fill": "high" } }""", "secondAds.fill is not a number" },
        { """{ "secondAds": { "colour": 1 } }""", "secondAds has an unknown member 'colour'" },
        { """{ "primaryAds": [] }""", "primaryAds is not an object" },
    };

    /// <summary>
    /// The data folder is null, so the single log line can only concern the file given by path.
    /// Comparing the whole settings also catches a file that is applied in part before its fault is
    /// found.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_named_in_one_line_with_its_fault_and_changes_nothing(string text, string fault)
    {
        var path = Write("bad.json", text);

        var s = GameSettings.Load(_log, null, path);

        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(path, line.Text);
        Assert.Contains(fault, line.Text);
        Assert.EndsWith("The built-in values are used.", line.Text);
        Assert.Equal(GameSettings.BuiltIn, s);
    }

    /// <summary>
    /// A valid id has at least two parts joined by single dots, each starting with an ASCII letter.
    /// So "com" fails for want of a second part, "com._x" for its first character, and the accented
    /// letter fails although Unicode counts it as a letter.
    /// </summary>
    [Theory]
    [InlineData("com.tumblevax.bottle.game", true)]
    [InlineData("a.b", true)]
    [InlineData("Com_1.x2_", true)]
    [InlineData("com", false)]
    [InlineData("", false)]
    [InlineData(".com.x", false)]
    [InlineData("com.x.", false)]
    [InlineData("com..x", false)]
    [InlineData("1com.x", false)]
    [InlineData("com.1x", false)]
    [InlineData("com._x", false)]
    [InlineData("com.x-y", false)]
    [InlineData("com.\u00e9x", false)]
    [InlineData("com.x y", false)]
    public void A_package_id_is_dotted_names_of_ascii_letters_digits_and_underscores(string id, bool valid)
    {
        Assert.Equal(valid, GameSettings.IsPackageId(id));
    }

    /// <summary>
    /// Each layer is judged on its own: the text "ten" discards the data folder's file, and the 3
    /// from the command line is then laid over the shipped values.
    /// </summary>
    [Fact]
    public void A_bad_data_folder_file_keeps_the_shipped_values_and_a_good_command_line_file_still_applies()
    {
        Write(GameSettings.FileName, """{ "httpTimeoutSeconds": "ten" }""");
        var explicitFile = Write("mine.json", """{ "httpTimeoutSeconds": 3 }""");

        var s = GameSettings.Load(_log, _folder, explicitFile);

        Assert.Contains("httpTimeoutSeconds is not a number", Assert.Single(_log.Lines).Text);
        Assert.Equal(3, s.HttpTimeoutSeconds);
    }

    [Fact]
    public void A_missing_data_folder_file_is_normal_and_a_missing_command_line_file_is_named()
    {
        var missing = Path.Combine(_folder, "nowhere.json");

        Assert.Equal(GameSettings.BuiltIn, GameSettings.Load(_log, _folder));
        Assert.Empty(_log.Lines);
        // The first Load left the log empty, so the one line found afterwards comes from this
        // call's missing path.
        Assert.Equal(GameSettings.BuiltIn, GameSettings.Load(_log, _folder, missing));
        Assert.Contains(missing + " was not used: it does not exist", Assert.Single(_log.Lines).Text);
    }

    [Fact]
    public void A_huge_file_is_refused_unread()
    {
        // The JSON is well formed and its address is a plausible one, so length is the only ground
        // for refusal. The padding is ASCII, which puts the file over MaxChars whether characters
        // or bytes are counted.
        var path = Write("huge.json", "{\"configUrl\": \"http://127.0.0.1/" + new string('a', GameSettings.MaxChars * 4) + "\"}");
        Assert.Equal(GameSettings.BuiltIn, GameSettings.Load(_log, null, path));
        Assert.Contains("longer than", Assert.Single(_log.Lines).Text);
    }

    [Theory]
    [InlineData("device")]
    [InlineData("pipe")]
    public void A_device_or_a_pipe_as_a_settings_file_is_named_in_one_line_and_never_read(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The data folder's file is a link to an endless device, or a pipe nobody writes to.
        var inFolder = Path.Combine(_folder, GameSettings.FileName);
        // Reading /dev/zero never reaches an end, and opening a pipe for reading normally waits
        // for a writer, so Load has to recognise both before it reads.
        if (kind == "device") File.CreateSymbolicLink(inFolder, "/dev/zero");
        else Glassfall.Tests.TestSupport.SpecialFiles.MakeFifo(inFolder);

        // Load runs through Bounded because a regression here would hang rather than fail an
        // assertion.
        var settings = Glassfall.Tests.TestSupport.SpecialFiles.Bounded(() => GameSettings.Load(_log, _folder));

        Assert.Equal(GameSettings.BuiltIn, settings);
        Assert.Contains("not a plain file", Assert.Single(_log.Lines).Text);
    }

    [Fact]
    public void The_readme_lists_every_member_of_the_settings_file()
    {
        // Climbs from the test output to the folder holding the solution; past the root
        // GetDirectoryName gives null, which ends the search with an exception.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Glassfall.slnx"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("No checkout above the tests.");
        var readme = File.ReadAllText(Path.Combine(root, "README.md"));
        using var doc = JsonDocument.Parse(File.ReadAllText(GameSettings.ShippedFile));

        var names = new List<string>();
        // Goes one level down, so primaryAds and its members are both collected. An object nested
        // deeper would need another step here.
        foreach (var m in doc.RootElement.EnumerateObject())
        {
            names.Add(m.Name);
            if (m.Value.ValueKind == JsonValueKind.Object) names.AddRange(m.Value.EnumerateObject().Select(n => n.Name));
        }

        // The backticks make the README show the name as code; a common word such as "fill" in
        // running prose does not count.
        Assert.All(names, n => Assert.Contains($"`{n}`", readme));
    }
}
