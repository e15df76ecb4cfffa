using Corvale.Window.Tests;
using Corvale.Window.Tests.Executable;
using static Corvale.TestSupport.PixelColours;

namespace Corvale.Bench.App;

/// <summary>The steps the programs that drive the real client share with each other, on the executable roads' hands.</summary>
internal static class RealClientRoad
{
    /// <summary>
    /// The client the programs start: the one CORVALE_CLIENT names, else the published one when there is one (as a
    /// player runs it), else the one built beside the program. Returns its path.
    /// </summary>
    public static string ChooseClient()
    {
        if (Environment.GetEnvironmentVariable("CORVALE_CLIENT") is not { Length: > 0 } && File.Exists(Corvale.TestSupport.RepositoryRoot.Combine("out", "client", "Corvale")))
        {
            Environment.SetEnvironmentVariable("CORVALE_CLIENT", Path.Combine("out", "client", "Corvale"));
        }

        return ExeRunner.ExePath;
    }

    public static void InCapital(GameWindow game) =>
        game.Settled("the capital with its HUD", p => Sky(p.At(0, 200)) && !p.Uniform((250, -270), (330, -330)));

    /// <summary>From the capital to the wait room of the <paramref name="nth"/> room made, the server's bots seated.</summary>
    public static void NewRoomWithBots(LocalRoad road, GameWindow game, int nth = 1)
    {
        game.Click(DanceRoadTests.Rooms);
        game.Settled("the room lobby", p => !Sky(p.At(0, 200)));
        game.Click(DanceRoadTests.NewRoom);
        var (x, y) = DanceRoadTests.CreateRoom;
        game.Settled("the room creation box", p => DanceRoadTests.Greenish(p.At(x, y)) && !p.Uniform((-150, 235), (150, 205)));
        game.Click(DanceRoadTests.CreateRoom);
        road.ServerLines.WaitFor(" made room ", nth);
        WaitRoom(game, "the bots in the other seats");
    }

    /// <summary>The wait room with the bots in the other seats and no results over it.</summary>
    public static void WaitRoom(GameWindow game, string what)
    {
        var (rx, ry) = DanceRoadTests.ResultsOk;
        game.Settled(what, p => !p.Uniform((200, 100), (400, -60)) && !p.Uniform((-180, 100), (20, -60)) && !DanceRoadTests.Greenish(p.At(rx, ry)));
    }
}
