using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Corvale.Engine.App;

/// <summary>Reads one word of a valued option; false refuses it with the option's own message.</summary>
public delegate bool TryRead<T>(string text, out T value);

/// <summary>
/// The options of the house's executables, on System.CommandLine: a valued option takes the word after it (given
/// twice, the last one counts), read by a function that refuses it with the option's own message; a flag takes no
/// word; any other word is refused by name. Response files and directives are not read: every word is an option
/// or a value.
/// </summary>
public static class CommandOptions
{
    public static Option<T> Valued<T>(string name, string helpName, string description, string error, TryRead<T> read) =>
        new(name)
        {
            HelpName = helpName,
            Description = description,
            Arity = ArgumentArity.ZeroOrMore,
            CustomParser = result =>
            {
                if (result.Tokens.Count > 0 && read(result.Tokens[^1].Value, out var value))
                {
                    return value;
                }

                result.AddError(error);
                return default!;
            },
        };

    /// <summary>Gives <paramref name="option"/> the value it has when it is not given.</summary>
    public static Option<T> WithDefault<T>(this Option<T> option, T value)
    {
        option.DefaultValueFactory = _ => value;
        return option;
    }

    public static Option<bool> Flag(string name, string description, params string[] aliases) =>
        new(name, aliases) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>
    /// A command named after the executable with only <paramref name="options"/>: no help or version option of its own,
    /// no directives. A plain command parses as a root command does; a root command would build its own help option
    /// first (and look up its localized text) only for it to be removed, a good part of the executable's start.
    /// </summary>
    public static Command Root(params Option[] options)
    {
        var root = new Command(RootCommand.ExecutableName);
        foreach (var option in options)
        {
            root.Options.Add(option);
        }

        return root;
    }

    /// <summary>Parses <paramref name="args"/>; on failure returns null and a message naming the first bad word.</summary>
    public static ParseResult? Parse(Command root, IReadOnlyList<string> args, out string error)
    {
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        var stray = result.Tokens.FirstOrDefault(t => t.Type == TokenType.Directive)?.Value ?? result.UnmatchedTokens.FirstOrDefault();
        error = stray is not null ? $"unknown option '{stray}'" : result.Errors.FirstOrDefault()?.Message ?? "";
        return error.Length == 0 ? result : null;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, digits only.</summary>
    public static TryRead<int> Whole(int min, int max) => (string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}
