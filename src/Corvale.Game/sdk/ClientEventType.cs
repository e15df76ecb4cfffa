namespace Corvale.Game.Sdk;

/// <summary>The start-up funnel steps, 1001 to 1011.</summary>
public enum ClientEventType
{
    e1001 = 0,
    e1002 = 1,
    e1003 = 2,
    e1004 = 3,
    e1005 = 4,
    e1006 = 5,
    e1007 = 6,
    e1008 = 7,
    e1009 = 8,
    e1010 = 9,
    e1011 = 10,
}
