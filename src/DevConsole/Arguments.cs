using System.Globalization;

namespace FortuneIsland.DevConsole;

/// <summary>Reading the numbers and times of command arguments, always in the invariant culture ("2.5", never "2,5").</summary>
public static class Arguments
{
    /// <summary>A whole number inside the 32-bit range, the range of the game's money.</summary>
    public static bool TryWhole(string text, out int value, out string error)
    {
        value = 0;
        error = string.Empty;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var wide))
        {
            error = $"'{text}' is not a whole number";
            return false;
        }

        if (wide is < int.MinValue or > int.MaxValue)
        {
            error = $"'{text}' is outside the 32-bit range ({int.MinValue} to {int.MaxValue})";
            return false;
        }

        value = (int)wide;
        return true;
    }

    /// <summary>A finite number.</summary>
    public static bool TryNumber(string text, out float value, out string error)
    {
        error = string.Empty;
        if (!float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out value) || !float.IsFinite(value))
        {
            error = $"'{text}' is not a number";
            value = 0f;
            return false;
        }

        return true;
    }

    /// <summary>A time of day on the 24-hour clock, "HH:MM" (00:00 to 23:59), as minutes after midnight.</summary>
    public static bool TryClockTime(string text, out int minutes, out string error)
    {
        minutes = 0;
        error = $"'{text}' is not a time of day HH:MM (00:00 to 23:59)";
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon is < 1 or > 2 || text.Length - colon != 3)
        {
            return false;
        }

        if (!int.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var h) ||
            !int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var m) ||
            h > 23 || m > 59)
        {
            return false;
        }

        minutes = (h * 60) + m;
        error = string.Empty;
        return true;
    }

    /// <summary>A number with at most two decimals, for printing positions and health.</summary>
    public static string Show(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    public static string Show(System.Numerics.Vector3 v) => $"({Show(v.X)}, {Show(v.Y)}, {Show(v.Z)})";
}
