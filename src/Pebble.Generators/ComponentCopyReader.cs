/*
 * Turns one class declaration into a ComponentCopy: the generated-code text that copies its scene
 * members, or null when the type has to be left alone. Read first rejects types that generated
 * code cannot create or name, then walks from the type towards Component, with each level's fields
 * before its properties. Every accepted member goes through AddCopy, which extends the statement
 * text and the member list together. The remaining helpers answer questions about symbols and keep
 * no state. One member that cannot be reproduced makes Read give up on the whole type, so a
 * partial copy is never returned.
 */
using System.Linq;
using System.Text;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Pebble.Generators;

/// <summary>
/// Reads a component type's scene members the way ComponentTypeInfo does at run time: from the type
/// up to (not including) Component, each type's instance fields that are public or marked
/// [SceneField] and not readonly or [NotInScene], then its properties with a public getter and
/// setter that are not indexers or [NotInScene]. A member copies as is when its declared type is
/// string, or a struct that is not nullable, not ICopyWithObjects and not a [SceneRecord].
/// </summary>
internal static class ComponentCopyReader
{
    /// <summary>
    /// Spells names with a global:: prefix, so the emitted text does not depend on usings or on the
    /// namespace it lands in.
    /// </summary>
    private static readonly SymbolDisplayFormat Qualified = SymbolDisplayFormat.FullyQualifiedFormat;

    /// <summary>The type's copy, or null where it is not a component or where generated code cannot
    /// do exactly what reflection does (its copies then keep the reflective path).</summary>
    public static ComponentCopy? Read(SemanticModel model, ClassDeclarationSyntax declaration, CancellationToken ct)
    {
        if (model.GetDeclaredSymbol(declaration, ct) is not INamedTypeSymbol type) return null;
        var compilation = model.Compilation;
        var component = compilation.GetTypeByMetadataName("Pebble.Component");
        if (component is null || type.IsAbstract || type.IsStatic || !DerivesFrom(type, component)) return null;
        // Starts at the type itself and goes outwards, because a class nested in a generic one
        // cannot be named without type arguments either.
        for (var outer = type; outer is not null; outer = outer.ContainingType)
            if (outer.IsGenericType) return null;
        var assembly = compilation.Assembly;
        if (!compilation.IsSymbolAccessibleWithin(type, assembly)) return null;
        // Activator.CreateInstance(type) calls the public constructor without arguments.
        if (!type.InstanceConstructors.Any(static c => c.Parameters.Length == 0 && c.DeclaredAccessibility == Accessibility.Public))
            return null;

        // Any of these lookups may be null when the compilation lacks the type; the helpers then
        // treat it as matching nothing. Only Component is indispensable.
        var sceneField = compilation.GetTypeByMetadataName("Pebble.SceneFieldAttribute");
        var notInScene = compilation.GetTypeByMetadataName("Pebble.NotInSceneAttribute");
        var sceneRecord = compilation.GetTypeByMetadataName("Pebble.SceneRecordAttribute");
        var copyWithObjects = compilation.GetTypeByMetadataName("Pebble.ICopyWithObjects");
        var gameObject = compilation.GetTypeByMetadataName("Pebble.GameObject");
        var transform = compilation.GetTypeByMetadataName("Pebble.Transform");

        var statements = new StringBuilder();
        var accessors = new StringBuilder();
        var members = new StringBuilder();
        // Counts across all levels of the walk, so accessors for fields of different base types
        // still get distinct names.
        var accessorCount = 0;
        for (var t = type; t is not null && !SymbolEqualityComparer.Default.Equals(t, component); t = t.BaseType)
        {
            ct.ThrowIfCancellationRequested();
            var owner = t.ToDisplayString(Qualified);
            foreach (var member in t.GetMembers())
            {
                // Creating an object with a required member does not compile unless the member is
                // set. This runs before the filters below, so even a required member marked
                // [NotInScene] rejects the type.
                if (member is IPropertySymbol { IsRequired: true } or IFieldSymbol { IsRequired: true }) return null;
                if (member is not IFieldSymbol f || f.IsStatic || f.IsConst) continue;
                if (f.IsReadOnly || HasAttribute(f, notInScene)) continue;
                if (f.DeclaredAccessibility != Accessibility.Public && !HasAttribute(f, sceneField)) continue;
                // A marked backing field, a field of a type generated code cannot name: left to reflection.
                if (f.IsImplicitlyDeclared || !CanName(compilation, f.Type, assembly)) return null;
                var asIs = CopiesAsIs(f.Type, sceneRecord, copyWithObjects);
                string access;
                if (compilation.IsSymbolAccessibleWithin(f, assembly))
                {
                    // The doubled braces leave a literal {0} for AddCopy to fill. The cast to the
                    // declaring type reaches this field even when a derived type hides it with one
                    // of the same name.
                    access = $"(({owner}){{0}}).{Identifier(f.Name)}";
                }
                else
                {
                    // A private or protected field: reached through an accessor the runtime binds to the field.
                    if (t.IsGenericType || !compilation.IsSymbolAccessibleWithin(t, assembly)) return null;
                    var accessor = $"Field@@_{accessorCount++}";
                    accessors.AppendLine($"        [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = \"{f.Name}\")]");
                    accessors.AppendLine($"        private static extern ref {f.Type.ToDisplayString(Qualified)} {accessor}({owner} target);");
                    access = accessor + "({0})";
                }
                AddCopy(statements, members, f.Name, f.Type, asIs, access, gameObject, component, transform);
            }
            foreach (var member in t.GetMembers())
            {
                if (member is not IPropertySymbol p || p.IsStatic || p.IsIndexer) continue;
                // A missing accessor yields null, which also differs from Public, so get-only and
                // set-only properties are skipped here rather than rejecting the type.
                if (p.GetMethod?.DeclaredAccessibility != Accessibility.Public || p.SetMethod?.DeclaredAccessibility != Accessibility.Public) continue;
                if (HasAttributeOnAnyOverridden(p, notInScene)) continue;
                // An init setter is public but cannot be called from an ordinary assignment, so
                // the type is refused instead of the member being silently dropped.
                if (p.SetMethod.IsInitOnly || p.ReturnsByRef || p.ReturnsByRefReadonly || !CanName(compilation, p.Type, assembly)) return null;
                // Properties have no accessor fallback like the one for fields.
                if (!compilation.IsSymbolAccessibleWithin(p, assembly)) return null;
                var asIs = CopiesAsIs(p.Type, sceneRecord, copyWithObjects);
                AddCopy(statements, members, p.Name, p.Type, asIs, $"(({owner}){{0}}).{Identifier(p.Name)}", gameObject, component, transform);
            }
        }
        return new ComponentCopy(type.ToDisplayString(Qualified), RuntimeName(type), statements.ToString(), accessors.ToString(), members.ToString());
    }

    /// <summary>
    /// Statement and list entry are appended together, so both keep the same order.
    /// AudioSource.Volume, a float, gives "((global::Pebble.AudioSource)to).Volume =
    /// ((global::Pebble.AudioSource)from).Volume;" and new("Volume", true); its private unmarked
    /// _volume never gets here. The text relies on to, from and map being in scope where it is
    /// placed.
    /// </summary>
    private static void AddCopy(StringBuilder statements, StringBuilder members, string name, ITypeSymbol memberType, bool asIs,
        string access, INamedTypeSymbol? gameObject, INamedTypeSymbol component, INamedTypeSymbol? transform)
    {
        var target = string.Format(System.Globalization.CultureInfo.InvariantCulture, access, "to");
        var source = string.Format(System.Globalization.CultureInfo.InvariantCulture, access, "from");
        string value;
        if (asIs) value = source;
        // Objects, components and transforms are looked up in the copy's map and nothing else.
        else if (IsObjectReference(memberType, gameObject, component, transform)) value = $"map.Object({source})";
        else value = $"({memberType.ToDisplayString(Qualified)})map.Value({source})";
        statements.AppendLine($"            {target} = {value};");
        if (members.Length > 0) members.Append(", ");
        members.Append($"new(\"{name}\", {(asIs ? "true" : "false")})");
    }

    /// <summary>
    /// For example, string, int and an enum give true, while int? gives false because its original
    /// definition is Nullable&lt;T&gt;, and so does a List or any other class.
    /// </summary>
    private static bool CopiesAsIs(ITypeSymbol type, INamedTypeSymbol? sceneRecord, INamedTypeSymbol? copyWithObjects) =>
        type.SpecialType == SpecialType.System_String
        || (type.IsValueType
            && type.TypeKind != TypeKind.TypeParameter
            && type.OriginalDefinition.SpecialType != SpecialType.System_Nullable_T
            && (copyWithObjects is null || !type.AllInterfaces.Contains(copyWithObjects, SymbolEqualityComparer.Default))
            && !HasAttribute(type, sceneRecord));

    /// <summary>
    /// GameObject and Transform must be the exact declared type, whereas components match through
    /// their base types. Interfaces and arrays fail the class test and are copied through
    /// map.Value.
    /// </summary>
    private static bool IsObjectReference(ITypeSymbol type, INamedTypeSymbol? gameObject, INamedTypeSymbol component, INamedTypeSymbol? transform)
    {
        if (type.TypeKind != TypeKind.Class) return false;
        if (SymbolEqualityComparer.Default.Equals(type, gameObject) || SymbolEqualityComparer.Default.Equals(type, transform)) return true;
        return type is INamedTypeSymbol named && DerivesFrom(named, component);
    }

    /// <summary>
    /// Begins at the base type, so a type does not count as deriving from itself.
    /// </summary>
    private static bool DerivesFrom(INamedTypeSymbol type, INamedTypeSymbol baseType)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t, baseType)) return true;
        return false;
    }

    /// <summary>
    /// Member types are written out in casts and accessor signatures, so each must be one that
    /// generated code in this assembly can spell and convert from object.
    /// </summary>
    private static bool CanName(Compilation compilation, ITypeSymbol type, IAssemblySymbol assembly) =>
        type.TypeKind is not (TypeKind.Pointer or TypeKind.FunctionPointer or TypeKind.TypeParameter or TypeKind.Error)
        && !type.IsRefLikeType
        && compilation.IsSymbolAccessibleWithin(type, assembly);

    /// <summary>
    /// Sees only attributes placed directly on the symbol; a null attribute type gives false.
    /// </summary>
    private static bool HasAttribute(ISymbol symbol, INamedTypeSymbol? attribute) =>
        attribute is not null && symbol.GetAttributes().Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, attribute));

    // Reflection's IsDefined on a property also looks at the properties it overrides.
    private static bool HasAttributeOnAnyOverridden(IPropertySymbol property, INamedTypeSymbol? attribute)
    {
        for (var p = property; p is not null; p = p.OverriddenProperty)
            if (HasAttribute(p, attribute)) return true;
        return false;
    }

    /// <summary>
    /// Builds the name from the inside out: Door nested in House in namespace Game becomes
    /// "Game.House+Door", or "House+Door" in the global namespace. ToDisplayString would put a dot
    /// between the two types, which is not the form reflection uses.
    /// </summary>
    private static string RuntimeName(INamedTypeSymbol type)
    {
        var name = type.MetadataName;
        for (var outer = type.ContainingType; outer is not null; outer = outer.ContainingType) name = outer.MetadataName + "+" + name;
        var ns = type.ContainingNamespace;
        return ns is null || ns.IsGlobalNamespace ? name : ns.ToDisplayString() + "." + name;
    }

    private static string Identifier(string name) =>
        SyntaxFacts.GetKeywordKind(name) != SyntaxKind.None ? "@" + name : name;
}
