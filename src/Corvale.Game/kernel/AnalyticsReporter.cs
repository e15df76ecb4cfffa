namespace Corvale.Game.Kernel;

/// <summary>
/// The analytics bridge as the rooms below it see it: null until the bridge exists (and in runs without it), so
/// a report is written <c>AnalyticsReporter.Current?.CheckPingValue("Main")</c> and is dropped when nobody listens.
/// </summary>
public static class AnalyticsReporter
{
    static AnalyticsReporter() => ResettableState.Register(static () => Current = null);

    public static IAnalyticsReporter? Current { get; set; }
}
