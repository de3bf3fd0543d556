using System.Globalization;
using System.Text;
using CsCheck;
using Glassfall.Engine.Platform;
using Glassfall.Engine.Storage;
using Glassfall.Play;

namespace Glassfall.Tests.Engine;

/// <summary>
/// Whatever lies in the saved file, opening the store never throws: the file is either taken whole, and then
/// what was read is bounded by the file and saves back as it was read, or it is kept aside byte for byte and
/// the backup is read instead.
/// </summary>
public class StorePropertyTests
{
    private static readonly SortedDictionary<string, object> Backup = new(StringComparer.Ordinal) { ["level1"] = 3, ["level2"] = 2 };

    /// <summary>One member of a generated saved copy: its JSON text, and what the store must make of it.</summary>
    private sealed record Member(string Json, string Key, object? Value)
    {
        public bool Fits => Value != null && IsText(Key) && SavedProgress.KindOf(Key) switch
        {
            StoreValueKind.Int => Value is int,
            StoreValueKind.String => Value is string s && IsText(s),
            _ => Value is int || (Value is string s && IsText(s)),
        };

        public override string ToString() => Json;
    }

    private static bool IsText(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
            else if (char.IsSurrogate(s[i])) return false;
        }
        return true;
    }

    // Every character outside plain ASCII letters and digits as a \u escape, so lone surrogates can be written.
    private static string Quote(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (var c in s) sb.Append(char.IsAsciiLetterOrDigit(c) ? c.ToString() : $"\\u{(int)c:x4}");
        return sb.Append('"').ToString();
    }

    private static readonly Gen<string> Keys = Gen.OneOf<string>(
        Gen.OneOf("level1", "level2", "level90", "level01", "SOUND", "RATED", "notes", ""),
        Gen.String[0, 6]);

    /// <summary>A value's JSON text and the value the store must read from it (null: one it cannot take).</summary>
    private static readonly Gen<(string Json, object? Value)> Values = Gen.OneOf<(string, object?)>(
        Gen.Int.Select(i => (i.ToString(CultureInfo.InvariantCulture), (object?)i)),
        Gen.Long.Where(l => l is < int.MinValue or > int.MaxValue).Select(l => (l.ToString(CultureInfo.InvariantCulture), (object?)null)),
        Gen.Double[-1e6, 1e6].Select(d => (d.ToString("0.0###", CultureInfo.InvariantCulture), (object?)null)),
        Gen.OneOf("2e0", "1E2", "-0.0", "1e40", "true", "false", "null", "[]", "[1]", "{}", "{\"a\":1}").Select(t => (t, (object?)null)),
        Gen.String[0, 6].Select(s => (Quote(s), (object?)s)));

    private static readonly Gen<Member> Members = Gen.Select(Keys, Values, (k, v) => new Member(Quote(k) + ": " + v.Json, k, v.Value));

    [Fact]
    public void Any_bytes_in_the_saved_file_load_whole_or_fall_back_to_the_backup()
    {
        var bytes = Gen.OneOf<byte[]>(
            Gen.Byte.Array[0, 64],
            Gen.String[0, 40].Select(Encoding.UTF8.GetBytes),
            // Something close to a saved copy with a few bytes changed, where most of the reader is reached.
            Gen.Select(Members.Array[0, 4], Gen.Int[0, 200].Array[1, 3], Gen.Byte.Array[3],
                (m, at, with) =>
                {
                    var b = Encoding.UTF8.GetBytes("{" + string.Join(",", m.Select(x => x.Json)) + "}");
                    for (var i = 0; i < at.Length && b.Length > 0; i++) b[at[i] % b.Length] = with[i];
                    return b;
                }));

        bytes.Sample(b => OpenAndCheck(b, expected: null), iter: 1000);
    }

    [Fact]
    public void A_generated_saved_copy_is_taken_exactly_when_every_value_fits_its_key()
    {
        var copies = Gen.Select(Members.Array[0, 6], Gen.Bool, Gen.Bool, Gen.OneOf("", " ", "\n  ", "\t"),
            (members, bom, trailingComma, space) =>
            {
                var text = "{" + space + string.Join("," + space, members.Select(m => m.Json))
                           + (trailingComma && members.Length > 0 ? "," : "") + space + "}";
                return (Bytes: (bom ? "\uFEFF" : "") + text, Members: members);
            });

        copies.Sample(c =>
        {
            SortedDictionary<string, object>? expected = null;
            if (c.Members.All(m => m.Fits))
            {
                // A key given twice keeps its last value.
                expected = new SortedDictionary<string, object>(StringComparer.Ordinal);
                foreach (var m in c.Members) expected[m.Key] = m.Value!;
            }
            OpenAndCheck(Encoding.UTF8.GetBytes(c.Bytes), expected ?? Backup);
        }, iter: 1000, print: c => c.Bytes);
    }

    /// <summary>Opens a store on a folder holding these bytes as the saved file and a good backup, and checks
    /// the outcome; <paramref name="expected"/>, when given, is what the store must hold.</summary>
    private static void OpenAndCheck(byte[] bytes, SortedDictionary<string, object>? expected)
    {
        var folder = Directory.CreateTempSubdirectory("glassfall-store-prop-").FullName;
        try
        {
            var main = Path.Combine(folder, KeyValueStore.FileName);
            File.WriteAllText(main + ".bak", "{\"level1\": 3, \"level2\": 2}");
            File.WriteAllBytes(main, bytes);

            var store = new KeyValueStore(folder, new Log(() => 0), SavedProgress.KindOf);
            var read = store.Snapshot();

            if (expected != null) Assert.Equal(expected, read);
            if (File.Exists(main + ".damaged"))
            {
                Assert.Equal(bytes, File.ReadAllBytes(main + ".damaged"));
                Assert.Equal(Backup, read);
                return;
            }
            Assert.Equal(bytes, File.ReadAllBytes(main));
            // Every pair takes at least four bytes ("":0), so what was read is bounded by the file.
            Assert.True(read.Count <= bytes.Length / 4, $"{read.Count} values from {bytes.Length} bytes");
            Assert.All(read.Values, v => Assert.True(v is int or string));

            store.SetString("\u0001probe", "x");
            var again = new KeyValueStore(folder, null, SavedProgress.KindOf).Snapshot();
            Assert.True(again.Remove("\u0001probe"));
            Assert.Equal(read, again);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
