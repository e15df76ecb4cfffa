/*
 * Checks how the package info is served when a server entry carries a maintenance window that
 * closes after a number of fetches. The first test goes through a real HTTP server with
 * PackageInfoWindows hooked in as its rewrite, then reads both answers back with the client's own
 * parser. The theories below it call the rewrite and the client's list reader directly, on small
 * hand-written JSON.
 */
using System.Text;
using System.Text.Json;
using Corvale.Content;
using Corvale.Game.Client;
using Corvale.Game.Resources;
using Corvale.LocalServer.Http;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests.LocalServer.Http;

/// <summary>The sample package info as the local server serves it: several servers, one in maintenance that a second fetch finds open.</summary>
public sealed class PackageInfoWindowsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("corvale-pkginfo-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task The_maintenance_server_opens_on_the_second_fetch_and_the_window_key_is_never_sent()
    {
        var built = SampleContent.Repository;
        // The copy goes into this test's own folder with game port 7001, which the port check
        // below expects to find in each entry.
        var copy = built.CopyFor(Path.Combine(_dir, "out"), built.Options.ServerUrl, 7001);
        using var http = new StaticHttpServer(copy.ServerDir, 0);
        var windows = new PackageInfoWindows("/" + ContentBuilder.PackageInfoName);
        // The rewrite is in place before the server starts, so the first fetch is already counted.
        http.Rewrite = windows.Serve;
        http.Start();
        using var client = new HttpClient();
        var url = http.BaseUrl + "/" + ContentBuilder.PackageInfoName;

        // One address has a query and the other has none, yet both count as fetches of the same
        // file: the count at the end is 2.
        var first = await client.GetStringAsync(url + "?1");
        var second = await client.GetStringAsync(url);

        Assert.DoesNotContain(PackageInfoWindows.OpensAfterKey, first, StringComparison.Ordinal);
        Assert.DoesNotContain(PackageInfoWindows.OpensAfterKey, second, StringComparison.Ordinal);
        var before = ClientServer.Parse(PackageInfo.ServerListText(first));
        var after = ClientServer.Parse(PackageInfo.ServerListText(second));
        Assert.True(before.Count >= 5);
        // Opening a server changes its status alone; the entries keep their ids and their order.
        Assert.Equal(before.Select(s => s.id), after.Select(s => s.id));
        Assert.All(before, s => Assert.Equal(7001, s.port));
        Assert.Contains(before, s => s.serverStatus == ServerStatus.crowded);
        // At least one entry needs a label that is neither empty nor one of these three.
        Assert.Contains(before, s => s.label is not ("" or "火爆" or "新服" or "推荐"));
        // Single fails on none or on several, so the sample must hold exactly one server in
        // maintenance.
        var night = Assert.Single(before, s => s.serverStatus == ServerStatus.maintain);
        Assert.Equal(ServerStatus.normal, after.Single(s => s.id == night.id).serverStatus);
        Assert.Equal(2, windows.Fetches);
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 10)]
    [InlineData(3, 1)]
    public void A_window_keeps_maintenance_for_its_fetches_then_shows_the_entry_status(int fetch, int status)
    {
        // A window of 2 covers fetches 1 and 2, which show 10 in place of the entry's 1; fetch 3
        // shows the 1. The second entry has no window, so its own 10 stays at each fetch.
        var json = """{"server":[{"id":1,"status":1,"opensAfterFetches":2},{"id":2,"status":10}]}""";
        var served = JsonDocument.Parse(PackageInfoWindows.Apply(Encoding.UTF8.GetBytes(json), fetch)!);
        var servers = served.RootElement.GetProperty("server");
        Assert.Equal(status, servers[0].GetProperty("status").GetInt32());
        // The key is taken out on each of the three fetches, also once the window has passed.
        Assert.False(servers[0].TryGetProperty(PackageInfoWindows.OpensAfterKey, out _));
        Assert.Equal(10, servers[1].GetProperty("status").GetInt32());
    }

    /// <summary>
    /// Null is the sign for "nothing to rewrite". Broken JSON, a root that is no object and an
    /// object without the array give it without throwing.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"folder":"x"}""")]
    public void A_package_info_without_a_server_array_is_sent_as_it_is(string json) =>
        Assert.Null(PackageInfoWindows.Apply(Encoding.UTF8.GetBytes(json), 1));

    [Theory]
    [InlineData("""{"server":[{"id":1}]}""", """[{"id":1}]""")]
    [InlineData("""{"server":"[{\"id\":1}]"}""", """[{"id":1}]""")]
    [InlineData("""{"folder":"x"}""", null)]
    [InlineData("""[]""", null)]
    [InlineData("broken", null)]
    [InlineData("", null)]
    public void The_server_list_is_taken_as_an_array_or_a_text_holding_one(string info, string? expected) =>
        Assert.Equal(expected, PackageInfo.ServerListText(info));
}
