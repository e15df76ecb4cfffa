/*
 * Drives the own and the other player's profile windows from their layouts, with the client's
 * request queue standing where a server would be. The constructor prepares what the rest needs:
 * the static tables, the layout bundle, the message box log and the own role, id 42. A test opens
 * a window through Show, notes SentCount, acts on the window and checks with SentSince what was
 * queued. It then plays the server by calling a processor's response handler itself, and runs
 * Drain before it looks at the result.
 */
using Corvale.Engine.Ui;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Social;
using Corvale.Game.Tests.Screens.Main;
using Corvale.Game.Ui;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Screens.Social;

/// <summary>The own and another player's profile from their layouts: the signature edited and masked, and another player's text shown as written.</summary>
public sealed class ProfileWndTests : HudTestScope
{
    /// <summary>
    /// Texts of the message boxes announced by event, in order of arrival. The constructor's
    /// subscription fills it, so it is read after a Drain.
    /// </summary>
    private readonly List<string> _boxes = [];

    public ProfileWndTests()
    {
        Config_t_sensitive.Instance = Config_t_sensitive.FromJson(File.ReadAllText(Path.Combine(ContentDir, "tables", "t_sensitive.json")));
        Config_t_mood.Instance = Config_t_mood.FromJson(File.ReadAllText(Path.Combine(ContentDir, "tables", "t_mood.json")));
        Config_t_head_icon.Instance = Config_t_head_icon.FromJson(File.ReadAllText(Path.Combine(ContentDir, "tables", "t_head_icon.json")));
        Config_t_head_frame.Instance = Config_t_head_frame.FromJson(File.ReadAllText(Path.Combine(ContentDir, "tables", "t_head_frame.json")));
        // The head and mood editors are bundled along with the two profiles because clicks in the
        // own profile open them from the same package. Each name is paired with its layout text.
        WriteUiBundle("ui_player_info", [.. new[] { "ui_player_info", "ui_other_player_info", "ui_change_head_icon", "ui_change_mood", UI_ChangeMoodWnd.RowTemplate }.Select(t => (t, ContentLayout("ui_player_info", t)))]);
        Events.Subscribe(ShowMessageBoxEventArgs.EventId, (_, e) => _boxes.Add(((ShowMessageBoxEventArgs)e).Content));
        // The id accepted here and the role id in the data below have to agree, or the window and
        // the hub would disagree on who the local player is.
        UIModule.IsSelfRole = static id => id == 42;
        // The record is encoded by the local server's own code and decoded again, so the hub gets
        // the message in the form the server writes it. The empty signature is the starting state
        // that the test of unchanged signatures builds on.
        Hub.CPlayer.OnRoleData(WireFrames.Decode<GameMsg_S2C_CreateRoleSuc>(RoleService.RoleData(new RoleRecord { RoleId = 42, Name = "Self", Signature = "" }, 1_700_000_000)));
    }

    private static int SentCount() => NetworkManager.Instance.net.QueuedRequests.Length;

    /// <summary>
    /// The queue is never emptied here, so new requests are found by position: with 3 queued before
    /// an action and 4 after it, SentSince(3) holds just the last one.
    /// </summary>
    private static List<GameMsgBase> SentSince(int count) => [.. NetworkManager.Instance.net.QueuedRequests.Skip(count)];

    /// <summary>
    /// Which window opens is decided by ShowPlayerInfoUI, not here: 0 with true and 42 with false
    /// give the own profile, 77 with false the other one. The flag and T must name that same
    /// window, since IsType accepts the exact class alone. One frame runs before the lookup and one
    /// after it, so the window is up and filled when it is returned.
    /// </summary>
    private T Show<T>(uint roleId, bool isSelf, UIFlag flag) where T : UIPanelBase
    {
        new UIModule().ShowPlayerInfoUI(roleId, isSelf);
        Frame(0.01f);
        var wnd = Assert.IsType<T>(UIManager.GetUIWnd(flag));
        Frame(0.01f);
        return wnd;
    }

    /// <summary>
    /// Pairs of typed text and the text expected in the request. A clean one passes unchanged, the
    /// five letters of "Idiot" become five stars despite the capital, and 50 characters are cut to
    /// 40.
    /// </summary>
    public static TheoryData<string, string> Signatures() => new()
    {
        { "dancing all night", "dancing all night" },
        { "you Idiot", "you *****" },
        { new string('a', 50), new string('a', 40) },
    };

    [Theory]
    [MemberData(nameof(Signatures))]
    public void The_own_signature_goes_out_masked_and_cut_and_shows_as_the_server_stored_it(string typed, string sent)
    {
        var wnd = Show<UI_PlayerInfo>(0, true, UIFlag.ui_player_info);
        var home = wnd.viewHome!;
        Assert.Equal("Self", home.lblName!.Text);
        Assert.Equal("42", home.lblRoleID!.Text);

        var before = SentCount();
        home.OnSignatureSubmit(typed);
        var request = Assert.IsType<GameMsg_C2S_ChangeRoleSignature>(Assert.Single(SentSince(before)));
        Assert.Equal(sent, request.m_szNewSignature);

        // The reply is played by hand with the text a server would have stored. Both the role data
        // and the input field have to take it over, which shows that the window follows the
        // answer.
        NetworkManager.Instance.playerProcesser.changeRoleSignatureRes!(new GameMsg_S2C_ChangeRoleSignatureRes { m_szNewSignature = sent });
        Drain();
        Assert.Equal(sent, Hub.CPlayer.RoleInfo!.Signature);
        Assert.Equal(sent, home.inputSignature!.Value);
    }

    [Fact]
    public void An_unchanged_signature_or_the_words_shown_for_none_send_nothing()
    {
        // The flag says false, yet the own window has to open, because 42 is the id that
        // IsSelfRole accepts.
        var wnd = Show<UI_PlayerInfo>(42, false, UIFlag.ui_player_info);
        var home = wnd.viewHome!;
        // The words for none are shown as the input's hint: typing starts from an empty signature.
        Assert.Equal("", home.inputSignature!.Value);
        Assert.Equal(Localization.Get(UI_PlayerInfo_Home.EmptySignatureKey), home.inputSignature.GetComponentInChildren<UiLabel>(true)!.Text);
        var before = SentCount();
        // Both submits carry an empty text, the second one read back from the field, and the
        // stored signature is empty too, so there is no change to send.
        home.OnSignatureSubmit("");
        home.OnSignatureSubmit(home.inputSignature.Value);
        Assert.Empty(SentSince(before));
    }

    [Fact]
    public void Another_players_profile_asks_for_his_record_shows_his_words_literally_and_applies_for_his_friendship()
    {
        var before = SentCount();
        var wnd = Show<UI_OtherPlayerInfo>(77, false, UIFlag.ui_other_player_info);
        Assert.Equal(77u, Assert.IsType<GameMsg_C2S_GetRoleInfo>(Assert.Single(SentSince(before))).m_nRoleID);

        // A record of another role that comes first is not this window's.
        NetworkManager.Instance.playerProcesser.getRoleInfoRes!(new GameMsg_S2C_GetRoleInfoRes { m_playerInfo = new PlayerInfo { m_nRoleID = 5, m_strRoleName = "Other" } });
        NetworkManager.Instance.playerProcesser.getRoleInfoRes!(new GameMsg_S2C_GetRoleInfoRes
        {
            m_playerInfo = new PlayerInfo { m_nRoleID = 77, m_strRoleName = "[FF0000]Bo", m_strSignature = "[b]hello", m_nLevel = 3 },
        });
        Drain();
        var home = wnd.viewHome!;
        Assert.Equal("[FF0000]Bo", home.lblName!.Text);
        Assert.False(home.lblName.SupportMarkup);
        Assert.Equal("[b]hello", home.lblSignture!.Text);
        Assert.False(home.lblSignture.SupportMarkup);

        // The listener's handler is called directly instead of going through input. The box is
        // announced by an event, so Drain has to come before the search in _boxes.
        var add = wnd.btnAddFriend!;
        UiEventListener.Get(add).ClickHandler!(add);
        Drain();
        // The box's text has the game's markup: the name in it still prints as he wrote it.
        Assert.Contains(_boxes, b => UiMarkup.Strip(b).Contains("[FF0000]Bo", StringComparison.Ordinal));
    }

    [Fact]
    public void The_own_profiles_character_is_filmed_in_the_shape_its_picture_is_shown_in()
    {
        var wnd = Show<UI_PlayerInfo>(0, true, UIFlag.ui_player_info);
        // The model may take some frames to appear. The loop stops at the first frame that has it
        // and gives up after five, in which case the next line fails on the missing model.
        for (var i = 0; i < 5 && wnd.Stage.Model is null; i++)
        {
            Frame(0.01f);
        }

        var target = wnd.Stage.Model!.PlayerCamer!.GetComponent<Corvale.Engine.Render.Camera>()!.TargetTexture!;
        var shown = wnd.characterCtrl!.ui_Tx!;
        Assert.Same(target, shown.RenderTarget);
        // The cast keeps the division from being done in integers, where 300 by 400 would give 0
        // instead of 0.75. The two ratios are compared to three decimals.
        Assert.Equal(shown.Width / (float)shown.Height, target.Width / (float)target.Height, 3);
    }

    [Fact]
    public void The_own_head_opens_the_head_editor_which_sends_only_what_changed_and_lists_the_table_once_at_every_opening()
    {
        var wnd = Show<UI_PlayerInfo>(0, true, UIFlag.ui_player_info);
        var head = wnd.viewHome!.txHeadFrame!.SceneObject;
        // The second pass opens the editor again after a close, so cells left over from the first
        // opening would show up in the counts below.
        for (var opening = 0; opening < 2; opening++)
        {
            UiEventListener.Get(head).ClickHandler!(head);
            Frame(0.01f);
            var editor = Assert.IsType<UI_ChangeHeadIconWnd>(UIManager.GetUIWnd(UIFlag.ui_change_head_icon));
            Frame(0.01f);
            Assert.Equal(Config_t_head_icon.Instance!.Array.Length, editor.PhotoCells.Count);
            // The frame list has one cell more than the table has rows, unlike the photo list,
            // which matches its table exactly.
            Assert.Equal(Config_t_head_frame.Instance!.Array.Length + 1, editor.FrameCells.Count);
            Assert.Equal(editor.PhotoCells.Count, editor.iconGrid!.Transform.ChildCount);

            var before = SentCount();
            // The photo is 3 at the first opening and 4 at the second, so there is a change to
            // confirm both times. The frame is left alone, and Single below proves that no request
            // for it goes out.
            editor.OnSelectPhotoIcon((byte)(3 + opening));
            var ok = editor.btnConfirm!;
            UiEventListener.Get(ok).ClickHandler!(ok);
            var sent = Assert.IsType<GameMsg_C2S_ChangeHeadPhoto>(Assert.Single(SentSince(before)));
            Assert.Equal((byte)(3 + opening), sent.m_nHeadPhotoID);
            var close = editor.btnClose!;
            UiEventListener.Get(close).ClickHandler!(close);
            Frame(0.01f);
        }
    }

    [Fact]
    public void A_mood_slot_opens_the_mood_editor_whose_choice_goes_out_packed_on_closing_and_shows_in_the_profile()
    {
        var wnd = Show<UI_PlayerInfo>(0, true, UIFlag.ui_player_info);
        var slot = wnd.viewHome!.Moods[1]!;
        Assert.True(slot.noneObj!.ActiveSelf);
        UiEventListener.Get(slot.SceneObject).ClickHandler!(slot.SceneObject);
        Frame(0.01f);
        var editor = Assert.IsType<UI_ChangeMoodWnd>(UIManager.GetUIWnd(UIFlag.ui_change_mood));
        Frame(0.01f);
        Assert.Equal(1, editor.currentIndex);
        var cells = editor.Rows.SelectMany(r => r.arrayItems).Where(c => c.SceneObject.ActiveSelf).ToList();
        // This is an upper bound on the active cells: with 10 rows in the table, 8 active cells
        // would pass and 11 would fail.
        Assert.Equal(Math.Min(Config_t_mood.Instance!.Array.Length, cells.Count), cells.Count);

        var before = SentCount();
        editor.OnSelectMoodItem(3);
        var close = editor.btnClose!;
        UiEventListener.Get(close).ClickHandler!(close);
        // Choosing and closing together queue a single request. The choice is packed by slot: mood
        // 3 in slot index 1, with the other slots empty, gives 3 × 100 = 300.
        Assert.Equal(300u, Assert.IsType<GameMsg_C2S_ChangeLabel>(Assert.Single(SentSince(before))).m_nLabelGroup);
        // The reply is left at its defaults and names no mood, so the name that the slot shows
        // afterwards comes from what the client itself kept of the choice.
        NetworkManager.Instance.playerProcesser.changeLabelRes!(new GameMsg_S2C_ChangeLabelRes());
        Drain();
        Frame(0.01f);

        Assert.False(UIManager.Instance.IsUIShowing(UIFlag.ui_change_mood));
        Assert.False(slot.noneObj.ActiveSelf);
        Assert.Equal(Config_t_mood.Instance.GetConfig(3)!.f_Name, slot.lblStr!.Text);
    }
}
