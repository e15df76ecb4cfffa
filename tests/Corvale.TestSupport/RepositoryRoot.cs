namespace Corvale.TestSupport;

/// <summary>The checkout the tests and benches run from: the first folder above the binaries that holds Corvale.slnx.</summary>
public static class RepositoryRoot
{
    public const string MarkerFile = "Corvale.slnx";

    private static readonly Lazy<string> Found = new(() => FindAbove(AppContext.BaseDirectory));

    /// <summary>The repository's root folder.</summary>
    public static string Path => Found.Value;

    /// <summary>A path under the repository root.</summary>
    public static string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    /// <summary>The root above <paramref name="start"/>; throws when no folder up to the file system's root holds the marker.</summary>
    public static string FindAbove(string start)
    {
        for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(d.FullName, MarkerFile)))
            {
                return d.FullName;
            }
        }

        throw new InvalidOperationException($"{MarkerFile} not found above {start}.");
    }
}
