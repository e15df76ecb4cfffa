using System.Globalization;
using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>A row of the friend pop-up: head pictures, name and sex of a player, a mark when chosen, a red dot while his private lines wait unread.</summary>
public sealed class UI_PopFriendUnit : Behaviour, ILayoutBound, ILittleRedPointable
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_PopFriendUnit>("UI_PopFriendUnit")
            .Ref<UiTexture>("HeadIcon", c => c.HeadIcon, (c, v) => c.HeadIcon = v)
            .Ref<UiTexture>("HeadFrame", c => c.HeadFrame, (c, v) => c.HeadFrame = v)
            .Ref<UiSprite>("Sex", c => c.Sex, (c, v) => c.Sex = v)
            .Ref<UiLabel>("Name", c => c.Name, (c, v) => c.Name = v)
            .Ref<SceneObject>("SelectObj", c => c.SelectObj, (c, v) => c.SelectObj = v)
            .Ref<SceneObject>("Btn", c => c.Btn, (c, v) => c.Btn = v);

    public const string SexPrefix = "hud_chat_sex";
    public static readonly Vector3 DotOffset = new(135, 36, 0);

    public UiTexture? HeadIcon;
    public UiTexture? HeadFrame;
    public UiSprite? Sex;
    public new UiLabel? Name;
    public SceneObject? SelectObj;
    public SceneObject? Btn;

    private readonly HeadPictures pictures = new();
    private bool isRegister;

    public PlayerBaseInfo? Data { get; private set; }

    public int Index { get; private set; } = -1;

    public void Init(int index, PlayerBaseInfo data)
    {
        (Index, Data) = (index, data);
        pictures.Show(HeadFrame, HeadIcon, data.m_nHeadFrame, data.m_nHeadPhoto);
        UIPanelBase.SetPlayerText(Name, data.m_strRoleName);
        if (Sex is not null)
        {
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
        yield return new LittleRedPoint(SceneObject, DotOffset, () => Data is { } data && AppInterface.ClientHub?.CChat.HasUnread(data.m_nRoleID) == true);
    }

    protected override void OnDestroy() => pictures.Release(HeadFrame, HeadIcon);
}
