using System.Globalization;

namespace FortuneIsland.DevConsole;

/// <summary>A script's numeric check, <c>expect money >= 500</c>: a <c>get</c> path, a comparison and a number.</summary>
public readonly record struct NumericExpectation(string Path, string Operator, double Number)
{
    private static readonly string[] Operators = [">=", "<=", "==", "!=", ">", "<"];

    /// <summary>Reads "PATH OP NUMBER"; anything else is a plain text expectation.</summary>
    public static bool TryParse(string text, out NumericExpectation expectation)
    {
        expectation = default;
        var words = (text ?? string.Empty).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length != 3 || Array.IndexOf(Operators, words[1]) < 0
            || !double.TryParse(words[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !double.IsFinite(number))
        {
            return false;
        }

        expectation = new NumericExpectation(words[0], words[1], number);
        return true;
    }

    public bool HoldsFor(double value) => Operator switch
    {
        ">=" => value >= Number,
        "<=" => value <= Number,
        "==" => value == Number,
        "!=" => value != Number,
        ">" => value > Number,
        _ => value < Number,
    };
}
