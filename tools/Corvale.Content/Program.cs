/*
 * Turns the command line into a ContentBuildOptions value and picks one of three jobs: drawing the
 * sample images, publishing a version, or building the bundles. The drawing job is matched first
 * and returns before any option parsing. The other two share the parsing loop and the check on the
 * two folders, and part only at the publish flag. The exit code is 2 for bad usage and 1 for an
 * I/O failure while publishing.
 */
using Corvale.Engine.Diagnostics;

namespace Corvale.Content;

public static class Program
{
    private const string Usage =
        "usage: Corvale.Content <content dir> <out dir> [--version a.b.c] [--app-version v]... [--folder name] [--server-url url] [--game-port n] [--publish]\n" +
        "       (--publish: put the version on a running server in a new --folder and leave the built-in assets alone)\n" +
        "       Corvale.Content --draw-art <content dir>   (draws the sample atlas and images into the content folder)";

    public static int Main(string[] args)
    {
        // The pattern needs exactly two arguments; with any other count "--draw-art" falls through
        // to the loop below and counts as a positional.
        if (args is ["--draw-art", var contentDir])
        {
            if (!Directory.Exists(contentDir))
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }

            Log.Info($"Drew {Art.SampleImages.Write(contentDir)} pictures into {contentDir}");
            return 0;
        }

        var positional = new List<string>();
        var options = new ContentBuildOptions();
        var appVersions = new List<string>();
        var publish = false;
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i on to the value, so the loop's own i++ then steps past it. On failure i has
            // not moved, so the message names the option itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--version": options = options with { Version = Next() }; break;
                    case "--app-version": appVersions.Add(Next()); break;
                    case "--folder": options = options with { Folder = Next() }; break;
                    case "--server-url": options = options with { ServerUrl = Next() }; break;
                    case "--publish": publish = true; break;
                    case "--game-port": options = options with { GameServerPort = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture) }; break;
                    // A mistyped option lands here too, which pushes the count past two and ends
                    // in the usage text.
                    default: positional.Add(args[i]); break;
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException)
            {
                Console.Error.WriteLine(e.Message);
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }

        if (positional.Count != 2 || !Directory.Exists(positional[0]))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        // Replaces the options' own list only when at least one version was given.
        if (appVersions.Count > 0)
        {
            options = options with { AppVersions = appVersions };
        }

        if (publish)
        {
            try
            {
                ContentPublisher.Publish(positional[0], positional[1], options);
                return 0;
            }
            catch (IOException e)
            {
                Console.Error.WriteLine(e.Message);
                return 1;
            }
        }

        var builder = new ContentBuilder(positional[0], positional[1], options);
        var count = builder.Build();
        Log.Info($"Built {count} bundles into {builder.ResourceRoot}; built-in assets in {builder.BuiltInDir}");
        return 0;
    }
}
