using System.Text;

namespace Skyrail.Desktop.Editor;

/// <summary>
/// Reads a layout file into <see cref="LayoutNode"/>s and writes them back: every value that did not change as the
/// exact text it was read from, however it was laid out, and one that changed in the layout's own style (its indent
/// width and line end, one value a line, <c>[]</c> and <c>{}</c> for empty ones, the keys in their order). The
/// comment lines above the layout are kept. A layout read and written unchanged is byte for byte the same.
/// </summary>
public sealed class LayoutText
{
    private const string DefaultIndent = "  ";

    private LayoutText(string header, LayoutObject root, string indent, string trailer, string newline = "\n")
    {
        Newline = newline;
        Header = header;
        Root = root;
        Indent = indent;
        Trailer = trailer;
    }

    /// <summary>What stands before the root object: comment lines and blank space, exactly.</summary>
    public string Header { get; set; }

    public LayoutObject Root { get; }

    /// <summary>What a level of nesting is indented by: the file's first indent (spaces or tabs).</summary>
    public string Indent { get; }

    /// <summary>The file's line end: "\r\n" where it uses that, else "\n".</summary>
    public string Newline { get; }

    /// <summary>What follows the root object (its last line's end).</summary>
    public string Trailer { get; }

    /// <summary>A layout made in code, in the style a new file gets.</summary>
    public static LayoutText New(LayoutObject root, string header = "") => new(header, root, DefaultIndent, "\n");

    /// <summary>
    /// Reads <paramref name="text"/>; throws a <see cref="FormatException"/> naming the line and column of what it
    /// cannot keep (malformed JSON, or a comment inside the layout, which a write would lose).
    /// </summary>
    public static LayoutText Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var reader = new Reader(text);
        reader.SkipSpaceAndComments();
        var header = text[..reader.Position];
        var root = reader.Value() as LayoutObject ?? throw reader.Fault("a layout is one JSON object");
        var end = reader.Position;
        reader.SkipSpace();
        if (!reader.AtEnd)
        {
            throw reader.Fault("nothing may follow the layout's object");
        }

        return new LayoutText(header, root, reader.FirstIndent ?? DefaultIndent, text[end..], text.Contains("\r\n", StringComparison.Ordinal) ? "\r\n" : "\n");
    }

    /// <summary>The layout as its file holds it.</summary>
    public string Write()
    {
        var s = new StringBuilder(Header);
        Write(s, Root, 0);
        return s.Append(Trailer).ToString();
    }

    private void Write(StringBuilder s, LayoutNode node, int depth)
    {
        // A value as it was read is written as it was, however it was laid out; only what changed takes this style.
        if (node.Unchanged)
        {
            s.Append(node.Original);
            return;
        }

        switch (node)
        {
            case LayoutToken token:
                s.Append(token.Raw);
                break;
            case LayoutArray { Count: 0 }:
                s.Append("[]");
                break;
            case LayoutObject { Members.Count: 0 }:
                s.Append("{}");
                break;
            case LayoutArray { Inline: true } array:
                s.Append('[');
                for (var i = 0; i < array.Count; i++)
                {
                    Write(s, array[i], depth + 1);
                    s.Append(i < array.Count - 1 ? ", " : string.Empty);
                }

                s.Append(']');
                break;
            case LayoutObject { Inline: true } obj:
                s.Append("{ ");
                for (var i = 0; i < obj.Members.Count; i++)
                {
                    s.Append(LayoutFormat.Quote(obj.Members[i].Key)).Append(": ");
                    Write(s, obj.Members[i].Value, depth + 1);
                    s.Append(i < obj.Members.Count - 1 ? ", " : string.Empty);
                }

                s.Append(" }");
                break;
            case LayoutArray array:
                s.Append('[').Append(Newline);
                for (var i = 0; i < array.Count; i++)
                {
                    Pad(s, depth + 1);
                    Write(s, array[i], depth + 1);
                    s.Append(i < array.Count - 1 ? "," : string.Empty).Append(Newline);
                }

                Pad(s, depth).Append(']');
                break;
            case LayoutObject obj:
                s.Append('{').Append(Newline);
                for (var i = 0; i < obj.Members.Count; i++)
                {
                    Pad(s, depth + 1).Append(LayoutFormat.Quote(obj.Members[i].Key)).Append(": ");
                    Write(s, obj.Members[i].Value, depth + 1);
                    s.Append(i < obj.Members.Count - 1 ? "," : string.Empty).Append(Newline);
                }

                Pad(s, depth).Append('}');
                break;
        }
    }

    private StringBuilder Pad(StringBuilder s, int depth)
    {
        for (var i = 0; i < depth; i++)
        {
            s.Append(Indent);
        }

        return s;
    }

    private sealed class Reader(string text)
    {
        public int Position { get; private set; }

        public bool AtEnd => Position >= text.Length;

        /// <summary>The spaces before the first value on a line of its own inside the root: the file's indent width.</summary>
        public string? FirstIndent { get; private set; }

        public void SkipSpace()
        {
            while (!AtEnd && text[Position] is ' ' or '\t' or '\r' or '\n')
            {
                if (text[Position] == '\n' && FirstIndent is null && Position > 0 && Depth > 0)
                {
                    var n = 0;
                    while (Position + 1 + n < text.Length && text[Position + 1 + n] is ' ' or '\t')
                    {
                        n++;
                    }

                    if (n > 0)
                    {
                        FirstIndent = text.Substring(Position + 1, n);
                    }
                }

                Position++;
            }

            if (!AtEnd && Depth > 0 && text[Position] == '/')
            {
                throw Fault("a comment inside the layout would be lost by a save; only comment lines above it are kept");
            }
        }

        public void SkipSpaceAndComments()
        {
            while (true)
            {
                SkipSpace();
                if (Position + 1 < text.Length && text[Position] == '/' && text[Position + 1] == '/')
                {
                    var end = text.IndexOf('\n', Position);
                    Position = end < 0 ? text.Length : end + 1;
                }
                else if (Position + 1 < text.Length && text[Position] == '/' && text[Position + 1] == '*')
                {
                    var end = text.IndexOf("*/", Position + 2, StringComparison.Ordinal);
                    Position = end < 0 ? throw Fault("a comment that is never closed") : end + 2;
                }
                else
                {
                    return;
                }
            }
        }

        private int Depth { get; set; }

        public LayoutNode Value()
        {
            SkipSpace();
            if (AtEnd)
            {
                throw Fault("the file ends where a value should be");
            }

            var start = Position;
            LayoutNode node = text[Position] switch
            {
                '{' => Object(),
                '[' => Array(),
                '"' => new LayoutToken(StringToken()),
                _ => new LayoutToken(Scalar()),
            };
            node.Original = text[start..Position];
            node.Inline = node is not LayoutToken && !node.Original.Contains('\n', StringComparison.Ordinal) && node.Original.Length > 2;
            node.Keep();
            return node;
        }

        private LayoutObject Object()
        {
            Position++;
            Depth++;
            var obj = new LayoutObject();
            SkipSpace();
            if (Peek('}'))
            {
                Position++;
                Depth--;
                return obj;
            }

            while (true)
            {
                SkipSpace();
                if (!Peek('"'))
                {
                    throw Fault("a key should be here");
                }

                var key = new LayoutToken(StringToken()).Text;
                if (obj[key] is not null)
                {
                    throw Fault($"the key \"{key}\" is given twice");
                }

                SkipSpace();
                Expect(':');
                obj.Set(key, Value());
                SkipSpace();
                if (Peek(','))
                {
                    Position++;
                    continue;
                }

                Expect('}');
                Depth--;
                return obj;
            }
        }

        private LayoutArray Array()
        {
            Position++;
            Depth++;
            var array = new LayoutArray();
            SkipSpace();
            if (Peek(']'))
            {
                Position++;
                Depth--;
                return array;
            }

            while (true)
            {
                array.Items.Add(Value());
                SkipSpace();
                if (Peek(','))
                {
                    Position++;
                    continue;
                }

                Expect(']');
                Depth--;
                return array;
            }
        }

        private string StringToken()
        {
            var start = Position++;
            while (!AtEnd && text[Position] != '"')
            {
                Position += text[Position] == '\\' ? 2 : 1;
            }

            if (AtEnd)
            {
                throw Fault("a string that is never closed");
            }

            Position++;
            var raw = text[start..Position];
            try
            {
                _ = new LayoutToken(raw).Text;
            }
            catch (System.Text.Json.JsonException)
            {
                throw Fault($"a malformed string {raw}");
            }

            return raw;
        }

        private string Scalar()
        {
            var start = Position;
            while (!AtEnd && (char.IsAsciiLetterOrDigit(text[Position]) || text[Position] is '-' or '+' or '.'))
            {
                Position++;
            }

            var raw = text[start..Position];
            var known = raw is "true" or "false" or "null"
                || (raw.Length > 0 && (raw[0] == '-' || char.IsAsciiDigit(raw[0])) && double.TryParse(raw, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _));
            return known ? raw : throw Fault(raw.Length == 0 ? $"unexpected '{text[Position]}'" : $"\"{raw}\" is no JSON value");
        }

        private bool Peek(char c) => !AtEnd && text[Position] == c;

        private void Expect(char c)
        {
            if (!Peek(c))
            {
                throw Fault($"'{c}' should be here");
            }

            Position++;
        }

        public FormatException Fault(string what)
        {
            var before = text[..Math.Min(Position, text.Length)];
            var line = before.Count(ch => ch == '\n') + 1;
            var column = before.Length - (before.LastIndexOf('\n') + 1) + 1;
            return new FormatException($"line {line}, column {column}: {what}");
        }
    }
}
