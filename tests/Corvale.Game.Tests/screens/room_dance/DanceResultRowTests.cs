using Corvale.Engine.Objects;
using Corvale.Engine.Ui;
using Corvale.Game.Client;
using Corvale.Game.Net.Records;
using Corvale.Game.Screens.RoomDance;

namespace Corvale.Game.Tests.Screens.RoomDance;

/// <summary>The add-friend button of a results row asks for the row's own player, and is not offered on the local player's row.</summary>
public sealed class DanceResultRowTests : AppTestScope
{
    private readonly List<uint> _asked = [];

    public DanceResultRowTests() => UI_Cell_DanceResultInfo.FriendApply = p => _asked.Add(p.m_nRoleID);

    private static ClientDanceResultPlayer Player(uint id) =>
        new(new PlayerBaseInfo { m_nRoleID = id, m_strRoleName = "p" + id }, new DancingResult { m_nRoleID = id });

    private static (T Cell, SceneObject Button) Row<T>(Action<T, SceneObject> link) where T : Component, new()
    {
        var row = new SceneObject("row");
        var button = new SceneObject("btnAddFriend");
        button.Transform.SetParent(row.Transform);
        var cell = row.AddComponent<T>();
        link(cell, button);
        return (cell, button);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_room_rows_button_asks_for_that_rows_player(bool self, bool offered)
    {
        var (cell, button) = Row<UI_Cell_DanceResultInfo>((c, b) => c.btnAddFriend = b);
        cell.Show(Player(9), self);
        Assert.Equal(offered, button.ActiveSelf);
        UiEventListener.Get(button).ClickHandler!(button);
        Assert.Equal([9u], _asked);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void A_camp_assisting_rows_button_asks_for_that_dancer(bool assisted, bool self, bool offered)
    {
        var (cell, button) = Row<UI_Cell_DanceResult_TrainCamp>((c, b) => c.btnAddFriend = b);
        cell.Show(Player(12), assisted, self);
        Assert.Equal(offered, button.ActiveSelf);
        UiEventListener.Get(button).ClickHandler!(button);
        Assert.Equal([12u], _asked);
    }
}
