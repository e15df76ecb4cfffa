using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Corvale.TableGen;

/// <summary>
/// Writes, for the row class of every configuration table (the second type argument of a class derived from
/// <c>ConfigTable&lt;TSelf, TRow&gt;</c>), its columns and a cell setter that stores one JSON cell in its field, so
/// the tables are read without reflection. The columns are the row's public instance fields whose names begin
/// with "f_", in declaration order.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class TableRowGenerator : IIncrementalGenerator
{
    /// <summary>The assembly of the table reader; another assembly's tables register their rows with it as it loads.</summary>
    private const string GameAssembly = "Corvale.Game";

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var rows = context.SyntaxProvider
            .CreateSyntaxProvider(
                static (node, _) => node is ClassDeclarationSyntax { BaseList: not null },
                static (ctx, _) => RowOf(ctx))
            .Where(static r => r is not null)
            .Select(static (r, _) => r!)
            .Collect()
            .Combine(context.CompilationProvider.Select(static (c, _) => c.AssemblyName ?? ""));
        context.RegisterSourceOutput(rows, static (spc, input) =>
        {
            var (all, assembly) = input;
            if (assembly == GameAssembly)
            {
                spc.AddSource("TableRows.g.cs", Write(all));
            }
            else if (!all.IsEmpty)
            {
                spc.AddSource("TableRowsOfAssembly.g.cs", WriteRegistration(all, assembly));
            }
        });
    }

    private sealed class Row
    {
        public Row(string tableClass, string table, string name, ImmutableArray<(string Name, string Kind)> columns)
        {
            TableClass = tableClass;
            Table = table;
            Name = name;
            Columns = columns;
        }

        /// <summary>The table class, fully qualified.</summary>
        public string TableClass { get; }

        /// <summary>The table's asset name: the table class's name without "Config_".</summary>
        public string Table { get; }

        public string Name { get; }

        public ImmutableArray<(string Name, string Kind)> Columns { get; }

        public override bool Equals(object? obj) =>
            obj is Row other && other.TableClass == TableClass && other.Table == Table && other.Name == Name && other.Columns.SequenceEqual(Columns);

        public override int GetHashCode() => Name.GetHashCode();
    }

    private static Row? RowOf(GeneratorSyntaxContext ctx)
    {
        if (ctx.SemanticModel.GetDeclaredSymbol(ctx.Node) is not INamedTypeSymbol type)
        {
            return null;
        }

        for (var b = type.BaseType; b is not null; b = b.BaseType)
        {
            if (b.IsGenericType && b.ConstructedFrom.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat)
                    .Replace("global::", "") == "Corvale.Game.Resources.ConfigTable<TSelf, TRow>"
                && b.TypeArguments[1] is INamedTypeSymbol row)
            {
                var columns = row.GetMembers().OfType<IFieldSymbol>()
                    .Where(f => !f.IsStatic && f.DeclaredAccessibility == Accessibility.Public && f.Name.StartsWith("f_"))
                    .OrderBy(f => f.Locations.FirstOrDefault()?.SourceSpan.Start ?? 0)
                    .Select(f => (f.Name, KindOf(f.Type)))
                    .ToImmutableArray();
                var table = type.Name.StartsWith("Config_") ? type.Name.Substring("Config_".Length) : type.Name;
                return new Row(type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat), table, row.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat), columns);
            }
        }

        return null;
    }

    private static string KindOf(ITypeSymbol type) => type.SpecialType switch
    {
        SpecialType.System_Byte => "U8",
        SpecialType.System_UInt16 => "U16",
        SpecialType.System_UInt32 => "U32",
        SpecialType.System_Int32 => "I32",
        SpecialType.System_Single => "F32",
        SpecialType.System_Boolean => "Bool",
        SpecialType.System_String => "Text",
        _ => "Unsupported",
    };

    private static System.Collections.Generic.List<Row> Distinct(ImmutableArray<Row> all) =>
        all.GroupBy(r => r.Name).Select(g => g.First()).OrderBy(r => r.Name, System.StringComparer.Ordinal).ToList();

    /// <summary>
    /// For an assembly other than the reader's: a module initializer that hands the reader its rows' columns
    /// before any of its code runs.
    /// </summary>
    private static string WriteRegistration(ImmutableArray<Row> all, string assembly)
    {
        var rows = Distinct(all);
        var s = new StringBuilder();
        s.AppendLine("// <auto-generated/> Written by Corvale.TableGen from the row classes of the configuration tables.");
        s.AppendLine("#nullable enable");
        s.AppendLine($"namespace {assembly};");
        s.AppendLine();
        s.AppendLine("internal static class TableRowsOfAssembly");
        s.AppendLine("{");
        s.AppendLine("    [global::System.Runtime.CompilerServices.ModuleInitializer]");
        s.AppendLine("    internal static void Register()");
        s.AppendLine("    {");
        for (var r = 0; r < rows.Count; r++)
        {
            s.AppendLine($"        global::Corvale.Game.Resources.TableReader.Register(Columns{r}());");
        }

        s.AppendLine("    }");
        WriteColumns(s, rows, "global::Corvale.Game.Resources.");
        s.AppendLine("}");
        return s.ToString();
    }

    private static string Write(ImmutableArray<Row> all)
    {
        var rows = Distinct(all);
        var s = new StringBuilder();
        s.AppendLine("// <auto-generated/> Written by Corvale.TableGen from the row classes of the configuration tables.");
        s.AppendLine("#nullable enable");
        s.AppendLine("namespace Corvale.Game.Resources;");
        s.AppendLine();
        s.AppendLine("internal static class TableRows");
        s.AppendLine("{");
        s.AppendLine("    /// <summary>The columns and cell setter of a row class, or null when it is no table's row.</summary>");
        s.AppendLine("    public static TableColumns? ColumnsOf(global::System.Type row)");
        s.AppendLine("    {");
        for (var r = 0; r < rows.Count; r++)
        {
            // One small method per row class: the first table read compiles only what it uses.
            s.AppendLine($"        if (row == typeof({rows[r].Name}))");
            s.AppendLine("        {");
            s.AppendLine($"            return Columns{r}();");
            s.AppendLine("        }");
            s.AppendLine();
        }

        s.AppendLine("        return null;");
        s.AppendLine("    }");
        s.AppendLine();
        s.AppendLine("    /// <summary>");
        s.AppendLine("    /// The columns of a table's row class by the table's name, or null when no table of this assembly has that name.");
        s.AppendLine("    /// Not generic: the first read of each table finds its columns without a lookup through its row type.");
        s.AppendLine("    /// </summary>");
        s.AppendLine("    public static TableColumns? ColumnsOf(string tableName) => tableName switch");
        s.AppendLine("    {");
        foreach (var table in all.GroupBy(t => t.Table).Select(g => g.First()).OrderBy(t => t.Table, System.StringComparer.Ordinal))
        {
            s.AppendLine($"        \"{table.Table}\" => Columns{rows.FindIndex(r => r.Name == table.Name)}(),");
        }

        s.AppendLine("        _ => null,");
        s.AppendLine("    };");
        s.AppendLine();
        s.AppendLine("    /// <summary>A new empty table of this assembly by its name (made without reflection), or null when none has that name.</summary>");
        s.AppendLine("    public static object? NewTable(string tableName) => tableName switch");
        s.AppendLine("    {");
        foreach (var table in all.Where(t => !IsGeneric(t.TableClass)).GroupBy(t => t.Table).Where(g => g.Count() == 1).Select(g => g.First())
                     .OrderBy(t => t.Table, System.StringComparer.Ordinal))
        {
            s.AppendLine($"        \"{table.Table}\" => new {table.TableClass}(),");
        }

        s.AppendLine("        _ => null,");
        s.AppendLine("    };");
        WriteColumns(s, rows, "");
        s.AppendLine("}");
        return s.ToString();
    }

    private static bool IsGeneric(string typeName) => typeName.Contains("<");

    private static void WriteColumns(StringBuilder s, System.Collections.Generic.List<Row> rows, string ns)
    {
        for (var r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            s.AppendLine();
            s.Append($"    private static {ns}TableColumns Columns{r}() => new(").AppendLine();
            s.AppendLine($"        typeof({row.Name}),");
            s.Append("        [").Append(string.Join(", ", row.Columns.Select(c => $"\"{c.Name}\""))).AppendLine("],");
            s.Append("        [").Append(string.Join(", ", row.Columns.Select(c => ns + "TableCellKind." + c.Kind))).AppendLine("],");
            s.AppendLine($"        Set{r},");
            s.AppendLine($"        static () => new {row.Name}());");
            s.AppendLine();
            s.AppendLine($"    private static bool Set{r}(object target, int column, ref global::System.Text.Json.Utf8JsonReader reader)");
            s.AppendLine("    {");
            s.AppendLine($"        var row = global::System.Runtime.CompilerServices.Unsafe.As<{row.Name}>(target);");
            s.AppendLine("        switch (column)");
            s.AppendLine("        {");
            for (var i = 0; i < row.Columns.Length; i++)
            {
                var (name, kind) = row.Columns[i];
                s.AppendLine($"            case {i}:");
                s.AppendLine($"                if ({ns}TableCells.Try{kind}(ref reader, out var v{i}))");
                s.AppendLine("                {");
                s.AppendLine($"                    row.{name} = v{i};");
                s.AppendLine("                    return true;");
                s.AppendLine("                }");
                s.AppendLine();
                s.AppendLine("                return false;");
            }

            s.AppendLine("            default:");
            s.AppendLine("                return false;");
            s.AppendLine("        }");
            s.AppendLine("    }");
        }
    }
}
