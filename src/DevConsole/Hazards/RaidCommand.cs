/*
 * Starts or stops the bomb raid by driving the first BombDropper found in the world. Check lets
 * through exactly one word, start or stop, and Run relies on that: whatever is not start is taken
 * as stop.
 */
using FortuneIsland.Game.Hazards;

namespace FortuneIsland.DevConsole;

/// <summary><c>raid start</c> begins the raid cycle again from the siren; <c>raid stop</c> ends it.</summary>
public sealed class RaidCommand : ConsoleCommand
{
    public RaidCommand()
        : base("raid", "raid start | raid stop", "start the bomb raid from its siren, or stop it")
    {
    }

    public override IReadOnlyList<string> FirstWords => ["start", "stop"];

    public override string? Check(CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // The pattern covers both words, so the count test applies to stop as well as to start.
        return args.Count == 1 && args[0] is "start" or "stop" ? null : UsageError();
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(args);
        var dropper = context.World.FindFirst<BombDropper>();
        if (dropper is null)
        {
            context.Fail("raid: this scene has no bomb raid");
            return;
        }

        if (args[0] == "start")
        {
            dropper.Restart();
            context.Print("raid: the siren sounds");
        }
        else
        {
            // Read before StopRaid, since the message must tell whether a raid was running when
            // the command came.
            var was = dropper.IsRunning;
            dropper.StopRaid();
            context.Print(was ? "raid: stopped" : "raid: it was not running");
        }
    }
}
