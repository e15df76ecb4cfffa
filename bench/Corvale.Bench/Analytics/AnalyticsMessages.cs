using Corvale.Game.Sdk;

namespace Corvale.Bench.Analytics;

/// <summary>The custom event the analytics benches send, built beforehand.</summary>
internal static class AnalyticsMessages
{
    public static OrderedDictionary<string, object?> Message(int seq)
    {
        var e = new CustomEvent { EventId = "client.event", EventDesc = "bench" };
        e.EventBody["seq"] = seq;
        return e.Attributes;
    }
}
