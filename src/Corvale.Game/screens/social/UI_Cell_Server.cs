using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>One server of the server list: its name, load state and tag. Touching it chooses that server.</summary>
public sealed partial class UI_Cell_Server : Behaviour, ILayoutBound
{
    [Link] public UiLabel? labServerName { get; private set; }
    [Link] public UiSprite? spriteServerState { get; private set; }
    [Link] public UiSprite? spriteBG { get; private set; }
    [Link] public UiSprite? spriteTag { get; private set; }

    public ClientServerData? serverData;
    public int index = -1;

    public IReadOnlyList<ClientServerData> serverDataList => AppInterface.ClientHub?.CServer.ServerDataList ?? [];

    public static string? StateSprite(ServerStatus status) => status switch
    {
        ServerStatus.normal => "state_normal",
        ServerStatus.crowded => "state_crowded",
        ServerStatus.busy => "state_busy",
        ServerStatus.maintain => "state_maintain",
        _ => null,
    };

    public static string? BackSprite(ServerStatus status) => status switch
    {
        ServerStatus.normal or ServerStatus.crowded or ServerStatus.busy => "server_bottom_light",
        ServerStatus.maintain => "server_bottom_grey",
        _ => null,
    };

    /// <summary>The tag of a label, compared exactly and not localised; null for any other label.</summary>
    public static string? TagSprite(string? label) => label switch
    {
        "火爆" => "tag_hot",
        "新服" => "tag_new",
        "推荐" => "tag_reco",
        _ => null,
    };

    /// <summary>Shows a sprite by name; null leaves the sprite as it is.</summary>
    public static void SetSprite(UiSprite? sprite, string? name)
    {
        if (sprite is null || name is null)
        {
            return;
        }

        sprite.SpriteName = name;

        sprite.SceneObject.SetActive(true);
    }

    protected override void Awake() => UI_ServerCtrl.Bind(SceneObject, OnClick);

    /// <summary>Shows entry <paramref name="i"/> of the server list; the same index again refreshes nothing.</summary>
    public void ShowUI(int i)
    {
        var list = serverDataList;
        if (i != index && i >= 0 && i < list.Count)
        {
            serverData = list[i];
            if (labServerName is not null)
            {
                labServerName.Text = serverData.name;
            }

            // Any other label shows the row layout's look: no tag.
            if (TagSprite(serverData.label) is { } tag)
            {
                SetSprite(spriteTag, tag);
            }
            else
            {
                spriteTag?.SceneObject.SetActive(false);
            }

            SetSprite(spriteBG, BackSprite(serverData.serverStatus));
            SetSprite(spriteServerState, StateSprite(serverData.serverStatus));
            index = i;
        }

        SceneObject.SetActive(true);
    }

    /// <summary>Hides the cell and forgets its entry, so a hidden cell can never choose a server that is gone.</summary>
    public void HideUI()
    {
        serverData = null;
        index = -1;
        SceneObject.SetActive(false);
    }

    /// <summary>Forgets the entry shown, so the next <see cref="ShowUI"/> reads the list again (after the list changed).</summary>
    public void Forget() => index = -1;

    public void OnClick()
    {
        if (serverData is not null)
        {
            AppInterface.EventModule?.FireNow(this, SelectServerEventArgs.Create(serverData));
        }
    }
}
