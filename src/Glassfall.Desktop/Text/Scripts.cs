using System.Globalization;

namespace Glassfall.Desktop.Text;

/// <summary>How a character steers the direction of its line.</summary>
public enum BidiClass
{
    /// <summary>A letter written left to right.</summary>
    Left,

    /// <summary>A letter written right to left (Arabic, Hebrew).</summary>
    Right,

    /// <summary>A digit: a number reads left to right even inside Arabic.</summary>
    Number,

    /// <summary>A mark that belongs to the character before it.</summary>
    Mark,

    /// <summary>Spaces, punctuation and symbols: they take the direction of their neighbours.</summary>
    Neutral,
}

/// <summary>What the text layout needs to know about characters: their direction, and which face writes them.</summary>
public static class Scripts
{
    public static bool IsArabic(int c) =>
        c is >= 0x0600 and <= 0x06FF or >= 0x0750 and <= 0x077F or >= 0x08A0 and <= 0x08FF
            or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;

    public static bool IsHebrew(int c) => c is >= 0x0590 and <= 0x05FF;

    public static bool IsKana(int c) => c is >= 0x3040 and <= 0x30FF or >= 0x31F0 and <= 0x31FF or >= 0xFF65 and <= 0xFF9F;

    public static bool IsHan(int c) =>
        c is >= 0x4E00 and <= 0x9FFF or >= 0x3400 and <= 0x4DBF or >= 0xF900 and <= 0xFAFF or >= 0x20000 and <= 0x3FFFF;

    /// <summary>Kana, Han, and the CJK punctuation and full-width forms that go with them.</summary>
    public static bool IsCjk(int c) =>
        IsKana(c) || IsHan(c) || c is >= 0x3000 and <= 0x303F or >= 0xFF00 and <= 0xFF64 or >= 0x2E80 and <= 0x2FFF;

    public static BidiClass Classify(int c)
    {
        if (c is >= '0' and <= '9' or >= 0x0660 and <= 0x0669 or >= 0x06F0 and <= 0x06F9) return BidiClass.Number;
        var category = CharUnicodeInfo.GetUnicodeCategory(c);
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) return BidiClass.Mark;
        var letter = category is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter;
        // Arabic punctuation (the question mark ؟, the comma ،) is neutral like any other, so it takes the side of its words.
        if (IsArabic(c) || IsHebrew(c)) return letter ? BidiClass.Right : BidiClass.Neutral;
        return letter || category == UnicodeCategory.SpacingCombiningMark ? BidiClass.Left : BidiClass.Neutral;
    }

    /// <summary>
    /// The face for kana and Han in <paramref name="text"/>: the Japanese face on a Japanese device, the Chinese one
    /// on a Chinese device, and otherwise Japanese only when there is kana (which only Japanese writes).
    /// </summary>
    public static FontFace CjkFaceFor(string text, CultureInfo culture)
    {
        switch (culture.TwoLetterISOLanguageName)
        {
            case "ja":
                return FontFace.Japanese;
            case "zh":
                return FontFace.Chinese;
        }
        foreach (var rune in text.EnumerateRunes())
        {
            if (IsKana(rune.Value)) return FontFace.Japanese;
        }
        return FontFace.Chinese;
    }

    /// <summary>The face a letter belongs to; null for characters that take their neighbours' face (spaces, digits, punctuation).</summary>
    public static FontFace? OwnFace(int c, FontFace cjkFace)
    {
        if (IsArabic(c)) return Classify(c) is BidiClass.Right or BidiClass.Mark ? FontFace.Arabic : null;
        if (IsKana(c) || IsHan(c)) return cjkFace;
        if (IsCjk(c)) return null;
        return Classify(c) is BidiClass.Left or BidiClass.Mark ? FontFace.Sans : null;
    }

    /// <summary>The code points of <paramref name="text"/> with the index of each one's first UTF-16 unit.</summary>
    public static (int[] CodePoints, int[] Starts) Decode(string text)
    {
        var points = new List<int>(text.Length);
        var starts = new List<int>(text.Length);
        var i = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            points.Add(rune.Value);
            starts.Add(i);
            i += rune.Utf16SequenceLength;
        }
        return (points.ToArray(), starts.ToArray());
    }
}
