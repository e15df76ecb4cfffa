using System.Text;
using Corvale.Engine.Ui;
using Corvale.Game.Resources;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Resources;

/// <summary>Shared set-up for table tests: the repository's sample content and a localisation table.</summary>
internal static class TableFixtures
{
    public static string RepoRoot { get; } = FindRoot();

    public static string SampleTablePath(string tableName) =>
        Path.Combine(RepoRoot, "content", "tables", tableName + ".json");

    public static byte[] SampleTableBytes(string tableName) => File.ReadAllBytes(SampleTablePath(tableName));

    /// <summary>Points the localisation table at the given CSV text, in English.</summary>
    public static void UseTexts(string csv)
    {
        var bytes = Encoding.UTF8.GetBytes(csv);
        Localization.LoadFunction = _ => bytes;
        Localization.Language = "English";
    }

    public static void ClearTexts() => Localization.LoadFunction = null;

    /// <summary>Clears every table instance so tests do not see each other's tables.</summary>
    public static void ClearTables()
    {
        foreach (var table in ConfigManager.Tables)
        {
            table.Clear();
        }
    }

    private static string FindRoot() => RepositoryRoot.Path;
}
