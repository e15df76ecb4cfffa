using Corvale.Game.Net.Messages;

namespace Corvale.LocalServer.Game;

/// <summary>
/// What the server judges one dance's round reports by, whatever the mode: prepared from the song's chart with the
/// client's own code, it says whether a report fits the chart and the time since the start, scores the report's
/// judgements with the client's own scoring, and makes a bot's round beside a person's.
/// </summary>
public interface IDanceChart
{
    /// <summary>Judgements a whole play reports; the results count those never reported as misses.</summary>
    int Judgements { get; }

    /// <summary>Why the report does not fit what the dancer reported before and the song's time, or null when it does.</summary>
    string? Misfit(DancerScore dancer, GameMsg_C2S_SyncRoundScore msg, double songSeconds);

    /// <summary>Takes a fitting report: its judgements, and its score as the server works it out from them.</summary>
    void Take(DancerScore dancer, GameMsg_C2S_SyncRoundScore msg);

    /// <summary>A bot's report of the round a person just reported, as the bot played it.</summary>
    GameMsg_C2S_SyncRoundScore BotRound(uint botId, DancerScore bot, GameMsg_C2S_SyncRoundScore person);
}
