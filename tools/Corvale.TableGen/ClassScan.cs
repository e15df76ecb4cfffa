using System;
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Corvale.TableGen;

/// <summary>What the game's generators read from a compilation: some of its classes, and the assembly's name.</summary>
internal static class ClassScan
{
    /// <summary>The game's own assembly, which holds the table reader and the layout code.</summary>
    public const string GameAssembly = "Corvale.Game";

    /// <summary>What <paramref name="read"/> makes of each class declaration <paramref name="wanted"/> keeps (nulls left out).</summary>
    public static IncrementalValueProvider<(ImmutableArray<T> Found, string Assembly)> Classes<T>(
        IncrementalGeneratorInitializationContext context, Func<ClassDeclarationSyntax, bool> wanted, Func<GeneratorSyntaxContext, T?> read)
        where T : class =>
        context.SyntaxProvider
            .CreateSyntaxProvider((node, _) => node is ClassDeclarationSyntax c && wanted(c), (ctx, _) => read(ctx))
            .Where(static t => t is not null)
            .Select(static (t, _) => t!)
            .Collect()
            .Combine(context.CompilationProvider.Select(static (c, _) => c.AssemblyName ?? ""));
}
