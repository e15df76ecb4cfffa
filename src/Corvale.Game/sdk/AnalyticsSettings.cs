namespace Corvale.Game.Sdk;

/// <summary>
/// The build's analytics settings. The collector address and the salt come from the environment
/// (CORVALE_ANALYTICS_URL, CORVALE_ANALYTICS_SALT); without them the analytics client stays off. The app id and
/// channel default to the game's values.
/// </summary>
public sealed record AnalyticsSettings(string? DataUrl, string? Salt, string AppId, string Channel)
{
    public const string UrlVariable = "CORVALE_ANALYTICS_URL";
    public const string SaltVariable = "CORVALE_ANALYTICS_SALT";
    public const string AppIdVariable = "CORVALE_ANALYTICS_APP_ID";
    public const string ChannelVariable = "CORVALE_ANALYTICS_CHANNEL";

    public static AnalyticsSettings FromEnvironment() => new(
        Environment.GetEnvironmentVariable(UrlVariable),
        Environment.GetEnvironmentVariable(SaltVariable),
        NonEmpty(Environment.GetEnvironmentVariable(AppIdVariable)) ?? "999123",
        NonEmpty(Environment.GetEnvironmentVariable(ChannelVariable)) ?? "GooglePlay");

    public bool IsConfigured => !string.IsNullOrEmpty(DataUrl) && !string.IsNullOrEmpty(Salt);

    /// <summary>Never shows the salt.</summary>
    public override string ToString() => $"AnalyticsSettings {{ DataUrl = {DataUrl}, AppId = {AppId}, Channel = {Channel} }}";

    private static string? NonEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;
}
