using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Qentor.Desktop.Verbs;

/// <summary>
/// Number options that say what they expected in words ("--matches expects a whole number, got
/// 'abc'") instead of the parser's .NET type names.
/// </summary>
internal static class CommandLineWords
{
    /// <summary>Gives every whole-number and number option under <paramref name="command"/> a parser with such messages.</summary>
    public static void Apply(Command command)
    {
        foreach (var option in command.Options)
        {
            switch (option)
            {
                case Option<int> o:
                    o.CustomParser = r => Whole(r, o.Name) ?? 0;
                    break;
                case Option<int?> o:
                    o.CustomParser = r => Whole(r, o.Name);
                    break;
                case Option<double> o:
                    o.CustomParser = r => Real(r, o.Name) ?? 0;
                    break;
                case Option<double?> o:
                    o.CustomParser = r => Real(r, o.Name);
                    break;
            }
        }
        foreach (var sub in command.Subcommands)
        {
            Apply(sub);
        }
    }

    private static int? Whole(ArgumentResult result, string name)
    {
        string text = Single(result);
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            return value;
        }
        result.AddError(long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
            ? $"{name} expects a whole number from {int.MinValue} to {int.MaxValue}, got '{text}'."
            : $"{name} expects a whole number, got '{text}'.");
        return null;
    }

    private static double? Real(ArgumentResult result, string name)
    {
        string text = Single(result);
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && double.IsFinite(value))
        {
            return value;
        }
        result.AddError($"{name} expects a number such as 2 or 0.5, got '{text}'.");
        return null;
    }

    // The parser hands an option exactly one token unless it allows more.
    private static string Single(ArgumentResult result) => result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
}
