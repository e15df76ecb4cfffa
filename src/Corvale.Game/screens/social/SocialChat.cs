using Corvale.Game.Net.Records;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// Opens the chat window on a private conversation with a player, when the game holds that window; otherwise one log
/// line says so. A chat window already open (a profile opened from one of its lines) turns to that player, as a
/// second opening of a shown window would change nothing.
/// </summary>
public static class SocialChat
{
    public static void Whisper(uint roleId) => Open(roleId);

    public static void Whisper(PlayerBaseInfo player)
    {
        if (UIManager.Instance.IsUIShowing(UIFlag.ui_chat_channel) && UIManager.GetUIWnd(UIFlag.ui_chat_channel) is UI_ChatChannelWnd open)
        {
            open.WhisperTo(player);
            return;
        }

        Open(player);
    }

    private static void Open(object target) => UIManager.ShowUISync(UIFlag.ui_chat_channel, target);
}
