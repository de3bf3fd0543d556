using System.Text;
using System.Text.Json;

namespace Glassfall.LevelChecker;

/// <summary>A file the formatter will not touch; the message says why in one line.</summary>
public sealed class FormatterException(string message) : Exception(message);

/// <summary>
/// Writes a level file in the form a person reviews: each top-level member on its own line, the list of
/// objects one object a line, everything else on the line of its member, so moving a plank is a one-line
/// diff. Numbers, strings and names are kept exactly as written and comments are kept: a comment on its own
/// line stays on its own line before what follows it, one at the end of a line stays at the end of that
/// line, and one inside a value that now fits on one line moves to its own line just before it. Only the
/// spacing changes, so the level reads back the same.
/// </summary>
public static class LevelFormatter
{
    /// <summary>Level files are a few kilobytes; anything much larger is not one.</summary>
    public const int MaxBytes = 1024 * 1024;

    private const int MaxDepth = 16;

    public static string Format(string text, string file = "level file")
    {
        var src = Encoding.UTF8.GetBytes(text);
        if (src.Length > MaxBytes) throw new FormatterException($"{file}: larger than {MaxBytes / 1024} KiB; not a level file.");
        Node root;
        var before = new List<string>();
        var after = new List<string>();
        try
        {
            var r = new Utf8JsonReader(src, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Allow, AllowTrailingCommas = true, MaxDepth = MaxDepth });
            var p = new Parser(src);
            root = p.Document(ref r, before, after);
        }
        catch (JsonException e)
        {
            throw new FormatterException($"{file}: not valid JSON: {e.Message}");
        }
        if (root is not Container { IsObject: true } top) throw new FormatterException($"{file}: the top level must be an object.");

        var o = new StringBuilder();
        foreach (var c in before) o.Append(c).Append('\n');
        o.Append("{\n");
        WriteItems(o, top, "  ", topLevel: true);
        o.Append("}\n");
        foreach (var c in after) o.Append(c).Append('\n');
        var formatted = o.ToString();
        // The form changes only spacing and where comments sit; make sure of it before anyone writes it.
        if (Canonical(formatted) != Canonical(text))
            throw new FormatterException($"{file}: formatting would change the content; the file is left as it is.");
        return formatted;
    }

    /// <summary>The file's values without spacing or comments: two files with the same canonical text read the same.</summary>
    public static string Canonical(string text)
    {
        var src = Encoding.UTF8.GetBytes(text);
        var r = new Utf8JsonReader(src, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = MaxDepth });
        var o = new StringBuilder();
        while (r.Read())
        {
            o.Append(r.TokenType switch
            {
                JsonTokenType.StartObject => "{",
                JsonTokenType.EndObject => "}",
                JsonTokenType.StartArray => "[",
                JsonTokenType.EndArray => "]",
                JsonTokenType.PropertyName => "\"" + Encoding.UTF8.GetString(r.ValueSpan) + "\":",
                JsonTokenType.String => "\"" + Encoding.UTF8.GetString(r.ValueSpan) + "\"",
                _ => Encoding.UTF8.GetString(r.ValueSpan),
            }).Append(' ');
        }
        return o.ToString();
    }

    private static void WriteItems(StringBuilder o, Container c, string indent, bool topLevel)
    {
        for (var i = 0; i < c.Items.Count; i++)
        {
            var item = c.Items[i];
            var lifted = new List<string>();
            string value;
            if (topLevel && item.Value is Container { IsObject: false } list && list.Items.Any(x => x.Value is Container { IsObject: true }))
            {
                // The list of objects: one a line.
                var inner = new StringBuilder("[\n");
                WriteItems(inner, list, indent + "  ", topLevel: false);
                value = inner.Append(indent).Append(']').ToString();
            }
            else
            {
                value = Inline(item.Value, lifted);
            }
            foreach (var comment in item.Leading.Concat(item.Inner).Concat(lifted)) o.Append(indent).Append(comment).Append('\n');
            o.Append(indent);
            if (item.Name != null) o.Append(item.Name).Append(": ");
            o.Append(value);
            if (i < c.Items.Count - 1) o.Append(',');
            if (item.Trailing.Count > 0) o.Append(' ').Append(string.Join(" ", item.Trailing));
            o.Append('\n');
        }
        foreach (var comment in c.Dangling) o.Append(indent).Append(comment).Append('\n');
    }

    private static string Inline(Node node, List<string> lifted)
    {
        if (node is Value v) return v.Raw;
        var c = (Container)node;
        var parts = new List<string>();
        foreach (var item in c.Items)
        {
            lifted.AddRange(item.Leading);
            lifted.AddRange(item.Inner);
            var value = Inline(item.Value, lifted);
            lifted.AddRange(item.Trailing);
            parts.Add(item.Name != null ? item.Name + ": " + value : value);
        }
        lifted.AddRange(c.Dangling);
        if (parts.Count == 0) return c.IsObject ? "{}" : "[]";
        return c.IsObject ? "{ " + string.Join(", ", parts) + " }" : "[" + string.Join(", ", parts) + "]";
    }

    private abstract class Node;

    private sealed class Value(string raw) : Node
    {
        public string Raw { get; } = raw;
    }

    private sealed class Container(bool isObject) : Node
    {
        public bool IsObject { get; } = isObject;
        public List<Item> Items { get; } = new();

        /// <summary>Comments after the last item, before the closing bracket.</summary>
        public List<string> Dangling { get; } = new();
    }

    /// <summary>A member of an object (with its name as written) or an element of an array.</summary>
    private sealed class Item(string? name, Node value, List<string> leading, List<string> inner)
    {
        public string? Name { get; } = name;
        public Node Value { get; } = value;
        public List<string> Leading { get; } = leading;

        /// <summary>Comments between a member's name and its value.</summary>
        public List<string> Inner { get; } = inner;

        public List<string> Trailing { get; } = new();
    }

    private sealed class Parser(byte[] src)
    {
        /// <summary>Where the last finished value ended, to tell a comment at the end of its line from one on a line of its own.</summary>
        private long _lastEnd;

        public Node Document(ref Utf8JsonReader r, List<string> before, List<string> after)
        {
            Node? root = null;
            while (r.Read())
            {
                if (r.TokenType == JsonTokenType.Comment)
                {
                    (root == null ? before : after).Add(Comment(ref r));
                    continue;
                }
                root = ReadValue(ref r);
            }
            return root ?? throw new FormatterException("the file holds no JSON value.");
        }

        private Node ReadValue(ref Utf8JsonReader r)
        {
            Node node;
            switch (r.TokenType)
            {
                case JsonTokenType.StartObject:
                case JsonTokenType.StartArray:
                    node = ReadContainer(ref r, r.TokenType == JsonTokenType.StartObject);
                    break;
                case JsonTokenType.String:
                    node = new Value("\"" + Encoding.UTF8.GetString(r.ValueSpan) + "\"");
                    break;
                default:
                    node = new Value(Encoding.UTF8.GetString(r.ValueSpan));
                    break;
            }
            _lastEnd = r.BytesConsumed;
            return node;
        }

        private Container ReadContainer(ref Utf8JsonReader r, bool isObject)
        {
            var c = new Container(isObject);
            var pending = new List<string>();
            var end = isObject ? JsonTokenType.EndObject : JsonTokenType.EndArray;
            while (r.Read())
            {
                if (r.TokenType == end)
                {
                    c.Dangling.AddRange(pending);
                    return c;
                }
                if (r.TokenType == JsonTokenType.Comment)
                {
                    var sameLine = c.Items.Count > 0 && !NewlineBetween(_lastEnd, r.TokenStartIndex);
                    var text = Comment(ref r);
                    if (sameLine && pending.Count == 0) c.Items[^1].Trailing.Add(text);
                    else pending.Add(text);
                    continue;
                }
                string? name = null;
                var inner = new List<string>();
                if (r.TokenType == JsonTokenType.PropertyName)
                {
                    name = "\"" + Encoding.UTF8.GetString(r.ValueSpan) + "\"";
                    while (r.Read() && r.TokenType == JsonTokenType.Comment) inner.Add(Comment(ref r));
                }
                var value = ReadValue(ref r);
                c.Items.Add(new Item(name, value, pending, inner));
                pending = new List<string>();
            }
            throw new FormatterException("the file ends inside a value.");
        }

        private string Comment(ref Utf8JsonReader r)
        {
            var block = src[r.TokenStartIndex + 1] == (byte)'*';
            var text = r.GetComment();
            return block ? "/*" + text + "*/" : "//" + text.TrimEnd();
        }

        private bool NewlineBetween(long from, long to)
        {
            for (var i = from; i < to && i < src.Length; i++)
            {
                if (src[i] == (byte)'\n') return true;
            }
            return false;
        }
    }
}
