using System.Globalization;
using Corvale.Game.Dance;
using Corvale.LocalServer.Game;
using Corvale.Window.Tests.Executable;

namespace Corvale.Bench.Dance;

/// <summary>
/// "dance-wait [runs]": the wait a player has from pressing Start to the song's first note, on the real client (the
/// executable ./run.sh publishes, or the one CORVALE_CLIENT names) against the real local server, on the display
/// the program runs on (under xvfb-run on a machine without one). Each run walks the executable roads' way: a new
/// account logged in to the capital, a new room from the HUD's room lobby with the server's three bots seated, and
/// Start pressed; the client's dance-wait lines are then timed as they reach this program and the wait broken down
/// into its steps. The hold after the loads, the count-in and the song's own lead-in are the waits the dance gives;
/// the rest (the server's notices, the loads, the scene change) must stay within 2 s in every run. Runs 3 by default;
/// prints each run's steps, then PASS or FAIL.
/// </summary>
public static class DanceWaitRun
{
    /// <summary>The goal, in seconds, for the wait that is not the dance's own.</summary>
    public const double Goal = 2.0;

    private const string Started = "Start pressed";
    private const string Loaded = "the play field loaded";
    private const string Ready = "ready to start";
    private const string CountIn = "the count-in begins";
    private const string Music = "the music plays";
    private const string FirstNote = "the first note";

    /// <summary>The steps the client logs, in the order the dance takes them.</summary>
    private static readonly string[] Steps =
    [
        Started, "the server's begin notice", "the song data loaded", "the music and the stage loaded", "the dancers loaded",
        Loaded, Ready, "the server's start notice", CountIn, Music, FirstNote,
    ];

    public static int Run(string[] args)
    {
        var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        Console.WriteLine($"client: {App.RealClientRoad.ChooseClient()}");

        var ok = true;
        var figures = new List<object>();
        for (var i = 1; i <= runs; i++)
        {
            TimeSpan[] at;
            try
            {
                at = Walk(i);
            }
            catch (Exception e)
            {
                Console.WriteLine($"run {i}: the road broke: {e.Message}");
                Console.WriteLine("FAIL");
                return 1;
            }

            var load = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            var (ours, given, text) = Breakdown(Steps, at);
            Console.WriteLine($"run {i} (load {load}): {text}");
            Console.WriteLine($"run {i}: Start to the first note {Sec(at[^1] - at[0])}; the dance's own waits (hold, count-in, lead-in) {Sec(given)}; " +
                $"the rest {Sec(ours)} (goal: within {Goal:F1} s)");
            ok &= ours.TotalSeconds <= Goal;
            figures.Add(new
            {
                load,
                steps = Steps.Skip(1).Select((step, k) => new { step, seconds = Math.Round((at[k + 1] - at[k]).TotalSeconds, 3) }).ToArray(),
                total = Math.Round((at[^1] - at[0]).TotalSeconds, 3),
                danceOwn = Math.Round(given.TotalSeconds, 3),
                rest = Math.Round(ours.TotalSeconds, 3),
            });
        }

        Console.WriteLine(System.Text.Json.JsonSerializer.Serialize(new { program = "dance-wait", goal = Goal, runs = figures }));
        Console.WriteLine(ok ? "PASS" : "FAIL");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// The wait broken into its steps: each step's time since the one before, the dance's own waits (the hold between
    /// the last load and the ready notice, the count-in up to the music, the lead-in up to the first note) and the rest.
    /// </summary>
    internal static (TimeSpan Ours, TimeSpan Given, string Text) Breakdown(IReadOnlyList<string> steps, IReadOnlyList<TimeSpan> at)
    {
        TimeSpan Span(string from, string to) => at[IndexOf(steps, to)] - at[IndexOf(steps, from)];
        var given = Span(Loaded, Ready) + Span(CountIn, Music) + Span(Music, FirstNote);
        var ours = at[^1] - at[0] - given;
        var text = string.Join(", ", Enumerable.Range(1, steps.Count - 1).Select(k => $"{steps[k]} +{Sec(at[k] - at[k - 1])}"));
        return (ours, given, text);
    }

    private static int IndexOf(IReadOnlyList<string> steps, string step)
    {
        for (var i = 0; i < steps.Count; i++)
        {
            if (steps[i] == step)
            {
                return i;
            }
        }

        throw new ArgumentException($"no step '{step}'");
    }

    /// <summary>One walk to a dance's first note: the moment each step's line reached this program.</summary>
    private static TimeSpan[] Walk(int run)
    {
        using var road = new LocalRoad(roomBots: 3, songs: true, fullSongs: true);
        var data = Path.Combine(road.Folder, "client", "data");
        using var game = new GameWindow(road, data);
        var account = $"waiter{run:D2}";
        new LoginScreen(game).EnterCapital(road, account, "secret77", new RoleRecord { Name = "Wait", Sex = 0 });
        App.RealClientRoad.InCapital(game);
        App.RealClientRoad.NewRoomWithBots(road, game);
        game.Click(DanceRoadTests.Start);

        var at = new TimeSpan[Steps.Length];
        for (var k = 0; k < Steps.Length; k++)
        {
            at[k] = game.Lines.WaitFor(DanceBase.WaitLine + Steps[k], 1, 60);
        }

        return at;
    }

    private static string Sec(TimeSpan t) => $"{t.TotalSeconds.ToString("F2", CultureInfo.InvariantCulture)} s";
}
