namespace Pebble;

/// <summary>One component type's generated copy code: making an instance, and copying its scene members onto it.</summary>
public sealed class ComponentCopier(Func<Component> create, CopyComponentMembers copyMembers, Func<CopiedMember[]> members)
{
    public Func<Component> Create { get; } = create;
    public CopyComponentMembers CopyMembers { get; } = copyMembers;

    /// <summary>The members the generated code copies, in its order: built only when asked for.</summary>
    public CopiedMember[] Members() => members();
}
