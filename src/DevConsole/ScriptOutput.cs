using System.Globalization;

namespace FortuneIsland.DevConsole;

/// <summary>
/// One printed result of a script: when, from which line, whether it passed, and the text; a
/// <c>get</c> (or a <c>sample</c>) of a number also carries the number itself.
/// </summary>
public sealed record ScriptOutput(double At, int Line, string Command, bool Ok, string Text)
{
    /// <summary>The number a "PATH = VALUE" line shows, or null when it shows none.</summary>
    public double? Value => NumberIn(Text);

    /// <summary>The number after " = " in a value line ("money = 5", "day = 3"), or null.</summary>
    public static double? NumberIn(string text)
    {
        var at = text?.IndexOf(" = ", StringComparison.Ordinal) ?? -1;
        if (at < 0)
        {
            return null;
        }

        var rest = text![(at + 3)..].Trim().TrimStart('$');
        return double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : null;
    }
}
