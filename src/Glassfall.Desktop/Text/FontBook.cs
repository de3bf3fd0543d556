using SkiaSharp;

namespace Glassfall.Desktop.Text;

/// <summary>The faces the game writes with; Japanese and Chinese draw the same characters differently, so each has its own.</summary>
public enum FontFace
{
    /// <summary>Latin, Greek and Cyrillic.</summary>
    Sans,
    Arabic,
    Japanese,
    Chinese,
}

/// <summary>
/// The shipped Noto subsets (Fonts/ beside the program), loaded once. Typefaces are immutable and shared by
/// every shaper and rasteriser in the process.
/// </summary>
public static class FontBook
{
    private static readonly Lazy<SKTypeface[]> Faces = new(Load, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The folder the fonts are read from: Fonts/ next to the program.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Fonts");

    public static string FileName(FontFace face, bool bold) => (face, bold) switch
    {
        (FontFace.Sans, false) => "NotoSans-Regular.ttf",
        (FontFace.Sans, true) => "NotoSans-Bold.ttf",
        (FontFace.Arabic, false) => "NotoSansArabic-Regular.ttf",
        (FontFace.Arabic, true) => "NotoSansArabic-Bold.ttf",
        (FontFace.Japanese, false) => "NotoSansCJKjp-Regular.otf",
        (FontFace.Japanese, true) => "NotoSansCJKjp-Bold.otf",
        (FontFace.Chinese, false) => "NotoSansCJKsc-Regular.otf",
        (FontFace.Chinese, true) => "NotoSansCJKsc-Bold.otf",
        _ => throw new ArgumentOutOfRangeException(nameof(face)),
    };

    public static SKTypeface Typeface(FontFace face, bool bold) => Faces.Value[Index(face, bold)];

    /// <summary>The face has a glyph for the character (a UTF-32 code point).</summary>
    public static bool Covers(FontFace face, int codePoint) => Typeface(face, false).ContainsGlyph(codePoint);

    internal static int Index(FontFace face, bool bold) => (int)face * 2 + (bold ? 1 : 0);

    private static SKTypeface[] Load()
    {
        var faces = new SKTypeface[8];
        foreach (var face in Enum.GetValues<FontFace>())
        {
            foreach (var bold in new[] { false, true })
            {
                var file = Path.Combine(Folder, FileName(face, bold));
                // A missing font is a broken install, not something to draw around: say which file.
                if (!File.Exists(file)) throw new FileNotFoundException($"The font {file} is missing; the program's Fonts folder is incomplete.", file);
                faces[Index(face, bold)] = SKTypeface.FromFile(file)
                                           ?? throw new InvalidDataException($"The font {file} cannot be read.");
            }
        }
        return faces;
    }
}
