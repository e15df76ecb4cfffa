namespace Corvale.Game.Client;

/// <summary>One game server of the server list.</summary>
public sealed class ClientServerData
{
    public uint id;
    public string name = "";
    public string ip = "";
    public int port;
    public ServerStatus serverStatus;
    public string label = "";
    public List<string> whiteList = [];
    public List<string> blackList = [];
}
