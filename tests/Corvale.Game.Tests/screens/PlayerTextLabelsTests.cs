/*
 * Checks that a player's name containing label markup is printed literally wherever it is listed
 * here. Fills maps a case name to a function that loads a layout, fills one component with the
 * name and returns its label. Cases hands the keys to the single theory, which runs the matching
 * function and compares PrintedText. A new entry in Fills is therefore a new test case.
 */
using Corvale.Engine.Layout;
using Corvale.Engine.Objects;
using Corvale.Engine.Ui;
using Corvale.Game.Client;
using Corvale.Game.Net.Records;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Screens.Shop;
using Corvale.Game.Screens.Social;
using Corvale.Game.Tests.Screens.Main;

namespace Corvale.Game.Tests.Screens;

/// <summary>
/// Every row and card that shows another player's name (or his room's name), built from its layout and filled with a
/// name written in the labels' markup: the name prints as he wrote it, never as colours or bold.
/// </summary>
public sealed class PlayerTextLabelsTests : HudTestScope
{
    /// <summary>
    /// Holds a colour tag and a bold pair. A label that obeyed them would print "GM x", so the
    /// comparison fails if either kind is interpreted.
    /// </summary>
    private const string Name = "[FF0000]GM[-] [b]x[/b]";

    /// <summary>
    /// Passes the names alone, as plain strings that a test runner can list one by one; the
    /// functions are looked up inside the test.
    /// </summary>
    public static TheoryData<string> Cases() => [.. Fills.Keys];

    /// <summary>
    /// The functions take the test instance as an argument because a static field has no instance,
    /// while Cell needs the panel of the running test. The label may be null, which the test
    /// reports separately from a wrong text.
    /// </summary>
    private static readonly Dictionary<string, Func<PlayerTextLabelsTests, UiLabel?>> Fills = new()
    {
        ["friend row"] = t => t.Cell<UI_Cell_SocialFriend>("ui_social", "friend_cell_row", c => c.Show(Friend(), null!, 0)).lblName,
        ["request row"] = t => t.Cell<UI_Cell_SocialRequest>("ui_social", "friend_request_cell", c => c.Show(Friend(), null!)).lblName,
        ["search row"] = t => t.Cell<UI_Cell_SearchFriend>("ui_social", "friend_search_cell_row",
            c => c.Show(ClientSearchPlayerData.Create(Player(), null), null!, null)).lblName,
        ["friend beside the chat"] = t => t.Cell<UI_PopFriendUnit>("ui_pop_friends", "ui_pop_friends", c => c.Init(0, Player())).Name,
        ["dancer card"] = t => t.Cell<UI_Cell_DancePlayer>("ui_dance", "ui_dance", c => c.Show(Member(), 0)).lblName,
        ["dance result row"] = t => t.Cell<UI_Cell_DanceResultInfo>("ui_dance_result", "ui_dance_result",
            c => c.Show(new ClientDanceResultPlayer(Player(), new DancingResult()), false)).lblName,
        ["camp result row"] = t => t.Cell<UI_Cell_DanceResult_TrainCamp>("ui_dance_result", "ui_dance_result_traincamp",
            c => c.Show(new ClientDanceResultPlayer(Player(), new DancingResult()), isAssisted: true, isSelf: false)).lblName,
        ["room list row"] = t => t.Cell<UI_Cell_Room>("ui_choose_room", "ui_choose_room", c => c.ShowUI(new RoomBriefInfo { m_strName = Name }, null)).lblName,
        ["camp helper row"] = t => t.Cell<UI_Cell_InviteAssisted>("ui_traincamp", "ui_cell_invite_assisted",
            c => c.Show(new CampFriend(9, Name, 3, 0, 0), null!)).lblName,
        ["wheel ranking"] = t => t.Cell<UI_TurnRankCtrl>("ui_lucky_surpise_club", "ui_lucky_turning", c => c.ShowUI(Player(), 0)).labRoleName,
        ["gift's friend row"] = t => t.Cell<UI_Cell_MallSendFriend>("ui_bag", "ui_shopping_cart", (c, root) => c.ShowUI(Friend(), root.GetComponentInChildren<UI_MallSendCtrl>(includeInactive: true)!)).labRoleName,
    };

    private static PlayerBaseInfo Player() => new() { m_nRoleID = 9, m_strRoleName = Name, m_nSex = 1, m_nLevel = 3 };

    private static RoomPlayerInfo Member() => new() { m_nRoleID = 9, m_strRoleName = Name, m_nSex = 1, m_nLevel = 3 };

    private static ClientFriendData Friend() => ClientFriendData.Create(new CFriendBaseInfo { m_nRoleID = 9, m_strRoleName = Name, m_nSex = 1 });

    /// <summary>
    /// For the components that can be filled without the loaded root. The gift row uses the other
    /// overload, because it must find its UI_MallSendCtrl in the same layout.
    /// </summary>
    private T Cell<T>(string package, string template, Action<T> fill)
        where T : class => Cell<T>(package, template, (c, _) => fill(c));

    /// <summary>
    /// Loads the layout under the test's panel, takes the first T in it, fills it and runs one
    /// short frame before the caller reads the label.
    /// </summary>
    private T Cell<T>(string package, string template, Action<T, SceneObject> fill)
        where T : class
    {
        var root = LayoutLoader.Load(ContentLayout(package, template), Panel, template)!;
        // Inactive objects are searched too, since a layout may hold its cell switched off. A
        // missing component throws with the layout's name, so a wrong entry in Fills is not
        // mistaken for a missing label.
        var cell = root.GetComponentInChildren<T>(includeInactive: true) ?? throw new InvalidOperationException($"{template} has no {typeof(T).Name}");
        fill(cell, root);
        Frame(0.01f);
        return cell;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_players_text_prints_as_he_wrote_it(string where)
    {
        // xUnit has already built this instance and its panel, so the layout is loaded afresh for
        // each case.
        var label = Fills[where](this);
        Assert.NotNull(label);
        Assert.Equal(Name, label.PrintedText);
    }
}
