/*
 * Runs the protocol generator on the repository's own table and compares the result with the files
 * in the source tree. Generate builds the files from the repository root and WriteAll puts them
 * below a given folder, here a temporary one, so the tests leave the checkout untouched.
 * GeneratedFiles lists both sides by relative path, which lets the same names be compared under
 * two roots. The last test checks which files WriteAll writes, deletes and leaves alone.
 */
using Corvale.ProtocolGen;

namespace Corvale.Tools.Tests.ProtocolGen;

/// <summary>
/// The committed wire classes, dispatchers, facade operations and dispatch test tables are exactly what the
/// generator writes from protocol.txt today.
/// </summary>
public sealed class GeneratedWireTests : IDisposable
{
    private readonly string _root = RepositoryRoot();
    private readonly string _temp = Directory.CreateTempSubdirectory("protogen-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    [Fact]
    public void Regenerating_gives_the_committed_files_byte_for_byte()
    {
        Program.WriteAll(_temp, Program.Generate(_root));

        var generated = GeneratedFiles(_temp);
        var committed = GeneratedFiles(_root);
        // The union brings in files missing on either side, so a forgotten commit and a leftover
        // each get their own message. Ordinal order keeps the first reported file the same on each
        // machine.
        foreach (string path in generated.Union(committed).Order(StringComparer.Ordinal))
        {
            Assert.True(committed.Contains(path), $"{path} is generated but not committed: run tools/Corvale.ProtocolGen.");
            Assert.True(generated.Contains(path), $"{path} ends in {Program.Suffix} but protocol.txt no longer makes it.");
            Assert.True(Text(Path.Combine(_temp, path)) == Text(Path.Combine(_root, path)),
                $"{path} differs from what tools/Corvale.ProtocolGen writes from protocol.txt.");
        }
        // Two empty sets would pass the loop above; these two names prove that the generator wrote
        // files and that the listing found them.
        Assert.Contains($"{Program.NetPath}/NetworkMessage{Program.Suffix}", generated);
        Assert.Contains($"{Program.NetTestsPath}/DispatchTables{Program.Suffix}", generated);
    }

    [Fact]
    public void Every_generated_file_says_so_in_its_first_line_and_no_hand_written_one_does()
    {
        foreach (string path in Program.OwnedFolders.SelectMany(f => Directory.EnumerateFiles(Path.Combine(_root, f), "*.cs", SearchOption.AllDirectories)))
        {
            // An empty file counts as having an empty first line, so it passes only under a
            // hand-written name.
            string first = File.ReadLines(path).FirstOrDefault() ?? string.Empty;
            bool generated = path.EndsWith(Program.Suffix, StringComparison.Ordinal);
            // The comparison works both ways: a generated name without the header fails, and so
            // does the header in a hand-written file.
            Assert.True(generated == (first == Emitter.Header), $"{Path.GetRelativePath(_root, path)}: first line \"{first}\"");
        }
    }

    [Fact]
    public void Writing_deletes_a_generated_file_whose_line_left_the_table_and_keeps_hand_written_ones()
    {
        var files = Program.Generate(_root);
        // This name has the generator's suffix, but the table has no such message, so it must be
        // deleted. The next one lies in the same folder without the suffix and must stay.
        string stale = Path.Combine(_temp, Program.NetPath, "messages", "room", "GameMsg_S2C_Gone" + Program.Suffix);
        string hand = Path.Combine(_temp, Program.NetPath, "messages", "room", "GameMsg_C2S_SyncRoundScore.cs");
        // The suffix is the same but the folder is a build folder, so the suffix alone must not be
        // enough to delete a file.
        string elsewhere = Path.Combine(_temp, "src", "Corvale.Game", "obj", "Corvale.Game.GlobalUsings" + Program.Suffix);
        foreach (string path in new[] { stale, hand, elsewhere })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        File.WriteAllText(stale, "old");
        File.WriteAllText(hand, "hand");
        File.WriteAllText(elsewhere, "not ours");

        var first = Program.WriteAll(_temp, files);
        // The second run gets the same files and finds them in place.
        var second = Program.WriteAll(_temp, files);

        // The pair counts files written and files deleted: first the full set and the one stale
        // file, then 0 and 0, because unchanged files are not written again.
        Assert.Equal((files.Count, 1), first);
        Assert.Equal((0, 0), second);
        Assert.False(File.Exists(stale));
        Assert.Equal("hand", File.ReadAllText(hand));
        Assert.Equal("not ours", File.ReadAllText(elsewhere));
    }

    /// <summary>The ".g.cs" files of the owned folders below a root, by their path from it.</summary>
    private static HashSet<string> GeneratedFiles(string root) =>
        Program.OwnedFolders.Select(f => Path.Combine(root, f)).Where(Directory.Exists)
            .SelectMany(f => Directory.EnumerateFiles(f, "*" + Program.Suffix, SearchOption.AllDirectories))
            .Select(p => Path.GetRelativePath(root, p).Replace('\\', '/'))
            .ToHashSet(StringComparer.Ordinal);

    // A checkout may turn line ends into CRLF; the content is what counts.
    private static string Text(string path) => File.ReadAllText(path).Replace("\r\n", "\n", StringComparison.Ordinal);

    /// <summary>
    /// Climbs from the folder of the test binaries until one holds the solution file, so the depth
    /// of the build output does not matter. Past the top of the drive the parent is null, and the
    /// method throws.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Corvale.slnx")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("Corvale.slnx not found above the tests.");
    }
}
