namespace Corvale.Game.Kernel;

/// <summary>
/// What rooms below the analytics bridge (the scenes, the dance) report to it. The bridge fills
/// <see cref="AnalyticsReporter.Current"/> when it is created; callers ask it only while it is there.
/// </summary>
public interface IAnalyticsReporter
{
    /// <summary>A start-up funnel step by its name ("e1011"); each step goes out at most once per run.</summary>
    void SendClientEvent(string type);

    /// <summary>A frame-rate sample labelled with the moment it was taken ("Main", "Wait", "BeginDance", "EndDance").</summary>
    void CheckPingValue(string eventType);
}
