using Corvale.Game.Resources;

namespace Corvale.Game.Client;

/// <summary>One entry of the interaction circle: its HUD row and where it sits.</summary>
public sealed class ClientHUDData
{
    public required Item_t_hud_config Config { get; init; }

    public string FuncKey => Config.f_FuncKey;

    public string FuncName => Config.f_FuncName;

    public ClientHUD.MenuType MenuType { get; init; }

    public ClientHUD.CircleMenuType CircleType { get; init; } = ClientHUD.CircleMenuType.None;
}
