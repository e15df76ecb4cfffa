/*
 * Compares the namespaces written in the C# files of the test and bench projects with the ones
 * their folders call for. Projects finds the project files, RootNamespace gives each project's
 * prefix, and NamespaceOf turns a file's relative folder into the expected name. The sources are
 * read as text through two regexes, so nothing is compiled or loaded. Mismatches are gathered over
 * the whole walk and reported in one assertion, so a single run shows the full list.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Corvale.TestSupport;

namespace Corvale.Game.Tests;

/// <summary>
/// The test projects and the benches keep their namespaces on their folders: the project's root namespace, then
/// each folder in PascalCase (<c>screens/room_dance</c> is <c>Screens.RoomDance</c>).
/// </summary>
public sealed partial class TestNamespaceTests
{
    [Theory]
    [InlineData("Corvale.Game.Tests", "", "Corvale.Game.Tests")]
    [InlineData("Corvale.Game.Tests", "kernel/events", "Corvale.Game.Tests.Kernel.Events")]
    [InlineData("Corvale.Game.Tests", "screens/room_dance", "Corvale.Game.Tests.Screens.RoomDance")]
    [InlineData("Corvale.Bench", "Render3D", "Corvale.Bench.Render3D")]
    public void A_folder_names_its_namespace(string root, string folder, string expected) =>
        Assert.Equal(expected, NamespaceOf(root, folder));

    [Fact]
    public void Every_test_and_bench_file_is_in_the_namespace_of_its_folder()
    {
        var wrong = new List<string>();
        var seen = 0;
        foreach (var project in Projects())
        {
            var dir = Path.GetDirectoryName(project)!;
            var root = RootNamespace(project);
            foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(dir, file).Replace('\\', '/');
                // Build output holds generated sources whose namespaces do not follow folders. The
                // path is relative to the project, so only bin and obj directly under it are
                // skipped.
                if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal))
                {
                    continue;
                }

                seen++;
                var text = File.ReadAllText(file);
                var expected = NamespaceOf(root, Path.GetDirectoryName(relative)!.Replace('\\', '/'));
                var declared = NamespaceLine().Matches(text).Select(m => m.Groups[1].Value).ToList();
                // A file without a namespace is wrong only if it declares a type; one with just
                // global usings or assembly attributes passes.
                if (declared.Count == 0 && TypeDeclaration().IsMatch(text))
                {
                    wrong.Add($"{relative} ({root}): no namespace, expected {expected}");
                }

                wrong.AddRange(declared.Where(d => d != expected)
                    .Select(d => $"{relative} ({root}): namespace {d}, expected {expected}"));
            }
        }

        // Without this floor, a wrong repository root would find no files and the test would pass
        // with nothing checked.
        Assert.True(seen > 100, $"Only {seen} test and bench files were found.");
        Assert.True(wrong.Count == 0, "Namespaces off their folders:\n" + string.Join("\n", wrong));
    }

    private static IEnumerable<string> Projects() =>
        new[] { "tests", "bench" }
            .Select(d => RepositoryRoot.Combine(d))
            .Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, "*.csproj", SearchOption.AllDirectories))
            .Order(StringComparer.Ordinal);

    private static string RootNamespace(string project) =>
        XDocument.Load(project).Descendants("RootNamespace").Select(e => e.Value.Trim()).FirstOrDefault()
        ?? Path.GetFileNameWithoutExtension(project);

    /// <summary>
    /// Only the first letter of each part changes: "room_dance" gives "Room" and "Dance", joined to
    /// "RoomDance", while "Render3D" stays as it is. Dropping empty entries guarantees that p[0]
    /// exists and leaves the root alone for an empty folder.
    /// </summary>
    private static string NamespaceOf(string root, string folder) =>
        string.Join('.', folder.Split('/', StringSplitOptions.RemoveEmptyEntries)
            .Select(f => string.Concat(f.Split('_', StringSplitOptions.RemoveEmptyEntries)
                .Select(p => char.ToUpperInvariant(p[0]) + p[1..])))
            .Prepend(root));

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"^\s*(?:(?:public|internal|static|sealed|abstract|partial|file|readonly|ref)\s+)*(?:class|struct|record|interface|enum)\s+\w", RegexOptions.Multiline)]
    private static partial Regex TypeDeclaration();
}
