using Corvale.Game.Client;
using Corvale.Game.Resources;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// The name a room goes to the server with, at creation and at a change alike: every word of the sensitive
/// table masked, and the localised default name for an empty one. The server checks again; this keeps the
/// player's own screen and the request clean.
/// </summary>
public static class RoomNameRules
{
    public const string DefaultNameKey = "快来和我跳舞";

    public static string ToSend(string? typed)
    {
        var name = typed ?? "";
        if (name.Length == 0)
        {
            return ClientText.Get(DefaultNameKey);
        }

        Config_t_sensitive.Instance?.IsContainSensitiveWords(ref name, out _);
        return name;
    }
}
