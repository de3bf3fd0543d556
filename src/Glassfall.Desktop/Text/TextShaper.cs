using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;
using Buffer = HarfBuzzSharp.Buffer;

namespace Glassfall.Desktop.Text;

/// <summary>
/// Glyphs of one face in one direction, already in visual order (left to right on the line). <see cref="Positions"/>
/// are pen positions from the run's own left edge at the baseline (y down); <see cref="Clusters"/> give, per glyph,
/// the index in the line's text of the first character it draws.
/// </summary>
public sealed record GlyphRun(FontFace Face, bool Bold, bool RightToLeft, ushort[] Glyphs, SKPoint[] Positions, int[] Clusters, float Width)
{
    /// <summary>Where the run's left edge sits on its line.</summary>
    public float X { get; init; }
}

/// <summary>One line of text shaped and ordered for drawing.</summary>
public sealed record ShapedLine(string Text, IReadOnlyList<GlyphRun> Runs, float Width, bool RightToLeft);

/// <summary>
/// Shapes a line with HarfBuzz: splits it into runs of one face and one direction, shapes each run, and orders
/// the runs as the eye reads them. The direction of a line is that of its first letter; spaces and punctuation
/// take the direction of the letters around them, and numbers read left to right inside Arabic. Each letter is
/// written by the face of its script (Arabic, the Japanese or Chinese face, or the Latin/Greek/Cyrillic sans);
/// spaces, digits and punctuation by the face of the letters before them when it has them, and any character
/// its face lacks by the first face that has it.
/// </summary>
public sealed class TextShaper : IDisposable
{
    private readonly SKShaper?[] _shapers = new SKShaper?[8];

    /// <summary>Shapes <paramref name="text"/> (one line, no breaks) at <paramref name="size"/> pixels.</summary>
    public ShapedLine Shape(string text, float size, bool bold, FontFace cjkFace)
    {
        if (text.Length == 0) return new ShapedLine(text, [], 0f, false);
        var (cps, starts) = Scripts.Decode(text);
        var n = cps.Length;

        var classes = new BidiClass[n];
        for (var i = 0; i < n; i++)
        {
            var c = Scripts.Classify(cps[i]);
            classes[i] = c == BidiClass.Mark ? (i > 0 ? classes[i - 1] : BidiClass.Neutral) : c;
        }
        var rtl = false;
        foreach (var c in classes)
        {
            if (c is BidiClass.Left or BidiClass.Right)
            {
                rtl = c == BidiClass.Right;
                break;
            }
        }
        var levels = Levels(classes, rtl);
        var faces = Faces(cps, cjkFace);

        // Runs: the longest stretches of one level and one face.
        var runs = new List<(int Start, int End, int Level, FontFace Face)>();
        for (var i = 0; i < n;)
        {
            var j = i + 1;
            while (j < n && levels[j] == levels[i] && faces[j] == faces[i]) j++;
            runs.Add((i, j, levels[i], faces[i]));
            i = j;
        }

        var shaped = new List<(GlyphRun Run, int Level)>(runs.Count);
        foreach (var (start, end, level, face) in runs)
        {
            var from = starts[start];
            var to = end < n ? starts[end] : text.Length;
            shaped.Add((ShapeRun(text, from, to - from, level % 2 == 1, face, bold, size), level));
        }
        Reorder(shaped);

        var placed = new List<GlyphRun>(shaped.Count);
        var x = 0f;
        foreach (var (run, _) in shaped)
        {
            placed.Add(run with { X = x });
            x += run.Width;
        }
        return new ShapedLine(text, placed, x, rtl);
    }

    /// <summary>The face's font at a size, set up the way every text is drawn and measured.</summary>
    public static SKFont Font(FontFace face, bool bold, float size) => new(FontBook.Typeface(face, bold), size)
    {
        Edging = SKFontEdging.Antialias,
        Subpixel = true,
        Hinting = SKFontHinting.Slight,
    };

    /// <summary>
    /// Embedding levels, the short way: letters keep their own direction; a number reads left to right and sides
    /// with the letters before it (inside Arabic it is part of the Arabic); a stretch of spaces and punctuation
    /// takes the direction of what is on both sides when they agree, else the line's.
    /// </summary>
    internal static int[] Levels(BidiClass[] classes, bool rtl)
    {
        var n = classes.Length;
        var right = new bool?[n];
        var lastStrongRight = rtl;
        for (var i = 0; i < n; i++)
        {
            switch (classes[i])
            {
                case BidiClass.Left:
                    right[i] = lastStrongRight = false;
                    break;
                case BidiClass.Right:
                    right[i] = lastStrongRight = true;
                    break;
                case BidiClass.Number:
                    right[i] = lastStrongRight;
                    break;
            }
        }
        var levels = new int[n];
        for (var i = 0; i < n;)
        {
            if (right[i] is { } r)
            {
                // Numbers are left to right inside either direction: one level above the letters they belong to.
                levels[i] = classes[i] == BidiClass.Number ? (r || rtl ? 2 : 0) : r ? 1 : rtl ? 2 : 0;
                i++;
                continue;
            }
            var j = i;
            while (j < n && right[j] == null) j++;
            var before = i > 0 ? right[i - 1]!.Value : rtl;
            var after = j < n ? right[j]!.Value : rtl;
            var level = (before == after ? before : rtl) ? 1 : rtl ? 2 : 0;
            for (var k = i; k < j; k++) levels[k] = level;
            i = j;
        }
        return levels;
    }

    /// <summary>The face that writes each character.</summary>
    internal static FontFace[] Faces(int[] cps, FontFace cjkFace)
    {
        var n = cps.Length;
        var own = new FontFace?[n];
        for (var i = 0; i < n; i++) own[i] = Scripts.OwnFace(cps[i], cjkFace);
        var faces = new FontFace[n];
        FontFace? previous = null;
        for (var i = 0; i < n; i++)
        {
            var face = own[i] ?? previous;
            if (face == null)
            {
                // Nothing written yet: the first letter after it decides.
                for (var k = i + 1; k < n && face == null; k++) face = own[k];
            }
            var chosen = face ?? FontFace.Sans;
            if (!FontBook.Covers(chosen, cps[i])) chosen = Fallback(cps[i], cjkFace) ?? chosen;
            faces[i] = chosen;
            if (own[i] != null) previous = chosen;
        }
        return faces;
    }

    private static FontFace? Fallback(int cp, FontFace cjkFace)
    {
        var other = cjkFace == FontFace.Japanese ? FontFace.Chinese : FontFace.Japanese;
        foreach (var face in new[] { FontFace.Sans, cjkFace, FontFace.Arabic, other })
        {
            if (FontBook.Covers(face, cp)) return face;
        }
        return null;
    }

    /// <summary>Reverses every stretch of runs at or above each level, from the highest down to the lowest odd one.</summary>
    internal static void Reorder<T>(List<(T Run, int Level)> runs)
    {
        if (runs.Count < 2) return;
        var max = runs.Max(r => r.Level);
        var minOdd = runs.Where(r => r.Level % 2 == 1).Select(r => r.Level).DefaultIfEmpty(int.MaxValue).Min();
        if (runs.All(r => r.Level % 2 == 0)) minOdd = runs.Min(r => r.Level) + 1;
        for (var level = max; level >= minOdd; level--)
        {
            for (var i = 0; i < runs.Count;)
            {
                if (runs[i].Level < level)
                {
                    i++;
                    continue;
                }
                var j = i;
                while (j < runs.Count && runs[j].Level >= level) j++;
                runs.Reverse(i, j - i);
                i = j;
            }
        }
    }

    private GlyphRun ShapeRun(string text, int start, int length, bool rightToLeft, FontFace face, bool bold, float size)
    {
        var shaper = _shapers[FontBook.Index(face, bold)] ??= new SKShaper(FontBook.Typeface(face, bold));
        using var buffer = new Buffer();
        // The whole line goes in as context so joining and contextual forms see across the run's edges.
        buffer.AddUtf16(text.AsSpan(), start, length);
        buffer.Direction = rightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.GuessSegmentProperties();
        using var font = Font(face, bold, size);
        var result = shaper.Shape(buffer, 0, 0, font);
        var glyphs = new ushort[result.Codepoints.Length];
        var clusters = new int[glyphs.Length];
        for (var i = 0; i < glyphs.Length; i++)
        {
            glyphs[i] = (ushort)result.Codepoints[i];
            clusters[i] = (int)result.Clusters[i];
        }
        return new GlyphRun(face, bold, rightToLeft, glyphs, result.Points, clusters, result.Width);
    }

    public void Dispose()
    {
        for (var i = 0; i < _shapers.Length; i++)
        {
            _shapers[i]?.Dispose();
            _shapers[i] = null;
        }
    }
}
