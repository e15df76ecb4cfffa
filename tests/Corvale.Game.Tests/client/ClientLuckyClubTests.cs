/*
 * Checks when ClientLuckyClub offers a free draw, when it asks for the wheel, and what the replies
 * to draws and exchanges change. Tests send through the club, then play the server by calling the
 * progresser's reply handlers directly. Results are read from the scope's sent messages, tips,
 * recorded events and wait balance.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Messages;

namespace Corvale.Game.Tests.Client;

public sealed class ClientLuckyClubTests : IDisposable
{
    private const int Now = 1_800_000_000;

    private readonly ClientScope _s = new();

    /// <summary>
    /// A fixed server time lets the tests place the free draw exactly before, at or after now.
    /// </summary>
    public ClientLuckyClubTests() => Club.ServerTime = static () => Now;

    public void Dispose() => _s.Dispose();

    private ClientLuckyClub Club => _s.Hub.CLClub;

    /// <summary>
    /// The bound is inclusive: a free time equal to now already counts, one second later does not,
    /// and zero counts as long past.
    /// </summary>
    [Theory]
    [InlineData(0u, true)]
    [InlineData((uint)Now - 1, true)]
    [InlineData((uint)Now, true)]
    [InlineData((uint)Now + 1, false)]
    public void The_free_draw_is_there_once_its_time_has_come(uint freeCallTime, bool free)
    {
        Club.FreeCallTime = freeCallTime;
        Assert.Equal(free, Club.IsHaveFree);
    }

    [Fact]
    public void Entering_the_game_asks_for_the_wheel_and_a_refused_creation_does_not()
    {
        // Takes out what was sent during setup, so the checks below see just what the events
        // cause.
        _s.Sent();
        _s.Events.FireNow(this, CreateRoleResEventArgs.Create(3));
        Assert.Empty(_s.Sent().OfType<GameMsg_C2S_LuckClub_GetRouletteInfo>());

        _s.Events.FireNow(this, CreateRoleResEventArgs.Create(0));
        Assert.Single(_s.Sent().OfType<GameMsg_C2S_LuckClub_GetRouletteInfo>());
    }

    [Fact]
    public void A_refused_draw_shows_its_code_and_keeps_the_free_time_and_a_granted_one_moves_it()
    {
        // Records the number of positions per event, so the [1] expected below proves one event
        // carrying one position.
        var draws = _s.Record<RouletteCallResEventArgs, int>(RouletteCallResEventArgs.EventId, e => e.Msg!.m_listPos.Count);
        Club.SendGetRouletteInfo();
        _s.Manager.luckyClubProgresser.getRouletteInfoRes!(new GameMsg_S2C_LuckClub_GetRouletteInfo { m_nRouletteFreeCallTime = Now - 5 });
        Assert.True(Club.IsHaveFree);

        Club.SendRouletteCall(1);
        // The refusal also carries a new free time, Now + 100. It must be ignored, leaving Now -
        // 5.
        _s.Manager.luckyClubProgresser.rouletteCallRes!(new GameMsg_S2C_LuckClub_RouletteCallRes { m_nMsgCode = 171, m_nRouletteFreeCallTime = Now + 100 });
        Assert.Equal((uint)Now - 5, Club.FreeCallTime);
        Assert.Single(_s.Tips);
        Assert.Empty(draws);

        Club.SendRouletteCall(0);
        _s.Manager.luckyClubProgresser.rouletteCallRes!(new GameMsg_S2C_LuckClub_RouletteCallRes { m_nRouletteFreeCallTime = Now + 100, m_listPos = [4] });
        Assert.False(Club.IsHaveFree);
        Assert.Equal([1], draws);
        // The wheel request and both draws were answered, the refused one included, so each wait
        // opened has been closed.
        Assert.Equal(0, _s.WaitBalance);
        Assert.Equal([(byte)1, (byte)0], _s.Sent().OfType<GameMsg_C2S_LuckClub_RouletteCall>().Select(m => m.m_nCallTimes));
    }

    [Fact]
    public void An_exchange_reply_reaches_the_screen_whatever_its_code()
    {
        var codes = _s.Record<RouletteExchangeResEventArgs, uint>(RouletteExchangeResEventArgs.EventId, e => e.MsgCode);
        Club.SendRouletteExchange(2);
        // Unlike a refused draw, a refused exchange shows no tip; its code travels in the event
        // for the screen to handle.
        _s.Manager.luckyClubProgresser.rouletteExchangeRes!(new GameMsg_S2C_LuckClub_RouletteExchangeRes { m_nMsgCode = 175 });
        Assert.Equal([175u], codes);
        Assert.Empty(_s.Tips);
        Assert.Equal(0, _s.WaitBalance);
    }
}
