namespace Corvale.Game.Client;

/// <summary>The life of a client manager: made, joined to the server's pushes, cleared at log-out, updated each frame.</summary>
public interface IClientSystem
{
    void Init();

    void RegisterMessage();

    void RemoveMessage();

    void Clear();

    void Update();
}
