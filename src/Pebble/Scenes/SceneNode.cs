namespace Pebble;

internal enum SceneNodeKind
{
    Object,
    Component,
    Template,
    Field,
    Item,
}

/// <summary>One significant line of a scene file and the lines indented below it.</summary>
internal sealed class SceneNode(SceneNodeKind kind, int line, string head, string value)
{
    public SceneNodeKind Kind { get; } = kind;
    public int Line { get; } = line;

    /// <summary>Object name, component type name, template path or field name; empty for list items.</summary>
    public string Head { get; } = head;

    /// <summary>A field's or list item's value text, comment removed and trimmed (empty when a block follows).</summary>
    public string Value { get; } = value;

    public List<SceneNode> Children { get; } = new();
}
