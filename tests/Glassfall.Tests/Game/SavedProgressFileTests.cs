/*
 * Runs the headless game on a data folder whose main save file is damaged and whose backup is
 * good. Each case writes both files, plays half a second of level 1 and reads the stored values
 * from the JSON report. The run must succeed with the backup's values, and the damaged bytes must
 * be kept under another name.
 */
using System.Text.Json;
using Glassfall.Engine.Storage;
using Glassfall.Hosting;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Game;

/// <summary>The game started on a data folder whose saved file is damaged: it starts, from the backup.</summary>
public class SavedProgressFileTests
{
    /// <summary>
    /// The first two cases are valid JSON with a value of the wrong form. The third holds the byte
    /// 0xFE, which never occurs in UTF-8, so it is joined from byte pieces. The fourth escapes half
    /// of a surrogate pair.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "stars as text", """{"level1": "3", "SOUND": 1}"""u8.ToArray() },
        { "the sound switch as a fraction", """{"level1": 3, "SOUND": 1.0}"""u8.ToArray() },
        { "a stray byte", [.. "{\"level1\": 3, \"SOUND\": 1, \""u8, 0xFE, .. "\": 1}"u8] },
        { "a lone surrogate", """{"level1": 3, "SOUND": 1, "RATED": "\ud800"}"""u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void The_headless_runner_starts_from_the_backup_and_keeps_the_damaged_file(string what, byte[] damaged)
    {
        var dir = LevelSession.NewDataDir();
        try
        {
            var data = Path.Combine(dir, "data");
            var main = Path.Combine(data, KeyValueStore.FileName);
            Directory.CreateDirectory(data);
            // Level 1 has 2 stars here but 3 in the damaged files, and level 2 appears only here,
            // so the values checked below can come only from the backup.
            File.WriteAllText(main + ".bak", """{"level1": 2, "level2": 1, "SOUND": 0}""");
            File.WriteAllBytes(main, damaged);
            var report = Path.Combine(dir, "report.json");

            var code = HeadlessRunner.Run(new RunOptions { Level = 1, Seconds = 0.5f, DataDir = data, ReportFile = report, Headless = true }, new StringWriter());

            Assert.True(code == 0, what);
            var store = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("store");
            Assert.Equal(2, store.GetProperty("level1").GetInt32());
            Assert.Equal(1, store.GetProperty("level2").GetInt32());
            // Compared byte for byte: the file must be set aside as it was, not rewritten.
            Assert.Equal(damaged, File.ReadAllBytes(main + KeyValueStore.DamagedSuffix));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
