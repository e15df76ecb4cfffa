/*
 * Checks the server's command line parser without starting a server. Parse returns a filled
 * options object, or null when a word is wrong, and the tests cover the usage text, given values
 * against defaults, and refusals.
 */
using Corvale.LocalServer;

namespace Corvale.Tools.Tests.LocalServer;

public sealed class ServerOptionsTests
{
    [Fact]
    public void The_usage_line_names_every_option_and_the_salt_variable()
    {
        Assert.Equal(
            "usage: Corvale.LocalServer --resources <dir> [--http-port n] [--game-port n] [--data dir] [--tables dir] [--room-bots n] [--walker-step seconds] [--announce text] [--announce-every seconds] [--bundle-rate bytes/s] [--zone hours]"
            + "   (port 0 = any free port; the analytics collector runs when CORVALE_ANALYTICS_SALT holds the 32-hex-digit salt)",
            ServerOptions.Usage);
    }

    [Fact]
    public void Every_option_is_read_and_the_others_keep_their_defaults()
    {
        // Apart from the resources folder, each value differs from its default, so an option that
        // was read but not stored would show.
        var given = ServerOptions.Parse(["--resources", "r", "--http-port", "0", "--game-port", "9001", "--data", "d", "--tables", "t",
            "--room-bots", "3", "--walker-step", "60", "--announce", "Dance night at eight", "--announce-every", "600", "--bundle-rate", "20000", "--zone", "-5"])!;
        var defaults = ServerOptions.Parse(["--resources", "r"])!;

        Assert.Equal(("r", 0, 9001, "d", "t", 3, 60),
            (given.Resources, given.HttpPort, given.GamePort, given.Data, given.Tables, given.RoomBots, given.WalkerStep));
        // The cast gives the literal the nullable type of the zone, where null means that none was
        // given.
        Assert.Equal(("Dance night at eight", 600, 20000, (int?)-5), (given.Announce, given.AnnounceEvery, given.BundleRate, given.Zone));
        Assert.Equal(((string?)null, 0, 0, (int?)null), (defaults.Announce, defaults.AnnounceEvery, defaults.BundleRate, defaults.Zone));
        Assert.Equal(("r", 8780, 8781, "server-data", (string?)null, 0, 1),
            (defaults.Resources, defaults.HttpPort, defaults.GamePort, defaults.Data, defaults.Tables, defaults.RoomBots, defaults.WalkerStep));
    }

    /// <summary>
    /// Several values sit at an edge: 65536 is one above the highest port, and 15 and -13 lie one
    /// hour outside the real offsets of -12 to +14. "+1" is a number, but its sign is refused.
    /// </summary>
    [Theory]
    [InlineData("--http-port", "65536")]
    [InlineData("--game-port", "+1")]
    [InlineData("--room-bots")]
    [InlineData("--help")]
    [InlineData("stray")]
    [InlineData("--announce", " ")]
    [InlineData("--announce-every", "5")]
    [InlineData("--bundle-rate", "999")]
    [InlineData("--zone", "15")]
    [InlineData("--zone", "-13")]
    [InlineData("--zone", "5.5")]
    public void A_bad_word_refuses_the_whole_line(params string[] args)
    {
        // The first two words parse by themselves, as the defaults test shows, so the null comes
        // from the words added here.
        Assert.Null(ServerOptions.Parse(["--resources", "r", .. args]));
    }
}
