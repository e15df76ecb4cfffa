namespace Corvale.Game.Client;

/// <summary>What every client manager does for the hub, in the order the hub calls it.</summary>
public interface IClientSystem
{
    void Init();

    /// <summary>Registers push handlers with the protocol facade and subscribes events; runs after every manager's Init.</summary>
    void RegisterMessage();

    /// <summary>Undoes what RegisterMessage subscribed.</summary>
    void RemoveMessage();

    /// <summary>Drops the manager's data. A cleared manager ignores late replies of requests it sent before.</summary>
    void Clear();

    void Update();
}
