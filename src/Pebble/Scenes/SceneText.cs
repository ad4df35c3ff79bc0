namespace Pebble;

/// <summary>A line of a scene file, for error messages.</summary>
internal readonly record struct LineRef(string File, int Line)
{
    public SceneFileException Error(string problem) => new(File, Line, problem);
}

/// <summary>The lexical rules shared by scene, template and build-list files: comments, quoted strings, tokens.</summary>
internal static class SceneText
{
    /// <summary>
    /// Where a trailing comment starts, or the length of the line. A comment is a '#' with whitespace
    /// (or the line's start) before it and whitespace (or the line's end) after it, outside a quoted
    /// string, so "#FF8800" colours and "Level #2" stay values.
    /// </summary>
    public static int CommentStart(string s, int from)
    {
        var inQuote = false;
        for (var i = from; i < s.Length; i++)
        {
            var c = s[i];
            if (inQuote)
            {
                if (c == '\\') i++;
                else if (c == '"') inQuote = false;
                continue;
            }
            if (c == '"' && OpensToken(s, i, from)) inQuote = true;
            else if (c == '#' && (i == from || IsSpace(s[i - 1])) && (i + 1 == s.Length || IsSpace(s[i + 1]))) return i;
        }
        return s.Length;
    }

    // A quote opens a string only where a value or element can start; inside a bare word it is a plain character.
    private static bool OpensToken(string s, int i, int from) =>
        i == from || IsSpace(s[i - 1]) || s[i - 1] is '[' or ',' or ':';

    public static bool IsSpace(char c) => c is ' ' or '\t';

    /// <summary>Reads a double-quoted string starting at <paramref name="pos"/>; leaves <paramref name="pos"/> after the closing quote.</summary>
    public static string ReadQuoted(string s, ref int pos, LineRef at)
    {
        var start = pos;
        var sb = new System.Text.StringBuilder();
        for (var i = pos + 1; i < s.Length; i++)
        {
            var c = s[i];
            if (c == '"')
            {
                pos = i + 1;
                return sb.ToString();
            }
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            if (++i == s.Length) break;
            sb.Append(s[i] switch
            {
                'n' => '\n',
                't' => '\t',
                '"' => '"',
                '\\' => '\\',
                _ => throw at.Error($"unknown escape '\\{s[i]}' in {s[start..]}"),
            });
        }
        throw at.Error($"unterminated string {s[start..]}");
    }

    /// <summary>A whole value: the content of a quoted string, or the text itself.</summary>
    public static string Unquote(string text, LineRef at)
    {
        if (text.Length == 0 || text[0] != '"') return text;
        var pos = 0;
        var content = ReadQuoted(text, ref pos, at);
        var rest = text[pos..].Trim();
        if (rest.Length > 0) throw at.Error($"unexpected '{rest}' after the string {text[..pos]}");
        return content;
    }

    /// <summary>The next quoted string or whitespace-delimited word, or null at the end of the line.</summary>
    public static string? NextToken(string s, ref int pos, LineRef at)
    {
        while (pos < s.Length && IsSpace(s[pos])) pos++;
        if (pos == s.Length) return null;
        if (s[pos] == '"') return ReadQuoted(s, ref pos, at);
        var start = pos;
        while (pos < s.Length && !IsSpace(s[pos])) pos++;
        return s[start..pos];
    }

    /// <summary>The text after <paramref name="pos"/>, trimmed.</summary>
    public static string Rest(string s, int pos) => s[pos..].Trim();

    /// <summary>Splits a line into its indentation (in spaces) and its content without comment; false for blank and comment lines.</summary>
    public static bool TryContent(string raw, LineRef at, out int indent, out string content)
    {
        indent = 0;
        while (indent < raw.Length && raw[indent] == ' ') indent++;
        content = "";
        if (raw.AsSpan(indent).IsWhiteSpace()) return false;
        if (raw[indent] == '\t') throw at.Error("tab in indentation; indent with 2 spaces per level");
        if (raw[indent] == '#') return false;
        var end = CommentStart(raw, indent);
        content = raw[indent..end].TrimEnd();
        return content.Length > 0;
    }
}
