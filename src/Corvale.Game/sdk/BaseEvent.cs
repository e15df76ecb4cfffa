namespace Corvale.Game.Sdk;

/// <summary>A message record whose first key is its "msgType".</summary>
public class BaseEvent : BaseInfo
{
    public BaseEvent(string msgType) => SetAttribute("msgType", msgType);
}
