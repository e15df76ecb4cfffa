/*
 * Binds a reusable list cell to a player: the owner calls Init again on the same cell with another
 * index and record, and each call overwrites the pictures, name and sex shown before. The red dot
 * is registered on the first Init and looks at Data whenever its condition runs, so it follows the
 * cell from player to player.
 */
using System.Globalization;
using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>A row of the friend pop-up: head pictures, name and sex of a player, a mark when chosen, a red dot while his private lines wait unread.</summary>
public sealed partial class UI_PopFriendUnit : Behaviour, ILayoutBound, ILittleRedPointable
{
    public const string SexPrefix = "hud_chat_sex";
    public static readonly Vector3 DotOffset = new(135, 36, 0);

    [Link] public UiTexture? HeadIcon { get; private set; }
    [Link] public UiTexture? HeadFrame { get; private set; }
    [Link] public UiSprite? Sex { get; private set; }
    [Link] public new UiLabel? Name { get; private set; }
    [Link] public SceneObject? SelectObj { get; private set; }
    [Link] public SceneObject? Btn { get; private set; }

    private readonly HeadPictures pictures = new();
    private bool isRegister;

    public PlayerBaseInfo? Data { get; private set; }

    /// <summary>
    /// Row in the owner's player list, or -1 until Init has run.
    /// </summary>
    public int Index { get; private set; } = -1;

    public void Init(int index, PlayerBaseInfo data)
    {
        (Index, Data) = (index, data);
        pictures.Show(HeadFrame, HeadIcon, data.m_nHeadFrame, data.m_nHeadPhoto);
        UIPanelBase.SetPlayerText(Name, data.m_strRoleName);
        if (Sex is not null)
        {
            // The number is appended to the prefix, so a sex of 1 asks for the sprite
            // "hud_chat_sex1".
            Sex.SpriteName = SexPrefix + data.m_nSex.ToString(CultureInfo.InvariantCulture);
        }

        if (!isRegister)
        {
            isRegister = true;
            LittleRedPointManager.Singleton.Register(this);
        }
    }

    public void SetSelect(bool selected) => SelectObj?.SetActive(selected);

    public IEnumerable<LittleRedPoint?>? GetLittleRedPoint()
    {
        // The lambda reads Data when it is evaluated, not when the dot is made; with no player or
        // no client hub it yields false.
        yield return new LittleRedPoint(SceneObject, DotOffset, () => Data is { } data && AppInterface.ClientHub?.CChat.HasUnread(data.m_nRoleID) == true);
    }

    protected override void OnDestroy() => pictures.Release(HeadFrame, HeadIcon);
}
