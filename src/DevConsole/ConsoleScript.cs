using System.Globalization;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.DevConsole;

/// <summary>One line of a script: at this many seconds into the run, this command.</summary>
public sealed record ScriptLine(int LineNumber, double At, string Command);

/// <summary>
/// A script of timed console commands, read as plain text and never run as a program: each line
/// is <c>at SECONDS COMMAND</c>; blank lines and lines starting with <c>#</c> are skipped. Besides
/// the console's commands a script may write <c>log LEVEL</c> (print the log lines at or above
/// LEVEL written since the last <c>log</c>) and <c>expect TEXT</c> (fail unless a log line so far
/// contains TEXT). Every line is checked before the run; the first bad one is refused by number.
/// </summary>
public sealed class ConsoleScript
{
    public const string LogWord = "log";
    public const string ExpectWord = "expect";

    /// <summary>Takes a picture of the window (the <c>shot</c> command's scripts only).</summary>
    public const string ShotWord = "shot";
    public const string SampleWord = "sample";

    private ConsoleScript(IReadOnlyList<ScriptLine> lines) => Lines = lines;

    /// <summary>The commands in the order they run (by time, then by line).</summary>
    public IReadOnlyList<ScriptLine> Lines { get; }

    /// <summary>Reads a script; null with a one-line error ("line 3: ...") when a line is bad.</summary>
    public static ConsoleScript? Parse(string text, CommandRegistry registry, double endSeconds, out string error)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(registry);
        error = string.Empty;
        var lines = new List<ScriptLine>();
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.TrimEnd('\r').Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var problem = ParseLine(line, number, registry, endSeconds, out var parsed);
            if (problem is not null)
            {
                error = $"line {number}: {problem}";
                return null;
            }

            lines.Add(parsed!);
        }

        // A stable sort: lines of the same time run in the order written.
        return new ConsoleScript(lines.OrderBy(l => l.At).ThenBy(l => l.LineNumber).ToList());
    }

    /// <summary>The level named in a <c>log LEVEL</c> line.</summary>
    public static bool TryLevel(string word, out LogLevel level) =>
        Enum.TryParse(word, ignoreCase: true, out level) && !int.TryParse(word, out _) && Enum.IsDefined(level);

    private static string? ParseLine(string line, int number, CommandRegistry registry, double endSeconds, out ScriptLine? parsed)
    {
        parsed = null;
        var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3 || parts[0] != "at")
        {
            return "expected 'at SECONDS COMMAND'";
        }

        if (!double.TryParse(parts[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var at) || !double.IsFinite(at))
        {
            return $"'{parts[1]}' is not a time in seconds (0 or more, like 2.5)";
        }

        if (at > endSeconds)
        {
            return $"at {parts[1]} is after the end of the run ({endSeconds.ToString(CultureInfo.InvariantCulture)} s)";
        }

        var command = parts[2];
        if (!CommandArgs.TryParse(command, out var args, out var error))
        {
            return error;
        }

        if (args.Name == LogWord)
        {
            if (args.Count != 1 || !TryLevel(args[0], out _))
            {
                return "usage: log info|warning|error";
            }
        }
        else if (args.Name == ExpectWord)
        {
            if (args.Rest.Length == 0)
            {
                return "usage: expect TEXT | expect PATH OP NUMBER (OP one of >= <= > < == !=)";
            }

            if (NumericExpectation.TryParse(args.Rest, out var expectation) && registry.Check("get " + expectation.Path) is { } bad)
            {
                return bad;
            }
        }
        else if (args.Name == SampleWord)
        {
            if (args.Count < 2 || !double.TryParse(args[0], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var every) || !(every > 0) || !double.IsFinite(every))
            {
                return "usage: sample EVERY PATH... (EVERY in seconds above 0)";
            }

            for (var i = 1; i < args.Count; i++)
            {
                if (registry.Check("get " + args[i]) is { } bad)
                {
                    return bad;
                }
            }
        }
        else if (args.Name == ShotWord)
        {
            if (args.Count != 1 || !args[0].EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                return "usage: shot FILE.png";
            }
        }
        else if (registry.Check(command) is { } problem)
        {
            return problem;
        }

        parsed = new ScriptLine(number, at, command);
        return null;
    }
}
