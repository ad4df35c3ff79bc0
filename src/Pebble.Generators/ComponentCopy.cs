using System;

namespace Pebble.Generators;

/// <summary>
/// What the generator learnt about one component type, as text, so that the pipeline can tell an
/// unchanged type from a changed one by value. "@@" in the texts stands for the type's index in the file.
/// </summary>
internal sealed class ComponentCopy(string typeName, string runtimeName, string statements, string accessors, string members) : IEquatable<ComponentCopy>
{
    public string TypeName { get; } = typeName;

    /// <summary>The name reflection gives the type (Type.FullName): nested types joined by "+".</summary>
    public string RuntimeName { get; } = runtimeName;

    public string Statements { get; } = statements;
    public string Accessors { get; } = accessors;
    public string Members { get; } = members;

    public bool Equals(ComponentCopy? other) =>
        other is not null && TypeName == other.TypeName && RuntimeName == other.RuntimeName && Statements == other.Statements
        && Accessors == other.Accessors && Members == other.Members;

    public override bool Equals(object? obj) => Equals(obj as ComponentCopy);

    public override int GetHashCode() => TypeName.GetHashCode() ^ Statements.GetHashCode();
}
