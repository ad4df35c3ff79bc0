namespace Pebble;

/// <summary>One component type's generated copy code.</summary>
internal sealed class ComponentCopier(Func<Component> create, CopyComponentMembers copyMembers, Func<CopiedMember[]> members)
{
    public Func<Component> Create { get; } = create;
    public CopyComponentMembers CopyMembers { get; } = copyMembers;

    /// <summary>The members the generated code copies, in its order: built only when asked for.</summary>
    public CopiedMember[] Members() => members();
}
