using Corvale.Engine.Objects;
using Corvale.Engine.Ui;
using Corvale.Game.Client;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.RoomDance;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Screens.RoomDance;

/// <summary>
/// A results row: its head frame, photo and sex mark from the player's record (the pictures given back when the row
/// goes), and its add-friend button, which asks for the row's own player and is offered neither on the local player's
/// row nor on a friend's.
/// </summary>
public sealed class DanceResultRowTests : AppTestScope
{
    private readonly List<uint> _asked = [];

    private readonly HashSet<uint> _friends = [];

    public DanceResultRowTests()
    {
        UI_Cell_DanceResultInfo.FriendApply = p => _asked.Add(p.m_nRoleID);
        UI_Cell_DanceResultInfo.IsFriend = _friends.Contains;
    }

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
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void A_room_rows_button_asks_for_that_rows_player(bool self, bool friend, bool offered)
    {
        if (friend)
        {
            _friends.Add(9);
        }

        var (cell, button) = Row<UI_Cell_DanceResultInfo>((c, b) => c.SetLink(x => x.btnAddFriend, b));
        cell.Show(Player(9), self);
        Assert.Equal(offered, button.ActiveSelf);
        UiEventListener.Get(button).ClickHandler!(button);
        Assert.Equal([9u], _asked);
    }

    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(true, true, false, false)]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, true, false)]
    public void A_camp_assisting_rows_button_asks_for_that_dancer(bool assisted, bool self, bool friend, bool offered)
    {
        if (friend)
        {
            _friends.Add(12);
        }

        var (cell, button) = Row<UI_Cell_DanceResult_TrainCamp>((c, b) => c.SetLink(x => x.btnAddFriend, b));
        cell.Show(Player(12), assisted, self);
        Assert.Equal(offered, button.ActiveSelf);
        UiEventListener.Get(button).ClickHandler!(button);
        Assert.Equal([12u], _asked);
    }

    [Theory]
    [InlineData(false, (byte)0, (byte)1, "icon_m2", true)]
    [InlineData(false, (byte)1, (byte)3, "icon_w2", true)]
    [InlineData(false, (byte)1, (byte)0, "icon_w2", false)]
    [InlineData(true, (byte)0, (byte)2, "icon_m2", true)]
    [InlineData(true, (byte)1, (byte)0, "icon_w2", false)]
    public void A_row_shows_the_players_head_frame_photo_and_sex_mark_and_gives_the_pictures_back_when_it_goes(bool camp, byte sex, byte photo, string mark, bool photoShown)
    {
        SampleWorld.Load();
        SampleWorld.TickLoads(Loop);
        Config_t_head_icon.Instance = Config_t_head_icon.FromJson(File.ReadAllText(Path.Combine(SampleContent.Repository.Source, "tables", "t_head_icon.json")));
        var row = new SceneObject("row");
        // The pictures stand apart from the row here, so that they outlive it and show what it gave back.
        var (frame, photoTex, sexMark) = (Widget<UiTexture>("frame"), Widget<UiTexture>("photo"), Widget<UiSprite>("sex"));
        var player = new ClientDanceResultPlayer(new PlayerBaseInfo { m_nRoleID = 4, m_nSex = sex, m_nHeadPhoto = photo }, new DancingResult { m_nRoleID = 4 });
        if (camp)
        {
            // An assisting dancer's row of the training camp.
            var cell = row.AddComponent<UI_Cell_DanceResult_TrainCamp>();
            cell.SetLink(c => c.txHeadFrame, frame);
            cell.SetLink(c => c.txPhoto, photoTex);
            cell.SetLink(c => c.spSex, sexMark);
            cell.Show(player, true, false);
        }
        else
        {
            var cell = row.AddComponent<UI_Cell_DanceResultInfo>();
            cell.SetLink(c => c.txHeadFrame, frame);
            cell.SetLink(c => c.txPhoto, photoTex);
            cell.SetLink(c => c.spSex, sexMark);
            cell.Show(player, false);
        }

        // The pictures load off the frame thread: on a busy machine that takes a while, so the wait is bounded by time.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while ((frame.MainTexture == 0 || (photoShown && photoTex.MainTexture == 0)) && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            Frames(1);
            Thread.Sleep(1);
        }

        Assert.NotEqual(0, frame.MainTexture);
        Assert.Equal(photoShown, photoTex.MainTexture != 0);
        Assert.Equal(mark, sexMark.SpriteName);
        SceneObject.Destroy(row);
        Frames(1);
        Assert.Equal((0, 0), (frame.MainTexture, photoTex.MainTexture));
    }

    private static T Widget<T>(string name) where T : Component, new() => new SceneObject(name).AddComponent<T>();
}
