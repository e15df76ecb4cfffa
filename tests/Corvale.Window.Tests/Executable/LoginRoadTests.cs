using Xunit.Abstractions;
using static Corvale.Window.Tests.Executable.LoginScreen;

namespace Corvale.Window.Tests.Executable;

/// <summary>
/// The login road walked by a player: the game executable against the local server, both as ./run.sh starts
/// them, driven through the display; the second start finds its cached login window damaged and heals it; the first also chooses a language and is told a restart brings it in; the third logs in while the server stalls and dies, and logs in again through the box; the fourth meets a resource list cut short. Points are in UI space (origin at the centre, y up), as the layout
/// content/layouts/ui_login/ui_login.json places them.
/// </summary>
[Trait("Category", "Display")]
public sealed class LoginRoadTests(ITestOutputHelper output)
{
    private const string Account = "dancer01";
    private const string Password = "secret99";

    [Fact]
    public void A_player_creates_an_account_picks_servers_logs_in_and_again_after_the_server_restarts()
    {
        using var road = new LocalRoad();
        var data = Path.Combine(road.Folder, "client", "data");
        using (var game = new GameWindow(road, data))
        {
            var login = game.Settled("the login window", p => Lit(p, PlayFace));
            game.Save("login", login);
            login.Drawn("the title", (-150, 320), (150, 265));
            login.Drawn("the server name", (-200, -72), (100, -98));
            login.Drawn("the Play label", (-40, -172), (40, -198));
            login.Drawn("the agreement text", (-130, -250), (150, -270));
            login.Drawn("the version", (-620, -312), (-420, -328));
            login.Plain("the server bar runs past the panel behind it", (-250, -122), (250, -127));
            login.Plain("the side buttons run into the panel", (436, 320), (444, 110));
            Assert.True(Green(login.At(ServerState.Item1, ServerState.Item2)), "the first server is not shown as open");

            // A language chosen in the list is kept for the next start, and the tip says a restart brings it in; the
            // current language chosen again writes nothing and shows no tip. The road goes on in English.
            foreach (var (entry, marked, name) in new[] { (ChineseEntry, EnglishEntry, "Simplified Chinese"), (EnglishEntry, ChineseEntry, "English") })
            {
                game.Click(Language);
                game.Settled("the language list, the current language marked", p => Purple(p.At(marked.X - 70, marked.Y)));
                game.Click(entry);
                var tip = game.WaitFor($"the tip after {name} is chosen", p => Tip(p.At(-340, 300)) && Lit(p, PlayFace));
                game.Save("language-tip-" + name.Split(' ')[0].ToLowerInvariant(), tip);
                tip.Drawn("the tip's text, wider than the title under it", (-205, 297), (-110, 273));
                game.WaitFor("the tip gone", p => !Tip(p.At(-340, 300)));
            }

            var stored = new Corvale.Engine.Storage.Preferences(Path.Combine(data, Corvale.Engine.Storage.Preferences.FileName));
            Assert.Equal("English", stored.GetString(Corvale.Game.Screens.Social.UI_LoginWnd.LanguagePreferenceKey));

            // A quick click while a frame is held up still opens the list.
            game.QuickClick(Change);
            var list = game.Settled("the server list", p => Purple(p.At(-410, 50)) && !Lit(p, PlayFace));
            game.Save("server-list", list);
            list.Drawn("the window's title above the list", (-150, 320), (150, 265));
            list.Plain("the list covers the window's title", (-300, 226), (300, 250));
            list.Drawn("the list's title", (-120, 185), (120, 165));
            foreach (var (x, y) in new[] { (-300, 85), (0, 85), (300, 85), (-300, -11), (0, -11), (300, -11) })
            {
                list.Drawn($"the server name at ({x}, {y})", (x - 90, y + 10), (x + 40, y - 10));
            }

            list.Plain("two cells run into each other", (-155, 120), (-145, -45));
            list.Plain("a cell shows past the six servers", (-440, -90), (440, -260));
            Assert.True(Grey(list.At(180, 50)), $"the server in maintenance is not grey ({list.At(180, 50)})");

            game.Click(CrowdedHall);
            game.WaitFor("the crowded server chosen", p => Lit(p, PlayFace) && Yellow(p.At(ServerState.Item1, ServerState.Item2)));

            game.Click(Play);
            var panel = game.Settled("the login panel", p => Lit(p, LogInFace) && Lit(p, PlayFace));
            game.Save("login-panel", panel);
            panel.Plain("the login panel runs into the server bar", (-250, -38), (250, -47));

            game.Click(Register);
            game.WaitFor("the registration panel", p => Lit(p, CreateFace) && !Lit(p, LogInFace));
            game.TypeInto(NewAccount, Account);
            game.TypeInto(NewPassword, Password);
            var typed = game.Read();
            game.Save("register", typed);
            typed.Drawn("the typed account", (-200, 145), (-100, 125));
            game.Click(Create);
            road.ServerLines.WaitFor($"account creation of '{Account}' on session 1: Ok");
            game.WaitFor("the login panel with the new account", p => Lit(p, LogInFace) && !Lit(p, PlayFace));

            game.Click(LogIn);
            road.ServerLines.WaitFor($"login of '{Account}' on session 1: Ok");

            // No role yet: the road goes on to the character creation (walked in CreationRoadTests).
            game.WaitFor("the character creation", p => p.At(430, -300) is { R: > 190, G: < 110 });

            var (httpPort, gamePort) = (road.HttpPort, road.GamePort);
            road.KillServer();
            var box = game.WaitFor("the re-login box", p => Lit(p, BoxOkFace) && Red(p.At(BoxCancelFace.Item1, BoxCancelFace.Item2)));
            game.Save("relogin", box);
            road.StartServer(httpPort, gamePort);

            game.Press(BoxOk);
            var okAt = road.Clock.Elapsed;
            game.Release();
            var loggedIn = road.ServerLines.WaitFor($"login of '{Account}'");
            Assert.Equal(1, road.ServerLines.Count($"login of '{Account}' on session 1: Ok"));
            game.WaitFor("the reconnected tip", p => Tip(p.At(-340, 300)));
            var tipAt = road.Clock.Elapsed;
            output.WriteLine($"re-login: OK released -> login accepted by the restarted server {(loggedIn - okAt).TotalMilliseconds:0} ms, "
                + $"-> the reconnected tip seen {(tipAt - okAt).TotalMilliseconds:0} ms (window read every 50 ms)");
        }

        // Meanwhile the cached login bundle went bad inside (its archive reads, the window's layout does not inflate):
        // the new start fetches it again instead of staying at its start-up picture.
        var loginBundle = Path.Combine(data, "bundles", "ui", "ui_login.u");
        File.WriteAllBytes(loginBundle, TestSupport.DamagedBundle.WithEntry(File.ReadAllBytes(loginBundle), "ui_login.json"));

        // A new start keeps the account: a server in maintenance refuses Play with a box, another lets it in at once.
        using (var game = new GameWindow(road, data))
        {
            game.Settled("the login window again", p => Lit(p, PlayFace));
            Assert.Equal(1, game.Lines.Count("The cached copy of bundle ui/ui_login.u cannot be read; it is deleted and fetched again."));
            game.Click(Change);
            game.Settled("the server list again", p => Purple(p.At(-410, 50)) && !Lit(p, PlayFace));
            game.Click(NightStage);
            game.WaitFor("the server in maintenance chosen", p => Lit(p, PlayFace) && Grey(p.At(ServerState.Item1, ServerState.Item2)));

            var logins = road.ServerLines.Count("login of ");
            game.Click(Play);
            var maintenance = game.Settled("the maintenance box",
                p => Lit(p, OnlyOkFace) && !Red(p.At(BoxCancelFace.Item1, BoxCancelFace.Item2)) && !Lit(p, BoxOkFace));
            game.Save("maintenance", maintenance);
            maintenance.Drawn("the maintenance text", (-250, 60), (250, -20));
            maintenance.Drawn("the OK label", (-40, -135), (40, -155));
            Assert.Equal(logins, road.ServerLines.Count("login of "));

            game.Click(OnlyOk);
            // The box dims the window while it shows.
            game.WaitFor("the login window after the box", p => Lit(p, PlayFace) && Grey(p.At(ServerState.Item1, ServerState.Item2)));
            game.Click(Change);
            game.Settled("the server list a third time", p => Purple(p.At(-410, 50)) && !Lit(p, PlayFace));
            game.Click(CorvaleLocal);
            game.WaitFor("the open server chosen", p => Lit(p, PlayFace) && Green(p.At(ServerState.Item1, ServerState.Item2)));
            game.Click(Play);
            road.ServerLines.WaitFor($"login of '{Account}' on session 2: Ok");
        }

        // A third start logs in while the server stalls, and the server dies with the login unanswered behind the
        // wait mask: the box that follows takes the player's OK at once, and the OK logs in to the restarted server.
        using (var game = new GameWindow(road, data))
        {
            game.Settled("the login window a third time", p => Lit(p, PlayFace));
            road.FreezeServer();
            game.Click(Play);
            game.WaitFor("the wait mask over the unanswered login", p => !Lit(p, PlayFace));
            var (httpPort, gamePort) = (road.HttpPort, road.GamePort);
            road.KillServer();
            game.WaitFor("the re-login box, not under the mask", p => Lit(p, BoxOkFace) && Red(p.At(BoxCancelFace.Item1, BoxCancelFace.Item2)));
            road.StartServer(httpPort, gamePort);
            game.Click(BoxOk);
            road.ServerLines.WaitFor($"login of '{Account}' on session 1: Ok");
            game.WaitFor("the reconnected tip", p => Tip(p.At(-340, 300)));
        }

        // A fourth start finds a new content version whose main list the server hands out cut short: the patch window
        // says so and the cache keeps every bundle; with the list whole again, its OK goes on to the login window.
        var root = Path.Combine(road.ServerRoot, "res", "AssetBundle", "Android");
        var version = File.ReadAllText(Path.Combine(root, "version.dat")).Split('.');
        File.WriteAllText(Path.Combine(root, "version.dat"), string.Join('.', ["cafe0001", .. version[1..]]));
        var mainList = File.ReadAllText(Path.Combine(root, "main.dat"));
        File.WriteAllText(Path.Combine(root, "main.dat"), mainList[..(mainList.Length / 2)]);
        using (var game = new GameWindow(road, data))
        {
            game.Lines.WaitFor("Incomplete resource list: main.dat");
            var cut = game.Settled("the patch window's failure message", p => Lit(p, PatchOkFace) && !Lit(p, PlayFace));
            game.Save("cut-list", cut);
            cut.Drawn("the failure text", (-300, 140), (300, 90));
            File.WriteAllText(Path.Combine(root, "main.dat"), mainList);
            game.Click(PatchOk);
            game.Settled("the login window after the whole list", p => Lit(p, PlayFace));
        }

        var cached = File.ReadAllText(Path.Combine(data, "bundles", "main.dat")).Split(';', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(mainList.Split(';', StringSplitOptions.RemoveEmptyEntries).Length, cached.Length);
        Assert.All(cached, e => Assert.EndsWith(",1", e));
        Assert.All(cached, e => Assert.True(File.Exists(Path.Combine(data, "bundles", e.Split(',')[0])), e));
        Assert.StartsWith("cafe0001.", File.ReadAllText(Path.Combine(data, "bundles", "version.dat")));
    }

    private static bool Green((byte R, byte G, byte B, byte A) c) => c.G > 180 && c.R < 130 && c.B < 150;

    private static bool Yellow((byte R, byte G, byte B, byte A) c) => c.R > 200 && c.G > 150 && c.B < 110;

    private static bool Grey((byte R, byte G, byte B, byte A) c) =>
        Math.Abs(c.R - c.G) < 16 && Math.Abs(c.G - c.B) < 16 && c.R > 60;

    private static bool Red((byte R, byte G, byte B, byte A) c) => c.R > c.G + 80 && c.R > c.B + 50;

    private static bool Purple((byte R, byte G, byte B, byte A) c) => c.B > c.R + 40 && c.B > 120;

    private static bool Tip((byte R, byte G, byte B, byte A) c) => c.B > 100 && c.R is > 55 and < 100;
}
