using Corvale.Game.Client;
using Corvale.Game.Net.Enums;
using Corvale.Game.Screens.Main;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// A cell of the chat window's list: it shows its line in one of its three bubbles (the player's own, another
/// player's, a system line) and is as tall as that bubble; its widget spans the cell, so the list sees when it
/// comes into view.
/// </summary>
public sealed partial class ChatChannelUnitCtrl : DFSItemCtrl, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<ChatChannelUnitCtrl>("ChatChannelUnitCtrl")
            .Int("margin", c => c.margin, (c, v) => c.margin = v);

    [Link] public UI_ChatChannelUnit? OtherUnit { get; private set; }
    [Link] public UI_ChatChannelUnit? MyUnit { get; private set; }
    [Link] public UI_ChatChannelUnit? SystemUnit { get; private set; }
    public int Index;
    public float height;

    /// <summary>Space kept below a bubble, inside the cell.</summary>
    public int margin = 6;

    // Where the layout puts other players' bubbles, before the window's indent.
    private float? otherX;

    public bool IsVisable => widget is { } w && (UiPanel.Find(w.Transform)?.IsVisible(w) ?? false);

    public override float GetContentHeight() => height;

    /// <summary>Shows <paramref name="info"/>; while the chat window is not open the cell keeps what it showed.</summary>
    public override void SetData(ChatInfo? info, int index)
    {
        if (info is null)
        {
            return;
        }

        Index = index;
        if (!UIManager.Instance.IsUIShowing(UIFlag.ui_chat_channel))
        {
            return;
        }

        HideUI(true);
        base.SetData(info, index);
        var unit = GetInstanceUnit(info);
        var wnd = UIManager.GetUIWnd(UIFlag.ui_chat_channel) as UI_ChatChannelWnd;
        if (OtherUnit is not null)
        {
            otherX ??= OtherUnit.Transform.LocalPosition.X;
            OtherUnit.Transform.LocalPosition = OtherUnit.Transform.LocalPosition with { X = otherX.Value + (wnd?.OtherLineIndent ?? 0) };
        }

        unit?.Init(info, wnd);
        height = unit is null ? 0 : (UiBounds.Relative(Transform, unit.Transform)?.Height ?? 0) + margin;
        if (widget is not null)
        {
            widget.Height = Math.Max(1, (int)MathF.Ceiling(height));
        }

        SceneObject.SetActive(true);
    }

    /// <summary>Hides the three bubbles and the cell; with <paramref name="b"/> false the bubbles' objects stay active for the next line.</summary>
    public void HideUI(bool b)
    {
        HideUnit(MyUnit, b);
        HideUnit(OtherUnit, b);
        HideUnit(SystemUnit, b);
        SceneObject.SetActive(false);
    }

    /// <summary>The player's own line in its bubble; another player's line in the other one; system lines and lines without a sender in the system bubble.</summary>
    public UI_ChatChannelUnit? GetInstanceUnit(ChatInfo info)
    {
        if (info.SenderIsSelf)
        {
            return MyUnit;
        }

        return info.Channel is not (EChatChannel.System or EChatChannel.Admin) && info.sender is { m_nRoleID: not 0 } ? OtherUnit : SystemUnit;
    }

    private static void HideUnit(UI_ChatChannelUnit? unit, bool b)
    {
        if (unit is null)
        {
            return;
        }

        unit.OnHide();
        if (!b)
        {
            unit.CachedObj.SetActive(true);
        }
    }
}
