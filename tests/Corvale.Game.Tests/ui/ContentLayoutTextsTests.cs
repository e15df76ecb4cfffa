using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Corvale.Engine.Ui;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Ui;

/// <summary>
/// The fixed texts of the windows: a label's text in the layout is only what shows until its key is looked up, so
/// a label without a key shows the layout's words whatever language the player chose.
/// </summary>
public sealed partial class ContentLayoutTextsTests
{
    // Marks every language shows as they stand: the game's name, judge and combo captions drawn as art, key caps
    // and the short English tags of the song lists.
    private static readonly HashSet<string> KeptAsTheyStand =
        ["Corvale", "VIP", "COMBO", "ALL COMBO", "WIN", "LEVEL", "SPACE", "NEW", "HOT", "AC", "BGM", "MISS", "COOL", "GREAT", "PERFECT", "S_PERFECT"];

    private static string ContentDir => RepositoryRoot.Combine("content");

    // The start-up layouts show before any text bundle can load, and the samples are no window of the game.
    public static TheoryData<string, string> Layouts()
    {
        var data = new TheoryData<string, string>();
        foreach (var row in ContentLayoutTests.Layouts())
        {
            var (package, name) = ((string)row[0], (string)row[1]);
            if (package is not ("builtin" or "samples"))
            {
                data.Add(package, name);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_fixed_text_of_a_window_is_looked_up_in_the_player_s_language(string package, string name)
    {
        var root = Layout(package, name);
        var linked = new HashSet<string>(root.DescendantsAndSelf().OfType<JsonObject>()
            .Select(o => o["ref"]).OfType<JsonValue>().Select(v => v.GetValue<string>()));

        // A label the window links to is written by the window; the layout's words there are a placeholder.
        var fixedTexts = Labels(root)
            .Where(l => l.Key is null && !linked.Contains(l.Path) && Words().IsMatch(l.Text) && !KeptAsTheyStand.Contains(l.Text))
            .Select(l => $"{l.Path}: \"{l.Text}\"");

        Assert.Empty(fixedTexts);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_key_of_a_window_has_a_text_in_every_language(string package, string name)
    {
        // A key of signs alone ("X", "+") reads as it stands in every language.
        var missing = Labels(Layout(package, name))
            .Where(l => l.Key is { } key && Words().IsMatch(key))
            .SelectMany(l => Texts.Value.TryGetValue(l.Key!, out var texts)
                ? texts.Where(t => t.Value.Length == 0).Select(t => $"{l.Path}: \"{l.Key}\" has no {t.Key} text")
                : [$"{l.Path}: \"{l.Key}\" has no row"]);

        Assert.Empty(missing);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_hint_of_a_window_s_fields_is_a_key_of_the_texts(string package, string name)
    {
        // A field shows its hint through the text table: words that are no key show as they stand in every language.
        var hints = Layout(package, name).DescendantsAndSelf().OfType<JsonObject>()
            .Where(c => (string?)c["type"] == "UiInput")
            .Select(c => (string?)c["fields"]?["defaultText"] ?? "")
            .Where(h => Words().IsMatch(h) && !Texts.Value.ContainsKey(h))
            .Select(h => $"\"{h}\" has no row");

        Assert.Empty(hints);
    }

    private static JsonObject Layout(string package, string name) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(ContentDir, "layouts", package, name + ".json")))!.AsObject();

    private static IEnumerable<(string Path, string Text, string? Key)> Labels(JsonObject root)
    {
        var stack = new Stack<(JsonObject Node, string Path)>([(root, "")]);
        while (stack.Count > 0)
        {
            var (node, path) = stack.Pop();
            var components = node["components"]?.AsArray().OfType<JsonObject>().ToList() ?? [];
            if (components.FirstOrDefault(c => (string?)c["type"] == "UiLabel") is { } label)
            {
                var key = components.FirstOrDefault(c => (string?)c["type"] == "UiLocalizedLabel")?["fields"]?["key"];
                yield return (path, (string?)label["fields"]?["text"] ?? "", key is null ? null : (string?)key);
            }

            foreach (var child in node["children"]?.AsArray().OfType<JsonObject>() ?? [])
            {
                stack.Push((child, (path.Length == 0 ? "" : path + "/") + (string?)child["name"]));
            }
        }
    }

    // Every row of the sample texts: key to its text per language column.
    private static readonly Lazy<Dictionary<string, Dictionary<string, string>>> Texts = new(() =>
    {
        var texts = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(Path.Combine(ContentDir, "texts"), "*.csv"))
        {
            var rows = Localization.CsvRows(File.ReadAllText(file));
            var header = rows[0];
            foreach (var row in rows.Skip(1).Where(r => r.Count > 1))
            {
                texts[row[0]] = header.Skip(1).Select((language, i) => (language, Text: i + 1 < row.Count ? row[i + 1] : ""))
                    .ToDictionary(t => t.language, t => t.Text);
            }
        }

        return texts;
    });

    [GeneratedRegex(@"[A-Za-z\p{IsCJKUnifiedIdeographs}]{2,}")]
    private static partial Regex Words();
}

file static class JsonTree
{
    public static IEnumerable<JsonNode> DescendantsAndSelf(this JsonNode node)
    {
        yield return node;
        var children = node switch
        {
            JsonObject o => o.Select(p => p.Value),
            JsonArray a => a.AsEnumerable(),
            _ => [],
        };
        foreach (var child in children.OfType<JsonNode>())
        {
            foreach (var d in child.DescendantsAndSelf())
            {
                yield return d;
            }
        }
    }
}
