using System.Runtime.CompilerServices;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.DevConsole;

/// <summary>
/// The console of one world: its commands, its input layer, the command history and the log
/// filter. It outlives scene loads (every load destroys all objects) and puts its window back
/// into each new scene. Later behaviours add their commands to <see cref="Commands"/>.
/// </summary>
public sealed class ConsoleSession
{
    public const int HistoryLimit = 100;

    private static readonly ConditionalWeakTable<World, ConsoleSession> Sessions = [];

    private readonly List<string> _history = [];

    private ConsoleSession(World world)
    {
        World = world;
        world.Scenes.Loaded += _ => AddWindow();
    }

    public World World { get; }

    public CommandRegistry Commands { get; } = CommandRegistry.CreateStandard();

    public ConsoleInput Input { get; } = new();

    /// <summary>Lines entered in the console, oldest first, without repeats in a row.</summary>
    public IReadOnlyList<string> History => _history;

    /// <summary>The lowest level shown in the console's log view.</summary>
    public LogLevel Filter { get; set; } = LogLevel.Info;

    /// <summary>
    /// The world's console, made on the first call. Call it again after the window replaces the
    /// world's input device, so the console stays over the new one.
    /// </summary>
    public static ConsoleSession Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var session = Sessions.GetValue(world, w => new ConsoleSession(w));
        if (world.Input.Device != session.Input)
        {
            session.Input.Inner = world.Input.Device;
            world.Input.Device = session.Input;
        }

        if (world.Scenes.ActiveScene is not null && world.FindFirst<GameConsole>(includeInactive: true) is null)
        {
            session.AddWindow();
        }

        return session;
    }

    public static ConsoleSession? Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Sessions.TryGetValue(world, out var session) ? session : null;
    }

    /// <summary>Runs a line typed in the console: kept in the history, echoed into the log with its reply.</summary>
    public ConsoleReply Submit(string line)
    {
        var text = (line ?? string.Empty).Trim();
        if (text.Length == 0)
        {
            return new ConsoleReply(true, []);
        }

        if (_history.Count == 0 || _history[^1] != text)
        {
            _history.Add(text);
            if (_history.Count > HistoryLimit)
            {
                _history.RemoveAt(0);
            }
        }

        World.Log.Info("> " + text);
        var reply = Execute(text);
        foreach (var output in reply.Lines)
        {
            World.Log.Write(reply.Ok ? LogLevel.Info : LogLevel.Warning, output);
        }

        return reply;
    }

    /// <summary>Runs one line, with no echo.</summary>
    public ConsoleReply Execute(string line) => Commands.Execute(World, line, Input.Scripted);

    private void AddWindow() => World.CreateObject("Console").Add(new GameConsole { Session = this });
}
