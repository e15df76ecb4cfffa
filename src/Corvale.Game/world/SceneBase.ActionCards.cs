using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.World;

// The scene's action and vehicle cards: built when it loads, replayed for the actions already running, played and
// ended on the room's pushes, and the local player's choice of a card checked before it is asked for.
public abstract partial class SceneBase
{
    public const string StopActionFirstKey = "请先停止当前动作";
    public const string TargetBusyKey = "您邀请动作的对象正处于动作状态中，无法执行动作。";

    private readonly Dictionary<uint, PlayerActionCard> actionCards = [];
    private readonly Dictionary<uint, PlayerActionCard> vehicleCards = [];

    /// <summary>The scene's cards of type Action, by card id.</summary>
    public IReadOnlyDictionary<uint, PlayerActionCard> ActionCards => actionCards;

    /// <summary>The scene's cards of type Vehicle, by card id.</summary>
    public IReadOnlyDictionary<uint, PlayerActionCard> VehicleCards => vehicleCards;

    /// <summary>Where the local player's card requests go (card id, target role id or 0); the room manager's by default.</summary>
    public Action<uint, uint>? SendExecuteAction { get; set; }

    /// <summary>One card per action or vehicle row of the card table; other rows are skipped.</summary>
    protected virtual void InitAnimationCard()
    {
        foreach (var row in Config_t_animation_card.Instance?.Array ?? [])
        {
            var cards = (ActionCardType)row.f_type switch
            {
                ActionCardType.Action => actionCards,
                ActionCardType.Vehicle => vehicleCards,
                _ => null,
            };
            if (cards is not null && !cards.ContainsKey(row.f_id))
            {
                cards[row.f_id] = new PlayerActionCard(row);
            }
        }
    }

    /// <summary>The actions already running when the player arrived are shown on the placed characters.</summary>
    private void InitEnterAcion()
    {
        foreach (var action in module.RoomData?.ActionList.ToArray() ?? [])
        {
            ExecuteAction(action);
        }
    }

    public PlayerActionCard? FindCard(uint cardId) => actionCards.GetValueOrDefault(cardId) ?? vehicleCards.GetValueOrDefault(cardId);

    /// <summary>Plays an announced action on the asker's character with the target's as partner; a card of neither map does nothing.</summary>
    public void ExecuteAction(ExecuteActionInfo action)
    {
        if (FindCard(action.m_nActionID) is not { } card || GetPlayer(action.m_nRoleID) is not { } asker)
        {
            return;
        }

        var partner = action.m_nTargetRoleID != 0 ? GetPlayer(action.m_nTargetRoleID) : null;
        Log.Info($"Scene: action card {card.CardID} of role {action.m_nRoleID} with role {action.m_nTargetRoleID} plays.");
        asker.PlayActionCard(card, partner);
    }

    public void SyncExecuteAction(ExecuteActionInfo? action)
    {
        if (action is not null)
        {
            ExecuteAction(action);
        }
    }

    /// <summary>An announced end: both characters of the action end their card, each when placed.</summary>
    public void SyncEndAction(ExecuteActionInfo? action)
    {
        if (action is null || FindCard(action.m_nActionID) is null)
        {
            return;
        }

        GetPlayer(action.m_nRoleID)?.EndActionCard();
        if (action.m_nTargetRoleID != 0)
        {
            GetPlayer(action.m_nTargetRoleID)?.EndActionCard();
        }
    }

    /// <summary>
    /// The local player uses a card on <paramref name="roleID"/> (his own id plays it alone): refused while he or
    /// the other is playing a card, otherwise asked of the server (for another player that is an invitation).
    /// </summary>
    public void JudgeUseCard(Item_t_animation_card card, uint roleID)
    {
        if (SelfPlayer?.IsPlayingActionCard == true)
        {
            UIMessageMgr.ShowMessageTips(ClientText.Get(StopActionFirstKey));
            return;
        }

        var self = roleID == module.SelfRoleID;
        if (!self && GetPlayer(roleID)?.IsPlayingActionCard == true)
        {
            UIMessageMgr.ShowMessageTips(ClientText.Get(TargetBusyKey));
            return;
        }

        switch ((ActionCardType)card.f_type)
        {
            case ActionCardType.Action:
                Execute(card.f_id, self ? 0 : roleID);
                break;
            case ActionCardType.Vehicle:
                if (UseVehicle(card.f_item, self))
                {
                    Execute(card.f_id, roleID);
                }

                break;
        }
    }

    /// <summary>
    /// A vehicle card's button: a worn vehicle is offered to another player (true: ask the server for the ride) or
    /// taken off on oneself; one not worn is put on first, whoever the card window was opened for, as its "equip"
    /// button says.
    /// </summary>
    public static bool UseVehicle(uint itemID, bool onSelf)
    {
        if (!onSelf && AppInterface.ClientHub?.CClothGroups.IsInCurrentClothGroup(itemID) == true)
        {
            return true;
        }

        ToggleVehicle(itemID);
        return false;
    }

    /// <summary>
    /// One's own vehicle is part of the outfit: one the current outfit group does not wear goes into it (the owned
    /// entry that lasts longest), one it wears comes off; nothing when none is owned.
    /// </summary>
    public static void ToggleVehicle(uint itemID)
    {
        if (AppInterface.ClientHub is not { } hub || hub.CItem.GetItemByLongestTime(itemID) is not { ConfigData: { } row } entry)
        {
            return;
        }

        var groups = hub.CClothGroups;
        var wear = groups.IsInCurrentClothGroup(itemID) ? 0 : entry.SingleID;
        groups.UpdateClothGroup(groups.GetChangedClothGroupData(wear, (ItemCoustum_2rdType)row.f_Type2), ClientClothGroups.CurrentGroup);
    }

    private void Execute(uint cardId, uint target)
    {
        if (SendExecuteAction is { } send)
        {
            send(cardId, target);
        }
        else
        {
            AppInterface.ClientHub?.CRoom.SendMsgExecuteAction(cardId, target);
        }
    }

    private void DestroyCards()
    {
        foreach (var card in actionCards.Values.Concat(vehicleCards.Values))
        {
            card.Destroy();
        }

        actionCards.Clear();
        vehicleCards.Clear();
    }
}
