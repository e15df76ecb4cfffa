namespace Corvale.Game.Kernel.Events;

/// <summary>An account-SDK login result was accepted. Immediate: delivered when fired.</summary>
public sealed class Analysers_OnAccountLoginEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The SDK account type.</summary>
    public string ChannelID { get; private set; } = "";

    /// <summary>The SDK user id.</summary>
    public string AccountID { get; private set; } = "";

    public static Analysers_OnAccountLoginEventArgs Create(string accountID, string channelID)
    {
        var e = ReferencePool.Acquire<Analysers_OnAccountLoginEventArgs>();
        e.AccountID = accountID;
        e.ChannelID = channelID;
        return e;
    }

    public override void Clear()
    {
        ChannelID = "";
        AccountID = "";
    }
}
