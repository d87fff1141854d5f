using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace CannonClash.Desktop;

/// <summary>
/// Command-line usage errors, shared by the game's command and every subcommand: options whose values are checked
/// while parsing (so a bad value reads as one plain sentence), and <see cref="Invoke"/>, which turns any parse error
/// (unknown option, missing or unparsable value, a value out of range, a forbidden combination) into one line on
/// standard error and exit code <see cref="ExitCode"/>.
/// </summary>
/// <remarks>
/// Exit codes of the executable: 0 done, <see cref="ExitCode"/> (2) a usage error, 1 a content or data-folder
/// problem, 3 no display for a window.
/// </remarks>
public static class Usage
{
    /// <summary>Exit code of a usage error.</summary>
    public const int ExitCode = 2;

    /// <summary>The executable's name in messages.</summary>
    public const string ProgramName = "CannonClash";

    /// <summary>
    /// An optional whole-number option shown as <c>name &lt;helpName&gt;</c> whose value must lie in
    /// [<paramref name="min"/>, <paramref name="max"/>]; anything else is a usage error naming the option and the value.
    /// </summary>
    public static Option<int?> WholeNumber(string name, string helpName, string description, int min = int.MinValue, int max = int.MaxValue) =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = r => ParseWholeNumber(r, name, min, max),
        };

    /// <summary>A whole-number option with a default value (see <see cref="WholeNumber(string, string, string, int, int)"/>).</summary>
    public static Option<int> WholeNumber(string name, string helpName, string description, int defaultValue, int min = int.MinValue, int max = int.MaxValue) =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            DefaultValueFactory = _ => defaultValue,
            CustomParser = r => ParseWholeNumber(r, name, min, max) ?? defaultValue,
        };

    /// <summary>A file or folder option shown as <c>name &lt;helpName&gt;</c>; an empty value is a usage error.</summary>
    public static Option<string?> PathValue(string name, string helpName, string description, Func<string>? defaultValue = null)
    {
        var option = new Option<string?>(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = r =>
            {
                var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                if (string.IsNullOrWhiteSpace(text) || text.Contains('\0', StringComparison.Ordinal))
                {
                    r.AddError($"{name} expects a {(helpName == "DIR" ? "folder" : "file")} name, got '{InputFile.Quote(text)}'");
                    return null;
                }
                return text;
            },
        };
        if (defaultValue != null) option.DefaultValueFactory = _ => defaultValue();
        return option;
    }

    /// <summary>Adds a rule to <paramref name="command"/> that <paramref name="first"/> and <paramref name="second"/> are not given together.</summary>
    public static void Exclusive(Command command, Option first, Option second, string why) =>
        command.Validators.Add(r =>
        {
            if (Given(r, first) && Given(r, second)) r.AddError($"{first.Name} cannot be used with {second.Name}: {why}");
        });

    /// <summary>
    /// Parses <paramref name="args"/> against <paramref name="root"/> and runs the chosen command's action. Any parse
    /// error prints one line to <paramref name="error"/> (standard error by default), naming <paramref name="program"/>
    /// (the game's executable unless given), and returns <see cref="ExitCode"/>.
    /// </summary>
    public static int Invoke(RootCommand root, string[] args, TextWriter? error = null, string program = ProgramName)
    {
        var parse = root.Parse(args);
        if (parse.Errors.Count == 0) return parse.Invoke();
        return Fail(Describe(parse), error, program);
    }

    /// <summary>Prints <paramref name="message"/> as a usage error of <paramref name="program"/> with a pointer to --help and returns <see cref="ExitCode"/>.</summary>
    public static int Fail(string message, TextWriter? error = null, string program = ProgramName)
    {
        (error ?? Console.Error).WriteLine($"{program}: {message.TrimEnd('.')}. Run '{program} --help' for the options.");
        return ExitCode;
    }

    /// <summary>The first problem of a parse, as one sentence without a final stop.</summary>
    public static string Describe(ParseResult parse)
    {
        // A bad value explains an unmatched token that follows it ("--frames --data-dir x"), so values come first.
        foreach (var e in parse.Errors)
        {
            if (e.SymbolResult is OptionResult { Tokens.Count: 0, IdentifierToken: null } missing && missing.Option.Required)
                return $"{CommandOf(missing)}needs {missing.Option.Name} {HelpOf(missing.Option)}";
            if (e.SymbolResult is OptionResult { Tokens.Count: 0 } option && option.Option.Arity.MinimumNumberOfValues > 0)
                return $"{option.Option.Name} expects a value ({HelpOf(option.Option)})";
            if (e.SymbolResult is ArgumentResult or OptionResult) return e.Message.TrimEnd('.');
        }
        if (parse.UnmatchedTokens.Count > 0)
        {
            var token = parse.UnmatchedTokens[0];
            return token.StartsWith('-') ? $"unknown option '{InputFile.Quote(token)}'" : $"unexpected argument '{InputFile.Quote(token)}'";
        }
        return parse.Errors[0].Message.TrimEnd('.');
    }

    private static string CommandOf(OptionResult option) =>
        option.Parent is CommandResult { Command: { } command } && command is not RootCommand ? command.Name + " " : "";

    private static string HelpOf(Option option) => option.HelpName is { } help ? $"<{help}>" : "a value";

    private static bool Given(CommandResult r, Option option) => r.GetResult(option) is { Implicit: false };

    private static int? ParseWholeNumber(ArgumentResult r, string name, int min, int max)
    {
        if (r.Tokens.Count == 0) return null;
        var text = r.Tokens[0].Value;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value))
        {
            bool digits = text.Length > 0 && text.TrimStart('-', '+').All(char.IsAsciiDigit) && text.TrimStart('-', '+').Length > 0;
            if (!digits)
            {
                r.AddError($"{name} expects a whole number, got '{InputFile.Quote(text)}'");
                return null;
            }
            value = text.StartsWith('-') ? long.MinValue : long.MaxValue;
        }
        if (value < min || value > max)
        {
            r.AddError($"{name} expects a whole number {RangeText(min, max)}, got '{InputFile.Quote(text)}'");
            return null;
        }
        return (int)value;
    }

    private static string RangeText(int min, int max) =>
        min != int.MinValue && max == int.MaxValue ? $"of at least {min}"
        : min == int.MinValue && max != int.MaxValue ? $"of at most {max}"
        : $"from {min} to {max}";
}
