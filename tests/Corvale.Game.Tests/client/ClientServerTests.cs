/*
 * Exercises the client's server list: reading it from JSON, choosing an entry, and deciding
 * whether login is allowed. Most tests feed text to UpdateData on the hub's ClientServer and read
 * the outcome through GetSelectServer, while one calls the static Parse directly. The choice also
 * depends on a name kept in Preferences and on the server selection event, both supplied through
 * LoginHarness.
 */
using Corvale.Engine.Storage;
using Corvale.Game.Client;

namespace Corvale.Game.Tests.Client;

public sealed class ClientServerTests : IDisposable
{
    private readonly LoginHarness _h = new();

    public void Dispose()
    {
        // PackageName is static, so the delegate set in CanLogin_rules would otherwise outlive
        // this instance and reach later tests.
        ClientServer.PackageName = () => "";
        _h.Dispose();
    }

    private ClientServer Servers => _h.Hub.CServer;

    /// <summary>
    /// Numbers and digit strings are mixed on purpose, and only the third entry carries the label
    /// 推荐 that the selection looks for.
    /// </summary>
    private const string Three = """
        [{"id":1,"name":"One","ip":"127.0.0.1","port":7000,"status":0,"label":""},
         {"id":"2","name":"Two","ip":"127.0.0.1","port":"7001","status":"1","label":"热门"},
         {"id":3,"name":"Three","ip":"127.0.0.1","port":7002,"status":2,"label":"推荐"}]
        """;

    /// <summary>
    /// A saved name that matches wins over the label, so "Two" gives 2. With no saved name, or one
    /// that matches no entry, the labelled entry 3 is taken.
    /// </summary>
    [Theory]
    [InlineData("Two", 2u)]
    [InlineData(null, 3u)]
    [InlineData("Nobody", 3u)]
    public void Selection_takes_the_saved_name_then_the_recommended_label(string? saved, uint expected)
    {
        if (saved is not null)
        {
            Preferences.Shared.SetString(ClientServer.SelectServerNameKey, saved);
        }

        Servers.UpdateData(Three);

        Assert.Equal(expected, Servers.GetSelectServer()!.id);
    }

    [Fact]
    public void Without_saved_name_or_label_the_first_is_chosen_and_a_reload_without_it_forgets_the_choice()
    {
        // The remaining label 热门 on entry 2 earns no preference, so the first entry is chosen.
        Servers.UpdateData(Three.Replace("推荐", "x"));
        Assert.Equal(1u, Servers.GetSelectServer()!.id);

        // Id 1 is absent from this list, so the earlier choice is dropped and the selection falls
        // to 9; an empty list leaves none.
        Servers.UpdateData("""[{"id":9,"name":"Nine","ip":"127.0.0.1","port":1,"status":0}]""");
        Assert.Equal(9u, Servers.GetSelectServer()!.id);
        Servers.UpdateData("[]");
        Assert.Null(Servers.GetSelectServer());
    }

    [Fact]
    public void A_reload_keeps_the_choice_by_id()
    {
        Servers.UpdateData(Three);
        // FireNow delivers at once, so the saved name can be read without pumping a frame.
        _h.Events.FireNow(null, SelectServerEventArgs.Create(Servers.ServerDataList[0]));
        Assert.Equal("One", Preferences.Shared.GetString(ClientServer.SelectServerNameKey));

        // The saved name "One" now matches nothing and the label would give entry 3, so only a
        // match by id 1 can return "Renamed".
        Servers.UpdateData(Three.Replace("\"One\"", "\"Renamed\""));

        Assert.Equal("Renamed", Servers.GetSelectServer()!.name);
    }

    /// <summary>
    /// Under maintenance the inside IP must be on the white list. In the other states shown, a
    /// black-listed package name is refused and a different one passes.
    /// </summary>
    [Theory]
    [InlineData(ServerStatus.maintain, "10.0.0.5", "10.0.0.5", "", true)]
    [InlineData(ServerStatus.maintain, "", "10.0.0.5", "", false)]
    [InlineData(ServerStatus.normal, "", "", "game.pkg", false)]
    [InlineData(ServerStatus.crowded, "", "", "", true)]
    [InlineData(ServerStatus.busy, "", "", "other.pkg", true)]
    public void CanLogin_rules(ServerStatus status, string insideIp, string white, string black, bool expected)
    {
        ClientServer.PackageName = () => "game.pkg";
        Servers.UpdateInsideIP(insideIp);
        var server = new ClientServerData { serverStatus = status };
        if (white.Length > 0)
        {
            server.whiteList.Add(white);
        }

        if (black.Length > 0)
        {
            server.blackList.Add(black);
        }

        Assert.Equal(expected, Servers.CanLogin(server));
        Assert.False(Servers.CanLogin(null));
    }

    [Fact]
    public void Digits_in_text_absent_lists_and_bad_entries_are_read_as_far_as_they_go()
    {
        // Bad entries are skipped one by one: a missing id, a port that is no number, a
        // non-object. Entry 9 survives because absent name and label read as empty text and the
        // unknown key is ignored.
        var list = ClientServer.Parse("""
            [{"id":"7","name":"Text","ip":"a.example","port":"7100","status":"10","whitelist":["x"]},
             {"name":"NoId","ip":"1.2.3.4","port":1,"status":0},
             {"id":8,"name":"BadPort","ip":"1.2.3.4","port":"abc","status":0},
             "not an object",
             {"id":9,"ip":"1.2.3.4","port":2,"status":1,"extra":true}]
            """);

        Assert.Equal([7u, 9u], list.Select(s => s.id));
        Assert.Equal(7100, list[0].port);
        Assert.Equal(ServerStatus.maintain, list[0].serverStatus);
        Assert.Equal(["x"], list[0].whiteList);
        Assert.Empty(list[0].blackList);
        Assert.Equal("", list[1].name);
        Assert.Equal("", list[1].label);
    }

    /// <summary>
    /// Broken JSON, a lone object and a JSON null all end as an empty list with no selection, not
    /// as an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{not json")]
    [InlineData("{\"id\":1}")]
    [InlineData("null")]
    public void Text_that_is_no_array_gives_an_empty_list(string text)
    {
        Servers.UpdateData(text);
        Assert.Empty(Servers.ServerDataList);
        Assert.Null(Servers.GetSelectServer());
    }
}
