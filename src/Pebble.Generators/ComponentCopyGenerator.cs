using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Pebble.Generators;

/// <summary>
/// Writes, for every component type of a project, the code that makes an instance and copies its
/// scene members when a template is copied, so that copies need no reflection. It only looks at
/// class declarations with a base list; the member lists follow ComponentTypeInfo's rules.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class ComponentCopyGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var types = context.SyntaxProvider
            .CreateSyntaxProvider(
                static (node, _) => node is ClassDeclarationSyntax { BaseList: not null, TypeParameterList: null } c
                    && !c.Modifiers.Any(SyntaxKind.AbstractKeyword)
                    && !c.Modifiers.Any(SyntaxKind.StaticKeyword),
                static (ctx, ct) => ComponentCopyReader.Read(ctx.SemanticModel, (ClassDeclarationSyntax)ctx.Node, ct))
            .Where(static t => t is not null)
            .Select(static (t, _) => t!);
        var assemblyName = context.CompilationProvider.Select(static (c, _) => c.AssemblyName ?? "");
        context.RegisterSourceOutput(types.Collect().Combine(assemblyName), static (spc, input) =>
        {
            if (input.Left.IsEmpty) return;
            spc.AddSource("ComponentCopies.g.cs", ComponentCopyWriter.Write(input.Left, input.Right));
        });
    }
}
