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
        // The face editors load their row templates from the creation's package as they are made.
        WriteUiBundle("ui_create_role", [.. new[] { Game.Screens.Social.FaceEditorCtrl.PreinstallRowTemplate, Game.Screens.Social.FaceEditorCtrl.ItemRowTemplate }
            .Select(t => (t, ContentLayout("ui_create_role", t)))]);
        using var rec = new LogRecorder();

        var root = LayoutLoader.Load(ContentLayout(package, name), Panel, name);

        Assert.NotNull(root);
        Assert.Equal(name, root.Name);
        Assert.Empty(rec.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void No_picture_widget_is_drawn_wholly_transparent(string package, string name)
    {
        // A texture widget is where a window puts a loaded picture (a head, a frame, an icon); one tinted to no
        // alpha shows nothing whatever is loaded into it. The item card's copy of the screen under it is kept
        // unseen on purpose: without a blur it would only stand still where the live screen shows through.
        RegisterAtlasesAndFont();
        var root = LayoutLoader.Load(ContentLayout(package, name), Panel, name)!;

        var unseen = root.GetComponentsInChildren<UiTexture>(true)
            .Where(t => t.Color.A == 0 && !(name == "ui_item_info" && t.SceneObject.Name == "txBG"))
            .Select(t => t.SceneObject.Name);

        Assert.Empty(unseen);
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

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_scrolled_list_of_a_window_draws_above_the_window_s_own_ground(string package, string name)
    {
        // Panels draw in depth order across the whole screen: a list panel below its window's panel lies under the
        // window's background, and its rows never show.
        var root = LayoutLoader.Load(ContentLayout(package, name), Panel, name)!;
        if (root.GetComponent<UiPanel>() is not { } window)
        {
            return;
        }

        var hidden = root.GetComponentsInChildren<UiPanel>(includeInactive: true)
            .Where(p => p != window && p.Clipping != UiClipping.None && p.Depth <= window.Depth)
            .Select(p => $"{p.SceneObject.Name} {p.Depth}");
        Assert.Empty(hidden);
    }

    [Theory]
    [InlineData("ui_quick_buy", "ui_quick_buy")]
    [InlineData("ui_player_info", "ui_other_player_info")]
    public void A_window_the_chat_opens_over_itself_draws_above_the_chat_and_its_friend_pop_up(string package, string name)
    {
        // The horn's quick buy and a sender's profile open while the chat window stays: below any of its panels,
        // the chat's lines would cover them and its list would take their touches.
        IEnumerable<int> Depths(string package, string name) =>
            LayoutLoader.Load(ContentLayout(package, name), Panel, name)!.GetComponentsInChildren<UiPanel>(includeInactive: true).Select(p => p.Depth);

        var chat = Depths("ui_chat_channel", "ui_chat_channel").Concat(Depths("ui_pop_friends", "ui_pop_friends")).Max();
        Assert.True(Depths(package, name).Min() > chat, $"{name} draws at {Depths(package, name).Min()}, the chat up to {chat}");
    }

    // Every atlas of the content, as the game makes each known before the layouts that draw with it.
    internal static void RegisterAtlasesAndFont()
    {
        var id = 1;
        foreach (var atlas in Directory.GetFiles(Path.Combine(ContentDir, "ui"), "*.json").Order(StringComparer.Ordinal))
        {
            UiAtlas.Register(UiAtlas.FromJson(Path.GetFileNameWithoutExtension(atlas), id++, File.ReadAllText(atlas))!);
        }

        Corvale.Engine.Render.FontRegistry.Register(CommonFontLoader.CommonFontName, File.ReadAllBytes(Path.Combine(ContentDir, "fonts", "font_zhenghei.ttf")));
    }
}
