/*
 * Checks that layouts give a value to each required link of the components they name. Unfilled
 * does the work: it walks the JSON node tree, looks up each component's type in a registry and
 * asks Fills about its required links. One test runs it over the content layouts with the default
 * registry, another over a small hand-written layout with a registry of its own. A separate
 * reflection test guards how link members are declared.
 */
using System.Reflection;
using System.Text.Json;
using Corvale.Engine.Layout;
using Corvale.Engine.Objects;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.Ui;

/// <summary>Links both ways: a layout names only links its class has (the load test), and fills every one it must.</summary>
public sealed class LayoutLinkTests : UiTestScope
{
    public static TheoryData<string, string> Layouts() => ContentLayoutTests.Layouts();

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_layout_fills_each_link_of_its_classes_that_is_not_optional(string package, string name)
    {
        // The elements read from the document are valid only until it is disposed; Unfilled
        // returns plain strings, so nothing outlives it.
        using var doc = JsonDocument.Parse(ContentLayout(package, name));

        var unfilled = Unfilled(doc.RootElement, LayoutRegistry.Default);
        Assert.True(unfilled.Count == 0, "unfilled links:\n" + string.Join("\n", unfilled));
    }

    /// <summary>
    /// Must and Rows are registered as required and May is not, so May can be missing everywhere
    /// without being reported.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public SceneObject? Must;
        public SceneObject? May;
        public List<SceneObject?> Rows = [];
    }

    [Fact]
    public void A_link_left_out_named_null_or_given_an_empty_list_is_unfilled_and_an_optional_one_is_not()
    {
        var registry = new LayoutRegistry();
        registry.Register<Holder>("Holder")
            .Ref<SceneObject>("must", h => h.Must, (h, v) => h.Must = v, required: true)
            .Ref<SceneObject>("may", h => h.May, (h, v) => h.May = v)
            .RefList<SceneObject>("rows", h => h.Rows, required: true);
        // A passes both links on root, since one reference beside a null is enough for a list. B
        // gives null and an empty list, C leaves must out and gives a list of only null, so each
        // reports two. The unregistered type is skipped.
        using var doc = JsonDocument.Parse("""
            { "name": "root",
              "components": [ { "type": "Holder", "fields": { "must": { "ref": "A" }, "rows": [ null, { "ref": "A" } ] } } ],
              "children": [ { "name": "A" },
                            { "name": "B", "components": [ { "type": "Holder", "fields": { "must": null, "rows": [] } } ] },
                            { "name": "C", "components": [ { "type": "Holder", "fields": { "rows": [ null ] } },
                                                           { "type": "Unknown" } ] } ] }
            """);

        Assert.Equal(["B: Holder.must", "B: Holder.rows", "C: Holder.must", "C: Holder.rows"], Unfilled(doc.RootElement, registry));
    }

    /// <summary>
    /// A link passes only as a property whose setter is private or absent. Any field is reported,
    /// even a private or readonly one.
    /// </summary>
    [Fact]
    public void No_link_of_the_game_can_be_written_from_outside_its_class()
    {
        var writable = typeof(ILayoutBound).Assembly.GetTypes()
            .SelectMany(t => t.GetMembers(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            .Where(m => m.GetCustomAttribute<LinkAttribute>() is not null)
            .Where(m => m is FieldInfo || (m is PropertyInfo p && p.SetMethod is { IsPrivate: false }))
            .Select(m => $"{m.DeclaringType!.Name}.{m.Name}");

        Assert.Empty(writable);
    }

    /// <summary>"node path: Type.link" for each link a component of the layout must fill and is not given.</summary>
    internal static List<string> Unfilled(JsonElement root, LayoutRegistry registry)
    {
        var missing = new List<string>();
        Walk(root, "");
        return missing;

        // Visits a node's own components before its children, so the results follow document
        // order. An empty path stands for the root, whose name is left out of the paths below it:
        // a child B of the root is "B", and a child X of that is "B/X".
        void Walk(JsonElement node, string path)
        {
            if (node.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
            {
                foreach (var c in components.EnumerateArray())
                {
                    var typeName = c.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
                    // An unregistered type has no known links to check, so it is passed over and
                    // not reported.
                    if (registry.Find(typeName) is not { } type)
                    {
                        continue;
                    }

                    // Without a fields object this stays a default element of kind Undefined,
                    // which Fills rejects, so every required link of the component is reported.
                    var fields = c.TryGetProperty("fields", out var f) && f.ValueKind == JsonValueKind.Object ? f : default;
                    foreach (var link in type.Fields.Where(l => l.Required))
                    {
                        if (!Fills(fields, link.Name))
                        {
                            // Only the root still has an empty path, so its name is read here;
                            // GetProperty throws if the root has none.
                            missing.Add($"{(path == "" ? node.GetProperty("name").GetString() : path)}: {typeName}.{link.Name}");
                        }
                    }
                }
            }

            if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            {
                foreach (var child in children.EnumerateArray())
                {
                    // A nameless child still gets a path segment, so links below it can be
                    // reported.
                    var childName = child.TryGetProperty("name", out var n) ? n.GetString() : "Node";
                    Walk(child, path == "" ? childName! : $"{path}/{childName}");
                }
            }
        }
    }

    // A reference, or a list holding at least one; the load test sees that each resolves.
    private static bool Fills(JsonElement fields, string name) =>
        fields.ValueKind == JsonValueKind.Object && fields.TryGetProperty(name, out var v) && v.ValueKind switch
        {
            JsonValueKind.Object => true,
            JsonValueKind.Array => v.EnumerateArray().Any(e => e.ValueKind == JsonValueKind.Object),
            _ => false,
        };
}
