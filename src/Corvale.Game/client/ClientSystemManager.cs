namespace Corvale.Game.Client;

/// <summary>
/// The hub of the client managers: builds them in a fixed order, ticks them and empties them. A manager of a
/// feature that is not built yet has no field here; it joins in its place in the creation order when it exists.
/// </summary>
public sealed class ClientSystemManager
{
    private IClientSystem[] systemArray = [];
    private bool isInit;

    public ClientPlayer CPlayer { get; private set; } = null!;

    public ClientDance CDance { get; private set; } = null!;

    public ClientRoom CRoom { get; private set; } = null!;

    public ClientItem CItem { get; private set; } = null!;

    public ClientConnent CConnent { get; private set; } = null!;

    public ClientLogin CLogin { get; private set; } = null!;

    public ClientServer CServer { get; private set; } = null!;

    public ClientClothGroups CClothGroups { get; private set; } = null!;

    public ClientMall CMall { get; private set; } = null!;

    public ClientHUD CHUD { get; private set; } = null!;

    public ClientBGM CBGM { get; private set; } = null!;

    public ClientTrainCamp CTrainCamp { get; private set; } = null!;

    public ClientActivity CActivity { get; private set; } = null!;

    public ClientChat CChat { get; private set; } = null!;

    public ClientFriend CFriend { get; private set; } = null!;

    public ClientMail CMail { get; private set; } = null!;

    public ClientLuckyClub CLClub { get; private set; } = null!;

    public bool IsInit => isInit;

    /// <summary>The managers in creation order; empty while the hub is not initialised.</summary>
    public IReadOnlyList<IClientSystem> Systems => systemArray;

    /// <summary>Makes a new set of managers, initialises them all, then registers them all.</summary>
    public void Init()
    {
        // Creation order: player, dance, room, item, connection, login, server list, outfit groups, mall,
        // friends, mail, chat, HUD, lobby music, lucky club, training camp, activity.
        var list = new List<IClientSystem>(17);
        list.Add(CPlayer = new ClientPlayer());
        list.Add(CDance = new ClientDance());
        list.Add(CRoom = new ClientRoom());
        list.Add(CItem = new ClientItem());
        list.Add(CConnent = new ClientConnent());
        list.Add(CLogin = new ClientLogin());
        list.Add(CServer = new ClientServer());
        list.Add(CClothGroups = new ClientClothGroups());
        list.Add(CMall = new ClientMall());
        list.Add(CFriend = new ClientFriend());
        list.Add(CMail = new ClientMail());
        list.Add(CChat = new ClientChat());
        list.Add(CHUD = new ClientHUD());
        list.Add(CBGM = new ClientBGM());
        list.Add(CLClub = new ClientLuckyClub());
        list.Add(CTrainCamp = new ClientTrainCamp());
        list.Add(CActivity = new ClientActivity());
        systemArray = [.. list];

        // The chat asks the friend list.
        CChat.Friends = CFriend;

        foreach (var system in systemArray)
        {
            system.Init();
        }

        RegisterAllMessage();
        isInit = true;
    }

    public void Update()
    {
        if (!isInit)
        {
            return;
        }

        var systems = systemArray;
        for (int i = 0; i < systems.Length; i++)
        {
            systems[i].Update();
        }
    }

    /// <summary>Unsubscribes and clears every manager and forgets the list; the getters keep the cleared managers.</summary>
    public void ClearAllData()
    {
        isInit = false;
        RemoveAllMessage();
        foreach (var system in systemArray)
        {
            system.Clear();
        }

        systemArray = [];
    }

    private void RegisterAllMessage()
    {
        foreach (var system in systemArray)
        {
            system.RegisterMessage();
        }
    }

    private void RemoveAllMessage()
    {
        foreach (var system in systemArray)
        {
            system.RemoveMessage();
        }
    }
}
