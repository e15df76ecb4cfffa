/*
 * Gathers compile-time constants under one name: room limits, currency ratios, composite format
 * strings, and the names of assets, effects, sounds, animations and SDK functions. It has no logic
 * or state. Const values are copied into the code that uses them, so an assembly built against an
 * old value keeps it until it is rebuilt.
 */
namespace Corvale.Game.Kernel;

public static partial class Utility
{
    /// <summary>Fixed values shared by the screens.</summary>
    public static class Constant
    {
        public const int MAX_ROOM_PLAYER = 4;
        public const int MAX_ROOM_AUDIENCE = 4;
        /// <summary>
        /// Both ratios are doubles, so dividing by one keeps the fraction: 25 / RATIO_PT2GEM is
        /// 2.5, where an int divisor would cut it to 2.
        /// </summary>
        public const double RATIO_PT2GEM = 10.0;
        public const double RATIO_GOLD2GEM = 100.0;
        public const int MaxSignatureLenght = 40;

        /// <summary>
        /// These are composite format strings and need a formatting call such as Text.Format before
        /// they are shown; 3 and 4 turn this one into "3/4".
        /// </summary>
        public const string FormatCount = "{0}/{1}";
        /// <summary>
        /// Text.FormatLv and Text.FormatMin carry this pattern and the FormatMin one as their own
        /// literals, so an edit here does not reach them.
        /// </summary>
        public const string FormatLevelStr = "Lv.{0}";
        public const string FormatXCount = "x{0}";
        public const string FormatMin = "{0}分";

        public const string AccountName = "Accounts";
        public const string selectServerName = "SelectServerName";
        public const string LanguageKey = "Tovani_Language";

        /// <summary>
        /// The scene suffixes bring their own underscore, so a base name is joined to them
        /// directly: "hall" gives "hall_utility".
        /// </summary>
        public const string SceneUtilitySuffix = "_utility";
        public const string SceneLightmapAssetSuffix = "_lightmap";
        public const string UI_MENU_UNIT_ASSET = "ui_menu_unit";
        /// <summary>
        /// The string says "main" where the constant's name says MENU, so search for the value, not
        /// the name, when tracing the asset.
        /// </summary>
        public const string UI_MENU_BOTTOM_RIGHT_ASSET = "ui_main_bottom_right";
        public const string UI_MENU_TOP_RIGHT_ASSET = "ui_main_top_right";
        public const string UI_MAIN_PLAYER_INFO_ASSET = "ui_main_player_info";
        public const string UI_MAIN_CHAT_ASSET = "ui_main_chat";
        public const string UI_MAIN_CHAT_UNIT_ASSET = "ui_main_chat_unit";
        public const string UI_WaitMenu_Asset = "ui_menu_wait";

        public const string UIFX_Dance_Font = "UIFX_DanceFont";
        public const string UIFX_Dance_Level = "UIFX_DanceLevel";
        public const string UIFX_Dance_ShowTimeLight = "ShowTime_Light";
        public const string UIFX_Boom_VOS = "UIFX_Boom_VOS";
        public const string UIFX_DoubleLine = "UIFX_DoubleLine";
        public const string UIFX_Boom_Bubble = "UIFX_Boom_Bubble";
        public const string UIFX_Boom_Track = "UIFX_Boom_Track";
        public const string UIFX_Effect_Track = "UIFX_Effect_Track";

        public const string AudioEffect_UI_Common = "click";
        public const string AudioEffect_UI_Begin = "btn_begin";
        public const string AudioEffect_CountDown2 = "countdown_2";
        public const string AudioEffect_CountDown1 = "countdown_1";
        public const string AudioEffect_Combo20 = "20combo";
        public const string AudioEffect_Combo50 = "50combo";
        public const string AudioEffect_Combo100 = "100combo";
        public const string AudioEffect_ShowDancePanel = "show_dance_panel";
        public const string AudioEffect_DanceWin = "dance_win";
        public const string AudioEffect_DanceLose = "dance_lose";
        public const string AudioEffect_ShowTime = "showtime";
        public const string AudioEffect_Complete = "result_complete";
        public const string AudioEffect_AllCombo = "result_allcombo";
        public const string AudioEffect_SuperChallenge = "superchallenge";
        public const string AudioEffect_AllPerfect = "result_allperfect";
        public const string AudioEffect_Bubble_Single = "bubble_single";
        public const string AudioEffect_Bubble_Long = "bubble_long";
        /// <summary>
        /// The value is "bubble_double", which cannot be worked out from the constant's name or
        /// from its neighbours.
        /// </summary>
        public const string AudioEffect_Bubble_LongEnd = "bubble_double";
        public const string AudioEffect_Track_Single = "track_single";
        public const string AudioEffect_Track_Long = "track_long";
        public const string AudioEffect_Vos_Single = "vos_single";
        public const string AudioEffect_Vos_Long = "vos_long_loop";
        public const string AudioEffect_Vos_LongStart = "vos_long_start";
        public const string AudioEffect_Vos_LongTurn = "vos_long_turn";
        public const string AudioEffect_Turn_Start = "wish_ten";
        public const string AudioEffect_Turn_Reward_N = "gacha_n";
        public const string AudioEffect_Turn_Reward_R = "gacha_r";

        public const string PlayerAnim_Idle = "idle";
        public const string PlayerAnim_Move = "zou";
        public const string PlayerAnim_Run = "paobu";
        /// <summary>
        /// The ride and costume names are patterns, unlike the three player names above: 12 fills
        /// this one to "ride_12_daiji_b". The boy and girl variants differ only in the last letter.
        /// </summary>
        public const string RideAnim_IdleBoy = "ride_{0}_daiji_b";
        public const string RideAnim_IdleGirl = "ride_{0}_daiji_g";
        public const string RideAnim_MoveBoy = "ride_{0}_move_b";
        public const string RideAnim_MoveGirl = "ride_{0}_move_g";
        public const string CostumeAnim_Idle = "fs_{0}_daiji";
        public const string CostumeAnim_Enter = "fs_{0}_sc";
        public const string CostumeAnim_Xiuxian = "fs_{0}_xiuxian";
        public const string CostumeAnim_Move = "fs_{0}_zoulu";

        public const string Fun_SDKLogin = "login";
        public const string Fun_SDKLogout = "logout";
        public const string Fun_SDKSwitchAccount = "switchAccount";
        public const string Fun_SDKPay = "pay";
        public const string Fun_EventCreateRole = "eventCreateRole";
    }
}
