using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>The holder of the chat's prop list: its layout gives the list and the two cell templates; it fills nothing.</summary>
public sealed partial class ChatPropCtrl : Behaviour, ILayoutBound
{
    /// <summary>The kinds of prop cells; none are defined.</summary>
    public enum ShowType
    {
    }

    [Link] public UIWrapContentHelper? WrapHelper { get; private set; }
    [Link] public SceneObject? BigUnitPrefab { get; private set; }
    [Link] public SceneObject? SmallUnitPrefab { get; private set; }

    public void Init()
    {
    }
}
