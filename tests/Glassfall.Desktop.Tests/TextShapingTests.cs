using System.Globalization;
using Glassfall.Desktop.Text;
using Glassfall.Localization;
using SkiaSharp;

namespace Glassfall.Desktop.Tests;

/// <summary>Shaping with the shipped fonts: Arabic joins and runs right to left, each script gets its face, nothing is missing.</summary>
public sealed class TextShapingTests : IDisposable
{
    private const string ArabicLevelFailed = "فشل المستوى";

    private readonly TextShaper _shaper = new();
    private readonly TextRenderer _renderer = new();

    public void Dispose()
    {
        _shaper.Dispose();
        _renderer.Dispose();
    }

    private ShapedLine Shape(string text, FontFace cjk = FontFace.Japanese, bool bold = false) => _shaper.Shape(text, 40, bold, cjk);

    /// <summary>Each letter on its own takes its isolated form; in a word most take joined forms.</summary>
    [Theory]
    [InlineData(ArabicLevelFailed)]
    [InlineData("نجاح المستوى")]
    [InlineData("شاهد الفيديو لتخطي المستوى")]
    [InlineData("هل أنت واثق .. ؟")]
    public void Arabic_letters_join_into_narrower_contextual_forms(string text)
    {
        var word = Shape(text);
        var isolated = text.Where(c => c != ' ').Select(c => Shape(c.ToString())).ToList();

        Assert.All(word.Runs, r => Assert.Equal(FontFace.Arabic, r.Face));
        var joinedGlyphs = word.Runs.SelectMany(r => r.Glyphs).ToHashSet();
        var isolatedGlyphs = isolated.SelectMany(l => l.Runs.SelectMany(r => r.Glyphs)).ToHashSet();
        var contextual = joinedGlyphs.Except(isolatedGlyphs).Count();
        Assert.True(contextual >= text.Count(char.IsLetter) / 3, $"only {contextual} glyphs of '{text}' differ from the isolated forms");
        var spaces = text.Count(c => c == ' ') * Shape(" ").Width;
        Assert.True(word.Width - spaces < isolated.Sum(l => l.Width) * 0.95f,
            $"'{text}' is {word.Width} wide, its isolated letters {isolated.Sum(l => l.Width)}");
    }

    [Fact]
    public void An_arabic_line_reads_right_to_left_its_first_letter_at_the_right()
    {
        var line = Shape(ArabicLevelFailed);

        Assert.True(line.RightToLeft);
        var glyphs = line.Runs.SelectMany(r => r.Clusters.Select((c, i) => (Cluster: c, X: r.X + r.Positions[i].X))).ToList();
        var first = glyphs.Where(g => g.Cluster == 0).Max(g => g.X);
        var last = glyphs.Where(g => g.Cluster == ArabicLevelFailed.Length - 1).Min(g => g.X);
        Assert.True(first > last, $"the first letter is at {first}, the last at {last}");
        // The clusters run down from right to left along the line.
        var byX = glyphs.OrderBy(g => g.X).Select(g => g.Cluster).ToList();
        Assert.Equal(byX.OrderByDescending(c => c), byX);
    }

    /// <summary>The ink of the first word ("فشل", three letters) is the narrow blob on the right; the long second word is on the left.</summary>
    [Fact]
    public void Arabic_ink_puts_the_first_word_at_the_right()
    {
        using var whole = _renderer.Render(Block(ArabicLevelFailed));
        using var first = _renderer.Render(Block("فشل"));
        using var second = _renderer.Render(Block("المستوى"));

        // The widest stretch of empty columns is the space between the words.
        var columns = InkColumns(whole).ToList();
        var split = Enumerable.Range(1, columns.Count - 1).MaxBy(i => columns[i] - columns[i - 1]);
        var leftWidth = columns[split - 1] - columns[0] + 1;
        var rightWidth = columns[^1] - columns[split] + 1;
        var firstWidth = InkSpan(first);
        var secondWidth = InkSpan(second);
        Assert.True(firstWidth < secondWidth, $"'فشل' {firstWidth} px, 'المستوى' {secondWidth} px");
        Assert.InRange(rightWidth, firstWidth - 3, firstWidth + 3);
        Assert.InRange(leftWidth, secondWidth - 3, secondWidth + 3);
    }

    /// <summary>Within a word the letters touch: joined Arabic has no empty column between its first and last letter.</summary>
    [Fact]
    public void A_joined_arabic_word_is_one_unbroken_stroke()
    {
        using var word = _renderer.Render(Block("فشل"));
        Assert.Single(InkBlobs(word, gap: 1));

        // The same letters in their isolated forms stand apart.
        using var apart = _renderer.Render(Block("ف ش ل"));
        Assert.Equal(3, InkBlobs(apart, gap: 1).Count);
    }

    [Theory]
    [InlineData("レベルクリア", "ja-JP", FontFace.Japanese)]
    [InlineData("出口", "ja-JP", FontFace.Japanese)]
    [InlineData("出口", "zh-CN", FontFace.Chinese)]
    [InlineData("等级完成", "zh-CN", FontFace.Chinese)]
    [InlineData("等级完成", "en-US", FontFace.Chinese)] // Han on any other device: the Chinese face
    [InlineData("レベルクリア", "en-US", FontFace.Japanese)] // kana is only ever Japanese
    [InlineData("Уровень очищен", "ru-RU", FontFace.Sans)]
    [InlineData("Seviye tamamlandı", "tr-TR", FontFace.Sans)]
    [InlineData("Poziom wyczyszczone, piłki", "pl-PL", FontFace.Sans)]
    [InlineData("Ελληνικά", "el-GR", FontFace.Sans)]
    [InlineData(ArabicLevelFailed, "ar-EG", FontFace.Arabic)]
    [InlineData(ArabicLevelFailed, "en-US", FontFace.Arabic)]
    public void Each_script_is_written_by_its_own_face(string text, string culture, FontFace face)
    {
        var cjk = Scripts.CjkFaceFor(text, CultureInfo.GetCultureInfo(culture));
        var line = Shape(text, cjk);

        Assert.All(line.Runs, r => Assert.Equal(face, r.Face));
        Assert.DoesNotContain((ushort)0, line.Runs.SelectMany(r => r.Glyphs));
    }

    [Fact]
    public void Mixed_text_switches_faces_and_orders_runs_as_read()
    {
        // Latin first: a left-to-right line with an Arabic word inside, read right to left on its own.
        var mixed = Shape("Level فشل Cleared");
        Assert.False(mixed.RightToLeft);
        var faces = mixed.Runs.Select(r => r.Face).Where((f, i) => i == 0 || f != mixed.Runs[i - 1].Face).ToArray();
        Assert.Equal([FontFace.Sans, FontFace.Arabic, FontFace.Sans], faces);
        Assert.True(mixed.Runs.Single(r => r.Clusters.Contains("Level ".Length)).RightToLeft);

        // Arabic first: the Latin word sits to the left of the Arabic that comes before it.
        var rtl = Shape("فشل Level");
        Assert.True(rtl.RightToLeft);
        var latin = rtl.Runs.Single(r => r.Face == FontFace.Sans && !r.RightToLeft);
        var arabic = rtl.Runs.First(r => r.Face == FontFace.Arabic);
        Assert.True(latin.X < arabic.X, $"Latin at {latin.X}, Arabic at {arabic.X}");

        // A character the Latin face lacks comes from a face that has it.
        var arrows = Shape("Bottles ↓↓");
        Assert.DoesNotContain((ushort)0, arrows.Runs.SelectMany(r => r.Glyphs));
        Assert.Contains(arrows.Runs, r => r.Face == FontFace.Japanese);
    }

    /// <summary>Every character of every message and water hint has a glyph in the face its device language picks.</summary>
    [Fact]
    public void Every_message_in_every_language_has_all_its_glyphs()
    {
        var cultures = new Dictionary<Language, string>
        {
            [Language.English] = "en-US", [Language.French] = "fr-FR", [Language.Arabic] = "ar-EG", [Language.Dutch] = "nl-NL",
            [Language.German] = "de-DE", [Language.Italian] = "it-IT", [Language.Japanese] = "ja-JP", [Language.Polish] = "pl-PL",
            [Language.Portuguese] = "pt-PT", [Language.Russian] = "ru-RU", [Language.Spanish] = "es-ES", [Language.Turkish] = "tr-TR",
            [Language.Chinese] = "zh-CN",
        };
        var missing = new List<string>();
        foreach (var (language, tag) in cultures)
        {
            var texts = Enum.GetValues<Message>().Select(m => MessageTables.Get(m, language))
                .Concat(Enum.GetValues<WaterHintForm>().Select(f => MessageTables.WaterHint(f, language)))
                .Append(Messages.AllLevelsCleared);
            foreach (var text in texts)
            {
                var cjk = Scripts.CjkFaceFor(text, CultureInfo.GetCultureInfo(tag));
                foreach (var bold in new[] { false, true })
                {
                    foreach (var paragraph in text.Split('\n'))
                    {
                        var line = Shape(paragraph, cjk, bold);
                        if (line.Runs.Any(r => r.Glyphs.Contains((ushort)0))) missing.Add($"{language}{(bold ? " bold" : "")}: '{paragraph}'");
                    }
                }
            }
        }
        Assert.True(missing.Count == 0, "glyphs missing in:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Japanese_and_chinese_faces_draw_their_own_forms()
    {
        // The two faces hold the same characters; a few are drawn differently, so the pictures differ.
        using var ja = _renderer.Render(Block("遊び方 余分な", cjk: FontFace.Japanese));
        using var zh = _renderer.Render(Block("遊び方 余分な", cjk: FontFace.Chinese));

        Assert.NotEqual(ja.GetPixelSpan().ToArray(), zh.GetPixelSpan().ToArray());
    }

    [Theory]
    [InlineData("LLL", false, new[] { 0, 0, 0 })]
    [InlineData("RRR", true, new[] { 1, 1, 1 })]
    [InlineData("RNR", true, new[] { 1, 1, 1 })] // a space between Arabic words is Arabic
    [InlineData("LNRNL", false, new[] { 0, 0, 1, 0, 0 })] // an Arabic word inside Latin: the spaces stay Latin
    [InlineData("RNLNR", true, new[] { 1, 1, 2, 1, 1 })] // a Latin word inside Arabic
    [InlineData("RN9", true, new[] { 1, 1, 2 })] // a number in Arabic reads left to right, one level up
    [InlineData("LN9", false, new[] { 0, 0, 0 })]
    [InlineData("LRN9", false, new[] { 0, 1, 1, 2 })] // a number after Arabic is Arabic's, the space between them too
    [InlineData("NNR", true, new[] { 1, 1, 1 })] // leading punctuation takes the line's direction
    [InlineData("RNN", true, new[] { 1, 1, 1 })]
    [InlineData("LRN", false, new[] { 0, 1, 0 })] // trailing punctuation after Arabic in a Latin line is Latin's
    public void Directions_follow_the_letters_around_spaces_and_numbers(string classes, bool rtl, int[] levels)
    {
        var parsed = classes.Select(c => c switch
        {
            'L' => BidiClass.Left,
            'R' => BidiClass.Right,
            '9' => BidiClass.Number,
            _ => BidiClass.Neutral,
        }).ToArray();

        Assert.Equal(levels, TextShaper.Levels(parsed, rtl));
    }

    [Fact]
    public void Runs_are_reordered_by_level_as_read()
    {
        // Logical order: Arabic word A, Latin word L, Arabic word B in an Arabic line reads B L A from the left.
        var runs = new List<(string Run, int Level)> { ("A", 1), ("L", 2), ("B", 1) };
        TextShaper.Reorder(runs);
        Assert.Equal(["B", "L", "A"], runs.Select(r => r.Run));

        // A number inside Arabic inside a Latin line: the number keeps its own order within the Arabic.
        var nested = new List<(string Run, int Level)> { ("x", 0), ("A", 1), ("12", 2), ("B", 1), ("y", 0) };
        TextShaper.Reorder(nested);
        Assert.Equal(["x", "B", "12", "A", "y"], nested.Select(r => r.Run));
    }

    [Theory]
    [InlineData("Need Extra Ball ?", new[] { 5, 11, 16, 17 })]
    [InlineData("ボールが必要", new[] { 2, 3, 4, 5, 6 })] // never before the long vowel mark ー
    [InlineData("ですか？", new[] { 1, 2, 4 })] // never before the full-width question mark
    [InlineData("你确定 .. ？", new[] { 1, 2, 4, 8 })] // not before closing punctuation, even after a space
    public void Lines_may_break_after_spaces_and_between_cjk_characters(string text, int[] breaks)
    {
        Assert.Equal(breaks, TextLayout.BreakOpportunities(text));
    }

    [Fact]
    public void Japanese_without_spaces_wraps_between_characters_to_its_width()
    {
        const string text = "あなたは私たちのゲームを楽しんでいることを願っています。";
        var layout = _renderer.Layout(Block(text, size: 20, wrap: 150, cjk: FontFace.Japanese));

        Assert.True(layout.Lines.Count >= 3, $"{layout.Lines.Count} lines");
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 150.5f, $"'{l.Shaped.Text}' is {l.Width} wide"));
        Assert.Equal(text, string.Concat(layout.Lines.Select(l => l.Shaped.Text)));
        Assert.DoesNotContain(layout.Lines, l => l.Shaped.Text.StartsWith('。'));
    }

    [Fact]
    public void A_paragraphs_own_spaces_count_when_it_is_centred_but_the_spaces_of_a_wrap_do_not()
    {
        // The water hints place their arrows with spaces, before and after.
        var padded = _renderer.Layout(Block("↓↓↓" + new string(' ', 12), align: TextAlign.Center));
        var bare = _renderer.Layout(Block("↓↓↓", align: TextAlign.Center));
        Assert.True(padded.Width > bare.Width + 60, $"{padded.Width} against {bare.Width}");

        var wrapped = _renderer.Layout(Block("Level          Cleared", wrap: 200));
        Assert.Equal(["Level", "Cleared"], wrapped.Lines.Select(l => l.Shaped.Text));
    }

    internal static TextBlock Block(string text, int size = 40, bool bold = false, int wrap = 0, float spacing = 1f,
        TextAlign align = TextAlign.Left, FontFace cjk = FontFace.Japanese) => new(text, size, bold, wrap, spacing, align, cjk);

    internal static IEnumerable<int> InkColumns(SKBitmap bitmap)
    {
        for (var x = 0; x < bitmap.Width; x++)
        {
            for (var y = 0; y < bitmap.Height; y++)
            {
                if (bitmap.GetPixel(x, y).Alpha > 60)
                {
                    yield return x;
                    break;
                }
            }
        }
    }

    /// <summary>Stretches of inked columns separated by more than <paramref name="gap"/> empty ones, left to right.</summary>
    internal static List<(int Left, int Width)> InkBlobs(SKBitmap bitmap, int gap)
    {
        var blobs = new List<(int Left, int Width)>();
        int? start = null, last = null;
        foreach (var x in InkColumns(bitmap))
        {
            if (start == null || x - last!.Value > gap + 1)
            {
                if (start != null) blobs.Add((start.Value, last!.Value - start.Value + 1));
                start = x;
            }
            last = x;
        }
        if (start != null) blobs.Add((start.Value, last!.Value - start.Value + 1));
        return blobs;
    }

    internal static int InkSpan(SKBitmap bitmap)
    {
        var columns = InkColumns(bitmap).ToList();
        return columns.Count == 0 ? 0 : columns[^1] - columns[0] + 1;
    }
}
