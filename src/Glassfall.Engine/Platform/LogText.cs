using System.Globalization;
using System.Text;

namespace Glassfall.Engine.Platform;

/// <summary>
/// Text from outside (a feed, a configuration, a server's error, a file name, a settings value) made safe for
/// one line of the log or the terminal: control characters (terminal escapes among them) are written as \n, \r,
/// \t or \xNN, the C1 controls, line and paragraph separators, invisible format characters such as direction
/// overrides and lone surrogates as \uNNNN, and a backslash as \\, so nothing can move the cursor, set the
/// window title, clear the screen or start a line of its own that looks like ours; a long text is cut with an
/// ellipsis.
/// </summary>
public static class LogText
{
    /// <summary>Characters of outside text a log line shows by default.</summary>
    public const int MaxShown = 200;

    public static string Escape(string? text, int maxChars = MaxShown)
    {
        text ??= "";
        var sb = new StringBuilder(Math.Min(text.Length, maxChars) + 8);
        var shown = 0;
        for (var i = 0; i < text.Length; i++, shown++)
        {
            if (shown >= maxChars)
            {
                sb.Append('…');
                break;
            }
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
            }
            else if (c == '\\')
            {
                sb.Append(@"\\");
            }
            else if (c < 0x20 || c == 0x7F)
            {
                sb.Append(c switch
                {
                    '\n' => @"\n",
                    '\r' => @"\r",
                    '\t' => @"\t",
                    _ => "\\x" + ((int)c).ToString("X2", CultureInfo.InvariantCulture),
                });
            }
            else if (char.IsControl(c) || char.IsSurrogate(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format
                     or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            }
            else
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }
}
