using System.Reflection;
using System.Runtime.CompilerServices;
using Pebble;
using Xunit;

namespace TestSupport;

/// <summary>Checks that the generated copies of an assembly's component types follow the reflective member lists.</summary>
internal static class GeneratedCopyChecks
{
    public static void AssertMatchReflection(Assembly assembly)
    {
        RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);
        var types = assembly.GetTypes().Where(IsCopyable).ToList();
        Assert.NotEmpty(types);
        foreach (var type in types)
        {
            var generated = GeneratedComponentCopies.MembersOf(type);
            Assert.True(generated is not null, $"{type} has no generated copies");
            var reflected = ComponentTypeInfo.Of(type).Members.Select(m => new CopiedMember(m.Name, m.CopiesAsIs)).ToList();
            Assert.True(reflected.SequenceEqual(generated),
                $"{type}: reflection copies [{string.Join(", ", reflected)}], generated code [{string.Join(", ", generated)}]");
        }
        // Nothing is registered for a type the assembly would not copy the same way.
        foreach (var type in GeneratedComponentCopies.TypesOf(assembly))
            Assert.Contains(type, types);
    }

    // A concrete component type that Activator can make and that code in its own assembly can name.
    private static bool IsCopyable(Type type)
    {
        if (!type.IsSubclassOf(typeof(Component)) || type.IsAbstract || type.ContainsGenericParameters) return false;
        if (type.GetConstructor(Type.EmptyTypes) is null) return false;
        for (var t = type; t.IsNested; t = t.DeclaringType!)
            if (!(t.IsNestedPublic || t.IsNestedAssembly || t.IsNestedFamORAssem)) return false;
        return true;
    }
}
