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
    private readonly List<Sampler> _samplers = [];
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

        foreach (var sampler in _samplers)
        {
            while (sampler.Next <= seconds + 1e-9)
            {
                foreach (var path in sampler.Paths)
                {
                    var reply = _session.Execute("get " + path);
                    foreach (var text in reply.Lines)
                    {
                        _outputs.Add(new ScriptOutput(sampler.Next, sampler.Line.LineNumber, sampler.Line.Command, reply.Ok, text));
                    }
                }

                sampler.Next += sampler.Every;
            }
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

        if (args.Name == ConsoleScript.SampleWord)
        {
            double.TryParse(args[0], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var every);
            var paths = new string[args.Count - 1];
            for (var i = 1; i < args.Count; i++)
            {
                paths[i - 1] = args[i];
            }

            _samplers.Add(new Sampler(line, every, paths) { Next = line.At });
            return;
        }

        if (args.Name == ConsoleScript.ExpectWord && NumericExpectation.TryParse(args.Rest, out var expectation))
        {
            var got = _session.Execute("get " + expectation.Path);
            var value = got.Ok && got.Lines.Count > 0 ? ScriptOutput.NumberIn(got.Lines[0]) : null;
            var holds = value is { } v && expectation.HoldsFor(v);
            var shown = value is { } n ? n.ToString(CultureInfo.InvariantCulture) : (got.Ok ? "not a number" : got.Text);
            _outputs.Add(new ScriptOutput(line.At, line.LineNumber, line.Command, holds, holds ? $"expect ok: {args.Rest} ({expectation.Path} is {shown})" : $"expect failed: {args.Rest}, but {expectation.Path} is {shown}"));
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

    /// <summary>A <c>sample EVERY PATH...</c> line: the paths it reads and when it reads them next.</summary>
    private sealed class Sampler(ScriptLine line, double every, string[] paths)
    {
        public ScriptLine Line { get; } = line;

        public double Every { get; } = every;

        public string[] Paths { get; } = paths;

        public double Next { get; set; }
    }
}
