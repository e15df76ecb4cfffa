/*
 * Declares the command-line options once and turns an argument list into a record that Main reads.
 * Each option carries its own value check and refusal text; Parse hands the words to the shared
 * command and copies the typed results over, or returns null when they are refused. The usage line
 * is built from the same command, so an option added there shows up in both. The static fields
 * build on one another from top to bottom, and C# runs static initialisers in textual order, so
 * the checks must stay above the options, the options above the command, and the command above the
 * usage line.
 */
using System.CommandLine;
using System.Globalization;
using Corvale.Engine.App;
using Corvale.LocalServer.Analytics;

namespace Corvale.LocalServer;

/// <summary>The local server's options, read with System.CommandLine; the usage line is laid out from the same options.</summary>
public sealed record ServerOptions
{
    /// <summary>
    /// Accepts whatever text it is handed: the assignment inside the test fills the out value, and
    /// the null check then only supplies the true result.
    /// </summary>
    private static readonly TryRead<string> Any = (string text, out string value) => (value = text) is not null;
    /// <summary>
    /// Zero is within the range on purpose, as it asks the system for any free port.
    /// </summary>
    private static readonly TryRead<int> Port = CommandOptions.Whole(0, 65535);

    private static readonly Option<string> ResourcesOption = CommandOptions.Valued("--resources", "dir", "the built resources to serve", "--resources needs a folder", Any);
    private static readonly Option<int> HttpPortOption = CommandOptions.Valued("--http-port", "n", "the resource server's port", "--http-port needs a port", Port).WithDefault(8780);
    private static readonly Option<int> GamePortOption = CommandOptions.Valued("--game-port", "n", "the game server's port", "--game-port needs a port", Port).WithDefault(8781);
    private static readonly Option<string> DataOption = CommandOptions.Valued("--data", "dir", "the folder of the server's databases", "--data needs a folder", Any).WithDefault("server-data");
    private static readonly Option<string> TablesOption = CommandOptions.Valued("--tables", "dir", "a table folder to judge by in place of the bundles", "--tables needs a folder", Any);
    /// <summary>
    /// With no default declared, an absent option reads as 0, so new rooms get no bots.
    /// </summary>
    private static readonly Option<int> RoomBotsOption = CommandOptions.Valued("--room-bots", "n", "bots seated in every new room, 0 to 3", "--room-bots needs 0 to 3", CommandOptions.Whole(0, 3));
    private static readonly Option<string> AnnounceOption = CommandOptions.Valued("--announce", "text", "an administrator's line for the marquee, sent to each role as it comes in",
        "--announce needs a text of 1 to 1000 characters", static (string text, out string value) => Game.ChatService.IsAnnouncement(value = text));
    /// <summary>
    /// The smallest accepted value is 10, so the 0 of an absent option cannot be confused with a
    /// given one. Main reads it only when there is an announcement to repeat.
    /// </summary>
    private static readonly Option<int> AnnounceEveryOption = CommandOptions.Valued("--announce-every", "seconds", "send the announcement to everyone again every n s, 10 to 3600",
        "--announce-every needs 10 to 3600", CommandOptions.Whole(10, 3600));
    private static readonly Option<int> WalkerStepOption = CommandOptions.Valued("--walker-step", "seconds", "the capital walker's step, 1 to 60 s", "--walker-step needs 1 to 60", CommandOptions.Whole(1, 60)).WithDefault(1);

    /// <summary>
    /// SendShapedAsync sends a twentieth of the rate and then waits 50 ms, so 1000 becomes 50 bytes
    /// a turn and 100000000 a buffer of 5000000 bytes. An absent option reads as 0, which Main
    /// takes as no shaping.
    /// </summary>
    private static readonly Option<int> BundleRateOption = CommandOptions.Valued("--bundle-rate", "bytes/s", "send each bundle at about this rate, 1000 to 100000000 (to watch, cut or freeze a download)",
        "--bundle-rate needs 1000 to 100000000", CommandOptions.Whole(1000, 100_000_000));

    /// <summary>
    /// The value is nullable so that 0, which is UTC itself, stays distinct from an absent option.
    /// A leading sign is allowed but no spaces or fractions: "+8" gives 8, while "5.5" and "15"
    /// leave null, which makes the check return false.
    /// </summary>
    private static readonly Option<int?> ZoneOption = CommandOptions.Valued("--zone", "hours", "the server's time zone in hours east of UTC, -12 to 14 (the machine's own by default)",
        "--zone needs -12 to 14", static (string text, out int? value) =>
            (value = int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var hours) && hours is >= Game.ServerZone.FewestHours and <= Game.ServerZone.MostHours ? hours : null) is not null);

    /// <summary>
    /// The usage line lists the options from this command, and an option left out here is neither
    /// read nor shown.
    /// </summary>
    private static readonly Command Command = CommandOptions.Root(
        ResourcesOption, HttpPortOption, GamePortOption, DataOption, TablesOption, RoomBotsOption, WalkerStepOption, AnnounceOption, AnnounceEveryOption, BundleRateOption, ZoneOption);

    /// <summary>The usage line: the resources folder is required, every other option has its default.</summary>
    public static string Usage { get; } = "usage: Corvale.LocalServer "
        + string.Join(' ', Command.Options.Select(o => o == ResourcesOption ? $"{o.Name} <{o.HelpName}>" : $"[{o.Name} {o.HelpName}]"))
        + "   (port 0 = any free port; the analytics collector runs when " + AnalyticsCollector.SaltVariable + " holds the 32-hex-digit salt)";

    /// <summary>
    /// Null when the option was not given. Parse lets that through; Main checks for it, and for a
    /// folder that does not exist, then prints the usage line and returns 2.
    /// </summary>
    public string? Resources { get; init; }

    public int HttpPort { get; init; }

    public int GamePort { get; init; }

    public string Data { get; init; } = "";

    /// <summary>
    /// Null makes Main take the tables from the built resources. When set, the song data is still
    /// looked up through the resources folder.
    /// </summary>
    public string? Tables { get; init; }

    public int RoomBots { get; init; }

    public int WalkerStep { get; init; }

    /// <summary>The marquee's announcement, none by default.</summary>
    public string? Announce { get; init; }

    /// <summary>Seconds between two sendings of the announcement to everyone; 0: only as each role comes in.</summary>
    public int AnnounceEvery { get; init; }

    /// <summary>Bytes per second each bundle is sent at; 0: as fast as it goes.</summary>
    public int BundleRate { get; init; }

    /// <summary>The server's time zone in hours east of UTC; null: the machine's own.</summary>
    public int? Zone { get; init; }

    /// <summary>Reads <paramref name="args"/>; null when a word is no option or a value is refused.</summary>
    public static ServerOptions? Parse(IReadOnlyList<string> args)
    {
        // The last result is dropped, so a caller learns only that the arguments were refused, not
        // why.
        var parsed = CommandOptions.Parse(Command, args, out _);
        return parsed is null ? null : new ServerOptions
        {
            Resources = parsed.GetValue(ResourcesOption),
            HttpPort = parsed.GetValue(HttpPortOption),
            GamePort = parsed.GetValue(GamePortOption),
            Data = parsed.GetValue(DataOption)!,
            Tables = parsed.GetValue(TablesOption),
            RoomBots = parsed.GetValue(RoomBotsOption),
            WalkerStep = parsed.GetValue(WalkerStepOption),
            Announce = parsed.GetValue(AnnounceOption),
            AnnounceEvery = parsed.GetValue(AnnounceEveryOption),
            BundleRate = parsed.GetValue(BundleRateOption),
            Zone = parsed.GetValue(ZoneOption),
        };
    }
}
