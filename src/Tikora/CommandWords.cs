using System.CommandLine;

namespace Tikora;

/// <summary>
/// The words a library command takes, read by the command itself: whatever the user got wrong (a word missing or too
/// many, an option it does not know or without its value) is one line naming it and status 2, never the help.
/// </summary>
internal sealed class CommandWords
{
    /// <summary>The status of a command line that is wrong.</summary>
    public const int Wrong = 2;

    private readonly Dictionary<string, string> _options = [];
    private readonly List<string> _plain = [];

    private CommandWords()
    {
    }

    /// <summary>The plain words, in order.</summary>
    public IReadOnlyList<string> Plain => _plain;

    /// <summary>Adds to <paramref name="command"/> one argument that takes every word; options are read from it by name.</summary>
    public static Argument<string[]> Take(Command command)
    {
        var words = new Argument<string[]>("words") { Arity = ArgumentArity.ZeroOrMore, Hidden = true };
        command.Arguments.Add(words);
        command.TreatUnmatchedTokensAsErrors = false;
        return words;
    }

    /// <summary>
    /// The words of <paramref name="parsed"/>: <paramref name="least"/> to <paramref name="most"/> plain words and the
    /// <paramref name="options"/> named (each with a value, as --name VALUE or --name=VALUE); null once the line
    /// saying what is wrong went to <paramref name="error"/>.
    /// </summary>
    public static CommandWords? Read(
        ParseResult parsed, Argument<string[]> words, string usage, int least, int most, TextWriter error, params string[] options)
    {
        var read = new CommandWords();
        string[] given = [.. parsed.GetValue(words) ?? [], .. parsed.UnmatchedTokens];
        for (int i = 0; i < given.Length; i++)
        {
            string word = given[i];
            if (!word.StartsWith("--", StringComparison.Ordinal) || word.Length == 2)
            {
                read._plain.Add(word);
                continue;
            }
            int equals = word.IndexOf('=', StringComparison.Ordinal);
            string option = equals < 0 ? word : word[..equals];
            if (Array.IndexOf(options, option) < 0)
            {
                error.WriteLine($"tikora {usage}: there is no option {option}.");
                return null;
            }
            if (equals < 0 && i + 1 >= given.Length)
            {
                error.WriteLine($"tikora {usage}: {option} needs a value.");
                return null;
            }
            read._options[option] = equals < 0 ? given[++i] : word[(equals + 1)..];
        }
        if (read._plain.Count < least || read._plain.Count > most)
        {
            error.WriteLine($"Use: tikora {usage} (a name with spaces in quotes).");
            return null;
        }
        return read;
    }

    /// <summary>The value of <paramref name="option"/>, or null when it was not given.</summary>
    public string? Option(string option) => _options.GetValueOrDefault(option);
}
