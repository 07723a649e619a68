using System.Globalization;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.DevConsole;

/// <summary>
/// Runs a checked script against a world as its frames pass: after each frame, every line whose
/// time has come. It prints what the script asks for (the values of <c>get</c>, the log lines
/// of <c>log</c>, the results of <c>expect</c>, the replies of commands that report such as
/// <c>help</c> and <c>objects</c>) and every command that was refused.
/// </summary>
public sealed class ScriptRunner : IDisposable
{
    private readonly ConsoleSession _session;
    private readonly ConsoleScript _script;
    private readonly List<LogEntry> _unread = [];
    private readonly List<ScriptOutput> _outputs = [];
    private int _next;

    public ScriptRunner(ConsoleSession session, ConsoleScript script)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(script);
        _session = session;
        _script = script;
        session.World.Log.Written += Collect;
    }

    public IReadOnlyList<ScriptOutput> Outputs => _outputs;

    /// <summary>
    /// Takes the picture a <c>shot FILE</c> line asks for and says where it went (or why not);
    /// without it (a run with no window) such a line is refused.
    /// </summary>
    public Func<string, (bool Ok, string Text)>? TakePicture { get; set; }

    /// <summary>Whether every command ran and every expectation held.</summary>
    public bool Passed => _outputs.TrueForAll(o => o.Ok);

    /// <summary>Lines of the script not run yet.</summary>
    public int Pending => _script.Lines.Count - _next;

    /// <summary>Runs the lines due by <paramref name="seconds"/> into the run.</summary>
    public void RunUntil(double seconds)
    {
        var lines = _script.Lines;
        while (_next < lines.Count && lines[_next].At <= seconds + 1e-9)
        {
            Run(lines[_next++]);
        }
    }

    public void Dispose() => _session.World.Log.Written -= Collect;

    /// <summary>A result as one printed line: "[12.5 s] money = 6".</summary>
    public static string Describe(ScriptOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var at = output.At.ToString("0.###", CultureInfo.InvariantCulture);
        return output.Ok ? $"[{at} s] {output.Text}" : $"[{at} s] line {output.Line}: {output.Text}";
    }

    private void Collect(LogEntry entry) => _unread.Add(entry);

    private void Run(ScriptLine line)
    {
        CommandArgs.TryParse(line.Command, out var args, out _);
        if (args.Name == ConsoleScript.LogWord)
        {
            ConsoleScript.TryLevel(args[0], out var level);
            var entries = _unread.ToArray();
            _unread.Clear();
            foreach (var entry in entries)
            {
                if (entry.Level >= level)
                {
                    _outputs.Add(new ScriptOutput(line.At, line.LineNumber, line.Command, true, $"{entry.LevelName}: {entry.Text}"));
                }
            }

            return;
        }

        if (args.Name == ConsoleScript.ExpectWord)
        {
            var found = false;
            foreach (var entry in _session.World.Log.Entries)
            {
                found |= entry.Text.Contains(args.Rest, StringComparison.Ordinal);
            }

            _outputs.Add(new ScriptOutput(line.At, line.LineNumber, line.Command, found, found ? $"expect ok: '{args.Rest}'" : $"expect failed: no log line contains '{args.Rest}'"));
            return;
        }

        if (args.Name == ConsoleScript.ShotWord)
        {
            var (ok, text) = TakePicture is { } take ? take(args[0]) : (false, "shot: pictures are taken only in a window, by the shot command");
            _outputs.Add(new ScriptOutput(line.At, line.LineNumber, line.Command, ok, text));
            return;
        }

        var reply = _session.Execute(line.Command);
        if (!reply.Ok || _session.Commands.Find(args.Name) is { Reports: true })
        {
            foreach (var text in reply.Lines)
            {
                _outputs.Add(new ScriptOutput(line.At, line.LineNumber, line.Command, reply.Ok, text));
            }
        }
    }
}
