using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;

namespace FortuneIsland.DevConsole;

/// <summary>
/// The console's commands by name. The game's own are registered by <see cref="CreateStandard"/>;
/// later behaviours add theirs with <see cref="Register"/>. A line is checked, then run; any
/// refusal is one line and leaves the world as it was.
/// </summary>
public sealed class CommandRegistry
{
    private readonly SortedDictionary<string, ConsoleCommand> _commands = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The registered commands in name order.</summary>
    public IEnumerable<ConsoleCommand> Commands => _commands.Values;

    /// <summary>A registry with every command the game ships.</summary>
    public static CommandRegistry CreateStandard()
    {
        var registry = new CommandRegistry();
        registry.Register(new HelpCommand());
        foreach (var value in WholeValues.Table)
        {
            registry.Register(new WholeValueCommand(value));
        }

        registry.Register(new TimeCommand());
        registry.Register(new TimescaleCommand());
        registry.Register(new TeleportCommand());
        registry.Register(new HealthCommand(HealthCommand.Kind.Heal));
        registry.Register(new HealthCommand(HealthCommand.Kind.Damage));
        registry.Register(new HealthCommand(HealthCommand.Kind.Kill));
        registry.Register(new SaveCommand(load: false));
        registry.Register(new SaveCommand(load: true));
        registry.Register(new SpawnCommand());
        registry.Register(new GetCommand());
        registry.Register(new PressCommand());
        registry.Register(new TypeCommand());
        registry.Register(new FillCommand());
        registry.Register(new KeyCommand());
        registry.Register(new Settings.PadCommand());
        registry.Register(new Settings.SettingsCommand());
        registry.Register(new MissionCommand());
        registry.Register(new ChecklistCommand());
        registry.Register(new ObjectsCommand());
        HazardCommands.Register(registry);
        registry.Register(new NpcCommand());
        registry.Register(new DialogCommand());
        registry.Register(new BountyCommand());
        registry.Register(new SceneCommand());
        registry.Register(new PauseCommand(resume: false));
        registry.Register(new PauseCommand(resume: true));
        PropertyCommands.Register(registry);
        registry.Register(new AdsCommand());
        return registry;
    }

    /// <summary>Adds a command; a second command of the same name is a programming fault.</summary>
    public void Register(ConsoleCommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        if (!_commands.TryAdd(command.Name, command))
        {
            throw new ArgumentException($"a console command named '{command.Name}' is already registered", nameof(command));
        }
    }

    public ConsoleCommand? Find(string name) => _commands.GetValueOrDefault(name);

    /// <summary>Null when the line names a known command with well-formed words; otherwise the reason.</summary>
    public string? Check(string line) => Prepare(line, out _, out _);

    /// <summary>Checks and runs one line against a world.</summary>
    public ConsoleReply Execute(World world, string line, ScriptedInput? input = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var error = Prepare(line, out var command, out var args);
        if (error is not null)
        {
            return ConsoleReply.Failure(error);
        }

        // Class-wide instances (PlayerStats.Instance) are looked up in the current world.
        world.MakeCurrent();
        var context = new CommandContext(world, this, input);
        command!.Run(context, args!);
        return new ConsoleReply(!context.Failed, context.Lines);
    }

    /// <summary>
    /// Completes the last word of a partly typed line: the command name, or the first word after
    /// it. Returns the candidates in order; one candidate means the line can be completed.
    /// </summary>
    public IReadOnlyList<string> Complete(string line)
    {
        var text = line ?? string.Empty;
        var parts = text.TrimStart().Split(' ', StringSplitOptions.None);
        var found = new List<string>();
        if (parts.Length == 1)
        {
            foreach (var name in _commands.Keys)
            {
                if (name.StartsWith(parts[0], StringComparison.OrdinalIgnoreCase))
                {
                    found.Add(name);
                }
            }
        }
        else if (parts.Length == 2 && Find(parts[0]) is { } command)
        {
            foreach (var word in command.FirstWords)
            {
                if (word.StartsWith(parts[1], StringComparison.OrdinalIgnoreCase))
                {
                    found.Add(word);
                }
            }
        }

        return found;
    }

    private string? Prepare(string line, out ConsoleCommand? command, out CommandArgs? args)
    {
        command = null;
        if (!CommandArgs.TryParse(line, out args, out var error))
        {
            return error;
        }

        command = Find(args.Name);
        if (command is null)
        {
            return $"unknown command '{args.Name}'{NearestNames.Suggestion(args.Name, _commands.Keys)} (try help)";
        }

        var problem = command.Check(args);
        return problem is null ? null : $"{command.Name}: {problem}";
    }
}
