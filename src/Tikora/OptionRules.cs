using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Tikora;

/// <summary>
/// Makes the command line's options with parsers of our own (invariant numbers, no thousands separators, no value
/// that looks like an option) and turns any parse error into one line that names the option and what it takes.
/// </summary>
internal sealed class OptionRules
{
    // What each option or argument takes, in words, for the line that refuses a value.
    private readonly Dictionary<Symbol, string> _takes = [];

    // Each command's own look at values that parse but cannot be used together or at all.
    private readonly Dictionary<Command, Func<ParseResult, string?>> _checks = [];

    /// <summary>Has <paramref name="check"/> look at <paramref name="command"/>'s values once they parse; it returns a line or null.</summary>
    public void Check(Command command, Func<ParseResult, string?> check) => _checks[command] = check;

    /// <summary>A text option; a value that begins with "-" is refused, so a forgotten value never swallows the next option.</summary>
    public Option<string?> Text(string name, string description, string takes)
    {
        var option = new Option<string?>(name) { Description = description, Arity = ArgumentArity.ExactlyOne };
        _takes[option] = takes;
        option.Validators.Add(result =>
        {
            foreach (Token token in result.Tokens)
            {
                if (LooksLikeOption(token.Value))
                {
                    result.AddError(string.Create(CultureInfo.InvariantCulture, $"{name} takes {takes}, not \"{token.Value}\", which looks like an option."));
                }
            }
        });
        return option;
    }

    /// <summary>A whole number 0 or more that fits 32 bits, in digits only; ranges are the command's own to check.</summary>
    public Option<int?> Count(string name, string description, string takes)
    {
        var option = new Option<int?>(name) { Description = description, Arity = ArgumentArity.ExactlyOne };
        _takes[option] = takes;
        option.CustomParser = result =>
        {
            string token = Single(result);
            if (int.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out int value))
            {
                return value;
            }
            result.AddError(Refusal(name, takes, token));
            return null;
        };
        return option;
    }

    /// <summary>A length in seconds: a finite decimal number with a point (never a comma, in any locale) and no sign.</summary>
    public Option<double?> Seconds(string name, string description, string takes)
    {
        var option = new Option<double?>(name) { Description = description, Arity = ArgumentArity.ExactlyOne };
        _takes[option] = takes;
        option.CustomParser = result =>
        {
            string token = Single(result);
            if (double.TryParse(token, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out double value)
                && double.IsFinite(value))
            {
                return value;
            }
            result.AddError(Refusal(name, takes, token));
            return null;
        };
        return option;
    }

    /// <summary>One of <paramref name="choices"/>, <paramref name="defaultValue"/> when not given.</summary>
    public Option<string> Choice(string name, string description, string defaultValue, params string[] choices)
    {
        var option = new Option<string>(name) { Description = description, Arity = ArgumentArity.ExactlyOne, DefaultValueFactory = _ => defaultValue };
        AcceptOnly(option, choices);
        return option;
    }

    /// <summary>One of <paramref name="choices"/>, or null when not given.</summary>
    public Option<string?> OptionalChoice(string name, string description, params string[] choices)
    {
        var option = new Option<string?>(name) { Description = description, Arity = ArgumentArity.ExactlyOne };
        AcceptOnly(option, choices);
        return option;
    }

    /// <summary>A switch: there or not, with no value.</summary>
    public Option<bool> Flag(string name, string description, bool hidden = false)
    {
        var option = new Option<bool>(name) { Description = description, Hidden = hidden };
        _takes[option] = "no value";
        return option;
    }

    /// <summary>An argument that is one of <paramref name="choices"/>.</summary>
    public Argument<string> Choice(string name, string description, string[] choices, string command)
    {
        var argument = new Argument<string>(name) { Description = description };
        argument.AcceptOnlyFromAmong(choices);
        _takes[argument] = command + " takes " + Listed(choices);
        return argument;
    }

    /// <summary>
    /// The first thing wrong with <paramref name="parsed"/>, as one line for the user: a value that does not parse, or
    /// what the command's own check finds; null when nothing is.
    /// </summary>
    public string? Problem(ParseResult parsed)
    {
        if (parsed.Errors.Count == 0)
        {
            return _checks.TryGetValue(parsed.CommandResult.Command, out Func<ParseResult, string?>? check) ? check(parsed) : null;
        }
        // A value refused says more than the stray token it may have left behind.
        ParseError error = parsed.Errors[0];
        Symbol? symbol = null;
        IReadOnlyList<Token> tokens = [];
        foreach (ParseError candidate in parsed.Errors)
        {
            (Symbol? named, IReadOnlyList<Token> given) = Subject(candidate);
            if (named is not null && _takes.ContainsKey(named))
            {
                (error, symbol, tokens) = (candidate, named, given);
                break;
            }
        }
        if (symbol is Argument && _takes.TryGetValue(symbol, out string? argumentTakes))
        {
            return tokens.Count == 0 ? argumentTakes + "." : $"{argumentTakes}, not \"{tokens[0].Value}\".";
        }
        if (symbol is not null && _takes.TryGetValue(symbol, out string? takes))
        {
            // Our own parsers' lines already name the option; the library's own do not say it our way.
            if (error.Message.StartsWith(symbol.Name + " ", StringComparison.Ordinal))
            {
                return error.Message;
            }
            if (symbol is Option<bool>)
            {
                return $"{symbol.Name} is a switch and takes no value" + (tokens.Count == 0 ? "." : $", not \"{tokens[0].Value}\".");
            }
            return tokens.Count == 0 ? $"{symbol.Name} needs {takes}." : Refusal(symbol.Name, takes, tokens[0].Value);
        }
        string command = CommandPath(parsed.CommandResult);
        foreach (Option option in parsed.CommandResult.Command.Options)
        {
            if (option.Required && parsed.GetResult(option) is null)
            {
                return $"{command} needs {option.Name} ({_takes.GetValueOrDefault(option, "a value")}).";
            }
        }
        if (parsed.UnmatchedTokens.Count > 0)
        {
            string stray = parsed.UnmatchedTokens[0];
            // "--precount yes": a switch takes no value, so the value stands alone.
            int at = IndexOf(parsed.Tokens, stray);
            if (at > 0 && parsed.Tokens[at - 1].Type == TokenType.Option && IsSwitch(parsed.Tokens[at - 1].Value))
            {
                return $"{parsed.Tokens[at - 1].Value} is a switch and takes no value, not \"{stray}\".";
            }
            return $"{command}: \"{stray}\" is neither an option of it nor a value of one; {command} --help lists them.";
        }
        // Nothing of ours to say: the library's own message, on one line.
        return command + ": " + error.Message.ReplaceLineEndings(" ").Replace('\t', ' ');
    }

    private void AcceptOnly(Option option, string[] choices)
    {
        string takes = Listed(choices);
        _takes[option] = takes;
        // The library's own check lets a value that looks like an option through.
        option.Validators.Add(result =>
        {
            foreach (Token token in result.Tokens)
            {
                if (Array.IndexOf(choices, token.Value) < 0)
                {
                    result.AddError(Refusal(option.Name, takes, token.Value));
                }
            }
        });
    }

    private static (Symbol? Symbol, IReadOnlyList<Token> Tokens) Subject(ParseError error) => error.SymbolResult switch
    {
        ArgumentResult { Parent: OptionResult option } argument => (option.Option, argument.Tokens),
        OptionResult option => (option.Option, option.Tokens),
        ArgumentResult argument => (argument.Argument, argument.Tokens),
        _ => (null, []),
    };

    private bool IsSwitch(string name)
    {
        foreach (Symbol symbol in _takes.Keys)
        {
            if (symbol is Option<bool> option && option.Name == name)
            {
                return true;
            }
        }
        return false;
    }

    private static int IndexOf(IReadOnlyList<Token> tokens, string value)
    {
        for (int i = 0; i < tokens.Count; i++)
        {
            if (tokens[i].Value == value)
            {
                return i;
            }
        }
        return -1;
    }

    private static bool LooksLikeOption(string value) => value.Length > 1 && value[0] == '-';

    private static string Refusal(string name, string takes, string token) =>
        LooksLikeOption(token) && !char.IsAsciiDigit(token[1])
            ? $"{name} takes {takes}, not \"{token}\", which looks like an option."
            : $"{name} takes {takes}, not \"{token}\".";

    private static string Single(ArgumentResult result) => result.Tokens.Count > 0 ? result.Tokens[0].Value : "";

    private static string Listed(string[] choices) =>
        choices.Length == 1 ? choices[0] : string.Join(", ", choices[..^1]) + " or " + choices[^1];

    private static string CommandPath(CommandResult result) =>
        result.Parent is CommandResult parent ? CommandPath(parent) + " " + result.Command.Name : "tikora";
}
