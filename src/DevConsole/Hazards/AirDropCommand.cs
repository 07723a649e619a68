/*
 * Adds a console command that makes the scene's AirDropManager drop its objects at once, and
 * refuses when there is no manager or its player is gone.
 */
using FortuneIsland.Game.Hazards;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.DevConsole;

/// <summary><c>airdrop now</c>: the scene's air drops drop a batch at once, whatever the day.</summary>
public sealed class AirDropCommand : ConsoleCommand
{
    public AirDropCommand()
        : base("airdrop", "airdrop now", "drop a batch of air-drop bombs around the player now")
    {
    }

    public override IReadOnlyList<string> FirstWords => ["now"];

    public override string? Check(CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return args.Count == 1 && string.Equals(args[0], "now", StringComparison.Ordinal) ? null : UsageError();
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        // An inactive manager is accepted too, so being switched off does not make the command
        // refuse.
        var manager = context.World.FindFirst<AirDropManager>(includeInactive: true);
        if (manager is null)
        {
            context.Fail("airdrop: this scene has no air drops");
            return;
        }

        if (!manager.player.IsAlive())
        {
            context.Fail("airdrop: the air drops have no player to drop around");
            return;
        }

        // Bombs from earlier drops may still be listed, so the reply gives only the growth: 3
        // before and 8 after prints 5.
        var before = manager.Bombs.Count;
        manager.DropObjects();
        context.Print($"airdrop: {manager.Bombs.Count - before} bombs hang over the player");
    }
}
