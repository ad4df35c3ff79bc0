/*
 * Turns indented text into a tree of SceneNode in one pass, throwing a SceneFileException at the
 * first line that breaks a rule. Each line goes through SceneText.TryContent, which strips
 * indentation and comment, then ReadLine, which decides its kind, then CheckPlacement, which tests
 * it against its parent before Read attaches it. Only the shape is checked here: field and item
 * values stay as written, quotes included, and component type names are not looked up.
 */
namespace Pebble;

/// <summary>Reads the text of a scene or template file into its tree of lines, checking indentation and what may nest in what.</summary>
internal static class SceneFileReader
{
    public static List<SceneNode> Read(string text, string file)
    {
        var roots = new List<SceneNode>();
        var open = new List<SceneNode>(); // the last node at each indentation level
        using var reader = new StringReader(text);
        var lineNo = 0;
        while (reader.ReadLine() is { } raw)
        {
            lineNo++;
            var at = new LineRef(file, lineNo);
            // Skipped lines still count in lineNo, so reported lines match the file, but they
            // leave the open nodes alone whatever their indentation.
            if (!SceneText.TryContent(raw, at, out var spaces, out var content)) continue;
            if (spaces % 2 != 0) throw at.Error($"indentation of {spaces} spaces is not a multiple of 2");
            var level = spaces / 2;
            // A line may go at most one level below the last open node. With nothing open yet, the
            // first line must therefore be at level 0.
            if (level > open.Count) throw at.Error($"'{content}' is indented too far");
            // Closes this level and all deeper ones, so the parent is the last entry left. After
            // lines at levels 0, 1 and 2, a line with 2 spaces keeps only open[0] and becomes its
            // child.
            open.RemoveRange(level, open.Count - level);

            var node = ReadLine(content, at);
            var parent = level == 0 ? null : open[level - 1];
            CheckPlacement(node, parent, content, at);
            (parent?.Children ?? roots).Add(node);
            open.Add(node);
            // "- name: value" opens a record; its first field stands one level in, where the rest follow.
            if (node.Kind == SceneNodeKind.Item && node.Children.Count == 1) open.Add(node.Children[0]);
        }
        return roots;
    }

    private static SceneNode ReadLine(string content, LineRef at)
    {
        if (content[0] == '-' && (content.Length == 1 || SceneText.IsSpace(content[1])))
        {
            var item = SceneText.Rest(content, 1);
            if (item.Length == 0) throw at.Error("'-' without a value");
            // "- x: 1" becomes an item with an empty value and one field child; CheckPlacement
            // recognises a record by that empty value. A quoted "x: 1" starts with a quote, so it
            // stays a plain value.
            if (FieldName(item) > 0)
            {
                var record = new SceneNode(SceneNodeKind.Item, at.Line, "", "");
                record.Children.Add(ReadLine(item, at));
                return record;
            }
            return new SceneNode(SceneNodeKind.Item, at.Line, "", item);
        }

        var end = 0;
        while (end < content.Length && (char.IsAsciiLetterOrDigit(content[end]) || content[end] == '_')) end++;
        var word = content[..end];
        // Tested before the keywords, so "object: 5" is a field named object.
        if (end > 0 && end < content.Length && content[end] == ':')
        {
            if (!char.IsAsciiLetter(word[0]) && word[0] != '_') throw at.Error($"'{word}' is not a field name");
            return new SceneNode(SceneNodeKind.Field, at.Line, word, SceneText.Rest(content, end + 1));
        }

        var kind = word switch
        {
            "object" => SceneNodeKind.Object,
            "component" => SceneNodeKind.Component,
            "template" => SceneNodeKind.Template,
            _ => (SceneNodeKind?)null,
        };
        // The word must end at whitespace or the line's end, so "object-a" is rejected rather than
        // read as an object.
        if (kind is null || (end < content.Length && !SceneText.IsSpace(content[end])))
            throw at.Error($"cannot read '{content}'; expected 'object', 'component', 'template', 'name: value' or '- value'");

        var pos = end;
        // A null means the line ended; a quoted empty string gives "" instead, which for an object
        // is left to CheckObjectName to refuse.
        var arg = SceneText.NextToken(content, ref pos, at);
        if (arg is null)
            throw at.Error(kind switch
            {
                SceneNodeKind.Object => "'object' needs a name",
                SceneNodeKind.Component => "'component' needs a type name",
                _ => "'template' needs a resource path",
            });
        var extra = SceneText.Rest(content, pos);
        if (extra.Length > 0)
            throw at.Error(kind == SceneNodeKind.Object
                ? $"unexpected '{extra}' after the object name '{arg}'; quote names with spaces"
                : $"unexpected '{extra}' after {word} '{arg}'");
        if (kind == SceneNodeKind.Object) CheckObjectName(arg, at);
        return new SceneNode(kind.Value, at.Line, arg, "");
    }

    /// <summary>The length of the field name when the content starts with "name:", else 0.</summary>
    private static int FieldName(string content)
    {
        var end = 0;
        while (end < content.Length && (char.IsAsciiLetterOrDigit(content[end]) || content[end] == '_')) end++;
        return end > 0 && end < content.Length && content[end] == ':' && (char.IsAsciiLetter(content[0]) || content[0] == '_') ? end : 0;
    }

    public static void CheckObjectName(string name, LineRef at)
    {
        if (name.Length == 0) throw at.Error("an object name cannot be empty");
        if (name.Contains('/')) throw at.Error($"object name '{name}' cannot contain '/'");
    }

    /// <summary>
    /// A null parent means level 0. The first field of a "- name: value" record does not pass
    /// through here, since ReadLine attaches it itself.
    /// </summary>
    private static void CheckPlacement(SceneNode node, SceneNode? parent, string content, LineRef at)
    {
        switch (parent?.Kind)
        {
            case null:
                if (node.Kind is SceneNodeKind.Object or SceneNodeKind.Template) return;
                throw at.Error($"'{content}' must be inside an object");
            case SceneNodeKind.Object:
                if (node.Kind != SceneNodeKind.Item) return;
                throw at.Error($"'{content}' must be below a field");
            case SceneNodeKind.Component:
                if (node.Kind == SceneNodeKind.Field) return;
                throw at.Error($"a component holds only fields, found '{content}'");
            case SceneNodeKind.Template:
                if (node.Kind != SceneNodeKind.Item) return;
                throw at.Error($"'{content}' must be below a field");
            case SceneNodeKind.Field:
                // The value is raw text, so a field written as "" has length 2 and counts as
                // having its value.
                if (parent.Value.Length > 0) throw at.Error($"'{content}' is indented below '{parent.Head}: {parent.Value}', which already has its value");
                if (node.Kind == SceneNodeKind.Item) return;
                throw at.Error($"only '- value' lines may be indented below '{parent.Head}:'");
            case SceneNodeKind.Item when parent.Value.Length == 0:
                if (node.Kind == SceneNodeKind.Field) return;
                throw at.Error($"a list element written as fields holds only fields, found '{content}'");
            // What remains is an item with its own value, which can hold nothing.
            default:
                throw at.Error($"'{content}' is indented below a list item");
        }
    }
}
