/*
 * Loads the camp's invite window from its real layout, shows it with two friends and checks both
 * directions of its data. The friends must arrive in the cells, and a choice made through a cell's
 * handler must come back through the callback with the slot the window was opened for.
 */
using Corvale.Engine.Layout;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Tests.Screens.Main;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.Screens.RoomDance;

public sealed class InviteAssistedWndTests : HudTestScope
{
    [Fact]
    public void The_invite_window_lists_the_friends_and_a_choice_fills_the_slot()
    {
        var chosen = new List<(uint, int)>();
        // The first name holds markup, which the label must show letter by letter rather than
        // apply.
        var data = new InviteAssistedData
        {
            friendList = [new(5, "[b]Ann[/b]", 12, 0, 1), new(6, "Bo", 3, 0, 0)],
            chooseIndex = 2,
            OnChooseAssistedCallback = (id, slot) => chosen.Add((id, slot)),
        };
        var wnd = LayoutLoader.Load(ContentLayout("ui_traincamp", "ui_traincamp_invite_assisted"), Panel, "ui_traincamp_invite_assisted")!
            .GetComponent<UI_TrainCamp_InviteAssistedWnd>()!;

        wnd.OnShowWnd(new UIWndData(UIFlag.none, false, data));

        Assert.Equal(2, wnd.cellList.Count);
        var first = wnd.cellList[0];
        Assert.Equal(("[b]Ann[/b]", false, "Lv.12"), (first.lblName!.Text, first.lblName.SupportMarkup, first.lblLevel!.Text));
        Assert.Equal(["0", "1"], wnd.cellList.Select(c => c.SceneObject.Name));

        // The second cell is used so that a handler stuck on the first friend would fail.
        wnd.cellList[1].wndHandler!.OnChooseRole(wnd.cellList[1].id);
        Assert.Equal([(6u, 2)], chosen);
    }
}
