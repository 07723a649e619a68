/*
 * Builds command-line options afresh on each call, so a command must keep the instance it adds and
 * read the parsed value through that same one.
 */
using System.CommandLine;
using System.Globalization;

namespace FortuneIsland.App.Commands;

/// <summary>Options several commands share, with their checks.</summary>
internal static class CommonOptions
{
    public static Option<ulong> Seed() => new("--seed")
    {
        Description = "Seed of the world's random numbers (same seed, same run)",
        DefaultValueFactory = _ => 1UL,
    };

    /// <summary>A number above 0, read in the invariant culture ("0.5", never "0,5").</summary>
    public static Option<double> Positive(string name, string description, double defaultValue) => new(name)
    {
        Description = description,
        DefaultValueFactory = _ => defaultValue,
        CustomParser = result =>
        {
            var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : string.Empty;
            // TryParse also accepts "NaN" and "Infinity", hence the separate finite test; an
            // exponent such as "1e3" passes as 1000.
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
            {
                result.AddError($"{name} must be a number, not '{text}'");
                // The error fails the parse, so this 0 is only a filler and not a usable value.
                return 0;
            }

            if (value <= 0)
            {
                result.AddError($"{name} must be above 0, not '{text}'");
                return 0;
            }

            return value;
        },
    };
}
