/*
 * Loads a small JSON layout and checks that ChatPropCtrl receives its list helper and both unit
 * templates from it, and that Init leaves those links and the children alone.
 */
using Corvale.Engine.Layout;
using Corvale.Game.Screens.Social;
using Corvale.Game.Ui;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Screens.Social;

public sealed class ChatPropCtrlTests
{
    [Fact]
    public void A_layout_gives_the_holder_its_list_and_templates_and_its_init_changes_none_of_them()
    {
        using var host = new HeadlessHost();
        var registry = new LayoutRegistry();
        // Both types are registered before the load, because the layout names its components by
        // type.
        ChatPropCtrl.RegisterLayout(registry);
        UIWrapContentHelper.RegisterLayout(registry);
        const string json = """
            {"name":"props","components":[{"type":"ChatPropCtrl","fields":{
              "WrapHelper":{"ref":"list","component":"UIWrapContentHelper"},"BigUnitPrefab":{"ref":"big"},"SmallUnitPrefab":{"ref":"small"}}}],
             "children":[{"name":"list","components":[{"type":"UIWrapContentHelper"}]},{"name":"big"},{"name":"small"}]}
            """;
        var root = LayoutLoader.Load(json, null, "props", registry)!;
        var ctrl = root.GetComponent<ChatPropCtrl>()!;

        ctrl.Init();

        Assert.Same(root.Transform.Find("list")!.GetComponent<UIWrapContentHelper>(), ctrl.WrapHelper);
        Assert.Equal(("big", "small"), (ctrl.BigUnitPrefab!.Name, ctrl.SmallUnitPrefab!.Name));
        // Still the list and the two templates: Init has neither made a unit from a template nor
        // removed one.
        Assert.Equal(3, root.Transform.ChildCount);
        Assert.Empty(Enum.GetValues<ChatPropCtrl.ShowType>());
    }
}
