namespace Corvale.Game.Sdk;

/// <summary>One row of the funnel table; <see cref="isSend"/> turns true once and stays.</summary>
public sealed class ClientEvent(string id, string desc, string name)
{
    public string eventID = id;
    public string eventDesc = desc;
    public string eventName = name;
    public bool isSend;
}
