/*
 * Loads each listed layout into a window scene with English texts and tables, and fails when one
 * of its labels, shown or hidden, would print a Chinese character. The theory method starts the
 * client hub, calls UseEnglish, puts the player in a dance room, loads the layout and shows its
 * panel with the argument Data picks, then scans the labels. UseEnglish has to follow
 * HudScreens.Start, which installs a smaller set of texts and tables in the same static places,
 * and has to come before the layout is loaded and shown.
 */
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Corvale.Engine.Ui;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Screens.Shop;
using Corvale.Game.Screens.Social;
using Corvale.Game.Ui;

namespace Corvale.Window.Tests.Screens;

/// <summary>
/// Every window drawn once with the sample content's texts and tables in English: a label that shows Chinese
/// (a key without an English row, or a text of the layout that is not looked up) fails its window.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Display")]
public sealed partial class EnglishTextsTests(WindowFixture fixture)
{
    // The order the client joins its four text bundles in.
    private static readonly string[] TextFiles = ["tables", "errorcodelocalization", "localization", "uilabellocalization"];

    /// <summary>
    /// A name here is both the sample file's name and the end of a class name: LoadTable turns
    /// t_scene into Config_t_scene, and a name without such a class throws. t_scene, t_mode_help,
    /// t_animation_card, t_character and t_preinstall_character are not loaded by HudScreens.Start,
    /// so this list is what brings them in.
    /// </summary>
    private static readonly string[] Tables =
        ["t_music", "t_scene", "t_mode_help", "t_hud_config", "t_traincamp_theme", "t_traincamp_album", "t_traincamp_music",
            "t_traincamp_assist", "t_item", "t_head_icon", "t_animation_card", "t_character", "t_preinstall_character"];

    /// <summary>
    /// Each entry is "package/template" with one slash: the test splits there and loads the second
    /// part from the first. The template part also names the captured picture, so two entries
    /// sharing it would share a picture name.
    /// </summary>
    public static TheoryData<string> Windows() =>
    [
        "common/ui_support", "builtin/ui_before_login", "builtin/ui_download_bundle", "builtin/UI_SystemMessageBox",
        "ui_login/ui_login", "ui_create_role/ui_create_role", "ui_main/ui_main", "ui_choose_room/ui_choose_room",
        "ui_choose_room/ui_create_room", "ui_room_wait/ui_room_wait", "ui_room_wait/ui_change_room_info",
        "ui_select_room/ui_select_room", "ui_mode_help/ui_mode_help", "ui_mode_help/ui_mode_help_cell", "ui_traincamp/ui_traincamp",
        "ui_traincamp/ui_album_reward", "ui_interactive/ui_interactive", "ui_action_card/ui_action_card",
        "ui_scene_common/ui_scene_common", "ui_help/ui_help", "ui_message/ui_message_box", "ui_message/ui_message_loading",
        "ui_message/ui_message_wait", "ui_message/ui_system_message_box", "ui_traincamp/ui_traincamp_invite_assisted",
        "ui_joystick/ui_joystick", "ui_dance_vos/ui_dance_vos", "ui_dance/ui_dance_traincamp", "ui_social/ui_social",
        "ui_pop_friends/ui_pop_friends",
    ];

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_window_shows_no_text_of_another_language_in_english(string window)
    {
        using var scene = new WindowScene(fixture);
        var hub = HudScreens.Start(scene);
        HudScreens.Role(hub, "Mira", 4);
        _ = new RoomWindowKit(scene);
        // Replaces the two text files that Start joined with the four bundles, and reloads the
        // tables.
        UseEnglish();
        var dance = InRoom(hub);
        var (package, template) = (window.Split('/')[0], window.Split('/')[1]);
        var root = scene.Load(package, template);
        // Null when the layout's root carries no panel. The show calls below are then skipped, but
        // the labels are still checked as the layout holds them.
        var wnd = root.GetComponent<UIPanelBase>();
        fixture.Invoke(() =>
        {
            // These two windows take the room and dance state through properties, which must be
            // set before OnShowWnd for the panel to have them while it is being shown.
            switch (wnd)
            {
                case UI_RoomWait wait:
                    (wait.CRoom, wait.CDance) = (hub.CRoom, dance);
                    break;
                case UI_SelectRoomWnd select:
                    select.CDance = dance;
                    break;
            }

            wnd?.OnShowWnd(new UIWndData(UIFlag.none, false, Data(wnd)));
            wnd?.OnReadShow();
            // No server answers in this scene, so the test raises the score rank event itself,
            // after the camp window has been shown.
            if (wnd is UI_TrainCampWnd)
            {
                scene.Events.FireNow(this, Corvale.Game.Kernel.Events.GetMyScoreRankResEventArgs.Create());
            }
        });
        scene.Step(times: 4);
        scene.Capture("english_" + template);

        // A hidden label counts with what it would show: its key's text, or the text it holds.
        var fallen = root.GetComponentsInChildren<UiLabel>(includeInactive: true)
            .Select(l => (Label: l, Text: l.GetComponent<UiLocalizedLabel>() is { Key.Length: > 0 } key ? Localization.Get(key.Key) : l.Text))
            .Where(l => Chinese().IsMatch(l.Text))
            .Select(l => $"{Path(l.Label.SceneObject)}: \"{l.Text}\"")
            .ToList();
        // The labels are collected before the assertion, so one failure names every offending
        // label of the window with its path and text.
        Assert.True(fallen.Count == 0, $"{window} shows texts of another language:\n" + string.Join('\n', fallen));
    }

    /// <summary>The client's four text files, joined as it joins them, in English.</summary>
    private static void UseEnglish()
    {
        // Each text file with the files of its group ("localization.social.csv" and the like), as the builder joins them.
        var joined = new StringBuilder();
        foreach (var file in TextFiles)
        {
            // The files that belong to the same bundle as this name, in ordinal order so that the
            // joined text does not depend on the order the folder lists them in.
            var group = Directory.GetFiles(WindowScene.ContentPath("texts"), "*.csv")
                .Where(f => Corvale.Content.LocalizationTexts.BundleOf(System.IO.Path.GetFileNameWithoutExtension(f)) == Corvale.Content.LocalizationTexts.BundleOf(file))
                .Order(StringComparer.Ordinal);
            joined.Append(Encoding.UTF8.GetString(Corvale.Content.LocalizationTexts.Join(group)));
        }

        var bytes = Encoding.UTF8.GetBytes(joined.ToString());
        // The argument is ignored: whatever the localization asks for, it gets the one joined
        // text.
        Localization.LoadFunction = _ => bytes;
        Localization.Language = "English";
        foreach (var table in Tables)
        {
            LoadTable(table);
        }
    }

    // Config_t_<table>.Instance = Config_t_<table>.FromJson(the sample rows).
    private static void LoadTable(string table)
    {
        // Config_t_music only serves to find the assembly. FlattenHierarchy is needed in the
        // lookups below wherever FromJson or Instance is a static member inherited from a base
        // class, since reflection leaves those out by default.
        var type = typeof(Config_t_music).Assembly.GetType("Corvale.Game.Resources.Config_" + table, throwOnError: true)!;
        var fromJson = type.GetMethod("FromJson", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy, [typeof(string)])!;
        var rows = fromJson.Invoke(null, [File.ReadAllText(WindowScene.ContentPath("tables", table + ".json"))]);
        type.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)!.SetValue(null, rows);
    }

    /// <summary>A dance room with a random song at a set mode and difficulty, the player and another dancer in it.</summary>
    private static ClientDance InRoom(ClientSystemManager hub)
    {
        RoomPlayerInfo Member(uint role, short pos, string name, bool host) =>
            new() { m_nRoleID = role, m_nRoomPos = pos, m_strRoleName = name, m_bHost = host, m_nRoleType = 1, m_nRoleState = 1, m_nLevel = 12 };
        // Handing the hub the server's message builds the room without a connection. Role 42 is
        // the one HudScreens.Role gives the player, so Mira is the player and host, and Tom (7) is
        // the other dancer.
        hub.CRoom.OnCreateRoomSuc(new GameMsg_S2C_CreateRoomSuc
        {
            m_info = new RoomInfo
            {
                m_nType = 2,
                m_nID = 12,
                m_strName = "Evening",
                m_nCapacity = 4,
                m_listPosOpened = [true, true, true, true],
                m_listPlayers = [Member(42, 0, "Mira", true), Member(7, 1, "Tom", false)],
            },
        });
        // Set after the room message, so these values stand whatever creating the room did to
        // them.
        var dance = hub.CDance;
        (dance.CurrentMusicID, dance.CurrentDanceMode, dance.CurrentDanceDiff, dance.CurrentSceneID) = (0u, DanceModeType.Bubble, DanceDifficultyLevel.Hard, 101);
        return dance;
    }

    /// <summary>
    /// The boxed type matters as much as the value: 7u is a uint, and a plain 7 would be boxed as
    /// an int, which cannot be unboxed as uint. The 7 here is Tom, the second member InRoom adds. A
    /// window without an arm gets null.
    /// </summary>
    private static object? Data(UIPanelBase wnd) => wnd switch
    {
        UI_ModeHelpCellWnd => new Corvale.Game.Screens.RoomDance.HelpExData { helpMode = DanceModeType.VOS },
        UI_AlbumRewardWnd => 101u,
        UI_InteractiveWnd => 7u,
        UI_ActionCardWnd => 7u,
        UI_Dance_TrainCamp => new Corvale.Game.Dance.MusicData(),
        UI_TrainCamp_InviteAssistedWnd => new InviteAssistedData
        {
            friendList = [new CampFriend(7, "Tom", 9, 0, 1)],
        },
        _ => null,
    };

    /// <summary>
    /// Builds the path from the root down by recursion, for example "root/panel/label". The method
    /// hides System.IO.Path inside this class, which is why UseEnglish writes that name in full.
    /// </summary>
    private static string Path(Corvale.Engine.Objects.SceneObject obj) =>
        obj.Transform.Parent is { } parent ? Path(parent.SceneObject) + "/" + obj.Name : obj.Name;

    /// <summary>
    /// One matching character is enough to fail a label. Besides the ideographs this covers CJK
    /// punctuation and the full-width forms, so an English text that kept a full-width colon or
    /// comma is caught too.
    /// </summary>
    [GeneratedRegex(@"[\p{IsCJKUnifiedIdeographs}\p{IsCJKSymbolsandPunctuation}\p{IsHalfwidthandFullwidthForms}]")]
    private static partial Regex Chinese();
}
