/*
 * Prints usage and summary lines straight from the command registry, so a newly registered command
 * shows up without a change here. With one word, Run looks up that command and fails with a
 * near-name suggestion if there is none; with no word it goes through the registry in its own
 * order.
 */
namespace FortuneIsland.DevConsole;

/// <summary><c>help</c> lists every command; <c>help NAME</c> shows one.</summary>
public sealed class HelpCommand : ConsoleCommand
{
    public HelpCommand()
        : base("help", "help [COMMAND]", "list the commands, or show how one is written")
    {
    }

    public override bool Reports => true;

    /// <summary>
    /// Refusing a second word lets Run treat any count but 1 as a request for the whole list.
    /// </summary>
    public override string? Check(CommandArgs args) => args.Count <= 1 ? null : UsageError();

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count == 1)
        {
            var command = context.Registry.Find(args[0]);
            if (command is null)
            {
                context.Fail($"help: unknown command '{args[0]}'{NearestNames.Suggestion(args[0], context.Registry.Commands.Select(c => c.Name))}");
                return;
            }

            context.Print($"{command.Usage}: {command.Summary}");
            return;
        }

        foreach (var command in context.Registry.Commands)
        {
            context.Print($"{command.Usage}: {command.Summary}");
        }
    }
}
