using Corvale.Game.Kernel;
using Microsoft.Extensions.Time.Testing;

namespace Corvale.Game.Tests.Client;

/// <summary>
/// Server times on their road from the local server to what the player reads: the server runs in the machine's own
/// zone, so the welcome mail and the wheel's free draw show the machine's hours.
/// </summary>
public sealed class ServerTimeRoadTests : IDisposable
{
    // 11:08 UTC on a machine five hours behind UTC: 06:08 there.
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 3, 4, 11, 8, 0, TimeSpan.Zero));
    private readonly LoginHarness _h;

    public ServerTimeRoadTests()
    {
        _clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("machine", TimeSpan.FromHours(-5), "machine", "machine"));
        _h = new LoginHarness(_clock);
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void The_welcome_mail_and_the_wheels_free_draw_show_the_machines_own_hours()
    {
        _h.LoginWithRole("mira", "Mira");
        Assert.Equal(-5, _h.Hub.CPlayer.RoleInfo!.TimeZone);

        _h.PumpUntil(() => _h.Hub.CMail.Mails.Count > 0, "the welcome mail");
        Assert.Equal("2026-03-04 06:08", _h.Hub.CMail.Mails.Values.Single().SendTimeString);

        // The server's sample-less wheel has no free draw, so the next comes at the machine's next midnight.
        _h.Hub.CLClub.SendGetRouletteInfo();
        _h.PumpUntil(() => _h.Hub.CLClub.FreeCallTime != 0, "the wheel's state");
        Assert.Equal(new DateTime(2026, 3, 5, 0, 0, 0), Utility.ConvertTime.ConvertIntDateTime((double)_h.Hub.CLClub.FreeCallTime));
    }
}
