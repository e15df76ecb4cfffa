using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>The holder of the chat's prop list: its layout gives the list and the two cell templates; it fills nothing.</summary>
public sealed class ChatPropCtrl : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<ChatPropCtrl>("ChatPropCtrl")
            .Ref<UIWrapContentHelper>("WrapHelper", c => c.WrapHelper, (c, v) => c.WrapHelper = v)
            .Ref<SceneObject>("BigUnitPrefab", c => c.BigUnitPrefab, (c, v) => c.BigUnitPrefab = v)
            .Ref<SceneObject>("SmallUnitPrefab", c => c.SmallUnitPrefab, (c, v) => c.SmallUnitPrefab = v);

    /// <summary>The kinds of prop cells; none are defined.</summary>
    public enum ShowType
    {
    }

    public UIWrapContentHelper? WrapHelper;
    public SceneObject? BigUnitPrefab;
    public SceneObject? SmallUnitPrefab;

    public void Init()
    {
    }
}
