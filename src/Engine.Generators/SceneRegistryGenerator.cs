using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Text;

namespace Engine.Generators;

/// <summary>
/// Writes an assembly's registry of scene types: every component class it declares that the assembly can name,
/// and every plain record, list and array their fields hold, as one assembly attribute the engine reads.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class SceneRegistryGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        // Only a class with a base list can be a component; the rest of the work needs the whole compilation.
        var classes = context.SyntaxProvider.CreateSyntaxProvider(
                static (node, _) => node is ClassDeclarationSyntax { BaseList: not null },
                static (ctx, ct) => ctx.SemanticModel.GetDeclaredSymbol(ctx.Node, ct) as INamedTypeSymbol)
            .Where(static s => s is not null)
            .Collect();
        context.RegisterSourceOutput(classes.Combine(context.CompilationProvider), static (spc, pair) =>
        {
            var text = Generate(pair.Right, pair.Left!);
            if (text is not null)
                spc.AddSource("SceneRegistry.g.cs", SourceText.From(text, System.Text.Encoding.UTF8));
        });
    }

    internal static string? Generate(Compilation compilation, IEnumerable<INamedTypeSymbol?> declared)
    {
        var known = KnownTypes.From(compilation);
        if (known is null)
            return null;
        var model = new RegistryModel(compilation, known);
        foreach (var type in declared.OfType<INamedTypeSymbol>().Distinct<INamedTypeSymbol>(SymbolEqualityComparer.Default)
                     .OrderBy(t => t.ToDisplayString(), System.StringComparer.Ordinal))
        {
            if (model.IsComponent(type))
                model.AddComponent(type);
        }
        return model.Classes.Count == 0 ? null : RegistryWriter.Write(compilation.AssemblyName ?? "Assembly", model);
    }
}
