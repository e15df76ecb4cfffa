using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// The wait room's seats, the dancers' and the audience's, kept current by the room's pushes from the list's
/// creation to its destruction.
/// </summary>
public sealed partial class UI_RoomWait_PlayerList : Behaviour, ILayoutBound
{
    [Link] public List<UI_Cell_RoomWait_Player?> playerArray { get; private set; } = [];
    [Link] public UiGrid? cellGrid { get; private set; }

    private EventHandler<GameEventArgs>? onInfo;
    private EventHandler<GameEventArgs>? onState;
    private EventHandler<GameEventArgs>? onHost;
    private EventHandler<GameEventArgs>? onPlayer;
    private EventHandler<GameEventArgs>? onRoleType;

    /// <summary>The room manager whose room the seats show; the hub's by default.</summary>
    public ClientRoom? CRoom { get; set; }

    private ClientRoom? Room => CRoom ?? AppInterface.ClientHub?.CRoom;

    protected override void Awake()
    {
        if (AppInterface.EventModule is not { } bus)
        {
            return;
        }

        bus.Subscribe(SyncRoomRoleInfoEventArgs.EventId, onInfo = (_, e) => Each(c => c.RefreshPlayerInfo(((SyncRoomRoleInfoEventArgs)e).RoleID)));
        bus.Subscribe(ChangeRoomRoleStateResEventArgs.EventId, onState = (_, e) => Each(c => c.RefreshPlayerState(((ChangeRoomRoleStateResEventArgs)e).RoleID)));
        bus.Subscribe(ChangeRoomHostResEventArgs.EventId, onHost = (_, _) => Each(c => c.RefreshRoomHose()));
        bus.Subscribe(ScenePlayerChangeEventArgs.EventID, onPlayer = (_, _) => Show());

        // A member who goes to the audience or back changes seats: his old seat empties, his new one fills.
        bus.Subscribe(SyncRoomRoleTypeEventArgs.EventId, onRoleType = (_, _) => Show());
    }

    protected override void OnDestroy()
    {
        if (AppInterface.EventModule is not { } bus)
        {
            return;
        }

        bus.Off(SyncRoomRoleInfoEventArgs.EventId, onInfo);
        bus.Off(ChangeRoomRoleStateResEventArgs.EventId, onState);
        bus.Off(ChangeRoomHostResEventArgs.EventId, onHost);
        bus.Off(ScenePlayerChangeEventArgs.EventID, onPlayer);
        bus.Off(SyncRoomRoleTypeEventArgs.EventId, onRoleType);
    }

    public void Show()
    {
        var room = Room?.CurrRoomData ?? new ClientRoomData();
        Each(c => c.Show(room));
        if (cellGrid is not null)
        {
            cellGrid.RepositionNow = true;
        }
    }

    private void Each(Action<UI_Cell_RoomWait_Player> act)
    {
        foreach (var cell in playerArray)
        {
            if (cell is not null)
            {
                act(cell);
            }
        }
    }
}
