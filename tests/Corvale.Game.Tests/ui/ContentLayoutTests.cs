using Corvale.Engine.Diagnostics;
using Corvale.Engine.Layout;
using Corvale.Engine.Ui;
using Corvale.Game.Resources;

namespace Corvale.Game.Tests.Ui;

public sealed class ContentLayoutTests : UiTestScope
{
    public static TheoryData<string, string> Layouts()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentDir, "layouts"), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(Path.GetDirectoryName(file))!, Path.GetFileNameWithoutExtension(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_layout_of_the_game_loads_without_a_warning(string package, string name)
    {
        RegisterAtlasesAndFont();
        using var rec = new LogRecorder();

        var root = LayoutLoader.Load(ContentLayout(package, name), Panel, name);

        Assert.NotNull(root);
        Assert.Equal(name, root.Name);
        Assert.Empty(rec.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_label_draws_above_the_sprites_that_hold_it(string package, string name)
    {
        // Inside one panel equal depths are ordered by texture, and the font's comes before the atlas's: a label at
        // the depth of a sprite it sits on is drawn under it and never seen.
        RegisterAtlasesAndFont();
        var root = LayoutLoader.Load(ContentLayout(package, name), Panel, name)!;

        var hidden = new List<string>();
        foreach (var label in root.GetComponentsInChildren<UiLabel>(true))
        {
            for (var t = label.Transform; t is not null; t = t.Parent)
            {
                if (t != label.Transform && t.SceneObject.GetComponent<UiSprite>() is { } sprite && sprite.Depth >= label.Depth)
                {
                    hidden.Add($"{label.SceneObject.Name} ({label.Depth}) under {t.SceneObject.Name} ({sprite.Depth})");
                }

                if (t.SceneObject.GetComponent<UiPanel>() is not null)
                {
                    break;
                }
            }
        }

        Assert.Empty(hidden);
    }

    // Every atlas of the content, as the game makes each known before the layouts that draw with it.
    private static void RegisterAtlasesAndFont()
    {
        var id = 1;
        foreach (var atlas in Directory.GetFiles(Path.Combine(ContentDir, "ui"), "*.json").Order(StringComparer.Ordinal))
        {
            UiAtlas.Register(UiAtlas.FromJson(Path.GetFileNameWithoutExtension(atlas), id++, File.ReadAllText(atlas))!);
        }

        Corvale.Engine.Render.FontRegistry.Register(CommonFontLoader.CommonFontName, File.ReadAllBytes(Path.Combine(ContentDir, "fonts", "font_zhenghei.ttf")));
    }
}
