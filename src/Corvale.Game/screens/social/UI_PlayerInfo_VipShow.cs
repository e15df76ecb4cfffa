using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>The VIP strip of a profile: one sprite per level of a tier of five, each tier its own picture.</summary>
public sealed partial class UI_PlayerInfo_VipShow : Behaviour, ILayoutBound
{
    public const int MaxCount = 5;
    public static readonly string[] VIPSpriteName = ["vip_level_1", "vip_level_2", "vip_level_3"];

    [Link] public List<UiSprite?> levelArray { get; } = [];

    /// <summary>
    /// Levels 1 to 5 show 1 to 5 sprites of the first tier, 6 to 10 of the second, 11 to 15 of the third; above 15
    /// the shown sprites keep their picture; 0 shows none.
    /// </summary>
    public void Set(int vipLevel)
    {
        var tier = vipLevel >= 1 ? (vipLevel - 1) / MaxCount : 0;
        var r = vipLevel % MaxCount;
        for (var i = 0; i < levelArray.Count; i++)
        {
            if (levelArray[i] is not { } sprite)
            {
                continue;
            }

            var shown = vipLevel > 0 && (r == 0 || i < r);
            sprite.SceneObject.SetActive(shown);
            if (shown && tier < VIPSpriteName.Length)
            {
                sprite.SpriteName = VIPSpriteName[tier];
                sprite.MakePixelPerfect();
            }
        }
    }
}
