using SkiaSharp;

namespace Glassfall.Desktop.Text;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// What a text texture is made from, and its key in the caches: the string, the pixel size it is rasterised
/// at, the weight, the width it wraps at (0: never), the line spacing, how lines align to each other, and the
/// face for kana and Han. Colour is not part of it: glyphs are white and tinted when drawn.
/// </summary>
public sealed record TextBlock(string Text, int PixelSize, bool Bold, int WrapWidth, float LineSpacing, TextAlign Align, FontFace CjkFace);

/// <summary>One laid-out line: its glyph runs, where its left edge and baseline sit in the block.</summary>
public sealed record LaidLine(ShapedLine Shaped, float X, float Baseline)
{
    public float Width => Shaped.Width;
}

/// <summary>
/// A block of text laid out in pixels (origin at the block's top left, y down): lines split at "\n", wrapped
/// at spaces (and between CJK characters) to the wrap width, each aligned within the block's width. The first
/// line's top is the font's ascent below the block's top; each next line is a line height times the spacing
/// lower. The texture leaves <see cref="Pad"/> pixels round the block for ink that reaches past the advances.
/// </summary>
public sealed class TextLayout
{
    private TextLayout(TextBlock block, IReadOnlyList<LaidLine> lines, float width, float height, float ascent, float descent, float lineHeight)
    {
        Block = block;
        Lines = lines;
        Width = width;
        Height = height;
        Ascent = ascent;
        Descent = descent;
        LineHeight = lineHeight;
        Pad = (int)MathF.Ceiling(block.PixelSize * 0.25f) + 1;
    }

    public TextBlock Block { get; }

    public IReadOnlyList<LaidLine> Lines { get; }

    /// <summary>The widest line.</summary>
    public float Width { get; }

    /// <summary>From the first line's top (ascent above its baseline) to the last line's descent.</summary>
    public float Height { get; }

    public float Ascent { get; }

    public float Descent { get; }

    /// <summary>The distance between baselines before the line spacing is applied.</summary>
    public float LineHeight { get; }

    public int Pad { get; }

    public int TextureWidth => Math.Max(1, (int)MathF.Ceiling(Width) + 2 * Pad);

    public int TextureHeight => Math.Max(1, (int)MathF.Ceiling(Height) + 2 * Pad);

    public static TextLayout Create(TextBlock block, TextShaper shaper)
    {
        var size = Math.Max(1, block.PixelSize);
        var lines = new List<ShapedLine>();
        foreach (var paragraph in block.Text.Replace("\r\n", "\n").Split('\n'))
        {
            Wrap(paragraph, size, block, shaper, lines);
        }

        // One line height for the whole block, from every face it uses, so lines sit evenly.
        var used = new HashSet<(FontFace, bool)> { (FontFace.Sans, block.Bold) };
        foreach (var line in lines)
        {
            foreach (var run in line.Runs) used.Add((run.Face, run.Bold));
        }
        float ascent = 0, descent = 0, leading = 0;
        foreach (var (face, bold) in used)
        {
            using var font = TextShaper.Font(face, bold, size);
            font.GetFontMetrics(out var m);
            ascent = Math.Max(ascent, -m.Ascent);
            descent = Math.Max(descent, m.Descent);
            leading = Math.Max(leading, m.Leading);
        }
        var lineHeight = ascent + descent + leading;
        var step = lineHeight * block.LineSpacing;
        var width = lines.Count == 0 ? 0f : lines.Max(l => l.Width);
        var laid = new List<LaidLine>(lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            var x = block.Align switch
            {
                TextAlign.Left => 0f,
                TextAlign.Center => (width - lines[i].Width) / 2f,
                _ => width - lines[i].Width,
            };
            laid.Add(new LaidLine(lines[i], x, ascent + i * step));
        }
        var height = lines.Count == 0 ? 0f : ascent + descent + (lines.Count - 1) * step;
        return new TextLayout(block, laid, width, Math.Max(height, 0f), ascent, descent, lineHeight);
    }

    /// <summary>Breaks one paragraph into lines no wider than the wrap width, where a word allows it.</summary>
    private static void Wrap(string paragraph, float size, TextBlock block, TextShaper shaper, List<ShapedLine> lines)
    {
        // Spaces a paragraph ends with are kept, as they place a centred line; the spaces at a wrap are not.
        ShapedLine Shape(string s) => shaper.Shape(s, size, block.Bold, block.CjkFace);
        ShapedLine ShapeTrimmed(string s) => Shape(s.TrimEnd(' '));

        var whole = Shape(paragraph);
        if (block.WrapWidth <= 0 || whole.Width <= block.WrapWidth + 0.5f)
        {
            lines.Add(whole);
            return;
        }
        var breaks = BreakOpportunities(paragraph);
        var start = 0;
        while (start < paragraph.Length)
        {
            // The furthest break that still fits; a word longer than the width stands on its own line.
            var end = -1;
            ShapedLine? fitted = null;
            foreach (var b in breaks)
            {
                if (b <= start) continue;
                var candidate = b == paragraph.Length ? Shape(paragraph[start..]) : ShapeTrimmed(paragraph[start..b]);
                if (candidate.Width <= block.WrapWidth + 0.5f || end < 0)
                {
                    end = b;
                    fitted = candidate;
                    if (candidate.Width > block.WrapWidth + 0.5f) break;
                }
                else
                {
                    break;
                }
            }
            if (end < 0)
            {
                end = paragraph.Length;
                fitted = Shape(paragraph[start..]);
            }
            lines.Add(fitted!);
            start = end;
            // The spaces a line broke at belong to no line.
            while (start < paragraph.Length && paragraph[start] == ' ') start++;
        }
    }

    /// <summary>
    /// Indices a line may end at: after a run of spaces and between two CJK characters, unless what follows is
    /// punctuation that must not start a line; and the end.
    /// </summary>
    internal static List<int> BreakOpportunities(string text)
    {
        var breaks = new List<int>();
        for (var i = 1; i < text.Length; i++)
        {
            var prev = text[i - 1];
            var here = text[i];
            if (prev == ' ' && here != ' ')
            {
                if (NoLineStart(here)) continue;
                breaks.Add(i);
            }
            else if (char.IsSurrogate(here) && !char.IsHighSurrogate(here))
            {
                // Never inside a surrogate pair.
            }
            else if (Scripts.IsCjk(prev) && Scripts.IsCjk(here) && !NoLineStart(here) && here != ' ')
            {
                breaks.Add(i);
            }
        }
        breaks.Add(text.Length);
        return breaks;
    }

    /// <summary>Closing punctuation, small kana and the long vowel mark stay with the character before them.</summary>
    private static bool NoLineStart(char c) =>
        "、。，．・：；？！）」』】〉》〕ーぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ々〜～？！，．：；）".Contains(c);

    /// <summary>Every glyph of the block with its font, in block pixels (baseline positions), ready to draw.</summary>
    public IEnumerable<(GlyphRun Run, SKPoint[] Positions)> PlacedRuns()
    {
        foreach (var line in Lines)
        {
            foreach (var run in line.Shaped.Runs)
            {
                var positions = new SKPoint[run.Positions.Length];
                for (var i = 0; i < positions.Length; i++)
                {
                    positions[i] = new SKPoint(line.X + run.X + run.Positions[i].X, line.Baseline + run.Positions[i].Y);
                }
                yield return (run, positions);
            }
        }
    }
}
